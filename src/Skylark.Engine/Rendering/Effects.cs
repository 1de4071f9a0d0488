using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Rendering;

/// <summary>A textured quad at its object's position that always faces the camera, hidden beyond its maximum distance.</summary>
public sealed class Billboard : Renderer, IDistanceLimited
{
    public Texture2D? Texture { get; set; }
    /// <summary>Part of the texture to show (0–1, v up).</summary>
    public Rect UvRect { get; set; } = Rect.Unit;
    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;
    public bool Additive { get; set; }
    public float MaxVisibleDistance { get; set; }

    public override Bounds WorldBounds
    {
        get
        {
            var p = Transform.Position;
            float r = Math.Max(Size.X, Size.Y) * 0.5f;
            return new Bounds(p - new Vector3(r), p + new Vector3(r));
        }
    }
}

/// <summary>
/// A glow drawn over everything at its object's projected position (the sun's flare): its size follows the
/// brightness, it fades out towards the screen's edges and is hidden beyond its maximum distance or behind the camera.
/// </summary>
public sealed class LensFlare : Renderer, IDistanceLimited
{
    public float Brightness { get; set; } = 1f;
    public Color Color { get; set; } = new(1f, 0.95f, 0.8f);
    public Texture2D? Texture { get; set; }
    public Rect UvRect { get; set; } = Rect.Unit;
    /// <summary>Size as a fraction of the window's height at brightness 1.</summary>
    public float Size { get; set; } = 0.35f;
    public float MaxVisibleDistance { get; set; }

    public override Bounds WorldBounds
    {
        get { var p = Transform.Position; return new Bounds(p, p); }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the world, in its object's x–y plane, read from behind it (looking along its forward axis).</summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";
    private float _laidOutSize = -1;
    private string? _laidOutText;
    private TextAlignment _laidOutAlign;
    internal readonly TextLayout Layout = new();

    /// <summary>Marked-up text (colours, bold, line breaks).</summary>
    public string Text { get => _text; set => _text = value ?? ""; }
    /// <summary>Height of one line in world units.</summary>
    public float CharacterSize { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>The layout in font pixels at the base size (refreshed when the text changes).</summary>
    internal TextLayout CurrentLayout()
    {
        if (_laidOutText != _text || _laidOutSize != Font.BaseSize || _laidOutAlign != Alignment)
        {
            Layout.Build(_text, Font.BaseSize, Alignment);
            _laidOutText = _text;
            _laidOutSize = Font.BaseSize;
            _laidOutAlign = Alignment;
        }
        return Layout;
    }

    /// <summary>Offset of the block's top-left corner from the object's origin, in world units (y up).</summary>
    internal Vector2 AnchorOffset(TextLayout l, float unitsPerPixel)
    {
        float w = l.Width * unitsPerPixel, h = l.Height * unitsPerPixel;
        int col = (int)Anchor % 3, row = (int)Anchor / 3;
        return new Vector2(-w * col * 0.5f, h * row * 0.5f);
    }

    public override Bounds WorldBounds
    {
        get
        {
            var l = CurrentLayout();
            float k = CharacterSize / Font.BaseSize;
            float r = Math.Max(l.Width, l.Height) * k * Transform.LossyScale.Length();
            var p = Transform.Position;
            return new Bounds(p - new Vector3(r), p + new Vector3(r));
        }
    }
}
