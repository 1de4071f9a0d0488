using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The pilot's hands and feet in free flight: the yoke (pitch and roll), the pedals (rudder and nose wheel), the
/// throttles, the toe brakes, the trim wheel and the flap lever, fed from the keyboard (<see cref="FreeFlightKeys"/>),
/// the mouse (a yoke while the left button is held on the view, from where it was pressed) and a gamepad (left
/// stick yoke, right stick or D-pad rudder, triggers throttle, shoulders brakes, A flaps). Each fixed step it hands them to
/// the control surfaces, the engines and the gear. With <see cref="ReadsDevices"/> off (the circuit pilot) nothing is
/// read and whoever flies sets the same controls.
/// </summary>
public class FreeFlightPilot : Behaviour
{
    public FreeFlightPlane.Parts Plane = null!;
    public bool ReadsDevices = true;
    /// <summary>The cameras: while the orbit view has the right stick, the rudder is on the D-pad alone.</summary>
    public FreeFlightCamera? View;

    /// <summary>How fast a held key moves the yoke and pedals (full travel per second) and lets them back when released.</summary>
    public float KeyRate = 2.5f, ReturnRate = 4f;
    /// <summary>Throttle travel per second while a throttle key or trigger is held; trim travel per second.</summary>
    public float ThrottleRate = 0.5f, TrimRate = 0.25f;
    /// <summary>Layout pixels of mouse travel for the full yoke.</summary>
    public float MouseTravel = 220f;

    // ---------- the controls as they stand (−1 … 1; throttle and brakes 0 … 1) ----------

    public float Pitch, Roll, Yaw, Throttle, Trim, LeftBrake, RightBrake;
    public int FlapSetting;

    /// <summary>The mouse yoke is held (from <see cref="MouseYokeFrom"/>, layout pixels).</summary>
    public bool MouseYoke { get; private set; }
    public Vector2 MouseYokeFrom { get; private set; }

    private bool _flapsPad;

    /// <summary>An air start's throttle and trim: hands off at 60 m/s the aircraft sinks 1 to 4 m/s over the first ten seconds, about the 3° glide path.</summary>
    public const float AirStartThrottle = 0.3f, AirStartTrim = -0.15f;

    /// <summary>An air start: the throttles and the trim set for the approach (flaps up), so the aircraft flies on down the glide path from the first step.</summary>
    public void StartInFlight()
    {
        Throttle = AirStartThrottle;
        Trim = AirStartTrim;
        FlapSetting = 0;
    }

    /// <summary>The flap lever one notch on, back to up after the last (0°, 15°, 35°).</summary>
    public void CycleFlaps() => FlapSetting = (FlapSetting + 1) % Plane.Controls.FlapPositions.Length;

    public int FlapPositions => Plane.Controls.FlapPositions.Length;

