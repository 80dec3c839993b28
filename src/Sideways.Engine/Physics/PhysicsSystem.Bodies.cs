/*
 * Keeps the Jitter world matched to the engine's bodies and colliders. A collider entering the
 * world joins the list of the body above it or the static queue, and gets no shapes until Flush
 * builds queued statics, then dirty bodies, then pending joints. A static collider with shapes has
 * its own Jitter body, while a Rigidbody has one Jitter body for its colliders' shapes, placed at
 * the centre of mass instead of the transform. Shapes are entered in shapeOwner when attached and
 * must be taken out before being stripped. A leaving Rigidbody parks its Jitter body and keeps its
 * last build for reuse.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

// Bodies and colliders entering and leaving the world, static colliders, and mass properties.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Unordered: removal moves the last entry into the gap, so each body's index field must always
    /// match its place here.
    /// </summary>
    readonly List<Rigidbody> bodies = new(64);
    readonly List<Collider> statics = new(512);
    readonly List<Collider> pendingStatics = new(64);
    /// <summary>
    /// Holds a body once at most, because MarkDirty adds it only while shapesDirty is false.
    /// </summary>
    readonly List<Rigidbody> dirtyBodies = new(16);
    bool anyPending;
    /// <summary>
    /// Starts at 1 because an id of 0 means that no id has been given yet.
    /// </summary>
    int nextColliderId = 1;
    /// <summary>
    /// Number of registered trigger shapes, raised in RegisterShape and lowered in
    /// UnregisterShapes.
    /// </summary>
    int triggerShapes;
    int kinematicBodies;

    readonly List<RigidBodyShape> tmpShapes = new(16);
    readonly List<Collider> tmpOwners = new(16);
    readonly List<Collider> tmpCols = new(16);

    /// <summary>
    /// Registers the collider and picks its home, a body of this system above it or the static
    /// queue. Stale shapes, owner and Jitter body are dropped first, since Attach and QueueStatic
    /// expect a collider that belongs nowhere.
    /// </summary>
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

    /// <summary>
    /// Ends the pairs, which queues their Exit events, then pulls the shapes out. Detach still
    /// needs owner and jbody to tell which kind of removal applies.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        EndPairs(c);
        Detach(c);
        c.inWorld = false;
        c.owner = null;
    }

    /// <summary>
    /// Gives the body a Jitter body, parked or new, resets its per-world state and takes over the
    /// colliders below it. Shapes and real mass follow at the next Flush.
    /// </summary>
    internal void AddBody(Rigidbody rb)
    {
        rb.system = this;
        rb.inWorld = true;
        rb.colliders ??= new List<Collider>(4);
        rb.colliders.Clear();
        var t = rb.transform;
        // A body taken back from a pool gets its parked Jitter body again instead of a new one.
        // (One parked in a world since reset is gone, and so are shapes made for it.)
        bool reused = rb.parked != null && rb.parked.World == world && rb.parked.IsValid;
        // With a new Jitter body the remembered build is void, so the next RebuildBody has to make
        // its shapes afresh.
        if (!reused) rb.hasBuilt = false;
        var jb = reused ? rb.parked : world.CreateRigidBody();
        rb.parked = null;
        rb.jb = jb;
        jb.Tag = rb;
        jb.EnableCcd = false;
        jb.Position = Jit.J(t.position);
        jb.Orientation = Jit.J(t.rotation);
        jb.AffectedByGravity = rb.useGravity;
        jb.AllowedMotion = MotionAxesFor(rb.constraints);
        ApplySleepThreshold(rb);
        rb.dampingDirty = true;
        rb.comUsed = Vector3.Zero;
        // Placeholder until RebuildBody computes the real tensor, as is the infinite size on the
        // next line.
        rb.unitInertia = new JSymmetricMatrix(0.1f, 0, 0, 0.1f, 0, 0.1f);
        rb.localSize = new Vector3(float.PositiveInfinity);
        rb.ccdOn = false;
        rb.wasActive = true;
        rb.ClearPending();
        rb.hasTargetPos = rb.hasTargetRot = rb.kinematicMoving = false;
        rb.poseHistory = rb.poseSnap = rb.drawn = false;
        if (rb.isKinematic) { jb.MotionType = MotionType.Kinematic; kinematicBodies++; }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            jb.Velocity = Jit.J(rb.storedVelocity);
            jb.AngularVelocity = Jit.J(rb.storedAngularVelocity);
        }
        if (reused) jb.SetActivationState(true);   // awake, as a new body starts
        rb.index = bodies.Count;
        bodies.Add(rb);
        rb.lastVersion = t.Version;

        // Colliders already in the world below this body now belong to it.
        rb.gameObject.GetComponentsInChildren(tmpCols);
        for (int k = 0; k < tmpCols.Count; k++)
        {
            var c = tmpCols[k];
            // Skips colliders that are not in this world and those this body already owns.
            if (!c.inWorld || c.system != this || c.owner == rb) continue;
            // A collider with another body nearer to it stays with that body.
            if (c.FindBodyAbove(true) != rb) continue;
            // Detach covers both cases: a collider owned by a body further up, which becomes
            // dirty, and one that was static, whose own Jitter body is destroyed.
            Detach(c);
            Attach(c, rb);
        }
        tmpCols.Clear();
        // Needed even without colliders, because RebuildBody is also what applies the mass and the
        // final position.
        MarkDirty(rb);
        if (joints.Count > 0) JointsEnter(rb);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var jb = rb.jb;
        // Has to come before Park, which zeroes the velocities; AddBody puts the stored ones back
        // on a dynamic body.
        rb.StoreVelocities(Jit.V(jb.Velocity), Jit.V(jb.AngularVelocity));
        if (rb.isKinematic) kinematicBodies--;
        if (joints.Count > 0) JointsLeave(rb);
        // Walks jb.Shapes, so it must run before Park empties that list, or dead entries would
        // stay in shapeOwner.
        UnregisterShapes(jb);
        Park(rb, jb);
        rb.jb = null;
        rb.inWorld = false;
        int i = rb.index;
        int last = bodies.Count - 1;
        if (i >= 0 && i <= last && bodies[i] == (object)rb)
        {
            // Swap removal: taking A out of [A, B, C] gives [C, B], and C's index becomes 0.
            bodies[i] = bodies[last];
            bodies[i].index = i;
            bodies.RemoveAt(last);
        }
        // Set after the swap, because when the body was itself the last entry the swap has just
        // rewritten its index.
        rb.index = -1;
        // Its colliders fall back to a body further up, or become static.
        var cols = rb.colliders;
        for (int k = cols.Count - 1; k >= 0; k--)
        {
            var c = cols[k];
            // The fields are cleared directly here; Detach would remove the collider from the very
            // list being walked.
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

    /// <summary>
    /// Keeps a leaving body's Jitter body in the world, shapeless and static so nothing touches it,
    /// for when the object comes back (pooled cars and ragdolls): a new one would allocate.
    /// </summary>
    void Park(Rigidbody rb, JBody jb)
    {
        StripShapes(jb);
        if (jb.MotionType != MotionType.Static)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            jb.MotionType = MotionType.Static;
        }
        rb.parked = jb;
    }

    // One at a time: ClearShapes allocates on every call, RemoveShape does not.
    static void StripShapes(JBody jb)
    {
        var shapes = jb.Shapes;
        // Runs backwards because each removal shortens the list. Preserve leaves the mass alone,
        // and ApplyMass sets it after the next rebuild.
        for (int i = shapes.Count - 1; i >= 0; i--) jb.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
    }

    /// <summary>A destroyed body will not come back: its parked Jitter body leaves the world.</summary>
    internal void ReleaseParked(Rigidbody rb)
    {
        var jb = rb.parked;
        rb.parked = null;
        // Removed only when still valid and when this system is the one the body last entered.
        if (jb != null && jb.IsValid && rb.system == this) world.Remove(jb);
    }

    /// <summary>
    /// Only records the ownership; the shapes are created when Flush rebuilds the dirty body.
    /// </summary>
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
            // An owner that has already left the world has nothing to rebuild.
            if (c.owner.inWorld) MarkDirty(c.owner);
            c.owner = null;
        }
        else DestroyStatic(c);
        // The entry in pendingStatics stays, and Flush skips it by this flag. If the collider is
        // queued again before then it is listed twice, but the first entry builds it and clears
        // the flag, so the second does nothing.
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

    /// <summary>
    /// A change to one collider rebuilds the whole owning body. A static one loses its shapes at
    /// once and is out of the world until the next Flush.
    /// </summary>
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
        // Cleared before the work, so that anything queued while building raises it again.
        anyPending = false;
        for (int i = 0; i < pendingStatics.Count; i++)
        {
            var c = pendingStatics[i];
            if (!c.pendingStatic) continue;
            c.pendingStatic = false;
            // Checked again because the collider may have left the world or gained a body since it
            // was queued.
            if (c.inWorld && c.owner == null && c.system == this) BuildStatic(c);
        }
        pendingStatics.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            if (rb.shapesDirty && rb.inWorld && rb.system == this) RebuildBody(rb);
            // Also clears the flag of bodies that were skipped, otherwise MarkDirty would never
            // queue them again.
            rb.shapesDirty = false;
        }
        dirtyBodies.Clear();
        // Joints come last, when rebuilds have fixed each body's centre of mass and Jitter
        // position.
        if (pendingJoints.Count > 0) BuildPendingJoints();
    }

    void RegisterShape(RigidBodyShape s, Collider c)
    {
        bool trig = c.isTrigger;
        // The trigger flag is stored as it was at build time, so the count is lowered by the same
        // value it was raised by, even if isTrigger changes in between.
        shapeOwner[s.ShapeId] = new ShapeRef { collider = c, trigger = trig };
        if (trig) triggerShapes++;
        c.shapes.Add(s);
    }

    /// <summary>
    /// Needs the body's shape list intact, so call it before stripping shapes or removing the body.
    /// </summary>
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
        // Listed even when no shapes result, so DestroyStatic can find it and clear its index like
        // any other.
        statics.Add(c);
        tmpShapes.Clear();
        // The shapes are made at the identity pose because the Jitter body carries the world pose;
        // only the scale is baked into them.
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
        // A negative index means it is not in statics, so destroying twice, or before the first
        // build, does nothing.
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

    /// <summary>
    /// Rebuilds a body's shapes, mass properties and Jitter pose from its colliders. The first loop
    /// caches each collider's pose and checks it against the last build; if all match, the old
    /// shapes are put back, otherwise everything is made again and remembered.
    /// </summary>
    void RebuildBody(Rigidbody rb)
    {
        rb.shapesDirty = false;
        var jb = rb.jb;
        UnregisterShapes(jb);
        StripShapes(jb);

        var t = rb.transform;
        var pos = t.position;
        var rot = t.rotation;
        bool dynamic = !rb.isKinematic;
        tmpShapes.Clear();
        tmpOwners.Clear();
        var cols = rb.colliders;
        // The body's own inputs to the build: dynamic or not, and a centre of mass that is set by
        // hand, with its value.
        bool reuse = rb.hasBuilt && rb.builtDynamic == dynamic && rb.builtComSet == rb.centerOfMassSet
            && (!rb.centerOfMassSet || rb.builtComValue == rb.centerOfMass);
        int live = 0;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.shapes.Clear();
            c.jbody = jb;
            if (!c.inWorld) continue;
            var ct = c.transform;
            PoseInBody(ct, t, out var relPos, out var relRot);
            var scale = ct.lossyScale;
            c.cachedPos = relPos; c.cachedRot = relRot; c.cachedScale = scale;
            c.lastVersion = ct.Version;
            // Order counts: the nth live collider must be the nth of the last build. The builtFor
            // test catches a collider that was built into another body in the meantime, since that
            // build overwrote its record.
            reuse = reuse && live < rb.builtCols.Count && rb.builtCols[live] == (object)c && c.builtFor == rb
                && c.builtVersion == c.shapeVersion && c.builtPos == relPos && c.builtRot == relRot && c.builtScale == scale;
            live++;
        }
        // Without this a removed last collider would go unnoticed: with three built and the first
        // two still matching, live is 2 and the build must not be reused.
        reuse = reuse && live == rb.builtCols.Count;
        if (reuse)
            for (int i = 0; i < rb.builtShapes.Count; i++)
                if (rb.builtShapes[i].RigidBody != null) { reuse = false; break; }
        if (reuse)
        {
            // Same colliders, same settings, same poses: the shapes and mass of the last build stand.
            rb.autoCom = rb.builtAutoCom;
            // AddBody reset these to placeholders, so they are copied back from the last build.
            rb.unitInertia = rb.builtUnitInertia;
            rb.localSize = rb.builtLocalSize;
            rb.comUsed = rb.builtComUsed;
            // Jitter's position is the centre of mass. With the transform at (1, 2, 3), no
            // rotation and comUsed (0, 0.5, 0), the body goes to (1, 2.5, 3).
            jb.Position = Jit.J(pos + Vector3.Transform(rb.comUsed, rot));
            jb.Orientation = Jit.J(rot);
            if (rb.builtShapes.Count > 0)
            {
                // One at a time: AddShapes takes an IEnumerable and boxes the enumerator.
                for (int i = 0; i < rb.builtShapes.Count; i++)
                {
                    jb.AddShape(rb.builtShapes[i], MassInertiaUpdateMode.Preserve);
                    RegisterShape(rb.builtShapes[i], rb.builtOwners[i]);
                }
            }
            // Mass and the inertia override are not part of the reuse test, so they are applied on
            // this path too.
            ApplyMass(rb);
            rb.lastVersion = t.Version;
            return;
        }
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.inWorld) continue;
            int start = tmpShapes.Count;
            c.CreateShapes(c.cachedPos, c.cachedRot, c.cachedScale, dynamic, tmpShapes);
            // Keeps tmpOwners parallel to tmpShapes: one shape from A and three from B give A, B,
            // B, B.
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
            // Triggers add neither mass nor size, though their shapes are still attached below.
            if (tmpOwners[i].isTrigger) continue;
            var s = tmpShapes[i];
            var ident = JQuaternion.Identity; var zero = JVector.Zero;
            s.CalculateBoundingBox(ident, zero, out var box);
            lo = Vector3.Min(lo, Jit.V(box.Min));
            hi = Vector3.Max(hi, Jit.V(box.Max));
            // Triangles count towards the size but have no volume to take mass from.
            if (s is TriangleShape) continue;
            try
            {
                s.CalculateMassInertia(out var si, out var sc, out var sm);
                // Written as a negation so that a NaN mass is rejected as well as zero or negative
                // ones.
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
            // For mass 2 centred at (1, 0, 0), cc is 1 and the shift has diagonal (0, 2, 2):
            // nothing about the axis through the centre, m times the squared distance about the
            // others.
            var shift = new JSymmetricMatrix(
                total * (cc - c.X * c.X), -total * c.X * c.Y, -total * c.X * c.Z,
                total * (cc - c.Y * c.Y), -total * c.Y * c.Z,
                total * (cc - c.Z * c.Z));
            var centred = JSymmetricMatrix.Subtract(inertia, shift);
            // Divided by the total to give inertia per unit of mass, which ApplyMass multiplies by
            // the real mass.
            rb.unitInertia = JSymmetricMatrix.Multiply(centred, 1f / total);
        }
        else rb.unitInertia = new JSymmetricMatrix(0.1f, 0, 0, 0.1f, 0, 0.1f);
        // When no solid shape was measured lo is still above hi, and the size stays infinite.
        rb.localSize = lo.X <= hi.X ? Vector3.Max(hi - lo, new Vector3(0.01f)) : new Vector3(float.PositiveInfinity);

        var com = rb.centerOfMassSet ? rb.centerOfMass : autoCom;
        rb.comUsed = com;
        if (com.LengthSquared() > 1e-12f)
        {
            // Shapes move by minus the centre of mass while the body moves by plus it, so they
            // stay put in the world. With com (0, 1, 0), a shape at height 1 goes to 0 and the
            // body rises by 1.
            var d = Jit.J(-com);
            for (int i = 0; i < tmpShapes.Count; i++)
            {
                var s = tmpShapes[i];
                // An existing wrapper is shifted in place instead of being wrapped a second time.
                if (s is TransformedShape ts) ts.Translation = ts.Translation + d;
                else tmpShapes[i] = new TransformedShape(s, d);
            }
        }

        jb.Position = Jit.J(pos + Vector3.Transform(com, rot));
        jb.Orientation = Jit.J(rot);
        if (tmpShapes.Count > 0)
        {
            for (int i = 0; i < tmpShapes.Count; i++)
            {
                jb.AddShape(tmpShapes[i], MassInertiaUpdateMode.Preserve);
                RegisterShape(tmpShapes[i], tmpOwners[i]);
            }
        }
        ApplyMass(rb);
        rb.lastVersion = t.Version;
        // Must follow the shift above and precede the clearing below, because it copies tmpShapes
        // as they were finally attached.
        Remember(rb, dynamic);
        tmpShapes.Clear();
        tmpOwners.Clear();
    }

    /// <summary>
    /// Saves the results on the body and the inputs on both body and colliders, for the reuse test
    /// of the next RebuildBody.
    /// </summary>
    void Remember(Rigidbody rb, bool dynamic)
    {
        rb.builtShapes ??= new List<RigidBodyShape>(4);
        rb.builtOwners ??= new List<Collider>(4);
        rb.builtCols ??= new List<Collider>(4);
        rb.builtShapes.Clear(); rb.builtOwners.Clear(); rb.builtCols.Clear();
        rb.builtShapes.AddRange(tmpShapes);
        rb.builtOwners.AddRange(tmpOwners);
        var cols = rb.colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (!c.inWorld) continue;
            rb.builtCols.Add(c);
            c.builtFor = rb;
            c.builtVersion = c.shapeVersion;
            c.builtPos = c.cachedPos; c.builtRot = c.cachedRot; c.builtScale = c.cachedScale;
        }
        rb.hasBuilt = true;
        rb.builtDynamic = dynamic;
        rb.builtComSet = rb.centerOfMassSet;
        rb.builtComValue = rb.centerOfMass;
        rb.builtAutoCom = rb.autoCom;
        rb.builtUnitInertia = rb.unitInertia;
        rb.builtLocalSize = rb.localSize;
        rb.builtComUsed = rb.comUsed;
    }

    /// <summary>
    /// A collider's pose in its body's unscaled frame. Composed from the local poses when it sits
    /// below the body, so rounding far from the origin does not look like a moved collider.
    /// </summary>
    internal static void PoseInBody(Transform ct, Transform body, out Vector3 relPos, out Quaternion relRot)
    {
        if (ct == body) { relPos = Vector3.Zero; relRot = Quaternion.Identity; return; }
        if (ct.TryPoseIn(body, out var p, out var r))
        {
            // The offset is multiplied by the body's scale, since Jitter bodies have none: p of
            // (0, 1, 0) under a scale of 2 becomes (0, 2, 0).
            relPos = body.lossyScale * p;
            relRot = Quaternion.Normalize(r);
            return;
        }
        // Otherwise the pose comes from world values; the conjugate is the inverse of a unit
        // rotation.
        var inv = Quaternion.Conjugate(body.rotation);
        relPos = Vector3.Transform(ct.position - body.position, inv);
        relRot = Quaternion.Normalize(inv * ct.rotation);
    }

    internal void ApplyMass(Rigidbody rb)
    {
        var jb = rb.jb;
        // A body outside the world has no Jitter body; its mass is applied by the rebuild after it
        // enters.
        if (jb == null) return;
        float m = rb.mass;
        JSymmetricMatrix I;
        if (rb.inertiaSet)
        {
            var d = rb.inertiaOverride;
            var r = JMatrix.CreateFromQuaternion(Jit.J(rb.inertiaOverrideRotation));
            var diag = JSymmetricMatrix.CreateScale(d.X, d.Y, d.Z);
            // The override is a diagonal tensor turned into the body's axes, and it is used as
            // given, not multiplied by the mass.
            I = JSymmetricMatrix.Transform(diag, r);
        }
        else I = JSymmetricMatrix.Multiply(rb.unitInertia, m);
        // Keep the tensor invertible for flat or degenerate shapes.
        float floor = 1e-6f * m;
        I.M11 = MathF.Max(I.M11, floor); I.M22 = MathF.Max(I.M22, floor); I.M33 = MathF.Max(I.M33, floor);
        if (!JSymmetricMatrix.Inverse(I, out var invI))
        {
            // If it still cannot be inverted, a sphere-like tensor with the largest diagonal value
            // takes its place.
            float k = MathF.Max(I.M11, MathF.Max(I.M22, I.M33));
            I = JSymmetricMatrix.CreateScale(k, k, k);
            JSymmetricMatrix.Inverse(I, out invI);
        }
        jb.SetMassInertia(I, m, false);
        rb.invInertiaLocal = invI;
    }

    /// <summary>
    /// Call only when isKinematic has really changed, with a Jitter body present: kinematicBodies
    /// is adjusted without a check, so a repeated call would skew it.
    /// </summary>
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

    /// <summary>
    /// Starts from full freedom and clears one axis per flag, so FreezePositionY with
    /// FreezeRotationX leaves linear X and Z and angular Y and Z.
    /// </summary>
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
}
