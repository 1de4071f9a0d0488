using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The in-house banner shown with the intro menu.</summary>
public class PlaceholderBanner : Behaviour
{
    public static PlaceholderBanner? Instance;
    static PlaceholderBanner() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void ShowBanner() { }
}
