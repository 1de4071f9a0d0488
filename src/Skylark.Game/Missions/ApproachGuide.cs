using System.Numerics;
using Skylark.Game.Autopilot;

namespace Skylark.Game.Missions;

/// <summary>
/// Where the GPS arrow leads: through the route's waypoints in order, then onto the destination runway's
/// extended centre line well before the runway, and once the plane is on that line and lined up, straight
/// to the landing zone. Flying at the zone itself would bring a plane in across a runway that lies at an angle
/// to its track; this way a pilot who keeps the arrow ahead arrives lined up, with the runway in front.
/// </summary>
public sealed class ApproachGuide
{
    /// <summary>A waypoint counts as passed this close to it (flat distance), or once the plane is beyond it.</summary>
    public const float WaypointReach = 800f;
    /// <summary>Metres before the threshold by which the plane should be on the centre line.</summary>
    public const float JoinDistance = 4000f;
    /// <summary>How far the aim point on the centre line runs ahead of the plane, besides the offset it makes up.</summary>
    public const float Lead = 600f;
    /// <summary>Metres the aim point runs further ahead for each metre the plane is beside the line.</summary>
    public const float Intercept = 2.5f;
    /// <summary>The same once on the line, where the plane is near it and closes up more firmly.</summary>
    public const float FinalIntercept = 1.5f;
    /// <summary>How far beside the line the point lies that a plane too near the runway flies out to first.</summary>
    public const float WideOffset = 1500f;
    /// <summary>How far off its heading the plane may be from the landing direction and still count as lined up, degrees.</summary>
    public const float LinedUpAngle = 25f;
    /// <summary>On the ground this near the zone (landed, taxiing), the arrow points straight at it.</summary>
    public const float GroundReach = 5000f;

    private readonly List<Vector3> _waypoints = [];
    private Vector3 _from;
    private int _next;
    private bool _onFinal, _wideReached, _goingWide;

    public Vector3 Goal { get; private set; }
    /// <summary>A runway to line up with: its threshold and the flat unit direction of the landing; null flies straight to the goal.</summary>
    public (Vector3 Threshold, Vector3 Along)? Runway { get; private set; }

    /// <summary>On the centre line and lined up: the arrow points at the landing zone.</summary>
    public bool OnFinal => _onFinal;
    /// <summary>Index of the next waypoint to pass (the count once they are all behind).</summary>
    public int NextWaypoint => _next;

    /// <summary>Starts over for a flight from <paramref name="from"/>.</summary>
    public void Reset(Vector3 from, Vector3 goal, IReadOnlyList<Vector3>? waypoints, (Vector3 Threshold, Vector3 Along)? runway)
    {
        _from = from;
        Goal = goal;
        _waypoints.Clear();
        if (waypoints != null) _waypoints.AddRange(waypoints);
        Runway = runway is { } r && r.Along with { Y = 0f } is var a && a.LengthSquared() > 1e-6f
            ? (r.Threshold, Vector3.Normalize(a))
            : null;
        _next = 0;
        _onFinal = _wideReached = _goingWide = false;
    }

    /// <summary>
    /// The point the arrow should point at, for a plane at <paramref name="at"/> heading along
    /// <paramref name="forward"/>; on the ground (taxiing, or rolled past the zone and backing up) straight at the zone.
    /// </summary>
    public Vector3 Target(Vector3 at, Vector3 forward, bool onGround = false)
    {
        while (_next < _waypoints.Count && Passed(at, _next)) _next++;
        if (_next < _waypoints.Count) return _waypoints[_next];
        if (Runway is not { } r || onGround && FlatDistance(at, Goal) < GroundReach) return Goal;

        var across = new Vector3(r.Along.Z, 0f, -r.Along.X);
        var d = at - r.Threshold;
        float before = -Vector3.Dot(d, r.Along), side = Vector3.Dot(d, across);
        var flat = forward with { Y = 0f };
        float cos = flat.LengthSquared() > 1e-6f ? Vector3.Dot(Vector3.Normalize(flat), r.Along) : 0f;
        bool linedUp = cos >= MathF.Cos(LinedUpAngle * MathF.PI / 180f);

        if (_onFinal)
        {
            // Off the line by far more than a last correction can take up, or turned away: join again.
            if (MathF.Abs(side) > 0.3f * MathF.Max(before, 0f) + 300f || cos < 0f)
            {
                _onFinal = false;
                _wideReached = _goingWide = false;
            }
        }
        else if (linedUp && before > -200f && MathF.Abs(side) <= 0.15f * MathF.Max(before, 0f) + 100f)
            _onFinal = true;

        // A point on the line ahead of the plane, further ahead the further the plane is beside the line, so
        // that the arrow never asks for a steep intercept (at most about 22 degrees) and flattens it as the
        // line comes near.
        float aim = before - (Lead + Intercept * MathF.Abs(side));
        var centre = r.Threshold with { Y = Goal.Y };
        if (_onFinal)
        {
            // Down the line, closing up on it a little more firmly, and at the end the zone itself.
            float down = before - (Lead + FinalIntercept * MathF.Abs(side));
            float zone = -Vector3.Dot(Goal - r.Threshold, r.Along);
            return down <= zone ? Goal : centre - r.Along * down;
        }
        if (!_wideReached && (_goingWide || aim < JoinDistance * 0.5f))
        {
            _goingWide = true;
            // Too near the runway for the offset to be made up (or beyond it, or beside it): out first, wide of the
            // line on the side the plane is on, then back in to join it at the usual distance.
            float s = side >= 0f ? 1f : -1f;
            var wide = centre - r.Along * (JoinDistance * 1.5f) + across * (s * WideOffset);
            if (FlatDistance(at, wide) > WaypointReach) return wide;
            _wideReached = true;
            _goingWide = false;
        }
        return centre - r.Along * MathF.Max(aim, JoinDistance * 0.5f);
    }

    private bool Passed(Vector3 at, int i)
    {
        var wp = _waypoints[i];
        if (FlatDistance(at, wp) < WaypointReach) return true;
        var leg = (wp - (i == 0 ? _from : _waypoints[i - 1])) with { Y = 0f };
        return leg.LengthSquared() > 1f && Vector3.Dot((at - wp) with { Y = 0f }, leg) > 0f;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The destination runway of a level's route, as the guide takes it; null when the route charts none.</summary>
    public static (Vector3 Threshold, Vector3 Along)? RunwayOf(LevelRoute? route) =>
        route is { } c && c.RunwayCentre != Vector3.Zero ? (c.LandingThreshold, RunwayLine.Direction(c.LandingHeading)) : null;
}
