/*
 * Pins down the save transfer format in both directions. For writing, NrbfText must produce the
 * same bytes and the same buffer size as the platform's writer over a memory stream, because the
 * whole buffer, zero tail included, goes through Base64, XOR and escaping. For reading, level
 * lists built by LegacyPayloads are encoded the same way and must decode to equal records.
 * Damaged, foreign or oversized lists must end in a logged error with no settings written.
 */
using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Game.Shell;
using static Skylark.Game.Tests.Shell.LegacyPayloads;

namespace Skylark.Game.Tests.Shell;

public class SaveEncodingTests
{
    [Fact]
    public void EmptyTextEncodesToOneFixedValueOf344CharactersBeforeEscaping()
    {
        // Header (root 1, header -1, version 1.0), string record 1 with a zero length, message end: 24 bytes,
        // inside a 256-byte buffer whose remaining bytes are zero.
        byte[] stream =
        [
            0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0,
            6, 1, 0, 0, 0, 0,
            11,
        ];
        Assert.Equal(stream, NrbfText.Write(""));
        var storage = new byte[256];
        stream.CopyTo(storage, 0);
        string base64 = Convert.ToBase64String(storage);
        // Base64 turns each started group of 3 bytes into 4 characters: 256 bytes make 86 groups,
        // hence 344.
        Assert.Equal(344, base64.Length);

        string encoded = SaveTransfer.EncodeForTransfer("", Key);
        Assert.Equal(UrlEscape.Escape(SaveTransfer.Xor(base64, Key)), encoded);
        Assert.Equal(encoded, SaveTransfer.EncodeForTransfer("", Key));
        // XOR swaps characters one for one, so once the escaping is undone the length is again
        // that of the Base64 text.
        Assert.Equal(344, UrlEscape.Unescape(encoded).Length);
    }

    /// <summary>
    /// A stream is 17 header bytes, 5 for the record type and id, a length prefix of one or two
    /// bytes here, the text and one end byte. For 300 characters that is 325, too much for 256, so
    /// the storage doubles to 512.
    /// </summary>
    [Theory]
    [InlineData(40, 256)]    // every short text fits the first 256 bytes
    [InlineData(230, 256)]   // 17 + 5 + 2 + 230 + 1 = 255
    [InlineData(300, 512)]
    [InlineData(1000, 2048)] // 1025 bytes: 256 doubled three times
    public void TheEncodedBufferIsTheSerialisersWholeStorage(int length, int storage)
    {
        string text = new('w', length);
        byte[] all = NrbfText.WriteWithStorage(text);
        Assert.Equal(storage, all.Length);
        byte[] stream = NrbfText.Write(text);
        Assert.Equal(stream, all[..stream.Length]);
        Assert.All(all[stream.Length..], b => Assert.Equal(0, b));
        Assert.Equal(Convert.ToBase64String(all).Length, UrlEscape.Unescape(SaveTransfer.EncodeForTransfer(text, Key)).Length);
    }

