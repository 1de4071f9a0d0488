using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>
/// The banner and interstitial adverts. The banner appears three seconds after start, is hidden after every
/// load and shown only while a menu asks for it; there is always one interstitial after start, replaced as soon
/// as it is closed, and reloaded when it is wanted but has not loaded. With no ad unit ids set (the default) no
/// advert ever loads.
/// </summary>
public class AdManager : Behaviour
{
    /// <summary>Build settings: the ad unit ids of the maker's advertising account.</summary>
    public const string SettingBannerUnitId = "BannerAdUnitId";
    public const string SettingInterstitialUnitId = "InterstitialAdUnitId";
    public const float BannerDelay = 3f;

    public static AdManager? Instance => Singleton<AdManager>.Instance;

    /// <summary>What the banner and the interstitial show while they are up (the scene's stand-in art).</summary>
    public GameObject? BannerView;
    public GameObject? InterstitialView;

    public LocalBannerAd? Banner { get; private set; }
    public LocalInterstitialAd? Interstitial { get; private set; }

    public bool BannerShown => Banner is { IsShown: true };
    public bool InterstitialShowing => Interstitial is { IsShown: true };

    private bool _owner;

    protected override void Awake()
    {
        // The services share one object: a second advert manager goes alone, not with its neighbours.
        if (!Singleton<AdManager>.TryClaim(this))
        {
            Destroy(this);
            return;
        }
        _owner = true;
        BannerView?.SetActive(false);
        InterstitialView?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_owner) Singleton<AdManager>.Release(this);
    }

    protected override void Start()
    {
        Invoke(RequestBanner, BannerDelay);
        RequestInterstitial();
    }

    protected override void Update()
    {
        double now = Time.RealtimeSinceStartup;
        Banner?.Tick(now);
        Interstitial?.Tick(now);
    }

    private static string Setting(string key) => Runtime.Current.BuildSettings.Get(key);

    public void RequestBanner()
    {
        Log.Info("Requesting Banner ad");
        var banner = new LocalBannerAd(Setting(SettingBannerUnitId), shown => BannerView?.SetActive(shown));
        banner.Loaded += () =>
        {
            Log.Info("Ad Loaded...hiding now ");
            banner.Hide();
        };
        banner.FailedToLoad += error => Log.Info("Loading failed :" + error + "Sender: " + nameof(LocalBannerAd));
        Banner = banner;
        banner.Load();
    }

    public void RequestInterstitial()
    {
        var ad = new LocalInterstitialAd(Setting(SettingInterstitialUnitId), shown => InterstitialView?.SetActive(shown));
        ad.Closed += OnInterstitialClosed;
        ad.FailedToShow += OnInterstitialFailedToShow;
        Interstitial = ad;
        ad.Load();
    }

    private void OnInterstitialClosed()
    {
        Log.Info("Ad Closed");
        if (Interstitial != null)
        {
            Interstitial.Closed -= OnInterstitialClosed;
            Interstitial.FailedToShow -= OnInterstitialFailedToShow;
        }
        RequestInterstitial();
    }

    private static void OnInterstitialFailedToShow(string _) => Log.Info("Ad failed to show");

    public void ShowBannerAd() => Banner?.Show();
    public void HideBanner() => Banner?.Hide();

    public bool IsInterstitialReady() => Interstitial is { IsLoaded: true, IsShown: false };

    /// <summary>Shows the loaded interstitial; when none has loaded, asks for a new one instead.</summary>
    public void ShowInterstitial()
    {
        if (Interstitial is { IsLoaded: true } ad) ad.Show();
        else RequestInterstitial();
    }

    /// <summary>The interstitial's close button.</summary>
    public void CloseInterstitial() => Interstitial?.Close();
}
