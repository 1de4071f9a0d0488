/*
 * Works the Controls screen with simulated keys, mouse and gamepad, and checks that a change
 * reaches the live bindings, the settings store and the flight input. Tests of the screen enter
 * through OpenControls, which goes by way of the title's Options; the others fill the settings
 * through the GameWorld constructor or call ControlSettings directly. Bindings and input are read
 * through static members, so a world must exist before they are asked. Input is followed by
 * stepped frames, because its effect is looked for only after the game has run.
 */
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;
using static Skylark.Game.Tests.GameWorld;

namespace Skylark.Game.Tests.Cockpit;

public class ControlsScreenTests
{
    /// <summary>
    /// The index found in ControlSettings.Lines is also used on menu.Cells, so both must keep the
    /// same order. A command without a line gives -1, which fails at the indexing.
    /// </summary>
    private static int LineOf(CockpitCommand c) => ControlSettings.Lines.ToList().FindIndex(l => l.Command == c);

    /// <summary>The title's Options, then its Controls button.</summary>
    private static (GameWorld World, ControlsMenu Menu) OpenControls(Action<Engine.Storage.SettingsStore>? stored = null)
    {
        var w = new GameWorld(stored);
        MainMenu.Instance!.ShowOptionsScreen();
        w.Step(15);
        w.Click(Button("Controls"));
        w.Step(2);
        var menu = ControlsMenu.Instance!;
        Assert.True(menu.IsShowing);
        Assert.Equal(menu.Screen, Ui.FocusScope);
        // The world passes to the caller, who must dispose it; the tests do so with "using var _ =
        // w".
        return (w, menu);
    }

    private static void Press(GameWorld w, Key key)
    {
        w.T.Host.Input.Tap(key);
        w.Step(3);
    }

    [Fact]
    public void APressedKeyRebindsATakenKeyAsksToSwapEscapeCancelsAndResetPutsTheDefaultsBack()
    {
        var (w, menu) = OpenControls();
        using var _ = w;
        // Kept from before the rebinding, to show later that a new key leaves the gamepad buttons
        // alone.
        var engine = CockpitKeys.BindingOf(CockpitCommand.EngineToggle);

        // Escape while waiting changes nothing, and leaves the screen up.
        w.Click(menu.Cells[LineOf(CockpitCommand.EngineToggle)].Keys);
        Assert.NotNull(menu.Capturing);
        Press(w, Key.Escape);
        Assert.Null(menu.Capturing);
        Assert.True(menu.IsShowing);
        Assert.Equal([Key.E], CockpitKeys.BindingOf(CockpitCommand.EngineToggle).Keys);

        // A free key is taken at once, and stored.
        w.Click(menu.Cells[LineOf(CockpitCommand.EngineToggle)].Keys);
        Press(w, Key.I);
        Assert.Equal([Key.I], CockpitKeys.BindingOf(CockpitCommand.EngineToggle).Keys);
        Assert.Equal(engine.Buttons, CockpitKeys.BindingOf(CockpitCommand.EngineToggle).Buttons);
        // The stored form is a list of prefixed names, K for keys and B for buttons, under the
        // prefix plus the command's name. The untouched Y button is written along with the new
        // key.
        Assert.Equal("K:I B:Y", w.Settings.GetString(ControlSettings.BindingPrefix + "EngineToggle"));
        Assert.Equal("I", Markup.Strip(menu.Cells[LineOf(CockpitCommand.EngineToggle)].Keys.GetComponentInChildren<UiLabel>()!.Text));

        // A key another action has asks first; the swap gives that action the old key.
        w.Click(menu.Cells[LineOf(CockpitCommand.LandingGear)].Keys);
        Press(w, Key.I);
        Assert.NotNull(menu.PendingSwap);
        // Until the swap is confirmed the key stays with its first owner. Afterwards landing gear
        // has I, and the engine gets G, which was landing gear's key, so neither action is left
        // without one.
        Assert.Equal([Key.I], CockpitKeys.BindingOf(CockpitCommand.EngineToggle).Keys);
        w.Click(Button("Swap"));
        Assert.Equal([Key.I], CockpitKeys.BindingOf(CockpitCommand.LandingGear).Keys);
        Assert.Equal([Key.G], CockpitKeys.BindingOf(CockpitCommand.EngineToggle).Keys);
        Assert.True(ControlSettings.NoKeyDoesTwoThings());
        // The help sheet and the on-screen key list name the new keys.
        HelpScreen.Instance!.ToggleHelpScreen();
        w.Step(3);
        Assert.Contains(w.Runtime.FindComponents<UiLabel>(), l => l.Text.Contains("[b]Landing gear up / down[/b]  I   ", StringComparison.Ordinal));
        Assert.Contains(w.Runtime.FindComponents<UiLabel>(), l => l.Text.Contains("[b]Engine start / stop[/b]  G   ", StringComparison.Ordinal));
        HelpScreen.Instance.ToggleHelpScreen();
        w.Step(40);

        // A gamepad button for its cell.
        w.T.Host.Input.ConnectGamepad();
        w.Click(menu.Cells[LineOf(CockpitCommand.Wipers)].Pad);
        // The button is held for two frames and then let go, and the binding is read only after
        // the release.
        w.T.Host.Input.SetGamepadButton(GamepadButton.LeftStick, true);
        w.Step(2);
        w.T.Host.Input.SetGamepadButton(GamepadButton.LeftStick, false);
        w.Step(2);
        Assert.Equal([GamepadButton.LeftStick], CockpitKeys.BindingOf(CockpitCommand.Wipers).Buttons);

        w.Click(Button("Reset to defaults"));
        Assert.Equal(CockpitKeys.Defaults, CockpitKeys.Bindings);
        // Reset removes the stored entries instead of writing the defaults out in their place.
        Assert.DoesNotContain(w.Settings.Snapshot().Keys, k => k.StartsWith(ControlSettings.BindingPrefix, StringComparison.Ordinal));

        // Escape with nothing awaited goes back to Options, not to the question of quitting.
        Press(w, Key.Escape);
        Assert.False(menu.IsShowing);
        Assert.True(MainMenu.Instance!.OptionsShowing);
        // The pattern is also false when no quit dialog exists, so the check holds whether or not
        // one was ever created.
        Assert.False(Skylark.Game.Services.QuitDialog.Instance is { WindowState: true });
    }

