using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Content.World;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

/// <summary>
/// Flying on over the country, the ground streams in ahead (collision tiles, the finest meshes and their trees)
/// and what is far behind is handed on to it: once the sets are made and the physics world has grown to the
/// flight's size, that makes nothing at all, and the ground stays as it should be, solid and drawn.
/// </summary>
public class TerrainStreamingTests
{
    [Fact]
    public void StreamingTheGroundAheadAndHandingOnWhatIsBehindMakesNothing()
    {
        using var w = new GameWorld();
        var terrain = Assert.Single(Runtime.Current.FindComponents<TerrainDetail>());
        // Made on this thread, so that what it makes is counted; fewer tile colliders than the game's, so that
        // the flight hands them on many times.
        terrain.RefineInBackground = false;
        terrain.ReservedTiles = 96;
        // The row of chunks with the most land, flown along its middle at 300 m, west to east and back.
        var row = WorldTerrain.Chunks.GroupBy(c => c.Z).OrderByDescending(g => g.Count()).First();
        float z = row.First().Corner.Z + WorldTerrain.ChunkSize * 0.5f;
        float west = row.Min(c => c.Corner.X), east = row.Max(c => c.Corner.X) + WorldTerrain.ChunkSize;
        Assert.True(east - west > 20000f);

        long Fly(float from, float to)
        {
            var dir = Vector3.UnitX * MathF.Sign(to - from);
            int steps = (int)(MathF.Abs(to - from) / 25f);
            long allocated = 0;
            for (int i = 0; i <= steps; i++)
            {
                var eye = new Vector3(from + dir.X * i * 25f, 300f, z);
                long before = GC.GetAllocatedBytesForCurrentThread();
                terrain.LoadCollidersAround(eye, terrain.ColliderRadius, dir, terrain.ColliderReachAhead, terrain.ColliderSectorDegrees);
                terrain.ShowDetailFor(eye);
                bool hit = Physics.Raycast(eye, -Vector3.UnitY, out var below, 1000f, 1 << GameLayers.Terrain);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // Solid wherever there is land under the eye, at the height it is drawn at.
                if (hit) Assert.Equal(WorldTerrain.GroundHeight(eye.X, eye.Z), below.Point.Y, 0.05f);
                else Assert.True(WorldTerrain.GroundHeight(eye.X, eye.Z) < 0f, $"no ground under {eye}");
            }
            return allocated;
        }

        // The way out makes the sets and grows everything to its size; the way back streams the same country in
        // again from what was handed on.
        Fly(west, east);
        int tiles = terrain.TileColliders, finest = terrain.FinestSlots, tilesHandedOn = terrain.TilesRecycled, finestHandedOn = terrain.FinestRecycled;
        Assert.Equal(0, Fly(east, west));

        Assert.True(terrain.TilesRecycled - tilesHandedOn > 50, $"{terrain.TilesRecycled - tilesHandedOn} tiles handed on");
        Assert.True(terrain.FinestRecycled - finestHandedOn > 5, $"{terrain.FinestRecycled - finestHandedOn} finest meshes handed on");
        Assert.Equal(tiles, terrain.TileColliders);
        Assert.Equal(finest, terrain.FinestSlots);
        // Under the eye the ground is drawn at its finest, with the mesh its chunk was given.
        var first = row.OrderBy(c => c.X).First();
        var here = terrain.Patches.Single(p => p.Corner == first.Corner);
        Assert.Equal(0, here.Level);
        Assert.Same(here.Levels[0], here.Ground.Mesh);
        Assert.True(here.Ground.Mesh!.TriangleCount > 0);
    }
}
