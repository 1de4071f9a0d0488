using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Cockpit;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Autopilot;

/// <summary>
/// The test pilot: it flies any flight from the runway it stands on to the destination's landing zone with
/// only what a player has. Switches and buttons go through the cockpit's key commands (the handlers a click or
/// a key works), the throttle moves as a held throttle key moves it, the gear sticks through their taps, and the
/// stick as the keys set the control values. It reads what a player sees: the instruments, the warnings, the
/// runway under it, where the destination and the route's waypoints lie. The game says how the flight went.
/// </summary>
/// <remarks>
/// The flight: engine on, door locked; if the runway ahead is too short it backs round in reverse gear first;
/// the take-off roll, rotating at <see cref="RotateSpeedRatio"/> with the seatbelt sign on; sign off once
/// climbing; gear up clear of the low-altitude warning's height; a climb to <see cref="CruiseAltitude"/>; the
/// waypoints (or, back to its own runway, a circuit), then a gate a few kilometres out on the destination
/// runway's axis, joined from the side the level's approach chart (or the landing zone) asks for; a
/// straight-in final down a glide path; gear down; the sign on for the last metres, the flare, the roll-out in
/// the landing zone and the engine off. On the way it talks to the cabin for <see cref="RadioTalkTime"/>,
/// climbs for ground it sees ahead, and climbs away from terrain the warning or a falling readout shows.
/// </remarks>
public class TestPilot : Behaviour
{
    public enum Phase { Waiting, Start, Reverse, LineUp, TakeoffRoll, Climb, Cruise, Final, Flare, Rollout, Shutdown, Done, Failed }

    public enum Verdict { Flying, Complete, Crashed, Unfinished }

    /// <summary>The level being flown, for the result line.</summary>
    public int Level;
    /// <summary>Altitude readout to cruise at: above the low-altitude warning, well below the cabin-pressure one.</summary>
    public float CruiseAltitude = 450f;
    /// <summary>Pitch held in the climb, degrees (negative nose up); gentle enough for passengers without belts.</summary>
    public float ClimbPitch = -8f;
    /// <summary>Speed ratio at which the take-off roll pulls the nose up.</summary>
    public float RotateSpeedRatio = 0.36f;
    /// <summary>Length of the straight-in final, metres, and its glide slope, degrees.</summary>
    public float FinalLength = 4000f, GlideSlope = 5.5f;
    /// <summary>Throttle on the approach: enough for the lift to carry the plane, so the descent is flown with the nose.</summary>
    public float ApproachThrottle = 0.71f;
    /// <summary>Throttle in level cruise: slower than full, but more metres flown for the fuel.</summary>
    public float CruiseThrottle = 0.75f;
    /// <summary>Height over the runway at which the pilot leaves the glide path and eases down at <see cref="FlareSink"/> (m/s).</summary>
    public float FlareHeight = 4f, FlareSink = 0.6f;
    /// <summary>Seconds of talking to the cabin on the radio, once in cruise.</summary>
    public float RadioTalkTime = 7f;
    /// <summary>The most bank the pilot lets a turn take, degrees (steeper unsettles passengers without belts).</summary>
    public float MaxBank = 16f;
    /// <summary>A flight still going after this many seconds has failed.</summary>
    public float TimeLimit = 1800f;
    /// <summary>Waypoints to fly before the destination; null takes the level's own route.</summary>
    public List<Vector3>? Route;

    /// <summary>Forward speed at or below which the landing zone counts a plane as stopped.</summary>
    public const float StoppedSpeed = LandingZone.StoppedSpeed;
    /// <summary>Runway the take-off needs ahead of the plane, metres; with less it turns round first.</summary>
    public const float TakeoffRun = 450f;
    /// <summary>A waypoint counts as passed this close (metres, flat).</summary>
    public const float WaypointReach = 600f;

    public Phase CurrentPhase { get; private set; } = Phase.Waiting;
    public Verdict Result { get; private set; }
    /// <summary>The flight review's rating, percent, once the level is passed.</summary>
    public int Rating { get; private set; }
    public CrashReason CrashReason { get; private set; }
    /// <summary>The hardest landing pressure the wheels felt (newtons).</summary>
    public float HardestLanding { get; private set; }
    public float FuelLeft { get; private set; }
    public float FlightTime { get; private set; }
    /// <summary>Why the pilot gave up, when it did.</summary>
    public string? Unfinished { get; private set; }
    /// <summary>It backed round in reverse gear before the take-off.</summary>
    public bool Reversed { get; private set; }
    /// <summary>It climbed because the terrain warning came on.</summary>
    public bool ClimbedForTerrain { get; private set; }
    /// <summary>Quit the run once the flight is judged, printing the result and the summary.</summary>
    public bool QuitWhenJudged;
    /// <summary>Seconds between the verdict and quitting (in a window, time to see the result).</summary>
    public float QuitDelay;
    public event Action<TestPilot>? Judged;

