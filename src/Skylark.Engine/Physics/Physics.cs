using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Engine.Physics;

/// <summary>What a ray cast met.</summary>
public struct RaycastHit
{
    /// <summary>Metres from the ray's origin.</summary>
    public float Distance;
    public Vector3 Point;
    /// <summary>Unit surface normal at the point, facing the ray.</summary>
    public Vector3 Normal;
    public Collider? Collider;

    public readonly GameObject? GameObject => Collider?.GameObject;
    public readonly Transform? Transform => Collider?.Transform;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The hit object's tag ("Untagged" when nothing was hit).</summary>
    public readonly string Tag => Collider?.GameObject.Tag ?? GameObject.Untagged;
    public readonly int Layer => Collider?.GameObject.Layer ?? 0;
}

/// <summary>
/// The physics world of the current runtime: gravity, the layer-collision matrix, pairs told to ignore each
/// other, and ray casts. Every <see cref="Core.Runtime"/> has its own world; <see cref="Core.Runtime.Reset"/> starts a fresh one.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);
    public const int AllLayers = -1;
    /// <summary>Rigid bodies in the current physics world.</summary>
    public static int BodyCount => PhysicsWorld.Current.BodyCount;

    /// <summary>m/s², world axes; (0, −9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Whether colliders on layers a and b pass through each other (and never trigger each other).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld.Current.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => PhysicsWorld.Current.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Makes two colliders pass through each other (no contact, no trigger call-backs), or stops that.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => PhysicsWorld.Current.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => PhysicsWorld.Current.GetIgnoreCollision(a, b);

    /// <summary>
    /// The nearest solid collider along the ray within <paramref name="maxDistance"/> on a layer of <paramref name="layerMask"/>.
    /// Triggers are never hit, nor a collider that contains the origin. The direction need not be unit length.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, layerMask, null, out _);

    /// <summary>Brings the world up to date with transforms moved since the last step (ray casts do this themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.Sync();
}
