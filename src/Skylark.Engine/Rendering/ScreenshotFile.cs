namespace Skylark.Engine.Rendering;

/// <summary>Where a screenshot is written: the full path, with its folder made first when it is missing.</summary>
public static class ScreenshotFile
{
    /// <summary>The folder in the data folder that the player's screenshots (F12) go into.</summary>
    public const string FolderName = "screenshots";

    /// <summary>
    /// A new screenshot's path in <paramref name="folder"/>, named by the local time it was taken
    /// ("skylark-2027-01-02-07-45-12.png"); a name already taken (two in one second) gets "-2", "-3" … before its extension.
    /// </summary>
    public static string NextPath(string folder, DateTime taken, Func<string, bool>? exists = null)
    {
        exists ??= File.Exists;
        string stem = "skylark-" + taken.ToString("yyyy-MM-dd-HH-mm-ss", System.Globalization.CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }

    /// <summary>Null when <paramref name="full"/> is ready to be written, else why not. Never throws.</summary>
    internal static string? Prepare(string path, out string full)
    {
        full = path;
        try
        {
            full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return "that is a folder";
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"its folder cannot be made ({e.Message})";
        }
    }
}
