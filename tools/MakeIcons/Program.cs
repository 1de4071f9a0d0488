using System.Buffers.Binary;
using System.Globalization;
using Skylark.Engine.Rendering;
using Skylark.Game.Content;

// Writes the game's icon, painted by its own art code, for the release packages:
// skylark-N.png at every size the packages carry, skylark.ico (Windows) and skylark.icns (macOS).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: MakeIcons OUTPUT_FOLDER");
    return 2;
}
string folder = Directory.CreateDirectory(args[0]).FullName;
var pngs = new Dictionary<int, byte[]>();
foreach (int size in GameIcon.Sizes)
{
    pngs[size] = PngFile.Encode(GameIcon.Draw(size));
    File.WriteAllBytes(Path.Combine(folder, "skylark-" + size.ToString(CultureInfo.InvariantCulture) + ".png"), pngs[size]);
}
File.WriteAllBytes(Path.Combine(folder, "skylark.ico"), Ico([.. pngs.Where(p => p.Key <= 256)]));
File.WriteAllBytes(Path.Combine(folder, "skylark.icns"), Icns([("icp4", pngs[16]), ("icp5", pngs[32]), ("icp6", pngs[64]), ("ic07", pngs[128]), ("ic08", pngs[256]), ("ic09", pngs[512])]));
Console.WriteLine($"icons: {pngs.Count} sizes, skylark.ico and skylark.icns in {folder}");
return 0;

// An .ico whose images are PNGs (Windows Vista and later read them).
static byte[] Ico(KeyValuePair<int, byte[]>[] images)
{
    using var ico = new MemoryStream();
    var w = new BinaryWriter(ico);
    w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length);
    int offset = 6 + 16 * images.Length;
    foreach (var (size, png) in images)
    {
        w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size));
        w.Write((byte)0); w.Write((byte)0); w.Write((ushort)1); w.Write((ushort)32);
        w.Write(png.Length); w.Write(offset);
        offset += png.Length;
    }
    foreach (var (_, png) in images) w.Write(png);
    return ico.ToArray();
}

// An .icns: big-endian lengths, each entry a PNG under its size's type code.
static byte[] Icns((string Type, byte[] Png)[] entries)
{
    int total = 8 + entries.Sum(e => 8 + e.Png.Length);
    var icns = new byte[total];
    "icns"u8.CopyTo(icns);
    BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), total);
    int at = 8;
    foreach (var (type, png) in entries)
    {
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(icns, at);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(at + 4), 8 + png.Length);
        png.CopyTo(icns, at + 8);
        at += 8 + png.Length;
    }
    return icns;
}