    private RunwayLine _takeoff, _landing;
    private bool _hasLanding;
    private Vector3 _touchdown;
    private readonly List<Vector3> _waypoints = [];
    private int _nextWaypoint;
    private float _quitIn, _final, _phaseTime, _throttleTarget, _radioTime, _terrainClimbUntil, _lastAltitude, _finalTop;
    private bool _throttleHeld, _radioOn, _wideReached, _joining;
    private int _fixedSteps;

    private static PlaneController? Plane => PlaneController.Instance;

    /// <summary>How far ahead the pilot looks at the ground (metres), and the height it keeps above the highest of it.</summary>
    public float LookAheadDistance = 8000f, TerrainClearance = 400f;
    /// <summary>Metres the plane climbs per metre flown at its climb pitch, half what it can: ground further ahead can be climbed over on the way.</summary>
    public const float ClimbGradient = 0.05f;
    private float _groundAhead = float.MinValue;
    /// <summary>The look ahead's rays start this high and reach this far down.</summary>
    private const float RayTop = 4000f, RayLength = 4500f;
    /// <summary>The height the ground last seen ahead asks of the plane now, before its clearance (world height, metres).</summary>
    public float GroundAhead => _groundAhead;

    /// <summary>
    /// Looks at the ground ahead, as out of the windscreen: along the way the plane is going and the way to its
    /// next target, the height it must have now to climb over the ground within <see cref="LookAheadDistance"/>.
    /// </summary>
    private void LookAhead(PlaneController p)
    {
        var at = p.Transform.Position;
        var along = Flat(p.Body?.Velocity ?? p.Transform.Forward);
        var toTarget = CurrentPhase == Phase.Cruise ? Flat(NextTarget(p) - at) : along;
        float highest = float.MinValue, reach = LookAheadDistance;
        // Towards the destination, the ground beyond the final's gate is the final's business.
        if (_hasLanding && _nextWaypoint >= _waypoints.Count) reach = MathF.Min(reach, MathF.Max(500f, FlatDistance(at, _touchdown - _landing.Along * _final)));
        for (float d = 250f; d <= reach; d += 250f)
        {
            foreach (var dir in (ReadOnlySpan<Vector3>)[along, toTarget])
            {
                var from = new Vector3(at.X + dir.X * d, RayTop, at.Z + dir.Z * d);
                // Only ground that would raise the highest seen so far matters here, so the ray ends a metre
                // below that height (the metre covers rounding): whatever lies deeper could not change the
                // answer, and a shorter ray spares the physics the boxes down there.
                float length = highest == float.MinValue ? RayLength : MathF.Min(RayLength, RayTop - (highest + ClimbGradient * d) + 1f);
                if (length > 0f && Skylark.Engine.Physics.Physics.Raycast(from, -Vector3.UnitY, out var hit, length, p.GroundLayerMask))
                    highest = MathF.Max(highest, hit.Point.Y - ClimbGradient * d);
            }
        }
        _groundAhead = highest;
    }

    /// <summary>
    /// Puts a test pilot aboard for the run: it waits for level <paramref name="level"/> to start, flies it, and
    /// when the game has judged the flight prints the verdict and quits with <see cref="ExitCode"/>.
    /// </summary>
    public static TestPilot Board(int level, bool quitWhenJudged = true)
    {
        var obj = new GameObject("Test Pilot");
        var pilot = new TestPilot { Level = level, QuitWhenJudged = quitWhenJudged };
        obj.AddComponent(pilot);
        Runtime.Current.DontDestroyOnLoad(obj);
        return pilot;
    }

    // ---------- the verdict ----------

    /// <summary>The first line of the result: the game's own verdict.</summary>
    public string ResultLine
    {
        get
        {
            var inv = CultureInfo.InvariantCulture;
            return Result switch
            {
                Verdict.Complete => string.Create(inv, $"LEVEL {Level} COMPLETE rating {Rating}%"),
                Verdict.Crashed => string.Create(inv, $"LEVEL {Level} CRASHED reason {(int)CrashReason}"),
                Verdict.Unfinished => string.Create(inv, $"LEVEL {Level} UNFINISHED ") + Unfinished,
                _ => string.Create(inv, $"LEVEL {Level} FLYING"),
            };
        }
    }

