/*
 * Creates one panel holding three draggable levers, a separate joystick panel and a hidden key
 * list, then gathers the input components on one holder object. Build runs the steps in order:
 * each lever helper draws its housing, attaches its lever component to that housing, and stores
 * the labels or sprites that change in flight in a shared CockpitControlsDisplay. That display is
 * attached only after the helpers have filled it. Positions inside a housing are measured from its
 * centre, and the same rest and travel numbers place both the drawing and the lever, so they must
 * change together.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;

namespace Skylark.Game.Content.Cockpit;

/// <summary>
/// Builds the player's flight controls: the control input with the desktop's keys and tilt; the lever console
/// in the bottom-right corner (the throttle quadrant, the landing-gear stick with its wheel knob and the
/// driving-gear stick); the on-screen joystick in the bottom-left corner; and the list of keys.
/// </summary>
public static class CockpitControlsBuilder
{
    /// <summary>What the builder made, for the scene to wire up.</summary>
    public sealed record Parts(GameObject Holder, UiPanel Levers, ThrottleLever Throttle, LandingGearLever LandingGear,
        DrivingGearLever DrivingGear, OnScreenJoystick Joystick, GameObject JoystickOverlay, KeyOverlay KeyOverlay);

    /// <summary>Drawing depth of the lever console: over the cockpit panel, under the menus and the message lines.</summary>
    public const int Depth = 32;
    /// <summary>
    /// Has to stay above the console's topmost layer: the knobs sit at Depth + 4 = 36, while the
    /// list starts at 70 with its text at 71.
    /// </summary>
    public const int KeyOverlayDepth = 70;

    // The console, in layout units from the window's bottom-right corner (it stays in that corner on every shape of window).
    public static readonly Vector2 ThrottleCentre = new(-47f, 128f);
    /// <summary>
    /// Around its centre this spans x -86 to -8 and y 14 to 242, which leaves 6 units to the gear
    /// housings, whose right edge is at x -92.
    /// </summary>
    public static readonly Vector2 ThrottleSize = new(78f, 228f);
    /// <summary>The grip's travel: three quarters of the quadrant's height, so that it stays under the pointer while dragged.</summary>
    public const float ThrottleTravel = 171f;
    /// <summary>
    /// With a height of 156 the top edge comes to 164 + 78 = 242, level with the top of the
    /// throttle quadrant.
    /// </summary>
    public static readonly Vector2 LandingGearCentre = new(-139f, 164f);
    public static readonly Vector2 LandingGearSize = new(94f, 156f);
    /// <summary>
    /// From its rest at -44 the knob's centre rises to 34, so the 46-unit wheel reaches 57 and
    /// stays under the title at 65.
    /// </summary>
    public const float LandingGearTravel = 78f;
    public static readonly Vector2 DrivingGearCentre = new(-139f, 48f);
    /// <summary>
    /// The top edge is at 48 + 36 = 84, just below the landing-gear housing, which starts at 86;
    /// making either one taller would make them overlap.
    /// </summary>
    public static readonly Vector2 DrivingGearSize = new(94f, 72f);
    public const float DrivingGearTravel = 50f;
    /// <summary>The joystick's centre, in layout units from the window's bottom-left corner.</summary>
    public static readonly Vector2 JoystickCentre = new(170f, 330f);
    /// <summary>
    /// Around its centre at height 330 this covers 246 to 414, which keeps it above the 232-unit
    /// instrument panel. BuildJoystick repeats 236 by 168 as literals for the drawn pad, so the two
    /// have to be changed together.
    /// </summary>
    public static readonly Vector2 JoystickSize = new(236f, 168f);
    /// <summary>The lever console in the bottom-right corner.</summary>
    public static readonly Vector2 LeversSize = new(192f, 292f);

    private static readonly Color ConsoleFace = Color.FromHex("161B22");
    /// <summary>
    /// Shared with the key list, as are Marking and CaptionColour, so changing one of these
    /// recolours that list as well as the console.
    /// </summary>
    private static readonly Color ConsoleRim = Color.FromHex("3C4654");
    private static readonly Color HousingFace = Color.FromHex("262D36");
    private static readonly Color HousingRim = Color.FromHex("4A5666");
    private static readonly Color Groove = Color.FromHex("07090C");
    private static readonly Color Marking = Color.FromHex("C9D1DA");
    private static readonly Color CaptionColour = Color.FromHex("8D98A5");
    private static readonly Color ThrottleGreen = Color.FromHex("47C58A");
    private static readonly Color ApproachGreen = Color.FromHex("35B24C");
    private static readonly Color LockAmber = Color.FromHex("F0A43A");

    /// <summary>
    /// Makes everything under the given root and returns the references. The levers are already
    /// attached to their housings when their helpers return, but the joystick comes back unattached
    /// and is added to the holder here.
    /// </summary>
    public static Parts Build(UiRoot root)
    {
        // Held until the method returns, so all the objects and components below are created
        // inside one construction scope; keep it as the first statement.
        using var construction = Runtime.Current.BeginConstruction();

        var levers = Ui.Panel(root, "Cockpit Levers", Vector2.Zero, LeversSize, Depth);
        // The pivot is the panel's bottom-right corner, matching the anchor, so children use
        // negative x to go left and positive y to go up. The console at (-97, 146) therefore
        // covers x -190 to -4 and y 4 to 288.
        levers.Pivot = new Vector2(1f, 0f);
        levers.Anchor = UiAnchor.BottomRight;
        var console = Ui.Sprite(levers, "panel", new Vector2(-97f, 146f), new Vector2(186f, 284f), ConsoleFace, Depth, UiSpriteType.Sliced);
        console.GameObject.Name = "Lever Console";
        Ui.Sprite(levers, "frame", new Vector2(-97f, 146f), new Vector2(186f, 284f), ConsoleRim, Depth, UiSpriteType.Sliced);

        // Created before the levers because the throttle and gear helpers write their labels and
        // sprites into it.
        var display = new CockpitControlsDisplay { Levers = levers };
        var throttle = BuildThrottle(levers, display);
        var landing = BuildLandingGear(levers, display);
        var driving = BuildDrivingGear(levers, display);
        var (overlay, joystick) = BuildJoystick(root);
        display.JoystickOverlay = overlay;
        var keyOverlay = BuildKeyOverlay(root);

        // The tilt and the keys run before the control input reads them, in the same frame.
        var holder = new GameObject("Cockpit Controls");
        holder.AddComponent<DesktopTilt>();
        holder.AddComponent<CockpitKeys>();
        holder.AddComponent<ControlInput>();
        holder.AddComponent(joystick);
        holder.AddComponent(display);
        return new Parts(holder, levers, throttle, landing, driving, joystick, overlay, keyOverlay);
    }

    /// <summary>
    /// The face accepts input and later serves as the lever's HitArea, so the whole housing is the
    /// hit area and not just the grip. The rim is a child of the face and moves with it.
    /// </summary>
    private static UiSprite Housing(UiPanel levers, string name, Vector2 centre, Vector2 size)
    {
        var face = Ui.Sprite(levers, "panel_flat", centre, size, HousingFace, Depth + 1, UiSpriteType.Sliced);
        face.GameObject.Name = name;
        face.AcceptsInput = true;
        Ui.Sprite(face, "frame", Vector2.Zero, size, HousingRim.WithAlpha(0.85f), Depth + 1, UiSpriteType.Sliced);
        return face;
    }

    private static UiLabel Caption(Component parent, string text, Vector2 at, float size, Color colour, int depth)
    {
        var l = Ui.Label(parent, text, at, size, colour, depth);
        return l;
    }

    private static ThrottleLever BuildThrottle(UiPanel levers, CockpitControlsDisplay display)
    {
        var face = Housing(levers, "Throttle Quadrant", ThrottleCentre, ThrottleSize);
        // With a height of 228 the grip rests at -114 + 36 = -78, the middle of its travel is 7.5
        // and the top is 93. The 34-unit grip then stays within the housing's edges at both ends.
        float rest = -ThrottleSize.Y / 2f + 36f, mid = rest + ThrottleTravel / 2f;

        Ui.Sprite(face, "panel_flat", new Vector2(0f, mid), new Vector2(14f, ThrottleTravel + 14f), Groove, Depth + 2, UiSpriteType.Sliced);
        // Has the same length and centre as the grip's travel, so a fill of 0.5 ends at 7.5, just
        // where the grip's centre stands at half throttle. It starts at zero to match the resting
        // grip.
        var fill = Ui.Sprite(face, "white", new Vector2(0f, mid), new Vector2(6f, ThrottleTravel), ThrottleGreen.WithAlpha(0.9f), Depth + 3);
        fill.Type = UiSpriteType.Filled;
        fill.FillDirection = UiFillDirection.Vertical;
        fill.FillAmount = 0f;
        // Five marks, one per quarter: y -78, -35.25, 7.5, 50.25 and 93. Even ones are 12 wide and
        // odd ones 7, and subtracting half the width keeps their outer ends in line at 33 from the
        // centre.
        for (int k = 0; k <= 4; k++)
        {
            float y = rest + ThrottleTravel * k / 4f;
            float w = k % 2 == 0 ? 12f : 7f;
            foreach (float side in (float[])[-1f, 1f])
                Ui.Sprite(face, "white", new Vector2(side * (33f - w / 2f), y), new Vector2(w, 2f), Marking.WithAlpha(0.75f), Depth + 2);
        }
        // The approach band, as on the speedometer's green arc: where the lever sits for the descent to a runway.
        float bandFrom = rest + ThrottleTravel * PlaneController.ApproachOutputLow, bandTo = rest + ThrottleTravel * PlaneController.ApproachOutputHigh;
        // Drawn on both sides at 34 to 38 from the centre, outside the marks and just inside the
        // housing's edge at 39. The heights come from PlaneController's limits, so the band
        // follows when those change.
        foreach (float side in (float[])[-1f, 1f])
        {
            var band = Ui.Sprite(face, "white", new Vector2(side * 36f, (bandFrom + bandTo) / 2f), new Vector2(4f, bandTo - bandFrom), ApproachGreen, Depth + 2);
            band.GameObject.Name = "Approach Band";
        }
        Caption(face, "[b]THROTTLE[/b]", new Vector2(0f, -ThrottleSize.Y / 2f + 13f), 12f, CaptionColour, Depth + 2);
        // A child of the console panel, not of the housing, hence the added ThrottleCentre: it
        // stands at y 259, above the housing's top edge at 242. The lock beside it is placed the
        // same way.
        var readout = Caption(levers, "[b]0%[/b]", ThrottleCentre + new Vector2(8f, ThrottleSize.Y / 2f + 17f), 17f, Color.White, Depth + 2);
        var plate = Ui.Sprite(levers, "lock", ThrottleCentre + new Vector2(-26f, ThrottleSize.Y / 2f + 17f), new Vector2(18f, 18f), LockAmber, Depth + 2);
        plate.GameObject.Name = "Throttle Lock";

        var grip = Ui.Add<UiTexture>(face, "Throttle Grip", new Vector2(0f, rest), new Vector2(68f, 34f), Depth + 4);
        grip.Texture = LeverArt.ThrottleGripTexture;

        // LeverRest repeats the position the grip was created at, in the housing's own
        // coordinates; if they differed, the drawn start and the lever's rest would disagree.
        var lever = new ThrottleLever { HitArea = face, LeverObject = grip.Transform, LeverRest = new Vector3(0f, rest, 0f), LeverTravelLength = ThrottleTravel };
        face.GameObject.AddComponent(lever);
        display.ThrottleFill = fill;
        display.ThrottleReadout = readout;
        display.ThrottleLock = plate;
        return lever;
    }

    private static LandingGearLever BuildLandingGear(UiPanel levers, CockpitControlsDisplay display)
    {
        var face = Housing(levers, "Landing Gear Stick", LandingGearCentre, LandingGearSize);
        // The rest is -78 + 34 = -44 and the top is 34. The slot sits left of centre to leave room
        // for the words, with DOWN beside the rest and UP beside the top.
        float x = -19f, rest = -LandingGearSize.Y / 2f + 34f, top = rest + LandingGearTravel;
        Ui.Sprite(face, "panel_flat", new Vector2(x, (rest + top) / 2f), new Vector2(12f, LandingGearTravel + 12f), Groove, Depth + 2, UiSpriteType.Sliced);
        display.GearUpLabel = Caption(face, "[b]UP[/b]", new Vector2(24f, top), 13f, CaptionColour, Depth + 2);
        display.GearDownLabel = Caption(face, "[b]DOWN[/b]", new Vector2(24f, rest), 13f, CaptionColour, Depth + 2);
        Caption(face, "[b]LANDING GEAR[/b]", new Vector2(0f, LandingGearSize.Y / 2f - 13f), 9.5f, CaptionColour, Depth + 2);

        var knob = Ui.Add<UiTexture>(face, "Gear Wheel Knob", new Vector2(x, rest), new Vector2(46f, 46f), Depth + 4);
        knob.Texture = LeverArt.GearWheelTexture;
        var lever = new LandingGearLever { HitArea = face, LeverObject = knob.Transform, LeverRest = new Vector3(x, rest, 0f), LeverTravelLength = LandingGearTravel };
        face.GameObject.AddComponent(lever);
        return lever;
    }

    /// <summary>
    /// The only lever laid out sideways: the groove's length lies along x, and the travel is
    /// measured from the left end.
    /// </summary>
    private static DrivingGearLever BuildDrivingGear(UiPanel levers, CockpitControlsDisplay display)
    {
        var face = Housing(levers, "Driving Gear Stick", DrivingGearCentre, DrivingGearSize);
        // The knob starts at x -25 under FWD, and the negated rest, 25, puts REV at the other end
        // of the 50-unit travel.
        float y = 2f, rest = -DrivingGearTravel / 2f;
        Ui.Sprite(face, "panel_flat", new Vector2(0f, y), new Vector2(DrivingGearTravel + 12f, 12f), Groove, Depth + 2, UiSpriteType.Sliced);
        display.ForwardLabel = Caption(face, "[b]FWD[/b]", new Vector2(rest, -25f), 11f, CaptionColour, Depth + 2);
        display.ReverseLabel = Caption(face, "[b]REV[/b]", new Vector2(-rest, -25f), 11f, CaptionColour, Depth + 2);
        Caption(face, "[b]DRIVING GEAR[/b]", new Vector2(0f, DrivingGearSize.Y / 2f - 11f), 9.5f, CaptionColour, Depth + 2);

        var knob = Ui.Add<UiTexture>(face, "Gear Ball Knob", new Vector2(rest, y), new Vector2(30f, 30f), Depth + 4);
        knob.Texture = LeverArt.GearBallTexture;
        var lever = new DrivingGearLever { HitArea = face, LeverObject = knob.Transform, LeverRest = new Vector3(rest, y, 0f), LeverTravelLength = DrivingGearTravel };
        face.GameObject.AddComponent(lever);
        return lever;
    }

    /// <summary>
    /// The returned overlay is the object to show or hide; the joystick component is not attached
    /// to it.
    /// </summary>
    private static (GameObject Overlay, OnScreenJoystick Joystick) BuildJoystick(UiRoot root)
    {
        var overlay = Ui.Panel(root, "Joystick Overlay", Vector2.Zero, JoystickSize, Depth);
        overlay.Anchor = UiAnchor.BottomLeft;
        overlay.AnchorOffset = JoystickCentre;
        // The area takes the drags; the base and the stick are drawn inside it, each with its own alpha for the fade.
        var area = Ui.Add<UiWidget>(overlay, "Joystick Area", Vector2.Zero, JoystickSize, Depth);
        area.AcceptsInput = true;
        var pad = Ui.Sprite(area, "panel_flat", Vector2.Zero, new Vector2(236f, 168f), Color.FromHex("1A212B").WithAlpha(0.55f), Depth, UiSpriteType.Sliced);
        pad.GameObject.Name = "Joystick Base";
        Ui.Sprite(pad, "frame", Vector2.Zero, new Vector2(236f, 168f), Color.White.WithAlpha(0.55f), Depth, UiSpriteType.Sliced);
        Ui.Sprite(pad, "white", Vector2.Zero, new Vector2(150f, 2f), Color.White.WithAlpha(0.4f), Depth + 1);
        Ui.Sprite(pad, "white", Vector2.Zero, new Vector2(2f, 100f), Color.White.WithAlpha(0.4f), Depth + 1);
        Ui.Sprite(pad, "ring", Vector2.Zero, new Vector2(30f, 30f), Color.White.WithAlpha(0.5f), Depth + 1);

        var knob = Ui.Add<UiTexture>(area, "Joystick Stick", Vector2.Zero, new Vector2(80f, 80f), Depth + 2);
        knob.Texture = LeverArt.JoystickTopTexture;

        // The component will live on the holder, away from the widget that is dragged, so these
        // two event subscriptions are its link to the pointer.
        var joystick = new OnScreenJoystick { JoystickObject = knob.GameObject };
        area.Dragged += joystick.OnDrag;
        area.DragEnded += joystick.OnDragEnd;
        overlay.GameObject.AddComponent(new JoystickHint { JoystickBG = pad, JoystickButton = knob });
        return (overlay.GameObject, joystick);
    }

    private static KeyOverlay BuildKeyOverlay(UiRoot root)
    {
        var bindings = CockpitKeys.Bindings;
        // Each binding adds 23 units and the 130 covers the title, headings and closing line. Ten
        // bindings give a height of 360 and a top of 180, with rows from 80 down to -127 and the
        // closing line at -160.
        float rowHeight = 23f, height = bindings.Count * rowHeight + 130f;
        var panel = Ui.Panel(root, "Key Overlay", Vector2.Zero, new Vector2(860f, height), KeyOverlayDepth);
        Ui.Sprite(panel, "shadow", new Vector2(0f, -8f), new Vector2(920f, height + 60f), new Color(0f, 0f, 0f, 0.5f), KeyOverlayDepth, UiSpriteType.Sliced);
        Ui.Sprite(panel, "panel_flat", Vector2.Zero, new Vector2(860f, height), Color.FromHex("121821").WithAlpha(0.94f), KeyOverlayDepth, UiSpriteType.Sliced);
        Ui.Sprite(panel, "frame", Vector2.Zero, new Vector2(860f, height), ConsoleRim, KeyOverlayDepth, UiSpriteType.Sliced);

        float top = height / 2f;
        Ui.Label(panel, "[b]COCKPIT KEYS[/b]", new Vector2(0f, top - 34f), 24f, Color.White, KeyOverlayDepth + 1);
        // Left edges of the columns. The action column runs from -390 to at most 24 with its 414
        // width limit, which leaves 16 units before the keys at 40.
        float[] columns = [-390f, 40f, 240f];
        string[] heads = ["", "KEYBOARD", "GAMEPAD"];
        // Starts at 1 because the action column has no heading.
        for (int c = 1; c < columns.Length; c++) Cell(panel, "[b]" + heads[c] + "[/b]", columns[c], top - 72f, 14f, CaptionColour);
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            float y = top - 100f - i * rowHeight;
            // The update functions below keep only the command and look its binding up again on
            // each call, since the row's own text would stay as it was at build time.
            var command = b.Command;
            // An action too long for its column (it would run into the keys) gets the controls list's short name.
            var action = Cell(panel, b.Action, columns[0], y, 17f, Color.White)!;
            // The width is known only once the label exists, so the full name is laid out first
            // and replaced if it is too wide. An empty action would yield no label at all, so each
            // binding needs a name.
            if (action.Layout.Width > KeyOverlayActionWidth) action.Text = CockpitKeys.ShortName(command);
            // The keys follow the bindings as the player changes them.
            Cell(panel, b.KeysText, columns[1], y, 17f, Marking, () => CockpitKeys.BindingOf(command).KeysText);
            Cell(panel, b.GamepadText, columns[2], y, 17f, Marking, () => CockpitKeys.BindingOf(command).GamepadText);
        }
        var closes = Ui.Label(panel, CockpitKeys.KeysOf(CockpitCommand.KeyOverlay) + " closes this list", new Vector2(0f, -top + 20f), 14f, CaptionColour, KeyOverlayDepth + 1);
        // Uses the same text function approach as the rows, so the hint keeps naming the right key
        // after the player rebinds it.
        closes.GameObject.AddComponent(new BindingsLabel { Label = closes, Text = () => CockpitKeys.KeysOf(CockpitCommand.KeyOverlay) + " closes this list" });
        panel.Visible = false;
        var overlay = new KeyOverlay { Panel = panel };
        panel.GameObject.AddComponent(overlay);
        return overlay;
    }

    /// <summary>Widest action name the key list's first column holds before it reaches the keys, pixels.</summary>
    public const float KeyOverlayActionWidth = 414f;

    /// <summary>
    /// Adds one left-aligned text to the key list. With a follow function, a BindingsLabel is
    /// attached to supply later text; without one the text is left as given.
    /// </summary>
    private static UiLabel? Cell(Component parent, string text, float x, float y, float size, Color colour, Func<string>? follow = null)
    {
        // Empty text is skipped only when nothing can fill it later. A command with no gamepad
        // button still gets its label, so a button bound afterwards has somewhere to appear.
        if (text.Length == 0 && follow == null) return null;
        var l = Ui.Label(parent, text, new Vector2(x, y), size, colour, KeyOverlayDepth + 1, TextAlignment.Left);
        // Makes x the text's left edge, so entries of different lengths line up in their column.
        l.Pivot = new Vector2(0f, 0.5f);
        if (follow != null) l.GameObject.AddComponent(new BindingsLabel { Label = l, Text = follow });
        return l;
    }
}
