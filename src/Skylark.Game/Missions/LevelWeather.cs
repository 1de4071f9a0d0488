using Skylark.Game.Content.World;

namespace Skylark.Game.Missions;

/// <summary>
/// A level's weather (daylight 0 to 1, rain and its strength 0 to 1) and its free fuel allowance: the metres
/// of flying the tank holds beyond the distance to the destination. Each level's file holds its own.
/// </summary>
public readonly record struct LevelWeather(float Daylight, bool Raining, float RainStrength, float FreeFuelDistance)
{
    /// <summary>The weather of levels 1 to 20; any other level, or one whose file is at fault, has none of its own.</summary>
    public static LevelWeather? ForLevel(int level) => LevelCatalog.Get(level)?.Weather;
}
