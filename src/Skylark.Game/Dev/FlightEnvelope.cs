using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;

namespace Skylark.Game.Dev;

/// <summary>
/// The flight envelope, flown on the test airfield: from level cruise at <see cref="StartHeight"/> the throttle
/// goes to a setting and the plane is left alone until it settles; then the pilot holds the throttle key up to
/// full and pulls, and the recovery is timed. The rows make the table in docs/flight-envelope.md (the tool
/// tools/FlightEnvelope writes it) and the envelope tests hold every row to <see cref="RecoveryTimeLimit"/>
/// and <see cref="RecoveryHeightLimit"/>.
/// </summary>
public static class FlightEnvelope
{
    /// <summary>Height of the level cruise every row starts from, metres above the field.</summary>
    public const float StartHeight = 450f;
    /// <summary>Throttle and speed ratio of that cruise (the test pilot's cruise).</summary>
    public const float CruiseThrottle = 0.75f;
    /// <summary>Seconds hands off at the new setting before the state is read.</summary>
    public const float SettleTime = 60f;
    /// <summary>Seconds over which the settled sink rate and pitch are averaged, at the end of the settling.</summary>
    public const float AverageTime = 5f;
    /// <summary>A recovery counts once the plane has climbed at least this fast (m/s) over the last <see cref="ClimbWindow"/> seconds.</summary>
    public const float ClimbingRate = 0.5f, ClimbWindow = 0.5f;
    /// <summary>The most a recovery may take: seconds from the first touch of the keys to a climb, and height lost.</summary>
    public const float RecoveryTimeLimit = 10f, RecoveryHeightLimit = 100f;
    /// <summary>Seconds the recovery is given before it counts as failed.</summary>
    public const float RecoveryGiveUp = 40f;

    /// <summary>One row: the settled state at a throttle setting and the recovery from it.</summary>
    public sealed record Row(float Throttle, float EngineOutput, float SpeedRatio, float Pitch, float ClimbRate,
        float HeightLostSettling, float RecoveryTime, float RecoveryHeightLost, float LowestAltitude, bool Crashed)
    {
        public bool Recovered => !Crashed && RecoveryTime <= RecoveryTimeLimit && RecoveryHeightLost <= RecoveryHeightLimit;
    }

    /// <summary>
    /// Flies one row. The airfield scene must be loaded with its plane under control; <paramref name="step"/>
    /// advances the game by one frame of <paramref name="frame"/> seconds.
    /// </summary>
    /// <remarks>With <paramref name="flyOn"/> the pull goes on until that many seconds after the first touch, for a plot of the climb.</remarks>
    public static Row Fly(float throttle, Action step, float frame = 1f / 60f, float flyOn = 0f)
    {
        var p = PlaneController.Instance ?? throw new InvalidOperationException("no plane to fly");
        var lever = ThrottleLever.Instance ?? throw new InvalidOperationException("no throttle lever");
        if (Shell.GameState.Instance is { EngineStarted: false }) p.ToggleEngine();
        p.SetDoorLocked(true, false);
        if (p.IsLandingGearDown) p.SetLandingGear(false);
        SetLever(lever, CruiseThrottle);
        Release();
        // Level cruise east of the field, clear of the hill to its north-west.
        var body = p.Body!;
        p.Transform.Position = new Vector3(600f, StartHeight, -500f);
        p.Transform.Rotation = Frame.Euler(0f, 90f, 0f);
        p.EngineOutput = CruiseThrottle;
        float cruiseRatio = 0.694f * CruiseThrottle;
        body.Velocity = p.Transform.Forward * (cruiseRatio * p.MaxSpeed / (body.Mass * 40f));
        body.AngularVelocity = Vector3.Zero;
        p.OnGround = false;
        // A few seconds of the cruise itself, so the row starts from a flying plane.
        Run(3f, step, frame, p);

        SetLever(lever, throttle);
        float start = p.Transform.Position.Y;
        float pitchSum = 0f, climbSum = 0f;
        int samples = 0;
        int settleFrames = (int)MathF.Round(SettleTime / frame), averageFrames = (int)MathF.Round(AverageTime / frame);
        float lowest = float.MaxValue;
        for (int i = 0; i < settleFrames; i++)
        {
            float y = p.Transform.Position.Y;
            if (!Tick(step, p)) break;
            lowest = MathF.Min(lowest, p.Altitude);
            if (i >= settleFrames - averageFrames)
            {
                pitchSum += p.GetPitchDegrees();
                climbSum += (p.Transform.Position.Y - y) / frame;
                samples++;
            }
        }
        float e = p.EngineOutput, s = p.ForwardSpeed / p.MaxSpeed;
        float settledY = p.Transform.Position.Y;

        // Recovery: the throttle key held up to full and the stick pulled, until the plane climbs.
        float t = 0f, lowestY = settledY, recovered = float.PositiveInfinity;
        int window = (int)MathF.Round(ClimbWindow / frame);
        var heights = new Queue<float>();
        heights.Enqueue(settledY);
        while (t < RecoveryGiveUp)
        {
            lever.MoveBy(CockpitKeys.ThrottleRate * frame);
            Stick(pull: true);
            if (!Tick(step, p)) break;
            t += frame;
            float y = p.Transform.Position.Y;
            if (float.IsPositiveInfinity(recovered))
            {
                lowestY = MathF.Min(lowestY, y);
                lowest = MathF.Min(lowest, p.Altitude);
            }
            heights.Enqueue(y);
            if (heights.Count > window + 1) heights.Dequeue();
            // Climbing: the height gained over the last moment, at the climb rate or better.
            if (float.IsPositiveInfinity(recovered) && heights.Count == window + 1 && (y - heights.Peek()) / (window * frame) >= ClimbingRate)
                recovered = t;
            if (float.IsFinite(recovered) && t >= flyOn) break;
        }
        Release();
        return new Row(throttle, e, s, pitchSum / MathF.Max(samples, 1), climbSum / MathF.Max(samples, 1), start - settledY, recovered, settledY - lowestY, lowest, p.Crashed);
    }

