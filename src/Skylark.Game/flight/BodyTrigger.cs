using Skylark.Engine.Core;

namespace Skylark.Game.Flight;

/// <summary>The plane body's trigger. The flags it shares with the rest of the game come first; its contact rules follow with the flight model.</summary>
public class BodyTrigger : Behaviour
{
    public static BodyTrigger? self;
    /// <summary>The level is completed: the flight model and the crash rules stand down.</summary>
    public static bool finish;
    public static bool inLandingArea;

    static BodyTrigger() => Runtime.RegisterStaticReset(() => { self = null; finish = false; inLandingArea = false; });

    protected override void Awake() => self = this;
}
