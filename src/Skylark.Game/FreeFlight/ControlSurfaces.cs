using Skylark.Engine.Core;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The yoke, the pedals, the trim wheel and the flap lever moving the surfaces: ailerons on the outer wing
/// sections (opposite ways), the elevator on the horizontal tail (plus its trim), the rudder on the fin and the
/// flaps on the inner wing sections, each at a limited rate.
/// </summary>
public class ControlSurfaces : Behaviour
{
    public List<AeroSurface> LeftAilerons = [], RightAilerons = [], Elevator = [], Rudder = [], Flaps = [];

    /// <summary>Full travel, degrees, and how fast the surfaces move, degrees per second.</summary>
    public float AileronTravel = 18f, ElevatorTravel = 24f, RudderTravel = 25f, TrimTravel = 8f;
    public float ControlRate = 80f, FlapRate = 6f;
    /// <summary>Flap lever positions, degrees.</summary>
    public float[] FlapPositions = [0f, 15f, 35f];

    // ---------- what the pilot sets (−1 … 1) ----------

    /// <summary>Back on the yoke (nose up) positive, right roll positive, right pedal positive, nose-up trim positive.</summary>
    public float Pitch, Roll, Yaw, Trim;
    public int FlapSetting;

    // ---------- where the surfaces are (degrees) ----------

    public float Aileron { get; private set; }
    public float ElevatorAngle { get; private set; }
    public float RudderAngle { get; private set; }
    public float FlapAngle { get; private set; }

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    /// <summary>Moves every surface to where the controls ask at once (a flight that starts already trimmed).</summary>
    public void Snap() => Step(1000f);

    public void Step(float dt)
    {
        float step = ControlRate * dt;
        Aileron = Toward(Aileron, Math.Clamp(Roll, -1f, 1f) * AileronTravel, step);
        // Back on the yoke lifts the elevator's trailing edge: less lift at the tail, nose up.
        float elevatorTarget = -(Math.Clamp(Pitch, -1f, 1f) * ElevatorTravel + Math.Clamp(Trim, -1f, 1f) * TrimTravel);
        ElevatorAngle = Toward(ElevatorAngle, elevatorTarget, step);
        // The right pedal swings the rudder's trailing edge right: the fin's lift pushes the tail left, the nose right.
        RudderAngle = Toward(RudderAngle, -Math.Clamp(Yaw, -1f, 1f) * RudderTravel, step);
        FlapSetting = Math.Clamp(FlapSetting, 0, FlapPositions.Length - 1);
        FlapAngle = Toward(FlapAngle, FlapPositions[FlapSetting], dt >= 1000f ? float.MaxValue : FlapRate * dt);

        // A right roll: the right aileron goes up (less lift), the left one down.
        foreach (var s in LeftAilerons) s.Deflection = Aileron;
        foreach (var s in RightAilerons) s.Deflection = -Aileron;
        foreach (var s in Elevator) s.Deflection = ElevatorAngle;
        foreach (var s in Rudder) s.Deflection = RudderAngle;
        foreach (var s in Flaps) s.FlapDeflection = FlapAngle;
    }

    private static float Toward(float current, float target, float maxStep) =>
        current < target ? MathF.Min(current + maxStep, target) : MathF.Max(current - maxStep, target);
}
