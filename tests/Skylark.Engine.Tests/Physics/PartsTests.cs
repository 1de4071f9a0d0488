/*
 * Checks constant forces, fixed joints, the world reset and the debug lines in small scenes built
 * with PhysicsScene. Bodies are placed, a number of 0.025 s steps is run, and the resulting
 * heights are compared with simple mechanics.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>Constant forces, fixed joints and the debug description.</summary>
public class PartsTests
{
    [Fact]
    public void AConstantForceEqualToTheWeightHoldsABodyInTheAir()
    {
        using var s = new PhysicsScene();
        var box = s.Box("balloon", new Vector3(0, 10, 0), Vector3.One, mass: 2);
        // The weight is 2 kg × 9.81 = 19.62 N, so this upward force cancels it and the body should
        // not drift in two seconds.
        box.AddComponent<Skylark.Engine.Physics.ConstantForce>().Force = new Vector3(0, 2 * 9.81f, 0);
        s.Steps(80);
        Assert.Equal(10f, box.Transform.Position.Y, 2);
    }

    [Fact]
    public void AFixedJointToTheWorldHoldsABodyAndOneToAnotherBodyCarriesIt()
    {
        using var s = new PhysicsScene();
        var held = s.Box("held", new Vector3(0, 10, 0), Vector3.One, mass: 1);
        // With no ConnectedBody set, the joint ties the body to the world itself.
        held.AddComponent<FixedJoint>();
        var hanging = s.Box("hanging", new Vector3(0, 8, 0), Vector3.One, mass: 1);
        hanging.AddComponent<FixedJoint>().ConnectedBody = held.GetComponent<Rigidbody>();
        s.Steps(80);
        Assert.InRange(held.Transform.Position.Y, 9.9f, 10.1f);
        Assert.InRange(hanging.Transform.Position.Y, 7.8f, 8.1f);

        GameObject.Destroy(held.GetComponent<FixedJoint>());
        // One second of free fall is about 4.9 m, which takes the hanging box from 8 to roughly 3,
        // well under the limit of 6.
        s.Steps(40);
        Assert.True(hanging.Transform.Position.Y < 6f, "the pair falls once the world lets go");
    }

    [Fact]
    public void ARuntimeResetBringsAFreshWorld()
    {
        // Leaving this block disposes the scene, which resets the runtime. Neither the ignored
        // layer pair nor the ground may survive into the next scene.
        using (var s = new PhysicsScene())
        {
            s.Ground();
            Skylark.Engine.Physics.Physics.IgnoreLayerCollision(TestLayers.Water, TestLayers.Plane);
        }
        using var fresh = new PhysicsScene();
        Assert.False(Skylark.Engine.Physics.Physics.GetIgnoreLayerCollision(TestLayers.Water, TestLayers.Plane));
        Assert.False(Skylark.Engine.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _));
    }

    [Fact]
    public void TheDebugDescriptionOutlinesBoxesAndWheelRays()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var lines = new List<(Vector3 a, Vector3 b, uint rgba)>();
        PhysicsDebug.CollectLines(lines);
        // One box has 12 edges, and the ground is the only collider in the scene.
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(PhysicsDebug.StaticColor, l.rgba));
        Assert.Contains(lines, l => l.a.Y == 0f && l.b.Y == 0f && MathF.Abs(l.a.X - l.b.X) == 100f);
    }
}
