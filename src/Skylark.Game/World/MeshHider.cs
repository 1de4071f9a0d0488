using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.World;

/// <summary>Keeps an object that is there only for its collider or its children from being drawn.</summary>
public class MeshHider : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<Renderer>() is { } r) r.Enabled = false;
    }
}
