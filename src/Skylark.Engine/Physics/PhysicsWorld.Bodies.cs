using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skylark.Engine.Core;

namespace Skylark.Engine.Physics;

// Registration of colliders, bodies, constant forces and joints, and keeping Jitter's bodies and shapes in
// line with the scene's transforms before each step and each ray cast.
internal sealed partial class PhysicsWorld
{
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
        // A collider given a new shape keeps its static body: the old shapes leave it (and Jitter's tree) first.
        var body = c.StaticBody;
        if (body == null)
        {
            body = _world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
        }
        else RemoveShapes(body, c);
        body.Position = J.V(t.Position);
        body.Orientation = J.Q(t.Rotation);
        var scale = t.LossyScale;
        c.Shapes.Clear();
        c.BuildShapes(Vector3.Zero, Quaternion.Identity, scale, c.Shapes);
        // Triangles have no volume: a static body must keep its mass as it is. One by one, as a list handed over
        // whole would be walked through an enumerator made for the purpose.
        for (int i = 0; i < c.Shapes.Count; i++) body.AddShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
        // A static body's proxies stay active in Jitter's tree, and every active proxy is refitted every step:
        // for a terrain that is the whole step. Static shapes never move by themselves, so park them.
        for (int i = 0; i < c.Shapes.Count; i++) _world.DynamicTree.DeactivateProxy(c.Shapes[i]);
        c.StaticBody = body;
        if (c is MeshCollider { HoldsPlaceholder: true }) _placeholdersIn = true;
        t.MoveWatched = true;
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
    }

    // Whether a reserved mesh collider's placeholder was just taken in (see MeshCollider.Reserve).
    private bool _placeholdersIn;

    /// <summary>
    /// The placeholders of reserved mesh colliders, all taken in together, are taken out and put back: Jitter's
    /// tree, its lists and its list of free places have then grown as far as those colliders' meshes can ever
    /// take them, however the meshes that follow come and go. The placeholders stay in until a mesh is set.
    /// </summary>
    private void MakeRoomForPlaceholders()
    {
        _placeholdersIn = false;
        for (int i = 0; i < _colliders.Count; i++)
            if (_colliders[i] is MeshCollider { HoldsPlaceholder: true, StaticBody: { } body } m) RemoveShapes(body, m);
        for (int i = 0; i < _colliders.Count; i++)
        {
            if (_colliders[i] is not MeshCollider { HoldsPlaceholder: true, StaticBody: { } body } m) continue;
            m.HoldsPlaceholder = false;
            for (int s = 0; s < m.Shapes.Count; s++) body.AddShape(m.Shapes[s], MassInertiaUpdateMode.Preserve);
            for (int s = 0; s < m.Shapes.Count; s++) _world.DynamicTree.DeactivateProxy(m.Shapes[s]);
        }
    }

    /// <summary>
    /// Takes a static collider's shapes off its body one by one, last first (Jitter's own ClearShapes makes
    /// garbage for each shape).
    /// </summary>
    private static void RemoveShapes(Jitter2.Dynamics.RigidBody body, Collider c)
    {
        for (int i = c.Shapes.Count - 1; i >= 0; i--) body.RemoveShape(c.Shapes[i], MassInertiaUpdateMode.Preserve);
    }

    private void Detach(Collider c)
    {
        if (c.StaticBody != null)
        {
            // Its shapes leave the body first, so that they are free to go on another one (a collider keeps them).
            RemoveShapes(c.StaticBody, c);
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
            if (_placeholdersIn) MakeRoomForPlaceholders();
        }

        // Static colliders that game code moved (or reparented under a body), looked for only when one of them moved.
        int staticMoves = Transform.WatchedMoves;
        for (int i = 0; i < _colliders.Count && staticMoves != _staticMovesSynced; i++)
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

        _staticMovesSynced = staticMoves;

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
            // A move of the body (or above it) bumps the versions of the body and of every collider under it
            // alike; only a change between them (a collider moved on the body, reparented) widens the gap. The
            // same gap as at the last look, when it had not moved, means the same pose: it still has not.
            int gap = c.Transform.Version - bt.Version;
            if (ReferenceEquals(c.PoseCheckedOn, rb) && c.PoseCheckedGap == gap) continue;
            if (!c.Transform.IsChildOf(bt)) return true;
            RelativePose(c.Transform, bt, out var relPos, out var relRot);
            if (Vector3.DistanceSquared(relPos, c.RelativePosition) > 1e-8f) return true;
            if (MathF.Abs(Quaternion.Dot(relRot, c.RelativeRotation)) < 0.99999f) return true;
            c.PoseCheckedOn = rb;
            c.PoseCheckedGap = gap;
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
            c.PoseCheckedOn = null;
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
            if (rb.InertiaTensor is { } principal)
            {
                inertia = JSymmetricMatrix.Zero;
                inertia.M11 = principal.X; inertia.M22 = principal.Y; inertia.M33 = principal.Z;
            }
            else if (shapeMass > 0f) inertia = JSymmetricMatrix.Multiply(inertia, m / shapeMass);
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
}
