using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Shell;
using Skylark.Game.World;
using Skylark.Game.Autopilot;

namespace Skylark.Game.Tests.Flight;

/// <summary>
/// A flight in the air makes no garbage: every frame of steady flight (the plane, the cockpit's readouts, the
/// UI, physics and the world's detail) runs on what was made before. The ground ahead is made ready first, so
/// that what is measured is the frame's own work, not the land streaming in.
/// </summary>
public class SteadyFlightAllocationTests
{
    [Fact]
    public void SteadyFlightAllocatesNothingPerFrame()
    {
        using var w = new GameWorld();
        new GameObject("launcher").AddComponent(new LevelLauncher { Level = 1 });
        TestPilot.Board(1);
        var host = w.T.Host;
        Assert.True(host.StepUntil(() => PlaneController.Instance is { HasLeftGround: true, OnGround: false }, 60 * 120));
        var plane = PlaneController.Instance!;
        // The ground ahead made ready, as if the plane had flown there before: every collision tile within reach,
        // and the finest level of each chunk near the next kilometre of its course.
        var detail = Runtime.Current.FindComponents<TerrainDetail>().Single();
        detail.RefineInBackground = false;
        var at = plane.Transform.Position;
        var ahead = Vector3.Normalize(plane.Transform.Forward with { Y = 0f });
        detail.LoadCollidersAround(at, 3000f);
        for (float d = 0f; d <= 1500f; d += 250f) detail.ShowDetailFor(at + ahead * d);
        host.Step(300);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(plane.Crashed);
        Assert.False(plane.OnGround);
        Assert.Equal(0, allocated);
    }
}
