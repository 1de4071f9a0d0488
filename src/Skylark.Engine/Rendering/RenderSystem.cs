using System.Runtime.InteropServices;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;

namespace Skylark.Engine.Rendering;

/// <summary>A textured quad of the 2D overlay, corners in window pixels from the top-left (y down): top-left, bottom-left, bottom-right, top-right.</summary>
public struct OverlayQuad
{
    public Texture2D Texture;
    public Vector2 P0, P1, P2, P3;
    /// <summary>Texture coordinates with v down (row 0 at v = 0), matching the corners.</summary>
    public Vector2 T0, T1, T2, T3;
    public Color Color;
    /// <summary>Index into <see cref="OverlayDrawList.ClipRects"/>, or −1.</summary>
    public int Clip;
    /// <summary>Drawn afresh every frame, never kept in the image of the overlay's still quads (it moves, or changed lately).</summary>
    public bool Live;
}

/// <summary>The 2D overlay of a frame (the UI), drawn in order after every camera.</summary>
public sealed class OverlayDrawList
{
    public readonly List<OverlayQuad> Quads = new();
    /// <summary>Clip rectangles in window pixels from the top-left: x, y, width, height.</summary>
    public readonly List<Rect> ClipRects = new();

    public void Clear() { Quads.Clear(); ClipRects.Clear(); }
    public void Add(in OverlayQuad q) => Quads.Add(q);
}

/// <summary>Something that adds to the overlay each frame (the UI system).</summary>
public interface IOverlaySource
{
    void BuildOverlay(OverlayDrawList list);
}

/// <summary>What one camera draws this frame, sorted into passes.</summary>
public sealed class CameraPass
{
    public Camera Camera = null!;
    public readonly List<Renderer> Visible = new();
    public readonly List<MeshRenderer> Opaque = new();
    /// <summary>Transparent meshes, billboards, particles and text, back to front.</summary>
    public readonly List<Renderer> Blended = new();
    public readonly List<LensFlare> Flares = new();
    public Matrix4x4 View, Projection;
    public Vector3 Position;

    private readonly List<(float Distance, Renderer R)> _sort = new();

    public void Build(Camera cam, RenderWorld world)
    {
        Camera = cam;
        View = cam.ViewMatrix;
        Projection = cam.ProjectionMatrix;
        Position = cam.Transform.Position;
        world.Cull(cam, Visible);
        Opaque.Clear(); Blended.Clear(); Flares.Clear(); _sort.Clear();
        foreach (var r in Visible)
        {
            r.IsVisible = true;
            switch (r)
            {
                case MeshRenderer mr when mr.Mesh != null && mr.SharedMaterial is { Transparent: false, Additive: false }:
                    Opaque.Add(mr); break;
                case MeshRenderer mr when mr.Mesh == null || mr.SharedMaterial == null:
                    break;
                case LensFlare f:
                    Flares.Add(f); break;
                default:
                    _sort.Add((Vector3.DistanceSquared(r.WorldBounds.Center, Position), r)); break;
            }
        }
        Opaque.Sort(static (a, b) => (a.SharedMaterial!.RenderQueue).CompareTo(b.SharedMaterial!.RenderQueue));
        _sort.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, r) in _sort) Blended.Add(r);
    }
}

