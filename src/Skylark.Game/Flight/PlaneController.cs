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
/// second half of this class (PlaneController.Alerts.cs).
/// </summary>
public partial class PlaneController : Behaviour
{
    public static PlaneController? Instance => Singleton<PlaneController>.Instance;

    public List<float> TimeArray = [];
    public float TimeAllowed { get; set; }
    public float TimeLeft { get; set; }
    public float VehiclePos { get; set; }
    public bool Crashed { get; set; }
    public float ForwardSpeed { get; set; }
    public bool IsControllable = true;
    public Rigidbody? Body;
    public List<WheelCollider> Wheels = [];
    public Transform? CameraPointForward, CameraPointReverse, CameraPointCockpit;
    public RaycastHit Hit;
    public AudioSource? WindSource;
    public float WindPitch;
    public AudioSource? EngineSource;
    public float EnginePitch;
    public float NoFlyTimer = 10f;
    public bool IsPlayerInNoFlyZone { get; set; }
    public bool OverWater { get; set; }
    public float EngineOutput { get; set; }
    public float EngineTarget;
    public float PitchTarget, PitchPercent;
    public float LandingPressure { get; set; }
    public float AccelerationSpeed = 0.05f;
    public float MaxSpeed { get; set; } = 30000f;
    public float ForwardForce { get; set; } = 700f;
    public float MaxLandingPressure { get; set; } = 1200f;
    public float Altitude { get; set; }
    public float PrevFixedAltitude, FixedAltitude;
    public bool OnGround { get; set; }
    public float GroundedTime;
    public bool HasLeftGround { get; set; }
    public float TimeSinceLastTopUpdate, TotalTimeInLevel;
    public int GroundLayerMask;
    public bool TriggeredLv1Skim, TriggeredLv1SkimP2;
    public bool HasTurnedAtAll;
    public float PrevAltitude;
    public bool LowAltitudeWarningOn, TerrainWarningOn;
    public float WarningCooldown;
    public bool IsLandingGearDown { get; set; } = true;
    public bool IsDoorLocked { get; set; }
    public bool IsRadioOn { get; set; }
    public bool IsSeatbeltOn { get; set; }
    public Camera? PlaneCamera;

    // Engine response by throttle band, direction and ground contact.
    public float AccelSpeedUpMaxGrounded = 1f, AccelSpeedUpMax = 3f, AccelSlowDownMaxGrounded = 3f, AccelSlowDownMax = 30f;
    public float AccelSpeedUpMidHighGrounded = 0.8f, AccelSpeedUpMidHigh = 3f, AccelSlowDownMidHighGrounded = 4f, AccelSlowDownMidHigh = 5f;
    public float AccelSpeedUpMidLowGrounded = 0.8f, AccelSpeedUpMidLow = 3f, AccelSlowDownMidLowGrounded = 5f, AccelSlowDownMidLow = 18f;
    public float AccelSpeedUpMinGrounded = 0.8f, AccelSpeedUpMin = 3f, AccelSlowDownMinGrounded = 6.5f, AccelSlowDownMin = 12f;
    public float AccelSpeedUpReverseGrounded = 4f, AccelSlowDownReverseGrounded = 50f;

    public float LowAltitudeDuration, TerrainWarningDuration;
    public bool CabinPressureWarningOn, FastDescentWarningOn;
    public float FastDescentDuration;


    /// <summary>
    /// Degrees below the horizon to which a slow plane's nose settles on its own while it is still in the approach
    /// band (<see cref="ApproachFloorRatio"/> up to half speed): a steady, gentle descent of about 1.3 to 1.6 m/s that
    /// touches down softly without a flare. Slower than that the nose drops further, to <see cref="DeepStallDiveLimit"/>
    /// at <see cref="DeepStallRatio"/> and below: a sink of up to 6 m/s, never a dive (the old 25 degrees sank at
    /// 9.5 m/s and the pull could not lift the nose). Full throttle and a held pull climb from every state within
    /// 10 s and 30 m (docs/flight-envelope.md).
    /// </summary>
    public const float StallDiveLimit = 3f, DeepStallDiveLimit = 10f;
    /// <summary>Speed ratios: the bottom of the approach band, and where the nose has dropped as far as it goes.</summary>
    public const float ApproachFloorRatio = 0.42f, DeepStallRatio = 0.22f;
    /// <summary>Speed ratio at and below which the nose drops on its own in the air.</summary>
    public const float StallRatio = 0.5f;

