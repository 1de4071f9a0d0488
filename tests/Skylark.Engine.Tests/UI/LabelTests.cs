/*
 * Checks how label text becomes placed glyphs: lines, colours, bold and untinted runs, alignment
 * and wrapping. The first class goes through UiLabel and reads its Layout, which follows the
 * label's current text and size settings. The second builds TextLayout directly as well, to show
 * that plain text takes a shorter way to the same result as markup. Each test holds a TestHost for
 * its whole length, as the labels hang on the UI root.
 */
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Engine.Tests.UI;

public class LabelTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static UiLabel Label(string text)
    {
        var root = Ui.Root();
        return Ui.Label(root, text, System.Numerics.Vector2.Zero, 20f);
    }

    /// <summary>
    /// Rebuilds one line from the codepoints of its glyphs, so tags that took no part in the layout
    /// are missing from the result.
    /// </summary>
    private static string Chars(TextLayout l, int line) => string.Concat(l.Glyphs.Where(g => g.Line == line).Select(g => char.ConvertFromUtf32(g.Glyph.Codepoint)));

    [Fact]
    public void LineBreaksMakeLinesAndTheLabelTakesTheTextSize()
    {
        var l = Label("Cabin door\nlocked\n\nready");
        var layout = l.Layout;
        Assert.Equal(4, layout.LineCount);
        Assert.Equal("Cabin door", Chars(layout, 0));
        Assert.Equal("locked", Chars(layout, 1));
        Assert.Equal("ready", Chars(layout, 3));
        Assert.True(layout.Glyphs.First(g => g.Line == 1).Y > layout.Glyphs.First(g => g.Line == 0).Y);
        Assert.Equal(layout.Width, l.Width);
        Assert.True(l.Height > 3 * 20f);
    }

    [Fact]
    public void TheColourStackPopsWithADashAndBoldRunsUseTheBoldFont()
    {
        var layout = Label("a[FF0000]b[00FF00]c[-]d[-]e[b]f[/b]g").Layout;
        // Single throws unless exactly one glyph matches, so each letter looked up may occur only
        // once in the text. A null colour means that no colour tag applies.
        TextColor? Of(char c) => layout.Glyphs.Single(g => g.Glyph.Codepoint == c).Color;
        Assert.Null(Of('a'));
        Assert.Equal(new TextColor(255, 0, 0), Of('b'));
        Assert.Equal(new TextColor(0, 255, 0), Of('c'));
        Assert.Equal(new TextColor(255, 0, 0), Of('d')); // back to the colour below
        Assert.Null(Of('e'));
        Assert.True(layout.Glyphs.Single(g => g.Glyph.Codepoint == 'f').Bold);
        Assert.Same(Font.Bold, layout.Glyphs.Single(g => g.Glyph.Codepoint == 'f').Font);
        Assert.False(layout.Glyphs.Single(g => g.Glyph.Codepoint == 'g').Bold);
        Assert.Equal("abcdefg", Chars(layout, 0)); // tags take no room
    }

    [Fact]
    public void UntintedRunsAndUnknownBrackets()
    {
        // Only known tags are removed; brackets around other words stay in the text as ordinary
        // characters.
        var layout = Label("x[c]y[/c]z [not a tag]").Layout;
        Assert.False(layout.Glyphs.Single(g => g.Glyph.Codepoint == 'y').Tinted);
        Assert.True(layout.Glyphs.Single(g => g.Glyph.Codepoint == 'z').Tinted);
        Assert.Equal("xyz [not a tag]", Chars(layout, 0));
    }

    [Fact]
    public void AlignmentAndWrappingWithinAFixedWidth()
    {
        var l = Label("one two three four five six");
        // With AutoSize on, the label would take the width of its text and the 120 set next would
        // not hold.
        l.AutoSize = false;
        l.Width = 120f;
        l.Alignment = TextAlignment.Right;
        var layout = l.Layout;
        Assert.True(layout.LineCount > 1);
        for (int i = 0; i < layout.LineCount; i++)
        {
            Assert.True(layout.LineWidths[i] <= 120f + 0.01f);
            var last = layout.Glyphs.Last(g => g.Line == i);
            // The right edge of a line is the last glyph's X plus its scaled advance, compared
            // here to one decimal.
            Assert.Equal(120f, last.X + last.Glyph.Advance * last.Scale, 1); // right edges line up
        }
        Assert.Equal(120f, l.Width);
    }

    [Fact]
    public void TheBundledFontsLoadAndBoldIsWider()
    {
        Assert.True(Font.Regular.HasGlyph('A'));
        Assert.True(Font.Regular.Texture.Width > 1);
        Assert.True(Font.Bold.Measure("Skylark", 32) > Font.Regular.Measure("Skylark", 32));
    }
}

/// <summary>Plain text is laid out straight from its characters; it must come out exactly as through the markup reader.</summary>
public class PlainTextLayoutTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("1234 FT", TextAlignment.Left)]
    [InlineData("", TextAlignment.Center)]
    [InlineData("GROUNDED\n\n12 M", TextAlignment.Center)]
    [InlineData("é ü\nabc", TextAlignment.Right)]
    public void PlainTextLaysOutAsTheMarkupReaderWould(string text, TextAlignment alignment)
    {
        // Both layouts get the same size, alignment and last argument, so the only difference is
        // the way the text takes.
        var plain = new TextLayout();
        plain.Build(text.AsSpan(), 20f, alignment, 3f);
        // A carriage return is dropped by the markup reader, and sends the text the long way round.
        var marked = new TextLayout();
        marked.Build(text + "\r", 20f, alignment, 3f);
        Assert.Equal(marked.Glyphs, plain.Glyphs);
        Assert.Equal(marked.LineWidths, plain.LineWidths);
        Assert.Equal((marked.Width, marked.Height), (plain.Width, plain.Height));
        // The plain path has to fill in Lines as well, with the same runs the parser would give,
        // even for empty text.
        Assert.Equal(Markup.Parse(text), plain.Lines, new LinesComparer());
    }

    [Fact]
    public void ALabelSetFromCharactersReadsAndLaysOutAsItsText()
    {
        var root = Ui.Root();
        var label = Ui.Label(root, "", System.Numerics.Vector2.Zero, 20f);
        // Made with its text from the start, as the reference for the label that is filled in
        // later.
        var same = Ui.Label(root, "870 M", System.Numerics.Vector2.Zero, 20f);
        label.SetText("870 M");
        Assert.Equal("870 M", label.Text);
        Assert.Equal(same.Layout.Glyphs, label.Layout.Glyphs);
        // Text and SetText are mixed on purpose: each must replace what the other left, in Text
        // and TextSpan alike.
        label.Text = "LANDING";
        Assert.Equal("LANDING", label.TextSpan.ToString());
        label.SetText("12 M");
        // Fails if the label still holds the layout of an earlier text, since "12 M" is measured
        // afresh.
        Assert.Equal(Measure("12 M"), label.Layout.Width, 3);
    }

    private static float Measure(string text)
    {
        var l = new TextLayout();
        l.Build(text, 20f);
        return l.Width;
    }

    private sealed class LinesComparer : IEqualityComparer<TextLine>
    {
        /// <summary>
        /// Compares the runs one by one and in order, so two separately built lines can be equal.
        /// </summary>
        public bool Equals(TextLine? a, TextLine? b) => a!.Runs.SequenceEqual(b!.Runs);
        /// <summary>
        /// Equal lines have equally many runs, so the hash agrees with Equals.
        /// </summary>
        public int GetHashCode(TextLine l) => l.Runs.Count;
    }
}
