using System.Buffers.Binary;
using Raylib_cs;
using Skylark.Engine.Core;

namespace Skylark.Engine.Rendering;

/// <summary>One character of a font: where it sits in the font's texture and how it is placed, in the font's base pixels.</summary>
public readonly record struct Glyph(int Codepoint, float Advance, float OffsetX, float OffsetY, float X, float Y, float Width, float Height);

/// <summary>
/// A TTF font rasterised once at a large size into a texture with mipmaps; labels and 3D text scale it.
/// The rasterising runs on the CPU, so metrics (and text layout) are the same with or without a window.
/// The bundled fonts are in content/fonts.
/// </summary>
public sealed class Font
{
    public const int BaseSize = 64;
    private const int Padding = 4;

    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly Glyph _fallback;

    public string Name { get; }
    public Texture2D Texture { get; }
    /// <summary>Line height in base pixels.</summary>
    public float LineHeight => BaseSize;
    /// <summary>Extra border of each glyph's rectangle in the texture.</summary>
    public float GlyphPadding => Padding;

    private Font(string name, Texture2D texture, IEnumerable<Glyph> glyphs)
    {
        Name = name;
        Texture = texture;
        foreach (var g in glyphs) _glyphs[g.Codepoint] = g;
        _fallback = _glyphs.TryGetValue('?', out var q) ? q : new Glyph('?', BaseSize * 0.5f, 0, 0, 0, 0, 0, 0);
    }

    public Glyph GetGlyph(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : _fallback;
    public bool HasGlyph(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>Width of a plain string at a size in pixels (no markup).</summary>
    public float Measure(string text, float size)
    {
        float w = 0f, k = size / BaseSize;
        foreach (var rune in text.EnumerateRunes()) w += GetGlyph(rune.Value).Advance * k;
        return w;
    }

    private static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715]);
        return list.ToArray();
    }

    /// <summary>Rasterises a TTF or OTF file; null (with one warning) when it is missing, cannot be read or is damaged.</summary>
    public static unsafe Font? Load(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"Font not found: {path}");
            return null;
        }
        byte[] data;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > FontFile.MaxBytes)
            {
                Log.Warning($"Font file is damaged: {path}: {length} bytes is far more than a font needs");
                return null;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font could not be read: {path}: {e.Message}");
            return null;
        }
        // The rasteriser trusts the file's own offsets, so a damaged file would crash it: look first.
        if (FontFile.Problem(data) is { } problem)
        {
            Log.Warning($"Font file is damaged: {path}: {problem}");
            return null;
        }
        Platform.RaylibLog.Quiet();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cps = Codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, BaseSize, cps, Codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warning($"Font could not be read: {path}");
            return null;
        }
        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, BaseSize, Padding, 0);
        try
        {
            var tex = new Texture2D(atlas.Width, atlas.Height, Path.GetFileNameWithoutExtension(path))
            {
                Filter = TextureFilter.Trilinear,
                Mipmaps = true,
                Wrap = TextureWrap.Clamp,
            };
            // The atlas comes as grey + alpha; the glyphs are white with their coverage in alpha.
            byte* src = (byte*)atlas.Data;
            int n = atlas.Width * atlas.Height;
            var px = tex.Pixels;
            for (int i = 0; i < n; i++)
            {
                px[i * 4] = 255; px[i * 4 + 1] = 255; px[i * 4 + 2] = 255;
                px[i * 4 + 3] = src[i * 2 + 1];
            }
            var list = new List<Glyph>(Codepoints.Length);
            for (int i = 0; i < Codepoints.Length; i++)
            {
                var gi = glyphs[i];
                var r = recs[i];
                float adv = gi.AdvanceX != 0 ? gi.AdvanceX : r.Width;
                list.Add(new Glyph(gi.Value, adv, gi.OffsetX, gi.OffsetY, r.X, r.Y, r.Width, r.Height));
            }
            return new Font(Path.GetFileNameWithoutExtension(path), tex, list);
        }
        finally
        {
            Raylib.UnloadImage(atlas);
            Raylib.UnloadFontData(glyphs, Codepoints.Length);
            Raylib.MemFree(recs);
        }
    }

    // ---------- the bundled fonts ----------

    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    private static Font? _regular, _bold;
    private static readonly object Gate = new();

    /// <summary>Folder of the bundled fonts (content/fonts beside the executable).</summary>
    public static string FontFolder => Platform.ContentFolder.PathOf("fonts");

    public static Font Regular { get { lock (Gate) return _regular ??= LoadOrBlank(RegularFile); } }
    public static Font Bold { get { lock (Gate) return _bold ??= LoadOrBlank(BoldFile); } }

    private static Font LoadOrBlank(string file) => Load(Path.Combine(FontFolder, file)) ?? Blank(file);

    /// <summary>A font with sensible advances and no pixels, so layout still works when the file is missing.</summary>
    private static Font Blank(string name)
    {
        var glyphs = Codepoints.Select(c => new Glyph(c, BaseSize * 0.55f, 0, 0, 0, 0, 0, 0));
        return new Font(name, new Texture2D(1, 1, "blank"), glyphs);
    }
}

/// <summary>The outline of a TrueType or OpenType font file, checked before the rasteriser reads it.</summary>
internal static class FontFile
{
    /// <summary>Bigger than any font the game would bundle by far; a file this size is not one.</summary>
    public const long MaxBytes = 64L << 20;
    private const int HeaderBytes = 12, RecordBytes = 16, MaxTables = 1024;

    /// <summary>
    /// Null when the file's header and table directory are whole: a font signature, a table count that fits,
    /// every table inside the file, and the tables the rasteriser needs present at a usable size. Else what is wrong.
    /// </summary>
    public static string? Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderBytes) return $"{data.Length} bytes is too short for a font";
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) // 1.0, "OTTO", "true"
            return "not a TrueType or OpenType font";
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || tables > MaxTables) return $"{tables} tables";
        if (HeaderBytes + (long)tables * RecordBytes > data.Length) return "the table directory runs past the end of the file (cut short?)";
        var sizes = new Dictionary<string, long>(StringComparer.Ordinal);
        for (int i = 0; i < tables; i++)
        {
            var record = data.Slice(HeaderBytes + i * RecordBytes, RecordBytes);
            string tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return $"table '{tag}' runs past the end of the file (cut short?)";
            sizes[tag] = length;
        }
        foreach (var (tag, minimum) in Required)
            if (!sizes.TryGetValue(tag, out long size) || size < minimum) return $"table '{tag}' is missing or too short";
        bool outlines = (sizes.ContainsKey("glyf") && sizes.ContainsKey("loca")) || sizes.ContainsKey("CFF ");
        return outlines ? null : "no glyph outlines";
    }

    /// <summary>The tables the rasteriser reads for every font, with the least size it reads of each.</summary>
    private static readonly (string Tag, long MinBytes)[] Required = [("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4)];
}