    private static void Run(float seconds, Action step, float frame, PlaneController p)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / frame); i < n; i++) Tick(step, p);
    }

    private static bool Tick(Action step, PlaneController p)
    {
        // The envelope is about the airframe, not the fuel: the tank stays full.
        if (CockpitManager.Instance is { } cockpit) cockpit.FuelLevel = 1f;
        if (p.Crashed) return false;
        step();
        return !p.Crashed;
    }

    /// <summary>Puts the lever at a setting, as a held key leaves it.</summary>
    private static void SetLever(ThrottleLever lever, float position)
    {
        lever.CurPos = new Vector2(0f, position * lever.MoveDistance);
        lever.SetPosition(lever.CurPos, false);
    }

    private static void Stick(bool pull)
    {
        ControlInput.DownPressed = pull;
        ControlInput.UpPressed = false;
        ControlInput.VerticalAmount = pull ? 1f : 0f;
    }

    private static void Release()
    {
        ControlInput.UpPressed = ControlInput.DownPressed = ControlInput.LeftPressed = ControlInput.RightPressed = false;
        ControlInput.VerticalAmount = ControlInput.HorizontalAmount = 0f;
    }

    /// <summary>The table's header and one line per row, as markdown.</summary>
    public static IEnumerable<string> Table(IEnumerable<Row> rows)
    {
        var inv = CultureInfo.InvariantCulture;
        yield return "| throttle | engine | speed ratio | settled pitch | sink (-) / climb (+) | height lost in 60 s | recovery: time to climb | recovery: height lost |";
        yield return "|---:|---:|---:|---:|---:|---:|---:|---:|";
        foreach (var r in rows)
            yield return string.Create(inv,
                $"| {r.Throttle * 100f:0} % | {r.EngineOutput:0.00} | {r.SpeedRatio:0.00} | {Pitch(r.Pitch)} | {r.ClimbRate:+0.0;-0.0;0.0} m/s | {r.HeightLostSettling:0} m | {(r.Crashed ? "crashed" : float.IsFinite(r.RecoveryTime) ? r.RecoveryTime.ToString("0.0", inv) + " s" : "none")} | {r.RecoveryHeightLost:0} m |");
    }

    private static string Pitch(float degrees) => string.Create(CultureInfo.InvariantCulture,
        $"{MathF.Abs(degrees):0.0}° {(degrees > 0.05f ? "nose down" : degrees < -0.05f ? "nose up" : "level")}");
}
