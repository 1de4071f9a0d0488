namespace Skylark.Game.Shell;

/// <summary>
/// One level's progress as the earlier build saved it (the record "LevelDataStore" of its saved level list).
/// Only whether the level was completed, the attempts and the stars are carried over.
/// </summary>
public sealed record LegacyLevelRecord(bool HasCompleted, int TotalAttempts, int TotalFails, int StarsUnlocked, float TotalTimePlayed, int TotalMoneyEarned)
{
    /// <summary>The record's type name in the earlier build's saved data.</summary>
    public const string StreamTypeName = "LevelDataStore";

    /// <summary>Its fields, in the order the earlier build declared and wrote them.</summary>
    public static readonly string[] FieldNames =
        ["HasCompleted", "TotalAttempts", "TotalFails", "StarsUnlocked", "TotalTimePlayed", "TotalMoneyEarned"];
}
