/*
 * Drives the game one frame at a time and keeps the lists of objects and behaviours that the
 * phases walk. Step advances the clocks, runs system phases, pending Starts, fixed steps, updates,
 * routines and late updates, then destroys queued objects, lets SceneManager load or unload, and
 * compacts the lists. Behaviours come in through OnComponentAdded, RefreshActive or
 * EndDeferredAwake, which lead to Wake; they leave through DestroyNow, which flags them until
 * Compact drops them. The flags awakeCalled, enabledCalled and startCalled keep their callbacks
 * paired and in order. An exception from a behaviour callback is logged and the frame goes on.
 */
using System.Reflection;

namespace Sideways.Engine;

/// <summary>
/// A subsystem stepped by the runtime (physics, UI events, audio). Registered once; reset with the runtime.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first within a phase.</summary>
    public virtual int Order => 0;
    /// <summary>At the start of a frame, before any update (input, UI pointer events).</summary>
    public virtual void BeginFrame() { }
    /// <summary>After the FixedUpdate calls of one physics step.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After the physics steps of a frame, before the updates (drawn poses between steps).</summary>
    public virtual void AfterFixedSteps() { }
    /// <summary>After the late updates (audio, particles, trails).</summary>
    public virtual void EndFrame() { }
    /// <summary>Drops all state; the runtime is starting over.</summary>
    public virtual void Reset() { }
}

/// <summary>
/// One bit per frame callback, so a single cached value per type can say which update lists a
/// behaviour joins; Call takes one bit to name the callback to run.
/// </summary>
[Flags]
internal enum BehaviourHooks { None = 0, Update = 1, LateUpdate = 2, FixedUpdate = 4 }

/// <summary>The frame loop and the bookkeeping of objects and their lifecycle.</summary>
public static class Runtime
{
    static readonly List<GameObject> objects = new(1024);
    /// <summary>
    /// Woken behaviours in wake order; the pause and quit notifications walk this list. Destroyed
    /// entries stay until Compact.
    /// </summary>
    static readonly List<Behaviour> behaviours = new(1024);
    /// <summary>
    /// Woken behaviours still owed a Start. A disabled one waits here for as many frames as it
    /// takes.
    /// </summary>
    static readonly List<Behaviour> needStart = new(256);
    /// <summary>
    /// Holds just the behaviours whose type overrides Update, so a frame spends nothing on the
    /// rest; the next two lists do the same for their callbacks. Disabled entries stay and are
    /// tested at each call.
    /// </summary>
    static readonly List<Behaviour> updaters = new(512);
    static readonly List<Behaviour> lateUpdaters = new(128);
    static readonly List<Behaviour> fixedUpdaters = new(128);
    static readonly List<Component> deferred = new(256);
    /// <summary>
    /// The due time is in scaled game time, so a delayed destroy waits while timeScale is 0.
    /// </summary>
    static readonly List<(EngineObject obj, float due)> destroyQueue = new();
    static readonly List<EngineSystem> systems = new();
    // What the phases walk: a system added during a phase (a first tween started from a click)
    // joins from the next phase instead of shifting the list under the running loop.
    static EngineSystem[] systemOrder = Array.Empty<EngineSystem>();
    /// <summary>
    /// Survives Reset, as the answer depends on the type alone and takes reflection to find.
    /// </summary>
    static readonly Dictionary<Type, BehaviourHooks> hookCache = new();
    static int deferDepth;
    /// <summary>
    /// Game time not yet used up by physics steps, carried from frame to frame.
    /// </summary>
    static float fixedAccumulator;

    /// <summary>How far this frame is past the last physics step, in steps (0 to 1): where drawn poses sit between steps.</summary>
    public static float FixedAlpha { get; private set; }
    static bool paused;
    /// <summary>
    /// Set when something is destroyed, so Compact can skip its scans on frames where nothing was.
    /// </summary>
    static bool anyRemoved;

