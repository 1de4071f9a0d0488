using System.Globalization;
using System.Numerics;
using System.Text;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The free-flight aircraft's figures, each measured on the model through <see cref="FlightLab"/>: stall speeds
/// and the stall warning, the power-required curve, the glide, take-off and landing distances, climb, turns,
/// control responses and pitch stability against the centre of gravity. Each measurement makes its own lab
/// (a fresh world) through <see cref="NewLab"/>.
/// </summary>
public sealed class FlightMeasurements(Func<float, float, FlightLab> newLab)
{
    /// <summary>A lab with the aircraft airborne at that height and speed (0, 0: standing on the ground).</summary>
    public FlightLab NewLab(float height = 600f, float speed = 0f) => newLab(height, speed);

    public const float Knots = 1.943844f;

    // ---------- steady states ----------

    /// <summary>
    /// The stall from the wing's own sections: the body is turned up a tenth of a degree at a time (idle, wings
    /// level, at a steady speed) and the wing's lift coefficient read over its sections, up to the angle at which
    /// the first one stalls; the speed at which that greatest lift carries the weight is the one-g stall speed.
    /// The warning's speed comes the same way from the angle at which it first sounds. (The tail's small trim
    /// load is left out.)
    /// </summary>
    public (float Stall, float WarningFrom, float MaxLiftCoefficient, float StallAngle) StallFromSections(int flaps)
    {
        var lab = NewLab(1500f, 50f);
        lab.Aircraft.BurnsFuel = false;
        lab.Controls.FlapSetting = flaps;
        lab.Controls.Pitch = lab.Controls.Roll = lab.Controls.Yaw = lab.Controls.Trim = 0f;
        lab.Controls.Snap();
        lab.Throttle(0f);
        float area = lab.Plane.Wing.Sum(w => w.Area);
        float best = 0f, bestAlpha = float.NaN, warnCl = float.NaN;
        for (float pitch = -2f; pitch <= 30f; pitch += 0.1f)
        {
            lab.Pose(50f, pitch, 0f, 1500f);
            for (int i = 0; i < 3; i++) lab.Aircraft.ComputeForces();
            if (lab.Plane.Wing.Any(w => w.Stalled)) break;
            float cl = lab.Plane.Wing.Sum(w => w.LiftCoefficient * w.Area) / area;
            lab.Plane.Stall.Check();
            if (lab.Plane.Stall.Warning && float.IsNaN(warnCl)) warnCl = cl;
            if (cl > best) { best = cl; bestAlpha = lab.Plane.Wing.Max(w => w.Alpha); }
        }
        float weight = lab.Aircraft.Mass * Aircraft.Gravity, rho = lab.Aircraft.AirDensity;
        float Speed(float cl) => MathF.Sqrt(2f * weight / (rho * area * cl));
        return (Speed(best), float.IsNaN(warnCl) ? float.NaN : Speed(warnCl), best, bestAlpha);
    }

    public List<FlightLab.Trim> LevelFlight(int flaps, float from, float to, float step)
    {
        var lab = NewLab(600f, 50f);
        var list = new List<FlightLab.Trim>();
        for (float v = to; v >= from - 1e-3f; v -= step) list.Add(lab.SolveSteady(v, 0f, flaps));
        list.Reverse();
        return list;
    }

    /// <summary>Engine off: the best glide ratio over speed, and the model's own lift / drag in that glide.</summary>
    public (float Speed, float Ratio, float LiftOverDrag) BestGlide()
    {
        var lab = NewLab(600f, 50f);
        (float, float, float) best = (0f, 0f, 0f);
        for (float v = 80f; v >= 36f; v -= 0.5f)
        {
            var t = lab.SolveSteady(v, -5f, 0, throttle: 0f);
            if (!t.Reachable) continue;
            float sinPath = t.ClimbRate / v;
            float ratio = MathF.Sqrt(1f - sinPath * sinPath) / -sinPath;
            if (ratio > best.Item2)
            {
                float lift = lab.Plane.Wing.Concat(lab.Plane.Tail).Sum(s => s.Lift);
                best = (v, ratio, lift / t.Drag);
            }
        }
        return best;
    }

