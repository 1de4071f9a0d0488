using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Game.Cockpit;

/// <summary>Poses an attitude display from its own pitch and bank fields every frame (for looking at the instrument).</summary>
public class AttitudeDisplayPoser : Behaviour
{
    public const float PitchLimit = 3f;
    public const float BankLimit = 16f;
    /// <summary>Pitch degrees per unit of upward movement.</summary>
    public const float PitchPerUnit = 60f;

    public float PlaneXRotation, PlaneZRotation;
    /// <summary>The local position when the display was made.</summary>
    public Vector3 InitialPosition;

    protected override void Awake() => InitialPosition = Transform.LocalPosition;

    protected override void Update()
    {
        Transform.LocalPosition = InitialPosition + new Vector3(0f, GameMath.Clamp(PlaneXRotation, -PitchLimit, PitchLimit) / PitchPerUnit, 0f);
        Transform.LocalRotation = Frame.Euler(0f, 0f, GameMath.Clamp(PlaneZRotation, -BankLimit, BankLimit));
    }
}
