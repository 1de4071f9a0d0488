using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Rendering;

/// <summary>Anything a camera draws: meshes, 3D text, billboards, particles. Cameras cull by its world bounds and its object's layer.</summary>
public abstract class Renderer : Behaviour
{
    private Material? _shared;
    private bool _ownsMaterial;

    /// <summary>The material as shared with other renderers; changing it changes them all.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so changes stay here.</summary>
    public Material? Material
    {
        get
        {
            if (_shared != null && !_ownsMaterial)
            {
                _shared = new Material(_shared);
                _ownsMaterial = true;
            }
            return _shared;
        }
        set { _shared = value; _ownsMaterial = value != null; }
    }

    /// <summary>Drawn by at least one camera last frame.</summary>
    public bool IsVisible { get; internal set; }

    public abstract Bounds WorldBounds { get; }

    protected internal override void OnEnable() => RenderWorld.Current.Add(this);
    protected internal override void OnDisable()
    {
        RenderWorld.Current.Remove(this);
        IsVisible = false;
    }
}

/// <summary>Draws a mesh with a material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    private Bounds _bounds;
    private int _boundsTransformVersion = -1, _boundsMeshVersion = -1;
    private Mesh? _boundsMesh;

    public Mesh? Mesh { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Mesh;
            if (m == null) return new Bounds(Transform.Position, Transform.Position);
            int tv = Transform.Version;
            if (tv != _boundsTransformVersion || m.Version != _boundsMeshVersion || !ReferenceEquals(m, _boundsMesh))
            {
                _bounds = m.Bounds.Transformed(Transform.LocalToWorldMatrix);
                _boundsTransformVersion = tv;
                _boundsMeshVersion = m.Version;
                _boundsMesh = m;
            }
            return _bounds;
        }
    }
}

public enum LightType { Directional }

/// <summary>The sun: a directional light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Current.Lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.Current.Lights.Remove(this);
}

/// <summary>The scene's look: ambient light, fog and the sky. One set per runtime.</summary>
public static class RenderSettings
{
    internal sealed class Values
    {
        public Color AmbientSky = new(0.55f, 0.62f, 0.72f);
        public Color AmbientGround = new(0.32f, 0.3f, 0.27f);
        public bool Fog = true;
        public Color FogColor = new(0.72f, 0.8f, 0.88f);
        public float FogStart = 150f;
        public float FogEnd = 900f;
        public Material? Skybox;
        public float FlareIntensity = 1f;
    }

    private static readonly RuntimeLocal<Values> Local = new(_ => new Values());
    private static Values V => Local.Value;

    /// <summary>Ambient light from above (surfaces facing up).</summary>
    public static Color AmbientSky { get => V.AmbientSky; set => V.AmbientSky = value; }
    /// <summary>Ambient light from below (surfaces facing down).</summary>
    public static Color AmbientGround { get => V.AmbientGround; set => V.AmbientGround = value; }
    /// <summary>One ambient colour for above and below.</summary>
    public static Color AmbientLight { get => V.AmbientSky; set { V.AmbientSky = value; V.AmbientGround = value; } }

    public static bool Fog { get => V.Fog; set => V.Fog = value; }
    public static Color FogColor { get => V.FogColor; set => V.FogColor = value; }
    /// <summary>Linear fog: clear up to this distance …</summary>
    public static float FogStart { get => V.FogStart; set => V.FogStart = value; }
    /// <summary>… and fully fogged from this one.</summary>
    public static float FogEnd { get => V.FogEnd; set => V.FogEnd = value; }

    /// <summary>Brightness of every light flare (runway and tower lights): low by day, full at night.</summary>
    public static float FlareIntensity { get => V.FlareIntensity; set => V.FlareIntensity = value; }

    /// <summary>The sky material of cameras that clear with the skybox (a <see cref="ShaderKind.Sky"/> material).</summary>
    public static Material Skybox
    {
        get => V.Skybox ??= DefaultSky();
        set => V.Skybox = value;
    }

    /// <summary>A clear day: deep blue overhead fading to a pale horizon, warm haze below it.</summary>
    public static Material DefaultSky()
    {
        var day = Texture2D.VerticalGradient(128,
            (0f, Color.FromHex("2F6DB5")), (0.42f, Color.FromHex("7FB0DF")), (0.5f, Color.FromHex("D6E6F2")),
            (0.56f, Color.FromHex("C9D4DA")), (1f, Color.FromHex("8D9AA3")));
        var sky = new Material(ShaderKind.Sky, "sky");
        sky.SetTexture("_Texture01", day);
        sky.SetTexture("_Texture02", day);
        return sky;
    }
}
