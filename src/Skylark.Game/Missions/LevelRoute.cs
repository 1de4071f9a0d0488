using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>
/// The way a level's flight is meant to go, on the level's root: points in the world (x, cruise altitude, z) to
/// pass on the way to the destination, in order. Empty when the destination lies straight ahead.
/// </summary>
public class LevelRoute : Behaviour
{
    public List<Vector3> Waypoints { get; } = [];

    /// <summary>The route of the level being flown, if it has one.</summary>
    public static LevelRoute? Current => LevelManager.Instance?.LevelInstance?.GetComponent<LevelRoute>();
}
