using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The desktop's tilt sensor: it makes up the device acceleration that the tilt control reads. The mouse tilts it
/// only while the left button is held on the view (not on a cockpit control), or after the mouse-tilt key
/// switched it on: then the place where the button went down (or where the pointer was at the key) is level,
/// marked by a small ring, and the pointer's way from there tilts (up pushes the nose down, sideways rolls).
/// Otherwise the pointer is free for the cockpit and the mouse leaves the tilt level. The gamepad's right
/// stick tilts whenever it is pushed; the stick keys and the left stick tilt fully along their own axis while held.
/// </summary>
public class DesktopTilt : Behaviour
{
    public static DesktopTilt? Instance => Singleton<DesktopTilt>.Instance;

    /// <summary>How far from the level point, as a fraction of half the window, the mouse gives full tilt.</summary>
    public float MouseReach = 0.75f;

    /// <summary>The tilt fed this frame: roll and pitch, each −1 to 1.</summary>
    public Vector2 Tilt { get; private set; }

    /// <summary>The mouse tilts now (a button held on the view, or switched on by the key).</summary>
    public bool MouseTilting => _holding || _toggled;
    /// <summary>The mouse tilt was switched on by its key (and stays on until the key again).</summary>
    public bool MouseTiltSwitchedOn => _toggled;
    /// <summary>Where the mouse tilt is level, as the pointer's offset from the window's centre (−1 to 1).</summary>
    public Vector2 NeutralPoint { get; private set; }

    private Vector3 _acceleration = AccelerationFor(0f, 0f);
    private bool _holding, _toggled;
    private Func<Vector3>? _feed;
    private UiRoot? _markRoot;
    private UiPanel? _mark;
    private Vector2 _neutralLayout;

    protected override void Awake() => Singleton<DesktopTilt>.Claim(this);

    protected override void OnDestroy()
    {
        if (_markRoot != null) Destroy(_markRoot.GameObject);
        Singleton<DesktopTilt>.Release(this);
    }

    protected override void OnEnable()
    {
        _feed ??= () => _acceleration;
        Input.System.AccelerationFeed = _feed;
    }

    protected override void OnDisable()
    {
        if (Input.System.AccelerationFeed == _feed) Input.System.AccelerationFeed = null;
        _holding = false;
        ShowMark(false);
    }

    /// <summary>The mouse-tilt key: switches the mouse tilt on (level where the pointer is now) or off.</summary>
    public void ToggleMouseTilt()
    {
        _toggled = !_toggled;
        _holding = false;
        if (_toggled) SetNeutral(Input.System);
    }

    protected override void Update()
    {
        var input = Input.System;
        bool tiltMethod = Shell.GameState.Instance is not { } state || state.ControlMethod == Shell.ControlMethod.Tilt;
        bool sheetUp = CockpitKeys.SheetUp;
        if (!tiltMethod || sheetUp) _holding = false;
        else if (!_toggled && input.GetPointerDown(PointerButton.Left)
                 && Runtime.Current.GetSystem<UiSystem>()?.PressedObject == null)
        {
            // Pressed on the view, not on a control: the mouse flies from here.
            _holding = true;
            SetNeutral(input);
        }
        if (_holding && !input.GetPointer(PointerButton.Left)) _holding = false;

        var stick = new Vector2(input.GetGamepadAxis(GamepadAxis.RightX), input.GetGamepadAxis(GamepadAxis.RightY));
        if (input.InvertPitchStick) stick.Y = -stick.Y;
        Vector2 tilt = Vector2.Zero;
        if (stick.Length() >= input.GamepadDeadZone) tilt = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        else if (MouseTilting && tiltMethod && !sheetUp)
        {
            var offset = (input.PointerOffsetFromCentre - NeutralPoint) * ControlSettings.MouseSensitivity / MathF.Max(0.05f, MouseReach);
            if (ControlSettings.InvertMouse) offset.Y = -offset.Y;
            tilt = Vector2.Clamp(offset, -Vector2.One, Vector2.One);
            // A little way from the level point counts as level, each way on its own.
            float dead = ControlSettings.MouseDeadZone;
            if (dead > 0f) tilt = new Vector2(DeadZoned(tilt.X, dead), DeadZoned(tilt.Y, dead));
        }
        float h = input.GetAxisRaw("Horizontal"), v = input.GetAxisRaw("Vertical");
        if (h != 0f) tilt.X = h;
        if (v != 0f) tilt.Y = v;
        Tilt = tilt;
        _acceleration = AccelerationFor(tilt.X, tilt.Y);
        ShowMark(MouseTilting && tiltMethod && !sheetUp);
    }

    private static float DeadZoned(float v, float dead) =>
        MathF.Abs(v) <= dead ? 0f : MathF.Sign(v) * (MathF.Abs(v) - dead) / (1f - dead);

    /// <summary>The small ring where the mouse tilt is level, shown while the mouse tilts.</summary>
    private void ShowMark(bool show)
    {
        if (!show)
        {
            if (_mark != null) _mark.Visible = false;
            return;
        }
        if (_mark == null)
        {
            _markRoot = Ui.Root("Mouse Tilt Mark");
            _mark = Ui.Panel(_markRoot, "Level Point", Vector2.Zero, new Vector2(36, 36), depth: 45);
            Ui.Sprite(_mark, "ring", Vector2.Zero, new Vector2(30, 30), Color.White.WithAlpha(0.8f), 45);
            Ui.Sprite(_mark, "circle", Vector2.Zero, new Vector2(6, 6), Color.White.WithAlpha(0.9f), 46);
        }
        _mark.Visible = true;
        _mark.Transform.LocalPosition = new Vector3(_neutralLayout, 0f);
    }

    private void SetNeutral(InputSystem input)
    {
        NeutralPoint = input.PointerOffsetFromCentre;
        _neutralLayout = input.PointerLayoutPosition;
    }

    /// <summary>
    /// A device acceleration (unit length, the device's axes) that the tilt control reads as this roll and
    /// pitch. A device held upright cannot also read much roll: there the roll is kept and the pitch comes as
    /// close as the device allows.
    /// </summary>
    public static Vector3 AccelerationFor(float roll, float pitch)
    {
        roll = GameMath.Clamp(float.IsFinite(roll) ? roll : 0f, -1f, 1f);
        pitch = GameMath.Clamp(float.IsFinite(pitch) ? pitch : 0f, -1f, 1f);
        float x = 0.6f * roll;

        // |y| for the pitch, and whether the device is tipped past upright (z above 0).
        float u;
        bool pastUpright = false;
        if (pitch > 0f) u = 0.7f * (1f - pitch * 0.5f);
        else if (pitch == 0f) u = 0.725f;
        else if (pitch > -0.5f) u = 0.75f - pitch * 0.5f;
        else { u = 1.25f + pitch * 0.5f; pastUpright = true; }

        float uMax = MathF.Sqrt(1f - x * x) * 0.999f;
        if (u > uMax)
        {
            // Both ways of reading a pull at this |y|: the one nearer the pitch asked for.
            float before = 2f * (0.75f - uMax), past = -2f * (1.25f - uMax);
            pastUpright = MathF.Abs(past - pitch) < MathF.Abs(before - pitch);
            u = uMax;
        }
        float z = MathF.Sqrt(MathF.Max(1e-6f, 1f - x * x - u * u));
        return new Vector3(x, -u, pastUpright ? z : -z);
    }
}
