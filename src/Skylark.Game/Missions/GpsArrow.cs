using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The GPS arrow: turns smoothly toward where the plane should fly next, as the plane sees it: the route's
/// waypoints, then onto the destination runway's line, then the landing zone (<see cref="ApproachGuide"/>).
/// </summary>
public class GpsArrow : Behaviour
{
    public const float TurnRate = 2f;

    private readonly ApproachGuide _guide = new();
    private GameObject? _level;
    private LevelRoute? _route;
    private PlaneController? _plane;
    private Vector3 _goal;
    private bool _started;

    /// <summary>Where the arrow points now (world position).</summary>
    public Vector3 Target { get; private set; }

    protected override void Update()
    {
        if (PlaneController.Instance is not { } plane || GameState.Instance is not { } state) return;
        var body = plane.Transform;
        var level = LevelManager.Instance?.LevelInstance;
        if (!_started || !ReferenceEquals(level, _level) || !ReferenceEquals(plane, _plane) || state.GoalPosition != _goal)
        {
            // A new flight (or a new destination): the route starts over from where the plane is.
            _level = level;
            _plane = plane;
            _route = level.Alive() ? level!.GetComponent<LevelRoute>() : null;
            _goal = state.GoalPosition;
            _guide.Reset(body.Position, _goal, _route?.Waypoints, ApproachGuide.RunwayOf(_route));
            _started = true;
        }
        Target = _guide.Target(body.Position, body.Forward, plane.OnGround);
        var direction = Target - body.Position;
        if (direction.LengthSquared() < 1e-6f) return;
        var target = Frame.LookRotation(Vector3.Normalize(direction)) * Quaternion.Inverse(body.Rotation);
        Transform.LocalRotation = GameMath.Slerp(Transform.LocalRotation, target, TurnRate * Time.DeltaTime);
    }
}
