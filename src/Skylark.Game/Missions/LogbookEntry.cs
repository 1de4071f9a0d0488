using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The tap target of one logbook entry.</summary>
public class LogbookEntry : Behaviour
{
    public int LevelID;

    /// <summary>Wired to the entry's tap event.</summary>
    public void OnTap() => LevelManager.Instance?.OnEntryTapped(LevelID);

    /// <summary>Wired to the entry's focus event: the keyboard or gamepad moved onto this entry.</summary>
    public void OnFocus(bool focused)
    {
        if (focused) LevelManager.Instance?.OnEntryFocused(LevelID);
    }
}
