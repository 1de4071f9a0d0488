using System.Numerics;
using System.Runtime.InteropServices;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Content.World;

/// <summary>
/// Towns of simple houses (with a few tall buildings in the bigger ones) beside some of the airports, the roads
/// that join them to their airport, and trees in clumps on the green slopes. Each chunk's trees are one mesh and
/// each town with its roads is one mesh, generated once per process; every building also gets a solid box on the
/// "Buildings" layer.
/// </summary>
public static class SceneryBuilder
{
    /// <summary>Distances up to which trees and towns are drawn.</summary>
    public const float TreeDistance = 2000f, TownDistance = 8000f;

    /// <summary>A town: beside which airport, how far out from its runway, how big.</summary>
    private readonly record struct TownPlan(string Airport, float Out, float Along, float Radius, int TallBuildings);

    private static readonly TownPlan[] Towns =
    [
        new("SKY", 900f, 250f, 420f, 3),
        new("MAR", 950f, 0f, 560f, 6),
        new("SPT", 900f, -150f, 520f, 5),
        new("EPT", 850f, 0f, 440f, 2),
        new("PNH", 800f, 100f, 380f, 0),
        new("CLF", 800f, 0f, 300f, 0),
        new("LHB", 750f, 0f, 320f, 0),
        new("NCP", 750f, 0f, 280f, 0),
        new("GUL", 560f, 300f, 180f, 0),
    ];

    /// <summary>One building's solid box: centre of its base, size, heading.</summary>
    public readonly record struct Footprint(Vector3 Ground, Vector3 Size, float Heading);

    public sealed class Town
    {
        public required string Name { get; init; }
        public required Vector3 Centre { get; init; }
        public required Mesh Mesh { get; init; }
        public required Footprint[] Buildings { get; init; }
    }

    private static Town[]? s_towns;
    private static readonly Dictionary<(int, int), Mesh?> s_trees = [];
    private static readonly object Gate = new();

    /// <summary>The towns of the archipelago, made on first use.</summary>
    public static IReadOnlyList<Town> AllTowns
    {
        get
        {
            if (s_towns != null) return s_towns;
            lock (Gate)
            {
                if (s_towns != null) return s_towns;
                var towns = new Town?[Towns.Length];
                Parallel.For(0, Towns.Length, k => towns[k] = BuildTown(Towns[k]));
                return s_towns = towns.Where(t => t != null).Select(t => t!).ToArray();
            }
        }
    }

    /// <summary>The trees of a chunk (null where none grow), made the first time they are asked for.</summary>
    public static Mesh? Trees(WorldTerrain.Chunk chunk)
    {
        var towns = AllTowns;
        lock (s_trees)
        {
            if (s_trees.TryGetValue((chunk.X, chunk.Z), out var known)) return known;
            var kit = new TreeKit();
            var made = FillTrees(chunk, kit) ? kit.Build($"trees {chunk.X},{chunk.Z}") : null;
            s_trees[(chunk.X, chunk.Z)] = made;
            return made;
        }
    }

    /// <summary>The towns; each is added to the scenery of the chunk it stands in, and its buildings get their solid boxes with that chunk's collision.</summary>
    public static void Build(TerrainDetail terrain)
    {
        var townMaterial = new Material(ShaderKind.Lit, "town") { Color = Color.White };
        foreach (var town in AllTowns)
        {
            var obj = new GameObject(town.Name) { Layer = GameLayers.Buildings };
            obj.Transform.Position = town.Centre;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = town.Mesh;
            r.SharedMaterial = townMaterial;
            var patch = terrain.Patches.FirstOrDefault(p => town.Centre.X >= p.Corner.X && town.Centre.X < p.Corner.X + p.Size && town.Centre.Z >= p.Corner.Z && town.Centre.Z < p.Corner.Z + p.Size);
            patch?.Scenery.Add((r, TownDistance));
            // The buildings' solid walls and roofs, one mesh for the town (one body in the physics world, not one
            // a house). Away from the plane they meet nothing (on a layer rays pass through, with no contacts);
            // they are made solid when the plane first comes near, which makes nothing in flight.
            var solid = AddSolids(obj, town);
            if (patch == null) continue;
            solid.GameObject.Layer = Layers.IgnoreRaycast;
            solid.ContactMask = 0;
            patch.Solids.Add(() =>
            {
                solid.GameObject.Layer = GameLayers.Buildings;
                solid.ContactMask = ~0;
            });
        }
    }

