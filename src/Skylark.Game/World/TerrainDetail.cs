using System.Numerics;
using System.Runtime.InteropServices;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.World;

/// <summary>
/// Keeps the land's detail where the eye is: each chunk of ground shows the level of detail its distance from the
/// camera calls for, its trees and houses show only near the camera, and the ground's collision tiles are made
/// and its buildings' solid boxes round the plane as it flies (ground far from the plane needs none: nothing there
/// touches it).
/// </summary>
public sealed class TerrainDetail : Behaviour
{
    /// <summary>
    /// Makes a chunk's finest mesh in <paramref name="finest"/> and its trees in <paramref name="trees"/> (none: no
    /// vertices), in the meshes' own arrays where they are big enough. Runs on a thread-pool thread (see
    /// <see cref="RefineInBackground"/>).
    /// </summary>
    public delegate void Refiner(Mesh finest, Mesh trees);

    /// <summary>Writes one collision tile's vertices (chunk-local) and triangles into the lists given (cleared first); none where there is no land.</summary>
    public delegate void TileMaker(List<Vector3> vertices, List<int> triangles);

    /// <summary>One chunk of land in the scene.</summary>
    public sealed class Patch
    {
        public required MeshRenderer Ground { get; init; }
        /// <summary>Its meshes, finest first; the finest waits for <see cref="Refine"/> (and goes again when the chunk is far behind).</summary>
        public required Mesh?[] Levels { get; init; }
        /// <summary>Makes the finest mesh and the trees that stand on it, when the chunk comes near.</summary>
        public Refiner? Refine { get; init; }
        /// <summary>World position of the south-west corner (sea level) and the side length.</summary>
        public required Vector3 Corner { get; init; }
        public required float Size { get; init; }
        /// <summary>Trees, houses and roads, each drawn only up to its distance.</summary>
        public List<(MeshRenderer Renderer, float Distance)> Scenery { get; } = new(2);
        /// <summary>Collision tiles, row by row from the south-west: null where there is no land.</summary>
        public TileMaker?[] Tiles { get; init; } = [];
        /// <summary>Which tiles are in the physics world now (a tile of no land counts as loaded once looked at).</summary>
        public bool[] TileLoaded { get; init; } = [];
        /// <summary>About the highest ground of each tile (a little over it): ahead of the plane, a tile wholly below it is not needed yet.</summary>
        public float[] TileTops { get; init; } = [];
        /// <summary>What makes the chunk's solid objects (buildings) solid where they stand, done with its first collision tiles.</summary>
        public List<Action> Solids { get; } = [];
        public int Level { get; internal set; } = -1;
        /// <summary>The kept meshes its finest level and trees are in (or are being made in), if any.</summary>
        internal FinestSlot? Finest;
        internal bool RefineFailed;
    }

    public const string GroundTag = "Ground";

    public readonly List<Patch> Patches = [];
    /// <summary>The camera whose distance picks the detail; the main camera when not set.</summary>
    public Camera? ViewCamera;
    /// <summary>Distance up to which each level of detail shows (the last level shows beyond).</summary>
    public float[] LevelDistances = [1100f, 4000f, 9000f];
    /// <summary>
    /// For looking at the ground's levels of detail: -1 picks by distance; 0 shows every chunk at its finest (and
    /// every scenery object up to the fog); a coarser level shows every chunk at that level and no scenery objects.
    /// </summary>
    public int ForcedLevel = -1;
    /// <summary>How many levels of detail the chunks have (the most any chunk has).</summary>
    public int LevelCount => Patches.Count == 0 ? 0 : Patches.Max(p => p.Levels.Length);
    /// <summary>
    /// Collision tiles are made this far all round the plane, and out to <see cref="ColliderReachAhead"/> in a
    /// sector of ± <see cref="ColliderSectorDegrees"/> about its heading: farther than its terrain-warning ray looks.
    /// </summary>
    public float ColliderRadius = 900f, ColliderReachAhead = 1850f, ColliderSectorDegrees = 40f;

