/*
 * Proves that a recording is enough to repeat a flight: a test pilot flies level 1 with a recorder
 * aboard, and the stored bytes are played back in a second GameWorld, which must end at the same
 * place. RecordLevelOne disposes its world before returning, so only the bytes, the end position
 * and the rating cross over. The other tests alter the recording and expect a drift verdict,
 * damage the file and expect a refusal, or store many flights and check which remain. Singletons
 * such as PlaneController.Instance belong to the current world, so a GameWorld must be open before
 * they are used.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Replays;
using Skylark.Game.Autopilot;

namespace Skylark.Game.Tests.Replays;

public class FlightReplayTests
{
    /// <summary>Flies level 1 with the test pilot and a recorder aboard; returns the stored recording's bytes and where the plane ended.</summary>
    private static (byte[] File, Vector3 End, int Rating) RecordLevelOne()
    {
        using var w = new GameWorld();
        // Recorder and pilot are both in the scene before the level is loaded, so the flight is
        // recorded from its start.
        var recorder = new GameObject("Flight Recorder").AddComponent<FlightRecorder>();
        var pilot = new TestPilot();
        new GameObject("Test Pilot").AddComponent(pilot);
        var m = LevelManager.Instance!;
        MainMenu.Instance?.ShowLevelSelect();
        m.LoadLevel(1, true, false);
        m.LoadFromBrief();
        // The limit of 900 * 60 = 54,000 steps makes a pilot that never finishes fail the test
        // instead of hanging it.
        Assert.True(w.T.Host.StepUntil(() => pilot.Result != TestPilot.Verdict.Flying, 900 * 60));
        Assert.Equal(TestPilot.Verdict.Complete, pilot.Result);
        // Nothing here stops the recorder: it has to end and store the recording by itself when
        // the flight completes.
        Assert.False(recorder.IsRecording);
        Assert.NotNull(recorder.LastSaved);
        Assert.True(File.Exists(FlightReplays.BestPath(1)));
        // HasReplay(0) becomes true although the flight was of level 1, so 0 does not ask for a
        // stored flight of level 0.
        Assert.True(FlightReplays.HasReplay(1) && FlightReplays.HasReplay(0));
        return (File.ReadAllBytes(recorder.LastSaved!), PlaneController.Instance!.Transform.Position, pilot.Rating);
    }

    [Fact]
    public void ARecordedFlightReplayedHeadlessReachesTheSameEnd()
    {
        var (file, end, rating) = RecordLevelOne();
        Assert.InRange(file.Length, 100, 200_000);

        using var w = new GameWorld();
        var recording = FlightRecording.Read(new MemoryStream(file));
        Assert.Equal((FlightEnd.Complete, rating), (recording.End, recording.Rating));
        var playback = FlightPlayback.Play(recording);
        Assert.True(w.T.Host.StepUntil(() => playback.Current == FlightPlayback.Stage.Done, 900 * 60));
        // The verdict is passed as the failure message, so a mismatch says how the flight
        // differed.
        Assert.True(playback.Matched, playback.Verdict);
        Assert.Equal($"REPLAY MATCHES level 1 complete, rating {rating}%", playback.Verdict);
        // The end position was taken in the first world; Instance now gives the plane of the
        // replaying one. They may differ by one centimetre.
        Assert.True(Vector3.Distance(end, PlaneController.Instance!.Transform.Position) <= 0.01f);
        Assert.True(BodyTrigger.LevelFinished);
        // Watching it again earned nothing new.
        Assert.False(w.Settings.HasKey(LevelManager.RatingKey(1)));
        // The default of 1 covers both a missing key and an unchanged one; only a newly unlocked
        // level would fail.
        Assert.Equal(1, w.Settings.GetInt(LevelManager.KeyHighestUnlocked, 1));
    }

    public enum Drift { StickHeldOver, EndMovedFiveMetres }

    [Theory]
    [InlineData(Drift.StickHeldOver)]
    [InlineData(Drift.EndMovedFiveMetres)]
    public void AReplayThatDriftsSaysSoInsteadOfClaimingTheRecordedEnd(Drift drift)
    {
        var (file, _, _) = RecordLevelOne();
        using var w = new GameWorld();
        var recording = FlightRecording.Read(new MemoryStream(file));
        if (drift == Drift.StickHeldOver)
        {
            // The stick held over for a second in the middle of the flight: the rest no longer lands where it did.
            for (int i = 3000; i < 3060; i++)
            {
                // The ref local makes both assignments land in the stored frame. Flag and stick
                // value are changed together, and the recording must hold at least 3,060 frames.
                ref var f = ref recording.Frames[i];
                f.Flags |= RecordedFrame.Left;
                f.Horizontal = 1f;
            }
        }
        else recording.FinalPosition += new Vector3(3f, 0f, 4f); // the same flight, said to have ended elsewhere
        var playback = FlightPlayback.Play(recording);
        Assert.True(w.T.Host.StepUntil(() => playback.Current == FlightPlayback.Stage.Done, 900 * 60));
        Assert.False(playback.Matched);
        Assert.StartsWith("REPLAY DRIFTED recorded level 1 complete", playback.Verdict);
        // Only this case has a distance known beforehand: the flight is unchanged and its stated
        // end is moved by (3, 0, 4), which is √(9 + 16) = 5 m.
        if (drift == Drift.EndMovedFiveMetres) Assert.EndsWith(", 5.00 m from the recorded end", playback.Verdict);
        // The label must be active in the hierarchy, so the message has to be on screen and not
        // merely present in the scene.
        Assert.Contains(w.Runtime.FindComponents<Skylark.Engine.UI.UiLabel>(),
            l => l.GameObject.ActiveInHierarchy && l.Text.Contains(FlightPlayback.DriftMessage, StringComparison.Ordinal));
    }

    public enum Damage { Empty, OtherFile, NewerVersion, CutShort, BodyScrambled }

    [Theory]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.OtherFile)]
    [InlineData(Damage.NewerVersion)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.BodyScrambled)]
    public void ADamagedRecordingIsReportedAndSkippedNeverFlown(Damage damage)
    {
        using var w = new GameWorld();
        var good = new FlightRecording { Level = 3, End = FlightEnd.Complete, Rating = 80 };
        for (int i = 0; i < 500; i++) good.Frames.Add(new RecordedFrame { Delta = 1f / 60f, Throttle = i / 500f, Camera = 1 });
        var bytes = new MemoryStream();
        good.Write(bytes);
        byte[] b = bytes.ToArray();
        // Reading the undamaged bytes first shows that the refusal below comes from the damage.
        Assert.Equal(500, FlightRecording.Read(new MemoryStream(b)).Frames.Count);
        // NewerVersion replaces only the byte at index 4, the last of the header. BodyScrambled
        // keeps all five header bytes and XORs the rest with a changing value (11, 48, 85 and so
        // on), so the fault shows only once the body is read.
        b = damage switch
        {
            Damage.Empty => [],
            Damage.OtherFile => "{\"settings\": true}"u8.ToArray(),
            Damage.NewerVersion => [.. b[..4], 99, .. b[5..]],
            Damage.CutShort => b[..(b.Length / 2)],
            _ => [.. b[..5], .. b[5..].Select((x, i) => (byte)(x ^ (i * 37 + 11)))],
        };
        Directory.CreateDirectory(FlightReplays.Folder);
        File.WriteAllBytes(FlightReplays.BestPath(3), b);
        Assert.Throws<InvalidDataException>(() => FlightRecording.Read(new MemoryStream(b)));
        // The file exists at the best path, yet HasReplay must say no: presence alone is not
        // enough.
        Assert.False(FlightReplays.HasReplay(3));
        Assert.False(FlightReplays.Watch(3));
        Assert.Empty(w.Runtime.FindComponents<FlightPlayback>());
    }

    [Fact]
    public void TheLastTwentyFlightsAndEachLevelsBestAreKept()
    {
        using var w = new GameWorld();
        for (int n = 1; n <= 23; n++)
        {
            // Even flights complete and odd ones crash. Flight 6 is complete with 99, so the later
            // flights at 50 must not replace it as the best.
            var r = new FlightRecording { Level = 2, End = n % 2 == 0 ? FlightEnd.Complete : FlightEnd.Crashed, Rating = n == 6 ? 99 : 50 };
            r.Frames.Add(new RecordedFrame { Delta = 0.02f, Camera = 1 });
            // The second frame's throttle marks which flight a file holds: 0.06 is flight 6 and
            // 0.23 is flight 23.
            r.Frames.Add(new RecordedFrame { Delta = 0.02f, Camera = 1, Throttle = n / 100f });
            FlightReplays.Save(r);
        }
        var last = FlightReplays.LastFlights();
        Assert.Equal(FlightReplays.KeepLast, last.Count);
        // Of 23 flights the newest 20 remain, so 1 to 3 are gone and the list starts at 4, oldest
        // first.
        Assert.EndsWith("flight-000004.skr", last[0]);
        Assert.Equal(0.23f, FlightRecording.Load(last[^1]).Frames[1].Throttle);
        var best = FlightRecording.Load(FlightReplays.BestPath(2));
        Assert.Equal((FlightEnd.Complete, 99, 0.06f), (best.End, best.Rating, best.Frames[1].Throttle));
        Assert.Empty(Directory.GetFiles(FlightReplays.Folder, "*.tmp"));
    }
}
