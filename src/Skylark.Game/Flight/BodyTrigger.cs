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

    public static BodyTrigger? Instance => Singleton<BodyTrigger>.Instance;
    /// <summary>The level is completed: the flight model and the crash rules stand down.</summary>
    public static bool LevelFinished;
    public static bool Started = true;
    public static BodyTrigger? CurrentTrigger;
    public static bool InLandingArea;

    static BodyTrigger() => Runtime.RegisterStaticReset(() =>
    {
        LevelFinished = false;
        Started = true;
        CurrentTrigger = null;
        InLandingArea = false;
    });

    public bool IsEnabled = true;
    public object? WinText, CrashText;
    public Color WinTextColor, CrashTextColor;
    public bool IsFrontTrigger;
    public int EnterCount;
    public int InTriggerCount;
    public bool NeedToReverse { get; set; }


    protected override void Awake() => Singleton<BodyTrigger>.Claim(this);

    protected override void Start()
    {
        LevelFinished = false;
        Started = false;
        CurrentTrigger = this;
        // The body must not hit itself.
        var own = GetComponent<Collider>();
        var parent = Transform.Parent?.GameObject.GetComponent<Collider>();
        if (own != null && parent != null) Physics.IgnoreCollision(own, parent);
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    /// <summary>What meeting <paramref name="obj"/> does to the flight, told by its tag.</summary>
    internal void Touch(GameObject obj)
    {
        var plane = PlaneController.Instance;
        if (plane == null || LevelFinished || plane.Crashed) return;
        Log.Info("Entered :" + obj.Tag);
        switch (obj.Tag)
        {
            case TagMissedRunway:
                if (plane.OnGround) NeedToReverse = true;
                break;
            case TagLanding:
                InLandingArea = true;
                break;
            case TagStart:
                Started = true;
                break;
            case TagOutOfBounds:
                if (InTriggerCount <= 0) plane.IsPlayerInNoFlyZone = true;
                InTriggerCount++;
                break;
            case TagHoop:
            case TagFinish:
            case TagIgnorePlane:
                break;
            case TagWater:
                ReportWater();
                Crash(obj);
                break;
            case TagGround:
                if (plane.ForwardSpeed >= GroundCrashSpeed)
                {
                    Log.Info("Hit the ground at speed " + plane.ForwardSpeed.ToString(CultureInfo.InvariantCulture));
                    Crash(obj);
                }
                break;
            default:
                Log.Info("Hit object: " + obj, obj);
                Crash(obj);
                break;
        }
    }

    protected override void OnTriggerStay(Collider other) => EnterCount++;

    protected override void OnTriggerExit(Collider other)
    {
        var plane = PlaneController.Instance;
        if (LevelFinished || plane == null || plane.Crashed) return;
        switch (other.GameObject.Tag)
        {
            case TagMissedRunway:
                NeedToReverse = false;
                break;
            case TagLanding:
                InLandingArea = false;
                break;
            case TagOutOfBounds:
                InTriggerCount--;
                if (InTriggerCount <= 0) plane.IsPlayerInNoFlyZone = false;
                break;
        }
    }

    private static void ReportWater()
    {
        int level = LevelManager.Instance?.CurrentLevel ?? 0;
        string method = GameState.Instance is { ControlMethod: ControlMethod.Tilt } ? "Tilt" : "Joystick";
        float distance = DestinationTracker.Instance?.PlaneDistanceNoY ?? 0f;
        float rounded = GameMath.Round(distance / 100f) * 100f;
        AnalyticsEvents.LogEvent("Hit_Water",
            "Level " + level.ToString(CultureInfo.InvariantCulture) + "_" + method + "_",
            "Distance_from_dest_rounded:" + rounded.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The crash: the plane stops flying, the reason is recorded, the crash sounds and the level fails.</summary>
    public void Crash(GameObject? ObjectHit)
    {
        Log.Info("Plane crasheddd");
        if (ObjectHit != null) Log.Info(ObjectHit.Name + "  Layer:" + ObjectHit.Layer.ToString(CultureInfo.InvariantCulture));
        var plane = PlaneController.Instance;
        if (plane == null || plane.Crashed || LevelFinished) return;
        plane.Crash();
        // A plane still frozen at its start cannot crash; the flight goes on.
        if (!plane.Crashed) return;
        var state = GameState.Instance;
        if (state != null && state.LastCrashReason != CrashReason.RoughLanding)
            state.LastCrashReason = CrashReason.Collision;
        var sounds = SoundHandler.Instance;
        bool water = ObjectHit != null && ObjectHit.Layer == GameLayers.Water;
        SoundHandler.Play(water ? sounds?.CrashWaterClip : sounds?.CrashClip, false, 1f);
        LevelManager.Instance?.LevelCrash();
    }

    protected override void OnDisable() => SoundHandler.Stop(SoundHandler.Instance?.AlarmClip);

    protected override void OnDestroy()
    {
        Singleton<BodyTrigger>.Release(this);
        if (CurrentTrigger == this) CurrentTrigger = null;
    }
}
