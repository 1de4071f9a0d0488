namespace Skylark.Game.World;

/// <summary>The wiper switch's positions: parked, a sweep every few seconds, or stopped where they are.</summary>
public enum WiperMode
{
    Parked = 0,
    Intermittent = 1,
    Off = 2,
}
