using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// A piston engine and its propeller. Power follows the throttle (and thins with the air); the propeller turns it
/// into thrust that falls as the airspeed rises, from its static thrust at rest towards efficiency × power / speed;
/// the engine's torque rolls the airframe the other way; and the air the disc throws back (its wash, from momentum
/// over the disc) flows over whatever lies behind it, so a surface there works even standing still.
/// </summary>
public class PistonEngine : Behaviour, IAirframePart
{
    /// <summary>The propeller's hub and the way it pulls, in the body's axes.</summary>
    public Vector3 Position, Axis = Vector3.UnitZ;
    /// <summary>Full power at sea level (W), the propeller's efficiency in flight and its thrust at rest (N).</summary>
    public float MaxPower = 134_000f, PropellerEfficiency = 0.8f, StaticThrust = 3200f;
    public float PropellerRadius = 0.95f;
    /// <summary>Revolutions per minute at idle and at full throttle.</summary>
    public float IdleRpm = 700f, MaxRpm = 2700f;
    /// <summary>+1 turns clockwise seen from behind (its torque rolls the airframe left), −1 the other way.</summary>
    public float Rotation = 1f;
    /// <summary>Kilograms of fuel an hour at full power.</summary>
    public float FuelFlowAtFullPower = 36f;
    /// <summary>How far behind the disc its wash still flows (m), and how much wider than the disc it spreads.</summary>
    public float WashLength = 9f, WashSpread = 1.15f;

    /// <summary>Set by the controls: 0 idle to 1 full.</summary>
    public float Throttle;
    public bool Running = true;

    public float Thrust { get; private set; }
    public float Power { get; private set; }
    public float Rpm { get; private set; }
    /// <summary>The wash's speed just behind the disc (m/s).</summary>
    public float WashSpeed { get; private set; }

    private Vector3 _worldHub, _worldAxis;

    public void Contribute(Aircraft aircraft, ref ForceSum sum)
    {
        var t = Transform;
        _worldHub = t.TransformPoint(Position);
        _worldAxis = Vector3.Normalize(t.TransformDirection(Axis));
        float throttle = Running ? Math.Clamp(Throttle, 0f, 1f) : 0f;
        float sigma = aircraft.AirDensity / Aircraft.SeaLevelDensity;
        // Gagg and Ferrar's rule for how a piston engine loses power in thinner air.
        Power = Running ? MaxPower * throttle * MathF.Max(0f, (sigma - 0.12f) / 0.88f) : 0f;
        Rpm = Running ? IdleRpm + (MaxRpm - IdleRpm) * throttle : 0f;
        float airspeed = MathF.Max(0f, Vector3.Dot(-aircraft.AirflowAt(_worldHub), _worldAxis));
        // From the static thrust at rest to efficiency × power / speed when fast: T = ηP / √(V² + V₀²).
        float v0 = StaticThrust > 0f ? PropellerEfficiency * MaxPower / StaticThrust : 1f;
        Thrust = Power > 0f ? PropellerEfficiency * Power / MathF.Sqrt(airspeed * airspeed + v0 * v0) : 0f;
        // Momentum over the disc: the air is sped up by w at the disc and 2w far behind it.
        float area = MathF.PI * PropellerRadius * PropellerRadius;
        float w = -airspeed * 0.5f + MathF.Sqrt(airspeed * airspeed * 0.25f + Thrust / (2f * aircraft.AirDensity * area));
        WashSpeed = 2f * w;

        sum.AddAt(_worldAxis * Thrust, _worldHub);
        float omega = MathF.Max(Rpm, 1f) * (2f * MathF.PI / 60f);
        sum.AddMoment(_worldAxis * (Rotation * Power / omega));
        aircraft.Burn(FuelFlowAtFullPower / 3600f * (Power / MaxPower) * Time.FixedDeltaTime);
    }

    /// <summary>The wash at a world point: backwards along the axis inside the disc's cylinder behind it, else nothing.</summary>
    public Vector3 WashAt(Vector3 worldPoint)
    {
        if (WashSpeed <= 0f) return Vector3.Zero;
        var d = worldPoint - _worldHub;
        float behind = -Vector3.Dot(d, _worldAxis);
        if (behind < 0f || behind > WashLength) return Vector3.Zero;
        var radial = d + _worldAxis * behind;
        if (radial.LengthSquared() > PropellerRadius * PropellerRadius * WashSpread * WashSpread) return Vector3.Zero;
        return -_worldAxis * WashSpeed;
    }
}
