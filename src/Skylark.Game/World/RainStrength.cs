namespace Skylark.Game.World;

/// <summary>Which rain a <see cref="RainSpawner"/> places; any other value is soft rain.</summary>
public enum RainStrength
{
    Soft = 0,
    Rain = 1,
    Heavy = 2,
}
