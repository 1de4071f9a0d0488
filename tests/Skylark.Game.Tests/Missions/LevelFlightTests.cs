using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Skylark.Game.Content.World;

namespace Skylark.Game.Tests.Missions;

/// <summary>
/// Every level flown end to end by the test pilot, headless with a fixed seed, as
/// <c>Skylark --headless --autopilot --level N --seed 1</c> flies it. The flights are separate runs of the game, so
/// they fly side by side while the cases wait for their own.
/// </summary>
public partial class LevelFlightTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(19)]
    [InlineData(20)]
    public async Task TheTestPilotCompletesTheLevelWithFuelToSpare(int level)
    {
        var flight = await Flights.Value[level];
        Assert.True(flight.ExitCode == 0, $"level {level}: exit code {flight.ExitCode}\n{flight.Output}");
        var verdict = Verdict().Match(flight.Output);
        Assert.True(verdict.Success, flight.Output);
        Assert.Equal(level, int.Parse(verdict.Groups[1].Value, CultureInfo.InvariantCulture));
        float fuel = float.Parse(Fuel().Match(flight.Output).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(fuel >= RequiredFuelLeft(level), $"level {level}: {fuel:0.00} of a tank left, {RequiredFuelLeft(level):0.00} wanted\n{flight.Output}");
    }

    /// <summary>
    /// A tenth of a tank, or, where the level's allowance holds less than that beyond its route (the tight-fuel
    /// flights), what the route flown flat out would leave, less five hundredths for the take-off run, the climbs,
    /// the turns and a start that backs round first.
    /// </summary>
    private static float RequiredFuelLeft(int level) =>
        Math.Clamp(LevelFileTests.SpareFuel(LevelCatalog.Get(level)!) - 0.05f, 0f, 0.1f);

    [GeneratedRegex(@"^LEVEL (\d+) COMPLETE rating \d+%$", RegexOptions.Multiline)]
    private static partial Regex Verdict();

    [GeneratedRegex(@"fuel left (\d+\.\d+)")]
    private static partial Regex Fuel();

    private sealed record Flight(int ExitCode, string Output);

    /// <summary>The flights of every case that is not skipped, all started on first use.</summary>
    private static readonly Lazy<Dictionary<int, Task<Flight>>> Flights = new(() =>
    {
        var cases = typeof(LevelFlightTests).GetMethod(nameof(TheTestPilotCompletesTheLevelWithFuelToSpare))!
            .GetCustomAttributes<InlineDataAttribute>().Where(d => d.Skip == null)
            .Select(d => (int)d.GetData(null!).Single()[0]);
        var gate = new SemaphoreSlim(Math.Clamp(Environment.ProcessorCount / 2, 1, 6));
        return cases.ToDictionary(n => n, n => Task.Run(() => Fly(n, gate)));
    });

    private static async Task<Flight> Fly(int level, SemaphoreSlim gate)
    {
        await gate.WaitAsync();
        string data = TempFolder.Create();
        try
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // --frames only keeps a run that never ends from holding the suite: the pilot gives up long before.
            foreach (string a in (string[])[GameExecutable(), "--headless", "--autopilot", "--level", level.ToString(CultureInfo.InvariantCulture),
                         "--seed", "1", "--frames", "90000", "--data-dir", data])
                start.ArgumentList.Add(a);
            using var run = Process.Start(start)!;
            var stdout = run.StandardOutput.ReadToEndAsync();
            var stderr = run.StandardError.ReadToEndAsync();
            await run.WaitForExitAsync();
            return new Flight(run.ExitCode, await stdout + await stderr);
        }
        finally
        {
            TempFolder.Delete(data);
            gate.Release();
        }
    }

    /// <summary>The game's own build beside these tests' (same configuration and framework).</summary>
    private static string GameExecutable()
    {
        var bin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = bin.Name, configuration = bin.Parent!.Name;
        var root = bin;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Skylark.slnx"))) root = root.Parent;
        Assert.True(root != null, "the repository root (Skylark.slnx) is not above " + bin.FullName);
        string dll = Path.Combine(root!.FullName, "src", "Skylark", "bin", configuration, framework, "Skylark.dll");
        Assert.True(File.Exists(dll), dll + " is missing: build the solution first");
        return dll;
    }
}