    public string SummaryLine => string.Create(CultureInfo.InvariantCulture,
        $"flight time {FlightTime:0.0} s, fuel left {FuelLeft:0.00}, hardest landing pressure {HardestLanding:0} N");

    /// <summary>Exit code of a run that ends with this flight: 0 passed, 3 crashed, 1 neither.</summary>
    public int ExitCode => Result switch { Verdict.Complete => 0, Verdict.Crashed => 3, _ => 1 };

    protected override void FixedUpdate()
    {
        var p = Plane;
        if (p == null || Result != Verdict.Flying || CurrentPhase == Phase.Waiting) return;
        if (++_fixedSteps > 2) HardestLanding = MathF.Max(HardestLanding, p.LandingPressure);
    }

    protected override void LateUpdate() => CheckVerdict();

    private void CheckVerdict()
    {
        if (Result != Verdict.Flying || CurrentPhase == Phase.Waiting) return;
        var p = Plane;
        if (BodyTrigger.LevelFinished && LevelManager.Instance is not { Playing: true })
        {
            Rating = FlightReview.Instance?.Rating ?? 0;
            Give(Verdict.Complete);
        }
        else if (p != null && p.Crashed)
        {
            CrashReason = GameState.Instance?.LastCrashReason ?? CrashReason.None;
            Give(Verdict.Crashed);
        }
    }

    private void Give(Verdict verdict)
    {
        if (Result != Verdict.Flying) return;
        Result = verdict;
        if (CurrentPhase is not (Phase.Done or Phase.Failed)) CurrentPhase = verdict == Verdict.Complete ? Phase.Done : Phase.Failed;
        FuelLeft = CockpitManager.Instance?.FuelLevel ?? 1f;
        Release();
        if (_radioOn) Radio(false);
        ReleaseThrottleKey();
        Judged?.Invoke(this);
        if (!QuitWhenJudged) Enabled = false;
        else
        {
            Console.WriteLine(ResultLine);
            Console.WriteLine(SummaryLine);
            _quitIn = QuitDelay;
            if (_quitIn <= 0f) Runtime.Current.Quit(ExitCode);
        }
    }

    /// <summary>Hands the controls back: lets go of the stick, the radio and any key still held. The pilot does nothing more.</summary>
    public void LetGo()
    {
        Release();
        QuitWhenJudged = false;
        if (_radioOn) Radio(false);
        ReleaseThrottleKey();
        Enabled = false;
    }

    // ---------- the flight ----------

    protected override void Update()
    {
        if (Result != Verdict.Flying)
        {
            _quitIn -= Time.UnscaledDeltaTime;
            if (QuitWhenJudged && _quitIn <= 0f && !Runtime.Current.QuitRequested) Runtime.Current.Quit(ExitCode);
            return;
        }
        var p = Plane;
        if (p == null) return;
        if (CurrentPhase == Phase.Waiting)
        {
            // It takes the controls once the flight is on, as the player does.
            if (!p.IsControllable || LevelManager.Instance is { Playing: false } || BodyTrigger.LevelFinished) return;
            Plan(p);
            Go(Phase.Start);
        }
        float dt = Time.DeltaTime;
        FlightTime += dt;
        _phaseTime += dt;
        if (CurrentPhase is Phase.Done or Phase.Failed) return;
        if (p.Crashed) return;
        if (FlightTime > TimeLimit)
        {
            GiveUp("still flying after " + Whole(TimeLimit) + " s");
            return;
        }
        if (Time.FrameCount % 10 == 0) LookAhead(p);
        Fly(p, dt);
        MoveThrottle();
        _lastAltitude = p.Altitude;
    }

