/*
 * Flies the game's plane on a test airfield and judges take-off, cruise, stall, touchdown,
 * collision and the handing over from one plane to the next. Each test builds its own Airfield and
 * disposes of it at the end. Most of them call Ready, put the plane where it is needed with
 * Airborne or TouchDown, set the static stick or throttle, and then step the simulation. The
 * results are read from the PlaneController, the crash reason in the game state, the clips playing
 * and the captured log. A few tests run no flight and call the wheel, contact or crash code
 * directly.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Flight;
using Skylark.Game.Shell;
using Skylark.Game.Dev;

namespace Skylark.Game.Tests.Flight;

/// <summary>Whole flights and touchdowns on the test airfield, flown through the player's controls.</summary>
public class FlightTests
{
    [Fact]
    public void FullThrottleTakeOffLiftsOffWithinTenToTwentySecondsAndClimbsPast250()
    {
        using var a = new Airfield();
        a.Ready(1f);
        Airfield.Stick(pull: true);
        var p = a.Plane;
        float t = 0f, liftoff = -1f, airborne = 0f;
        // The 90 s limit ends the loop if the plane never climbs; the altitude check afterwards
        // then fails with the height it reached. The clock t is kept here, counting each Step as a
        // sixtieth of a second.
        while (t < 90f && p.Altitude < 250f)
        {
            a.Step();
            t += 1f / 60f;
            airborne = p.OnGround ? 0f : airborne + 1f / 60f;
            // Marks the start of the current stretch in the air. If the plane hops at 8 s and
            // touches again, the next line puts liftoff back to -1, and leaving for good at 12 s
            // is what gets judged against the 10 to 20 s range.
            if (airborne > 0f && liftoff < 0f) liftoff = t;
            if (p.OnGround) liftoff = -1f;
        }
        Assert.InRange(liftoff, 10f, 20f);
        Assert.True(p.Altitude >= 250f, $"altitude {p.Altitude} after {t} s");
        Assert.True(p.HasLeftGround);
        Assert.False(p.Crashed);
    }

    [Fact]
    public void TheTakeOffRunLeavesTheRunwayOnceAndNeverSkipsBackOntoIt()
    {
        // As the wheels go light (lift near the weight) they must keep the runway rather than hop along it,
        // each hop a lift-off and a touchdown with its sound.
        using var a = new Airfield();
        a.Ready(1f);
        Airfield.Stick(pull: true);
        var p = a.Plane;
        int liftoffs = 0, touchdowns = 0;
        // Sampled before the first step, so the change from standing to flying is counted even if
        // it comes on that step.
        bool was = p.OnGround;
        for (int i = 0; i < 30 * 60 && p.Altitude < 30f; i++)
        {
            a.Step();
            if (was && !p.OnGround) liftoffs++;
            if (!was && p.OnGround) touchdowns++;
            was = p.OnGround;
        }
        Assert.Equal(1, liftoffs);
        Assert.Equal(0, touchdowns);
        // Tells a real climb from a timeout: a plane that left the ground once and hung at 5 m for
        // the 30 s would pass both counts above.
        Assert.True(p.Altitude >= 30f);
    }

    [Fact]
    public void LevelFlightAtCruiseHoldsItsAltitude()
    {
        using var a = new Airfield();
        a.Ready(1f);
        a.Airborne(new Vector3(0f, 300f, -500f), 0.68f, 1f);
        a.Seconds(30);
        Assert.InRange(a.Plane.Altitude, 290f, 310f);
        Assert.InRange(a.Plane.GetPitchDegrees(), -2.5f, 2.5f);
    }

    /// <summary>
    /// Without a pull the nose must drop at ratios 0.3 and 0.45 but not at 0.68, and a pull at 0.3
    /// must prevent the drop.
    /// </summary>
    [Theory]
    [InlineData(0.3f, false, true)]
    [InlineData(0.45f, false, true)]
    [InlineData(0.68f, false, false)]
    [InlineData(0.3f, true, false)]
    public void BelowHalfSpeedInTheAirTheNoseDropsUnlessThePlayerPulls(float speedRatio, bool pull, bool drops)
    {
        using var a = new Airfield();
        a.Ready(speedRatio);
        // The last argument grows with the speed, reaching 1 at 0.68, the pair used for level
        // cruise; a ratio of 0.3 gives about 0.44.
        a.Airborne(new Vector3(0f, 300f, -500f), speedRatio, speedRatio / 0.68f);
        // A pull holds the nose where a climb would have it; it cannot go higher than the speed allows.
        if (pull) a.Plane.Transform.Rotation = Skylark.Engine.Mathematics.Frame.Euler(20f, 0f, 0f);
        // Pitch is counted positive with the nose down, so a positive change is a drop.
        float before = a.Plane.GetPitchDegrees();
        Airfield.Stick(pull: pull);
        a.Seconds(3);
        float change = a.Plane.GetPitchDegrees() - before;
        if (drops) Assert.True(change > 2f, $"nose went {change} degrees down");
        else Assert.True(change < 1f, $"nose went {change} degrees down");
    }

    [Fact]
    public void AStallDropsTheNoseIntoADiveButNeverTurnsThePlaneOver()
    {
        using var a = new Airfield();
        a.Ready(1f);
        a.Airborne(new Vector3(0f, 600f, -500f), 0.68f, 1f);
        Airfield.Throttle(0f);
        var p = a.Plane;
        float steepest = 0f, lowestUp = 1f;
        // Runs all 3600 steps with no early exit, because the extremes may come at any point of
        // the stall and a brief roll-over must be caught too.
        for (int i = 0; i < 60 * 60; i++)
        {
            a.Step();
            steepest = MathF.Max(steepest, p.GetPitchDegrees());
            lowestUp = MathF.Min(lowestUp, p.Transform.Up.Y);
        }
        Assert.False(p.Crashed);
        // Bounded on both sides: the dive has to get within 2 degrees of the limit as well as not
        // pass it by more.
        Assert.InRange(steepest, PlaneController.DeepStallDiveLimit - 2f, PlaneController.DeepStallDiveLimit + 2f);
        // An up vector with y above 0.85 means the plane never leaned more than about 32 degrees
        // from upright, pitch and bank together.
        Assert.True(lowestUp > 0.85f, $"up vector y fell to {lowestUp}");
    }

    [Fact]
    public void AGentleLandingComesToRestWithoutACrash()
    {
        using var a = new Airfield();
        a.Ready(0.7f);
        a.TouchDown(1f, afterwards: 0.2);
        // Checked 0.2 s after the touchdown, before the long roll-out gives the clip time to end.
        Assert.True(Airfield.Playing(Airfield.Sounds.TouchClip));
        Airfield.Throttle(0f);
        a.Seconds(15);
        var p = a.Plane;
        Assert.False(p.Crashed);
        Assert.Equal(CrashReason.None, a.State.LastCrashReason);
        Assert.True(p.OnGround);
        Assert.InRange(p.ForwardSpeed, -200f, 200f);
        // The lower bound shows that the wheels are carrying weight, which OnGround alone would
        // not.
        Assert.InRange(p.LandingPressure, 1f, 600f);
    }

    /// <summary>
    /// A sink of 2 appears in both halves with opposite results: it is survived with the gear down
    /// and is a crash with it up.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, false)]
    [InlineData(true, 4f, true)]
    [InlineData(false, 1f, false)]
    [InlineData(false, 2f, true)]
    public void TouchdownsAreJudgedAgainst1200WithTheGearDownAnd600WithItUp(bool gearDown, float sink, bool hard)
    {
        using var a = new Airfield();
        a.Ready(0.7f);
        if (!gearDown)
        {
            a.Plane.SetLandingGear(false);
            // Time for the gear to come up before the wheels or the belly meet the runway.
            a.Seconds(1.2);
        }
        a.TouchDown(sink, afterwards: 0);
        // Both clips are read at the moment of contact and kept, since the second that follows
        // could outlast them.
        bool metal = Airfield.Playing(Airfield.Sounds.TouchMetalClip), scrape = Airfield.Playing(Airfield.Sounds.ScrapeGroundClip);
        a.Seconds(1);
        Assert.Equal(hard, a.Plane.Crashed);
        Assert.Equal(hard ? CrashReason.RoughLanding : CrashReason.None, a.State.LastCrashReason);
        if (!gearDown && !hard)
        {
            Assert.True(metal, "metal");
            Assert.True(scrape, "scrape");
        }
    }

    /// <summary>
    /// With the gear up the limit is half of MaxLandingPressure. For a force F, a maximum of 2F
    /// gives a limit of exactly F and a crash, while 2.0002F gives 1.0001F and none.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, true)]
    [InlineData(true, 1.0001f, false)]
    [InlineData(false, 2f, true)]
    [InlineData(false, 2.0002f, false)]
    public void TheLandingPressureLimitCountsWhenReachedExactly(bool gearDown, float limitOverForce, bool crashes)
    {
        using var a = new Airfield();
        var p = a.Plane;
        p.IsLandingGearDown = gearDown;
        // The first call only measures the standing force. The limit is then set from it and the
        // second call judges it with no step between, so the load on the wheels is the same both
        // times.
        p.MonitorWheelForce();
        float force = p.LandingPressure;
        Assert.True(force > 100f, $"a standing plane shows its weight on its wheels ({force} N)");
        p.MaxLandingPressure = force * limitOverForce;
        p.MonitorWheelForce();
        Assert.Equal(crashes, p.Crashed);
        Assert.Equal(crashes ? CrashReason.RoughLanding : CrashReason.None, a.State.LastCrashReason);
    }

    [Fact]
    public void AWheelDippingIntoWaterCrashesThePlane()
    {
        using var a = new Airfield();
        using var log = Log.Capture();
        // Low over the lake: the wheels' water checks reach the surface, the body is still clear of it.
        a.Airborne(AirfieldScene.LakeCentre + new Vector3(0f, 1.3f, 0f), 0.3f, 0.7f);
        a.Step(2);
        Assert.True(a.Plane.Crashed);
        Assert.True(Airfield.Playing(Airfield.Sounds.CrashWaterClip));
        // The body's own water contact would log this line, so its absence shows that the wheels
        // caused the crash.
        Assert.DoesNotContain(log.Entries, e => e.Message == "Entered :" + BodyTrigger.TagWater);
    }

    public enum Obstacle { Lake, Hangar }

    [Theory]
    // what, how high above it and how far before it, speed ratio, engine and throttle, nose pushed down, seconds, the log line naming it
    [InlineData(Obstacle.Lake, 6f, -100f, 0.5f, 0.7f, true, 10, "Lake  Layer:")]
    [InlineData(Obstacle.Hangar, 8f, -150f, 0.6f, 1f, false, 15, "Hit object: Hangar")]
    public void FlyingIntoTheLakeOrTheHangarCrashesWithItsOwnSound(Obstacle into, float above, float before, float speedRatio, float engine,
        bool noseDown, double within, string logged)
    {
        using var a = new Airfield();
        using var log = Log.Capture();
        a.Ready(engine);
        var target = into == Obstacle.Lake ? AirfieldScene.LakeCentre : AirfieldScene.HangarPosition;
        // The negative distance starts the plane on the -Z side of the target, for example 150
        // short of the hangar and 8 above it.
        a.Airborne(target + new Vector3(0f, above, before), speedRatio, engine);
        Airfield.Stick(push: noseDown);
        Assert.True(a.Until(() => a.Plane.Crashed, within));
        Assert.Equal(CrashReason.Collision, a.State.LastCrashReason);
        Assert.Contains(log.Entries, e => e.Message.StartsWith(logged, StringComparison.Ordinal));
        // The splash for the water, the crash for anything solid.
        Assert.Equal(into == Obstacle.Lake, Airfield.Playing(Airfield.Sounds.CrashWaterClip));
        Assert.Equal(into == Obstacle.Hangar, Airfield.Playing(Airfield.Sounds.CrashClip));
    }

    /// <summary>
    /// Ground contact crashes from a forward speed of 50 upwards, 50 included. The ignored and hoop
    /// tags do not crash even at 5000, and an untagged object does even at 0.
    /// </summary>
    [Theory]
    [InlineData(BodyTrigger.TagGround, 49f, false)]
    [InlineData(BodyTrigger.TagGround, 50f, true)]
    [InlineData(BodyTrigger.TagIgnorePlane, 5000f, false)]
    [InlineData(BodyTrigger.TagHoop, 5000f, false)]
    [InlineData("Untagged", 0f, true)]
    public void BodyContactsAreToldApartByTag(string tag, float forwardSpeed, bool crashes)
    {
        using var a = new Airfield();
        var thing = new GameObject("Thing") { Tag = tag };
        thing.AddComponent<BoxCollider>();
        a.Plane.ForwardSpeed = forwardSpeed;
        // Delivers the contact directly, with no step after the speed is set, so the plane is
        // judged at exactly that speed.
        Airfield.Enter(thing);
        Assert.Equal(crashes, a.Plane.Crashed);
    }

    [Fact]
    public void ACrashIsRecordedOnceAndNotWhileThePlaneIsFrozen()
    {
        using var a = new Airfield();
        var p = a.Plane;
        p.IsControllable = false;
        // While IsControllable is false the call must leave no trace, neither the crashed flag nor
        // a reason.
        BodyTrigger.Instance!.Crash(null);
        Assert.False(p.Crashed);
        Assert.Equal(CrashReason.None, a.State.LastCrashReason);
        p.IsControllable = true;
        BodyTrigger.Instance.Crash(null);
        // The repeated call must not raise the chain count, which stays at 1.
        BodyTrigger.Instance.Crash(null);
        Assert.True(p.Crashed);
        Assert.Equal(1, a.State.TotalChainCrashes);
    }

    [Fact]
    public void ASecondPlaneRemovesItselfButAClearedOneGivesWay()
    {
        using var a = new Airfield();
        using var log = Log.Capture();
        var first = a.Plane;
        var second = a.Runtime.Templates.Instantiate(PlaneTemplate.Name)!;
        // The duplicate is only checked after a step, once it has had a frame in which to report
        // the error and remove itself.
        a.Step();
        Assert.Same(first, PlaneController.Instance);
        Assert.True(second.IsDestroyed);
        Assert.True(log.Has(LogLevel.Error, "The PlaneController was created multiple times!"));

        // A restart: the level manager lets go of the old plane and makes a new one in the same frame.
        var levels = Skylark.Game.Missions.LevelManager.Instance!;
        // Destroying, clearing and creating happen without a step between them, so the new plane
        // is made before another frame has run. It must still win, unlike the duplicate above.
        GameObject.Destroy(levels.PlaneInstance);
        levels.PlaneInstance = null;
        levels.PlaneInstance = a.Runtime.Templates.Instantiate(PlaneTemplate.Name);
        a.Step(3);
        Assert.NotSame(first, PlaneController.Instance);
        Assert.Same(levels.PlaneInstance, PlaneController.Instance!.GameObject);
    }
}
