/*
 * Scripted pilots fly the tutorial levels through TutorialFlight, and the tests check which hint
 * shows, where it points and when the step number moves on. A test puts the plane, levers or
 * trackers into a state, steps frames at 60 per second, and then reads HintState and the hint
 * line. Expect is the usual check for one step, and SecondsWhile measures how long a hint stayed
 * up. Flags such as NearLevelEnd are set by hand because TutorialFlight disables the destination
 * trackers.
 */
using Skylark.Engine.Platform;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

public class TutorialTests
{
    private const string Ignition = "[000000]When you're ready to begin!\n\n[FF0000]Tap the ignition to start the plane engines.[-][-]";
    private const string DoorLock = "[000000]Next [FF0000]activate the cabin door lock.[-][-]";

    /// <summary>Waits for step <paramref name="step"/>'s hint and checks that it points where the step says.</summary>
    private static void Expect(TutorialFlight f, HintTable table, int step, double within = 30)
    {
        // The text is taken for the control method in use at the time of the call, so a hint in
        // another method's wording does not count.
        string text = f.StepText(table, step)!;
        Assert.True(f.Until(() => f.HintShowing(text), within), $"step {step} never showed \"{text}\"");
        // The hint must belong to the step still in progress. Matching text alone would not show
        // that the step number agrees.
        Assert.Equal(step, f.Events.HintState);
        foreach (int id in table.Steps[step].Shows(new TutorialView { Control = f.State.ControlMethod }))
            Assert.True(f.Pointing(id), $"step {step} does not point with animation {id}");
    }

    [Fact]
    public void AFirstFlightIsGuidedFromTheEngineStartToTheEngineOff()
    {
        bool overlayUp = true;
        // The delegate captures the local variable, so setting overlayUp to false later closes the
        // overlay as far as the level can tell. It is installed before the level loads, so the
        // first frames already see the overlay as up.
        using var f = new TutorialFlight(1, beforeStart: () => LevelEventLinks.IntroOverlayActive = () => overlayUp);
        var l1 = TutorialSteps.Level1;

        // The first hint waits for the intro overlay to close.
        f.Seconds(2);
        Assert.False(f.HintUp);
        overlayUp = false;
        Expect(f, l1, 0, within: 0.1);
        Expect(f, l1, 1, within: 4.5);
        Assert.Equal(Ignition, f.Hint);
        f.EngineOn();
        Expect(f, l1, 2, within: 0.5);
        Assert.Equal(DoorLock, f.Hint);
        Assert.False(f.Pointing(0));
        f.Plane.SetDoorLocked(true, true);
        Expect(f, l1, 3, within: 0.5);
        TutorialFlight.Throttle(0.5f);
        Expect(f, l1, 4, within: 0.5);
        // Steps 4 and 5 pass by time alone: the pilot does nothing between these checks.
        Expect(f, l1, 5, within: 4.5);
        Expect(f, l1, 6, within: 4.5);
        // Step 6 ends at an altitude of 25. At 24 it must still be waiting a second later, and at
        // 25 it moves on.
        f.Fly(24f);
        f.Seconds(1);
        Assert.Equal(6, f.Events.HintState);
        f.Fly(25f);
        Expect(f, l1, 7, within: 0.5);
        Assert.False(f.Pointing(21));
        f.Fly(260f);
        Expect(f, l1, 8, within: 1);
        f.GearUp(true);
        // The gear hint stays until 4.6 s into its step even once the gear is up.
        Assert.InRange(f.SecondsWhile(() => f.Events.HintState == 8, 6), 4.0, 4.2);
        Expect(f, l1, 9, within: 2.5);
        f.Seconds(11);
        // Step 10 shows nothing and waits for the destination to come near.
        Assert.Equal(10, f.Events.HintState);
        Assert.False(f.HintUp);
        // Cruising fast as the destination comes near: the approach hint asks for the green, and slowing into it is enough.
        TutorialFlight.Throttle(1f);
        // The tracker is disabled, so the test raises the flag itself. A single frame must then be
        // enough to leave step 10.
        f.Tracker.NearLevelEnd = true;
        f.Step();
        Assert.Equal(11, f.Events.HintState);
        Expect(f, l1, 11, within: 1.5);
        TutorialFlight.Throttle(0.68f);
        Expect(f, l1, 12, within: 1);
        f.GearUp(false);
        f.Seconds(3);
        // Step 13 waits for the very near distance.
        Assert.Equal(13, f.Events.HintState);
        Assert.False(f.HintUp);
        f.Tracker.SuperNearLevelEnd = true;
        Expect(f, l1, 13, within: 0.2);
        // Climbing to 250 ends step 13 in one frame.
        f.Fly(250f);
        f.Step();
        Assert.Equal(14, f.Events.HintState);
        // Being on the ground is not enough for the engine-off hint. It stays away for two seconds
        // here and comes only once the landing area flag is set.
        f.Land();
        f.Seconds(2);
        Assert.False(f.HintUp);
        BodyTrigger.InLandingArea = true;
        Expect(f, l1, 14, within: 1.2);
        f.EngineOff();
        f.Step();
        // Stopping the engine ends the last hinted step within one frame, and both the hint and
        // its ignition pointer must be gone.
        Assert.Equal(15, f.Events.HintState);
        Assert.False(f.HintUp);
        Assert.False(f.Pointing(0));
    }

