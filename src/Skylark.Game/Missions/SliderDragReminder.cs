using System.Collections;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>
/// A tap target over the quality slider: a tap reminds the player to drag the slider instead, for two seconds of real
/// time (the options also open over a paused flight, where game time stands still).
/// </summary>
public class SliderDragReminder : Behaviour, ITapHandler
{
    public const string ReminderText = "[FFFFFF]Drag the slider to change the quality![-]";
    public const float ShowSeconds = 2f;

    public Tweener? DragMessageTween;
    public UiLabel? DragMessageLabel;

    private Action? _dragWaitDel;

    protected override void Awake() => _dragWaitDel = StartWaitingForFade;

    public void OnTap()
    {
        if (DragMessageLabel != null) DragMessageLabel.Text = ReminderText;
        if (DragMessageTween == null || _dragWaitDel == null) return;
        // A repeat tap while the callback is still hooked must not add it again, or one finish
        // would start two waits.
        if (!DragMessageTween.OnFinished.Contains(_dragWaitDel)) DragMessageTween.OnFinished.Add(_dragWaitDel);
        DragMessageTween.PlayForward();
    }

    public void StartWaitingForFade() => StartCoroutine(WaitToFadeOut());

    private IEnumerator WaitToFadeOut()
    {
        yield return new WaitForSecondsRealtime(ShowSeconds);
        if (DragMessageTween == null) yield break;
        if (_dragWaitDel != null) DragMessageTween.OnFinished.Remove(_dragWaitDel);
        DragMessageTween.PlayReverse();
    }
}
