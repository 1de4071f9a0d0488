using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Game.Cockpit;

/// <summary>Poses a turn coordinator's plane and ball from <see cref="PlaneRotation"/> every frame (for looking at the instrument).</summary>
public class TurnCoordinatorPoser : Behaviour
{
    public const float Limit = 16f;

    /// <summary>Degrees.</summary>
    public float PlaneRotation;
    public Transform? Ball, Plane;

    protected override void Update()
    {
        float r = GameMath.Clamp(PlaneRotation, -Limit, Limit);
        if (Plane != null) Plane.Rotation = Frame.Euler(0f, 180f, r);
        if (Ball != null) Ball.Rotation = Frame.Euler(0f, 180f, -r);
    }
}