    /// <summary>The solid boxes of a town's buildings (walls and roof, facing out) as one mesh on a child of its object.</summary>
    private static MeshCollider AddSolids(GameObject townObject, Town town)
    {
        var v = new List<Vector3>(town.Buildings.Length * 20);
        var t = new List<int>(town.Buildings.Length * 30);
        foreach (var b in town.Buildings)
        {
            var turn = Skylark.Engine.Mathematics.Frame.Euler(0f, b.Heading, 0f);
            Vector3 Corner(float x, float y, float z) => b.Ground - town.Centre + Vector3.Transform(new Vector3(x * b.Size.X * 0.5f, y * b.Size.Y, z * b.Size.Z * 0.5f), turn);
            var up = Vector3.Transform(Vector3.UnitY, turn);
            Face(Corner(-1, 1, -1), Corner(1, 1, -1), Corner(1, 1, 1), Corner(-1, 1, 1), up);
            Face(Corner(-1, 0, -1), Corner(1, 0, -1), Corner(1, 1, -1), Corner(-1, 1, -1), Vector3.Transform(-Vector3.UnitZ, turn));
            Face(Corner(-1, 0, 1), Corner(1, 0, 1), Corner(1, 1, 1), Corner(-1, 1, 1), Vector3.Transform(Vector3.UnitZ, turn));
            Face(Corner(-1, 0, -1), Corner(-1, 0, 1), Corner(-1, 1, 1), Corner(-1, 1, -1), Vector3.Transform(-Vector3.UnitX, turn));
            Face(Corner(1, 0, -1), Corner(1, 0, 1), Corner(1, 1, 1), Corner(1, 1, -1), Vector3.Transform(Vector3.UnitX, turn));
        }

        // Two triangles of a quad, wound so that (b − a) × (c − a) points out.
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
        {
            int i = v.Count;
            v.Add(a); v.Add(b); v.Add(c); v.Add(d);
            bool turned = Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f;
            if (turned) t.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
            else t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }

        var obj = new GameObject("Buildings") { Layer = GameLayers.Buildings };
        obj.Transform.SetParent(townObject.Transform, false);
        obj.Transform.Position = town.Centre;
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.SetMesh(CollectionsMarshal.AsSpan(v), CollectionsMarshal.AsSpan(t));
        return mesh;
    }

    // ---------- towns ----------

    private static readonly Color[] Walls = [Color.FromHex("EDE6D6"), Color.FromHex("F2D9B3"), Color.FromHex("DCE3E8"), Color.FromHex("E8C9A8"), Color.FromHex("F5F1E8"), Color.FromHex("C9D6C0")];
    private static readonly Color[] Roofs = [Color.FromHex("A4493A"), Color.FromHex("8C3B2F"), Color.FromHex("5A5F66"), Color.FromHex("B5653E"), Color.FromHex("6B4C3B")];
    private static readonly Color Road = Color.FromHex("55585C");
    private static readonly Color Glass = Color.FromHex("48657D");

