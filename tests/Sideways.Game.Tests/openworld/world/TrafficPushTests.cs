/*
 * Lets the open world run until traffic is moving, has AmbientStage send a traffic car into the
 * player's parked car, then steps four seconds and judges how the parked car was moved. Running at
 * both 60 and 30 frames a second shows that the result does not hang on the frame length.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>A traffic car of the real open world meeting the player's parked car.</summary>
public class TrafficPushTests : FreeRoamBase
{
    public TrafficPushTests() : base(0.5f) { }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_traffic_car_shoves_the_parked_car_at_its_speed_and_both_come_to_a_stop(int fps)
    {
        var spawner = World.Qmv_trafficSpawner.GetComponent<TrafficSpawner>();
        host.RunFor(30f);
        Assert.Contains(spawner.ActiveVehicles, t => t.Speed >= 6f);
        EngineObject.FindObjectOfType<AmbientStage>().TrafficIntoParkedCar();
        var car = World.tempCar.GetComponent<Rigidbody>();
        var start = car.position;
        TrafficCar traffic = null;
        // The staging call returns nothing, so the car it used is taken to be the one closest to
        // the parked car.
        foreach (var t in spawner.ActiveVehicles)
            if (traffic == null || Vector3.DistanceSquared(t.transform.position, start) < Vector3.DistanceSquared(traffic.transform.position, start)) traffic = t;
        // Speed and heading are read before stepping, because the collision will change both.
        float speed = traffic.Speed;
        Assert.True(speed >= 6f);
        Vector3 dir = traffic.Heading;

        float fastest = 0f, highest = float.MinValue;
        float dt = 1f / fps;
        // Four seconds at either rate: 240 steps at 60, 120 at 30.
        for (int i = 0; i < 4 * fps; i++)
        {
            host.Step(1, dt);
            var v = car.velocity;
            // The peak is kept at each step, since the car is at rest again by the end; height is
            // tracked separately.
            fastest = MathF.Max(fastest, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
            highest = MathF.Max(highest, car.position.Y - start.Y);
        }
        // Shoved along the lane at about the traffic car's speed: not left standing, not flung.
        Assert.InRange(fastest, 0.5f * speed, 1.6f * speed);
        Assert.True(Vector3.Dot(car.position - start, dir) > 0.3f, "pushed on along the lane");
        Assert.True(highest < 1f, $"thrown {highest} m up");
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) > 0.8f, "still on its wheels");
        Assert.True(car.velocity.Length() < 1f, $"still moving at {car.velocity.Length()} m/s");
        Assert.True(traffic.GetComponent<Rigidbody>().velocity.Length() < 1f, "the traffic car stopped too");
    }
}
