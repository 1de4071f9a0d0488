using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The scripted guide of each level. At the start of a level it puts the cockpit in its starting state, sets
/// the level's weather and free fuel allowance and asks for a control method if none was chosen. While the
/// level runs it shows one hint at a time on the top message line, points at the control concerned and moves
/// on when the pilot has done what the hint asks (the steps are the data of <see cref="TutorialSteps"/>).
/// Whatever the level, it guides a plane that has rolled off the runway back into position, and reminds a
/// pilot who has landed outside the landing area.
/// </summary>
public class LevelEvents : Behaviour
{
    public static LevelEvents? Instance => Singleton<LevelEvents>.Instance;

    public const string Level2TakeoffEvent = "20s_takeoff_level_2";
    public const string Level2TakeoffParameter = "Player_took_longer_than_20_seconds_to_take_off!";
    /// <summary>How long the reverse-taxi hints run on after the plane has left the missed-runway zone, seconds.</summary>
    public const float ReverseHintRunOn = 10f;
    /// <summary>Forward speed at or below which a plane on the ground near the destination counts as landed.</summary>
    public const float LandedSpeed = 100f;

    /// <summary>Where one hint sequence stands: its step, the time since its last change, whether the step's hint is up.</summary>
    private sealed class Progress
    {
        public int State;
        public float TimeSinceChange;
        public bool Displayed;
    }

    private readonly Progress _level = new(), _reverse = new();

    public int CurrentLevel { get; private set; }
    public bool IsInLevel { get; private set; }
    public float TimeSinceLevelStart { get; private set; }
    public float TimeOffGround { get; private set; }
    public float TimeOnGround { get; private set; }

    /// <summary>The current step of the level's hints; the landing zone reads it.</summary>
    public int HintState { get => _level.State; set => _level.State = value; }
    public float TimeSinceHintChange { get => _level.TimeSinceChange; set => _level.TimeSinceChange = value; }
    public bool HintDisplayed { get => _level.Displayed; set => _level.Displayed = value; }

    public int ReverseHintState { get => _reverse.State; set => _reverse.State = value; }
    public float TimeSinceReverseHintChange { get => _reverse.TimeSinceChange; set => _reverse.TimeSinceChange = value; }
    public bool ReverseHintDisplayed { get => _reverse.Displayed; set => _reverse.Displayed = value; }
    public float ReverseHintTimeout { get; set; }

    /// <summary>The reminder that the plane is not in the landing area is up.</summary>
    public bool LandingAreaReminderShown { get; private set; }

    /// <summary>Metres of flying the tank is filled for beyond the distance to the destination.</summary>
    public float FreeFuelDistance { get; set; }

    /// <summary>Level 2's check, 20 seconds in, of whether the plane has taken off has run.</summary>
    public bool Level2TakeoffChecked { get; private set; }

    protected override void Awake() => Singleton<LevelEvents>.Claim(this);

    protected override void OnDestroy() => Singleton<LevelEvents>.Release(this);

    /// <summary>A level has been built: the cockpit to its start, the level's weather, and its hints from the first step.</summary>
    public void LevelEnter()
    {
        CurrentLevel = LevelManager.Instance?.CurrentLevel ?? 0;
        IsInLevel = true;
        Level2TakeoffChecked = false;
        TimeSinceLevelStart = TimeOffGround = TimeOnGround = 0f;
        _level.TimeSinceChange = 0f;
        _level.State = _reverse.State = 0;
        ReverseHintTimeout = 0f;
        _level.Displayed = _reverse.Displayed = false;
        LandingAreaReminderShown = false;

        CockpitSwitchManager.Instance?.SetSwitch("seatbelts", false, false);
        CockpitLever.ResetForLevelStart();
        PlaneController.Instance?.StopEngine();

        if (LevelWeather.ForLevel(CurrentLevel) is { } weather)
        {
            // The level's free fuel does not wait for the sky: a flight always gets its allowance, and the tank
            // is filled again with it.
            FreeFuelDistance = weather.FreeFuelDistance;
            if (PlaneController.Instance is { } plane) DestinationTracker.Instance?.StartFlight(plane);
            if (LevelEventLinks.SetWeather is { } setWeather)
            {
                setWeather(weather.Daylight, weather.Raining, weather.RainStrength);
                if (CurrentLevel == 1) LevelEventLinks.ResetIntroOverlay?.Invoke();
            }
        }

        if (GameState.Instance is { ControlMethod: ControlMethod.None } state)
            state.RequestControlSelection(state.TotalChainCrashes >= 8 ? ControlPromptReason.CrashStreak : ControlPromptReason.FirstSelection);
    }

