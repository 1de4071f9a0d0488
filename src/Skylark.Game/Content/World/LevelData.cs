using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Game.Missions;
using Skylark.Game.World;

namespace Skylark.Game.Content.World;

/// <summary>One end of a runway: A is where its heading starts, B where it points.</summary>
public enum RunwayEnd { A, B }

/// <summary>
/// Where a flight starts: on the runway of <paramref name="Airport"/>, <paramref name="Distance"/> metres in from
/// the threshold of end <paramref name="From"/>, the nose turned <paramref name="Turn"/> degrees (right is
/// positive) from the take-off direction, which runs towards the other end. A turned plane has to back up into
/// position first.
/// </summary>
public sealed record LevelStart(string Airport, RunwayEnd From, float Distance, float Turn)
{
    /// <summary>Turned this far or more, the plane does not face its runway.</summary>
    public const float FacingAwayTurn = 45f;
    public bool FacesAway => MathF.Abs(Turn) >= FacingAwayTurn;
}

/// <summary>
/// The destination: the airport, the runway end the landing is made over, and the landing zone from
/// <paramref name="ZoneFrom"/> to <paramref name="ZoneTo"/> metres past that end's threshold.
/// </summary>
public sealed record LevelDestination(string Airport, RunwayEnd LandFrom, float ZoneFrom, float ZoneTo);

/// <summary>A place on the way worth logging when a flight passes it: a box <paramref name="Size"/> about <paramref name="Centre"/>.</summary>
public sealed record AnalyticsVolume(string Name, Vector3 Centre, Vector3 Size);

/// <summary>One flight as its level file describes it.</summary>
public sealed record LevelData(
    int Number, string FileName, LevelStart Start, LevelDestination Destination, LevelWeather Weather,
    float TimeAllowed, IReadOnlyList<Vector3> Waypoints, IReadOnlyList<AnalyticsVolume> Analytics, LevelBriefText Brief)
{
    /// <summary>The start point on its runway, on the paving.</summary>
    public Vector3 StartPosition(Airport from)
    {
        var along = Start.From == RunwayEnd.A ? from.Along : -from.Along;
        return from.Threshold(Start.From == RunwayEnd.B) + along * Start.Distance;
    }

    /// <summary>Compass heading of the plane at its start, degrees.</summary>
    public float StartHeading(Airport from) => from.Heading + (Start.From == RunwayEnd.A ? 0f : 180f) + Start.Turn;

    /// <summary>The landing zone's centre on the destination's paving, and its direction of landing.</summary>
    public Vector3 ZoneCentre(Airport to)
    {
        var along = Destination.LandFrom == RunwayEnd.A ? to.Along : -to.Along;
        return to.Threshold(Destination.LandFrom == RunwayEnd.B) + along * ((Destination.ZoneFrom + Destination.ZoneTo) * 0.5f);
    }

    /// <summary>Compass heading of a plane landing at the destination, degrees.</summary>
    public float LandingHeading(Airport to) => to.Heading + (Destination.LandFrom == RunwayEnd.A ? 0f : 180f);
}

/// <summary>
/// Reads and checks a level file. Every fault throws an <see cref="InvalidDataException"/> whose message names
/// the file and the field ("level_07.json: start.airport: no airport with the code \"XYZ\"").
/// </summary>
public static class LevelFile
{
    /// <summary>Half the side of the play area, metres: waypoints and analytics volumes lie inside it.</summary>
    public const float PlayAreaHalf = 34000f;
    public const float MaxAltitude = 3000f;
    /// <summary>The shortest landing zone a file may ask for, metres.</summary>
    public const float MinZoneLength = 200f;
    /// <summary>How far in from its threshold a start must be: the overrun volume begins there.</summary>
    public const float MinStartDistance = 30f;
    /// <summary>The most waypoints or analytics volumes a file may list.</summary>
    public const int MaxListEntries = 64;
    /// <summary>A level file is a page of text; anything far larger is not one.</summary>
    public const long MaxFileBytes = 1 << 20;

