using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The on-screen joystick: a stick the player drags inside its area. Its <see cref="Deflection"/> runs from
/// −1.5 to 1.5 sideways and −1 to 1 up and down; it springs back to the centre on release.
/// </summary>
public class OnScreenJoystick : Behaviour
{
    public static OnScreenJoystick? Instance => Singleton<OnScreenJoystick>.Instance;

    /// <summary>The object that carries the stick.</summary>
    public GameObject? JoystickObject;
    /// <summary>The stick's picture, found on <see cref="JoystickObject"/>; its size scales the drags.</summary>
    public UiWidget? JoystickSprite;
    /// <summary>Where the drags have taken the stick (layout units); it is not held to the stick's travel.</summary>
    public Vector2 CurPos;
    /// <summary>The stick's travel up and down (layout units); sideways it goes half as far again.</summary>
    public float MoveDistance = 50f;
    /// <summary>While false, drags are ignored.</summary>
    public bool IsEnabled = true;

    public Vector2 Deflection { get; private set; }

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Warning("OnScreenJoystick has been used multiple times!", this);
            Destroy(GameObject);
            return;
        }
        Singleton<OnScreenJoystick>.Claim(this);
        JoystickSprite = JoystickObject?.GetComponent<UiWidget>();
        if (JoystickSprite == null) Log.Warning($"The joystick sprite was not found on {JoystickObject?.Name ?? "(no object)"}", this);
    }

    protected override void OnDestroy() => Singleton<OnScreenJoystick>.Release(this);

    /// <summary>Back to the centre, drag position too.</summary>
    public void ResetPosition()
    {
        SetPosition(Vector2.Zero, false);
        CurPos = Vector2.Zero;
    }

    /// <summary>
    /// Shows a stick position (layout units, or fractions of <see cref="MoveDistance"/> with
    /// <paramref name="isPercentage"/>), held to the travel, and publishes its deflection.
    /// </summary>
    public void SetPosition(Vector2 position, bool isPercentage)
    {
        if (isPercentage) position *= MoveDistance;
        float x = GameMath.Clamp(position.X, -1.5f * MoveDistance, 1.5f * MoveDistance);
        float y = GameMath.Clamp(position.Y, -MoveDistance, MoveDistance);
        Deflection = MoveDistance > 0f ? new Vector2(x / MoveDistance, y / MoveDistance) : Vector2.Zero;
        if (JoystickObject != null) JoystickObject.Transform.LocalPosition = new Vector3(x, y, 0f);
    }

    /// <summary>Takes or ignores drags, and shows or hides the stick to match.</summary>
    public void SetInputEnabled(bool active)
    {
        IsEnabled = active;
        if (JoystickSprite != null) JoystickSprite.Enabled = active;
    }

    /// <summary>
    /// A drag moves the stick by the pointer's movement scaled by the stick's own size (width over 180 across,
    /// height over 113 up). The movement is taken in layout units, so the stick feels the same at any window size.
    /// </summary>
    public void OnDrag(UiDragEvent drag)
    {
        if (!IsEnabled) return;
        JoystickHint.Instance?.JoystickTouched();
        float w = JoystickSprite?.Width ?? 0f, h = JoystickSprite?.Height ?? 0f;
        CurPos += new Vector2(drag.Delta.X * w / 180f, drag.Delta.Y * h / 113f);
        SetPosition(CurPos, false);
    }

    public void OnDragEnd()
    {
        if (!IsEnabled) return;
        JoystickHint.Instance?.JoystickStopTouched();
        ResetPosition();
    }
}
