using System.Buffers.Binary;
using System.IO.Compression;
using Skylark.Engine.Net;

namespace Skylark.Engine.Tests.Net;

/// <summary>Small valid images of every kind the game decodes, made here.</summary>
internal static class TestImages
{
    /// <param name="extra">bytes of zeros packed after the pixels (a small file that unpacks to far more than its pixels)</param>
    public static byte[] Png(int w, int h, int extra = 0)
    {
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + w]; // filter 0, then grey pixels
            for (int y = 0; y < h; y++) z.Write(row);
            var zeros = new byte[64 * 1024];
            for (int left = extra; left > 0; left -= zeros.Length) z.Write(zeros, 0, Math.Min(left, zeros.Length));
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; // 8-bit grey
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typed));
        s.Write(four);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    public static byte[] Bmp(int w, int h)
    {
        int row = (w * 3 + 3) / 4 * 4, size = 54 + row * h;
        var b = new byte[size];
        b[0] = (byte)'B'; b[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(2), size);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(10), 54);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(14), 40);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), w);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), h);
        b[26] = 1; b[28] = 24;
        return b;
    }

    public static byte[] Qoi(int w, int h)
    {
        var s = new MemoryStream();
        s.Write("qoif"u8);
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, w); s.Write(four);
        BinaryPrimitives.WriteInt32BigEndian(four, h); s.Write(four);
        s.WriteByte(4); s.WriteByte(0);
        for (int left = w * h; left > 0; left -= 62) s.WriteByte((byte)(0xC0 | (Math.Min(62, left) - 1))); // runs of the start colour
        s.Write([0, 0, 0, 0, 0, 0, 0, 1]);
        return s.ToArray();
    }

    /// <summary>A GIF whose screen is w×h with one white pixel drawn at its corner.</summary>
    public static byte[] Gif(int w, int h)
    {
        byte[] b = [0x47, 0x49, 0x46, 0x38, 0x39, 0x61, 1, 0, 1, 0, 0x80, 0, 0, 0xFF, 0xFF, 0xFF, 0, 0, 0,
            0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0, 0x02, 0x02, 0x44, 0x01, 0x00, 0x3B];
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), (ushort)w);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), (ushort)h);
        return b;
    }

    public static readonly (string Kind, Func<int, int, byte[]> Make)[] All =
        [(".png", (w, h) => Png(w, h)), (".bmp", Bmp), (".qoi", Qoi), (".gif", Gif)];

    /// <summary>The image with its header's size replaced, its body left as it was.</summary>
    public static byte[] Declaring(string kind, byte[] image, int w, int h)
    {
        var b = (byte[])image.Clone();
        switch (kind)
        {
            case ".png": BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w); BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h); break;
            case ".bmp": BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(18), w); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(22), h); break;
            case ".qoi": BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), w); BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), h); break;
            case ".gif": BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), (ushort)w); BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), (ushort)h); break;
        }
        return b;
    }
}

