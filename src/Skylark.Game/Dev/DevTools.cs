using System.Globalization;
using System.Numerics;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Flight;
using Skylark.Game.World;

namespace Skylark.Game.Dev;

/// <summary>
/// The level designer's and tester's keys, only in runs started with --dev (they never touch the player's
/// progress: such runs keep their own data folder). F9 frees the camera from the plane and gives it back;
/// F5 flashes the scene as a lightning strike would; F6 cycles forcing the ground's level of detail; F7
/// removes the objects development scenes and tests put in; F10 shows the list of keys with the frame's
/// figures. Every press, tap and drag the pointer gives a widget is logged with the widget's path.
/// </summary>
public sealed class DevTools : Behaviour
{
    public const Key FreeCameraKey = Key.F9, OverlayKey = Key.F10, FlashKey = Key.F5, DetailKey = Key.F6, DeleteTestObjectsKey = Key.F7;

    public static readonly (Key Key, string Action)[] Keys =
    [
        (FreeCameraKey, "free camera (W A S D or arrows, Q / E down / up, Shift, wheel: speed;\n       right mouse button or right stick: look)"),
        (FlashKey, "flash the scene as lightning would"),
        (DetailKey, "cycle the ground's level of detail (auto, finest, each coarser)"),
        (DeleteTestObjectsKey, "remove test objects"),
        (OverlayKey, "this overlay on / off"),
    ];

    public FreeCamera? Free { get; private set; }
    public UiRoot? Overlay { get; private set; }

    // The cameras the free camera stood in for, to wake again when it goes.
    private readonly List<Camera> _replaced = [];
    private UiLabel? _figures;
    private readonly StringBuilder _text = new();
    private float _frameMs, _refresh;
    private UiSystem? _ui;

    /// <summary>Puts the development tools into the run; they survive scene loads.</summary>
    public static DevTools Install()
    {
        var obj = new GameObject("Dev Tools");
        Runtime.Current.DontDestroyOnLoad(obj);
        return obj.AddComponent<DevTools>();
    }

    protected override void Awake()
    {
        _ui = Runtime.Current.GetSystem<UiSystem>();
        if (_ui != null) _ui.PointerInteraction += LogInteraction;
        Log.Info("Development tools on: F10 lists their keys");
    }

