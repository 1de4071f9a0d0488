namespace Skylark.Engine.Core;

/// <summary>
/// The game clock. A frame advances real time by the host's delta (capped at 0.1 s) and game time
/// by that times <see cref="TimeScale"/>; fixed steps of <see cref="FixedDeltaTime"/> run on game time,
/// so at time scale 0 none run.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.025f;
    public const float MaximumDeltaTime = 0.1f;

    private float _timeScale = 1f;
    private float _fixedDeltaTime = DefaultFixedDeltaTime;
    private double _fixedAccumulator;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>Length of one fixed step in game seconds.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Game-time delta of this frame; inside a fixed step it is the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeSinceStart { get; private set; }
    public double FixedTime { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(double realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0; // also catches NaN
        float unscaled = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * _timeScale;
        RealtimeSinceStartup += unscaled;
        TimeSinceStart += FrameDeltaTime;
        _fixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>True while another fixed step is due this frame; advances the fixed clock by one step.</summary>
    internal bool TakeFixedStep()
    {
        // A little slack so that 1/60 s frames add up to exact 0.025 s steps despite rounding.
        if (_fixedAccumulator + 1e-7 < _fixedDeltaTime) return false;
        _fixedAccumulator -= _fixedDeltaTime;
        FixedTime += _fixedDeltaTime;
        FixedStepCount++;
        return true;
    }

    internal void Reset()
    {
        _timeScale = 1f;
        _fixedDeltaTime = DefaultFixedDeltaTime;
        _fixedAccumulator = 0;
        FrameDeltaTime = UnscaledDeltaTime = 0;
        TimeSinceStart = FixedTime = RealtimeSinceStartup = 0;
        FrameCount = 0;
        FixedStepCount = 0;
        InFixedStep = false;
    }
}

/// <summary>The current runtime's clock, for game code.</summary>
public static class Time
{
    private static GameTime Clock => Runtime.Current.Time;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static float SinceStart => (float)Clock.TimeSinceStart;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
}
