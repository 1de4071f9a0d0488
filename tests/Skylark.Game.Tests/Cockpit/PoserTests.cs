/*
 * Feeds values inside and beyond the limit to the instrument posers, steps one frame, and compares
 * the resulting transforms with angles held to 16 degrees either way.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;

namespace Skylark.Game.Tests.Cockpit;

public class PoserTests
{
    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The threshold allows about half a degree between the two.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(30f, 16f)]
    [InlineData(-30f, -16f)]
    [InlineData(5f, 5f)]
    public void EachPoserHoldsItsPartWithinItsLimit(float value, float shown)
    {
        using var t = new TestHost();
        var turn = new GameObject("Turn").AddComponent<TurnCoordinatorPoser>();
        turn.Plane = new GameObject("Plane").Transform;
        turn.Ball = new GameObject("Ball").Transform;
        turn.PlaneRotation = value;
        var ball = new GameObject("Slip").AddComponent<SlipBallPoser>();
        ball.BallPosition = value;
        var pitch = new GameObject("Pitch").AddComponent<PitchNeedlePoser>();
        pitch.PlaneZRotation = value;
        var attitudeObject = new GameObject("Attitude");
        // Placed before the poser is added, because the lift is expected on top of this position
        // and not in place of it.
        attitudeObject.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        var attitude = attitudeObject.AddComponent<AttitudeDisplayPoser>();
        attitude.PlaneXRotation = value;
        attitude.PlaneZRotation = value;
        t.Step();

        SameRotation(Frame.Euler(0f, 180f, shown), turn.Plane.Rotation);
        SameRotation(Frame.Euler(0f, 180f, -shown), turn.Ball.Rotation);
        SameRotation(Frame.Euler(0f, 180f, shown), ball.Transform.Rotation);
        SameRotation(Frame.Euler(0f, 0f, shown), pitch.Transform.LocalRotation);
        SameRotation(Frame.Euler(0f, 0f, shown), attitude.Transform.LocalRotation);
        // The lift stops growing at 3, well before the turn does: 30 and 5 both give 3 / 60 =
        // 0.05, and -30 gives -0.05.
        float lift = GameMath.Clamp(value, -3f, 3f) / 60f;
        Assert.Equal(new Vector3(1f, 2f + lift, 3f), attitude.Transform.LocalPosition);
    }
}
