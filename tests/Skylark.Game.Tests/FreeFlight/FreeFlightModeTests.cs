using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Game.FreeFlight;
using Skylark.Game.Missions;
using Skylark.Game.World;

namespace Skylark.Game.Tests.FreeFlight;

/// <summary>The free-flight mode around the model: the title's picker, the pause menu, the cameras, the pilot's keys.</summary>
public class FreeFlightModeTests
{
    private static readonly FreeFlightSetup Sky = new("SKY", FreeFlightStart.EndA, FreeFlightTime.Day, FreeFlightWeather.Clear);

    [Fact]
    public void ThePickerOnTheTitleStartsTheChosenAirportAtTheChosenEndInTheChosenWeather()
    {
        using var w = new GameWorld();
        w.Step(5);
        w.Click(GameWorld.Button("Free flight"));
        Assert.False(MainMenu.Instance!.GameObject.ActiveSelf);
        w.Click(GameWorld.Button("Gull Island (GUL)"));
        // The start buttons name Gull Island's runway ends: 36 at end A, 18 at end B.
        w.Click(GameWorld.Button("Runway 18"));
        w.Click(GameWorld.Button("Dusk"));
        w.Click(GameWorld.Button("Heavy rain"));
        w.Click(GameWorld.Button("Take off"));
        Assert.True(w.T.Host.StepUntil(() => FreeFlightSession.Instance != null, 60));
        w.Step(5);

        var session = FreeFlightSession.Instance!;
        Assert.Equal(new FreeFlightSetup("GUL", FreeFlightStart.EndB, FreeFlightTime.Dusk, FreeFlightWeather.HeavyRain), session.Setup);
        var gul = AirportList.ByCode("GUL");
        var plane = session.Plane.Root.Transform;
        // At end B, a little way in, facing back along the runway, standing on its wheels.
        Assert.True(Vector3.Distance(plane.Position with { Y = 0f }, gul.Threshold(true) with { Y = 0f }) < 40f, plane.Position.ToString());
        Assert.True(Vector3.Dot(plane.Forward, -gul.Along) > 0.999f);
        Assert.True(session.Plane.Gear.OnGround);
        Assert.Null(LevelManager.Instance);
        // The title drew its backdrop now and then; the flight is drawn every frame.
        Assert.Equal(1, Runtime.Current.GetSystem<Skylark.Engine.Rendering.RenderSystem>()!.WorldRedrawInterval);
        Assert.True(WeatherManager.Instance!.IsRaining);
        Assert.Equal(0.55f, WeatherManager.Instance.CurRainStrength);
        // Escape pauses the free flight; the title's quit dialog leaves it alone, as it does a mission.
        w.T.Host.Input.Tap(Key.Escape);
        w.Step(3);
        Assert.True(session.Paused);
        Assert.False(Skylark.Game.Services.QuitDialog.Instance!.WindowState);
    }

    [Fact]
    public void ThePickerWorksFromTheKeyboardAlone()
    {
        using var w = new GameWorld();
        w.T.Host.Input.MovePointerToWindow(new Vector2(-1000, -1000));
        w.Step(5);
        MainMenu.Instance!.ShowFreeFlight();
        w.Step(2);
        void Key(Key k) { w.T.Host.Input.Tap(k); w.Step(3); }
        // From Take off up to the weather row above it (Heavy rain), Enter; down again to Take off, Enter.
        Key(Engine.Input.Key.Up);
        Key(Engine.Input.Key.Enter);
        Key(Engine.Input.Key.Down);
        Key(Engine.Input.Key.Enter);
        Assert.True(w.T.Host.StepUntil(() => FreeFlightSession.Instance != null, 60));
        Assert.Equal(FreeFlightSetup.Default with { Weather = FreeFlightWeather.HeavyRain }, FreeFlightSession.Instance!.Setup);
    }

    [Fact]
    public void BackOnThePickerBringsTheTitleBack()
    {
        using var w = new GameWorld();
        w.Step(5);
        w.Click(GameWorld.Button("Free flight"));
        w.Click(GameWorld.Button("Back"));
        Assert.True(MainMenu.Instance!.GameObject.ActiveSelf);
        Assert.False(MainMenu.Instance.FreeFlightPicker!.Showing);
    }

