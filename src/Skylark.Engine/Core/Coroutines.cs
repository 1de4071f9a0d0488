/*
 * Runs iterator methods a piece at a time, where the value yielded at the end of a piece says when
 * the next may run. Start steps a new coroutine at once; Step runs it to its next wait and stores
 * that wait in the coroutine, and the Resume methods, one per frame phase, step the coroutines
 * whose wait is over. Stopping or finishing only sets IsDone, and the entry leaves the shared list
 * when a resume pass ends. Invokes use the same path, as small routines tagged with their action.
 */
using System.Collections;

namespace Skylark.Engine.Core;

/// <summary>Something a coroutine can wait on until <see cref="KeepWaiting"/> turns false (web requests, scene loads).</summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits game seconds (scaled by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits real seconds, regardless of the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after rendering, at the very end of the frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>
/// Step tests the condition as soon as this is yielded, so one that already holds costs no frame;
/// otherwise it is polled once per after-update pass.
/// </summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : CustomYield
{
    public override bool KeepWaiting => condition();
}

/// <summary>A running coroutine; yield it from another coroutine to wait for it to finish.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost routine is on top: yielding an IEnumerator pushes it, its end pops it, and the
    /// coroutine is done when the stack is empty.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal readonly Behaviour Owner;
    internal WaitKind Wait;
    /// <summary>
    /// Measured on the game clock for Seconds and on the real clock for Realtime, so it means
    /// nothing without Wait.
    /// </summary>
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal CustomYield? WaitCustom;
    internal Coroutine? WaitChild;
    internal Action? InvokeAction; // set for Invoke / InvokeRepeating

    public bool IsDone { get; internal set; }

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }
}

/// <summary>
/// None matches no resume pass; it is the state while the routine's own code is running.
/// </summary>
internal enum WaitKind { None, NextFrame, Seconds, Realtime, EndOfFrame, FixedStep, Custom, Child }

/// <summary>Runs every coroutine of the runtime at its frame phase.</summary>
public sealed class CoroutineScheduler
{
    private readonly Runtime _rt;
    private readonly List<Coroutine> _running = new();
    private bool _dirty;

    internal CoroutineScheduler(Runtime rt) => _rt = rt;

