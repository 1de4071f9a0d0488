namespace Skylark.Game.Dev;

/// <summary>Recorded flights: the last flights and the best flight of every level, ready to be watched again.</summary>
public static class FlightReplays
{
    /// <summary>Whether a recording of <paramref name="level"/>'s best flight (or, for 0, the last flight) is stored.</summary>
    public static bool HasReplay(int level) => false;

    /// <summary>Plays back the stored best flight of <paramref name="level"/> (or, for 0, the last flight).</summary>
    public static void Watch(int level)
    {
    }
}
