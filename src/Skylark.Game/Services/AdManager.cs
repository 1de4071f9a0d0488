using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The banner and interstitial adverts: the calls the game makes; no advert is loaded, so the interstitial is never ready.</summary>
public class AdManager : Behaviour
{
    public static AdManager? Instance => Singleton<AdManager>.Instance;

    public bool BannerShown { get; private set; }

    protected override void Awake() => Singleton<AdManager>.Claim(this);

    protected override void OnDestroy() => Singleton<AdManager>.Release(this);

    public void ShowBannerAd() => BannerShown = true;
    public void HideBanner() => BannerShown = false;
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
}
