/*
 * Runs the logbook list and the life of a level from choice to result. A second tap reaches
 * LoadLevel, which first shows the brief; loadFromBrief calls it again to put up the loading
 * screen and park the level number in levelCache. AdLoadingComplete then has continueLoadingLevel
 * create level and plane, and once both have registered as loaded, LoadingComplete starts play.
 * LevelComplete and LevelCrash end it, while ClearLevel tears down the previous flight before a
 * new load or menu. Unlocks, attempts and ratings live in StoredSettings, and UpdateValues
 * rebuilds the list from them.
 */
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
public class Menu_LevelSelect_NGUI : Behaviour
{
    public static Menu_LevelSelect_NGUI? Instance;
    static Menu_LevelSelect_NGUI() => Runtime.RegisterStaticReset(() => Instance = null);

    public const int LastLevel = 20;
    public const string KeyHighestUnlocked = "HighestUnlockedLevel";
    /// <summary>
    /// The invariant culture keeps the stored key the same under every device language; level 3
    /// gives PilotAttempts_3.
    /// </summary>
    public static string AttemptsKey(int level) => "PilotAttempts_" + level.ToString(CultureInfo.InvariantCulture);
    public static string RatingKey(int level) => "PilotRating_" + level.ToString(CultureInfo.InvariantCulture);

