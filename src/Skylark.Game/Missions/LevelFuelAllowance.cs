using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>
/// Fuel a level's template gives beyond its table allowance, in metres of flying. The practice field has it:
/// its destination is its own runway, so the distance alone would leave the tank nearly empty for a circuit.
/// </summary>
public class LevelFuelAllowance : Behaviour
{
    public float Distance;
}