/// <summary>The GPU side of rendering; the null backend draws nothing.</summary>
public interface IRenderBackend
{
    string Name { get; }
    /// <summary>Whether anything is shown: a backend without a screen is spared building the UI's draw list.</summary>
    bool Presents => true;
    /// <summary>Whether the cameras' culling runs: a backend that shows nothing only needs it when asked (to check what a camera would draw).</summary>
    bool Culls => Presents;
    void BeginFrame(int width, int height);
    void DrawCamera(CameraPass pass, RenderWorld world);
    void DrawOverlay(OverlayDrawList overlay);
    /// <summary>Whether the backend can keep an image of the world's cameras and show it again on later frames.</summary>
    bool KeepsWorld => false;
    /// <summary>The cameras drawn next, until <see cref="EndWorld"/>, go into the kept image (only called when <see cref="KeepsWorld"/>).</summary>
    void BeginWorld() { }
    /// <summary>Ends the cameras begun by <see cref="BeginWorld"/> and shows their image.</summary>
    void EndWorld() { }
    /// <summary>Ends the cameras begun by <see cref="BeginWorld"/> without showing their image (the overlay's kept image takes it in).</summary>
    void EndWorldUnshown() => EndWorld();
    /// <summary>Shows the kept image of the world again instead of drawing the cameras.</summary>
    void DrawKeptWorld() { }
    /// <summary>
    /// Whether the backend can keep an image of the overlay's still quads (over the kept world, or over the frame's
    /// black where no camera draws) and copy parts of it into later frames.
    /// </summary>
    bool KeepsOverlay => false;
    /// <summary>What is drawn next, until <see cref="EndKeptOverlay"/>, goes into the overlay's kept image, cleared to the frame's black.</summary>
    void BeginKeptOverlay() { }
    void EndKeptOverlay() { }
    /// <summary>Copies these parts of the overlay's kept image into the window's frame, as they are.</summary>
    void DrawKeptOverlay(IReadOnlyList<PixelBox> parts) { }
    /// <summary>Whether the backend can show the whole last frame (world and overlay) again without drawing it.</summary>
    bool KeepsFrame => false;
    /// <summary>The frame drawn so far (after the overlay) is the one <see cref="DrawKeptFrame"/> will show again.</summary>
    void KeepFrame() { }
    /// <summary>Shows the kept frame again instead of the world and the overlay (the Raylib backend presents nothing: the window still shows it).</summary>
    void DrawKeptFrame() { }
    /// <summary>Saves the frame drawn so far as an image (PNG for a .png path); null when it was written, else why not. Never throws.</summary>
    string? SaveScreenshot(string path);
    /// <summary>Ends the frame and shows it.</summary>
    void EndFrame();
    void Shutdown();
}

public sealed class NullRenderBackend : IRenderBackend
{
    public string Name => "none";
    /// <summary>Off: a headless run is spared building the UI's draw list. Tests of what is drawn turn it on.</summary>
    public bool Presents { get; set; }
    /// <summary>Off: a headless run skips the cameras' culling, which nothing would see. Tests of culling turn it on.</summary>
    public bool Culls { get; set; }
    /// <summary>Off: tests of the overlay's kept image turn it on (nothing is drawn; the calls are counted).</summary>
    public bool KeepsOverlay { get; set; }
    public int FramesDrawn { get; private set; }
    public int CamerasDrawn { get; private set; }
    public int OverlayQuadsLastFrame { get; private set; }
    /// <summary>Times the overlay's kept image was drawn, and the quads drawn into it the last time.</summary>
    public int KeptOverlaysDrawn { get; private set; }
    public int KeptOverlayQuads { get; private set; }
    /// <summary>Whether the last frame showed the overlay's kept image, and the parts of it shown.</summary>
    public bool KeptOverlayShownLastFrame { get; private set; }
    public IReadOnlyList<PixelBox> KeptOverlayPartsLastFrame => _parts;
    private readonly List<PixelBox> _parts = new();
    private bool _inKept;
    public void BeginFrame(int width, int height) { OverlayQuadsLastFrame = 0; KeptOverlayShownLastFrame = false; _parts.Clear(); }
    public void DrawCamera(CameraPass pass, RenderWorld world) => CamerasDrawn++;
    public void DrawOverlay(OverlayDrawList overlay)
    {
        if (_inKept) KeptOverlayQuads = overlay.Quads.Count;
        else OverlayQuadsLastFrame = overlay.Quads.Count;
    }
    public void BeginKeptOverlay() { _inKept = true; KeptOverlaysDrawn++; KeptOverlayQuads = 0; }
    public void EndKeptOverlay() => _inKept = false;
    public void DrawKeptOverlay(IReadOnlyList<PixelBox> parts) { KeptOverlayShownLastFrame = true; _parts.AddRange(parts); }
    public string? SaveScreenshot(string path) => "there is no window to take a screenshot of";
    public void EndFrame() => FramesDrawn++;
    public void Shutdown() { }
}

/// <summary>
/// Draws the frame after LateUpdate: every enabled camera in depth order (culled by layer, distance and
/// frustum), then the overlay sources (the UI) on top, then hands the frame to the backend.
/// </summary>
public sealed class RenderSystem(IRenderBackend backend) : EngineSystem
{
    private readonly CameraPass _pass = new();
    private readonly OverlayDrawList _overlay = new();
    private readonly List<IOverlaySource> _overlaySources = new();
    private string? _screenshot;

    public IRenderBackend Backend { get; } = backend;

    /// <summary>Renderers drawn the last time the world was drawn, over all cameras (one draw call each).</summary>
    public int RenderersDrawn { get; private set; }
    /// <summary>Triangles of the meshes drawn the last time the world was drawn, over all cameras.</summary>
    public int TrianglesDrawn { get; private set; }
    /// <summary>Quads the overlay (the UI) drew in the last frame.</summary>
    public int OverlayQuadsDrawn => _overlay.Quads.Count;

