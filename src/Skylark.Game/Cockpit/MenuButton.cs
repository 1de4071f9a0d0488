/*
 * Turns a tap into calls on the game's shared screens and managers, mostly reached through static
 * Instance properties and skipped when these are null. Start finds the sprites and label that the
 * gear and seatbelt buttons redraw, OnDisable puts them back to their resting look, and OnTap does
 * the rest in one pass down a list of checks. A button with several flags can run several actions
 * in that pass, but a missing LevelManager ends it early in the restart and logbook branches.
 * ExitToIntro, ClosePauseScreen and ConfirmChoice hold steps that more than one branch needs.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Missions;
using Skylark.Game.Services;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The one component behind the flat buttons of the menus and the in-flight overlay. Each button sets one (or
/// more) of its kind flags; a tap runs the actions of every set flag in a fixed order, unless the back screen is
/// open.
/// </summary>
public class MenuButton : Behaviour, ITapHandler
{
    public const string RateToast = "Don't forget to rate this game if you enjoy it!";
    public const string WingroveStoreLink = "market://details?id=com.Vantor.Wingrove";
    public const int InGameRestartsPerAdvert = 5;

    // Kind flags, in the order a tap handles them.
    public bool RestartButton, LogbookButton, NextButton, PlayButton, RestartInGame, ExitInGame, BriefBackLevelSelect,
        FlyButton, DrivingGearButton, MoreGamesButton, MainMenuButton, OptionsButton, OptionsButtonInGame, CloseOptions,
        SeatbeltButton, HelpButton, PauseButton, PlaySelectedLevel, SelectTiltControls, SelectJoystickControls,
        ExitControlSelect, ReselectControls, NewGameStoreLink, SkipMessagePopup, TransferSave;
    /// <summary>Buttons of this game's own: a recorded flight of the current level, a demo flight, quitting the game.</summary>
    public bool WatchReplayButton, DemoFlightButton, QuitButton;

    /// <summary>How many times this in-flight restart button has been tapped.</summary>
    public int NumResets;

    public UiSprite? GearButtonSprite;
    public UiSprite? SeatBeltSprite;
    public UiLabel? SeatBeltLabel;

    protected override void Start()
    {
        if (DrivingGearButton)
        {
            // A sprite assigned beforehand is kept; the lookup on the button's own object runs
            // only when none is set.
            GearButtonSprite ??= GetComponent<UiSprite>();
            if (GearButtonSprite == null) Log.Warning("The gear button has no sprite to show the gear on", this);
        }
        if (SeatbeltButton)
        {
            SeatBeltSprite ??= GetComponent<UiSprite>();
            SeatBeltLabel ??= GetComponentInChildren<UiLabel>();
            if (SeatBeltSprite == null) Log.Warning("The seatbelt button has no sprite", this);
            if (SeatBeltLabel == null) Log.Warning("The seatbelt button has no label", this);
        }
    }

    /// <summary>
    /// Only the look is reset, so a button shown again starts at "Seatbelts OFF" or the forward
    /// picture; ControlInput's gear is not touched here.
    /// </summary>
    protected override void OnDisable()
    {
        if (SeatbeltButton) SetSeatbeltLook(false);
        if (DrivingGearButton && GearButtonSprite != null) GearButtonSprite.SpriteName = "gear_forwards";
    }

    /// <summary>
    /// The sprite name is also the seatbelt's only stored state: OnTap reads it back to decide the
    /// next one. Renaming "seatbelt_icon" here without changing the comparison there would break
    /// the toggle.
    /// </summary>
    private void SetSeatbeltLook(bool on)
    {
        if (SeatBeltSprite != null) SeatBeltSprite.SpriteName = on ? "seatbelt_icon_active" : "seatbelt_icon";
        if (SeatBeltLabel != null)
        {
            SeatBeltLabel.Text = on ? "Seatbelts ON" : "Seatbelts OFF";
            SeatBeltLabel.Color = on ? new Color(0f, 1f, 0f) : new Color(1f, 0f, 0f);
        }
    }

    public void OnTap()
    {
        if (QuitDialog.Instance is { WindowState: true }) return;
        var levels = LevelManager.Instance;

        // Leaving the flight comes before the null check, so the pause screen is closed and the
        // level exited even when there is no LevelManager to reload it. The return then also skips
        // the actions of all later flags.
        if (RestartButton || RestartInGame)
        {
            ClosePauseScreen();
            LevelEvents.Instance?.LevelExit();
            FollowCamera.Instance?.SetMenuMode(true);
            if (levels == null)
            {
                Log.Warning("LevelManager_Instance_wasnt_ready", this);
                return;
            }
            AnalyticsEvents.LogEvent("Level_Restarts", "Level", levels.CurrentLevel);
            // RestartButton alone asks for an advert on each tap. With RestartInGame set, the
            // count decides instead, even if both flags are on: taps 1 to 4 give false, tap 5
            // gives true, and so does tap 10.
            bool advert = RestartButton;
            if (RestartInGame)
            {
                NumResets++;
                advert = NumResets % InGameRestartsPerAdvert == 0;
            }
            levels.LoadLevel(levels.CurrentLevel, true, advert);
        }
        if (ExitInGame) ExitToIntro();
        // Unlike the logbook branch below, this one does not call LevelExit, and a missing
        // LevelManager is passed over without ending the tap.
        if (BriefBackLevelSelect)
        {
            ClosePauseScreen();
            FollowCamera.Instance?.SetMenuMode(true);
            levels?.ShowLogbook();
        }
        if (LogbookButton)
        {
            LevelEvents.Instance?.LevelExit();
            FollowCamera.Instance?.SetMenuMode(true);
            if (levels == null)
            {
                Log.Warning("LevelManager wasn't ready!", this);
                return;
            }
            levels.ShowLogbook();
        }
        if (MainMenuButton) ExitToIntro();
        if (FlyButton)
        {
            Log.Info("Brief Button click");
            levels?.LoadFromBrief();
        }
        if (DrivingGearButton)
        {
            // The picture is chosen before SetGear runs, so it names the gear about to be
            // selected: in forward gear the sprite becomes "gear_reverse". Swapping these two
            // lines would show the opposite gear.
            if (GearButtonSprite != null) GearButtonSprite.SpriteName = ControlInput.IsForwardGear ? "gear_reverse" : "gear_forwards";
            ControlInput.SetGear(!ControlInput.IsForwardGear);
        }
        if (SeatbeltButton && SeatBeltSprite != null)
        {
            // Showing the plain icon means the belts are off, so this tap turns them on; any other
            // sprite name counts as on and turns them off. Without a sprite there is no state to
            // read, and the branch is skipped.
            bool on = SeatBeltSprite.SpriteName == "seatbelt_icon";
            SetSeatbeltLook(on);
            SoundHandler.Play(SoundHandler.Instance?.SeatbeltClip, false, on ? 1f : 0.8f);
        }
        if (HelpButton) HelpScreen.Instance?.ToggleHelpScreen();
        if (PauseButton) PauseScreen.Instance?.TogglePauseScreen(false, false);
        if (NextButton && levels != null)
        {
            // Loads the next level only if it exists and is unlocked. On level 4 with 4 as the
            // highest unlocked, 5 > 4 opens the logbook; with 5 unlocked, level 5 loads.
            FollowCamera.Instance?.SetMenuMode(true);
            // After a flight that unlocked nothing (the test pilot's demo) the next flight may still be locked.
            if (levels.CurrentLevel >= LevelManager.LastLevel || levels.CurrentLevel + 1 > LevelManager.StoredHighestUnlocked()) levels.ShowLogbook();
            else levels.LoadLevel(levels.CurrentLevel + 1, true, true);
        }
        if (MoreGamesButton) StoreLinks.OpenLink(StoreLinks.MoreGamesUrl);
        if (PlayButton)
        {
            MainMenu.Instance?.ShowLevelSelect();
            NativeBridge.DoToast(RateToast);
        }
        // With both control flags set, joystick is applied after tilt, and the confirmation is
        // still shown only once.
        if (SelectTiltControls)
        {
            GameState.Instance?.SetControlMethod("tilt");
            if (SelectJoystickControls) GameState.Instance?.SetControlMethod("joystick");
            ConfirmChoice();
        }
        else if (SelectJoystickControls)
        {
            GameState.Instance?.SetControlMethod("joystick");
            ConfirmChoice();
        }
        if (ExitControlSelect)
        {
            ControlSelectionOverlay.Instance?.ShowControlConfirm(false);
            ControlSelectionOverlay.Instance?.ShowBackground(false);
            InGameMenu.Instance?.ShowControls();
        }
        if (ReselectControls) ControlSelectionOverlay.Instance?.ShowControlSelection(true, ControlPromptReason.Reselection);
        if (CloseOptions) MainMenu.Instance?.HideOptionsScreen();
        if (OptionsButtonInGame) MainMenu.Instance?.ShowOptionsScreen();
        if (OptionsButton) MainMenu.Instance?.ShowOptionsScreen();
        if (PlaySelectedLevel && levels != null)
        {
            levels.ClearLevel();
            // A stored value of -1 means no level was highlighted, so the highest unlocked one is
            // loaded instead.
            int level = levels.StoredLastHighlighted == -1 ? levels.HighestUnlockedLevel : levels.StoredLastHighlighted;
            levels.LoadLevel(level, true, true);
        }
        if (NewGameStoreLink) StoreLinks.OpenLink(WingroveStoreLink);
        if (SkipMessagePopup) MessagePopup.Instance?.Close();
        // The transfer runs as a coroutine started on this button, and only when a GameState
        // exists.
        if (TransferSave && GameState.Instance is { } state) StartCoroutine(SaveTransfer.SendSaveData(state, forcePopup: true));

        // A replay level below 1 makes the tap do nothing here.
        if (WatchReplayButton && InGameMenu.ReplayLevel >= 1) Replays.FlightReplays.Watch(InGameMenu.ReplayLevel);
        if (DemoFlightButton && levels != null)
        {
            // The highest level the player has unlocked (the demo opens it from the menus itself).
            Autopilot.DemoFlights.Start(Math.Clamp(LevelManager.StoredHighestUnlocked(), 1, LevelManager.LastLevel));
        }
        if (QuitButton) Runtime.Current.Quit();
    }

    private static void ConfirmChoice()
    {
        ControlSelectionOverlay.Instance?.ShowControlSelection(false, ControlPromptReason.FirstSelection);
        ControlSelectionOverlay.Instance?.ShowControlConfirm(true);
    }

    /// <summary>
    /// The call is a toggle, so it is made only while the screen is showing; callers can then use
    /// this whether or not the flight is paused.
    /// </summary>
    private static void ClosePauseScreen()
    {
        if (PauseScreen.Instance is { IsShowing: true } screen) screen.TogglePauseScreen(true, false);
    }

    private void ExitToIntro()
    {
        ClosePauseScreen();
        LevelEvents.Instance?.LevelExit();
        FollowCamera.Instance?.SetMenuMode(true);
        var levels = LevelManager.Instance;
        // Read before the intro is shown, so the event logged at the end reports the level being
        // left; it is 0 when there is no LevelManager, in which case GameState shows the intro.
        int level = levels?.CurrentLevel ?? 0;
        if (levels != null) levels.ShowIntro();
        else GameState.Instance?.ShowIntro();
        AnalyticsEvents.LogEvent("Back_to_mainmenu", "Quit_from_level", (long)level);
    }
}
