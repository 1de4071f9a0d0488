using System.Numerics;
using Skylark.Game.Content;
using Skylark.Game.Content.World;

namespace Skylark.Game.Tests.World;

public class TitleBackdropTests
{
    [Fact]
    public void NoTreeGrowsInTheForegroundOfTheTitlesView()
    {
        // The title's camera looks down over this ground from 140 m: the nearest trees it sees are past the radius.
        var camera = new Vector2(GameScene.MenuCameraPosition.X, GameScene.MenuCameraPosition.Z);
        int chunksWithTrees = 0;
        foreach (var chunk in WorldTerrain.Chunks)
        {
            var centre = new Vector2(chunk.Centre.X, chunk.Centre.Z);
            if (Vector2.Distance(centre, camera) > SceneryBuilder.MenuForegroundRadius + WorldTerrain.ChunkSize) continue;
            if (SceneryBuilder.Trees(chunk) is not { } trees) continue;
            chunksWithTrees++;
            float nearest = trees.Vertices.Min(v => Vector2.Distance(new Vector2(chunk.Corner.X + v.X, chunk.Corner.Z + v.Z), camera));
            Assert.True(nearest > SceneryBuilder.MenuForegroundRadius - 40f, $"a tree {nearest:0} m from the title's camera");
        }
        Assert.True(chunksWithTrees > 0); // the ground around it does grow trees
    }
}
