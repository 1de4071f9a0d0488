using Skylark.Engine.Core;

namespace Skylark.Engine.Audio;

/// <summary>
/// Plays a clip on an object. The playing state is kept here, the same for every backend: a clip that
/// does not loop stops being played once its length divided by the pitch has passed. Playback runs on real
/// time (like a sound card does), so the game's time scale does not stretch sounds.
/// </summary>
public class AudioSource : Behaviour
{
    private enum PlayState { Stopped, Playing, Paused }

    private float _volume = 1f;
    private float _pitch = 1f;
    private PlayState _state;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Starts the clip when the source is enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed; 0 holds the sound still, negative values count as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 8f) : 1f;
    }

    public bool IsPlaying => _state == PlayState.Playing;
    public bool IsPaused => _state == PlayState.Paused;

    /// <summary>Seconds into the clip (at pitch 1).</summary>
    public float Time { get; set; }

    /// <summary>The backend's per-source voice.</summary>
    internal object? BackendData;

    private static AudioWorld World => AudioWorld.Current;

    /// <summary>Plays the clip from its start (restarting it if it was playing).</summary>
    public void Play()
    {
        if (Clip == null) return;
        Time = 0f;
        _state = PlayState.Playing;
        World.Backend.Play(this, Clip);
    }

    public void Stop()
    {
        if (_state == PlayState.Stopped) return;
        _state = PlayState.Stopped;
        Time = 0f;
        World.Backend.Stop(this);
    }

    public void Pause()
    {
        if (_state != PlayState.Playing) return;
        _state = PlayState.Paused;
        World.Backend.SetPaused(this, true);
    }

    public void UnPause()
    {
        if (_state != PlayState.Paused) return;
        _state = PlayState.Playing;
        World.Backend.SetPaused(this, false);
    }

    /// <summary>Fires a clip once without touching this source's own clip or state.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || Mute) return;
        World.Backend.PlayOneShot(clip, Math.Clamp(volumeScale, 0f, 1f) * _volume * AudioListener.Volume, _pitch);
    }

    /// <summary>Volume the device should play at: muted, listener volume and pause included.</summary>
    internal float EffectiveVolume => Mute ? 0f : _volume * AudioListener.Volume;

    /// <summary>Moves the play head by <paramref name="realSeconds"/>; ends or wraps the clip.</summary>
    internal void Advance(float realSeconds)
    {
        if (_state != PlayState.Playing || Clip == null) return;
        float length = Clip.Length;
        Time += realSeconds * _pitch;
        if (Time < length) return;
        if (Loop && length > 0f)
        {
            Time %= length;
            World.Backend.Looped(this);
        }
        else
        {
            _state = PlayState.Stopped;
            Time = 0f;
            World.Backend.Stop(this);
        }
    }

    protected internal override void OnEnable()
    {
        World.Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        World.Remove(this);
    }

    protected internal override void OnDestroy() => World.Backend.Release(this);
}

/// <summary>The ear of the game: one master volume and a pause for every source.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0–1 for every source and one-shot.</summary>
    public static float Volume
    {
        get => AudioWorld.Current.MasterVolume;
        set => AudioWorld.Current.MasterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>While true no source advances and the device is silent.</summary>
    public static bool Pause
    {
        get => AudioWorld.Current.Paused;
        set
        {
            var w = AudioWorld.Current;
            if (w.Paused == value) return;
            w.Paused = value;
            w.Backend.SetAllPaused(value);
        }
    }
}

/// <summary>The sources of one runtime and the backend that voices them.</summary>
internal sealed class AudioWorld
{
    private static readonly RuntimeLocal<AudioWorld> Local = new(rt => new AudioWorld(rt));
    public static AudioWorld Current => Local.Value;

    public readonly List<AudioSource> Sources = new();
    public float MasterVolume = 1f;
    public bool Paused;
    private readonly Runtime _runtime;

    private AudioWorld(Runtime rt) => _runtime = rt;

    /// <summary>The installed backend; with no audio system, sources still keep their state.</summary>
    public IAudioBackend Backend => _runtime.GetSystem<AudioSystem>()?.Backend ?? NullAudioBackend.Shared;

    public void Add(AudioSource s) { if (!Sources.Contains(s)) Sources.Add(s); }
    public void Remove(AudioSource s) => Sources.Remove(s);
}
