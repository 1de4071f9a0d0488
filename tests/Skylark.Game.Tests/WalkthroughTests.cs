using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Content;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests;

public class WalkthroughTests
{
    private static UiWidget Button(string caption) =>
        Runtime.Current.FindComponents<UiButton>().Single(b => b.IsShown && b.GetComponentInChildren<UiLabel>() is { } l && Markup.Strip(l.Text) == caption);

    [Fact]
    public void APlayerLaunchesFliesTheFirstLevelAndFindsTheSecondUnlocked()
    {
        using var t = new TestHost();
        GameContent.Install(t.Runtime);
        t.Runtime.LoadScene(GameContent.LaunchSceneIndex);
        Assert.True(t.Host.StepUntil(() => GameState.Instance != null, 600));
        t.Step(2);

        t.Click(Button("Fly"));
        var levels = LevelManager.Instance!;
        Assert.True(levels.GameObject.ActiveInHierarchy);

        // First tap on level 1 highlights it (it already is: the highest unlocked counts as highlighted), so it opens.
        var row1 = levels.LevelHighlights[0].Transform.Parent!.GetComponent<UiSprite>()!;
        t.Click(row1);
        Assert.True(InGameMenu.Instance!.BriefScreen!.ActiveSelf);
        t.Click(Button("Start flight"));
        Assert.True(t.Host.StepUntil(() => levels.Playing, 300));
        Assert.False(levels.LoadingScreenRoot!.ActiveSelf);
        Assert.False(levels.GameObject.ActiveSelf);
        Assert.Equal(1, t.Runtime.Settings.GetInt("PilotAttempts_1"));

        // The landing zone would call this when the plane stops there with its engine off.
        levels.LevelComplete();
        t.Step();
        t.Click(Button("Logbook"));
        Assert.True(levels.GameObject.ActiveInHierarchy);
        Assert.False(levels.LevelLocks[1].Enabled);
        Assert.True(levels.LevelLocks[2].Enabled);
        Assert.Equal("[b][594739]1[-][/b]", levels.LevelAttempts[0].Text);
        Assert.Equal("[b][594739]0[-][/b]", levels.LevelAttempts[1].Text);
        Assert.True(levels.LevelHighlights[1].Enabled);

        // A tap on level 1 now only highlights it; a second opens it.
        var row1Again = levels.LevelHighlights[0].Transform.Parent!.GetComponent<UiSprite>()!;
        t.Click(row1Again);
        Assert.True(levels.LevelHighlights[0].Enabled);
        Assert.True(levels.GameObject.ActiveSelf);
        t.Click(row1Again);
        Assert.True(InGameMenu.Instance.BriefScreen.ActiveSelf);

        // Progress survives a restart of the game.
        t.Host.Dispose();
        var reopened = Engine.Storage.SettingsStore.Open(t.DataFolder);
        Assert.Equal(2, reopened.GetInt("HighestUnlockedLevel"));
    }

    [Fact]
    public void TheSoundTapTargetFlipsTheStoredSetting()
    {
        using var w = new GameWorld();
        var slider = new GameObject("slider").AddComponent<SettingsSlider>();
        slider.Slider = Ui.Slider(slider, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(100, 10), 1f);
        slider.StateLabel = Ui.Label(slider, "", System.Numerics.Vector2.Zero);
        var tap = new GameObject("tap").AddComponent<SoundToggleButton>();
        tap.SoundSliderState = slider;
        tap.OnTap();
        Assert.Equal((0, false), (w.Settings.GetInt(GameState.KeySoundEnabled), GameState.Instance!.IsSoundEnabled));
        Assert.Equal("[CD191F]Disabled![-]", slider.StateLabel.Text);
        tap.OnTap();
        Assert.Equal(1, w.Settings.GetInt(GameState.KeySoundEnabled));
    }
}

public class PracticeFieldTests
{
    [Fact]
    public void ALoadedLevelPutsThePlaneOnARunwayWhereItRests()
    {
        using var w = new GameWorld();
        var m = LevelManager.Instance!;
        m.LoadLevel(1, true, false);
        m.LoadFromBrief();
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 300));
        var plane = Skylark.Game.Flight.PlaneController.Instance!;
        w.T.Host.StepSeconds(5);
        Assert.False(plane.Crashed);
        Assert.True(plane.OnGround);
        Assert.InRange(plane.Transform.Position.Y, 0.3f, 3f);
        Assert.True(System.Numerics.Vector3.Distance(plane.Transform.Position, StandInTemplates.FieldCentre) < 800f);
    }

    [Fact]
    public void TheLevelOptionSkipsTheMenusLikeAPlayerWould()
    {
        using var w = new GameWorld();
        new GameObject("launcher").AddComponent(new LevelLauncher { Level = 3 });
        var m = LevelManager.Instance!;
        Assert.True(w.T.Host.StepUntil(() => m.Playing, 600)); // the brief asks for an advert: at most 3 s
        Assert.Equal(3, m.CurrentLevel);
        Assert.False(GameState.Instance!.IntroMenu!.ActiveSelf);
        Assert.False(m.GameObject.ActiveSelf);
    }
}
