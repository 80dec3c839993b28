/*
 * Checks that physics work which repeats each step puts nothing on the managed heap, and that
 * bodies moved by script or taken out of a pool keep working. The tests share one pattern: build a
 * scene, run it until lists and caches have grown, measure the bytes allocated over many steps,
 * and demand exactly 0. The test's own allocations count too, so log lists are given their
 * capacity and buffers are made before measuring. Further checks on hits and logged events show
 * that the measured steps really did the work.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Physics;

public class AllocationTests : PhysicsTestBase
{
    /// <summary>
    /// Adds queries and forces from inside the fixed update, so they fall within the measured
    /// steps. The rb field must be set before the first step, because FixedUpdate reads it without
    /// a check.
    /// </summary>
    sealed class Prober : Behaviour
    {
        public Rigidbody rb;
        public int hits;
        protected internal override void FixedUpdate()
        {
            var p = rb.position;
            for (int i = 0; i < 4; i++)
            {
                // The four starting points lie 1 m apart across the body, at x offsets -1.5, -0.5,
                // 0.5 and 1.5.
                var o = p + new Vector3(i - 1.5f, 0, 0);
                if (Engine.Physics.Raycast(o, -Vector3.UnitY, out var hit, 3f)) { hits++; rb.AddForceAtPosition(hit.normal * 10f, o); }
                // The result is dropped on purpose; the call is there so that its allocations
                // would be counted.
                rb.GetPointVelocity(o);
            }
        }
    }

    [Fact]
    public void Steady_steps_with_contacts_triggers_and_queries_do_not_allocate()
    {
        Ground();
        var zone = StaticBox("Zone", new Vector3(0, 1f, 0), new Vector3(6f, 2f, 6f));
        zone.GetComponent<BoxCollider>().isTrigger = true;
        zone.AddComponent<Recorder>();
        var rb = DynamicBox("Car", new Vector3(0, 1f, 0), new Vector3(2f, 1f, 4f), 1500f);
        var log = rb.gameObject.AddComponent<Recorder>();
        var probe = rb.gameObject.AddComponent<Prober>();
        probe.rb = rb;
        rb.sleepThreshold = 0f;          // keep it awake so every step does the full work
        var buffer = new Collider[8];
        Steps(100);
        // Clearing makes the CollisionStay found below come from the measured steps, and the
        // capacity stops the list from growing while they run.
        log.log.Clear(); log.log.Capacity = 1000;
        zone.GetComponent<Recorder>().log.Capacity = 1000;

        // This counter covers the calling thread only, so work done on other threads would not
        // show in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Runtime.Step(0.02f);
            Engine.Physics.OverlapSphereNonAlloc(rb.position, 3f, buffer);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Contacts, triggers and ray hits must all have occurred, otherwise a count of 0 bytes
        // would say nothing.
        Assert.Contains("CollisionStay", log.log);
        Assert.Contains("TriggerStay", log.log);
        Assert.True(probe.hits > 100);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_body_moved_by_script_far_from_the_origin_keeps_its_child_shapes()
    {
        // A kilometre or more out, a pose taken through world space and back is off by a fraction
        // of a millimetre; that must not read as a moved child and rebuild the body every step.
        var far = new Vector3(1500f, 20f, 1000f);
        var go = new GameObject("Cart");
        go.transform.SetPositionAndRotation(far, Quaternion.CreateFromYawPitchRoll(0.7f, 0.05f, 0.02f));
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var bumper = new GameObject("Bumper");
        bumper.transform.SetParent(go.transform, false);
        bumper.transform.localPosition = new Vector3(0f, 0.2f, 2.5f);
        bumper.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
        var bc = bumper.AddComponent<BoxCollider>();
        bc.size = new Vector3(2f, 0.4f, 0.5f);
        var com = new Vector3(0f, -0.3f, 0.1f);
        rb.centerOfMass = com;
        Steps(5);

        int hits = 0;
        // Moves and turns the cart a little, steps, and then casts a ray straight down from 1 m
        // above the bumper. A hit counts only if it is the bumper's own collider and lies within 1
        // cm of where the transform puts its top.
        void Step(int i)
        {
            var t = go.transform;
            t.SetPositionAndRotation(t.position + new Vector3(0.013f, 0.002f, -0.007f), t.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.001f));
            rb.centerOfMass = com;                     // the same centre again, as a car sets it each step
            Runtime.Step(0.02f);
            // The bumper is 0.4 high, so its top face lies 0.2 above its centre in local space.
            var top = bumper.transform.TransformPoint(new Vector3(0f, 0.2f, 0f));
            if (Engine.Physics.Raycast(top + Vector3.UnitY, -Vector3.UnitY, out var hit, 2f) && hit.collider == bc
                && MathF.Abs(hit.point.Y - top.Y) < 1e-2f) hits++;
        }
        for (int i = 0; i < 50; i++) Step(i);
        long allocated = Allocations.Least(() =>
        {
            // Zeroed inside the action, so the total of 200 checked below belongs to a single run
            // however often the action is run.
            hits = 0;
            for (int i = 0; i < 200; i++) Step(i);
        });

        Assert.Equal(200, hits);
        Assert.Equal(com, rb.centerOfMass);
        Assert.Equal(0L, allocated);
    }
}

public class PooledBodyTests : PhysicsTestBase
{
    [Fact]
    public void A_body_taken_in_and_out_of_a_pool_reuses_its_physics_body_and_still_collides()
    {
        Ground();
        var rb = DynamicBox("Car", new Vector3(0, 0.6f, 0), new Vector3(2f, 1f, 4f), 1500f);
        var log = rb.gameObject.AddComponent<Recorder>();
        log.log.Capacity = 4000; log.others.Capacity = 4000;
        var go = rb.gameObject;
        Runtime.Step(0.02f);
        // Taken after a step, once the car's body has joined the world, as the baseline for the
        // later counts.
        int bodiesInWorld = PhysicsSystem.Instance.World.RigidBodies.Count;

        // The step between switching off and on lets the world see the object gone; without it the
        // two changes could cancel out unnoticed.
        void Cycle()
        {
            go.SetActive(false);
            Runtime.Step(0.02f);
            go.transform.position = new Vector3(0, 0.6f, 0);
            go.SetActive(true);
            for (int i = 0; i < 5; i++) Runtime.Step(0.02f);
        }
        for (int i = 0; i < 60; i++) Cycle();
        log.log.Clear();

        long allocated = Allocations.Least(() => { for (int i = 0; i < 50; i++) Cycle(); });

        // A body left behind or added in each cycle would push the count up by more than a hundred
        // by now.
        Assert.Equal(bodiesInWorld, PhysicsSystem.Instance.World.RigidBodies.Count);
        Assert.Contains("CollisionEnter", log.log);
        Assert.True(rb.position.Y < 1f && rb.position.Y > 0.3f, $"rests on the ground, at {rb.position.Y}");
        Assert.Equal(0L, allocated);

        // Destroyed for good, its body leaves the world.
        EngineObject.Destroy(go);
        Runtime.Step(0.02f);
        Assert.Equal(bodiesInWorld - 1, PhysicsSystem.Instance.World.RigidBodies.Count);
    }
}
