using Skylark.Engine.Core;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Replays;

/// <summary>
/// Records every flight, whoever flies it, where the player's actions enter the game: the control values as
/// the keys, the stick or the test pilot left them each frame, the throttle lever's travel, the cockpit's
/// buttons, switches and gear sticks as their handlers take them, and the camera view. A flight begins when a
/// new plane is made (the recorder then seeds the game's random draws afresh, so the flight repeats) and ends
/// when the level is passed, the plane crashes or the plane is gone; it is then saved to the data folder's
/// replay folder (<see cref="FlightReplays"/>).
/// </summary>
public class FlightRecorder : Behaviour
{
    /// <summary>The flight being recorded (reused from flight to flight).</summary>
    public FlightRecording Recording { get; } = new();
    public bool IsRecording { get; private set; }
    /// <summary>Where the last flight was saved; null before the first.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>Frames and cockpit actions the recording has room for from the start: 25 minutes at 60 frames a second.</summary>
    public const int ReservedFrames = 25 * 60 * 60, ReservedEvents = 512;

    private PlaneController? _plane;
    private bool _sawPlaying;

    protected override void OnEnable()
    {
        CockpitButton.Pressed += OnButton;
        CockpitSwitch.Flipped += OnSwitch;
        LandingGearLever.Moved += OnLandingGear;
        DrivingGearLever.Moved += OnDrivingGear;
    }

    protected override void OnDisable()
    {
        CockpitButton.Pressed -= OnButton;
        CockpitSwitch.Flipped -= OnSwitch;
        LandingGearLever.Moved -= OnLandingGear;
        DrivingGearLever.Moved -= OnDrivingGear;
        IsRecording = false;
    }

    private void OnButton(string name, bool down) => Note(RecordedAction.Button, name, down ? 1f : 0f);
    private void OnSwitch(string name, bool on) => Note(RecordedAction.Switch, name, on ? 1f : 0f);
    private void OnLandingGear(float travel) => Note(RecordedAction.LandingGearLever, "", travel);
    private void OnDrivingGear(float travel) => Note(RecordedAction.DrivingGearLever, "", travel);

    private void Note(RecordedAction action, string name, float value)
    {
        if (IsRecording) Recording.Events.Add(new RecordedEvent(Recording.Frames.Count, action, name, value));
    }

    protected override void LateUpdate()
    {
        var p = PlaneController.Instance;
        if (p != null && p != _plane)
        {
            if (IsRecording) Finish(FlightEnd.Left);
            Begin(p);
        }
        if (!IsRecording) return;
        if (p == null || p.IsDestroyed)
        {
            Finish(FlightEnd.Left);
            return;
        }
        Recording.Frames.Add(Sample());
        var levels = LevelManager.Instance;
        if (levels is { Playing: true }) _sawPlaying = true;
        if (BodyTrigger.LevelFinished && _sawPlaying && levels is not { Playing: true }) Finish(FlightEnd.Complete);
        else if (p.Crashed) Finish(FlightEnd.Crashed);
    }

    /// <summary>A new plane: a new flight, with its own seed and the fixed-step clock's phase noted.</summary>
    private void Begin(PlaneController p)
    {
        _plane = p;
        _sawPlaying = false;
        var r = Recording;
        r.Frames.Clear();
        r.Events.Clear();
        // Room for a long flight made now, while the level is being built, so that recording it adds nothing
        // to the heap in the air (a longer one adds a block every 4096 frames past it).
        r.Frames.Reserve(ReservedFrames);
        r.Events.EnsureCapacity(ReservedEvents);
        r.Level = LevelManager.Instance?.CurrentLevel ?? 0;
        r.ControlMethod = (int)(GameState.Instance?.ControlMethod ?? ControlMethod.None);
        r.Phase = Phase();
        r.Seed = Runtime.Current.Random.Range(0, int.MaxValue);
        Runtime.Current.Random.Seed(r.Seed);
        r.End = FlightEnd.Left;
        r.Rating = r.CrashReason = 0;
        IsRecording = true;
    }

    /// <summary>Game seconds the fixed-step clock has banked towards its next step.</summary>
    public static double Phase()
    {
        var t = Runtime.Current.Time;
        return Math.Clamp(t.TimeSinceStart - t.FixedTime, 0.0, 0.999);
    }

    /// <summary>This frame's control values as they stand after every update.</summary>
    public static RecordedFrame Sample()
    {
        ushort flags = 0;
        if (ControlInput.UpPressed) flags |= RecordedFrame.Up;
        if (ControlInput.DownPressed) flags |= RecordedFrame.Down;
        if (ControlInput.LeftPressed) flags |= RecordedFrame.Left;
        if (ControlInput.RightPressed) flags |= RecordedFrame.Right;
        if (ControlInput.ThrottleDown) flags |= RecordedFrame.ThrottleHeld;
        if (ControlInput.BrakeDown) flags |= RecordedFrame.Brake;
        if (ControlInput.IsForwardGear) flags |= RecordedFrame.ForwardGear;
        if (GameState.Instance is { Paused: true }) flags |= RecordedFrame.Paused;
        return new RecordedFrame
        {
            Delta = Time.UnscaledDeltaTime,
            Flags = flags,
            Vertical = ControlInput.VerticalAmount,
            Horizontal = ControlInput.HorizontalAmount,
            ThrottleAmount = ControlInput.ThrottleAmount,
            Throttle = ThrottleLever.Instance?.Travel.Y ?? 0f,
            Camera = (byte)(CameraViewSwitcher.Instance?.CurActiveCam ?? 1),
        };
    }

    private void Finish(FlightEnd end)
    {
        IsRecording = false;
        var r = Recording;
        r.End = end;
        if (_plane != null && !_plane.IsDestroyed) r.FinalPosition = _plane.Transform.Position;
        if (end == FlightEnd.Complete) r.Rating = FlightReview.Instance?.Rating ?? 0;
        if (end == FlightEnd.Crashed) r.CrashReason = (int)(GameState.Instance?.LastCrashReason ?? CrashReason.None);
        if (r.Frames.Count < 2) return;
        LastSaved = FlightReplays.Save(r, mayBeBest: Missions.LevelManager.FlightCounts);
    }

    protected override void OnApplicationQuit()
    {
        if (IsRecording) Finish(FlightEnd.Left);
    }
}
