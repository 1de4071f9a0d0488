using System.Numerics;
using System.Runtime.CompilerServices;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using Skylark.Game.Flight;
using static Skylark.Engine.Rendering.PaintedShapes;

namespace Skylark.Game.Content.Cockpit;

/// <summary>
/// The cockpit's pictures, drawn in code once per process: dial faces with their ticks, numbers and coloured
/// ranges, needles, the gauges' mounting plates and glass, switch plates and levers, push-button bezels and caps,
/// lamps and warning tiles, the compass card and the attitude display's sky-and-ground picture. Every part is
/// packed into one texture and shown through a <see cref="Engine.UI.UiTexture"/> with the part's
/// <see cref="Uv"/> rectangle; sizes are in layout units. Parts meant to be tinted (caps, lenses, tiles, levers)
/// are white or grey.
/// </summary>
public sealed class GaugeArt
{
    /// <summary>Texture pixels per layout unit: crisp up to about 1620 pixels of window height.</summary>
    public const float PixelsPerUnit = 2.25f;
    private const int Gap = 4;

    // Dial geometry shared with the panel builder (layout units).
    public const float PlateSize = 120f;
    public const float WindowRadius = 52f;
    public const float FaceSize = 108f;

    /// <summary>Where 0 knots sits on the speed dial, degrees clockwise from the top; one degree per knot.</summary>
    public const float SpeedZero = -150f;
    /// <summary>Where level flight sits on the pitch dial, degrees clockwise from the top.</summary>
    public const float PitchZero = -90f;
    /// <summary>The turn coordinator's rate marks: full bank over the plane symbol's turn ratio.</summary>
    public const float TurnMark = 25f / 1.6f;

    public static readonly Color Marking = Color.FromHex("EDEDE6");
    public static readonly Color PlateColor = Color.FromHex("2B3036");

    private readonly Dictionary<string, (Rect Uv, Vector2 Size, Vector2 Pivot)> _parts = new(StringComparer.Ordinal);

    /// <summary>Every part but the attitude picture.</summary>
    public Texture2D Texture { get; }
    /// <summary>The attitude display's picture: sky over ground with the pitch ladder, scrolled by the pitch.</summary>
    public Texture2D Attitude { get; }
    /// <summary>The part of <see cref="Attitude"/> shown in level flight (v up): a square window around the horizon.</summary>
    public static readonly Rect AttitudeWindow = new(0f, 0.375f, 1f, 0.25f);

    public IEnumerable<string> Names => _parts.Keys;
    public bool Contains(string name) => _parts.ContainsKey(name);
    public Rect Uv(string name) => _parts[name].Uv;
    public Vector2 Size(string name) => _parts[name].Size;
    /// <summary>The part's pivot as a widget pivot (0–1 of its size from the bottom-left): a needle turns about it.</summary>
    public Vector2 Pivot(string name) => _parts[name].Pivot;

    private static GaugeArt? _shared;
    private static readonly object Gate = new();

    /// <summary>The cockpit's art (drawn once per process; the pixels never change).</summary>
    public static GaugeArt Shared
    {
        get { lock (Gate) return _shared ??= new GaugeArt(); }
    }

    private GaugeArt()
    {
        Texture = new Texture2D(2048, 1024, "cockpit art") { Filter = TextureFilter.Trilinear, Mipmaps = true, Wrap = TextureWrap.Clamp };
        Attitude = new Texture2D(256, 1024, "attitude display") { Filter = TextureFilter.Trilinear, Mipmaps = true, Wrap = TextureWrap.Clamp };
        var packer = new Packer(Texture);
        var parts = Parts().ToArray();
        var canvases = parts.Select(p => Place(packer, p)).ToList();
        var attitude = new Canvas(Attitude, 0, 0, Attitude.Width, Attitude.Height, Attitude.Width / 110f);
        // Every row of every picture is painted in one parallel pass; the words go on afterwards.
        var jobs = new List<(Canvas Canvas, Func<Vector2, Color> Paint)>();
        for (int i = 0; i < parts.Length; i++) jobs.Add((canvases[i], parts[i].Paint));
        jobs.Add((attitude, AttitudeSky(attitude)));
        var rows = new List<(int Job, int Row)>();
        for (int j = 0; j < jobs.Count; j++)
            for (int r = 0; r < jobs[j].Canvas.Height; r++) rows.Add((j, r));
        Parallel.For(0, rows.Count, i => jobs[rows[i].Job].Canvas.PaintRow(rows[i].Row, jobs[rows[i].Job].Paint));
        for (int i = 0; i < parts.Length; i++) parts[i].Extra?.Invoke(canvases[i]);
        AttitudeNumbers(attitude);
        Texture.Apply();
        Attitude.Apply();
    }

    // ---------- the parts ----------

    private sealed record Part(string Name, float Width, float Height, Func<Vector2, Color> Paint, Action<Canvas>? Extra = null, Vector2 Origin = default);