    /// <summary>The trees' material and how far they show.</summary>
    public Material? TreeMaterial;
    public float TreeDistance = 3600f;
    /// <summary>
    /// Whether a chunk's finest level is made off the main thread (the coarser level shows meanwhile), so that
    /// flying into new country never stalls a frame; tests that look at the finest level make it at once.
    /// </summary>
    public bool RefineInBackground = true;

    /// <summary>
    /// The collision tiles' colliders are kept and handed from tile to tile: this many are made (with room for
    /// <see cref="TileVertices"/> and <see cref="TileTriangles"/>) when the first tile is needed, more only if
    /// ever all are in use nearer than <see cref="RecycleDistance"/>. A tile farther than that from the plane is
    /// taken for a new one only when no collider is free (it is made again if the plane comes back), so that the
    /// ground a flight has seen stays solid as long as there is room.
    /// </summary>
    public int ReservedTiles = 128;
    public int TileVertices = 121, TileTriangles = 200;
    /// <summary>How far (horizontally, to the tile's centre) a tile must be from the plane to be taken for another.</summary>
    public float RecycleDistance = 3000f;

    /// <summary>
    /// The finest meshes and the trees are made in kept meshes handed from chunk to chunk: this many sets (with room
    /// for <see cref="FinestVertices"/>, <see cref="FinestIndices"/> and <see cref="TreeVertices"/>) are made with the
    /// first, more only if ever all are in use nearer than <see cref="FinestReleaseDistance"/> (or a level is forced).
    /// A chunk farther than that gives its set up only when another chunk needs one and none is free.
    /// </summary>
    public int ReservedFinest = 16;
    public int FinestVertices = 2001, FinestIndices = 10560, TreeVertices = 16384;
    public float FinestReleaseDistance = 2600f;
    /// <summary>How many sets of finest meshes there are (in use or free), and how many times one was handed on.</summary>
    public int FinestSlots => _finest.Count;
    public int FinestRecycled { get; private set; }

    /// <summary>Collision triangles made so far, tiles taken again included.</summary>
    public int ColliderTriangles { get; private set; }
    /// <summary>Collision tiles made so far, tiles taken again included.</summary>
    public int ColliderTiles { get; private set; }
    /// <summary>How many tile colliders there are (in use or free).</summary>
    public int TileColliders => _slots.Count;
    /// <summary>How many tiles were taken away from behind the plane for others.</summary>
    public int TilesRecycled { get; private set; }

    /// <summary>A kept collider and the tile it holds now (none: free).</summary>
    private sealed class TileSlot
    {
        public required MeshCollider Collider { get; init; }
        public Patch? Patch;
        public int Tile;
        public Vector2 Centre;
    }

    private readonly List<TileSlot> _slots = [];
    private readonly List<Vector3> _tileVertices = [];
    private readonly List<int> _tileTriangles = [];

    private Vector3 _lastColliderCentre = new(float.NaN);
    private Vector3 _lastColliderHeading;
    private bool _lastOnGround;

    protected override void FixedUpdate() => FollowPlane();

    protected override void LateUpdate()
    {
        FollowPlane();
        var cam = ViewCamera != null && ViewCamera.IsActiveAndEnabled ? ViewCamera : Camera.Main;
        if (cam != null) ShowDetailFor(cam.Transform.Position);
    }

    private void FollowPlane()
    {
        var plane = PlaneController.Instance;
        if (plane == null) return;
        var t = plane.Transform;
        var forward = t.Forward;
        forward.Y = 0f;
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        if (Vector2.Distance(new Vector2(t.Position.X, t.Position.Z), new Vector2(_lastColliderCentre.X, _lastColliderCentre.Z)) < 60f
            && Vector3.Dot(forward, _lastColliderHeading) > 0.985f && plane.OnGround == _lastOnGround) return;
        _lastOnGround = plane.OnGround;
        _lastColliderCentre = t.Position;
        _lastColliderHeading = forward;
        // On the ground nothing looks ahead for terrain: the ground round the plane is enough until it lifts off.
        if (plane.OnGround) LoadCollidersAround(t.Position, ColliderRadius);
        else LoadCollidersAround(t.Position, ColliderRadius, forward, ColliderReachAhead, ColliderSectorDegrees);
    }

