/*
 * Starts a headless host with a fixed seed in a uniquely named temporary folder, with callback
 * errors set to be rethrown so that a test can fail on them.
 */
using Skylark.Engine.Hosting;

namespace Skylark.Engine.Tests;

/// <summary>A headless host on a fresh data folder, thrown away with the test.</summary>
public sealed class TestHost : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skylark-tests", Guid.NewGuid().ToString("N"));

    public HeadlessHost Host { get; }

    public TestHost()
    {
        Host = new HeadlessHost(new HostOptions { DataFolder = _folder, Seed = 1, LogToFile = false });
        Host.Runtime.RethrowCallbackErrors = true;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        // The host goes first, then the shared runtime state, and the folder last.
        Host.Dispose();
        Core.Runtime.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
