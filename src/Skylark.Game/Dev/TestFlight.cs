using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Dev;

/// <summary>
/// The test circuit on the airfield as a run of its own: the test pilot flies (the scene's own, or one put aboard),
/// the telemetry recorder, if there is one, writes every physics step to the CSV file as it goes, and when the
/// flight is judged the file is closed, a result line and a summary are printed and the run quits (exit code 0
/// complete, 3 crashed, 1 neither; in a window a few seconds later, to see how it ended).
/// </summary>
public static class TestFlight
{
    /// <summary>
    /// Opens the CSV file first, so a path that cannot be written fails here, before the flight (it throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>), then sets the pilot and the recorder going.
    /// </summary>
    public static (CircuitTestPilot Pilot, FlightTelemetry Recorder) Attach(string csvPath, float quitDelay = 0f)
    {
        var recorder = OpenRecorder("Test Flight", csvPath);
        return (EndRunWhenJudged(recorder.GameObject, recorder, quitDelay), recorder);
    }

    /// <summary>The circuit flown without telemetry; the run ends with its verdict all the same.</summary>
    public static CircuitTestPilot Fly(float quitDelay = 0f) => EndRunWhenJudged(null, null, quitDelay);

    private static CircuitTestPilot EndRunWhenJudged(GameObject? home, FlightTelemetry? recorder, float quitDelay)
    {
        var pilot = Runtime.Current.FindComponents<CircuitTestPilot>().FirstOrDefault()
            ?? (home ?? new GameObject("Test Pilot")).AddComponent<CircuitTestPilot>();
        pilot.Finished += p =>
        {
            int code = ExitCode(p.Outcome.Result);
            // The run ends first, so that nothing failing below can keep it going.
            if (quitDelay <= 0f) Runtime.Current.Quit(code);
            else p.StartCoroutine(QuitAfter(quitDelay, code));
            recorder?.Close();
            Console.WriteLine(Summary(p, recorder));
        };
        return pilot;
    }

    /// <summary>Exit code of a run that ends with a circuit: 0 complete, 3 crashed, 1 neither.</summary>
    public static int ExitCode(CircuitResult result) => result switch { CircuitResult.Complete => 0, CircuitResult.Crashed => 3, _ => 1 };

    private static System.Collections.IEnumerator QuitAfter(float seconds, int code)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (!Runtime.Current.QuitRequested) Runtime.Current.Quit(code);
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

    public static string Summary(CircuitTestPilot pilot, FlightTelemetry? recorder)
    {
        var inv = CultureInfo.InvariantCulture;
        string result = pilot.Outcome.ResultLine;
        float fuel = CockpitManager.Instance?.FuelLevel ?? 1f;
        float hardest = recorder?.HardestLanding ?? pilot.HardestLanding;
        string rows = recorder != null ? string.Create(inv, $", {recorder.RowCount} rows") : "";
        return result + "\n" + string.Create(inv,
            $"flight time {pilot.FlightTime:0.0} s, fuel left {fuel:0.00}, hardest landing pressure {hardest:0} N") + rows;
    }
}
