using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The in-house banner shown with the intro menu.</summary>
public class VirtualBannerManager : Behaviour
{
    public static VirtualBannerManager? Instance;
    static VirtualBannerManager() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void ShowBanner() { }
}
