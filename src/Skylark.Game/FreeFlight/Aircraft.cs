using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Shell;

namespace Skylark.Game.FreeFlight;

/// <summary>A part of the aircraft that pushes on it: an engine, a wing section, the fuselage.</summary>
public interface IAirframePart
{
    /// <summary>Adds this part's force (newtons, world axes) at a world point, or a pure moment, to <paramref name="sum"/>.</summary>
    void Contribute(Aircraft aircraft, ref ForceSum sum);
}

/// <summary>Forces and moments about the centre of gravity, summed over the parts in one fixed step.</summary>
public struct ForceSum
{
    public Vector3 Force, Moment;
    public Vector3 Centre;

    public void AddAt(Vector3 force, Vector3 worldPoint)
    {
        Force += force;
        Moment += Vector3.Cross(worldPoint - Centre, force);
    }

    public void AddMoment(Vector3 moment) => Moment += moment;
}

/// <summary>
/// The free-flight aircraft as a whole: its mass (the empty airframe and the fuel), moments of inertia, centre of
/// gravity (which moves as the fuel burns) and the pull of gravity. Each fixed step it asks every part for its
/// force and moment, sums them about the centre of gravity and hands the sum to the rigid body.
/// </summary>
public class Aircraft : Behaviour
{
    public const float Gravity = 9.81f;
    public const float SeaLevelDensity = 1.225f;

    /// <summary>Kilograms without fuel.</summary>
    public float EmptyMass = 1700f;
    /// <summary>Principal moments of inertia about roll (z), pitch (x) and yaw (y) through the centre of gravity, kg·m² (x, y, z as the body's axes).</summary>
    public Vector3 Inertia = new(3600f, 6200f, 2900f);
    /// <summary>Centre of gravity of the empty airframe, metres along the body's axes.</summary>
    public Vector3 EmptyCentreOfGravity = Vector3.Zero;
    /// <summary>Fuel on board and where the tanks sit (their mass moves the centre of gravity).</summary>
    public float FuelMass = 200f, FuelCapacity = 280f;
    public Vector3 FuelTankPosition = new(0f, -0.2f, -0.35f);
    /// <summary>Lengthwise limits of the centre of gravity, metres (aft of them the aircraft is unstable in pitch).</summary>
    public float ForwardLimit = 0.35f, AftLimit = -0.2f;
    /// <summary>The wing's span and mean chord, for ground effect and downwash.</summary>
    public float Wingspan = 12.2f, MeanChord = 1.36f, WingAspectRatio = 9f;
    /// <summary>Height of the wing above the body's origin (m): ground effect is measured from there.</summary>
    public float WingHeight;

    public Rigidbody Body = null!;
    public readonly List<IAirframePart> Parts = [];

    // ---------- what the parts read this step ----------

    public float Mass => EmptyMass + FuelMass;
    public Vector3 CentreOfGravity => EmptyMass + FuelMass > 0f ? (EmptyCentreOfGravity * EmptyMass + FuelTankPosition * FuelMass) / Mass : EmptyCentreOfGravity;
    /// <summary>Air density at the aircraft's height (kg/m³).</summary>
    public float AirDensity { get; private set; } = SeaLevelDensity;
    /// <summary>Height of the centre of gravity above the ground or sea below it, metres (large when nothing is near).</summary>
    public float HeightAboveGround { get; private set; } = 1000f;
    /// <summary>
    /// How much of the induced drag and downwash is left so near the ground: 1 high up, less within about a
    /// wingspan of the ground.
    /// </summary>
    public float GroundEffect { get; private set; } = 1f;
    /// <summary>The wing's lift coefficient over its sections in the last step (the tail's downwash follows it).</summary>
    public float WingLiftCoefficient { get; private set; }
    public Vector3 Wind = Vector3.Zero;
    /// <summary>Off while the forces are only being looked at (a trim being worked out): the engines burn nothing then.</summary>
    public bool BurnsFuel = true;

    /// <summary>Last step's totals, world axes.</summary>
    public Vector3 LastForce { get; private set; }
    public Vector3 LastMoment { get; private set; }
    /// <summary>Load factor along the body's up axis (g), from the aerodynamic and engine forces.</summary>
    public float LoadFactor { get; private set; } = 1f;

    private int _groundMask;
    private float _wingClSum, _wingAreaSum;

