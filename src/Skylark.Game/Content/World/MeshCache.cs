using Skylark.Engine.Rendering;

namespace Skylark.Game.Content.World;

/// <summary>
/// Scenery meshes made once per process and shared by every scene that shows them (runways, buildings, the sea):
/// they only depend on their sizes, and nothing changes a scenery mesh once it is made.
/// </summary>
public static class MeshCache
{
    private static readonly Dictionary<string, Mesh> Meshes = [];

    public static Mesh Get(string key, Func<Mesh> make)
    {
        lock (Meshes)
        {
            if (!Meshes.TryGetValue(key, out var mesh)) Meshes[key] = mesh = make();
            return mesh;
        }
    }
}
