/*
 * Pins down the order in which the runtime calls a behaviour's lifecycle methods, when destruction
 * and pause notices take effect, and how three single-instance rules treat a second copy. Recorder
 * writes labelled events into a static list, and tests compare that list with the exact sequence
 * they expect. The list is shared between tests, so it has to be cleared before the recorder under
 * test is created, and again after setup whose events don't matter. The Single, Newest and Idle
 * behaviours claim a static slot in Awake and release it in OnDestroy.
 */
using System.Collections;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Core;

public class LifecycleTests
{
    public LifecycleTests() => Runtime.Reset();

    sealed class Recorder : Behaviour
    {
        public static readonly List<string> Events = new();
        /// <summary>
        /// Assigned only after AddComponent returns, so on an active object Awake and OnEnable are
        /// still recorded under the default "r".
        /// </summary>
        public string Label = "r";
        void Rec(string e) => Events.Add($"{Label}:{e}");
        protected internal override void Awake() => Rec("Awake");
        protected internal override void OnEnable() => Rec("OnEnable");
        protected internal override void Start() => Rec("Start");
        protected internal override void Update() => Rec("Update");
        protected internal override void LateUpdate() => Rec("LateUpdate");
        protected internal override void FixedUpdate() => Rec("FixedUpdate");
        protected internal override void OnDisable() => Rec("OnDisable");
        protected internal override void OnDestroy() => Rec("OnDestroy");
        protected internal override void OnApplicationPause(bool p) => Rec(p ? "Pause" : "Resume");
    }

