using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.UI;

/// <summary>Where an anchored widget sticks: to an edge, a corner or the centre of the window, or stretched over all of it.</summary>
public enum UiAnchor { None, TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

/// <summary>A drag as a widget sees it: movement this frame in layout units and in screen pixels (both y up).</summary>
public readonly record struct UiDragEvent(Vector2 Delta, Vector2 ScreenDelta, Vector2 Position);

// Behaviours beside a widget (or beside a 3D control a hit source reports) receive the pointer through these.
public interface IPressHandler { void OnPress(bool down); }
public interface ITapHandler { void OnTap(); }
public interface IDragHandler { void OnDrag(UiDragEvent drag); }
public interface IDragEndHandler { void OnDragEnd(); }
public interface IHoverHandler { void OnHover(bool over); }
/// <summary>The mouse wheel over the object: notches this frame, positive away from the player (scroll up).</summary>
public interface IScrollHandler { void OnScroll(float notches); }

/// <summary>
/// The top of a UI tree. Its transform scales layout units to world units as 2 / 720 (the window's height is
/// two world units), so widget positions are in layout units and moving a widget in world space by 1 moves it
/// 360 layout units. Widgets under it are drawn over every camera.
/// </summary>
public sealed class UiRoot : Behaviour
{
    public const float WorldUnitsPerLayoutUnit = 2f / UiLayout.Height;

    protected internal override void Awake() => Transform.LocalScale = new Vector3(WorldUnitsPerLayoutUnit);
    protected internal override void OnEnable()
    {
        UiWorld.Current.Roots.Add(this);
        Core.Transform.NoteTreeChange();
    }

    protected internal override void OnDisable()
    {
        UiWorld.Current.Roots.Remove(this);
        Core.Transform.NoteTreeChange();
    }
}

/// <summary>
/// A rectangle of the UI on an object: size and pivot in layout units, depth (higher draws on top), colour
/// (its alpha passes down to the widgets below it), a visible flag and whether it takes the pointer. Pointer
/// events arrive as C# events here and through the handler interfaces on the object's other behaviours.
/// </summary>
public class UiWidget : Behaviour
{
    private Color _color = Color.White;
    private int _depth;
    private bool _visible = true;

    public float Width { get; set; } = 100f;
    public float Height { get; set; } = 100f;
    /// <summary>The point of the rectangle at the object's position: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public int Depth { get => _depth; set { if (_depth != value) { _depth = value; Core.Transform.NoteTreeChange(); } } }
    public Color Color { get => _color; set => _color = value; }
    public float Alpha { get => _color.A; set => _color = _color with { A = Math.Clamp(value, 0f, 1f) }; }
    public bool Visible { get => _visible; set { if (_visible != value) { _visible = value; Core.Transform.NoteTreeChange(); } } }
    /// <summary>Hit tests consider only widgets that accept input.</summary>
    public bool AcceptsInput { get; set; }

    /// <summary>
    /// Drawn afresh every frame, never kept in the UI's still image: for what changes nearly every frame (a needle,
    /// a sway), so that the image is not drawn again each time it comes to rest and moves on. A widget without it
    /// that changes is found out anyway and drawn afresh until it has stood still for a while.
    /// </summary>
    public bool Moves { get; set; }

    // What the widget drew the last time (a hash of its quads), the frame it was drawn in and for how many frames
    // in a row it has drawn the same: the draw context's judgement of whether it is still.
    internal ulong DrawnHash;
    internal int DrawnFrame = int.MinValue, StillFrames;

    public UiAnchor Anchor { get; set; }
    /// <summary>Offset from the anchor point, layout units (for Stretch: the margin taken off each side).</summary>
    public Vector2 AnchorOffset { get; set; }

    public Vector2 Size { get => new(Width, Height); set { Width = value.X; Height = value.Y; } }

    /// <summary>Keyboard and gamepad focus can land here (buttons can by default).</summary>
    public bool Focusable { get; set; }
    /// <summary>The keyboard and gamepad focus is on this widget.</summary>
    public bool HasFocus { get; private set; }

    public event Action? Pressed;
    public event Action? Released;
    public event Action? Tapped;
    public event Action<UiDragEvent>? Dragged;
    public event Action? DragEnded;
    /// <summary>The mouse wheel turned over this widget (or over a child without a wheel handler of its own): notches, up positive.</summary>
    public event Action<float>? Scrolled;
    public event Action<bool>? FocusChanged;

    /// <summary>The rectangle in the widget's own layout units, around its pivot.</summary>
    public Rect LocalRect => new(-Pivot.X * Width, -Pivot.Y * Height, Width, Height);

