using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;

namespace Skylark.Engine.Input;

/// <summary>
/// Polls the input source at the start of every frame and answers what went down, is held and went up
/// this frame, by comparing the frame's snapshot with the last one. A key or button that went down and up
/// again between two frames (a tap shorter than a frame) reads as gone down and up in the same frame,
/// without ever being held.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Stick values below this count as centred, unless the player set another dead zone.</summary>
    public const float StickDeadZone = 0.19f;

    /// <summary>The gamepad's dead zone in use: stick values below it count as centred (0 to 0.9).</summary>
    public float GamepadDeadZone
    {
        get => _deadZone;
        set => _deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.9f) : StickDeadZone;
    }

    private float _deadZone = StickDeadZone;
    /// <summary>How fast the smoothed axes follow their raw value, in units per second.</summary>
    public const float AxisSensitivity = 3f;

    private InputSnapshot _now = new();
    private InputSnapshot _before = new();
    private readonly Dictionary<string, float> _smoothed = new(StringComparer.Ordinal);
    private Vector2 _pointerDelta;
    private bool _hadPointer;

    public InputSystem(IInputSource source) => Source = source;

    public IInputSource Source { get; }

    /// <summary>
    /// Where the device acceleration comes from when the source reports none: the game sets this to a function
    /// of the pointer or the right stick. Without one the device lies flat: (0, 0, −1).
    /// </summary>
    public Func<Vector3>? AccelerationFeed { get; set; }

    /// <summary>
    /// The device the player used last: a key, a mouse click or a mouse move makes it the keyboard, a gamepad
    /// button, a pushed stick or a pulled trigger the gamepad.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The keys and buttons the sheets with the focus answer.</summary>
    public MenuKeys Menu { get; } = new();

    /// <summary>Whether one of a menu action's keys or buttons went down this frame.</summary>
    public bool GetMenuDown(MenuAction action)
    {
        var (keys, buttons) = Menu[action];
        foreach (var k in keys)
            if (GetKeyDown(k)) return true;
        foreach (var b in buttons)
            if (GetGamepadButtonDown(b)) return true;
        return false;
    }

    /// <summary>The pitch keys push the other way: the up key raises the nose ("Vertical" reads −1 for it).</summary>
    public bool InvertPitchKeys { get; set; }
    /// <summary>The left stick's pitch pushes the other way.</summary>
    public bool InvertPitchStick { get; set; }

    /// <summary>The name of the gamepad in use, "" for none.</summary>
    public string GamepadName => _now.GamepadConnected ? _now.GamepadName : "";

    /// <summary>A gamepad was plugged in (its name) or the one in use went away (null), this frame.</summary>
    public event Action<string?>? GamepadChanged;

    public InputSnapshot Current => _now;
    public InputSnapshot Previous => _before;

    public override void BeginFrame()
    {
        (_before, _now) = (_now, _before);
        _now.CopyFrom(_before);
        _now.ClearEdges();
        Source.Poll(_now);
        _pointerDelta = _hadPointer && _now.PointerPresent ? _now.PointerWindow - _before.PointerWindow : Vector2.Zero;
        _pointerDelta.Y = -_pointerDelta.Y; // screen y goes up
        _hadPointer = _now.PointerPresent;

        TrackDevice();
        if (_now.GamepadConnected != _before.GamepadConnected || (_now.GamepadConnected && _now.GamepadName != _before.GamepadName))
            GamepadChanged?.Invoke(_now.GamepadConnected ? _now.GamepadName : null);

        float dt = Runtime.Current.Time.UnscaledDeltaTime;
        foreach (var name in AxisNames)
        {
            float raw = GetAxisRaw(name);
            _smoothed.TryGetValue(name, out float v);
            if (raw != 0f && MathF.Sign(raw) != MathF.Sign(v)) v = 0f; // snap through the centre when reversing
            v = GameMathStep(v, raw, AxisSensitivity * dt);
            _smoothed[name] = v;
        }
    }

    private void TrackDevice()
    {
        if (AnyKeyDown || GetPointerDown(PointerButton.Left) || GetPointerDown(PointerButton.Right) || _pointerDelta.LengthSquared() > 16f)
        {
            LastDevice = InputDevice.Keyboard;
            return;
        }
        if (!_now.GamepadConnected) return;
        for (int b = 1; b < InputSnapshot.GamepadButtonCount; b++)
            if (_now.GamepadButtons[b] && !_before.GamepadButtons[b]) { LastDevice = InputDevice.Gamepad; return; }
        for (int a = 0; a < InputSnapshot.GamepadAxisCount; a++)
            if (MathF.Abs(_now.GamepadAxes[a]) >= 0.5f) { LastDevice = InputDevice.Gamepad; return; }
    }

    private static readonly string[] AxisNames = ["Horizontal", "Vertical"];

    private static float GameMathStep(float from, float to, float step) =>
        Math.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    private static bool Valid(Key key) => (uint)key < InputSnapshot.KeyCount;

    public bool GetKey(Key key) => Valid(key) && _now.Keys[(int)key];
    public bool GetKeyDown(Key key) => Valid(key) && KeyWentDown((int)key);
    public bool GetKeyUp(Key key) => Valid(key) && KeyWentUp((int)key);
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 0; i < InputSnapshot.KeyCount; i++) if (KeyWentDown(i)) return true;
            return false;
        }
    }

    private bool KeyWentDown(int k) => _now.KeysPressed[k] || (_now.Keys[k] && !_before.Keys[k]);
    private bool KeyWentUp(int k) => _now.KeysReleased[k] || (!_now.Keys[k] && _before.Keys[k]);

    public bool GetGamepadButton(GamepadButton b) => _now.GamepadConnected && _now.GamepadButtons[(int)b];
    public bool GetGamepadButtonDown(GamepadButton b) => GetGamepadButton(b) && !_before.GamepadButtons[(int)b];
    public bool GetGamepadButtonUp(GamepadButton b) => !GetGamepadButton(b) && _before.GamepadButtons[(int)b];
    public float GetGamepadAxis(GamepadAxis a) => _now.GamepadConnected ? _now.GamepadAxes[(int)a] : 0f;
    public bool GamepadConnected => _now.GamepadConnected;

    private Key[] _left = [Key.Left, Key.A], _right = [Key.Right, Key.D], _down = [Key.Down, Key.S], _up = [Key.Up, Key.W];

    /// <summary>The keys that push "Horizontal" or "Vertical" to −1 and to +1 (the arrows and WASD unless the game rebinds them).</summary>
    public void SetAxisKeys(string axis, Key[] negative, Key[] positive)
    {
        if (axis == "Horizontal") (_left, _right) = ([.. negative], [.. positive]);
        else if (axis == "Vertical") (_down, _up) = ([.. negative], [.. positive]);
    }

    private GamepadButton[] _leftButtons = [], _rightButtons = [], _downButtons = [], _upButtons = [];

    /// <summary>Gamepad buttons that push "Horizontal" or "Vertical" to −1 and to +1 as their keys do (none unless the game binds some).</summary>
    public void SetAxisButtons(string axis, GamepadButton[] negative, GamepadButton[] positive)
    {
        if (axis == "Horizontal") (_leftButtons, _rightButtons) = ([.. negative], [.. positive]);
        else if (axis == "Vertical") (_downButtons, _upButtons) = ([.. negative], [.. positive]);
    }

    private bool AnyHeld(Key[] keys, GamepadButton[] buttons)
    {
        foreach (var k in keys)
            if (GetKey(k)) return true;
        foreach (var b in buttons)
            if (GetGamepadButton(b)) return true;
        return false;
    }

    /// <summary>"Horizontal" (left −1, right +1) or "Vertical" (down −1, up +1): −1, 0 or 1 from the axis keys, else the left stick.</summary>
    public float GetAxisRaw(string name)
    {
        switch (name)
        {
            case "Horizontal":
            {
                int k = (AnyHeld(_right, _rightButtons) ? 1 : 0) - (AnyHeld(_left, _leftButtons) ? 1 : 0);
                return k != 0 ? k : Stick(GamepadAxis.LeftX);
            }
            case "Vertical":
            {
                int k = (AnyHeld(_up, _upButtons) ? 1 : 0) - (AnyHeld(_down, _downButtons) ? 1 : 0);
                if (k != 0) return InvertPitchKeys ? -k : k;
                float stick = Stick(GamepadAxis.LeftY);
                return InvertPitchStick ? -stick : stick;
            }
            default:
                return 0f;
        }
    }

    /// <summary>The named axis moving toward its raw value at <see cref="AxisSensitivity"/> per second.</summary>
    public float GetAxis(string name) => _smoothed.TryGetValue(name, out float v) ? v : 0f;

    private float Stick(GamepadAxis axis)
    {
        float v = GetGamepadAxis(axis);
        return Math.Abs(v) < _deadZone ? 0f : Math.Clamp(v, -1f, 1f);
    }

    /// <summary>"Jump" (space, gamepad A) or "Fire2" (Alt, right mouse button, gamepad B).</summary>
    public bool GetButton(string name) => Button(name, _now);
    public bool GetButtonDown(string name) => (Button(name, _now) && !Button(name, _before)) || ButtonEdge(name, _now.KeysPressed, _now.PointerPressed);
    public bool GetButtonUp(string name) => (!Button(name, _now) && Button(name, _before)) || ButtonEdge(name, _now.KeysReleased, _now.PointerReleased);

    private static bool Button(string name, InputSnapshot s) => name switch
    {
        "Jump" => s.Keys[(int)Key.Space] || (s.GamepadConnected && s.GamepadButtons[(int)GamepadButton.A]),
        "Fire2" => s.Keys[(int)Key.LeftAlt] || s.Keys[(int)Key.RightAlt] || s.PointerButtons[(int)PointerButton.Right]
                   || (s.GamepadConnected && s.GamepadButtons[(int)GamepadButton.B]),
        _ => false,
    };

    /// <summary>Whether one of a button's keys or pointer buttons is marked in the given press or release marks.</summary>
    private static bool ButtonEdge(string name, bool[] keys, bool[] pointer) => name switch
    {
        "Jump" => keys[(int)Key.Space],
        "Fire2" => keys[(int)Key.LeftAlt] || keys[(int)Key.RightAlt] || pointer[(int)PointerButton.Right],
        _ => false,
    };

    // ---------- pointer ----------

    public bool PointerPresent => _now.PointerPresent;
    public bool GetPointer(PointerButton b = PointerButton.Left) => _now.PointerButtons[(int)b];
    public bool GetPointerDown(PointerButton b = PointerButton.Left) =>
        _now.PointerPressed[(int)b] || (_now.PointerButtons[(int)b] && !_before.PointerButtons[(int)b]);
    public bool GetPointerUp(PointerButton b = PointerButton.Left) =>
        _now.PointerReleased[(int)b] || (!_now.PointerButtons[(int)b] && _before.PointerButtons[(int)b]);
    /// <summary>Held at the end of the last frame (tells the order when a button went both up and down this frame).</summary>
    public bool PointerWasHeld(PointerButton b = PointerButton.Left) => _before.PointerButtons[(int)b];
    public float Wheel => _now.Wheel;

    /// <summary>Pointer position in screen pixels from the window's bottom-left corner, y up.</summary>
    public Vector2 PointerPosition => UiLayout.WindowToScreen(_now.PointerWindow, Screen.Height);
    /// <summary>Pointer movement this frame in screen pixels, y up.</summary>
    public Vector2 PointerDelta => _pointerDelta;
    /// <summary>Pointer position in UI layout units (centre origin, y up).</summary>
    public Vector2 PointerLayoutPosition => UiLayout.ScreenToLayout(PointerPosition, Screen.Width, Screen.Height);
    public Vector2 PointerLayoutDelta => _pointerDelta / UiLayout.Scale(Screen.Width, Screen.Height);

    /// <summary>The pointer's offset from the window's centre, −1 to 1 on each axis (y up).</summary>
    public Vector2 PointerOffsetFromCentre
    {
        get
        {
            if (!_now.PointerPresent) return Vector2.Zero;
            var p = PointerPosition;
            float w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
            return new Vector2(Math.Clamp(p.X / w * 2f - 1f, -1f, 1f), Math.Clamp(p.Y / h * 2f - 1f, -1f, 1f));
        }
    }

    /// <summary>The device acceleration in units of gravity (see <see cref="AccelerationFeed"/>).</summary>
    public Vector3 Acceleration => _now.Acceleration ?? AccelerationFeed?.Invoke() ?? new Vector3(0f, 0f, -1f);
}
