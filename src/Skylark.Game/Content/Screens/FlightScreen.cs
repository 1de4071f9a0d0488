using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The flight screen's messages: the hint bar along the top edge, the status bar along the bottom edge (each
/// fades in when it has something to say and is fully transparent otherwise, whatever the window's shape), and
/// the pointing hint animations.
/// </summary>
public static class FlightScreen
{
    public const float BarHeight = 64f;
    /// <summary>The hint line is taller: its texts run to three lines (a line, a gap, what to do).</summary>
    public const float HintBarHeight = 108f;
    /// <summary>How far each bar's centre sits inside its edge of the window, layout units.</summary>
    public const float HintInset = 118f, StatusInset = 262f;

    /// <summary>Room between the status line and the controls beside it, layout units.</summary>
    public const float StatusMargin = 14f;

    /// <summary>
    /// The status line's centre across the window and its width: from the joystick box's right edge to the lever
    /// console's left edge (both keep to the bottom corners, and a window is at least 1280 layout units wide).
    /// </summary>
    public static (float CentreX, float Width) StatusSpan
    {
        get
        {
            float left = -UiLayout.Width / 2f + Cockpit.CockpitControlsBuilder.JoystickCentre.X + Cockpit.CockpitControlsBuilder.JoystickSize.X / 2f + StatusMargin;
            float right = UiLayout.Width / 2f - Cockpit.CockpitControlsBuilder.LeversSize.X - StatusMargin;
            return ((left + right) / 2f, right - left);
        }
    }

    /// <summary>Where the level caption sits, layout units above the centre.</summary>
    public const float CaptionHeight = 90f;