    /// <summary>The level is over (completed, crashed or left): no more hints, both lines cleared, the game unpaused, effects silent.</summary>
    public void LevelExit()
    {
        GameState.Instance?.TogglePause(false);
        IsInLevel = false;
        if (DestinationTracker.Instance is { } tracker) tracker.NearLevelEnd = false;
        LevelEventLinks.EndIntroOverlay?.Invoke();
        MessageDisplay.Instance?.StopAll();
        MessageDisplay.Instance?.ForceStopAllAnim();
        SoundHandler.StopAllSounds();
    }

    /// <summary>The control method changed: the current hint goes away and comes back, in its new form, after its step's wait.</summary>
    public void ReloadHint()
    {
        MessageDisplay.Instance?.HideHint();
        MessageDisplay.Instance?.ForceStopAllAnim();
        _level.TimeSinceChange = 0f;
        _level.Displayed = false;
    }

    /// <summary>Shows a level hint on the top line and starts its pointing animations, looping.</summary>
    public void ShowHint(string msg, int[] animations) => Show(_level, msg, animations);

    /// <summary>Takes the level hint down, stops its animations and moves to the next step.</summary>
    public void AdvanceHint(int[] animations) => Advance(_level, animations);

    public void ShowReverseHint(string msg, int[] animations) => Show(_reverse, msg, animations);

    public void AdvanceReverseHint(int[] animations) => Advance(_reverse, animations);

    private static void Show(Progress progress, string msg, int[] animations)
    {
        var display = MessageDisplay.Instance;
        display?.ShowHint(msg);
        foreach (int id in animations)
            if (id >= 0) display?.StartHintAnimation(id, true);
        progress.Displayed = true;
    }

    private static void Advance(Progress progress, int[] animations)
    {
        var display = MessageDisplay.Instance;
        display?.HideHint();
        foreach (int id in animations)
            if (id >= 0) display?.StopHintAnimation(id);
        progress.Displayed = false;
        progress.State++;
        progress.TimeSinceChange = 0f;
    }

