using System.Numerics;
using Skylark.Engine.Rendering;
using Skylark.Game.World;

namespace Skylark.Game.Content.World;

/// <summary>
/// The archipelago's land cut into square chunks on a 50 m lattice of <see cref="WorldMap.HeightAt"/>, each drawn
/// at four levels of detail (50, 100, 200 and 400 m between points) with skirts that hide the cracks where two
/// levels meet. Only chunks with land get meshes; the sea is one water surface. Generated once per process and
/// shared read-only by every scene built after (the meshes are never changed once made).
/// </summary>
public static class WorldTerrain
{
    public const float ChunkSize = 2000f;
    public const float Step = 50f;
    public const int Cells = 40;
    /// <summary>The lattice's south-west corner; chunks cover the play area and a little more.</summary>
    public const float Origin = -36000f;
    public const int ChunksPerSide = 36;
    public const int LevelCount = 4;
    /// <summary>Collision tiles are this many cells of the fine lattice a side (four by four to a chunk).</summary>
    public const int TileCells = 10;
    /// <summary>A quad whose corners all lie deeper than this under the sea is left out: the water hides it.</summary>
    public const float HiddenDepth = -3f;

    /// <summary>Heights on a square lattice of <see cref="Cells"/> cells a side, with one point more on every side for the slopes at the edges.</summary>
    public sealed class Lattice
    {
        public int Cells { get; }
        public float Step { get; }
        private readonly float[] _h;

        public Lattice(Vector3 corner, int cells, float step)
        {
            Cells = cells;
            Step = step;
            int row = cells + 3;
            _h = new float[row * row];
            for (int j = 0; j < row; j++)
                for (int i = 0; i < row; i++)
                    _h[j * row + i] = WorldMap.HeightAt(corner.X + (i - 1) * step, corner.Z + (j - 1) * step);
        }

        /// <summary>The height at lattice point (i, j), −1 to Cells + 1.</summary>
        public float this[int i, int j] => _h[(j + 1) * (Cells + 3) + i + 1];

        public bool AnyShown()
        {
            for (int j = 0; j <= Cells; j++)
                for (int i = 0; i <= Cells; i++)
                    if (this[i, j] > HiddenDepth) return true;
            return false;
        }

        /// <summary>Whether the quad at (i, j), <paramref name="s"/> points a side, shows above the sea floor the water hides.</summary>
        public bool Shown(int i, int j, int s) =>
            this[i, j] > HiddenDepth || this[i + s, j] > HiddenDepth || this[i, j + s] > HiddenDepth || this[i + s, j + s] > HiddenDepth;

        /// <summary>The height at a point given from the lattice's corner, on the same triangles as the mesh drawn from it.</summary>
        public float HeightAt(float localX, float localZ)
        {
            float gx = Math.Clamp(localX / Step, 0f, Cells - 0.0001f), gz = Math.Clamp(localZ / Step, 0f, Cells - 0.0001f);
            int i = (int)gx, j = (int)gz;
            float tx = gx - i, tz = gz - j;
            float ha = this[i, j], hb = this[i + 1, j], hc = this[i, j + 1];
            if (tx + tz <= 1f) return ha + tx * (hb - ha) + tz * (hc - ha);
            float hd = this[i + 1, j + 1];
            return hd + (1f - tx) * (hc - hd) + (1f - tz) * (hb - hd);
        }
    }

    /// <summary>
    /// One chunk: a coarse lattice (100 m) for its three far levels and the fine lattice (50 m) of its finest
    /// level and its collision, both made with the world. The finest mesh is made when something comes near,
    /// into a mesh the caller keeps and hands from chunk to chunk (<see cref="FinestMesh"/>).
    /// </summary>
    public sealed class Chunk
    {
        public required int X { get; init; }
        public required int Z { get; init; }
        /// <summary>World position of the chunk's south-west corner at sea level.</summary>
        public required Vector3 Corner { get; init; }
        public required Lattice Coarse { get; init; }
        /// <summary>Meshes by level, finest first; the finest is not kept here (see <see cref="FinestMesh"/>): null.</summary>
        public Mesh?[] Levels { get; } = new Mesh?[LevelCount];
        /// <summary>The fine lattice (50 m) of the finest level and the collision.</summary>
        public required Lattice Fine { get; init; }

