/*
 * Checks how a flight is judged, reported and remembered. The first tests fill a judge with
 * measurements by hand and read the comments and the rating it returns, a fraction that is
 * compared as a whole percentage. Later ones follow that result into the review panel, which shows
 * it and keeps the best rating per level in the settings. The last two fly whole levels, one
 * crashed and retried and one flown by a scripted pilot, to show that measurements start afresh
 * and that a passed flight reaches the logbook.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;
using Skylark.Game.Dev;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using C = Skylark.Game.Missions.PassengerComments;

namespace Skylark.Game.Tests.Missions;

/// <summary>The judge's report from what it measured, and the best rating kept per level.</summary>
public class PilotReportTests
{
    /// <summary>
    /// The defaults describe a flawless flight with six seconds of radio, which rates 100, so a
    /// test names only what went wrong. It creates a game object, so a test host or world must
    /// already exist.
    /// </summary>
    private static ScoreJudgement Judge(float t = 0f, float l = 0f, float radio = 6f, float damage = 1f, float low = 0f, float terrain = 0f, bool belly = false)
    {
        var judge = new GameObject("judge").AddComponent<ScoreJudgement>();
        judge.TurnWithoutSeatbelt = t;
        judge.NoTurnWithSeatbelt = l;
        judge.TimeComUsed = radio;
        judge.PlaneDamage = damage;
        judge.TotalLowFlightTime = low;
        judge.TotalDangerousNearTerrain = terrain;
        judge.DidHitGroundNoWheels = belly;
        return judge;
    }

    /// <summary>
    /// Ratings run from 0 to 1. Rounding gives the whole percentage that the panel shows and the
    /// settings store.
    /// </summary>
    private static int Percent(float rating) => GameMath.RoundToInt(rating * 100f);

    [Theory]
    [InlineData(float.NaN, 0, 100)]   // no touchdown seen: judged by the damage alone
    [InlineData(0.65f, 0, 100)]       // in the green: the smooth-landing praise
    [InlineData(0.72f, 0, 100)]       // the top of the green
    [InlineData(0.86f, 1, 97)]        // 250 on the dial: soft, but too fast for the praise
    public void TheSmoothLandingPraiseIsForATouchdownInTheGreen(float touchdownOutput, int damageRow, int rating)
    {
        using var t = new TestHost();
        var judge = Judge();
        judge.TouchdownOutput = touchdownOutput;
        var (feedback, r) = judge.Judge();
        // The rows of damage comments go from best to worst. An undamaged plane still drops to row
        // 1 and 97 % when it touched down too fast.
        Assert.Contains(C.Damage[damageRow], feedback);
        Assert.Equal(rating, Percent(r));
    }

    /// <summary>
    /// NaN, meaning no touchdown was measured, gets the same advice as too fast, and a speed in the
    /// green gets none.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, InGameMenu.TooFastAdvice)]
    [InlineData(0.86f, InGameMenu.TooFastAdvice)]
    [InlineData(0.66f, "")]
    [InlineData(0.4f, InGameMenu.TooSlowAdvice)]
    public void AHardLandingsSpeedAdviceReadsTheNeedleAtTheTouchdown(float touchdownOutput, string advice) =>
        Assert.Equal(advice, InGameMenu.LandingSpeedAdvice(touchdownOutput));

    /// <summary>
    /// Limits are exclusive: 10 seconds of turns cost nothing, 10.01 cost 5. Shortfalls add up: 15
    /// of low flight with 15 near terrain loses about 7 and 10, which leaves 83. Damage below zero
    /// is accepted and rates 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 6f, 1f, 0f, 0f, 100)]      // a smooth flight with the radio used
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 93)]       // the same without a word to the cabin
    [InlineData(10f, 0f, 6f, 1f, 0f, 0f, 100)]     // ten seconds of turns without the sign is still fine
    [InlineData(10.01f, 0f, 6f, 1f, 0f, 0f, 95)]
    [InlineData(20.5f, 0f, 6f, 1f, 0f, 0f, 85)]
    [InlineData(5f, 35f, 6f, 1f, 0f, 0f, 97)]      // the sign on too long in level flight
    [InlineData(5f, 41f, 6f, 1f, 0f, 0f, 90)]
    [InlineData(0f, 0f, 3f, 1f, 0f, 0f, 99)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 97)]
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0f, 95)]
    [InlineData(0f, 0f, 6f, 0.9f, 0f, 0f, 100)]
    [InlineData(0f, 0f, 6f, 0.7f, 0f, 0f, 97)]
    [InlineData(0f, 0f, 6f, 0.5f, 0f, 0f, 95)]
    [InlineData(0f, 0f, 6f, 0.25f, 0f, 0f, 92)]
    [InlineData(0f, 0f, 6f, -0.3f, 0f, 0f, 90)]
    [InlineData(0f, 0f, 6f, 1f, 5.5f, 10f, 98)]
    [InlineData(0f, 0f, 6f, 1f, 15f, 15f, 83)]
    [InlineData(0f, 0f, 6f, 1f, 20.5f, 30f, 65)]
    public void TheRatingLosesEachShortfallsShare(float t, float l, float radio, float damage, float low, float terrain, int percent)
    {
        using var host = new TestHost();
        var (_, rating) = Judge(t, l, radio, damage, low, terrain).Judge();
        Assert.Equal(percent, Percent(rating));
    }

    [Fact]
    public void ASmoothFlightHearsOneCommentPerJudgementInOrder()
    {
        using var host = new TestHost();
        var (feedback, _) = Judge().Judge();
        Assert.Equal(5, feedback.Count);
        // The first three comments are picked from several wordings, so the test asks for
        // membership in the row. The radio and damage comments have one wording per row and are
        // compared exactly.
        Assert.Contains(feedback[0], C.LevelWithSeatbelt[0]);
        Assert.Contains(feedback[1], C.LowFlight[0]);
        Assert.Contains(feedback[2], C.NearTerrain[0]);
        Assert.Equal(C.CabinRadio[0], feedback[3]);
        Assert.Equal(C.Damage[0], feedback[4]);
        // Without radio use the comment changes but keeps its place, fourth in the list.
        var (quiet, _) = Judge(radio: 0f).Judge();
        Assert.StartsWith("[000000]No pilot interaction!", quiet[3]);
    }

    [Fact]
    public void TheWorstFlightRatesEightPercentWithSixComments()
    {
        using var host = new TestHost();
        // Each measurement lies beyond its last limit. The belly landing adds a comment at the
        // front, which pushes the usual five back by one place.
        var (feedback, rating) = Judge(t: 31f, l: 2f, radio: 0f, damage: 0.2f, low: 21f, terrain: 41f, belly: true).Judge();
        Assert.Equal(8, Percent(rating));
        Assert.Equal(6, feedback.Count);
        Assert.Contains(feedback[0], C.BellyLanding);
        Assert.Contains(feedback[1], C.TurnsWithoutSeatbelt[3]);
        Assert.Contains(feedback[2], C.LowFlight[3]);
        Assert.Contains(feedback[3], C.NearTerrain[3]);
        Assert.Equal(C.CabinRadio[4], feedback[4]);
        Assert.Equal(C.Damage[4], feedback[5]);
    }

    [Fact]
    public void TheReportGoesToThePanelShownLastAndStartsAFreshRecord()
    {
        using var host = new TestHost();
        var panel = new GameObject("panel").AddComponent<FlightReview>();
        panel.ShowsRating = true;
        // No radio costs about 7 and 15 near terrain about 10, hence the 83 below.
        var judge = Judge(radio: 0f, terrain: 15f);
        judge.GeneratePilotReport();
        Assert.Equal(83, panel.Rating);
        Assert.Equal("83%", panel.RatingText);
        Assert.Equal("Pilot Flight Review (Level 0)", panel.TitleText);
        Assert.StartsWith("[000000]- ", panel.FeedbackText);
        Assert.EndsWith("\n[-]", panel.FeedbackText);
        // The first comment follows the colour tag and each later one a line break, so five
        // comments split into five pieces.
        Assert.Equal(5, panel.FeedbackText.Split("\n- ").Length);
        // A fresh record has the damage value at 1, which stands for an intact plane, and the
        // times at 0.
        Assert.Equal((0f, 0f, 1f, 0f), (judge.TotalDangerousNearTerrain, judge.TimeInLevel, judge.PlaneDamage, judge.TimeComUsed));
        Assert.Empty(judge.PassengerFeedback);
    }

    [Fact]
    public void OnlyABetterRatingReplacesTheStoredBest()
    {
        // The best rating is stored as a whole percentage under a key that ends in the level
        // number, so 0.5 is compared with 80 as 50.
        using var w = new GameWorld(s => s.SetInt("PilotRating_3", 80));
        var m = LevelManager.Instance!;
        m.CurrentLevel = 3;
        var panel = new GameObject("panel").AddComponent<FlightReview>();
        panel.ShowsRating = true;
        panel.UpdateValues(["fine"], 0.5f);
        Assert.Equal(80, w.Settings.GetInt("PilotRating_3"));
        panel.UpdateValues(["fine"], 0.8f);
        Assert.Equal(80, w.Settings.GetInt("PilotRating_3"));
        panel.UpdateValues(["fine"], 0.9f);
        Assert.Equal(90, w.Settings.GetInt("PilotRating_3"));
        m.CurrentLevel = 4; // never passed before: any rating is the best
        panel.UpdateValues(["fine"], 0.08f);
        Assert.Equal(8, w.Settings.GetInt("PilotRating_4"));
    }

    /// <summary>
    /// Starts a level the way the player does, through its brief, and returns once the flight is
    /// running. The cap of 300 frames fails a load that never finishes.
    /// </summary>
    private static void Fly(GameWorld w, int level)
    {
        var m = LevelManager.Instance!;
        m.LoadLevel(level, true, false);
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
    }

    [Fact]
    public void ACrashedAttemptNeverReachesTheNextReportNorStoresARating()
    {
        using var w = new GameWorld();
        Fly(w, 2);
        var first = ScoreJudgement.Instance!;
        // The judge sits on the plane itself, so a new plane brings a new judge. The test relies
        // on this after the restart.
        Assert.Same(PlaneController.Instance!.GameObject, first.GameObject);
        // Values this bad would pull the next rating well below 100 if any of them carried over.
        first.TotalDangerousNearTerrain = 50f; // a flight that went badly
        first.TurnWithoutSeatbelt = 40f;
        PlaneController.Instance.HasLeftGround = true;
        BodyTrigger.Instance!.Crash(null);
        Assert.True(InGameMenu.Instance!.FailScreen!.ActiveSelf);
        // The win and fail screens each hold a review panel, and the shared instance must be the
        // one on the screen now showing.
        Assert.Same(FlightReview.Instance, InGameMenu.Instance.FailScreen.GetComponentInChildren<FlightReview>());
        Assert.False(w.Settings.HasKey("PilotRating_2"));

        InGameMenu.Instance.FailScreen.GetComponentsInChildren<Skylark.Game.Cockpit.MenuButton>().Single(b => b.RestartButton).OnTap();
        LevelManager.Instance!.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => LevelManager.Instance.Playing, 300));
        w.Step(10);
        var second = ScoreJudgement.Instance!;
        Assert.NotSame(first, second);
        Assert.Equal((0f, 0f), (second.TotalDangerousNearTerrain, second.TurnWithoutSeatbelt));
        // Six seconds of radio is what a full rating still needs, so the 100 below shows that
        // nothing else was held against this flight.
        second.TimeComUsed = 6f;
        LevelManager.Instance.LevelComplete();
        Assert.Equal(100, w.Settings.GetInt("PilotRating_2"));
        var review = FlightReview.Instance!;
        Assert.Same(InGameMenu.Instance.WinScreen!, review.Transform.Parent!.Parent!.GameObject);
        Assert.Equal("Pilot Flight Review (Level 2)", review.FlightReviewTitle!.Text);
        Assert.Contains("100%", review.PilotRatingLabel!.Text);
    }

    [Fact]
    public void AScriptedFlightOnTheFieldEndsInAPassedLevelWithItsReportStoredAndInTheLogbook()
    {
        using var w = new GameWorld();
        // The practice field is installed before the level is loaded, so that the flight starts on
        // it.
        Skylark.Game.Content.StandInTemplates.UsePracticeField(w.Runtime, 1);
        Fly(w, 1);
        CockpitManager.Instance!.FuelLevel = 1f; // the practice field's destination is its own runway: a tank for the whole circuit
        var pilot = new CircuitTestPilot();
        new GameObject("pilot").AddComponent(pilot);
        // Waiting for failure as well ends a bad flight early, and the next line then shows the
        // pilot's own result. The cap is 900 seconds at 60 frames a second.
        Assert.True(w.T.Host.StepUntil(() => pilot.CurrentPhase is CircuitTestPilot.Phase.Done or CircuitTestPilot.Phase.Failed, 900 * 60));
        Assert.Equal("CIRCUIT COMPLETE", pilot.Outcome.ResultLine);
        var m = LevelManager.Instance!;
        Assert.True(BodyTrigger.LevelFinished);
        Assert.False(m.Playing);
        Assert.Equal(2, w.Settings.GetInt("HighestUnlockedLevel"));

        // The pilot belted the passengers up only for take-off and landing, talked to the cabin and landed gently.
        var menu = InGameMenu.Instance!;
        Assert.True(menu.WinScreen!.ActiveSelf);
        var review = FlightReview.Instance!;
        string text = review.FeedbackLabel!.Text;
        int rating = review.Rating;
        Assert.InRange(rating, 90, 100);
        Assert.Equal("Pilot Flight Review (Level 1)", review.FlightReviewTitle!.Text);
        Assert.Contains($"{rating}%", review.PilotRatingLabel!.Text);
        // The scripted flight may earn either kind of seatbelt praise, so a wording from either
        // best row is accepted.
        Assert.Contains(C.LevelWithSeatbelt[0].Concat(C.TurnsWithoutSeatbelt[0]), c => text.Contains(c, StringComparison.Ordinal));
        Assert.Contains(C.LowFlight[0], c => text.Contains(c, StringComparison.Ordinal));
        Assert.Contains(C.NearTerrain[0], c => text.Contains(c, StringComparison.Ordinal));
        Assert.Contains(C.CabinRadio[0], text);
        Assert.Contains(C.Damage[0], text);
        Assert.Equal(rating, w.Settings.GetInt("PilotRating_1"));

        // The logbook must show the rating just stored, in the colour for that rating. Level 1 is
        // at index 0.
        menu.OnBackToLogbook();
        w.Step();
        Assert.Equal("[b][" + LevelManager.RatingColour(rating) + "]" + rating + "%[-][/b]", m.LevelRatings[0].Text);
        Assert.True(m.LevelPassMark[0].Enabled);
    }
}
