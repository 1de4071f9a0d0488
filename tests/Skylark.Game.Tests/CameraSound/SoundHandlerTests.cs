/*
 * Checks the sound mixer SoundHandler and the recipes from which SoundSynth makes the effects.
 * Mixer sets up a handler beside a main camera and steps one frame, after which the static Sources
 * list is filled and SourceOf can find a source by its clip. The tests drive the mixer through its
 * static calls and read back the looping, pitch and mute of the sources. The last test needs no
 * host, since the recipes are plain functions that return samples.
 */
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
    /// <summary>
    /// Runs setup before the component is added, because the sources are made from the handler's
    /// clips by the end of the step below and a clip set later would come too late. The camera
    /// stands at 3, 4, 5 so that a handler moved to the listener can be told from one left at the
    /// origin.
    /// </summary>
    private static SoundHandler Mixer(TestHost t, Action<SoundHandler>? setup = null)
    {
        var h = new SoundHandler { PullUpClip = GameSounds.Effect("pull_up"), TouchClip = GameSounds.Effect("touch"), TouchMetalClip = GameSounds.Effect("touch_metal") };
        setup?.Invoke(h);
        // The mixer makes its sources once there is a main camera to follow.
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new System.Numerics.Vector3(3, 4, 5);
        new GameObject("Sound Handler").AddComponent(h);
        t.Step();
        return h;
    }

    /// <summary>
    /// Single throws when no source or more than one holds the clip, so a lookup also proves that
    /// the clip has exactly one source.
    /// </summary>
    private static AudioSource SourceOf(AudioClip clip) => SoundHandler.Sources!.Single(s => s!.Clip == clip)!;

    [Fact]
    public void PlayNeverSwitchesLoopingOffAndRestartsAPlayingClip()
    {
        using var t = new TestHost();
        var h = Mixer(t);
        var clip = h.PullUpClip!;
        SoundHandler.Play(clip, true, 1f);
        // Asks for no loop, yet Loop stays true from the first call, while the pitch is replaced
        // by the new one.
        SoundHandler.Play(clip, false, 1.5f);
        var s = SourceOf(clip);
        Assert.True(s.Loop);
        Assert.Equal(1.5f, s.Pitch);
        t.Host.StepSeconds(0.3);
        // The clip must have moved well away from its start, or the zero after the next Play would
        // not prove a restart.
        Assert.True(s.Time > 0.2f);
        SoundHandler.Play(clip, false, 1f);
        Assert.Equal(0f, s.Time);
        SoundHandler.Stop(clip);
        Assert.False(s.IsPlaying);
        SoundHandler.Play(null, true, 1f); // nothing to play: nothing happens
    }

    [Fact]
    public void SourcesAreMadeOnceWithTheMetalTouchRightAfterTheTouch()
    {
        using var t = new TestHost();
        var h = Mixer(t);
        var order = SoundHandler.Sources!.Select(s => s!.Clip).ToList();
        Assert.Equal(29, order.Count);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 5), h.Transform.Position); // it sits at the listener
        Assert.Equal(order.IndexOf(h.TouchClip) + 1, order.IndexOf(h.TouchMetalClip));
        Assert.Equal(0.8f, SourceOf(h.PullUpClip!).Volume);
        // A second call must not add the sources again: the count stays 29 instead of growing to
        // 58.
        h.AddClips();
        Assert.Equal(29, SoundHandler.Sources!.Count);
        // No chatter clips: no chatter list, and asking for chatter does nothing.
        Assert.Null(SoundHandler.ChatterSources);
        SoundHandler.PlayChatter();
    }

    [Fact]
    public void SoundStateRules()
    {
        using var t = new TestHost();
        var chatter = GameSounds.Effect("seatbelt");
        var h = Mixer(t, h => h.ChatterClips = [chatter]);
        var plane = new GameObject("plane").AddComponent<PlaneController>();
        // The plane's engine and wind are sources of its own, outside the mixer's list, and muting
        // has to reach them as well.
        plane.EngineSource = plane.GameObject.AddComponent<AudioSource>();
        plane.WindSource = plane.GameObject.AddComponent<AudioSource>();
        var pull = SourceOf(h.PullUpClip!);
        var talk = SoundHandler.ChatterSources!.Single()!;

        // Resuming with the sound on stops every effect, looping warnings too.
        SoundHandler.Play(h.PullUpClip, true, 1f);
        SoundHandler.SetPauseMute(false);
        Assert.False(pull.IsPlaying);

        // A pause mutes and stops the chatter as well as the effects.
        talk.Play();
        SoundHandler.SetPauseMute(true);
        Assert.True(pull.Mute && talk.Mute && !talk.IsPlaying && plane.EngineSource.Mute);
        Assert.Equal(0f, UiSettings.SoundVolume);
        SoundHandler.SetPauseMute(false);

        // With the player's sound off, pausing and resuming change nothing.
        SoundHandler.ApplySoundSetting(false);
        // The player's setting outranks the pause: SetPauseMute(false) must not lift the mute, and
        // ApplySoundSetting(true) is what brings the sound back.
        Assert.True(SoundHandler.IsAudioMuted);
        SoundHandler.SetPauseMute(false);
        Assert.True(pull.Mute && plane.EngineSource.Mute && plane.WindSource.Mute);
        Assert.Equal(0f, UiSettings.SoundVolume);
        SoundHandler.ApplySoundSetting(true);
        Assert.False(pull.Mute || plane.WindSource.Mute);
        Assert.Equal(1f, UiSettings.SoundVolume);
    }

    [Fact]
    public void SourcesMadeWhileTheSoundIsOffStartSilent()
    {
        using var t = new TestHost();
        // Called before this test has made a handler, so the setting has to be remembered and
        // applied when the sources are created.
        SoundHandler.ApplySoundSetting(false);
        Mixer(t);
        Assert.All(SoundHandler.Sources!, s => Assert.True(s!.Mute));
    }

    [Fact]
    public void EveryEffectIsSoundAndTheLoopsJoin()
    {
        foreach (var (name, make) in SoundSynth.Recipes)
        {
            var s = make();
            // The length check comes first, since an empty array would pass the range check and
            // make Max throw.
            Assert.True(s.Length > 100, name);
            Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, name));
            Assert.True(s.Max(MathF.Abs) > 0.3f, $"{name} is nearly silent");
        }
        foreach (var loop in new[] { "engine", "wind", "scrape" })
        {
            var s = SoundSynth.Make(loop);
            // Holds the largest step between neighbouring samples. The jump from the last sample
            // back to the first may be at most one and a half times that: with a largest step of
            // 0.1, a seam of 0.15 passes and one of 0.2 is heard as a click.
            float typical = 0;
            for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(MathF.Abs(s[0] - s[^1]) <= typical * 1.5f, $"{loop} clicks where it loops");
        }
    }
}
