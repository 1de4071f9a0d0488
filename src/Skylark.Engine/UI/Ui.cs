using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.UI;

/// <summary>Builds UI objects in code the way an editor would have placed them.</summary>
public static class Ui
{
    private static UiSystem? System => Runtime.Current.GetSystem<UiSystem>();

    /// <summary>Gives a widget the keyboard and gamepad focus.</summary>
    public static void Focus(UiWidget? widget) => System?.SetFocus(widget);

    /// <summary>The screen that had the keyboard and gamepad this frame, or null when they were left to the game.</summary>
    public static UiPanel? FocusScope => System?.FocusScope;

    /// <summary>Who takes the back key (Escape, gamepad B) before the screen on top; see <see cref="UiSystem.BackKeyClaim"/>.</summary>
    public static void SetBackKeyClaim(Func<bool>? claim)
    {
        if (System is { } s) s.BackKeyClaim = claim;
    }

    /// <summary>A new UI root on the UI layer.</summary>
    public static UiRoot Root(string name = "UI Root")
    {
        var o = new GameObject(name) { Layer = Layers.UI };
        return o.AddComponent<UiRoot>();
    }

    /// <summary>Adds a widget of type T on a new child object at a local position (layout units).</summary>
    public static T Add<T>(Component parent, string name, Vector2 position, Vector2? size = null, int depth = 0) where T : UiWidget, new()
    {
        var o = new GameObject(name, parent.Transform) { Layer = Layers.UI };
        o.Transform.LocalPosition = new Vector3(position, 0f);
        var w = o.AddComponent<T>();
        if (size is Vector2 s) w.Size = s;
        w.Depth = depth;
        return w;
    }

    public static UiPanel Panel(Component parent, string name, Vector2 position, Vector2 size, int depth = 0) =>
        Add<UiPanel>(parent, name, position, size, depth);

    public static UiSprite Sprite(Component parent, string sprite, Vector2 position, Vector2 size, Color? color = null, int depth = 0,
        UiSpriteType type = UiSpriteType.Simple)
    {
        var s = Add<UiSprite>(parent, sprite, position, size, depth);
        s.SpriteName = sprite;
        s.Type = type;
        if (color is Color c) s.Color = c;
        return s;
    }

    public static UiLabel Label(Component parent, string text, Vector2 position, float fontSize = 24f, Color? color = null, int depth = 0,
        TextAlignment alignment = TextAlignment.Center)
    {
        var l = Add<UiLabel>(parent, "Label", position, null, depth);
        l.Text = text;
        l.FontSize = fontSize;
        l.Alignment = alignment;
        if (color is Color c) l.Color = c;
        return l;
    }

    /// <summary>A button with a centred caption (the caption draws above the button's face).</summary>
    public static UiButton Button(Component parent, string caption, Vector2 position, Vector2 size, Color? color = null, int depth = 0, float fontSize = 24f)
    {
        var b = Add<UiButton>(parent, caption.Length > 0 ? caption : "Button", position, size, depth);
        if (color is Color c) b.Color = c;
        if (caption.Length > 0)
        {
            var l = Label(b, caption, Vector2.Zero, fontSize, Color.White, depth + 1);
            l.Effect = UiLabelEffect.Shadow;
            l.EffectColor = new Color(0f, 0f, 0f, 0.35f);
        }
        return b;
    }

    public static UiSlider Slider(Component parent, Vector2 position, Vector2 size, float value = 0f, int depth = 0)
    {
        var s = Add<UiSlider>(parent, "Slider", position, size, depth);
        s.Value = value;
        return s;
    }

    public static UiProgressBar ProgressBar(Component parent, Vector2 position, Vector2 size, float value = 0f, int depth = 0)
    {
        var p = Add<UiProgressBar>(parent, "Progress", position, size, depth);
        p.Value = value;
        return p;
    }
}
