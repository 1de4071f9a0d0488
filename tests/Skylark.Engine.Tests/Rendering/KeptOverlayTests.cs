using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Engine.Tests.Rendering;

/// <summary>
/// What goes into the UI's kept image of its still widgets, what is drawn afresh over it, and when the image is
/// drawn again (on the null backend, which counts what it would draw).
/// </summary>
public class KeptOverlayTests : IDisposable
{
    private const int Settle = UiDrawContext.StillFramesBeforeKept + 2;

    private readonly TestHost _t = new();
    private readonly RenderSystem _render;
    private readonly UiRoot _root;
    private readonly UiTexture _panel, _lamp;
    private readonly UiLabel _label;
    private readonly Texture2D _texture = new(4, 4, "face");

    public KeptOverlayTests()
    {
        _t.Host.Render.Presents = true;
        _t.Host.Render.KeepsOverlay = true;
        _render = _t.Runtime.GetSystem<RenderSystem>()!;
        _root = Ui.Root();
        _panel = Picture("panel", new Vector2(0f, -250f), new Vector2(1000f, 200f));
        _lamp = Picture("lamp", new Vector2(-400f, -250f), new Vector2(40f, 40f), depth: 1);
        _label = Ui.Label(_root, "ENGINE", new Vector2(300f, -250f), 20f, depth: 2);
    }

    public void Dispose() => _t.Dispose();

    private UiTexture Picture(string name, Vector2 at, Vector2 size, int depth = 0)
    {
        var w = Ui.Add<UiTexture>(_root, name, at, size, depth);
        w.Texture = _texture;
        return w;
    }

    private int Redraws => _render.KeptOverlaysDrawn;

    [Fact]
    public void AStillScreenIsKeptOnceItHasSettledAndThenCostsNoRedraws()
    {
        _t.Step(3);
        Assert.Equal(0, _render.KeptOverlayQuads); // a screen that just came up is drawn afresh
        _t.Step(Settle);
        Assert.Equal(1, Redraws);
        Assert.Equal(_render.OverlayQuadsDrawn, _render.KeptOverlayQuads);
        Assert.Equal(0, _render.LiveOverlayQuads);
        _t.Step(100);
        Assert.Equal(1, Redraws);
        Assert.True(_t.Host.Render.KeptOverlayShownLastFrame);
        Assert.Equal(_render.OverlayQuadsDrawn, _t.Host.Render.KeptOverlayQuads);
    }

    [Theory]
    [InlineData("label text")]
    [InlineData("hidden")]
    [InlineData("colour")]
    [InlineData("texture repainted")]
    [InlineData("moved")]
    [InlineData("screenshot")]
    public void AnyChangeRedrawsTheImageInThatVeryFrame(string change)
    {
        _t.Step(Settle);
        int before = Redraws;
        switch (change)
        {
            case "label text": _label.Text = "ENGINE ON"; break;
            case "hidden": _lamp.Visible = false; break;
            case "colour": _lamp.Color = new Color(1f, 0.2f, 0.2f); break;
            case "texture repainted": _texture.SetPixel(1, 1, Color.Black); _texture.Apply(); break;
            case "moved": _lamp.Transform.LocalPosition += new Vector3(3f, 0f, 0f); break;
            case "screenshot": _render.RequestScreenshot(Path.Combine(_t.DataFolder, "x.png"), _ => { }); break;
        }
        _t.Step();
        if (change == "texture repainted")
        {
            // Everything drawn with it (the panel, and so whatever lies on the panel) is drawn afresh: nothing is kept.
            Assert.Equal(0, _render.KeptOverlayQuads);
            Assert.False(_t.Host.Render.KeptOverlayShownLastFrame);
        }
        else Assert.Equal(before + 1, Redraws);
        if (change is "label text" or "colour" or "moved")
        {
            // What changed is drawn afresh until it has stood still again, and then kept.
            Assert.True(_render.LiveOverlayQuads > 0);
            _t.Step(Settle);
            Assert.Equal(before + 2, Redraws);
            Assert.Equal(0, _render.LiveOverlayQuads);
        }
        _t.Step(10);
        Assert.True(Redraws <= before + 2);
    }