    public static LevelData Parse(string json, string fileName, int number, IReadOnlyList<Airport> airports)
    {
        var r = new JsonFields(fileName);
        using (var doc = r.Parse(json))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw r.Fault("", "must be an object");
            if (r.Number(root, "level", 1, LevelManager.LastLevel) != number)
                throw r.Fault("level", $"must be {number.ToString(CultureInfo.InvariantCulture)}, the number in the file's name");

            var s = r.Object(root, "start");
            var from = r.AirportOf(s, "start.airport", airports);
            var start = new LevelStart(from.Code, r.End(s, "start.from"),
                r.Number(s, "start.distance", MinStartDistance, from.Length - MinZoneLength), r.Number(s, "start.turn", -180f, 180f));

            var d = r.Object(root, "destination");
            var to = r.AirportOf(d, "destination.airport", airports);
            if (to.Code == from.Code) throw r.Fault("destination.airport", "must differ from start.airport");
            float zoneFrom = r.Number(d, "destination.zoneFrom", 0f, to.Length);
            float zoneTo = r.Number(d, "destination.zoneTo", 0f, to.Length);
            if (zoneTo - zoneFrom < MinZoneLength)
                throw r.Fault("destination.zoneTo", $"must be at least {MinZoneLength.ToString(CultureInfo.InvariantCulture)} m past zoneFrom");
            var destination = new LevelDestination(to.Code, r.End(d, "destination.landFrom"), zoneFrom, zoneTo);

            var w = r.Object(root, "weather");
            float free = r.Number(root, "freeFuelDistance", 0f, DestinationTracker.FullTankDistance);
            var weather = new LevelWeather(r.Number(w, "weather.daylight", 0f, 1f), r.Bool(w, "weather.raining"),
                r.Number(w, "weather.rainStrength", 0f, 1f), free);
            float time = r.Number(root, "timeAllowed", 1f, 3600f);

            var waypoints = new List<Vector3>();
            int i = 0;
            foreach (var p in r.OptionalArray(root, "waypoints", MaxListEntries))
            {
                string at = $"waypoints[{(i++).ToString(CultureInfo.InvariantCulture)}]";
                waypoints.Add(new Vector3(r.Number(p, at + ".x", -PlayAreaHalf, PlayAreaHalf), r.Number(p, at + ".altitude", 0f, MaxAltitude),
                    r.Number(p, at + ".z", -PlayAreaHalf, PlayAreaHalf)));
            }
            var analytics = new List<AnalyticsVolume>();
            i = 0;
            foreach (var a in r.OptionalArray(root, "analytics", MaxListEntries))
            {
                string at = $"analytics[{(i++).ToString(CultureInfo.InvariantCulture)}]";
                analytics.Add(new AnalyticsVolume(r.Text(a, at + ".name"),
                    new Vector3(r.Number(a, at + ".x", -PlayAreaHalf, PlayAreaHalf), r.Number(a, at + ".y", -100f, MaxAltitude), r.Number(a, at + ".z", -PlayAreaHalf, PlayAreaHalf)),
                    new Vector3(r.Number(a, at + ".width", 1f, 20000f), r.Number(a, at + ".height", 1f, 20000f), r.Number(a, at + ".depth", 1f, 20000f))));
            }

            var b = r.Object(root, "brief");
            string T(string field) => r.Text(b, "brief." + field);
            var brief = new LevelBriefText(T("departurePoint"), T("departureTime"), T("brief"), T("fuelHours"), T("fuelMinutes"),
                T("destinationAirport"), T("estHours"), T("estMinutes"), T("totalOnboard"), T("weather"), T("title"), T("description"));

            var data = new LevelData(number, fileName, start, destination, weather, time, waypoints, analytics, brief);
            // The tank is filled for the distance to the landing zone and the free allowance: it must hold both.
            float tank = FuelAtStart(data, from, to);
            if (tank > 1f)
                throw r.Fault("freeFuelDistance", string.Create(CultureInfo.InvariantCulture,
                    $"with the {Vector3.Distance(data.StartPosition(from), data.ZoneCentre(to)):0} m to fly the tank would need {tank:0.00} of its capacity"));
            return data;
        }
    }

    /// <summary>The fuel a flight of this level starts with, 0 to 1 of a full tank.</summary>
    public static float FuelAtStart(LevelData level, Airport from, Airport to) =>
        (Vector3.Distance(level.StartPosition(from), level.ZoneCentre(to)) + level.Weather.FreeFuelDistance) / DestinationTracker.FullTankDistance;
}