    private static IEnumerable<Part> Parts()
    {
        yield return new Part("plate", PlateSize, PlateSize, Plate);
        yield return new Part("glass", 104, 104, Glass);
        yield return new Part("dial_speed", FaceSize, FaceSize, SpeedDial, SpeedNumbers);
        yield return new Part("dial_altitude", FaceSize, FaceSize, AltitudeDial, AltitudeNumbers);
        yield return new Part("dial_turn", FaceSize, FaceSize, TurnDial, TurnLetters);
        yield return new Part("dial_pitch", FaceSize, FaceSize, PitchDial, PitchNumbers);
        yield return new Part("dial_fuel", FaceSize, FaceSize, FuelDial, FuelLetters);
        yield return new Part("attitude_overlay", FaceSize, FaceSize, AttitudeOverlay);
        yield return new Part("compass_card", 78, 78, CompassCard, CompassLetters);
        yield return new Part("compass_housing", 92, 92, CompassHousing);
        // Needles: the origin is the pivot, measured from the picture's centre.
        yield return new Part("needle_long", 8, 62, q => Needle(q, 50f, 12f, 1.6f), Origin: new(0, -19));
        yield return new Part("needle_mid", 8, 52, q => Needle(q, 40f, 10f, 1.6f), Origin: new(0, -16));
        yield return new Part("needle_short", 12, 42, ShortNeedle, Origin: new(0, -11));
        yield return new Part("hub", 18, 18, Hub);
        yield return new Part("turn_plane", 86, 30, TurnPlane, Origin: new(0, -3));
        yield return new Part("ball", 12, 12, Ball);
        yield return new Part("switch_plate", 34, 56, SwitchPlate, SwitchWords);
        yield return new Part("switch_plate_small", 20, 32, SmallSwitchPlate);
        yield return new Part("switch_lever", 12, 28, Lever, Origin: new(0, -10));
        yield return new Part("button_bezel", 60, 60, ButtonBezel);
        yield return new Part("button_cap", 46, 46, ButtonCap);
        yield return new Part("key_bezel", 50, 36, KeyBezel);
        yield return new Part("key_cap", 42, 28, KeyCap);
        yield return new Part("lamp_housing", 24, 24, LampHousing);
        yield return new Part("lamp_lens", 16, 16, LampLens);
        yield return new Part("tile", 92, 24, Tile);
        yield return new Part("shade", 16, 32, q => new Color(0, 0, 0, 0.6f * Sq(GameMath.Clamp01((q.Y + 16f) / 32f))));
    }

    private Canvas Place(Packer packer, Part part)
    {
        int w = (int)MathF.Ceiling(part.Width * PixelsPerUnit), h = (int)MathF.Ceiling(part.Height * PixelsPerUnit);
        var (x, y) = packer.Place(w, h);
        float tw = Texture.Width, th = Texture.Height;
        // v up: the part's bottom row is the larger pixel row.
        var size = new Vector2(w / PixelsPerUnit, h / PixelsPerUnit);
        _parts[part.Name] = (new Rect(x / tw, 1f - (y + h) / th, w / tw, h / th), size, new Vector2(0.5f, 0.5f) + part.Origin / size);
        return new Canvas(Texture, x, y, w, h, PixelsPerUnit) { Origin = part.Origin };
    }

    private sealed class Packer(Texture2D tex)
    {
        private int _x = Gap, _y = Gap, _row;
        public (int X, int Y) Place(int w, int h)
        {
            if (_x + w + Gap > tex.Width) { _x = Gap; _y += _row + Gap; _row = 0; }
            if (_y + h + Gap > tex.Height) throw new InvalidOperationException("the cockpit art texture is full");
            var at = (_x, _y);
            _x += w + Gap;
            _row = Math.Max(_row, h);
            return at;
        }
    }

    // ---------- shapes (layout units, y up, origin at the part's centre) ----------

    private static float Sq(float v) => v * v;

    /// <summary>Coverage of a pixel at a signed distance (units) from an edge, negative inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Cover(float d) => PaintedShapes.Cover(d * PixelsPerUnit);

    /// <summary>Degrees clockwise from the top, (−180, 180].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Phi(Vector2 q) => MathF.Atan2(q.X, q.Y) * GameMath.Rad2Deg;

    /// <summary>The point at <paramref name="radius"/> in the direction <paramref name="phi"/> (degrees clockwise from the top).</summary>
    public static Vector2 Polar(float phi, float radius) =>
        new(MathF.Sin(phi * GameMath.Deg2Rad) * radius, MathF.Cos(phi * GameMath.Deg2Rad) * radius);

