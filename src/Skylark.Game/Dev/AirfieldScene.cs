using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Content.World;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using Skylark.Game.Content;
using Skylark.Game.Content.Cockpit;
using Skylark.Game.CameraSound;

namespace Skylark.Game.Dev;

/// <summary>
/// The test airfield (--scene airfield): a paved runway on grass, a hangar and a tower, a lake, the
/// destination's landing zone with its lamps and marker boards, a missed-runway overrun and out-of-bounds bands
/// round the edge, a second runway some kilometres north, with the game state, the sound mixer, the
/// message display and the level manager, and the plane standing at the start of the runway. Flights are tried,
/// tuned and tested here; "circuit" adds the built-in test pilot flying a circuit. A <see cref="Layout"/> can put
/// the destination on the far runway, a hill in the way and the plane facing off the runway's end.
/// </summary>
public static class AirfieldScene
{
    /// <summary>What a flight on the field is about.</summary>
    public sealed record Layout
    {
        /// <summary>The landing zone on the far runway instead of the home one.</summary>
        public bool FarDestination { get; init; }
        /// <summary>A hill on the way from the home runway to the far one.</summary>
        public bool Hill { get; init; }
        /// <summary>Which way the plane stands at the start, degrees (0: up the runway).</summary>
        public float StartHeading { get; init; }
    }

    /// <summary>The field's second runway, some six kilometres north of the first, parallel to it.</summary>
    public static readonly Vector3 FarRunwayCentre = new(-1800f, 0f, 5400f);
    /// <summary>The hill between the two runways: its top and its height.</summary>
    public static readonly Vector3 HillCentre = new(-1450f, 0f, 2700f);
    public const float HillHeight = 300f, HillRadius = 420f;

    public const string Name = "airfield";
    public const string CircuitName = "circuit";

    /// <summary>
    /// Whether the run is the test pilot's circuit, which ends by itself with its verdict: always on "circuit";
    /// on "airfield" when it is recorded or headless (with no window there is no player to fly it). Every other
    /// development scene shows something until it is closed.
    /// </summary>
    public static bool FliesTheCircuit(string? scene, bool headless, bool telemetry) =>
        scene == CircuitName || scene == Name && (headless || telemetry);

    public const float RunwayLength = 1400f, RunwayWidth = 30f;
    /// <summary>Where the runway starts (its southern threshold); it runs north (+z) from here.</summary>
    public static readonly Vector3 RunwayStart = new(0f, 0f, -RunwayLength * 0.5f);
    public static readonly Vector3 StartPosition = new(0f, RunwayBuilder.SurfaceHeight + PlaneTemplate.StandingHeight, -RunwayLength * 0.5f + 40f);
    public const float LandingZoneFrom = -250f, LandingZoneTo = 350f;
    /// <summary>Height of the landing zone volume's centre above the runway.</summary>
    public const float ZoneHeight = 10f;
    /// <summary>
    /// The airfield's destination is its own runway, so the distance to it says nothing about the fuel a flight
    /// needs: the circuit's own allowance gives a tank of about half, twice what the test circuit burns.
    /// </summary>
    public const float CircuitFuelDistance = 17000f;

    public static readonly Vector3 HangarPosition = new(-130f, 0f, -300f);
    public static readonly Vector3 HangarSize = new(50f, 16f, 40f);
    public static readonly Vector3 LakeCentre = new(650f, 0.2f, 250f);
    public const float LakeWidth = 500f, LakeLength = 420f;
    /// <summary>The play area is a square this far each way from the centre; out-of-bounds bands lie beyond it.</summary>
    public const float PlayAreaHalfSize = 6500f;
    /// <summary>The ground is flat this far each way from the centre.</summary>
    public const float FlatHalfSize = 6000f;

    public static void Build() => Build(new Layout());

    public static void Build(Layout layout)
    {
        BuildWorld(layout);
        BuildShell();
        new GameObject("Airfield Flight").AddComponent<AirfieldFlight>();
    }

    public static void BuildCircuit()
    {
        Build();
        new GameObject("Test Pilot").AddComponent<CircuitTestPilot>();
    }

    // ---------- world ----------

    public static void BuildWorld() => BuildWorld(new Layout());

