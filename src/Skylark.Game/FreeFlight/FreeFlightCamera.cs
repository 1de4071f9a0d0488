using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;

namespace Skylark.Game.FreeFlight;

/// <summary>The free-flight camera views, in the order C steps through them.</summary>
public enum FreeFlightView { Cockpit, Orbit, Tower, Velocity }

/// <summary>
/// The main camera in free flight: the pilot's seat looking ahead; an orbit round the aircraft (dragged with the
/// right mouse button or turned with the right stick, zoomed with the wheel); the nearest airport's tower cab
/// tracking the aircraft, its field of view narrowing with the distance; and a view from behind along the flight
/// path. Keys 1 to 4 pick a view, C steps to the next.
/// </summary>
public class FreeFlightCamera : Behaviour
{
    public FreeFlightPlane.Parts Plane = null!;
    public FreeFlightPilot? Pilot;
    /// <summary>The airports' tower cabs.</summary>
    public List<Transform> Towers = [];

    /// <summary>The pilot's eye in the aircraft's axes.</summary>
    public static readonly Vector3 SeatPosition = new(0f, 0.5f, 5.95f);
    public float CockpitFieldOfView = 60f, OutsideFieldOfView = 55f;
    /// <summary>Orbit distance (m) and its limits; degrees per layout pixel of drag and per second of full stick.</summary>
    public float OrbitDistance = 28f, MinOrbitDistance = 8f, MaxOrbitDistance = 250f, DragRate = 0.3f, StickRate = 120f;
    /// <summary>The orbit's angles round the aircraft: yaw from behind it, pitch above the horizon (degrees).</summary>
    public float OrbitYaw = 25f, OrbitPitch = 12f;
    /// <summary>The tower keeps about this many metres of view across the aircraft, within these fields of view.</summary>
    public float TowerFrame = 40f, TowerMinFieldOfView = 2f, TowerMaxFieldOfView = 50f;
    /// <summary>The velocity view's place behind the aircraft along its path, and above it.</summary>
    public float TrailDistance = 22f, TrailHeight = 3.5f;

    public FreeFlightView View { get; private set; } = FreeFlightView.Cockpit;
    /// <summary>The tower the tower view looks from (null until used).</summary>
    public Transform? CurrentTower { get; private set; }
    public event Action<FreeFlightView>? ViewChanged;

    /// <summary>The orbit view has the right stick (the rudder goes to the D-pad then).</summary>
    public bool UsesRightStick => View == FreeFlightView.Orbit;

    private Camera? _camera;

    protected override void Awake() => _camera = GetComponent<Camera>();

    public void SetView(FreeFlightView view)
    {
        if (view == View) return;
        View = view;
        ViewChanged?.Invoke(view);
    }

    public void NextView() => SetView((FreeFlightView)(((int)View + 1) % 4));

    protected override void Update()
    {
        if (Time.TimeScale <= 0f) return;
        if (FreeFlightKeys.Pressed(FreeFlightCommand.CockpitView)) SetView(FreeFlightView.Cockpit);
        if (FreeFlightKeys.Pressed(FreeFlightCommand.OrbitView)) SetView(FreeFlightView.Orbit);
        if (FreeFlightKeys.Pressed(FreeFlightCommand.TowerView)) SetView(FreeFlightView.Tower);
        if (FreeFlightKeys.Pressed(FreeFlightCommand.VelocityView)) SetView(FreeFlightView.Velocity);
        if (FreeFlightKeys.Pressed(FreeFlightCommand.NextView) || Input.GetGamepadButtonDown(GamepadButton.Y)) NextView();
        if (View != FreeFlightView.Orbit) return;
        if (Input.GetPointer(PointerButton.Right))
        {
            var d = Input.PointerLayoutDelta;
            OrbitYaw += d.X * DragRate;
            OrbitPitch -= d.Y * DragRate;
        }
        float sx = Input.GetGamepadAxis(GamepadAxis.RightX), sy = Input.GetGamepadAxis(GamepadAxis.RightY);
        if (MathF.Abs(sx) > InputSystem.StickDeadZone) OrbitYaw += sx * StickRate * Time.UnscaledDeltaTime;
        if (MathF.Abs(sy) > InputSystem.StickDeadZone) OrbitPitch += sy * StickRate * Time.UnscaledDeltaTime;
        OrbitPitch = Math.Clamp(OrbitPitch, -80f, 85f);
        if (Input.Wheel != 0f) OrbitDistance = Math.Clamp(OrbitDistance * MathF.Pow(0.88f, Input.Wheel), MinOrbitDistance, MaxOrbitDistance);
    }