        public Vector3 Centre => Corner + new Vector3(ChunkSize * 0.5f, 0f, ChunkSize * 0.5f);

        /// <summary>The fine lattice.</summary>
        public Lattice Finest() => Fine;

        /// <summary>The drawn (and collided) ground's height at a point given from the chunk's corner.</summary>
        public float GroundHeight(float localX, float localZ) => Finest().HeightAt(localX, localZ);
    }

    private static IReadOnlyList<Chunk>? s_chunks;
    private static Chunk?[]? s_grid;
    private static readonly object Gate = new();

    /// <summary>Every chunk with land, generated on first use (their finest level waits until it is needed).</summary>
    public static IReadOnlyList<Chunk> Chunks
    {
        get
        {
            if (s_chunks != null) return s_chunks;
            lock (Gate)
            {
                if (s_chunks != null) return s_chunks;
                var chunks = Generate();
                var grid = new Chunk?[ChunksPerSide * ChunksPerSide];
                foreach (var c in chunks) grid[c.Z * ChunksPerSide + c.X] = c;
                s_grid = grid;
                return s_chunks = chunks;
            }
        }
    }

    /// <summary>The chunk that holds a world point, or null over open sea.</summary>
    public static Chunk? ChunkAt(float x, float z)
    {
        _ = Chunks;
        int cx = (int)MathF.Floor((x - Origin) / ChunkSize), cz = (int)MathF.Floor((z - Origin) / ChunkSize);
        return (uint)cx < ChunksPerSide && (uint)cz < ChunksPerSide ? s_grid![cz * ChunksPerSide + cx] : null;
    }

    private static IReadOnlyList<Chunk> Generate()
    {
        var candidates = new List<(int X, int Z)>();
        for (int cz = 0; cz < ChunksPerSide; cz++)
            for (int cx = 0; cx < ChunksPerSide; cx++)
            {
                float x0 = Origin + cx * ChunkSize, z0 = Origin + cz * ChunkSize;
                if (WorldMap.MayHaveLand(x0, z0, x0 + ChunkSize, z0 + ChunkSize)) candidates.Add((cx, cz));
            }
        var built = new Chunk?[candidates.Count];
        Parallel.For(0, candidates.Count, k => built[k] = BuildChunk(candidates[k].X, candidates[k].Z));
        return built.Where(c => c != null).Select(c => c!).ToArray();
    }

    private static Chunk? BuildChunk(int cx, int cz)
    {
        var corner = new Vector3(Origin + cx * ChunkSize, 0f, Origin + cz * ChunkSize);
        var coarse = new Lattice(corner, Cells / 2, Step * 2f);
        if (!coarse.AnyShown()) return null;
        var chunk = new Chunk { X = cx, Z = cz, Corner = corner, Coarse = coarse, Fine = new Lattice(corner, Cells, Step) };
        for (int level = 1; level < LevelCount; level++)
        {
            var mesh = new Mesh($"terrain {chunk.X},{chunk.Z} level {level}");
            FillMesh(chunk, coarse, 1 << (level - 1), level, mesh);
            // Kept for good: trimmed to what it uses.
            int vc = mesh.VertexCount, ic = mesh.IndexCount;
            mesh.Vertices = mesh.Vertices[..vc];
            mesh.Normals = mesh.Normals![..vc];
            mesh.Colors = mesh.Colors![..vc];
            mesh.Triangles = mesh.Triangles[..ic];
            mesh.MarkChanged();
            chunk.Levels[level] = mesh;
        }
        return chunk;
    }

    /// <summary>Vertices and indices a finest mesh has at most: the lattice's points and quads, and a skirt along each edge.</summary>
    public const int FinestVertices = (Cells + 1) * (Cells + 1) + 8 * Cells, FinestIndices = (Cells * Cells * 2 + 8 * Cells) * 3;

    /// <summary>
    /// Makes a chunk's finest mesh in <paramref name="into"/>, in its arrays when they are big enough (a mesh kept
    /// for the finest level of one chunk after another is filled again without making anything).
    /// </summary>
    public static void FinestMesh(Chunk chunk, Mesh into) => FillMesh(chunk, chunk.Fine, 1, 0, into);