    protected override void Update()
    {
        if (!ReadsDevices || Time.TimeScale <= 0f) { MouseYoke = false; return; }
        float dt = Time.DeltaTime;

        float pitchKeys = FreeFlightKeys.Axis(FreeFlightCommand.NoseDown, FreeFlightCommand.NoseUp);
        float rollKeys = FreeFlightKeys.Axis(FreeFlightCommand.RollLeft, FreeFlightCommand.RollRight);
        float yawKeys = FreeFlightKeys.Axis(FreeFlightCommand.YawLeft, FreeFlightCommand.YawRight);

        // The mouse yoke: pressed on the view (not on a widget), held, and moved from where it went down.
        if (Input.GetPointerDown() && Runtime.Current.GetSystem<UiSystem>()?.HitTest(Input.PointerLayoutPosition) == null)
        {
            MouseYoke = true;
            MouseYokeFrom = Input.PointerLayoutPosition;
        }
        if (!Input.GetPointer()) MouseYoke = false;

        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.LeftX), Input.GetGamepadAxis(GamepadAxis.LeftY));
        float rudderStick = View is { UsesRightStick: true } ? 0f : Input.GetGamepadAxis(GamepadAxis.RightX);
        float rudderPad = (Input.GetGamepadButton(GamepadButton.DPadRight) ? 1f : 0f) - (Input.GetGamepadButton(GamepadButton.DPadLeft) ? 1f : 0f);
        stick = new Vector2(DeadZone(stick.X), DeadZone(stick.Y));
        rudderStick = DeadZone(rudderStick);

        if (MouseYoke)
        {
            // Towards the pilot (down the screen) pulls the yoke back.
            var off = (Input.PointerLayoutPosition - MouseYokeFrom) / MouseTravel;
            Roll = Math.Clamp(off.X, -1f, 1f);
            Pitch = Math.Clamp(-off.Y, -1f, 1f);
        }
        else if (stick != Vector2.Zero)
        {
            Roll = stick.X;
            // The stick back (down) is the yoke back.
            Pitch = -stick.Y;
        }
        else
        {
            Pitch = Move(Pitch, pitchKeys, dt);
            Roll = Move(Roll, rollKeys, dt);
        }
        Yaw = rudderStick != 0f ? rudderStick : Move(Yaw, yawKeys != 0f ? yawKeys : rudderPad, dt);

        float throttle = FreeFlightKeys.Axis(FreeFlightCommand.ThrottleDown, FreeFlightCommand.ThrottleUp)
            + Input.GetGamepadAxis(GamepadAxis.RightTrigger) - Input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        Throttle = Math.Clamp(Throttle + Math.Clamp(throttle, -1f, 1f) * ThrottleRate * dt, 0f, 1f);
        Trim = Math.Clamp(Trim + FreeFlightKeys.Axis(FreeFlightCommand.TrimNoseDown, FreeFlightCommand.TrimNoseUp) * TrimRate * dt, -1f, 1f);

        bool both = FreeFlightKeys.Held(FreeFlightCommand.Brakes);
        LeftBrake = both || FreeFlightKeys.Held(FreeFlightCommand.LeftBrake) || Input.GetGamepadButton(GamepadButton.LeftBumper) ? 1f : 0f;
        RightBrake = both || FreeFlightKeys.Held(FreeFlightCommand.RightBrake) || Input.GetGamepadButton(GamepadButton.RightBumper) ? 1f : 0f;

        bool pad = Input.GetGamepadButton(GamepadButton.A);
        if (FreeFlightKeys.Pressed(FreeFlightCommand.Flaps) || pad && !_flapsPad) CycleFlaps();
        _flapsPad = pad;
    }

    private float Move(float current, float target, float dt)
    {
        float rate = target == 0f || MathF.Sign(target) != MathF.Sign(current) && current != 0f ? ReturnRate : KeyRate;
        float step = rate * dt;
        return current < target ? MathF.Min(current + step, target) : MathF.Max(current - step, target);
    }

    private static float DeadZone(float v) => MathF.Abs(v) < InputSystem.StickDeadZone ? 0f : v;

    protected override void FixedUpdate() => Apply();

    /// <summary>Hands the controls to the model: surfaces, throttles, brakes and pedals.</summary>
    public void Apply()
    {
        var c = Plane.Controls;
        c.Pitch = Math.Clamp(Pitch, -1f, 1f);
        c.Roll = Math.Clamp(Roll, -1f, 1f);
        c.Yaw = Math.Clamp(Yaw, -1f, 1f);
        c.Trim = Math.Clamp(Trim, -1f, 1f);
        c.FlapSetting = FlapSetting;
        foreach (var e in Plane.Engines) e.Throttle = Math.Clamp(Throttle, 0f, 1f);
        var g = Plane.Gear;
        g.LeftBrake = Math.Clamp(LeftBrake, 0f, 1f);
        g.RightBrake = Math.Clamp(RightBrake, 0f, 1f);
        g.Pedals = c.Yaw;
    }
}
