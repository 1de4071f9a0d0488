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
using Skylark.Game.Content.World;

namespace Skylark.Game.Content;

/// <summary>
/// Builds the game scene the way an editor's scene file would: the game state, the main camera, the sound
/// mixer, the services, the menu backdrop and every screen (each from its builder in Content/Screens), with
/// their references wired.
/// </summary>
public static class GameScene
{
    /// <summary>The archipelago's clear-day haze: islands fade into it and it hides the edge of the far clip.</summary>
    public static readonly SceneEnvironment Environment = new(Color.FromHex("C9D8E4"), 1500f, 19000f,
        new Color(0.55f, 0.62f, 0.72f), new Color(0.32f, 0.3f, 0.27f), new Vector3(40f, -35f, 0f), 1.05f);

    /// <summary>The menu view: above the town beside Skylark Field, looking north-east over the airfield to the sea and the mountains of the islands beyond.</summary>
    public static readonly Vector3 MenuCameraPosition = new(-500f, 140f, -300f), MenuCameraTarget = new(400f, 0f, 2600f);

    private static void BuildServices()
    {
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
    }

    public static IEnumerable<float> Build()
    {
        var camera = BuildCamera();
        yield return 0.15f;
        BuildBackdrop();
        World.SkyBuilder.Build();
        yield return 0.35f;
        BuildSoundHandler();
        yield return 0.55f;
        // The services and their screens outlive the scene: a rebuild (back to the title) keeps the first ones.
        if (!QuitDialog.Instance.Alive()) BuildServices();

        var root = Ui.Root("UI Root");
        CockpitControlsBuilder.Build(root);
        var cockpit = CockpitPanelBuilder.Build(root);
        CockpitWiring.Connect(cockpit);
        WindscreenScissor.Attach(cockpit.Root, [.. camera.GameObject.GetComponentsInChildren<Camera>(includeInactive: true).Where(c => !c.Orthographic)]);
        cockpit.DistanceLabel.GameObject.AddComponent(new DestinationTracker { SelfText = cockpit.DistanceLabel });
        new GameObject("Level Events").AddComponent<LevelEvents>();

        FlightScreen.Build(root);
        var inGame = InGameSheets.Build(root);
        PauseScreenBuilder.Build(root);
        ControlSelectionScreen.Build(root);
        IntroOverlayScreen.Build(root);
        var help = HelpScreenBuilder.Build(root);
        cockpit.Buttons.ToggleHelpScreen = help.ToggleHelpScreen;
        var popup = DialogScreens.BuildPopup(root);
        SaveTransfer.PopupShown += (title, message) => popup.Show(title, message, "", false, true);
        DialogScreens.BuildQuestion(root);
        var (options, optionsTween) = OptionsScreen.Build(root);
        var loading = BriefScreens.BuildLoading(root);
        var levels = LogbookScreen.Build(root, loading, inGame);
        var intro = IntroMenuScreen.Build(root, levels, options, optionsTween);
        PromotionBanner.PlaceInIntroMenu(intro.GameObject);
        yield return 0.85f;

        // The game state goes last so that everything it applies settings to already exists.
        var stateObj = new GameObject("GameState");
        var state = stateObj.AddComponent<GameState>();
        state.IntroMenu = intro.GameObject;
        state.MainCamera = camera.SelfCamera;
        state.MainCameraCullDistances = camera.GetComponent<CullDistanceLimiter>();
        stateObj.AddComponent<MenuBackdropPace>();
        yield return 1f;
    }

    /// <summary>The game scene with the logbook already open (a development view).</summary>
    public static IEnumerable<float> BuildAtLogbook()
    {
        foreach (float p in Build()) yield return p;
        new GameObject("Open Logbook").AddComponent<OpenLogbookOnStart>();
    }

    /// <summary>Development views of the screens around a flight, for looking at them (and taking their pictures).</summary>
    public static readonly string[] ScreenViews = ["brief", "loading", "flight", "pause", "help", "passed", "passed-last", "failed", "options", "controls", "popup"];

