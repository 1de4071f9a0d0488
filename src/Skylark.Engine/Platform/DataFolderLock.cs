using Skylark.Engine.Core;

namespace Skylark.Engine.Platform;

/// <summary>
/// One game per data folder: an exclusive lock on skylark.lock, held from the moment a host opens the folder
/// until it is disposed. The lock is the operating system's, so it goes with the process even after a crash;
/// the file itself stays behind and is never written.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skylark.lock";

    private FileStream? _stream;

    public string Folder { get; }

    /// <summary>True while this process holds the folder (false when the folder could not be locked at all).</summary>
    public bool Held => _stream != null;

    private DataFolderLock(string folder, FileStream? stream)
    {
        Folder = folder;
        _stream = stream;
    }

    /// <summary>
    /// Takes the folder. A folder that cannot hold a lock file (read-only, or something odd at its name) is
    /// used unlocked with a warning, since the game cannot write there anyway.
    /// </summary>
    /// <exception cref="DataFolderInUseException">another game holds it</exception>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (FileChecks.KindOf(path, followLinks: false) is not (EntryKind.Missing or EntryKind.RegularFile))
            {
                Log.Warning($"{path} is not a plain file; running without a lock on the data folder.");
                return new DataFolderLock(folder, null);
            }
            // FileShare.None is an exclusive lock on every platform .NET runs on (flock on Unix).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, stream);
        }
        catch (IOException e) when (e is not DataFolderInUseException && IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(folder, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not lock the data folder {folder} ({e.Message}); running without the lock.");
            return new DataFolderLock(folder, null);
        }
    }

    /// <summary>A sharing violation (Windows) or a refused lock (Unix), as opposed to a missing or read-only folder.</summary>
    private static bool IsHeldElsewhere(IOException e)
    {
        const int SharingViolation = unchecked((int)0x80070020), LockViolation = unchecked((int)0x80070021);
        const int WouldBlock = 11, WouldBlockBsd = 35; // .NET reports a refused flock with errno as the code
        int code = e.HResult;
        return code is SharingViolation or LockViolation || (!OperatingSystem.IsWindows() && code is WouldBlock or WouldBlockBsd);
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }
}
