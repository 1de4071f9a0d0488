using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;

namespace Skylark.Game.CameraSound;

/// <summary>
/// The main camera's rig. In menu mode it rests where the scene placed it (the menu backdrop); in flight it
/// sits at the plane's first-person anchor.
/// </summary>
public class FollowCamera : Behaviour
{
    public static FollowCamera? Instance => Singleton<FollowCamera>.Instance;

    public Camera? SelfCamera;
    public Transform? CameraPlaneForwardPosition;
    public Transform? CameraPlaneReversePosition;
    public Transform? CameraPlaneFirstPersonPosition;
    public Transform? CameraLookAt;
    public bool MenuMode { get; private set; } = true;

    private System.Numerics.Vector3 _menuPosition;
    private System.Numerics.Quaternion _menuRotation;

    protected override void Awake()
    {
        Singleton<FollowCamera>.Claim(this);
        _menuPosition = Transform.Position;
        _menuRotation = Transform.Rotation;
    }

    public void SetMenuMode(bool state)
    {
        MenuMode = state;
        // In flight the camera sits in the plane, so it does not draw the plane's own layer.
        if (SelfCamera != null)
            SelfCamera.CullingMask = state ? SelfCamera.CullingMask | (1 << GameLayers.Plane) : SelfCamera.CullingMask & ~(1 << GameLayers.Plane);
        if (state)
        {
            Transform.Position = _menuPosition;
            Transform.Rotation = _menuRotation;
        }
    }

    public void HidePlaneModel() { }

    public void SetCameraEnabled(bool enabled)
    {
        if (SelfCamera != null) SelfCamera.Enabled = enabled;
    }

    protected override void LateUpdate()
    {
        if (MenuMode || !CameraPlaneFirstPersonPosition.Alive()) return;
        Transform.Position = CameraPlaneFirstPersonPosition!.Position;
        Transform.Rotation = CameraPlaneFirstPersonPosition.Rotation;
    }

    protected override void OnDestroy() => Singleton<FollowCamera>.Release(this);
}
