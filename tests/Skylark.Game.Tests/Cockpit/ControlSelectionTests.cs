/*
 * Follows the question of which control method to fly with, from the start of a level to the
 * stored answer. AtLevel builds a world with or without a stored method and starts a level;
 * without one the overlay opens its selection, a choice swaps that for the confirmation, and OK
 * closes it. Showing the confirmation also logs one analytics event, whose name depends on why the
 * question was asked. The tests read the overlay, the game state, the settings and the event log,
 * and dispose of the world through using.
 */
using static Skylark.Game.Tests.GameWorld;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Cockpit;

public class ControlSelectionTests
{
    /// <summary>
    /// The order matters: the stored method goes in through the world's constructor and the crash
    /// count is set before StartLevel, because starting the level is what decides whether to ask
    /// and with which prompt. A null method leaves the setting unwritten. The caller owns the
    /// returned world and must dispose of it.
    /// </summary>
    private static GameWorld AtLevel(int level, string? method, int chainCrashes = 0)
    {
        var w = new GameWorld(s => { if (method != null) s.SetString("ControlMethod", method); });
        GameState.Instance!.TotalChainCrashes = chainCrashes;
        w.StartLevel(level);
        return w;
    }


    [Theory]
    [InlineData(0, ControlSelectionOverlay.FirstPrompt)]
    [InlineData(8, ControlSelectionOverlay.CrashStreakPrompt)]
    public void ALevelStartedWithoutAMethodAsksForOneAndForgetsTheCrashStreak(int crashes, string prompt)
    {
        using var w = AtLevel(3, null, crashes);
        var overlay = ControlSelectionOverlay.Instance!;
        Assert.True(overlay.IsShowing);
        Assert.True(overlay.ControlSelection!.ActiveSelf);
        Assert.False(overlay.ControlConfirm!.ActiveSelf);
        Assert.Equal(prompt, overlay.SelectionLabel!.Text);
        // The count is cleared as soon as the question is shown, before any answer, yet the prompt
        // above was still chosen by its old value.
        Assert.Equal(0, GameState.Instance!.TotalChainCrashes);
        // Nobody chose for the player: the method stays open until the choice.
        Assert.Equal(ControlMethod.None, GameState.Instance.ControlMethod);
    }

    [Fact]
    public void AStoredMethodFliesWithoutTheQuestion()
    {
        using var w = AtLevel(1, "tilt");
        Assert.False(ControlSelectionOverlay.Instance!.IsShowing);
        Assert.Equal(ControlMethod.Tilt, GameState.Instance!.ControlMethod);
    }

    [Theory]
    [InlineData("Tilt", "tilt", "TiltExample")]
    [InlineData("Joystick", "joystick", "JoystickExample")]
    public void ChoosingStoresTheMethodAndConfirmsItWithItsPicture(string caption, string stored, string picture)
    {
        using var w = AtLevel(4, null, 9);
        var overlay = ControlSelectionOverlay.Instance!;
        w.Click(Button(caption));
        Assert.Equal(stored, w.Settings.GetString("ControlMethod"));
        Assert.False(overlay.ControlSelection!.ActiveSelf);
        Assert.True(overlay.ControlConfirm!.ActiveSelf);
        Assert.Equal("[b]Selected [00FF00]" + caption + "[-] controls!\n\n(You can switch controls again from the pause menu)", overlay.ConfirmationLabel!.Text);
        // Collects the active pictures only, so a picture left on from the other method would fail
        // the comparison.
        var shown = overlay.ConfirmationPictures!.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name);
        Assert.Equal([picture], shown);
        // The buttons answer as a first selection, whatever brought the question up.
        var e = AnalyticsEvents.Logged.Single(x => x.Name.EndsWith("controls", StringComparison.Ordinal));
        Assert.Equal(("Select_controls", "Level 4 _n/a_", (object)caption), (e.Name, e.Parameter!, e.Value!));

