using System.Text;
using System.Text.Json;
using Skylark.Engine.Core;

namespace Skylark.Engine.Platform;

/// <summary>One named analytics event with at most one parameter (a text or an integer).</summary>
public readonly record struct AnalyticsEvent(string Name, string? Parameter, object? Value, DateTime Time);

/// <summary>
/// The desktop's analytics service: named events appended as JSON lines to analytics-events.jsonl in the
/// data folder. Nothing leaves the machine. Write failures cost the event, never the game.
/// </summary>
public static class AnalyticsEvents
{
    public const string FileName = "analytics-events.jsonl";
    private const int KeptInMemory = 256;
    private static readonly List<AnalyticsEvent> Recent = [];
    private static bool _warned;

    static AnalyticsEvents() => Runtime.RegisterStaticReset(() => { lock (Recent) Recent.Clear(); _warned = false; });

    /// <summary>The start-up dependency check: 0 means everything the service needs is there.</summary>
    public static int CheckDependencies() => 0;

    public static void LogEvent(string name) => Write(new AnalyticsEvent(name, null, null, DateTime.UtcNow));
    public static void LogEvent(string name, string parameter, string value) => Write(new AnalyticsEvent(name, parameter, value, DateTime.UtcNow));
    public static void LogEvent(string name, string parameter, long value) => Write(new AnalyticsEvent(name, parameter, value, DateTime.UtcNow));

    /// <summary>The events of this run, oldest first (the last few hundred).</summary>
    public static IReadOnlyList<AnalyticsEvent> Logged { get { lock (Recent) return Recent.ToArray(); } }

    private static void Write(AnalyticsEvent e)
    {
        lock (Recent)
        {
            Recent.Add(e);
            if (Recent.Count > KeptInMemory) Recent.RemoveAt(0);
        }
        string? folder = Runtime.Current.DataFolder;
        if (folder == null) return;
        try
        {
            var line = new StringBuilder();
            using (var ms = new MemoryStream())
            {
                using (var w = new Utf8JsonWriter(ms))
                {
                    w.WriteStartObject();
                    w.WriteString("time", e.Time);
                    w.WriteString("event", e.Name);
                    if (e.Parameter != null)
                    {
                        w.WriteStartObject("params");
                        if (e.Value is long n) w.WriteNumber(e.Parameter, n);
                        else w.WriteString(e.Parameter, e.Value?.ToString());
                        w.WriteEndObject();
                    }
                    w.WriteEndObject();
                }
                line.Append(Encoding.UTF8.GetString(ms.ToArray())).Append('\n');
            }
            Directory.CreateDirectory(folder);
            Append(Path.Combine(folder, FileName), Encoding.UTF8.GetBytes(line.ToString()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_warned) Log.Warning($"Could not record analytics events: {ex.Message}");
            _warned = true;
        }
    }

    /// <summary>
    /// Appends to the events file only if it is a plain file of its own: a link planted in its place is never
    /// written through (a new file is created exclusively, which does not follow links), and a FIFO or a
    /// folder is refused instead of blocking the game.
    /// </summary>
    private static void Append(string path, byte[] bytes)
    {
        for (int attempt = 0; ; attempt++)
        {
            var kind = FileChecks.KindOf(path, followLinks: false);
            if (kind is not (EntryKind.Missing or EntryKind.RegularFile))
                throw new IOException($"{path} is not a plain file ({kind}); not writing to it");
            try
            {
                using var fs = new FileStream(path, kind == EntryKind.Missing ? FileMode.CreateNew : FileMode.Append, FileAccess.Write, FileShare.Read);
                fs.Write(bytes);
                return;
            }
            catch (IOException) when (attempt == 0 && kind == EntryKind.Missing && Path.Exists(path)) { } // created meanwhile: look again
        }
    }
}
