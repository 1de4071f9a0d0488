/*
 * Checks the instruments, fuel and fire warnings of CockpitManager against a plane whose state the
 * tests set by hand. Most run on an Airfield, which has to be created before Cockpit is read,
 * since that goes through the static Instance; the long fuel burn runs on a CockpitRig with larger
 * time steps. For instrument readings, Hold first stops the plane from changing its own values,
 * then frames are stepped and needle angles or readings compared with the values set.
 */
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Tests.Flight;

namespace Skylark.Game.Tests.Cockpit;

public class CockpitManagerTests
{
    private static CockpitManager Cockpit => CockpitManager.Instance!;

    /// <summary>The flight model and the physics let go of the plane, so what a test sets stays as set.</summary>
    private static void Hold(PlaneController p)
    {
        // Both lines are needed: the crashed flag keeps the flight model off the plane, and the
        // frozen constraints keep the physics from moving it.
        p.Crashed = true;
        p.Body!.Constraints = RigidbodyConstraints.FreezeAll;
    }

    /// <summary>Two frames of a value the instruments read from a plane held still.</summary>
    private static (float First, float Second) TwoFrames(Airfield a, Action<PlaneController> hold, Func<CockpitManager, float> read)
    {
        // Hold comes before the value is set, so that nothing overwrites it. Two successive frames
        // are read because the shake changes sides from one frame to the next.
        Hold(a.Plane);
        hold(a.Plane);
        a.Step();
        float first = read(Cockpit);
        a.Step();
        return (first, read(Cockpit));
    }

    public enum Gauge { Speed, Altimeter }

    [Theory]
    // The speed needle shows engine power, 290° at full, and shakes at its stop.
    [InlineData(Gauge.Speed, 1.2f, 290f, 8.7f)]
    [InlineData(Gauge.Speed, 0.99f, 287.1f, 8.7f)]
    [InlineData(Gauge.Speed, 0.5f, 145f, 0f)]
    // The altimeter turns once a thousand feet and shakes at its top.
    [InlineData(Gauge.Altimeter, 3000f, 3600f, 28.8f)]
    [InlineData(Gauge.Altimeter, 2500f, 3600f, 28.8f)]
    [InlineData(Gauge.Altimeter, 250f, 360f, 0f)]
    [InlineData(Gauge.Altimeter, -5f, 0f, 0f)]
    public void TheSpeedNeedleAndTheAltimeterShakeAtTheirStops(Gauge gauge, float value, float centre, float shake)
    {
        using var a = new Airfield();
        var (first, second) = gauge == Gauge.Speed
            ? TwoFrames(a, p => p.EngineOutput = value, c => c.Speed)
            : TwoFrames(a, p => p.Altitude = value, c => c.Altitude);
        float within = gauge == Gauge.Speed ? 0.01f : 0.05f;
        // The mean of the two frames cancels the shake and their difference is twice its size. An
        // output of 0.99 gives 0.99 * 290 = 287.1 with a shake of 8.7, so the frames read 295.8
        // and 278.4, which differ by 17.4.
        Assert.Equal(centre, (first + second) / 2f, within);
        Assert.Equal(2f * shake, MathF.Abs(first - second), within);
    }

    [Fact]
    public void TheNeedlesOfThePanelFollowThePlane()
    {
        using var a = new Airfield();
        var p = a.Plane;
        Hold(p);
        p.Transform.Rotation = Frame.Euler(-10f, 30f, 20f); // nose up 10, heading 030, left wing down 20
        p.Altitude = 100f;
        p.EngineOutput = 0.6f;
        Cockpit.FuelLevel = 0.75f;
        // Gives the needles time to settle on their targets before they are read.
        a.Seconds(8);
        // Euler angles may come back as 340 where -20 is meant; FixDegrees brings them into the
        // signed range of the expected values.
        float Angle(Skylark.Engine.Core.Transform? t) => GameMath.FixDegrees(t!.LocalEulerAngles.Z);
        Assert.Equal(GameMath.FixDegrees(100f / CockpitManager.AltitudePerDegree), Angle(Cockpit.AltimeterLongNeedle), 1f);
        // The short needle turns at a tenth of the long one's rate.
        Assert.Equal(100f / CockpitManager.AltitudePerDegree / 10f, Angle(Cockpit.AltimeterShortNeedle), 1f);
        Assert.Equal(0.6f * 290f, Angle(Cockpit.SpeedNeedle), 1f);
        Assert.Equal(25f, Angle(Cockpit.FuelNeedle), 1f);
        Assert.Equal(-20f, Angle(Cockpit.AttitudeDisplay), 1f);
        // The bank of 20 is divided by 1.6, giving 12.5 degrees, with the ball going one way and
        // the little plane the other.
        Assert.Equal(20f / 1.6f, Angle(Cockpit.TurnCoordinatorBall), 1f);
        Assert.Equal(-20f / 1.6f, Angle(Cockpit.TurnCoordinatorPlane), 1f);
        Assert.Equal(42f, Angle(Cockpit.PitchNeedle), 1f);
        Assert.Equal(30f, Angle(Cockpit.Compass), 0.5f);
        Assert.Equal(10f / 230f, Cockpit.AttitudeTextureOffset.Y, 0.002f);
    }