    /// <summary>Reads the runway under the plane, the destination's landing zone and the route.</summary>
    private void Plan(PlaneController p)
    {
        var runways = RunwayLine.All();
        var at = p.Transform.Position;
        var forward = Flat(p.Transform.Forward);
        var home = RunwayLine.Nearest(at, runways) ?? new RunwayLine(at with { Y = at.Y - 1f }, forward, 2000f, 30f);
        // Take off the way with the most runway ahead of the plane.
        float ahead(RunwayLine r) => r.Length * 0.5f - r.Local(at).Along;
        _takeoff = ahead(home) >= ahead(home.Reversed) ? home : home.Reversed;

        var zone = Destination();
        _hasLanding = zone != null;
        if (zone != null)
        {
            var zt = zone.Transform;
            float zoneLength = zone.GetComponent<Skylark.Engine.Physics.BoxCollider>()?.Size.Z ?? 400f;
            var zoneAxis = Flat(zt.Forward);
            var runway = RunwayLine.Nearest(zt.Position, runways);
            if (runway is not { } r || !r.Contains(zt.Position, 20f)) r = new RunwayLine(zt.Position - Vector3.UnitY * 10f, zoneAxis, zoneLength + 800f, 30f);
            if (Vector3.Dot(r.Along, zoneAxis) < 0f) r = r.Reversed;
            // Land the way that leaves the most runway before the zone to touch down on.
            float zoneAlong = r.Local(zt.Position).Along;
            float beforeForward = zoneAlong - zoneLength * 0.5f + r.Length * 0.5f;
            float beforeBackward = r.Length * 0.5f - (zoneAlong + zoneLength * 0.5f);
            _landing = beforeForward >= beforeBackward ? r : r.Reversed;
            // The level's approach chart says which way the landing is made.
            if (LevelRoute.Current is { } chart && chart.RunwayCentre != Vector3.Zero
                && Vector3.Dot(_landing.Along, RunwayLine.Direction(chart.LandingHeading)) < 0f) _landing = _landing.Reversed;
            float entry = _landing.Local(zt.Position).Along - zoneLength * 0.5f;
            // Touch down a little before the zone, so the roll-out ends well inside it.
            float before = MathF.Min(60f, MathF.Max(0f, entry + _landing.Length * 0.5f - 30f));
            _touchdown = _landing.Centre + _landing.Along * (entry - before);
            _touchdown.Y = _landing.Centre.Y;
        }
        _waypoints.Clear();
        _waypoints.AddRange(Route ?? LevelRoute.Current?.Waypoints ?? []);
        _final = FinalLength;
        if (_hasLanding && _waypoints.Count == 0 && FlatDistance(at, _touchdown) < 3000f)
        {
            // Back to the runway it left: a circuit, downwind on the left of the landing direction, and a short final.
            _final = MathF.Min(FinalLength, 1500f);
            var side = -_landing.Across * 800f;
            float height = MathF.Min(CruiseAltitude, 300f);
            _waypoints.Add(_touchdown + _landing.Along * (_landing.Length + 800f) + side + Vector3.UnitY * height);
            _waypoints.Add(_touchdown - _landing.Along * (_final + 800f) + side + Vector3.UnitY * height);
        }
        if (Level == 0) Level = LevelManager.Instance?.CurrentLevel ?? 0;
        _nextWaypoint = 0;
        _wideReached = _joining = false;
    }

