/*
 * Flies level 1 with a TestPilot and compares its verdict, result line and exit code with what the
 * game itself decided. BoardLevelOne adds the pilot and opens the level through its brief;
 * FlyLevelOne goes on to step frames until the pilot no longer reports Flying. One test flies to
 * completion, the other forces a crash in the air.
 */
using Skylark.Engine.Core;
using Skylark.Game.Content;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Autopilot;

namespace Skylark.Game.Tests.Autopilot;

public class TestPilotTests
{
    /// <summary>Boards the pilot first, then opens level 1 from its brief as the player would.</summary>
    private static T BoardLevelOne<T>(GameWorld w, T pilot) where T : TestPilot
    {
        // The circuit is flown on the practice field.
        StandInTemplates.UsePracticeField(w.Runtime, 1);
        new GameObject("Test Pilot").AddComponent(pilot);
        var m = LevelManager.Instance!;
        MainMenu.Instance?.ShowLevelSelect();
        m.LoadLevel(1, true, false);
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
        return pilot;
    }

    /// <summary>
    /// Does not assert that the flight ended. If the frames run out, the pilot comes back still
    /// Flying and the caller's check of Result fails.
    /// </summary>
    private static T FlyLevelOne<T>(GameWorld w, T pilot, int frames) where T : TestPilot
    {
        BoardLevelOne(w, pilot);
        w.T.Host.StepUntil(() => pilot.Result != TestPilot.Verdict.Flying, frames);
        return pilot;
    }

    [Fact]
    public void TheTestPilotPassesLevelOneWithAHighRatingAsTheGameJudgesIt()
    {
        using var w = new GameWorld();
        var pilot = FlyLevelOne(w, new TestPilot(), 900 * 60);
        Assert.Equal(TestPilot.Verdict.Complete, pilot.Result);
        Assert.True(BodyTrigger.LevelFinished);
        // The game's rating is taken only while the win screen is up. Otherwise -1 is expected, so
        // a rating the pilot reports without a win fails here.
        Assert.Equal(pilot.Rating, InGameMenu.Instance!.WinScreen!.ActiveSelf ? FlightReview.Instance!.Rating : -1);
        Assert.InRange(pilot.Rating, 90, 100);
        Assert.Equal($"LEVEL 1 COMPLETE rating {pilot.Rating}%", pilot.ResultLine);
        Assert.Equal(0, pilot.ExitCode);
        Assert.Equal(2, w.Settings.GetInt("HighestUnlockedLevel"));
    }

    [Fact]
    public void APlaneThatHitsSomethingInTheAirIsReportedAsTheGameCrashedIt()
    {
        using var w = new GameWorld();
        var pilot = BoardLevelOne(w, new TestPilot());
        var p = PlaneController.Instance!;
        Assert.True(w.T.Host.StepUntil(() => p.Altitude > 20f, 60 * 60));
        // Crashes the plane through the game's own trigger; the single step after it lets the
        // pilot notice.
        BodyTrigger.Instance!.Crash(null);
        w.Step();
        Assert.Equal(TestPilot.Verdict.Crashed, pilot.Result);
        var reason = Skylark.Game.Shell.GameState.Instance!.LastCrashReason;
        Assert.Equal($"LEVEL 1 CRASHED reason {(int)reason}", pilot.ResultLine);
        Assert.Equal(3, pilot.ExitCode);
        Assert.False(w.Settings.HasKey("PilotRating_1"));
    }
}
