/*
 * Checks that CarFactory templates carry the catalogue's figures, then drives the cars in
 * simulated physics. Both driving tests lay the ground with Flat, set out the whole catalogue in
 * one row along X and advance time with Run. Driving along +Z keeps the cars in their own lanes,
 * and one run covers them all. Inputs are written through Run's callback on each step, and the
 * results are read from the VehicleController afterwards.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Xunit;

namespace Sideways.Game.Tests.World;

/// <summary>The catalogue's cars on the real physics and vehicle package.</summary>
public class CarDrivingTests : GameTestBase
{
    /// <summary>
    /// The box is 2 high and centred at Y -1, so its top lies at Y 0, the height the cars'
    /// positions are measured against. It reaches 2000 each way from the origin.
    /// </summary>
    static void Flat()
    {
        var g = new GameObject("Ground");
        var box = g.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -1, 0);
        box.size = new Vector3(4000, 2, 4000);
    }

    /// <summary>
    /// Advances the engine in fixed steps of 0.02 s, so 1.5 s is 75 steps. Rounding keeps a float
    /// quotient just under a whole number from losing a step. The callback runs before each step,
    /// so the inputs it writes are in place for that step.
    /// </summary>
    static void Run(float seconds, Action perStep = null)
    {
        int steps = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < steps; i++) { perStep?.Invoke(); Runtime.Step(0.02f); }
    }

    [Fact]
    public void Templates_carry_a_configured_car()
    {
        var spec = CarCatalog.Get(7);
        var t = CarFactory.BuildTemplate(spec);
        var car = t.GetComponent<VehicleController>();
        Assert.NotNull(car);
        Assert.Equal(spec.Handling.Mass, t.GetComponent<Rigidbody>().mass);
        // The order matters as well as the names: front left, front right, rear left, rear right.
        // The checks on entries 0 and 3 below rely on it.
        Assert.Equal(new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }, car.allWheels.Select(w => w.name));
        Assert.Same(car.allWheels[0], car.FrontLeftWheel);
        Assert.Same(car.allWheels[3], car.RearRightWheel);
        Assert.All(car.allWheels, w => Assert.Equal("Tyre", w.visual.name));
        Assert.Equal(WheelDrive.RearWheelDrive, car.drivetrain.wheelDrive);
        Assert.Equal(spec.Handling.EngineTorque, car.drivetrain.maxEngineTorque);
        Assert.Equal(spec.Handling.SteeringLock, car.steerAngle);
        Assert.Equal("COM", car.COM.name);
        Assert.NotNull(t.GetComponent<VehicleCameraConfig>());

        // The body's one solid collider is a hull on its own child, tagged like the car.
        var body = t.transform.Find(CarPhysics.BodyColliderName);
        var hull = body.GetComponent<MeshCollider>();
        Assert.True(hull.convex);
        Assert.Equal(CarFactory.CarTag, body.tag);
        Assert.True(t.transform.Find("ExitSpot").GetComponent<BoxCollider>().isTrigger);
        // The search includes inactive children, so a second solid collider on a hidden part, such
        // as the damaged body, would be caught too.
        var solids = t.GetComponentsInChildren<Collider>(true).Where(c => !c.isTrigger).ToList();
        Assert.Equal(new Collider[] { hull }, solids);
    }

    [Fact]
    public void Every_car_settles_on_its_wheels_and_drives_away_upright()
    {
        Flat();
        var cars = new List<(CarSpec spec, VehicleController car)>();
        foreach (var spec in CarCatalog.All)
        {
            // Spacing by Index lets the later check work out each car's starting X again. The cars
            // start 0.1 above the road and drop onto their springs.
            var go = EngineObject.Instantiate(CarFactory.BuildTemplate(spec), new Vector3(spec.Index * 12f, 0.1f, 0), Quaternion.Identity);
            cars.Add((spec, go.GetComponent<VehicleController>()));
        }
        Run(1.5f);
        foreach (var (spec, car) in cars)
        {
            Assert.True(car.allWheels.All(w => w.isGrounded), $"{spec.Name} is not on its wheels");
            // Keeps each spring away from both ends of its travel, neither hanging loose nor
            // pressed flat.
            Assert.All(car.allWheels, w => Assert.InRange(w.compression, 0.15f, 0.85f));
            // Standing on its springs: the body's origin stays near the road, the hull clear of it.
            Assert.InRange(car.transform.position.Y, -0.08f, 0.08f);
        }

        Run(3f, () => { foreach (var (_, car) in cars) car.gasInput = 1f; });
        foreach (var (spec, car) in cars)
        {
            var t = car.transform;
            Assert.True(car.speed > 35f, $"{spec.Name} reached only {car.speed:0} km/h");
            Assert.True(t.position.Z > 10f, $"{spec.Name} went {t.position.Z:0.0} m");
            Assert.True(MathF.Abs(t.position.X - spec.Index * 12f) < 1.5f, $"{spec.Name} pulled sideways");
            // The dot product is the cosine of the tilt, so 0.97 allows a lean of about 14
            // degrees.
            Assert.True(Vector3.Dot(t.up, Vec.Up) > 0.97f, $"{spec.Name} tipped");
        }
        // The powerful cars pull away harder than the starter.
        Assert.True(cars[^1].car.speed > cars[0].car.speed);
    }

    [Fact]
    public void Every_car_slides_with_the_handbrake_in_a_turn()
    {
        Flat();
        var cars = new List<(CarSpec spec, VehicleController car)>();
        foreach (var spec in CarCatalog.All)
        {
            // Lanes are 30 apart here instead of 12, because the cars leave their straight line
            // when they slide.
            var go = EngineObject.Instantiate(CarFactory.BuildTemplate(spec), new Vector3(spec.Index * 30f, 0.1f, 0), Quaternion.Identity);
            cars.Add((spec, go.GetComponent<VehicleController>()));
        }
        Run(0.5f);
        // Up to speed, then a handbrake turn with the throttle held.
        Run(6f, () =>
        {
            // Full throttle below 65 km/h and a light one above it bring cars of very different
            // power to the turn at more comparable speeds.
            foreach (var (_, car) in cars) car.gasInput = car.speed < 65f ? 1f : 0.3f;
        });
        var peak = new float[cars.Count];
        Run(1.2f, () =>
        {
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i].car;
                car.gasInput = 1f; car.steerInput = 1f; car.handbrakeInput = 1f;
                // Keeps the largest angle over the 60 steps, since a slide may build and fade
                // before the run ends. The peak starts at 0, so only positive angles raise it.
                peak[i] = MathF.Max(peak[i], car.driftAngle);
            }
        });
        for (int i = 0; i < cars.Count; i++)
            Assert.True(peak[i] > 20f, $"{cars[i].spec.Name} slid only {peak[i]:0}°");
    }
}
