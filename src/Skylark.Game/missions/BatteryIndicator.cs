/*
 * Shows flight messages on two labels and turns a pause flag into slow motion. DisplayMsg sets the
 * text, the flag and the hide countdown, and Update works from that state frame by frame, retiring
 * the bottom message and starting the coroutines that move the global time scale. The hint
 * animations run apart from this: MultiStepAnim hooks a callback onto an entry's tweens, and each
 * finished tween calls IncMultiStepAnim to show the next stage.
 */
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
public class BatteryIndicator : Behaviour
{
    public static BatteryIndicator? Instance;
    static BatteryIndicator() => Runtime.RegisterStaticReset(() => Instance = null);

    public const float NormalFixedStep = 0.025f;

    public List<MST_NestedList> MSTList = [];
    public UiLabel? topLabel;
    public Tweener? topLabelBG;
    public UiLabel? botLabel;
    public Tweener? botLabelBG;
    /// <summary>
    /// A rate, not a duration: each fade step lowers the time scale by this times the real frame
    /// time, so 0.1 over a 0.02 s frame takes off 0.002.
    /// </summary>
    public float fadeToPauseTime = 0.1f;
    public float fadeToUnPauseTime = 0.3f;

    public bool isPaused { get; set; }
    public float unPauseCountdown;
    public float ignoreTimescaleDeltaTime;
    public float TimeSinceLastBotMsg { get; set; }
    public int CurPriorityLevel;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // The check keeps an old display, destroyed after a newer one has awoken, from clearing
        // the newer reference.
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (Motorcycle_Controller.Instance == null) return;
        if (Persistent.self is { paused: true }) return;
        float scale = Time.TimeScale;
        if (scale <= 0f) return;
        // Undoes the time scale so countdowns run in real seconds: a scaled delta of 0.002 at
        // scale 0.1 gives 0.02. The return above prevents division by zero.
        float real = Time.DeltaTime / scale;
        ignoreTimescaleDeltaTime = real;
        TimeSinceLastBotMsg += real;
        if (unPauseCountdown > 0f)
        {
            unPauseCountdown -= real;
            if (unPauseCountdown <= 0f) StopBot(0, false);
        }
        if (isPaused)
        {
            if (Time.TimeScale > 0.1f) StartCoroutine(FadeToPause());
            return;
        }
        if (Time.TimeScale < 1f) StartCoroutine(FadeToUnPause());
    }

    private IEnumerator FadeToPause()
    {
        // Testing isPaused on each pass ends this fade once the flag flips, so it does not work
        // against FadeToUnPause. The 0.1 floor stays above zero, where Update would stop counting.
        while (Time.TimeScale > 0.1f && isPaused)
        {
            Time.TimeScale = Math.Max(0.1f, Time.TimeScale - fadeToPauseTime * ignoreTimescaleDeltaTime);
            // Shrinking the physics step with the scale keeps 40 steps per real second: at scale
            // 0.1 the step is 0.0025.
            Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
            yield return null;
        }
    }

    private IEnumerator FadeToUnPause()
    {
        while (Time.TimeScale < 1f && !isPaused)
        {
            Time.TimeScale = Math.Min(1f, Time.TimeScale + fadeToUnPauseTime * ignoreTimescaleDeltaTime);
            Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
            yield return null;
        }
    }

    public void DisplayMsg(string msg, bool useTopLabel, bool pauseGame, float msgHideTime, int priorityLevel)
    {
        if (useTopLabel)
        {
            // Must come before isPaused is set, because StopTop clears that flag. Top messages use
            // neither the hide time nor the priority.
            StopTop(false);
            topLabelBG?.PlayForward();
            DisplayMessage(msg, true);
            isPaused = pauseGame;
            return;
        }
        // Equal priority replaces the current message; with level 2, a 1 is dropped and a 2 is
        // shown.
        if (priorityLevel < CurPriorityLevel) return;
        StopBot(0, false);
        botLabelBG?.PlayForward();
        TimeSinceLastBotMsg = 0f;
        DisplayMessage(msg, false);
        isPaused = pauseGame;
        // Zero or less means no automatic hiding, since Update counts down only positive values.
        unPauseCountdown = msgHideTime;
    }

    public void DisplayMessage(string msg, bool topPos)
    {
        var plane = Motorcycle_Controller.Instance;
        // Text is dropped without a plane, after a crash or once the finish flag is set.
        if (plane == null || plane.crashed || BodyTrigger.finish) return;
        var label = topPos ? topLabel : botLabel;
        if (label == null) return;
        label.GameObject.SetActive(true);
        label.Text = msg;
    }

    public void UpdateTopText(string msg) => DisplayMessage(msg, true);

    public void StopTop(bool resetColor)
    {
        if (topLabelBG != null)
        {
            topLabelBG.ResetToBeginning();
            topLabelBG.Enabled = false;
        }
        isPaused = false;
    }

    public void StopBot(int priorityReset, bool resetColor)
    {
        // The background plays back only if the given priority reaches the current level, but the
        // level returns to 0 either way.
        if (priorityReset >= CurPriorityLevel) botLabelBG?.PlayReverse();
        CurPriorityLevel = 0;
    }

    public void StopAll()
    {
        StopTop(false);
        StopBot(0, false);
        // Cancels the pending hide, so Update does not call StopBot again later.
        unPauseCountdown = 0f;
        isPaused = false;
    }

    public void MultiStepAnim(int ArrowID, bool State, bool Loop)
    {
        if (MSTList.Count == 0 || ArrowID < 0 || ArrowID >= MSTList.Count) return;
        var entry = MSTList[ArrowID];
        if (State)
        {
            Action advance = entry.AdvanceCallback(() => IncMultiStepAnim(ArrowID, Loop));
            foreach (var tween in entry.AnimUITweeners)
            {
                if (tween == null) continue;
                // Clearing first keeps a restarted animation from advancing twice per finished
                // tween.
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

    private static void StopEntry(MST_NestedList entry)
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
        if (ArrowID < 0 || ArrowID >= MSTList.Count) return;
        var entry = MSTList[ArrowID];
        entry.NextStage(WillLoop);
        // Stage -1 marks the end of the sequence; the loop flag passed here is not read when State
        // is false.
        if (entry.AnimStage == -1) MultiStepAnim(ArrowID, false, true);
        for (int i = 0; i < entry.AnimUITweeners.Count; i++)
        {
            var tween = entry.AnimUITweeners[i];
            if (tween == null) continue;
            // Only the tween at the current stage plays and is visible: at stage 1 of three,
            // tweens 0 and 2 are rewound and hidden.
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
        foreach (var entry in MSTList) StopEntry(entry);
    }
}
