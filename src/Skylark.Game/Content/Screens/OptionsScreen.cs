using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using static Skylark.Game.Content.MenuStyle;
using MenuButton = Skylark.Game.Cockpit.MenuButton;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The options screen: the sound slider, the quality slider with what each quality means, the text size slider, and the banners
/// that say the quality is changing or that the slider wants dragging. It comes over the intro menu or the
/// pause screen.
/// </summary>
public static class OptionsScreen
{
    public const int Depth = 95;

    /// <summary>Builds the screen (inactive) and returns its root object and its in-and-out tween.</summary>
    public static (GameObject Screen, Tweener Tween) Build(UiRoot root)
    {
        int front = Depth + 3;
        var screen = Dimmed(root, "Options Menu", Depth, 0.6f);
        screen.FocusScope = true;
        var tween = Fade(screen, 0.2f);
        var size = new Vector2(720, 620);
        var sheet = Sheet(screen, "Options", Vector2.Zero, size, Paper, Depth);
        float top = size.Y / 2f, left = -size.X / 2f + 50f;
        Text(sheet, "[b]Options[/b]", new Vector2(0, top - 46), 40f, Ink, front);
        Ui.Sprite(sheet, "white", new Vector2(0, top - 80), new Vector2(size.X - 80, 2), Ink.WithAlpha(0.4f), front);

        // Sound: off or on.
        Caption(sheet, "SOUND", new Vector2(left, top - 118), front);
        var sound = Slider(sheet, new Vector2(-60, top - 156), 2, front);
        var soundSlider = new SettingsSlider { Setting = SliderSetting.Sound, Slider = sound, StateLabel = State(sheet, top - 156, front) };
        sound.GameObject.AddComponent(soundSlider);

        // Quality: low, medium, high, with the banner while it changes.
        Caption(sheet, "GRAPHICS QUALITY", new Vector2(left, top - 214), front);
        var quality = Slider(sheet, new Vector2(-60, top - 252), 3, front);
        foreach (var (name, x) in new[] { ("Low", -200f), ("Medium", -60f), ("High", 80f) })
            Text(sheet, name, new Vector2(x, top - 284), 15f, InkSoft, front);
        var banner = Banner(screen, "Quality Banner", front + 4);
        var qualitySlider = new SettingsSlider
        {
            Setting = SliderSetting.Quality,
            Slider = quality,
            StateLabel = State(sheet, top - 252, front),
            BottomMessageTween = banner.Tween,
            BottomMessageLabel = banner.Label,
        };
        float dy = top - 328;
        qualitySlider.QualityViewDistance = Detail(sheet, left, dy, front);
        qualitySlider.QualityTextureQuality = Detail(sheet, left, dy - 30, front);
        qualitySlider.QualityLodRange = Detail(sheet, left, dy - 60, front);
        quality.GameObject.AddComponent(qualitySlider);

        // Text size of the message lines, the brief and the captain's notes.
        Caption(sheet, "TEXT SIZE", new Vector2(left, top - 432), front);
        var textSize = Slider(sheet, new Vector2(-60, top - 470), TextSize.Names.Length, front);
        for (int i = 0; i < TextSize.Names.Length; i++)
            Text(sheet, TextSize.Names[i], new Vector2(-200 + 140 * i, top - 502), 15f, InkSoft, front);
        textSize.GameObject.AddComponent(new TextSizeSlider { Slider = textSize, StateLabel = State(sheet, top - 470, front) });
        var (view, texture, lod) = SettingsSlider.QualityDetails(1f);
        (qualitySlider.QualityViewDistance.Text, qualitySlider.QualityTextureQuality.Text, qualitySlider.QualityLodRange.Text) = (view, texture, lod);

        // A click on the slider's track (rather than a drag) reminds the player to drag; drags go through to the slider.
        var reminderBanner = Banner(screen, "Drag Reminder", front + 4);
        var tapTarget = Ui.Add<UiWidget>(quality, "Drag Reminder Target", Vector2.Zero, quality.Size + new Vector2(0, 30), front + 1);
        tapTarget.AcceptsInput = true;
        tapTarget.GameObject.AddComponent(new SliderDragReminder { DragMessageTween = reminderBanner.Tween, DragMessageLabel = reminderBanner.Label });

        // Every key and button, and the mouse and gamepad settings, on their own screen over this one.
        var controls = ControlsScreenBuilder.Build(root);
        Button(sheet, "[b]Controls[/b]", new Vector2(size.X / 2f - 110, top - 46), new Vector2(170, 44), Sky, controls.Show, front, 20f);

        var done = Button(sheet, "[b]Done[/b]", new Vector2(0, -top + 50), new Vector2(240, 56), Go, new MenuButton { CloseOptions = true }, front);
        screen.DefaultFocus = done;
        screen.Back += () => MainMenu.Instance?.HideOptionsScreen();
        screen.GameObject.SetActive(false);
        return (screen.GameObject, tween);
    }

    private static UiSlider Slider(Component sheet, Vector2 at, int steps, int depth)
    {
        var s = Ui.Slider(sheet, at, new Vector2(280, 16), 0f, depth);
        s.NumberOfSteps = steps;
        s.FillColor = Sky;
        s.TrackColor = Ink.WithAlpha(0.35f);
        s.FocusRingColor = Accent;
        return s;
    }

    private static UiLabel State(Component sheet, float y, int depth)
    {
        var l = Text(sheet, "", new Vector2(150, y), 26f, Ink, depth);
        l.Pivot = new Vector2(0f, 0.5f);
        return l;
    }

    private static UiLabel Detail(Component sheet, float x, float y, int depth)
    {
        var l = Text(sheet, "", new Vector2(x, y), 20f, Ink, depth);
        l.Pivot = new Vector2(0f, 0.5f);
        return l;
    }

    /// <summary>A dark strip under the sheet with a line of white text, fading in and out.</summary>
    private static (Tweener Tween, UiLabel Label) Banner(Component screen, string name, int depth)
    {
        var holder = Ui.Add<UiWidget>(screen, name, new Vector2(0, -300), new Vector2(720, 64), depth);
        Ui.Sprite(holder, "panel_flat", Vector2.Zero, new Vector2(720, 64), Night.WithAlpha(0.92f), depth, UiSpriteType.Sliced);
        var label = Text(holder, "", Vector2.Zero, 24f, Color.White, depth + 1);
        return (Fade(holder, 0.3f), label);
    }
}
