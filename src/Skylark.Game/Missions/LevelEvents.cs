using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The level's tutorial hints: the two calls the shell makes, which do nothing (the levels have no hint steps).</summary>
public class LevelEvents : Behaviour
{
    public static LevelEvents? Instance => Singleton<LevelEvents>.Instance;

    protected override void Awake() => Singleton<LevelEvents>.Claim(this);

    /// <summary>The current step of the level's hint sequence.</summary>
    public int HintState { get; set; }

    /// <summary>Metres of fuel the level gives on top of the distance to its destination.</summary>
    public float CurLevelFreeFuelDistance { get; set; }

    /// <summary>A level has been built: its tutorial and set-up begin.</summary>
    public void LevelEnter() { }

    public void ReloadMsgAndAnim() { }

    public void LevelExit() { }

    protected override void OnDestroy() => Singleton<LevelEvents>.Release(this);
}
