using System.Text;

namespace Skylark.Engine.Net;

/// <summary>
/// The game's URL escaping: the text's UTF-8 bytes; a space becomes "+"; bytes below 0x20 or above 0x7E
/// and 25 reserved punctuation bytes become "%" and two lower-case hex digits; the rest are copied.
/// </summary>
public static class UrlEscape
{
    private static readonly bool[] Reserved = BuildReserved();

    private static bool[] BuildReserved()
    {
        var r = new bool[256];
        foreach (byte b in "!\"#$%&'+,/:;<=>?@[\\]^`{|}"u8) r[b] = true;
        return r;
    }

    /// <summary>Whether the byte is one of the 25 reserved punctuation bytes.</summary>
    public static bool IsReserved(byte b) => Reserved[b];

    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length + 8);
        foreach (byte b in bytes)
        {
            if (b == 0x20) sb.Append('+');
            else if (b < 0x20 || b > 0x7E || Reserved[b])
            {
                sb.Append('%');
                sb.Append(HexDigit(b >> 4));
                sb.Append(HexDigit(b & 15));
            }
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The inverse: "+" becomes a space and "%" with two hex digits (either case) becomes that byte; the bytes
    /// are read as UTF-8. A text with neither "%" nor "+" is returned unchanged. A "%" not followed by two hex
    /// digits is kept as it stands, and invalid UTF-8 turns into U+FFFD rather than failing.
    /// </summary>
    public static string Unescape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOf('%') < 0 && text.IndexOf('+') < 0) return text;
        var src = Encoding.UTF8.GetBytes(text);
        var dst = new byte[src.Length];
        int n = 0;
        for (int i = 0; i < src.Length; i++)
        {
            byte b = src[i];
            if (b == (byte)'+') dst[n++] = 0x20;
            else if (b == (byte)'%' && i + 2 < src.Length && HexValue(src[i + 1]) >= 0 && HexValue(src[i + 2]) >= 0)
            {
                dst[n++] = (byte)(HexValue(src[i + 1]) * 16 + HexValue(src[i + 2]));
                i += 2;
            }
            else dst[n++] = b;
        }
        return Encoding.UTF8.GetString(dst, 0, n);
    }

    private static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'a' + v - 10);

    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        >= (byte)'A' and <= (byte)'F' => c - 'A' + 10,
        _ => -1,
    };
}
