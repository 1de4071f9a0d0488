/*
 * Flies the plane and runs its systems, with input from ControlHandler and the throttle lever and
 * game state from Persistent. Start places and freezes the body and reports to the level manager,
 * and the first unpaused Update releases it through GivePlayerControl. From then on Update runs
 * the countdowns and moves enginePercent toward engineTarg, while FixedUpdate works in a fixed
 * order: ground contact, steering, engine force, speed, altitude, lift, warnings. The physics step
 * writes engineTarg and the frame step writes enginePercent, so each depends on the other. After a
 * crash or a finished level the physics step only damps.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Flight;

/// <summary>
/// The plane: its state, its aircraft systems (door, seatbelt sign, radio, gears, engine) and its flight
/// model. It is a rigid body pushed along its nose by the engine, held up by a lift acceleration that grows
/// with speed and engine output, steered by small nudges to its spin each physics step and heavily damped
/// so that it settles. Ground contact, landing pressure, the altitude warnings and the timers live in the
/// second half of this class (Motorcycle_Controller.Alerts.cs).
/// </summary>
public partial class Motorcycle_Controller : Behaviour
{
    public static Motorcycle_Controller? Instance;
    static Motorcycle_Controller() => Runtime.RegisterStaticReset(() => Instance = null);

    public List<float> timeArray = [];
    public float _timeAllowed;
    public float _timeLeft;
    public float _vehiclePos;
    public bool _crashed;
    public float _forwardSpeed;
    public bool isControllable = true;
    public Rigidbody? body;
    public List<WheelCollider> wheels = [];
    public Transform? camTargPosForward, camTargPosReverse, camTargPosFirstPerson;
    public RaycastHit hit;
    public AudioSource? windSource;
    public float windPitch;
    public AudioSource? engineSource;
    public float enginePitch;
    public float noFlyTimer = 10f;
    public bool _isPlayerInNoFlyZone;
    public bool _overWater;
    public float _enginePercent;
    /// <summary>
    /// The output the engine is heading for; SetEngineTarg sets it and enginePercent follows with a
    /// delay, so force, lift and steering respond gradually.
    /// </summary>
    public float engineTarg;
    public float pitchTarg, pitchPercent;
    public float _fallingSpeed;
    public float accelerationSpeed = 0.05f;
    public float _maxSpeed = 30000f;
    public float _forwardForce = 700f;
    public float _maxFallingSpeed = 1200f;
    public float _altitude;
    public float _prevFixedAltitude, _fixedAltitude;
    public bool _onGround;
    public float timeOffGround;
    public bool _hasLeftGround;
    public float TimeSinceLastTopUpdate, TotalTimeInLevel;
    public int GroundLayerMask;
    public bool TriggeredLv1Skim, TriggeredLv1SkimP2;
    public bool hasTurnedAtAll;
    public float PrevAltitude;
    public bool _lowAltitudeActive, _terrainHitActive;
    public float NextAnnounceCD;
    public bool _isLandingGearDown = true;
    public bool _isDoorLocked;
    public bool _isComsOn;
    public bool _isSeatbeltOn;
    public Camera? PlaneCamera;

    // Engine response by throttle band, direction and ground contact.
    public float AccelSpeedUpMaxGrounded = 1f, AccelSpeedUpMax = 1f, AccelSlowDownMaxGrounded = 3f, AccelSlowDownMax = 0.5f;
    public float AccelSpeedUpMidHighGrounded = 0.8f, AccelSpeedUpMidHigh = 1f, AccelSlowDownMidHighGrounded = 4f, AccelSlowDownMidHigh = 1f;
    public float AccelSpeedUpMidLowGrounded = 0.8f, AccelSpeedUpMidLow = 1f, AccelSlowDownMidLowGrounded = 5f, AccelSlowDownMidLow = 2f;
    public float AccelSpeedUpMinGrounded = 0.8f, AccelSpeedUpMin = 1f, AccelSlowDownMinGrounded = 6.5f, AccelSlowDownMin = 2.5f;
    public float AccelSpeedUpReverseGrounded = 4f, AccelSlowDownReverseGrounded = 50f;

    public float hasBeenLowAltTime, hasBeenTerrainWarn;
    public bool highAltitudeActive, LossAltWarnPlaying;
    public float hasBeenLossAltitudeWarn;

    public float timeAllowed { get => _timeAllowed; set => _timeAllowed = value; }
    public float timeLeft { get => _timeLeft; set => _timeLeft = value; }
    public float vehiclePos { get => _vehiclePos; set => _vehiclePos = value; }
    public bool crashed { get => _crashed; set => _crashed = value; }
    public float forwardSpeed { get => _forwardSpeed; set => _forwardSpeed = value; }
    public bool isPlayerInNoFlyZone { get => _isPlayerInNoFlyZone; set => _isPlayerInNoFlyZone = value; }
    public bool overWater { get => _overWater; set => _overWater = value; }
    public float enginePercent { get => _enginePercent; set => _enginePercent = value; }
    public float fallingSpeed { get => _fallingSpeed; set => _fallingSpeed = value; }
    public float maxSpeed { get => _maxSpeed; set => _maxSpeed = value; }
    public float forwardForce { get => _forwardForce; set => _forwardForce = value; }
    public float maxFallingSpeed { get => _maxFallingSpeed; set => _maxFallingSpeed = value; }
    public float altitude { get => _altitude; set => _altitude = value; }
    public float prevFixedAltitude { get => _prevFixedAltitude; set => _prevFixedAltitude = value; }
    public float fixedAltitude { get => _fixedAltitude; set => _fixedAltitude = value; }
    public bool onGround { get => _onGround; set => _onGround = value; }
    public bool hasLeftGround { get => _hasLeftGround; set => _hasLeftGround = value; }
    public bool lowAltitudeActive { get => _lowAltitudeActive; set => _lowAltitudeActive = value; }
    public bool terrainHitActive { get => _terrainHitActive; set => _terrainHitActive = value; }
    public bool isLandingGearDown { get => _isLandingGearDown; set => _isLandingGearDown = value; }
    public bool isDoorLocked { get => _isDoorLocked; set => _isDoorLocked = value; }
    public bool isComsOn { get => _isComsOn; set => _isComsOn = value; }
    public bool isSeatbeltOn { get => _isSeatbeltOn; set => _isSeatbeltOn = value; }

    /// <summary>Speed ratio: forward speed over the top speed.</summary>
    private float SpeedRatio => forwardSpeed / maxSpeed;

    /// <summary>
    /// Whether a level has been picked in this run. A plane in a development scene (no level manager at all)
    /// flies as if one had been.
    /// </summary>
    private static bool LevelSelected => Menu_LevelSelect_NGUI.Instance is not { } levels || levels.has_selected_one_level;

    private static bool Paused => Persistent.self is { paused: true };

    private static bool EngineStarted => Persistent.self is { engineStarted: true };

    // ---------- creation, start and release ----------

    protected override void Awake()
    {
        // Only one plane may be registered. The newcomer leaves before it writes Instance, so its
        // later OnDestroy does not clear the first plane's entry.
        if (Instance != null && Instance != this && !ReleasedByLevelManager(Instance))
        {
            Log.Error("The Motorcycle_Controller script was created mulitple times!", this);
            Destroy(GameObject);
            return;
        }
        Instance = this;
        vehiclePos = 0f;
        if (PlaneCamera != null)
        {
            PlaneCamera.FarClip = Persistent.self?.GetQualityState() switch
            {
                "LOW" => 10000f,
                "MID" => 17500f,
                _ => 20000f,
            };
        }
    }

    /// <summary>
    /// A plane the level manager has already let go of (cleared for a restart, its destruction due at the end of
    /// this frame) gives way to the new one instead of making it remove itself.
    /// </summary>
    private static bool ReleasedByLevelManager(Motorcycle_Controller old) =>
        old.IsDestroyed || Menu_LevelSelect_NGUI.Instance is { } levels && levels.vehicleInstance != old.Transform.Root.GameObject;

    protected override void Start()
    {
        if (StartPoint.self is { } start)
            setPlanePosition(start.Transform.Position, start.Transform.Rotation, false);
        CockpitManager.Instance?.ShowCockpit(true);
        if (CameraFollow.Instance is { } cam)
        {
            cam.CameraPlaneForwardPosition = camTargPosForward;
            cam.CameraPlaneReversePosition = camTargPosReverse;
            cam.CameraPlaneFirstPersonPosition = camTargPosFirstPerson;
        }
        if (!LevelSelected)
        {
            // A plane left in a scene before any level was picked is a stray.
            Instance = null;
            Destroy(Transform.Parent?.GameObject ?? GameObject);
            return;
        }
        // The body is frozen so that it stays at its start point until GivePlayerControl lifts the
        // constraints; in between OnCrash ignores hits because isControllable is false.
        if (body != null) body.Constraints = RigidbodyConstraints.FreezeAll;
        crashed = false;
        isControllable = false;
        CameraFollow.Instance?.SetMenuMode(false);
        CameraFollow.Instance?.SetFirstPersonView();
        var levels = Menu_LevelSelect_NGUI.Instance;
        int level = levels?.currentLevelID ?? 0;
        if (level > 0)
        {
            // A level past the list is a template error; the flight goes on without a time allowance
            // rather than failing to register and leaving the loading screen up.
            if (level <= timeArray.Count) timeAllowed = timeLeft = timeArray[level - 1];
            else Log.Error($"The plane has no allowed time for level {level} ({timeArray.Count} entries)", this);
        }
        // The wind and engine sources belong to the plane, so the mute SoundHandler gives its own
        // new sources does not reach them; they are muted here before GivePlayerControl plays
        // them.
        if (Persistent.self != null && !Persistent.self.GetSoundState())
        {
            if (engineSource != null) engineSource.Mute = true;
            if (windSource != null) windSource.Mute = true;
        }
        levels?.RegisterBikeDidLoad();
        levels?.RegisterLevelDidLoad();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Places the plane, or with <paramref name="parent"/> the object it hangs under.</summary>
    public void setPlanePosition(Vector3 position, Quaternion rotation, bool parent)
    {
        var t = parent && Transform.Parent != null ? Transform.Parent : Transform;
        t.Position = position;
        t.Rotation = rotation;
    }

    /// <summary>Hands the plane to the flight model (every unpaused frame while it is not controllable).</summary>
    public void GivePlayerControl()
    {
        isControllable = true;
        if (body != null) body.Constraints = RigidbodyConstraints.None;
        if (!LevelSelected) return;
        if (EngineStarted) engineSource?.Play();
        windSource?.Play();
    }

    public void OnCrash()
    {
        // A frozen plane and one already crashed are left alone, so a crash is not counted twice.
        // doCrash reads crashed afterwards to learn whether the call took effect, and failing the
        // level is left to the caller.
        if (crashed || !isControllable) return;
        LevelEvents.Instance?.LevelExit();
        if (CameraFollow.Instance != null) CameraFollow.Instance.CameraLookAt = null;
        Persistent.self?.IncTotalCrashes();
        isControllable = false;
        crashed = true;
    }

    // ---------- aircraft systems ----------

    public void ChangeDoorState(bool state, bool manual)
    {
        isDoorLocked = state;
        // The throttle stays locked while the door is open.
        if (Lever_3DNGUI.Instance != null) Lever_3DNGUI.Instance.IsControlLocked = !state;
        if (manual)
            Message(state ? "[FFFFFF]Aircraft Door Locked[-]" : "[FFFFFF]Aircraft Door Unlocked[-]", 1f, 0);
    }

    public void ChangeComsState(bool state) => isComsOn = state;

    public void ChangeSeatbeltState(bool state, bool manual)
    {
        isSeatbeltOn = state;
        if (manual)
            Message(state ? "[FFFFFF]Passenger Seatbelt Indicator Light Enabled[-]" : "[FFFFFF]Passenger Seatbelt Indicator Light Disabled[-]", 1f, 0);
    }

    public void ChangeDrivingGearState(bool state) => ControlHandler.SetGear(state);

    public void ChangeLandingGearState(bool state)
    {
        isLandingGearDown = state;
        Message(state ? "[FFFFFF]Landing Gear Lowered[-]" : "[FFFFFF]Landing Gear Raised[-]", 1f, 0);
        var sounds = SoundHandler.self;
        SoundHandler.playClip(state ? sounds?.clip_gear_down : sounds?.clip_gear_up, true, false, 1f);
        // Message, sound and flag come even without wheels; with them the suspension travel takes
        // a second to change while the grip changes at once.
        if (wheels.Count == 0) return;
        StartCoroutine(LandingGearFolding(state));
        // A folded wheel grips neither sideways nor forward.
        foreach (var w in wheels)
        {
            // The sideways curve is written to both directions, so it also replaces the wheel's
            // own forward curve.
            var curve = w.SidewaysFriction;
            curve.Stiffness = state ? 1f : 0f;
            w.SidewaysFriction = curve;
            w.ForwardFriction = curve;
        }
    }

    public void ToggleEngine(bool ForceStop)
    {
        float fuel = CockpitManager.Instance?.FuelLevel ?? 1f;
        // A running engine can be switched off on an empty tank; the call is refused only with the
        // engine off. Without a cockpit the fuel level counts as 1.
        if (!(fuel > 0f) && !EngineStarted)
        {
            Message("[FF0000]The plane is completely out of fuel![-]", 2f, 10);
            BatteryIndicator.Instance?.MultiStepAnim(11, true, false);
            return;
        }
        var state = Persistent.self;
        if (ForceStop)
        {
            // A forced stop clears only the flag, which makes SetEngineTarg start from 0; the
            // message and the engine sound are left as they are.
            if (state != null) state.engineStarted = false;
            return;
        }
        if (state != null) state.engineStarted = !state.engineStarted;
        if (engineSource != null && engineSource.IsPlaying)
        {
            Message("[FFFFFF]Engines Disabled[-]", 1f, 0);
            engineSource.Stop();
        }
        else
        {
            Message("[FFFFFF]Engines Enabled[-]", 1f, 0);
            engineSource?.Play();
        }
    }

    /// <summary>A message on the bottom line of the display.</summary>
    private static void Message(string text, float hideTime, int priority) =>
        BatteryIndicator.Instance?.DisplayMsg(text, false, false, hideTime, priority);

    // ---------- work orders ----------

    protected override void Update()
    {
        UpdateAudioPitch();
        if (Paused) return;
        if (!isControllable)
        {
            // OnCrash also clears isControllable, so this runs once more after a crash; the
            // crashed test further down is what keeps the plane out of flight then.
            GivePlayerControl();
            if (!isControllable) return;
        }
        if (BodyTrigger.finish || crashed) return;
        LevelTimeCountdown(false);
        NoFlyZoneCountdown();
        SetEnginePercent();
        // Grows while the plane is on the ground and returns to 0 in the air.
        timeOffGround = onGround ? timeOffGround + Time.DeltaTime : 0f;
    }

    protected override void FixedUpdate()
    {
        if (Paused) return;
        if (!isControllable || BodyTrigger.finish || crashed)
        {
            dampenPlane();
            return;
        }
        bool wasOnGround = onGround;
        onGround = CheckPlaneGrounded();
        if (!wasOnGround && onGround) OnGroundTouchdown();
        else if (wasOnGround && !onGround) OnGroundLiftoff();
        MonitorWheelForce();
        // Comes after the touchdown call, so the scrape's pitch is taken from the engine: output
        // 0.3 gives 0.6, and 0.5 or more gives 1.
        SoundHandler.updateClip(SoundHandler.self?.clip_scrapeground, GameMath.Clamp(2f * enginePercent, 0f, 1f), 1f);
        // Steering and the engine target still read the speed and altitude of the previous step,
        // which are renewed after them; the warnings come last because they compare the new
        // heights.
        doRotations(false);
        SetEngineTarg();
        CalculateSpeeds();
        CalculateAltitude();
        SetAntiGravity();
        AltitudeAlertCheck();
    }

    public void UpdateAudioPitch()
    {
        if (windSource == null) return;
        bool playing = Menu_LevelSelect_NGUI.Instance is not { } levels || levels.playing;
        // The wind is never quite silent in flight: its volume stays at 0.2 up to a forward speed
        // of about 17 and reaches 1 at about 84 (925 / 11).
        windSource.Volume = !crashed && playing ? GameMath.Clamp(forwardSpeed * 11f / 925f, 0.2f, 1f) : 0f;
    }

    // ---------- engine ----------

    public void SetEngineTarg()
    {
        if (onGround && BodyTrigger.finish) return;
        float t = 0f;
        if (EngineStarted)
        {
            // In reverse the lever gives a small negative target: fully open it is -0.1, which
            // pushes the plane backward along its nose.
            float lever = Lever_3DNGUI.Instance?.PercentMovement.Y ?? 0f;
            t = ControlHandler.isForward ? GameMath.Clamp(lever, 0f, 1f) : -0.1f * lever;
        }
        // Positive pitch is nose down. In the air at 50 or higher, full throttle in a 35 degree
        // dive gives 1 + 35 / 35 / 20 = 1.05, and an equally steep climb gives 0.95.
        engineTarg = t;
        // Diving feeds the engine, climbing starves it.
        if (altitude >= 50f && !onGround)
            engineTarg = GameMath.Clamp(t + getPitchDegrees() / 35f / 20f, -0.1f, 1.5f);
        if (body == null) return;
        body.AddForce(Transform.Forward * (forwardForce * enginePercent), ForceMode.Force);
        body.Drag = onGround && !isLandingGearDown ? 2f : 0f;
    }

    public void SetEnginePercent()
    {
        float t = engineTarg, e = enginePercent;
        float factor;
        bool slow = false;
        if (ControlHandler.isForward)
        {
            // The throttle band goes by the target, not by the present output. Going from 0.4 to a
            // target of 0.6 in the air picks AccelSpeedUpMidHigh; the slow form is used only for a
            // falling output off the ground.
            bool rising = t >= e;
            slow = !rising && !onGround;
            if (t >= 0.8f) factor = Pick(rising, AccelSpeedUpMaxGrounded, AccelSpeedUpMax, AccelSlowDownMaxGrounded, AccelSlowDownMax);
            else if (t >= 0.5f) factor = Pick(rising, AccelSpeedUpMidHighGrounded, AccelSpeedUpMidHigh, AccelSlowDownMidHighGrounded, AccelSlowDownMidHigh);
            else if (t >= 0.1f) factor = Pick(rising, AccelSpeedUpMidLowGrounded, AccelSpeedUpMidLow, AccelSlowDownMidLowGrounded, AccelSlowDownMidLow);
            else factor = Pick(rising, AccelSpeedUpMinGrounded, AccelSpeedUpMin, AccelSlowDownMinGrounded, AccelSlowDownMin);
        }
        else if (t <= e) factor = AccelSpeedUpReverseGrounded;
        else
        {
            // Reverse targets are negative, so a target at or below the output means more reverse,
            // and this branch handles the return toward idle.
            factor = AccelSlowDownReverseGrounded;
            slow = !onGround;
        }
        enginePercent = CalcEnginePercent(factor, slow);
    }

    private float Pick(bool rising, float upGrounded, float upAirborne, float downGrounded, float downAirborne) =>
        rising ? (onGround ? upGrounded : upAirborne) : (onGround ? downGrounded : downAirborne);

    /// <summary>The engine output one frame closer to its target; the slow form eases off as the output falls.</summary>
    public float CalcEnginePercent(float ThrottleAccel, bool IsSlower)
    {
        float dt = Time.DeltaTime, a = accelerationSpeed, e = enginePercent, t = engineTarg;
        // With a frame of 0.02 s, the default acceleration and a factor of 1, the plain form
        // closes 0.05 * 1 * 0.02 = 0.001 of the gap. The slow form multiplies that by e * (1 - t):
        // by 0.4 at output 0.5 and target 0.2, and by less as the output falls.
        float f = IsSlower ? dt * a * (e - e * t) * ThrottleAccel : a * ThrottleAccel * dt;
        return e + (t - e) * GameMath.Clamp(f, 0f, 1f);
    }

    // ---------- speed, altitude and lift ----------

    public void CalculateSpeeds()
    {
        if (body == null) return;
        var local = Transform.InverseTransformDirection(body.Velocity);
        // Mass is part of the figure: mass 2 at 10 units a second along the nose reads 800.
        // Changing the body's mass therefore also shifts the crash speed, the lift and the
        // steering limits. Only the top is capped; rolling backward reads negative.
        forwardSpeed = local.Z * body.Mass * 40f;
        if (forwardSpeed > maxSpeed) forwardSpeed = maxSpeed;
    }

    public void CalculateAltitude()
    {
        // Has to be saved before the new height is read, as the fast-descent warning compares the
        // two.
        prevFixedAltitude = fixedAltitude;
        fixedAltitude = Transform.Position.Y;
        PrevAltitude = GameMath.Lerp(PrevAltitude, altitude, 5f * Time.DeltaTime);
        altitude = 0f;
        overWater = false;
        if (wheels.Count > 0)
        {
            var first = wheels[0];
            // Altitude is the distance to the ground below the first wheel; with no hit or over
            // water the plane's world height is used instead, and with no wheels it stays 0.
            float reach = first.Bounds.Size.Y * 0.5f + 5000f;
            if (!Physics.Raycast(first.Transform.Position, -Vector3.UnitY, out hit, reach, GroundLayerMask))
                altitude = fixedAltitude;
            else if (hit.Tag == "Water")
            {
                overWater = true;
                altitude = fixedAltitude;
            }
            else altitude = onGround ? 0f : GameMath.Clamp(hit.Distance - 0.05f, 0f, 2147483648f);
        }
        // Latches once the plane is airborne at 30 or higher and is not cleared here, so a hop
        // lower than that does not count as leaving the ground.
        if (!hasLeftGround && altitude >= 30f && !onGround)
        {
            Log.Info("has left ground=" + (hasLeftGround ? "True" : "False"));
            hasLeftGround = true;
        }
    }

    public void SetAntiGravity()
    {
        if (onGround && BodyTrigger.finish) return;
        float g = MathF.Abs(Physics.Gravity.Y);
        // Lift is capped at gravity, so it can hold the plane up but not raise it; climbing comes
        // from engine force along a raised nose. Speed ratio 0.5 at output 0.5 gives 0.875 of
        // gravity, and the cap is met once their product reaches about 0.286.
        float lift = MathF.Min(SpeedRatio * g * enginePercent * 3.5f, g);
        if (ControlHandler.isForward) body?.AddForce(Vector3.UnitY * lift, ForceMode.Acceleration);
    }

    // ---------- damping and steering ----------

    public void dampenPlane()
    {
        if (body == null) return;
        float spin, speed;
        if (BodyTrigger.finish || crashed)
        {
            spin = onGround ? 0.9f : 0.84f;
            speed = 0.96f;
        }
        else
        {
            spin = 0.8f;
            speed = onGround ? 0.94f : 0.95f;
        }
        // These factors apply per physics step and are not scaled by time, so another step rate
        // changes the handling. At 0.95 about 8 percent of the speed is left after 50 steps.
        body.AngularVelocity *= spin;
        body.Velocity *= speed;
    }

    public void doRotations(bool goodToGo)
    {
        _ = goodToGo;
        // Damping comes first, so the nudges added further down reach this step's spin in full.
        dampenPlane();
        if (body == null) return;
        float e = enginePercent, s = SpeedRatio;
        float h = ControlHandler.horzAmount, v = ControlHandler.vertAmount;
        // Steering gain grows with the fourth power of the output within limits: 0.5 gives 0.0625
        // and is raised to 0.2, 0.7 gives 0.24, and 1 is held at 0.45.
        float k = GameMath.Clamp(e * e * e * e, 0.2f, 0.45f);
        float kr = 0.15f * k, ky = 0.1f * k;
        float kp = (Persistent.self is { accelerometer: true } ? 0.15f : 0.1f) * k;
        // The nose wheel never steers by itself: ground steering is a yaw nudge.
        if (wheels.Count >= 3) wheels[2].SteerAngle = 0f;
        if (onGround && BodyTrigger.finish) return;

        bool left = ControlHandler.leftDown, right = ControlHandler.rightDown;
        bool push = ControlHandler.upDown, pull = ControlHandler.downDown;
        if (left || right || push || pull) hasTurnedAtAll = true;

        var F = Transform.Forward;
        var R = Transform.Right;
        var U = Vector3.UnitY;
        var spinAdd = Vector3.Zero;
        float bank = fixDegrees(Transform.LocalEulerAngles.Z);
        // With negative output the plane is driven backward, so the yaw nudge is turned round.
        // Ground steering needs some output: 0 gives none, 0.03 gives 0.06, and from 0.05 on it
        // stays at 0.1.
        float reverseSign = e < 0f ? -1f : 1f;
        float groundSteer = GameMath.Clamp(2f * MathF.Abs(e), 0f, 0.1f);

        if (left)
        {
            if (!onGround)
            {
                // At a bank of 25 degrees the roll stops, but the nose lift and yaw after it go
                // on, so the turn continues.
                if (bank < 25f) spinAdd += F * (kr * h);
                spinAdd += R * (-kp * 0.1f * h);
                if (validYaw()) spinAdd += U * (-ky * h);
            }
            else if (isLandingGearDown) spinAdd += U * (-h * reverseSign * groundSteer);
        }
        if (right)
        {
            if (!onGround)
            {
                if (bank > -25f) spinAdd += F * (-kr * h);
                spinAdd += R * (-kp * 0.1f * h);
                if (validYaw()) spinAdd += U * (ky * h);
            }
            else if (isLandingGearDown) spinAdd += U * (h * reverseSign * groundSteer);
        }

        bool pitched = false;
        float pitch = getPitchDegrees();
        if (push && !onGround && ControlHandler.isForward && pitch < 35f)
        {
            spinAdd += R * (kp * v);
            pitched = true;
        }
        if (pull && ControlHandler.isForward)
        {
            if (onGround)
            {
                // The steepest nose-up angle on the ground grows with speed: none at rest, 17.5
                // degrees at half the top speed.
                if (pitch > -35f * s)
                {
                    spinAdd += R * (-0.5f * kp * v);
                    pitched = true;
                }
            }
            else
            {
                // High up the pull weakens: A is 1 up to altitude 500, 0.5 at 1000 and 0.2 from
                // 2500.
                float feet = 4f * altitude;
                float A = feet >= 2000f ? GameMath.Clamp(2000f / feet, 0.2f, 1f) : 1f;
                // The limit moves with speed. With A at 1, pulling at ratio 0.25 works only while
                // the nose points more than 17.5 degrees down, at 0.5 until it is level, and at 1
                // until it is 35 degrees up.
                if (pitch > A * 35f * (1f - 2f * s))
                {
                    spinAdd += R * (-kp * v * s / 2f * A);
                    pitched = true;
                }
            }
        }

        if (!left && !right)
        {
            float r = getRollDegrees();
            // Without a left or right input the plane levels itself; inside the 2 degree band no
            // nudge is given, so it does not swing around level.
            if (r < -2f || r > 2f)
            {
                float c = onGround ? 0.5f : 0.5f * s;
                spinAdd += F * (c * (r > 0f ? -0.1f : 0.1f));
            }
        }
        if (!pitched)
        {
            // Below half speed in the air the nose drops on its own.
            bool sinking = s <= 0.5f && !onGround;
            // pitched stays false when a pull or push is refused by its limit, so levelling or the
            // drop then takes over. At ratio 0.2 the drop adds 0.1 * 0.3 = 0.03 of nose-down spin,
            // against 0.01 for levelling.
            if (pitch < -2f || pitch > 2f || sinking)
            {
                float d = sinking ? 0.5f - s : (pitch > 0f ? -0.1f : 0.1f);
                spinAdd += R * (0.1f * d);
            }
        }
        if (spinAdd != Vector3.Zero) body.AngularVelocity += spinAdd;
    }

    // ---------- angles ----------

    public float getPitchDegrees() => fixDegrees(Transform.LocalEulerAngles.X);

    public float getRollDegrees() => fixDegrees(Transform.LocalEulerAngles.Z);

    /// <summary>An angle taken into (-180, 180].</summary>
    public float fixDegrees(float iVal)
    {
        float a = iVal;
        while (a < 0f) a += 360f;
        while (a > 360f) a -= 360f;
        // Turns angles of 0 to 360 into signed ones, so 350 reads -10: a slightly raised nose or a
        // slight bank to the right.
        if (a > 180f) a -= 360f;
        return a;
    }

    public bool validYaw() => MathF.Abs(fixDegrees(Transform.LocalEulerAngles.Y)) < 180f;

    public bool validRoll(Quaternion reqRotation, int direction)
    {
        float z = fixDegrees(Frame.ToEuler(reqRotation).Z);
        // Direction 1 tests the positive bank limit, any other value the negative one, with the
        // same 25 degrees as in doRotations.
        return direction == 1 ? z < 25f : z > -25f;
    }

    public bool validPitch() => true;
}
