/*
 * Drives the chasing approach lights and the rotating tower beacon frame by frame through a
 * headless host and reads back which flares are lit. The tests on small rows build them by hand
 * with Row, so the expected pattern can be counted by index. The last test runs the builders for a
 * whole runway and tower and checks counts and extents instead.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Content.World;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class AirportLightsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adding a flare yields its index, and the batch's indexer turns that into the Flare handle
    /// which the light components take. Lights stand 30 m apart along z.
    /// </summary>
    private static List<Flare> Row(FlareBatch batch, int n, float x) =>
        Enumerable.Range(0, n).Select(i => batch[batch.Add(new Vector3(x, 0f, i * 30f), Color.White, 2f, 1000f)]).ToList();

    [Fact]
    public void OneStepOfTwentyLightsLightsEighteenAndDarkensNineteenZeroAndOneAndTheSecondGapRunsTenAhead()
    {
        var batch = new GameObject("Lights").AddComponent<FlareBatch>();
        var left = Row(batch, 20, -4f);
        var right = Row(batch, 20, 4f);
        // Lights 18 and 8 start dark so that finding them lit afterwards proves the step switched
        // them on.
        foreach (int i in (int[])[18, 8]) left[i].Enabled = right[i].Enabled = false;
        var lights = new ApproachLights { LandingLightsLeft = left, LandingLightsRight = right };
        batch.GameObject.AddComponent(lights);
        // No frame has run yet, so the longer range is set while the component is being added; the
        // rows must be assigned before that.
        Assert.All(left.Concat(right), f => Assert.Equal(7000f, f.MaxVisibleDistance));

        _host.Step(5); // 5/60 s: just past the 0.08 s of a step

        bool[] expected = Enumerable.Range(0, 20).Select(i => i is not (19 or 0 or 1 or 9 or 10 or 11)).ToArray();
        Assert.Equal(expected, left.Select(f => f.Enabled).ToArray());
        Assert.Equal(expected, right.Select(f => f.Enabled).ToArray());
        Assert.Equal((1, 11), (lights.CurLightA, lights.CurLightB));
    }

    [Fact]
    public void RowsOfDifferentLengthsAreLeftAlone()
    {
        var batch = new GameObject("Lights").AddComponent<FlareBatch>();
        var warnings = new List<string>();
        // The listener covers just the adding of the component, so the mismatch has to be reported
        // there and not in a later frame.
        using (Log.Listen(e => warnings.Add(e.Message)))
            batch.GameObject.AddComponent(new ApproachLights { LandingLightsLeft = Row(batch, 20, -4f), LandingLightsRight = Row(batch, 19, 4f) });
        _host.Step(10);
        Assert.Contains(ApproachLights.RowMismatchWarning, warnings);
        Assert.Null(batch.GetComponent<ApproachLights>());
        Assert.All(Enumerable.Range(0, batch.Count), i => Assert.True(batch.IsOn(i)));
    }

    [Fact]
    public void ATowerRingOfOneLightSwitchesThatLightOffAndOnAgain()
    {
        var batch = new GameObject("Beacon").AddComponent<FlareBatch>();
        var beacon = new TowerBeacon { TowerLights = Row(batch, 1, 0f) };
        batch.GameObject.AddComponent(beacon);
        // In a ring of one, the light to darken and the next to light are the same, so a switch
        // must end with it on and the index wrapped to 0.
        for (int switches = 1; switches <= 3; switches++)
        {
            _host.Step(15); // 0.25 s
            Assert.Equal(0, beacon.CurLight);
            Assert.True(batch.IsOn(0));
            Assert.Equal(0f, beacon.NextLightWaitTime);
        }
    }

    [Fact]
    public void ARunwayGetsEdgeThresholdAndApproachLightsAndATowerOneLitLightOfItsRing()
    {
        var runway = RunwayBuilder.Build("Runway", new Vector3(100f, 5f, 0f), 1400f, 30f, 90f);
        RunwayLightsBuilder.Build(runway, 1400f, 30f);
        var tower = new GameObject("Cab");
        RunwayLightsBuilder.AddTowerBeacon(tower, 5f);
        _host.Step();

        var batch = runway.GetComponentInChildren<FlareBatch>()!;
        Assert.Equal(2, runway.GetComponentsInChildren<ApproachLights>().Count);
        Assert.InRange(batch.Count, 150, 400);
        // Everything lies along the runway's heading (+x here), at the runway's height, out to the approach rows.
        var extent = batch.WorldBounds;
        // The lights reach 600 to 700 m beyond both runway ends: 1400 + 2 × 600 = 2600 m at least,
        // 2800 m at most.
        Assert.InRange(extent.Size.X, 1400f + 2f * 600f, 1400f + 2f * 700f);
        Assert.InRange(extent.Size.Z, 30f, 40f);
        Assert.InRange(extent.Center.Y, 5f, 8f);

        var ring = tower.GetComponentInChildren<FlareBatch>()!;
        Assert.Equal(1, Enumerable.Range(0, ring.Count).Count(ring.IsOn));
    }
}
