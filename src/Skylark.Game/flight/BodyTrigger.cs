/*
 * Turns the colliders met by the plane's body into flight state or a crash. OnTriggerEnter
 * switches on the tag of the object: markers set flags such as inLandingArea, while water, ground
 * hit fast enough and unknown tags go to doCrash. doCrash asks the plane to crash through OnCrash
 * and, only if that took effect, records the reason, plays the sound and fails the level. Start
 * clears finish, and once finish or the plane's crashed flag is set, entering and leaving volumes
 * no longer changes the flight state.
 */
using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.Platform;
using Skylark.Engine.Rendering;
using Skylark.Game.CameraSound;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Flight;

/// <summary>
/// The trigger volume around the plane's body. What it meets is told apart by tag: runway and landing-zone
/// markers, out-of-bounds volumes, harmless props, water, the ground, and everything else (a crash).
/// It also holds the flags the rest of the flight reads: the level is finished, the body is in the landing zone.
/// </summary>
public class BodyTrigger : Behaviour
{
    public const string TagMissedRunway = "MissedRunway";
    public const string TagLanding = "LandingTrigger";
    public const string TagStart = "StartTrigger";
    public const string TagOutOfBounds = "OOBTrigger";
    public const string TagHoop = "HoopTrigger";
    public const string TagFinish = "Finish";
    public const string TagIgnorePlane = "IgnorePlane";
    public const string TagWater = "Water";
    public const string TagGround = "Ground";

    /// <summary>Forward speed from which touching the ground is a crash rather than taxiing.</summary>
    public const float GroundCrashSpeed = 50f;

    public static BodyTrigger? self;
    /// <summary>The level is completed: the flight model and the crash rules stand down.</summary>
    public static bool finish;
    public static bool started = true;
    /// <summary>
    /// Set in Start rather than Awake; MonitorWheelForce goes through it to report a hard landing
    /// and does nothing more while it is null.
    /// </summary>
    public static BodyTrigger? currentTrigger;
    public static bool inLandingArea;

    static BodyTrigger() => Runtime.RegisterStaticReset(() =>
    {
        self = null;
        finish = false;
        started = true;
        currentTrigger = null;
        inLandingArea = false;
    });

    public bool isEnabled = true;
    public object? winText, crashText;
    public Color winTextColor, crashTextColor;
    public bool isFrontTrigger;
    public int enterCount;
    public int inTriggerCount;
    public bool _NeedToReverse;

    public bool NeedToReverse { get => _NeedToReverse; set => _NeedToReverse = value; }

    protected override void Awake() => self = this;

    protected override void Start()
    {
        // The static flags outlive a plane, so a new body clears the finish left by the previous
        // flight; otherwise its triggers and doCrash would return at once.
        finish = false;
        started = false;
        currentTrigger = this;
        // The body must not hit itself.
        var own = GetComponent<Collider>();
        var parent = Transform.Parent?.GameObject.GetComponent<Collider>();
        if (own != null && parent != null) Physics.IgnoreCollision(own, parent);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var plane = Motorcycle_Controller.Instance;
        if (plane == null || finish || plane.crashed) return;
        var obj = other.GameObject;
        Log.Info("Entered :" + obj.Tag);
        switch (obj.Tag)
        {
            case TagMissedRunway:
                // Flying over the marker does not count; the flag is set only for a plane on the
                // ground, and leaving the marker clears it.
                if (plane.onGround) NeedToReverse = true;
                break;
            case TagLanding:
                inLandingArea = true;
                break;
            case TagStart:
                started = true;
                break;
            case TagOutOfBounds:
                // Out-of-bounds volumes can overlap, so they are counted and the flag changes only
                // at the outer edges. Entering A then B gives 1 and 2, leaving A gives 1 and the
                // countdown runs on, leaving B gives 0 and clears the flag.
                if (inTriggerCount <= 0) plane.isPlayerInNoFlyZone = true;
                inTriggerCount++;
                break;
            case TagHoop:
            case TagFinish:
            case TagIgnorePlane:
                break;
            case TagWater:
                ReportWater();
                doCrash(obj);
                break;
            case TagGround:
                // Below 50 the contact is left to the wheels, where MonitorWheelForce can still
                // call it a hard landing.
                if (plane.forwardSpeed >= GroundCrashSpeed)
                {
                    Log.Info("Hit the ground at speed " + plane.forwardSpeed.ToString(CultureInfo.InvariantCulture));
                    doCrash(obj);
                }
                break;
            default:
                Log.Info("Hit object: " + obj, obj);
                doCrash(obj);
                break;
        }
    }

    protected override void OnTriggerStay(Collider other) => enterCount++;

    protected override void OnTriggerExit(Collider other)
    {
        var plane = Motorcycle_Controller.Instance;
        if (finish || plane == null || plane.crashed) return;
        switch (other.GameObject.Tag)
        {
            case TagMissedRunway:
                NeedToReverse = false;
                break;
            case TagLanding:
                inLandingArea = false;
                break;
            case TagOutOfBounds:
                inTriggerCount--;
                if (inTriggerCount <= 0) plane.isPlayerInNoFlyZone = false;
                break;
        }
    }

    private static void ReportWater()
    {
        int level = Menu_LevelSelect_NGUI.Instance?.currentLevelID ?? 0;
        string method = Persistent.self is { accelerometer: true } ? "Tilt" : "Joystick";
        float distance = DistanceFromDest.Instance?.PlaneDistanceNoY ?? 0f;
        // Rounded to the nearest hundred to group the reports: 1260 becomes 12.6, then 13, then
        // 1300.
        float rounded = GameMath.Round(distance / 100f) * 100f;
        AnalyticsEvents.LogEvent("Hit_Water",
            "Level " + level.ToString(CultureInfo.InvariantCulture) + "_" + method + "_",
            "Distance_from_dest_rounded:" + rounded.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The crash: the plane stops flying, the reason is recorded, the crash sounds and the level fails.</summary>
    public void doCrash(GameObject? ObjectHit)
    {
        Log.Info("Plane crasheddd");
        if (ObjectHit != null) Log.Info(ObjectHit.Name + "  Layer:" + ObjectHit.Layer.ToString(CultureInfo.InvariantCulture));
        var plane = Motorcycle_Controller.Instance;
        if (plane == null || plane.crashed || finish) return;
        plane.OnCrash();
        // A plane still frozen at its start cannot crash; the flight goes on.
        if (!plane.crashed) return;
        var state = Persistent.self;
        // MonitorWheelForce sets RoughLanding before it calls doCrash, so that reason is kept; any
        // other value is replaced by Collision.
        if (state != null && state.crash_reason != CrashReason.RoughLanding)
            state.crash_reason = CrashReason.Collision;
        var sounds = SoundHandler.self;
        // The sound goes by layer, not by the Water tag. A null object, as passed for a hard
        // landing, gets the plain crash clip.
        bool water = ObjectHit != null && ObjectHit.Layer == Layers.Water;
        SoundHandler.playClip(water ? sounds?.clip_crash_water : sounds?.clip_crash_2, true, false, 1f);
        Menu_LevelSelect_NGUI.Instance?.LevelCrash();
    }

    /// <summary>
    /// The fast-descent alarm is started by the plane's altitude check, which cannot stop it once
    /// the plane is gone.
    /// </summary>
    protected override void OnDisable() => SoundHandler.playClip(SoundHandler.self?.clip_alarm, false, false, 1f);

    protected override void OnDestroy()
    {
        // A replacement body may already have registered itself, so the references are cleared
        // only when they still point here.
        if (self == this) self = null;
        if (currentTrigger == this) currentTrigger = null;
    }
}
