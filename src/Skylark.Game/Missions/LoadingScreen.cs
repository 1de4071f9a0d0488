using System.Collections;
using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Services;

namespace Skylark.Game.Missions;

/// <summary>
/// The loading screen between the brief and the flight: a short flight reference (level, weather, departure
/// time, destination) while the level is built. Once the brief has closed it lets the level manager finish the
/// load, after waiting for an interstitial advert (at most 3 seconds) when the load asked for one.
/// </summary>
public class LoadingScreen : Behaviour
{
    public static LoadingScreen? Instance => Singleton<LoadingScreen>.Instance;

    public const float MaxAdvertWait = 3f;

    public UiLabel? TopLoadingLabel, LevelNameLabel, LevelWeatherLabel, LevelTimeLabel, LevelDestinationLabel;
    /// <summary>Brings the screen in each time it opens.</summary>
    public Tweener? FadeIn;
    public float TotalWaitTime;
    public bool DidInterstitialPop;

    private bool _doneClosingHandled;

    protected override void Awake() => Singleton<LoadingScreen>.Claim(this);
    protected override void OnDestroy() => Singleton<LoadingScreen>.Release(this);

    /// <summary>The flight reference of level <paramref name="n"/>, line by line.</summary>
    public static (string Top, string Name, string Weather, string Time, string Destination) ReferenceLines(int n)
    {
        var t = LevelBriefTexts.ForLevel(n);
        return ("[b][2C8B0E]Loading...[-][/b]",
            "[000000]- Flight Ref:[-] [FF0000]Level0" + n.ToString(CultureInfo.InvariantCulture) + "[-]",
            "[000000]- Weather:[-] [FF0000]" + (t?.Weather ?? "") + "[-]",
            "[000000]- Departure Time:[-] [FF0000]" + (t?.DepartureTime ?? "") + "[-]",
            "[000000]- Destination:[-] [FF0000]" + (t?.DestinationAirport ?? "") + "[-]");
    }

    protected override void OnEnable()
    {
        _doneClosingHandled = false;
        int n = LevelManager.Instance?.BriefedLevel ?? 0;
        if (n < 1) n = LevelManager.Instance?.PendingLevel ?? 0;
        var lines = ReferenceLines(n);
        Set(TopLoadingLabel, lines.Top);
        Set(LevelNameLabel, lines.Name);
        Set(LevelWeatherLabel, lines.Weather);
        Set(LevelTimeLabel, lines.Time);
        Set(LevelDestinationLabel, lines.Destination);
        if (FadeIn != null)
        {
            FadeIn.Play(true);
            FadeIn.ResetToBeginning();
        }
        StartCoroutine(WaitForBriefToClose());
    }

    private static void Set(UiLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>
    /// A load started without a brief on screen (or one whose brief closed before this screen came up) goes on
    /// from here; otherwise the brief's closing calls <see cref="BriefScreenDoneClosing"/> itself.
    /// </summary>
    private IEnumerator WaitForBriefToClose()
    {
        yield return null;
        while (InGameMenu.Instance?.BriefScreen is { ActiveSelf: true }) yield return null;
        if (!_doneClosingHandled) BriefScreenDoneClosing(LevelManager.Instance?.WaitingForAd ?? false);
    }

    /// <summary>The brief has gone: the load finishes now, or after the advert wait when <paramref name="shouldPopInt"/>.</summary>
    public void BriefScreenDoneClosing(bool shouldPopInt)
    {
        // The brief also closes when the player goes back to the logbook: then nothing is loading.
        if (!GameObject.ActiveInHierarchy || _doneClosingHandled) return;
        _doneClosingHandled = true;
        var levels = LevelManager.Instance;
        if (!shouldPopInt)
        {
            levels?.AdLoadingComplete();
            return;
        }
        if (AdManager.Instance is { } ads && ads.IsInterstitialReady())
        {
            Log.Info("Interstitial ready, showing it now");
            ads.ShowInterstitial();
            levels?.AdLoadingComplete();
        }
        StartCoroutine(LoadAndShowInterstitial());
    }

    public IEnumerator LoadAndShowInterstitial()
    {
        DidInterstitialPop = false;
        TotalWaitTime = 0f;
        while (!DidInterstitialPop && TotalWaitTime < MaxAdvertWait)
        {
            TotalWaitTime += Time.DeltaTime;
            if (AdManager.Instance is { } ads && ads.IsInterstitialReady())
            {
                ads.ShowInterstitial();
                DidInterstitialPop = true;
            }
            yield return null;
        }
        LevelManager.Instance?.AdLoadingComplete();
    }

    /// <summary>The advert wait of a build without adverts: 3 seconds, then the load goes on.</summary>
    public IEnumerator SimulateEditorWait()
    {
        TotalWaitTime = 0f;
        while (TotalWaitTime < MaxAdvertWait)
        {
            TotalWaitTime += Time.DeltaTime;
            yield return null;
        }
        LevelManager.Instance?.AdLoadingComplete();
    }
}
