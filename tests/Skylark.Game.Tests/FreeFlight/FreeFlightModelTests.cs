/*
 * Measures the free-flight aircraft's physics in an otherwise plain world: trim, stall, ground
 * effect, brakes, propeller wash, turns, stability, control response and the aerofoil tables. Lab
 * makes a new TestHost and places the aircraft in it, and tests either drive that FlightLab
 * themselves or go through Measure, which hands Lab to FlightMeasurements as its factory. The
 * newest host is kept in a field, so making a lab ends the one before it. The aerofoil tests need
 * no world at all.
 */
using System.Numerics;
using Skylark.Game.FreeFlight;

namespace Skylark.Game.Tests.FreeFlight;

/// <summary>The physics the free-flight model must get right, read off the model itself in a plain world.</summary>
public sealed class FreeFlightModelTests : IDisposable
{
    /// <summary>
    /// The world of the latest lab, or null in tests that never make one.
    /// </summary>
    private TestHost? _host;

    /// <summary>A fresh world with the aircraft in it; each lab step is one fixed step.</summary>
    private FlightLab Lab(float height, float speed)
    {
        // Disposes of the previous world first, so take the readings from one lab before asking
        // for the next.
        _host?.Dispose();
        _host = new TestHost();
        _host.Host.FrameDelta = 0.025;
        // The step function captures this local and not the field, so a lab keeps stepping its own
        // world after the field has moved on.
        var host = _host;
        return new FlightLab(() => host.Host.Step(1), height, speed);
    }

    /// <summary>
    /// A new object on each use, though all of them share the one host field through Lab.
    /// </summary>
    private FlightMeasurements Measure => new(Lab);

    public void Dispose() => _host?.Dispose();

    [Theory]
    [InlineData(55f, 0.02f)] // slow, nose up: the thrust carries a share of the weight too
    [InlineData(70f, 0.01f)]
    [InlineData(80f, 0.01f)]
    public void TrimmedLevelFlightHoldsItsHeightWithLiftEqualToWeight(float speed, float tolerance)
    {
        var lab = Lab(800f, speed);
        var trim = lab.SolveSteady(speed);
        Assert.True(trim.Reachable, $"{trim}");
        Assert.InRange(trim.LiftOverWeight, 1f - tolerance, 1f + tolerance);
        // Let go in that state: the model flies on level by itself for a while (before its slow phugoid builds).
        lab.Pose(speed, trim.Pitch, 0f, 800f);
        // The solved elevator and throttle are now held fixed, with nobody correcting. Over 5 s
        // the aircraft may drift 3 m in height and 1 m/s in speed, which a wrong trim would soon
        // exceed.
        lab.HoldElevator(trim.Elevator);
        lab.Throttle(trim.Throttle);
        lab.Seconds(5f);
        Assert.InRange(lab.Height, 797f, 803f);
        Assert.InRange(lab.Airspeed, speed - 1f, speed + 1f);
    }

    [Fact]
    public void TheWingStallsAtItsAerofoilsCriticalAngleAndTheWarningComesFirst()
    {
        var clean = Measure.StallFromSections(0);
        Assert.InRange(clean.StallAngle, 14.5f, 15.01f);
        var flaps = Measure.StallFromSections(2);
        Assert.True(flaps.Stall < clean.Stall - 2f, $"flaps lower the stall: {flaps.Stall} vs {clean.Stall}");
        // The speeds are in m/s and Knots converts them to knots, so 5 / Knots is 5 knots in m/s,
        // about 2.6. The warning must start at least that much above the stall, with and without
        // flaps.
        foreach (var s in new[] { clean, flaps })
            Assert.True(s.WarningFrom - s.Stall >= 5f / FlightMeasurements.Knots, $"warning {s.WarningFrom * FlightMeasurements.Knots:0.0} kt, stall {s.Stall * FlightMeasurements.Knots:0.0} kt");
    }

