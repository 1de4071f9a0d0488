/*
 * Checks two things about stored flights: what a reader accepts as a recording, and what storing
 * one does to the replays folder. Sample builds a valid recording, Bytes turns it into file bytes,
 * and Damaged makes one value wrong, either on the object before writing or, through PatchBody,
 * inside the compressed body. The folder tests each open a GameWorld first and then store, list
 * and load through FlightReplays, comparing the files on disk with what they expect.
 * FlightReplayFileTests holds no state of its own, so the tests share only these helpers.
 */
using System.IO.Compression;
using Skylark.Engine.Core;
using Skylark.Game.Dev;
using Skylark.Game.Replays;

namespace Skylark.Game.Tests.Replays;

/// <summary>What a stored recording may hold, and how the replays folder is written.</summary>
public class FlightReplayFileTests
{
    /// <summary>A short flight as the recorder writes one: every value within what the game records.</summary>
    public static FlightRecording Sample(int level = 4, FlightEnd end = FlightEnd.Complete, int rating = 70)
    {
        var r = new FlightRecording { Level = level, Seed = 1234, ControlMethod = 2, Phase = 0.01, End = end, Rating = rating, FinalPosition = new(10f, 2f, -300f) };
        // The throttle climbs from 0 to 119/120 and the stick alternates between 0 and 1, so no
        // frame leaves the accepted ranges.
        for (int i = 0; i < 120; i++)
            r.Frames.Add(new RecordedFrame { Delta = 1f / 60f, Flags = RecordedFrame.ForwardGear, Vertical = i % 2, ThrottleAmount = 1f, Throttle = i / 120f, Camera = 1 });
        // Damaged reaches these by position: index 0 must stay a button and index 2 the lever. The
        // first two share the number 3, so equal numbers are in order; only a drop, such as 10
        // after 50, is refused.
        r.Events.Add(new RecordedEvent(3, RecordedAction.Button, "Engine Start", 1f));
        r.Events.Add(new RecordedEvent(3, RecordedAction.Switch, "Door Lock", 0f));
        r.Events.Add(new RecordedEvent(50, RecordedAction.LandingGearLever, "", 0.5f));
        return r;
    }

    public static byte[] Bytes(FlightRecording r)
    {
        var ms = new MemoryStream();
        r.Write(ms);
        return ms.ToArray();
    }

    /// <summary>A recording's body (after the five header bytes) changed as it stands uncompressed.</summary>
    public static byte[] PatchBody(byte[] file, Func<byte[], byte[]> change)
    {
        // Inflating, changing and deflating again keeps the compressed stream itself valid, so the
        // reader gets as far as the changed value instead of stopping at a broken stream.
        var body = new MemoryStream();
        using (var d = new DeflateStream(new MemoryStream(file, 5, file.Length - 5), CompressionMode.Decompress)) d.CopyTo(body);
        var result = new MemoryStream();
        result.Write(file, 0, 5);
        // The using has to end before ToArray: disposing the DeflateStream writes its last block,
        // and without that the body would be cut short.
        using (var d = new DeflateStream(result, CompressionLevel.Fastest, leaveOpen: true)) d.Write(change(body.ToArray()));
        return result.ToArray();
    }

    /// <summary>
    /// Each name must be handled in Damaged. One that is not would leave the sample whole, and the
    /// theory would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string> Faults() =>
    [
        "level 0", "level 21", "level 1000", "stick 3e38", "stick -3e38", "stick NaN", "throttle 2", "frame 5 s long",
        "unknown flag", "camera 0", "camera 9", "unknown control method", "rating 101", "unknown crash reason", "negative seed",
        "end 1e30 m away", "button value 0.5", "lever with a name", "lever at 7", "actions out of order", "name length overflows",
        "name not text", "name 65 characters",
    ];

