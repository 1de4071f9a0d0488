using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Missions;

namespace Skylark.Game.World;

/// <summary>Snow that thickens with the level number: a hundred more flakes for every level, up to 2000.</summary>
public class Snowfall : Behaviour
{
    public const int MaxFlakes = 2000;

    public static Snowfall? Instance => Singleton<Snowfall>.Instance;

    public ParticleSystem? SnowEffect;

    protected override void Awake() => Singleton<Snowfall>.Claim(this);

    protected override void OnDestroy() => Singleton<Snowfall>.Release(this);

    /// <summary>How many flakes level <paramref name="level"/> may have at once.</summary>
    public static int FlakesFor(int level) => Math.Min(level * 100 + 300, MaxFlakes);

    /// <summary>Sets the snow for the level being flown.</summary>
    public void SetWeather() => SetWeather(LevelManager.Instance?.CurrentLevel ?? 0);

    public void SetWeather(int level)
    {
        if (SnowEffect != null) SnowEffect.MaxParticles = FlakesFor(level);
    }
}
