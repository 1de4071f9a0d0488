using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;

namespace Skylark.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus, on the input's menu keys (<see cref="Input.MenuKeys"/>, rebindable; named here by
/// their defaults). The topmost shown <see cref="UiPanel.FocusScope"/> panel owns the keys: the arrows
/// and the D-pad move the focus to the nearest focusable widget in that direction, Tab (Shift+Tab) steps through
/// them in reading order, Enter, Space and gamepad A tap the focused widget, Escape and gamepad B raise the
/// scope's Back. With no scope shown (in flight) the keys are left to the game.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<UiWidget> _focusCandidates = new();
    private UiWidget? _focused;
    private UiPanel? _scope;
    private bool _focusVisible;

    /// <summary>The widget with the keyboard and gamepad focus, or null.</summary>
    public UiWidget? FocusedWidget => _focused.Alive() ? _focused : null;
    /// <summary>The scope that had the keys this frame, or null (the keys were left to the game).</summary>
    public UiPanel? FocusScope => _scope;
    /// <summary>The focus was last moved or used by keys or buttons (not the mouse): buttons then show their focus ring.</summary>
    public bool FocusVisible => _focusVisible;

    /// <summary>
    /// Asked first when Escape or gamepad B goes down while a scope has the keys: true means the game takes the
    /// device's back key itself this frame, and the scope's Back is not raised.
    /// </summary>
    public Func<bool>? BackKeyClaim { get; set; }

    /// <summary>Puts the focus on a widget (null clears it).</summary>
    public void SetFocus(UiWidget? widget)
    {
        if (widget == _focused) return;
        var old = _focused;
        _focused = widget;
        if (old.Alive()) old!.OnFocus(false);
        if (widget.Alive()) widget!.OnFocus(true);
    }

    private void RouteFocusKeys()
    {
        var input = Input.Input.System;
        if (input.GetPointerDown()) _focusVisible = false;

        var scope = TopScope();
        _scope = scope;
        if (scope == null)
        {
            SetFocus(null);
            return;
        }
        CollectCandidates(scope);
        // A screen that put the focus somewhere itself as it opened keeps it there.
        if (_focused == null || !_unsorted.Contains(_focused))
        {
            var sorted = SortedCandidates();
            SetFocus(scope.DefaultFocus is { } d && _unsorted.Contains(d) ? d : sorted.Count > 0 ? sorted[0] : null);
        }

        var dir = Direction(input);
        if (dir != Vector2.Zero)
        {
            _focusVisible = true;
            // Left and right move a focused slider instead of the focus.
            if (dir.Y == 0f && _focused is UiSlider slider) slider.Step(dir.X > 0f ? 1 : -1);
            else if (Nearest(dir) is { } next) SetFocus(next);
        }
        else if (input.GetMenuDown(MenuAction.Next))
        {
            _focusVisible = true;
            SortedCandidates();
            if (_focusCandidates.Count == 0) return;
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            int i = _focused == null ? -1 : _focusCandidates.IndexOf(_focused);
            int n = _focusCandidates.Count;
            SetFocus(_focusCandidates[((i < 0 ? (back ? 0 : -1) : i) + (back ? n - 1 : 1)) % n]);
        }
        else if (input.GetMenuDown(MenuAction.Press))
        {
            _focusVisible = true;
            if (_focused.Alive())
                Send(_focused!.GameObject, static (w, _) => w.OnPointerTap(), static h => (h as ITapHandler)?.OnTap(), default);
        }
        else if (input.GetMenuDown(MenuAction.Back))
        {
            if (BackKeyClaim?.Invoke() != true) scope.RaiseBack();
        }
    }

    private static Vector2 Direction(InputSystem input)
    {
        if (input.GetMenuDown(MenuAction.Up)) return Vector2.UnitY;
        if (input.GetMenuDown(MenuAction.Down)) return -Vector2.UnitY;
        if (input.GetMenuDown(MenuAction.Right)) return Vector2.UnitX;
        if (input.GetMenuDown(MenuAction.Left)) return -Vector2.UnitX;
        return Vector2.Zero;
    }

    // The panels of the draw order, and the widgets inside the last scope, kept while the draw order and the
    // object tree stay as they are; the reading order of the focus candidates, kept while they and their places
    // stay as they are. The flags that can change without either (focusable, enabled, scope) are read each frame.
    private readonly List<UiPanel> _orderPanels = new();
    private int _orderPanelsVersion = -1;
    private readonly List<UiWidget> _scopeWidgets = new();
    private UiPanel? _scopeWidgetsOf;
    private int _scopeWidgetsVersion = -1, _scopeWidgetsTree = -1;
    private readonly List<UiWidget> _unsorted = new(), _lastUnsorted = new();
    private readonly List<Vector2> _centres = new(), _lastCentres = new();

    /// <summary>The shown scope panel that draws on top (highest depth; on equal depths the later one).</summary>
    private UiPanel? TopScope()
    {
        var order = DrawOrder();
        if (_orderPanelsVersion != _orderVersion || _orderPanelsVersion < 0)
        {
            _orderPanelsVersion = _orderVersion;
            _orderPanels.Clear();
            for (int i = 0; i < order.Count; i++)
                if (order[i] is UiPanel p) _orderPanels.Add(p);
        }
        UiPanel? top = null;
        for (int i = 0; i < _orderPanels.Count; i++)
            if (_orderPanels[i] is { FocusScope: true } p && (top == null || p.Depth >= top.Depth)) top = p;
        return top;
    }

    /// <summary>The scope's shown, focusable, enabled widgets in reading order (top to bottom, then left to right).</summary>
    private void CollectCandidates(UiPanel scope)
    {
        var order = DrawOrder();
        int tree = Transform.TreeChanges;
        if (!ReferenceEquals(scope, _scopeWidgetsOf) || _scopeWidgetsVersion != _orderVersion || _scopeWidgetsTree != tree)
        {
            _scopeWidgetsOf = scope;
            _scopeWidgetsVersion = _orderVersion;
            _scopeWidgetsTree = tree;
            _scopeWidgets.Clear();
            for (int i = 0; i < order.Count; i++)
                if (IsInside(order[i], scope)) _scopeWidgets.Add(order[i]);
        }
        _unsorted.Clear();
        for (int i = 0; i < _scopeWidgets.Count; i++)
        {
            var w = _scopeWidgets[i];
            if (!w.Focusable || w is UiButton { IsEnabled: false }) continue;
            _unsorted.Add(w);
        }
    }

    /// <summary>
    /// The candidates in reading order, worked out only when a key needs the order (the first candidate, the next
    /// one, the nearest one): a frame in which no focus key is pressed and the focus stays put needs only to know
    /// that the focused widget is still a candidate, not where every candidate is.
    /// </summary>
    private List<UiWidget> SortedCandidates()
    {
        _centres.Clear();
        for (int i = 0; i < _unsorted.Count; i++) _centres.Add(Centre(_unsorted[i]));
        // The same candidates at the same places, in the same order, sort as they did the last time.
        bool same = _unsorted.Count == _lastUnsorted.Count;
        for (int i = 0; i < _unsorted.Count && same; i++)
            same = ReferenceEquals(_unsorted[i], _lastUnsorted[i]) && _centres[i] == _lastCentres[i];
        if (same && _focusCandidates.Count == _unsorted.Count) return _focusCandidates;
        _lastUnsorted.Clear();
        _lastUnsorted.AddRange(_unsorted);
        _lastCentres.Clear();
        _lastCentres.AddRange(_centres);
        _focusCandidates.Clear();
        _focusCandidates.AddRange(_unsorted);
        _focusCandidates.Sort(static (a, b) =>
        {
            Vector2 pa = Centre(a), pb = Centre(b);
            if (MathF.Abs(pa.Y - pb.Y) > 1f) return pb.Y.CompareTo(pa.Y);
            return pa.X.CompareTo(pb.X);
        });
        return _focusCandidates;
    }

    private static bool IsInside(UiWidget w, UiPanel scope)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            if (t == scope.Transform) return true;
        return false;
    }

    private static Vector2 Centre(UiWidget w)
    {
        var r = w.LocalRect;
        var v = Vector3.Transform(new Vector3(r.Center, 0f), w.LocalToLayout);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The candidate nearest the focused widget in a direction; sideways distance counts double.</summary>
    private UiWidget? Nearest(Vector2 dir)
    {
        SortedCandidates();
        if (_focused == null) return _focusCandidates.Count > 0 ? _focusCandidates[0] : null;
        var from = Centre(_focused);
        UiWidget? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _focusCandidates)
        {
            if (c == _focused) continue;
            var d = Centre(c) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
