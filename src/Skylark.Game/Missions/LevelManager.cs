using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Storage;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Services;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The pilot's logbook and the level manager: it fills the list of levels from stored progress, drives a
/// level from a tap through brief, loading and creation to the flight, and ends it as completed or crashed.
/// </summary>
public class LevelManager : Behaviour
{
    public static LevelManager? Instance => Singleton<LevelManager>.Instance;

    public const int LastLevel = 20;
    /// <summary>Stored ratings are percentages; anything outside 0–100 is shown at the nearer end.</summary>
    public const int MaxRating = 100;
    public const string KeyHighestUnlocked = "HighestUnlockedLevel";
    /// <summary>
    /// The invariant culture keeps the key the same under any system language, for example
    /// PilotAttempts_7. Changing this prefix, or the one for ratings, would orphan progress already
    /// stored.
    /// </summary>
    public static string AttemptsKey(int level) => "PilotAttempts_" + level.ToString(CultureInfo.InvariantCulture);
    public static string RatingKey(int level) => "PilotRating_" + level.ToString(CultureInfo.InvariantCulture);

    public string PlaneTemplateName = "NewPlane";
    public bool Playing { get; set; }
    public bool WaitingForAd { get; set; }
    public bool HasSelectedOneLevel { get; set; }
    /// <summary>
    /// PlaneLoaded and LevelLoaded are the two halves of one handshake: LoadingComplete runs when
    /// the second turns true, and ClearLevel lowers each along with the object it destroys.
    /// </summary>
    public bool PlaneLoaded;
    public bool LevelLoaded;
    public int BriefedLevel { get; set; } = -1;
    public bool BriefedLevelShowsInterstitial { get; set; }
    /// <summary>
    /// The level waiting behind the loading screen, or -1 when none is. LoadLevel sets it and
    /// ContinueLoadingLevel takes it.
    /// </summary>
    public int PendingLevel = -1;
    public string CurrentLevelTemplate { get; set; } = "lev_1";
    public int CurrentLevel { get; set; }
    public GameObject? PlaneInstance { get; set; }
    public GameObject? LevelInstance { get; set; }
    /// <summary>
    /// Taken in Awake from the number of lock sprites, so that list decides how many entries
    /// UpdateValues fills.
    /// </summary>
    public int TotalLevels;
    public List<UiSprite> LevelLocks = [];
    public List<UiLabel> LevelRegistrations = [];
    public List<UiLabel> LevelFlightNumbers = [];
    public List<UiLabel> LevelRatings = [];
    public List<UiLabel> LevelAttempts = [];
    public List<UiSprite> LevelPassMark = [];
    public List<UiSprite> LevelHighlights = [];
    /// <summary>The entries themselves: unlocked ones take the keyboard and gamepad focus.</summary>
    public List<UiWidget> LevelRows = [];
    public GameObject? LoadingScreenRoot;
    public UiWidget? LogbookContainer;
    /// <summary>
    /// -1 means the pilot has chosen nothing, and SelectedLevel then falls back to the highest
    /// unlocked level.
    /// </summary>
    public int StoredLastHighlighted { get; set; } = -1;
    public int HighestUnlockedLevel { get; set; } = -1;

    /// <summary>The highlighted level, or the highest unlocked one when nothing is highlighted.</summary>
    public int SelectedLevel => StoredLastHighlighted == -1 ? HighestUnlockedLevel : StoredLastHighlighted;

    /// <summary>
    /// The stored highest unlocked level, read as 1 to 21 (21 once the last level is passed): a value of 0 or
    /// below would lock every flight, one above would unlock flights that do not exist.
    /// </summary>
    /// <summary>
    /// The test pilot is aboard for someone watching (the title's demo, an autopilot run in the window): the
    /// flights it flies store no attempt, no rating and no unlock, and leave the player's tallies alone.
    /// </summary>
    public static bool PilotFlying { get; private set; }

    /// <summary>The flight in play is stored as the player's own (every flight but the test pilot's).</summary>
    public static bool FlightCounts { get; private set; } = true;

