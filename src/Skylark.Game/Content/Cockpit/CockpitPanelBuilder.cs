using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;

namespace Skylark.Game.Content.Cockpit;

/// <summary>What <see cref="CockpitPanelBuilder.Build"/> made: the panel, its managers and its parts by name.</summary>
public sealed class CockpitPanel
{
    /// <summary>The whole cockpit, hidden until a flight shows it.</summary>
    public required GameObject Root { get; init; }
    public required CockpitManager Manager { get; init; }
    public required CockpitSwitchManager Switches { get; init; }
    public required CockpitButtonManager Buttons { get; init; }
    public required CockpitLightManager Lights { get; init; }
    public required AltitudeReadout AltitudeReadout { get; init; }
    /// <summary>The digital altitude display's text.</summary>
    public required UiLabel AltitudeLabel { get; init; }
    /// <summary>The distance-to-destination display's text, written by the destination tracker.</summary>
    public required UiLabel DistanceLabel { get; init; }
    /// <summary>The two wiper blades (each turns about its right-hand end), the glass they sweep, and the wiper knob with its dial.</summary>
    public required List<GameObject> WiperBlades { get; init; }
    public required UiWidget WindscreenGlass { get; init; }
    public required UiWidget WiperKnob { get; init; }
    public required GameObject WiperDial { get; init; }

