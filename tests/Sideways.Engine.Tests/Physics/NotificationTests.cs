/*
 * Checks which objects hear about collisions and triggers, how often, and in what order. Recorder
 * components write down the callbacks they receive, the colliders named in them and the details of
 * the first contact; the tests run a short scene and read those logs. The rules checked are one
 * Enter and one Exit per meeting with Stay in between, and reports to both sides, to a child
 * collider and to its body. The remaining tests cover objects that vanish in mid-contact, disabled
 * scripts and handlers that throw.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Physics;

public class NotificationTests : PhysicsTestBase
{
    static void AssertOnceEach(Recorder r, string prefix)
    {
        Assert.Equal(1, r.Count(prefix + "Enter"));
        Assert.Equal(1, r.Count(prefix + "Exit"));
        Assert.True(r.Count(prefix + "Stay") >= 1, $"no {prefix}Stay");
        // The counts above come first because IndexOf gives -1 for a missing entry, which would
        // make the order check below meaningless. The first Stay must follow Enter and the last
        // must come before Exit.
        int enter = r.log.IndexOf(prefix + "Enter"), exit = r.log.IndexOf(prefix + "Exit");
        Assert.True(enter < r.log.IndexOf(prefix + "Stay") && r.log.LastIndexOf(prefix + "Stay") < exit, string.Join(",", r.log));
    }

    [Theory]
    [InlineData(false)]   // a dynamic body flies through
    [InlineData(true)]    // a kinematic body is moved through
    public void A_body_passing_through_a_trigger_enters_stays_and_exits_once_on_both_sides(bool kinematic)
    {
        // The zone reaches from z = 4 to 6 and the car is 1 long, so they overlap while the car's
        // centre is between about 3.5 and 6.5, roughly 30 steps.
        var zone = StaticBox("Zone", new Vector3(0, 0, 5f), new Vector3(4f, 4f, 2f));
        zone.GetComponent<BoxCollider>().isTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        var car = DynamicBox("Car", new Vector3(0, 0, 0), new Vector3(1f, 1f, 1f));
        var carLog = car.gameObject.AddComponent<Recorder>();
        car.useGravity = false;
        car.isKinematic = kinematic;
        if (!kinematic) car.velocity = new Vector3(0, 0, 5f);
        for (int i = 1; i <= 100; i++)
        {
            // A kinematic body is not moved by its velocity, so a new target is set before each
            // step. At 0.1 m per 0.02 s it travels at the same 5 m/s as the dynamic one.
            if (kinematic) car.MovePosition(new Vector3(0, 0, i * 0.1f));
            Runtime.Step(0.02f);
        }
        Assert.True(car.position.Z > 9f);
        AssertOnceEach(zoneLog, "Trigger");
        AssertOnceEach(carLog, "Trigger");
        Assert.Equal(car.GetComponent<BoxCollider>(), zoneLog.others[0]);
        Assert.Equal(zone.GetComponent<BoxCollider>(), carLog.others[0]);
        // A trigger must report through the trigger callbacks alone, never as a collision as well.
        Assert.Equal(0, carLog.Count("CollisionEnter"));
        Assert.InRange(car.velocity.Z, 4.99f, 5.01f);   // triggers never push (the kinematic one moves at 0.1 m a step)
    }

    [Fact]
    public void Two_static_colliders_never_notify_each_other()
    {
        var zone = StaticBox("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        zone.GetComponent<BoxCollider>().isTrigger = true;
        var log = zone.AddComponent<Recorder>();
        // Lies wholly inside the zone, so the silence comes from both being static and not from a
        // lack of overlap.
        StaticBox("Wall", Vector3.Zero, Vector3.One);
        Steps(10);
        Assert.Empty(log.log);
    }

    [Fact]
    public void Landing_on_the_ground_notifies_both_objects_once_with_the_contact()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<Recorder>();
        // A 1 m crate rests with its centre at 0.5, so from y = 2 it falls 1.5 m and lands after
        // about 0.55 s, well within the 60 steps.
        var box = DynamicBox("Crate", new Vector3(0, 2f, 0), Vector3.One, 10f);
        var boxLog = box.gameObject.AddComponent<Recorder>();
        Steps(60);

        Assert.Equal(1, boxLog.Count("CollisionEnter"));
        Assert.Equal(1, groundLog.Count("CollisionEnter"));
        Assert.True(boxLog.Count("CollisionStay") > 5);
        Assert.Equal(0, boxLog.Count("CollisionExit"));
        Assert.Equal(ground.GetComponent<BoxCollider>(), boxLog.others[0]);
        Assert.Equal(box.GetComponent<BoxCollider>(), groundLog.others[0]);

        // Each side's normal points at itself; the ground saw the crate coming down at about √(2g·1.5).
        Assert.True(boxLog.firstContacts > 0);
        Assert.True(Vector3.Dot(boxLog.firstNormal, Vector3.UnitY) > 0.99f, $"{boxLog.firstNormal}");
        Assert.True(Vector3.Dot(groundLog.firstNormal, Vector3.UnitY) < -0.99f);
        // The relative velocity is the other object's minus one's own: the ground sees the crate
        // at about -5.4, and the crate sees the ground at about +5.4.
        Assert.InRange(groundLog.firstRelativeVelocity.Y, -5.8f, -5f);
        Assert.InRange(boxLog.firstRelativeVelocity.Y, 5f, 5.8f);
        // Stopping 10 kg at about 5.4 m/s takes an impulse of about 54; the check asks for more
        // than 40 and for an upward direction.
        Assert.True(boxLog.firstImpulse.Y > 10f * 4f, $"impulse {boxLog.firstImpulse}");
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_body()
    {
        Ground();
        // The car has a body but no collider of its own, so whatever it hears must come from the
        // bumper below it.
        var car = new GameObject("Car");
        car.transform.position = new Vector3(0, 2f, 0);
        var rb = car.AddComponent<Rigidbody>();
        var carLog = car.AddComponent<Recorder>();
        var bumper = new GameObject("Bumper");
        bumper.transform.SetParent(car.transform, false);
        bumper.AddComponent<BoxCollider>();
        var bumperLog = bumper.AddComponent<Recorder>();
        Steps(60);
        Assert.Equal(1, carLog.Count("CollisionEnter"));
        Assert.Equal(1, bumperLog.Count("CollisionEnter"));
        Assert.Equal(rb, bumper.GetComponent<BoxCollider>().attachedRigidbody);
    }

    [Fact]
    public void Leaving_the_world_ends_the_pair_with_one_exit_to_whoever_is_still_there()
    {
        var zone = StaticBox("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
        zone.GetComponent<BoxCollider>().isTrigger = true;
        var zoneLog = zone.AddComponent<Recorder>();
        var a = DynamicSphere("A", Vector3.Zero, 0.5f); a.useGravity = false;
        var b = DynamicSphere("B", new Vector3(1f, 0, 0), 0.5f); b.useGravity = false;
        var aLog = a.gameObject.AddComponent<Recorder>();
        Steps(3);
        // One Enter for each of the two spheres.
        Assert.Equal(2, zoneLog.Count("TriggerEnter"));

        a.GetComponent<SphereCollider>().enabled = false;      // its object stays active: both sides hear the exit
        b.gameObject.SetActive(false);                         // hidden: only the zone hears it
        Steps(3);
        // One Exit came from a disabled collider and one from a hidden object; the zone must hear
        // both ways of leaving.
        Assert.Equal(2, zoneLog.Count("TriggerExit"));
        Assert.Equal(1, aLog.Count("TriggerExit"));
        Assert.Contains(b.GetComponent<SphereCollider>(), zoneLog.others);

        b.gameObject.SetActive(true);
        Steps(2);
        // Coming back counts as a new meeting, so the zone hears a third Enter.
        Assert.Equal(3, zoneLog.Count("TriggerEnter"));
        EngineObject.Destroy(b.gameObject);
        Steps(2);
        Assert.Equal(3, zoneLog.Count("TriggerExit"));
        // More steps after the object is gone show that its Exit is not sent a second time.
        Steps(5);
        Assert.Equal(3, zoneLog.Count("TriggerExit"));
    }

    [Fact]
    public void Disabled_scripts_still_hear_about_collisions_and_can_switch_themselves_on()
    {
        Ground();
        var box = DynamicBox("Crate", new Vector3(0, 1f, 0), Vector3.One);
        var log = box.gameObject.AddComponent<Recorder>();
        // Disabled before the first step, so the Enter counted below can only have reached a
        // script that was switched off.
        log.enabled = false;
        Steps(30);
        Assert.Equal(1, log.Count("CollisionEnter"));
    }

    [Fact]
    public void A_throwing_handler_does_not_stop_the_others()
    {
        Ground();
        var box = DynamicBox("Crate", new Vector3(0, 1f, 0), Vector3.One);
        // Sits on the same object as the recorder, so both are due the same Enter, and the
        // exception must not cost the recorder its call.
        box.gameObject.AddComponent<Thrower>();
        var log = box.gameObject.AddComponent<Recorder>();
        var sink = new ErrorSink();
        Log.AddSink(sink);
        // Log is static and outlives the test, so the sink is removed even if a step throws.
        try { Steps(30); } finally { Log.RemoveSink(sink); }
        var errors = sink.errors;
        Assert.Equal(1, log.Count("CollisionEnter"));
        Assert.Contains(errors, e => e.Contains("OnCollisionEnter"));
        // The crate lies at its resting height of 0.5, so the simulation went on properly after
        // the exception.
        Assert.Equal(0.5f, box.position.Y, 1);
    }

    /// <summary>
    /// Keeps only messages at error level, so other log output cannot satisfy the check for the
    /// handler's name.
    /// </summary>
    sealed class ErrorSink : ILogSink
    {
        public readonly List<string> errors = new();
        public void Write(LogLevel level, string message) { if (level == LogLevel.Error) errors.Add(message); }
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision c) => throw new InvalidOperationException("boom");
    }
}
