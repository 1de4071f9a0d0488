using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.Content;
using Skylark.Game.Content.World;
using Skylark.Game.World;

namespace Skylark.Game.FreeFlight;

/// <summary>Where a free flight starts: standing at one of the runway's ends, or in the air on the approach to end A.</summary>
public enum FreeFlightStart { EndA, EndB, Air }

/// <summary>The missions' four skies.</summary>
public enum FreeFlightTime { Morning, Day, Dusk, Night }

/// <summary>The missions' rain, from none to a thunderstorm.</summary>
public enum FreeFlightWeather { Clear, Rain, HeavyRain, Storm }

/// <summary>
/// What the player picked for a free flight: the airport (its code in the airport list), where to start, the time
/// of day and the weather. The scene reads <see cref="Current"/> when it is built.
/// </summary>
public sealed record FreeFlightSetup(string Airport, FreeFlightStart Start, FreeFlightTime Time, FreeFlightWeather Weather)
{
    public static readonly FreeFlightSetup Default = new("SKY", FreeFlightStart.EndA, FreeFlightTime.Day, FreeFlightWeather.Clear);

    /// <summary>The flight the next free-flight scene builds.</summary>
    public static FreeFlightSetup Current { get; set; } = Default;

    static FreeFlightSetup() => Runtime.RegisterStaticReset(() => Current = Default);

    /// <summary>Distance out on the approach, speed and glide path of an air start.</summary>
    public const float ApproachDistance = 500f, ApproachSpeed = 60f, GlidePathDegrees = 3f;
    /// <summary>How far in from the runway's end the plane stands, metres.</summary>
    public const float LineUpDistance = 30f;

    /// <summary>Daylight (0 night … 1 full day) of each sky, as the missions set it.</summary>
    public float Daylight => Time switch { FreeFlightTime.Morning => 0.7f, FreeFlightTime.Dusk => 0.5f, FreeFlightTime.Night => 0.2f, _ => 1f };
    public bool Raining => Weather != FreeFlightWeather.Clear;
    /// <summary>Rain strength; from <see cref="WeatherManager.ThunderFromStrength"/> the storm's thunder and lightning start.</summary>
    public float RainStrength => Weather switch { FreeFlightWeather.Rain => 0.3f, FreeFlightWeather.HeavyRain => 0.55f, FreeFlightWeather.Storm => 1f, _ => 0f };

    public Airport AirportInfo => AirportList.ByCode(Airport);

    /// <summary>Where the plane starts: position (the centre of its airframe), heading (degrees) and velocity.</summary>
    public (Vector3 Position, float Heading, Vector3 Velocity) Placement()
    {
        var a = AirportInfo;
        if (Start == FreeFlightStart.Air)
        {
            var threshold = a.Threshold(false);
            float height = ApproachDistance * MathF.Tan(GlidePathDegrees * MathF.PI / 180f);
            var at = threshold - a.Along * ApproachDistance + new Vector3(0f, RunwayBuilder.SurfaceHeight + height + FreeFlightPlane.StandingHeight, 0f);
            return (at, a.Heading, a.Along * ApproachSpeed);
        }
        bool endB = Start == FreeFlightStart.EndB;
        var facing = endB ? -a.Along : a.Along;
        var position = a.Threshold(endB) + facing * LineUpDistance + new Vector3(0f, RunwayBuilder.SurfaceHeight + FreeFlightPlane.StandingHeight - 0.02f, 0f);
        return (position, endB ? a.Heading + 180f : a.Heading, Vector3.Zero);
    }

    // ---------- names shown in the picker and the readout ----------

    public static string StartName(FreeFlightStart s) => s switch { FreeFlightStart.EndA => "Runway end A", FreeFlightStart.EndB => "Runway end B", _ => "In the air" };
    public static string TimeName(FreeFlightTime t) => t.ToString();
    public static string WeatherName(FreeFlightWeather w) => w switch { FreeFlightWeather.HeavyRain => "Heavy rain", _ => w.ToString() };
}
