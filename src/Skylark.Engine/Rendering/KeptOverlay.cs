using System.Numerics;
using System.Runtime.InteropServices;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Rendering;

/// <summary>A rectangle of whole window pixels, from the top-left corner (y down).</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public bool Overlaps(in PixelBox o) => !IsEmpty && !o.IsEmpty && X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    public PixelBox Intersect(in PixelBox o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(XMax, o.XMax), y1 = Math.Min(YMax, o.YMax);
        return new PixelBox(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public PixelBox Union(in PixelBox o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y), x1 = Math.Max(XMax, o.XMax), y1 = Math.Max(YMax, o.YMax);
        return new PixelBox(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// Splits the overlay into what goes into the kept image of its still quads and what is drawn afresh on top, and
/// remembers what the image was drawn from.
/// <para>
/// The image holds the quads that are not live and that no earlier quad drawn afresh touches (tested on tiles of
/// the window, which only ever errs towards drawing afresh). For every pixel the quads in the image are then the
/// first of the quads covering it, in the same order, so the image, with the rest drawn over it in order, is the
/// picture the whole overlay makes, to the bit. Where the world's cameras draw every frame (the live region) the
/// image is not shown: there every quad touching it is drawn afresh, cut to the region (a quad wholly inside
/// it stays out of the image altogether, so a hint changing over the windscreen does not draw the image again).
/// The image is black where it holds no quad, as the frame is before the world is drawn into it, so any part of
/// it outside the live region may be copied into the frame.
/// </para>
/// </summary>
internal sealed class KeptOverlay
{
    // Tiles across: one bit each in a row's mask.
    private const int MaxColumns = 64, MinTile = 16;

    private ulong[] _dirty = [], _keptTiles = [];
    // Per clip of the overlay (0: none, else its index + 1), the clip cut to the live region it became among the
    // live quads' clips: 0 not made yet, −1 nothing left, else its index + 1.
    private int[] _cutClips = new int[8];
    private int _tile, _columns, _rows, _width, _height;

    /// <summary>This frame's quads for the image, and the ones drawn afresh over it (with their own clip rectangles).</summary>
    public readonly OverlayDrawList Kept = new(), Live = new();
    /// <summary>The parts of the window the image is shown in (its tiles with quads, outside the live region).</summary>
    public readonly List<PixelBox> Shown = new();

    // What the image holds: its quads (each texture at its version then, each clip as its rectangle), the window's
    // size and the world image it was drawn over (or none).
    private readonly List<OverlayQuad> _imageQuads = new();
    private readonly List<int> _imageVersions = new();
    private readonly List<Rect> _imageClips = new();
    private int _imageWidth = -1, _imageHeight = -1, _imageWorld = int.MinValue;
    private bool _hasImage;

    public void Forget() { _hasImage = false; _imageQuads.Clear(); }

    /// <summary>
    /// Sorts this frame's quads. <paramref name="live"/> is where the world is drawn this frame straight into the
    /// window (empty when the world is kept too, or not drawn).
    /// </summary>
    public void Split(OverlayDrawList overlay, int width, int height, PixelBox live, bool showWhole)
    {
        Kept.Clear();
        Live.Clear();
        Shown.Clear();
        Live.ClipRects.AddRange(overlay.ClipRects);
        Kept.ClipRects.AddRange(overlay.ClipRects);
        PrepareTiles(width, height);
        Array.Clear(_cutClips);
        var window = new PixelBox(0, 0, width, height);
        var quads = CollectionsMarshal.AsSpan(overlay.Quads);
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var box = Bounds(q, overlay.ClipRects).Intersect(window);
            if (box.IsEmpty) continue; // draws nothing
            if (box.Intersect(live) == box)
            {
                // All of it where the world is drawn afresh: there every quad is drawn afresh anyway, in order.
                Live.Add(q);
                continue;
            }
            TileRange(box, out int r0, out int r1, out ulong columns);
            bool keep = !q.Live;
            for (int r = r0; r <= r1 && keep; r++) keep = (_dirty[r] & columns) == 0;
            if (!keep)
            {
                for (int r = r0; r <= r1; r++) _dirty[r] |= columns;
                Live.Add(q);
                continue;
            }
            for (int r = r0; r <= r1; r++) _keptTiles[r] |= columns;
            Kept.Add(q);
            if (!box.Overlaps(live)) continue;
            // Where the world is drawn afresh the image is not shown: the quad is drawn there again, cut to it.
            int from = q.Clip >= 0 && q.Clip < overlay.ClipRects.Count ? q.Clip + 1 : 0;
            if (_cutClips.Length <= from) Array.Resize(ref _cutClips, Math.Max(from + 1, _cutClips.Length * 2));
            if (_cutClips[from] == 0)
            {
                var cut = ClipBox(q.Clip, overlay.ClipRects, height).Intersect(live);
                if (cut.IsEmpty) { _cutClips[from] = -1; continue; }
                Live.ClipRects.Add(new Rect(cut.X, cut.Y, cut.Width, cut.Height));
                _cutClips[from] = Live.ClipRects.Count; // one more than its index
            }
            if (_cutClips[from] > 0) Live.Add(q with { Clip = _cutClips[from] - 1 });
        }
        if (Kept.Quads.Count == 0) return;
        if (showWhole) Shown.Add(window);
        else CollectShown(live);
    }

    /// <summary>Whether the image holds exactly this frame's kept quads, drawn at this size over the same world image.</summary>
    public bool ImageMatches(int worldImage)
    {
        if (!_hasImage || _imageWidth != _width || _imageHeight != _height || _imageWorld != worldImage) return false;
        var quads = Kept.Quads;
        if (quads.Count != _imageQuads.Count) return false;
        for (int i = 0; i < quads.Count; i++)
        {
            var a = quads[i];
            var b = _imageQuads[i];
            if (!ReferenceEquals(a.Texture, b.Texture) || a.Texture.Version != _imageVersions[i] || a.Color != b.Color
                || a.P0 != b.P0 || a.P1 != b.P1 || a.P2 != b.P2 || a.P3 != b.P3 || a.T0 != b.T0 || a.T1 != b.T1 || a.T2 != b.T2 || a.T3 != b.T3
                || ClipOf(a.Clip, Kept.ClipRects) != _imageClips[i])
                return false;
        }
        return true;
    }

    /// <summary>The image has just been drawn from this frame's kept quads.</summary>
    public void TookImage(int worldImage)
    {
        _imageQuads.Clear();
        _imageVersions.Clear();
        _imageClips.Clear();
        foreach (var q in Kept.Quads)
        {
            _imageQuads.Add(q);
            _imageVersions.Add(q.Texture.Version);
            _imageClips.Add(ClipOf(q.Clip, Kept.ClipRects));
        }
        _imageWidth = _width;
        _imageHeight = _height;
        _imageWorld = worldImage;
        _hasImage = true;
    }

    private static readonly Rect NoClip = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    private static Rect ClipOf(int clip, List<Rect> clips) => clip >= 0 && clip < clips.Count ? clips[clip] : NoClip;

    /// <summary>The pixels a quad can touch: its corners' box, a pixel wider all round, within its clip.</summary>
    private static PixelBox Bounds(in OverlayQuad q, List<Rect> clips)
    {
        var min = Vector2.Min(Vector2.Min(q.P0, q.P1), Vector2.Min(q.P2, q.P3));
        var max = Vector2.Max(Vector2.Max(q.P0, q.P1), Vector2.Max(q.P2, q.P3));
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
            return new PixelBox(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2);
        int x0 = (int)MathF.Floor(Math.Max(min.X, -1e6f)) - 1, y0 = (int)MathF.Floor(Math.Max(min.Y, -1e6f)) - 1;
        int x1 = (int)MathF.Ceiling(Math.Min(max.X, 1e6f)) + 1, y1 = (int)MathF.Ceiling(Math.Min(max.Y, 1e6f)) + 1;
        var box = new PixelBox(x0, y0, x1 - x0, y1 - y0);
        if (q.Clip >= 0 && q.Clip < clips.Count)
        {
            var c = clips[q.Clip];
            int cx0 = (int)MathF.Floor(c.X) - 1, cy0 = (int)MathF.Floor(c.Y) - 1;
            box = box.Intersect(new PixelBox(cx0, cy0, (int)MathF.Ceiling(c.XMax) + 1 - cx0, (int)MathF.Ceiling(c.YMax) + 1 - cy0));
        }
        return box;
    }

    /// <summary>
    /// The pixels a quad's clip lets through, exactly as the backend's scissor takes them (whole pixels, truncated,
    /// from the window's bottom row), as a box from the top; the whole window for no clip.
    /// </summary>
    private static PixelBox ClipBox(int clip, List<Rect> clips, int height)
    {
        if (clip < 0 || clip >= clips.Count) return new PixelBox(int.MinValue / 4, int.MinValue / 4, int.MaxValue / 2, int.MaxValue / 2);
        var r = clips[clip];
        int x = (int)r.X, yFromBottom = (int)(height - r.Y - r.Height), w = Math.Max(0, (int)r.Width), h = Math.Max(0, (int)r.Height);
        return new PixelBox(x, height - yFromBottom - h, w, h);
    }

    private void PrepareTiles(int width, int height)
    {
        _width = width;
        _height = height;
        _tile = Math.Max(MinTile, (width + MaxColumns - 1) / MaxColumns);
        _columns = Math.Max(1, (width + _tile - 1) / _tile);
        _rows = Math.Max(1, (height + _tile - 1) / _tile);
        if (_dirty.Length < _rows)
        {
            _dirty = new ulong[_rows];
            _keptTiles = new ulong[_rows];
        }
        Array.Clear(_dirty, 0, _rows);
        Array.Clear(_keptTiles, 0, _rows);
    }

    private void TileRange(in PixelBox box, out int r0, out int r1, out ulong columns)
    {
        int c0 = Math.Clamp(box.X / _tile, 0, _columns - 1), c1 = Math.Clamp((box.XMax - 1) / _tile, 0, _columns - 1);
        r0 = Math.Clamp(box.Y / _tile, 0, _rows - 1);
        r1 = Math.Clamp((box.YMax - 1) / _tile, 0, _rows - 1);
        int n = c1 - c0 + 1;
        columns = (n >= 64 ? ulong.MaxValue : (1UL << n) - 1) << c0;
    }

    /// <summary>The kept tiles as boxes (runs along a row, merged with the same run on the rows below), less the live region.</summary>
    private void CollectShown(PixelBox live)
    {
        Span<(int C0, int C1, int R0)> open = stackalloc (int, int, int)[MaxColumns];
        Span<(int C0, int C1, int R0)> next = stackalloc (int, int, int)[MaxColumns];
        int openCount = 0;
        for (int r = 0; r <= _rows; r++)
        {
            int nextCount = 0;
            ulong m = r < _rows ? _keptTiles[r] : 0UL;
            int c = 0;
            while (m >> c != 0)
            {
                int start = c + System.Numerics.BitOperations.TrailingZeroCount(m >> c);
                int end = start;
                while (end + 1 < 64 && (m >> (end + 1) & 1UL) != 0) end++;
                next[nextCount++] = (start, end, r);
                c = end + 1;
                if (c >= 64) break;
            }
            // A run that goes on unchanged keeps its first row; the others end here.
            for (int i = 0; i < openCount; i++)
            {
                bool goesOn = false;
                for (int j = 0; j < nextCount && !goesOn; j++)
                    if (next[j].C0 == open[i].C0 && next[j].C1 == open[i].C1) { next[j].R0 = open[i].R0; goesOn = true; }
                if (!goesOn) AddShown(open[i].C0, open[i].C1, open[i].R0, r - 1, live);
            }
            next[..nextCount].CopyTo(open);
            openCount = nextCount;
        }
    }

    private void AddShown(int c0, int c1, int r0, int r1, PixelBox live)
    {
        var box = new PixelBox(c0 * _tile, r0 * _tile, (c1 - c0 + 1) * _tile, (r1 - r0 + 1) * _tile).Intersect(new PixelBox(0, 0, _width, _height));
        if (box.IsEmpty) return;
        if (!box.Overlaps(live)) { Shown.Add(box); return; }
        // The box less the live region: the bands above and below it, and the parts left and right beside it.
        var cut = box.Intersect(live);
        Add(new PixelBox(box.X, box.Y, box.Width, cut.Y - box.Y));
        Add(new PixelBox(box.X, cut.YMax, box.Width, box.YMax - cut.YMax));
        Add(new PixelBox(box.X, cut.Y, cut.X - box.X, cut.Height));
        Add(new PixelBox(cut.XMax, cut.Y, box.XMax - cut.XMax, cut.Height));

        void Add(PixelBox b) { if (!b.IsEmpty) Shown.Add(b); }
    }
}
