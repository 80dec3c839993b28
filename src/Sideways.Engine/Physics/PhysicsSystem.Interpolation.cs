using System.Numerics;

namespace Sideways.Engine;

// Drawn poses between physics steps for bodies that ask for interpolation. The body itself stays
// where the step put it: its transform shows a pose between the last two steps from the end of
// the steps until the next frame begins, and is put back before any fixed update runs, so scripts'
// physics code and the next step never see the drawn pose. A transform a script moves in between
// is left alone and taken as a teleport, as always.
public sealed partial class PhysicsSystem
{
    /// <summary>After each step: the pose the step reached becomes the newest of the two drawn between.</summary>
    void RecordPoses()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.interpolation == RigidbodyInterpolation.None) { rb.poseHistory = false; continue; }
            var jb = rb.jb;
            var rot = Jit.Q(jb.Orientation);
            var pos = Jit.V(jb.Position) - Vector3.Transform(rb.comUsed, rot);
            bool fresh = !rb.poseHistory || rb.poseSnap;
            rb.poseFromPos = fresh ? pos : rb.poseToPos;
            rb.poseFromRot = fresh ? rot : rb.poseToRot;
            rb.poseToPos = pos;
            rb.poseToRot = rot;
            rb.poseHistory = true;
            rb.poseSnap = false;
        }
    }

    public override void AfterFixedSteps()
    {
        float a = Runtime.FixedAlpha;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.poseHistory || rb.interpolation == RigidbodyInterpolation.None) continue;
            var t = rb.transform;
            // Moved by a script since the step: that wins.
            if (t.Version != rb.lastVersion) { rb.poseSnap = true; continue; }
            if (rb.poseFromPos == rb.poseToPos && rb.poseFromRot == rb.poseToRot && !rb.drawn) continue;
            SetPose(rb, Vector3.Lerp(rb.poseFromPos, rb.poseToPos, a), Quaternion.Slerp(rb.poseFromRot, rb.poseToRot, a));
            rb.drawn = true;
        }
    }

    public override void BeginFrame()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.drawn) continue;
            rb.drawn = false;
            if (rb.transform.Version != rb.lastVersion) { rb.poseSnap = true; continue; }
            SetPose(rb, rb.poseToPos, rb.poseToRot);
        }
    }

    /// <summary>Moves the transform without the next sync taking it as a teleport of the body.</summary>
    static void SetPose(Rigidbody rb, Vector3 pos, Quaternion rot)
    {
        var t = rb.transform;
        t.SetPositionAndRotation(pos, rot);
        rb.lastVersion = t.Version;
        var cols = rb.colliders;
        for (int k = 0; k < cols.Count; k++) cols[k].lastVersion = cols[k].transform.Version;
    }
}
