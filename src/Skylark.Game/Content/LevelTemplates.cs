using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Content.World;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Content;

/// <summary>
/// The level templates "lev_1" … "lev_20", built from the level files on the world's airports: the start point on
/// its runway with the start volume, the volumes at both ends of the departure and destination runways (the
/// overruns a rolling plane must back out of, the end-of-runway markers), the destination's landing zone with
/// its lamps, the route's waypoints and the places worth logging. Runways, towers and terrain are the world's.
/// </summary>
public static class LevelTemplates
{
    /// <summary>Size of the start volume about the start point (across, up, along), metres.</summary>
    public static readonly Vector3 StartVolumeSize = new(40f, 20f, 60f);
    /// <summary>How far ahead of a plane that starts facing away its "did not reverse" marker lies.</summary>
    public const float ReverseMarkerAhead = 28f;
    /// <summary>Height of the landing zone volume's centre above the paving.</summary>
    public const float ZoneHeight = 10f;
    public const string AnalyticsPrefix = "Analytics ";

    public static string TemplateName(int level) => "lev_" + level.ToString(CultureInfo.InvariantCulture);

    public static void Register(Runtime rt)
    {
        for (int n = 1; n <= LevelManager.LastLevel; n++)
        {
            int level = n;
            rt.Templates.Register(TemplateName(level), () => Build(level));
        }
    }

    /// <summary>Level <paramref name="level"/> as its file describes it, or a level that only says it is unavailable.</summary>
    public static GameObject Build(int level) =>
        LevelCatalog.Get(level) is { } data ? Build(data) : Unavailable(level);

    public static GameObject Build(LevelData level)
    {
        var from = AirportList.ByCode(level.Start.Airport);
        var to = AirportList.ByCode(level.Destination.Airport);
        var root = new GameObject(TemplateName(level.Number));
        StandInAirport(root, from);
        StandInAirport(root, to);
        var departure = RunwayFrame(root, "Departure Runway", from);
        var arrival = RunwayFrame(root, "Destination Runway", to);

        // The start, on the paving with the wheels resting.
        var start = new GameObject("Start Point", root.Transform);
        start.Transform.Position = level.StartPosition(from) + Vector3.UnitY * (RunwayBuilder.SurfaceHeight + PlaneTemplate.StandingHeight);
        start.Transform.Rotation = Frame.Euler(0f, level.StartHeading(from), 0f);
        start.AddComponent<StartPoint>();
        var startVolume = VolumeBuilder.Trigger("Start Trigger", BodyTrigger.TagStart, level.StartPosition(from) + Vector3.UnitY * (StartVolumeSize.Y * 0.5f),
            StartVolumeSize, start.Transform.Rotation);
        startVolume.AddComponent<StartTrigger>();
        Keep(root, startVolume);

        // Both runways' ends: overruns to back out of, and a marker where a take-off run reaches the far end.
        bool takeOffTowardB = level.Start.From == RunwayEnd.A;
        foreach (bool farEnd in (bool[])[false, true])
        {
            Keep(root, RunwayBuilder.MissedRunway(departure, from.Length, from.Width, farEnd));
            Keep(root, RunwayBuilder.MissedRunway(arrival, to.Length, to.Width, farEnd));
        }
        Keep(root, RunwayBuilder.EndMarker(departure, from.Length, from.Width, takeOffTowardB));
        if (level.Start.FacesAway)
        {
            var nose = start.Transform.Forward;
            Keep(root, VolumeBuilder.ReverseMarker(level.StartPosition(from) + new Vector3(nose.X, 0f, nose.Z) * ReverseMarkerAhead, start.Transform.Rotation));
        }

        // The landing zone, measured from the threshold the landing is made over.
        float half = to.Length * 0.5f;
        var (zFrom, zTo) = level.Destination.LandFrom == RunwayEnd.A
            ? (-half + level.Destination.ZoneFrom, -half + level.Destination.ZoneTo)
            : (half - level.Destination.ZoneTo, half - level.Destination.ZoneFrom);
        var zone = RunwayBuilder.LandingZone(arrival, to.Width, zFrom, zTo);
        Keep(root, zone);
        VolumeBuilder.Destination(zone, to.Width, zTo - zFrom, ZoneHeight);

        root.AddComponent<CourseMarker>();
        var route = root.AddComponent<LevelRoute>();
        route.Waypoints.AddRange(level.Waypoints);
        route.RunwayCentre = to.Centre;
        route.LandingHeading = level.LandingHeading(to);
        route.LandingThreshold = to.Threshold(level.Destination.LandFrom == RunwayEnd.B);
        foreach (var place in level.Analytics)
        {
            var volume = VolumeBuilder.Trigger(AnalyticsPrefix + place.Name, BodyTrigger.TagIgnorePlane, place.Centre, place.Size);
            Keep(root, volume);
            AttachAnalytics(volume, place.Name);
        }
        return root;
    }

