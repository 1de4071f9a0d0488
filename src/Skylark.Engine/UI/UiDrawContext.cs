using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.UI;

/// <summary>Turns a widget's shapes, given in its local layout units, into overlay quads in window pixels.</summary>
public sealed class UiDrawContext
{
    private OverlayDrawList _list = null!;
    private Matrix4x4 _toWindow;
    private float _scale;
    private int _width, _height;

    /// <summary>Multiplies every colour drawn (the widget's final alpha and inherited tint).</summary>
    public Color Tint { get; private set; } = Color.White;
    public int Clip { get; internal set; } = -1;
    /// <summary>Window pixels per local unit (for choosing detail).</summary>
    public float PixelsPerUnit => _scale;

    /// <summary>
    /// Frames a widget must draw the very same quads in a row before they may go into the UI's still image; until
    /// then they are drawn afresh each frame. Something that changes every few frames (a readout) then never
    /// makes the image be drawn again, and a screen that just came up is kept once it has settled.
    /// </summary>
    public const int StillFramesBeforeKept = 30;

    private UiWidget? _widget;
    private int _widgetFirstQuad, _frame;

    internal void BeginFrame(OverlayDrawList list, int width, int height)
    {
        _list = list;
        _width = width;
        _height = height;
        _scale = UiLayout.Scale(width, height);
        _widget = null;
        _frame++;
    }

    /// <summary>Ends the frame's last widget (its quads are judged still or not).</summary>
    internal void EndFrame() => EndWidget();

    internal void BeginWidget(UiWidget w, Color tint)
    {
        EndWidget();
        _widget = w;
        _widgetFirstQuad = _list.Quads.Count;
        PlaceWidget(w);
        Tint = tint;
    }

    private void PlaceWidget(UiWidget w)
    {
        var layoutToWindow = new Matrix4x4(
            _scale, 0, 0, 0,
            0, -_scale, 0, 0,
            0, 0, 1, 0,
            _width * 0.5f, _height * 0.5f, 0, 1);
        _toWindow = w.LocalToLayout * layoutToWindow;
    }

    /// <summary>
    /// Judges the quads the widget just drew: the same as the frame before counts one more still frame, anything
    /// else starts again. Quads of a widget that moves, or has not stood still for long enough, are marked live
    /// (drawn afresh every frame, never kept in the UI's still image).
    /// </summary>
    private void EndWidget()
    {
        if (_widget is not { } w) return;
        _widget = null;
        var quads = CollectionsMarshal.AsSpan(_list.Quads)[_widgetFirstQuad..];
        ulong hash = HashOf(quads, _list.ClipRects);
        w.StillFrames = hash == w.DrawnHash && w.DrawnFrame == _frame - 1 ? Math.Min(w.StillFrames + 1, StillFramesBeforeKept) : 0;
        w.DrawnHash = hash;
        w.DrawnFrame = _frame;
        if (!w.Moves && w.StillFrames >= StillFramesBeforeKept) return;
        for (int i = 0; i < quads.Length; i++) quads[i].Live = true;
    }

    private static ulong HashOf(ReadOnlySpan<OverlayQuad> quads, List<Rect> clips)
    {
        ulong h = 14695981039346656037UL ^ (ulong)quads.Length;
        foreach (ref readonly var q in quads)
        {
            h = Mix(h, (ulong)RuntimeHelpers.GetHashCode(q.Texture) << 32 | (uint)q.Texture.Version);
            h = Mix(h, q.P0); h = Mix(h, q.P1); h = Mix(h, q.P2); h = Mix(h, q.P3);
            h = Mix(h, q.T0); h = Mix(h, q.T1); h = Mix(h, q.T2); h = Mix(h, q.T3);
            h = Mix(h, new Vector2(q.Color.R, q.Color.G)); h = Mix(h, new Vector2(q.Color.B, q.Color.A));
            if (q.Clip >= 0 && q.Clip < clips.Count)
            {
                var c = clips[q.Clip];
                h = Mix(h, new Vector2(c.X, c.Y)); h = Mix(h, new Vector2(c.Width, c.Height));
            }
            else h = Mix(h, 1UL);
        }
        return h;
    }