    /// <summary>Coverage of radial ticks at start + i × step (i below count) reaching from rIn to rOut.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Ticks(Vector2 q, float start, float step, int count, float rIn, float rOut, float width)
    {
        float r = q.Length();
        if (r < rIn - 1f || r > rOut + 1f) return 0f;
        float phi = Phi(q);
        float rel = GameMath.Repeat360(phi - start);
        int k = (int)MathF.Round(rel / step);
        float best = float.MaxValue;
        foreach (int i in (ReadOnlySpan<int>)[k - 1, k, k + 1, 0, count - 1])
        {
            if (i < 0 || i >= count) continue;
            best = MathF.Min(best, MathF.Abs(GameMath.DeltaAngle(phi, start + i * step)));
        }
        float across = r * MathF.Sin(MathF.Min(best, 90f) * GameMath.Deg2Rad) - width * 0.5f;
        return Cover(MathF.Max(across, MathF.Max(rIn - r, r - rOut)));
    }

    /// <summary>Coverage of a ring band from <paramref name="from"/> clockwise to <paramref name="to"/> degrees.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Arc(Vector2 q, float from, float to, float rIn, float rOut)
    {
        float r = q.Length();
        float span = GameMath.Repeat360(to - from), rel = GameMath.Repeat360(Phi(q) - from);
        float outside = rel <= span ? 0f : MathF.Min(rel - span, 360f - rel) * GameMath.Deg2Rad * r;
        return Cover(MathF.Max(outside, MathF.Max(rIn - r, r - rOut)));
    }

    private static Color Ink(Color c, float coverage) => c.WithAlpha(c.A * coverage);

    /// <summary>Light falling from the upper left: 0 on the far side of a round shape, 1 on the near side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Light(Vector2 q) => q.LengthSquared() < 1e-6f ? 0.5f : 0.5f + 0.5f * Vector2.Dot(Vector2.Normalize(q), new Vector2(-0.6f, 0.8f));

    // ---------- gauges ----------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Plate(Vector2 q)
    {
        float d = RoundBox(q, Vector2.Zero, new Vector2(PlateSize / 2f), 10f);
        if (d > 1f) return Color.Clear;
        float r = q.Length();
        float t = (PlateSize / 2f - q.Y) / PlateSize;
        var c = Color.Lerp(Color.FromHex("333941"), Color.FromHex("262B30"), t);
        // A bevelled edge: lit along the top, shaded along the bottom.
        if (d > -2.6f) c = Color.Lerp(c, q.Y > 0 ? Color.FromHex("4A525B") : Color.FromHex("1B1F23"), 0.7f * Math.Clamp(MathF.Abs(q.Y) / 40f, 0.2f, 1f));
        // The bezel round the window.
        if (r < 59.5f)
        {
            var ring = Color.Lerp(Color.FromHex("101214"), Color.FromHex("6A727C"), Sq(Light(q)));
            c = Color.Lerp(c, ring, Cover(r - 58.5f));
            c = Color.Lerp(c, Color.FromHex("07080A"), Cover(r - 54.5f));
        }
        // Four screws.
        foreach (var s in (ReadOnlySpan<Vector2>)[new(-50, 50), new(50, 50), new(-50, -50), new(50, -50)])
        {
            float sd = Circle(q, s, 3.3f);
            if (sd > 1f) continue;
            var head = Color.Lerp(Color.FromHex("5C636B"), Color.FromHex("A7AEB5"), Light(q - s));
            head = Color.Lerp(head, Color.FromHex("22262A"), Cover(Segment(q, s + new Vector2(-2.4f, 2.4f), s + new Vector2(2.4f, -2.4f), 0.9f)));
            c = Color.Lerp(c, head, Cover(sd));
        }
        return c.WithAlpha(Cover(d) * Cover(WindowRadius - r));
    }

    private static Color Glass(Vector2 q)
    {
        float inside = Cover(Circle(q, Vector2.Zero, WindowRadius - 0.5f));
        float crescent = inside * (1f - Cover(Circle(q, new Vector2(9f, -11f), 50f)));
        return Grey(1f, 0.12f * crescent + 0.03f * inside);
    }

    /// <summary>The black face every dial starts from.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Face(Vector2 q)
    {
        float r = q.Length();
        var c = Color.Lerp(Color.FromHex("1D2024"), Color.FromHex("0E1012"), GameMath.Clamp01(r / 54f));
        return c.WithAlpha(Cover(r - 54f));
    }

    private static Color SpeedDial(Vector2 q)
    {
        var c = Face(q);
        // The green arc is the approach band: where the needle sits for the steady descent to a runway.
        float sweep = Skylark.Game.Cockpit.CockpitManager.SpeedNeedleSweep;
        float greenFrom = SpeedZero + sweep * PlaneController.ApproachOutputLow, greenTo = SpeedZero + sweep * PlaneController.ApproachOutputHigh;
        c = Over(Ink(Color.FromHex("35B24C"), Arc(q, greenFrom, greenTo, 44.5f, 51f)), c);
        // A white dot closes each end of the green band, so the band reads by its shape too, not by its colour alone
        // (to a red-green colour-blind eye the green and the red marks are both brownish).
        foreach (float end in (float[])[greenFrom, greenTo])
            c = Over(Ink(Marking, Cover(Circle(q, Polar(end, 47.75f), 2.3f))), c);
        c = Over(Ink(Marking, Ticks(q, SpeedZero, 10f, 31, 45.5f, 51f, 1.1f)), c);
        c = Over(Ink(Marking, Ticks(q, SpeedZero, 50f, 7, 39f, 51f, 2.2f)), c);
        c = Over(Ink(Color.FromHex("E5392B"), Ticks(q, SpeedZero + 290f, 10f, 1, 39f, 51f, 2.4f)), c);
        return c;
    }

