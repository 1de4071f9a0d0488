using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Engine.Platform;

namespace Skylark.Engine.Tests.Hosting;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "XWayland")]
    [InlineData(":987", null, "\":987\" cannot be opened")]
    public void WithoutADisplayToOpenTheCheckSaysWhatIsMissingAndOffersHeadless(string? display, string? wayland, string says)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        string? problem = DisplayCheck.Problem(Env, name => $"the X display \"{name}\" cannot be opened");
        Assert.NotNull(problem);
        Assert.Contains(says, problem);
        Assert.Contains("--headless", problem);
        Assert.DoesNotContain('\n', problem);
        Assert.Null(DisplayCheck.Problem(n => n == "DISPLAY" ? ":0" : null, _ => null));
    }

    [Fact]
    public void ADisplayWithNoServerBehindItFailsTheRealConnection() =>
        Assert.NotNull(DisplayCheck.XDisplayProblem(":987"));

    [Fact]
    public void TheWindowHostRefusesToStartWithoutADisplayBeforeTouchingAnything()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY"), wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        string folder = TempFolder.Create();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            var e = Assert.Throws<InvalidOperationException>(() => new WindowHost(new HostOptions { DataFolder = folder }, new WindowOptions()));
            Assert.Contains("--headless", e.Message);
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder)); // no log, no settings: nothing had started
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            TempFolder.Delete(folder);
        }
    }
}

public class FrameLimiterTests
{
    [Theory]
    [InlineData(0, 0, 60)]       // the display does not say: 60
    [InlineData(0, 144, 144)]    // 0 follows the display
    [InlineData(30, 144, 30)]    // a stored cap wins
    [InlineData(-5, 75, 75)]     // nonsense is ignored (with a log line)
    [InlineData(5, 0, 60)]       // too slow for real time
    [InlineData(100_000, 0, 60)]
    public void TheCapIsTheStoredRateElseTheDisplayRefreshElse60(int stored, int refresh, int rate)
    {
        using var log = Log.Capture();
        Assert.Equal(rate, FrameLimiter.ResolveRate(stored, refresh));
        Assert.Equal(stored is < 0 or > 0 and (< FrameLimiter.MinRate or > FrameLimiter.MaxRate), log.Has(LogLevel.Warning, FrameLimiter.SettingKey));
    }

    [Fact]
    public void FramesKeepASteadyRhythmAndAStallIsNotFollowedByABurst()
    {
        var limiter = new FrameLimiter(50); // 20 ms a frame
        Assert.Equal(0, limiter.WaitBeforeNextFrame(1.000));          // the first frame starts at once
        Assert.Equal(0.015, limiter.WaitBeforeNextFrame(1.005), 9);   // a 5 ms frame waits out its 20 ms
        Assert.Equal(0, limiter.WaitBeforeNextFrame(1.045), 9);       // 5 ms late: no wait …
        Assert.Equal(0.010, limiter.WaitBeforeNextFrame(1.050), 9);   // … and the next frame makes it up
        Assert.Equal(0, limiter.WaitBeforeNextFrame(1.500));          // a stall of many frames …
        Assert.Equal(0.019, limiter.WaitBeforeNextFrame(1.501), 9);   // … starts a fresh rhythm
    }
}