    /// <summary>
    /// Gives a level's analytics volume the component that reports a flight passing through it (named
    /// <paramref name="name"/>). The volume is tagged so the plane passes through it harmlessly.
    /// </summary>
    public static void AttachAnalytics(GameObject volume, string name) => Services.AnalyticsTrigger.AttachTo(volume, name);

    private static void Keep(GameObject root, GameObject child) => child.Transform.SetParent(root.Transform, true);

    /// <summary>A marker frame on a runway's centre, along its heading: the level's volumes are placed from it.</summary>
    private static GameObject RunwayFrame(GameObject root, string name, Airport airport)
    {
        var frame = new GameObject(name + " " + airport.Code, root.Transform);
        frame.Transform.Position = airport.Centre;
        frame.Transform.Rotation = Frame.Euler(0f, airport.Heading, 0f);
        return frame;
    }

    /// <summary>Clearance above the paving in which the ground under a runway is looked for.</summary>
    private const float GroundSearch = 5f;

    /// <summary>
    /// A scene without the world's ground under an airport (a scene built without the archipelago) gets a plain
    /// runway on a grass field there, so that its flights still start and end on paving.
    /// </summary>
    private static void StandInAirport(GameObject root, Airport airport)
    {
        var above = airport.Centre + Vector3.UnitY * 200f;
        int mask = Physics.DefaultRaycastLayers & ~(1 << GameLayers.Plane) & ~(1 << GameLayers.Water);
        if (Physics.Raycast(above, -Vector3.UnitY, out var hit, 200f + GroundSearch, mask) && hit.Point.Y >= airport.Centre.Y - GroundSearch) return;
        var ground = airport.Centre - Vector3.UnitY * RunwayBuilder.SurfaceHeight;
        Keep(root, Dev.TestObject.Mark(TerrainBuilder.Build("Stand-in Field " + airport.Code, ground, airport.Length + 1600f, 8, (_, _) => 0f,
            (x, _, z) => Color.Lerp(Color.FromHex("5F8F45"), Color.FromHex("7BA356"), TerrainBuilder.Noise(x, z) * 0.5f + 0.5f))));
        Keep(root, Dev.TestObject.Mark(RunwayBuilder.Build("Stand-in Runway " + airport.Code, ground, airport.Length, airport.Width, airport.Heading)));
    }

    /// <summary>
    /// The level of a flight whose file is at fault: nothing to fly. Once the flight would begin the pilot is told
    /// it is unavailable and taken back to the logbook, with their progress as it was.
    /// </summary>
    public static GameObject Unavailable(int level)
    {
        var root = new GameObject(TemplateName(level));
        root.AddComponent(new UnavailableFlight { Level = level });
        return root;
    }

    private sealed class UnavailableFlight : Behaviour
    {
        public int Level;

        protected override void Update()
        {
            Log.Warning("Flight " + Level.ToString(CultureInfo.InvariantCulture) + " is unavailable: " + (LevelCatalog.FaultOf(Level) ?? "its level could not be built"), this);
            NativeBridge.DoToast("Flight " + Level.ToString(CultureInfo.InvariantCulture) + " is unavailable: its flight plan could not be read.");
            if (LevelManager.Instance is { } levels) levels.ShowLogbook();
            else Destroy(GameObject);
        }
    }
}
