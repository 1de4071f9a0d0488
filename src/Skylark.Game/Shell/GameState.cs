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
/// and the run-time flags many parts of the game share. It survives scene loads; others reach it as <see cref="Instance"/>.
/// </summary>
public class GameState : Behaviour
{
    public static GameState? Instance => Singleton<GameState>.Instance;
    /// <summary>
    /// Destroying the object does not clear the flag; only this reset does, and until then any new
    /// game-state object counts as a duplicate.
    /// </summary>
    static GameState() => Runtime.RegisterStaticReset(() => s_created = false);

    public enum SaveDataKind { SavedData_Plane = 0, SavedData_Level = 1, SavedData_Coins = 2, SavedData_Settings = 3, SavedData_Analytics = 4, SavedData_IABInventory = 5 }

    public const string KeySoundEnabled = "SoundEnabled";
    public const string KeyQualityLevel = "QualityLevel";
    public const string KeyControlMethod = "ControlMethod";
    public const string KeyHasUsedJoystick = "HasUsedJoystick";

    public GameObject? IntroMenu;
    // Whether a game-state object has registered itself in this run: a second one removes itself.
    private static bool s_created;
    /// <summary>
    /// Awake sets this on the object that registers; a duplicate leaves it false.
    /// </summary>
    public bool Created;

    public bool Testing { get; set; }
    public bool DisableAds { get; set; }
    public bool DisableXBN { get; set; }
    public bool LockCamera { get; set; }
    public bool IsShowingInterstitial { get; set; }
    public float ToastTimer { get; set; } = -1;
    public CrashReason LastCrashReason { get; set; }
    public float OriginalFixedStep;
    public float OriginalTimeScale;
    public bool Paused { get; set; }
    public ControlMethod ControlMethod { get; set; }
    public bool HintArrowEnabled { get; set; }
    public bool AutoTakeoffEnabled { get; set; }
    public int LevelsIncompleteWaypoints { get; set; }
    public int NotLeftGroundCrashCount { get; set; }
    public float TimeSinceLevelStart { get; set; }
    public Vector3 GoalPosition { get; set; }
    public bool ChatterMuted { get; set; }
    public bool EngineStarted { get; set; }
    public bool TutorialEnabled { get; set; } = true;
    public bool IsSoundEnabled { get; set; }
    public string? CurQualityLevel { get; set; }
    public bool NeverCompletedLevelWithJoystick { get; set; } = true;
    public int TotalChainCrashes { get; set; }
    public float TotalWaitLoadTime { get; set; }
    public bool IsLoading { get; set; }
    public bool IsAdWaiting { get; set; }
    public int FixedFrameCount;
    public Camera? MainCamera;
    public CullDistanceLimiter? MainCameraCullDistances;
    public string TransferKey = "";
    public int TransferFailurePopupsShown { get; set; }
    public int TransferSuccessPopupsShown { get; set; }
    public bool HasLegacySaveData { get; set; }

    /// <summary>Far clip and minor-object cull distance per quality name, in engine quality order.</summary>
    private static readonly (string Name, float FarClip, int CullRange)[] Qualities =
        [("LOW", 10000f, 3000), ("MID", 17500f, 5000), ("HIGH", 20000f, 7000)];

    protected override void Awake()
    {
        if (s_created)
        {
            // The game scene built again (back from a free flight): the game state kept from the first one takes
            // over this scene's title and camera, or it would go on showing the old scene's, which are gone.
            if (Instance is { } kept && kept != this)
            {
                kept.IntroMenu = IntroMenu ?? kept.IntroMenu;
                kept.MainCamera = MainCamera ?? kept.MainCamera;
                kept.MainCameraCullDistances = MainCameraCullDistances ?? kept.MainCameraCullDistances;
            }
            Destroy(GameObject);
        }
        else
        {
            s_created = true;
            Created = true;
            Singleton<GameState>.Claim(this);
            DontDestroyOnLoad(GameObject);
            TemplatePool.Init();
        }
        Application.KeepScreenOn = true;
        SetSoundState(StoredSettings.GetInt(KeySoundEnabled, 1) == 1);
        SetQualityState(StoredSettings.GetString(KeyQualityLevel, "HIGH"));
        SetControlMethod(StoredSettings.HasKey(KeyControlMethod) ? StoredSettings.GetString(KeyControlMethod) : null);
        CheckCompletedWithJoystick();
    }

