/*
 * Checks the plane's warnings, its out-of-bounds countdown and its engine, gear and door on a
 * headless airfield, then the angle and time helpers on their own. The warning and boundary tests
 * follow one path: Ready starts the engine and locks the door, Airborne places the plane, frames
 * are stepped, and the flags and the bottom message line are read. Airborne sets position and
 * speed once, so the plane flies on from there under physics unless the test places it again. Time
 * is counted at 60 frames to the second.
 */
using System.Numerics;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Flight;
using Skylark.Game.Shell;
using Skylark.Game.Dev;

namespace Skylark.Game.Tests.Flight;

/// <summary>Warnings, the out-of-bounds countdown and the aircraft systems.</summary>
public class AlertAndSystemTests
{
    public enum Warning { LowAltitude, CabinPressure, Terrain, FastDescent }

    private static bool IsOn(PlaneController p, Warning w) => w switch
    {
        Warning.LowAltitude => p.LowAltitudeWarningOn,
        Warning.CabinPressure => p.CabinPressureWarningOn,
        Warning.Terrain => p.TerrainWarningOn,
        _ => p.FastDescentWarningOn,
    };

    /// <summary>Puts the plane where the warning's condition holds and keeps it there each frame.</summary>
    private static Action Setup(Airfield a, Warning w)
    {
        // The returned action must run before each frame. It does nothing for the warnings whose
        // condition lasts from the starting position alone; only the fast descent has to be forced
        // again and again, as physics would change the sink rate.
        var p = a.Plane;
        switch (w)
        {
            case Warning.LowAltitude:
                // The gear goes up here, while the terrain case leaves it down, so that the low
                // flight brings the warning the row asks for.
                p.SetLandingGear(false);
                a.Airborne(new Vector3(-1500f, 100f, -1500f), 0.68f, 1f);
                return () => { };
            case Warning.CabinPressure:
                a.Airborne(new Vector3(-1500f, 1300f, -1500f), 0.68f, 1f);
                return () => { };
            case Warning.Terrain:
                // Low over the field towards the hangar, gear down.
                a.Airborne(AirfieldScene.HangarPosition + new Vector3(0f, 10f, -1200f), 0.68f, 1f);
                return () => { };
            default:
                a.Airborne(new Vector3(-1500f, 360f, -1500f), 0.68f, 1f);
                var start = p.Transform.Position;
                float t = 0f;
                // Falling 1.2 m per physics step.
                return () =>
                {
                    t += 1f / 60f;
                    var v = p.Body!.Velocity;
                    p.Body.Velocity = new Vector3(v.X, -48f, v.Z);
                    // From 360 m at 48 m/s the plane reaches 150 m after about 4.4 s, well past
                    // the one-second delay under test. Putting it back at the start keeps a late
                    // warning from turning into a crash.
                    if (p.Transform.Position.Y < 150f) p.Transform.Position = start;
                };
        }
    }

    [Theory]
    [InlineData(Warning.LowAltitude, 3f, PlaneController.LowAltitudeMessage)]
    [InlineData(Warning.CabinPressure, 0f, PlaneController.CabinPressureMessage)]
    [InlineData(Warning.Terrain, 1f, PlaneController.TerrainMessage)]
    [InlineData(Warning.FastDescent, 1f, PlaneController.FastDescentMessage)]
    public void EachWarningStartsAfterItsDelay(Warning w, float delay, string message)
    {
        using var a = new Airfield();
        a.Ready(1f);
        var keep = Setup(a, w);
        float t = 0f;
        // The 8 s limit ends the loop when a warning fails to come, and the range check below then
        // fails on the time.
        while (!IsOn(a.Plane, w) && t < 8f)
        {
            keep();
            a.Step();
            t += 1f / 60f;
        }
        // The margin is lopsided because a warning can only be seen after a whole frame: a delay
        // of 3 s accepts 2.95 to 3.25 s, and a delay of 0 accepts the first frame at about 0.017
        // s.
        Assert.InRange(t, delay - 0.05f, delay + 0.25f);
        Assert.Equal(message, Airfield.BottomMessage);
        // The cooldown has only just begun when the loop ends, so it still stands within 0.1 of
        // its full value.
        Assert.Equal(PlaneController.AnnounceCooldown, a.Plane.WarningCooldown, 0.1f);
    }

    [Fact]
    public void ASecondWarningWaitsForTheAnnounceCooldown()
    {
        using var a = new Airfield();
        a.Ready(1f);
        var p = a.Plane;
        p.SetLandingGear(false);
        a.Airborne(new Vector3(-1500f, 100f, -1500f), 0.68f, 1f);
        Assert.True(a.Until(() => p.LowAltitudeWarningOn, 5));
        Assert.True(CockpitLightManager.Instance!.IsOn("lowalt"));
        // Cabin pressure has no delay of its own, as the test above shows, so any wait from here
        // on is the cooldown left by the first warning. It must still hold after 4 s and be over
        // by 5.5 s.
        a.Airborne(new Vector3(-1500f, 1300f, -1500f), 0.68f, 1f);
        a.Seconds(4);
        Assert.False(p.LowAltitudeWarningOn);
        Assert.False(p.CabinPressureWarningOn);
        Assert.True(a.Until(() => p.CabinPressureWarningOn, 1.5));
        Assert.Equal(PlaneController.CabinPressureMessage, Airfield.BottomMessage);
    }

