/*
 * Checks the circuit pilot in two ways. The first test lets it fly the whole circuit scene and
 * looks at where and how the plane ends up. The second skips the flight, sets the plane down in
 * each kind of ending and passes it straight to CircuitTestPilot.Judge, so that each verdict line
 * is checked without flying to it.
 */
using System.Numerics;
using Skylark.Game.Dev;
using Skylark.Game.Flight;

namespace Skylark.Game.Tests.Flight;

/// <summary>The test pilot's circuit and how its end is judged.</summary>
public class CircuitTests
{
    [Fact]
    public void TheTestPilotLandsAndStopsInTheLandingZoneWithTheEngineOff()
    {
        using var a = new Airfield(AirfieldScene.CircuitName);
        var pilot = a.Runtime.FindComponents<CircuitTestPilot>().Single();
        // Failed ends the wait as well, so a failed circuit shows its reason in the result line
        // below instead of running out the 900 s.
        Assert.True(a.Until(() => pilot.CurrentPhase is CircuitTestPilot.Phase.Done or CircuitTestPilot.Phase.Failed, 900));
        Assert.Equal("CIRCUIT COMPLETE", pilot.Outcome.ResultLine);
        Assert.InRange(a.Plane.Transform.Position.Z, AirfieldScene.LandingZoneFrom, AirfieldScene.LandingZoneTo);
        Assert.False(a.State.EngineStarted);
    }

    public enum Ending { InZone, ShortOfZone, PastRunwayEnd, EngineRunning, Rolling, Crashed }

    [Theory]
    [InlineData(Ending.InZone, "CIRCUIT COMPLETE")]
    [InlineData(Ending.ShortOfZone, "CIRCUIT FAILED stopped outside the landing zone at x=0 z=-500")]
    [InlineData(Ending.PastRunwayEnd, "CIRCUIT FAILED stopped outside the landing zone at x=0 z=990")]
    [InlineData(Ending.EngineRunning, "CIRCUIT FAILED stopped with the engine running at x=0 z=0")]
    [InlineData(Ending.Rolling, "CIRCUIT FAILED still moving (forward speed 400) at x=0 z=0")]
    [InlineData(Ending.Crashed, "CIRCUIT CRASHED reason 1")]
    public void ACircuitCountsOnlyWhenThePlaneStandsInTheLandingZoneWithItsEngineOff(Ending ending, string line)
    {
        using var a = new Airfield();
        var p = a.Plane;
        // Zero lies inside the landing zone, so those endings differ only in engine, speed or
        // crash.
        float z = ending switch { Ending.ShortOfZone => -500f, Ending.PastRunwayEnd => 990f, _ => 0f };
        p.Transform.Position = new Vector3(0f, AirfieldScene.StartPosition.Y, z);
        if (ending == Ending.EngineRunning) a.Ready(0f);
        // Before the landing zone can see it standing there with the engine off and pass the level.
        if (ending == Ending.Crashed) BodyTrigger.Instance!.Crash(null);
        a.Seconds(1);
        // Set after the last frame, because a standing plane's speed would be worked out afresh by
        // the next step.
        if (ending == Ending.Rolling) p.ForwardSpeed = 400f;
        Assert.Equal(line, CircuitTestPilot.Judge(p).ResultLine);
    }
}
