using Skylark.Engine.Hosting;

namespace Skylark.Engine.Tests;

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

    /// <summary>Clicks a widget at its centre, as the mouse would (press in one frame, release in the next).</summary>
    public void Click(Skylark.Engine.UI.UiWidget widget)
    {
        var c = widget.LayoutCorners();
        Host.Input.Click((c[0] + c[1] + c[2] + c[3]) / 4f);
        Step(3);
    }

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
