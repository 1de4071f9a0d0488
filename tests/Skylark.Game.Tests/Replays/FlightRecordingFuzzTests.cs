using Skylark.Engine.Core;
using Skylark.Engine.Tests.Storage;
using Skylark.Game.Dev;
using Skylark.Game.Replays;

namespace Skylark.Game.Tests.Replays;

/// <summary>
/// Mutated flight recordings, a few thousand per run with fixed seeds (set SKYLARK_FUZZ_ITERATIONS for a longer
/// run), mutated both as stored (compressed) and in their body before compression, so that most get past the
/// decompression to the values: each is either read as a recording the game could have made (it writes and
/// reads back the same) or refused with an <see cref="InvalidDataException"/> and one log line, within a
/// bounded allocation; nothing else is ever thrown.
/// </summary>
public class FlightRecordingFuzzTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    public const int QuickIterations = 3000;
    /// <summary>Allocation allowed for one input: the largest recording the reader accepts is an hour of frames.</summary>
    public const long MaxBytesPerInput = 64 * 1024 * 1024;

    private readonly string _dir = TempFolder.Create();
    public void Dispose() => TempFolder.Delete(_dir);

    private static byte[][] Corpus()
    {
        var crashed = FlightReplayFileTests.Sample(level: 20, end: FlightEnd.Crashed, rating: 0);
        crashed.CrashReason = 1;
        var bare = new FlightRecording { Level = 1 };
        bare.Frames.Add(new RecordedFrame { Camera = 3 });
        return [FlightReplayFileTests.Bytes(FlightReplayFileTests.Sample()), FlightReplayFileTests.Bytes(crashed), FlightReplayFileTests.Bytes(bare)];
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void EveryMutatedRecordingIsReadAsOneTheGameCouldMakeOrRefusedWithOneLogLine(int seed, bool inTheBody)
    {
        var corpus = Corpus();
        var m = new ByteMutations(seed);
        int iterations = ByteMutations.Iterations(QuickIterations);
        int accepted = 0, refused = 0;
        string file = Path.Combine(_dir, "flight.skr");
        for (int i = 0; i < iterations; i++)
        {
            byte[] a = corpus[m.Next(corpus.Length)], b = corpus[m.Next(corpus.Length)];
            byte[] input = inTheBody ? FlightReplayFileTests.PatchBody(a, body => m.Mutate(body, b[5..])) : m.Mutate(a, b);
            try
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                FlightRecording? read = null;
                try { read = FlightRecording.Read(new MemoryStream(input)); }
                catch (InvalidDataException) { }
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(allocated <= MaxBytesPerInput, $"{allocated} bytes for a {input.Length}-byte file");

                File.WriteAllBytes(file, input);
                using var log = Log.Capture();
                var loaded = FlightReplays.TryLoad(file);
                Assert.Equal(read == null, loaded == null);
                if (read == null)
                {
                    Assert.Single(log.Entries);
                    Assert.Equal(LogLevel.Warning, log.Entries[0].Level);
                    refused++;
                    continue;
                }
                Assert.Empty(log.Entries);
                // Whatever was accepted is a recording the game could have written: it survives its own round trip.
                byte[] again = FlightReplayFileTests.Bytes(read);
                Assert.Equal(again, FlightReplayFileTests.Bytes(FlightRecording.Read(new MemoryStream(again))));
                accepted++;
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException($"input {i} of seed {seed} ({Convert.ToBase64String(input)}) threw {e}");
            }
        }
        output.WriteLine($"seed {seed}, {(inTheBody ? "body" : "stored file")} mutated: {iterations} inputs, {accepted} read, {refused} refused");
        Assert.True(refused > 0);
    }
}

public class MutatedRecordingPlaybackTests
{
    [Fact]
    public void AcceptedMutantsFlyAsAnyRecordingDoes()
    {
        // What the reader lets through is within the game's own input, so a replay of it behaves as a flight:
        // it runs frame after frame without an error, and ends with a verdict or is still flying.
        var m = new ByteMutations(3);
        byte[] good = FlightReplayFileTests.Bytes(FlightReplayFileTests.Sample(level: 2));
        var mutants = new List<FlightRecording>();
        while (mutants.Count < 3)
        {
            byte[] input = FlightReplayFileTests.PatchBody(good, body => m.Mutate(body, body));
            try { mutants.Add(FlightRecording.Read(new MemoryStream(input))); }
            catch (InvalidDataException) { }
        }
        using var w = new GameWorld();
        foreach (var recording in mutants)
        {
            var playback = FlightPlayback.Play(recording);
            w.Step(240);
            Assert.NotEqual(FlightPlayback.Stage.Launch, playback.Current);
            Assert.Equal(0, w.Runtime.CallbackErrorCount);
        }
    }
}
