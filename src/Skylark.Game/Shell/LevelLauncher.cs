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
        var levels = LevelManager.Instance;
        if (levels == null || GameState.Instance == null) return;
        Level = Math.Clamp(Level, 1, LevelManager.LastLevel);
        MainMenu.Instance?.ShowLevelSelect();
        levels.LoadLevel(Level, true, true);
        levels.LoadFromBrief();
        Destroy(GameObject);
    }
}
