using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Game.World;

/// <summary>
/// Sets a prop on the ground once, before its first frame: tilted to the slope under the corners of its collider
/// and lowered (or raised) until the bottom of its box rests on the ground.
/// </summary>
public class GroundAligner : Behaviour
{
    public Collider? ChildCollider;
    public Vector3 MidPoint;
    public Vector3 UpDir;

    protected override void Start()
    {
        ChildCollider = GetComponentInChildren<Collider>();
        if (ChildCollider == null) return;
        MidPoint = Transform.Position;
        var s = ChildCollider.Bounds.Size;
        var raise = Vector3.UnitY;
        Vector3[] corners =
        [
            new(-s.X / 2f, -s.Y / 2f, -s.Z / 2f), new(s.X / 2f, -s.Y / 2f, -s.Z / 2f),
            new(-s.X / 2f, -s.Y / 2f, s.Z / 2f), new(s.X / 2f, -s.Y / 2f, s.Z / 2f),
        ];
        var p = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            // With nothing under a corner there is no ground to align to: the prop stays as it was placed.
            if (!Physics.Raycast(MidPoint + corners[i] + raise, -Vector3.UnitY, out var hit)) return;
            p[i] = hit.Point;
        }
        if (!Physics.Raycast(MidPoint, -Vector3.UnitY, out var below)) return;

        var u = Vector3.UnitY;
        var n = Vector3.Cross(p[1] - u, p[0] - u) + Vector3.Cross(p[0] - u, p[2] - u)
              + Vector3.Cross(p[2] - u, p[3] - u) + Vector3.Cross(p[3] - u, p[1] - u);
        if (n.LengthSquared() < 1e-12f) return;
        UpDir = Vector3.Normalize(n);
        // Tilt the prop onto the slope and keep its heading.
        Transform.Rotation = Quaternion.Normalize(FromTo(Transform.Up, UpDir) * Transform.Rotation);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = local with { Y = local.Y - below.Distance + s.Y / 2f };
    }

    /// <summary>The shortest turn that takes direction <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        float d = Vector3.Dot(a, b);
        if (d > 0.99999f) return Quaternion.Identity;
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }
}
