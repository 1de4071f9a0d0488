/*
 * Runs the free-flight aircraft through a fixed series of measurements and turns the results into
 * Markdown tables and CSV files. Main gives NewLab to FlightMeasurements as its source of
 * simulations; each call replaces the one static host, so only the latest lab is live. The tables
 * gather in one StringBuilder in document order, and later sections lean on earlier ones: the
 * stall speeds set the take-off and landing speeds. The CSV files are written along the way, while
 * the document itself is read and rewritten last, between its two markers.
 */
using System.Globalization;
using System.Text;
using Skylark.Engine.Hosting;
using Skylark.Game.FreeFlight;

namespace Skylark.Tools;

/// <summary>
/// Measures the free-flight aircraft on its model and writes the figures: the tables of docs/free-flight.md
/// (between its generated markers) and the CSV files the plots are drawn from.
/// Usage: dotnet run -c Release --project tools/FreeFlightFigures -- docs/free-flight.md OUT_FOLDER
/// </summary>
public static class Program
{
    /// <summary>
    /// The one live host: NewLab disposes it before making the next, and Main disposes the last.
    /// </summary>
    private static HeadlessHost? _host;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Starts a simulation from nothing at the given height and speed. The fixed seed and frame
    /// length keep the measurements repeatable from run to run.
    /// </summary>
    private static FlightLab NewLab(float height, float speed)
    {
        // The old host goes before the process-wide Runtime is reset, and both before a new host
        // is built, so nothing from the previous measurement carries over.
        _host?.Dispose();
        Skylark.Engine.Core.Runtime.Reset();
        string data = Path.Combine(Path.GetTempPath(), "skylark-ff-figures");
        Directory.CreateDirectory(data);
        // 0.025 s is 1/40 s, the length of one fixed step, so each Step(1) advances the flight by
        // one step.
        _host = new HeadlessHost(new HostOptions { DataFolder = data, Seed = 1, LogToFile = false }) { FrameDelta = 0.025 };
        // The lambda captures this local and not the field, so a lab stays tied to its own host
        // after the field has moved on.
        var host = _host;
        return new FlightLab(() => host.Step(1), height, speed);
    }

