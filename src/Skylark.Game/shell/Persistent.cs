/*
 * Holds the settings and flags that outlast any one level, with self pointing to the surviving
 * object. Awake claims that place, builds the object pools and applies the stored sound, quality
 * and control choices; Start then opens the intro menu. The setters change the running state and
 * the stored value together, so start-up goes through the same path as a later change. Update
 * advances the load and flight timers and FixedUpdate decides on radio chatter, both reading level
 * state from Menu_LevelSelect_NGUI. In the other direction, that class resets the timers and
 * raises the loading flags here.
 */
using System.Collections;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Engine.Storage;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Services;
using Skylark.Game.World;

namespace Skylark.Game.Shell;

/// <summary>
/// The long-lived game state: stored sound, quality and control settings, pause, the radio chatter timer,
/// and the run-time flags many parts of the game share. It survives scene loads; others reach it as <see cref="self"/>.
/// </summary>
public class Persistent : Behaviour
{
    public static Persistent? self;
    /// <summary>
    /// Both go together: if s_created stayed true after self was cleared, the next run's object
    /// would destroy itself as a duplicate.
    /// </summary>
    static Persistent() => Runtime.RegisterStaticReset(() => { self = null; s_created = false; });

    public enum SaveDataTypes { SavedData_Plane = 0, SavedData_Level = 1, SavedData_Coins = 2, SavedData_Settings = 3, SavedData_Analytics = 4, SavedData_IABInventory = 5 }

    public const string KeySoundEnabled = "SoundEnabled";
    public const string KeyQualityLevel = "QualityLevel";
    public const string KeyControlMethod = "ControlMethod";
    public const string KeyHasUsedJoystick = "HasUsedJoystick";

    public GameObject? introMenu;
    // Whether a game-state object has registered itself in this run: a second one removes itself.
    private static bool s_created;
    public bool m_created;

    public bool testing { get; set; }
    public bool disableAds { get; set; }
    public bool disableXBN { get; set; }
    public bool lockCamera { get; set; }
    public bool isShowingInterstitial { get; set; }
    public float toastTimer { get; set; } = -1;
    public CrashReason crash_reason { get; set; }
    public float _original_fixed_time;
    public float _original_update_time;
    public bool paused { get; set; }
    public bool analogue { get; set; }
    public bool accelerometer { get; set; }
    public bool hintArrowEnabled { get; set; }
    public bool autoTakeoffEnabled { get; set; }
    public int levelsIncompleteWaypoints { get; set; }
    public int notLeftGroundCrashCount { get; set; }
    public float timeSinceLevelStart { get; set; }
    public Vector3 goalPosition { get; set; }
    public bool chatterMuted { get; set; }
    public bool engineStarted { get; set; }
    public bool tutorialEnabled { get; set; } = true;
    public bool isSoundEnabled { get; set; }
    public string? curQualityLevel { get; set; }
    public bool neverCompletedLevelWithJoystick { get; set; } = true;
    public int totalChainCrashes { get; set; }
    public float TotalWaitLoadTime { get; set; }
    public bool isLoading { get; set; }
    public bool isAdWaiting { get; set; }
    public int fixedFrameCount;
    public Camera? MainCamera;
    public SetCullRanges? MainCameraCullRange;
    public string EncryptionKey = "";
    public int IterationLimit = 500;
    public int TotalFailStoreSaveMessagesShown { get; set; }
    public int TotalPassStoreSaveMessagesShown { get; set; }
    public bool HasUpdateData { get; set; }

    /// <summary>Far clip and minor-object cull distance per quality name, in engine quality order.</summary>
    private static readonly (string Name, float FarClip, int CullRange)[] Qualities =
        [("LOW", 10000f, 3000), ("MID", 17500f, 5000), ("HIGH", 20000f, 7000)];

    protected override void Awake()
    {
        if (s_created)
        {
            Destroy(GameObject);
        }
        else
        {
            s_created = true;
            m_created = true;
            self = this;
            DontDestroyOnLoad(GameObject);
            PoolManager.init();
        }
        Application.KeepScreenOn = true;
        // Sound defaults to on and quality to HIGH, and the setters write those defaults back. A
        // missing control method is passed as null, which leaves both control flags unchanged.
        SetSoundState(StoredSettings.GetInt(KeySoundEnabled, 1) == 1);
        SetQualityState(StoredSettings.GetString(KeyQualityLevel, "HIGH"));
        SetControlMethod(StoredSettings.HasKey(KeyControlMethod) ? StoredSettings.GetString(KeyControlMethod) : null);
        CheckCompletedWithJoystick();
    }

    protected override void Start()
    {
        HasUpdateData = StoredSettings.HasKey(nameof(SaveDataTypes.SavedData_Plane));
        StartCoroutine(TransferSaveData());
        showIntro();
    }

    /// <summary>The one-off transfer of an earlier build's progress; it arrives with the services.</summary>
    public IEnumerator TransferSaveData()
    {
        yield break;
    }

