/*
 * Covers what happens around a level while it is flown: hints for backing onto the runway, the
 * landing-area reminder, weather and free fuel at the start, and how hints end. A test builds a
 * TutorialFlight, which has entered its level by the time the constructor returns, then pokes the
 * plane, controls or triggers and steps the flight before reading the hint and status displays.
 * Much of the state sits behind static members such as BodyTrigger, ControlInput and
 * LevelEventLinks, so anything that must be in place when the level starts goes through the
 * beforeStart callback.
 */
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

public class LevelEventsTests
{
    /// <summary>
    /// Hands the body a bare object carrying the tag, so the plane need not be driven off the
    /// runway to set the reverse hints going.
    /// </summary>
    private static void EnterMissedRunway() => BodyTrigger.Instance!.Touch(new GameObject("Verge") { Tag = BodyTrigger.TagMissedRunway });

    /// <summary>
    /// Clears the flag directly, which is the state the reverse hints take as having left the zone.
    /// </summary>
    private static void LeaveMissedRunway() => BodyTrigger.Instance!.NeedToReverse = false;

    [Fact]
    public void APlaneOffTheRunwayIsTaughtToReverseBackIntoPosition()
    {
        using var f = new TutorialFlight(6, ControlMethod.Tilt);
        var steps = TutorialSteps.ReverseTaxi;
        f.EngineOn();
        f.Seconds(2);
        // Puts up a status line, so that its absence after the next step shows it was cleared
        // rather than never there.
        f.Display.ShowStatus("[FFFFFF]Engines Enabled[-]", 0f, 0);
        EnterMissedRunway();
        f.Step();
        // The bottom line is cleared as the plane rolls in; the first hint's half second has long passed.
        Assert.False(f.StatusUp);
        Assert.True(f.HintShowing(TutorialSteps.NotFacingRunway));
        Assert.True(f.Pointing(2));

        // Gear false is reverse here. Selecting it answers the first hint, and the next one
        // appears only after a wait of about half a second.
        ControlInput.SetGear(false);
        Assert.InRange(f.SecondsUntil(() => f.HintShowing(TutorialSteps.SwitchToCamera3), 1), 0.48, 0.54);
        Assert.True(f.Pointing(17));
        Assert.False(f.Pointing(2));
        // The camera hint goes by time alone, after about 4.5 s; nothing is pressed while it
        // shows.
        Assert.InRange(f.SecondsWhile(() => f.HintShowing(TutorialSteps.SwitchToCamera3), 6), 4.45, 4.55);

        // The engine already runs: that step passes unseen, and the throttle hint follows.
        Assert.True(f.Until(() => f.HintUp, 1));
        // Index 3, not 2, because the engine step in between is already satisfied. Without the
        // earlier EngineOn the sequence would stop there.
        Assert.Equal(steps.Steps[3].Hint(default), f.Hint);
        Assert.False(f.Pointing(0));
        TutorialFlight.Throttle(0.2f);
        f.Step();
        Assert.Equal(4, f.Events.ReverseHintState);
        // Opening the throttle moves the state to 4 at once, but the screen stays empty for about
        // 4 s while the plane backs up, and only then comes the hint to go forward.
        Assert.InRange(f.SecondsUntil(() => f.HintUp, 4.5), 3.98, 4.04);
        Assert.True(f.HintShowing(TutorialSteps.BackIntoForward));
        // Forward gear finishes the last hint within a single step, with no wait.
        ControlInput.SetGear(true);
        f.Step();
        Assert.False(f.HintUp);
        Assert.Equal(5, f.Events.ReverseHintState);
    }

    [Fact]
    public void TheReverseHintsRunOnTenSecondsAfterThePlaneLeavesTheZoneThenStartOver()
    {
        using var f = new TutorialFlight(6, ControlMethod.Tilt);
        EnterMissedRunway();
        Assert.True(f.Until(() => f.HintShowing(TutorialSteps.NotFacingRunway), 1));
        LeaveMissedRunway();
        // 9.8 s and then 0.4 s more bracket the ten-second limit: the hint must still show at 9.8
        // s and be gone at 10.2 s. The time counts from leaving the zone, not from when the hint
        // appeared.
        f.Seconds(9.8);
        Assert.True(f.HintShowing(TutorialSteps.NotFacingRunway));
        f.Seconds(0.4);
        Assert.False(f.HintUp);
        Assert.False(f.Pointing(2));
        Assert.Equal(0, f.Events.ReverseHintState);
        Assert.False(f.Events.ReverseHintDisplayed);
    }

