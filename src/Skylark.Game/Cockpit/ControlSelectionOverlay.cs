using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The small overlay in which the pilot chooses how to steer: a background, a selection panel with a prompt and
/// the two methods, and a confirmation panel that names the chosen method with its picture. It comes up when a
/// level starts with no method chosen (or after a run of crashes) and from the pause screen, and then the
/// flight waits while it is up. Each confirmation is reported to analytics.
/// </summary>
public class ControlSelectionOverlay : Behaviour
{
    public static ControlSelectionOverlay? Instance => Singleton<ControlSelectionOverlay>.Instance;

    public const string FirstPrompt = "Select your controls!";
    public const string ReselectPrompt = "Reselect your controls!";
    public const string CrashStreakPrompt = "You've been crashing a lot!\nWould you like to try switching controls?";

    public GameObject? ControlBackground;
    public GameObject? ControlSelection;
    public GameObject? ControlConfirm;
    public UiLabel? SelectionLabel;
    public UiLabel? ConfirmationLabel;
    /// <summary>Holds one picture per method, each an object named as the method's picture; the chosen one is shown.</summary>
    public GameObject? ConfirmationPictures;
    public string JoystickPictureName = "JoystickExample";
    public string TiltPictureName = "TiltExample";

    /// <summary>Why the selection was last shown.</summary>
    public ControlPromptReason LastReason { get; private set; }
    /// <summary>Tilt was the method when the selection was last shown.</summary>
    public bool LastWasTilt { get; private set; }

    /// <summary>The overlay stopped the flight's clock itself, and starts it again when it goes.</summary>
    private bool _pausedFlight;
    private bool _holdsFlight;
    private GameState? _listening;

    protected override void Awake() => Singleton<ControlSelectionOverlay>.Claim(this);

    protected override void Start()
    {
        Listen();
        if (GameState.Instance is { ControlSelectionRequest: { } pending, ControlMethod: ControlMethod.None })
            ShowControlSelection(true, pending);
    }

    protected override void Update()
    {
        Listen();
        HoldFlight();
    }

    private void HoldFlight()
    {
        // Chosen again in the middle of a flight, the flight waits under the overlay, even when the pause screen
        // closing behind it lets the clock go. At a level's start the plane stands on the runway with its engine
        // stopped and the throttle locked, and no key or click reaches the cockpit while the overlay is up (it
        // has the keys, its backdrop the pointer), so the plane cannot start, roll or fly under it.
        if (IsShowing && _holdsFlight && GameState.Instance is { Paused: false } state && LevelManager.Instance is { Playing: true })
        {
            state.TogglePause(true);
            _pausedFlight = true;
        }
    }

    private void Listen()
    {
        var state = GameState.Instance;
        if (state == _listening) return;
        if (_listening != null) _listening.ControlSelectionRequested -= OnRequested;
        _listening = state;
        if (state != null) state.ControlSelectionRequested += OnRequested;
    }

    private void OnRequested(ControlPromptReason reason) => ShowControlSelection(true, reason);

    /// <summary>The background is up (with the selection or the confirmation on it).</summary>
    public bool IsShowing => ControlBackground is { ActiveSelf: true };

    /// <summary>Shows or hides the background alone; hiding it lets the flight go on if the overlay stopped it.</summary>
    public void ShowBackground(bool show)
    {
        ControlBackground?.SetActive(show);
        if (show) HoldFlight();
        else
        {
            _holdsFlight = false;
            if (!_pausedFlight) return;
            _pausedFlight = false;
            if (GameState.Instance is { Paused: true } state) state.TogglePause(false);
        }
    }

    /// <summary>Brings up the background and shows (or hides) the selection panel with the prompt for the reason.</summary>
    public void ShowControlSelection(bool show, ControlPromptReason reason)
    {
        if (show) _holdsFlight = reason == ControlPromptReason.Reselection;
        ShowBackground(true);
        ControlSelection?.SetActive(show);
        var state = GameState.Instance;
        if (state != null) state.TotalChainCrashes = 0;
        if (show && SelectionLabel != null)
        {
            string? prompt = reason switch
            {
                ControlPromptReason.FirstSelection => FirstPrompt,
                ControlPromptReason.Reselection => ReselectPrompt,
                ControlPromptReason.CrashStreak => CrashStreakPrompt,
                _ => null,
            };
            if (prompt != null) SelectionLabel.Text = prompt;
        }
        LastReason = reason;
        LastWasTilt = state?.ControlMethod == ControlMethod.Tilt;
    }

    /// <summary>Shows the confirmation of the method now chosen (reporting it), or hides it.</summary>
    public void ShowControlConfirm(bool show)
    {
        if (show)
        {
            bool tilt = GameState.Instance?.ControlMethod == ControlMethod.Tilt;
            string method = tilt ? "Tilt" : "Joystick";
            string previous = LastWasTilt ? "Tilt" : "Joystick";
            string level = (LevelManager.Instance?.CurrentLevel ?? 0).ToString(CultureInfo.InvariantCulture);
            switch (LastReason)
            {
                case ControlPromptReason.FirstSelection:
                    AnalyticsEvents.LogEvent("Select_controls", "Level " + level + " _n/a_", method);
                    break;
                case ControlPromptReason.Reselection:
                    AnalyticsEvents.LogEvent("Reselect_controls", "Level " + level + "_" + previous + "_", method);
                    break;
                case ControlPromptReason.CrashStreak:
                    AnalyticsEvents.LogEvent("Force_reselect_controls", "Level " + level + " _" + previous + "_", method);
                    break;
            }
            LastReason = ControlPromptReason.FirstSelection;
            LastWasTilt = false;
            if (ConfirmationLabel != null)
                ConfirmationLabel.Text = "[b]Selected [00FF00]" + method + "[-] controls!\n\n(You can switch controls again from the pause menu)";
            if (ConfirmationPictures != null)
            {
                string picture = tilt ? TiltPictureName : JoystickPictureName;
                foreach (var child in ConfirmationPictures.Transform.Children)
                    child.GameObject.SetActive(child.Name == picture);
            }
        }
        ControlConfirm?.SetActive(show);
    }

    // ---------- the panels' buttons ----------

    /// <summary>The tilt button: stores tilt, hides the selection and confirms.</summary>
    public void OnChooseTilt() => Choose("tilt");

    /// <summary>The joystick button: stores the on-screen joystick, hides the selection and confirms.</summary>
    public void OnChooseJoystick() => Choose("joystick");

    private void Choose(string method)
    {
        if (ControlSelection is not { ActiveSelf: true }) return;
        GameState.Instance?.SetControlMethod(method);
        ShowControlSelection(false, ControlPromptReason.FirstSelection);
        ShowControlConfirm(true);
    }

    /// <summary>The confirmation's close button: the overlay goes and the flight's controls come back.</summary>
    public void OnCloseConfirm()
    {
        if (ControlConfirm is not { ActiveSelf: true }) return;
        ShowControlConfirm(false);
        ShowBackground(false);
        InGameMenu.Instance?.ShowControls();
    }

    /// <summary>The pause screen's reselect button.</summary>
    public void OnReselect() => ShowControlSelection(true, ControlPromptReason.Reselection);

    protected override void OnDestroy()
    {
        if (_listening != null) _listening.ControlSelectionRequested -= OnRequested;
        _listening = null;
        Singleton<ControlSelectionOverlay>.Release(this);
    }
}
