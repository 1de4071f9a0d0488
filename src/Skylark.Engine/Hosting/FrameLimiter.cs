using Skylark.Engine.Core;

namespace Skylark.Engine.Hosting;

/// <summary>
/// Keeps the window to a frame rate: after a frame that finished early it says how long to sleep, so the game
/// does not draw frames nobody sees when the display ignores vsync (as a virtual X server does) and costs a
/// fraction of a core instead of every core the renderer can take. The headless host has no limiter: it steps
/// as fast as it can.
/// </summary>
public sealed class FrameLimiter
{
    /// <summary>The stored setting: frames per second, or 0 for the display's refresh rate.</summary>
    public const string SettingKey = "FrameRateCap";
    /// <summary>The rate when the display does not report its refresh rate.</summary>
    public const int FallbackRate = 60;
    /// <summary>Below this the game would run slower than real time (a frame's time is capped at 0.1 s).</summary>
    public const int MinRate = 10;
    public const int MaxRate = 1000;

    private double _deadline = double.NaN;

    public FrameLimiter(int framesPerSecond)
    {
        Rate = Math.Clamp(framesPerSecond, MinRate, MaxRate);
        Period = 1.0 / Rate;
    }

    public int Rate { get; }
    /// <summary>Seconds per frame.</summary>
    public double Period { get; }

    /// <summary>
    /// The rate for a stored cap and the display's refresh rate (0 or less when unknown): a stored value
    /// outside <see cref="MinRate"/>…<see cref="MaxRate"/> is ignored with a log line.
    /// </summary>
    public static int ResolveRate(int storedCap, int displayRefresh)
    {
        if (storedCap != 0 && storedCap is < MinRate or > MaxRate)
        {
            Log.Warning($"{SettingKey} {storedCap} is not a frame rate from {MinRate} to {MaxRate} (or 0 for the display's own); using the display's");
            storedCap = 0;
        }
        if (storedCap != 0) return storedCap;
        return displayRefresh is >= MinRate and <= MaxRate ? displayRefresh : FallbackRate;
    }

    /// <summary>
    /// Seconds to wait, at time <paramref name="now"/> (seconds on any steady clock), before starting the next
    /// frame. Frames keep a steady rhythm: a frame that ran a little late is made up by the next one, but one
    /// that ran later than a whole frame starts the rhythm again, so a stall is not followed by a burst.
    /// </summary>
    public double WaitBeforeNextFrame(double now)
    {
        if (double.IsNaN(_deadline) || now - _deadline > Period)
        {
            _deadline = now + Period;
            return 0;
        }
        double wait = Math.Max(0, _deadline - now);
        _deadline += Period;
        return wait;
    }
}
