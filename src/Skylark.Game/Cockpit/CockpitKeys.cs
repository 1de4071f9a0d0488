using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The desktop's keys and gamepad buttons for the cockpit, in one table that the player can rebind (the help
/// sheet, the key list, the hints' key caps, the Controls screen and the README's table all read it), and the
/// one place they are raised: each binding raises its <see cref="CockpitCommand"/> when it goes down and again
/// when it comes up. Nothing is raised while a sheet over the flight has the keys (<see cref="SheetUp"/>). The
/// levers' commands work through the levers' own press and tap handlers; every other command goes to the
/// handler set for it with <see cref="SetHandler"/>. The stick's four directions are read by the control input
/// through the "Horizontal" and "Vertical" axes, which take their keys from this table; with the joystick
/// control the gamepad's left stick also moves the on-screen joystick.
/// </summary>
public class CockpitKeys : Behaviour
{
    public static CockpitKeys? Instance => Singleton<CockpitKeys>.Instance;

    /// <summary>
    /// One line of the table: the command, how it reads to the player, and what raises it: keys, gamepad buttons,
    /// and a gamepad axis (a trigger pulled, or a stick pushed the way of <paramref name="AxisSign"/>).
    /// </summary>
    public sealed record Binding(CockpitCommand Command, string Action, Key[] Keys, GamepadButton[] Buttons,
        GamepadAxis? Axis = null, int AxisSign = 1)
    {
        /// <summary>The keys as the player reads them ("Page Up, +, Num +"), "" for none.</summary>
        public string KeysText => string.Join(", ", Keys.Select(InputNames.Of));

        /// <summary>The gamepad's buttons and axis as the player reads them, "" for none.</summary>
        public string GamepadText
        {
            get
            {
                var names = Buttons.Select(InputNames.Of).ToList();
                if (Axis is GamepadAxis a) names.Add(InputNames.Of(a, AxisSign));
                return string.Join(", ", names);
            }
        }

        /// <summary>The one key cap a hint shows for the device: its first key or button (the other device's when it has none).</summary>
        public string Cap(InputDevice device)
        {
            string key = Keys.Length > 0 ? InputNames.Of(Keys[0]) : "";
            string pad = Buttons.Length > 0 ? InputNames.Of(Buttons[0]) : Axis is GamepadAxis a ? InputNames.Of(a, AxisSign) : "";
            return device == InputDevice.Gamepad ? (pad.Length > 0 ? pad : key) : (key.Length > 0 ? key : pad);
        }
    }

    /// <summary>Fraction of the throttle's travel a held key moves it per second (a trigger: that times how far it is pulled).</summary>
    public const float ThrottleRate = 0.625f;
    /// <summary>A trigger pulled past this counts as held.</summary>
    public const float TriggerThreshold = 0.1f;
    /// <summary>Gamepad stick readings below this count as centred.</summary>
    public const float StickDeadZone = InputSystem.StickDeadZone;

