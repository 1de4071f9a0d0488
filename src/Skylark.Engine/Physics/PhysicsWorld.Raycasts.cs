using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skylark.Engine.Physics;

// Ray casts through Jitter's dynamic tree, with our own test for mesh triangles.
internal sealed partial class PhysicsWorld
{
    // ---------- ray casts ----------

    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private int _rayMask;
    private JBody? _rayExclude;
    private Vector3 _rayOrigin, _rayDir;
    /// <summary>
    /// Starts at the maximum distance and shrinks with each accepted triangle, so the order in
    /// which the tree offers them doesn't matter.
    /// </summary>
    private float _triBest;
    private MeshTriangle? _triHit;
    private Vector3 _triNormal;

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, JBody? exclude, out RaycastHit hit)
    {
        if (_shutDown) { hit = default; return false; }
        Sync();
        return RaycastCore(origin, direction, maxDistance, layerMask, exclude, out hit);
    }

    private bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, JBody? exclude, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // The negated comparisons also turn away NaN, which would slip past a plain <= test.
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(len)) return false;
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;

        _rayMask = layerMask;
        _rayExclude = exclude;
        _rayOrigin = origin;
        _rayDir = dir;
        _triBest = max;
        _triHit = null;

        bool found = _world.DynamicTree.RayCast(J.V(origin), J.V(dir), max, _pre, _post, out var proxy, out var normal, out float lambda);
        _rayExclude = null;

        // Jitter's lambda is a distance because dir has unit length, so the two compare directly;
        // a tie goes to the triangle.
        if (_triHit != null && (!found || _triBest <= lambda))
        {
            hit.Distance = _triBest;
            hit.Point = origin + dir * _triBest;
            hit.Normal = _triNormal;
            hit.Collider = _triHit.Owner;
            _triHit = null;
            return true;
        }
        _triHit = null;
        if (!found || proxy is not IColliderShape shape) return false;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = Vector3.Normalize(J.V(normal));
        hit.Collider = shape.Owner;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        // The two shape classes of ours, tested by their sealed types (cheaper than through the interface):
        // a long ray down over the terrain meets hundreds of triangles.
        if (proxy is MeshTriangle tri)
        {
            var owner = tri.Owner;
            if (owner.IsTrigger || ((1 << owner.GameObject.Layer) & _rayMask) == 0) return false;
            if (_rayExclude != null && ReferenceEquals(tri.RigidBody, _rayExclude)) return false;
            // Our own test: Jitter's can slip through the edge two triangles share.
            TestTriangle(tri);
            return false;
        }
        if (proxy is not PlacedShape placed) return false;
        var c = placed.Owner;
        if (c.IsTrigger || ((1 << c.GameObject.Layer) & _rayMask) == 0) return false;
        if (_rayExclude != null && ReferenceEquals(placed.RigidBody, _rayExclude)) return false;
        return true;
    }

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f; // not from inside a shape

    /// <summary>One-sided ray–triangle test with a little tolerance at the edges, so shared edges always hit.</summary>
    private void TestTriangle(MeshTriangle tri)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = J.V(ja);
        var e1 = J.V(jb) - a;
        var e2 = J.V(jc) - a;
        var p = Vector3.Cross(_rayDir, e2);
        float det = Vector3.Dot(e1, p);
        // det > 0: the ray meets the front face ((b − a) × (c − a) facing it).
        float scale = e1.Length() * e2.Length();
        // Scaling by the edge lengths makes the cut-off independent of triangle size; back faces,
        // edge-on rays and collapsed triangles stop here, before the division.
        if (!(det > 1e-9f * scale)) return;
        float inv = 1f / det;
        var s = _rayOrigin - a;
        float u = Vector3.Dot(s, p) * inv;
        const float Tol = 1e-5f;
        if (u < -Tol || u > 1f + Tol) return;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(_rayDir, q) * inv;
        if (v < -Tol || u + v > 1f + Tol) return;
        float dist = Vector3.Dot(e2, q) * inv;
        if (!(dist > 0f) || dist >= _triBest) return;
        _triBest = dist;
        _triHit = tri;
        _triNormal = Vector3.Normalize(Vector3.Cross(e1, e2));
    }
}
