using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>
/// The way a level's flight is meant to go, on the level's root: points in the world (x, cruise altitude, z) to
/// pass on the way to the destination, in order (empty when the destination lies straight ahead), and the
/// destination's runway as the approach chart shows it.
/// </summary>
public class LevelRoute : Behaviour
{
    public List<Vector3> Waypoints { get; } = [];

    /// <summary>The destination runway's centre on its paving.</summary>
    public Vector3 RunwayCentre;
    /// <summary>Compass heading of a landing on the destination runway, degrees (0: +z, 90: +x).</summary>
    public float LandingHeading;
    /// <summary>Where the landing is made over: the threshold at the approach end of the destination runway.</summary>
    public Vector3 LandingThreshold;

    /// <summary>The route of the level being flown, if it has one.</summary>
    public static LevelRoute? Current => LevelManager.Instance?.LevelInstance?.GetComponent<LevelRoute>();
}
