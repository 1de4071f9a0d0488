/*
 * Checks how RenderSystem chooses between drawing the world into a kept image, showing that image
 * again and drawing straight. RecordingBackend stands in for a graphics backend and notes one word
 * per frame, set by the calls between BeginFrame and EndFrame. Draw renders a number of frames and
 * returns those words, which the tests compare with the expected run. The render system under test
 * is built by hand around that backend, so frames reach it only through Render.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

/// <summary>When the world behind the menus is drawn afresh and when its kept image is shown again.</summary>
public class KeptWorldTests : IDisposable
{
    /// <summary>Writes down per frame whether the world was drawn into the kept image ("drawn"), shown again ("kept") or drawn straight ("direct").</summary>
    private sealed class RecordingBackend(bool keepsWorld) : IRenderBackend
    {
        public readonly List<string> Frames = new();
        private string _frame = "";
        private bool _inWorld;
        public string Name => "recording";
        public bool KeepsWorld => keepsWorld;
        public void BeginFrame(int width, int height) => _frame = "";
        public void BeginWorld() => _inWorld = true;
        /// <summary>
        /// EndWorld marks the frame as "drawn" whether or not a camera was drawn in between, which
        /// is why switching off the only camera still shows up as a redraw.
        /// </summary>
        public void EndWorld() { _inWorld = false; _frame = "drawn"; }
        public void DrawKeptWorld() => _frame = "kept";
        /// <summary>
        /// A camera drawn between BeginWorld and EndWorld goes into the kept image and must not
        /// count as "direct".
        /// </summary>
        public void DrawCamera(CameraPass pass, RenderWorld world) { if (!_inWorld) _frame = "direct"; }
        public void DrawOverlay(OverlayDrawList overlay) { }
        public string? SaveScreenshot(string path) => null;
        public void EndFrame() => Frames.Add(_frame);
        public void Shutdown() { }
    }

    private readonly TestHost _t = new();
    private readonly Camera _cam;
    private readonly RecordingBackend _backend = new(keepsWorld: true);
    private readonly RenderSystem _render;

    public KeptWorldTests()
    {
        _cam = new GameObject("menu camera").AddComponent<Camera>();
        _cam.Transform.Position = new Vector3(0f, 100f, 0f);
        _render = new RenderSystem(_backend) { WorldRedrawInterval = 8 };
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    private List<string> Draw(int frames)
    {
        // The list is cleared for each run and a copy is returned, so an earlier result stays as
        // it was when Draw is called again.
        _backend.Frames.Clear();
        for (int i = 0; i < frames; i++) _render.Render();
        return [.. _backend.Frames];
    }

    [Fact]
    public void StillCameraRedrawsOnlyEveryIntervalAndShowsTheKeptImageBetween()
    {
        // 17 frames cover two full intervals: frames 0, 8 and 16 are drawn, the others kept.
        var frames = Draw(17);
        for (int i = 0; i < frames.Count; i++) Assert.Equal(i % 8 == 0 ? "drawn" : "kept", frames[i]);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("field of view")]
    [InlineData("clear colour")]
    [InlineData("cull distance")]
    [InlineData("second camera")]
    [InlineData("camera off")]
    [InlineData("new renderer")]
    [InlineData("resize")]
    [InlineData("screenshot")]
    public void AnyChangeToWhatTheWorldLooksLikeRedrawsAtOnce(string change)
    {
        // Uses up frames 0 to 2 of an interval of 8. Without a change the next three would all be
        // "kept", so a "drawn" right after it can only come from the change.
        Draw(3);
        switch (change)
        {
            case "move": _cam.Transform.Position += new Vector3(0.01f, 0f, 0f); break;
            case "turn": _cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.01f, 0f, 0f); break;
            case "field of view": _cam.FieldOfView = 50f; break;
            case "clear colour": _cam.BackgroundColor = new Color(1f, 0f, 0f); break;
            case "cull distance": { var d = new float[32]; d[3] = 200f; _cam.LayerCullDistances = d; break; }
            case "second camera": new GameObject("cockpit camera").AddComponent<Camera>(); break;
            case "camera off": _cam.Enabled = false; break;
            case "new renderer": new GameObject("box").AddComponent<MeshRenderer>(); break;
            case "resize": _t.Host.Display.SetSize(800, 600); break;
            case "screenshot": _render.RequestScreenshot(Path.Combine(_t.DataFolder, "shot.png")); break;
        }
        Assert.Equal(["drawn", "kept", "kept"], Draw(3));
    }

    [Fact]
    public void EveryFrameDrawsStraightAtIntervalOneOrWhenTheBackendCannotKeepTheImage()
    {
        // At interval 1 there is no frame in which a kept image could be shown, so drawing into
        // one would gain nothing.
        _render.WorldRedrawInterval = 1;
        Assert.All(Draw(4), f => Assert.Equal("direct", f));

        // The interval is 8 here, so only the backend's KeepsWorld can force the straight drawing.
        var plain = new RecordingBackend(keepsWorld: false);
        var render = new RenderSystem(plain) { WorldRedrawInterval = 8 };
        for (int i = 0; i < 4; i++) render.Render();
        Assert.All(plain.Frames, f => Assert.Equal("direct", f));
    }

    [Fact]
    public void LeavingTheMenusRedrawsTheNextFrameEvenWithinTheInterval()
    {
        Draw(3);
        // The straight frame does not refresh the kept image. Back at interval 8 the old image
        // would still be within its time, yet it must be drawn afresh before it is shown.
        _render.WorldRedrawInterval = 1;
        Assert.Equal(["direct"], Draw(1));
        _render.WorldRedrawInterval = 8;
        Assert.Equal(["drawn", "kept"], Draw(2));
    }
}
