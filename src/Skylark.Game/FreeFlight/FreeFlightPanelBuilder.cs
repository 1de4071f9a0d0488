/*
 * Lays out the free-flight panel once and returns a FreeFlightInstruments that holds references to
 * the parts that move or change. Build creates that object first, fills its fields gauge by gauge,
 * and attaches it to a GameObject last. Dial, ArcRing and NeedleOn make the pieces of the round
 * gauges, and Polar places marks by an angle measured clockwise from twelve o'clock. Scale angles
 * come from FreeFlightInstruments, so the printed marks follow its mapping.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Content;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// Builds the free-flight instrument panel along the bottom of the screen from the toolkit's own sprites: six round
/// dials (airspeed, attitude, altimeter, vertical speed, heading, turn and slip), the flap, trim and throttle
/// indicators on the left, the STALL lamp with the yoke and pedals on the right, and the flight's readout with the
/// keys at the top.
/// </summary>
public static class FreeFlightPanelBuilder
{
    /// <summary>
    /// Base of the draw order. Sprites here reach Depth + 7 (27, the needle hubs), below the pause
    /// menu's 80 and the picker's 90.
    /// </summary>
    public const int Depth = 20;
    /// <summary>
    /// Numerals, marks and needles below use plain radii that fit a dial radius of 62, so a new
    /// DialSize means revising those numbers and the dial spacing too.
    /// </summary>
    public const float DialSize = 124f, PanelHeight = 168f;
    private static readonly Color Face = Color.FromHex("15191E"), Bezel = Color.FromHex("5A636D"), Mark = Color.FromHex("EDEDE6");
    private static readonly Color Needle = Color.FromHex("F2F2EA"), Amber = Color.FromHex("F0A93A");

    public static FreeFlightInstruments Build(UiRoot root, FreeFlightPlane.Parts plane, FreeFlightPilot pilot, FreeFlightSession session, FreeFlightCamera view)
    {
        var panel = Ui.Panel(root, "Free Flight Panel", Vector2.Zero, new Vector2(1280f, PanelHeight), Depth);
        panel.Anchor = UiAnchor.Bottom;
        // Lifts the panel's centre by half its height, 84, so the lower edge meets the bottom of
        // the screen.
        panel.AnchorOffset = new Vector2(0f, PanelHeight * 0.5f);
        Ui.Sprite(panel, "panel_flat", Vector2.Zero, new Vector2(1300f, PanelHeight + 20f), Color.FromHex("262B31").WithAlpha(0.92f), Depth, UiSpriteType.Sliced).BorderScale = 0.5f;
        var ins = new FreeFlightInstruments { Plane = plane, Pilot = pilot, Session = session };

        // Centres 140 apart leave 16 between the 124-wide dials. The outermost dials end at ±412,
        // clear of the side panels, which begin at ±440.
        float[] xs = [-350f, -210f, -70f, 70f, 210f, 350f];
        // Airspeed: 0 to 200 knots with the white (flap) and green (clean) arcs.
        var speed = Dial(panel, "Airspeed", xs[0]);
        // The sizes, 102 and 114, nest the white ring inside the green one. Neither gets a start
        // or a length here; both are stored so that their extent can be set later.
        ins.WhiteArc = ArcRing(speed, DialSize - 22f, Color.White);
        ins.GreenArc = ArcRing(speed, DialSize - 10f, Color.FromHex("3DBB55"));
        var red = Ui.Sprite(speed, "white", Polar(FreeFlightInstruments.SpeedAngle(195f), 53f), new Vector2(3f, 12f), Color.FromHex("E0362A"), Depth + 3);
        // Turned by the same angle it is placed at, so the 12-long side points at the hub instead
        // of standing upright.
        FreeFlightInstruments.Turn(red.Transform, FreeFlightInstruments.SpeedAngle(195f));
        for (int kt = 40; kt <= 200; kt += 40)
            Ui.Label(speed, kt.ToString(System.Globalization.CultureInfo.InvariantCulture), Polar(FreeFlightInstruments.SpeedAngle(kt), 38f), 12f, Mark, Depth + 3);
        Ui.Label(speed, "KNOTS", new Vector2(0f, 16f), 9f, Mark, Depth + 3);
        ins.SpeedText = Ui.Label(speed, "0 kt", new Vector2(0f, -24f), 12f, Amber, Depth + 3);
        ins.SpeedNeedle = NeedleOn(speed, 50f, 3f);

        // Attitude: a ball of strips turned by the bank, the horizon moved by the pitch; the aircraft symbol fixed.
        var att = Dial(panel, "Attitude", xs[1], face: false);
        var ball = Ui.Panel(att, "Attitude Ball", Vector2.Zero, new Vector2(DialSize, DialSize), Depth + 1);
        ins.AttitudeBall = ball.Transform;
        // An even count puts a joint, not a strip, across the centre of the ball.
        const int strips = 26;
        float rad = FreeFlightInstruments.AttitudeRadius, h = 2f * rad / strips;
        var list = new List<UiSprite>();
        for (int i = 0; i < strips; i++)
        {
            float y = -rad + (i + 0.5f) * h;
            // The width is the circle's chord at the strip's edge nearest the centre, the widest
            // it needs. The outermost strip has its inner edge at 12/13 of the radius, giving 2 ×
            // rad × 5/13, about 0.77 rad; a chord at the outer edge would be zero. Max keeps
            // rounding from passing a negative number to the square root.
            float w = 2f * MathF.Sqrt(MathF.Max(0f, rad * rad - MathF.Min(y * y, (MathF.Abs(y) - h * 0.5f) * (MathF.Abs(y) - h * 0.5f))));
            // The extra 0.6 of height overlaps neighbouring strips, so no gaps show between them
            // when the ball is turned.
            list.Add(Ui.Sprite(ball, "white", new Vector2(0f, y), new Vector2(w, h + 0.6f), FreeFlightInstruments.Sky, Depth + 1));
        }
        ins.AttitudeStrips = [.. list];
        ins.HorizonLine = Ui.Sprite(ball, "white", Vector2.Zero, new Vector2(2f * rad, 2f), Color.White, Depth + 2);
        // Two long bars, then two short ones, stacked at the centre for now. The order matters to
        // code that positions them by index.
        ins.PitchLadder = [.. Enumerable.Range(0, 4).Select(i => Ui.Sprite(ball, "white", Vector2.Zero, new Vector2(i < 2 ? 34f : 22f, 1.5f), Color.White, Depth + 2))];
        // A second bezel above the ball's strips, horizon and ladder (Depth + 1 and + 2), since
        // the one from Dial sits at only Depth + 2 and would not cover strip corners that stick
        // out of the circle.
        Ui.Sprite(att, "ring", Vector2.Zero, new Vector2(DialSize + 2f, DialSize + 2f), Bezel, Depth + 4);
        // The aircraft symbol hangs on the dial, not on the ball, which is what keeps it still
        // while the ball turns.
        Ui.Sprite(att, "white", new Vector2(-22f, 0f), new Vector2(26f, 3f), Amber, Depth + 5);
        Ui.Sprite(att, "white", new Vector2(22f, 0f), new Vector2(26f, 3f), Amber, Depth + 5);
        Ui.Sprite(att, "dot", Vector2.Zero, new Vector2(6f, 6f), Amber, Depth + 5);
        Ui.Sprite(att, "arrow", new Vector2(0f, 50f), new Vector2(10f, 10f), Amber, Depth + 5);

        // Altimeter: the long needle a thousand feet a turn, the short one ten thousand.
        var alt = Dial(panel, "Altimeter", xs[2]);
        // Ten digits at 36° each make one turn, shared by both needles. At 3,500 ft the long
        // needle points at 5 (180°) and the short one midway between 3 and 4 (126°).
        for (int d = 0; d < 10; d++) Ui.Label(alt, d.ToString(System.Globalization.CultureInfo.InvariantCulture), Polar(d * 36f, 44f), 13f, Mark, Depth + 3);
        Ui.Label(alt, "ALT", new Vector2(0f, 18f), 9f, Mark, Depth + 3);
        ins.AltitudeText = Ui.Label(alt, "0 ft", new Vector2(0f, -22f), 12f, Amber, Depth + 3);
        ins.AltimeterShort = NeedleOn(alt, 30f, 5f);
        ins.AltimeterLong = NeedleOn(alt, 50f, 3f);

        // Vertical speed: hundreds of feet a minute, climb clockwise from nine o'clock.
        var vsi = Dial(panel, "Vertical Speed", xs[3]);
        // Values are in hundreds, so −10 is placed at the angle for −1000 ft/min but printed as
        // 10; UP and DN tell the two halves apart.
        foreach (int v in (int[])[-20, -10, 0, 10, 20])
            Ui.Label(vsi, Math.Abs(v).ToString(System.Globalization.CultureInfo.InvariantCulture), Polar(FreeFlightInstruments.VerticalSpeedAngle(v * 100f), 42f), 12f, Mark, Depth + 3);
        Ui.Label(vsi, "UP", new Vector2(-20f, 22f), 9f, Mark, Depth + 3);
        Ui.Label(vsi, "DN", new Vector2(-20f, -22f), 9f, Mark, Depth + 3);
        Ui.Label(vsi, "FT/MIN ×100", new Vector2(8f, -34f), 7f, Mark, Depth + 3);
        ins.VerticalSpeedNeedle = NeedleOn(vsi, 50f, 3f);

        // Heading: a card turned by the heading under a fixed lubber line and aircraft.
        var hdg = Dial(panel, "Heading", xs[4]);
        var card = Ui.Panel(hdg, "Heading Card", Vector2.Zero, new Vector2(DialSize, DialSize), Depth + 2);
        ins.HeadingCard = card.Transform;
        // One caption every 30°, in tens of degrees with letters at the quarters: index 2 is "6"
        // for 060, index 3 is "E" for 090. The array must keep twelve entries in this order for
        // the angles to hold.
        string[] points = ["N", "3", "6", "E", "12", "15", "S", "21", "24", "W", "30", "33"];
        for (int i = 0; i < points.Length; i++)
        {
            var l = Ui.Label(card, points[i], Polar(i * 30f, 44f), i % 3 == 0 ? 15f : 11f, i == 0 ? Amber : Mark, Depth + 3);
            // Each caption is turned with its position, so it reads upright once the card brings
            // it to the top.
            FreeFlightInstruments.Turn(l.Transform, i * 30f);
        }
        Ui.Sprite(hdg, "white", new Vector2(0f, 56f), new Vector2(3f, 12f), Amber, Depth + 4);
        Ui.Sprite(hdg, "plane", Vector2.Zero, new Vector2(34f, 34f), Amber, Depth + 4);
        ins.HeadingText = Ui.Label(hdg, "HDG 000", new Vector2(0f, -26f), 11f, Amber, Depth + 4);

        // Turn coordinator: the aircraft tilts with the rate of turn (standard rate at the marks), the ball slips.
        var turn = Dial(panel, "Turn Coordinator", xs[5]);
        // Level marks at the wing tips, standard-rate marks below them.
        foreach (float at in (float[])[90f, 270f, 90f + FreeFlightInstruments.TurnMarkDegrees, 270f - FreeFlightInstruments.TurnMarkDegrees])
        {
            // Angles run clockwise, so adding to 90 on the right and subtracting from 270 on the
            // left both move a mark below level.
            var m = Ui.Sprite(turn, "white", Polar(at, 48f), new Vector2(12f, 3f), Mark, Depth + 3);
            // Lays each bar along its radius, in line with the wing: 90 gives 0, and 270 gives
            // 180, which looks the same for a plain bar.
            FreeFlightInstruments.Turn(m.Transform, at - 90f);
        }
        Ui.Label(turn, "L", new Vector2(-40f, -22f), 11f, Mark, Depth + 3);
        Ui.Label(turn, "R", new Vector2(40f, -22f), 11f, Mark, Depth + 3);
        var wings = Ui.Panel(turn, "Turn Aircraft", Vector2.Zero, new Vector2(80f, 20f), Depth + 4);
        Ui.Sprite(wings, "white", Vector2.Zero, new Vector2(76f, 4f), Needle, Depth + 4);
        Ui.Sprite(wings, "dot", Vector2.Zero, new Vector2(12f, 12f), Needle, Depth + 4);
        Ui.Sprite(wings, "white", new Vector2(0f, 7f), new Vector2(3f, 10f), Needle, Depth + 4);
        ins.TurnPlane = wings.Transform;
        Ui.Sprite(turn, "slider_track", new Vector2(0f, -34f), new Vector2(64f, 14f), Color.FromHex("C9CFB8"), Depth + 3, UiSpriteType.Sliced);
        // The lines at ±7 leave just under 1 unit on either side of the 11-wide ball when it is
        // centred.
        Ui.Sprite(turn, "white", new Vector2(-7f, -34f), new Vector2(1.5f, 14f), Face, Depth + 4);
        Ui.Sprite(turn, "white", new Vector2(7f, -34f), new Vector2(1.5f, 14f), Face, Depth + 4);
        // The holder sits at the middle of the tube, so the ball's own position is its offset from
        // centre. Trim, yoke and pedals below use the same arrangement.
        var ballHolder = Ui.Panel(turn, "Slip", new Vector2(0f, -34f), new Vector2(10f, 10f), Depth + 5);
        ins.SlipBall = Ui.Sprite(ballHolder, "dot", Vector2.Zero, new Vector2(11f, 11f), Color.FromHex("101010"), Depth + 5);

        // Left: flaps, trim, throttle.
        var left = Ui.Panel(panel, "Levers", new Vector2(-540f, 0f), new Vector2(200f, PanelHeight), Depth + 1);
        ins.FlapText = Ui.Label(left, "FLAPS 0°", new Vector2(-40f, 56f), 13f, Mark, Depth + 2);
        Ui.Label(left, "TRIM", new Vector2(-62f, 30f), 10f, Mark, Depth + 2);
        Ui.Sprite(left, "slider_track", new Vector2(-62f, -20f), new Vector2(12f, 90f), Color.FromHex("0A0C0E"), Depth + 2, UiSpriteType.Sliced);
        var trim = Ui.Panel(left, "Trim", new Vector2(-62f, -20f), new Vector2(10f, 10f), Depth + 3);
        ins.TrimDot = Ui.Sprite(trim, "white", Vector2.Zero, new Vector2(18f, 5f), Amber, Depth + 3);
        // Nose up is at the bottom of the track and nose down at the top, so the dot has to move
        // down for nose-up trim.
        Ui.Label(left, "NOSE UP", new Vector2(-30f, -64f), 8f, Mark, Depth + 2);
        Ui.Label(left, "NOSE DN", new Vector2(-30f, 24f), 8f, Mark, Depth + 2);
        ins.ThrottleText = Ui.Label(left, "THR 0%", new Vector2(50f, 56f), 13f, Mark, Depth + 2);
        Ui.Sprite(left, "slider_track", new Vector2(50f, -16f), new Vector2(26f, 110f), Color.FromHex("0A0C0E"), Depth + 2, UiSpriteType.Sliced);
        // Leaves a margin of 4 inside the track on every side. The bar shows throttle by how much
        // of it is filled, not by its size.
        var thr = Ui.Sprite(left, "white", new Vector2(50f, -16f), new Vector2(18f, 102f), Color.FromHex("3DBB55"), Depth + 3, UiSpriteType.Filled);
        thr.FillDirection = UiFillDirection.Vertical;
        ins.ThrottleFill = thr;

        // Right: the stall lamp, the yoke and the pedals as they stand.
        var right = Ui.Panel(panel, "Lamps", new Vector2(540f, 0f), new Vector2(200f, PanelHeight), Depth + 1);
        ins.StallLamp = Ui.Sprite(right, "panel_flat", new Vector2(0f, 52f), new Vector2(110f, 36f), FreeFlightInstruments.LampOff, Depth + 2, UiSpriteType.Sliced);
        ins.StallLamp.BorderScale = 0.3f;
        ins.StallText = Ui.Label(right, "[b]STALL[/b]", new Vector2(0f, 52f), 18f, Color.White, Depth + 3);
        Ui.Label(right, "YOKE", new Vector2(-45f, 18f), 9f, Mark, Depth + 2);
        Ui.Sprite(right, "frame", new Vector2(-45f, -22f), new Vector2(60f, 60f), Bezel, Depth + 2, UiSpriteType.Sliced).BorderScale = 0.3f;
        var yoke = Ui.Panel(right, "Yoke", new Vector2(-45f, -22f), new Vector2(10f, 10f), Depth + 3);
        ins.YokeDot = Ui.Sprite(yoke, "dot", Vector2.Zero, new Vector2(10f, 10f), Amber, Depth + 3);
        Ui.Label(right, "PEDALS", new Vector2(45f, 18f), 9f, Mark, Depth + 2);
        Ui.Sprite(right, "slider_track", new Vector2(45f, -22f), new Vector2(80f, 12f), Color.FromHex("0A0C0E"), Depth + 2, UiSpriteType.Sliced);
        var pedals = Ui.Panel(right, "Pedals", new Vector2(45f, -22f), new Vector2(10f, 10f), Depth + 3);
        ins.PedalDot = Ui.Sprite(pedals, "white", Vector2.Zero, new Vector2(5f, 16f), Amber, Depth + 3);

        // The readout and the keys at the top of the screen.
        var top = Ui.Panel(root, "Free Flight Readout", Vector2.Zero, new Vector2(1280f, 30f), Depth);
        top.Anchor = UiAnchor.Top;
        top.AnchorOffset = new Vector2(0f, -20f);
        ins.Readout = Ui.Label(top, "", new Vector2(-620f, 0f), 16f, Color.White, Depth + 1, TextAlignment.Left);
        // With the pivot on the left edge the text starts at −620 and grows rightwards as the
        // figures lengthen; the key line mirrors this from +620.
        ins.Readout.Pivot = new Vector2(0f, 0.5f);
        ins.Readout.Effect = UiLabelEffect.Shadow;
        // Fixed text, not built from FreeFlightKeys.Table, so a change of keys there has to be
        // repeated here.
        var keys = Ui.Label(top, "Esc pause · 1–4 / C views · F flaps · PgUp/PgDn throttle · Home/End trim · Space brakes", new Vector2(620f, 0f), 13f,
            Color.White.WithAlpha(0.85f), Depth + 1, TextAlignment.Right);
        keys.Pivot = new Vector2(1f, 0.5f);
        keys.Effect = UiLabelEffect.Shadow;

        // Attached only after every reference above is set, so the component never joins an object
        // half filled.
        new GameObject("Free Flight Instruments").AddComponent(ins);
        return ins;
    }

    /// <summary>A round dial: dark face and bezel (or just a bezel over what the caller puts inside).</summary>
    private static UiPanel Dial(UiPanel panel, string name, float x, bool face = true)
    {
        // The holder is placed at the dial's centre, so everything a caller adds is positioned
        // from the hub.
        var d = Ui.Panel(panel, name, new Vector2(x, 0f), new Vector2(DialSize, DialSize), Depth + 1);
        if (face) Ui.Sprite(d, "circle", Vector2.Zero, new Vector2(DialSize, DialSize), Face, Depth + 1);
        Ui.Sprite(d, "ring", Vector2.Zero, new Vector2(DialSize + 2f, DialSize + 2f), Bezel, Depth + 2);
        return d;
    }

    /// <summary>
    /// A ring that can be shown in part, as a radial fill around the dial; the caller gets it
    /// without a fill amount set.
    /// </summary>
    private static UiSprite ArcRing(UiPanel dial, float size, Color color)
    {
        var s = Ui.Sprite(dial, "ring", Vector2.Zero, new Vector2(size, size), color, Depth + 2, UiSpriteType.Filled);
        s.FillDirection = UiFillDirection.Radial360;
        return s;
    }

    /// <summary>A needle turning about the dial's centre (a holder turned by the instruments, the needle up from its hub).</summary>
    private static Transform NeedleOn(UiPanel dial, float length, float width)
    {
        var holder = Ui.Panel(dial, "Needle", Vector2.Zero, new Vector2(4f, 4f), Depth + 6);
        // The bar runs from 12 below the hub to exactly length above it: for 50, a height of 62
        // centred at 19 spans −12 to 50.
        Ui.Sprite(holder, "white", new Vector2(0f, length * 0.5f - 6f), new Vector2(width, length + 12f), Needle, Depth + 6);
        // The hub cap belongs to the dial and is drawn one step above the needle, hiding the
        // pivot.
        Ui.Sprite(dial, "dot", Vector2.Zero, new Vector2(10f, 10f), Bezel, Depth + 7);
        return holder.Transform;
    }

    /// <summary>
    /// Sine gives x and cosine y, so 0° is straight up and 90° is to the right: Polar(90, 48) is
    /// (48, 0).
    /// </summary>
    private static Vector2 Polar(float degrees, float radius)
    {
        float a = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
    }
}