    protected override void OnDestroy()
    {
        if (_ui != null) _ui.PointerInteraction -= LogInteraction;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(FreeCameraKey)) ToggleFreeCamera();
        if (Input.GetKeyDown(FlashKey)) Flash();
        if (Input.GetKeyDown(DetailKey)) CycleDetail();
        if (Input.GetKeyDown(DeleteTestObjectsKey)) DeleteTestObjects();
        if (Input.GetKeyDown(OverlayKey)) ToggleOverlay();
        _frameMs += (Time.UnscaledDeltaTime * 1000f - _frameMs) * 0.1f;
        if (Overlay != null && (_refresh -= Time.UnscaledDeltaTime) <= 0f)
        {
            _refresh = 0.25f;
            UpdateFigures();
        }
    }

    // ---------- free camera ----------

    public void ToggleFreeCamera()
    {
        if (Free != null)
        {
            Destroy(Free.GameObject);
            Free = null;
            foreach (var c in _replaced)
                if (c.Alive()) c.Enabled = true;
            _replaced.Clear();
            if (_ui != null) _ui.ShowOnly = null;
            Log.Info("Free camera off: the view is the game's again");
            return;
        }
        var main = Camera.Main;
        foreach (var c in Camera.AllCameras.ToList())
        {
            if (!c.IsActiveAndEnabled || c.Orthographic) continue;
            c.Enabled = false;
            _replaced.Add(c);
        }
        Free = FreeCamera.Create(main);
        // What is seen from outside is the scene, not the cockpit's panel; the figures stay if they are up.
        if (_ui != null) _ui.ShowOnly = Overlay ?? EmptyRoot();
        Log.Info("Free camera on");
    }

    private UiRoot? _empty;
    private UiRoot EmptyRoot()
    {
        if (_empty == null)
        {
            _empty = Ui.Root("Dev Nothing");
            Runtime.Current.DontDestroyOnLoad(_empty.GameObject);
        }
        return _empty;
    }

    // ---------- lightning, detail, test objects ----------

    public static bool Flash()
    {
        if (WeatherManager.Instance is not { } weather)
        {
            Log.Info("Flash: this scene has no weather to flash");
            return false;
        }
        weather.StartStrike(20f, 3f);
        Log.Info("Flash: a lightning strike's light on the scene");
        return true;
    }

    /// <summary>Auto, then the finest level, then each coarser one, then auto again; returns the level forced (-1 auto).</summary>
    public static int CycleDetail()
    {
        var terrains = Runtime.Current.FindComponents<TerrainDetail>();
        if (terrains.Count == 0) return -1;
        int levels = terrains.Max(t => t.LevelCount);
        int next = terrains[0].ForcedLevel + 1;
        if (next >= levels) next = -1;
        foreach (var t in terrains) t.ForcedLevel = next;
        Log.Info("Ground detail: " + DetailName(next));
        return next;
    }

    public static string DetailName(int level) => level switch { < 0 => "auto", 0 => "finest", _ => "level " + level };

    public static void DeleteTestObjects()
    {
        int n = TestObject.DestroyAll();
        Log.Info($"Removed {n} test object{(n == 1 ? "" : "s")}");
    }

    // ---------- click log ----------

    private static void LogInteraction(string what, GameObject target, Vector2 at) =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"UI {what}: {PathOf(target)} at ({at.X:0}, {at.Y:0})"));

    /// <summary>The object's place in the object tree: "UI Root/Logbook/Open brief".</summary>
    public static string PathOf(GameObject obj)
    {
        var names = new List<string>();
        for (var t = obj.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    // ---------- overlay ----------

    public void ToggleOverlay()
    {
        if (Overlay != null)
        {
            Destroy(Overlay.GameObject);
            Overlay = null;
            _figures = null;
            if (_ui != null && Free != null) _ui.ShowOnly = EmptyRoot();
            return;
        }
        Overlay = Ui.Root("Dev Overlay");
        Runtime.Current.DontDestroyOnLoad(Overlay.GameObject);
        var panel = Ui.Panel(Overlay, "Dev Panel", Vector2.Zero, new Vector2(600, 250), depth: 900);
        panel.Anchor = UiAnchor.TopRight;
        panel.AnchorOffset = new Vector2(-310, -190);
        Ui.Sprite(panel, "panel_flat", Vector2.Zero, new Vector2(600, 250), Color.FromHex("10161C").WithAlpha(0.82f), depth: 900, UiSpriteType.Sliced);
        _figures = Ui.Label(panel, "", new Vector2(-282, 0), 15f, Color.FromHex("E8F0F4"), depth: 901, TextAlignment.Left);
        _figures.Pivot = new Vector2(0f, 0.5f);
        if (_ui != null && Free != null) _ui.ShowOnly = Overlay;
        _refresh = 0f;
        UpdateFigures();
    }

    private void UpdateFigures()
    {
        if (_figures == null) return;
        var t = _text.Clear();
        var inv = CultureInfo.InvariantCulture;
        t.Append("[b]DEVELOPMENT[/b]\n");
        foreach (var (key, action) in Keys) t.Append("[FFC860]").Append(key).Append("[-]  ").Append(action).Append('\n');
        t.Append('\n');
        var render = Runtime.Current.GetSystem<RenderSystem>();
        t.Append(inv, $"frame {_frameMs:0.0} ms   draw calls {render?.RenderersDrawn ?? 0}   triangles {render?.TrianglesDrawn ?? 0}   UI quads {render?.OverlayQuadsDrawn ?? 0}\n");
        t.Append(inv, $"bodies {Physics.BodyCount}   ground detail {DetailName(Runtime.Current.FindComponents<TerrainDetail>().FirstOrDefault()?.ForcedLevel ?? -1)}   free camera {(Free != null ? "on" : "off")}\n");
        if (PlaneController.Instance is { } plane)
        {
            var p = plane.Transform.Position;
            var f = plane.Transform.Forward;
            float heading = (MathF.Atan2(f.X, f.Z) * 180f / MathF.PI + 360f) % 360f;
            t.Append(inv, $"plane ({p.X:0}, {p.Y:0}, {p.Z:0}) m   heading {heading:000}°");
        }
        else t.Append("no plane");
        _figures.Text = t.ToString();
    }
}
