/*
 * Picks the image format from the leading bytes, has Raylib decode to native memory, then copies
 * the pixels into a managed texture. Each rejection returns a message and leaves the texture null,
 * so callers test for an empty string.
 */
using Raylib_cs;
using Texture2D = Skylark.Engine.Rendering.Texture2D;

namespace Skylark.Engine.Net;

/// <summary>Turns downloaded image bytes into a <see cref="Texture2D"/> (no window or GPU needed).</summary>
internal static class ImageDecoder
{
    public const int MaxSide = 8192;

    /// <summary>Empty on success with the texture set; otherwise why the bytes are not an image the game can show.</summary>
    public static string Decode(byte[] bytes, out Texture2D? texture)
    {
        texture = null;
        string? kind = Kind(bytes);
        if (kind == null) return "the reply is not a PNG, BMP, TGA, GIF or QOI image";
        var image = Raylib.LoadImageFromMemory(kind, bytes);
        try
        {
            if (image.Width < 1 || image.Height < 1) return "the image could not be decoded";
            if (image.Width > MaxSide || image.Height > MaxSide) return $"the image is larger than {MaxSide}×{MaxSide}";
            // Must precede the copy below: its length comes from the texture's pixel buffer, not
            // from the image, so both need the same four-byte layout.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var tex = new Texture2D(image.Width, image.Height, "downloaded");
            unsafe
            {
                new ReadOnlySpan<byte>(image.Data, tex.Pixels.Length).CopyTo(tex.Pixels);
            }
            tex.Apply();
            texture = tex;
            return "";
        }
        finally
        {
            // Runs on the early returns too; the native pixels can go because the texture holds
            // its own copy.
            if (image.Width > 0) Raylib.UnloadImage(image);
        }
    }

    private static string? Kind(byte[] b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') return ".png";
        if (b.Length >= 6 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F') return ".gif";
        if (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M') return ".bmp";
        if (b.Length >= 4 && b[0] == (byte)'q' && b[1] == (byte)'o' && b[2] == (byte)'i' && b[3] == (byte)'f') return ".qoi";
        // TGA has no signature at its start, so this looser test on header fields comes after the
        // formats that have one.
        if (b.Length >= 18 && (b[2] == 2 || b[2] == 10) && b[1] == 0) return ".tga";
        return null;
    }
}