    /// <summary>The bindings the game ships with, in the order the lists show them.</summary>
    public static readonly IReadOnlyList<Binding> Defaults =
    [
        new(CockpitCommand.StickBack, "Stick back: nose up", [Key.Down, Key.S], [], GamepadAxis.LeftY, -1),
        new(CockpitCommand.StickForward, "Stick forward: nose down", [Key.Up, Key.W], [], GamepadAxis.LeftY, 1),
        new(CockpitCommand.StickLeft, "Stick left: roll left (steers left on the ground)", [Key.Left, Key.A], [], GamepadAxis.LeftX, -1),
        new(CockpitCommand.StickRight, "Stick right: roll right (steers right on the ground)", [Key.Right, Key.D], [], GamepadAxis.LeftX, 1),
        new(CockpitCommand.MouseTilt, "Mouse tilt on / off (tilt control; or hold a mouse button on the view; the right stick tilts too)", [Key.Q], []),
        new(CockpitCommand.ThrottleUp, "Throttle up (hold)", [Key.PageUp, Key.Equal, Key.KeypadAdd], [], GamepadAxis.RightTrigger),
        new(CockpitCommand.ThrottleDown, "Throttle down (hold)", [Key.PageDown, Key.Minus, Key.KeypadSubtract], [], GamepadAxis.LeftTrigger),
        new(CockpitCommand.EngineToggle, "Engine start / stop", [Key.E], [GamepadButton.Y]),
        new(CockpitCommand.DoorLock, "Cabin door lock / unlock", [Key.L], [GamepadButton.X]),
        new(CockpitCommand.SeatbeltSign, "Seatbelt sign", [Key.B], [GamepadButton.LeftBumper]),
        new(CockpitCommand.LandingGear, "Landing gear up / down", [Key.G], [GamepadButton.RightBumper]),
        new(CockpitCommand.DrivingGear, "Driving gear forward / reverse", [Key.R], [GamepadButton.DPadDown]),
        new(CockpitCommand.RadioTalk, "Radio: talk (hold)", [Key.T], [GamepadButton.A]),
        new(CockpitCommand.ChatterMute, "Radio chatter mute", [Key.M], []),
        new(CockpitCommand.CameraView1, "Camera view 1", [Key.Alpha1, Key.Keypad1], []),
        new(CockpitCommand.CameraView2, "Camera view 2", [Key.Alpha2, Key.Keypad2], []),
        new(CockpitCommand.CameraView3, "Camera view 3", [Key.Alpha3, Key.Keypad3], []),
        new(CockpitCommand.NextCamera, "Next camera view", [Key.C], [GamepadButton.DPadRight]),
        new(CockpitCommand.PreviousCamera, "Previous camera view", [], [GamepadButton.DPadLeft]),
        new(CockpitCommand.Pause, "Pause", [Key.P, Key.Escape], [GamepadButton.Start]),
        new(CockpitCommand.Help, "Help: the captain's notes", [Key.H, Key.F1], [GamepadButton.Back]),
        new(CockpitCommand.KeyOverlay, "Key list on screen", [Key.K], []),
        new(CockpitCommand.Wipers, "Windscreen wipers", [Key.V], []),
    ];

    private static readonly Binding[] Table = [.. Defaults];

    static CockpitKeys() => Runtime.RegisterStaticReset(() =>
    {
        Handlers.Clear();
        for (int i = 0; i < Table.Length; i++) Table[i] = Defaults[i];
    });

    /// <summary>The bindings in use: the cockpit, the help sheet, the key list and the hints' key caps all read these.</summary>
    public static IReadOnlyList<Binding> Bindings => Table;

    /// <summary>The game's own bindings as the README's controls table (Markdown), generated so the two never differ.</summary>
    public static string MarkdownTable
    {
        get
        {
            var sb = new System.Text.StringBuilder("| key | gamepad | action |\n|---|---|---|\n");
            foreach (var b in Defaults)
                sb.Append("| ").Append(Cell(b.KeysText)).Append(" | ").Append(Cell(b.GamepadText)).Append(" | ").Append(Cell(b.Action)).Append(" |\n");
            return sb.ToString();
        }
    }

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    /// <summary>A command's name for the controls list, short enough for one cell.</summary>
    public static string ShortName(CockpitCommand command) => command switch
    {
        CockpitCommand.StickBack => "Nose up (stick back)",
        CockpitCommand.StickForward => "Nose down (stick forward)",
        CockpitCommand.StickLeft => "Roll / steer left",
        CockpitCommand.StickRight => "Roll / steer right",
        CockpitCommand.MouseTilt => "Mouse tilt on / off",
        CockpitCommand.ThrottleUp => "Throttle up",
        CockpitCommand.ThrottleDown => "Throttle down",
        CockpitCommand.EngineToggle => "Engine start / stop",
        CockpitCommand.DoorLock => "Cabin door lock",
        CockpitCommand.SeatbeltSign => "Seatbelt sign",
        CockpitCommand.LandingGear => "Landing gear",
        CockpitCommand.DrivingGear => "Driving gear",
        CockpitCommand.RadioTalk => "Radio: talk",
        CockpitCommand.ChatterMute => "Radio chatter mute",
        CockpitCommand.CameraView1 => "Camera view 1",
        CockpitCommand.CameraView2 => "Camera view 2",
        CockpitCommand.CameraView3 => "Camera view 3",
        CockpitCommand.NextCamera => "Next camera view",
        CockpitCommand.PreviousCamera => "Previous camera view",
        CockpitCommand.Pause => "Pause",
        CockpitCommand.Help => "Help",
        CockpitCommand.KeyOverlay => "Key list on screen",
        CockpitCommand.Wipers => "Windscreen wipers",
        _ => command.ToString(),
    };

