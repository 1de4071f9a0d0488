using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The pilot report: a completed flight is given no rating and nothing is stored.</summary>
public class ScoreJudgement : Behaviour
{
    public static ScoreJudgement? Instance => Singleton<ScoreJudgement>.Instance;

    protected override void Awake() => Singleton<ScoreJudgement>.Claim(this);

    public void GeneratePilotReport() { }

    protected override void OnDestroy() => Singleton<ScoreJudgement>.Release(this);
}
