using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Platform;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Flight;

/// <summary>A runway marker that reports once per flight when the rolling plane reaches it.</summary>
public class RunwayEndMarker : Behaviour
{
    public bool HasActivated;
    /// <summary>Marks the spot a plane reaches when it did not back up first (else: the end of the runway).</summary>
    public bool IsReverseNo;

    protected override void OnTriggerEnter(Collider other)
    {
        if (HasActivated || other.GameObject.Layer != GameLayers.Plane) return;
        if (PlaneController.Instance is not { OnGround: true }) return;
        HasActivated = true;
        int level = LevelManager.Instance?.CurrentLevel ?? 0;
        if (IsReverseNo)
        {
            AnalyticsEvents.LogEvent("Didnt_reverse", "Level", level);
            return;
        }
        float lever = ThrottleLever.Instance?.Travel.Y ?? 0f;
        AnalyticsEvents.LogEvent("End_of_runway", "Level_" + level.ToString(CultureInfo.InvariantCulture),
            "Lever_position: " + lever.ToString(CultureInfo.InvariantCulture));
    }
}
