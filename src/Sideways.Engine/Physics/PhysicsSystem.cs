using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

/// <summary>
/// Runs the Jitter2 world behind the components: each fixed step it takes transforms that scripts
/// moved (and kinematic moves) into the world, steps it once, writes the poses of moving bodies back
/// to their transforms and sends trigger and collision notifications.
/// <para>
/// Notifications go to every awake behaviour on the collider's object and, for a child collider,
/// on its body's object, whether or not the behaviour is enabled (so a script can switch itself on
/// in response). When a collider or body leaves the world (disabled, hidden, destroyed) its open
/// pairs end: both sides get the Exit call at the next notification round, except objects that are
/// no longer active.
/// </para>
/// </summary>
public sealed class PhysicsSystem : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    internal static PhysicsSystem current;

    /// <summary>The running physics system, created on first use.</summary>
    public static PhysicsSystem Instance => current ?? Runtime.GetOrAddSystem<PhysicsSystem>();

    /// <summary>Contacts within this gap count as touching for notifications.</summary>
    public const float ContactOffset = 0.01f;

    readonly World world;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();

    readonly List<Rigidbody> bodies = new(64);
    readonly List<Collider> statics = new(512);
    readonly List<Collider> pendingStatics = new(64);
    readonly List<Rigidbody> dirtyBodies = new(16);
    readonly Dictionary<ulong, ShapeRef> shapeOwner = new(1024);
    readonly HashSet<long> ignoredPairs = new();
    bool anyPending;
    int nextColliderId = 1;
    int triggerShapes;
    int kinematicBodies;
    float lastDt;

    readonly List<RigidBodyShape> tmpShapes = new(16);
    readonly List<Collider> tmpOwners = new(16);

    struct ShapeRef
    {
        public Collider collider;
        public bool trigger;
    }

    /// <summary>The Jitter world (for tools and tests; the components own its bodies).</summary>
    public World World => world;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    public PhysicsSystem()
    {
        world = new World();
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        world.Gravity = Jit.J(Physics.gravity);
        rayPre = RayPre;
        rayPost = RayPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
        current = this;
    }

    public override void Reset()
    {
        if (current == this) current = null;
        bodies.Clear(); statics.Clear(); pendingStatics.Clear(); dirtyBodies.Clear(); shapeOwner.Clear();
        pairsTrigger.Clear(); pairsCollision.Clear(); activePairs.Clear(); events.Clear();
        world.Dispose();
    }

    // ================= registration =================

    internal void AddCollider(Collider c)
    {
        c.system = this;
        // A collider keeps its id for life, so pairs and ignore rules survive disabling it.
        if (c.id == 0 || c.id >= nextColliderId) c.id = nextColliderId++;
        c.inWorld = true;
        c.shapes ??= new List<RigidBodyShape>(1);
        c.shapes.Clear();
        c.owner = null;
        c.jbody = null;
        var rb = c.FindBodyAbove(true);
        if (rb != null && rb.system == this) Attach(c, rb);
        else QueueStatic(c);
    }

    internal void RemoveCollider(Collider c)
    {
        EndPairs(c);
        Detach(c);
        c.inWorld = false;
        c.owner = null;
    }

    internal void AddBody(Rigidbody rb)
    {
        rb.system = this;
        rb.inWorld = true;
        rb.colliders ??= new List<Collider>(4);
        rb.colliders.Clear();
        var t = rb.transform;
        var jb = world.CreateRigidBody();
        rb.jb = jb;
        jb.Tag = rb;
        jb.Position = Jit.J(t.position);
        jb.Orientation = Jit.J(t.rotation);
        jb.AffectedByGravity = rb.useGravity;
        jb.AllowedMotion = MotionAxesFor(rb.constraints);
        ApplySleepThreshold(rb);
        rb.dampingDirty = true;
        rb.comUsed = Vector3.Zero;
        rb.unitInertia = new JSymmetricMatrix(0.1f, 0, 0, 0.1f, 0, 0.1f);
        rb.localSize = new Vector3(float.PositiveInfinity);
        rb.ccdOn = false;
        rb.wasActive = true;
        rb.ClearPending();
        rb.hasTargetPos = rb.hasTargetRot = rb.kinematicMoving = false;
        if (rb.isKinematic) { jb.MotionType = MotionType.Kinematic; kinematicBodies++; }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            jb.Velocity = Jit.J(rb.storedVelocity);
            jb.AngularVelocity = Jit.J(rb.storedAngularVelocity);
        }
        rb.index = bodies.Count;
        bodies.Add(rb);
        rb.lastVersion = t.Version;

        // Colliders already in the world below this body now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (!c.inWorld || c.system != this || c.owner == rb) continue;
            if (c.FindBodyAbove(true) != rb) continue;
            Detach(c);
            Attach(c, rb);
        }
        MarkDirty(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var jb = rb.jb;
        rb.StoreVelocities(Jit.V(jb.Velocity), Jit.V(jb.AngularVelocity));
        if (rb.isKinematic) kinematicBodies--;
        UnregisterShapes(jb);
        world.Remove(jb);
        rb.jb = null;
        rb.inWorld = false;
        int i = rb.index;
        int last = bodies.Count - 1;
        if (i >= 0 && i <= last && bodies[i] == (object)rb)
        {
            bodies[i] = bodies[last];
            bodies[i].index = i;
            bodies.RemoveAt(last);
        }
        rb.index = -1;
        // Its colliders fall back to a body further up, or become static.
        var cols = rb.colliders;
        for (int k = cols.Count - 1; k >= 0; k--)
        {
            var c = cols[k];
            c.owner = null;
            c.jbody = null;
            c.shapes?.Clear();
            if (!c.inWorld) continue;
            var other = c.FindBodyAbove(true);
            if (other != null && other.system == this) Attach(c, other);
            else QueueStatic(c);
        }
        cols.Clear();
    }

    void Attach(Collider c, Rigidbody rb)
    {
        c.owner = rb;
        c.jbody = rb.jb;
        rb.colliders.Add(c);
        MarkDirty(rb);
    }

    /// <summary>Takes a collider out of its body or out of the static world (it stays registered).</summary>
    void Detach(Collider c)
    {
        if (c.owner != null)
        {
            c.owner.colliders.Remove(c);
            if (c.owner.inWorld) MarkDirty(c.owner);
            c.owner = null;
        }
        else DestroyStatic(c);
        c.pendingStatic = false;
        c.jbody = null;
        c.shapes?.Clear();
    }

    void QueueStatic(Collider c)
    {
        c.owner = null;
        if (c.pendingStatic) return;
        c.pendingStatic = true;
        pendingStatics.Add(c);
        anyPending = true;
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.shapesDirty) return;
        rb.shapesDirty = true;
        dirtyBodies.Add(rb);
        anyPending = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.owner != null) { MarkDirty(c.owner); return; }
        DestroyStatic(c);
        QueueStatic(c);
    }

    /// <summary>Builds what was added or changed since the last step.</summary>
    internal void Flush()
    {
        if (!anyPending) return;
        anyPending = false;
        for (int i = 0; i < pendingStatics.Count; i++)
        {
            var c = pendingStatics[i];
            if (!c.pendingStatic) continue;
            c.pendingStatic = false;
            if (c.inWorld && c.owner == null && c.system == this) BuildStatic(c);
        }
        pendingStatics.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            if (rb.shapesDirty && rb.inWorld && rb.system == this) RebuildBody(rb);
            rb.shapesDirty = false;
        }
        dirtyBodies.Clear();
    }

    void RegisterShape(RigidBodyShape s, Collider c)
    {
        bool trig = c.isTrigger;
        shapeOwner[s.ShapeId] = new ShapeRef { collider = c, trigger = trig };
        if (trig) triggerShapes++;
        c.shapes.Add(s);
    }

    void UnregisterShapes(JBody jb)
    {
        var shapes = jb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
            if (shapeOwner.Remove(shapes[i].ShapeId, out var r) && r.trigger) triggerShapes--;
    }

    void BuildStatic(Collider c)
    {
        var t = c.transform;
        var scale = t.lossyScale;
        c.cachedScale = scale;
        c.lastVersion = t.Version;
        c.shapes.Clear();
        c.staticIndex = statics.Count;
        statics.Add(c);
        tmpShapes.Clear();
        c.CreateShapes(Vector3.Zero, Quaternion.Identity, scale, false, tmpShapes);
        if (tmpShapes.Count == 0) { c.jbody = null; return; }
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        jb.Position = Jit.J(t.position);
        jb.Orientation = Jit.J(t.rotation);
        jb.AddShapes(tmpShapes, MassInertiaUpdateMode.Preserve);
        for (int i = 0; i < tmpShapes.Count; i++) RegisterShape(tmpShapes[i], c);
        c.jbody = jb;
    }

    void DestroyStatic(Collider c)
    {
        int i = c.staticIndex;
        if (i < 0) return;
        if (c.jbody != null)
        {
            UnregisterShapes(c.jbody);
            world.Remove(c.jbody);
            c.jbody = null;
        }
        int last = statics.Count - 1;
        if (i <= last && statics[i] == (object)c)
        {
            statics[i] = statics[last];
            statics[i].staticIndex = i;
            statics.RemoveAt(last);
        }
        c.staticIndex = -1;
        c.shapes?.Clear();
    }

    void RebuildBody(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var jb = rb.jb;
        UnregisterShapes(jb);
        if (jb.Shapes.Count > 0) jb.ClearShapes(MassInertiaUpdateMode.Preserve);

        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        var inv = Quaternion.Conjugate(rot);
        bool dynamic = !rb.isKinematic;
        tmpShapes.Clear();
        tmpOwners.Clear();
        var cols = rb.colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.shapes.Clear();
            c.jbody = jb;
            if (!c.inWorld) continue;
            var ct = c.transform;
            var relPos = Vector3.Transform(ct.position - pos, inv);
            var relRot = Quaternion.Normalize(inv * ct.rotation);
            var scale = ct.lossyScale;
            c.cachedPos = relPos; c.cachedRot = relRot; c.cachedScale = scale;
            c.lastVersion = ct.Version;
            int start = tmpShapes.Count;
            c.CreateShapes(relPos, relRot, scale, dynamic, tmpShapes);
            for (int k = start; k < tmpShapes.Count; k++) tmpOwners.Add(c);
        }

        // Mass properties at unit density about the body origin, then about their own centre.
        float total = 0f;
        var moment = Vector3.Zero;
        var inertia = JSymmetricMatrix.Zero;
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < tmpShapes.Count; i++)
        {
            if (tmpOwners[i].isTrigger) continue;
            var s = tmpShapes[i];
            var ident = JQuaternion.Identity; var zero = JVector.Zero;
            s.CalculateBoundingBox(ident, zero, out var box);
            lo = Vector3.Min(lo, Jit.V(box.Min));
            hi = Vector3.Max(hi, Jit.V(box.Max));
            if (s is TriangleShape) continue;
            try
            {
                s.CalculateMassInertia(out var si, out var sc, out var sm);
                if (!(sm > 0f) || float.IsNaN(si.M11)) continue;
                total += sm;
                moment += Jit.V(sc) * sm;
                inertia = JSymmetricMatrix.Add(inertia, si);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException) { }
        }
        var autoCom = total > 0f ? moment / total : Vector3.Zero;
        rb.autoCom = autoCom;
        if (total > 0f)
        {
            // Parallel axis: I_centre = I_origin - m (|c|² E - c cᵀ).
            var c = autoCom;
            float cc = c.LengthSquared();
            var shift = new JSymmetricMatrix(
                total * (cc - c.X * c.X), -total * c.X * c.Y, -total * c.X * c.Z,
                total * (cc - c.Y * c.Y), -total * c.Y * c.Z,
                total * (cc - c.Z * c.Z));
            var centred = JSymmetricMatrix.Subtract(inertia, shift);
            rb.unitInertia = JSymmetricMatrix.Multiply(centred, 1f / total);
        }
        else rb.unitInertia = new JSymmetricMatrix(0.1f, 0, 0, 0.1f, 0, 0.1f);
        rb.localSize = lo.X <= hi.X ? Vector3.Max(hi - lo, new Vector3(0.01f)) : new Vector3(float.PositiveInfinity);

        var com = rb.centerOfMassSet ? rb.centerOfMass : autoCom;
        rb.comUsed = com;
        if (com.LengthSquared() > 1e-12f)
        {
            var d = Jit.J(-com);
            for (int i = 0; i < tmpShapes.Count; i++)
            {
                var s = tmpShapes[i];
                if (s is TransformedShape ts) ts.Translation = ts.Translation + d;
                else tmpShapes[i] = new TransformedShape(s, d);
            }
        }

        jb.Position = Jit.J(pos + Vector3.Transform(com, rot));
        jb.Orientation = Jit.J(rot);
        if (tmpShapes.Count > 0)
        {
            jb.AddShapes(tmpShapes, MassInertiaUpdateMode.Preserve);
            for (int i = 0; i < tmpShapes.Count; i++) RegisterShape(tmpShapes[i], tmpOwners[i]);
        }
        ApplyMass(rb);
        rb.lastVersion = t.Version;
        tmpShapes.Clear();
        tmpOwners.Clear();
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var jb = rb.jb;
        if (jb == null) return;
        float m = rb.mass;
        JSymmetricMatrix I;
        if (rb.inertiaSet)
        {
            var d = rb.inertiaOverride;
            var r = JMatrix.CreateFromQuaternion(Jit.J(rb.inertiaOverrideRotation));
            var diag = JSymmetricMatrix.CreateScale(d.X, d.Y, d.Z);
            I = JSymmetricMatrix.Transform(diag, r);
        }
        else I = JSymmetricMatrix.Multiply(rb.unitInertia, m);
        // Keep the tensor invertible for flat or degenerate shapes.
        float floor = 1e-6f * m;
        I.M11 = MathF.Max(I.M11, floor); I.M22 = MathF.Max(I.M22, floor); I.M33 = MathF.Max(I.M33, floor);
        if (!JSymmetricMatrix.Inverse(I, out var invI))
        {
            float k = MathF.Max(I.M11, MathF.Max(I.M22, I.M33));
            I = JSymmetricMatrix.CreateScale(k, k, k);
            JSymmetricMatrix.Inverse(I, out invI);
        }
        jb.SetMassInertia(I, m, false);
        rb.invInertiaLocal = invI;
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        var jb = rb.jb;
        if (rb.isKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            kinematicBodies++;
            rb.ClearPending();
        }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            kinematicBodies--;
            ApplyMass(rb);
            jb.SetActivationState(true);
        }
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        rb.kinematicMoving = false;
        // Mesh colliders build differently for dynamic bodies.
        MarkDirty(rb);
    }

    internal void ApplySleepThreshold(Rigidbody rb)
    {
        // The threshold is kinetic energy per unit mass; Jitter wants a speed.
        float v = MathF.Sqrt(2f * rb.sleepThreshold);
        rb.jb.DeactivationThreshold = (v, v);
    }

    internal static MotionAxes MotionAxesFor(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    // ================= the step =================

    public override void FixedStep(float dt)
    {
        if (dt <= 0f) return;
        SyncNow();
        PreStep(dt);
        triggerHits.Clear();
        world.Step(dt, false);
        StepCount++;
        WriteBack();
        CollectContacts();
        if (triggerShapes > 0 && kinematicBodies > 0) KinematicTriggers();
        ResolvePairs();
        Dispatch();
    }

    /// <summary>Takes moved transforms into the world and builds pending changes.</summary>
    internal void SyncNow()
    {
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            if (i >= bodies.Count) continue;
            var rb = bodies[i];
            var t = rb.transform;
            var jb = rb.jb;
            if (t.Version != rb.lastVersion)
            {
                rb.lastVersion = t.Version;
                var rot = t.rotation;
                jb.Position = Jit.J(t.position + Vector3.Transform(rb.comUsed, rot));
                jb.Orientation = Jit.J(rot);
            }
            var cols = rb.colliders;
            for (int k = cols.Count - 1; k >= 0; k--)
            {
                if (k >= cols.Count) continue;
                var c = cols[k];
                var ct = c.transform;
                if (ct.Version == c.lastVersion) continue;
                c.lastVersion = ct.Version;
                var owner = c.FindBodyAbove(true);
                if (owner != rb)
                {
                    Detach(c);
                    if (owner != null && owner.system == this) Attach(c, owner); else QueueStatic(c);
                    continue;
                }
                var inv = Quaternion.Conjugate(t.rotation);
                var relPos = Vector3.Transform(ct.position - t.position, inv);
                var relRot = Quaternion.Normalize(inv * ct.rotation);
                var scale = ct.lossyScale;
                if (Vector3.DistanceSquared(relPos, c.cachedPos) > 1e-10f || MathF.Abs(Quaternion.Dot(relRot, c.cachedRot)) < 0.9999995f
                    || Vector3.DistanceSquared(scale, c.cachedScale) > 1e-10f)
                    MarkDirty(rb);
            }
        }
        for (int i = statics.Count - 1; i >= 0; i--)
        {
            if (i >= statics.Count) continue;
            var c = statics[i];
            var t = c.transform;
            if (t.Version == c.lastVersion) continue;
            c.lastVersion = t.Version;
            var owner = c.FindBodyAbove(true);
            if (owner != null && owner.system == this)
            {
                Detach(c);
                Attach(c, owner);
                continue;
            }
            if (Vector3.DistanceSquared(t.lossyScale, c.cachedScale) > 1e-10f) { MarkDirty(c); continue; }
            if (c.jbody != null)
            {
                c.jbody.Position = Jit.J(t.position);
                c.jbody.Orientation = Jit.J(t.rotation);
            }
        }
        Flush();
    }

    void PreStep(float dt)
    {
        var g = Jit.J(Physics.gravity);
        var wg = world.Gravity;
        if (g.X != wg.X || g.Y != wg.Y || g.Z != wg.Z) world.Gravity = g;
        bool dtChanged = dt != lastDt;
        lastDt = dt;
        float invDt = 1f / dt;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jb;
            if (rb.isKinematic)
            {
                if (rb.hasTargetPos || rb.hasTargetRot)
                {
                    var curRot = Jit.Q(jb.Orientation);
                    var tgtRot = rb.hasTargetRot ? rb.targetRot : curRot;
                    var tgtPos = rb.hasTargetPos ? rb.targetPos : rb.transform.position;
                    var tgtCom = tgtPos + Vector3.Transform(rb.comUsed, tgtRot);
                    jb.Velocity = Jit.J((tgtCom - Jit.V(jb.Position)) * invDt);
                    jb.AngularVelocity = Jit.J(AngularVelocityBetween(curRot, tgtRot, invDt));
                    rb.hasTargetPos = rb.hasTargetRot = false;
                    rb.kinematicMoving = true;
                }
                else if (rb.kinematicMoving)
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    rb.kinematicMoving = false;
                }
                rb.preVelocity = Jit.V(jb.Velocity);
                continue;
            }

            if (rb.hasTargetPos || rb.hasTargetRot)
            {
                var rot = rb.hasTargetRot ? rb.targetRot : Jit.Q(jb.Orientation);
                var p = rb.hasTargetPos ? rb.targetPos : rb.transform.position;
                jb.Position = Jit.J(p + Vector3.Transform(rb.comUsed, rot));
                jb.Orientation = Jit.J(rot);
                rb.hasTargetPos = rb.hasTargetRot = false;
            }
            if (rb.dampingDirty || dtChanged)
            {
                rb.dampingDirty = false;
                jb.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
            }
            if (rb.hasPending)
            {
                var v = Jit.V(jb.Velocity) + rb.pendingDv;
                var w = Jit.V(jb.AngularVelocity) + rb.pendingDw;
                rb.ClearPending();
                jb.Velocity = Jit.J(v);
                jb.AngularVelocity = Jit.J(ClampSpin(w, rb.maxAngularVelocity));
            }
            else if (jb.IsActive)
            {
                var w = Jit.V(jb.AngularVelocity);
                if (w.LengthSquared() > rb.maxAngularVelocity * rb.maxAngularVelocity) jb.AngularVelocity = Jit.J(ClampSpin(w, rb.maxAngularVelocity));
            }
            var lin = Jit.V(jb.Velocity);
            rb.preVelocity = lin;
            if (jb.IsActive)
            {
                bool fast = rb.collisionDetectionMode != CollisionDetectionMode.Discrete || OutrunsItself(rb, jb, lin, dt);
                if (fast != rb.ccdOn) { rb.ccdOn = fast; jb.EnableCcd = fast; }
            }
        }
    }

    /// <summary>
    /// Whether one step carries the body further than half its own length along the way it moves;
    /// only then can it skip over something. Sweeping is not switched on sooner because Jitter's
    /// swept contacts catch on the seams between separate boxes a body slides over.
    /// </summary>
    static bool OutrunsItself(Rigidbody rb, JBody jb, Vector3 v, float dt)
    {
        var size = rb.localSize;
        float step = v.Length() * dt;
        float smallest = MathF.Min(size.X, MathF.Min(size.Y, size.Z));
        if (step <= 0.5f * smallest) return false;
        var d = Vector3.Transform(v / (step / dt), Quaternion.Conjugate(Jit.Q(jb.Orientation)));
        float along = MathF.Abs(d.X) * size.X + MathF.Abs(d.Y) * size.Y + MathF.Abs(d.Z) * size.Z;
        return step > 0.5f * along;
    }

    static Vector3 ClampSpin(Vector3 w, float max)
    {
        float l2 = w.LengthSquared();
        return l2 > max * max && l2 > 0f ? w * (max / MathF.Sqrt(l2)) : w;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float invDt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (d.W < 0f) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return axis * (2f * invDt);
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis * (angle / s * invDt);
    }

    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jb;
            bool active = jb.IsActive;
            bool moved = rb.isKinematic ? rb.kinematicMoving : active || rb.wasActive;
            rb.wasActive = active;
            if (!moved) continue;
            var t = rb.transform;
            var rot = Jit.Q(jb.Orientation);
            var pos = Jit.V(jb.Position) - Vector3.Transform(rb.comUsed, rot);
            t.SetPositionAndRotation(pos, rot);
            rb.lastVersion = t.Version;
            var cols = rb.colliders;
            for (int k = 0; k < cols.Count; k++) cols[k].lastVersion = cols[k].transform.Version;
        }
    }

    // ================= filters =================

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        if (!shapeOwner.TryGetValue(sa.ShapeId, out var ra) || !shapeOwner.TryGetValue(sb.ShapeId, out var rb)) return true;
        var ca = ra.collider; var cb = rb.collider;
        if (!Physics.LayersCollide(ca.gameObject.layer, cb.gameObject.layer)) return false;
        if (ca.owner != null && !ca.owner.detectCollisions) return false;
        if (cb.owner != null && !cb.owner.detectCollisions) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(ca, cb))) return false;
        return true;
    }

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
            if (b1.Friction != friction) b1.Friction = friction;
            if (b2.Friction != friction) b2.Friction = friction;
            if (b1.Restitution != bounce) b1.Restitution = bounce;
            if (b2.Restitution != bounce) b2.Restitution = bounce;
        }
        return edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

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
        if (ignore) ignoredPairs.Add(k); else ignoredPairs.Remove(k);
        // Contacts already made between them are dropped by rebuilding whichever side moves.
        if (ignore)
        {
            if (a.inWorld && a.system == this) MarkDirty(a);
            if (b.inWorld && b.system == this) MarkDirty(b);
        }
    }

    internal bool IsIgnored(Collider a, Collider b) => a.id != 0 && b.id != 0 && ignoredPairs.Contains(PairKey(a, b));

    // ================= notifications =================

    sealed class Pair
    {
        public Collider a, b;
        public long key;
        public bool trigger;
        public int seenStep;
        public bool entered, ended;
        public readonly Collision forA = new(), forB = new();
    }

    enum Kind : byte { Enter, Stay, Exit }

    struct Event
    {
        public Pair pair;
        public Kind kind;
    }

    readonly Dictionary<long, Pair> pairsTrigger = new();
    readonly Dictionary<long, Pair> pairsCollision = new();
    readonly List<Pair> activePairs = new(64);
    readonly Stack<Pair> pairPool = new();
    readonly List<Pair> recycle = new();
    readonly List<Event> events = new(64);
    readonly List<(Collider, Collider)> triggerHits = new(32);
    readonly List<IDynamicTreeProxy> candidates = new(64);
    bool dispatching;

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
        uint valid = cd.UsageMask & 0xFu;
        if (valid == 0) return;
        if (!shapeOwner.TryGetValue(cd.Key.Key1, out var r1) || !shapeOwner.TryGetValue(cd.Key.Key2, out var r2)) return;
        if (r1.trigger || r2.trigger) return;
        var b1 = arb.Body1; var b2 = arb.Body2;
        var c1 = r1.collider; var c2 = r2.collider;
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
            float sep = Vector3.Dot(p2 - p1, n);
            float imp = ct.Impulse;
            if (imp <= 0f && sep > ContactOffset) continue;
            if (pair == null)
            {
                pair = GetPair(c1, c2, false);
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
        var va = p.a.owner != null ? p.a.owner.preVelocity : Vector3.Zero;
        var vb = p.b.owner != null ? p.b.owner.preVelocity : Vector3.Zero;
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
                    if (ob == null || ob == jb || ob.MotionType == MotionType.Dynamic) continue;
                    if (ob.MotionType == MotionType.Kinematic && ob.IsActive && ob.RigidBodyId < jb.RigidBodyId) continue;
                    if (!shapeOwner.TryGetValue(other.ShapeId, out var ro) || (!rs.trigger && !ro.trigger)) continue;
                    if (!Physics.LayersCollide(rs.collider.gameObject.layer, ro.collider.gameObject.layer)) continue;
                    if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(rs.collider, ro.collider))) continue;
                    var oa = jb.Orientation; var ob2 = ob.Orientation; var pa = jb.Position; var pb = ob.Position;
                    if (NarrowPhase.Overlap(shape, other, oa, ob2, pa, pb)) triggerHits.Add((rs.collider, ro.collider));
                }
            }
        }
    }

    static bool Resting(Collider c) => c.owner == null || c.owner.jb == null || !c.owner.jb.IsActive;

    void ResolvePairs()
    {
        int step = StepCount;
        for (int i = 0; i < triggerHits.Count; i++)
        {
            var (x, y) = triggerHits[i];
            if (!x.inWorld || !y.inWorld) continue;
            var p = GetPair(x, y, true);
            p.seenStep = step;
        }
        triggerHits.Clear();
        for (int i = activePairs.Count - 1; i >= 0; i--)
        {
            var p = activePairs[i];
            if (p.seenStep == step)
            {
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
            p.forA.contactCount = 0; p.forA.impulse = Vector3.Zero;
            p.forB.contactCount = 0; p.forB.impulse = Vector3.Zero;
        }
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
        if (!dispatching && events.Count == 0) RecycleEnded();
    }

    void Dispatch()
    {
        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var p = e.pair;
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

    static readonly Dictionary<Type, int> hookCache = new();
    static readonly string[] hookNames = { "OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit" };

    static int HooksOf(Type t)
    {
        if (hookCache.TryGetValue(t, out int h)) return h;
        h = 0;
        for (int i = 0; i < hookNames.Length; i++)
        {
            var arg = i < 3 ? typeof(Collider) : typeof(Collision);
            var m = t.GetMethod(hookNames[i], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, new[] { arg }, null);
            if (m != null && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) h |= 1 << i;
        }
        hookCache[t] = h;
        return h;
    }

    static void Deliver(GameObject go, Kind kind, bool trigger, Collider other, Collision col)
    {
        if (go is null || go.destroyed || !go.activeInHierarchy) return;
        int bit = 1 << ((trigger ? 0 : 3) + (int)kind);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.destroyed || !b.awakeCalled) continue;
            if ((HooksOf(b.GetType()) & bit) == 0) continue;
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
            if (!go.activeInHierarchy) return;
        }
    }

    // ================= queries =================

    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.SweepCastFilterPre sweepPre;
    readonly DynamicTree.SweepCastFilterPost sweepPost;
    readonly List<RaycastHit> hitList = new(16);
    readonly List<Collider> overlapList = new(16);
    int qMask;
    bool qTriggers;
    bool qCollect;
    float qMax;
    Vector3 qOrigin, qDir;
    int qStamp;
    float qTriBest;
    TriangleShape qTriShape;
    Vector3 qTriNormal;

    static readonly Comparison<RaycastHit> byDistance = static (x, y) => x.distance.CompareTo(y.distance);
    static readonly IComparer<RaycastHit> byDistanceComparer = Comparer<RaycastHit>.Create(byDistance);

    bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || !shapeOwner.TryGetValue(s.ShapeId, out var r)) return false;
        var c = r.collider;
        return c.inWorld && (qMask & (1 << (c.gameObject.layer & 31))) != 0 && (!r.trigger || qTriggers);
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy)) return false;
        if (proxy is not TriangleShape tri) return true;
        // Jitter's own triangle test lets rays through shared edges; triangles are tested here.
        if (!RayTriangle(tri, qOrigin, qDir, out float t, out var n) || t > qMax) return false;
        if (qCollect) AddHit(tri, t, n, qOrigin + qDir * t);
        else if (t < qTriBest) { qTriBest = t; qTriShape = tri; qTriNormal = n; }
        return false;
    }

    /// <summary>
    /// A ray against the front face of a mesh triangle, edges included, so a ray along the seam of
    /// two triangles still hits one of them.
    /// </summary>
    internal static bool RayTriangle(TriangleShape tri, Vector3 origin, Vector3 dir, out float t, out Vector3 normal)
    {
        t = 0f; normal = Vector3.Zero;
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        var a = Jit.V(ja); var e1 = Jit.V(jb) - a; var e2 = Jit.V(jc) - a;
        var n = Vector3.Cross(e1, e2);
        float facing = Vector3.Dot(dir, n);
        if (!(facing < 0f)) return false;                 // parallel or from behind
        var p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        float inv = 1f / det;
        var s = origin - a;
        float u = Vector3.Dot(s, p) * inv;
        const float eps = 1e-5f;
        if (u < -eps || u > 1f + eps) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < -eps || u + v > 1f + eps) return false;
        t = Vector3.Dot(e2, q) * inv;
        if (t < 0f) return false;
        normal = Vector3.Normalize(n);
        return true;
    }
    bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

    bool RayPost(DynamicTree.RayCastResult r)
    {
        // A ray that starts inside a shape gets no normal; such shapes are not hit.
        if (r.Normal.X == 0f && r.Normal.Y == 0f && r.Normal.Z == 0f) return false;
        if (!qCollect) return true;
        if (r.Lambda <= qMax) AddHit((RigidBodyShape)r.Entity, r.Lambda, Jit.V(r.Normal), qOrigin + qDir * r.Lambda);
        return false;
    }

    bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0f;

    void AddHit(RigidBodyShape s, float distance, Vector3 normal, Vector3 point)
    {
        var c = shapeOwner[s.ShapeId].collider;
        var hit = new RaycastHit { point = point, normal = normal, distance = distance, collider = c };
        // One hit per collider: a mesh reports its nearest triangle.
        if (c.queryStamp == qStamp)
        {
            for (int i = 0; i < hitList.Count; i++)
                if (hitList[i].collider == (object)c) { if (distance < hitList[i].distance) hitList[i] = hit; return; }
        }
        c.queryStamp = qStamp;
        hitList.Add(hit);
    }

    bool BeginQuery(Vector3 direction, float maxDistance, int mask, bool triggers, out Vector3 dir)
    {
        dir = Vector3.Zero;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        dir = direction / len;
        Flush();
        qMask = mask;
        qTriggers = triggers;
        qCollect = false;
        return true;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!BeginQuery(direction, maxDistance, mask, triggers, out var dir)) return false;
        qOrigin = origin; qDir = dir; qMax = maxDistance;
        qTriBest = float.PositiveInfinity; qTriShape = null;
        var o = Jit.J(origin); var d = Jit.J(dir);
        var tree = world.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(o, d, rayPre, rayPost, out var proxy, out var n, out var lambda)
            : tree.RayCast(o, d, maxDistance, rayPre, rayPost, out proxy, out n, out lambda);
        var tri = qTriShape;
        qTriShape = null;
        if (tri != null && (!ok || qTriBest < lambda))
        {
            hit = new RaycastHit { point = origin + dir * qTriBest, normal = qTriNormal, distance = qTriBest, collider = shapeOwner[tri.ShapeId].collider };
            return true;
        }
        if (!ok || proxy is not RigidBodyShape s) return false;
        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = Jit.V(n),
            distance = lambda,
            collider = shapeOwner[s.ShapeId].collider,
        };
        return true;
    }

    /// <summary>All hits along a ray, nearest first, in a list reused by the next query.</summary>
    internal List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool triggers)
    {
        hitList.Clear();
        if (!BeginQuery(direction, maxDistance, mask, triggers, out var dir)) return hitList;
        qCollect = true;
        qMax = maxDistance;
        qOrigin = origin;
        qDir = dir;
        qStamp++;
        world.DynamicTree.RayCast(Jit.J(origin), Jit.J(dir), rayPre, rayPost, out _, out _, out _);
        qCollect = false;
        if (hitList.Count > 1) hitList.Sort(byDistanceComparer);
        return hitList;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        if (!(radius > 0f) || !BeginQuery(direction, maxDistance, mask, triggers, out var dir)) return false;
        var o = Jit.J(origin); var d = Jit.J(dir);
        var tree = world.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastSphere(radius, o, d, sweepPre, sweepPost, out var proxy, out _, out var pB, out var n, out var lambda)
            : tree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pB, out n, out lambda);
        return ok && MakeSweepHit(proxy, pB, n, lambda, out hit);
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Quaternion orientation, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        if (!BeginQuery(direction, maxDistance, mask, triggers, out var dir)) return false;
        var he = Jit.J(halfExtents); var q = Jit.J(Quaternion.Normalize(orientation)); var o = Jit.J(center); var d = Jit.J(dir);
        var tree = world.DynamicTree;
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? tree.SweepCastBox(he, q, o, d, sweepPre, sweepPost, out var proxy, out _, out var pB, out var n, out var lambda)
            : tree.SweepCastBox(he, q, o, d, maxDistance, sweepPre, sweepPost, out proxy, out _, out pB, out n, out lambda);
        return ok && MakeSweepHit(proxy, pB, n, lambda, out hit);
    }

    bool MakeSweepHit(IDynamicTreeProxy proxy, JVector pointOnHit, JVector n, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (proxy is not RigidBodyShape s) return false;
        // Jitter's normal points from the swept shape to what it hit; ours points back at the caster.
        hit = new RaycastHit { point = Jit.V(pointOnHit), normal = -Jit.V(n), distance = lambda, collider = shapeOwner[s.ShapeId].collider };
        return true;
    }

    /// <summary>Colliders touching a ball, in a list reused by the next query.</summary>
    internal List<Collider> OverlapSphere(Vector3 center, float radius, int mask, bool triggers)
    {
        overlapList.Clear();
        if (!(radius >= 0f) || float.IsInfinity(radius)) return overlapList;
        radius = MathF.Max(radius, 1e-5f);
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(Jit.J(center - new Vector3(radius)), Jit.J(center + new Vector3(radius)));
        Overlap(sphere, box, Jit.J(center), JQuaternion.Identity, mask, triggers);
        return overlapList;
    }

    internal List<Collider> OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, bool triggers)
    {
        overlapList.Clear();
        halfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        orientation = Quaternion.Normalize(orientation);
        var support = SupportPrimitives.CreateBox(Jit.J(halfExtents));
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        var ext = new Vector3(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        var box = new JBoundingBox(Jit.J(center - ext), Jit.J(center + ext));
        Overlap(support, box, Jit.J(center), Jit.J(orientation), mask, triggers);
        return overlapList;
    }

    void Overlap<T>(T support, JBoundingBox box, JVector pos, JQuaternion ori, int mask, bool triggers) where T : ISupportMappable
    {
        Flush();
        qMask = mask;
        qTriggers = triggers;
        qStamp++;
        candidates.Clear();
        world.DynamicTree.Query(candidates, box);
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!Accept(proxy)) continue;
            var s = (RigidBodyShape)proxy;
            var c = shapeOwner[s.ShapeId].collider;
            if (c.queryStamp == qStamp) continue;
            var jb = s.RigidBody;
            var bo = jb.Orientation; var bp = jb.Position;
            if (!NarrowPhase.Overlap(support, s, ori, bo, pos, bp)) continue;
            c.queryStamp = qStamp;
            overlapList.Add(c);
        }
    }
}
