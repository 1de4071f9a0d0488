using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The in-house banner of the intro menu: the menu asks for it, and it shows nothing.</summary>
public class PlaceholderBanner : Behaviour
{
    public static PlaceholderBanner? Instance => Singleton<PlaceholderBanner>.Instance;

    protected override void Awake() => Singleton<PlaceholderBanner>.Claim(this);

    public void ShowBanner() { }

    protected override void OnDestroy() => Singleton<PlaceholderBanner>.Release(this);
}
