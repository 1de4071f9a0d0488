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
    // The draw order's bookkeeping: this frame's and last frame's widgets in tree order with their depths, so
    // that an unchanged UI is not sorted again, and the sort's own arrays.
    private List<UiWidget> _collected = new(), _lastCollected = new();
    private List<int> _collectedDepths = new(), _lastDepths = new();
    private long[] _sortKeys = [];
    private UiWidget[] _sortItems = [];
    private bool _reuseOrder, _orderValid;
    private int _eventsSent, _orderEvents, _orderVersion;
    // The object tree's change count when the widgets were last collected: an unchanged tree shows the same widgets.
    private int _collectedAtTree = -1;
    private UiWorld? _collectedWorld;
    // Where the pointer was at the last hit test, and the draw order then: a pointer that has not moved over an
    // unchanged UI is over the same thing.
    private Vector2 _hitTestedAt = new(float.NaN);
    private int _hitTestedOrder = -1;

    public void AddHitSource(IUiHitSource source) { if (!_hitSources.Contains(source)) _hitSources.Add(source); }
    public void RemoveHitSource(IUiHitSource source) => _hitSources.Remove(source);

    /// <summary>Every press, tap, drag start and drag end the pointer gives a widget: what happened, to which object, where (layout units).</summary>
    public event Action<string, GameObject, Vector2>? PointerInteraction;

    /// <summary>When set, only this root's widgets are drawn (the rest keep working, unseen).</summary>
    public UiRoot? ShowOnly { get; set; }

    /// <summary>The object being pressed, or null.</summary>
    public GameObject? PressedObject => _pressed;
    public GameObject? HoveredObject => _hovered;
    public bool IsDragging => _dragging;

    public override void BeginFrame()
    {
        ApplyAnchors();
        // Pointer, wheel and keys all look at the same widgets: the draw order is collected once for them and
        // again only after an event was delivered (a tap may open or close a screen).
        _reuseOrder = true;
        _orderValid = false;
        try
        {
            RouteInput();
            RouteWheel();
            RouteFocusKeys();
        }
        finally { _reuseOrder = false; }
    }

    // ---------- layout ----------

    // The anchored widgets, gathered from all of them when the set of widgets or the object tree changed (and
    // every so often, for an anchor given to a widget long after it was made): most widgets are placed by their
    // parents, and walking all of them every frame costs more than placing the few that are anchored.
    private readonly List<UiWidget> _anchored = new();
    private int _anchoredAtTree = -1, _anchoredCount = -1, _anchoredFrames;
    private UiWorld? _anchoredWorld;
    internal const int AnchorSweepFrames = 16;

    private void ApplyAnchors()
    {
        var world = UiWorld.Current;
        int tree = Transform.TreeChanges;
        if (tree != _anchoredAtTree || world.Widgets.Count != _anchoredCount || !ReferenceEquals(world, _anchoredWorld)
            || ++_anchoredFrames >= AnchorSweepFrames)
        {
            _anchoredAtTree = tree;
            _anchoredCount = world.Widgets.Count;
            _anchoredWorld = world;
            _anchoredFrames = 0;
            _anchored.Clear();
            foreach (var w in world.Widgets)
                if (w.Anchor != UiAnchor.None) _anchored.Add(w);
        }
        var half = UiLayout.VisibleHalfSize(Screen.Width, Screen.Height);
        for (int i = 0; i < _anchored.Count; i++)
        {
            var w = _anchored[i];
            if (w.Anchor == UiAnchor.None || !w.IsActiveAndEnabled) continue;
            var t = w.Transform;
            if (w.Anchor == UiAnchor.Stretch)
            {
                w.Width = half.X * 2f - 2f * w.AnchorOffset.X;
                w.Height = half.Y * 2f - 2f * w.AnchorOffset.Y;
                MoveTo(t, new Vector3((w.Pivot.X - 0.5f) * w.Width, (w.Pivot.Y - 0.5f) * w.Height, t.LocalPosition.Z));
                continue;
            }
            var at = UiLayout.AnchorPoint(w.Anchor, half) + w.AnchorOffset;
            MoveTo(t, new Vector3(at.X, at.Y, t.LocalPosition.Z));
        }
    }

    /// <summary>Moves an anchored widget only when its place changed: a move marks its whole subtree for recomputing.</summary>
    private static void MoveTo(Transform t, Vector3 local)
    {
        if (t.LocalPosition != local) t.LocalPosition = local;
    }

    /// <summary>Every shown widget in drawing order: by depth, then tree order.</summary>
    public IReadOnlyList<UiWidget> DrawOrder()
    {
        if (_reuseOrder && _orderValid && _orderEvents == _eventsSent) return _drawOrder;
        int tree = Transform.TreeChanges;
        if (tree == _collectedAtTree && ReferenceEquals(_collectedWorld, UiWorld.Current))
        {
            _orderValid = true;
            _orderEvents = _eventsSent;
            return _drawOrder;
        }
        _collectedAtTree = tree;
        _collectedWorld = UiWorld.Current;
        (_collected, _lastCollected) = (_lastCollected, _collected);
        _collected.Clear();
        foreach (var root in UiWorld.Current.Roots)
            if (root.GameObject.ActiveInHierarchy) Collect(root.Transform);
        if (!SameAsLastCollected())
        {
            _orderVersion++;
            SortByDepth();
        }
        _orderValid = true;
        _orderEvents = _eventsSent;
        return _drawOrder;
    }

    /// <summary>Adds the shown widgets at and below <paramref name="t"/> (itself active) in tree order.</summary>
    private void Collect(Transform t)
    {
        var w = t.GameObject.GetComponent<UiWidget>();
        if (w != null && (!w.Enabled || !w.Visible)) return; // hidden widgets hide their children
        if (w != null)
        {
            _collected.Add(w);
            _collectedDepths.Add(w.Depth);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var o = child.GameObject;
            if (o.ActiveSelf && !o.IsDestroyed) Collect(child);
        }
    }

    /// <summary>
    /// True when this frame's widgets are last frame's, in the same tree order at the same depths: the draw order
    /// from last frame then still holds. The depths of last frame are kept beside the widgets for this.
    /// </summary>
    private bool SameAsLastCollected()
    {
        int n = _collected.Count;
        bool same = n == _lastDepths.Count && _drawOrder.Count == n;
        for (int i = 0; i < n && same; i++)
            same = ReferenceEquals(_collected[i], _lastCollected[i]) && _collectedDepths[i] == _lastDepths[i];
        (_lastDepths, _collectedDepths) = (_collectedDepths, _lastDepths);
        _collectedDepths.Clear();
        return same;
    }

    /// <summary>
    /// Orders the collected widgets by depth, equal depths keeping tree order. A cockpit's widgets come in tree
    /// order far from depth order, so this sorts on (depth, tree position) keys rather than shifting entries
    /// one by one; the key and item arrays are kept between frames, so it makes no garbage.
    /// </summary>
    private void SortByDepth()
    {
        int n = _collected.Count;
        _drawOrder.Clear();
        bool sorted = true;
        for (int i = 1; i < n && sorted; i++) sorted = _lastDepths[i - 1] <= _lastDepths[i];
        if (sorted)
        {
            _drawOrder.AddRange(_collected);
            return;
        }
        if (_sortKeys.Length < n)
        {
            _sortKeys = new long[Math.Max(n, _sortKeys.Length * 2)];
            _sortItems = new UiWidget[_sortKeys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _sortItems[i] = _collected[i];
            _sortKeys[i] = ((long)_lastDepths[i] << 32) + i;
        }
        Array.Sort(_sortKeys, _sortItems, 0, n);
        for (int i = 0; i < n; i++) _drawOrder.Add(_sortItems[i]);
        Array.Clear(_sortItems, 0, n);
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

    /// <summary>
    /// What the pointer is over. The hit test runs when the pointer moved, a button or the wheel was used, or the
    /// shown widgets changed; otherwise the object it found last time is still the one under the pointer.
    /// </summary>
    private GameObject? PointerTarget(InputSystem input)
    {
        var at = input.PointerPresent ? input.PointerPosition : new Vector2(float.NaN);
        bool used = input.GetPointerDown() || input.GetPointerUp() || input.GetPointer() || input.Wheel != 0f;
        DrawOrder(); // kept for the keys and the focus this frame; it also tells whether the widgets changed
        if (!used && at == _hitTestedAt && _orderVersion == _hitTestedOrder && (_hovered == null || _hovered.Alive())) return _hovered;
        _hitTestedAt = at;
        _hitTestedOrder = _orderVersion;
        return HitObject(input);
    }

    private void RouteInput()
    {
        var input = Input.Input.System;
        var hit = PointerTarget(input);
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
            if (hit != null)
            {
                PointerInteraction?.Invoke("press", hit, pos);
                Send(hit, static (w, p) => w.OnPointerPress(true, p.Position), static h => (h as IPressHandler)?.OnPress(true), new UiDragEvent(default, default, pos));
            }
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
                PointerInteraction?.Invoke("drag", _dragTarget, pos);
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
            if (_dragTarget.Alive())
            {
                PointerInteraction?.Invoke("drag end", _dragTarget!, pos);
                Send(_dragTarget!, static (w, _) => w.OnPointerDragEnd(), static h => (h as IDragEndHandler)?.OnDragEnd(), e);
            }
        }
        else if (hit == target)
        {
            PointerInteraction?.Invoke("tap", target, pos);
            Send(target, static (w, _) => w.OnPointerTap(), static h => (h as ITapHandler)?.OnTap(), e);
        }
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

    private void Send(GameObject target, Action<UiWidget, UiDragEvent> onWidget, Action<Behaviour>? onHandler, UiDragEvent e,
        Action<Behaviour, UiDragEvent>? onHandlerWithEvent = null)
    {
        _eventsSent++;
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
            if (ShowOnly != null && !ReferenceEquals(w.Transform.Root, ShowOnly.Transform)) continue;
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
        _ctx.EndFrame();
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
