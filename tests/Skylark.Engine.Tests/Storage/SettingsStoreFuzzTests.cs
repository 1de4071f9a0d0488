using System.Text;
using System.Text.Json;
using Skylark.Engine.Core;
using Skylark.Engine.Storage;

namespace Skylark.Engine.Tests.Storage;

/// <summary>
/// Mutated settings files, a few thousand per run with fixed seeds (set SKYLARK_FUZZ_ITERATIONS for a longer
/// run): every one opens without an exception and within a bounded allocation, anything that could not be read
/// is said in the log and kept on disk (aside, or as a copy before the first save), anything read cleanly is
/// read whole, and what a save writes reads back exactly.
/// </summary>
public class SettingsStoreFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    public const int QuickIterations = 2000;
    /// <summary>Allocation allowed for one input (they are at most a few kilobytes).</summary>
    public const long MaxBytesPerInput = 16 * 1024 * 1024;

    private readonly string _dir = TempFolder.Create();
    public void Dispose() => TempFolder.Delete(_dir);

    private static readonly string[] Seeds =
    [
        """{"version":1,"ints":{"HighestUnlockedLevel":6,"PilotRating_1":75,"PilotAttempts_1":3},"floats":{"Volume":0.5,"Odd":"-Infinity"},"texts":{"DeviceID":"abc","QualityLevel":"Medium"}}""",
        """{ "version": 3, "ints": { "A": 1, "Flights": 99999999999 }, "texts": { "Pilot": { "name": "Ann" }, "B": "p\u00e4l \"q\"" }, "achievements": [1, {"at": 12.5}] }""",
        """{"ints":{},"floats":{"x":1e-30,"y":-0.0},"texts":{"SavedData_Level":"QUFB%2Bw%3D%3D","Emoji":"\ud83d\ude00 ✈"}}""",
    ];

    private static IEnumerable<byte[]> Corpus() =>
        Seeds.SelectMany(s => new[] { Encoding.UTF8.GetBytes(s), [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(s)] });

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryMutatedFileEndsInAReadStoreOrADocumentedFallback(int seed)
    {
        var corpus = Corpus().ToArray();
        var m = new ByteMutations(seed);
        int iterations = ByteMutations.Iterations(QuickIterations);
        var outcomes = new Dictionary<string, int>();
        string file = Path.Combine(_dir, SettingsStore.DefaultFileName);
        for (int i = 0; i < iterations; i++)
        {
            byte[] input = m.Mutate(corpus[m.Next(corpus.Length)], corpus[m.Next(corpus.Length)]);
            foreach (string f in Directory.GetFiles(_dir)) File.Delete(f);
            File.WriteAllBytes(file, input);
            string outcome;
            try { outcome = Check(input, file); }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"input {i} of seed {seed} ({Convert.ToBase64String(input)}) threw {e}");
            }
            catch (Xunit.Sdk.XunitException e)
            {
                throw new Xunit.Sdk.XunitException($"input {i} of seed {seed} ({Convert.ToBase64String(input)}): {e.Message}");
            }
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
        }
        output.WriteLine($"seed {seed}: {iterations} inputs: " + string.Join(", ", outcomes.OrderBy(o => o.Key).Select(o => $"{o.Key} {o.Value}")));
        // The mutations reach every way a file can end.
        Assert.True(outcomes.Keys.Count >= 3, string.Join(", ", outcomes));
    }

    private string Check(byte[] input, string file)
    {
        using var log = Log.Capture();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var s = SettingsStore.Open(_dir);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated <= MaxBytesPerInput, $"{allocated} bytes for a {input.Length}-byte file");
        bool said = log.Entries.Any(e => e.Level >= LogLevel.Warning);

        string outcome;
        if (s.CorruptBackupPath != null)
        {
            Assert.True(said);
            Assert.Equal(input, File.ReadAllBytes(s.CorruptBackupPath));
            Assert.Equal(0, s.Count);
            outcome = "kept aside";
        }
        else if (s.WriteBlockedReason != null)
        {
            Assert.True(said);
            outcome = "left alone";
        }
        else if (said) outcome = "read in part";
        else
        {
            // Read without a word: every entry of the three sections is there.
            AssertEveryEntryRead(input, s);
            outcome = "read whole";
        }

        s.SetInt("FuzzMarker", 1);
        bool saved = s.Save();
        Assert.Equal(s.WriteBlockedReason == null, saved);
        if (!saved)
        {
            Assert.Equal(input, File.ReadAllBytes(file));
            return outcome;
        }
        if (outcome == "read in part" && s.DamagedCopyPath != null) Assert.Equal(input, File.ReadAllBytes(s.DamagedCopyPath));
        if (outcome == "read in part" && s.DamagedCopyPath == null)
            Assert.All(log.Entries.Where(e => e.Level >= LogLevel.Warning), e => Assert.Contains("keeps it in the file", e.Message)); // a newer version's own entries

        // What was written reads back exactly, without a word.
        using var again = Log.Capture();
        var t = SettingsStore.Open(_dir);
        Assert.DoesNotContain(again.Entries, e => e.Level >= LogLevel.Warning && !e.Message.Contains("keeps it in the file", StringComparison.Ordinal));
        Assert.Equal(s.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal), t.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal));
        return outcome;
    }

    private static void AssertEveryEntryRead(byte[] input, SettingsStore s)
    {
        byte[] json = TextEncodings.ToUtf8(input, out _, out _);
        using var doc = JsonDocument.Parse(json);
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Name is not ("ints" or "floats" or "texts")) continue;
            foreach (var entry in section.Value.EnumerateObject()) Assert.True(s.HasKey(entry.Name), $"{entry.Name} was dropped without a word");
        }
    }
}
