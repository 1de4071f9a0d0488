/*
 * Checks the demo flight, in which a TestPilot flies a level while the player watches.
 * DemoFlights.Start gives back null for a locked level, or a demo whose Pilot can be polled for
 * its Result. The tests build a GameWorld, start the demo and step frames until the plane reaches
 * a height or the pilot a verdict. They then read the settings store, the overlays and the
 * Runtime's components to see what the demo left behind. The world has to exist before Start is
 * called, because the demo and the static Instance lookups work on the current Runtime.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Replays;
using Skylark.Game.Autopilot;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Autopilot;

public class DemoFlightTests
{
    /// <summary>
    /// Looks through the labels of the current Runtime and counts only those active in the
    /// hierarchy, so a badge that still exists but is hidden reads as not shown.
    /// </summary>
    private static bool BadgeShown() =>
        Runtime.Current.FindComponents<UiLabel>().Any(l => l.GameObject.ActiveInHierarchy && l.Text.Contains(DemoFlight.BadgeText, StringComparison.Ordinal));

    [Fact]
    public void TheDemoFliesAnUnlockedLevelUnderTheBadgeUntilAKeyHandsThePlaneBack()
    {
        using var w = new GameWorld();
        var demo = DemoFlights.Start(1)!;
        var pilot = demo.Pilot!;
        // Waits at most 120 * 60 = 7200 frames, two minutes at sixty frames a second. The pattern
        // is false while Instance is null, so the wait may begin before there is a plane.
        Assert.True(w.T.Host.StepUntil(() => PlaneController.Instance is { Altitude: > 60f }, 120 * 60));
        Assert.True(BadgeShown());
        Assert.Equal(TestPilot.Verdict.Flying, pilot.Result);
        // Nobody has chosen how to steer yet; the question waits for whoever takes over.
        var controls = ControlSelectionOverlay.Instance!;
        Assert.False(controls.IsShowing);
        Assert.False(IntroOverlay.Instance!.IsActive);

        // Watching earns nothing.
        Assert.Equal(0, w.Settings.GetInt(LevelManager.AttemptsKey(1), 0));

        // Tap queues the key for the coming frames; the steps let it play out and the takeover
        // finish before anything is read.
        w.T.Host.Input.Tap(Key.Space);
        w.Step(3);
        Assert.True(demo.HandedOver);
        // From the takeover the flight is the player's: one attempt, and no rating unless they land it.
        Assert.Equal(1, w.Settings.GetInt(LevelManager.AttemptsKey(1), 0));
        // HasKey is stricter than reading a default: a stored rating of zero would fail here too.
        Assert.False(w.Settings.HasKey(LevelManager.RatingKey(1)));
        Assert.Empty(w.Runtime.FindComponents<TestPilot>());
        Assert.False(BadgeShown());
        Assert.True(controls.IsShowing);
        Assert.Equal(ControlPromptReason.FirstSelection, controls.LastReason);
        // The flight goes on as the player's own, with the stick let go.
        Assert.True(LevelManager.Instance!.Playing);
        Assert.False(PlaneController.Instance!.Crashed);
        // These flags are static, so a press left behind by the pilot could outlast its component
        // and go on steering the player's plane.
        Assert.False(ControlInput.UpPressed || ControlInput.DownPressed || ControlInput.LeftPressed || ControlInput.RightPressed);
        float altitude = PlaneController.Instance.Altitude;
        w.Step(60);
        Assert.InRange(PlaneController.Instance.Altitude, altitude - 30f, altitude + 30f);
    }

    [Fact]
    public void TheDemoLeavesTheStoreUntouched()
    {
        // The seeded 78 and 3 differ from the defaults of -1 and 0 used when reading them back, so
        // a deleted key is caught as well as an overwritten one.
        using var w = new GameWorld(s =>
        {
            s.SetInt(LevelManager.RatingKey(1), 78);
            s.SetInt(LevelManager.AttemptsKey(1), 3);
        });
        // Added before the demo starts, so that the recorder is there for the whole flight.
        var recorder = new GameObject("Flight Recorder").AddComponent<FlightRecorder>();
        var pilot = DemoFlights.Start(1)!.Pilot!;
        Assert.True(w.T.Host.StepUntil(() => pilot.Result != TestPilot.Verdict.Flying, 60 * 60 * 10));
        Assert.Equal(TestPilot.Verdict.Complete, pilot.Result);
        // A demo rated 78 or lower could leave the stored 78 alone even if ratings were being
        // saved. The check below proves something only when the demo beats it.
        Assert.True(pilot.Rating > 78, $"the demo's rating {pilot.Rating} does not show that a better one was kept out");
        w.Step(10);
        Assert.Equal(78, w.Settings.GetInt(LevelManager.RatingKey(1), -1));
        Assert.Equal(3, w.Settings.GetInt(LevelManager.AttemptsKey(1), 0));
        // Completing level 1 in a player's flight unlocks level 2, so the missing key shows that
        // the demo's win did not count.
        Assert.False(w.Settings.HasKey(LevelManager.KeyHighestUnlocked));
        // Its recording is among the last flights, but never kept as the level's best.
        Assert.NotNull(recorder.LastSaved);
        Assert.False(File.Exists(FlightReplays.BestPath(1)));

        // Flight 2 is still locked: the sheet's next flight goes to the logbook instead.
        w.Click(GameWorld.Button("Next flight"));
        w.Step(5);
        Assert.NotEqual(2, LevelManager.Instance!.BriefedLevel);
        Assert.False(InGameMenu.Instance!.BriefShowing);

        // The next flight, the player's own, counts again.
        w.StartLevel(1);
        // The seeded 3 plus this flight gives 4, which shows that the demo's hold on the store
        // ended with the demo.
        Assert.Equal(4, w.Settings.GetInt(LevelManager.AttemptsKey(1), 0));
    }

    [Fact]
    public void PausingTheDemoToLeaveItIsNotTakingThePlane()
    {
        using var w = new GameWorld();
        var demo = DemoFlights.Start(1)!;
        Assert.True(w.T.Host.StepUntil(() => PlaneController.Instance is { Altitude: > 30f }, 120 * 60));
        // Both keys must be exceptions to the rule that a key press takes the plane: a takeover
        // here would set HandedOver and count an attempt.
        foreach (var key in new[] { Key.F12, Key.Escape })
        {
            w.T.Host.Input.Tap(key);
            w.Step(3);
        }
        Assert.True(GameState.Instance!.Paused);
        Assert.False(demo.HandedOver);
        w.Click(GameWorld.Button("Main menu"));
        w.Step(5);
        // Checked again because the click on the menu button is player input too.
        Assert.False(demo.HandedOver);
        Assert.Equal(0, w.Settings.GetInt(LevelManager.AttemptsKey(1), 0));
    }

    [Fact]
    public void ALevelNotYetUnlockedHasNoDemo()
    {
        using var w = new GameWorld();
        // A refused start must leave nothing half built, hence the checks for a pilot component
        // and a level in play after the null.
        Assert.Null(DemoFlights.Start(5));
        Assert.Empty(w.Runtime.FindComponents<TestPilot>());
        Assert.False(LevelManager.Instance!.Playing);
    }
}
