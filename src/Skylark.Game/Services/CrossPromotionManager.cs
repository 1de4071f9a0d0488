using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The cross-promotion banners. Fetching and showing them comes with the services.</summary>
public class CrossPromotionManager : Behaviour
{
    public static CrossPromotionManager? Instance;
    static CrossPromotionManager() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void ResetMainBanners() { }
}
