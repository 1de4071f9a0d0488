/*
 * Plays the game through a GameWorld, sending Escape, gamepad B or clicks and stepping frames,
 * then checks which screen the back key reaches. In flight it toggles the pause screen; over a
 * finished flight's sheet or in the intro it opens the quit dialog. Tests read results from the
 * static Instance properties and from the analytics log, so a GameWorld must exist before either
 * is touched. Input takes effect only as the world is stepped, which is why the helpers end in
 * steps.
 */
using static Skylark.Game.Tests.GameWorld;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using Skylark.Game.Services;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Services;

public class QuitDialogTests
{
    /// <summary>
    /// Both paths spend three steps. The gamepad button has to stay down across one step so the
    /// press is seen before its release, while Tap queues the key in a single call.
    /// </summary>
    private static void Back(GameWorld w, bool gamepad = false)
    {
        if (gamepad)
        {
            w.T.Host.Input.SetGamepadButton(GamepadButton.B, true);
            w.Step();
            w.T.Host.Input.SetGamepadButton(GamepadButton.B, false);
            w.Step(2);
            return;
        }
        w.T.Host.Input.Tap(Key.Escape);
        w.Step(3);
    }

    /// <summary>
    /// Starts a level with the joystick control setting stored beforehand, and hands the world to
    /// the caller, who must dispose it.
    /// </summary>
    private static GameWorld Flying(int level)
    {
        var w = new GameWorld(s => s.SetString("ControlMethod", "joystick"));
        w.StartLevel(level);
        // The first flight's welcome note waits for a tap before the flight's keys are the player's.
        IntroOverlay.Instance?.OnTap();
        w.Step(2);
        return w;
    }

    /// <summary>
    /// Returns the values logged under one parameter, in order, with a null value read as an empty
    /// string. Comparing the whole list therefore also catches an event logged twice.
    /// </summary>
    private static List<string> Backscreen(string parameter) => AnalyticsEvents.Logged
        .Where(e => e.Name == "Backscreen" && e.Parameter == parameter).Select(e => e.Value?.ToString() ?? "").ToList();


    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBackKeyInFlightOpensThePauseScreenAndNeverTheDialog(bool gamepad)
    {
        using var w = Flying(1);
        // The gamepad is connected only once the flight is running, before its first button press.
        if (gamepad) w.T.Host.Input.ConnectGamepad();
        Back(w, gamepad);
        Assert.True(PauseScreen.Instance!.IsShowing);
        Assert.False(QuitDialog.Instance!.WindowState);
        Back(w, gamepad);
        Assert.False(PauseScreen.Instance.IsShowing);
        Assert.False(QuitDialog.Instance.WindowState);
        Assert.Empty(Backscreen("Opened_backscreen"));
    }

    /// <summary>
    /// The expected names differ in form: the failed sheet has a space before the number, the
    /// passed sheets do not.
    /// </summary>
    [Theory]
    [InlineData(3, false, "Fail_Screen_Level_ 3")]
    [InlineData(5, true, "Win_Screen_Level_5")]
    [InlineData(20, true, "Win_Screen_Level_20")] // the last level's own passed sheet
    public void TheBackKeyOverAFlightsSheetNamesItAndPausesUnderTheDialog(int level, bool passed, string openedFrom)
    {
        using var w = Flying(level);
        if (passed) LevelManager.Instance!.LevelComplete();
        else LevelManager.Instance!.LevelCrash();
        w.Step();
        var menu = InGameMenu.Instance!;
        // Level 5 passed picks WinScreen, level 20 passed picks WinScreenLastLevel, and level 3
        // crashed picks FailScreen.
        var sheet = passed ? (level == LevelManager.LastLevel ? menu.WinScreenLastLevel : menu.WinScreen) : menu.FailScreen;
        Assert.True(sheet!.ActiveSelf);
        Back(w);
        var dialog = QuitDialog.Instance!;
        Assert.True(dialog.WindowState);
        Assert.True(dialog.BackScreen!.ActiveSelf);
        Assert.Equal([openedFrom], Backscreen("Opened_backscreen"));
        // The sheet is still there under the dialog, and the keys are the dialog's.
        Assert.True(sheet.ActiveSelf);
        Assert.Same(dialog.BackScreen.GetComponent<UiPanel>(), Ui.FocusScope);
    }