    [Fact]
    public void TheGearLoweredOverWaterStillWarnsOfLowAltitude()
    {
        using var a = new Airfield();
        a.Ready(1f);
        a.Airborne(AirfieldScene.LakeCentre + new Vector3(0f, 100f, -200f), 0.68f, 1f);
        // The two waits bracket the usual delay of 3 s: no warning by 2.5 s, then one before 3.5
        // s.
        a.Seconds(2.5);
        Assert.True(a.Plane.OverWater);
        Assert.False(a.Plane.LowAltitudeWarningOn);
        Assert.True(a.Until(() => a.Plane.LowAltitudeWarningOn, 1));
    }

    /// <summary>
    /// Both points lie 500 m beyond the play area. This one is outside on x only and meets one
    /// boundary volume; the corner is outside on x and z and meets two.
    /// </summary>
    private static Vector3 EastBand => new(AirfieldScene.PlayAreaHalfSize + 500f, 400f, 0f);
    private static Vector3 NorthEastCorner => new(AirfieldScene.PlayAreaHalfSize + 500f, 400f, AirfieldScene.PlayAreaHalfSize + 500f);

    [Fact]
    public void LeavingTheGameAreaFailsTheFlightAfterTenSeconds()
    {
        using var a = new Airfield();
        a.Ready(1f);
        // With no speed and no engine the plane stays inside the band for the whole countdown
        // instead of flying out of it.
        a.Airborne(EastBand, 0.0f, 0f, heading: 90f);
        a.Step(3);
        Assert.True(a.Plane.IsPlayerInNoFlyZone);
        Assert.Equal("Leaving game area! Turn back (10)", Airfield.BottomMessage);
        // Together the waits place the crash between 9.5 and 10.5 s after the first three frames.
        a.Seconds(9.5);
        Assert.False(a.Plane.Crashed);
        Assert.True(a.Until(() => a.Plane.Crashed, 1));
        Assert.Equal(CrashReason.OutOfBounds, a.State.LastCrashReason);
    }

    [Fact]
    public void FlyingBackInResetsTheCountdownAndOverlappingVolumesCountOnceEach()
    {
        using var a = new Airfield();
        a.Ready(1f);
        var p = a.Plane;
        a.Airborne(NorthEastCorner, 0f, 0f);
        a.Seconds(4);
        Assert.Equal(2, BodyTrigger.Instance!.InTriggerCount / 2); // the fuselage and the wing volume each meet both bands
        a.Airborne(EastBand, 0f, 0f);
        a.Seconds(1);
        Assert.True(p.IsPlayerInNoFlyZone);
        // Four seconds in the corner and one in the east band use up 5 of the 10 s. Were the
        // corner's two volumes counted separately, 9 s would be gone and about 1 left. The move
        // from the corner to one band must not reset the timer either, or about 9 would remain.
        Assert.InRange(p.NoFlyTimer, 4.5f, 5.5f);
        a.Airborne(new Vector3(0f, 400f, 0f), 0f, 0f);
        a.Step(3);
        Assert.False(p.IsPlayerInNoFlyZone);
        Assert.Equal(10f, p.NoFlyTimer);
        Assert.False(p.Crashed);
    }

    [Fact]
    public void TheEngineWillNotStartOnAnEmptyTankButAlwaysStops()
    {
        using var a = new Airfield();
        var p = a.Plane;
        // The fuel level is set by hand before each toggle, so the same call is tried as a refused
        // start, a start and a stop on an empty tank.
        CockpitManager.Instance!.FuelLevel = 0f;
        p.ToggleEngine();
        Assert.False(a.State.EngineStarted);
        Assert.Equal("[FF0000]The plane is completely out of fuel![-]", Airfield.BottomMessage);

        CockpitManager.Instance.FuelLevel = 1f;
        p.ToggleEngine();
        Assert.True(a.State.EngineStarted);
        Assert.True(p.EngineSource!.IsPlaying);
        CockpitManager.Instance.FuelLevel = 0f;
        p.ToggleEngine();
        Assert.False(a.State.EngineStarted);
        Assert.False(p.EngineSource.IsPlaying);
        Assert.Equal("[FFFFFF]Engines Disabled[-]", Airfield.BottomMessage);

        CockpitManager.Instance.FuelLevel = 1f;
        p.ToggleEngine();
        p.StopEngine();
        Assert.False(a.State.EngineStarted);
        // Unlike ToggleEngine, StopEngine leaves the engine's source playing when it returns; no
        // frame passes between the call and this check.
        Assert.True(p.EngineSource.IsPlaying);
    }

