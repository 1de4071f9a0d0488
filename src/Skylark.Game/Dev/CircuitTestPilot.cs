using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;
using Skylark.Game.Shell;
using Skylark.Game.Flight;

namespace Skylark.Game.Dev;

/// <summary>
/// A test pilot for the test airfield. It flies only through the player's own controls (the engine button,
/// the door switch, the gear lever, the throttle and the stick values): start-up, a full-throttle take-off
/// northwards, a climb to circuit height, a left-hand circuit, an approach from the south, touchdown in the
/// landing zone, the roll-out and engine off. When it is done, the flight is judged as a level's landing zone
/// would judge it, whatever the pilot meant to do.
/// </summary>
public class CircuitTestPilot : Behaviour
{
    public enum Phase { Start, TakeoffRoll, Climb, Crosswind, Downwind, Base, Final, Flare, Rollout, Shutdown, Done, Failed }

    /// <summary>Circuit height, altitude units.</summary>
    public float CircuitAltitude = 300f;
    /// <summary>Pitch held in the climb, degrees (negative nose up).</summary>
    public float ClimbPitch = -12f;
    /// <summary>Where the glide path meets the runway (z along it) and its slope, degrees.</summary>
    public float TouchdownZ = -80f, GlideSlope = 4f;
    public float DownwindX = -650f;
    /// <summary>How far past the threshold the downwind leg runs before turning base.</summary>
    public float DownwindEndZ = -2600f;
    /// <summary>Throttle on the approach: enough for the lift to carry the plane, so the descent is flown with the nose.</summary>
    public float ApproachThrottle = 0.72f;
    /// <summary>Altitude at which the pilot stops descending on the glide path and eases down, and the sink it eases down at (m/s).</summary>
    public float FlareHeight = 4f, FlareSink = 0.6f;
    /// <summary>A flight still going after this many seconds has failed.</summary>
    public float TimeLimit = 900f;
    /// <summary>Seconds the pilot talks to the passengers on the cabin radio along the downwind leg.</summary>
    public float RadioTalkTime = 7f;
    /// <summary>Where the runway's centre is: the circuit is flown about it (the test airfield's is at the origin).</summary>
    public Vector3 Origin;

    /// <summary>Forward speed at or below which the landing zone counts a plane as stopped.</summary>
    public const float StoppedSpeed = 10f;

    public Phase CurrentPhase { get; private set; } = Phase.Start;
    /// <summary>What became of the flight, once the pilot is done.</summary>
    public CircuitOutcome Outcome { get; private set; }
    /// <summary>Seconds from opening the throttle to lift-off (−1 until then).</summary>
    public float LiftoffTime { get; private set; } = -1f;
    public float FlightTime { get; private set; }
    /// <summary>Quit the run when the flight ends: exit code 0 when it completed, 3 otherwise.</summary>
    public bool QuitWhenDone;
    public event Action<CircuitTestPilot>? Finished;

    private float _phaseTime, _throttleOpenedAt = -1f, _airborneFor;

    private static PlaneController? Plane => PlaneController.Instance;

    /// <summary>Where the plane is from the runway's centre.</summary>
    private Vector3 At => Plane!.Transform.Position - Origin;

