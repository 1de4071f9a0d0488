using Raylib_cs;
using Skylark.Engine.Core;

namespace Skylark.Engine.Input;

/// <summary>
/// The window's keyboard, mouse and first gamepad through Raylib. Raylib keeps only the held state of each
/// key and button as of the end of the last frame, so a tap that goes down and up between two frames would
/// leave no trace; this source finds those taps too: keys through Raylib's queue of key presses, mouse buttons
/// through <see cref="ClickLatch"/>.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly int[] KeyCodes = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).ToArray();
    private static readonly bool[] KnownKey = BuildKnownKeys();

    private readonly bool[] _keyWasDown = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _buttonWasDown = new bool[3];
    private readonly ClickLatch? _latch;

    /// <summary>Needs the open window; <paramref name="windowMinWidth"/> and <paramref name="windowMinHeight"/> are the minimum size just given to it.</summary>
    public unsafe RaylibInputSource(int windowMinWidth, int windowMinHeight)
    {
        _latch = ClickLatch.Attach(Raylib.GetWindowHandle(), windowMinWidth, windowMinHeight);
        if (_latch == null) Log.Info("Mouse clicks shorter than a frame cannot be told apart on this platform; longer ones work as usual");
    }

    private static bool[] BuildKnownKeys()
    {
        var known = new bool[InputSnapshot.KeyCount];
        foreach (int k in KeyCodes) known[k] = true;
        return known;
    }

    public void Poll(InputSnapshot into)
    {
        foreach (int k in KeyCodes) into.Keys[k] = Raylib.IsKeyDown((KeyboardKey)k);
        // Every key that went down since the last frame, in order, even one that is already up again.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if ((uint)k >= InputSnapshot.KeyCount || !KnownKey[k]) continue;
            into.KeysPressed[k] = true;
            // Up again now, or held before the press: it also came up in between.
            if (!into.Keys[k] || _keyWasDown[k]) into.KeysReleased[k] = true;
        }
        Array.Copy(into.Keys, _keyWasDown, InputSnapshot.KeyCount);

        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((MouseButton)b);
            into.PointerButtons[b] = down;
            bool cameUp = _latch?.TakeRelease(b) ?? false;
            if (cameUp && !down && !_buttonWasDown[b])
            {
                // Not held at either poll but released in between: a whole click since the last frame.
                into.PointerPressed[b] = true;
                into.PointerReleased[b] = true;
            }
            _buttonWasDown[b] = down;
        }
        into.PointerWindow = Raylib.GetMousePosition();
        into.PointerPresent = Raylib.IsCursorOnScreen() || into.PointerButtons[0] || into.PointerPressed[0];
        into.Wheel = Raylib.GetMouseWheelMove();
        into.Acceleration = null;

        // Gamepads come and go while the game runs: the one in use is the first connected, kept while it stays.
        int pad = ChooseGamepad();
        into.GamepadConnected = pad >= 0;
        if (pad < 0)
        {
            into.GamepadName = "";
            Array.Clear(into.GamepadButtons);
            Array.Clear(into.GamepadAxes);
            return;
        }
        if (pad != _namedPad)
        {
            _namedPad = pad;
            _padName = Raylib.GetGamepadName_(pad) ?? "";
        }
        into.GamepadName = _padName;
        for (int b = 1; b < InputSnapshot.GamepadButtonCount; b++)
            into.GamepadButtons[b] = Raylib.IsGamepadButtonDown(pad, (Raylib_cs.GamepadButton)b);
        into.GamepadAxes[0] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX);
        into.GamepadAxes[1] = -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY);
        into.GamepadAxes[2] = Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX);
        into.GamepadAxes[3] = -Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY);
        // Triggers report −1 released to 1 pressed.
        into.GamepadAxes[4] = (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        into.GamepadAxes[5] = (Raylib.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
    }

    /// <summary>How many gamepad slots are looked at.</summary>
    private const int GamepadSlots = 4;

    private int _pad = -1, _namedPad = -1;
    private string _padName = "";

    /// <summary>The gamepad in use: the last one while it is still connected, else the first connected one; −1 for none.</summary>
    private int ChooseGamepad()
    {
        if (_pad >= 0 && Raylib.IsGamepadAvailable(_pad)) return _pad;
        _pad = -1;
        _namedPad = -1;
        for (int i = 0; i < GamepadSlots; i++)
            if (Raylib.IsGamepadAvailable(i)) return _pad = i;
        return -1;
    }
}

