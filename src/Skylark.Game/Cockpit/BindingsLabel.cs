using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>A label that names keys (the help sheet's key list, the on-screen key list): written again whenever a binding changes.</summary>
public class BindingsLabel : Behaviour
{
    public UiLabel? Label;
    public Func<string>? Text;

    private int _version = -1;

    protected override void Update()
    {
        if (_version == CockpitKeys.Version || Label == null || Text == null) return;
        _version = CockpitKeys.Version;
        string text = Text();
        if (Label.Text != text) Label.Text = text;
    }
}
