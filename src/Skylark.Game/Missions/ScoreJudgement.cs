using Skylark.Engine.Core;

namespace Skylark.Game.Missions;

/// <summary>The pilot report. Judging the flight comes with the missions; until then a completed flight reports no rating.</summary>
public class ScoreJudgement : Behaviour
{
    public static ScoreJudgement? Instance;
    static ScoreJudgement() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void GeneratePilotReport() { }
}