    [Fact]
    public void StoredControlsComeBackAndABrokenEntryIsLeftOutWhileTheOthersCount()
    {
        using var w = new GameWorld(s =>
        {
            s.SetString("Binding_EngineToggle", "K:I B:Y");
            s.SetString("Binding_DoorLock", "K:Nonsense");
            // A number needs its own case beside the unknown name, because .NET's Enum.TryParse
            // accepts digits even where no member has that value. Both entries must fall back to
            // their defaults, V here and L for the door.
            s.SetString("Binding_Wipers", "K:123");
            s.SetString("MenuBinding_Down", "K:S B:DPadDown");
            s.SetFloat(ControlSettings.KeyMouseSensitivity, 9f);
            s.SetFloat(ControlSettings.KeyGamepadDeadZone, 0.3f);
            s.SetInt(ControlSettings.KeyInvertKeys, 1);
        });
        Assert.Equal([Key.I], CockpitKeys.BindingOf(CockpitCommand.EngineToggle).Keys);
        Assert.Equal([Key.L], CockpitKeys.BindingOf(CockpitCommand.DoorLock).Keys);
        Assert.Equal([Key.V], CockpitKeys.BindingOf(CockpitCommand.Wipers).Keys);
        Assert.Equal([Key.S], Input.System.Menu[MenuAction.Down].Keys);
        // The stored 9 lies above the maximum and gives the default, not the nearest allowed
        // value. The dead zone of 0.3 is in range and is kept.
        Assert.Equal(ControlSettings.DefaultSensitivity, ControlSettings.MouseSensitivity);
        Assert.Equal(0.3f, Input.System.GamepadDeadZone);
        Assert.True(Input.System.InvertPitchKeys);

        // The menus answer their rebound keys: S moves the title's highlight down.
        w.Step(30);
        var ui = w.Runtime.GetSystem<UiSystem>()!;
        // The highlight is remembered before the key, since the test asks only that S moves it,
        // not where to.
        var first = ui.FocusedWidget;
        Assert.NotNull(first);
        Press(w, Key.S);
        Assert.NotEqual(first, ui.FocusedWidget);

        // The rebound keys fly: I starts the engine, and with the pitch keys inverted Up raises the nose.
        w.Settings.SetString("ControlMethod", "joystick");
        GameState.Instance!.SetControlMethod("joystick");
        w.StartLevel(2);
        Press(w, Key.I);
        Assert.True(GameState.Instance.EngineStarted);
        w.T.Host.Input.Press(Key.Up);
        w.Step(2);
        // DownPressed stands for the stick pulled back, so the inverted Up key must show here and
        // not as UpPressed.
        Assert.True(ControlInput.DownPressed);
        Assert.False(ControlInput.UpPressed);
        w.T.Host.Input.ReleaseAll();
    }

