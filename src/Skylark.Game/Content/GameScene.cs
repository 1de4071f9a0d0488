using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Services;
using Skylark.Game.Shell;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content;

/// <summary>
/// Builds the game scene the way an editor's scene file would: the game state, the main camera, the sound
/// mixer, the services, the menu backdrop and every screen, with their references wired.
/// </summary>
public static class GameScene
{
    public const int LogbookRowHeight = 58;
    public const int LogbookVisibleRows = 7;

    public static IEnumerable<float> Build()
    {
        var camera = BuildCamera();
        yield return 0.15f;
        BuildBackdrop();
        yield return 0.35f;
        var sound = BuildSoundHandler();
        yield return 0.55f;
        var services = new GameObject("Services");
        services.AddComponent<CrossPromotionManager>();
        services.AddComponent<AdManager>();
        services.AddComponent<PlaceholderBanner>();
        services.AddComponent<QuitDialog>();

        var root = Ui.Root("UI Root");
        var controls = new GameObject("Controls");
        controls.AddComponent<ControlInput>();
        controls.AddComponent<OnScreenJoystick>();
        controls.AddComponent<ThrottleLever>();
        new GameObject("Level Events").AddComponent<LevelEvents>();
        new GameObject("Score").AddComponent<ScoreJudgement>();

        BuildFlightScreen(root);
        var ingame = BuildIngameMenu(root);
        var loading = BuildLoadingScreen(root);
        var levels = BuildLogbook(root, loading);
        var intro = BuildIntroMenu(root, levels);
        yield return 0.85f;

        // The game state goes last so that everything it applies settings to already exists.
        var stateObj = new GameObject("GameState");
        var state = stateObj.AddComponent<GameState>();
        state.IntroMenu = intro.GameObject;
        state.MainCamera = camera.SelfCamera;
        state.MainCameraCullDistances = camera.GetComponent<CullDistanceLimiter>();
        _ = sound;
        _ = ingame;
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

    private static FollowCamera BuildCamera()
    {
        var obj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = new Vector3(52f, 34f, -330f);
        obj.Transform.LookAt(new Vector3(30f, 20f, 900f));
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.FarClip = 20000f;
        cam.CullingMask = ~Layers.Mask("UI");
        var cull = new CullDistanceLimiter { SelfCamera = cam };
        obj.AddComponent(cull);
        var follow = new FollowCamera { SelfCamera = cam };
        obj.AddComponent(follow);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(40f, -35f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;
        return follow;
    }

    /// <summary>The menu backdrop: a coastal airfield in the evening haze. The real world comes with the scenery.</summary>
    private static void BuildBackdrop()
    {
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Color.FromHex("C7D5E0");
        RenderSettings.FogStart = 250f;
        RenderSettings.FogEnd = 2600f;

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

    // ---------- screens ----------

    private static MainMenu BuildIntroMenu(UiRoot root, LevelManager levels)
    {
        var menu = Ui.Panel(root, "Intro Menu", Vector2.Zero, new Vector2(1280, 720), depth: 10);
        var intro = new MainMenu();
        menu.GameObject.AddComponent(intro);
        menu.GameObject.AddComponent(new MainMenuKeys { LevelList = levels.GameObject });

        var shade = Ui.Sprite(menu, "white", new Vector2(0, 0), new Vector2(1600, 900), Navy.WithAlpha(0.28f), depth: 10);
        shade.Anchor = UiAnchor.Stretch;
        Ui.Sprite(menu, "plane", new Vector2(-255, 172), new Vector2(78, 78), Color.White, depth: 12);
        var title = Text(menu, "[b]SKYLARK[/b]", new Vector2(22, 170), 104f, Color.White, depth: 12);
        title.Effect = UiLabelEffect.Shadow;
        title.EffectColor = new Color(0, 0, 0, 0.35f);
        title.EffectDistance = new Vector2(3, -3);
        Text(menu, "Twenty flights. One logbook.", new Vector2(0, 92), 30f, Color.White.WithAlpha(0.92f), depth: 12);
        Button(menu, "[b]Fly[/b]", new Vector2(0, -30), new Vector2(340, 76), Go, intro.ShowLevelSelect, depth: 12, fontSize: 32f);
        Button(menu, "Quit", new Vector2(0, -126), new Vector2(340, 60), Slate, () => Runtime.Current.Quit(), depth: 12);
        var hint = Text(menu, "Mouse, keyboard or gamepad  ·  Esc goes back", Vector2.Zero, 18f, Color.White.WithAlpha(0.8f), depth: 12);
        hint.Anchor = UiAnchor.Bottom;
        hint.AnchorOffset = new Vector2(0, 34);
        return intro;
    }

    private static LevelManager BuildLogbook(UiRoot root, GameObject loadingScreen)
    {
        var list = Ui.Panel(root, "Level Select", Vector2.Zero, new Vector2(1280, 720), depth: 20);
        var levels = new LevelManager { LoadingScreenRoot = loadingScreen };

        var sheet = Sheet(list, "Logbook", new Vector2(0, -6), new Vector2(1000, 640), Paper, depth: 20);
        Text(sheet, "[b]PILOT'S LOGBOOK[/b]", new Vector2(0, 276), 38f, Ink, depth: 23);
        Text(sheet, "Tap a flight to select it, tap it again to read its brief.", new Vector2(0, 240), 18f, InkSoft, depth: 23);
        Ui.Sprite(sheet, "white", new Vector2(0, 190), new Vector2(920, 2), Ink.WithAlpha(0.55f), depth: 23);
        float[] cols = [-400, -300, -60, 160, 290, 400];
        string[] heads = ["FLIGHT", "", "AIRCRAFT", "RATING", "ATTEMPTS", "PASSED"];
        for (int c = 0; c < heads.Length; c++)
            if (heads[c].Length > 0) Text(sheet, "[b]" + heads[c] + "[/b]", new Vector2(cols[c], 206), 16f, InkSoft, depth: 23);

        // The scrolling list: a clipped window over a container of twenty rows.
        var window = Ui.Panel(sheet, "Logbook Window", new Vector2(0, -22), new Vector2(940, LogbookRowHeight * LogbookVisibleRows), depth: 22);
        window.Clip = true;
        window.AcceptsInput = true;
        var container = Ui.Panel(window, "Logbook Container", Vector2.Zero, new Vector2(940, LogbookRowHeight * LevelManager.LastLevel), depth: 22);
        levels.LogbookContainer = container;
        float top = LogbookRowHeight * LogbookVisibleRows / 2f - LogbookRowHeight / 2f;
        for (int k = 0; k < LevelManager.LastLevel; k++)
        {
            int level = k + 1;
            var row = Ui.Sprite(container, "panel_flat", new Vector2(0, top - k * LogbookRowHeight), new Vector2(930, LogbookRowHeight - 6),
                k % 2 == 0 ? PaperShade : Paper, depth: 24, UiSpriteType.Sliced);
            row.AcceptsInput = true;
            var select = new LogbookEntry { LevelID = level };
            row.GameObject.AddComponent(select);
            row.Tapped += select.OnTap;

            var marker = Ui.Sprite(row, "frame", Vector2.Zero, new Vector2(934, LogbookRowHeight - 2), Accent, depth: 25, UiSpriteType.Sliced);
            Ui.Sprite(marker, "arrow", new Vector2(-448, 0), new Vector2(22, 22), Accent, depth: 26);
            marker.Enabled = false;
            levels.LevelHighlights.Add(marker);

            Text(row, "[b]" + level.ToString("00", CultureInfo.InvariantCulture) + "[/b]", new Vector2(cols[0], 0), 26f, Ink, depth: 26);
            var lockIcon = Ui.Sprite(row, "padlock", new Vector2(cols[1], 0), new Vector2(28, 28), InkSoft, depth: 26);
            levels.LevelLocks.Add(lockIcon);
            levels.LevelRegistrations.Add(Text(row, "", new Vector2(cols[2], 0), 22f, Color.White, depth: 26));
            levels.LevelFlightNumbers.Add(Text(row, "", new Vector2(cols[1] + 60, 0), 18f, Color.White, depth: 26));
            var rating = Text(row, "", new Vector2(cols[3], 0), 26f, Color.White, depth: 26);
            rating.Effect = UiLabelEffect.Outline;
            rating.EffectColor = Ink.WithAlpha(0.55f);
            rating.EffectDistance = new Vector2(1, 1);
            levels.LevelRatings.Add(rating);
            levels.LevelAttempts.Add(Text(row, "", new Vector2(cols[4], 0), 22f, Color.White, depth: 26));
            levels.LevelPassMark.Add(Ui.Sprite(row, "check", new Vector2(cols[5], 0), new Vector2(30, 30), Go, depth: 26));
        }
        var drag = new LogbookScroller
        {
            Container = container.Transform,
            Top = 0f,
            RowHeight = LogbookRowHeight,
            MaxScroll = LogbookRowHeight * (LevelManager.LastLevel - LogbookVisibleRows),
        };
        window.GameObject.AddComponent(drag);
        window.Dragged += e => drag.OnDrag(e.Delta.Y);
        window.DragEnded += drag.OnDragEnd;

        Button(sheet, "Back", new Vector2(-390, -282), new Vector2(170, 50), Slate, () => LevelManager.Instance?.ShowIntro(), depth: 23, fontSize: 22f);
        Button(sheet, "[b]Open brief[/b]", new Vector2(370, -282), new Vector2(210, 50), Go, () =>
        {
            var m = LevelManager.Instance;
            if (m == null) return;
            int target = m.StoredLastHighlighted == -1 ? m.HighestUnlockedLevel : m.StoredLastHighlighted;
            m.OnEntryTapped(target);
            if (m.GameObject.ActiveSelf) m.OnEntryTapped(target);
        }, depth: 23, fontSize: 22f);
        list.GameObject.AddComponent(levels);
        list.GameObject.AddComponent(new LogbookKeys());
        return levels;
    }

    private static GameObject BuildLoadingScreen(UiRoot root)
    {
        var screen = Ui.Panel(root, "Loading Screen", Vector2.Zero, new Vector2(1280, 720), depth: 60);
        var back = Ui.Sprite(screen, "white", Vector2.Zero, new Vector2(1280, 720), Night.WithAlpha(0.92f), depth: 60);
        back.Anchor = UiAnchor.Stretch;
        back.AcceptsInput = true; // the world behind is not clickable while loading
        Ui.Sprite(screen, "plane", new Vector2(0, 60), new Vector2(90, 90), Sky, depth: 61);
        var caption = Text(screen, "[b]Preparing flight…[/b]", new Vector2(0, -20), 34f, Color.White, depth: 61);
        Text(screen, "Checklist: engine, cabin door, throttle.", new Vector2(0, -70), 20f, Color.White.WithAlpha(0.75f), depth: 61);
        screen.GameObject.AddComponent(new LoadingScreen { Caption = caption });
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    private static InGameMenu BuildIngameMenu(UiRoot root)
    {
        var holder = Ui.Panel(root, "Ingame Menu", Vector2.Zero, new Vector2(1280, 720), depth: 40);
        var menu = new InGameMenu();
        holder.GameObject.AddComponent(menu);

        // Brief
        var brief = Ui.Panel(holder, "Brief Screen", Vector2.Zero, new Vector2(1280, 720), depth: 40);
        var briefSheet = Sheet(brief, "Brief", Vector2.Zero, new Vector2(760, 440), Paper, depth: 40);
        menu.BriefTitle = Text(briefSheet, "", new Vector2(0, 170), 42f, Ink, depth: 43);
        Ui.Sprite(briefSheet, "white", new Vector2(0, 130), new Vector2(680, 2), Ink.WithAlpha(0.5f), depth: 43);
        menu.BriefText = Paragraph(briefSheet, "", new Vector2(0, 30), new Vector2(660, 170), 22f, Ink, depth: 43);
        Button(briefSheet, "Logbook", new Vector2(-170, -160), new Vector2(220, 58), Slate, menu.OnBackToLogbook, depth: 43);
        Button(briefSheet, "[b]Start flight[/b]", new Vector2(170, -160), new Vector2(240, 58), Go, menu.OnBriefStart, depth: 43);
        menu.BriefScreen = brief.GameObject;

        // Passed
        var win = Ui.Panel(holder, "Win Screen", Vector2.Zero, new Vector2(1280, 720), depth: 45);
        var winSheet = Sheet(win, "Passed", Vector2.Zero, new Vector2(700, 360), Paper, depth: 45);
        Ui.Sprite(winSheet, "star", new Vector2(0, 120), new Vector2(64, 64), Accent, depth: 48);
        menu.WinText = Paragraph(winSheet, "", new Vector2(0, 20), new Vector2(620, 130), 26f, Ink, depth: 48);
        Button(winSheet, "Logbook", new Vector2(-150, -120), new Vector2(220, 58), Slate, menu.OnBackToLogbook, depth: 48);
        var next = Button(winSheet, "", new Vector2(150, -120), new Vector2(220, 58), Go, menu.OnNext, depth: 48);
        menu.WinNextCaption = Text(next, "Next flight", Vector2.Zero, 24f, Color.White, depth: 49);
        menu.WinScreen = win.GameObject;

        // Failed
        var fail = Ui.Panel(holder, "Fail Screen", Vector2.Zero, new Vector2(1280, 720), depth: 45);
        var failSheet = Sheet(fail, "Failed", Vector2.Zero, new Vector2(760, 400), Paper, depth: 45);
        Ui.Sprite(failSheet, "cross", new Vector2(0, 140), new Vector2(56, 56), Alert, depth: 48);
        menu.FailText = Paragraph(failSheet, "", new Vector2(0, 20), new Vector2(680, 180), 23f, Ink, depth: 48);
        Button(failSheet, "Logbook", new Vector2(-150, -140), new Vector2(220, 58), Slate, menu.OnBackToLogbook, depth: 48);
        Button(failSheet, "[b]Try again[/b]", new Vector2(150, -140), new Vector2(220, 58), Go, menu.OnRestart, depth: 48);
        menu.FailScreen = fail.GameObject;

        // Flight controls overlay: for now a way back to the logbook.
        var overlay = Ui.Panel(holder, "Controls Overlay", Vector2.Zero, new Vector2(1280, 720), depth: 30);
        var leave = Button(overlay, "Logbook", Vector2.Zero, new Vector2(150, 46), Slate.WithAlpha(0.85f), menu.OnBackToLogbook, depth: 31, fontSize: 20f);
        leave.Anchor = UiAnchor.TopRight;
        leave.AnchorOffset = new Vector2(-96, -40);
        menu.ControlsOverlay = overlay.GameObject;

        foreach (var screen in new[] { brief, win, fail, overlay }) screen.GameObject.SetActive(false);
        return menu;
    }

    internal static void BuildFlightScreen(UiRoot root)
    {
        var screen = Ui.Panel(root, "Flight Screen", Vector2.Zero, new Vector2(1280, 720), depth: 50);
        var display = new MessageDisplay();

        (UiLabel label, Tweener tween) Line(string name, float shownY, float hiddenY, UiAnchor anchor, float width)
        {
            var bg = Ui.Sprite(screen, "panel_flat", Vector2.Zero, new Vector2(width, 64), Night.WithAlpha(0.78f), depth: 50, UiSpriteType.Sliced);
            bg.GameObject.Name = name;
            bg.Anchor = anchor;
            var label = Paragraph(bg, "", Vector2.Zero, new Vector2(width - 40, 56), 22f, Color.White, depth: 51);
            label.GameObject.SetActive(false);
            var tween = bg.GameObject.AddComponent<TweenPosition>();
            tween.From = new Vector3(0, hiddenY, 0);
            tween.To = new Vector3(0, shownY, 0);
            tween.Duration = 0.3f;
            tween.Ease = TweenEase.EaseOut;
            tween.IgnoreTimeScale = true;
            tween.Enabled = false;
            bg.AnchorOffset = new Vector2(0, hiddenY);
            bg.Anchor = UiAnchor.None;
            bg.Transform.LocalPosition = tween.From;
            return (label, tween);
        }

        (display.HintLabel, display.HintBackground) = Line("Top Line", 300, 420, UiAnchor.Top, 980);
        (display.StatusLabel, display.StatusBackground) = Line("Bottom Line", -292, -420, UiAnchor.Bottom, 900);

        for (int id = 0; id < HintTargets.Length; id++)
        {
            var entry = new HintAnimation();
            var (target, direction) = HintTargets[id];
            for (int e = 0; e < 2; e++)
            {
                var pointer = Ui.Sprite(screen, "pointer", target - direction * 60f, new Vector2(54, 54), Accent, depth: 55);
                pointer.GameObject.Name = $"Hint {id}.{e}";
                float angle = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;
                pointer.Transform.LocalEulerAngles = new Vector3(0, 0, angle - 90f);
                var tween = pointer.GameObject.AddComponent<TweenPosition>();
                tween.From = new Vector3(target - direction * (e == 0 ? 90f : 60f), 0);
                tween.To = new Vector3(target - direction * (e == 0 ? 40f : 20f), 0);
                tween.Duration = 0.45f;
                tween.Ease = TweenEase.EaseInOut;
                tween.IgnoreTimeScale = true;
                tween.Enabled = false;
                pointer.Enabled = false;
                entry.AnimUITweeners.Add(tween);
            }
            display.HintAnimations.Add(entry);
        }
        screen.GameObject.AddComponent(display);
    }

    /// <summary>Where each hint animation points (layout units) and the direction it points in, by hint id.</summary>
    public static readonly (Vector2 Target, Vector2 Direction)[] HintTargets =
    [
        (new(-470, -250), new(0, -1)),   // 0 engine ignition switch
        (new(560, -120), new(0, 1)),     // 1 throttle lever, slide up
        (new(430, -200), new(0, -1)),    // 2 driving gear stick, into reverse
        (new(0, 40), new(0, -1)),        // 3 tilt back
        (new(-560, -120), new(0, 1)),    // 4 landing gear lever, raise
        (new(-180, -250), new(0, -1)),   // 5 speed indicator, green zone
        (new(-560, -200), new(0, -1)),   // 6 landing gear lever, lower
        (new(-390, -250), new(0, -1)),   // 7 cabin door lock switch
        (new(560, -160), new(1, 0)),     // 8 what the throttle needs first
        (new(0, 230), new(0, 1)),        // 9 GPS arrow
        (new(430, -200), new(1, 0)),     // 10 driving gear stick refused
        (new(260, -250), new(0, -1)),    // 11 fuel gauge
        (new(-310, -250), new(0, -1)),   // 12 seatbelt light switch
        (new(520, 300), new(0, 1)),      // 13 camera view buttons
        (new(430, -160), new(0, 1)),     // 14 driving gear stick, forward
        (new(-180, -250), new(-1, 0)),   // 15 speed indicator
        (new(-60, -250), new(0, -1)),    // 16 altimeter
        (new(600, 300), new(1, 0)),      // 17 camera 3 button
        (new(0, 200), new(-1, 0)),       // 18 GPS arrow, second part
        (new(200, 300), new(0, 1)),      // 19 distance-to-destination display
        (new(-200, 300), new(0, 1)),     // 20 altitude display
        (new(-440, -160), new(0, -1)),   // 21 joystick, pull down
        (new(-440, -160), new(1, 0)),    // 22 joystick, line up with the runway
    ];
}
