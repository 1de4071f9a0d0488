using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// A settings slider: the sound on/off slider.
/// </summary>
public class SettingsSlider : Behaviour
{
    public UiSlider? Slider;
    public UiLabel? StateLabel;

    private float Value => Slider?.Value ?? 0f;

    protected override void OnEnable()
    {
        if (GameState.Instance != null) SetState(GameState.Instance.GetSoundState());
    }

    public void SetState(bool state)
    {
        if (Slider != null) Slider.Value = state ? 1f : 0f;
        UpdateLabel();
    }

    public void SwitchState(bool doToggle)
    {
        if (doToggle) SetState(Value == 0f);
        UpdateLabel();
        GameState.Instance?.SetSoundState(Value != 0f);
    }

    private void UpdateLabel()
    {
        if (StateLabel != null) StateLabel.Text = Value == 0f ? "[CD191F]Disabled![-]" : "[20A41B]Enabled![-]";
    }
}
