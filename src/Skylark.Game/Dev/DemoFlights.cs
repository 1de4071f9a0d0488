namespace Skylark.Game.Dev;

/// <summary>
/// The intro menu's demo: the test pilot flies a level the player has unlocked, in the window, while the player
/// watches; any key, click or button ends it.
/// </summary>
public static class DemoFlights
{
    /// <summary>Starts the test pilot on <paramref name="level"/> from the menus.</summary>
    public static void Start(int level)
    {
    }
}