/// <summary>
/// The twenty levels, each read once from content/levels/level_NN.json. A file that cannot be read or fails its
/// checks leaves its level unavailable: the fault is logged once, naming file and field, and every other level
/// is still flown.
/// </summary>
public static class LevelCatalog
{
    public const string Folder = "levels";

    private static readonly object Gate = new();
    private static LevelData?[]? levels;
    private static string?[]? faults;

    public static string FileNameOf(int level) => "level_" + level.ToString("00", CultureInfo.InvariantCulture) + ".json";

    /// <summary>Level <paramref name="level"/> (1 to 20), or null when it is out of range or its file is at fault.</summary>
    public static LevelData? Get(int level)
    {
        if (level < 1 || level > LevelManager.LastLevel) return null;
        EnsureLoaded();
        return levels![level - 1];
    }

    /// <summary>Why level <paramref name="level"/> is unavailable, or null when it loaded.</summary>
    public static string? FaultOf(int level)
    {
        if (level < 1 || level > LevelManager.LastLevel) return null;
        EnsureLoaded();
        return faults![level - 1];
    }

    /// <summary>Reads one level file from disk: the level, or null with the reason.</summary>
    public static LevelData? Load(string path, int level, out string? fault)
    {
        string name = Path.GetFileName(path);
        fault = null;
        try
        {
            string json;
            try { json = BoundedFile.ReadText(path, LevelFile.MaxFileBytes); }
            catch (InvalidDataException e) { throw new InvalidDataException($"{name}: {e.Message}"); }
            if (AirportList.Fault is { } world) throw new InvalidDataException($"{name}: the world file is at fault ({world})");
            return LevelFile.Parse(json, name, level, AirportList.All);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException
            or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            // The last four are not expected from a checked file; should one slip through, it still costs only this flight.
            fault = e is InvalidDataException ? e.Message : $"{name}: {e.Message}";
            return null;
        }
    }

    private static void EnsureLoaded()
    {
        lock (Gate)
        {
            if (levels != null) return;
            var l = new LevelData?[LevelManager.LastLevel];
            var f = new string?[LevelManager.LastLevel];
            for (int n = 1; n <= LevelManager.LastLevel; n++)
            {
                l[n - 1] = Load(GameAssets.PathOf(Folder, FileNameOf(n)), n, out f[n - 1]);
                if (f[n - 1] is { } fault) Log.Error("Level " + n.ToString(CultureInfo.InvariantCulture) + " is unavailable: " + fault);
            }
            faults = f;
            levels = l;
        }
    }
}

/// <summary>
/// Field readers for the game's JSON content files: each fault is an <see cref="InvalidDataException"/> that
/// names the file and the field ("airports.json: airports[2].width: 1E+30 is outside 10 to 120").
/// </summary>
internal sealed class JsonFields(string fileName)
{
    /// <summary>The longest piece of a file's own text a fault message quotes.</summary>
    private const int QuoteLength = 40;

    public InvalidDataException Fault(string field, string problem) =>
        new(field.Length == 0 ? $"{fileName}: {problem}" : $"{fileName}: {field}: {problem}");

    /// <summary>A file's text as a fault message quotes it: short, on one line, nothing a terminal would act on.</summary>
    public static string Quote(string text) => "\"" + OneLine(text, QuoteLength) + "\"";