    public string VehicleString = "NewPlane";
    public bool playing { get; set; }
    public bool loading { get; set; }
    public bool has_selected_one_level { get; set; }
    public bool vehicle_has_loaded;
    public bool level_has_loaded;
    /// <summary>
    /// Level whose brief was last opened, kept with its interstitial choice so that loadFromBrief
    /// needs no arguments; -1 before the first.
    /// </summary>
    public int briefCache { get; set; } = -1;
    public bool briefCacheShowInterstitial { get; set; }
    public int levelCache = -1;
    public string currentLevel { get; set; } = "lev_1";
    public int currentLevelID { get; set; }
    public GameObject? vehicleInstance { get; set; }
    public GameObject? levelInstance { get; set; }
    public int TotalLevels;
    /// <summary>
    /// Row k of these lists belongs to level k + 1. LevelLocks sets the row count through
    /// TotalLevels, and the other lists may be shorter because the setters check bounds.
    /// </summary>
    public List<UiSprite> LevelLocks = [];
    public List<UiLabel> LevelRegNum = [];
    public List<UiLabel> LevelFlightInc = [];
    public List<UiLabel> LevelRanking = [];
    public List<UiLabel> LevelAttempts = [];
    public List<UiSprite> LevelPassMark = [];
    public List<UiSprite> LevelCurLevel = [];
    public GameObject? LoadingScreen;
    public UiWidget? LogBookContainer;
    /// <summary>
    /// -1 means no choice is held, and UpdateValues falls back to the highest unlocked level.
    /// </summary>
    public int StoredLastHighlighted { get; set; } = -1;
    public int HighestUnlockedLevel { get; set; } = -1;

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Log.Warning("Multiple Menu_LevelSelect_NGUI scripts have been initiated!", this);
            Destroy(this);
        }
        else Instance = this;
        TotalLevels = LevelLocks.Count;
    }

    private bool _started;

    protected override void Start()
    {
        _started = true;
        show();
    }

    protected override void OnEnable()
    {
        // HighestUnlockedLevel stays -1 until UpdateValues has run with rows present, so enabling
        // the object before the first fill does nothing here.
        if (_started && HighestUnlockedLevel >= 0) show();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void show()
    {
        XBN_Manager.Instance?.ResetMainBanners();
        AdsHandler.INSTANCE?.ShowBannerAd();
        ClearLevel(false);
        GameObject.SetActive(true);
        UpdateValues();
    }

    public void showIntro()
    {
        ClearLevel(false);
        StoredLastHighlighted = -1;
        GameObject.SetActive(false);
        Persistent.self?.showIntro();
    }

    /// <summary>The logbook colour of a rating: red below 30, through yellow at 60, to green at 100.</summary>
    public static string RatingColour(int rating)
    {
        // One channel moves at a time: rating 45 gives r = 1 and g = 15 / 30 = 0.5, so FF7F00;
        // rating 80 gives g = 1 and r = 20 / 40 = 0.5, so 7FFF00. Below 30 green is held at zero,
        // as a negative number would not format as two hex digits.
        float r, g;
        if (rating < 60)
        {
            r = 1f;
            g = Math.Max(0f, (rating - 30) / 30f);
        }
        else
        {
            g = 1f;
            r = (100 - rating) / 40f;
        }
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}", (int)(r * 255f), (int)(g * 255f), 0);
    }

    public void UpdateValues()
    {
        if (TotalLevels <= 0) return;
        // LevelComplete stores the finished level plus one, so finishing level 20 stores 21; the
        // cap brings it back to the last level. With nothing stored, level 1 is open.
        HighestUnlockedLevel = Math.Min(StoredSettings.GetInt(KeyHighestUnlocked, 1), LastLevel);
        for (int k = 0; k < TotalLevels; k++)
        {
            int n = k + 1;
            bool unlocked = n <= HighestUnlockedLevel;
            SetVisible(LevelLocks, k, !unlocked);
            // -1 stands for no rating and blanks the row's registration, ranking and pass mark; a
            // rating of 0 still shows all three.
            int rating = unlocked ? StoredSettings.GetInt(RatingKey(n), -1) : -1;
            int attempts = unlocked ? StoredSettings.GetInt(AttemptsKey(n), 0) : 0;
            SetText(LevelRegNum, k, rating >= 0 ? "[b][594739]Vantor-N8322[-][/b]" : "");
            SetText(LevelFlightInc, k, "");
            SetText(LevelRanking, k, rating >= 0 ? "[b][" + RatingColour(rating) + "]" + rating.ToString(CultureInfo.InvariantCulture) + "%[-][/b]" : "");
            SetText(LevelAttempts, k, unlocked ? "[b][594739]" + attempts.ToString(CultureInfo.InvariantCulture) + "[-][/b]" : "");
            SetVisible(LevelPassMark, k, rating >= 0);
        }
        int l = StoredLastHighlighted == -1 ? HighestUnlockedLevel : StoredLastHighlighted;
        HighlightLevel(l, false);
        DragLogbook.Instance?.SetScrollPos(l);
    }

    private static void SetVisible(List<UiSprite> list, int k, bool visible)
    {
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
        for (int k = 0; k < LevelCurLevel.Count; k++) SetVisible(LevelCurLevel, k, k + 1 == LevelID);
    }

    /// <summary>A tap on a logbook entry: the first highlights it, a second opens its brief.</summary>
    public void OnEntryTapped(int LevelID)
    {
        if (Backscreen_Manager.Instance is { windowState: true }) return;
        // With no choice held, UpdateValues has already marked the highest unlocked level, so its
        // first tap counts as the second.
        if (StoredLastHighlighted == LevelID || (StoredLastHighlighted == -1 && LevelID == HighestUnlockedLevel))
            LoadLevel(LevelID, true, true);
        else
            HighlightLevel(LevelID, true);
    }

    public void LoadLevel(int inLevel, bool showBrief, bool interstitialOnLoad)
    {
        ClearLevel(false);
        Log.Info("Loading Level");
        if (showBrief)
        {
            StoredLastHighlighted = briefCache = inLevel;
            briefCacheShowInterstitial = interstitialOnLoad;
            Menu_Ingame.Instance?.showBriefScreen(inLevel);
            GameObject.SetActive(false);
            AdsHandler.INSTANCE?.ShowBannerAd();
            return;
        }
        // The choice is spent: the next logbook fill marks the highest unlocked level again,
        // unless another brief is opened first.
        StoredLastHighlighted = -1;
        has_selected_one_level = true;
        levelCache = inLevel;
        if (interstitialOnLoad)
        {
            loading = true;
            ClearLevel(false);
        }
        AdsHandler.INSTANCE?.HideBanner();
        LoadingScreen?.SetActive(true);
        var p = Persistent.self;
        if (p != null)
        {
            p.TotalWaitLoadTime = 0;
            p.isLoading = true;
            p.isAdWaiting = interstitialOnLoad;
        }
    }

    public void loadFromBrief()
    {
        Log.Info("Loading form brief");
        LoadLevel(briefCache, false, briefCacheShowInterstitial);
    }

    /// <summary>
    /// currentLevelID is read as an argument before ClearLevel, inside LoadLevel, sets it to 0. The
    /// interstitial is asked for at 5, 10, 15 resets and so on; 0 to 4 do not ask.
    /// </summary>
    public void restartLevel(int numResets) => LoadLevel(currentLevelID, true, numResets > 4 && numResets % 5 == 0);

    public void restartLevel(bool shouldPopAd) => LoadLevel(currentLevelID, true, shouldPopAd);

    public void nextLevel() => LoadLevel(currentLevelID + 1, true, true);

    public void AdLoadingComplete() => continueLoadingLevel(levelCache);

    public void continueLoadingLevel(int inLevel)
    {
        // A negative number means nothing is waiting. Setting levelCache to -1 below makes a
        // repeated AdLoadingComplete for the same load stop here.
        if (inLevel < 0) return;
        levelCache = -1;
        string name = "lev_" + inLevel.ToString(CultureInfo.InvariantCulture);
        var templates = Runtime.Current.Templates;
        // After ClearLevel(false) currentLevelID is 0, so the level is built anew; when the number
        // still matches, as it can after ClearLevel(true), the standing level is kept and only the
        // plane is created.
        if (currentLevelID != inLevel) levelInstance = templates.Instantiate(name);
        vehicleInstance = templates.Instantiate(VehicleString);
        Log.Info(vehicleInstance?.Name ?? $"No plane template \"{VehicleString}\"");
        XBN_Manager.Instance?.ResetMainBanners();
        Menu_Ingame.Instance?.showControls();
        currentLevel = name;
        currentLevelID = inLevel;
        Persistent.self?.HideLoadingNextFrame();
    }

    /// <summary>
    /// Level and plane may report in either order; whichever comes second starts play.
    /// </summary>
    public void RegisterBikeDidLoad()
    {
        vehicle_has_loaded = true;
        if (level_has_loaded) LoadingComplete();
    }

    public void RegisterLevelDidLoad()
    {
        level_has_loaded = true;
        if (vehicle_has_loaded) LoadingComplete();
    }

    public void LoadingComplete()
    {
        CameraFollow.Instance?.SetMenuMode(false);
        CameraFollow.Instance?.SetFirstPersonView();
        BatteryIndicator.Instance?.StopAll();
        AdsHandler.INSTANCE?.HideBanner();
        if (Persistent.self != null) Persistent.self.toastTimer = 1;
        // An attempt counts once both level and plane are in, not at the tap, and is saved at once
        // under currentLevelID.
        string key = AttemptsKey(currentLevelID);
        StoredSettings.SetInt(key, StoredSettings.GetInt(key, 0) + 1);
        StoredSettings.Save();
        playing = true;
        loading = false;
    }

    public void LevelComplete()
    {
        playing = false;
        BodyTrigger.finish = true;
        LevelEvents.Instance?.LevelExit();
        if (Motorcycle_Controller.Instance != null) Motorcycle_Controller.Instance.isControllable = false;
        var p = Persistent.self;
        if (p != null)
        {
            p.totalChainCrashes = 0;
            if (p.analogue && p.neverCompletedLevelWithJoystick) p.SetCompletedWithJoystick();
        }
        // Only a level at or past the stored one unlocks another: with 3 stored, finishing 3
        // stores 4, while replaying 2 changes nothing.
        if (currentLevelID >= StoredSettings.GetInt(KeyHighestUnlocked, 1))
        {
            StoredSettings.SetInt(KeyHighestUnlocked, currentLevelID + 1);
            StoredSettings.Save();
        }
        Menu_Ingame.Instance?.showLevelPassed();
        ScoreJudgement.Instance?.GeneratePilotReport();
    }

    public void LevelCrash()
    {
        var p = Persistent.self;
        if (p != null)
        {
            // Counts crashes in a row without take-off; a flight that left the ground resets the
            // count, and a missing controller is taken as not having left.
            bool left = Motorcycle_Controller.Instance is { hasLeftGround: true };
            p.notLeftGroundCrashCount = left ? 0 : p.notLeftGroundCrashCount + 1;
        }
        playing = false;
        Menu_Ingame.Instance?.showRestartScreen();
    }

    /// <summary>
    /// Resets controls, crash reason, flight timer and menus, and removes the plane in both modes.
    /// With reloadingSameLevel true the level object, level_has_loaded and currentLevelID survive,
    /// so the next load can reuse them.
    /// </summary>
    public void ClearLevel(bool reloadingSameLevel)
    {
        Log.Info("Clear Level");
        Joystick_NGUI.Instance?.ResetPosition();
        Lever_3DNGUI.Instance?.ResetPosition();
        if (Persistent.self != null) Persistent.self.timeSinceLevelStart = 0;
        ControlHandler.throttleDown = false;
        if (!ControlHandler.isForward) ControlHandler.SetGear(true);
        if (Persistent.self != null) Persistent.self.crash_reason = CrashReason.None;
        if (vehicleInstance.Alive())
        {
            GameObject.Destroy(vehicleInstance);
            vehicle_has_loaded = false;
        }
        vehicleInstance = null;
        if (!reloadingSameLevel)
        {
            if (levelInstance.Alive())
            {
                GameObject.Destroy(levelInstance);
                level_has_loaded = false;
            }
            levelInstance = null;
        }
        BatteryIndicator.Instance?.StopAll();
        if (!reloadingSameLevel) currentLevelID = 0;
        BodyTrigger.inLandingArea = false;
        ControlHandler.hideControls();
        Menu_Ingame.Instance?.clearMe();
        playing = false;
    }

    public void togglePause(bool doPause)
    {
        // The camera follows the request even outside a flight, but the pause of time and sound is
        // passed on only while playing.
        CameraFollow.Instance?.SetCameraEnabled(!doPause);
        if (playing) Persistent.self?.TogglePause(doPause);
    }
}
