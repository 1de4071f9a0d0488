using System.Diagnostics;
using Raylib_cs;
using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Hosting;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = DisplaySystem.DefaultWidth;
    public int Height { get; init; } = DisplaySystem.DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>Save the last frame (of <see cref="HostOptions.MaxFrames"/>) here as a PNG.</summary>
    public string? Screenshot { get; init; }
    public string Title { get; init; } = "Skylark";
    /// <summary>No vsync and no frame cap: frames as fast as the machine draws them (for measuring frame times).</summary>
    public bool Uncapped { get; init; }
}

/// <summary>
/// The desktop host: a resizable window with vsync and a frame-rate cap, real frame time, the devices' input,
/// the sound card (or silence when there is none) and OpenGL drawing. Everything else is the same as the
/// headless host.
/// </summary>
public sealed class WindowHost : GameHost
{
    public const int MinWidth = 320, MinHeight = 240;
    /// <summary>The run's exit code when the screenshot it was asked for could not be written.</summary>
    public const int ScreenshotFailedExitCode = 1;

    private readonly Stopwatch _clock = new();
    private readonly WindowOptions _window;
    private readonly RenderSystem _render;
    private readonly FrameLimiter _limiter;
    private double _lastFrameStart;
    private bool _closed;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> (with a message for the player) when it cannot.</summary>
    public WindowHost(HostOptions options, WindowOptions window, Runtime? runtime = null) : base(RequireDisplay(options), runtime)
    {
        _window = window;
        RaylibLog.Quiet();
        Raylib.SetConfigFlags(window.Uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(window.Width, window.Height, window.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the game window could not be opened (is there a display with OpenGL 3.3?)");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var display = new WindowDisplay();
        if (window.Fullscreen) display.SetFullscreen(true);
        IAudioBackend audio = RaylibAudioBackend.TryOpen() is { } device ? device : new NullAudioBackend();
        InstallSystems(new HostBackends(display, new RaylibInputSource(MinWidth, MinHeight), audio, new RaylibRenderBackend()));
        _render = Runtime.GetSystem<RenderSystem>()!;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _limiter = new FrameLimiter(FrameLimiter.ResolveRate(Runtime.Settings.GetInt(FrameLimiter.SettingKey), refresh));
        string cap = window.Uncapped ? "frames not capped, no vsync" : $"frames capped at {_limiter.Rate} per second";
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, audio: {audio.Name}, {cap} (display refresh: {(refresh > 0 ? $"{refresh} Hz" : "unknown")})");
        RequestScreenshotIfLast();
    }

    /// <summary>Without a display the window library crashes the process, so the host checks before it starts at all.</summary>
    private static HostOptions RequireDisplay(HostOptions options) =>
        DisplayCheck.Problem() is { } problem ? throw new InvalidOperationException(problem) : options;

    /// <summary>The environment variable that makes every windowed frame count as 1/60 s (for comparing screenshots).</summary>
    public const string SteadyClockVariable = "SKYLARK_STEADY_CLOCK";
    private static readonly bool SteadyClock = Environment.GetEnvironmentVariable(SteadyClockVariable) == "1";

    protected override double NextFrameDelta()
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            _limiter.WaitBeforeNextFrame(0);
            _lastFrameStart = 0;
            return 1.0 / 60.0;
        }
        if (!_window.Uncapped) SleepFor(_limiter.WaitBeforeNextFrame(_clock.Elapsed.TotalSeconds));
        double now = _clock.Elapsed.TotalSeconds;
        double dt = now - _lastFrameStart;
        _lastFrameStart = now;
        // For comparing pictures run to run: every frame counts as 1/60 s of game time, however long it took.
        return SteadyClock ? 1.0 / 60.0 : dt;
    }

    /// <summary>Sleeps in whole milliseconds, never past the time asked for: the limiter's rhythm evens out the rest.</summary>
    private static void SleepFor(double seconds)
    {
        int ms = (int)(seconds * 1000.0);
        if (ms > 0) Thread.Sleep(ms);
    }

    protected override bool CloseRequested => Raylib.WindowShouldClose();

    protected override void AfterFrame()
    {
        if (_render.ScreenshotError != null)
        {
            // Already on stderr through the log; the run ends as failed, after the settings are saved as usual.
            Runtime.Quit(Runtime.ExitCode != 0 ? Runtime.ExitCode : ScreenshotFailedExitCode);
            return;
        }
        RequestScreenshotIfLast();
    }

    /// <summary>The screenshot is of the last frame: ask for it just before that frame draws.</summary>
    private void RequestScreenshotIfLast()
    {
        if (_window.Screenshot != null && Options.MaxFrames is int max && FramesRun + 1 == max)
            _render.RequestScreenshot(_window.Screenshot);
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_closed) return;
        _closed = true;
        Runtime.Reset(); // systems release their GPU and audio resources while the window still exists
        Raylib.CloseWindow();
    }
}

/// <summary>The real window: its size, fullscreen (F11 or Alt+Enter) and focus, which it reports to the game.</summary>
internal sealed class WindowDisplay : DisplaySystem
{
    private bool _wasFocused = true;

    public override void BeginFrame()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            SetFullscreen(!Fullscreen);
        base.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        int widthMm = Raylib.GetMonitorPhysicalWidth(monitor);
        Dpi = widthMm > 0 ? Raylib.GetMonitorWidth(monitor) * 25.4f / widthMm : 0f;
        bool focused = Raylib.IsWindowFocused();
        Focused = focused;
        if (focused != _wasFocused)
        {
            _wasFocused = focused;
            Runtime.Current.BroadcastFocus(focused);
        }
    }

    public override void SetSize(int width, int height)
    {
        if (Fullscreen) return;
        Raylib.SetWindowSize(Math.Max(WindowHost.MinWidth, width), Math.Max(WindowHost.MinHeight, height));
        base.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public override void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == Fullscreen) return;
        // Borderless at the desktop's resolution: no mode switch, and leaving it restores the window.
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = fullscreen;
    }
}
