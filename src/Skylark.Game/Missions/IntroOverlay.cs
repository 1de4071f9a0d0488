using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>
/// The first flight's intro overlay: four notes, the first of which waits for a tap, the other three following
/// one another as each finishes; then the overlay closes. The tutorial holds its first hint while it is up.
/// </summary>
public class IntroOverlay : Behaviour, ITapHandler
{
    public static IntroOverlay? Instance => Singleton<IntroOverlay>.Instance;

    public const int NoteCount = 4;

    public List<Tweener> NoteTweens = [];
    public GameObject? TapToContinue;
    /// <summary>What the overlay shows (the notes and the tap target); the component itself stays awake on its holder.</summary>
    public GameObject? Overlay;
    public int CurTweenStage;
    public bool WaitingForClick;
    public bool IsActive { get; private set; }

    private Action? _endTweenDelegate;

    protected override void Awake()
    {
        Singleton<IntroOverlay>.Claim(this);
        LevelEventLinks.IntroOverlayActive = () => IsActive;
        LevelEventLinks.ResetIntroOverlay = ResetIntro;
        LevelEventLinks.EndIntroOverlay = EndOfTween;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Singleton<IntroOverlay>.Release(this);
        LevelEventLinks.IntroOverlayActive = null;
        LevelEventLinks.ResetIntroOverlay = null;
        LevelEventLinks.EndIntroOverlay = null;
    }

    public void ResetIntro()
    {
        _endTweenDelegate = EndCurTween;
        IsActive = true;
        Overlay?.SetActive(true);
        foreach (var t in NoteTweens)
        {
            t.Play(true);
            t.ResetToBeginning();
            t.Enabled = false;
        }
        CurTweenStage = 0;
        WaitingForClick = false;
        SetNextTween();
    }

    private void SetNextTween()
    {
        if (CurTweenStage == 0) PlayCurTween(true);
        else if (CurTweenStage < NoteCount) PlayCurTween(false);
        else EndOfTween();
    }

    private void PlayCurTween(bool clickContinue)
    {
        if (CurTweenStage >= NoteTweens.Count) { EndOfTween(); return; }
        var t = NoteTweens[CurTweenStage];
        t.Enabled = true;
        t.PlayForward();
        if (clickContinue)
        {
            WaitingForClick = true;
            TapToContinue?.SetActive(true);
        }
        else if (_endTweenDelegate != null) t.OnFinished.Add(_endTweenDelegate);
    }

    /// <summary>A tap on the overlay while the first note waits for it.</summary>
    public void OnTap()
    {
        if (!WaitingForClick) return;
        WaitingForClick = false;
        // The welcome note gives way to the next.
        if (CurTweenStage < NoteTweens.Count) NoteTweens[CurTweenStage].Sample(0f);
        CurTweenStage++;
        TapToContinue?.SetActive(false);
        SetNextTween();
    }

    /// <summary>The playing note has finished (or is skipped).</summary>
    public void EndCurTween()
    {
        if (CurTweenStage < NoteTweens.Count && _endTweenDelegate != null) NoteTweens[CurTweenStage].OnFinished.Remove(_endTweenDelegate);
        CurTweenStage++;
        SetNextTween();
    }

    public void EndOfTween()
    {
        IsActive = false;
        Overlay?.SetActive(false);
    }

    protected override void OnApplicationFocus(bool hasFocus) => OnFocusChanged();

    /// <summary>The window lost or gained the focus: a playing note after the first is skipped.</summary>
    public void OnFocusChanged()
    {
        if (IsActive && CurTweenStage > 0) EndCurTween();
    }
}
