using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>Pedestrians, poles, wrecks and the other ambient pieces in the real open world.</summary>
public class AmbientWorldTests : FreeRoamBase
{
    public AmbientWorldTests() : base(0.5f) { }
    static PedestrianDistricts Districts => EngineObject.FindObjectOfType<PedestrianDistricts>();

    /// <summary>Puts the character on foot at a pedestrian's pavement and lets the districts catch up.</summary>
    GameObject StandByAPedestrian()
    {
        var ped = Districts.pedestrians[Districts.pedestrians.Length / 2];
        World.TpsCharacter.transform.position = ped.transform.position + new Vector3(0f, 0.2f, 30f);
        // Arriving in that pedestrian's district shows its people.
        foreach (var d in EngineObject.FindObjectsOfType<Detector>())
            if (d.CurrentPedsHolder == ped.transform.parent.gameObject) d.Enter(World.GarageComeCar);
        Assert.True(ped.transform.parent.gameObject.activeSelf);
        Districts.Refresh();
        host.Step(2);
        return ped;
    }

    [Fact]
    public void Every_block_has_pedestrians_and_those_near_the_player_walk()
    {
        var ped = StandByAPedestrian();
        Assert.True(Districts.pedestrians.Length >= 60, $"{Districts.pedestrians.Length} pedestrians");
        Assert.True(Districts.ActiveCount >= 30, $"{Districts.ActiveCount} near the player");
        var before = ped.transform.position;
        host.RunFor(2f);
        Assert.True(ped.activeSelf);
        Assert.True(Vector3.Distance(before, ped.transform.position) > 1.5f);

        World.TpsCharacter.transform.position += new Vector3(5000f, 0f, 0f);
        Districts.Refresh();
        Assert.Equal(0, Districts.ActiveCount);
    }

    [Fact]
    public void A_pedestrian_hit_by_a_car_tumbles_as_a_ragdoll_and_comes_back_with_a_fresh_one()
    {
        var ped = StandByAPedestrian();
        var switcher = ped.GetComponent<RagdollSwitcher>();
        var ragdoll = switcher.RagdollPed;
        // The player's car driven onto the pedestrian at speed.
        World.CarEnterForMission();
        host.Step();
        var car = World.tempCar.GetComponent<Rigidbody>();
        var walker = ped.GetComponent<PedestrianWalker>();
        walker.speed = 0f;
        car.position = ped.transform.position + new Vector3(0f, 0.3f, 0f);
        car.velocity = new Vector3(0f, 0f, 15f);
        Physics.SyncTransforms();
        Assert.True(host.RunUntil(() => switcher.knocked, 0.2f), "the car went through the pedestrian");
        host.Step();
        Assert.False(switcher.NoramlPed.activeSelf);
        Assert.True(ragdoll.activeInHierarchy, $"ragdoll self {ragdoll.activeSelf} parent {ragdoll.transform.parent?.name} same {ReferenceEquals(ragdoll, switcher.RagdollPed)}");
        Assert.NotNull(switcher.RagdollClone);
        Assert.False(switcher.RagdollClone.activeSelf);
        Assert.True(switcher.knocked);
        var rb = ragdoll.GetComponent<Rigidbody>();
        Assert.True(rb.velocity.Length() > 5f);

        // It lands and settles.
        host.RunFor(6f);
        Assert.True(rb.velocity.Length() < 0.5f, $"still moving at {rb.velocity.Length()}");
        Assert.True(ragdoll.transform.position.Y < 1f);

        var fresh = switcher.RagdollClone;
        host.RunFor(walker.recoverSeconds);
        Assert.True(switcher.NoramlPed.activeSelf);
        Assert.Same(fresh, switcher.RagdollPed);
        Assert.False(switcher.knocked);
    }

    [Fact]
    public void A_pole_stands_asleep_until_a_car_knocks_it_down()
    {
        var pole = GameObject.Find("Pole0");
        Assert.NotNull(pole);
        var rb = pole.GetComponent<Rigidbody>();
        var standing = pole.transform.position;
        host.RunFor(2f);
        Assert.True(Vector3.Distance(standing, pole.transform.position) < 0.01f);

        // The garage car driven into it at speed.
        var car = World.GarageComeCar;
        var carBody = car.GetComponent<Rigidbody>();
        var start = standing - pole.transform.right * 0f + new Vector3(0f, 0.5f, 0f) - Vector3.UnitX * 8f;
        carBody.position = start;
        carBody.rotation = Rot.LookRotation(Vector3.UnitX);
        carBody.drag = 0.01f;
        carBody.velocity = Vector3.UnitX * 18f;
        host.RunFor(2f);
        float up = Vector3.Dot(pole.transform.up, Vector3.UnitY);
        Assert.True(up < 0.7f, $"the pole still stands (up {up})");
    }

