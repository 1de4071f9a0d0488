using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.CameraSound;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Dev;

/// <summary>Holds the main camera at the plane's first-person point, looking where the plane looks, without the plane's own model.</summary>
public class CockpitView : Behaviour
{
    protected override void LateUpdate()
    {
        var plane = PlaneController.Instance;
        var cam = Camera.Main;
        if (plane == null || cam == null) return;
        if (cam.GetComponent<ChaseCamera>() is { Enabled: true } chase) chase.Enabled = false;
        var anchor = plane.CameraPointCockpit ?? plane.Transform;
        cam.Transform.SetPositionAndRotation(anchor.Position, anchor.Rotation);
        cam.CullingMask &= ~(1 << GameLayers.Plane);
    }
}
