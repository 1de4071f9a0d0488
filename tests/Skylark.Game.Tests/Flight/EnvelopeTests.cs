using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Game.Cockpit;
using Skylark.Game.Dev;
using Skylark.Game.Flight;

namespace Skylark.Game.Tests.Flight;

/// <summary>The flight envelope a player learns: every slow state is a sink that full throttle and a pull climb out of.</summary>
public class EnvelopeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.6f)]
    [InlineData(0.7f)]
    [InlineData(0.8f)]
    [InlineData(1f)]
    public void FromTheSettledStateFullThrottleAndAPullClimbWithinTenSecondsAndAHundredMetres(float throttle)
    {
        using var a = new Airfield();
        var row = FlightEnvelope.Fly(throttle, () => a.Step());
        Assert.False(row.Crashed, row.ToString());
        // Never a dive: the slowest state is a sink a player sees coming, with the nose only a little low.
        Assert.InRange(row.ClimbRate, -6f, 0.5f);
        Assert.InRange(row.Pitch, -1f, PlaneController.DeepStallDiveLimit + 0.5f);
        Assert.True(row.RecoveryTime <= FlightEnvelope.RecoveryTimeLimit, $"took {row.RecoveryTime:0.0} s: {row}");
        Assert.True(row.RecoveryHeightLost <= FlightEnvelope.RecoveryHeightLimit, $"lost {row.RecoveryHeightLost:0} m: {row}");
    }

    [Theory]
    [InlineData(0.64f)]
    [InlineData(0.7f)]
    public void TheGreenArcIsASteadyGentleDescentWithTheNoseJustBelowTheHorizon(float throttle)
    {
        using var a = new Airfield();
        var row = FlightEnvelope.Fly(throttle, () => a.Step());
        Assert.InRange(row.EngineOutput, PlaneController.ApproachOutputLow - 0.01f, PlaneController.ApproachOutputHigh);
        Assert.InRange(row.ClimbRate, -2f, -0.8f);
        Assert.InRange(row.Pitch, PlaneController.StallDiveLimit - 0.5f, PlaneController.StallDiveLimit + 0.5f);
        // Slowing from the cruise into the green never sounds the stall horn: the speed settles above its threshold.
        Assert.True(row.SpeedRatio > PlaneController.StallWarningRatio, row.ToString());
    }

    [Fact]
    public void AHeldThrottleKeyMovesTheLeverAtTheSameRateOnTheRunwayAndInASlowDive()
    {
        using var a = new Airfield();
        a.Ready(0f);
        var input = a.T.Host.Input;
        var lever = ThrottleLever.Instance!;
        float Held(double seconds)
        {
            float before = lever.Travel.Y;
            input.Press(Key.PageUp);
            a.Seconds(seconds);
            input.Release(Key.PageUp);
            a.Step();
            return lever.Travel.Y - before;
        }
        float onRunway = Held(0.6);

        // The slowest state there is: the throttle at idle long enough for the nose to drop as far as it goes.
        a.Airborne(new Vector3(600f, 450f, -500f), 0.2f, 0.05f, 90f);
        lever.CurPos = Vector2.Zero;
        lever.SetPosition(Vector2.Zero, false);
        a.Seconds(20);
        Assert.True(a.Plane.GetPitchDegrees() > PlaneController.StallDiveLimit, $"nose at {a.Plane.GetPitchDegrees():0.0}");
        float inDive = Held(0.6);

        Assert.Equal(CockpitKeys.ThrottleRate * 0.6f, onRunway, 0.03f);
        Assert.Equal(onRunway, inDive, 0.02f);
        // And the engine follows: within four seconds of full throttle the needle has come most of the way up.
        input.Press(Key.PageUp);
        a.Seconds(4);
        input.Release(Key.PageUp);
        Assert.True(a.Plane.EngineOutput > 0.6f, $"engine output {a.Plane.EngineOutput:0.00}");
    }

    [Fact]
    public void TheStallHornAndLampComeOnBeforeTheNoseDropsFurtherAndGoWhenTheSpeedIsBack()
    {
        using var a = new Airfield();
        a.Ready(0.75f);
        var p = a.Plane;
        p.HasLeftGround = true;
        a.Airborne(new Vector3(600f, 450f, -500f), 0.52f, 0.75f, 90f);
        a.Seconds(2);
        var lights = CockpitLightManager.Instance!;
        Assert.False(p.StallWarningOn);
        Assert.False(lights.IsOn(PlaneController.StallLamp));

        // Throttle back: the horn and the lamp come on while the nose is still at the approach attitude.
        Airfield.Throttle(0.3f);
        Assert.True(a.Until(() => p.StallWarningOn, 20));
        Assert.True(p.GetPitchDegrees() <= PlaneController.StallDiveLimit + 0.5f, $"nose already at {p.GetPitchDegrees():0.0}");
        Assert.True(lights.IsOn(PlaneController.StallLamp));
        Assert.True(Airfield.Playing(Airfield.Sounds.StallHornClip));
        // It stays on while the nose drops on its own.
        a.Seconds(15);
        Assert.True(p.GetPitchDegrees() > PlaneController.StallDiveLimit + 2f);
        Assert.True(p.StallWarningOn && Airfield.Playing(Airfield.Sounds.StallHornClip));

        Airfield.Throttle(1f);
        Assert.True(a.Until(() => !p.StallWarningOn, 15));
        Assert.False(lights.IsOn(PlaneController.StallLamp));
        Assert.False(Airfield.Playing(Airfield.Sounds.StallHornClip));
    }
}
