using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>
/// Drag scrolling of the help sheet: the paper's texture scrolls and its contents move with it, within the
/// sheet's length; when the help screen closes the sheet scrolls back to its top a step a frame. The texture's
/// offset runs from 0 (the top) down to <see cref="MinOffset"/>, and the contents rise
/// <see cref="ContentUnitsPerOffset"/> local units for every unit it goes down, so paper and tips move as one.
/// </summary>
public class HelpSheetScroller : Behaviour, IDragHandler, IDragEndHandler
{
    public static HelpSheetScroller? Instance => Singleton<HelpSheetScroller>.Instance;

    public UiTexture? PaperSprite;
    public Transform? PaperContents;
    public float ScrollSpeedMod = 0.005f;
    public float ContentUnitsPerOffset = 850f;
    /// <summary>How far the texture may scroll (its offset runs from this up to 0).</summary>
    public float MinOffset = -7.3f;
    /// <summary>Texture offset per step of the scroll back, in units of <see cref="ScrollSpeedMod"/>.</summary>
    public const float ScrollBackSteps = 30f;
    /// <summary>A flick let go faster than this (layout units a frame) coasts on, slowing by <see cref="CoastDecay"/> a second.</summary>
    public const float MinCoastDelta = 5f, CoastDecay = 15f;

    /// <summary>The last drag's movement, layout units a frame.</summary>
    public float LastDelta;
    public bool IsCoasting { get; private set; }

    protected override void Awake()
    {
        if (PaperSprite == null)
        {
            Log.Warning("You did not define a paper sprite!", this);
            Destroy(this);
            return;
        }
        Singleton<HelpSheetScroller>.Claim(this);
    }

    protected override void OnDestroy() => Singleton<HelpSheetScroller>.Release(this);

    public float Offset => PaperSprite?.UvRect.Y ?? 0f;

    public void OnDrag(UiDragEvent drag)
    {
        IsCoasting = false;
        LastDelta = drag.Delta.Y;
        Drag(drag.Delta.Y);
    }

    /// <summary>Let go: a flick coasts on, slowing to a stop (the sheet is read over a stopped flight, so on real time).</summary>
    public void OnDragEnd()
    {
        IsCoasting = MathF.Abs(LastDelta) >= MinCoastDelta;
        if (!IsCoasting) LastDelta = 0f;
    }

    /// <summary>Layout units a second that a held key (↓ or ↑, Page Down or Up, S or W) or the pad's D-pad or left stick scroll the sheet.</summary>
    public const float KeyScrollSpeed = 540f;

    protected override void Update()
    {
        float keys = KeyScroll();
        if (keys != 0f)
        {
            IsCoasting = false;
            LastDelta = 0f;
            Drag(keys * KeyScrollSpeed * Time.UnscaledDeltaTime);
            return;
        }
        if (!IsCoasting) return;
        float dt = Time.UnscaledDeltaTime;
        float step = CoastDecay * dt;
        LastDelta = LastDelta > 0f ? MathF.Max(0f, LastDelta - step) : MathF.Min(0f, LastDelta + step);
        float before = Offset;
        Drag(LastDelta * dt * 60f);
        if (LastDelta == 0f || Offset == before) { IsCoasting = false; LastDelta = 0f; }
    }

    /// <summary>Down the sheet (positive) or back up it, from the keys and the pad, while the notes are up.</summary>
    private static float KeyScroll()
    {
        if (HelpScreen.Instance is not { IsShowing: true }) return 0f;
        float v = 0f;
        if (Input.GetKey(Key.Down) || Input.GetKey(Key.PageDown) || Input.GetKey(Key.S) || Input.GetGamepadButton(GamepadButton.DPadDown)) v += 1f;
        if (Input.GetKey(Key.Up) || Input.GetKey(Key.PageUp) || Input.GetKey(Key.W) || Input.GetGamepadButton(GamepadButton.DPadUp)) v -= 1f;
        float stick = Input.GetGamepadAxis(GamepadAxis.LeftY);
        if (MathF.Abs(stick) > 0.3f) v -= stick;
        return GameMath.Clamp(v, -1f, 1f);
    }

    /// <summary>The sheet dragged by <paramref name="dy"/> (up positive): applied only while it stays within the sheet.</summary>
    public void Drag(float dy)
    {
        if (PaperSprite == null || !float.IsFinite(dy)) return;
        var r = PaperSprite.UvRect;
        float y = r.Y - dy * ScrollSpeedMod;
        if (y < MinOffset || y > 0f) return;
        PaperSprite.UvRect = r with { Y = y };
        MoveContents(dy * ScrollSpeedMod * ContentUnitsPerOffset);
    }

    /// <summary>A step back toward the top; true once the sheet is at rest.</summary>
    public bool ScrollBackToDefault()
    {
        IsCoasting = false;
        LastDelta = 0f;
        if (PaperSprite == null) return true;
        var r = PaperSprite.UvRect;
        float step = ScrollSpeedMod * ScrollBackSteps;
        float y = r.Y + step;
        if (y >= MinOffset && y <= 0f)
        {
            PaperSprite.UvRect = r with { Y = y };
            MoveContents(-step * ContentUnitsPerOffset);
            return false;
        }
        PaperSprite.UvRect = Rect.Unit;
        if (PaperContents != null) PaperContents.LocalPosition = Vector3.Zero;
        return true;
    }

    private void MoveContents(float dy)
    {
        if (PaperContents == null) return;
        var p = PaperContents.LocalPosition;
        PaperContents.LocalPosition = p with { Y = p.Y + dy };
    }
}
