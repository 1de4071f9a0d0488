using Skylark.Engine.Core;
using Skylark.Game.Missions;

namespace Skylark.Game.CameraSound;

/// <summary>A tap target on the settings screen: one tap, one flip of the sound setting.</summary>
public class SoundToggleButton : Behaviour
{
    public SettingsSlider? SoundSliderState;

    /// <summary>Wired to the target's tap event.</summary>
    public void OnTap() => SoundSliderState?.SwitchState(true);
}