    /// <summary>The line of a command.</summary>
    public static Binding BindingOf(CockpitCommand command)
    {
        foreach (var b in Table)
            if (b.Command == command) return b;
        throw new ArgumentOutOfRangeException(nameof(command));
    }

    /// <summary>The key cap a hint shows for a command, for the device the player used last.</summary>
    public static string CapOf(CockpitCommand command) => BindingOf(command).Cap(Input.System.LastDevice);

    /// <summary>Goes up by one whenever a binding changes (what shows a key reads it to know when to look again).</summary>
    public static int Version { get; private set; }

    /// <summary>Puts every binding back to the game's own.</summary>
    public static void ResetBindings()
    {
        Version++;
        for (int i = 0; i < Table.Length; i++) Table[i] = Defaults[i];
        ApplyStickKeys();
    }

    /// <summary>Replaces the keys and buttons of a command.</summary>
    public static void SetBinding(Binding binding)
    {
        Version++;
        for (int i = 0; i < Table.Length; i++)
            if (Table[i].Command == binding.Command) Table[i] = binding;
        ApplyStickKeys();
    }

    /// <summary>The stick's keys feed the input's "Horizontal" and "Vertical" axes.</summary>
    private static void ApplyStickKeys()
    {
        var input = Input.System;
        input.SetAxisKeys("Horizontal", BindingOf(CockpitCommand.StickLeft).Keys, BindingOf(CockpitCommand.StickRight).Keys);
        input.SetAxisKeys("Vertical", BindingOf(CockpitCommand.StickBack).Keys, BindingOf(CockpitCommand.StickForward).Keys);
        input.SetAxisButtons("Horizontal", BindingOf(CockpitCommand.StickLeft).Buttons, BindingOf(CockpitCommand.StickRight).Buttons);
        input.SetAxisButtons("Vertical", BindingOf(CockpitCommand.StickBack).Buttons, BindingOf(CockpitCommand.StickForward).Buttons);
    }

    public static bool IsStick(CockpitCommand c) => c is CockpitCommand.StickBack or CockpitCommand.StickForward
        or CockpitCommand.StickLeft or CockpitCommand.StickRight;

    /// <summary>How the keys of a command read to the player ("K", "H, F1").</summary>
    public static string KeysOf(CockpitCommand command) => BindingOf(command).KeysText;

    private static readonly Dictionary<CockpitCommand, Action<bool>> Handlers = new();

    /// <summary>Who answers a command (pressed true, released false); null gives it back to the game's own handling.</summary>
    public static void SetHandler(CockpitCommand command, Action<bool>? handler)
    {
        if (handler == null) Handlers.Remove(command);
        else Handlers[command] = handler;
    }

    /// <summary>Raises a command as its key or button would.</summary>
    public static void Raise(CockpitCommand command, bool pressed)
    {
        if (Handlers.TryGetValue(command, out var handler)) handler(pressed);
        else RaiseBuiltIn(command, pressed);
    }

