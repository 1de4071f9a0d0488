using Skylark.Engine.Core;
using Skylark.Engine.Hosting;

namespace Skylark.Engine.Tests.Core;

public sealed class RunEndingTests : IDisposable
{
    private readonly string _data = TempFolder.Create();

    public void Dispose()
    {
        Runtime.Reset();
        TempFolder.Delete(_data);
    }

    /// <summary>
    /// Ends the run in its second frame and fails at the place it is told (or fails once and never ends the run);
    /// after the quit something quits again, as a pilot's own quit after its completion handler would.
    /// </summary>
    private sealed class Finisher : Behaviour
    {
        public string FailIn = "";
        private int _frames;

        protected internal override void Update()
        {
            if (FailIn == "update, run going on")
            {
                if (_frames++ == 0) throw new IOException("disk full");
                return;
            }
            if (++_frames < 2) return;
            Runtime.Current.Quit(0);
            if (FailIn == "update, after quitting") throw new IOException("disk full");
        }

        protected internal override void LateUpdate()
        {
            if (Runtime.Current.QuitRequested) Runtime.Current.Quit(0);
        }

        protected internal override void OnApplicationQuit()
        {
            if (FailIn == "quit call-back") throw new IOException("disk full");
        }
    }

    [Theory]
    [InlineData("update, after quitting", 1)]
    [InlineData("quit call-back", 1)]
    [InlineData("update, run going on", 0)] // an error mid-run costs only that call-back: the game goes on
    public void AFailureWhileTheRunEndsEndsItWithAnError(string failIn, int exitCode)
    {
        // The frame limit is only the safety net for a run that would otherwise never end.
        const int limit = 120;
        using var host = new HeadlessHost(new HostOptions { DataFolder = _data, LogToFile = false, MaxFrames = limit });
        new GameObject("finisher").AddComponent<Finisher>().FailIn = failIn;
        Assert.Equal(exitCode, host.Run());
        if (exitCode == 0)
        {
            Assert.Equal(limit, host.FramesRun);
            return;
        }
        Assert.True(host.FramesRun < limit);
        Assert.Contains("disk full", host.Runtime.FailureMessage);
        Assert.Contains(nameof(Finisher), host.Runtime.FailureMessage);
    }
}
