/*
 * Checks the level files in three ways: as data, as input that must be refused, and as flights
 * started in a game world. The refusal tests take a shipped level's text, spoil one thing in
 * memory and expect the parser's error to name the file and field, while the catalog returns null
 * with a fault text instead of throwing. The fuel check compares each level's starting tank with
 * the length of its route, and the static route and spare-fuel helpers also serve other tests in
 * this assembly. The world tests load levels through the manager and its briefing, then inspect
 * the plane or the logbook.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Content.World;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.World;

namespace Skylark.Game.Tests.Missions;

public class LevelFileTests
{
    /// <summary>
    /// Reads the shipped file, so the tests that spoil a level start from real content and alter
    /// only their own copy of the text.
    /// </summary>
    private static string LevelText(int level) => File.ReadAllText(GameAssets.PathOf(LevelCatalog.Folder, LevelCatalog.FileNameOf(level)));

    [Fact]
    public void EveryLevelFileLoadsAndItsBriefingIsPublished()
    {
        for (int n = 1; n <= LevelManager.LastLevel; n++)
        {
            // Asked before the level itself, so a file that fails to load shows its reason instead
            // of a bare null.
            Assert.Null(LevelCatalog.FaultOf(n));
            var level = LevelCatalog.Get(n)!;
            Assert.Equal(n, level.Number);
            Assert.Equal(level.Brief, LevelBriefTexts.ForLevel(n));
        }
        // The numbers just outside the range at either end give null rather than an exception.
        Assert.Null(LevelCatalog.Get(0));
        Assert.Null(LevelCatalog.Get(LevelManager.LastLevel + 1));
    }

    /// <summary>
    /// Each row holds level, daylight, raining, strength and free fuel distance, compared as one
    /// value. A row without rain has strength 0. Changing a level's weather or allowance means
    /// changing its row here too.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f, false, 0f, 6000f)]
    [InlineData(2, 0.7f, true, 0.2f, 5000f)]
    [InlineData(3, 0.5f, true, 0.5f, 4000f)]
    [InlineData(4, 0.5f, true, 0.8f, 5000f)]
    [InlineData(5, 0.4f, false, 0f, 6000f)]
    [InlineData(6, 0.8f, false, 0f, 4000f)]
    [InlineData(7, 1.0f, true, 0.3f, 2000f)]
    [InlineData(8, 0.7f, true, 0.8f, 4000f)]
    [InlineData(9, 0.5f, false, 0f, 5000f)]
    [InlineData(10, 0.2f, false, 0f, 4000f)]
    [InlineData(11, 0.7f, false, 0f, 6000f)]
    [InlineData(12, 1.0f, true, 0.2f, 3000f)]
    [InlineData(13, 0.6f, true, 0.6f, 1000f)]
    [InlineData(14, 1.0f, false, 0f, 4000f)]
    [InlineData(15, 1.0f, false, 0f, 5000f)]
    [InlineData(16, 0.2f, false, 0f, 3000f)]
    [InlineData(17, 0.7f, true, 0.1f, 5000f)]
    [InlineData(18, 0.4f, true, 0.4f, 3000f)]
    [InlineData(19, 1.0f, false, 0f, 5000f)]
    [InlineData(20, 0.2f, true, 1.0f, 4000f)]
    public void EachLevelFliesInItsOwnWeatherWithItsOwnFreeFuel(int level, float daylight, bool raining, float strength, float freeFuel) =>
        Assert.Equal(new LevelWeather(daylight, raining, strength, freeFuel), LevelWeather.ForLevel(level));

    /// <summary>
    /// Each row gives a dotted field path, the value to put there and the message expected. A null
    /// value removes the field, which is how the "is missing" cases arise. Some messages are only
    /// the opening part of the full text, because the check looks for a contained string.
    /// </summary>
    [Theory]
    [InlineData("start.airport", "XYZ", "start.airport: no airport with the code \"XYZ\"")]
    [InlineData("start.distance", "far", "start.distance: must be a number")]
    [InlineData("start.turn", 200, "start.turn: 200 is outside -180 to 180")]
    [InlineData("destination", null, "destination: is missing")]
    [InlineData("destination.airport", "SKY", "destination.airport: must differ from start.airport")]
    [InlineData("destination.landFrom", "C", "destination.landFrom: must be \"A\" or \"B\"")]
    [InlineData("destination.zoneTo", 200, "destination.zoneTo: must be at least 200 m past zoneFrom")]
    [InlineData("weather.daylight", 1.5, "weather.daylight: 1.5 is outside 0 to 1")]
    [InlineData("weather.raining", "yes", "weather.raining: must be true or false")]
    [InlineData("freeFuelDistance", 30000, "freeFuelDistance: with the")]
    [InlineData("level", 2, "level: must be 1")]
    [InlineData("timeAllowed", -5, "timeAllowed: -5 is outside")]
    [InlineData("waypoints", "north", "waypoints: must be a list")]
    [InlineData("brief.title", null, "brief.title: is missing")]
    [InlineData("brief.description", " ", "brief.description: must be a non-empty text")]
    public void ABrokenLevelFileIsRefusedNamingTheFileAndTheField(string field, object? value, string expected)
    {
        var root = JsonNode.Parse(LevelText(1))!.AsObject();
        var path = field.Split('.');
        // Walks down to the object that holds the last name of the path. "destination.zoneTo"
        // steps into "destination" and changes "zoneTo" there; "level" has nothing to step into,
        // so the root itself is changed.
        var parent = path.SkipLast(1).Aggregate(root, (o, name) => o[name]!.AsObject());
        if (value == null) parent.Remove(path[^1]);
        else parent[path[^1]] = System.Text.Json.JsonSerializer.SerializeToNode(value);
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Parse(root.ToJsonString(), "level_01.json", 1, AirportList.All));
        Assert.StartsWith("level_01.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("\"title\": \"", "brief.title")]
    [InlineData("\"airport\": \"", "start.airport")]
    [InlineData("\"from\": \"", "start.from")]
    public void HalfACharacterInAnyTextIsRefusedNamingTheFileAndTheField(string before, string field)
    {
        string json = LevelText(1);
        int at = json.IndexOf(before, StringComparison.Ordinal) + before.Length;
        // Inserts the six characters of a JSON escape right after the value's opening quote. The
        // file stays plain ASCII and well-formed JSON, but the escape stands for a low surrogate
        // with no high one before it, so the fault appears only when the string is decoded.
        json = json[..at] + "\\udc00" + json[at..];
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Parse(json, "level_01.json", 1, AirportList.All));
        Assert.Equal($"level_01.json: {field}: is not valid text (it holds half of a character)", e.Message);

        // Through the catalog's own reader the same file costs that level only, with the same reason.
        string folder = TempFolder.Create();
        try
        {
            string path = Path.Combine(folder, "level_01.json");
            File.WriteAllText(path, json);
            Assert.Null(LevelCatalog.Load(path, 1, out var fault));
            Assert.Equal(e.Message, fault);
        }
        finally { TempFolder.Delete(folder); }
    }

    [Fact]
    public void AWaypointOutOfRangeAndAFileThatIsNotJsonOrIsMissingAreRefusedByName()
    {
        var root = JsonNode.Parse(LevelText(5))!.AsObject();
        // The first waypoint is acceptable and the second is not, which shows that the index in
        // the message counts from zero and points at the culprit.
        root["waypoints"] = JsonNode.Parse("""[{ "x": 0, "altitude": 300, "z": 0 }, { "x": 0, "altitude": -4, "z": 0 }]""");
        var e = Assert.Throws<InvalidDataException>(() => LevelFile.Parse(root.ToJsonString(), "level_05.json", 5, AirportList.All));
        Assert.StartsWith("level_05.json: waypoints[1].altitude: -4 is outside", e.Message);

        e = Assert.Throws<InvalidDataException>(() => LevelFile.Parse("{ \"level\": 5,", "level_05.json", 5, AirportList.All));
        Assert.StartsWith("level_05.json: not valid JSON", e.Message);

        string folder = TempFolder.Create();
        try
        {
            // The new folder is empty, so this path names no file; the fault must still begin with
            // the file's name.
            Assert.Null(LevelCatalog.Load(Path.Combine(folder, "level_09.json"), 9, out var fault));
            Assert.StartsWith("level_09.json: ", fault);
        }
        finally { TempFolder.Delete(folder); }
    }

    /// <summary>The way a flight must go: from the start to the far end of its take-off run, through the waypoints, out to a final approach of 3 km, to the landing zone.</summary>
    internal static float RouteLength(LevelData level)
    {
        var from = AirportList.ByCode(level.Start.Airport);
        var to = AirportList.ByCode(level.Destination.Airport);
        var zone = level.ZoneCentre(to);
        var landing = Vector3.Transform(Vector3.UnitZ, Skylark.Engine.Mathematics.Frame.Euler(0f, level.LandingHeading(to), 0f));
        // Subtracting the turn undoes the plane's own rotation at the start and leaves the
        // direction of the take-off run, which matters for levels that begin facing another way.
        var takeoff = Vector3.Transform(Vector3.UnitZ, Skylark.Engine.Mathematics.Frame.Euler(0f, level.StartHeading(from) - level.Start.Turn, 0f));
        List<Vector3> points = [level.StartPosition(from), level.StartPosition(from) + takeoff * 900f, .. level.Waypoints, zone - landing * 3000f, zone];
        // Sums the legs over X and Z only, so climbs and descents add nothing. Without waypoints
        // there are four points and three legs: the 900 m run, the way to the final approach, and
        // its 3000 m.
        float length = 0f;
        for (int i = 1; i < points.Count; i++)
            length += Vector2.Distance(new Vector2(points[i - 1].X, points[i - 1].Z), new Vector2(points[i].X, points[i].Z));
        return length;
    }

    /// <summary>Flat out the plane covers 35 m a second and burns a thousandth of a tank doing it.</summary>
    internal const float MetresPerTank = 35f / CockpitManager.FuelBurnRate;

    /// <summary>What a flight of the level would have left flying its route flat out, 0 to 1 of a tank.</summary>
    internal static float SpareFuel(LevelData level) =>
        LevelFile.FuelAtStart(level, AirportList.ByCode(level.Start.Airport), AirportList.ByCode(level.Destination.Airport)) - RouteLength(level) / MetresPerTank;

    [Fact]
    public void EveryDestinationIsWithinReachOfTheFuelItsFlightStartsWith()
    {
        for (int n = 1; n <= LevelManager.LastLevel; n++)
        {
            var level = LevelCatalog.Get(n)!;
            float tank = LevelFile.FuelAtStart(level, AirportList.ByCode(level.Start.Airport), AirportList.ByCode(level.Destination.Airport));
            Assert.InRange(tank, 0.2f, 1f);
            // Spare fuel is the starting tank less the route as a share of a tank. At 35000 m to a
            // tank, half a tank covers 17500 m, so a route that long would leave 0 and fail.
            Assert.True(SpareFuel(level) > 0f, $"level {n}: {tank:0.00} of a tank for {RouteLength(level):0} m");
        }
    }

    /// <summary>
    /// Tags of the trigger volumes that the start position must not lie in.
    /// </summary>
    private static readonly string[] EndsOrHoldsAFlight = [BodyTrigger.TagMissedRunway, BodyTrigger.TagOutOfBounds, BodyTrigger.TagWater, BodyTrigger.TagLanding];

    private static bool Inside(Skylark.Engine.Physics.BoxCollider box, Vector3 point)
    {
        // Brings the point into the box's own space, relative to its centre, so one comparison
        // with the half size covers both sides of each axis. With a size of 10 along X, offsets
        // from -5 to 5 are inside, the faces included.
        var local = Vector3.Abs(box.Transform.InverseTransformPoint(point) - box.Center);
        var half = box.Size * 0.5f;
        return local.X <= half.X && local.Y <= half.Y && local.Z <= half.Z;
    }

    [Fact]
    public void EveryLevelStartsThePlaneAtRestOnItsRunwayClearOfEverythingThatEndsAFlight()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        for (int n = 1; n <= LevelManager.LastLevel; n++)
        {
            // One world serves all the levels in turn. Loading opens the briefing stage, and the
            // flight begins only after the second call and some stepping, hence the wait.
            m.LoadLevel(n, true, false);
            m.LoadFromBrief();
            Assert.True(w.T.Host.StepUntil(() => m.Playing, 300), $"level {n} never started");
            // Gives the plane time to settle, so a start that sinks, slides or touches a trigger
            // shows up in the checks below.
            w.T.Host.StepSeconds(3);
            var level = LevelCatalog.Get(n)!;
            var from = AirportList.ByCode(level.Start.Airport);
            var plane = PlaneController.Instance!;
            string where = $"level {n} at {plane.Transform.Position}";
            Assert.False(plane.Crashed, where);
            Assert.True(plane.OnGround, where);
            Assert.InRange(Vector3.Distance(plane.Transform.Position, level.StartPosition(from)), 0f, 5f);
            Assert.False(plane.IsPlayerInNoFlyZone, where);
            Assert.False(BodyTrigger.Instance!.NeedToReverse, where);
            Assert.False(BodyTrigger.InLandingArea, where);
            // Nor is the start inside such a volume, whatever the body saw as it was put down.
            var start = StartPoint.Instance!.Transform.Position;
            foreach (var box in w.Runtime.FindComponents<Skylark.Engine.Physics.BoxCollider>())
                if (box.IsTrigger && EndsOrHoldsAFlight.Contains(box.GameObject.Tag))
                    Assert.False(Inside(box, start), $"level {n}: the start is inside \"{box.GameObject.Name}\"");
            // The tank holds the way to the landing zone and the level's allowance.
            Assert.Equal(LevelFile.FuelAtStart(level, from, AirportList.ByCode(level.Destination.Airport)), CockpitManager.Instance!.FuelLevel, 0.01f);
            // Returns to the logbook before the next level is loaded into the same world.
            m.ShowLogbook();
            w.Step(2);
        }
    }

    [Fact]
    public void AFlightWhosePlanCannotBeReadSaysSoAndReturnsToTheLogbookWithProgressKept()
    {
        using var w = new GameWorld(s =>
        {
            s.SetInt("HighestUnlockedLevel", 5);
            s.SetInt("PilotRating_3", 80);
        });
        // Swaps in the unavailable template under level 3's name before the load asks for it, so
        // the failure is staged without spoiling a file.
        w.Runtime.Templates.Register(LevelTemplates.TemplateName(3), () => LevelTemplates.Unavailable(3));
        var m = LevelManager.Instance!;
        m.LoadLevel(3, true, false);
        m.LoadFromBrief();
        w.T.Host.StepSeconds(2);
        Assert.False(m.Playing);
        Assert.True(m.GameObject.ActiveSelf);
        Assert.Null(m.LevelInstance);
        Assert.StartsWith("Flight 3 is unavailable", Skylark.Game.Shell.ToastView.Current!.Label!.Text);
        // Both values seeded before the world started must come through the failed load unchanged.
        Assert.Equal((5, 80), (w.Settings.GetInt("HighestUnlockedLevel"), w.Settings.GetInt("PilotRating_3")));
        // The logbook still opens the other flights.
        m.LoadLevel(2, true, false);
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
    }
}