/// <summary>
/// Remembers a mouse button that came up since it was last asked. Raylib's window library (GLFW) can do this
/// itself ("sticky mouse buttons": a released button is marked until read), but Raylib neither turns it on
/// nor offers a call for it, so this switches it on in the library's record of the window and reads the marks
/// from there. The record is found by a run of fields whose values are known (the minimum size just set,
/// unset maximum size and aspect ratio, the input flags, the cursor mode); if they are not where expected,
/// <see cref="Attach"/> gives up and the game sees only what Raylib reports.
/// </summary>
internal sealed unsafe class ClickLatch
{
    private const int DontCare = -1;
    private const int CursorModeFirst = 0x00034001, CursorModeLast = 0x00034004; // normal, hidden, disabled, captured
    private const byte Sticky = 3; // the library's mark of a button released while marks are on
    private const int ButtonCount = 8;
    /// <summary>How far into the record the fields are looked for; they sit near its start, well inside it.</summary>
    private const int SearchBytes = 512;

    private readonly byte* _buttons;

    private ClickLatch(byte* buttons) => _buttons = buttons;

    /// <summary>Switches the marks on for the window; null when its record does not look as expected.</summary>
    public static ClickLatch? Attach(void* window, int minWidth, int minHeight)
    {
        if (window == null) return null;
        int offset = FindInputFields(new ReadOnlySpan<byte>(window, SearchBytes), minWidth, minHeight);
        if (offset < 0) return null;
        byte* fields = (byte*)window + offset;
        *(int*)(fields + StickyMouseButtonsAt) = 1;
        return new ClickLatch(fields + MouseButtonsAt);
    }

    // From the minimum width: min width, min height, max width, max height, aspect numerator, denominator,
    // sticky keys, sticky mouse buttons, lock key modifiers, cursor mode, then one byte per mouse button.
    private const int StickyMouseButtonsAt = 7 * 4;
    private const int MouseButtonsAt = 10 * 4;

    /// <summary>Where the window record's minimum width starts, or −1.</summary>
    internal static int FindInputFields(ReadOnlySpan<byte> record, int minWidth, int minHeight)
    {
        static bool Flag(int v) => v is 0 or 1;
        static int Int(ReadOnlySpan<byte> fields, int i) => BitConverter.ToInt32(fields.Slice(i * 4, 4));
        for (int at = 0; at + MouseButtonsAt + ButtonCount <= record.Length; at += 4)
        {
            var f = record.Slice(at);
            if (Int(f, 0) != minWidth || Int(f, 1) != minHeight) continue;
            if (Int(f, 2) != DontCare || Int(f, 3) != DontCare || Int(f, 4) != DontCare || Int(f, 5) != DontCare) continue;
            if (!Flag(Int(f, 6)) || !Flag(Int(f, 7)) || !Flag(Int(f, 8))) continue;
            if (Int(f, 9) < CursorModeFirst || Int(f, 9) > CursorModeLast) continue;
            bool buttonsOk = true;
            for (int b = 0; b < ButtonCount; b++) buttonsOk &= record[at + MouseButtonsAt + b] is 0 or 1 or Sticky;
            if (buttonsOk) return at;
        }
        return -1;
    }

    /// <summary>Whether the button came up (once or more) since the last call.</summary>
    public bool TakeRelease(int button)
    {
        if ((uint)button >= ButtonCount || _buttons[button] != Sticky) return false;
        _buttons[button] = 0; // released, and read
        return true;
    }
}
