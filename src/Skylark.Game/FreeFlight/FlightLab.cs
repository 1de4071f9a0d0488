using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Game.Shell;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// Puts the free-flight aircraft in a plain world (flat ground at height 0) and holds it in chosen states, for
/// measuring what the model does: trimmed level flight, stalls, glides, turns, take-off and landing runs. Every
/// figure is the model's own: the lab only moves the controls and reads the result.
/// </summary>
public sealed class FlightLab
{
    public FreeFlightPlane.Parts Plane { get; }
    public Aircraft Aircraft => Plane.Aircraft;
    public Rigidbody Body => Plane.Aircraft.Body;
    public ControlSurfaces Controls => Plane.Controls;
    private readonly Action _step;
    public float Dt => Time.FixedDeltaTime;

    /// <summary>A runway-like slab of ground round the origin and the plane on it (or, with <paramref name="airborne"/>, that high at that speed).</summary>
    public FlightLab(Action stepOneFixed, float airborne = 0f, float speed = 0f, float heading = 0f)
    {
        _step = stepOneFixed;
        var ground = new GameObject("Lab Ground") { Layer = GameLayers.Terrain };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(4000f, 2f, 40000f);
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        float standing = FreeFlightPlane.StandingHeight - 0.02f;
        Plane = FreeFlightPlane.Build(new Vector3(0f, airborne > 0f ? airborne : standing, 0f), heading);
        if (speed > 0f) Body.Velocity = Plane.Root.Transform.Forward * speed;
    }

