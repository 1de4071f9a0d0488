using System.Diagnostics;
using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Game.Content;
using Skylark.Game.Dev;

namespace Skylark;

public static class Program
{
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;

    public static int Main(string[] args)
    {
        // The whole command line is checked before anything touches the data folder, so a mistyped command
        // leaves the logs and progress of the last real run as they were.
        var cmd = CommandLine.Parse(args, out string? error);
        if (cmd == null) return BadArguments(error!);
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var options = new HostOptions
        {
            DataFolder = cmd.DataDir ?? (cmd.IsDevelopmentRun ? Path.Combine(Engine.Platform.DataFolder.Default(), CommandLine.DevelopmentFolderName) : null),
            Seed = cmd.Seed,
            MaxFrames = cmd.Frames ?? (cmd.Headless ? CommandLine.HeadlessFrameLimit : null),
            StatsPath = cmd.Stats,
        };
        return cmd.Headless ? RunHeadless(options, cmd) : RunWindowed(options, cmd);
    }

    private static int BadArguments(string error)
    {
        Console.Error.WriteLine($"Skylark: {error}");
        Console.Error.WriteLine("Run with --help to see every option.");
        return ExitBadArguments;
    }

    private static int Failed(string message)
    {
        Console.Error.WriteLine($"Skylark: {message}");
        return ExitFailed;
    }

    /// <summary>Installs the game's content and opens the first scene, the level or the development scene asked for; 0, or the exit code of what went wrong.</summary>
    private static int Start(GameHost host, CommandLine cmd, out Action? telemetry)
    {
        telemetry = null;
        if (cmd.IsDevelopmentRun && cmd.DataDir == null)
            Log.Info($"Development run: settings, progress and logs go to {host.DataFolder}, not the player's own (--data-dir picks another folder)");
        GameContent.Install(host.Runtime);
        FlightRecording? replay = null;
        if (cmd.Replay != null)
        {
            replay = FlightReplays.TryLoad(cmd.Replay);
            if (replay == null) return Failed($"cannot play {cmd.Replay}: it is not a flight recording this game can read (see the log)");
        }
        int index = GameContent.LaunchSceneIndex;
        if (cmd.FreeFlight != null)
        {
            Skylark.Game.FreeFlight.FreeFlightSetup.Current = Skylark.Game.FreeFlight.FreeFlightSetup.Default with { Airport = cmd.FreeFlight };
            index = Skylark.Game.FreeFlight.FreeFlightScene.BuildIndex;
        }
        else if (cmd.Scene != null) index = host.Runtime.SceneBuilders.IndexOf(cmd.Scene);
        else if (cmd.Level != null || replay != null) index = GameContent.GameSceneIndex;
        if (index < 0) return Failed($"the scene \"{cmd.Scene}\" is listed but not registered");
        host.Runtime.LoadScene(index);
        if (cmd.Dev) DevTools.Install();
        // Every flight of the run is recorded for replays.
        var recorder = new GameObject("Flight Recorder");
        recorder.AddComponent<FlightRecorder>();
        host.Runtime.DontDestroyOnLoad(recorder);
        if (replay != null)
        {
            var playback = FlightPlayback.Play(replay);
            playback.QuitWhenDone = true;
            playback.QuitDelay = cmd.Headless ? 0f : 4f;
        }
        if (cmd.Level is int level)
        {
            new GameObject("Level Launcher").AddComponent(new Skylark.Game.Shell.LevelLauncher { Level = level });
            if (cmd.Autopilot)
            {
                var pilot = TestPilot.Board(level);
                // In a window the flight shows its badge, any key hands it over, and the result stays up a moment.
                if (!cmd.Headless)
                {
                    pilot.QuitDelay = 4f;
                    DemoFlight.Watch(pilot);
                }
            }
        }
        if (cmd.FreeFlight != null) return StartFreeFlight(cmd, out telemetry);
        if (AirfieldScene.FliesTheCircuit(cmd.Scene, cmd.Headless, cmd.Telemetry != null))
        {
            // The circuit ends the run with its verdict, headless at once, in a window once it has been seen.
            float quitDelay = cmd.Headless ? 0f : 4f;
            if (cmd.Telemetry == null) TestFlight.Fly(quitDelay);
            else
            {
                try { telemetry = Report(TestFlight.Attach(cmd.Telemetry, quitDelay).Recorder); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return Failed($"cannot write telemetry to {cmd.Telemetry}: {e.Message}");
                }
            }
        }
        else if (cmd.Telemetry != null)
        {
            try
            {
                telemetry = Report(TestFlight.Record(cmd.Telemetry));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Failed($"cannot write telemetry to {cmd.Telemetry}: {e.Message}");
            }
        }
        return 0;
    }

