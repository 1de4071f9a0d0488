using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.Shell;

/// <summary>
/// A short message near the bottom of the screen that goes away by itself after two real seconds. It never
/// covers a button of the sheet it shows over: when its usual place would, it moves up or down to the nearest
/// place clear of them (and stays where it is when there is none, over a busy cockpit).
/// </summary>
public class ToastView : Behaviour
{
    public const float ShowSeconds = 2f;
    public const float Height = 52f, BottomInset = 90f;
    /// <summary>Room kept between the toast and a button, and between it and the window's edge, layout units.</summary>
    public const float Gap = 10f;
    /// <summary>How fast the toast slides to a new place (fraction of the way per second, roughly).</summary>
    private const float Glide = 14f;

    public static ToastView? Current { get; private set; }
    static ToastView() => Runtime.RegisterStaticReset(() => Current = null);

    public UiLabel? Label;
    public UiSprite? Panel;
    public float Remaining = ShowSeconds;

    private bool _placed;
    private readonly List<Rect> _buttons = [];

    /// <summary>Shows <paramref name="text"/>; a toast already showing gives way to it.</summary>
    public static ToastView Show(string text)
    {
        if (Current != null) Destroy(Current.GameObject);
        var root = Ui.Root("Toast");
        var view = root.GameObject.AddComponent<ToastView>();
        var panel = Ui.Sprite(root, "panel", Vector2.Zero, new Vector2(Math.Clamp(text.Length * 11f + 48f, 220f, 900f), Height),
            new Color(0.07f, 0.09f, 0.12f, 0.9f), depth: 900, UiSpriteType.Sliced);
        panel.Anchor = UiAnchor.Bottom;
        panel.AnchorOffset = new Vector2(0f, BottomInset);
        view.Label = Ui.Label(panel, text, Vector2.Zero, 20f, Color.White, depth: 901);
        // The panel takes the text's own width, with room on each side.
        panel.Width = Math.Clamp(view.Label.Layout.Width + 48f, 220f, 900f);
        view.Panel = panel;
        Current = view;
        return view;
    }

    protected override void Update()
    {
        Remaining -= Time.UnscaledDeltaTime;
        if (Remaining <= 0f) Destroy(GameObject);
    }

    /// <summary>After the sheets have moved this frame: the toast goes where it covers none of their buttons.</summary>
    protected override void LateUpdate()
    {
        if (Panel == null || Runtime.Current.GetSystem<UiSystem>() is not { } ui) return;
        var half = UiLayout.VisibleHalfSize(Screen.Width, Screen.Height);
        _buttons.Clear();
        foreach (var w in ui.DrawOrder())
            if (w is UiButton { IsShown: true } b && b.Depth < Panel.Depth && b.Root != Panel.Root) _buttons.Add(LayoutBounds(b));
        float usual = -half.Y + BottomInset;
        float y = ClearPlace(new Vector2(Panel.Width, Panel.Height), usual, _buttons, -half.Y, half.Y);
        float now = Panel.AnchorOffset.Y - half.Y;
        // It appears at once where it belongs and glides when a sheet moving in under it sends it elsewhere.
        float next = _placed ? now + (y - now) * Math.Min(1f, Glide * Time.UnscaledDeltaTime) : y;
        if (MathF.Abs(next - y) < 0.5f) next = y;
        _placed = true;
        Panel.AnchorOffset = new Vector2(0f, next + half.Y);
    }

    /// <summary>A widget's bounding rectangle in layout units.</summary>
    public static Rect LayoutBounds(UiWidget w)
    {
        var c = w.LayoutCorners();
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.FromMinMax(min, max);
    }

    /// <summary>The rectangle of a toast of <paramref name="size"/> centred on the window's middle line at height <paramref name="y"/>.</summary>
    public static Rect ToastRect(Vector2 size, float y) => new(-size.X * 0.5f, y - size.Y * 0.5f, size.X, size.Y);

    /// <summary>
    /// The height (layout units, centre of the toast) nearest to <paramref name="usual"/> where a toast of
    /// <paramref name="size"/>, centred across the window, keeps <see cref="Gap"/> clear of every button and
    /// inside the window from <paramref name="bottom"/> to <paramref name="top"/>; the usual place when none is.
    /// </summary>
    public static float ClearPlace(Vector2 size, float usual, IReadOnlyList<Rect> buttons, float bottom, float top)
    {
        bool Clear(float y)
        {
            var r = ToastRect(size, y);
            if (r.Y < bottom + Gap * 0.5f || r.YMax > top - Gap * 0.5f) return false;
            foreach (var b in buttons)
                if (r.X < b.XMax + Gap && b.X - Gap < r.XMax && r.Y < b.YMax + Gap && b.Y - Gap < r.YMax) return false;
            return true;
        }

        if (Clear(usual)) return usual;
        float best = usual, bestDistance = float.MaxValue;
        foreach (var b in buttons)
        {
            // Just above the button, or just below it: the places a toast pushed off it can take.
            foreach (float y in (ReadOnlySpan<float>)[b.YMax + Gap + size.Y * 0.5f + 0.01f, b.Y - Gap - size.Y * 0.5f - 0.01f])
            {
                float d = MathF.Abs(y - usual);
                if (d < bestDistance && Clear(y)) { best = y; bestDistance = d; }
            }
        }
        return best;
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }
}
