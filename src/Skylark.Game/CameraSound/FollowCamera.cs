using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.CameraSound;

/// <summary>
/// The main camera's rig. In menu mode it rests where the scene placed it (the menu backdrop) and glides back
/// there after a flight; in flight it trails the plane's first-person anchor with a lag and points exactly where
/// the plane points. The view inside the rig (cockpit, approach, tail) is the <see cref="CameraViewSwitcher"/>'s.
/// </summary>
public class FollowCamera : Behaviour
{
    public static FollowCamera? Instance => Singleton<FollowCamera>.Instance;

    /// <summary>The camera that draws the world: the one on this object or below it unless set.</summary>
    public Camera? SelfCamera;
    public Transform? CameraPlaneForwardPosition;
    public Transform? CameraPlaneReversePosition;
    public Transform? CameraPlaneFirstPersonPosition;
    public Transform? CameraLookAt;
    /// <summary>Follow with a lag instead of jumping to the target.</summary>
    public bool PositionLerp = true;
    /// <summary>The lag's rate: the share of the remaining distance closed per second.</summary>
    public float PositionLerpSpeed = 5f;

    public bool MenuMode { get; private set; } = true;
    /// <summary>Where the scene placed the camera: the menu view.</summary>
    public Vector3 CameraMenuPosition { get; private set; }
    /// <summary>The menu view's rotation, as Euler angles in degrees.</summary>
    public Vector3 CameraMenuRotation { get; private set; }

    protected override void Awake()
    {
        Singleton<FollowCamera>.Claim(this);
        SelfCamera ??= GetComponentInChildren<Camera>();
        CameraMenuPosition = Transform.Position;
        CameraMenuRotation = Transform.LocalEulerAngles;
    }

    public void SetMenuMode(bool state)
    {
        if (state) HidePlaneModel();
        MenuMode = state;
    }

    /// <summary>Takes the plane's own layer out of the camera's culling mask: from the cockpit the plane's model is not drawn.</summary>
    public void HidePlaneModel()
    {
        if (SelfCamera != null) SelfCamera.CullingMask &= ~(1 << GameLayers.Plane);
    }

    public void SetCameraEnabled(bool enabled)
    {
        if (SelfCamera != null) SelfCamera.Enabled = enabled;
    }

    protected override void LateUpdate()
    {
        Vector3 target;
        if (MenuMode) target = CameraMenuPosition;
        else if (CameraPlaneFirstPersonPosition.Alive()) target = CameraPlaneFirstPersonPosition!.Position;
        else return;
        Transform.Position = PositionLerp ? GameMath.Lerp(Transform.Position, target, PositionLerpSpeed * Time.DeltaTime) : target;

        if (MenuMode) Transform.Rotation = Frame.Euler(CameraMenuRotation);
        else if (PlaneController.Instance?.Body is { } body && body.Alive()) Transform.Rotation = body.Rotation;
        else Transform.Rotation = CameraPlaneFirstPersonPosition!.Rotation;
    }

    protected override void OnDestroy() => Singleton<FollowCamera>.Release(this);
}
