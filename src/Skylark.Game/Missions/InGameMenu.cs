using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Flight;
using Skylark.Game.Services;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The flight screen's overlays: the brief, the passed screen, the restart screen with the reason for the
/// crash, and the flight controls. The sheets are plain: a title or an icon, a text and their buttons.
/// Escape (or P, gamepad B or Start) in flight brings up the pause screen.
/// </summary>
public class InGameMenu : Behaviour
{
    public static InGameMenu? Instance => Singleton<InGameMenu>.Instance;

    public GameObject? BriefScreen;
    public UiLabel? BriefTitle;
    public UiLabel? BriefText;
    public GameObject? WinScreen;
    public UiLabel? WinText;
    public UiLabel? WinNextCaption;
    public GameObject? FailScreen;
    public UiLabel? FailText;
    public UiSprite? FailIcon;
    public GameObject? ControlsOverlay;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Warning("You have multiple InGameMenu scripts in your scene!", this);
            Destroy(GameObject);
            return;
        }
        Singleton<InGameMenu>.Claim(this);
    }

    public void ClearMe()
    {
        ClosePauseScreen();
        AdManager.Instance?.HideBanner();
        WinScreen?.SetActive(false);
        FailScreen?.SetActive(false);
        BriefScreen?.SetActive(false);
        ControlsOverlay?.SetActive(false);
        MessageDisplay.Instance?.StopAll();
    }

    public void ShowBriefScreen(int level)
    {
        ClearMe();
        if (BriefTitle != null) BriefTitle.Text = "[b]Flight " + level.ToString(CultureInfo.InvariantCulture) + "[/b]";
        if (BriefText != null)
            BriefText.Text = "Your aircraft is waiting at the start of the runway.\nStart the engine, lock the cabin door and open the throttle.\nFly to the destination, land gently and switch the engine off in the landing zone.";
        BriefScreen?.SetActive(true);
    }

    public void ShowControls() => ControlsOverlay?.SetActive(true);

    public void ShowLevelPassed()
    {
        ClearMe();
        int level = LevelManager.Instance?.CurrentLevel ?? 0;
        bool last = level >= LevelManager.LastLevel;
        _passedHeadline = last
            ? "[b]Logbook complete![/b]\nYou have flown every route. Fly any of them again for a better rating."
            : "[b]Flight " + level.ToString(CultureInfo.InvariantCulture) + " complete![/b]\nThe passengers are safely on the ground.";
        if (WinText != null) WinText.Text = _passedHeadline;
        if (WinNextCaption != null) WinNextCaption.Text = last ? "Logbook" : "Next flight";
        PassedReview();
        WinScreen?.SetActive(true);
    }

    // ---------- the pilot report on the passed and restart screens ----------

    private string _passedHeadline = "";
    private FlightReview? _passedReview, _restartReview;

    /// <summary>The passed screen's review panel: the report goes onto the screen's text, under its headline.</summary>
    private FlightReview? PassedReview()
    {
        if (_passedReview.Alive() || WinScreen == null) return _passedReview;
        _passedReview = WinScreen.AddComponent<FlightReview>();
        _passedReview.ShowsRating = true;
        _passedReview.Shown = r =>
        {
            if (WinText != null) WinText.Text = _passedHeadline + "\n\n" + ReportText(r);
        };
        return _passedReview;
    }

    /// <summary>
    /// The restart screen's review panel. It has no rating, so the crash review it is given keeps nothing; the
    /// screen's own text shows the reason for the crash.
    /// </summary>
    private FlightReview? RestartReview()
    {
        if (_restartReview.Alive() || FailScreen == null) return _restartReview;
        _restartReview = FailScreen.AddComponent<FlightReview>();
        return _restartReview;
    }

    /// <summary>A review as one text: its title and rating on a line, then the passengers' comments.</summary>
    public static string ReportText(FlightReview review) =>
        "[b]" + review.TitleText + (review.RatingText.Length > 0 ? "   Pilot rating " + review.RatingText : "") + "[/b]\n" + review.FeedbackText;

    public void ShowRestartScreen()
    {
        ClearMe();
        if (FailText != null) FailText.Text = CrashExplanation();
        if (FailIcon != null) FailIcon.Enabled = true;
        var review = RestartReview();
        FailScreen?.SetActive(true);
        review?.UpdateValues([CrashExplanation()], 0f);
    }

    protected override void Update()
    {
        // A sheet that had the keys this frame has handled them (Escape on it may just have closed it).
        if (Ui.FocusScope != null) return;
        if (LevelManager.Instance is not { Playing: true }) return;
        // Escape, P and Start reach the cockpit's pause button through the key bindings; B is the gamepad's back.
        if (Input.GetGamepadButtonDown(GamepadButton.B)) RequestPause();
    }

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

    /// <summary>The headline of the crash explanation for the reason the flight ended.</summary>
    public static string CrashExplanation()
    {
        var p = GameState.Instance;
        CrashReason reason = p?.LastCrashReason ?? CrashReason.None;
        string text = reason switch
        {
            CrashReason.RoughLanding => "[FF0000]You hit the ground too hard trying to land![-]",
            CrashReason.Collision => "You crashed! Be cautious of objects and terrain!",
            CrashReason.OutOfBounds => "You left the map boundaries! Wow you flew pretty far.",
            _ => "Crashed!",
        };
        if (PlaneController.Instance is { HasLeftGround: false })
            text += "\n\n[FF0000]You didn't take off! Make sure you raise the thottle to max and tilt your device back to lift off the ground![-]";
        return text;
    }

    // Buttons of the sheets. Each that leaves a flight puts the camera back on the menu backdrop first.
    public void OnBriefStart() => LevelManager.Instance?.LoadFromBrief();

    public void OnBackToLogbook()
    {
        LeaveFlight();
        LevelManager.Instance?.ShowLogbook();
    }

    public void OnNext()
    {
        LeaveFlight();
        var levels = LevelManager.Instance;
        if (levels == null) return;
        if (levels.CurrentLevel >= LevelManager.LastLevel) levels.ShowLogbook();
        else levels.NextLevel();
    }

    public void OnRestart()
    {
        LeaveFlight();
        LevelManager.Instance?.RestartLevel(GameState.Instance?.TotalChainCrashes ?? 0);
    }

    private static void LeaveFlight()
    {
        ClosePauseScreen();
        FollowCamera.Instance?.SetMenuMode(true);
    }

    protected override void OnDestroy() => Singleton<InGameMenu>.Release(this);
}
