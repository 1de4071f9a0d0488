using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>One button of a dialog sheet: its caption, face colour and what a click does.</summary>
public readonly record struct DialogButton(string Caption, Color Face, Action OnClick);

/// <summary>What a dialog sheet is made of, for the menu that fills it.</summary>
public sealed record DialogParts(UiPanel Screen, UiSprite Sheet, UiLabel? Title, UiSprite? Icon, UiLabel Text, UiButton[] Buttons, UiLabel[] Captions);

/// <summary>
/// The sheet of paper the brief, passed and failed screens share: a full-screen panel the keyboard and gamepad
/// work, a centred sheet with either a title and a rule or an icon at its head, a wrapping text, and a row of
/// buttons along its foot. The last button takes the focus first; Escape and B do what <c>back</c> says, else
/// what the first button does.
/// </summary>
public static class DialogSheet
{
    public const float ButtonHeight = 58f;

    public static DialogParts Build(Component parent, string name, Vector2 size, int depth, float textSize, DialogButton[] buttons,
        string? title = null, (string Sprite, Color Color)? icon = null, Action? back = null)
    {
        var screen = Ui.Panel(parent, name, Vector2.Zero, new Vector2(1280, 720), depth);
        screen.FocusScope = true;
        var sheet = Sheet(screen, name.Replace(" Screen", "", StringComparison.Ordinal), Vector2.Zero, size, Paper, depth);
        int front = depth + 3;
        float head = size.Y / 2f - 50f;
        UiLabel? titleLabel = null;
        UiSprite? iconSprite = null;
        if (title != null)
        {
            titleLabel = Text(sheet, title, new Vector2(0, head), 42f, Ink, front);
            Ui.Sprite(sheet, "white", new Vector2(0, head - 40f), new Vector2(size.X - 80f, 2), Ink.WithAlpha(0.5f), front);
        }
        else if (icon is var (sprite, colour))
        {
            iconSprite = Ui.Sprite(sheet, sprite, new Vector2(0, head - 10f), new Vector2(60, 60), colour, front);
        }

        float foot = -size.Y / 2f + 60f;
        float textTop = head - 60f, textBottom = foot + ButtonHeight / 2f + 14f;
        var text = Paragraph(sheet, "", new Vector2(0, (textTop + textBottom) / 2f), new Vector2(size.X - 80f, textTop - textBottom), textSize, Ink, front);

        var made = new UiButton[buttons.Length];
        var captions = new UiLabel[buttons.Length];
        float gap = buttons.Length > 1 ? Math.Min(340f, (size.X - 280f) / (buttons.Length - 1)) : 0f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            float x = (i - (buttons.Length - 1) / 2f) * gap;
            var button = Button(sheet, b.Caption, new Vector2(x, foot), new Vector2(230, ButtonHeight), b.Face, b.OnClick, front);
            made[i] = button;
            captions[i] = button.GetComponentInChildren<UiLabel>()!;
        }
        if (made.Length > 0) screen.DefaultFocus = made[^1];
        if ((back ?? (buttons.Length > 0 ? buttons[0].OnClick : null)) is { } onBack) screen.Back += onBack;
        screen.GameObject.SetActive(false);
        return new DialogParts(screen, sheet, titleLabel, iconSprite, text, made, captions);
    }
}
