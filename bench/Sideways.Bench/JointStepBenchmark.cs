/*
 * Measures the median time and the allocated bytes of a physics step while jointed chains are
 * thrown in turn. Run lays the floor, builds four chains from the Parts table, and then repeats a
 * local Step that throws a chain when its turn comes and advances the runtime by Dt. Warm-up and
 * measurement share that Step and its counter, so the throws carry on in the same rhythm. The
 * runtime is global state: it is reset before the scene is built and again once the last figure is
 * read.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Bench;

/// <summary>
/// Physics steps with four jointed bodies of eleven parts each (the size of a pedestrian's
/// ragdoll) thrown over a floor again and again, so the measured steps hold tumbling, landing
/// and resting chains; through our runtime with its joints.
/// </summary>
public sealed class JointStepBenchmark : IBenchmark
{
    public string Name => "joints";

    const float Dt = 0.02f;

    public void Run(Report report)
    {
        Runtime.Reset();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var chains = new Rigidbody[4][];
        for (int c = 0; c < chains.Length; c++) chains[c] = Chain(c);
        int step = 0;
        // step / 30 % 4 is read from the left: step 0 throws chain 0, step 30 chain 1, step 90
        // chain 3, and step 120 chain 0 again.
        void Step()
        {
            // One of them thrown again every 0.6 s: each lies still about a second between throws.
            if (step % 30 == 0) Throw(chains[step / 30 % chains.Length], step / 30 % chains.Length);
            step++;
            Runtime.Step(Dt);
        }
        Timing.WarmFor(Step, 500, 1.0);
        var samples = new List<double>(2000);
        // The list already has room for 2000 samples, so filling it adds nothing to this count,
        // which covers the current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(Step, 2000, samples);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add("physics_joints_step_ms", Timing.Median(samples));
        report.Add("physics_joints_step_alloc_bytes", (double)allocated / samples.Count, "0.#");
        report.Add("physics_joints_active", PhysicsSystem.Instance.ActiveJointCount);
        Runtime.Reset();
    }

    /// <summary>
    /// parent is an index into this same table and must be lower than the part's own, because Chain
    /// links to a body it has already made; -1 marks the root, which gets no joint.
    /// </summary>
    static readonly (Vector3 centre, Vector3 size, int parent, JointKind kind, Vector3 axis)[] Parts =
    {
        (new(0f, 0.95f, 0f), new(0.36f, 0.22f, 0.22f), -1, JointKind.Ball, Vector3.UnitY),
        (new(0f, 1.26f, 0f), new(0.44f, 0.42f, 0.25f), 0, JointKind.Cone, Vector3.UnitY),
        (new(0f, 1.66f, 0f), new(0.24f, 0.24f, 0.24f), 1, JointKind.Cone, Vector3.UnitY),
        (new(-0.29f, 1.32f, 0f), new(0.11f, 0.3f, 0.13f), 1, JointKind.Cone, -Vector3.UnitY),
        (new(0.29f, 1.32f, 0f), new(0.11f, 0.3f, 0.13f), 1, JointKind.Cone, -Vector3.UnitY),
        (new(-0.29f, 1.02f, 0f), new(0.1f, 0.3f, 0.11f), 3, JointKind.Hinge, Vector3.UnitX),
        (new(0.29f, 1.02f, 0f), new(0.1f, 0.3f, 0.11f), 4, JointKind.Hinge, Vector3.UnitX),
        (new(-0.1f, 0.66f, 0f), new(0.15f, 0.42f, 0.18f), 0, JointKind.Cone, -Vector3.UnitY),
        (new(0.1f, 0.66f, 0f), new(0.15f, 0.42f, 0.18f), 0, JointKind.Cone, -Vector3.UnitY),
        (new(-0.1f, 0.24f, 0f), new(0.13f, 0.42f, 0.15f), 7, JointKind.Hinge, Vector3.UnitX),
        (new(0.1f, 0.24f, 0f), new(0.13f, 0.42f, 0.15f), 8, JointKind.Hinge, Vector3.UnitX),
    };

    static Rigidbody[] Chain(int c)
    {
        var parts = new Rigidbody[Parts.Length];
        var origin = new Vector3(c * 5f, 0f, 0f);
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var go = new GameObject("Part" + i);
            go.transform.position = origin + p.centre;
            go.AddComponent<BoxCollider>().size = p.size;
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 5f;
            rb.angularDrag = 1.5f;
            rb.sleepThreshold = 0.02f;
            parts[i] = rb;
            if (p.parent < 0) continue;
            var j = go.AddComponent<Joint>();
            j.connectedBody = parts[p.parent];
            j.kind = p.kind;
            j.axis = p.axis;
            // Pinned at the end nearer the parent.
            var toParent = Parts[p.parent].centre - p.centre;
            // Part 1 lies above its parent (1.26 against 0.95), so its anchor is at -0.21, the
            // lower end; part 9 lies below (0.24 against 0.66) and gets +0.21.
            j.anchor = new Vector3(0f, MathF.Sign(toParent.Y) * p.size.Y * 0.5f, 0f);
            j.minAngle = p.kind == JointKind.Hinge ? -5f : -30f;
            j.maxAngle = p.kind == JointKind.Hinge ? 120f : 30f;
            j.swingLimit = 60f;
        }
        return parts;
    }

    static void Throw(Rigidbody[] parts, int c)
    {
        var origin = new Vector3(c * 5f, 0.3f, 0f);
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i].transform.SetPositionAndRotation(origin + Parts[i].centre, Quaternion.Identity);
            parts[i].WakeUp();
            // Unequal speeds set the chain tumbling: a part at height 0.24 gets about 3.24 up and
            // 5.15 along Z, one at 1.66 about 4.66 and 0.14.
            parts[i].velocity = new Vector3(0f, 3f + Parts[i].centre.Y, 6f * (1f - Parts[i].centre.Y / 1.7f));
            parts[i].angularVelocity = new Vector3(4f, 0f, 0f);
        }
    }
}
