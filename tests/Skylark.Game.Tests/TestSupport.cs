using Skylark.Engine.Hosting;

namespace Skylark.Game.Tests;

/// <summary>A headless host on a fresh data folder with a fixed seed; the folder goes away with it.</summary>
public sealed class TestHost : IDisposable
{
    public HeadlessHost Host { get; }
    public string DataFolder { get; }
    public Skylark.Engine.Core.Runtime Runtime => Host.Runtime;

    public TestHost(int seed = 1)
    {
        DataFolder = TempFolder.Create();
        Host = new HeadlessHost(new HostOptions { DataFolder = DataFolder, Seed = seed, LogToFile = false });
        Host.Runtime.RethrowCallbackErrors = true;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        Skylark.Engine.Core.Runtime.Reset();
        TempFolder.Delete(DataFolder);
    }
}

public static class TempFolder
{
    public static string Create()
    {
        string path = Path.Combine(Path.GetTempPath(), "skylark-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public static void Delete(string path)
    {
        try { Directory.Delete(path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
