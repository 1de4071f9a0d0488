using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Flight;

namespace Skylark.Game.CameraSound;

/// <summary>
/// Sways the cockpit camera with the plane's bank and pitch: every physics step the camera's body is given a spin,
/// eased toward one that grows with the bank (about its forward axis) and the pitch (about its right axis), and a
/// soft mount pulls the body back toward its rest, so a steady turn leans the view a few degrees and levelling
/// out lets it settle. Axes are those of the object's parent (the plane's, inside the camera rig).
/// </summary>
public class CockpitCameraSway : Behaviour
{
    /// <summary>The plane whose attitude drives the sway; found when there is one.</summary>
    public PlaneController? Plane;
    /// <summary>The spin being eased toward the attitude's, radians per second about forward (z) and right (x).</summary>
    public Vector3 NewVelocity;
    /// <summary>How strongly the mount pulls the body back to rest: the share of its lean taken off per second.</summary>
    public float ReturnRate = 12f;

    /// <summary>The body's spin after the last step, radians per second.</summary>
    public Vector3 AngularVelocity { get; private set; }
    /// <summary>How far the body has turned away from its rest.</summary>
    public Quaternion Lean { get; private set; } = Quaternion.Identity;

    private Quaternion _rest = Quaternion.Identity;

    protected override void Awake() => _rest = Transform.LocalRotation;

    protected override void FixedUpdate()
    {
        if (!Plane.Alive()) Plane = PlaneController.Instance;
        if (Plane == null) return;

        float bank = GameMath.Clamp(Plane.GetRollDegrees(), -25f, 25f);
        float pitch = GameMath.Clamp(Plane.GetPitchDegrees(), -15f, 15f);
        var target = Frame.Forward * GameMath.Clamp(bank / 12.5f, -1f, 1f) + Frame.Right * GameMath.Clamp(pitch / 7.5f, -1f, 1f);
        float dt = Time.DeltaTime;
        NewVelocity = GameMath.Lerp(NewVelocity, target, 5f * dt);
        AngularVelocity = NewVelocity;

        // The body turns by its spin, and the mount takes back part of the lean.
        float angle = AngularVelocity.Length() * dt;
        var lean = Lean;
        if (angle > 0f) lean = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(AngularVelocity), angle) * lean);
        Lean = GameMath.Slerp(lean, Quaternion.Identity, ReturnRate * dt);
        Transform.LocalRotation = Lean * _rest;
    }

    /// <summary>Out of the cockpit view the camera sits still at its rest.</summary>
    protected override void OnDisable()
    {
        NewVelocity = AngularVelocity = Vector3.Zero;
        Lean = Quaternion.Identity;
        if (!IsDestroyed) Transform.LocalRotation = _rest;
    }
}
