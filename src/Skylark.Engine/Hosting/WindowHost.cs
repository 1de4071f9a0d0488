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
    /// <summary>Open where the window was last closed (kept with the stored settings) and keep its place again at close.</summary>
    public bool RememberPlace { get; init; }
    /// <summary>With <see cref="RememberPlace"/>: the size, or the fullscreen state, was asked for and wins over the kept one.</summary>
    public bool SizeGiven { get; init; }
    public bool FullscreenGiven { get; init; }
    /// <summary>The window's icon (in the title bar and the task bar), or null for the system's own.</summary>
    public Rendering.Texture2D? Icon { get; init; }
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
    private readonly WindowDisplay _display;
    private double _lastFrameStart;
    private bool _closed;

    /// <summary>Opens the window; throws <see cref="InvalidOperationException"/> (with a message for the player) when it cannot.</summary>
    public WindowHost(HostOptions options, WindowOptions window, Runtime? runtime = null) : base(RequireDisplay(options), runtime)
    {
        _window = window;
        RaylibLog.Quiet();
        var saved = window.RememberPlace ? WindowPlacement.Load(Runtime.Settings) : null;
        var flags = window.Uncapped ? ConfigFlags.ResizableWindow : ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        // A window that goes back to a kept place stays hidden until it is there, so it does not jump.
        if (saved != null) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        InitWindowWithoutItsScreenshotKey(window);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the game window could not be opened (is there a display with OpenGL 3.3?)");
        if (window.Icon != null) SetIcon(window.Icon);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        var display = new WindowDisplay();
        _display = display;
        bool fullscreen = window.Fullscreen;
        if (saved is { } kept)
        {
            if (window.SizeGiven) kept = kept with { Width = window.Width, Height = window.Height };
            var place = WindowPlacement.Resolve(kept, WindowDisplay.Monitors(), window.Width, window.Height);
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (!window.FullscreenGiven) fullscreen = place.Fullscreen;
            bool moved = place.Rect != kept.Rect;
            Log.Info($"Window opens {(moved ? "in the middle of the primary monitor (no monitor shows its kept place any more)" : "at its kept place")}: " +
                     $"{place.Width}x{place.Height} at {place.X},{place.Y} on monitor {place.Monitor}{(fullscreen ? ", fullscreen" : "")}");
        }
        display.RememberWindowedPlace();
        if (fullscreen) display.SetFullscreen(true);
        IAudioBackend audio = RaylibAudioBackend.TryOpen() is { } device ? device : new NullAudioBackend { NoDevice = true };
        InstallSystems(new HostBackends(display, new RaylibInputSource(MinWidth, MinHeight), audio, new RaylibRenderBackend()));
        _render = Runtime.GetSystem<RenderSystem>()!;
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _limiter = new FrameLimiter(FrameLimiter.ResolveRate(Runtime.Settings.GetInt(FrameLimiter.SettingKey), refresh));
        string cap = window.Uncapped ? "frames not capped, no vsync" : $"frames capped at {_limiter.Rate} per second";
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, audio: {audio.Name}, {cap} (display refresh: {(refresh > 0 ? $"{refresh} Hz" : "unknown")})");
        RequestScreenshotIfLast();
    }

    /// <summary>
    /// The window library has a screenshot key of its own (F12, Ctrl+F12 for a GIF) that writes into the folder that
    /// was current when the window opened, and no switch to turn it off. The window opens in an empty folder of its
    /// own that is gone straight after, so those writes fail and only the game's screenshots (into the data folder) are made.
    /// </summary>
    private static void InitWindowWithoutItsScreenshotKey(WindowOptions window)
    {
        string? current = null, decoy = null;
        try
        {
            current = Environment.CurrentDirectory;
            decoy = Directory.CreateTempSubdirectory("skylark-window-").FullName;
            Environment.CurrentDirectory = decoy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not open the window from an empty folder ({e.Message}); F12 may also leave the window library's own screenshot in {current}");
        }
        try { Raylib.InitWindow(window.Width, window.Height, window.Title); }
        finally
        {
            try
            {
                if (current != null) Environment.CurrentDirectory = current;
                if (decoy != null) Directory.Delete(decoy, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not go back to {current} or remove {decoy}: {e.Message}");
            }
        }
    }

    private static unsafe void SetIcon(Rendering.Texture2D icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            // The window library copies the pixels.
            Raylib.SetWindowIcon(new Image { Data = pixels, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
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
        if (!_closed && _window.RememberPlace && _display.CurrentPlace() is { } place) WindowPlacement.Save(Runtime.Settings, place);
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
    private DesktopRect _windowed;

    /// <summary>Every monitor's place on the desktop; the first is the primary one.</summary>
    public static IReadOnlyList<DesktopRect> Monitors()
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new DesktopRect[Math.Max(0, count)];
        for (int i = 0; i < monitors.Length; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors[i] = new DesktopRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        return monitors;
    }

    /// <summary>Notes the window's place while it is a window, to come back to after fullscreen and to keep at close.</summary>
    public void RememberWindowedPlace()
    {
        if (Fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = new DesktopRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The place to keep: the window's (its last windowed one while fullscreen); null while minimised, which is no place to come back to.</summary>
    public WindowPlace? CurrentPlace()
    {
        if (Raylib.IsWindowMinimized()) return null;
        RememberWindowedPlace();
        if (_windowed.Width <= 0 || _windowed.Height <= 0) return null;
        return new WindowPlace(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, Fullscreen, Raylib.GetCurrentMonitor());
    }

    public override void BeginFrame()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            SetFullscreen(!Fullscreen);
        base.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        int widthMm = Raylib.GetMonitorPhysicalWidth(monitor);
        Dpi = widthMm > 0 ? Raylib.GetMonitorWidth(monitor) * 25.4f / widthMm : 0f;
        // A minimised window has lost the player's attention, whatever the window manager says about its focus.
        SetFocused(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
    }

    public override void SetSize(int width, int height)
    {
        if (Fullscreen) return;
        Raylib.SetWindowSize(Math.Max(WindowHost.MinWidth, width), Math.Max(WindowHost.MinHeight, height));
        base.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    protected override void ShowPointer(bool visible)
    {
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    public override void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == Fullscreen) return;
        if (fullscreen) RememberWindowedPlace();
        // Borderless at the desktop's resolution: no mode switch, and leaving it restores the window.
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = fullscreen;
    }
}
