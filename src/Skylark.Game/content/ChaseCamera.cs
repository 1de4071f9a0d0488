/*
 * Moves its own object toward the plane's forward camera anchor in LateUpdate and turns it to face
 * a point 6 units ahead of the plane, both by a share of the remaining way each frame.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Flight;

namespace Skylark.Game.Content;

/// <summary>A development camera that trails the plane from its forward camera anchor, smoothed.</summary>
public class ChaseCamera : Behaviour
{
    public float Follow = 4f;

    protected override void LateUpdate()
    {
        var plane = Motorcycle_Controller.Instance;
        if (plane == null || plane.camTargPosForward == null) return;
        var anchor = plane.camTargPosForward;
        float k = Follow * Time.DeltaTime;
        Transform.Position = GameMath.Lerp(Transform.Position, anchor.Position, k);
        var look = plane.Transform.Position + plane.Transform.Forward * 6f - Transform.Position;
        // A nearly zero look vector has no direction to normalize, so the rotation is kept.
        if (look.LengthSquared() > 1e-4f)
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Frame.LookRotation(Vector3.Normalize(look)), GameMath.Clamp01(k * 1.5f));
    }
}