    private static int RunHeadless(HostOptions options, CommandLine cmd)
    {
        var clock = Stopwatch.StartNew();
        Log.ConsoleLevel = LogLevel.Warning;
        HeadlessHost host;
        try { host = new HeadlessHost(options); }
        catch (IOException e) { return Failed(e.Message); }
        using (host)
        {
            int started = Start(host, cmd, out var telemetry);
            if (started != 0) return started;
            int code = host.Run();
            var t = host.Runtime.Time;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ran {host.FramesRun} frames, {t.FixedStepCount} fixed steps, {t.TimeSinceStart:0.00} s game time"));
            telemetry?.Invoke();
            Log.Info($"Headless run took {clock.Elapsed.TotalMilliseconds:0} ms");
            if (cmd.Frames == null && !host.Runtime.QuitRequested)
            {
                // The safety limit, not the game, ended this run: whatever it was waiting for never happened.
                return Failed($"nothing ended the run within {host.FramesRun} frames; pass --frames N for a run of a set length");
            }
            return code;
        }
    }

    private static int RunWindowed(HostOptions options, CommandLine cmd)
    {
        // The console is for what the player asked for; the game's own chatter goes to skylark.log.
        Log.ConsoleLevel = LogLevel.Warning;
        var window = new WindowOptions
        {
            Width = cmd.Size?.Width ?? 1280,
            Height = cmd.Size?.Height ?? 720,
            Fullscreen = cmd.Fullscreen ?? false,
            Screenshot = cmd.Screenshot,
            Uncapped = cmd.Uncapped,
        };
        WindowHost host;
        try { host = new WindowHost(options, window); }
        catch (Exception e) when (e is InvalidOperationException or IOException) { return Failed(e.Message); }
        using (host)
        {
            int started = Start(host, cmd, out var telemetry);
            if (started != 0) return started;
            int code = host.Run();
            telemetry?.Invoke();
            return code;
        }
    }

    /// <summary>Says where the telemetry went (a failure to write it has already ended the run with its own message).</summary>
    private static Action Report(FlightTelemetry telemetry) => () =>
    {
        if (telemetry is not { WriteError: null, FilePath: string path }) return;
        Console.WriteLine($"telemetry: {telemetry.RowsWritten} rows in {path}");
    };

    private static Action Report(Skylark.Game.FreeFlight.FreeFlightTelemetry telemetry) => () =>
    {
        telemetry.Close();
        if (telemetry is not { WriteError: null, FilePath: string path }) return;
        Console.WriteLine($"telemetry: {telemetry.RowsWritten} rows in {path}");
    };

    /// <summary>
    /// A free flight from the command line (its scene is already loaded): the telemetry recorder, if asked for, and
    /// with --autopilot the circuit pilot, whose verdict ends the run (headless at once, in a window a little later).
    /// </summary>
    private static int StartFreeFlight(CommandLine cmd, out Action? telemetry)
    {
        telemetry = null;
        if (cmd.Telemetry != null)
        {
            var obj = new GameObject("Free Flight Telemetry");
            var recorder = obj.AddComponent<Skylark.Game.FreeFlight.FreeFlightTelemetry>();
            try { recorder.Open(cmd.Telemetry); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Failed($"cannot write telemetry to {cmd.Telemetry}: {e.Message}");
            }
            // It records every flight of the run, a restarted one too.
            Runtime.Current.DontDestroyOnLoad(obj);
            telemetry = Report(recorder);
        }
        if (cmd.Autopilot) Skylark.Game.FreeFlight.FreeFlightCircuitPilot.Board(cmd.Headless ? 0f : 4f);
        return 0;
    }
}
