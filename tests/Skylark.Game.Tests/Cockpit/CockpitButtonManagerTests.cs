/*
 * Checks what the cockpit's buttons do on press and on release. Tests either press the on-screen
 * widget with the pointer or call SetButton directly, with callbacks replaced by recorders where
 * the effect lies outside the cockpit.
 */
using Skylark.Game.CameraSound;
using Skylark.Game.Cockpit;
using Skylark.Game.Tests.Flight;

namespace Skylark.Game.Tests.Cockpit;

public class CockpitButtonManagerTests
{
    private static CockpitButtonManager Buttons => CockpitButtonManager.Instance!;

    [Fact]
    public void ACameraButtonSwitchesTheViewOnThePressAndAgainOnTheRelease()
    {
        using var a = new Airfield();
        var views = new List<int>();
        // The list's Add stands in for the real view switch, so each call is recorded. The index
        // counts from zero: SwitchCam2 reports 1.
        Buttons.SwitchCameraView = views.Add;
        var click = SoundHandler.Instance!.ButtonClickClip;
        var button = Buttons.Find("SwitchCam2")!;
        var cap = button.Transform.GetChild(0);

        Cockpits.Press(a.T, Cockpits.Widget(button));
        Assert.Equal([1], views);
        // Press and release share one click clip and differ only in pitch, 1.4 going down and 1.3
        // coming up.
        Assert.Equal(1.4f, Cockpits.Source(click).Pitch);
        Assert.True(cap.LocalPosition.Y < button.InitialPosition.Y);

        Cockpits.Release(a.T);
        Assert.Equal([1, 1], views);
        Assert.Equal(1.3f, Cockpits.Source(click).Pitch);
        Assert.Equal(button.InitialPosition, cap.LocalPosition);
    }

    [Fact]
    public void PushToTalkKeysTheRadioAndPlaysOneAnnouncementUntilItIsLetGo()
    {
        using var a = new Airfield();
        var sounds = SoundHandler.Instance!;
        var announcements = Enumerable.Range(1, 4).Select(n => CockpitButtonManager.AnnouncementClip(sounds, n)).ToArray();
        var talk = Cockpits.Widget(Buttons.Find("coms")!);

        // The second round shows that letting go resets everything, so the button works again.
        for (int press = 0; press < 2; press++)
        {
            Cockpits.Press(a.T, talk);
            int picked = Buttons.Announcement;
            Assert.InRange(picked, 1, 4);
            // Filters the numbers 1 to 4 down to those whose clip is playing; the result must be
            // the picked one alone. Clip n sits at index n - 1.
            Assert.Equal([picked], Enumerable.Range(1, 4).Where(n => Cockpits.Playing(announcements[n - 1])));
            Assert.True(a.Plane.IsRadioOn);
            Assert.True(CockpitLightManager.Instance!.IsOn("coms"));
            a.Step(10);
            // The choice is made on the press and must not be drawn again while the button is
            // held.
            Assert.Equal(picked, Buttons.Announcement);

            Cockpits.Release(a.T);
            Assert.DoesNotContain(announcements, Cockpits.Playing);
            Assert.False(a.Plane.IsRadioOn);
            Assert.False(CockpitLightManager.Instance.IsOn("coms"));
        }
    }

    [Theory]
    [InlineData("EngineToggle")]
    [InlineData("Pause")]
    [InlineData("Help")]
    public void EnginePauseAndHelpActWhenTheButtonIsLetGo(string name)
    {
        using var a = new Airfield();
        int pauses = 0, helps = 0;
        Buttons.TogglePauseScreen = () => pauses++;
        Buttons.ToggleHelpScreen = () => helps++;
        // Reads the counter or the engine state anew at each call, so one pair of assertions
        // serves all three buttons: 0 after the press, 1 after the release.
        int Acted() => name switch { "Pause" => pauses, "Help" => helps, _ => a.State.EngineStarted ? 1 : 0 };

        Buttons.SetButton(name, true);
        Assert.Equal(0, Acted());
        Buttons.SetButton(name, false);
        Assert.Equal(1, Acted());
    }
}
