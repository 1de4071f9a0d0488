using System.Collections;

namespace Skylark.Engine.Core;

/// <summary>
/// A part of the engine that the frame loop drives: input, physics, rendering, audio. Each hook runs
/// at its place in the frame (see <see cref="Runtime.RunFrame"/>).
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Before anything else in a frame (input is polled here).</summary>
    public virtual void BeginFrame() { }
    /// <summary>After the behaviours' FixedUpdate of each fixed step; the physics world steps here and raises the trigger and collision call-backs.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After LateUpdate: draw the frame.</summary>
    public virtual void Render() { }
    /// <summary>After the end-of-frame coroutines and the frame's destructions.</summary>
    public virtual void EndFrame() { }
    /// <summary>The runtime is being reset or shut down.</summary>
    public virtual void Shutdown() { }
}

/// <summary>
/// The engine's state for one run of the game: scenes, objects, behaviours, the clock, coroutines,
/// templates and the engine systems. Game code reaches it through <see cref="Current"/>.
/// </summary>
public sealed class Runtime
{
    private static Runtime _current = new();
    private static readonly List<Action> StaticResets = new();

    public static Runtime Current => _current;

    /// <summary>Registers a reset of a class-wide field (a singleton's instance); <see cref="Reset"/> runs them all.</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add(reset);
    }

    /// <summary>Throws the old runtime away (scene, objects, systems, clock) and clears every registered class-wide instance.</summary>
    public static Runtime Reset()
    {
        _current.Shutdown();
        _current = new Runtime();
        Action[] resets;
        lock (StaticResets) resets = StaticResets.ToArray();
        foreach (var r in resets) r();
        return _current;
    }

    private readonly List<Behaviour> _behaviours = new();
    // The behaviours whose class has its own FixedUpdate, Update or LateUpdate, in the order of _behaviours: the
    // frame calls only these (most of a level's behaviours do their work in Start or on events).
    private readonly List<Behaviour> _fixedUpdaters = new(), _updaters = new(), _lateUpdaters = new();
    private static readonly Dictionary<Type, (bool Fixed, bool Update, bool Late)> FrameCallbacks = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<(GameObject Obj, double At)> _delayedDestroy = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly List<SceneLoad> _loads = new();
    private readonly List<Component> _batch = new();
    private int _batchDepth;
    private bool _behavioursDirty;

    public GameTime Time { get; } = new();
    public CoroutineScheduler Coroutines { get; }
    public TemplateRegistry Templates { get; } = new();
    public SceneRegistry SceneBuilders { get; } = new();
    public GameRandom Random { get; } = new();

    /// <summary>When set, decides each frame's real delta from the host's (a recorded flight played back).</summary>
    public Func<double, double>? FrameDeltaOverride { get; set; }

    /// <summary>The player's stored settings; in memory until a host opens the file in the data folder.</summary>
    public Storage.SettingsStore Settings { get; set; } = new();

    /// <summary>Settings of the build (server hosts, keys, store address); empty until a host loads settings.json.</summary>
    public Platform.BuildSettings BuildSettings { get; set; } = Platform.BuildSettings.Empty;

    /// <summary>The folder for stored settings, caches and logs; null until a host sets it.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The scene that frame code and new objects belong to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>Where new objects go: a scene being built in the background, or the active scene.</summary>
    public Scene CreationScene => _building ?? ActiveScene;
    private Scene? _building;

    /// <summary>When true, exceptions from call-backs are thrown instead of logged (tests turn this on).</summary>
    public bool RethrowCallbackErrors { get; set; }
    public int CallbackErrorCount { get; private set; }

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Why the run failed (see <see cref="Fail"/>); null while nothing has.</summary>
    public string? FailureMessage { get; private set; }

    private bool _broadcastingQuit;

    public Runtime()
    {
        Coroutines = new CoroutineScheduler(this);
        ActiveScene = new Scene("Untitled", -1, true);
        PersistentScene = new Scene("DontDestroyOnLoad", -2, true);
    }

    // ---------- systems ----------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        _systems.Add(system);
        _systemsVersion++;
        return system;
    }

    // Bumped whenever the list of systems changes: the last answer of each GetSystem<T> is kept against it.
    private int _systemsVersion;

    /// <summary>The last system of type T found, for which runtime and at which version of its systems.</summary>
    private static class SystemOf<T> where T : EngineSystem
    {
        internal sealed class Found(Runtime runtime, int version, T? system)
        {
            public readonly Runtime Runtime = runtime;
            public readonly int Version = version;
            public readonly T? System = system;
        }

        internal static Found? Last;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        // Asked many times a frame (input, UI, physics); a runtime's systems change only as it starts and stops.
        var last = SystemOf<T>.Last;
        if (last != null && ReferenceEquals(last.Runtime, this) && last.Version == _systemsVersion) return last.System;
        T? found = null;
        foreach (var s in _systems) if (s is T t) { found = t; break; }
        SystemOf<T>.Last = new SystemOf<T>.Found(this, _systemsVersion, found);
        return found;
    }

    /// <summary>Ends the run after this frame with <paramref name="exitCode"/>; a failure already reported keeps its code.</summary>
    public void Quit(int exitCode = 0)
    {
        QuitRequested = true;
        if (FailureMessage == null) ExitCode = exitCode;
    }

    /// <summary>
    /// Ends the run after this frame because something it was doing failed: the exit code becomes
    /// <paramref name="exitCode"/> (never 0) and stays so, whatever quits later. The first message is kept and logged.
    /// </summary>
    public void Fail(string message, int exitCode = 1)
    {
        QuitRequested = true;
        if (FailureMessage != null) return;
        FailureMessage = message;
        ExitCode = exitCode == 0 ? 1 : exitCode;
        Log.Error(message);
    }

    // ---------- the frame ----------

    /// <summary>
    /// One frame: begin-frame systems → fixed steps (FixedUpdate, physics with its trigger and collision
    /// call-backs, fixed-step coroutines) → Update → coroutines → LateUpdate → render → end-of-frame
    /// coroutines → destruction.
    /// </summary>
    public void RunFrame(double realDelta)
    {
        // A replay plays its frames back with the lengths they had when they were recorded.
        if (FrameDeltaOverride is { } replace) realDelta = replace(realDelta);
        Time.BeginFrame(realDelta);
        for (int i = 0; i < _systems.Count; i++) _systems[i].BeginFrame();
        RunStarts();

        while (Time.TakeFixedStep())
        {
            Time.InFixedStep = true;
            try
            {
                RunStarts();
                int n = _fixedUpdaters.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = _fixedUpdaters[i];
                    if (b.Running && b.Started) Call(b, static x => x.FixedUpdate(), "FixedUpdate");
                }
                float dt = Time.FixedDeltaTime;
                for (int i = 0; i < _systems.Count; i++) _systems[i].FixedStep(dt);
                Coroutines.ResumeAfterFixedStep();
            }
            finally { Time.InFixedStep = false; }
        }

        RunStarts();
        {
            int n = _updaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _updaters[i];
                if (b.Running && b.Started) Call(b, static x => x.Update(), "Update");
            }
        }
        StepSceneLoads();
        Coroutines.ResumeAfterUpdate();
        {
            int n = _lateUpdaters.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _lateUpdaters[i];
                if (b.Running && b.Started) Call(b, static x => x.LateUpdate(), "LateUpdate");
            }
        }
        for (int i = 0; i < _systems.Count; i++) _systems[i].Render();
        Coroutines.ResumeEndOfFrame();
        ProcessDestroys();
        for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Start may create more behaviours; they join the queue and start in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started) continue;
            if (!b.Running) continue; // disabled before its first frame: Start waits until it is enabled
            b.Started = true;
            Call(b, static x => x.Start(), "Start");
        }
        _startQueue.Clear();
    }

    private void Call(Behaviour b, Action<Behaviour> callback, string what)
    {
        try { callback(b); }
        catch (Exception e) { ReportCallbackError(e, b, what); }
    }

    internal void ReportCallbackError(Exception e, Behaviour? b, string what)
    {
        CallbackErrorCount++;
        string name = $"{b?.GetType().Name}.{what}";
        if (RethrowCallbackErrors) throw new CallbackException($"{name} failed: {e.Message}", e);
        Log.Error($"{name}: {e}", b);
        // Most call-back errors cost only what that call-back was doing, and the game goes on. Once the run is
        // ending, though, the failing call-back was finishing the run's work (a file, a result), so the run
        // must not end as if that had worked.
        if (QuitRequested || _broadcastingQuit) Fail($"{name} failed while the run was ending: {e.Message}");
    }

    /// <summary>Raises a call-back on every awake behaviour of an object (physics events, focus).</summary>
    public void Dispatch(GameObject obj, Action<Behaviour> callback, string what)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.Awoken && !b.IsDestroyed && obj.ActiveInHierarchy) Call(b, callback, what);
    }

    /// <summary>Tells every running behaviour that the window gained or lost focus.</summary>
    public void BroadcastFocus(bool focused)
    {
        int n = _behaviours.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _behaviours[i];
            if (!b.Running) continue;
            if (focused) Call(b, static x => x.OnApplicationFocus(true), "OnApplicationFocus");
            else Call(b, static x => x.OnApplicationFocus(false), "OnApplicationFocus");
        }
    }

    /// <summary>Tells every running behaviour that the run is over; an error here fails the run (see <see cref="Fail"/>).</summary>
    public void BroadcastQuit()
    {
        _broadcastingQuit = true;
        try
        {
            int n = _behaviours.Count;
            for (int i = 0; i < n; i++)
                if (_behaviours[i].Running) Call(_behaviours[i], static x => x.OnApplicationQuit(), "OnApplicationQuit");
        }
        finally { _broadcastingQuit = false; }
    }

    // ---------- objects and components ----------

    /// <summary>
    /// Defers Awake and OnEnable of everything created until the returned scope ends, so a template's whole
    /// tree exists before its first call-back runs.
    /// </summary>
    public IDisposable BeginConstruction()
    {
        _batchDepth++;
        return new ConstructionScope(this);
    }

    private sealed class ConstructionScope(Runtime rt) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            rt.EndConstruction();
        }
    }

    private void EndConstruction()
    {
        if (--_batchDepth > 0) return;
        var pending = _batch.ToArray();
        _batch.Clear();
        foreach (var c in pending) ActivateNew(c);
    }

    internal void OnComponentAdded(Component c)
    {
        Transform.NoteTreeChange();
        if (c is Behaviour b)
        {
            b.RuntimeIndex = _behaviours.Count;
            _behaviours.Add(b);
            var (fixedStep, update, late) = FrameCallbacksOf(b.GetType());
            if (fixedStep) _fixedUpdaters.Add(b);
            if (update) _updaters.Add(b);
            if (late) _lateUpdaters.Add(b);
        }
        var scene = c.GameObject.Scene;
        if (!scene.IsLoaded) scene.PendingActivation.Add(c);
        else if (_batchDepth > 0) _batch.Add(c);
        else ActivateNew(c);
    }

    /// <summary>First activation of a new component: Awake (if its object is active), then OnEnable.</summary>
    private void ActivateNew(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return; // Awake waits for the object to become active
        if (c is Behaviour b) Wake(b);
        else c.OnOwnerActivation(true);
    }

    private void Wake(Behaviour b)
    {
        if (b.Awoken) return;
        b.Awoken = true;
        Call(b, static x => x.Awake(), "Awake");
        if (b.IsDestroyed) return;
        b.OnOwnerActivation(true);
        RefreshRunning(b);
    }

    /// <summary>Brings a behaviour's running state in line with its enabled flag and its object's activity.</summary>
    internal void RefreshRunning(Behaviour b)
    {
        if (!b.Awoken)
        {
            if (b.GameObject.ActiveInHierarchy && b.GameObject.Scene.IsLoaded && _batchDepth == 0) Wake(b);
            return;
        }
        bool shouldRun = b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (shouldRun == b.Running) return;
        b.Running = shouldRun;
        if (shouldRun)
        {
            Call(b, static x => x.OnEnable(), "OnEnable");
            if (!b.Started && !b.StartQueued && b.Running)
            {
                b.StartQueued = true;
                _startQueue.Add(b);
            }
        }
        else
        {
            Call(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>An object's active-in-hierarchy state flipped: walk it and everything below that follows it.</summary>
    internal void OnHierarchyActivationChanged(GameObject obj, bool nowActive)
    {
        if (!nowActive) Coroutines.StopAllOn(obj);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (c is Behaviour b)
            {
                if (nowActive && !b.Awoken)
                {
                    if (obj.Scene.IsLoaded && _batchDepth == 0) Wake(b);
                }
                else
                {
                    RefreshRunning(b);
                    if (b.Awoken) b.OnOwnerActivation(nowActive);
                }
            }
            else if (c is not Transform) c.OnOwnerActivation(nowActive);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf) OnHierarchyActivationChanged(child, nowActive);
        }
    }

    internal void QueueDestroy(GameObject obj, float delay)
    {
        if (delay > 0f) { _delayedDestroy.Add((obj, Time.TimeSinceStart + delay)); return; }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    internal void QueueDestroy(Component c)
    {
        if (!_componentDestroyQueue.Contains(c)) _componentDestroyQueue.Add(c);
    }

    private void ProcessDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].At > Time.TimeSinceStart) continue;
            QueueDestroy(_delayedDestroy[i].Obj, 0f);
            _delayedDestroy.RemoveAt(i);
        }
        // Call-backs may destroy more; keep going until the frame is clean.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var objs = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var o in objs) DestroyNow(o);
            }
        }
        if (_behavioursDirty)
        {
            _behaviours.RemoveAll(IsDestroyed);
            _fixedUpdaters.RemoveAll(IsDestroyed);
            _updaters.RemoveAll(IsDestroyed);
            _lateUpdaters.RemoveAll(IsDestroyed);
            for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].RuntimeIndex = i;
            _behavioursDirty = false;
        }
    }

    private static readonly Predicate<Behaviour> IsDestroyed = b => b.IsDestroyed;

    /// <summary>Which of the frame's call-backs a behaviour class has its own of (worked out once per class).</summary>
    private static (bool Fixed, bool Update, bool Late) FrameCallbacksOf(Type type)
    {
        lock (FrameCallbacks)
        {
            if (FrameCallbacks.TryGetValue(type, out var known)) return known;
            var found = (Overrides(type, nameof(Behaviour.FixedUpdate)), Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate)));
            FrameCallbacks[type] = found;
            return found;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, null, Type.EmptyTypes, null);
            if (m != null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || !c.IsAttached) return;
        Transform.NoteTreeChange();
        var obj = c.GameObject;
        if (c is Behaviour b)
        {
            if (b.Running) { b.Running = false; Call(b, static x => x.OnDisable(), "OnDisable"); }
            Coroutines.StopAll(b);
            if (b.Awoken) Call(b, static x => x.OnDestroy(), "OnDestroy");
            if (b.Awoken) b.OnOwnerActivation(false);
            _behavioursDirty = true;
        }
        else c.OnOwnerActivation(false);
        c.IsDestroyed = true;
        obj.RemoveComponent(c);
    }

    /// <summary>Destroys an object and its children at once: OnDisable, OnDestroy, then it leaves its scene.</summary>
    internal void DestroyNow(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        Transform.NoteTreeChange();
        // Children first go inactive with their parent, then everything is torn down leaves first.
        var all = new List<GameObject>();
        Collect(obj, all);
        foreach (var o in all)
        {
            if (!o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Behaviour b && b.Running) { b.Running = false; Call(b, static x => x.OnDisable(), "OnDisable"); }
        }
        for (int k = all.Count - 1; k >= 0; k--)
        {
            var o = all[k];
            if (o.IsDestroyed) continue;
            Coroutines.StopAllOn(o);
            var comps = o.Components;
            for (int i = comps.Count - 1; i >= 0; i--)
            {
                var c = comps[i];
                if (c is Behaviour b && b.Awoken && !b.IsDestroyed) Call(b, static x => x.OnDestroy(), "OnDestroy");
                if (c is not Behaviour || ((Behaviour)c).Awoken) c.OnOwnerActivation(false);
                c.IsDestroyed = true;
            }
            o.IsDestroyed = true;
            o.Scene.Remove(o);
        }
        obj.Transform.Parent?.GameObject.Transform.DetachChild(obj.Transform);
        _behavioursDirty = true;
    }

    private static void Collect(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].GameObject, into);
    }

    internal void MoveToScene(GameObject obj, Scene target)
    {
        var all = new List<GameObject>();
        Collect(obj, all);
        foreach (var o in all)
        {
            if (o.Scene == target) continue;
            o.Scene.Remove(o);
            o.Scene = target;
            target.Add(o);
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        if (root != obj) Log.Warning("DontDestroyOnLoad only works for root objects", obj);
        MoveToScene(root, PersistentScene);
    }

    public GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var scene in LoadedScenes())
            foreach (var o in scene.Objects)
                if (!o.IsDestroyed && o.ActiveInHierarchy && match(o)) return o;
        return null;
    }

    public List<GameObject> FindObjects(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var scene in LoadedScenes())
            foreach (var o in scene.Objects)
                if (!o.IsDestroyed && o.ActiveInHierarchy && match(o)) list.Add(o);
        return list;
    }

    /// <summary>Every live component of type T in the loaded scenes (active objects only unless asked).</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
            foreach (var o in scene.Objects)
                if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy)) o.GetComponents(list);
        return list;
    }

    public IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return PersistentScene;
    }

    // ---------- scenes ----------

    /// <summary>Loads a scene at once: the current one is destroyed, the new one is built and woken.</summary>
    public Scene LoadScene(int buildIndex)
    {
        var load = LoadSceneAsync(buildIndex);
        while (!load.IsDone) StepLoad(load, untilDone: true);
        _loads.Remove(load);
        return ActiveScene;
    }

    /// <summary>Starts building a scene in the background; the frame loop advances it one stage a frame.</summary>
    public SceneLoad LoadSceneAsync(int buildIndex)
    {
        if (!SceneBuilders.TryGet(buildIndex, out var name, out var build))
            throw new ArgumentException($"no scene with build index {buildIndex}", nameof(buildIndex));
        var load = new SceneLoad { Target = new Scene(name, buildIndex, false) };
        load.Steps = build().GetEnumerator();
        _loads.Add(load);
        return load;
    }

    private void StepSceneLoads()
    {
        for (int i = 0; i < _loads.Count; i++)
        {
            var load = _loads[i];
            StepLoad(load, untilDone: false);
            if (load.IsDone) { _loads.RemoveAt(i); i--; }
        }
    }

    private void StepLoad(SceneLoad load, bool untilDone)
    {
        if (load.IsDone) return;
        if (load.Steps != null)
        {
            _building = load.Target;
            try
            {
                do
                {
                    bool more;
                    try { more = load.Steps.MoveNext(); }
                    catch (Exception e)
                    {
                        Log.Error($"Building scene {load.Target!.Name} failed: {e}");
                        if (RethrowCallbackErrors) throw;
                        more = false;
                    }
                    if (!more) { load.Steps.Dispose(); load.Steps = null; break; }
                    load.Progress = Math.Clamp(load.Steps.Current, 0f, 1f) * 0.9f;
                } while (untilDone);
            }
            finally { _building = null; }
            if (load.Steps != null) return;
            load.Progress = 0.9f;
        }
        if (!load.AllowSceneActivation && !untilDone) return;
        ActivateScene(load.Target!);
        load.Progress = 1f;
        load.IsDone = true;
        load.RaiseCompleted();
    }

    private void ActivateScene(Scene next)
    {
        var old = ActiveScene;
        foreach (var root in old.RootObjects()) DestroyNow(root);
        old.Clear();
        ActiveScene = next;
        next.IsLoaded = true;
        var pending = next.PendingActivation.ToArray();
        next.PendingActivation.Clear();
        foreach (var c in pending) ActivateNew(c);
    }

    // ---------- shutdown ----------

    internal void Shutdown()
    {
        foreach (var s in _systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to shut down: {e.Message}"); }
        }
        _systems.Clear();
        _systemsVersion++;
        Coroutines.Clear();
        _behaviours.Clear();
        _fixedUpdaters.Clear();
        _updaters.Clear();
        _lateUpdaters.Clear();
        _startQueue.Clear();
        _loads.Clear();
        ActiveScene.Clear();
        PersistentScene.Clear();
    }
}

public sealed class CallbackException(string message, Exception inner) : Exception(message, inner);
