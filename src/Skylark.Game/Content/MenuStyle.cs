using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.Content;

/// <summary>The look of the game's menus: colours and the few building blocks every screen uses.</summary>
public static class MenuStyle
{
    public static readonly Color Night = Color.FromHex("0E1A2B");
    public static readonly Color Navy = Color.FromHex("14243B");
    public static readonly Color Sky = Color.FromHex("5FB6F0");
    public static readonly Color Paper = Color.FromHex("F4ECD8");
    public static readonly Color PaperShade = Color.FromHex("E9DEC3");
    public static readonly Color Ink = Color.FromHex("594739");
    public static readonly Color InkSoft = Color.FromHex("8C7A66");
    public static readonly Color Go = Color.FromHex("2E9E57");
    public static readonly Color Accent = Color.FromHex("E0873A");
    public static readonly Color Slate = Color.FromHex("56657A");
    public static readonly Color Alert = Color.FromHex("D9482B");

    /// <summary>A panel with a soft drop shadow; returns the face so children sit on it.</summary>
    public static UiSprite Sheet(Component parent, string name, Vector2 position, Vector2 size, Color face, int depth = 0)
    {
        var holder = Ui.Panel(parent, name, position, size, depth);
        Ui.Sprite(holder, "shadow", new Vector2(0, -10), size + new Vector2(70, 70), new Color(0, 0, 0, 0.45f), depth, UiSpriteType.Sliced);
        return Ui.Sprite(holder, "panel", Vector2.Zero, size, face, depth + 1, UiSpriteType.Sliced);
    }

    /// <summary>A labelled button whose click runs <paramref name="onClick"/>.</summary>
    public static UiButton Button(Component parent, string caption, Vector2 position, Vector2 size, Color color, Action onClick, int depth, float fontSize = 24f)
    {
        var b = Ui.Button(parent, caption, position, size, color, depth, fontSize);
        b.Type = UiSpriteType.Sliced;
        b.SpriteName = "button";
        b.FocusRingColor = Accent; // shows on the paper sheets and over the backdrop alike
        b.Clicked += onClick;
        return b;
    }

    /// <summary>A labelled button whose taps run the menu actions set on <paramref name="kind"/>.</summary>
    public static UiButton Button(Component parent, string caption, Vector2 position, Vector2 size, Color color, Skylark.Game.Cockpit.MenuButton kind, int depth, float fontSize = 24f)
    {
        var b = Ui.Button(parent, caption, position, size, color, depth, fontSize);
        b.Type = UiSpriteType.Sliced;
        b.SpriteName = "button";
        b.FocusRingColor = Accent;
        b.GameObject.AddComponent(kind);
        return b;
    }

    /// <summary>A small-capitals caption over a field of a paper form.</summary>
    public static UiLabel Caption(Component parent, string text, Vector2 position, int depth, TextAlignment align = TextAlignment.Left)
    {
        var l = Ui.Label(parent, "[b]" + text + "[/b]", position, 15f, InkSoft, depth, align);
        if (align == TextAlignment.Left) l.Pivot = new Vector2(0f, 0.5f);
        return l;
    }

    /// <summary>A full-screen holder with a dimmed backdrop that takes every click behind it.</summary>
    public static UiPanel Dimmed(Component parent, string name, int depth, float dim = 0.72f)
    {
        var screen = Ui.Panel(parent, name, Vector2.Zero, new Vector2(1280, 720), depth);
        var back = Ui.Sprite(screen, "white", Vector2.Zero, new Vector2(4000, 4000), Night.WithAlpha(dim), depth);
        back.AcceptsInput = true;
        return screen;
    }

    /// <summary>A quick fade of a screen in (forward) and out (reverse), on real time.</summary>
    public static TweenAlpha Fade(Component target, float duration = 0.18f)
    {
        var fade = target.GameObject.AddComponent<TweenAlpha>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = duration;
        fade.Ease = TweenEase.EaseOut;
        fade.Sample(0f);
        fade.Enabled = false;
        return fade;
    }

    public static UiLabel Text(Component parent, string text, Vector2 position, float size, Color color, int depth, TextAlignment align = TextAlignment.Center)
    {
        var l = Ui.Label(parent, text, position, size, color, depth, align);
        return l;
    }

    /// <summary>A label that wraps inside a box of the given width.</summary>
    public static UiLabel Paragraph(Component parent, string text, Vector2 position, Vector2 box, float size, Color color, int depth, TextAlignment align = TextAlignment.Center)
    {
        var l = Ui.Label(parent, text, position, size, color, depth, align);
        l.AutoSize = false;
        l.Size = box;
        return l;
    }
}
