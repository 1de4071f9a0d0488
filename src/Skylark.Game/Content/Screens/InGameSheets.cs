using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using Skylark.Game.World;
using static Skylark.Game.Content.MenuStyle;
using MenuButton = Skylark.Game.Cockpit.MenuButton;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The in-game menu and its sheets: the brief, the passed sheet with its wings badge and the pilot report, the
/// passed sheet after the last level, the restart sheet with the reason for the crash, and the in-flight
/// overlay with the GPS arrow and its way back to the logbook.
/// </summary>
public static class InGameSheets
{
    public const int SheetDepth = 62;
    /// <summary>Where the GPS arrow sits over the windscreen, layout units above the centre (clear of the hint line).</summary>
    public const float GpsArrowHeight = 150f;
    public static readonly Vector2 PassedSize = new(980, 660), FailSize = new(900, 600);

    public static InGameMenu Build(UiRoot root)
    {
        var holder = Ui.Panel(root, "Ingame Menu", Vector2.Zero, new Vector2(1280, 720), depth: 40);
        var menu = new InGameMenu();
        holder.GameObject.AddComponent(menu);

        BriefScreens.BuildBrief(holder, menu);
        menu.WinScreen = Passed(holder, menu, "Win Screen", last: false);
        menu.WinScreenLastLevel = Passed(holder, menu, "Win Screen Last Level", last: true);
        Fail(holder, menu);
        Overlay(holder, menu);
        return menu;
    }

    /// <summary>A passed sheet: the badge, the headline, the report's title and rating, the passengers' comments, the buttons.</summary>
    private static GameObject Passed(UiPanel holder, InGameMenu menu, string name, bool last)
    {
        const int front = SheetDepth + 3;
        var screen = Dimmed(holder, name, SheetDepth, 0.5f);
        screen.FocusScope = true;
        Fade(screen, 0.25f);
        var sheet = Sheet(screen, name.Replace(" Screen", "", StringComparison.Ordinal), new Vector2(0, -10), PassedSize, Paper, SheetDepth);
        Rise(sheet.Transform.Parent!.GameObject, new Vector3(0, -10, 0));
        float top = PassedSize.Y / 2f;
        menu.Badges.Add(Badge(screen, new Vector2(0, top - 40), front + 2));

        string headline = last
            ? "[b]Logbook complete![/b]  Every route flown. Fly any of them again for a better rating."
            : "[b]Flight complete![/b]  The passengers are safely on the ground.";
        Text(sheet, headline, new Vector2(0, top - 112), 24f, Ink, front);
        Ui.Sprite(sheet, "white", new Vector2(0, top - 138), new Vector2(PassedSize.X - 80, 2), Ink.WithAlpha(0.4f), front);

        var review = new FlightReview();
        review.FlightReviewTitle = Text(sheet, "", new Vector2(-PassedSize.X / 2f + 44, top - 172), 27f, Ink, front);
        review.FlightReviewTitle.Pivot = new Vector2(0f, 0.5f);
        Caption(sheet, "PILOT RATING", new Vector2(PassedSize.X / 2f - 44, top - 160), front, TextAlignment.Right).Pivot = new Vector2(1f, 0.5f);
        review.PilotRatingLabel = Text(sheet, "", new Vector2(PassedSize.X / 2f - 44, top - 196), 46f, Ink, front);
        review.PilotRatingLabel.Pivot = new Vector2(1f, 0.5f);
        review.PilotRatingLabel.Effect = UiLabelEffect.Shadow;
        review.PilotRatingLabel.EffectColor = Ink.WithAlpha(0.35f);
        Caption(sheet, "WHAT THE PASSENGERS SAID", new Vector2(-PassedSize.X / 2f + 44, top - 226), front);
        var comments = Ui.Sprite(sheet, "panel_flat", new Vector2(0, -62), new Vector2(PassedSize.X - 70, 310), PaperShade, front - 1, UiSpriteType.Sliced);
        comments.GameObject.Name = "Comments";
        review.FeedbackLabel = Paragraph(sheet, "", new Vector2(0, -64), new Vector2(PassedSize.X - 110, 286), 19f, Ink, front, TextAlignment.Left);
        review.FeedbackLabel.AlignTop = true;
        review.FeedbackLabel.LineSpacing = 3f;
        review.Shown = r =>
        {
            if (review.PilotRatingLabel != null) review.PilotRatingLabel.Text = "[b][" + LevelManager.RatingColour(r.Rating) + "]" + r.RatingText + "[-][/b]";
            menu.OnPassedReview(r);
        };
        sheet.GameObject.AddComponent(review);

        float foot = -PassedSize.Y / 2f + 52;
        // After the last level the logbook is the way on, in the middle.
        var logbook = last
            ? Button(sheet, "[b]Logbook[/b]", new Vector2(0, foot), new Vector2(240, 56), Go, new MenuButton { LogbookButton = true }, front, 26f)
            : Button(sheet, "Logbook", new Vector2(-320, foot), new Vector2(220, 56), Slate, new MenuButton { LogbookButton = true }, front);
        var replay = Button(sheet, "Watch replay", new Vector2(last ? 320 : 0, foot), new Vector2(220, 56), Sky, new MenuButton { WatchReplayButton = true }, front);
        menu.ReplayButtons.Add(replay.GameObject);
        screen.DefaultFocus = logbook;
        if (!last)
        {
            var next = Button(sheet, "[b]Next flight[/b]", new Vector2(320, foot), new Vector2(240, 56), Go, new MenuButton { NextButton = true }, front, 26f);
            screen.DefaultFocus = next;
        }
        screen.Back += () => logbook.GetComponent<MenuButton>()!.OnTap();
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }

