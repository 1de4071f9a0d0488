using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skylark.Engine.Physics;

/// <summary>
/// A triangle mesh in the object's local space (terrain chunks, buildings, runways). Triangles are one-sided:
/// build them so that (b − a) × (c − a) points out of the solid (up, for ground). Meant for static objects;
/// on a rigidbody it collides but adds nothing to the body's mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();
    private Vector3 _min, _max;
    [ThreadStatic] private static Vector3[]? _placed;

    public ReadOnlySpan<Vector3> Vertices => _vertices;
    public ReadOnlySpan<int> Indices => _indices;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Sets the mesh: vertices and three indices per triangle. The arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, "index outside the vertex array");
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
        foreach (var v in _vertices) { _min = Vector3.Min(_min, v); _max = Vector3.Max(_max, v); }
        if (_vertices.Length == 0) _min = _max = Vector3.Zero;
        ShapeChanged();
    }

    internal override void LocalBounds(out Vector3 min, out Vector3 max)
    {
        min = _min + Center;
        max = _max + Center;
    }

    internal override void BuildShapes(Vector3 offset, Quaternion rotation, Vector3 scale, List<RigidBodyShape> into)
    {
        if (_indices.Length == 0) return;
        // The placed vertices only pass through: Jitter's mesh keeps its own copy, so one buffer serves every tile.
        if (_placed == null || _placed.Length < _vertices.Length) _placed = new Vector3[Math.Max(_vertices.Length, 2 * (_placed?.Length ?? 0))];
        var placed = _placed.AsSpan(0, _vertices.Length);
        for (int i = 0; i < placed.Length; i++) placed[i] = offset + Vector3.Transform((_vertices[i] + Center) * scale, rotation);
        // Degenerate triangles (zero area) are dropped; the mesh keeps the others' numbering for its neighbours.
        var mesh = TriangleMesh.Create<Vector3>(placed, _indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new MeshTriangle(this, mesh, i));
    }
}
