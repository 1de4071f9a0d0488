/*
 * Starts a flight, puts one sheet over it and drives the keyboard to see which keys get through.
 * Under does the set-up for each test, and the tests then tap or hold keys, step frames and read
 * the game's singletons. Cockpit keys must have no effect while a sheet is up, with P as the
 * exception: it brings the pause screen over the welcome notes or the help.
 */
using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Cockpit;

/// <summary>The sheets that come up over a flight own the keys: nothing in the cockpit answers behind them.</summary>
public class ModalSheetTests
{
    public enum Sheet { ControlQuestion, WelcomeNotes, Help, Pause, Popup }

    /// <summary>A flight in play with <paramref name="sheet"/> up over it.</summary>
    private static GameWorld Under(Sheet sheet)
    {
        // A control method stored beforehand keeps the first-flight question away, so only the
        // ControlQuestion case leaves it unset; otherwise that question would be up in the other
        // cases too.
        var w = new GameWorld(s => { if (sheet != Sheet.ControlQuestion) s.SetString("ControlMethod", "joystick"); });
        w.StartLevel(sheet == Sheet.WelcomeNotes ? 1 : 2);
        w.Step(2);
        // ControlQuestion and WelcomeNotes have no case because starting the level brings them up:
        // the first from the missing setting, the second from level 1.
        switch (sheet)
        {
            case Sheet.Help: HelpScreen.Instance!.ToggleHelpScreen(); break;
            case Sheet.Pause: InGameMenu.Instance!.PauseFlight(); break;
            case Sheet.Popup: MessagePopup.Instance!.Show("Note", "A message over the flight", "OK", false, false); break;
        }
        w.Step(3);
        // Without a sheet holding the focus, a test that expects keys to be ignored would prove
        // nothing, so the set-up itself fails here.
        Assert.NotNull(Ui.FocusScope);
        return w;
    }

    [Theory]
    [InlineData(Sheet.ControlQuestion)]
    [InlineData(Sheet.WelcomeNotes)]
    [InlineData(Sheet.Help)]
    [InlineData(Sheet.Pause)]
    [InlineData(Sheet.Popup)]
    public void ASheetSwallowsTheCockpitKeys(Sheet sheet)
    {
        using var w = Under(sheet);
        var input = w.T.Host.Input;
        var plane = PlaneController.Instance!;
        var seen = new List<CockpitCommand>();
        // Each pass has its own c, so a handler that runs records its own command, and seen must
        // still be empty at the end.
        foreach (var c in new[] { CockpitCommand.CameraView2, CockpitCommand.Wipers, CockpitCommand.ChatterMute })
            CockpitKeys.SetHandler(c, _ => seen.Add(c));
        foreach (var k in new[] { Key.E, Key.L, Key.B, Key.G, Key.R, Key.Alpha2, Key.V, Key.M, Key.K })
        {
            input.Tap(k);
            w.Step(3);
        }
        // Taps and held keys are tried separately: the throttle and the stick act for as long as a
        // key is down, so these stay pressed for 30 frames.
        input.Press(Key.PageUp);
        input.Press(Key.S);
        input.Press(Key.A);
        w.Step(30);
        Assert.False(GameState.Instance!.EngineStarted);
        Assert.False(plane.IsDoorLocked || plane.IsSeatbeltOn);
        Assert.Equal(0f, ThrottleLever.Instance!.Travel.Y);
        Assert.True(ControlInput.IsForwardGear);
        Assert.False(ControlInput.DownPressed || ControlInput.LeftPressed);
        Assert.Empty(seen);
        Assert.False(KeyOverlay.Instance!.Shown);
        input.ReleaseAll();
    }

    [Fact]
    public void UnderTheFirstControlQuestionThePlaneStaysWhereItStandsUntilTheQuestionIsAnswered()
    {
        using var w = Under(Sheet.ControlQuestion);
        var overlay = ControlSelectionOverlay.Instance!;
        Assert.True(overlay.IsShowing);
        var input = w.T.Host.Input;
        var plane = PlaneController.Instance!;
        var at = plane.Transform.Position;
        // A player who tries what the README says: engine, door, throttle, stick.
        input.Tap(Key.E);
        w.Step(3);
        input.Tap(Key.L);
        w.Step(3);
        input.Press(Key.PageUp);
        input.Press(Key.Down);
        w.Step(600);
        input.ReleaseAll();
        Assert.False(GameState.Instance!.EngineStarted);
        Assert.True(plane.OnGround);
        // Half a unit leaves room for the plane to settle on its wheels, but not for a roll under
        // 600 frames of held throttle.
        Assert.InRange(Vector3.Distance(at, plane.Transform.Position), 0f, 0.5f);

        // Choosing a method does not finish the question by itself here; the confirmation is
        // closed as well before the keys are tried again.
        overlay.OnChooseJoystick();
        overlay.OnCloseConfirm();
        w.Step(2);
        // The keys are the cockpit's again.
        input.Tap(Key.E);
        w.Step(3);
        Assert.True(GameState.Instance.EngineStarted);
    }

    [Theory]
    [InlineData(Sheet.WelcomeNotes)]
    [InlineData(Sheet.Help)]
    public void PausesOverASheet(Sheet sheet)
    {
        using var w = Under(sheet);
        w.T.Host.Input.Tap(Key.P);
        w.Step(40);
        Assert.True(PauseScreen.Instance!.IsShowing);
        Assert.Equal(PauseScreen.Instance.FocusPanel, Ui.FocusScope);
        Assert.False(HelpScreen.Instance!.IsShowing);
        // The help going away behind it does not let the flight go on.
        Assert.True(GameState.Instance!.Paused);
        w.Step(60);
        Assert.True(GameState.Instance.Paused);
        // The welcome notes stay active beneath the pause screen, whereas the help is gone in both
        // cases.
        if (sheet == Sheet.WelcomeNotes) Assert.True(IntroOverlay.Instance!.IsActive);

        w.T.Host.Input.Tap(Key.P);
        w.Step(90);
        Assert.False(PauseScreen.Instance.IsShowing);
        Assert.False(GameState.Instance.Paused);
    }
}
