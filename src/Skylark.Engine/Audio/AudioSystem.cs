using Skylark.Engine.Core;

namespace Skylark.Engine.Audio;

/// <summary>What turns the sources' state into sound. The null backend leaves it silent.</summary>
public interface IAudioBackend
{
    string Name { get; }
    void Play(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);
    void SetPaused(AudioSource source, bool paused);
    /// <summary>A looping source wrapped around to its start.</summary>
    void Looped(AudioSource source);
    /// <summary>Once a frame for each playing source: volume and pitch as they are now.</summary>
    void Update(AudioSource source, float volume, float pitch);
    void PlayOneShot(AudioClip clip, float volume, float pitch);
    void SetAllPaused(bool paused);
    void Release(AudioSource source);
    void Shutdown();
}

/// <summary>Silence: every call is accepted and nothing is heard. It counts one-shots so tests can see them.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    internal static readonly NullAudioBackend Shared = new();

    public string Name => NoDevice ? "none (no sound device)" : "none";
    /// <summary>It stands in for a sound device that could not be opened: the game runs silently, and says so.</summary>
    public bool NoDevice { get; set; }
    public int OneShotsPlayed { get; private set; }
    public AudioClip? LastOneShot { get; private set; }

    public void Play(AudioSource source, AudioClip clip) { }
    public void Stop(AudioSource source) { }
    public void SetPaused(AudioSource source, bool paused) { }
    public void Looped(AudioSource source) { }
    public void Update(AudioSource source, float volume, float pitch) { }
    public void PlayOneShot(AudioClip clip, float volume, float pitch) { OneShotsPlayed++; LastOneShot = clip; }
    public void SetAllPaused(bool paused) { }
    public void Release(AudioSource source) { }
    public void Shutdown() { }
}

/// <summary>
/// Advances every playing source once a frame on real time and hands volume and pitch to the backend.
/// </summary>
public sealed class AudioSystem(IAudioBackend backend) : EngineSystem
{
    public IAudioBackend Backend { get; } = backend;

    /// <summary>False when the game runs silently because the machine has no sound device it could open.</summary>
    public bool HasDevice => Backend is not NullAudioBackend { NoDevice: true };

    public override void BeginFrame()
    {
        var world = AudioWorld.Current;
        if (world.Paused) return;
        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        var sources = world.Sources;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            if (i >= sources.Count) continue;
            var s = sources[i];
            if (!s.IsPlaying) continue;
            s.Advance(dt);
            if (s.IsPlaying) Backend.Update(s, s.EffectiveVolume, s.Pitch);
        }
    }

    public override void Shutdown() => Backend.Shutdown();
}
