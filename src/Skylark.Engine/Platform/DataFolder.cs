namespace Skylark.Engine.Platform;

/// <summary>Where the game keeps stored settings, progress, caches and logs.</summary>
public static class DataFolder
{
    /// <summary>The platform's usual place: $XDG_DATA_HOME/skylark (or ~/.local/share/skylark), %APPDATA%\Skylark, ~/Library/Application Support/Skylark.</summary>
    public static string Default()
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Skylark");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Skylark");
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "skylark");
    }
}
