using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skylark.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skylark.Engine.Physics;

// Which pairs may meet (layers, ignored pairs, Jitter's filters) and the trigger and collision call-backs
// raised from the pairs each step found.
internal sealed partial class PhysicsWorld : IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>
    /// Jitter's own filter for false contacts at the inner edges of a mesh; solid pairs reach it
    /// last.
    /// </summary>
    private readonly TriangleEdgeCollisionFilter _edgeFilter = new();

    // ---------- layers and ignored pairs ----------

    // Layer matrix: bit b of _layerMask[a] set = layers a and b collide.
    private readonly uint[] _layerMask = new uint[32];
    private readonly HashSet<long> _ignoredPairs = new();

    /// <summary>
    /// Both rows are written so that the matrix stays symmetric, since the broad phase reads only
    /// one of them. Layers 3 and 5 change bit 5 of row 3 and bit 3 of row 5.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        // The casts make negative numbers fail too. Without the check on b, 1u << 32 would wrap
        // round to layer 0's bit.
        if ((uint)a > 31 || (uint)b > 31) throw new ArgumentOutOfRangeException(nameof(a), "layers are 0 to 31");
        if (ignore) { _layerMask[a] &= ~(1u << b); _layerMask[b] &= ~(1u << a); }
        else { _layerMask[a] |= 1u << b; _layerMask[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_layerMask[a] & (1u << b)) == 0;

    /// <summary>
    /// The smaller id goes in the high half, so both orders give one key: ids 7 and 4 make (4
    /// &lt;&lt; 32) | 7. The uint cast keeps a negative low id from filling the high half with sign
    /// bits.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // How many ignored pairs each collider is in, by collider id: the broad-phase filter looks a pair up only when
    // both of its colliders are in one (a plane's parts ignore each other; the ground's triangles never do).
    private int[] _ignoreCounts = [];

    public void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (ignore ? !_ignoredPairs.Add(PairKey(a, b)) : !_ignoredPairs.Remove(PairKey(a, b))) return;
        int change = ignore ? 1 : -1;
        CountIgnore(a.Id, change);
        if (b.Id != a.Id) CountIgnore(b.Id, change);
    }

    private void CountIgnore(int id, int change)
    {
        if (id >= _ignoreCounts.Length) Array.Resize(ref _ignoreCounts, Math.Max(id + 1, _ignoreCounts.Length * 2));
        _ignoreCounts[id] += change;
    }

    private bool InIgnoredPair(Collider c) => (uint)c.Id < (uint)_ignoreCounts.Length && _ignoreCounts[c.Id] > 0;

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    // ---------- collision filters (called by Jitter inside the step) ----------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // On the ground this runs for each of the thousands of pairs between the plane and the triangles under
        // it, every step: our two shape classes are told apart by their sealed types (cheaper than through
        // their interface), and the ignored pairs are looked up only for colliders that are in one.
        var ta = proxyA as MeshTriangle;
        var tb = proxyB as MeshTriangle;
        Collider a, b;
        if (ta != null) a = ta.Owner;
        else if (proxyA is PlacedShape pa) a = pa.Owner;
        else return false;
        if (tb != null) b = tb.Owner;
        else if (proxyB is PlacedShape pb) b = pb.Owner;
        else return false;
        int la = a.GameObject.Layer, lb = b.GameObject.Layer;
        if ((_layerMask[la] & (1u << lb)) == 0) return false;
        if ((a.ContactMask & (1 << lb)) == 0 || (b.ContactMask & (1 << la)) == 0) return false;
        if (_ignoredPairs.Count > 0 && InIgnoredPair(a) && InIgnoredPair(b) && _ignoredPairs.Contains(PairKey(a, b))) return false;
        // Jitter runs its full shape test on every pair whose boxes overlap, every step. Over a terrain that
        // is a dozen triangles under each box: skip those the shape's box lies wholly above.
        if (ta != null && tb == null) return !Above(proxyB.WorldBoundingBox, ta);
        if (tb != null && ta == null) return !Above(proxyA.WorldBoundingBox, tb);
        return true;
    }

    /// <summary>True when the box lies entirely on the front side of the triangle's plane (with a small margin).</summary>
    private static bool Above(in JBoundingBox box, MeshTriangle tri)
    {
        tri.GetWorldVertices(out var a, out var b, out var c);
        var n = J.V(JVector.Cross(b - a, c - a));
        float len = n.Length();
        // A triangle without area has no usable normal, and the negated test catches NaN as well;
        // the pair then stays in for the full test.
        if (!(len > 0f)) return false;
        n /= len;
        var min = J.V(box.Min);
        var max = J.V(box.Max);
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // Half the box's extent along the normal. With n = (0, 1, 0) and half = (1, 0.5, 2) it is
        // 0.5, so the centre must be more than 0.52 above the plane to skip the pair.
        float reach = MathF.Abs(n.X) * half.X + MathF.Abs(n.Y) * half.Y + MathF.Abs(n.Z) * half.Z;
        return Vector3.Dot(n, center - J.V(a)) > reach + 0.02f;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var a = ((IColliderShape)shapeA).Owner;
        var b = ((IColliderShape)shapeB).Owner;
        if (a.IsTrigger || b.IsTrigger)
        {
            // Triggers are recorded for their call-backs, but returning false keeps the solver
            // from pushing anything.
            Record(a, b, true, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal, penetration);
            return false;
        }
        // Tag holds a Rigidbody for bodies from AddBody and a Collider for statics, so statics
        // count as not moving.
        bool aMoves = shapeA.RigidBody.Tag is Rigidbody { IsImmovable: false };
        bool bMoves = shapeB.RigidBody.Tag is Rigidbody { IsImmovable: false };
        if (a.Owner != null || b.Owner != null)
            Record(a, b, false, shapeA.RigidBody, shapeB.RigidBody, pointA, pointB, normal, penetration);
        if (!aMoves && !bMoves) return false; // nothing to push: no contact (and no infinite masses to solve)
        // Record has already run, so the call-backs come even if the edge filter drops this
        // contact, and they carry the normal from before it.
        return ((INarrowPhaseFilter)_edgeFilter).Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    // ---------- trigger and collision pairs ----------

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public Rigidbody? OwnerA, OwnerB;
        public bool Trigger, Entered;
        public long SeenStep;
        public float Depth;
        public Vector3 Point, Normal, RelativeVelocity; // normal pushes B away from A; velocity of B relative to A
        /// <summary>
        /// Made on first use and refilled for each later call-back, so a behaviour that keeps its
        /// Collision sees the values change.
        /// </summary>
        public Collision? ForA, ForB;
    }

    private readonly Dictionary<long, Pair> _pairs = new();
    private readonly Stack<Pair> _pairPool = new();
    private readonly List<long> _ended = new();

    private void Record(Collider a, Collider b, bool trigger, JBody bodyA, JBody bodyB, in JVector pa, in JVector pb, in JVector n, float depth)
    {
        var point = (J.V(pa) + J.V(pb)) * 0.5f;
        var normal = J.V(n);
        var relative = PointVelocity(bodyB, point) - PointVelocity(bodyA, point);
        // The smaller id becomes A, whatever order Jitter used, and the signed values flip with
        // it. The velocities are taken beforehand because bodyA and bodyB are not swapped.
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
            normal = -normal;
            relative = -relative;
        }
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (!_pairs.TryGetValue(key, out var p))
        {
            p = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
            p.A = a;
            p.B = b;
            // A pooled pair may still be marked from its last use; cleared, it starts with Enter
            // again.
            p.Entered = false;
            p.SeenStep = 0;
            _pairs.Add(key, p);
        }
        if (p.SeenStep == _step && depth <= p.Depth) return; // a mesh meets us with several triangles: keep the deepest
        p.OwnerA = a.Owner;
        p.OwnerB = b.Owner;
        p.Trigger = trigger;
        p.Depth = depth;
        p.Point = point;
        p.Normal = normal;
        // Frozen once Enter has been raised, so Stay and Exit still report the speed of the first
        // meeting, not what the solver left of it.
        if (!p.Entered) p.RelativeVelocity = relative;
        p.SeenStep = _step;
    }

    /// <summary>
    /// Linear velocity plus spin × arm, the arm starting at the centre of mass, where Jitter's body
    /// origin lies. A spin of (0, 0, 2) at arm (1, 0, 0) adds (0, 2, 0).
    /// </summary>
    private static Vector3 PointVelocity(JBody body, Vector3 point)
    {
        if (body.MotionType == MotionType.Static) return Vector3.Zero;
        return J.V(body.Velocity) + Vector3.Cross(J.V(body.AngularVelocity), point - J.V(body.Position));
    }

    private enum Phase { Enter, Stay, Exit }

    private void RaiseEvents()
    {
        _ended.Clear();
        foreach (var (key, p) in _pairs)
        {
            // Exits wait until the loop is done, because they remove entries. Call-backs run
            // within this loop, and a pair added to _pairs meanwhile would make the enumeration
            // throw.
            if (p.SeenStep != _step) { _ended.Add(key); continue; }
            if (!p.Entered) { p.Entered = true; Raise(p, Phase.Enter); }
            else Raise(p, Phase.Stay);
        }
        foreach (long key in _ended)
        {
            if (!_pairs.Remove(key, out var p)) continue;
            Raise(p, Phase.Exit);
            // Cleared only after Exit has used them, so the pool does not hold on to colliders;
            // the Collision objects go too, being tied to one collider each.
            p.A = p.B = null!;
            p.OwnerA = p.OwnerB = null;
            p.ForA = p.ForB = null;
            _pairPool.Push(p);
        }
    }

    private void Raise(Pair p, Phase phase)
    {
        if (p.Trigger)
        {
            SendTrigger(p.A, p.OwnerA, p.B, phase);
            SendTrigger(p.B, p.OwnerB, p.A, phase);
            return;
        }
        p.ForA ??= new Collision(p.B, default, default, default);
        p.ForB ??= new Collision(p.A, default, default, default);
        p.ForA.Point = p.ForB.Point = p.Point;
        // Each side gets the normal that pushes it away from the other, and the other's velocity
        // relative to itself.
        p.ForA.Normal = -p.Normal;
        p.ForB.Normal = p.Normal;
        p.ForA.RelativeVelocity = p.RelativeVelocity;
        p.ForB.RelativeVelocity = -p.RelativeVelocity;
        SendCollision(p.A, p.OwnerA, p.ForA, phase);
        SendCollision(p.B, p.OwnerB, p.ForB, phase);
    }

    /// <summary>
    /// The body's object is told as well, unless it is the collider's own, which would hear twice.
    /// The owner comes from the pair, so Exit reaches the body even after the collider was
    /// detached.
    /// </summary>
    private void SendTrigger(Collider self, Rigidbody? owner, Collider other, Phase phase)
    {
        var obj = self.GameObject;
        Dispatch(obj, phase, other, null);
        if (owner != null && !ReferenceEquals(owner.GameObject, obj)) Dispatch(owner.GameObject, phase, other, null);
    }

    private void SendCollision(Collider self, Rigidbody? owner, Collision collision, Phase phase)
    {
        var obj = self.GameObject;
        Dispatch(obj, phase, null, collision);
        if (owner != null && !ReferenceEquals(owner.GameObject, obj)) Dispatch(owner.GameObject, phase, null, collision);
    }

    /// <summary>Calls one physics call-back on every awake behaviour of the object (without allocating).</summary>
    private static void Dispatch(GameObject obj, Phase phase, Collider? other, Collision? collision)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        // Count is read afresh each round, so a call-back may add components without breaking the
        // loop.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.Awoken || b.IsDestroyed) continue;
            try
            {
                if (other != null)
                {
                    if (phase == Phase.Enter) b.OnTriggerEnter(other);
                    else if (phase == Phase.Stay) b.OnTriggerStay(other);
                    else b.OnTriggerExit(other);
                }
                else
                {
                    if (phase == Phase.Enter) b.OnCollisionEnter(collision!);
                    else if (phase == Phase.Stay) b.OnCollisionStay(collision!);
                    else b.OnCollisionExit(collision!);
                }
            }
            catch (Exception e)
            {
                // One failing behaviour is reported and the loop goes on to the next.
                Runtime.Current.ReportCallbackError(e, b, CallbackName(phase, other != null));
            }
        }
    }

    private static string CallbackName(Phase phase, bool trigger) => (phase, trigger) switch
    {
        (Phase.Enter, true) => "OnTriggerEnter",
        (Phase.Stay, true) => "OnTriggerStay",
        (Phase.Exit, true) => "OnTriggerExit",
        (Phase.Enter, false) => "OnCollisionEnter",
        (Phase.Stay, false) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
