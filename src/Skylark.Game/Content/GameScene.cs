using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Content.Screens;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Services;
using Skylark.Game.Shell;
using Skylark.Game.Content.Cockpit;

namespace Skylark.Game.Content;

/// <summary>
/// Builds the game scene the way an editor's scene file would: the game state, the main camera, the sound
/// mixer, the services, the menu backdrop and every screen (each from its builder in Content/Screens), with
/// their references wired.
/// </summary>
public static class GameScene
{
    /// <summary>The menu backdrop's evening haze: the hills fade out toward the sea.</summary>
    public static readonly SceneEnvironment Environment = new(Color.FromHex("C7D5E0"), 250f, 2600f,
        new Color(0.55f, 0.62f, 0.72f), new Color(0.32f, 0.3f, 0.27f), new Vector3(40f, -35f, 0f), 1.05f);

    public static IEnumerable<float> Build()
    {
        var camera = BuildCamera();
        yield return 0.15f;
        BuildBackdrop();
        World.SkyBuilder.Build();
        yield return 0.35f;
        BuildSoundHandler();
        yield return 0.55f;
        var services = new GameObject("Services");
        services.AddComponent(new AnalyticsHitSender
        {
            AppName = "Skylark",
            PropertyId = Runtime.Current.BuildSettings.Get(AnalyticsHitSender.SettingPropertyId),
            BundleId = StoreLinks.BundleId,
        });
        services.AddComponent<AnalyticsStartup>();
        services.AddComponent(new CrossPromotionManager { BundleId = StoreLinks.BundleId });
        var ads = services.AddComponent<AdManager>();
        services.AddComponent<PlaceholderBanner>();
        var quitDialog = services.AddComponent<QuitDialog>();
        ServiceScreens.Build(quitDialog, ads);

        var root = Ui.Root("UI Root");
        CockpitControlsBuilder.Build(root);
        var cockpit = CockpitPanelBuilder.Build(root);
        CockpitWiring.Connect(cockpit);
        cockpit.DistanceLabel.GameObject.AddComponent(new DestinationTracker { SelfText = cockpit.DistanceLabel });
        new GameObject("Level Events").AddComponent<LevelEvents>();

        FlightScreen.Build(root);
        InGameSheets.Build(root);
        PauseScreenBuilder.Build(root);
        ControlSelectionScreen.Build(root);
        IntroOverlayScreen.Build(root);
        var help = HelpScreenBuilder.Build(root);
        cockpit.Buttons.ToggleHelpScreen = help.ToggleHelpScreen;
        var popup = DialogScreens.BuildPopup(root);
        SaveTransfer.PopupShown += (title, message) => popup.Show(title, message, "Continue", false, false);
        DialogScreens.BuildQuestion(root);
        var (options, optionsTween) = OptionsScreen.Build(root);
        var loading = BriefScreens.BuildLoading(root);
        var levels = LogbookScreen.Build(root, loading);
        var intro = IntroMenuScreen.Build(root, levels, options, optionsTween);
        PromotionBanner.PlaceInIntroMenu(intro.GameObject);
        yield return 0.85f;

        // The game state goes last so that everything it applies settings to already exists.
        var stateObj = new GameObject("GameState");
        var state = stateObj.AddComponent<GameState>();
        state.IntroMenu = intro.GameObject;
        state.MainCamera = camera.SelfCamera;
        state.MainCameraCullDistances = camera.GetComponent<CullDistanceLimiter>();
        yield return 1f;
    }

    /// <summary>The game scene with the logbook already open (a development view).</summary>
    public static IEnumerable<float> BuildAtLogbook()
    {
        foreach (float p in Build()) yield return p;
        new GameObject("Open Logbook").AddComponent<OpenLogbookOnStart>();
    }

    private sealed class OpenLogbookOnStart : Behaviour
    {
        protected override void Update()
        {
            if (MainMenu.Instance == null) return;
            MainMenu.Instance.ShowLevelSelect();
            Destroy(GameObject);
        }
    }

