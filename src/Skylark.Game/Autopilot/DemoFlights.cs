using Skylark.Engine.Core;
using Skylark.Game.Missions;

namespace Skylark.Game.Autopilot;

/// <summary>
/// The intro menu's demo: the test pilot flies a level the player has unlocked, in the window, while the player
/// watches; any key, click or button hands the plane over.
/// </summary>
public static class DemoFlights
{
    /// <summary>The demo flying now, if any.</summary>
    public static DemoFlight? Current => Runtime.Current.FindComponents<DemoFlight>().FirstOrDefault(d => d.Enabled);

    /// <summary>
    /// Starts the test pilot on <paramref name="level"/> from the menus: the level opens as its brief's start
    /// button would open it. A level the player has not unlocked yet is not flown.
    /// </summary>
    public static DemoFlight? Start(int level)
    {
        var levels = LevelManager.Instance;
        if (levels == null) return null;
        if (level < 1 || level > LevelManager.LastLevel || level > LevelManager.StoredHighestUnlocked())
        {
            Log.Warning($"No demo flight of level {level}: it is not unlocked");
            return null;
        }
        foreach (var old in Runtime.Current.FindComponents<TestPilot>()) GameObject.Destroy(old.GameObject);
        MainMenu.Instance?.ShowLevelSelect();
        levels.LoadLevel(level, true, false);
        levels.LoadFromBrief();
        var pilot = TestPilot.Board(level, quitWhenJudged: false);
        return DemoFlight.Watch(pilot);
    }
}
