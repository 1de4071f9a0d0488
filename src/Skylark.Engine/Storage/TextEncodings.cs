using System.Text;

namespace Skylark.Engine.Storage;

/// <summary>
/// Turns a text file as a text editor may have saved it into UTF-8: a UTF-8 byte-order mark is dropped, and
/// UTF-16 and UTF-32 (either byte order, with a byte-order mark or told apart by the zero bytes around the
/// first character, which in a JSON file is plain ASCII) are converted.
/// </summary>
internal static class TextEncodings
{
    /// <param name="encoding">the encoding the file was found in, or null for plain UTF-8 without a mark</param>
    /// <param name="replaced">whether some bytes were not valid in that encoding and were read as U+FFFD</param>
    public static byte[] ToUtf8(byte[] data, out string? encoding, out bool replaced)
    {
        replaced = false;
        ReadOnlySpan<byte> d = data;
        (Encoding? from, int skip, encoding) = d switch
        {
            [0xEF, 0xBB, 0xBF, ..] => (null, 3, "UTF-8 with a byte-order mark"),
            [0xFF, 0xFE, 0, 0, ..] => (new UTF32Encoding(false, false, true), 4, "UTF-32 (little-endian)"),
            [0, 0, 0xFE, 0xFF, ..] => (new UTF32Encoding(true, false, true), 4, "UTF-32 (big-endian)"),
            [0xFF, 0xFE, ..] => (new UnicodeEncoding(false, false, true), 2, "UTF-16 (little-endian)"),
            [0xFE, 0xFF, ..] => (new UnicodeEncoding(true, false, true), 2, "UTF-16 (big-endian)"),
            [not 0, 0, 0, 0, ..] => (new UTF32Encoding(false, false, true), 0, "UTF-32 (little-endian)"),
            [0, 0, 0, not 0, ..] => (new UTF32Encoding(true, false, true), 0, "UTF-32 (big-endian)"),
            [not 0, 0, ..] => (new UnicodeEncoding(false, false, true), 0, "UTF-16 (little-endian)"),
            [0, not 0, ..] => (new UnicodeEncoding(true, false, true), 0, "UTF-16 (big-endian)"),
            _ => ((Encoding?)null, 0, (string?)null),
        };
        if (from == null) return skip == 0 ? data : data[skip..];
        string text;
        try { text = from.GetString(data, skip, data.Length - skip); }
        catch (DecoderFallbackException)
        {
            // A stray half of a character (or a cut-off last one): the rest is still worth reading.
            replaced = true;
            text = Encoding.GetEncoding(from.CodePage, EncoderFallback.ReplacementFallback, DecoderFallback.ReplacementFallback)
                .GetString(data, skip, data.Length - skip);
        }
        return Encoding.UTF8.GetBytes(text);
    }
}
