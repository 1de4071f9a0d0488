/*
 * Checks the clock and the coroutine scheduler by stepping a TestHost through simulated frames, so
 * no test waits in real time. A default frame is 1/60 s and a fixed step is 25 ms of scaled time.
 * Small behaviours count calls or raise flags as their coroutines finish, and the tests read these
 * after a chosen number of frames or seconds. Time.TimeScale is set only after the host has been
 * created.
 */
using System.Collections;
using Skylark.Engine.Core;

namespace Skylark.Engine.Tests.Core;

public class TimeAndCoroutineTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    private sealed class Counter : Behaviour
    {
        public int Fixed;
        protected internal override void FixedUpdate() => Fixed++;
    }

    [Theory]
    [InlineData(1.0f, 40)]
    [InlineData(0.5f, 20)]
    [InlineData(0.0f, 0)]
    public void FixedStepsPerSecondFollowTheTimeScale(float scale, int expected)
    {
        // Sixty frames make one second, which holds 40 fixed steps at full scale, 20 at half and
        // none when time is stopped.
        var c = new GameObject("c").AddComponent<Counter>();
        Time.TimeScale = scale;
        _host.Step(60);
        Assert.Equal(expected, c.Fixed);
    }

    [Fact]
    public void FrameDeltaIsCappedAndScaled()
    {
        // The half-second frame is first cut to 0.1 s, which is the unscaled delta; the time scale
        // of 0.5 then makes it 0.05 s.
        _host.Host.FrameDelta = 0.5;
        Time.TimeScale = 0.5f;
        _host.Step();
        Assert.Equal(0.05f, _host.Runtime.Time.FrameDeltaTime, 5);
        Assert.Equal(0.1f, _host.Runtime.Time.UnscaledDeltaTime, 5);
    }

    private sealed class Waiter : Behaviour
    {
        public bool ScaledDone, RealDone, UntilDone, NestedDone, EndOfFrameSeen;
        public bool Flag;
        public int InvokeCount;

        public IEnumerator Scaled() { yield return new WaitForSeconds(1f); ScaledDone = true; }
        public IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); RealDone = true; }
        public IEnumerator Until() { yield return new WaitUntil(() => Flag); UntilDone = true; }
        /// <summary>
        /// Yielding another enumerator runs it to its end before this one resumes, so NestedDone
        /// has to wait for both of Inner's yields.
        /// </summary>
        public IEnumerator Outer() { yield return Inner(); NestedDone = true; }
        private IEnumerator Inner() { yield return null; yield return new WaitForSecondsRealtime(0.2f); }
        public IEnumerator EndOfFrame() { yield return WaitForEndOfFrame.Instance; EndOfFrameSeen = true; }
    }

    [Theory]
    [InlineData(0.0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, true)]
    public void ScaledWaitsFollowTheTimeScaleAndRealWaitsDoNot(float scale, bool scaledDoneAfterOneSecond)
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        Time.TimeScale = scale;
        w.StartCoroutine(w.Scaled());
        w.StartCoroutine(w.Real());
        _host.Host.StepSeconds(1.05);
        Assert.True(w.RealDone);
        Assert.Equal(scaledDoneAfterOneSecond, w.ScaledDone);
        // At half scale the first 1.05 s gives only 0.525 s of scaled time; the second brings it
        // to 1.05 s, just past the wait. At scale zero it never advances.
        _host.Host.StepSeconds(1.05);
        Assert.Equal(scale >= 0.5f, w.ScaledDone);
    }

    [Fact]
    public void WaitUntilNestedAndEndOfFrame()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Until());
        w.StartCoroutine(w.Outer());
        w.StartCoroutine(w.EndOfFrame());
        // Three frames last 0.05 s, enough to reach an end of frame but short of Inner's 0.2 s
        // wait.
        _host.Step(3);
        Assert.False(w.UntilDone);
        Assert.True(w.EndOfFrameSeen);
        Assert.False(w.NestedDone);
        w.Flag = true;
        _host.Host.StepSeconds(0.3);
        Assert.True(w.UntilDone);
        Assert.True(w.NestedDone);
    }

    [Fact]
    public void CoroutinesAndInvokesStopWithTheirBehaviour()
    {
        var w = new GameObject("w").AddComponent<Waiter>();
        w.StartCoroutine(w.Real());
        w.Invoke(() => w.InvokeCount++, 0.5f);
        w.GameObject.SetActive(false);
        // Longer than both the 1 s wait and the 0.5 s invoke, so neither can be missing merely
        // because it was not yet due.
        _host.Host.StepSeconds(1.2);
        Assert.False(w.RealDone);
        Assert.Equal(0, w.InvokeCount);

        var v = new GameObject("v").AddComponent<Waiter>();
        v.Invoke(() => v.InvokeCount++, 0.5f);
        // The two steps bracket the 0.5 s delay: not yet called at 0.4 s, called once by 0.6 s.
        _host.Host.StepSeconds(0.4);
        Assert.Equal(0, v.InvokeCount);
        _host.Host.StepSeconds(0.2);
        Assert.Equal(1, v.InvokeCount);
        GameObject.Destroy(v.GameObject);
        _host.Step();
        // Also covers w, whose coroutine and invoke were pending when its object was switched off.
        Assert.Equal(0, _host.Runtime.Coroutines.Count);
    }

    [Fact]
    public void HeadlessRunOf600FramesIs400FixedStepsAndTenSeconds()
    {
        _host.Step(600);
        Assert.Equal(400, _host.Runtime.Time.FixedStepCount);
        Assert.Equal(10.0, _host.Runtime.Time.TimeSinceStart, 3);
    }
}
