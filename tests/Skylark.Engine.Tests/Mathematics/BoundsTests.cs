/*
 * Tests the axis-aligned Bounds box: carrying it through a matrix, measuring distance to it, and
 * the box a collider reports for its turned and scaled object. The transform test compares
 * Local.Transformed with a plain reference that carries all eight corners. Near compares boxes
 * within a small tolerance, since rotations leave rounding errors.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.Tests.Physics;

namespace Skylark.Engine.Tests.Mathematics;

public class BoundsTests
{
    /// <summary>
    /// The sides are 4, 2 and 6 and the box is off the origin, so swapped axes or a forgotten
    /// centre would change the result.
    /// </summary>
    private static readonly Bounds Local = new(new Vector3(-1, 0, 2), new Vector3(3, 2, 8));

    private static Bounds AroundCorners(Bounds b, Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The three low bits of i choose the minimum or maximum of x, y and z. For i = 5
            // (binary 101) the corner is (3, 0, 8) in Local.
            var c = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        return Bounds.FromPoints(corners);
    }

    private static void Near(Bounds expected, Bounds actual)
    {
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-3f && Vector3.Distance(expected.Max, actual.Max) < 1e-3f,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, 0f, 1f)]
    [InlineData(30f, 45f, 10f, 1f)]
    [InlineData(0f, 90f, 0f, 2.5f)]
    [InlineData(200f, 10f, 300f, 0.5f)]
    public void ACarriedBoxIsTheBoxAroundItsCarriedCorners(float x, float y, float z, float scale)
    {
        // Vectors are multiplied from the left, so the factors apply in reading order: scale,
        // turn, then move.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Frame.Euler(x, y, z)) * Matrix4x4.CreateTranslation(100, -5, 40);
        Near(AroundCorners(Local, m), Local.Transformed(m));
    }

    [Theory]
    [InlineData(0f, 1f, 5f, 0f)]      // inside
    [InlineData(-1f, 2f, 8f, 0f)]     // on a corner
    [InlineData(6f, 1f, 5f, 3f)]      // off one face
    [InlineData(-4f, -4f, 5f, 5f)]    // off an edge: 3-4-5
    public void DistanceIsZeroInTheBoxAndToItsNearestPointOutside(float x, float y, float z, float expected)
    {
        var p = new Vector3(x, y, z);
        Assert.Equal(expected, Local.DistanceTo(p), 4);
        // A point on the surface counts as contained, matching its distance of zero.
        Assert.Equal(expected == 0f, Local.Contains(p));
    }

    [Fact]
    public void ACollidersBoundsFollowItsObjectsTurnScaleAndPlace()
    {
        using var s = new PhysicsScene();
        var o = new GameObject("crate");
        o.Transform.Position = new Vector3(10, 2, -3);
        o.Transform.Rotation = Frame.Euler(0, 90, 0);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 2, 4);
        // The lift lies along the turning axis, so the centre ends at (10, 3, -3). The half sizes
        // 1, 1, 2 become 2, 1, 1 after the turn.
        box.Center = new Vector3(0, 1, 0);
        // 2 × 2 × 4 in the object's axes, lifted 1 m; turned a quarter right its length lies along x.
        Near(new Bounds(new Vector3(8, 2, -4), new Vector3(12, 4, -2)), box.Bounds);
    }
}
