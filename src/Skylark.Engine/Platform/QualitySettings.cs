using Skylark.Engine.Core;

namespace Skylark.Engine.Platform;

/// <summary>The graphics quality level the player chose (0 low, 1 medium, 2 high); renderers read it.</summary>
public static class QualitySettings
{
    public static readonly string[] Names = ["LOW", "MID", "HIGH"];
    private static int _level = Names.Length - 1;

    static QualitySettings() => Runtime.RegisterStaticReset(() => _level = Names.Length - 1);

    public static int Level => _level;

    public static void SetQualityLevel(int index)
    {
        if ((uint)index >= (uint)Names.Length)
        {
            Log.Warning($"No quality level {index}; keeping {Names[_level]}");
            return;
        }
        _level = index;
    }
}

/// <summary>What the game asks of the application it runs in.</summary>
public static class Application
{
    /// <summary>Keep the display awake while the game runs (the desktop never dims a focused game window).</summary>
    public static bool KeepScreenOn { get; set; }

    /// <summary>The desktop is never a phone: the game offers no tilt by default and reads keys and mouse.</summary>
    public static bool IsMobile => false;
}
