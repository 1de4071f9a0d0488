/*
 * Exercises SettingsStore against real files: a test plants or saves a settings file in a
 * temporary folder, opens the store, and checks the values, the log and the files left behind.
 * Opening the same folder a second time stands for a restart, since the new store can know nothing
 * but what was saved. Damage is handled by degree: a bad entry is skipped and the rest kept, a
 * file that does not parse is set aside, and a path that cannot be read blocks saving. Where log
 * entries are counted, Log.Capture has to start before the call under test. BeforeReplace lets a
 * test fail a save at the moment before the new file takes the old one's place.
 */
using System.Text.Json.Nodes;
using Skylark.Engine.Core;
using Skylark.Engine.Storage;

namespace Skylark.Engine.Tests.Storage;

public class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, theory rows included, so no case sees files
    /// left by another.
    /// </summary>
    private readonly string _dir = TempFolder.Create();
    public void Dispose() => TempFolder.Delete(_dir);

    /// <summary>
    /// The path the store itself uses inside the folder, so a test can plant a file before Open and
    /// inspect the bytes after Save.
    /// </summary>
    private string FilePath => Path.Combine(_dir, SettingsStore.DefaultFileName);

    /// <summary>
    /// Covers the values that are hard to carry through JSON text: a fraction, an infinity, quotes,
    /// a line break and broken surrogates. The second store is built from the folder alone, so
    /// whatever it returns came from the file.
    /// </summary>
    [Fact]
    public void ValuesSurviveARestart()
    {
        var s = SettingsStore.Open(_dir);
        s.SetInt("HighestUnlockedLevel", 4);
        s.SetFloat("Volume", 0.25f);
        // JSON has no number literal for infinity, so the store must write it in some form that it
        // can turn back into the same float.
        s.SetFloat("Odd", float.NegativeInfinity);
        s.SetString("DeviceID", "päl \"quoted\"\n");
        // Both strings hold one lone half of a surrogate pair, in the name and in the value. The
        // name changes on saving too, which is why the lookup below uses the replacement
        // character.
        s.SetString("Half\ud800", "a\udc00b");
        s.SetInt("Gone", 1);
        s.DeleteKey("Gone");
        Assert.True(s.Save());

        var t = SettingsStore.Open(_dir);
        Assert.Equal(4, t.GetInt("HighestUnlockedLevel"));
        Assert.Equal(0.25f, t.GetFloat("Volume"));
        Assert.Equal(float.NegativeInfinity, t.GetFloat("Odd"));
        Assert.Equal("päl \"quoted\"\n", t.GetString("DeviceID"));
        Assert.Equal("a\ufffdb", t.GetString("Half\ufffd")); // half a character cannot be stored as text
        Assert.False(t.HasKey("Gone"));
        Assert.Equal(7, t.GetInt("Missing", 7));
    }

    [Theory]
    [InlineData("ints", "7.5")]
    [InlineData("ints", "99999999999")]
    [InlineData("ints", "\"0\"")]
    [InlineData("ints", "null")]
    [InlineData("ints", "true")]
    [InlineData("floats", "1e39")]
    [InlineData("floats", "\"0.5\"")]
    [InlineData("floats", "[1]")]
    [InlineData("texts", "null")]
    [InlineData("texts", "5")]
    [InlineData("texts", "\"\\ud800\"")]
    public void ABadEntryIsSkippedByNameAndEveryOtherEntryKept(string section, string badValue)
    {
        // Appends the bad entry to the section under test and leaves the other two as they are.
        // For ("floats", "7") the floats would read "Volume": 0.5, "Bad": 7, while ints and texts
        // stay good.
        string Entries(string name, string good) => name == section ? $"{good}, \"Bad\": {badValue}" : good;
        File.WriteAllText(FilePath, $$"""
            { "version": 1,
              "ints": { {{Entries("ints", "\"HighestUnlockedLevel\": 6, \"SoundEnabled\": 0")}} },
              "floats": { {{Entries("floats", "\"Volume\": 0.5")}} },
              "texts": { {{Entries("texts", "\"DeviceID\": \"abc\"")}} } }
            """);
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);

        // The warning has to name the entry, and there may be just one that does.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Bad\"", StringComparison.Ordinal));
        Assert.False(s.HasKey("Bad"));
        Assert.Null(s.CorruptBackupPath);
        // Two ints, one float and one text remain; the bad entry is not counted.
        Assert.Equal(4, s.Count);
        Assert.Equal(6, s.GetInt("HighestUnlockedLevel"));

        // The kept entries also survive the next save.
        s.SetInt("TotalLaunches", 2);
        Assert.True(s.Save());
        var t = SettingsStore.Open(_dir);
        // SoundEnabled is stored as 0, which is also what a plain GetInt could give for a missing
        // key. The default of -1 tells the two apart.
        Assert.Equal((6, 0, 0.5f, "abc", 2), (t.GetInt("HighestUnlockedLevel", -1), t.GetInt("SoundEnabled", -1), t.GetFloat("Volume"), t.GetString("DeviceID"), t.GetInt("TotalLaunches")));
    }

    [Fact]
    public void ASectionOrNameThatCannotBeReadIsSkippedAndTheRestKept()
    {
        File.WriteAllText(FilePath, """
            { "version": "one", "ints": { "HighestUnlockedLevel": 3, "\ud800": 4 }, "floats": [0.5], "texts": null,
              "\udc00": 1, "extra": { "note": "\ud800" } }
            """);
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.Equal(3, s.GetInt("HighestUnlockedLevel"));
        Assert.Equal(1, s.Count);
        Assert.Null(s.CorruptBackupPath);
        Assert.True(log.Has(LogLevel.Warning, "\"floats\""));
        Assert.True(log.Has(LogLevel.Warning, "\"texts\""));

        // Saving has to work even though the loaded file held names and text that cannot be
        // decoded.
        s.SetInt("TotalLaunches", 1);
        Assert.True(s.Save());
        Assert.Equal(3, SettingsStore.Open(_dir).GetInt("HighestUnlockedLevel"));
    }

    /// <summary>
    /// Four ways to fail as a whole: broken syntax, valid JSON whose root is not an object, an
    /// empty file, and a file cut off before its last brace. The last row contains a complete
    /// entry, yet nothing is salvaged from it: the count must be 0.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("{\"ints\": {\"a\": 1}")]
    public void AFileThatDoesNotParseIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.Equal(0, s.Count);
        Assert.NotNull(s.CorruptBackupPath);
        // The backup must hold the same text as the damaged file, so that it can still be repaired
        // by hand.
        Assert.Equal(content, File.ReadAllText(s.CorruptBackupPath!));
        Assert.True(log.Has(LogLevel.Error, "damaged"));

        // Setting the damaged file aside does not block saving: the next save creates a good file
        // at the usual path.
        s.SetInt("TotalLaunches", 1);
        Assert.True(s.Save());
        Assert.Equal(1, SettingsStore.Open(_dir).GetInt("TotalLaunches"));
    }

    [Fact]
    public void EachDamagedFileGetsABackupOfItsOwn()
    {
        // Two failures in a row (the same second, most likely): the first backup must survive the second.
        File.WriteAllText(FilePath, "{ first");
        string first = SettingsStore.Open(_dir).CorruptBackupPath!;
        File.WriteAllText(FilePath, "{ second");
        string second = SettingsStore.Open(_dir).CorruptBackupPath!;

        Assert.NotEqual(first, second);
        Assert.Equal("{ first", File.ReadAllText(first));
        Assert.Equal("{ second", File.ReadAllText(second));
    }

    [Fact]
    public void AnInterruptedWriteLeavesTheLastGoodFile()
    {
        var s = SettingsStore.Open(_dir);
        s.SetInt("HighestUnlockedLevel", 3);
        s.Save();
        // A crash while saving leaves only a half-written temporary file behind.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\": {\"HighestUnlock");
        // The half-written file is ignored on opening: the value is the 3 from the last finished
        // save.
        var t = SettingsStore.Open(_dir);
        Assert.Equal(3, t.GetInt("HighestUnlockedLevel"));
        t.SetInt("HighestUnlockedLevel", 5);
        Assert.True(t.Save());
        Assert.Equal(5, SettingsStore.Open(_dir).GetInt("HighestUnlockedLevel"));
        // The stale temporary file is gone by now, so it neither blocks the save nor stays behind.
        Assert.Equal([SettingsStore.DefaultFileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Three things at the settings path that the store must refuse to read. Unlike a damaged file,
    /// which is set aside, these stay where they are and saving is blocked for as long as the store
    /// is open.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("too large")]
    public void AStoreThatCannotBeReadIsNeverWrittenOver(string what)
    {
        byte[]? large = null;
        using var fifo = what == "fifo" ? Fifo.WithWriter(FilePath, """{"ints": {"HighestUnlockedLevel": 9}}""") : null;
        // Without fifo support the row ends here and passes without checking anything.
        if (what == "fifo" && fifo == null) return; // no fifos on this system
        if (what == "folder") Directory.CreateDirectory(FilePath);
        if (what == "too large")
        {
            // Valid, but one byte over the limit.
            large = new byte[SettingsStore.MaxFileBytes + 1];
            // Spaces are legal between the inner brace and the closing one, so the content is
            // valid JSON and its size is the one reason left to refuse it.
            large.AsSpan().Fill((byte)' ');
            "{\"ints\": {\"HighestUnlockedLevel\": 9}"u8.CopyTo(large);
            large[^1] = (byte)'}';
            File.WriteAllBytes(FilePath, large);
        }

        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.NotNull(s.WriteBlockedReason);
        // The 9 in the fifo and in the large file must not be taken over, not even in part.
        Assert.Equal(0, s.Count);
        s.SetInt("HighestUnlockedLevel", 2);
        Assert.False(s.Save());
        s.SetInt("HighestUnlockedLevel", 3);
        Assert.False(s.Save());
        Assert.Equal(3, s.GetInt("HighestUnlockedLevel"));
        // Opening and two failed saves together leave one entry of warning level or above, so a
        // game that saves often does not flood its log.
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning);

        if (what == "folder") Assert.True(Directory.Exists(FilePath));
        if (what == "too large") Assert.Equal(large, File.ReadAllBytes(FilePath));
        Assert.Null(s.CorruptBackupPath);
    }

    /// <summary>
    /// A link waits where the temporary file would be written. If the save opened that path and
    /// followed the link, it would overwrite the file the link points to.
    /// </summary>
    [Fact]
    public void ALinkPlantedAtTheTemporaryPathIsNotWrittenThrough()
    {
        string victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(FilePath + ".tmp", victim);

        var s = SettingsStore.Open(_dir);
        s.SetInt("HighestUnlockedLevel", 4);
        Assert.True(s.Save());
        Assert.Equal("keep me", File.ReadAllText(victim));
        // No link target means the settings file is a regular file, not the planted link renamed
        // into place.
        Assert.Null(new FileInfo(FilePath).LinkTarget);
        Assert.Equal(4, SettingsStore.Open(_dir).GetInt("HighestUnlockedLevel"));
    }

    /// <summary>
    /// Flights is too large for an int, Pilot is an object among texts, and achievements is an
    /// unknown section. The store cannot offer any of them through its getters, but has to carry
    /// them through a save.
    /// </summary>
    [Fact]
    public void AFileFromANewerVersionKeepsWhatThisVersionDoesNotUnderstand()
    {
        // Kept, not refused: the player's progress from this version is saved, and the newer version finds
        // its own sections and entries as it left them.
        File.WriteAllText(FilePath, """
            { "version": 3,
              "ints": { "HighestUnlockedLevel": 5, "Flights": 99999999999 },
              "texts": { "DeviceID": "abc", "Pilot": { "name": "Ann" } },
              "achievements": [ "first-landing", { "at": 12.5 } ] }
            """);
        var s = SettingsStore.Open(_dir);
        Assert.Equal(5, s.GetInt("HighestUnlockedLevel"));
        s.SetInt("PilotRating_5", 80);
        Assert.True(s.Save());

        // Reads the file as plain JSON because the store's own getters would not show the entries
        // it does not understand. The version must stay 3 as well.
        var saved = JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal(3, (int)saved["version"]!);
        Assert.Equal(99999999999L, (long)saved["ints"]!["Flights"]!);
        Assert.Equal(80, (int)saved["ints"]!["PilotRating_5"]!);
        Assert.Equal("Ann", (string)saved["texts"]!["Pilot"]!["name"]!);
        Assert.Equal("""["first-landing",{"at":12.5}]""", saved["achievements"]!.ToJsonString());
        Assert.Equal(5, SettingsStore.Open(_dir).GetInt("HighestUnlockedLevel"));
    }

    [Fact]
    public void AnUnwritableFolderWarnsOnceAndKeepsValuesInMemory()
    {
        // A file where the folder should be: every save fails the same way on every platform.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "");
        // The parent of this folder is a file, so the folder cannot be created. The log is
        // captured after opening, so the single warning counted below comes from the saves.
        var s = SettingsStore.Open(Path.Combine(blocked, "inner"));
        using var log = Log.Capture();
        s.SetInt("A", 1);
        Assert.False(s.Save());
        s.SetInt("A", 2);
        Assert.False(s.Save());
        Assert.Equal(2, s.GetInt("A"));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Four entries written without spaces, so that the pieces in BadBytes match it byte for byte.
    /// </summary>
    private const string Good = """{"version":1,"ints":{"HighestUnlockedLevel":6,"PilotRating_1":75},"floats":{"Volume":0.5},"texts":{"DeviceID":"abc"}}""";

    /// <summary>Where a stray 0xFF goes into the good file: just after these bytes.</summary>
    public static TheoryData<string, string> BadBytes => new()
    {
        { "text value", "\"DeviceID\":\"a" },
        { "key name", "\"PilotRating" },
        { "section name", "\"flo" },
        { "the texts' section name", "\"tex" },
    };

    /// <summary>
    /// 0xFF never occurs in valid UTF-8, so one such byte spoils the name or value it lands in
    /// while the JSON around it stays intact.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadBytes))]
    public void InvalidTextInTheFileIsSkippedAndTheFileCopiedAsideBeforeItIsWrittenOver(string where, string piece)
    {
        byte[] good = System.Text.Encoding.UTF8.GetBytes(Good);
        byte[] p = System.Text.Encoding.UTF8.GetBytes(piece);
        // The position just past the piece. For "tex with its opening quote that is four bytes on,
        // so 0xFF falls between the x and the t of texts. A piece has to occur in Good, because
        // IndexOf gives -1 otherwise.
        int at = good.AsSpan().IndexOf(p) + p.Length;
        byte[] bad = [.. good[..at], 0xFF, .. good[at..]];
        File.WriteAllBytes(FilePath, bad);

        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("skipped", StringComparison.Ordinal));
        Assert.Null(s.CorruptBackupPath);
        Assert.True(s.Count >= 2, $"{s.Count} entries kept");
        // Damage to the PilotRating_1 key or the floats name leaves the texts readable. The other
        // two cases hit DeviceID itself or the section that holds it.
        if (where is "key name" or "section name") Assert.Equal("abc", s.GetString("DeviceID"));
        else Assert.False(s.HasKey("DeviceID"));

        // Nothing is copied while nothing is written; the first save keeps the file as it was found.
        Assert.Equal([SettingsStore.DefaultFileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        s.SetInt("TotalLaunches", 1);
        Assert.True(s.Save());
        Assert.NotNull(s.DamagedCopyPath);
        Assert.Equal(bad, File.ReadAllBytes(s.DamagedCopyPath!));
        Assert.Contains(log.Entries, e => e.Message.Contains(s.DamagedCopyPath!, StringComparison.Ordinal));
        // A second save makes no second copy: the folder holds the settings file and the one copy.
        s.SetInt("TotalLaunches", 2);
        Assert.True(s.Save());
        Assert.Equal(2, Directory.GetFiles(_dir).Length);

        // What is written now reads back whole, with no damage left to copy.
        var t = SettingsStore.Open(_dir);
        Assert.Equal(s.Snapshot(), t.Snapshot());
        t.SetInt("TotalLaunches", 3);
        Assert.True(t.Save());
        Assert.Null(t.DamagedCopyPath);
    }

    public static TheoryData<string, byte[]> Encodings()
    {
        var d = new TheoryData<string, byte[]>();
        // The three characters take two, three and four bytes in UTF-8, and the last is a
        // surrogate pair in UTF-16, so a wrong guess at the encoding shows in the text.
        string text = Good.Replace("abc", "ä€𝄞");
        d.Add("UTF-8 with a mark", [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text)]);
        d.Add("UTF-16 LE", [.. System.Text.Encoding.Unicode.GetPreamble(), .. System.Text.Encoding.Unicode.GetBytes(text)]);
        d.Add("UTF-16 BE", [.. System.Text.Encoding.BigEndianUnicode.GetPreamble(), .. System.Text.Encoding.BigEndianUnicode.GetBytes(text)]);
        // GetBytes never adds a byte order mark, so here the encoding has to be told from the
        // content: the opening brace is 7B 00.
        d.Add("UTF-16 LE without a mark", System.Text.Encoding.Unicode.GetBytes(text));
        // The mark FF FE 00 00 starts with the UTF-16 LE mark FF FE, so the longer one has to be
        // tested for first.
        d.Add("UTF-32 LE", [.. System.Text.Encoding.UTF32.GetPreamble(), .. System.Text.Encoding.UTF32.GetBytes(text)]);
        var be32 = new System.Text.UTF32Encoding(bigEndian: true, byteOrderMark: true);
        d.Add("UTF-32 BE", [.. be32.GetPreamble(), .. be32.GetBytes(text)]);
        d.Add("UTF-32 BE without a mark", be32.GetBytes(text));
        return d;
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void AFileSavedByATextEditorInAnyUnicodeEncodingIsRead(string encoding, byte[] file)
    {
        // The name just labels the case in the test output; the discard marks the parameter as
        // used.
        _ = encoding;
        File.WriteAllBytes(FilePath, file);
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.Null(s.CorruptBackupPath);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal((6, 75, 0.5f, "ä€𝄞"), (s.GetInt("HighestUnlockedLevel"), s.GetInt("PilotRating_1"), s.GetFloat("Volume"), s.GetString("DeviceID")));
        s.SetInt("TotalLaunches", 1);
        Assert.True(s.Save());
        Assert.Equal((byte)'{', File.ReadAllBytes(FilePath)[0]); // saved as plain UTF-8
        Assert.Equal("ä€𝄞", SettingsStore.Open(_dir).GetString("DeviceID"));
    }

    /// <summary>
    /// The size limit for reading applies to writing too. Otherwise a save could succeed and then
    /// be refused at the next start, with the progress in it lost to the player.
    /// </summary>
    [Fact]
    public void ASaveIsNeverLargerThanAStartReadsBack()
    {
        var s = SettingsStore.Open(_dir);
        s.SetInt("HighestUnlockedLevel", 7);
        Assert.True(s.Save());
        byte[] before = File.ReadAllBytes(FilePath);
        // 800 000 non-ASCII characters are stored as \uXXXX: 4.8 MB.
        s.SetString("SavedData_Level", new string('é', 800_000));
        using var log = Log.Capture();
        Assert.False(s.Save());
        Assert.Contains("MiB", s.SaveProblem);
        Assert.True(log.Has(LogLevel.Warning, "MiB"));
        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // Once the large value is gone the same store saves again, and the success clears
        // SaveProblem.
        s.DeleteKey("SavedData_Level");
        Assert.True(s.Save());
        Assert.Null(s.SaveProblem);
        Assert.Equal(7, SettingsStore.Open(_dir).GetInt("HighestUnlockedLevel"));
    }

    [Fact]
    public void ASaveReplacesTheFileWhole()
    {
        var s = SettingsStore.Open(_dir);
        s.SetInt("HighestUnlockedLevel", 3);
        Assert.True(s.Save());
        byte[] old = File.ReadAllBytes(FilePath);

        // A reader that opened the old file goes on reading the old bytes, whole.
        using (var held = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            // The new content is longer than the old, so writing into the open file would show in
            // what the held stream reads.
            s.SetInt("HighestUnlockedLevel", 12);
            s.SetString("DeviceID", new string('x', 5000));
            Assert.True(s.Save());
            var read = new MemoryStream();
            held.CopyTo(read);
            Assert.Equal(old, read.ToArray());
        }
        Assert.Equal(12, SettingsStore.Open(_dir).GetInt("HighestUnlockedLevel"));

        // A save cut off before its rename (the game killed there) leaves the old file as it was.
        var t = SettingsStore.Open(_dir);
        byte[] current = File.ReadAllBytes(FilePath);
        // This exception type passes out of Save, which skips the clean-up an IOException gets and
        // so leaves the disk as a killed process would.
        t.BeforeReplace = () => throw new InvalidOperationException("killed");
        t.SetInt("HighestUnlockedLevel", 19);
        Assert.Throws<InvalidOperationException>(() => t.Save());
        Assert.Equal(current, File.ReadAllBytes(FilePath));
        Assert.Equal(2, Directory.GetFiles(_dir).Length); // the complete new file, never renamed
        // Opening is enough to remove the leftover file: this store never saves, yet the folder is
        // down to the settings file below.
        var u = SettingsStore.Open(_dir);
        Assert.Equal(12, u.GetInt("HighestUnlockedLevel"));
        Assert.Equal([SettingsStore.DefaultFileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void FailingSavesAreReportedUntilOneWorksAndTheSaveAtQuitIsTriedAgain()
    {
        var s = SettingsStore.Open(_dir);
        int failures = 3;
        // Throws while the counter is above 0. The two saves below take it from 3 to 1, the first
        // attempt at quit takes it to 0, and the retry goes through.
        s.BeforeReplace = () => { if (failures-- > 0) throw new IOException("No space left on device"); };
        using var log = Log.Capture();
        s.SetInt("HighestUnlockedLevel", 4);
        Assert.False(s.Save());
        Assert.False(s.Save());
        Assert.Equal("No space left on device", s.SaveProblem);
        Assert.Equal(2, s.FailedSaves);
        // Two failures but one warning: the repeat shows in FailedSaves, not in the log.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.False(File.Exists(FilePath));
        Assert.Equal([], Directory.GetFiles(_dir)); // no temporary file left behind

        // The one failure left is taken by the first attempt at quit; the retry saves.
        Assert.True(s.SaveAtQuit(0, 0));
        Assert.Null(s.SaveProblem);
        Assert.Equal(4, SettingsStore.Open(_dir).GetInt("HighestUnlockedLevel"));
        Assert.True(log.Has(LogLevel.Info, "again, after 3 failed attempts"));

        // A file left alone is a problem to tell as soon as there is something it does not hold.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        var blocked = SettingsStore.Open(_dir);
        Assert.Null(blocked.SaveProblem);
        // SaveProblem appears as soon as a value is set, before any save has been tried.
        blocked.SetInt("TotalLaunches", 1);
        Assert.NotNull(blocked.SaveProblem);
        Assert.False(blocked.SaveAtQuit(0));
    }

    /// <summary>
    /// With version 1 an unreadable duplicate is skipped, so the earlier 91 stands. With version 3
    /// the last entry counts even when unreadable, so the key has no int value and null is
    /// expected. A readable last entry wins in both.
    /// </summary>
    [Theory]
    [InlineData(1, "\"Flights\": 91, \"Flights\": 92", 92)]
    [InlineData(1, "\"Flights\": 91, \"Flights\": 9999999999", 91)]
    [InlineData(3, "\"Flights\": 91, \"Flights\": 9999999999", null)] // a newer version's own value, kept as it is
    [InlineData(3, "\"Flights\": 9999999999, \"Flights\": 91", 91)]
    public void AKeyWrittenTwiceIsSavedOnceAndTheFileCopiedFirst(int version, string entries, int? kept)
    {
        File.WriteAllText(FilePath, $$"""{"version": {{version}}, "ints": { {{entries}} } }""");
        byte[] original = File.ReadAllBytes(FilePath);
        using var log = Log.Capture();
        var s = SettingsStore.Open(_dir);
        Assert.True(log.Has(LogLevel.Warning, "appears more than once"));
        // HasKey comes first because GetInt would return a default for a missing key, which could
        // not be told from a stored value.
        Assert.Equal(kept, s.HasKey("Flights") ? s.GetInt("Flights") : null);
        s.SetInt("TotalLaunches", 1);
        Assert.True(s.Save());
        Assert.Equal(original, File.ReadAllBytes(s.DamagedCopyPath!));

        using var again = Log.Capture();
        var t = SettingsStore.Open(_dir);
        Assert.DoesNotContain(again.Entries, e => e.Message.Contains("more than once", StringComparison.Ordinal));
        Assert.Equal(s.Snapshot(), t.Snapshot());
    }
}
