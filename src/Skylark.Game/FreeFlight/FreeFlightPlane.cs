/*
 * Assembles the free-flight aircraft as one root object with a rigid body and two collision boxes,
 * with engines, aerofoil sections, fuselage and wheels as its children. Build creates them from
 * the constants here and sorts the moving sections into the control lists. It then adds the gear,
 * controls and stall warner, and lastly the aircraft with its list of parts. The returned Parts
 * record is how the pilot, session and telemetry reach the model afterwards. Positions are metres
 * from the root's origin, with x to the right, y up and z forward.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Content;
using Skylark.Game.Shell;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// Builds the free-flight aircraft: the mission plane's airframe (a high-winged light twin, 17 m across) as a
/// whole set of aerodynamic parts. The sizes are read off its drawing: wing sections with their chord, sweep and
/// dihedral, a T-tail, two engines ahead of the wing, and a tricycle gear.
/// </summary>
public static class FreeFlightPlane
{
    public const string Name = "Free Flight Plane";

    // ---- tuning (docs/free-flight.md has what each gives) ----
    public const float EmptyMass = 2900f, Fuel = 500f, FuelCapacity = 900f;
    /// <summary>Pitch (x), yaw (y) and roll (z) moments of inertia, kg·m².</summary>
    public static readonly Vector3 Inertia = new(17500f, 27000f, 12500f);
    /// <summary>
    /// Dihedral is a slope, the rise per metre outboard, not an angle: 0.035 is about 2°, and lifts
    /// a section centred 7.6 m out by 0.27 m.
    /// </summary>
    public const float WingRootY = 0.86f, Dihedral = 0.035f, WingIncidence = 2f;
    public const float TailIncidence = 0.5f;
    /// <summary>
    /// StandingHeight is the root's height above the ground at rest. The wheel mounts, the starting
    /// placement and the telemetry's height above ground all use it, so they shift together if it
    /// changes.
    /// </summary>
    public const float WheelRadius = 0.59f, Travel = 0.25f, Spring = 220_000f, Damper = 17_500f, StandingHeight = 1.55f;

    /// <summary>The wing's sections, root to tip: inner and outer x of each (metres from the centre line).</summary>
    public static readonly (float From, float To)[] WingSections = [(0.9f, 2.4f), (2.4f, 4.6f), (4.6f, 6.6f), (6.6f, 8.6f)];
    public const int FlapSections = 2; // the inner two carry the flaps, the outer two the ailerons

    /// <summary>
    /// Wing holds the left sections root to tip, then the right ones; the telemetry finds the two
    /// roots at index 0 and WingSections.Length, so keep that order. Fin is just the upper fin
    /// section, while Controls.Rudder holds both.
    /// </summary>
    public sealed record Parts(GameObject Root, Aircraft Aircraft, ControlSurfaces Controls, LandingGear Gear, StallWarner Stall,
        IReadOnlyList<PistonEngine> Engines, IReadOnlyList<AeroSurface> Wing, IReadOnlyList<AeroSurface> Tail, AeroSurface Fin, Fuselage Fuselage);

    /// <summary>
    /// The position is the airframe's centre, not the wheels, so the caller adds StandingHeight
    /// above the runway. The aircraft starts level, and the caller sets any starting velocity on
    /// the body.
    /// </summary>
    public static Parts Build(Vector3 position, float headingDegrees)
    {
        var root = new GameObject(Name) { Layer = GameLayers.Plane };
        root.Transform.Position = position;
        root.Transform.Rotation = Skylark.Engine.Mathematics.Frame.Euler(0f, headingDegrees, 0f);
        var body = root.AddComponent<Rigidbody>();
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, 0f, 0f);
        hull.Size = new Vector3(1.9f, 1.9f, 14f);
        var wingBox = root.AddComponent<BoxCollider>();
        wingBox.Center = new Vector3(0f, WingRootY, 0.2f);
        wingBox.Size = new Vector3(17f, 0.34f, 2f);

        // The tank lies 0.5 m ahead of the empty centre of gravity: 500 kg of fuel on 2900 kg puts
        // the joint centre about 0.07 m forward, between the two limits.
        var aircraft = new Aircraft
        {
            Body = body, EmptyMass = EmptyMass, FuelMass = Fuel, FuelCapacity = FuelCapacity, Inertia = Inertia,
            EmptyCentreOfGravity = Vector3.Zero, FuelTankPosition = new Vector3(0f, WingRootY, 0.5f),
            ForwardLimit = 0.5f, AftLimit = -0.35f, Wingspan = 17.2f, MeanChord = 1.8f, WingAspectRatio = 10f, WingHeight = WingRootY,
        };

        // Engines first: the wing behind them reads their wash in the same step.
        var engines = new List<PistonEngine>();
        foreach (var hub in PlaneArt.PropellerHubs)
        {
            var e = Part(root, hub.X < 0 ? "Left Engine" : "Right Engine", new PistonEngine
            {
                Position = hub, Axis = Vector3.UnitZ, MaxPower = 300_000f, StaticThrust = 7000f, PropellerEfficiency = 0.8f,
                PropellerRadius = PlaneArt.PropellerRadius, FuelFlowAtFullPower = 70f, Rotation = 1f,
            });
            engines.Add(e);
        }

        var wing = new List<AeroSurface>();
        var controls = new ControlSurfaces();
        foreach (float side in (float[])[-1f, 1f])
        {
            for (int i = 0; i < WingSections.Length; i++)
            {
                var (from, to) = WingSections[i];
                float mid = (from + to) * 0.5f;
                // Chord and leading edge taper linearly from the centre line to 8.6 m out. For the
                // innermost section, mid = 1.65 gives a chord of 2.08 and a leading edge at 1.23,
                // so its quarter-chord point sits at z = 0.71.
                float chord = 2.3f - (2.3f - 1.17f) * mid / 8.6f;
                float lead = 1.35f - (1.35f - 0.72f) * mid / 8.6f;
                float tilt = MathF.Atan(Dihedral);
                // The normal leans towards the centre line, so its x is negative on the right wing
                // and positive on the left, matching the upward slope.
                var s = Part(root, $"{(side < 0 ? "Left" : "Right")} Wing {i + 1}", new AeroSurface
                {
                    AerofoilName = "wing", Position = new Vector3(side * mid, WingRootY + mid * Dihedral, lead - chord * 0.25f),
                    Normal = new Vector3(-side * MathF.Sin(tilt), MathF.Cos(tilt), 0f), ChordAxis = Vector3.UnitZ,
                    Span = to - from, Chord = chord, Incidence = WingIncidence, AspectRatio = 10f, Efficiency = 0.8f,
                    IsWing = true, ControlEffectiveness = i >= FlapSections ? 0.4f : 0f, FlapEffectiveness = i < FlapSections ? 0.25f : 0f,
                });
                wing.Add(s);
                // Both sides share one flap list, but ailerons are kept per side so that they can
                // deflect in opposite directions.
                if (i < FlapSections) controls.Flaps.Add(s);
                else (side < 0 ? controls.LeftAilerons : controls.RightAilerons).Add(s);
            }
        }

        // The T-tail: the stabiliser on top of the fin, out of the propellers' wash, in the wing's downwash.
        var tail = new List<AeroSurface>();
        foreach (float side in (float[])[-1f, 1f])
        {
            // Each tuple gives inner and outer x, chord, and the z of the surface's position; the
            // outer pair sits 2.35 m from the centre line.
            foreach (var (from, to, chord, qc) in new[] { (0.15f, 1.6f, 1.3f, -6.6f), (1.6f, 3.1f, 0.85f, -7.05f) })
            {
                var s = Part(root, $"{(side < 0 ? "Left" : "Right")} Stabiliser", new AeroSurface
                {
                    AerofoilName = "tail", Position = new Vector3(side * (from + to) * 0.5f, 3.15f, qc), Normal = Vector3.UnitY,
                    Span = to - from, Chord = chord, Incidence = TailIncidence, AspectRatio = 5.7f, Efficiency = 0.75f,
                    IsWing = false, InDownwash = true, ControlEffectiveness = 0.5f,
                });
                tail.Add(s);
                controls.Elevator.Add(s);
            }
        }
        AeroSurface fin = null!;
        // Here from and to are heights, and the normal points sideways, so lift acts as side
        // force. The variable ends up holding the last, upper section.
        foreach (var (from, to, chord, qc) in new[] { (0.6f, 1.8f, 2.5f, -5.5f), (1.8f, 3.05f, 1.6f, -6.6f) })
        {
            fin = Part(root, "Fin", new AeroSurface
            {
                AerofoilName = "tail", Position = new Vector3(0f, (from + to) * 0.5f, qc), Normal = Vector3.UnitX,
                Span = to - from, Chord = chord, AspectRatio = 2.4f, Efficiency = 0.7f, IsWing = false, ControlEffectiveness = 0.5f,
            });
            controls.Rudder.Add(fin);
        }

        var fuselage = Part(root, "Fuselage", new Fuselage { Position = new Vector3(0f, 0f, 0.6f), DragArea = new Vector3(2.4f, 1.2f, 0.62f), GearDragArea = 0.18f });

        // Gear: two mains under the wing's pods behind the centre of gravity, a steered nose wheel.
        float mount = -(StandingHeight - WheelRadius - Travel * 0.5f);
        // The mount comes to −(1.55 − 0.59 − 0.125) = −0.835. With half the travel extended, the
        // tyre's bottom is 0.835 + 0.125 + 0.59 = 1.55 m below the root, which is StandingHeight.
        WheelCollider Wheel(string name, Vector3 at)
        {
            var o = new GameObject(name, root.Transform) { Layer = GameLayers.Plane };
            o.Transform.LocalPosition = at;
            var w = o.AddComponent<WheelCollider>();
            w.Radius = WheelRadius;
            w.SuspensionDistance = Travel;
            w.SuspensionSpring = new JointSpring(Spring, Damper, 0.5f);
            // The plane's own layer is left out, so the wheels do not take the aircraft's
            // colliders for ground.
            w.GroundLayerMask = (1 << Layers.Default) | (1 << GameLayers.Buildings) | (1 << GameLayers.Terrain);
            w.ForwardFriction = WheelFrictionCurve.Default with { ExtremumValue = 0.8f };
            w.SidewaysFriction = WheelFrictionCurve.Default with { ExtremumValue = 0.9f };
            return w;
        }
        // With the centre of gravity near the origin, mains 1.2 m behind and a nose wheel 5 m
        // ahead leave roughly a fifth of the weight on the nose.
        var gear = new LandingGear
        {
            LeftMain = Wheel("Left Main", new Vector3(-1.6f, mount, -1.2f)),
            RightMain = Wheel("Right Main", new Vector3(1.6f, mount, -1.2f)),
            Nose = Wheel("Nose Wheel", new Vector3(0f, mount, 5.0f)),
        };
        root.AddComponent(gear);
        root.AddComponent(controls);
        var stall = (StallWarner)root.AddComponent(new StallWarner { Sections = [.. wing] });
        // The aircraft last: by its first step every part is in place.
        root.AddComponent(aircraft);
        // A new aerodynamic part must be added to this list as well as to the root. The fin comes
        // from Controls.Rudder so that both its sections are included.
        aircraft.Parts.AddRange([.. engines, .. wing, .. tail, .. controls.Rudder, fuselage]);

        var livery = new Material(ShaderKind.Lit, "free flight livery") { Color = Color.White };
        PlaneTemplate.Visual(root, "Airframe", PlaneArt.Airframe(), Vector3.Zero, livery);
        foreach (var hub in PlaneArt.PropellerHubs) PlaneTemplate.Visual(root, "Propeller", PlaneArt.Propeller(), hub, livery);
        // Part sets no layer on the objects it makes, so this waits until the children and visuals
        // exist.
        PlaneTemplate.SetLayer(root.Transform, GameLayers.Plane);
        return new Parts(root, aircraft, controls, gear, stall, engines, wing, tail, fin, fuselage);
    }

    /// <summary>
    /// The child object is given no offset of its own, so a part's Position is measured from the
    /// root.
    /// </summary>
    private static T Part<T>(GameObject root, string name, T part) where T : Behaviour
    {
        var o = new GameObject(name, root.Transform);
        return (T)o.AddComponent(part);
    }
}
