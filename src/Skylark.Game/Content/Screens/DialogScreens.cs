/*
 * Builds two modal sheets under a UI root and returns the component that runs each. In both, a
 * zero-size holder carries the component, and a dimmed, focus-scoped panel beneath it holds the
 * paper sheet with its labels and buttons. The builders store these objects in the component's
 * fields. The popup's buttons act through MenuButton flags, while the question's buttons call the
 * dialog's own methods.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;
using MenuButton = Skylark.Game.Cockpit.MenuButton;

namespace Skylark.Game.Content.Screens;

/// <summary>The small modal sheets over everything else: the message popup and the yes/no question.</summary>
public static class DialogScreens
{
    /// <summary>
    /// The popup's front layer is 100 + 3 = 103, so a question starting at 104 lies above it.
    /// </summary>
    public const int PopupDepth = 100, QuestionDepth = 104;

    public static MessagePopup BuildPopup(UiRoot root)
    {
        int front = PopupDepth + 3;
        // The popup sits on a holder that stays awake; its container comes and goes.
        var holder = Ui.Panel(root, "Message Popup", Vector2.Zero, Vector2.Zero, PopupDepth);
        var screen = Dimmed(holder, "Message Container", PopupDepth, 0.6f);
        screen.FocusScope = true;
        var size = new Vector2(760, 470);
        var sheet = Sheet(screen, "Message", Vector2.Zero, size, Paper, PopupDepth);
        var popup = new MessagePopup
        {
            MessageContainer = screen.GameObject,
            MessageTitleLabel = Text(sheet, "", new Vector2(0, size.Y / 2f - 48), 32f, Ink, front),
        };
        Ui.Sprite(sheet, "white", new Vector2(0, size.Y / 2f - 80), new Vector2(size.X - 80, 2), Ink.WithAlpha(0.4f), front);
        // The box spans y 145 down to -125, between the rule at 155 and the button tops at -157.
        // Top alignment starts short messages just under the rule.
        popup.MessageBodyLabel = Paragraph(sheet, "", new Vector2(0, 10), new Vector2(size.X - 90, 270), 21f, Ink, front, TextAlignment.Left);
        popup.MessageBodyLabel.AlignTop = true;
        popup.MessageBodyLabel.LineSpacing = 3f;
        float foot = -size.Y / 2f + 50f;
        // Continue covers x -130 to 130 and would overlap the pair below, which shares its foot
        // line, so show either it or the pair.
        var cont = Button(sheet, "Continue", new Vector2(0, foot), new Vector2(260, 56), Go, new MenuButton { SkipMessagePopup = true }, front);
        popup.ContinueButton = cont.GameObject;
        popup.ContinueMessageLabel = cont.GetComponentInChildren<UiLabel>();
        // The bottom pair answers the save-transfer messages: the sibling game's store page, or not now.
        var yes = Button(sheet, "[b]Get Wingrove[/b]", new Vector2(150, foot), new Vector2(240, 56), Go, new MenuButton { NewGameStoreLink = true, SkipMessagePopup = true }, front);
        var no = Button(sheet, "Not now", new Vector2(-150, foot), new Vector2(200, 56), Slate, new MenuButton { SkipMessagePopup = true }, front);
        screen.DefaultFocus = yes;
        popup.YesButton = yes.GameObject;
        popup.NoButton = no.GameObject;
        // Back closes the popup only while Continue or No is switched on; otherwise it does
        // nothing.
        screen.Back += () => { if (popup.ContinueButton is { ActiveSelf: true } || popup.NoButton is { ActiveSelf: true }) popup.Close(); };
        holder.GameObject.AddComponent(popup);
        screen.GameObject.SetActive(false);
        return popup;
    }

    public static YesNoDialog BuildQuestion(UiRoot root)
    {
        int front = QuestionDepth + 3;
        var holder = Ui.Panel(root, "Yes No Dialog", Vector2.Zero, Vector2.Zero, QuestionDepth);
        // Created before the buttons because their clicks bind to this instance; it joins the
        // holder once its label and group are set.
        var dialog = new YesNoDialog();
        var group = Dimmed(holder, "Dialog Group", QuestionDepth, 0.6f);
        group.FocusScope = true;
        var size = new Vector2(620, 300);
        var sheet = Sheet(group, "Question", Vector2.Zero, size, Paper, QuestionDepth);
        dialog.DialogMessage = Paragraph(sheet, "", new Vector2(0, 40), new Vector2(size.X - 80, 160), 24f, Ink, front);
        float foot = -size.Y / 2f + 50f;
        Button(sheet, "No", new Vector2(-140, foot), new Vector2(200, 56), Slate, dialog.NoClick, front);
        var yes = Button(sheet, "[b]Yes[/b]", new Vector2(140, foot), new Vector2(200, 56), Go, dialog.YesClick, front);
        group.DefaultFocus = yes;
        // Backing out runs the same handler as the No button, so it counts as that answer.
        group.Back += dialog.NoClick;
        dialog.DialogGroup = group.GameObject;
        holder.GameObject.AddComponent(dialog);
        return dialog;
    }
}
