using System.Numerics;
using Skylark.Engine.Audio;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.UI;

public enum UiSpriteType { Simple, Sliced, Filled }
public enum UiFillDirection { Horizontal, Vertical, Radial360 }

/// <summary>A picture from the atlas: stretched, nine-sliced, or filled to a fraction (bars, timers, gauges).</summary>
public class UiSprite : UiWidget
{
    public string? SpriteName { get; set; }
    public SpriteAtlas Atlas { get; set; } = SpriteAtlas.Default;
    public UiSpriteType Type { get; set; }
    public UiFillDirection FillDirection { get; set; }
    /// <summary>0–1: how much of a filled sprite shows.</summary>
    public float FillAmount { get; set; } = 1f;
    /// <summary>Fill from the right (or top, or anticlockwise) instead.</summary>
    public bool FillInvert { get; set; }
    /// <summary>Scales a sliced sprite's borders.</summary>
    public float BorderScale { get; set; } = 1f;

    public Sprite? Sprite => Atlas.Get(SpriteName);

    /// <summary>Sets the size to the sprite's own pixel size.</summary>
    public void MakePixelPerfect()
    {
        if (Sprite is Sprite s) { Width = s.Width; Height = s.Height; }
    }

    protected internal override void Fill(UiDrawContext ctx)
    {
        var s = Sprite;
        if (s == null) return;
        var r = LocalRect;
        switch (Type)
        {
            case UiSpriteType.Sliced when s.HasBorder:
                ctx.Sliced(Atlas, s, r, Color.WithAlpha(1f), BorderScale);
                break;
            case UiSpriteType.Filled:
                DrawFilled(ctx, s, r);
                break;
            default:
                ctx.Sprite(Atlas, s, r, Color.WithAlpha(1f));
                break;
        }
    }

    private void DrawFilled(UiDrawContext ctx, Sprite s, Rect r)
    {
        float f = Math.Clamp(FillAmount, 0f, 1f);
        if (f <= 0f) return;
        var col = Color.WithAlpha(1f);
        if (FillDirection == UiFillDirection.Radial360)
        {
            // Wedges clockwise from the top, each a triangle from the centre (a quad with two equal corners).
            const int wedges = 48;
            int n = (int)MathF.Ceiling(f * wedges);
            var tex = Atlas.Texture;
            Vector2 centre = r.Center;
            Vector2 Uv(Vector2 p) => new((s.X + (p.X - r.X) / r.Width * s.Width) / tex.Width, (s.Y + (r.YMax - p.Y) / r.Height * s.Height) / tex.Height);
            Vector2 Rim(float t)
            {
                float a = MathF.PI / 2 - t * 2f * MathF.PI * (FillInvert ? -1f : 1f);
                var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                float k = 1f / MathF.Max(MathF.Abs(d.X) / (r.Width * 0.5f), MathF.Abs(d.Y) / (r.Height * 0.5f));
                return centre + d * k;
            }
            for (int i = 0; i < n; i++)
            {
                float t0 = i / (float)wedges, t1 = Math.Min(f, (i + 1) / (float)wedges);
                var a = Rim(t0); var b = Rim(t1);
                ctx.Quad(tex, centre, a, b, b, Uv(centre), Uv(a), Uv(b), Uv(b), col);
            }
            return;
        }
        // Straight fills show part of the sprite at its place.
        Rect part = r; float px = s.X, py = s.Y, pw = s.Width, ph = s.Height;
        if (FillDirection == UiFillDirection.Horizontal)
        {
            float w = r.Width * f, sw = s.Width * f;
            part = FillInvert ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
            px = FillInvert ? s.X + s.Width - sw : s.X; pw = sw;
        }
        else
        {
            float h = r.Height * f, sh = s.Height * f;
            part = FillInvert ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
            py = FillInvert ? s.Y : s.Y + s.Height - sh; ph = sh;
        }
        if (Type == UiSpriteType.Filled && s.HasBorder && FillDirection == UiFillDirection.Horizontal && !FillInvert)
        {
            // Rounded bars keep their ends: slice the shown part instead of cropping it.
            ctx.Sliced(Atlas, s, part, col, BorderScale);
            return;
        }
        ctx.Rect(Atlas.Texture, part, px, py, pw, ph, col);
    }
}

/// <summary>Shows a texture (or a rectangle of it) over the widget.</summary>
public class UiTexture : UiWidget
{
    public Texture2D? Texture { get; set; }
    /// <summary>The part of the texture shown, 0–1 with v up; moving it scrolls the picture.</summary>
    public Rect UvRect { get; set; } = Rect.Unit;

