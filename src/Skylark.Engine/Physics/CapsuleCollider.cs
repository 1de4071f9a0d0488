/*
 * Describes a capsule by radius, full height and axis, and derives local bounds, a Jitter shape
 * and a volume from them. Shape and volume share one scaling step, so they agree on the scaled
 * size; the local bounds are unscaled.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skylark.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is end to end (caps included), along
/// the local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius { get => _radius; set { if (_radius != value) { _radius = value; ShapeChanged(); } } }
    public float Height { get => _height; set { if (_height != value) { _height = value; ShapeChanged(); } } }

    public int Direction
    {
        get => _direction;
        set
        {
            // The unsigned cast turns negative values into huge ones, so one comparison rejects
            // both ends of the range.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "0 = x, 1 = y, 2 = z");
            if (_direction != value) { _direction = value; ShapeChanged(); }
        }
    }

    private Vector3 Axis => _direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    private void Dimensions(Vector3 scale, out float radius, out float cylinder)
    {
        var s = Vector3.Abs(scale);
        float along = _direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        // The caps stay round under uneven scale by taking the larger cross-axis factor. With
        // radius 0.5, height 2, axis y and scale (1, 3, 2), the radius is 1 and the cylinder 6 - 2
        // = 4.
        float across = _direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        radius = MathF.Max(_radius * across, 1e-4f);
        cylinder = MathF.Max(_height * along - 2f * radius, 0f);
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        // A height below twice the radius counts as a sphere. The defaults give half-sizes (0.5,
        // 1, 0.5).
        float half = MathF.Max(_height * 0.5f, _radius);
        var e = new Vector3(_radius) + Axis * (half - _radius);
        min = Center - e;
        max = Center + e;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        Dimensions(scale, out float r, out float cyl);
        // Jitter's capsule lies along its local y axis; turn it onto the chosen axis.
        var toAxis = _direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // The right-hand quaternion applies first: the capsule is turned onto its axis, then by
        // the collider's rotation.
        into.Add(new PlacedShape(this, new CapsuleShape(r, cyl), J.V(offset + Vector3.Transform(Center * scale, rotation)), J.M(rotation * toAxis)));
    }

    internal override float Volume(Vector3 scale)
    {
        Dimensions(scale, out float r, out float cyl);
        // Cylinder plus the two caps, which together make one full sphere.
        return MathF.PI * r * r * cyl + 4f / 3f * MathF.PI * r * r * r;
    }
}
