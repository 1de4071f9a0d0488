/*
 * Turns a texture's pixels into the bytes of a PNG, all in memory: signature, IHDR, one IDAT with
 * the rows compressed, then IEND. Encode lays the chunks down in that order, and Chunk frames each
 * with its length, its name and a checksum worked out through a table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Skylark.Engine.Rendering;

/// <summary>A picture painted in code, as a PNG file (8-bit RGBA), with no window or graphics card involved.</summary>
public static class PngFile
{
    public static byte[] Encode(Texture2D image)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // Disposed before packed is read, because closing it writes the last compressed bytes
            // and the zlib checksum; leaveOpen keeps packed usable for that.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
                for (int y = 0; y < image.Height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(image.Pixels, y * image.Width * 4, image.Width * 4);
                }
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] name = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(name);
        s.Write(data);
        // The CRC covers name and data but not the length, so the name's running value seeds the
        // data's. It starts as all ones and is inverted at the end.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(data, Crc(name, 0xFFFFFFFF)) ^ 0xFFFFFFFF);
        s.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(byte[] data, uint crc)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
