/*
 * Builds hangars, control towers and terminals as scene objects with a box to collide with and a
 * mesh to see. Each public method calls Solid for the placed object and its collider, then hands
 * Draw a mesh from MeshCache, whose lambda runs only when the key is new. Meshes are modelled with
 * the ground at y = 0 and the front towards local +z, so position and heading alone place a
 * building. The collider and the mesh are sized separately, so a change of shape has to be made in
 * both.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Content;
using Skylark.Game.Shell;

namespace Skylark.Game.Content.World;

/// <summary>Buildings on the "Buildings" layer, solid and untagged: the plane crashes into them.</summary>
public static class BuildingBuilder
{
    /// <summary>A hangar: walls, a darker door front and a low-pitched roof, standing on <paramref name="ground"/>.</summary>
    public static GameObject Hangar(string name, Vector3 ground, Vector3 size, float heading, Color walls, Color roof)
    {
        var obj = Solid(name, ground, size, heading);
        // The key must hold every value that shapes or colours the mesh, or differing hangars
        // would share one. The name is left out, so a shared mesh keeps the name of the hangar
        // built first.
        Draw(obj, MeshCache.Get($"hangar {size} {walls} {roof}", () => HangarMesh(name, size, walls, roof)));
        return obj;
    }

    private static Mesh HangarMesh(string name, Vector3 size, Color walls, Color roof)
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, walls);
        // The door rises from the ground to 0.84 of the wall height, its back flush with the wall
        // and its face 0.1 m proud, so the two surfaces don't coincide.
        kit.Box(new Vector3(0f, size.Y * 0.42f, size.Z * 0.5f + 0.05f), new Vector3(size.X * 0.8f, size.Y * 0.84f, 0.1f), Color.FromHex("5D6670"));
        // Four eave corners, then the four ridge corners above them in the same order. For a 54 ×
        // 15 m front the eaves overhang 1.08 m a side and the ridge lies 6.48 m above the walls.
        Span<Vector3> ridge =
        [
            new(-size.X * 0.52f, size.Y, -size.Z * 0.52f), new(size.X * 0.52f, size.Y, -size.Z * 0.52f), new(size.X * 0.52f, size.Y, size.Z * 0.52f), new(-size.X * 0.52f, size.Y, size.Z * 0.52f),
            new(-size.X * 0.05f, size.Y + size.X * 0.12f, -size.Z * 0.52f), new(size.X * 0.05f, size.Y + size.X * 0.12f, -size.Z * 0.52f), new(size.X * 0.05f, size.Y + size.X * 0.12f, size.Z * 0.52f), new(-size.X * 0.05f, size.Y + size.X * 0.12f, size.Z * 0.52f),
        ];
        kit.Block(ridge, roof);
        return kit.Build(name);
    }

    /// <summary>A control tower: a shaft with a glazed cab and a roof.</summary>
    public static GameObject Tower(string name, Vector3 ground, float height)
    {
        var obj = Solid(name, ground, new Vector3(8f, height + 5f, 8f), 0f);
        Draw(obj, MeshCache.Get($"tower {height}", () => TowerMesh(name, height)));
        return obj;
    }

    private static Mesh TowerMesh(string name, float height)
    {
        var kit = new MeshKit();
        kit.Add(MeshBuilder.Cylinder(2.6f, height, 16), Matrix4x4.CreateTranslation(0f, height * 0.5f, 0f), Color.FromHex("D9DCDF"));
        // The parts stack without gaps: at height 22 the cab spans 22 to 25.2, the roof reaches
        // 25.8 and the mast 28.8.
        kit.Add(MeshBuilder.Cylinder(4f, 3.2f, 16), Matrix4x4.CreateTranslation(0f, height + 1.6f, 0f), Color.FromHex("2E4A63"));
        kit.Add(MeshBuilder.Cylinder(4.4f, 0.6f, 16), Matrix4x4.CreateTranslation(0f, height + 3.5f, 0f), Color.FromHex("B8BFC6"));
        kit.Add(MeshBuilder.Cylinder(0.08f, 3f, 6), Matrix4x4.CreateTranslation(0f, height + 5.3f, 0f), Color.FromHex("C8322B"));
        return kit.Build(name);
    }

    /// <summary>A terminal: a long low hall with a band of glass along both sides, a flat roof and a canopy over the doors.</summary>
    public static GameObject Terminal(string name, Vector3 ground, Vector3 size, float heading)
    {
        var obj = Solid(name, ground, size, heading);
        Draw(obj, MeshCache.Get($"terminal {size}", () => TerminalMesh(name, size)));
        return obj;
    }

    private static Mesh TerminalMesh(string name, Vector3 size)
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0f, size.Y * 0.5f, 0f), size, Color.FromHex("E4E1DA"));
        // Deeper than the hall by 0.05 m on each long side but shorter than it, so the glass shows
        // there and stays buried at the ends.
        kit.Box(new Vector3(0f, size.Y * 0.52f, 0f), new Vector3(size.X * 0.94f, size.Y * 0.42f, size.Z + 0.1f), Color.FromHex("3D5E78"));
        kit.Box(new Vector3(0f, size.Y + 0.3f, 0f), new Vector3(size.X + 1.2f, 0.6f, size.Z + 1.2f), Color.FromHex("A7ADB3"));
        kit.Box(new Vector3(0f, size.Y * 0.42f, size.Z * 0.5f + 3f), new Vector3(size.X * 0.5f, 0.5f, 6f), Color.FromHex("C9CDD1"));
        kit.Box(new Vector3(-size.X * 0.3f, size.Y + 1.6f, 0f), new Vector3(8f, 2.6f, 8f), Color.FromHex("B5BAC0"));
        return kit.Build(name);
    }

    private static GameObject Solid(string name, Vector3 ground, Vector3 size, float heading)
    {
        var obj = new GameObject(name) { Layer = GameLayers.Buildings };
        obj.Transform.Position = ground;
        obj.Transform.Rotation = Skylark.Engine.Mathematics.Frame.Euler(0f, heading, 0f);
        var box = obj.AddComponent<BoxCollider>();
        // The object's origin is at ground level, so the box is raised by half its height to stand
        // on it.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        return obj;
    }

    private static void Draw(GameObject obj, Mesh mesh)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(ShaderKind.Lit, obj.Name + " walls") { Color = Color.White };
    }
}
