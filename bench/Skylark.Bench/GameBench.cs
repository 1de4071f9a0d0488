using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Skylark.Bench;

/// <summary>
/// Runs the game itself (its executable, each run with a fresh data folder) in the ways a player meets its
/// budgets, reads the <c>--stats</c> file each run writes, and prints one row per figure: the median over the
/// runs, each run's value, and the budget. Wall-clock figures from a shared machine are noisy; the load
/// average is printed beside them.
/// </summary>
public sealed class GameBench
{
    public string Game { get; init; } = "";
    public int Runs { get; init; } = 3;
    public int Level { get; init; } = BusiestLevel;
    /// <summary>The level whose flight costs the most frames (a sweep of all twenty, docs/performance.md).</summary>
    public const int BusiestLevel = 10;
    public string? Display { get; init; }
    public string[] Only { get; init; } = [];

    private readonly List<(string Figure, string Unit, string Budget, Func<double, bool>? Meets, List<double> Values)> _rows = new();
    private readonly string _work = Path.Combine(Path.GetTempPath(), "skylark-bench-game-" + Environment.ProcessId);

    private const double LaunchWaits = 2.0; // the launch screen's own two waits of a second

    public int Run()
    {
        Directory.CreateDirectory(_work);
        try
        {
            Console.WriteLine($"load average before: {LoadAverage()}");
            for (int run = 0; run < Runs; run++)
            {
                Console.Error.WriteLine($"run {run + 1} of {Runs}");
                if (Wants("window")) WindowedFlight();
                if (Wants("logbook")) Logbook();
                if (Wants("title")) TitleScreen();
                if (Wants("capped")) CappedFlight();
                if (Wants("headless")) { HeadlessFlight(1); if (Level != 1) HeadlessFlight(Level); }
                if (Wants("physics")) Add("physics step (fixed step of the physics bench)", "us", "50", v => v <= 50, PhysicsBench.Run(10_000, quiet: true));
            }
            Console.WriteLine($"load average after: {LoadAverage()}");
            Print();
            return 0;
        }
        finally
        {
            try { Directory.Delete(_work, true); } catch (IOException) { }
        }
    }

    private bool Wants(string name) => Only.Length == 0 || Array.IndexOf(Only, name) >= 0;

    // ---------- the runs ----------

