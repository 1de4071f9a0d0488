using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.CameraSound;

/// <summary>The main camera in the game scene: menu view, the follow rig in flight and its three views.</summary>
public class CameraViewTests
{
    private static GameWorld Flying()
    {
        // With the way to steer chosen and past the first flight's welcome notes: no sheet over the flight holds the keys.
        var w = new GameWorld(s => s.SetString("ControlMethod", "joystick"));
        w.StartLevel(1);
        IntroOverlay.Instance!.EndOfTween();
        w.Step(2);
        return w;
    }

    private static CameraViewSwitcher Views => CameraViewSwitcher.Instance!;
    private static FollowCamera Rig => FollowCamera.Instance!;
    private static bool PlaneLayerIn(int mask) => (mask & (1 << GameLayers.Plane)) != 0;

    private static void AssertDockedAt(int dock)
    {
        var point = Views.CameraDockPoints[dock];
        Assert.Equal(dock + 1, Views.CurActiveCam);
        Assert.Equal(point.LocalPosition, Views.Transform.LocalPosition);
        Assert.Equal(point.LocalRotation, Views.Transform.LocalRotation);
    }

    [Fact]
    public void CameraKeysDockOnPressAndOnReleaseAndTheOutsideViewsDrawThePlane()
    {
        using var w = Flying();
        var input = w.T.Host.Input;
        var world = Rig.SelfCamera!;
        var planeCamera = Views.PlaneModelCamera!;
        AssertDockedAt(0);
        Assert.False(PlaneLayerIn(world.CullingMask));
        Assert.False(planeCamera.Enabled);
        Assert.True(Views.CockpitSway!.Enabled);

        input.Press(Key.Alpha2);
        w.Step(2);
        AssertDockedAt(1); // camera 2 is dock point 1
        input.Release(Key.Alpha2);
        w.Step(2);
        AssertDockedAt(1);
        // From outside the plane is drawn by its own camera into the world's picture; the world camera still leaves it out.
        Assert.True(planeCamera.Enabled);
        Assert.False(PlaneLayerIn(world.CullingMask));
        Assert.Equal(1 << GameLayers.Plane, planeCamera.CullingMask);
        Assert.False(Views.CockpitSway.Enabled);
        Assert.Equal(Quaternion.Identity, Views.CockpitSway.Transform.LocalRotation);

        CockpitKeys.Raise(CockpitCommand.CameraView3, true);
        AssertDockedAt(2);
        CockpitKeys.Raise(CockpitCommand.CameraView3, false);
        AssertDockedAt(2);

        input.Tap(Key.C); // the next view, round to the first
        w.Step(3);
        AssertDockedAt(0);
        CockpitKeys.Raise(CockpitCommand.PreviousCamera, true);
        CockpitKeys.Raise(CockpitCommand.PreviousCamera, false);
        AssertDockedAt(2);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void ABadDockIndexLogsTheErrorAndLeavesTheView(int dock)
    {
        using var w = Flying();
        Views.SwitchToDockPoint(1);
        using var log = Log.Capture();
        Views.SwitchToDockPoint(dock);
        Assert.True(log.Has(LogLevel.Error, "Dock ID not found! Could not dock camera to dock point!"));
        AssertDockedAt(1);
    }

    [Fact]
    public void InFlightTheRigFollowsTheCockpitAndAfterwardsGlidesBackToTheMenuView()
    {
        using var w = Flying();
        var rig = Rig.Transform;
        var eye = PlaneController.Instance!.CameraPointCockpit!;
        var body = PlaneController.Instance.Body!;
        Assert.True(w.T.Host.StepUntil(() => Vector3.Distance(rig.Position, eye.Position) < 0.05f, 600));
        Assert.Equal(body.Rotation, rig.Rotation);

        Views.SwitchToDockPoint(2);
        InGameMenu.Instance!.OnBackToLogbook(); // leaving the flight sends the camera home
        var menuPosition = Rig.CameraMenuPosition;
        float before = Vector3.Distance(rig.Position, menuPosition);
        w.Step();
        Assert.True(Rig.MenuMode);
        // The rotation snaps, the position closes five times a second's share of the way.
        Assert.True(Frame.Angle(Frame.Euler(Rig.CameraMenuRotation), rig.Rotation) < 0.01f);
        Assert.Equal(before * (1f - 5f / 60f), Vector3.Distance(rig.Position, menuPosition), before * 1e-3f);
        Assert.Equal(Vector3.Zero, Views.Transform.LocalPosition); // the backdrop is seen from the rig, not from the tail view
        Assert.False(Views.PlaneModelCamera!.Enabled);
        Assert.True(w.T.Host.StepUntil(() => Vector3.Distance(rig.Position, menuPosition) < 0.01f, 600));
    }
}
