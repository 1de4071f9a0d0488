using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Content.Cockpit;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Cockpit;

/// <summary>The cockpit panel shown on its own, with the game state and the throttle but no plane.</summary>
public sealed class CockpitRig : IDisposable
{
    public TestHost T { get; } = new();
    public CockpitPanel Panel { get; }
    public GameState State { get; }

    public CockpitRig()
    {
        GameContent.Install(T.Runtime);
        State = new GameObject("GameState").AddComponent<GameState>();
        new GameObject("Controls").AddComponent<ThrottleLever>();
        Panel = CockpitPanelBuilder.Build(Ui.Root());
        Panel.Manager.ShowCockpit(true);
        T.Step();
    }

    public void Step(int frames = 1) => T.Step(frames);

    public void Dispose() => T.Dispose();
}

/// <summary>What the tests ask of the mixer and the mouse.</summary>
public static class Cockpits
{
    /// <summary>The mixer's source for a clip.</summary>
    public static AudioSource Source(AudioClip? clip) => SoundHandler.Sources!.First(s => s != null && s.Clip == clip)!;

    public static bool Playing(AudioClip? clip) => SoundHandler.Sources?.Any(s => s != null && s.Clip == clip && s.IsPlaying) ?? false;

    public static UiWidget Widget(Component c) => c.GetComponent<UiWidget>()!;

    /// <summary>Holds the mouse down over a widget (the press arrives in the next frame).</summary>
    public static void Press(TestHost t, UiWidget w)
    {
        var c = w.LayoutCorners();
        t.Host.Input.MovePointer((c[0] + c[1] + c[2] + c[3]) / 4f);
        t.Host.Input.PointerDown();
        t.Step();
    }

    public static void Release(TestHost t)
    {
        t.Host.Input.PointerUp();
        t.Step();
    }
}
