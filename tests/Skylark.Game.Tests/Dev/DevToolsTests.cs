/*
 * Presses the developer keys in a running game and checks what each one changes: the free camera,
 * lightning, terrain detail and deletion of marked objects, along with the logging of pointer
 * actions. The keys work only after DevTools.Install, so the last test leaves that call out and
 * expects the same keys to change nothing. Each test has a game world of its own.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Dev;
using Skylark.Game.World;

namespace Skylark.Game.Tests.Dev;

public class DevToolsTests
{
    private static List<Camera> ShownCameras() => Camera.AllCameras.Where(c => c.IsActiveAndEnabled && !c.Orthographic).ToList();

    [Fact]
    public void TheFreeCameraStandsInForTheGameCamerasAndGivesTheViewBack()
    {
        using var w = new GameWorld();
        var tools = DevTools.Install();
        w.StartLevel(1);
        w.Step(5);
        var before = ShownCameras();
        var main = Camera.Main!;
        var mainAt = main.Transform.Position;

        w.T.Host.Input.Tap(DevTools.FreeCameraKey);
        w.Step(2);
        Assert.NotNull(tools.Free);
        Assert.Equal([tools.Free!.Camera], ShownCameras());
        Assert.Equal(mainAt, tools.Free.Transform.Position);

        // It flies on real time, so it moves over a paused game as well; the plane's own camera stays where it was.
        Time.TimeScale = 0f;
        w.T.Host.Input.Press(Key.W);
        w.Step(30);
        w.T.Host.Input.Release(Key.W);
        Assert.True(Vector3Distance(tools.Free.Transform.Position, mainAt) > 5f);
        // Time goes back to normal before the second tap, so handing back the view is tested in a
        // running game.
        Time.TimeScale = 1f;

        w.T.Host.Input.Tap(DevTools.FreeCameraKey);
        w.Step(2);
        Assert.Null(tools.Free);
        Assert.Equal(before, ShownCameras());
        Assert.Empty(w.Runtime.FindComponents<FreeCamera>());
    }

    private static float Vector3Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b);

    [Fact]
    public void FlashDetailAndTestObjectKeysChangeWhatTheySay()
    {
        using var w = new GameWorld();
        DevTools.Install();
        w.StartLevel(1);
        // The count is taken after the level starts, so strikes already begun do not matter and
        // one tap must add exactly one.
        int strikes = WeatherManager.Instance!.StrikesStarted;
        w.T.Host.Input.Tap(DevTools.FlashKey);
        w.Step(2);
        Assert.Equal(strikes + 1, WeatherManager.Instance.StrikesStarted);

        // Auto, the finest level, each coarser one, then auto again; a forced level is what every chunk shows.
        var terrain = w.Runtime.FindComponents<TerrainDetail>().Single();
        var seen = new List<int>();
        // One tap more than there are levels brings the cycle round: with three levels the values
        // seen are 0, 1, 2 and then -1, which is auto.
        for (int i = 0; i <= terrain.LevelCount; i++)
        {
            w.T.Host.Input.Tap(DevTools.DetailKey);
            w.Step(2);
            seen.Add(terrain.ForcedLevel);
            if (terrain.ForcedLevel > 0)
                Assert.All(terrain.Patches, p => Assert.Equal(Math.Min(terrain.ForcedLevel, p.Levels.Length - 1), p.Level));
        }
        Assert.Equal([.. Enumerable.Range(0, terrain.LevelCount), -1], seen);

        var marked = TestObject.Mark(new GameObject("Planted Probe"));
        // The unmarked object shows that the key goes by the mark and does not clear everything a
        // test or player added.
        var kept = new GameObject("Player's Thing");
        w.T.Host.Input.Tap(DevTools.DeleteTestObjectsKey);
        w.Step(2);
        Assert.True(marked.IsDestroyed);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void EveryPointerActionOnAWidgetIsLoggedWithItsPath()
    {
        using var w = new GameWorld();
        DevTools.Install();
        var lines = new List<string>();
        // The listener lasts until the method ends, and it has to be in place before the click to
        // catch both lines.
        using var _ = Log.Listen(e => lines.Add(e.Message));
        var fly = w.Runtime.FindComponents<UiButton>().First(b => b.IsShown);
        w.Click(fly);
        Assert.Contains(lines, l => l.StartsWith("UI press: ", StringComparison.Ordinal) && l.Contains(DevTools.PathOf(fly.GameObject), StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("UI tap: ", StringComparison.Ordinal) && l.Contains(fly.GameObject.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutTheToolsTheirKeysDoNothing()
    {
        using var w = new GameWorld();
        w.StartLevel(1);
        var before = ShownCameras();
        var terrain = w.Runtime.FindComponents<TerrainDetail>().Single();
        // Going through DevTools.Keys, not a list written here, means a key added there is tried
        // as well.
        foreach (var (key, _) in DevTools.Keys)
        {
            w.T.Host.Input.Tap(key);
            w.Step(2);
        }
        Assert.Equal(before, ShownCameras());
        Assert.Empty(w.Runtime.FindComponents<FreeCamera>());
        Assert.Equal(-1, terrain.ForcedLevel);
        Assert.DoesNotContain(w.Runtime.FindObjects(o => true), o => o.Name == "Dev Overlay");
    }
}
