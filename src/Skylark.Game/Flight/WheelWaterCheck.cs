using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Shell;

namespace Skylark.Game.Flight;

/// <summary>On a wheel's trigger volume: a wheel dipping into water crashes the plane.</summary>
public class WheelWaterCheck : Behaviour
{
    /// <summary>The wheel's trigger volumes only look for water: runway and grass under a rolling wheel cost the physics nothing.</summary>
    protected override void Awake()
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { IsTrigger: true } c) c.ContactMask = 1 << GameLayers.Water;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == GameLayers.Water) BodyTrigger.Instance?.Crash(other.GameObject);
    }
}
