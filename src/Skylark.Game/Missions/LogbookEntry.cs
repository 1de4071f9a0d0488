using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The tap target of one logbook entry.</summary>
public class LogbookEntry : Behaviour
{
    public int LevelID;

    /// <summary>Where a flight goes, as its entry names it: "Skylark Field → Gull Island"; empty when the flight's file is unavailable.</summary>
    public static string RouteOf(int level)
    {
        if (Content.World.LevelCatalog.Get(level) is not { } data) return "";
        return Skylark.Game.World.AirportList.ByCode(data.Start.Airport).Name + " \u2192 " + Skylark.Game.World.AirportList.ByCode(data.Destination.Airport).Name;
    }

    /// <summary>Wired to the entry's tap event.</summary>
    public void OnTap() => LevelManager.Instance?.OnEntryTapped(LevelID);

    /// <summary>Wired to the entry's focus event: the keyboard or gamepad moved onto this entry.</summary>
    public void OnFocus(bool focused)
    {
        if (focused) LevelManager.Instance?.OnEntryFocused(LevelID);
    }
}
