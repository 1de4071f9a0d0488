/*
 * Builds the widget tree for choosing how to steer and wires it to a ControlSelectionOverlay,
 * which holds the state and handles the clicks. Build creates the overlay first, because the
 * buttons need its handlers, then lays out two panels on one shared background and stores their
 * GameObjects in the overlay. Card and the two picture methods only draw, and the pictures are
 * built twice: once on the cards and once on the confirmation sheet. The tree is left hidden, so
 * nothing shows until its background is activated.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Content.Cockpit;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The control selection: a dimmed background, a sheet with the prompt and the two ways to steer side by side
/// (each with its picture and button), and the confirmation sheet naming the choice with its picture and an OK.
/// Mouse, keyboard and gamepad all work it.
/// </summary>
public static class ControlSelectionScreen
{
    /// <summary>
    /// The background sits at 90, both panels and their sheets at 91, the cards at 93 and their
    /// text at 94; the picture details reach 96. Keep these steps apart when changing one.
    /// </summary>
    public const int Depth = 90;

    public static ControlSelectionOverlay Build(UiRoot root)
    {
        var overlay = new ControlSelectionOverlay();

        var background = Ui.Panel(root, "Control Background", Vector2.Zero, new Vector2(1280, 720), Depth);
        // At 4000 units a side the sprite reaches far past the 1280×720 panel, so the dimming has
        // no visible edge in a wide or tall window. It accepts input but has no tap handler, so a
        // click beside the sheet chooses nothing.
        var dim = Ui.Sprite(background, "white", Vector2.Zero, new Vector2(4000, 4000), Night.WithAlpha(0.75f), Depth);
        dim.AcceptsInput = true;

        // The selection: the prompt over the two methods.
        var selection = Ui.Panel(background, "Control Selection", Vector2.Zero, new Vector2(1280, 720), Depth + 1);
        selection.FocusScope = true;
        var sheet = Sheet(selection, "Selection Sheet", Vector2.Zero, new Vector2(820, 470), Paper, Depth + 1);
        int front = Depth + 4;
        overlay.SelectionLabel = Paragraph(sheet, ControlSelectionOverlay.FirstPrompt, new Vector2(0, 180), new Vector2(740, 80), 32f, Ink, front);
        Ui.Sprite(sheet, "white", new Vector2(0, 130), new Vector2(740, 2), Ink.WithAlpha(0.5f), front);
        // The key's cap is looked up while the sheet is built, so the sentence names the binding
        // held at that moment.
        var tiltCard = Card(sheet, new Vector2(-200, -10), "Tilt", "Hold the mouse button on the view and move the mouse ("
            + CockpitKeys.BindingOf(CockpitCommand.MouseTilt).Cap(Engine.Input.InputDevice.Keyboard) + " keeps it on), or push the right stick.", front);
        TiltPicture(tiltCard, new Vector2(0, 62), front);
        var joystickCard = Card(sheet, new Vector2(200, -10), "Joystick", "Drag the stick in the corner (or use the left stick or the arrow keys).", front);
        JoystickPicture(joystickCard, new Vector2(0, 62), front);
        var tilt = Button(sheet, "[b]Tilt[/b]", new Vector2(-200, -180), new Vector2(230, 58), Sky, overlay.OnChooseTilt, front);
        var joystick = Button(sheet, "[b]Joystick[/b]", new Vector2(200, -180), new Vector2(230, 58), Go, overlay.OnChooseJoystick, front);
        // The focus needs a starting point for keyboard and gamepad; here it is the joystick
        // button, although Tilt stands first on the sheet.
        selection.DefaultFocus = joystick;
        _ = tilt;

        // The confirmation: what was chosen, its picture, and the way back to the flight.
        var confirm = Ui.Panel(background, "Control Confirm", Vector2.Zero, new Vector2(1280, 720), Depth + 1);
        confirm.FocusScope = true;
        var confirmSheet = Sheet(confirm, "Confirm Sheet", Vector2.Zero, new Vector2(640, 430), Paper, Depth + 1);
        // Left empty because the wording depends on the choice; the overlay receives the label to
        // fill in.
        overlay.ConfirmationLabel = Paragraph(confirmSheet, "", new Vector2(0, 135), new Vector2(580, 130), 26f, Ink, front);
        var pictures = Ui.Panel(confirmSheet, "Confirmation Pictures", new Vector2(0, -20), new Vector2(200, 140), front);
        // Both pictures lie on the same spot, so only one should be active at a time. They take
        // their names from the overlay, which keeps the two sides in step when it tells them apart
        // by name.
        TiltPicture(pictures, Vector2.Zero, front).GameObject.Name = overlay.TiltPictureName;
        JoystickPicture(pictures, Vector2.Zero, front).GameObject.Name = overlay.JoystickPictureName;
        var ok = Button(confirmSheet, "[b]OK[/b]", new Vector2(0, -160), new Vector2(230, 58), Go, overlay.OnCloseConfirm, front);
        confirm.DefaultFocus = ok;
        // Escape or the gamepad's back button does the same as OK here; the selection panel has no
        // such handler.
        confirm.Back += overlay.OnCloseConfirm;

        overlay.ControlBackground = background.GameObject;
        overlay.ControlSelection = selection.GameObject;
        overlay.ControlConfirm = confirm.GameObject;
        overlay.ConfirmationPictures = pictures.GameObject;
        // The confirmation is switched off by itself while the selection stays on, so activating
        // the background alone brings up the selection and not both sheets.
        confirm.GameObject.SetActive(false);
        background.GameObject.SetActive(false);
        // The overlay lives on an object of its own, outside the background, so hiding the
        // background doesn't deactivate it. It is attached last, when its references are all set.
        new GameObject("Control Selection Manager").AddComponent(overlay);
        return overlay;
    }

    /// <summary>One method's half of the sheet: a soft panel with its name and a line on how it steers.</summary>
    private static UiWidget Card(Component parent, Vector2 at, string name, string how, int depth)
    {
        // The panel goes one depth below its text. At 340 wide and centred on x = ±200, the cards
        // run from 30 to 370 on either side, leaving 60 units between them.
        var card = Ui.Sprite(parent, "panel_flat", at, new Vector2(340, 270), PaperShade, depth - 1, UiSpriteType.Sliced);
        card.GameObject.Name = name + " Card";
        Text(card, "[b]" + name + "[/b]", new Vector2(0, -20), 28f, Ink, depth);
        Paragraph(card, how, new Vector2(0, -80), new Vector2(300, 70), 18f, InkSoft, depth);
        return card;
    }

    /// <summary>The tilt picture: a mouse between the four ways it tilts the plane, beside a gamepad's right stick.</summary>
    private static UiPanel TiltPicture(Component parent, Vector2 at, int depth)
    {
        var picture = Ui.Panel(parent, "Tilt Picture", at, new Vector2(200, 120), depth);
        var mouse = Ui.Sprite(picture, "panel", new Vector2(-30, 0), new Vector2(52, 78), Color.White, depth, UiSpriteType.Sliced);
        // The line between the mouse buttons spans y 1 to 27 (centre 14, height 26), so it ends on
        // the crossbar drawn next at y = 1.
        Ui.Sprite(mouse, "white", new Vector2(0, 14), new Vector2(2, 26), Slate, depth + 1);
        Ui.Sprite(mouse, "white", new Vector2(0, 1), new Vector2(48, 2), Slate, depth + 1);
        // Each pair is an offset from the mouse's centre and a rotation in degrees; zero is used
        // for the arrow on the right, so the sprite itself must point right. The upper arrow's 54
        // is half the mouse's height (39) plus half an arrow (15), so the two just touch.
        foreach (var (offset, angle) in new[] { (new Vector2(0, 54), 90f), (new Vector2(0, -54), -90f), (new Vector2(-48, 0), 180f), (new Vector2(48, 0), 0f) })
        {
            var arrow = Ui.Sprite(picture, "arrow", new Vector2(-30, 0) + offset, new Vector2(30, 30), Accent, depth);
            arrow.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        }
        Ui.Sprite(picture, "circle", new Vector2(62, -10), new Vector2(46, 46), Slate, depth);
        Ui.Sprite(picture, "circle", new Vector2(62, -10), new Vector2(28, 28), Navy, depth + 1);
        // The three round sprites share one centre, and the ring is wider than the base (58
        // against 46), so it circles the stick with a gap. Move all three together.
        Ui.Sprite(picture, "ring", new Vector2(62, -10), new Vector2(58, 58), Accent, depth + 1);
        return picture;
    }

    /// <summary>The joystick picture: the on-screen stick's pad with the stick pushed a little up and right.</summary>
    private static UiPanel JoystickPicture(Component parent, Vector2 at, int depth)
    {
        var picture = Ui.Panel(parent, "Joystick Picture", at, new Vector2(200, 120), depth);
        var pad = Ui.Sprite(picture, "panel_flat", Vector2.Zero, new Vector2(170, 116), Color.FromHex("1A212B").WithAlpha(0.85f), depth, UiSpriteType.Sliced);
        Ui.Sprite(pad, "frame", Vector2.Zero, new Vector2(170, 116), Color.White.WithAlpha(0.55f), depth, UiSpriteType.Sliced);
        Ui.Sprite(pad, "white", Vector2.Zero, new Vector2(110, 2), Color.White.WithAlpha(0.4f), depth + 1);
        Ui.Sprite(pad, "white", Vector2.Zero, new Vector2(2, 72), Color.White.WithAlpha(0.4f), depth + 1);
        // The offset of (16, 12) from the pad's centre is what shows the stick as pushed. Its
        // depth is one above the cross lines, so it covers them.
        var knob = Ui.Add<UiTexture>(picture, "Stick", new Vector2(16, 12), new Vector2(58, 58), depth + 2);
        knob.Texture = LeverArt.JoystickTopTexture;
        return picture;
    }
}
