using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// Turns the player's input into the control values the flight model reads every physics step: the four
/// stick directions with their amounts, the throttle and brake requests, and the driving gear. The arrows and
/// the "Horizontal"/"Vertical" axes are read whatever the control method; tilt (the device acceleration) or
/// the on-screen joystick add to them. Throttle itself comes from the throttle lever.
/// </summary>
/// <remarks>
/// The values are worked out afresh every frame, but each one is written only when it differs from what this
/// component worked out the frame before. For the player that is the same thing; it lets a test pilot set a
/// value and have it hold until the player moves that control.
/// </remarks>
public class ControlInput : Behaviour
{
    public static ControlInput? Instance => Singleton<ControlInput>.Instance;

    /// <summary>A tilt or joystick reading must pass this before it counts.</summary>
    public const float DeadZone = 0.2f;

    public static bool UpPressed, DownPressed, LeftPressed, RightPressed;
    public static bool ThrottleDown, BrakeDown;
    /// <summary>Magnitudes of the stick input: 0 to 1 (the joystick's sideways amount reaches 1.5).</summary>
    public static float VerticalAmount, HorizontalAmount;
    public static float ThrottleAmount;
    /// <summary>Driving gear: true forward, false reverse.</summary>
    public static bool IsForwardGear = true;

    static ControlInput() => Runtime.RegisterStaticReset(() =>
    {
        UpPressed = DownPressed = LeftPressed = RightPressed = false;
        ThrottleDown = BrakeDown = false;
        VerticalAmount = HorizontalAmount = ThrottleAmount = 0f;
        IsForwardGear = true;
    });

    /// <summary>The values as this component last worked them out.</summary>
    private struct Values
    {
        public bool Up, Down, Left, Right, Throttle, Brake;
        public float Vertical, Horizontal, ThrottleAmount;
    }

    private Values _last;

    protected override void Awake()
    {
        Singleton<ControlInput>.Claim(this);
        _last = Published();
    }

    protected override void OnDestroy() => Singleton<ControlInput>.Release(this);

    protected override void Update()
    {
        var v = Compute(_last);
        Publish(v);
        _last = v;
    }

    private static Values Published() => new()
    {
        Up = UpPressed, Down = DownPressed, Left = LeftPressed, Right = RightPressed,
        Throttle = ThrottleDown, Brake = BrakeDown,
        Vertical = VerticalAmount, Horizontal = HorizontalAmount, ThrottleAmount = ThrottleAmount,
    };

    /// <summary>This frame's values; <paramref name="last"/> supplies the directions kept while no flight is being played.</summary>
    private static Values Compute(Values last)
    {
        // The amounts and requests start at nothing every frame; the directions only once input is read.
        var v = new Values { Up = last.Up, Down = last.Down, Left = last.Left, Right = last.Right };
        if (LevelManager.Instance is not { Playing: true } || PlaneController.Instance == null) return v;
        v.Up = v.Down = v.Left = v.Right = false;
        // A sheet over the flight has the keys and the pointer: the stick is let go behind it (the throttle stays
        // where its lever is).
        if (!CockpitKeys.SheetUp) ReadStick(ref v);
        if (ThrottleLever.Instance is { } lever && lever.Travel.Y > 0f)
        {
            v.Throttle = true;
            v.ThrottleAmount = GetThrottleAmount();
        }
        return v;
    }

    /// <summary>The stick's four directions and amounts from the keys, the gamepad, the tilt or the on-screen joystick.</summary>
    private static void ReadStick(ref Values v)
    {
        float vertical = Input.GetAxisRaw("Vertical"), horizontal = Input.GetAxisRaw("Horizontal");
        // A key tapped quicker than a frame still counts for its frame (the pitch keys the way the player set them).
        bool forward = Tapped(CockpitCommand.StickForward), back = Tapped(CockpitCommand.StickBack);
        if (Input.System.InvertPitchKeys) (forward, back) = (back, forward);
        v.Up = forward || vertical > 0f;
        v.Down = back || vertical < 0f;
        v.Left = Tapped(CockpitCommand.StickLeft) || horizontal < 0f;
        v.Right = Tapped(CockpitCommand.StickRight) || horizontal > 0f;
        v.Throttle = Input.GetButton("Jump");
        v.Brake = !Application.IsMobile && Input.GetButton("Fire2");
        if (v.Up || v.Down) v.Vertical = 1f;
        if (v.Left || v.Right) v.Horizontal = 1f;
        if (v.Throttle || v.Brake) v.ThrottleAmount = 1f;

        var method = GameState.Instance?.ControlMethod ?? ControlMethod.None;
        if (method == ControlMethod.Tilt)
        {
            var (roll, pitch) = ReadTilt(Input.Acceleration);
            if (roll < -DeadZone) v.Left = true;
            if (roll > DeadZone) v.Right = true;
            if (pitch < -DeadZone) v.Down = true;
            if (pitch > DeadZone) v.Up = true;
            if (v.Left || v.Right) v.Horizontal = MathF.Abs(roll);
            if (v.Up || v.Down) v.Vertical = MathF.Abs(pitch);
        }
        else if (method == ControlMethod.Joystick && OnScreenJoystick.Instance is { } stick)
        {
            var d = stick.Deflection;
            if (d.X < -DeadZone) v.Left = true;
            if (d.X > DeadZone) v.Right = true;
            if (d.Y < -DeadZone) v.Down = true;
            if (d.Y > DeadZone) v.Up = true;
            if (MathF.Abs(d.X) > DeadZone) v.Horizontal = MathF.Abs(d.X);
            if (MathF.Abs(d.Y) > DeadZone) v.Vertical = MathF.Abs(d.Y);
        }
    }

