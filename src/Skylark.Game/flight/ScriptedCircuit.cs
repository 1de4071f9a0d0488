using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;
using Skylark.Game.Shell;

namespace Skylark.Game.Flight;

/// <summary>
/// A test pilot for the test airfield. It flies only through the player's own controls (the engine button,
/// the door switch, the gear lever, the throttle and the stick values): start-up, a full-throttle take-off
/// northwards, a climb to circuit height, a left-hand circuit, an approach from the south, touchdown in the
/// landing zone, the roll-out and engine off.
/// </summary>
public class ScriptedCircuit : Behaviour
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

    public Phase phase { get; private set; } = Phase.Start;
    /// <summary>Seconds from opening the throttle to the wheels leaving the runway (−1 until then).</summary>
    public float LiftoffTime { get; private set; } = -1f;
    public float FlightTime { get; private set; }
    /// <summary>Quit the run with exit code 0 (landed) or 3 (crashed) when the flight ends.</summary>
    public bool QuitWhenDone;
    public event Action<ScriptedCircuit>? Finished;

    private float _phaseTime, _throttleOpenedAt = -1f, _airborneFor;

    private static Motorcycle_Controller? Plane => Motorcycle_Controller.Instance;

    protected override void Update()
    {
        var p = Plane;
        if (p == null || !p.isControllable && phase == Phase.Start) return;
        float dt = Time.DeltaTime;
        FlightTime += dt;
        _phaseTime += dt;
        if (phase is Phase.Done or Phase.Failed) return;
        if (p.crashed || FlightTime > TimeLimit)
        {
            Release();
            End(Phase.Failed);
            return;
        }
        switch (phase)
        {
            case Phase.Start:
                if (_phaseTime < 0.5f) break;
                if (Persistent.self is not { engineStarted: true }) p.ToggleEngine(false);
                p.ChangeDoorState(true, true);
                p.ChangeSeatbeltState(true, true);
                Throttle(1f);
                _throttleOpenedAt = FlightTime;
                Go(Phase.TakeoffRoll);
                break;
            case Phase.TakeoffRoll:
                Stick(pull: 1f);
                _airborneFor = p.onGround ? 0f : _airborneFor + dt;
                if (!p.onGround && LiftoffTime < 0f) LiftoffTime = FlightTime - _throttleOpenedAt;
                if (p.onGround && LiftoffTime >= 0f && _airborneFor == 0f) LiftoffTime = -1f;
                if (_airborneFor > 1f) Go(Phase.Climb);
                break;
            case Phase.Climb:
                FlyPitch(-12f);
                Heading(0f, 0f);
                if (!p.isLandingGearDown) { }
                else if (p.altitude > 135f) p.ChangeLandingGearState(false);
                if (p.altitude >= CircuitAltitude - 20f) Go(Phase.Crosswind);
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
                if (!p.isLandingGearDown) p.ChangeLandingGearState(true);
                Track(0f, 0f);
                HoldAltitude(MathF.Min(CircuitAltitude, GlidePathAltitude()));
                if (p.altitude < 6f && p.Transform.Position.Z > TouchdownZ - 400f) Go(Phase.Flare);
                break;
            case Phase.Flare:
                Throttle(0.6f);
                Track(0f, 0f);
                FlyPitch(-3f);
                if (p.onGround) Go(Phase.Rollout);
                break;
            case Phase.Rollout:
                Release();
                Throttle(0f);
                Track(0f, 0f, ground: true);
                if (MathF.Abs(p.forwardSpeed) < 5f && _phaseTime > 2f)
                {
                    if (Persistent.self is { engineStarted: true }) p.ToggleEngine(false);
                    End(Phase.Done);
                }
                break;
        }
    }

    private void Go(Phase next)
    {
        phase = next;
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
        if (Lever_3DNGUI.Instance != null) Lever_3DNGUI.Instance.PercentMovement = new Vector2(0f, position);
    }

    private static void Release()
    {
        ControlHandler.upDown = ControlHandler.downDown = ControlHandler.leftDown = ControlHandler.rightDown = false;
        ControlHandler.vertAmount = ControlHandler.horzAmount = 0f;
    }

    private static void Stick(float pull = 0f, float push = 0f)
    {
        ControlHandler.downDown = pull > 0f;
        ControlHandler.upDown = push > 0f;
        ControlHandler.vertAmount = MathF.Max(pull, push);
    }

    /// <summary>Pulls or pushes towards a pitch (degrees, negative nose up).</summary>
    private static void FlyPitch(float target)
    {
        float err = Plane!.getPitchDegrees() - target;
        float amount = GameMath.Clamp(MathF.Abs(err) / 4f, 0.15f, 1f);
        if (err > 0.4f) Stick(pull: amount);
        else if (err < -0.4f) Stick(push: amount);
        else Stick();
    }

    private static void HoldAltitude(float target)
    {
        var p = Plane!;
        float climb = (p.fixedAltitude - p.prevFixedAltitude) / Time.FixedDeltaTime;
        float want = GameMath.Clamp((target - p.altitude) * 0.25f - climb * 0.6f, -6f, 8f);
        FlyPitch(-want * 1.6f);
    }

    private static float Yaw => Plane!.fixDegrees(Plane.Transform.LocalEulerAngles.Y);

    private static bool HeadingNear(float heading, float within) => MathF.Abs(GameMath.DeltaAngle(Yaw, heading)) < within;

    /// <summary>Turns towards a heading (degrees, 0 north, 90 east) with the stick's sideways values.</summary>
    private static void Heading(float heading, float offset)
    {
        float err = GameMath.DeltaAngle(Yaw, heading + offset);
        float amount = GameMath.Clamp(MathF.Abs(err) / 25f, 0.1f, 1f);
        ControlHandler.leftDown = err < -1f;
        ControlHandler.rightDown = err > 1f;
        ControlHandler.horzAmount = ControlHandler.leftDown || ControlHandler.rightDown ? amount : 0f;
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
