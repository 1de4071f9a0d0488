using Skylark.Engine.Core;
using Skylark.Engine.Physics;

namespace Skylark.Game.World;

/// <summary>Puts each child on the ground below it, once, before the first frame; a child with nothing below stays where it is.</summary>
public class GroundSnapper : Behaviour
{
    protected override void Start()
    {
        foreach (var child in Transform.Children.ToArray())
            if (Physics.Raycast(child.Position, -System.Numerics.Vector3.UnitY, out var hit))
                child.Position = hit.Point;
    }
}
