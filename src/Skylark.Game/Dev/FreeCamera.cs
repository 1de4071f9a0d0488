using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;

namespace Skylark.Game.Dev;

/// <summary>
/// A camera loose from the plane, for looking at the scene from anywhere: arrows or W A S D move it (Q and E
/// down and up), Shift is faster, the wheel changes the speed, and the right mouse button held (or the right
/// stick) turns it. It moves on real time, so it flies as well over a paused game.
/// </summary>
public sealed class FreeCamera : Behaviour
{
    public Camera Camera = null!;
    /// <summary>Metres per second, before Shift.</summary>
    public float Speed = 40f;
    public float FastFactor = 5f;
    /// <summary>Degrees per pixel of mouse movement, and per second of full stick.</summary>
    public float MouseDegreesPerPixel = 0.15f, StickDegreesPerSecond = 90f;

    public float Yaw, Pitch;

    /// <summary>Makes a free camera where <paramref name="from"/> is, looking the same way, drawing as it would.</summary>
    public static FreeCamera Create(Camera? from)
    {
        var obj = new GameObject("Dev Free Camera");
        var cam = obj.AddComponent<Camera>();
        if (from != null)
        {
            obj.Transform.Position = from.Transform.Position;
            cam.FieldOfView = from.FieldOfView;
            cam.FarClip = from.FarClip;
            cam.NearClip = from.NearClip;
            cam.Depth = from.Depth;
            cam.ClearMode = from.ClearMode;
            cam.BackgroundColor = from.BackgroundColor;
            cam.LayerCullDistances = from.LayerCullDistances;
        }
        else cam.FarClip = 20000f;
        // From outside: the plane itself shows, the cockpit's inside and the UI do not.
        cam.CullingMask = ~(Layers.Mask("UI") | (1 << Shell.GameLayers.Cockpit));
        var free = (FreeCamera)obj.AddComponent(new FreeCamera { Camera = cam });
        var forward = from?.Transform.Forward ?? Vector3.UnitZ;
        free.Yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        free.Pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        free.Apply();
        return free;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (Input.Wheel != 0f) Speed = Math.Clamp(Speed * MathF.Pow(1.25f, Input.Wheel), 1f, 2000f);
        if (Input.GetPointer(PointerButton.Right))
        {
            var d = Input.PointerDelta;
            Yaw += d.X * MouseDegreesPerPixel;
            Pitch -= d.Y * MouseDegreesPerPixel;
        }
        Yaw += Input.GetGamepadAxis(GamepadAxis.RightX) * StickDegreesPerSecond * dt;
        Pitch -= Input.GetGamepadAxis(GamepadAxis.RightY) * StickDegreesPerSecond * dt;
        Pitch = Math.Clamp(Pitch, -89f, 89f);
        Apply();

        var move = Vector3.Zero;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) move.Z += 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) move.Z -= 1f;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) move.X += 1f;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) move.X -= 1f;
        if (Input.GetKey(Key.E)) move.Y += 1f;
        if (Input.GetKey(Key.Q)) move.Y -= 1f;
        move.X += Input.GetGamepadAxis(GamepadAxis.LeftX);
        move.Z += Input.GetGamepadAxis(GamepadAxis.LeftY);
        if (move == Vector3.Zero) return;
        float speed = Speed * (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? FastFactor : 1f);
        var t = Transform;
        t.Position += (t.Right * move.X + Vector3.UnitY * move.Y + t.Forward * move.Z) * speed * dt;
    }

    /// <summary>Turns the camera to its yaw and pitch (degrees; positive pitch looks down).</summary>
    public void Apply() => Transform.Rotation = Frame.Euler(new Vector3(Pitch, Yaw, 0f));
}