    public void AddOverlaySource(IOverlaySource source) { if (!_overlaySources.Contains(source)) _overlaySources.Add(source); }
    public void RemoveOverlaySource(IOverlaySource source) => _overlaySources.Remove(source);

    /// <summary>Saves the next frame drawn as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshot = path;

    /// <summary>
    /// The player's screenshot: the next frame drawn is saved as a PNG and <paramref name="done"/> hears null, or why
    /// it could not be written. Unlike the run's own screenshot, a failure here leaves <see cref="ScreenshotError"/> alone.
    /// </summary>
    public void RequestScreenshot(string path, Action<string?> done) => _playerShot = (path, done);

    private (string Path, Action<string?> Done)? _playerShot;

    /// <summary>Why the last screenshot asked for could not be written (logged as an error), or null.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>
    /// How often the world's cameras are drawn: 1, every frame; n, every n-th frame, with the image of the last
    /// one shown in between. The game raises it while the world only stands behind the menus. The world is drawn
    /// at once whenever a camera moves or changes, a camera or renderer comes or goes, the window is resized or a
    /// screenshot is due. A backend that cannot keep the image draws every frame.
    /// </summary>
    public int WorldRedrawInterval { get; set; } = 1;

    private bool _kept;
    private int _framesSinceKept;
    private readonly WorldSnapshot _keptWorld = new();
    // The whole frame kept while the world stands still behind the menus: the overlay it was drawn with (each
    // quad's texture at its version then) and the window's size. A still menu shows that frame again instead of
    // drawing the world and every widget; anything different in the overlay draws the frame anew.
    private bool _frameKept;
    private int _frameWidth, _frameHeight;
    private readonly List<OverlayQuad> _keptQuads = new();
    private readonly List<int> _keptTextureVersions = new();
    private readonly List<Rect> _keptClips = new();

    /// <summary>Frames shown from the kept image of the whole frame (a still menu), since the start.</summary>
    public int KeptFramesShown { get; private set; }

    /// <summary>
    /// Whether the overlay's still quads are kept in an image (on a backend that can keep one) and only what moves is
    /// drawn each frame: the quads a widget has drawn unchanged for a while go into the image, which is drawn again
    /// only when they change, the window is resized or a screenshot is due. The picture is the same either way.
    /// </summary>
    public bool KeepStillOverlay { get; set; } = true;

    private readonly KeptOverlay _keptOverlay = new();
    private int _worldImages;

    /// <summary>Times the overlay's kept image was drawn since the start.</summary>
    public int KeptOverlaysDrawn { get; private set; }
    /// <summary>Quads of the last frame taken from the overlay's kept image, and drawn afresh (with those drawn again where the world is drawn afresh).</summary>
    public int KeptOverlayQuads { get; private set; }
    public int LiveOverlayQuads { get; private set; }