    private static void SpeedNumbers(Canvas c)
    {
        for (int kn = 0; kn <= 300; kn += 50)
            c.Text(kn.ToString(System.Globalization.CultureInfo.InvariantCulture), Polar(SpeedZero + kn, 29f), kn >= 100 ? 9.5f : 10.5f, Marking);
        c.Text("KNOTS", new Vector2(0f, 15f), 6.5f, Marking.WithAlpha(0.8f));
    }

    private static Color AltitudeDial(Vector2 q)
    {
        var c = Face(q);
        c = Over(Ink(Marking, Ticks(q, 0f, 7.2f, 50, 46f, 51f, 1.1f)), c);
        c = Over(Ink(Marking, Ticks(q, 0f, 36f, 10, 40f, 51f, 2.3f)), c);
        return c;
    }

    private static void AltitudeNumbers(Canvas c)
    {
        for (int i = 0; i < 10; i++) c.Text(i.ToString(System.Globalization.CultureInfo.InvariantCulture), Polar(i * 36f, 32f), 12.5f, Marking);
        c.Text("ALT", new Vector2(0f, 15f), 7.5f, Marking.WithAlpha(0.85f));
        c.Text("100 FT", new Vector2(0f, -17f), 6f, Marking.WithAlpha(0.75f));
    }

    private static Color TurnDial(Vector2 q)
    {
        var c = Face(q);
        foreach (float phi in (ReadOnlySpan<float>)[-90f, 90f, -90f - TurnMark, 90f + TurnMark])
            c = Over(Ink(Marking, Ticks(q, phi, 1f, 1, 41f, 51f, 3f)), c);
        // The slip ball's tube: a light glass arc under the centre.
        float r = q.Length();
        c = Over(Ink(Color.FromHex("2B2E31"), Arc(q, 153f, 207f, 24f, 36f)), c);
        c = Over(Ink(Color.FromHex("D9D5C6"), Arc(q, 154.5f, 205.5f, 25.3f, 34.7f)), c);
        if (r > 24f && r < 36f)
            c = Over(Ink(Color.FromHex("1A1A1A"), MathF.Max(Ticks(q, 180f - 9.6f, 1f, 1, 25f, 35f, 0.9f), Ticks(q, 180f + 9.6f, 1f, 1, 25f, 35f, 0.9f))), c);
        return c;
    }

    private static void TurnLetters(Canvas c)
    {
        c.Text("L", Polar(-90f - TurnMark - 13f, 41f), 9f, Marking);
        c.Text("R", Polar(90f + TurnMark + 13f, 41f), 9f, Marking);
        c.Text("TURN", new Vector2(0f, 18f), 7f, Marking.WithAlpha(0.85f));
    }

    private static Color PitchDial(Vector2 q)
    {
        var c = Face(q);
        // Every 5 degrees of pitch is 21 degrees of needle.
        c = Over(Ink(Marking, Ticks(q, PitchZero - 168f, 21f, 17, 46f, 51f, 1.1f)), c);
        c = Over(Ink(Marking, Ticks(q, PitchZero - 168f, 42f, 9, 40f, 51f, 2.3f)), c);
        c = Over(Ink(Color.FromHex("35B24C"), Ticks(q, PitchZero, 1f, 1, 36f, 51f, 2.6f)), c);
        return c;
    }

