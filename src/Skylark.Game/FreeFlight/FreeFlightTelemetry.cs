using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// Records the free-flight model's own state once per fixed step as CSV: where the aircraft is and how it flies,
/// the wing root's angle of attack, lift and drag of each group of surfaces (wing, horizontal tail, fin,
/// fuselage), the load factor, the flap, trim and throttle, the surfaces' deflections and the stall warning.
/// The file is opened first, so a path that cannot be written fails before the flight; rows are flushed every
/// <see cref="FlushRows"/> and at the end.
/// </summary>
public class FreeFlightTelemetry : Behaviour
{
    /// <summary>
    /// Units in the names: seconds, metres, m/s, degrees, newtons, g; the rest are fractions or 0/1 flags. The height
    /// above the ground is the model's own ground-effect reading: true within two wingspans, that cap above them.
    /// </summary>
    public const string Header = "time_s,x_m,y_m,z_m,airspeed_mps,altitude_m,height_agl_m,vertical_speed_mps,pitch_deg,roll_deg,heading_deg," +
        "aoa_wing_root_deg,lift_wing_n,drag_wing_n,lift_tail_n,drag_tail_n,lift_fin_n,drag_fin_n,drag_fuselage_n,thrust_n,load_factor," +
        "flap_deg,trim,throttle,elevator_deg,aileron_deg,rudder_deg,on_ground,stall_warning";

    public const int FlushRows = 40;

    /// <summary>The aircraft recorded; unset, the current session's.</summary>
    public FreeFlightPlane.Parts? Plane;

    public string? FilePath { get; private set; }
    public int RowsWritten { get; private set; }
    public string? WriteError { get; private set; }

    private StreamWriter? _writer;
    private float _time;

    /// <summary>Creates the file and writes the header; throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.</summary>
    public void Open(string path)
    {
        Close();
        string full = Path.GetFullPath(path);
        _writer = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read)) { NewLine = "\n" };
        FilePath = full;
        _writer.Write(Header);
        _writer.Write('\n');
        _writer.Flush();
    }

    protected override void FixedUpdate()
    {
        // The session's aircraft: a restarted flight has a new one.
        var p = Plane ?? FreeFlightSession.Instance?.Plane;
        if (p == null || _writer == null) return;
        _time += Time.DeltaTime;
        var r = FlightReadings.Of(p);
        var a = p.Aircraft;
        var c = p.Controls;
        Span<char> line = stackalloc char[640];
        int n = 0;
        Number(line, ref n, _time, "0.###");
        Number(line, ref n, r.Position.X, "0.##");
        Number(line, ref n, r.Position.Y, "0.##");
        Number(line, ref n, r.Position.Z, "0.##");
        Number(line, ref n, r.Airspeed, "0.###");
        Number(line, ref n, r.Altitude, "0.##");
        Number(line, ref n, a.HeightAboveGround - FreeFlightPlane.StandingHeight, "0.##");
        Number(line, ref n, r.VerticalSpeed, "0.###");
        Number(line, ref n, r.Pitch, "0.##");
        Number(line, ref n, r.Bank, "0.##");
        Number(line, ref n, r.Heading, "0.#");
        Number(line, ref n, WingRootAlpha(p), "0.##");
        float lw = 0f, dw = 0f, lt = 0f, dt = 0f;
        foreach (var s in p.Wing) { lw += s.Lift; dw += s.Drag; }
        foreach (var s in p.Tail) { lt += s.Lift; dt += s.Drag; }
        float lf = 0f, df = 0f;
        foreach (var s in c.Rudder) { lf += s.Lift; df += s.Drag; }
        Number(line, ref n, lw, "0");
        Number(line, ref n, dw, "0");
        Number(line, ref n, lt, "0");
        Number(line, ref n, dt, "0");
        Number(line, ref n, lf, "0");
        Number(line, ref n, df, "0");
        Number(line, ref n, p.Fuselage.LastDrag.Length(), "0");
        float thrust = 0f;
        foreach (var e in p.Engines) thrust += e.Thrust;
        Number(line, ref n, thrust, "0");
        Number(line, ref n, a.LoadFactor, "0.###");
        Number(line, ref n, c.FlapAngle, "0.#");
        Number(line, ref n, c.Trim, "0.###");
        Number(line, ref n, p.Engines.Count > 0 ? p.Engines[0].Throttle : 0f, "0.###");
        Number(line, ref n, c.ElevatorAngle, "0.##");
        Number(line, ref n, c.Aileron, "0.##");
        Number(line, ref n, c.RudderAngle, "0.##");
        Flag(line, ref n, p.Gear.OnGround);
        Flag(line, ref n, p.Stall.Warning);
        line[n++] = '\n';
        try
        {
            _writer.Write(line[..n]);
            if (++RowsWritten % FlushRows == 0) _writer.Flush();
        }
        catch (IOException e)
        {
            WriteError = e.Message;
            var w = _writer;
            _writer = null;
            try { w.Dispose(); } catch (IOException) { }
            Runtime.Current.Fail($"telemetry could not be written to {FilePath}: {e.Message}");
        }
    }

    /// <summary>The angle of attack at the wing's roots, both sides' average (degrees).</summary>
    public static float WingRootAlpha(FreeFlightPlane.Parts p)
    {
        int perSide = FreeFlightPlane.WingSections.Length;
        return p.Wing.Count > perSide ? (p.Wing[0].Alpha + p.Wing[perSide].Alpha) * 0.5f : p.Wing[0].Alpha;
    }

    protected override void OnApplicationQuit() => Close();
    protected override void OnDestroy() => Close();

    public void Close()
    {
        if (_writer == null) return;
        try { _writer.Dispose(); }
        catch (IOException e) { WriteError = e.Message; }
        _writer = null;
    }

    private static void Number(Span<char> line, ref int n, float value, string format)
    {
        if (n > 0) line[n++] = ',';
        if (value == 0f || !float.IsFinite(value)) value = float.IsFinite(value) ? 0f : float.NaN;
        value.TryFormat(line[n..], out int written, format, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Flag(Span<char> line, ref int n, bool value)
    {
        line[n++] = ',';
        line[n++] = value ? '1' : '0';
    }
}