    private static ulong Mix(ulong h, Vector2 v) => Mix(h, (ulong)BitConverter.SingleToUInt32Bits(v.X) << 32 | BitConverter.SingleToUInt32Bits(v.Y));

    private static ulong Mix(ulong h, ulong v)
    {
        h ^= v * 0x9E3779B97F4A7C15UL;
        h = (h << 27 | h >> 37) * 0x100000001B3UL;
        return h ^ (h >> 29);
    }

    /// <summary>Layout rectangle (as window pixels from the top-left) for clipping.</summary>
    internal Rect WindowRectOf(UiWidget w)
    {
        PlaceWidget(w);
        var r = w.LocalRect;
        var a = ToWindow(new Vector2(r.X, r.Y));
        var b = ToWindow(new Vector2(r.XMax, r.YMax));
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private Vector2 ToWindow(Vector2 local)
    {
        var v = Vector3.Transform(new Vector3(local, 0f), _toWindow);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>
    /// A quad by its local corners bottom-left, top-left, top-right, bottom-right, with texture coordinates
    /// (v down, in the texture's 0–1 space) for each.
    /// </summary>
    public void Quad(Texture2D texture, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector2 uvBl, Vector2 uvTl, Vector2 uvTr, Vector2 uvBr, Color color)
    {
        var c = color * Tint;
        if (c.A <= 0.002f) return;
        _list.Add(new OverlayQuad
        {
            Texture = texture,
            P0 = ToWindow(tl), P1 = ToWindow(bl), P2 = ToWindow(br), P3 = ToWindow(tr),
            T0 = uvTl, T1 = uvBl, T2 = uvBr, T3 = uvTr,
            Color = c,
            Clip = Clip,
        });
    }

    /// <summary>An axis-aligned local rectangle showing a texture rectangle given in pixels from the top-left.</summary>
    public void Rect(Texture2D texture, Rect local, float px, float py, float pw, float ph, Color color)
    {
        float tw = texture.Width, th = texture.Height;
        float u0 = px / tw, u1 = (px + pw) / tw, v0 = py / th, v1 = (py + ph) / th;
        Quad(texture, new(local.X, local.Y), new(local.X, local.YMax), new(local.XMax, local.YMax), new(local.XMax, local.Y),
            new(u0, v1), new(u0, v0), new(u1, v0), new(u1, v1), color);
    }

    /// <summary>A whole sprite stretched over a rectangle.</summary>
    public void Sprite(SpriteAtlas atlas, Sprite s, Rect local, Color color) =>
        Rect(atlas.Texture, local, s.X, s.Y, s.Width, s.Height, color);

    /// <summary>A sprite nine-sliced over a rectangle: corners keep their size, edges and middle stretch.</summary>
    public void Sliced(SpriteAtlas atlas, Sprite s, Rect local, Color color, float borderScale = 1f)
    {
        float l = s.BorderLeft * borderScale, r = s.BorderRight * borderScale, b = s.BorderBottom * borderScale, t = s.BorderTop * borderScale;
        // Shrink borders that do not fit.
        float kx = l + r > local.Width ? local.Width / (l + r) : 1f, ky = b + t > local.Height ? local.Height / (b + t) : 1f;
        l *= kx; r *= kx; b *= ky; t *= ky;
        Span<float> xs = [local.X, local.X + l, local.XMax - r, local.XMax];
        Span<float> ys = [local.Y, local.Y + b, local.YMax - t, local.YMax];
        Span<float> pxs = [s.X, s.X + s.BorderLeft, s.X + s.Width - s.BorderRight, s.X + s.Width];
        // Pixel rows run from the top; layout y runs up.
        Span<float> pys = [s.Y + s.Height, s.Y + s.Height - s.BorderBottom, s.Y + s.BorderTop, s.Y];
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0.001f || ys[iy + 1] - ys[iy] <= 0.001f) continue;
                Rect(atlas.Texture, new Mathematics.Rect(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]),
                    pxs[ix], pys[iy + 1], pxs[ix + 1] - pxs[ix], pys[iy] - pys[iy + 1], color);
            }
    }
}
