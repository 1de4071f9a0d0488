using System.Numerics;
using Skylark.Engine.Rendering;
using static Skylark.Engine.Rendering.PaintedShapes;

namespace Skylark.Game.Content;

/// <summary>
/// The game's icon (the window's, the desktop entry's, the packages'): the logbook's white plane climbing across a
/// rounded square of evening sky. Painted on a 64-unit square at any size, sharp at 16 pixels and at 512.
/// </summary>
public static class GameIcon
{
    public const int Units = 64;

    /// <summary>The sizes the packages carry (pixels).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    private static readonly Color SkyTop = Color.FromHex("2E6FB8"), SkyBottom = Color.FromHex("F0A04B"), Rim = Color.FromHex("1B2F4A");

    public static Texture2D Draw(int size)
    {
        var icon = new Texture2D(size, size, "icon " + size);
        float unit = (float)Units / size; // canvas units a pixel
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // y up from the bottom, in canvas units.
                var p = new Vector2(x + 0.5f, size - y - 0.5f) * unit;
                icon.SetPixel(x, y, Paint(p, unit));
            }
        return icon;
    }

    /// <summary>The icon at canvas point <paramref name="p"/>; <paramref name="unit"/> is how many canvas units one pixel spans.</summary>
    public static Color Paint(Vector2 p, float unit)
    {
        float tile = RoundBox(p, new(32, 32), new(30, 30), 13);
        float t = Math.Clamp((p.Y - 2f) / 60f, 0f, 1f);
        var sky = Color.Lerp(SkyBottom, SkyTop, MathF.Pow(t, 0.7f));
        var background = sky.WithAlpha(Cover(tile / unit));
        var rim = Rim.WithAlpha(Cover((MathF.Abs(tile + 1.2f) - 1.2f) / unit) * 0.6f);

        // The plane, nose up to the top right; its outline keeps it clear of the sky at small sizes.
        var q = Rotate(p - new Vector2(32, 31), 0.62f) / 0.78f + new Vector2(32, 32);
        float body = RoundBox(q, new(32, 32), new(4.5f, 27), 4.5f);
        ReadOnlySpan<Vector2> wing = [new(4, 34), new(60, 34), new(60, 40), new(36, 44), new(28, 44), new(4, 40)];
        ReadOnlySpan<Vector2> tail = [new(20, 9), new(44, 9), new(44, 13), new(34, 16), new(30, 16), new(20, 13)];
        float plane = MathF.Min(body, MathF.Min(Polygon(q, wing), Polygon(q, tail))) * 0.78f;
        var shadow = Rim.WithAlpha(Cover((plane - 1.4f) / unit) * 0.45f);
        var white = Color.White.WithAlpha(Cover(plane / unit));
        var inside = Over(white, Over(shadow, Over(rim, background)));
        return inside.WithAlpha(inside.A * Cover(tile / unit));
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
