/*
 * Checks how flares dim with distance and when a whole FlareBatch is culled. The fade is a plain
 * calculation through DistanceFade; the culling test runs frames through the host and reads
 * IsVisible after each Step.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class FlareBatchTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// For a limit of 7000 the fade runs from 4900 to 7000: at 5950 it leaves (7000 − 5950) / 2100
    /// = 0.5. A limit of zero switches the fade off.
    /// </summary>
    [Theory]
    // distance, maximum distance, brightness
    [InlineData(100f, 7000f, 1f)]
    [InlineData(4900f, 7000f, 1f)]     // full up to 70 %
    [InlineData(5950f, 7000f, 0.5f)]
    [InlineData(7000f, 7000f, 0f)]
    [InlineData(9000f, 7000f, 0f)]
    [InlineData(9000f, 0f, 1f)]        // no limit of its own
    public void FlaresFadeOutOverTheLastThirtyPercentOfTheirDistance(float distance, float max, float brightness) =>
        Assert.Equal(brightness, FlareBatch.DistanceFade(distance, max), 4);

    [Fact]
    public void ABatchIsCulledAsOneBeyondItsFarthestFlareAndFollowsItsObject()
    {
        _t.Host.Render.Culls = true;
        var cam = new GameObject("camera").AddComponent<Camera>();
        // Far beyond the distances used here, so only the flares' own limits decide.
        cam.FarClip = 20000f;
        var o = new GameObject("lights");
        var batch = o.AddComponent<FlareBatch>();
        batch.Add(new Vector3(0f, 0f, 0f), Color.White, 1f, 3000f);
        int far = batch.Add(new Vector3(0f, 0f, 100f), Color.White, 1f, 3000f);

        o.Transform.Position = new Vector3(0f, 0f, 5000f);
        _t.Step();
        Assert.False(batch.IsVisible);

        // The far flare now stands at 5100 with a limit of 6000. That one flare in reach is enough
        // to show the batch, though the other is still past its 3000.
        batch[far].MaxVisibleDistance = 6000f;
        _t.Step();
        Assert.True(batch.IsVisible);
        Assert.Equal(new Vector3(0f, 0f, 5100f), batch.WorldPosition(far));

        // Now the far flare is at 7100, past its 6000 again.
        o.Transform.Position = new Vector3(0f, 0f, 7000f);
        _t.Step();
        Assert.False(batch.IsVisible);
    }
}
