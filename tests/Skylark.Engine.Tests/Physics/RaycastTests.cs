/*
 * Fires rays into small scenes and checks which collider is hit, how far away, and with what
 * normal, tag and layer. Rays mostly point straight down, so the expected distance is the start
 * height minus the height of the top face. Several tests move or switch off objects and cast again
 * without a step between, so a query has to see the current transforms and not those of the last
 * step. The mesh tests use PhysicsScene.Grid, whose triangles face up.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

using Physics = Skylark.Engine.Physics.Physics;

public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>Ground at y = 0 (tag "Ground"), water slab top at y = 2 on layer Water, a trigger at y = 5, a roof top at y = 10.</summary>
    private static void Stack(PhysicsScene s)
    {
        s.Ground();
        // A box is placed by its centre, so half its height is added to find the top: 1.5 + 0.5 =
        // 2 here, and 9.5 + 0.5 = 10 for the roof.
        s.Box("water", new Vector3(0, 1.5f, 0), new Vector3(10, 1, 10), layer: TestLayers.Water, tag: "Water");
        s.Box("zone", new Vector3(0, 5, 0), new Vector3(10, 2, 10), trigger: true);
        s.Box("roof", new Vector3(0, 9.5f, 0), new Vector3(10, 1, 10), layer: TestLayers.Buildings);
    }

    /// <summary>
    /// Rays start at y = 20, so the roof top is 10 away, the water 18 and the ground 20. A length
    /// of 9.5 stops half a metre above the roof, and a mask of 0 lets nothing be hit.
    /// </summary>
    [Theory]
    [InlineData(20f, Physics.DefaultRaycastLayers, "roof", 10f)]
    [InlineData(9.5f, Physics.DefaultRaycastLayers, null, 0f)]                        // too short to reach the roof
    [InlineData(20f, ~(1 << TestLayers.Buildings), "water", 18f)]                        // the trigger is passed through
    [InlineData(20.5f, ~((1 << TestLayers.Buildings) | (1 << TestLayers.Water)), "ground", 20f)]
    [InlineData(20f, 1 << TestLayers.Water, "water", 18f)]
    [InlineData(20f, 0, null, 0f)]
    public void RayCastsHonourTheMaskAndTheLengthAndReturnTheNearestSolidHit(float maxDistance, int mask, string? expected, float distance)
    {
        using var s = new PhysicsScene();
        Stack(s);
        bool hit = Physics.Raycast(new Vector3(1, 20, 1), Down, out var h, maxDistance, mask);
        Assert.Equal(expected != null, hit);
        // Rows that expect a miss end here, as there is no hit to inspect.
        if (expected == null) return;
        Assert.Equal(expected, h.GameObject!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(1, 20 - distance, 1).Y, h.Point.Y, 3);
        Assert.True(h.Normal.Y > 0.999f);
        Assert.Equal(h.Collider!.GameObject.Tag, h.Tag);
        Assert.Equal(h.GameObject.Layer, h.Layer);
    }

    [Fact]
    public void ARayFromInsideAColliderDoesNotHitThatCollider()
    {
        using var s = new PhysicsScene();
        Stack(s);
        // The ray starts at the centre of the roof slab, which spans 9 to 10. It must leave that
        // slab unreported, pass the trigger and stop at the water.
        Assert.True(Physics.Raycast(new Vector3(0, 9.5f, 0), Down, out var h));
        Assert.Equal("water", h.GameObject!.Name);
    }

    [Fact]
    public void ARaySeesCollidersOfObjectsCreatedThisFrameAndMovedSince()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 0, 0), Vector3.One);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out var h));
        Assert.Equal(9.5f, h.Distance, 3);
        // No step runs between this move and the next ray. The top face is now at 5.5, so the
        // distance from 10 is 4.5.
        box.Transform.Position = new Vector3(0, 5, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out h));
        Assert.Equal(4.5f, h.Distance, 3);
        // An inactive object must drop out of ray queries at once, again without a step.
        box.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), Down, out _));
    }

    [Fact]
    public void ARaySeesAStaticColliderMovedWithItsParentOrAfterOthersStoodStill()
    {
        using var s = new PhysicsScene();
        var stand = new Skylark.Engine.Core.GameObject("stand");
        var box = s.Box("box", new Vector3(0, 0, 0), Vector3.One);
        var other = s.Box("other", new Vector3(50, 0, 0), Vector3.One);
        box.Transform.SetParent(stand.Transform);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out var h));
        Assert.Equal(9.5f, h.Distance, 3);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out h)); // nothing moved between these two
        // Only the parent is moved, so the child's own local position stays the same. Its top face
        // rises to 3.5, which gives 10 - 3.5 = 6.5.
        stand.Transform.Position = new Vector3(0, 3, 0);
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out h));
        Assert.Equal(6.5f, h.Distance, 3);
        // The second box moves below the first and a frame is run. The ray must still report the
        // first box at its raised height.
        other.Transform.Position = new Vector3(0, -20, 0);
        s.Host.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Down, out h));
        Assert.Equal("box", h.GameObject!.Name);
        Assert.Equal(6.5f, h.Distance, 3);
    }

    [Fact]
    public void ARayHitsARotatedAndScaledBoxWhereItIs()
    {
        using var s = new PhysicsScene();
        var box = s.Box("box", new Vector3(0, 0, 0), Vector3.One);
        box.Transform.LocalScale = new Vector3(1, 4, 1);
        box.Transform.Rotation = Skylark.Engine.Mathematics.Frame.Euler(0, 0, 90); // its 4 m side now lies along x
        // At x = 1.8 the ray meets the box only if scale and rotation both count: the long side
        // reaches to x = 2, while an unrotated box would end at 0.5.
        Assert.True(Physics.Raycast(new Vector3(1.8f, 10, 0), Down, out var h));
        Assert.Equal(9.5f, h.Distance, 3);
        // The depth is still 1 m, so the box ends at z = 0.5 and a ray at 0.6 passes beside it.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0.6f), Down, out _));
    }

    /// <summary>
    /// Coordinates are chosen on multiples of the 5 m cell and on quad diagonals, where a ray could
    /// slip between neighbouring triangles. In the quad from 10 to 15, the point (12.5, 12.5) is
    /// 2.5 + 2.5 = 5 from the corner, which is on the shared diagonal.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]  // a grid vertex shared by six triangles
    [InlineData(10f, 12.5f)] // on the edge between two quads
    [InlineData(12.5f, 10f)]
    [InlineData(12.5f, 12.5f)] // on the diagonal shared inside a quad
    [InlineData(7.5f, 2.5f)]   // the diagonal again, elsewhere
    [InlineData(3.3f, 6.1f)]   // inside a triangle
    public void AVerticalRayOntoAGridAlignedMeshHitsOnItsEdgesAndVertices(float x, float z)
    {
        using var s = new PhysicsScene();
        var runway = new GameObject("runway") { Tag = "Runway" };
        PhysicsScene.Grid(runway, 8, 5f, height: 1f);
        Assert.True(Physics.Raycast(new Vector3(x, 50, z), Down, out var h, 100f), $"missed at ({x}, {z})");
        Assert.Equal(49f, h.Distance, 3);
        Assert.Equal("Runway", h.Tag);
        Assert.True(h.Normal.Y > 0.999f);
    }

    [Fact]
    public void MeshTrianglesAreHitFromTheirFrontOnly()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Grid(new GameObject("floor"), 2, 5f);
        Assert.True(Physics.Raycast(new Vector3(2, 5, 2), Down, out _));
        // From below, the ray meets the back of the triangles and must go through.
        Assert.False(Physics.Raycast(new Vector3(2, -5, 2), Vector3.UnitY, out _));
    }

    [Fact]
    public void ABoxSettlesOnAMeshFloor()
    {
        using var s = new PhysicsScene();
        PhysicsScene.Grid(new GameObject("floor"), 4, 5f);
        // The box drops onto the middle of one quad, across its diagonal, so it rests on two
        // triangles at once. Its centre should settle half a metre above the floor.
        var box = s.Box("box", new Vector3(7.5f, 2, 7.5f), Vector3.One, mass: 2);
        s.Steps(160);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
    }
}
