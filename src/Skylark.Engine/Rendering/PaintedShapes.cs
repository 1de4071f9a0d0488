using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skylark.Engine.Rendering;

/// <summary>
/// Signed distances (negative inside) and colour blending for pictures painted in code, pixel by pixel: the UI's
/// sprites, the cockpit's dials and levers.
/// </summary>
public static class PaintedShapes
{
    /// <summary>Distance to a box centred at <paramref name="c"/> with half size <paramref name="half"/> and corner radius <paramref name="r"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundBox(Vector2 p, Vector2 c, Vector2 half, float r)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, Vector2 c, float r) => (p - c).Length() - r;

    /// <summary>Distance to a line from <paramref name="a"/> to <paramref name="b"/> drawn <paramref name="thickness"/> wide.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - thickness * 0.5f;
    }

    /// <summary>Distance to a closed polygon through the points <paramref name="v"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i]; var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>How much of a pixel a shape covers, from the shape's distance in pixels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary><paramref name="top"/> laid over <paramref name="under"/>, each with its coverage in alpha.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Color Over(Color top, Color under)
    {
        float a = top.A + under.A * (1f - top.A);
        if (a <= 0f) return Color.Clear;
        float k = under.A * (1f - top.A);
        return new Color((top.R * top.A + under.R * k) / a, (top.G * top.A + under.G * k) / a, (top.B * top.A + under.B * k) / a, a);
    }

    public static Color Grey(float v, float a = 1f) => new(v, v, v, a);
}
