using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>
/// Fuel a template gives beyond its level's own allowance, in metres of flying. Only the practice field has it:
/// its destination is its own runway, so the distance alone would leave the tank nearly empty for a circuit. The
/// twenty levels carry their allowance in their files and need none.
/// </summary>
public class LevelFuelAllowance : Behaviour
{
    public float Distance;
}
