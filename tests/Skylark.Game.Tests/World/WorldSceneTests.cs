/*
 * Builds the game's world and checks it through scene lookups and physics rays: runways, towers,
 * sea, borders, ground and town buildings. Each test makes its own world first, a GameWorld or a
 * TutorialFlight, since the lookups go through Runtime.Current and find nothing without one.
 * Colliders for ground and houses are made by area, so most ray tests call LoadCollidersAround
 * before they expect a hit, while the flight test leaves that to two stepped frames. Hit points
 * are then compared with the heights and sizes that the terrain and town data give.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Content.World;
using Skylark.Game.Flight;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class WorldSceneTests
{
    /// <summary>
    /// Inactive objects count too, and the whole list is returned, so Assert.Single at the callers
    /// fails on a duplicate as well as on a missing object.
    /// </summary>
    private static List<GameObject> Named(string name) =>
        Runtime.Current.FindComponents<Transform>(includeInactive: true).Select(t => t.GameObject).Where(o => o.Name == name).ToList();

    [Fact]
    public void TheGameSceneHasEveryAirportsRunwayAndTowerTheSeaAndTheBordersOfThePlayArea()
    {
        using var w = new GameWorld();
        foreach (var a in AirportList.All)
        {
            var runway = Assert.Single(Named("Runway " + a.Code));
            Assert.True(Vector3.Distance(a.Centre, runway.Transform.Position) < 0.01f);
            Assert.True(Vector3.Distance(a.Along, runway.Transform.Forward) < 0.001f);
            var tower = Assert.Single(Named("Tower " + a.Code));
            Assert.Equal(GameLayers.Buildings, tower.Layer);
            Assert.NotNull(tower.GetComponent<BoxCollider>());
            // Only the height is compared: the tower must stand level with the runway's centre,
            // wherever beside it the tower is placed.
            Assert.Equal(a.Centre.Y, tower.Transform.Position.Y, 0.01f);
            Assert.Contains(tower.Transform.Children, c => c.GameObject.Name == "Tower Cab");
        }
        var borders = Runtime.Current.FindComponents<BoxCollider>().Where(b => b.GameObject.CompareTag(BodyTrigger.TagOutOfBounds)).ToList();
        Assert.Equal(4, borders.Count);
        foreach (var b in borders)
        {
            var c = b.Transform.Position;
            // One axis is enough: a border along the east side may have Z = 0, but its centre's X
            // must then lie beyond the half size.
            Assert.True(MathF.Abs(c.X) > WorldMap.PlayAreaHalfSize || MathF.Abs(c.Z) > WorldMap.PlayAreaHalfSize);
            Assert.True(b.IsTrigger);
        }
        var sea = Assert.Single(Named("Sea"));
        Assert.Equal(BodyTrigger.TagWater, sea.Tag);
        Assert.Equal(GameLayers.Water, sea.Layer);
    }

    [Fact]
    public void ARayCastDownOntoTheGroundNearThePlaneMeetsTheGroundAsDrawn()
    {
        using var w = new GameWorld();
        var terrain = Assert.Single(Runtime.Current.FindComponents<TerrainDetail>());
        // With refinement in the background the mesh shown could depend on timing, and the level
        // checks at the end compare exact mesh instances.
        terrain.RefineInBackground = false;
        var sky = AirportList.ByCode("SKY");
        // The edge of Skylark Field's flattened ground, Highmoor's plateau, a slope of Long Island's ridge, a beach.
        Vector3[] points = [sky.Centre + WorldMap.Right(sky) * 420f, AirportList.ByCode("HMR").Centre + new Vector3(310f, 0f, 480f), new(600f, 0f, 15200f), new(-1450f, 0f, 2150f)];
        foreach (var p in points)
        {
            terrain.LoadCollidersAround(p, 300f);
            // The ray starts at 3000 m and is 4000 m long, so it reaches down to -1000 m, and the
            // mask lets it meet terrain only, not a building or the sea.
            Assert.True(Physics.Raycast(new Vector3(p.X, 3000f, p.Z), -Vector3.UnitY, out var hit, 4000f, 1 << GameLayers.Terrain), $"nothing under {p}");
            Assert.Equal(TerrainDetail.GroundTag, hit.GameObject!.Tag);
            // Two measures of the same point: the collider must match the ground as drawn to 5 cm,
            // while the map's own height may differ from that ground by up to 3 m.
            Assert.Equal(WorldTerrain.GroundHeight(p.X, p.Z), hit.Point.Y, 0.05f);
            Assert.Equal(WorldMap.HeightAt(p.X, p.Z), hit.Point.Y, 3f);
        }
        // Where the plane goes the ground is drawn at its finest, from the same heights.
        terrain.ShowDetailFor(points[2] + new Vector3(0f, 200f, 0f));
        // The lower edges are included and the upper ones are not, so a point on the border of two
        // patches belongs to just one and Single holds.
        var patch = terrain.Patches.Single(q => points[2].X >= q.Corner.X && points[2].X < q.Corner.X + q.Size && points[2].Z >= q.Corner.Z && points[2].Z < q.Corner.Z + q.Size);
        Assert.Same(patch.Levels[0], patch.Ground.Mesh);
        // The patch farthest from the point must show the last of its levels, the opposite end of
        // the list from the finest one at index 0.
        var far = terrain.Patches.OrderByDescending(q => Vector3.Distance(q.Corner, points[2])).First();
        Assert.Same(far.Levels[^1], far.Ground.Mesh);
    }

    [Fact]
    public void CollisionTilesFarBehindArePassedOnToTheGroundAheadAndMadeAgainOnTheWayBack()
    {
        using var w = new GameWorld();
        var terrain = Assert.Single(Runtime.Current.FindComponents<TerrainDetail>());
        // A small reserve and a short recycle distance make one move between two places enough to
        // run out of free tiles.
        terrain.ReservedTiles = 10;
        terrain.RecycleDistance = 2500f;
        var sky = AirportList.ByCode("SKY");
        Vector3 home = sky.Centre + WorldMap.Right(sky) * 420f, away = new(600f, 0f, 15200f);
        // Guards the test's premise: at over 5 km apart, tiles loaded within 400 m of home are
        // well past the 2.5 km recycle distance once the ground at the ridge is loaded.
        Assert.True(Vector2.Distance(new(home.X, home.Z), new(away.X, away.Z)) > 5000f);

        // Expects a hit or a miss as asked, and checks the height only on a hit, so the same
        // helper proves that ground is there and that it has gone.
        void SolidAt(Vector3 p, bool solid)
        {
            bool hit = Physics.Raycast(new Vector3(p.X, 3000f, p.Z), -Vector3.UnitY, out var h, 4000f, 1 << GameLayers.Terrain);
            Assert.Equal(solid, hit);
            if (hit) Assert.Equal(WorldTerrain.GroundHeight(p.X, p.Z), h.Point.Y, 0.05f);
        }

        terrain.LoadCollidersAround(home, 400f);
        SolidAt(home, true);
        // ColliderTiles goes on counting after tiles are recycled, so this snapshot is what lets
        // the lines below work out how many tiles the ridge alone took.
        int homeTiles = terrain.ColliderTiles;
        // Round the ridge more tiles are needed than are free: those round the field, far behind, are taken.
        terrain.LoadCollidersAround(away, 700f);
        // Shows that the free tiles did not suffice. For example, with 4 tiles at home and 12
        // round the ridge, 12 exceeds the 6 left of 10, all 4 home tiles are recycled, and the
        // colliders number 12 rather than 16.
        Assert.True(terrain.ColliderTiles - homeTiles > terrain.ReservedTiles - homeTiles);
        Assert.Equal(homeTiles, terrain.TilesRecycled);
        // No more colliders than the ground round the ridge needs at once.
        Assert.Equal(Math.Max(terrain.ReservedTiles, terrain.ColliderTiles - homeTiles), terrain.TileColliders);
        SolidAt(away, true);
        // This point is about 589 m from the centre, so it shows that the load covers the outer
        // part of its 700 m radius too.
        SolidAt(away + new Vector3(450f, 0f, -380f), true);
        SolidAt(home, false);
        // Back at the field its ground is made again, and every tile collider is one of those kept.
        terrain.LoadCollidersAround(home, 400f);
        SolidAt(home, true);
        // Counts the mesh colliders actually parented to the terrain, so one dropped from the
        // books but left in the scene would show up here.
        Assert.Equal(terrain.TileColliders, Runtime.Current.FindComponents<MeshCollider>().Count(c => c.Transform.Parent == terrain.Transform));
    }

    [Fact]
    public void InTheAirTheGroundAheadOfThePlaneIsSolidAsFarAsItsTerrainWarningLooks()
    {
        using var f = new Skylark.Game.Tests.Missions.TutorialFlight(1);
        // Low over the sea, flying north at a slope of Long Island's ridge that rises above it nearly 1.5 km ahead.
        float z = 12000f;
        while (WorldMap.HeightAt(-1200f, z) < 160f) z += 10f;
        var plane = f.Plane;
        // The search above stops where the ridge first reaches 160 m. The plane is put 1470 m
        // short of that at 150 m, so the slope rises across its path just within reach.
        plane.Transform.Position = new Vector3(-1200f, 150f, z - 1470f);
        plane.Transform.Rotation = Quaternion.Identity;
        f.Fly(150f);
        // No collider is loaded by hand here: the frames stepped must make the ground ahead solid
        // for the plane's new position.
        f.Step(2);
        var origin = plane.Transform.Position + plane.Transform.Forward * 27f + plane.Transform.Up * 3f;
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 1500f, Skylark.Game.Content.PlaneTemplate.GroundLayers));
        Assert.Equal(GameLayers.Terrain, hit.GameObject!.Layer);
        // Measured from the plane, not from the ray's start: 27 m of offset plus 1500 m of ray
        // gives at most 1527 m. The slope is met a little before the 160 m point because the ray
        // runs lower.
        Assert.InRange(hit.Point.Z - plane.Transform.Position.Z, 1400f, 1530f);
    }

    [Fact]
    public void ATownsBuildingsBecomeSolidAsThePlaneComesNear()
    {
        using var w = new GameWorld();
        var terrain = Assert.Single(Runtime.Current.FindComponents<TerrainDetail>());
        var town = SceneryBuilder.AllTowns.First(t => t.Name == "Town SKY");
        // Their walls and roofs are made with the world, but meet nothing until the plane comes near.
        foreach (var house in town.Buildings.Take(5))
            Assert.False(Physics.Raycast(house.Ground + new Vector3(0f, 200f, 0f), -Vector3.UnitY, out _, 400f, 1 << GameLayers.Buildings));
        terrain.LoadCollidersAround(town.Centre, 500f);
        foreach (var house in town.Buildings.Take(5))
        {
            Assert.True(Physics.Raycast(house.Ground + new Vector3(0f, 200f, 0f), -Vector3.UnitY, out var hit, 400f, 1 << GameLayers.Buildings));
            // The roof must be at the ground height plus the house's full height, so a house 8 m
            // tall on ground at 12 m is hit at 20 m.
            Assert.Equal(house.Ground.Y + house.Size.Y, hit.Point.Y, 0.05f);
            Assert.Equal(GameLayers.Buildings, hit.GameObject!.Layer);
            // A wall, from the side.
            var side = Vector3.Transform(Vector3.UnitX, Skylark.Engine.Mathematics.Frame.Euler(0f, house.Heading, 0f));
            // Starts at half height, 30 m outside the wall on the house's own X axis, turned by
            // its heading. A house 12 m wide gives a start 36 m from its centre and a hit after 30
            // m; a collider with the wrong heading or width would miss that.
            var from = house.Ground + new Vector3(0f, house.Size.Y * 0.5f, 0f) + side * (house.Size.X * 0.5f + 30f);
            Assert.True(Physics.Raycast(from, -side, out var wall, 60f, 1 << GameLayers.Buildings));
            Assert.InRange(wall.Distance, 29.9f, 30.1f);
        }
    }
}
