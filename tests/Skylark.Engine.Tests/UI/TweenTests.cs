/*
 * Drives tweens frame by frame on a headless host and reads the position or alpha they set. The
 * expected values rest on about 60 frames to the second: 30 steps bring a one-second tween
 * halfway. Ranges leave room for a frame or two, while end values are compared exactly.
 */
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