    protected override void Update()
    {
        var p = Plane;
        if (p == null || !p.IsControllable && CurrentPhase == Phase.Start) return;
        float dt = Time.DeltaTime;
        FlightTime += dt;
        _phaseTime += dt;
        if (CurrentPhase is Phase.Done or Phase.Failed) return;
        if (p.Crashed || FlightTime > TimeLimit)
        {
            Release();
            End(Phase.Failed);
            return;
        }
        switch (CurrentPhase)
        {
            case Phase.Start:
                if (_phaseTime < 0.5f) break;
                if (GameState.Instance is not { EngineStarted: true }) ToggleEngine(p);
                LockDoor(p);
                SeatbeltSign(p, true);
                Throttle(1f);
                _throttleOpenedAt = FlightTime;
                Go(Phase.TakeoffRoll);
                break;
            case Phase.TakeoffRoll:
                Stick(pull: 1f);
                _airborneFor = p.OnGround ? 0f : _airborneFor + dt;
                if (!p.OnGround && LiftoffTime < 0f) LiftoffTime = FlightTime - _throttleOpenedAt;
                if (p.OnGround && LiftoffTime >= 0f && _airborneFor == 0f) LiftoffTime = -1f;
                if (_airborneFor > 1f) Go(Phase.Climb);
                break;
            case Phase.Climb:
                FlyPitch(ClimbPitch);
                Heading(0f, 0f);
                if (!p.IsLandingGearDown) { }
                else if (p.Altitude > 135f) LandingGear(p, false);
                if (p.Altitude >= CircuitAltitude - 20f) Go(Phase.Crosswind);
                break;
            case Phase.Crosswind:
                HoldAltitude(CircuitAltitude);
                Heading(-90f, 0f);
                if (HeadingNear(-90f, 8f) || At.X < DownwindX * 0.5f) Go(Phase.Downwind);
                break;
            case Phase.Downwind:
                HoldAltitude(CircuitAltitude);
                Track(DownwindX, 180f);
                // The arrival announcement to the cabin.
                Radio(p, _phaseTime > 5f && _phaseTime < 5f + RadioTalkTime);
                if (At.Z < DownwindEndZ)
                {
                    Radio(p, false);
                    Go(Phase.Base);
                }
                break;
            case Phase.Base:
                Throttle(ApproachThrottle);
                FollowGlidePath();
                Heading(90f, 0f);
                if (At.X > DownwindX * 0.35f || HeadingNear(90f, 10f) && At.X > DownwindX * 0.6f) Go(Phase.Final);
                break;
            case Phase.Final:
                Throttle(ApproachThrottle);
                if (!p.IsLandingGearDown) LandingGear(p, true);
                Track(0f, 0f);
                FollowGlidePath();
                if (p.Altitude < FlareHeight && At.Z > TouchdownZ - 400f) Go(Phase.Flare);
                if (p.OnGround) Go(Phase.Rollout);
                break;
            case Phase.Flare:
                Throttle(ApproachThrottle);
                Track(0f, 0f);
                HoldSink(FlareSink);
                if (p.OnGround) Go(Phase.Rollout);
                break;
            case Phase.Rollout:
                Release();
                Throttle(0f);
                Track(0f, 0f, ground: true);
                if (MathF.Abs(p.ForwardSpeed) < StoppedSpeed && _phaseTime > 2f)
                {
                    if (GameState.Instance is { EngineStarted: true }) ToggleEngine(p);
                    Go(Phase.Shutdown);
                }
                break;
            case Phase.Shutdown:
                // The landing zone passes the level once it sees the engine off; a zone that does not is judged below.
                if (BodyTrigger.LevelFinished || _phaseTime > 2f) End(Phase.Done);
                break;
        }
        Tend(p);
    }

    private void Go(Phase next)
    {
        CurrentPhase = next;
        _phaseTime = 0f;
    }

    private void End(Phase result)
    {
        Go(result);
        Outcome = Judge(Plane!, FlightTime > TimeLimit ? "still flying after " + Metres(TimeLimit) + " s" : null);
        Finished?.Invoke(this);
        if (QuitWhenDone) Runtime.Current.Quit(Outcome.Result == CircuitResult.Complete ? 0 : 3);
    }

    /// <summary>
    /// The flight as the game sees it: complete only when the plane stands inside the landing zone, not
    /// crashed, with its engine off; otherwise what went wrong. <paramref name="unfinished"/> says why the
    /// pilot gave up, if it did.
    /// </summary>
    public static CircuitOutcome Judge(PlaneController plane, string? unfinished = null)
    {
        var inv = CultureInfo.InvariantCulture;
        if (plane.Crashed)
            return new(CircuitResult.Crashed, "reason " + ((int)(GameState.Instance?.LastCrashReason ?? CrashReason.None)).ToString(inv));
        if (unfinished != null) return new(CircuitResult.Failed, unfinished);
        var at = plane.Transform.Position;
        string where = "at x=" + Metres(at.X) + " z=" + Metres(at.Z);
        if (MathF.Abs(plane.ForwardSpeed) > StoppedSpeed)
            return new(CircuitResult.Failed, string.Create(inv, $"still moving (forward speed {plane.ForwardSpeed:0}) ") + where);
        if (!BodyTrigger.InLandingArea) return new(CircuitResult.Failed, "stopped outside the landing zone " + where);
        if (GameState.Instance is { EngineStarted: true }) return new(CircuitResult.Failed, "stopped with the engine running " + where);
        return new(CircuitResult.Complete, where);
    }

    /// <summary>A whole number (metres, seconds), with no "-0" for a plane a hair's breadth behind a line.</summary>
    private static string Metres(float v) => (MathF.Round(v) + 0f).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>Height the approach should have here: on the glide slope down to the touchdown point.</summary>
    private float GlidePathAltitude()
    {
        float d = TouchdownZ - At.Z;
        if (At.X < DownwindX * 0.3f) d += MathF.Abs(At.X);
        return MathF.Max(0f, d * MathF.Tan(GlideSlope * GameMath.Deg2Rad));
    }

    // ---------- the cockpit controls; a pilot that must fly as the player does works them through the cockpit ----------

    protected virtual void ToggleEngine(PlaneController p) => p.ToggleEngine();

    protected virtual void LockDoor(PlaneController p) => p.SetDoorLocked(true, true);

    protected virtual void SeatbeltSign(PlaneController p, bool on) => p.SetSeatbeltSign(on, true);

