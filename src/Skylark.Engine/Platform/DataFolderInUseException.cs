namespace Skylark.Engine.Platform;

/// <summary>Another copy of the game holds the data folder; its message is a line the player can read.</summary>
public sealed class DataFolderInUseException : IOException
{
    public string Folder { get; }

    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"Another Skylark is already running with the data folder {folder}.", inner)
    {
        Folder = folder;
    }
}
