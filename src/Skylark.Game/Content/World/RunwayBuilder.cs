using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Content;
using Skylark.Game.Flight;

namespace Skylark.Game.Content.World;

/// <summary>
/// A paved runway: a solid slab a little above the ground with its markings (threshold bars, centre line,
/// touchdown and aiming marks, edge lines), untagged so that rolling on it is always safe, plus the
/// volumes levels hang on runways: the overrun "missed runway" zone, the end-of-runway marker and the
/// landing zone.
/// </summary>
public static class RunwayBuilder
{
    /// <summary>Height of the paved surface above the ground it lies on.</summary>
    public const float SurfaceHeight = 0.06f;

    public static readonly Color Asphalt = Color.FromHex("3F4347");
    public static readonly Color Paint = Color.FromHex("E9ECEE");
    public static readonly Color Shoulder = Color.FromHex("6B6B62");

    /// <summary>
    /// A runway of <paramref name="length"/> × <paramref name="width"/> metres whose centre is
    /// <paramref name="centre"/> (on the ground), running along <paramref name="heading"/> degrees (0: +z).
    /// </summary>
    public static GameObject Build(string name, Vector3 centre, float length, float width, float heading)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = centre;
        obj.Transform.Rotation = Frame.Euler(0f, heading, 0f);
        const float thickness = 0.5f;
        var slab = obj.AddComponent<BoxCollider>();
        slab.Center = new Vector3(0f, SurfaceHeight - thickness * 0.5f, 0f);
        slab.Size = new Vector3(width, thickness, length);

        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshCache.Get($"runway {length} {width}", () => RunwayMesh(name, length, width));
        r.SharedMaterial = new Material(ShaderKind.Lit, name + " paving") { Color = Color.White };
        return obj;
    }

    private static Mesh RunwayMesh(string name, float length, float width)
    {
        const float thickness = 0.5f;
        var kit = new MeshKit();
        float top = SurfaceHeight, paint = SurfaceHeight + 0.015f;
        kit.Box(new Vector3(0f, top - thickness * 0.5f, 0f), new Vector3(width, thickness, length), Asphalt);
        kit.Box(new Vector3(0f, top - 0.35f, 0f), new Vector3(width + 8f, 0.6f, length + 8f), Shoulder);
        float half = length * 0.5f;
        // Edge lines.
        foreach (float side in (float[])[-1f, 1f])
            Mark(kit, side * (width * 0.5f - 1f), 0f, 0.9f, length - 4f, paint);
        foreach (float end in (float[])[-1f, 1f])
        {
            // Threshold bars across the end, then the touchdown zone and aiming point marks.
            float z0 = end * (half - 10f);
            int bars = Math.Max(4, (int)(width / 3.6f));
            for (int i = 0; i < bars; i++)
            {
                float x = (i - (bars - 1) * 0.5f) * (width - 6f) / bars;
                Mark(kit, x, z0, 1.6f, 30f, paint);
            }
            Mark(kit, 0f, end * (half - 4f), width - 2f, 1.5f, paint);
            float aim = end * (half - 300f);
            foreach (float side in (float[])[-1f, 1f])
            {
                Mark(kit, side * width * 0.22f, aim, 4f, 45f, paint);
                for (int j = 0; j < 3; j++)
                    Mark(kit, side * width * 0.22f, end * (half - 150f - j * 150f + (j == 1 ? 150f : 0f)), 1.8f, 22f, paint);
            }
        }
        for (float z = -half + 70f; z < half - 70f; z += 60f)
            Mark(kit, 0f, z + 15f, 0.9f, 30f, paint);
        return kit.Build(name);
    }

    private static void Mark(MeshKit kit, float x, float z, float w, float l, float y) =>
        kit.Box(new Vector3(x, y - 0.01f, z), new Vector3(w, 0.02f, l), Paint);

    /// <summary>The overrun past a runway end: a plane rolling into it must back up (tagged "MissedRunway").</summary>
    public static GameObject MissedRunway(GameObject runway, float length, float width, bool farEnd, float depth = 120f) =>
        VolumeBuilder.Trigger("Missed Runway", BodyTrigger.TagMissedRunway, runway.Transform.TransformPoint(new Vector3(0f, 10f, (farEnd ? 1f : -1f) * (length * 0.5f + depth * 0.5f))),
            new Vector3(width + 20f, 20f, depth), runway.Transform.Rotation);

    /// <summary>A marker near a runway end that reports the first rolling plane to reach it.</summary>
    public static GameObject EndMarker(GameObject runway, float length, float width, bool farEnd, bool isReverseNo = false)
    {
        var m = VolumeBuilder.Trigger("Runway End Marker", BodyTrigger.TagIgnorePlane, runway.Transform.TransformPoint(new Vector3(0f, 5f, (farEnd ? 1f : -1f) * (length * 0.5f - 40f))),
            new Vector3(width, 10f, 20f), runway.Transform.Rotation);
        m.AddComponent<RunwayEndMarker>().IsReverseNo = isReverseNo;
        return m;
    }

    /// <summary>
    /// The landing zone on a runway: a trigger tagged "LandingTrigger" from <paramref name="fromZ"/> to
    /// <paramref name="toZ"/> along it, painted green at its ends with a marker board on each side.
    /// </summary>
    public static GameObject LandingZone(GameObject runway, float width, float fromZ, float toZ)
    {
        float mid = (fromZ + toZ) * 0.5f, len = MathF.Abs(toZ - fromZ);
        var zone = VolumeBuilder.Trigger("Landing Zone", BodyTrigger.TagLanding, runway.Transform.TransformPoint(new Vector3(0f, 10f, mid)),
            new Vector3(width + 10f, 20f, len), runway.Transform.Rotation);
        var kit = new MeshKit();
        var green = Color.FromHex("3FAF5A");
        foreach (float z in (float[])[fromZ - mid, toZ - mid])
        {
            kit.Box(new Vector3(0f, -10f + SurfaceHeight + 0.01f, z), new Vector3(width - 4f, 0.03f, 2.5f), green);
            foreach (float side in (float[])[-1f, 1f])
            {
                kit.Box(new Vector3(side * (width * 0.5f + 8f), -10f + 1.2f, z), new Vector3(0.2f, 2.4f, 0.2f), Color.FromHex("DADDE0"));
                kit.Box(new Vector3(side * (width * 0.5f + 8f), -10f + 2.6f, z), new Vector3(0.3f, 1.2f, 2.4f), green);
            }
        }
        var r = zone.AddComponent<MeshRenderer>();
        r.Mesh = kit.Build("landing zone marks");
        r.SharedMaterial = new Material(ShaderKind.Lit, "landing zone") { Color = Color.White };
        return zone;
    }
}
