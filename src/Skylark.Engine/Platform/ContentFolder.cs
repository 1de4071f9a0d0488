namespace Skylark.Engine.Platform;

/// <summary>The game's data folder (fonts, sounds, levels): "content" beside the executable.</summary>
public static class ContentFolder
{
    public static string Root { get; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);
}
