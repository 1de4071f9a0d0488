using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Services;

/// <summary>
/// The back screen: the device's back key (Escape, or B on a gamepad) opens the quit dialog from any screen
/// outside a flight, and closes it again. In a flight the back key belongs to the pause screen (the cockpit's
/// pause keys open it, the pause screen's own back closes it), so the dialog never opens over a flight. While the
/// dialog is open the game stays paused and the menus ignore taps (<see cref="WindowState"/>).
/// </summary>
public class QuitDialog : Behaviour
{
    public static QuitDialog? Instance => Singleton<QuitDialog>.Instance;

    /// <summary>The dialog: its three buttons and the back-screen banners.</summary>
    public GameObject? BackScreen;
    /// <summary>Shown on the dialog in place of the banners while the back-screen set is not ready.</summary>
    public GameObject? NoBannersText;
    /// <summary>Holds the back-screen banners.</summary>
    public GameObject? BannerRow;
    /// <summary>The button that takes the keyboard and gamepad focus as the dialog opens.</summary>
    public UiWidget? DefaultButton;

    /// <summary>True while the dialog is open.</summary>
    public bool WindowState { get; set; }

    private bool _owner;

    protected override void Awake()
    {
        if (!Singleton<QuitDialog>.TryClaim(this)) return;
        _owner = true;
        if (GameObject.Transform.Parent == null) Runtime.Current.DontDestroyOnLoad(GameObject);
        BackScreen?.SetActive(false);
        // The back key reaches the dialog before the screen on top whenever no flight is playing.
        Ui.SetBackKeyClaim(ClaimBackKey);
    }

    protected override void OnDestroy()
    {
        if (!_owner) return;
        Ui.SetBackKeyClaim(null);
        Singleton<QuitDialog>.Release(this);
    }

    private int _screenTookBackKeyFrame = -1;

    /// <summary>Asked by the UI as the back key goes down over a screen: the dialog takes it unless a flight, an advert or the Controls screen has it.</summary>
    private bool ClaimBackKey()
    {
        // The Controls screen keeps the back key: it cancels a rebinding there, or goes back to Options.
        bool take = WindowState || (!InFlight && !AdvertShowing && Cockpit.ControlsMenu.Instance is not { IsShowing: true });
        if (!take) _screenTookBackKeyFrame = Time.FrameCount;
        return take;
    }

    private static bool InFlight => LevelManager.Instance is { Playing: true } || FreeFlight.FreeFlightSession.Instance != null;
    /// <summary>A full-screen advert is up: its own close (and the back key) put it away first.</summary>
    private static bool AdvertShowing => AdManager.Instance is { InterstitialShowing: true };

    /// <summary>The back key went down this frame: Escape, or B on a gamepad.</summary>
    public static bool BackKeyPressed => Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.B);

    protected override void Update()
    {
        // A key the screen on top has already answered this frame is not answered twice.
        if (_owner && BackKeyPressed && _screenTookBackKeyFrame != Time.FrameCount) OnBackKey();
        if (WindowState) ShowBannersIfReady();
    }

    /// <summary>The back key: closes an open dialog; outside a flight opens it and says from where.</summary>
    public void OnBackKey()
    {
        if (WindowState)
        {
            AnalyticsEvents.LogEvent("Backscreen", "Return_to_game_Hardware_btn", 0);
            CloseWindow();
            return;
        }
        if (InFlight || AdvertShowing) return; // the pause screen's keys (or the advert's close) have it
        AnalyticsEvents.LogEvent("Backscreen", "Opened_backscreen", OpenedFrom());
        OpenWindow();
    }

    /// <summary>Which screen the dialog is opened from, as the analytics event names it.</summary>
    public static string OpenedFrom()
    {
        var levels = LevelManager.Instance;
        var menu = InGameMenu.Instance;
        if (levels != null && levels.CurrentLevel > 0)
        {
            string level = levels.CurrentLevel.ToString(CultureInfo.InvariantCulture);
            if (IsActive(menu?.WinScreen) || IsActive(menu?.WinScreenLastLevel)) return "Win_Screen_Level_" + level;
            if (IsActive(menu?.FailScreen)) return "Fail_Screen_Level_ " + level;
            return "Level_" + level;
        }
        if (IsActive(GameState.Instance?.IntroMenu)) return "Main_Menu";
        string briefed = (levels?.BriefedLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        if (IsActive(menu?.BriefScreen)) return "Brief_Level " + briefed;
        if (levels is { WaitingForAd: true }) return "Loading_Level " + briefed;
        if (levels != null) return "Level_Selection";
        return "Unknown";
    }

    private static bool IsActive(GameObject? o) => o.Alive() && o!.ActiveInHierarchy;

    public void OpenWindow()
    {
        BackScreen?.SetActive(true);
        LevelManager.Instance?.TogglePause(true);
        WindowState = true;
        AdManager.Instance?.HideBanner();
        ShowBannersIfReady();
        if (DefaultButton != null) Ui.Focus(DefaultButton);
    }

    public void CloseWindow()
    {
        BackScreen?.SetActive(false);
        CrossPromotionManager.Instance?.ResetBackscreenBanners();
        LevelManager.Instance?.TogglePause(false);
        WindowState = false;
        MainMenu.Instance?.HideOptionsScreen();
        AdManager.Instance?.ShowBannerAd();
    }

    /// <summary>The banners show once the back-screen set is ready; until then a few friendly words take their place.</summary>
    private void ShowBannersIfReady()
    {
        bool ready = CrossPromotionManager.Instance is { BackscreenReady: true };
        if (BannerRow != null && BannerRow.ActiveSelf != ready) BannerRow.SetActive(ready);
        if (NoBannersText != null && NoBannersText.ActiveSelf == ready) NoBannersText.SetActive(!ready);
    }
}