    [Fact]
    public void EscapePausesAndThePauseMenuResumesRestartsChangesAirportAndQuits()
    {
        using var f = new FreeFlightField(Sky with { Start = FreeFlightStart.Air });
        f.T.Step(30);
        f.T.Host.Input.Tap(Key.Escape);
        f.T.Step(2);
        Assert.True(f.Session.Paused);
        Assert.Equal(0f, Time.TimeScale);
        var at = f.Plane.Root.Transform.Position;
        f.T.Step(30);
        Assert.Equal(at, f.Plane.Root.Transform.Position);
        Assert.StartsWith("Skylark Field  ·  flown 0:0", Runtime.Current.FindComponents<FreeFlightPauseMenu>().Single().Figures!.Text);

        // Escape (the menu's back key) carries on flying.
        f.T.Host.Input.Tap(Key.Escape);
        f.T.Step(2);
        Assert.False(f.Session.Paused);
        Assert.Equal(1f, Time.TimeScale);

        // Restart: the same start again, from the beginning.
        f.T.Step(60);
        f.T.Host.Input.Tap(Key.P);
        f.T.Step(2);
        var first = f.Session;
        f.T.Click(GameWorld.Button("Restart"));
        Assert.True(f.T.Host.StepUntil(() => FreeFlightSession.Instance is { } s && s != first, 60));
        Assert.Equal(FreeFlightStart.Air, f.Session.Setup.Start);
        Assert.True(f.Session.FlightTime < 1f);
        Assert.Equal(1f, Time.TimeScale);

        // Change airport: the picker over the paused flight, then another airport.
        f.T.Host.Input.Tap(Key.Escape);
        f.T.Step(2);
        f.T.Click(GameWorld.Button("Change airport"));
        f.T.Click(GameWorld.Button("Highmoor (HMR)"));
        f.T.Click(GameWorld.Button("Runway 12"));
        f.T.Click(GameWorld.Button("Take off"));
        Assert.True(f.T.Host.StepUntil(() => FreeFlightSession.Instance?.Setup.Airport == "HMR", 60));
        Assert.Equal(FreeFlightStart.EndA, f.Session.Setup.Start);
        Assert.False(f.Session.Paused);

        // Quit to title: the game scene at its title, with no free flight left.
        f.T.Host.Input.Tap(Key.Escape);
        f.T.Step(2);
        f.T.Click(GameWorld.Button("Quit to title"));
        Assert.True(f.T.Host.StepUntil(() => MainMenu.Instance is { GameObject.ActiveInHierarchy: true }, 120));
        Assert.Null(FreeFlightSession.Instance);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void CameraKeysPickTheViewsAndCSteps()
    {
        using var f = new FreeFlightField(Sky);
        var cam = f.Camera;
        var plane = f.Plane.Root.Transform;
        Assert.Equal(FreeFlightView.Cockpit, cam.View);
        Assert.True(Vector3.Distance(cam.Transform.Position, plane.TransformPoint(FreeFlightCamera.SeatPosition)) < 0.01f);

        (Key key, FreeFlightView view)[] keys = [(Key.Alpha2, FreeFlightView.Orbit), (Key.Alpha3, FreeFlightView.Tower), (Key.Alpha4, FreeFlightView.Velocity), (Key.Alpha1, FreeFlightView.Cockpit)];
        foreach (var (key, view) in keys)
        {
            f.T.Host.Input.Tap(key);
            f.T.Step(2);
            Assert.Equal(view, cam.View);
            // Every view but the seat looks at the aircraft from outside it.
            var toPlane = Vector3.Normalize(plane.Position - cam.Transform.Position);
            if (view != FreeFlightView.Cockpit) Assert.True(Vector3.Dot(toPlane, cam.Transform.Forward) > 0.9f, view.ToString());
        }
        f.T.Host.Input.Tap(Key.C);
        f.T.Step(2);
        Assert.Equal(FreeFlightView.Orbit, cam.View);

        // The orbit zooms with the wheel; the tower is Skylark Field's, its view narrower the further the aircraft is.
        float before = cam.OrbitDistance;
        f.T.Host.Input.Scroll(3);
        f.T.Step(2);
        Assert.True(cam.OrbitDistance < before);
        f.T.Host.Input.Tap(Key.Alpha3);
        f.T.Step(2);
        Assert.Equal("Tower SKY", cam.CurrentTower!.Parent!.GameObject.Name);
        Assert.True(cam.TowerFieldOfView(2000f) < cam.TowerFieldOfView(300f));
    }

    [Fact]
    public void KeysMoveTheYokeThrottleFlapsAndBrakesDownPullingTheNoseUp()
    {
        using var f = new FreeFlightField(Sky);
        var input = f.T.Host.Input;
        var pilot = f.Session.Pilot!;
        input.Press(Key.Down);
        input.Press(Key.Right);
        input.Press(Key.PageUp);
        input.Press(Key.Space);
        f.T.Step(60);
        Assert.Equal(1f, pilot.Pitch);
        Assert.Equal(1f, pilot.Roll);
        Assert.InRange(pilot.Throttle, 0.4f, 0.6f);
        Assert.Equal((1f, 1f), (f.Plane.Gear.LeftBrake, f.Plane.Gear.RightBrake));
        // Back on the yoke lifts the elevator's trailing edge (negative), the right aileron goes up.
        Assert.True(f.Plane.Controls.ElevatorAngle < -10f);
        Assert.True(f.Plane.Controls.Aileron > 10f);
        input.ReleaseAll();
        f.T.Step(30);
        Assert.Equal((0f, 0f), (pilot.Pitch, pilot.Roll));
        Assert.Equal((0f, 0f), (f.Plane.Gear.LeftBrake, f.Plane.Gear.RightBrake));
        foreach (float flap in (float[])[15f, 35f, 0f])
        {
            input.Tap(Key.F);
            f.T.Step(3);
            Assert.Equal(flap, f.Plane.Controls.FlapPositions[pilot.FlapSetting]);
        }
        // The gamepad: the left stick back pulls, the triggers move the throttle.
        input.ConnectGamepad();
        input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, 1f);
        f.T.Step(120);
        Assert.Equal(1f, pilot.Pitch);
        Assert.Equal(0f, pilot.Throttle);
    }

