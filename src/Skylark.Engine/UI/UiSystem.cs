using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.UI;

/// <summary>
/// Finds the object under the pointer for the UI: 3D controls (the cockpit's levers, through a camera and the
/// physics ray cast) plug in here. Widgets are asked first; sources only when no widget takes the pointer.
/// </summary>
public interface IUiHitSource
{
    /// <summary>The object at a screen point (pixels from the bottom-left), or null.</summary>
    GameObject? HitTest(Vector2 screen);
}

/// <summary>
/// Lays out the UI (anchors), routes the pointer — press, release, tap, drag and drag end to the topmost widget
/// that accepts input, in draw order — moves the keyboard and gamepad focus, and draws every widget into the
/// overlay after the 3D cameras.
/// </summary>
public sealed partial class UiSystem : EngineSystem, IOverlaySource
{
    /// <summary>How far (layout units) the pointer must move while pressed before a press becomes a drag.</summary>
    public const float DragThreshold = 6f;

    private readonly List<UiWidget> _drawOrder = new();
    private readonly List<IUiHitSource> _hitSources = new();
    private readonly UiDrawContext _ctx = new();
    private readonly Dictionary<UiPanel, int> _clipIndex = new();
    private GameObject? _pressed, _hovered, _dragTarget;
    private Vector2 _pressAt;
    private bool _dragging;

    public void AddHitSource(IUiHitSource source) { if (!_hitSources.Contains(source)) _hitSources.Add(source); }
    public void RemoveHitSource(IUiHitSource source) => _hitSources.Remove(source);

    /// <summary>The object being pressed, or null.</summary>
    public GameObject? PressedObject => _pressed;
    public GameObject? HoveredObject => _hovered;
    public bool IsDragging => _dragging;

    public override void BeginFrame()
    {
        ApplyAnchors();
        RouteInput();
        RouteWheel();
        RouteFocusKeys();
    }

    // ---------- layout ----------

    private void ApplyAnchors()
    {
        var half = UiLayout.VisibleHalfSize(Screen.Width, Screen.Height);
        foreach (var w in UiWorld.Current.Widgets)
        {
            if (w.Anchor == UiAnchor.None || !w.IsActiveAndEnabled) continue;
            if (w.Anchor == UiAnchor.Stretch)
            {
                w.Width = half.X * 2f - 2f * w.AnchorOffset.X;
                w.Height = half.Y * 2f - 2f * w.AnchorOffset.Y;
                w.Transform.LocalPosition = new Vector3((w.Pivot.X - 0.5f) * w.Width, (w.Pivot.Y - 0.5f) * w.Height, w.Transform.LocalPosition.Z);
                continue;
            }
            var at = UiLayout.AnchorPoint(w.Anchor, half) + w.AnchorOffset;
            w.Transform.LocalPosition = new Vector3(at.X, at.Y, w.Transform.LocalPosition.Z);
        }
    }

    /// <summary>Every shown widget in drawing order: by depth, then tree order.</summary>
    public IReadOnlyList<UiWidget> DrawOrder()
    {
        _drawOrder.Clear();
        foreach (var root in UiWorld.Current.Roots) Collect(root.Transform);
        // Insertion sort: stable (equal depths keep tree order), no garbage, and the list is nearly sorted already.
        for (int i = 1; i < _drawOrder.Count; i++)
        {
            var w = _drawOrder[i];
            int j = i - 1;
            while (j >= 0 && _drawOrder[j].Depth > w.Depth) { _drawOrder[j + 1] = _drawOrder[j]; j--; }
            _drawOrder[j + 1] = w;
        }
        return _drawOrder;
    }

    private void Collect(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        var w = t.GameObject.GetComponent<UiWidget>();
        if (w != null && (!w.Enabled || !w.Visible)) return; // hidden widgets hide their children
        if (w != null) _drawOrder.Add(w);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>The topmost widget that accepts input at a layout point, or null.</summary>
    public UiWidget? HitTest(Vector2 layout)
    {
        var order = DrawOrder();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var w = order[i];
            if (!w.AcceptsInput || !w.ContainsLayoutPoint(layout)) continue;
            if (ClippedAway(w, layout)) continue;
            return w;
        }
        return null;
    }

