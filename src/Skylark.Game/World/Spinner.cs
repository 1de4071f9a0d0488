using Skylark.Engine.Core;

namespace Skylark.Game.World;

/// <summary>Spins its object about the vertical at 100 degrees a second (windmills, radar dishes).</summary>
public class Spinner : Behaviour
{
    public const float DegreesPerSecond = 100f;

    public System.Numerics.Vector3 Angle;

    protected override void Start() => Angle = Transform.EulerAngles;

    protected override void Update()
    {
        Angle.Y += DegreesPerSecond * Time.DeltaTime;
        Transform.EulerAngles = Angle;
    }
}
