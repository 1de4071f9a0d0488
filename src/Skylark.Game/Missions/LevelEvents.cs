using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The level's tutorial hints. The hint steps come with the missions; the shell calls these two.</summary>
public class LevelEvents : Behaviour
{
    public static LevelEvents? Instance => Singleton<LevelEvents>.Instance;

    protected override void Awake() => Singleton<LevelEvents>.Claim(this);

    public void ReloadMsgAndAnim() { }

    public void LevelExit() { }

    protected override void OnDestroy() => Singleton<LevelEvents>.Release(this);
}
