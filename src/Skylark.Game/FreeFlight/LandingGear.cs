using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The tricycle gear on the engine's wheels: toe brakes on the two mains (left and right apart, so a pilot can
/// steer with them), a little rolling resistance, and the nose wheel steered by the rudder pedals (less as the
/// speed rises, as a real nose wheel's steering is geared down).
/// </summary>
public class LandingGear : Behaviour
{
    public WheelCollider? LeftMain, RightMain, Nose;
    /// <summary>Brake torque at full pedal (N·m per main wheel) and the rolling resistance's share of each wheel's load.</summary>
    public float MaxBrakeTorque = 5000f, RollingResistance = 0.02f;
    /// <summary>Nose-wheel steering at walking pace (degrees at full pedal), down to a third of that by <see cref="SteeringFadeSpeed"/> (m/s).</summary>
    public float NoseSteering = 30f, SteeringFadeSpeed = 30f;

    /// <summary>Set by the pilot: 0 … 1 per side, and the pedals −1 (left) … 1 (right).</summary>
    public float LeftBrake, RightBrake, Pedals;

    public bool OnGround => (LeftMain?.IsGrounded ?? false) || (RightMain?.IsGrounded ?? false) || (Nose?.IsGrounded ?? false);

    protected override void FixedUpdate()
    {
        var body = GetComponent<Rigidbody>();
        float speed = body?.Velocity.Length() ?? 0f;
        Set(LeftMain, LeftBrake);
        Set(RightMain, RightBrake);
        Set(Nose, 0f);
        if (Nose != null)
        {
            float fade = 1f - 2f / 3f * Math.Clamp(speed / SteeringFadeSpeed, 0f, 1f);
            Nose.SteerAngle = Math.Clamp(Pedals, -1f, 1f) * NoseSteering * fade;
        }
    }

    private void Set(WheelCollider? wheel, float brake)
    {
        if (wheel == null) return;
        float load = wheel.GetGroundHit(out var hit) ? hit.Force : 0f;
        wheel.BrakeTorque = Math.Clamp(brake, 0f, 1f) * MaxBrakeTorque + RollingResistance * load * wheel.Radius;
    }
}
