using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Missions;

public class LevelManagerTests
{
    [Theory]
    [InlineData(100, "00FF00")]
    [InlineData(80, "7FFF00")]
    [InlineData(60, "FFFF00")]
    [InlineData(45, "FF7F00")]
    [InlineData(30, "FF0000")]
    [InlineData(8, "FF0000")]
    [InlineData(0, "FF0000")]
    public void RatingColours(int rating, string colour) => Assert.Equal(colour, Menu_LevelSelect_NGUI.RatingColour(rating));

    [Fact]
    public void FirstRunLogbook()
    {
        using var w = new GameWorld();
        var m = Menu_LevelSelect_NGUI.Instance!;
        m.show();
        Assert.Equal(20, m.TotalLevels);
        Assert.Equal(1, m.HighestUnlockedLevel);
        Assert.False(m.LevelLocks[0].Enabled);
        Assert.Equal(("", "", "[b][594739]0[-][/b]"), (m.LevelRegNum[0].Text, m.LevelRanking[0].Text, m.LevelAttempts[0].Text));
        Assert.False(m.LevelPassMark[0].Enabled);
        Assert.True(m.LevelCurLevel[0].Enabled);
        for (int k = 1; k < 20; k++)
        {
            Assert.True(m.LevelLocks[k].Enabled);
            Assert.Equal("", m.LevelRanking[k].Text + m.LevelAttempts[k].Text + m.LevelRegNum[k].Text);
            Assert.False(m.LevelCurLevel[k].Enabled);
        }
    }

    [Fact]
    public void StoredProgressFillsTheEntries()
    {
        using var w = new GameWorld(s =>
        {
            s.SetInt("HighestUnlockedLevel", 21);
            s.SetInt("PilotRating_1", 100);
            s.SetInt("PilotRating_2", 8);
            s.SetInt("PilotAttempts_2", 12);
            s.SetInt("PilotRating_21", 50);
        });
        var m = Menu_LevelSelect_NGUI.Instance!;
        m.show();
        Assert.Equal(20, m.HighestUnlockedLevel); // progress past the last level still shows twenty
        Assert.All(m.LevelLocks, l => Assert.False(l.Enabled));
        Assert.Equal("[b][00FF00]100%[-][/b]", m.LevelRanking[0].Text);
        Assert.Equal("[b][FF0000]8%[-][/b]", m.LevelRanking[1].Text);
        Assert.Equal("[b][594739]12[-][/b]", m.LevelAttempts[1].Text);
        Assert.Equal("[b][594739]Vantor-N8322[-][/b]", m.LevelRegNum[0].Text);
        Assert.True(m.LevelPassMark[1].Enabled);
        Assert.False(m.LevelPassMark[2].Enabled);
        Assert.True(m.LevelCurLevel[19].Enabled);
    }

    [Fact]
    public void TapsHighlightThenOpenAndLockedLevelsIgnoreThem()
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", 5));
        var m = Menu_LevelSelect_NGUI.Instance!;
        m.show();
        m.OnEntryTapped(7); // locked
        Assert.Equal(-1, m.StoredLastHighlighted);
        Assert.True(m.LevelCurLevel[4].Enabled);
        m.OnEntryTapped(3); // a lower level: highlight only
        Assert.Equal(3, m.StoredLastHighlighted);
        Assert.True(m.LevelCurLevel[2].Enabled && !m.LevelCurLevel[4].Enabled);
        Assert.True(m.GameObject.ActiveSelf);
        m.OnEntryTapped(3); // again: the brief opens
        Assert.False(m.GameObject.ActiveSelf);
        Assert.Equal(3, m.briefCache);
        Assert.True(Menu_Ingame.Instance!.BriefScreen!.ActiveSelf);
        // Back to the list without flying counts no attempt.
        m.show();
        w.Step(5);
        Assert.Equal(0, w.Settings.GetInt("PilotAttempts_3"));

