using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The desktop's keys and gamepad buttons for the cockpit, in one table (the key overlay lists it), and the one
/// place they are raised: each binding raises its <see cref="CockpitCommand"/> when it goes down and again when
/// it comes up. The levers' commands work through the levers' own press and tap handlers; every other command
/// goes to the handler set for it with <see cref="SetHandler"/>. The stick itself is read by the control input
/// through the "Horizontal" and "Vertical" axes; with the joystick control the gamepad's left stick also moves
/// the on-screen joystick.
/// </summary>
public class CockpitKeys : Behaviour
{
    public static CockpitKeys? Instance => Singleton<CockpitKeys>.Instance;

    /// <summary>One line of the table: what it does, how it reads to the player, and what raises it.</summary>
    public sealed record Binding(string Action, string KeysText, string GamepadText, CockpitCommand? Command = null,
        Key[]? Keys = null, GamepadButton[]? Buttons = null, GamepadAxis? Trigger = null);

    /// <summary>Fraction of the throttle's travel a held key moves it per second (a trigger: that times how far it is pulled).</summary>
    public const float ThrottleRate = 0.625f;
    /// <summary>A trigger pulled past this counts as held.</summary>
    public const float TriggerThreshold = 0.1f;
    /// <summary>Gamepad stick readings below this count as centred.</summary>
    public const float StickDeadZone = InputSystem.StickDeadZone;

    public static readonly IReadOnlyList<Binding> Bindings =
    [
        new("Stick: pitch and roll (steers on the ground)", "Arrows, W A S D", "Left stick"),
        new("Tilt (tilt control)", "Mouse position", "Right stick"),
        new("Throttle up (hold)", "Page Up, +", "Right trigger", CockpitCommand.ThrottleUp,
            [Key.PageUp, Key.Equal, Key.KeypadAdd], Trigger: GamepadAxis.RightTrigger),
        new("Throttle down (hold)", "Page Down, -", "Left trigger", CockpitCommand.ThrottleDown,
            [Key.PageDown, Key.Minus, Key.KeypadSubtract], Trigger: GamepadAxis.LeftTrigger),
        new("Engine start / stop", "E", "Y", CockpitCommand.EngineToggle, [Key.E], [GamepadButton.Y]),
        new("Cabin door lock / unlock", "L", "X", CockpitCommand.DoorLock, [Key.L], [GamepadButton.X]),
        new("Seatbelt sign", "B", "Left shoulder", CockpitCommand.SeatbeltSign, [Key.B], [GamepadButton.LeftBumper]),
        new("Landing gear up / down", "G", "Right shoulder", CockpitCommand.LandingGear, [Key.G], [GamepadButton.RightBumper]),
        new("Driving gear forward / reverse", "R", "D-pad down", CockpitCommand.DrivingGear, [Key.R], [GamepadButton.DPadDown]),
        new("Radio: talk (hold)", "T", "A (hold)", CockpitCommand.RadioTalk, [Key.T], [GamepadButton.A]),
        new("Radio chatter mute", "M", "", CockpitCommand.ChatterMute, [Key.M]),
        new("Camera view 1", "1", "", CockpitCommand.CameraView1, [Key.Alpha1, Key.Keypad1]),
        new("Camera view 2", "2", "", CockpitCommand.CameraView2, [Key.Alpha2, Key.Keypad2]),
        new("Camera view 3", "3", "", CockpitCommand.CameraView3, [Key.Alpha3, Key.Keypad3]),
        new("Next camera view", "C", "D-pad right", CockpitCommand.NextCamera, [Key.C], [GamepadButton.DPadRight]),
        new("Previous camera view", "", "D-pad left", CockpitCommand.PreviousCamera, Buttons: [GamepadButton.DPadLeft]),
        new("Pause", "P, Esc", "Start", CockpitCommand.Pause, [Key.P, Key.Escape], [GamepadButton.Start]),
        new("Help", "H, F1", "Back", CockpitCommand.Help, [Key.H, Key.F1], [GamepadButton.Back]),
        new("Key list on screen", "K", "", CockpitCommand.KeyOverlay, [Key.K]),
        new("Windscreen wipers", "V", "", CockpitCommand.Wipers, [Key.V]),
    ];

    /// <summary>How the keys of a command read to the player ("K", "H, F1").</summary>
    public static string KeysOf(CockpitCommand command)
    {
        foreach (var b in Bindings)
            if (b.Command == command) return b.KeysText;
        return "";
    }

    private static readonly Dictionary<CockpitCommand, Action<bool>> Handlers = new();

    static CockpitKeys() => Runtime.RegisterStaticReset(Handlers.Clear);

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

    protected override void Awake() => Singleton<CockpitKeys>.Claim(this);

    protected override void OnDestroy() => Singleton<CockpitKeys>.Release(this);

    protected override void Update()
    {
        for (int i = 0; i < Bindings.Count; i++)
        {
            var b = Bindings[i];
            if (b.Command is not CockpitCommand command) continue;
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
        if (b.Keys != null)
            foreach (var k in b.Keys)
                if (k != Key.Escape && Input.GetKeyDown(k)) return true;
        if (b.Buttons != null)
            foreach (var g in b.Buttons)
                if (g != GamepadButton.B && Input.GetGamepadButtonDown(g)) return true;
        return false;
    }

    /// <summary>Whether one of the binding's keys or buttons went down in this frame.</summary>
    private static bool TappedThisFrame(Binding b)
    {
        if (b.Keys != null)
            foreach (var k in b.Keys)
                if (Input.GetKeyDown(k)) return true;
        if (b.Buttons != null)
            foreach (var g in b.Buttons)
                if (Input.GetGamepadButtonDown(g)) return true;
        return false;
    }

    /// <summary>How far a binding is held: 1 for a key or button, a trigger's pull, 0 when nothing is.</summary>
    private static float HeldAmount(Binding b)
    {
        if (b.Keys != null)
            foreach (var k in b.Keys)
                if (Input.GetKey(k)) return 1f;
        if (b.Buttons != null)
            foreach (var g in b.Buttons)
                if (Input.GetGamepadButton(g)) return 1f;
        if (b.Trigger is GamepadAxis t)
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
        bool deflected = method && joystick != null && joystick.IsEnabled && stick.Length() >= StickDeadZone;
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
