namespace Skylark.Game.Shell;

/// <summary>Why the last flight ended in a crash. The numbers are printed in the headless result line.</summary>
public enum CrashReason
{
    None = 0,
    Collision = 1,
    RoughLanding = 2,
    Unused = 3,
    OutOfBounds = 4,
}
