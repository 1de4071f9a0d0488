using Skylark.Engine.Core;
using Skylark.Game.Missions;

namespace Skylark.Game.Shell;

/// <summary>
/// Skips the menus for one run: once the game is up it opens a level's brief and presses its start button,
/// as the player would.
/// </summary>
public class LevelLauncher : Behaviour
{
    public int Level = 1;

    protected override void Update()
    {
        var levels = Menu_LevelSelect_NGUI.Instance;
        if (levels == null || Persistent.self == null) return;
        Level = Math.Clamp(Level, 1, Menu_LevelSelect_NGUI.LastLevel);
        Menu_Intro.Instance?.ShowLevelSelect();
        levels.LoadLevel(Level, true, true);
        levels.loadFromBrief();
        Destroy(GameObject);
    }
}
