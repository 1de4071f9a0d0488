using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Cockpit;

using Skylark.Game.Missions;

namespace Skylark.Game.CameraSound;

/// <summary>
/// The camera's view inside the follow rig: one of up to three fixed placements (the dock points), picked by the
/// cockpit's camera buttons and keys. View 1 is the cockpit, where the plane's own model is left out and the
/// camera sways with the plane; the views from outside draw the plane with a camera of their own.
/// </summary>
public class CameraViewSwitcher : Behaviour
{
    public static CameraViewSwitcher? Instance => Singleton<CameraViewSwitcher>.Instance;

    /// <summary>The placements, in the rig's axes: index 0, 1 and 2 are camera views 1, 2 and 3.</summary>
    public List<Transform> CameraDockPoints = new();
    /// <summary>The rig this view sits in; in menu mode the view rests at the rig's own placement.</summary>
    public FollowCamera? Follow;
    /// <summary>Draws only the plane's layer, into the world camera's picture, in the views from outside.</summary>
    public Camera? PlaneModelCamera;
    /// <summary>Sways the camera in the cockpit view; still in the others.</summary>
    public CockpitCameraSway? CockpitSway;

    /// <summary>The active view, counted from 1.</summary>
    public int CurActiveCam { get; private set; } = 1;

    /// <summary>The view from the cockpit's seat.</summary>
    public const int CockpitView = 1;

    private static readonly CockpitCommand[] Commands =
        [CockpitCommand.CameraView1, CockpitCommand.CameraView2, CockpitCommand.CameraView3, CockpitCommand.NextCamera, CockpitCommand.PreviousCamera];

    protected override void Awake()
    {
        Singleton<CameraViewSwitcher>.Claim(this);
        // A camera key works as its cockpit button does: it docks on press and again on release.
        CockpitKeys.SetHandler(CockpitCommand.CameraView1, _ => SwitchToDockPoint(0));
        CockpitKeys.SetHandler(CockpitCommand.CameraView2, _ => SwitchToDockPoint(1));
        CockpitKeys.SetHandler(CockpitCommand.CameraView3, _ => SwitchToDockPoint(2));
        CockpitKeys.SetHandler(CockpitCommand.NextCamera, pressed => { if (pressed) CycleView(1); });
        CockpitKeys.SetHandler(CockpitCommand.PreviousCamera, pressed => { if (pressed) CycleView(-1); });
        // The tutorial asks for a view and watches for it.
        LevelEventLinks.ActiveCameraView = () => CurActiveCam;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        foreach (var c in Commands) CockpitKeys.SetHandler(c, null);
        LevelEventLinks.ActiveCameraView = null;
        Singleton<CameraViewSwitcher>.Release(this);
    }

    public void SwitchToDockPoint(int DockID)
    {
        if (DockID < 0 || DockID >= CameraDockPoints.Count || !CameraDockPoints[DockID].Alive())
        {
            Log.Error("Dock ID not found! Could not dock camera to dock point!", this);
            return;
        }
        CurActiveCam = DockID + 1;
        var dock = CameraDockPoints[DockID];
        Transform.LocalPosition = dock.LocalPosition;
        Transform.LocalRotation = dock.LocalRotation;
    }

    /// <summary>The next (<paramref name="step"/> 1) or previous (−1) view, round the list.</summary>
    public void CycleView(int step)
    {
        int n = CameraDockPoints.Count;
        if (n == 0) return;
        SwitchToDockPoint(((CurActiveCam - 1 + step) % n + n) % n);
    }

    protected override void LateUpdate()
    {
        bool flying = Follow != null && !Follow.MenuMode;
        int dock = CurActiveCam - 1;
        if (flying && dock < CameraDockPoints.Count && CameraDockPoints[dock].Alive())
        {
            Transform.LocalPosition = CameraDockPoints[dock].LocalPosition;
            Transform.LocalRotation = CameraDockPoints[dock].LocalRotation;
        }
        else
        {
            // The menu backdrop is seen from the rig's own placement, whichever view the last flight ended in.
            Transform.LocalPosition = Vector3.Zero;
            Transform.LocalRotation = Quaternion.Identity;
        }

        bool cockpit = CurActiveCam == CockpitView;
        if (CockpitSway != null) CockpitSway.Enabled = flying && cockpit;
        if (PlaneModelCamera != null)
        {
            var world = Follow?.SelfCamera;
            bool show = flying && !cockpit && world is { Enabled: true };
            if (show)
            {
                // Same lens as the world camera, so the plane sorts against the world's depth.
                PlaneModelCamera.FieldOfView = world!.FieldOfView;
                PlaneModelCamera.NearClip = world.NearClip;
                PlaneModelCamera.FarClip = world.FarClip;
                // Just after the world camera (set while off: cameras take their place in the order when enabled).
                if (!PlaneModelCamera.Enabled) PlaneModelCamera.Depth = world.Depth + 1f;
            }
            PlaneModelCamera.Enabled = show;
        }
    }
}