    protected virtual void LandingGear(PlaneController p, bool down) => p.SetLandingGear(down);

    protected virtual void Radio(PlaneController p, bool on) => p.ChangeComsState(on);

    /// <summary>Sets the throttle lever towards a position, 0 idle to 1 full.</summary>
    protected virtual void Throttle(float position)
    {
        if (ThrottleLever.Instance != null) ThrottleLever.Instance.Travel = new Vector2(0f, position);
    }

    /// <summary>Called every frame of the flight, after the phase's own work.</summary>
    protected virtual void Tend(PlaneController p) { }

    private static void Release()
    {
        ControlInput.UpPressed = ControlInput.DownPressed = ControlInput.LeftPressed = ControlInput.RightPressed = false;
        ControlInput.VerticalAmount = ControlInput.HorizontalAmount = 0f;
    }

    private static void Stick(float pull = 0f, float push = 0f)
    {
        ControlInput.DownPressed = pull > 0f;
        ControlInput.UpPressed = push > 0f;
        ControlInput.VerticalAmount = MathF.Max(pull, push);
    }

    /// <summary>Pulls or pushes towards a pitch (degrees, negative nose up).</summary>
    private static void FlyPitch(float target)
    {
        float err = Plane!.GetPitchDegrees() - target;
        float amount = GameMath.Clamp(MathF.Abs(err) / 4f, 0.15f, 1f);
        if (err > 0.4f) Stick(pull: amount);
        else if (err < -0.4f) Stick(push: amount);
        else Stick();
    }

    /// <summary>Eases the descent to a steady sink (m/s) with the nose.</summary>
    private static void HoldSink(float sink)
    {
        var p = Plane!;
        float climb = (p.FixedAltitude - p.PrevFixedAltitude) / Time.FixedDeltaTime;
        FlyPitch(GameMath.Clamp(1f + (climb + sink) * 3f, -2f, 4f));
    }

    /// <summary>Holds an altitude, or with <paramref name="climbRate"/> (m/s) follows a path climbing or descending at that rate.</summary>
    private static void HoldAltitude(float target, float climbRate = 0f)
    {
        var p = Plane!;
        float climb = (p.FixedAltitude - p.PrevFixedAltitude) / Time.FixedDeltaTime;
        float want = GameMath.Clamp((target - p.Altitude) * 0.25f - (climb - climbRate) * 0.6f, -6f, 8f);
        // With the lift carrying the plane its path follows the nose: about two degrees per metre per second.
        FlyPitch(-want * 1.6f - climbRate * 2.1f);
    }

    /// <summary>Down the glide path to the touchdown point, never above circuit height.</summary>
    private void FollowGlidePath()
    {
        float path = GlidePathAltitude();
        if (path >= CircuitAltitude)
        {
            HoldAltitude(CircuitAltitude);
            return;
        }
        var v = Plane!.Body!.Velocity;
        HoldAltitude(path, -MathF.Sqrt(v.X * v.X + v.Z * v.Z) * MathF.Tan(GlideSlope * GameMath.Deg2Rad));
    }

    private static float Yaw => GameMath.FixDegrees(Plane!.Transform.LocalEulerAngles.Y);

    private static bool HeadingNear(float heading, float within) => MathF.Abs(GameMath.DeltaAngle(Yaw, heading)) < within;

    /// <summary>Turns towards a heading (degrees, 0 north, 90 east) with the stick's sideways values.</summary>
    private static void Heading(float heading, float offset)
    {
        float err = GameMath.DeltaAngle(Yaw, heading + offset);
        float amount = GameMath.Clamp(MathF.Abs(err) / 25f, 0.1f, 1f);
        ControlInput.LeftPressed = err < -1f;
        ControlInput.RightPressed = err > 1f;
        ControlInput.HorizontalAmount = ControlInput.LeftPressed || ControlInput.RightPressed ? amount : 0f;
    }

    /// <summary>Flies along the line x = <paramref name="x"/> on a north (0) or south (180) heading.</summary>
    private void Track(float x, float heading, bool ground = false)
    {
        float off = At.X - x;
        float sign = heading == 0f ? -1f : 1f;
        float correction = GameMath.Clamp(off * (ground ? 1.5f : 0.25f), -30f, 30f) * sign;
        Heading(heading, correction);
    }
}

public enum CircuitResult { Unfinished, Complete, Crashed, Failed }

/// <summary>What became of a test circuit, and its result line.</summary>
public readonly record struct CircuitOutcome(CircuitResult Result, string Detail)
{
    public string ResultLine => Result switch
    {
        CircuitResult.Complete => "CIRCUIT COMPLETE",
        CircuitResult.Crashed => "CIRCUIT CRASHED " + Detail,
        CircuitResult.Failed => "CIRCUIT FAILED " + Detail,
        _ => "CIRCUIT UNFINISHED",
    };
}
