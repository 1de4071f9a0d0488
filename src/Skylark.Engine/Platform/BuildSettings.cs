using System.Text.Json;
using Skylark.Engine.Core;

namespace Skylark.Engine.Platform;

/// <summary>
/// Settings of the build (server hosts, advert unit ids, analytics property ids, the save-transfer key,
/// store address): a flat JSON object of texts in settings.json beside the executable, overridden key by key
/// by a settings.json in the data folder.
/// </summary>
public sealed class BuildSettings
{
    public const string FileName = "settings.json";
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static BuildSettings Empty => new();

    public static BuildSettings Load(string? besideExecutable, string? dataFolder)
    {
        var s = new BuildSettings();
        if (besideExecutable != null) s.Merge(Path.Combine(besideExecutable, FileName));
        if (dataFolder != null) s.Merge(Path.Combine(dataFolder, FileName));
        return s;
    }

    public string Get(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;
    public bool Has(string key) => _values.ContainsKey(key);
    public void Set(string key, string value) => _values[key] = value;

    private void Merge(string path)
    {
        try
        {
            if (!File.Exists(path)) return;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"{path} is not a JSON object; its settings are ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                _values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => p.Value.GetRawText(),
                    _ => _values.GetValueOrDefault(p.Name, ""),
                };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"Could not read {path}: {e.Message}; its settings are ignored");
        }
    }
}
