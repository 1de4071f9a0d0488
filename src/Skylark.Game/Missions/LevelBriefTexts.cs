using System.Globalization;

namespace Skylark.Game.Missions;

/// <summary>One flight's entries on the briefing sheet and the loading screen, without their markup.</summary>
public sealed record LevelBriefText(
    string DeparturePoint, string DepartureTime, string Brief,
    string FuelHours, string FuelMinutes, string DestinationAirport,
    string EstHours, string EstMinutes, string TotalOnboard, string Weather,
    string Title, string Description);

/// <summary>
/// The per-level texts the briefing sheet, the mission title, the typed description and the loading screen read,
/// indexed by level − 1. Until the levels carry their own texts these are short placeholders.
/// </summary>
public static class LevelBriefTexts
{
    private static IReadOnlyList<LevelBriefText>? all;

    /// <summary>Entries for levels 1 to <see cref="LevelManager.LastLevel"/>.</summary>
    public static IReadOnlyList<LevelBriefText> All
    {
        get => all ??= Placeholders();
        set => all = value;
    }

    /// <summary>The entry of <paramref name="level"/> (1-based), or null outside 1 … <see cref="LevelManager.LastLevel"/>.</summary>
    public static LevelBriefText? ForLevel(int level) => level >= 1 && level <= All.Count ? All[level - 1] : null;

    private static IReadOnlyList<LevelBriefText> Placeholders()
    {
        var list = new List<LevelBriefText>();
        for (int n = 1; n <= LevelManager.LastLevel; n++)
        {
            string num = n.ToString(CultureInfo.InvariantCulture);
            list.Add(new LevelBriefText("Skylark Field", "08:00", "Practice flight " + num, "0", "45", "Skylark Field",
                "0", "15", "4", "Clear", "Flight " + num, "Take off, fly a circuit of the field and land on the runway you left."));
        }
        return list;
    }
}