    // ---------- world ----------

    /// <summary>
    /// The main camera's rig: the follow rig at the menu placement, its three dock points (the plane's camera views,
    /// placed from the cockpit eye the rig follows), the view that docks to them, and under it the world camera
    /// with its cockpit sway and the camera that draws the plane in the views from outside.
    /// </summary>
    private static FollowCamera BuildCamera()
    {
        var rig = new GameObject("Main Camera");
        rig.Transform.Position = new Vector3(52f, 34f, -330f);
        rig.Transform.LookAt(new Vector3(30f, 20f, 900f));

        var docks = new List<Transform>();
        string[] names = ["Dock Cockpit", "Dock Approach", "Dock Tail"];
        for (int i = 0; i < PlaneTemplate.CameraViews.Length; i++)
        {
            var (position, angles) = PlaneTemplate.CameraViews[i];
            var dock = new GameObject(names[i], rig.Transform);
            dock.Transform.LocalPosition = position - PlaneTemplate.CockpitEye;
            dock.Transform.LocalRotation = Skylark.Engine.Mathematics.Frame.Euler(angles);
            docks.Add(dock.Transform);
        }

        var view = new GameObject("Camera View", rig.Transform);
        var camObj = new GameObject("Camera", view.Transform) { Tag = Camera.MainCameraTag };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 20000f;
        cam.CullingMask = ~Layers.Mask("UI");
        var sway = camObj.AddComponent<CockpitCameraSway>();
        var planeCam = new GameObject("Plane Model Camera", camObj.Transform).AddComponent<Camera>();
        planeCam.CullingMask = 1 << GameLayers.Plane;
        planeCam.ClearMode = CameraClearMode.Nothing;
        planeCam.Depth = cam.Depth + 1f;
        planeCam.Enabled = false;

        rig.AddComponent(new CullDistanceLimiter { SelfCamera = cam });
        var follow = new FollowCamera { SelfCamera = cam };
        rig.AddComponent(follow);
        view.AddComponent(new CameraViewSwitcher { CameraDockPoints = docks, Follow = follow, PlaneModelCamera = planeCam, CockpitSway = sway });
        return follow;
    }

    /// <summary>The menu backdrop: a coastal airfield with a runway, a hangar, a tower and hills, in the evening haze.</summary>
    private static void BuildBackdrop()
    {
        Environment.Apply();

        var grass = new Material(ShaderKind.Lit, "menu grass") { Color = Color.FromHex("6F9A52") };
        var asphalt = new Material(ShaderKind.Lit, "menu runway") { Color = Color.FromHex("4A4F55") };
        var paint = new Material(ShaderKind.Lit, "menu paint") { Color = Color.FromHex("E9ECEE") };
        var sea = new Material(ShaderKind.Water, "menu sea") { Color = Color.FromHex("2F6F8F") };
        var hill = new Material(ShaderKind.Lit, "menu hills") { Color = Color.FromHex("5E7F4E") };
        var rock = new Material(ShaderKind.Lit, "menu rock") { Color = Color.FromHex("8A8578") };
        var wall = new Material(ShaderKind.Lit, "menu hangar") { Color = Color.FromHex("B8BFC6") };
        var roof = new Material(ShaderKind.Lit, "menu roof") { Color = Color.FromHex("9B4A3C") };

        Shape("Land", MeshBuilder.Plane(3000f, 1600f, 24), grass, new Vector3(0f, 0f, 300f));
        Shape("Sea", MeshBuilder.Plane(9000f, 6000f, 24), sea, new Vector3(0f, -0.4f, 3500f));
        Shape("Runway", MeshBuilder.Cube(new Vector3(30f, 0.2f, 900f)), asphalt, new Vector3(40f, 0.1f, 250f));
        for (int i = 0; i < 18; i++)
            Shape("Centre line", MeshBuilder.Cube(new Vector3(0.8f, 0.22f, 18f)), paint, new Vector3(40f, 0.12f, -170f + i * 48f));
        Shape("Hangar", MeshBuilder.Cube(new Vector3(40f, 14f, 30f)), wall, new Vector3(-40f, 7f, 120f));
        Shape("Hangar roof", MeshBuilder.Cube(new Vector3(42f, 2f, 32f)), roof, new Vector3(-40f, 15f, 120f));
        Shape("Tower", MeshBuilder.Cylinder(3f, 24f), wall, new Vector3(-20f, 12f, 200f));
        Shape("Tower cab", MeshBuilder.Cylinder(5f, 4f), new Material(ShaderKind.Lit, "menu tower cab") { Color = Color.FromHex("35506B") }, new Vector3(-20f, 26f, 200f));
        float[][] hills = [[-520, 700, 150, 380], [-900, 1000, 230, 520], [620, 820, 120, 420], [1000, 1050, 190, 500], [300, 2600, 260, 700], [-300, 3200, 180, 620]];
        foreach (var h in hills)
            Shape("Hill", MeshBuilder.Cone(h[3], h[2], 28), h[1] > 2000 ? rock : hill, new Vector3(h[0], h[2] / 2f - 2f, h[1]));
    }