    /// <summary>The commands the cockpit controls answer themselves: the levers, through the handlers a click uses, and the key overlay.</summary>
    private static void RaiseBuiltIn(CockpitCommand command, bool pressed)
    {
        if (!pressed) return;
        switch (command)
        {
            case CockpitCommand.ThrottleUp:
            case CockpitCommand.ThrottleDown:
                ThrottleLever.Instance?.OnPress(true);
                break;
            case CockpitCommand.LandingGear:
                LandingGearLever.Instance?.OnPress(true);
                LandingGearLever.Instance?.OnTap();
                break;
            case CockpitCommand.DrivingGear:
                DrivingGearLever.Instance?.OnPress(true);
                DrivingGearLever.Instance?.OnTap();
                break;
            case CockpitCommand.KeyOverlay:
                KeyOverlay.Instance?.Toggle();
                break;
            case CockpitCommand.MouseTilt:
                DesktopTilt.Instance?.ToggleMouseTilt();
                break;
        }
    }

    /// <summary>
    /// A modal sheet is up (the control question, the welcome notes, the help, the pause screen, a popup, a
    /// question): it has the keys, and no cockpit key acts behind it.
    /// </summary>
    public static bool SheetUp => Ui.FocusScope != null;

    /// <summary>
    /// A flight is on and no sheet is up: the cockpit's commands are taken (the key overlay's also outside a
    /// flight). Behind a sheet only the help key acts, to close the help or to open it over the pause screen;
    /// the pause key has its own way over the sheets (<see cref="PauseOverSheet"/>).
    /// </summary>
    private static bool Available(CockpitCommand command)
    {
        if (SheetUp)
            return command == CockpitCommand.Help && InFlight
                && (HelpScreen.Instance is { IsShowing: true, FocusPanel: { } help } && Ui.FocusScope == help
                    || PauseScreen.Instance is { IsShowing: true, FocusPanel: { } pause } && Ui.FocusScope == pause);
        return command == CockpitCommand.KeyOverlay || InFlight;
    }

    private static bool InFlight => PlaneController.Instance != null && LevelManager.Instance is null or { Playing: true };

    /// <summary>
    /// The pause key went down over a sheet while a flight is in play: the welcome notes (and any other sheet that
    /// lets the flight run) get the pause screen over them, the help gives way to it. The questions that already
    /// hold the flight (the control question, a popup) keep the key: the flight is stopped under them anyway.
    /// The back key (Escape, B) is the sheet's own and never pauses from under it.
    /// </summary>
    private static void PauseOverSheet()
    {
        if (!InFlight || PauseScreen.Instance is not { IsShowing: false } || InGameMenu.Instance is not { } menu) return;
        if (HelpScreen.Instance is { IsShowing: true } help)
        {
            if (help.IsClosing) return;
            help.ToggleHelpScreen();
            menu.PauseFlight();
            return;
        }
        if (Ui.FocusScope is { } sheet && PauseScreen.Instance.FocusPanel is { } pause && sheet.Depth < pause.Depth) menu.PauseFlight();
    }

    private readonly bool[] _held = new bool[Bindings.Count];
    private readonly bool[] _pressSent = new bool[Bindings.Count];
    private bool _gamepadMovesJoystick;

    protected override void Awake()
    {
        Singleton<CockpitKeys>.Claim(this);
        // The player's bindings and control settings, from the store.
        ControlSettings.Load();
        _input = Input.System;
        _input.GamepadChanged += SayGamepad;
    }

    private InputSystem? _input;

    /// <summary>A gamepad plugged in or out while the game runs: the game says which one it uses now.</summary>
    public static string GamepadNotice(string? name) =>
        name == null ? "Gamepad disconnected: the keyboard and mouse fly on"
        : "Gamepad connected: " + (name.Length > 0 ? name : "a gamepad with no name") + " is in use";

    private static void SayGamepad(string? name) => NativeBridge.DoToast(GamepadNotice(name));

