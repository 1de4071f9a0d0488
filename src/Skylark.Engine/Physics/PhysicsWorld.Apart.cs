using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

// Steps in which nothing can meet anything. Jitter's step starts by walking every slot of its table of
// potential pairs (at least 16 384 of them, whatever the scene holds), which is most of a step's cost for a
// plane in the air. When that table is empty and no contact or joint is left, the step can only move the
// bodies along their velocities and bring the broad phase up to date: that is done here with Jitter's own
// public parts, the same operations in the same order (its integration per substep, its end-of-step update
// of each body, its DynamicTree.Update), so the bodies come out exactly as Jitter's step would leave them.
// Anything this does not cover (a contact, a pair, a joint, a body that is kinematic, sleeping, locked on an
// axis, damped, with gravity, continuous collision or gyroscopic forces) takes Jitter's step as before.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Whether a step in which nothing can meet moves the bodies itself instead of through Jitter's full step
    /// (the same result to the bit; off only to compare the two).
    /// </summary>
    internal bool StepsApartAlone { get; set; } = true;

    /// <summary>Steps taken without Jitter's full step so far, and how many of them had potential pairs that would not meet.</summary>
    internal long StepsTakenApart { get; private set; }
    internal long StepsTakenApartPastPairs { get; private set; }

    // Jitter's broad phase keeps the length of the last step it saw (it sizes a teleported body's box with
    // it): a step of another length goes through Jitter so that it sees it.
    private float _jitterStepDt = float.NaN;

    private void StepJitter(float dt)
    {
        if (StepsApartAlone && NothingCanMeet(dt))
        {
            if (_world.DynamicTree.HashSetInfo.Count != 0) StepsTakenApartPastPairs++;
            StepApart(dt);
            StepsTakenApart++;
            return;
        }
        _world.Step(dt, false);
        _jitterStepDt = dt;
    }

    private bool NothingCanMeet(float dt)
    {
        if (dt != _jitterStepDt || _world.SolveMode != SolveMode.Regular) return false;
        // Jitter's solver looks only at contacts and joints.
        var raw = _world.RawData;
        if (raw.Contacts.Length != 0 || raw.Constraints.Length != 0 || raw.SmallConstraints.Length != 0) return false;
        foreach (var body in _world.RigidBodies.Active)
        {
            if (body.MotionType == MotionType.Static) continue;
            if (body.MotionType != MotionType.Dynamic || !body.IsActive || body.EnableCcd || body.EnableGyroscopicForces
                || body.AffectedByGravity || body.AllowedMotion != MotionAxes.All) return false;
            if (body.Damping != (0f, 0f) || body.Force != JVector.Zero || body.Torque != JVector.Zero) return false;
        }
        // A sleeping body that is not static could be woken by Jitter's step. Every such body is a Rigidbody's
        // (static colliders have static bodies of their own).
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Body is { } body && body.MotionType != MotionType.Static && !body.IsActive) return false;
        // Its narrow phase looks only at the potential pairs: none at all, or none it would do anything with.
        return _world.DynamicTree.HashSetInfo.Count == 0 || NoPairWouldMeet();
    }

    private readonly List<IDynamicTreeProxy> _near = new();

    /// <summary>
    /// Whether Jitter's narrow phase would find nothing to do with any pair this step. It looks at the pairs whose
    /// world boxes overlap: our broad-phase filter, then nothing unless one of the two is a moving body's. So if
    /// the filter turns down every shape whose box overlaps a moving body's shape (the tree's box query finds
    /// exactly those), the step finds nothing: on the runway, the plane's shapes above the ground's triangles.
    /// </summary>
    private bool NoPairWouldMeet()
    {
        var tree = _world.DynamicTree;
        foreach (var body in _world.RigidBodies.Active)
        {
            if (body.MotionType != MotionType.Dynamic) continue;
            foreach (var shape in body.Shapes)
            {
                _near.Clear();
                tree.Query(_near, shape.WorldBoundingBox);
                for (int i = 0; i < _near.Count; i++)
                {
                    var other = _near[i];
                    if (ReferenceEquals(other, shape) || !World.DefaultDynamicTreeFilter(shape, other)) continue;
                    if (((IBroadPhaseFilter)this).Filter(shape, other)) { _near.Clear(); return false; }
                }
            }
        }
        _near.Clear();
        return true;
    }

    /// <summary>What Jitter's step does when nothing can meet: per substep its force and velocity integration, then its end-of-step body update and broad phase.</summary>
    private void StepApart(float dt)
    {
        var step = new TimeStep(dt, _world.SubstepCount);
        var active = _world.RigidBodies.Active;
        for (int s = 0; s < step.SubstepCount; s++)
        {
            foreach (var body in active)
            {
                ref var data = ref body.Data;
                if (data.MotionType != MotionType.Dynamic) continue;
                data.AngularVelocity += data.DeltaAngularVelocity;
                data.Velocity += data.DeltaVelocity;
            }
            foreach (var body in active)
            {
                ref var data = ref body.Data;
                if (data.MotionType == MotionType.Static) continue;
                JVector v = data.Velocity;
                JVector omega = data.AngularVelocity;
                data.Position += v * step.SubstepDt;
                data.Orientation = JQuaternion.Normalize(MathHelper.RotationQuaternion(in omega, step.SubstepDt) * data.Orientation);
            }
        }
        foreach (var body in active)
        {
            ref var data = ref body.Data;
            if (data.MotionType != MotionType.Dynamic) continue;
            // The world inertia for the new orientation; damping is off (multiplier 1) and so is gravity; the
            // next step's velocity change comes from Jitter's own force and torque, which are zero.
            JMatrix turn = JMatrix.CreateFromQuaternion(data.Orientation);
            var inverseInertia = body.InverseInertia;
            JSymmetricMatrix.Transform(in inverseInertia, in turn, out data.InverseInertiaWorld);
            data.AngularVelocity *= 1f;
            data.Velocity *= 1f;
            data.DeltaVelocity = JVector.Multiply(body.Force, in data.InverseMassVector) * step.SubstepDt;
            data.DeltaAngularVelocity = JVector.Transform(body.Torque, in data.InverseInertiaWorld) * step.SubstepDt;
        }
        _world.DynamicTree.Update(false, step.StepDt);
    }
}
