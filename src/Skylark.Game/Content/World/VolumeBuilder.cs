using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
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
}
