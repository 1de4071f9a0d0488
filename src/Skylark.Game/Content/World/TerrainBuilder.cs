using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;

namespace Skylark.Game.Content.World;

/// <summary>
/// Land as a height field: one indexed mesh that is both drawn and collided with, on the "Terrain" layer and
/// tagged "Ground" (the plane may roll on it slowly, and crashes into it fast).
/// </summary>
public static class TerrainBuilder
{
    public const string GroundTag = "Ground";

    /// <summary>
    /// A square of land <paramref name="size"/> metres a side centred on <paramref name="centre"/>, in
    /// <paramref name="cells"/> squares a side, its height and colour given per point (world x, z).
    /// </summary>
    public static GameObject Build(string name, Vector3 centre, float size, int cells, Func<float, float, float> height, Func<float, float, float, Color> colour)
    {
        int row = cells + 1;
        var v = new Vector3[row * row];
        var c = new Color[v.Length];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float wx = centre.X + (x / (float)cells - 0.5f) * size, wz = centre.Z + (z / (float)cells - 0.5f) * size;
                float h = height(wx, wz);
                v[z * row + x] = new Vector3(wx - centre.X, h, wz - centre.Z);
                c[z * row + x] = colour(wx, h, wz);
            }
        var t = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * row + x, b = a + 1, cc = a + row, d = cc + 1;
                // Each triangle's (second − first) × (third − first) points up, so rays from above meet it.
                t[k++] = a; t[k++] = cc; t[k++] = b;
                t[k++] = b; t[k++] = cc; t[k++] = d;
            }
        var mesh = new Mesh(name) { Vertices = v, Colors = c, Triangles = t };
        mesh.RecalculateNormals();
        mesh.MarkChanged();

        var obj = new GameObject(name) { Tag = GroundTag, Layer = GameLayers.Terrain };
        obj.Transform.Position = centre;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(ShaderKind.Lit, name + " grass") { Color = Color.White };
        obj.AddComponent<MeshCollider>().SetMesh(v, t);
        return obj;
    }

    /// <summary>A cheap smooth noise in [-1, 1] for grass patches and rolling ground.</summary>
    public static float Noise(float x, float z) =>
        0.5f * MathF.Sin(x * 0.013f + 1.7f) * MathF.Cos(z * 0.011f - 0.4f)
        + 0.3f * MathF.Sin(x * 0.041f - z * 0.029f + 2.1f)
        + 0.2f * MathF.Cos(x * 0.097f + z * 0.083f);
}
