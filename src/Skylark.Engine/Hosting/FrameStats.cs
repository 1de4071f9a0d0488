using System.Diagnostics;
using System.Globalization;
using Skylark.Engine.Core;

namespace Skylark.Engine.Hosting;

/// <summary>
/// What each frame of a run cost, for measuring the game (<c>--stats PATH</c>): the time between frames, the
/// time the frame itself took (without the frame limiter's sleep), the bytes allocated and the garbage
/// collections so far, plus marks for the moments a run is measured between (the process start, each scene
/// becoming active, the first moving body, every line the game logs). Off unless asked for; when on, every
/// array is made up front, so recording a frame allocates nothing and the figures it records stay true.
/// Written as CSV when the run ends.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames recorded at most (about 2.4 hours at 60 frames a second); later frames are counted only.</summary>
    public const int Capacity = 1 << 19;
    public const int MaxMarks = 4096;

    private readonly float[] _interval, _work;
    private readonly double[] _start;
    private readonly long[] _allocated;
    private readonly int[] _gen0, _gen1, _gen2;
    private readonly (int Frame, double Seconds, string Name)[] _marks = new (int, double, string)[MaxMarks];
    private readonly long _origin;
    private readonly double _processAge;
    private int _frames, _markCount;
    private long _frameStart;
    private IDisposable? _logListener;

    /// <param name="capacity">Frames to make room for (at most <see cref="Capacity"/>).</param>
    public FrameStats(int capacity = Capacity)
    {
        capacity = Math.Clamp(capacity, 1, Capacity);
        _interval = new float[capacity];
        _work = new float[capacity];
        _start = new double[capacity];
        _allocated = new long[capacity];
        _gen0 = new int[capacity];
        _gen1 = new int[capacity];
        _gen2 = new int[capacity];
        _origin = Stopwatch.GetTimestamp();
        // Seconds the process had already run when the host started: start-up is measured from the process's birth.
        try
        {
            using var self = Process.GetCurrentProcess();
            _processAge = Math.Max(0, (DateTime.Now - self.StartTime).TotalSeconds);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _processAge = 0;
        }
        Mark("process start", -_processAge);
        Mark("host start", 0);
    }

    /// <summary>Frames run, including any past <see cref="Capacity"/>.</summary>
    public int Frames => _frames;
    public int Recorded => Math.Min(_frames, _interval.Length);
    public int MarkCount => _markCount;

    /// <summary>Seconds since the host started.</summary>
    public double Now => Stopwatch.GetElapsedTime(_origin).TotalSeconds;

    /// <summary>Also marks every line the game logs (with the frame it came in), so a run can be cut at the game's own events.</summary>
    public void MarkLogLines() => _logListener ??= Log.Listen(e => Mark("log: " + e.Message));

    public void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>Records the frame just run; <paramref name="interval"/> is the real time since the previous frame (seconds).</summary>
    public void EndFrame(double interval)
    {
        int i = _frames++;
        if (i >= _interval.Length) return;
        long now = Stopwatch.GetTimestamp();
        _interval[i] = (float)(interval * 1000.0);
        _work[i] = (float)Stopwatch.GetElapsedTime(_frameStart, now).TotalMilliseconds;
        _start[i] = Stopwatch.GetElapsedTime(_origin, _frameStart).TotalSeconds;
        _allocated[i] = GC.GetTotalAllocatedBytes(false);
        _gen0[i] = GC.CollectionCount(0);
        _gen1[i] = GC.CollectionCount(1);
        _gen2[i] = GC.CollectionCount(2);
    }

    /// <summary>Notes a moment of the run, at the current frame (marks past <see cref="MaxMarks"/> are dropped).</summary>
    public void Mark(string name) => Mark(name, Now);

    private void Mark(string name, double seconds)
    {
        lock (_marks)
        {
            if (_markCount >= _marks.Length) return;
            _marks[_markCount++] = (_frames, seconds, name.ReplaceLineEndings(" "));
        }
    }

    /// <summary>
    /// Writes the run: a "# mark" line per mark (frame, seconds since the host started, name), "# summary" lines,
    /// then one CSV row per frame. Returns null, or why it could not be written.
    /// </summary>
    public string? Write(string path)
    {
        _logListener?.Dispose();
        _logListener = null;
        try
        {
            using var self = Process.GetCurrentProcess();
            using var w = new StreamWriter(path, false);
            var inv = CultureInfo.InvariantCulture;
            w.WriteLine("# skylark frame stats");
            lock (_marks)
                for (int i = 0; i < _markCount; i++)
                    w.WriteLine(string.Create(inv, $"# mark,{_marks[i].Frame},{_marks[i].Seconds:0.000000},{_marks[i].Name}"));
            w.WriteLine(string.Create(inv, $"# summary,frames,{_frames}"));
            w.WriteLine(string.Create(inv, $"# summary,peak_working_set_bytes,{self.PeakWorkingSet64}"));
            w.WriteLine(string.Create(inv, $"# summary,cpu_seconds,{self.TotalProcessorTime.TotalSeconds:0.000}"));
            w.WriteLine(string.Create(inv, $"# summary,gc_counts,{GC.CollectionCount(0)},{GC.CollectionCount(1)},{GC.CollectionCount(2)}"));
            w.WriteLine("frame,start_s,interval_ms,work_ms,allocated_bytes,gen0,gen1,gen2");
            int n = Recorded;
            for (int i = 0; i < n; i++)
                w.WriteLine(string.Create(inv, $"{i},{_start[i]:0.000000},{_interval[i]:0.000},{_work[i]:0.000},{_allocated[i]},{_gen0[i]},{_gen1[i]},{_gen2[i]}"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
