/*
 * Pins down the angle conventions of Frame and the scalar helpers of GameMath. FrameTests turns
 * known vectors and rebuilds rotations from their Euler angles, comparing vectors by distance and
 * rotations by quaternion dot product. GameMathTests checks rounding, angle wrapping, clamping and
 * interpolation with worked values.
 */
using System.Numerics;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Tests.Mathematics;

public class FrameTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last row fixes the order of the turns: pitching +z by 30 degrees gives (0, -0.5, 0.866),
    /// and the yaw of 90 then carries the z part onto x.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> WorkedVectors => new()
    {
        // Euler angles, the vector turned, the result.
        { new(90, 0, 0), Vector3.UnitZ, new(0, -1, 0) },     // +x lowers the nose
        { new(0, 90, 0), Vector3.UnitZ, new(1, 0, 0) },      // +y turns the nose right
        { new(0, 0, 90), Vector3.UnitX, new(0, 1, 0) },      // +z lowers the left wing (right wing up)
        { new(30, 90, 0), Vector3.UnitZ, new(0.866f, -0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(WorkedVectors))]
    public void EulerAnglesTurnVectorsByTheGamesSignRules(Vector3 euler, Vector3 v, Vector3 expected) =>
        Near(expected, Vector3.Transform(v, Frame.Euler(euler)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(80, 270, 359)]
    [InlineData(275, 45, 180)]
    public void EulerRoundTripReturnsAnglesInZeroTo360(float x, float y, float z)
    {
        var q = Frame.Euler(x, y, z);
        var e = Frame.ToEuler(q);
        // The upper bound lies just under 360, so a full turn has to come back as 0.
        foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 360f - 1e-4f);
        var back = Frame.Euler(e);
        // Rotations are compared, not angles, since different triples can describe the same turn.
        // The absolute value is needed because q and -q are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{e} does not rebuild ({x},{y},{z})");
    }

    [Fact]
    public void EulerNearStraightDownStillRoundTrips()
    {
        // At a pitch of 90 degrees yaw and roll turn about the same axis, so the separate angles
        // cannot be recovered, only the rotation.
        var q = Frame.Euler(90, 30, 0);
        Assert.True(MathF.Abs(Quaternion.Dot(q, Frame.Euler(Frame.ToEuler(q)))) > 0.9999f);
    }

    [Fact]
    public void LookRotationFacesTheDirection()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, 2));
        Near(dir, Vector3.Transform(Vector3.UnitZ, Frame.LookRotation(dir)));
        // The target is passed unnormalised, yet a rotation keeps the length of UnitZ, so the
        // expected vector has length 1.
        Near(Vector3.Normalize(new Vector3(0, 1, 1)),
            Vector3.Transform(Vector3.UnitZ, Frame.FromToRotation(Vector3.UnitZ, new Vector3(0, 1, 1))));
    }
}

public class GameMathTests
{
    /// <summary>
    /// 2.5 and 3.5 go to 2 and 4: a tie takes the even neighbour, not the larger one.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.6f, 3)]
    public void RoundingTakesHalvesToEven(float value, int expected) => Assert.Equal(expected, GameMath.RoundToInt(value));

    /// <summary>
    /// Whole turns are removed until the angle fits: -725 + 720 = -5. For 1e10 the remainder by 360
    /// is 280, which wraps to -80.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(360f, 0f)]
    [InlineData(-45f, -45f)]
    [InlineData(-725f, -5f)]
    [InlineData(1e10f, -80f)]
    [InlineData(1e30f, 120f)]                 // 1e30 as a float is 1 000 000 015 047 466 219 876 688 855 040
    [InlineData(-1e30f, -120f)]
    [InlineData(float.MaxValue, 0f)]
    public void FixDegreesNormalisesToMinus180Exclusive180Inclusive(float input, float expected) =>
        Assert.Equal(expected, GameMath.FixDegrees(input), 4);

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void FixDegreesOfNoAngleIsNaN(float input) => Assert.True(float.IsNaN(GameMath.FixDegrees(input)));

    [Fact]
    public void ClampChecksTheLowerBoundFirstAndInterpolationClampsItsFactor()
    {
        Assert.Equal(5f, GameMath.Clamp(1f, 5f, 3f)); // inverted bounds: the lower bound wins
        Assert.Equal(5, GameMath.Clamp(1, 5, 3));
        // A factor of 3 is treated as 1 and a factor of -1 as 0, so the result stays between the
        // end points.
        Assert.Equal(10f, GameMath.Lerp(0f, 10f, 3f));
        Assert.Equal(0f, GameMath.Lerp(0f, 10f, -1f));
        // From 170 to -170 the short way is +20 degrees, not -340. The result is 190, so it is not
        // wrapped back into the signed range.
        Assert.Equal(170f + 20f, GameMath.LerpAngle(170f, -170f, 1f), 3);
        Assert.Equal(0.25f, GameMath.InverseLerp(0f, 4f, 1f));
    }
}
