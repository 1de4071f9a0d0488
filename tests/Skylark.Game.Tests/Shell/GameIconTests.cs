/*
 * Checks the drawn game icon by sampling a few pixels at several sizes, and its PNG encoding by
 * reading fixed byte offsets.
 */
using System.Buffers.Binary;
using Skylark.Engine.Rendering;
using Skylark.Game.Content;

namespace Skylark.Game.Tests.Shell;

public class GameIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(48)]
    [InlineData(256)]
    public void TheIconIsARoundedTileOfSkyWithTheWhitePlaneOnItAtEverySize(int size)
    {
        var icon = GameIcon.Draw(size);
        Assert.Equal(0f, icon.GetPixel(0, 0).A);                       // rounded corners are clear
        Assert.Equal(0f, icon.GetPixel(size - 1, size - 1).A);
        var centre = icon.GetPixel(size / 2, size / 2);                  // the plane's body crosses the middle
        Assert.True(centre is { A: 1f, R: > 0.8f, G: > 0.8f, B: > 0.8f }, $"centre {centre}");
        // At size 48 this is pixel (8, 40). The 2.4 limit is three times 0.8, so a colour bright
        // enough for the centre check fails here.
        var sky = icon.GetPixel(size / 6, size * 5 / 6);                 // lower left: sky, not plane
        Assert.True(sky.A > 0.99f && sky.R + sky.G + sky.B < 2.4f, $"sky {sky}");
    }

    [Fact]
    public void APaintedPictureIsWrittenAsAPngOfItsSize()
    {
        byte[] png = PngFile.Encode(GameIcon.Draw(24));
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        // Eight signature bytes and a four-byte length precede the chunk type; width and height
        // follow at 16 and 20.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(24, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(24, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(6, png[25]); // RGBA
        // IEND carries no data, so its type and checksum are the last eight bytes.
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(png, png.Length - 8, 4));
    }
}
