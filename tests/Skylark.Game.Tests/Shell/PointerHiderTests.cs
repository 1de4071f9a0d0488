using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Shell;

public class PointerHiderTests
{
    [Theory]
    [InlineData(0f, true, false, 0.5f, 0.5f)]   // still in flight: counts up
    [InlineData(1.9f, true, false, 0.5f, 2f)]   // and stops at the hiding point
    [InlineData(2f, true, true, 0.1f, 0f)]      // a move shows it again at once
    [InlineData(2f, false, false, 0.1f, 0f)]    // out of flight (a menu, a pause): always shown
    public void ThePointerHidesAfterTwoStillSecondsInFlight(float still, bool inFlight, bool moved, float dt, float next) =>
        Assert.Equal(next, PointerHider.NextStill(still, inFlight, moved, dt), 5);

    [Fact]
    public void InAFlightThePointerGoesAfterTwoStillSecondsAndComesBackWhenMovedOrPaused()
    {
        using var w = new GameWorld(s => s.SetString("ControlMethod", "joystick"));
        new GameObject("Desktop").AddComponent<PointerHider>();
        w.StartLevel(1);
        IntroOverlay.Instance?.OnTap();
        var host = w.T.Host;
        host.Input.MovePointer(new Vector2(640, 300));
        w.Step();
        Assert.True(Screen.PointerVisible);

        host.StepSeconds(1.9);
        Assert.True(Screen.PointerVisible);
        host.StepSeconds(0.2);
        Assert.False(Screen.PointerVisible);

        host.Input.MovePointer(new Vector2(650, 300));
        w.Step();
        Assert.True(Screen.PointerVisible);

        host.StepSeconds(2.1);
        Assert.False(Screen.PointerVisible);
        InGameMenu.Instance!.RequestPause();
        w.Step();
        Assert.True(Screen.PointerVisible);
        host.StepSeconds(3);
        Assert.True(Screen.PointerVisible); // the pause screen wants the pointer however still it is
    }
}
