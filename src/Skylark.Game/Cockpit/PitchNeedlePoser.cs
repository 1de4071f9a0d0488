using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Game.Cockpit;

/// <summary>Poses the pitch needle from <see cref="PlaneZRotation"/> every frame (for looking at the instrument).</summary>
public class PitchNeedlePoser : Behaviour
{
    public const float Limit = 16f;

    /// <summary>Degrees.</summary>
    public float PlaneZRotation;

    protected override void Update() =>
        Transform.LocalRotation = Frame.Euler(0f, 0f, GameMath.Clamp(PlaneZRotation, -Limit, Limit));
}
