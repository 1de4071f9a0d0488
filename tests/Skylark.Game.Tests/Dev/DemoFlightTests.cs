/*
 * Checks the demo flight, in which a TestPilot flies a level until a key press gives the plane to
 * the player. The first test follows one flight through start, climb, key press and a short
 * stretch of the player's own flying; the other shows that a locked level gets no demo. Both look
 * for TestPilot components to tell whether a pilot is aboard.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Dev;
using Skylark.Game.Flight;
using Skylark.Game.Missions;

namespace Skylark.Game.Tests.Dev;

public class DemoFlightTests
{
    /// <summary>
    /// Only labels active in the hierarchy count, so a badge that still exists but is hidden reads
    /// as gone.
    /// </summary>
    private static bool BadgeShown() =>
        Runtime.Current.FindComponents<UiLabel>().Any(l => l.GameObject.ActiveInHierarchy && l.Text.Contains(DemoFlight.BadgeText, StringComparison.Ordinal));

    [Fact]
    public void TheDemoFliesAnUnlockedLevelUnderTheBadgeUntilAKeyHandsThePlaneBack()
    {
        using var w = new GameWorld();
        var demo = DemoFlights.Start(1)!;
        var pilot = demo.Pilot!;
        // The pattern is false while there is no plane, so the wait covers its arrival as well as
        // the climb, up to 7,200 frames.
        Assert.True(w.T.Host.StepUntil(() => PlaneController.Instance is { Altitude: > 60f }, 120 * 60));
        Assert.True(BadgeShown());
        Assert.Equal(TestPilot.Verdict.Flying, pilot.Result);
        // Nobody has chosen how to steer yet; the question waits for whoever takes over.
        var controls = ControlSelectionOverlay.Instance!;
        Assert.False(controls.IsShowing);
        Assert.False(IntroOverlay.Instance!.IsActive);

        w.T.Host.Input.Tap(Key.Space);
        w.Step(3);
        Assert.True(demo.HandedOver);
        Assert.Empty(w.Runtime.FindComponents<TestPilot>());
        Assert.False(BadgeShown());
        Assert.True(controls.IsShowing);
        Assert.Equal(ControlPromptReason.FirstSelection, controls.LastReason);
        // The flight goes on as the player's own, with the stick let go.
        Assert.True(LevelManager.Instance!.Playing);
        Assert.False(PlaneController.Instance!.Crashed);
        Assert.False(ControlInput.UpPressed || ControlInput.DownPressed || ControlInput.LeftPressed || ControlInput.RightPressed);
        // Measured after the handover, so the range shows that the released plane neither dives
        // nor shoots up in the next 60 frames.
        float altitude = PlaneController.Instance.Altitude;
        w.Step(60);
        Assert.InRange(PlaneController.Instance.Altitude, altitude - 30f, altitude + 30f);
    }

    [Fact]
    public void ALevelNotYetUnlockedHasNoDemo()
    {
        using var w = new GameWorld();
        // A refusal comes back as null, with no pilot made and no level started.
        Assert.Null(DemoFlights.Start(5));
        Assert.Empty(w.Runtime.FindComponents<TestPilot>());
        Assert.False(LevelManager.Instance!.Playing);
    }
}
