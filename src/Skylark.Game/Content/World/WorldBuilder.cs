using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Content.World;

/// <summary>
/// The archipelago in the game scene: the sea, the land in chunks with their levels of detail, every airport,
/// the towns, roads and trees, and the out-of-bounds bands round the play area. The heavy work (heights,
/// meshes) is done once per process; each scene gets its own objects, materials and colliders over it.
/// </summary>
public static class WorldBuilder
{
    /// <summary>How deep the out-of-bounds bands reach beyond the play area, and how high they stand.</summary>
    public const float BorderDepth = 3000f, BorderHeight = 8000f;
    /// <summary>The sea shows this far each way from the origin (past the far clip from the play area's edge) and is solid this far.</summary>
    public const float SeaHalfSize = 56000f, SolidSeaHalfSize = 45000f;

    /// <summary>What the world put in the scene.</summary>
    public sealed record Built(TerrainDetail Terrain, GameObject Sea, IReadOnlyList<AirportBuilder.Built> Airports);

    private static int s_prepared;

    /// <summary>
    /// Starts making the land's heights and meshes and the towns on another thread, once per process, so that
    /// they are ready (or nearly) by the time the game scene is built behind the launch screen.
    /// </summary>
    public static void Prepare()
    {
        if (Interlocked.Exchange(ref s_prepared, 1) != 0) return;
        Task.Run(() =>
        {
            try
            {
                _ = WorldTerrain.Chunks;
                _ = SceneryBuilder.AllTowns;
            }
            catch (Exception e)
            {
                // The scene build makes them again on the main thread and reports what is wrong there.
                Log.Warning("Could not prepare the world ahead: " + e.Message);
            }
        });
    }

    public static Built Build()
    {
        var terrain = BuildTerrain();
        var sea = WaterBuilder.Sea("Sea", SeaHalfSize, SolidSeaHalfSize);
        var airports = WorldMap.Airports.Select(AirportBuilder.Build).ToArray();
        SceneryBuilder.Build(terrain);
        VolumeBuilder.Border(WorldMap.PlayAreaHalfSize, BorderDepth, BorderHeight);
        return new Built(terrain, sea, airports);
    }

    private static TerrainDetail BuildTerrain()
    {
        var root = new GameObject("Terrain") { Tag = TerrainDetail.GroundTag, Layer = GameLayers.Terrain };
        var detail = root.AddComponent<TerrainDetail>();
        var material = new Material(ShaderKind.Lit, "terrain") { Color = Color.White };
        foreach (var chunk in WorldTerrain.Chunks)
        {
            var obj = new GameObject("Terrain Chunk") { Tag = TerrainDetail.GroundTag, Layer = GameLayers.Terrain };
            obj.Transform.SetParent(root.Transform, false);
            obj.Transform.Position = chunk.Corner;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = chunk.Levels[^1]!;
            r.SharedMaterial = material;
            var tiles = new TerrainDetail.TileMaker?[16];
            for (int t = 0; t < tiles.Length; t++)
            {
                int tile = t;
                tiles[t] = (v, tri) => WorldTerrain.TileMesh(chunk, tile, v, tri);
            }
            detail.Patches.Add(new TerrainDetail.Patch
            {
                Ground = r, Levels = [null, chunk.Levels[1], chunk.Levels[2], chunk.Levels[3]], Corner = chunk.Corner, Size = WorldTerrain.ChunkSize,
                Tiles = tiles, TileLoaded = new bool[tiles.Length], TileTops = WorldTerrain.TileTops(chunk),
                Refine = (finest, trees) =>
                {
                    WorldTerrain.FinestMesh(chunk, finest);
                    SceneryBuilder.TreesInto(chunk, trees);
                },
            });
        }
        detail.FinestVertices = WorldTerrain.FinestVertices;
        detail.FinestIndices = WorldTerrain.FinestIndices;
        detail.TreeVertices = SceneryBuilder.TreeVertices;
        detail.TileVertices = WorldTerrain.TileVertices;
        detail.TileTriangles = WorldTerrain.TileTriangles;
        detail.TreeMaterial = new Material(ShaderKind.Lit, "trees") { Color = Color.White };
        detail.TreeDistance = SceneryBuilder.TreeDistance;
        return detail;
    }
}
