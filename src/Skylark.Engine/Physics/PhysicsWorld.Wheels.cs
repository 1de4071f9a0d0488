using System.Numerics;
using Jitter2.LinearMath;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Physics;

// Ray-cast wheels: suspension, stop and tyre grip, turned into velocity changes before Jitter steps.
internal sealed partial class PhysicsWorld
{
    // ---------- wheels ----------

    private void StepWheel(Rigidbody rb, WheelCollider w, float dt)
    {
        var body = rb.Body!;
        var t = w.Transform;
        var rot = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = t.TransformPoint(w.Center);
        float travel = MathF.Max(0f, w.SuspensionDistance);
        float radius = MathF.Max(w.Radius, 1e-3f);

        if (!RaycastCore(mount, -up, travel + radius, w.GroundLayerMask, body, out var hit))
        {
            w.Grounded = false;
            w.Compression = 0f;
            w.Hit = default;
            w.Rpm *= 0.98f;
            return;
        }

        int count = rb.Wheels.Count;
        float sprung = rb.Mass / count;
        var com = J.V(body.Position);
        var v = J.V(body.Velocity);
        var av = J.V(body.AngularVelocity);
        var pointVelocity = v + Vector3.Cross(av, hit.Point - com);
        var ground = hit.Collider!.AttachedRigidbody;
        if (ground?.Body != null) pointVelocity -= ground.GetPointVelocity(hit.Point);

        float compression = Math.Clamp(travel + radius - hit.Distance, 0f, travel);
        float compressionRate = -Vector3.Dot(pointVelocity, up);
        float weight = sprung * MathF.Max(0f, Vector3.Dot(-Gravity, up)); // this wheel's share of the weight
        var invInertia = body.Data.InverseInertiaWorld;
        bool movable = !rb.IsImmovable;
        float mass = movable ? EffectiveMass(rb.Mass, invInertia, mount - com, up, count) : sprung;

        // Spring and damper, solved implicitly over the step so a stiff short spring stays stable at 40 Hz.
        // At rest at its target position the spring carries exactly the wheel's share of the weight.
        float force = 0f;
        bool hasTravel = travel > 1e-5f;
        if (hasTravel)
        {
            var spring = w.SuspensionSpring;
            float k = MathF.Max(0f, spring.Spring), c = MathF.Max(0f, spring.Damper);
            float target = Math.Clamp(spring.TargetPosition, 0f, 1f) * travel;
            float a = dt / mass, kc = k * dt + c;
            force = (weight + k * (compression - target) + kc * (compressionRate + weight * a)) / (1f + kc * a);
            if (force < 0f) force = 0f;
        }

        // With no travel left (or none at all, a folded gear) the wheel meets its stop: the ground then holds
        // the body like a solid contact, taking out the approach speed and this step's pull of gravity.
        float overshoot = radius - hit.Distance;
        if (overshoot > 0f || (!hasTravel && overshoot >= 0f))
        {
            float separating = Vector3.Dot(pointVelocity, up);
            float bias = MathF.Min(overshoot * 0.2f / dt, 1f);
            float gravityAlong = Vector3.Dot(-Gravity, up);
            float stop = mass * (bias - separating + gravityAlong * dt) / dt;
            if (stop > force) force = stop;
        }

        // Tyre grip in the ground plane.
        var n = hit.Normal;
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * GameMath.Deg2Rad);
        var heading = Vector3.Transform(Vector3.UnitZ, rot * steer);
        var forward = heading - n * Vector3.Dot(heading, n);
        forward = forward.LengthSquared() > 1e-10f ? Vector3.Normalize(forward) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, rot), n));
        var sideways = Vector3.Cross(n, forward);
        float vf = Vector3.Dot(pointVelocity, forward);
        float vs = Vector3.Dot(pointVelocity, sideways);

        var side = w.SidewaysFriction;
        float sideLimit = MathF.Max(0f, side.ExtremumValue * side.Stiffness) * force * dt;
        float sideMass = movable ? EffectiveMass(rb.Mass, invInertia, hit.Point - com, sideways, count) : sprung;
        float sideWanted = -vs * sideMass;
        float sideImpulse = Math.Clamp(sideWanted, -sideLimit, sideLimit);

        var fwd = w.ForwardFriction;
        float fwdLimit = MathF.Max(0f, fwd.ExtremumValue * fwd.Stiffness) * force * dt;
        float fwdMass = movable ? EffectiveMass(rb.Mass, invInertia, hit.Point - com, forward, count) : sprung;
        float motor = w.MotorTorque / radius * dt;
        float brakeLimit = MathF.Max(0f, w.BrakeTorque) / radius * dt;
        float brake = Math.Clamp(-vf * fwdMass - motor, -brakeLimit, brakeLimit);
        float fwdWanted = motor + brake;
        float fwdImpulse = Math.Clamp(fwdWanted, -fwdLimit, fwdLimit);

        w.Grounded = true;
        w.Compression = compression;
        w.Hit = new WheelHit
        {
            Point = hit.Point,
            Normal = n,
            ForwardDir = forward,
            SidewaysDir = sideways,
            Force = force,
            ForwardSlip = Math.Clamp(fwdLimit > 0f ? fwdWanted / fwdLimit : MathF.Sign(fwdWanted), -10f, 10f),
            SidewaysSlip = Math.Clamp(sideLimit > 0f ? sideWanted / sideLimit : MathF.Sign(sideWanted), -10f, 10f),
            Collider = hit.Collider,
        };
        w.Rpm = vf / (2f * MathF.PI * radius) * 60f;
        w.SpinAngle = (w.SpinAngle + vf / radius * dt) % (2f * MathF.PI);

        if (!movable) return;
        // The ground pushes back along its normal; the strut's lean is taken up by the tyre, so a body
        // tilted on its springs does not creep along flat ground.
        var suspension = n * (force * dt);
        var grip = sideways * sideImpulse + forward * fwdImpulse;
        AddImpulse(rb, suspension, mount);
        AddImpulse(rb, grip, hit.Point);
        if (ground is { IsImmovable: false, Body: not null } && ground != rb)
        {
            AddImpulse(ground, -suspension, hit.Point);
            AddImpulse(ground, -grip, hit.Point);
        }
    }

    /// <summary>The mass a push along <paramref name="dir"/> at arm <paramref name="r"/> meets, shared among <paramref name="share"/> wheels.</summary>
    private static float EffectiveMass(float mass, in JSymmetricMatrix invInertia, Vector3 r, Vector3 dir, int share)
    {
        var rxd = J.V(Vector3.Cross(r, dir));
        float angular = JVector.Dot(rxd, JVector.Transform(rxd, invInertia));
        return 1f / (share * (1f / mass + angular));
    }

    private static void AddImpulse(Rigidbody rb, Vector3 impulse, Vector3 at)
    {
        rb.PendingVelocityChange += impulse / rb.Mass;
        rb.PendingAngularImpulse += Vector3.Cross(at - J.V(rb.Body!.Position), impulse);
    }
}