        // With nothing highlighted the highest unlocked level opens at once.
        m.StoredLastHighlighted = -1;
        m.OnEntryTapped(5);
        Assert.Equal(5, m.briefCache);
    }

    [Fact]
    public void BackScreenSwallowsTaps()
    {
        using var w = new GameWorld();
        var m = Menu_LevelSelect_NGUI.Instance!;
        m.show();
        Services.Backscreen_Manager.Instance!.windowState = true;
        m.OnEntryTapped(1);
        Assert.True(m.GameObject.ActiveSelf);
    }

    private static void Fly(GameWorld w, int level)
    {
        var m = Menu_LevelSelect_NGUI.Instance!;
        m.LoadLevel(level, true, false);
        m.loadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.playing, 300));
    }

    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 5, 6)]
    [InlineData(20, 20, 21)]
    public void CompletingALevelUnlocksTheNext(int highest, int level, int stored)
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", highest));
        Fly(w, level);
        Menu_LevelSelect_NGUI.Instance!.LevelComplete();
        Assert.Equal(stored, w.Settings.GetInt("HighestUnlockedLevel"));
        Assert.True(BodyTrigger.finish);
        Assert.True(Menu_Ingame.Instance!.WinScreen!.ActiveSelf);
        Assert.Equal(1, w.Settings.GetInt("PilotAttempts_" + level));
    }

    [Fact]
    public void EveryStartCountsAnAttemptWhenThePlaneStarts()
    {
        using var w = new GameWorld(s => s.SetInt("HighestUnlockedLevel", 4));
        var m = Menu_LevelSelect_NGUI.Instance!;
        m.LoadLevel(2, true, false);
        Assert.Equal(0, w.Settings.GetInt("PilotAttempts_2"));
        m.loadFromBrief();
        Assert.Equal(0, w.Settings.GetInt("PilotAttempts_2")); // not yet: the plane has not started
        Assert.True(w.T.Host.StepUntil(() => m.playing, 300));
        Assert.Equal(1, w.Settings.GetInt("PilotAttempts_2"));
        Assert.Equal(2, m.currentLevelID);
        Assert.NotNull(m.levelInstance);
        Assert.Equal("lev_2", m.currentLevel);

        m.restartLevel(1);
        m.loadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.playing, 300));
        Assert.Equal(2, w.Settings.GetInt("PilotAttempts_2"));
        Assert.Single(w.Runtime.FindObjects(o => o.Name == "lev_2")); // the old level went with the restart

        m.LevelComplete();
        m.nextLevel();
        m.loadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.playing, 300));
        Assert.Equal(1, w.Settings.GetInt("PilotAttempts_3"));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void RestartsAskForAnAdvertEveryFifthTime(int resets, bool advert)
    {
        using var w = new GameWorld();
        var m = Menu_LevelSelect_NGUI.Instance!;
        m.restartLevel(resets);
        Assert.Equal(advert, m.briefCacheShowInterstitial);
    }

    [Fact]
    public void CrashesCountFlightsThatNeverLeftTheGround()
    {
        using var w = new GameWorld();
        var m = Menu_LevelSelect_NGUI.Instance!;
        var p = Persistent.self!;
        Fly(w, 1);
        m.LevelCrash();
        m.LevelCrash();
        Assert.Equal(2, p.notLeftGroundCrashCount);
        Assert.True(Menu_Ingame.Instance!.FailScreen!.ActiveSelf);
        Assert.Contains("You didn't take off!", Menu_Ingame.Instance.FailText!.Text);
        Motorcycle_Controller.Instance!.hasLeftGround = true;
        m.LevelCrash();
        Assert.Equal(0, p.notLeftGroundCrashCount);
        Assert.False(m.playing);
    }

    [Fact]
    public void ClearingALevelResetsTheFlightState()
    {
        using var w = new GameWorld();
        var m = Menu_LevelSelect_NGUI.Instance!;
        var p = Persistent.self!;
        Fly(w, 1);
        var plane = m.vehicleInstance!;
        p.crash_reason = CrashReason.RoughLanding;
        BodyTrigger.inLandingArea = true;
        w.Step(30);
        Assert.True(p.timeSinceLevelStart > 0.4f);
        m.showIntro();
        w.Step();
        Assert.True(plane.IsDestroyed);
        Assert.Equal((0, 0f, CrashReason.None), (m.currentLevelID, p.timeSinceLevelStart, p.crash_reason));
        Assert.False(BodyTrigger.inLandingArea);
        Assert.True(p.introMenu!.ActiveSelf);
        Assert.False(m.GameObject.ActiveSelf);
    }

    [Fact]
    public void ASecondManagerRemovesItself()
    {
        using var w = new GameWorld();
        var first = Menu_LevelSelect_NGUI.Instance;
        using var log = Log.Capture();
        var extra = new GameObject("extra").AddComponent<Menu_LevelSelect_NGUI>();
        w.Step();
        Assert.Same(first, Menu_LevelSelect_NGUI.Instance);
        Assert.True(extra.IsDestroyed);
        Assert.True(log.Has(LogLevel.Warning, "Multiple Menu_LevelSelect_NGUI scripts have been initiated!"));
    }
}
