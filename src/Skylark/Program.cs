using System.Diagnostics;
using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Game.Content;
using Skylark.Game.Dev;

namespace Skylark;

public static class Program
{
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args, out string? error);
        if (cmd == null) return BadArguments(error!);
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
        if (cmd.Screenshot != null && cmd.Frames == null) return BadArguments("--screenshot needs --frames N (the screenshot is of the last frame)");

        var options = new HostOptions { DataFolder = cmd.DataDir, Seed = cmd.Seed, MaxFrames = cmd.Frames };
        return cmd.Headless ? RunHeadless(options, cmd) : RunWindowed(options, cmd);
    }

    private static int BadArguments(string error)
    {
        Console.Error.WriteLine($"Skylark: {error}");
        Console.Error.WriteLine("Run with --help to see every option.");
        return ExitBadArguments;
    }

    /// <summary>Options whose features land in later builds, so a script fails loudly instead of doing nothing.</summary>
    private static string? NotYetAvailable(CommandLine cmd)
    {
        if (cmd.Autopilot) return "--autopilot";
        return null;
    }

    /// <summary>Installs the game's content and opens the first scene (or the development scene asked for); false if there is no such scene.</summary>
    private static bool Start(GameHost host, CommandLine cmd)
    {
        GameContent.Install(host.Runtime);
        int index = GameContent.LaunchSceneIndex;
        if (cmd.Scene != null)
        {
            index = host.Runtime.SceneBuilders.IndexOf(cmd.Scene);
            if (index < 0)
            {
                Console.Error.WriteLine($"Skylark: no scene named \"{cmd.Scene}\" (there is: {string.Join(", ", GameContent.DevelopmentScenes)})");
                return false;
            }
        }
        if (cmd.Level is int level)
        {
            if (cmd.Scene != null)
            {
                Console.Error.WriteLine("Skylark: --level opens the game itself; leave out --scene");
                return false;
            }
            index = GameContent.GameSceneIndex;
        }
        host.Runtime.LoadScene(index);
        if (cmd.Level is int n) new GameObject("Level Launcher").AddComponent(new Skylark.Game.Shell.LevelLauncher { Level = n });
        if (cmd.Telemetry != null)
        {
            if (cmd.Scene != AirfieldScene.Name && cmd.Scene != AirfieldScene.CircuitName)
            {
                Console.Error.WriteLine($"Skylark: --telemetry records the test circuit: use it with --scene {AirfieldScene.Name}");
                return false;
            }
            TestFlight.Attach(cmd.Telemetry);
        }
        return true;
    }

    private static int RunHeadless(HostOptions options, CommandLine cmd)
    {
        var clock = Stopwatch.StartNew();
        Log.ConsoleLevel = LogLevel.Warning;
        using var host = new HeadlessHost(options);
        if (!Start(host, cmd)) return ExitBadArguments;
        int code = host.Run();
        var t = host.Runtime.Time;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ran {host.FramesRun} frames, {t.FixedStepCount} fixed steps, {t.TimeSinceStart:0.00} s game time"));
        Log.Info($"Headless run took {clock.Elapsed.TotalMilliseconds:0} ms");
        return code;
    }

    private static int RunWindowed(HostOptions options, CommandLine cmd)
    {
        var window = new WindowOptions
        {
            Width = cmd.Size?.Width ?? 1280,
            Height = cmd.Size?.Height ?? 720,
            Fullscreen = cmd.Fullscreen ?? false,
            Screenshot = cmd.Screenshot,
        };
        WindowHost host;
        try { host = new WindowHost(options, window); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Skylark: {e.Message}");
            return 1;
        }
        using (host)
        {
            if (!Start(host, cmd)) return ExitBadArguments;
            return host.Run();
        }
    }
}