    private static bool Tapped(CockpitCommand stick)
    {
        foreach (var k in CockpitKeys.BindingOf(stick).Keys)
            if (Input.GetKeyDown(k)) return true;
        return false;
    }

    private void Publish(in Values v)
    {
        if (v.Up != _last.Up) UpPressed = v.Up;
        if (v.Down != _last.Down) DownPressed = v.Down;
        if (v.Left != _last.Left) LeftPressed = v.Left;
        if (v.Right != _last.Right) RightPressed = v.Right;
        if (v.Throttle != _last.Throttle) ThrottleDown = v.Throttle;
        if (v.Brake != _last.Brake) BrakeDown = v.Brake;
        if (v.Vertical != _last.Vertical) VerticalAmount = v.Vertical;
        if (v.Horizontal != _last.Horizontal) HorizontalAmount = v.Horizontal;
        if (v.ThrottleAmount != _last.ThrottleAmount) ThrottleAmount = v.ThrottleAmount;
    }

    /// <summary>
    /// Roll and pitch, each −1 to 1, from a device acceleration in the device's own axes (units of gravity).
    /// Held level the device reads |y| between 0.7 and 0.75 with z below 0; less |y| pitches up to +1 (nose
    /// down), more pitches down to −0.5, and tipping it past upright (z above 0) down to −1.
    /// </summary>
    public static (float Roll, float Pitch) ReadTilt(Vector3 acceleration)
    {
        float length = acceleration.Length();
        if (!(length > 0f) || !float.IsFinite(length)) return (0f, 0f);
        var a = acceleration / length;
        float x = a.X, y = a.Y, z = a.Z, u = MathF.Abs(y);

        float p;
        if (y < 0f && z < 0f)
        {
            if (u <= 0.7f) p = 2f * MathF.Abs(u / 0.7f - 1f);
            else if (u < 0.75f) p = 0f;
            else p = 2f * (y + 0.75f);
        }
        else if (y < 0f && z > 0f) p = -2f * (MathF.Abs(u - 1f) + 0.25f);
        else if (y > 0f && z > 0f) p = -1f;
        else p = 2f * (MathF.Abs(u - 1f) + 0.25f);
        float pitch = GameMath.Clamp(p, -1f, 1f);

        float roll = y < 0f ? GameMath.Clamp(x / 0.6f, -1f, 1f)
            : y > 0f ? MathF.Sign(x)
            : 0f;
        return (roll, pitch);
    }

    /// <summary>Forward (true) or reverse driving gear; ignored while the plane is in the air.</summary>
    public static void SetGear(bool state)
    {
        var plane = PlaneController.Instance;
        if (plane != null && !plane.OnGround) return;
        IsForwardGear = state;
    }

    /// <summary>Clears the six direction and request flags and the three amounts; the driving gear stays.</summary>
    public static void ResetJoystickValues()
    {
        UpPressed = DownPressed = LeftPressed = RightPressed = false;
        ThrottleDown = BrakeDown = false;
        VerticalAmount = HorizontalAmount = ThrottleAmount = 0f;
    }

    /// <summary>The throttle lever's position as an amount, 0.5 at idle to 1 at full.</summary>
    public static float GetThrottleAmount() => MathF.Abs(((ThrottleLever.Instance?.Travel.Y ?? 0f) + 1f) * 0.5f);

    /// <summary>Clears the on-screen messages (both lines, their countdown and slow motion).</summary>
    public static void ClearMessages()
    {
        if (Instance == null) return;
        MessageDisplay.Instance?.StopAll();
    }

    public void ClearMe()
    {
        if (Instance != null) ClearMessages();
    }
}
