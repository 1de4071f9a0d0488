using System.Numerics;
using Jitter2;
using Jitter2.LinearMath;
using Skylark.Engine.Core;

namespace Skylark.Engine.Physics;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped once per fixed step, after the behaviours' FixedUpdate.
/// A step brings the world up to date with the scene (new and removed colliders, teleported transforms),
/// applies gravity, forces, wheels and drag as velocity changes, lets Jitter move and collide the bodies,
/// writes the poses back to the transforms and then raises the trigger and collision call-backs.
/// No host installs it: a runtime gets its world the first time a collider, body, joint or query asks for
/// <see cref="Current"/>, and it joins the runtime's systems at that point.
/// Here: the world's life and the step. Beside it: Bodies (registration, keeping Jitter in line with the
/// transforms), Contacts (which pairs meet; trigger and collision call-backs), Wheels, Raycasts.
/// </summary>
internal sealed partial class PhysicsWorld : EngineSystem
{
    // ---------- one world per runtime ----------

    private static Runtime? _cachedRuntime;
    private static PhysicsWorld? _cached;

    /// <summary>The current runtime's world, installed the first time anything asks for it.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var rt = Runtime.Current;
            if (ReferenceEquals(rt, _cachedRuntime) && _cached is { _shutDown: false }) return _cached;
            var w = rt.GetSystem<PhysicsWorld>() ?? rt.AddSystem(new PhysicsWorld());
            _cachedRuntime = rt;
            _cached = w;
            return w;
        }
    }

    private readonly World _world;
    private bool _shutDown;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ConstantForce> _constantForces = new();
    private readonly List<FixedJoint> _joints = new();
    private bool _ownersDirty, _attachDirty;
    // The count of static colliders' moves when they were last brought in line (see Transform.WatchedMoves).
    private int _staticMovesSynced = -1;

    public PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = 2,
            AllowDeactivation = false, // sleeping bodies would stop reporting trigger stays
            Gravity = JVector.Zero,    // gravity is a velocity change of ours, with the other forces
        };
        _world.BroadPhaseFilter = this;
        _world.NarrowPhaseFilter = this;
        Array.Fill(_layerMask, uint.MaxValue);
        _pre = RayPreFilter;
        _post = RayPostFilter;
    }

    internal World JitterWorld => _world;
    internal IReadOnlyList<Collider> Colliders => _colliders;
    internal IReadOnlyList<Rigidbody> Bodies => _bodies;
    /// <summary>Rigid bodies in the world now.</summary>
    public int BodyCount => _bodies.Count;
    internal long StepCount => _step;

    /// <summary>True when some body in the world can move (not frozen in place).</summary>
    internal bool HasMovingBody
    {
        get
        {
            for (int i = 0; i < _bodies.Count; i++)
                if (!_bodies[i].IsImmovable) return true;
            return false;
        }
    }

    public override void Shutdown()
    {
        _shutDown = true;
        _world.Dispose();
        _colliders.Clear();
        _bodies.Clear();
        _constantForces.Clear();
        _joints.Clear();
        _pairs.Clear();
        if (ReferenceEquals(_cached, this)) { _cached = null; _cachedRuntime = null; }
    }

    // ---------- the fixed step ----------

    private long _step;

    public override void FixedStep(float dt)
    {
        if (_shutDown || !(dt > 0f)) return;
        Sync();
        _step++;
        ApplyForces(dt);
        // Jitter's step has a fixed cost (it scans its whole table of pairs) even when nothing can meet. With no
        // body in the world only static colliders are left, and Jitter never pairs two statics: the step would
        // find nothing, so it is left out (the menus' scenery has no bodies).
        // (a step in which nothing can meet leaves out Jitter's pair walk as well: PhysicsWorld.Apart.cs).
        if (_bodies.Count > 0) StepJitter(dt);
        ReadBack();
        RaiseEvents();
    }

    private void ApplyForces(float dt)
    {
        for (int i = 0; i < _constantForces.Count; i++)
            if (_constantForces[i].IsActiveAndEnabled) _constantForces[i].Apply();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var wheels = rb.Wheels;
            for (int w = 0; w < wheels.Count; w++)
                if (wheels[w].IsActiveAndEnabled) StepWheel(rb, wheels[w], dt);

            if (rb.IsImmovable)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.ClearPending();
                continue;
            }

            var v = J.V(body.Velocity);
            var av = J.V(body.AngularVelocity);
            if (rb.UseGravity) v += Gravity * dt;
            v += rb.PendingAcceleration * dt + rb.PendingVelocityChange;
            var angular = J.V(rb.PendingTorque * dt + rb.PendingAngularImpulse);
            var invInertia = body.Data.InverseInertiaWorld;
            av += J.V(JVector.Transform(angular, invInertia)) + rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
            v *= MathF.Max(0f, 1f - rb.Drag * dt);
            av *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            body.Velocity = J.V(v);
            body.AngularVelocity = J.V(av);
            rb.ClearPending();
        }
    }

    private void ReadBack()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.IsImmovable) continue;
            var body = rb.Body!;
            var rot = Quaternion.Normalize(J.Q(body.Orientation));
            var t = rb.Transform;
            t.Rotation = rot;
            t.Position = J.V(body.Position) - Vector3.Transform(rb.CenterOfMassRaw, rot);
            rb.SyncedVersion = t.Version;
        }
    }
}
