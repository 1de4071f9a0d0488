using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Rendering;

/// <summary>
/// What there is to draw in one runtime: the enabled cameras, renderers and lights, and the debug lines of
/// the frame. It decides what a camera draws (culling mask, per-layer cull distance, far clip, view frustum)
/// without a GPU, so the decision can be tested headless.
/// </summary>
public sealed class RenderWorld
{
    private static readonly RuntimeLocal<RenderWorld> Local = new(_ => new RenderWorld());
    public static RenderWorld Current => Local.Value;

    private readonly List<Camera> _cameras = new();
    private bool _camerasSorted;
    public readonly List<Renderer> Renderers = new();
    public readonly List<Light> Lights = new();
    /// <summary>Enabled sky domes; the first with a material is the sky.</summary>
    public readonly List<SkyDome> Skies = new();
    internal readonly List<(Vector3 A, Vector3 B, Color Color)> DebugLines = new();

    /// <summary>Enabled cameras in drawing order (lowest depth first).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!_camerasSorted)
            {
                // Stable: equal depths keep the order they were enabled in.
                var sorted = _cameras.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();
                _cameras.Clear();
                _cameras.AddRange(sorted);
                _camerasSorted = true;
            }
            return _cameras;
        }
    }

    /// <summary>Call when a camera's depth changed while enabled.</summary>
    public void CamerasChanged() => _camerasSorted = false;

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); _camerasSorted = false; }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Renderer r) { if (!Renderers.Contains(r)) Renderers.Add(r); }
    internal void Remove(Renderer r) => Renderers.Remove(r);

    /// <summary>The sun: the first enabled directional light, or null.</summary>
    public Light? Sun => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>Whether <paramref name="camera"/> draws <paramref name="renderer"/> this frame.</summary>
    public static bool IsDrawnBy(Camera camera, Renderer renderer, ReadOnlySpan<Vector4> frustum)
    {
        if (!renderer.IsActiveAndEnabled) return false;
        int layer = renderer.GameObject.Layer;
        if ((camera.CullingMask & (1 << layer)) == 0) return false;
        var b = renderer.WorldBounds;
        var camPos = camera.Transform.Position;
        float limit = camera.CullDistanceFor(layer);
        if (renderer is IDistanceLimited d && d.MaxVisibleDistance > 0f) limit = Math.Min(limit, d.MaxVisibleDistance);
        if (b.DistanceTo(camPos) > limit) return false;
        if (frustum.Length == 6 && !CameraMath.SphereInFrustum(frustum, b.Center, b.Extents.Length())) return false;
        return true;
    }

    /// <summary>Fills <paramref name="into"/> with what the camera draws.</summary>
    public void Cull(Camera camera, List<Renderer> into)
    {
        into.Clear();
        Span<Vector4> planes = stackalloc Vector4[6];
        CameraMath.FrustumPlanes(camera.ViewMatrix * camera.ProjectionMatrix, planes);
        for (int i = 0; i < Renderers.Count; i++)
        {
            var r = Renderers[i];
            if (IsDrawnBy(camera, r, planes)) into.Add(r);
        }
    }
}

/// <summary>A renderer with its own maximum distance (billboards, flares).</summary>
public interface IDistanceLimited
{
    /// <summary>0: no limit of its own.</summary>
    float MaxVisibleDistance { get; }
}

/// <summary>Lines drawn over the world for one frame (physics shapes, paths); cleared after each frame.</summary>
public static class DebugDraw
{
    public static void Line(Vector3 a, Vector3 b, Color color) => RenderWorld.Current.DebugLines.Add((a, b, color));

    public static void Box(Bounds box, Color color)
    {
        var (n, x) = (box.Min, box.Max);
        Vector3[] c = [new(n.X, n.Y, n.Z), new(x.X, n.Y, n.Z), new(x.X, n.Y, x.Z), new(n.X, n.Y, x.Z),
                       new(n.X, x.Y, n.Z), new(x.X, x.Y, n.Z), new(x.X, x.Y, x.Z), new(n.X, x.Y, x.Z)];
        for (int i = 0; i < 4; i++)
        {
            Line(c[i], c[(i + 1) % 4], color);
            Line(c[i + 4], c[(i + 1) % 4 + 4], color);
            Line(c[i], c[i + 4], color);
        }
    }

    public static int PendingLines => RenderWorld.Current.DebugLines.Count;
}
