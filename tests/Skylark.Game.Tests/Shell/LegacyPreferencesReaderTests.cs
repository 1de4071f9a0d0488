/*
 * Runs the import of the earlier version's preferences against files in a temporary device root,
 * then checks the reader's dictionaries, the settings store and the log. Device does the shared
 * set-up: it points the reader at the folder, writes the XML if there is some, and steps the host
 * until a condition holds. A refused document shows as an error line while HasLoadedPlayerPrefs
 * stays false, so tests of refusals wait on the log instead of on that flag.
 */
using Skylark.Engine.Core;
using Skylark.Game.Shell;
using static Skylark.Game.Tests.Shell.LegacyPayloads;

namespace Skylark.Game.Tests.Shell;

public class LegacyPreferencesReaderTests
{
    private static readonly List<string> TransferFilter =
        ["SavedData_Plane", "SavedData_Level", "SavedData_Coins", "SavedData_Settings", "SavedData_Analytics", "SavedData_IABInventory", "DeviceID"];

    /// <summary>A reader whose device root is a temporary folder, with the earlier version's file written there (unless null).</summary>
    private sealed class Device : IDisposable
    {
        public readonly TestHost T = new();
        public readonly string Root = TempFolder.Create();
        public readonly LegacyPreferencesReader Reader;

        public Device(string? prefsXml)
        {
            T.Runtime.BuildSettings.Set(LegacyPreferencesReader.SettingDataRoot, Root);
            Reader = new GameObject("reader").AddComponent<LegacyPreferencesReader>();
            Reader.PackageName = "com.Vantor.Skylark";
            // With null the reader is fully set up but no file exists, which is the case of a
            // device that never had the earlier version.
            if (prefsXml == null) return;
            string path = Reader.CandidatePaths()[0];
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, prefsXml);
        }

