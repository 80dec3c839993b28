using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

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
/// <para>
/// The class is split by concern as the Jitter world is: bodies and colliders entering and leaving
/// (<c>PhysicsSystem.Bodies.cs</c>), the step (<c>.Stepping.cs</c>), contacts and notifications
/// (<c>.Contacts.cs</c>) and scene queries (<c>.Queries.cs</c>).
/// </para>
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    internal static PhysicsSystem current;

    /// <summary>The running physics system, created on first use.</summary>
    public static PhysicsSystem Instance => current ?? Runtime.GetOrAddSystem<PhysicsSystem>();

    /// <summary>Contacts within this gap count as touching for notifications.</summary>
    public const float ContactOffset = 0.01f;

    readonly World world;

    // Which collider owns each Jitter shape; bodies fill it, contacts and queries read it.
    readonly Dictionary<ulong, ShapeRef> shapeOwner = new(1024);
    // Scratch for broad-phase look-ups (kinematic triggers, overlaps).
    readonly List<IDynamicTreeProxy> candidates = new(64);

    struct ShapeRef
    {
        public Collider collider;
        public bool trigger;
    }

    /// <summary>The Jitter world (for tools and tests; the components own its bodies).</summary>
    public World World => world;

    /// <summary>The collider that owns a Jitter shape, or null (for tools and benchmarks).</summary>
    internal Collider ColliderOf(RigidBodyShape shape) => shapeOwner.TryGetValue(shape.ShapeId, out var r) ? r.collider : null;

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
        joints.Clear(); pendingJoints.Clear(); jointedPairs.Clear(); ActiveJointCount = 0;
        pairsTrigger.Clear(); pairsCollision.Clear(); activePairs.Clear(); events.Clear();
        world.Dispose();
    }
}
