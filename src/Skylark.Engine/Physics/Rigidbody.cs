using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the fixed step: velocity changes by F / m · dt.</summary>
    Force,
    /// <summary>m/s², over the fixed step, whatever the mass: velocity changes by a · dt.</summary>
    Acceleration,
    /// <summary>Newton-seconds, at once: velocity changes by J / m.</summary>
    Impulse,
    /// <summary>m/s, at once, whatever the mass.</summary>
    VelocityChange,
}

/// <summary>Motions a rigidbody is not allowed, on world axes.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a body of the physics world: gravity, forces, contacts and wheels move it, and each fixed
/// step writes its pose back to the transform. Colliders on the object and below it make up its shape.
/// Moving the transform from game code teleports the body (its velocity stays).
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _autoCenterOfMass = true;
    private Vector3 _velocity, _angularVelocity;
    private bool _isKinematic, _useGravity = true;
    private RigidbodyConstraints _constraints;

    internal PhysicsWorld? World;
    internal Jitter2.Dynamics.RigidBody? Body;
    internal readonly List<Collider> Colliders = new(4);
    internal readonly List<WheelCollider> Wheels = new(4);
    internal bool ShapesDirty = true;
    internal int SyncedVersion = -1;

    // What game code asked for since the last step: accelerations (m/s², rad/s² and N·m) and instant changes.
    internal Vector3 PendingAcceleration, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingAngularAcceleration, PendingAngularImpulse, PendingAngularVelocityChange;

    /// <summary>Kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            if (_mass == value) return;
            _mass = value;
            ShapesDirty = true;
        }
    }

    /// <summary>
    /// Centre of mass, metres along the object's own axes from its origin (unscaled). Until set it follows the volume
    /// centre of the solid colliders.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get { World?.SyncBody(this); return _centerOfMass; }
        set { _centerOfMass = value; _autoCenterOfMass = false; ShapesDirty = true; }
    }

    private Vector3? _inertia;

    /// <summary>
    /// Principal moments of inertia about the body's own axes through its centre of mass (kg·m²); until set the
    /// inertia follows the solid colliders' shapes, scaled to the mass.
    /// </summary>
    public Vector3? InertiaTensor
    {
        get => _inertia;
        set
        {
            if (value is { } v && !(v.X > 0f && v.Y > 0f && v.Z > 0f && float.IsFinite(v.X + v.Y + v.Z)))
                throw new ArgumentOutOfRangeException(nameof(value), value, "moments of inertia must be positive");
            _inertia = value;
            ShapesDirty = true;
        }
    }

    /// <summary>Lets the centre of mass follow the colliders again.</summary>
    public void ResetCenterOfMass() { _autoCenterOfMass = true; ShapesDirty = true; }

    internal bool AutoCenterOfMass => _autoCenterOfMass;
    internal Vector3 CenterOfMassRaw { get => _centerOfMass; set => _centerOfMass = value; }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    /// <summary>Velocity of the centre of mass, world axes, m/s.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? J.V(Body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (Body != null && !IsImmovable) Body.Velocity = J.V(value);
        }
    }

    /// <summary>Angular velocity, world axes, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? J.V(Body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body != null && !IsImmovable) Body.AngularVelocity = J.V(value);
        }
    }

    /// <summary>Linear drag per second: each step the velocity is multiplied by 1 − Drag · dt (never below 0).</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag per second, as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get => _useGravity; set => _useGravity = value; }

    /// <summary>A kinematic body follows its transform; forces, gravity and contacts do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set { if (_isKinematic != value) { _isKinematic = value; ShapesDirty = true; } }
    }

    /// <summary>Frozen axes; <see cref="RigidbodyConstraints.FreezeAll"/> holds the body where it is.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { if (_constraints != value) { _constraints = value; ShapesDirty = true; } }
    }

    /// <summary>Neither forces nor contacts move it (kinematic, or every axis frozen).</summary>
    internal bool IsImmovable => _isKinematic || (_constraints & RigidbodyConstraints.FreezeAll) == RigidbodyConstraints.FreezeAll;

    /// <summary>World position of the body's object (same as its transform after a step).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / _mass; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / _mass; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
        }
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Torque on world axes: N·m (Force), rad/s² (Acceleration), N·m·s (Impulse) or rad/s (VelocityChange).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularVelocityChange += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Transform.TransformDirection(torque), mode);

    /// <summary>A force at a world point: it pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        // The turning part follows the mode's time rule; accelerations and velocity changes count as if the body weighed 1 kg per kg.
        var torque = Vector3.Cross(arm, mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force);
        AddTorque(torque, mode is ForceMode.Force or ForceMode.Acceleration ? ForceMode.Force : ForceMode.Impulse);
    }

    /// <summary>Velocity of a world point moving with the body, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    internal void ClearPending()
    {
        PendingAcceleration = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularAcceleration = PendingAngularImpulse = PendingAngularVelocityChange = Vector3.Zero;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected internal override void OnOwnerActivation(bool active)
    {
        if (active) PhysicsWorld.Current.AddBody(this);
        else World?.RemoveBody(this);
    }
}
