using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The desktop's tilt sensor: it makes up the device acceleration that the tilt control reads. The mouse's
/// place in the window tilts it (the centre is level, up pushes the nose down, sideways rolls), or the
/// gamepad's right stick, whichever moved last; the stick keys and the left stick tilt it fully along their
/// own axis while held. While the mouse holds a cockpit control the tilt stays where it was.
/// </summary>
public class DesktopTilt : Behaviour
{
    public static DesktopTilt? Instance => Singleton<DesktopTilt>.Instance;

    /// <summary>How far from the centre, as a fraction of half the window, the mouse gives full tilt.</summary>
    public float MouseReach = 0.75f;

    /// <summary>The tilt fed this frame: roll and pitch, each −1 to 1.</summary>
    public Vector2 Tilt { get; private set; }

    private Vector3 _acceleration = AccelerationFor(0f, 0f);
    private Vector2 _mouseTilt;
    private bool _stickLast;
    private Func<Vector3>? _feed;

    protected override void Awake() => Singleton<DesktopTilt>.Claim(this);

    protected override void OnDestroy() => Singleton<DesktopTilt>.Release(this);

    protected override void OnEnable()
    {
        _feed ??= () => _acceleration;
        Input.System.AccelerationFeed = _feed;
    }

    protected override void OnDisable()
    {
        if (Input.System.AccelerationFeed == _feed) Input.System.AccelerationFeed = null;
    }

    protected override void Update()
    {
        var input = Input.System;
        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), input.GetGamepadAxis(GamepadAxis.RightY));
        bool stickMoved = stick.Length() >= InputSystem.StickDeadZone;
        if (stickMoved) _stickLast = true;
        else if (input.PointerDelta != Vector2.Zero) _stickLast = false;

        Vector2 tilt;
        if (_stickLast) tilt = stickMoved ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;
        else
        {
            bool holdingControl = Runtime.Current.GetSystem<UiSystem>()?.PressedObject != null;
            if (!holdingControl)
            {
                var offset = input.PointerOffsetFromCentre / MathF.Max(0.05f, MouseReach);
                _mouseTilt = Vector2.Clamp(offset, -Vector2.One, Vector2.One);
            }
            tilt = _mouseTilt;
        }
        float h = input.GetAxisRaw("Horizontal"), v = input.GetAxisRaw("Vertical");
        if (h != 0f) tilt.X = h;
        if (v != 0f) tilt.Y = v;
        Tilt = tilt;
        _acceleration = AccelerationFor(tilt.X, tilt.Y);
    }

    /// <summary>
    /// A device acceleration (unit length, the device's axes) that the tilt control reads as this roll and
    /// pitch. A device held upright cannot also read much roll: there the roll is kept and the pitch comes as
    /// close as the device allows.
    /// </summary>
    public static Vector3 AccelerationFor(float roll, float pitch)
    {
        roll = GameMath.Clamp(float.IsFinite(roll) ? roll : 0f, -1f, 1f);
        pitch = GameMath.Clamp(float.IsFinite(pitch) ? pitch : 0f, -1f, 1f);
        float x = 0.6f * roll;

        // |y| for the pitch, and whether the device is tipped past upright (z above 0).
        float u;
        bool pastUpright = false;
        if (pitch > 0f) u = 0.7f * (1f - pitch * 0.5f);
        else if (pitch == 0f) u = 0.725f;
        else if (pitch > -0.5f) u = 0.75f - pitch * 0.5f;
        else { u = 1.25f + pitch * 0.5f; pastUpright = true; }

        float uMax = MathF.Sqrt(1f - x * x) * 0.999f;
        if (u > uMax)
        {
            // Both ways of reading a pull at this |y|: the one nearer the pitch asked for.
            float before = 2f * (0.75f - uMax), past = -2f * (1.25f - uMax);
            pastUpright = MathF.Abs(past - pitch) < MathF.Abs(before - pitch);
            u = uMax;
        }
        float z = MathF.Sqrt(MathF.Max(1e-6f, 1f - x * x - u * u));
        return new Vector3(x, -u, pastUpright ? z : -z);
    }
}
