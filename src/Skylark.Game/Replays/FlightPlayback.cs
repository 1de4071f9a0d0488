using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Storage;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using Skylark.Game.Autopilot;

namespace Skylark.Game.Replays;

/// <summary>
/// Plays a recorded flight back: it opens the level as its brief's start button would, and from the frame the
/// plane is made it runs every frame with its recorded length and puts the recorded control values, lever
/// travel, cockpit actions and camera view back where the player's input enters the game. At the recorded end
/// it compares the game's verdict and the plane's position with the recording's, and says whether the replay
/// matched; one that drifted says so rather than pass off its own ending as the recorded one. The player's
/// progress is left as it was before the replay.
/// </summary>
public class FlightPlayback : Behaviour
{
    public enum Stage { Launch, WaitForPlane, Playing, Done }

    /// <summary>How far (metres) the last position may lie from the recorded one for the replay to count as the same flight.</summary>
    public const float PositionTolerance = 0.01f;
    public const string BadgeText = "REPLAY";
    public const string DriftMessage = "This replay drifted from the recorded flight: its ending is not the recorded one";

    public FlightRecording Recording { get; private set; } = new();
    public Stage Current { get; private set; }
    /// <summary>Whether the replay reached the recorded ending (valid once <see cref="Current"/> is Done).</summary>
    public bool Matched { get; private set; }
    /// <summary>What the replay found at its end.</summary>
    public string Verdict { get; private set; } = "";
    /// <summary>Quit the run once the replay is done (exit code 0 matched, 1 drifted), after <see cref="QuitDelay"/> seconds.</summary>
    public bool QuitWhenDone;
    public float QuitDelay;
    public event Action<FlightPlayback>? Finished;

    private int _frame, _nextEvent;
    private double _phaseCorrection;
    private float _quitIn;
    private PlaneController? _plane;
    private (int Rating, int Highest, int Attempts) _progress;
    private ControlMethod _method;

    public static FlightPlayback Play(FlightRecording recording)
    {
        foreach (var old in Runtime.Current.FindComponents<FlightPlayback>()) Destroy(old.GameObject);
        var obj = new GameObject("Flight Playback");
        Runtime.Current.DontDestroyOnLoad(obj);
        var playback = obj.AddComponent<FlightPlayback>();
        playback.Recording = recording;
        return playback;
    }

    protected override void Update()
    {
        switch (Current)
        {
            case Stage.Launch:
                Launch();
                break;
            case Stage.Playing:
                _frame++;
                if (_frame >= Recording.Frames.Count) break;
                Apply(_frame);
                break;
            case Stage.Done:
                _quitIn -= Time.UnscaledDeltaTime;
                if (QuitWhenDone && _quitIn <= 0f && !Runtime.Current.QuitRequested) Runtime.Current.Quit(Matched ? 0 : 1);
                break;
        }
    }

    private void Launch()
    {
        var levels = LevelManager.Instance;
        var state = GameState.Instance;
        if (levels == null || state == null) return;
        foreach (var r in Runtime.Current.FindComponents<FlightRecorder>()) r.Enabled = false;
        foreach (var p in Runtime.Current.FindComponents<TestPilot>()) Destroy(p.GameObject);
        int level = Recording.Level;
        _progress = (StoredSettings.GetInt(LevelManager.RatingKey(level), -1), StoredSettings.GetInt(LevelManager.KeyHighestUnlocked, 1),
            StoredSettings.GetInt(LevelManager.AttemptsKey(level), 0));
        // The flight is flown with the control method it was recorded with. Without one chosen the plane steers
        // as with the joystick, and the joystick keeps the question of how to steer from covering the replay.
        _method = state.ControlMethod;
        var method = (ControlMethod)Recording.ControlMethod;
        state.ControlMethod = method == ControlMethod.None ? ControlMethod.Joystick : method;
        MainMenu.Instance?.ShowLevelSelect();
        levels.LoadLevel(level, true, false);
        levels.LoadFromBrief();
        Current = Stage.WaitForPlane;
        _badge = DemoFlight.BuildBadge(BadgeText);
    }

    private Skylark.Engine.UI.UiRoot? _badge;

    protected override void LateUpdate()
    {
        if (Current == Stage.WaitForPlane && PlaneController.Instance is { } p)
        {
            _plane = p;
            Runtime.Current.Random.Seed(Recording.Seed);
            // The next frame lines the fixed-step clock up with the recording's; every later frame is as recorded.
            var step = Runtime.Current.Time.FixedDeltaTime;
            _phaseCorrection = Recording.Phase - FlightRecorder.Phase();
            if (_phaseCorrection < 0) _phaseCorrection += step;
            _frame = 0;
            _nextEvent = 0;
            Runtime.Current.FrameDeltaOverride = NextDelta;
            Current = Stage.Playing;
            return;
        }
        if (Current != Stage.Playing) return;
        bool ended = _plane == null || _plane.IsDestroyed || _plane.Crashed || BodyTrigger.LevelFinished && LevelManager.Instance is not { Playing: true };
        if (_frame >= Recording.Frames.Count - 1 || ended) Finish();
    }

    private double NextDelta(double hostDelta)
    {
        int next = _frame + 1;
        if (Current != Stage.Playing || next >= Recording.Frames.Count) return hostDelta;
        double delta = Recording.Frames[next].Delta + _phaseCorrection;
        _phaseCorrection = 0;
        return delta;
    }

