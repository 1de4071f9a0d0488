using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Game.Content;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The stall warning horn: a reedy tone that sounds while the stall warner warns, started and stopped on its
/// <see cref="StallWarner.Changed"/> event. The tone is synthesised (a loop that joins without a click).
/// </summary>
public class StallHorn : Behaviour
{
    public StallWarner? Warner;
    public float Volume = 0.6f;

    public AudioSource? Source { get; private set; }
    public bool Sounding => Source?.IsPlaying ?? false;

    private static AudioClip? s_clip;

    /// <summary>The horn's tone, made once: 1.6 kHz with the odd harmonics of a vibrating reed and a slight 8 Hz flutter.</summary>
    public static AudioClip Clip => s_clip ??= AudioClip.FromSamples("stall_horn", Tone(), SoundSynth.SampleRate);

    public static float[] Tone()
    {
        int n = SoundSynth.SampleRate; // one second: every frequency below is a whole number of hertz, so the loop closes
        var s = new float[n];
        (float F, float A)[] partials = [(1600f, 0.55f), (4800f, 0.18f), (8000f, 0.07f), (800f, 0.12f)];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SoundSynth.SampleRate;
            float v = 0f;
            foreach (var (f, a) in partials) v += a * MathF.Sin(2f * MathF.PI * f * t);
            s[i] = v * (0.85f + 0.15f * MathF.Sin(2f * MathF.PI * 8f * t)) * 0.7f;
        }
        return s;
    }

    protected override void Awake()
    {
        Source = GameObject.AddComponent<AudioSource>();
        Source.Clip = Clip;
        Source.Loop = true;
        Source.Volume = Volume;
    }

    protected override void Start()
    {
        if (Warner != null) Warner.Changed += OnChanged;
    }

    protected override void OnDestroy()
    {
        if (Warner != null) Warner.Changed -= OnChanged;
    }

    /// <summary>The horn holds its breath while the flight is paused.</summary>
    protected override void Update()
    {
        if (Source == null) return;
        if (Time.TimeScale <= 0f && Source.IsPlaying) Source.Pause();
        else if (Time.TimeScale > 0f && Source.IsPaused) Source.UnPause();
    }

    private void OnChanged(bool warning)
    {
        if (Source == null) return;
        if (warning) { if (!Source.IsPlaying) Source.Play(); }
        else Source.Stop();
    }
}