    protected internal override void Fill(UiDrawContext ctx)
    {
        if (Texture == null) return;
        var r = LocalRect;
        var u = UvRect;
        ctx.Quad(Texture, new(r.X, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax), new(r.XMax, r.Y),
            new(u.X, 1f - u.Y), new(u.X, 1f - u.YMax), new(u.XMax, 1f - u.YMax), new(u.XMax, 1f - u.Y), Color.WithAlpha(1f));
    }
}

public enum UiLabelEffect { None, Shadow, Outline }

/// <summary>
/// Text with the game's markup: "[RRGGBB]" … "[-]" colours (a stack), "[b]" … "[/b]" bold, "[c]" … "[/c]"
/// where the label's own colour does not tint, and line breaks. By default the widget takes the text's size.
/// </summary>
public class UiLabel : UiWidget
{
    private readonly TextLayout _layout = new();
    // The text is a string or, when set from characters (SetText), those characters, turned into a string only
    // when something reads Text: a readout that changes every frame makes no garbage.
    private string? _text = "";
    private char[] _chars = [];
    private int _charCount = -1;
    private int _textVersion;
    private (int Text, float Size, TextAlignment Align, float Spacing, float Wrap, float Block) _built = (-1, -1, default, 0, 0, 0);

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set
        {
            value ??= "";
            if (!value.AsSpan().SequenceEqual(TextSpan)) _textVersion++;
            _text = value;
            _charCount = -1;
        }
    }

    /// <summary>The text's characters, without making a string of them.</summary>
    public ReadOnlySpan<char> TextSpan => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>Sets the text from characters (formatted into a buffer of the caller's); nothing changes when they are the text already.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(text.Length, 2 * _chars.Length)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
        _textVersion++;
    }
    /// <summary>Font size in layout units.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    public float LineSpacing { get; set; }
    /// <summary>Take the text's width and height (default); otherwise the set size is kept and text wraps at the width.</summary>
    public bool AutoSize { get; set; } = true;
    /// <summary>With a set size: the text starts at the top of the box instead of being centred in it (text that grows, typed out, stays put).</summary>
    public bool AlignTop { get; set; }
    public UiLabelEffect Effect { get; set; }
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.6f);
    public Vector2 EffectDistance { get; set; } = new(1.5f, -1.5f);

    private static readonly (float X, float Y)[] OutlineSteps = [(-1f, 0f), (1f, 0f), (0f, -1f), (0f, 1f), (-1f, -1f), (1f, 1f), (-1f, 1f), (1f, -1f)];

    public UiLabel() => Pivot = new Vector2(0.5f, 0.5f);

    /// <summary>The text as laid out (glyph positions, lines, colours), refreshed when anything changed.</summary>
    public TextLayout Layout
    {
        get
        {
            float wrap = AutoSize ? 0f : Width;
            float block = AutoSize ? 0f : Width;
            var key = (_textVersion, FontSize, Alignment, LineSpacing, wrap, block);
            if (key != _built)
            {
                _layout.Build(TextSpan, FontSize, Alignment, LineSpacing, wrap, block);
                _built = key;
            }
            if (AutoSize) { Width = _layout.Width; Height = _layout.Height; }
            return _layout;
        }
    }

    protected internal override void Fill(UiDrawContext ctx)
    {
        var l = Layout;
        var r = LocalRect;
        float top = r.YMax - (AutoSize || AlignTop ? 0f : Math.Max(0f, (r.Height - l.Height) * 0.5f));
        if (Effect == UiLabelEffect.Shadow) Glyphs(ctx, l, r.X + EffectDistance.X, top + EffectDistance.Y, EffectColor);
        else if (Effect == UiLabelEffect.Outline)
        {
            float d = Math.Max(1f, EffectDistance.X);
            foreach (var (dx, dy) in OutlineSteps)
                Glyphs(ctx, l, r.X + dx * d, top + dy * d, EffectColor);
        }
        Glyphs(ctx, l, r.X, top, null);
    }

    private void Glyphs(UiDrawContext ctx, TextLayout l, float left, float top, Color? flat)
    {
        var tint = Color.WithAlpha(1f);
        foreach (var g in l.Glyphs)
        {
            if (g.Glyph.Width <= 0) continue;
            var tex = g.Font.Texture;
            float pad = g.Font.GlyphPadding;
            float x0 = left + g.X + (g.Glyph.OffsetX - pad) * g.Scale;
            float y0 = top - g.Y - (g.Glyph.OffsetY - pad) * g.Scale;
            float w = (g.Glyph.Width + 2 * pad) * g.Scale, h = (g.Glyph.Height + 2 * pad) * g.Scale;
            Color c;
            if (flat is Color f) c = f;
            else
            {
                var own = g.Color is TextColor tc ? Rendering.Color.FromBytes(tc.R, tc.G, tc.B, tc.A) : Rendering.Color.White;
                c = g.Tinted ? own * tint : own;
            }
            ctx.Rect(tex, new Rect(x0, y0 - h, w, h), g.Glyph.X - pad, g.Glyph.Y - pad, g.Glyph.Width + 2 * pad, g.Glyph.Height + 2 * pad, c);
        }
    }
}

