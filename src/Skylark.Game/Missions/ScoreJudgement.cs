using Skylark.Engine.Core;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The judge of a flight. It rides on the plane, so each attempt is judged afresh: a crashed attempt takes its
/// record away with its plane. Every frame it notes hard wheel contact and belly contact (the plane's damage),
/// a belly landing in the landing zone, the seatbelt sign in turns and in level flight, time in the low-altitude
/// and terrain warnings, and time on the cabin radio. When the level is passed it turns that into the pilot
/// report: one passenger comment per judgement and a rating that starts from the seatbelt judgement and loses a
/// fixed share for each shortfall.
/// </summary>
public class ScoreJudgement : Behaviour
{
    public static ScoreJudgement? Instance => Singleton<ScoreJudgement>.Instance;

    /// <summary>
    /// Wheel contact force, newtons, from which a contact is hard and damages the plane. Measured on the plane:
    /// standing, taxiing and the take-off run load a wheel with 220–230 N; a touchdown sinking at 1 m/s peaks at
    /// 230–290 N (and one at 1.8 m/s near 310 N), while one at 2 m/s peaks at 440–500 N and one at 4 m/s, a
    /// hard landing, near 1600 N.
    /// </summary>
    public const float HardContactForce = 350f;
    /// <summary>Unpaused seconds after the judge starts (or after a report) before hard contact counts.</summary>
    public const float HardContactGrace = 5f;

    public float TurnWithoutSeatbelt { get; set; }
    public float NoTurnWithSeatbelt { get; set; }
    public float TimeComUsed { get; set; }
    public bool DidHitGroundNoWheels { get; set; }
    public float TotalGroundScrapeTime { get; set; }
    public float HardestLandingPressure { get; set; }
    public float TotalLowFlightTime { get; set; }
    public float TotalDangerousNearTerrain { get; set; }
    /// <summary>The plane's condition, 1 undamaged; it can fall below 0.</summary>
    public float PlaneDamage { get; set; } = 1f;
    public List<string> PassengerFeedback { get; } = [];
    public float TimeInLevel { get; set; }
    /// <summary>
    /// The speedometer's reading (engine output) at the last touchdown, NaN before one. A landing above the green
    /// arc is not a smooth one, however soft: the plane came in too fast for the runway.
    /// </summary>
    public float TouchdownOutput { get; set; } = float.NaN;

    /// <summary>Whether the last touchdown came in above the green arc.</summary>
    public bool TouchedDownFast => TouchdownOutput > PlaneController.ApproachOutputHigh;

    /// <summary>The plane judged: the one this judge rides on, else the live one.</summary>
    public PlaneController? Plane;

    protected override void Awake()
    {
        Singleton<ScoreJudgement>.Claim(this);
        Plane ??= GetComponent<PlaneController>();
    }

    protected override void OnDestroy() => Singleton<ScoreJudgement>.Release(this);

    /// <summary>
    /// The damage rates were set per frame of a 60 Hz display: contact is now judged once per physics step and
    /// weighted by the step's length against that frame, so the same flight costs the same at any frame rate.
    /// </summary>
    public const float DamageReferenceFrame = 1f / 60f;

    private PlaneController? Judged => Plane.Alive() ? Plane : PlaneController.Instance;

    protected override void Update()
    {
        var p = Judged;
        // Nothing is judged without a plane, nor while the game is paused.
        if (p == null || GameState.Instance is { Paused: true }) return;
        Measure(p, Time.DeltaTime);
    }

    protected override void FixedUpdate()
    {
        var p = Judged;
        if (p == null || GameState.Instance is { Paused: true }) return;
        MeasureContact(p, Time.FixedDeltaTime);
    }

    /// <summary>
    /// One physics step's wheel and belly contact over <paramref name="dt"/> seconds: hard contact and scraping
    /// on folded wheels damage the plane (the wheel forces change once per step, so they are read once per step).
    /// </summary>
    public void MeasureContact(PlaneController p, float dt)
    {
        float weight = dt / DamageReferenceFrame;
        float force = p.LandingPressure;
        if (force >= HardContactForce && TimeInLevel >= HardContactGrace)
            PlaneDamage -= 0.03f * force / p.MaxLandingPressure * weight;
        if (!p.IsLandingGearDown && p.OnGround)
        {
            PlaneDamage -= 0.005f * p.ForwardSpeed / p.MaxSpeed * weight;
            if (BodyTrigger.InLandingArea) DidHitGroundNoWheels = true;
        }
    }

