using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Services;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Missions;

/// <summary>
/// The flight screen's overlays: the brief, the passed screen (a second one after the last level), the restart
/// screen with the reason for the crash, and the flight controls. It also clears the flight screen between
/// levels. Escape (or P, gamepad B or Start) in flight brings up the pause screen.
/// </summary>
public class InGameMenu : Behaviour
{
    public static InGameMenu? Instance => Singleton<InGameMenu>.Instance;

    public GameObject? BriefScreen;
    /// <summary>The mission title on the brief.</summary>
    public UiLabel? BriefTitle;
    public GameObject? WinScreen;
    public GameObject? WinScreenLastLevel;
    public GameObject? FailScreen;
    /// <summary>The restart screen's explanation of the crash (its review panel's comment).</summary>
    public UiLabel? FailText;
    public UiSprite? FailIcon;
    public GameObject? ControlsOverlay;
    public GameObject? JoystickOverlay;
    /// <summary>The passed screens' "Watch replay" buttons, shown when the level has a recorded flight.</summary>
    public List<GameObject> ReplayButtons = [];
    /// <summary>The wing badges of the passed screens.</summary>
    public List<PassedBadgeWings> Badges = [];

    /// <summary>A rating that lights the left wing of the passed badge, and one that lights both.</summary>
    public const int OneWingRating = 50, BothWingsRating = 80;

