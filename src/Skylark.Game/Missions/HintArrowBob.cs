/*
 * Moves the object back and forth each frame, with DistanceFromObj tracking how far back it is and
 * MovingForward choosing the direction.
 */
using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>Bobs a hint arrow back and forth along its own x axis: 0.2 units at 0.6 units a second.</summary>
public class HintArrowBob : Behaviour
{
    public bool MovingForward = true;
    public float MoveSpeed = 0.6f;
    public float MaxMoveDistance = 0.2f;
    public float DistanceFromObj;

    protected override void Update()
    {
        float s = MoveSpeed * Time.DeltaTime;
        if (MovingForward)
        {
            if (DistanceFromObj > 0f)
            {
                DistanceFromObj -= s;
                Move(s);
            }
            else MovingForward = false;
        }
        else if (DistanceFromObj < MaxMoveDistance)
        {
            // The limit is tested before the step, so the distance can overshoot: steps of 0.03 go
            // from 0.18 to 0.21, and the next frame only flips the direction.
            DistanceFromObj += s;
            Move(-s);
        }
        else MovingForward = true;
    }

    private void Move(float dx) => Transform.LocalPosition += Vector3.Transform(new Vector3(dx, 0f, 0f), Transform.LocalRotation);
}
