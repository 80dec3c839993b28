/*
 * Runs delayed calls and coroutines for behaviours from static lists. New entries wait in
 * pendingAdd and routinesAdd until RunInvokes or RunRoutines merges them before its loop, so a
 * callback can schedule or start more without disturbing that loop. Cancelling and stopping only
 * set a flag; the run methods drop flagged entries after looping. Start runs a coroutine up to its
 * first wait, then in later passes Ready decides whether Advance may take it further.
 */
using System.Collections;
using System.Reflection;

namespace Sideways.Engine;

/// <summary>Wait for this many seconds of game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public readonly float Seconds;
    public WaitForSeconds(float seconds) { Seconds = seconds; }
}

/// <summary>Wait for this many seconds of real time.</summary>
public sealed class WaitForSecondsRealtime
{
    public readonly float Seconds;
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }
}

public sealed class WaitUntil
{
    public readonly Func<bool> Condition;
    public WaitUntil(Func<bool> condition) { Condition = condition; }
}

public sealed class WaitWhile
{
    public readonly Func<bool> Condition;
    public WaitWhile(Func<bool> condition) { Condition = condition; }
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitForFixedUpdate { }

/// <summary>Resume after this frame's late updates.</summary>
public sealed class WaitForEndOfFrame { }

/// <summary>A running timed sequence; yield it to wait until it ends.</summary>
public sealed class Coroutine
{
    internal Behaviour owner;
    /// <summary>
    /// Nested enumerators, innermost on top; only the top one is stepped, and the one below resumes
    /// when it is popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal float waitUntilGame = -1f, waitUntilReal = -1f;
    internal Func<bool> waitCondition;
    internal bool conditionInverted;
    internal Coroutine waitFor;
    internal bool waitFixed, waitEnd;
    public bool IsDone { get; internal set; }
}

/// <summary>Delayed calls by operation name and timed sequences.</summary>
internal static class Scheduler
{
    sealed class Pending
    {
        public Behaviour owner;
        public string name;
        public Action action;
        public float due;
        public float repeat;
        public bool realtime;
        public bool cancelled;
    }

    static readonly List<Pending> pending = new();
    static readonly List<Pending> pendingAdd = new();
    static readonly List<Coroutine> routines = new();
    static readonly List<Coroutine> routinesAdd = new();
    /// <summary>
    /// Failed lookups are stored too, as null, so the hierarchy is searched once per type and name.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo> methodCache = new();

    internal static void Reset()
    {
        pending.Clear(); pendingAdd.Clear(); routines.Clear(); routinesAdd.Clear();
    }

    static Action Bind(Behaviour owner, string method)
    {
        var key = (owner.GetType(), method);
        if (!methodCache.TryGetValue(key, out var mi))
        {
            // Goes up one class at a time because reflection on a derived type does not return
            // private base methods; the most derived parameterless match wins.
            for (var t = owner.GetType(); t != null && mi == null; t = t.BaseType)
                mi = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            methodCache[key] = mi;
        }
        if (mi == null)
        {
            Log.Warn($"Delayed call '{method}' not found on {owner.GetType().Name}");
            return null;
        }
        // Invoking an iterator method only creates the enumerator, so it is handed to
        // StartCoroutine to run.
        if (mi.ReturnType == typeof(IEnumerator))
            return () => owner.StartCoroutine((IEnumerator)mi.Invoke(owner, null));
        return (Action)mi.CreateDelegate(typeof(Action), owner);
    }

    internal static void Invoke(Behaviour owner, string method, float seconds, float repeat, bool realtime)
    {
        var action = Bind(owner, method);
        if (action != null) Invoke(owner, method, action, seconds, repeat, realtime);
    }

    internal static void Invoke(Behaviour owner, string name, Action action, float seconds, float repeat, bool realtime)
    {
        if (owner == null) return;
        var p = new Pending
        {
            owner = owner, name = name, action = action, repeat = repeat, realtime = realtime,
            due = (realtime ? Time.realtimeSinceStartup : Time.time) + MathF.Max(0f, seconds),
        };
        // Scheduled from inside a running action, even a zero delay waits for the next RunInvokes.
        pendingAdd.Add(p);
    }

    /// <summary>
    /// A null name matches every live entry of the owner. The cast to object forces a reference
    /// comparison, whatever == means for Behaviour.
    /// </summary>
    static bool Matches(Pending p, Behaviour owner, string name)
        => !p.cancelled && p.owner == (object)owner && (name == null || p.name == name);

    internal static void Cancel(Behaviour owner, string name)
    {
        // Flags instead of removing, since an action may cancel while RunInvokes is indexing this
        // list.
        for (int i = 0; i < pending.Count; i++) if (Matches(pending[i], owner, name)) pending[i].cancelled = true;
        for (int i = 0; i < pendingAdd.Count; i++) if (Matches(pendingAdd[i], owner, name)) pendingAdd[i].cancelled = true;
    }

    // Asked every frame by some components, so it walks both lists without building anything.
    internal static bool IsPending(Behaviour owner, string name)
    {
        for (int i = 0; i < pending.Count; i++) if (Matches(pending[i], owner, name)) return true;
        for (int i = 0; i < pendingAdd.Count; i++) if (Matches(pendingAdd[i], owner, name)) return true;
        return false;
    }

