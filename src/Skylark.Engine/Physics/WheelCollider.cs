using System.Numerics;
using Jitter2.Collision.Shapes;
using Skylark.Engine.Core;

namespace Skylark.Engine.Physics;

/// <summary>The suspension spring of a wheel.</summary>
public struct JointSpring
{
    /// <summary>N/m: how hard the spring pulls the wheel back to its target position.</summary>
    public float Spring;
    /// <summary>N·s/m: resistance to the speed of compression.</summary>
    public float Damper;
    /// <summary>Rest position along the travel: 0 fully extended, 1 fully compressed.</summary>
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}

/// <summary>Grip of a wheel in one direction. <see cref="Stiffness"/> scales it: 0 is no grip at all.</summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    /// <summary>Friction coefficient at the grip limit: the largest friction force is this times the load.</summary>
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    public static WheelFrictionCurve Default => new() { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };
}

/// <summary>Where a wheel touches the ground, as the last physics step found it.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>The suspension's push on the body, newtons (a plane at rest shares its weight over its wheels).</summary>
    public float Force;
    /// <summary>Share of the forward grip in use (motor and brake): 0 rolling freely, ±1 at the limit.</summary>
    public float ForwardSlip;
    /// <summary>Sideways grip wanted over grip available: 0 rolling straight, beyond ±1 sliding.</summary>
    public float SidewaysSlip;
    public Collider? Collider;
}

/// <summary>
/// A ray-cast wheel on a rigidbody. From its mount (the object's position plus <see cref="Collider.Center"/>) a ray
/// goes down the object's −up axis over <see cref="SuspensionDistance"/> + <see cref="Radius"/>; where it meets the
/// ground the spring pushes the body at the wheel and the tyre grips forward and sideways. The physics step does
/// this before the world moves; what it found is read with <see cref="IsGrounded"/> and <see cref="GetGroundHit"/>.
/// </summary>
public sealed class WheelCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>Travel of the suspension, metres; 0 holds the wheel at its mount (a folded gear).</summary>
    public float SuspensionDistance { get; set; } = 0.3f;

    public JointSpring SuspensionSpring { get; set; } = new(35000f, 4500f, 0.5f);

    /// <summary>Degrees about the wheel's up axis; positive turns its forward direction to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>N·m driving the wheel forward (negative: backward).</summary>
    public float MotorTorque { get; set; }

    /// <summary>N·m resisting the wheel's rolling.</summary>
    public float BrakeTorque { get; set; }

    /// <summary>The wheel's own mass, kg (for show; the body carries the load).</summary>
    public float Mass { get; set; } = 20f;

    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.Default;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.Default;

    /// <summary>Layers the wheel stands on. The wheel's own body and every trigger are always passed through.</summary>
    public int GroundLayerMask { get; set; } = Physics.DefaultRaycastLayers;

    internal WheelHit Hit;
    internal bool Grounded;
    /// <summary>Suspension compression of the last step, metres from full extension.</summary>
    internal float Compression;
    internal float SpinAngle;

    public bool IsGrounded => Grounded;

    /// <summary>Share of the body's weight this wheel carries (the body's mass over its wheel count), kg.</summary>
    public float SprungMass => Owner != null && Owner.Wheels.Count > 0 ? Owner.Mass / Owner.Wheels.Count : 0f;

    /// <summary>Rolling speed, revolutions per minute.</summary>
    public float Rpm { get; internal set; }

    /// <summary>The ground contact of the last physics step; false (and a cleared hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = Grounded ? Hit : default;
        return Grounded;
    }

    /// <summary>Where the wheel's centre sits now and how it is turned (steering and rolling).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var down = -t.Up;
        position = t.TransformPoint(Center) + down * (SuspensionDistance - Compression);
        rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * Mathematics.GameMath.Deg2Rad)
                              * Quaternion.CreateFromAxisAngle(Vector3.UnitX, SpinAngle);
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = Center - new Vector3(Radius);
        max = Center + new Vector3(Radius);
    }

    internal override bool HasShapes => false;

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into) { }
}
