/*
 * Checks the options screen on a machine without an audio device: the sound slider's label gives
 * the reason for the silence, yet flipping the slider still stores the player's choice.
 */
using Skylark.Engine.Core;
using Skylark.Game.Missions;

namespace Skylark.Game.Tests.Missions;

public class NoSoundDeviceTests
{
    [Fact]
    public void OnAMachineWithNoSoundDeviceTheOptionsSayWhyItIsSilentAndStillKeepTheSetting()
    {
        using var w = new GameWorld(s => s.SetInt("SoundEnabled", 1));
        // Set before the options open, so the slider's first label already has to reflect it.
        w.T.Host.Audio.NoDevice = true;
        MainMenu.Instance!.ShowOptionsScreen();
        var sound = Runtime.Current.FindComponents<SettingsSlider>().Single(s => s.Setting == SliderSetting.Sound);
        Assert.Equal("[7A7A7A]no sound device[-]", sound.StateLabel!.Text);
        // The argument is not the new state: this call turns a stored 1 into 0.
        sound.SwitchState(true);
        Assert.Equal(0, w.Settings.GetInt("SoundEnabled"));
        Assert.Equal("[7A7A7A]no sound device[-]", sound.StateLabel.Text);
        // The other slider says what it always says.
        var quality = Runtime.Current.FindComponents<SettingsSlider>().Single(s => s.Setting == SliderSetting.Quality);
        Assert.Equal(SettingsSlider.StateText(SliderSetting.Quality, quality.Slider!.Value), quality.StateLabel!.Text);
    }
}
