/*
 * Checks the altitude text, first as a function of ground state and height, then on the panel's
 * label following a plane.
 */
using Skylark.Game.Cockpit;
using Skylark.Game.Tests.Flight;

namespace Skylark.Game.Tests.Cockpit;

public class AltitudeReadoutTests
{
    /// <summary>
    /// Height is multiplied by four and halves round to even: 0.625 gives 2.5 and shows 2, 0.875
    /// gives 3.5 and shows 4.
    /// </summary>
    [Theory]
    [InlineData(false, 12.4f, "50 FT")]
    [InlineData(false, 0.625f, "2 FT")]
    [InlineData(false, 0.875f, "4 FT")]
    [InlineData(false, 250f, "1000 FT")]
    [InlineData(true, 300f, "GROUNDED")]
    public void TheReadoutShowsFeetInTheAirAndGroundedOnTheGround(bool onGround, float altitude, string text) =>
        Assert.Equal(text, AltitudeReadout.Text(onGround, altitude));

    [Fact]
    public void ThePanelReadoutFollowsThePlane()
    {
        using var a = new Airfield();
        var label = CockpitManager.Instance!.Cockpit!.GetComponentInChildren<AltitudeReadout>()!.Label!;
        Assert.Equal("GROUNDED", label.Text);
        // Marking the plane crashed keeps the flight model from overwriting the values set next.
        a.Plane.Crashed = true;
        a.Plane.OnGround = false;
        a.Plane.Altitude = 12.4f;
        a.Step();
        Assert.Equal("50 FT", label.Text);
        a.Plane.Altitude = 0.625f;
        a.Step();
        Assert.Equal("2 FT", label.Text);
    }
}