    public static MessageDisplay Build(UiRoot root)
    {
        var screen = Ui.Panel(root, "Flight Screen", Vector2.Zero, new Vector2(1280, 720), depth: 50);
        var display = new MessageDisplay();

        // The hint line is paper with dark type (its texts are written in black with red for what to do); the
        // status line is dark glass with light type.
        (display.HintLabel, display.HintBackground) = Bar(screen, "Top Line", UiAnchor.Top, new Vector2(0, -HintInset), 860, HintBarHeight, Paper.WithAlpha(0.94f), Ink);
        // The status line sits between the joystick's box and the lever console, on glass dark enough that its
        // type reads over the runway's stripes.
        var (statusX, statusWidth) = StatusSpan;
        (display.StatusLabel, display.StatusBackground) = Bar(screen, "Bottom Line", UiAnchor.Bottom, new Vector2(statusX, StatusInset), statusWidth, BarHeight, Night.WithAlpha(0.95f), Engine.Rendering.Color.White);

        for (int id = 0; id < HintTargets.Length; id++)
        {
            var entry = new HintAnimation();
            var (target, direction, anchor) = HintTargets[id];
            var holder = Ui.Panel(screen, $"Hint {id}", Vector2.Zero, Vector2.Zero, depth: 55);
            holder.Anchor = anchor;
            holder.AnchorOffset = Vector2.Zero;
            target -= UiLayout.AnchorPoint(anchor, new Vector2(UiLayout.Width, UiLayout.Height) * 0.5f);
            for (int e = 0; e < 2; e++)
            {
                var pointer = Ui.Sprite(holder, "pointer", target - direction * 60f, new Vector2(54, 54), Accent, depth: 55);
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
        // The hands and the hint line carry the key cap of the control they name.
        HintKeyCaps.Attach(display);

        // The level's caption under the GPS arrow, with its shadow; shown only when asked for.
        var captionHolder = Ui.Panel(screen, "Level Caption", new Vector2(0, CaptionHeight), new Vector2(600, 60), depth: 56);
        var caption = Text(captionHolder, "", Vector2.Zero, 34f, Engine.Rendering.Color.White, depth: 57);
        caption.GameObject.AddComponent<TextShadow>();
        captionHolder.GameObject.AddComponent(new LevelCaption { Caption = caption, StartHidden = true });

        return display;
    }

    /// <summary>A message bar held at one edge of the window; its fade starts fully transparent.</summary>
    private static (UiLabel Label, Tweener Fade) Bar(UiPanel screen, string name, UiAnchor edge, Vector2 inset, float width, float height,
        Engine.Rendering.Color face, Engine.Rendering.Color type)
    {
        var bar = Ui.Panel(screen, name, Vector2.Zero, new Vector2(width, height), depth: 50);
        bar.Anchor = edge;
        bar.AnchorOffset = inset;
        bar.Alpha = 0f;
        var background = Ui.Sprite(bar, "panel_flat", Vector2.Zero, new Vector2(width, height), face, depth: 50, UiSpriteType.Sliced);
        List<UiWidget> grow = [bar, background];
        if (type.R > 0.5f) grow.Add(Ui.Sprite(bar, "frame", Vector2.Zero, new Vector2(width, height), type.WithAlpha(0.35f), depth: 50, UiSpriteType.Sliced));
        var label = Paragraph(bar, "", Vector2.Zero, new Vector2(width - 40, height - 8), 22f, type, depth: 51);
        // The player's text size: the bar grows away from its edge to hold the larger type.
        label.GameObject.AddComponent(new TextSizeFit
        {
            Label = label, BaseSize = 22f, BaseHeight = height - 8, MaxHeight = (height - 8) * 1.7f,
            Grow = grow, Holder = bar, KeepEdge = edge == UiAnchor.Top ? 1 : -1,
        });
        label.GameObject.SetActive(false);
        var fade = bar.GameObject.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.25f;
        fade.Ease = TweenEase.EaseOut;
        fade.IgnoreTimeScale = true;
        fade.Enabled = false;
        return (label, fade);
    }

    /// <summary>Where each hint animation points (layout units) and the direction it points in, by hint id.</summary>
    /// <summary>
    /// Where each hint animation points, in 1280×720 layout units, and the window edge or corner it keeps to (the
    /// same one as the control it points at, so that it stays on it at every window shape).
    /// </summary>
    public static readonly (Vector2 Target, Vector2 Direction, UiAnchor Anchor)[] HintTargets =
    [
        (new(-568, -306), new(0, -1), UiAnchor.BottomLeft),  // 0 engine switch
        (new(593, -232), new(0, 1), UiAnchor.BottomRight),   // 1 throttle lever, slide up
        (new(501, -312), new(1, 0), UiAnchor.BottomRight),   // 2 driving gear stick, into reverse
        (new(0, 40), new(0, -1), UiAnchor.Center),           // 3 tilt back
        (new(482, -200), new(0, 1), UiAnchor.BottomRight),   // 4 landing gear lever, raise
        (new(-311, -260), new(0, -1), UiAnchor.Bottom),      // 5 speed indicator, green zone
        (new(482, -200), new(0, -1), UiAnchor.BottomRight),  // 6 landing gear lever, lower
        (new(-600, -218), new(0, -1), UiAnchor.BottomLeft),  // 7 cabin door lock switch
        (new(593, -232), new(1, 0), UiAnchor.BottomRight),   // 8 what the throttle needs first
        (new(0, InGameSheets.GpsArrowHeight - 44), new(0, 1), UiAnchor.Center), // 9 GPS arrow
        (new(501, -312), new(1, 0), UiAnchor.BottomRight),   // 10 driving gear stick refused
        (new(299, -260), new(0, -1), UiAnchor.Bottom),       // 11 fuel gauge
        (new(-536, -218), new(0, -1), UiAnchor.BottomLeft),  // 12 seatbelt sign switch
        (new(462, 336), new(1, 0), UiAnchor.TopRight),       // 13 camera view buttons, from their left (the Logbook button is below them)
        (new(501, -312), new(-1, 0), UiAnchor.BottomRight),  // 14 driving gear stick, forward
        (new(-311, -260), new(-1, 0), UiAnchor.Bottom),      // 15 speed indicator
        (new(-67, -260), new(0, -1), UiAnchor.Bottom),       // 16 altimeter
        (new(594, 338), new(1, 0), UiAnchor.TopRight),       // 17 camera 3 button
        (new(70, InGameSheets.GpsArrowHeight), new(-1, 0), UiAnchor.Center), // 18 GPS arrow, second part
        (new(236, 338), new(0, 1), UiAnchor.Top),            // 19 distance-to-destination display
        (new(-236, 338), new(0, 1), UiAnchor.Top),           // 20 altitude display
        (new(-470, -30), new(0, -1), UiAnchor.BottomLeft),   // 21 joystick, pull down
        (new(-470, -30), new(1, 0), UiAnchor.BottomLeft),    // 22 joystick, line up with the runway
    ];
}