    protected override void Start()
    {
        TransferKey = Runtime.Current.BuildSettings.Get(SaveTransfer.SettingKey);
        // Looked up before the transfer starts, so it reflects what storage held at that point.
        // The key is the enum member's own name, so renaming the member would change the key.
        HasLegacySaveData = StoredSettings.HasKey(nameof(SaveDataKind.SavedData_Plane));
        StartCoroutine(SaveTransfer.TransferSaveData(this));
        ShowIntro();
    }

    protected override void FixedUpdate()
    {
        var levels = LevelManager.Instance;
        if (levels == null || Paused) return;
        int n = FixedFrameCount;
        // Chatter is due at step 10, then at steps 800, 1600 and so on, when the random value
        // exceeds 0.2, about four times in five if values are spread evenly over 0 to 1.
        bool due = n == 10 || (n != 0 && n % 800 == 0 && Runtime.Current.Random.Value > 0.2f);
        if (due && (levels.Playing || levels.GameObject.ActiveInHierarchy) && !ChatterMuted && IsSoundEnabled)
            SoundHandler.PlayChatter();
        // Counts on even when sound is off or chatter is muted, so a missed message is dropped
        // rather than played late. It stands still while paused or without a level manager.
        FixedFrameCount++;
    }

    protected override void Update()
    {
        if (IsLoading) TotalWaitLoadTime += Time.DeltaTime;
        var levels = LevelManager.Instance;
        // Level time grows only while a level number above 0 is set; nothing in this class sets it
        // back to zero.
        if (levels != null && levels.CurrentLevel > 0) TimeSinceLevelStart += Time.DeltaTime;
    }

    /// <summary>
    /// Pausing mutes sound, stops the chatter count through Paused and sets the time scale to 0.
    /// Resuming sets the scale to 1, whatever it was before, and also resets the main promotion
    /// banners.
    /// </summary>
    public void TogglePause(bool State)
    {
        if (!State) CrossPromotionManager.Instance?.ResetMainBanners();
        SoundHandler.SetPauseMute(State);
        Paused = State;
        Time.TimeScale = State ? 0f : 1f;
    }

    public void SetSoundState(bool IsEnabled)
    {
        IsSoundEnabled = IsEnabled;
        SoundHandler.ApplySoundSetting(IsEnabled);
        StoredSettings.SetInt(KeySoundEnabled, IsEnabled ? 1 : 0);
    }

    public void SetQualityState(string Quality)
    {
        CurQualityLevel = Quality;
        // The position in the table doubles as the engine's quality level: "MID" gives level 1,
        // far clip 17500 and cull range 5000. The match is case-sensitive, and an unknown name
        // gives -1, which skips the engine and camera settings although the name is still kept and
        // stored. With no camera assigned, only the quality level is applied.
        int index = Array.FindIndex(Qualities, q => q.Name == Quality);
        if (index >= 0)
        {
            QualitySettings.SetQualityLevel(index);
            if (MainCamera != null) MainCamera.FarClip = Qualities[index].FarClip;
            MainCameraCullDistances?.SetCullRange(Qualities[index].CullRange);
        }
        StoredSettings.SetString(KeyQualityLevel, Quality);
    }

