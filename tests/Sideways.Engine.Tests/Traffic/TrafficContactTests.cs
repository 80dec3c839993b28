/*
 * Runs a single traffic car on a straight road and checks its contacts and its motion. Road builds
 * the scene, SpawnAt places the car, and about a second of Runtime.Step calls brings it to a
 * steady 15 m/s before anything is measured. Speeds and distances are projected on the car's
 * heading, so the checks do not depend on the world axis of the lane.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Traffic;

/// <summary>What a driving traffic car does to what it runs into, and how its drawn pose moves between physics steps.</summary>
public class TrafficContactTests
{
    public TrafficContactTests() => Runtime.Reset();

    const float LaneSpeed = 15f;

    /// <summary>
    /// The ground box is 1 high and centred at -0.5, so its top lies at the lane's height of 0, and
    /// it reaches 10 past both ends of the 800 long road. The recycle time of 1000 seconds is far
    /// beyond the few seconds a test simulates, so a car held up by a contact is not removed as
    /// stuck.
    /// </summary>
    static (TrafficSpawner sp, TrafficLane lane) Road()
    {
        var net = new GameObject("roads").AddComponent<RoadNetwork>();
        net.AddNode(new Vector3(0, 0, 0));
        net.AddNode(new Vector3(0, 0, 800));
        net.AddRoad(0, 1, speedLimit: LaneSpeed);
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 400);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 820);
        var go = new GameObject("spawner");
        go.transform.position = new Vector3(0, 2, 300);
        var sp = go.AddComponent<TrafficSpawner>();
        sp.maximumActiveVehicles = 1;
        sp.stuckRecycleSeconds = 1000f;
        return (sp, net.Lanes[0]);
    }

    [Fact]
    public void A_driving_car_shoves_what_it_runs_into_at_about_its_own_speed()
    {
        var (sp, lane) = Road();
        var car = sp.SpawnAt(lane.index, 150f);
        for (int i = 0; i < 50; i++) Runtime.Step(0.02f);
        Assert.Equal(LaneSpeed, car.Speed, 1);
        // The contact solver sees the body's velocity, so that is what must carry the drive.
        var body = car.GetComponent<Rigidbody>();
        Assert.True(Vector3.Dot(body.velocity, car.Heading) > 0.9f * LaneSpeed, $"body moves at {body.velocity}");

        // A crate below the cars' bumper-height look-out: nothing brakes for it, so it is hit.
        float nose = car.DistanceAlongLane + car.HalfLength;
        var crate = new GameObject("crate");
        // The crate's centre is 0.2 up, half its height, so it rests on the road. Its near face is
        // 3.75 ahead of the nose, about 0.25 s at 15 m/s, which leaves most of the 40 steps for
        // the hit and the push.
        crate.transform.position = lane.PointAt(nose + 4f) + new Vector3(0, 0.2f, 0);
        crate.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.4f, 0.5f);
        var rb = crate.AddComponent<Rigidbody>();
        rb.mass = 20f;
        float fastest = 0f, sideways = 0f;
        for (int i = 0; i < 40; i++)
        {
            Runtime.Step(0.02f);
            Vector3 v = rb.velocity;
            fastest = MathF.Max(fastest, Vector3.Dot(v, car.Heading));
            sideways = MathF.Max(sideways, MathF.Abs(Vector3.Dot(v, Vector3.Cross(Vec.Up, car.Heading))));
        }
        Assert.False(car.IsCrashed);
        // The range is 12 to 33 m/s. A perfectly elastic hit by a much heavier car would throw the
        // crate at twice the car's speed, 30 m/s, so anything above the range means that the
        // contact added energy.
        Assert.InRange(fastest, 0.8f * LaneSpeed, 2.2f * LaneSpeed);
        Assert.True(sideways < 0.5f * fastest, $"thrown sideways at {sideways} m/s");
        Assert.True(Vector3.Dot(crate.transform.position - car.transform.position, car.Heading) > 0f, "pushed ahead, not run through");
    }

    [Fact]
    public void A_car_knocked_out_while_driving_rolls_on_at_its_speed()
    {
        var (sp, lane) = Road();
        var car = sp.SpawnAt(lane.index, 150f);
        for (int i = 0; i < 50; i++) Runtime.Step(0.02f);
        Vector3 at = car.transform.position;
        sp.Crash(car);
        Runtime.Step(0.02f);
        var body = car.GetComponent<Rigidbody>();
        Assert.False(body.isKinematic);
        Assert.True(Vector3.Dot(body.velocity, car.Heading) > 0.8f * LaneSpeed, $"crashed at {body.velocity}");
        for (int i = 0; i < 24; i++) Runtime.Step(0.02f);
        // The car has had 25 steps, or 0.5 s, since the crash. At full speed that is 7.5 m, and
        // half of it, 3.75 m, is required, which leaves room for friction.
        Assert.True(Vector3.Dot(car.transform.position - at, car.Heading) > 0.5f * LaneSpeed * 0.5f, "coasted on");
    }

    /// <summary>
    /// What counts is the closing speed on a car doing 15 m/s: 17 gives 2 m/s and must not crash
    /// it, while 40 gives 25 m/s and must.
    /// </summary>
    [Theory]
    [InlineData(17f, false)]   // catching it up from behind: a nudge at the closing speed
    [InlineData(40f, true)]    // ramming it from behind
    public void The_player_hitting_a_driving_car_from_behind_crashes_it_only_at_a_hard_closing_speed(float playerSpeed, bool crashes)
    {
        var (sp, lane) = Road();
        var car = sp.SpawnAt(lane.index, 150f);
        for (int i = 0; i < 50; i++) Runtime.Step(0.02f);
        // The player's car, floating just clear of the road so only the closing speed matters.
        var player = new GameObject("playerCar") { tag = "Player" };
        player.transform.position = car.transform.position - car.Heading * (2f * car.HalfLength + 1f) + new Vector3(0, 0.8f, 0);
        player.transform.rotation = Rot.LookRotation(car.Heading);
        player.AddComponent<BoxCollider>().size = new Vector3(1.9f, 1.4f, 4.4f);
        var rb = player.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        rb.useGravity = false;
        rb.velocity = car.Heading * playerSpeed;
        bool touched = false;
        for (int i = 0; i < 75 && !car.IsCrashed; i++)
        {
            Runtime.Step(0.02f);
            // A drop of more than 0.5 m/s in the player's speed is taken as contact. Without this
            // check the gentle case would also pass if the cars had never met.
            touched |= Vector3.Dot(rb.velocity, car.Heading) < playerSpeed - 0.5f;
        }
        Assert.True(touched, "the cars met");
        Assert.Equal(crashes, car.IsCrashed);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    [InlineData(50)]
    public void The_drawn_car_advances_evenly_every_frame_whatever_the_frame_rate(int fps)
    {
        var (sp, lane) = Road();
        var car = sp.SpawnAt(lane.index, 150f);
        float frame = 1f / fps;
        for (int i = 0; i < fps; i++) Runtime.Step(frame);
        Assert.Equal(LaneSpeed, car.Speed, 1);
        Vector3 last = car.transform.position;
        float least = float.PositiveInfinity, most = 0f;
        for (int i = 0; i < fps; i++)
        {
            Runtime.Step(frame);
            Vector3 p = car.transform.position;
            float moved = Vector3.Dot(p - last, car.Heading);
            least = MathF.Min(least, moved);
            most = MathF.Max(most, moved);
            last = p;
        }
        // At 60 frames per second an even advance is 0.25 per frame, so each frame must move
        // between 0.225 and 0.275. A pose that moved only on physics steps would stand still in
        // some frames and jump in others, failing one of the bounds.
        float even = LaneSpeed * frame;
        Assert.InRange(least, 0.9f * even, 1.1f * even);
        Assert.InRange(most, 0.9f * even, 1.1f * even);
    }
}
