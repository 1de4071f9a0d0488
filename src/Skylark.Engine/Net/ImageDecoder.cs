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
        if (kind == ".png" && PngDataProblem(bytes, width, height) is { } problem) return problem;
        var image = Raylib.LoadImageFromMemory(kind, bytes);
        try
        {
            unsafe
            {
                if (image.Data == null || image.Width < 1 || image.Height < 1) return "the image could not be decoded";
            }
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
            unsafe
            {
                if (image.Data != null) Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>The width and height the image's header declares; false when the header is too short or not the kind's.</summary>
    internal static bool TryReadSize(ReadOnlySpan<byte> b, string kind, out long width, out long height)
    {
        width = height = 0;
        switch (kind)
        {
            case ".png":
                // Signature, then the first chunk, which must be IHDR: length 13, "IHDR", width, height (big-endian), depth, colour, three more bytes, its check.
                if (b.Length < 33 || b[4] != 0x0D || b[5] != 0x0A || b[6] != 0x1A || b[7] != 0x0A) return false;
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

    /// <summary>
    /// Why a PNG's compressed pixel data cannot be what its header says, or null when it can: the data is
    /// unpacked here first, into a small scratch buffer, and refused as soon as it would unpack to more than the
    /// header's size allows (a few kilobytes of zeros can unpack to gigabytes, and the native decoder would grow
    /// its buffer for all of it).
    /// </summary>
    internal static string? PngDataProblem(byte[] png, long width, long height)
    {
        byte depth = png[24], colour = png[25], interlace = png[28];
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || depth is not (1 or 2 or 4 or 8 or 16)) return "the image's header is damaged";
        long row = (width * channels * depth + 7) / 8;
        // Each row carries a filter byte; an interlaced image has up to seven passes of its own rows.
        long limit = height * (1 + row) + (interlace != 0 ? 8 * (height + 8) * 2 : 0) + 1024;
        var data = new MemoryStream();
        for (int at = 8; at + 12 <= png.Length;)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > png.Length - at - 12) return "the image's data is cut short";
            if (png[at + 4] == 'I' && png[at + 5] == 'D' && png[at + 6] == 'A' && png[at + 7] == 'T') data.Write(png, at + 8, (int)length);
            if (png[at + 4] == 'I' && png[at + 5] == 'E' && png[at + 6] == 'N' && png[at + 7] == 'D') break;
            at += 12 + (int)length;
        }
        data.Position = 0;
        try
        {
            using var inflate = new System.IO.Compression.ZLibStream(data, System.IO.Compression.CompressionMode.Decompress);
            var scratch = new byte[16 * 1024];
            long total = 0;
            for (int n; (n = inflate.Read(scratch)) > 0;)
            {
                total += n;
                if (total > limit) return $"the image's data unpacks to more than its {width}×{height} pixels";
            }
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException) // a damaged stream, or one zlib itself gives up on
        {
            return "the image's data is damaged";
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
