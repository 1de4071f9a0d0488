using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Cockpit;

/// <summary>A player at a desktop: each test flies the controls with one device only.</summary>
public class DesktopControlsTests
{
    /// <summary>
    /// A missing display or label gives an empty text, so the test fails on a readable comparison
    /// instead of a null reference.
    /// </summary>
    private static string BottomMessage => MessageDisplay.Instance?.StatusLabel?.Text ?? "";

    [Fact]
    public void TheKeyboardAloneWorksTheStickTheThrottleAndTheGear()
    {
        using var f = new CockpitField(ControlMethod.Joystick);
        var throttle = CockpitField.Throttle;

        // Before the engine and the door, the throttle key meets the lever's own refusal.
        f.Hold(Key.PageUp, 0.5);
        Assert.Equal(0f, throttle.Travel.Y);
        Assert.Equal(ThrottleLever.EngineAndDoorMessage, BottomMessage);

        f.Tap(Key.E);
        f.Tap(Key.L);
        Assert.True(f.State.EngineStarted && f.Plane.IsDoorLocked);
        f.Hold(Key.PageUp, 1.0);
        Assert.Equal(CockpitKeys.ThrottleRate, throttle.Travel.Y, 0.03f);
        f.Hold(Key.Minus, 0.4);
        Assert.Equal(CockpitKeys.ThrottleRate * 0.6f, throttle.Travel.Y, 0.03f);
        f.Hold(Key.PageUp, 3.0);
        Assert.Equal(1f, throttle.Travel.Y);

        f.Input.Press(Key.S);
        f.Input.Press(Key.D);
        f.Step(2);
        Assert.True(ControlInput.DownPressed && ControlInput.RightPressed);
        Assert.False(ControlInput.UpPressed || ControlInput.LeftPressed);
        Assert.Equal((1f, 1f), (ControlInput.VerticalAmount, ControlInput.HorizontalAmount));
        Assert.True(ControlInput.ThrottleDown);
        Assert.Equal(1f, ControlInput.ThrottleAmount);
        f.Input.ReleaseAll();
        f.Step(2);
        Assert.False(ControlInput.DownPressed || ControlInput.RightPressed);

        f.Tap(Key.R);
        Assert.Equal(1f, CockpitField.DrivingGear.Travel.X);
        Assert.False(ControlInput.IsForwardGear);

        f.Tap(Key.K);
        Assert.True(KeyOverlay.Instance!.Shown);
        f.Tap(Key.K);
        Assert.False(KeyOverlay.Instance.Shown);
    }

    [Fact]
    public void EveryActionInTheKeyListStopsShortOfItsKeys()
    {
        using var f = new CockpitField();
        f.Tap(Key.K);
        var panel = KeyOverlay.Instance!.Panel!;
        var actions = panel.GameObject.GetComponentsInChildren<Skylark.Engine.UI.UiLabel>(true)
            .Where(l => l.Transform.LocalPosition.X < -300f).ToList();
        Assert.Equal(CockpitKeys.Bindings.Count, actions.Count);
        Assert.All(actions, l => Assert.True(l.Layout.Width <= Skylark.Game.Content.Cockpit.CockpitControlsBuilder.KeyOverlayActionWidth, l.Text));
        // The long mouse-tilt line takes its short name; the lines that fit keep their full wording.
        Assert.Contains(actions, l => l.Text == CockpitKeys.ShortName(CockpitCommand.MouseTilt));
        Assert.Contains(actions, l => l.Text == CockpitKeys.BindingOf(CockpitCommand.StickLeft).Action);
    }

    [Fact]
    public void KeysAloneTakeThePlaneOffTheRunway()
    {
        using var f = new CockpitField();
        f.Tap(Key.E);
        f.Tap(Key.L);
        f.Input.Press(Key.PageUp);
        f.Input.Press(Key.Down);
        // A crash ends the wait as well, so a failed take-off is reported by the next check and
        // not only when the limit of 3600 is reached.
        Assert.True(f.T.Host.StepUntil(() => f.Plane.Altitude > 40f || f.Plane.Crashed, 60 * 60));
        Assert.False(f.Plane.Crashed);
        Assert.True(f.Plane.HasLeftGround);
        Assert.Equal(1f, CockpitField.Throttle.Travel.Y);
    }

