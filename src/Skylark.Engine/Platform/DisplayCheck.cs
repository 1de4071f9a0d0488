using System.Runtime.InteropServices;

namespace Skylark.Engine.Platform;

/// <summary>
/// Whether a game window can be opened at all, asked before the window library tries: on Linux that library
/// talks to an X server only (a Wayland desktop provides one through XWayland), and without one, or when the
/// graphics driver cannot make an OpenGL 3.3 context, it crashes instead of failing. So the game asks the X
/// server itself first, and makes (and drops) one OpenGL 3.3 context of its own the way the window library will.
/// </summary>
public static class DisplayCheck
{
    private const string XLibrary = "libX11.so.6";
    private const string GlLibrary = "libGL.so.1";
    public const string NoOpenGlMessage = "this machine's graphics driver offers no OpenGL 3.3, which the game window needs";
    private const string NoWindowHint = "run with --headless to play without a window";

    /// <summary>Null when a window can be opened (or this platform has no such check), else what is missing, in one line.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() ? Problem(Environment.GetEnvironmentVariable, XDisplayProblem) : null;

    /// <summary>The check with the environment and the X connection given (tests pass their own).</summary>
    public static string? Problem(Func<string, string?> environment, Func<string, string?> xDisplayProblem)
    {
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? $"there is no display to open the game window on (DISPLAY is not set); {NoWindowHint}"
                : $"the game window needs an X display, and this Wayland session offers none (DISPLAY is not set: is XWayland running?); {NoWindowHint}";
        }
        string? failure = xDisplayProblem(display);
        return failure == null ? null : $"{failure}; {NoWindowHint}";
    }

    /// <summary>Connects to the X display and closes the connection again: null if that worked, else why not.</summary>
    public static unsafe string? XDisplayProblem(string display)
    {
        // Stays loaded: the window library loads it again straight after.
        if (!NativeLibrary.TryLoad(XLibrary, out var lib))
            return $"the game window needs the X11 client library ({XLibrary}), which is not installed";
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
            return $"the X11 client library ({XLibrary}) lacks XOpenDisplay";
        var openDisplay = (delegate* unmanaged<byte*, nint>)open;
        var closeDisplay = (delegate* unmanaged<nint, int>)close;
        byte[] name = System.Text.Encoding.UTF8.GetBytes(display + "\0");
        nint connection;
        fixed (byte* n = name) connection = openDisplay(n);
        if (connection == 0) return $"the X display \"{display}\" cannot be opened (is its X server running, and may this user connect to it?)";
        try { return OpenGlProblem(lib, connection); }
        finally { closeDisplay(connection); }
    }

    private static int _xErrors;

    /// <summary>Counts X errors instead of letting Xlib's default handler end the process.</summary>
    [UnmanagedCallersOnly]
    private static int CountXError(nint display, nint errorEvent)
    {
        Interlocked.Increment(ref _xErrors);
        return 0;
    }

    /// <summary>Makes an OpenGL 3.3 core context on the open X <paramref name="connection"/> and drops it again: null if that worked.</summary>
    private static unsafe string? OpenGlProblem(nint x11, nint connection)
    {
        if (!NativeLibrary.TryLoad(GlLibrary, out var gl)) return $"{NoOpenGlMessage} (there is no OpenGL library, {GlLibrary})";
        if (!NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setHandler) || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen) || !NativeLibrary.TryGetExport(x11, "XFree", out var free)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseConfig) || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext))
            return $"{NoOpenGlMessage} (its OpenGL library lacks GLX)";
        var setErrorHandler = (delegate* unmanaged<nint, nint>)setHandler;
        var xSync = (delegate* unmanaged<nint, int, int>)sync;
        var xFree = (delegate* unmanaged<nint, int>)free;
        var glXGetProcAddress = (delegate* unmanaged<byte*, nint>)getProc;
        nint createWithAttributes;
        fixed (byte* name = "glXCreateContextAttribsARB\0"u8) createWithAttributes = glXGetProcAddress(name);
        if (createWithAttributes == 0) return $"{NoOpenGlMessage} (its driver cannot make versioned contexts)";

        const int GlxDoubleBuffer = 5, GlxRedSize = 8, GlxGreenSize = 9, GlxBlueSize = 10, GlxDepthSize = 12;
        const int GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1;
        const int ContextMajor = 0x2091, ContextMinor = 0x2092, ContextProfileMask = 0x9126, CoreProfile = 1;
        int* configAttributes = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1,
            GlxRedSize, 8, GlxGreenSize, 8, GlxBlueSize, 8, GlxDepthSize, 16, 0 };
        int* contextAttributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ContextProfileMask, CoreProfile, 0 };

        int screen = ((delegate* unmanaged<nint, int>)defaultScreen)(connection);
        int count = 0;
        nint* configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)chooseConfig)(connection, screen, configAttributes, &count);
        if (configs == null || count == 0) return $"{NoOpenGlMessage} (no OpenGL pixel format for a window)";
        _xErrors = 0;
        nint previous = setErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&CountXError);
        try
        {
            nint context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createWithAttributes)(connection, configs[0], 0, 1, contextAttributes);
            xSync(connection, 0);
            if (context != 0) ((delegate* unmanaged<nint, nint, void>)destroyContext)(connection, context);
            xSync(connection, 0);
            return context == 0 || _xErrors > 0 ? NoOpenGlMessage : null;
        }
        finally
        {
            setErrorHandler(previous);
            xFree((nint)configs);
        }
    }
}
