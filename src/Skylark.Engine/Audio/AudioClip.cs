using Skylark.Engine.Core;

namespace Skylark.Engine.Audio;

/// <summary>
/// A sound the game can play: decoded from an OGG or WAV file, or synthesised by the game as float samples.
/// Samples are kept in memory (interleaved when stereo), so a clip's length is known with or without a sound device.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Interleaved samples in [-1, 1].</summary>
    public float[] Samples { get; }
    public int FrameCount => Samples.Length / Channels;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Frequency > 0 ? FrameCount / (float)Frequency : 0f;

    /// <summary>What the audio backend made of this clip (a device buffer); null until first played.</summary>
    internal object? BackendData;

    private AudioClip(string name, float[] samples, int frequency, int channels)
    {
        Name = name;
        Samples = samples;
        Frequency = frequency;
        Channels = channels;
    }

    /// <summary>A clip from generated samples (interleaved if <paramref name="channels"/> is 2).</summary>
    public static AudioClip FromSamples(string name, float[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "clips are mono or stereo");
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        if (samples.Length % channels != 0) throw new ArgumentException("stereo samples come in pairs", nameof(samples));
        var copy = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            copy[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return new AudioClip(name, copy, sampleRate, channels);
    }

    /// <summary>Decodes an OGG or WAV file; logs a warning and returns null when it cannot be read.</summary>
    public static AudioClip? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Sound file not found: {path}");
            return null;
        }
        var decoded = RaylibAudioBackend.Decode(path);
        if (decoded == null)
        {
            Log.Warning($"Could not decode sound file {path}");
            return null;
        }
        var (samples, rate, channels) = decoded.Value;
        return new AudioClip(Path.GetFileNameWithoutExtension(path), samples, rate, channels);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
