using System.Text;
using Skylark.Engine.Platform;

namespace Skylark.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, object? Context, DateTime Time)
{
    public override string ToString()
    {
        string ctx = Context switch
        {
            null => "",
            GameObject go => $" [{go.Name}]",
            Component c => $" [{c.GameObject.Name}/{c.GetType().Name}]",
            _ => $" [{Context}]",
        };
        return $"{Time:HH:mm:ss.fff} {Level.ToString().ToUpperInvariant(),-7} {Message}{ctx}";
    }
}

/// <summary>
/// The game's log: to the console and to skylark.log in the data folder. Each start rotates the
/// old files (skylark.1.log, skylark.2.log), so the last three runs are kept. A message that keeps coming
/// (a call-back failing every frame) is written <see cref="RepeatsWritten"/> times and then counted, with one
/// "…repeated N times" line when it stops or its window ends; the file stops growing at
/// <see cref="MaxFileBytes"/>. Listeners (<see cref="Listen"/>) still see every entry.
/// </summary>
public static class Log
{
    public const string FileName = "skylark.log";
    public const int KeptFiles = 3;
    public const long DefaultMaxFileBytes = 16L * 1024 * 1024;
    /// <summary>How often the same message is written within <see cref="RepeatWindow"/> before it is only counted.</summary>
    public const int RepeatsWritten = 5;
    public static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(10);
    private const int TrackedMessages = 256;

    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static long _fileBytes;
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static readonly Dictionary<(LogLevel, string), Repeats> Recent = new();

    private sealed class Repeats
    {
        public DateTime WindowStart;
        public int Count;
        public int Held;
    }

    /// <summary>Lowest level written to the console; tests and headless runs turn it up.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Size at which the log file of a run stops growing (with one last line saying so).</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    /// <summary>Where entries take their time from (tests step it by hand).</summary>
    internal static Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        lock (Gate)
        {
            var entry = new LogEntry(level, message, context, Clock());
            if (Admit(entry)) Output(entry);
            for (int i = 0; i < Sinks.Count; i++) Sinks[i](entry);
        }
    }

    /// <summary>False when the entry is one more repeat of a message already written often enough lately.</summary>
    private static bool Admit(LogEntry entry)
    {
        ReleaseEndedWindows(entry.Time);
        var key = (entry.Level, entry.Message);
        if (!Recent.TryGetValue(key, out var r))
        {
            if (Recent.Count >= TrackedMessages) ReleaseAll();
            Recent[key] = new Repeats { WindowStart = entry.Time, Count = 1 };
            return true;
        }
        r.Count++;
        if (r.Count <= RepeatsWritten) return true;
        r.Held++;
        return false;
    }

    private static void ReleaseEndedWindows(DateTime now)
    {
        if (Recent.Count == 0) return;
        List<(LogLevel, string)>? ended = null;
        foreach (var (key, r) in Recent)
            if (now - r.WindowStart >= RepeatWindow || now < r.WindowStart) (ended ??= new()).Add(key);
        if (ended == null) return;
        foreach (var key in ended)
        {
            Summarise(key, Recent[key], now);
            Recent.Remove(key);
        }
    }

    private static void ReleaseAll()
    {
        var now = Clock();
        foreach (var (key, r) in Recent) Summarise(key, r, now);
        Recent.Clear();
    }

    private static void Summarise((LogLevel Level, string Message) key, Repeats r, DateTime now)
    {
        if (r.Held == 0) return;
        string first = key.Message;
        int cut = first.IndexOfAny(['\r', '\n']);
        if (cut >= 0) first = first[..cut];
        if (first.Length > 200) first = first[..200];
        Output(new LogEntry(key.Level, $"{first} …repeated {r.Held} times", null, now));
    }

    private static void Output(LogEntry entry)
    {
        string line = entry.ToString();
        if (ConsoleEnabled && entry.Level >= ConsoleLevel)
        {
            var w = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
            w.WriteLine(line);
        }
        if (_file == null) return;
        try
        {
            long bytes = Encoding.UTF8.GetByteCount(line) + _file.NewLine.Length;
            if (_fileBytes + bytes > MaxFileBytes - FullNoticeReserve)
            {
                _file.WriteLine(new LogEntry(LogLevel.Warning,
                    $"The log file reached {MaxFileBytes / (1024 * 1024.0):0.#} MiB; the rest of this run goes to the console only.",
                    null, entry.Time).ToString());
                CloseWriter();
                return;
            }
            _file.WriteLine(line);
            _fileBytes += bytes;
        }
        catch (IOException) { CloseWriter(); }
    }

    /// <summary>Room kept for the line that says the file is full.</summary>
    private const int FullNoticeReserve = 160;

    /// <summary>Adds a listener that sees every entry (tests read warnings this way).</summary>
    public static IDisposable Listen(Action<LogEntry> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscribe(sink);
    }

    /// <summary>Collects every entry until disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>
    /// Opens skylark.log in <paramref name="folder"/>, rotating older files first. Something else at a
    /// rotated name (a folder, say) is left alone and the file that would have moved there is dropped.
    /// Failures only cost the file.
    /// </summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFile();
            string path = Path.Combine(folder, FileName);
            try
            {
                Directory.CreateDirectory(folder);
                Rotate(folder);
                // Created new: whatever still sits at the name (a planted link, say) is not written through.
                var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
                _fileBytes = 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                if (ConsoleEnabled) Console.Error.WriteLine($"WARNING could not open the log file in {folder}: {e.Message}");
            }
        }
    }

    private static string RotatedPath(string folder, int i) => Path.Combine(folder, i == 0 ? FileName : $"skylark.{i}.log");

    private static void Rotate(string folder)
    {
        static bool IsFile(string p) => FileChecks.KindOf(p, followLinks: false) is EntryKind.RegularFile or EntryKind.SymbolicLink;
        for (int i = KeptFiles - 1; i >= 1; i--)
        {
            string to = RotatedPath(folder, i), from = RotatedPath(folder, i - 1);
            try
            {
                if (IsFile(to)) File.Delete(to);
                if (!IsFile(from)) continue;
                if (Path.Exists(to)) File.Delete(from);
                else File.Move(from, to);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (ConsoleEnabled) Console.Error.WriteLine($"WARNING could not rotate {from}: {e.Message}");
            }
        }
        string current = RotatedPath(folder, 0);
        if (IsFile(current)) File.Delete(current);
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            ReleaseAll();
            CloseWriter();
        }
    }

    private static void CloseWriter()
    {
        try { _file?.Dispose(); } catch (IOException) { }
        _file = null;
    }

    private sealed class Unsubscribe(Action<LogEntry> sink) : IDisposable
    {
        public void Dispose() { lock (Gate) Sinks.Remove(sink); }
    }
}

public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly IDisposable _sub;

    internal LogCapture() => _sub = Log.Listen(e => { lock (_entries) _entries.Add(e); });

    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public bool Has(LogLevel level, string contains) => Entries.Any(e => e.Level == level && e.Message.Contains(contains, StringComparison.Ordinal));
    public void Dispose() => _sub.Dispose();
}