public class ImageDecoderTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string> Kinds() => new(TestImages.All.Select(k => k.Kind));

    private static Func<int, int, byte[]> Maker(string kind) => TestImages.All.Single(k => k.Kind == kind).Make;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindDecodesAndItsHeaderGivesItsSize(string kind)
    {
        byte[] image = Maker(kind)(3, 2);
        Assert.True(ImageDecoder.TryReadSize(image, kind, out long w, out long h));
        Assert.Equal((3L, 2L), (w, h));
        Assert.Equal("", ImageDecoder.Decode(image, out var texture));
        Assert.Equal((3, 2), (texture!.Width, texture.Height));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AHugeDeclaredImageIsRefusedFromItsHeaderBeforeDecoding(string kind)
    {
        // A small file that says it is 32000×32000 (a PNG of that size compresses to 124 KB): refused by the
        // header with the size it gives, so nothing of 4 GB is ever allocated for it.
        byte[] image = TestImages.Declaring(kind, Maker(kind)(3, 2), 32000, 32000);
        string error = ImageDecoder.Decode(image, out var texture);
        Assert.Contains("32000×32000", error);
        Assert.Null(texture);
    }

    [Fact]
    public void TheCallersLimitHoldsForARealImageJustOverIt()
    {
        byte[] png = TestImages.Png(2049, 4);
        Assert.Contains("2049×4, larger than 2048×2048", ImageDecoder.Decode(png, out var none, maxSide: 2048));
        Assert.Null(none);
        Assert.Equal("", ImageDecoder.Decode(TestImages.Png(2048, 4), out var fits, maxSide: 2048));
        Assert.Equal(2048, fits!.Width);
    }

    [Fact]
    public void APngWhoseDataUnpacksToFarMoreThanItsPixelsIsRefused()
    {
        // 1×1 pixels, 64 MB of zeros behind them in about 64 KB: refused while unpacking, at its header's size.
        byte[] bomb = TestImages.Png(1, 1, extra: 64 * 1024 * 1024);
        Assert.True(bomb.Length < 128 * 1024, bomb.Length + " bytes");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Contains("unpacks to more than its 1×1 pixels", ImageDecoder.Decode(bomb, out var texture));
        Assert.Null(texture);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 * 1024 * 1024);
        var damaged = TestImages.Png(8, 8);
        damaged[^20] ^= 0xFF; // inside the packed data
        Assert.NotEqual("", ImageDecoder.Decode(damaged, out _));
    }

    [Fact]
    public void ACutShortHeaderIsDamagedNotAnImage()
    {
        foreach (var (kind, make) in TestImages.All)
        {
            byte[] image = make(3, 2);
            byte[] cut = image[..Math.Min(image.Length - 1, kind == ".png" ? 20 : kind == ".bmp" ? 24 : 9)];
            Assert.NotEqual("", ImageDecoder.Decode(cut, out var texture));
            Assert.Null(texture);
        }
    }

    [Fact]
    public void MutatedImagesDecodeWithinTheLimitOrAreRefusedWithAReason()
    {
        // Every mutant of a small valid image of each kind: a texture no larger than the limit, or a reason and
        // no texture; never an exception. Managed memory per image stays under 1 MB plus four times its size;
        // the native decoder is only ever handed images whose header (and for PNG, unpacked data) fits 64×64.
        const int limit = 64;
        byte[][] samples = [TestImages.Png(6, 5), TestImages.Png(40, 2), TestImages.Bmp(5, 3), TestImages.Qoi(7, 4), TestImages.Gif(3, 3), TestImages.Png(64, 64)];
        var mutator = new ByteMutator(11, "IHDR", "IDAT", "IEND", "qoif", "BM", "GIF89a", "\u00ff\u00ff\u00ff\u00ff");
        int decoded = 0, n = ByteMutator.Iterations(1500);
        for (int i = 0; i < n; i++)
        {
            byte[] input = mutator.Next(samples);
            long before = GC.GetAllocatedBytesForCurrentThread();
            string error;
            Skylark.Engine.Rendering.Texture2D? texture;
            try { error = ImageDecoder.Decode(input, out texture, limit); }
            catch (Exception e) { Assert.Fail($"input {i} raised {e.GetType().Name}: {e.Message}\n{Convert.ToBase64String(input)}"); return; }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(allocated <= 1024 * 1024 + 4L * input.Length, $"input {i} allocated {allocated} bytes");
            if (error.Length == 0)
            {
                decoded++;
                Assert.NotNull(texture);
                Assert.InRange(texture!.Width, 1, limit);
                Assert.InRange(texture.Height, 1, limit);
            }
            else Assert.Null(texture);
        }
        Assert.InRange(decoded, 1, n - 1);
        output.WriteLine($"{n} images, {decoded} decoded, {n - decoded} refused");
    }
}
