using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>Where a level puts the plane at the start of a flight; the landing-zone work fills this in.</summary>
public class StartPoint : Behaviour
{
    public static StartPoint? Instance => Singleton<StartPoint>.Instance;

    protected override void Awake() => Singleton<StartPoint>.Claim(this);

    protected override void OnDestroy()
    {
        Singleton<StartPoint>.Release(this);
    }
}
