namespace Skylark.Engine.Core;

/// <summary>
/// The game's one random source. A run started with a seed repeats exactly; a run without one is
/// seeded from the clock.
/// </summary>
public sealed class GameRandom
{
    private Random _random = new();
    private int? _fixedSeed;
    private int _reseeds;

    /// <summary>Seeds the generator; with <paramref name="fixedForRun"/> later clock reseeds stay repeatable too.</summary>
    public void Seed(int seed, bool fixedForRun = false)
    {
        _random = new Random(seed);
        if (fixedForRun) { _fixedSeed = seed; _reseeds = 0; }
    }

    /// <summary>Reseeds from the clock, or, in a seeded run, from the run's seed and a counter so the run still repeats.</summary>
    public void ReseedFromClock()
    {
        if (_fixedSeed is int s) _random = new Random(unchecked(s * 31 + ++_reseeds));
        else _random = new Random(unchecked((int)DateTime.UtcNow.Ticks));
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();
}
