using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The level's tutorial hints: the two calls the shell makes, which do nothing (the levels have no hint steps).</summary>
public class LevelEvents : Behaviour
{
    public static LevelEvents? Instance => Singleton<LevelEvents>.Instance;

    protected override void Awake() => Singleton<LevelEvents>.Claim(this);

    public void ReloadMsgAndAnim() { }

    public void LevelExit() { }

    protected override void OnDestroy() => Singleton<LevelEvents>.Release(this);
}
