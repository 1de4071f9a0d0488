namespace Skylark.Engine.Rendering;

public enum TextureFilter { Point, Bilinear, Trilinear }
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// An image the game draws with, made in code: RGBA bytes, row by row from the top (texture coordinates have
/// their origin at the bottom-left, v up, so row 0 is v = 1). Change the pixels and
/// call <see cref="Apply"/>; the render backend uploads it again on its next use.
/// </summary>
public sealed class Texture2D
{
    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes a pixel, rows from the top.</summary>
    public byte[] Pixels { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;
    public bool Mipmaps { get; set; }
    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    internal object? BackendData;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width < 1 || height < 1 || width > 8192 || height > 8192) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= Width || (uint)y >= Height) return;
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++) for (int x = 0; x < Width; x++) SetPixel(x, y, c);
    }

    public void Apply() => Version++;

    /// <summary>A vertical gradient, top colour to bottom colour (for skies and fades).</summary>
    public static Texture2D VerticalGradient(int height, params (float At, Color Color)[] stops)
    {
        var t = new Texture2D(1, height, "gradient") { Wrap = TextureWrap.Clamp };
        for (int y = 0; y < height; y++)
        {
            float v = height == 1 ? 0f : y / (float)(height - 1);
            t.SetPixel(0, y, Sample(stops, v));
        }
        return t;
    }

    private static Color Sample((float At, Color Color)[] stops, float v)
    {
        if (stops.Length == 0) return Color.White;
        if (v <= stops[0].At) return stops[0].Color;
        for (int i = 1; i < stops.Length; i++)
            if (v <= stops[i].At)
            {
                float span = stops[i].At - stops[i - 1].At;
                return Color.Lerp(stops[i - 1].Color, stops[i].Color, span <= 0 ? 1f : (v - stops[i - 1].At) / span);
            }
        return stops[^1].Color;
    }

    private static readonly Core.RuntimeLocal<Texture2D> WhiteTexture = new(_ =>
    {
        var t = new Texture2D(1, 1, "white");
        t.Fill(Color.White);
        return t;
    });

    /// <summary>A 1×1 white texture (what untextured materials sample).</summary>
    public static Texture2D White => WhiteTexture.Value;
}