    [Fact]
    public void CommandsWithoutACockpitControlOfTheirOwnReachTheHandlerSetForThemWhileFlying()
    {
        using var f = new CockpitField();
        var seen = new List<bool>();
        CockpitKeys.SetHandler(CockpitCommand.CameraView2, seen.Add);
        f.Tap(Key.Alpha2);
        // The handler is called once with true for the press and once with false for the release,
        // not on each frame in between.
        Assert.Equal([true, false], seen);

        // A tap quicker than a frame is never seen held, but still presses and releases.
        f.Input.QuickTap(Key.Alpha2);
        f.Step(2);
        Assert.Equal([true, false, true, false], seen);

        LevelManager.Instance!.Playing = false;
        f.Tap(Key.Alpha2);
        // Still the four calls from the two taps before: while no flight is played, neither the
        // press nor the release gets through.
        Assert.Equal(4, seen.Count);
    }

    private static bool TiltMarkShown() => Skylark.Engine.Core.Runtime.Current.FindComponents<Skylark.Engine.UI.UiPanel>()
        .Any(p => p.GameObject.Name == "Level Point" && p.Visible && p.GameObject.ActiveInHierarchy);

    [Fact]
    public void TheMouseAloneTiltsThePlaneAndDragsTheThrottleTheGearAndTheJoystick()
    {
        using var f = new CockpitField(ControlMethod.Tilt);
        f.EngineAndDoor();

        // The pointer alone does not tilt: it is free to reach for the switches.
        var tilt = DesktopTilt.Instance!;
        f.Input.MovePointer(new Vector2(0f, 300f));
        f.Step(2);
        Assert.False(ControlInput.UpPressed || ControlInput.DownPressed || ControlInput.LeftPressed || ControlInput.RightPressed);
        Assert.False(tilt.MouseTilting);

        // Held on the view, the mouse tilts from where the button went down (marked); up pushes the nose down,
        // sideways rolls by how far.
        f.Input.MovePointer(new Vector2(0f, -100f));
        f.Input.PointerDown();
        f.Step();
        Assert.True(tilt.MouseTilting);
        Assert.False(ControlInput.UpPressed || ControlInput.DownPressed);
        f.Input.MovePointer(new Vector2(0f, 300f));
        f.Step(2);
        Assert.True(ControlInput.UpPressed);
        Assert.Equal(1f, ControlInput.VerticalAmount, 0.01f);
        Assert.False(ControlInput.LeftPressed || ControlInput.RightPressed);
        Assert.True(TiltMarkShown());
        f.Input.MovePointer(new Vector2(-320f, -100f));
        f.Step(2);
        Assert.True(ControlInput.LeftPressed);
        Assert.False(ControlInput.UpPressed || ControlInput.DownPressed);
        Assert.Equal(0.5f / tilt.MouseReach, ControlInput.HorizontalAmount, 0.01f);
        f.Input.PointerUp();
        f.Step(2);
        Assert.False(tilt.MouseTilting || ControlInput.LeftPressed || TiltMarkShown());

        // The mouse-tilt key switches it on where the pointer is, and off again.
        f.Tap(Key.Q);
        Assert.True(tilt.MouseTilting && TiltMarkShown());
        f.Input.MovePointer(new Vector2(-320f + 0.75f * 640f, -100f + 0.75f * 360f));
        f.Step(2);
        Assert.True(ControlInput.UpPressed && ControlInput.RightPressed);
        f.Tap(Key.Q);
        Assert.False(tilt.MouseTilting || ControlInput.UpPressed || ControlInput.RightPressed);

        // The throttle's grip follows the pointer: half its travel is half the way up. A press on a cockpit
        // control is never a tilt.
        var throttle = CockpitField.Throttle;
        f.Input.MovePointer(CockpitField.Handle(throttle));
        f.Input.PointerDown();
        f.Step();
        f.Input.MovePointer(CockpitField.Handle(throttle) + new Vector2(0f, throttle.LeverTravelLength * 0.5f));
        f.Step(2);
        Assert.False(tilt.MouseTilting || ControlInput.UpPressed);
        f.Input.PointerUp();
        f.Step(2);
        Assert.Equal(0.5f, throttle.Travel.Y, 0.02f);

        f.T.Click(CockpitField.DrivingGear.HitArea!);
        Assert.False(ControlInput.IsForwardGear);

        // The joystick control: press inside the joystick and pull it down.
        f.State.ControlMethod = ControlMethod.Joystick;
        f.Step();
        var area = CockpitField.Centre(CockpitField.Joystick.JoystickSprite!);
        f.Input.MovePointer(area);
        f.Input.PointerDown();
        f.Step();
        f.Input.MovePointer(area + new Vector2(30f, -90f));
        f.Step(2);
        var d = CockpitField.Joystick.Deflection;
        Assert.Equal(-1f, d.Y);
        Assert.InRange(d.X, 0.21f, 1.5f);
        Assert.True(ControlInput.DownPressed && ControlInput.RightPressed);
        Assert.Equal((1f, d.X), (ControlInput.VerticalAmount, ControlInput.HorizontalAmount));
        f.Input.PointerUp();
        f.Step(2);
        Assert.Equal(Vector2.Zero, CockpitField.Joystick.Deflection);
        Assert.False(ControlInput.DownPressed || ControlInput.RightPressed);
    }

