/*
 * Runs a RenderSystem against a backend that draws nothing and notes how each frame ended, so the
 * tests can compare sequences of frame kinds. The constructor sets up one camera, two overlay
 * quads and a redraw interval of 8, and steps the host once. After that, Draw calls Render
 * directly, so nothing but the renderer runs between two frames unless a test changes something
 * itself.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

/// <summary>When a still menu shows the kept image of its whole frame, and when the frame is drawn anew.</summary>
public class KeptFrameTests : IDisposable
{
    /// <summary>Writes down per frame "frame" (world and overlay drawn, then kept), "kept" (the kept frame shown) or "plain" (drawn, not kept).</summary>
    private sealed class RecordingBackend : IRenderBackend
    {
        /// <summary>
        /// One entry per finished frame, added in EndFrame; Draw empties it before each run.
        /// </summary>
        public readonly List<string> Frames = new();
        private string _frame = "";
        public string Name => "recording";
        public bool KeepsWorld => true;
        public bool KeepsFrame => true;
        public void BeginFrame(int width, int height) => _frame = "";
        public void DrawCamera(CameraPass pass, RenderWorld world) { }
        /// <summary>
        /// The last call before EndFrame decides the entry: "plain" stands unless KeepFrame follows
        /// and turns it into "frame".
        /// </summary>
        public void DrawOverlay(OverlayDrawList overlay) => _frame = "plain";
        public void KeepFrame() => _frame = "frame";
        public void DrawKeptFrame() => _frame = "kept";
        public string? SaveScreenshot(string path) => null;
        public void EndFrame() => Frames.Add(_frame);
        public void Shutdown() { }
    }

    private sealed class Quads : IOverlaySource
    {
        public readonly List<OverlayQuad> List = new();
        public void BuildOverlay(OverlayDrawList list) { foreach (var q in List) list.Add(q); }
    }

    private readonly TestHost _t = new();
    private readonly Camera _cam;
    private readonly RecordingBackend _backend = new();
    private readonly RenderSystem _render;
    private readonly Quads _ui = new();
    private readonly Texture2D _texture = new(4, 4, "panel");

    public KeptFrameTests()
    {
        _cam = new GameObject("menu camera").AddComponent<Camera>();
        // An interval of 8 leaves seven frames between due redraws, room enough for a change to
        // show up ahead of schedule.
        _render = new RenderSystem(_backend) { WorldRedrawInterval = 8 };
        _render.AddOverlaySource(_ui);
        _ui.List.Add(Quad(new Vector2(10, 10), Color.White));
        _ui.List.Add(Quad(new Vector2(40, 10), new Color(0.2f, 0.4f, 0.6f)));
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private OverlayQuad Quad(Vector2 at, Color c) => new()
    {
        Texture = _texture, P0 = at, P1 = at + new Vector2(20, 0), P2 = at + new Vector2(20, 20), P3 = at + new Vector2(0, 20),
        T1 = Vector2.UnitX, T2 = Vector2.One, T3 = Vector2.UnitY, Color = c, Clip = -1,
    };

    /// <summary>
    /// Returns a copy, because the next call clears the shared list.
    /// </summary>
    private List<string> Draw(int frames)
    {
        _backend.Frames.Clear();
        for (int i = 0; i < frames; i++) _render.Render();
        return [.. _backend.Frames];
    }

    [Fact]
    public void AStillMenuShowsItsKeptFrameUntilTheWorldIsDueAgain()
    {
        // With an interval of 8, frames 0, 8 and 16 are drawn and the 14 others are kept, so 17
        // frames cover two full rounds and the start of a third.
        var frames = Draw(17);
        for (int i = 0; i < frames.Count; i++) Assert.Equal(i % 8 == 0 ? "frame" : "kept", frames[i]);
    }

    [Theory]
    [InlineData("widget moves")]
    [InlineData("colour")]
    [InlineData("texture repainted")]
    [InlineData("widget added")]
    [InlineData("clip")]
    [InlineData("resize")]
    [InlineData("screenshot")]
    [InlineData("camera moves")]
    public void AnyChangeDrawsTheFrameAtOnce(string change)
    {
        // Uses up frames 0 to 2 of the interval. The next redraw would be due at frame 8, so a
        // "frame" at the start of the following three can only come from the change.
        Draw(3);
        switch (change)
        {
            case "widget moves": _ui.List[1] = Quad(new Vector2(41, 10), new Color(0.2f, 0.4f, 0.6f)); break;
            case "colour": _ui.List[0] = Quad(new Vector2(10, 10), Color.White.WithAlpha(0.99f)); break;
            case "texture repainted": _texture.SetPixel(1, 1, Color.Black); _texture.Apply(); break;
            case "widget added": _ui.List.Add(Quad(new Vector2(70, 10), Color.White)); break;
            // The quad's Clip goes from -1 to 0, and a second source puts one clip rect in the
            // list.
            case "clip": _ui.List[0] = _ui.List[0] with { Clip = 0 }; _render.AddOverlaySource(new ClipSource()); break;
            case "resize": _t.Host.Display.SetSize(800, 600); break;
            case "screenshot": _render.RequestScreenshot(Path.Combine(_t.DataFolder, "shot.png")); break;
            case "camera moves": _cam.Transform.Position += new Vector3(0f, 0.01f, 0f); break;
        }
        Assert.Equal(["frame", "kept", "kept"], Draw(3));
    }

    private sealed class ClipSource : IOverlaySource
    {
        public void BuildOverlay(OverlayDrawList list) => list.ClipRects.Add(new Skylark.Engine.Mathematics.Rect(0, 0, 50, 50));
    }

    [Fact]
    public void InFlightEveryFrameIsDrawnAndNothingIsKept()
    {
        _render.WorldRedrawInterval = 1;
        Assert.All(Draw(5), f => Assert.Equal("plain", f));
        _render.WorldRedrawInterval = 8;
        // Nothing was kept at interval 1, so the first frame must be drawn before the second can
        // show it.
        Assert.Equal(["frame", "kept"], Draw(2));
    }
}
