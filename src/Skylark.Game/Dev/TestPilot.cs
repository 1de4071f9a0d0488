using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Dev;

/// <summary>
/// The level's test pilot: it flies the circuit about the level's runway with only what the player has. The
/// engine, door, seatbelt-sign and radio go through the cockpit's key commands (the same switches and buttons a
/// click works), the gear lever through its tap, the throttle lever through its press and the steady push of a
/// held throttle key, and the stick as the keys set the control values. The game itself says how the flight
/// went: the level passed (with the rating of its flight review) or the plane crashed (with its reason).
/// </summary>
public class TestPilot : CircuitTestPilot
{
    public enum Verdict { Flying, Complete, Crashed, Unfinished }

    /// <summary>The level being flown, for the result line.</summary>
    public int Level = 1;

    /// <summary>A steady plane (bank and pitch within these, degrees) lets the passengers move about: the seatbelt sign goes off.</summary>
    public float SteadyRoll = 18f, SteadyPitch = 9f;
    /// <summary>Seconds the plane must be steady before the sign goes off again.</summary>
    public float SteadyTime = 1f;

    public Verdict Result { get; private set; }
    /// <summary>The flight review's rating, percent, once the level is passed.</summary>
    public int Rating { get; private set; }
    public CrashReason CrashReason { get; private set; }
    /// <summary>The hardest landing pressure the wheels felt (newtons).</summary>
    public float HardestLanding { get; private set; }
    public float FuelLeft { get; private set; }
    public event Action<TestPilot>? Judged;

    private float _throttleTarget, _steadyFor;
    private bool _throttleHeld, _radioOn;
    private int _fixedSteps;

    /// <summary>Quit the run once the flight is judged, with <see cref="ExitCode"/>, printing the result and the summary.</summary>
    public bool QuitWhenJudged;

    // The circuit ends when the pilot has done all it can; what the game made of it decides the verdict.
    public TestPilot()
    {
        // A climb the passengers sit through without their belts.
        ClimbPitch = -8f;
        Finished += _ =>
    {
        CheckVerdict();
        Give(Verdict.Unfinished);
    };
    }

    /// <summary>
    /// Puts a test pilot aboard for the run: it waits for level <paramref name="level"/> to start, flies it, and
    /// when the game has judged the flight prints the verdict and quits with <see cref="ExitCode"/>.
    /// </summary>
    public static TestPilot Board(int level)
    {
        var obj = new GameObject("Test Pilot");
        var pilot = new TestPilot { Level = level, CircuitAboutDestination = true, QuitWhenJudged = true };
        obj.AddComponent(pilot);
        Runtime.Current.DontDestroyOnLoad(obj);
        return pilot;
    }

    /// <summary>Fly the circuit about the level's destination runway (ending on it) rather than about <see cref="CircuitTestPilot.Origin"/>.</summary>
    public bool CircuitAboutDestination;

    protected override void Update()
    {
        // It takes the controls once the flight is on, as the player does.
        if (CurrentPhase == Phase.Start && LevelManager.Instance is not { Playing: true }) return;
        if (CircuitAboutDestination && CurrentPhase == Phase.Start && LevelRoute.Current is { } route) Origin = route.RunwayCentre;
        base.Update();
    }

    /// <summary>The first line of the result: the game's own verdict.</summary>
    public string ResultLine
    {
        get
        {
            var inv = CultureInfo.InvariantCulture;
            return Result switch
            {
                Verdict.Complete => string.Create(inv, $"LEVEL {Level} COMPLETE rating {Rating}%"),
                Verdict.Crashed => string.Create(inv, $"LEVEL {Level} CRASHED reason {(int)CrashReason}"),
                Verdict.Unfinished => string.Create(inv, $"LEVEL {Level} UNFINISHED ") + Outcome.Detail,
                _ => string.Create(inv, $"LEVEL {Level} FLYING"),
            };
        }
    }

    public string SummaryLine => string.Create(CultureInfo.InvariantCulture,
        $"flight time {FlightTime:0.0} s, fuel left {FuelLeft:0.00}, hardest landing pressure {HardestLanding:0} N");

    /// <summary>Exit code of a run that ends with this flight: 0 passed, 3 crashed, 1 neither.</summary>
    public int ExitCode => Result switch { Verdict.Complete => 0, Verdict.Crashed => 3, _ => 1 };

    protected override void FixedUpdate()
    {
        var p = PlaneController.Instance;
        if (p == null || Result != Verdict.Flying) return;
        if (++_fixedSteps > 2) HardestLanding = MathF.Max(HardestLanding, p.LandingPressure);
    }