    private static Town? BuildTown(TownPlan plan)
    {
        var a = AirportList.All.FirstOrDefault(x => x.Code == plan.Airport);
        if (a == null) return null;
        float side = WorldMap.ApronSide(a);
        var right = WorldMap.Right(a) * side;
        var centre = a.Centre + right * (a.Width * 0.5f + plan.Out) + a.Along * plan.Along;
        centre.Y = WorldTerrain.GroundHeight(centre.X, centre.Z);
        if (centre.Y < 1.5f) return null;
        var kit = new MeshKit();
        var buildings = new List<Footprint>();
        var rng = new Hash(plan.Airport.Aggregate(0x5EEDu, (h, ch) => h * 31u + ch));
        var along = a.Along;
        float lot = 42f;
        int n = (int)(plan.Radius / lot);
        int tall = plan.TallBuildings;
        for (int j = -n; j <= n; j++)
            for (int i = -n; i <= n; i++)
            {
                // Streets every third lot in both directions stay free.
                if (i % 3 == 0 || j % 3 == 0) continue;
                float u = i * lot, v = j * lot;
                if (u * u + v * v > plan.Radius * plan.Radius * (0.7f + 0.3f * rng.Next())) continue;
                var p = centre + right * (u + (rng.Next() - 0.5f) * 8f) + along * (v + (rng.Next() - 0.5f) * 8f);
                if (!BuildableAt(p.X, p.Z, 120f)) continue;
                float ground = MinGround(p.X, p.Z, 9f);
                float heading = a.Heading + (rng.Next() < 0.5f ? 0f : 90f);
                bool isTall = tall > 0 && u * u + v * v < plan.Radius * plan.Radius * 0.12f;
                Vector3 size = isTall
                    ? new Vector3(16f + 6f * rng.Next(), 22f + 24f * rng.Next(), 16f + 6f * rng.Next())
                    : new Vector3(9f + 5f * rng.Next(), 4.5f + 2.5f * rng.Next(), 7f + 3f * rng.Next());
                if (isTall) tall--;
                var basePoint = new Vector3(p.X, ground, p.Z) - centre;
                var place = Matrix4x4.CreateRotationY(heading * MathF.PI / 180f) * Matrix4x4.CreateTranslation(basePoint);
                if (isTall) TallBuilding(kit, size, place, rng);
                else House(kit, size, place, Walls[(int)(rng.Next() * Walls.Length) % Walls.Length], Roofs[(int)(rng.Next() * Roofs.Length) % Roofs.Length]);
                buildings.Add(new Footprint(new Vector3(p.X, ground, p.Z), size + new Vector3(0f, isTall ? 0f : size.X * 0.3f, 0f), heading));
            }
        if (buildings.Count == 0) return null;
        // The main street through the town and the road out to the airport's buildings.
        RoadStrip(kit, centre, centre - along * plan.Radius, centre + along * plan.Radius, 8f);
        RoadStrip(kit, centre, centre - right * (plan.Radius * 0.9f), centre + right * (plan.Radius * 0.9f), 8f);
        var apron = a.Centre + right * (a.Width * 0.5f + AirportBuilder.TaxiwayOffset + AirportBuilder.ApronDepth + 60f);
        RoadStrip(kit, centre, apron, centre - right * (plan.Radius * 0.9f), 8f);
        return new Town { Name = "Town " + plan.Airport, Centre = centre, Mesh = kit.Build("town " + plan.Airport), Buildings = buildings.ToArray() };
    }

    /// <summary>Land fit to build on: dry, not steep, off the airports and clear of their approach paths.</summary>
    private static bool BuildableAt(float x, float z, float approachMargin)
    {
        float h = WorldTerrain.GroundHeight(x, z);
        if (h < 2.5f) return false;
        if (WorldMap.AirportWeight(x, z) > 0f) return false;
        if (WorldMap.InApproach(x, z, approachMargin)) return false;
        float slope = MathF.Abs(WorldTerrain.GroundHeight(x + 15f, z) - WorldTerrain.GroundHeight(x - 15f, z))
            + MathF.Abs(WorldTerrain.GroundHeight(x, z + 15f) - WorldTerrain.GroundHeight(x, z - 15f));
        return slope < 12f;
    }

    /// <summary>The lowest ground under a square of half-size <paramref name="r"/>, so buildings sit into slopes rather than float.</summary>
    private static float MinGround(float x, float z, float r) =>
        MathF.Min(MathF.Min(WorldTerrain.GroundHeight(x - r, z - r), WorldTerrain.GroundHeight(x + r, z - r)),
            MathF.Min(WorldTerrain.GroundHeight(x - r, z + r), WorldTerrain.GroundHeight(x + r, z + r)));

