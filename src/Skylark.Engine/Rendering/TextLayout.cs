using Skylark.Engine.UI;

namespace Skylark.Engine.Rendering;

public enum TextAlignment { Left, Center, Right }

/// <summary>A character placed by <see cref="TextLayout"/>: its top-left corner in pixels from the block's top-left (y down).</summary>
public readonly record struct PlacedGlyph(Glyph Glyph, Font Font, float X, float Y, float Scale, TextColor? Color, bool Tinted, bool Bold, int Line);

/// <summary>
/// Lays out marked-up text (see <see cref="Markup"/>) in lines: bold runs in the bold font, colours and tint
/// flags carried to each character, explicit line breaks, optional word wrap, alignment. Labels and 3D text share it.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    public readonly List<PlacedGlyph> Glyphs = new();
    public readonly List<float> LineWidths = new();
    public float Width { get; private set; }
    public float Height { get; private set; }
    public int LineCount => LineWidths.Count;
    /// <summary>The text's lines and runs, as <see cref="Markup.Parse"/> reads them (parsed when first asked for after a plain text).</summary>
    public IReadOnlyList<TextLine> Lines => _lines ??= Markup.Parse(new string(_source, 0, _sourceLength));

    private readonly record struct Styled(int Codepoint, TextColor? Color, bool Tinted, bool Bold);

    private IReadOnlyList<TextLine>? _lines = [];
    private char[] _source = [];
    private int _sourceLength;

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="size"/> pixels. With <paramref name="maxWidth"/> above 0
    /// lines wrap at spaces; <paramref name="blockWidth"/> above 0 aligns within that width instead of the widest line.
    /// </summary>
    public void Build(string? text, float size, TextAlignment alignment = TextAlignment.Left, float lineSpacing = 0f,
        float maxWidth = 0f, float blockWidth = 0f) =>
        Build((text ?? "").AsSpan(), size, alignment, lineSpacing, maxWidth, blockWidth);

    /// <summary>
    /// As <see cref="Build(string?, float, TextAlignment, float, float, float)"/>. Text with no tags and no wrapping
    /// (the cockpit's changing numbers) is laid out straight from the characters, into the lists kept from the last
    /// build, so laying it out again makes no garbage.
    /// </summary>
    public void Build(ReadOnlySpan<char> text, float size, TextAlignment alignment = TextAlignment.Left, float lineSpacing = 0f,
        float maxWidth = 0f, float blockWidth = 0f)
    {
        Glyphs.Clear();
        LineWidths.Clear();
        if (_source.Length < text.Length) _source = new char[Math.Max(text.Length, 2 * _source.Length)];
        text.CopyTo(_source);
        _sourceLength = text.Length;
        _lines = null;
        float scale = size / Font.BaseSize;
        float lineAdvance = size * LineHeightFactor + lineSpacing;
        if (maxWidth <= 0f && text.IndexOfAny('[', '\r') < 0)
        {
            BuildPlain(text, scale, lineAdvance);
            Finish(size, lineAdvance, alignment, blockWidth);
            return;
        }
        var lines = Markup.Parse(new string(text));
        _lines = lines;
        var regular = Font.Regular;
        var bold = Font.Bold;
        var visual = new List<List<Styled>>();
        foreach (var line in lines)
        {
            var chars = new List<Styled>();
            foreach (var run in line.Runs)
                foreach (var rune in run.Text.EnumerateRunes())
                    chars.Add(new Styled(rune.Value, run.Color, run.Tinted, run.Bold));
            if (maxWidth <= 0f) { visual.Add(chars); continue; }
            Wrap(chars, maxWidth, scale, regular, bold, visual);
        }

        for (int li = 0; li < visual.Count; li++)
        {
            float x = 0f;
            foreach (var c in visual[li])
            {
                var f = c.Bold ? bold : regular;
                var g = f.GetGlyph(c.Codepoint);
                Glyphs.Add(new PlacedGlyph(g, f, x, li * lineAdvance, scale, c.Color, c.Tinted, c.Bold, li));
                x += g.Advance * scale;
            }
            LineWidths.Add(x);
        }

        Finish(size, lineAdvance, alignment, blockWidth);
    }

    /// <summary>Plain characters in the regular font with the label's own colour, broken into lines at '\n'.</summary>
    private void BuildPlain(ReadOnlySpan<char> text, float scale, float lineAdvance)
    {
        var regular = Font.Regular;
        int line = 0;
        float x = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                LineWidths.Add(x);
                line++;
                x = 0f;
                continue;
            }
            var g = regular.GetGlyph(rune.Value);
            Glyphs.Add(new PlacedGlyph(g, regular, x, line * lineAdvance, scale, null, true, false, line));
            x += g.Advance * scale;
        }
        LineWidths.Add(x);
    }

    /// <summary>The block's size from its lines, then each line moved to its alignment.</summary>
    private void Finish(float size, float lineAdvance, TextAlignment alignment, float blockWidth)
    {
        float widest = 0f;
        for (int i = 0; i < LineWidths.Count; i++) widest = Math.Max(widest, LineWidths[i]);
        Width = widest;
        Height = LineWidths.Count == 0 ? 0f : (LineWidths.Count - 1) * lineAdvance + size;
        float align = blockWidth > 0f ? blockWidth : Width;
        if (alignment == TextAlignment.Left) return;
        for (int i = 0; i < Glyphs.Count; i++)
        {
            var g = Glyphs[i];
            float free = align - LineWidths[g.Line];
            float dx = alignment == TextAlignment.Center ? free * 0.5f : free;
            Glyphs[i] = g with { X = g.X + dx };
        }
    }

    private static void Wrap(List<Styled> chars, float maxWidth, float scale, Font regular, Font bold, List<List<Styled>> into)
    {
        var line = new List<Styled>();
        float x = 0f;
        int lastSpace = -1;
        foreach (var c in chars)
        {
            float adv = (c.Bold ? bold : regular).GetGlyph(c.Codepoint).Advance * scale;
            if (c.Codepoint == ' ') lastSpace = line.Count;
            if (x + adv > maxWidth && line.Count > 0 && c.Codepoint != ' ')
            {
                if (lastSpace >= 0)
                {
                    var rest = line.GetRange(lastSpace + 1, line.Count - lastSpace - 1);
                    line.RemoveRange(lastSpace, line.Count - lastSpace);
                    into.Add(line);
                    line = rest;
                }
                else
                {
                    into.Add(line);
                    line = new List<Styled>();
                }
                lastSpace = -1;
                x = 0f;
                foreach (var r in line) x += (r.Bold ? bold : regular).GetGlyph(r.Codepoint).Advance * scale;
            }
            line.Add(c);
            x += adv;
        }
        into.Add(line);
    }
}
