/*
 * Exercises the game's settings-and-pause object and its launch screen by running real scenes
 * headless. The tests of the settings object build a GameWorld, whose callback writes stored
 * settings before the scene loads, and then reach the object through Persistent.self. Results are
 * read back from shared engine state (QualitySettings, Time, the SoundHandler sources) as well as
 * from the settings store. The launch-scene test uses a bare TestHost instead, because GameWorld
 * goes straight to the game scene and would skip the loading screen.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Game.CameraSound;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Shell;

public class PersistentTests
{
    [Fact]
    public void FirstRunStartsWithSoundOnHighQualityAndNoControlMethod()
    {
        // No settings are seeded, so the values checked below are the defaults of an empty store.
        using var w = new GameWorld();
        var p = Persistent.self!;
        Assert.True(p.isSoundEnabled);
        Assert.Equal("HIGH", p.curQualityLevel);
        Assert.Equal(2, QualitySettings.Level);
        Assert.Equal(20000f, p.MainCamera!.FarClip);
        Assert.Equal(7000f, p.MainCamera.LayerCullDistances[Layers.Buildings]);
        Assert.False(p.analogue || p.accelerometer);
        Assert.True(p.neverCompletedLevelWithJoystick);
        // The first run writes the sound default to the store but creates no key for the control
        // method, so no choice counts as made.
        Assert.Equal(1, w.Settings.GetInt(Persistent.KeySoundEnabled));
        Assert.False(w.Settings.HasKey(Persistent.KeyControlMethod));
        Assert.True(p.introMenu!.ActiveSelf);
        Assert.False(Menu_LevelSelect_NGUI.Instance!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("LOW", 0, 10000f, 3000f)]
    [InlineData("MID", 1, 17500f, 5000f)]
    [InlineData("HIGH", 2, 20000f, 7000f)]
    [InlineData("ULTRA", 1, 17500f, 5000f)] // unknown: stored back, nothing else changes
    public void QualityTable(string quality, int index, float farClip, float cull)
    {
        // Starting from MID rather than the first-run HIGH shows what an unknown name leaves
        // alone: ULTRA keeps index 1, 17500 and 5000, although its name is stored.
        using var w = new GameWorld(s => s.SetString(Persistent.KeyQualityLevel, "MID"));
        var p = Persistent.self!;
        p.SetQualityState(quality);
        Assert.Equal(index, QualitySettings.Level);
        Assert.Equal(farClip, p.MainCamera!.FarClip);
        Assert.Equal(cull, p.MainCamera.LayerCullDistances[Layers.Default]);
        Assert.Equal(quality, w.Settings.GetString(Persistent.KeyQualityLevel));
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
        var p = Persistent.self!;
        p.SetControlMethod(method);
        Assert.Equal((tilt, joystick), (p.accelerometer, p.analogue));
        // HasKey tells "never stored" from stored text: for "" and "mouse" both flags stay off and
        // no key appears.
        Assert.Equal(stored, w.Settings.HasKey(Persistent.KeyControlMethod) ? w.Settings.GetString(Persistent.KeyControlMethod) : null);
    }

    [Fact]
    public void StoredSettingsApplyAtCreation()
    {
        using var w = new GameWorld(s =>
        {
            s.SetInt(Persistent.KeySoundEnabled, 0);
            s.SetString(Persistent.KeyControlMethod, "joystick");
            // The stored mark is the inverse of the property: 1 makes
            // neverCompletedLevelWithJoystick false.
            s.SetInt(Persistent.KeyHasUsedJoystick, 1);
        });
        var p = Persistent.self!;
        Assert.False(p.isSoundEnabled);
        Assert.True(SoundHandler.IsAudioMuted);
        Assert.True(p.analogue);
        Assert.False(p.neverCompletedLevelWithJoystick);
    }

    [Fact]
    public void PauseAndResumeDriveTheTimeScaleAndTheMixer()
    {
        using var w = new GameWorld();
        var p = Persistent.self!;
        w.Step(5); // the mixer makes its sources
        var pull = SoundHandler.self!.clip_pullup;
        SoundHandler.playClip(pull, true, true, 1f);
        p.TogglePause(true);
        Assert.Equal((0f, true), (Time.TimeScale, p.paused));
        Assert.All(SoundHandler.sources!, s => Assert.True(s!.Mute));
        Assert.All(SoundHandler.sources!, s => Assert.False(s!.IsPlaying));
        // A clip requested during the pause must not surface later: after the resume the sources
        // are unmuted, yet none is playing.
        SoundHandler.playClip(pull, true, true, 1f);
        // Resuming when already resumed still resets everything a resume does.
        p.TogglePause(false);
        p.TogglePause(false);
        Assert.Equal((1f, false), (Time.TimeScale, p.paused));
        Assert.All(SoundHandler.sources!, s => Assert.False(s!.Mute));
        Assert.All(SoundHandler.sources!, s => Assert.False(s!.IsPlaying));
    }

    [Fact]
    public void ChatterOnTheTenthStepThenEvery800WithPausesShiftingTheRhythm()
    {
        using var w = new GameWorld();
        var p = Persistent.self!;
        var levels = Menu_LevelSelect_NGUI.Instance!;
        levels.show(); // the level list is showing: chatter may play
        var chatter = SoundHandler.chatterSources!;
        // Setting the counter makes the test independent of any fixed steps taken while the world
        // was loading.
        p.fixedFrameCount = 0;
        int Playing() => chatter.Count(s => s!.IsPlaying);
        // The count reaches 10 after ten steps; the step that finds it there speaks.
        StepFixed(10);
        // The count is compared before it is raised: the tenth step leaves it at 10 in silence,
        // the eleventh finds 10, speaks and leaves 11.
        Assert.Equal(0, Playing());
        StepFixed(1);
        Assert.Equal(1, Playing());
        foreach (var s in chatter) s!.Stop();

        // Steps taken while the game is paused are not counted (the flag alone, with the physics still stepping).
        p.paused = true;
        w.Step(120);
        Assert.Equal(11, p.fixedFrameCount);
        p.paused = false;

        int heard = 0;
        for (int rhythm = 1; rhythm <= 10; rhythm++)
        {
            // For rhythm 1 the first step finds 799 and stays silent, and the second finds 800 and
            // may speak.
            p.fixedFrameCount = 800 * rhythm - 1;
            StepFixed(1);
            Assert.Equal(0, Playing());
            StepFixed(1);
            heard += Playing();
            // A clip left playing would break the next round's silence check and be counted twice.
            foreach (var s in chatter) s!.Stop();
        }
        Assert.InRange(heard, 5, 10); // four times in five, with the seeded draws

        // Muted radio or sound off: never, but the counter goes on.
        p.chatterMuted = true;
        // At this same count the chatter spoke earlier, so the silence comes from the mute; the
        // count still moves from 10 to 11.
        p.fixedFrameCount = 10;
        StepFixed(1);
        Assert.Equal(0, Playing());
        Assert.Equal(11, p.fixedFrameCount);

        // Frames and fixed steps need not match one to one, so frames run until the engine's own
        // count has risen by n. The exact checks above rely on no frame running two fixed steps.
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
    /// The rows fit progress times 110, rounded and capped at 100: 0.5 gives 55, 10/11 reaches 100,
    /// and 1 would give 110 but shows 100.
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
        Assert.Equal(shown, LoadingScript.PercentShown(progress));
        Assert.Equal($"Loading.. ({shown}%)", LoadingScript.LabelText(progress));
    }

    [Fact]
    public void LaunchCountsReportsWaitsAndLoadsTheGameScene()
    {
        using var t = new TestHost();
        // Seeded before the scene loads, so the 5 expected below proves that the stored count was
        // read and raised, not started afresh.
        t.Runtime.Settings.SetInt(LoadingScript.KeyTotalLaunches, 4);
        Content.GameContent.Install(t.Runtime);
        t.Runtime.LoadScene(Content.GameContent.LaunchSceneIndex);
        var label = t.Runtime.FindComponents<LoadingScript>().Single().ProgressPercent!;
        t.Step();
        Assert.Equal(5, t.Runtime.Settings.GetInt(LoadingScript.KeyTotalLaunches));
        // Nearly two seconds in, the label must still hold its starting text, so no percentage has
        // been shown yet.
        t.Host.StepSeconds(1.9);
        Assert.Equal(Content.LaunchScene.StartingText, label.Text);
        Assert.Contains(AnalyticsEvents.Logged, e => e.Name == "Total_App_Launches" && e.Parameter == "Clients" && (long)e.Value! == 5);
        var seen = new List<string>();
        // The label belongs to the launch scene and can be destroyed when the game scene takes
        // over, hence the Alive check before its text is read.
        t.Host.StepUntil(() => { if (label.Alive()) seen.Add(label.Text); return Persistent.self != null; }, 600);
        Assert.NotNull(Persistent.self);
        Assert.Contains(seen, s => s.StartsWith("Loading.. (", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("Loader"));
    }
}