    private static void House(MeshKit kit, Vector3 size, Matrix4x4 place, Color wall, Color roof)
    {
        var h = size * 0.5f;
        // Walls reach a little below the ground so that a slope never shows under them.
        Box(kit, new Vector3(0f, size.Y * 0.5f - 1f, 0f), new Vector3(size.X, size.Y + 2f, size.Z), place, wall);
        float ridge = size.Y + size.X * 0.3f;
        Span<Vector3> k =
        [
            new(-h.X - 0.4f, size.Y, -h.Z - 0.4f), new(h.X + 0.4f, size.Y, -h.Z - 0.4f), new(h.X + 0.4f, size.Y, h.Z + 0.4f), new(-h.X - 0.4f, size.Y, h.Z + 0.4f),
            new(-0.05f, ridge, -h.Z - 0.4f), new(0.05f, ridge, -h.Z - 0.4f), new(0.05f, ridge, h.Z + 0.4f), new(-0.05f, ridge, h.Z + 0.4f),
        ];
        for (int i = 0; i < k.Length; i++) k[i] = Vector3.Transform(k[i], place);
        kit.Block(k, roof);
    }

    private static void TallBuilding(MeshKit kit, Vector3 size, Matrix4x4 place, Hash rng)
    {
        var wall = Color.Lerp(Color.FromHex("D5D2CB"), Color.FromHex("B9C2C9"), rng.Next());
        Box(kit, new Vector3(0f, size.Y * 0.5f - 1f, 0f), new Vector3(size.X, size.Y + 2f, size.Z), place, wall);
        // Bands of windows, a little proud of the walls.
        for (float y = 4f; y < size.Y - 2f; y += 3.6f)
            Box(kit, new Vector3(0f, y, 0f), new Vector3(size.X + 0.2f, 1.4f, size.Z + 0.2f), place, Glass);
        Box(kit, new Vector3(0f, size.Y + 0.4f, 0f), new Vector3(size.X * 0.4f, 0.8f, size.Z * 0.4f), place, Color.FromHex("8F959B"));
    }

    private static void Box(MeshKit kit, Vector3 centre, Vector3 size, Matrix4x4 place, Color colour)
    {
        var h = size * 0.5f;
        Span<Vector3> k =
        [
            centre + new Vector3(-h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, -h.Z), centre + new Vector3(h.X, -h.Y, h.Z), centre + new Vector3(-h.X, -h.Y, h.Z),
            centre + new Vector3(-h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, -h.Z), centre + new Vector3(h.X, h.Y, h.Z), centre + new Vector3(-h.X, h.Y, h.Z),
        ];
        for (int i = 0; i < k.Length; i++) k[i] = Vector3.Transform(k[i], place);
        // Only the top and the four sides: nobody sees the underside of a building.
        kit.Quad(k[4], k[7], k[6], k[5], colour);
        kit.Quad(k[0], k[4], k[5], k[1], colour);
        kit.Quad(k[3], k[2], k[6], k[7], colour);
        kit.Quad(k[1], k[5], k[6], k[2], colour);
        kit.Quad(k[0], k[3], k[7], k[4], colour);
    }

    /// <summary>A road from <paramref name="from"/> to <paramref name="to"/> lying on the ground, in pieces of 20 m; dropped where it would cross water.</summary>
    private static void RoadStrip(MeshKit kit, Vector3 origin, Vector3 from, Vector3 to, float width)
    {
        var d = to - from;
        d.Y = 0f;
        float length = d.Length();
        if (length < 1f) return;
        var dir = d / length;
        var across = new Vector3(dir.Z, 0f, -dir.X) * (width * 0.5f);
        int pieces = Math.Max(1, (int)(length / 20f));
        for (int i = 0; i < pieces; i++)
        {
            var a = from + dir * (length * i / pieces);
            var b = from + dir * (length * (i + 1) / pieces);
            Vector3 Lift(Vector3 p) => new(p.X, WorldTerrain.GroundHeight(p.X, p.Z) + 0.35f, p.Z);
            var a0 = Lift(a - across); var a1 = Lift(a + across); var b0 = Lift(b - across); var b1 = Lift(b + across);
            if (a0.Y < 1f || a1.Y < 1f || b0.Y < 1f || b1.Y < 1f) continue;
            // Facing up: (b0 − a0) × (a1 − a0) points up for a road running along dir with across to its right.
            kit.Quad(a0 - origin, b0 - origin, b1 - origin, a1 - origin, Road);
        }
    }

