/*
 * Turns joints into Jitter constraints while the bodies they hold are in the world. A registered
 * joint waits in pendingJoints; BuildPendingJoints offers it to TryBuild, which succeeds once its
 * own body and any connected body are present. When either body leaves, JointsLeave takes the
 * constraints out through Unbuild and queues the joint again. A non-null socket marks a joint as
 * built, and the methods here decide by it. Pairs that must not collide are counted in
 * jointedPairs while their joints are built, and Jointed looks them up.
 */
using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Sideways.Engine;

// Joints: built into the world once both of their bodies are in it, taken out when either leaves.
public sealed partial class PhysicsSystem
{
    readonly List<Joint> joints = new(32);
    readonly List<Joint> pendingJoints = new(32);
    // Body pairs held by a joint that must not collide; bodies are named by their first id.
    readonly Dictionary<long, int> jointedPairs = new();
    /// <summary>
    /// Starts at 1 because a bodyId of 0 means the body has no number yet; TryBuild gives one out
    /// when a pair first needs a key.
    /// </summary>
    int nextBodyId = 1;

    /// <summary>Joints holding bodies together now.</summary>
    public int ActiveJointCount { get; private set; }

    internal void AddJoint(Joint j)
    {
        if (j.registered) return;
        j.system = this;
        j.registered = true;
        joints.Add(j);
        QueueJoint(j);
    }

    internal void RemoveJoint(Joint j)
    {
        Unbuild(j);
        joints.Remove(j);
        pendingJoints.Remove(j);
        j.registered = false;
    }

    void QueueJoint(Joint j)
    {
        if (pendingJoints.Contains(j)) return;
        pendingJoints.Add(j);
        anyPending = true;
    }

    /// <summary>A body is leaving: its joints let go and wait for it to come back.</summary>
    void JointsLeave(Rigidbody rb)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            // body was stored by TryBuild, so it names the body the constraints were made with.
            // The cast to object compares plain references.
            if (j.body != rb && j.connectedBody != (object)rb) continue;
            if (j.socket == null) continue;
            Unbuild(j);
            QueueJoint(j);
        }
    }

    /// <summary>A body came (back) into the world: joints waiting for it may now be built.</summary>
    void JointsEnter(Rigidbody rb)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.socket != null) continue;
            // Before the first build body is not set, so a joint's own body is recognised by the
            // shared game object.
            if (j.connectedBody == (object)rb || j.gameObject == rb.gameObject) QueueJoint(j);
        }
    }

    void BuildPendingJoints()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
        {
            var j = pendingJoints[i];
            if (TryBuild(j)) pendingJoints.RemoveAt(i);
            else if (!j.registered) pendingJoints.RemoveAt(i);
        }
    }

    /// <summary>
    /// True means the joint need not wait any longer, also when it is already built or no longer
    /// registered; false keeps it queued for another try.
    /// </summary>
    bool TryBuild(Joint j)
    {
        if (!j.registered || j.socket != null) return true;
        var own = j.GetComponent<Rigidbody>();
        if (own is null || !own.inWorld || own.jb == null) return false;
        var other = j.connectedBody;
        bool toWorld = other is null;
        if (!toWorld && (!other.inWorld || other.jb == null)) return false;
        j.body = own;
        var b2 = own.jb;
        var b1 = toWorld ? world.NullBody : other.jb;
        var t = j.transform;
        var anchor = Jit.J(t.TransformPoint(j.anchor));
        // The axis is local to the joint. One too short to normalize falls back to X, and only the
        // rotation is applied, so scale cannot skew it.
        var axisV = Vector3.Transform(j.axis.LengthSquared() > 1e-12f ? Vector3.Normalize(j.axis) : Vector3.UnitX, t.rotation);
        var axis = Jit.J(axisV);
        // The limits may be given in either order: 30 and -10 become -10 to 30.
        float lo = MathF.Min(j.minAngle, j.maxAngle), hi = MathF.Max(j.minAngle, j.maxAngle);

        j.socket = world.CreateConstraint<BallSocket>(b1, b2);
        j.socket.Initialize(anchor);
        // The socket alone holds the anchor point; a hinge or cone adds angle limits about the
        // axis, and another kind stays a plain ball socket.
        switch (j.kind)
        {
            case JointKind.Hinge:
                j.hinge = world.CreateConstraint<HingeAngle>(b1, b2);
                j.hinge.Initialize(axis, AngularLimit.FromDegree(lo, hi));
                break;
            case JointKind.Cone:
                j.cone = world.CreateConstraint<ConeLimit>(b1, b2);
                j.cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(j.swingLimit, 0.5f, 179f)));
                j.twist = world.CreateConstraint<TwistAngle>(b1, b2);
                j.twist.Initialize(axis, axis, AngularLimit.FromDegree(lo, hi));
                break;
        }
        ActiveJointCount++;
        if (!toWorld && !j.enableCollision)
        {
            own.bodyId = own.bodyId != 0 ? own.bodyId : nextBodyId++;
            other.bodyId = other.bodyId != 0 ? other.bodyId : nextBodyId++;
            j.pairKey = BodyKey(own.bodyId, other.bodyId);
            // Counted, since two joints may hold the same pair: removing one must leave the pair
            // exempt until the other goes too.
            jointedPairs[j.pairKey] = jointedPairs.TryGetValue(j.pairKey, out int n) ? n + 1 : 1;
        }
        // A joint made between sleeping bodies must not leave them hanging in the air.
        if (!b2.IsActive) b2.SetActivationState(true);
        return true;
    }

    void Unbuild(Joint j)
    {
        if (j.socket == null) return;
        RemoveConstraint(j.socket);
        RemoveConstraint(j.hinge);
        RemoveConstraint(j.cone);
        RemoveConstraint(j.twist);
        j.socket = null; j.hinge = null; j.cone = null; j.twist = null;
        ActiveJointCount--;
        // A pairKey of 0 means this joint counted no pair; real keys cannot be 0 because ids start
        // at 1.
        if (j.pairKey != 0 && jointedPairs.TryGetValue(j.pairKey, out int n))
        {
            if (n <= 1) jointedPairs.Remove(j.pairKey); else jointedPairs[j.pairKey] = n - 1;
        }
        j.pairKey = 0;
    }

    void RemoveConstraint(Constraint c)
    {
        if (c != null && c.IsValid) world.Remove(c);
    }

    /// <summary>
    /// The smaller id goes in the upper half, so 7 and 3 give the same key as 3 and 7.
    /// </summary>
    static long BodyKey(int x, int y) => x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;

    bool Jointed(Rigidbody a, Rigidbody b)
        => a.bodyId != 0 && b.bodyId != 0 && jointedPairs.ContainsKey(BodyKey(a.bodyId, b.bodyId));
}