    protected override void FixedUpdate()
    {
        var levels = Menu_LevelSelect_NGUI.Instance;
        // The chatter count stands still while paused or without a logbook, so such ticks do not
        // bring the next call nearer.
        if (levels == null || paused) return;
        int n = fixedFrameCount;
        // Due at count 10, then at multiples of 800 such as 800 and 1600 if the random value
        // exceeds 0.2. Count 0 is excluded because 0 % 800 is also 0. A due count that finds sound
        // off or chatter muted is skipped, not postponed.
        bool due = n == 10 || (n != 0 && n % 800 == 0 && Runtime.Current.Random.Value > 0.2f);
        if (due && (levels.playing || levels.GameObject.ActiveInHierarchy) && !chatterMuted && isSoundEnabled)
            SoundHandler.playChatter();
        fixedFrameCount++;
    }

    protected override void Update()
    {
        if (isLoading) TotalWaitLoadTime += Time.DeltaTime;
        var levels = Menu_LevelSelect_NGUI.Instance;
        // continueLoadingLevel sets currentLevelID and ClearLevel(false) returns it to 0, so the
        // timer runs only between the two; ClearLevel also zeroes the timer.
        if (levels != null && levels.currentLevelID > 0) timeSinceLevelStart += Time.DeltaTime;
    }

    public void TogglePause(bool State)
    {
        if (!State) XBN_Manager.Instance?.ResetMainBanners();
        SoundHandler.SetAudioState(!State, false);
        paused = State;
        // Resuming sets the scale to 1 whatever it was before the pause.
        Time.TimeScale = State ? 0f : 1f;
    }

    public void SetSoundState(bool IsEnabled)
    {
        isSoundEnabled = IsEnabled;
        SoundHandler.SetAudioState(IsEnabled, true);
        StoredSettings.SetInt(KeySoundEnabled, IsEnabled ? 1 : 0);
    }

    public void SetQualityState(string Quality)
    {
        curQualityLevel = Quality;
        // The index in Qualities is also the engine's quality level, so the table order must
        // match: MID is index 1, with far clip 17500 and cull range 5000. An unknown name is still
        // remembered and stored but leaves the engine and camera as they are.
        int index = Array.FindIndex(Qualities, q => q.Name == Quality);
        if (index >= 0)
        {
            QualitySettings.SetQualityLevel(index);
            if (MainCamera != null) MainCamera.FarClip = Qualities[index].FarClip;
            MainCameraCullRange?.SetCullRange(Qualities[index].CullRange);
        }
        StoredSettings.SetString(KeyQualityLevel, Quality);
    }

    public void SetControlMethod(string? Method)
    {
        // Each method switches the other off, so this does not leave both flags set. Null or any
        // other word returns before storing, keeping the earlier choice.
        if (Method == "tilt") { accelerometer = true; analogue = false; }
        else if (Method == "joystick") { analogue = true; accelerometer = false; }
        else return;
        StoredSettings.SetString(KeyControlMethod, Method);
        LevelEvents.Instance?.ReloadMsgAndAnim();
    }

    /// <summary>
    /// With nothing stored, the player counts as not yet having completed a level by joystick.
    /// </summary>
    public void CheckCompletedWithJoystick() =>
        neverCompletedLevelWithJoystick = StoredSettings.GetInt(KeyHasUsedJoystick) != 1;

    public void SetCompletedWithJoystick()
    {
        neverCompletedLevelWithJoystick = false;
        StoredSettings.SetInt(KeyHasUsedJoystick, 1);
        StoredSettings.Save();
    }

    public bool GetSoundState() => isSoundEnabled;
    public string? GetQualityState() => curQualityLevel;

    public void showIntro()
    {
        introMenu?.SetActive(true);
        Menu_Intro.Instance?.HideOptionsScreen();
        if (!disableAds)
        {
            AdsHandler.INSTANCE?.ShowBannerAd();
            VirtualBannerManager.Instance?.ShowBanner();
        }
    }

    public void SetShowArrows(bool showArrows) => hintArrowEnabled = showArrows;

    public bool isMobile() => Application.IsMobile;

    /// <summary>
    /// LevelComplete sets this back to 0, so it holds the crashes counted since the last completed
    /// level.
    /// </summary>
    public void IncTotalCrashes() => totalChainCrashes++;

    public void HideLoadingNextFrame() => StartCoroutine(HideLoadingWhenReady());

    private IEnumerator HideLoadingWhenReady()
    {
        // Waiting for the end of the frame lets continueLoadingLevel finish its calls before the
        // loading screen and the logbook are switched off.
        yield return WaitForEndOfFrame.Instance;
        var levels = Menu_LevelSelect_NGUI.Instance;
        if (levels == null) yield break;
        levels.LoadingScreen?.SetActive(false);
        levels.GameObject.SetActive(false);
    }

    public void disableUI()
    {
        // Without a control handler nothing is cleared and no banner is asked for.
        if (ControlHandler.self == null) return;
        ControlHandler.self.clearMe();
        Menu_Ingame.Instance?.clearMe();
        AdsHandler.INSTANCE?.ShowBannerAd();
    }
}
