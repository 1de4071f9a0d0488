using System.Collections;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The in-flight message display: the tutorial's top line, the bottom line for status, refusals and
/// warnings (hidden after a real-time countdown), the pointing hint animations, and slow motion.
/// </summary>
public class MessageDisplay : Behaviour
{
    public static MessageDisplay? Instance => Singleton<MessageDisplay>.Instance;

    public const float NormalFixedStep = 0.025f;

    public List<HintAnimation> HintAnimations = [];
    public UiLabel? HintLabel;
    public Tweener? HintBackground;
    public UiLabel? StatusLabel;
    public Tweener? StatusBackground;
    public float FadeToSlowMotionTime = 0.1f;
    public float FadeFromSlowMotionTime = 0.3f;

    public bool SlowMotionRequested { get; set; }
    public float StatusHideCountdown;
    public float RealDeltaTime;
    public float TimeSinceLastStatus { get; set; }
    public int CurrentPriority;

    protected override void Awake() => Singleton<MessageDisplay>.Claim(this);

    protected override void OnDestroy()
    {
        Singleton<MessageDisplay>.Release(this);
    }

    protected override void Update()
    {
        if (PlaneController.Instance == null) return;
        if (GameState.Instance is { Paused: true }) return;
        float scale = Time.TimeScale;
        if (scale <= 0f) return;
        float real = Time.DeltaTime / scale;
        RealDeltaTime = real;
        TimeSinceLastStatus += real;
        if (StatusHideCountdown > 0f)
        {
            StatusHideCountdown -= real;
            if (StatusHideCountdown <= 0f) HideStatus(0, false);
        }
        if (SlowMotionRequested)
        {
            if (Time.TimeScale > 0.1f) StartCoroutine(FadeToPause());
            return;
        }
        if (Time.TimeScale < 1f) StartCoroutine(FadeToUnPause());
    }

    private IEnumerator FadeToPause()
    {
        while (Time.TimeScale > 0.1f && SlowMotionRequested)
        {
            Time.TimeScale = Math.Max(0.1f, Time.TimeScale - FadeToSlowMotionTime * RealDeltaTime);
            Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
            yield return null;
        }
    }

    private IEnumerator FadeToUnPause()
    {
        while (Time.TimeScale < 1f && !SlowMotionRequested)
        {
            Time.TimeScale = Math.Min(1f, Time.TimeScale + FadeFromSlowMotionTime * RealDeltaTime);
            Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
            yield return null;
        }
    }

    public void DisplayMsg(string msg, bool useTopLabel, bool pauseGame, float msgHideTime, int priorityLevel)
    {
        if (useTopLabel)
        {
            HideHint(false);
            HintBackground?.PlayForward();
            DisplayMessage(msg, true);
            SlowMotionRequested = pauseGame;
            return;
        }
        if (priorityLevel < CurrentPriority) return;
        HideStatus(0, false);
        StatusBackground?.PlayForward();
        TimeSinceLastStatus = 0f;
        DisplayMessage(msg, false);
        SlowMotionRequested = pauseGame;
        StatusHideCountdown = msgHideTime;
    }

    public void DisplayMessage(string msg, bool topPos)
    {
        var plane = PlaneController.Instance;
        if (plane == null || plane.Crashed || BodyTrigger.LevelFinished) return;
        var label = topPos ? HintLabel : StatusLabel;
        if (label == null) return;
        label.GameObject.SetActive(true);
        label.Text = msg;
    }

    public void UpdateTopText(string msg) => DisplayMessage(msg, true);

    public void HideHint(bool resetColor)
    {
        if (HintBackground != null)
        {
            HintBackground.ResetToBeginning();
            HintBackground.Enabled = false;
        }
        SlowMotionRequested = false;
    }

    public void HideStatus(int priorityReset, bool resetColor)
    {
        if (priorityReset >= CurrentPriority) StatusBackground?.PlayReverse();
        CurrentPriority = 0;
    }

    public void StopAll()
    {
        HideHint(false);
        HideStatus(0, false);
        StatusHideCountdown = 0f;
        SlowMotionRequested = false;
    }

    public void MultiStepAnim(int ArrowID, bool State, bool Loop)
    {
        if (HintAnimations.Count == 0 || ArrowID < 0 || ArrowID >= HintAnimations.Count) return;
        var entry = HintAnimations[ArrowID];
        if (State)
        {
            Action advance = entry.AdvanceCallback(() => IncMultiStepAnim(ArrowID, Loop));
            foreach (var tween in entry.AnimUITweeners)
            {
                if (tween == null) continue;
                tween.OnFinished.Clear();
                tween.OnFinished.Add(advance);
                tween.ResetToBeginning();
                tween.Enabled = false;
            }
            IncMultiStepAnim(ArrowID, Loop);
        }
        else
        {
            StopEntry(entry);
        }
    }

    private static void StopEntry(HintAnimation entry)
    {
        foreach (var tween in entry.AnimUITweeners)
        {
            if (tween == null) continue;
            var sprite = tween.GetComponent<UiSprite>();
            if (sprite != null) sprite.Enabled = false;
            if (entry.Advance != null) tween.OnFinished.Remove(entry.Advance);
            tween.ResetToBeginning();
            tween.Enabled = false;
        }
        entry.ResetAnimStage();
    }

    public void IncMultiStepAnim(int ArrowID, bool WillLoop)
    {
        if (ArrowID < 0 || ArrowID >= HintAnimations.Count) return;
        var entry = HintAnimations[ArrowID];
        entry.NextStage(WillLoop);
        if (entry.AnimStage == -1) MultiStepAnim(ArrowID, false, true);
        for (int i = 0; i < entry.AnimUITweeners.Count; i++)
        {
            var tween = entry.AnimUITweeners[i];
            if (tween == null) continue;
            bool current = i == entry.AnimStage;
            if (current) tween.PlayForward();
            else tween.ResetToBeginning();
            var sprite = tween.GetComponent<UiSprite>();
            if (sprite != null) sprite.Enabled = current;
            tween.Enabled = current;
        }
    }

    public void ForceStopAllAnim()
    {
        foreach (var entry in HintAnimations) StopEntry(entry);
    }
}
