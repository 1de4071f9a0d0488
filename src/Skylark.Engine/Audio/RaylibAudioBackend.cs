using System.Runtime.InteropServices;
using Raylib_cs;
using Skylark.Engine.Core;

namespace Skylark.Engine.Audio;

/// <summary>
/// Sound through Raylib's audio device. Each clip becomes one device buffer; each source gets its own voice
/// on that buffer, and one-shots share a few voices per clip.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const int OneShotVoicesPerClip = 6;

    private sealed class ClipBuffer
    {
        public Sound Master;
        public readonly List<Sound> OneShotVoices = new();
    }

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip Clip = null!;
    }

    private readonly List<ClipBuffer> _buffers = new();
    private bool _shut;

    private RaylibAudioBackend() { }

    public string Name => "raylib";

    /// <summary>Opens the default audio device; null (with one log line) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Platform.RaylibLog.Quiet();
            AlsaQuiet.Install();
            // Raylib warns when no device opens; the line below says it once, in the game's words.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("No audio device could be opened; the game runs silently");
                return null;
            }
            return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"No audio device could be opened ({e.Message}); the game runs silently");
            return null;
        }
    }

    /// <summary>Decodes an OGG or WAV file into interleaved float samples (no device needed).</summary>
    internal static (float[] Samples, int Rate, int Channels)? Decode(string path)
    {
        Platform.RaylibLog.Quiet();
        Wave wave = Raylib.LoadWave(path);
        if (wave.Data == null || wave.SampleCount == 0) return null;
        try
        {
            int channels = (int)wave.Channels;
            if (channels > 2)
            {
                Raylib.WaveFormat(&wave, (int)wave.SampleRate, 32, 2);
                channels = 2;
            }
            int count = (int)wave.SampleCount * channels;
            float* data = Raylib.LoadWaveSamples(wave);
            var samples = new float[count];
            new ReadOnlySpan<float>(data, count).CopyTo(samples);
            Raylib.UnloadWaveSamples(data);
            return (samples, (int)wave.SampleRate, channels);
        }
        finally { Raylib.UnloadWave(wave); }
    }

    private ClipBuffer BufferOf(AudioClip clip)
    {
        if (clip.BackendData is ClipBuffer b) return b;
        b = new ClipBuffer();
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            b.Master = Raylib.LoadSoundFromWave(wave);
        }
        clip.BackendData = b;
        _buffers.Add(b);
        return b;
    }

    private Voice VoiceOf(AudioSource source, AudioClip clip)
    {
        if (source.BackendData is Voice v && v.Clip == clip) return v;
        if (source.BackendData is Voice old) Raylib.UnloadSoundAlias(old.Sound);
        v = new Voice { Clip = clip, Sound = Raylib.LoadSoundAlias(BufferOf(clip).Master) };
        source.BackendData = v;
        return v;
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        if (_shut) return;
        var v = VoiceOf(source, clip);
        Raylib.SetSoundVolume(v.Sound, source.EffectiveVolume);
        Raylib.SetSoundPitch(v.Sound, Math.Max(source.Pitch, 0.01f));
        Raylib.PlaySound(v.Sound);
        if (AudioListener.Pause) Raylib.PauseSound(v.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (!_shut && source.BackendData is Voice v) Raylib.StopSound(v.Sound);
    }

    public void SetPaused(AudioSource source, bool paused)
    {
        if (_shut || source.BackendData is not Voice v) return;
        if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Looped(AudioSource source)
    {
        // The device buffer does not loop by itself: start it again if it already ran out.
        if (!_shut && source.BackendData is Voice v && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    public void Update(AudioSource source, float volume, float pitch)
    {
        if (_shut || source.BackendData is not Voice v) return;
        Raylib.SetSoundVolume(v.Sound, volume);
        Raylib.SetSoundPitch(v.Sound, Math.Max(pitch, 0.01f));
        if (source.Loop && !Raylib.IsSoundPlaying(v.Sound)) Raylib.PlaySound(v.Sound);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        if (_shut || AudioListener.Pause) return;
        var b = BufferOf(clip);
        Sound voice = default;
        bool found = false;
        foreach (var s in b.OneShotVoices)
            if (!Raylib.IsSoundPlaying(s)) { voice = s; found = true; break; }
        if (!found)
        {
            if (b.OneShotVoices.Count >= OneShotVoicesPerClip) return;
            voice = Raylib.LoadSoundAlias(b.Master);
            b.OneShotVoices.Add(voice);
        }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, Math.Max(pitch, 0.01f));
        Raylib.PlaySound(voice);
    }

    public void SetAllPaused(bool paused)
    {
        if (_shut) return;
        foreach (var s in AudioWorld.Current.Sources)
            if (s.IsPlaying) SetPaused(s, paused);
    }

    public void Release(AudioSource source)
    {
        if (!_shut && source.BackendData is Voice v) Raylib.UnloadSoundAlias(v.Sound);
        source.BackendData = null;
    }

    public void Shutdown()
    {
        if (_shut) return;
        _shut = true;
        foreach (var b in _buffers)
        {
            foreach (var s in b.OneShotVoices) Raylib.UnloadSoundAlias(s);
            Raylib.UnloadSound(b.Master);
        }
        _buffers.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// On Linux, ALSA prints its own errors to the console while the audio device is probed (many lines on a
/// machine without a sound card). This gives it a handler that drops them; the game logs one line instead.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool _done;

    [UnmanagedCallersOnly]
    private static void Drop(byte* file, int line, byte* function, int err, byte* fmt) { }

    public static void Install()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            ((delegate* unmanaged<delegate* unmanaged<byte*, int, byte*, int, byte*, void>, int>)set)(&Drop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without ALSA there is nothing to quieten.
        }
    }
}
