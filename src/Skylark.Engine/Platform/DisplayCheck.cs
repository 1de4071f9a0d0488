using System.Runtime.InteropServices;

namespace Skylark.Engine.Platform;

/// <summary>
/// Whether a game window can be opened at all, asked before the window library tries: on Linux that library
/// talks to an X server only (a Wayland desktop provides one through XWayland), and without one it crashes
/// instead of failing, so the game asks the X server itself first.
/// </summary>
public static class DisplayCheck
{
    private const string XLibrary = "libX11.so.6";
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
        closeDisplay(connection);
        return null;
    }
}
