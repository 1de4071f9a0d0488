using Skylark.Engine.Core;

namespace Skylark.Engine.Storage;

/// <summary>
/// Puts every change of the stored settings on disk within a second, without writing every frame: at the end
/// of a frame a changed store is saved, unless the last save is less than <see cref="Interval"/> of real time
/// old, in which case the change waits for the next due frame. Quitting saves whatever is left.
/// </summary>
public sealed class SettingsAutosave : EngineSystem
{
    /// <summary>Shortest real time between two saves, in seconds.</summary>
    public const double Interval = 1.0;

    private readonly Runtime _runtime;
    private readonly Func<double> _realSeconds;
    private double _lastSave = double.NegativeInfinity;

    /// <param name="runtime">whose <see cref="Runtime.Settings"/> to save</param>
    /// <param name="realSeconds">a clock of real seconds (the host's: wall time in a window, virtual frames headless)</param>
    public SettingsAutosave(Runtime runtime, Func<double> realSeconds)
    {
        _runtime = runtime;
        _realSeconds = realSeconds;
    }

    public override void EndFrame()
    {
        var store = _runtime.Settings;
        if (!store.IsDirty || store.FilePath == null || store.WriteBlockedReason != null) return;
        double now = _realSeconds();
        if (now - _lastSave < Interval - 1e-6) return; // a second of 1/60 s frames adds up to a hair under 1
        _lastSave = now;
        store.Save();
    }
}
