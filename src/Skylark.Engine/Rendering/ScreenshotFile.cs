namespace Skylark.Engine.Rendering;

/// <summary>Where a screenshot is written: the full path, with its folder made first when it is missing.</summary>
internal static class ScreenshotFile
{
    /// <summary>Null when <paramref name="full"/> is ready to be written, else why not. Never throws.</summary>
    public static string? Prepare(string path, out string full)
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
