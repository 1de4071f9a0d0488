using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Content;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests;

public class WalkthroughTests
{
    private static UiWidget Button(string caption) =>
        Runtime.Current.FindComponents<UiButton>().Single(b => b.IsShown && b.GetComponentInChildren<UiLabel>() is { } l && Markup.Strip(l.Text) == caption);

    [Fact]
    public void APlayerLaunchesFliesTheFirstLevelAndFindsTheSecondUnlocked()
    {
        using var t = new TestHost();
        GameContent.Install(t.Runtime);
        t.Runtime.LoadScene(GameContent.LaunchSceneIndex);
        Assert.True(t.Host.StepUntil(() => GameState.Instance != null, 600));
        t.Step(2);

        t.Click(Button("Fly"));
        var levels = LevelManager.Instance!;
        Assert.True(levels.GameObject.ActiveInHierarchy);

        // First tap on level 1 highlights it (it already is: the highest unlocked counts as highlighted), so it opens.
        var row1 = levels.LevelHighlights[0].Transform.Parent!.GetComponent<UiSprite>()!;
        t.Click(row1);
        Assert.True(InGameMenu.Instance!.BriefScreen!.ActiveSelf);
        t.Click(Button("Start flight"));
        Assert.True(t.Host.StepUntil(() => levels.Playing, 300));
        Assert.False(levels.LoadingScreenRoot!.ActiveSelf);
        Assert.False(levels.GameObject.ActiveSelf);
        Assert.Equal(1, t.Runtime.Settings.GetInt("PilotAttempts_1"));
        // A first flight asks how to steer.
        t.Click(Button("Joystick"));
        t.Click(Button("OK"));
        Assert.Equal("joystick", t.Runtime.Settings.GetString("ControlMethod"));

        // The landing zone would call this when the plane stops there with its engine off.
        levels.LevelComplete();
        t.Step();
        t.Click(Button("Logbook"));
        Assert.True(levels.GameObject.ActiveInHierarchy);
        Assert.False(levels.LevelLocks[1].Enabled);
        Assert.True(levels.LevelLocks[2].Enabled);
        Assert.Equal("[b][594739]1[-][/b]", levels.LevelAttempts[0].Text);
        Assert.Equal("[b][594739]0[-][/b]", levels.LevelAttempts[1].Text);
        Assert.True(levels.LevelHighlights[1].Enabled);

        // A tap on level 1 now only highlights it; a second opens it.
        var row1Again = levels.LevelHighlights[0].Transform.Parent!.GetComponent<UiSprite>()!;
        t.Click(row1Again);
        Assert.True(levels.LevelHighlights[0].Enabled);
        Assert.True(levels.GameObject.ActiveSelf);
        t.Click(row1Again);
        Assert.True(InGameMenu.Instance.BriefScreen.ActiveSelf);

        // Progress survives a restart of the game.
        t.Host.Dispose();
        var reopened = Engine.Storage.SettingsStore.Open(t.DataFolder);
        Assert.Equal(2, reopened.GetInt("HighestUnlockedLevel"));
    }

    private enum Act { Choose, Back, Left, Down, Next }

