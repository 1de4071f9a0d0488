using Skylark.Engine.Core;
using Skylark.Engine.Storage;

namespace Skylark.Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    private readonly string _dir = TempFolder.Create();
    public void Dispose() => TempFolder.Delete(_dir);

    private string FilePath => Path.Combine(_dir, SettingsStore.DefaultFileName);

    [Fact]
    public void ValuesSurviveARestart()
    {
        var s = SettingsStore.Open(_dir);
        s.SetInt("HighestUnlockedLevel", 4);
        s.SetFloat("Volume", 0.25f);
        s.SetString("DeviceID", "päl \"quoted\"\n");
        s.SetInt("Gone", 1);
        s.DeleteKey("Gone");
        Assert.True(s.Save());

        var t = SettingsStore.Open(_dir);
        Assert.Equal(4, t.GetInt("HighestUnlockedLevel"));
        Assert.Equal(0.25f, t.GetFloat("Volume"));
        Assert.Equal("päl \"quoted\"\n", t.GetString("DeviceID"));
        Assert.False(t.HasKey("Gone"));
        Assert.Equal(7, t.GetInt("Missing", 7));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("")]
    public void ACorruptFileIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.CorruptBackupPath);
        Assert.Equal(content, File.ReadAllText(s.CorruptBackupPath!));
        Assert.True(log.Has(LogLevel.Error, "damaged"));

        s.SetInt("TotalLaunches", 1);
        Assert.True(s.Save());
        Assert.Equal(1, SettingsStore.Open(_dir).GetInt("TotalLaunches"));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheLastGoodFile()
    {
        var s = SettingsStore.Open(_dir);
        s.SetInt("HighestUnlockedLevel", 3);
        s.Save();
        // A crash while saving leaves only a half-written temporary file behind.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\": {\"HighestUnlock");
        var t = SettingsStore.Open(_dir);
        Assert.Equal(3, t.GetInt("HighestUnlockedLevel"));
        t.SetInt("HighestUnlockedLevel", 5);
        Assert.True(t.Save());
        Assert.Equal(5, SettingsStore.Open(_dir).GetInt("HighestUnlockedLevel"));
    }

    [Fact]
    public void AnUnwritableFolderWarnsOnceAndKeepsValuesInMemory()
    {
        // A file where the folder should be: every save fails the same way on every platform.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "");
        var s = SettingsStore.Open(Path.Combine(blocked, "inner"));
        using var log = Log.Capture();
        s.SetInt("A", 1);
        Assert.False(s.Save());
        s.SetInt("A", 2);
        Assert.False(s.Save());
        Assert.Equal(2, s.GetInt("A"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }
}

public class LogTests : IDisposable
{
    private readonly string _dir = TempFolder.Create();
    public void Dispose() { Log.CloseFile(); TempFolder.Delete(_dir); }

    [Fact]
    public void LogFilesRotateKeepingTheLastThree()
    {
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
}
