using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The cross-promotion banners. Fetching and showing them comes with the services.</summary>
public class XBN_Manager : Behaviour
{
    public static XBN_Manager? Instance;
    static XBN_Manager() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    public void ResetMainBanners() { }
}
