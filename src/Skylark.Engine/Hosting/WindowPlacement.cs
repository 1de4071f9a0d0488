using Skylark.Engine.Core;
using Skylark.Engine.Storage;

namespace Skylark.Engine.Hosting;

/// <summary>A rectangle on the desktop, in pixels: a monitor, or the window's inside.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public DesktopRect Intersect(DesktopRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int w = Math.Min(Right, other.Right) - x, h = Math.Min(Bottom, other.Bottom) - y;
        return w > 0 && h > 0 ? new DesktopRect(x, y, w, h) : default;
    }

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;
}

/// <summary>Where the window was: its inside's place and size when windowed, whether it was fullscreen, and on which monitor.</summary>
public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen, int Monitor)
{
    public DesktopRect Rect => new(X, Y, Width, Height);
}

/// <summary>
/// The window comes back where the player left it. The place is kept with the stored settings; a place that no
/// monitor shows any more (a monitor unplugged, a smaller desktop) opens in the middle of the primary monitor
/// instead, at the kept size as far as that monitor holds it.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "WindowX", YKey = "WindowY", WidthKey = "WindowWidth", HeightKey = "WindowHeight";
    public const string FullscreenKey = "WindowFullscreen", MonitorKey = "WindowMonitor";

    /// <summary>How much of the window's top edge (where its title bar is grabbed) a monitor must show.</summary>
    public const int GrabWidth = 100, GrabHeight = 32;

    /// <summary>The kept place, or null when there is none or it makes no sense (with a log line).</summary>
    public static WindowPlace? Load(SettingsStore settings)
    {
        if (!settings.HasKey(WidthKey) || !settings.HasKey(HeightKey)) return null;
        var place = new WindowPlace(settings.GetInt(XKey), settings.GetInt(YKey), settings.GetInt(WidthKey), settings.GetInt(HeightKey),
            settings.GetInt(FullscreenKey) != 0, settings.GetInt(MonitorKey));
        if (place.Width < WindowHost.MinWidth || place.Height < WindowHost.MinHeight || place.Width > 65536 || place.Height > 65536)
        {
            Log.Warning($"The kept window size {place.Width}x{place.Height} is not usable; the window opens at its usual size");
            return null;
        }
        return place;
    }

    public static void Save(SettingsStore settings, WindowPlace place)
    {
        settings.SetInt(XKey, place.X);
        settings.SetInt(YKey, place.Y);
        settings.SetInt(WidthKey, place.Width);
        settings.SetInt(HeightKey, place.Height);
        settings.SetInt(FullscreenKey, place.Fullscreen ? 1 : 0);
        settings.SetInt(MonitorKey, place.Monitor);
    }

    /// <summary>True when some monitor shows enough of the window's top edge to grab it by its title bar.</summary>
    public static bool IsReachable(DesktopRect window, IReadOnlyList<DesktopRect> monitors)
    {
        var top = new DesktopRect(window.X, window.Y, window.Width, Math.Min(window.Height, GrabHeight));
        foreach (var m in monitors)
        {
            var seen = top.Intersect(m);
            if (seen.Width >= Math.Min(window.Width, GrabWidth) && seen.Height >= top.Height / 2) return true;
        }
        return false;
    }

    /// <summary>The monitor that shows the window's centre, else the one that shows most of it, else the primary (0).</summary>
    public static int MonitorOf(DesktopRect window, IReadOnlyList<DesktopRect> monitors)
    {
        int cx = window.X + window.Width / 2, cy = window.Y + window.Height / 2;
        for (int i = 0; i < monitors.Count; i++)
            if (monitors[i].Contains(cx, cy)) return i;
        int best = 0;
        long bestArea = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            var seen = window.Intersect(monitors[i]);
            long area = (long)seen.Width * seen.Height;
            if (area > bestArea) { bestArea = area; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Where the window opens: the <paramref name="saved"/> place when a monitor still shows it, else
    /// <paramref name="width"/>×<paramref name="height"/> (the saved size when there is one) in the middle of the
    /// primary monitor (the first), shrunk to fit it. With no saved place the window opens centred at the size given.
    /// </summary>
    public static WindowPlace Resolve(WindowPlace? saved, IReadOnlyList<DesktopRect> monitors, int width, int height)
    {
        if (monitors.Count == 0) return new WindowPlace(0, 0, width, height, saved?.Fullscreen ?? false, 0);
        if (saved is { } s && IsReachable(s.Rect, monitors)) return s with { Monitor = MonitorOf(s.Rect, monitors) };
        if (saved is { } lost) (width, height) = (lost.Width, lost.Height);
        var primary = monitors[0];
        int w = Math.Clamp(width, WindowHost.MinWidth, Math.Max(WindowHost.MinWidth, primary.Width));
        int h = Math.Clamp(height, WindowHost.MinHeight, Math.Max(WindowHost.MinHeight, primary.Height));
        return new WindowPlace(primary.X + (primary.Width - w) / 2, primary.Y + (primary.Height - h) / 2, w, h, saved?.Fullscreen ?? false, 0);
    }
}
