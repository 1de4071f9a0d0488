using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skylark.Engine.Physics;

/// <summary>
/// A triangle mesh in the object's local space (terrain chunks, buildings, runways). Triangles are one-sided:
/// build them so that (b − a) × (c − a) points out of the solid (up, for ground). Meant for static objects;
/// on a rigidbody it collides but adds nothing to the body's mass.
/// </summary>
/// <remarks>
/// A collider given a new mesh keeps what it made for the last one where the new one fits in it: its own
/// arrays, and the physics library's triangle mesh and one shape per triangle, which are written over in
/// place. So ground recycled from tile to tile (see <see cref="Reserve"/>) makes no garbage.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount, _indexCount;
    private Vector3 _min, _max;
    [ThreadStatic] private static Vector3[]? _placed;

    // The physics library's side, kept for the next mesh: its triangle mesh (its arrays' lengths are the room
    // there is) and a shape for each of its triangles; _kept of them are in use.
    private TriangleMesh? _mesh;
    private MeshTriangle[] _shapes = Array.Empty<MeshTriangle>();
    private int _kept;
    [ThreadStatic] private static Dictionary<(int, int), int>? _edges;

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
    public int TriangleCount => _indexCount / 3;

    /// <summary>How many times the physics library's mesh had to be made anew (not written over); for tests.</summary>
    internal int MeshesMade { get; private set; }

    /// <summary>Sets the mesh: vertices and three indices per triangle. The arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, "index outside the vertex array");
        if (_vertices.Length < vertices.Length) _vertices = new Vector3[vertices.Length];
        if (_indices.Length < indices.Length) _indices = new int[indices.Length];
        vertices.CopyTo(_vertices);
        indices.CopyTo(_indices);
        _vertexCount = vertices.Length;
        _indexCount = indices.Length;
        HoldsPlaceholder = false;
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        foreach (var v in vertices) { _min = Vector3.Min(_min, v); _max = Vector3.Max(_max, v); }
        if (vertices.Length == 0) _min = _max = Vector3.Zero;
        ShapeChanged();
    }

    /// <summary>
    /// Makes room, up front, for meshes of up to <paramref name="vertices"/> vertices and <paramref name="triangles"/>
    /// triangles, so that every later <see cref="SetMesh"/> within that adds nothing to the heap, here or in the
    /// physics world. Until a mesh is set the collider holds a placeholder of that size: a thin strip along the
    /// object's x axis from its origin (x from 0 to <paramref name="vertices"/> − 1 m, y 0 to 1 m), so put the
    /// object out of every ray's way. The physics world makes room for it (and for all placeholders taken in
    /// with it) when it takes it in, and keeps that room for the meshes that follow.
    /// </summary>
    public void Reserve(int vertices, int triangles)
    {
        if (vertices < 3 || triangles < 1) throw new ArgumentOutOfRangeException(nameof(vertices), "a mesh holds at least one triangle");
        // A zigzag strip has no triangle without area, so the physics library keeps every one of them.
        var points = new Vector3[vertices];
        for (int i = 0; i < vertices; i++) points[i] = new Vector3(i, i % 2, 0f);
        var strip = new int[triangles * 3];
        for (int k = 0; k < triangles; k++)
        {
            int b = k % (vertices - 2);
            strip[3 * k] = b; strip[3 * k + 1] = b + 1; strip[3 * k + 2] = b + 2;
        }
        if (_placed == null || _placed.Length < vertices) _placed = new Vector3[vertices];
        (_edges ??= new Dictionary<(int, int), int>(triangles * 3)).EnsureCapacity(triangles * 3);
        // The library's mesh and shapes, made now at full size (whatever mesh comes first is written over them).
        if (_mesh == null || _mesh.Vertices.Length < vertices || _mesh.Indices.Length < triangles || _shapes.Length < triangles)
            MakeMesh(MemoryMarshal.Cast<Vector3, JVector>(points.AsSpan()), strip);
        SetMesh(points, strip);
        HoldsPlaceholder = true;
    }

    /// <summary>Whether the mesh is the placeholder <see cref="Reserve"/> set and the physics world has not made room for it yet.</summary>
    internal bool HoldsPlaceholder { get; set; }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = _min + Center;
        max = _max + Center;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indexCount == 0) return;
        // The placed vertices only pass through: the library's mesh keeps its own copy, so one buffer serves every tile.
        if (_placed == null || _placed.Length < _vertexCount) _placed = new Vector3[Math.Max(_vertexCount, 2 * (_placed?.Length ?? 0))];
        var placed = _placed.AsSpan(0, _vertexCount);
        for (int i = 0; i < placed.Length; i++) placed[i] = offset + Vector3.Transform((_vertices[i] + Center) * scale, rotation);
        var indices = _indices.AsSpan(0, _indexCount);
        // Degenerate triangles (zero area) are dropped; the mesh keeps the others' numbering for its neighbours.
        var points = MemoryMarshal.Cast<Vector3, JVector>(placed);
        int count = Rewrite(points, indices);
        if (count < 0) count = MakeMesh(points, indices);
        _kept = count;
        for (int i = 0; i < count; i++) into.Add(_shapes[i]);
    }

    /// <summary>A new library mesh of these triangles, and a shape for each of its triangles; returns how many it kept.</summary>
    private int MakeMesh(ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices)
    {
        MeshesMade++;
        _mesh = TriangleMesh.Create(vertices, indices, ignoreDegenerated: true);
        int count = _mesh.Indices.Length;
        _shapes = new MeshTriangle[count];
        for (int i = 0; i < count; i++) _shapes[i] = new MeshTriangle(this, _mesh, i);
        return count;
    }

    /// <summary>
    /// Writes the triangles over the kept library mesh, exactly as the library builds a mesh of them (the same
    /// vertices, the kept triangles in the same order with the same normals and neighbours), when they fit in it
    /// and its shapes are on no body. Returns how many triangles it kept, or −1 (having changed nothing) when they do not fit.
    /// </summary>
    private int Rewrite(ReadOnlySpan<JVector> vertices, ReadOnlySpan<int> indices)
    {
        if (_mesh == null) return -1;
        var triangles = _mesh.Indices;
        int kept = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
            if (!Flat(vertices, indices[t], indices[t + 1], indices[t + 2], out _)) kept++;
        if (_mesh.Vertices.Length < vertices.Length || kept > triangles.Length || kept > _shapes.Length) return -1;
        for (int i = 0; i < kept; i++)
            if (_shapes[i].RigidBody != null) return -1;

        // The library hands its arrays out read-only; its shapes read them at every query and keep nothing of
        // their own, so a mesh no body holds can be written over.
        var ownVertices = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(_mesh.Vertices), _mesh.Vertices.Length);
        var ownTriangles = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(triangles), triangles.Length);
        vertices.CopyTo(ownVertices);
        int k = 0;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (Flat(vertices, a, b, c, out var normal)) continue;
            ownTriangles[k++] = new TriangleMesh.Triangle(a, b, c) { Normal = JVector.Normalize(normal) };
        }
        // Neighbours across each edge, the first triangle to name an edge owning it.
        var edges = _edges ??= [];
        edges.Clear();
        for (int i = 0; i < kept; i++)
        {
            ref var tri = ref ownTriangles[i];
            edges.TryAdd((tri.IndexA, tri.IndexB), i);
            edges.TryAdd((tri.IndexB, tri.IndexC), i);
            edges.TryAdd((tri.IndexC, tri.IndexA), i);
        }
        for (int i = 0; i < kept; i++)
        {
            ref var tri = ref ownTriangles[i];
            tri.NeighborA = edges.GetValueOrDefault((tri.IndexC, tri.IndexB), -1);
            tri.NeighborB = edges.GetValueOrDefault((tri.IndexA, tri.IndexC), -1);
            tri.NeighborC = edges.GetValueOrDefault((tri.IndexB, tri.IndexA), -1);
        }
        return kept;
    }

    /// <summary>The library's own test for a triangle without area, and the triangle's unnormalised normal.</summary>
    private static bool Flat(ReadOnlySpan<JVector> v, int a, int b, int c, out JVector normal)
    {
        normal = (v[b] - v[a]) % (v[c] - v[a]);
        return MathHelper.CloseToZero(normal, 1e-12f);
    }

    /// <summary>
    /// For tests: what differs between the library mesh the shapes were last built on and the mesh the library
    /// itself makes of the same vertices and triangles (null: nothing, to the bit).
    /// </summary>
    internal string? DifferenceFromLibraryMesh()
    {
        if (_mesh == null) return "no mesh built";
        var vertices = _mesh.Vertices[.._vertexCount];
        var fresh = TriangleMesh.Create(vertices, Indices, ignoreDegenerated: true);
        if (fresh.Vertices.Length != vertices.Length) return $"{fresh.Vertices.Length} vertices made, {vertices.Length} kept";
        for (int i = 0; i < vertices.Length; i++)
            if (!Same(fresh.Vertices[i], vertices[i])) return $"vertex {i}";
        if (fresh.Indices.Length != _kept) return $"{fresh.Indices.Length} triangles made, {_kept} kept";
        for (int i = 0; i < _kept; i++)
        {
            var (f, k) = (fresh.Indices[i], _mesh.Indices[i]);
            if ((f.IndexA, f.IndexB, f.IndexC) != (k.IndexA, k.IndexB, k.IndexC)) return $"triangle {i}'s corners";
            if ((f.NeighborA, f.NeighborB, f.NeighborC) != (k.NeighborA, k.NeighborB, k.NeighborC)) return $"triangle {i}'s neighbours";
            if (!Same(f.Normal, k.Normal)) return $"triangle {i}'s normal";
        }
        return null;

        static bool Same(in JVector a, in JVector b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }
}
