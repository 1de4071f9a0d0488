using System.Numerics;
using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Content;

/// <summary>
/// The "NewPlane" template: the player's plane with its rigid body, body and trigger colliders, three
/// wheels (two main, the nose wheel third) with their water checks, camera anchors, plane camera, engine and
/// wind sounds, and the flight tuning that makes it fly the way the game wants.
/// </summary>
public static class PlaneTemplate
{
    public const string Name = "NewPlane";

    // ---- tuning (chosen by measuring take-offs and touchdowns on the test airfield) ----

    /// <summary>Kilograms. With the short, stiff gear this makes a 2 m/s touchdown safe and a 4 m/s one hard.</summary>
    public const float Mass = 60f;
    /// <summary>Engine thrust at full output, newtons: the cruise speed and the take-off run follow from it.</summary>
    public const float ForwardForce = 4200f;
    /// <summary>Top of the speed scale: full output in level flight gives a speed ratio of about 0.73.</summary>
    public const float MaxSpeed = 115000f;
    /// <summary>How fast the engine output follows the throttle.</summary>
    public const float AccelerationSpeed = 0.08f;

    public const float WheelRadius = 0.59f;
    public const float WheelSpring = 30000f;
    public const float WheelDamper = 900f;
    /// <summary>
    /// Suspension travel of the lowered gear, metres. Long enough that a spring going light as the lift takes the
    /// weight lets go of the runway within its stroke: a short stroke ends while it still pushes, and throws the
    /// wheel off the runway again and again.
    /// </summary>
    public const float SuspensionTravel = 0.1f;
    /// <summary>Where along its travel a wheel rests under its share of the weight (0 extended, 1 compressed).</summary>
    public const float SpringRest = 0.5f;

    /// <summary>Height of the fuselage centre line above the ground when the plane stands on its wheels.</summary>
    public const float StandingHeight = 1.55f;

    /// <summary>Allowed seconds per level, 1 to 20, as the level files give them (0 for a level whose file is at fault).</summary>
    public static float[] LevelTimes() =>
        [.. Enumerable.Range(1, Missions.LevelManager.LastLevel).Select(n => World.LevelCatalog.Get(n)?.TimeAllowed ?? 0f)];

    /// <summary>Height of the suspension mounts above the fuselage centre line: a standing wheel is half its travel up.</summary>
    private const float MountHeight = -(StandingHeight - WheelRadius - SuspensionTravel * SpringRest);

    /// <summary>Where the wheels sit, left main, right main, nose: the suspension mount points.</summary>
    public static readonly Vector3[] WheelMounts = [new(-1.0f, MountHeight, -1.5f), new(1.0f, MountHeight, -1.5f), new(0f, MountHeight, 5.0f)];

    /// <summary>The pilot's eye, just behind the windscreen: the first-person anchor the main camera follows.</summary>
    public static readonly Vector3 CockpitEye = new(0f, 0.5f, 5.95f);

    /// <summary>
    /// The three camera views in the plane's own axes (position, Euler angles in degrees): 1 the cockpit; 2 above
    /// and behind the tail, looking down past the nose at what lies ahead (the runway on an approach); 3 above the
    /// cabin roof looking back over the tail at the ground behind the plane, for taxiing in reverse. Views 2 and 3
    /// keep the plane in the upper two thirds of the picture, clear of the instrument panel along the bottom.
    /// </summary>
    public static readonly (Vector3 Position, Vector3 Angles)[] CameraViews =
    [
        (CockpitEye, Vector3.Zero),
        (new Vector3(0f, 6.2f, -17.5f), new Vector3(19f, 0f, 0f)),
        (new Vector3(0f, 7f, 1f), new Vector3(22f, 180f, 0f)),
    ];

    public static int GroundLayers => (1 << Layers.Default) | (1 << GameLayers.Water) | (1 << GameLayers.Buildings) | (1 << GameLayers.Terrain);
    /// <summary>Wheels roll on land only: on water they sink and their checks crash the plane.</summary>
    public static int WheelLayers => (1 << Layers.Default) | (1 << GameLayers.Buildings) | (1 << GameLayers.Terrain);

    public static void Register(Runtime rt) => rt.Templates.Register(Name, Build);

