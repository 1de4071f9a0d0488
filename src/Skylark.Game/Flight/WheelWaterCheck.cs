using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Game.Flight;

/// <summary>On a wheel's trigger volume: a wheel dipping into water crashes the plane.</summary>
public class WheelWaterCheck : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == Layers.Water) BodyTrigger.Instance?.Crash(other.GameObject);
    }
}