    [Fact]
    public void AStepAlreadyDonePassesWithoutItsHintBeingSeen()
    {
        using var f = new TutorialFlight(1);
        f.Seconds(1);
        Assert.Equal(0, f.Events.HintState);
        // The pilot starts the engine before the ignition hint comes.
        f.EngineOn();
        // Text and pointer are counted together, so a single frame of either makes the result more
        // than zero. The four seconds are long enough for step 0 to run out, for step 1 to pass
        // unseen and for the door lock hint of step 2 to appear.
        double ignitionSeen = f.SecondsWhile(() => f.HintShowing(Ignition) || f.Pointing(0), 4);
        Assert.Equal(0, ignitionSeen);
        Assert.Equal(2, f.Events.HintState);
        Assert.True(f.HintShowing(DoorLock));
    }

    [Fact]
    public void AControlChangeTakesTheHintDownAndBringsItBackInItsNewForm()
    {
        using var f = new TutorialFlight(1, ControlMethod.Tilt);
        f.JumpToStep(6);
        string tilt = f.StepText(TutorialSteps.Level1, 6)!;
        Assert.StartsWith("[000000][FF0000]Tilt your device back", tilt);
        Assert.True(f.Until(() => f.HintShowing(tilt), 0.4));
        Assert.True(f.Pointing(3));

        f.State.SetControlMethod("joystick");
        // No frame is stepped between the control change and this check, so the change itself must
        // take the hint and its pointer down.
        Assert.False(f.HintUp);
        Assert.False(f.Pointing(3));
        string joystick = f.StepText(TutorialSteps.Level1, 6)!;
        Assert.StartsWith("[000000][FF0000]Pull the joystick down", joystick);
        // At 60 frames per second this accepts frames 17 to 20: 17/60 is about 0.283 s and 20/60
        // about 0.333 s.
        Assert.InRange(f.SecondsUntil(() => f.HintUp, 0.5), 0.28, 0.34);
        Assert.True(f.HintShowing(joystick));
        Assert.True(f.Pointing(21));

        // 30 is above the 25 that ends step 6, so one frame moves on and both forms of the pointer
        // must be off.
        f.Fly(30f);
        f.Step();
        Assert.Equal(7, f.Events.HintState);
        Assert.False(f.Pointing(3) || f.Pointing(21));
    }

    [Theory]
    [InlineData(ControlMethod.Tilt, true, false)]
    [InlineData(ControlMethod.Joystick, true, true)]
    [InlineData(ControlMethod.Joystick, false, false)]
    public void TheJoystickHintOfLevel2IsOnlyForAPilotNewToTheJoystick(ControlMethod method, bool newToJoystick, bool shown)
    {
        using var f = new TutorialFlight(2, method, stored: s =>
        {
            // The flag is stored before the game starts, so the level already finds a pilot who
            // has used the joystick.
            if (!newToJoystick) s.SetInt(GameState.KeyHasUsedJoystick, 1);
        });
        TutorialFlight.Throttle(0.2f);
        Assert.True(f.Until(() => f.Events.HintState == 1, 1));
        double seen = f.SecondsWhile(() => f.HintShowing(TutorialSteps.NowUsingJoystick), 8);
        // A pilot new to the joystick must see the hint for more than 5.5 of the 8 seconds. For
        // the others the next line demands exactly zero, so a brief flash fails too. Step 2 is
        // reached in each case.
        Assert.Equal(shown, seen > 5.5);
        if (!shown) Assert.Equal(0, seen);
        Assert.Equal(2, f.Events.HintState);
    }