    /// <summary>At most <paramref name="max"/> characters of <paramref name="text"/>, control characters and half characters as '?'.</summary>
    private static string OneLine(string text, int max)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in text.Length > max ? text[..max] : text)
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        return text.Length > max ? sb.Append('…').ToString() : sb.ToString();
    }

    /// <summary>Parses a whole file; a syntax fault names the file.</summary>
    public JsonDocument Parse(string json)
    {
        try { return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 }); }
        catch (JsonException e)
        {
            // The reader's own message quotes the text it stopped at, however long: the place says enough.
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture,
                $"{fileName}: not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}"));
        }
    }

    /// <summary>The field at the end of <paramref name="path"/> in <paramref name="obj"/>; false when it is missing or null.</summary>
    private bool TryField(JsonElement obj, string path, out JsonElement value)
    {
        value = default;
        if (obj.ValueKind != JsonValueKind.Object) return false;
        string name = path[(path.LastIndexOf('.') + 1)..];
        // Looking a name up reads the others: one holding half a character cannot be compared.
        try { return obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null; }
        catch (InvalidOperationException) { throw Fault(path, "cannot be found: a name beside it is not valid text (it holds half of a character)"); }
    }

    private JsonElement Field(JsonElement obj, string path) => TryField(obj, path, out var v) ? v : throw Fault(path, "is missing");

    public JsonElement Object(JsonElement obj, string path)
    {
        var v = Field(obj, path);
        return v.ValueKind == JsonValueKind.Object ? v : throw Fault(path, "must be an object");
    }

    /// <summary>A list of at most <paramref name="maxCount"/> entries; a missing one is empty.</summary>
    public IReadOnlyList<JsonElement> OptionalArray(JsonElement obj, string name, int maxCount) =>
        TryField(obj, name, out var v) ? ListOf(v, name, maxCount) : [];

    /// <summary>A list of at most <paramref name="maxCount"/> entries that must be there.</summary>
    public IReadOnlyList<JsonElement> Array(JsonElement obj, string name, int maxCount) => ListOf(Field(obj, name), name, maxCount);

    private IReadOnlyList<JsonElement> ListOf(JsonElement v, string name, int maxCount)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Fault(name, "must be a list");
        int count = v.GetArrayLength();
        if (count > maxCount)
            throw Fault(name, string.Create(CultureInfo.InvariantCulture, $"has {count} entries; at most {maxCount} are read"));
        return v.EnumerateArray().ToList();
    }

    public float Number(JsonElement obj, string path, float min, float max)
    {
        var v = Field(obj, path);
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Fault(path, "must be a number");
        if (d < min || d > max)
            throw Fault(path, string.Create(CultureInfo.InvariantCulture, $"{d} is outside {min} to {max}"));
        return (float)d;
    }

    public bool Bool(JsonElement obj, string path)
    {
        var v = Field(obj, path);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(path, "must be true or false"),
        };
    }

    /// <summary>A non-empty text of at most <paramref name="maxLength"/> characters.</summary>
    public string Text(JsonElement obj, string path, int maxLength = 2000)
    {
        var v = Field(obj, path);
        if (v.ValueKind != JsonValueKind.String) throw Fault(path, "must be a non-empty text");
        string? s;
        // An escape such as \ud800 (half of a character) has no text to give.
        try { s = v.GetString(); }
        catch (InvalidOperationException) { throw Fault(path, "is not valid text (it holds half of a character)"); }
        if (s == null || s.Trim().Length == 0) throw Fault(path, "must be a non-empty text");
        if (s.Length > maxLength)
            throw Fault(path, string.Create(CultureInfo.InvariantCulture, $"is {s.Length} characters long; at most {maxLength} are read"));
        return s;
    }

    public RunwayEnd End(JsonElement obj, string path) => Text(obj, path) switch
    {
        "A" => RunwayEnd.A,
        "B" => RunwayEnd.B,
        var other => throw Fault(path, $"must be \"A\" or \"B\", not {Quote(other)}"),
    };

    public Airport AirportOf(JsonElement obj, string path, IReadOnlyList<Airport> airports)
    {
        string code = Text(obj, path);
        return airports.FirstOrDefault(a => string.Equals(a.Code, code, StringComparison.OrdinalIgnoreCase))
            ?? throw Fault(path, $"no airport with the code {Quote(code)}");
    }
}