        w.Click(Button("OK"));
        Assert.False(overlay.IsShowing);
        Assert.True(InGameMenu.Instance!.ControlsOverlay!.ActiveSelf);
    }

    /// <summary>
    /// The parameter names the method before the change and the value the one after it. A first
    /// selection reports n/a even though a method was stored. The spacing around the underscores
    /// differs between the reasons and is compared exactly.
    /// </summary>
    [Theory]
    [InlineData(ControlPromptReason.FirstSelection, "tilt", "Select_controls", "Level 2 _n/a_")]
    [InlineData(ControlPromptReason.Reselection, "tilt", "Reselect_controls", "Level 2_Tilt_")]
    [InlineData(ControlPromptReason.CrashStreak, "joystick", "Force_reselect_controls", "Level 2 _Joystick_")]
    public void AConfirmationReportsWhyTheQuestionWasShownAndTheMethodBefore(ControlPromptReason reason, string before, string name, string parameter)
    {
        using var w = AtLevel(2, before);
        var overlay = ControlSelectionOverlay.Instance!;
        overlay.ShowControlSelection(true, reason);
        // Switches to the other method between the two calls, so that the old and the new one
        // cannot be mixed up in the event.
        GameState.Instance!.SetControlMethod(before == "tilt" ? "joystick" : "tilt");
        overlay.ShowControlConfirm(true);
        var e = AnalyticsEvents.Logged.Single(x => x.Name.EndsWith("controls", StringComparison.Ordinal));
        Assert.Equal((name, parameter, (object)(before == "tilt" ? "Joystick" : "Tilt")), (e.Name, e.Parameter!, e.Value!));
        // Reporting also resets what the overlay remembers, so one question's reason does not
        // carry over to the next.
        Assert.Equal(ControlPromptReason.FirstSelection, overlay.LastReason);
        Assert.False(overlay.LastWasTilt);
    }

    [Fact]
    public void HidingTheSelectionKeepsItsPromptAndHidingTheConfirmationReportsNothing()
    {
        using var w = AtLevel(1, null);
        var overlay = ControlSelectionOverlay.Instance!;
        GameState.Instance!.TotalChainCrashes = 5;
        // Hiding ignores the reason for the prompt but still clears the crash count. It switches
        // off the selection panel alone: the overlay as a whole goes on counting as shown.
        overlay.ShowControlSelection(false, ControlPromptReason.Reselection);
        Assert.Equal(ControlSelectionOverlay.FirstPrompt, overlay.SelectionLabel!.Text);
        Assert.Equal(0, GameState.Instance.TotalChainCrashes);
        Assert.False(overlay.ControlSelection!.ActiveSelf);
        Assert.True(overlay.IsShowing);

        overlay.ShowControlConfirm(false);
        Assert.DoesNotContain(AnalyticsEvents.Logged, x => x.Name.EndsWith("controls", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheKeyboardAloneAndTheGamepadAloneChoose(bool gamepad)
    {
        using var w = AtLevel(1, null);
        var input = w.T.Host.Input;
        if (gamepad) input.ConnectGamepad();
        // Both branches run three frames per press. The gamepad button is held for one frame and
        // released for two, so the next press is seen as a new one.
        void Press(Engine.Input.Key key, Engine.Input.GamepadButton button)
        {
            if (gamepad) { input.SetGamepadButton(button, true); w.Step(); input.SetGamepadButton(button, false); w.Step(2); }
            else { input.Tap(key); w.Step(3); }
        }
        Press(Engine.Input.Key.Left, Engine.Input.GamepadButton.DPadLeft); // from Joystick to Tilt
        Press(Engine.Input.Key.Enter, Engine.Input.GamepadButton.A);
        Assert.Equal(ControlMethod.Tilt, GameState.Instance!.ControlMethod);
        Press(Engine.Input.Key.Escape, Engine.Input.GamepadButton.B); // closes the confirmation
        Assert.False(ControlSelectionOverlay.Instance!.IsShowing);
        // The same key or button can mean pause elsewhere, so closing the confirmation must use it
        // up and not open the pause screen as well.
        Assert.False(PauseScreen.Instance!.IsShowing);
    }
}
