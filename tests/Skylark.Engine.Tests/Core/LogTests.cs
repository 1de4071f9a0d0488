/*
 * Runs the static Log against real files in a temporary folder, covering rotation between runs,
 * the size limit and the counting of repeated messages. Log's settings are shared by the whole
 * process, so the fields remember the console switch and the clock, and Dispose restores them
 * along with the default size limit. Each test opens the file in _dir, logs and closes it, then
 * reads the result back from disk.
 */
using Skylark.Engine.Core;

namespace Skylark.Engine.Tests.Core;

public class LogTests : IDisposable
{
    private readonly string _dir = TempFolder.Create();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the constructor turns the console off.
    /// </summary>
    private readonly bool _console = Log.ConsoleEnabled;
    private readonly Func<DateTime> _clock = Log.Clock;

    public LogTests() => Log.ConsoleEnabled = false;

    public void Dispose()
    {
        // Closed first, because an open file can keep its folder from being deleted.
        Log.CloseFile();
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        Log.Clock = _clock;
        Log.ConsoleEnabled = _console;
        TempFolder.Delete(_dir);
    }

    private string[] FileLines(string name = Log.FileName) => File.ReadAllLines(Path.Combine(_dir, name));

    [Fact]
    public void LogFilesRotateKeepingTheLastThree()
    {
        // Four runs are one more than the files kept: run 4 ends in skylark.log, run 3 in
        // skylark.1.log, run 2 in skylark.2.log, and run 1 is gone.
        for (int run = 1; run <= 4; run++)
        {
            Log.OpenFile(_dir);
            Log.Info($"run {run}");
            Log.CloseFile();
        }
        string[] files = Directory.GetFiles(_dir, "skylark*.log").Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(["skylark.1.log", "skylark.2.log", "skylark.log"], files);
        Assert.Contains("run 4", File.ReadAllText(Path.Combine(_dir, "skylark.log")));
        Assert.Contains("run 2", File.ReadAllText(Path.Combine(_dir, "skylark.2.log")));
    }

    [Theory]
    [InlineData("skylark.1.log")]
    [InlineData("skylark.2.log")]
    public void AFolderAtARotatedNameDoesNotStopTheLog(string name)
    {
        string folder = Path.Combine(_dir, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "keep.txt"), "mine");
        // Three runs are needed for rotation to reach both names: the second wants skylark.1.log,
        // the third skylark.2.log as well.
        for (int run = 1; run <= 3; run++)
        {
            Log.OpenFile(_dir);
            Log.Info($"run {run}");
            Log.CloseFile();
            Assert.Contains(FileLines(), l => l.Contains($"run {run}", StringComparison.Ordinal));
        }
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder, "keep.txt")));
    }

    [Fact]
    public void TheFileStopsGrowingAtItsLimitWithOneLastLine()
    {
        Log.MaxFileBytes = 4096;
        Log.OpenFile(_dir);
        using var log = Log.Capture();
        // Each message has at least 35 characters, so 200 of them come to 7000 bytes or more, well
        // past the 4096 allowed.
        for (int i = 0; i < 200; i++) Log.Info($"line {i} of a run that talks too much");
        Log.CloseFile();

        Assert.InRange(new FileInfo(Path.Combine(_dir, Log.FileName)).Length, 3000, 4096);
        Assert.Contains("reached", FileLines()[^1]);
        Assert.Equal(200, log.Entries.Count); // listeners still hear everything
    }

    [Fact]
    public void AMessageThatKeepsComingIsWrittenAFewTimesThenCounted()
    {
        var now = new DateTime(2030, 5, 1, 12, 0, 0);
        // The lambda captures the variable, not its value, so each later change to now moves the
        // log's clock.
        Log.Clock = () => now;
        Log.OpenFile(_dir);
        for (int i = 0; i < 50; i++)
        {
            Log.Error("PlaneController.Update: boom");
            now = now.AddSeconds(0.1);
        }
        Log.Warning("something else");
        now = now.AddSeconds(10);
        Log.Error("PlaneController.Update: boom");
        Log.CloseFile();

        string[] lines = FileLines();
        // The extra one is the error logged after the ten-second gap; the summary line ends in
        // "times" and so is not counted here.
        Assert.Equal(Log.RepeatsWritten + 1, lines.Count(l => l.EndsWith("boom", StringComparison.Ordinal)));
        Assert.Single(lines, l => l.EndsWith($"boom …repeated {50 - Log.RepeatsWritten} times", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("something else", StringComparison.Ordinal));
    }
}
