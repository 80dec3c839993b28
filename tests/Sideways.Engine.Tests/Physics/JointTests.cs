/*
 * Checks Joint components that tie bodies to each other or to the world: anchors stay together,
 * limits hold, and jointed bodies sleep, leave and return as they should. Each test sets up bodies
 * and joints before the first step, runs the simulation in steps of 0.02 s, and reads the result
 * from AnchorGap, Angle or the transforms. PhysicsSystem.Instance supplies the number of joints at
 * work, which has to follow objects being switched off, switched on or destroyed. The last test
 * measures that a moving chain allocates nothing once warmed up.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Physics;

public class JointTests : PhysicsTestBase
{
    /// <summary>A box whose top end is pinned to <paramref name="to"/> (the world when null) by a joint of <paramref name="kind"/>.</summary>
    static (Rigidbody body, Joint joint) Link(string name, Vector3 centre, Vector3 size, Rigidbody to, JointKind kind, Vector3 anchor, Vector3 axis)
    {
        var rb = DynamicBox(name, centre, size, 5f);
        var j = rb.gameObject.AddComponent<Joint>();
        j.connectedBody = to;
        j.kind = kind;
        j.anchor = anchor;
        j.axis = axis;
        return (rb, j);
    }

    [Fact]
    public void A_ball_socket_keeps_its_anchors_together_under_gravity()
    {
        // Two links hanging from the world; the lower one starts out sideways and swings.
        var (upper, top) = Link("Upper", new Vector3(0, 5f, 0), new Vector3(0.2f, 1f, 0.2f), null, JointKind.Ball, new Vector3(0, 0.5f, 0), Vector3.UnitY);
        // The left end of the lower link is at x = 0.5 - 0.5 = 0 and y = 4.5, which is also the
        // bottom end of the upper link, so the joint starts without a gap.
        var (lower, mid) = Link("Lower", new Vector3(0.5f, 4.5f, 0), new Vector3(1f, 0.2f, 0.2f), upper, JointKind.Ball, new Vector3(-0.5f, 0, 0), Vector3.UnitX);
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            Runtime.Step(0.02f);
            // The worst gap over all steps is kept, since a joint that stretches in mid-swing may
            // have closed again by the end.
            worst = MathF.Max(worst, MathF.Max(top.AnchorGap, mid.AnchorGap));
        }
        Assert.True(top.IsActive && mid.IsActive);
        Assert.Equal(2, PhysicsSystem.Instance.ActiveJointCount);
        Assert.True(worst < 0.05f, $"the joints stretched {worst} m");
        // Still hanging from the fixed point, not fallen away.
        Assert.True(Vector3.Distance(upper.transform.TransformPoint(new Vector3(0, 0.5f, 0)), new Vector3(0, 5.5f, 0)) < 0.05f);
        Assert.True(lower.transform.position.Y < 4.6f, "the lower link did not swing down");
    }

    [Theory]
    [InlineData(JointKind.Hinge, -30f, 30f, 0f)]
    [InlineData(JointKind.Hinge, -10f, 50f, 0f)]
    [InlineData(JointKind.Cone, -20f, 20f, 35f)]
    public void A_limited_joint_holds_a_falling_arm_inside_its_range(JointKind kind, float min, float max, float swing)
    {
        // A horizontal arm pinned at one end: gravity swings it down until the limit catches it.
        var (arm, j) = Link("Arm", new Vector3(0.6f, 3f, 0), new Vector3(1.2f, 0.15f, 0.15f), null, kind,
                            new Vector3(-0.6f, 0, 0), kind == JointKind.Hinge ? Vector3.UnitZ : Vector3.UnitX);
        // The cone case uses the swing limit for Angle and the minimum and maximum for TwistAngle;
        // the hinge case checks Angle against the minimum and maximum.
        j.minAngle = min; j.maxAngle = max; j.swingLimit = swing;
        // Starting from the opposite extremes makes the first reading set both values.
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            Runtime.Step(0.02f);
            lo = MathF.Min(lo, j.Angle); hi = MathF.Max(hi, j.Angle);
        }
        // Limits are soft: a hard swing into a stop may overshoot it for a step or two, then rests on it.
        const float slack = 6f, rest = 3f;
        if (kind == JointKind.Hinge)
        {
            Assert.True(lo >= min - slack && hi <= max + slack, $"hinge went {lo}..{hi} outside {min}..{max}");
            // It came to rest on one of its stops, not hanging straight down.
            float a = j.Angle;
            // Either stop will do, because the sign of the angle depends on which way round the
            // axis counts the fall.
            Assert.True(MathF.Abs(a - min) < rest || MathF.Abs(a - max) < rest, $"resting at {a}");
        }
        else
        {
            Assert.True(hi <= swing + slack, $"swung {hi} past {swing}");
            Assert.True(MathF.Abs(j.Angle - swing) < rest, $"resting at {j.Angle}, not on the cone");
            Assert.InRange(j.TwistAngle, min - slack, max + slack);
        }
        var tip = arm.transform.TransformPoint(new Vector3(0.6f, 0, 0));
        // The arm is 1.2 long and pinned at y = 3, so hanging straight down would put its tip at
        // 1.8, below the 1.86 asked for here. Held at 50 degrees it stays at about 2.08.
        Assert.True(tip.Y > 3f - 1.2f * 0.95f, "the arm hangs straight down: no limit held it");
    }

    [Fact]
    public void A_jointed_chain_dropped_on_the_ground_settles_and_sleeps_together()
    {
        Ground();
        Rigidbody prev = null;
        var links = new List<(Rigidbody, Joint)>();
        for (int i = 0; i < 6; i++)
        {
            var centre = new Vector3(i * 0.5f, 2f + i * 0.2f, 0);
            var rb = DynamicBox("Link" + i, centre, new Vector3(0.5f, 0.2f, 0.25f), 4f);
            Joint j = null;
            // The first link has nothing to hang on to, so six links are held by five joints and
            // the first entry in the list keeps a null joint.
            if (prev != null)
            {
                j = rb.gameObject.AddComponent<Joint>();
                j.connectedBody = prev;
                // Odd links get cones and even links hinges, so both kinds have to settle within
                // one chain. The axis follows the kind: across the link for a hinge, along it for
                // a cone.
                j.kind = i % 2 == 0 ? JointKind.Hinge : JointKind.Cone;
                j.anchor = new Vector3(-0.25f, 0, 0);
                j.axis = i % 2 == 0 ? Vector3.UnitZ : Vector3.UnitX;
                j.minAngle = -60f; j.maxAngle = 60f; j.swingLimit = 50f;
            }
            links.Add((rb, j));
            prev = rb;
        }
        // A kick to one middle link keeps the chain from simply dropping flat and makes the joints
        // work.
        links[3].Item1.velocity = new Vector3(0, 3f, 2f);
        int asleepAt = -1;
        // Ends at the first step on which the whole chain sleeps, or after 600 steps (12 s), with
        // asleepAt still at -1.
        for (int i = 0; i < 600 && asleepAt < 0; i++)
        {
            Runtime.Step(0.02f);
            // The links must be asleep on the same step; one that stays awake keeps the loop
            // going.
            if (links.TrueForAll(l => l.Item1.IsSleeping())) asleepAt = i;
        }
        Assert.True(asleepAt > 0, "the chain never fell asleep");
        foreach (var (rb, j) in links)
        {
            // A link is 0.2 thick, so lying flat its centre is at about 0.1; the range allows a
            // little sinking and links resting at a slant.
            Assert.InRange(rb.transform.position.Y, 0.05f, 0.5f);
            if (j != null) Assert.True(j.AnchorGap < 0.05f, $"{rb.name} pulled {j.AnchorGap} m off its joint");
        }
        // Asleep it stays put.
        var at = links[5].Item1.transform.position;
        Steps(50);
        // Compared exactly, so even a tiny drift while asleep fails.
        Assert.Equal(at, links[5].Item1.transform.position);
    }

    [Fact]
    public void Joined_bodies_pass_through_each_other_and_a_joint_leaves_and_returns_with_its_body()
    {
        // Two overlapping boxes pinned together: colliding, they would shove each other apart.
        var a = DynamicBox("A", new Vector3(0, 5f, 0), new Vector3(1f, 1f, 1f));
        // The centres are 0.3 apart and the boxes 1 wide, so they overlap by 0.7 from the start.
        var b = DynamicBox("B", new Vector3(0.3f, 5f, 0), new Vector3(1f, 1f, 1f));
        var j = b.gameObject.AddComponent<Joint>();
        j.connectedBody = a;
        j.kind = JointKind.Hinge;
        j.axis = Vector3.UnitY;
        // Equal limits leave the hinge no play, so the two boxes should keep their starting
        // positions relative to each other.
        j.minAngle = j.maxAngle = 0f;
        // With gravity off, a change in the distance can come only from the joint or from a
        // collision between the two.
        a.useGravity = b.useGravity = false;
        Steps(30);
        Assert.True(MathF.Abs(Vector3.Distance(a.transform.position, b.transform.position) - 0.3f) < 0.02f);

        // Switching off the object that holds the joint takes the joint out of the simulation at
        // the next step, but the component remains and comes back with its object.
        b.gameObject.SetActive(false);
        Runtime.Step(0.02f);
        Assert.False(j.IsActive);
        Assert.Equal(0, PhysicsSystem.Instance.ActiveJointCount);
        b.gameObject.SetActive(true);
        Runtime.Step(0.02f);
        Assert.True(j.IsActive);
        Assert.Equal(1, PhysicsSystem.Instance.ActiveJointCount);
        // Destroys the joint alone; both bodies remain.
        EngineObject.Destroy(j);
        Runtime.Step(0.02f);
        Assert.Equal(0, PhysicsSystem.Instance.ActiveJointCount);
    }

    [Fact]
    public void A_swinging_chain_thrown_again_and_again_allocates_nothing()
    {
        Ground();
        var links = new Rigidbody[4];
        for (int i = 0; i < links.Length; i++)
        {
            links[i] = DynamicBox("Link" + i, new Vector3(0, 1f + i * 0.5f, 0), new Vector3(0.2f, 0.5f, 0.2f));
            if (i == 0) continue;
            var j = links[i].gameObject.AddComponent<Joint>();
            j.connectedBody = links[i - 1];
            j.kind = i % 2 == 0 ? JointKind.Hinge : JointKind.Cone;
            // The lower end of a link meets the upper end of the one before: for i = 1 that is 1.5
            // - 0.25 = 1.25, equal to 1 + 0.25.
            j.anchor = new Vector3(0, -0.25f, 0);
            j.axis = i % 2 == 0 ? Vector3.UnitX : Vector3.UnitY;
        }
        // Puts the chain back upright and throws it again. The forward speed falls from 3 to 0
        // along the chain, so the links pull against each other and the joints have to bend.
        void Throw()
        {
            for (int i = 0; i < links.Length; i++)
            {
                links[i].transform.SetPositionAndRotation(new Vector3(0, 1f + i * 0.5f, 0), Quaternion.Identity);
                // After 60 steps the chain may have fallen asleep, so it is woken before it is
                // thrown.
                links[i].WakeUp();
                links[i].velocity = new Vector3(0f, 2f, 3f - i);
            }
        }
        // Three unmeasured rounds let lists and pools reach their full size, so that the measured
        // rounds show only what recurs.
        for (int k = 0; k < 3; k++) { Throw(); Steps(60); }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int k = 0; k < 4; k++) { Throw(); Steps(60); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // All three joints must still be active, or the zero below might come from joints that had
        // dropped out.
        Assert.Equal(3, PhysicsSystem.Instance.ActiveJointCount);
        Assert.Equal(0L, allocated);
    }
}