    static LevelManager() => Runtime.RegisterStaticReset(() => (PilotFlying, FlightCounts) = (false, true));

    /// <summary>The test pilot flies from now on, the flight in play included.</summary>
    public static void TestPilotTakesOver() => (PilotFlying, FlightCounts) = (true, false);

    /// <summary>The test pilot's flight has been judged: it stays off the record, and the next flight is the player's.</summary>
    public static void TestPilotDone() => PilotFlying = false;

    /// <summary>
    /// The player took the plane from the test pilot: a flight in play counts from here, as an attempt now, and
    /// with its rating and unlock if the player lands it.
    /// </summary>
    public static void PlayerTakesOver()
    {
        PilotFlying = false;
        if (FlightCounts || Instance is not { Playing: true } levels) return;
        FlightCounts = true;
        levels.CountAttempt();
    }

    /// <summary>
    /// The stored highest unlocked level, read as 1 to 21 (21 once the last level is passed): a value of 0 or
    /// below would lock every flight, one above would unlock flights that do not exist.
    /// </summary>
    public static int StoredHighestUnlocked() => Math.Clamp(StoredSettings.GetInt(KeyHighestUnlocked, 1), 1, LastLevel + 1);

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Warning("Multiple LevelManager scripts have been initiated!", this);
            Destroy(this);
        }
        else Singleton<LevelManager>.Claim(this);
        TotalLevels = LevelLocks.Count;
    }

    /// <summary>
    /// Keeps OnEnable from showing the logbook before Start has done so for the first time.
    /// </summary>
    private bool _started;

    protected override void Start()
    {
        _started = true;
        ShowLogbook();
    }

    protected override void OnEnable()
    {
        // HighestUnlockedLevel stays at -1 until UpdateValues has read the stored progress, so an
        // enable before that does nothing.
        if (_started && HighestUnlockedLevel >= 0) ShowLogbook();
    }

    protected override void OnDestroy()
    {
        Singleton<LevelManager>.Release(this);
    }

    public void ShowLogbook()
    {
        CrossPromotionManager.Instance?.ResetMainBanners();
        AdManager.Instance?.ShowBannerAd();
        ClearLevel();
        GameObject.SetActive(true);
        UpdateValues();
    }

    public void ShowIntro()
    {
        ClearLevel();
        // Forgets the pilot's choice, so the next logbook opens on the highest unlocked level.
        StoredLastHighlighted = -1;
        GameObject.SetActive(false);
        GameState.Instance?.ShowIntro();
    }

    /// <summary>The logbook colour of a rating: red below 30, through yellow at 60, to green at 100.</summary>
    public static string RatingColour(int rating)
    {
        rating = Math.Clamp(rating, 0, MaxRating);
        float r, g;
        if (rating < 60)
        {
            r = 1f;
            // Green climbs from 0 at 30 to full at 60: a rating of 45 gives 0.5, cut to 127, and
            // so FF7F00. Max holds it at 0 for ratings below 30.
            g = Math.Max(0f, (rating - 30) / 30f);
        }
        else
        {
            g = 1f;
            // Red falls from full at 60, where it meets the other branch at yellow, to 0 at 100: a
            // rating of 80 gives 0.5 and so 7FFF00.
            r = (100 - rating) / 40f;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", (int)(r * 255f), (int)(g * 255f), 0);
    }

    public void UpdateValues()
    {
        if (TotalLevels <= 0) return;
        // The stored value reaches 21 once the last flight is passed. The logbook has no such
        // flight, so it is capped at 20 here.
        HighestUnlockedLevel = Math.Min(StoredHighestUnlocked(), LastLevel);
        for (int k = 0; k < TotalLevels; k++)
        {
            int n = k + 1;
            bool unlocked = n <= HighestUnlockedLevel;
            SetVisible(LevelLocks, k, !unlocked);
            // -1 stands for a flight without a rating and leaves its texts blank. A stored 0 is a
            // real rating: it shows as 0% with the pass mark.
            int rating = unlocked ? StoredSettings.GetInt(RatingKey(n), -1) : -1;
            if (rating > MaxRating) rating = MaxRating;
            int attempts = unlocked ? StoredSettings.GetInt(AttemptsKey(n), 0) : 0;
            if (k < LevelRows.Count && LevelRows[k].Alive()) LevelRows[k].Focusable = unlocked;
            SetText(LevelRegistrations, k, rating >= 0 ? "[b][594739]Vantor-N8322[-][/b]" : "");
            SetText(LevelFlightNumbers, k, "");
            SetText(LevelRatings, k, rating >= 0 ? "[b][" + RatingColour(rating) + "]" + rating.ToString(CultureInfo.InvariantCulture) + "%[-][/b]" : "");
            SetText(LevelAttempts, k, unlocked ? "[b][594739]" + attempts.ToString(CultureInfo.InvariantCulture) + "[-][/b]" : "");
            SetVisible(LevelPassMark, k, rating >= 0);
        }
        int l = SelectedLevel;
        // Passing false marks the entry without recording it as the pilot's choice, so an unset
        // highlight goes on following the highest unlocked level as it rises.
        HighlightLevel(l, false);
        LogbookScroller.Instance?.SetScrollPos(l);
    }

    private static void SetVisible(List<UiSprite> list, int k, bool visible)
    {
        // The lists are filled separately and may be shorter than TotalLevels or hold destroyed
        // widgets, so a missing entry is skipped.
        if (k < list.Count && list[k].Alive()) list[k].Enabled = visible;
    }

    private static void SetText(List<UiLabel> list, int k, string text)
    {
        if (k < list.Count && list[k].Alive()) list[k].Text = text;
    }

    public void HighlightLevel(int LevelID, bool doUpdateStoredLast)
    {
        if (LevelID > HighestUnlockedLevel) return;
        if (doUpdateStoredLast) StoredLastHighlighted = LevelID;
        for (int k = 0; k < LevelHighlights.Count; k++) SetVisible(LevelHighlights, k, k + 1 == LevelID);
        // The keyboard and gamepad carry on from the highlighted entry.
        if (LevelID >= 1 && LevelID <= LevelRows.Count && LevelRows[LevelID - 1].Alive()) Ui.Focus(LevelRows[LevelID - 1]);
    }

    /// <summary>The keyboard or gamepad moved onto an entry: it becomes the highlighted one and scrolls into view.</summary>
    public void OnEntryFocused(int LevelID)
    {
        if (LevelID > HighestUnlockedLevel) return;
        // HighlightLevel moves the focus itself, so an entry that is already selected is not
        // highlighted again if that focus is reported back here.
        if (LevelID != SelectedLevel) HighlightLevel(LevelID, true);
        LogbookScroller.Instance?.ShowLevel(LevelID);
    }

    /// <summary>The logbook's Open brief button: opens the brief of the highlighted level (the highest unlocked one when none is).</summary>
    public void PlaySelectedLevel()
    {
        if (QuitDialog.Instance is { WindowState: true }) return;
        LoadLevel(SelectedLevel, true, true);
    }

    /// <summary>A tap on a logbook entry: the first highlights it, a second opens its brief.</summary>
    public void OnEntryTapped(int LevelID)
    {
        if (QuitDialog.Instance is { WindowState: true }) return;
        // With nothing chosen, the highest unlocked level is already shown highlighted, so one tap
        // opens it. If that is level 5, tapping 5 opens its brief while tapping 3 only highlights
        // 3.
        if (StoredLastHighlighted == LevelID || (StoredLastHighlighted == -1 && LevelID == HighestUnlockedLevel))
            LoadLevel(LevelID, true, true);
        else
            HighlightLevel(LevelID, true);
    }

    public void LoadLevel(int inLevel, bool showBrief, bool interstitialOnLoad)
    {
        if (inLevel < 1 || inLevel > LastLevel)
        {
            // There is no such flight: its loading screen would never end.
            Log.Warning("There is no flight " + inLevel.ToString(CultureInfo.InvariantCulture) + " to load", this);
            return;
        }
        // Resets CurrentLevel to 0, but inLevel already holds its own copy, which is why
        // RestartLevel and NextLevel can pass CurrentLevel in.
        ClearLevel();
        Log.Info("Loading Level");
        if (showBrief)
        {
            // Set after clearing, for LoadFromBrief to pick up. Storing the highlight too brings
            // the pilot back to this flight if they return to the logbook.
            StoredLastHighlighted = BriefedLevel = inLevel;
            BriefedLevelShowsInterstitial = interstitialOnLoad;
            InGameMenu.Instance?.ShowBriefScreen(inLevel);
            GameObject.SetActive(false);
            AdManager.Instance?.ShowBannerAd();
            return;
        }
        StoredLastHighlighted = -1;
        HasSelectedOneLevel = true;
        // Nothing is built here. The level waits under this number until AdLoadingComplete is
        // called, with or without an interstitial.
        PendingLevel = inLevel;
        if (interstitialOnLoad)
        {
            WaitingForAd = true;
            ClearLevel();
        }
        AdManager.Instance?.HideBanner();
        LoadingScreenRoot?.SetActive(true);
        var p = GameState.Instance;
        if (p != null)
        {
            p.TotalWaitLoadTime = 0;
            p.IsLoading = true;
            p.IsAdWaiting = interstitialOnLoad;
        }
    }

    public void LoadFromBrief()
    {
        Log.Info("Loading form brief");
        LoadLevel(BriefedLevel, false, BriefedLevelShowsInterstitial);
    }

    /// <summary>
    /// Asks for an interstitial at resets 5, 10, 15 and so on. The test for more than 4 rules out
    /// 0, which also divides by 5.
    /// </summary>
    public void RestartLevel(int numResets) => LoadLevel(CurrentLevel, true, numResets > 4 && numResets % 5 == 0);

    public void RestartLevelWithAdvert(bool shouldPopAd) => LoadLevel(CurrentLevel, true, shouldPopAd);

    /// <summary>
    /// After level 20 this asks for 21, which LoadLevel refuses before it clears anything.
    /// </summary>
    public void NextLevel() => LoadLevel(CurrentLevel + 1, true, true);

    public void AdLoadingComplete() => ContinueLoadingLevel(PendingLevel);

    public void ContinueLoadingLevel(int inLevel)
    {
        // A repeated AdLoadingComplete finds PendingLevel at -1 and stops here, so the plane and
        // level are not built twice.
        if (inLevel < 0) return;
        PendingLevel = -1;
        string name = "lev_" + inLevel.ToString(CultureInfo.InvariantCulture);
        var templates = Runtime.Current.Templates;
        // Compares with the level still standing, so CurrentLevel may only be updated further
        // down. After ClearLevel it is 0 and the level is built.
        if (CurrentLevel != inLevel) LevelInstance = templates.Instantiate(name);
        PlaneInstance = templates.Instantiate(PlaneTemplateName);
        Log.Info(PlaneInstance?.Name ?? $"No plane template \"{PlaneTemplateName}\"");
        CrossPromotionManager.Instance?.ResetMainBanners();
        InGameMenu.Instance?.ShowControls();
        CurrentLevelTemplate = name;
        CurrentLevel = inLevel;
        GameState.Instance?.HideLoadingNextFrame();
    }

    /// <summary>
    /// Plane and level may register in either order, and whichever comes second completes the
    /// loading. CurrentLevel must be set by then, as the attempt is stored under it.
    /// </summary>
    public void RegisterPlaneLoaded()
    {
        PlaneLoaded = true;
        if (LevelLoaded) LoadingComplete();
    }

    public void RegisterLevelLoaded()
    {
        LevelLoaded = true;
        if (PlaneLoaded) LoadingComplete();
    }

    public void LoadingComplete()
    {
        FollowCamera.Instance?.SetMenuMode(false);
        FollowCamera.Instance?.HidePlaneModel();
        MessageDisplay.Instance?.StopAll();
        CockpitLever.ResetForLevelStart();
        AdManager.Instance?.HideBanner();
        if (GameState.Instance != null) GameState.Instance.ToastTimer = 1;
        FlightCounts = !PilotFlying;
        if (FlightCounts) CountAttempt();
        Playing = true;
        WaitingForAd = false;
        // The level and its plane are both up: its tutorial and set-up begin.
        LevelEvents.Instance?.LevelEnter();
    }

    private void CountAttempt()
    {
        string key = AttemptsKey(CurrentLevel);
        int attempts = StoredSettings.GetInt(key, 0);
        StoredSettings.SetInt(key, attempts == int.MaxValue ? attempts : attempts + 1);
        StoredSettings.Save();
    }

    public void LevelComplete()
    {
        Playing = false;
        BodyTrigger.LevelFinished = true;
        LevelEvents.Instance?.LevelExit();
        if (PlaneController.Instance != null) PlaneController.Instance.IsControllable = false;
        var p = GameState.Instance;
        if (p != null && FlightCounts)
        {
            p.TotalChainCrashes = 0;
            if (p.ControlMethod == ControlMethod.Joystick && p.NeverCompletedLevelWithJoystick) p.SetCompletedWithJoystick();
        }
        if (FlightCounts && CurrentLevel >= StoredHighestUnlocked())
        {
            StoredSettings.SetInt(KeyHighestUnlocked, CurrentLevel + 1);
            StoredSettings.Save();
        }
        InGameMenu.Instance?.ShowLevelPassed();
        ScoreJudgement.Instance?.GeneratePilotReport();
    }

    public void LevelCrash()
    {
        var p = GameState.Instance;
        if (p != null && FlightCounts)
        {
            bool left = PlaneController.Instance is { HasLeftGround: true };
            p.NotLeftGroundCrashCount = left ? 0 : p.NotLeftGroundCrashCount + 1;
        }
        Playing = false;
        InGameMenu.Instance?.ShowRestartScreen();
    }

    /// <summary>
    /// Can be called with nothing loaded, as ShowLogbook does at the start: the managers are
    /// reached only if present and only living instances are destroyed.
    /// </summary>
    public void ClearLevel()
    {
        Log.Info("Clear Level");
        OnScreenJoystick.Instance?.ResetPosition();
        ThrottleLever.Instance?.ResetPosition();
        if (GameState.Instance != null) GameState.Instance.TimeSinceLevelStart = 0;
        ControlInput.ThrottleDown = false;
        if (!ControlInput.IsForwardGear) ControlInput.SetGear(true);
        if (GameState.Instance != null) GameState.Instance.LastCrashReason = CrashReason.None;
        // A level left from its menus ends its events while its plane is still there.
        if (LevelEvents.Instance is { IsInLevel: true } events) events.LevelExit();
        if (PlaneInstance.Alive())
        {
            GameObject.Destroy(PlaneInstance);
            PlaneLoaded = false;
        }
        PlaneInstance = null;
        if (LevelInstance.Alive())
        {
            GameObject.Destroy(LevelInstance);
            LevelLoaded = false;
        }
        LevelInstance = null;
        MessageDisplay.Instance?.StopAll();
        // No level is current from here on, which makes ContinueLoadingLevel build a fresh one
        // even when the same flight is restarted.
        CurrentLevel = 0;
        BodyTrigger.InLandingArea = false;
        ControlInput.ClearMessages();
        InGameMenu.Instance?.ClearMe();
        Playing = false;
    }

    public void TogglePause(bool doPause)
    {
        // The camera follows the request at any time, but the game itself is paused or resumed
        // only during a flight.
        FollowCamera.Instance?.SetCameraEnabled(!doPause);
        if (Playing) GameState.Instance?.TogglePause(doPause);
    }
}
