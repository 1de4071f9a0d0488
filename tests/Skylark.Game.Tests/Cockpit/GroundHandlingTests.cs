using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;

namespace Skylark.Game.Tests.Cockpit;

/// <summary>The plane on the runway and just off it, driven with the player's keys only.</summary>
public class GroundHandlingTests
{
    private static float Heading(CockpitField f) => f.Plane.Transform.EulerAngles.Y;

    /// <summary>Degrees turned from one heading to another, right positive, across north either way.</summary>
    private static float Turned(float from, float to) => GameMath.FixDegrees(to - from);

    [Theory]
    [InlineData(false, Key.Left, -1)]
    [InlineData(false, Key.Right, 1)]
    // Backing round, the nose swings the other way, as a car's does.
    [InlineData(true, Key.Left, 1)]
    [InlineData(true, Key.Right, -1)]
    public void OnTheGroundLeftAndRightTurnOppositeWaysAndSwapInReverseGear(bool reverse, Key key, int way)
    {
        using var f = new CockpitField();
        f.Tap(Key.E);
        f.Tap(Key.L);
        if (reverse) f.Tap(Key.R);
        Assert.Equal(!reverse, ControlInput.IsForwardGear);
        f.Hold(Key.PageUp, 1.5);
        f.Seconds(1);
        float before = Heading(f);
        f.Hold(key, 2);
        float turned = Turned(before, Heading(f));
        Assert.True(way * turned > 3f, $"turned {turned:0.0}° holding {key} in {(reverse ? "reverse" : "forward")} gear");
        Assert.True(f.Plane.OnGround);
        Assert.False(f.Plane.Crashed);
    }

    [Theory]
    [InlineData(8f, false)] // a hop off the runway
    [InlineData(18f, false)] // let go at 18 m, it still climbs on a little, but not to 30 m
    [InlineData(45f, true)] // a climb past 30 m is a take-off
    public void OnlyAClimbPastThirtyMetresCountsAsLeavingTheGround(float height, bool tookOff)
    {
        using var f = new CockpitField();
        var p = f.Plane;
        f.Tap(Key.E);
        f.Tap(Key.L);
        f.Input.Press(Key.PageUp);
        f.Input.Press(Key.Down);
        bool countedLow = false;
        float highest = 0f;
        Assert.True(f.T.Host.StepUntil(() =>
        {
            highest = MathF.Max(highest, p.Altitude);
            countedLow |= p.HasLeftGround && highest < 29f;
            return p.Altitude >= height || p.Crashed;
        }, 60 * 60), $"only {p.Altitude:0} m");
        Assert.False(p.Crashed);

        // Throttle off and the nose down, back onto the runway.
        f.Input.ReleaseAll();
        f.Input.Press(Key.Minus);
        f.Input.Press(Key.Up);
        f.T.Host.StepUntil(() =>
        {
            highest = MathF.Max(highest, p.Altitude);
            countedLow |= p.HasLeftGround && highest < 29f;
            return p.OnGround || p.Crashed;
        }, 60 * 60);
        Assert.True(p.OnGround || p.Crashed);
        Assert.False(countedLow, "counted as airborne below 30 m");
        Assert.True(tookOff == highest >= 30f, $"the flight's highest point was {highest:0.0} m");
        Assert.Equal(tookOff, p.HasLeftGround);
    }
}
