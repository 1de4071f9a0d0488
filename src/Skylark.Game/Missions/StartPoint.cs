using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.Missions;

/// <summary>Where a level puts the plane at the start of a flight. Its marker mesh is for building levels and is hidden in play.</summary>
public class StartPoint : Behaviour
{
    public static StartPoint? Instance => Singleton<StartPoint>.Instance;

    protected override void Awake() => Singleton<StartPoint>.Claim(this);

    protected override void Start()
    {
        Singleton<StartPoint>.Claim(this);
        if (GetComponent<MeshRenderer>() is { } mesh) mesh.Enabled = false;
    }

    protected override void OnDestroy() => Singleton<StartPoint>.Release(this);
}
