using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Services;

/// <summary>
/// Sits on a menu widget: while the widget is shown it makes room for the banner advert (the widget's offset
/// from its anchor becomes the banner's height and a margin) and shows the banner; it hides the banner again as
/// the widget goes.
/// </summary>
public class BannerAdSpacer : Behaviour
{
    public UiWidget? SelfWidget;
    public float ScreenHeight;
    public float ScreenDpi;
    public int WantedAdHeight;
    public float DensityScale;

    protected override void Awake()
    {
        SelfWidget ??= GetComponent<UiWidget>();
        ScreenDpi = DeviceInfo.GetDensity();
        if (ScreenDpi <= 0) ScreenDpi = 160f;
        DensityScale = ScreenDpi / 160f;
        ScreenHeight = Screen.Height;
    }

    /// <summary>The banner's height in density-independent units for a screen of this many pixels.</summary>
    public static int BannerHeight(float screenHeight) => screenHeight <= 400 ? 32 : screenHeight <= 720 ? 50 : 90;

    /// <summary>The banner's height for the screen, and the widget's offset that leaves room for it.</summary>
    public static (int Height, int Offset) Layout(float screenHeight, float dpi)
    {
        float scale = (dpi <= 0 ? 160f : dpi) / 160f;
        int height = (int)Math.Round(BannerHeight(screenHeight) / scale, MidpointRounding.ToEven);
        return (height, -(height + 20));
    }

    protected override void OnEnable()
    {
        var (height, offset) = Layout(ScreenHeight, ScreenDpi);
        WantedAdHeight = height;
        if (SelfWidget != null) SelfWidget.AnchorOffset = new Vector2(SelfWidget.AnchorOffset.X, offset);
        AdManager.Instance?.ShowBannerAd();
    }

    protected override void OnDisable() => AdManager.Instance?.HideBanner();
}
