using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.World;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// A small test pilot for free flight. It flies through the same controls a player has (yoke, pedals, throttle,
/// trim, flap lever, toe brakes on <see cref="FreeFlightPilot"/>) and nothing else: a take-off from the runway end
/// it stands at, a climb to circuit height, a rectangular left-hand circuit, an approach with full flap down a 3°
/// glide path, a flare, the landing and braking to a stop on the runway. Its verdict says whether it stopped on
/// the runway, crashed, or gave up.
/// </summary>
public class FreeFlightCircuitPilot : Behaviour
{
    public enum Phase { TakeOffRoll, Climb, Circuit, Final, Flare, Rollout, Done }
    public enum Verdict { Flying, Stopped, Crashed, Failed }

    public FreeFlightSession? Session;

    /// <summary>Circuit height above the runway (m); the circuit's legs (m): upwind past the far end, out to the side, final length.</summary>
    public float CircuitHeight = 300f, UpwindBeyond = 1300f, Width = 1400f, FinalLength = 3200f;
    /// <summary>Speeds (m/s): rotate, climb, circuit, approach.</summary>
    public float RotateSpeed = 37f, ClimbSpeed = 46f, CircuitSpeed = 54f, ApproachSpeed = 47f;
    /// <summary>The flap notch for the approach: full flap, flown at about 1.3 times its stall speed.</summary>
    public int ApproachFlap = 2;
    public float GlidePathDegrees = 3f, AimPointIn = 250f, FlareHeight = 7f, MaxBank = 25f;
    /// <summary>The flight gives up after this long (game seconds).</summary>
    public float TimeLimit = 900f;

    public Phase CurrentPhase { get; private set; } = Phase.TakeOffRoll;
    public Verdict Result { get; private set; } = Verdict.Flying;
    public string VerdictLine { get; private set; } = "";
    public float FlightTime { get; private set; }
    public event Action<FreeFlightCircuitPilot>? Finished;

    /// <summary>
    /// Puts the circuit pilot aboard the free flight of this run; its verdict is printed and ends the run (exit code 0
    /// stopped on the runway, 3 crashed, 1 gave up), at once or <paramref name="quitDelay"/> real seconds later.
    /// </summary>
    public static FreeFlightCircuitPilot Board(float quitDelay = 0f)
    {
        var pilot = new FreeFlightCircuitPilot();
        new GameObject("Free Flight Circuit Pilot").AddComponent(pilot);
        pilot.Finished += p =>
        {
            int code = ExitCode(p.Result);
            Console.WriteLine(p.VerdictLine);
            if (quitDelay <= 0f) Runtime.Current.Quit(code);
            else p.StartCoroutine(QuitAfter(quitDelay, code));
        };
        return pilot;
    }

    public static int ExitCode(Verdict v) => v switch { Verdict.Stopped => 0, Verdict.Crashed => 3, _ => 1 };

