using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The cross-promotion banners: the calls the menus make; no banner is fetched or shown.</summary>
public class CrossPromotionManager : Behaviour
{
    public static CrossPromotionManager? Instance => Singleton<CrossPromotionManager>.Instance;

    protected override void Awake() => Singleton<CrossPromotionManager>.Claim(this);

    public void ResetMainBanners() { }

    protected override void OnDestroy() => Singleton<CrossPromotionManager>.Release(this);
}
