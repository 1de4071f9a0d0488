/*
 * Checks that the telemetry CSV can be read while the flight goes on, and that it holds all its
 * rows once the recorder is closed.
 */
using Skylark.Game.Dev;
using Skylark.Game.Tests.Flight;

namespace Skylark.Game.Tests.Dev;

public class FlightTelemetryTests
{
    private static string[] ReadWhileOpen(string path)
    {
        // The recorder still has the file open for writing, so the reader must share write access;
        // a stricter mode can be refused.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void RowsReachTheFileWhileTheFlightIsStillGoing()
    {
        using var field = new Airfield();
        string csv = Path.Combine(field.T.DataFolder, "flight.csv");
        var (pilot, recorder) = TestFlight.Attach(csv);
        field.Step(120); // 80 fixed steps, the circuit barely begun

        var lines = ReadWhileOpen(csv);
        Assert.Equal(FlightTelemetry.Header, lines[0]);
        Assert.InRange(lines.Length - 1, FlightTelemetry.FlushRows, recorder.RowCount);
        Assert.NotEqual(CircuitTestPilot.Phase.Done, pilot.CurrentPhase);
        Assert.False(field.Runtime.QuitRequested);

        recorder.Close();
        lines = ReadWhileOpen(csv);
        Assert.Equal(recorder.RowCount, lines.Length - 1);
        int columns = FlightTelemetry.Header.Split(',').Length;
        // A number written with a decimal comma would add a column and fail here.
        Assert.All(lines, l => Assert.Equal(columns, l.Split(',').Length));
    }
}
