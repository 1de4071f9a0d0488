namespace Skylark.Game.Cockpit;

/// <summary>Why the control selection is shown: a first choice, the pilot's own reselection, or a suggestion after many crashes.</summary>
public enum ControlPromptReason
{
    FirstSelection = 0,
    Reselection = 1,
    CrashStreak = 2,
}