    private static byte[] Damaged(string fault)
    {
        // Most faults are set on the object and then written normally, so Write has to let such
        // values through; refusing them is the reader's task.
        var r = Sample();
        switch (fault)
        {
            case "level 0": r.Level = 0; break;
            case "level 21": r.Level = 21; break;
            case "level 1000": r.Level = 1000; break;
            case "stick 3e38": r.Frames[7].Vertical = 3e38f; break;
            case "stick -3e38": r.Frames[7].Horizontal = -3e38f; break;
            case "stick NaN": r.Frames[7].Horizontal = float.NaN; break;
            case "throttle 2": r.Frames[7].Throttle = 2f; break;
            case "frame 5 s long": r.Frames[7].Delta = 5f; break;
            case "unknown flag": r.Frames[7].Flags = 0x100; break;
            case "camera 0": r.Frames[7].Camera = 0; break;
            case "camera 9": r.Frames[7].Camera = 9; break;
            case "unknown control method": r.ControlMethod = 77; break;
            case "rating 101": r.Rating = 101; break;
            case "unknown crash reason": r.CrashReason = 999; break;
            case "negative seed": r.Seed = -5; break;
            case "end 1e30 m away": r.FinalPosition = new(1e30f, 0f, 0f); break;
            case "button value 0.5": r.Events[0] = r.Events[0] with { Value = 0.5f }; break;
            case "lever with a name": r.Events[2] = r.Events[2] with { Name = "Gear" }; break;
            case "lever at 7": r.Events[2] = r.Events[2] with { Value = 7f }; break;
            case "actions out of order": r.Events.Add(new RecordedEvent(10, RecordedAction.Button, "Horn", 1f)); break;
            case "name 65 characters": r.Events[0] = r.Events[0] with { Name = new string('x', 65) }; break;
        }
        byte[] file = Bytes(r);
        // The first action's name as it stands in the body: its length in one byte, then its letters.
        if (fault == "name length overflows")
            return PatchBody(file, b => Replace(b, [12, .. "Engine Start"u8], [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. "Engine Start"u8]));
        // The byte 0xFF cannot occur anywhere in UTF-8, so the name cannot be decoded as text.
        if (fault == "name not text")
            return PatchBody(file, b => Replace(b, "Engine Start"u8.ToArray(), [.. "Engine"u8, 0xFF, .. "Start"u8[1..]]));
        return file;
    }

    private static byte[] Replace(byte[] b, byte[] what, byte[] with)
    {
        // Only the first match is replaced. The assert makes a changed file layout show up here,
        // as a pattern no longer found.
        int at = b.AsSpan().IndexOf(what);
        Assert.True(at >= 0);
        return [.. b[..at], .. with, .. b[(at + what.Length)..]];
    }

