using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Physics;

public class AllocationTests : PhysicsTestBase
{
    sealed class Prober : Behaviour
    {
        public Rigidbody rb;
        public int hits;
        protected internal override void FixedUpdate()
        {
            var p = rb.position;
            for (int i = 0; i < 4; i++)
            {
                var o = p + new Vector3(i - 1.5f, 0, 0);
                if (Engine.Physics.Raycast(o, -Vector3.UnitY, out var hit, 3f)) { hits++; rb.AddForceAtPosition(hit.normal * 10f, o); }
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
        log.log.Clear(); log.log.Capacity = 1000;
        zone.GetComponent<Recorder>().log.Capacity = 1000;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            Runtime.Step(0.02f);
            Engine.Physics.OverlapSphereNonAlloc(rb.position, 3f, buffer);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("CollisionStay", log.log);
        Assert.Contains("TriggerStay", log.log);
        Assert.True(probe.hits > 100);
        Assert.Equal(0L, allocated);
    }
}
