/*
 * Checks how audio sources, the listener and clips behave, without a sound device. The constructor
 * resets the static runtime and adds an audio system on a null backend; xUnit builds a new
 * instance for each test, so each starts from that state. A test makes a speaker with Source,
 * plays it and moves time on with Run, which feeds the runtime frames of 1/60 s instead of
 * waiting.
 */
using Skylark.Engine.Audio;
using Skylark.Engine.Core;

namespace Skylark.Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly Runtime _rt;
    /// <summary>
    /// Kept in a field so that tests can read how many one-shots reached it.
    /// </summary>
    private readonly NullAudioBackend _backend = new();

    public AudioSourceTests()
    {
        // The reset comes first because the runtime is static and could still hold objects from an
        // earlier test.
        _rt = Runtime.Reset();
        _rt.RethrowCallbackErrors = true;
        _rt.AddSystem(new AudioSystem(_backend));
    }

    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// Silence at 8000 samples a second, so 0.5 s is 4000 zeros. The content does not matter to
    /// tests that look only at play state and time.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.FromSamples("tone", new float[(int)(seconds * 8000)], 8000);

    /// <summary>
    /// The source is set up but not started; the test calls Play itself.
    /// </summary>
    private AudioSource Source(AudioClip clip, bool loop = false, float pitch = 1f)
    {
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        src.Pitch = pitch;
        return src;
    }

    private void Run(double seconds)
    {
        // Rounded, not cut off, so that a division landing just under a whole number does not lose
        // a frame: 0.45 s is 27 frames.
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) _rt.RunFrame(Frame);
    }

    /// <summary>
    /// The expected end is length over pitch: 0.5 s at pitch 2 ends at 0.25 s, at pitch 0.5 at 1 s.
    /// Runs stop at least three frames before or after the end, so one frame of rounding cannot
    /// change the answer.
    /// </summary>
    [Theory]
    // clip length, pitch, loop, real seconds run, still playing
    [InlineData(0.5f, 1f, false, 0.45, true)]
    [InlineData(0.5f, 1f, false, 0.55, false)]
    [InlineData(0.5f, 2f, false, 0.20, true)]
    [InlineData(0.5f, 2f, false, 0.30, false)]
    [InlineData(0.5f, 0.5f, false, 0.90, true)]
    [InlineData(0.5f, 0.5f, false, 1.10, false)]
    [InlineData(0.5f, 1f, true, 3.00, true)]
    public void AClipThatDoesNotLoopEndsAfterItsLengthOverThePitch(float length, float pitch, bool loop, double run, bool playing)
    {
        var src = Source(Clip(length), loop, pitch);
        src.Play();
        Run(run);
        Assert.Equal(playing, src.IsPlaying);
    }

    [Fact]
    public void ALoopingClipWrapsItsPlayHeadAndStopRewindsIt()
    {
        var src = Source(Clip(0.5f), loop: true);
        src.Play();
        // 1.2 s over a 0.5 s clip is two full passes and 0.2 s more, the middle of the range
        // below.
        Run(1.2);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.15f, 0.25f);
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void PauseHoldsThePlayHeadAndPlayStartsFromTheBeginning()
    {
        var src = Source(Clip(1f));
        src.Play();
        Run(0.5);
        src.Pause();
        float held = src.Time;
        // Longer than the whole clip, so a play head that kept moving would show.
        Run(2.0);
        Assert.True(src.IsPaused);
        Assert.False(src.IsPlaying);
        Assert.Equal(held, src.Time);
        src.UnPause();
        // The 0.5 s before the pause plus 0.25 s gives about 0.75 s: UnPause resumes, while Play
        // below starts over at 0.
        Run(0.25);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.Time, 0.7f, 0.8f);
        src.Play();
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void TimeScaleDoesNotStretchSoundsButTheListenerPauseHoldsThem()
    {
        var src = Source(Clip(0.5f));
        // With game time stopped, 0.6 s of frames must still finish the 0.5 s clip.
        _rt.Time.TimeScale = 0f;
        src.Play();
        Run(0.6);
        Assert.False(src.IsPlaying);

        src.Play();
        AudioListener.Pause = true;
        // Under the listener's pause the source still reports that it is playing, unlike after its
        // own Pause.
        Run(2.0);
        Assert.True(src.IsPlaying);
        AudioListener.Pause = false;
        Run(0.6);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void MutingAndDisablingAndOneShots()
    {
        var src = Source(Clip(1f));
        src.Volume = 0.5f;
        AudioListener.Volume = 0.5f;
        // Source volume times listener volume, 0.5 * 0.5.
        Assert.Equal(0.25f, src.EffectiveVolume, 5);
        src.Mute = true;
        Assert.Equal(0f, src.EffectiveVolume);
        src.PlayOneShot(Clip(0.1f));
        Assert.Equal(0, _backend.OneShotsPlayed); // muted sources stay silent
        src.Mute = false;
        src.PlayOneShot(Clip(0.1f));
        Assert.Equal(1, _backend.OneShotsPlayed);
        Assert.False(src.IsPlaying); // a one-shot is not the source's own clip

        src.Play();
        src.Enabled = false;
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void GeneratedClipsKnowTheirLengthAndRejectBadInput()
    {
        // Samples are interleaved: 88200 of them over 2 channels at 44100 Hz last 1 s.
        var stereo = AudioClip.FromSamples("pair", new float[44100 * 2], 44100, channels: 2);
        Assert.Equal(1f, stereo.Length, 4);
        // Values are clamped to -1..1 and NaN becomes 0.
        var clean = AudioClip.FromSamples("loud", [2f, float.NaN, -3f], 8000);
        Assert.Equal([1f, 0f, -1f], clean.Samples);
        // Three samples do not divide into two channels. Assert.Throws wants the exact type, so
        // the next line shows that an unsupported channel count is reported differently.
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[3], 8000, channels: 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.FromSamples("mono", new float[4], 8000, channels: 3));
    }

    [Fact]
    public void AStereoWavFileDecodesToItsLengthAndRate()
    {
        string path = Path.Combine(Path.GetTempPath(), $"skylark-test-{Guid.NewGuid():N}.wav");
        // Integer division gives 5512 frames, a hair under 0.25 s, which still matches to three
        // decimals.
        const int rate = 22050, frames = rate / 4;
        using (var w = new BinaryWriter(File.Create(path)))
        {
            // The size field counts what follows it: 36 bytes of header plus 4 bytes a frame (two
            // 16-bit channels). The u8 literals write bare bytes, where a string would get a
            // length prefix.
            w.Write("RIFF"u8); w.Write(36 + frames * 4); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)2); w.Write(rate); w.Write(rate * 4); w.Write((short)4); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 4);
            // 16384 / 32768 is 0.5. Opposite signs left and right show that the channels stay in
            // order.
            for (int i = 0; i < frames; i++) { w.Write((short)16384); w.Write((short)-16384); }
        }
        try
        {
            var clip = AudioClip.Load(path);
            Assert.NotNull(clip);
            Assert.Equal(2, clip.Channels);
            Assert.Equal(rate, clip.Frequency);
            Assert.Equal(0.25f, clip.Length, 3);
            Assert.Equal(0.5f, clip.Samples[0], 2);
            Assert.Equal(-0.5f, clip.Samples[1], 2);
        }
        finally { File.Delete(path); }
        // The file is gone by now, so this checks that a missing file loads as null.
        Assert.Null(AudioClip.Load(path));
    }
}
