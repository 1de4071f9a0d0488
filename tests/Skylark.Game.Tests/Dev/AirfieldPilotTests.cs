/*
 * Lets an automatic pilot fly whole flights over a purpose-built airfield and checks the game's
 * verdict on them. Field builds the scene from a layout, adds the pilot and steps the game in Fly
 * until there is a verdict or the time is up, noting on each frame what would be gone by the end.
 * Tests vary the layout or the pilot, call Fly, and then read those notes, the pilot's result and
 * the game's singletons.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;
using Skylark.Game.Content;
using Skylark.Game.Dev;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Autopilot;

namespace Skylark.Game.Tests.Dev;

/// <summary>The test pilot flying from the test airfield's home runway to its far one, as the game judges it.</summary>
public class AirfieldPilotTests
{
    /// <summary>The airfield built with a layout of its own, the plane on the home runway and the pilot aboard.</summary>
    private sealed class Field : IDisposable
    {
        private const int SceneIndex = 190;
        public TestHost T { get; } = new();
        public TestPilot Pilot { get; }
        public float HighestOverHill { get; private set; }
        public bool SawTerrainWarning { get; private set; }
        public bool SawReverseGear { get; private set; }

        public Field(AirfieldScene.Layout layout, TestPilot? pilot = null)
        {
            GameContent.Install(T.Runtime);
            // The builder closes over this test's layout and must be registered before LoadScene,
            // which finds the scene by the same index.
            T.Runtime.SceneBuilders.Register(SceneIndex, "airfield layout", () => AirfieldScene.Build(layout));
            T.Runtime.LoadScene(SceneIndex);
            // A pilot passed in may be a subclass or carry settings of its own, but the three
            // values below overwrite its own. They are set before AddComponent so that it starts
            // with them in place.
            Pilot = pilot ?? new TestPilot();
            // The field's finals are short, and flown at a gentle slope.
            Pilot.FinalLength = 1500f;
            Pilot.GlideSlope = 4f;
            Pilot.CruiseAltitude = 250f;
            new GameObject("Test Pilot").AddComponent(Pilot);
        }

        /// <summary>Flies until the game has judged the flight (or <paramref name="seconds"/> have gone), watching the plane.</summary>
        public void Fly(double seconds = 900)
        {
            // The condition doubles as the observer, running as the game steps. The flags use |=
            // so a warning or reverse gear seen briefly stays recorded. The limit assumes 60 steps
            // a second: 900 s is 54,000 steps. Running out of time does not fail here, so callers
            // must check Result themselves.
            T.Host.StepUntil(() =>
            {
                if (PlaneController.Instance is { } p)
                {
                    SawTerrainWarning |= p.TerrainWarningOn;
                    SawReverseGear |= !ControlInput.IsForwardGear;
                    var at = p.Transform.Position;
                    // Distance is taken on the ground plane, leaving height out, so only the
                    // plane's height within 150 units of the hill's centre counts; it stays 0 if
                    // the plane never comes that near.
                    if (Vector2.Distance(new(at.X, at.Z), new(AirfieldScene.HillCentre.X, AirfieldScene.HillCentre.Z)) < 150f)
                        HighestOverHill = MathF.Max(HighestOverHill, at.Y);
                }
                return Pilot.Result != TestPilot.Verdict.Flying;
            }, (int)(seconds * 60));
        }

        public void AssertComplete() =>
            Assert.True(Pilot.Result == TestPilot.Verdict.Complete, Pilot.ResultLine + " (" + Pilot.CurrentPhase + ", " + Pilot.SummaryLine + ")");

        public void Dispose() => T.Dispose();
    }

    /// <summary>A pilot that forgets to lock the cabin door; everything else it does as usual.</summary>
    private sealed class DoorLeftUnlocked : TestPilot
    {
        /// <summary>
        /// The empty body skips just this step; the pilot carries on as if the door were locked,
        /// which leaves the throttle lever to refuse.
        /// </summary>
        protected override void LockDoor(PlaneController p) { }
    }

    private static void AssertStoppedInTheFarZone()
    {
        var zone = Runtime.Current.FindComponents<LandingZone>().Single();
        // Shows that the level's single landing zone is the one at the far runway, as being in a
        // landing area would not say which.
        Assert.True(Vector3.Distance(zone.Transform.Position, AirfieldScene.FarRunwayCentre) < 400f);
        Assert.True(BodyTrigger.InLandingArea);
    }

    [Fact]
    public void AFlightToTheFarRunwayEndsInThePassedLevelWithAHighRating()
    {
        using var f = new Field(new AirfieldScene.Layout { FarDestination = true });
        f.Fly();
        f.AssertComplete();
        Assert.True(f.Pilot.Rating >= 90, FlightReview.Instance!.FeedbackLabel!.Text);
        Assert.Equal(f.Pilot.Rating, FlightReview.Instance!.Rating);
        AssertStoppedInTheFarZone();
        Assert.False(Skylark.Game.Shell.GameState.Instance!.EngineStarted);
        Assert.False(f.SawReverseGear);
    }

    [Fact]
    public void StandingFacingOffTheRunwayItBacksRoundInReverseGearFirst()
    {
        // A heading of 180 turns the plane about on the runway, which forces the backing manoeuvre
        // that the straight flight must not use.
        using var f = new Field(new AirfieldScene.Layout { FarDestination = true, StartHeading = 180f });
        f.Fly();
        Assert.True(f.Pilot.Reversed);
        Assert.True(f.SawReverseGear);
        f.AssertComplete();
        AssertStoppedInTheFarZone();
    }

    [Fact]
    public void AHillInTheWaySetsOffTheTerrainWarningAndThePilotClimbsOverIt()
    {
        // A pilot flying by the instruments alone, not looking out for the ground ahead.
        using var f = new Field(new AirfieldScene.Layout { FarDestination = true, Hill = true }, new TestPilot { LookAheadDistance = 0f });
        f.Fly();
        Assert.True(f.SawTerrainWarning);
        Assert.True(f.Pilot.ClimbedForTerrain);
        Assert.True(f.HighestOverHill > AirfieldScene.HillHeight + 30f, $"only {f.HighestOverHill:0} m over the hill");
        f.AssertComplete();
        AssertStoppedInTheFarZone();
    }

    [Fact]
    public void WithTheDoorLeftUnlockedTheThrottleStaysShutAndThePlaneNeverLeavesTheGround()
    {
        using var f = new Field(new AirfieldScene.Layout { FarDestination = true }, new DoorLeftUnlocked());
        f.Fly(60);
        var p = PlaneController.Instance!;
        // Still Flying after 60 s means that time ran out with no verdict, neither a pass nor a
        // failure.
        Assert.Equal(TestPilot.Verdict.Flying, f.Pilot.Result);
        Assert.False(p.IsDoorLocked);
        Assert.True(Skylark.Game.Shell.GameState.Instance!.EngineStarted);
        Assert.Equal(0f, ThrottleLever.Instance!.Travel.Y);
        Assert.False(p.HasLeftGround);
        Assert.True(p.Altitude < 3f);
        Assert.Equal(ThrottleLever.DoorMessage, MessageDisplay.Instance!.StatusLabel!.Text);
    }
}
