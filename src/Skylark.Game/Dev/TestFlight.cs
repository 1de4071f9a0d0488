using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Dev;

/// <summary>
/// The recorded test circuit on the airfield: the test pilot flies, the telemetry recorder logs every physics
/// step, and when the flight ends the CSV is written, a result line and a summary are printed and the run quits
/// (exit code 0 landed, 3 crashed).
/// </summary>
public static class TestFlight
{
    public static (CircuitTestPilot Pilot, FlightTelemetry Recorder) Attach(string csvPath)
    {
        var obj = new GameObject("Test Flight");
        var pilot = Runtime.Current.FindComponents<CircuitTestPilot>().FirstOrDefault() ?? obj.AddComponent<CircuitTestPilot>();
        var recorder = obj.AddComponent<FlightTelemetry>();
        pilot.QuitWhenDone = true;
        pilot.Finished += p =>
        {
            recorder.Write(csvPath);
            Console.WriteLine(Summary(p, recorder));
        };
        return (pilot, recorder);
    }

    public static string Summary(CircuitTestPilot pilot, FlightTelemetry recorder)
    {
        var inv = CultureInfo.InvariantCulture;
        string result = pilot.Outcome.ResultLine;
        float fuel = CockpitManager.Instance?.FuelLevel ?? 1f;
        return result + "\n" + string.Create(inv,
            $"flight time {pilot.FlightTime:0.0} s, lift-off {pilot.LiftoffTime:0.0} s after full throttle, fuel left {fuel:0.00}, hardest landing pressure {recorder.HardestLanding:0} N, {recorder.Rows.Count} rows");
    }
}