    /// <summary>One press of the key or gamepad button for an action, then a frame for it to settle.</summary>
    private static void Do(TestHost t, bool gamepad, Act act)
    {
        if (gamepad)
        {
            var b = act switch { Act.Choose => GamepadButton.A, Act.Back => GamepadButton.B, Act.Left => GamepadButton.DPadLeft, Act.Down => GamepadButton.DPadDown, _ => GamepadButton.DPadRight };
            t.Host.Input.SetGamepadButton(b, true);
            t.Step();
            t.Host.Input.SetGamepadButton(b, false);
            t.Step(2);
            return;
        }
        t.Host.Input.Tap(act switch { Act.Choose => Key.Enter, Act.Back => Key.Escape, Act.Left => Key.Left, Act.Down => Key.Down, _ => Key.Tab });
        t.Step(3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TitleToAFlightAndBackWorksByKeyboardAloneAndByGamepadAlone(bool gamepad)
    {
        using var t = new TestHost();
        if (gamepad) t.Host.Input.ConnectGamepad();
        t.Host.Input.MovePointerToWindow(new System.Numerics.Vector2(-1000, -1000)); // the mouse is nowhere near
        GameContent.Install(t.Runtime);
        t.Runtime.LoadScene(GameContent.LaunchSceneIndex);
        Assert.True(t.Host.StepUntil(() => GameState.Instance != null, 600));
        t.Step(2);
        var intro = GameState.Instance!.IntroMenu!;
        var levels = LevelManager.Instance!;
        var menu = InGameMenu.Instance!;
        var camera = FollowCamera.Instance!.Transform;
        var menuView = camera.Position;

        Do(t, gamepad, Act.Choose); // Fly
        Assert.True(levels.GameObject.ActiveInHierarchy);
        Assert.False(intro.ActiveSelf);
        Do(t, gamepad, Act.Choose); // the highlighted flight opens its brief
        Assert.True(menu.BriefScreen!.ActiveSelf);
        var quit = Skylark.Game.Services.QuitDialog.Instance!;
        Do(t, gamepad, Act.Back); // back outside a flight asks whether to quit
        Assert.True(quit.WindowState);
        Do(t, gamepad, Act.Back); // and back again returns to the brief
        Assert.False(quit.WindowState);
        Assert.True(menu.BriefScreen.ActiveSelf);
        if (!gamepad)
        {
            // Tab goes round the brief's two buttons and Space presses one: twice round lands on Start flight.
            Do(t, gamepad, Act.Next);
            Do(t, gamepad, Act.Next);
            t.Host.Input.Tap(Key.Space);
            t.Step(3);
        }
        else Do(t, gamepad, Act.Choose); // Start flight has the focus
        Assert.True(t.Host.StepUntil(() => levels.Playing, 300));
        Assert.NotEqual(menuView, camera.Position);

        // The first flight asks how to steer: the joystick has the focus, and OK closes the confirmation.
        var controls = Skylark.Game.Cockpit.ControlSelectionOverlay.Instance!;
        Assert.True(controls.IsShowing);
        Do(t, gamepad, Act.Choose);
        Assert.Equal(Skylark.Game.Shell.ControlMethod.Joystick, GameState.Instance.ControlMethod);
        Do(t, gamepad, Act.Choose);
        Assert.False(controls.IsShowing);

        // The first flight's welcome note waits for the player before the others follow on their own.
        var notes = IntroOverlay.Instance!;
        Assert.True(notes.WaitingForClick);
        Do(t, gamepad, Act.Choose);
        Assert.False(notes.WaitingForClick);

        var pause = PauseScreen.Instance!;
        Do(t, gamepad, Act.Back); // pauses the flight under the pause screen
        Assert.True(pause.IsShowing);
        Assert.True(GameState.Instance.Paused);
        Do(t, gamepad, Act.Back); // and carries on flying once the screen has gone
        Assert.False(pause.IsShowing);
        Assert.True(t.Host.StepUntil(() => !GameState.Instance.Paused, 120));
        Assert.False(pause.PauseScreenContainer!.ActiveSelf);
        Assert.True(levels.Playing);

        Do(t, gamepad, Act.Back);
        Assert.True(pause.IsShowing);
        for (int i = 0; i < 3; i++) Do(t, gamepad, Act.Down); // from Resume past Restart and Controls to Logbook
        Do(t, gamepad, Act.Choose);
        Assert.True(levels.GameObject.ActiveSelf);
        Assert.False(GameState.Instance.Paused);
        Do(t, gamepad, Act.Left); // the logbook's Back button
        Do(t, gamepad, Act.Choose); // to the title, over the menu backdrop again
        Assert.True(intro.ActiveSelf);
        Assert.False(levels.GameObject.ActiveSelf);
        Assert.True(FollowCamera.Instance.MenuMode);
        // The camera glides back to the menu view.
        Assert.True(t.Host.StepUntil(() => System.Numerics.Vector3.Distance(menuView, camera.Position) < 0.01f, 600));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackOnTheTitleAsksFirstAndQuitQuits(bool gamepad)
    {
        using var w = new GameWorld();
        if (gamepad) w.T.Host.Input.ConnectGamepad();
        w.Step(2);
        Assert.True(GameState.Instance!.IntroMenu!.ActiveSelf);
        Do(w.T, gamepad, Act.Back);
        Assert.False(w.Runtime.QuitRequested);
        Assert.True(Skylark.Game.Services.QuitDialog.Instance!.WindowState);
        Do(w.T, gamepad, Act.Next); // from Keep flying past Rate
        Do(w.T, gamepad, Act.Next);
        Do(w.T, gamepad, Act.Choose); // to Quit
        Assert.True(w.Runtime.QuitRequested);
    }

    [Fact]
    public void TheSoundTapTargetFlipsTheStoredSetting()
    {
        using var w = new GameWorld();
        var slider = new GameObject("slider").AddComponent<SettingsSlider>();
        slider.Slider = Ui.Slider(slider, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 10), 1f);
        slider.StateLabel = Ui.Label(slider, "", System.Numerics.Vector2.Zero);
        var tap = new GameObject("tap").AddComponent<SoundToggleButton>();
        tap.SoundSliderState = slider;
        tap.OnTap();
        Assert.Equal((0, false), (w.Settings.GetInt(GameState.KeySoundEnabled), GameState.Instance!.IsSoundEnabled));
        Assert.Equal("[CD191F]Disabled![-]", slider.StateLabel.Text);
        tap.OnTap();
        Assert.Equal(1, w.Settings.GetInt(GameState.KeySoundEnabled));
    }
}

public class LevelStartTests
{
    [Fact]
    public void ALoadedLevelPutsThePlaneOnARunwayWhereItRests()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        m.LoadLevel(1, true, false);
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
        var plane = Skylark.Game.Flight.PlaneController.Instance!;
        w.T.Host.StepSeconds(5);
        Assert.False(plane.Crashed);
        Assert.True(plane.OnGround);
        // Level 1 starts at the south end of Skylark Field's runway.
        var field = Skylark.Game.World.AirportList.ByCode("SKY");
        Assert.InRange(plane.Transform.Position.Y - field.Centre.Y, 0.3f, 3f);
        Assert.True(System.Numerics.Vector3.Distance(plane.Transform.Position, field.Threshold(false)) < 100f);
    }

    [Fact]
    public void TheLevelOptionSkipsTheMenusLikeAPlayerWould()
    {
        using var w = new GameWorld();
        new GameObject("launcher").AddComponent(new LevelLauncher { Level = 3 });
        var m = LevelManager.Instance!;
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 600)); // the brief asks for an advert: at most 3 s
        Assert.Equal(3, m.CurrentLevel);
        Assert.False(GameState.Instance!.IntroMenu!.ActiveSelf);
        Assert.False(m.GameObject.ActiveSelf);
    }
}
