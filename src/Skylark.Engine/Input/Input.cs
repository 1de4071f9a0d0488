/*
 * Gives game code static access to input by forwarding each call to the InputSystem of the current
 * runtime. That system is looked up again on every access, so the answers follow a change of
 * runtime or a system installed later. They come from the snapshots its BeginFrame takes, so down
 * and up answers hold for one frame and calls within a frame agree. Only BackPressed adds logic of
 * its own.
 */
using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Engine.Input;

/// <summary>The current runtime's input, for game code: <c>Input.GetKeyDown(Key.Space)</c>, <c>Input.GetAxisRaw("Horizontal")</c>.</summary>
public static class Input
{
    /// <summary>
    /// Its scripted source stands in while no input system is installed, so callers need no null
    /// check.
    /// </summary>
    private static readonly RuntimeLocal<InputSystem> Idle = new(_ => new InputSystem(new ScriptedInput()));

    /// <summary>The installed input system; with none, one that reports nothing pressed.</summary>
    public static InputSystem System => Runtime.Current.GetSystem<InputSystem>() ?? Idle.Value;

    public static bool GetKey(Key key) => System.GetKey(key);
    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => System.GetKeyUp(key);
    public static bool AnyKeyDown => System.AnyKeyDown;

    /// <summary>The device's back key (Escape on the desktop, unless rebound) went down this frame.</summary>
    public static bool BackPressed
    {
        get
        {
            // Reads the bindings on each call, so a rebound key counts at once. Only the action's
            // keys are checked; its gamepad buttons are answered by InputSystem.GetMenuDown.
            foreach (var k in System.Menu[MenuAction.Back].Keys)
                if (System.GetKeyDown(k)) return true;
            return false;
        }
    }

    public static float GetAxisRaw(string name) => System.GetAxisRaw(name);
    /// <summary>
    /// Smoothed at 3 units per second: a key held from rest takes about a third of a second to
    /// reach 1. Unknown names give 0.
    /// </summary>
    public static float GetAxis(string name) => System.GetAxis(name);
    public static bool GetButton(string name) => System.GetButton(name);
    public static bool GetButtonDown(string name) => System.GetButtonDown(name);
    public static bool GetButtonUp(string name) => System.GetButtonUp(name);

    public static bool GetPointer(PointerButton b = PointerButton.Left) => System.GetPointer(b);
    public static bool GetPointerDown(PointerButton b = PointerButton.Left) => System.GetPointerDown(b);
    public static bool GetPointerUp(PointerButton b = PointerButton.Left) => System.GetPointerUp(b);
    /// <summary>Screen pixels from the bottom-left corner, y up.</summary>
    public static Vector2 PointerPosition => System.PointerPosition;
    public static Vector2 PointerDelta => System.PointerDelta;
    public static Vector2 PointerLayoutPosition => System.PointerLayoutPosition;
    public static Vector2 PointerLayoutDelta => System.PointerLayoutDelta;
    public static Vector2 PointerOffsetFromCentre => System.PointerOffsetFromCentre;
    public static float Wheel => System.Wheel;

    public static bool GamepadConnected => System.GamepadConnected;
    public static bool GetGamepadButton(GamepadButton b) => System.GetGamepadButton(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => System.GetGamepadButtonDown(b);
    public static float GetGamepadAxis(GamepadAxis a) => System.GetGamepadAxis(a);

    public static Vector3 Acceleration => System.Acceleration;
}