    [Fact]
    public void FrameRunsStartBeforeFirstUpdateThenFixedUpdateLateUpdateInOrder()
    {
        Recorder.Events.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // Checked before any step: AddComponent itself runs Awake and OnEnable on an active
        // object, while Start waits for the next frame.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Events);
        Recorder.Events.Clear();
        // 0.02 s is one whole physics step, so FixedUpdate runs once, and Start comes before it as
        // well as before Update.
        Runtime.Step(0.02f);
        Assert.Equal(new[] { "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, Recorder.Events);
        Recorder.Events.Clear();
        Runtime.Step(0.01f); // not enough game time for a physics step
        Assert.Equal(new[] { "r:Update", "r:LateUpdate" }, Recorder.Events);
    }

    [Fact]
    public void DeactivationDisablesChildrenAndDestroyRunsDisableThenDestroyOnce()
    {
        Recorder.Events.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().Label = "c";
        // Gets Awake, OnEnable and Start out of the way, so the later lists hold only what the
        // deactivation and destruction cause.
        Runtime.Step(0.016f);
        Recorder.Events.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        // Hiding the parent leaves the child's own flag set, which is why reactivating the parent
        // brings the child back.
        Assert.True(child.activeSelf);
        Runtime.Step(0.016f);
        Assert.Equal(new[] { "c:OnDisable" }, Recorder.Events);

        Recorder.Events.Clear();
        parent.SetActive(true);
        EngineObject.Destroy(parent);
        Assert.True(parent); // destruction waits for the end of the frame
        Runtime.Step(0.016f);
        // FixedUpdate is filtered out because it depends on leftover time: three frames of 0.016 s
        // make 0.048 s, so a physics step also falls due in this one. Start is absent because it
        // ran in the first frame.
        Assert.Equal(new[] { "c:OnEnable", "c:Update", "c:LateUpdate", "c:OnDisable", "c:OnDestroy" }, Recorder.Events.Where(e => e != "c:FixedUpdate"));
        // The variable still refers to the object. The engine type's own == reports a destroyed
        // object as null.
        Assert.True(parent == null);
        Assert.Null(GameObject.Find("c"));
    }

    [Fact]
    public void ObjectCreatedInactiveAwakesOnFirstActivation()
    {
        Recorder.Events.Clear();
        var go = new GameObject("late");
        // Must come before AddComponent, which would otherwise run Awake at once.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        Runtime.Step(0.016f);
        Assert.Empty(Recorder.Events);
        go.SetActive(true);
        // No step in between: activation itself runs the postponed Awake, then OnEnable.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Events);
    }

    [Fact]
    public void DelayedDestroyWaitsGameTime()
    {
        var go = new GameObject("temp");
        EngineObject.Destroy(go, 1f);
        // 45 steps reach 0.9 s, just short of the 1 s delay; the next 10 reach 1.1 s.
        for (int i = 0; i < 45; i++) Runtime.Step(0.02f);
        Assert.True(go);
        for (int i = 0; i < 10; i++) Runtime.Step(0.02f);
        Assert.False(go);
    }

    [Fact]
    public void ApplicationPauseReachesActiveBehaviours()
    {
        Recorder.Events.Clear();
        new GameObject("a").AddComponent<Recorder>();
        Runtime.SetApplicationPaused(true);
        // Repeating the current state sends nothing, so the list holds one Pause. Notices arrive
        // inside the call, without a frame.
        Runtime.SetApplicationPaused(true);
        Runtime.SetApplicationPaused(false);
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Pause", "r:Resume" }, Recorder.Events);
    }

    sealed class Thrower : Behaviour
    {
        public int updates;
        /// <summary>
        /// Counts before throwing, so the total shows that the component is still called in the
        /// frame after its failure.
        /// </summary>
        protected internal override void Update() { updates++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void AFailingComponentIsLoggedAndDoesNotStopTheFrame()
    {
        var log = new MemoryLogSink();
        // Sinks are registered globally, so the finally block removes this one even when an
        // assertion fails.
        Log.AddSink(log);
        try
        {
            var t = new GameObject("t").AddComponent<Thrower>();
            Recorder.Events.Clear();
            new GameObject("r").AddComponent<Recorder>();
            Runtime.Step(0.016f);
            Runtime.Step(0.016f);
            Assert.Equal(2, t.updates);
            Assert.Equal(2, Recorder.Events.Count(e => e == "r:Update"));
            Assert.True(log.Contains("boom"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void FirstInstanceWinsAndTheCopyDestroysItself()
    {
        var a = new GameObject("a").AddComponent<Single>();
        var b = new GameObject("b").AddComponent<Single>();
        // Destruction is completed at the end of a frame, so the copy's object is checked only
        // after one has run.
        Runtime.Step(0.016f);
        Assert.Same(a, Single.Instance);
        Assert.True(a.gameObject);
        Assert.False(b.gameObject);
    }

    sealed class Newest : Behaviour
    {
        internal static readonly NewestWins<Newest> single = new();
        protected internal override void Awake() => single.Claim(this);
        protected internal override void OnDestroy() => single.Release(this);
    }

    sealed class Idle : Behaviour
    {
        internal static readonly LaterCopyIdle<Idle> single = new();
        public bool claimed;
        /// <summary>
        /// Claim returns whether this instance got the slot. A later copy gets false and lives on
        /// without it.
        /// </summary>
        protected internal override void Awake() => claimed = single.Claim(this);
        protected internal override void OnDestroy() => single.Release(this);
    }

    // Which instance holds the slot after two wake, whether the later copy's object survives, and
    // who holds it once the holder is destroyed.
    [Theory]
    [InlineData("first", "a", false, null)]
    [InlineData("newest", "b", true, null)]
    [InlineData("idle", "a", true, null)]
    public void Each_single_instance_rule_keeps_its_holder(string rule, string holder, bool copySurvives, string afterHolderGoes)
    {
        // The slots have different generic types, so each case supplies a delegate that reads its
        // own. It is called again after the holder is destroyed, so it must read the slot afresh.
        Behaviour a, b; Func<Behaviour> current;
        switch (rule)
        {
            case "first": a = new GameObject("a").AddComponent<Single>(); b = new GameObject("b").AddComponent<Single>(); current = () => Single.Instance; break;
            case "newest": a = new GameObject("a").AddComponent<Newest>(); b = new GameObject("b").AddComponent<Newest>(); current = () => Newest.single.Current; break;
            default: a = new GameObject("a").AddComponent<Idle>(); b = new GameObject("b").AddComponent<Idle>(); current = () => Idle.single.Current; break;
        }
        Runtime.Step(0.016f);
        Assert.Equal(holder, current()?.name);
        Assert.Equal(copySurvives, (bool)b.gameObject);
        if (rule == "idle") Assert.False(((Idle)b).claimed);
        // Immediate destruction runs OnDestroy, and with it Release, before the next line. Under
        // the newest and idle rules the other copy is still alive, yet the slot becomes empty and
        // does not pass to it.
        EngineObject.DestroyImmediate(holder == "a" ? a.gameObject : b.gameObject);
        Assert.Equal(afterHolderGoes, current()?.name);
    }

    [Fact]
    public void A_runtime_reset_empties_every_slot_and_runs_the_registered_resets()
    {
        var a = new GameObject("a").AddComponent<Newest>();
        Runtime.Step(0.016f);
        Assert.Same(a, Newest.single.Current);
        int runs = 0;
        Runtime.RegisterReset(() => runs++);
        // These three globals are moved off their defaults so that the checks after Reset can tell
        // a restored value from an untouched one.
        AudioListener.volume = 0.3f;
        VehicleSettings.Instance.gyroSensitivity = 9f;
        Sideways.Engine.Physics.gravity = System.Numerics.Vector3.Zero;

        Runtime.Reset();
        Assert.Null(Newest.single.Current);
        Assert.False(Newest.single.Holds(a));
        Assert.Equal(1, runs);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(2.5f, VehicleSettings.Instance.gyroSensitivity);
        Assert.Equal(-9.81f, Sideways.Engine.Physics.gravity.Y, 3);
    }

    sealed class Single : Behaviour
    {
        static readonly FirstWins<Single> single = new();
        public static Single Instance => single.Current;
        /// <summary>
        /// Claim alone gets rid of a later copy; this class has no Destroy call of its own.
        /// </summary>
        protected internal override void Awake() => single.Claim(this);
        protected internal override void OnDestroy() => single.Release(this);
    }
}