    /// <summary>Runs the delayed calls that are due; called once per frame after the updates.</summary>
    internal static void RunInvokes()
    {
        if (pendingAdd.Count > 0) { pending.AddRange(pendingAdd); pendingAdd.Clear(); }
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.cancelled || p.owner.destroyed) { p.cancelled = true; continue; }
            float now = p.realtime ? Time.realtimeSinceStartup : Time.time;
            // The small tolerance keeps float rounding in the clock from delaying a call by a
            // frame.
            if (now + 1e-5f < p.due) continue;
            // Done before the action runs, so the action can cancel its own repeat or schedule the
            // same name anew. The next time counts from the old due time: with due 1.0, repeat 0.5
            // and now 2.2, calls run in this pass and the next two, until due is 2.5.
            if (p.repeat > 0f) p.due += p.repeat; else p.cancelled = true;
            try { p.action(); }
            catch (Exception e) { Log.Error($"Delayed call {p.name} on {p.owner.GetType().Name} failed: {e}"); }
        }
        pending.RemoveAll(static p => p.cancelled);
    }

    internal static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (routine == null) return null;
        var c = new Coroutine { owner = owner };
        c.stack.Push(routine);
        // An inactive owner gets an already finished coroutine, so a sequence that yields it goes
        // straight on.
        if (owner == null || !owner.gameObject.activeInHierarchy)
        {
            Log.Warn($"Sequence not started: {owner?.name} is inactive");
            c.IsDone = true;
            return c;
        }
        // The code up to the first wait runs inside this call; a routine that ends there never
        // enters the list.
        Advance(c);
        if (!c.IsDone) routinesAdd.Add(c);
        return c;
    }

    internal static void Stop(Coroutine c) { if (c != null) c.IsDone = true; }

    internal static void StopAll(Behaviour owner)
    {
        foreach (var c in routines) if (c.owner == (object)owner) c.IsDone = true;
        foreach (var c in routinesAdd) if (c.owner == (object)owner) c.IsDone = true;
    }

    /// <summary>Stops the sequences of every behaviour on an object that was deactivated or destroyed.</summary>
    internal static void StopAllOn(GameObject go)
    {
        foreach (var c in routines) if (c.owner.gameObject == (object)go) c.IsDone = true;
        foreach (var c in routinesAdd) if (c.owner.gameObject == (object)go) c.IsDone = true;
    }

    /// <summary>
    /// Frame serves timers, conditions, other coroutines and plain yields; the other two serve only
    /// coroutines waiting for exactly that phase.
    /// </summary>
    internal enum Phase { Frame, Fixed, EndOfFrame }

    internal static void RunRoutines(Phase phase)
    {
        if (routinesAdd.Count > 0) { routines.AddRange(routinesAdd); routinesAdd.Clear(); }
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var c = routines[i];
            if (c.IsDone) continue;
            // Deactivation ends a sequence for good rather than pausing it.
            if (c.owner.destroyed || !c.owner.gameObject.activeInHierarchy) { c.IsDone = true; continue; }
            if (!Ready(c, phase)) continue;
            Advance(c);
        }
        routines.RemoveAll(static c => c.IsDone);
    }

    /// <summary>
    /// Clears each wait once it is met. A plain yield sets no wait, so it is ready at the next
    /// Frame pass.
    /// </summary>
    static bool Ready(Coroutine c, Phase phase)
    {
        if (c.waitFixed) { if (phase != Phase.Fixed) return false; c.waitFixed = false; return true; }
        if (c.waitEnd) { if (phase != Phase.EndOfFrame) return false; c.waitEnd = false; return true; }
        if (phase != Phase.Frame) return false;
        // Yielding 0.5 seconds at time 2.0 stores 2.5, so a pass at 2.4 returns false and one at
        // 2.5 resumes.
        if (c.waitUntilGame >= 0f) { if (Time.time + 1e-5f < c.waitUntilGame) return false; c.waitUntilGame = -1f; }
        if (c.waitUntilReal >= 0f) { if (Time.realtimeSinceStartup + 1e-5f < c.waitUntilReal) return false; c.waitUntilReal = -1f; }
        // If the awaited coroutine sits earlier in the list and ends in this pass, the waiter
        // resumes in the same pass.
        if (c.waitFor != null) { if (!c.waitFor.IsDone) return false; c.waitFor = null; }
        if (c.waitCondition != null)
        {
            bool v = c.waitCondition();
            if (c.conditionInverted ? v : !v) return false;
            c.waitCondition = null;
        }
        return true;
    }

    /// <summary>
    /// Steps the top enumerator until something has to wait: return suspends until a later pass,
    /// while continue takes another step at once.
    /// </summary>
    static void Advance(Coroutine c)
    {
        while (c.stack.Count > 0)
        {
            var top = c.stack.Peek();
            bool more;
            // An exception ends the whole coroutine, including the outer enumerators below the
            // failing one; anything waiting on it then carries on.
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Error($"Sequence on {c.owner?.GetType().Name} failed: {e}");
                c.IsDone = true; return;
            }
            // The step may have stopped its own coroutine, in which case its yielded value is
            // ignored.
            if (c.IsDone) return;
            if (!more) { c.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null: return;
                case WaitForSeconds w: c.waitUntilGame = Time.time + w.Seconds; return;
                case WaitForSecondsRealtime w: c.waitUntilReal = Time.realtimeSinceStartup + w.Seconds; return;
                case WaitUntil w: if (w.Condition()) continue; c.waitCondition = w.Condition; c.conditionInverted = false; return;
                case WaitWhile w: if (!w.Condition()) continue; c.waitCondition = w.Condition; c.conditionInverted = true; return;
                case WaitForFixedUpdate: c.waitFixed = true; return;
                case WaitForEndOfFrame: c.waitEnd = true; return;
                case Coroutine other: if (other.IsDone) continue; c.waitFor = other; return;
                case IEnumerator nested: c.stack.Push(nested); continue;
                // Any other value waits like null, until the next Frame pass.
                default: return;
            }
        }
        c.IsDone = true;
    }
}
