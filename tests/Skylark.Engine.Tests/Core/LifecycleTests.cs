/*
 * Pins down when a Behaviour's callbacks run as objects are created, switched on and off and
 * destroyed, and what a runtime reset clears. Small behaviours note each callback in a list; the
 * tests step a TestHost frame by frame and compare the list with the expected order. xUnit makes a
 * new instance, and so a new host, for each test and disposes it afterwards.
 */
using Skylark.Engine.Core;

namespace Skylark.Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each callback adds its own name, so the list is the exact order of arrival. It keeps growing
    /// until a test clears it, often through Take.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = [];
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>
    /// Holds the LateUpdate override one level above the class that is added to objects, so the
    /// test can tell whether an inherited override is found.
    /// </summary>
    private abstract class Ticking : Behaviour
    {
        public readonly List<string> Calls = [];
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    }

    // Its frame call-backs come from the class it is made from, and the ones it adds itself.
    private sealed class Inherits : Ticking
    {
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
    }

    [Fact]
    public void FrameCallbacksOverriddenInABaseClassStillArrive()
    {
        var first = new GameObject("first").AddComponent<Inherits>();
        var second = new GameObject("second").AddComponent<Inherits>();
        // One frame is 0.0167 s, short of the 0.025 s fixed step, so it brings only LateUpdate.
        // The second reaches 0.033 s and runs one FixedUpdate before its LateUpdate.
        _host.Step(2);
        Assert.Equal(["LateUpdate", "FixedUpdate", "LateUpdate"], first.Calls);
        Assert.Equal(first.Calls, second.Calls);
    }

    // Frames are 1/60 s and the fixed step 1/40 s, so the first frame has no fixed step and the second has one.
    public static TheoryData<string, string> Scenarios => new()
    {
        { "create", "Awake OnEnable Start Update LateUpdate | FixedUpdate Update LateUpdate" },
        { "create inactive", "| Awake OnEnable Start FixedUpdate Update LateUpdate" },
        { "disable before first frame", "Awake OnEnable OnDisable | OnEnable Start FixedUpdate Update LateUpdate" },
        { "disable", "Awake OnEnable Start Update LateUpdate | OnDisable | OnEnable" },
        { "destroy", "Awake OnEnable Start Update LateUpdate | FixedUpdate Update LateUpdate OnDisable OnDestroy" },
        // An object that never woke up is not told it is destroyed.
        { "destroy inactive", "|" },
    };

    /// <summary>
    /// Each scenario is cut into phases joined with " | ", so a phase without callbacks leaves a
    /// bare bar. Two empty phases join to " | ", which Trim makes "|".
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenarios))]
    public void CallbacksArriveInOrder(string scenario, string expected)
    {
        var phases = new List<string>();
        Recorder rec;
        var obj = new GameObject("subject");
        switch (scenario)
        {
            case "create":
                // Adding a component to an active object runs Awake and OnEnable at once; Start
                // waits for the first frame.
                rec = obj.AddComponent<Recorder>();
                _host.Step(); phases.Add(Take(rec));
                _host.Step(); phases.Add(Take(rec));
                break;
            case "create inactive":
                // Must come before AddComponent, or Awake and OnEnable would already have run.
                // Once activated, the object's first live frame is the third, which reaches 0.05 s
                // and so includes the second fixed step.
                obj.SetActive(false);
                rec = obj.AddComponent<Recorder>();
                _host.Step(2); phases.Add(Take(rec));
                obj.SetActive(true);
                _host.Step(); phases.Add(Take(rec));
                break;
            case "disable before first frame":
                rec = obj.AddComponent<Recorder>();
                // Switches off the component, not the object. Start has not run yet, and it stays
                // pending until the first frame in which the component is enabled.
                rec.Enabled = false;
                _host.Step(); phases.Add(Take(rec));
                rec.Enabled = true;
                _host.Step(); phases.Add(Take(rec));
                break;
            case "disable":
                rec = obj.AddComponent<Recorder>();
                _host.Step(); phases.Add(Take(rec));
                obj.SetActive(false);
                // Three frames while inactive add nothing after the single OnDisable.
                _host.Step(3); phases.Add(Take(rec));
                // Taken without a step, which shows that OnEnable arrives inside SetActive.
                obj.SetActive(true); phases.Add(Take(rec));
                break;
            case "destroy":
                rec = obj.AddComponent<Recorder>();
                _host.Step(); phases.Add(Take(rec));
                // Called between frames, yet the next frame still runs FixedUpdate, Update and
                // LateUpdate in full before OnDisable and OnDestroy.
                GameObject.Destroy(obj);
                Assert.False(obj.IsDestroyed); // still alive until the frame ends
                _host.Step(); phases.Add(Take(rec));
                Assert.True(obj.IsDestroyed);
                break;
            case "destroy inactive":
                obj.SetActive(false);
                rec = obj.AddComponent<Recorder>();
                // Empty, because a component added to an inactive object gets no callbacks.
                phases.Add(Take(rec));
                GameObject.Destroy(obj);
                _host.Step(); phases.Add(Take(rec));
                break;
            // Makes a scenario name in the data without a case here fail the test.
            default: throw new ArgumentException(scenario);
        }
        Assert.Equal(expected, string.Join(" | ", phases).Trim());
    }

    /// <summary>
    /// Returns the calls since the last take and empties the list, so that each phase holds only
    /// its own.
    /// </summary>
    private static string Take(Recorder r)
    {
        string s = string.Join(' ', r.Calls);
        r.Calls.Clear();
        return s;
    }

    /// <summary>
    /// Destroys its victim in Update, then notes in LateUpdate of the same frame whether the victim
    /// is still there.
    /// </summary>
    private sealed class Spawner : Behaviour
    {
        public GameObject? Victim;
        public bool VictimAliveDuringLateUpdate;
        protected internal override void Update() { if (Victim != null) GameObject.Destroy(Victim); }
        protected internal override void LateUpdate() => VictimAliveDuringLateUpdate = Victim != null && !Victim.IsDestroyed;
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndTakesChildren()
    {
        var victim = new GameObject("victim");
        // Passing the parent's transform makes this a child. Only the parent is destroyed below,
        // so the child's OnDestroy shows that destruction goes down the tree.
        var child = new GameObject("child", victim.Transform);
        var childRec = child.AddComponent<Recorder>();
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        spawner.Victim = victim;
        // One frame covers it all: the request in Update, the look in LateUpdate and the
        // destruction at the end.
        _host.Step();
        Assert.True(spawner.VictimAliveDuringLateUpdate);
        Assert.True(victim.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Contains("OnDestroy", childRec.Calls);
        Assert.Null(GameObject.Find("victim"));
    }

    [Fact]
    public void DelayedDestroyCountsScaledSeconds()
    {
        var obj = new GameObject("later");
        GameObject.Destroy(obj, 0.5f);
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s brings the total to 0.6 s, past it.
        _host.Host.StepSeconds(0.4);
        Assert.False(obj.IsDestroyed);
        _host.Host.StepSeconds(0.2);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void ChildrenFollowTheirParentsActiveFlag()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.Transform);
        var rec = child.AddComponent<Recorder>();
        _host.Step();
        // Drops the callbacks from creation and the first frame, leaving only what the parent's
        // switching causes.
        rec.Calls.Clear();
        parent.SetActive(false);
        // The child's own flag stays true while its state in the hierarchy follows the parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        // The recorder sits on the child, and no frame was stepped, so both callbacks came
        // straight from the parent's SetActive calls.
        Assert.Equal(["OnDisable", "OnEnable"], rec.Calls);
        Assert.Same(rec, parent.GetComponentInChildren<Recorder>());
        Assert.Same(child, parent.Transform.Find("child")?.GameObject);
    }

    private sealed class Singleton : Behaviour
    {
        public static Singleton? Instance;
        /// <summary>
        /// A static constructor runs before the first instance is made, so the reset action is
        /// registered before Awake can set Instance.
        /// </summary>
        static Singleton() => Runtime.RegisterStaticReset(() => Instance = null);
        protected internal override void Awake() => Instance = this;
    }

    [Fact]
    public void ResetClearsTheSceneAndRegisteredInstances()
    {
        new GameObject("keeper").AddComponent<Singleton>();
        Assert.NotNull(Singleton.Instance);
        // Called directly while the test's host is still open, to check that a reset alone runs
        // the registered action and empties the scene.
        Runtime.Reset();
        Assert.Null(Singleton.Instance);
        Assert.Null(GameObject.Find("keeper"));
    }
}
