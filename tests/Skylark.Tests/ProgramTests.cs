/*
 * Calls Program.Main inside the test process with real command lines, then checks the exit code,
 * the printed text and the files left behind. Run swaps the console writers for the two
 * StringWriters, so what the program prints can be read back after it returns. xUnit builds a new
 * instance for each case, which gives every case its own buffers and temporary folder. Dispose
 * then resets the Runtime, whose state belongs to the whole process, and deletes the folder. A
 * test that runs the program twice has to reset the Runtime and clear the output itself in
 * between.
 */
using Skylark.Engine.Core;
using Skylark.Game.Dev;
using Skylark.Game.Replays;

namespace Skylark.Tests;

/// <summary>The executable run in-process, headless, on fresh temporary folders.</summary>
public sealed class ProgramTests : IDisposable
{
    private readonly string _work = TempFolder.Create();
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        Runtime.Reset();
        TempFolder.Delete(_work);
    }

    /// <summary>Runs the game with <paramref name="args"/>, catching what it prints.</summary>
    private int Run(params string[] args)
    {
        // Console.Out and Console.Error belong to the whole process, so the old writers go back in
        // the finally block even when Main throws; otherwise later output would land in this
        // test's buffers. The buffers are not cleared here, so text adds up over several calls.
        TextWriter stdout = Console.Out, stderr = Console.Error;
        Console.SetOut(_out);
        Console.SetError(_err);
        try { return Program.Main(args); }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, so {work} stands in them for the
    /// temporary folder until the test body puts in the real path. As a telemetry target it names a
    /// folder where a file is needed.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--scene", "airfield", "--telemetry", "/proc/nope/t.csv")]
    [InlineData("--headless", "--scene", "airfield", "--telemetry", "{work}")]
    [InlineData("--headless", "--scene", "nowhere")]
    [InlineData("--headless", "--scene", "gallery")] // scenes that only show something need a length headless
    [InlineData("--headless", "--scene", "storm")]
    [InlineData("--level", "21")]
    [InlineData("--autopilot")]
    [InlineData("--size", "12")]
    [InlineData("--replay", "{work}/no-such-flight.skr")]
    [InlineData("--replay", "{work}", "--level", "1")]
    public void RefusedCommandsNeverTouchTheDataFolder(params string[] args)
    {
        string data = Path.Combine(_work, "data");
        // The data folder does not exist yet, so if Main created it before refusing the command,
        // the check below would find it.
        args = [.. args.Select(a => a.Replace("{work}", _work)), "--data-dir", data];
        Assert.Equal(Program.ExitBadArguments, Run(args));
        Assert.False(Directory.Exists(data));
        Assert.StartsWith("Skylark: ", _err.ToString());
    }

    /// <summary>
    /// The rating is captured from the flight's verdict and must come back in the output of the
    /// replay, so both runs have to reach the same result.
    /// </summary>
    [Fact]
    public void TheAutopilotFliesLevelOneAndPrintsTheGamesVerdictAndASummaryAndTheFlightReplaysToTheSameEnd()
    {
        string data = Path.Combine(_work, "data");
        Assert.Equal(0, Run("--headless", "--level", "1", "--autopilot", "--seed", "1", "--data-dir", data));
        var lines = _out.ToString().Split('\n');
        var verdict = System.Text.RegularExpressions.Regex.Match(lines[0], @"^LEVEL 1 COMPLETE rating (\d+)%$");
        Assert.True(verdict.Success, lines[0]);
        Assert.Matches(@"^flight time \d+\.\d s, fuel left \d\.\d\d, hardest landing pressure \d+ N$", lines[1]);

        // The second run shares this process: the first run's state has to go, and the buffer has
        // to be emptied because StartsWith looks at the beginning of all captured text.
        Runtime.Reset();
        _out.GetStringBuilder().Clear();
        // The data folder was new, so the flight is expected under number 1. The replay gets a
        // different data folder and can find the recording only through the path it is given.
        string flight = Path.Combine(data, FlightReplays.FolderName, "flight-000001" + FlightReplays.Extension);
        Assert.Equal(0, Run("--headless", "--replay", flight, "--data-dir", Path.Combine(_work, "elsewhere")));
        Assert.StartsWith($"REPLAY MATCHES level 1 complete, rating {verdict.Groups[1].Value}%", _out.ToString());
    }

    [Fact]
    public void VersionPrintsTheVersionAndTheCommitAndLeavesTheDataFolderAlone()
    {
        string data = Path.Combine(_work, "data");
        Assert.Equal(0, Run("--version", "--data-dir", data));
        // The commit is either a full hash of 40 lowercase hex digits or the word unknown, which a
        // build without a stamp gives.
        Assert.Matches(@"^Skylark \d+\.\d+\.\d+ \(commit ([0-9a-f]{40}|unknown)\)$", _out.ToString().Trim());
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// VersionLine cuts at the plus sign. With no plus, or nothing after it, the commit is unknown;
    /// with null the version also falls back to 0.0.0.
    /// </summary>
    [Theory]
    [InlineData("1.2.0+0123abcd", "Skylark 1.2.0 (commit 0123abcd)")]
    [InlineData("1.2.0", "Skylark 1.2.0 (commit unknown)")]
    [InlineData("1.2.0+", "Skylark 1.2.0 (commit unknown)")]
    [InlineData(null, "Skylark 0.0.0 (commit unknown)")]
    public void TheVersionLineSplitsTheBuildsStamp(string? informational, string line) => Assert.Equal(line, Program.VersionLine(informational));

    [Fact]
    public void TheFreeFlightCircuitPilotFliesFromTheCommandLineAndItsTelemetryHasTheModelsColumns()
    {
        string csv = Path.Combine(_work, "free.csv");
        Assert.Equal(0, Run("--headless", "--free-flight", "gul", "--autopilot", "--telemetry", csv, "--data-dir", Path.Combine(_work, "data")));
        var lines = _out.ToString().Split('\n');
        Assert.Matches(@"^FREE FLIGHT GUL COMPLETE: stopped on the runway \d+ m along the runway, .* \(flight \d+ s, 1 landing\)$", lines[0]);
        var rows = File.ReadAllLines(csv);
        Assert.Equal(Skylark.Game.FreeFlight.FreeFlightTelemetry.Header, rows[0]);
        // The header is not counted, so the number the program prints must equal the data rows
        // found on disk.
        Assert.Contains($"telemetry: {rows.Length - 1} rows in {csv}", _out.ToString());
    }

    /// <summary>
    /// The file exists, so the command line is accepted and the failure comes only when the
    /// recording is read. That gives ExitFailed, where a missing file gives ExitBadArguments.
    /// </summary>
    [Fact]
    public void AReplayFileThatIsNoRecordingEndsTheRunWithAnError()
    {
        string file = Path.Combine(_work, "flight.skr");
        File.WriteAllText(file, "not a flight");
        Assert.Equal(Program.ExitFailed, Run("--headless", "--replay", file, "--data-dir", Path.Combine(_work, "data")));
        Assert.Contains($"cannot play {file}", _err.ToString());
    }

    [Fact]
    public void TelemetryThatCannotBeWrittenEndsTheRunWithAnError()
    {
        if (!OperatingSystem.IsLinux()) return; // /proc takes no new files
        // --frames is only the safety net: the run must stop long before it.
        int code = Run("--headless", "--scene", "airfield", "--telemetry", "/proc/t.csv", "--frames", "2000", "--data-dir", Path.Combine(_work, "data"));
        Assert.Equal(Program.ExitFailed, code);
        Assert.Contains("cannot write telemetry to /proc/t.csv", _err.ToString());
        // Without this line the test could not tell a stop on the failed write from a stop at the
        // frame count.
        Assert.DoesNotContain("ran 2000 frames", _out.ToString());
    }

    [Fact]
    public void TelemetryOfARunStoppedEarlyIsOnDiskAndItsPlaceIsSaid()
    {
        string csv = Path.Combine(_work, "flight.csv");
        Assert.Equal(0, Run("--headless", "--scene", "airfield", "--telemetry", csv, "--frames", "300", "--data-dir", Path.Combine(_work, "data")));
        var lines = File.ReadAllLines(csv);
        Assert.Equal(FlightTelemetry.Header, lines[0]);
        Assert.Equal(200, lines.Length - 1); // 300 frames of 1/60 s hold 200 fixed steps of 1/40 s
        // Equal comma counts show that no row was cut short and that no number was written with a
        // decimal comma.
        Assert.All(lines, l => Assert.Equal(lines[0].Count(c => c == ','), l.Count(c => c == ',')));
        Assert.Contains($"telemetry: 200 rows in {csv}", _out.ToString());
    }

    [Fact]
    public void TelemetryRecordsALevelFlownFromTheGameItself()
    {
        string csv = Path.Combine(_work, "level.csv");
        Assert.Equal(0, Run("--headless", "--level", "1", "--telemetry", csv, "--frames", "600", "--data-dir", Path.Combine(_work, "data")));
        var lines = File.ReadAllLines(csv);
        Assert.Equal(FlightTelemetry.Header, lines[0]);
        // 600 frames of 1/60 s hold 400 fixed steps; at least 100 of them must have given a row.
        Assert.True(lines.Length > 100, $"only {lines.Length - 1} rows of the level's flight"); // the plane stands on the runway for most of the run
        Assert.Contains($"rows in {csv}", _out.ToString());
    }

    [Fact]
    public void DevelopmentRunsKeepOutOfThePlayersDataFolder()
    {
        if (!OperatingSystem.IsLinux()) return; // the default folder follows XDG_DATA_HOME only on Linux
        string? saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // No --data-dir is passed below, because the default folder is what is tested. The
        // variable is process-wide, so the finally block restores it; a saved null removes it
        // again.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _work);
        try
        {
            Assert.Equal(0, Run("--headless", "--scene", "airfield", "--frames", "30"));
            string player = Path.Combine(_work, "skylark");
            // The dev folder must be the only entry, so a settings file or log written beside it
            // fails the test.
            Assert.Equal([Path.Combine(player, "dev")], Directory.GetFileSystemEntries(player));
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(player, "dev")));
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved); }
    }

    [Fact]
    public void AHeadlessRunThatNothingEndsStopsAtTheSafetyLimit()
    {
        // The title waits for a player who never comes; without --frames the run still ends, and says it did not finish.
        int code = Run("--headless", "--data-dir", Path.Combine(_work, "data"));
        // Reaching the built-in limit counts as a failure, whereas a run ended by --frames returns
        // 0.
        Assert.Equal(Program.ExitFailed, code);
        Assert.Contains($"ran {CommandLine.HeadlessFrameLimit} frames", _out.ToString());
        Assert.Contains("nothing ended the run", _err.ToString());
    }

    [Fact]
    public void ARunWhoseProgressCannotBeSavedSaysSoInItsExitCodeAndLastLogLine()
    {
        string data = Path.Combine(_work, "data");
        // Something in the way of the settings file: the run goes on, on defaults, and nothing it does reaches the disk.
        Directory.CreateDirectory(Path.Combine(data, Engine.Storage.SettingsStore.DefaultFileName, "in the way"));
        // Only saving is blocked: the scene still runs its 30 frames, and the exit code reports
        // the loss at the end.
        Assert.Equal(Program.ExitNotSaved, Run("--headless", "--scene", "airfield", "--frames", "30", "--data-dir", data));
        // The log lies in the same data folder and can still be written; [^1] demands that the
        // warning is its very last line.
        Assert.Contains("Progress was NOT saved", File.ReadAllLines(Path.Combine(data, "skylark.log"))[^1]);
        Assert.Contains("Progress was NOT saved", _err.ToString());
    }

    [Theory]
    [InlineData("circuit")]
    [InlineData("airfield")] // headless there is no player: the test pilot flies it
    public void AHeadlessCircuitFliesAndEndsTheRunWithItsVerdict(string scene)
    {
        Assert.Equal(0, Run("--headless", "--scene", scene, "--seed", "1", "--data-dir", Path.Combine(_work, "data")));
        var lines = _out.ToString().Split('\n');
        Assert.Equal("CIRCUIT COMPLETE", lines[0]);
        Assert.Matches(@"^flight time \d+\.\d s, fuel left \d\.\d\d, hardest landing pressure \d+ N$", lines[1]);
        var ran = System.Text.RegularExpressions.Regex.Match(lines[2], @"^ran (\d+) frames");
        Assert.True(ran.Success, lines[2]);
        // At 60 frames a second the bounds are one minute (3600 frames) and fifteen minutes
        // (54000), so a run that ends at once or drags on fails even if its verdict reads well.
        Assert.InRange(int.Parse(ran.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 60 * 60, 60 * 900);
        Assert.Equal("", _err.ToString());
    }
}
