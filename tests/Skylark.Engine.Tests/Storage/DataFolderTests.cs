/*
 * Checks how a host treats its data folder: the lock against a second game, the timed saving of
 * settings and the analytics file. The tests start HeadlessHost instances on one temporary folder,
 * step them and then look at the files themselves. StoredOnDisk opens a store of its own for this,
 * so it sees what was written and not what the running game holds in memory.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Engine.Platform;
using Skylark.Engine.Storage;

namespace Skylark.Engine.Tests.Storage;

/// <summary>What a running game does with its data folder: one game at a time, changes saved soon, no writes through planted links.</summary>
public class DataFolderTests : IDisposable
{
    private readonly string _dir = TempFolder.Create();

    public void Dispose()
    {
        // The runtime is reset before its folder is deleted, so nothing of it outlives the files
        // it works with.
        Runtime.Reset();
        TempFolder.Delete(_dir);
    }

    private HeadlessHost NewHost(bool logToFile = false) => new(new HostOptions { DataFolder = _dir, Seed = 1, LogToFile = logToFile });

    /// <summary>
    /// Gives −1 for a key that is not on disk, a value that no test stores, so a missing save
    /// cannot pass for a stored 0.
    /// </summary>
    private int StoredOnDisk(string key) => SettingsStore.Open(_dir).GetInt(key, -1);

    [Fact]
    public void ASecondGameOnTheSameFolderIsRefusedUntilTheFirstCloses()
    {
        using (var first = NewHost(logToFile: true))
        {
            Log.Info("first game");
            var e = Assert.Throws<DataFolderInUseException>(() => NewHost(logToFile: true));
            Assert.IsAssignableFrom<IOException>(e);
            Assert.Equal($"Another Skylark is already running with the data folder {first.DataFolder}.", e.Message);
            // The refused game touched nothing: the first one's runtime, log and store are as they were.
            Assert.Same(first.Runtime, Runtime.Current);
            Assert.False(File.Exists(Path.Combine(_dir, "skylark.1.log")));
            first.Runtime.Settings.SetInt("TotalLaunches", 1);
        }
        // Read only after the first host has closed, when its log file is complete.
        Assert.Contains("first game", File.ReadAllText(Path.Combine(_dir, Log.FileName)));

        // Closing lets go, however often games come and go in one process.
        for (int i = 0; i < 20; i++)
        {
            using var next = NewHost();
            // Each host adds one to what the last one left on closing: 1 from the first game and
            // 20 rounds make 21. A lost save or a folder still locked would break the count.
            next.Runtime.Settings.SetInt("TotalLaunches", next.Runtime.Settings.GetInt("TotalLaunches") + 1);
        }
        Assert.Equal(21, StoredOnDisk("TotalLaunches"));
    }

    [Fact]
    public void EveryChangeIsOnDiskWithinASecondWithoutASaveEveryFrame()
    {
        using var host = NewHost();
        var store = host.Runtime.Settings;
        host.Step(30);

        store.SetInt("SoundEnabled", 0);
        host.StepSeconds(1);
        Assert.Equal(0, StoredOnDisk("SoundEnabled"));

        // A value changing every frame for two seconds is written about once a second, and its last value lands.
        int writes = store.FileWrites;
        // 120 frames are two seconds at 60 a second. Saving each frame would give 120 writes; one
        // to three are allowed because the run need not start on a save.
        for (int i = 1; i <= 120; i++)
        {
            store.SetInt("PilotAttempts_1", i);
            host.Step();
        }
        Assert.InRange(store.FileWrites - writes, 1, 3);
        // The final value may still be waiting when the loop ends; one more second must bring it
        // to disk.
        host.StepSeconds(1);
        Assert.Equal(120, StoredOnDisk("PilotAttempts_1"));

        // Nothing changed: nothing written.
        writes = store.FileWrites;
        host.StepSeconds(3);
        Assert.Equal(writes, store.FileWrites);
    }

    [Fact]
    public void QuittingSavesWhatTheLastSecondChanged()
    {
        using (var host = NewHost())
        {
            host.Step();
            host.Runtime.Settings.SetInt("SoundEnabled", 1);
            host.Step();
            host.Runtime.Settings.SetInt("SoundEnabled", 0);
            // Quit is asked for before Run, so Run has only the shutdown left to do. The value is
            // checked before the host is disposed, which shows that quitting itself saves it.
            host.Runtime.Quit();
            host.Run();
            Assert.Equal(0, StoredOnDisk("SoundEnabled"));
        }
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public void AnalyticsEventsAreNotWrittenThroughSomethingPlantedAtTheirFile(string what)
    {
        string path = Path.Combine(_dir, AnalyticsEvents.FileName);
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // A using on null does nothing, so the link case needs no fifo to dispose of.
        using var fifo = what == "fifo" ? Fifo.WithReader(path) : null;
        if (what == "fifo" && fifo == null) return; // no fifos on this system
        if (what == "link") File.CreateSymbolicLink(path, victim);

        // The link or fifo is in place before the host starts, so the very first event already
        // meets it.
        using var host = NewHost();
        using var log = Log.Capture();
        AnalyticsEvents.LogEvent("Level_Start", "Level", 3);
        AnalyticsEvents.LogEvent("Level_Start", "Level", 4);

        Assert.Equal("keep me", File.ReadAllText(victim));
        // Two events were refused but only one warning is logged, so a blocked file does not fill
        // the log. Both events still stay in memory.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("analytics", StringComparison.Ordinal));
        Assert.Equal(2, AnalyticsEvents.Logged.Count);
    }

    [Fact]
    public void AnalyticsEventsAppendToTheirOwnFile()
    {
        using var host = NewHost();
        AnalyticsEvents.LogEvent("Level_Start", "Level", 3);
        AnalyticsEvents.LogEvent("Backscreen");
        // One line per event in the order they were logged: the second is added below the first
        // and does not replace it.
        string[] lines = File.ReadAllLines(Path.Combine(_dir, AnalyticsEvents.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"Level\":3", lines[0]);
        Assert.Contains("\"Backscreen\"", lines[1]);
    }
}
