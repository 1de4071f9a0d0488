/*
 * Checks what menu buttons do to the running game when tapped. One MenuButton class serves for
 * them, and a boolean property set on the instance picks its job, so Make puts such an instance on
 * a fresh object and the test calls OnTap directly. Results are mostly read from shared singletons
 * such as LevelManager, InGameMenu and ControlSelectionOverlay, so a GameWorld has to exist before
 * a button is tapped.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Services;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Cockpit;

public class MenuButtonTests
{
    /// <summary>
    /// The caller's own instance is attached, with its flags already set by the initialiser, and
    /// handed back for tapping. The UiButton goes on first, so it is there when the MenuButton is
    /// added.
    /// </summary>
    private static MenuButton Make(MenuButton kind)
    {
        var o = new GameObject("button");
        o.AddComponent<UiButton>();
        o.AddComponent(kind);
        return kind;
    }

    /// <summary>
    /// The settings go in as the world is built, before the level starts. With level 20 unlocked by
    /// default, tests can start late levels.
    /// </summary>
    private static GameWorld Flying(int level, int highest = 20)
    {
        var w = new GameWorld(s => { s.SetString("ControlMethod", "joystick"); s.SetInt("HighestUnlockedLevel", highest); });
        w.StartLevel(level);
        return w;
    }

    [Fact]
    public void OnlyEveryFifthInFlightRestartMayShowAnAdvertWhileTheSheetsRestartAlwaysMay()
    {
        using var w = Flying(2);
        var m = LevelManager.Instance!;
        var inFlight = Make(new MenuButton { RestartInGame = true });
        var sheet = Make(new MenuButton { RestartButton = true });
        var allowed = new List<bool>();
        // Ten taps cover two rounds of the count, which shows that it starts again after the
        // fifth: taps 5 and 10 may show an advert.
        for (int i = 0; i < 10; i++)
        {
            inFlight.OnTap();
            Assert.Equal(2, m.BriefedLevel);
            allowed.Add(m.BriefedLevelShowsInterstitial);
            m.CurrentLevel = 2; // as if flown again
        }
        Assert.Equal([false, false, false, false, true, false, false, false, false, true], allowed);
        // This is the eleventh restart. The in-flight count would not allow an advert again until
        // the fifteenth, so a true here comes from the sheet's own rule.
        sheet.OnTap();
        Assert.True(m.BriefedLevelShowsInterstitial);
        // Ten in-flight restarts and one from the sheet make 11. The level is compared as a long,
        // because a boxed int 2 does not equal 2L.
        Assert.Equal(11, AnalyticsEvents.Logged.Count(e => e is { Name: "Level_Restarts", Parameter: "Level" } && Equals(e.Value, 2L)));
    }

    [Theory]
    [InlineData(19, 20)] // the next level's brief
    [InlineData(20, -1)] // after the last level the logbook opens instead
    public void NextOpensTheFollowingBriefOrAfterTheLastLevelTheLogbook(int level, int briefed)
    {
        using var w = Flying(level);
        var m = LevelManager.Instance!;
        m.LevelComplete();
        // Cleared to -1 so that an earlier brief can't pass for the one this tap opens; after
        // level 20 it has to stay -1.
        m.BriefedLevel = -1;
        Make(new MenuButton { NextButton = true }).OnTap();
        Assert.Equal(briefed, m.BriefedLevel);
        Assert.Equal(briefed < 0, m.GameObject.ActiveSelf);
        Assert.Equal(briefed > 0, InGameMenu.Instance!.BriefShowing);
    }

    [Fact]
    public void TapsDoNothingWhileTheBackScreenIsOpen()
    {
        using var w = new GameWorld();
        var intro = IntroMenu();
        QuitDialog.Instance!.WindowState = true;
        Make(new MenuButton { PlayButton = true }).OnTap();
        Assert.True(intro.ActiveSelf);
        // The same kind of button works once the dialog is closed, so it was the open dialog that
        // held back the first tap.
        QuitDialog.Instance.WindowState = false;
        Make(new MenuButton { PlayButton = true }).OnTap();
        Assert.False(intro.ActiveSelf);
        Assert.True(LevelManager.Instance!.GameObject.ActiveSelf);
    }

    private static GameObject IntroMenu() => GameState.Instance!.IntroMenu!;

    [Fact]
    public void TheGearButtonInTheAirFlipsItsPictureButNotTheGear()
    {
        using var w = Flying(1);
        var button = Make(new MenuButton { DrivingGearButton = true });
        w.Step();
        Assert.Equal("button", button.GearButtonSprite!.SpriteName);
        // In the air the tap changes the sprite alone, so picture and gear now disagree.
        PlaneController.Instance!.OnGround = false;
        button.OnTap();
        Assert.Equal("gear_reverse", button.GearButtonSprite.SpriteName);
        Assert.True(ControlInput.IsForwardGear);
        // Back on the ground the tap puts the gear in reverse while the picture, already showing
        // reverse, stays as it is, so the two agree again.
        PlaneController.Instance.OnGround = true;
        button.OnTap(); // on the ground the gear follows the picture's last change
        Assert.Equal("gear_reverse", button.GearButtonSprite.SpriteName);
        Assert.False(ControlInput.IsForwardGear);
        button.Enabled = false; // a disabled button shows forward again
        Assert.Equal("gear_forwards", button.GearButtonSprite.SpriteName);
    }

    [Theory]
    [InlineData(-1, 5)] // nothing highlighted: the highest unlocked level
    [InlineData(3, 3)]
    public void PlaySelectedOpensTheHighlightedLevelOrTheHighestUnlocked(int highlighted, int briefed)
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", 5));
        MainMenu.Instance!.ShowLevelSelect();
        var m = LevelManager.Instance!;
        // Set after the level select opens, so that opening it can't overwrite the value. With -1
        // the tap falls back to the unlocked level 5; 3 is used as it is.
        m.StoredLastHighlighted = highlighted;
        Make(new MenuButton { PlaySelectedLevel = true }).OnTap();
        Assert.Equal(briefed, m.BriefedLevel);
        Assert.True(InGameMenu.Instance!.BriefShowing);
    }

    [Fact]
    public void TheControlButtonsStoreTheMethodAndReportAFirstSelection()
    {
        using var w = Flying(4);
        // The taps build on each other: reselecting opens the overlay, choosing stores the method
        // and shows the confirmation, and exit closes the overlay and leaves the in-game controls
        // showing.
        Make(new MenuButton { ReselectControls = true }).OnTap();
        var overlay = ControlSelectionOverlay.Instance!;
        Assert.Equal(ControlSelectionOverlay.ReselectPrompt, overlay.SelectionLabel!.Text);
        // The world started with the joystick, so reading Tilt back proves that the tap stored it.
        Make(new MenuButton { SelectTiltControls = true }).OnTap();
        Assert.Equal(ControlMethod.Tilt, GameState.Instance!.ControlMethod);
        // The button's own hiding of the selection makes the confirmation report a first selection.
        Assert.Contains(AnalyticsEvents.Logged, e => e is { Name: "Select_controls", Parameter: "Level 4 _n/a_" } && Equals(e.Value, "Tilt"));
        Assert.True(overlay.ControlConfirm!.ActiveSelf);
        Make(new MenuButton { ExitControlSelect = true }).OnTap();
        Assert.False(overlay.IsShowing);
        Assert.True(InGameMenu.Instance!.ControlsOverlay!.ActiveSelf);
    }

    [Fact]
    public void TheSeatbeltButtonTogglesOnlyItsOwnLook()
    {
        using var w = new GameWorld();
        var o = new GameObject("seatbelt");
        var face = o.AddComponent<UiSprite>();
        face.SpriteName = "seatbelt_icon";
        // The sprite and its label are in place before the button joins the object, since a tap
        // changes both.
        var label = Ui.Label(face, "Seatbelts OFF", System.Numerics.Vector2.Zero);
        var button = new MenuButton { SeatbeltButton = true };
        o.AddComponent(button);
        w.Step();
        button.OnTap();
        // The active sprite name is the plain one with "_active" added; the second tap brings back
        // the plain name and text.
        Assert.Equal(("seatbelt_icon_active", "Seatbelts ON"), (face.SpriteName, label.Text));
        Assert.Equal(new Engine.Rendering.Color(0f, 1f, 0f), label.Color);
        button.OnTap();
        Assert.Equal(("seatbelt_icon", "Seatbelts OFF"), (face.SpriteName, label.Text));
    }
}