    public static bool QuitRequested { get; private set; }
    public static int ExitCode { get; private set; }
    public static bool IsPaused => paused;
    /// <summary>
    /// The live list, not a copy: destroyed objects remain in it until Compact.
    /// </summary>
    public static IReadOnlyList<GameObject> AllObjects => objects;
    public static event Action FrameEnded;

    /// <summary>
    /// Only records the request; Step does not look at it.
    /// </summary>
    public static void RequestQuit(int exitCode = 0) { QuitRequested = true; ExitCode = exitCode; }

    public static T GetSystem<T>() where T : EngineSystem
    {
        for (int i = 0; i < systems.Count; i++) if (systems[i] is T t) return t;
        return null;
    }

    public static T AddSystem<T>(T system) where T : EngineSystem
    {
        systems.Add(system);
        // List.Sort is not stable, so systems with equal Order have no promised order between
        // them; give them different values where it matters.
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        systemOrder = systems.ToArray();
        return system;
    }

    public static T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    static readonly List<Action> staticResets = new();

    /// <summary>
    /// Registers how a piece of process-wide state (a static setting, a single-instance slot) goes
    /// back to its start value; every <see cref="Reset"/> runs it, so a new run or test starts clean
    /// without each test knowing the statics. Call it once, from the owner's static initialiser.
    /// </summary>
    public static void RegisterReset(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (staticResets) staticResets.Add(reset);
    }

    static void ResetStatics()
    {
        Action[] resets;
        // Runs a copy outside the lock: a reset may touch a class whose static initialiser calls
        // RegisterReset, which would otherwise change the list under the loop. Such a newcomer
        // first runs at the next Reset.
        lock (staticResets) resets = staticResets.ToArray();
        foreach (var r in resets) r();
    }

    /// <summary>Forgets every object, scene, system, timer and clock: a fresh start (tests use it).</summary>
    public static void Reset()
    {
        // Components go too, so a static slot still holding one from the last run reads as empty.
        foreach (var go in objects.ToArray())
        {
            if (go.destroyed) continue;
            // The flags are set directly, so no OnDisable or OnDestroy runs on a reset.
            go.destroyed = true;
            foreach (var c in go.components) c.destroyed = true;
        }
        objects.Clear(); behaviours.Clear(); needStart.Clear(); updaters.Clear(); lateUpdaters.Clear();
        fixedUpdaters.Clear(); deferred.Clear(); destroyQueue.Clear();
        foreach (var s in systems) s.Reset();
        systems.Clear();
        systemOrder = Array.Empty<EngineSystem>();
        deferDepth = 0; fixedAccumulator = 0; FixedAlpha = 0; paused = false; QuitRequested = false; ExitCode = 0;
        FrameEnded = null;
        Scheduler.Reset();
        SceneManager.Reset();
        Time.Reset();
        Input.Reset();
        PrefsStorage.Shutdown();
        Application.Reset();
        // Comes last, so the owners' resets find the engine's own state already cleared. The
        // registrations are kept, as static initialisers run once per process.
        ResetStatics();
    }

    // ---- the frame ----

