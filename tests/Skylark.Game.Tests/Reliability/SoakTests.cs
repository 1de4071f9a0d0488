using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Game.Missions;
using Xunit.Abstractions;
using Skylark.Game.Autopilot;

namespace Skylark.Game.Tests.Reliability;

/// <summary>
/// Many flights in one game: the test pilot flies several levels round after round, restarting some from the
/// pause screen and going back to the logbook after each, as a player would in a long evening. Whatever one
/// flight builds, the next must have taken down: the counts at the logbook after the last round are those after
/// the second (the first fills the caches), and nothing is logged as an error.
/// </summary>
public sealed class SoakTests(ITestOutputHelper output)
{
    /// <summary>A day flight, one in the rain, one at night: between them every sound and light a flight has.</summary>
    private static readonly int[] Levels = [1, 3, 10];
    private const int Rounds = 3;

    private readonly record struct Sample(int Objects, int Components, int Coroutines, int AudioSources, long ManagedBytes)
    {
        public override string ToString() =>
            $"{Objects} objects, {Components} components, {Coroutines} coroutines, {AudioSources} audio sources, {ManagedBytes / (1024.0 * 1024.0):0.0} MiB managed";
    }

    private static Sample Measure(GameWorld w)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var objects = w.Runtime.LoadedScenes().SelectMany(s => s.Objects).Where(o => !o.IsDestroyed).ToList();
        var components = new List<Component>();
        foreach (var o in objects) o.GetComponents(components);
        return new Sample(objects.Count, components.Count, w.Runtime.Coroutines.Count,
            w.Runtime.FindComponents<AudioSource>(includeInactive: true).Count, GC.GetTotalMemory(true));
    }

    /// <summary>From the logbook: opens the level's brief and presses its start button; a pilot then flies it.</summary>
    private static TestPilot Start(GameWorld w, int level)
    {
        var m = LevelManager.Instance!;
        m.LoadLevel(level, true, false);
        w.Step(2);
        w.Click(GameWorld.Button("Start flight"));
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 600), $"level {level} never started");
        // The first flight asks how to steer, and its welcome note waits for a tap.
        if (Skylark.Game.Cockpit.ControlSelectionOverlay.Instance is { IsShowing: true })
        {
            w.Click(GameWorld.Button("Joystick"));
            w.Click(GameWorld.Button("OK"));
        }
        if (IntroOverlay.Instance is { WaitingForClick: true })
        {
            w.T.Host.Input.Tap(Key.Enter);
            w.Step(3);
        }
        var pilot = TestPilot.Board(level, quitWhenJudged: false);
        w.Step();
        return pilot;
    }

    [Fact]
    public void RoundsOfFlightsRestartsAndLogbooksLeaveNothingBehind()
    {
        using var log = Log.Capture();
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", 20));
        var m = LevelManager.Instance!;
        w.Step(2);
        w.Click(GameWorld.Button("Fly"));
        Assert.True(m.GameObject.ActiveSelf);
        var samples = new List<Sample>();
        int flights = 0, restarts = 0;
        for (int round = 0; round < Rounds; round++)
        {
            foreach (int level in Levels)
            {
                var pilot = Start(w, level);
                if ((round + level) % 2 == 0)
                {
                    // A minute into the flight the player thinks better of it: pause, Restart, and the brief again.
                    w.T.Host.StepSeconds(60);
                    Assert.Equal(TestPilot.Verdict.Flying, pilot.Result);
                    GameObject.Destroy(pilot.GameObject);
                    w.T.Host.Input.Tap(Key.Escape);
                    w.Step(3);
                    Assert.True(PauseScreen.Instance!.IsShowing);
                    w.Step(30);
                    w.Click(GameWorld.Button("Restart"));
                    Assert.True(w.T.Host.StepUntil(() => InGameMenu.Instance!.BriefScreen!.ActiveSelf, 300), "no brief after Restart");
                    // The brief slides in before its button can be pressed.
                    w.Step(60);
                    w.Click(GameWorld.Button("Start flight"));
                    Assert.True(w.T.Host.StepUntil(() => m.Playing, 600));
                    pilot = TestPilot.Board(level, quitWhenJudged: false);
                    restarts++;
                }
                Assert.True(w.T.Host.StepUntil(() => pilot.Result != TestPilot.Verdict.Flying, 1800 * 60), $"level {level} round {round}: {pilot.CurrentPhase}");
                output.WriteLine($"round {round + 1}: {pilot.ResultLine}, {pilot.FlightTime:0} s ({pilot.Unfinished})");
                Assert.Equal(TestPilot.Verdict.Complete, pilot.Result);
                flights++;
                w.Step(30);
                w.Click(GameWorld.Button("Logbook"));
                Assert.True(m.GameObject.ActiveSelf);
                GameObject.Destroy(pilot.GameObject);
                w.Step(30);
            }
            samples.Add(Measure(w));
            output.WriteLine($"after round {round + 1}: {samples[^1]}");
        }
        output.WriteLine($"{flights} flights flown to the end, {restarts} restarted from the pause screen, {w.T.Host.FramesRun} frames");

        var (second, last) = (samples[1], samples[^1]);
        Assert.Equal(second.Objects, last.Objects);
        Assert.Equal(second.Components, last.Components);
        Assert.Equal(second.AudioSources, last.AudioSources);
        Assert.InRange(last.Coroutines, 0, second.Coroutines);
        // Managed memory moves a little with what the collector keeps; a leak of a flight's scene is tens of MiB.
        Assert.InRange(last.ManagedBytes, 0, second.ManagedBytes + (8L << 20));
        Assert.Equal(0, w.Runtime.CallbackErrorCount);
        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message));
    }
}
