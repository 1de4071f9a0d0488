using System.Numerics;
using Jitter2.Collision.Shapes;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Physics;

/// <summary>
/// A shape on an object that the physics world collides or, as a trigger, reports overlaps for.
/// On an object with a <see cref="Rigidbody"/> (or below one) it moves with that body; otherwise it is static.
/// Trigger and collision call-backs go to the behaviours of the collider's object and, when different,
/// of its rigidbody's object.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger reports enter, stay and exit but pushes nothing, and ray casts pass through it.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Centre of the shape in the object's local space (metres, before scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    /// <summary>
    /// The layers whose colliders this one meets (a bit per layer, all by default). Two colliders meet only when
    /// each one's layer is in the other's mask and the layer matrix lets their layers collide; pairs left out
    /// cost nothing in the physics step. A trigger that only cares about one layer says so here.
    /// </summary>
    public int ContactMask { get; set; } = ~0;

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            LocalBounds(out var min, out var max);
            return new Bounds(min, max).Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Unique per collider; pairs of colliders are keyed on it.</summary>
    internal readonly int Id = System.Threading.Interlocked.Increment(ref _nextId);
    private static int _nextId;

    internal PhysicsWorld? World;
    internal Rigidbody? Owner;
    /// <summary>For a static collider, the static Jitter body that carries its shapes.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new(1);
    internal bool NeedsAttach;
    internal int SyncedVersion = -1;
    internal Vector3 SyncedScale;
    /// <summary>For a collider on a child of its rigidbody's object: its pose relative to that object when the shapes were built.</summary>
    internal Vector3 RelativePosition;
    internal Quaternion RelativeRotation = Quaternion.Identity;
    // The body this collider's pose on it was last found unchanged on, and the gap between their transforms'
    // versions then (see PhysicsWorld.ChildCollidersMoved).
    internal Rigidbody? PoseCheckedOn;
    internal int PoseCheckedGap;

    /// <summary>The local box (before the object's transform) that <see cref="Bounds"/> is built from.</summary>
    internal abstract void LocalBounds(out Vector3 min, out Vector3 max);

    /// <summary>
    /// Builds the Jitter shapes of this collider in the frame of the body that carries them: a point p of the
    /// object's local space lands at <paramref name="offset"/> + <paramref name="rotation"/> · (p × <paramref name="scale"/>).
    /// </summary>
    internal abstract void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into);

    /// <summary>Volume (m³) and centre (object-local, before scale) for the body's mass; zero volume for meshes and wheels.</summary>
    internal virtual float Volume(Vector3 scale) => 0f;

    /// <summary>Wheels are not shapes of the world: they cast rays instead.</summary>
    internal virtual bool HasShapes => true;

    protected void ShapeChanged() => World?.ColliderChanged(this);

    protected internal override void OnEnable() => PhysicsWorld.Current.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}

/// <summary>A solid contact between two colliders, as the collision call-backs see it from one side.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigidbody, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A point of the contact, world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Unit normal of the contact, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>Velocity of the other collider relative to this one at the contact, when it was first found (m/s).</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
