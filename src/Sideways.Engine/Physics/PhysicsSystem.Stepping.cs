/*
 * Runs one fixed step: SyncNow takes moved transforms into Jitter, PreStep applies queued targets,
 * velocity changes and damping, world.Step simulates, WriteBack returns the poses, and contacts
 * and triggers are then collected and dispatched. Moves are noticed by comparing a transform's
 * Version with the stored lastVersion, so code here that writes a transform must store the new
 * version afterwards. Jitter's position is the centre of mass and the transform's is the origin,
 * so comUsed, turned by the rotation, is added on the way in and subtracted on the way out.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Engine;

// One fixed step: scripts' moves into the world, the Jitter step, poses back to the transforms.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Step length the damping was last worked out for. It starts at 0, so the first step sets
    /// damping on the non-kinematic bodies.
    /// </summary>
    float lastDt;

    public override void FixedStep(float dt)
    {
        // PreStep divides by dt, so an empty step must stop here.
        if (dt <= 0f) return;
        var prof = Runtime.Profiler;
        long t = prof != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        if (prof != null) lapBytes = GC.GetAllocatedBytesForCurrentThread();
        SyncNow();
        if (prof != null) t = Lap(prof, "sync", t);
        PreStep(dt);
        triggerHits.Clear();
        world.Step(dt, false);
        StepCount++;
        if (prof != null) t = Lap(prof, "jitter", t);
        // Comes before Dispatch, so the transforms already show this step's poses when it runs.
        WriteBack();
        RecordPoses();
        if (prof != null) t = Lap(prof, "writeback", t);
        CollectContacts();
        if (prof != null) t = Lap(prof, "contacts", t);
        if (triggerShapes > 0 && kinematicBodies > 0) KinematicTriggers();
        if (prof != null) t = Lap(prof, "kinematic triggers", t);
        ResolvePairs();
        Dispatch();
        if (prof != null) Lap(prof, "notify", t);
    }

    long lapBytes;

    /// <summary>
    /// Reports time and allocations since the last lap and returns the new start time. Both are
    /// read before Took, so what Took itself uses falls into the next lap.
    /// </summary>
    long Lap(Runtime.IStepProfiler prof, string part, long since)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        prof.Took(this, part, now - since, bytes - lapBytes);
        lapBytes = bytes;
        return now;
    }

    /// <summary>Takes moved transforms into the world and builds pending changes.</summary>
    internal void SyncNow()
    {
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            // Handling an entry can change the lists, so the index is checked again on the way
            // down.
            if (i >= bodies.Count) continue;
            var rb = bodies[i];
            var t = rb.transform;
            var jb = rb.jb;
            if (t.Version != rb.lastVersion)
            {
                rb.lastVersion = t.Version;
                // Makes RecordPoses start its history afresh, so the drawn pose does not glide
                // across the jump.
                rb.poseSnap = true;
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
                // The collider may have been moved under another parent. It then changes to the
                // body now above it, or becomes static if this system has none there.
                var owner = c.FindBodyAbove(true);
                if (owner != rb)
                {
                    Detach(c);
                    if (owner != null && owner.system == this) Attach(c, owner); else QueueStatic(c);
                    continue;
                }
                PoseInBody(ct, t, out var relPos, out var relRot);
                var scale = ct.lossyScale;
                // Moving with the body leaves the relative pose the same, so only a real change
                // marks the body dirty. The tolerances absorb rounding: about 0.00001 in position
                // and 0.002 radians in rotation. Abs is needed because q and -q are the same
                // rotation.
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
            // A new scale alters the shape itself; a new position or rotation only needs the body
            // moved.
            if (Vector3.DistanceSquared(t.lossyScale, c.cachedScale) > 1e-10f) { MarkDirty(c); continue; }
            if (c.jbody != null)
            {
                c.jbody.Position = Jit.J(t.position);
                c.jbody.Orientation = Jit.J(t.rotation);
            }
        }
        // Last, so that changes marked by the loops above are taken in before the caller goes on.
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
                    // A resting kinematic body may have gone to sleep; asleep it would not travel.
                    if (!jb.IsActive) jb.SetActivationState(true);
                    var curRot = Jit.Q(jb.Orientation);
                    var tgtRot = rb.hasTargetRot ? rb.targetRot : curRot;
                    var tgtPos = rb.hasTargetPos ? rb.targetPos : rb.transform.position;
                    var tgtCom = tgtPos + Vector3.Transform(rb.comUsed, tgtRot);
                    // A kinematic body travels to its target during the step instead of jumping:
                    // 0.1 units in a step of 0.02 needs a speed of 5.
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
                // Other bodies are placed at the target at once and keep their velocity. Whichever
                // half was not given stays as it is.
                var rot = rb.hasTargetRot ? rb.targetRot : Jit.Q(jb.Orientation);
                var p = rb.hasTargetPos ? rb.targetPos : rb.transform.position;
                jb.Position = Jit.J(p + Vector3.Transform(rb.comUsed, rot));
                jb.Orientation = Jit.J(rot);
                rb.hasTargetPos = rb.hasTargetRot = false;
            }
            if (rb.dampingDirty || dtChanged)
            {
                rb.dampingDirty = false;
                // Drag is per second and Jitter's damping per step: drag 2 at a dt of 0.02 gives
                // 0.04. That is why a changed dt forces a new value.
                jb.Damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
            }
            if (rb.hasPending)
            {
                // Both sums are taken before ClearPending, which would otherwise discard the
                // queued changes.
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
            // Kept from before the step, because solving contacts changes the body's velocity.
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
        // Cheap first test: the length along any direction is at least the smallest side, so a
        // body that fails here would fail below too. It also keeps a resting body from dividing by
        // zero.
        if (step <= 0.5f * smallest) return false;
        var d = Vector3.Transform(v / (step / dt), Quaternion.Conjugate(Jit.Q(jb.Orientation)));
        // Extent of the box along the motion, in the body's own frame. Size (4,1,1) with a step of
        // 1 along X compares 1 with 2 and stays false; along Y it compares 1 with 0.5 and is true.
        float along = MathF.Abs(d.X) * size.X + MathF.Abs(d.Y) * size.Y + MathF.Abs(d.Z) * size.Z;
        return step > 0.5f * along;
    }

    /// <summary>
    /// Shortens the spin to max but keeps its axis: length 14 with max 7 is halved.
    /// </summary>
    static Vector3 ClampSpin(Vector3 w, float max)
    {
        float l2 = w.LengthSquared();
        return l2 > max * max && l2 > 0f ? w * (max / MathF.Sqrt(l2)) : w;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float invDt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        // A negative W describes the long way round; flipping the sign turns 350 degrees one way
        // into 10 the other.
        if (d.W < 0f) d = -d;
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        // s is the sine of half the angle. Near zero the angle is almost 2s, which avoids dividing
        // by a tiny s.
        if (s < 1e-7f) return axis * (2f * invDt);
        float angle = 2f * MathF.Atan2(s, d.W);
        // A quarter turn in 0.02 seconds gives 1.571 times 50, about 78.5 radians per second.
        return axis * (angle / s * invDt);
    }

    void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.jb;
            bool active = jb.IsActive;
            // wasActive grants one more write after a body falls asleep, so its transform gets the
            // final pose. A kinematic body is written only while a target moves it.
            bool moved = rb.isKinematic ? rb.kinematicMoving : active || rb.wasActive;
            rb.wasActive = active;
            if (!moved) continue;
            var t = rb.transform;
            var rot = Jit.Q(jb.Orientation);
            var pos = Jit.V(jb.Position) - Vector3.Transform(rb.comUsed, rot);
            t.SetPositionAndRotation(pos, rot);
            rb.lastVersion = t.Version;
            var cols = rb.colliders;
            // Child colliders moved along with the body; without this SyncNow would check them
            // again as if a script had moved them.
            for (int k = 0; k < cols.Count; k++) cols[k].lastVersion = cols[k].transform.Version;
        }
    }
}