    /// <summary>
    /// Includes coroutines already marked done but not yet compacted away.
    /// </summary>
    public int Count => _running.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // A disabled behaviour on an active object may still start one. The refused coroutine
        // comes back done rather than null, so yielding it does not block the caller.
        if (!owner.Running && owner.IsAttached && !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because {owner.GameObject.Name} is inactive", owner);
            co.IsDone = true;
            return co;
        }
        // Listed before its first step, so that a StopAll made from inside that step finds it.
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsDone) return;
        // Only marked here: the call may come from a coroutine that ResumeWhere is stepping, and
        // removing an entry then would shift the indexes of its loop.
        co.IsDone = true;
        _dirty = true;
    }

    public void StopAll(Behaviour owner)
    {
        // Pending invokes stop too, since they are coroutines of the same owner.
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner && !_running[i].IsDone) { _running[i].IsDone = true; _dirty = true; }
    }

    /// <summary>Stops the coroutines of every behaviour on an object that leaves the hierarchy.</summary>
    internal void StopAllOn(GameObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone && co.Owner.GameObject == obj) { co.IsDone = true; _dirty = true; }
        }
    }

    internal void Invoke(Behaviour owner, Action action, float delay, float repeatRate)
    {
        var co = Start(owner, InvokeRoutine(action, delay, repeatRate));
        // Set after the first step has run, which is early enough because InvokeRoutine yields
        // before it calls the action.
        co.InvokeAction = action;
    }

    private static IEnumerator InvokeRoutine(Action action, float delay, float repeatRate)
    {
        // A delay of zero or less still waits for the next frame, so the action does not run
        // inside the caller's Invoke.
        if (delay > 0f) yield return new WaitForSeconds(delay);
        else yield return null;
        action();
        // A rate of zero or less means a single call. Each wait counts from the actual call, not
        // from when it was due: at rate 0.5, a call due at 1.0 but made at 1.02 is followed by one
        // due at 1.52.
        while (repeatRate > 0f)
        {
            yield return new WaitForSeconds(repeatRate);
            action();
        }
    }

    internal void CancelInvokes(Behaviour owner, Action? action)
    {
        // A null action matches all of the owner's invokes; otherwise delegate equality decides,
        // meaning the same method on the same target.
        foreach (var co in _running)
            if (!co.IsDone && co.Owner == owner && co.InvokeAction != null && (action == null || co.InvokeAction == action))
            { co.IsDone = true; _dirty = true; }
    }

    internal bool IsInvoking(Behaviour owner, Action? action)
    {
        foreach (var co in _running)
            if (!co.IsDone && co.Owner == owner && co.InvokeAction != null && (action == null || co.InvokeAction == action)) return true;
        return false;
    }

    /// <summary>Resumes the coroutines whose wait is over for the phase after the frame updates.</summary>
    internal void ResumeAfterUpdate() => ResumeWhere(static (co, rt) => co.Wait switch
    {
        WaitKind.NextFrame => rt.Time.FrameCount > co.WaitFrame,
        WaitKind.Seconds => rt.Time.TimeSinceStart >= co.WaitUntilTime,
        WaitKind.Realtime => rt.Time.RealtimeSinceStartup >= co.WaitUntilTime,
        WaitKind.Custom => !co.WaitCustom!.KeepWaiting,
        WaitKind.Child => co.WaitChild!.IsDone,
        _ => false,
    });

    internal void ResumeEndOfFrame() => ResumeWhere(static (co, _) => co.Wait == WaitKind.EndOfFrame);

    internal void ResumeAfterFixedStep() => ResumeWhere(static (co, _) => co.Wait == WaitKind.FixedStep);

    /// <summary>
    /// Goes in start order, which decides when a parent sees its child finish: a parent listed
    /// before the child has been checked already and resumes one pass later, while one listed after
    /// it resumes in the same pass.
    /// </summary>
    private void ResumeWhere(Func<Coroutine, Runtime, bool> due)
    {
        int count = _running.Count; // coroutines started during this pass wait for the next one
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (!due(co, _rt)) continue;
            Step(co);
        }
        if (_dirty) Compact();
    }

    private void Compact()
    {
        _running.RemoveAll(c => c.IsDone);
        _dirty = false;
    }

    internal void Clear() { _running.Clear(); _dirty = false; }

    /// <summary>Runs the coroutine until its next wait (or its end).</summary>
    private void Step(Coroutine co)
    {
        co.Wait = WaitKind.None;
        co.WaitCustom = null;
        co.WaitChild = null;
        while (true)
        {
            if (co.IsDone) { _dirty = true; return; }
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole coroutine; outer routines on the stack get no chance
                // to catch it. Anything waiting on this coroutine then goes on, as it counts as
                // done.
                co.IsDone = true;
                _dirty = true;
                _rt.ReportCallbackError(e, co.Owner, "coroutine");
                return;
            }
            // The routine may have stopped itself during MoveNext; whatever it yielded is then
            // ignored.
            if (co.IsDone) { _dirty = true; return; }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; _dirty = true; return; }
                continue; // the outer routine goes on at once, as a nested call returning would
            }
            switch (top.Current)
            {
                case null:
                    co.Wait = WaitKind.NextFrame;
                    // A yield made in frame 10 resumes in the pass of frame 11, even if it was
                    // made before frame 10's own pass.
                    co.WaitFrame = _rt.Time.FrameCount;
                    return;
                case WaitForSeconds s:
                    co.Wait = WaitKind.Seconds;
                    // The deadline is fixed at the yield and tested with >=, so zero seconds is
                    // due at the very next after-update pass, which can fall in the same frame.
                    co.WaitUntilTime = _rt.Time.TimeSinceStart + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    co.Wait = WaitKind.Realtime;
                    co.WaitUntilTime = _rt.Time.RealtimeSinceStartup + r.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.Wait = WaitKind.FixedStep;
                    return;
                case CustomYield c:
                    if (!c.KeepWaiting) continue;
                    co.Wait = WaitKind.Custom;
                    co.WaitCustom = c;
                    return;
                case Coroutine child:
                    if (child.IsDone) continue;
                    co.Wait = WaitKind.Child;
                    co.WaitChild = child;
                    return;
                case IEnumerator nested:
                    // The nested routine starts at once within this coroutine and has no handle of
                    // its own, so stopping the coroutine stops both.
                    co.Stack.Push(nested);
                    continue;
                default:
                    co.Wait = WaitKind.NextFrame; // any other value waits one frame
                    co.WaitFrame = _rt.Time.FrameCount;
                    return;
            }
        }
    }
}
