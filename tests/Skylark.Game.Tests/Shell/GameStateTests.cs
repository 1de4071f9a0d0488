/*
 * Checks how GameState applies, stores and reports sound, quality, control method and pause, how
 * its step counter times the radio chatter, and how the launch scene counts starts and hands over
 * to the game. The GameState tests create a GameWorld, optionally seeding settings before it
 * starts, and then read both the live object and the settings store. The launch tests that load a
 * scene use the barer TestHost, install the game content themselves and load the launch scene by
 * index. Time advances just through explicit steps, so the checks depend on how many steps come
 * before them.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Game.CameraSound;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Shell;

public class GameStateTests
{
    [Fact]
    public void FirstRunStartsWithSoundOnHighQualityAndNoControlMethod()
    {
        using var w = new GameWorld();
        var p = GameState.Instance!;
        Assert.True(p.IsSoundEnabled);
        Assert.Equal("HIGH", p.CurQualityLevel);
        Assert.Equal(2, QualitySettings.Level);
        Assert.Equal(20000f, p.MainCamera!.FarClip);
        Assert.Equal(7000f, p.MainCamera.LayerCullDistances[GameLayers.Buildings]);
        Assert.Equal(ControlMethod.None, p.ControlMethod);
        Assert.True(p.NeverCompletedLevelWithJoystick);
        // A first run writes the sound default to the settings but leaves the control method key
        // absent, so "not chosen yet" can be told from a stored choice.
        Assert.Equal(1, w.Settings.GetInt(GameState.KeySoundEnabled));
        Assert.False(w.Settings.HasKey(GameState.KeyControlMethod));
        Assert.True(p.IntroMenu!.ActiveSelf);
        Assert.False(LevelManager.Instance!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("LOW", 0, 10000f, 3000f)]
    [InlineData("MID", 1, 17500f, 5000f)]
    [InlineData("HIGH", 2, 20000f, 7000f)]
    [InlineData("ULTRA", 1, 17500f, 5000f)] // unknown: stored back, nothing else changes
    public void QualityTable(string quality, int index, float farClip, float cull)
    {
        // Starting from MID is what gives the ULTRA row its numbers: index 1, 17500 and 5000 are
        // simply the MID values left in place, while the stored text does become ULTRA.
        using var w = new GameWorld(s => s.SetString(GameState.KeyQualityLevel, "MID"));
        var p = GameState.Instance!;
        p.SetQualityState(quality);
        Assert.Equal(index, QualitySettings.Level);
        Assert.Equal(farClip, p.MainCamera!.FarClip);
        Assert.Equal(cull, p.MainCamera.LayerCullDistances[Layers.Default]);
        Assert.Equal(quality, w.Settings.GetString(GameState.KeyQualityLevel));
        Assert.Equal(quality, p.GetQualityState());
    }

    [Theory]
    [InlineData("tilt", true, false, "tilt")]
    [InlineData("joystick", false, true, "joystick")]
    [InlineData("", false, false, null)]
    [InlineData("mouse", false, false, null)]
    public void ControlMethodValues(string method, bool tilt, bool joystick, string? stored)
    {
        using var w = new GameWorld();
        var p = GameState.Instance!;
        p.SetControlMethod(method);
        Assert.Equal((tilt, joystick), (p.ControlMethod == ControlMethod.Tilt, p.ControlMethod == ControlMethod.Joystick));
        // A null expectation means that the key is absent, which differs from an empty stored
        // string. Both the empty and the unknown method must leave no key behind.
        Assert.Equal(stored, w.Settings.HasKey(GameState.KeyControlMethod) ? w.Settings.GetString(GameState.KeyControlMethod) : null);
    }

    [Fact]
    public void StoredSettingsApplyAtCreation()
    {
        // These values have to be in the store before GameState is created, since the test makes
        // no setter call afterwards.
        using var w = new GameWorld(s =>
        {
            s.SetInt(GameState.KeySoundEnabled, 0);
            s.SetString(GameState.KeyControlMethod, "joystick");
            s.SetInt(GameState.KeyHasUsedJoystick, 1);
        });
        var p = GameState.Instance!;
        Assert.False(p.IsSoundEnabled);
        Assert.True(SoundHandler.IsAudioMuted);
        Assert.Equal(ControlMethod.Joystick, p.ControlMethod);
        // The stored 1 for the used-joystick key is read back inverted through this property.
        Assert.False(p.NeverCompletedLevelWithJoystick);
    }

    [Fact]
    public void PauseAndResumeDriveTheTimeScaleAndTheMixer()
    {
        using var w = new GameWorld();
        var p = GameState.Instance!;
        w.Step(5); // the mixer makes its sources
        var pull = SoundHandler.Instance!.PullUpClip;
        SoundHandler.Play(pull, true, 1f);
        p.TogglePause(true);
        Assert.Equal((0f, true), (Time.TimeScale, p.Paused));
        // Pausing has to both mute and stop the sources; checking one alone would miss a looping
        // clip that is silent but still running.
        Assert.All(SoundHandler.Sources!, s => Assert.True(s!.Mute));
        Assert.All(SoundHandler.Sources!, s => Assert.False(s!.IsPlaying));
        // The clip is requested again during the pause, so that resuming has to end with unmuted
        // sources and nothing playing even then.
        SoundHandler.Play(pull, true, 1f);
        // Resuming when already resumed still resets everything a resume does.
        p.TogglePause(false);
        p.TogglePause(false);
        Assert.Equal((1f, false), (Time.TimeScale, p.Paused));
        Assert.All(SoundHandler.Sources!, s => Assert.False(s!.Mute));
        Assert.All(SoundHandler.Sources!, s => Assert.False(s!.IsPlaying));
    }

    [Fact]
    public void ChatterOnTheTenthStepThenEvery800WithPausesShiftingTheRhythm()
    {
        using var w = new GameWorld();
        var p = GameState.Instance!;
        var levels = LevelManager.Instance!;
        levels.ShowLogbook(); // the level list is showing: chatter may play
        var chatter = SoundHandler.ChatterSources!;
        // Resets the counter after start-up, so that the steps below count from a known point.
        p.FixedFrameCount = 0;
        int Playing() => chatter.Count(s => s!.IsPlaying);
        // The count reaches 10 after ten steps; the step that finds it there speaks.
        StepFixed(10);
        Assert.Equal(0, Playing());
        StepFixed(1);
        Assert.Equal(1, Playing());
        foreach (var s in chatter) s!.Stop();

        // Steps taken while the game is paused are not counted (the flag alone, with the physics still stepping).
        p.Paused = true;
        w.Step(120);
        Assert.Equal(11, p.FixedFrameCount);
        p.Paused = false;

        int heard = 0;
        for (int rhythm = 1; rhythm <= 10; rhythm++)
        {
            // Jumps to one step before each multiple of 800 instead of running them all. For
            // rhythm 1 the count is set to 799: the first step finds 799, stays silent and leaves
            // 800, and the second step finds 800 and may speak.
            p.FixedFrameCount = 800 * rhythm - 1;
            StepFixed(1);
            Assert.Equal(0, Playing());
            StepFixed(1);
            heard += Playing();
            // The sources are stopped so that the next round's silence check does not pick up this
            // round's clip.
            foreach (var s in chatter) s!.Stop();
        }
        Assert.Equal(8, heard); // four times in five: the fixed seed lets eight of these ten chances speak

        // Muted radio or sound off: never, but the counter goes on.
        p.ChatterMuted = true;
        // Puts the counter back at 10, a value that spoke earlier in the test, so the silence can
        // be put down to the mute flag.
        p.FixedFrameCount = 10;
        StepFixed(1);
        Assert.Equal(0, Playing());
        Assert.Equal(11, p.FixedFrameCount);

        // Advances by physics steps, not frames, because a frame need not contain exactly one
        // physics step. It runs frames until the runtime's own step counter reaches the target.
        void StepFixed(int n)
        {
            long target = w.Runtime.Time.FixedStepCount + n;
            while (w.Runtime.Time.FixedStepCount < target) w.Step();
        }
    }
}

public class LaunchTests
{
    /// <summary>
    /// The rows follow progress times 110, rounded and capped at 100: 0.5 gives 55, 0.9 gives 99,
    /// and 10/11 already reaches 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 55)]
    [InlineData(0.9f, 99)]
    [InlineData(10f / 11f, 100)]
    [InlineData(1f, 100)]
    [InlineData(0.05f, 6)]   // 5.5 rounds to the even 6
    [InlineData(0.25f, 28)]  // 27.5 rounds to the even 28
    public void LoadingPercentage(float progress, int shown)
    {
        Assert.Equal(shown, LaunchLoader.PercentShown(progress));
        Assert.Equal($"Loading.. ({shown}%)", LaunchLoader.LabelText(progress));
    }

    [Fact]
    public void ALaunchCounterAtItsTopStaysThere()
    {
        using var t = new TestHost();
        // One more launch would overflow an int and wrap to a negative count, so the stored value
        // has to stay where it is.
        t.Runtime.Settings.SetInt(LaunchLoader.KeyTotalLaunches, int.MaxValue);
        Content.GameContent.Install(t.Runtime);
        t.Runtime.LoadScene(Content.GameContent.LaunchSceneIndex);
        t.Step();
        Assert.Equal(int.MaxValue, t.Runtime.Settings.GetInt(LaunchLoader.KeyTotalLaunches));
    }

    [Fact]
    public void LaunchCountsReportsWaitsAndLoadsTheGameScene()
    {
        using var t = new TestHost();
        t.Runtime.Settings.SetInt(LaunchLoader.KeyTotalLaunches, 4);
        Content.GameContent.Install(t.Runtime);
        t.Runtime.LoadScene(Content.GameContent.LaunchSceneIndex);
        // The label is fetched before the first step, while the launch scene's loader is still
        // there to be found.
        var label = t.Runtime.FindComponents<LaunchLoader>().Single().ProgressPercent!;
        t.Step();
        Assert.Equal(5, t.Runtime.Settings.GetInt(LaunchLoader.KeyTotalLaunches));
        // After nearly two seconds the label must still show its starting text, so the loader is
        // waiting before it reports any progress.
        t.Host.StepSeconds(1.9);
        Assert.Equal(Content.LaunchScene.StartingText, label.Text);
        // The cast unboxes the value, so it succeeds only if the event was logged with a long; an
        // int 5 would throw.
        Assert.Contains(AnalyticsEvents.Logged, e => e.Name == "Total_App_Launches" && e.Parameter == "Clients" && (long)e.Value! == 5);
        var seen = new List<string>();
        // The condition doubles as a sampler that records the label on each check. The Alive test
        // is needed because the label goes away with the launch scene when the game scene replaces
        // it.
        t.Host.StepUntil(() => { if (label.Alive()) seen.Add(label.Text); return GameState.Instance != null; }, 600);
        Assert.NotNull(GameState.Instance);
        Assert.Contains(seen, s => s.StartsWith("Loading.. (", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("Loader"));
    }
}
