using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// One spanwise section of a wing or tail surface. Each fixed step it takes its own airflow (the body's velocity
/// at its place, the rotation's share and the propellers' wash), finds its angle of attack in its own plane,
/// looks up its aerofoil (with the camber a deflected control surface or flap adds), and gives lift, drag and
/// pitching moment; its aspect ratio and efficiency give the induced angle and drag, both less near the ground.
/// </summary>
public class AeroSurface : Behaviour, IAirframePart
{
    /// <summary>The section's aerofoil by name in the shipped table ("wing", "tail"), or set directly.</summary>
    public string AerofoilName = "wing";
    public Aerofoil? Aerofoil;

    /// <summary>The section's quarter-chord point, its chord direction (towards the leading edge) and its lift side, in the body's axes.</summary>
    public Vector3 Position, ChordAxis = Vector3.UnitZ, Normal = Vector3.UnitY;
    public float Span = 1f, Chord = 1f;
    /// <summary>Set into the airframe: degrees nose-up from the body's axis.</summary>
    public float Incidence;
    /// <summary>The whole surface's aspect ratio and span efficiency (the section's induced angle and drag).</summary>
    public float AspectRatio = 8f, Efficiency = 0.8f;
    /// <summary>Degrees of camber shift per degree of control deflection, and of flap deflection.</summary>
    public float ControlEffectiveness, FlapEffectiveness;
    /// <summary>Set by the controls: degrees, positive adds lift.</summary>
    public float Deflection, FlapDeflection;
    /// <summary>A wing section (its lift sets the tail's downwash), or one in the wing's downwash (the tail).</summary>
    public bool IsWing = true, InDownwash;
    /// <summary>Extra drag per degree of flap (the flap's own profile drag).</summary>
    public float FlapDragPerDegree = 0.0009f;
    /// <summary>
    /// How the camber a deflection adds shows: this share of it moves the whole lift curve along (so the section
    /// stalls that much sooner), the rest lifts the curve (a higher greatest lift). Its pitching moment per unit of lift added.
    /// </summary>
    public float CamberStallShare = 0.25f, CamberMoment = -0.15f;

    // ---------- the last step, for instruments, telemetry and tests ----------

    /// <summary>Angle of attack the aerofoil saw (degrees, after the induced angle and downwash, before the camber shift).</summary>
    public float Alpha { get; private set; }
    public float LiftCoefficient { get; private set; }
    public float DragCoefficient { get; private set; }
    public float Lift { get; private set; }
    public float Drag { get; private set; }
    /// <summary>The airspeed the section met (m/s), wash included, and the wash's share of it.</summary>
    public float Airspeed { get; private set; }
    public float WashSpeed { get; private set; }
    public bool Stalled { get; private set; }

    public float Area => Span * Chord;

    private float _induced;

    /// <summary>The camber the control surface and the flap add, as degrees of angle of attack.</summary>
    public float Camber => ControlEffectiveness * Deflection + FlapEffectiveness * FlapDeflection;

    /// <summary>The angle of attack (degrees) at which this section, as its surfaces stand now, stalls.</summary>
    public float StallAngle => Aerofoil!.CriticalAngle - Camber * CamberStallShare;

    protected override void Awake() => Aerofoil ??= FreeFlight.Aerofoil.Shipped[AerofoilName];

    public void Contribute(Aircraft aircraft, ref ForceSum sum)
    {
        var t = Transform;
        var point = t.TransformPoint(Position);
        var chord = Vector3.Normalize(t.TransformDirection(ChordAxis));
        var normal = Vector3.Normalize(t.TransformDirection(Normal));
        var spanAxis = Vector3.Cross(normal, chord);

        var wash = aircraft.WashAt(point);
        var air = aircraft.AirflowAt(point) + wash;
        // Only the flow in the section's own plane counts; the spanwise part slides along it.
        var inPlane = air - spanAxis * Vector3.Dot(air, spanAxis);
        float speed = inPlane.Length();
        Airspeed = speed;
        WashSpeed = wash.Length();
        if (speed < 0.05f)
        {
            Alpha = LiftCoefficient = DragCoefficient = Lift = Drag = 0f;
            Stalled = false;
            if (IsWing) aircraft.ReportWingLift(0f, Area);
            return;
        }
        var flow = inPlane / speed;
        float geometric = MathF.Atan2(Vector3.Dot(inPlane, normal), Vector3.Dot(inPlane, -chord)) * (180f / MathF.PI) + Incidence;

        float ge = aircraft.GroundEffect;
        float downwash = InDownwash ? 2f * aircraft.WingLiftCoefficient / (MathF.PI * aircraft.WingAspectRatio) * (180f / MathF.PI) * ge : 0f;
        float camber = Camber;
        float shift = camber * CamberStallShare;
        float added = Aerofoil!.LiftSlope * camber * (1f - CamberStallShare);
        // The induced angle depends on the lift it makes: a few passes from last step's settle it (it shrinks the
        // lift slope by about a fifth). It follows the lift past the stall too, so the section's angle moves smoothly.
        float induced = _induced, cl = 0f, cd = 0f, cm = 0f, alpha = geometric - downwash;
        float k = (180f / MathF.PI) / (MathF.PI * Efficiency * AspectRatio) * ge;
        for (int pass = 0; pass < 16; pass++)
        {
            float before = induced;
            alpha = geometric - downwash - induced;
            (cl, cd, cm) = Aerofoil!.Sample(alpha + shift);
            // The added camber's lift holds while the flow stays on; past the stall it is mostly gone.
            bool attached = Attached(alpha + shift);
            cl += attached ? added : added * 0.3f;
            cm += CamberMoment * (attached ? added : added * 0.3f);
            induced = 0.5f * induced + 0.5f * Math.Clamp(cl * k, -8f, 8f);
            if (MathF.Abs(induced - before) < 1e-4f) break;
        }
        _induced = induced;
        Alpha = alpha;
        Stalled = !Attached(alpha + shift);
        cd += cl * cl / (MathF.PI * Efficiency * AspectRatio) * ge + FlapDragPerDegree * MathF.Abs(FlapDeflection);
        LiftCoefficient = cl;
        DragCoefficient = cd;
        if (IsWing) aircraft.ReportWingLift(cl, Area);

        float q = 0.5f * aircraft.AirDensity * speed * speed;
        float area = Area;
        Lift = cl * q * area;
        Drag = cd * q * area;
        var liftDir = Vector3.Cross(spanAxis, flow);
        sum.AddAt(liftDir * Lift + flow * Drag, point);
        // A positive moment coefficient raises the leading edge: a turn about the span axis backwards.
        sum.AddMoment(-spanAxis * (cm * q * area * Chord));
    }

    private bool Attached(float alpha) => alpha <= Aerofoil!.CriticalAngle && alpha >= Aerofoil.NegativeCriticalAngle;
}
