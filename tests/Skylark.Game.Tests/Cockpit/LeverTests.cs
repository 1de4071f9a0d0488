/*
 * Drives the throttle, landing gear and driving gear sticks by taps and drags, and checks both the
 * stick and what it controls. Each test builds its own CockpitField, puts the plane in the state
 * it needs, moves a stick, then reads its Travel together with the plane, ControlInput or the
 * message display. Travel runs from 0 to 1 along the stick's axis.
 */
using System.Numerics;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;

namespace Skylark.Game.Tests.Cockpit;

public class LeverTests
{
    /// <summary>
    /// A missing display or label reads as an empty text, not as an exception.
    /// </summary>
    private static string BottomMessage => MessageDisplay.Instance?.StatusLabel?.Text ?? "";
    /// <summary>
    /// A stage of 0 or more counts as running, a negative one as idle.
    /// </summary>
    private static bool HintRunning(int id) => MessageDisplay.Instance!.HintAnimations[id].AnimStage >= 0;

    [Theory]
    [InlineData(true, false, ThrottleLever.DoorMessage)]
    [InlineData(false, true, ThrottleLever.EngineMessage)]
    [InlineData(false, false, ThrottleLever.EngineAndDoorMessage)]
    public void ALockedThrottleDoesNotMoveAndThePressSaysWhatIsMissing(bool engine, bool door, string message)
    {
        using var f = new CockpitField();
        f.EngineAndDoor(engine, door);
        f.Drag(CockpitField.Handle(CockpitField.Throttle), new Vector2(0f, 120f));
        Assert.Equal(0f, CockpitField.Throttle.Travel.Y);
        Assert.Equal(message, BottomMessage);
        Assert.True(HintRunning(ThrottleLever.LockedHintAnimation));
    }

    [Fact]
    public void AThrottleDraggedPastTheTopStaysFullAndTheNextDragDownMovesItAtOnce()
    {
        using var f = new CockpitField();
        f.EngineAndDoor();
        var throttle = CockpitField.Throttle;
        var start = CockpitField.Handle(throttle);
        f.Drag(start, new Vector2(0f, 500f));
        Assert.Equal(1f, throttle.Travel.Y);
        Assert.Equal(throttle.MoveDistance, throttle.CurPos.Y);
        // The grip follows the pointer: it now shows at the top of its travel.
        Assert.True(CockpitField.Handle(throttle).Y > start.Y + 150f);

        // Travel is held at 1 and the overshoot is dropped, so 30 units down take off between 0.1
        // and 0.25 at once. With the 500-unit pull stored, the throttle would still read full
        // here.
        f.Drag(CockpitField.Handle(throttle), new Vector2(0f, -30f));
        Assert.InRange(throttle.Travel.Y, 0.75f, 0.9f);
        Assert.DoesNotContain("throttle", BottomMessage);
    }

    [Fact]
    public void TheLandingGearStickTakesOneTapWithinItsCooldown()
    {
        using var f = new CockpitField();
        f.Airborne();
        var gear = CockpitField.LandingGear;
        gear.OnTap();
        // Three frames fall inside the cooldown, so the second tap is dropped; if obeyed, it would
        // bring Travel back to 0 and the gear down again.
        f.Step(3);
        gear.OnTap();
        f.Step();
        Assert.Equal(1f, gear.Travel.Y);
        Assert.False(f.Plane.IsLandingGearDown);

        // A quarter of a second outlasts the cooldown, so the next tap counts.
        f.Seconds(0.25);
        gear.OnTap();
        Assert.Equal(0f, gear.Travel.Y);
        Assert.True(f.Plane.IsLandingGearDown);
    }

    [Theory]
    [InlineData(0.6f, 1f, false)]
    [InlineData(0.4f, 0f, true)]
    public void ALandingGearStickLetGoPartWaySnapsToTheNearerEndAndTellsThePlane(float fraction, float travel, bool gearDown)
    {
        using var f = new CockpitField();
        f.Airborne();
        var gear = CockpitField.LandingGear;
        // The stick moves its full travel over its height on screen.
        float height = gear.HitArea!.Height;
        // On a stick 100 units high the drags are 61 and 41 units, either side of halfway, so
        // letting go sends it to 1 (gear up) or 0 (gear down).
        f.Drag(CockpitField.Centre(gear.HitArea), new Vector2(0f, fraction * height + 1f));
        Assert.Equal(travel, gear.Travel.Y);
        Assert.Equal(travel * gear.MoveDistance, gear.CurPos.Y);
        Assert.Equal(gearDown, f.Plane.IsLandingGearDown);
        // A drag leaves the cooldown running too, not just a tap.
        Assert.True(gear.ClickCooldown > 0f);
    }

    [Fact]
    public void TheDrivingGearStickDoesNothingInTheAirButSaySo()
    {
        using var f = new CockpitField();
        f.Airborne();
        var stick = CockpitField.DrivingGear;
        f.T.Click(stick.HitArea!);
        Assert.Equal(DrivingGearLever.InAirMessage, BottomMessage);
        Assert.True(HintRunning(DrivingGearLever.InAirHintAnimation));
        f.Drag(CockpitField.Handle(stick), new Vector2(80f, 0f));
        Assert.Equal(0f, stick.Travel.X);
        Assert.True(ControlInput.IsForwardGear);
        // ControlInput refuses reverse in the air by itself, so the rule also holds for callers
        // that don't go through the stick.
        ControlInput.SetGear(false);
        Assert.True(ControlInput.IsForwardGear);
    }

    [Fact]
    public void OnTheGroundTheDrivingGearStickReversesAndANewFlightPutsItBackWithoutTellingThePlane()
    {
        using var f = new CockpitField();
        var stick = CockpitField.DrivingGear;
        f.T.Click(stick.HitArea!);
        Assert.Equal(1f, stick.Travel.X);
        Assert.False(ControlInput.IsForwardGear);

        CockpitLever.ResetForLevelStart();
        Assert.Equal(Vector2.Zero, stick.Travel);
        Assert.Equal(stick.DefaultPercent, stick.CurPos);
        // The reset puts the stick back without changing the gear: reverse, chosen by the click
        // above, is still engaged.
        Assert.False(ControlInput.IsForwardGear);
        Assert.True(CockpitField.Throttle.IsControlLocked);
    }
}
