/*
 * Lets the FreeFlightCircuitPilot fly whole free flights and judges how they end. FreeFlightField
 * loads the scene from a setup, the pilot is added as a component, and the host is stepped until
 * the pilot's Result is no longer Flying or a step limit runs out. The verdict is then compared
 * with the session's landings and crash flag. The circuit test also records telemetry and reads
 * the file back to check the model's figures.
 */
using System.Globalization;
using Skylark.Game.FreeFlight;
using Skylark.Game.World;

namespace Skylark.Game.Tests.FreeFlight;

/// <summary>The free-flight circuit pilot flies the model through the player's controls, take-off to a stop, headless.</summary>
public class CircuitPilotTests
{
    [Theory]
    [InlineData("SKY", FreeFlightStart.EndA)]
    [InlineData("PNH", FreeFlightStart.EndB)]
    public void ACircuitFromARunwayEndEndsStoppedOnTheRunwayWithOneLanding(string airport, FreeFlightStart start)
    {
        using var f = new FreeFlightField(new FreeFlightSetup(airport, start, FreeFlightTime.Day, FreeFlightWeather.Clear));
        string csv = Path.Combine(f.T.DataFolder, "free.csv");
        var recorder = new Skylark.Engine.Core.GameObject("Telemetry").AddComponent<FreeFlightTelemetry>();
        recorder.Open(csv);
        var pilot = new FreeFlightCircuitPilot();
        new Skylark.Engine.Core.GameObject("Pilot").AddComponent(pilot);
        float highest = 0f;
        var a = AirportList.ByCode(airport);
        // The condition also does work: each time it is asked, it updates the greatest height
        // above the airport's centre. If the 54,000 steps run out the result is still Flying, and
        // the verdict check below fails with the pilot's own line.
        f.T.Host.StepUntil(() =>
        {
            highest = MathF.Max(highest, f.Plane.Root.Transform.Position.Y - a.Centre.Y);
            return pilot.Result != FreeFlightCircuitPilot.Verdict.Flying;
        }, 60 * 900);
        // Must come before the file is read back, so that the last rows are written and the file
        // is free to open.
        recorder.Close();

        Assert.True(pilot.Result == FreeFlightCircuitPilot.Verdict.Stopped, pilot.VerdictLine);
        Assert.StartsWith($"FREE FLIGHT {airport} COMPLETE: stopped on the runway", pilot.VerdictLine);
        Assert.Equal(1, f.Session.Landings);
        Assert.False(f.Session.Crashed);
        Assert.InRange(highest, 270f, 340f);
        Assert.True(f.Session.Distance > 8000f, f.Session.Distance.ToString(CultureInfo.InvariantCulture));

        // The telemetry: every step a row of the header's columns, with the model's own figures in them.
        var lines = File.ReadAllLines(csv);
        Assert.Equal(FreeFlightTelemetry.Header, lines[0]);
        var header = lines[0].Split(',');
        Assert.All(lines.Skip(1), l => Assert.Equal(header.Length, l.Split(',').Length));
        // Finds columns by their header name, so their order may change; a name missing from the
        // header makes the index -1 and the lookup throws.
        double Column(string line, string name) => double.Parse(line.Split(',')[Array.IndexOf(header, name)], CultureInfo.InvariantCulture);
        var rows = lines.Skip(1).ToArray();
        // One row for each 0.025 s of flight: 400 s should give 16,000 rows, give or take 5.
        Assert.InRange(rows.Length, (int)(pilot.FlightTime / 0.025f) - 5, (int)(pilot.FlightTime / 0.025f) + 5);
        // Airborne, clear of the ground and with flaps in. Climbs and turns are still among these
        // rows, which is why averages are checked below and not single rows.
        var cruise = rows.Where(r => Column(r, "on_ground") == 0 && Column(r, "height_agl_m") > 30 && Column(r, "flap_deg") == 0).ToArray();
        Assert.NotEmpty(cruise);
        // In steady flight the wing carries the weight: the load factor about 1 and the wing's lift about the weight.
        double weight = f.Plane.Aircraft.Mass * 9.81;
        Assert.InRange(cruise.Average(r => Column(r, "load_factor")), 0.9, 1.15);
        Assert.InRange(cruise.Average(r => Column(r, "lift_wing_n")) / weight, 0.9, 1.3);
        Assert.Contains(rows, r => Column(r, "flap_deg") == 15);
        Assert.Contains(rows, r => Column(r, "flap_deg") == 35);
        Assert.All(rows, r => Assert.InRange(Column(r, "stall_warning"), 0, 1));
        // The last row belongs to the stopped aircraft, with the throttle closed.
        Assert.Equal(0, Column(rows[^1], "throttle"));
    }

    [Fact]
    public void FromFinalInAStormItLandsAndStopsOnTheRunway()
    {
        using var f = new FreeFlightField(new FreeFlightSetup("EPT", FreeFlightStart.Air, FreeFlightTime.Night, FreeFlightWeather.Storm));
        var pilot = new FreeFlightCircuitPilot();
        new Skylark.Engine.Core.GameObject("Pilot").AddComponent(pilot);
        // The flight begins in the air on the way in, so 300 s is allowed where a full circuit
        // gets 900 s.
        Assert.True(f.T.Host.StepUntil(() => pilot.Result != FreeFlightCircuitPilot.Verdict.Flying, 60 * 300));
        Assert.True(pilot.Result == FreeFlightCircuitPilot.Verdict.Stopped, pilot.VerdictLine);
        Assert.Equal(1, f.Session.Landings);
    }

    [Fact]
    public void FlyingIntoTheGroundIsACrashAndTheVerdictSaysSo()
    {
        using var f = new FreeFlightField(new FreeFlightSetup("SKY", FreeFlightStart.Air, FreeFlightTime.Day, FreeFlightWeather.Clear));
        var pilot = new FreeFlightCircuitPilot();
        new Skylark.Engine.Core.GameObject("Pilot").AddComponent(pilot);
        // Lets the start in the air take effect before the velocity is overwritten.
        f.T.Step(2);
        // Straight down at 25 m/s: no pilot gets out of that.
        f.Plane.Aircraft.Body.Velocity = new System.Numerics.Vector3(0f, -25f, 20f);
        Assert.True(f.T.Host.StepUntil(() => pilot.Result != FreeFlightCircuitPilot.Verdict.Flying, 60 * 10));
        Assert.Equal(FreeFlightCircuitPilot.Verdict.Crashed, pilot.Result);
        Assert.True(f.Session.Crashed);
        Assert.Equal(0, f.Session.Landings);
        Assert.StartsWith("FREE FLIGHT SKY CRASHED: the airframe hit ", pilot.VerdictLine);
        // A crash has its own exit code, 3, which whoever runs the pilot from outside can rely on.
        Assert.Equal(3, FreeFlightCircuitPilot.ExitCode(pilot.Result));
    }
}
