/*
 * Checks how the command line is parsed and that its help, its scene list and the README agree
 * with it. CommandLine.Parse returns a command with a null error, or null with a reason, and the
 * first two tests cover those two outcomes. The others walk the same lists the program uses,
 * CommandLine.Options and GameContent.DevelopmentScenes, so an entry added there without help text
 * or a scene builder fails. The README test compares a marked section with
 * CommandLine.MarkdownTable, so a changed option table means updating that section.
 */
using Skylark.Game.Content;

namespace Skylark.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionParses()
    {
        // The value -5 is taken as a number although it starts with a dash, whereas the refused
        // cases include --data-dir followed by --headless. Level 20 is the highest accepted, as 21
        // is refused.
        var c = CommandLine.Parse(["--headless", "--frames", "90", "--level", "20", "--data-dir", "/tmp/d",
            "--seed", "-5", "--windowed", "--size", "800x600", "--autopilot"], out var error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.True(c!.Headless);
        Assert.True(c.Autopilot);
        Assert.Equal((90, 20, -5), (c.Frames, c.Level, c.Seed));
        Assert.Equal("/tmp/d", c.DataDir);
        Assert.Equal(false, c.Fullscreen);
        Assert.Equal((800, 600), c.Size);
        c = CommandLine.Parse(["--scene", "circuit", "--telemetry", "t.csv", "--fullscreen"], out error);
        Assert.Null(error);
        Assert.Equal(("circuit", "t.csv", true), (c!.Scene, c.Telemetry, c.Fullscreen));
        c = CommandLine.Parse(["--uncapped", "--stats", "s.csv"], out error);
        Assert.Null(error);
        Assert.Equal((true, "s.csv"), (c!.Uncapped, c.Stats));
        // The development tools keep to the development data folder, away from the player's progress.
        c = CommandLine.Parse(["--dev"], out error);
        Assert.Null(error);
        Assert.True(c!.Dev && c.IsDevelopmentRun);
        // No arguments at all is a valid command, and it must not count as a development run, or a
        // player's normal start would use the development data folder.
        Assert.False(CommandLine.Parse([], out _)!.IsDevelopmentRun);
        Assert.True(CommandLine.Parse(["-h"], out _)!.Help);
        // A free flight names its airport in any case and gets the airport list's own spelling.
        c = CommandLine.Parse(["--headless", "--free-flight", "hmr", "--autopilot", "--telemetry", "f.csv"], out error);
        Assert.Null(error);
        Assert.Equal(("HMR", true, "f.csv"), (c!.FreeFlight, c.Autopilot, c.Telemetry));
        // This holds without --dev: the options given here are enough to make it a development
        // run.
        Assert.True(c.IsDevelopmentRun);
    }

    // {folder} stands for a folder that exists, {file} for a file that exists.
    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames", "--frames", "0")]
    [InlineData("--frames", "--frames", "ten")]
    [InlineData("--level", "--level", "0")]
    [InlineData("--level", "--level", "21")]
    [InlineData("--size", "--size", "800")]
    [InlineData("--size", "--size", "10x10")]
    [InlineData("--data-dir", "--data-dir", "--headless")]
    [InlineData("--data-dir", "--data-dir", "{file}")]
    [InlineData("--headless", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("--frames", "--screenshot", "a.png")]
    [InlineData("no folder", "--frames", "5", "--screenshot", "/proc/nope/a.png")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("no frame cap anyway", "--headless", "--uncapped")]
    [InlineData("no folder", "--stats", "/proc/nope/s.csv")]
    [InlineData("add --level N", "--autopilot")]
    [InlineData("add --level N", "--headless", "--autopilot", "--scene", "gallery")]
    [InlineData("no scene named \"nowhere\" (there is: gallery", "--scene", "nowhere")]
    [InlineData("--scene", "--scene")]
    [InlineData("leave out --scene", "--level", "3", "--scene", "gallery")]
    [InlineData("--scene airfield", "--scene", "gallery", "--telemetry", "t.csv")]
    [InlineData("--scene view-menu never ends by itself: give the headless run a length with --frames N", "--headless", "--scene", "view-menu")]
    [InlineData("no folder", "--scene", "airfield", "--telemetry", "/proc/nope/t.csv")]
    [InlineData("no airport with the code \"XYZ\" (there is: SKY, GUL", "--free-flight", "XYZ")]
    [InlineData("--free-flight takes an airport code", "--free-flight")]
    [InlineData("leave out --level", "--free-flight", "SKY", "--level", "3")]
    [InlineData("--free-flight headless has no pilot", "--headless", "--free-flight", "SKY")]
    [InlineData("is a folder", "--scene", "airfield", "--telemetry", "{folder}")]
    public void BadArgumentsAreRefusedWithAReason(string reason, params string[] args)
    {
        // Made for each case, used or not, so that {file} names something that really exists where
        // a folder is wanted; the finally block removes it even when an assertion fails.
        string file = Path.GetTempFileName();
        try
        {
            // Attribute arguments must be constants, so paths known only at run time are filled in
            // here, before parsing.
            args = args.Select(a => a.Replace("{folder}", Path.GetTempPath()).Replace("{file}", file)).ToArray();
            Assert.Null(CommandLine.Parse(args, out var error));
            // The reason is only a fragment of the message. It keeps a case from passing because
            // the arguments were refused for some other cause, such as a missing --level instead
            // of a missing folder.
            Assert.Contains(reason, error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void HelpListsEveryOptionAndEveryDevelopmentScene()
    {
        // Goes through the option list itself, so a new option is covered without touching this
        // test.
        foreach (var option in CommandLine.Options) Assert.Contains(option.Synopsis, CommandLine.Usage);
        foreach (var scene in GameContent.DevelopmentScenes) Assert.Contains(scene, CommandLine.Usage);
        // What the parser refuses without --level, --help says needs it.
        Assert.Contains("with --level N", CommandLine.Usage.Split('\n').Single(l => l.TrimStart().StartsWith("--autopilot", StringComparison.Ordinal)));
    }

    [Fact]
    public void EveryListedDevelopmentSceneHasABuilderOfItsOwn()
    {
        // A fresh runtime is enough: Install registers the scene builders, and no scene is built
        // here.
        var rt = new Skylark.Engine.Core.Runtime();
        GameContent.Install(rt);
        var indices = GameContent.DevelopmentScenes.Select(rt.SceneBuilders.IndexOf).ToList();
        // IndexOf gives -1 for a name with no builder.
        Assert.DoesNotContain(-1, indices);
        // Two names that led to one builder would share an index: 3, 4, 4 has three entries but
        // only two distinct ones.
        Assert.Equal(indices.Count, indices.Distinct().Count());
    }

    [Fact]
    public void ReadmeOptionsTableIsTheGeneratedOne()
    {
        // The start marker includes its line break, so the text cut out below begins with the
        // table's first character.
        const string start = "<!-- options: generated -->\n", end = "<!-- end of options -->";
        // The tests run from a build output folder, so the search climbs until it finds the
        // solution file, and throws at the top of the drive instead of looping.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Skylark.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("no repository root above the tests");
        // Line endings are made uniform first, or a checkout with Windows line endings would match
        // neither the start marker nor the table.
        string readme = File.ReadAllText(Path.Combine(dir, "README.md")).ReplaceLineEndings("\n");
        int from = readme.IndexOf(start, StringComparison.Ordinal), to = readme.IndexOf(end, StringComparison.Ordinal);
        // Must come before the slice: a missing marker gives -1, and the range would then throw or
        // cut the wrong text without saying why.
        Assert.True(from >= 0 && to > from, $"README.md has no section between \"{start.Trim()}\" and \"{end}\"");
        string table = readme[(from + start.Length)..to];
        // The comparison is exact, down to the line break before the end marker. Assert.True is
        // used so that the failure message can carry the whole table, ready to paste.
        Assert.True(table == CommandLine.MarkdownTable, "README.md's options table is out of date; put this between the markers:\n" + CommandLine.MarkdownTable);
    }
}
