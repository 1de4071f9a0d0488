using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>Where a level puts the plane at the start of a flight; the landing-zone work fills this in.</summary>
public class StartPoint : Behaviour
{
    public static StartPoint? Instance;
    static StartPoint() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