    [Fact]
    public void TheBackKeyTwiceInTheIntroOpensAndClosesTheDialog()
    {
        using var w = new GameWorld();
        w.Step(2);
        var dialog = QuitDialog.Instance!;
        Back(w);
        Assert.True(dialog.WindowState);
        Assert.Equal(["Main_Menu"], Backscreen("Opened_backscreen"));
        Assert.False(w.Runtime.QuitRequested);
        Back(w);
        Assert.False(dialog.WindowState);
        Assert.False(dialog.BackScreen!.ActiveSelf);
        // Closing by the back key logs its own parameter, distinct from the Return_to_game that
        // the Keep flying button logs.
        Assert.Equal(["0"], Backscreen("Return_to_game_Hardware_btn"));
        Assert.True(GameState.Instance!.IntroMenu!.ActiveSelf);
        // The next back asks again.
        Back(w);
        Assert.True(dialog.WindowState);
    }

    [Fact]
    public void TheGameSceneBuiltAgainKeepsOneSetOfServicesAndTheirDialogStillAnswers()
    {
        using var w = new GameWorld();
        var dialog = QuitDialog.Instance!;
        // Back from free flight the game scene is built again, twice here.
        for (int i = 0; i < 2; i++)
        {
            w.Runtime.LoadScene(Content.GameContent.GameSceneIndex);
            w.Step(3);
        }
        // Filtered by name because other UiRoot objects may be in the scene; a rebuild that
        // duplicated the services would give two matches.
        Assert.Single(w.Runtime.FindComponents<UiRoot>(), r => r.GameObject.Name == "Services UI");
        Assert.Single(w.Runtime.FindComponents<QuitDialog>());
        Assert.Same(dialog, QuitDialog.Instance);
        Back(w);
        Assert.True(dialog.WindowState);
        Assert.True(dialog.BackScreen!.ActiveSelf);
    }

    [Fact]
    public void WhileTheDialogIsOpenTheMenuUnderItTakesNoClicks()
    {
        using var w = new GameWorld();
        w.Step(2);
        // Looked up before the dialog opens, so the same button is clicked both under the dialog
        // and after it closes.
        var fly = Button("Fly");
        Back(w);
        w.Click(fly);
        Assert.True(GameState.Instance!.IntroMenu!.ActiveSelf);
        // An inactive LevelManager object shows that the blocked click started no flight.
        Assert.False(LevelManager.Instance!.GameObject.ActiveSelf);
        w.Click(Button("Keep flying"));
        Assert.False(QuitDialog.Instance!.WindowState);
        Assert.Equal(["0"], Backscreen("Return_to_game"));
        w.Click(fly);
        Assert.True(LevelManager.Instance.GameObject.ActiveSelf);
    }

    [Fact]
    public void RateOpensTheStorePageOfThisGameAndKeepsTheDialogOpen()
    {
        using var w = new GameWorld();
        w.Runtime.BuildSettings.Set(StoreLinks.SettingStoreWebAddress, "https://store.example");
        var opened = new List<string>();
        // Replacing the opener records each address in the list instead of opening it.
        StoreLinks.Opener = opened.Add;
        w.Step(2);
        Back(w);
        w.Click(Button("Rate Skylark"));
        Assert.Equal(["https://store.example/store/apps/details?id=com.Vantor.Skylark"], opened);
        Assert.True(QuitDialog.Instance!.WindowState);
        Assert.Equal(["0"], Backscreen("Rate"));

        // Without the game's analytics sender there is no bundle id to rate: it only says so.
        using var log = Log.Capture();
        GameObject.Destroy(AnalyticsHitSender.Instance!);
        w.Step();
        w.Click(Button("Rate Skylark"));
        // Still one entry, so the second click opened nothing.
        Assert.Single(opened);
        Assert.True(log.Has(LogLevel.Warning, "Game must be ran from loading scene to use GoogleAnalytics bundle ID!"));
    }
}
