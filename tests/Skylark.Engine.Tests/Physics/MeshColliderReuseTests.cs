using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Engine.Tests.Physics;

using Physics = Skylark.Engine.Physics.Physics;

/// <summary>
/// A collider given one mesh after another (ground recycled from tile to tile) writes each over what it kept
/// from the last: the physics library's mesh must come out exactly as the library itself would make it, the
/// world must hold only the newest mesh, and a mesh that fits makes no garbage.
/// </summary>
public class MeshColliderReuseTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>A grid of <paramref name="cells"/>² quads of 5 m, heights from <paramref name="height"/>; quads where <paramref name="hole"/> holds are left out.</summary>
    private static (Vector3[] Vertices, int[] Indices) Grid(int cells, Func<int, int, float> height, Func<int, int, bool>? hole = null)
    {
        int row = cells + 1;
        var v = new Vector3[row * row];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                v[z * row + x] = new Vector3(x * 5f, height(x, z), z * 5f);
        var idx = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                if (hole?.Invoke(x, z) == true) continue;
                int a = z * row + x, b = a + 1, c = a + row, d = c + 1;
                idx.AddRange([a, c, b, b, c, d]);
            }
        return (v, idx.ToArray());
    }

    private static readonly string[] Meshes = ["bumpy", "holed", "flat quad", "degenerate", "bumpy again"];
    private static readonly (float X, float Z)[] Probes = [(12.5f, 37.5f), (12.5f, 32.5f), (1f, 1f), (49f, 48f), (33.3f, 7.1f), (52f, 1f)];

    private static (Vector3[] Vertices, int[] Indices) Named(string name) => name switch
    {
        "bumpy" => Grid(10, (x, z) => 3f + MathF.Sin(x * 0.7f) * 2.3f + MathF.Cos(z * 1.3f) * 1.7f),
        "holed" => Grid(10, (x, z) => 1f + 0.1f * x * z, (x, z) => (x + z) % 3 == 0),
        "flat quad" => ([new(0, 2, 0), new(50, 2, 0), new(0, 2, 50), new(50, 2, 50)], [0, 2, 1, 1, 2, 3]),
        // A triangle with no area (its corners in a line) is dropped, and the others keep their neighbours.
        "degenerate" => ([new(0, 4, 0), new(50, 4, 0), new(0, 4, 50), new(50, 4, 50), new(25, 4, 0)], [0, 2, 1, 1, 2, 3, 0, 4, 1]),
        _ => Grid(10, (x, z) => 6f - MathF.Cos(x * 0.9f + z * 0.4f) * 2f),
    };

    [Fact]
    public void EachNewMeshIsWrittenOverTheKeptOneExactlyAsTheLibraryWouldMakeItAndAloneInTheWorld()
    {
        using var s = new PhysicsScene();
        var tile = new GameObject("tile");
        tile.Transform.Position = new Vector3(100f, 0f, -40f);
        var collider = tile.AddComponent<MeshCollider>();
        collider.Reserve(121, 200);
        foreach (var name in Meshes)
        {
            var (v, idx) = Named(name);
            collider.SetMesh(v, idx);
            // Over each point a ray meets the mesh at its own height (or, over a hole or past its edge, nothing):
            // nothing of the meshes before is left.
            foreach (var (x, z) in Probes)
            {
                float expected = HeightAt(v, idx, x, z);
                bool hit = Physics.Raycast(new Vector3(100f + x, 50f, -40f + z), Down, out var h);
                Assert.True(hit == !float.IsNaN(expected), $"{name} at ({x}, {z})");
                if (hit) Assert.Equal(expected, h.Point.Y, 3);
            }
            Assert.Null(collider.DifferenceFromLibraryMesh());
        }
        Assert.Equal(1, collider.MeshesMade);

        // A bigger mesh than it has room for is made anew, and is as right.
        var (big, bigIdx) = Grid(14, (x, z) => x * 0.5f);
        collider.SetMesh(big, bigIdx);
        Assert.True(Physics.Raycast(new Vector3(100f + 66f, 50f, -40f + 66f), Down, out var far));
        Assert.Equal(6.6f, far.Point.Y, 3);
        Assert.Null(collider.DifferenceFromLibraryMesh());
        Assert.Equal(2, collider.MeshesMade);

        // Turned off and on again it takes its kept shapes back.
        tile.SetActive(false);
        Assert.False(Physics.Raycast(new Vector3(100f + 66f, 50f, -40f + 66f), Down, out _));
        tile.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(100f + 66f, 50f, -40f + 66f), Down, out _));
        Assert.Equal(2, collider.MeshesMade);
    }

    [Fact]
    public void AMeshThatFitsInWhatTheColliderKeptMakesNoGarbage()
    {
        using var s = new PhysicsScene();
        var tile = new GameObject("tile");
        var collider = tile.AddComponent<MeshCollider>();
        collider.Reserve(121, 200);
        var meshes = new[] { Named("bumpy"), Named("holed"), Named("flat quad"), Named("bumpy again") };
        // Once round to warm up (the library's tree and the collider's own tables grow to their size).
        for (int i = 0; i < 2 * meshes.Length; i++)
        {
            collider.SetMesh(meshes[i % meshes.Length].Vertices, meshes[i % meshes.Length].Indices);
            Physics.Raycast(new Vector3(10f, 50f, 10f), Down, out _);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3 * meshes.Length; i++)
        {
            tile.Transform.Position = new Vector3(i * 60f, 0f, 0f);
            collider.SetMesh(meshes[i % meshes.Length].Vertices, meshes[i % meshes.Length].Indices);
            Physics.Raycast(new Vector3(i * 60f + 10f, 50f, 10f), Down, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, collider.MeshesMade);
    }

    [Fact]
    public void AStaticColliderGivenANewShapeLeavesNothingOfTheOldOneInTheWorld()
    {
        using var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(0f, 5f, 0f), new Vector3(20f, 10f, 1f));
        Assert.True(Physics.Raycast(new Vector3(8f, 5f, -10f), Vector3.UnitZ, out _));
        wall.GetComponent<BoxCollider>()!.Size = new Vector3(4f, 10f, 1f);
        Assert.False(Physics.Raycast(new Vector3(8f, 5f, -10f), Vector3.UnitZ, out _));
        Assert.True(Physics.Raycast(new Vector3(1f, 5f, -10f), Vector3.UnitZ, out _));
    }

    /// <summary>The height of the mesh under (x, z), from its triangles.</summary>
    private static float HeightAt(Vector3[] v, int[] idx, float x, float z)
    {
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector2 a = new(v[idx[t]].X, v[idx[t]].Z), b = new(v[idx[t + 1]].X, v[idx[t + 1]].Z), c = new(v[idx[t + 2]].X, v[idx[t + 2]].Z), p = new(x, z);
            float d = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            if (MathF.Abs(d) < 1e-6f) continue;
            float wa = ((b.Y - c.Y) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Y)) / d, wb = ((c.Y - a.Y) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Y)) / d, wc = 1f - wa - wb;
            if (wa >= -1e-5f && wb >= -1e-5f && wc >= -1e-5f) return wa * v[idx[t]].Y + wb * v[idx[t + 1]].Y + wc * v[idx[t + 2]].Y;
        }
        return float.NaN;
    }
}