    public static GameObject Build()
    {
        var root = new GameObject(Name);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.AngularDrag = 0.05f;
        body.CenterOfMass = new Vector3(0f, -0.1f, 0f);

        // Solid body: fuselage and wing.
        var hull = root.AddComponent<BoxCollider>();
        hull.Center = new Vector3(0f, 0f, 2.4f);
        hull.Size = new Vector3(1.9f, 1.9f, 9.6f);
        var wing = root.AddComponent<BoxCollider>();
        wing.Center = new Vector3(0f, 0.86f, 0.2f);
        wing.Size = new Vector3(16.8f, 0.34f, 2.0f);

        var livery = NewLivery();
        Visual(root, "Airframe", PlaneArt.Airframe(), Vector3.Zero, livery);
        foreach (var hub in PlaneArt.PropellerHubs)
        {
            var prop = Visual(root, "Propeller", PlaneArt.Propeller(), hub, livery);
            prop.AddComponent<PropellerSpin>();
        }

        // The body trigger sits a little outside the solid body so it meets things first, and stays clear
        // of the ground when the plane rests on folded wheels or rotates for take-off.
        var triggerObj = new GameObject("Body Trigger", root.Transform);
        var trigger = triggerObj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0f, 2.35f);
        trigger.Size = new Vector3(2.0f, 2.0f, 9.9f);
        var wingTrigger = triggerObj.AddComponent<BoxCollider>();
        wingTrigger.IsTrigger = true;
        wingTrigger.Center = new Vector3(0f, 0.86f, 0.2f);
        wingTrigger.Size = new Vector3(17.2f, 0.5f, 2.3f);
        triggerObj.AddComponent<BodyTrigger>();

        var wheels = new List<WheelCollider>();
        string[] names = ["Wheel Left", "Wheel Right", "Wheel Nose"];
        var gearObj = new GameObject("Gear", root.Transform);
        var gear = gearObj.AddComponent<GearVisual>();
        for (int i = 0; i < WheelMounts.Length; i++)
        {
            var w = new GameObject(names[i], root.Transform);
            w.Transform.LocalPosition = WheelMounts[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = SuspensionTravel;
            wc.SuspensionSpring = new JointSpring(WheelSpring, WheelDamper, SpringRest);
            wc.GroundLayerMask = WheelLayers;
            var water = w.AddComponent<SphereCollider>();
            water.IsTrigger = true;
            water.Radius = 0.45f;
            water.Center = new Vector3(0f, -(WheelRadius - 0.38f), 0f);
            w.AddComponent<WheelWaterCheck>();
            wheels.Add(wc);

            // The drawn wheel touches the ground where the physics wheel does.
            float centreY = 0.38f - StandingHeight;
            bool nose = i == 2;
            var leg = Visual(gearObj, names[i] + " Leg", PlaneArt.GearLeg(nose ? 0.75f : 0.55f, nose), new Vector3(WheelMounts[i].X * 1.05f, centreY, WheelMounts[i].Z), livery);
            gear.Legs.Add(leg.Transform);
        }

        var fp = Anchor(root, "Camera First Person", CockpitEye, Quaternion.Identity);
        var forward = Anchor(root, "Camera Forward", CameraViews[1].Position, Frame.Euler(CameraViews[1].Angles));
        var reverse = Anchor(root, "Camera Reverse", CameraViews[2].Position, Frame.Euler(CameraViews[2].Angles));
        var planeCamera = fp.GameObject.AddComponent<Camera>();
        planeCamera.FieldOfView = 60f;
        planeCamera.Enabled = false;

        var engine = root.AddComponent<AudioSource>();
        engine.Clip = GameSounds.Effect("engine");
        engine.Loop = true;
        engine.PlayOnAwake = false;
        var wind = root.AddComponent<AudioSource>();
        wind.Clip = GameSounds.Effect("wind");
        wind.Loop = true;
        wind.PlayOnAwake = false;

        var plane = new PlaneController
        {
            Body = body,
            Wheels = wheels,
            CameraPointCockpit = fp,
            CameraPointForward = forward,
            CameraPointReverse = reverse,
            PlaneCamera = planeCamera,
            EngineSource = engine,
            WindSource = wind,
            GroundLayerMask = GroundLayers,
            TimeArray = [.. LevelTimes()],
            AccelerationSpeed = AccelerationSpeed,
            ForwardForce = ForwardForce,
            MaxSpeed = MaxSpeed,
            SuspensionTravel = SuspensionTravel,
        };
        root.AddComponent(plane);
        root.AddComponent<Missions.ScoreJudgement>();

        SetLayer(root.Transform, GameLayers.Plane);
        return root;
    }

    /// <summary>A drawn part of the plane on a child object (the free-flight plane is drawn from the same parts).</summary>
    internal static GameObject Visual(GameObject parent, string name, Mesh mesh, Vector3 localPosition, Material livery)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = livery;
        return o;
    }

    private static Transform Anchor(GameObject parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var o = new GameObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalRotation = localRotation;
        return o.Transform;
    }

    internal static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    /// <summary>The plane's paint lives in its vertex colours; one lit material draws all of it.</summary>
    private static Material NewLivery() => new(ShaderKind.Lit, "plane livery") { Color = Color.White };
}
