/*
 * Steps the open world without a window and reports the time, allocation and physics steps of a
 * frame. Run measures the walk first, then moves the player into the garage car and measures the
 * drive, so the drive begins in the world the walk left behind. Foot and Drive each set the keys
 * through Steer and then advance one frame, sharing one frame counter. The optional profiler is
 * attached to Runtime only around the two measured runs, and its totals are printed and cleared
 * after each.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// The simulation inside a windowed frame: the open world stepped at 30 frames a second, first on
/// foot and then in the garage car, steered as the drawing benchmark steers, without drawing.
/// The on-foot figure is the one the drawing budget feels most.
/// </summary>
public sealed class SimStepBenchmark : IBenchmark
{
    /// <summary>
    /// Game time per frame, whatever the real time taken; the default 600 frames are 20 seconds of
    /// play.
    /// </summary>
    const float Dt = 1f / 30f;
    // SIDEWAYS_BENCH_FRAMES sets a longer run, for a profiler.
    static readonly int Frames = int.TryParse(Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_FRAMES"), out int n) && n > 0 ? n : 600;

    public string Name => "simstep";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        Texts.Install();
        var world = BenchSetup.OpenWorldOnFoot(host);
        host.Step(10);

        // The standing warm-up doesn't go through Steer, so this is still 0 when the walk is
        // measured. The drive's warm-up does advance it.
        int frame = 0;
        // Keys follow the frame count, so runs get the same input. On foot at frame 30 W and A are
        // down; at frame 100 W is up and D is down.
        void Steer(bool driving)
        {
            if (driving) Input.SetKey(Key.W, true);
            else Input.SetKey(Key.W, frame % 120 < 90);
            Input.SetKey(Key.A, frame % 160 < 40);
            Input.SetKey(Key.D, frame % 160 >= 80 && frame % 160 < 120);
            frame++;
        }
        void Foot() { Steer(false); BenchSetup.Frame(Dt); }
        void Drive() { Steer(true); BenchSetup.Frame(Dt); }

        var physics = PhysicsSystem.Instance;
        // SIDEWAYS_BENCH_PROFILE=1 prints the time and bytes of each component type and system a frame.
        var profile = Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_PROFILE") == "1" ? new TypeProfile() : null;
        var startAt = world.TpsCharacter.transform.position;
        // Standing still, so the walk measured starts where the drawing benchmark's does; the pauses
        // give the JIT time to finish its second tier (else half-compiled code is measured).
        Timing.WarmInRounds(() => { Input.SetKey(Key.W, false); BenchSetup.Frame(Dt); }, 120);
        var foot = new List<double>(Frames);
        int steps0 = physics.StepCount;
        // Attached after the warm-up and removed before printing, so neither is in the profile. It
        // is null when profiling is off.
        Runtime.Profiler = profile;
        double footAlloc = BenchSetup.Measure(Foot, Frames, foot);
        Runtime.Profiler = null;
        profile?.Print("foot", Frames);
        // Physics runs at its own rate, so this need not be whole: 1000 steps in 600 frames give
        // 1.67.
        double footSteps = (physics.StepCount - steps0) / (double)Frames;
        report.Add("simstep_walked_m", Vector3.Distance(startAt, world.TpsCharacter.transform.position), "0");
        report.Add("simstep_foot_ms", Timing.Median(foot));
        report.Add("simstep_foot_p95_ms", Timing.Percentile(foot, 0.95));
        report.Add("simstep_foot_alloc_bytes", footAlloc, "0.#");
        report.Add("simstep_foot_physics_steps", footSteps, "0.##");
        // A snapshot at the end of the walk, not an average over it.
        report.Add("simstep_bodies_awake", AwakeBodies(physics));
        // SIDEWAYS_BENCH_PAIRS=1 lists the awake bodies and the pairs the narrow phase tests each step.
        if (Environment.GetEnvironmentVariable("SIDEWAYS_BENCH_PAIRS") == "1") PrintPairs(physics, Foot);

        BenchSetup.GetInGarageCar(host, world, 3f, Dt);
        BenchSetup.FreeRoamNorth(host, world);
        // Taken before the warm-up, so the driven distance includes those frames.
        var driveFrom = world.tempCar.transform.position;
        Timing.WarmInRounds(Drive, 120);
        var drive = new List<double>(Frames);
        Runtime.Profiler = profile;
        double driveAlloc = BenchSetup.Measure(Drive, Frames, drive);
        Runtime.Profiler = null;
        profile?.Print("drive", Frames);
        report.Add("simstep_driven_m", Vector3.Distance(driveFrom, world.tempCar.transform.position), "0");
        report.Add("simstep_drive_ms", Timing.Median(drive));
        report.Add("simstep_drive_p95_ms", Timing.Percentile(drive, 0.95));
        report.Add("simstep_drive_alloc_bytes", driveAlloc, "0.#");
        BenchSetup.Reset();
    }

    /// <summary>
    /// Labels a tree entry by its rigidbody's name, or the collider's own name if it has none, for
    /// example Crate(BoxCollider,awake). An entry that isn't a body's shape gets its type name, and
    /// a shape without a collider gets a question mark.
    /// </summary>
    static string NameOf(PhysicsSystem physics, Jitter2.Collision.IDynamicTreeProxy p)
    {
        if (p is not Jitter2.Collision.Shapes.RigidBodyShape s) return p.GetType().Name;
        var c = physics.ColliderOf(s);
        if (c == null) return "?";
        var body = c.attachedRigidbody;
        string who = body ? body.name : c.name;
        return $"{who}({c.GetType().Name}{(s.RigidBody.IsActive && s.RigidBody.MotionType != Jitter2.Dynamics.MotionType.Static ? ",awake" : "")})";
    }

    /// <summary>
    /// Runs 300 more frames of the game to gather timings, so with this switched on the drive
    /// starts from a later state of the world.
    /// </summary>
    static void PrintPairs(PhysicsSystem physics, Action frame)
    {
        foreach (var b in physics.World.RigidBodies)
        {
            if (!b.IsActive || b.MotionType == Jitter2.Dynamics.MotionType.Static) continue;
            string n = b.Shapes.Count > 0 ? NameOf(physics, b.Shapes[0]) : "(no shape)";
            Console.WriteLine($"# awake {n} shapes {b.Shapes.Count} v {b.Velocity.Length():0.###} w {b.AngularVelocity.Length():0.###} {b.MotionType}");
        }
        foreach (var vc in EngineObject.FindObjectsOfType<VehicleController>(true))
        {
            var rb = vc.GetComponent<Rigidbody>();
            Console.WriteLine($"# car {vc.name} active {vc.gameObject.activeInHierarchy} enabled {vc.enabled} control {vc.canControl} hb {vc.handbrakeInput} gas {vc.gasInput} sleeping {(rb ? rb.IsSleeping() : false)} kin {(rb ? rb.isKinematic : false)} v {(rb ? rb.velocity.Length() : 0):0.####} w {(rb ? rb.angularVelocity.Length() : 0):0.####}");
        }
        var counts = new Dictionary<string, int>();
        int all = 0;
        physics.World.DynamicTree.EnumerateOverlaps((a, b) =>
        {
            bool activeA = a is Jitter2.Collision.Shapes.RigidBodyShape sa && sa.RigidBody.IsActive;
            bool activeB = b is Jitter2.Collision.Shapes.RigidBodyShape sb && sb.RigidBody.IsActive;
            // Counted before the filter, so the first total printed also includes pairs with both
            // sides asleep.
            all++;
            if (!activeA && !activeB) return;
            string x = NameOf(physics, a), y = NameOf(physics, b);
            // Sorting the two names makes A with B and B with A one key. Shapes with equal labels
            // share a key too, so a count of 3 can be three different pairs.
            string k = string.CompareOrdinal(x, y) < 0 ? x + " ~ " + y : y + " ~ " + x;
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }, false);
        Console.WriteLine($"# potential pairs {all}, with an awake side {counts.Values.Sum()}");
        foreach (var kv in counts.OrderByDescending(k => k.Value)) Console.WriteLine($"# pair {kv.Value} x {kv.Key}");
        var world = physics.World;
        // Adds up what DebugTimings holds after each frame; dividing by 300 below gives the
        // average.
        var sum = new double[world.DebugTimings.Length];
        for (int i = 0; i < 300; i++)
        {
            frame();
            for (int k = 0; k < sum.Length; k++) sum[k] += world.DebugTimings[k];
        }
        var names = Enum.GetNames<Jitter2.World.Timings>();
        // An entry beyond the enum's names is printed under its index, so a longer array doesn't
        // throw.
        Console.WriteLine("# jitter ms a frame: " + string.Join(" ", sum.Select((v, k) => $"{(k < names.Length ? names[k] : k.ToString())} {v / 300:0.###}")));
    }

    /// <summary>
    /// Uses the same test as PrintPairs: active and not static.
    /// </summary>
    static int AwakeBodies(PhysicsSystem physics)
    {
        int n = 0;
        foreach (var b in physics.World.RigidBodies) if (b.IsActive && b.MotionType != Jitter2.Dynamics.MotionType.Static) n++;
        return n;
    }

    /// <summary>
    /// Adds up all instances of a type under one key per phase, so many cheap components show their
    /// joint cost.
    /// </summary>
    sealed class TypeProfile : Runtime.IStepProfiler
    {
        readonly Dictionary<(Type, string), (long ticks, long bytes, int calls)> by = new();

        public void Took(object what, string phase, long ticks, long bytes)
        {
            // A key not seen before yields zeros, so the first call needs no special case.
            var k = (what.GetType(), phase);
            var v = by.GetValueOrDefault(k);
            by[k] = (v.ticks + ticks, v.bytes + bytes, v.calls + 1);
        }

        public void Print(string mode, int frames)
        {
            // Turns total ticks directly into milliseconds a frame: at 1,000,000,000 ticks a
            // second, 6,000,000 ticks over 600 frames are 0.01 ms.
            double ms = 1000.0 / System.Diagnostics.Stopwatch.Frequency / frames;
            foreach (var kv in by.OrderByDescending(k => k.Value.ticks).Take(25))
                Console.WriteLine($"# {mode} {kv.Key.Item1.Name}.{kv.Key.Item2}: {kv.Value.ticks * ms:0.0000} ms {kv.Value.bytes / (double)frames:0.#} B {kv.Value.calls / (double)frames:0.#} calls a frame");
            by.Clear();
        }
    }
}