    [Fact]
    public void TheMouseTiltFollowsItsSensitivityDeadZoneAndInversion()
    {
        using var f = new CockpitField(ControlMethod.Tilt);
        f.EngineAndDoor();
        ControlSettings.SetMouseSensitivity(2f);
        ControlSettings.SetInvertMouse(true);
        f.Input.MovePointer(new Vector2(0f, -100f));
        f.Input.PointerDown();
        f.Step();
        // Twice as sensitive: full tilt at half the usual way; inverted, a move up raises the nose.
        f.Input.MovePointer(new Vector2(0f, -100f + 0.5f * DesktopTilt.Instance!.MouseReach * 360f));
        f.Step(2);
        Assert.True(ControlInput.DownPressed);
        Assert.False(ControlInput.UpPressed);
        Assert.Equal(1f, ControlInput.VerticalAmount, 0.01f);
        // Inside the dead zone the mouse leaves the plane level.
        ControlSettings.SetMouseDeadZone(0.3f);
        f.Input.MovePointer(new Vector2(0f, -100f - 38f)); // 0.28 of full tilt: past the stick's own dead zone, inside this one
        f.Step(2);
        Assert.False(ControlInput.UpPressed || ControlInput.DownPressed || ControlInput.LeftPressed || ControlInput.RightPressed);
        f.Input.PointerUp();
        f.Step();
    }

    [Fact]
    public void TheGamepadAloneWorksTheJoystickTheThrottleTheGearAndTheTilt()
    {
        using var f = new CockpitField(ControlMethod.Joystick);
        f.Input.ConnectGamepad();
        void Press(GamepadButton b)
        {
            f.Input.SetGamepadButton(b, true);
            f.Step(2);
            f.Input.SetGamepadButton(b, false);
            f.Step(2);
        }

        Press(GamepadButton.Y);
        Press(GamepadButton.X);
        Assert.True(f.State.EngineStarted && f.Plane.IsDoorLocked);

        // The triggers move the throttle as far as they are pulled.
        f.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0.5f);
        f.Seconds(1.0);
        f.Input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        f.Step();
        // Half a pull for one second gives half of ThrottleRate, so the trigger sets the speed of
        // the lever and not its position.
        Assert.Equal(CockpitKeys.ThrottleRate * 0.5f, CockpitField.Throttle.Travel.Y, 0.03f);

        // The left stick holds the on-screen joystick where it points.
        f.Input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        f.Step(2);
        Assert.Equal(-1f, CockpitField.Joystick.Deflection.Y);
        Assert.True(ControlInput.DownPressed);
        Assert.Equal(1f, ControlInput.VerticalAmount);
        f.Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        f.Input.SetGamepadAxis(GamepadAxis.LeftX, 0.5f);
        f.Step(2);
        Assert.True(ControlInput.RightPressed && !ControlInput.DownPressed);
        // Sideways the stick is stretched to the joystick's limit of 1.5, so 0.5 becomes 0.75,
        // whereas a full pull down gives just 1.
        Assert.Equal(0.75f, ControlInput.HorizontalAmount, 0.001f);
        f.Input.SetGamepadAxis(GamepadAxis.LeftX, 0f);
        f.Step(2);
        // Centring the axis has to let go of the on-screen joystick, or the plane would go on
        // turning after the thumb is lifted.
        Assert.Equal(Vector2.Zero, CockpitField.Joystick.Deflection);
        Assert.False(ControlInput.RightPressed);

        Press(GamepadButton.DPadDown);
        Assert.False(ControlInput.IsForwardGear);

        // With the tilt control the right stick tilts.
        f.State.ControlMethod = ControlMethod.Tilt;
        f.Input.SetGamepadAxis(GamepadAxis.RightX, 1f);
        f.Step(2);
        Assert.True(ControlInput.RightPressed);
        Assert.Equal(1f, ControlInput.HorizontalAmount, 0.01f);

        // The plane is put in the air before the landing gear is raised. A travel of 1 on the gear
        // lever then goes with the gear being up.
        f.Airborne();
        Press(GamepadButton.RightBumper);
        Assert.Equal(1f, CockpitField.LandingGear.Travel.Y);
        Assert.False(f.Plane.IsLandingGearDown);
    }
}
