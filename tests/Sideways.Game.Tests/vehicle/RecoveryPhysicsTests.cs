/*
 * Steps small scenes built in code and checks what gets a car back into play: the ground sensor,
 * the teleport zone, props that drop and vanish, and the reset button. Each test places its
 * objects, mostly through the static helpers, sets positions or velocities, steps frames and only
 * then reads the outcome. Bodies made by the helpers have gravity off, so a car keeps the height
 * it is given.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class RecoveryPhysicsTests : GameTestBase
{
    /// <summary>
    /// The slab is 1 m thick and centred at y = -0.5, so its top lies at y = 0 and a car's y is its
    /// height above the road. Layer 8 must match the mask set in Car.
    /// </summary>
    static GameObject Ground()
    {
        var g = new GameObject("Ground") { layer = 8 };
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        return g;
    }

    /// <summary>
    /// The mask 1 &lt;&lt; 8 has only bit 8 set, so it takes in the ground's layer and leaves out
    /// the car's own layer 9.
    /// </summary>
    static (Rigidbody rb, CheckIsGrounded sensor) Car(Vector3 at)
    {
        var car = new GameObject("car") { layer = 9 };
        car.transform.position = at;
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var s = car.AddComponent<CheckIsGrounded>();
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

        // The heights 2.6 and 1.9 bracket the limit, so a limit moved outside that span fails
        // here.
        rb.position = new Vector3(0, 2.6f, 0);
        Frames.Step(2);
        Assert.True(s.isInAir);
        rb.position = new Vector3(0, 40f, 0); // beyond the ray: no ground at all
        Frames.Step(2);
        Assert.True(s.isInAir);
        rb.position = new Vector3(0, 1.9f, 0);
        Frames.Step(2);
        Assert.False(s.isInAir);
        rb.position = Vector3.Zero; // a car's origin sits on the road itself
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
        // The car is not turned, so its nose points along +Z. With vx = 3 and vz = 0 travel is at
        // right angles to the nose, and that tie counts as reversing.
        rb.velocity = new Vector3(vx, vy, vz);
        Frames.Step();
        Assert.Equal(reversing, s.IsReversing);
    }

    static VehicleController DrivingCar(Vector3 at, string tag = "Player")
    {
        var car = new GameObject("car") { tag = tag };
        car.transform.position = at;
        car.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
        var rb = car.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(car.transform, false);
        wheel.AddComponent<VehicleWheel>();
        return car.AddComponent<VehicleController>();
    }

    /// <summary>
    /// The trigger reaches 3 m from its centre along each axis, so a zone at z = 10 begins at z =
    /// 7.
    /// </summary>
    static Respawn Zone(Vector3 at, Vector3 destination, float yaw)
    {
        var zone = new GameObject("zone");
        zone.transform.position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(6f, 6f, 6f);
        box.isTrigger = true;
        var r = zone.AddComponent<Respawn>();
        var ps = new GameObject("ps");
        ps.transform.position = destination;
        ps.transform.rotation = Rot.Euler(0f, yaw, 0f);
        r.Ps = ps.transform;
        return r;
    }

    [Fact]
    public void TeleportZonePutsThePlayersCarDownAtRestAndRemembersIt()
    {
        var zone = Zone(new Vector3(0, 0, 10), new Vector3(50, 1, 50), 90f);
        var car = DrivingCar(Vector3.Zero);
        var rb = car.GetComponent<Rigidbody>();
        rb.velocity = new Vector3(0, 0, 20f);
        rb.angularVelocity = new Vector3(0, 1f, 0);
        car.GetComponentInChildren<VehicleWheel>().motorTorque = 300f;
        // The car's front starts at z = 2 and has 5 m to go to the zone's face, about a quarter of
        // a second at 20 m/s. The 60-frame cap ends the loop if the zone does not take the car.
        for (int i = 0; i < 60 && zone.Player == null; i++) Frames.Step();
        Frames.Step();
        Assert.Same(car, zone.Player);
        Assert.True(Vector3.Distance(new Vector3(50, 1, 50), car.transform.position) < 0.6f, car.transform.position.ToString());
        Assert.Equal(90f, car.transform.eulerAngles.Y, 0);
        Assert.True(rb.velocity.Length() < 0.5f);
        Assert.Equal(0f, car.GetComponentInChildren<VehicleWheel>().motorTorque);

        // A "Player" collider with no car of its own moves the remembered car.
        car.transform.position = new Vector3(-30, 0, 0);
        var walker = new GameObject("tps") { tag = "Player" };
        walker.transform.position = new Vector3(0, 0, 4);
        walker.AddComponent<BoxCollider>();
        var wrb = walker.AddComponent<Rigidbody>();
        wrb.useGravity = false;
        // From z = 4 the walker's centre needs 0.6 s at 5 m/s to reach the zone's face at z = 7,
        // inside the 1 s run.
        wrb.velocity = new Vector3(0, 0, 5f);
        Frames.Run(1f);
        Assert.True(Vector3.Distance(new Vector3(50, 1, 50), car.transform.position) < 0.6f);
    }

    [Fact]
    public void TeleportZoneIgnoresOthersAndMovesNothingWithoutACar()
    {
        var zone = Zone(new Vector3(0, 0, 5), new Vector3(50, 1, 50), 0f);
        var traffic = DrivingCar(Vector3.Zero, tag: "Untagged");
        traffic.GetComponent<Rigidbody>().velocity = new Vector3(0, 0, 10f);
        Frames.Run(1f);
        Assert.Null(zone.Player);
        Assert.True(traffic.transform.position.Z > 2f, traffic.transform.position.ToString()); // drove into the zone
        Assert.True(Vector3.Distance(new Vector3(50, 1, 50), traffic.transform.position) > 40f);
        zone.Ad(); // nothing remembered: nothing to move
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
        zone.transform.position = new Vector3(0, 3, 10);
        var enabler = zone.AddComponent<RigidBodyEnabler>();
        var cone = new GameObject("cone");
        // The cone's near edge is at x = 2.75, so the 2 m wide car passes without touching it. Its
        // underside starts at y = 1.5, a fall of about 0.55 s, so it is still dropping 0.3 s after
        // release.
        cone.transform.position = new Vector3(3, 2f, 20);
        cone.AddComponent<BoxCollider>().size = new Vector3(0.5f, 1f, 0.5f);
        enabler.objects = new[] { new DestroyAbleObject { target = cone } };
        Frames.Run(0.5f);
        Assert.Null(cone.GetComponent<Rigidbody>());

        var car = PlayerBox(new Vector3(0, 3, 0));
        car.velocity = new Vector3(0, 0, 10f);
        for (int i = 0; i < 100 && !enabler.objects[0].activated; i++) Frames.Step();
        var rb = enabler.objects[0].rb;
        Assert.NotNull(rb);
        Assert.True(rb.useGravity && !rb.isKinematic);
        Frames.Run(0.3f);
        Assert.True(cone.activeSelf); // still falling
        Frames.Run(5f);
        Assert.False(cone.activeSelf);
        // With the cone hidden, its entry must be back in its starting state: flag cleared,
        // reference dropped, component removed.
        Assert.False(enabler.objects[0].activated);
        Assert.Null(enabler.objects[0].rb);
        Assert.Null(cone.GetComponent<Rigidbody>());
    }
}

public class ResetButtonTests : GameTestBase
{

    [Fact]
    public void ButtonSendsThePlayersCarBackToItsCheckpointAndItsFaceStaysHiddenWithoutARingCourse()
    {
        var car = VehicleFactory.Create("car", new Vector3(0, 0.6f, 0), Quaternion.Identity);
        VehicleSceneRegistry.Instance.activePlayerVehicle = car;
        car.SetCheckpoint(new Vector3(20, 0.6f, 5), Rot.Euler(0, 90, 0));
        var canvas = Ui.Canvas("hud");
        var button = Ui.Button("reset", canvas.transform, "");
        var face = Ui.Element("face", button.transform);
        face.transform.SetAsFirstSibling();
        // The car is registered before this component is added, and ResetCar is handed neither the
        // car nor the face: it has to find both itself.
        var reset = button.gameObject.AddComponent<ResetCar>();
        Frames.Step(2);
        Assert.Same(car, reset.TargetCar);
        Assert.False(face.gameObject.activeSelf);

        button.onClick.Invoke();
        Frames.Step();
        // The car began some 20 m away, so staying put fails. The expected height is 0.3 m above
        // the checkpoint's 0.6, within a 0.5 m tolerance.
        Assert.True(Vector3.Distance(new Vector3(20, 0.9f, 5), car.transform.position) < 0.5f, car.transform.position.ToString());
    }
}