    [Fact]
    public void WhileAReverseHintWaitsTheLevelsHintsHoldBack()
    {
        using var f = new TutorialFlight(1);
        // The level's first step ends 4 s in; the reverse camera hint's half-second wait starts at 3.8 s.
        f.Seconds(3.8);
        EnterMissedRunway();
        ControlInput.SetGear(false);
        f.Step();
        Assert.Equal(1, f.Events.ReverseHintState);
        // About 4.15 s into the level its first step is due to end, yet the state must still be 0,
        // because the reverse hint's wait runs until about 4.3 s.
        f.Seconds(0.35);
        Assert.Equal(0, f.Events.HintState);
        // This passes 4.3 s, so the held step goes through.
        f.Seconds(0.2);
        Assert.Equal(1, f.Events.HintState);
    }

    /// <summary>
    /// The first row meets every condition. Each later row changes just one of them: speed, landing
    /// area, nearness, or having flown. A failing row therefore points at the condition that broke.
    /// The speed limit lies somewhere from 50 up to 101.
    /// </summary>
    [Theory]
    [InlineData(true, false, 50f, true, true)]
    [InlineData(true, false, 101f, true, false)]
    [InlineData(true, true, 50f, true, false)]
    [InlineData(false, false, 50f, true, false)]
    [InlineData(true, false, 50f, false, false)] // still waiting to take off from an airfield near the destination
    public void APlaneDownOutsideTheLandingAreaNearTheDestinationIsReminded(bool near, bool inLandingArea, float speed, bool hasFlown, bool reminded)
    {
        using var f = new TutorialFlight(8, ControlMethod.Tilt);
        f.Plane.ForwardSpeed = speed;
        f.Plane.HasLeftGround = hasFlown;
        f.Tracker.NearLevelEnd = near;
        BodyTrigger.InLandingArea = inLandingArea;
        f.Step();
        // Text and visibility are checked together, so another status line on screen does not
        // count as the reminder.
        Assert.Equal(reminded, f.StatusUp && f.Status == TutorialSteps.NotInLandingArea);
        Assert.Equal(reminded, f.Events.LandingAreaReminderShown);
        if (!reminded) return;
        // It stays until the plane is in the landing area, then goes.
        f.Seconds(5);
        Assert.True(f.StatusUp);
        BodyTrigger.InLandingArea = true;
        f.Step();
        Assert.False(f.StatusUp);
        Assert.False(f.Events.LandingAreaReminderShown);
    }

    [Theory]
    [InlineData(1, 1.0f, false, 0f, 6000f)]
    [InlineData(7, 1.0f, true, 0.3f, 2000f)]
    [InlineData(13, 0.6f, true, 0.6f, 1000f)]
    [InlineData(20, 0.2f, true, 1.0f, 4000f)]
    public void EachLevelSetsItsWeatherAndFreeFuel(int level, float daylight, bool raining, float strength, float freeFuel)
    {
        (float, bool, float)? weather = null;
        int introResets = 0;
        // The links are set in beforeStart because the constructor already enters the level; set
        // afterwards, they would miss the only call.
        using var f = new TutorialFlight(level, beforeStart: () =>
        {
            // The tuple starts as null, so a level that never sets its weather fails the
            // comparison instead of matching zeros.
            LevelEventLinks.SetWeather = (d, r, s) => weather = (d, r, s);
            LevelEventLinks.ResetIntroOverlay = () => introResets++;
        });
        Assert.Equal((daylight, raining, strength), weather);
        Assert.Equal(freeFuel, f.Events.FreeFuelDistance);
        // Of these levels only the first resets the intro overlay.
        Assert.Equal(level == 1 ? 1 : 0, introResets);
    }