    /// <summary>The sheet rises a little into its place as its screen fades in.</summary>
    private static void Rise(GameObject sheet, Vector3 at)
    {
        var rise = sheet.AddComponent<TweenPosition>();
        rise.From = at - new Vector3(0, 40, 0);
        rise.To = at;
        rise.Duration = 0.3f;
        rise.Ease = TweenEase.EaseOut;
        rise.Sample(1f);
        rise.Enabled = false;
    }

    /// <summary>The wings badge: a medal in the middle, a wing on each side in gold when earned and grey when not.</summary>
    private static PassedBadgeWings Badge(Component parent, Vector2 at, int depth)
    {
        var badge = Ui.Panel(parent, "Passed Badge", at, new Vector2(360, 110), depth);
        var wings = new PassedBadgeWings();
        var middle = Ui.Panel(badge, "win_wing_middle", Vector2.Zero, new Vector2(110, 110), depth + 2);
        Ui.Sprite(middle, "circle", Vector2.Zero, new Vector2(104, 104), Accent, depth + 2);
        Ui.Sprite(middle, "ring", Vector2.Zero, new Vector2(112, 112), Paper, depth + 3);
        Ui.Sprite(middle, "circle", Vector2.Zero, new Vector2(80, 80), Color.FromHex("F2B84B"), depth + 3);
        Ui.Sprite(middle, "star", Vector2.Zero, new Vector2(56, 56), Paper, depth + 4);
        wings.WinWingMiddle = middle;
        var gold = Color.FromHex("F2B84B");
        var grey = Color.FromHex("B9B2A4");
        wings.WinWingLeftEnabled = Wing(badge, "win_wing_left_enabled", -1, gold, depth);
        wings.WinWingLeftDisabled = Wing(badge, "win_wing_left_disabled", -1, grey, depth);
        wings.WinWingRightEnabled = Wing(badge, "win_wing_right_enabled", 1, gold, depth);
        wings.WinWingRightDisabled = Wing(badge, "win_wing_right_disabled", 1, grey, depth);
        badge.GameObject.AddComponent(wings);
        return wings;
    }

    /// <summary>One wing: three feathers fanning out from the medal, longest on top.</summary>
    private static UiPanel Wing(Component badge, string name, int side, Color colour, int depth)
    {
        var wing = Ui.Panel(badge, name, new Vector2(side * 118, 8), new Vector2(140, 80), depth);
        for (int i = 0; i < 3; i++)
        {
            float length = 130 - i * 26;
            var feather = Ui.Sprite(wing, "panel_flat", new Vector2(side * (length / 2f - 60), 22 - i * 22), new Vector2(length, 22), colour, depth + 1, UiSpriteType.Sliced);
            feather.BorderScale = 0.5f;
            feather.Transform.LocalEulerAngles = new Vector3(0, 0, side * (8 + i * 9));
            Ui.Sprite(feather, "panel_flat", Vector2.Zero, new Vector2(length - 6, 4), Color.White.WithAlpha(0.35f), depth + 2, UiSpriteType.Sliced).BorderScale = 0.1f;
        }
        return wing;
    }

