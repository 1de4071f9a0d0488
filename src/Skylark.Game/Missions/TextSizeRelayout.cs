using Skylark.Engine.Core;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>Writes a sheet's text again when the player's text size changes (the sheet's builder says how).</summary>
public class TextSizeRelayout : Behaviour
{
    /// <summary>Writes the sheet at the given text size scale.</summary>
    public Action<float>? Rebuild;
    /// <summary>The text size the sheet is written at now.</summary>
    public int WrittenLevel;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        int level = TextSize.Level;
        if (level == WrittenLevel || Rebuild == null) return;
        WrittenLevel = level;
        Rebuild(TextSize.Scales[level]);
    }
}