    /// <summary>One frame's measurements of <paramref name="p"/> over <paramref name="dt"/> seconds (all of them times).</summary>
    public void Measure(PlaneController p, float dt)
    {
        TimeInLevel += dt;
        TouchdownOutput = p.TouchdownOutput;
        float roll = p.GetRollDegrees(), pitch = p.GetPitchDegrees();
        if (p.IsSeatbeltOn)
        {
            if (roll is >= -5f and <= 5f || pitch is >= -2f and <= 2f) NoTurnWithSeatbelt += dt;
        }
        else if (roll >= 20f || roll <= -20f || pitch >= 10f || pitch <= -10f) TurnWithoutSeatbelt += dt;
        if (p.LowAltitudeWarningOn) TotalLowFlightTime += dt;
        if (p.TerrainWarningOn) TotalDangerousNearTerrain += dt;
        if (p.IsRadioOn) TimeComUsed += dt;
    }

    /// <summary>The report of the flight: passenger comments and the rating, shown on the review panel; then a fresh record.</summary>
    public void GeneratePilotReport()
    {
        var (feedback, rating) = Judge();
        PassengerFeedback.Clear();
        PassengerFeedback.AddRange(feedback);
        FlightReview.Instance?.UpdateValues(PassengerFeedback, rating);
        ResetAllValues();
    }

    /// <summary>The comments, one drawn at random from each judgement's row, and the rating as a fraction.</summary>
    public (List<string> Feedback, float Rating) Judge()
    {
        var feedback = new List<string>();
        if (DidHitGroundNoWheels) feedback.Add(OneOf(PassengerComments.BellyLanding));

        float t = TurnWithoutSeatbelt, l = NoTurnWithSeatbelt;
        float r;
        if (t > l)
        {
            int row = t <= 10f ? 0 : t <= 20f ? 1 : t <= 30f ? 2 : 3;
            r = row switch { 0 => 1f, 1 => 0.95f, 2 => 0.85f, _ => 0.75f };
            feedback.Add(OneOf(PassengerComments.TurnsWithoutSeatbelt[row]));
        }
        else
        {
            int row = l <= 30f ? 0 : l <= 40f ? 1 : 2;
            r = row switch { 0 => 1f, 1 => 0.97f, _ => 0.9f };
            feedback.Add(OneOf(PassengerComments.LevelWithSeatbelt[row]));
        }

        float low = TotalLowFlightTime;
        int lowRow = low <= 5f ? 0 : low <= 10f ? 1 : low <= 20f ? 2 : 3;
        feedback.Add(OneOf(PassengerComments.LowFlight[lowRow]));
        r += lowRow switch { 0 => 0f, 1 => -0.02f, 2 => -0.07f, _ => -0.15f };

        float near = TotalDangerousNearTerrain;
        int nearRow = near <= 10f ? 0 : near <= 20f ? 1 : near <= 40f ? 2 : 3;
        feedback.Add(OneOf(PassengerComments.NearTerrain[nearRow]));
        r += nearRow switch { 0 => 0f, 1 => -0.10f, 2 => -0.20f, _ => -0.35f };

        float com = TimeComUsed;
        int comRow = com >= 6f ? 0 : com >= 3f ? 1 : com >= 1f ? 2 : com > 0f ? 3 : 4;
        feedback.Add(PassengerComments.CabinRadio[comRow]);
        r += comRow switch { 0 => 0f, 1 => -0.01f, 2 => -0.03f, 3 => -0.05f, _ => -0.07f };

        float d = PlaneDamage;
        int damageRow = d >= 0.9f ? 0 : d >= 0.7f ? 1 : d >= 0.5f ? 2 : d >= 0.25f ? 3 : 4;
        // The praise for a smooth landing is for one flown in the green.
        if (damageRow == 0 && TouchedDownFast) damageRow = 1;
        feedback.Add(PassengerComments.Damage[damageRow]);
        r += damageRow switch { 0 => 0f, 1 => -0.03f, 2 => -0.05f, 3 => -0.08f, _ => -0.10f };

        return (feedback, r);
    }

    public void ResetAllValues()
    {
        TurnWithoutSeatbelt = NoTurnWithSeatbelt = TimeComUsed = 0f;
        DidHitGroundNoWheels = false;
        TotalGroundScrapeTime = HardestLandingPressure = 0f;
        TotalLowFlightTime = TotalDangerousNearTerrain = 0f;
        PlaneDamage = 1f;
        PassengerFeedback.Clear();
        TimeInLevel = 0f;
        TouchdownOutput = float.NaN;
    }

    private static string OneOf(string[] comments) => comments[Runtime.Current.Random.Range(0, comments.Length)];
}
