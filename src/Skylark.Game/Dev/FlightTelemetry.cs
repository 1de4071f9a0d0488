using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;

namespace Skylark.Game.Dev;

/// <summary>
/// Records the live plane once per physics step (altitude, speed, engine output and target, pitch, roll,
/// landing pressure, fuel, the warnings) and, once <see cref="Open"/> has given it a file, writes each row as
/// CSV as it comes: buffered, flushed every <see cref="FlushRows"/> rows or <see cref="FlushInterval"/> of real
/// time, and at quit, so a run that stops early still leaves its flight on disk. A file that cannot be written
/// ends the run with an error.
/// </summary>
public class FlightTelemetry : Behaviour
{
    /// <summary>Column names carry their units: seconds, metres, metres per second, degrees, newtons; the rest are fractions or 0/1 flags.</summary>
    public const string Header = "time_s,altitude_m,speed_mps,speed_ratio,engine_output,engine_target,pitch_deg,roll_deg,landing_pressure_n,fuel_level," +
        "on_ground,gear_down,low_alt,high_alt,terrain,fast_descent,no_fly,crashed,x_m,height_m,z_m,heading_deg";

    public const int FlushRows = 40;
    public static readonly TimeSpan FlushInterval = TimeSpan.FromSeconds(1);

    private StreamWriter? _writer;
    private int _unflushed;
    private long _lastFlush;
    private float _time;

    /// <summary>The CSV file's full path; null when recording to memory only.</summary>
    public string? FilePath { get; private set; }
    /// <summary>Rows recorded so far.</summary>
    public int RowCount { get; private set; }
    /// <summary>Rows handed to the file so far (all of them are on disk once it is closed).</summary>
    public int RowsWritten { get; private set; }
    /// <summary>Why the file could not be written; null while it is fine.</summary>
    public string? WriteError { get; private set; }
    /// <summary>The hardest landing pressure seen in the flight.</summary>
    public float HardestLanding { get; private set; }

    /// <summary>
    /// Creates (or replaces) the CSV file at <paramref name="path"/> and writes its header; throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot.
    /// </summary>
    public void Open(string path)
    {
        Close();
        string full = Path.GetFullPath(path);
        var stream = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream) { NewLine = "\n" };
        FilePath = full;
        WriteError = null;
        RowsWritten = 0;
        _writer.Write(Header);
        _writer.Write('\n');
        Flush();
    }

    protected override void FixedUpdate()
    {
        var p = PlaneController.Instance;
        if (p == null) return;
        _time += Time.DeltaTime;
        RowCount++;
        if (p.LandingPressure > HardestLanding && RowCount > 2) HardestLanding = p.LandingPressure;
        if (_writer == null) return;

        float speed = p.Body == null ? 0f : Vector3.Dot(p.Body.Velocity, p.Transform.Forward);
        float fuel = CockpitManager.Instance?.FuelLevel ?? 1f;
        Span<char> line = stackalloc char[512];
        int n = 0;
        Number(line, ref n, _time, "0.###");
        Number(line, ref n, p.Altitude, "0.###");
        Number(line, ref n, speed, "0.###");
        Number(line, ref n, p.ForwardSpeed / p.MaxSpeed, "0.####");
        Number(line, ref n, p.EngineOutput, "0.####");
        Number(line, ref n, p.EngineTarget, "0.####");
        Number(line, ref n, p.GetPitchDegrees(), "0.##");
        Number(line, ref n, p.GetRollDegrees(), "0.##");
        Number(line, ref n, p.LandingPressure, "0.#");
        Number(line, ref n, fuel, "0.###");
        Flag(line, ref n, p.OnGround);
        Flag(line, ref n, p.IsLandingGearDown);
        Flag(line, ref n, p.LowAltitudeWarningOn);
        Flag(line, ref n, p.CabinPressureWarningOn);
        Flag(line, ref n, p.TerrainWarningOn);
        Flag(line, ref n, p.FastDescentWarningOn);
        Flag(line, ref n, p.IsPlayerInNoFlyZone);
        Flag(line, ref n, p.Crashed);
        var at = p.Transform.Position;
        Number(line, ref n, at.X, "0.##");
        Number(line, ref n, at.Y, "0.##");
        Number(line, ref n, at.Z, "0.##");
        Number(line, ref n, GameMath.FixDegrees(p.Transform.LocalEulerAngles.Y), "0.#");
        line[n++] = '\n';
        try
        {
            _writer.Write(line[..n]);
            RowsWritten++;
            if (++_unflushed >= FlushRows || FlushDue) Flush();
        }
        catch (IOException e) { Broken(e); }
    }

    protected override void Update()
    {
        if (_writer == null || _unflushed == 0 || !FlushDue) return;
        try { Flush(); }
        catch (IOException e) { Broken(e); }
    }

    protected override void OnApplicationQuit() => Close();
    protected override void OnDestroy() => Close();

    /// <summary>Writes what is buffered and closes the file; a failure ends the run with an error.</summary>
    public void Close()
    {
        if (_writer == null) return;
        try
        {
            _writer.Dispose();
            _writer = null;
        }
        catch (IOException e) { Broken(e); }
    }

    private bool FlushDue => Stopwatch.GetElapsedTime(_lastFlush) >= FlushInterval;

    private void Flush()
    {
        _writer!.Flush();
        _unflushed = 0;
        _lastFlush = Stopwatch.GetTimestamp();
    }

    private void Broken(IOException e)
    {
        WriteError = e.Message;
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); } catch (IOException) { }
        Runtime.Current.Fail($"telemetry could not be written to {FilePath}: {e.Message}");
    }

    private static void Number(Span<char> line, ref int n, float value, string format)
    {
        if (n > 0) line[n++] = ',';
        if (value == 0f) value = 0f; // no "-0"
        value.TryFormat(line[n..], out int written, format, CultureInfo.InvariantCulture);
        n += written;
    }

    private static void Flag(Span<char> line, ref int n, bool value)
    {
        line[n++] = ',';
        line[n++] = value ? '1' : '0';
    }
}
