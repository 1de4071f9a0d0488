/*
 * Holds an immutable float colour that is parsed from hex or bytes, blended and scaled without
 * limiting its channels, and clamped to 0–255 only when it is turned back into bytes.
 */
using System.Globalization;
using System.Numerics;

namespace Skylark.Engine.Rendering;

/// <summary>A colour with float channels, 0–1 (values above 1 are allowed for bright lights).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "RRGGBB" or "RRGGBBAA" (a leading '#' is allowed).</summary>
    public static Color FromHex(string hex)
    {
        // A null string becomes an empty span here, so it fails the length test below with a
        // FormatException.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length is not (6 or 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"not a colour: {hex}");
        // Six digits carry no alpha, so they move up a byte and get FF: "FF8000" becomes
        // 0xFF8000FF, opaque.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps the blend between the two ends: t = 1.5 gives b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled too: White * 0.5f is half transparent; WithAlpha can restore it.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Channels as bytes, clamped.</summary>
    public (byte R, byte G, byte B, byte A) ToBytes() => (B8(R), B8(G), B8(B), B8(A));

    /// <summary>
    /// Clamping precedes the byte cast, which would otherwise wrap: 1.2 gives 306, then 255.
    /// </summary>
    private static byte B8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
