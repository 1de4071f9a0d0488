/*
 * Takes window focus away through the host's display and steps the world, checking that a running
 * flight is paused while the menus are not.
 */
using Skylark.Engine.Core;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

/// <summary>The player switches to another window (or minimises this one).</summary>
public class FocusPauseTests
{
    [Fact]
    public void AFlightPausesWhenTheWindowLosesTheFocusAndStaysPausedWhenItComesBack()
    {
        // With the level started and the intro overlay tapped away, the two steps leave play under
        // way before the focus goes.
        using var w = new GameWorld(s => s.SetString("ControlMethod", "joystick"));
        w.StartLevel(1);
        IntroOverlay.Instance?.OnTap();
        w.Step(2);
        var display = w.T.Host.Display;

        display.SetFocused(false);
        w.Step(60);
        Assert.True(PauseScreen.Instance!.IsShowing);
        Assert.True(GameState.Instance!.Paused);

        display.SetFocused(true);
        w.Step(120);
        Assert.True(PauseScreen.Instance.IsShowing);
        Assert.True(GameState.Instance.Paused);
        // Getting the focus back does not resume: 120 further steps still find the time scale at
        // 0.
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void TheMenusKeepRunningWithoutTheFocus()
    {
        using var w = new GameWorld();
        MainMenu.Instance!.ShowLevelSelect();
        w.Step(10);
        w.T.Host.Display.SetFocused(false);
        float before = Time.SinceStart;
        w.Step(60);
        Assert.False(PauseScreen.Instance!.IsShowing);
        Assert.False(GameState.Instance!.Paused);
        Assert.Equal(1f, Time.TimeScale);
        // Sixty steps must add more than 0.9 to the clock, so time really advances besides the
        // scale reading 1.
        Assert.True(Time.SinceStart > before + 0.9f);
    }
}
