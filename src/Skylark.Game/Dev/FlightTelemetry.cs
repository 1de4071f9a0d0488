using System.Globalization;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;

namespace Skylark.Game.Dev;

/// <summary>
/// Records the live plane once per physics step (altitude, forward speed, speed ratio, engine output and
/// target, pitch, roll, landing pressure, fuel, the warnings) and writes the rows as CSV for plotting.
/// </summary>
public class FlightTelemetry : Behaviour
{
    public const string Header = "time,altitude,forward_speed,speed_ratio,engine,engine_target,pitch,roll,landing_pressure,fuel,on_ground,gear_down,low_alt,high_alt,terrain,fast_descent,no_fly,crashed";

    public readonly record struct Row(
        float Time, float Altitude, float ForwardSpeed, float SpeedRatio, float Engine, float EngineTarget, float Pitch, float Roll,
        float LandingPressure, float Fuel, bool OnGround, bool GearDown, bool LowAltitude, bool HighAltitude, bool Terrain, bool FastDescent,
        bool NoFly, bool Crashed);

    public readonly List<Row> Rows = new(16384);
    private float _time;

    /// <summary>The hardest landing pressure seen in the flight.</summary>
    public float HardestLanding { get; private set; }

    protected override void FixedUpdate()
    {
        var p = PlaneController.Instance;
        if (p == null) return;
        _time += Time.DeltaTime;
        float fuel = CockpitManager.Instance?.FuelLevel ?? 1f;
        Rows.Add(new Row(_time, p.Altitude, p.ForwardSpeed, p.ForwardSpeed / p.MaxSpeed, p.EngineOutput, p.EngineTarget,
            p.GetPitchDegrees(), p.GetRollDegrees(), p.LandingPressure, fuel, p.OnGround, p.IsLandingGearDown, p.LowAltitudeWarningOn,
            p.CabinPressureWarningOn, p.TerrainWarningOn, p.FastDescentWarningOn, p.IsPlayerInNoFlyZone, p.Crashed));
        if (p.LandingPressure > HardestLanding && Rows.Count > 2) HardestLanding = p.LandingPressure;
    }

    public void Write(string path)
    {
        var sb = new StringBuilder(Rows.Count * 96);
        sb.Append(Header).Append('\n');
        foreach (var r in Rows)
        {
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{r.Time:0.###},{r.Altitude:0.###},{r.ForwardSpeed:0.#},{r.SpeedRatio:0.####},{r.Engine:0.####},{r.EngineTarget:0.####},{r.Pitch:0.##},{r.Roll:0.##},{r.LandingPressure:0.#},{r.Fuel:0.###},"));
            sb.Append(B(r.OnGround)).Append(',').Append(B(r.GearDown)).Append(',').Append(B(r.LowAltitude)).Append(',').Append(B(r.HighAltitude)).Append(',')
              .Append(B(r.Terrain)).Append(',').Append(B(r.FastDescent)).Append(',').Append(B(r.NoFly)).Append(',').Append(B(r.Crashed)).Append('\n');
        }
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllText(path, sb.ToString());
    }

    private static char B(bool b) => b ? '1' : '0';
}
