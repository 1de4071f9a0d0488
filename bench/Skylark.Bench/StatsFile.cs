/*
 * Parses the text one run of the game leaves behind and answers the lookups GameBench builds its
 * figures from. Read sorts lines by how they begin into marks, summary entries and frames.
 * MarkFrame then gives an index into Frames, FrameAfter moves on from it by time, and the caller
 * slices between two such indexes.
 */
using System.Globalization;

namespace Skylark.Bench;

/// <summary>One run's <c>--stats</c> file: the per-frame rows, the marks and the summary lines.</summary>
public sealed class StatsFile
{
    /// <summary>
    /// Start is in seconds, Interval and Work in milliseconds. GameBench subtracts the allocation
    /// and collection counts of two frames, so they are read as running totals.
    /// </summary>
    public readonly record struct Frame(double Start, double Interval, double Work, long Allocated, int Gen0, int Gen1, int Gen2)
    {
        /// <summary>
        /// A start of 2.0 s with 5 ms of work ends at 2.005 s.
        /// </summary>
        public double End => Start + Work / 1000.0;
    }

    public readonly record struct Mark(int Frame, double Seconds, string Name);

    public List<Frame> Frames { get; } = new();
    public List<Mark> Marks { get; } = new();
    public Dictionary<string, string[]> Summary { get; } = new();

    public static StatsFile Read(string path)
    {
        var f = new StatsFile();
        var inv = CultureInfo.InvariantCulture;
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith("# mark,", StringComparison.Ordinal))
            {
                // The limit of 4 keeps commas inside a mark's name.
                var p = line.Split(',', 4);
                f.Marks.Add(new Mark(int.Parse(p[1], inv), double.Parse(p[2], inv), p[3]));
            }
            else if (line.StartsWith("# summary,", StringComparison.Ordinal))
            {
                var p = line.Split(',');
                f.Summary[p[1]] = p[2..];
            }
            else if (line.Length > 0 && char.IsDigit(line[0]))
            {
                // Column 0 only marks the line as a frame; a frame's index is its position in the
                // list.
                var p = line.Split(',');
                f.Frames.Add(new Frame(double.Parse(p[1], inv), double.Parse(p[2], inv), double.Parse(p[3], inv),
                    long.Parse(p[4], inv), int.Parse(p[5], inv), int.Parse(p[6], inv), int.Parse(p[7], inv)));
            }
        }
        return f;
    }

    /// <summary>The frame count at the first mark of that name (or starting with it), or −1.</summary>
    public int MarkFrame(string name, bool prefix = false)
    {
        foreach (var m in Marks)
            if (prefix ? m.Name.StartsWith(name, StringComparison.Ordinal) : m.Name == name) return m.Frame;
        return -1;
    }

    public double MarkSeconds(string name)
    {
        foreach (var m in Marks)
            if (m.Name == name) return m.Seconds;
        return double.NaN;
    }

    /// <summary>The first frame that started at least <paramref name="seconds"/> after frame <paramref name="from"/> started.</summary>
    public int FrameAfter(int from, double seconds)
    {
        // Passes on the -1 of a missing mark, so lookups can be chained.
        if (from < 0 || from >= Frames.Count) return -1;
        double t = Frames[from].Start + seconds;
        for (int i = from; i < Frames.Count; i++)
            if (Frames[i].Start >= t) return i;
        // Too short a run gives Count, which works as an exclusive end but is no valid index.
        return Frames.Count;
    }

    public long SummaryLong(string key, int index = 0) =>
        Summary.TryGetValue(key, out var v) && v.Length > index ? long.Parse(v[index], CultureInfo.InvariantCulture) : -1;
}
