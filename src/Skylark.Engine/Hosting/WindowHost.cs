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
}

/// <summary>
/// The desktop host: a resizable window with vsync, real frame time, the devices' input, the sound card
/// (or silence when there is none) and OpenGL drawing. Everything else is the same as the headless host.
/// </summary>
public sealed class WindowHost : GameHost
{
    private readonly Stopwatch _clock = new();
    private readonly WindowOptions _window;
    private readonly RenderSystem _render;
    private bool _closed;

    public WindowHost(HostOptions options, WindowOptions window, Runtime? runtime = null) : base(options, runtime)
    {
        _window = window;
        RaylibLog.Quiet();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(window.Width, window.Height, window.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the game window could not be opened (is there a display with OpenGL 3.3?)");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(320, 240);
        var display = new WindowDisplay();
        if (window.Fullscreen) display.SetFullscreen(true);
        IAudioBackend audio = RaylibAudioBackend.TryOpen() is { } device ? device : new NullAudioBackend();
        InstallSystems(new HostBackends(display, new RaylibInputSource(320, 240), audio, new RaylibRenderBackend()));
        _render = Runtime.GetSystem<RenderSystem>()!;
        Log.Info($"Window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, audio: {audio.Name}");
        RequestScreenshotIfLast();
    }

    protected override double NextFrameDelta()
    {
        if (!_clock.IsRunning) { _clock.Start(); return 1.0 / 60.0; }
        double dt = _clock.Elapsed.TotalSeconds;
        _clock.Restart();
        return dt;
    }

    protected override bool CloseRequested => Raylib.WindowShouldClose();

    protected override void AfterFrame() => RequestScreenshotIfLast();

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
        Raylib.SetWindowSize(Math.Max(320, width), Math.Max(240, height));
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