    /// <summary>Alpha after every widget above it.</summary>
    public float FinalAlpha
    {
        get
        {
            float a = _color.A;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var w = t.GameObject.GetComponent<UiWidget>();
                if (w != null) { a *= w.FinalAlpha; break; }
            }
            return a;
        }
    }

    /// <summary>Colour of the panels above it, which tints everything inside them.</summary>
    internal Color InheritedTint
    {
        get
        {
            var c = Color.White;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<UiPanel>() is UiPanel p) c *= new Color(p.Color.R, p.Color.G, p.Color.B);
            return c;
        }
    }

    /// <summary>The root this widget belongs to, or null.</summary>
    public UiRoot? Root => GetComponentInParent<UiRoot>();

    /// <summary>From the widget's local units to the root's layout units.</summary>
    public Matrix4x4 LocalToLayout
    {
        get
        {
            var root = Root;
            var m = Transform.LocalToWorldMatrix;
            return root == null ? m : m * root.Transform.WorldToLocalMatrix;
        }
    }

    /// <summary>The widget's corners in layout units: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector2[] LayoutCorners()
    {
        var m = LocalToLayout;
        var r = LocalRect;
        Vector2 P(float x, float y) { var v = Vector3.Transform(new Vector3(x, y, 0), m); return new(v.X, v.Y); }
        return [P(r.X, r.Y), P(r.X, r.YMax), P(r.XMax, r.YMax), P(r.XMax, r.Y)];
    }

    /// <summary>Whether a layout point falls inside the widget's rectangle (rotation and scale included).</summary>
    public bool ContainsLayoutPoint(Vector2 layout)
    {
        if (!Matrix4x4.Invert(LocalToLayout, out var inv)) return false;
        var l = Vector3.Transform(new Vector3(layout, 0f), inv);
        return LocalRect.Contains(new Vector2(l.X, l.Y));
    }

    /// <summary>Drawn this frame: enabled, visible, and every widget above it visible too.</summary>
    public bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled || !Visible) return false;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<UiWidget>() is UiWidget w && !w.Visible) return false;
            return true;
        }
    }

    /// <summary>Adds the widget's quads to the overlay, in layout units through <paramref name="ctx"/>.</summary>
    protected internal virtual void Fill(UiDrawContext ctx) { }

    // Pointer events, raised by the UI system on the topmost widget under the pointer.
    protected internal virtual void OnPointerPress(bool down, Vector2 layout) { if (down) Pressed?.Invoke(); else Released?.Invoke(); }
    protected internal virtual void OnPointerTap() => Tapped?.Invoke();
    protected internal virtual void OnPointerDrag(UiDragEvent e) => Dragged?.Invoke(e);
    protected internal virtual void OnPointerDragEnd() => DragEnded?.Invoke();
    protected internal virtual void OnPointerHover(bool over) { }
    protected internal virtual void OnPointerScroll(float notches) => Scrolled?.Invoke(notches);

    /// <summary>Takes drags itself; a drag that starts on a widget without a drag handler goes to the nearest ancestor with one.</summary>
    protected internal virtual bool HandlesDrag => Dragged != null || DragEnded != null;
    /// <summary>Takes the mouse wheel itself; otherwise the wheel goes to the nearest ancestor that does.</summary>
    protected internal virtual bool HandlesScroll => Scrolled != null;

    protected internal virtual void OnFocus(bool focused)
    {
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    protected internal override void OnEnable() => UiWorld.Current.Widgets.Add(this);
    protected internal override void OnDisable() => UiWorld.Current.Widgets.Remove(this);
}

/// <summary>A widget that draws nothing itself: it groups, tints (its colour passes to everything inside) and can clip its children to its rectangle.</summary>
public sealed class UiPanel : UiWidget
{
    /// <summary>Children are cut off at the panel's rectangle (scrolling lists).</summary>
    public bool Clip { get; set; }

    /// <summary>
    /// A screen the keyboard and gamepad can work: while it is the topmost shown scope, arrows, Tab and the D-pad move
    /// the focus among its focusable widgets, Enter, Space and A activate the focused one, and Escape and B raise <see cref="Back"/>.
    /// </summary>
    public bool FocusScope { get; set; }
    /// <summary>Where the focus goes when the scope comes up (else its first focusable widget in reading order).</summary>
    public UiWidget? DefaultFocus { get; set; }
    /// <summary>Escape or gamepad B while this scope is on top.</summary>
    public event Action? Back;

    internal void RaiseBack() => Back?.Invoke();
}

/// <summary>The UI trees of one runtime.</summary>
internal sealed class UiWorld
{
    private static readonly RuntimeLocal<UiWorld> Local = new(_ => new UiWorld());
    public static UiWorld Current => Local.Value;

    public readonly List<UiRoot> Roots = new();
    public readonly HashSet<UiWidget> Widgets = new();
}
