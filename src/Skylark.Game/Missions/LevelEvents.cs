using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The level's tutorial hints. The hint steps come with the missions; the shell calls these two.</summary>
public class LevelEvents : Behaviour
{
    public static LevelEvents? Instance;
    static LevelEvents() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void ReloadMsgAndAnim() { }

    public void LevelExit() { }
}
