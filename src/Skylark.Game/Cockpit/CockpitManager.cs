using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Shell;

namespace Skylark.Game.Cockpit;

/// <summary>
/// Shows or hides the whole cockpit and, while it shows, drives its instruments from the plane every frame:
/// both altimeter needles, the attitude display, the speed needle (which shows engine power), the fuel needle,
/// the turn coordinator, the pitch needle and the compass. It burns the fuel while the engine runs and shows
/// the fuel and fire states.
/// </summary>
public class CockpitManager : Behaviour
{
    public static CockpitManager? Instance => Singleton<CockpitManager>.Instance;

    /// <summary>Needle degrees of the speed needle at full power.</summary>
    public const float SpeedNeedleSweep = 290f;
    /// <summary>Highest altitude the altimeter shows; it reads ten turns of the long needle.</summary>
    public const float AltimeterTop = 2500f;
    /// <summary>Altitude per degree of the long needle (one turn is 250 m, shown as 1000 ft).</summary>
    public const float AltitudePerDegree = 0.6944444f;
    /// <summary>Fuel burnt per second at full throttle while the engine runs (a full tank lasts 1000 s).</summary>
    public const float FuelBurnRate = 0.001f;
    public const float LowFuelLevel = 0.2f;
    /// <summary>Pitch degrees per unit of the attitude display's texture offset.</summary>
    public const float AttitudeScrollDegrees = 230f;
    public const string OutOfFuelMessage = "[FFFFFF]You're out of fuel! The engines have been shut down.[-]";
    public const int FuelGaugeHint = 11;

    public static readonly Color LowFuelColor = new(1f, 0.27f, 0f, 1f);
    public static readonly Color EmptyFuelColor = new(1f, 0f, 0f, 1f);

    /// <summary>The whole cockpit: shown in flight, hidden in the menus.</summary>
    public GameObject? Cockpit;
    public Transform? AltimeterLongNeedle, AltimeterShortNeedle;
    /// <summary>The attitude display's disc, which turns with the bank; its picture scrolls with the pitch.</summary>
    public Transform? AttitudeDisplay;
    public UiTexture? AttitudeTexture;
    public Transform? TurnCoordinatorBall, TurnCoordinatorPlane;
    public Transform? PitchNeedle, SpeedNeedle, FuelNeedle, Compass;
    public UiWidget? LowFuelIndicator;
    /// <summary>The low-fuel indicator's colour when the cockpit was made (its colour while fuel is not low).</summary>
    public Color LowFuelInitialColor = Color.White;

    /// <summary>The cockpit is shown and its instruments run.</summary>
    public bool IsActive { get; private set; }

    // The instrument values of the current frame, in needle degrees.
    public float Altitude, Speed, PlaneXRotation, PlaneZRotation;

    /// <summary>Fuel in the tank, 0 empty to 1 full.</summary>
    public float FuelLevel = 1f;
    public FuelState FuelState { get; private set; }
    /// <summary>Flips every frame: the needles shake at their stops.</summary>
    public bool SpeedJumpState;
    /// <summary>How far the attitude picture has scrolled (texture units, v up).</summary>
    public Vector2 AttitudeTextureOffset;

    private Rect _attitudeRect;
    private bool _movesMarked;

    /// <summary>
    /// The needles, the attitude disc, the turn coordinator and the compass turn nearly every frame: they are drawn
    /// afresh each frame rather than kept in the UI's still image with the rest of the panel.
    /// </summary>
    private void MarkWhatMoves()
    {
        _movesMarked = true;
        foreach (var t in new[] { AltimeterLongNeedle, AltimeterShortNeedle, AttitudeDisplay, TurnCoordinatorBall, TurnCoordinatorPlane, PitchNeedle, SpeedNeedle, FuelNeedle, Compass })
            if (t != null) MarkMoving(t);
        if (AttitudeTexture != null) AttitudeTexture.Moves = true;
    }

    private static void MarkMoving(Transform t)
    {
        if (t.GameObject.GetComponent<UiWidget>() is { } w) w.Moves = true;
        for (int i = 0; i < t.ChildCount; i++) MarkMoving(t.GetChild(i));
    }

    protected override void Awake()
    {
        Singleton<CockpitManager>.Claim(this);
        if (LowFuelIndicator != null) LowFuelInitialColor = LowFuelIndicator.Color;
        if (AttitudeTexture != null) _attitudeRect = AttitudeTexture.UvRect;
    }

    protected override void OnDestroy() => Singleton<CockpitManager>.Release(this);

    public void ShowCockpit(bool state)
    {
        Cockpit?.SetActive(state);
        IsActive = state;
    }

    /// <summary>Fire: the fire lamps flash (the engine's too when it is the engine) and the alarm rings until it is out.</summary>
    public void SetFireState(bool isFire, bool isEngine)
    {
        var lights = CockpitLightManager.Instance;
        var alarm = SoundHandler.Instance?.FireAlarmClip;
        if (isFire)
        {
            lights?.SetLightFlash("firewarn", CockpitSwitchManager.WarningFlashHalfPeriod);
            if (isEngine) lights?.SetLightFlash("engfire", CockpitSwitchManager.WarningFlashHalfPeriod);
            SoundHandler.Play(alarm, true, 1f);
        }
        else
        {
            lights?.SetLight("firewarn", false);
            lights?.SetLight("engfire", false);
            SoundHandler.Stop(alarm);
        }
    }

