using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The plane's distance to the destination; the landing-zone work fills this in.</summary>
public class DestinationTracker : Behaviour
{
    public static DestinationTracker? Instance => Singleton<DestinationTracker>.Instance;

    /// <summary>Horizontal distance from the plane to the destination, metres.</summary>
    public float PlaneDistanceNoY;

    protected override void Awake() => Singleton<DestinationTracker>.Claim(this);

    protected override void OnDestroy()
    {
        Singleton<DestinationTracker>.Release(this);
    }
}
