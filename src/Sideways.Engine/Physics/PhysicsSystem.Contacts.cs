/*
 * Decides which shapes may interact and turns the contacts of a step into Enter, Stay and Exit
 * calls on behaviours. During the step the two filters drop unwanted pairs, set materials and
 * record trigger overlaps in triggerHits. CollectContacts and KinematicTriggers then add solid
 * contacts and kinematic overlaps, ResolvePairs compares each pair with the current StepCount to
 * queue events, and Dispatch delivers them. That order matters, and StepCount must not change
 * between collecting and resolving. Pair objects are pooled and go back only when no queued event
 * can still refer to them.
 */
using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Sideways.Engine;

// Which pairs may touch, and the trigger and collision notifications made from the step's contacts.
public sealed partial class PhysicsSystem
{
    readonly TriangleEdgeCollisionFilter edgeFilter = new();
    /// <summary>
    /// Holds PairKey values, so a rule depends on collider ids and not on the shapes, which are
    /// remade by rebuilds.
    /// </summary>
    readonly HashSet<long> ignoredPairs = new();

    /// <summary>
    /// Returning true lets the pair go on to the narrow phase. Proxies that are not body shapes,
    /// and shapes without an entry in shapeOwner, pass unfiltered.
    /// </summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!shapeOwner.TryGetValue(sa.ShapeId, out var ra) || !shapeOwner.TryGetValue(sb.ShapeId, out var rb)) return true;
        var ca = ra.collider; var cb = rb.collider;
        if (!Physics.LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
        if (ca.owner != null && !ca.owner.detectCollisions) return false;
        if (cb.owner != null && !cb.owner.detectCollisions) return false;
        // The count test spares building a key for each candidate pair when no rule exists.
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(ca, cb))) return false;
        if (jointedPairs.Count > 0 && ca.owner != null && cb.owner != null && Jointed(ca.owner, cb.owner)) return false;
        return true;
    }

    /// <summary>
    /// Returning false discards the contact. Solid pairs get their materials set first and are then
    /// left to the edge filter, which has the final word.
    /// </summary>
    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!shapeOwner.TryGetValue(shapeA.ShapeId, out var ra) || !shapeOwner.TryGetValue(shapeB.ShapeId, out var rb))
            return edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        if (ra.trigger || rb.trigger)
        {
            // Triggers never push; a real overlap (not a predicted one) is remembered for notifications.
            if (penetration >= 0f && (ra.collider.owner != null || rb.collider.owner != null))
                triggerHits.Add((ra.collider, rb.collider));
            return false;
        }
        {
            // A new contact takes friction and bounce from its two bodies (the larger of each) when
            // it is made, right after this call in a single-threaded step. Giving both bodies this
            // pair's combined values first makes every pair get its own colliders' materials.
            var m1 = ra.collider.EffectiveMaterial;
            var m2 = rb.collider.EffectiveMaterial;
            float friction = MathF.Max(0f, PhysicMaterial.Combine(m1.dynamicFriction, m2.dynamicFriction, m1.frictionCombine, m2.frictionCombine));
            float bounce = Math.Clamp(PhysicMaterial.Combine(m1.bounciness, m2.bounciness, m1.bounceCombine, m2.bounceCombine), 0f, 1f);
            var b1 = shapeA.RigidBody; var b2 = shapeB.RigidBody;
            // Written only on a change. Both bodies hold the same value, so the larger of the two
            // is exactly this pair's value.
            if (b1.Friction != friction) b1.Friction = friction;
            if (b2.Friction != friction) b2.Friction = friction;
            if (b1.Restitution != bounce) b1.Restitution = bounce;
            if (b2.Restitution != bounce) b2.Restitution = bounce;
        }
        return edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    /// <summary>
    /// Gives the same key in either order by putting the smaller id in the upper half: ids 3 and 7
    /// both ways give 3 · 2³² + 7 = 12884901895. Both colliders need an id first, or different
    /// pairs could share a key.
    /// </summary>
    internal static long PairKey(Collider a, Collider b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    internal void SetIgnored(Collider a, Collider b, bool ignore)
    {
        // Ids are given when a collider enters the world; give one now so the pair can be named.
        if (a.id == 0) a.id = nextColliderId++;
        if (b.id == 0) b.id = nextColliderId++;
        long k = PairKey(a, b);
        // Lifting a rule only removes the key; nothing is rebuilt for it.
        if (ignore) ignoredPairs.Add(k); else ignoredPairs.Remove(k);
        // Contacts already made between them are dropped by rebuilding whichever side moves.
        if (ignore)
        {
            if (a.inWorld && a.system == this) MarkDirty(a);
            if (b.inWorld && b.system == this) MarkDirty(b);
        }
    }

    /// <summary>
    /// A collider without an id cannot be part of any rule, and the test keeps id 0 out of the key.
    /// </summary>
    internal bool IsIgnored(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Two colliders that are touching or overlapping, tracked from the first step they meet until
    /// their Exit is sent. The collider with the lower id is a, whatever order the engine reported.
    /// </summary>
    sealed class Pair
    {
        public Collider a, b;
        public long key;
        public bool trigger;
        /// <summary>
        /// The last step in which the pair was found; ResolvePairs treats any other value as not
        /// touching now.
        /// </summary>
        public int seenStep;
        /// <summary>
        /// entered is set when Enter is queued, so only such pairs get an Exit; ended makes
        /// Dispatch drop a Stay that is still queued.
        /// </summary>
        public bool entered, ended;
        /// <summary>
        /// What each side's listeners receive. The objects are refilled every step and reused with
        /// the pair, so a listener must copy what it wants to keep.
        /// </summary>
        public readonly Collision forA = new(), forB = new();
    }

    /// <summary>
    /// The values are used as offsets into hookNames, so the order here must match the order there.
    /// </summary>
    enum Kind : byte { Enter, Stay, Exit }

    struct Event
    {
        public Pair pair;
        public Kind kind;
    }

    // Sized for a busy scene up front, so a drive into new company (poles, walkers, parked cars)
    // reuses pairs instead of growing the pool mid-play.
    const int WarmPairs = 192;
    /// <summary>
    /// Trigger and collision pairs are looked up separately, but both kinds sit in activePairs.
    /// </summary>
    readonly Dictionary<long, Pair> pairsTrigger = new(WarmPairs);
    readonly Dictionary<long, Pair> pairsCollision = new(WarmPairs);
    readonly List<Pair> activePairs = new(WarmPairs);
    readonly Stack<Pair> pairPool = WarmPool();

    static Stack<Pair> WarmPool()
    {
        var pool = new Stack<Pair>(WarmPairs);
        for (int i = 0; i < WarmPairs; i++) pool.Push(new Pair());
        return pool;
    }
    /// <summary>
    /// Ended pairs waiting for RecycleEnded, which must not run while an event may still point at
    /// them.
    /// </summary>
    readonly List<Pair> recycle = new();
    readonly List<Event> events = new(64);
    /// <summary>
    /// May list the same two colliders several times, once per overlapping shape; GetPair folds
    /// them into one pair.
    /// </summary>
    readonly List<(Collider, Collider)> triggerHits = new(32);
    /// <summary>
    /// Tells EndPairs, when a handler removes a collider, to leave the recycling to Dispatch.
    /// </summary>
    bool dispatching;

    /// <summary>
    /// Finds the live pair or starts one from the pool, resetting everything left over from its
    /// last use except the Collision contents, which BeginPairStep refills.
    /// </summary>
    Pair GetPair(Collider x, Collider y, bool trigger)
    {
        long key = PairKey(x, y);
        var dict = trigger ? pairsTrigger : pairsCollision;
        if (dict.TryGetValue(key, out var p)) return p;
        p = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
        bool xFirst = x.id < y.id;
        p.a = xFirst ? x : y;
        p.b = xFirst ? y : x;
        p.key = key;
        p.trigger = trigger;
        // Marks the pair as not yet seen, so the first contact makes ProcessArbiter call
        // BeginPairStep.
        p.seenStep = -1;
        p.entered = p.ended = false;
        dict[key] = p;
        activePairs.Add(p);
        return p;
    }

    void CollectContacts()
    {
        int step = StepCount;
        for (int i = 0; i < bodies.Count; i++)
        {
            var jb = bodies[i].jb;
            // Contacts of sleeping bodies are not read here; ResolvePairs keeps pairs alive when
            // both sides rest.
            if (!jb.IsActive) continue;
            foreach (var arb in jb.Contacts)
            {
                var other = arb.Body1 == jb ? arb.Body2 : arb.Body1;
                // Arbiters between two awake bodies of ours are handled from the one with the lower id.
                if (other.Tag is Rigidbody && other.IsActive && other.RigidBodyId < jb.RigidBodyId) continue;
                ProcessArbiter(arb, step);
            }
        }
    }

    /// <summary>
    /// Returns a reference into the contact data, so nothing is copied. k runs from 0 to 3 and
    /// matches the bit in UsageMask.
    /// </summary>
    static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    void ProcessArbiter(Arbiter arb, int step)
    {
        ref var cd = ref arb.Handle.Data;
        // Only the low four bits say which contact slots are in use.
        uint valid = cd.UsageMask & 0xFu;
        if (valid == 0) return;
        if (!shapeOwner.TryGetValue(cd.Key.Key1, out var r1) || !shapeOwner.TryGetValue(cd.Key.Key2, out var r2)) return;
        if (r1.trigger || r2.trigger) return;
        var b1 = arb.Body1; var b2 = arb.Body2;
        var c1 = r1.collider; var c2 = r2.collider;
        // The shape keys need not follow the order of the bodies. Positions and normal below are
        // in body order, so c1 has to be the collider on body 1.
        if (c1.jbody != b1) (c1, c2) = (c2, c1);
        var pos1 = b1.Position; var pos2 = b2.Position;
        Pair pair = null;
        for (int k = 0; k < 4; k++)
        {
            if ((valid & (1u << k)) == 0) continue;
            ref var ct = ref Slot(ref cd, k);
            var n = Jit.V(ct.Normal);
            var p1 = Jit.V(pos1) + Jit.V(ct.RelativePosition1);
            var p2 = Jit.V(pos2) + Jit.V(ct.RelativePosition2);
            // Negative when overlapping: with n pointing up, p1 at height 0.02 and p2 at 0, sep is
            // -0.02.
            float sep = Vector3.Dot(p2 - p1, n);
            float imp = ct.Impulse;
            // A contact that pushed counts however far apart it is now; one without impulse counts
            // only within ContactOffset.
            if (imp <= 0f && sep > ContactOffset) continue;
            // The pair is fetched at the first accepted contact, so shapes that are merely close
            // do not start one.
            if (pair == null)
            {
                pair = GetPair(c1, c2, false);
                // Colliders with several shapes can have several arbiters in a step. Only the
                // first resets the Collisions, and the rest add to them.
                if (pair.seenStep != step) BeginPairStep(pair, step);
            }
            // The normal points from body 1 to body 2; each side sees it pointing at itself.
            bool aIsBody1 = pair.a == c1;
            var point = (p1 + p2) * 0.5f;
            AddContact(aIsBody1 ? pair.forA : pair.forB, point, -n, sep, imp, c1, c2);
            AddContact(aIsBody1 ? pair.forB : pair.forA, point, n, sep, imp, c2, c1);
        }
    }

    void BeginPairStep(Pair p, int step)
    {
        p.seenStep = step;
        if (p.trigger) return;
        // Static colliders have no owner and count as standing still.
        var va = p.a.owner != null ? p.a.owner.preVelocity : Vector3.Zero;
        var vb = p.b.owner != null ? p.b.owner.preVelocity : Vector3.Zero;
        // Velocity of the other side relative to one's own: if a moves at (10, 0, 0) into a static
        // b, forA gets (-10, 0, 0) and forB gets (10, 0, 0).
        Fill(p.forA, p.b, vb - va);
        Fill(p.forB, p.a, va - vb);
    }

    static void Fill(Collision c, Collider other, Vector3 relVel)
    {
        c.collider = other;
        c.rigidbody = other.owner;
        c.relativeVelocity = relVel;
        c.impulse = Vector3.Zero;
        c.contactCount = 0;
    }

    static void AddContact(Collision c, Vector3 point, Vector3 normal, float sep, float imp, Collider self, Collider other)
    {
        // Summed before the limit is tested, so the total impulse includes contacts that no longer
        // fit in points.
        c.impulse += normal * imp;
        if (c.contactCount >= Collision.MaxContacts) return;
        c.points[c.contactCount++] = new ContactPoint
        {
            point = point, normal = normal, separation = sep, impulse = imp, thisCollider = self, otherCollider = other,
        };
    }

    /// <summary>
    /// Jitter does not test kinematic or static pairs, so overlaps of triggers with awake kinematic
    /// bodies are found here.
    /// </summary>
    void KinematicTriggers()
    {
        var tree = world.DynamicTree;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.isKinematic) continue;
            var jb = rb.jb;
            // A sleeping kinematic body is not queried; ResolvePairs keeps its pairs while the
            // other side rests too.
            if (!jb.IsActive) continue;
            var shapes = jb.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                if (!shapeOwner.TryGetValue(shape.ShapeId, out var rs)) continue;
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                tree.Query(candidates, box);
                for (int k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape other) continue;
                    var ob = other.RigidBody;
                    // Overlaps with dynamic bodies already reach triggerHits through the narrow
                    // phase filter.
                    if (ob == null || ob == jb || ob.MotionType == MotionType.Dynamic) continue;
                    // Two awake kinematic bodies would find each other twice; the one with the
                    // lower id reports the overlap.
                    if (ob.MotionType == MotionType.Kinematic && ob.IsActive && ob.RigidBodyId < jb.RigidBodyId) continue;
                    if (!shapeOwner.TryGetValue(other.ShapeId, out var ro) || (!rs.trigger && !ro.trigger)) continue;
                    // The tree query does not go through the broad phase filter, so layers and
                    // ignored pairs are tested again here.
                    if (!Physics.LayersCollide(rs.collider.gameObject.layer, ro.collider.gameObject.layer)) continue;
                    if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(rs.collider, ro.collider))) continue;
                    var oa = jb.Orientation; var ob2 = ob.Orientation; var pa = jb.Position; var pb = ob.Position;
                    if (NarrowPhase.Overlap(shape, other, oa, ob2, pa, pb)) triggerHits.Add((rs.collider, ro.collider));
                }
            }
        }
    }

    /// <summary>
    /// True for static colliders, for bodies without a Jitter body and for sleeping ones.
    /// </summary>
    static bool Resting(Collider c) => c.owner == null || c.owner.jb == null || !c.owner.jb.IsActive;

    /// <summary>
    /// Turns this step's findings into events. A pair first seen in step 10 gets Enter, seen again
    /// in 11 it gets Stay, and missing in 12 with either side awake it gets Exit.
    /// </summary>
    void ResolvePairs()
    {
        int step = StepCount;
        for (int i = 0; i < triggerHits.Count; i++)
        {
            var (x, y) = triggerHits[i];
            // A collider may have left the world after its hit was recorded.
            if (!x.inWorld || !y.inWorld) continue;
            var p = GetPair(x, y, true);
            p.seenStep = step;
        }
        triggerHits.Clear();
        // Runs backwards because EndPair moves the last entry into the gap, and that entry has
        // been handled already.
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            var p = activePairs[i];
            if (p.seenStep == step)
            {
                // Enter goes out even when both sides rest; Stay is held back until one of them is
                // awake.
                if (!p.entered) { p.entered = true; events.Add(new Event { pair = p, kind = Kind.Enter }); }
                else if (!(Resting(p.a) && Resting(p.b))) events.Add(new Event { pair = p, kind = Kind.Stay });
                continue;
            }
            // Sleeping bodies are not tested, but they have not left each other either.
            if (Resting(p.a) && Resting(p.b)) continue;
            EndPair(i);
        }
    }

    /// <summary>Ends the pair at activePairs[i] and queues its Exit.</summary>
    void EndPair(int i)
    {
        var p = activePairs[i];
        int last = activePairs.Count - 1;
        activePairs[i] = activePairs[last];
        activePairs.RemoveAt(last);
        (p.trigger ? pairsTrigger : pairsCollision).Remove(p.key);
        p.ended = true;
        if (!p.trigger)
        {
            // Exit carries no contacts and no impulse, but relativeVelocity keeps the value from
            // the last step with contact.
            p.forA.contactCount = 0; p.forA.impulse = Vector3.Zero;
            p.forB.contactCount = 0; p.forB.impulse = Vector3.Zero;
        }
        // A pair that never entered has no event queued, so it can go straight to recycling.
        if (p.entered) events.Add(new Event { pair = p, kind = Kind.Exit });
        else recycle.Add(p);
    }

    /// <summary>Ends every pair of a collider leaving the world.</summary>
    void EndPairs(Collider c)
    {
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            if (i >= activePairs.Count) continue;
            var p = activePairs[i];
            if (p.a == (object)c || p.b == (object)c) EndPair(i);
        }
        // With events waiting, one of them may refer to an ended pair, so Dispatch recycles them
        // after delivery.
        if (!dispatching && events.Count == 0) RecycleEnded();
    }

    void Dispatch()
    {
        dispatching = true;
        try
        {
            // The count is read anew each time, so an Exit queued by a handler that removes a
            // collider is sent in this same pass.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var p = e.pair;
                // Enter is still sent for an ended pair, so that its Exit never arrives without
                // one.
                if (e.kind == Kind.Stay && p.ended) continue;
                if (p.trigger)
                {
                    SendTrigger(p.a, p.b, e.kind);
                    SendTrigger(p.b, p.a, e.kind);
                }
                else
                {
                    SendCollision(p.a, p.forA, e.kind);
                    SendCollision(p.b, p.forB, e.kind);
                }
                if (e.kind == Kind.Exit) recycle.Add(p);
            }
        }
        finally
        {
            // In the finally block, so that an error escaping delivery cannot leave old events or
            // the dispatching flag behind.
            events.Clear();
            dispatching = false;
            RecycleEnded();
        }
    }

    void RecycleEnded()
    {
        for (int i = 0; i < recycle.Count; i++)
        {
            var p = recycle[i];
            // Clears the references so that pooled pairs do not hold on to colliders and bodies
            // through these fields.
            p.a = p.b = null;
            p.forA.collider = p.forB.collider = null;
            p.forA.rigidbody = p.forB.rigidbody = null;
            pairPool.Push(p);
        }
        recycle.Clear();
    }

    void SendTrigger(Collider self, Collider other, Kind kind)
    {
        var go = self.gameObject;
        Deliver(go, kind, true, other, null);
        // Read after the first delivery: if that handler took the collider out of its body, the
        // event is not passed up.
        var owner = self.owner;
        if (owner != null && owner.gameObject != go) Deliver(owner.gameObject, kind, true, other, null);
    }

    void SendCollision(Collider self, Collision col, Kind kind)
    {
        var go = self.gameObject;
        Deliver(go, kind, false, null, col);
        var owner = self.owner;
        if (owner != null && owner.gameObject != go) Deliver(owner.gameObject, kind, false, null, col);
    }

    /// <summary>
    /// One bit per entry of hookNames for each behaviour type, so reflection runs once per type.
    /// </summary>
    static readonly Dictionary<Type, int> hookCache = new();
    static readonly string[] hookNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    /// <summary>
    /// Finds which hooks a type overrides. Overriding OnTriggerEnter and OnCollisionExit, for
    /// instance, sets bits 0 and 5, giving 33.
    /// </summary>
    static int HooksOf(Type t)
    {
        if (hookCache.TryGetValue(t, out int h)) return h;
        h = 0;
        for (int i = 0; i < hookNames.Length; i++)
        {
            var arg = i < 3 ? typeof(Collider) : typeof(Collision);
            var m = t.GetMethod(hookNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { arg }, null);
            // Counts only real overrides of the Behaviour methods; a method that merely hides one
            // has a different base definition and would not be reached by the virtual call.
            if (m != null && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) h |= 1 << i;
        }
        hookCache[t] = h;
        return h;
    }

    static void Deliver(GameObject go, Kind kind, bool trigger, Collider other, Collision col)
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return;
        // Triggers use bits 0 to 2 and collisions 3 to 5, so a collision Stay is bit 4.
        int bit = 1 << ((trigger ? 0 : 3) + (int)kind);
        var comps = go.components;
        // The count is read on each pass because a handler may add or remove components.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.awakeCalled) continue;
            if ((HooksOf(b.GetType()) & bit) == 0) continue;
            var prof = Runtime.Profiler;
            // Time and allocation are sampled only while a profiler is attached.
            long t0 = prof != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0, a0 = prof != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
            try
            {
                switch (((trigger ? 0 : 3) + (int)kind))
                {
                    case 0: b.OnTriggerEnter(other); break;
                    case 1: b.OnTriggerStay(other); break;
                    case 2: b.OnTriggerExit(other); break;
                    case 3: b.OnCollisionEnter(col); break;
                    case 4: b.OnCollisionStay(col); break;
                    default: b.OnCollisionExit(col); break;
                }
            }
            catch (Exception e) { Runtime.Report(b, hookNames[(trigger ? 0 : 3) + (int)kind], e); }
            prof?.Took(b, hookNames[(trigger ? 0 : 3) + (int)kind], System.Diagnostics.Stopwatch.GetTimestamp() - t0, GC.GetAllocatedBytesForCurrentThread() - a0);
            // A handler may have deactivated the object, in which case its other behaviours are
            // not called.
            if (!go.activeInHierarchy) return;
        }
    }
}
