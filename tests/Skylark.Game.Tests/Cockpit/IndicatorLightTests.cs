/*
 * Checks a cockpit lamp's lit and off faces through a rig stepped by hand: flashing against the
 * clock, steady settings, a lamp built with no face, and the words on the red warnings. Each test
 * builds and disposes a rig of its own and reads the lamp's state straight after the steps or
 * settings that should change it.
 */
using Skylark.Engine.Core;
using Skylark.Game.Cockpit;

namespace Skylark.Game.Tests.Cockpit;

public class IndicatorLightTests
{
    [Fact]
    public void AFlashingLampSwapsFacesEveryHalfPeriodAndASteadySettingStopsIt()
    {
        using var rig = new CockpitRig();
        rig.T.Host.FrameDelta = 0.1;
        var lamp = rig.Panel.Light("lowalt");
        lamp.SetFlashing(0.2f);
        var seen = new List<bool>();
        for (int i = 0; i < 8; i++)
        {
            rig.Step();
            seen.Add(lamp.IsLit);
            Assert.Equal(!lamp.IsLit, lamp.OffFace!.Visible);
            Assert.Equal(lamp.IsLit, lamp.LitFace!.Visible);
        }
        // At 0.1 s a step, 0.2 s is two steps, so the faces swap on steps 2, 4, 6 and 8; the
        // argument is the time between swaps, not a whole on-and-off cycle.
        Assert.Equal([false, true, true, false, false, true, true, false], seen);

        lamp.SetLight(true);
        rig.Step(5);
        Assert.True(lamp.IsLit);
        Assert.False(lamp.FlashIsActive);
        lamp.SetLight(false);
        Assert.False(lamp.IsLit);
    }

    [Fact]
    public void ALampWithoutAFaceSaysSoAndIgnoresEverySetting()
    {
        using var rig = new CockpitRig();
        using var log = Log.Capture();
        // The log capture has to be open before this line, since the warning is expected from
        // adding the component, with no step in between.
        var lamp = new GameObject("Bare Lamp").AddComponent<IndicatorLight>();
        Assert.True(log.Has(LogLevel.Warning, "Failed to find renderer for IndicatorLight!"));
        lamp.SetFlashing(0.2f);
        lamp.SetLight(true);
        rig.Step(3);
        Assert.False(lamp.FlashIsActive);
        Assert.False(lamp.IsLit);
    }

    [Theory]
    [InlineData("firewarn", "! FIRE !")]
    [InlineData("engfire", "! ENG FIRE !")]
    [InlineData("lowalt", "LOW ALT")]
    [InlineData("highalt", "CABIN PRESS")]
    public void ALitRedWarningSaysSoInWordsNotOnlyInItsColour(string name, string litWords)
    {
        using var rig = new CockpitRig();
        var lamp = rig.Panel.Light(name);
        static string Words(Skylark.Engine.UI.UiWidget face) =>
            Skylark.Engine.UI.Markup.Strip(face.GameObject.GetComponentsInChildren<Skylark.Engine.UI.UiLabel>(true).Single().Text);
        Assert.Equal(litWords, Words(lamp.LitFace!));
        // Trim takes marks and spaces off the ends only: "! ENG FIRE !" becomes "ENG FIRE", while
        // "LOW ALT" stays as it is.
        Assert.Equal(litWords.Trim('!', ' '), Words(lamp.OffFace!));
    }
}