    /// <summary>
    /// The approach band in engine output, as the speedometer shows it (its green arc): hands off the plane settles
    /// into a steady descent of 1.3 to 1.6 m/s with the nose 3 degrees down, and touches down softly. Above it the
    /// plane holds its height; below it the sink grows to 5 m/s and the stall horn sounds. The band starts where the
    /// settled speed stays clear of the stall horn (at 0.60 it settled right on the horn's threshold, so a needle in
    /// the green could sound the horn).
    /// </summary>
    public const float ApproachOutputLow = 0.64f, ApproachOutputHigh = 0.72f;

    /// <summary>How far below the horizon the nose drops on its own at speed ratio <paramref name="s"/>.</summary>
    public static float NoseDownLimit(float s) =>
        GameMath.Lerp(StallDiveLimit, DeepStallDiveLimit, GameMath.Clamp01((ApproachFloorRatio - s) / (ApproachFloorRatio - DeepStallRatio)));

    /// <summary>Speed ratio: forward speed over the top speed.</summary>
    private float SpeedRatio => ForwardSpeed / MaxSpeed;

    /// <summary>
    /// Whether a level has been picked in this run. A plane in a development scene (no level manager at all)
    /// flies as if one had been.
    /// </summary>
    private static bool LevelSelected => LevelManager.Instance is not { } levels || levels.HasSelectedOneLevel;

    private static bool Paused => GameState.Instance is { Paused: true };

    private static bool EngineStarted => GameState.Instance is { EngineStarted: true };

    // ---------- creation, start and release ----------

