/*
 * Checks which renderers a camera draws, by layer mask, far clip, per-layer distance, view
 * direction and a billboard's own limit. The constructor turns culling on and sets up a camera at
 * the origin looking along +z with a far clip of 1000. A test places objects, takes a frame with
 * the host's Step and then reads IsVisible, which reflects that frame; a changed setting needs
 * another Step before it shows.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class CullingTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Camera _cam;
    private readonly Mesh _cube = MeshBuilder.Cube(1f);
    private readonly Material _mat = new();

    /// <summary>
    /// xUnit makes a new instance for each case, so each starts with its own host and camera.
    /// </summary>
    public CullingTests()
    {
        _t.Host.Render.Culls = true;
        var o = new GameObject("camera");
        _cam = o.AddComponent<Camera>();
        _cam.FarClip = 1000f;
    }

    public void Dispose() => _t.Dispose();

    private MeshRenderer Box(Vector3 at, int layer = Layers.Default)
    {
        var o = new GameObject("box") { Layer = layer };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = _cube;
        r.SharedMaterial = _mat;
        return r;
    }

    [Theory]
    // layer, distance ahead, culling mask has the layer, cull distance of that layer, drawn
    [InlineData(Layers.Default, 100f, true, 0f, true)]
    [InlineData(Layers.Default, 1200f, true, 0f, false)]   // past the far clip
    [InlineData(Layers.Default, 100f, false, 0f, false)]   // layer not in the mask
    [InlineData(TestLayers.Buildings, 40f, true, 50f, true)]
    [InlineData(TestLayers.Buildings, 60f, true, 50f, false)]  // past its layer's cull distance
    [InlineData(TestLayers.Buildings, 800f, true, 5000f, true)] // a cull distance beyond the far clip changes nothing
    [InlineData(TestLayers.Buildings, 1200f, true, 5000f, false)]
    public void CullingMaskAndPerLayerDistancesDecideWhatIsDrawn(int layer, float distance, bool inMask, float cullDistance, bool drawn)
    {
        var r = Box(new Vector3(0, 0, distance), layer);
        // Clears just this layer's bit and leaves the rest of the mask as it was.
        if (!inMask) _cam.CullingMask &= ~(1 << layer);
        // One entry per layer, 32 in all. Zero means no limit of its own, so the layer then ends
        // at the far clip.
        var d = new float[32];
        d[layer] = cullDistance;
        _cam.LayerCullDistances = d;
        _t.Step();
        Assert.Equal(drawn, r.IsVisible);
    }

    [Fact]
    public void AnotherLayersDistanceAndThingsOutsideTheViewOrDisabledAreNotDrawn()
    {
        // Farther than the 50 m set below, but on the default layer, so that limit must not touch
        // it.
        var near = Box(new Vector3(0, 0, 60f));
        var behind = Box(new Vector3(0, 0, -20f));
        // 200 m aside at only 10 m ahead is about 87° off the view axis, outside the picture
        // though well within the far clip.
        var aside = Box(new Vector3(200f, 0, 10f));
        var off = Box(new Vector3(0, 0, 10f));
        off.Enabled = false;
        var d = new float[32];
        d[TestLayers.Buildings] = 50f; // only buildings are limited
        _cam.LayerCullDistances = d;
        _t.Step();
        Assert.True(near.IsVisible);
        Assert.False(behind.IsVisible);
        Assert.False(aside.IsVisible);
        Assert.False(off.IsVisible);
        // Of the four boxes only the near one may count as drawn.
        Assert.Equal(1, _t.Host.Runtime.GetSystem<RenderSystem>()!.RenderersDrawn);
    }

    [Fact]
    public void ABillboardHidesBeyondItsOwnMaximumDistance()
    {
        var o = new GameObject("flare");
        o.Transform.Position = new Vector3(0, 0, 300f);
        var b = o.AddComponent<Billboard>();
        // At 300 m the flare is well inside the far clip of 1000, so only its own limit can hide
        // it: 250 does, 400 does not.
        b.MaxVisibleDistance = 250f;
        _t.Step();
        Assert.False(b.IsVisible);
        b.MaxVisibleDistance = 400f;
        _t.Step();
        Assert.True(b.IsVisible);
    }
}
