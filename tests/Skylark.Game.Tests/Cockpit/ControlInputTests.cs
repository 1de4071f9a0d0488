/*
 * Tests how tilt, joystick, keys and throttle lever end up as the pressed flags and amounts of
 * ControlInput. The first two tests call the conversions ReadTilt and AccelerationFor directly;
 * the rest build a CockpitField, set a device or an on-screen control, step frames and then read
 * the static ControlInput values. Those values need a step after each change, because they are
 * worked out during a frame. Direction and strength are kept apart: a flag tells which way, and
 * the amount beside it is not negative.
 */
using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Cockpit;

public class ControlInputTests
{
    /// <summary>
    /// The samples are vectors of about unit length, and the sign of z matters as much as y: y of
    /// -0.9 gives a pitch of -0.3 with z negative but -0.7 with z positive, and y of 0.6 turns from
    /// full push to full pull in the same way.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.72f, -0.694f, 0f, 0f)]        // held level: the neutral band
    [InlineData(0f, -0.35f, -0.9367f, 0f, 1f)]       // tipped forward: full push
    [InlineData(0.36f, -0.6f, -0.7141f, 0.6f, 0.2857f)]
    [InlineData(0f, -0.9f, -0.4359f, 0f, -0.3f)]     // towards upright
    [InlineData(0f, -0.9f, 0.4359f, 0f, -0.7f)]      // past upright
    [InlineData(0.2f, 0.6f, 0.7746f, 1f, -1f)]       // screen up and away: roll by the sign of x alone
    [InlineData(-0.2f, 0.6f, -0.7746f, -1f, 1f)]
    [InlineData(0f, 0.6f, -0.8f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, 1f)]                 // y exactly 0
    public void TiltReadsRollAndPitchByTheTable(float x, float y, float z, float roll, float pitch)
    {
        var (r, p) = ControlInput.ReadTilt(new Vector3(x, y, z));
        Assert.Equal(roll, r, 0.005f);
        Assert.Equal(pitch, p, 0.005f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.7f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.3f, -0.3f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.6f, -0.8f)]
    public void TheDesktopTiltMakesAnAccelerationThatReadsBackAsTheTiltAskedFor(float roll, float pitch)
    {
        var a = DesktopTilt.AccelerationFor(roll, pitch);
        // ReadTilt is fed gravity-like vectors of length 1 in the table above, so the made-up
        // acceleration has to keep that length too.
        Assert.Equal(1f, a.Length(), 0.01f);
        var (r, p) = ControlInput.ReadTilt(a);
        Assert.Equal(roll, r, 0.01f);
        Assert.Equal(pitch, p, 0.01f);
    }

    [Theory]
    [InlineData(-0.72f, false, false, 0f)]
    [InlineData(-0.35f, true, false, 1f)]
    [InlineData(-0.9f, false, true, 0.3f)]
    public void TiltControlSetsTheStickFromTheDevice(float y, bool up, bool down, float amount)
    {
        using var f = new CockpitField(ControlMethod.Tilt);
        // Derives z so that the vector has length 1. With y at -0.9 the pitch is -0.3, which must
        // arrive as DownPressed with an amount of 0.3.
        f.Input.SetAcceleration(new Vector3(0f, y, -MathF.Sqrt(1f - y * y)));
        f.Step(2);
        Assert.Equal((up, down), (ControlInput.UpPressed, ControlInput.DownPressed));
        Assert.Equal(amount, ControlInput.VerticalAmount, 0.001f);
        Assert.False(ControlInput.LeftPressed || ControlInput.RightPressed);
    }

    /// <summary>
    /// The dead zone ends between 0.19 and 0.21. Past it the raw deflection is passed on, so 0.21
    /// stays 0.21 rather than starting from 0, and 1.5 is not cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.19f, false, 0f)]
    [InlineData(0.21f, true, 0.21f)]
    [InlineData(1.5f, true, 1.5f)]
    public void TheJoystickCountsPastItsDeadZoneWithoutRescaling(float x, bool right, float amount)
    {
        using var f = new CockpitField(ControlMethod.Joystick);
        CockpitField.Joystick.SetPosition(new Vector2(x, 0f), true);
        f.Step();
        Assert.Equal(right, ControlInput.RightPressed);
        Assert.Equal(amount, ControlInput.HorizontalAmount, 0.0001f);
        Assert.False(ControlInput.UpPressed || ControlInput.DownPressed || ControlInput.LeftPressed);
    }

    [Fact]
    public void AJoystickDraggedPastItsEdgeStaysThereUntilTheDragComesBackAsFar()
    {
        using var f = new CockpitField(ControlMethod.Joystick);
        var stick = CockpitField.Joystick;
        // Pointer movement that moves the stick's drag position by u layout units to the right.
        UiDragEvent Right(float u) => new(new Vector2(u * 180f / stick.JoystickSprite!.Width, 0f), Vector2.Zero, Vector2.Zero);

        // The drag position runs on past the edge while the deflection stops at 1.5. After +100
        // and -99 it is still 1 unit outside, so nothing moves; the next -11 brings it 10 units
        // inside. The expected drop of 0.2 therefore relies on a MoveDistance of 50.
        stick.OnDrag(Right(1.5f * stick.MoveDistance + 100f));
        Assert.Equal(1.5f, stick.Deflection.X, 0.0001f);
        stick.OnDrag(Right(-99f));
        Assert.Equal(1.5f, stick.Deflection.X, 0.0001f);
        stick.OnDrag(Right(-11f));
        Assert.Equal(1.3f, stick.Deflection.X, 0.001f);

        stick.OnDragEnd();
        Assert.Equal(Vector2.Zero, stick.Deflection);
        Assert.Equal(Vector2.Zero, stick.CurPos);
        // Let go, the joystick fades to 40 % of its own strength.
        f.Seconds(2);
        var hint = JoystickHint.Instance!;
        Assert.Equal(0.4f * hint.OrigBTAlpha, hint.JoystickButton!.Alpha, 0.001f);
    }

    [Fact]
    public void WhileNoFlightIsPlayedTheDirectionsKeepTheirLastValuesAndTheAmountsAreZero()
    {
        using var f = new CockpitField();
        f.Input.Press(Key.Up);
        f.Input.Press(Key.Left);
        f.Step(2);
        Assert.True(ControlInput.UpPressed && ControlInput.LeftPressed);
        Assert.Equal((1f, 1f), (ControlInput.VerticalAmount, ControlInput.HorizontalAmount));

        // Changing the keys after play stops is what separates the two rules: the flags must
        // ignore both the release and the new Down key, while the amounts must fall to zero.
        LevelManager.Instance!.Playing = false;
        f.Input.ReleaseAll();
        f.Input.Press(Key.Down);
        f.Step(3);
        Assert.True(ControlInput.UpPressed && ControlInput.LeftPressed);
        Assert.False(ControlInput.DownPressed);
        Assert.Equal((0f, 0f, 0f), (ControlInput.VerticalAmount, ControlInput.HorizontalAmount, ControlInput.ThrottleAmount));
    }

    [Fact]
    public void TheThrottleLeverRequestsThrottleByItsPosition()
    {
        using var f = new CockpitField();
        CockpitField.Throttle.Travel = new Vector2(0f, 0.6f);
        f.Step();
        Assert.True(ControlInput.ThrottleDown);
        // The amount is not the travel itself: a lever at 0.6 asks for 0.8.
        Assert.Equal(0.8f, ControlInput.ThrottleAmount, 0.0001f);
    }
}