/// <summary>The UI's shared settings.</summary>
public static class UiSettings
{
    private static float _soundVolume = 1f;

    static UiSettings() => Core.Runtime.RegisterStaticReset(() => _soundVolume = 1f);

    /// <summary>Volume of every UI sound (button clicks), 0–1.</summary>
    public static float SoundVolume
    {
        get => _soundVolume;
        set => _soundVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Plays a UI sound at the UI sound volume (silent at 0).</summary>
    public static void PlaySound(AudioClip? clip, float volume = 1f)
    {
        if (clip == null || _soundVolume <= 0f) return;
        AudioWorld.Current.Backend.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f) * _soundVolume * AudioListener.Volume, 1f);
    }
}

/// <summary>
/// A pressable sprite; Tapped (and <see cref="Clicked"/>) fires on release over it, or when it has the keyboard
/// focus and the player presses Enter, Space or gamepad A. Its face is lighter while hovered, lighter still with a
/// light ring around it while it has visible focus, darker and pushed in while pressed, and greyed when disabled.
/// </summary>
public class UiButton : UiSprite
{
    /// <summary>How far the face moves toward white while the pointer is over it (0–1).</summary>
    public float HoverLighten { get; set; } = 0.22f;
    /// <summary>How far the face moves toward white while it shows the focus (0–1), on top of hovering.</summary>
    public float FocusLighten { get; set; } = 0.14f;
    /// <summary>The face's brightness while pressed (0–1).</summary>
    public float PressDarken { get; set; } = 0.68f;
    /// <summary>How far (layout units) a pressed face sinks into its place.</summary>
    public float PressInset { get; set; } = 3f;
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);
    public Color FocusRingColor { get; set; } = Rendering.Color.White;
    public string FocusRingSprite { get; set; } = "panel_flat";
    /// <summary>Width of the focus ring around the face, layout units.</summary>
    public float FocusRingWidth { get; set; } = 5f;
    public bool IsEnabled { get; set; } = true;
    public AudioClip? ClickSound { get; set; }

    public event Action? Clicked;

    public bool IsHovered { get; private set; }
    public bool IsPressed { get; private set; }

    public UiButton()
    {
        SpriteName = "button";
        Type = UiSpriteType.Sliced;
        AcceptsInput = true;
        Focusable = true;
        Width = 200; Height = 56;
    }

    /// <summary>It has the focus and the player is working the menus with keys or buttons, so the ring shows.</summary>
    public bool ShowsFocus => HasFocus && IsEnabled && (Core.Runtime.Current.GetSystem<UiSystem>()?.FocusVisible ?? false);

    /// <summary>The face colour for the current state.</summary>
    public Color FaceColor
    {
        get
        {
            var c = Color;
            if (!IsEnabled) return new Color(c.R * DisabledColor.R, c.G * DisabledColor.G, c.B * DisabledColor.B, c.A);
            if (IsPressed) return new Color(c.R * PressDarken, c.G * PressDarken, c.B * PressDarken, c.A);
            float lift = (IsHovered ? HoverLighten : 0f) + (ShowsFocus ? FocusLighten : 0f);
            return Rendering.Color.Lerp(c, Rendering.Color.White, Math.Clamp(lift, 0f, 1f)) with { A = c.A };
        }
    }

    protected internal override void Fill(UiDrawContext ctx)
    {
        var s = Sprite;
        if (s == null) return;
        var r = LocalRect;
        if (ShowsFocus && Atlas.Get(FocusRingSprite) is Sprite ring)
        {
            float k = FocusRingWidth;
            ctx.Sliced(Atlas, ring, new Rect(r.X - k, r.Y - k, r.Width + 2 * k, r.Height + 2 * k), FocusRingColor.WithAlpha(1f), BorderScale);
        }
        if (IsPressed && IsEnabled)
        {
            float k = PressInset;
            r = new Rect(r.X + k, r.Y, r.Width - 2 * k, r.Height - k);
        }
        var face = FaceColor.WithAlpha(1f);
        if (Type == UiSpriteType.Sliced && s.HasBorder) ctx.Sliced(Atlas, s, r, face, BorderScale);
        else ctx.Sprite(Atlas, s, r, face);
    }

    protected internal override void OnPointerHover(bool over) => IsHovered = over;

    protected internal override void OnPointerPress(bool down, Vector2 layout)
    {
        IsPressed = down && IsEnabled;
        base.OnPointerPress(down, layout);
    }

    protected internal override void OnPointerTap()
    {
        if (!IsEnabled) return;
        UiSettings.PlaySound(ClickSound);
        base.OnPointerTap();
        Clicked?.Invoke();
    }
}

