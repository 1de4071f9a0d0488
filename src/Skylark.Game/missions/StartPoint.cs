using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>Where a level puts the plane at the start of a flight; the landing-zone work fills this in.</summary>
public class StartPoint : Behaviour
{
    public static StartPoint? self;
    static StartPoint() => Runtime.RegisterStaticReset(() => self = null);

    protected override void Awake() => self = this;

    protected override void OnDestroy()
    {
        if (self == this) self = null;
    }
}
