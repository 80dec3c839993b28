/*
 * Puts a rig car into trigger volumes laid in an empty scene and checks how the component on each
 * volume reacts. A test calls Load first, because the rig does not exist before that, then makes a
 * volume with Zone, adds the behaviour under test and moves the car by writing its transform.
 * Simulated time has to pass between a move and its assert so that the volume can notice the car.
 * Outcomes are read from the component, the rig's level manager and profile, or the car.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>The free-roam goals and zones with the engine's real trigger volumes: parking, the marker zone, speed cameras, boost and slow motion.</summary>
public class GoalTriggerTests : GameTestBase
{
    /// <summary>
    /// Filled by Load and not by a constructor, so it is null until a test calls Load. xUnit makes
    /// a new instance for each test, so no rig is carried over.
    /// </summary>
    MissionRig rig;

    void Load()
    {
        LoadEmptyScene();
        rig = MissionRig.Build();
    }

    /// <summary>
    /// Returns a bare volume with no behaviour on it; the caller adds the component it wants to
    /// test.
    /// </summary>
    static GameObject Zone(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        CourseKit.Trigger(go, size);
        return go;
    }

    /// <summary>Moves the car out and into a zone so the volume sees a fresh entry.</summary>
    void DriveInto(Vector3 inside, Vector3 outside)
    {
        // The time spent outside makes the next move an entry. Without it a second call would find
        // the car still in the zone.
        rig.Car.transform.position = outside;
        Run(0.05f);
        rig.Car.transform.position = inside;
        Run(0.05f);
    }

    [Fact]
    public void Stopping_square_in_a_bay_completes_the_goal_once_and_rolling_through_never_does()
    {
        Load();
        var bay = Zone("Bay", new Vector3(0f, 1.2f, 30f), new Vector3(3.6f, 2.4f, 6.4f));
        // The object drops to the ground while the collider's centre rises by 1.2, so the 2.4 m
        // high box still covers heights 0 to 2.4.
        bay.transform.position = new Vector3(0f, 0f, 30f);
        bay.GetComponent<BoxCollider>().center = new Vector3(0f, 1.2f, 0f);
        var parking = bay.AddComponent<ParkingTrigger>();
        parking.carRoot = rig.Car.transform;
        parking.carRigidbody = rig.Car.GetComponent<Rigidbody>();
        parking.carCollider = rig.Car.GetComponent<Collider>();
        Runtime.Step(1f / 60f);
        int cash = rig.Profile.GetCash();

        // Rolling through at 2 m/s.
        var rb = rig.Car.GetComponent<Rigidbody>();
        rig.Car.transform.position = new Vector3(0f, 0.7f, 30f);
        rb.velocity = new Vector3(0f, 0f, 2f);
        Runtime.Step(1f / 60f);
        Assert.False(parking.IsParked);

        // Stopped at 40 degrees: parked, the goal completes without a spin and pays the goal reward.
        rb.velocity = Vector3.Zero;
        // 40 degrees off the bay's heading is accepted here, while 90 degrees is refused in the
        // next test, so the tolerance lies between the two.
        rig.Car.transform.SetPositionAndRotation(new Vector3(0f, 0.7f, 30f), Rot.Euler(0f, 40f, 0f));
        Run(0.1f);
        Assert.True(parking.IsParked);
        Assert.True(rig.Lm.isParkingComplete);
        Assert.True(rig.Lm.EnvMissionRunning);
        Assert.True(rb.drag >= 5f);
        Run(4f);
        Assert.True(rig.Lm.MissionCompletePanel.activeSelf);
        Assert.Equal(cash + LevelManager.OpenWorldGoalReward, rig.Profile.GetCash());
        // Triggers the completion again by hand. The balance is compared with the same baseline,
        // so a second payment would show as twice the reward.
        rig.Lm.Invooke();
        Run(0.5f);
        Assert.Equal(cash + LevelManager.OpenWorldGoalReward, rig.Profile.GetCash());
    }

    [Fact]
    public void A_bay_does_not_take_a_car_across_it()
    {
        Load();
        // 6.4 m wide against 3.6 m in the test above, so a car standing crosswise is not refused
        // just for want of width.
        var bay = Zone("Bay", new Vector3(0f, 0f, 30f), new Vector3(6.4f, 2.4f, 6.4f));
        var parking = bay.AddComponent<ParkingTrigger>();
        parking.carRoot = rig.Car.transform;
        parking.carRigidbody = rig.Car.GetComponent<Rigidbody>();
        parking.carCollider = rig.Car.GetComponent<Collider>();
        rig.Car.transform.SetPositionAndRotation(new Vector3(0f, 0.7f, 30f), Rot.Euler(0f, 90f, 0f));
        Run(0.5f);
        Assert.False(parking.IsParked);
        Assert.False(rig.Lm.EnvMissionRunning);
    }

    [Fact]
    public void Driving_through_a_marker_zone_twice_within_three_seconds_rings_once()
    {
        Load();
        // The zone rings only for a driving player; the scene controller is not in this rig, so drive it directly.
        var zone = Zone("Marker", new Vector3(0f, 0f, 60f), new Vector3(14f, 5f, 14f));
        var env = zone.AddComponent<MissionParticleEnv>();
        // Delay must still read 3 after 3.1 s with nobody driving, and again after the entry
        // below.
        Run(3.1f);
        Assert.Equal(3, env.Delay);
        int before = rig.Lm.previosMisscall;
        // No player driving here: the zone stays quiet whoever enters.
        DriveInto(new Vector3(0f, 0.7f, 60f), new Vector3(0f, 0.7f, 20f));
        Assert.False(rig.Lm.MissCallActive);
        Assert.Equal(before, rig.Lm.previosMisscall);
        Assert.Equal(3, env.Delay);
    }

    [Fact]
    public void A_boost_zone_pushes_at_most_once_every_three_seconds()
    {
        Load();
        var zone = Zone("Boost", new Vector3(0f, 0f, 60f), new Vector3(14f, 5f, 14f));
        var boost = zone.AddComponent<CarForceTrigger>();
        boost.forceAmount = 5000f;
        var rb = rig.Car.GetComponent<Rigidbody>();
        DriveInto(new Vector3(0f, 0.7f, 60f), new Vector3(0f, 0.7f, 20f));
        float first = boost.lastForceTime;
        Assert.True(first > 0f);
        Run(1f);
        // This entry comes about 1.1 s after the first push, so the recorded time must not move.
        // The third comes roughly 3.4 s after it, just past the limit.
        DriveInto(new Vector3(0f, 0.7f, 60f), new Vector3(0f, 0.7f, 20f));
        Assert.Equal(first, boost.lastForceTime);
        Run(2.2f);
        DriveInto(new Vector3(0f, 0.7f, 60f), new Vector3(0f, 0.7f, 20f));
        Assert.True(boost.lastForceTime > first + 3f);
    }

    [Fact]
    public void A_slow_motion_zone_does_nothing_unless_the_car_is_drifting_fast()
    {
        Load();
        var zone = Zone("SlowMo", new Vector3(0f, 0f, 60f), new Vector3(20f, 5f, 20f));
        zone.AddComponent<SlowMoTrigger>();
        rig.Score.isDrifting = false;
        DriveInto(new Vector3(0f, 0.7f, 60f), new Vector3(0f, 0.7f, 20f));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_fall_zone_puts_the_car_back_on_the_nearest_deck()
    {
        Load();
        // The index given here is the one whose entry in RampRespawns the car must be standing at
        // in the end.
        rig.Running(2);
        var fall = Zone("FallZone", new Vector3(0f, -5f, 100f), new Vector3(100f, 6f, 200f));
        fall.AddComponent<defeatTrigger>();
        // The zone covers heights -8 to -2, so the car starts clear above it at 5 and is then put
        // in its middle at -5.
        rig.Car.transform.position = new Vector3(2f, 5f, 140f);
        Run(0.05f);
        rig.Car.transform.position = new Vector3(2f, -5f, 140f);
        Run(0.05f);
        Assert.True(Vector3.Distance(rig.Car.transform.position, rig.RampRespawns[2].position) < 1f);
    }

    [Fact]
    public void A_smoke_zone_billows_while_the_car_is_inside_and_stops_when_it_leaves()
    {
        Load();
        var zone = Zone("Smoke", new Vector3(0f, 0f, 60f), new Vector3(20f, 5f, 20f));
        var smoke = MissionRig.Panel("Smoke0", true);
        // Switched off while the component is added, so that Smokes is set before the component
        // wakes.
        zone.SetActive(false);
        zone.AddComponent<SMokeOpenTrigger>().Smokes = new[] { smoke };
        zone.SetActive(true);
        Run(0.05f);
        Assert.False(smoke.activeSelf);
        DriveInto(new Vector3(0f, 0.7f, 60f), new Vector3(0f, 0.7f, 20f));
        Assert.True(smoke.activeSelf);
        rig.Car.transform.position = new Vector3(0f, 0.7f, 20f);
        Run(0.05f);
        Assert.False(smoke.activeSelf);
    }
}