    // ---------- trees ----------

    private static readonly Color[] Leaves = [Color.FromHex("4F8236"), Color.FromHex("5E9140"), Color.FromHex("477A32"), Color.FromHex("6E9B45")];
    private static readonly Color Pine = Color.FromHex("3B6E3E");
    private static readonly Color Trunk = Color.FromHex("6B4E34");

    /// <summary>
    /// The ground under the title's camera, kept free of trees: seen from that close, at the corner of the frame,
    /// a tree's few faces read as a stray green shape rather than as a tree.
    /// </summary>
    public static readonly Vector2 MenuForeground = new(GameScene.MenuCameraPosition.X, GameScene.MenuCameraPosition.Z);
    public const float MenuForegroundRadius = 600f;

    /// <summary>Vertices a chunk's trees have at most (the most wooded chunk of the archipelago has a little under).</summary>
    public const int TreeVertices = 16384;

    private static readonly object KitGate = new();
    private static TreeKit? s_kit;

    /// <summary>
    /// Makes the trees of a chunk in <paramref name="into"/> (no vertices where none grow), in its own arrays when
    /// they hold enough; with the trees gathered in one kit kept for every chunk, so that nothing is made.
    /// </summary>
    public static void TreesInto(WorldTerrain.Chunk chunk, Mesh into)
    {
        lock (KitGate)
        {
            var kit = s_kit ??= new TreeKit(TreeVertices);
            if (FillTrees(chunk, kit)) kit.CopyTo(into, TreeVertices);
            else into.MarkChanged(0, 0);
        }
    }

