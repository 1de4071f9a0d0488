using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;

namespace Skylark.Engine.Rendering;

public enum CameraClearMode { Skybox, SolidColor, DepthOnly, Nothing }

/// <summary>
/// Draws the layers of its culling mask from its object's position and rotation. Cameras draw in order of
/// <see cref="Depth"/>, lowest first; one that clears only depth draws over the ones before it (the cockpit's
/// controls over the world). Projection is plain math, so world-to-screen works without a window too.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float[] _layerCullDistances = new float[32];

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Bit per layer; everything by default.</summary>
    public int CullingMask { get; set; } = Layers.Everything;
    public CameraClearMode ClearMode { get; set; } = CameraClearMode.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);
    public float Depth { get; set; }
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>The part of the window it draws into, 0–1 from the bottom-left corner.</summary>
    public Rect ViewportRect { get; set; } = Rect.Unit;
    /// <summary>
    /// The part of the window (0–1 from the bottom-left corner) the camera may draw into, inside its viewport;
    /// the projection stays the viewport's. Nothing is shaded outside it: the world under an opaque panel.
    /// </summary>
    public Rect ScissorRect { get; set; } = Rect.Unit;

    /// <summary>
    /// Per layer, how far away objects of that layer are still drawn (0: up to the far clip). Always 32 entries.
    /// </summary>
    public float[] LayerCullDistances
    {
        get => _layerCullDistances;
        set
        {
            var d = new float[32];
            if (value != null) Array.Copy(value, d, Math.Min(32, value.Length));
            _layerCullDistances = d;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            for (int i = 0; i < cams.Count; i++) if (cams[i].CompareTag(MainCameraTag)) return cams[i];
            return null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    /// <summary>The camera's part of the window in pixels, from the bottom-left corner.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = ViewportRect;
            return new Rect(r.X * Screen.Width, r.Y * Screen.Height, r.Width * Screen.Width, r.Height * Screen.Height);
        }
    }

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 16f / 9f;
        }
    }

    /// <summary>Distance up to which an object of <paramref name="layer"/> is drawn.</summary>
    public float CullDistanceFor(int layer)
    {
        float d = _layerCullDistances[layer & 31];
        return d > 0f ? Math.Min(d, FarClip) : FarClip;
    }

    /// <summary>World to view matrix for the renderer's right-handed, −z-forward view space.</summary>
    public Matrix4x4 ViewMatrix => CameraMath.View(Transform.Position, Transform.Rotation);

    public Matrix4x4 ProjectionMatrix => Orthographic
        ? CameraMath.Orthographic(OrthographicSize, Aspect, NearClip, FarClip)
        : CameraMath.Perspective(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>
    /// A world point to screen pixels from the bottom-left corner of the window; z is its distance in front of
    /// the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var p = PixelRect;
        return new Vector3(p.X + v.X * p.Width, p.Y + v.Y * p.Height, v.Z);
    }

    /// <summary>A world point to 0–1 coordinates of the viewport (bottom-left origin); z as for screen points.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) =>
        CameraMath.WorldToViewport(world, ViewMatrix, ProjectionMatrix, CameraMath.ForwardDistance(world, Transform.Position, Transform.Rotation));

    /// <summary>The ray from the camera through a screen pixel (bottom-left origin), in world coordinates.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var p = PixelRect;
        float nx = p.Width > 0 ? (screen.X - p.X) / p.Width * 2f - 1f : 0f;
        float ny = p.Height > 0 ? (screen.Y - p.Y) / p.Height * 2f - 1f : 0f;
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var near = Unproject(new Vector4(nx, ny, -1f, 1f), inv);
        var far = Unproject(new Vector4(nx, ny, 1f, 1f), inv);
        return (near, Vector3.Normalize(far - near));
    }

    private static Vector3 Unproject(Vector4 ndc, Matrix4x4 inv)
    {
        var w = Vector4.Transform(ndc, inv);
        return new Vector3(w.X, w.Y, w.Z) / w.W;
    }

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}

/// <summary>
/// The projection math shared by the renderer and world-to-screen. The game's frame is left-handed with z
/// forward; the GPU side is right-handed with −z forward, so the view matrix mirrors z. That mirror lives here
/// and nowhere else (the backend flips triangle winding to match).
/// </summary>
public static class CameraMath
{
    /// <summary>Mirror of the z axis.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World to right-handed view space (row vectors, as System.Numerics multiplies).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation))) * MirrorZ;

    /// <summary>OpenGL-style perspective (clip z from −1 to 1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovDegrees, 1f, 179f) * GameMath.Deg2Rad * 0.5f);
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        far = Math.Max(far, near + 1e-3f);
        return new Matrix4x4(
            1f / (halfHeight * aspect), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
    }

    /// <summary>Distance of a point along the camera's forward axis.</summary>
    public static float ForwardDistance(Vector3 world, Vector3 camPos, Quaternion camRot) =>
        Vector3.Dot(world - camPos, Vector3.Transform(Frame.Forward, camRot));

    public static Vector3 WorldToViewport(Vector3 world, in Matrix4x4 view, in Matrix4x4 projection, float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    /// <summary>The six planes (inward normals) of a view-projection matrix: x·n + d ≥ 0 inside.</summary>
    public static void FrustumPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        // Column j of the row-vector matrix is what multiplies each coordinate into clip component j.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(planes[i].X, planes[i].Y, planes[i].Z).Length();
            if (len > 0) planes[i] /= len;
        }
    }

    public static bool SphereInFrustum(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }
}
