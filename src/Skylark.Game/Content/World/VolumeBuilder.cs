using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Missions;
using Skylark.Game.Flight;

namespace Skylark.Game.Content.World;

/// <summary>Tagged trigger volumes the plane's body reacts to: out of bounds, runway zones, harmless props.</summary>
public static class VolumeBuilder
{
    public static GameObject Trigger(string name, string tag, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var obj = new GameObject(name) { Tag = tag, Layer = Layers.IgnoreRaycast };
        obj.Transform.Position = centre;
        if (rotation is { } r) obj.Transform.Rotation = r;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return obj;
    }

    /// <summary>An out-of-bounds volume ("OOBTrigger"): inside it the plane has ten seconds to turn back.</summary>
    public static GameObject OutOfBounds(string name, Vector3 centre, Vector3 size) => Trigger(name, BodyTrigger.TagOutOfBounds, centre, size);

    /// <summary>Four out-of-bounds bands round a square play area of <paramref name="halfSize"/> metres about the origin; they overlap in the corners.</summary>
    public static void Border(float halfSize, float depth, float height)
    {
        float c = halfSize + depth * 0.5f, across = 2f * (halfSize + depth);
        OutOfBounds("Out Of Bounds East", new Vector3(c, height * 0.5f, 0f), new Vector3(depth, height, across));
        OutOfBounds("Out Of Bounds West", new Vector3(-c, height * 0.5f, 0f), new Vector3(depth, height, across));
        OutOfBounds("Out Of Bounds North", new Vector3(0f, height * 0.5f, c), new Vector3(across, height, depth));
        OutOfBounds("Out Of Bounds South", new Vector3(0f, height * 0.5f, -c), new Vector3(across, height, depth));
    }

    /// <summary>
    /// A marker <paramref name="ahead"/> of a plane that starts facing away from its runway (<paramref name="rotation"/>
    /// its heading): a plane that reaches it rolling forward did not back up into position first.
    /// </summary>
    public static GameObject ReverseMarker(Vector3 ahead, Quaternion rotation)
    {
        var m = Trigger("Did Not Reverse Marker", BodyTrigger.TagIgnorePlane, ahead + Vector3.UnitY * 5f, new Vector3(30f, 10f, 12f), rotation);
        m.AddComponent<RunwayEndMarker>().IsReverseNo = true;
        return m;
    }

    /// <summary>Lamps along the landing zone's edges, metres apart.</summary>
    public const float ZoneLampSpacing = 30f;
    public static readonly Color ZoneLampColour = Color.FromHex("B6FF7A");

    /// <summary>
    /// Makes a landing zone volume (<paramref name="width"/> × <paramref name="length"/> along its runway, its
    /// centre <paramref name="height"/> above the paving) the level's destination: the zone that passes the level,
    /// with a row of green lamps down each side.
    /// </summary>
    public static LandingZone Destination(GameObject zone, float width, float length, float height)
    {
        var kit = new MeshKit();
        float half = length * 0.5f;
        int lamps = Math.Max(1, (int)(length / ZoneLampSpacing));
        for (int i = 0; i <= lamps; i++)
        {
            float z = -half + i * length / lamps;
            foreach (float side in (float[])[-1f, 1f])
                kit.Box(new Vector3(side * (width * 0.5f + 2f), -height + 0.3f, z), new Vector3(0.4f, 0.6f, 0.4f), ZoneLampColour);
        }
        var lights = new GameObject("Landing Zone Lights", zone.Transform);
        var r = lights.AddComponent<MeshRenderer>();
        r.Mesh = kit.Build("landing zone lamps");
        r.SharedMaterial = new Material(ShaderKind.Unlit, "landing zone lamps") { Color = Color.White };
        return zone.AddComponent<LandingZone>();
    }
}
