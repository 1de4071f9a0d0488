namespace Skylark.Game.Tests;

/// <summary>The game scene built headless, as the launch screen would have loaded it, with helpers to act like a player.</summary>
public sealed class GameWorld : IDisposable
{
    public TestHost T { get; } = new();
    public Skylark.Engine.Core.Runtime Runtime => T.Runtime;
    public Skylark.Engine.Storage.SettingsStore Settings => T.Runtime.Settings;

    /// <summary>Builds the game scene; <paramref name="stored"/> writes stored settings first (as a previous run would have).</summary>
    public GameWorld(Action<Skylark.Engine.Storage.SettingsStore>? stored = null)
    {
        stored?.Invoke(Settings);
        Skylark.Game.Content.GameContent.Install(Runtime);
        Runtime.LoadScene(Skylark.Game.Content.GameContent.GameSceneIndex);
        T.Step();
    }

    public void Step(int frames = 1) => T.Step(frames);

    /// <summary>Clicks a widget at its centre (press in one frame, release in the next).</summary>
    public void Click(Skylark.Engine.UI.UiWidget widget) => T.Click(widget);

    /// <summary>
    /// Opens <paramref name="level"/>'s brief from the logbook and starts it as its start button would, then steps until
    /// the flight is in play.
    /// </summary>
    public void StartLevel(int level)
    {
        Skylark.Game.Missions.MainMenu.Instance!.ShowLevelSelect();
        var m = Skylark.Game.Missions.LevelManager.Instance!;
        m.LoadLevel(level, true, false);
        m.LoadFromBrief();
        Assert.True(T.Host.StepUntil(() => m.Playing, 300));
    }

    /// <summary>The shown button whose caption reads <paramref name="caption"/> (markup stripped).</summary>
    public static Skylark.Engine.UI.UiButton Button(string caption) =>
        Skylark.Engine.Core.Runtime.Current.FindComponents<Skylark.Engine.UI.UiButton>()
            .Single(b => b.IsShown && b.GetComponentInChildren<Skylark.Engine.UI.UiLabel>() is { } l && Skylark.Engine.UI.Markup.Strip(l.Text) == caption);

    public void Dispose() => T.Dispose();
}
