using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The intro menu's stand-in banner object: shown and hidden with the advert banner when the intro asks.</summary>
public class PlaceholderBanner : Behaviour
{
    public static PlaceholderBanner? Instance => Singleton<PlaceholderBanner>.Instance;

    /// <summary>The object shown in the banner's place; the intro scene leaves it unset, and then nothing shows.</summary>
    public GameObject? VirtualBanner;

    protected override void Awake() => Singleton<PlaceholderBanner>.Claim(this);

    public void ShowBanner() => VirtualBanner?.SetActive(true);
    public void HideBanner() => VirtualBanner?.SetActive(false);

    protected override void OnDestroy() => Singleton<PlaceholderBanner>.Release(this);
}
