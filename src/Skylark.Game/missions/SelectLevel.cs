using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The tap target of one logbook entry.</summary>
public class SelectLevel : Behaviour
{
    public int LevelID;

    /// <summary>Wired to the entry's tap event.</summary>
    public void OnTap() => Menu_LevelSelect_NGUI.Instance?.OnEntryTapped(LevelID);
}
