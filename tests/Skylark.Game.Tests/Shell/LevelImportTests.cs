/*
 * Checks what SaveTransfer.ImportLevelProgress writes to the settings from an earlier version's
 * level list. The tests build records with Levels, serialise them with List and scramble them with
 * Encode, passing the import the same key that Encode uses by default. They then read the highest
 * unlocked level, the ratings and attempts, and the marker that an import took place.
 */
using Skylark.Game.Shell;
using static Skylark.Game.Tests.Shell.LegacyPayloads;

namespace Skylark.Game.Tests.Shell;

public class LevelImportTests
{
    /// <summary>
    /// The result is the last completed index plus 2, capped at 20: index 7 gives 9 although
    /// earlier levels are incomplete, index 19 gives 20, and no completed record gives 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 4)]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 19 }, 20)]
    [InlineData(new[] { 3, 7 }, 9)]
    public void HighestUnlockedLevelFollowsTheLastCompletedRecord(int[] completed, int highest)
    {
        using var t = new TestHost();
        SaveTransfer.ImportLevelProgress(Encode(List(Levels(completed))), Key);
        var s = t.Runtime.Settings;
        Assert.Equal(highest, s.GetInt(SaveTransfer.KeyHighestUnlockedLevel));
        Assert.Equal(1, s.GetInt(SaveTransfer.KeyHasLoadedData));
    }

    [Fact]
    public void RatingsComeFromStarsAndAttemptsOnlyFromCompletedLevels()
    {
        var levels = Levels();
        levels[0] = Level(true, attempts: 9, stars: 4);
        levels[1] = Level(true, attempts: 2, stars: 0);
        levels[2] = Level(false, attempts: 5, stars: 3);
        levels[3] = Level(true, attempts: 1, stars: 2);
        using var t = new TestHost();
        SaveTransfer.ImportLevelProgress(Encode(List(levels)), Key);
        var s = t.Runtime.Settings;
        // Indexes count from 0 and keys from 1, so record 0 lands in PilotRating_1. Four stars
        // give exactly 100, while fewer stars give a value within a band of 25: 0 to 24 for none,
        // 50 to 74 for two.
        Assert.Equal((100, 9), (s.GetInt("PilotRating_1"), s.GetInt("PilotAttempts_1")));
        Assert.InRange(s.GetInt("PilotRating_2"), 0, 24);
        Assert.Equal(2, s.GetInt("PilotAttempts_2"));
        Assert.Equal((-1, 0), (s.GetInt("PilotRating_3"), s.GetInt("PilotAttempts_3")));
        Assert.InRange(s.GetInt("PilotRating_4"), 50, 74);
        // Record 19 carries 20 attempts and 4 stars but is not completed, so it gets -1 and 0.
        Assert.Equal((-1, 0), (s.GetInt("PilotRating_20"), s.GetInt("PilotAttempts_20")));
    }

    [Theory]
    [InlineData(20, 20, false)] // already as far as the list goes
    [InlineData(25, 20, false)]
    [InlineData(19, 20, true)]
    [InlineData(null, 19, false)] // fewer than 20 levels
    public void ImportRunsOnlyWhenItTakesThePlayerFurther(int? storedHighest, int records, bool imports)
    {
        using var t = new TestHost();
        var s = t.Runtime.Settings;
        if (storedHighest is int h) s.SetInt(SaveTransfer.KeyHighestUnlockedLevel, h);
        // The stored level is weighed against the list's length, not its progress: with 19 stored
        // the import runs, although just the first three of the 20 records are completed.
        SaveTransfer.ImportLevelProgress(Encode(List(Levels(0, 1, 2)[..records])), Key);
        Assert.Equal(imports, s.HasKey(SaveTransfer.KeyHasLoadedData));
        Assert.Equal(imports, s.HasKey("PilotRating_1"));
        if (storedHighest is int kept && !imports) Assert.Equal(kept, s.GetInt(SaveTransfer.KeyHighestUnlockedLevel));
    }

    [Fact]
    public void ImportHappensOnce()
    {
        using var t = new TestHost();
        var s = t.Runtime.Settings;
        SaveTransfer.ImportLevelProgress(Encode(List(Levels(0))), Key);
        s.SetInt("PilotRating_1", 77);
        // The stored highest level of 2 is still below 20, so the length rule would let this
        // second list through. It would have given 6 and overwritten the 77.
        SaveTransfer.ImportLevelProgress(Encode(List(Levels(0, 1, 2, 3, 4))), Key);
        Assert.Equal((2, 77), (s.GetInt(SaveTransfer.KeyHighestUnlockedLevel), s.GetInt("PilotRating_1")));
    }
}