    // Most chunks are far from every distance at which something about them changes (a level of detail, the
    // fog's end, a scenery object's reach), and a chunk's distance changes no faster than the eye moves. So every
    // chunk is looked at only now and then (a full walk): between two walks, while the eye stays within
    // WalkMargin of where it was at the last walk, only the chunks that were within that margin of such a
    // distance can change, and only they are looked at, each exactly as the full walk does.
    private const float WalkMargin = 40f, RoundingMargin = 0.5f;
    private const int WalkFrames = 120;
    private readonly List<int> _nearChange = [];
    private Vector3 _walkedAt = new(float.NaN);
    private int _walkedPatches = -1, _walkedForced = int.MinValue, _framesSinceWalk;
    private bool _walkedFog;
    private float _walkedFogEnd = float.NaN;
    private float[] _walkedDistances = [];

    /// <summary>Picks every chunk's level of detail and scenery for an eye at <paramref name="eye"/>.</summary>
    public void ShowDetailFor(Vector3 eye)
    {
        CollectJob();
        if (NeedsFullWalk(eye))
        {
            _walkedAt = eye;
            _walkedPatches = Patches.Count;
            _walkedForced = ForcedLevel;
            _walkedFog = RenderSettings.Fog;
            _walkedFogEnd = RenderSettings.FogEnd;
            if (_walkedDistances.Length != LevelDistances.Length) _walkedDistances = new float[LevelDistances.Length];
            Array.Copy(LevelDistances, _walkedDistances, LevelDistances.Length);
            _framesSinceWalk = 0;
            _nearChange.Clear();
            for (int p = 0; p < Patches.Count; p++)
                if (Show(Patches[p], eye) <= WalkMargin + RoundingMargin) _nearChange.Add(p);
            return;
        }
        _framesSinceWalk++;
        for (int i = 0; i < _nearChange.Count; i++) Show(Patches[_nearChange[i]], eye);
    }

    private bool NeedsFullWalk(Vector3 eye)
    {
        if (ForcedLevel >= 0 || ForcedLevel != _walkedForced || Patches.Count != _walkedPatches || _framesSinceWalk >= WalkFrames) return true;
        if (RenderSettings.Fog != _walkedFog || RenderSettings.FogEnd != _walkedFogEnd) return true;
        if (LevelDistances.Length != _walkedDistances.Length) return true;
        for (int i = 0; i < LevelDistances.Length; i++)
            if (LevelDistances[i] != _walkedDistances[i]) return true;
        // Not within the margin (NaN, before the first walk, is not within it either).
        return !(Vector3.Distance(eye, _walkedAt) <= WalkMargin);
    }

    /// <summary>
    /// Picks one chunk's level of detail and scenery for an eye at <paramref name="eye"/>; returns how far its
    /// distance is from the nearest distance at which anything about it would change (0 while its finest level
    /// is being made: it is looked at again each frame until it shows).
    /// </summary>
    private float Show(Patch patch, Vector3 eye)
    {
        float d = Distance(patch, eye, eye.Y);
        float slack = float.MaxValue;
        int level = 0;
        if (ForcedLevel >= 0) level = ForcedLevel;
        else while (level < LevelDistances.Length && d > LevelDistances[level]) level++;
        for (int i = 0; i < LevelDistances.Length; i++) slack = MathF.Min(slack, MathF.Abs(d - LevelDistances[i]));
        level = Math.Min(level, patch.Levels.Length - 1);
        if (patch.Levels[level] == null && !Refined(patch, eye))
        {
            level++;
            slack = 0f;
        }
        if (level != patch.Level)
        {
            patch.Level = level;
            patch.Ground.Mesh = patch.Levels[level];
        }
        // Land wholly inside the fog shows only as fog: it is not drawn at all.
        bool shown = !RenderSettings.Fog || d < RenderSettings.FogEnd;
        if (RenderSettings.Fog) slack = MathF.Min(slack, MathF.Abs(d - RenderSettings.FogEnd));
        if (patch.Ground.Enabled != shown) patch.Ground.Enabled = shown;
        var scenery = patch.Scenery;
        for (int i = 0; i < scenery.Count; i++)
        {
            var (r, limit) = scenery[i];
            bool near = ForcedLevel switch { < 0 => d < limit, 0 => shown, _ => false };
            if (r.Enabled != near) r.Enabled = near;
            slack = MathF.Min(slack, MathF.Abs(d - limit));
        }
        return slack;
    }

