using System.Buffers.Binary;
using Raylib_cs;
using Texture2D = Skylark.Engine.Rendering.Texture2D;

namespace Skylark.Engine.Net;

/// <summary>
/// Turns downloaded image bytes into a <see cref="Texture2D"/> (no window or GPU needed). The image's size is
/// read from its header first, and an image larger than the caller allows is refused before anything is
/// decoded: a small file can declare a huge picture (a 124 KB PNG of 32000×32000 pixels would take 4 GB).
/// </summary>
internal static class ImageDecoder
{
    /// <summary>The largest side decoded when the caller gives no smaller one.</summary>
    public const int MaxSide = 4096;

    /// <summary>Empty on success with the texture set; otherwise why the bytes are not an image the game can show.</summary>
    public static string Decode(byte[] bytes, out Texture2D? texture, int maxSide = MaxSide)
    {
        texture = null;
        maxSide = Math.Clamp(maxSide, 1, MaxSide);
        string? kind = Kind(bytes);
        if (kind == null) return "the reply is not a PNG, BMP, GIF or QOI image";
        if (!TryReadSize(bytes, kind, out long width, out long height)) return "the image's header is damaged";
        if (width < 1 || height < 1) return "the image's header gives no size";
        if (width > maxSide || height > maxSide) return $"the image is {width}×{height}, larger than {maxSide}×{maxSide}";
        var image = Raylib.LoadImageFromMemory(kind, bytes);
        try
        {
            if (image.Width < 1 || image.Height < 1) return "the image could not be decoded";
            // The header was read above; a decoder that disagrees with it is not trusted either.
            if (image.Width > maxSide || image.Height > maxSide) return $"the image is larger than {maxSide}×{maxSide}";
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
            if (image.Width > 0) Raylib.UnloadImage(image);
        }
    }

    /// <summary>The width and height the image's header declares; false when the header is too short or not the kind's.</summary>
    internal static bool TryReadSize(ReadOnlySpan<byte> b, string kind, out long width, out long height)
    {
        width = height = 0;
        switch (kind)
        {
            case ".png":
                // Signature, then the first chunk, which must be IHDR: length 13, "IHDR", width, height (big-endian).
                if (b.Length < 24 || b[4] != 0x0D || b[5] != 0x0A || b[6] != 0x1A || b[7] != 0x0A) return false;
                if (b[12] != (byte)'I' || b[13] != (byte)'H' || b[14] != (byte)'D' || b[15] != (byte)'R') return false;
                width = BinaryPrimitives.ReadUInt32BigEndian(b[16..]);
                height = BinaryPrimitives.ReadUInt32BigEndian(b[20..]);
                return true;
            case ".gif":
                // The logical screen: every frame is decoded into a canvas of this size.
                if (b.Length < 10) return false;
                width = BinaryPrimitives.ReadUInt16LittleEndian(b[6..]);
                height = BinaryPrimitives.ReadUInt16LittleEndian(b[8..]);
                return true;
            case ".bmp":
                if (b.Length < 26) return false;
                uint info = BinaryPrimitives.ReadUInt32LittleEndian(b[14..]);
                if (info == 12)
                {
                    width = BinaryPrimitives.ReadUInt16LittleEndian(b[18..]);
                    height = BinaryPrimitives.ReadUInt16LittleEndian(b[20..]);
                }
                else
                {
                    width = BinaryPrimitives.ReadInt32LittleEndian(b[18..]);
                    height = Math.Abs((long)BinaryPrimitives.ReadInt32LittleEndian(b[22..])); // negative: stored top-down
                }
                return true;
            case ".qoi":
                if (b.Length < 14) return false;
                width = BinaryPrimitives.ReadUInt32BigEndian(b[4..]);
                height = BinaryPrimitives.ReadUInt32BigEndian(b[8..]);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The kinds the native image library is built with (it has no TGA or JPEG decoder).</summary>
    private static string? Kind(byte[] b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') return ".png";
        if (b.Length >= 6 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F') return ".gif";
        if (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M') return ".bmp";
        if (b.Length >= 4 && b[0] == (byte)'q' && b[1] == (byte)'o' && b[2] == (byte)'i' && b[3] == (byte)'f') return ".qoi";
        return null;
    }
}
