using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Skylark.Engine.Core;
using Skylark.Engine.Hosting;
using Skylark.Game.Content;
using Skylark.Game.Dev;
using Skylark.Game.Replays;
using Skylark.Game.Autopilot;

namespace Skylark;

public static class Program
{
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;
    /// <summary>The run's progress could not be saved (the last log line says why).</summary>
    public const int ExitNotSaved = 4;

    public static int Main(string[] args)
    {
        // The Windows release is a windowed program (no console pops up on a double-click); started from a
        // console, what it prints (--help, --version, a headless run's verdict) goes to that console.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        // The whole command line is checked before anything touches the data folder, so a mistyped command
        // leaves the logs and progress of the last real run as they were.
        var cmd = CommandLine.Parse(args, out string? error);
        if (cmd == null) return BadArguments(error!);
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cmd.Version)
        {
            Console.WriteLine(VersionLine(typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion));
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

    /// <summary>
    /// "Skylark 1.2.0 (commit 0123abcd…)" from the informational version the build stamps ("1.2.0+" and the commit
    /// it was built from, when it was built from a git checkout).
    /// </summary>
    public static string VersionLine(string? informational)
    {
        string text = string.IsNullOrWhiteSpace(informational) ? "0.0.0" : informational.Trim();
        int plus = text.IndexOf('+');
        string version = plus < 0 ? text : text[..plus];
        string commit = plus < 0 || plus == text.Length - 1 ? "unknown" : text[(plus + 1)..];
        return $"Skylark {version} (commit {commit})";
    }

    private const int AttachParentProcess = -1;

    [System.Runtime.InteropServices.DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);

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
        // Without its airports there is no world to fly in: say why and stop rather than build scenes without one.
        if (Skylark.Game.World.AirportList.Fault is { } world) return Failed($"the game's world cannot be built: {world}");
        // A level that cannot be flown ends a run that only exists to fly it at once, not at the frame limit.
        if (cmd.Level is int asked && (cmd.Autopilot || cmd.Headless) && Skylark.Game.Content.World.LevelCatalog.FaultOf(asked) is { } fault)
            return Failed($"level {asked} is unavailable: {fault}");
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
        // The desktop's own comforts: F12 for a screenshot, a pointer that hides in flight when left still.
        var desktop = new GameObject("Desktop");
        desktop.AddComponent<Skylark.Game.Shell.ScreenshotKey>();
        desktop.AddComponent<Skylark.Game.Shell.PointerHider>();
        host.Runtime.DontDestroyOnLoad(desktop);
        Skylark.Game.Shell.SaveProblemNotice.Attach();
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
                code = Failed($"nothing ended the run within {host.FramesRun} frames; pass --frames N for a run of a set length");
            }
            return WithSaveOutcome(host, code);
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
            RememberPlace = true,
            SizeGiven = cmd.Size != null,
            FullscreenGiven = cmd.Fullscreen != null,
            Icon = GameIcon.Draw(64),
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
            return WithSaveOutcome(host, code);
        }
    }

    /// <summary>The run's exit code, unless its progress is not on disk: then the last log line says so and the code is <see cref="ExitNotSaved"/>.</summary>
    private static int WithSaveOutcome(GameHost host, int code)
    {
        if (host.Runtime.Settings.SaveProblem is not { } problem) return code;
        Log.Error($"Progress was NOT saved: {problem}. What changed in this run is lost.");
        return code == 0 ? ExitNotSaved : code;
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
