using System.Runtime.InteropServices;

namespace Skylark.Engine.Platform;

/// <summary>What sits at a path in the file system.</summary>
internal enum EntryKind { Missing, RegularFile, Directory, SymbolicLink, Other }

/// <summary>
/// The few file-system questions .NET leaves open: is this a plain file (and not a FIFO that would block a
/// read forever), is it a link, and making a rename durable by flushing its folder. On Linux they ask the
/// kernel directly; elsewhere they fall back to what .NET can tell (folders and links, not FIFOs).
/// </summary>
internal static partial class FileChecks
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint WantType = 0x1;
    private const int ModeTypeMask = 0xF000, ModeRegular = 0x8000, ModeDirectory = 0x4000, ModeLink = 0xA000;
    private const int ErrNoPermission = 1, ErrNoEntry = 2, ErrNotFolder = 20, ErrNoSystemCall = 38;

    private static volatile bool _noStatx;

    /// <summary>What is at <paramref name="path"/>; with <paramref name="followLinks"/> a link reports what it points at.</summary>
    /// <exception cref="IOException">the path cannot be looked at (a folder on the way refuses it)</exception>
    public static EntryKind KindOf(string path, bool followLinks)
    {
        if (OperatingSystem.IsLinux() && !_noStatx && TryStatx(path, followLinks, out var kind)) return kind;
        return ManagedKindOf(path, followLinks);
    }

    private static EntryKind ManagedKindOf(string path, bool followLinks)
    {
        if (!followLinks && new FileInfo(path).LinkTarget != null) return EntryKind.SymbolicLink;
        if (Directory.Exists(path)) return EntryKind.Directory;
        if (File.Exists(path)) return EntryKind.RegularFile;
        return EntryKind.Missing;
    }

    private static unsafe bool TryStatx(string path, bool followLinks, out EntryKind kind)
    {
        kind = EntryKind.Missing;
        byte* buffer = stackalloc byte[256];
        int result;
        try { result = Statx(AtCurrentFolder, path, followLinks ? 0 : AtNoFollow, WantType, buffer); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noStatx = true;
            return false;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ErrNoEntry or ErrNotFolder) return true;
            // Old kernels and some sandboxes refuse the call itself.
            if (errno is ErrNoSystemCall or ErrNoPermission) { _noStatx = true; return false; }
            throw new IOException($"cannot look at {path}: {Marshal.GetPInvokeErrorMessage(errno)}");
        }
        int mode = *(ushort*)(buffer + 28);
        kind = (mode & ModeTypeMask) switch
        {
            ModeRegular => EntryKind.RegularFile,
            ModeDirectory => EntryKind.Directory,
            ModeLink => EntryKind.SymbolicLink,
            _ => EntryKind.Other,
        };
        return true;
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/> bytes; false (and no data) when it is longer.
    /// Only call it on a path that <see cref="KindOf"/> found to be a regular file.
    /// </summary>
    public static bool TryReadAll(string path, long maxBytes, out byte[] data)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        using var ms = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = fs.Read(chunk)) > 0)
        {
            if (ms.Length + n > maxBytes)
            {
                data = [];
                return false;
            }
            ms.Write(chunk, 0, n);
        }
        data = ms.ToArray();
        return true;
    }

    /// <summary>
    /// Flushes a folder's entries to disk, so that a file renamed into it survives a power cut. Best effort:
    /// Windows has no such call for folders, and a refusal costs only the extra safety.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = OpenReadOnly(folder, 0);
            if (fd < 0) return;
            FlushDescriptor(fd);
            CloseDescriptor(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int folderFd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenReadOnly(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FlushDescriptor(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseDescriptor(int fd);
}

/// <summary>For game code: whether a path is a plain file the game may read, written to only by replacing it whole.</summary>
public static class PlainFiles
{
    /// <summary>
    /// True for a regular file; false for a folder, a FIFO, a device, a missing path or (without
    /// <paramref name="followLinks"/>) a symbolic link, and when the path cannot be looked at.
    /// </summary>
    public static bool IsRegularFile(string path, bool followLinks)
    {
        try { return FileChecks.KindOf(path, followLinks) == EntryKind.RegularFile; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    /// <summary>
    /// Puts <paramref name="bytes"/> at <paramref name="path"/> whole or not at all: a new temporary file beside it
    /// (created exclusively, so nothing planted there is written through), flushed to disk, renamed over the
    /// path (which replaces a link there rather than writing through it) and the folder flushed. A crash at any
    /// point leaves the old file or the new one, never a torn one.
    /// </summary>
    /// <exception cref="IOException">the file could not be written (its temporary file is removed)</exception>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string tmp = $"{path}.{Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(6)).ToLowerInvariant()}.tmp";
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            created = false;
            FileChecks.FlushFolder(folder);
        }
        finally
        {
            if (created)
                try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
