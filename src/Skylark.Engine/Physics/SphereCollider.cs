/*
 * Describes a sphere to the physics world as unscaled bounds, a Jitter shape placed by the given
 * offset and rotation, and a volume; the last two use the largest absolute scale, so the sphere
 * stays round.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skylark.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> (scaled by the object's largest scale) around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { if (_radius != value) { _radius = value; ShapeChanged(); } }
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = Center - new Vector3(_radius);
        max = Center + new Vector3(_radius);
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; the floor keeps the radius positive when the
        // scale is zero.
        float r = MathF.Max(_radius * MaxAbs(scale), 1e-4f);
        into.Add(new PlacedShape(this, new SphereShape(r), J.V(offset + Vector3.Transform(Center * scale, rotation)), J.M(rotation)));
    }

    internal override float Volume(Vector3 scale)
    {
        // No floor here, so a zero scale gives zero volume.
        float r = _radius * MaxAbs(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
