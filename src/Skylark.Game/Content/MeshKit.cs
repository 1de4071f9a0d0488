using System.Numerics;
using Skylark.Engine.Rendering;

namespace Skylark.Game.Content;

/// <summary>
/// A small kit for building coloured meshes in code: lofted tubes, six-sided blocks and placed copies of
/// the basic shapes, gathered into one mesh (one draw) with a colour on every vertex.
/// </summary>
public sealed class MeshKit
{
    private readonly List<Vector3> _v = [];
    private readonly List<Vector3> _n = [];
    private readonly List<Color> _c = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _t = [];

    public int VertexCount => _v.Count;

    /// <summary>One ring of a lofted tube: its centre and its half-width and half-height.</summary>
    public readonly record struct Ring(float Z, float Y, float HalfWidth, float HalfHeight);

    /// <summary>
    /// A smooth tube through the rings along +z, coloured per vertex by <paramref name="paint"/>(position,
    /// angle from the top, radians clockwise seen from behind). The ends close where a ring has no size.
    /// </summary>
    public void Loft(IReadOnlyList<Ring> rings, int segments, Func<Vector3, float, Color> paint, float x = 0f)
    {
        int start = _v.Count;
        int row = segments + 1;
        foreach (var r in rings)
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                var p = new Vector3(x + MathF.Sin(a) * r.HalfWidth, r.Y + MathF.Cos(a) * r.HalfHeight, r.Z);
                _v.Add(p);
                _n.Add(Vector3.UnitY);
                _c.Add(paint(p, a));
                _uv.Add(new Vector2(s / (float)segments, 0f));
            }
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + i * row + s, b = a + 1, c = a + row, d = c + 1;
                _t.AddRange([a, c, b, b, c, d]);
            }
        SmoothNormals(start, _v.Count);
    }

    /// <summary>
    /// A block with flat faces from eight corners in box order: bottom face (−x−z, +x−z, +x+z, −x+z) then the
    /// top face in the same order. Tapered wings, fins and windows are blocks.
    /// </summary>
    public void Block(ReadOnlySpan<Vector3> k, Color color)
    {
        Quad(k[0], k[1], k[2], k[3], color); // bottom
        Quad(k[4], k[7], k[6], k[5], color); // top
        Quad(k[0], k[4], k[5], k[1], color); // back (−z)
        Quad(k[3], k[2], k[6], k[7], color); // front (+z)
        Quad(k[1], k[5], k[6], k[2], color); // right (+x)
        Quad(k[0], k[3], k[7], k[4], color); // left (−x)
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color)
    {
        var h = size * 0.5f;
        Span<Vector3> k =
        [
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
            centre + new Vector3(-h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, h.Z), centre + new Vector3(-h.X, h.Y, h.Z),
        ];
        Block(k, color);
    }

    /// <summary>
    /// A flat wing-like slab between a root and a tip chord: each chord runs from its leading to its trailing
    /// edge point, the slab is <paramref name="rootThickness"/> thick at the root and <paramref name="tipThickness"/> at the tip,
    /// thickness along <paramref name="up"/>.
    /// </summary>
    public void Slab(Vector3 rootLead, Vector3 rootTrail, Vector3 tipLead, Vector3 tipTrail, float rootThickness, float tipThickness, Vector3 up, Color color)
    {
        var ur = up * (rootThickness * 0.5f);
        var ut = up * (tipThickness * 0.5f);
        // Order the corners so that the block's "right" face is the tip when the tip lies towards +x.
        Vector3[] k =
        [
            rootTrail - ur, tipTrail - ut, tipLead - ut, rootLead - ur,
            rootTrail + ur, tipTrail + ut, tipLead + ut, rootLead + ur,
        ];
        if (Vector3.Dot(Vector3.Cross(k[1] - k[0], k[3] - k[0]), up) > 0f)
        {
            // The tip lies towards −x: mirror the order so the faces still point outwards.
            k = [rootLead - ur, tipLead - ut, tipTrail - ut, rootTrail - ur, rootLead + ur, tipLead + ut, tipTrail + ut, rootTrail + ur];
        }
        Block(k, color);
    }

    /// <summary>A mesh placed by a matrix, in one colour (or, without one, in its own vertex colours).</summary>
    public void Add(Mesh mesh, Matrix4x4 placement, Color? color = null)
    {
        int start = _v.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            _v.Add(Vector3.Transform(mesh.Vertices[i], placement));
            var n = mesh.Normals != null ? Vector3.TransformNormal(mesh.Normals[i], placement) : Vector3.UnitY;
            _n.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
            _c.Add(color ?? (mesh.Colors != null ? mesh.Colors[i] : Color.White));
            _uv.Add(mesh.UV != null ? mesh.UV[i] : Vector2.Zero);
        }
        foreach (int t in mesh.Triangles) _t.Add(start + t);
    }

    /// <summary>A quad a–b–c–d, counter-clockwise seen from the side it faces.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int s = _v.Count;
        _v.AddRange([a, b, c, d]);
        for (int i = 0; i < 4; i++) { _n.Add(n); _c.Add(color); }
        _uv.AddRange([new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        _t.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), UV = _uv.ToArray(), Triangles = _t.ToArray() };
        m.MarkChanged();
        return m;
    }

    private void SmoothNormals(int from, int to)
    {
        var acc = new Vector3[to - from];
        for (int i = 0; i + 2 < _t.Count; i += 3)
        {
            int a = _t[i], b = _t[i + 1], c = _t[i + 2];
            if (a < from || b < from || c < from) continue;
            var face = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            acc[a - from] += face; acc[b - from] += face; acc[c - from] += face;
        }
        for (int i = 0; i < acc.Length; i++)
            _n[from + i] = acc[i].LengthSquared() > 1e-20f ? Vector3.Normalize(acc[i]) : Vector3.UnitY;
    }
}
