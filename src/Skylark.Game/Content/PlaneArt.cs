using System.Numerics;
using Skylark.Engine.Rendering;
using static Skylark.Game.Content.MeshKit;

namespace Skylark.Game.Content;

/// <summary>
/// The look of the player's plane: a high-wing twin-turboprop commuter with a T-tail, a row of cabin
/// windows, main gear pods on the fuselage sides and a white, blue and red livery. Metres, x right, y up,
/// z forward, the fuselage centre line at y = 0.
/// </summary>
public static class PlaneArt
{
    public static readonly Color White = Color.FromHex("F2F4F5");
    public static readonly Color Blue = Color.FromHex("1F4E9A");
    public static readonly Color Red = Color.FromHex("C8322B");
    public static readonly Color Belly = Color.FromHex("BFC5CB");
    public static readonly Color Glass = Color.FromHex("1B2631");
    public static readonly Color Metal = Color.FromHex("8C939A");
    public static readonly Color Dark = Color.FromHex("2B2E33");
    public static readonly Color Tyre = Color.FromHex("1E1F21");

    /// <summary>Where the engines' propellers turn (left and right).</summary>
    public static readonly Vector3[] PropellerHubs = [new(-2.9f, 0.42f, 3.38f), new(2.9f, 0.42f, 3.38f)];
    public const float PropellerRadius = 1.25f;

    /// <summary>Fuselage, wings, tail, engines and gear pods in one mesh.</summary>
    public static Mesh Airframe()
    {
        var kit = new MeshKit();
        Fuselage(kit);
        Wings(kit);
        Tail(kit);
        foreach (var hub in PropellerHubs) Nacelle(kit, hub);
        foreach (float side in (float[])[-1f, 1f]) GearPod(kit, side);
        return kit.Build("plane airframe");
    }

    private static void Fuselage(MeshKit kit)
    {
        Ring[] rings =
        [
            new(7.35f, -0.12f, 0f, 0f), new(7.3f, -0.12f, 0.22f, 0.2f), new(7.1f, -0.1f, 0.45f, 0.42f), new(6.8f, -0.07f, 0.62f, 0.6f),
            new(6.45f, -0.04f, 0.75f, 0.74f), new(6.1f, -0.02f, 0.84f, 0.84f), new(5.7f, 0f, 0.9f, 0.92f), new(5.3f, 0f, 0.92f, 0.95f),
            new(4.8f, 0f, 0.92f, 0.95f), new(3.5f, 0f, 0.92f, 0.95f), new(1.5f, 0f, 0.92f, 0.95f), new(-0.5f, 0f, 0.92f, 0.95f),
            new(-2.4f, 0.02f, 0.92f, 0.95f), new(-3.4f, 0.1f, 0.84f, 0.85f), new(-4.4f, 0.25f, 0.68f, 0.68f), new(-5.4f, 0.42f, 0.5f, 0.5f),
            new(-6.4f, 0.6f, 0.32f, 0.32f), new(-7.2f, 0.74f, 0.14f, 0.15f), new(-7.45f, 0.78f, 0f, 0f),
        ];
        kit.Loft(rings, 40, FuselagePaint);
        // Cabin windows on both sides above the cheat line, and the cabin door on the left.
        for (int i = 0; i < 9; i++)
        {
            float z = -1.9f + i * 0.72f;
            foreach (float side in (float[])[-1f, 1f])
                kit.Box(new Vector3(side * 0.885f, 0.3f, z), new Vector3(0.06f, 0.34f, 0.3f), Glass);
        }
        kit.Box(new Vector3(-0.9f, -0.05f, 4.25f), new Vector3(0.05f, 1.15f, 0.62f), Belly);
        kit.Box(new Vector3(-0.915f, 0.28f, 4.25f), new Vector3(0.04f, 0.24f, 0.2f), Glass);
    }

    /// <summary>
    /// The livery: a white top, blue cheat line with a red pin stripe below it, grey belly, black windscreen
    /// and nose cone tip.
    /// </summary>
    private static Color FuselagePaint(Vector3 p, float angle)
    {
        float c = MathF.Cos(angle), side = MathF.Abs(MathF.Sin(angle));
        if (p.Z > 7.15f) return Dark;
        // Windscreen: a band across the top of the nose.
        if (p.Z > 5.55f && p.Z < 6.6f && c > 0.15f && c < 0.8f) return Glass;
        if (c < -0.62f) return Belly;
        if (c > -0.12f && c < 0.08f) return Blue;
        if (c > -0.3f && c < -0.18f) return Red;
        // The tail cone carries the blue up into the fin.
        if (p.Z < -4.2f && c > 0.35f && side < 0.85f) return Blue;
        return White;
    }

    private static void Wings(MeshKit kit)
    {
        // A high wing across the cabin roof, a little dihedral, red tips.
        const float rootY = 0.86f, dihedral = 0.035f;
        foreach (float side in (float[])[-1f, 1f])
        {
            var up = Vector3.UnitY;
            Vector3 rootLead = new(0f, rootY, 1.35f), rootTrail = new(0f, rootY, -0.95f);
            float span = 8.6f, tipStart = 8.0f;
            Vector3 At(float x, float lead, float trail, bool leading) =>
                new(side * x, rootY + x * dihedral, leading ? lead : trail);
            kit.Slab(rootLead, rootTrail, At(tipStart, 0.78f, -0.45f, true), At(tipStart, 0.78f, -0.45f, false), 0.34f, 0.14f, up, White);
            kit.Slab(At(tipStart, 0.78f, -0.45f, true), At(tipStart, 0.78f, -0.45f, false), At(span, 0.72f, -0.38f, true), At(span, 0.72f, -0.38f, false), 0.14f, 0.1f, up, Red);
            // Flap line along the trailing edge.
            kit.Slab(At(1.0f, -0.8f, -1.02f, true), At(1.0f, -0.8f, -1.02f, false), At(5.6f, -0.55f, -0.72f, true), At(5.6f, -0.55f, -0.72f, false), 0.1f, 0.08f, up, Belly);
        }
        // Wing-to-body fairing on the roof.
        kit.Box(new Vector3(0f, 0.8f, 0.2f), new Vector3(1.3f, 0.28f, 2.6f), White);
    }