    public void Step(int steps = 1) { for (int i = 0; i < steps; i++) _step(); }
    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Dt));

    public float Airspeed => Body.Velocity.Length();
    public float ClimbRate => Body.Velocity.Y;
    public float Height => Plane.Root.Transform.Position.Y;
    public float PitchDegrees => MathF.Asin(Math.Clamp(Plane.Root.Transform.Forward.Y, -1f, 1f)) * (180f / MathF.PI);

    public void Throttle(float t) { foreach (var e in Plane.Engines) e.Throttle = t; }

    /// <summary>A steady, wings-level state the model balances in.</summary>
    public readonly record struct Trim(float Speed, float Pitch, float Alpha, float Elevator, float Throttle, float Thrust, float Drag,
        float LiftOverWeight, bool Reachable, float ClimbRate)
    {
        /// <summary>Power the airframe asks for at this speed: drag × speed (W).</summary>
        public float PowerRequired => Drag * Speed;
    }

    /// <summary>
    /// Works out the steady flight at <paramref name="speed"/> along a path <paramref name="pathDegrees"/> above the
    /// horizon (0 level): the pitch, elevator and throttle at which the model's forces along and across the path
    /// and its pitching moment all vanish, by Newton's method on the model itself. With
    /// <paramref name="throttle"/> given, the path angle is found instead of the throttle (a glide: 0).
    /// </summary>
    public Trim SolveSteady(float speed, float pathDegrees = 0f, int flaps = 0, float? throttle = null, float height = 600f)
    {
        // Start from the last answer when it was for the same kind of state (a sweep over speed walks along one branch).
        var key = (pathDegrees, flaps, throttle, height);
        var start = _last is { } l && l.Key.Equals(key) ? l.X : null;
        var (trim, x) = Solve(speed, pathDegrees, flaps, throttle, height, start);
        _last = trim.Reachable ? (key, x) : _last is { } keep && keep.Key.Equals(key) ? keep : null;
        return trim;
    }

    private ((float, int, float?, float) Key, float[] X)? _last;

    private (Trim, float[]) Solve(float speed, float pathDegrees, int flaps, float? throttle, float height, float[]? start)
    {
        Aircraft.BurnsFuel = false;
        Controls.FlapSetting = flaps;
        Controls.Pitch = Controls.Roll = Controls.Yaw = Controls.Trim = 0f;
        Controls.Snap();
        // Unknowns: pitch, elevator, and the throttle (or the path angle when the throttle is set).
        var x = start != null ? (float[])start.Clone() : new[] { 4f, 0f, throttle.HasValue ? pathDegrees : 0.5f };
        bool freePath = throttle.HasValue;
        float[] Residual(float[] v)
        {
            float path = freePath ? v[2] : pathDegrees;
            Pose(speed, v[0], path, height);
            foreach (var s in Controls.Elevator) s.Deflection = v[1];
            Throttle(freePath ? throttle!.Value : v[2]);
            Aircraft.ComputeForces();
            var f = Aircraft.ComputeForces();
            var along = Body.Velocity / MathF.Max(speed, 1e-3f);
            var across = Vector3.Normalize(Vector3.Cross(along, Plane.Root.Transform.Right));
            float weight = Aircraft.Mass * Aircraft.Gravity;
            return [Vector3.Dot(f.Force, along) / weight, Vector3.Dot(f.Force, across) / weight,
                Vector3.Dot(f.Moment, Plane.Root.Transform.Right) / (weight * Aircraft.MeanChord)];
        }
        float[] r = Residual(x);
        for (int iteration = 0; iteration < 40 && r.Max(MathF.Abs) > 1e-5f; iteration++)
        {
            var j = new float[3, 3];
            float[] steps = [0.05f, 0.05f, freePath ? 0.05f : 0.005f];
            for (int c = 0; c < 3; c++)
            {
                var xp = (float[])x.Clone();
                xp[c] += steps[c];
                var rp = Residual(xp);
                for (int row = 0; row < 3; row++) j[row, c] = (rp[row] - r[row]) / steps[c];
            }
            var dx = Solve3(j, [-r[0], -r[1], -r[2]]);
            if (dx == null) break;
            // Small, checked steps keep the search on the flying branch: a step that does not bring the
            // imbalance down is halved, so it never jumps over the stall to the balance beyond it.
            float scale = MathF.Min(1f, 2f / MathF.Max(MathF.Abs(dx[0]), MathF.Max(MathF.Abs(dx[1]) * 0.5f, 1e-6f)));
            float norm = Norm(r);
            bool moved = false;
            for (int half = 0; half < 8 && !moved; half++, scale *= 0.5f)
            {
                var xn = (float[])x.Clone();
                for (int c = 0; c < 3; c++) xn[c] += dx[c] * scale;
                xn[1] = Math.Clamp(xn[1], -40f, 40f);
                var rn = Residual(xn);
                if (Norm(rn) < norm && !Plane.Wing.Any(w => w.Stalled)) { x = xn; r = rn; moved = true; }
            }
            if (!moved) break;
        }
        Residual(x);
        float thr = freePath ? throttle!.Value : x[2];
        float lift = Plane.Wing.Concat(Plane.Tail).Sum(s => s.Lift);
        float drag = Plane.Wing.Concat(Plane.Tail).Sum(s => s.Drag) + Plane.Fin.Drag + Plane.Fuselage.LastDrag.Length();
        float weightNow = Aircraft.Mass * Aircraft.Gravity;
        bool balanced = r.Max(MathF.Abs) < 1e-3f;
        float pathNow = freePath ? x[2] : pathDegrees;
        Aircraft.BurnsFuel = true;
        return (new Trim(speed, x[0], Plane.Wing.Average(s => s.Alpha), x[1], thr, Plane.Engines.Sum(e => e.Thrust), drag,
            lift / weightNow, balanced && thr is >= 0f and <= 1f && !Plane.Wing.Any(s => s.Stalled), speed * MathF.Sin(pathNow * MathF.PI / 180f)), x);
    }

    private static float Norm(float[] r) => r[0] * r[0] + r[1] * r[1] + r[2] * r[2];

    /// <summary>Places the aircraft flying at <paramref name="speed"/>, nose <paramref name="pitch"/> degrees up, along a path <paramref name="path"/> degrees up.</summary>
    public void Pose(float speed, float pitch, float path, float height)
    {
        var t = Plane.Root.Transform;
        t.Position = new Vector3(0f, height, 0f);
        t.Rotation = Frame.Euler(-pitch, 0f, 0f);
        float p = path * MathF.PI / 180f;
        Body.Velocity = new Vector3(0f, MathF.Sin(p), MathF.Cos(p)) * speed;
        Body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Sets the yoke and trim wheel so the elevator stands at <paramref name="elevator"/> degrees (trim first).</summary>
    public void HoldElevator(float elevator)
    {
        float wanted = -elevator;
        Controls.Trim = Math.Clamp(wanted / Controls.TrimTravel, -1f, 1f);
        Controls.Pitch = Math.Clamp((wanted - Controls.Trim * Controls.TrimTravel) / Controls.ElevatorTravel, -1f, 1f);
        Controls.Snap();
    }

    private static float[]? Solve3(float[,] a, float[] b)
    {
        float Det(float[,] m) => m[0, 0] * (m[1, 1] * m[2, 2] - m[1, 2] * m[2, 1]) - m[0, 1] * (m[1, 0] * m[2, 2] - m[1, 2] * m[2, 0]) + m[0, 2] * (m[1, 0] * m[2, 1] - m[1, 1] * m[2, 0]);
        float d = Det(a);
        if (MathF.Abs(d) < 1e-12f) return null;
        var x = new float[3];
        for (int c = 0; c < 3; c++)
        {
            var m = (float[,])a.Clone();
            for (int row = 0; row < 3; row++) m[row, c] = b[row];
            x[c] = Det(m) / d;
        }
        return x;
    }

    public Vector3 Position => Plane.Root.Transform.Position;
    public float StandingHeight => FreeFlightPlane.StandingHeight;
    private float _time;

    /// <summary>Lets the aircraft settle on its wheels (engines idle, brakes on) before a ground run.</summary>
    public void Settle(float seconds = 3f)
    {
        Plane.Gear.LeftBrake = Plane.Gear.RightBrake = 1f;
        Throttle(0f);
        Seconds(seconds);
        Plane.Gear.LeftBrake = Plane.Gear.RightBrake = 0f;
    }

    /// <summary>Body rates (deg/s): roll right, pitch up and yaw right positive.</summary>
    public (float Roll, float Pitch, float Yaw) BodyRates
    {
        get
        {
            var t = Plane.Root.Transform;
            var w = Body.AngularVelocity * (180f / MathF.PI);
            // +z turns the left wing down (a right roll is −z), +x lowers the nose, +y turns it right.
            return (-Vector3.Dot(w, t.Forward), -Vector3.Dot(w, t.Right), Vector3.Dot(w, t.Up));
        }
    }

    /// <summary>The body's angle of attack (degrees) from its velocity.</summary>
    public float AngleOfAttack
    {
        get
        {
            var t = Plane.Root.Transform;
            var v = Body.Velocity;
            return MathF.Atan2(-Vector3.Dot(v, t.Up), Vector3.Dot(v, t.Forward)) * (180f / MathF.PI);
        }
    }

    /// <summary>Sideways speed in the body's axes (m/s, air from the right positive).</summary>
    public float Sideslip => Vector3.Dot(Body.Velocity, Plane.Root.Transform.Right);

    public FlightMeasurements.Sample Sample()
    {
        _time += Dt;
        var p = Position;
        var wing = Plane.Wing;
        return new(_time, p.X, p.Y, p.Z, Airspeed, ClimbRate, PitchDegrees, RollDegrees, wing[0].Alpha, Aircraft.LoadFactor,
            Controls.ElevatorAngle, Controls.Aileron, Plane.Engines[0].Throttle, Plane.Stall.Warning);
    }

    /// <summary>dCm/dα (per radian) about a trimmed state: the pitching moment's change for ±0.5° of pitch at the same velocity.</summary>
    public float MomentSlope(float speed, Trim trim)
    {
        float Moment(float pitch)
        {
            Pose(speed, pitch, 0f, Height);
            foreach (var s in Controls.Elevator) s.Deflection = trim.Elevator;
            Throttle(Math.Clamp(trim.Throttle, 0f, 1f));
            Aircraft.BurnsFuel = false;
            Aircraft.ComputeForces();
            var f = Aircraft.ComputeForces();
            Aircraft.BurnsFuel = true;
            // Nose-up moments are about the body's −x axis.
            return -Vector3.Dot(f.Moment, Plane.Root.Transform.Right);
        }
        float up = Moment(trim.Pitch + 0.5f), down = Moment(trim.Pitch - 0.5f);
        float q = 0.5f * Aircraft.AirDensity * speed * speed;
        float wingArea = Plane.Wing.Sum(s => s.Area);
        return (up - down) / (1f * MathF.PI / 180f) / (q * wingArea * Aircraft.MeanChord);
    }

    public float RollDegrees
    {
        get
        {
            var right = Plane.Root.Transform.Right;
            return MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * (180f / MathF.PI) * -1f;
        }
    }
}