    [Fact]
    public void Entering_a_district_shows_only_its_pedestrians_and_brings_far_loose_cars_to_its_spawners()
    {
        var districts = EngineObject.FindObjectsOfType<Detector>();
        Assert.Equal(4, districts.Length);
        var d = districts[0];
        var loose = new GameObject("LooseCar") { tag = CarFactory.TrafficTag };
        loose.transform.position = World.GarageComeCar.transform.position + new System.Numerics.Vector3(500f, 0f, 0f);
        d.Enter(World.GarageComeCar);
        foreach (var other in districts) Assert.Equal(other == d, other.CurrentPedsHolder.activeSelf);
        Assert.Contains(d.Spawners, s => System.Numerics.Vector3.Distance(s.transform.position, loose.transform.position) < 0.01f);
        Assert.Empty(d.SpawnersBuffer);
    }

    [Fact]
    public void The_stream_takes_pooled_cars_onto_its_road_and_parks_them_again_at_its_end()
    {
        var pool = SpawningManager.instance;
        Assert.NotNull(pool);
        int parked = pool.Cars.Count;
        Assert.Equal(AmbientWorld.StreamCars, parked);
        var marker = new GameObject("Marker");
        marker.transform.position = new System.Numerics.Vector3(10f, 0.05f, 20f);
        pool.SpawnFromPool(marker);
        Assert.Equal(parked - 1, pool.Cars.Count);
        var car = EngineObject.FindObjectsOfType<StreamCar>()[0].gameObject;
        Assert.True(car.activeSelf);
        pool.ReturnMeToPool(car);
        Assert.False(car.activeSelf);
        Assert.Equal(parked, pool.Cars.Count);
    }

    [Fact]
    public void Wrecks_are_made_once_per_traffic_model_and_reused()
    {
        var destroyer = TrafficDestroyer.instance;
        var a = destroyer.GetDestroyedCar(2, new Vector3(10f, 0f, 10f), Quaternion.Identity);
        Assert.NotNull(a);
        var b = destroyer.GetDestroyedCar(2, new Vector3(40f, 0f, 10f), Quaternion.Identity);
        Assert.Same(a, b);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(40f, 0f, 10f)) < 0.01f);
        var c = destroyer.GetDestroyedCar(3, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, c);
        Assert.Null(destroyer.GetDestroyedCar(99, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Fake_traffic_pays_through_the_cash_queue_once_each_time_it_shows()
    {
        EncryptedPrefs.SetInt(PrefKeys.Coins, 100);
        var fake = new GameObject("FakeTraffic");
        fake.SetActive(false);
        fake.AddComponent<FakeTraffic>();
        fake.SetActive(true);
        host.RunFor(2f);
        Assert.Equal(100 + FakeTraffic.Pay, PlayerInventory.Instance.GetCash());
        host.RunFor(9f);
        Assert.False(fake.activeSelf);
        Assert.Equal(100 + FakeTraffic.Pay, PlayerInventory.Instance.GetCash());
    }

    [Fact]
    public void The_traffic_reacts_to_the_players_car_with_a_push_and_a_spin()
    {
        var spawner = World.Qmv_trafficSpawner.GetComponent<TrafficSpawner>();
        Assert.True(host.RunUntil(() => spawner.ActiveVehicles.Count > 0, 10f));
        var car = spawner.ActiveVehicles[0];
        var reaction = car.GetComponent<TrafficCarHitReaction>();
        Assert.NotNull(reaction);
        Assert.NotNull(car.GetComponentInChildren<DestroyTrigger>(true));
        reaction.React(car.transform.position - car.transform.forward * 3f);
        host.Step(2);
        var rb = car.GetComponent<Rigidbody>();
        Assert.False(rb.isKinematic);
        Assert.True(rb.velocity.Y > 0f || rb.angularVelocity.Length() > 0.1f);
    }
}
