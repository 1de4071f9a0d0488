using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The plane's distance to the destination; the landing-zone work fills this in.</summary>
public class DestinationTracker : Behaviour
{
    public static DestinationTracker? Instance => Singleton<DestinationTracker>.Instance;

    /// <summary>Horizontal distance from the plane to the destination, metres.</summary>
    public float PlaneDistanceNoY;

    /// <summary>The plane has come near the destination, and very near it.</summary>
    public bool NearLevelEnd { get; set; }
    public bool SuperNearLevelEnd { get; set; }

    protected override void Awake() => Singleton<DestinationTracker>.Claim(this);

    protected override void OnDestroy()
    {
        Singleton<DestinationTracker>.Release(this);
    }
}
