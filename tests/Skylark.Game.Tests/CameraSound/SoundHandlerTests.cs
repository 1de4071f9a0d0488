using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Content;
using Skylark.Game.Flight;

namespace Skylark.Game.Tests.CameraSound;

public class SoundHandlerTests
{
    private static SoundHandler Mixer(TestHost t, Action<SoundHandler>? setup = null)
    {
        var h = new SoundHandler { clip_pullup = GameSounds.Effect("pull_up"), clip_touch = GameSounds.Effect("touch"), clip_touchmetal = GameSounds.Effect("touch_metal") };
        setup?.Invoke(h);
        // The mixer makes its sources once there is a main camera to follow.
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new System.Numerics.Vector3(3, 4, 5);
        new GameObject("Sound Handler").AddComponent(h);
        t.Step();
        return h;
    }

    private static AudioSource SourceOf(AudioClip clip) => SoundHandler.sources!.Single(s => s!.Clip == clip)!;

    [Fact]
    public void PlayClipNeverSwitchesLoopingOffAndRestartsAPlayingClip()
    {
        using var t = new TestHost();
        var h = Mixer(t);
        var clip = h.clip_pullup!;
        SoundHandler.playClip(clip, true, true, 1f);
        SoundHandler.playClip(clip, true, false, 1.5f);
        var s = SourceOf(clip);
        Assert.True(s.Loop);
        Assert.Equal(1.5f, s.Pitch);
        t.Host.StepSeconds(0.3);
        Assert.True(s.Time > 0.2f);
        SoundHandler.playClip(clip, true, false, 1f);
        Assert.Equal(0f, s.Time);
        SoundHandler.playClip(clip, false, false, 1f);
        Assert.False(s.IsPlaying);
        SoundHandler.playClip(null, true, true, 1f); // nothing to play: nothing happens
    }

    [Fact]
    public void SourcesAreMadeOnceWithTheMetalTouchRightAfterTheTouch()
    {
        using var t = new TestHost();
        var h = Mixer(t);
        var order = SoundHandler.sources!.Select(s => s!.Clip).ToList();
        Assert.Equal(28, order.Count);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 5), h.Transform.Position); // it sits at the listener
        Assert.Equal(order.IndexOf(h.clip_touch) + 1, order.IndexOf(h.clip_touchmetal));
        Assert.Equal(0.8f, SourceOf(h.clip_pullup!).Volume);
        h.doAddClips();
        Assert.Equal(28, SoundHandler.sources!.Count);
        // No chatter clips: no chatter list, and asking for chatter does nothing.
        Assert.Null(SoundHandler.chatterSources);
        SoundHandler.playChatter();
    }

    [Fact]
    public void SoundStateRules()
    {
        using var t = new TestHost();
        var chatter = GameSounds.Effect("seatbelt");
        var h = Mixer(t, h => h.chatterClips = [chatter]);
        var plane = new GameObject("plane").AddComponent<Motorcycle_Controller>();
        plane.engineSource = plane.GameObject.AddComponent<AudioSource>();
        plane.windSource = plane.GameObject.AddComponent<AudioSource>();
        var pull = SourceOf(h.clip_pullup!);
        var talk = SoundHandler.chatterSources!.Single()!;

        // Resuming with the sound on stops every effect, looping warnings too.
        SoundHandler.playClip(h.clip_pullup, true, true, 1f);
        SoundHandler.SetAudioState(true, false);
        Assert.False(pull.IsPlaying);

        // A pause mutes and stops the chatter as well as the effects.
        talk.Play();
        SoundHandler.SetAudioState(false, false);
        Assert.True(pull.Mute && talk.Mute && !talk.IsPlaying && plane.engineSource.Mute);
        Assert.Equal(0f, UiSettings.SoundVolume);
        SoundHandler.SetAudioState(true, false);

        // With the player's sound off, pausing and resuming change nothing.
        SoundHandler.SetAudioState(false, true);
        Assert.True(SoundHandler.IsAudioMuted);
        SoundHandler.SetAudioState(true, false);
        Assert.True(pull.Mute && plane.engineSource.Mute && plane.windSource.Mute);
        Assert.Equal(0f, UiSettings.SoundVolume);
        SoundHandler.SetAudioState(true, true);
        Assert.False(pull.Mute || plane.windSource.Mute);
        Assert.Equal(1f, UiSettings.SoundVolume);
    }

    [Fact]
    public void SourcesMadeWhileTheSoundIsOffStartSilent()
    {
        using var t = new TestHost();
        SoundHandler.SetAudioState(false, true);
        Mixer(t);
        Assert.All(SoundHandler.sources!, s => Assert.True(s!.Mute));
    }

    [Fact]
    public void EveryEffectIsSoundAndTheLoopsJoin()
    {
        foreach (var (name, make) in SoundSynth.Recipes)
        {
            var s = make();
            Assert.True(s.Length > 100, name);
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, name));
            Assert.True(s.Max(MathF.Abs) > 0.3f, $"{name} is nearly silent");
        }
        foreach (var loop in new[] { "engine", "wind", "scrape" })
        {
            var s = SoundSynth.Make(loop);
            float typical = 0;
            for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typical * 1.5f, $"{loop} clicks where it loops");
        }
    }
}
