using System.Runtime.InteropServices;
using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Engine.Storage;
using Skylark.Engine.UI;

namespace Skylark.Engine.Hosting;

/// <summary>What a host needs to know to start the game.</summary>
public sealed record HostOptions
{
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    /// <summary>Quit after this many frames (null: run until the game or the window closes).</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Write skylark.log into the data folder.</summary>
    public bool LogToFile { get; init; } = true;
    /// <summary>Record every frame's cost (<see cref="FrameStats"/>) and write it here as the host closes; null: record nothing.</summary>
    public string? StatsPath { get; init; }
}

/// <summary>
/// Runs the frame loop of a <see cref="Runtime"/>. The windowed and headless hosts differ only at the
/// edges: where frame time comes from, and which input, render and audio systems they install.
/// </summary>
public abstract class GameHost : IDisposable
{
    public Runtime Runtime { get; }
    public HostOptions Options { get; }
    public string DataFolder { get; }
    public int FramesRun { get; private set; }
    /// <summary>The frame figures being recorded, or null when <see cref="HostOptions.StatsPath"/> is not set.</summary>
    public FrameStats? Stats { get; }

    private readonly DataFolderLock _folderLock;
    private readonly List<PosixSignalRegistration> _signals = new();
    private int _signalsReceived;
    private double _realSeconds;
    private bool _disposed;
    private Scene? _statsScene;
    private bool _statsSawBody;

    /// <exception cref="DataFolderInUseException">another game runs on the same data folder</exception>
    protected GameHost(HostOptions options, Runtime? runtime = null)
    {
        Options = options;
        DataFolder = Path.GetFullPath(options.DataFolder ?? Platform.DataFolder.Default());
        // Before anything touches the folder (the log rotates, the store loads): a second game stops here.
        _folderLock = DataFolderLock.Acquire(DataFolder);
        try
        {
            Runtime = runtime ?? Runtime.Reset();
            Runtime.DataFolder = DataFolder;
            if (options.LogToFile) Log.OpenFile(DataFolder);
            Runtime.Settings = SettingsStore.Open(DataFolder);
            if (options.Seed is int seed) Runtime.Random.Seed(seed, fixedForRun: true);
            Runtime.BuildSettings = BuildSettings.Load(AppContext.BaseDirectory, DataFolder);
            if (options.StatsPath != null)
            {
                Stats = new FrameStats(options.MaxFrames ?? FrameStats.Capacity);
                Stats.MarkLogLines();
            }
            ListenForQuitSignals();
        }
        catch
        {
            foreach (var s in _signals) s.Dispose();
            _folderLock.Dispose();
            throw;
        }
    }

    /// <summary>
    /// SIGTERM and SIGINT (Ctrl+C) ask the game to quit the way the window's close button does: the frame loop
    /// ends, the game hears it is quitting and the stored settings are saved. A second signal ends the process
    /// at once, in case the game no longer runs frames.
    /// </summary>
    private void ListenForQuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    if (Interlocked.Increment(ref _signalsReceived) > 1) return;
                    ctx.Cancel = true;
                    Log.Info($"{ctx.Signal} received: saving and quitting.");
                    Runtime.Quit(Runtime.ExitCode);
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    public BuildSettings BuildSettings => Runtime.BuildSettings;

    /// <summary>
    /// The one place where a host installs the engine systems, in the order the frame runs their hooks:
    /// the display (window size, focus), input, the UI (anchors and pointer events, after input), audio, saving
    /// changed stored settings, rendering. Both hosts call it with their own backends, so game code sees the same
    /// systems either way. Physics is not installed here: a runtime's physics world adds itself the first time a
    /// collider, body or query needs it; a system for a single run joins later with <see cref="Core.Runtime.AddSystem"/>.
    /// Rendering stays last so that it draws what every other system left for the frame.
    /// </summary>
    protected void InstallSystems(HostBackends backends)
    {
        Runtime.AddSystem(backends.Display);
        Runtime.AddSystem(new InputSystem(backends.Input));
        var ui = Runtime.AddSystem(new UiSystem());
        Runtime.AddSystem(new AudioSystem(backends.Audio));
        Runtime.AddSystem(new SettingsAutosave(Runtime, () => _realSeconds));
        Runtime.AddSystem(new RenderSystem(backends.Render)).AddOverlaySource(ui);
    }

    /// <summary>Real seconds since the last frame.</summary>
    protected abstract double NextFrameDelta();

    /// <summary>True when the window (if any) asked to close.</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>Runs frames until the game quits, the window closes or the frame limit is reached.</summary>
    public int Run()
    {
        int? max = Options.MaxFrames;
        while (!Runtime.QuitRequested && !CloseRequested && (max == null || FramesRun < max)) RunOneFrame();
        Runtime.BroadcastQuit();
        Runtime.Settings.SaveAtQuit();
        return Runtime.ExitCode;
    }

    /// <summary>Runs exactly <paramref name="frames"/> frames (tests step the game this way).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !Runtime.QuitRequested; i++) RunOneFrame();
    }

    private void RunOneFrame()
    {
        double delta = NextFrameDelta();
        Stats?.BeginFrame();
        if (delta > 0) _realSeconds += delta;
        Runtime.RunFrame(delta);
        FramesRun++;
        AfterFrame();
        if (Stats != null) RecordStats(Stats, delta);
    }

    /// <summary>The frame's figures, and marks when a scene became active or the first body started moving.</summary>
    private void RecordStats(FrameStats stats, double delta)
    {
        stats.EndFrame(delta);
        if (!ReferenceEquals(Runtime.ActiveScene, _statsScene))
        {
            _statsScene = Runtime.ActiveScene;
            stats.Mark("scene " + _statsScene.Name);
        }
        if (!_statsSawBody && Runtime.GetSystem<Physics.PhysicsWorld>() is { HasMovingBody: true })
        {
            _statsSawBody = true;
            stats.Mark("first moving body");
        }
    }

    protected virtual void AfterFrame() { }

    /// <summary>Saves the stored settings, closes the log and lets go of the data folder.</summary>
    public virtual void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
        Runtime.Settings.Save();
        if (Stats != null && Options.StatsPath is { } statsPath && Stats.Write(statsPath) is { } problem)
            Log.Error($"Could not write the frame stats to {statsPath}: {problem}");
        Log.CloseFile();
        _folderLock.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>The edges a host plugs into the engine systems.</summary>
public sealed record HostBackends(DisplaySystem Display, IInputSource Input, IAudioBackend Audio, IRenderBackend Render);

/// <summary>No window, no audio device: frames of a fixed virtual length, stepped as fast as the machine goes.</summary>
public class HeadlessHost : GameHost
{
    public const double DefaultFrameDelta = 1.0 / 60.0;

    public double FrameDelta { get; set; } = DefaultFrameDelta;

    public HeadlessHost(HostOptions options, Runtime? runtime = null) : base(options, runtime)
    {
        InstallSystems(new HostBackends(Display, Input, Audio, Render));
    }

    /// <summary>The virtual window; tests resize it with <see cref="DisplaySystem.SetSize"/>.</summary>
    public DisplaySystem Display { get; } = new();

    /// <summary>Keys, sticks and pointer as a test scripts them.</summary>
    public ScriptedInput Input { get; } = new();

    public NullAudioBackend Audio { get; } = new();

    public NullRenderBackend Render { get; } = new();

    protected override double NextFrameDelta() => FrameDelta;

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> run out; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Steps frames worth <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameDelta - 1e-9));
}
