using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Flight;

namespace Skylark.Game.CameraSound;

/// <summary>A development camera that trails the plane from behind and to its left, smoothed, looking at it.</summary>
public class ChaseCamera : Behaviour
{
    /// <summary>Where the camera wants to be in the plane's own axes, metres.</summary>
    public Vector3 Offset = new(-13f, 4.5f, -17f);
    public float Follow = 3f;

    protected override void LateUpdate()
    {
        var plane = PlaneController.Instance;
        if (plane == null) return;
        var t = plane.Transform;
        // Follow the heading only, so the view stays level while the plane banks and pitches.
        var heading = Frame.Euler(0f, t.EulerAngles.Y, 0f);
        var want = t.Position + Vector3.Transform(Offset, heading);
        Transform.Position = GameMath.Lerp(Transform.Position, want, Follow * Time.DeltaTime);
        var look = t.Position + t.Forward * 2f - Transform.Position;
        if (look.LengthSquared() > 1e-4f) Transform.Rotation = Frame.LookRotation(Vector3.Normalize(look));
    }
}