    private static void PitchNumbers(Canvas c)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int deg = 10; deg <= 30; deg += 10)
        {
            c.Text(deg.ToString(inv), Polar(PitchZero + deg * 4.2f, 31f), 9.5f, Marking);
            c.Text(deg.ToString(inv), Polar(PitchZero - deg * 4.2f, 31f), 9.5f, Marking);
        }
        c.Text("UP", new Vector2(-12f, 14f), 7f, Marking.WithAlpha(0.85f));
        c.Text("DN", new Vector2(-12f, -14f), 7f, Marking.WithAlpha(0.85f));
        c.Text("PITCH", new Vector2(20f, 0f), 6f, Marking.WithAlpha(0.75f));
    }

    private static Color FuelDial(Vector2 q)
    {
        var c = Face(q);
        c = Over(Ink(Color.FromHex("E5392B"), Arc(q, -50f, -30f, 44.5f, 51f)), c);
        c = Over(Ink(Marking, Ticks(q, -50f, 25f, 5, 45f, 51f, 1.6f)), c);
        c = Over(Ink(Marking, Ticks(q, -50f, 50f, 3, 39f, 51f, 2.4f)), c);
        return c;
    }

    private static void FuelLetters(Canvas c)
    {
        c.Text("E", Polar(-50f, 31f), 11f, Marking);
        c.Text("F", Polar(50f, 31f), 11f, Marking);
        c.Text("1/2", Polar(0f, 31f), 8f, Marking);
        c.Text("FUEL", new Vector2(0f, 9f), 7.5f, Marking.WithAlpha(0.85f));
    }

    private static Color AttitudeOverlay(Vector2 q)
    {
        var c = Color.Clear;
        float r = q.Length();
        if (r > 42f)
        {
            foreach (float phi in (ReadOnlySpan<float>)[-20f, -10f, 10f, 20f, -45f, 45f])
                c = Over(Ink(Marking, Ticks(q, phi, 1f, 1, 46.5f, 51f, 1.2f)), c);
            foreach (float phi in (ReadOnlySpan<float>)[-60f, -30f, 30f, 60f])
                c = Over(Ink(Marking, Ticks(q, phi, 1f, 1, 43f, 51f, 2f)), c);
            c = Over(Ink(Marking, Cover(Polygon(q, [new(0f, 43f), new(-4f, 50.5f), new(4f, 50.5f)]))), c);
        }
        // The aircraft symbol, fixed in the middle.
        var orange = Color.FromHex("FFB22E");
        float wings = MathF.Min(MathF.Min(Segment(q, new(-35f, 0f), new(-13f, 0f), 3f), Segment(q, new(13f, 0f), new(35f, 0f), 3f)),
            MathF.Min(Segment(q, new(-13f, 0f), new(-13f, -6f), 3f), Segment(q, new(13f, 0f), new(13f, -6f), 3f)));
        float symbol = MathF.Min(wings, Circle(q, Vector2.Zero, 2.3f));
        c = Over(Ink(Color.FromHex("101010"), Cover(symbol - 0.9f) * 0.8f), c);
        c = Over(Ink(orange, Cover(symbol)), c);
        return c;
    }

    private static Color CompassCard(Vector2 q)
    {
        float r = q.Length();
        var c = Color.Lerp(Color.FromHex("202428"), Color.FromHex("131518"), GameMath.Clamp01(r / 38f)).WithAlpha(Cover(r - 38f));
        c = Over(Ink(Marking, Ticks(q, 0f, 5f, 72, 33f, 37.5f, 0.8f)), c);
        c = Over(Ink(Marking, Ticks(q, 0f, 10f, 36, 31f, 37.5f, 1.2f)), c);
        c = Over(Ink(Marking, Ticks(q, 0f, 30f, 12, 29.5f, 37.5f, 1.6f)), c);
        return c;
    }

    private static void CompassLetters(Canvas c)
    {
        string[] names = ["N", "3", "6", "E", "12", "15", "S", "21", "24", "W", "30", "33"];
        for (int i = 0; i < names.Length; i++)
        {
            bool cardinal = i % 3 == 0;
            c.Text(names[i], Polar(i * 30f, 22.5f), cardinal ? 9.5f : 7.5f, i == 0 ? Color.FromHex("FF8A3D") : Marking, rotation: i * 30f);
        }
    }

    private static Color CompassHousing(Vector2 q)
    {
        float r = q.Length();
        var c = Color.Clear;
        // The mounting tab up to the windscreen frame.
        c = Over(Color.FromHex("1E2226").WithAlpha(Cover(RoundBox(q, new Vector2(0f, 42f), new Vector2(12f, 5f), 2f))), c);
        var ring = Color.Lerp(Color.FromHex("16191C"), Color.FromHex("58606A"), Sq(Light(q)));
        c = Over(ring.WithAlpha(Cover(r - 45.5f) * Cover(38.5f - r)), c);
        c = Over(Grey(1f, 0.10f * Cover(r - 38f) * (1f - Cover(Circle(q, new Vector2(6f, -8f), 37f)))), c);
        c = Over(Ink(Color.FromHex("FF8A3D"), Cover(RoundBox(q, new Vector2(0f, 33f), new Vector2(1.2f, 7f), 0.8f))), c);
        return c;
    }

    /// <summary>A slim needle pointing up from its pivot, with a counterweight behind it.</summary>
    private static Color Needle(Vector2 q, float length, float tail, float halfWidth)
    {
        ReadOnlySpan<Vector2> shape = [new(-halfWidth, 0f), new(-halfWidth * 0.65f, length - 6f), new(0f, length), new(halfWidth * 0.65f, length - 6f), new(halfWidth, 0f), new(halfWidth * 1.2f, -tail), new(-halfWidth * 1.2f, -tail)];
        float d = MathF.Min(Polygon(q, shape), Circle(q, new Vector2(0f, -tail + 3.5f), 3.4f));
        var c = Ink(Color.FromHex("101010"), Cover(d - 0.7f) * 0.7f);
        return Over(Ink(Color.FromHex("F4F4EC"), Cover(d)), c);
    }

    private static Color ShortNeedle(Vector2 q)
    {
        ReadOnlySpan<Vector2> shape = [new(-4.3f, 0f), new(0f, 29f), new(4.3f, 0f), new(2.2f, -9f), new(-2.2f, -9f)];
        float d = MathF.Min(Polygon(q, shape), Circle(q, Vector2.Zero, 4.3f));
        var c = Ink(Color.FromHex("101010"), Cover(d - 0.7f) * 0.7f);
        return Over(Ink(Color.FromHex("F4F4EC"), Cover(d)), c);
    }

    private static Color Hub(Vector2 q)
    {
        float r = q.Length();
        var c = Color.Lerp(Color.FromHex("15171A"), Color.FromHex("6B737C"), Sq(Light(q)) * GameMath.Clamp01(r / 7f));
        return c.WithAlpha(Cover(r - 7.2f));
    }

    private static Color TurnPlane(Vector2 q)
    {
        float d = MathF.Min(RoundBox(q, Vector2.Zero, new Vector2(41f, 1.7f), 1.7f), Circle(q, Vector2.Zero, 4.6f));
        d = MathF.Min(d, RoundBox(q, new Vector2(0f, 7.5f), new Vector2(1.3f, 5f), 1.2f));
        var c = Ink(Color.FromHex("101010"), Cover(d - 0.8f) * 0.7f);
        c = Over(Ink(Color.FromHex("F4F4EC"), Cover(d)), c);
        return Over(Ink(Color.FromHex("2A2A2A"), Cover(Circle(q, Vector2.Zero, 1.5f))), c);
    }

    private static Color Ball(Vector2 q)
    {
        float d = Circle(q, Vector2.Zero, 4.6f);
        var c = Color.Lerp(Color.FromHex("050505"), Color.FromHex("4A4A4A"), Cover(Circle(q, new Vector2(-1.4f, 1.6f), 1.3f)) * 0.9f);
        return c.WithAlpha(Cover(d));
    }

    // ---------- switches, buttons and lamps ----------

    private static Color SwitchPlateFace(Vector2 q, Vector2 half, float nut)
    {
        float d = RoundBox(q, Vector2.Zero, half, 5f);
        var c = Color.Lerp(Color.FromHex("23272C"), Color.FromHex("181B1F"), GameMath.Clamp01((half.Y - q.Y) / (2f * half.Y)));
        if (d > -1.6f) c = Color.Lerp(c, q.Y > 0 ? Color.FromHex("454C55") : Color.FromHex("111316"), 0.6f);
        c = c.WithAlpha(Cover(d));
        float r = q.Length();
        var chrome = Color.Lerp(Color.FromHex("5E656C"), Color.FromHex("D2D7DC"), Light(q));
        c = Over(Ink(chrome, Cover(r - nut)), c);
        return Over(Ink(Color.FromHex("1C1F23"), Cover(r - nut * 0.55f)), c);
    }

    private static Color SwitchPlate(Vector2 q) => SwitchPlateFace(q, new Vector2(17f, 28f), 6.5f);

    private static void SwitchWords(Canvas c)
    {
        c.Text("ON", new Vector2(0f, 21.5f), 6.5f, Color.FromHex("C9CDD1"));
        c.Text("OFF", new Vector2(0f, -21.5f), 6.5f, Color.FromHex("C9CDD1"));
    }

    private static Color SmallSwitchPlate(Vector2 q) => SwitchPlateFace(q, new Vector2(10f, 16f), 4.5f);

    /// <summary>A chrome bat-handle lever rising from its pivot (the origin).</summary>
    private static Color Lever(Vector2 q)
    {
        ReadOnlySpan<Vector2> shaft = [new(-2.1f, -1f), new(2.1f, -1f), new(2.9f, 13f), new(-2.9f, 13f)];
        float d = MathF.Min(Polygon(q, shaft), Circle(q, new Vector2(0f, 14f), 3.9f));
        float across = GameMath.Clamp(q.X / 3.9f, -1f, 1f);
        float shine = 0.42f + 0.5f * MathF.Pow(1f - MathF.Abs(across + 0.25f) / 1.25f, 0.8f);
        var c = Grey(GameMath.Clamp01(shine));
        var outline = Ink(Color.FromHex("0C0D0F"), Cover(d - 0.6f) * 0.8f);
        return Over(c.WithAlpha(Cover(d)), outline);
    }

    private static Color ButtonBezel(Vector2 q)
    {
        float r = q.Length();
        var ring = Color.Lerp(Color.FromHex("16191C"), Color.FromHex("717A84"), Sq(Light(q)));
        var c = ring.WithAlpha(Cover(r - 29.5f));
        return Over(Ink(Color.FromHex("08090B"), Cover(r - 24.5f)), c);
    }

    private static Color ButtonCap(Vector2 q)
    {
        float r = q.Length();
        float v = 0.62f + 0.33f * Light(q) * GameMath.Clamp01(1f - r / 30f) + 0.2f * Cover(Circle(q, new Vector2(-7f, 8f), 6f)) * 0.6f;
        var c = Grey(GameMath.Clamp01(v));
        c = Color.Lerp(c, Grey(0.45f), Cover(19.5f - r) * 0.8f);
        return c.WithAlpha(Cover(r - 21.5f));
    }

    private static Color KeyBezel(Vector2 q)
    {
        float d = RoundBox(q, Vector2.Zero, new Vector2(25f, 18f), 7f);
        var ring = Color.Lerp(Color.FromHex("16191C"), Color.FromHex("66707A"), q.Y > 0 ? 0.8f : 0.15f);
        var c = ring.WithAlpha(Cover(d));
        return Over(Ink(Color.FromHex("08090B"), Cover(RoundBox(q, Vector2.Zero, new Vector2(22.5f, 15.5f), 5.5f))), c);
    }

    private static Color KeyCap(Vector2 q)
    {
        float d = RoundBox(q, Vector2.Zero, new Vector2(21f, 14f), 5f);
        float v = 0.66f + 0.28f * GameMath.Clamp01((q.Y + 14f) / 28f);
        var c = Grey(v);
        if (d > -1.4f) c = Grey(q.Y > 3f ? 1f : 0.45f);
        return c.WithAlpha(Cover(d));
    }

    private static Color LampHousing(Vector2 q)
    {
        float r = q.Length();
        var ring = Color.Lerp(Color.FromHex("3B4148"), Color.FromHex("B9C0C7"), Sq(Light(q)));
        var c = ring.WithAlpha(Cover(r - 11.5f));
        return Over(Ink(Color.FromHex("060708"), Cover(r - 8.2f)), c);
    }

    private static Color LampLens(Vector2 q)
    {
        float r = q.Length();
        float v = 1f - 0.35f * GameMath.Clamp01(r / 7.6f);
        var c = Grey(v).WithAlpha(Cover(r - 7.6f));
        return Over(Grey(1f, 0.8f * Cover(Circle(q, new Vector2(-2.4f, 2.6f), 1.6f))), c);
    }

    private static Color Tile(Vector2 q)
    {
        float d = RoundBox(q, Vector2.Zero, new Vector2(46f, 12f), 3f);
        var c = Grey(0.78f + 0.2f * GameMath.Clamp01((q.Y + 12f) / 24f));
        if (d > -1.3f) c = Grey(0.55f);
        return c.WithAlpha(Cover(d));
    }

    // ---------- the attitude display's picture ----------

    private static Func<Vector2, Color> AttitudeSky(Canvas c)
    {
        float perDegree = c.Height / c.Scale / 230f; // layout units per degree of pitch
        return q =>
        {
            // The horizon sits in the middle of the picture; q.Y is measured from it.
            float deg = q.Y / perDegree;
            Color col = deg >= 0f
                ? Color.Lerp(Color.FromHex("63AEE9"), Color.FromHex("1C549E"), MathF.Pow(GameMath.Clamp01(deg / 115f), 0.8f))
                : Color.Lerp(Color.FromHex("9B6A38"), Color.FromHex("56361A"), MathF.Pow(GameMath.Clamp01(-deg / 115f), 0.8f));
            float line = MathF.Abs(q.Y) - 0.7f;
            // The nearest rung of the ladder, every 5 degrees: long at tens, short between.
            int k = (int)MathF.Round(deg / 5f);
            if (k != 0 && Math.Abs(k) <= 12)
            {
                float half = k % 2 == 0 ? 19f : 9f;
                float y = k * 5f * perDegree;
                line = MathF.Min(line, Segment(q, new Vector2(-half, y), new Vector2(half, y), 1.1f));
            }
            return Over(Ink(Color.White, Cover(line)), col);
        };
    }

    private static void AttitudeNumbers(Canvas c)
    {
        float perDegree = c.Height / c.Scale / 230f;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        for (int k = -6; k <= 6; k++)
        {
            if (k == 0) continue;
            string text = (Math.Abs(k) * 10).ToString(inv);
            float y = k * 10f * perDegree;
            c.Text(text, new Vector2(-27f, y), 7f, Color.White);
            c.Text(text, new Vector2(27f, y), 7f, Color.White);
        }
    }

    // ---------- drawing into the texture ----------

    /// <summary>A rectangle of a texture painted in layout units: y up, origin at its centre (shifted by <see cref="Origin"/>).</summary>
    private sealed class Canvas(Texture2D tex, int x0, int y0, int width, int height, float scale)
    {
        public int Width => width;
        public int Height => height;
        public float Scale => scale;
        /// <summary>Where the shapes' origin sits, units from the rectangle's centre.</summary>
        public Vector2 Origin { get; init; }

        private Vector2 CentrePx => new(width * 0.5f + Origin.X * scale, height * 0.5f + Origin.Y * scale);

        private Vector2 ToUnits(float px, float py) => (new Vector2(px, py) - CentrePx) / scale;

        /// <summary>Sets one row of pixels (rows from the top) from <paramref name="paint"/>; rows may be painted in parallel.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void PaintRow(int row, Func<Vector2, Color> paint)
        {
            float py = height - row - 0.5f;
            for (int x = 0; x < width; x++)
            {
                var col = paint(ToUnits(x + 0.5f, py));
                if (col.A <= 0f) continue;
                tex.SetPixel(x0 + x, y0 + row, col);
            }
        }

        private Color Get(int x, int yUp) => tex.GetPixel(x0 + x, y0 + height - 1 - yUp);
        private void Set(int x, int yUp, Color c) => tex.SetPixel(x0 + x, y0 + height - 1 - yUp, c);

        /// <summary>
        /// Writes a line of text in the bundled bold font, centred on <paramref name="centre"/> (units), its
        /// height <paramref name="size"/> units, turned clockwise by <paramref name="rotation"/> degrees.
        /// </summary>
        public void Text(string text, Vector2 centre, float size, Color color, float rotation = 0f)
        {
            var font = Font.Bold;
            var ftex = font.Texture;
            if (ftex.Width <= 1) return; // the font file is missing: the dials go without numbers
            float k = size * scale / Font.BaseSize; // canvas pixels per font pixel
            float advance = 0f, top = float.MaxValue, bottom = float.MinValue;
            foreach (char ch in text)
            {
                var g = font.GetGlyph(ch);
                advance += g.Advance;
                if (g.Width <= 0) continue;
                top = MathF.Min(top, g.OffsetY);
                bottom = MathF.Max(bottom, g.OffsetY + g.Height);
            }
            if (top > bottom) return;
            var origin = CentrePx + centre * scale;
            float cos = MathF.Cos(rotation * GameMath.Deg2Rad), sin = MathF.Sin(rotation * GameMath.Deg2Rad);
            float pen = -advance * 0.5f;
            float mid = (top + bottom) * 0.5f;
            foreach (char ch in text)
            {
                var g = font.GetGlyph(ch);
                if (g.Width > 0) Glyph(ftex, g, (pen + g.OffsetX) * k, (mid - g.OffsetY) * k, k, origin, cos, sin, color);
                pen += g.Advance;
            }
        }

        /// <summary>One glyph whose top-left corner is at (<paramref name="left"/>, <paramref name="top"/>) in the text's own pixels.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void Glyph(Texture2D ftex, Engine.Rendering.Glyph g, float left, float top, float k, Vector2 origin, float cos, float sin, Color color)
        {
            float w = g.Width * k, h = g.Height * k;
            // The glyph's corners on the canvas, to bound the pixels to visit.
            Vector2 ToCanvas(float lx, float ly) => origin + new Vector2(lx * cos + ly * sin, -lx * sin + ly * cos);
            var a = ToCanvas(left, top); var b = ToCanvas(left + w, top); var c = ToCanvas(left, top - h); var d = ToCanvas(left + w, top - h);
            int xMin = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X))) - 1);
            int xMax = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X))) + 1);
            int yMin = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y))) - 1);
            int yMax = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))) + 1);
            for (int py = yMin; py <= yMax; py++)
                for (int px = xMin; px <= xMax; px++)
                {
                    float coverage = 0f;
                    for (int sy = 0; sy < 3; sy++)
                        for (int sx = 0; sx < 3; sx++)
                        {
                            var p = new Vector2(px + (sx + 0.5f) / 3f, py + (sy + 0.5f) / 3f) - origin;
                            // Back into the text's own axes.
                            float lx = p.X * cos - p.Y * sin, ly = p.X * sin + p.Y * cos;
                            float gx = g.X + (lx - left) / k, gy = g.Y + (top - ly) / k;
                            if (gx < g.X - 1f || gy < g.Y - 1f || gx > g.X + g.Width + 1f || gy > g.Y + g.Height + 1f) continue;
                            coverage += SampleAlpha(ftex, gx, gy);
                        }
                    coverage /= 9f;
                    if (coverage <= 0.002f) continue;
                    Set(px, py, Over(color.WithAlpha(color.A * coverage), Get(px, py)));
                }
        }

        /// <summary>The font texture's coverage at a point (pixels from its top-left), filtered between pixels.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private static float SampleAlpha(Texture2D t, float x, float y)
        {
            x -= 0.5f; y -= 0.5f;
            int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
            float fx = x - ix, fy = y - iy;
            float A(int xx, int yy) =>
                (uint)xx < (uint)t.Width && (uint)yy < (uint)t.Height ? t.Pixels[(yy * t.Width + xx) * 4 + 3] / 255f : 0f;
            return GameMath.LerpUnclamped(GameMath.LerpUnclamped(A(ix, iy), A(ix + 1, iy), fx), GameMath.LerpUnclamped(A(ix, iy + 1), A(ix + 1, iy + 1), fx), fy);
        }
    }
}
