using Skylark.Engine.Platform;

namespace Skylark.Game.Content;

/// <summary>Where the game's data files are: the content folder beside the executable.</summary>
public static class GameAssets
{
    public static string Root => ContentFolder.Root;
    public static string PathOf(params string[] parts) => ContentFolder.PathOf(parts);
}