    [Fact]
    public void AResizeDrawsEverythingAfreshAtOnceAndKeepsItAgainAtTheNewSize()
    {
        _t.Step(Settle);
        int before = Redraws;
        _t.Host.Display.SetSize(800, 600);
        _t.Step();
        Assert.Equal(0, _render.KeptOverlayQuads);
        Assert.False(_t.Host.Render.KeptOverlayShownLastFrame);
        _t.Step(Settle);
        Assert.Equal(before + 1, Redraws);
        Assert.Equal(_render.OverlayQuadsDrawn, _render.KeptOverlayQuads);
        Assert.All(_t.Host.Render.KeptOverlayPartsLastFrame, p => Assert.True(p.XMax <= 800 && p.YMax <= 600));
    }

    [Fact]
    public void WhatMovesIsNeverKeptAndWhatIsDrawnOverItIsDrawnAfreshToo()
    {
        // A needle turning every frame, a still glass drawn over it, and a still lamp of its own elsewhere.
        var needle = Picture("needle", new Vector2(0f, 200f), new Vector2(10f, 80f), depth: 3);
        var glass = Picture("glass", new Vector2(0f, 200f), new Vector2(100f, 100f), depth: 4);
        var flagged = Picture("flagged", new Vector2(-300f, 200f), new Vector2(20f, 20f), depth: 3);
        flagged.Moves = true;
        var turning = new Turning { Widget = needle };
        needle.GameObject.AddComponent(turning);
        _t.Step(Settle + 20);
        // The needle, the glass over it and the widget flagged as moving: one quad each, drawn afresh every frame.
        Assert.Equal(3, _render.LiveOverlayQuads);
        Assert.Equal(_render.OverlayQuadsDrawn - 3, _render.KeptOverlayQuads);
        int redraws = Redraws;
        _t.Step(30);
        Assert.Equal(redraws, Redraws);
        // Once the needle stops, it and the glass are kept too.
        turning.Enabled = false;
        _t.Step(Settle);
        Assert.Equal(1, _render.LiveOverlayQuads);
        Assert.Equal(redraws + 1, Redraws);
        _ = glass;
    }

    private sealed class Turning : Behaviour
    {
        public UiWidget Widget = null!;
        protected internal override void Update() => Widget.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.01f);
    }

    [Fact]
    public void WhereTheWorldIsDrawnEveryFrameTheImageIsNotShownAndItsWidgetsAreDrawnThereAfresh()
    {
        _t.Host.Render.Culls = true;
        var cam = new GameObject("world camera").AddComponent<Camera>();
        cam.ScissorRect = new Rect(0f, 0.5f, 1f, 0.5f); // the top half of the window
        Picture("badge", new Vector2(0f, 0f), new Vector2(200f, 60f), depth: 1); // across the middle
        var sign = Picture("sign", new Vector2(0f, 250f), new Vector2(40f, 40f), depth: 1); // in the world's half
        _t.Step(Settle);
        var parts = _t.Host.Render.KeptOverlayPartsLastFrame;
        Assert.NotEmpty(parts);
        var world = new PixelBox(0, 0, 1280, 360);
        Assert.All(parts, p => Assert.False(p.Overlaps(world)));
        // The sign is drawn afresh, not kept; the badge, which reaches into the world's half, is kept and drawn
        // there again, cut to it.
        Assert.Equal(_render.OverlayQuadsDrawn - 1, _render.KeptOverlayQuads);
        Assert.Equal(2, _render.LiveOverlayQuads);
        // So a change inside the world's half does not draw the image again.
        int redraws = Redraws;
        sign.Color = new Color(0.5f, 0.5f, 1f);
        _t.Step(Settle);
        Assert.Equal(redraws, Redraws);
    }
}