/// <summary>A bar filled to <see cref="Value"/> (0–1): a track sprite and a fill sprite.</summary>
public class UiProgressBar : UiWidget
{
    private float _value;

    public string TrackSprite { get; set; } = "slider_track";
    public string FillSprite { get; set; } = "progress_fill";
    public Color TrackColor { get; set; } = new(0.2f, 0.24f, 0.3f, 0.9f);
    public Color FillColor { get; set; } = Rendering.Color.FromHex("5FB6F0");
    /// <summary>Gap between the track's edge and the fill, layout units.</summary>
    public float Inset { get; set; } = 3f;

    /// <summary>Number of positions the value snaps to (0 or 1: continuous).</summary>
    public int NumberOfSteps { get; set; }

    public event Action<float>? ValueChanged;

    public UiProgressBar() { Width = 300; Height = 18; }

    public float Value
    {
        get => _value;
        set
        {
            float v = Snap(float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    protected float Snap(float v)
    {
        if (NumberOfSteps <= 1) return v;
        int n = NumberOfSteps - 1;
        return MathF.Round(v * n) / n;
    }

    protected internal override void Fill(UiDrawContext ctx)
    {
        var atlas = SpriteAtlas.Default;
        var r = LocalRect;
        if (atlas.Get(TrackSprite) is Sprite track) ctx.Sliced(atlas, track, r, TrackColor * Color.WithAlpha(1f), r.Height / track.Height);
        if (_value > 0f && atlas.Get(FillSprite) is Sprite fill)
        {
            var inner = new Rect(r.X + Inset, r.Y + Inset, Math.Max(0f, (r.Width - 2 * Inset)), Math.Max(0f, r.Height - 2 * Inset));
            float w = Math.Max(inner.Height, inner.Width * _value);
            ctx.Sliced(atlas, fill, inner with { Width = w }, FillColor * Color.WithAlpha(1f), inner.Height / fill.Height);
        }
    }
}

/// <summary>A progress bar the player sets by pressing or dragging along it; the thumb follows the value.</summary>
public class UiSlider : UiProgressBar
{
    public string ThumbSprite { get; set; } = "slider_thumb";
    public Color ThumbColor { get; set; } = Rendering.Color.White;
    /// <summary>Thumb diameter as a multiple of the bar's height.</summary>
    public float ThumbScale { get; set; } = 2.2f;

    /// <summary>Colour of the ring round the thumb while the slider shows the keyboard focus.</summary>
    public Color FocusRingColor { get; set; } = Rendering.Color.White;

    public UiSlider()
    {
        AcceptsInput = true;
        Focusable = true;
    }

    /// <summary>Moves the value one step (a tenth when the slider has no steps) up or down, as the arrow keys do.</summary>
    public void Step(int direction)
    {
        float step = NumberOfSteps > 1 ? 1f / (NumberOfSteps - 1) : 0.1f;
        Value += Math.Sign(direction) * step;
    }

    protected internal override bool HandlesDrag => true;

    private void SetFromPointer(Vector2 layout)
    {
        if (!System.Numerics.Matrix4x4.Invert(LocalToLayout, out var inv)) return;
        var local = Vector3.Transform(new Vector3(layout, 0f), inv);
        var r = LocalRect;
        Value = r.Width > 0 ? (local.X - r.X) / r.Width : 0f;
    }

    protected internal override void OnPointerPress(bool down, Vector2 layout)
    {
        if (down) SetFromPointer(layout);
        base.OnPointerPress(down, layout);
    }

    protected internal override void OnPointerDrag(UiDragEvent e)
    {
        SetFromPointer(e.Position);
        base.OnPointerDrag(e);
    }

    protected internal override void Fill(UiDrawContext ctx)
    {
        base.Fill(ctx);
        var atlas = SpriteAtlas.Default;
        if (atlas.Get(ThumbSprite) is not Sprite thumb) return;
        var r = LocalRect;
        float d = r.Height * ThumbScale;
        float x = r.X + r.Width * Value;
        if (HasFocus && (Core.Runtime.Current.GetSystem<UiSystem>()?.FocusVisible ?? false) && atlas.Get("ring") is Sprite ring)
        {
            float k = d * 1.45f;
            ctx.Sprite(atlas, ring, new Rect(x - k * 0.5f, r.Center.Y - k * 0.5f, k, k), FocusRingColor * Color.WithAlpha(1f));
        }
        ctx.Sprite(atlas, thumb, new Rect(x - d * 0.5f, r.Center.Y - d * 0.5f, d, d), ThumbColor * Color.WithAlpha(1f));
    }
}