    [Fact]
    public void TheSampleItselfReadsBackWhole()
    {
        // This is the control for the fault theory: since the untouched sample is accepted, a
        // refusal there comes from the fault.
        var r = FlightRecording.Read(new MemoryStream(Bytes(Sample())));
        Assert.Equal((4, 120, 3, "Engine Start"), (r.Level, r.Frames.Count, r.Events.Count, r.Events[0].Name));
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void AValueTheGameCannotRecordMakesTheFileRefusedWithOneLogLine(string fault)
    {
        using var w = new GameWorld();
        byte[] file = Damaged(fault);
        Assert.Throws<InvalidDataException>(() => FlightRecording.Read(new MemoryStream(file)));

        Directory.CreateDirectory(FlightReplays.Folder);
        // The file goes to level 4's place whatever level the recording names, so Watch(4) meets
        // every fault, the wrong levels included.
        File.WriteAllBytes(FlightReplays.BestPath(4), file);
        // Capture starts after the direct Read above, so the single warning counted below comes
        // from Watch.
        using var log = Log.Capture();
        Assert.False(FlightReplays.Watch(4));
        Assert.Single(log.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("cannot be played", StringComparison.Ordinal));
        Assert.Empty(w.Runtime.FindComponents<FlightPlayback>());
    }

    [Fact]
    public void AFlightOutsideTheLevelsIsNeitherStoredNorPlayed()
    {
        using var w = new GameWorld();
        // The airfield's plane flies no level: nothing is stored for replays, since nothing could play it.
        Assert.Null(FlightReplays.Save(Sample(level: 0, end: FlightEnd.Crashed)));
        Assert.Null(FlightReplays.Save(Sample(level: 21)));
        // A refused flight must be turned away before the folder is created, not merely left out
        // of it.
        Assert.False(Directory.Exists(FlightReplays.Folder));
        Assert.False(FlightReplays.HasReplay(0));
    }

    [Fact]
    public void NothingPlantedInTheReplaysFolderIsWrittenThroughOrCountedOrRemoved()
    {
        using var w = new GameWorld();
        string folder = FlightReplays.Folder;
        Directory.CreateDirectory(folder);
        string victim = Path.Combine(w.T.DataFolder, "victim.txt");
        File.WriteAllText(victim, "keep me");
        // Links where the best flight and the old temporary name go, and names the game never writes.
        File.CreateSymbolicLink(FlightReplays.BestPath(4), victim);
        File.CreateSymbolicLink(Path.Combine(folder, "flight-000001.skr.tmp"), victim);
        // And what a store cut off before its rename left: cleared away by the next store.
        File.WriteAllText(Path.Combine(folder, "best-level-04.skr.0123456789ab.tmp"), "half");
        File.CreateSymbolicLink(Path.Combine(folder, "flight-000001.skr.ba9876543210.tmp"), victim);
        // These come close to the game's own names but have a word, too few digits, a suffix or a
        // letter in place of the six digits. Their contents are valid recordings, so only the name
        // can exclude them.
        string[] strays = ["flight-copy.skr", "flight-12.skr", "flight-000009 (1).skr", "flight-00000x.skr"];
        foreach (string stray in strays) File.WriteAllBytes(Path.Combine(folder, stray), Bytes(Sample()));

        using var log = Log.Capture();
        Assert.False(FlightReplays.HasReplay(4)); // a link is not the game's file
        // Ratings rise with each store, so every flight becomes the new best. With KeepLast at 20,
        // flights 1 to 22 are stored, the best ends at rating 22, and 1 and 2 are dropped.
        for (int n = 1; n <= FlightReplays.KeepLast + 2; n++) Assert.NotNull(FlightReplays.Save(Sample(rating: n)));

        Assert.Equal("keep me", File.ReadAllText(victim));
        // No link target means the link itself was replaced by an ordinary file, while the file it
        // pointed to kept its text.
        Assert.Null(new FileInfo(FlightReplays.BestPath(4)).LinkTarget);
        Assert.Equal(FlightReplays.KeepLast + 2, FlightRecording.Load(FlightReplays.BestPath(4)).Rating);
        var last = FlightReplays.LastFlights();
        Assert.Equal(FlightReplays.KeepLast, last.Count);
        // Starting at 3 also shows that the stray numbered 000009 did not push the numbering
        // forward.
        Assert.Equal(Enumerable.Range(3, FlightReplays.KeepLast).Select(n => $"flight-{n:000000}.skr"), last.Select(Path.GetFileName));
        Assert.All(strays, s => Assert.True(File.Exists(Path.Combine(folder, s))));
        // This covers the half-written file and both temporary links: the links go, but not what
        // they point to.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning && !e.Message.Contains("not a plain file", StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredFlightReplacesTheOldFileWhole()
    {
        using var w = new GameWorld();
        Assert.NotNull(FlightReplays.Save(Sample(rating: 50)));
        string best = FlightReplays.BestPath(4);
        byte[] old = File.ReadAllBytes(best);
        // A reader that opened the old best flight goes on reading its bytes, not a mix with the new ones.
        using var held = new FileStream(best, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Rating 90 beats 50, so the best file is replaced while the reader holds it. Windows
        // permits that only because the reader shared delete access.
        Assert.NotNull(FlightReplays.Save(Sample(rating: 90)));
        var read = new MemoryStream();
        held.CopyTo(read);
        // Getting the old bytes complete shows that the new flight was not written into the open
        // file.
        Assert.Equal(old, read.ToArray());
        Assert.Equal(90, FlightRecording.Load(best).Rating);
    }
}
