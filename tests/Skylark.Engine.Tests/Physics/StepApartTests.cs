using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

/// <summary>
/// Steps in which nothing can meet skip Jitter's full step; the bodies must come out of them exactly as
/// Jitter's own step leaves them, and the steps where something does meet must still go through Jitter.
/// </summary>
public class StepApartTests
{
    /// <summary>A spinning box thrown through a trigger and onto a slab, then thrown up off it and out into the open air: every pose and velocity, step by step.</summary>
    private static (List<string> Trace, List<string> Events, long Apart, long Steps) Fly(bool apartAlone)
    {
        using var s = new PhysicsScene();
        s.Ground(size: 20f);
        s.Box("gate", new Vector3(-20f, 6f, 0f), new Vector3(4f, 12f, 12f), trigger: true);
        var box = s.Box("box", new Vector3(-30f, 8f, 1f), new Vector3(1f, 0.6f, 1.4f), mass: 3f);
        var log = box.AddComponent<EventLog>();
        var rb = box.GetComponent<Rigidbody>()!;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(12f, 4f, -0.3f);
        rb.AngularVelocity = new Vector3(0.7f, -2.1f, 3.3f);
        var world = PhysicsWorld.Current;
        world.StepsApartAlone = apartAlone;

        var trace = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            // Thrown up off the slab again, out over the edge: open air from there on.
            if (i == 150) rb.Velocity = new Vector3(9f, 11f, 0.5f);
            s.Steps(1);
            trace.Add(Bits(box, rb));
        }
        return (trace, log.Events.ToList(), world.StepsTakenApart, world.StepCount);
    }

    /// <summary>A box gliding down a slope of triangles just above it, closing on it until it lands and slides.</summary>
    private static (List<string> Trace, List<string> Events, long Apart, long PastPairs) Glide(bool apartAlone)
    {
        using var s = new PhysicsScene();
        var slope = new GameObject("slope");
        var verts = new List<Vector3>();
        var idx = new List<int>();
        const int cells = 40;
        for (int z = 0; z <= 4; z++)
            for (int x = 0; x <= cells; x++)
                verts.Add(new Vector3(x - 20f, -0.5f * (x - 20f), z - 2f));
        int row = cells + 1;
        for (int z = 0; z < 4; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange(new[] { a, c, b, b, c, d });
            }
        slope.AddComponent<MeshCollider>().SetMesh(verts.ToArray(), idx.ToArray());
        var box = s.Box("box", new Vector3(-18f, 9.9f, 0.2f), new Vector3(0.8f, 0.5f, 0.8f), mass: 2f);
        var log = box.AddComponent<EventLog>();
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(6f, -3.15f, 0f); // along the slope, closing on it by 0.15 m/s
        rb.AngularVelocity = new Vector3(0.01f, 0.02f, 0f);
        var world = PhysicsWorld.Current;
        world.StepsApartAlone = apartAlone;
        var trace = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            if (i == 120) rb.UseGravity = true;
            s.Steps(1);
            trace.Add(Bits(box, rb));
        }
        return (trace, log.Events.ToList(), world.StepsTakenApart, world.StepsTakenApartPastPairs);
    }

    /// <summary>The pose and velocities as bit patterns, so that even a sign of zero would show.</summary>
    private static string Bits(GameObject box, Rigidbody rb)
    {
        var p = box.Transform.Position;
        var q = box.Transform.Rotation;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        return string.Join(' ', new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z, w.X, w.Y, w.Z }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8")));
    }

    [Fact]
    public void StepsBesideGroundThatCannotBeMetMoveTheBodiesExactlyAsJittersStepDoes()
    {
        var jitter = Glide(apartAlone: false);
        var apart = Glide(apartAlone: true);

        // Alone while the slope's triangles were near but below it, through Jitter once it touched.
        Assert.True(apart.PastPairs > 20, $"{apart.PastPairs} steps alone beside the slope");
        Assert.InRange(apart.Apart, 1, 199);
        Assert.Contains("hit slope", apart.Events);
        Assert.Equal(jitter.Events, apart.Events);
        for (int i = 0; i < jitter.Trace.Count; i++)
            Assert.True(jitter.Trace[i] == apart.Trace[i], $"step {i + 1}: Jitter {jitter.Trace[i]}, alone {apart.Trace[i]}");
    }

    [Fact]
    public void StepsWithNothingNearMoveTheBodiesExactlyAsJittersStepDoes()
    {
        var jitter = Fly(apartAlone: false);
        var apart = Fly(apartAlone: true);

        Assert.Equal(0, jitter.Apart);
        // Both kinds of step were taken: alone in the open air, through Jitter by the gate and on the slab.
        Assert.InRange(apart.Apart, 50, apart.Steps - 50);
        Assert.Contains("enter gate", apart.Events);
        Assert.Contains("exit gate", apart.Events);
        Assert.Contains("hit ground", apart.Events);
        Assert.Equal(jitter.Events, apart.Events);
        for (int i = 0; i < jitter.Trace.Count; i++)
            Assert.True(jitter.Trace[i] == apart.Trace[i], $"step {i + 1}: Jitter {jitter.Trace[i]}, alone {apart.Trace[i]}");
    }
}
