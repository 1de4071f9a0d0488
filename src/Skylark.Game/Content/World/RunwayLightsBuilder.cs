using Skylark.Engine.Core;

namespace Skylark.Game.Content.World;

/// <summary>
/// The lights an airport shows at dusk and at night: runway edge and threshold lights and the sequenced approach
/// lights before each threshold, and the control tower's ring light.
/// </summary>
public static class RunwayLightsBuilder
{
    /// <summary>
    /// Lights for <paramref name="runway"/> (a <see cref="RunwayBuilder.Build"/> object: origin at the runway's centre
    /// on the ground, local +z along its length), placed as children of it.
    /// </summary>
    public static void Build(GameObject runway, float length, float width)
    {
    }

    /// <summary>The ring light round a control tower's cab: <paramref name="cab"/>'s origin is the ring's centre.</summary>
    public static void AddTowerBeacon(GameObject cab, float radius)
    {
    }
}
