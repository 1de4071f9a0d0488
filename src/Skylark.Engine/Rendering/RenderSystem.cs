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
    /// <summary>Shows the kept image of the world again instead of drawing the cameras.</summary>
    void DrawKeptWorld() { }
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
    public bool Presents => false;
    /// <summary>Off: a headless run skips the cameras' culling, which nothing would see. Tests of culling turn it on.</summary>
    public bool Culls { get; set; }
    public int FramesDrawn { get; private set; }
    public int CamerasDrawn { get; private set; }
    public int OverlayQuadsLastFrame { get; private set; }
    public void BeginFrame(int width, int height) { }
    public void DrawCamera(CameraPass pass, RenderWorld world) => CamerasDrawn++;
    public void DrawOverlay(OverlayDrawList overlay) => OverlayQuadsLastFrame = overlay.Quads.Count;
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

    public override void Render()
    {
        var world = RenderWorld.Current;
        Backend.BeginFrame(Screen.Width, Screen.Height);
        bool keep = false, worldStill = false;
        if (Backend.Culls)
        {
            keep = WorldRedrawInterval > 1 && Backend.KeepsWorld;
            if (!keep) { _kept = false; DrawWorld(world); }
            else if (!_kept || ++_framesSinceKept >= WorldRedrawInterval || _screenshot != null || _playerShot != null || !_keptWorld.Matches(world, Screen.Width, Screen.Height))
            {
                Backend.BeginWorld();
                DrawWorld(world);
                Backend.EndWorld();
                _keptWorld.Take(world, Screen.Width, Screen.Height);
                _kept = true;
                _framesSinceKept = 0;
            }
            else worldStill = true;
        }
        else RenderersDrawn = TrianglesDrawn = 0;
        _overlay.Clear();
        if (Backend.Presents)
        {
            foreach (var s in _overlaySources) s.BuildOverlay(_overlay);
            bool keepFrame = keep && Backend.KeepsFrame;
            if (keepFrame && worldStill && _frameKept && _screenshot == null && Screen.Width == _frameWidth && Screen.Height == _frameHeight
                && SameOverlayAsKept())
            {
                Backend.DrawKeptFrame();
                KeptFramesShown++;
            }
            else
            {
                if (worldStill) Backend.DrawKeptWorld();
                Backend.DrawOverlay(_overlay);
                _frameKept = false;
                if (keepFrame)
                {
                    Backend.KeepFrame();
                    KeepOverlay();
                }
            }
        }
        else if (worldStill) Backend.DrawKeptWorld();
        if (_screenshot is { } shot)
        {
            _screenshot = null;
            ScreenshotError = Backend.SaveScreenshot(shot);
            if (ScreenshotError != null) Log.Error($"Could not write the screenshot {shot}: {ScreenshotError}");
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