    protected override void LateUpdate() => Place();

    /// <summary>Puts the camera where the view has it this frame.</summary>
    public void Place()
    {
        var plane = Plane.Root.Transform;
        var t = Transform;
        var cam = _camera;
        // From the seat the airframe's own skin would fill the view: it is left out there.
        if (cam != null) cam.CullingMask = View == FreeFlightView.Cockpit ? ~(Layers.Mask("UI") | 1 << GameLayers.Plane) : ~Layers.Mask("UI");
        switch (View)
        {
            case FreeFlightView.Cockpit:
                t.Position = plane.TransformPoint(SeatPosition);
                t.Rotation = plane.Rotation;
                if (cam != null) cam.FieldOfView = CockpitFieldOfView;
                break;
            case FreeFlightView.Orbit:
            {
                // Angles from behind the aircraft's heading: yaw round it, pitch looking down on it.
                var look = Vector3.Transform(Vector3.UnitZ, Skylark.Engine.Mathematics.Frame.Euler(OrbitPitch, HeadingDegrees(plane.Forward) + OrbitYaw, 0f));
                t.Position = plane.Position - look * OrbitDistance;
                t.LookAt(plane.Position);
                if (cam != null) cam.FieldOfView = OutsideFieldOfView;
                break;
            }
            case FreeFlightView.Tower:
            {
                CurrentTower = NearestTower(plane.Position);
                var eye = CurrentTower != null ? TowerEye(CurrentTower.Position, plane.Position) : plane.Position + new Vector3(60f, 20f, 60f);
                t.Position = eye;
                t.LookAt(plane.Position);
                if (cam != null) cam.FieldOfView = TowerFieldOfView(Vector3.Distance(eye, plane.Position));
                break;
            }
            case FreeFlightView.Velocity:
            {
                var v = Plane.Aircraft.Body.Velocity;
                var along = v.LengthSquared() > 4f ? Vector3.Normalize(v) : plane.Forward;
                t.Position = plane.Position - along * TrailDistance + Vector3.UnitY * TrailHeight;
                t.LookAt(plane.Position + along * 60f);
                if (cam != null) cam.FieldOfView = OutsideFieldOfView;
                break;
            }
        }
    }

    /// <summary>The tower view's field of view at a distance: about <see cref="TowerFrame"/> metres across, within its limits.</summary>
    public float TowerFieldOfView(float distance) =>
        Math.Clamp(2f * MathF.Atan(TowerFrame * 0.5f / MathF.Max(distance, 1f)) * (180f / MathF.PI), TowerMinFieldOfView, TowerMaxFieldOfView);

    /// <summary>Just outside the cab's glass on the side facing the aircraft, where a controller's binoculars would be.</summary>
    public Vector3 TowerEye(Vector3 cab, Vector3 aircraft)
    {
        var flat = (aircraft - cab) with { Y = 0f };
        var dir = flat.LengthSquared() > 1f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        return cab + dir * (Content.World.AirportBuilder.TowerCabRadius + 1.2f) + new Vector3(0f, 1f, 0f);
    }

    public Transform? NearestTower(Vector3 at)
    {
        Transform? best = null;
        float bestD = float.MaxValue;
        foreach (var tower in Towers)
        {
            float d = Vector3.DistanceSquared(tower.Position, at);
            if (d < bestD) { bestD = d; best = tower; }
        }
        return best;
    }

    private static float HeadingDegrees(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
}
