/*
 * Guards the control bindings in three places: the tables generated for README.md, the default
 * bindings themselves and the key caps shown on the tutorial's pointing hand. BindingsTableTests
 * works on the tables alone, without a game world. The flights in HintKeyCapTests start level 1
 * and step frames until ShownCaps reports the wanted cap. There the order of keys matters, because
 * the hand moves on only when its step is done: E brings up the cap for L, and L the one for Page
 * Up.
 */
using Skylark.Engine.Input;
using Skylark.Game.Cockpit;

namespace Skylark.Game.Tests.Cockpit;

public class BindingsTableTests
{
    [Theory]
    [InlineData("controls")]
    [InlineData("menu controls")]
    public void ReadmeControlsTablesAreTheGeneratedOnes(string section)
    {
        // The start marker includes its line break, so the cut begins on the line after it. The
        // end marker has none before it, so the table's own last line break is part of the
        // comparison.
        string start = $"<!-- {section}: generated -->\n", end = $"<!-- end of {section} -->";
        string expected = section == "controls" ? CockpitKeys.MarkdownTable : ControlSettings.MenuMarkdownTable;
        // Climbs from the test's output folder to the one that holds Skylark.slnx.
        // GetDirectoryName gives null at the root of the drive, which ends the climb with an
        // exception instead of an endless loop.
        string dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Skylark.slnx"))) dir = Path.GetDirectoryName(dir) ?? throw new InvalidOperationException("no repository root above the tests");
        // A checkout may have Windows line endings, which would make an otherwise equal table
        // differ.
        string readme = File.ReadAllText(Path.Combine(dir, "README.md")).ReplaceLineEndings("\n");
        int from = readme.IndexOf(start, StringComparison.Ordinal), to = readme.IndexOf(end, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing marker, so this has to come before the slice, which would
        // throw with a less helpful message.
        Assert.True(from >= 0 && to > from, $"README.md has no section between \"{start.Trim()}\" and \"{end}\"");
        string table = readme[(from + start.Length)..to];
        // The message carries the whole expected table ready to paste, and END shows where it
        // stops, trailing line break included.
        Assert.True(table == expected, $"README.md's {section} table is out of date; put this between the markers:\n" + expected + "END");
    }

    [Fact]
    public void EveryCommandHasOneLineAndNoKeyOrButtonDoesTwoThings()
    {
        var commands = CockpitKeys.Defaults.Select(b => b.Command).ToList();
        // Comparing the sorted lists catches both a command with no binding and a command bound on
        // two lines.
        Assert.Equal(Enum.GetValues<CockpitCommand>().Order(), commands.Order());
        var keys = CockpitKeys.Defaults.SelectMany(b => b.Keys).ToList();
        // A key listed twice makes the distinct count smaller than the full one. This covers the
        // defaults, not bindings set later through SetBinding.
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

public class HintKeyCapTests
{
    /// <summary>
    /// Finds caps by structure: a label whose parent is named "Key Cap" and has a visible widget.
    /// Visible is tested besides ActiveInHierarchy because a widget can be active and still not
    /// drawn. Markup is stripped so that callers compare plain text, and the same text may occur
    /// more than once, hence their use of Distinct and Contains.
    /// </summary>
    private static string[] ShownCaps() => Skylark.Engine.Core.Runtime.Current.FindComponents<Skylark.Engine.UI.UiLabel>()
        .Where(l => l.GameObject.Name.Length >= 0 && l.Transform.Parent?.Name == "Key Cap" && l.GameObject.ActiveInHierarchy
                    && l.Transform.Parent.GameObject.GetComponent<Skylark.Engine.UI.UiWidget>() is { Visible: true })
        .Select(l => Skylark.Engine.UI.Markup.Strip(l.Text)).ToArray();

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    public void TheThrottleHandsCapStaysInsideTheWindow(int width, int height)
    {
        // With the way to steer already stored, no selection sheet opens over the flight to take
        // the keys.
        using var w = new GameWorld(s => s.SetString("ControlMethod", "joystick"));
        w.T.Host.Display.SetSize(width, height);
        w.StartLevel(1);
        Skylark.Game.Missions.IntroOverlay.Instance!.EndOfTween();
        Assert.True(w.T.Host.StepUntil(() => ShownCaps().Contains("E"), 60 * 10));
        w.T.Host.Input.Tap(Key.E);
        Assert.True(w.T.Host.StepUntil(() => ShownCaps().Contains("L"), 60 * 10));
        w.T.Host.Input.Tap(Key.L);
        Assert.True(w.T.Host.StepUntil(() => ShownCaps().Contains("Page Up"), 60 * 10));
        // The hand bobs: watch the cap for a while.
        var half = Skylark.Engine.UI.UiLayout.VisibleHalfSize(width, height);
        for (int i = 0; i < 60; i++)
        {
            w.Step(1);
            // Looked up again in every frame; First throws if the cap disappears during the watch.
            var cap = Skylark.Engine.Core.Runtime.Current.FindComponents<Skylark.Engine.UI.UiLabel>()
                .First(l => l.Transform.Parent?.Name == "Key Cap" && Skylark.Engine.UI.Markup.Strip(l.Text) == "Page Up")
                .Transform.Parent!.GameObject.GetComponent<Skylark.Engine.UI.UiWidget>()!;
            // Layout coordinates have their origin in the middle of the window, so comparing
            // absolute values with the half size tests all four edges at once.
            foreach (var c in cap.LayoutCorners())
                Assert.True(Math.Abs(c.X) <= half.X && Math.Abs(c.Y) <= half.Y, $"the cap's corner {c} is outside the window");
        }
    }

    [Fact]
    public void TheHandOnTheIgnitionCarriesTheKeyOfTheDeviceLastUsedAndOfTheBindingInUse()
    {
        using var w = new GameWorld(s => s.SetString("ControlMethod", "joystick"));
        w.StartLevel(1);
        Skylark.Game.Missions.IntroOverlay.Instance!.EndOfTween();
        Assert.True(w.T.Host.StepUntil(() => ShownCaps().Length > 0, 60 * 10));
        Assert.Equal(["E"], ShownCaps().Distinct());

        var input = w.T.Host.Input;
        input.ConnectGamepad();
        // A button that does not start the engine: it makes the gamepad the device last used while
        // the hand stays on the ignition.
        input.SetGamepadButton(GamepadButton.DPadUp, true);
        w.Step(2);
        input.SetGamepadButton(GamepadButton.DPadUp, false);
        w.Step(2);
        Assert.Equal(["Y"], ShownCaps().Distinct());

        // Does the same for the keyboard, so that the new binding below shows as a key and not as
        // Y.
        input.Tap(Key.Alpha9);
        w.Step(3);
        // The with expression copies the binding and replaces only its keys; the command and its
        // gamepad buttons stay.
        CockpitKeys.SetBinding(CockpitKeys.BindingOf(CockpitCommand.EngineToggle) with { Keys = [Key.I] });
        w.Step(2);
        Assert.Equal(["I"], ShownCaps().Distinct());
        // The rebound key must also work, not just be shown, so it has to start the engine.
        input.Tap(Key.I);
        w.Step(3);
        Assert.True(Skylark.Game.Shell.GameState.Instance!.EngineStarted);
    }

    /// <summary>
    /// A null control stands for an empty result: the last hint names an instrument, which the
    /// player cannot operate.
    /// </summary>
    [Theory]
    [InlineData("[000000]Great job!\n\nKeep pulling down until you reach a safe altitude of atleast [FF0000]1000 feet[-]![-]", CockpitCommand.StickBack)]
    [InlineData("[000000][FF0000]Switch to camera 3[-] to switch to the back of plane viewpoint![-]", CockpitCommand.CameraView3)]
    [InlineData("[000000]This is the [FF0000]altitude[-] of the plane.[-]", null)]
    public void AHintThatNamesAControlIsKnownByItsWords(string hint, CockpitCommand? control) =>
        Assert.Equal(control is { } c ? [c] : [], Skylark.Game.Missions.TutorialSteps.ControlsNamedBy(hint));
}
