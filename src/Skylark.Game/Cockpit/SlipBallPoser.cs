using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Game.Cockpit;

/// <summary>Poses a slip ball from <see cref="BallPosition"/> every frame (for looking at the instrument).</summary>
public class SlipBallPoser : Behaviour
{
    public const float Limit = 16f;

    /// <summary>Degrees.</summary>
    public float BallPosition;

    protected override void Update() =>
        Transform.Rotation = Frame.Euler(0f, 180f, GameMath.Clamp(BallPosition, -Limit, Limit));
}