    internal Dictionary<string, CockpitSwitch> SwitchesByName { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, CockpitButton> ButtonsByName { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, IndicatorLight> LightsByName { get; } = new(StringComparer.Ordinal);

    public CockpitSwitch Switch(string name) => SwitchesByName[name];
    public CockpitButton Button(string name) => ButtonsByName[name];
    public IndicatorLight Light(string name) => LightsByName[name];
    public IEnumerable<string> SwitchNames => SwitchesByName.Keys;
    public IEnumerable<string> ButtonNames => ButtonsByName.Keys;
    public IEnumerable<string> LightNames => LightsByName.Keys;
}

/// <summary>
/// Builds the cockpit the way an editor would have placed it: a windscreen frame with its header (pause and help
/// keys, the altitude and distance displays, the compass, the camera keys) and, across the bottom of the screen,
/// the instrument panel: the switch bank (door, seatbelt sign, radio, chatter mute, engine starter, push-to-talk),
/// the warning lamps with their test switches, and six round gauges (speed, attitude, altitude, turn, pitch,
/// fuel). The lower-right corner is left free for the throttle quadrant and the gear handles. Everything sits
/// under one object that the cockpit manager shows and hides; the managers live on a separate object that stays
/// active. Depths 1 to 8 are the cockpit's, under every menu and message.
/// </summary>
public static class CockpitPanelBuilder
{
    public const int BaseDepth = 1;
    /// <summary>Height of the instrument panel (layout units from the bottom of the window).</summary>
    public const float PanelHeight = 232f;
    public const float HeaderHeight = 44f;
    /// <summary>The corner left for the levers: this wide from the right edge and this tall from the bottom.</summary>
    public static readonly Vector2 LeverCorner = new(280f, 300f);
    /// <summary>Where the wiper blades turn, on the glass (its centre is the windscreen's middle), and how long they are.</summary>
    public static readonly Vector2[] WiperPivots = [new(-30f, -214f), new(470f, -214f)];
    public const float WiperLength = 410f;

    public static readonly Color PanelColor = Color.FromHex("2E3339");
    public static readonly Color FrameColor = Color.FromHex("1A1D21");
    public static readonly Color Caption = Color.FromHex("D5D9DD");
    public static readonly Color LcdText = Color.FromHex("8CFFA8");

    private const int Back = BaseDepth, Inset = BaseDepth + 1, Base = BaseDepth + 2, Moving = BaseDepth + 3,
        Cover = BaseDepth + 4, Glass = BaseDepth + 5, Plate = BaseDepth + 6, Top = BaseDepth + 7;

    // The instrument row: gauge centres from the panel's centre line.
    private const float GaugeY = -16f, GaugeSpacing = 122f, GaugeShift = -6f;

    public static CockpitPanel Build(UiRoot root)
    {
        var b = new Builder(GaugeArt.Shared);
        var panel = Ui.Panel(root, "Cockpit Panel", Vector2.Zero, new Vector2(1280f, 720f), Back);

        b.Frame(panel);
        b.Wipers(panel);
        var altitude = b.Header(panel, out var distance);
        b.SwitchBank(panel);
        b.Instruments(panel);
        // From outside the plane the panel shrinks to its instruments and switches.
        panel.GameObject.AddComponent(new OutsideViewPanel { CockpitOnly = b.CockpitOnly, CompactOnly = b.CompactOnly, Shrunk = b.Shrunk });

        var managersObject = new GameObject("Cockpit");
        var lights = new CockpitLightManager { LightNames = [.. b.Lights.Keys], Lights = [.. b.Lights.Values] };
        var switches = new CockpitSwitchManager { SwitchNames = [.. b.Switches.Keys], Switches = [.. b.Switches.Values] };
        var buttons = new CockpitButtonManager { ButtonNames = [.. b.Buttons.Keys], Buttons = [.. b.Buttons.Values] };
        var manager = new CockpitManager
        {
            Cockpit = panel.GameObject,
            AltimeterLongNeedle = b.AltimeterLong,
            AltimeterShortNeedle = b.AltimeterShort,
            AttitudeDisplay = b.AttitudeDisc?.Transform,
            AttitudeTexture = b.AttitudeDisc,
            TurnCoordinatorBall = b.TurnBall,
            TurnCoordinatorPlane = b.TurnPlane,
            PitchNeedle = b.PitchNeedle,
            SpeedNeedle = b.SpeedNeedle,
            FuelNeedle = b.FuelNeedle,
            Compass = b.CompassCard,
            LowFuelIndicator = b.LowFuel,
        };
        managersObject.AddComponent(lights);
        managersObject.AddComponent(switches);
        managersObject.AddComponent(buttons);
        managersObject.AddComponent(manager);
        var readout = new AltitudeReadout { Label = altitude };
        altitude.GameObject.AddComponent(readout);

        panel.GameObject.SetActive(false);
        var result = new CockpitPanel
        {
            Root = panel.GameObject,
            Manager = manager,
            Switches = switches,
            Buttons = buttons,
            Lights = lights,
            AltitudeReadout = readout,
            AltitudeLabel = altitude,
            DistanceLabel = distance,
            WiperBlades = b.WiperBlades,
            WindscreenGlass = b.GlassArea!,
            WiperKnob = b.WiperKnob!,
            WiperDial = b.WiperDial!,
        };
        foreach (var (k, v) in b.Switches) result.SwitchesByName[k] = v;
        foreach (var (k, v) in b.Buttons) result.ButtonsByName[k] = v;
        foreach (var (k, v) in b.Lights) result.LightsByName[k] = v;
        return result;
    }

    private sealed class Builder(GaugeArt art)
    {
        public readonly Dictionary<string, CockpitSwitch> Switches = new(StringComparer.Ordinal);
        public readonly Dictionary<string, CockpitButton> Buttons = new(StringComparer.Ordinal);
        public readonly Dictionary<string, IndicatorLight> Lights = new(StringComparer.Ordinal);
        public Transform? AltimeterLong, AltimeterShort, TurnBall, TurnPlane, PitchNeedle, SpeedNeedle, FuelNeedle, CompassCard;
        public UiTexture? AttitudeDisc;
        public UiWidget? LowFuel;
        public readonly List<GameObject> WiperBlades = [];
        public UiWidget? GlassArea, WiperKnob;
        public GameObject? WiperDial;
        /// <summary>What the panel shows only from the seat, only from outside, and what shrinks from outside.</summary>
        public readonly List<UiWidget> CockpitOnly = [], CompactOnly = [], Shrunk = [];

        // ---------- building blocks ----------

        /// <summary>The panel's colour under a group seen from outside, with a rim; hidden from the seat.</summary>
        private static UiWidget Tray(UiPanel group, Vector2 centre, Vector2 size)
        {
            var tray = Ui.Panel(group, "Compact Tray", centre, size, Back);
            Ui.Sprite(tray, "panel_flat", Vector2.Zero, size, PanelColor.WithAlpha(0.96f), Back, UiSpriteType.Sliced).BorderScale = 0.5f;
            Ui.Sprite(tray, "frame", Vector2.Zero, size, FrameColor, Back, UiSpriteType.Sliced).BorderScale = 0.5f;
            tray.Visible = false;
            return tray;
        }

        private UiTexture Art(Component parent, string part, Vector2 position, int depth, Color? tint = null, float scale = 1f, string? name = null)
        {
            var t = Ui.Add<UiTexture>(parent, name ?? part, position, art.Size(part) * scale, depth);
            t.Texture = art.Texture;
            t.UvRect = art.Uv(part);
            t.Pivot = art.Pivot(part);
            if (tint is Color c) t.Color = c;
            return t;
        }

        /// <summary>A flat rectangle of colour (a one-pixel texture, so its edges stay sharp however far it stretches).</summary>
        private static UiTexture Solid(Component parent, string name, Vector2 position, Vector2 size, Color color, int depth)
        {
            var t = Ui.Add<UiTexture>(parent, name, position, size, depth);
            t.Texture = Texture2D.White;
            t.Color = color;
            return t;
        }

        private static UiLabel Label(Component parent, string text, Vector2 position, float size, Color color, int depth, TextAlignment align = TextAlignment.Center)
        {
            var l = Ui.Label(parent, text, position, size, color, depth, align);
            l.GameObject.Name = "Label " + text;
            return l;
        }

        private static UiPanel Group(Component parent, string name, UiAnchor anchor, Vector2 offset, Vector2 size)
        {
            var g = Ui.Panel(parent, name, Vector2.Zero, size, Back);
            g.Anchor = anchor;
            g.AnchorOffset = offset;
            return g;
        }

        /// <summary>An empty pivot; with <paramref name="mirrored"/> its children's turns read clockwise.</summary>
        private static Transform Pivot(Component parent, string name, Vector2 position, float turn = 0f, bool mirrored = false)
        {
            var o = new GameObject(name, parent.Transform) { Layer = Layers.UI };
            o.Transform.LocalPosition = new Vector3(position, 0f);
            o.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
            if (mirrored) o.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            return o.Transform;
        }

        /// <summary>
        /// A needle hub whose needles read clockwise from <paramref name="zero"/> (degrees clockwise from the top):
        /// the instruments turn their parts about an axis that points at the pilot.
        /// </summary>
        private static Transform Dial(Component parent, float zero) => Pivot(parent, "Needle Hub", Vector2.Zero, -zero, mirrored: true);

        private CockpitSwitch Switch(Component parent, string name, Vector2 position, string? caption, bool small = false)
        {
            var plate = Art(parent, small ? "switch_plate_small" : "switch_plate", position, Base, name: "Switch " + name);
            plate.AcceptsInput = true;
            // The lever is the first child: the part that moves. Up is on.
            var lever = Art(plate, "switch_lever", Vector2.Zero, Moving, scale: small ? 0.7f : 1f);
            lever.Transform.LocalEulerAngles = new Vector3(0f, 0f, 180f);
            var s = new CockpitSwitch
            {
                SwitchName = name,
                SwitchChild = true,
                OnRotation = Vector3.Zero,
                OffRotation = new Vector3(0f, 0f, 180f),
            };
            plate.GameObject.AddComponent(s);
            if (caption != null) Label(parent, caption, position + new Vector2(0f, -plate.Height * 0.5f - 9f), 12f, Caption, Base);
            Switches[name] = s;
            return s;
        }

        private CockpitButton Button(Component parent, string name, Vector2 position, Color cap, string capText, bool key, string? caption = null, float scale = 1f)
        {
            var bezel = Art(parent, key ? "key_bezel" : "button_bezel", position, Base, scale: scale, name: "Button " + name);
            bezel.AcceptsInput = true;
            // The cap is the first child: the part that goes in.
            var capWidget = Art(bezel, key ? "key_cap" : "button_cap", Vector2.Zero, Moving, cap, scale);
            if (capText.Length > 0)
            {
                var l = Label(capWidget, capText, Vector2.Zero, (key ? 15f : 13f) * scale, Color.White, Cover);
                l.Effect = UiLabelEffect.Shadow;
                l.EffectColor = new Color(0f, 0f, 0f, 0.5f);
            }
            var b = new CockpitButton { ButtonName = name, SwitchChild = true, PressOffset = new Vector3(0f, -3f, 0f) };
            bezel.GameObject.AddComponent(b);
            if (caption != null) Label(parent, caption, position + new Vector2(0f, -bezel.Height * 0.5f - 9f), 12f, Caption, Base);
            Buttons[name] = b;
            return b;
        }

        /// <summary>A round lamp: the lit lens (with its glow) under a dark one that hides it.</summary>
        private IndicatorLight Lamp(Component parent, string name, Vector2 position, Color color)
        {
            var lit = Art(parent, "lamp_lens", position, Moving, color, name: "Lamp " + name + " Lit");
            Ui.Sprite(lit, "glow", Vector2.Zero, new Vector2(58f, 58f), color.WithAlpha(0.55f), Inset);
            Art(parent, "lamp_housing", position, Base);
            var off = Art(parent, "lamp_lens", position, Cover, Dim(color), name: "Lamp " + name);
            return Light(name, off, lit);
        }

        /// <summary>The red of the warnings (fire); the others are amber cautions.</summary>
        public static readonly Color WarningRed = Color.FromHex("FF4030");

        /// <summary>
        /// A warning tile with its words: lit in its colour, dark grey while off. A lit red warning also says so in its
        /// words ("! FIRE !"), so that it stands apart from the amber cautions without telling red from amber.
        /// </summary>
        private IndicatorLight Tile(Component parent, string name, Vector2 position, string text, Color color)
        {
            var lit = Art(parent, "tile", position, Base, color, name: "Tile " + name + " Lit");
            Ui.Sprite(lit, "glow", Vector2.Zero, new Vector2(150f, 64f), color.WithAlpha(0.45f), Inset);
            Label(lit, "[b]" + LitTileText(text, color) + "[/b]", Vector2.Zero, 12f, Color.FromHex("241608"), Moving);
            var off = Art(parent, "tile", position, Moving, Color.FromHex("2A2E33"), name: "Tile " + name);
            Label(off, "[b]" + text + "[/b]", Vector2.Zero, 12f, Color.FromHex("80868C"), Cover);
            return Light(name, off, lit);
        }

        public static string LitTileText(string text, Color color) => color == WarningRed ? "! " + text + " !" : text;

        private IndicatorLight Light(string name, UiWidget off, UiWidget lit)
        {
            lit.Visible = false;
            var light = new IndicatorLight { OffFace = off, LitFace = lit };
            off.GameObject.AddComponent(light);
            Lights[name] = light;
            return light;
        }

        private static Color Dim(Color c) => new(0.18f + c.R * 0.22f, 0.18f + c.G * 0.22f, 0.18f + c.B * 0.22f);

        private UiPanel Gauge(Component parent, string name, float column, string? dial)
        {
            var g = Ui.Panel(parent, name, new Vector2(GaugeShift + column * GaugeSpacing, GaugeY), new Vector2(GaugeArt.PlateSize, GaugeArt.PlateSize), Base);
            if (dial != null) Art(g, dial, Vector2.Zero, Base);
            Art(g, "glass", Vector2.Zero, Glass);
            Art(g, "plate", Vector2.Zero, Plate);
            return g;
        }

        private Transform Needle(Transform hub, string part) => Art(hub, part, Vector2.Zero, Moving).Transform;

        private void HubCap(Component gauge) => Art(gauge, "hub", Vector2.Zero, Cover);

        // ---------- the windscreen frame ----------

        public void Frame(UiPanel panel)
        {
            // Pillars either side, leaning in towards the roof; long enough for any window shape.
            var left = Solid(panel, "Left Pillar", Vector2.Zero, new Vector2(38f, 1500f), FrameColor, Back);
            left.Anchor = UiAnchor.Left;
            left.AnchorOffset = new Vector2(22f, 0f);
            left.Transform.LocalEulerAngles = new Vector3(0f, 0f, -7f);
            var right = Solid(panel, "Right Pillar", Vector2.Zero, new Vector2(38f, 1500f), FrameColor, Back);
            right.Anchor = UiAnchor.Right;
            right.AnchorOffset = new Vector2(-22f, 0f);
            right.Transform.LocalEulerAngles = new Vector3(0f, 0f, 7f);

            // The header along the top of the windscreen, with a soft shadow on the glass below it.
            var header = Group(panel, "Windscreen Header", UiAnchor.Top, new Vector2(0f, -HeaderHeight * 0.5f), new Vector2(3600f, HeaderHeight));
            Solid(header, "Header", Vector2.Zero, new Vector2(3600f, HeaderHeight), FrameColor, Inset);
            Solid(header, "Header Edge", new Vector2(0f, -HeaderHeight * 0.5f + 1f), new Vector2(3600f, 2f), Color.FromHex("3A4047"), Inset);
            Art(header, "shade", new Vector2(0f, -HeaderHeight * 0.5f - 8f), Back).Size = new Vector2(3600f, 16f);

            // The panel's face and the coaming along its top edge.
            var face = Group(panel, "Panel Face", UiAnchor.Bottom, new Vector2(0f, PanelHeight * 0.5f), new Vector2(3600f, PanelHeight));
            Solid(face, "Face", Vector2.Zero, new Vector2(3600f, PanelHeight), PanelColor, Back);
            Solid(face, "Coaming", new Vector2(0f, PanelHeight * 0.5f - 9f), new Vector2(3600f, 18f), FrameColor, Inset);
            Solid(face, "Coaming Edge", new Vector2(0f, PanelHeight * 0.5f - 18.5f), new Vector2(3600f, 1.5f), Color.FromHex("4A525B"), Inset);
            Art(face, "shade", new Vector2(0f, PanelHeight * 0.5f - 26f), Inset).Size = new Vector2(3600f, 14f);
            CockpitOnly.Add(face);
        }

        // ---------- the wipers ----------

        /// <summary>The glass between the header and the panel, and two blades resting along the coaming, pointing left.</summary>
        public void Wipers(UiPanel panel)
        {
            float glassHeight = 720f - PanelHeight - HeaderHeight;
            var glass = Group(panel, "Windscreen Glass", UiAnchor.Bottom, new Vector2(0f, PanelHeight + glassHeight * 0.5f), new Vector2(1280f, glassHeight));
            GlassArea = glass;
            foreach (var pivot in WiperPivots)
            {
                var blade = Ui.Add<UiTexture>(glass, "Wiper Blade", pivot, new Vector2(WiperLength, 18f), Inset);
                blade.Texture = BladeTexture.Value;
                blade.Pivot = new Vector2(0.97f, 0.5f);
                WiperBlades.Add(blade.GameObject);
            }

            // The knob in the header: a quarter turn from parked to intermittent.
            var knob = Group(panel, "Wiper Switch", UiAnchor.TopLeft, new Vector2(196f, -HeaderHeight * 0.5f), new Vector2(60f, HeaderHeight));
            var bezel = Art(knob, "key_bezel", new Vector2(-10f, 0f), Base, scale: 0.85f, name: "Wiper Knob");
            bezel.AcceptsInput = true;
            WiperKnob = bezel;
            WiperDial = Art(bezel, "switch_lever", Vector2.Zero, Moving, scale: 0.55f, name: "Wiper Dial").GameObject;
            Label(knob, "WIPE", new Vector2(22f, 0f), 10f, Caption, Base);
        }

        /// <summary>A wiper: a dark arm from the pivot (the right end) with the rubber blade along its outer three quarters.</summary>
        private static readonly Lazy<Texture2D> BladeTexture = new(() =>
        {
            const int w = 256, h = 12;
            var t = new Texture2D(w, h, "wiper blade") { Wrap = TextureWrap.Clamp };
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    float arm = PaintedShapes.Cover(PaintedShapes.Segment(p, new Vector2(4f, 4f), new Vector2(w - 6f, 6f), 1.4f));
                    float rubber = PaintedShapes.Cover(PaintedShapes.RoundBox(p, new Vector2(w * 0.4f, 7.5f), new Vector2(w * 0.38f, 2.2f), 1.5f));
                    float hub = PaintedShapes.Cover(PaintedShapes.Circle(p, new Vector2(w - 6f, 6f), 4.5f));
                    var c = PaintedShapes.Over(new Color(0.05f, 0.05f, 0.06f, rubber), PaintedShapes.Over(new Color(0.2f, 0.21f, 0.23f, Math.Max(arm, hub)), Color.Clear));
                    t.SetPixel(x, h - 1 - y, c);
                }
            t.Apply();
            return t;
        });

        // ---------- the header ----------

        public UiLabel Header(UiPanel panel, out UiLabel distance)
        {
            var keysLeft = Group(panel, "Header Keys", UiAnchor.TopLeft, new Vector2(96f, -HeaderHeight * 0.5f), new Vector2(120f, HeaderHeight));
            Button(keysLeft, "Pause", new Vector2(-28f, 0f), Color.FromHex("56657A"), "II", key: true, scale: 0.85f);
            Button(keysLeft, "Help", new Vector2(28f, 0f), Color.FromHex("56657A"), "?", key: true, scale: 0.85f);

            var altitude = Display(panel, "Altitude Display", new Vector2(-236f, -HeaderHeight * 0.5f), "ALT");
            distance = Display(panel, "Distance Display", new Vector2(236f, -HeaderHeight * 0.5f), "DIST");

            // The compass hangs from the middle of the header.
            var compass = Group(panel, "Compass", UiAnchor.Top, new Vector2(0f, -42f), new Vector2(92f, 92f));
            CompassCard = Art(compass, "compass_card", Vector2.Zero, Base).Transform;
            Art(compass, "compass_housing", Vector2.Zero, Cover);

            var cameras = Group(panel, "Camera Keys", UiAnchor.TopRight, new Vector2(-100f, -HeaderHeight * 0.5f), new Vector2(170f, HeaderHeight));
            for (int i = 1; i <= 3; i++)
                Button(cameras, "SwitchCam" + i, new Vector2((i - 2) * 54f, 0f), Color.FromHex("3E6E9E"), i.ToString(System.Globalization.CultureInfo.InvariantCulture), key: true, scale: 0.85f);
            return altitude;
        }

        private static UiLabel Display(UiPanel panel, string name, Vector2 offset, string caption)
        {
            var g = Group(panel, name, UiAnchor.Top, offset, new Vector2(200f, 32f));
            Ui.Sprite(g, "panel_flat", Vector2.Zero, new Vector2(200f, 32f), Color.FromHex("0A130E"), Base, UiSpriteType.Sliced).BorderScale = 0.35f;
            Ui.Sprite(g, "frame", Vector2.Zero, new Vector2(202f, 34f), Color.FromHex("505861"), Moving, UiSpriteType.Sliced).BorderScale = 0.35f;
            Label(g, caption, new Vector2(-78f, 0f), 12f, LcdText.WithAlpha(0.55f), Moving);
            var value = Label(g, "", new Vector2(18f, 0f), 20f, LcdText, Moving);
            value.GameObject.Name = name + " Text";
            return value;
        }

        // ---------- the switch bank ----------

        public void SwitchBank(UiPanel panel)
        {
            var bank = Group(panel, "Switch Bank", UiAnchor.BottomLeft, new Vector2(136f, PanelHeight * 0.5f), new Vector2(256f, PanelHeight));
            Shrunk.Add(bank);
            CompactOnly.Add(Tray(bank, new Vector2(0f, -4f), new Vector2(272f, 224f)));
            Ui.Sprite(bank, "panel_flat", new Vector2(0f, -8f), new Vector2(258f, 196f), Color.FromHex("373D44"), Inset, UiSpriteType.Sliced).BorderScale = 0.5f;

            (string Name, string Caption, Color? Lamp)[] row =
            [
                ("door", "DOOR", Color.FromHex("45E07A")),
                ("seatbelts", "BELTS", Color.FromHex("FFC13B")),
                ("coms", "COMS", Color.FromHex("4FC8FF")),
                ("chatterToggle", "MUTE", null),
            ];
            for (int i = 0; i < row.Length; i++)
            {
                float x = -96f + i * 64f;
                Switch(bank, row[i].Name, new Vector2(x, 26f), row[i].Caption);
                if (row[i].Lamp is Color c) Lamp(bank, row[i].Name, new Vector2(x, 72f), c);
            }
            Button(bank, "EngineToggle", new Vector2(-64f, -62f), Color.FromHex("D8382B"), "", key: false, caption: "ENGINE");
            // Lit while the engine runs: the button itself looks the same either way.
            Lamp(bank, CockpitManager.EngineLamp, new Vector2(-6f, -40f), Color.FromHex("45E07A"));
            Button(bank, "coms", new Vector2(52f, -62f), Color.FromHex("4A525B"), "TALK", key: false, caption: "RADIO", scale: 0.8f);
        }

        // ---------- the instruments ----------

        public void Instruments(UiPanel panel)
        {
            var row = Group(panel, "Instruments", UiAnchor.Bottom, new Vector2(0f, PanelHeight * 0.5f), new Vector2(740f, PanelHeight));
            Shrunk.Add(row);
            CompactOnly.Add(Tray(row, new Vector2(GaugeShift, -4f), new Vector2(752f, 224f)));

            // Warning lamps along the top, each with its test switch.
            (string Name, string Text, Color Color)[] warnings =
            [
                ("lowalt", "LOW ALT", Color.FromHex("FFB020")),
                ("highalt", "CABIN PRESS", Color.FromHex("FFB020")),
                ("firewarn", "FIRE", WarningRed),
                ("engfire", "ENG FIRE", WarningRed),
                ("batttemp", "BATT TEMP", Color.FromHex("FFB020")),
            ];
            for (int i = 0; i < warnings.Length; i++)
            {
                float x = GaugeShift + (i - 2) * 120f;
                Tile(row, warnings[i].Name, new Vector2(x - 11f, 78f), warnings[i].Text, warnings[i].Color);
                Switch(row, warnings[i].Name, new Vector2(x + 46f, 78f), null, small: true);
            }

            var speed = Gauge(row, "Speed Gauge", -2.5f, "dial_speed");
            // The stall lamp sits in the speed dial, under the needle, where the eye already is when slowing down.
            var stallLit = Art(speed, "tile", new Vector2(0f, -37f), Moving, Color.FromHex("FF4030"), scale: 0.36f, name: "Tile stall Lit");
            Label(stallLit, "[b]STALL[/b]", Vector2.Zero, 7f, Color.FromHex("241608"), Moving);
            var stallOff = Art(speed, "tile", new Vector2(0f, -37f), Moving, Color.FromHex("2A2E33"), scale: 0.36f, name: "Tile stall");
            Label(stallOff, "[b]STALL[/b]", Vector2.Zero, 7f, Color.FromHex("80868C"), Cover);
            Light("stall", stallOff, stallLit);
            SpeedNeedle = Needle(Dial(speed, GaugeArt.SpeedZero), "needle_long");
            HubCap(speed);

            // The attitude display's picture turns and scrolls behind a fixed aircraft symbol, cut to the window.
            var attitude = Gauge(row, "Attitude Display", -1.5f, null);
            var window = Ui.Panel(attitude, "Attitude Window", Vector2.Zero, new Vector2(110f, 110f), Base);
            window.Clip = true;
            var disc = Ui.Add<UiTexture>(window, "Attitude Picture", Vector2.Zero, new Vector2(110f, 110f), Base);
            disc.Texture = art.Attitude;
            disc.UvRect = GaugeArt.AttitudeWindow;
            AttitudeDisc = disc;
            Art(attitude, "attitude_overlay", Vector2.Zero, Moving);

            var altimeter = Gauge(row, "Altimeter", -0.5f, "dial_altitude");
            var altHub = Dial(altimeter, 0f);
            AltimeterShort = Needle(altHub, "needle_short");
            AltimeterLong = Needle(altHub, "needle_long");
            HubCap(altimeter);

            var turn = Gauge(row, "Turn Coordinator", 0.5f, "dial_turn");
            var ballArm = Pivot(Dial(turn, 0f), "Slip Ball Arm", Vector2.Zero);
            Art(ballArm, "ball", new Vector2(0f, -30f), Moving);
            TurnBall = ballArm;
            TurnPlane = Needle(Dial(turn, 0f), "turn_plane");

            var pitch = Gauge(row, "Pitch Gauge", 1.5f, "dial_pitch");
            PitchNeedle = Needle(Dial(pitch, GaugeArt.PitchZero), "needle_long");
            HubCap(pitch);

            var fuel = Gauge(row, "Fuel Gauge", 2.5f, "dial_fuel");
            var lamp = Art(fuel, "tile", new Vector2(0f, -25f), Moving, Color.FromHex("3A2A22"), scale: 0.42f, name: "Low Fuel Indicator");
            Label(lamp, "[b]LOW FUEL[/b]", Vector2.Zero, 7.5f, Color.White.WithAlpha(0.85f), Cover);
            LowFuel = lamp;
            FuelNeedle = Needle(Dial(fuel, 0f), "needle_mid");
            HubCap(fuel);
        }
    }
}
