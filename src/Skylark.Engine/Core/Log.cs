using System.Text;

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
/// old files (skylark.1.log, skylark.2.log), so the last three runs are kept.
/// </summary>
public static class Log
{
    public const string FileName = "skylark.log";
    public const int KeptFiles = 3;

    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static readonly List<Action<LogEntry>> Sinks = new();

    /// <summary>Lowest level written to the console; tests and headless runs turn it up.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context = null)
    {
        var entry = new LogEntry(level, message, context, DateTime.Now);
        lock (Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                var w = level >= LogLevel.Warning ? Console.Error : Console.Out;
                w.WriteLine(entry.ToString());
            }
            if (_file != null)
            {
                try { _file.WriteLine(entry.ToString()); }
                catch (IOException) { CloseFile(); }
            }
            for (int i = 0; i < Sinks.Count; i++) Sinks[i](entry);
        }
    }

    /// <summary>Adds a listener that sees every entry (tests read warnings this way).</summary>
    public static IDisposable Listen(Action<LogEntry> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscribe(sink);
    }

    /// <summary>Collects every entry until disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>Opens skylark.log in <paramref name="folder"/>, rotating older files first. Failures only cost the file.</summary>
    public static void OpenFile(string folder)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                string Path_(int i) => Path.Combine(folder, i == 0 ? FileName : $"skylark.{i}.log");
                string oldest = Path_(KeptFiles - 1);
                if (File.Exists(oldest)) File.Delete(oldest);
                for (int i = KeptFiles - 2; i >= 0; i--)
                    if (File.Exists(Path_(i))) File.Move(Path_(i), Path_(i + 1));
                _file = new StreamWriter(new FileStream(Path_(0), FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                if (ConsoleEnabled) Console.Error.WriteLine($"WARNING could not open the log file in {folder}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            try { _file?.Dispose(); } catch (IOException) { }
            _file = null;
        }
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