    /// <summary>
    /// Fills <paramref name="m"/> with the mesh of lattice <paramref name="g"/> taking every <paramref name="s"/>-th point,
    /// in its own arrays when they hold enough (else in new ones of the most such a mesh can need).
    /// </summary>
    private static void FillMesh(Chunk c, Lattice g, int s, int level, Mesh m)
    {
        int n = g.Cells / s, row = n + 1;
        int maxVertices = row * row + 8 * n, maxIndices = (n * n * 2 + 8 * n) * 3;
        if (m.Vertices.Length < maxVertices) m.Vertices = new Vector3[maxVertices];
        if (m.Normals == null || m.Normals.Length < maxVertices) m.Normals = new Vector3[maxVertices];
        if (m.Colors == null || m.Colors.Length < maxVertices) m.Colors = new Color[maxVertices];
        if (m.Triangles.Length < maxIndices) m.Triangles = new int[maxIndices];
        var w = new MeshFill(m.Vertices, m.Normals, m.Colors, m.Triangles);
        float step = g.Step;
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                int gi = i * s, gj = j * s;
                float h = g[gi, gj];
                // Slopes from the neighbours at this level's spacing (one point beyond the chunk at its edge).
                int l = Math.Max(gi - s, -1), r = Math.Min(gi + s, g.Cells + 1), d = Math.Max(gj - s, -1), u = Math.Min(gj + s, g.Cells + 1);
                float dx = (g[r, gj] - g[l, gj]) / ((r - l) * step), dz = (g[gi, u] - g[gi, d]) / ((u - d) * step);
                var normal = Vector3.Normalize(new Vector3(-dx, 1f, -dz));
                w.Vertex(new Vector3(gi * step, h, gj * step), normal, GroundColour(c.Corner.X + gi * step, h, c.Corner.Z + gj * step, normal.Y));
            }
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                if (!g.Shown(i * s, j * s, s)) continue;
                int a = j * row + i, b = a + 1, cc = a + row, dd = cc + 1;
                // (cc − a) × (b − a) points up, so rays from above meet the ground.
                w.Triangle(a, cc, b);
                w.Triangle(b, cc, dd);
            }
        // Skirts hang from the edges so that a coarser neighbour never shows a gap.
        float depth = 6f + 10f * (1 << level);
        for (int k = 0; k < n; k++)
        {
            Skirt(ref w, g, k * row, (k + 1) * row, depth, 0, k * s, 0, s, -1);           // west
            Skirt(ref w, g, k * row + n, (k + 1) * row + n, depth, n * s, k * s, 0, s, 1); // east
            Skirt(ref w, g, k, k + 1, depth, k * s, 0, s, 0, 1);                          // south
            Skirt(ref w, g, n * row + k, n * row + k + 1, depth, k * s, n * s, s, 0, -1); // north
        }
        m.MarkChanged(w.VertexCount, w.IndexCount);
    }

    /// <summary>Writes vertices and triangles into a mesh's arrays, counting as it goes.</summary>
    private ref struct MeshFill(Vector3[] v, Vector3[] n, Color[] c, int[] t)
    {
        public readonly Vector3[] V = v, N = n;
        public readonly Color[] C = c;
        private readonly int[] _t = t;
        public int VertexCount, IndexCount;

        public void Vertex(Vector3 p, Vector3 normal, Color colour)
        {
            V[VertexCount] = p;
            N[VertexCount] = normal;
            C[VertexCount] = colour;
            VertexCount++;
        }

        public void Triangle(int a, int b, int c)
        {
            _t[IndexCount] = a;
            _t[IndexCount + 1] = b;
            _t[IndexCount + 2] = c;
            IndexCount += 3;
        }
    }

    /// <summary>
    /// A strip hanging below the edge from vertex <paramref name="a"/> to <paramref name="b"/>, facing out of the chunk.
    /// The edge cell is the one at lattice (<paramref name="gi"/>, <paramref name="gj"/>); <paramref name="di"/>, <paramref name="dj"/>
    /// step along the edge; <paramref name="sign"/> is +1 on the east and south edges' winding, −1 on the others.
    /// </summary>
    private static void Skirt(ref MeshFill w, Lattice c, int a, int b, float depth, int gi, int gj, int di, int dj, int sign)
    {
        // Only where the ground along the edge is drawn.
        bool shown = di != 0
            ? (c[gi, gj] > HiddenDepth || c[gi + di, gj] > HiddenDepth)
            : (c[gi, gj] > HiddenDepth || c[gi, gj + dj] > HiddenDepth);
        if (!shown) return;
        int a2 = w.VertexCount, b2 = a2 + 1;
        w.Vertex(w.V[a] - new Vector3(0f, depth, 0f), w.N[a], w.C[a]);
        w.Vertex(w.V[b] - new Vector3(0f, depth, 0f), w.N[b], w.C[b]);
        // West and north edges: (b, a, b') and (a, a', b'); east and south: (a, b, a') and (b, b', a').
        bool westOrNorth = (di == 0 && sign < 0) || (dj == 0 && sign < 0);
        if (westOrNorth) { w.Triangle(b, a, b2); w.Triangle(a, a2, b2); }
        else { w.Triangle(a, b, a2); w.Triangle(b, b2, a2); }
    }

    // ---------- colours ----------

    private static readonly Color WetSand = Color.FromHex("B9A77A");
    private static readonly Color Sand = Color.FromHex("E3D5A3");
    private static readonly Color GrassLight = Color.FromHex("5A7F40");
    private static readonly Color GrassDark = Color.FromHex("405F31");
    private static readonly Color Moor = Color.FromHex("7D7C4E");
    private static readonly Color Mown = Color.FromHex("62874A");
    private static readonly Color FieldHay = Color.FromHex("A29B5C");
    private static readonly Color FieldPasture = Color.FromHex("769C50");
    private static readonly Color FieldCrop = Color.FromHex("53743A");
    private static readonly Color Rock = Color.FromHex("8C8377");
    private static readonly Color DarkRock = Color.FromHex("6E675F");
    private static readonly Color Snow = Color.FromHex("F3F5F7");

    /// <summary>The ground's colour at a point: sand on the beaches, grass on the hills, rock on steep or high ground, snow on the peaks.</summary>
    public static Color GroundColour(float x, float h, float z, float up)
    {
        float n = WorldMap.Noise.Value(x / 260f, z / 260f, 41);
        if (h < 0.3f) return Color.Lerp(WetSand, Sand, (h + 3f) / 3.3f);
        float sandTop = 2.2f + 1.2f * n;
        if (h < sandTop && WorldMap.AirportWeight(x, z) < 0.5f) return Sand;
        var grass = Color.Lerp(GrassDark, GrassLight, 0.5f + 0.35f * WorldMap.Noise.Value(x / 420f, z / 420f, 42) + 0.3f * WorldMap.Noise.Value(x / 130f, z / 130f, 43));
        // Fields on the gentle low ground: a patchwork of hay, pasture and crops in cells turned off the compass.
        float steepness = 1f - up;
        if (h < 260f && steepness < 0.08f)
        {
            float fx = (x * 0.94f + z * 0.34f) / 210f, fz = (-x * 0.34f + z * 0.94f) / 160f;
            float pick = WorldMap.Noise.Value(MathF.Floor(fx) + 0.5f, MathF.Floor(fz) + 0.5f, 44) * 0.5f + 0.5f;
            var field = pick < 0.25f ? FieldHay : pick < 0.5f ? FieldPasture : pick < 0.7f ? FieldCrop : grass;
            float keep = (1f - steepness / 0.08f) * (1f - h / 260f);
            grass = Color.Lerp(grass, field, 0.75f * keep);
        }
        grass = Color.Lerp(grass, Moor, (h - 220f) / 380f);
        float airport = WorldMap.AirportWeight(x, z);
        if (airport > 0.6f) grass = Color.Lerp(grass, Mown, (airport - 0.6f) * 2.5f);
        float steep = steepness;
        float rocky = MathF.Max((steep - 0.2f + 0.06f * n) / 0.16f, (h - 640f - 80f * n) / 160f);
        var ground = Color.Lerp(grass, Color.Lerp(Rock, DarkRock, 0.5f + 0.5f * n), rocky);
        float snowy = (h - 860f - 70f * n) / 60f - MathF.Max(steep - 0.45f, 0f) * 6f;
        return Color.Lerp(ground, Snow, snowy);
    }

    // ---------- queries ----------

    /// <summary>
    /// The height of the finest drawn (and collided) ground at a point: the lattice's heights joined by the same
    /// triangles as the meshes. Scenery stands on this so that nothing floats or sinks.
    /// </summary>
    public static float GroundHeight(float x, float z)
    {
        if (ChunkAt(x, z) is { } chunk) return chunk.GroundHeight(x - chunk.Corner.X, z - chunk.Corner.Z);
        float gx = (x - Origin) / Step, gz = (z - Origin) / Step;
        float fx = MathF.Floor(gx), fz = MathF.Floor(gz);
        float tx = gx - fx, tz = gz - fz;
        float x0 = Origin + fx * Step, z0 = Origin + fz * Step;
        float ha = WorldMap.HeightAt(x0, z0), hb = WorldMap.HeightAt(x0 + Step, z0), hc = WorldMap.HeightAt(x0, z0 + Step);
        if (tx + tz <= 1f) return ha + tx * (hb - ha) + tz * (hc - ha);
        float hd = WorldMap.HeightAt(x0 + Step, z0 + Step);
        return hd + (1f - tx) * (hc - hd) + (1f - tz) * (hb - hd);
    }

    /// <summary>
    /// About the highest ground of each collision tile, from the coarse lattice with room for what the fine one
    /// adds between its points.
    /// </summary>
    public static float[] TileTops(Chunk chunk)
    {
        var tops = new float[16];
        int per = TileCells / 2;
        for (int t = 0; t < tops.Length; t++)
        {
            int ti = t % 4 * per, tj = t / 4 * per;
            float top = float.MinValue;
            for (int j = tj - 1; j <= tj + per + 1; j++)
                for (int i = ti - 1; i <= ti + per + 1; i++)
                    top = MathF.Max(top, chunk.Coarse[i, j]);
            tops[t] = top + 60f;
        }
        return tops;
    }

    /// <summary>Vertices and triangles a collision tile has at most.</summary>
    public const int TileVertices = (TileCells + 1) * (TileCells + 1), TileTriangles = TileCells * TileCells * 2;

    /// <summary>
    /// The collision triangles of tile (<paramref name="tile"/> 0–15, row by row from the south-west) of a chunk,
    /// in the chunk's local frame, written into <paramref name="v"/> and <paramref name="t"/> (cleared first);
    /// a tile that is flat all over is two triangles, a tile of no land none.
    /// </summary>
    public static void TileMesh(Chunk chunk, int tile, List<Vector3> v, List<int> t)
    {
        v.Clear();
        t.Clear();
        var c = chunk.Finest();
        int ti = tile % 4 * TileCells, tj = tile / 4 * TileCells, row = TileCells + 1;
        float first = c[ti, tj];
        bool flat = true, any = false;
        for (int j = tj; j <= tj + TileCells; j++)
            for (int i = ti; i <= ti + TileCells; i++)
            {
                if (c[i, j] != first) flat = false;
                if (c[i, j] > HiddenDepth) any = true;
            }
        if (!any) return;
        if (flat)
        {
            float size = TileCells * Step;
            Vector3 o = new(ti * Step, first, tj * Step);
            v.Add(o); v.Add(o + new Vector3(size, 0f, 0f)); v.Add(o + new Vector3(0f, 0f, size)); v.Add(o + new Vector3(size, 0f, size));
            t.Add(0); t.Add(2); t.Add(1); t.Add(1); t.Add(2); t.Add(3);
            return;
        }
        for (int j = 0; j <= TileCells; j++)
            for (int i = 0; i <= TileCells; i++)
                v.Add(new Vector3((ti + i) * Step, c[ti + i, tj + j], (tj + j) * Step));
        for (int j = 0; j < TileCells; j++)
            for (int i = 0; i < TileCells; i++)
            {
                if (!c.Shown(ti + i, tj + j, 1)) continue;
                int a = j * row + i, b = a + 1, cc = a + row, d = cc + 1;
                t.Add(a); t.Add(cc); t.Add(b);
                t.Add(b); t.Add(cc); t.Add(d);
            }
    }
}
