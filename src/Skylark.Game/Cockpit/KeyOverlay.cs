using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>The list of keys and gamepad buttons over the screen, shown and hidden by its own key.</summary>
public class KeyOverlay : Behaviour
{
    public static KeyOverlay? Instance => Singleton<KeyOverlay>.Instance;

    /// <summary>The panel that holds the list.</summary>
    public UiWidget? Panel;

    public bool Shown => Panel != null && Panel.Visible;

    protected override void Awake() => Singleton<KeyOverlay>.Claim(this);

    protected override void OnDestroy() => Singleton<KeyOverlay>.Release(this);

    public void Show(bool show)
    {
        if (Panel != null) Panel.Visible = show;
    }

    public void Toggle() => Show(!Shown);
}