    /// <summary>
    /// The platform's own way: its binary writer over a growable memory stream, whose whole storage is what was
    /// sent. The header and each record's fields are separate writes; the text is one.
    /// </summary>
    private static byte[] PlatformStorage(string text)
    {
        // A MemoryStream grows to the largest of the size needed, 256 and twice its capacity, so
        // the split into writes affects the final size. GetBuffer returns the whole storage;
        // ToArray would cut off the unused tail that this comparison is about.
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, new UTF8Encoding(false), leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)6); w.Write(1);
            w.Write(text);
            w.Write((byte)11);
        }
        return ms.GetBuffer();
    }

    /// <summary>
    /// Lengths chosen around the points where the storage grows. With 231 ASCII characters the
    /// stream is 17 + 5 + 2 + 231 + 1 = 256 bytes and just fits; 232 needs 257 and moves to 512.
    /// The non-ASCII texts show that sizes follow UTF-8 bytes, not characters: 171 three-byte signs
    /// take 513.
    /// </summary>
    public static TheoryData<string, string> Texts() => new()
    {
        { "empty", "" },
        { "42 ASCII", new string('w', 42) },
        { "43 ASCII", new string('w', 43) },
        { "231 ASCII (the stream ends at byte 256)", new string('w', 231) },
        { "232 ASCII", new string('w', 232) },
        { "480 ASCII", new string('w', 480) },
        { "510 ASCII", new string('w', 510) },
        { "511 ASCII", new string('w', 511) },
        { "1000 ASCII", new string('w', 1000) },
        { "4093 ASCII", new string('w', 4093) },
        { "20000 ASCII", new string('w', 20000) },
        { "300 two-byte", new string('é', 300) },
        { "171 three-byte", new string('✈', 171) },
        { "130 four-byte pairs", string.Concat(Enumerable.Repeat("🛩", 130)) },
        { "mixed", string.Concat(Enumerable.Range(0, 400).Select(i => (i % 4) switch { 0 => "a", 1 => "é", 2 => "✈", _ => "🛩" })) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void TheEncodedBufferMatchesThePlatformsSerialiserByteForByte(string what, string text)
    {
        byte[] expected = PlatformStorage(text);
        byte[] actual = NrbfText.WriteWithStorage(text);
        // Compared as spans so that a failure reports the case and both lengths instead of dumping
        // the arrays.
        Assert.True(expected.AsSpan().SequenceEqual(actual), $"{what}: {actual.Length} bytes where the platform has {expected.Length}");
        Assert.Equal(expected.Length, actual.Length);
    }

    /// <summary>
    /// The size is not a power of two times 256: 534 exceeds the doubled 512, so the storage
    /// becomes exactly 534, and the final byte then doubles that to 1068. Plain doubling from 256
    /// would give 1024.
    /// </summary>
    [Fact]
    public void A510ByteTextGrowsTheStorageToTheExactSizeBeforeDoubling()
    {
        // 24 bytes before the text, 510 of text: one write needs 534 (more than twice 256 is not), the end byte doubles it.
        Assert.Equal(1068, NrbfText.WriteWithStorage(new string('w', 510)).Length);
    }

    /// <summary>
    /// Up to 999 characters each one is changed; from 1000 to 1499 every second one is. The key is
    /// indexed by the position in the text, not by how many characters were changed, so at stride 2
    /// position 2 uses Key[2].
    /// </summary>
    [Theory]
    [InlineData(344, 1)]
    [InlineData(500, 1)]
    [InlineData(999, 1)]
    [InlineData(1000, 2)]
    [InlineData(1499, 2)]
    public void XorStrideFollowsTheTextLength(int length, int stride)
    {
        string text = new('A', length);
        string once = SaveTransfer.Xor(text, Key);
        // Integer division can leave an even last position out: 1499 / 2 is 749, and position 1498
        // would be number 749 counted from zero, so it stays as it was.
        int count = length / stride;
        for (int p = 0; p < length; p++)
        {
            bool touched = p % stride == 0 && p / stride < count;
            Assert.Equal(touched ? (char)('A' ^ Key[p % Key.Length]) : 'A', once[p]);
        }
        // A second pass restores the text because the length, and with it the stride and the
        // positions touched, has not changed.
        Assert.Equal(text, SaveTransfer.Xor(once, Key));
        if (length == 1499) Assert.Equal('A', once[1498]); // 749 positions: 0, 2 … 1496
    }

    /// <summary>
    /// Covers both layouts, records referenced from the item array and records written inside it.
    /// Attempts run from 1 to 20 and stars cycle from 0 to 4, so records in the wrong order or
    /// swapped fields would not compare equal.
    /// </summary>
    [Fact]
    public void AnEncodedListOfTwentyRecordsDecodesFieldByField()
    {
        var levels = Levels(0, 1, 2);
        foreach (bool inline in new[] { false, true })
        {
            var got = SaveTransfer.DecodeTransferText(Encode(List(levels, inline: inline)), Key, []);
            Assert.Equal(levels, got);
        }
        Assert.Empty(SaveTransfer.DecodeTransferText("", Key, []));
    }

    /// <summary>
    /// Spare slots are null entries that must not become records. Capacity 32 leaves twelve nulls,
    /// packed in one counted record, while 21 and 4 leave a single null, which has a record of its
    /// own.
    /// </summary>
    [Fact]
    public void AnItemArrayLongerThanItsCountReadsOnlyCountRecords()
    {
        var levels = Levels(5);
        Assert.Equal(levels, NrbfLevelList.Read(List(levels, capacity: 32)));
        Assert.Equal(levels, NrbfLevelList.Read(List(levels, capacity: 21)));
        Assert.Equal(levels[..3], NrbfLevelList.Read(List(levels[..3], capacity: 4)));
    }

    /// <summary>
    /// Mostly a good list with one thing spoiled. The first text skips Encode so that the failure
    /// comes at the Base64 step; the truncated list is cut before encoding, so its Base64 is valid
    /// and the fault lies in the stream. The count of 21 is one more than the 20 items present.
    /// </summary>
    public static TheoryData<string, string> BadLevelTexts()
    {
        var levels = Levels(0, 1);
        byte[] good = List(levels);
        return new TheoryData<string, string>
        {
            { "not Base64", UrlEscape.Escape(SaveTransfer.Xor("this is *not* base64!", Key)) },
            { "garbage bytes", Encode(Encoding.ASCII.GetBytes("garbage that is no object stream at all, not even close")) },
            { "truncated", Encode(good[..(good.Length / 2)]) },
            { "a text root", Encode(NrbfText.Write("hello")) },
            { "a list of another type", Encode(List(levels, listType: "System.Collections.Generic.List`1[[System.Diagnostics.Process, System, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]")) },
            { "another root type", Encode(List(levels, listType: "System.Windows.Data.ObjectDataProvider")) },
            { "records of another type", Encode(List(levels, recordType: "System.Diagnostics.Process")) },
            { "a count past the items", Encode(List(levels, size: 21)) },
            { "a negative count", Encode(List(levels, size: -1)) },
        };
    }

    [Theory]
    [InlineData(40_000_000)]
    [InlineData(int.MaxValue)]
    public void AListDeclaringTensOfMillionsOfItemsIsRefusedWhileAllocatingLittle(int declared)
    {
        // Twenty records and one "that many nulls" record: about a kilobyte that would ask for hundreds of MB.
        byte[] stream = List(Levels(0, 1), capacity: declared);
        Assert.True(stream.Length < 2048, stream.Length + " bytes");
        // The counter covers this thread alone, so tests running in parallel do not disturb it. An
        // array of 40 million references would take 320 MB at 8 bytes each, far over the 4 MB
        // allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<LegacyDataException>(() => NrbfLevelList.Read(stream));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 4 * 1024 * 1024, $"{allocated} bytes allocated to refuse a {stream.Length}-byte list");

        using var t = new TestHost();
        using var log = Log.Capture();
        // The same stream goes through the full import, where the refusal must surface as a log
        // line and not as an exception.
        SaveTransfer.ImportLevelProgress(Encode(stream), Key);
        Assert.True(log.Has(LogLevel.Error, "Load data serialization failed! Reason: "));
        Assert.Equal(0, t.Runtime.Settings.Count);
    }

    /// <summary>
    /// ImportLevelProgress must return normally on bad data: the log line carries the reason, and
    /// the empty settings show that no part of the list was applied.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLevelTexts))]
    public void BadLevelDataStopsTheImportWithoutWriting(string what, string text)
    {
        using var t = new TestHost();
        using var log = Log.Capture();
        SaveTransfer.ImportLevelProgress(text, Key);
        Assert.True(log.Has(LogLevel.Error, "Load data serialization failed! Reason: "), what);
        Assert.Equal(0, t.Runtime.Settings.Count);
    }
}