    /// <summary>
    /// Gathers the trees of a chunk into <paramref name="kit"/> (emptied first; its lists are kept, so a kit used
    /// for one chunk after another makes nothing once it has grown); false where none grow.
    /// </summary>
    public static bool FillTrees(WorldTerrain.Chunk chunk, TreeKit kit)
    {
        var towns = AllTowns;
        kit.Clear();
        var rng = kit.Rng;
        rng.Seed((uint)(chunk.X * 7919 + chunk.Z * 104729));
        const float spacing = 85f;
        int n = (int)(WorldTerrain.ChunkSize / spacing);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float lx = (i + rng.Next()) * spacing, lz = (j + rng.Next()) * spacing;
                float x = chunk.Corner.X + lx, z = chunk.Corner.Z + lz;
                float forest = WorldMap.Noise.Fbm(x / 1100f, z / 1100f, 2, 51);
                if (forest < 0.05f + 0.25f * rng.Next()) continue;
                float h = chunk.GroundHeight(lx, lz);
                if (h < 5f || h > 620f) continue;
                float slope = MathF.Abs(chunk.GroundHeight(lx + 20f, lz) - chunk.GroundHeight(lx - 20f, lz))
                    + MathF.Abs(chunk.GroundHeight(lx, lz + 20f) - chunk.GroundHeight(lx, lz - 20f));
                if (slope > 26f) continue;
                if (WorldMap.AirportWeight(x, z) > 0.35f || WorldMap.InApproach(x, z, 60f)) continue;
                if (NearTown(towns, x, z)) continue;
                if (Vector2.DistanceSquared(MenuForeground, new(x, z)) < MenuForegroundRadius * MenuForegroundRadius) continue;
                if (kit.Count > Mesh.MaxVertices - 200) break;
                int clump = 1 + (int)(rng.Next() * 2.2f);
                for (int c = 0; c < clump; c++)
                {
                    float tx = lx + (rng.Next() - 0.5f) * 30f, tz = lz + (rng.Next() - 0.5f) * 30f;
                    float size = 0.75f + 0.6f * rng.Next();
                    var at = new Vector3(tx, chunk.GroundHeight(tx, tz) - 0.5f, tz);
                    if (h > 160f || rng.Next() < 0.3f) PineTree(kit, at, size, rng.Next());
                    else RoundTree(kit, at, size, Leaves[(int)(rng.Next() * Leaves.Length) % Leaves.Length], rng.Next());
                }
            }
        return kit.Count > 0;
    }

    private static bool NearTown(IReadOnlyList<Town> towns, float x, float z)
    {
        for (int i = 0; i < towns.Count; i++)
            if (Vector2.DistanceSquared(new(towns[i].Centre.X, towns[i].Centre.Z), new(x, z)) < 560f * 560f) return true;
        return false;
    }

    /// <summary>A pine: one tall five-sided cone (five triangles).</summary>
    private static void PineTree(TreeKit kit, Vector3 at, float size, float turn) =>
        Cone(kit, at, 3.6f * size, 13f * size, turn, Pine);

    /// <summary>A round tree: a four-sided double cone of leaves whose foot touches the ground (eight triangles).</summary>
    private static void RoundTree(TreeKit kit, Vector3 at, float size, Color leaves, float turn)
    {
        var mid = at + new Vector3(0f, 4f * size, 0f);
        Cone(kit, mid, 4.5f * size, 5f * size, turn, leaves, sides: 4);
        Cone(kit, mid, 4.5f * size, -4f * size, turn, Color.Lerp(leaves, Color.Black, 0.2f), sides: 4);
    }

    /// <summary>A cone without a base: <paramref name="sides"/> triangles from the rim at <paramref name="rim"/> to a tip <paramref name="height"/> above it (below, when negative).</summary>
    private static void Cone(TreeKit kit, Vector3 rim, float radius, float height, float turn, Color colour, int sides = 5)
    {
        var tip = rim + new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = turn * 6.283f + s * 6.283f / sides, a1 = a0 + 6.283f / sides;
            var p0 = rim + new Vector3(MathF.Sin(a0) * radius, 0f, MathF.Cos(a0) * radius);
            var p1 = rim + new Vector3(MathF.Sin(a1) * radius, 0f, MathF.Cos(a1) * radius);
            // Facing out of the cone; a downward cone winds the other way round.
            if (height > 0f) kit.Triangle(p1, tip, p0, colour);
            else kit.Triangle(p0, tip, p1, colour);
        }
    }

    /// <summary>Flat-shaded triangles gathered into one mesh: the trees of a chunk.</summary>
    public sealed class TreeKit(int room = 0)
    {
        private readonly List<Vector3> _v = new(room), _n = new(room);
        private readonly List<Color> _c = new(room);
        internal readonly Hash Rng = new(0);

        public int Count => _v.Count;

        public void Clear()
        {
            _v.Clear();
            _n.Clear();
            _c.Clear();
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color colour)
        {
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
            _v.Add(a); _v.Add(b); _v.Add(c);
            _n.Add(n); _n.Add(n); _n.Add(n);
            _c.Add(colour); _c.Add(colour); _c.Add(colour);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), Triangles = Enumerable.Range(0, _v.Count).ToArray() };
            m.MarkChanged();
            return m;
        }

        /// <summary>
        /// Puts the trees into <paramref name="into"/>'s arrays, which are made anew only when they hold fewer than
        /// <paramref name="room"/> vertices or fewer than the trees need (a mesh kept for one chunk's trees after another).
        /// </summary>
        public void CopyTo(Mesh into, int room)
        {
            int count = _v.Count, size = Math.Max(count, room);
            if (into.Vertices.Length < count) into.Vertices = new Vector3[size];
            if (into.Normals == null || into.Normals.Length < count) into.Normals = new Vector3[size];
            if (into.Colors == null || into.Colors.Length < count) into.Colors = new Color[size];
            if (into.Triangles.Length < count)
            {
                into.Triangles = new int[size];
                for (int i = 0; i < size; i++) into.Triangles[i] = i;
            }
            _v.CopyTo(into.Vertices);
            _n.CopyTo(into.Normals);
            _c.CopyTo(into.Colors);
            into.MarkChanged(count, count);
        }
    }

    /// <summary>A small deterministic number source, so that the scenery is the same on every run whatever the game's seed.</summary>
    internal sealed class Hash(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>Starts the numbers again from another seed.</summary>
        public void Seed(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

        /// <summary>The next number in [0, 1).</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / 16777216f;
        }
    }
}
