using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;

namespace Skylark.Engine.Storage;

/// <summary>
/// The player's stored settings: ints, floats and texts by key, kept in one JSON file.
/// <list type="bullet">
/// <item>A save writes a new temporary file, flushes it, renames it over the old one and flushes the folder,
/// so neither a crash mid-save nor a power cut leaves a half-written file.</item>
/// <item>One entry of the wrong type or out of range is skipped with a log line naming its key; the rest
/// stay. A file that does not parse at all is kept aside under a name no later backup takes, and the game
/// starts from defaults.</item>
/// <item>A file that cannot be read (refused, too large, not a plain file) is never written over: the game
/// runs on defaults in memory and leaves it as it is.</item>
/// <item>A file from a newer version keeps its version number and whatever this version does not
/// understand (unknown sections, entries it cannot read), and a save writes them back unchanged.</item>
/// <item>A disk that refuses the write costs a warning, never the game.</item>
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
    private readonly List<KeyValuePair<string, string>> _otherSections = new();
    private readonly Dictionary<string, string>[] _otherEntries =
        [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
    private int _fileVersion = FormatVersion;
    private bool _warnedWrite;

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
    /// Writes the store if anything changed. Returns false when nothing was written: the disk refused it (a
    /// logged warning, and the values stay in memory for the next try) or the file is left alone because it
    /// could not be read (see <see cref="WriteBlockedReason"/>).
    /// </summary>
    public bool Save()
    {
        if (FilePath == null || !IsDirty) return true;
        if (WriteBlockedReason != null) return false;
        string folder = Path.GetDirectoryName(FilePath)!;
        // A new name each time, created exclusively: nothing planted at the temporary path is ever written through.
        string tmp = NewTemporaryPath(FilePath);
        bool created = false;
        try
        {
            Directory.CreateDirectory(folder);
            byte[] bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            created = false;
            FileChecks.FlushFolder(folder);
            IsDirty = false;
            FileWrites++;
            _warnedWrite = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warnedWrite) Log.Warning($"Could not save settings to {FilePath}: {e.Message}. Progress is kept in memory and saved again later.");
            _warnedWrite = true;
            if (created)
                try { File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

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

        JsonDocument doc;
        try { doc = JsonDocument.Parse(data); }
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
    }

    private void BlockWrites(string path, string reason)
    {
        WriteBlockedReason = reason;
        Log.Warning($"Could not read settings from {path} ({reason}). Running on defaults this time; the file is left as it is.");
    }

    /// <summary>Moves a file that does not parse to a backup name of its own; if it cannot move, it is left alone.</summary>
    private void KeepAside(string path, string problem)
    {
        string stem = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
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
            else Log.Warning($"Settings file {FilePath} has no readable version ({Describe(version)}); read it as version {FormatVersion}.");
        }
        foreach (var p in root.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException)
            {
                Log.Warning($"Settings file {FilePath} has a section whose name is not valid text; skipped it and kept the rest.");
                continue;
            }
            if (name == "version") continue;
            int section = Array.IndexOf(Sections, name);
            if (section < 0)
            {
                _otherSections.RemoveAll(s => s.Key == name);
                _otherSections.Add(new(name, p.Value.GetRawText()));
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings section \"{name}\" is {Describe(p.Value)}, not a set of entries; skipped it and kept the rest.");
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
            Log.Warning($"A stored setting in \"{Sections[section]}\" has a name that is not valid text; skipped it and kept the rest.");
            return;
        }
        var value = entry.Value;
        bool ok;
        switch (section)
        {
            case 0:
                if (ok = TryReadInt(value, out int i)) _ints[key] = i;
                break;
            case 1:
                if (ok = TryReadFloat(value, out float f)) _floats[key] = f;
                break;
            default:
                if (ok = TryReadText(value, out string? s)) _texts[key] = s!;
                break;
        }
        if (ok) return;
        string wanted = section switch { 0 => "a whole number", 1 => "a number", _ => "a text" };
        if (newer)
        {
            _otherEntries[section][key] = value.GetRawText();
            Log.Warning($"Stored setting {Quote(key)} holds {Describe(value)}, not {wanted}; this version skips it and keeps it in the file.");
        }
        else Log.Warning($"Stored setting {Quote(key)} holds {Describe(value)}, not {wanted}; skipped it and kept the rest.");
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

    private static string Quote(string key) => "\"" + Shorten(key) + "\"";

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "a set of entries",
        JsonValueKind.Array => "a list",
        _ => Shorten(value.GetRawText()),
    };

    private static string Shorten(string text)
    {
        const int max = 60;
        var sb = new System.Text.StringBuilder();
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
