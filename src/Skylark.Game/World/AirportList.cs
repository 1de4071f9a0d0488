using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;
using Skylark.Game.Content;
using Skylark.Game.Content.World;

namespace Skylark.Game.World;

/// <summary>One airport of the archipelago: its runway's centre on the paved surface, direction from end A to end B, size.</summary>
public sealed record Airport(string Code, string Name, Vector3 Centre, float Heading, float Length, float Width)
{
    /// <summary>Unit vector along the runway from end A to end B (heading 0 is +z, 90 is +x).</summary>
    public Vector3 Along => Vector3.Transform(Vector3.UnitZ, Frame.Euler(0f, Heading, 0f));

    /// <summary>The threshold at end A (<paramref name="endB"/> false) or end B.</summary>
    public Vector3 Threshold(bool endB) => Centre + Along * (endB ? Length * 0.5f : -Length * 0.5f);
}

/// <summary>
/// The airports of content/world/airports.json, read once. A file that cannot be read or fails a check leaves no
/// airports and a <see cref="Fault"/> naming the file and the field; the game says so and stops rather than build
/// a world without them.
/// </summary>
public static class AirportList
{
    public const string FileName = "airports.json";
    /// <summary>The airport list is a page of text; anything far larger is not one.</summary>
    public const long MaxFileBytes = 1 << 20;
    public const int MaxAirports = 64;
    /// <summary>A runway's length and width, metres: the plane needs some length, the builders and the terrain a sane size.</summary>
    public const float MinLength = 400f, MaxLength = 4000f, MinWidth = 10f, MaxWidth = 120f;
    /// <summary>The highest runway, metres above the sea.</summary>
    public const float MaxElevation = 1500f;
    /// <summary>A runway's centre stays this far inside the play area's edge, so both approaches lie inside it.</summary>
    public const float EdgeMargin = 2000f;
    public const int MaxCodeLength = 8, MaxNameLength = 40;

    private static readonly object Gate = new();
    private static IReadOnlyList<Airport>? all;
    private static string? fault;

    /// <summary>Every airport; empty when the file is at fault (see <see cref="Fault"/>).</summary>
    public static IReadOnlyList<Airport> All
    {
        get
        {
            EnsureLoaded();
            return all!;
        }
    }

    /// <summary>Why there are no airports ("airports.json: airports[2].width: …"), or null when the file loaded.</summary>
    public static string? Fault
    {
        get
        {
            EnsureLoaded();
            return fault;
        }
    }

    public static Airport ByCode(string code) =>
        All.FirstOrDefault(a => string.Equals(a.Code, code, StringComparison.OrdinalIgnoreCase))
        ?? throw new KeyNotFoundException($"No airport with the code \"{code}\" in {FileName}.");

    private static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (all != null) return;
            var list = Read(GameAssets.PathOf("world", FileName), out fault);
            if (fault != null) Log.Error("The world cannot be built: " + fault);
            all = list ?? [];
        }
    }

    /// <summary>Reads the airport list from disk: the airports, or null with the reason.</summary>
    public static IReadOnlyList<Airport>? Read(string path, out string? problem)
    {
        problem = null;
        try
        {
            string json;
            try { json = BoundedFile.ReadText(path, MaxFileBytes); }
            catch (InvalidDataException e) { throw new InvalidDataException($"{FileName}: {e.Message}"); }
            return Load(json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = e is InvalidDataException ? e.Message : $"{FileName}: {e.Message}";
            return null;
        }
    }

    /// <summary>Parses and checks the airport list; throws <see cref="InvalidDataException"/> naming the file, entry and field at fault.</summary>
    public static IReadOnlyList<Airport> Load(string json)
    {
        var r = new JsonFields(FileName);
        using var doc = r.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw r.Fault("", "must be an object");
        var entries = r.Array(root, "airports", MaxAirports);
        // Every flight goes from one airport to another.
        if (entries.Count < 2) throw r.Fault("airports", "must list at least two airports");
        float reach = WorldMap.PlayAreaHalfSize - EdgeMargin;
        var result = new List<Airport>();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            string at = "airports[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (e.ValueKind != JsonValueKind.Object) throw r.Fault(at, "must be an object");
            string code = r.Text(e, at + ".code", MaxCodeLength);
            if (!code.All(char.IsAsciiLetterOrDigit)) throw r.Fault(at + ".code", $"{JsonFields.Quote(code)} must be letters and digits");
            string name = r.Text(e, at + ".name", MaxNameLength);
            var centre = new Vector3(r.Number(e, at + ".x", -reach, reach), r.Number(e, at + ".elevation", 0f, MaxElevation),
                r.Number(e, at + ".z", -reach, reach));
            float heading = r.Number(e, at + ".heading", -360f, 360f);
            float length = r.Number(e, at + ".length", MinLength, MaxLength);
            float width = r.Number(e, at + ".width", MinWidth, MaxWidth);
            if (result.FirstOrDefault(a => string.Equals(a.Code, code, StringComparison.OrdinalIgnoreCase)) is { } same)
                throw r.Fault(at + ".code", $"{JsonFields.Quote(code)} is used twice (also by {same.Name})");
            result.Add(new Airport(code, name, centre, heading, length, width));
        }
        return result;
    }
}
