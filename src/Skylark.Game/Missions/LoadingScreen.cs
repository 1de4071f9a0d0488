using System.Collections;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Services;

namespace Skylark.Game.Missions;

/// <summary>
/// The loading screen between the brief and the flight: when it opens it waits for an interstitial advert
/// (at most 3 seconds) if the load asked for one, then lets the level manager create the level.
/// </summary>
public class LoadingScreen : Behaviour
{
    public const float MaxAdvertWait = 3f;

    public UiLabel? Caption;

    protected override void OnEnable() => StartCoroutine(WaitThenLoad());

    private IEnumerator WaitThenLoad()
    {
        // One frame for the brief to close.
        yield return null;
        var levels = LevelManager.Instance;
        if (levels == null) yield break;
        if (Caption != null) Caption.Text = "[b]Preparing flight " + Math.Max(levels.PendingLevel, 1) + "…[/b]";
        if (levels.WaitingForAd)
        {
            float waited = 0f;
            while (waited < MaxAdvertWait && !(AdManager.Instance?.IsInterstitialReady() ?? false))
            {
                waited += Time.UnscaledDeltaTime;
                yield return null;
            }
            if (AdManager.Instance?.IsInterstitialReady() ?? false) AdManager.Instance.ShowInterstitial();
        }
        levels.AdLoadingComplete();
    }
}
