using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skylark.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skylark.Engine.Physics;

/// <summary>
/// The runtime's physics: a Jitter2 world stepped once per fixed step, after the behaviours' FixedUpdate.
/// A step brings the world up to date with the scene (new and removed colliders, teleported transforms),
/// applies gravity, forces, wheels and drag as velocity changes, lets Jitter move and collide the bodies,
/// writes the poses back to the transforms and then raises the trigger and collision call-backs.
/// </summary>
internal sealed class PhysicsWorld : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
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
    private readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    private bool _shutDown;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<ConstantForce> _constantForces = new();
    private readonly List<FixedJoint> _joints = new();
    private bool _ownersDirty, _attachDirty;

    // Layer matrix: bit b of _layerMask[a] set = layers a and b collide.
    private readonly uint[] _layerMask = new uint[32];
    private readonly HashSet<long> _ignoredPairs = new();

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
    internal long StepCount => _step;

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

    // ---------- layers and ignored pairs ----------

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
        if (ignore) { _layerMask[a] &= ~(1u << b); _layerMask[b] &= ~(1u << a); }
        else { _layerMask[a] |= 1u << b; _layerMask[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerMask[a] & (1u << b)) == 0;

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (ignore) _ignoredPairs.Add(PairKey(a, b));
        else _ignoredPairs.Remove(PairKey(a, b));
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    // ---------- registration ----------

    public void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        _colliders.Add(c);
        c.NeedsAttach = true;
        _attachDirty = true;
    }

    public void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        _colliders.Remove(c);
        c.World = null;
        c.NeedsAttach = false;
    }

    public void ColliderChanged(Collider c)
    {
        if (c.Owner != null) c.Owner.ShapesDirty = true;
        else { c.NeedsAttach = true; _attachDirty = true; }
    }

    public void AddBody(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f); // the flight model damps on its own
        body.AffectedByGravity = false;
        body.Position = J.V(rb.Transform.Position);
        body.Orientation = J.Q(rb.Transform.Rotation);
        rb.Body = body;
        rb.ShapesDirty = true;
        _bodies.Add(rb);
        _ownersDirty = true;
        if (!rb.IsImmovable)
        {
            body.Velocity = J.V(rb.StoredVelocity);
            body.AngularVelocity = J.V(rb.StoredAngularVelocity);
        }
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.World != this || rb.Body == null) return;
        foreach (var c in rb.Colliders) { c.Shapes.Clear(); c.Owner = null; c.NeedsAttach = true; }
        foreach (var w in rb.Wheels) { w.Owner = null; w.NeedsAttach = true; w.Grounded = false; }
        rb.Colliders.Clear();
        rb.Wheels.Clear();
        _world.Remove(rb.Body);
        rb.Body = null;
        rb.World = null;
        _bodies.Remove(rb);
        _ownersDirty = true;
        _attachDirty = true;
    }

    public void AddConstantForce(ConstantForce f) { if (!_constantForces.Contains(f)) _constantForces.Add(f); }
    public void RemoveConstantForce(ConstantForce f) => _constantForces.Remove(f);

    public void AddJoint(FixedJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
        j.Dirty = true;
    }

    public void RemoveJoint(FixedJoint j)
    {
        DropJoint(j);
        _joints.Remove(j);
    }

    // ---------- keeping Jitter in step with the scene ----------

    /// <summary>The nearest active rigidbody of this world on the collider's object or above it.</summary>
    private Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.World == this && rb.Body != null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        c.NeedsAttach = false;
        var owner = FindOwner(c);
        c.Owner = owner;
        if (c is WheelCollider wheel)
        {
            if (owner != null && !owner.Wheels.Contains(wheel)) owner.Wheels.Add(wheel);
            return;
        }
        if (owner != null)
        {
            owner.Colliders.Add(c);
            owner.ShapesDirty = true;
        }
        else BuildStatic(c);
    }

    private void BuildStatic(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = J.V(t.Position);
        body.Orientation = J.Q(t.Rotation);
        var scale = t.LossyScale;
        c.Shapes.Clear();
        c.BuildShapes(Vector3.Zero, Quaternion.Identity, scale, c.Shapes);
        // Triangles have no volume: a static body must keep its mass as it is.
        if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        // A static body's proxies stay active in Jitter's tree, and every active proxy is refitted every step:
        // for a terrain that is the whole step. Static shapes never move by themselves, so park them.
        foreach (var s in c.Shapes) _world.DynamicTree.DeactivateProxy(s);
        c.StaticBody = body;
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
    }

    private void Detach(Collider c)
    {
        if (c.StaticBody != null)
        {
            _world.Remove(c.StaticBody);
            c.StaticBody = null;
        }
        else if (c.Owner != null)
        {
            var rb = c.Owner;
            if (rb.Body != null)
                foreach (var s in c.Shapes) rb.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            if (c is WheelCollider w) { rb.Wheels.Remove(w); w.Grounded = false; }
            rb.ShapesDirty = true;
        }
        c.Shapes.Clear();
        c.Owner = null;
    }

    public void SyncBody(Rigidbody rb)
    {
        if (rb.World == this && (rb.ShapesDirty || _attachDirty || _ownersDirty)) Sync();
    }

    /// <summary>Brings Jitter's bodies and shapes in line with the scene: attachments, moved statics, teleports.</summary>
    public void Sync()
    {
        if (_ownersDirty)
        {
            _ownersDirty = false;
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                if (c.NeedsAttach) continue;
                if (FindOwner(c) != c.Owner) { Detach(c); c.NeedsAttach = true; _attachDirty = true; }
            }
        }
        if (_attachDirty)
        {
            _attachDirty = false;
            for (int i = 0; i < _colliders.Count; i++)
                if (_colliders[i].NeedsAttach) Attach(_colliders[i]);
        }

        // Static colliders that game code moved (or reparented under a body).
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.StaticBody == null) continue;
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            if (FindOwner(c) != null || t.LossyScale != c.SyncedScale)
            {
                Detach(c);
                Attach(c);
                continue;
            }
            c.StaticBody.Position = J.V(t.Position);
            c.StaticBody.Orientation = J.Q(t.Rotation);
            c.SyncedVersion = t.Version;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.ShapesDirty && ChildCollidersMoved(rb)) rb.ShapesDirty = true;
            if (rb.ShapesDirty) RebuildBody(rb);
            else if (rb.Transform.Version != rb.SyncedVersion) PushPose(rb);
        }

        for (int i = 0; i < _joints.Count; i++) SyncJoint(_joints[i]);
    }

    /// <summary>True when a collider on a child object no longer sits where the body's shapes have it.</summary>
    private static bool ChildCollidersMoved(Rigidbody rb)
    {
        var colliders = rb.Colliders;
        if (colliders.Count == 0) return false;
        var bt = rb.Transform;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (ReferenceEquals(c.GameObject, rb.GameObject)) continue;
            if (!c.Transform.IsChildOf(bt)) return true;
            RelativePose(c.Transform, bt, out var relPos, out var relRot);
            if (Vector3.DistanceSquared(relPos, c.RelativePosition) > 1e-8f) return true;
            if (MathF.Abs(Quaternion.Dot(relRot, c.RelativeRotation)) < 0.99999f) return true;
        }
        return false;
    }

    /// <summary>
    /// A collider's pose in its body's frame (the body's position and axes, its scale applied). It is read
    /// down the chain of local transforms rather than from world positions, which lose their last digits
    /// far from the origin and would make a still collider look as if it had moved.
    /// </summary>
    private static void RelativePose(Transform child, Transform body, out Vector3 position, out Quaternion rotation)
    {
        if (ReferenceEquals(child, body)) { position = Vector3.Zero; rotation = Quaternion.Identity; return; }
        if (!child.IsChildOf(body))
        {
            var inv = Quaternion.Conjugate(body.Rotation);
            position = Vector3.Transform(child.Position - body.Position, inv);
            rotation = inv * child.Rotation;
            return;
        }
        Vector3 p = Vector3.Zero;
        Quaternion q = Quaternion.Identity;
        for (var t = child; !ReferenceEquals(t, body); t = t.Parent!)
        {
            p = t.LocalPosition + Vector3.Transform(p * t.LocalScale, t.LocalRotation);
            q = t.LocalRotation * q;
        }
        position = p * body.LossyScale;
        rotation = q;
    }

    /// <summary>How many times bodies had their shapes rebuilt (a still compound should not be rebuilt every step).</summary>
    internal int BodyRebuilds { get; private set; }

    private void RebuildBody(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.ShapesDirty = false;
        BodyRebuilds++;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        var bt = rb.Transform;

        // Where each collider sits in the body's frame (the object's position and axes, unscaled).
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            RelativePose(ct, bt, out c.RelativePosition, out var relRot);
            c.RelativeRotation = Quaternion.Normalize(relRot);
            if (c.IsTrigger) continue;
            var scale = ct.LossyScale;
            float v = c.Volume(scale);
            if (v <= 0f) continue;
            weighted += (c.RelativePosition + Vector3.Transform(c.Center * scale, c.RelativeRotation)) * v;
            volume += v;
        }
        if (rb.AutoCenterOfMass) rb.CenterOfMassRaw = volume > 0f ? weighted / volume : Vector3.Zero;
        var com = rb.CenterOfMassRaw;

        // Jitter's body origin is the centre of mass: shapes sit around it.
        var inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in rb.Colliders)
        {
            c.Shapes.Clear();
            c.BuildShapes(c.RelativePosition - com, c.RelativeRotation, c.Transform.LossyScale, c.Shapes);
            if (c.Shapes.Count == 0) continue;
            body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            if (c.IsTrigger || c is MeshCollider) continue;
            foreach (var s in c.Shapes)
            {
                s.CalculateMassInertia(out var si, out _, out float sm);
                inertia += si;
                shapeMass += sm;
            }
        }

        if (rb.IsImmovable)
        {
            // Infinite mass: contacts and joints cannot move it, and we hold its velocity at zero.
            var zero = JSymmetricMatrix.Zero;
            body.SetMassInertia(in zero, 0f, true);
            body.AllowedMotion = MotionAxes.All;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            float m = rb.Mass;
            if (shapeMass > 0f) inertia = JSymmetricMatrix.Multiply(inertia, m / shapeMass);
            else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * m); // a ball of 1 m radius
            float eps = 1e-6f * m;
            inertia.M11 += eps; inertia.M22 += eps; inertia.M33 += eps;
            body.SetMassInertia(in inertia, m, false);
            body.AllowedMotion = AllowedMotion(rb.Constraints);
        }
        PushPose(rb);
    }

    private static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    /// <summary>Puts the body where its transform is (a teleport keeps the velocity).</summary>
    private static void PushPose(Rigidbody rb)
    {
        var t = rb.Transform;
        var rot = t.Rotation;
        rb.Body!.Position = J.V(t.Position + Vector3.Transform(rb.CenterOfMassRaw, rot));
        rb.Body.Orientation = J.Q(rot);
        rb.SyncedVersion = t.Version;
    }

    private void SyncJoint(FixedJoint j)
    {
        var rb = j.GetComponent<Rigidbody>();
        var b1 = rb?.Body;
        var b2 = j.ConnectedBody == null ? _world.NullBody : j.ConnectedBody.Body;
        bool want = j.Active && b1 != null && b2 != null && b1 != b2;
        if (!j.Dirty && j.Joint != null && want && j.JointBody1 == b1 && j.JointBody2 == b2)
        {
            UpdateJointEnabled(j, rb!, j.ConnectedBody);
            return;
        }
        if (j.Joint != null && (!want || j.JointBody1 != b1 || j.JointBody2 != b2 || j.Dirty)) DropJoint(j);
        j.Dirty = false;
        if (!want || j.Joint != null) return;
        j.Joint = new Jitter2.Dynamics.Constraints.WeldJoint(_world, b1!, b2!, b1!.Position);
        j.JointBody1 = b1;
        j.JointBody2 = b2;
        UpdateJointEnabled(j, rb!, j.ConnectedBody);
    }

    private static void UpdateJointEnabled(FixedJoint j, Rigidbody a, Rigidbody? b)
    {
        // Between two bodies that nothing can move the joint has nothing to solve (and no mass to solve with).
        bool movable = !a.IsImmovable || (b != null && !b.IsImmovable);
        if (movable) j.Joint!.Enable(); else j.Joint!.Disable();
    }

    private void DropJoint(FixedJoint j)
    {
        if (j.Joint == null) return;
        // A removed body takes its constraints with it; only a joint between live bodies needs removing.
        bool live = j.JointBody1 is { IsValid: true } && (j.JointBody2 == _world.NullBody || j.JointBody2 is { IsValid: true });
        if (live && !_shutDown) j.Joint.Remove();
        j.Joint = null;
        j.JointBody1 = j.JointBody2 = null;
    }

    // ---------- the fixed step ----------

    private long _step;

    public override void FixedStep(float dt)
    {
        if (_shutDown || !(dt > 0f)) return;
        Sync();
        _step++;
        ApplyForces(dt);
        _world.Step(dt, false);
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
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.SteerAngle * Mathematics.GameMath.Deg2Rad);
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

    // ---------- ray casts ----------

    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private int _rayMask;
    private JBody? _rayExclude;
    private Vector3 _rayOrigin, _rayDir;
    private float _triBest;
    private MeshTriangle? _triHit;
    private Vector3 _triNormal;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, JBody? exclude, out RaycastHit hit)
    {
        if (_shutDown) { hit = default; return false; }
        Sync();
        return RaycastCore(origin, direction, maxDistance, layerMask, exclude, out hit);
    }

    private bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, JBody? exclude, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

        _rayMask = layerMask;
        _rayExclude = exclude;
        _rayOrigin = origin;
        _rayDir = dir;
        _triBest = max;
        _triHit = null;

        bool found = _world.DynamicTree.RayCast(J.V(origin), J.V(dir), max, _pre, _post, out var proxy, out var normal, out float lambda);
        _rayExclude = null;

        if (_triHit != null && (!found || _triBest <= lambda))
        {
            hit.Distance = _triBest;
            hit.Point = origin + dir * _triBest;
            hit.Normal = _triNormal;
            hit.Collider = _triHit.Owner;
            _triHit = null;
            return true;
        }
        _triHit = null;
        if (!found || proxy is not IColliderShape shape) return false;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = Vector3.Normalize(J.V(normal));
        hit.Collider = shape.Owner;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return false;
        var c = shape.Owner;
        if (c.IsTrigger || ((1 << c.GameObject.Layer) & _rayMask) == 0) return false;
        if (_rayExclude != null && ReferenceEquals(((RigidBodyShape)proxy).RigidBody, _rayExclude)) return false;
        if (proxy is MeshTriangle tri)
        {
            // Our own test: Jitter's can slip through the edge two triangles share.
            TestTriangle(tri);
            return false;
        }
        return true;
    }

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f; // not from inside a shape

    /// <summary>One-sided ray–triangle test with a little tolerance at the edges, so shared edges always hit.</summary>
    private void TestTriangle(MeshTriangle tri)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = J.V(ja);
        var e1 = J.V(jb) - a;
        var e2 = J.V(jc) - a;
        var p = Vector3.Cross(_rayDir, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0: the ray meets the front face ((b − a) × (c − a) facing it).
        float scale = e1.Length() * e2.Length();
        if (!(det > 1e-9f * scale)) return;
        float inv = 1f / det;
        var s = _rayOrigin - a;
        float u = Vector3.Dot(s, p) * inv;
        const float Tol = 1e-5f;
        if (u < -Tol || u > 1f + Tol) return;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(_rayDir, q) * inv;
        if (v < -Tol || u + v > 1f + Tol) return;
        float dist = Vector3.Dot(e2, q) * inv;
        if (!(dist > 0f) || dist >= _triBest) return;
        _triBest = dist;
        _triHit = tri;
        _triNormal = Vector3.Normalize(Vector3.Cross(e1, e2));
    }

    // ---------- collision filters (called by Jitter inside the step) ----------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
        var a = sa.Owner;
        var b = sb.Owner;
        if ((_layerMask[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0) return false;
        if (_ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a, b))) return false;
        // Jitter runs its full shape test on every pair whose boxes overlap, every step. Over a terrain that
        // is a dozen triangles under each box: skip those the shape's box lies wholly above.
        if (proxyA is MeshTriangle ta && proxyB is not MeshTriangle) return !Above(proxyB.WorldBoundingBox, ta);
        if (proxyB is MeshTriangle tb && proxyA is not MeshTriangle) return !Above(proxyA.WorldBoundingBox, tb);
        return true;
    }

    /// <summary>True when the box lies entirely on the front side of the triangle's plane (with a small margin).</summary>
    private static bool Above(in JBoundingBox box, MeshTriangle tri)
    {
        tri.GetWorldVertices(out var a, out var b, out var c);
        var n = J.V(JVector.Cross(b - a, c - a));
        float len = n.Length();
        if (!(len > 0f)) return false;
        n /= len;
        var min = J.V(box.Min);
        var max = J.V(box.Max);
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        float reach = MathF.Abs(n.X) * half.X + MathF.Abs(n.Y) * half.Y + MathF.Abs(n.Z) * half.Z;
        return Vector3.Dot(n, center - J.V(a)) > reach + 0.02f;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ((IColliderShape)shapeA).Owner;
        var b = ((IColliderShape)shapeB).Owner;
        if (a.IsTrigger || b.IsTrigger)
        {
            Record(a, b, true, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal, penetration);
            return false;
        }
        bool aMoves = shapeA.RigidBody.Tag is Rigidbody { IsImmovable: false };
        bool bMoves = shapeB.RigidBody.Tag is Rigidbody { IsImmovable: false };
        if (a.Owner != null || b.Owner != null)
            Record(a, b, false, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal, penetration);
        if (!aMoves && !bMoves) return false; // nothing to push: no contact (and no infinite masses to solve)
        return ((INarrowPhaseFilter)_edgeFilter).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    // ---------- trigger and collision pairs ----------

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public Rigidbody? OwnerA, OwnerB;
        public bool Trigger, Entered;
        public long SeenStep;
        public float Depth;
        public Vector3 Point, Normal, RelativeVelocity; // normal pushes B away from A; velocity of B relative to A
        public Collision? ForA, ForB;
    }

    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<long> _ended = new();

    private void Record(Collider a, Collider b, bool trigger, JBody bodyA, JBody bodyB, in JVector pa, in JVector pb, in JVector n, float depth)
    {
        var point = (J.V(pa) + J.V(pb)) * 0.5f;
        var normal = J.V(n);
        var relative = PointVelocity(bodyB, point) - PointVelocity(bodyA, point);
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
            relative = -relative;
        }
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.A = a;
            p.B = b;
            p.Entered = false;
            p.SeenStep = 0;
            _pairs.Add(key, p);
        }
        if (p.SeenStep == _step && depth <= p.Depth) return; // a mesh meets us with several triangles: keep the deepest
        p.OwnerA = a.Owner;
        p.OwnerB = b.Owner;
        p.Trigger = trigger;
        p.Depth = depth;
        p.Point = point;
        p.Normal = normal;
        if (!p.Entered) p.RelativeVelocity = relative;
        p.SeenStep = _step;
    }

    private static Vector3 PointVelocity(JBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        return J.V(body.Velocity) + Vector3.Cross(J.V(body.AngularVelocity), point - J.V(body.Position));
    }

    private enum Phase { Enter, Stay, Exit }

    private void RaiseEvents()
    {
        _ended.Clear();
        foreach (var (key, p) in _pairs)
        {
            if (p.SeenStep != _step) { _ended.Add(key); continue; }
            if (!p.Entered) { p.Entered = true; Raise(p, Phase.Enter); }
            else Raise(p, Phase.Stay);
        }
        foreach (long key in _ended)
        {
            if (!_pairs.Remove(key, out var p)) continue;
            Raise(p, Phase.Exit);
            p.A = p.B = null!;
            p.OwnerA = p.OwnerB = null;
            p.ForA = p.ForB = null;
            _pairPool.Push(p);
        }
    }

    private void Raise(Pair p, Phase phase)
    {
        if (p.Trigger)
        {
            SendTrigger(p.A, p.OwnerA, p.B, phase);
            SendTrigger(p.B, p.OwnerB, p.A, phase);
            return;
        }
        p.ForA ??= new Collision(p.B, default, default, default);
        p.ForB ??= new Collision(p.A, default, default, default);
        p.ForA.Point = p.ForB.Point = p.Point;
        p.ForA.Normal = -p.Normal;
        p.ForB.Normal = p.Normal;
        p.ForA.RelativeVelocity = p.RelativeVelocity;
        p.ForB.RelativeVelocity = -p.RelativeVelocity;
        SendCollision(p.A, p.OwnerA, p.ForA, phase);
        SendCollision(p.B, p.OwnerB, p.ForB, phase);
    }

    private void SendTrigger(Collider self, Rigidbody? owner, Collider other, Phase phase)
    {
        var obj = self.GameObject;
        Dispatch(obj, phase, other, null);
        if (owner != null && !ReferenceEquals(owner.GameObject, obj)) Dispatch(owner.GameObject, phase, other, null);
    }

    private void SendCollision(Collider self, Rigidbody? owner, Collision collision, Phase phase)
    {
        var obj = self.GameObject;
        Dispatch(obj, phase, null, collision);
        if (owner != null && !ReferenceEquals(owner.GameObject, obj)) Dispatch(owner.GameObject, phase, null, collision);
    }

    /// <summary>Calls one physics call-back on every awake behaviour of the object (without allocating).</summary>
    private static void Dispatch(GameObject obj, Phase phase, Collider? other, Collision? collision)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Awoken || b.IsDestroyed) continue;
            try
            {
                if (other != null)
                {
                    if (phase == Phase.Enter) b.OnTriggerEnter(other);
                    else if (phase == Phase.Stay) b.OnTriggerStay(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    if (phase == Phase.Enter) b.OnCollisionEnter(collision!);
                    else if (phase == Phase.Stay) b.OnCollisionStay(collision!);
                    else b.OnCollisionExit(collision!);
                }
            }
            catch (Exception e)
            {
                Runtime.Current.ReportCallbackError(e, b, CallbackName(phase, other != null));
            }
        }
    }

    private static string CallbackName(Phase phase, bool trigger) => (phase, trigger) switch
    {
        (Phase.Enter, true) => "OnTriggerEnter",
        (Phase.Stay, true) => "OnTriggerStay",
        (Phase.Exit, true) => "OnTriggerExit",
        (Phase.Enter, false) => "OnCollisionEnter",
        (Phase.Stay, false) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