    /// <summary>A kept finest mesh, the trees' mesh and their renderer, and the chunk they are for now (none: free).</summary>
    internal sealed class FinestSlot
    {
        public required Mesh Ground { get; init; }
        public required Mesh Trees { get; init; }
        public required MeshRenderer TreesRenderer { get; init; }
        public Patch? Patch;
    }

    private readonly List<FinestSlot> _finest = [];

    // One chunk's finest level is made at a time, on a thread-pool thread, by one work item kept for the
    // purpose (queuing it makes nothing); the worker sets _jobDone when the meshes are ready.
    private RefineWork? _work;
    private Patch? _jobPatch;
    private volatile bool _jobDone;
    private Exception? _jobError;

    private sealed class RefineWork(TerrainDetail owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.Work();
    }

    /// <summary>Whether a chunk's finest level is ready, starting its making when it is not (for an eye at <paramref name="eye"/>).</summary>
    private bool Refined(Patch patch, Vector3 eye)
    {
        if (patch.Refine == null || patch.RefineFailed) return false;
        if (!RefineInBackground)
        {
            var slot = patch.Finest ?? TakeFinest(patch, eye);
            try { patch.Refine(slot.Ground, slot.Trees); }
            catch (Exception e)
            {
                Failed(patch, e);
                return false;
            }
            return Apply(patch);
        }
        // Its finest level is being made (it is put in place as soon as it is ready, see CollectJob), or another's is.
        if (_jobPatch != null) return false;
        TakeFinest(patch, eye);
        StartJob(patch);
        return false;
    }

    /// <summary>Puts a chunk's finest level made on the worker in place, whether or not the chunk still wants it.</summary>
    private void CollectJob()
    {
        if (_jobPatch is not { } patch || !_jobDone) return;
        _jobPatch = null;
        if (_jobError is { } error) Failed(patch, error);
        else Apply(patch);
    }

    private void Failed(Patch patch, Exception e)
    {
        // The coarser level stays: the flight goes on over slightly rougher ground.
        Log.Error("Could not make the ground's finest level: " + e.GetBaseException().Message, this);
        patch.RefineFailed = true;
        if (patch.Finest is { } slot) slot.Patch = null;
        patch.Finest = null;
    }

    private void StartJob(Patch patch)
    {
        _jobPatch = patch;
        _jobDone = false;
        _jobError = null;
        ThreadPool.UnsafeQueueUserWorkItem(_work ??= new RefineWork(this), preferLocal: false);
    }

    private void Work()
    {
        var patch = _jobPatch!;
        try
        {
            var slot = patch.Finest!;
            patch.Refine!(slot.Ground, slot.Trees);
        }
        catch (Exception e) { _jobError = e; }
        _jobDone = true;
    }

    /// <summary>
    /// A set of kept meshes for a chunk near <paramref name="eye"/>: a free one, else the one whose chunk is farthest
    /// beyond <see cref="FinestReleaseDistance"/> (which goes back to its coarser level), else a new one.
    /// </summary>
    private FinestSlot TakeFinest(Patch patch, Vector3 eye)
    {
        if (_finest.Count == 0)
        {
            _finest.Capacity = Math.Max(_finest.Capacity, ReservedFinest);
            for (int i = 0; i < ReservedFinest; i++) _finest.Add(MakeFinest());
        }
        FinestSlot? chosen = null, far = null;
        float farthest = FinestReleaseDistance;
        foreach (var slot in _finest)
        {
            if (slot.Patch == null) { chosen = slot; break; }
            // While a level is forced every chunk keeps its set: they would only be made again at once.
            if (ForcedLevel >= 0 || slot.Patch == _jobPatch) continue;
            float d = Distance(slot.Patch, eye, eye.Y);
            if (d > farthest) { farthest = d; far = slot; }
        }
        if (chosen == null && far != null)
        {
            Release(far.Patch!);
            FinestRecycled++;
            chosen = far;
        }
        if (chosen == null)
        {
            chosen = MakeFinest();
            _finest.Add(chosen);
        }
        chosen.Patch = patch;
        patch.Finest = chosen;
        return chosen;
    }

