using Raylib_cs;

namespace Skylark.Engine.Input;

/// <summary>The window's keyboard, mouse and first gamepad through Raylib.</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly int[] KeyCodes = Enum.GetValues<Key>().Where(k => k != Key.None).Select(k => (int)k).ToArray();

    public void Poll(InputSnapshot into)
    {
        foreach (int k in KeyCodes) into.Keys[k] = Raylib.IsKeyDown((KeyboardKey)k);
        into.PointerButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.PointerButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        into.PointerButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        into.PointerWindow = Raylib.GetMousePosition();
        into.PointerPresent = Raylib.IsCursorOnScreen() || into.PointerButtons[0];
        into.Wheel = Raylib.GetMouseWheelMove();
        into.Acceleration = null;

        into.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (!into.GamepadConnected)
        {
            Array.Clear(into.GamepadButtons);
            Array.Clear(into.GamepadAxes);
            return;
        }
        for (int b = 1; b < InputSnapshot.GamepadButtonCount; b++)
            into.GamepadButtons[b] = Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)b);
        into.GamepadAxes[0] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
        into.GamepadAxes[1] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
        into.GamepadAxes[2] = Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
        into.GamepadAxes[3] = -Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
        // Triggers report −1 released to 1 pressed.
        into.GamepadAxes[4] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        into.GamepadAxes[5] = (Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
    }
}
