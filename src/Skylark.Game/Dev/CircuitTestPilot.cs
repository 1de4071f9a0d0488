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
/// landing zone, the roll-out and engine off.
/// </summary>
public class CircuitTestPilot : Behaviour
{
    public enum Phase { Start, TakeoffRoll, Climb, Crosswind, Downwind, Base, Final, Flare, Rollout, Done, Failed }

    /// <summary>Circuit height, altitude units.</summary>
    public float CircuitAltitude = 300f;
    /// <summary>Where the pilot aims to touch down (z along the runway) and the glide slope, degrees.</summary>
    public float TouchdownZ = -350f, GlideSlope = 4f;
    public float DownwindX = -650f;
    /// <summary>How far past the threshold the downwind leg runs before turning base.</summary>
    public float DownwindEndZ = -2600f;
    public float ApproachThrottle = 0.72f;
    /// <summary>A flight still going after this many seconds has failed.</summary>
    public float TimeLimit = 900f;

    public Phase CurrentPhase { get; private set; } = Phase.Start;
    /// <summary>Seconds from opening the throttle to the wheels leaving the runway (−1 until then).</summary>
    public float LiftoffTime { get; private set; } = -1f;
    public float FlightTime { get; private set; }
    /// <summary>Quit the run with exit code 0 (landed) or 3 (crashed) when the flight ends.</summary>
    public bool QuitWhenDone;
    public event Action<CircuitTestPilot>? Finished;

    private float _phaseTime, _throttleOpenedAt = -1f, _airborneFor;

    private static PlaneController? Plane => PlaneController.Instance;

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
                if (GameState.Instance is not { EngineStarted: true }) p.ToggleEngine();
                p.SetDoorLocked(true, true);
                p.SetSeatbeltSign(true, true);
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
                FlyPitch(-12f);
                Heading(0f, 0f);
                if (!p.IsLandingGearDown) { }
                else if (p.Altitude > 135f) p.SetLandingGear(false);
                if (p.Altitude >= CircuitAltitude - 20f) Go(Phase.Crosswind);
                break;
            case Phase.Crosswind:
                HoldAltitude(CircuitAltitude);
                Heading(-90f, 0f);
                if (HeadingNear(-90f, 8f) || p.Transform.Position.X < DownwindX * 0.5f) Go(Phase.Downwind);
                break;
            case Phase.Downwind:
                HoldAltitude(CircuitAltitude);
                Track(DownwindX, 180f);
                if (p.Transform.Position.Z < DownwindEndZ) Go(Phase.Base);
                break;
            case Phase.Base:
                Throttle(ApproachThrottle);
                HoldAltitude(MathF.Min(CircuitAltitude, GlidePathAltitude()));
                Heading(90f, 0f);
                if (p.Transform.Position.X > DownwindX * 0.35f || HeadingNear(90f, 10f) && p.Transform.Position.X > DownwindX * 0.6f) Go(Phase.Final);
                break;
            case Phase.Final:
                Throttle(ApproachThrottle);
                if (!p.IsLandingGearDown) p.SetLandingGear(true);
                Track(0f, 0f);
                HoldAltitude(MathF.Min(CircuitAltitude, GlidePathAltitude()));
                if (p.Altitude < 6f && p.Transform.Position.Z > TouchdownZ - 400f) Go(Phase.Flare);
                break;
            case Phase.Flare:
                Throttle(0.6f);
                Track(0f, 0f);
                FlyPitch(-3f);
                if (p.OnGround) Go(Phase.Rollout);
                break;
            case Phase.Rollout:
                Release();
                Throttle(0f);
                Track(0f, 0f, ground: true);
                if (MathF.Abs(p.ForwardSpeed) < 5f && _phaseTime > 2f)
                {
                    if (GameState.Instance is { EngineStarted: true }) p.ToggleEngine();
                    End(Phase.Done);
                }
                break;
        }
    }

    private void Go(Phase next)
    {
        CurrentPhase = next;
        _phaseTime = 0f;
    }

    private void End(Phase result)
    {
        Go(result);
        Finished?.Invoke(this);
        if (QuitWhenDone) Runtime.Current.Quit(result == Phase.Done ? 0 : 3);
    }

    /// <summary>Height the approach should have here: on the glide slope down to the touchdown point.</summary>
    private float GlidePathAltitude()
    {
        float d = TouchdownZ - Plane!.Transform.Position.Z;
        if (Plane.Transform.Position.X < DownwindX * 0.3f) d += MathF.Abs(Plane.Transform.Position.X);
        return MathF.Max(0f, d * MathF.Tan(GlideSlope * GameMath.Deg2Rad));
    }

    private static void Throttle(float position)
    {
        if (ThrottleLever.Instance != null) ThrottleLever.Instance.Travel = new Vector2(0f, position);
    }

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

    private static void HoldAltitude(float target)
    {
        var p = Plane!;
        float climb = (p.FixedAltitude - p.PrevFixedAltitude) / Time.FixedDeltaTime;
        float want = GameMath.Clamp((target - p.Altitude) * 0.25f - climb * 0.6f, -6f, 8f);
        FlyPitch(-want * 1.6f);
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
    private static void Track(float x, float heading, bool ground = false)
    {
        float off = Plane!.Transform.Position.X - x;
        float sign = heading == 0f ? -1f : 1f;
        float correction = GameMath.Clamp(off * (ground ? 1.5f : 0.25f), -30f, 30f) * sign;
        Heading(heading, correction);
    }
}