    /// <summary>Colours the low-fuel indicator orange when low, red when empty.</summary>
    public void SetFuelState(FuelState state)
    {
        FuelState = state;
        if (LowFuelIndicator == null) return;
        LowFuelIndicator.Color = state switch
        {
            FuelState.Low => LowFuelColor,
            FuelState.Empty => EmptyFuelColor,
            _ => LowFuelInitialColor,
        };
    }

    public static FuelState FuelStateOf(float fuel) =>
        fuel > LowFuelLevel ? FuelState.Normal : fuel > 0f ? FuelState.Low : FuelState.Empty;

    /// <summary>The lamp beside the engine button, lit while the engine runs.</summary>
    public const string EngineLamp = "engine";
    private bool _engineLampLit;

    protected override void Update()
    {
        if (!IsActive) return;
        if (!_movesMarked) MarkWhatMoves();
        var plane = PlaneController.Instance;
        ReadInstruments(plane);
        BurnFuel(plane);
        bool running = GameState.Instance is { EngineStarted: true };
        if (running != _engineLampLit && CockpitLightManager.Instance is { } lights && lights.Find(EngineLamp) != null)
        {
            _engineLampLit = running;
            lights.SetLight(EngineLamp, running);
        }
        MoveNeedles(plane);
    }

    private void ReadInstruments(PlaneController? plane)
    {
        float pitch = 0f, roll = 0f, altitude = 0f, engine = 0f;
        if (plane != null)
        {
            pitch = plane.GetPitchDegrees();
            roll = plane.GetRollDegrees();
            altitude = plane.Altitude;
            engine = plane.EngineOutput;
        }
        // The speedometer shows engine power.
        Speed = GameMath.Clamp(engine, 0f, 1f);
        SpeedJumpState = !SpeedJumpState;
        if (Speed >= 0.99f) Speed += SpeedJumpState ? -0.03f : 0.03f;
        Speed *= SpeedNeedleSweep;
        PlaneZRotation = GameMath.Clamp(roll, -25f, 25f);
        PlaneXRotation = GameMath.Clamp(pitch, -40f, 40f);
        Altitude = GameMath.Clamp(altitude, 0f, AltimeterTop);
        if (Altitude == AltimeterTop) Altitude += SpeedJumpState ? -20f : 20f;
        Altitude /= AltitudePerDegree;
    }

    private void BurnFuel(PlaneController? plane)
    {
        if (GameState.Instance is { EngineStarted: true })
        {
            float throttle = ThrottleLever.Instance?.Travel.Y ?? 0f;
            FuelLevel = GameMath.Clamp(FuelLevel - throttle * FuelBurnRate * Time.DeltaTime, 0f, 1f);
            if (FuelLevel <= 0f)
            {
                plane?.ToggleEngine();
                var messages = MessageDisplay.Instance;
                messages?.ShowStatus(OutOfFuelMessage, 5f, 15);
                messages?.StartHintAnimation(FuelGaugeHint, false);
            }
        }
        // The lamp follows the tank with the engine stopped too: a new flight fills it before the engine runs.
        var state = FuelStateOf(FuelLevel);
        if (state != FuelState) SetFuelState(state);
    }

    private void MoveNeedles(PlaneController? plane)
    {
        TurnToward(AltimeterLongNeedle, Altitude, 10f);
        TurnToward(AltimeterShortNeedle, Altitude / 10f, 10f);
        TurnToward(AttitudeDisplay, -PlaneZRotation, 1f);
        TurnToward(SpeedNeedle, MathF.Abs(Speed), 6f);
        TurnToward(FuelNeedle, (FuelLevel - 0.5f) * 100f, 1f);
        TurnToward(TurnCoordinatorBall, PlaneZRotation / 1.6f, 1f);
        TurnToward(TurnCoordinatorPlane, PlaneZRotation / -1.6f, 1f);
        TurnToward(PitchNeedle, PlaneXRotation * -4.2f, 1f);
        if (Compass != null && plane != null)
        {
            var body = plane.Body != null ? plane.Body.Transform : plane.Transform;
            Compass.LocalRotation = Frame.Euler(0f, 0f, body.EulerAngles.Y);
        }
        if (AttitudeTexture != null)
        {
            var target = new Vector2(0f, PlaneXRotation / -AttitudeScrollDegrees);
            AttitudeTextureOffset = Vector2.Lerp(AttitudeTextureOffset, target, GameMath.Clamp01(Time.DeltaTime));
            AttitudeTexture.UvRect = new Rect(_attitudeRect.X + AttitudeTextureOffset.X, _attitudeRect.Y + AttitudeTextureOffset.Y,
                _attitudeRect.Width, _attitudeRect.Height);
        }
    }

    /// <summary>Turns a needle about its local z axis toward <paramref name="degrees"/>, a step of <paramref name="rate"/> × frame time.</summary>
    private static void TurnToward(Transform? needle, float degrees, float rate)
    {
        if (needle == null) return;
        needle.LocalRotation = Quaternion.Lerp(needle.LocalRotation, Frame.Euler(0f, 0f, degrees), GameMath.Clamp01(Time.DeltaTime * rate));
    }
}
