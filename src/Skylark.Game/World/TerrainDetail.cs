using System.Numerics;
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
    /// <summary>One chunk of land in the scene.</summary>
    public sealed class Patch
    {
        public required MeshRenderer Ground { get; init; }
        /// <summary>Its meshes, finest first; the finest may wait for <see cref="Refine"/>.</summary>
        public required Mesh?[] Levels { get; init; }
        /// <summary>Makes the finest mesh and the trees that stand on it (null: no trees), the first time the chunk comes near.</summary>
        public Func<(Mesh Finest, Mesh? Trees)>? Refine { get; init; }
        /// <summary>World position of the south-west corner (sea level) and the side length.</summary>
        public required Vector3 Corner { get; init; }
        public required float Size { get; init; }
        /// <summary>Trees, houses and roads, each drawn only up to its distance.</summary>
        public List<(MeshRenderer Renderer, float Distance)> Scenery { get; } = [];
        /// <summary>Collision tiles, row by row from the south-west: null where there is no land.</summary>
        public Func<(Vector3[] Vertices, int[] Triangles)>?[] Tiles { get; init; } = [];
        public bool[] TileLoaded { get; init; } = [];
        /// <summary>Solid objects (buildings) made with the chunk's first collision tiles.</summary>
        public List<Action> Solids { get; } = [];
        public int Level { get; internal set; } = -1;
        internal Task<(Mesh Finest, Mesh? Trees)>? Refining;
        internal bool RefineFailed;
    }

    public const string GroundTag = "Ground";

    public readonly List<Patch> Patches = [];
    /// <summary>The camera whose distance picks the detail; the main camera when not set.</summary>
    public Camera? ViewCamera;
    /// <summary>Distance up to which each level of detail shows (the last level shows beyond).</summary>
    public float[] LevelDistances = [3200f, 7000f, 12500f];
    /// <summary>Collision tiles are made this far round the plane: farther than its terrain-warning ray reaches.</summary>
    public float ColliderRadius = 2300f;

    /// <summary>The trees' material and how far they show.</summary>
    public Material? TreeMaterial;
    public float TreeDistance = 3600f;
    /// <summary>
    /// Whether a chunk's finest level is made off the main thread (the coarser level shows meanwhile), so that
    /// flying into new country never stalls a frame; tests that look at the finest level make it at once.
    /// </summary>
    public bool RefineInBackground = true;

    /// <summary>Collision triangles made so far (tiles stay once made).</summary>
    public int ColliderTriangles { get; private set; }
    public int ColliderTiles { get; private set; }

    private Vector3 _lastColliderCentre = new(float.NaN);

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
        if (plane != null) LoadCollidersAround(plane.Transform.Position, ColliderRadius);
    }

    /// <summary>Picks every chunk's level of detail and scenery for an eye at <paramref name="eye"/>.</summary>
    public void ShowDetailFor(Vector3 eye)
    {
        for (int p = 0; p < Patches.Count; p++)
        {
            var patch = Patches[p];
            float d = Distance(patch, eye, eye.Y);
            int level = 0;
            while (level < LevelDistances.Length && d > LevelDistances[level]) level++;
            level = Math.Min(level, patch.Levels.Length - 1);
            if (patch.Levels[level] == null && !Refined(patch)) level++;
            if (level != patch.Level)
            {
                patch.Level = level;
                patch.Ground.Mesh = patch.Levels[level];
            }
            foreach (var (r, limit) in patch.Scenery)
            {
                bool near = d < limit;
                if (r.Enabled != near) r.Enabled = near;
            }
        }
    }

    /// <summary>Whether a chunk's finest level is ready, starting its making when it is not.</summary>
    private bool Refined(Patch patch)
    {
        if (patch.Refine == null || patch.RefineFailed) return false;
        if (!RefineInBackground) return Apply(patch, patch.Refine());
        patch.Refining ??= Task.Run(patch.Refine);
        if (!patch.Refining.IsCompleted) return false;
        if (patch.Refining.IsFaulted)
        {
            // The coarser level stays: the flight goes on over slightly rougher ground.
            Log.Error("Could not make the ground's finest level: " + patch.Refining.Exception?.GetBaseException().Message, this);
            patch.RefineFailed = true;
            return false;
        }
        return Apply(patch, patch.Refining.Result);
    }

    private bool Apply(Patch patch, (Mesh Finest, Mesh? Trees) made)
    {
        patch.Levels[0] = made.Finest;
        patch.Refining = null;
        if (made.Trees != null)
        {
            var obj = new GameObject("Trees");
            obj.Transform.SetParent(patch.Ground.Transform, false);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = made.Trees;
            r.SharedMaterial = TreeMaterial;
            patch.Scenery.Add((r, TreeDistance));
        }
        return true;
    }

    /// <summary>Makes the collision tiles within <paramref name="radius"/> of <paramref name="centre"/> (horizontally) that are not made yet.</summary>
    public void LoadCollidersAround(Vector3 centre, float radius)
    {
        if (Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(_lastColliderCentre.X, _lastColliderCentre.Z)) < 100f) return;
        _lastColliderCentre = centre;
        float reach = radius + 100f;
        foreach (var patch in Patches)
        {
            if (Distance(patch, centre, 0f) > reach) continue;
            if (patch.Solids.Count > 0)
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
                if (dx * dx + dz * dz > reach * reach) continue;
                patch.TileLoaded[t] = true;
                var (v, tris) = make();
                if (tris.Length == 0) continue;
                var obj = new GameObject("Terrain Collider") { Tag = GroundTag, Layer = GameLayers.Terrain };
                obj.Transform.SetParent(Transform, false);
                obj.Transform.Position = patch.Corner;
                obj.AddComponent<MeshCollider>().SetMesh(v, tris);
                ColliderTriangles += tris.Length / 3;
                ColliderTiles++;
            }
        }
    }

    /// <summary>Distance from a point to a chunk: horizontally to its nearest edge, with the point's height above the sea.</summary>
    private static float Distance(Patch p, Vector3 eye, float height)
    {
        float dx = MathF.Max(MathF.Max(p.Corner.X - eye.X, eye.X - p.Corner.X - p.Size), 0f);
        float dz = MathF.Max(MathF.Max(p.Corner.Z - eye.Z, eye.Z - p.Corner.Z - p.Size), 0f);
        return MathF.Sqrt(dx * dx + dz * dz + height * height);
    }
}
