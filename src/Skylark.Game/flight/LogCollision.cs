using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Platform;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;

namespace Skylark.Game.Flight;

/// <summary>A runway marker that reports once per flight when the rolling plane reaches it.</summary>
public class LogCollision : Behaviour
{
    public bool HasActivated;
    /// <summary>Marks the spot a plane reaches when it did not back up first (else: the end of the runway).</summary>
    public bool isReverseNo;

    protected override void OnTriggerEnter(Collider other)
    {
        if (HasActivated || other.GameObject.Layer != Layers.Motorcycle) return;
        if (Motorcycle_Controller.Instance is not { onGround: true }) return;
        HasActivated = true;
        int level = Menu_LevelSelect_NGUI.Instance?.currentLevelID ?? 0;
        if (isReverseNo)
        {
            AnalyticsEvents.LogEvent("Didnt_reverse", "Level", level);
            return;
        }
        float lever = Lever_3DNGUI.Instance?.PercentMovement.Y ?? 0f;
        AnalyticsEvents.LogEvent("End_of_runway", "Level_" + level.ToString(CultureInfo.InvariantCulture),
            "Lever_position: " + lever.ToString(CultureInfo.InvariantCulture));
    }
}
