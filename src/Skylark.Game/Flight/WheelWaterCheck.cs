using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Shell;

namespace Skylark.Game.Flight;

/// <summary>On a wheel's trigger volume: a wheel dipping into water crashes the plane.</summary>
public class WheelWaterCheck : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == GameLayers.Water) BodyTrigger.Instance?.Crash(other.GameObject);
    }
}
