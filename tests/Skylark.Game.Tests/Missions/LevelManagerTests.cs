/*
 * Tests the logbook and the course of a flight through LevelManager: what the entries show, which
 * taps open a brief, and what completing, crashing, restarting or leaving does to stored progress.
 * A flight is reached in a fixed order: LoadLevel opens the brief, LoadFromBrief starts the
 * loading, and the world is stepped until Playing is true. Progress is seeded through the settings
 * callback of GameWorld, before the manager reads it, and read back from the same settings. Levels
 * count from 1 but the entry arrays from 0, so level n is entry n - 1.
 */
using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

public class LevelManagerTests
{
    /// <summary>
    /// The last two rows go outside 0 to 100 and must take the colour of the nearer end.
    /// </summary>
    [Theory]
    [InlineData(100, "00FF00")]
    [InlineData(80, "7FFF00")]
    [InlineData(60, "FFFF00")]
    [InlineData(45, "FF7F00")]
    [InlineData(30, "FF0000")]
    [InlineData(8, "FF0000")]
    [InlineData(0, "FF0000")]
    [InlineData(150, "00FF00")]
    [InlineData(-20, "FF0000")]
    public void RatingColours(int rating, string colour) => Assert.Equal(colour, LevelManager.RatingColour(rating));

    [Fact]
    public void FirstRunLogbook()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        m.ShowLogbook();
        Assert.Equal(20, m.TotalLevels);
        Assert.Equal(1, m.HighestUnlockedLevel);
        Assert.False(m.LevelLocks[0].Enabled);
        // An unlocked level shows its attempts even at 0, while the rating and registration stay
        // empty until it has been passed.
        Assert.Equal(("", "", "[b][594739]0[-][/b]"), (m.LevelRegistrations[0].Text, m.LevelRatings[0].Text, m.LevelAttempts[0].Text));
        Assert.False(m.LevelPassMark[0].Enabled);
        Assert.True(m.LevelHighlights[0].Enabled);
        for (int k = 1; k < 20; k++)
        {
            Assert.True(m.LevelLocks[k].Enabled);
            // Joining the three texts checks in one comparison that a locked entry shows none of
            // them.
            Assert.Equal("", m.LevelRatings[k].Text + m.LevelAttempts[k].Text + m.LevelRegistrations[k].Text);
            Assert.False(m.LevelHighlights[k].Enabled);
        }
    }

    [Fact]
    public void StoredProgressFillsTheEntries()
    {
        using var w = new GameWorld(s =>
        {
            // 21 is what completing level 20 stores, so it is a value real players have.
            s.SetInt("HighestUnlockedLevel", 21);
            s.SetInt("PilotRating_1", 100);
            s.SetInt("PilotRating_2", 8);
            s.SetInt("PilotAttempts_2", 12);
            // A rating for a level that has no entry must be ignored and not run past the arrays.
            s.SetInt("PilotRating_21", 50);
        });
        var m = LevelManager.Instance!;
        m.ShowLogbook();
        Assert.Equal(20, m.HighestUnlockedLevel); // progress past the last level still shows twenty
        Assert.All(m.LevelLocks, l => Assert.False(l.Enabled));
        Assert.Equal("[b][00FF00]100%[-][/b]", m.LevelRatings[0].Text);
        Assert.Equal("[b][FF0000]8%[-][/b]", m.LevelRatings[1].Text);
        Assert.Equal("[b][594739]12[-][/b]", m.LevelAttempts[1].Text);
        Assert.Equal("[b][594739]Vantor-N8322[-][/b]", m.LevelRegistrations[0].Text);
        // The mark follows from having a rating at all, not from a high one: level 2 has it with
        // 8%, while level 3 has no rating and no mark.
        Assert.True(m.LevelPassMark[1].Enabled);
        Assert.False(m.LevelPassMark[2].Enabled);
        Assert.True(m.LevelHighlights[19].Enabled);
    }

    [Fact]
    public void TapsHighlightThenOpenAndLockedLevelsIgnoreThem()
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", 5));
        var m = LevelManager.Instance!;
        m.ShowLogbook();
        // Level 7 is above the highest unlocked 5, so nothing is stored and the highlight stays on
        // level 5.
        m.OnEntryTapped(7); // locked
        Assert.Equal(-1, m.StoredLastHighlighted);
        Assert.True(m.LevelHighlights[4].Enabled);
        m.OnEntryTapped(3); // a lower level: highlight only
        Assert.Equal(3, m.StoredLastHighlighted);
        Assert.True(m.LevelHighlights[2].Enabled && !m.LevelHighlights[4].Enabled);
        Assert.True(m.GameObject.ActiveSelf);
        // The second tap on the same entry is what opens the brief; the logbook hides itself as it
        // does.
        m.OnEntryTapped(3); // again: the brief opens
        Assert.False(m.GameObject.ActiveSelf);
        Assert.Equal(3, m.BriefedLevel);
        Assert.True(InGameMenu.Instance!.BriefScreen!.ActiveSelf);
        // Back to the list without flying counts no attempt.
        m.ShowLogbook();
        // Steps on for a moment, so an attempt counted late would still be caught.
        w.Step(5);
        Assert.Equal(0, w.Settings.GetInt("PilotAttempts_3"));

        // With nothing highlighted the highest unlocked level opens at once.
        m.StoredLastHighlighted = -1;
        // -1 stands for no stored highlight. Level 5 is then the highlighted entry by default, so
        // one tap is enough.
        m.OnEntryTapped(5);
        Assert.Equal(5, m.BriefedLevel);
    }

    [Fact]
    public void BackScreenSwallowsTaps()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        m.ShowLogbook();
        // With only level 1 unlocked, a single tap on it would normally open the brief, so the
        // logbook staying up is due to the dialog.
        Skylark.Game.Services.QuitDialog.Instance!.WindowState = true;
        m.OnEntryTapped(1);
        Assert.True(m.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Stored values can be anything, so the reading is held to 1 to 20; a raw 0 or negative number
    /// would index before the first entry.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(99, 20)]
    public void AnOutOfRangeHighestUnlockedLevelReadsAsTheNearestRealOne(int stored, int shown)
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", stored));
        var m = LevelManager.Instance!;
        m.ShowLogbook();
        Assert.Equal(shown, m.HighestUnlockedLevel);
        Assert.False(m.LevelLocks[0].Enabled);
        // The entry index is one less than the level, so a shown level of 1 lights entry 0.
        Assert.True(m.LevelHighlights[shown - 1].Enabled);

        m.PlaySelectedLevel(); // what Enter or the Open brief button does
        Assert.Equal(shown, m.BriefedLevel);
        // The title on screen carries markup, which is stripped to compare it with the plain text
        // of the brief.
        Assert.Equal(LevelBriefTexts.ForLevel(shown)!.Title, Engine.UI.Markup.Strip(InGameMenu.Instance!.BriefTitle!.Text));
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 600)); // the loading screen ends
    }

    [Fact]
    public void ThereIsNoFlightZeroOrTwentyOne()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        m.ShowLogbook();
        // Takes the numbers just outside the range, and both values of the second argument, so
        // neither way of loading lets them through.
        m.LoadLevel(0, true, false);
        m.LoadLevel(21, false, false);
        Assert.True(m.GameObject.ActiveSelf); // still on the logbook, no brief, no loading screen
        Assert.False(InGameMenu.Instance!.BriefScreen!.ActiveSelf);
        Assert.False(m.LoadingScreenRoot!.ActiveSelf);
    }

    /// <summary>
    /// The stored number is left as it is; only the text and colour shown are limited to a hundred.
    /// </summary>
    [Theory]
    [InlineData(150)]
    [InlineData(int.MaxValue)]
    public void RatingsAboveAHundredShowAsAHundred(int stored)
    {
        using var w = new GameWorld(s => s.SetInt("PilotRating_1", stored));
        var m = LevelManager.Instance!;
        m.ShowLogbook();
        Assert.Equal("[b][00FF00]100%[-][/b]", m.LevelRatings[0].Text);
    }

    [Fact]
    public void AnAttemptsCounterAtItsTopStaysThere()
    {
        // One more attempt would wrap int.MaxValue round to a negative number, so the counter must
        // stop there.
        using var w = new GameWorld(s => s.SetInt("PilotAttempts_1", int.MaxValue));
        Fly(w, 1);
        Assert.Equal(int.MaxValue, w.Settings.GetInt("PilotAttempts_1"));
    }

    private static void Fly(GameWorld w, int level)
    {
        var m = LevelManager.Instance!;
        // Returns only once the plane has started, which is also when the attempt is counted.
        // Tests that use this helper therefore begin with one attempt more than was stored.
        m.LoadLevel(level, true, false);
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
    }

    /// <summary>
    /// Only completing the highest unlocked level moves the stored number: 5 stays 5 after level 3
    /// and becomes 6 after level 5. Level 20 stores 21, although there is no such level.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(20, 20, 21)]
    public void CompletingALevelUnlocksTheNext(int highest, int level, int stored)
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", highest));
        Fly(w, level);
        // Completes the level directly, without flying or landing the plane.
        LevelManager.Instance!.LevelComplete();
        Assert.Equal(stored, w.Settings.GetInt("HighestUnlockedLevel"));
        Assert.True(BodyTrigger.LevelFinished);
        // The last level has a passed screen of its own.
        var menu = InGameMenu.Instance!;
        Assert.Equal(level < 20, menu.WinScreen!.ActiveSelf);
        Assert.Equal(level >= 20, menu.WinScreenLastLevel!.ActiveSelf);
        // The single attempt comes from starting the flight; completing it adds none.
        Assert.Equal(1, w.Settings.GetInt("PilotAttempts_" + level));
    }

    [Fact]
    public void EveryStartCountsAnAttemptWhenThePlaneStarts()
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", 4));
        var m = LevelManager.Instance!;
        m.LoadLevel(2, true, false);
        Assert.Equal(0, w.Settings.GetInt("PilotAttempts_2"));
        m.LoadFromBrief();
        Assert.Equal(0, w.Settings.GetInt("PilotAttempts_2")); // not yet: the plane has not started
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
        Assert.Equal(1, w.Settings.GetInt("PilotAttempts_2"));
        Assert.Equal(2, m.CurrentLevel);
        Assert.NotNull(m.LevelInstance);
        Assert.Equal("lev_2", m.CurrentLevelTemplate);

        // The argument is the number of restarts so far. A restart goes back through the brief, so
        // LoadFromBrief is needed again, and it counts as a new attempt.
        m.RestartLevel(1);
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
        Assert.Equal(2, w.Settings.GetInt("PilotAttempts_2"));
        Assert.Single(w.Runtime.FindObjects(o => o.Name == "lev_2")); // the old level went with the restart

        m.LevelComplete();
        // The next level also waits at its brief, and its attempt goes under its own key, leaving
        // level 2's count alone.
        m.NextLevel();
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
        Assert.Equal(1, w.Settings.GetInt("PilotAttempts_3"));
    }

    /// <summary>
    /// The advert falls on multiples of five, so 5 and 10 ask for it while their neighbours 4 and
    /// 11 do not.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void RestartsAskForAnAdvertEveryFifthTime(int resets, bool advert)
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        // Set by hand because no flight has been started, and a restart needs a level to go back
        // to.
        m.CurrentLevel = 3;
        m.RestartLevel(resets);
        Assert.Equal(advert, m.BriefedLevelShowsInterstitial);
    }

    [Fact]
    public void CrashesCountFlightsThatNeverLeftTheGround()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        var p = GameState.Instance!;
        Fly(w, 1);
        // The crashes are reported straight to the manager with HasLeftGround still false, so both
        // add to the count.
        m.LevelCrash();
        m.LevelCrash();
        Assert.Equal(2, p.NotLeftGroundCrashCount);
        Assert.True(InGameMenu.Instance!.FailScreen!.ActiveSelf);
        Assert.Contains("You didn't take off!", InGameMenu.Instance.FailText!.Text);
        // A single crash after leaving the ground puts the count back to 0, so it measures an
        // unbroken run of failed take-offs.
        PlaneController.Instance!.HasLeftGround = true;
        m.LevelCrash();
        Assert.Equal(0, p.NotLeftGroundCrashCount);
        Assert.False(m.Playing);
    }

    [Fact]
    public void ClearingALevelResetsTheFlightState()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        var p = GameState.Instance!;
        Fly(w, 1);
        // Keeps its own reference to the plane, so its destruction can be checked after the
        // manager has cleared the level.
        var plane = m.PlaneInstance!;
        p.LastCrashReason = CrashReason.RoughLanding;
        BodyTrigger.InLandingArea = true;
        // Lets the level clock run past zero first; otherwise its reset could not be seen.
        w.Step(30);
        Assert.True(p.TimeSinceLevelStart > 0.4f);
        m.ShowIntro();
        // The plane and the flight state are checked one step after leaving, once the step has had
        // the chance to finish the removal.
        w.Step();
        Assert.True(plane.IsDestroyed);
        Assert.Equal((0, 0f, CrashReason.None), (m.CurrentLevel, p.TimeSinceLevelStart, p.LastCrashReason));
        Assert.False(BodyTrigger.InLandingArea);
        Assert.True(p.IntroMenu!.ActiveSelf);
        Assert.False(m.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        using var w = new GameWorld();
        var first = LevelManager.Instance;
        // Capturing must begin before the second component is added, or its warning could be
        // missed.
        using var log = Log.Capture();
        var extra = new GameObject("extra").AddComponent<LevelManager>();
        // The duplicate removes itself within this step, and Instance must still be the first
        // manager afterwards.
        w.Step();
        Assert.Same(first, LevelManager.Instance);
        Assert.True(extra.IsDestroyed);
        Assert.True(log.Has(LogLevel.Warning, "Multiple LevelManager scripts have been initiated!"));
    }
}
