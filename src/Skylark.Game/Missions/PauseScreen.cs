using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The pause screen: a darkened backdrop, a pointing hand and the pause menu's buttons, all animated on real time.
/// Opening it stops the flight at once; closing plays everything back out, and the flight goes on only once the
/// last of those animations has finished. The hand points at the button the pointer is over, else at the one
/// with the focus; the options sheet opened from here has the screen to itself.
/// </summary>
public class PauseScreen : Behaviour
{
    public static PauseScreen? Instance => Singleton<PauseScreen>.Instance;

    public Tweener? DarkenBgTween;
    public Tweener? HandPosition;
    public Tweener? HandRotation;
    public Tweener? HandScale;
    /// <summary>One scale tween per pause-menu button.</summary>
    public List<Tweener> MenuButtons = [];
    public GameObject? PauseScreenContainer;
    /// <summary>The panel that holds the keys while the screen is up (its focus scope is dropped as it closes).</summary>
    public UiPanel? FocusPanel;
    /// <summary>The pause menu's buttons, top to bottom.</summary>
    public List<UiButton> Buttons = [];
    public UiWidget? Title, ResumeHint, Hand;
    /// <summary>How fast the hand moves to another button (fraction of the way per second, roughly).</summary>
    public const float HandGlide = 18f;

    public bool IsShowing { get; private set; }
    /// <summary>How many tweens have finished closing.</summary>
    public int TotalComplete { get; private set; }

    private int _restarts;
    private int _openedFrame = -1;

    protected override void Awake()
    {
        Singleton<PauseScreen>.Claim(this);
        PauseScreenContainer?.SetActive(false);
        foreach (var t in AllTweens()) t.Enabled = false;
    }

    /// <summary>Button tweens first, then the hand's position, rotation and scale, then the backdrop.</summary>
    private IEnumerable<Tweener> AllTweens()
    {
        foreach (var b in MenuButtons) yield return b;
        if (HandPosition != null) yield return HandPosition;
        if (HandRotation != null) yield return HandRotation;
        if (HandScale != null) yield return HandScale;
        if (DarkenBgTween != null) yield return DarkenBgTween;
    }

    private int TweenCount => AllTweens().Count();

    /// <summary>Toggles the screen, or with <paramref name="doForce"/> opens (<paramref name="forceOption"/> true) or closes it.</summary>
    public void TogglePauseScreen(bool doForce, bool forceOption)
    {
        bool open = doForce ? forceOption : !IsShowing;
        bool wasShowing = IsShowing;
        IsShowing = open;
        if (open)
        {
            GameState.Instance?.TogglePause(true);
            PauseScreenContainer?.SetActive(true);
            if (FocusPanel != null) FocusPanel.FocusScope = true;
            if (!wasShowing)
            {
                _openedFrame = Time.FrameCount;
                if (Buttons.Count > 0) SetHandHeight(Buttons[0].Transform.LocalPosition.Y);
            }
            foreach (var t in AllTweens()) t.OnFinished.Remove(PauseStateComplete);
        }
        else
        {
            if (FocusPanel != null) FocusPanel.FocusScope = false;
            foreach (var t in AllTweens())
                if (!t.OnFinished.Contains(PauseStateComplete)) t.OnFinished.Add(PauseStateComplete);
        }
        foreach (var t in AllTweens()) t.Play(open);
    }

    /// <summary>One closing tween has finished; after the last the flight goes on and the screen goes.</summary>
    public void PauseStateComplete()
    {
        TotalComplete++;
        if (TotalComplete < TweenCount) return;
        TotalComplete = 0;
        GameState.Instance?.TogglePause(false);
        PauseScreenContainer?.SetActive(false);
    }

    protected override void Update()
    {
        // P and Start toggle the pause; while the screen has the keys they close it here (Escape and B close it
        // through the screen's back).
        if (!IsShowing || Time.FrameCount == _openedFrame || Ui.FocusScope != FocusPanel) return;
        if (Input.GetKeyDown(Key.P) || Input.GetGamepadButtonDown(GamepadButton.Start)) OnResume();
    }

