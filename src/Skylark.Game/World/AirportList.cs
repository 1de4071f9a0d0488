using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skylark.Engine.Mathematics;
using Skylark.Game.Content;

namespace Skylark.Game.World;

/// <summary>One airport of the archipelago: its runway's centre on the paved surface, direction from end A to end B, size.</summary>
public sealed record Airport(string Code, string Name, Vector3 Centre, float Heading, float Length, float Width)
{
    /// <summary>Unit vector along the runway from end A to end B (heading 0 is +z, 90 is +x).</summary>
    public Vector3 Along => Vector3.Transform(Vector3.UnitZ, Frame.Euler(0f, Heading, 0f));

    /// <summary>The threshold at end A (<paramref name="endB"/> false) or end B.</summary>
    public Vector3 Threshold(bool endB) => Centre + Along * (endB ? Length * 0.5f : -Length * 0.5f);
}

/// <summary>The airports of content/world/airports.json, read once; a bad file is reported with its field.</summary>
public static class AirportList
{
    public const string FileName = "airports.json";

    private static IReadOnlyList<Airport>? all;

    public static IReadOnlyList<Airport> All => all ??= Load(File.ReadAllText(GameAssets.PathOf("world", FileName)));

    public static Airport ByCode(string code) =>
        All.FirstOrDefault(a => string.Equals(a.Code, code, StringComparison.OrdinalIgnoreCase))
        ?? throw new KeyNotFoundException($"No airport with the code \"{code}\" in {FileName}.");

    /// <summary>Parses the airport list; throws <see cref="InvalidDataException"/> naming the entry and field at fault.</summary>
    public static IReadOnlyList<Airport> Load(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("airports", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"{FileName}: \"airports\" must be an array.");
        var result = new List<Airport>();
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            string where = $"{FileName}: airports[{i++}]";
            string Text(string field) => e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s
                ? s : throw new InvalidDataException($"{where}.{field} must be a non-empty text.");
            float Number(string field) => e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())
                ? v.GetSingle() : throw new InvalidDataException($"{where}.{field} must be a number.");
            float length = Number("length"), width = Number("width");
            if (length <= 0f || width <= 0f) throw new InvalidDataException($"{where}: length and width must be positive.");
            result.Add(new Airport(Text("code"), Text("name"), new Vector3(Number("x"), Number("elevation"), Number("z")),
                Number("heading"), length, width));
        }
        if (result.Count == 0) throw new InvalidDataException($"{FileName}: no airports.");
        var twice = result.GroupBy(a => a.Code.ToUpper(CultureInfo.InvariantCulture)).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new InvalidDataException($"{FileName}: the code \"{twice.Key}\" is used twice.");
        return result;
    }
}
