using System.Text;

namespace Skylark.Engine.Platform;

/// <summary>
/// Reading files that came from outside the game (content a modder edited, a path on the command line): only a
/// regular file is opened, so a FIFO or a device never blocks the game or feeds it without end, and never more
/// than a stated number of bytes is read.
/// </summary>
public static class BoundedFile
{
    /// <summary>
    /// Why the file at <paramref name="path"/> cannot be read, or null when it is a regular file. With
    /// <paramref name="allowLinks"/> false a symbolic link is refused even when it points at a regular file.
    /// </summary>
    public static string? ProblemReading(string path, bool allowLinks = true)
    {
        try
        {
            if (!allowLinks && FileChecks.KindOf(path, followLinks: false) == EntryKind.SymbolicLink)
                return "is a symbolic link; give the file itself";
            return FileChecks.KindOf(path, followLinks: true) switch
            {
                EntryKind.RegularFile => null,
                EntryKind.Missing => "there is no such file",
                EntryKind.Directory => "is a folder, not a file",
                _ => "is not a regular file (a pipe, a socket or a device)",
            };
        }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
    }

    /// <summary>
    /// Why a file the run will write at <paramref name="path"/> cannot be, or null when nothing is there yet or a
    /// regular file is (a pipe there would block the write until something read it).
    /// </summary>
    public static string? ProblemWriting(string path)
    {
        try
        {
            return FileChecks.KindOf(path, followLinks: true) switch
            {
                EntryKind.Missing or EntryKind.RegularFile => null,
                EntryKind.Directory => "is a folder; give a file path",
                _ => "is not a regular file (a pipe, a socket or a device)",
            };
        }
        catch (IOException e) { return e.Message; }
        catch (UnauthorizedAccessException e) { return e.Message; }
    }

    /// <summary>The whole of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">it is missing, not a regular file, larger than allowed, or cannot be read</exception>
    /// <exception cref="UnauthorizedAccessException">it may not be read</exception>
    public static byte[] ReadAll(string path, long maxBytes, bool allowLinks = true)
    {
        if (ProblemReading(path, allowLinks) is { } problem) throw new IOException(problem);
        if (!FileChecks.TryReadAll(path, maxBytes, out var data))
            throw new IOException($"the file is larger than {maxBytes} bytes");
        return data;
    }

    /// <summary>
    /// A regular file of at most <paramref name="maxBytes"/> bytes as text: UTF-8, or the Unicode encoding its byte
    /// order mark names. Bytes that are not valid in it are refused rather than quietly replaced.
    /// </summary>
    /// <exception cref="IOException">as <see cref="ReadAll"/></exception>
    /// <exception cref="InvalidDataException">the bytes are not text in that encoding</exception>
    public static string ReadText(string path, long maxBytes, bool allowLinks = true) => DecodeText(ReadAll(path, maxBytes, allowLinks));

    /// <summary>Text from bytes, as <see cref="ReadText"/> decodes them.</summary>
    /// <exception cref="InvalidDataException">the bytes are not text in the encoding they claim</exception>
    public static string DecodeText(ReadOnlySpan<byte> data)
    {
        Encoding encoding = new UTF8Encoding(false, true);
        int skip = 0;
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) skip = 3;
        else if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0, 0])) (encoding, skip) = (new UTF32Encoding(false, false, true), 4);
        else if (data.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF])) (encoding, skip) = (new UTF32Encoding(true, false, true), 4);
        else if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) (encoding, skip) = (new UnicodeEncoding(false, false, true), 2);
        else if (data.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) (encoding, skip) = (new UnicodeEncoding(true, false, true), 2);
        try { return encoding.GetString(data[skip..]); }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"not valid {encoding.WebName} text at byte {skip + e.Index}");
        }
    }
}
