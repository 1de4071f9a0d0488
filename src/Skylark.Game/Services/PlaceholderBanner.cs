using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The in-house banner shown with the intro menu.</summary>
public class PlaceholderBanner : Behaviour
{
    public static PlaceholderBanner? Instance => Singleton<PlaceholderBanner>.Instance;

    protected override void Awake() => Singleton<PlaceholderBanner>.Claim(this);

    public void ShowBanner() { }

    protected override void OnDestroy() => Singleton<PlaceholderBanner>.Release(this);
}
