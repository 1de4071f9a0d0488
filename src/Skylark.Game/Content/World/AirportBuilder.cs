using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;
using Skylark.Game.World;

namespace Skylark.Game.Content.World;

/// <summary>
/// An airport of the archipelago on its flattened ground: the runway with its numbers, a parallel taxiway with
/// three links to the runway, an apron, and beyond it a terminal, a control tower with a glass cab and a hangar,
/// plus a windsock by the runway. The paving lies on the "Terrain" layer so that it shows as far as the land does.
/// </summary>
public static class AirportBuilder
{
    public const float TaxiwayWidth = 16f, TaxiwayOffset = 72f;
    public const float ApronDepth = 120f, ApronLength = 320f;
    public const float TowerHeight = 22f, TowerCabRadius = 4.2f;

    private static readonly Color TaxiPaving = Color.FromHex("4C5055");
    private static readonly Color TaxiLine = Color.FromHex("E2B93B");
    private static readonly Color ApronPaving = Color.FromHex("8E9094");

    /// <summary>What one airport put in the scene, for the levels and the tests.</summary>
    public sealed record Built(Airport Airport, GameObject Root, GameObject Runway, GameObject Tower, GameObject TowerCab, float Side);

    public static Built Build(Airport a)
    {
        float side = WorldMap.ApronSide(a);
        var root = new GameObject("Airport " + a.Code);
        root.Transform.Position = a.Centre;
        root.Transform.Rotation = Frame.Euler(0f, a.Heading, 0f);

        var runway = RunwayBuilder.Build("Runway " + a.Code, a.Centre, a.Length, a.Width, a.Heading);
        runway.Layer = GameLayers.Terrain;
        runway.Transform.SetParent(root.Transform, true);
        RunwayLightsBuilder.Build(runway, a.Length, a.Width);

        // Paving and paint in the runway's frame: x across (towards the apron when side is +1), z along.
        var kit = new MeshKit();
        float half = a.Length * 0.5f, w2 = a.Width * 0.5f;
        // The colliders are made every time; the paving mesh once.
        float taxiU = side * (w2 + TaxiwayOffset);
        float top = RunwayBuilder.SurfaceHeight - 0.01f;
        Slab(root, kit, "Taxiway", new Vector3(taxiU, 0f, 0f), new Vector3(TaxiwayWidth, 0f, a.Length - 40f), top, TaxiPaving);
        foreach (float v in (float[])[-half + 45f, 0f, half - 45f])
        {
            float link = TaxiwayOffset + TaxiwayWidth * 0.5f;
            Slab(root, kit, "Taxiway Link", new Vector3(side * (w2 + link * 0.5f - 2f), 0f, v), new Vector3(link + 4f, 0f, TaxiwayWidth), top - 0.004f, TaxiPaving);
        }
        float apronU = side * (w2 + TaxiwayOffset + TaxiwayWidth * 0.5f + ApronDepth * 0.5f - 2f);
        Slab(root, kit, "Apron", new Vector3(apronU, 0f, 0f), new Vector3(ApronDepth, 0f, ApronLength), top - 0.002f, ApronPaving);
        kit.Box(new Vector3(taxiU, top + 0.01f, 0f), new Vector3(0.5f, 0.02f, a.Length - 60f), TaxiLine);
        RunwayNumbers(kit, a, top + 0.03f);
        var paving = new GameObject("Airport Paving " + a.Code) { Layer = GameLayers.Terrain };
        paving.Transform.SetParent(root.Transform, false);
        var r = paving.AddComponent<MeshRenderer>();
        r.Mesh = MeshCache.Get("airport paving " + a.Code, () => kit.Build("airport paving " + a.Code));
        r.SharedMaterial = new Material(ShaderKind.Lit, "airport paving") { Color = Color.White };

        // Buildings stand in a row behind the apron.
        float rowU = side * (w2 + TaxiwayOffset + TaxiwayWidth * 0.5f + ApronDepth + 32f);
        var terminal = BuildingBuilder.Terminal("Terminal " + a.Code, Place(root, rowU, 0f, a.Centre.Y), new Vector3(90f, 9f, 26f), a.Heading + 90f * side);
        terminal.Transform.SetParent(root.Transform, true);
        var tower = BuildingBuilder.Tower("Tower " + a.Code, Place(root, rowU - side * 8f, ApronLength * 0.5f + 40f, a.Centre.Y), TowerHeight);
        tower.Transform.SetParent(root.Transform, true);
        var cab = new GameObject("Tower Cab", tower.Transform);
        cab.Transform.LocalPosition = new Vector3(0f, TowerHeight + 1.6f, 0f);
        RunwayLightsBuilder.AddTowerBeacon(cab, TowerCabRadius);
        var hangar = BuildingBuilder.Hangar("Hangar " + a.Code, Place(root, rowU + side * 6f, -ApronLength * 0.5f - 10f, a.Centre.Y), new Vector3(54f, 15f, 42f),
            a.Heading - 90f * side, Color.FromHex("B8BFC6"), Color.FromHex("9B4A3C"));
        hangar.Transform.SetParent(root.Transform, true);
        var sock = Windsock(Place(root, side * (w2 + 42f), -half + 260f, a.Centre.Y));
        sock.Transform.SetParent(root.Transform, true);
        return new Built(a, root, runway, tower, cab, side);
    }

