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

    /// <summary>
    /// Physics step in seconds at full speed. The fades scale it with time, so at a time scale of
    /// 0.1 it becomes 0.0025 and physics still runs about 40 steps per real second.
    /// </summary>
    public const float NormalFixedStep = 0.025f;

    public List<HintAnimation> HintAnimations = [];
    public UiLabel? HintLabel;
    public Tweener? HintBackground;
    public UiLabel? StatusLabel;
    public Tweener? StatusBackground;
    /// <summary>
    /// A rate, not a duration: the time scale a running FadeToPause takes off per real second.
    /// FadeFromSlowMotionTime is the matching rate for speeding up.
    /// </summary>
    public float FadeToSlowMotionTime = 0.1f;
    public float FadeFromSlowMotionTime = 0.3f;

    public bool SlowMotionRequested { get; set; }
    /// <summary>
    /// Real seconds left before the status line hides; at 0 or below no countdown runs, which is
    /// how a message shown with hideAfter 0 stays up.
    /// </summary>
    public float StatusHideCountdown;
    public float RealDeltaTime;
    public float TimeSinceLastStatus { get; set; }
    public int CurrentPriority;

    private UiWidget? _screen;

    protected override void Awake() => Singleton<MessageDisplay>.Claim(this);

    protected override void OnDestroy()
    {
        Singleton<MessageDisplay>.Release(this);
    }

    /// <summary>
    /// Under the pause screen and the captain's notes the flight's lines, hands and caption step aside: they would
    /// show through the dimming, behind the title and around the sheet.
    /// </summary>
    protected override void LateUpdate()
    {
        bool covered = PauseScreen.Instance is { IsShowing: true } || HelpScreen.Instance is { IsShowing: true };
        _screen ??= GetComponent<UiWidget>();
        if (_screen != null && _screen.Visible == covered) _screen.Visible = !covered;
    }

    protected override void Update()
    {
        if (PlaneController.Instance == null) return;
        if (GameState.Instance is { Paused: true }) return;
        float scale = Time.TimeScale;
        // A stopped clock has no real time to recover, and the division below needs a scale above
        // zero.
        if (scale <= 0f) return;
        // DeltaTime shrinks with the time scale, so dividing restores real seconds: 0.002 at a
        // scale of 0.1 is 0.02. Without this a 3 second message would last 30 seconds in slow
        // motion.
        float real = Time.DeltaTime / scale;
        RealDeltaTime = real;
        TimeSinceLastStatus += real;
        if (StatusHideCountdown > 0f)
        {
            StatusHideCountdown -= real;
            if (StatusHideCountdown <= 0f) HideStatus(0);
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
        // The loop also ends when the request is withdrawn, so this fade gives way to
        // FadeToUnPause instead of pulling against it.
        while (Time.TimeScale > 0.1f && SlowMotionRequested)
        {
            Time.TimeScale = Math.Max(0.1f, Time.TimeScale - FadeToSlowMotionTime * RealDeltaTime);
            // The physics step must follow every change of time scale, or slow motion would run
            // fewer physics steps per real second and look jerky.
            Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
            yield return null;
        }
    }

    private IEnumerator FadeToUnPause()
    {
        while (Time.TimeScale < 1f && !SlowMotionRequested)
        {
            // Min stops the last step from overshooting, so time settles at exactly 1 and Update
            // stops asking for the fade.
            Time.TimeScale = Math.Min(1f, Time.TimeScale + FadeFromSlowMotionTime * RealDeltaTime);
            Time.FixedDeltaTime = Time.TimeScale * NormalFixedStep;
            yield return null;
        }
    }

    /// <summary>Shows a tutorial hint on the top line; <paramref name="slowMotion"/> slows the game while it shows.</summary>
    public void ShowHint(string msg, bool slowMotion = false)
    {
        // HideHint clears SlowMotionRequested, so it has to run before this hint's own request is
        // set below.
        HideHint();
        HintBackground?.PlayForward();
        DisplayMessage(msg, true);
        SlowMotionRequested = slowMotion;
    }

    /// <summary>
    /// Shows a status or warning on the bottom line unless a message of higher priority is showing; it hides
    /// after <paramref name="hideAfter"/> real seconds (0: it stays until replaced or hidden).
    /// </summary>
    public void ShowStatus(string msg, float hideAfter, int priority, bool slowMotion = false)
    {
        if (priority < CurrentPriority) return;
        HideStatus(0);
        StatusBackground?.PlayForward();
        TimeSinceLastStatus = 0f;
        DisplayMessage(msg, false);
        SlowMotionRequested = slowMotion;
        // Set after HideStatus, which leaves the countdown alone; this replaces whatever time the
        // previous message had left.
        StatusHideCountdown = hideAfter;
    }

    public void DisplayMessage(string msg, bool topPos)
    {
        var plane = PlaneController.Instance;
        // Once the plane has crashed or the level is finished, neither line takes new text.
        if (plane == null || plane.Crashed || BodyTrigger.LevelFinished) return;
        var label = topPos ? HintLabel : StatusLabel;
        if (label == null) return;
        label.GameObject.SetActive(true);
        label.Text = msg;
    }

    public void UpdateTopText(string msg) => DisplayMessage(msg, true);

    public void HideHint()
    {
        if (HintBackground != null)
        {
            // Rewinding takes the background away at once, where the status line plays its tween
            // backwards instead.
            HintBackground.ResetToBeginning();
            HintBackground.Enabled = false;
        }
        SlowMotionRequested = false;
    }

    public void HideStatus(int priorityReset)
    {
        if (priorityReset >= CurrentPriority) StatusBackground?.PlayReverse();
        CurrentPriority = 0;
    }

    public void StopAll()
    {
        HideHint();
        HideStatus(0);
        // HideStatus does not touch the countdown, so without this Update would hide the line a
        // second time when it ran out.
        StatusHideCountdown = 0f;
        SlowMotionRequested = false;
    }

    /// <summary>Starts hint animation <paramref name="id"/> from its first stage; unknown ids are ignored.</summary>
    public void StartHintAnimation(int id, bool loop)
    {
        if (id < 0 || id >= HintAnimations.Count) return;
        var entry = HintAnimations[id];
        Action advance = entry.AdvanceCallback(() => AdvanceHintAnimation(id, loop));
        foreach (var tween in entry.AnimUITweeners)
        {
            if (tween == null) continue;
            // Clearing first leaves one advance handler per tween, so starting an animation again
            // does not skip stages by advancing twice.
            tween.OnFinished.Clear();
            tween.OnFinished.Add(advance);
            tween.ResetToBeginning();
            tween.Enabled = false;
        }
        // The tweens were only prepared above; this call chooses the stage and starts its tween,
        // and later calls come from the tweens finishing.
        AdvanceHintAnimation(id, loop);
    }

    /// <summary>Stops hint animation <paramref name="id"/> and hides its sprites; unknown ids are ignored.</summary>
    public void StopHintAnimation(int id)
    {
        if (id < 0 || id >= HintAnimations.Count) return;
        StopEntry(HintAnimations[id]);
    }

    private static void StopEntry(HintAnimation entry)
    {
        foreach (var tween in entry.AnimUITweeners)
        {
            if (tween == null) continue;
            var sprite = tween.GetComponent<UiSprite>();
            if (sprite != null) sprite.Enabled = false;
            // The handler goes before the rewind, so a stopped animation cannot advance itself
            // again.
            if (entry.Advance != null) tween.OnFinished.Remove(entry.Advance);
            tween.ResetToBeginning();
            tween.Enabled = false;
        }
        entry.ResetAnimStage();
    }

    public void AdvanceHintAnimation(int id, bool loop)
    {
        if (id < 0 || id >= HintAnimations.Count) return;
        var entry = HintAnimations[id];
        entry.NextStage(loop);
        // Stage -1 means the sequence has run out, so its sprites are hidden and its handlers
        // removed.
        if (entry.AnimStage == -1) StopHintAnimation(id);
        for (int i = 0; i < entry.AnimUITweeners.Count; i++)
        {
            var tween = entry.AnimUITweeners[i];
            if (tween == null) continue;
            // Only the tween whose index equals the stage plays and shows its sprite; the others
            // are rewound and switched off, ready for their own turn.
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
