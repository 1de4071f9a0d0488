using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>The brief's mission title: written when the brief opens and brought in by its tween from the start each time.</summary>
public class MissionTitle : Behaviour
{
    public UiLabel? TitleLabel;
    public Tweener? TitleTween;

    protected override void Awake()
    {
        TitleLabel ??= GetComponent<UiLabel>();
        TitleTween ??= GetComponent<Tweener>();
        if (TitleLabel == null) Log.Warning("MissionTitle has no label to show the title on", this);
        if (TitleTween == null) Log.Warning("MissionTitle has no tween to bring the title in", this);
    }

    protected override void OnEnable()
    {
        if (LevelManager.Instance is { } levels && TitleLabel != null)
            TitleLabel.Text = LevelBriefTexts.ForLevel(levels.BriefedLevel)?.Title ?? "";
        TitleTween?.PlayForward();
    }

    protected override void OnDisable()
    {
        TitleTween?.ResetToBeginning();
        if (TitleLabel != null) TitleLabel.Text = "";
    }
}
