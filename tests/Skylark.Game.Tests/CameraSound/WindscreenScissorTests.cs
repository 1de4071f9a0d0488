using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using Skylark.Game.CameraSound;
using Skylark.Game.Content.Cockpit;

namespace Skylark.Game.Tests.CameraSound;

public class WindscreenScissorTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    public void TheWorldIsShadedOnlyBetweenThePanelAndTheHeaderWhileTheyShow(int width, int height)
    {
        using var w = new GameWorld();
        w.T.Host.Display.SetSize(width, height);
        // In the menus no panel covers the world.
        w.Step(2);
        Assert.Equal(Rect.Unit, Camera.Main!.ScissorRect);

        w.StartLevel(1);
        w.Step(2);
        var s = Camera.Main!.ScissorRect;
        float scale = Math.Min(width / 1280f, height / 720f);
        float panelTop = CockpitPanelBuilder.PanelHeight * scale, headerBottom = height - CockpitPanelBuilder.HeaderHeight * scale;
        // A row or two of world is kept over each edge, never a gap.
        Assert.InRange(s.Y * height, panelTop - 3f, panelTop);
        Assert.InRange(s.YMax * height, headerBottom, headerBottom + 3f);
        Assert.Equal((0f, 1f), (s.X, s.Width));

        // Once the panel goes (a finished flight's sheet, the menus), the whole window is the world's again.
        w.Runtime.FindComponents<WindscreenScissor>().Single().PanelFace!.GameObject.SetActive(false);
        w.Step(1);
        Assert.Equal(Rect.Unit, Camera.Main!.ScissorRect);
    }
}