    /// <summary>The game scene driven to one of <see cref="ScreenViews"/> as a player would get there.</summary>
    public static Func<IEnumerable<float>> BuildAtScreen(string view) => () => BuildAtScreenSteps(view);

    private static IEnumerable<float> BuildAtScreenSteps(string view)
    {
        foreach (float p in Build()) yield return p;
        Dev.TestObject.Mark(new GameObject("Open Screen")).AddComponent(new OpenScreenOnStart { View = view });
    }

    private sealed class OpenScreenOnStart : Behaviour
    {
        public string View = "";

        protected override void Start() => StartCoroutine(Drive());

        private System.Collections.IEnumerator Drive()
        {
            while (MainMenu.Instance == null || LevelManager.Instance == null || GameState.Instance == null) yield return null;
            yield return null;
            var levels = LevelManager.Instance;
            var state = GameState.Instance;
            if (View == "options") { MainMenu.Instance.ShowOptionsScreen(); yield break; }
            if (View == "popup")
            {
                MessagePopup.Instance?.Show(SaveTransfer.PopupTitle, SaveTransfer.FailurePopup, "", false, true);
                yield break;
            }
            MainMenu.Instance.ShowLevelSelect();
            if (View != "controls") state.SetControlMethod("joystick");
            int level = View == "passed-last" ? LevelManager.LastLevel : 3;
            if (level > LevelManager.StoredHighestUnlocked()) Engine.Storage.StoredSettings.SetInt(LevelManager.KeyHighestUnlocked, level);
            levels.LoadLevel(level, true, View == "loading");
            if (View == "brief") yield break;
            levels.LoadFromBrief();
            if (View == "loading") yield break;
            while (!levels.Playing) yield return null;
            for (int i = 0; i < 30; i++) yield return null;
            switch (View)
            {
                case "pause": InGameMenu.Instance?.PauseFlight(); break;
                case "help": HelpScreen.Instance?.ToggleHelpScreen(); break;
                case "passed":
                case "passed-last":
                    if (ScoreJudgement.Instance is { } judge)
                    {
                        judge.TotalDangerousNearTerrain = 12f;
                        judge.TurnWithoutSeatbelt = 14f;
                        judge.TotalLowFlightTime = 20f;
                        judge.TimeComUsed = 6f;
                        judge.HardestLandingPressure = 300f;
                    }
                    levels.LevelComplete();
                    break;
                case "failed":
                    state.LastCrashReason = Shell.CrashReason.RoughLanding;
                    if (Flight.PlaneController.Instance is { } plane) { plane.IsLandingGearDown = false; plane.HasLeftGround = true; }
                    // The crash a player would have: the plane's own (its hints end with it), then the level's.
                    if (Flight.BodyTrigger.Instance is { } body) body.Crash(null);
                    else levels.LevelCrash();
                    break;
            }
        }
    }

    /// <summary>
    /// Behind the menus (title, logbook, brief) the world stands still: it is drawn a few times a second, enough
    /// for the clouds, the sea and the sky to drift, and shown again in between. From the moment a plane is in
    /// the world every frame draws it.
    /// </summary>
    private sealed class MenuBackdropPace : Behaviour
    {
        /// <summary>Every 12th frame, five times a second at the frame cap: the drift is slow, and it keeps a still menu under half a core.</summary>
        public const int MenuRedrawInterval = 12;

        protected override void LateUpdate()
        {
            if (Runtime.Current.GetSystem<RenderSystem>() is not { } render) return;
            var levels = LevelManager.Instance;
            bool flight = levels != null && (levels.Playing || levels.PlaneInstance != null) || FreeFlight.FreeFlightSession.Instance is { Paused: false };
            render.WorldRedrawInterval = flight ? 1 : MenuRedrawInterval;
        }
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
        rig.Transform.Position = MenuCameraPosition;
        rig.Transform.LookAt(MenuCameraTarget);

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

    /// <summary>The world the levels are flown in, which is also the menu backdrop: the archipelago with its airports.</summary>
    private static void BuildBackdrop()
    {
        Environment.Apply();
        WorldBuilder.Build();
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
            StallHornClip = GameSounds.Effect("stall_horn"),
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
