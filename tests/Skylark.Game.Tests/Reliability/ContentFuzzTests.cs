/*
 * Good content files are damaged with a seeded random generator, written to a temporary folder and
 * given to the game's own readers. A reader must return data that passes HoldsEveryBound, or null
 * with a fault that passes IsOneLine. Each Tally gathers counts, allocation and time over a run,
 * and its summary is written before the totals are asserted. The world test also parses the good
 * level files against each accepted set of airports and builds a few of those worlds. A last test
 * puts things that are not ordinary text files where the readers expect one.
 */
using System.Diagnostics;
using Skylark.Engine.UI;
using Skylark.Game.Content;
using Skylark.Game.Content.World;
using Skylark.Game.Missions;
using Skylark.Game.World;
using Xunit.Abstractions;

namespace Skylark.Game.Tests.Reliability;

/// <summary>
/// The level files and the world file, damaged at random from fixed seeds: every input is either read whole and
/// within every bound, or refused with one line naming the file (and, where there is one, the field); nothing
/// throws, and no input costs more than <see cref="MaxBytesPerInput"/> of allocation.
/// </summary>
public sealed class ContentFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>A content file is read at most 1 MiB; reading and checking one may allocate this much, and no more.</summary>
    private const long MaxBytesPerInput = 64L << 20;

    private readonly string _folder = TempFolder.Create();

    public void Dispose() => TempFolder.Delete(_folder);

    /// <summary>
    /// Level n is at index n - 1, which the tests rely on when they pick a file to damage.
    /// </summary>
    private static byte[][] LevelBytes() =>
        [.. Enumerable.Range(1, LevelManager.LastLevel).Select(n => File.ReadAllBytes(GameAssets.PathOf(LevelCatalog.Folder, LevelCatalog.FileNameOf(n))))];

    private static byte[] WorldBytes() => File.ReadAllBytes(GameAssets.PathOf("world", AirportList.FileName));

    /// <summary>What the fuzz saw: how many inputs, how many were still good files, the refusals by their first words.</summary>
    private sealed class Tally(string reader, int seed)
    {
        /// <summary>
        /// Each input is counted once in Inputs and, if it was read, once in Accepted. The refused
        /// ones are the difference.
        /// </summary>
        public int Inputs, Accepted;
        public long MostAllocated;
        public double SlowestMs;
        public readonly Dictionary<string, int> Refusals = [];

        /// <summary>
        /// Groups refusals by kind, so that the summary shows which checks the damage reached and
        /// not thousands of separate messages.
        /// </summary>
        public void Refused(string fault)
        {
            // "level_03.json: brief.title: is not valid text …" → "is not valid text"; JSON faults by their kind.
            var parts = fault.Split(": ", 3);
            // The split stops at three parts, so a further colon stays inside the message. A fault
            // with no field has two parts, and its last one is used.
            string kind = parts.Length == 3 ? parts[2] : parts[^1];
            // The first match wins. Range faults share one label because the words around "is
            // outside" may differ from field to field, and other faults are cut to their first
            // four words.
            kind = kind.StartsWith("not valid JSON", StringComparison.Ordinal) ? "not valid JSON"
                : kind.Contains(" is outside ", StringComparison.Ordinal) ? "a number out of its range"
                : string.Join(' ', kind.Split(' ').Take(4));
            Refusals[kind] = Refusals.GetValueOrDefault(kind) + 1;
        }

        public string Summary() =>
            $"{reader}, seed {seed}: {Inputs} inputs, {Accepted} still good, {Inputs - Accepted} refused; most allocated by one input " +
            $"{MostAllocated / 1024.0:0} KiB, slowest {SlowestMs:0.0} ms\n  " +
            string.Join("\n  ", Refusals.OrderByDescending(r => r.Value).Take(12).Select(r => $"{r.Value,6}  {r.Key}"));
    }

    /// <summary>
    /// Checks the form of a refusal: it starts with the file name, has no line break and is at most
    /// 600 characters long. The prefix takes file.Length + 2 characters, so the lower limit of + 3
    /// demands at least one character of message.
    /// </summary>
    private static void IsOneLine(string fault, string file, string where)
    {
        Assert.True(fault.StartsWith(file + ": ", StringComparison.Ordinal), $"{where}: {fault}");
        Assert.False(fault.Contains('\n'), $"{where}: {fault[..Math.Min(fault.Length, 300)]}");
        Assert.DoesNotContain('\r', fault);
        Assert.InRange(fault.Length, file.Length + 3, 600);
    }

    [Theory]
    [InlineData(2407)]
    [InlineData(18)]
    public void DamagedLevelFilesAreReadWithinTheirBoundsOrRefusedByName(int seed)
    {
        var good = LevelBytes();
        // One generator picks the level and drives the damage, so a seed repeats the whole run. An
        // extra draw anywhere would change the inputs that follow it.
        var rng = new Random(seed);
        var tally = new Tally("level files", seed);
        int iterations = Mutator.Iterations(1500);
        for (int i = 0; i < iterations; i++)
        {
            int n = 1 + rng.Next(LevelManager.LastLevel);
            string file = LevelCatalog.FileNameOf(n), path = Path.Combine(_folder, file), where = $"seed {seed} input {i} ({file})";
            File.WriteAllBytes(path, Mutator.Mutate(good[n - 1], rng, good));
            // Taken after the damaged file is written, so the cost of making the input is not
            // charged to the reader. Only allocation on this thread is counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            var level = LevelCatalog.Load(path, n, out string? fault);
            tally.SlowestMs = Math.Max(tally.SlowestMs, clock.Elapsed.TotalMilliseconds);
            tally.MostAllocated = Math.Max(tally.MostAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
            tally.Inputs++;
            // Null and a fault go together. A level returned along with a fault fails below, and
            // so does a refusal without a proper message.
            if (level == null)
            {
                IsOneLine(fault!, file, where);
                tally.Refused(fault!);
            }
            else
            {
                Assert.Null(fault);
                HoldsEveryBound(level, n, where);
                tally.Accepted++;
            }
            File.Delete(path);
        }
        output.WriteLine(tally.Summary());
        Assert.InRange(tally.MostAllocated, 0, MaxBytesPerInput);
        // The mutations reach past the reader's front door: some damaged files are still good ones.
        Assert.InRange(tally.Accepted, 1, tally.Inputs - 1);
    }

    /// <summary>What the game relies on in a level it will fly.</summary>
    private static void HoldsEveryBound(LevelData level, int n, string where)
    {
        Assert.Equal(n, level.Number);
        var from = AirportList.ByCode(level.Start.Airport);
        var to = AirportList.ByCode(level.Destination.Airport);
        Assert.NotEqual(from, to);
        // The start must leave at least the minimum zone length of runway ahead. Were that length
        // 100 on a runway of 1000, the latest allowed start would be 900.
        Assert.InRange(level.Start.Distance, LevelFile.MinStartDistance, from.Length - LevelFile.MinZoneLength);
        Assert.InRange(level.Start.Turn, -180f, 180f);
        Assert.True(level.Destination.ZoneTo - level.Destination.ZoneFrom >= LevelFile.MinZoneLength, where);
        Assert.InRange(level.Destination.ZoneFrom, 0f, to.Length);
        Assert.InRange(level.Destination.ZoneTo, 0f, to.Length);
        Assert.InRange(level.Weather.Daylight, 0f, 1f);
        Assert.InRange(level.Weather.RainStrength, 0f, 1f);
        Assert.InRange(level.TimeAllowed, 1f, 3600f);
        Assert.InRange(LevelFile.FuelAtStart(level, from, to), 0f, 1f);
        // The two lists are checked as a sum, so the limit is twice that of a single list.
        Assert.InRange(level.Waypoints.Count + level.Analytics.Count, 0, 2 * LevelFile.MaxListEntries);
        foreach (var p in level.Waypoints)
        {
            // The play area is centred on zero, so X and Z are checked by size without sign, while
            // altitude may not go below zero.
            Assert.InRange(MathF.Abs(p.X), 0f, LevelFile.PlayAreaHalf);
            Assert.InRange(p.Y, 0f, LevelFile.MaxAltitude);
            Assert.InRange(MathF.Abs(p.Z), 0f, LevelFile.PlayAreaHalf);
        }
        var b = level.Brief;
        foreach (var text in (string[])[b.DeparturePoint, b.DepartureTime, b.Brief, b.FuelHours, b.FuelMinutes, b.DestinationAirport,
            b.EstHours, b.EstMinutes, b.TotalOnboard, b.Weather, b.Title, b.Description, .. level.Analytics.Select(a => a.Name)])
        {
            // Blank text fails even though it is well formed, as does anything longer than 2000
            // characters.
            Assert.True(Mutator.IsWholeText(text) && text.Trim().Length > 0 && text.Length <= 2000, where);
            // The sheet draws it through the markup reader, whatever tags a modder left in it.
            _ = Markup.Parse(text);
        }
    }

    [Theory]
    [InlineData(1100)]
    [InlineData(77)]
    public void ADamagedWorldFileIsReadWithinItsBoundsOrRefusedByName(int seed)
    {
        var world = WorldBytes();
        var levels = LevelBytes();
        // The level texts are decoded once and stay undamaged, so a fault found in them later
        // comes from the changed airports.
        var levelTexts = levels.Select(b => System.Text.Encoding.UTF8.GetString(b)).ToArray();
        var rng = new Random(seed);
        var tally = new Tally("world file", seed);
        int iterations = Mutator.Iterations(1500), built = 0;
        string path = Path.Combine(_folder, AirportList.FileName);
        for (int i = 0; i < iterations; i++)
        {
            string where = $"seed {seed} input {i}";
            // Writing replaces the previous input at the same path, so this loop needs no delete.
            // The good level files are handed to the mutator along with the world file.
            File.WriteAllBytes(path, Mutator.Mutate(world, rng, [world, .. levels]));
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            var airports = AirportList.Read(path, out string? fault);
            tally.SlowestMs = Math.Max(tally.SlowestMs, clock.Elapsed.TotalMilliseconds);
            tally.MostAllocated = Math.Max(tally.MostAllocated, GC.GetAllocatedBytesForCurrentThread() - before);
            tally.Inputs++;
            if (airports == null)
            {
                IsOneLine(fault!, AirportList.FileName, where);
                tally.Refused(fault!);
                // A refused world has no airports to check, so the level and building checks below
                // are skipped.
                continue;
            }
            Assert.Null(fault);
            tally.Accepted++;
            HoldsEveryBound(airports, where);
            // The level files are checked against whatever airports the world now has: a fault, never an exception.
            for (int n = 1; n <= LevelManager.LastLevel; n++)
            {
                // Either outcome is accepted here: the level still parses, or it is refused with
                // InvalidDataException and a one-line message. Any other exception escapes and
                // fails the test.
                try { LevelFile.Parse(levelTexts[n - 1], LevelCatalog.FileNameOf(n), n, airports); }
                catch (InvalidDataException e) { IsOneLine(e.Message, LevelCatalog.FileNameOf(n), where); }
            }
            // A few of the changed worlds are built, airport by airport, as the game scene would.
            if (built < 8 && !airports.SequenceEqual(AirportList.All))
            {
                built++;
                // Each built world gets its own host, disposed at the end of the iteration, so its
                // objects do not pile up over the run.
                using var t = new TestHost();
                foreach (var a in airports)
                {
                    // With both limits at 1 the side must be exactly 1 or -1.
                    Assert.InRange(MathF.Abs(WorldMap.ApronSide(a)), 1f, 1f);
                    var root = AirportBuilder.Build(a).Root;
                    Assert.InRange(root.GetComponentsInChildren<Skylark.Engine.Core.Transform>().Count(), 1, 5000);
                }
            }
        }
        output.WriteLine(tally.Summary() + $"\n  {built} changed worlds built");
        Assert.InRange(tally.MostAllocated, 0, MaxBytesPerInput);
        // At least one input must be accepted and at least one refused, otherwise the run would
        // have tested only one of the two outcomes.
        Assert.InRange(tally.Accepted, 1, tally.Inputs - 1);
    }

    private static void HoldsEveryBound(IReadOnlyList<Airport> airports, string where)
    {
        // A level needs two different airports, so a world with fewer than two is of no use.
        Assert.InRange(airports.Count, 2, AirportList.MaxAirports);
        // Airport centres must keep the edge margin inside the play area, so the allowed reach is
        // the half size less that margin.
        float reach = WorldMap.PlayAreaHalfSize - AirportList.EdgeMargin;
        foreach (var a in airports)
        {
            Assert.True(a.Code.Length is > 0 and <= AirportList.MaxCodeLength && a.Code.All(char.IsAsciiLetterOrDigit), where);
            Assert.True(Mutator.IsWholeText(a.Name) && a.Name.Length <= AirportList.MaxNameLength, where);
            Assert.InRange(MathF.Abs(a.Centre.X), 0f, reach);
            Assert.InRange(MathF.Abs(a.Centre.Z), 0f, reach);
            Assert.InRange(a.Centre.Y, 0f, AirportList.MaxElevation);
            Assert.InRange(a.Heading, -360f, 360f);
            Assert.InRange(a.Length, AirportList.MinLength, AirportList.MaxLength);
            Assert.InRange(a.Width, AirportList.MinWidth, AirportList.MaxWidth);
        }
        // Codes must differ by more than case: "ab1" and "AB1" would count as one and make the two
        // numbers unequal.
        Assert.Equal(airports.Count, airports.Select(a => a.Code.ToUpperInvariant()).Distinct().Count());
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("zero")]
    [InlineData("folder")]
    [InlineData("empty")]
    [InlineData("huge")]
    public void SomethingOtherThanAFileOfTextInPlaceOfAContentFileIsRefusedWithoutWaitingOrFillingMemory(string what)
    {
        // On other systems the test passes without checking anything, since the pipe and /dev/zero
        // cases need Linux.
        if (!OperatingSystem.IsLinux()) return;
        foreach (string file in (string[])[LevelCatalog.FileNameOf(7), AirportList.FileName])
        {
            string path = Path.Combine(_folder, file);
            switch (what)
            {
                // Opening a pipe for reading normally blocks until something writes to it, so a
                // reader that simply opened the path would hang here.
                case "fifo": SpecialFiles.MakeFifo(path); break;
                // /dev/zero never ends, so reading until the end of the file would fill memory.
                case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "folder": Directory.CreateDirectory(path); break;
                case "empty": File.WriteAllBytes(path, []); break;
                // Only the length is set, to 64 MiB, and no content is written. That is far over
                // the 1 MiB a content file may have.
                case "huge": using (var f = File.Create(path)) f.SetLength(64L << 20); break;
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            string? fault;
            bool read = file == AirportList.FileName ? AirportList.Read(path, out fault) != null : LevelCatalog.Load(path, 7, out fault) != null;
            Assert.False(read);
            IsOneLine(fault!, file, what);
            // The limit here is 4 MiB, much tighter than for damaged files, so the 64 MiB file
            // cannot have been read whole into memory.
            Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4L << 20);
            // A folder needs its own delete call. For the link, File.Delete removes the link and
            // not what it points to.
            if (Directory.Exists(path)) Directory.Delete(path);
            else File.Delete(path);
        }
    }
}