    public override void Render()
    {
        var world = RenderWorld.Current;
        int width = Screen.Width, height = Screen.Height;
        Backend.BeginFrame(width, height);
        bool presents = Backend.Presents;
        // The overlay first: what of it can be kept decides how the world goes into the frame.
        _overlay.Clear();
        if (presents)
            foreach (var s in _overlaySources) s.BuildOverlay(_overlay);
        bool shot = _screenshot != null || _playerShot != null;
        bool keep = false, worldDue = false;
        if (Backend.Culls)
        {
            keep = WorldRedrawInterval > 1 && Backend.KeepsWorld;
            if (!keep) _kept = false;
            else worldDue = !_kept || ++_framesSinceKept >= WorldRedrawInterval || shot || !_keptWorld.Matches(world, width, height);
        }
        else RenderersDrawn = TrianglesDrawn = 0;
        bool worldStill = keep && !worldDue, keepFrame = keep && Backend.KeepsFrame;
        KeptOverlayQuads = 0;
        LiveOverlayQuads = _overlay.Quads.Count;

        if (presents && keepFrame && worldStill && _frameKept && _screenshot == null && width == _frameWidth && height == _frameHeight && SameOverlayAsKept())
        {
            Backend.DrawKeptFrame();
            KeptFramesShown++;
            LiveOverlayQuads = 0;
        }
        else if (presents && KeepStillOverlay && Backend.KeepsOverlay && SplitOverlay(world, keep, width, height))
        {
            if (worldDue)
            {
                Backend.BeginWorld();
                DrawWorld(world);
                Backend.EndWorldUnshown();
                TookWorld(world, width, height);
            }
            // The kept world is in the overlay's image; a world drawn every frame goes in after the image, where no
            // part of the image is shown.
            int worldImage = keep ? _worldImages : -1;
            if (shot || !_keptOverlay.ImageMatches(worldImage))
            {
                Backend.BeginKeptOverlay();
                if (keep) Backend.DrawKeptWorld();
                Backend.DrawOverlay(_keptOverlay.Kept);
                Backend.EndKeptOverlay();
                _keptOverlay.TookImage(worldImage);
                KeptOverlaysDrawn++;
            }
            Backend.DrawKeptOverlay(_keptOverlay.Shown);
            if (!keep && Backend.Culls) DrawWorld(world);
            Backend.DrawOverlay(_keptOverlay.Live);
            KeptOverlayQuads = _keptOverlay.Kept.Quads.Count;
            LiveOverlayQuads = _keptOverlay.Live.Quads.Count;
            FrameDrawn(keepFrame);
        }
        else
        {
            if (Backend.Culls)
            {
                if (!keep) DrawWorld(world);
                else if (worldDue)
                {
                    Backend.BeginWorld();
                    DrawWorld(world);
                    Backend.EndWorld();
                    TookWorld(world, width, height);
                }
                else Backend.DrawKeptWorld();
            }
            if (presents)
            {
                Backend.DrawOverlay(_overlay);
                FrameDrawn(keepFrame);
            }
        }
        if (_screenshot is { } path)
        {
            _screenshot = null;
            ScreenshotError = Backend.SaveScreenshot(path);
            if (ScreenshotError != null) Log.Error($"Could not write the screenshot {path}: {ScreenshotError}");
        }
        if (_playerShot is { } player)
        {
            _playerShot = null;
            string? problem = Backend.SaveScreenshot(player.Path);
            if (problem != null) Log.Warning($"Could not write the screenshot {player.Path}: {problem}");
            player.Done(problem);
        }
        Backend.EndFrame();
        world.DebugLines.Clear();
    }

    private void TookWorld(RenderWorld world, int width, int height)
    {
        _keptWorld.Take(world, width, height);
        _kept = true;
        _framesSinceKept = 0;
        _worldImages++;
    }

    private void FrameDrawn(bool keepFrame)
    {
        _frameKept = false;
        if (!keepFrame) return;
        Backend.KeepFrame();
        KeepOverlay();
    }