    [Fact]
    public void TheMouseAndGamepadSettingsAreSetOnTheScreenAndStored()
    {
        var (w, menu) = OpenControls();
        using var _ = w;
        // The sliders hold a fraction of their travel, not the setting itself: 1 gives the
        // greatest sensitivity, shown as 2.00×, and a sixth of the way gives a mouse dead zone of
        // 0.05.
        menu.SensitivitySlider!.Value = 1f;
        menu.MouseDeadZoneSlider!.Value = 1f / 6f;
        menu.PadDeadZoneSlider!.Value = 1f;
        w.Click(menu.InvertMouseButton!);
        w.Click(menu.InvertStickButton!);
        Assert.Equal(ControlSettings.MaxSensitivity, w.Settings.GetFloat(ControlSettings.KeyMouseSensitivity), 0.001f);
        Assert.Equal(0.05f, w.Settings.GetFloat(ControlSettings.KeyMouseDeadZone), 0.001f);
        Assert.Equal(ControlSettings.MaxPadDeadZone, Input.System.GamepadDeadZone, 0.001f);
        Assert.Equal(1, w.Settings.GetInt(ControlSettings.KeyInvertMouse));
        // Mouse, stick and keys are inverted separately; only the first two were clicked, so the
        // keys must stay as they were.
        Assert.True(ControlSettings.InvertMouse && Input.System.InvertPitchStick && !Input.System.InvertPitchKeys);
        Assert.Equal("Mouse: inverted", Markup.Strip(menu.InvertMouseButton!.GetComponentInChildren<UiLabel>()!.Text));
        Assert.Equal("2.00×", menu.SensitivityLabel!.Text);
    }

    [Fact]
    public void AGamepadButtonBoundToAStickDirectionMovesTheStickBesideTheStickItself()
    {
        using var w = new GameWorld(s => s.SetString("ControlMethod", "joystick"));
        w.StartLevel(2);
        ControlSettings.BindButton(ControlSettings.Lines[LineOf(CockpitCommand.StickBack)], GamepadButton.LeftStick);
        // A binding can hold a button and an axis together, and adding the button must not push
        // out the stick's axis.
        Assert.Equal(GamepadAxis.LeftY, CockpitKeys.BindingOf(CockpitCommand.StickBack).Axis);
        var input = w.T.Host.Input;
        input.ConnectGamepad();
        input.SetGamepadButton(GamepadButton.LeftStick, true);
        w.Step(2);
        Assert.True(ControlInput.DownPressed);
        // The button is released before the axis moves, so the second DownPressed can come only
        // from the stick.
        input.SetGamepadButton(GamepadButton.LeftStick, false);
        input.SetGamepadAxis(GamepadAxis.LeftY, -1f);
        w.Step(2);
        Assert.True(ControlInput.DownPressed);
        input.ReleaseAll();
    }

    /// <summary>
    /// Parse gives null for text it refuses. Empty text is readable and means nothing is bound.
    /// Refused are a repeated key, an undefined number, None, an unknown prefix, a missing name, an
    /// axis without its sign and a second axis.
    /// </summary>
    [Theory]
    [InlineData("K:PageUp K:Equal A:RightTrigger+", true)]
    [InlineData("B:Y", true)]
    [InlineData("A:LeftY-", true)]
    [InlineData("", true)]
    [InlineData("K:E K:E", false)]
    [InlineData("K:300", false)]
    [InlineData("K:None", false)]
    [InlineData("X:E", false)]
    [InlineData("K:", false)]
    [InlineData("A:LeftY", false)]
    [InlineData("B:Y A:LeftY+ A:LeftX+", false)]
    public void TheStoredFormReadsBackOnlyWhatTheGameKnows(string text, bool readable)
    {
        var parsed = ControlSettings.Parse(text);
        Assert.Equal(readable, parsed != null);
        // Readable text must come back from Format letter for letter, so "A:LeftY-" keeps both its
        // axis and its direction.
        if (parsed is { } p) Assert.Equal(text, ControlSettings.Format(p.Keys, p.Buttons, p.Axis, p.Sign));
    }

    [Fact]
    public void AGamepadPluggedInWhileTheGameRunsIsNamedAndSoIsItsLeaving()
    {
        var (w, menu) = OpenControls();
        using var _ = w;
        Assert.Contains("No gamepad", menu.GamepadLabel!.Text, StringComparison.Ordinal);
        w.T.Host.Input.ConnectGamepad(true, "Acme Flightpad");
        w.Step(2);
        // The name given on connecting must reach two places: the passing toast and the label of
        // the screen already open, which has to change without being reopened. If no toast is up,
        // the left side is null and the check fails.
        Assert.Equal(CockpitKeys.GamepadNotice("Acme Flightpad"), ToastView.Current?.Label?.Text);
        Assert.Contains("Acme Flightpad", menu.GamepadLabel.Text, StringComparison.Ordinal);
        w.T.Host.Input.ConnectGamepad(false);
        w.Step(2);
        // A null name asks for the notice shown when the gamepad leaves.
        Assert.Equal(CockpitKeys.GamepadNotice(null), ToastView.Current?.Label?.Text);
        Assert.Contains("No gamepad", menu.GamepadLabel.Text, StringComparison.Ordinal);
    }
}
