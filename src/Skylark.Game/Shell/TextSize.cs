using Skylark.Engine.Storage;

namespace Skylark.Game.Shell;

/// <summary>
/// The player's text size for the reading the game asks of them: the flight's message lines, the brief and the
/// captain's notes. Three sizes, kept with the stored settings; the screens follow a change at once.
/// </summary>
public static class TextSize
{
    public const string SettingKey = "TextSize";
    public static readonly string[] Names = ["Normal", "Large", "Largest"];
    public static readonly float[] Scales = [1f, 1.2f, 1.4f];

    /// <summary>0 normal, 1 large, 2 largest; a stored value out of range reads as normal.</summary>
    public static int Level
    {
        get
        {
            int level = StoredSettings.GetInt(SettingKey, 0);
            return level >= 0 && level < Scales.Length ? level : 0;
        }
        set => StoredSettings.SetInt(SettingKey, Math.Clamp(value, 0, Scales.Length - 1));
    }

    public static float Scale => Scales[Level];
}
