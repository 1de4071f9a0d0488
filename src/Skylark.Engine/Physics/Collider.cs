using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Engine.Physics;

/// <summary>
/// A shape on an object that the physics world collides or, as a trigger, reports overlaps for.
/// The concrete shapes and their registration with the world come with the physics layer.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports enter, stay and exit but pushes nothing.</summary>
    public bool IsTrigger { get; set; }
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
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
