using System.Numerics;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// What the instruments, the telemetry and the circuit pilot read off the free-flight aircraft at one moment:
/// attitude, heading, speeds and rates, in the units a pilot uses them in (degrees, metres, m/s).
/// </summary>
public readonly record struct FlightReadings
{
    public const float Knots = 1.943844f;

    /// <summary>Nose above the horizon (degrees), right wing down (degrees), heading 0 … 360 (0 north, 90 east).</summary>
    public float Pitch { get; init; }
    public float Bank { get; init; }
    public float Heading { get; init; }
    /// <summary>Speed through the air (m/s), vertical speed (m/s, up positive), height above the sea (m).</summary>
    public float Airspeed { get; init; }
    public float VerticalSpeed { get; init; }
    public float Altitude { get; init; }
    /// <summary>Nose-up pitch rate, right-roll rate, nose-right yaw rate (degrees per second).</summary>
    public float PitchRate { get; init; }
    public float RollRate { get; init; }
    public float YawRate { get; init; }
    /// <summary>Sideslip: the aircraft moving to the right of its nose (the air coming from the right) positive (degrees).</summary>
    public float Sideslip { get; init; }
    /// <summary>The rate of turn of the heading (degrees per second, right positive).</summary>
    public float TurnRate { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Velocity { get; init; }

    public float AirspeedKnots => Airspeed * Knots;

    public static FlightReadings Of(FreeFlightPlane.Parts plane)
    {
        var t = plane.Root.Transform;
        var body = plane.Aircraft.Body;
        var fwd = t.Forward;
        var right = t.Right;
        var up = t.Up;
        var v = body.Velocity;
        var air = v - plane.Aircraft.Wind;
        var w = body.AngularVelocity * (180f / MathF.PI);
        const float deg = 180f / MathF.PI;
        float heading = MathF.Atan2(fwd.X, fwd.Z) * deg;
        if (heading < 0f) heading += 360f;
        float fwdSpeed = Vector3.Dot(air, fwd);
        return new FlightReadings
        {
            Pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f)) * deg,
            // Right wing down: the right axis points below the horizon; upside down counts on past 90°.
            Bank = MathF.Atan2(-right.Y, up.Y) * deg,
            Heading = heading,
            Airspeed = air.Length(),
            VerticalSpeed = v.Y,
            Altitude = t.Position.Y,
            // +x turns lower the nose, +y turn it right, +z lower the left wing (a left roll).
            PitchRate = -Vector3.Dot(w, right),
            YawRate = Vector3.Dot(w, up),
            RollRate = -Vector3.Dot(w, fwd),
            TurnRate = w.Y,
            Sideslip = air.LengthSquared() > 1f ? MathF.Atan2(Vector3.Dot(air, right), MathF.Max(fwdSpeed, 0.1f)) * deg : 0f,
            Position = t.Position,
            Velocity = v,
        };
    }
}