    /// <summary>Puts frame <paramref name="i"/>'s actions and control values back.</summary>
    private void Apply(int i)
    {
        var events = Recording.Events;
        while (_nextEvent < events.Count && events[_nextEvent].Frame <= i)
        {
            var e = events[_nextEvent++];
            if (e.Frame == i) Act(e);
        }
        ref readonly var f = ref Recording.Frames[i];
        ControlInput.UpPressed = f.Has(RecordedFrame.Up);
        ControlInput.DownPressed = f.Has(RecordedFrame.Down);
        ControlInput.LeftPressed = f.Has(RecordedFrame.Left);
        ControlInput.RightPressed = f.Has(RecordedFrame.Right);
        ControlInput.ThrottleDown = f.Has(RecordedFrame.ThrottleHeld);
        ControlInput.BrakeDown = f.Has(RecordedFrame.Brake);
        ControlInput.VerticalAmount = f.Vertical;
        ControlInput.HorizontalAmount = f.Horizontal;
        ControlInput.ThrottleAmount = f.ThrottleAmount;
        if (ThrottleLever.Instance is { } lever && lever.Travel.Y != f.Throttle)
        {
            lever.SetPosition(new Vector2(0f, f.Throttle), true);
            lever.CurPos = new Vector2(0f, f.Throttle * lever.MoveDistance);
        }
        if (CameraViewSwitcher.Instance is { } cams && cams.CurActiveCam != f.Camera && f.Camera >= 1) cams.SwitchToDockPoint(f.Camera - 1);
        // The pause screen's own buttons are not cockpit controls: a recorded resume is made here.
        if (!f.Has(RecordedFrame.Paused) && GameState.Instance is { Paused: true } && PauseScreen.Instance is { IsShowing: true } pause) pause.OnResume();
    }

    private static void Act(in RecordedEvent e)
    {
        switch (e.Action)
        {
            case RecordedAction.Button:
                CockpitButtonManager.Instance?.SetButton(e.Name, e.Value > 0.5f);
                break;
            case RecordedAction.Switch:
                CockpitSwitchManager.Instance?.SetSwitch(e.Name, e.Value > 0.5f, true);
                break;
            case RecordedAction.LandingGearLever when LandingGearLever.Instance is { } gear:
                gear.SetPosition(new Vector2(0f, e.Value), true);
                gear.CurPos = new Vector2(0f, e.Value * gear.MoveDistance);
                gear.NotifyGearChange();
                break;
            case RecordedAction.DrivingGearLever when DrivingGearLever.Instance is { } drive:
                drive.SetPosition(new Vector2(e.Value, 0f), true);
                drive.CurPos = new Vector2(e.Value * drive.MoveDistance, 0f);
                drive.NotifyGearChange();
                break;
        }
    }

    private void Finish()
    {
        Runtime.Current.FrameDeltaOverride = null;
        var r = Recording;
        var end = FlightEnd.Left;
        int rating = 0, reason = 0;
        var at = Vector3.Zero;
        if (_plane != null && !_plane.IsDestroyed)
        {
            at = _plane.Transform.Position;
            if (_plane.Crashed)
            {
                end = FlightEnd.Crashed;
                reason = (int)(GameState.Instance?.LastCrashReason ?? CrashReason.None);
            }
            else if (BodyTrigger.LevelFinished)
            {
                end = FlightEnd.Complete;
                rating = FlightReview.Instance?.Rating ?? 0;
            }
        }
        bool atEnd = _frame >= r.Frames.Count - 1;
        float off = Vector3.Distance(at, r.FinalPosition);
        Matched = atEnd && end == r.End && rating == r.Rating && reason == r.CrashReason && off <= PositionTolerance;
        var inv = CultureInfo.InvariantCulture;
        Verdict = Matched
            ? "REPLAY MATCHES " + r.EndText
            : string.Create(inv, $"REPLAY DRIFTED recorded {r.EndText} at frame {r.Frames.Count - 1}; replay reached ") +
              new FlightRecording { Level = r.Level, End = end, Rating = rating, CrashReason = reason }.EndText +
              string.Create(inv, $" at frame {_frame}, {off:0.00} m from the recorded end");
        bool left = _plane == null || _plane.IsDestroyed;
        if (left && !atEnd) Verdict = string.Create(inv, $"REPLAY STOPPED at frame {_frame} of {r.Frames.Count - 1}: the flight was left");
        if (Matched || left) Log.Info(Verdict);
        else
        {
            Log.Warning(Verdict);
            DemoFlight.BuildBadge(DriftMessage, 900f, "FF9A50");
        }
        RestoreProgress();
        foreach (var rec in Runtime.Current.FindComponents<FlightRecorder>(includeInactive: true)) rec.Enabled = true;
        Current = Stage.Done;
        _quitIn = QuitDelay;
        if (QuitWhenDone) Console.WriteLine(Verdict);
        Finished?.Invoke(this);
    }

    /// <summary>Watching a flight again earns nothing: the level's best rating, attempts and the unlocked levels go back to what they were.</summary>
    private void RestoreProgress()
    {
        int level = Recording.Level;
        if (level < 1) return;
        if (_progress.Rating < 0) StoredSettings.DeleteKey(LevelManager.RatingKey(level));
        else StoredSettings.SetInt(LevelManager.RatingKey(level), _progress.Rating);
        StoredSettings.SetInt(LevelManager.KeyHighestUnlocked, _progress.Highest);
        StoredSettings.SetInt(LevelManager.AttemptsKey(level), _progress.Attempts);
        if (GameState.Instance is { } state) state.ControlMethod = _method;
    }

    protected override void OnDestroy()
    {
        if (_badge != null) Destroy(_badge.GameObject);
        if (Current == Stage.Playing) Runtime.Current.FrameDeltaOverride = null;
    }
}
