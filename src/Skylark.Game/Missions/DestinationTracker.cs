using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The plane's distance to the destination; the landing-zone work fills this in.</summary>
public class DestinationTracker : Behaviour
{
    public static DestinationTracker? Instance;
    static DestinationTracker() => Runtime.RegisterStaticReset(() => Instance = null);

    /// <summary>Horizontal distance from the plane to the destination, metres.</summary>
    public float PlaneDistanceNoY;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
