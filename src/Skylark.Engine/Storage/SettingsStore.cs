using System.Globalization;
using System.Text;
using System.Text.Json;
using Skylark.Engine.Core;

namespace Skylark.Engine.Storage;

/// <summary>
/// The player's stored settings: ints, floats and texts by key, kept in one JSON file. A save writes a
/// temporary file, flushes it to disk and renames it over the old one, so a crash mid-save never leaves a
/// half-written file. A file that does not parse is moved aside and the game starts from defaults; a disk that
/// refuses the write costs a warning, never the game.
/// </summary>
public sealed class SettingsStore
{
    public const string DefaultFileName = "settings-store.json";
    private const int FormatVersion = 1;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private bool _warnedWrite;

    /// <summary>The file behind the store, or null for a store that lives only in memory.</summary>
    public string? FilePath { get; }
    public bool IsDirty { get; private set; }

    /// <summary>Where a corrupt file was moved, when one was found at load.</summary>
    public string? CorruptBackupPath { get; private set; }

    /// <summary>A store kept only in memory (tests and tools).</summary>
    public SettingsStore() { }

    private SettingsStore(string path) => FilePath = path;

    /// <summary>Opens the store file in a folder, or starts empty when there is none or it cannot be read.</summary>
    public static SettingsStore Open(string folder, string fileName = DefaultFileName)
    {
        var store = new SettingsStore(Path.Combine(folder, fileName));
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
        _floats.Remove(key); _texts.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Check(key);
        _ints.Remove(key); _texts.Remove(key);
        if (_floats.TryGetValue(key, out var old) && old.Equals(value)) return;
        _floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string value)
    {
        Check(key);
        ArgumentNullException.ThrowIfNull(value);
        _ints.Remove(key); _floats.Remove(key);
        if (_texts.TryGetValue(key, out var old) && old == value) return;
        _texts[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _texts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _floats.Remove(key) | _texts.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _floats.Count + _texts.Count == 0) return;
        _ints.Clear(); _floats.Clear(); _texts.Clear();
        IsDirty = true;
    }

    public int Count => _ints.Count + _floats.Count + _texts.Count;

    private static void Check(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
    }

    // ---------- file ----------

    /// <summary>Writes the store if anything changed. Returns false (with a logged warning) when the disk refused it.</summary>
    public bool Save()
    {
        if (FilePath == null || !IsDirty) return true;
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            byte[] bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            IsDirty = false;
            _warnedWrite = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warnedWrite) Log.Warning($"Could not save settings to {FilePath}: {e.Message}. Progress is kept in memory and saved again later.");
            _warnedWrite = true;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Load()
    {
        string path = FilePath!;
        byte[] data;
        try
        {
            if (!File.Exists(path)) return;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read settings from {path}: {e.Message}. Starting from defaults.");
            return;
        }
        try
        {
            Deserialize(data);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or OverflowException)
        {
            _ints.Clear(); _floats.Clear(); _texts.Clear();
            string backup = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            try
            {
                File.Move(path, backup, overwrite: true);
                CorruptBackupPath = backup;
                Log.Error($"Settings file {path} is damaged ({e.Message}); kept it as {backup} and started from defaults.");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Settings file {path} is damaged ({e.Message}) and could not be moved aside ({ex.Message}); starting from defaults.");
            }
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("texts");
            foreach (var (k, v) in _texts.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Deserialize(byte[] data)
    {
        using var doc = JsonDocument.Parse(data);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
        if (root.TryGetProperty("ints", out var ints))
            foreach (var p in Members(ints)) _ints[p.Name] = p.Value.GetInt32();
        if (root.TryGetProperty("floats", out var floats))
            foreach (var p in Members(floats))
                _floats[p.Name] = p.Value.ValueKind == JsonValueKind.String
                    ? float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : p.Value.GetSingle();
        if (root.TryGetProperty("texts", out var texts))
            foreach (var p in Members(texts))
                _texts[p.Name] = p.Value.GetString() ?? throw new InvalidDataException($"text {p.Name} is null");
    }

    private static IEnumerable<JsonProperty> Members(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException("a section is not an object");
        return e.EnumerateObject();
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
