/*
 * Checks how cars are put together: built from a blueprint, copied from a template, fitted with
 * extra colliders or a centre-of-mass marker, or assembled part by part after the controller was
 * added. After assembly the cars are driven or left to settle, since wrong references, wheel rays
 * or mass show up in how they move. Two tests also measure memory, as stepping a car under way
 * must not allocate. The constructor resets the shared runtime and lays ground before each test.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Vehicles;

public class VehicleFactoryTests
{
    public VehicleFactoryTests()
    {
        Runtime.Reset();
        TestTrack.Ground();
    }

    [Fact]
    public void ACarTemplateStaysStillAndItsCopiesDrive()
    {
        var template = GameObject.CreateTemplate("Coupe");
        var built = VehicleFactory.Build(template, VehicleBlueprint.Coupe);
        Assert.Equal(4, built.allWheels.Length);
        // The template is present while time advances, so it gets the chance to move if it were
        // wrongly simulated.
        TestTrack.Run(0.5f);

        var copy = EngineObject.Instantiate(template, new Vector3(0f, 0.3f, 0f), Quaternion.Identity).GetComponent<VehicleController>();
        Assert.Equal("Coupe(Clone)", copy.name);
        Assert.NotSame(built, copy);
        // References inside the copy must point at its own parts. If they still led to the
        // template, driving the copy would act on the wrong body or wheels.
        Assert.Same(copy.rigid, copy.GetComponent<Rigidbody>());
        Assert.All(copy.allWheels, w => Assert.True(w.transform.IsChildOf(copy.transform)));
        Assert.Same(copy.transform.Find("FrontLeftWheel").GetComponent<VehicleWheel>(), copy.FrontLeftWheel);

        TestTrack.Run(4f, () => copy.gasInput = 1f);
        Assert.True(copy.speed > 40f);
        // Exactly zero: the template must not move while its copy is being driven.
        Assert.Equal(0f, built.speed);
    }

    [Fact]
    public void WheelRaysLookPastTheCarsOwnCollidersAndTriggers()
    {
        var car = TestTrack.Car(Vector3.Zero);
        // An enter trigger round the car and a low solid skirt that the wheel rays pass through.
        var trigger = new GameObject("EnterTrigger");
        trigger.transform.SetParent(car.transform, false);
        var t = trigger.AddComponent<BoxCollider>();
        // Being a trigger and surrounding the car, this box must be ignored by the wheel rays, or
        // it would count as ground.
        t.isTrigger = true;
        t.size = new Vector3(5f, 3f, 7f);
        var skirt = new GameObject("Skirt");
        skirt.transform.SetParent(car.transform, false);
        skirt.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        // The skirt is solid and spans heights 0.15 to 0.25 in the car's space, so a ray that
        // accepted it would stop short of the road.
        skirt.AddComponent<BoxCollider>().size = new Vector3(1.9f, 0.1f, 4.4f);
        TestTrack.Run(2f);
        Assert.All(car.allWheels, w => Assert.True(w.isGrounded));
        Assert.All(car.allWheels, w => Assert.NotSame(car.transform, w.groundCollider.transform.root));
        // A ray stopped by the skirt or the trigger would read as a strongly compressed spring, so
        // a middling value confirms that the road was found.
        Assert.InRange(car.RearLeftWheel.compression, 0.2f, 0.8f);
    }

    [Fact]
    public void ADroppedCarLandsOnItsWheels()
    {
        var car = TestTrack.Car(new Vector3(0f, 4f, 0f));
        float lowest = float.MaxValue;
        // Records the lowest height of the car's origin. It is compared below with the depth at
        // which the underside of the body box reaches y = 0; a box 1 high centred at 0.85, for
        // instance, would allow -0.35.
        TestTrack.Run(4f, () => lowest = MathF.Min(lowest, car.transform.position.Y));
        Assert.True(car.isGrounded);
        Assert.True(car.transform.up.Y > 0.99f);
        // The springs bottom out but take the blow: the body's box stays clear of the road.
        Assert.True(lowest > -VehicleBlueprint.Coupe.bodyCenter.Y + VehicleBlueprint.Coupe.bodySize.Y * 0.5f, $"sank to {lowest}");
        Assert.True(car.speed < 0.5f);
    }

    [Fact]
    public void TheCentreOfMassFollowsItsMarker()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var com = new GameObject("COM");
        com.transform.SetParent(car.transform, false);
        com.transform.localPosition = new Vector3(0f, 0.3f, 0.4f);
        car.COM = com.transform;
        TestTrack.Run(0.1f);
        // The marker's local position must arrive unchanged as the body's centre of mass.
        Assert.True(Vector3.Distance(new Vector3(0f, 0.3f, 0.4f), car.rigid.centerOfMass) < 1e-4f);
        // Weight moved forwards loads the front springs more.
        TestTrack.Run(2f);
        Assert.True(car.FrontLeftWheel.load > car.RearLeftWheel.load);
    }

    [Fact]
    public void PartsAddedAfterTheControllerAreFoundWhenItFirstSteps()
    {
        var go = new GameObject("Kit");
        // The controller comes first, before any collider, body or wheel exists, so it cannot find
        // its parts at the moment it is added.
        var car = go.AddComponent<VehicleController>();
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.85f, 0f);
        box.size = new Vector3(1.8f, 1f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.centerOfMass = new Vector3(0f, 0.4f, 0f);
        // The pairs are x and z in the car's space, with +z forwards. All four wheels share one
        // name, so the name cannot tell the controller which corner a wheel belongs to.
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = new GameObject("W");
            w.transform.SetParent(go.transform, false);
            w.transform.localPosition = new Vector3(x, 0.45f, z);
            w.AddComponent<VehicleWheel>();
        }
        go.transform.position = new Vector3(0f, 0.2f, 0f);
        TestTrack.Run(4f, () => car.gasInput = 1f);
        Assert.Same(rb, car.rigid);
        Assert.Equal(4, car.allWheels.Length);
        Assert.NotNull(car.RearRightWheel);
        // The wheel at (0.8, -1.3) must be given the rear role: handbrake but no steering.
        Assert.True(car.RearRightWheel.canHandbrake && !car.RearRightWheel.canSteer);
        Assert.True(car.speed > 30f);
    }

    [Fact]
    public void DrivingAllocatesNothingOnceUnderWay()
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.gameObject.AddComponent<VehicleAudio>();
        var cam = new GameObject("ChaseCamera").AddComponent<VehicleCamera>();
        cam.SetTarget(car);
        VehicleSceneRegistry.Instance.activePlayerVehicle = car;
        int frame = 0;
        void Drive()
        {
            // A bit of everything: throttle, steering, handbrake, nitro, keys.
            frame++;
            Input.SetKey(Key.W, true);
            // The differing periods make the inputs overlap in changing combinations, so that more
            // code paths run while memory is measured.
            Input.SetKey(Key.A, frame % 120 < 40);
            Input.SetKey(Key.Space, frame % 200 < 10);
            Input.SetKey(Key.LeftShift, frame % 300 < 60);
            Input.BeginFrame();
        }
        // Warms up first, so that one-time allocations made on the way to speed are not counted.
        TestTrack.Run(3f, Drive);
        long allocated = Allocations.Least(() => TestTrack.Run(2f, Drive));
        Assert.True(allocated < 1024, $"{allocated} bytes allocated while driving");
    }

    [Fact]
    public void DrivingFarFromTheOriginWithACentreOfMassMarkerAllocatesNothing()
    {
        // The marker's place in the car is read every step; far out it must not come back changed
        // by rounding and rebuild the body's shapes.
        var car = TestTrack.Car(new Vector3(1500f, 0f, 1000f), yaw: 75f);
        var com = new GameObject("COM");
        com.transform.SetParent(car.transform, false);
        // At 1500 units from the origin neighbouring floats are about 0.00012 apart, so a trip
        // through world space can change these small offsets slightly.
        com.transform.localPosition = new Vector3(0f, 0.33f, -0.05f);
        car.COM = com.transform;
        int frame = 0;
        void Drive() { frame++; car.gasInput = frame % 150 < 100 ? 1f : 0f; car.steerInput = frame % 200 < 60 ? 0.6f : 0f; }
        TestTrack.Run(3f, Drive);
        // The counter covers the current thread only, so the measured run must do its stepping on
        // this thread to be seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        TestTrack.Run(4f, Drive);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 256, $"{allocated} bytes allocated while driving");
        // Guards the measurement: a car that never got going would allocate little and pass for
        // the wrong reason.
        Assert.True(car.speed > 20f, $"{car.speed} km/h");
        Assert.True(Vector3.Distance(new Vector3(0f, 0.33f, -0.05f), car.rigid.centerOfMass) < 1e-4f);
    }
}