    private static bool ClippedAway(UiWidget w, Vector2 layout)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UiPanel>() is { Clip: true } p && !p.ContainsLayoutPoint(layout)) return true;
        return false;
    }

    // ---------- pointer ----------

    private GameObject? HitObject(InputSystem input)
    {
        if (!input.PointerPresent) return null;
        var w = HitTest(input.PointerLayoutPosition);
        if (w != null) return w.GameObject;
        foreach (var s in _hitSources)
            if (s.HitTest(input.PointerPosition) is GameObject o) return o;
        return null;
    }

    private void RouteInput()
    {
        var input = Input.Input.System;
        var hit = HitObject(input);
        if (hit != _hovered)
        {
            if (_hovered.Alive()) Send(_hovered!, static (w, _) => w.OnPointerHover(false), static h => (h as IHoverHandler)?.OnHover(false), default);
            _hovered = hit;
            if (hit != null) Send(hit, static (w, _) => w.OnPointerHover(true), static h => (h as IHoverHandler)?.OnHover(true), default);
        }

        var pos = input.PointerLayoutPosition;
        bool down = input.GetPointerDown(), up = input.GetPointerUp();
        // Both in one frame: a button held last frame came up before going down again; otherwise it went
        // down and up again between two frames (a click with no hold time), and the press comes first.
        if (up && down && input.PointerWasHeld())
        {
            ReleasePointer(hit, pos);
            up = false;
        }

        if (down)
        {
            _pressed = hit;
            _pressAt = pos;
            _dragging = false;
            if (hit != null) Send(hit, static (w, p) => w.OnPointerPress(true, p.Position), static h => (h as IPressHandler)?.OnPress(true), new UiDragEvent(default, default, pos));
        }
        else if (_pressed != null && !_pressed.Alive())
        {
            _pressed = null;
        }

        if (_pressed != null && input.GetPointer())
        {
            var delta = input.PointerLayoutDelta;
            var screenDelta = input.PointerDelta;
            if (!_dragging && Vector2.Distance(pos, _pressAt) >= DragThreshold)
            {
                _dragging = true;
                _dragTarget = DragTargetFor(_pressed);
                // The first drag carries everything since the press, so no movement is lost to the threshold.
                delta = pos - _pressAt;
                screenDelta = delta * UiLayout.Scale(Screen.Width, Screen.Height);
            }
            if (_dragging && delta != Vector2.Zero)
            {
                var e = new UiDragEvent(delta, screenDelta, pos);
                if (_dragTarget.Alive())
                    Send(_dragTarget!, static (w, ev) => w.OnPointerDrag(ev), null, e, static (h, ev) => (h as IDragHandler)?.OnDrag(ev));
            }
        }

        if (up) ReleasePointer(hit, pos);
    }

    private void ReleasePointer(GameObject? hit, Vector2 pos)
    {
        if (_pressed == null) return;
        var target = _pressed;
        _pressed = null;
        if (!target.Alive()) return;
        var e = new UiDragEvent(default, default, pos);
        Send(target, static (w, p) => w.OnPointerPress(false, p.Position), static h => (h as IPressHandler)?.OnPress(false), e);
        if (_dragging)
        {
            if (_dragTarget.Alive()) Send(_dragTarget!, static (w, _) => w.OnPointerDragEnd(), static h => (h as IDragEndHandler)?.OnDragEnd(), e);
        }
        else if (hit == target) Send(target, static (w, _) => w.OnPointerTap(), static h => (h as ITapHandler)?.OnTap(), e);
        _dragging = false;
        _dragTarget = null;
    }

    /// <summary>The pressed object itself if it takes drags, else its nearest ancestor that does (a row inside a scrolling list).</summary>
    private static GameObject DragTargetFor(GameObject pressed)
    {
        for (var t = pressed.Transform; t != null; t = t.Parent)
            if (Handles(t.GameObject, static w => w.HandlesDrag, static b => b is IDragHandler or IDragEndHandler)) return t.GameObject;
        return pressed;
    }

    private static bool Handles(GameObject o, Func<UiWidget, bool> widget, Func<Behaviour, bool> handler)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if (b is UiWidget w ? widget(w) : handler(b)) return true;
        }
        return false;
    }

    /// <summary>The mouse wheel goes to the hovered object, or to its nearest ancestor that takes the wheel.</summary>
    private void RouteWheel()
    {
        float notches = Input.Input.System.Wheel;
        if (notches == 0f || !_hovered.Alive()) return;
        for (var t = _hovered!.Transform; t != null; t = t.Parent)
        {
            if (!Handles(t.GameObject, static w => w.HandlesScroll, static b => b is IScrollHandler)) continue;
            Send(t.GameObject, static (w, e) => w.OnPointerScroll(e.Delta.Y), null, new UiDragEvent(new Vector2(0f, notches), default, default),
                static (h, e) => (h as IScrollHandler)?.OnScroll(e.Delta.Y));
            return;
        }
    }

    private static void Send(GameObject target, Action<UiWidget, UiDragEvent> onWidget, Action<Behaviour>? onHandler, UiDragEvent e,
        Action<Behaviour, UiDragEvent>? onHandlerWithEvent = null)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (b is UiWidget w) onWidget(w, e);
                onHandler?.Invoke(b);
                onHandlerWithEvent?.Invoke(b, e);
            }
            catch (Exception ex)
            {
                if (Runtime.Current.RethrowCallbackErrors) throw;
                Log.Error($"UI event on {target.Name} failed: {ex}", b);
            }
        }
    }

    // ---------- drawing ----------

    public void BuildOverlay(OverlayDrawList list)
    {
        _ctx.BeginFrame(list, Screen.Width, Screen.Height);
        _clipIndex.Clear();
        var order = DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var w = order[i];
            _ctx.Clip = ClipFor(w, list);
            float alpha = w.FinalAlpha;
            if (alpha <= 0.002f) continue;
            _ctx.BeginWidget(w, w.InheritedTint.WithAlpha(alpha));
            try { w.Fill(_ctx); }
            catch (Exception ex)
            {
                if (Runtime.Current.RethrowCallbackErrors) throw;
                Log.Error($"Drawing {w.GetType().Name} failed: {ex.Message}", w);
            }
        }
    }

    private int ClipFor(UiWidget w, OverlayDrawList list)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiPanel>() is not { Clip: true } p) continue;
            if (_clipIndex.TryGetValue(p, out int i)) return i;
            list.ClipRects.Add(_ctx.WindowRectOf(p));
            _clipIndex[p] = list.ClipRects.Count - 1;
            return list.ClipRects.Count - 1;
        }
        return -1;
    }
}