    /// <summary>
    /// The test pilot flying the busiest level in the window with no frame cap, at 1280×720 and 1920×1080: the
    /// frame times of the ground phase (from 2 s after the plane first moves to the take-off) and of the air phase
    /// (the 30 s after it), and the CPU the software rasteriser's threads spend per frame in each.
    /// </summary>
    private void WindowedFlight()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
        {
            var r = Launch($"--level {Level} --autopilot --uncapped --size {w}x{h}", windowed: true, seconds: 80, sampleThreads: true);
            if (r.Stats is not { } s) continue;
            int fly = s.MarkFrame("first moving body");
            int up = s.MarkFrame(TakeOffMark, prefix: true);
            int groundFrom = s.FrameAfter(fly, 2.0);
            int airTo = s.FrameAfter(up, 30.0);
            string size = $"{w}x{h}";
            Phase(r, s, $"{size}, ground", groundFrom, up);
            Phase(r, s, $"{size}, air", up, airTo);
            if (w == 1280)
            {
                var steady = Slice(s, groundFrom, airTo);
                Add("bytes allocated per frame, windowed flight", "B", "0", v => v < 1, BytesPerFrame(steady));
                Add("peak resident memory, windowed flight", "MB", "400", v => v <= 400, s.SummaryLong("peak_working_set_bytes") / 1e6);
            }
        }
    }

    /// <summary>The level's take-off (the plane 30 m up), as the game's log marks it.</summary>
    private const string TakeOffMark = "log: has left ground";

    private void Phase(Result r, StatsFile s, string name, int from, int to)
    {
        if (from < 0 || to <= from) { Console.Error.WriteLine($"  no {name} phase in the run"); return; }
        var frames = Slice(s, from, to);
        if (frames.Count == 0) return;
        var intervals = frames.Select(f => f.Interval).ToList();
        bool big = name.StartsWith("1920", StringComparison.Ordinal);
        Add($"windowed frame, level {Level}, {name}, median (uncapped)", "ms", big ? "16.7" : "", big ? v => v <= 16.7 : null, Percentile(intervals, 0.5));
        Add($"windowed frame, level {Level}, {name}, p99 (uncapped)", "ms", big ? "25" : "16.7", big ? v => v <= 25 : v => v <= 16.7, Percentile(intervals, 0.99));
        // The threads' CPU between the phase's first and last frame, from the samples taken while it ran.
        double origin = s.MarkSeconds("process start");
        if (double.IsNaN(origin)) origin = s.Frames[0].Start;
        double t0 = frames[0].Start - origin, t1 = frames[^1].End - origin;
        var a = r.CpuAt(t0); var b = r.CpuAt(t1);
        if (a is { } x && b is { } y && t1 > t0)
        {
            Add($"rasteriser CPU per frame, {name}", "ms", "", null, (y.Raster - x.Raster) * 1000.0 / frames.Count);
            Add($"CPU, {name} (uncapped)", "cores", "", null, (y.Total - x.Total) / (t1 - t0));
        }
    }

    /// <summary>The logbook screen (the level list) in the window with no frame cap.</summary>
    private void Logbook()
    {
        var r = Launch("--scene logbook --uncapped", windowed: true, seconds: 12);
        if (r.Stats is not { } s) return;
        int shown = s.Marks.LastOrDefault(m => m.Name.StartsWith("scene ", StringComparison.Ordinal)).Frame;
        var frames = Slice(s, s.FrameAfter(shown, 2.0), s.Frames.Count);
        if (frames.Count == 0) return;
        var intervals = frames.Select(f => f.Interval).ToList();
        Add("windowed frame, logbook, median (uncapped)", "ms", "16.7", v => v <= 16.7, Percentile(intervals, 0.5));
        Add("windowed frame, logbook, p99 (uncapped)", "ms", "25", v => v <= 25, Percentile(intervals, 0.99));
    }

    /// <summary>A plain start at the frame cap: cold start to the intro menu, then the title screen's CPU.</summary>
    private void TitleScreen()
    {
        var r = Launch("", windowed: true, seconds: 16, cpuFrom: 6, cpuTo: 16);
        Add("CPU, title screen at the frame cap", "cores", "< 0.5", v => v < 0.5, r.Cores);
        if (r.Stats is not { } s || s.Frames.Count == 0) return;
        int game = s.MarkFrame("scene Game");
        if (game < 1) return;
        // Up to the launch screen's first frame, then from the end of its waits to the first frame of the intro menu.
        double processStart = s.MarkSeconds("process start");
        int waitsEnd = LaunchWaitsEnd(s);
        double cold = (s.Frames[0].End - processStart) + (s.Frames[game - 1].End - s.Frames[Math.Min(waitsEnd, game - 1)].Start);
        Add("cold start to the intro menu (without the 2 s launch waits)", "s", "0.6", v => v <= 0.6, cold);
    }

    /// <summary>The test pilot's flight at the frame cap: the flight's CPU, and brief accepted → flying.</summary>
    private void CappedFlight()
    {
        var r = Launch($"--level {Level} --autopilot", windowed: true, seconds: 20, cpuFrom: 9, cpuTo: 19);
        Add($"CPU, level {Level} flight at the frame cap (1280x720)", "cores", "< 3", v => v < 3, r.Cores);
        if (r.Stats is not { } s) return;
        int brief = s.MarkFrame("log: Loading form brief");
        int fly = s.MarkFrame("first moving body");
        if (brief < 0 || fly < 1 || fly - 1 >= s.Frames.Count) return;
        // The frames that do the work: the one that accepts the brief, the one that closes it, and the one that
        // builds the level and the plane. The frames of the advert wait between them are left out.
        double ms = s.Frames[brief].Work + s.Frames[Math.Min(brief + 1, fly - 1)].Work + s.Frames[fly - 1].Work;
        Add("brief accepted -> flying (without the advert wait)", "s", "0.3", v => v <= 0.3, ms / 1000.0);
    }

    /// <summary>The test pilot's whole flight, headless: speed, allocations, collections, memory.</summary>
    private void HeadlessFlight(int level)
    {
        var r = Launch($"--headless --level {level} --autopilot", windowed: false, seconds: 300);
        if (r.Stats is not { } s) return;
        int fly = s.MarkFrame("first moving body");
        if (fly < 0 || fly >= s.Frames.Count - 1) return;
        var last = s.Frames[^1];
        double simulated = (s.Frames.Count - fly) / 60.0, wall = last.End - s.Frames[fly].Start;
        Add($"headless flight speed, level {level} (game s per real s, from the first move)", "x", "", null, simulated / wall);
        Add($"headless whole run, level {level}, process start to exit", "s", "", null, r.Wall);
        // The budget's own measure: every frame the run went through, start-up and level build included.
        Add($"headless whole run, level {level}, game s per real s (process start to exit)", "x", "1000", v => v >= 1000, s.Frames.Count / 60.0 / r.Wall);
        if (level != 1) return;
        // Headless frames are 1/60 s of game time each: leave out the first and last ten seconds of the flight.
        var frames = Slice(s, fly + 600, s.Frames.Count - 600);
        Add("bytes allocated per frame, headless steady flight", "B", "0", v => v < 1, BytesPerFrame(frames));
        // Collections from a second into the flight: the level's build spills its garbage into the first frames.
        var first = s.Frames[Math.Min(fly + 60, s.Frames.Count - 1)];
        // A count of generation n includes the collections of the older generations.
        Add($"gen-1 collections during the flight ({simulated / 60.0:0.0} min, from 1 s in; gen-2 included)", "count", "0", v => v == 0, last.Gen1 - first.Gen1);
        Add("gen-2 collections during the flight", "count", "0", v => v == 0, last.Gen2 - first.Gen2);
        Add("gen-0 collections during the flight (all generations)", "count", "", null, last.Gen0 - first.Gen0);
        var loading = s.Frames[Math.Max(fly - 2, 0)];
        Add("gen-1 collections from the level's build to 1 s into the flight", "count", "", null, first.Gen1 - loading.Gen1);
        Add("peak resident memory, headless full flight", "MB", "400", v => v <= 400, s.SummaryLong("peak_working_set_bytes") / 1e6);
    }

    /// <summary>
    /// The frame in which the launch screen's waits ran out: they count game time, the frames' deltas from the
    /// second frame on (each at most the engine's 0.1 s).
    /// </summary>
    private static int LaunchWaitsEnd(StatsFile s)
    {
        double t = 0;
        for (int i = 1; i < s.Frames.Count; i++)
        {
            t += Math.Min(s.Frames[i].Interval / 1000.0, 0.1);
            if (t >= LaunchWaits) return i;
        }
        return s.Frames.Count - 1;
    }

    // ---------- one run of the game ----------

    private sealed record Result(StatsFile? Stats, double Cores, double Wall, List<(double At, double Raster, double Total)> Samples)
    {
        /// <summary>The thread CPU sample nearest after <paramref name="seconds"/> from the launch, or null.</summary>
        public (double Raster, double Total)? CpuAt(double seconds)
        {
            foreach (var (at, raster, total) in Samples)
                if (at >= seconds) return (raster, total);
            return null;
        }
    }

    /// <summary>
    /// Starts the game with a fresh data folder and <c>--stats</c>; after <paramref name="seconds"/> asks it to
    /// quit (SIGTERM, which saves and writes the stats); measures its CPU between two moments when asked.
    /// </summary>
    private Result Launch(string args, bool windowed, double seconds, double cpuFrom = -1, double cpuTo = -1, bool sampleThreads = false)
    {
        string data = Path.Combine(_work, "data-" + Guid.NewGuid().ToString("N"));
        string stats = Path.Combine(_work, "stats-" + Guid.NewGuid().ToString("N") + ".csv");
        var psi = new ProcessStartInfo(Game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (args + $" --data-dir {data} --stats {stats}").Split(' ', StringSplitOptions.RemoveEmptyEntries)) psi.ArgumentList.Add(a);
        if (windowed && Display != null) psi.Environment["DISPLAY"] = Display;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) Console.Error.WriteLine("  game: " + e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double cores = double.NaN, cpuStart = double.NaN;
        var samples = new List<(double, double, double)>();
        while (!p.HasExited && clock.Elapsed.TotalSeconds < seconds)
        {
            double t = clock.Elapsed.TotalSeconds;
            if (cpuFrom >= 0 && double.IsNaN(cpuStart) && t >= cpuFrom) cpuStart = CpuSeconds(p.Id);
            if (sampleThreads && ThreadCpu(p.Id) is { } cpu) samples.Add((t, cpu.Raster, cpu.Total));
            Thread.Sleep(sampleThreads ? 50 : 20);
        }
        if (!double.IsNaN(cpuStart) && !p.HasExited)
            cores = (CpuSeconds(p.Id) - cpuStart) / (clock.Elapsed.TotalSeconds - cpuFrom);
        if (!p.HasExited) Terminate(p.Id);
        if (!p.WaitForExit(15_000))
        {
            p.Kill(true);
            Console.Error.WriteLine($"  the game did not quit after SIGTERM: {args}");
        }
        p.WaitForExit();
        double wall = clock.Elapsed.TotalSeconds;
        StatsFile? s = File.Exists(stats) ? StatsFile.Read(stats) : null;
        if (s == null) Console.Error.WriteLine($"  no stats written by: {args} (exit code {p.ExitCode})");
        try { Directory.Delete(data, true); } catch (IOException) { }
        return new Result(s, cores, wall, samples);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SysKill(int pid, int signal);

    private static void Terminate(int pid) => SysKill(pid, 15);

    /// <summary>User + system CPU seconds of a process (all its threads), from /proc.</summary>
    private static double CpuSeconds(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // Fields after the command: state is [0], utime [11], stime [12], in clock ticks (100 a second).
            return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (Exception e) when (e is IOException or FormatException or IndexOutOfRangeException)
        {
            return double.NaN;
        }
    }

    /// <summary>CPU seconds of the software rasteriser's threads (llvmpipe's, by name) and of the whole process.</summary>
    private static (double Raster, double Total)? ThreadCpu(int pid)
    {
        try
        {
            double raster = 0, total = 0;
            foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
            {
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                int open = stat.IndexOf('('), close = stat.LastIndexOf(')');
                string name = stat[(open + 1)..close];
                var f = stat[(close + 2)..].Split(' ');
                double sec = (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / 100.0;
                total += sec;
                if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) raster += sec;
            }
            return (raster, total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]); }
        catch (IOException) { return "?"; }
    }

    // ---------- figures ----------

    private static List<StatsFile.Frame> Slice(StatsFile s, int from, int to)
    {
        from = Math.Max(0, from);
        to = Math.Min(s.Frames.Count, to);
        return from < to ? s.Frames.GetRange(from, to - from) : new();
    }

    private static double BytesPerFrame(List<StatsFile.Frame> frames) =>
        frames.Count < 2 ? double.NaN : (frames[^1].Allocated - frames[0].Allocated) / (double)(frames.Count - 1);

    private static double Percentile(List<double> xs, double q)
    {
        if (xs.Count == 0) return double.NaN;
        var sorted = xs.OrderBy(x => x).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
    }

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var sorted = xs.OrderBy(x => x).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    private void Add(string figure, string unit, string budget, Func<double, bool>? meets, double value)
    {
        var row = _rows.FirstOrDefault(r => r.Figure == figure);
        if (row.Values == null)
        {
            row = (figure, unit, budget, meets, new List<double>());
            _rows.Add(row);
        }
        row.Values.Add(value);
    }

    private void Print()
    {
        Console.WriteLine();
        Console.WriteLine("| figure | median | unit | runs | budget | |");
        Console.WriteLine("|---|---:|---|---|---|---|");
        foreach (var (figure, unit, budget, meets, values) in _rows)
        {
            var ok = values.Where(v => !double.IsNaN(v)).ToList();
            double median = Median(ok);
            string verdict = meets == null || double.IsNaN(median) ? "" : meets(median) ? "within" : "MISSES";
            Console.WriteLine($"| {figure} | {Format(median)} | {unit} | {string.Join(" ", values.Select(Format))} | {budget} | {verdict} |");
        }
    }

    private static string Format(double v) => double.IsNaN(v) ? "-" : Math.Abs(v) >= 100 ? v.ToString("0", CultureInfo.InvariantCulture)
        : Math.Abs(v) >= 10 ? v.ToString("0.0", CultureInfo.InvariantCulture) : v.ToString("0.00", CultureInfo.InvariantCulture);
}
