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

    /// <summary>
    /// Holds level flight at <paramref name="speed"/> by moving the elevator trim and the throttle: each second the
    /// wings are held level by the lab, the climb rate trimmed out with the elevator and the speed with the
    /// throttle, until both settle. Returns the settled state.
    /// </summary>
    public (float Alpha, float Elevator, float Throttle, float Thrust, float Drag, float LiftOverWeight) TrimLevel(float speed, float seconds = 60f)
    {
        float throttle = 0.5f, trim = 0f;
        int steps = (int)(seconds / Dt);
        float iSpeed = 0f;
        for (int i = 0; i < steps; i++)
        {
            float climb = ClimbRate, err = speed - Airspeed;
            float pitchRate = Vector3.Dot(Body.AngularVelocity, Plane.Root.Transform.Right);
            // A patient autopilot on the trim wheel and the throttle, wings held level by the ailerons.
            trim = Math.Clamp(trim + (-0.02f * climb + 0.4f * pitchRate) * Dt * 4f, -1f, 1f);
            iSpeed += err * Dt;
            throttle = Math.Clamp(0.5f + 0.06f * err + 0.01f * iSpeed, 0f, 1f);
            Controls.Trim = trim;
            Controls.Roll = Math.Clamp(-RollDegrees / 10f, -1f, 1f);
            Throttle(throttle);
            Step();
        }
        float weight = Aircraft.Mass * Aircraft.Gravity;
        float lift = Plane.Wing.Concat(Plane.Tail).Sum(s => s.Lift);
        float drag = Plane.Wing.Concat(Plane.Tail).Sum(s => s.Drag) + Plane.Fin.Drag + Plane.Fuselage.LastDrag.Length();
        return (Plane.Wing.Average(s => s.Alpha), Controls.ElevatorAngle, throttle, Plane.Engines.Sum(e => e.Thrust), drag, lift / weight);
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
