/*
 * Generates vertex, normal, UV and index lists for simple solids and flat shapes and turns them
 * into Mesh objects. Each public method either fills four parallel lists itself or hands over to a
 * sibling: the cylinder and the cone both go through Frustum. The lists end in Finish, which makes
 * the arrays and applies the optional colour. Vertices, normals and UVs share one index, so every
 * added vertex needs an entry in all three. The class holds no state, so each call yields an
 * independent mesh.
 */
using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>Basic shapes, centred on the origin, facing outwards, with normals and UVs (origin at the bottom-left of a texture, v up).</summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size; each face has its own vertices so edges stay sharp.</summary>
    public static Mesh Cube(Vector3 size, Color? color = null)
    {
        var h = size * 0.5f;
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            // u × w = normal, so (c, c+u, c+w) faces outwards.
            int s = v.Count;
            // The absolute dot products pick the half extent along each axis whatever the sign.
            // For size (2, 4, 6), h is (1, 2, 3); the +X face gets c = (1, 0, 0), du = (0, 2, 0)
            // and dw = (0, 0, 3), so its first corner is (1, -2, -3).
            var c = normal * MathF.Abs(Vector3.Dot(h, normal));
            Vector3 du = u * MathF.Abs(Vector3.Dot(h, u)), dw = w * MathF.Abs(Vector3.Dot(h, w));
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            for (int i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 0)); uv.Add(new(1, 0)); uv.Add(new(1, 1)); uv.Add(new(0, 1));
            // Indices are offset by s, the vertex count before this face, so six faces give 24
            // vertices and 36 indices.
            t.AddRange([s, s + 1, s + 2, s, s + 2, s + 3]);
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return Finish("cube", v, n, uv, t, color);
    }

    public static Mesh Cube(float size = 1f, Color? color = null) => Cube(new Vector3(size), color);

    /// <summary>
    /// A latitude and longitude grid around the y axis. Both counts are divisors and must be at
    /// least 1; the defaults give 17 × 25 = 425 vertices. The first and last column share positions
    /// but not u (0 and 1), so a texture wraps without running backwards across the seam.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 16, int segments = 24, Color? color = null)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                v.Add(d * radius); n.Add(d); uv.Add(new(s / (float)segments, 1f - r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a and c lie on the upper ring, b and d below them. With 24 segments a row is 25
                // vertices, so the first square is a = 0, b = 25, c = 1, d = 26. At the poles one
                // triangle of each square collapses to no area.
                int a = r * row + s, b = a + row, c = a + 1, d = b + 1;
                t.AddRange([a, b, c, c, b, d]);
            }
        return Finish("sphere", v, n, uv, t, color);
    }

    /// <summary>A flat grid in the x–z plane facing up, <paramref name="cells"/> squares a side.</summary>
    public static Mesh Plane(float width, float depth, int cells = 1, Color? color = null, float uvRepeat = 1f)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                // Dividing by cells gives 0 to 1 across the grid, so cells must be at least 1. An
                // uvRepeat of 4 runs the UVs to 4, which relies on a repeating texture.
                float fx = x / (float)cells, fz = z / (float)cells;
                v.Add(new((fx - 0.5f) * width, 0, (fz - 0.5f) * depth)); n.Add(Vector3.UnitY); uv.Add(new(fx * uvRepeat, fz * uvRepeat));
            }
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                // (c − a) × (b − a) points up: z × x = y.
                t.AddRange([a, c, b, b, c, d]);
            }
        return Finish("plane", v, n, uv, t, color);
    }

    /// <summary>An upright cylinder (y axis) with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Color? color = null) => Frustum(radius, radius, height, segments, color, "cylinder");

    /// <summary>An upright cone (y axis), its point at the top.</summary>
    public static Mesh Cone(float radius, float height, int segments = 24, Color? color = null) => Frustum(radius, 0.0001f, height, segments, color, "cone");

    /// <summary>
    /// Shared by Cylinder and Cone: r0 is the bottom radius and r1 the top one. Height and segments
    /// are divisors and must not be zero.
    /// </summary>
    private static Mesh Frustum(float r0, float r1, float height, int segments, Color? color, string name)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var t = new List<int>();
        float h = height * 0.5f;
        // How far the side normal tilts upwards. With r0 = 1, r1 = 0 and height 2 it is 0.5, so
        // the normal runs along (1, 0.5) outwards and up, at right angles to the side; equal radii
        // give 0.
        float slope = (r0 - r1) / height;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var normal = Vector3.Normalize(d + Vector3.UnitY * slope);
            v.Add(d * r0 - Vector3.UnitY * h); n.Add(normal); uv.Add(new(s / (float)segments, 0));
            v.Add(d * r1 + Vector3.UnitY * h); n.Add(normal); uv.Add(new(s / (float)segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // The side loop adds bottom and top vertices in pairs, so even indices are at the
            // bottom and the next pair starts at a + 2.
            int a = 2 * s, b = a + 1, c = a + 2, d = a + 3;
            t.AddRange([a, c, b, b, c, d]);
        }
        foreach (var (y, r, up) in new[] { (-h, r0, -1f), (h, r1, 1f) })
        {
            // A cone's top radius of 0.0001 falls under this limit, so its point gets no cap.
            if (r < 0.001f) continue;
            int centre = v.Count;
            v.Add(new(0, y, 0)); n.Add(Vector3.UnitY * up); uv.Add(new(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = 2f * MathF.PI * s / segments;
                v.Add(new(MathF.Sin(a) * r, y, MathF.Cos(a) * r)); n.Add(Vector3.UnitY * up); uv.Add(new(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                // Rim angles run from +z towards +x, which is the outward order seen from above;
                // the bottom cap has to swap them to face down.
                if (up > 0) t.AddRange([centre, a, b]); else t.AddRange([centre, b, a]);
            }
        }
        return Finish(name, v, n, uv, t, color);
    }

    /// <summary>A quad in the x–y plane facing −z (towards a camera that looks along +z at it).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Color? color = null)
    {
        float w = width * 0.5f, h = height * 0.5f;
        var v = new List<Vector3> { new(-w, -h, 0), new(w, -h, 0), new(w, h, 0), new(-w, h, 0) };
        var n = new List<Vector3> { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ };
        var uv = new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        // (b − a) × (c − a) = x × y = +z would face away; wind the other way.
        var t = new List<int> { 0, 2, 1, 0, 3, 2 };
        return Finish("quad", v, n, uv, t, color);
    }

    /// <summary>
    /// Without a colour the mesh's colours are left as they are. MarkChanged comes last, when all
    /// the data is in place.
    /// </summary>
    private static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t, Color? color)
    {
        var m = new Mesh(name) { Vertices = v.ToArray(), Normals = n.ToArray(), UV = uv.ToArray(), Triangles = t.ToArray() };
        if (color is Color c) m.SetColor(c);
        m.MarkChanged();
        return m;
    }
}
