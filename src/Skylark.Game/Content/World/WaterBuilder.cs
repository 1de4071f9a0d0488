using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Content.World;

/// <summary>
/// Open water: a solid volume on the "Water" layer tagged "Water" whose top is the surface, drawn with the
/// water shader. The plane's altitude ray sees it (over water the altitude is the height above sea level),
/// its wheels do not roll on it, and touching it crashes the plane.
/// </summary>
public static class WaterBuilder
{
    public static GameObject Lake(string name, Vector3 surfaceCentre, float width, float length, float depth = 4f)
    {
        var obj = new GameObject(name) { Tag = BodyTrigger.TagWater, Layer = GameLayers.Water };
        obj.Transform.Position = surfaceCentre;
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -depth * 0.5f, 0f);
        box.Size = new Vector3(width, depth, length);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(width, length, 8);
        r.SharedMaterial = new Material(ShaderKind.Water, name + " water") { Color = Color.FromHex("2F6F8F") };
        return obj;
    }

    /// <summary>
    /// The open sea: a surface <paramref name="halfSize"/> metres each way from the origin, solid only within
    /// <paramref name="solidHalfSize"/> (past the play area and its out-of-bounds bands, nothing flies).
    /// </summary>
    public static GameObject Sea(string name, float halfSize, float solidHalfSize, float depth = 6f)
    {
        var obj = Lake(name, Vector3.Zero, solidHalfSize * 2f, solidHalfSize * 2f, depth);
        obj.GetComponent<MeshRenderer>()!.Mesh = MeshCache.Get($"sea {halfSize}", () => MeshBuilder.Plane(halfSize * 2f, halfSize * 2f, 8));
        return obj;
    }
}