    protected override void Awake()
    {
        if (Instance != null && Instance != this && !ReleasedByLevelManager(Instance))
        {
            Log.Error("The PlaneController was created multiple times!", this);
            Destroy(GameObject);
            return;
        }
        Singleton<PlaneController>.Claim(this);
        VehiclePos = 0f;
        if (PlaneCamera != null)
        {
            PlaneCamera.FarClip = GameState.Instance?.GetQualityState() switch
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
    private static bool ReleasedByLevelManager(PlaneController old) =>
        old.IsDestroyed || LevelManager.Instance is { } levels && levels.PlaneInstance != old.Transform.Root.GameObject;

    protected override void Start()
    {
        if (StartPoint.Instance is { } start)
            SetPlanePosition(start.Transform.Position, start.Transform.Rotation, false);
        CockpitManager.Instance?.ShowCockpit(true);
        if (FollowCamera.Instance is { } cam)
        {
            cam.CameraPlaneForwardPosition = CameraPointForward;
            cam.CameraPlaneReversePosition = CameraPointReverse;
            cam.CameraPlaneFirstPersonPosition = CameraPointCockpit;
        }
        if (!LevelSelected)
        {
            // A plane left in a scene before any level was picked is a stray.
                Destroy(Transform.Parent?.GameObject ?? GameObject);
            return;
        }
        if (Body != null) Body.Constraints = RigidbodyConstraints.FreezeAll;
        Crashed = false;
        IsControllable = false;
        FollowCamera.Instance?.SetMenuMode(false);
        FollowCamera.Instance?.HidePlaneModel();
        var levels = LevelManager.Instance;
        int level = levels?.CurrentLevel ?? 0;
        if (level > 0)
        {
            // A level past the list is a template error; the flight goes on without a time allowance
            // rather than failing to register and leaving the loading screen up.
            if (level <= TimeArray.Count) TimeAllowed = TimeLeft = TimeArray[level - 1];
            else Log.Error($"The plane has no allowed time for level {level} ({TimeArray.Count} entries)", this);
        }
        if (GameState.Instance != null && !GameState.Instance.GetSoundState())
        {
            if (EngineSource != null) EngineSource.Mute = true;
            if (WindSource != null) WindSource.Mute = true;
        }
        levels?.RegisterPlaneLoaded();
        levels?.RegisterLevelLoaded();
    }

    protected override void OnDestroy()
    {
        if (StallWarningOn) SoundHandler.Stop(SoundHandler.Instance?.StallHornClip);
        Singleton<PlaneController>.Release(this);
    }

    /// <summary>Places the plane, or with <paramref name="parent"/> the object it hangs under.</summary>
    public void SetPlanePosition(Vector3 position, Quaternion rotation, bool parent)
    {
        var t = parent && Transform.Parent != null ? Transform.Parent : Transform;
        t.Position = position;
        t.Rotation = rotation;
    }

    /// <summary>Hands the plane to the flight model (every unpaused frame while it is not controllable).</summary>
    public void GivePlayerControl()
    {
        IsControllable = true;
        if (Body != null) Body.Constraints = RigidbodyConstraints.None;
        if (!LevelSelected) return;
        if (EngineStarted) EngineSource?.Play();
        WindSource?.Play();
    }

    public void Crash()
    {
        if (Crashed || !IsControllable) return;
        LevelEvents.Instance?.LevelExit();
        if (FollowCamera.Instance != null) FollowCamera.Instance.CameraLookAt = null;
        GameState.Instance?.IncTotalCrashes();
        IsControllable = false;
        Crashed = true;
    }

    // ---------- aircraft systems ----------

    public void SetDoorLocked(bool state, bool manual)
    {
        IsDoorLocked = state;
        // The throttle stays locked while the door is open.
        if (ThrottleLever.Instance != null) ThrottleLever.Instance.IsControlLocked = !state;
        if (manual)
            Message(state ? "[FFFFFF]Aircraft Door Locked[-]" : "[FFFFFF]Aircraft Door Unlocked[-]", 1f, 0);
    }

    public void ChangeComsState(bool state) => IsRadioOn = state;

    public void SetSeatbeltSign(bool state, bool manual)
    {
        IsSeatbeltOn = state;
        if (manual)
            Message(state ? "[FFFFFF]Passenger Seatbelt Indicator Light Enabled[-]" : "[FFFFFF]Passenger Seatbelt Indicator Light Disabled[-]", 1f, 0);
    }

    public void SetDrivingGear(bool state) => ControlInput.SetGear(state);

    public void SetLandingGear(bool state)
    {
        IsLandingGearDown = state;
        Message(state ? "[FFFFFF]Landing Gear Lowered[-]" : "[FFFFFF]Landing Gear Raised[-]", 1f, 0);
        var sounds = SoundHandler.Instance;
        SoundHandler.Play(state ? sounds?.GearDownClip : sounds?.GearUpClip, false, 1f);
        if (Wheels.Count == 0) return;
        StartCoroutine(LandingGearFolding(state));
        // A folded wheel grips neither sideways nor forward.
        foreach (var w in Wheels)
        {
            var curve = w.SidewaysFriction;
            curve.Stiffness = state ? 1f : 0f;
            w.SidewaysFriction = curve;
            w.ForwardFriction = curve;
        }
    }

    /// <summary>
    /// Stops the engine's running state at once (a crash, the end of a flight); the drone fades with the
    /// engine output as usual.
    /// </summary>
    public void StopEngine()
    {
        if (GameState.Instance != null) GameState.Instance.EngineStarted = false;
    }

    /// <summary>The engine switch: starts the engine when there is fuel, stops it when it runs.</summary>
    public void ToggleEngine()
    {
        float fuel = CockpitManager.Instance?.FuelLevel ?? 1f;
        if (!(fuel > 0f) && !EngineStarted)
        {
            Message("[FF0000]The plane is completely out of fuel![-]", 2f, 10);
            MessageDisplay.Instance?.StartHintAnimation(11, false);
            return;
        }
        var state = GameState.Instance;
        if (state != null) state.EngineStarted = !state.EngineStarted;
        if (EngineSource != null && EngineSource.IsPlaying)
        {
            Message("[FFFFFF]Engines Disabled[-]", 1f, 0);
            EngineSource.Stop();
        }
        else
        {
            Message("[FFFFFF]Engines Enabled[-]", 1f, 0);
            EngineSource?.Play();
        }
    }

    /// <summary>A message on the bottom line of the display.</summary>
    private static void Message(string text, float hideTime, int priority) =>
        MessageDisplay.Instance?.ShowStatus(text, hideTime, priority);

    // ---------- work orders ----------

    protected override void Update()
    {
        UpdateWindVolume();
        if (Paused) return;
        if (!IsControllable)
        {
            GivePlayerControl();
            if (!IsControllable) return;
        }
        if (BodyTrigger.LevelFinished || Crashed) return;
        LevelTimeCountdown(false);
        NoFlyZoneCountdown();
        SetEnginePercent();
        GroundedTime = OnGround ? GroundedTime + Time.DeltaTime : 0f;
    }

    protected override void FixedUpdate()
    {
        if (Paused) return;
        if (!IsControllable || BodyTrigger.LevelFinished || Crashed)
        {
            SetStallWarning(false);
            ApplyDamping();
            return;
        }
        bool wasOnGround = OnGround;
        OnGround = GroundContact(CheckPlaneGrounded());
        if (!wasOnGround && OnGround) OnGroundTouchdown();
        else if (wasOnGround && !OnGround) OnGroundLiftoff();
        MonitorWheelForce();
        SoundHandler.UpdateClip(SoundHandler.Instance?.ScrapeGroundClip, GameMath.Clamp(2f * EngineOutput, 0f, 1f), 1f);
        ApplySteering(false);
        ApplyThrust();
        CalculateSpeeds();
        CalculateAltitude();
        ApplyLift();
        AltitudeAlertCheck();
        StallCheck();
    }

    public void UpdateWindVolume()
    {
        if (WindSource == null) return;
        bool playing = LevelManager.Instance is not { } levels || levels.Playing;
        WindSource.Volume = !Crashed && playing ? GameMath.Clamp(ForwardSpeed * 11f / 925f, 0.2f, 1f) : 0f;
    }

    // ---------- engine ----------

    public void ApplyThrust()
    {
        if (OnGround && BodyTrigger.LevelFinished) return;
        float t = 0f;
        if (EngineStarted)
        {
            float lever = ThrottleLever.Instance?.Travel.Y ?? 0f;
            t = ControlInput.IsForwardGear ? GameMath.Clamp(lever, 0f, 1f) : -0.1f * lever;
        }
        EngineTarget = t;
        // Diving feeds the engine, climbing starves it.
        if (Altitude >= 50f && !OnGround)
            EngineTarget = GameMath.Clamp(t + GetPitchDegrees() / 35f / 20f, -0.1f, 1.5f);
        if (Body == null) return;
        Body.AddForce(Transform.Forward * (ForwardForce * EngineOutput), ForceMode.Force);
        Body.Drag = OnGround && !IsLandingGearDown ? 2f : 0f;
    }

    public void SetEnginePercent()
    {
        float t = EngineTarget, e = EngineOutput;
        float factor;
        bool slow = false;
        if (ControlInput.IsForwardGear)
        {
            bool rising = t >= e;
            slow = !rising && !OnGround;
            if (t >= 0.8f) factor = Pick(rising, AccelSpeedUpMaxGrounded, AccelSpeedUpMax, AccelSlowDownMaxGrounded, AccelSlowDownMax);
            else if (t >= 0.5f) factor = Pick(rising, AccelSpeedUpMidHighGrounded, AccelSpeedUpMidHigh, AccelSlowDownMidHighGrounded, AccelSlowDownMidHigh);
            else if (t >= 0.1f) factor = Pick(rising, AccelSpeedUpMidLowGrounded, AccelSpeedUpMidLow, AccelSlowDownMidLowGrounded, AccelSlowDownMidLow);
            else factor = Pick(rising, AccelSpeedUpMinGrounded, AccelSpeedUpMin, AccelSlowDownMinGrounded, AccelSlowDownMin);
        }
        else if (t <= e) factor = AccelSpeedUpReverseGrounded;
        else
        {
            factor = AccelSlowDownReverseGrounded;
            slow = !OnGround;
        }
        EngineOutput = CalcEnginePercent(factor, slow);
    }

    private float Pick(bool rising, float upGrounded, float upAirborne, float downGrounded, float downAirborne) =>
        rising ? (OnGround ? upGrounded : upAirborne) : (OnGround ? downGrounded : downAirborne);

    /// <summary>The engine output one frame closer to its target; the slow form eases off as the output falls.</summary>
    public float CalcEnginePercent(float ThrottleAccel, bool IsSlower)
    {
        float dt = Time.DeltaTime, a = AccelerationSpeed, e = EngineOutput, t = EngineTarget;
        float f = IsSlower ? dt * a * (e - e * t) * ThrottleAccel : a * ThrottleAccel * dt;
        return e + (t - e) * GameMath.Clamp(f, 0f, 1f);
    }

    // ---------- speed, altitude and lift ----------

    public void CalculateSpeeds()
    {
        if (Body == null) return;
        var local = Transform.InverseTransformDirection(Body.Velocity);
        ForwardSpeed = local.Z * Body.Mass * 40f;
        if (ForwardSpeed > MaxSpeed) ForwardSpeed = MaxSpeed;
    }

    public void CalculateAltitude()
    {
        PrevFixedAltitude = FixedAltitude;
        FixedAltitude = Transform.Position.Y;
        PrevAltitude = GameMath.Lerp(PrevAltitude, Altitude, 5f * Time.DeltaTime);
        Altitude = 0f;
        OverWater = false;
        if (Wheels.Count > 0)
        {
            var first = Wheels[0];
            float reach = first.Bounds.Size.Y * 0.5f + 5000f;
            if (!Physics.Raycast(first.Transform.Position, -Vector3.UnitY, out Hit, reach, GroundLayerMask))
                Altitude = FixedAltitude;
            else if (Hit.Tag == "Water")
            {
                OverWater = true;
                Altitude = FixedAltitude;
            }
            else Altitude = OnGround ? 0f : GameMath.Clamp(Hit.Distance - 0.05f, 0f, 2147483648f);
        }
        if (!HasLeftGround && Altitude >= 30f && !OnGround)
        {
            Log.Info("has left ground=" + (HasLeftGround ? "True" : "False"));
            HasLeftGround = true;
        }
    }

    public void ApplyLift()
    {
        if (OnGround && BodyTrigger.LevelFinished) return;
        float g = MathF.Abs(Physics.Gravity.Y);
        float lift = MathF.Min(SpeedRatio * g * EngineOutput * 3.5f, g);
        if (ControlInput.IsForwardGear) Body?.AddForce(Vector3.UnitY * lift, ForceMode.Acceleration);
    }

    // ---------- damping and steering ----------

    public void ApplyDamping()
    {
        if (Body == null) return;
        float spin, speed;
        if (BodyTrigger.LevelFinished || Crashed)
        {
            spin = OnGround ? 0.9f : 0.84f;
            speed = 0.96f;
        }
        else
        {
            spin = 0.8f;
            speed = OnGround ? 0.94f : 0.95f;
        }
        Body.AngularVelocity *= spin;
        Body.Velocity *= speed;
    }

    public void ApplySteering(bool goodToGo)
    {
        _ = goodToGo;
        ApplyDamping();
        if (Body == null) return;
        float e = EngineOutput, s = SpeedRatio;
        float h = ControlInput.HorizontalAmount, v = ControlInput.VerticalAmount;
        float k = GameMath.Clamp(e * e * e * e, 0.2f, 0.45f);
        float kr = 0.15f * k, ky = 0.1f * k;
        float kp = (GameState.Instance is { ControlMethod: ControlMethod.Tilt } ? 0.15f : 0.1f) * k;
        // The nose wheel never steers by itself: ground steering is a yaw nudge.
        if (Wheels.Count >= 3) Wheels[2].SteerAngle = 0f;
        if (OnGround && BodyTrigger.LevelFinished) return;

        bool left = ControlInput.LeftPressed, right = ControlInput.RightPressed;
        bool push = ControlInput.UpPressed, pull = ControlInput.DownPressed;
        if (left || right || push || pull) HasTurnedAtAll = true;

        var F = Transform.Forward;
        var R = Transform.Right;
        var U = Vector3.UnitY;
        var spinAdd = Vector3.Zero;
        float bank = GameMath.FixDegrees(Transform.LocalEulerAngles.Z);
        float reverseSign = e < 0f ? -1f : 1f;
        float groundSteer = GameMath.Clamp(2f * MathF.Abs(e), 0f, 0.1f);

        if (left)
        {
            if (!OnGround)
            {
                if (bank < 25f) spinAdd += F * (kr * h);
                spinAdd += R * (-kp * 0.1f * h);
                if (ValidYaw()) spinAdd += U * (-ky * h);
            }
            else if (IsLandingGearDown) spinAdd += U * (-h * reverseSign * groundSteer);
        }
        if (right)
        {
            if (!OnGround)
            {
                if (bank > -25f) spinAdd += F * (-kr * h);
                spinAdd += R * (-kp * 0.1f * h);
                if (ValidYaw()) spinAdd += U * (ky * h);
            }
            else if (IsLandingGearDown) spinAdd += U * (h * reverseSign * groundSteer);
        }

        bool pitched = false;
        float pitch = GetPitchDegrees();
        if (push && !OnGround && ControlInput.IsForwardGear && pitch < 35f)
        {
            spinAdd += R * (kp * v);
            pitched = true;
        }
        if (pull && ControlInput.IsForwardGear)
        {
            if (OnGround)
            {
                if (pitch > -35f * s)
                {
                    spinAdd += R * (-0.5f * kp * v);
                    pitched = true;
                }
            }
            else
            {
                float feet = 4f * Altitude;
                float A = feet >= 2000f ? GameMath.Clamp(2000f / feet, 0.2f, 1f) : 1f;
                if (pitch > A * 35f * (1f - 2f * s))
                {
                    spinAdd += R * (-kp * v * s / 2f * A);
                    pitched = true;
                }
            }
        }

        if (!left && !right)
        {
            float r = GetRollDegrees();
            if (r < -2f || r > 2f)
            {
                float c = OnGround ? 0.5f : 0.5f * s;
                spinAdd += F * (c * (r > 0f ? -0.1f : 0.1f));
            }
        }
        if (!pitched)
        {
            // Below half speed in the air the nose drops on its own, towards a dive but never past it.
            bool sinking = s <= StallRatio && !OnGround && pitch < NoseDownLimit(s);
            if (pitch < -2f || pitch > 2f || sinking)
            {
                float d = sinking ? StallRatio - s : (pitch > 0f ? -0.1f : 0.1f);
                spinAdd += R * (0.1f * d);
            }
        }
        if (spinAdd != Vector3.Zero) Body.AngularVelocity += spinAdd;
    }

    // ---------- angles ----------

    public float GetPitchDegrees() => GameMath.FixDegrees(Transform.LocalEulerAngles.X);

    public float GetRollDegrees() => GameMath.FixDegrees(Transform.LocalEulerAngles.Z);

    public bool ValidYaw() => MathF.Abs(GameMath.FixDegrees(Transform.LocalEulerAngles.Y)) < 180f;

    public bool ValidRoll(Quaternion reqRotation, int direction)
    {
        float z = GameMath.FixDegrees(Frame.ToEuler(reqRotation).Z);
        return direction == 1 ? z < 25f : z > -25f;
    }

    public bool ValidPitch() => true;
}