    protected override void Update()
    {
        if (!IsInLevel) return;
        // The level's work needs its plane; a level whose plane has gone has nothing left to guide.
        var plane = PlaneController.Instance;
        if (plane == null) return;
        float dt = Time.DeltaTime;
        _level.TimeSinceChange += dt;
        TimeSinceLevelStart += dt;
        _reverse.TimeSinceChange += dt;
        if (plane.OnGround) TimeOnGround += dt;
        else TimeOffGround += dt;

        var view = Observe(plane);
        var display = MessageDisplay.Instance;

        bool needToReverse = BodyTrigger.Instance is { NeedToReverse: true };
        if ((needToReverse || ReverseHintTimeout > 0f) && !BodyTrigger.InLandingArea)
        {
            if (needToReverse && ReverseHintTimeout <= 0f)
            {
                LandingAreaReminderShown = false;
                ReverseHintTimeout = ReverseHintRunOn;
                display?.HideStatus(10);
            }
            if (ReverseHintTimeout > 0f && !needToReverse) ReverseHintTimeout -= dt;
            // While a reverse-taxi hint waits, nothing else is shown this frame.
            if (!RunStep(TutorialSteps.ReverseTaxi, _reverse, view)) return;
        }
        else if (_reverse.Displayed)
        {
            ReverseHintTimeout = 0f;
            _reverse.State = 0;
            _reverse.Displayed = false;
            display?.StopAll();
            display?.ForceStopAllAnim();
        }

        // Only a plane that has flown has landed: one waiting to take off near a destination on its own airfield
        // is not told it missed the landing area.
        bool near = DestinationTracker.Instance is { NearLevelEnd: true };
        if (near && plane.HasLeftGround && plane.OnGround && !BodyTrigger.InLandingArea && plane.ForwardSpeed <= LandedSpeed)
        {
            if (!LandingAreaReminderShown)
            {
                display?.ShowStatus(TutorialSteps.NotInLandingArea, 0f, 10);
                LandingAreaReminderShown = true;
            }
        }
        else if (LandingAreaReminderShown)
        {
            LandingAreaReminderShown = false;
            display?.HideStatus(10);
        }

        if (CurrentLevel == 2) CheckLevel2Takeoff();
        var table = TutorialSteps.ForLevel(CurrentLevel);
        if (table.OnlyWithTutorial && GameState.Instance is not { TutorialEnabled: true }) return;
        RunStep(table, _level, view);
    }

    /// <summary>Twenty seconds into level 2, tells the analytics whether the plane has still not taken off.</summary>
    private void CheckLevel2Takeoff()
    {
        if (Level2TakeoffChecked || TimeSinceLevelStart < 20f) return;
        Level2TakeoffChecked = true;
        if (TimeOnGround >= TimeSinceLevelStart - 2f)
            AnalyticsEvents.LogEvent(Level2TakeoffEvent, Level2TakeoffParameter, 0L);
    }

    /// <summary>
    /// Runs the current step of a sequence for this frame: false while the step's wait has not passed. A step
    /// past the end of its table does nothing.
    /// </summary>
    private bool RunStep(HintTable table, Progress progress, TutorialView view)
    {
        if (progress.State < 0 || progress.State >= table.Steps.Length) return true;
        var step = table.Steps[progress.State];
        view = view with { T = progress.TimeSinceChange };
        if (!step.Wait(view)) return false;
        if (!progress.Displayed && step.Hint(view) is { } hint) Show(progress, hint, step.Shows(view));
        if (step.Advance(view)) Advance(progress, step.Stops);
        return true;
    }

    /// <summary>What the hint steps look at, read from the plane, the cockpit and the game state.</summary>
    private TutorialView Observe(PlaneController plane)
    {
        var state = GameState.Instance;
        var tracker = DestinationTracker.Instance;
        return new TutorialView
        {
            OnGround = plane.OnGround,
            Altitude = plane.Altitude,
            DoorLocked = plane.IsDoorLocked,
            SeatbeltOn = plane.IsSeatbeltOn,
            LandingGearDown = plane.IsLandingGearDown,
            EngineStarted = state is { EngineStarted: true },
            Control = state?.ControlMethod ?? ControlMethod.None,
            NeverCompletedWithJoystick = state?.NeverCompletedLevelWithJoystick ?? true,
            InLandingArea = BodyTrigger.InLandingArea,
            Near = tracker is { NearLevelEnd: true },
            VeryNear = tracker is { SuperNearLevelEnd: true },
            ForwardGear = ControlInput.IsForwardGear,
            Throttle = ThrottleLever.Instance?.Travel.Y ?? 0f,
            GearLever = LandingGearLever.Instance?.Travel.Y ?? 0f,
            CameraView = LevelEventLinks.ActiveCameraView?.Invoke() ?? 1,
            IntroOverlayActive = LevelEventLinks.IntroOverlayActive?.Invoke() ?? false,
            TimeOffGround = TimeOffGround,
        };
    }
}