    [Fact]
    public void FuelFallingThroughAFifthOfATankTurnsTheIndicatorOrangeOnceThenRedWhenEmpty()
    {
        using var a = new Airfield();
        a.Ready(1f);
        // Just above a fifth, so that the level crosses the limit during the loop: full throttle
        // burns a thousandth of a tank a second, and 0.2003 falls below 0.2 after about 0.3
        // seconds.
        Cockpit.FuelLevel = 0.2003f;
        var states = new List<FuelState>();
        for (int i = 0; i < 60; i++)
        {
            a.Step();
            // Records a state only when it changes, so a flicker back to Normal would appear as a
            // third entry.
            if (states.Count == 0 || states[^1] != Cockpit.FuelState) states.Add(Cockpit.FuelState);
        }
        Assert.Equal([FuelState.Normal, FuelState.Low], states);
        Assert.Equal(CockpitManager.LowFuelColor, Cockpit.LowFuelIndicator!.Color);

        // Enough for about 0.2 seconds at full throttle, so the half second that follows empties
        // the tank.
        Cockpit.FuelLevel = 0.0002f;
        a.Seconds(0.5);
        Assert.Equal(FuelState.Empty, Cockpit.FuelState);
        Assert.Equal(CockpitManager.EmptyFuelColor, Cockpit.LowFuelIndicator.Color);
        Assert.False(a.State.EngineStarted);
        Assert.Equal(CockpitManager.OutOfFuelMessage, Airfield.BottomMessage);
        Assert.NotEqual(-1, Skylark.Game.Missions.MessageDisplay.Instance!.HintAnimations[CockpitManager.FuelGaugeHint].AnimStage);

        // Try again: the new flight's tank is filled with the engine stopped, and the lamp goes out before any start.
        Cockpit.FuelLevel = 0.9f;
        a.Step(2);
        Assert.Equal(FuelState.Normal, Cockpit.FuelState);
        Assert.Equal(Cockpit.LowFuelInitialColor, Cockpit.LowFuelIndicator.Color);
    }

    [Fact]
    public void AThousandSecondsOfFullThrottleBurnAFullTank()
    {
        using var rig = new CockpitRig();
        rig.T.Host.FrameDelta = 0.1;
        rig.State.EngineStarted = true;
        ThrottleLever.Instance!.Travel = new(0f, 1f);
        // At 0.1 seconds a frame this is 990 seconds, which leaves about 0.01 of the tank. The 200
        // frames after it would burn 0.02, twice what is left, so the level must stop at exactly
        // zero.
        rig.Step(9900);
        Assert.InRange(rig.Panel.Manager.FuelLevel, 0.005f, 0.015f);
        rig.Step(200);
        Assert.Equal(0f, rig.Panel.Manager.FuelLevel);

        // Idling burns nothing, and nor does a stopped engine.
        rig.Panel.Manager.FuelLevel = 0.5f;
        // The two conditions are tried one at a time: first a running engine with the throttle
        // closed, then a stopped engine with it fully open. The final comparison has no tolerance,
        // so even a trace of burnt fuel fails.
        ThrottleLever.Instance.Travel = new(0f, 0f);
        rig.Step(100);
        ThrottleLever.Instance.Travel = new(0f, 1f);
        rig.State.EngineStarted = false;
        rig.Step(100);
        Assert.Equal(0.5f, rig.Panel.Manager.FuelLevel);
    }

    [Fact]
    public void AFireFlashesItsLampsAndRingsTheAlarmUntilItIsOut()
    {
        using var a = new Airfield();
        var lights = CockpitLightManager.Instance!;
        var alarm = SoundHandler.Instance!.FireAlarmClip;
        // The first argument turns on the warning lamp and the alarm, the second adds the engine
        // fire lamp, which is why "engfire" is still dark here.
        Cockpit.SetFireState(true, false);
        Assert.True(lights.Find("firewarn")!.FlashIsActive);
        Assert.False(lights.IsOn("engfire"));
        Assert.True(Cockpits.Playing(alarm));
        Assert.True(Cockpits.Source(alarm).Loop);

        Cockpit.SetFireState(true, true);
        Assert.Equal(CockpitSwitchManager.WarningFlashHalfPeriod, lights.Find("engfire")!.FlashHalfPeriod);
        // With the first argument false everything goes out, even though the second still says
        // engine fire.
        Cockpit.SetFireState(false, true);
        Assert.False(lights.IsOn("firewarn"));
        Assert.False(lights.IsOn("engfire"));
        Assert.False(Cockpits.Playing(alarm));
    }

    [Fact]
    public void TheCockpitShowsWithThePlaneAndItsInstrumentsRestWhileItIsHidden()
    {
        using var a = new Airfield();
        Assert.True(Cockpit.IsActive);
        Assert.True(Cockpit.Cockpit!.ActiveSelf);
        Cockpit.ShowCockpit(false);
        Assert.False(Cockpit.Cockpit.ActiveSelf);
        Hold(a.Plane);
        a.Plane.Altitude = 1000f;
        // Taken after the altitude was set to 1000 but before any frame ran. If the hidden
        // instruments still updated, the five steps would move the reading away from this value.
        float shown = Cockpit.Altitude;
        a.Step(5);
        Assert.Equal(shown, Cockpit.Altitude);
    }
}
