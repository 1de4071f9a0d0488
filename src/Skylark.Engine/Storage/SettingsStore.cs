using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;

namespace Skylark.Engine.Storage;

/// <summary>
/// The player's stored settings: ints, floats and texts by key, kept in one JSON file.
/// <list type="bullet">
/// <item>A save writes a new temporary file, flushes it, renames it over the old one and flushes the folder,
/// so neither a crash mid-save nor a power cut leaves a half-written file.</item>
/// <item>The file may be UTF-8 (with or without a byte-order mark), UTF-16 or UTF-32, as text editors write
/// them; it is saved as UTF-8.</item>
/// <item>One entry of the wrong type or out of range, or a name that is not valid text, is skipped with a log
/// line naming it; the rest stay, and the file as it was found is copied aside before the first save writes
/// over it, so nothing leaves the disk without a copy. A file that does not parse at all is kept aside under
/// a name no later backup takes, and the game starts from defaults.</item>
/// <item>A file that cannot be read (refused, too large, not a plain file) is never written over: the game
/// runs on defaults in memory and leaves it as it is.</item>
/// <item>A file from a newer version keeps its version number and whatever this version does not
/// understand (unknown sections, entries it cannot read), and a save writes them back unchanged.</item>
/// <item>A disk that refuses the write costs a warning, never the game; <see cref="SaveProblem"/> says so
/// until a save works again. A save never writes a file larger than a start reads back.</item>
/// </list>
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings-store.json";
    public const int FormatVersion = 1;
    /// <summary>A store file larger than this is not read (it cannot be the game's own).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private const string IntsSection = "ints", FloatsSection = "floats", TextsSection = "texts";
    private static readonly string[] Sections = [IntsSection, FloatsSection, TextsSection];

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    // What a newer version wrote and this one does not understand, as raw JSON, written back as it came.
    private readonly List<KeyValuePair<string, byte[]>> _otherSections = new();
    private readonly Dictionary<string, byte[]>[] _otherEntries =
        [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
    private int _fileVersion = FormatVersion;

    /// <summary>The file behind the store, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }
    public bool IsDirty { get; private set; }

    /// <summary>Where a file that did not parse was moved, when one was found at load.</summary>
    public string? CorruptBackupPath { get; private set; }

    /// <summary>Why saves leave the file alone (it could not be read at load), or null when they write it.</summary>
    public string? WriteBlockedReason { get; private set; }

    /// <summary>How many times this store wrote its file.</summary>
    public int FileWrites { get; private set; }

    /// <summary>A store kept only in memory (tests and tools).</summary>
    public SettingsStore() { }

    private SettingsStore(string path) => FilePath = path;

    /// <summary>Opens the store file in a folder, or starts from defaults when there is none or it cannot be used.</summary>
    public static SettingsStore Open(string folder, string fileName = DefaultFileName)
    {
        var store = new SettingsStore(Path.GetFullPath(Path.Combine(folder, fileName)));
        store.RemoveLeftoverTemporaryFiles();
        store.Load();
        return store;
    }

    // ---------- values ----------

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;
    public float GetFloat(string key, float fallback = 0f) => _floats.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => _texts.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        Check(key);
        ForgetOthers(key);
        _floats.Remove(key); _texts.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Check(key);
        ForgetOthers(key);
        _ints.Remove(key); _texts.Remove(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        Check(key);
        ArgumentNullException.ThrowIfNull(value);
        ForgetOthers(key);
        _ints.Remove(key); _floats.Remove(key);
        if (_texts.TryGetValue(key, out var old) && old == value) return;
        _texts[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _texts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _texts.Remove(key) | ForgetOthers(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        int kept = 0;
        foreach (var d in _otherEntries) { kept += d.Count; d.Clear(); }
        if (_ints.Count + _floats.Count + _texts.Count + kept == 0) return;
        _ints.Clear(); _floats.Clear(); _texts.Clear();
        IsDirty = true;
    }

    public int Count => _ints.Count + _floats.Count + _texts.Count;

    private static void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
    }

    /// <summary>A key the game sets or deletes drops what a newer version kept under it.</summary>
    private bool ForgetOthers(string key)
    {
        bool any = false;
        foreach (var d in _otherEntries) any |= d.Remove(key);
        return any;
    }

    // ---------- saving ----------

    /// <summary>
    /// Why the stored settings are not on disk as they stand in memory, for the player to be told: the last save
    /// failed, or the file is left alone (see <see cref="WriteBlockedReason"/>) and something changed since the
    /// load. Null while every change is saved or waiting only for the next save.
    /// </summary>
    public string? SaveProblem => _saveError ?? (WriteBlockedReason != null && IsDirty ? $"the settings file is left as it is ({WriteBlockedReason})" : null);

    /// <summary>Saves failed in a row since the last one that worked.</summary>
    public int FailedSaves { get; private set; }

    /// <summary>Where the file as it was found was copied before the first save wrote over it, when its load skipped something.</summary>
    public string? DamagedCopyPath { get; private set; }

    private string? _saveError;
    // The file's bytes as they were read, while a load that skipped part of them has not yet been copied aside.
    private byte[]? _damagedOriginal;

    /// <summary>For tests: runs after the new file is complete and before it replaces the old one.</summary>
    internal Action? BeforeReplace;

    /// <summary>
    /// Writes the store if anything changed. Returns false when nothing was written: the disk refused it (a
    /// logged warning, and the values stay in memory for the next try), the settings grew past what the store
    /// reads back, or the file is left alone because it could not be read (see <see cref="WriteBlockedReason"/>).
    /// </summary>
    public bool Save()
    {
        if (FilePath == null || !IsDirty) return true;
        if (WriteBlockedReason != null) return false;
        string folder = Path.GetDirectoryName(FilePath)!;
        byte[] bytes = Serialize();
        // Never a file the next start would refuse to read: that start would run on defaults.
        if (bytes.Length > MaxFileBytes)
            return SaveFailed($"the settings take {bytes.Length / (1024.0 * 1024.0):0.0} MiB, more than the {MaxFileBytes / (1024 * 1024)} MiB a start reads back");
        // A new name each time, created exclusively: nothing planted at the temporary path is ever written through.
        string tmp = NewTemporaryPath(FilePath);
        bool created = false;
        try
        {
            Directory.CreateDirectory(folder);
            if (_damagedOriginal != null)
            {
                // What the load skipped is still in the file: it goes aside before the file is written over.
                DamagedCopyPath = WriteExclusive(DamagedStem(FilePath), _damagedOriginal);
                _damagedOriginal = null;
                Log.Warning($"Kept a copy of the settings file as it was found, with what could not be read in it, as {DamagedCopyPath}.");
            }
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(tmp, FilePath, overwrite: true);
            created = false;
            FileChecks.FlushFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (created)
                try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            // The temporary file's name is new each time: left out, a run of the same failure reads as one.
            string why = e.Message.Replace(tmp, "a new " + Path.GetFileName(FilePath) + " beside it", StringComparison.Ordinal);
            return SaveFailed(_damagedOriginal != null ? $"the damaged file could not be copied aside first: {why}" : why);
        }
        IsDirty = false;
        FileWrites++;
        if (FailedSaves > 0) Log.Info($"Saved settings to {FilePath} again, after {FailedSaves} failed attempts.");
        FailedSaves = 0;
        _saveError = null;
        return true;
    }

    private bool SaveFailed(string reason)
    {
        // One line for a run of failures with the same cause, not one a second.
        if (FailedSaves == 0 || reason != _saveError)
            Log.Warning($"Could not save settings to {FilePath}: {reason}. Progress is kept in memory only, and the game keeps trying to save it.");
        FailedSaves++;
        _saveError = reason;
        return false;
    }

    /// <summary>
    /// The save at quit: tried again after each of <paramref name="retryDelays"/> (milliseconds) while it fails,
    /// since the last chance to keep the run's progress is worth a short wait (a disk freed, a folder unlocked).
    /// </summary>
    public bool SaveAtQuit(params int[] retryDelays)
    {
        if (retryDelays.Length == 0) retryDelays = [200, 800];
        if (Save()) return true;
        foreach (int ms in retryDelays)
        {
            if (WriteBlockedReason != null) return false;
            Thread.Sleep(ms);
            if (Save()) return true;
        }
        return false;
    }

    /// <summary>Creates a new file under a free name from <paramref name="stem"/> (never through anything already there), writes and flushes it.</summary>
    private static string WriteExclusive(string stem, byte[] bytes)
    {
        for (int n = 1; ; n++)
        {
            string path = n == 1 ? stem : $"{stem}-{n}";
            FileStream fs;
            try { fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (n < 1000 && Path.Exists(path)) { continue; }
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            return path;
        }
    }

    private static string DamagedStem(string path) => $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";

    /// <summary>Temporary files of saves that a crash interrupted.</summary>
    private void RemoveLeftoverTemporaryFiles()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        string name = Path.GetFileName(FilePath)!;
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string f in Directory.EnumerateFiles(folder, name + ".*tmp"))
            {
                if (!IsTemporaryName(Path.GetFileName(f), name)) continue;
                if (FileChecks.KindOf(f, followLinks: false) is EntryKind.RegularFile or EntryKind.SymbolicLink) File.Delete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private const int TemporaryTagLength = 12;

    private static string NewTemporaryPath(string path) =>
        $"{path}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(TemporaryTagLength / 2)).ToLowerInvariant()}.tmp";

    /// <summary>"settings-store.json.tmp" (older builds) or "settings-store.json.&lt;12 hex digits&gt;.tmp".</summary>
    private static bool IsTemporaryName(string candidate, string name)
    {
        if (!candidate.StartsWith(name, StringComparison.Ordinal) || !candidate.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        string tag = candidate[name.Length..^4];
        return tag.Length == 0 || (tag.Length == TemporaryTagLength + 1 && tag[0] == '.' && tag[1..].All(char.IsAsciiHexDigitLower));
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", _fileVersion);
            w.WriteStartObject(IntsSection);
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            WriteOthers(w, 0);
            w.WriteEndObject();
            w.WriteStartObject(FloatsSection);
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            WriteOthers(w, 1);
            w.WriteEndObject();
            w.WriteStartObject(TextsSection);
            foreach (var (k, v) in _texts.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            WriteOthers(w, 2);
            w.WriteEndObject();
            foreach (var (name, raw) in _otherSections)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(raw, skipInputValidation: true); // it parsed at load, and may hold text .NET will not re-encode
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void WriteOthers(Utf8JsonWriter w, int section)
    {
        foreach (var (k, v) in _otherEntries[section].OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.WritePropertyName(k);
            w.WriteRawValue(v, skipInputValidation: true);
        }
    }

    // ---------- loading ----------

    private void Load()
    {
        string path = FilePath!;
        byte[] data;
        try
        {
            switch (FileChecks.KindOf(path, followLinks: true))
            {
                case EntryKind.Missing:
                    return;
                case EntryKind.RegularFile:
                    break;
                default:
                    BlockWrites(path, "it is not a regular file");
                    return;
            }
            if (!FileChecks.TryReadAll(path, MaxFileBytes, out data))
            {
                BlockWrites(path, $"it is larger than {MaxFileBytes / (1024 * 1024)} MiB");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BlockWrites(path, e.Message);
            return;
        }

        byte[] json = TextEncodings.ToUtf8(data, out string? encoding, out bool replaced);
        if (encoding != null) Log.Info($"Settings file {path} is written as {encoding}; read it as such, and it is saved as UTF-8.");
        if (replaced) Damaged($"Settings file {path} holds characters that are not valid {encoding}; read them as \ufffd.");

        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e)
        {
            KeepAside(path, e.Message);
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                KeepAside(path, "the top level is not an object");
                return;
            }
            Read(doc.RootElement);
        }
        if (_damaged) _damagedOriginal = data;
    }

    private bool _damaged;

    /// <summary>Part of the file could not be read: said in the log, and the file is copied aside before it is written over.</summary>
    private void Damaged(string warning)
    {
        _damaged = true;
        Log.Warning(warning);
    }

    private void BlockWrites(string path, string reason)
    {
        WriteBlockedReason = reason;
        Log.Warning($"Could not read settings from {path} ({reason}). Running on defaults this time; the file is left as it is.");
    }

    /// <summary>Moves a file that does not parse to a backup name of its own; if it cannot move, it is left alone.</summary>
    private void KeepAside(string path, string problem)
    {
        string stem = DamagedStem(path);
        for (int n = 1; n <= 1000; n++)
        {
            string backup = n == 1 ? stem : $"{stem}-{n}";
            if (Path.Exists(backup)) continue;
            try
            {
                File.Move(path, backup, overwrite: false);
                CorruptBackupPath = backup;
                Log.Error($"Settings file {path} is damaged ({problem}); kept it as {backup} and started from defaults.");
                return;
            }
            catch (IOException) when (Path.Exists(backup) && Path.Exists(path)) { } // taken meanwhile: try the next name
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                WriteBlockedReason = $"it is damaged and could not be kept aside: {e.Message}";
                Log.Error($"Settings file {path} is damaged ({problem}) and could not be moved aside ({e.Message}); running on defaults and leaving it as it is.");
                return;
            }
        }
        WriteBlockedReason = "it is damaged and every backup name is taken";
        Log.Error($"Settings file {path} is damaged ({problem}) and there is no free backup name; running on defaults and leaving it as it is.");
    }

    private void Read(JsonElement root)
    {
        bool newer = false;
        if (root.TryGetProperty("version", out var version))
        {
            if (version.ValueKind == JsonValueKind.Number && version.TryGetInt32(out int v) && v >= 1)
            {
                newer = v > FormatVersion;
                _fileVersion = Math.Max(v, FormatVersion);
                if (newer) Log.Info($"Settings file {FilePath} is from a newer version ({v}); what this version does not understand is kept as it is.");
            }
            else Damaged($"Settings file {FilePath} has no readable version ({Describe(version)}); read it as version {FormatVersion}.");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in root.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException)
            {
                Damaged($"Settings file {FilePath} has a section whose name is not valid text ({Describe(p)}); skipped it and kept the rest.");
                continue;
            }
            if (name == "version") continue;
            if (!seen.Add(name)) Damaged($"Settings section {Quote(name)} appears twice in {FilePath}; both are read, the later entry of a key wins.");
            int section = Array.IndexOf(Sections, name);
            if (section < 0)
            {
                _otherSections.RemoveAll(s => s.Key == name);
                _otherSections.Add(new(name, Raw(p.Value)));
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                Damaged($"Settings section \"{name}\" is {Describe(p.Value)}, not a set of entries; skipped it and kept the rest.");
                continue;
            }
            foreach (var entry in p.Value.EnumerateObject()) ReadEntry(section, entry, newer);
        }
    }

    private void ReadEntry(int section, JsonProperty entry, bool newer)
    {
        string key;
        try { key = entry.Name; }
        catch (InvalidOperationException)
        {
            Damaged($"A stored setting in \"{Sections[section]}\" has a name that is not valid text ({Describe(entry)}); skipped it and kept the rest.");
            return;
        }
        var value = entry.Value;
        bool ok, again = false;
        switch (section)
        {
            case 0:
                again = _ints.ContainsKey(key);
                if (ok = TryReadInt(value, out int i)) _ints[key] = i;
                break;
            case 1:
                again = _floats.ContainsKey(key);
                if (ok = TryReadFloat(value, out float f)) _floats[key] = f;
                break;
            default:
                again = _texts.ContainsKey(key);
                if (ok = TryReadText(value, out string? s)) _texts[key] = s!;
                break;
        }
        again |= _otherEntries[section].ContainsKey(key);
        if (again) Damaged($"Stored setting {Quote(key)} appears more than once; one of them is kept.");
        // Of a key written twice only the last entry stays, read or kept as it is, so a save writes it once.
        if (ok)
        {
            _otherEntries[section].Remove(key);
            return;
        }
        string wanted = section switch { 0 => "a whole number", 1 => "a number", _ => "a text" };
        if (newer)
        {
            if (section == 0) _ints.Remove(key);
            else if (section == 1) _floats.Remove(key);
            else _texts.Remove(key);
            _otherEntries[section][key] = Raw(value);
            Log.Warning($"Stored setting {Quote(key)} holds {Describe(value)}, not {wanted}; this version skips it and keeps it in the file.");
        }
        else Damaged($"Stored setting {Quote(key)} holds {Describe(value)}, not {wanted}; skipped it and kept the rest.");
    }

    private static bool TryReadInt(JsonElement value, out int i)
    {
        i = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out i);
    }

    private static bool TryReadFloat(JsonElement value, out float f)
    {
        f = 0f;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.TryGetSingle(out f) && float.IsFinite(f);
            case JsonValueKind.String:
                // Infinities and NaN are written as text, since JSON numbers cannot hold them.
                try
                {
                    return float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f) && !float.IsFinite(f);
                }
                catch (InvalidOperationException) { return false; }
            default:
                return false;
        }
    }

    private static bool TryReadText(JsonElement value, out string? s)
    {
        s = null;
        if (value.ValueKind != JsonValueKind.String) return false;
        try { s = value.GetString(); }
        catch (InvalidOperationException) { return false; } // not valid text
        return s != null;
    }

    /// <summary>A value's JSON exactly as it stands in the file, whatever bytes its texts hold.</summary>
    private static byte[] Raw(JsonElement value) => JsonMarshal.GetRawUtf8Value(value).ToArray();

    private static string Quote(string key) => "\"" + Shorten(key) + "\"";

    // Descriptions read the raw bytes leniently: a byte that is not valid text shows as \ufffd, and never throws.
    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "a set of entries",
        JsonValueKind.Array => "a list",
        _ => Shorten(Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(value))),
    };

    private static string Describe(JsonProperty property) => Shorten(Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(property)));

    private static string Shorten(string text)
    {
        const int max = 60;
        var sb = new StringBuilder();
        foreach (char c in text.Length > max ? text[..max] : text) sb.Append(char.IsControl(c) ? '?' : c);
        if (text.Length > max) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>A copy of every key and value (for tools and tests).</summary>
    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var d = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in _ints) d[k] = v;
        foreach (var (k, v) in _floats) d[k] = v;
        foreach (var (k, v) in _texts) d[k] = v;
        return d;
    }
}

/// <summary>The current run's stored settings, for game code.</summary>
public static class StoredSettings
{
    private static SettingsStore S => Runtime.Current.Settings;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static float GetFloat(string key, float fallback = 0f) => S.GetFloat(key, fallback);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static bool Save() => S.Save();
}