    [Fact]
    public void GroundEffectLowersTheWingsDragNearTheGround()
    {
        // At the same attitude and speed: near the ground the wing makes more lift for less drag.
        (float Lift, float Drag) Wing(float height)
        {
            var lab = Lab(height, 45f);
            // Keeps the fuel, and with it the mass, the same for both heights.
            lab.Aircraft.BurnsFuel = false;
            lab.Pose(45f, 8f, 0f, height);
            // Works the forces out in place without stepping the world, so the height, speed and
            // attitude stay exactly as posed.
            for (int i = 0; i < 3; i++) lab.Aircraft.ComputeForces();
            return (lab.Plane.Wing.Sum(w => w.Lift), lab.Plane.Wing.Sum(w => w.Drag));
        }
        var near = Wing(FreeFlightPlaneHeight(0.5f));
        var high = Wing(300f);
        Assert.True(near.Drag < high.Drag, $"{near.Drag} N near the ground, {high.Drag} N high up");
        // Less drag alone could just mean less lift, so the ratio of the two must also be over 5%
        // better near the ground.
        Assert.True(near.Lift / near.Drag > 1.05f * (high.Lift / high.Drag), $"L/D {near.Lift / near.Drag} near, {high.Lift / high.Drag} high");
    }

    /// <summary>
    /// Turns a height of the wheels into a height for the aircraft, whose own position is
    /// StandingHeight above the ground when it stands.
    /// </summary>
    private static float FreeFlightPlaneHeight(float wheelsAbove) => FreeFlightPlane.StandingHeight + wheelsAbove;

    [Fact]
    public void BrakesShortenTheLandingRoll()
    {
        var braked = Measure.LandingRoll(30f, brakes: true);
        var free = Measure.LandingRoll(30f, brakes: false);
        // Both runs start at 30 m/s, so the difference comes from the brakes; a free roll of 1000
        // m would require a braked one under 400 m.
        Assert.True(braked.Distance < 0.4f * free.Distance, $"{braked.Distance} m braked, {free.Distance} m free");
    }

    [Fact]
    public void ASectionBehindAPropellerHasAirflowStandingStill()
    {
        var lab = Lab(0f, 0f);
        lab.Settle();
        // The brakes hold the aircraft against full throttle. With its own airspeed near zero, any
        // flow over a wing section has to come from the propellers.
        lab.Plane.Gear.LeftBrake = lab.Plane.Gear.RightBrake = 1f;
        lab.Throttle(1f);
        lab.Seconds(1f);
        Assert.InRange(lab.Airspeed, 0f, 0.5f);
        // The engines hang 2.9 m out, behind them the second section of each wing; the tips are clear of the wash.
        var behind = lab.Plane.Wing.Where(w => MathF.Abs(w.Position.X) is > 2.4f and < 4.6f).ToList();
        Assert.All(behind, w => Assert.True(w.Airspeed > 10f && w.Lift > 0f, $"{w.GameObject.Name}: {w.Airspeed} m/s"));
        Assert.All(lab.Plane.Wing.Where(w => MathF.Abs(w.Position.X) > 6.6f), w => Assert.Equal(0f, w.WashSpeed));
    }

    /// <summary>
    /// The expected load is 1 / cos(bank): about 1.15 at 30 degrees and 2 at 60, where 1.94 to 2.08
    /// is accepted.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void ALevelTurnPullsOneOverTheCosineOfTheBank(float bank)
    {
        var turn = Measure.LevelTurn(bank, 70f);
        Assert.InRange(turn.LoadFactor, turn.Expected * 0.97f, turn.Expected * 1.04f);
    }

    /// <summary>
    /// Moving the centre of gravity back from -0.35 to -1.0 must turn a stable aircraft into an
    /// unstable one, so the neutral point has to lie between them.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(-0.35f, true)]
    [InlineData(-1.0f, false)]
    public void PitchIsStableWithTheCentreOfGravityAheadOfTheNeutralPointAndNotBehindIt(float cgZ, bool stable)
    {
        var p = Measure.PitchStability(cgZ);
        if (stable)
        {
            // A negative slope means that raising the nose creates a moment pushing it down again.
            // The nudge then checks the same thing in motion: 1 degree must stay under 3 here, and
            // pass 10 in the unstable case.
            Assert.True(p.MomentSlope < 0f, $"dCm/da {p.MomentSlope}");
            Assert.True(p.PitchAfterNudge < 3f, $"a 1 degree nudge grew to {p.PitchAfterNudge}");
        }
        else
        {
            Assert.True(p.MomentSlope > 0f, $"dCm/da {p.MomentSlope}");
            Assert.True(p.PitchAfterNudge > 10f, $"a 1 degree nudge only reached {p.PitchAfterNudge}");
        }
    }

