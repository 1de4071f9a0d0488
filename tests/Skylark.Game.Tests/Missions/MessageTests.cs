/*
 * Checks the two message bars, the slow motion and the hint animations that MessageDisplay runs.
 * The MessageTests constructor loads level 1 through its brief and waits until it is playing, so
 * its cases start in flight. MessageBarTests needs no flight and looks only at where the bars sit
 * and how opaque they are. Time.TimeScale and BodyTrigger.LevelFinished are static, so what a case
 * sets there reaches beyond the object under test.
 */
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Flight;
using Skylark.Game.Missions;
using Skylark.Game.Content.Screens;

namespace Skylark.Game.Tests.Missions;

public class MessageTests : IDisposable
{
    private readonly GameWorld _w = new();
    private readonly MessageDisplay _d;

    public MessageTests()
    {
        // These cases are about the display itself: no tutorial hints come and go on the top line meanwhile.
        Skylark.Game.Shell.GameState.Instance!.TutorialEnabled = false;
        var m = LevelManager.Instance!;
        m.LoadLevel(1, true, false);
        m.LoadFromBrief();
        // Play begins some frames after the brief is left, so the display is fetched only once the
        // level runs, within 300 frames at most.
        Assert.True(_w.T.Host.StepUntil(() => m.Playing, 300));
        _d = MessageDisplay.Instance!;
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Reads the direction of the bar's animation, not its position, so it changes as soon as a
    /// show or hide is asked for.
    /// </summary>
    private bool BottomShown => _d.StatusBackground!.PlayingForward;

    [Fact]
    public void BottomMessagesReplaceEachOtherAndHideOnRealTime()
    {
        // The second argument is the hide time in real seconds. Zero means the message stays until
        // it is replaced or hidden, so it still stands after 5 seconds.
        _d.ShowStatus("[FFFFFF]Landing Gear Lowered[-]", 0f, 0);
        _w.T.Host.StepSeconds(5);
        Assert.True(BottomShown);
        Assert.Equal("[FFFFFF]Landing Gear Lowered[-]", _d.StatusLabel!.Text);

        _d.ShowStatus("[FF0000]Low Altitude![-]", 2f, 3);
        Assert.Equal("[FF0000]Low Altitude![-]", _d.StatusLabel.Text);
        // Slow motion stretches game time, not the countdown: it counts real seconds.
        Time.TimeScale = 0.5f;
        // 1.9 and then 0.2 more seconds straddle the 2 second limit. At half speed only 1.05
        // seconds of game time have passed by then, so a countdown on game time would still show
        // the bar.
        _w.T.Host.StepSeconds(1.9);
        Assert.True(BottomShown);
        _w.T.Host.StepSeconds(0.2);
        Assert.False(BottomShown);
        Time.TimeScale = 1f;

        // A timed message replaced by one without a hide time is not hidden by the old countdown.
        _d.ShowStatus("first", 1f, 0);
        _d.ShowStatus("second", 0f, 0);
        // 1.5 seconds outlast the 1 second given to the first message, so a leftover countdown
        // would have hidden the second.
        _w.T.Host.StepSeconds(1.5);
        Assert.True(BottomShown);
        _d.HideStatus(0);
        Assert.False(BottomShown);
    }

    [Fact]
    public void NoCountdownRunsWhilePaused()
    {
        _d.ShowStatus("timed", 1f, 0);
        Skylark.Game.Shell.GameState.Instance!.TogglePause(true);
        // Three paused seconds are longer than the message's one second, yet it stays. The
        // countdown goes on after the pause and ends within 1.1 seconds.
        _w.T.Host.StepSeconds(3);
        Assert.True(BottomShown);
        Skylark.Game.Shell.GameState.Instance.TogglePause(false);
        _w.T.Host.StepSeconds(1.1);
        Assert.False(BottomShown);
    }

    [Fact]
    public void TextIsLeftAloneWhenThePlaneHasCrashedOrTheLevelIsDone()
    {
        _d.ShowStatus("before", 0f, 0);
        PlaneController.Instance!.Crashed = true;
        _d.ShowStatus("after", 0f, 0);
        Assert.Equal("before", _d.StatusLabel!.Text);
        // Cleared so that only the finished level can hold back the hint that follows.
        PlaneController.Instance.Crashed = false;
        BodyTrigger.LevelFinished = true;
        _d.ShowHint("top");
        Assert.NotEqual("top", _d.HintLabel!.Text);
    }

    [Fact]
    public void ANewTopMessageReplaysTheShowAnimationFromItsStart()
    {
        _d.ShowHint("[FF0000]Start the plane engines![-]");
        _w.T.Host.StepSeconds(1);
        Assert.Equal(1f, _d.HintBackground!.Factor);
        _d.ShowHint("next hint");
        // The factor is back at 0 before any frame has run. One frame later it has moved a little,
        // which shows a replay and not a jump to the end.
        Assert.Equal(0f, _d.HintBackground.Factor);
        _w.Step();
        Assert.InRange(_d.HintBackground.Factor, 0.01f, 0.2f);
        Assert.Equal("next hint", _d.HintLabel!.Text);
    }

    [Fact]
    public void SlowMotionFadesDownInGrowingStepsAndBackUp()
    {
        _d.ShowStatus("slow", 0f, 0, true);
        var scales = new List<float>();
        for (int i = 0; i < 4; i++) { _w.Step(); scales.Add(Time.TimeScale); }
        // The scale drops by one step more on each frame: 1, then 2, then 3 steps, so 1, 3 and 6
        // in total. With a step of about 0.00167 the scales are 0.9983, 0.995 and 0.99.
        const float step = 0.1f / 60f;
        Assert.Equal(1f - step, scales[0], 4);
        Assert.Equal(1f - 3 * step, scales[1], 4);
        Assert.Equal(1f - 6 * step, scales[2], 4);
        // The physics step shrinks with the time scale, which keeps the number of physics steps
        // per real second the same.
        Assert.Equal(Time.TimeScale * 0.025f, Time.FixedDeltaTime, 5);
        _w.T.Host.StepSeconds(20);
        // The fade ends at a tenth of normal speed and does not reach zero. StopAll then fades
        // back up over several frames, so time is stepped before the next check.
        Assert.Equal(0.1f, Time.TimeScale, 5);
        _d.StopAll();
        _w.T.Host.StepSeconds(10);
        Assert.Equal(1f, Time.TimeScale, 5);
        Assert.Equal(0.025f, Time.FixedDeltaTime, 5);
    }

    /// <summary>
    /// Lists the sprites in the order of the entry's tweeners, so an index here equals the
    /// AnimStage that shows it.
    /// </summary>
    private List<UiSprite> Elements(int id) => _d.HintAnimations[id].AnimUITweeners.Select(t => t!.GetComponent<UiSprite>()!).ToList();

    [Fact]
    public void HintAnimationsShowOneElementAtATime()
    {
        Assert.Equal(23, _d.HintAnimations.Count);
        var entry = _d.HintAnimations[5];
        var sprites = Elements(5);
        // A fresh entry stands at stage 0, so its first start shows element 1.
        _d.StartHintAnimation(5, true);
        Assert.Equal(1, entry.AnimStage);
        Assert.Equal([false, true], sprites.Select(s => s.Enabled));
        // Starting it while it runs moves it one on (and round, as it loops).
        _d.StartHintAnimation(5, true);
        Assert.Equal(0, entry.AnimStage);
        // Each finished element hands over to the next.
        _w.T.Host.StepSeconds(0.5);
        Assert.Equal(1, entry.AnimStage);
        _d.StopHintAnimation(5);
        Assert.Equal(-1, entry.AnimStage);
        Assert.All(sprites, s => Assert.False(s.Enabled));
        // Waits longer than an element takes, to show that a stopped animation does not hand over
        // and start itself again.
        _w.T.Host.StepSeconds(2);
        Assert.Equal(-1, entry.AnimStage);
    }

    [Fact]
    public void ANonLoopingHintPlaysThroughOnceAndEnds()
    {
        var entry = _d.HintAnimations[11];
        // After a reset the first start shows element 0. A fresh entry, standing at stage 0, would
        // have moved on to element 1.
        entry.ResetAnimStage();
        _d.StartHintAnimation(11, false);
        Assert.Equal(0, entry.AnimStage);
        _w.T.Host.StepSeconds(0.5);
        Assert.Equal(1, entry.AnimStage);
        _w.T.Host.StepSeconds(0.5);
        // Stage -1 means that nothing plays. Without looping, the end of the second element leads
        // there instead of back to 0.
        Assert.Equal(-1, entry.AnimStage);
        Assert.All(Elements(11), s => Assert.False(s.Enabled));

        _d.StartHintAnimation(99, true); // unknown ids are ignored
        _d.StartHintAnimation(-1, true);
        _d.ForceStopAllAnim();
        Assert.All(_d.HintAnimations, e => Assert.Equal(-1, e.AnimStage));
    }
}

public class MessageBarTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    public void HiddenBarsAreInvisibleAndShownOnesSitAtTheirEdge(int width, int height)
    {
        using var w = new GameWorld();
        w.T.Host.Display.SetSize(width, height);
        w.Step();
        var d = MessageDisplay.Instance!;
        // Layout coordinates have their origin at the centre of the window, so its edges lie at
        // plus and minus half.Y. The insets run to the middle of a bar, hence half its height
        // comes off to give the gap at its outer edge.
        var half = UiLayout.VisibleHalfSize(width, height);
        var top = d.HintBackground!.GetComponent<UiWidget>()!;
        var bottom = d.StatusBackground!.GetComponent<UiWidget>()!;
        Assert.Equal((0f, 0f), (top.FinalAlpha, bottom.FinalAlpha));

        d.ShowHint("top");
        d.ShowStatus("bottom", 0f, 0);
        w.T.Host.StepSeconds(1);
        Assert.Equal((1f, 1f), (top.FinalAlpha, bottom.FinalAlpha));
        var t = top.LayoutCorners();
        var b = bottom.LayoutCorners();
        // Each keeps its distance from its edge of the window, clear of the cockpit panel, at every shape.
        Assert.Equal(FlightScreen.HintInset - FlightScreen.HintBarHeight / 2, half.Y - t[1].Y, 0.5f);
        Assert.Equal(FlightScreen.StatusInset - FlightScreen.BarHeight / 2, b[0].Y + half.Y, 0.5f);

        d.StopAll();
        w.T.Host.StepSeconds(1);
        Assert.Equal((0f, 0f), (top.FinalAlpha, bottom.FinalAlpha));
    }
}