    /// <summary>Full power: the best steady climb rate (m/s) and the speed it comes at.</summary>
    public (float Speed, float Rate) BestClimb(int flaps = 0)
    {
        var lab = NewLab(300f, 50f);
        (float, float) best = (0f, float.MinValue);
        for (float v = 80f; v >= 36f; v -= 1f)
        {
            var t = lab.SolveSteady(v, 5f, flaps, throttle: 1f);
            if (t.Reachable && t.ClimbRate > best.Item2) best = (v, t.ClimbRate);
        }
        return best;
    }

    // ---------- on the ground ----------

    /// <summary>
    /// Take-off at full power with the first flap: the roll until the nose is raised at <paramref name="rotate"/> m/s,
    /// then held 8° up; the distance (m) to lift off and to clear 15 m (50 ft), with the run's telemetry.
    /// </summary>
    public (float LiftOff, float Clear15m, float LiftOffSpeed, List<Sample> Run) TakeOff(float rotate)
    {
        var lab = NewLab(0f, 0f);
        lab.Controls.FlapSetting = 1;
        lab.Controls.Snap();
        lab.Settle();
        var start = lab.Position;
        float liftOff = float.NaN, liftOffSpeed = 0f, clear = float.NaN;
        var run = new List<Sample>();
        var hold = new AttitudeHold(lab);
        for (int i = 0; i < (int)(90f / lab.Dt) && float.IsNaN(clear); i++)
        {
            lab.Throttle(1f);
            if (lab.Airspeed >= rotate) hold.Pitch(8f);
            else lab.Controls.Pitch = 0f;
            hold.WingsLevel();
            lab.Step();
            run.Add(lab.Sample());
            float distance = Horizontal(lab.Position - start);
            if (float.IsNaN(liftOff) && !lab.Plane.Gear.OnGround) { liftOff = distance; liftOffSpeed = lab.Airspeed; }
            if (lab.Height - lab.StandingHeight >= 15f) clear = distance;
        }
        return (liftOff, clear, liftOffSpeed, run);
    }

    /// <summary>The roll from touching down at <paramref name="speed"/> m/s (full flap, idle) to a stop, with the toe brakes or without.</summary>
    public (float Distance, float Seconds) LandingRoll(float speed, bool brakes)
    {
        var lab = NewLab(0f, 0f);
        lab.Controls.FlapSetting = 2;
        lab.Controls.Snap();
        lab.Settle();
        lab.Body.Velocity = lab.Plane.Root.Transform.Forward * speed;
        var start = lab.Position;
        float time = 0f;
        while (lab.Airspeed > 0.3f && time < 240f)
        {
            lab.Throttle(0f);
            lab.Plane.Gear.LeftBrake = lab.Plane.Gear.RightBrake = brakes ? 1f : 0f;
            lab.Controls.Pitch = 0f;
            lab.Step();
            time += lab.Dt;
        }
        return (Horizontal(lab.Position - start), time);
    }

    // ---------- manoeuvres ----------

    /// <summary>A level turn at <paramref name="bank"/> degrees from <paramref name="speed"/> m/s, flown by holding bank, height and no slip: the mean load factor over its last seconds.</summary>
    public (float LoadFactor, float Expected, float SpeedAtEnd, float HeightChange, List<Sample> Run) LevelTurn(float bank, float speed)
    {
        var lab = NewLab(800f, speed);
        var trim = lab.SolveSteady(speed, 0f, 0);
        lab.Pose(speed, trim.Pitch, 0f, 800f);
        lab.HoldElevator(trim.Elevator);
        lab.Throttle(trim.Throttle);
        var hold = new AttitudeHold(lab) { Trim = trim };
        float h0 = lab.Height, sum = 0f;
        int n = 0;
        var run = new List<Sample>();
        float seconds = 40f;
        int steps = (int)(seconds / lab.Dt);
        for (int i = 0; i < steps; i++)
        {
            hold.Bank(bank * Math.Clamp(i * lab.Dt / 4f, 0f, 1f));
            hold.Level();
            hold.Coordinate();
            hold.Speed(speed);
            lab.Step();
            run.Add(lab.Sample());
            if (i > steps * 3 / 4) { sum += lab.Aircraft.LoadFactor; n++; }
        }
        return (sum / n, 1f / MathF.Cos(bank * MathF.PI / 180f), lab.Airspeed, lab.Height - h0, run);
    }

