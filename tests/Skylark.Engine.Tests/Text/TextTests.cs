/*
 * Checks the two text converters by tables of input and expected output: UrlEscape in both
 * directions, and Markup through a compact description of the runs it parses. Neither needs a
 * host.
 */
using Skylark.Engine.Net;
using Skylark.Engine.UI;

namespace Skylark.Engine.Tests.Text;

public class UrlEscapeTests
{
    /// <summary>
    /// Each row is checked both ways. A space becomes a plus, so a real plus has to become %2b to
    /// survive the return trip; é gives two escapes, one for each UTF-8 byte.
    /// </summary>
    [Theory]
    [InlineData("abc XYZ 019", "abc+XYZ+019")]
    [InlineData("a+b c", "a%2bb+c")]
    [InlineData("!*'();:@&=+$,/?%#[]", "%21*%27()%3b%3a%40%26%3d%2b%24%2c%2f%3f%25%23%5b%5d")]
    [InlineData("<>\"{}|\\^`", "%3c%3e%22%7b%7d%7c%5c%5e%60")]
    [InlineData("-_.~", "-_.~")]
    [InlineData("é\n", "%c3%a9%0a")]
    [InlineData("", "")]
    public void EscapeMatchesTheTable(string text, string escaped)
    {
        Assert.Equal(escaped, UrlEscape.Escape(text));
        Assert.Equal(text, UrlEscape.Unescape(escaped));
    }

    [Theory]
    [InlineData("a%2Bb+c", "a+b c")]     // upper-case hex reads too
    [InlineData("100%", "100%")]          // a lone percent stays
    [InlineData("%zz%4", "%zz%4")]        // broken sequences stay as they are
    public void UnescapeReadsLooseInput(string escaped, string text) => Assert.Equal(text, UrlEscape.Unescape(escaped));

    [Fact]
    public void ExactlyTwentyFiveReservedPrintableBytes()
    {
        int n = 0;
        // Covers printable ASCII without the space. The two long punctuation rows above escape 16
        // and 9 characters, which makes the same 25.
        for (int b = 0x21; b <= 0x7E; b++) if (UrlEscape.IsReserved((byte)b)) n++;
        Assert.Equal(25, n);
    }
}

public class MarkupTests
{
    /// <summary>
    /// Writes a run as its quoted text, then its colour, b if bold and !t if untinted; a slash
    /// parts the lines.
    /// </summary>
    private static string Describe(string markup) => string.Join(" / ", Markup.Parse(markup).Select(line =>
        string.Join(" ", line.Runs.Select(r =>
            $"'{r.Text}'{(r.Color is { } c ? $"#{c.R:X2}{c.G:X2}{c.B:X2}" : "")}{(r.Bold ? "b" : "")}{(r.Tinted ? "" : "!t")}"))));

    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("[FF0000]red[-] back", "'red'#FF0000 ' back'")]
    [InlineData("[FF0000]a[00FF00]b[-]c[-]d", "'a'#FF0000 'b'#00FF00 'c'#FF0000 'd'")]
    [InlineData("x[b]bold[/b]y", "'x' 'bold'b 'y'")]
    [InlineData("one\ntwo", "'one' / 'two'")]
    [InlineData("[b]over\nlines[/b]", "'over'b / 'lines'b")]
    [InlineData("[c]raw[/c]", "'raw'!t")]
    [InlineData("[xyz] and [-] extra", "'[xyz] and ' ' extra'")]
    public void ParsesRunsAndLines(string markup, string expected) => Assert.Equal(expected, Describe(markup));

    [Fact]
    public void StripLeavesThePlayersText() =>
        Assert.Equal("Gear down\nnow!", Markup.Strip("[FFCC00]Gear[-] [b]down[/b]\nnow!"));
}
