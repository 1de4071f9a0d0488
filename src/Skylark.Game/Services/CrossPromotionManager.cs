using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The cross-promotion banners. Fetching and showing them comes with the services.</summary>
public class CrossPromotionManager : Behaviour
{
    public static CrossPromotionManager? Instance => Singleton<CrossPromotionManager>.Instance;

    protected override void Awake() => Singleton<CrossPromotionManager>.Claim(this);

    public void ResetMainBanners() { }

    protected override void OnDestroy() => Singleton<CrossPromotionManager>.Release(this);
}
