/*
 * Each frame, eases the local rotation toward a target built from the goal's direction and the
 * inverse of the plane's rotation.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>The GPS arrow: turns smoothly toward the destination as the plane sees it.</summary>
public class GpsArrow : Behaviour
{
    public const float TurnRate = 2f;

    protected override void Update()
    {
        if (PlaneController.Instance is not { } plane || GameState.Instance is not { } state) return;
        var body = plane.Transform;
        var direction = state.GoalPosition - body.Position;
        // Normalizing a near-zero vector would put NaN into the rotation, so within 0.001 units
        // the arrow keeps its last one.
        if (direction.LengthSquared() < 1e-6f) return;
        var target = Frame.LookRotation(Vector3.Normalize(direction)) * Quaternion.Inverse(body.Rotation);
        Transform.LocalRotation = GameMath.Slerp(Transform.LocalRotation, target, TurnRate * Time.DeltaTime);
    }
}