    private static void Tail(MeshKit kit)
    {
        // Swept fin in the blue of the livery, a red band near the top, the stabiliser on top (a T-tail).
        var across = Vector3.UnitX;
        kit.Slab(new Vector3(0f, 0.55f, -4.5f), new Vector3(0f, 0.75f, -7.3f), new Vector3(0f, 3.05f, -6.35f), new Vector3(0f, 3.05f, -7.65f), 0.26f, 0.14f, across, Blue);
        kit.Slab(new Vector3(0f, 2.55f, -6.07f), new Vector3(0f, 2.55f, -7.55f), new Vector3(0f, 2.8f, -6.21f), new Vector3(0f, 2.8f, -7.6f), 0.17f, 0.16f, across, Red);
        foreach (float side in (float[])[-1f, 1f])
            kit.Slab(new Vector3(0f, 3.1f, -6.25f), new Vector3(0f, 3.1f, -7.7f), new Vector3(side * 3.1f, 3.2f, -6.95f), new Vector3(side * 3.1f, 3.2f, -7.65f), 0.14f, 0.08f, Vector3.UnitY, White);
        kit.Add(MeshBuilder.Sphere(0.16f, 8, 12), Matrix4x4.CreateTranslation(0f, 3.12f, -6.6f), White);
    }

    private static void Nacelle(MeshKit kit, Vector3 hub)
    {
        float x = hub.X, y = hub.Y;
        Ring[] rings =
        [
            new(hub.Z - 0.05f, y, 0.3f, 0.3f), new(hub.Z - 0.3f, y, 0.4f, 0.42f), new(hub.Z - 1.2f, y + 0.02f, 0.42f, 0.46f), new(hub.Z - 3.0f, y + 0.1f, 0.38f, 0.42f),
            new(hub.Z - 4.6f, y + 0.2f, 0.22f, 0.24f), new(hub.Z - 5.1f, y + 0.24f, 0f, 0f),
        ];
        kit.Loft(rings, 20, (p, a) => MathF.Cos(a) < -0.5f ? Belly : White, x);
        // Exhaust stub and spinner.
        kit.Add(MeshBuilder.Cylinder(0.09f, 0.35f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x + MathF.Sign(x) * 0.36f, y + 0.18f, hub.Z - 1.5f), Dark);
        kit.Add(MeshBuilder.Cone(0.28f, 0.55f, 16), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, y, hub.Z + 0.22f), Red);
    }

    private static void GearPod(MeshKit kit, float side)
    {
        Ring[] rings =
        [
            new(-0.2f, -0.95f, 0f, 0f), new(-0.45f, -0.95f, 0.26f, 0.3f), new(-0.9f, -1.0f, 0.34f, 0.42f), new(-2.1f, -1.0f, 0.34f, 0.42f),
            new(-2.7f, -0.95f, 0.24f, 0.3f), new(-3.0f, -0.9f, 0f, 0f),
        ];
        kit.Loft(rings, 16, (p, a) => Belly, side * 0.88f);
    }

    /// <summary>One leg of the landing gear: strut and wheel (or a pair of wheels), the wheel centre at the origin.</summary>
    public static Mesh GearLeg(float strut, bool twin)
    {
        var kit = new MeshKit();
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (float x in twin ? (float[])[-0.15f, 0.15f] : [0f])
        {
            kit.Add(MeshBuilder.Cylinder(0.38f, 0.22f, 18), axle * Matrix4x4.CreateTranslation(x, 0f, 0f), Tyre);
            kit.Add(MeshBuilder.Cylinder(0.2f, 0.24f, 12), axle * Matrix4x4.CreateTranslation(x, 0f, 0f), Metal);
        }
        kit.Add(MeshBuilder.Cylinder(0.07f, strut, 10), Matrix4x4.CreateTranslation(0f, strut * 0.5f, 0f), Metal);
        return kit.Build("plane gear leg");
    }

    /// <summary>A four-bladed propeller turning about z, with its hub.</summary>
    public static Mesh Propeller()
    {
        var kit = new MeshKit();
        for (int i = 0; i < 4; i++)
        {
            var turn = Matrix4x4.CreateRotationZ(i * MathF.PI / 2f + 0.3f);
            var blade = new MeshKit();
            blade.Slab(new Vector3(0.12f, 0.06f, 0f), new Vector3(0.12f, -0.1f, 0f), new Vector3(PropellerRadius, 0.03f, 0f), new Vector3(PropellerRadius, -0.05f, 0f), 0.05f, 0.02f, Vector3.UnitZ, Dark);
            blade.Box(new Vector3(PropellerRadius - 0.08f, -0.01f, 0f), new Vector3(0.16f, 0.09f, 0.055f), Color.FromHex("E8C13A"));
            kit.Add(blade.Build("blade"), turn);
        }
        return kit.Build("plane propeller");
    }
}
