using System.Numerics;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Triangles built in code, in the game's frame: positions, normals, vertex colours, texture coordinates and
/// indices. A triangle (a, b, c) faces the side that (b − a) × (c − a) points to. The render backend uploads
/// it once and again only after <see cref="MarkChanged()"/>. At most 65 535 vertices (split bigger terrain into chunks).
/// A mesh whose arrays are kept and filled again (ground and trees handed from chunk to chunk) may use only the
/// first part of them: see <see cref="MarkChanged(int, int)"/>.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[]? Normals { get; set; }
    public Color[]? Colors { get; set; }
    public Vector2[]? UV { get; set; }
    public int[] Triangles { get; set; } = [];
    public Bounds Bounds { get; private set; }
    public int Version { get; private set; }

    internal object? BackendData;

    // How much of the arrays the mesh uses; -1: all of them.
    private int _vertexCount = -1, _indexCount = -1;

    public Mesh(string name = "mesh") => Name = name;

    /// <summary>The vertices the mesh uses: the first this many of <see cref="Vertices"/> (and of the other vertex arrays).</summary>
    public int VertexCount => _vertexCount < 0 ? Vertices.Length : _vertexCount;
    /// <summary>The indices the mesh uses: the first this many of <see cref="Triangles"/>.</summary>
    public int IndexCount => _indexCount < 0 ? Triangles.Length : _indexCount;
    public int TriangleCount => IndexCount / 3;

    /// <summary>Call after changing the arrays: recomputes the bounds and asks for a new upload. The mesh uses all of them.</summary>
    public void MarkChanged()
    {
        _vertexCount = _indexCount = -1;
        Check();
    }

    /// <summary>
    /// Call after filling the first <paramref name="vertexCount"/> vertices and <paramref name="indexCount"/> indices of
    /// the arrays (the rest is left as it is and not drawn): recomputes the bounds and asks for a new upload.
    /// </summary>
    public void MarkChanged(int vertexCount, int indexCount)
    {
        if ((uint)vertexCount > (uint)Vertices.Length || (uint)indexCount > (uint)Triangles.Length)
            throw new ArgumentOutOfRangeException(nameof(vertexCount), $"{Name}: {vertexCount} vertices and {indexCount} indices, the arrays hold {Vertices.Length} and {Triangles.Length}");
        if ((Normals != null && Normals.Length < vertexCount) || (Colors != null && Colors.Length < vertexCount) || (UV != null && UV.Length < vertexCount))
            throw new ArgumentOutOfRangeException(nameof(vertexCount), $"{Name}: the vertex arrays hold fewer than {vertexCount}");
        _vertexCount = vertexCount;
        _indexCount = indexCount;
        Check();
    }

    private void Check()
    {
        int vc = VertexCount;
        if (vc > MaxVertices) throw new InvalidOperationException($"{Name}: {vc} vertices, at most {MaxVertices} in one mesh");
        var indices = Triangles.AsSpan(0, IndexCount);
        if (indices.Length % 3 != 0) throw new InvalidOperationException($"{Name}: triangle indices come in threes");
        foreach (int i in indices)
            if ((uint)i >= vc) throw new InvalidOperationException($"{Name}: index {i} is past the {vc} vertices");
        Bounds = Bounds.FromPoints(Vertices.AsSpan(0, vc));
        Version++;
    }

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int t = 0; t + 2 < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var face = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>One colour on every vertex.</summary>
    public void SetColor(Color c)
    {
        var cols = new Color[Vertices.Length];
        Array.Fill(cols, c);
        Colors = cols;
    }

    /// <summary>Merges meshes placed by matrices into one (static scenery batches into a few draws this way).</summary>
    public static Mesh Combine(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Placement)> parts)
    {
        var v = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<Color>(); var uv = new List<Vector2>(); var tri = new List<int>();
        foreach (var (m, place) in parts)
        {
            int start = v.Count;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                v.Add(Vector3.Transform(m.Vertices[i], place));
                var n = m.Normals != null ? Vector3.TransformNormal(m.Normals[i], place) : Vector3.UnitY;
                nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                col.Add(m.Colors != null ? m.Colors[i] : Color.White);
                uv.Add(m.UV != null ? m.UV[i] : Vector2.Zero);
            }
            foreach (int t in m.Triangles) tri.Add(start + t);
        }
        var mesh = new Mesh(name) { Vertices = v.ToArray(), Normals = nrm.ToArray(), Colors = col.ToArray(), UV = uv.ToArray(), Triangles = tri.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
