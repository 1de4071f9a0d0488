namespace Skylark.Game.Missions;

/// <summary>
/// A level's weather (daylight 0 to 1, rain and its strength 0 to 1) and its free fuel allowance: the metres
/// of flying the tank holds beyond the distance to the destination.
/// </summary>
public readonly record struct LevelWeather(float Daylight, bool Raining, float RainStrength, float FreeFuelDistance)
{
    private static readonly LevelWeather[] Levels =
    [
        new(1.0f, false, 0f, 6000f),
        new(0.7f, true, 0.2f, 5000f),
        new(0.5f, true, 0.5f, 4000f),
        new(0.5f, true, 0.8f, 5000f),
        new(0.4f, false, 0f, 6000f),
        new(0.8f, false, 0f, 4000f),
        new(1.0f, true, 0.3f, 2000f),
        new(0.7f, true, 0.8f, 4000f),
        new(0.5f, false, 0f, 5000f),
        new(0.2f, false, 0f, 4000f),
        new(0.7f, false, 0f, 6000f),
        new(1.0f, true, 0.2f, 3000f),
        new(0.6f, true, 0.6f, 1000f),
        new(1.0f, false, 0f, 4000f),
        new(1.0f, false, 0f, 5000f),
        new(0.2f, false, 0f, 3000f),
        new(0.7f, true, 0.1f, 5000f),
        new(0.4f, true, 0.4f, 3000f),
        new(1.0f, false, 0f, 5000f),
        new(0.2f, true, 1.0f, 4000f),
    ];

    /// <summary>The weather of levels 1 to 20; any other level has none of its own.</summary>
    public static LevelWeather? ForLevel(int level) =>
        level >= 1 && level <= Levels.Length ? Levels[level - 1] : null;
}
