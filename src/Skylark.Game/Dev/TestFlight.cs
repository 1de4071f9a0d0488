using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Dev;

/// <summary>
/// The recorded test circuit on the airfield: the test pilot flies, the telemetry recorder writes every physics
/// step to the CSV file as it goes, and when the flight ends the run quits (exit code 0 landed, 3 crashed),
/// the file is closed and a result line and a summary are printed.
/// </summary>
public static class TestFlight
{
    /// <summary>
    /// Opens the CSV file first, so a path that cannot be written fails here, before the flight (it throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>), then sets the pilot and the recorder going.
    /// </summary>
    public static (CircuitTestPilot Pilot, FlightTelemetry Recorder) Attach(string csvPath)
    {
        var recorder = OpenRecorder("Test Flight", csvPath);
        var obj = recorder.GameObject;
        var pilot = Runtime.Current.FindComponents<CircuitTestPilot>().FirstOrDefault() ?? obj.AddComponent<CircuitTestPilot>();
        pilot.Finished += p =>
        {
            // The run ends first, so that nothing failing below can keep it going.
            Runtime.Current.Quit(p.CurrentPhase == CircuitTestPilot.Phase.Done ? 0 : 3);
            recorder.Close();
            Console.WriteLine(Summary(p, recorder));
        };
        return (pilot, recorder);
    }

    /// <summary>
    /// Records whatever the player (or a level's own pilot) flies: every physics step of every flight in this run
    /// goes to the CSV file, which is opened first so that a path that cannot be written fails before the game
    /// starts. The recorder lives across the scene load.
    /// </summary>
    public static FlightTelemetry Record(string csvPath)
    {
        var recorder = OpenRecorder("Flight Recorder", csvPath);
        Runtime.Current.DontDestroyOnLoad(recorder.GameObject);
        return recorder;
    }

    /// <summary>A recorder on an object of its own with its file open; the object goes again if the file cannot be made.</summary>
    private static FlightTelemetry OpenRecorder(string objectName, string csvPath)
    {
        var obj = new GameObject(objectName);
        var recorder = obj.AddComponent<FlightTelemetry>();
        try { recorder.Open(csvPath); }
        catch
        {
            GameObject.Destroy(obj);
            throw;
        }
        return recorder;
    }

    public static string Summary(CircuitTestPilot pilot, FlightTelemetry recorder)
    {
        var inv = CultureInfo.InvariantCulture;
        string result = pilot.Outcome.ResultLine;
        float fuel = CockpitManager.Instance?.FuelLevel ?? 1f;
        return result + "\n" + string.Create(inv,
            $"flight time {pilot.FlightTime:0.0} s, fuel left {fuel:0.00}, hardest landing pressure {recorder.HardestLanding:0} N, {recorder.RowCount} rows");
    }
}
