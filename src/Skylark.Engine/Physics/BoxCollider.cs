/*
 * Turns a box size and centre into local bounds, a Jitter shape and a volume. Setters report only
 * real changes, so assigning the same size again triggers no shape update.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skylark.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (local metres, scaled by the object) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set { if (_size != value) { _size = value; ShapeChanged(); } }
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = Center - _size * 0.5f;
        max = Center + _size * 0.5f;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        // Mirroring scales give positive sides, and a flat side is raised to 0.0001. The volume
        // below has no such minimum, so a flat box yields zero.
        var s = Vector3.Max(Vector3.Abs(_size * scale), new Vector3(1e-4f));
        var inner = new BoxShape(J.V(s));
        into.Add(new PlacedShape(this, inner, J.V(offset + Vector3.Transform(Center * scale, rotation)), J.M(rotation)));
    }

    internal override float Volume(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return s.X * s.Y * s.Z;
    }
}