    protected override void OnDestroy()
    {
        if (_input != null) _input.GamepadChanged -= SayGamepad;
        Singleton<CockpitKeys>.Release(this);
    }

    protected override void Update()
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Table[i];
            var command = b.Command;
            if (IsStick(command)) continue;
            if (command == CockpitCommand.Pause && SheetUp && PauseTappedOverSheet(b)) PauseOverSheet();
            float amount = HeldAmount(b);
            bool held = amount > 0f;
            if (!held && !_held[i] && TappedThisFrame(b) && Available(command))
            {
                // Down and up between two frames (a quick tap): it still presses and releases, in that order.
                Raise(command, true);
                Raise(command, false);
                continue;
            }
            if (held != _held[i])
            {
                _held[i] = held;
                if (held && Available(command))
                {
                    _pressSent[i] = true;
                    Raise(command, true);
                }
                else if (!held && _pressSent[i])
                {
                    // A release always follows its press, even when the flight ended in between.
                    _pressSent[i] = false;
                    Raise(command, false);
                }
            }
            if (held && _pressSent[i] && command is CockpitCommand.ThrottleUp or CockpitCommand.ThrottleDown)
            {
                float sign = command == CockpitCommand.ThrottleUp ? 1f : -1f;
                ThrottleLever.Instance?.MoveBy(sign * ThrottleRate * amount * Time.DeltaTime);
            }
        }
        MoveJoystickWithGamepad();
    }

    /// <summary>One of the pause binding's keys or buttons, other than the back key, went down in this frame.</summary>
    private static bool PauseTappedOverSheet(Binding b)
    {
        foreach (var k in b.Keys)
            if (k != Key.Escape && Input.GetKeyDown(k)) return true;
        foreach (var g in b.Buttons)
            if (g != GamepadButton.B && Input.GetGamepadButtonDown(g)) return true;
        return false;
    }

    /// <summary>Whether one of the binding's keys or buttons went down in this frame.</summary>
    private static bool TappedThisFrame(Binding b)
    {
        foreach (var k in b.Keys)
            if (Input.GetKeyDown(k)) return true;
        foreach (var g in b.Buttons)
            if (Input.GetGamepadButtonDown(g)) return true;
        return false;
    }

    /// <summary>How far a binding is held: 1 for a key or button, a trigger's pull, 0 when nothing is.</summary>
    private static float HeldAmount(Binding b)
    {
        foreach (var k in b.Keys)
            if (Input.GetKey(k)) return 1f;
        foreach (var g in b.Buttons)
            if (Input.GetGamepadButton(g)) return 1f;
        if (b.Axis is GamepadAxis t && t is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger)
        {
            float v = Input.GetGamepadAxis(t);
            if (v > TriggerThreshold) return MathF.Min(v, 1f);
        }
        return 0f;
    }

    /// <summary>With the joystick control, the gamepad's left stick holds the on-screen joystick where it points; centred, it lets go.</summary>
    private void MoveJoystickWithGamepad()
    {
        var joystick = OnScreenJoystick.Instance;
        bool method = GameState.Instance is { ControlMethod: ControlMethod.Joystick };
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.LeftX), Input.GetGamepadAxis(GamepadAxis.LeftY));
        if (Input.System.InvertPitchStick) stick.Y = -stick.Y;
        bool deflected = method && joystick != null && joystick.IsEnabled && stick.Length() >= Input.System.GamepadDeadZone;
        if (deflected)
        {
            stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
            JoystickHint.Instance?.JoystickTouched();
            joystick!.SetPosition(new Vector2(stick.X * 1.5f, stick.Y), true);
            _gamepadMovesJoystick = true;
        }
        else if (_gamepadMovesJoystick)
        {
            _gamepadMovesJoystick = false;
            JoystickHint.Instance?.JoystickStopTouched();
            joystick?.ResetPosition();
        }
    }
}
