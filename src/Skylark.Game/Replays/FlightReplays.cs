using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;

namespace Skylark.Game.Replays;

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

    private const string FlightPrefix = "flight-";
    private const int NumberDigits = 6;

    /// <summary>The stored flights, oldest first: only names the game writes ("flight-" and six or more digits) count.</summary>
    public static List<string> LastFlights()
    {
        if (!Directory.Exists(Folder)) return [];
        var numbered = new List<(long Number, string Path)>();
        foreach (string file in Directory.EnumerateFiles(Folder, FlightPrefix + "*" + Extension))
            if (FlightNumber(Path.GetFileName(file)) is long n) numbered.Add((n, file));
        numbered.Sort((a, b) => a.Number.CompareTo(b.Number));
        return numbered.ConvertAll(f => f.Path);
    }

    /// <summary>The number in a name the game writes for a flight, or null for any other name.</summary>
    private static long? FlightNumber(string name)
    {
        if (!name.StartsWith(FlightPrefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)) return null;
        var digits = name.AsSpan(FlightPrefix.Length, name.Length - FlightPrefix.Length - Extension.Length);
        if (digits.Length < NumberDigits || digits.Length > 12 || digits.ContainsAnyExceptInRange('0', '9')) return null;
        return long.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    /// <summary>Whether a recording of <paramref name="level"/>'s best flight (or, for 0, the last flight) is stored.</summary>
    public static bool HasReplay(int level)
    {
        if (PathOf(level) is not { } path) return false;
        // The sheets ask twice a second: a file is read (and a damaged one reported) once, until it changes.
        var info = new FileInfo(path);
        var stamp = (path, info.Exists ? info.Length : -1, info.Exists ? info.LastWriteTimeUtc : default);
        if (_checked is { } c && c.Stamp == stamp) return c.Playable;
        bool playable = TryLoad(path, followLinks: false) != null;
        _checked = (stamp, playable);
        return playable;
    }

    private static ((string Path, long Length, DateTime Written) Stamp, bool Playable)? _checked;

    /// <summary>Plays back the stored best flight of <paramref name="level"/> (or, for 0, the last flight); false when there is none to play.</summary>
    public static bool Watch(int level)
    {
        if (PathOf(level) is not { } path || TryLoad(path, followLinks: false) is not { } recording) return false;
        FlightPlayback.Play(recording);
        return true;
    }

    private static string? PathOf(int level)
    {
        if (level > 0) return Path.Exists(BestPath(level)) ? BestPath(level) : null;
        var last = LastFlights();
        return last.Count > 0 ? last[^1] : null;
    }

    /// <summary>
    /// The recording in a file, or null (with one log line saying why) when it cannot be read. Only a regular
    /// file is opened (a FIFO would never end); a link counts only with <paramref name="followLinks"/>, and the
    /// replays folder holds none the game made.
    /// </summary>
    public static FlightRecording? TryLoad(string path, bool followLinks = true)
    {
        if (!PlainFiles.IsRegularFile(path, followLinks))
        {
            Log.Warning($"The flight recording {path} cannot be played: it is not a plain file");
            return null;
        }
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
    /// the test pilot's demo, never takes the place of the player's best). Each file is replaced whole
    /// (<see cref="PlainFiles.WriteWhole"/>), never written through a link. Returns where it went, or null when it
    /// is no level's flight or could not be written (logged; the game goes on).
    /// </summary>
    public static string? Save(FlightRecording recording, bool mayBeBest = true)
    {
        // Only a level's flight can be played back (a development scene's plane flies none).
        if (recording.Level < 1 || recording.Level > Missions.LevelManager.LastLevel) return null;
        try
        {
            Directory.CreateDirectory(Folder);
            RemoveLeftovers();
            var last = LastFlights();
            long number = last.Count > 0 ? FlightNumber(Path.GetFileName(last[^1]))!.Value + 1 : 1;
            string path = Path.Combine(Folder, FlightPrefix + number.ToString(new string('0', NumberDigits), CultureInfo.InvariantCulture) + Extension);
            var bytes = new MemoryStream();
            recording.Write(bytes);
            PlainFiles.WriteWhole(path, bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
            last.Add(path);
            for (int i = 0; i < last.Count - KeepLast; i++) File.Delete(last[i]);
            if (mayBeBest && recording.End == FlightEnd.Complete)
            {
                string best = BestPath(recording.Level);
                var old = Path.Exists(best) ? TryLoad(best, followLinks: false) : null;
                if (old == null || old.End != FlightEnd.Complete || recording.Rating >= old.Rating)
                    PlainFiles.WriteWhole(best, bytes.GetBuffer().AsSpan(0, (int)bytes.Length));
            }
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The flight could not be stored for replays: " + e.Message);
            return null;
        }
    }

    private static readonly System.Text.RegularExpressions.Regex LeftoverName =
        new(@"^(flight-[0-9]{6,12}|best-level-[0-9]{2})\.skr(\.[0-9a-f]{12})?\.tmp$", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>Temporary files of stores that a crash cut off before their rename (the files they were to replace are whole), and of earlier builds.</summary>
    private static void RemoveLeftovers()
    {
        foreach (string f in Directory.EnumerateFiles(Folder, "*.tmp"))
            if (LeftoverName.IsMatch(Path.GetFileName(f))) File.Delete(f); // a link there goes, never what it points at
    }
}