    /// <summary>
    /// Accepts exactly "tilt" or "joystick". Anything else, null included, returns early, so the
    /// current method, the stored value and an open request stay untouched.
    /// </summary>
    public void SetControlMethod(string? Method)
    {
        if (Method == "tilt") ControlMethod = ControlMethod.Tilt;
        else if (Method == "joystick") ControlMethod = ControlMethod.Joystick;
        else return;
        StoredSettings.SetString(KeyControlMethod, Method);
        ControlSelectionRequest = null;
        // Comes after ControlMethod is set, so a hint that depends on the method sees the new one.
        LevelEvents.Instance?.ReloadHint();
    }

    /// <summary>
    /// Why the control selection was last asked for and not yet answered (a level began with no control method
    /// chosen); null when nothing is asked. Choosing a method answers it.
    /// </summary>
    public ControlPromptReason? ControlSelectionRequest { get; private set; }

    /// <summary>Asks the pilot to choose a control method; the control-selection overlay takes the request from here.</summary>
    public void RequestControlSelection(ControlPromptReason reason)
    {
        // Set before the listeners run, because one that answers at once through SetControlMethod
        // clears it again; setting it afterwards would leave an answered request open.
        ControlSelectionRequest = reason;
        Log.Info("Control selection asked for: " + reason);
        // With a listener the choice is left to it. The fallback assigns the property directly
        // instead of calling SetControlMethod, so the request also stays set.
        if (ControlSelectionRequested is { } ask) ask(reason);
        else if (ControlMethod == ControlMethod.None)
        {
            // Nothing on screen can ask the player yet: fly with the on-screen joystick (the mouse drags it, the
            // keys and the gamepad work as always) for this run, without storing it as the player's choice.
            ControlMethod = ControlMethod.Joystick;
        }
    }

    /// <summary>A screen that lets the player choose how to steer listens here.</summary>
    public event Action<ControlPromptReason>? ControlSelectionRequested;

    /// <summary>
    /// The flag is the reverse of what is stored: only a stored 1 makes it false.
    /// </summary>
    public void CheckCompletedWithJoystick() =>
        NeverCompletedLevelWithJoystick = StoredSettings.GetInt(KeyHasUsedJoystick) != 1;

    public void SetCompletedWithJoystick()
    {
        NeverCompletedLevelWithJoystick = false;
        StoredSettings.SetInt(KeyHasUsedJoystick, 1);
        // Saved at once, unlike the sound, quality and control setters here, which only set their
        // values.
        StoredSettings.Save();
    }

    public bool GetSoundState() => IsSoundEnabled;
    public string? GetQualityState() => CurQualityLevel;

    public void ShowIntro()
    {
        IntroMenu?.SetActive(true);
        MainMenu.Instance?.HideOptionsScreen();
        // DisableAds holds back both the advert banner and its placeholder; the menu itself still
        // shows.
        if (!DisableAds)
        {
            AdManager.Instance?.ShowBannerAd();
            PlaceholderBanner.Instance?.ShowBanner();
        }
    }

    public void SetShowArrows(bool showArrows) => HintArrowEnabled = showArrows;

    public bool IsMobile() => Application.IsMobile;

    public void IncTotalCrashes() => TotalChainCrashes++;

    public void HideLoadingNextFrame() => StartCoroutine(HideLoadingWhenReady());

    private IEnumerator HideLoadingWhenReady()
    {
        yield return WaitForEndOfFrame.Instance;
        // Looked up after the wait, since the level manager may have gone by the end of the frame.
        var levels = LevelManager.Instance;
        if (levels == null) yield break;
        levels.LoadingScreenRoot?.SetActive(false);
        // Switching this object off also silences the chatter in FixedUpdate unless a level is
        // playing.
        levels.GameObject.SetActive(false);
    }

    public void DisableUI()
    {
        // Without a control input the whole method does nothing, so the in-game menu is not
        // cleared and no banner is requested.
        if (ControlInput.Instance == null) return;
        ControlInput.Instance.ClearMe();
        InGameMenu.Instance?.ClearMe();
        AdManager.Instance?.ShowBannerAd();
    }

    protected override void OnDestroy() => Singleton<GameState>.Release(this);
}
