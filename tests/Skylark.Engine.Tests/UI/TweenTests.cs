using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Engine.Tests.UI;

public class TweenTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Moves from 0 to 100 along X, so the position reads as a percentage of the way.
    /// </summary>
    private static TweenPosition Make(float duration = 1f)
    {
        var o = new GameObject("moving");
        var tw = o.AddComponent<TweenPosition>();
        tw.From = Vector3.Zero;
        tw.To = new Vector3(100, 0, 0);
        tw.Duration = duration;
        return tw;
    }

    [Fact]
    public void ForwardReachesItsEndDisablesItselfAndCallsBackOnce()
    {
        var tw = Make();
        int calls = 0;
        tw.OnFinished.Add(() => calls++);
        _t.Step(30);
        Assert.InRange(tw.Transform.LocalPosition.X, 45f, 55f);
        Assert.True(tw.Enabled);
        _t.Step(40);
        Assert.Equal(100f, tw.Transform.LocalPosition.X);
        Assert.False(tw.Enabled);
        // Runs on well past the end to show that the callback does not repeat.
        _t.Step(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ReverseFromTheMiddleGoesBackFromWhereItIs()
    {
        var tw = Make();
        _t.Step(30); // about halfway
        float middle = tw.Transform.LocalPosition.X;
        tw.PlayReverse();
        // Fifteen frames are a quarter of a second, or about 25 units back from the middle.
        _t.Step(15);
        Assert.InRange(tw.Transform.LocalPosition.X, middle - 30f, middle - 20f);
        int calls = 0;
        tw.OnFinished.Add(() => calls++);
        _t.Step(30);
        Assert.Equal(0f, tw.Transform.LocalPosition.X);
        Assert.False(tw.Enabled);
        Assert.Equal(1, calls);
        tw.PlayForward();
        _t.Step(30);
        Assert.InRange(tw.Transform.LocalPosition.X, 45f, 55f);
    }

    /// <summary>
    /// A delay that ends exactly on a frame boundary leaves a zero step on that frame; the tween must still run its
    /// whole length toward the end of its direction (the pause menu's buttons wait 0.04 × their row on closing).
    /// </summary>
    [Theory]
    [InlineData(false, 0.04f * 5, 1.0 / 60.0)]
    [InlineData(false, 0.25f, 1.0 / 64.0)]
    [InlineData(false, 0.05f, 0.025)]
    [InlineData(true, 0.04f * 5, 1.0 / 60.0)]
    [InlineData(true, 0.25f, 1.0 / 64.0)]
    [InlineData(true, 0.05f, 0.025)]
    public void ADelayEndingOnAFrameRunsTheWholeTweenInEitherDirection(bool forward, float delay, double frame)
    {
        _t.Host.FrameDelta = frame;
        var tw = Make(0.22f);
        tw.Delay = delay;
        tw.Enabled = false;
        tw.Sample(forward ? 0f : 1f);
        int calls = 0;
        tw.OnFinished.Add(() => calls++);
        tw.Play(forward);

        int frames = 0;
        var seen = new List<float>();
        while (tw.Enabled && frames < 200)
        {
            _t.Step();
            frames++;
            seen.Add(tw.Factor);
        }
        Assert.False(tw.Enabled);
        Assert.Equal(1, calls);
        Assert.Equal(forward ? 1f : 0f, tw.Factor);
        Assert.Equal(forward ? 100f : 0f, tw.Transform.LocalPosition.X, 3);
        // It waited its delay and then moved for its duration (give or take the frame it starts on).
        int expected = (int)Math.Round((delay + 0.22) / frame);
        Assert.InRange(frames, expected - 1, expected + 2);
        Assert.Contains(seen, f => f > 0.3f && f < 0.7f);
    }

    [Fact]
    public void PingPongKeepsTurningAtBothEndsCycleAfterCycle()
    {
        // The launch screen's plane bobs like this for as long as the game takes to load.
        var tw = Make(0.5f);
        tw.Style = TweenStyle.PingPong;
        int turnsAtEnd = 0, turnsAtStart = 0;
        bool forward = tw.PlayingForward;
        for (int i = 0; i < 60 * 6; i++) // six seconds: six full cycles
        {
            _t.Step();
            if (tw.PlayingForward != forward)
            {
                if (forward) turnsAtEnd++; else turnsAtStart++;
                forward = tw.PlayingForward;
            }
            Assert.InRange(tw.Factor, 0f, 1f);
        }
        Assert.True(tw.Enabled);
        Assert.InRange(turnsAtEnd, 5, 6);
        Assert.InRange(turnsAtStart, 5, 6);
        // Still moving at the end, not parked at either end.
        float before = tw.Transform.LocalPosition.X;
        _t.Step(6);
        Assert.NotEqual(before, tw.Transform.LocalPosition.X);
    }

    [Fact]
    public void ResetToBeginningShowsTheStartOfTheCurrentDirection()
    {
        var tw = Make();
        _t.Step(30);
        tw.ResetToBeginning();
        Assert.Equal(0f, tw.Transform.LocalPosition.X);
        Assert.Equal(0f, tw.Factor);
        // In reverse the start is To, so the reset shows 100 and not 0.
        tw.PlayReverse();
        tw.ResetToBeginning();
        Assert.Equal(100f, tw.Transform.LocalPosition.X);
    }

    [Fact]
    public void RealTimeTweensRunWhileTheGameIsPausedAndScaledOnesWait()
    {
        var real = Make();
        var scaled = Make();
        // The other tween keeps its default, which ignores the time scale.
        scaled.IgnoreTimeScale = false;
        _t.Host.Runtime.Time.TimeScale = 0f;
        _t.Step(30);
        Assert.InRange(real.Transform.LocalPosition.X, 45f, 55f);
        Assert.Equal(0f, scaled.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void DelayPingPongAndAlpha()
    {
        var tw = Make(0.5f);
        tw.Delay = 0.5f;
        tw.Style = TweenStyle.PingPong;
        // The delay of half a second is about 30 frames, so 27 end just before the movement
        // starts.
        _t.Step(27);
        Assert.InRange(tw.Transform.LocalPosition.X, 0f, 10f); // still waiting (plus a frame or two)
        _t.Step(30); // to the far end …
        _t.Step(15); // … and half way back
        Assert.InRange(tw.Transform.LocalPosition.X, 40f, 60f);
        // PingPong turns round at the end instead of finishing, so the tween stays enabled.
        Assert.False(tw.PlayingForward);
        Assert.True(tw.Enabled);

        var w = new GameObject("fader").AddComponent<UiSprite>();
        var fade = w.GameObject.AddComponent<TweenAlpha>();
        fade.From = 1f; fade.To = 0f; fade.Duration = 0.25f;
        // A quarter of a second takes about 15 frames; 20 are enough to finish.
        _t.Step(20);
        Assert.Equal(0f, w.Alpha);
    }
}