    /// <summary>A chunk far behind gives its finest mesh and trees up: it shows its coarser levels until it comes near again.</summary>
    private static void Release(Patch patch)
    {
        var slot = patch.Finest!;
        patch.Finest = null;
        patch.Levels[0] = null;
        if (patch.Level == 0)
        {
            patch.Level = 1;
            patch.Ground.Mesh = patch.Levels[1];
        }
        for (int i = patch.Scenery.Count - 1; i >= 0; i--)
            if (ReferenceEquals(patch.Scenery[i].Renderer, slot.TreesRenderer)) patch.Scenery.RemoveAt(i);
        slot.TreesRenderer.Enabled = false;
        slot.Patch = null;
    }

    private FinestSlot MakeFinest()
    {
        var ground = new Mesh("terrain finest")
        {
            Vertices = new Vector3[FinestVertices], Normals = new Vector3[FinestVertices], Colors = new Color[FinestVertices], Triangles = new int[FinestIndices],
        };
        var trees = new Mesh("trees") { Vertices = new Vector3[TreeVertices], Normals = new Vector3[TreeVertices], Colors = new Color[TreeVertices], Triangles = new int[TreeVertices] };
        for (int i = 0; i < trees.Triangles.Length; i++) trees.Triangles[i] = i;
        // Trees stand in the chunk's frame: their object is moved to the chunk they are for.
        var obj = new GameObject("Trees");
        obj.Transform.SetParent(Transform, false);
        var r = obj.AddComponent<MeshRenderer>();
        r.SharedMaterial = TreeMaterial;
        r.Enabled = false;
        return new FinestSlot { Ground = ground, Trees = trees, TreesRenderer = r };
    }

    private bool Apply(Patch patch)
    {
        var slot = patch.Finest!;
        patch.Levels[0] = slot.Ground;
        if (slot.Trees.VertexCount > 0)
        {
            // Trees come after the weather gathered the scenery's materials: their material joins its lighting now.
            if (TreeMaterial != null && SceneryLighting.Instance is { } lighting && !lighting.LightingMaterials.Contains(TreeMaterial))
            {
                lighting.LightingMaterials.Add(TreeMaterial);
                TreeMaterial.SetFloat("_Lighting", lighting.CurLightLevel);
            }
            var r = slot.TreesRenderer;
            r.Transform.Position = patch.Corner;
            r.Mesh = slot.Trees;
            r.SharedMaterial = TreeMaterial;
            patch.Scenery.Add((r, TreeDistance));
        }
        return true;
    }