    private static void Fail(UiPanel holder, InGameMenu menu)
    {
        const int front = SheetDepth + 3;
        var screen = Dimmed(holder, "Fail Screen", SheetDepth, 0.55f);
        screen.FocusScope = true;
        Fade(screen, 0.25f);
        var sheet = Sheet(screen, "Fail", Vector2.Zero, FailSize, Paper, SheetDepth);
        Rise(sheet.Transform.Parent!.GameObject, Vector3.Zero);
        float top = FailSize.Y / 2f;
        menu.FailIcon = Ui.Sprite(sheet, "cross", new Vector2(-FailSize.X / 2f + 70, top - 60), new Vector2(56, 56), Alert, front);
        Text(sheet, "[b]Flight failed[/b]", new Vector2(-FailSize.X / 2f + 116, top - 48), 34f, Alert, front).Pivot = new Vector2(0f, 0.5f);
        var review = new FlightReview
        {
            FlightReviewTitle = Text(sheet, "", new Vector2(-FailSize.X / 2f + 116, top - 84), 20f, InkSoft, front),
        };
        review.FlightReviewTitle.Pivot = new Vector2(0f, 0.5f);
        Ui.Sprite(sheet, "white", new Vector2(0, top - 112), new Vector2(FailSize.X - 80, 2), Ink.WithAlpha(0.4f), front);
        review.FeedbackLabel = Paragraph(sheet, "", new Vector2(0, -14), new Vector2(FailSize.X - 100, 380), 21f, Ink, front, TextAlignment.Left);
        review.FeedbackLabel.AlignTop = true;
        review.FeedbackLabel.LineSpacing = 3f;
        menu.FailText = review.FeedbackLabel;
        sheet.GameObject.AddComponent(review);

        float foot = -top + 52;
        var logbook = Button(sheet, "Logbook", new Vector2(-300, foot), new Vector2(220, 56), Slate, new MenuButton { LogbookButton = true }, front);
        var again = Button(sheet, "[b]Try again[/b]", new Vector2(300, foot), new Vector2(240, 56), Go, new MenuButton { RestartButton = true }, front, 26f);
        screen.DefaultFocus = again;
        screen.Back += () => logbook.GetComponent<MenuButton>()!.OnTap();
        menu.FailScreen = screen.GameObject;
        screen.GameObject.SetActive(false);
    }

    /// <summary>The in-flight overlay: the GPS arrow over the windscreen and a way back to the logbook.</summary>
    private static void Overlay(UiPanel holder, InGameMenu menu)
    {
        var overlay = Ui.Panel(holder, "Controls Overlay", Vector2.Zero, new Vector2(1280, 720), depth: 30);
        // Under the cockpit's header, clear of its camera keys.
        var leave = Button(overlay, "Logbook", Vector2.Zero, new Vector2(124, 36), Slate.WithAlpha(0.85f), menu.OnBackToLogbook, depth: 31, fontSize: 18f);
        leave.Anchor = UiAnchor.TopRight;
        leave.AnchorOffset = new Vector2(-88, -78);
        GpsArrowView(overlay);
        menu.ControlsOverlay = overlay.GameObject;
        overlay.GameObject.SetActive(false);
    }

    /// <summary>
    /// The GPS arrow: a flat arrow on a disc, seen from above and behind as if it lay on the glare shield, turned
    /// toward the destination as the plane sees it.
    /// </summary>
    private static void GpsArrowView(Component overlay)
    {
        var tilt = Ui.Panel(overlay, "GPS", new Vector2(0, GpsArrowHeight), new Vector2(120, 120), 32);
        tilt.Transform.LocalEulerAngles = new Vector3(-32, 0, 0);
        Ui.Sprite(tilt, "ring", Vector2.Zero, new Vector2(118, 118), Night.WithAlpha(0.55f), 32).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var arrow = new GameObject("GPS Arrow", tilt.Transform) { Layer = tilt.GameObject.Layer }.AddComponent<GpsArrow>();
        // The arrow sprite points along +x; turned a quarter up and laid flat it points forward (+z).
        Ui.Sprite(arrow, "arrow", Vector2.Zero, new Vector2(84, 84), Accent, 33).Transform.LocalEulerAngles = new Vector3(90, 0, 90);
    }
}
