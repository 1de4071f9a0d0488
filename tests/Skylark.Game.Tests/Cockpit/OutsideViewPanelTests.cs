/*
 * Switches the camera from the pilot's seat to an outside view and back, and measures the
 * instrument panel's layout at three window sizes. The full height taken at the seat is the
 * reference for both the shrunken panel and the restored one, so it has to be read before the
 * first switch. Two frames are stepped after each switch before anything is measured.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Cockpit;

public class OutsideViewPanelTests
{
    /// <summary>
    /// Single makes a missing or doubled name fail at once instead of measuring the wrong widget.
    /// </summary>
    private static UiWidget Named(string name) =>
        Runtime.Current.FindObjects(o => o.Name == name).Single().GetComponent<UiWidget>()!;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 10 and another starting there are clear of each other.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    public void FromOutsideThePanelShrinksToItsInstrumentsAndSwitchesAndFromTheSeatItIsWholeAgain(int width, int height)
    {
        using var w = new GameWorld(s => { s.SetString("ControlMethod", "joystick"); s.SetInt("HighestUnlockedLevel", 20); });
        w.T.Host.Display.SetSize(width, height);
        w.StartLevel(3);
        w.Step(5);
        var panel = Runtime.Current.FindComponents<OutsideViewPanel>().Single();
        var face = Named("Panel Face");
        var glass = Named("Windscreen Glass");
        var instruments = Named("Instruments");
        var bank = Named("Switch Bank");
        float fullHeight = ToastView.LayoutBounds(instruments).Height;
        Assert.False(panel.Compact);
        Assert.True(face.IsShown);

        CameraViewSwitcher.Instance!.SwitchToDockPoint(1);
        w.Step(2);
        Assert.True(panel.Compact);
        Assert.False(face.IsShown);
        Assert.False(glass.IsShown);
        Assert.True(Named("Camera Keys").IsShown); // the header's keys stay, to come back in
        var small = ToastView.LayoutBounds(instruments);
        Assert.Equal(fullHeight * OutsideViewPanel.CompactScale, small.Height, 0.5f);
        // Layout coordinates have their origin mid-screen with y upwards, so the bottom edge is at
        // -half.Y and the panel may sit up to 12 units above it.
        var half = UiLayout.VisibleHalfSize(width, height);
        Assert.InRange(small.Y, -half.Y, -half.Y + 12f); // down on the bottom edge
        var display = Runtime.Current.FindComponents<CockpitControlsDisplay>().Single();
        var levers = ToastView.LayoutBounds(display.Levers!);
        var joystick = ToastView.LayoutBounds(display.JoystickOverlay!.GetComponent<UiWidget>()!);
        foreach (var r in new[] { small, ToastView.LayoutBounds(bank) })
        {
            Assert.False(Overlap(r, levers));
            Assert.False(Overlap(r, joystick));
        }

        // Dock point 0 is the seat and 1 the outside view.
        CameraViewSwitcher.Instance.SwitchToDockPoint(0);
        w.Step(2);
        Assert.False(panel.Compact);
        Assert.True(face.IsShown);
        Assert.True(glass.IsShown);
        Assert.Equal(fullHeight, ToastView.LayoutBounds(instruments).Height, 0.5f);
    }
}
