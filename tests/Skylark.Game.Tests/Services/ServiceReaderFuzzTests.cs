using System.Text;
using System.Text.Json;
using System.Xml;
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Engine.Storage;
using Skylark.Game.Services;
using Skylark.Game.Shell;
using static Skylark.Game.Tests.Shell.LegacyPayloads;

namespace Skylark.Game.Tests.Services;

/// <summary>
/// Mutation fuzzing of the readers of what comes from outside through the services: the earlier version's
/// settings file, its level list (the MS-NRBF decode path), the cross-promotion document, the save-transfer
/// reply and the URL unescaper. Every mutant of a valid sample must end in the reader's documented outcome (a
/// value, or the one failure its caller turns into a log line and a fallback), never another exception, and
/// allocate within the bound each test states. Fixed seeds; SKYLARK_FUZZ_ITERATIONS runs longer.
/// </summary>
public class ServiceReaderFuzzTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Quick = 1500;

    /// <summary>Runs every mutant through <paramref name="read"/>, which must return normally or throw one of the allowed kinds.</summary>
    private (int Refused, long MostAllocated) Fuzz(int seed, byte[][] samples, string[] tokens, int quick, Func<byte[], long> bound,
        Action<byte[]> read, params Type[] allowed)
    {
        var mutator = new ByteMutator(seed, tokens);
        int refused = 0;
        long most = 0;
        int n = ByteMutator.Iterations(quick);
        for (int i = 0; i < n; i++)
        {
            byte[] input = mutator.Next(samples);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try { read(input); }
            catch (Exception e) when (allowed.Contains(e.GetType())) { refused++; }
            catch (Exception e)
            {
                Assert.Fail($"input {i} (seed {seed}) raised {e.GetType().Name}: {e.Message}\n{Convert.ToBase64String(input)}");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            most = Math.Max(most, allocated);
            Assert.True(allocated <= bound(input), $"input {i} (seed {seed}) of {input.Length} bytes allocated {allocated} bytes");
        }
        Assert.True(refused > 0 && refused < n, $"{refused} of {n} refused: the mutants do not reach both outcomes");
        output.WriteLine($"seed {seed}: {n} inputs, {refused} refused, the most one input allocated {most} bytes");
        return (refused, most);
    }

    private static string Utf8(byte[] b) => Encoding.UTF8.GetString(b);

    [Fact]
    public void TheEarlierSettingsFileReadsOrIsRefusedAsDamaged()
    {
        byte[][] samples =
        [
            Encoding.UTF8.GetBytes(PrefsXml(("string", "SavedData_Level", "a%2Bb+c"), ("string", "DeviceID", "12"), ("int", "HighestUnlockedLevel", "7"), ("float", "Volume", "0.5"))),
            Encoding.UTF8.GetBytes("<map><string name=\"SavedData_Plane\"><![CDATA[x]]>&amp;%e2%9c%88</string><int name=\"a\" value=\"-3\"/></map>"),
        ];
        string[] tokens = ["<string name=\"", "</string>", "<int name=\"k\" value=\"", "<float ", "<a>", "</a>", "<!DOCTYPE m [<!ENTITY e \"x\">]>",
            "&e;", "&amp;", "&#0;", "&#x1F6E9;", "<![CDATA[", "]]>", "<?pi x?>", "<!--", "-->", "xmlns=\"urn:x\"", "%", "%zz", "+", "%c3%28"];
        var filters = new List<string>();
        // Bound: the reader's buffers plus a few copies of the text.
        Fuzz(1, samples, tokens, Quick, input => 1024 * 1024 + 64L * input.Length, input =>
        {
            foreach (var e in LegacyPreferencesReader.ReadElements(Utf8(input)))
                if (e.Kind == "string") LegacyPreferencesReader.UnescapeString(e.Text.ToString());
        }, typeof(XmlException));
    }

    [Fact]
    public void TheEarlierLevelListDecodesOrIsRefusedWithItsReason()
    {
        byte[][] streams = [List(Levels(0, 1, 2)), List(Levels(3), capacity: 32), List(Levels(), inline: true), List(Levels(0), capacity: 300)];
        // The decode path from the stored text: the stream mutated, then encoded as the earlier version did.
        var (refused, most) = Fuzz(2, streams, [], Quick, input => 4L * 1024 * 1024 + 256L * input.Length,
            input => SaveTransfer.DecodeTransferText(Encode(input), Key, []), typeof(LegacyDataException));
        // The stored text itself mutated (escaping, XOR, Base64 broken).
        byte[][] texts = streams.Select(s => Encoding.ASCII.GetBytes(Encode(s))).ToArray();
        Fuzz(3, texts, ["%", "%2", "+", "=", "%00", "%ff"], Quick / 3, input => 4L * 1024 * 1024 + 64L * input.Length,
            input => SaveTransfer.DecodeTransferText(Utf8(input), Key, []), typeof(LegacyDataException));
        Assert.True(most < 4L * 1024 * 1024, $"{most} bytes for one list");
    }

    [Fact]
    public void ARefusedLevelListEndsTheImportWithALogLineAndNothingWritten()
    {
        // The whole import for a sample of the mutants: refused ones leave one error line and no key written.
        using var t = new TestHost();
        var mutator = new ByteMutator(4);
        byte[][] streams = [List(Levels(0, 1, 2)), List(Levels(5), capacity: 40)];
        int refused = 0, n = ByteMutator.Iterations(Quick) / 5;
        for (int i = 0; i < n; i++)
        {
            t.Runtime.Settings.DeleteAll();
            using var log = Log.Capture();
            SaveTransfer.ImportLevelProgress(Encode(mutator.Next(streams)), Key);
            bool imported = t.Runtime.Settings.HasKey(SaveTransfer.KeyHasLoadedData);
            bool logged = log.Has(LogLevel.Error, "Load data serialization failed! Reason: ");
            if (logged) refused++;
            Assert.True(imported || t.Runtime.Settings.Count == 0, $"input {i} wrote keys without finishing the import");
            Assert.False(imported && logged, $"input {i} was both imported and refused");
        }
        Assert.True(refused > 0);
        output.WriteLine($"{n} imports, {refused} refused with the log line");
    }

    [Fact]
    public void TheCrossPromotionDocumentReadsOrIsReportedUnreadable()
    {
        string Doc(int slots) => JsonSerializer.Serialize(new
        {
            slots = Enumerable.Range(0, slots).Select(i => new Dictionary<string, string>
            {
                ["slotid"] = "xbn" + (1 + i / 3) + (char)('a' + i % 3), ["adurl"] = "market://details?id=com.x.g" + i, ["imgurl"] = "http://h/g" + i + ".png?" + i,
            }),
        });
        byte[][] samples = [Encoding.UTF8.GetBytes(Doc(7)), Encoding.UTF8.GetBytes(Doc(1)), Encoding.UTF8.GetBytes("{\"slots\":[{\"slotid\":\"x11\",\"adurl\":\"a=b=c\",\"imgurl\":\"\",\"n\":1}]}")];
        string[] tokens = ["{", "}", "[", "]", ",", ":", "\"", "\"slots\":", "\"slotid\":\"x19\"", "\"adurl\":", "null", "1e999", "-0", "\\u0000", "\\ud800", "\"slotid\":\"x11\",\"slotid\":\"x12\"",
            string.Concat(Enumerable.Repeat("[", 80))];
        Fuzz(5, samples, tokens, Quick, input => 1024 * 1024 + 64L * input.Length, input =>
        {
            foreach (bool main in (bool[])[true, false])
            {
                var slots = CrossPromotionManager.ReadSlots(Utf8(input), main, out string? problem);
                if (slots == null)
                {
                    Assert.False(string.IsNullOrEmpty(problem));
                    throw new FormatException(problem); // counted as refused: the fetch logs it and the set stays not ready
                }
                Assert.True(slots.Count <= CrossPromotionManager.MaxSlots);
                int screen = 0;
                foreach (var s in slots)
                {
                    Assert.InRange(s.Screen, 1, 9);
                    if (main) { Assert.InRange(s.Screen, screen, screen + 1); screen = s.Screen; }
                    CrossPromotionManager.AppKey(s.AdUrl);
                    CrossPromotionManager.CacheFileName(s.ImageUrl);
                }
            }
        }, typeof(FormatException));
    }

    [Fact]
    public void TheSaveTransferReplyIsReadOrTakenAsAFailure()
    {
        byte[][] samples = [.. ((string[])["{\"response\":\"SAVE_SUCCESS\"}", "{\"response\":\"SAVE_ALREADY_EXISTS\",\"x\":[1,2]}", "{\"response\":7}", "<html>down</html>"]).Select(Encoding.UTF8.GetBytes)];
        int read = 0;
        Fuzz(6, samples, ["{", "}", "\"", "\\", "\\u", "response", ":", "[", "]", "null", string.Concat(Enumerable.Repeat("[", 70))], Quick,
            input => 256 * 1024 + 32L * input.Length, input =>
            {
                // The body as the request hands it over: UTF-8 with bad bytes replaced.
                if (!SaveTransfer.TryReadResponse(Utf8(input), out string response)) throw new FormatException("not JSON");
                Assert.NotNull(response);
                read++;
            }, typeof(FormatException));
        Assert.True(read > 0);
    }

    [Fact]
    public void TheUrlUnescaperNeverFailsAndUndoesTheEscaping()
    {
        string[] texts = ["a%2Bb+c", "%e2%9c%88 plane", "100%", "%%41", "%c3%28", "%F0%9F%9B%A9", "+++", "a%2", "%zz%ZZ%0a"];
        var mutator = new ByteMutator(7, "%", "+", "%2", "%e2", "%c3", "%ff", "%00", "é", "✈");
        var random = new Random(7);
        int n = ByteMutator.Iterations(Quick * 2);
        for (int i = 0; i < n; i++)
        {
            string text = Utf8(mutator.Mutate(Encoding.UTF8.GetBytes(texts[random.Next(texts.Length)])));
            long before = GC.GetAllocatedBytesForCurrentThread();
            string plain = UrlEscape.Unescape(text);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before <= 1024 + 16L * text.Length, $"input {i} allocated too much");
            Assert.True(plain.Length <= text.Length, $"input {i}: \"{text}\" unescaped longer");
            // Whatever it gives back is text the escaping turns into something it reads back the same.
            Assert.Equal(plain, UrlEscape.Unescape(UrlEscape.Escape(plain)));
        }
        output.WriteLine($"{n} inputs unescaped");
    }
}
