using System.Globalization;
using Skylark.Game.Content.World;

namespace Skylark.Game.Missions;

/// <summary>One flight's entries on the briefing sheet and the loading screen, without their markup.</summary>
public sealed record LevelBriefText(
    string DeparturePoint, string DepartureTime, string Brief,
    string FuelHours, string FuelMinutes, string DestinationAirport,
    string EstHours, string EstMinutes, string TotalOnboard, string Weather,
    string Title, string Description);

/// <summary>
/// The per-level texts the briefing sheet, the mission title, the typed description and the loading screen read,
/// indexed by level − 1, as each level's file writes them. A level whose file is at fault says on its sheet that
/// the flight is unavailable.
/// </summary>
public static class LevelBriefTexts
{
    public const string UnavailableTitle = "Flight unavailable";

    private static IReadOnlyList<LevelBriefText>? all;

    /// <summary>Entries for levels 1 to <see cref="LevelManager.LastLevel"/>.</summary>
    public static IReadOnlyList<LevelBriefText> All
    {
        get => all ??= FromLevelFiles();
        set => all = value;
    }

    /// <summary>The entry of <paramref name="level"/> (1-based), or null outside 1 … <see cref="LevelManager.LastLevel"/>.</summary>
    public static LevelBriefText? ForLevel(int level) => level >= 1 && level <= All.Count ? All[level - 1] : null;

    private static IReadOnlyList<LevelBriefText> FromLevelFiles()
    {
        var list = new List<LevelBriefText>();
        for (int n = 1; n <= LevelManager.LastLevel; n++)
            list.Add(LevelCatalog.Get(n)?.Brief ?? Unavailable(n));
        return list;
    }

    /// <summary>The sheet of a flight whose plan could not be read: nothing to fly, and the pilot is told so.</summary>
    public static LevelBriefText Unavailable(int level) => new("-", "-", "Flight cancelled", "0", "00", "-", "0", "00", "0", "-",
        UnavailableTitle, "Flight " + level.ToString(CultureInfo.InvariantCulture)
        + " is unavailable: its flight plan could not be read. Your logbook is safe; please pick another flight.");
}
