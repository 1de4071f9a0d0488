using System.Text;

namespace Skylark.Engine.UI;

/// <summary>A colour of a text run, 0–255 per channel.</summary>
public readonly record struct TextColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly TextColor White = new(255, 255, 255);

    public static bool TryParseHex(ReadOnlySpan<char> hex, out TextColor color)
    {
        color = default;
        if (hex.Length != 6 && hex.Length != 8) return false;
        Span<byte> v = stackalloc byte[4];
        v[3] = 255;
        for (int i = 0; i < hex.Length / 2; i++)
        {
            int hi = Hex(hex[2 * i]), lo = Hex(hex[2 * i + 1]);
            if (hi < 0 || lo < 0) return false;
            v[i] = (byte)(hi * 16 + lo);
        }
        color = new TextColor(v[0], v[1], v[2], v[3]);
        return true;
    }

    private static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}

/// <summary>
/// A stretch of text with one look. <see cref="Color"/> is null where no colour tag is open (the label's own
/// colour applies); <see cref="Tinted"/> is false inside "[c]" … "[/c]", where the label's tint is not applied.
/// </summary>
public readonly record struct TextRun(string Text, TextColor? Color, bool Bold, bool Tinted);

/// <summary>One line of runs; lines are separated by line-break characters in the text.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs)
{
    public string PlainText => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>
/// The inline markup of player texts: "[RRGGBB]" (or "[RRGGBBAA]") pushes a colour, "[-]" pops it,
/// "[b]"/"[/b]" bold, "[c]"/"[/c]" stop and restart tinting, '\n' breaks the line. Anything else in square
/// brackets is plain text.
/// </summary>
public static class Markup
{
    public static IReadOnlyList<TextLine> Parse(string? text)
    {
        var lines = new List<TextLine>();
        var runs = new List<TextRun>();
        var colors = new Stack<TextColor>();
        var sb = new StringBuilder();
        bool bold = false, tinted = true;
        text ??= "";

        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold, tinted));
            sb.Clear();
        }

        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush();
                lines.Add(new TextLine(runs.ToArray()));
                runs.Clear();
                continue;
            }
            if (ch == '\r') continue;
            if (ch == '[')
            {
                int close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApplyTag(tag, colors, ref bold, ref tinted, Flush))
                    {
                        i = close;
                        continue;
                    }
                }
            }
            sb.Append(ch);
        }
        Flush();
        lines.Add(new TextLine(runs.ToArray()));
        return lines;
    }

    /// <summary>The text a player reads: tags removed, line breaks kept.</summary>
    public static string Strip(string? text) => string.Join('\n', Parse(text).Select(l => l.PlainText));

    private static bool TryApplyTag(ReadOnlySpan<char> tag, Stack<TextColor> colors, ref bool bold, ref bool tinted, Action flush)
    {
        switch (tag)
        {
            case "-":
                flush();
                if (colors.Count > 0) colors.Pop();
                return true;
            case "b":
                flush(); bold = true; return true;
            case "/b":
                flush(); bold = false; return true;
            case "c":
                flush(); tinted = false; return true;
            case "/c":
                flush(); tinted = true; return true;
        }
        if (TextColor.TryParseHex(tag, out var color))
        {
            flush();
            colors.Push(color);
            return true;
        }
        return false;
    }
}