    /// <summary>
    /// From trimmed level flight at <paramref name="speed"/>, one control is stepped by <paramref name="degrees"/> and held:
    /// the body rate about that control's axis (deg/s) over the next <paramref name="seconds"/>.
    /// </summary>
    public List<(float Time, float Rate)> StepResponse(string control, float degrees, float speed, float seconds = 12f)
    {
        var lab = NewLab(1500f, speed);
        var trim = lab.SolveSteady(speed, 0f, 0);
        lab.Pose(speed, trim.Pitch, 0f, 1500f);
        lab.HoldElevator(trim.Elevator);
        lab.Throttle(trim.Throttle);
        lab.Controls.Snap();
        var result = new List<(float, float)>();
        for (int i = 0; i < (int)(seconds / lab.Dt); i++)
        {
            // The step: the surface is held off its trimmed place by the given angle from the first second on.
            if (i == (int)(1f / lab.Dt))
            {
                switch (control)
                {
                    case "elevator": lab.HoldElevator(trim.Elevator + degrees); break;
                    case "aileron": lab.Controls.Roll = degrees / lab.Controls.AileronTravel; break;
                    case "rudder": lab.Controls.Yaw = degrees / lab.Controls.RudderTravel; break;
                }
            }
            lab.Step();
            var rates = lab.BodyRates;
            result.Add((i * lab.Dt, control switch { "elevator" => rates.Pitch, "aileron" => rates.Roll, _ => rates.Yaw }));
        }
        return result;
    }

    /// <summary>
    /// Pitch stability with the centre of gravity at <paramref name="cgZ"/> (metres ahead of the datum): how the pitching
    /// moment changes with the angle of attack at steady speed (per radian, over weight × chord; negative is stable),
    /// and whether a 1° nudge from trim dies away or grows over 20 s of flight.
    /// </summary>
    public (float MomentSlope, bool Trimmed, float PitchAfterNudge) PitchStability(float cgZ, float speed = 60f)
    {
        var lab = NewLab(1500f, speed);
        lab.Aircraft.EmptyCentreOfGravity = new Vector3(0f, 0f, cgZ);
        lab.Aircraft.ApplyMass();
        var trim = lab.SolveSteady(speed, 0f, 0);
        float slope = lab.MomentSlope(speed, trim);
        lab.Pose(speed, trim.Pitch + 1f, 0f, 1500f);
        lab.HoldElevator(trim.Elevator);
        lab.Throttle(Math.Clamp(trim.Throttle, 0f, 1f));
        float worst = 0f;
        for (int i = 0; i < (int)(20f / lab.Dt); i++)
        {
            lab.Step();
            worst = MathF.Max(worst, MathF.Abs(lab.AngleOfAttack - trim.Alpha));
        }
        return (slope, trim.Reachable, worst);
    }

    /// <summary>The centre of gravity (z) at which the pitching moment stops changing with the angle of attack: the neutral point.</summary>
    public float NeutralPoint()
    {
        float fwd = 0.6f, aft = -2f;
        for (int i = 0; i < 20; i++)
        {
            float mid = (fwd + aft) * 0.5f;
            var lab = NewLab(1500f, 60f);
            lab.Aircraft.EmptyCentreOfGravity = new Vector3(0f, 0f, mid);
            lab.Aircraft.ApplyMass();
            var trim = lab.SolveSteady(60f, 0f, 0);
            if (lab.MomentSlope(60f, trim) < 0f) fwd = mid; else aft = mid;
        }
        // The empty airframe's datum; the fuel shifts the whole aircraft's centre of gravity by the same amount at every datum.
        return (fwd + aft) * 0.5f;
    }

    private static float Horizontal(Vector3 d) => new Vector2(d.X, d.Z).Length();

    // ---------- telemetry of a run ----------

    public readonly record struct Sample(float Time, float X, float Height, float Z, float Airspeed, float Climb, float Pitch, float Roll, float Alpha, float LoadFactor, float Elevator, float Aileron, float Throttle, bool Warning);

    public static string Csv(IEnumerable<Sample> run)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder("time_s,height_m,airspeed_kt,climb_mps,pitch_deg,roll_deg,alpha_deg,load_factor,elevator_deg,aileron_deg,throttle,stall_warning\n");
        foreach (var s in run)
            sb.Append(inv, $"{s.Time:0.000},{s.Height:0.00},{s.Airspeed * Knots:0.00},{s.Climb:0.00},{s.Pitch:0.00},{s.Roll:0.00},{s.Alpha:0.00},{s.LoadFactor:0.000},{s.Elevator:0.00},{s.Aileron:0.00},{s.Throttle:0.00},{(s.Warning ? 1 : 0)}\n");
        return sb.ToString();
    }
}
