using System.Numerics;
using Skylark.Game.Cockpit;
using Skylark.Game.Dev;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Tests.Flight;

namespace Skylark.Game.Tests.Missions;

/// <summary>The destination's landing zone and the cockpit's distance display, on the test airfield.</summary>
public class LandingZoneTests
{
    private static LandingZone Zone(Airfield a) => a.Runtime.FindComponents<LandingZone>().Single();

    /// <summary>Rolls the plane into the middle of the landing zone, standing.</summary>
    private static void IntoZone(Airfield a)
    {
        a.Plane.Transform.Position = new Vector3(0f, AirfieldScene.StartPosition.Y, 0f);
        a.Step(3);
        Assert.True(BodyTrigger.InLandingArea);
    }

    [Fact]
    public void StoppingInTheZoneWithTheEngineOffPassesTheLevelAtOnce()
    {
        using var a = new Airfield();
        Assert.True(LevelManager.Instance!.Playing);
        Assert.Equal(BodyTrigger.TagLanding, Zone(a).Tag);
        IntoZone(a);
        Assert.True(BodyTrigger.LevelFinished);
        Assert.False(LevelManager.Instance.Playing);
        Assert.True(Zone(a).LandingZoneTimer < 0.2f);
    }

    [Theory]
    [InlineData(5, 0, true)]
    [InlineData(1, 0, false)]   // the first level's tutorial asks for the engine itself
    [InlineData(5, 10, false)]  // and so does the tutorial step that is about it
    public void WaitingInTheZoneWithTheEngineRunningBringsTheReminderAfterThreeSeconds(int level, int hintState, bool reminder)
    {
        using var a = new Airfield();
        LevelManager.Instance!.CurrentLevel = level;
        LevelEvents.Instance!.HintState = hintState;
        a.Ready(0f);
        IntoZone(a);
        a.Seconds(2.8);
        Assert.False(Zone(a).IsEngineDisableReminderActive);
        a.Seconds(0.4);
        Assert.Equal(reminder, Zone(a).IsEngineDisableReminderActive);
        Assert.Equal(reminder, Airfield.BottomMessage == LandingZone.StopEnginesMessage);
        Assert.False(BodyTrigger.LevelFinished);
    }

    [Fact]
    public void TheReminderGoesWhenThePlaneRollsAndStaysAwayUntilItLeavesTheZone()
    {
        using var a = new Airfield();
        LevelManager.Instance!.CurrentLevel = 5;
        a.Ready(0f);
        IntoZone(a);
        a.Seconds(3.2);
        var zone = Zone(a);
        Assert.True(zone.IsEngineDisableReminderActive);
        var display = MessageDisplay.Instance!;
        Assert.NotEqual(-1, display.HintAnimations[LandingZone.EngineSwitchHint].AnimStage);

        a.Plane.ForwardSpeed = 400f;
        zone.LandingZoneChecks(a.Plane);
        Assert.Equal(-1, display.HintAnimations[LandingZone.EngineSwitchHint].AnimStage);
        display.ShowStatus("other", 0f, 0);
        a.Seconds(4); // slow again, still in the zone: no second reminder
        Assert.Equal("other", Airfield.BottomMessage);

        a.Plane.Transform.Position = AirfieldScene.StartPosition; // out of the zone and back
        a.Step(3);
        Assert.False(zone.IsEngineDisableReminderActive);
        IntoZone(a);
        a.Seconds(0.1);
        Assert.Equal(LandingZone.StopEnginesMessage, Airfield.BottomMessage);
    }

    [Theory]
    [InlineData(600f, "600 M")]
    [InlineData(500f, "LANDING")]
    [InlineData(500.5f, "500 M")]   // a half goes to the even neighbour
    [InlineData(601.5f, "602 M")]
    [InlineData(12345.4f, "12345 M")]
    public void TheDisplayReadsMetresUntilTheLandingIsNear(float distance, string text) =>
        Assert.Equal(text, DestinationTracker.DistanceText(distance));

    [Fact]
    public void TheDisplayShowsTheDistanceAndAnnouncesTheApproachOnce()
    {
        using var a = new Airfield();
        var tracker = DestinationTracker.Instance!;
        var state = a.State;
        var at = a.Plane.Transform.Position;
        LevelEvents.Instance!.Enabled = false; // its landing-area reminder would take the status line
        state.GoalPosition = at + new Vector3(7600f, 0f, 0f);
        tracker.NearLevelEnd = tracker.SuperNearLevelEnd = false; // the airfield's fixture counts its own close zone as announced
        a.Plane.HasLeftGround = true; // only a flight that has left the ground comes near
        a.Step();
        Assert.Equal("7600 M", tracker.SelfText!.Text);
        Assert.False(tracker.NearLevelEnd);
        state.GoalPosition = at + new Vector3(0f, 3000f, 7400f); // heights do not count for the approach
        a.Step();
        Assert.True(tracker.NearLevelEnd);
        Assert.False(tracker.SuperNearLevelEnd);
        Assert.Equal(DestinationTracker.ApproachMessage, Airfield.BottomMessage);
        Assert.True(Airfield.Playing(Airfield.Sounds.LandingSoonClip));

        MessageDisplay.Instance!.ShowStatus("other", 0f, 0);
        state.GoalPosition = at + new Vector3(9000f, 0f, 0f);
        a.Step();
        state.GoalPosition = at + new Vector3(300f, 0f, 0f);
        a.Step();
        Assert.Equal("other", Airfield.BottomMessage);
        Assert.True(tracker.SuperNearLevelEnd);
        Assert.Equal("LANDING", tracker.SelfText.Text);
    }

    [Fact]
    public void TheFlightStartsWithFuelForTheDistanceAndTheLevelsAllowance()
    {
        using var a = new Airfield();
        var goal = a.Runtime.FindComponents<LandingZone>().Single().Transform.Position;
        float distance = Vector3.Distance(AirfieldScene.StartPosition, goal);
        Assert.Equal((distance + AirfieldScene.CircuitFuelDistance) / 35750f, CockpitManager.Instance!.FuelLevel, 0.01f);
    }
}
