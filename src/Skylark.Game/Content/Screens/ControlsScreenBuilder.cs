/*
 * Lays out the key-binding sheet and connects its widgets to a ControlsMenu, which does the
 * capturing, swapping and resetting. Build works from the top down: the binding rows come from
 * ControlSettings.Lines, and their number decides how far down the settings start, while the foot
 * buttons stay fixed. Cell and Setting make the repeated pieces. Two dimmed panels, the prompt and
 * the swap question, are children of the screen, so they vanish with it. All three start hidden
 * and the menu is attached at the end.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The Controls screen over Options: a wide sheet with every binding in two columns (the action, its keys, its
/// gamepad buttons; each cell a button that rebinds it), the gamepad in use, the mouse-tilt and gamepad
/// settings, "Reset to defaults" and "Done"; and the prompt and the swap question that come over it.
/// </summary>
public static class ControlsScreenBuilder
{
    /// <summary>Over the options sheet (and anything its labels draw on) and the in-flight popups.</summary>
    public const int Depth = 110;
    public static readonly Vector2 SheetSize = new(1180, 690);

    public static ControlsMenu Build(UiRoot root)
    {
        var menu = new ControlsMenu();
        int front = Depth + 3;
        var screen = Dimmed(root, "Controls Menu", Depth, 0.6f);
        menu.Screen = screen;
        var sheet = Sheet(screen, "Controls", Vector2.Zero, SheetSize, Paper, Depth);
        // The sheet's origin is its centre, so top is 345 and left is -550, which keeps a 40-unit
        // margin.
        float top = SheetSize.Y / 2f, left = -SheetSize.X / 2f + 40f;
        Text(sheet, "[b]Controls[/b]", new Vector2(0, top - 34), 34f, Ink, front);
        menu.GamepadLabel = Text(sheet, "", new Vector2(0, top - 66), 17f, InkSoft, front);

        // The bindings, half in each column.
        var lines = ControlSettings.Lines;
        // Rounds up so that an odd count puts the extra line in the first column: 31 lines give 16
        // and 15. With no lines this is 0, but the loop that divides by it then doesn't run.
        int perColumn = (lines.Count + 1) / 2;
        // Name, keys, an 8-unit gap and pad take 523 of a column's 550 units, leaving 27 before
        // the next column.
        const float rowHeight = 24.5f, nameWidth = 205f, keyWidth = 170f, padWidth = 140f;
        for (int c = 0; c < 2; c++)
        {
            float x = left + c * (SheetSize.X - 80f) / 2f;
            Caption(sheet, "ACTION", new Vector2(x, top - 94), front);
            Caption(sheet, "KEYBOARD", new Vector2(x + nameWidth + 8f, top - 94), front);
            Caption(sheet, "GAMEPAD", new Vector2(x + nameWidth + keyWidth + 16f, top - 94), front);
        }
        for (int i = 0; i < lines.Count; i++)
        {
            int column = i / perColumn, row = i % perColumn;
            float x = left + column * (SheetSize.X - 80f) / 2f, y = top - 118 - row * rowHeight;
            var name = Text(sheet, lines[i].Name, new Vector2(x, y), 15f, Ink, front, TextAlignment.Left);
            name.Pivot = new Vector2(0f, 0.5f);
            // The handlers run long after the loop, and a for loop has a single i that they would
            // all share; without this copy each cell would pass lines.Count.
            int index = i;
            var keys = Cell(sheet, new Vector2(x + nameWidth + keyWidth / 2f, y), keyWidth, () => menu.BeginCapture(index, false), front);
            var pad = Cell(sheet, new Vector2(x + nameWidth + keyWidth + 8f + padWidth / 2f, y), padWidth, () => menu.BeginCapture(index, true), front);
            // Added in the order of the lines, so a cell pair has the same index as the binding
            // that BeginCapture receives.
            menu.Cells.Add((keys, pad));
        }

        // The settings, under the bindings.
        float sy = top - 118 - perColumn * rowHeight - 18f;
        Ui.Sprite(sheet, "white", new Vector2(0, sy + 8), new Vector2(SheetSize.X - 80, 2), Ink.WithAlpha(0.35f), front);
        (menu.SensitivitySlider, menu.SensitivityLabel) = Setting(sheet, "MOUSE TILT SENSITIVITY", new Vector2(left, sy - 16), 7, menu.OnSensitivity, front);
        (menu.MouseDeadZoneSlider, menu.MouseDeadZoneLabel) = Setting(sheet, "MOUSE TILT DEAD ZONE", new Vector2(left + 380, sy - 16), 7, menu.OnMouseDeadZone, front);
        (menu.PadDeadZoneSlider, menu.PadDeadZoneLabel) = Setting(sheet, "GAMEPAD DEAD ZONE", new Vector2(left + 760, sy - 16), 10, menu.OnPadDeadZone, front);
        Caption(sheet, "INVERT PITCH", new Vector2(left, sy - 78), front);
        menu.InvertKeysButton = Button(sheet, "Keys", new Vector2(left + 230, sy - 78), new Vector2(170, 32), Slate, menu.OnInvertKeys, front, 16f);
        menu.InvertStickButton = Button(sheet, "Stick", new Vector2(left + 410, sy - 78), new Vector2(170, 32), Slate, menu.OnInvertStick, front, 16f);
        menu.InvertMouseButton = Button(sheet, "Mouse", new Vector2(left + 590, sy - 78), new Vector2(170, 32), Slate, menu.OnInvertMouse, front, 16f);

        Button(sheet, "[b]Reset to defaults[/b]", new Vector2(-150, -top + 36), new Vector2(250, 46), Accent, menu.ResetToDefaults, front, 20f);
        var done = Button(sheet, "[b]Done[/b]", new Vector2(150, -top + 36), new Vector2(200, 46), Go, menu.Hide, front, 20f);
        screen.DefaultFocus = done;
        screen.Back += menu.Hide;

        // Waiting for the new key: the prompt over everything; a click beside it or Escape cancels.
        var prompt = Dimmed(screen, "Rebind Prompt", Depth + 10, 0.55f);
        // Finds the dimming sprite by searching the prompt's children, so it must run before the
        // sheet adds sprites of its own. It throws if Dimmed made none.
        prompt.GetComponentInChildren<UiSprite>()!.Tapped += menu.Cancel;
        var promptSheet = Sheet(prompt, "Prompt", Vector2.Zero, new Vector2(560, 200), Paper, Depth + 10);
        menu.PromptLabel = Paragraph(promptSheet, "", Vector2.Zero, new Vector2(500, 160), 24f, Ink, Depth + 13);
        prompt.Back += menu.Cancel;
        menu.Prompt = prompt;

        // The key is taken: swap the two, or keep both as they are.
        var question = Dimmed(screen, "Swap Question", Depth + 10, 0.55f);
        var questionSheet = Sheet(question, "Question", Vector2.Zero, new Vector2(560, 240), Paper, Depth + 10);
        menu.SwapLabel = Paragraph(questionSheet, "", new Vector2(0, 36), new Vector2(500, 130), 24f, Ink, Depth + 13);
        Button(questionSheet, "[b]Swap[/b]", new Vector2(-110, -76), new Vector2(180, 50), Go, menu.ConfirmSwap, Depth + 13, 22f);
        var no = Button(questionSheet, "[b]Cancel[/b]", new Vector2(110, -76), new Vector2(180, 50), Slate, menu.Cancel, Depth + 13, 22f);
        // Cancel has the focus first, so a hasty confirm press doesn't swap anything.
        question.DefaultFocus = no;
        question.Back += menu.Cancel;
        menu.SwapQuestion = question;

        // The two popups are switched off separately, so activating the screen later shows only
        // the binding sheet.
        prompt.GameObject.SetActive(false);
        question.GameObject.SetActive(false);
        screen.GameObject.SetActive(false);
        // A separate object carries the menu, so it stays active while the screen is hidden.
        new GameObject("Controls Menu Manager").AddComponent(menu);
        return menu;
    }

    /// <summary>
    /// Makes one binding button, 22 high to leave a sliver between rows 24.5 apart. The dash stands
    /// until the menu writes a caption, and the label is recoloured because the face is pale paper.
    /// </summary>
    private static UiButton Cell(Component sheet, Vector2 at, float width, Action onClick, int depth)
    {
        var b = Button(sheet, "—", at, new Vector2(width, 22), PaperShade, onClick, depth, 14f);
        if (b.GetComponentInChildren<UiLabel>() is { } label) label.Color = Ink;
        return b;
    }

    /// <summary>
    /// Makes a caption with a slider and its value label below. The slider's centre is shifted by
    /// half its width (110), so its left edge lines up with the caption's position; the value
    /// starts 20 units past its right end.
    /// </summary>
    private static (UiSlider, UiLabel) Setting(Component sheet, string caption, Vector2 at, int steps, Action<float> changed, int depth)
    {
        Caption(sheet, caption, at, depth);
        var slider = Ui.Slider(sheet, at + new Vector2(110, -30), new Vector2(220, 14), 0f, depth);
        slider.NumberOfSteps = steps;
        slider.FillColor = Sky;
        slider.TrackColor = Ink.WithAlpha(0.35f);
        slider.FocusRingColor = Accent;
        // Subscribed after the start value and step count are set, so building the slider can't
        // report a change to the menu.
        slider.ValueChanged += changed;
        var value = Text(sheet, "", at + new Vector2(240, -30), 17f, Ink, depth, TextAlignment.Left);
        value.Pivot = new Vector2(0f, 0.5f);
        return (slider, value);
    }
}