    public static int Main(string[] args)
    {
        if (args.Length < 2) { Console.Error.WriteLine("usage: FreeFlightFigures <free-flight.md> <csv folder>"); return 2; }
        Directory.CreateDirectory(args[1]);
        var m = new FlightMeasurements(NewLab);
        var md = new StringBuilder();
        const float kt = FlightMeasurements.Knots;
        // The invariant culture keeps the decimal sign a point on every machine; a decimal comma
        // would split cells in the CSV files.
        string F(float v, string f = "0.0") => v.ToString(f, Inv);

        // Level flight over speed, clean and with full flap.
        var clean = m.LevelFlight(0, 40f, 90f, 2f);
        // The first argument is the index of a flap setting, not an angle: 2 means 35°, as the
        // pairs in the stall loop show.
        var flapped = m.LevelFlight(2, 32f, 70f, 2f);
        md.Append("### Steady level flight (600 m, the trim the model balances in)\n\n");
        md.Append("| flaps | speed (kt) | pitch (°) | wing α (°) | elevator (°) | throttle | lift / weight | drag (N) | power required (kW) |\n|---|---:|---:|---:|---:|---:|---:|---:|---:|\n");
        foreach (var (flaps, list) in new[] { (0, clean), (35, flapped) })
            foreach (var t in list.Where(t => t.Reachable))
                md.Append(Inv, $"| {flaps}° | {F(t.Speed * kt, "0")} | {F(t.Pitch, "0.00")} | {F(t.Alpha, "0.00")} | {F(t.Elevator, "0.00")} | {F(t.Throttle, "0.000")} | {F(t.LiftOverWeight, "0.000")} | {F(t.Drag, "0")} | {F(t.PowerRequired / 1000f, "0")} |\n");
        // Speeds the model cannot hold are dropped before the least and greatest values are
        // sought. At least one must remain, since Max throws on an empty list.
        var reachable = clean.Where(t => t.Reachable).ToList();
        var minPower = reachable.MinBy(t => t.PowerRequired);
        var minDrag = reachable.MinBy(t => t.Drag);
        // The 0.76 is one over the fourth root of 3, the ratio of the two speeds when drag is a
        // constant part plus a part growing with lift squared.
        md.Append(Inv, $"\nLeast power clean at {F(minPower.Speed * kt, "0")} kt ({F(minPower.PowerRequired / 1000f, "0")} kW), least drag at {F(minDrag.Speed * kt, "0")} kt: ")
          .Append(Inv, $"their ratio {F(minPower.Speed / minDrag.Speed, "0.00")} (a parabolic drag polar puts it at 0.76). Top level speed at full power: {F(reachable.Max(t => t.Speed) * kt, "0")} kt.\n\n");
        File.WriteAllText(Path.Combine(args[1], "level-flight.csv"),
            "speed_kt,power_required_kw,drag_n,pitch_deg,elevator_deg,throttle\n" + string.Concat(reachable.Select(t =>
                string.Create(Inv, $"{t.Speed * kt:0.0},{t.PowerRequired / 1000f:0.0},{t.Drag:0},{t.Pitch:0.00},{t.Elevator:0.00},{t.Throttle:0.000}\n"))));

        // Stalls.
        md.Append("### Stall and its warning (one g, idle, wings level)\n\n| flaps | stall (kt) | warning from (kt) | warning ahead (kt) | wing's greatest lift coefficient | section angle at the stall (°) |\n|---|---:|---:|---:|---:|---:|\n");
        // Kept by flap setting because the performance section needs the stall speeds again:
        // setting 1 for take-off, setting 2 for landing.
        var stalls = new Dictionary<int, (float Stall, float WarningFrom, float MaxLiftCoefficient, float StallAngle)>();
        foreach (var (setting, deg) in new[] { (0, 0), (1, 15), (2, 35) })
        {
            var s = m.StallFromSections(setting);
            stalls[setting] = s;
            md.Append(Inv, $"| {deg}° | {F(s.Stall * kt)} | {F(s.WarningFrom * kt)} | {F((s.WarningFrom - s.Stall) * kt)} | {F(s.MaxLiftCoefficient, "0.000")} | {F(s.StallAngle)} |\n");
        }
        md.Append('\n');

        // Glide, climb, ground runs.
        var glide = m.BestGlide();
        var climb = m.BestClimb();
        // Rotation comes 10% above the stall with 15° of flap, and touchdown below 15% above the
        // stall with 35°. A stall at 30 m/s would give 33 and 34.5 m/s.
        float vr = stalls[1].Stall * 1.1f;
        var takeOff = m.TakeOff(vr);
        float touchdown = stalls[2].Stall * 1.15f;
        var braked = m.LandingRoll(touchdown, brakes: true);
        var free = m.LandingRoll(touchdown, brakes: false);
        File.WriteAllText(Path.Combine(args[1], "take-off.csv"), FlightMeasurements.Csv(takeOff.Run));
        md.Append("### Performance\n\n| figure | measured | what the model predicts |\n|---|---:|---|\n");
        md.Append(Inv, $"| best glide, engines off | 1 : {F(glide.Ratio, "0.0")} at {F(glide.Speed * kt, "0")} kt | its lift / drag in that glide: {F(glide.LiftOverDrag, "0.0")} |\n");
        // 196.85 turns metres per second into feet per minute (60 / 0.3048), so 5 m/s reads 984
        // ft/min.
        md.Append(Inv, $"| best climb, full power, clean, 300 m | {F(climb.Rate * 196.85f, "0")} ft/min at {F(climb.Speed * kt, "0")} kt | |\n");
        md.Append(Inv, $"| take-off, flaps 15°, rotate at {F(vr * kt, "0")} kt | lift-off after {F(takeOff.LiftOff, "0")} m at {F(takeOff.LiftOffSpeed * kt, "0")} kt, 15 m (50 ft) up after {F(takeOff.Clear15m, "0")} m | |\n");
        md.Append(Inv, $"| landing roll from {F(touchdown * kt, "0")} kt, flaps 35°, idle | {F(braked.Distance, "0")} m with full toe brakes ({F(braked.Seconds)} s), {F(free.Distance, "0")} m rolling free ({F(free.Seconds)} s) | |\n");
        // A level turn needs a load factor of 1 / cos(bank), about 1.155 at 30° and 2 at 60°; the
        // last column sets this beside the measured value.
        foreach (float bank in new[] { 30f, 60f })
        {
            var turn = m.LevelTurn(bank, 70f);
            File.WriteAllText(Path.Combine(args[1], $"turn-{bank:0}.csv"), FlightMeasurements.Csv(turn.Run));
            md.Append(Inv, $"| level turn at {bank:0}° of bank from {F(70f * kt, "0")} kt | load factor {F(turn.LoadFactor, "0.000")} (height {F(turn.HeightChange, "+0;-0")} m over 40 s) | 1 / cos {bank:0}° = {F(turn.Expected, "0.000")} |\n");
        }
        md.Append('\n');

        // Control steps.
        md.Append("### A step on each control (from trim, held)\n\n| control | step | speed (kt) | peak rate in the first 3 s (°/s) | rate 6 s on (°/s) | settles |\n|---|---:|---:|---:|---:|---|\n");
        // Each run is one column, so the loop only extends the header and keeps the nine runs; the
        // rows can be written once all of them exist.
        var steps = new StringBuilder("time_s");
        var stepRuns = new List<List<(float Time, float Rate)>>();
        foreach (var (control, deg) in new[] { ("elevator", -2f), ("aileron", 5f), ("rudder", 5f) })
            foreach (float speed in new[] { 45f, 60f, 80f })
            {
                var r = m.StepResponse(control, deg, speed);
                stepRuns.Add(r);
                steps.Append(Inv, $",{control}_{speed * kt:0}kt_dps");
                // The step is counted from 1 s: its first 3 s are the samples from 1 s up to 4 s,
                // and 6 s on is the first sample at 7 s or later.
                float early = r.Where(x => x.Time is >= 1f and < 4f).Max(x => MathF.Abs(x.Rate));
                float later = MathF.Abs(r.First(x => x.Time >= 7f).Rate);
                // An aileron step leads to a steady roll, so the rates at 5 s and 7 s must differ
                // by less than 0.4 of the peak: under 8 °/s for a peak of 20. For the other
                // controls the rate from 9 s on must stay below the early peak, so runs must reach
                // 9 s or Max throws.
                bool settles = control == "aileron" ? MathF.Abs(later - MathF.Abs(r.First(x => x.Time >= 5f).Rate)) < 0.4f * early : r.Where(x => x.Time >= 9f).Max(x => MathF.Abs(x.Rate)) < early;
                md.Append(Inv, $"| {control} | {deg:+0;-0}° | {F(speed * kt, "0")} | {F(early)} | {F(later)} | {(settles ? "yes" : "NO")} |\n");
            }
        steps.Append('\n');
        // Rows go by index, with the times of the first run, so every run needs at least as many
        // samples, taken at the same moments.
        for (int i = 0; i < stepRuns[0].Count; i++)
        {
            steps.Append(F(stepRuns[0][i].Time, "0.000"));
            foreach (var r in stepRuns) steps.Append(',').Append(F(r[i].Rate, "0.000"));
            steps.Append('\n');
        }
        File.WriteAllText(Path.Combine(args[1], "control-steps.csv"), steps.ToString());
        md.Append('\n');

        // Pitch stability against the centre of gravity.
        float np = m.NeutralPoint();
        md.Append(Inv, $"### Pitch stability and the centre of gravity\n\nNeutral point (the empty airframe's centre of gravity at which dCm/dα is zero, at 60 m/s): {F(np, "0.00")} m from the datum (the wing's leading edge at the root is at +1.35 m).\n\n");
        md.Append("| centre of gravity (m) | inside the limits | dCm/dα (per radian) | a 1° nudge after 20 s (°) | |\n|---:|---|---:|---:|---|\n");
        // The first and fourth values are the limits themselves, and the last three lie on both
        // sides of the neutral point, where the slope passes through zero.
        foreach (float cg in new[] { 0.5f, 0.3f, 0f, -0.35f, np + 0.1f, np - 0.15f, np - 0.4f })
        {
            var p = m.PitchStability(cg);
            bool inside = cg <= 0.5f && cg >= -0.35f;
            md.Append(Inv, $"| {F(cg, "0.00")} | {(inside ? "yes" : "no")} | {F(p.MomentSlope, "0.000")} | {F(p.PitchAfterNudge, "0.0")} | {(p.MomentSlope < 0 ? "stable" : "UNSTABLE")} |\n");
        }

        string path = args[0];
        // A missing document starts as the bare pair of markers, so the same splice below serves
        // both cases.
        string doc = File.Exists(path) ? File.ReadAllText(path) : "<!-- figures: generated -->\n<!-- end of figures -->\n";
        const string start = "<!-- figures: generated -->\n", end = "<!-- end of figures -->";
        int a = doc.IndexOf(start, StringComparison.Ordinal), b = doc.IndexOf(end, StringComparison.Ordinal);
        // A missing end marker gives b = -1 and is caught by b < a. The document is left untouched
        // here, but the CSV files have already been written.
        if (a < 0 || b < a) { Console.Error.WriteLine($"{path} has no generated section"); return 1; }
        // Both markers are kept, so the next run finds the section again and replaces it; text
        // outside them passes through unchanged.
        File.WriteAllText(path, doc[..(a + start.Length)] + md + doc[b..]);
        Console.WriteLine($"wrote the figures into {path} and the runs into {args[1]}");
        _host?.Dispose();
        return 0;
    }
}