    /// <summary>The landing zone the destination display points at.</summary>
    private static LandingZone? Destination()
    {
        var goal = GameState.Instance?.GoalPosition;
        LandingZone? best = null;
        float bestDistance = float.MaxValue;
        foreach (var z in Runtime.Current.FindComponents<LandingZone>())
        {
            float d = goal is { } g ? Vector3.DistanceSquared(z.Transform.Position, g) : 0f;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = z;
            }
        }
        return best;
    }

    private void Fly(PlaneController p, float dt)
    {
        switch (CurrentPhase)
        {
            case Phase.Start:
                if (_phaseTime < 0.5f) break;
                if (GameState.Instance is not { EngineStarted: true }) Tap(CockpitCommand.EngineToggle);
                LockDoor(p);
                if (Vector3.Dot(Flat(p.Transform.Forward), _takeoff.Along) < 0.9f || AheadOnRunway(p) < TakeoffRun)
                {
                    Reversed = true;
                    if (ControlInput.IsForwardGear) Tap(CockpitCommand.DrivingGear);
                    Throttle(0.6f);
                    Go(Phase.Reverse);
                }
                else Go(Phase.TakeoffRoll);
                break;
            case Phase.Reverse:
                // Backing round: in reverse the nose swings the other way from the stick.
                ReverseTurn(p);
                if (MathF.Abs(GameMath.DeltaAngle(Yaw(p), _takeoff.Heading)) < 3f || _phaseTime > 40f)
                {
                    Release();
                    Throttle(0f);
                    Go(Phase.LineUp);
                }
                break;
            case Phase.LineUp:
                Release();
                if (MathF.Abs(p.EngineOutput) > 0.01f && _phaseTime < 10f) break;
                if (!ControlInput.IsForwardGear) Tap(CockpitCommand.DrivingGear);
                Go(Phase.TakeoffRoll);
                break;
            case Phase.TakeoffRoll:
                Throttle(1f);
                TrackLine(p, _takeoff, ground: true);
                if (p.ForwardSpeed / p.MaxSpeed >= RotateSpeedRatio || !p.OnGround)
                {
                    // Rotating: the passengers belt up for the climb.
                    SeatbeltSign(p, true);
                    Stick(pull: 1f);
                }
                else Stick();
                if (!p.OnGround && p.Altitude > 8f) Go(Phase.Climb);
                break;
            case Phase.Climb:
                Throttle(1f);
                // The gear stays down until the plane is clear of the low-altitude warning's height.
                if (p.Altitude > 140f) GearUp(p);
                if (p.Altitude > 15f) SeatbeltSign(p, false);
                FlyPitch(p, ClimbPitch);
                TrackLine(p, _takeoff);
                if (p.Altitude >= MathF.Min(CruiseAltitude - 40f, 100f)) Go(Phase.Cruise);
                break;
            case Phase.Cruise:
                // Level flight goes further on a tank with the throttle back a little; climbs take it all.
                Throttle(CruiseThrottle);
                if (p.Altitude > 140f) GearUp(p);
                SeatbeltSign(p, false);
                TalkToCabin(p, dt);
                Cruise(p, dt);
                break;
            case Phase.Final:
                Throttle(ApproachThrottle);
                TrackLine(p, _landing);
                // Far out, terrain ahead still comes first.
                if (p.TerrainWarningOn && Distance(p, _touchdown) > _final * 0.5f)
                {
                    ClimbedForTerrain = true;
                    FlyPitch(p, ClimbPitch);
                    _finalTop = MathF.Max(_finalTop, HeightOver(p, _landing));
                }
                else FollowGlidePath(p);
                float height = HeightOver(p, _landing);
                if (height < 250f || Distance(p, _touchdown) < 3500f) GearDown(p);
                if (height < 8f) SeatbeltSign(p, true);
                if (height < FlareHeight && _landing.Local(p.Transform.Position).Along > _landing.Local(_touchdown).Along - 300f) Go(Phase.Flare);
                if (p.OnGround) Go(Phase.Rollout);
                break;
            case Phase.Flare:
                Throttle(ApproachThrottle);
                GearDown(p);
                TrackLine(p, _landing);
                HoldSink(p, FlareSink);
                if (p.OnGround) Go(Phase.Rollout);
                break;
            case Phase.Rollout:
                Release();
                Throttle(0f);
                TrackLine(p, _landing, ground: true);
                float ratio = MathF.Abs(p.ForwardSpeed) / p.MaxSpeed;
                // At walking pace the passengers may unbuckle; the engine goes off as the plane rolls to a stop.
                if (ratio < 0.05f) SeatbeltSign(p, false);
                if (ratio < 0.02f && _phaseTime > 1.5f)
                {
                    if (GameState.Instance is { EngineStarted: true }) Tap(CockpitCommand.EngineToggle);
                    Go(Phase.Shutdown);
                }
                break;
            case Phase.Shutdown:
                Release();
                // The landing zone passes the level once it sees the engine off.
                if (_phaseTime > 20f && !BodyTrigger.LevelFinished)
                    GiveUp(BodyTrigger.InLandingArea ? "stopped in the landing zone but the level did not end" : "stopped outside the landing zone at " + Where(p));
                break;
        }
    }

    private void GiveUp(string why)
    {
        Unfinished = why;
        Go(Phase.Failed);
        Give(Verdict.Unfinished);
    }

    private void Go(Phase next)
    {
        CurrentPhase = next;
        _phaseTime = 0f;
    }

    // ---------- navigation ----------

    /// <summary>Where the pilot is heading now: the next waypoint, then the gate of the final, then the runway.</summary>
    private Vector3 NextTarget(PlaneController p)
    {
        var at = p.Transform.Position;
        while (_nextWaypoint < _waypoints.Count && FlatDistance(at, _waypoints[_nextWaypoint]) < WaypointReach) _nextWaypoint++;
        if (_nextWaypoint < _waypoints.Count) return _waypoints[_nextWaypoint];
        return _hasLanding ? Gate(p) : at + Flat(p.Transform.Forward) * 1000f;
    }

    /// <summary>
    /// The point to fly for to join the final: on the runway's axis <see cref="FinalLength"/> before the
    /// touchdown. A plane already nearer the runway than that first flies out to a point wide of the axis and
    /// further out, so the turn onto the final has room.
    /// </summary>
    private Vector3 Gate(PlaneController p)
    {
        var (u, v) = _landing.Local(p.Transform.Position);
        float gateAlong = _landing.Local(_touchdown).Along - _final;
        var gate = _touchdown - _landing.Along * _final;
        if (_wideReached || _joining || u < gateAlong + 200f) return gate;
        float side = v >= 0f ? 1f : -1f;
        var wide = gate - _landing.Along * (_final * 0.5f) + _landing.Across * (side * _final * 0.5f);
        if (FlatDistance(p.Transform.Position, wide) < WaypointReach) _wideReached = true;
        return wide;
    }

    /// <summary>Behind the gate, not too far off the axis and not flying away from the runway: time to turn onto the final.</summary>
    private bool OnFinalCapture(PlaneController p)
    {
        var (u, v) = _landing.Local(p.Transform.Position);
        float gateAlong = _landing.Local(_touchdown).Along - _final;
        bool facing = MathF.Abs(GameMath.DeltaAngle(Yaw(p), _landing.Heading)) < 90f;
        // Off the axis no more than the last turn onto it can take up before the last kilometre.
        float room = _landing.Local(_touchdown).Along - u - 1000f;
        return facing && u > gateAlong - 1500f && u < gateAlong + 2000f && MathF.Abs(v) < MathF.Min(250f, room * 0.3f);
    }

    /// <summary>En route: the waypoints, then for the gate; once past it and lined up, the final.</summary>
    private void Cruise(PlaneController p, float dt)
    {
        var target = NextTarget(p);
        float wanted = CruiseAltitude;
        if (_hasLanding && _nextWaypoint >= _waypoints.Count)
        {
            var (u, v) = _landing.Local(p.Transform.Position);
            float gateAlong = _landing.Local(_touchdown).Along - _final;
            // Behind the gate: make for a point on the axis ahead, which flattens the intercept as the axis comes near.
            // Once joining, it keeps at it up to the end of the capture window rather than turn back for the wide point.
            if (u > gateAlong + 2000f) _joining = false;
            if (u < gateAlong + 200f || _joining)
            {
                _joining = true;
                float aim = MathF.Min(u + 1.2f * MathF.Abs(v) + 300f, gateAlong + 1500f);
                Steer(p, _landing.Centre + _landing.Along * aim);
            }
            else Steer(p, target);
            // Down towards the glide path's height at the gate as the gate comes near.
            float gateHeight = _final * MathF.Tan(GlideSlope * GameMath.Deg2Rad);
            float toGate = FlatDistance(p.Transform.Position, target);
            wanted = MathF.Min(CruiseAltitude, gateHeight + toGate * 0.06f);
            if (OnFinalCapture(p))
            {
                Radio(false);
                _finalTop = MathF.Max(HeightOver(p, _landing), 30f);
                Go(Phase.Final);
                return;
            }
            CruiseHeight(p, wanted, runwayRelative: true, dt);
            return;
        }
        Steer(p, target);
        CruiseHeight(p, wanted, runwayRelative: false, dt);
    }

    /// <summary>
    /// Holds a cruising height, climbing away from terrain: when the terrain warning sounds, or the altitude
    /// readout falls fast while the plane holds its height (the ground rising ahead), it climbs, and keeps the
    /// extra height until the ground has dropped away again.
    /// </summary>
    private void CruiseHeight(PlaneController p, float wanted, bool runwayRelative, float dt)
    {
        // Ground seen ahead comes first: climb until it is cleared by a safe margin.
        float y = p.Transform.Position.Y, floor = _groundAhead + TerrainClearance;
        if (y < floor - 20f)
        {
            Throttle(1f);
            FlyPitch(p, ClimbPitch);
            return;
        }
        float readoutFall = (_lastAltitude - p.Altitude) / MathF.Max(dt, 1e-4f);
        if (p.TerrainWarningOn)
        {
            ClimbedForTerrain = true;
            _terrainClimbUntil = FlightTime + 15f;
        }
        bool risingGround = readoutFall > 6f && p.Altitude < wanted + 100f;
        if (risingGround) _terrainClimbUntil = MathF.Max(_terrainClimbUntil, FlightTime + 6f);
        if (FlightTime < _terrainClimbUntil || p.Altitude < 0.55f * wanted || p.Altitude < 150f)
        {
            Throttle(1f);
            FlyPitch(p, ClimbPitch);
            return;
        }
        if (runwayRelative && _hasLanding)
        {
            // Down to the gate by the height over the destination runway, but never low over the ground.
            float over = HeightOver(p, _landing);
            float target = MathF.Max(MathF.Max(wanted, over - p.Altitude + 150f), floor - _landing.Centre.Y);
            // Well above the way down: back to the approach throttle, and the plane comes down on its own, as a player's does in the green.
            if (over > target + 30f) Throttle(ApproachThrottle);
            HoldHeight(p, over, target);
            return;
        }
        // Level between a floor and a ceiling of the readout: no chasing every hill and valley.
        if (p.Altitude < wanted - 60f)
        {
            Throttle(1f);
            HoldHeight(p, p.Altitude, wanted);
        }
        else if (p.Altitude > wanted + 350f) HoldHeight(p, y, MathF.Max(y - p.Altitude + wanted + 300f, floor));
        else HoldHeight(p, 0f, 0f);
    }

    // ---------- flying the plane ----------

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    private static float Distance(PlaneController p, Vector3 point) => FlatDistance(p.Transform.Position, point);

    private static float HeightOver(PlaneController p, RunwayLine r) => p.Transform.Position.Y - r.Centre.Y;

    private static float Yaw(PlaneController p) => GameMath.FixDegrees(p.Transform.LocalEulerAngles.Y);

    private static float HeadingTo(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * GameMath.Rad2Deg;

    private float AheadOnRunway(PlaneController p) => _takeoff.Length * 0.5f - _takeoff.Local(p.Transform.Position).Along;

    private static string Where(PlaneController p)
    {
        var at = p.Transform.Position;
        return "x=" + Whole(at.X) + " z=" + Whole(at.Z);
    }

    /// <summary>A whole number, with no "-0" for a hair's breadth below zero.</summary>
    private static string Whole(float v) => (MathF.Round(v) + 0f).ToString("0", CultureInfo.InvariantCulture);

    private static void Steer(PlaneController p, Vector3 target) => Heading(p, HeadingTo(p.Transform.Position, target));

    /// <summary>Turns towards a heading (degrees, 0 north, 90 east) with the stick's sideways values, never banking past <see cref="MaxBank"/>.</summary>
    private static void Heading(PlaneController p, float heading, bool ground = false, float maxBank = 16f)
    {
        float err = GameMath.DeltaAngle(Yaw(p), heading);
        float amount = GameMath.Clamp(MathF.Abs(err) / 25f, 0.1f, 1f);
        bool left = err < -1f, right = err > 1f;
        if (!ground)
        {
            // Rolled far enough that way: let the wings come back a little before pressing on.
            float roll = p.GetRollDegrees();
            if (left && roll > maxBank || right && roll < -maxBank) left = right = false;
        }
        ControlInput.LeftPressed = left;
        ControlInput.RightPressed = right;
        ControlInput.HorizontalAmount = left || right ? amount : 0f;
    }

    /// <summary>Flies along a runway's axis in its direction, correcting towards the centre line.</summary>
    private void TrackLine(PlaneController p, RunwayLine r, bool ground = false)
    {
        float off = r.Local(p.Transform.Position).Across;
        float correction = GameMath.Clamp(off * (ground ? 1.5f : 0.06f), ground ? -30f : -40f, ground ? 30f : 40f);
        Heading(p, r.Heading - correction, ground, MaxBank);
    }

    /// <summary>Backing round towards the take-off heading: in reverse the stick's sideways sense swaps.</summary>
    private void ReverseTurn(PlaneController p)
    {
        float err = GameMath.DeltaAngle(Yaw(p), _takeoff.Heading);
        bool turnRight = err > 0f;
        ControlInput.LeftPressed = turnRight;
        ControlInput.RightPressed = !turnRight;
        ControlInput.HorizontalAmount = GameMath.Clamp(MathF.Abs(err) / 30f, 0.15f, 1f);
        Stick();
    }

    private static void Release()
    {
        ControlInput.UpPressed = ControlInput.DownPressed = ControlInput.LeftPressed = ControlInput.RightPressed = false;
        ControlInput.VerticalAmount = ControlInput.HorizontalAmount = 0f;
    }

    private static void Stick(float pull = 0f, float push = 0f)
    {
        ControlInput.DownPressed = pull > 0f;
        ControlInput.UpPressed = push > 0f;
        ControlInput.VerticalAmount = MathF.Max(pull, push);
    }

    /// <summary>Pulls or pushes towards a pitch (degrees, negative nose up).</summary>
    private static void FlyPitch(PlaneController p, float target)
    {
        float err = p.GetPitchDegrees() - target;
        float amount = GameMath.Clamp(MathF.Abs(err) / 4f, 0.15f, 1f);
        if (err > 0.4f) Stick(pull: amount);
        else if (err < -0.4f) Stick(push: amount);
        else Stick();
    }

    /// <summary>Climb rate, m/s, from the last two physics steps' heights.</summary>
    private static float ClimbRate(PlaneController p) => (p.FixedAltitude - p.PrevFixedAltitude) / Time.FixedDeltaTime;

    /// <summary>Eases the descent to a steady sink (m/s) with the nose.</summary>
    private static void HoldSink(PlaneController p, float sink) =>
        FlyPitch(p, GameMath.Clamp(1f + (ClimbRate(p) + sink) * 3f, -2f, 4f));

    /// <summary>
    /// Holds a height (by whatever measure <paramref name="height"/> is given in), or with
    /// <paramref name="climbRate"/> (m/s) follows a path climbing or descending at that rate.
    /// </summary>
    private static void HoldHeight(PlaneController p, float height, float target, float climbRate = 0f)
    {
        float want = GameMath.Clamp((target - height) * 0.25f - (ClimbRate(p) - climbRate) * 0.6f, -6f, 8f);
        // With the lift carrying the plane its path follows the nose: about two degrees per metre per second.
        FlyPitch(p, GameMath.Clamp(-want * 1.6f - climbRate * 2.1f, -9f, 9f));
    }

    /// <summary>The glide path's height over the runway <paramref name="toGo"/> metres before the touchdown point.</summary>
    private float GlidePath(float toGo) => MathF.Max(0f, toGo * MathF.Tan(GlideSlope * GameMath.Deg2Rad));

    /// <summary>Down the glide path to the touchdown point.</summary>
    private void FollowGlidePath(PlaneController p)
    {
        float d = _landing.Local(_touchdown).Along - _landing.Local(p.Transform.Position).Along;
        float path = MathF.Min(GlidePath(d), _finalTop);
        var v = p.Body!.Velocity;
        HoldHeight(p, HeightOver(p, _landing), path, -MathF.Sqrt(v.X * v.X + v.Z * v.Z) * MathF.Tan(GlideSlope * GameMath.Deg2Rad));
    }

    /// <summary>Talks to the cabin once, for <see cref="RadioTalkTime"/>, in steady cruise.</summary>
    private void TalkToCabin(PlaneController p, float dt)
    {
        if (_radioTime >= RadioTalkTime)
        {
            Radio(false);
            return;
        }
        if (_phaseTime < 3f) return;
        Radio(true);
        _radioTime += dt;
    }

    // ---------- the player's controls ----------

    protected static void Tap(CockpitCommand command)
    {
        CockpitKeys.Raise(command, true);
        CockpitKeys.Raise(command, false);
    }

    protected virtual void LockDoor(PlaneController p)
    {
        if (!p.IsDoorLocked) Tap(CockpitCommand.DoorLock);
    }

    private static void SeatbeltSign(PlaneController p, bool on)
    {
        if (p.IsSeatbeltOn != on) Tap(CockpitCommand.SeatbeltSign);
    }

    private static void GearUp(PlaneController p)
    {
        if (p.IsLandingGearDown && LandingGearLever.Instance is { ClickCooldown: <= 0f }) Tap(CockpitCommand.LandingGear);
    }

    private static void GearDown(PlaneController p)
    {
        if (!p.IsLandingGearDown && LandingGearLever.Instance is { ClickCooldown: <= 0f }) Tap(CockpitCommand.LandingGear);
    }

    private void Radio(bool on)
    {
        if (on == _radioOn) return;
        _radioOn = on;
        CockpitKeys.Raise(CockpitCommand.RadioTalk, on);
    }

    /// <summary>Sets where the pilot wants the throttle, 0 idle to 1 full; it moves there as a held key moves it.</summary>
    private void Throttle(float position) => _throttleTarget = position;

    private void MoveThrottle()
    {
        var lever = ThrottleLever.Instance;
        if (lever == null) return;
        float gap = _throttleTarget - lever.Travel.Y;
        // Idle and full are pushed all the way to their stops; between them, close is close enough.
        bool atStop = _throttleTarget <= 0f ? lever.Travel.Y <= 0f : _throttleTarget >= 1f ? lever.Travel.Y >= 1f : MathF.Abs(gap) < 0.002f;
        if (atStop)
        {
            ReleaseThrottleKey();
            return;
        }
        var command = gap > 0f ? CockpitCommand.ThrottleUp : CockpitCommand.ThrottleDown;
        if (!_throttleHeld)
        {
            _throttleHeld = true;
            CockpitKeys.Raise(command, true);
        }
        float step = CockpitKeys.ThrottleRate * Time.DeltaTime;
        lever.MoveBy(_throttleTarget <= 0f ? -step : _throttleTarget >= 1f ? step : Math.Clamp(gap, -step, step));
    }

    private void ReleaseThrottleKey()
    {
        if (!_throttleHeld) return;
        _throttleHeld = false;
        CockpitKeys.Raise(CockpitCommand.ThrottleUp, false);
    }
}