    [Fact]
    public void TheGearFoldsOverASecondAndLosesItsGrip()
    {
        using var a = new Airfield();
        var p = a.Plane;
        p.SetLandingGear(false);
        Assert.Equal("[FFFFFF]Landing Gear Raised[-]", Airfield.BottomMessage);
        Assert.True(Airfield.Playing(Airfield.Sounds.GearUpClip));
        a.Seconds(0.5);
        // Halfway through the one-second fold the suspension should be near half its travel; the
        // range allows 0.14 of the travel either way.
        Assert.All(p.Wheels, w => Assert.InRange(w.SuspensionDistance, 0.36f * p.SuspensionTravel, 0.64f * p.SuspensionTravel));
        a.Seconds(0.6);
        // At 1.1 s the fold is over, so the values must be exactly zero. Leftover stiffness would
        // let a raised wheel still grip the runway.
        Assert.All(p.Wheels, w => Assert.Equal(0f, w.SuspensionDistance));
        Assert.All(p.Wheels, w => Assert.Equal(0f, w.ForwardFriction.Stiffness));
        Assert.All(p.Wheels, w => Assert.Equal(0f, w.SidewaysFriction.Stiffness));
        Assert.False(p.IsLandingGearDown);

        p.SetLandingGear(true);
        a.Seconds(1.1);
        Assert.All(p.Wheels, w => Assert.Equal(p.SuspensionTravel, w.SuspensionDistance));
        Assert.All(p.Wheels, w => Assert.Equal(1f, w.SidewaysFriction.Stiffness));
    }

    [Fact]
    public void TheDoorLocksTheThrottleWhileItIsOpen()
    {
        using var a = new Airfield();
        // An open door locks the lever, which is why Airfield.Ready locks the door before it sets
        // the throttle.
        a.Plane.SetDoorLocked(false, false);
        Assert.True(ThrottleLever.Instance!.IsControlLocked);
        a.Plane.SetDoorLocked(true, true);
        Assert.False(ThrottleLever.Instance.IsControlLocked);
        Assert.Equal("[FFFFFF]Aircraft Door Locked[-]", Airfield.BottomMessage);
    }
}

/// <summary>The angle and time helpers the instruments and the score read.</summary>
public class AngleTests
{
    /// <summary>
    /// Made with new and not added to a game object, which is enough for the helpers tested here
    /// from their arguments alone. The pitch and roll test needs a real object, since it reads the
    /// rotation from the transform.
    /// </summary>
    private static readonly PlaneController Bare = new();

    /// <summary>
    /// The range leaves out -180 and includes 180, so -180 becomes 180. Larger angles lose whole
    /// turns: 540 - 360 = 180 and -725 + 720 = -5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(360f, 0f)]
    [InlineData(540f, 180f)]
    [InlineData(-725f, -5f)]
    public void FixDegreesTakesAnglesIntoMinus180To180(float a, float expected) =>
        Assert.Equal(expected, GameMath.FixDegrees(a), 3);

    [Theory]
    [InlineData(10f, 0f, 0f, 10f, 0f, true)]
    [InlineData(-20f, 0f, 0f, -20f, 0f, true)]
    [InlineData(0f, 0f, 30f, 0f, 30f, true)]
    [InlineData(0f, 0f, -40f, 0f, -40f, true)]
    [InlineData(0f, 179f, 0f, 0f, 0f, true)]
    public void PitchRollAndYawReadTheBodyAngles(float x, float y, float z, float pitch, float roll, bool validYaw)
    {
        using var t = new TestHost();
        var obj = new Skylark.Engine.Core.GameObject("plane");
        var p = obj.AddComponent<PlaneController>();
        obj.Transform.Rotation = Frame.Euler(x, y, z);
        Assert.Equal(pitch, p.GetPitchDegrees(), 2);
        Assert.Equal(roll, p.GetRollDegrees(), 2);
        Assert.Equal(validYaw, p.ValidYaw());
    }

    /// <summary>
    /// The rows sit one degree either side of the limit, and the direction carries the sign of the
    /// bank: 1 for positive roll, -1 for negative.
    /// </summary>
    [Theory]
    [InlineData(24f, 1, true)]
    [InlineData(26f, 1, false)]
    [InlineData(-24f, -1, true)]
    [InlineData(-26f, -1, false)]
    public void ValidRollLimitsTheBankTo25Degrees(float z, int direction, bool valid) =>
        Assert.Equal(valid, Bare.ValidRoll(Frame.Euler(0f, 0f, z), direction));

    /// <summary>
    /// Tenths are rounded, not cut: 0.96 reads 1.0, while the half tenth 0.05 goes down to 0.0.
    /// Negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0.05f, "0.0")]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.96f, "1.0")]
    [InlineData(3f, "3.0")]
    [InlineData(12.34f, "12.3")]
    [InlineData(-4f, "0.0")]
    public void FormatTimeShowsSecondsWithOneDecimal(float seconds, string text) =>
        Assert.Equal(text, Bare.FormatTime(seconds));
}
