using System.Numerics;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;

namespace Skylark.Engine.Input;

/// <summary>
/// The headless host's input: tests press keys, move sticks and click or drag the pointer at layout
/// coordinates. Direct calls take effect on the next frame; <see cref="Click"/>, <see cref="Tap"/>,
/// <see cref="QuickClick"/>, <see cref="QuickTap"/> and <see cref="Drag"/> queue a step per frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot _state = new();
    private readonly Queue<Action> _steps = new();

    public ScriptedInput() => _state.PointerPresent = true;

    /// <summary>Frames still queued by clicks, taps and drags.</summary>
    public int PendingSteps => _steps.Count;

    public void Poll(InputSnapshot into)
    {
        if (_steps.Count > 0) _steps.Dequeue()();
        into.CopyFrom(_state);
        _state.ClearEdges(); // a press or release between two frames is seen by one frame only
    }

    public void Press(Key key) => _state.Keys[(int)key] = true;
    public void Release(Key key) => _state.Keys[(int)key] = false;

    /// <summary>Down for one frame, up the next.</summary>
    public void Tap(Key key)
    {
        _steps.Enqueue(() => Press(key));
        _steps.Enqueue(() => Release(key));
    }

    /// <summary>Down and up again before the next frame polls, as a fast keyboard tap can be: the key is never seen held.</summary>
    public void QuickTap(Key key) => _steps.Enqueue(() =>
    {
        _state.Keys[(int)key] = false;
        _state.KeysPressed[(int)key] = true;
        _state.KeysReleased[(int)key] = true;
    });

    public void ReleaseAll()
    {
        _state.ClearEdges();
        Array.Clear(_state.Keys);
        Array.Clear(_state.PointerButtons);
        Array.Clear(_state.GamepadButtons);
        Array.Clear(_state.GamepadAxes);
    }

    public void ConnectGamepad(bool connected = true, string name = "Test Pad")
    {
        _state.GamepadConnected = connected;
        _state.GamepadName = connected ? name : "";
    }
    public void SetGamepadButton(GamepadButton b, bool down) => _state.GamepadButtons[(int)b] = down;
    /// <summary>Sticks up positive, like the game reads them.</summary>
    public void SetGamepadAxis(GamepadAxis a, float value) => _state.GamepadAxes[(int)a] = value;

    public void SetAcceleration(Vector3? acceleration) => _state.Acceleration = acceleration;

    /// <summary>Puts the pointer at a point of the UI layout (centre origin, y up).</summary>
    public void MovePointer(Vector2 layout)
    {
        var screen = UiLayout.LayoutToScreen(layout, Screen.Width, Screen.Height);
        _state.PointerWindow = UiLayout.ScreenToWindow(screen, Screen.Height);
        _state.PointerPresent = true;
    }

    /// <summary>Puts the pointer at window pixels (top-left origin, y down).</summary>
    public void MovePointerToWindow(Vector2 window)
    {
        _state.PointerWindow = window;
        _state.PointerPresent = true;
    }

    public void PointerDown(PointerButton b = PointerButton.Left) => _state.PointerButtons[(int)b] = true;
    public void PointerUp(PointerButton b = PointerButton.Left) => _state.PointerButtons[(int)b] = false;

    /// <summary>Press at a layout point in the next frame, release in the one after.</summary>
    public void Click(Vector2 layout)
    {
        _steps.Enqueue(() => { MovePointer(layout); PointerDown(); });
        _steps.Enqueue(() => PointerUp());
    }

    /// <summary>Press and release at a layout point between two frames, as a touchpad tap or a click with no hold time is.</summary>
    public void QuickClick(Vector2 layout, PointerButton b = PointerButton.Left) => _steps.Enqueue(() =>
    {
        MovePointer(layout);
        _state.PointerButtons[(int)b] = false;
        _state.PointerPressed[(int)b] = true;
        _state.PointerReleased[(int)b] = true;
    });

    /// <summary>
    /// With <paramref name="b"/> held, up and down again between two frames (the second click of a very fast
    /// double click): the button reads as held throughout, and as gone up and down in that frame.
    /// </summary>
    public void QuickRepress(PointerButton b = PointerButton.Left) => _steps.Enqueue(() =>
    {
        _state.PointerButtons[(int)b] = true;
        _state.PointerPressed[(int)b] = true;
        _state.PointerReleased[(int)b] = true;
    });

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="moveFrames"/> frames, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        moveFrames = Math.Max(1, moveFrames);
        _steps.Enqueue(() => { MovePointer(from); PointerDown(); });
        for (int i = 1; i <= moveFrames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveFrames);
            _steps.Enqueue(() => MovePointer(p));
        }
        _steps.Enqueue(() => PointerUp());
    }

    /// <summary>Turns the mouse wheel by some notches (up positive) in the next frame only.</summary>
    public void Scroll(float notches)
    {
        _steps.Enqueue(() => _state.Wheel = notches);
        _steps.Enqueue(() => _state.Wheel = 0f);
    }

    /// <summary>Queues frames in which nothing changes.</summary>
    public void Wait(int frames)
    {
        for (int i = 0; i < frames; i++) _steps.Enqueue(static () => { });
    }
}
