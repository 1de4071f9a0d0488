/*
 * Turns keys, gamepad buttons and axis directions into the short text shown to a player. Each Of
 * overload is a pure switch over its enum, with no state, and falls back to the enum member's name
 * for values it does not list. For a stick axis only a sign above 0 reads as right or up, so 0
 * reads as left or down; triggers ignore the sign.
 */
namespace Skylark.Engine.Input;

/// <summary>The device the player last used: a key cap or a button shows the matching name.</summary>
public enum InputDevice { Keyboard, Gamepad }

/// <summary>How keys and gamepad buttons read to a player, as short as a key cap ("E", "Page Up", "↓", "RB").</summary>
public static class InputNames
{
    /// <summary>
    /// The range arms depend on the numeric values of Key. Letters and top-row digits are cast
    /// straight to char, so their values must equal the character codes. Keypad digits and function
    /// keys are computed from their offset, so each run must stay contiguous and in order: Keypad7
    /// is 7 past Keypad0 and gives "Num 7", while F5 is 4 past F1, plus 1, and gives "F5".
    /// </summary>
    public static string Of(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)key).ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)key).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        >= Key.F1 and <= Key.F12 => "F" + (key - Key.F1 + 1),
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Space => "Space",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.KeypadEnter => "Num Enter",
        Key.Tab => "Tab",
        Key.Backspace => "Backspace",
        Key.Insert => "Insert",
        Key.Delete => "Delete",
        Key.Home => "Home",
        Key.End => "End",
        Key.Minus => "-",
        Key.Equal => "+",
        Key.KeypadAdd => "Num +",
        Key.KeypadSubtract => "Num -",
        Key.KeypadMultiply => "Num *",
        Key.KeypadDivide => "Num /",
        Key.KeypadDecimal => "Num .",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Grave => "`",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        _ => key.ToString(),
    };

    /// <summary>
    /// Buttons without an arm, such as A and B, show their enum member's name, so renaming such a
    /// member changes what the player reads.
    /// </summary>
    public static string Of(GamepadButton button) => button switch
    {
        GamepadButton.DPadUp => "D-pad ↑",
        GamepadButton.DPadDown => "D-pad ↓",
        GamepadButton.DPadLeft => "D-pad ←",
        GamepadButton.DPadRight => "D-pad →",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L stick press",
        GamepadButton.RightStick => "R stick press",
        _ => button.ToString(),
    };

    /// <summary>A stick pushed one way (<paramref name="sign"/> +1 right or up, −1 left or down), or a trigger pulled.</summary>
    public static string Of(GamepadAxis axis, int sign) => axis switch
    {
        GamepadAxis.LeftX => sign > 0 ? "L stick →" : "L stick ←",
        GamepadAxis.LeftY => sign > 0 ? "L stick ↑" : "L stick ↓",
        GamepadAxis.RightX => sign > 0 ? "R stick →" : "R stick ←",
        GamepadAxis.RightY => sign > 0 ? "R stick ↑" : "R stick ↓",
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        _ => axis.ToString(),
    };
}