    [Theory]
    [InlineData("elevator", 45f)]
    [InlineData("elevator", 80f)]
    [InlineData("aileron", 45f)]
    [InlineData("aileron", 80f)]
    [InlineData("rudder", 60f)]
    public void AStepOnAControlGivesAResponseThatSettles(string control, float speed)
    {
        var r = Measure.StepResponse(control, control == "elevator" ? -2f : 5f, speed, seconds: 10f);
        // The largest rate in either direction from one time up to, but not including, the other.
        // Max throws on an empty window, so the recording has to reach into the last one.
        float Peak(float from, float to) => r.Where(x => x.Time >= from && x.Time < to).Max(x => MathF.Abs(x.Rate));
        float early = Peak(1f, 4f), late = Peak(7f, 10f);
        Assert.True(early > 0.5f, $"{control} moved the aircraft: {early} deg/s");
        if (control == "aileron")
        {
            // A roll settles to a steady rate (the wing damps it) rather than speeding up.
            float at4 = MathF.Abs(r.First(x => x.Time >= 4f).Rate), at6 = MathF.Abs(r.First(x => x.Time >= 6f).Rate);
            // A roll of 20 deg/s at 4 s may be anything from 12 to 28 deg/s at 6 s.
            Assert.InRange(at6, at4 * 0.6f, at4 * 1.4f);
        }
        else Assert.True(late < early, $"{control}: {late} deg/s late against {early} early");
    }

    /// <summary>
    /// The cases are a single row, falling angles, a missing critical angle and a first row with
    /// three numbers. The message counts rows from 1.
    /// </summary>
    [Theory]
    [InlineData("{\"aerofoils\":{\"w\":{\"criticalAngle\":15,\"negativeCriticalAngle\":-12,\"table\":[[0,0,0,0]]}}}", "at least two rows")]
    [InlineData("{\"aerofoils\":{\"w\":{\"criticalAngle\":15,\"negativeCriticalAngle\":-12,\"table\":[[1,0,0,0],[0,1,0,0]]}}}", "angles must rise")]
    [InlineData("{\"aerofoils\":{\"w\":{\"negativeCriticalAngle\":-12,\"table\":[[0,0,0,0],[1,1,0,0]]}}}", "aerofoils.w.criticalAngle")]
    [InlineData("{\"aerofoils\":{\"w\":{\"criticalAngle\":15,\"negativeCriticalAngle\":-12,\"table\":[[0,0,0],[1,1,0,0]]}}}", "row 1 must be four numbers")]
    public void ADamagedAerofoilTableIsRefusedNamingTheField(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => Aerofoil.Parse(json, "aerofoils.json"));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void TheShippedSectionsInterpolateAndWrapRoundTheCircle()
    {
        var wing = Aerofoil.Shipped["wing"];
        var (a, _, _) = wing.Sample(4f);
        var (b, _, _) = wing.Sample(5f);
        // Halfway between two angles the lift must be their mean, which holds as long as the table
        // has no bend between 4 and 5 degrees.
        Assert.Equal((a + b) / 2f, wing.Sample(4.5f).Cl, 4);
        // These angles are 360 degrees apart and so name the same direction.
        Assert.Equal(wing.Sample(-170f).Cl, wing.Sample(190f).Cl, 5);
        // Past the critical angle the lift falls and the drag rises.
        Assert.True(wing.Sample(wing.CriticalAngle + 3f).Cl < wing.Sample(wing.CriticalAngle).Cl);
        Assert.True(wing.Sample(wing.CriticalAngle + 3f).Cd > 2f * wing.Sample(wing.CriticalAngle - 3f).Cd);
    }
}
