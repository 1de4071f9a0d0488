using System.Diagnostics;
using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Game.Content;

namespace Skylark;

public static class Program
{
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args, out string? error);
        if (cmd == null)
        {
            Console.Error.WriteLine($"Skylark: {error}");
            Console.Error.WriteLine("Run with --help to see every option.");
            return ExitBadArguments;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        string? notYet = NotYetAvailable(cmd);
        if (notYet != null)
        {
            Console.Error.WriteLine($"Skylark: {notYet} is not in this build yet.");
            return ExitBadArguments;
        }

        var options = new HostOptions { DataFolder = cmd.DataDir, Seed = cmd.Seed, MaxFrames = cmd.Frames };
        return RunHeadless(options);
    }

    /// <summary>Options whose features land in later builds, so a script fails loudly instead of doing nothing.</summary>
    private static string? NotYetAvailable(CommandLine cmd)
    {
        if (!cmd.Headless) return "the game window";
        if (cmd.Level != null) return "--level";
        if (cmd.Autopilot) return "--autopilot";
        if (cmd.Scene != null) return "--scene";
        if (cmd.Telemetry != null) return "--telemetry";
        return null;
    }

    private static int RunHeadless(HostOptions options)
    {
        var clock = Stopwatch.StartNew();
        Log.ConsoleLevel = LogLevel.Warning;
        using var host = new HeadlessHost(options);
        GameContent.Install(host.Runtime);
        host.Runtime.LoadScene(GameContent.LaunchSceneIndex);
        int code = host.Run();
        var t = host.Runtime.Time;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ran {host.FramesRun} frames, {t.FixedStepCount} fixed steps, {t.TimeSinceStart:0.00} s game time"));
        Log.Info($"Headless run took {clock.Elapsed.TotalMilliseconds:0} ms");
        return code;
    }
}