    private static System.Collections.IEnumerator QuitAfter(float seconds, int code)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (!Runtime.Current.QuitRequested) Runtime.Current.Quit(code);
    }

    private FreeFlightPilot _hands = null!;
    private FreeFlightPlane.Parts? _plane;
    private Airport _airport = null!;
    private Vector3 _along, _side, _threshold;
    private float _runwayY, _rollHeading;
    private int _leg;
    private Vector2[] _legs = [];
    private float _stoppedFor;
    private float _pitchIntegral;

    protected override void FixedUpdate()
    {
        if (Result != Verdict.Flying) return;
        var session = Session ??= FreeFlightSession.Instance;
        if (session == null) return;
        if (_plane == null) Board(session);
        if (_plane == null) return;
        FlightTime += Time.DeltaTime;
        if (session.Crashed) { Finish(Verdict.Crashed, "the airframe hit " + (_plane.Root.GetComponent<AirframeContact>()?.What ?? "something")); return; }
        if (FlightTime > TimeLimit) { Finish(Verdict.Failed, "still " + CurrentPhase + " after " + TimeLimit.ToString("0", CultureInfo.InvariantCulture) + " s"); return; }
        Fly(FlightReadings.Of(_plane), Time.DeltaTime);
        _hands.Apply();
    }

    private void Board(FreeFlightSession session)
    {
        var plane = _plane = session.Plane;
        _hands = session.Pilot ?? plane.Root.GetComponent<FreeFlightPilot>()!;
        _hands.ReadsDevices = false;
        _airport = session.Setup.AirportInfo;
        bool endB = session.Setup.Start == FreeFlightStart.EndB;
        // The runway frame of this take-off: along the take-off run, to the side the circuit turns to (left).
        _along = endB ? -_airport.Along : _airport.Along;
        _side = Vector3.Cross(_along, Vector3.UnitY); // left of the run
        _threshold = _airport.Threshold(endB);
        _runwayY = _airport.Centre.Y;
        _rollHeading = Heading(_along);
        float l = _airport.Length;
        // Way points in (along, left) metres from the take-off threshold: upwind, crosswind, downwind, base; then final.
        _legs = [new(l + UpwindBeyond, 0f), new(l + UpwindBeyond, Width), new(-FinalLength, Width), new(-FinalLength, 0f), new(AimPointIn, 0f)];
        if (session.Setup.Start == FreeFlightStart.Air) { CurrentPhase = Phase.Final; _leg = 4; _hands.FlapSetting = ApproachFlap; }
        else
        {
            _hands.Throttle = 0f;
            _hands.Trim = 0.1f;
            _hands.FlapSetting = 1;
        }
    }

    private Vector2 Local(Vector3 p)
    {
        var d = p - _threshold;
        return new Vector2(Vector3.Dot(d, _along), Vector3.Dot(d, _side));
    }

    private void Fly(FlightReadings r, float dt)
    {
        var at = Local(r.Position);
        float height = r.Altitude - _runwayY - FreeFlightPlane.StandingHeight;
        switch (CurrentPhase)
        {
            case Phase.TakeOffRoll:
                _hands.Throttle = MathF.Min(1f, _hands.Throttle + dt);
                _hands.LeftBrake = _hands.RightBrake = 0f;
                SteerOnGround(r, at);
                _hands.Roll = Wings(r, 0f);
                // A gentle rotation: past about 6° the tail would touch the runway.
                _hands.Pitch = r.Airspeed >= RotateSpeed ? Attitude(r, 5f, dt) : -0.1f;
                if (height > 4f) CurrentPhase = Phase.Climb;
                break;
            case Phase.Climb:
                _hands.Throttle = 1f;
                if (height > 60f) _hands.FlapSetting = 0;
                Track(r, at, dt);
                // Speed on the yoke: too fast, climb more steeply.
                _hands.Pitch = Attitude(r, Math.Clamp(6f + 0.8f * (r.Airspeed - ClimbSpeed), 0f, 14f), dt);
                if (height > CircuitHeight - 20f) CurrentPhase = Phase.Circuit;
                break;
            case Phase.Circuit:
                Track(r, at, dt);
                // From the base leg on, down to the glide path as it comes.
                float circuitTarget = _leg >= 3 ? MathF.Min(CircuitHeight, GlidePathHeight(at)) : CircuitHeight;
                HoldVerticalSpeed(r, Math.Clamp(0.15f * (circuitTarget - height), -4f, 4f), dt);
                _hands.Throttle = Math.Clamp(0.55f + 0.08f * (CircuitSpeed - r.Airspeed), 0.05f, 1f);
                if (_leg >= 3) _hands.FlapSetting = 1;
                if (_leg >= 4) CurrentPhase = Phase.Final;
                break;
            case Phase.Final:
            {
                Track(r, at, dt);
                // Full flap once lined up and not above the glide path.
                if (MathF.Abs(r.Bank) < 10f && height < GlidePathHeight(at) + 30f) _hands.FlapSetting = ApproachFlap;
                float target = MathF.Min(GlidePathHeight(at), CircuitHeight);
                float sink = -r.Airspeed * MathF.Sin(GlidePathDegrees * MathF.PI / 180f);
                HoldVerticalSpeed(r, Math.Clamp(sink + 0.15f * (target - height), -4.5f, 1.5f), dt);
                float speed = _hands.FlapSetting == ApproachFlap ? ApproachSpeed : CircuitSpeed - 3f;
                _hands.Throttle = Math.Clamp(0.35f + 0.1f * (speed - r.Airspeed), 0.05f, 1f);
                if (height < FlareHeight && at.X > -300f) CurrentPhase = Phase.Flare;
                break;
            }
            case Phase.Flare:
                _hands.Throttle = 0f;
                _hands.Roll = Wings(r, 0f);
                _hands.Yaw = Math.Clamp(0.05f * AngleDiff(_rollHeading, r.Heading) + 0.004f * at.Y, -1f, 1f);
                // Sink gently onto the mains: the nose comes up as the ground nears.
                float wantSink = -0.6f - 0.2f * MathF.Max(height, 0f);
                _hands.Pitch = Attitude(r, Math.Clamp(r.Pitch + 1.2f * (wantSink - r.VerticalSpeed), 0f, 9f), dt);
                if (_plane!.Gear.OnGround) CurrentPhase = Phase.Rollout;
                break;
            case Phase.Rollout:
                _hands.Throttle = 0f;
                _hands.Pitch = r.Airspeed > 20f ? Attitude(r, 1f, dt) : 0f;
                _hands.Roll = Wings(r, 0f);
                _hands.LeftBrake = _hands.RightBrake = _plane!.Gear.Nose!.IsGrounded ? 1f : 0f;
                SteerOnGround(r, at);
                if (r.Velocity.Length() < 0.3f) _stoppedFor += dt; else _stoppedFor = 0f;
                if (_stoppedFor > 1f) Judge(at);
                break;
        }
    }

    private void Judge(Vector2 at)
    {
        bool onRunway = at.X >= 0f && at.X <= _airport.Length && MathF.Abs(at.Y) <= _airport.Width * 0.5f;
        string where = string.Create(CultureInfo.InvariantCulture, $"{at.X:0} m along the runway, {MathF.Abs(at.Y):0.0} m {(at.Y > 0 ? "left" : "right")} of its centre line");
        if (onRunway) Finish(Verdict.Stopped, "stopped on the runway " + where);
        else Finish(Verdict.Failed, "stopped off the runway " + where);
    }

    private void Finish(Verdict verdict, string why)
    {
        Result = verdict;
        CurrentPhase = Phase.Done;
        var inv = CultureInfo.InvariantCulture;
        string code = _airport?.Code ?? "?";
        string word = verdict switch { Verdict.Stopped => "COMPLETE", Verdict.Crashed => "CRASHED", _ => "FAILED" };
        int landings = Session?.Landings ?? 0;
        VerdictLine = string.Create(inv, $"FREE FLIGHT {code} {word}: {why} (flight {FlightTime:0} s, {landings} landing{(landings == 1 ? "" : "s")})");
        if (_hands != null)
        {
            _hands.Throttle = 0f;
            _hands.LeftBrake = _hands.RightBrake = 1f;
            _hands.Apply();
        }
        Finished?.Invoke(this);
    }

    // ---------- the hands ----------

    /// <summary>Rolls the wings to <paramref name="bank"/> degrees (right down positive).</summary>
    private float Wings(FlightReadings r, float bank) => Math.Clamp(0.05f * (bank - r.Bank) - 0.03f * r.RollRate, -1f, 1f);

    /// <summary>The yoke to hold the nose at <paramref name="pitch"/> degrees, with the trim taking up a steady pull or push.</summary>
    private float Attitude(FlightReadings r, float pitch, float dt)
    {
        float cmd = 0.12f * (pitch - r.Pitch) - 0.08f * r.PitchRate;
        _hands.Trim = Math.Clamp(_hands.Trim + 0.15f * cmd * dt, -1f, 1f);
        return Math.Clamp(cmd, -1f, 1f);
    }

    /// <summary>The nose up or down to climb or sink at <paramref name="wantVs"/> (m/s); the stall warning lowers it.</summary>
    private void HoldVerticalSpeed(FlightReadings r, float wantVs, float dt)
    {
        if (_plane!.Stall.Warning) wantVs = MathF.Min(wantVs, r.VerticalSpeed - 2f);
        _pitchIntegral = Math.Clamp(_pitchIntegral + (wantVs - r.VerticalSpeed) * dt * 0.2f, -6f, 8f);
        _hands.Pitch = Attitude(r, Math.Clamp(2f + _pitchIntegral + 0.8f * (wantVs - r.VerticalSpeed), -8f, 10f), dt);
    }

    /// <summary>The glide path's height over the runway at a place on the approach (metres).</summary>
    private float GlidePathHeight(Vector2 at) => MathF.Max(0f, AimPointIn - at.X) * MathF.Tan(GlidePathDegrees * MathF.PI / 180f);

    /// <summary>Along the legs of the circuit: a heading to the leg's line, a bank to that heading, the rudder against sideslip.</summary>
    private void Track(FlightReadings r, Vector2 at, float dt)
    {
        var from = _leg == 0 ? Vector2.Zero : _legs[_leg - 1];
        var to = _legs[_leg];
        var dir = Vector2.Normalize(to - from);
        var rel = at - from;
        float along = Vector2.Dot(rel, dir), cross = dir.X * rel.Y - dir.Y * rel.X; // left of the line positive
        float legLength = Vector2.Distance(from, to);
        // Turn a little early, as a pilot leads a turn.
        if (_leg < _legs.Length - 1 && along > legLength - 350f) _leg++;
        float legHeading = Heading(World(dir));
        float correction = Math.Clamp(0.06f * cross, -30f, 30f); // left of the line: turn right
        float heading = legHeading + correction;
        float bank = Math.Clamp(1.2f * AngleDiff(heading, r.Heading), -MaxBank, MaxBank);
        _hands.Roll = Wings(r, bank);
        _hands.Yaw = Math.Clamp(0.08f * r.Sideslip, -1f, 1f);
    }

    private void SteerOnGround(FlightReadings r, Vector2 at)
    {
        float heading = _rollHeading + Math.Clamp(0.8f * at.Y, -10f, 10f); // left of the centre line: steer right
        _hands.Yaw = Math.Clamp(0.15f * AngleDiff(heading, r.Heading) - 0.05f * r.YawRate, -1f, 1f);
    }

    private Vector3 World(Vector2 local) => _along * local.X + _side * local.Y;

    private static float Heading(Vector3 d)
    {
        float h = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        return h < 0f ? h + 360f : h;
    }

    /// <summary>From <paramref name="current"/> round to <paramref name="target"/>, −180 … 180 (right positive).</summary>
    private static float AngleDiff(float target, float current)
    {
        float d = (target - current) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