    /// <summary>
    /// Makes the collision tiles (and the buildings' solids) within <paramref name="radius"/> of <paramref name="centre"/>
    /// (horizontally) and, when <paramref name="ahead"/> is given, those within <paramref name="reach"/> in the sector of
    /// ± <paramref name="sectorDegrees"/> about it, that are not made yet.
    /// </summary>
    public void LoadCollidersAround(Vector3 centre, float radius, Vector3 ahead = default, float reach = 0f, float sectorDegrees = 0f)
    {
        float far = MathF.Max(radius, reach);
        float cosSector = MathF.Cos(sectorDegrees * MathF.PI / 180f);
        foreach (var patch in Patches)
        {
            if (Distance(patch, centre, 0f) > far) continue;
            if (patch.Solids.Count > 0 && Distance(patch, centre, 0f) <= radius)
            {
                foreach (var make in patch.Solids) make();
                patch.Solids.Clear();
            }
            int side = (int)MathF.Round(MathF.Sqrt(patch.Tiles.Length));
            if (side == 0) continue;
            float tile = patch.Size / side;
            for (int t = 0; t < patch.Tiles.Length; t++)
            {
                if (patch.TileLoaded[t] || patch.Tiles[t] is not { } make) continue;
                float x0 = patch.Corner.X + t % side * tile, z0 = patch.Corner.Z + t / side * tile;
                float dx = MathF.Max(MathF.Max(x0 - centre.X, centre.X - x0 - tile), 0f), dz = MathF.Max(MathF.Max(z0 - centre.Z, centre.Z - z0 - tile), 0f);
                float d2 = dx * dx + dz * dz;
                if (d2 > radius * radius)
                {
                    // Beyond the circle only tiles ahead: the tile's nearest point within reach and its centre inside the sector.
                    if (reach <= 0f || d2 > reach * reach) continue;
                    if (t < patch.TileTops.Length && patch.TileTops[t] < centre.Y - 30f) continue;
                    var toCentre = new Vector3(x0 + tile * 0.5f - centre.X, 0f, z0 + tile * 0.5f - centre.Z);
                    float len = toCentre.Length();
                    if (len > tile && Vector3.Dot(toCentre / len, ahead) < cosSector) continue;
                }
                patch.TileLoaded[t] = true;
                _tileVertices.Clear();
                _tileTriangles.Clear();
                make(_tileVertices, _tileTriangles);
                if (_tileTriangles.Count == 0) continue;
                var slot = TakeSlot(centre);
                slot.Patch = patch;
                slot.Tile = t;
                slot.Centre = new Vector2(x0 + tile * 0.5f, z0 + tile * 0.5f);
                slot.Collider.Transform.Position = patch.Corner;
                slot.Collider.SetMesh(CollectionsMarshal.AsSpan(_tileVertices), CollectionsMarshal.AsSpan(_tileTriangles));
                ColliderTriangles += _tileTriangles.Count / 3;
                ColliderTiles++;
            }
        }
    }

    /// <summary>
    /// A collider for a new tile near <paramref name="centre"/>: a free one, else the one whose tile is farthest
    /// beyond <see cref="RecycleDistance"/> (its tile is no longer loaded), else a new one.
    /// </summary>
    private TileSlot TakeSlot(Vector3 centre)
    {
        if (_slots.Count == 0)
        {
            _slots.Capacity = Math.Max(_slots.Capacity, ReservedTiles);
            for (int i = 0; i < ReservedTiles; i++) _slots.Add(MakeSlot());
        }
        var at = new Vector2(centre.X, centre.Z);
        TileSlot? far = null;
        float farthest = RecycleDistance * RecycleDistance;
        foreach (var slot in _slots)
        {
            if (slot.Patch == null) return slot;
            float d2 = Vector2.DistanceSquared(slot.Centre, at);
            if (d2 > farthest) { farthest = d2; far = slot; }
        }
        if (far == null)
        {
            far = MakeSlot();
            _slots.Add(far);
            return far;
        }
        far.Patch!.TileLoaded[far.Tile] = false;
        far.Patch = null;
        TilesRecycled++;
        return far;
    }

    /// <summary>
    /// Where tile colliders wait for their first tile: far below the sea floor, out of every ray's reach, each in a
    /// place of its own (the physics library's tree of boxes grows slowly round many boxes in one place).
    /// </summary>
    public static Vector3 ParkedTile(int i) => new(i % 32 * 150f, -50000f, i / 32 * 150f);

    private TileSlot MakeSlot()
    {
        var obj = new GameObject("Terrain Collider") { Tag = GroundTag, Layer = GameLayers.Terrain };
        obj.Transform.SetParent(Transform, false);
        obj.Transform.Position = ParkedTile(_slots.Count);
        // Its placeholder strip of a full tile's size makes the physics world ready for the tile now.
        var collider = obj.AddComponent<MeshCollider>();
        collider.Reserve(TileVertices, TileTriangles);
        return new TileSlot { Collider = collider };
    }

    /// <summary>Distance from a point to a chunk: horizontally to its nearest edge, with the point's height above the sea.</summary>
    private static float Distance(Patch p, Vector3 eye, float height)
    {
        float dx = MathF.Max(MathF.Max(p.Corner.X - eye.X, eye.X - p.Corner.X - p.Size), 0f);
        float dz = MathF.Max(MathF.Max(p.Corner.Z - eye.Z, eye.Z - p.Corner.Z - p.Size), 0f);
        return MathF.Sqrt(dx * dx + dz * dz + height * height);
    }
}
