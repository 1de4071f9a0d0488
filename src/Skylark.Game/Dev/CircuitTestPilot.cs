using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Shell;
using Skylark.Game.Autopilot;

namespace Skylark.Game.Dev;

/// <summary>
/// The test pilot on the test airfield's circuit: the same pilot (whose destination there is the runway it
/// leaves, so it flies a circuit), a little lower. When the game has judged the flight it also says how the
/// flight stood as a landing zone would see it (<see cref="Outcome"/>).
/// </summary>
public class CircuitTestPilot : TestPilot
{
    /// <summary>What became of the flight, once it is judged.</summary>
    public CircuitOutcome Outcome { get; private set; }
    public event Action<CircuitTestPilot>? Finished;

    public CircuitTestPilot()
    {
        CruiseAltitude = 300f;
        FinalLength = 1500f;
        Judged += _ =>
        {
            Outcome = PlaneController.Instance is { } p
                ? Judge(p, Result == Verdict.Unfinished ? Unfinished : null)
                : new(CircuitResult.Failed, "no plane");
            Finished?.Invoke(this);
        };
    }

    /// <summary>
    /// The flight as the game sees it: complete only when the plane stands inside the landing zone, not
    /// crashed, with its engine off; otherwise what went wrong. <paramref name="unfinished"/> says why the
    /// pilot gave up, if it did.
    /// </summary>
    public static CircuitOutcome Judge(PlaneController plane, string? unfinished = null)
    {
        var inv = CultureInfo.InvariantCulture;
        if (plane.Crashed)
            return new(CircuitResult.Crashed, "reason " + ((int)(GameState.Instance?.LastCrashReason ?? CrashReason.None)).ToString(inv));
        if (unfinished != null) return new(CircuitResult.Failed, unfinished);
        var at = plane.Transform.Position;
        string where = "at x=" + Metres(at.X) + " z=" + Metres(at.Z);
        if (MathF.Abs(plane.ForwardSpeed) > StoppedSpeed)
            return new(CircuitResult.Failed, string.Create(inv, $"still moving (forward speed {plane.ForwardSpeed:0}) ") + where);
        if (!BodyTrigger.InLandingArea) return new(CircuitResult.Failed, "stopped outside the landing zone " + where);
        if (GameState.Instance is { EngineStarted: true }) return new(CircuitResult.Failed, "stopped with the engine running " + where);
        return new(CircuitResult.Complete, where);
    }

    /// <summary>A whole number (metres, seconds), with no "-0" for a plane a hair's breadth behind a line.</summary>
    private static string Metres(float v) => (MathF.Round(v) + 0f).ToString("0", CultureInfo.InvariantCulture);
}

public enum CircuitResult { Unfinished, Complete, Crashed, Failed }

/// <summary>What became of a test circuit, and its result line.</summary>
public readonly record struct CircuitOutcome(CircuitResult Result, string Detail)
{
    public string ResultLine => Result switch
    {
        CircuitResult.Complete => "CIRCUIT COMPLETE",
        CircuitResult.Crashed => "CIRCUIT CRASHED " + Detail,
        CircuitResult.Failed => "CIRCUIT FAILED " + Detail,
        _ => "CIRCUIT UNFINISHED",
    };
}