    /// <summary>Runs one frame that took <paramref name="realDelta"/> seconds of real time.</summary>
    public static void Step(float realDelta)
    {
        // A clock that ran backwards or gave NaN counts as a frame of no time; a NaN let through
        // would stick in the accumulated clocks.
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        // The cap keeps a long stall from becoming one huge step. Were maximumDeltaTime 0.1, a
        // frame of 2 s would advance unscaledTime by 0.1 and realtimeSinceStartup by the full 2.
        float unscaled = MathF.Min(realDelta, Time.maximumDeltaTime);
        Time.realtimeSinceStartup += realDelta;
        Time.unscaledDeltaTime = unscaled;
        Time.unscaledTime += unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.time += Time.deltaTime;

        { var order = systemOrder; for (int i = 0; i < order.Length; i++) if (Profiler != null) Profiled(order[i], "BeginFrame", 0f); else order[i].BeginFrame(); }
        // Runs ahead of the fixed steps and updates so that behaviours woken since the last pass
        // can take part in this frame; the loops below skip any whose Start has not run.
        RunStarts();

        fixedAccumulator += Time.deltaTime;
        float fdt = Time.fixedDeltaTime;
        int steps = 0;
        // The tolerance lets a sum that is a rounding error short of a full step still count. With
        // fdt 0.02 and 0.05 accumulated, two steps run, 0.01 is left and FixedAlpha becomes 0.5.
        while (fixedAccumulator >= fdt - 1e-6f && steps < 10)
        {
            fixedAccumulator -= fdt;
            steps++;
            Time.inFixedTimeStep = true;
            // FixedUpdate code that reads deltaTime gets the step length; the frame's own value is
            // put back before the Starts below.
            float saved = Time.deltaTime;
            Time.deltaTime = fdt;
            Time.fixedTime += fdt;
            // Count is read again each turn, as a callback may wake behaviours that join the list;
            // they are passed over until their Start has run.
            for (int i = 0; i < fixedUpdaters.Count; i++)
            {
                var b = fixedUpdaters[i];
                if (b.startCalled && b.ShouldBeEnabled) Call(b, BehaviourHooks.FixedUpdate);
            }
            { var order = systemOrder; for (int i = 0; i < order.Length; i++) if (Profiler != null) Profiled(order[i], "FixedStep", fdt); else order[i].FixedStep(fdt); }
            Scheduler.RunRoutines(Scheduler.Phase.Fixed);
            Time.deltaTime = saved;
            Time.inFixedTimeStep = false;
            // Behaviours woken during this step get their Start now, so they can join the next
            // step of the same frame.
            RunStarts();
        }
        // Reaching the limit throws the backlog away, so slow physics cannot pile up steps for the
        // next frame: 0.5 s at fdt 0.02 runs 0.2 s of steps and drops 0.3.
        if (steps == 10) fixedAccumulator = 0f;
        // The clamp covers a remainder slightly below zero, which the loop's tolerance allows.
        FixedAlpha = fdt > 0f ? Math.Clamp(fixedAccumulator / fdt, 0f, 1f) : 0f;
        { var order = systemOrder; for (int i = 0; i < order.Length; i++) if (Profiler != null) Profiled(order[i], "AfterFixedSteps", 0f); else order[i].AfterFixedSteps(); }

        for (int i = 0; i < updaters.Count; i++)
        {
            var b = updaters[i];
            if (b.startCalled && b.ShouldBeEnabled) Call(b, BehaviourHooks.Update);
        }
        // Routines and timed invokes run between Update and LateUpdate, so late updates see what
        // they changed.
        Scheduler.RunRoutines(Scheduler.Phase.Frame);
        Scheduler.RunInvokes();
        ScreenCapture.DeliverResults();
        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var b = lateUpdaters[i];
            if (b.startCalled && b.ShouldBeEnabled) Call(b, BehaviourHooks.LateUpdate);
        }
        { var order = systemOrder; for (int i = 0; i < order.Length; i++) if (Profiler != null) Profiled(order[i], "EndFrame", 0f); else order[i].EndFrame(); }
        Scheduler.RunRoutines(Scheduler.Phase.EndOfFrame);