    private static void Shape(string name, Mesh mesh, Material mat, Vector3 pos)
    {
        var o = new GameObject(name);
        o.Transform.Position = pos;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
    }

    internal static SoundHandler BuildSoundHandler()
    {
        var h = new SoundHandler
        {
            CrashClip = GameSounds.Effect("crash"),
            CrashWaterClip = GameSounds.Effect("crash_water"),
            ButtonClip = GameSounds.Effect("button"),
            TypewriterClip = GameSounds.Effect("typewriter"),
            GearUpClip = GameSounds.Effect("gear_up"),
            GearDownClip = GameSounds.Effect("gear_down"),
            TouchClip = GameSounds.Effect("touch"),
            AlarmClip = GameSounds.Effect("alarm"),
            Alarm2Clip = GameSounds.Effect("alarm2"),
            SeatbeltClip = GameSounds.Effect("seatbelt"),
            FireAlarmClip = GameSounds.Effect("fire_alarm"),
            GlideSlopeClip = GameSounds.Effect("flight_slope"),
            PullUpClip = GameSounds.Effect("pull_up"),
            TerrainClip = GameSounds.Effect("terrain"),
            WindShearClip = GameSounds.Effect("wind_shear"),
            TooFastClip = GameSounds.Effect("too_fast"),
            LandingSoonClip = GameSounds.Effect("landing_soon"),
            TouchMetalClip = GameSounds.Effect("touch_metal"),
            ScrapeGroundClip = GameSounds.Effect("scrape"),
            PilotPassedLongIslandClip = GameSounds.Voice("pilot_passed_long_island"),
            PilotPrepareCabinClip = GameSounds.Voice("pilot_prepare_cabin"),
            PilotThankPassengersClip = GameSounds.Voice("pilot_thank_passengers"),
            PilotWeatherClip = GameSounds.Voice("pilot_weather"),
            SwitchClip = GameSounds.Effect("switch"),
            ButtonClickClip = GameSounds.Effect("button_click"),
            WindscreenClip = GameSounds.Effect("wiper"),
            ThunderClip = GameSounds.Effect("thunder"),
            Thunder2Clip = GameSounds.Effect("thunder2"),
            ChatterClips = GameSounds.ChatterFiles.Select(GameSounds.Voice).ToArray(),
        };
        new GameObject("Sound Handler").AddComponent(h);
        return h;
    }

    /// <summary>The flight screen's messages on their own, for scenes that fly without the menus.</summary>
    internal static MessageDisplay BuildFlightScreen(UiRoot root) => FlightScreen.Build(root);
}
