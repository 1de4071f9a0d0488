using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The banner and interstitial adverts. The local promotion provider comes with the services.</summary>
public class AdManager : Behaviour
{
    public static AdManager? INSTANCE;
    static AdManager() => Runtime.RegisterStaticReset(() => INSTANCE = null);

    public bool BannerShown { get; private set; }

    protected override void Awake() => INSTANCE = this;

    public void ShowBannerAd() => BannerShown = true;
    public void HideBanner() => BannerShown = false;
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
}