        /// <summary>
        /// Starts the coroutine and steps frames until done() holds or 20 seconds pass. The default
        /// condition suits documents that load; a test expecting a refusal must pass its own, or it
        /// waits out the whole 20 seconds. A timeout raises nothing here, so callers assert the
        /// outcome themselves.
        /// </summary>
        public void Parse(List<string> filter, bool save, Func<bool>? done = null)
        {
            Reader.StartCoroutine(Reader.ParsePlayerPrefs(filter, save));
            done ??= () => Reader.HasLoadedPlayerPrefs;
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!done() && DateTime.UtcNow < until) { T.Step(); Thread.Sleep(1); }
        }

        public void Dispose()
        {
            T.Dispose();
            TempFolder.Delete(Root);
        }
    }

    /// <summary>
    /// Values are form-escaped: in "a%2Bb+c" the %2B becomes a plus and the bare plus a space,
    /// giving "a+b c". DeviceID appears twice to show which duplicate wins, and the last three
    /// entries lie outside TransferFilter.
    /// </summary>
    private static readonly string Sample = PrefsXml(
        ("string", "SavedData_Level", "a%2Bb+c"),
        ("string", "SavedData_Plane", "plane%3Ddata"),
        ("string", "DeviceID", "abc123"),
        ("string", "DeviceID", "second"),
        ("int", "HighestUnlockedLevel", "7"),
        ("float", "Volume", "0.5"),
        ("string", "unity.player_session_count", "4"));

    [Fact]
    public void TheTransferFilterCopiesOnlyItsKeysUnescaped()
    {
        using var d = new Device(Sample);
        using var log = Log.Capture();
        d.Parse(TransferFilter, save: true);
        var s = d.T.Runtime.Settings;
        Assert.Equal("a+b c", s.GetString("SavedData_Level"));
        Assert.Equal("plane=data", s.GetString("SavedData_Plane"));
        Assert.Equal("abc123", s.GetString("DeviceID")); // the first of two entries is kept
        Assert.True(log.Has(LogLevel.Info, " - DeviceID"));
        Assert.False(s.HasKey("HighestUnlockedLevel"));
        Assert.False(s.HasKey("Volume"));
        Assert.False(s.HasKey("unity.player_session_count"));
        Assert.Equal(1, s.GetInt(LegacyPreferencesReader.KeyHasParsedRawPrefs));
        Assert.False(s.IsDirty); // saved to disk
    }

    [Fact]
    public void AnEmptyFilterCollectsEveryEntry()
    {
        using var d = new Device(Sample);
        d.Parse([], save: false);
        // Five string elements, but the two DeviceID entries share one key, which leaves four.
        Assert.Equal(4, d.Reader.LoadedPlayerPrefStrings.Count);
        Assert.Equal(7, d.Reader.LoadedPlayerPrefInts["HighestUnlockedLevel"]);
        Assert.Equal(0.5f, d.Reader.LoadedPlayerPrefFloats["Volume"]);
        Assert.Equal(0, d.T.Runtime.Settings.Count); // nothing stored without asking
    }

    /// <summary>
    /// A missing file counts as finished, yet the marker is not stored: the settings stay empty, so
    /// a file that turns up later is not ruled out by it.
    /// </summary>
    [Fact]
    public void NoFileFinishesAtOnceAndMarksNothing()
    {
        using var d = new Device(null);
        d.Parse(TransferFilter, save: true);
        Assert.True(d.Reader.HasLoadedPlayerPrefs);
        Assert.Equal(0, d.T.Runtime.Settings.Count);
    }

    /// <summary>
    /// Wraps the inner text in depth opening and closing tags, so an element inside it sits at
    /// level depth + 1.
    /// </summary>
    private static string Nested(int depth, string inner) => string.Concat(Enumerable.Repeat("<a>", depth)) + inner + string.Concat(Enumerable.Repeat("</a>", depth));

    /// <summary>
    /// Documents that must be refused whole, even where a wanted entry comes before the fault. With
    /// MaxDepth wrappers the string element lands on level MaxDepth + 1, one too deep.
    /// </summary>
    public static TheoryData<string, string> RefusedDocuments() => new()
    {
        { "a DTD", "<?xml version='1.0'?>\n<!DOCTYPE map [<!ENTITY x \"SavedData\">]>\n<map><string name=\"SavedData_Plane\">&x;</string></map>" },
        { "broken XML", "<map><string name=\"SavedData_Plane\">unclosed</map>" },
        // 40 000 deep (280 KB): read as a stream and refused at the depth limit, never built as a tree.
        { "nested 40 000 deep", "<map>" + Nested(40_000, "<string name=\"SavedData_Plane\">x</string>") + "</map>" },
        { "nested just past the limit", Nested(LegacyPreferencesReader.MaxDepth, "<string name=\"SavedData_Plane\">x</string>") },
        { "a string entry inside another", "<map><string name=\"SavedData_Plane\">a<string name=\"SavedData_Level\">b</string></string></map>" },
    };

    [Theory]
    [MemberData(nameof(RefusedDocuments))]
    public void ADocumentWithADtdOrBrokenXmlIsRefused(string what, string xml)
    {
        using var d = new Device(xml);
        using var log = Log.Capture();
        // Waits for the error line, since the loaded flag is expected to stay false.
        d.Parse(TransferFilter, save: true, () => log.Has(LogLevel.Error, "could not be read"));
        Assert.True(log.Has(LogLevel.Error, "could not be read"), what);
        Assert.False(d.Reader.HasLoadedPlayerPrefs);
        Assert.Empty(d.Reader.LoadedPlayerPrefStrings);
        Assert.Equal(0, d.T.Runtime.Settings.Count);
    }

    /// <summary>
    /// The map, MaxDepth - 2 wrappers and the string element make exactly MaxDepth levels, the
    /// deepest that is accepted. The text of SavedData_Level is joined across the CDATA section and
    /// the nested element while the comment is dropped: a%2B, b, &amp;, c, a space and d unescape
    /// to "a+b&amp;c d".
    /// </summary>
    [Fact]
    public void EntriesAreFoundAtAnyDepthWithinTheLimitAndTheirWholeText()
    {
        string xml = "<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n<map>"
            + Nested(LegacyPreferencesReader.MaxDepth - 2, "<string name=\"SavedData_Plane\">deep</string>")
            + "<string name=\"SavedData_Level\"><!-- note -->a%2B<![CDATA[b]]>&amp;c <i>d</i></string>"
            + "<string name=\"SavedData_Coins\"/><int name=\"DeviceID\" value=\"12\" /><x:string xmlns:x=\"urn:other\" name=\"SavedData_Settings\">no</x:string></map>";
        using var d = new Device(xml);
        d.Parse([], save: false);
        Assert.True(d.Reader.HasLoadedPlayerPrefs);
        var strings = d.Reader.LoadedPlayerPrefStrings;
        Assert.Equal("deep", strings["SavedData_Plane"]);
        Assert.Equal("a+b&c d", strings["SavedData_Level"]);
        // A self-closing string element is kept as an empty value, not left out.
        Assert.Equal("", strings["SavedData_Coins"]);
        Assert.False(strings.ContainsKey("SavedData_Settings")); // another namespace's element is not an entry
        Assert.Equal(12, d.Reader.LoadedPlayerPrefInts["DeviceID"]);
    }

    [Fact]
    public void EveryMutatedFileIsEitherReadOrRefusedWithOneLogLine()
    {
        // The whole read, file and all, for mutants of a real file: read (and only then marked), or the one
        // error line with nothing collected or stored. The reader's own function is fuzzed at length elsewhere.
        var mutator = new ByteMutator(21, "<string name=\"SavedData_Plane\">", "</string>", "<a>", "</a>", "<!DOCTYPE m []>", "&amp;", "%", "+");
        byte[] sample = System.Text.Encoding.UTF8.GetBytes(Sample);
        // At least 150 mutants run, however low the configured iteration count is.
        int read = 0, n = Math.Max(150, ByteMutator.Iterations(150) / 10);
        for (int i = 0; i < n; i++)
        {
            byte[] file = mutator.Mutate(sample);
            // Decoding turns invalid UTF-8 into replacement characters, so byte damage reaches the
            // reader as odd text in a validly encoded file.
            using var d = new Device(System.Text.Encoding.UTF8.GetString(file));
            using var log = Log.Capture();
            // Either outcome ends the wait, because which one a mutant leads to is not known
            // beforehand.
            d.Parse(TransferFilter, save: true, () => d.Reader.HasLoadedPlayerPrefs || log.Has(LogLevel.Error, "could not be read"));
            if (d.Reader.HasLoadedPlayerPrefs)
            {
                read++;
                // An empty file counts as none: looked at again at the next start.
                Assert.Equal(file.Length > 0 ? 1 : 0, d.T.Runtime.Settings.GetInt(LegacyPreferencesReader.KeyHasParsedRawPrefs));
            }
            else
            {
                Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be read", StringComparison.Ordinal));
                Assert.Equal(0, d.T.Runtime.Settings.Count);
            }
        }
        // Both outcomes must occur at least once; otherwise the mutations were too mild or too
        // harsh and one of the branches above went untested.
        Assert.InRange(read, 1, n - 1);
    }
}
