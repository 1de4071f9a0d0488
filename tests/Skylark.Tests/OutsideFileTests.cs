/*
 * Feeds the game pipes, devices, links and damaged content, and checks that it refuses them with a
 * reason. The argument tests call CommandLine.Parse in this process on something Place has made.
 * The content tests copy the built game into the work folder, break one file there and start the
 * copy as a process of its own, then judge it by exit code, output and log. Everything lives under
 * one temporary folder per test, which Dispose deletes. Tests that need pipes or devices return
 * early on systems other than Linux.
 */
using System.Diagnostics;
using Skylark.Engine.Core;

namespace Skylark.Tests;

/// <summary>Pipes, devices, links and damaged content where the game expects plain files.</summary>
public sealed class OutsideFileTests : IDisposable
{
    private readonly string _work = TempFolder.Create();

    public void Dispose()
    {
        // The runtime is shared by the whole process, so it is cleared before the next test.
        Runtime.Reset();
        TempFolder.Delete(_work);
    }

    /// <summary>A named pipe at <paramref name="path"/>: opening it for reading waits for a writer that never comes.</summary>
    internal static void MakeFifo(string path)
    {
        // Passing the path as a list item means spaces in it need no quoting. The exit code is
        // checked because a pipe that was not made would let the test run against a missing file.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Turns the word in a test case into a path. A word it does not know, such as /dev/zero, is
    /// taken to be a path already and handed back unchanged. The name is fixed, so it can be called
    /// once per test.
    /// </summary>
    private string Place(string what)
    {
        string path = Path.Combine(_work, "thing");
        switch (what)
        {
            case "fifo": MakeFifo(path); break;
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link":
                // The target is an ordinary readable file, so a refusal can only be due to the
                // link itself.
                File.WriteAllText(path + ".real", "x");
                File.CreateSymbolicLink(path, path + ".real");
                break;
            // The target is never created, which tells a link that leads nowhere apart from a file
            // that is merely missing.
            case "dangling": File.CreateSymbolicLink(path, Path.Combine(_work, "gone")); break;
            default: return what;
        }
        return path;
    }

    [Theory]
    [InlineData("--replay", "fifo", "is not a regular file")]
    [InlineData("--replay", "/dev/zero", "is not a regular file")]
    [InlineData("--replay", "zero", "is a symbolic link")]
    [InlineData("--replay", "link", "is a symbolic link")]
    [InlineData("--replay", "dangling", "is a symbolic link")]
    [InlineData("--stats", "fifo", "is not a regular file")]
    [InlineData("--stats", "/dev/zero", "is not a regular file")]
    [InlineData("--telemetry", "fifo", "is not a regular file")]
    [InlineData("--screenshot", "zero", "is not a regular file")]
    public void APipeADeviceOrALinkGivenAsAFileIsABadArgument(string option, string what, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Each option gets the companions it needs to be otherwise valid, so that the file is what
        // gets refused. A screenshot goes with --frames but not --headless, since those two are
        // refused together, and telemetry needs a flight.
        string[] args = option switch
        {
            "--replay" => ["--headless"],
            "--telemetry" => ["--headless", "--level", "1"],
            "--screenshot" => ["--frames", "5"],
            _ => ["--headless", "--frames", "5"],
        };
        var cmd = CommandLine.Parse([.. args, option, Place(what)], out string? error);
        Assert.Null(cmd);
        // The wording matters: a link to /dev/zero is refused as a symbolic link by --replay, but
        // as not a regular file by --screenshot.
        Assert.Contains(expected, error);
    }

    // ---------- the shipped content, broken in a copy of the game ----------

    /// <summary>A copy of the built game beside the tests, whose content this test may break.</summary>
    private string CopyOfTheGame()
    {
        // The test output folder holds the built game with its content, so copying it whole gives
        // a game that runs and can be damaged without harming other tests.
        string from = AppContext.BaseDirectory, to = Path.Combine(_work, "game");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy does not overwrite, so a second call in the same test would throw.
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>Runs the copied game in its own process; its exit code, what it printed, and its log.</summary>
    private (int Code, string Printed, string Log) RunCopy(string game, params string[] args)
    {
        // Runs within one test share this folder, which also keeps their log and saved data out of
        // the player's own.
        string data = Path.Combine(_work, "data");
        var info = new ProcessStartInfo("dotnet", [Path.Combine(game, "Skylark.dll"), .. args, "--data-dir", data])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info)!;
        // Standard output is read in the background while standard error is read here. Reading one
        // to its end before the other could hang both processes once the unread pipe's buffer
        // filled up.
        var stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        string log = Path.Combine(data, "skylark.log");
        // The two streams are joined one after the other, so their order in the text says nothing
        // about timing. A run that wrote no log gives an empty string.
        return (p.ExitCode, stdout.Result + stderr, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    private static void Edit(string file, string from, string to)
    {
        string text = File.ReadAllText(file);
        // Replace does nothing when the text is absent, so without this check a reworded content
        // file would leave the test running on undamaged content.
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));
    }

    [Theory]
    [InlineData("width", "airports.json: airports[0].width: 1E+30 is outside 10 to 120")]
    [InlineData("fifo", "airports.json: is not a regular file")]
    [InlineData("truncated", "airports.json: not valid JSON")]
    [InlineData("code", "airports.json: airports[1].code: \"sky\" is used twice (also by Skylark Field)")]
    public void ABrokenWorldFileEndsTheRunAtOnceWithItsReason(string fault, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string game = CopyOfTheGame();
        string world = Path.Combine(game, "content", "world", "airports.json");
        switch (fault)
        {
            // Still valid JSON and a valid number, so only the range check of 10 to 120 can refuse
            // it; the message prints it as 1E+30.
            case "width": Edit(world, "\"width\": 32 }", "\"width\": 1e30 }"); break;
            // The file has to go first, as mkfifo fails on a path that exists.
            case "fifo": File.Delete(world); MakeFifo(world); break;
            // Cutting after 400 characters leaves the JSON unclosed.
            case "truncated": File.WriteAllText(world, File.ReadAllText(world)[..400]); break;
            // The lower-case spelling clashes with the SKY already in the list, so this also shows
            // that codes are compared without regard to case.
            case "code": Edit(world, "\"code\": \"GUL\"", "\"code\": \"sky\""); break;
        }
        // Headless without --frames a run that nothing ends goes on for 108000 frames: this one must stop at once.
        foreach (string[] args in (string[][])[["--headless"], ["--headless", "--level", "2", "--autopilot"]])
        {
            var (code, printed, log) = RunCopy(game, args);
            Assert.Equal(1, code);
            Assert.Contains("the game's world cannot be built: " + expected, printed);
            Assert.Contains(expected, log);
            Assert.DoesNotContain("Exception", log);
            Assert.DoesNotContain("ran ", printed);
        }
    }

    [Theory]
    [InlineData("surrogate", "level_03.json: brief.title: is not valid text")]
    [InlineData("fifo", "level_03.json: is not a regular file")]
    [InlineData("zero", "level_03.json: is not a regular file")]
    [InlineData("bytes", "level_03.json: not valid utf-8 text")]
    public void OneBrokenLevelFileCostsOnlyItsOwnFlightAndItsAutopilotRunEndsAtOnce(string fault, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        string game = CopyOfTheGame();
        string level = Path.Combine(game, "content", "levels", "level_03.json");
        switch (fault)
        {
            case "surrogate":
                // The title is read from the file itself, so the edit below keeps working when the
                // level is renamed.
                var text = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(level))!;
                string title = text["brief"]!["title"]!.GetValue<string>();
                // The double backslash writes the six characters of a JSON escape into the file.
                // It parses as JSON but stands for half of a surrogate pair, which is not valid
                // text by itself.
                Edit(level, "\"" + title + "\"", "\"\\ud800" + title + "\"");
                break;
            case "fifo": File.Delete(level); MakeFifo(level); break;
            // Reading this device never reaches an end, so the kind of file has to be checked
            // before its content is read.
            case "zero": File.Delete(level); File.CreateSymbolicLink(level, "/dev/zero"); break;
            // The byte 0xFF occurs nowhere in valid UTF-8, so one inserted after the first 200
            // bytes is enough to spoil the text.
            case "bytes": File.WriteAllBytes(level, [.. File.ReadAllBytes(level)[..200], 0xFF, .. File.ReadAllBytes(level)[200..]]); break;
        }
        var (code, printed, log) = RunCopy(game, "--headless", "--level", "3", "--autopilot");
        // The requested flight is itself the broken one, so the run must fail instead of carrying
        // on without it.
        Assert.Equal(1, code);
        Assert.Contains("level 3 is unavailable: " + expected, printed);
        Assert.DoesNotContain("ran ", printed);

        // The flight next to it is flown as ever, and the log names the broken one once, without a stack trace.
        (code, printed, log) = RunCopy(game, "--headless", "--level", "4", "--frames", "600");
        Assert.Equal(0, code);
        // Level 3 is reported although level 4 is flown, so a damaged file is noticed even when
        // nobody picks that flight.
        Assert.Contains("Level 3 is unavailable: " + expected, log);
        Assert.DoesNotContain("Exception", log);
    }
}