    [Fact]
    public void TheFreeFuelComesWithoutAWeatherManagerButNotBeyondTheLastLevel()
    {
        using var f = new TutorialFlight(3);
        // 1234 is a marker that matches no level's allowance, so the assertion can tell a fresh
        // value from one left alone.
        f.Events.FreeFuelDistance = 1234f;
        f.Events.LevelEnter();
        // No SetWeather link has been set by this test yet, so the fuel must not depend on one.
        Assert.Equal(LevelWeather.ForLevel(3)!.Value.FreeFuelDistance, f.Events.FreeFuelDistance);
        f.Events.FreeFuelDistance = 1234f;
        bool weatherSet = false;
        LevelEventLinks.SetWeather = (_, _, _) => weatherSet = true;
        // 21 is one past the last level and has no weather entry: LevelEnter must leave the marker
        // in place and not call the link.
        LevelManager.Instance!.CurrentLevel = 21;
        f.Events.LevelEnter();
        Assert.Equal(1234f, f.Events.FreeFuelDistance);
        Assert.False(weatherSet);
    }

    [Fact]
    public void ALevelStartsWithTheCockpitAtRest()
    {
        using var f = new TutorialFlight(2);
        // Everything from here to the hint state is moved away from its resting value, as a reset
        // could not be seen on a cockpit already at rest.
        f.EngineOn();
        f.Plane.SetDoorLocked(true, true);
        TutorialFlight.Throttle(0.8f);
        CockpitSwitchManager.Instance!.SetSwitch("seatbelts", true, true);
        f.Events.HintState = 5;

        // Called again on the running flight, so the reset comes from entering the level and not
        // from building the world.
        f.Events.LevelEnter();
        Assert.False(f.State.EngineStarted);
        Assert.False(CockpitSwitchManager.Instance.IsSwitchOn("seatbelts"));
        Assert.Equal(0f, ThrottleLever.Instance!.Travel.Y);
        // The lever is locked as well as closed, so a level begins with the throttle unavailable.
        Assert.True(ThrottleLever.Instance.IsControlLocked);
        Assert.Equal(0, f.Events.HintState);
        Assert.Equal(2, f.Events.CurrentLevel);
    }

    /// <summary>
    /// A chosen method means no question, even after eight crashes in a row. With none chosen, the
    /// crash count decides only which reason is given.
    /// </summary>
    [Theory]
    [InlineData(ControlMethod.None, 0, ControlPromptReason.FirstSelection)]
    [InlineData(ControlMethod.None, 8, ControlPromptReason.CrashStreak)]
    [InlineData(ControlMethod.Tilt, 8, null)]
    [InlineData(ControlMethod.Joystick, 0, null)]
    public void ALevelAsksForAControlMethodWhenNoneIsChosen(ControlMethod method, int chainCrashes, ControlPromptReason? asked)
    {
        // The crash count has to be in place before the level starts, since the request is made at
        // that point.
        using var f = new TutorialFlight(1, method, beforeStart: () => GameState.Instance!.TotalChainCrashes = chainCrashes);
        Assert.Equal(asked, f.State.ControlSelectionRequest);
        if (asked == null) return;
        f.State.SetControlMethod("tilt");
        Assert.Null(f.State.ControlSelectionRequest);
    }

    [Fact]
    public void LeavingALevelEndsItsHintsUnpausesAndClearsTheApproach()
    {
        using var f = new TutorialFlight(1);
        // Waits for a hint to be up first, so that its absence later means it was taken down.
        Assert.True(f.Until(() => f.HintUp, 1));
        f.Tracker.NearLevelEnd = true;
        f.Display.ShowStatus("status", 0f, 0);
        // Pausing here gives the time scale something to recover from; a scale left at 0 would
        // freeze the next flight.
        f.State.TogglePause(true);

        LevelManager.Instance!.ShowLogbook();
        Assert.False(f.Events.IsInLevel);
        Assert.False(f.State.Paused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Tracker.NearLevelEnd);
        Assert.False(f.HintUp);
        Assert.False(f.Pointing(0));
        // The status line is checked only after two steps, while the other effects are checked as
        // soon as ShowLogbook returns.
        f.Step(2);
        Assert.False(f.StatusUp);
    }

    [Fact]
    public void ACrashEndsTheLevelsHints()
    {
        using var f = new TutorialFlight(1);
        Assert.True(f.Until(() => f.HintUp, 1));
        f.Plane.IsControllable = true;
        BodyTrigger.Instance!.Crash(null);
        Assert.True(f.Plane.Crashed);
        Assert.False(f.Events.IsInLevel);
        // Ten seconds is well past the 4 s at which the first step would have moved the hint state
        // to 1, so a 0 afterwards shows the sequence stopped.
        f.Seconds(10);
        Assert.False(f.HintUp);
        Assert.Equal(0, f.Events.HintState);
    }
}