    /// <summary>A point in the airport's frame (across, along) at ground level, in world coordinates.</summary>
    private static Vector3 Place(GameObject root, float u, float v, float elevation)
    {
        var p = root.Transform.TransformPoint(new Vector3(u, 0f, v));
        return new Vector3(p.X, elevation, p.Z);
    }

    /// <summary>A paved slab whose top is <paramref name="top"/> above the airport's ground, drawn into the kit and given a solid box.</summary>
    private static void Slab(GameObject root, MeshKit kit, string name, Vector3 centre, Vector3 size, float top, Color colour)
    {
        const float thickness = 0.4f;
        kit.Box(new Vector3(centre.X, top - thickness * 0.5f, centre.Z), new Vector3(size.X, thickness, size.Z), colour);
        var obj = new GameObject(name) { Layer = GameLayers.Terrain };
        obj.Transform.SetParent(root.Transform, false);
        obj.Transform.LocalPosition = new Vector3(centre.X, top - thickness * 0.5f, centre.Z);
        obj.AddComponent<BoxCollider>().Size = new Vector3(size.X, thickness, size.Z);
    }

    // ---------- runway numbers ----------

    /// <summary>The number painted at a runway end a plane lands over heading <paramref name="heading"/> degrees: "36" for north, "09" for east.</summary>
    public static string RunwayNumber(float heading)
    {
        int n = GameMath.RoundToInt(GameMath.Repeat360(heading) / 10f) % 36;
        return (n == 0 ? 36 : n).ToString("00", CultureInfo.InvariantCulture);
    }

    private const float DigitHeight = 18f, DigitWidth = 8f, Stroke = 1.6f, DigitGap = 3f;

    private static void RunwayNumbers(MeshKit kit, Airport a, float y)
    {
        float half = a.Length * 0.5f;
        // End A is landed over heading the runway's own way; end B the reverse way, read from the other side.
        Number(kit, RunwayNumber(a.Heading), -half + 38f, 1f, y);
        Number(kit, RunwayNumber(a.Heading + 180f), half - 38f, -1f, y);
    }

    /// <summary>Two digits whose bottom edge is at <paramref name="z"/>, read by a pilot looking along <paramref name="facing"/> × +z.</summary>
    private static void Number(MeshKit kit, string text, float z, float facing, float y)
    {
        float total = text.Length * DigitWidth + (text.Length - 1) * DigitGap;
        for (int k = 0; k < text.Length; k++)
        {
            float left = -total * 0.5f + k * (DigitWidth + DigitGap);
            foreach (var (x0, y0, x1, y1) in Segments(text[k] - '0'))
            {
                // Digit space: x to the reader's right, y up the page (away from the reader).
                float cx = (left + (x0 + x1) * 0.5f) * facing, cz = z + (y0 + y1) * 0.5f * facing;
                kit.Box(new Vector3(cx, y, cz), new Vector3(MathF.Abs(x1 - x0), 0.02f, MathF.Abs(y1 - y0)), RunwayBuilder.Paint);
            }
        }
    }

    /// <summary>The strokes of a seven-segment digit as rectangles (x0, y0, x1, y1) in a DigitWidth × DigitHeight box.</summary>
    private static IEnumerable<(float, float, float, float)> Segments(int digit)
    {
        // a top, b upper right, c lower right, d bottom, e lower left, f upper left, g middle
        string[] lit = ["abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg"];
        float w = DigitWidth, h = DigitHeight, s = Stroke, m = h * 0.5f;
        foreach (char seg in lit[Math.Clamp(digit, 0, 9)])
            yield return seg switch
            {
                'a' => (0f, h - s, w, h),
                'b' => (w - s, m, w, h),
                'c' => (w - s, 0f, w, m),
                'd' => (0f, 0f, w, s),
                'e' => (0f, 0f, s, m),
                'f' => (0f, m, s, h),
                _ => (0f, m - s * 0.5f, w, m + s * 0.5f),
            };
    }

    // ---------- windsock ----------

    private static GameObject Windsock(Vector3 ground)
    {
        var obj = new GameObject("Windsock");
        obj.Transform.Position = ground;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshCache.Get("windsock", WindsockMesh);
        r.SharedMaterial = new Material(ShaderKind.Lit, "windsock") { Color = Color.White };
        return obj;
    }

    private static Mesh WindsockMesh()
    {
        var kit = new MeshKit();
        kit.Add(MeshBuilder.Cylinder(0.12f, 7f, 6), Matrix4x4.CreateTranslation(0f, 3.5f, 0f), Color.FromHex("D9DCDF"));
        // The sock streams out along +x from the top of the pole, in orange and white bands.
        for (int i = 0; i < 4; i++)
        {
            float r0 = 0.55f - i * 0.09f, r1 = r0 - 0.09f;
            var band = MeshBuilder.Cylinder(1f, 1f, 8);
            var place = Matrix4x4.CreateScale((r0 + r1) * 0.5f, 0.9f, (r0 + r1) * 0.5f) * Matrix4x4.CreateRotationZ(-MathF.PI * 0.5f + 0.12f)
                * Matrix4x4.CreateTranslation(0.5f + i * 0.9f, 6.9f - i * 0.1f, 0f);
            kit.Add(band, place, i % 2 == 0 ? Color.FromHex("F26B1D") : Color.FromHex("F2F2F2"));
        }
        return kit.Build("windsock");
    }
}