    /// <summary>
    /// Sorts this frame's overlay into the quads for the kept image and those drawn afresh; false when the image
    /// would not help (nothing to keep, none of it shown, or nothing to draw over a kept world). Where the world's cameras draw this frame (unless the world is kept too) the image is not shown.
    /// </summary>
    private bool SplitOverlay(RenderWorld world, bool worldKept, int width, int height)
    {
        var live = default(PixelBox);
        if (!worldKept && Backend.Culls)
        {
            var cams = world.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].IsActiveAndEnabled) live = live.Union(DrawnPixels(cams[i], width, height));
        }
        _keptOverlay.Split(_overlay, width, height, live, showWhole: worldKept);
        // Over the kept world a frame with nothing drawn afresh is kept whole (and shown again by presenting
        // nothing), which costs less than an image of it.
        if (worldKept && _keptOverlay.Live.Quads.Count == 0) return false;
        return _keptOverlay.Kept.Quads.Count > 0 && _keptOverlay.Shown.Count > 0;
    }

    /// <summary>A camera's viewport in window pixels from the bottom-left (x, y, w, h), rounded as it is drawn.</summary>
    internal static (int X, int Y, int W, int H) ViewportPixels(Camera cam)
    {
        var pr = cam.PixelRect;
        return ((int)MathF.Round(pr.X), (int)MathF.Round(pr.Y), Math.Max(1, (int)MathF.Round(pr.Width)), Math.Max(1, (int)MathF.Round(pr.Height)));
    }

    /// <summary>The camera's scissor rectangle in window pixels, inside its viewport (x, y, w, h), whole pixels outward.</summary>
    internal static (int X, int Y, int W, int H) ScissorPixels(Mathematics.Rect scissor, int x, int y, int w, int h)
    {
        if (scissor == Mathematics.Rect.Unit) return (x, y, w, h);
        int width = Screen.Width, height = Screen.Height;
        int x0 = Math.Max(x, (int)MathF.Floor(scissor.X * width)), y0 = Math.Max(y, (int)MathF.Floor(scissor.Y * height));
        int x1 = Math.Min(x + w, (int)MathF.Ceiling(scissor.XMax * width)), y1 = Math.Min(y + h, (int)MathF.Ceiling(scissor.YMax * height));
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>The pixels a camera may draw into (its viewport within its scissor), from the window's top-left.</summary>
    private static PixelBox DrawnPixels(Camera cam, int width, int height)
    {
        var (x, y, w, h) = ViewportPixels(cam);
        var (sx, sy, sw, sh) = ScissorPixels(cam.ScissorRect, x, y, w, h);
        return new PixelBox(sx, height - sy - sh, sw, sh).Intersect(new PixelBox(0, 0, width, height));
    }

    private bool SameOverlayAsKept()
    {
        var quads = _overlay.Quads;
        if (quads.Count != _keptQuads.Count || !CollectionsMarshal.AsSpan(_overlay.ClipRects).SequenceEqual(CollectionsMarshal.AsSpan(_keptClips)))
            return false;
        for (int i = 0; i < quads.Count; i++)
        {
            var a = quads[i];
            var b = _keptQuads[i];
            if (!ReferenceEquals(a.Texture, b.Texture) || a.Texture.Version != _keptTextureVersions[i] || a.Color != b.Color || a.Clip != b.Clip
                || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3 || a.T0 != b.T0 || a.T1 != b.T1 || a.T2 != b.T2 || a.T3 != b.T3)
                return false;
        }
        return true;
    }

    private void KeepOverlay()
    {
        _keptQuads.Clear();
        _keptQuads.AddRange(_overlay.Quads);
        _keptTextureVersions.Clear();
        for (int i = 0; i < _keptQuads.Count; i++) _keptTextureVersions.Add(_keptQuads[i].Texture.Version);
        _keptClips.Clear();
        _keptClips.AddRange(_overlay.ClipRects);
        _frameWidth = Screen.Width;
        _frameHeight = Screen.Height;
        _frameKept = true;
    }

    private void DrawWorld(RenderWorld world)
    {
        int drawn = 0, triangles = 0;
        foreach (var r in world.Renderers) r.IsVisible = false;
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (!cam.IsActiveAndEnabled) continue;
            _pass.Build(cam, world);
            drawn += _pass.Visible.Count;
            for (int v = 0; v < _pass.Visible.Count; v++)
                if (_pass.Visible[v] is MeshRenderer { Mesh: { } mesh }) triangles += mesh.Triangles.Length / 3;
            Backend.DrawCamera(_pass, world);
        }
        RenderersDrawn = drawn;
        TrianglesDrawn = triangles;
    }

    public override void Shutdown() => Backend.Shutdown();
}

/// <summary>What the kept image of the world was drawn from: the window's size, the renderers and every active camera's view and settings.</summary>
internal sealed class WorldSnapshot
{
    private sealed class CameraState
    {
        public Camera Camera = null!;
        public Matrix4x4 View, Projection;
        public Rect PixelRect, Scissor;
        public CameraClearMode ClearMode;
        public Color Background;
        public int CullingMask;
        public readonly float[] CullDistances = new float[32];

        public bool Matches(Camera c) =>
            ReferenceEquals(Camera, c) && View == c.ViewMatrix && Projection == c.ProjectionMatrix && PixelRect == c.PixelRect && Scissor == c.ScissorRect
            && ClearMode == c.ClearMode && Background == c.BackgroundColor && CullingMask == c.CullingMask
            && c.LayerCullDistances.AsSpan().SequenceEqual(CullDistances);

        public void Take(Camera c)
        {
            Camera = c; View = c.ViewMatrix; Projection = c.ProjectionMatrix; PixelRect = c.PixelRect; Scissor = c.ScissorRect;
            ClearMode = c.ClearMode; Background = c.BackgroundColor; CullingMask = c.CullingMask;
            c.LayerCullDistances.AsSpan().CopyTo(CullDistances);
        }
    }

    private readonly List<CameraState> _cameras = new();
    private int _count, _width, _height, _renderers;
    private RenderWorld? _world;

    public bool Matches(RenderWorld world, int width, int height)
    {
        if (!ReferenceEquals(world, _world) || width != _width || height != _height || world.Renderers.Count != _renderers) return false;
        int n = 0;
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            if (!cams[i].IsActiveAndEnabled) continue;
            if (n >= _count || !_cameras[n].Matches(cams[i])) return false;
            n++;
        }
        return n == _count;
    }

    public void Take(RenderWorld world, int width, int height)
    {
        _world = world; _width = width; _height = height; _renderers = world.Renderers.Count;
        _count = 0;
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            if (!cams[i].IsActiveAndEnabled) continue;
            if (_count == _cameras.Count) _cameras.Add(new CameraState());
            _cameras[_count++].Take(cams[i]);
        }
    }
}
