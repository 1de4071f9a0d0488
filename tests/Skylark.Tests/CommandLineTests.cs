using Skylark.Engine.Hosting;

namespace Skylark.Engine.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionParses()
    {
        var c = CommandLine.Parse(["--headless", "--frames", "90", "--level", "20", "--autopilot", "--data-dir", "/tmp/d",
            "--seed", "-5", "--scene", "gallery", "--telemetry", "t.csv", "--windowed", "--size", "800x600"], out var error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.True(c!.Headless && c.Autopilot);
        Assert.Equal((90, 20, -5), (c.Frames, c.Level, c.Seed));
        Assert.Equal(("/tmp/d", "gallery", "t.csv"), (c.DataDir, c.Scene, c.Telemetry));
        Assert.Equal(false, c.Fullscreen);
        Assert.Equal((800, 600), c.Size);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--level", "21")]
    [InlineData("--size", "800")]
    [InlineData("--size", "10x10")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--bogus")]
    public void BadArgumentsAreRefusedWithAReason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void UsageListsEveryOption()
    {
        foreach (var opt in new[] { "--headless", "--frames", "--level", "--autopilot", "--screenshot", "--data-dir", "--seed",
                     "--scene", "--telemetry", "--fullscreen", "--windowed", "--size", "--help" })
            Assert.Contains(opt, CommandLine.Usage);
    }
}
