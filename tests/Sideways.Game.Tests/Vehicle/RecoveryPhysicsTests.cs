/*
 * Checks two pieces of recovery logic against real physics steps: the sensor that tells whether a
 * car is in the air or reversing, and the props that fall when the player arrives. Bodies are
 * placed or given a velocity by hand with gravity off, then stepped so that the components can
 * update before the asserts read them.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class RecoveryPhysicsTests
{
    public RecoveryPhysicsTests()
    {
        Runtime.Reset();
        Physics.ResetSettings();
    }

    static GameObject Ground()
    {
        var g = new GameObject("Ground") { layer = 8 };
        g.transform.position = new Vector3(0, -0.5f, 0);
        // The box is 1 m thick and centred at -0.5, so its top is at y = 0 and a car's y is its
        // height above ground.
        g.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        return g;
    }

    static (Rigidbody rb, CheckIsGrounded sensor) Car(Vector3 at)
    {
        var car = new GameObject("car") { layer = 9 };
        car.transform.position = at;
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var s = car.AddComponent<CheckIsGrounded>();
        // The mask holds only layer 8, the ground's; the car is on layer 9, so the sensor cannot
        // take its own car for ground.
        s.groundLayer = new LayerMask(1 << 8);
        return (rb, s);
    }

    [Fact]
    public void StandingCarIsNeitherInTheAirNorReversingAndMoreThanTwoMetresUpIsInTheAir()
    {
        Ground();
        var (rb, s) = Car(new Vector3(0, 0.5f, 0));
        Frames.Step(2);
        Assert.False(s.isInAir);
        Assert.False(s.IsReversing);

        rb.position = new Vector3(0, 2.6f, 0);
        Frames.Step(2);
        Assert.True(s.isInAir);
        rb.position = new Vector3(0, 40f, 0); // beyond the ray: no ground at all
        Frames.Step(2);
        Assert.True(s.isInAir);
        rb.position = new Vector3(0, 1.9f, 0);
        Frames.Step(2);
        Assert.False(s.isInAir);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, false)]   // forwards
    [InlineData(0f, 0f, -1.2f, true)]  // rolling back at walking pace
    [InlineData(3f, 0f, 0f, true)]     // exactly sideways reads reversing
    [InlineData(0f, 0f, -0.05f, false)] // too slow to tell
    public void ReversingIsTravelAgainstTheNose(float vx, float vy, float vz, bool reversing)
    {
        Ground();
        var (rb, s) = Car(new Vector3(0, 0.5f, 0));
        Frames.Step();
        // The car is not rotated, so its nose points along +Z and vz alone decides. Sideways
        // travel has no forward part and still counts as reversing, while 0.05 m/s backwards is
        // below the speed at which the sensor decides.
        rb.velocity = new Vector3(vx, vy, vz);
        Frames.Step();
        Assert.Equal(reversing, s.IsReversing);
    }

    static Rigidbody PlayerBox(Vector3 at)
    {
        var car = new GameObject("car") { tag = "Player" };
        car.transform.position = at;
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return rb;
    }

    [Fact]
    public void PropsFallWhenThePlayerArrivesAndVanishOnceAtRest()
    {
        Ground();
        var zone = new GameObject("props");
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(6f, 6f, 6f);
        box.isTrigger = true;
        // The zone covers z from 7 to 13 and the cone stands at z = 20, so it is the player's
        // arrival in the zone, not contact with the cone, that must set it off.
        zone.transform.position = new Vector3(0, 3, 10);
        var enabler = zone.AddComponent<RigidBodyEnabler>();
        var cone = new GameObject("cone");
        cone.transform.position = new Vector3(3, 2f, 20);
        cone.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f);
        enabler.objects = new[] { new DestroyAbleObject { target = cone } };
        Frames.Run(0.5f);
        Assert.Null(cone.GetComponent<Rigidbody>());

        var car = PlayerBox(new Vector3(0, 3, 0));
        car.velocity = new Vector3(0, 0, 10f);
        // The car's front starts at z = 2 and needs about half a second at 10 m/s to reach the
        // zone. The loop is bounded, so a trigger that never fires ends in the null check below.
        for (int i = 0; i < 100 && !enabler.objects[0].activated; i++) Frames.Step();
        var rb = enabler.objects[0].rb;
        Assert.NotNull(rb);
        Assert.True(rb.useGravity && !rb.isKinematic);
        Frames.Run(0.3f);
        Assert.True(cone.activeSelf); // still falling
        Frames.Run(5f);
        Assert.False(cone.activeSelf);
        Assert.False(enabler.objects[0].activated);
        Assert.Null(enabler.objects[0].rb);
        Assert.Null(cone.GetComponent<Rigidbody>());
    }
}
