using Skylark.Engine.Core;

namespace Skylark.Game.World;

/// <summary>Holds its object at the same rotation as <see cref="Target"/>, every frame.</summary>
public class RotationFollower : Behaviour
{
    public GameObject? Target;

    protected override void Update()
    {
        if (Target.Alive()) Transform.Rotation = Target!.Transform.Rotation;
    }
}
