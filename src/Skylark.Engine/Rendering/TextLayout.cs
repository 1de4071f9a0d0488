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
    public IReadOnlyList<TextLine> Lines { get; private set; } = [];

    private readonly record struct Styled(int Codepoint, TextColor? Color, bool Tinted, bool Bold);

    /// <summary>
    /// Lays out <paramref name="text"/> at <paramref name="size"/> pixels. With <paramref name="maxWidth"/> above 0
    /// lines wrap at spaces; <paramref name="blockWidth"/> above 0 aligns within that width instead of the widest line.
    /// </summary>
    public void Build(string? text, float size, TextAlignment alignment = TextAlignment.Left, float lineSpacing = 0f,
        float maxWidth = 0f, float blockWidth = 0f)
    {
        Glyphs.Clear();
        LineWidths.Clear();
        Lines = Markup.Parse(text);
        var regular = Font.Regular;
        var bold = Font.Bold;
        float scale = size / Font.BaseSize;
        float lineAdvance = size * LineHeightFactor + lineSpacing;

        var visual = new List<List<Styled>>();
        foreach (var line in Lines)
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

        Width = LineWidths.Count > 0 ? LineWidths.Max() : 0f;
        Height = visual.Count == 0 ? 0f : (visual.Count - 1) * lineAdvance + size;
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
