/*
 * Compares the cost of a physics step in two copies of one scene, built from the same layout,
 * start positions and spring constants. OurScene applies its forces in components during
 * FixedUpdate, while BareScene works out the same pushes by hand as velocity changes before it
 * steps its world. Run builds and warms both, times them in alternating rounds, and reports
 * medians, their ratio and allocations. A change to the forces, masses or sizes of one scene has
 * to be made in the other too, or the ratio no longer compares like with like.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sideways.Engine;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Sideways.Bench;

/// <summary>
/// One physics step of a driving scene: a 1500 kg car body held up by four ray-cast springs and
/// pushed along, seven more car-sized boxes driven in circles over the floor, and 300 static boxes.
/// The same scene runs through our runtime and in a bare Jitter2 world, so the ratio is the cost of
/// our layer (sync, write-back, notifications, query filtering).
/// </summary>
public sealed class PhysicsStepBenchmark : IBenchmark
{
    public string Name => "physics";

    const float Dt = 0.02f;
    const int Warmup = 300;
    const int Rounds = 8;
    const int PerRound = 250;

    // The static layout: a 15 × 15 floor of 10 m tiles and 75 obstacles around the edge.
    static IEnumerable<(Vector3 pos, Vector3 size)> Statics()
    {
        // Tile centres run from -70 to 70 m, so the floor reaches 75 m each way; at y -0.5 and 1 m
        // thick, its top face is at 0.
        for (int x = 0; x < 15; x++)
            for (int z = 0; z < 15; z++)
                yield return (new Vector3((x - 7) * 10f, -0.5f, (z - 7) * 10f), new Vector3(10f, 1f, 10f));
        for (int i = 0; i < 75; i++)
        {
            float a = i / 75f * MathF.Tau;
            yield return (new Vector3(MathF.Cos(a) * 65f, 1f, MathF.Sin(a) * 65f), new Vector3(2f, 2f, 2f));
        }
    }

    /// <summary>
    /// Two rows of four, with i / 4 as whole-number division: car 5 starts at x -10, z 15. The 1 m
    /// high boxes rest on the floor at 0.5, while car 0 starts higher to drop onto its springs.
    /// </summary>
    static Vector3 CarStart(int i) => new(-30f + (i % 4) * 20f, i == 0 ? 1.2f : 0.5f, -15f + (i / 4) * 30f);

    static readonly Vector3[] WheelOffsets =
    {
        new(-0.9f, -0.3f, 1.5f), new(0.9f, -0.3f, 1.5f), new(-0.9f, -0.3f, -1.5f), new(0.9f, -0.3f, -1.5f),
    };

    /// <summary>
    /// Rays reach 0.3 m past the rest length, so a wheel can find the ground while its spring is
    /// slack. At 9.81 m/s² each wheel carries about 3679 N, a compression of 0.18 m, which settles
    /// the body's centre near 1.02 m.
    /// </summary>
    const float RayLength = 1.2f, RestLength = 0.9f, Spring = 20000f, Damper = 2500f;
    const float DriveForce = 3000f, TurnTorque = 2000f, BoxDrive = 4000f, BoxTurn = 3000f;

    public void Run(Report report)
    {
        var ours = new OurScene();
        var bare = new BareScene();
        // Long enough for the JIT to finish optimising the hot paths of both.
        Timing.WarmFor(ours.Step, Warmup, 1.5);
        // The time limit lets the quicker scene take more steps here, so the two need not start
        // measuring at the same step count.
        Timing.WarmFor(bare.Step, Warmup, 1.5);

        var a = new List<double>(Rounds * PerRound);
        var b = new List<double>(Rounds * PerRound);
        long allocated = 0, allocatedBare = 0;
        // The scenes take turns in short rounds, so a slow spell of the machine falls on both
        // rather than skewing the ratio.
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Timing.Sample(ours.Step, PerRound, a);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            Timing.Sample(bare.Step, PerRound, b);
            allocatedBare += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        double ma = Timing.Median(a), mb = Timing.Median(b);
        report.Add("physics_step_ms", ma);
        report.Add("physics_bare_step_ms", mb);
        report.Add("physics_overhead_ratio", ma / mb, "0.###");
        report.Add("physics_step_alloc_bytes", (double)allocated / (Rounds * PerRound), "0.#");
        report.Add("physics_bare_step_alloc_bytes", (double)allocatedBare / (Rounds * PerRound), "0.#");
        report.Add("physics_raycast_us", ours.RaycastMicroseconds(), "0.###");
        // The two heights should come out close to each other; if they drift apart, the scenes no
        // longer do the same work and the ratio means little.
        report.Add("physics_car_height_m", ours.CarHeight, "0.###");
        report.Add("physics_bare_car_height_m", bare.CarHeight, "0.###");
        bare.Dispose();
        Runtime.Reset();
    }

    // ---- through our runtime ----

    sealed class OurScene
    {
        readonly Rigidbody car;

        public OurScene()
        {
            Runtime.Reset();
            // Matches the fixed step to the time passed to Runtime.Step, so a timed call stands
            // for one physics step.
            Time.fixedDeltaTime = Dt;
            int n = 0;
            foreach (var (pos, size) in Statics())
            {
                var g = new GameObject("Static" + n++);
                g.transform.position = pos;
                g.AddComponent<BoxCollider>().size = size;
            }
            for (int i = 0; i < 8; i++)
            {
                var g = new GameObject("Car" + i);
                g.transform.position = CarStart(i);
                g.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
                // Has to be added before RayCar or CircleDriver, whose Awake looks it up on the
                // same object.
                var rb = g.AddComponent<Rigidbody>();
                rb.mass = 1500f;
                if (i == 0) { g.AddComponent<RayCar>(); car = rb; }
                else g.AddComponent<CircleDriver>();
            }
            Runtime.Step(Dt);
        }

        public float CarHeight => car.position.Y;

        public void Step() => Runtime.Step(Dt);

        /// <summary>Median cost of one downward wheel ray under the car.</summary>
        public double RaycastMicroseconds()
        {
            var origin = car.transform.TransformPoint(WheelOffsets[0]);
            var samples = new List<double>(20000);
            void Cast() { for (int i = 0; i < 100; i++) Engine.Physics.Raycast(origin, -Vector3.UnitY, out _, RayLength); }
            Timing.Warm(Cast, 200);
            Timing.Sample(Cast, 200, samples);
            // Each sample times 100 rays in milliseconds, so a median of 0.02 ms gives 0.2 µs a
            // ray.
            return Timing.Median(samples) * 1000.0 / 100.0;
        }
    }

    /// <summary>Four spring rays under the body, the way a ray-cast car holds itself up.</summary>
    sealed class RayCar : Behaviour
    {
        Rigidbody rb;
        protected internal override void Awake() => rb = GetComponent<Rigidbody>();

        protected internal override void FixedUpdate()
        {
            var t = transform;
            var down = -t.up;
            for (int i = 0; i < WheelOffsets.Length; i++)
            {
                var origin = t.TransformPoint(WheelOffsets[i]);
                if (!Engine.Physics.Raycast(origin, down, out var hit, RayLength)) continue;
                float compression = RestLength - hit.distance;
                float speed = Vector3.Dot(rb.GetPointVelocity(origin), t.up);
                // The clamp keeps a spring from pulling the car down. At a hit distance of 0.7 m a
                // still wheel gets 4000 N, one rising at 1 m/s gets 1500 N, and one rising at 2
                // m/s would get -1000 N and so gets none.
                float f = MathF.Max(0f, compression * Spring - speed * Damper);
                rb.AddForceAtPosition(t.up * f, origin);
            }
            rb.AddForce(t.forward * DriveForce);
            rb.AddTorque(t.up * TurnTorque);
        }
    }

    sealed class CircleDriver : Behaviour
    {
        Rigidbody rb;
        protected internal override void Awake() => rb = GetComponent<Rigidbody>();

        protected internal override void FixedUpdate()
        {
            rb.AddForce(transform.forward * BoxDrive);
            rb.AddTorque(transform.up * BoxTurn);
        }
    }

    // ---- the same in a bare Jitter2 world ----

    sealed class BareScene : IDisposable
    {
        readonly World world = new();
        readonly JBody[] cars = new JBody[8];
        readonly JSymmetricMatrix[] invInertia = new JSymmetricMatrix[8];
        /// <summary>
        /// The wheel rays start inside the car's own box, and such a hit has a zero normal; without
        /// this filter the car would measure itself instead of the floor.
        /// </summary>
        readonly DynamicTree.RayCastFilterPost notInside = r => r.Normal.LengthSquared() > 0f;

        public BareScene()
        {
            foreach (var (pos, size) in Statics())
            {
                var b = world.CreateRigidBody();
                b.MotionType = MotionType.Static;
                b.Position = J(pos);
                b.AddShape(new BoxShape(J(size)), MassInertiaUpdateMode.Preserve);
                b.Friction = 0.6f;
            }
            for (int i = 0; i < 8; i++)
            {
                var b = world.CreateRigidBody();
                b.Position = J(CarStart(i));
                b.AddShape(new BoxShape(2f, 1f, 4f), MassInertiaUpdateMode.Preserve);
                // Comes after the shape is added, because the inertia is worked out from the
                // body's shapes and Preserve left it untouched.
                b.SetMassInertia(1500f);
                b.Friction = 0.6f;
                b.Damping = (0f, 0.05f * Dt);
                // Box inertia is mass / 12 times the sum of the two other sides squared: for 2 × 1
                // × 4 m that is 17, 20 and 5, giving 2125, 2500 and 625. It must follow the mass
                // and size above.
                JSymmetricMatrix.Inverse(new JSymmetricMatrix(1500f / 12f * 17f, 0, 0, 1500f / 12f * 20f, 0, 1500f / 12f * 5f), out invInertia[i]);
                cars[i] = b;
            }
            Step();
        }

        public float CarHeight => cars[0].Position.Y;

        public void Step()
        {
            for (int i = 0; i < cars.Length; i++)
            {
                var b = cars[i];
                var q = Q(b.Orientation);
                var pos = V(b.Position);
                var up = Vector3.Transform(Vector3.UnitY, q);
                var fwd = Vector3.Transform(Vector3.UnitZ, q);
                var dv = Vector3.Zero; var dw = Vector3.Zero;
                if (i == 0)
                {
                    // Read once, so the four wheels see the same velocity; the changes gather in
                    // dv and dw and are applied together after the loop.
                    var v = V(b.Velocity); var w = V(b.AngularVelocity);
                    for (int k = 0; k < WheelOffsets.Length; k++)
                    {
                        var origin = pos + Vector3.Transform(WheelOffsets[k], q);
                        if (!world.DynamicTree.RayCast(J(origin), J(-up), RayLength, null, notInside, out _, out _, out var lambda)) continue;
                        float compression = RestLength - lambda;
                        float speed = Vector3.Dot(v + Vector3.Cross(w, origin - pos), up);
                        float f = MathF.Max(0f, compression * Spring - speed * Damper);
                        dv += up * (f * Dt / 1500f);
                        dw += Turn(i, q, Vector3.Cross(origin - pos, up * f));
                    }
                    dv += fwd * (DriveForce * Dt / 1500f);
                    dw += Turn(i, q, up * TurnTorque);
                }
                else
                {
                    dv += fwd * (BoxDrive * Dt / 1500f);
                    dw += Turn(i, q, up * BoxTurn);
                }
                b.Velocity = J(V(b.Velocity) + dv);
                b.AngularVelocity = J(V(b.AngularVelocity) + dw);
            }
            // false keeps the step on the calling thread, where the allocation counter can see it.
            world.Step(Dt, false);
        }

        Vector3 Turn(int i, Quaternion q, Vector3 torque)
        {
            // The inverse inertia holds in the body's own axes, so the torque is turned into them
            // and the result back out. A torque of 2000 about the up axis gives 2000 / 2500 × 0.02
            // = 0.016 rad/s a step.
            var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
            var r = JVector.Transform(J(local), invInertia[i]);
            return Vector3.Transform(V(r), q) * Dt;
        }

        public void Dispose() => world.Dispose();

        static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
        static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
        static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    }
}