    protected override void LateUpdate() => CheckVerdict();

    private void CheckVerdict()
    {
        if (Result != Verdict.Flying) return;
        var p = PlaneController.Instance;
        if (BodyTrigger.LevelFinished && LevelManager.Instance is not { Playing: true })
        {
            Rating = FlightReview.Instance?.Rating ?? 0;
            Give(Verdict.Complete);
        }
        else if (p != null && p.Crashed)
        {
            CrashReason = GameState.Instance?.LastCrashReason ?? CrashReason.None;
            Give(Verdict.Crashed);
        }
    }

    private void Give(Verdict verdict)
    {
        if (Result != Verdict.Flying) return;
        Result = verdict;
        FuelLeft = CockpitManager.Instance?.FuelLevel ?? 1f;
        LetGo();
        Judged?.Invoke(this);
        if (QuitWhenJudged)
        {
            Runtime.Current.Quit(ExitCode);
            Console.WriteLine(ResultLine);
            Console.WriteLine(SummaryLine);
        }
    }

    /// <summary>Lets go of the stick and of any key still held.</summary>
    private void LetGo()
    {
        ControlInput.UpPressed = ControlInput.DownPressed = ControlInput.LeftPressed = ControlInput.RightPressed = false;
        ControlInput.VerticalAmount = ControlInput.HorizontalAmount = 0f;
        if (_radioOn) Radio(PlaneController.Instance!, false);
        ReleaseThrottleKey();
    }

    // ---------- the player's controls ----------

    private static void Tap(CockpitCommand command)
    {
        CockpitKeys.Raise(command, true);
        CockpitKeys.Raise(command, false);
    }

    protected override void ToggleEngine(PlaneController p) => Tap(CockpitCommand.EngineToggle);

    protected override void LockDoor(PlaneController p)
    {
        if (!p.IsDoorLocked) Tap(CockpitCommand.DoorLock);
    }

    protected override void SeatbeltSign(PlaneController p, bool on)
    {
        if (p.IsSeatbeltOn != on) Tap(CockpitCommand.SeatbeltSign);
    }

    protected override void LandingGear(PlaneController p, bool down)
    {
        if (p.IsLandingGearDown != down) Tap(CockpitCommand.LandingGear);
    }

    protected override void Radio(PlaneController p, bool on)
    {
        if (on == _radioOn || p == null) return;
        _radioOn = on;
        CockpitKeys.Raise(CockpitCommand.RadioTalk, on);
    }

    /// <summary>The throttle moves as a held throttle key moves it, towards where the pilot wants it.</summary>
    protected override void Throttle(float position) => _throttleTarget = position;

    protected override void Tend(PlaneController p)
    {
        if (Result != Verdict.Flying) return;
        MoveThrottle();
        TendSeatbeltSign(p);
    }

    private void MoveThrottle()
    {
        var lever = ThrottleLever.Instance;
        if (lever == null) return;
        float gap = _throttleTarget - lever.Travel.Y;
        // Idle and full are pushed all the way to their stops; between them, close is close enough.
        bool atStop = _throttleTarget <= 0f ? lever.Travel.Y <= 0f : _throttleTarget >= 1f ? lever.Travel.Y >= 1f : MathF.Abs(gap) < 0.002f;
        if (atStop)
        {
            ReleaseThrottleKey();
            return;
        }
        var command = gap > 0f ? CockpitCommand.ThrottleUp : CockpitCommand.ThrottleDown;
        if (!_throttleHeld)
        {
            _throttleHeld = true;
            CockpitKeys.Raise(command, true);
        }
        float step = CockpitKeys.ThrottleRate * Time.DeltaTime;
        lever.MoveBy(_throttleTarget <= 0f ? -step : _throttleTarget >= 1f ? step : Math.Clamp(gap, -step, step));
    }

    private void ReleaseThrottleKey()
    {
        if (!_throttleHeld) return;
        _throttleHeld = false;
        CockpitKeys.Raise(CockpitCommand.ThrottleUp, false);
    }

    /// <summary>The sign is on while the plane banks or pitches hard, and goes off once it has flown steady for a moment.</summary>
    private void TendSeatbeltSign(PlaneController p)
    {
        if (CurrentPhase == Phase.Start) return;
        bool steady = MathF.Abs(p.GetRollDegrees()) < SteadyRoll && MathF.Abs(p.GetPitchDegrees()) < SteadyPitch;
        _steadyFor = steady ? _steadyFor + Time.DeltaTime : 0f;
        if (!steady) SeatbeltSign(p, true);
        else if (_steadyFor >= SteadyTime) SeatbeltSign(p, false);
    }
}
