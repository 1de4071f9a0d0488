using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// A cockpit control the player drags along one axis (the throttle, the landing-gear and driving-gear sticks).
/// A drag adds the pointer's movement, scaled by the control's size on screen, to <see cref="CurPos"/>; the
/// lever shows that position clamped to its travel and publishes it as <see cref="Travel"/>, 0 to 1 along its
/// axis. Presses, taps and drag ends are each lever's own.
/// </summary>
public abstract class CockpitLever : Behaviour, IPressHandler, ITapHandler, IDragHandler, IDragEndHandler
{
    public const float DefaultMoveDistance = 0.15f;

    /// <summary>What the player grabs; its size on screen along the axis sets how far a drag moves the lever. This object's widget when not set.</summary>
    public UiWidget? HitArea;
    /// <summary>The moving part (the handle); its local position shows the travel.</summary>
    public Transform? LeverObject;
    /// <summary>The handle's local position at no travel, and how far (layout units) it moves over the full travel.</summary>
    public Vector3 LeverRest;
    public float LeverTravelLength = 100f;

    /// <summary>The full travel, in the lever's own units.</summary>
    public float MoveDistance = DefaultMoveDistance;
    /// <summary>Where the drags have taken the lever, along its axis; it may run past either end during a drag.</summary>
    public Vector2 CurPos;
    /// <summary>The published position: 0 to 1 along the lever's axis, 0 on the other.</summary>
    public Vector2 Travel;
    public bool IsControlLocked { get; set; }

    /// <summary>Up the screen (throttle, landing gear) or across it (driving gear).</summary>
    protected abstract bool IsVertical { get; }
    /// <summary>Travel, in the lever's units, that a drag over the control's whole on-screen size adds beyond <see cref="MoveDistance"/>.</summary>
    protected virtual float DragReach => 0f;
    /// <summary>Whether drags move the lever just now.</summary>
    protected abstract bool CanDrag { get; }

    protected abstract bool ClaimInstance();
    protected abstract void ReleaseInstance();

    protected override void Awake()
    {
        if (!ClaimInstance())
        {
            Log.Warning($"{GetType().Name} has been used multiple times within the scene!", this);
            Destroy(GameObject);
            return;
        }
        HitArea ??= GetComponent<UiWidget>();
        OnCreated();
    }

    /// <summary>Puts the lever at its start when it is made.</summary>
    protected virtual void OnCreated() => ResetPosition();

    protected override void OnDestroy() => ReleaseInstance();

    /// <summary>Puts the lever back at its start; nothing is told of it.</summary>
    public abstract void ResetPosition();

    protected float Along(Vector2 v) => IsVertical ? v.Y : v.X;
    protected Vector2 OnAxis(float value) => IsVertical ? new Vector2(0f, value) : new Vector2(value, 0f);

    /// <summary>
    /// Shows a position (in the lever's units, or as a fraction of the travel with <paramref name="isPercentage"/>)
    /// clamped to the travel and publishes it; <see cref="CurPos"/> is left as it is.
    /// </summary>
    public void SetPosition(Vector2 position, bool isPercentage)
    {
        float a = Along(position);
        if (isPercentage) a *= MoveDistance;
        a = GameMath.Clamp(a, 0f, MoveDistance);
        Travel = OnAxis(MoveDistance > 0f ? a / MoveDistance : 0f);
        ShowTravel();
    }

    /// <summary>The handle follows <see cref="Travel"/> whoever set it (a test pilot moves the throttle directly).</summary>
    protected override void LateUpdate() => ShowTravel();

    private void ShowTravel()
    {
        if (LeverObject == null) return;
        var direction = IsVertical ? Vector3.UnitY : Vector3.UnitX;
        LeverObject.LocalPosition = LeverRest + direction * (Along(Travel) * LeverTravelLength);
    }

    /// <summary>The hit area's size on screen along the axis, in pixels (0 without one).</summary>
    protected float ScreenSpan()
    {
        if (HitArea == null) return 0f;
        var corners = HitArea.LayoutCorners();
        float min = float.MaxValue, max = float.MinValue;
        foreach (var c in corners)
        {
            float a = Along(c);
            min = MathF.Min(min, a);
            max = MathF.Max(max, a);
        }
        return (max - min) * UiLayout.Scale(Screen.Width, Screen.Height);
    }

    public void OnDrag(UiDragEvent drag)
    {
        if (!CanDrag) return;
        float span = ScreenSpan();
        if (!(span > 0f)) return;
        float gain = (MoveDistance + DragReach) / span;
        CurPos += OnAxis(Along(drag.ScreenDelta) * gain);
        SetPosition(CurPos, false);
    }

    public abstract void OnDragEnd();
    public virtual void OnTap() { }
    public virtual void OnPress(bool down) { }

    /// <summary>A two-position stick's drag end: at or past half travel it goes to the end, else back to the start.</summary>
    protected void Snap()
    {
        float end = Along(Travel) >= 0.5f ? MoveDistance : 0f;
        CurPos = OnAxis(end);
        SetPosition(CurPos, false);
    }

    /// <summary>A two-position stick's tap: from the far end back to the start, from anywhere else to the far end.</summary>
    protected void Flip()
    {
        SetPosition(OnAxis(Along(Travel) == 1f ? 0f : 1f), true);
        // The drags that follow start from where the stick now shows.
        CurPos = OnAxis(Along(Travel) * MoveDistance);
    }

    /// <summary>
    /// The cockpit's levers at the start of a flight: the throttle locked and at idle, the landing gear down,
    /// the driving gear at its starting position. The plane is not told.
    /// </summary>
    public static void ResetForLevelStart()
    {
        if (ThrottleLever.Instance is { } throttle)
        {
            throttle.SetControlLock(true);
            throttle.ResetPosition();
        }
        LandingGearLever.Instance?.ResetPosition();
        DrivingGearLever.Instance?.ResetPosition();
    }
}
