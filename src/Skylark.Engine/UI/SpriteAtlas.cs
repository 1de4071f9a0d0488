/*
 * Paints the UI's pictures pixel by pixel into one shared texture and records where each lies. The
 * first read of Default runs Generate, which makes the texture, adds each sprite in turn and
 * returns the filled atlas; later reads get the same instance. For each sprite, a Packer picks a
 * free rectangle and a small paint function gives the colour at each pixel centre. Those functions
 * combine signed distances, negative inside a shape, which Cover turns into alpha and Over stacks
 * with its first argument on top. Callers then look up a Sprite by name and draw its rectangle
 * from Texture.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using static Skylark.Engine.Rendering.PaintedShapes;

namespace Skylark.Engine.UI;

/// <summary>A named picture in the atlas: its pixel rectangle (from the top-left) and, for nine-slicing, its borders.</summary>
public sealed record Sprite(string Name, int X, int Y, int Width, int Height, int BorderLeft, int BorderBottom, int BorderRight, int BorderTop)
{
    public bool HasBorder => BorderLeft > 0 || BorderBottom > 0 || BorderRight > 0 || BorderTop > 0;
}

/// <summary>
/// The UI's pictures, drawn in code when the game starts: rounded panels and buttons (nine-sliced), slider and
/// progress parts, icons (lock, star, check, cross, arrow, pointing hand, plane, gauge face, needle), circles and
/// a glow. They are white or grey so a widget's colour tints them. Ask by name: <c>SpriteAtlas.Default.Get("star")</c>.
/// </summary>
public sealed class SpriteAtlas
{
    /// <summary>
    /// Keys compare ordinally, so names are case-sensitive. An alias is an entry of its own and
    /// also shows up in Names.
    /// </summary>
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public Texture2D Texture { get; }
    public IEnumerable<string> Names => _sprites.Keys;

    private SpriteAtlas(Texture2D texture) => Texture = texture;

    /// <summary>
    /// Gives null for a null or unknown name rather than throwing, so callers must handle a missing
    /// picture.
    /// </summary>
    public Sprite? Get(string? name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;
    public bool Contains(string name) => _sprites.ContainsKey(name);

    private static SpriteAtlas? _shared;
    private static readonly object Gate = new();

    /// <summary>The game's atlas (made once per process; the pixels never change).</summary>
    public static SpriteAtlas Default
    {
        // The lock makes threads that arrive during the first generation wait for it, so only one
        // atlas is kept. If Generate throws, the field stays null and the next read tries again.
        get { lock (Gate) return _shared ??= Generate(); }
    }

    // ---------- drawing ----------

    private sealed class Packer(Texture2D tex)
    {
        /// <summary>
        /// The cursor starts 2 px in from the top-left corner; _row holds the tallest height placed
        /// in the current row.
        /// </summary>
        private int _x = 2, _y = 2, _row;
        /// <summary>
        /// Fills rows from left to right and returns the top-left corner of the reserved rectangle.
        /// Sprites stand 3 px apart, so bilinear sampling at one's edge doesn't pick up its
        /// neighbour.
        /// </summary>
        public (int X, int Y) Place(int w, int h)
        {
            // A new row starts below the tallest sprite of the last one. For example, "cross"
            // would need 983 + 64 + 2 = 1049 of 1024 px, so it goes to x 2, y 2 + 128 + 3 = 133,
            // the 128 coming from "glow".
            if (_x + w + 2 > tex.Width) { _x = 2; _y += _row + 3; _row = 0; }
            var at = (_x, _y);
            _x += w + 3;
            _row = Math.Max(_row, h);
            if (_y + h > tex.Height) throw new InvalidOperationException("sprite atlas is full");
            return at;
        }
    }

    /// <summary>Paints one sprite: <paramref name="paint"/> gets the pixel centre (y up, from the sprite's bottom-left) and returns colour with coverage in alpha.</summary>
    private void Add(Packer packer, string name, int w, int h, Func<Vector2, Color> paint, int border = 0)
    {
        var (x0, y0) = packer.Place(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Texture rows run downwards while paint functions have y upwards, hence the flip:
                // with h = 64, row 0 is painted at y 63.5 and row 63 at 0.5.
                var c = paint(new Vector2(x + 0.5f, h - y - 0.5f));
                if (c.A <= 0f) continue;
                Texture.SetPixel(x0 + x, y0 + y, c);
            }
        // One border width serves all four sides; the default 0 means the sprite has no nine-slice
        // borders.
        _sprites[name] = new Sprite(name, x0, y0, w, h, border, border, border, border);
    }

    /// <summary>
    /// Shares the pixels of an existing sprite under a second name. The target must have been added
    /// first, or the lookup throws.
    /// </summary>
    private void Alias(string alias, string name) => _sprites[alias] = _sprites[name] with { Name = alias };

    private static SpriteAtlas Generate()
    {
        var tex = new Texture2D(1024, 512, "ui atlas") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        var atlas = new SpriteAtlas(tex);
        var pk = new Packer(tex);

        atlas.Add(pk, "white", 8, 8, _ => Color.White);

        // Panels: a light face with a soft darker rim; nine-sliced so any size keeps its corners.
        atlas.Add(pk, "panel", 64, 64, p =>
        {
            // The box's edge lies 1 px inside the sprite and its corners have radius 14, so they
            // end 15 px in, within the 20 px border that nine-slicing keeps unstretched.
            float d = RoundBox(p, new(32, 32), new(31, 31), 14);
            float rim = Cover(d + 2.2f);
            return Over(Grey(1f, rim), Grey(0.72f, Cover(d)));
        }, border: 20);
        atlas.Add(pk, "panel_flat", 64, 64, p => Grey(1f, Cover(RoundBox(p, new(32, 32), new(31, 31), 14))), border: 20);
        atlas.Add(pk, "frame", 64, 64, p =>
        {
            float d = RoundBox(p, new(32, 32), new(30, 30), 14);
            // Taking the absolute distance turns the filled box into an outline, 1.5 px to either
            // side of its edge.
            return Grey(1f, Cover(MathF.Abs(d) - 1.5f));
        }, border: 20);
        atlas.Add(pk, "shadow", 96, 96, p =>
        {
            float d = RoundBox(p, new(48, 48), new(30, 30), 16);
            // Full strength up to 2 px inside the box, fading to nothing 16 px outside it. The box
            // starts 18 px in, so the fade ends 2 px before the sprite does and no hard edge
            // shows.
            float a = Math.Clamp(1f - (d + 2f) / 18f, 0f, 1f);
            return Grey(0f, a * a * 0.55f);
        }, border: 40);
        // Buttons: a face lit from above, a fine rim and a thin highlight along the top edge.
        atlas.Add(pk, "button", 64, 64, p =>
        {
            float d = RoundBox(p, new(32, 32), new(31, 31), 12);
            float shade = 0.84f + 0.16f * (p.Y / 64f);
            var face = Grey(shade, Cover(d + 1.6f));
            var rim = Grey(0.62f, Cover(d));
            // A line about 1.4 px thick, centred 3.2 px inside the edge. The clamp hides it below
            // y 40 and brings it to full strength at y 58, so only the top is lit.
            var hi = Grey(1f, Cover(MathF.Abs(d + 3.2f) - 0.7f) * Math.Clamp((p.Y - 40f) / 18f, 0f, 1f) * 0.8f);
            return Over(hi, Over(face, rim));
        }, border: 18);
        atlas.Add(pk, "slider_track", 64, 16, p =>
        {
            float d = RoundBox(p, new(32, 8), new(31, 7), 7);
            return Over(Grey(0.82f, Cover(d + 1.5f)), Grey(0.55f, Cover(d)));
        }, border: 7);
        atlas.Add(pk, "progress_fill", 64, 16, p =>
        {
            float d = RoundBox(p, new(32, 8), new(31, 7), 7);
            return Grey(0.9f + 0.1f * (p.Y / 16f), Cover(d));
        }, border: 7);
        atlas.Add(pk, "slider_thumb", 48, 48, p =>
        {
            float d = Circle(p, new(24, 24), 21);
            float shade = 0.86f + 0.14f * (p.Y / 48f);
            var face = Grey(shade, Cover(d + 2f));
            var rim = Grey(0.55f, Cover(d));
            var dot = Grey(0.6f, Cover(Circle(p, new(24, 24), 5)));
            return Over(dot, Over(face, rim));
        });
        atlas.Add(pk, "circle", 64, 64, p => Grey(1f, Cover(Circle(p, new(32, 32), 31))));
        atlas.Add(pk, "ring", 64, 64, p => Grey(1f, Cover(MathF.Abs(Circle(p, new(32, 32), 28)) - 3f)));
        atlas.Add(pk, "dot", 16, 16, p => Grey(1f, Cover(Circle(p, new(8, 8), 7))));
        atlas.Add(pk, "glow", 128, 128, p =>
        {
            float r = (p - new Vector2(64, 64)).Length() / 64f;
            // Reaches zero at radius 64, the sprite's edge; cubing makes it fall off quickly, to
            // 0.125 halfway out.
            float a = Math.Clamp(1f - r, 0f, 1f);
            return Grey(1f, a * a * a);
        });

        // Icons, 64 px, white.
        atlas.Add(pk, "star", 64, 64, p =>
        {
            var pts = new Vector2[10];
            for (int i = 0; i < 10; i++)
            {
                // Points lie 36° apart, starting straight up, with outer and inner radii
                // alternating to form five tips.
                float ang = MathF.PI / 2 + i * MathF.PI / 5;
                float rad = i % 2 == 0 ? 29f : 12.5f;
                pts[i] = new Vector2(32 + MathF.Cos(ang) * rad, 31 + MathF.Sin(ang) * rad);
            }
            // Subtracting from a distance grows the shape, here by 0.8 px; "arrow" adds 0.5 to
            // shrink its own.
            return Grey(1f, Cover(Polygon(p, pts) - 0.8f));
        });
        atlas.Add(pk, "check", 64, 64, p =>
        {
            float d = MathF.Min(Segment(p, new(12, 33), new(26, 18), 9), Segment(p, new(26, 18), new(52, 48), 9));
            return Grey(1f, Cover(d));
        });
        atlas.Add(pk, "cross", 64, 64, p =>
        {
            float d = MathF.Min(Segment(p, new(15, 15), new(49, 49), 9), Segment(p, new(15, 49), new(49, 15), 9));
            return Grey(1f, Cover(d));
        });
        atlas.Add(pk, "lock", 64, 64, p =>
        {
            float body = RoundBox(p, new(32, 22), new(19, 15), 4);
            float shackle = MathF.Abs(Circle(p, new(32, 39), 12)) - 3.5f;
            shackle = MathF.Max(shackle, 36f - p.Y); // only the upper half and the legs above the body
            float keyhole = MathF.Min(Circle(p, new(32, 25), 4), RoundBox(p, new(32, 18), new(1.8f, 6), 1));
            // Min joins shapes and max with a negated distance cuts one out, so the keyhole is
            // removed after body and shackle are joined.
            float d = MathF.Max(MathF.Min(body, shackle), -keyhole);
            return Grey(1f, Cover(d));
        });
        atlas.Alias("padlock", "lock");
        atlas.Add(pk, "arrow", 64, 64, p =>
        {
            Vector2[] pts = [new(8, 25), new(34, 25), new(34, 13), new(57, 32), new(34, 51), new(34, 39), new(8, 39)];
            return Grey(1f, Cover(Polygon(p, pts) + 0.5f));
        });
        atlas.Add(pk, "pointer", 64, 64, p =>
        {
            // A pointing hand: palm, the raised index finger, the folded fingers and the thumb.
            float palm = RoundBox(p, new(34, 20), new(15, 13), 7);
            float finger = RoundBox(p, new(25, 42), new(5.2f, 17), 5);
            float knuckles = MathF.Min(RoundBox(p, new(36, 32), new(4.6f, 6), 4.5f), RoundBox(p, new(45, 30), new(4.4f, 5.5f), 4.4f));
            float thumb = Segment(p, new(20, 22), new(12, 30), 9);
            float d = MathF.Min(MathF.Min(palm, finger), MathF.Min(knuckles, thumb));
            // The outline follows the joined distance, so no lines appear where palm, fingers and
            // thumb overlap.
            float outline = Cover(MathF.Abs(d) - 1.3f);
            return Over(Grey(0.25f, outline), Grey(1f, Cover(d)));
        });
        atlas.Add(pk, "plane", 64, 64, p =>
        {
            // Seen from above, nose up.
            float body = RoundBox(p, new(32, 32), new(4.5f, 27), 4.5f);
            Vector2[] wing = [new(4, 34), new(60, 34), new(60, 40), new(36, 44), new(28, 44), new(4, 40)];
            Vector2[] tail = [new(20, 9), new(44, 9), new(44, 13), new(34, 16), new(30, 16), new(20, 13)];
            float d = MathF.Min(body, MathF.Min(Polygon(p, wing), Polygon(p, tail)));
            return Grey(1f, Cover(d));
        });
        atlas.Add(pk, "gauge", 128, 128, p =>
        {
            var c = new Vector2(64, 64);
            float r = (p - c).Length();
            var face = Grey(0.16f, Cover(r - 62f));
            var bezel = Grey(0.78f, Cover(MathF.Abs(r - 60f) - 2.2f));
            // Ticks over 270°: long every 10th, short between.
            float ang = MathF.Atan2(p.Y - 64, p.X - 64);
            // Straight up is 90°, giving 495 % 360 = 135, the middle of the scale; lower right is
            // -45°, giving 270, its end. Adding 360 keeps the remainder from going negative.
            float along = (225f - ang * 180f / MathF.PI + 360f) % 360f; // 0 at lower left, clockwise
            float tickA = 0f;
            // The extra degree leaves room for the last tick, centred on 270, to keep some width
            // past it.
            if (along <= 271f)
            {
                // Ticks are 13.5° apart, making 20 steps over the scale; even steps get the long
                // ticks, so those come every 27°.
                float step = 27f / 2f;
                float k = along / step;
                // Turns the angle to the nearest tick into an arc length in pixels, so ticks keep
                // the same width along their length: 2° at radius 50 is about 1.7 px.
                float near = MathF.Abs(k - MathF.Round(k)) * step * MathF.PI / 180f * r;
                bool major = ((int)MathF.Round(k)) % 2 == 0;
                float inner = major ? 44f : 50f;
                if (r > inner && r < 56f) tickA = Cover(near - (major ? 1.6f : 0.9f));
            }
            var ticks = Grey(0.95f, tickA);
            var hub = Grey(0.35f, Cover(r - 6f));
            return Over(hub, Over(ticks, Over(bezel, face)));
        });
        atlas.Add(pk, "needle", 16, 96, p =>
        {
            Vector2[] pts = [new(5.5f, 6), new(10.5f, 6), new(8.7f, 92), new(7.3f, 92)];
            return Grey(1f, Cover(Polygon(p, pts)));
        });
        tex.Apply();
        return atlas;
    }
}
