namespace Skylark.Engine.Input;

/// <summary>Keyboard keys, by their position on a US layout (the values are the desktop key codes).</summary>
public enum Key
{
    None = 0,
    Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265,
    PageUp = 266, PageDown = 267, Home = 268, End = 269,
    CapsLock = 280, ScrollLock = 281, NumLock = 282, PrintScreen = 283, Pause = 284,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Keypad0 = 320, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal = 330, KeypadDivide = 331, KeypadMultiply = 332, KeypadSubtract = 333, KeypadAdd = 334,
    KeypadEnter = 335, KeypadEqual = 336,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, LeftSuper = 343,
    RightShift = 344, RightControl = 345, RightAlt = 346, RightSuper = 347, Menu = 348,
}

/// <summary>Gamepad buttons, named by position (A is the bottom face button).</summary>
public enum GamepadButton
{
    DPadUp = 1, DPadRight = 2, DPadDown = 3, DPadLeft = 4,
    Y = 5, B = 6, A = 7, X = 8,
    LeftBumper = 9, LeftTrigger = 10, RightBumper = 11, RightTrigger = 12,
    Back = 13, Guide = 14, Start = 15, LeftStick = 16, RightStick = 17,
}

/// <summary>Gamepad axes. Sticks read −1 to 1 with up positive; triggers 0 (released) to 1.</summary>
public enum GamepadAxis { LeftX = 0, LeftY = 1, RightX = 2, RightY = 3, LeftTrigger = 4, RightTrigger = 5 }

/// <summary>Pointer (mouse) buttons.</summary>
public enum PointerButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Everything the input devices report for one frame; sources fill it, the input system compares two of them.</summary>
public sealed class InputSnapshot
{
    public const int KeyCount = 350;
    public const int GamepadButtonCount = 18;
    public const int GamepadAxisCount = 6;

    public readonly bool[] Keys = new bool[KeyCount];
    /// <summary>Keys that went down since the last poll, even if they came up again before it (a tap shorter than a frame).</summary>
    public readonly bool[] KeysPressed = new bool[KeyCount];
    /// <summary>Keys that came up since the last poll, even if they went down again before it.</summary>
    public readonly bool[] KeysReleased = new bool[KeyCount];
    public readonly bool[] PointerButtons = new bool[3];
    /// <summary>Pointer buttons that went down since the last poll, even if they came up again before it (a fast touchpad tap).</summary>
    public readonly bool[] PointerPressed = new bool[3];
    /// <summary>Pointer buttons that came up since the last poll.</summary>
    public readonly bool[] PointerReleased = new bool[3];
    /// <summary>Pointer position in window pixels from the window's top-left corner, as devices report it.</summary>
    public System.Numerics.Vector2 PointerWindow;
    public bool PointerPresent;
    public float Wheel;
    public bool GamepadConnected;
    /// <summary>The name the gamepad in use gives itself ("" when none is connected or it gives none).</summary>
    public string GamepadName = "";
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];
    /// <summary>Gamepad axes with sticks up positive.</summary>
    public readonly float[] GamepadAxes = new float[GamepadAxisCount];
    /// <summary>A device acceleration the source reports itself (scripted tests); null lets the game's feed decide.</summary>
    public System.Numerics.Vector3? Acceleration;

    public void CopyFrom(InputSnapshot o)
    {
        Array.Copy(o.Keys, Keys, KeyCount);
        Array.Copy(o.KeysPressed, KeysPressed, KeyCount);
        Array.Copy(o.KeysReleased, KeysReleased, KeyCount);
        Array.Copy(o.PointerButtons, PointerButtons, PointerButtons.Length);
        Array.Copy(o.PointerPressed, PointerPressed, PointerPressed.Length);
        Array.Copy(o.PointerReleased, PointerReleased, PointerReleased.Length);
        PointerWindow = o.PointerWindow;
        PointerPresent = o.PointerPresent;
        Wheel = o.Wheel;
        GamepadConnected = o.GamepadConnected;
        GamepadName = o.GamepadName;
        Array.Copy(o.GamepadButtons, GamepadButtons, GamepadButtonCount);
        Array.Copy(o.GamepadAxes, GamepadAxes, GamepadAxisCount);
        Acceleration = o.Acceleration;
    }

    /// <summary>Forgets the presses and releases seen between two polls; the held state stays.</summary>
    public void ClearEdges()
    {
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        Array.Clear(PointerPressed);
        Array.Clear(PointerReleased);
    }
}

/// <summary>Where a frame's input comes from: the real devices, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the devices' state as of now into <paramref name="into"/>, whose press and release marks arrive
    /// cleared: a source sets them for a key or button that went down or up since its last poll when the
    /// held state alone cannot show it (down and up again in between).
    /// </summary>
    void Poll(InputSnapshot into);
}
