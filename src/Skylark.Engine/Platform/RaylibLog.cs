using Raylib_cs;

namespace Skylark.Engine.Platform;

/// <summary>Keeps Raylib's own trace lines to warnings and errors, so the game's log stays readable.</summary>
internal static class RaylibLog
{
    private static bool _done;

    public static void Quiet()
    {
        if (_done) return;
        _done = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }
}
