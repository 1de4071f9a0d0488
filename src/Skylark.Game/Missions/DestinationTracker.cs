using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The cockpit's distance display: how far the destination is, "LANDING" once it is close, the approach
/// announcement, and the fuel a flight starts with, which follows from the distance to fly.
/// </summary>
public class DestinationTracker : Behaviour
{
    public static DestinationTracker? Instance => Singleton<DestinationTracker>.Instance;

    /// <summary>Horizontal distance at which the approach is announced, metres.</summary>
    public const float NearDistance = 7500f;
    public const float SuperNearDistance = 4000f;
    /// <summary>Closer than this (straight line) the display reads "LANDING".</summary>
    public const float LandingDistance = 500f;
    /// <summary>Metres a full tank is worth.</summary>
    public const float FullTankDistance = 35750f;
    public const string ApproachMessage = "Slow down and prepare for landing! Approaching destination airport.";

    public UiLabel? SelfText;

    public bool NearLevelEnd { get; set; }
    public bool SuperNearLevelEnd { get; set; }
    /// <summary>Straight-line distance from the plane to the destination, metres.</summary>
    public float PlaneDistance { get; set; }
    /// <summary>Horizontal distance from the plane to the destination, metres.</summary>
    public float PlaneDistanceNoY { get; set; }

    // The plane whose tank was last filled: the display stays up from one flight to the next, and each new
    // plane is a new flight that starts with its own fuel.
    private PlaneController? _filledFor;

    protected override void Awake()
    {
        Singleton<DestinationTracker>.Claim(this);
        NearLevelEnd = SuperNearLevelEnd = false;
    }

    protected override void OnEnable()
    {
        if (PlaneController.Instance is { } plane) StartFlight(plane);
    }

    protected override void OnDestroy() => Singleton<DestinationTracker>.Release(this);

    /// <summary>
    /// A flight begins: the tank is filled for it (the distance to the destination plus the level's allowance)
    /// and its approach is still to be announced.
    /// </summary>
    public void StartFlight(PlaneController plane)
    {
        _filledFor = plane;
        NearLevelEnd = SuperNearLevelEnd = false;
        var cockpit = CockpitManager.Instance;
        if (cockpit == null) return;
        float free = LevelEvents.Instance?.FreeFuelDistance ?? 0f;
        foreach (var extra in Runtime.Current.FindComponents<LevelFuelAllowance>()) free += extra.Distance;
        cockpit.FuelLevel = (Vector3.Distance(PlanePosition(plane), Goal) + free) / FullTankDistance;
    }

    protected override void Update()
    {
        var plane = PlaneController.Instance;
        if (plane == null) return;
        // A new flight's plane is placed at its start when its level is under way.
        if (plane != _filledFor && LevelManager.Instance is not { Playing: false }) StartFlight(plane);
        var at = PlanePosition(plane);
        var goal = Goal;
        PlaneDistance = Vector3.Distance(at, goal);
        PlaneDistanceNoY = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.X, goal.Z));
        if (SelfText != null) ShowDistance(SelfText, PlaneDistance);
        // The approach is something a flight comes to: a plane that has not yet left the ground is never near,
        // even on a field whose destination is its own runway.
        if (!plane.HasLeftGround) return;
        if (!NearLevelEnd && PlaneDistanceNoY <= NearDistance)
        {
            NearLevelEnd = true;
            SoundHandler.Play(SoundHandler.Instance?.LandingSoonClip, false, 1f);
            MessageDisplay.Instance?.ShowStatus(ApproachMessage, 5f, 15);
        }
        if (PlaneDistanceNoY <= SuperNearDistance) SuperNearLevelEnd = true;
    }

    /// <summary>What the display reads at a distance: whole metres and " M", or "LANDING" when close.</summary>
    public static string DistanceText(float distance) =>
        distance > LandingDistance
            ? GameMath.RoundToInt(distance).ToString(CultureInfo.InvariantCulture) + " M"
            : "LANDING";

    /// <summary>Writes <see cref="DistanceText"/> into the label without making a string (the number changes nearly every frame).</summary>
    private static void ShowDistance(UiLabel label, float distance)
    {
        if (distance <= LandingDistance)
        {
            label.Text = "LANDING";
            return;
        }
        Span<char> text = stackalloc char[16];
        if (!GameMath.RoundToInt(distance).TryFormat(text, out int n, default, CultureInfo.InvariantCulture)) return;
        " M".CopyTo(text[n..]);
        label.SetText(text[..(n + 2)]);
    }

    private static Vector3 Goal => GameState.Instance?.GoalPosition ?? Vector3.Zero;

    private static Vector3 PlanePosition(PlaneController plane) => plane.Transform.Position;
}