    public static void BuildWorld(Layout layout)
    {
        new SceneEnvironment(Color.FromHex("C9D7E3"), 600f, 6000f, Color.FromHex("9FB3C8"), Color.FromHex("5C574D"),
            new Vector3(42f, -38f, 0f), 1.05f).Apply();

        TerrainBuilder.Build("Grass", Vector3.Zero, 18000f, 90, (x, z) => Height(x, z, layout.Hill), GrassColour);
        var runway = RunwayBuilder.Build("Runway", Vector3.Zero, RunwayLength, RunwayWidth, 0f);
        RunwayBuilder.MissedRunway(runway, RunwayLength, RunwayWidth, farEnd: true);
        RunwayBuilder.EndMarker(runway, RunwayLength, RunwayWidth, farEnd: true);
        var far = RunwayBuilder.Build("Far Runway", FarRunwayCentre, RunwayLength, RunwayWidth, 0f);
        RunwayBuilder.MissedRunway(far, RunwayLength, RunwayWidth, farEnd: true);
        var zone = RunwayBuilder.LandingZone(layout.FarDestination ? far : runway, RunwayWidth, LandingZoneFrom, LandingZoneTo);
        VolumeBuilder.Destination(zone, RunwayWidth, LandingZoneTo - LandingZoneFrom, ZoneHeight);
        BuildingBuilder.Hangar("Hangar", HangarPosition, HangarSize, 90f, Color.FromHex("B8BFC6"), Color.FromHex("9B4A3C"));
        BuildingBuilder.Tower("Tower", new Vector3(-90f, 0f, 40f), 22f);
        WaterBuilder.Lake("Lake", LakeCentre, LakeWidth, LakeLength);
        VolumeBuilder.Border(PlayAreaHalfSize, 3000f, 6000f);

        var start = new GameObject("Start Point");
        start.Transform.Position = StartPosition;
        start.Transform.Rotation = Frame.Euler(0f, layout.StartHeading, 0f);
        start.AddComponent<StartPoint>();
    }

    /// <summary>Flat round the field, hills rising towards the edge of the play area; the layout's hill if it has one.</summary>
    public static float Height(float x, float z, bool hill = false)
    {
        float r = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float rise = GameMath.Clamp01((r - FlatHalfSize) / 2500f);
        float h = rise * rise * (260f + 140f * TerrainBuilder.Noise(x * 0.35f, z * 0.35f));
        if (hill)
        {
            float dx = (x - HillCentre.X) / HillRadius, dz = (z - HillCentre.Z) / HillRadius;
            h += HillHeight * MathF.Exp(-(dx * dx + dz * dz));
        }
        return h;
    }

    private static Color GrassColour(float x, float h, float z)
    {
        float n = TerrainBuilder.Noise(x, z) * 0.5f + 0.5f;
        var low = Color.Lerp(Color.FromHex("5F8F45"), Color.FromHex("7BA356"), n);
        return Color.Lerp(low, Color.FromHex("7E7A63"), GameMath.Clamp01(h / 300f));
    }

    // ---------- the game around the flight ----------

    private static void BuildShell()
    {
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 20000f;
        cam.CullingMask = ~Layers.Mask("UI");
        camObj.Transform.Position = StartPosition + new Vector3(-13f, 4.5f, -17f);
        camObj.Transform.LookAt(StartPosition);
        camObj.AddComponent<ChaseCamera>();

        GameScene.BuildSoundHandler();
        var root = Ui.Root("UI Root");
        CockpitControlsBuilder.Build(root);
        var cockpit = CockpitPanelBuilder.Build(root);
        CockpitWiring.Connect(cockpit);
        cockpit.DistanceLabel.GameObject.AddComponent(new DestinationTracker { SelfText = cockpit.DistanceLabel });
        new GameObject("Level Events").AddComponent<LevelEvents>().FreeFuelDistance = CircuitFuelDistance;
        GameScene.BuildFlightScreen(root);
        // The level-passed sheet with its flight review, so a flight here is judged as a level's is.
        Skylark.Game.Content.Screens.InGameSheets.Build(root);
        new GameObject("Level Manager").AddComponent<LevelManager>();
        var state = new GameObject("GameState").AddComponent<GameState>();
        state.MainCamera = cam;
    }
}