    protected override void Awake()
    {
        Body ??= GetComponent<Rigidbody>()!;
        _groundMask = (1 << Layers.Default) | (1 << GameLayers.Buildings) | (1 << GameLayers.Terrain) | (1 << GameLayers.Water);
        ApplyMass();
    }

    protected override void Start()
    {
        if (Parts.Count == 0) Parts.AddRange(GameObject.GetComponentsInChildren<IAirframePart>());
        // The engines go first: the surfaces behind them read their wash in the same step.
        var ordered = Parts.OrderBy(p => p is PistonEngine ? 0 : 1).ToList();
        Parts.Clear();
        Parts.AddRange(ordered);
    }

    /// <summary>Hands the rigid body the current mass, centre of gravity and inertia (the fuel's share scales the inertia).</summary>
    public void ApplyMass()
    {
        if (Body == null) return;
        Body.UseGravity = false;
        Body.Drag = 0f;
        Body.AngularDrag = 0f;
        Body.Mass = Mass;
        Body.CenterOfMass = CentreOfGravity;
        Body.InertiaTensor = Inertia * (Mass / (EmptyMass + 0.5f * FuelCapacity));
    }

    /// <summary>A wing section reports its lift coefficient and area, for the tail's downwash in the next step.</summary>
    public void ReportWingLift(float cl, float area)
    {
        _wingClSum += cl * area;
        _wingAreaSum += area;
    }

    protected override void FixedUpdate()
    {
        var sum = ComputeForces();
        Body.AddForce(sum.Force);
        Body.AddTorque(sum.Moment);
    }

    /// <summary>
    /// Asks every part for its push in the aircraft's present state and sums them about the centre of gravity,
    /// gravity included; the step's figures (load factor, wing lift) are kept. Nothing is handed to the body.
    /// </summary>
    public ForceSum ComputeForces()
    {
        var t = Transform;
        var cg = t.TransformPoint(CentreOfGravity);
        AirDensity = SeaLevelDensity * MathF.Exp(-MathF.Max(cg.Y, 0f) / 8500f);
        MeasureGround(cg);
        WingLiftCoefficient = _wingAreaSum > 0f ? _wingClSum / _wingAreaSum : 0f;
        _wingClSum = _wingAreaSum = 0f;

        var sum = new ForceSum { Centre = cg };
        foreach (var part in Parts) part.Contribute(this, ref sum);
        LastForce = sum.Force;
        LastMoment = sum.Moment;
        float weight = Mass * Gravity;
        LoadFactor = weight > 0f ? Vector3.Dot(sum.Force, t.Up) / weight : 0f;
        sum.Force += new Vector3(0f, -weight, 0f);
        return sum;
    }

    private void MeasureGround(Vector3 cg)
    {
        // The wing's height counts: it is the wing's vortices the ground gets in the way of.
        var wing = Transform.TransformPoint(new Vector3(0f, WingHeight, 0f));
        if (Physics.Raycast(wing, -Vector3.UnitY, out var hit, 2f * Wingspan, _groundMask)) HeightAboveGround = hit.Distance;
        else HeightAboveGround = 2f * Wingspan;
        // The induced drag's share left near the ground (a classic fit over height / span).
        float r = 16f * HeightAboveGround / Wingspan;
        GroundEffect = r * r / (1f + r * r);
    }

    /// <summary>The air's speed past a point moving with the aircraft (m/s, world axes), the engines' wash left out.</summary>
    public Vector3 AirflowAt(Vector3 worldPoint) => Wind - Body.GetPointVelocity(worldPoint);

    /// <summary>The propellers' wash at a point (m/s along the air's flow, world axes).</summary>
    public Vector3 WashAt(Vector3 worldPoint)
    {
        var wash = Vector3.Zero;
        foreach (var part in Parts)
            if (part is PistonEngine e) wash += e.WashAt(worldPoint);
        return wash;
    }

    /// <summary>Burns fuel (kg) and moves the centre of gravity with it.</summary>
    public void Burn(float kilograms)
    {
        if (!BurnsFuel || kilograms <= 0f || FuelMass <= 0f) return;
        FuelMass = MathF.Max(0f, FuelMass - kilograms);
        // The body takes the new mass every half kilogram, not every step.
        _burnt += kilograms;
        if (_burnt >= 0.5f || FuelMass <= 0f) { _burnt = 0f; ApplyMass(); }
    }

    private float _burnt;
}