    private Action? _briefRemoveOnFinish;
    private Tweener? _briefTween;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Warning("You have multiple InGameMenu scripts in your scene!", this);
            Destroy(GameObject);
            return;
        }
        Singleton<InGameMenu>.Claim(this);
        _briefRemoveOnFinish = DisableBriefScreen;
    }

    protected override void OnDestroy() => Singleton<InGameMenu>.Release(this);

    private Tweener? BriefTween => _briefTween ??= BriefScreen?.GetComponentInChildren<Tweener>(true);

    /// <summary>The brief is on screen and not on its way out.</summary>
    public bool BriefShowing => BriefScreen is { ActiveSelf: true } && BriefTween is not { PlayingForward: false };

    public void ClearMe()
    {
        ClosePauseScreen();
        AdManager.Instance?.HideBanner();
        WinScreen?.SetActive(false);
        WinScreenLastLevel?.SetActive(false);
        FailScreen?.SetActive(false);
        if (BriefScreen is { ActiveSelf: true } && BriefTween is { } tween && _briefRemoveOnFinish != null)
        {
            if (!tween.OnFinished.Contains(_briefRemoveOnFinish)) tween.OnFinished.Add(_briefRemoveOnFinish);
            SetBriefKeys(false);
            tween.PlayReverse();
        }
        else if (BriefScreen is { ActiveSelf: true }) DisableBriefScreen();
        ControlsOverlay?.SetActive(false);
        MessageDisplay.Instance?.StopAll();
        if (CockpitSwitchManager.Instance is { } switches && PlaneController.Instance != null)
        {
            switches.SetSwitch("coms", false, false);
            switches.SetSwitch("seatbelts", false, false);
            switches.SetSwitch("door", false, false);
            if (CockpitLightManager.Instance is { } lights)
                foreach (string light in new[] { "lowalt", "highalt", "engfire", "firewarn" }) lights.SetLight(light, false);
        }
        CockpitManager.Instance?.ShowCockpit(false);
        // The wiper knob goes back to parked; the wipers keep the speed they had.
        World.WiperSwitch.Instance?.UpdateKnobPos(0);
    }

    public void ShowBriefScreen(int level)
    {
        ClearMe();
        if (BriefScreen == null) return;
        if (BriefTween is { } tween && _briefRemoveOnFinish != null) tween.OnFinished.Remove(_briefRemoveOnFinish);
        BriefScreen.SetActive(true);
        SetBriefKeys(true);
        BriefTween?.PlayForward();
    }

    /// <summary>Hides the brief at once and tells the loading screen it has gone.</summary>
    public void DisableBriefScreen()
    {
        if (BriefTween is { } tween && _briefRemoveOnFinish != null) tween.OnFinished.Remove(_briefRemoveOnFinish);
        BriefScreen?.SetActive(false);
        LoadingScreen.Instance?.BriefScreenDoneClosing(LevelManager.Instance?.WaitingForAd ?? false);
    }

    /// <summary>
    /// The window lost or gained the focus while the brief was on its way out: it goes at once, so the load is not
    /// left waiting on an animation. A brief the player is reading stays.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (BriefScreen is { ActiveSelf: true } && !BriefShowing && LoadingScreen.Instance != null) DisableBriefScreen();
        // A flight in play stops under the pause screen while the player is in another window (or has minimised
        // this one), and waits there for them; the menus just go on.
        if (!hasFocus && GameState.Instance is { Paused: false }) RequestPause();
    }

    /// <summary>A brief on its way out no longer takes the keys.</summary>
    private void SetBriefKeys(bool on)
    {
        if (BriefScreen?.GetComponent<UiPanel>() is { } panel) panel.FocusScope = on;
    }

    public void ShowControls()
    {
        ControlsOverlay?.SetActive(true);
        JoystickOverlay?.SetActive(GameState.Instance?.ControlMethod == ControlMethod.Joystick);
    }

    public void ShowLevelPassed()
    {
        ClearMe();
        int level = LevelManager.Instance?.CurrentLevel ?? 0;
        var screen = level >= LevelManager.LastLevel ? WinScreenLastLevel : WinScreen;
        screen?.SetActive(true);
        PlayIn(screen);
        _replayLevel = -1;
        UpdateReplayButtons();
    }

    /// <summary>A sheet that has just come up plays its entrance (its fade and its rise) from the start.</summary>
    private static void PlayIn(GameObject? screen)
    {
        if (screen == null) return;
        foreach (var t in screen.GetComponentsInChildren<Tweener>())
        {
            if (t is not (TweenAlpha or TweenPosition)) continue;
            if (t.Transform != screen.Transform && t.Transform.Parent != screen.Transform) continue;
            t.Play(true);
            t.ResetToBeginning();
        }
    }

    /// <summary>A passed screen's review was shown: its badge earns wings by the rating.</summary>
    public void OnPassedReview(FlightReview review)
    {
        PassedBadgeWings.LeftWing = review.Rating >= OneWingRating;
        PassedBadgeWings.RightWing = review.Rating >= BothWingsRating;
        PassedBadgeWings.ShouldReset = true;
    }

    public void ShowRestartScreen()
    {
        ClearMe();
        FailScreen?.SetActive(true);
        PlayIn(FailScreen);
        if (FailIcon != null) FailIcon.Enabled = true;
        FlightReview.Instance?.UpdateValues([CrashExplanation()], 0f);
    }

    protected override void Update()
    {
        UpdateReplayButtons();
        // A sheet that had the keys this frame has handled them (Escape on it may just have closed it).
        if (Ui.FocusScope != null) return;
        if (LevelManager.Instance is not { Playing: true }) return;
        // Escape, P and Start reach the cockpit's pause button through the key bindings; B is the gamepad's back.
        if (Input.GetGamepadButtonDown(GamepadButton.B)) RequestPause();
    }

    private int _replayLevel = -1, _nextReplayCheck;

    /// <summary>The replay buttons follow the level they would play; the store of recordings is asked twice a second at most.</summary>
    private void UpdateReplayButtons()
    {
        if (ReplayButtons.Count == 0 || !AnyReplayButtonCouldShow()) return;
        int level = ReplayLevel;
        if (level == _replayLevel && Time.FrameCount < _nextReplayCheck) return;
        _replayLevel = level;
        _nextReplayCheck = Time.FrameCount + 30;
        bool has = level >= 1 && Replays.FlightReplays.HasReplay(level);
        foreach (var b in ReplayButtons)
            if (b.Alive() && b.ActiveSelf != has) b.SetActive(has);
    }

    /// <summary>
    /// Whether a replay button's sheet is up: while every sheet holding one is closed (in flight) nobody can see
    /// them, and the store of recordings on disk is not asked. The check runs the first frame a sheet is up again.
    /// </summary>
    private bool AnyReplayButtonCouldShow()
    {
        foreach (var b in ReplayButtons)
            if (b.Alive() && (b.Transform.Parent?.GameObject.ActiveInHierarchy ?? true)) return true;
        return false;
    }

    /// <summary>The level a "Watch replay" button plays: the one just flown, else the one highlighted in the logbook.</summary>
    public static int ReplayLevel => LevelManager.Instance is { } levels ? levels.CurrentLevel > 0 ? levels.CurrentLevel : levels.SelectedLevel : 0;

    /// <summary>The cockpit's pause button (or its keys): pauses a flight in play, unless a sheet has the keys.</summary>
    public void RequestPause()
    {
        if (CanPause) PauseFlight();
    }

    /// <summary>A flight is in play with no sheet holding the keys and the pause screen not up.</summary>
    public bool CanPause =>
        Ui.FocusScope == null && PauseScreen.Instance is { IsShowing: false } && LevelManager.Instance is { Playing: true };

    /// <summary>Stops the flight's clock under the pause screen.</summary>
    public void PauseFlight()
    {
        ControlsOverlay?.SetActive(false);
        PauseScreen.Instance?.TogglePauseScreen(true, true);
    }

    /// <summary>Puts the pause screen away (it lets the flight go once its closing has played).</summary>
    private static void ClosePauseScreen()
    {
        if (PauseScreen.Instance is { IsShowing: true } screen) screen.TogglePauseScreen(true, false);
    }

    public const string RoughLandingText = "[FF0000]You hit the ground too hard trying to land![-] ";
    public const string GearUpText = "If you had lowered your landing gear before landing then you could have landed safely, remember to lower the landing gear before landing next time!";
    public const string NoTakeOffText = "\n\n[FF0000]You didn't take off! Make sure you raise the thottle to max and tilt your device back to lift off the ground![-]";

    /// <summary>Why the flight ended, with what to do better, by the crash reason, the gear and the fuel left.</summary>
    public static string CrashExplanation()
    {
        CrashReason reason = GameState.Instance?.LastCrashReason ?? CrashReason.None;
        var plane = PlaneController.Instance;
        string text;
        switch (reason)
        {
            case CrashReason.RoughLanding:
                text = RoughLandingText
                    + (plane is { IsLandingGearDown: false } ? GearUpText : "")
                    + "\n\n- Try level out the plane when landing, you should never be landing at an angle less than 10 on the Primary Flight Display"
                    + "\n- Reduce speed as much as possible, it's dangerous to attempt a landing if your speedometer is not in the green zone!";
                break;
            case CrashReason.Collision when (CockpitManager.Instance?.FuelLevel ?? 1f) <= 0f:
                text = "[FF0000]You ran out of fuel and crashed![-]"
                    + "\n\n- Follow the GPS arrow to fly to the destination airport safely!"
                    + "\n- If you fiond yourself running low on fuel you can turn off your engines and glide for a while, just make sure your altitude or speed doesn't get too low!";
                break;
            case CrashReason.Collision:
                text = "You crashed! Be cautious of objects and terrain!"
                    + "\n\n- Listen for the terrain collision warning and tilt your device away from danger!"
                    + "\n- Keep your speed high during flight, if you lose too much speed you'll start losing altitude!"
                    + "\n- Watch out for mountains and tall buildings! Keep your altitude high to make them easier to avoid"
                    + "\n- If you're crashing on the ground then make sure you keep the device level to avoid accidentally steering into buildings!";
                break;
            case CrashReason.OutOfBounds:
                text = "You left the map boundaries! Wow you flew pretty far."
                    + "\n\n- When you're leaving the map you'll be warned to turn around before you fail the level"
                    + "\n- The map is huge meaning it's pretty hard to accidentially leave, just make sure you're not flying away from the play area for too long!";
                break;
            default:
                text = "Crashed!";
                break;
        }
        if (plane is { HasLeftGround: false }) text += NoTakeOffText;
        return text;
    }

    // The sheets' buttons that are not menu buttons of their own. Each that leaves a flight puts the camera
    // back on the menu backdrop first.
    public void OnBackToLogbook()
    {
        LeaveFlight();
        LevelManager.Instance?.ShowLogbook();
    }

    private static void LeaveFlight()
    {
        ClosePauseScreen();
        FollowCamera.Instance?.SetMenuMode(true);
    }
}
