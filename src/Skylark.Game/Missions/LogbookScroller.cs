using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>
/// Drag and wheel scrolling of the logbook, with coasting after a flick. The list moves between its top (0) and
/// <see cref="MaxScroll"/> layout units; <see cref="SetScrollPos"/> brings a level's entry into view, and
/// <see cref="ShowLevel"/> scrolls just enough to show one whole.
/// </summary>
public class LogbookScroller : Behaviour
{
    public static LogbookScroller? Instance => Singleton<LogbookScroller>.Instance;

    /// <summary>A flick slower than this (layout units a frame) stops at once when let go.</summary>
    public const float MinCoastDelta = 5f;
    /// <summary>Coasting slows by this many layout units a frame, every second.</summary>
    public const float CoastDecay = 15f;

    public Transform? Container;
    public float Top;
    public float RowHeight = 58f;
    public float MaxScroll;
    /// <summary>Height of the window the list shows through, layout units.</summary>
    public float ViewHeight = 58f * 7;
    /// <summary>How many entries one notch of the mouse wheel scrolls.</summary>
    public float RowsPerWheelNotch = 1f;
    public float LastDelta;
    private bool _coasting;

    /// <summary>The scroll bar's thumb beside the list, and how far it travels from the top of its track to the bottom.</summary>
    public Transform? Thumb;
    public float ThumbTravel;

    public float Scroll => Container == null ? 0f : Container.LocalPosition.Y - Top;

    protected override void Awake() => Singleton<LogbookScroller>.Claim(this);

    protected override void Start() => PlaceThumb();

    protected override void OnDestroy()
    {
        Singleton<LogbookScroller>.Release(this);
    }

    public void SetScrollPos(int LevelID)
    {
        LevelID = Math.Min(LevelID, 27);
        float y = LevelID >= 4 ? (LevelID - 3) * RowHeight : 0f;
        MoveTo(y);
        LastDelta = 0f;
        _coasting = false;
    }

    public void OnDrag(float dy)
    {
        _coasting = false;
        LastDelta = dy;
        MoveTo(Scroll + dy);
    }

    /// <summary>Let go: a flick coasts on, slowing to a stop (a slow one stops at once).</summary>
    public void OnDragEnd()
    {
        if (MathF.Abs(LastDelta) < MinCoastDelta) { LastDelta = 0f; return; }
        _coasting = true;
    }

    public bool IsCoasting => _coasting;

    protected override void Update()
    {
        if (!_coasting) return;
        float dt = Time.UnscaledDeltaTime;
        float step = CoastDecay * dt;
        LastDelta = LastDelta > 0f ? MathF.Max(0f, LastDelta - step) : MathF.Min(0f, LastDelta + step);
        float before = Scroll;
        // The last drag's delta is per frame of 1/60 s; the list keeps that speed whatever the frame rate.
        MoveTo(Scroll + LastDelta * dt * 60f);
        if (LastDelta == 0f || Scroll == before) { _coasting = false; LastDelta = 0f; }
    }

    /// <summary>Scrolls by whole levels.</summary>
    public void Nudge(int levels) => MoveTo(Scroll + levels * RowHeight);

    /// <summary>The mouse wheel: a notch up (positive) moves toward the first flight.</summary>
    public void OnWheel(float notches)
    {
        if (!float.IsFinite(notches)) return;
        _coasting = false;
        LastDelta = 0f;
        MoveTo(Scroll - notches * RowsPerWheelNotch * RowHeight);
    }

    /// <summary>Scrolls the least that shows a level's whole entry.</summary>
    public void ShowLevel(int LevelID)
    {
        float rowTop = (LevelID - 1) * RowHeight;
        if (rowTop < Scroll) MoveTo(rowTop);
        else if (rowTop + RowHeight > Scroll + ViewHeight) MoveTo(rowTop + RowHeight - ViewHeight);
        else return;
        _coasting = false;
        LastDelta = 0f;
    }

    private void MoveTo(float y)
    {
        if (Container == null) return;
        y = Math.Clamp(y, 0f, MaxScroll);
        var p = Container.LocalPosition;
        Container.LocalPosition = new Vector3(p.X, Top + y, p.Z);
        PlaceThumb();
    }

    /// <summary>How far down the list shows, 0 at the first flight to 1 at the last.</summary>
    public float ScrollFraction => MaxScroll > 0f ? Math.Clamp(Scroll / MaxScroll, 0f, 1f) : 0f;

    /// <summary>The thumb shows where in the list the window is: at the top of its track for the first flights.</summary>
    private void PlaceThumb()
    {
        if (Thumb == null) return;
        var p = Thumb.LocalPosition;
        Thumb.LocalPosition = new Vector3(p.X, ThumbTravel * (0.5f - ScrollFraction), p.Z);
    }
}
