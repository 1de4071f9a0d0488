using System.Collections;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// The help screen: a sheet of tips the player can drag, over a darkened backdrop with "tap to resume". It
/// pauses the game while shown and animates on real time. Closing first scrolls the sheet back to its top, then
/// lets the flight go on at once while the sheet slides away.
/// </summary>
public class HelpScreen : Behaviour
{
    public static HelpScreen? Instance => Singleton<HelpScreen>.Instance;

    public Tweener? PaperTween, DarkenBgTween, TapToResume;
    public GameObject? HelpScreenContainer;
    /// <summary>The panel that holds the keys while the screen is up.</summary>
    public UiPanel? FocusPanel;

    public bool IsShowing { get; private set; }
    public int TotalComplete { get; private set; }
    /// <summary>The sheet is scrolling back before it goes.</summary>
    public bool IsClosing { get; private set; }
    /// <summary>Whether the game was already paused (under the pause screen) when the help came up.</summary>
    public bool PausedBefore { get; private set; }

    private IEnumerable<Tweener> Tweens()
    {
        if (PaperTween != null) yield return PaperTween;
        if (DarkenBgTween != null) yield return DarkenBgTween;
        if (TapToResume != null) yield return TapToResume;
    }

    protected override void Awake()
    {
        Singleton<HelpScreen>.Claim(this);
        HelpScreenContainer?.SetActive(false);
        foreach (var t in Tweens()) t.Enabled = false;
    }

    protected override void OnDestroy() => Singleton<HelpScreen>.Release(this);

    public void ToggleHelpScreen()
    {
        // A second press while the sheet scrolls back changes nothing: it is already on its way out.
        if (IsClosing) return;
        IsShowing = !IsShowing;
        if (IsShowing)
        {
            PausedBefore = GameState.Instance?.Paused ?? false;
            GameState.Instance?.TogglePause(true);
            HelpScreenContainer?.SetActive(true);
            if (FocusPanel != null) FocusPanel.FocusScope = true;
            foreach (var t in Tweens())
            {
                t.OnFinished.Remove(HelpStateComplete);
                t.PlayForward();
            }
        }
        else
        {
            if (FocusPanel != null) FocusPanel.FocusScope = false;
            StartCoroutine(CleanUpHelpScreen());
        }
    }

    private IEnumerator CleanUpHelpScreen()
    {
        IsClosing = true;
        while (HelpSheetScroller.Instance is { } paper && !paper.ScrollBackToDefault()) yield return null;
        IsClosing = false;
        foreach (var t in Tweens())
        {
            if (!t.OnFinished.Contains(HelpStateComplete)) t.OnFinished.Add(HelpStateComplete);
            t.PlayReverse();
        }
        // The flight goes on at once while the sheet slides away; help opened over the pause screen, or closed by
        // the pause key (which brings the pause screen up), leaves it paused.
        if (!PausedBefore && PauseScreen.Instance is not { IsShowing: true }) GameState.Instance?.TogglePause(false);
    }

    /// <summary>One closing tween has finished; the third takes the screen away.</summary>
    public void HelpStateComplete()
    {
        TotalComplete++;
        if (TotalComplete <= 2) return;
        TotalComplete = 0;
        HelpScreenContainer?.SetActive(false);
    }
}