    [Fact]
    public void PullingIntoTheStallLightsTheLampAndSoundsTheHornUntilTheNoseComesDown()
    {
        using var f = new FreeFlightField(Sky with { Start = FreeFlightStart.Air });
        var input = f.T.Host.Input;
        var horn = f.Plane.Root.GetComponent<StallHorn>()!;
        var panel = f.T.Runtime.FindComponents<FreeFlightInstruments>().Single();
        f.T.Step(30);
        Assert.False(horn.Sounding);
        input.Press(Key.PageDown);
        input.Press(Key.Down);
        Assert.True(f.T.Host.StepUntil(() => f.Plane.Stall.Warning, 60 * 30));
        f.T.Step(1);
        Assert.True(horn.Sounding);
        Assert.True(panel.StallLit);
        // The airspeed needle has followed the speed down, smoothly.
        Assert.InRange(panel.ShownSpeed, FlightReadings.Of(f.Plane).AirspeedKnots - 3f, FlightReadings.Of(f.Plane).AirspeedKnots + 3f);
        input.ReleaseAll();
        input.Press(Key.Up);
        Assert.True(f.T.Host.StepUntil(() => !f.Plane.Stall.Warning, 60 * 10));
        f.T.Step(1);
        Assert.False(horn.Sounding);
        Assert.False(panel.StallLit);
    }

    [Fact]
    public void TheMouseYokeWorksFromWhereTheButtonWentDownOnTheView()
    {
        using var f = new FreeFlightField(Sky);
        var input = f.T.Host.Input;
        var pilot = f.Session.Pilot!;
        input.MovePointer(new Vector2(0f, 150f));
        f.T.Step(2);
        input.PointerDown();
        f.T.Step(2);
        Assert.True(pilot.MouseYoke);
        // Down and to the right of where it was pressed: back on the yoke and right roll, half of each.
        input.MovePointer(new Vector2(pilot.MouseTravel * 0.5f, 150f - pilot.MouseTravel * 0.5f));
        f.T.Step(2);
        Assert.Equal(0.5f, pilot.Pitch, 2);
        Assert.Equal(0.5f, pilot.Roll, 2);
        input.PointerUp();
        f.T.Step(30);
        Assert.False(pilot.MouseYoke);
        Assert.Equal((0f, 0f), (pilot.Pitch, pilot.Roll));
    }
}

/// <summary>The title after a free flight is the title as it was: the missions, the pause menu's way back and the quit dialog all work.</summary>
public class FreeFlightRoundTripTests
{
    [Fact]
    public void AfterAFreeFlightTheTitleStartsAMissionAndComesBackAndEscapeStillAsksToQuit()
    {
        using var w = new GameWorld();
        w.Step(5);
        w.Click(GameWorld.Button("Free flight"));
        w.Click(GameWorld.Button("Take off"));
        Assert.True(w.T.Host.StepUntil(() => FreeFlightSession.Instance != null, 60));
        w.Step(30);
        w.T.Host.Input.Tap(Key.Escape);
        w.Step(3);
        w.Click(GameWorld.Button("Quit to title"));
        Assert.True(w.T.Host.StepUntil(() => MainMenu.Instance is { GameObject.ActiveInHierarchy: true }, 120));
        w.Step(5);

        // Escape on the title asks whether to quit, as it always does.
        w.T.Host.Input.Tap(Key.Escape);
        w.Step(3);
        Assert.True(Skylark.Game.Services.QuitDialog.Instance!.WindowState);
        w.T.Host.Input.Tap(Key.Escape);
        w.Step(3);
        Assert.False(Skylark.Game.Services.QuitDialog.Instance!.WindowState);

        // A mission from the title, and back to the title from its pause screen.
        w.StartLevel(1);
        w.Step(30);
        InGameMenu.Instance!.PauseFlight();
        w.Step(10);
        PauseScreen.Instance!.OnExitToMainMenu();
        Assert.True(w.T.Host.StepUntil(() => MainMenu.Instance is { GameObject.ActiveInHierarchy: true }, 120));
        Assert.Same(MainMenu.Instance!.GameObject, Skylark.Game.Shell.GameState.Instance!.IntroMenu);
    }
}
