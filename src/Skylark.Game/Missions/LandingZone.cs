using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The destination's landing zone, a trigger volume on the runway of the destination airport. It publishes
/// where the destination is, starts the level's tutorial, and passes the level once the plane stands still
/// inside it with its engine stopped, reminding a pilot who waits there with the engine running.
/// </summary>
public class LandingZone : Behaviour
{
    /// <summary>Forward speed (either way) at or below which the plane counts as stopped.</summary>
    public const float StoppedSpeed = 10f;
    /// <summary>Seconds stopped in the zone with the engine running before the reminder comes up.</summary>
    public const float ReminderDelay = 3f;
    public const string StopEnginesMessage = "[FFFFFF]Stop the engines to end the level![-]";
    public const int ReminderPriority = 10;
    /// <summary>The hint animation that points at the engine switch.</summary>
    public const int EngineSwitchHint = 0;
    /// <summary>The tutorial step during which the tutorial itself asks for the engine to be stopped.</summary>
    public const int EngineOffHintState = 10;

    /// <summary>Seconds the plane has spent stopped in the zone; it is never reset while the zone exists.</summary>
    public float LandingZoneTimer;
    public bool IsEngineDisableReminderActive;

    protected override void Awake()
    {
        if (GameState.Instance != null) GameState.Instance.GoalPosition = Transform.Position;
    }

    protected override void OnEnable() => Tag = BodyTrigger.TagLanding;

    protected override void Start()
    {
        // A zone built before the game state (a development scene) publishes the destination once it exists.
        if (GameState.Instance != null) GameState.Instance.GoalPosition = Transform.Position;
    }

    protected override void Update()
    {
        var plane = PlaneController.Instance;
        if (plane == null) return;
        if (!BodyTrigger.InLandingArea || BodyTrigger.LevelFinished)
        {
            if (IsEngineDisableReminderActive)
            {
                IsEngineDisableReminderActive = false;
                HideReminder();
            }
            return;
        }
        if (!plane.Crashed) LandingZoneChecks(plane);
    }

    public void LandingZoneChecks(PlaneController plane)
    {
        if (MathF.Abs(plane.ForwardSpeed) <= StoppedSpeed)
        {
            LandingZoneTimer += Time.DeltaTime;
            if (GameState.Instance is not { EngineStarted: true })
            {
                LevelManager.Instance?.LevelComplete();
                return;
            }
            if (LandingZoneTimer >= ReminderDelay && !IsEngineDisableReminderActive
                && LevelManager.Instance?.CurrentLevel != 1 && LevelEvents.Instance?.HintState != EngineOffHintState)
            {
                IsEngineDisableReminderActive = true;
                MessageDisplay.Instance?.ShowStatus(StopEnginesMessage, 0f, ReminderPriority);
                MessageDisplay.Instance?.StartHintAnimation(EngineSwitchHint, true);
            }
        }
        // Rolling again hides the reminder, which stays spent until the plane has left the zone.
        else if (IsEngineDisableReminderActive) HideReminder();
    }

    private static void HideReminder()
    {
        MessageDisplay.Instance?.HideStatus(ReminderPriority);
        MessageDisplay.Instance?.StopHintAnimation(EngineSwitchHint);
    }
}