    protected override void LateUpdate()
    {
        if (!IsShowing) return;
        // The options sheet over the pause screen: the title and the line about carrying on would show around it.
        bool options = MainMenu.Instance is { OptionsShowing: true };
        if (Title != null) Title.Visible = !options;
        if (ResumeHint != null) ResumeHint.Visible = !options;
        if (Hand != null) Hand.Visible = !options;
        if (HandPosition is not TweenPosition slide || PointedButton() is not { } button) return;
        float target = button.Transform.LocalPosition.Y, now = slide.To.Y;
        float next = now + (target - now) * Math.Min(1f, HandGlide * Time.UnscaledDeltaTime);
        SetHandHeight(MathF.Abs(target - next) < 0.5f ? target : next);
    }

    /// <summary>The button the hand points at: the one under the pointer, else the one with the focus, else the first.</summary>
    public UiButton? PointedButton()
    {
        foreach (var b in Buttons) if (b.IsHovered) return b;
        foreach (var b in Buttons) if (b.HasFocus) return b;
        return Buttons.Count > 0 ? Buttons[0] : null;
    }

    /// <summary>Moves the hand's slide (in and out) to a button's height, and the hand with it.</summary>
    private void SetHandHeight(float y)
    {
        if (HandPosition is not TweenPosition slide) return;
        slide.From = slide.From with { Y = y };
        slide.To = slide.To with { Y = y };
        if (!slide.Enabled) slide.Sample(slide.Factor);
        else slide.Transform.LocalPosition = slide.Transform.LocalPosition with { Y = y };
    }

    // ---------- the pause menu's buttons ----------

    /// <summary>Back to the flight, with its on-screen controls.</summary>
    public void OnResume()
    {
        if (!IsShowing) return;
        TogglePauseScreen(true, false);
        InGameMenu.Instance?.ShowControls();
    }

    /// <summary>Starts the flight again from its brief; every fifth restart in flight may show an advert as it loads.</summary>
    public void OnRestart()
    {
        if (!IsShowing) return;
        TogglePauseScreen(true, false);
        LevelEvents.Instance?.LevelExit();
        FollowCamera.Instance?.SetMenuMode(true);
        var levels = LevelManager.Instance;
        if (levels == null)
        {
            Log.Warning("LevelManager_Instance_wasnt_ready", this);
            return;
        }
        AnalyticsEvents.LogEvent("Level_Restarts", "Level", levels.CurrentLevel);
        _restarts++;
        levels.RestartLevelWithAdvert(_restarts % 5 == 0);
    }

    /// <summary>Asks the pilot to choose the controls again; the flight stays stopped under the choice.</summary>
    public void OnReselectControls()
    {
        if (!IsShowing) return;
        TogglePauseScreen(true, false);
        InGameMenu.Instance?.ControlsOverlay?.SetActive(false);
        ControlSelectionOverlay.Instance?.OnReselect();
    }

    public void OnBackToLogbook()
    {
        if (!IsShowing) return;
        TogglePauseScreen(true, false);
        FollowCamera.Instance?.SetMenuMode(true);
        LevelManager.Instance?.ShowLogbook();
    }

    /// <summary>The options screen comes over the pause screen; the flight stays stopped under both.</summary>
    public void OnOptions()
    {
        if (!IsShowing) return;
        MainMenu.Instance?.ShowOptionsScreen();
    }

    public void OnExitToMainMenu()
    {
        if (!IsShowing) return;
        TogglePauseScreen(true, false);
        LevelEvents.Instance?.LevelExit();
        FollowCamera.Instance?.SetMenuMode(true);
        int level = LevelManager.Instance?.CurrentLevel ?? 0;
        if (LevelManager.Instance is { } levels) levels.ShowIntro();
        else GameState.Instance?.ShowIntro();
        AnalyticsEvents.LogEvent("Back_to_mainmenu", "Quit_from_level", (long)level);
    }

    protected override void OnDestroy() => Singleton<PauseScreen>.Release(this);
}
