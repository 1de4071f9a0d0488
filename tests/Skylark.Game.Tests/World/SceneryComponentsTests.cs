/*
 * Covers four small scenery components: water that shimmers, water without a material, a prop
 * aligned to the ground and children dropped onto it. Each test builds its own objects, steps the
 * host and reads transforms or material values. The ground tests share a flat box collider for the
 * components to find below them.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.World;

namespace Skylark.Game.Tests.World;

public class SceneryComponentsTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The box is 2 m thick and centred 1 m below the wanted surface, so top = 2 gives a centre at
    /// 1 and a surface at exactly 2. It reaches 100 m from the origin along x and z.
    /// </summary>
    private static GameObject Ground(float top = 0f)
    {
        var g = new GameObject("Ground");
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 2f, 200f);
        box.Center = new Vector3(0f, top - 1f, 0f);
        return g;
    }

    [Fact]
    public void WaterTransparencySwingsBetweenItsTwoBounds()
    {
        var water = new GameObject("Water");
        var r = water.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(10f, 10f);
        r.SharedMaterial = new Material(ShaderKind.Water) { Color = new Color(0.2f, 0.4f, 0.5f) };
        var moving = water.AddComponent<MovingWater>();
        // Started at the opposite extremes so that the first sample replaces both.
        float lo = 1f, hi = 0f;
        // Eight seconds must be long enough for the alpha to touch both bounds, about 0.6 ± 0.074.
        for (int i = 0; i < 60 * 8; i++)
        {
            _host.Step();
            float a = r.Material!.Color.A;
            lo = Math.Min(lo, a);
            hi = Math.Max(hi, a);
        }
        Assert.Equal(0.526f, lo, 2);
        Assert.Equal(0.674f, hi, 2);
        Assert.Equal(0.2f, r.Material!.Color.R, 4);
        Assert.NotEqual(Vector2.Zero, r.Material.MainTextureOffset);
        Assert.Same(moving.SelfMaterial, r.Material);
    }

    [Fact]
    public void WaterWithoutAMaterialWarnsOnceAndNeverMoves()
    {
        var warnings = new List<string>();
        MovingWater moving;
        using (Log.Listen(e => warnings.Add(e.Message)))
        {
            moving = new GameObject("Puddle").AddComponent<MovingWater>();
            _host.Step(30);
        }
        // Thirty frames still give a single warning, because the component disables itself.
        Assert.Equal(1, warnings.Count(m => m == MovingWater.NoMaterialWarning));
        Assert.False(moving.Enabled);
    }

    [Fact]
    public void OnLevelGroundAPropStaysUprightKeepsItsHeadingAndRestsOnTheGround()
    {
        Ground(top: 2f);
        var prop = new GameObject("Crate");
        prop.Transform.Position = new Vector3(10f, 9f, -5f);
        prop.Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        // The collider sits on a child, so the aligner has to look below the prop itself to find
        // its bottom.
        var box = new GameObject("Box", prop.Transform).AddComponent<BoxCollider>();
        box.Size = new Vector3(2f, 1f, 4f);
        var aligner = prop.AddComponent<GroundAligner>();
        _host.Step();

        Assert.Equal(Vector3.UnitY, aligner.UpDir);
        Assert.Equal(1f, Vector3.Dot(prop.Transform.Up, Vector3.UnitY), 4);
        Assert.Equal(30f, prop.Transform.EulerAngles.Y, 2);
        // The box is 1 m high and centred on the pivot, so its bottom lies 0.5 m below it: 2 + 0.5
        // = 2.5.
        Assert.Equal(2.5f, prop.Transform.Position.Y, 3); // its box's bottom on the ground
        Assert.Equal(new Vector2(10f, -5f), new Vector2(prop.Transform.Position.X, prop.Transform.Position.Z));
    }

    [Fact]
    public void SnappedChildrenLandOnTheGroundBelowThemAndAChildOverNothingStays()
    {
        Ground(top: 1f);
        var group = new GameObject("Fence");
        var over = new GameObject("Post", group.Transform);
        over.Transform.Position = new Vector3(5f, 20f, 5f);
        var beyond = new GameObject("Far Post", group.Transform);
        // At x = 500 this post is far outside the ground's 100 m reach, so there is nothing below
        // it to land on.
        beyond.Transform.Position = new Vector3(500f, 20f, 5f);
        group.AddComponent<GroundSnapper>();
        _host.Step();
        Assert.Equal(new Vector3(5f, 1f, 5f), over.Transform.Position);
        Assert.Equal(new Vector3(500f, 20f, 5f), beyond.Transform.Position);
    }
}
