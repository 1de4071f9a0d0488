using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Game.Content;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The engines' drone in free flight: the game's synthesised engine loop, its pitch following the propellers'
/// revolutions and its loudness the throttle; silent while the flight is paused or the engines are stopped.
/// </summary>
public class FreeFlightEngineSound : Behaviour
{
    public IReadOnlyList<PistonEngine> Engines = [];
    /// <summary>Pitch at idle and at full revolutions; loudness at idle and at full throttle.</summary>
    public float IdlePitch = 0.7f, FullPitch = 1.45f, IdleVolume = 0.3f, FullVolume = 0.75f;

    public AudioSource? Source { get; private set; }

    protected override void Awake()
    {
        Source = GameObject.AddComponent<AudioSource>();
        Source.Clip = GameSounds.Effect("engine");
        Source.Loop = true;
        Source.Volume = IdleVolume;
    }

    protected override void Update()
    {
        if (Source == null) return;
        float rpm = 0f, throttle = 0f, max = 1f, idle = 0f;
        bool running = false;
        foreach (var e in Engines)
        {
            running |= e.Running;
            rpm = MathF.Max(rpm, e.Rpm);
            throttle = MathF.Max(throttle, e.Running ? e.Throttle : 0f);
            max = e.MaxRpm;
            idle = e.IdleRpm;
        }
        if (!running || Time.TimeScale <= 0f)
        {
            if (Source.IsPlaying) Source.Pause();
            return;
        }
        if (Source.IsPaused) Source.UnPause();
        else if (!Source.IsPlaying) Source.Play();
        float t = max > idle ? Math.Clamp((rpm - idle) / (max - idle), 0f, 1f) : 0f;
        Source.Pitch = IdlePitch + (FullPitch - IdlePitch) * t;
        Source.Volume = IdleVolume + (FullVolume - IdleVolume) * Math.Clamp(throttle, 0f, 1f);
    }
}
