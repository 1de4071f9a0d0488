using System.Numerics;
using Skylark.Game.Autopilot;
using Skylark.Game.Missions;

namespace Skylark.Game.Tests.Missions;

/// <summary>A pilot who only keeps the GPS arrow ahead arrives on the runway's line, lined up, whatever side it comes from.</summary>
public class ApproachGuideTests
{
    private static readonly Vector3 Threshold = new(1000f, 12f, 2000f);
    private const float RunwayHeading = 40f;
    private static Vector3 Along => RunwayLine.Direction(RunwayHeading);
    private static Vector3 Across => new(Along.Z, 0f, -Along.X);
    private static Vector3 Zone => Threshold + Along * 600f;

    /// <summary>
    /// Flies a plane the way a player follows the arrow: a look at it every few seconds, then a gentle turn
    /// (3 degrees a second) toward where it pointed, at 30 m/s, until the plane is 1 km before the threshold
    /// (or gives up); returns where it was then against the runway's line.
    /// </summary>
    private static (float Side, float HeadingOff, bool OnFinal, float Seconds) Follow(ApproachGuide guide, Vector3 at, float heading)
    {
        const float dt = 0.1f, speed = 30f, turnRate = 3f, lookEvery = 4f;
        float want = heading, sinceLook = lookEvery;
        for (float t = 0f; t < 3600f; t += dt)
        {
            var forward = RunwayLine.Direction(heading);
            var target = guide.Target(at, forward);
            if ((sinceLook += dt) >= lookEvery)
            {
                want = MathF.Atan2(target.X - at.X, target.Z - at.Z) * 180f / MathF.PI;
                sinceLook = 0f;
            }
            float turn = Math.Clamp(Skylark.Engine.Mathematics.GameMath.DeltaAngle(heading, want), -turnRate * dt, turnRate * dt);
            heading += turn;
            var next = at + RunwayLine.Direction(heading) * (speed * dt);
            float beforeNow = -Vector3.Dot(at - Threshold, Along), beforeNext = -Vector3.Dot(next - Threshold, Along);
            at = next;
            if (beforeNow >= 1000f && beforeNext < 1000f && MathF.Abs(Vector3.Dot(at - Threshold, Across)) < 3000f)
                return (Vector3.Dot(at - Threshold, Across), Skylark.Engine.Mathematics.GameMath.DeltaAngle(RunwayHeading, heading), guide.OnFinal, t);
        }
        return (float.NaN, float.NaN, guide.OnFinal, float.PositiveInfinity);
    }

    public static TheoryData<string, float, float, float> Starts => new()
    {
        // name, metres before the threshold, metres to the right of the line, heading relative to the runway
        { "far out, 25 degrees across the direct track", 20000f, -20000f * MathF.Tan(25f * MathF.PI / 180f), 25f },
        { "from the side, flying square to the line", 8000f, 6000f, -90f },
        { "beyond the far end, flying away", -5000f, 300f, 0f },
        { "from beyond the far end, flying toward the runway", -12000f, 2000f, 170f },
        { "beside the runway, the wrong way", 2000f, -1500f, 180f },
        { "straight in", 12000f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void FollowingTheArrowEndsOnTheLineAndLinedUpAKilometreOut(string start, float before, float side, float heading)
    {
        var guide = new ApproachGuide();
        var at = Threshold - Along * before + Across * side + Vector3.UnitY * 300f;
        guide.Reset(at, Zone, null, (Threshold, Along));
        var end = Follow(guide, at, RunwayHeading + heading);
        Assert.True(MathF.Abs(end.Side) < 40f, $"{start}: {end.Side:0} m off the line after {end.Seconds:0} s");
        Assert.True(MathF.Abs(end.HeadingOff) < 5f, $"{start}: heading {end.HeadingOff:0} degrees off the runway");
        Assert.True(end.OnFinal, $"{start}: the arrow should point at the zone by now");
    }

    [Fact]
    public void OnTheLineTheArrowPointsAtTheZoneAndWaypointsComeFirstInOrder()
    {
        var guide = new ApproachGuide();
        var start = Threshold - Along * 15000f + Vector3.UnitY * 300f;
        var w1 = start + Across * 3000f + Along * 4000f;
        var w2 = w1 + Along * 4000f;
        guide.Reset(start, Zone, [w1, w2], (Threshold, Along));
        var forward = Along;
        Assert.Equal(w1, guide.Target(start, forward));
        // Passed beside the first one (not within reach, but beyond it): on to the second.
        Assert.Equal(w2, guide.Target(w1 + Across * 1500f + Along * 100f, forward));
        Assert.Equal(0f, Vector3.Distance(w2, guide.Target(w2 - Along * 2000f, forward)));
        // All passed, on the line 5 km out and heading down it: a point on the line ahead, then the zone itself.
        var onLine = Threshold - Along * 5000f + Vector3.UnitY * 300f;
        var ahead = guide.Target(onLine, forward);
        Assert.True(guide.OnFinal);
        Assert.Equal(0f, Vector3.Dot(ahead - Threshold, Across), 1f);
        Assert.InRange(-Vector3.Dot(ahead - Threshold, Along), 0f, 4500f);
        Assert.Equal(Zone, guide.Target(Threshold + Along * 100f, forward));
        // Rolled past the zone and turned round on the runway: on the ground the arrow points back at the zone.
        Assert.Equal(Zone, guide.Target(Zone + Along * 900f, -Along, onGround: true));

        // No runway charted: straight to the goal.
        var direct = new ApproachGuide();
        direct.Reset(start, Zone, null, null);
        Assert.Equal(Zone, direct.Target(start + Across * 9000f, Across));
    }
}
