using Skylark.Engine.Core;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The stall warning: it listens to the wing's own sections, not to a speed, and sounds when any of them comes
/// within <see cref="Margin"/> degrees of its aerofoil's critical angle (as a vane on the leading edge would).
/// </summary>
public class StallWarner : Behaviour
{
    public List<AeroSurface> Sections = [];
    public float Margin = 3.5f;
    /// <summary>Only while flying fast enough for the wing to carry some weight (not rolling slowly on the ground).</summary>
    public float MinimumAirspeed = 12f;

    public bool Warning { get; private set; }
    public event Action<bool>? Changed;

    protected override void FixedUpdate() => Check();

    public void Check()
    {
        bool warn = false;
        foreach (var s in Sections)
        {
            if (s.Aerofoil == null || s.Airspeed < MinimumAirspeed) continue;
            if (s.Alpha >= s.StallAngle - Margin) { warn = true; break; }
        }
        if (warn == Warning) return;
        Warning = warn;
        Changed?.Invoke(warn);
    }
}
