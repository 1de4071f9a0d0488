using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Tests.Rendering;

public class CameraTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 90f)
    {
        var o = new GameObject("camera");
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    [Theory]
    // camera at the origin looking along +z, 90° vertical field of view on a 1280×720 window
    [InlineData(0f, 0f, 0f, 0f, 0f, 10f, 640f, 360f, 10f)]
    [InlineData(0f, 0f, 0f, 0f, 5f, 10f, 640f, 540f, 10f)]      // up is up on screen
    [InlineData(0f, 0f, 0f, 10f, 0f, 10f, 1000f, 360f, 10f)]    // right is right: 640 + 640 × (1 / (16/9))
    [InlineData(0f, 90f, 0f, 10f, 0f, 0f, 640f, 360f, 10f)]     // turned right, now facing +x
    [InlineData(0f, 90f, 0f, 10f, 0f, -10f, 1000f, 360f, 10f)]  // … where −z is on the right
    [InlineData(45f, 0f, 0f, 0f, -10f, 10f, 640f, 360f, 14.1421f)] // nose lowered 45°: looking down the diagonal
    [InlineData(0f, 0f, 0f, 0f, 0f, -10f, 640f, 360f, -10f)]    // behind: negative depth
    public void WorldToScreenPutsKnownPointsWhereTheFrameSays(float ex, float ey, float ez, float px, float py, float pz, float sx, float sy, float depth)
    {
        var cam = MakeCamera(Vector3.Zero, new Vector3(ex, ey, ez));
        var s = cam.WorldToScreenPoint(new Vector3(px, py, pz));
        Assert.Equal(sx, s.X, 1);
        Assert.Equal(sy, s.Y, 1);
        Assert.Equal(depth, s.Z, 2);
    }

    [Fact]
    public void TheViewportRectTheWindowSizeAndOrthographicProjectionCount()
    {
        _t.Host.Display.SetSize(800, 600);
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        cam.ViewportRect = new Rect(0.5f, 0f, 0.5f, 1f); // the right half of the window
        var s = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(600f, s.X, 2);
        Assert.Equal(300f, s.Y, 2);

        cam.ViewportRect = Rect.Unit;
        cam.Orthographic = true;
        cam.OrthographicSize = 5f; // 10 units tall
        var top = cam.WorldToScreenPoint(new Vector3(0, 5, 100));
        Assert.Equal(600f, top.Y, 2); // the distance does not shrink it
        Assert.Equal(400f, top.X, 2);
    }

    [Fact]
    public void AScreenRayPassesBackThroughThePointItCameFrom()
    {
        var cam = MakeCamera(new Vector3(3, 4, -20), new Vector3(10f, -15f, 0f), fov: 60f);
        var world = new Vector3(-2f, 1.5f, 6f);
        var s = cam.WorldToScreenPoint(world);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toPoint = world - origin;
        float along = Vector3.Dot(toPoint, dir);
        Assert.True(along > 0);
        Assert.True((origin + dir * along - world).Length() < 1e-2f);
    }
}
