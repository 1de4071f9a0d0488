using System.Globalization;
using Skylark.Engine.Core;

namespace Skylark.Game.Dev;

/// <summary>
/// Recorded flights in the data folder's "replays" folder: the last <see cref="KeepLast"/> flights
/// ("flight-000123.skr", numbered in order) and the best passed flight of every level ("best-level-07.skr").
/// A file that cannot be read is reported and skipped, never flown.
/// </summary>
public static class FlightReplays
{
    public const string FolderName = "replays";
    public const int KeepLast = 20;
    public const string Extension = ".skr";

    public static string Folder => Path.Combine(Runtime.Current.DataFolder ?? Path.GetTempPath(), FolderName);

    public static string BestPath(int level) => Path.Combine(Folder, "best-level-" + level.ToString("00", CultureInfo.InvariantCulture) + Extension);

    /// <summary>The stored flights, oldest first.</summary>
    public static List<string> LastFlights()
    {
        if (!Directory.Exists(Folder)) return [];
        var files = Directory.GetFiles(Folder, "flight-*" + Extension).ToList();
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>Whether a recording of <paramref name="level"/>'s best flight (or, for 0, the last flight) is stored.</summary>
    public static bool HasReplay(int level)
    {
        if (PathOf(level) is not { } path) return false;
        // The sheets ask twice a second: a file is read (and a damaged one reported) once, until it changes.
        var info = new FileInfo(path);
        var stamp = (path, info.Exists ? info.Length : -1, info.Exists ? info.LastWriteTimeUtc : default);
        if (_checked is { } c && c.Stamp == stamp) return c.Playable;
        bool playable = TryLoad(path) != null;
        _checked = (stamp, playable);
        return playable;
    }

    private static ((string Path, long Length, DateTime Written) Stamp, bool Playable)? _checked;

    /// <summary>Plays back the stored best flight of <paramref name="level"/> (or, for 0, the last flight); false when there is none to play.</summary>
    public static bool Watch(int level)
    {
        if (PathOf(level) is not { } path || TryLoad(path) is not { } recording) return false;
        FlightPlayback.Play(recording);
        return true;
    }

    private static string? PathOf(int level)
    {
        if (level > 0) return File.Exists(BestPath(level)) ? BestPath(level) : null;
        var last = LastFlights();
        return last.Count > 0 ? last[^1] : null;
    }

    /// <summary>The recording in a file, or null (with a log line saying why) when it cannot be read.</summary>
    public static FlightRecording? TryLoad(string path)
    {
        try { return FlightRecording.Load(path); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"The flight recording {path} cannot be played: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Stores a finished flight as the newest of the last flights (dropping the oldest beyond
    /// <see cref="KeepLast"/>) and, when it passed its level at least as well as the stored best, as that
    /// level's best (unless <paramref name="mayBeBest"/> is false: a flight that is not the player's own, such as
    /// the test pilot's demo, never takes the place of the player's best). Returns where it went, or null when it
    /// could not be written (logged; the game goes on).
    /// </summary>
    public static string? Save(FlightRecording recording, bool mayBeBest = true)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var last = LastFlights();
            int number = 1;
            if (last.Count > 0 && int.TryParse(Path.GetFileNameWithoutExtension(last[^1]).AsSpan(7), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                number = n + 1;
            string path = Path.Combine(Folder, "flight-" + number.ToString("000000", CultureInfo.InvariantCulture) + Extension);
            WriteWhole(path, recording);
            last.Add(path);
            for (int i = 0; i < last.Count - KeepLast; i++) File.Delete(last[i]);
            if (mayBeBest && recording.End == FlightEnd.Complete && recording.Level > 0)
            {
                string best = BestPath(recording.Level);
                var old = File.Exists(best) ? TryLoad(best) : null;
                if (old == null || old.End != FlightEnd.Complete || recording.Rating >= old.Rating) File.Copy(path, best, overwrite: true);
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The flight could not be stored for replays: " + e.Message);
            return null;
        }
    }

    /// <summary>Writes beside the file and moves it into place, so no half-written recording is ever left.</summary>
    private static void WriteWhole(string path, FlightRecording recording)
    {
        string temp = path + ".tmp";
        using (var file = File.Create(temp)) recording.Write(file);
        File.Move(temp, path, overwrite: true);
    }
}
