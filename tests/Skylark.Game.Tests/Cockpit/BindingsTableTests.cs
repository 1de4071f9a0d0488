using Skylark.Engine.Input;
using Skylark.Game.Cockpit;

namespace Skylark.Game.Tests.Cockpit;

public class BindingsTableTests
{
    [Fact]
    public void ReadmeControlsTableIsTheGeneratedOne()
    {
        const string start = "<!-- controls: generated -->\n", end = "<!-- end of controls -->";
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Skylark.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("no repository root above the tests");
        string readme = File.ReadAllText(Path.Combine(dir, "README.md")).ReplaceLineEndings("\n");
        int from = readme.IndexOf(start, StringComparison.Ordinal), to = readme.IndexOf(end, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, $"README.md has no section between \"{start.Trim()}\" and \"{end}\"");
        string table = readme[(from + start.Length)..to];
        Assert.True(table == CockpitKeys.MarkdownTable, "README.md's controls table is out of date; put this between the markers:\n" + CockpitKeys.MarkdownTable);
    }

    [Fact]
    public void EveryCommandHasOneLineAndNoKeyOrButtonDoesTwoThings()
    {
        var commands = CockpitKeys.Defaults.Select(b => b.Command).ToList();
        Assert.Equal(Enum.GetValues<CockpitCommand>().Order(), commands.Order());
        var keys = CockpitKeys.Defaults.SelectMany(b => b.Keys).ToList();
        Assert.Equal(keys.Distinct().Count(), keys.Count);
        var buttons = CockpitKeys.Defaults.SelectMany(b => b.Buttons).ToList();
        Assert.Equal(buttons.Distinct().Count(), buttons.Count);
    }

    [Theory]
    [InlineData(CockpitCommand.EngineToggle, InputDevice.Keyboard, "E")]
    [InlineData(CockpitCommand.EngineToggle, InputDevice.Gamepad, "Y")]
    [InlineData(CockpitCommand.ThrottleUp, InputDevice.Keyboard, "Page Up")]
    [InlineData(CockpitCommand.ThrottleUp, InputDevice.Gamepad, "RT")]
    [InlineData(CockpitCommand.StickBack, InputDevice.Keyboard, "↓")]
    [InlineData(CockpitCommand.StickBack, InputDevice.Gamepad, "L stick ↓")]
    [InlineData(CockpitCommand.LandingGear, InputDevice.Gamepad, "RB")]
    // A command with no gamepad button shows its key to a gamepad player too.
    [InlineData(CockpitCommand.CameraView3, InputDevice.Gamepad, "3")]
    public void AKeyCapNamesTheFirstKeyOrButtonOfTheDevice(CockpitCommand command, InputDevice device, string cap) =>
        Assert.Equal(cap, CockpitKeys.BindingOf(command).Cap(device));
}