        // Queued destruction waits until the phases are over. Scene changes follow, and Compact
        // comes after both so that it also sweeps the objects of scenes just unloaded.
        RunDestroyQueue();
        SceneManager.EndOfFrame();
        Compact();
        Time.frameCount++;
        FrameEnded?.Invoke();
    }

    /// <summary>
    /// Told the time and managed bytes of every behaviour call and system phase when set (the
    /// benchmarks' breakdown by component); null in the game, where it costs one test a call.
    /// </summary>
    internal static IStepProfiler Profiler;

    internal interface IStepProfiler
    {
        /// <summary>
        /// Ticks are Stopwatch ticks, not TimeSpan ticks; bytes are those allocated on the calling
        /// thread.
        /// </summary>
        void Took(object what, string phase, long ticks, long bytes);
    }

    static void Call(Behaviour b, BehaviourHooks which)
    {
        // Read once into a local, so the report still has its receiver if the callback clears
        // Profiler.
        var prof = Profiler;
        if (prof != null)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), a0 = GC.GetAllocatedBytesForCurrentThread();
            CallInner(b, which);
            prof.Took(b, which == BehaviourHooks.Update ? "Update" : which == BehaviourHooks.LateUpdate ? "LateUpdate" : "FixedUpdate", System.Diagnostics.Stopwatch.GetTimestamp() - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
            return;
        }
        CallInner(b, which);
    }

    /// <summary>
    /// Measures one system phase. The name picks the method, with EndFrame as the default, and dt
    /// matters to FixedStep alone.
    /// </summary>
    static void Profiled(EngineSystem s, string phase, float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp(), a0 = GC.GetAllocatedBytesForCurrentThread();
        switch (phase)
        {
            case "BeginFrame": s.BeginFrame(); break;
            case "FixedStep": s.FixedStep(dt); break;
            case "AfterFixedSteps": s.AfterFixedSteps(); break;
            default: s.EndFrame(); break;
        }
        Profiler?.Took(s, phase, System.Diagnostics.Stopwatch.GetTimestamp() - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
    }

    /// <summary>
    /// Catches around each call, so one behaviour's failure does not stop the others in the loop.
    /// The failing one stays in its list and is called again next time.
    /// </summary>
    static void CallInner(Behaviour b, BehaviourHooks which)
    {
        try
        {
            switch (which)
            {
                case BehaviourHooks.Update: b.Update(); break;
                case BehaviourHooks.LateUpdate: b.LateUpdate(); break;
                case BehaviourHooks.FixedUpdate: b.FixedUpdate(); break;
            }
        }
        catch (Exception e) { Report(b, which.ToString(), e); }
    }

    internal static void Report(Component c, string what, Exception e)
        => Log.Error($"{c?.GetType().Name}.{what} on '{c?.name}' failed: {e}");

    /// <summary>
    /// Starts woken behaviours in wake order. One woken by a Start made here is appended and
    /// handled in the same pass, because Count is read again each turn.
    /// </summary>
    static void RunStarts()
    {
        for (int i = 0; i < needStart.Count; i++)
        {
            var b = needStart[i];
            if (b.destroyed) { needStart.RemoveAt(i--); continue; }
            if (!b.ShouldBeEnabled) continue;
            needStart.RemoveAt(i--);
            // Set before the call, so a Start that throws is not retried and the behaviour still
            // gets its updates.
            b.startCalled = true;
            try { b.Start(); } catch (Exception e) { Report(b, "Start", e); }
        }
    }

    /// <summary>
    /// Destroys what is due, in queue order. A Destroy without delay made from an OnDestroy lands
    /// at the end of the list and is carried out in this same pass. An object queued twice is
    /// destroyed once, as DestroyNow ignores the second entry.
    /// </summary>
    static void RunDestroyQueue()
    {
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, due) = destroyQueue[i];
            if (due > Time.time + 1e-6f) continue;
            destroyQueue.RemoveAt(i--);
            DestroyNow(obj);
        }
    }

    /// <summary>
    /// Drops flagged entries in one sweep, because removing them during a phase would shift the
    /// indexes under its loop. RunStarts prunes needStart itself.
    /// </summary>
    static void Compact()
    {
        if (!anyRemoved) return;
        anyRemoved = false;
        behaviours.RemoveAll(static b => b.destroyed);
        updaters.RemoveAll(static b => b.destroyed);
        lateUpdaters.RemoveAll(static b => b.destroyed);
        fixedUpdaters.RemoveAll(static b => b.destroyed);
        objects.RemoveAll(static g => g.destroyed);
    }

    // ---- lifecycle ----

    internal static void RegisterObject(GameObject go) => objects.Add(go);

    /// <summary>
    /// Calls nest, and each needs its EndDeferredAwake. In between, new behaviours are queued, so
    /// no Awake runs while the tree around it is half built.
    /// </summary>
    internal static void BeginDeferredAwake() => deferDepth++;

    internal static void EndDeferredAwake()
    {
        if (--deferDepth > 0) return;
        // An Awake in this loop may open and close a deferral of its own; that inner end walks the
        // list from the front and clears it. Wake's flags keep Awake from running twice, and the
        // outer loop then finds the list empty and stops.
        for (int i = 0; i < deferred.Count; i++)
        {
            var c = deferred[i];
            if (c.destroyed || c.gameObject.destroyed) continue;
            // A behaviour on a hidden object leaves the queue without an Awake; RefreshActive
            // wakes it when the object is first shown.
            if (c is Behaviour b) { b.queued = false; if (c.gameObject.activeInHierarchy) Wake(b); }
        }
        deferred.Clear();
    }

    internal static void OnComponentAdded(Component c)
    {
        var go = c.gameObject;
        if (go.isTemplate || c is not Behaviour b) return;
        if (deferDepth > 0) { Queue(b); return; }
        if (go.activeInHierarchy) Wake(b);
    }

    static void Queue(Behaviour b)
    {
        // A behaviour can arrive from both OnComponentAdded and RefreshActive; the flag keeps it
        // to one entry.
        if (b.queued) return;
        b.queued = true;
        deferred.Add(b);
    }

    static void Wake(Behaviour b)
    {
        if (!b.awakeCalled)
        {
            // Raised before Awake runs, so an Awake that toggles its own object cannot lead back
            // here and run a second time.
            b.awakeCalled = true;
            behaviours.Add(b);
            var hooks = HooksOf(b.GetType());
            if ((hooks & BehaviourHooks.Update) != 0) updaters.Add(b);
            if ((hooks & BehaviourHooks.LateUpdate) != 0) lateUpdaters.Add(b);
            if ((hooks & BehaviourHooks.FixedUpdate) != 0) fixedUpdaters.Add(b);
            needStart.Add(b);
            try { b.Awake(); } catch (Exception e) { Report(b, "Awake", e); }
        }
        // Tested after Awake, which may have switched the behaviour off, or set off OnEnable
        // already by toggling it.
        if (b.ShouldBeEnabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            try { b.OnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); }
        }
    }

    static BehaviourHooks HooksOf(Type t)
    {
        if (hookCache.TryGetValue(t, out var h)) return h;
        h = BehaviourHooks.None;
        if (Overrides(t, "Update")) h |= BehaviourHooks.Update;
        if (Overrides(t, "LateUpdate")) h |= BehaviourHooks.LateUpdate;
        if (Overrides(t, "FixedUpdate")) h |= BehaviourHooks.FixedUpdate;
        hookCache[t] = h;
        return h;
    }

    /// <summary>
    /// True when the type, or a base between it and Behaviour, overrides the method. If A overrides
    /// Update and B merely inherits from A, B counts: the method found is declared in A and its
    /// base definition in Behaviour. A method that hides Update with new does not count, being its
    /// own base definition.
    /// </summary>
    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>
    /// Brings OnEnable and OnDisable into line with ShouldBeEnabled. enabledCalled remembers which
    /// was called last, so the two alternate however often this runs. Before Awake it does nothing,
    /// as Wake makes that first OnEnable call.
    /// </summary>
    internal static void RefreshEnabled(Behaviour b)
    {
        if (b.gameObject == null || b.gameObject.isTemplate || !b.awakeCalled) return;
        if (b.ShouldBeEnabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            try { b.OnEnable(); } catch (Exception e) { Report(b, "OnEnable", e); }
        }
        else if (!b.ShouldBeEnabled && b.enabledCalled)
        {
            b.enabledCalled = false;
            try { b.OnDisable(); } catch (Exception e) { Report(b, "OnDisable", e); }
        }
    }

    /// <summary>
    /// Recomputes whether an object is shown and passes a change down the tree. The cache must
    /// still hold the old value on entry, as comparing with it is how a change is noticed.
    /// </summary>
    internal static void RefreshActive(GameObject go)
    {
        if (go.isTemplate) return;
        bool now = go.ComputeActiveInHierarchy();
        bool was = go.activeInHierarchyCache;
        if (now != was)
        {
            go.activeInHierarchyCache = now;
            if (!now) Scheduler.StopAllOn(go);
            var comps = go.components;
            // Walked by index, since an Awake or OnEnable called here may add components to the
            // list.
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.destroyed) continue;
                if (!b.awakeCalled)
                {
                    if (!now) continue;
                    if (deferDepth > 0) Queue(b); else Wake(b);
                }
                else RefreshEnabled(b);
            }
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // A child whose result has not changed is skipped together with its whole subtree.
            if (child.activeInHierarchyCache != child.ComputeActiveInHierarchy()) RefreshActive(child);
        }
    }

    /// <summary>
    /// Queues destruction for the end of the first frame that reaches the due time; a negative
    /// delay counts as 0. Asked at time 2 with a delay of 0.5, it happens in the frame where time
    /// reaches 2.5.
    /// </summary>
    internal static void Destroy(EngineObject obj, float delay)
    {
        if (obj is null || obj.destroyed) return;
        destroyQueue.Add((obj, Time.time + MathF.Max(0f, delay)));
    }

    internal static void DestroyNow(EngineObject obj)
    {
        if (obj is null || obj.destroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyObject(go); break;
            // Has to stand ahead of the Component case, which would otherwise match a transform
            // and remove it.
            case Transform t: Log.Warn($"A transform cannot be removed from '{t.name}'; destroy the object instead"); break;
            case Component c: DestroyComponent(c, true); break;
        }
    }

    static void DestroyObject(GameObject go)
    {
        // Children first, so a parent's OnDestroy can still see nothing half-gone of itself.
        var children = go.transform.children;
        // Goes from the end, so a child leaving the list does not shift those still to be visited.
        for (int i = children.Count - 1; i >= 0; i--) DestroyObject(children[i].gameObject);
        Scheduler.StopAllOn(go);
        var comps = go.components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is not Transform) DestroyComponent(comps[i], false);
        go.transform.DetachForDestroy();
        go.scene?.RemoveRoot(go);
        go.transform.destroyed = true;
        go.destroyed = true;
        go.activeInHierarchyCache = false;
        anyRemoved = true;
    }

    /// <summary>
    /// OnDisable comes before OnDestroy, and each needs its counterpart: no OnDisable without
    /// OnEnable, no OnDestroy without Awake. destroyed is set after both, so the component does not
    /// yet count as destroyed while they run. remove is false when the whole object goes, which
    /// leaves the caller's list unshifted.
    /// </summary>
    static void DestroyComponent(Component c, bool remove)
    {
        if (c is Behaviour b)
        {
            if (b.enabledCalled)
            {
                b.enabledCalled = false;
                try { b.OnDisable(); } catch (Exception e) { Report(b, "OnDisable", e); }
            }
            Scheduler.Cancel(b, null);
            if (b.awakeCalled)
            {
                try { b.OnDestroy(); } catch (Exception e) { Report(b, "OnDestroy", e); }
            }
        }
        c.destroyed = true;
        if (remove) c.gameObject.components.Remove(c);
        anyRemoved = true;
    }

    // ---- notifications ----

    /// <summary>Tells every running behaviour that the application lost or regained focus.</summary>
    public static void SetApplicationPaused(bool value)
    {
        // Repeated reports of the same state are dropped, so behaviours hear of changes only.
        if (paused == value) return;
        paused = value;
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.destroyed && b.isActiveAndEnabled)
                try { b.OnApplicationPause(value); } catch (Exception e) { Report(b, "OnApplicationPause", e); }
        }
        // What the behaviours saved on the way out is in the database file before the game sleeps.
        if (value) PrefsStorage.Checkpoint();
    }

    public static void NotifyQuit()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            var b = behaviours[i];
            if (!b.destroyed && b.isActiveAndEnabled)
                try { b.OnApplicationQuit(); } catch (Exception e) { Report(b, "OnApplicationQuit", e); }
        }
        // Comes after the callbacks, so preferences saved in OnApplicationQuit are included.
        PrefsStorage.Checkpoint();
    }

    // ---- finding ----

    internal static GameObject FindByName(string name, bool includeInactive)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (name.Contains('/'))
        {
            // Splits off the first part alone: Canvas/Panel/Button looks for a root named Canvas
            // and asks its transform for Panel/Button. If that root lacks the path, the search
            // goes on to other roots of the same name.
            var parts = name.TrimStart('/').Split('/', 2);
            for (int i = 0; i < objects.Count; i++)
            {
                var g = objects[i];
                if (g.destroyed || g.transform.parent != null || g.name != parts[0]) continue;
                var t = g.transform.Find(parts[1]);
                if (t != null && (includeInactive || t.gameObject.activeInHierarchy)) return t.gameObject;
            }
            return null;
        }
        // A plain name matches at any depth; among several, the first registered wins.
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (!g.destroyed && g.name == name && (includeInactive || g.activeInHierarchy)) return g;
        }
        return null;
    }

    /// <summary>Finds an object by name, shown or hidden (scripts and tests address objects this way).</summary>
    public static GameObject FindAnyByName(string name) => FindByName(name, true);

    internal static GameObject FindByTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (!g.destroyed && g.tag == tag && g.activeInHierarchy) return g;
        }
        return null;
    }

    internal static GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var g in objects) if (!g.destroyed && g.tag == tag && g.activeInHierarchy) list.Add(g);
        return list.ToArray();
    }

    internal static T FindObjectOfType<T>(bool includeInactive) where T : Component
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (g.destroyed || (!includeInactive && !g.activeInHierarchy)) continue;
            var comps = g.components;
            // The enabled test applies to behaviours alone; other components pass on the object's
            // state.
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !t.destroyed && (includeInactive || t is not Behaviour b || b.enabled)) return t;
        }
        return null;
    }

    /// <summary>
    /// Results follow the order of registration, then of components on the object; no match gives
    /// an empty array, not null.
    /// </summary>
    internal static T[] FindObjectsOfType<T>(bool includeInactive) where T : Component
    {
        var list = new List<T>();
        foreach (var g in objects)
        {
            if (g.destroyed || (!includeInactive && !g.activeInHierarchy)) continue;
            foreach (var c in g.components)
                if (c is T t && !t.destroyed && (includeInactive || t is not Behaviour b || b.enabled)) list.Add(t);
        }
        return list.ToArray();
    }

    /// <summary>Components of a type on shown objects, filled into a caller's list without allocating.</summary>
    public static void CollectActive<T>(List<T> into) where T : Component
    {
        // Earlier contents of the caller's list are dropped. Disabled behaviours on shown objects
        // are included, unlike in FindObjectsOfType.
        into.Clear();
        for (int i = 0; i < objects.Count; i++)
        {
            var g = objects[i];
            if (g.destroyed || !g.activeInHierarchyCache) continue;
            var comps = g.components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is T t && !t.destroyed) into.Add(t);
        }
    }
}
