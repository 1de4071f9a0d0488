using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The free-flight instrument panel at work: airspeed (knots, with the white flap arc and the green clean arc from
/// the model's stall speeds), attitude, altimeter, vertical speed, heading, turn rate with the slip ball; the flap,
/// trim and throttle indicators, the yoke and pedals as the pilot holds them, the STALL lamp lit by the stall warner,
/// and the flight's readout. Needles follow their values smoothly (as a damped needle would), never jumping.
/// </summary>
public class FreeFlightInstruments : Behaviour
{
    public FreeFlightPlane.Parts Plane = null!;
    public FreeFlightPilot? Pilot;
    public FreeFlightSession? Session;

    // ---------- speeds of the airspeed dial's arcs (knots), from the model's measurements ----------

    /// <summary>
    /// Stall speed with full flap (the white arc's start) and clean (the green arc's start), knots at one g with
    /// the engines idle: the model's own, as measured for docs/free-flight.md (69.7 and 76.1 kt).
    /// </summary>
    public float StallSpeedFlaps = 70f, StallSpeedClean = 76f;
    /// <summary>Highest speed with flap out (the white arc's end), top of the normal range (the green arc's end), never exceed.</summary>
    public float FlapLimitSpeed = 120f, NormalLimitSpeed = 165f, NeverExceedSpeed = 195f;

    /// <summary>How fast needles close on their values (per second).</summary>
    public float NeedleRate = 7f;

    // ---------- the widgets (set by the builder) ----------

    public Transform? SpeedNeedle, AltimeterLong, AltimeterShort, VerticalSpeedNeedle, TurnPlane;
    public UiSprite? WhiteArc, GreenArc, SlipBall, StallLamp, YokeDot, PedalDot, TrimDot, ThrottleFill;
    public UiLabel? SpeedText, AltitudeText, HeadingText, FlapText, ThrottleText, Readout, StallText;
    public Transform? AttitudeBall, HeadingCard;
    public UiSprite[] AttitudeStrips = [];
    public UiSprite? HorizonLine;
    public UiSprite[] PitchLadder = [];

    public static readonly Color Sky = Color.FromHex("3C7FC4"), Ground = Color.FromHex("7A5634");
    public static readonly Color LampOff = Color.FromHex("4A1712"), LampOn = Color.FromHex("FF3B22");

    /// <summary>Dial scales: where a value sits, degrees clockwise from the top.</summary>
    public const float SpeedZero = 20f, DegreesPerKnot = 1.6f, AttitudeRadius = 52f, PixelsPerPitchDegree = 2f;
    public const float StandardRate = 3f, TurnMarkDegrees = 20f, BallTravel = 24f;

    /// <summary>The needles as they stand (smoothed).</summary>
    public float ShownSpeed { get; private set; }
    public float ShownAltitude { get; private set; }
    public float ShownVerticalSpeed { get; private set; }
    public float ShownTurnRate { get; private set; }
    public float ShownBall { get; private set; }
    public bool StallLit { get; private set; }

    private readonly char[] _text = new char[160];
    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    public static float SpeedAngle(float knots) => SpeedZero + Math.Clamp(knots, 0f, 200f) * DegreesPerKnot;
    /// <summary>Feet per minute: zero at nine o'clock, climb clockwise, ±2000 at ±170°.</summary>
    public static float VerticalSpeedAngle(float fpm) => 270f + Math.Clamp(fpm / 2000f, -1f, 1f) * 170f;

    protected override void Start()
    {
        PlaceArcs();
        _airport = Session?.Setup.AirportInfo.Name ?? "";
    }

    private string _airport = "";

    /// <summary>The arcs from the speeds above (call again when they change).</summary>
    public void PlaceArcs()
    {
        Arc(WhiteArc, StallSpeedFlaps, FlapLimitSpeed);
        Arc(GreenArc, StallSpeedClean, NormalLimitSpeed);
    }

    private static void Arc(UiSprite? ring, float from, float to)
    {
        if (ring == null) return;
        float a0 = SpeedAngle(from), a1 = SpeedAngle(to);
        ring.FillAmount = Math.Max(0f, a1 - a0) / 360f;
        Turn(ring.Transform, a0);
    }

    /// <summary>Turns a widget clockwise by <paramref name="degrees"/> from pointing up.</summary>
    public static void Turn(Transform t, float degrees) => t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degrees * (MathF.PI / 180f));

    protected override void LateUpdate()
    {
        var r = FlightReadings.Of(Plane);
        float dt = Time.UnscaledDeltaTime;
        float k = 1f - MathF.Exp(-NeedleRate * dt);
        float knots = r.AirspeedKnots;
        float feet = r.Altitude * 3.28084f;
        float fpm = r.VerticalSpeed * 196.85f;
        ShownSpeed += (knots - ShownSpeed) * k;
        ShownAltitude += (feet - ShownAltitude) * k;
        ShownVerticalSpeed += (fpm - ShownVerticalSpeed) * k;
        ShownTurnRate += (r.TurnRate - ShownTurnRate) * k;
        var a = Plane.Aircraft;
        float side = a.Mass > 0f ? -Vector3.Dot(a.LastForce, Plane.Root.Transform.Right) / (a.Mass * Aircraft.Gravity) : 0f;
        ShownBall += (Math.Clamp(side * 240f, -BallTravel, BallTravel) - ShownBall) * k;

        if (SpeedNeedle != null) Turn(SpeedNeedle, SpeedAngle(ShownSpeed));
        if (AltimeterLong != null) Turn(AltimeterLong, ShownAltitude % 1000f / 1000f * 360f);
        if (AltimeterShort != null) Turn(AltimeterShort, ShownAltitude % 10000f / 10000f * 360f);
        if (VerticalSpeedNeedle != null) Turn(VerticalSpeedNeedle, VerticalSpeedAngle(ShownVerticalSpeed));
        if (TurnPlane != null) Turn(TurnPlane, Math.Clamp(ShownTurnRate / StandardRate, -1.5f, 1.5f) * TurnMarkDegrees);
        if (SlipBall != null) SlipBall.Transform.LocalPosition = new Vector3(ShownBall, SlipBall.Transform.LocalPosition.Y, 0f);
        Attitude(r);
        if (HeadingCard != null) Turn(HeadingCard, -r.Heading);

        StallLit = Plane.Stall.Warning;
        if (StallLamp != null) StallLamp.Color = StallLit ? LampOn : LampOff;
        if (StallText != null) StallText.Color = StallLit ? Color.White : new Color(0.6f, 0.35f, 0.3f);

        if (SpeedText != null && _text.AsSpan().TryWrite(Inv, $"{MathF.Round(ShownSpeed):0} kt", out int nSpeedText)) Show(SpeedText, nSpeedText);
        if (AltitudeText != null && _text.AsSpan().TryWrite(Inv, $"{MathF.Round(ShownAltitude / 10f) * 10f:0} ft", out int nAltitudeText)) Show(AltitudeText, nAltitudeText);
        if (HeadingText != null && _text.AsSpan().TryWrite(Inv, $"HDG {MathF.Round(r.Heading) % 360f:000}", out int nHeadingText)) Show(HeadingText, nHeadingText);
        var c = Plane.Controls;
        if (FlapText != null && _text.AsSpan().TryWrite(Inv, $"FLAPS {MathF.Round(c.FlapAngle):0}°", out int nFlapText)) Show(FlapText, nFlapText);
        float throttle = Pilot?.Throttle ?? (Plane.Engines.Count > 0 ? Plane.Engines[0].Throttle : 0f);
        if (ThrottleText != null && _text.AsSpan().TryWrite(Inv, $"THR {throttle * 100f:0}%", out int nThrottleText)) Show(ThrottleText, nThrottleText);
        if (ThrottleFill != null) ThrottleFill.FillAmount = throttle;
        if (TrimDot != null) TrimDot.Transform.LocalPosition = new Vector3(0f, -c.Trim * 40f, 0f);
        if (YokeDot != null) YokeDot.Transform.LocalPosition = new Vector3(c.Roll * 26f, -c.Pitch * 26f, 0f);
        if (PedalDot != null) PedalDot.Transform.LocalPosition = new Vector3(c.Yaw * 34f, 0f, 0f);
        if (Readout != null && Session != null)
        {
            int s = (int)Session.FlightTime;
            string state = Session.Crashed ? "  ·  CRASHED (Esc: restart)" : "";
            if (Readout != null && _text.AsSpan().TryWrite(Inv, $"{_airport}  ·  {s / 60:00}:{s % 60:00}  ·  {Session.Distance / 1000f:0.0} km  ·  landings {Session.Landings}{state}", out int nReadout)) Show(Readout, nReadout);
        }
    }

    /// <summary>The attitude ball: strips across the dial in the bank's frame, sky above the horizon and ground below, with the pitch ladder.</summary>
    private void Attitude(FlightReadings r)
    {
        if (AttitudeBall == null) return;
        Turn(AttitudeBall, -r.Bank);
        float horizon = -Math.Clamp(r.Pitch, -40f, 40f) * PixelsPerPitchDegree;
        foreach (var strip in AttitudeStrips) strip.Color = strip.Transform.LocalPosition.Y >= horizon ? Sky : Ground;
        if (HorizonLine != null)
        {
            HorizonLine.Visible = MathF.Abs(horizon) < AttitudeRadius - 2f;
            HorizonLine.Transform.LocalPosition = new Vector3(0f, horizon, 0f);
            HorizonLine.Width = 2f * MathF.Sqrt(MathF.Max(0f, AttitudeRadius * AttitudeRadius - horizon * horizon));
        }
        for (int i = 0; i < PitchLadder.Length; i++)
        {
            float mark = (i / 2 + 1) * 10f * (i % 2 == 0 ? 1f : -1f);
            float y = horizon + mark * PixelsPerPitchDegree;
            PitchLadder[i].Visible = MathF.Abs(y) < AttitudeRadius - 8f;
            PitchLadder[i].Transform.LocalPosition = new Vector3(0f, y, 0f);
        }
    }

    /// <summary>Shows the first <paramref name="n"/> characters of the text buffer, when they differ from what the label shows.</summary>
    private void Show(UiLabel label, int n)
    {
        var s = _text.AsSpan(0, n);
        if (!label.TextSpan.SequenceEqual(s)) label.SetText(s);
    }
}