    [Theory]
    [InlineData(0.0, true)]
    [InlineData(1.5, true)]
    [InlineData(3.0, false)]
    public void Level2ReportsOnceWhetherThePlaneWasStillDownAfter20Seconds(double secondsInTheAir, bool reported)
    {
        using var f = new TutorialFlight(2, ControlMethod.Tilt, tutorial: false);
        f.Seconds(5);
        f.Fly(40f);
        // The plane takes off about 5 s into the level and is down again long before 20 s in each
        // case. A hop of 1.5 s is still reported and one of 3 s is not, so the length of the
        // flight decides, not just where the plane is at 20 s.
        f.Seconds(secondsInTheAir);
        f.Land();
        f.Seconds(40);
        var sent = AnalyticsEvents.Logged.Where(e => e.Name == "20s_takeoff_level_2").ToList();
        Assert.Equal(reported ? 1 : 0, sent.Count);
        if (reported)
        {
            Assert.Equal("Player_took_longer_than_20_seconds_to_take_off!", sent[0].Parameter);
            Assert.Equal(0L, sent[0].Value);
        }
        // The check is marked as made whether or not anything was reported.
        Assert.True(f.Events.Level2TakeoffChecked);
    }

    [Theory]
    [InlineData(ControlMethod.Tilt, 0.0)]
    [InlineData(ControlMethod.Joystick, 4.7)]
    public void Level4LinesUpWithTheJoystickOnlyForJoystickPilots(ControlMethod method, double seconds)
    {
        using var f = new TutorialFlight(4, method);
        const string lineUp = "[000000]Pull the [FF0000]joystick[-] to align the plane with the runway[-]";
        f.JumpToStep(4);
        // A frame counts only when the text and pointer 22 show together. The joystick pilot's 4.7
        // s is 282 frames, and the tolerance of 0.05 s allows three either way. The tilt pilot
        // must reach step 5 as well, without seeing the hint.
        double seen = f.SecondsWhile(() => f.HintShowing(lineUp) && f.Pointing(22), 7);
        Assert.Equal(seconds, seen, 0.05);
        Assert.Equal(5, f.Events.HintState);
    }

    [Fact]
    public void Level4AsksForCamera3AndMovesOnWhenItShows()
    {
        int view = 1;
        // The level reads the camera through this delegate, so assigning to view later acts as the
        // pilot switching cameras.
        using var f = new TutorialFlight(4, beforeStart: () => LevelEventLinks.ActiveCameraView = () => view);
        var l4 = TutorialSteps.Level4;
        Expect(f, l4, 0, within: 0.6);
        ControlInput.SetGear(false);
        Expect(f, l4, 1, within: 1.1);
        // With view still at 1 the step must wait, which shows that time alone does not end it.
        f.Seconds(2);
        Assert.Equal(1, f.Events.HintState);
        view = 3;
        Expect(f, l4, 2, within: 1.1);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void TheTutorialLevelsShowNoHintsWithTheTutorialOff(int level)
    {
        using var f = new TutorialFlight(level, tutorial: false);
        Assert.Equal(0, f.SecondsWhile(() => f.HintUp, 6));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(20)]
    public void LaterLevelsShowATiltPilotNoHintsAndANewJoystickPilotOnlyTheJoystickHint(int level)
    {
        // The tilt flight is disposed before the joystick flight is created, because both are
        // reached through the same static instances.
        using (var tilt = new TutorialFlight(level, ControlMethod.Tilt))
            Assert.Equal(0, tilt.SecondsWhile(() => tilt.HintUp, 3));
        using var f = new TutorialFlight(level, ControlMethod.Joystick);
        Assert.True(f.Until(() => f.HintShowing(TutorialSteps.NowUsingJoystick) && f.Pointing(21), 0.4));
        // The joystick hint stays at 24 and goes within one frame at 25, the same altitude that
        // ends step 6 of level 1.
        f.Fly(24f);
        f.Seconds(1);
        Assert.True(f.HintUp);
        f.Fly(25f);
        f.Step();
        Assert.False(f.HintUp);
        Assert.Equal(1, f.Events.HintState);
    }
}
