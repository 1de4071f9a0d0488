/*
 * Tests the pause screen inside a running first flight: opening it stops the flight's clock, and
 * closing it releases the clock only after the closing tweens have finished. The helper starts the
 * flight and dismisses the welcome note, then each test toggles the screen directly, by key or
 * through its buttons. Because the screen animates over several frames, the tests distinguish
 * between the screen being asked to show, its container being active and the game being paused.
 * Frames are stepped between those checks, and the waits are capped so that a stuck animation
 * fails instead of hanging.
 */
using static Skylark.Game.Tests.GameWorld;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

public class PauseScreenTests
{
    /// <summary>
    /// Returns a world with level 1 in flight, which the caller must dispose. A null method leaves
    /// the control setting unstored.
    /// </summary>
    private static GameWorld Flying(string? method = "joystick")
    {
        var w = new GameWorld(s => { if (method != null) s.SetString("ControlMethod", method); });
        w.StartLevel(1);
        // The first flight's welcome note waits for a tap before the flight's keys are the player's.
        IntroOverlay.Instance?.OnTap();
        return w;
    }


    [Fact]
    public void TheFlightStopsAtOnceAndGoesOnOnlyWhenTheLastClosingAnimationHasFinished()
    {
        using var w = Flying();
        var screen = PauseScreen.Instance!;
        var state = GameState.Instance!;
        // These are the tweens whose closing holds the flight: one for each menu button, three for
        // the hand and one for the dark background.
        var tweens = screen.MenuButtons.Concat([screen.HandPosition!, screen.HandRotation!, screen.HandScale!, screen.DarkenBgTween!]).ToArray();

        // With the first argument false the call toggles, so the same call opens here and closes
        // further down.
        screen.TogglePauseScreen(false, false);
        Assert.True(state.Paused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(screen.PauseScreenContainer!.ActiveSelf);
        // The animation runs on real time although the flight's clock is stopped.
        Assert.True(w.T.Host.StepUntil(() => tweens.All(t => !t.Enabled), 120));
        Assert.All(tweens, t => Assert.Equal(1f, t.Factor));

        screen.TogglePauseScreen(false, false);
        // The screen counts as hidden as soon as closing starts, while its container stays active
        // and the game paused until the tweens are done.
        Assert.False(screen.IsShowing);
        int frames = 0;
        while (state.Paused && frames++ < 120)
        {
            Assert.True(screen.PauseScreenContainer.ActiveSelf);
            w.Step();
            // While the pause lasts, some tween must still be running or not yet back at 0. A
            // pause that outlived the last tween would fail here.
            if (state.Paused) Assert.Contains(tweens, t => t.Enabled || t.Factor > 0f);
        }
        Assert.False(state.Paused);
        Assert.All(tweens, t => Assert.False(t.Enabled));
        Assert.False(screen.PauseScreenContainer.ActiveSelf);
        // The count of finished tweens must return to 0, or the next closing would start part-way
        // and release the flight too early.
        Assert.Equal(0, screen.TotalComplete);
    }

    [Fact]
    public void ClosingShrinksTheLastButtonAfterItsWaitBeforeTheFlightGoesOn()
    {
        using var w = Flying();
        var screen = PauseScreen.Instance!;
        var state = GameState.Instance!;
        screen.TogglePauseScreen(false, false);
        // The opening has to finish first, so that the times measured below belong to the closing
        // alone.
        Assert.True(w.T.Host.StepUntil(() => screen.MenuButtons.All(t => !t.Enabled), 120));

        // "Main menu", the last row, waits longest (0.04 s a row) and shrinks last; the flight waits for it.
        var last = screen.MenuButtons[^1];
        var scales = new List<float>();
        screen.TogglePauseScreen(false, false);
        int frames = 0;
        while (state.Paused && frames++ < 120)
        {
            w.Step();
            scales.Add(last.Transform.LocalScale.X);
        }
        Assert.False(state.Paused);
        // Frames are converted to seconds with the host's own frame length, and 0.02 s of slack
        // covers the rounding to whole frames.
        float seconds = frames * (float)w.T.Host.FrameDelta;
        Assert.True(seconds >= last.Delay + last.Duration - 0.02f, $"the flight went on after {seconds:0.000} s");
        // A size between 0.3 and 0.8 must have been on show at some frame, which proves that the
        // button shrank visibly and did not just vanish at the end.
        Assert.Contains(scales, s => s > 0.3f && s < 0.8f);
        Assert.Equal(0f, last.Factor);
    }

    [Theory]
    [InlineData(false, false, false, true)] // a toggle opens a hidden screen
    [InlineData(true, false, false, false)] // and closes a shown one
    [InlineData(true, true, true, true)] // forced open stays open
    [InlineData(false, true, true, true)]
    [InlineData(true, true, false, false)] // forced closed closes
    public void TogglingOrForcingSetsTheScreen(bool shown, bool doForce, bool forceOption, bool expected)
    {
        using var w = Flying();
        var screen = PauseScreen.Instance!;
        if (shown) screen.TogglePauseScreen(true, true);
        // Lets the opening play out where there was one, so the call under test starts from a
        // settled screen. The 60 frames afterwards do the same for the closing.
        w.Step(30);
        screen.TogglePauseScreen(doForce, forceOption);
        Assert.Equal(expected, screen.IsShowing);
        w.Step(60);
        Assert.Equal(expected, screen.PauseScreenContainer!.ActiveSelf);
        Assert.Equal(expected, GameState.Instance!.Paused);
    }

    [Fact]
    public void ThePauseKeyOpensTheScreenAndClosesItAgain()
    {
        using var w = Flying();
        var screen = PauseScreen.Instance!;
        w.T.Host.Input.Tap(Engine.Input.Key.P);
        w.Step(3);
        Assert.True(screen.IsShowing);
        w.Step(30);
        w.T.Host.Input.Tap(Engine.Input.Key.P);
        w.Step(3);
        Assert.False(screen.IsShowing);
        // The flight is released some frames after the key, once the closing has played, so this
        // waits instead of asserting at once.
        Assert.True(w.T.Host.StepUntil(() => !GameState.Instance!.Paused, 120));
        Assert.True(InGameMenu.Instance!.ControlsOverlay!.ActiveSelf);
    }

    [Fact]
    public void RestartGoesBackToTheBriefAndMainMenuToTheTitleEachReported()
    {
        using var w = Flying();
        var screen = PauseScreen.Instance!;
        screen.TogglePauseScreen(true, true);
        w.Step(30);
        w.Click(Button("Restart"));
        Assert.False(GameState.Instance!.Paused);
        Assert.True(InGameMenu.Instance!.BriefScreen!.ActiveSelf);
        // The event carries the level number. Both values are boxed for this comparison, so an int
        // 1 would not equal the long.
        Assert.Contains(AnalyticsEvents.Logged, e => e is { Name: "Level_Restarts", Parameter: "Level" } && Equals(e.Value, 1L));

        var m = LevelManager.Instance!;
        // Restarting ended at the brief, so the flight has to be started from there again before
        // the second button can be tried.
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
        screen.TogglePauseScreen(true, true);
        w.Step(30);
        w.Click(Button("Main menu"));
        Assert.False(GameState.Instance.Paused);
        Assert.True(GameState.Instance.IntroMenu!.ActiveSelf);
        Assert.False(m.Playing);
        Assert.Contains(AnalyticsEvents.Logged, e => e is { Name: "Back_to_mainmenu", Parameter: "Quit_from_level" } && Equals(e.Value, 1L));
    }

    [Fact]
    public void ChoosingTheControlsAgainKeepsTheFlightStoppedUntilTheChoiceIsConfirmed()
    {
        using var w = Flying("tilt");
        var screen = PauseScreen.Instance!;
        var overlay = ControlSelectionOverlay.Instance!;
        screen.TogglePauseScreen(true, true);
        w.Step(30);
        w.Click(Button("Controls"));
        Assert.True(overlay.IsShowing);
        Assert.Equal(ControlSelectionOverlay.ReselectPrompt, overlay.SelectionLabel!.Text);
        // The pause screen plays out behind the choice, and the flight still waits.
        Assert.True(w.T.Host.StepUntil(() => !screen.PauseScreenContainer!.ActiveSelf, 120));
        w.Step(5);
        // The pause screen has finished closing by now, which would normally release the flight.
        // The open control choice is what still holds it.
        Assert.True(GameState.Instance!.Paused);

        // Picking a method is not enough to go on: the flight stays stopped until OK confirms it.
        w.Click(Button("Joystick"));
        Assert.True(GameState.Instance.Paused);
        w.Click(Button("OK"));
        Assert.False(overlay.IsShowing);
        Assert.False(GameState.Instance.Paused);
        Assert.Equal(ControlMethod.Joystick, GameState.Instance.ControlMethod);
        Assert.True(InGameMenu.Instance!.ControlsOverlay!.ActiveSelf);
    }
}
