/*
 * Checks when banner and interstitial adverts load, show and go away in the running game scene.
 * WithAdUnits builds the scene with or without advert unit ids, and the tests then drive the one
 * AdManager instance, stepping simulated time past LocalAd.LoadDelay and AdManager.BannerDelay.
 * Loading and showing are separate states, so most checks read both.
 */
using Skylark.Engine.Core;
using Skylark.Game.Services;

namespace Skylark.Game.Tests.Services;

public class AdvertTests
{
    private static GameWorld WithAdUnits(bool set) => new(_ =>
    {
        if (!set) return;
        Runtime.Current.BuildSettings.Set(AdManager.SettingBannerUnitId, "banner-unit");
        Runtime.Current.BuildSettings.Set(AdManager.SettingInterstitialUnitId, "interstitial-unit");
    });

    /// <summary>
    /// The offset is the height plus 20, negated: 50 gives -70. The height goes up in bands of
    /// screen pixels (32, 50, 90, with 720 still in the middle one) and shrinks with density, so
    /// 720 pixels at 320 dpi give 50 * 160 / 320 = 25.
    /// </summary>
    [Theory]
    [InlineData(400, 160, 32, -52)]
    [InlineData(720, 160, 50, -70)]
    [InlineData(721, 160, 90, -110)]
    [InlineData(720, 320, 25, -45)]
    [InlineData(720, 0, 50, -70)] // no density reported counts as 160
    public void TheBannerTakesItsHeightFromTheScreen(int screenHeight, int dpi, int height, int offset)
    {
        Assert.Equal((height, offset), BannerAdSpacer.Layout(screenHeight, dpi));
    }

    [Fact]
    public void AnInterstitialWantedBeforeItHasLoadedIsLoadedAfreshAndShownOnlyOnceReady()
    {
        using var w = WithAdUnits(true);
        var ads = AdManager.Instance!;
        var first = ads.Interstitial!;
        Assert.False(ads.IsInterstitialReady());
        // Asking too early swaps the loading advert for a new one and opens nothing, so a caller
        // has to ask again once it is ready.
        ads.ShowInterstitial();
        Assert.NotSame(first, ads.Interstitial);
        Assert.False(ads.InterstitialShowing);
        Assert.False(ads.InterstitialView!.ActiveSelf);

        w.T.Host.StepSeconds(LocalAd.LoadDelay + 0.2);
        Assert.True(ads.IsInterstitialReady());
        var shown = ads.Interstitial!;
        ads.ShowInterstitial();
        Assert.True(ads.InterstitialView.ActiveSelf);
        // An advert on show no longer counts as ready, so readiness cannot be used to tell whether
        // one is open.
        Assert.False(ads.IsInterstitialReady());

        // Closing it puts a new one in its place, ready once it has loaded.
        ads.CloseInterstitial();
        Assert.False(ads.InterstitialView.ActiveSelf);
        Assert.NotSame(shown, ads.Interstitial);
        Assert.False(ads.IsInterstitialReady());
        w.T.Host.StepSeconds(LocalAd.LoadDelay + 0.2);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void TheBackKeyPutsAShownInterstitialAwayWithoutAskingToQuit()
    {
        using var w = WithAdUnits(true);
        var ads = AdManager.Instance!;
        w.T.Host.StepSeconds(LocalAd.LoadDelay + 0.2);
        ads.ShowInterstitial();
        w.Step();
        w.T.Host.Input.Tap(Skylark.Engine.Input.Key.Escape);
        w.Step(3);
        Assert.False(ads.InterstitialShowing);
        // The key press must be used up by the advert; if it also reached the quit dialog, that
        // window would be open here.
        Assert.False(QuitDialog.Instance!.WindowState);
    }

    [Fact]
    public void TheBannerComesAfterThreeSecondsHiddenAndShowsOnlyWhenAsked()
    {
        using var w = WithAdUnits(true);
        var ads = AdManager.Instance!;
        // This request comes before there is a banner and is not remembered: once loaded, the
        // banner stays hidden until it is asked for again.
        ads.ShowBannerAd();
        Assert.Null(ads.Banner);
        w.T.Host.StepSeconds(AdManager.BannerDelay + LocalAd.LoadDelay + 0.5);
        Assert.True(ads.Banner!.IsLoaded);
        Assert.False(ads.BannerShown);
        ads.ShowBannerAd();
        Assert.True(ads.BannerView!.ActiveSelf);
        ads.HideBanner();
        Assert.False(ads.BannerView.ActiveSelf);
    }

    [Fact]
    public void WithoutAdUnitsNoAdvertEverLoads()
    {
        // Capturing starts before the scene is built, so messages logged during its start are
        // included.
        using var log = Log.Capture();
        using var w = WithAdUnits(false);
        // The wait is as long as the one that gives the banner test a loaded banner, so the advert
        // had its full chance to load.
        w.T.Host.StepSeconds(AdManager.BannerDelay + LocalAd.LoadDelay + 0.5);
        var ads = AdManager.Instance!;
        ads.ShowBannerAd();
        ads.ShowInterstitial();
        Assert.False(ads.BannerView!.ActiveSelf);
        Assert.False(ads.IsInterstitialReady());
        Assert.True(log.Has(LogLevel.Info, "Loading failed :"));
    }
}
