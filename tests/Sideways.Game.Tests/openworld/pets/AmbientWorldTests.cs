/*
 * Checks the life around the player: pedestrians and their ragdolls, poles, districts, streamed
 * cars, wrecks and traffic reactions. The tests that need a walking pedestrian start with
 * StandByAPedestrian, which brings the player near and switches that district on. Collisions are
 * staged by writing a body's position, rotation and velocity and then stepping the host; other
 * effects are triggered by calling the component directly. Ragdolls, streamed cars and wrecks come
 * from shared pools reached through static instances, so many checks compare object identity and
 * counts from before and after to show reuse.
 */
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
        // The character is moved before anything is refreshed, because the districts judge
        // nearness from its position.
        World.TpsCharacter.transform.position = ped.transform.position + new Vector3(0f, 0.2f, 30f);
        // Arriving in that pedestrian's district shows its people.
        foreach (var d in EngineObject.FindObjectsOfType<Detector>())
            if (d.CurrentPedsHolder == ped.transform.parent.gameObject) d.Enter(World.GarageComeCar);
        // Pedestrians hang under their district's holder, so none of them can be active in the
        // scene while that holder is off.
        Assert.True(ped.transform.parent.gameObject.activeSelf);
        // Called directly so that the test does not depend on when the districts next look for
        // themselves.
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
        // Dressed differently: shirts, trousers, skin and hair mixed.
        var looks = Districts.pedestrians.Where(p => p.activeInHierarchy).Select(p => p.GetComponent<RagdollSwitcher>().look).Distinct().Count();
        // Only pedestrians active in the scene are counted, so the variety has to be there among
        // those near the player and not just in the whole city.
        Assert.True(looks >= 10, $"only {looks} looks among the pedestrians near the player");
        var before = ped.transform.position;
        host.RunFor(2f);
        Assert.True(ped.activeSelf);
        Assert.True(Vector3.Distance(before, ped.transform.position) > 1.5f);

        // Five kilometres away nobody is near, so a refresh must put every walker to sleep.
        World.TpsCharacter.transform.position += new Vector3(5000f, 0f, 0f);
        Districts.Refresh();
        Assert.Equal(0, Districts.ActiveCount);
    }

    [Fact]
    public void A_pedestrian_hit_by_a_car_tumbles_as_a_ragdoll_settles_and_comes_back_with_a_fresh_one()
    {
        var ped = StandByAPedestrian();
        var switcher = ped.GetComponent<RagdollSwitcher>();
        // The player's car driven onto the pedestrian at speed.
        World.CarEnterForMission();
        host.Step();
        var car = World.tempCar.GetComponent<Rigidbody>();
        var walker = ped.GetComponent<PedestrianWalker>();
        // Stopped so that the pedestrian stays in the car's path.
        walker.speed = 0f;
        // The car starts 2.4 m short and faces +Z. At 15 m/s it covers that in 0.16 s, inside the
        // 0.3 s allowed.
        car.position = ped.transform.position + new Vector3(0f, 0.3f, -2.4f);
        car.rotation = Quaternion.Identity;
        car.velocity = new Vector3(0f, 0f, 15f);
        Physics.SyncTransforms();
        Assert.True(host.RunUntil(() => switcher.knocked, 0.3f), "the car went through the pedestrian");
        // Kept in a local because the switcher's own reference passes to the fresh ragdoll once
        // the pedestrian recovers.
        var ragdoll = switcher.RagdollPed;
        host.Step();
        Assert.False(switcher.NoramlPed.activeSelf);
        Assert.True(ragdoll.InUse);
        Assert.Same(switcher, ragdoll.owner);
        Assert.All(ragdoll.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.enabled));
        Assert.Equal(switcher.look.shirt, ragdoll.shirt.color);
        // Thrown on along the car's way, faster than a person walks.
        var pelvis = ragdoll.parts[0];
        // The car came along +Z at 15 m/s, so a good part of that speed must have passed to the
        // first part, the pelvis.
        Assert.True(pelvis.velocity.Z > 5f, $"pelvis at {pelvis.velocity}");
        Assert.True(Vector3.Distance(pelvis.position, ped.transform.position) < 3f);

        // The fresh one waits, hidden and unused.
        var fresh = switcher.RagdollClone;
        Assert.NotNull(fresh);
        Assert.NotSame(ragdoll, fresh);
        Assert.False(fresh.InUse);
        Assert.All(fresh.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.enabled));

        // The car is driven off (on along the pavement it would run down the next walkers, and
        // a fourth hit after this one would take this body for itself).
        host.RunFor(0.3f);
        car.velocity = Vector3.Zero;
        car.angularVelocity = Vector3.Zero;
        car.isKinematic = true;

        // It lands, folds at its joints, and falls asleep on its own.
        // (Well before the pedestrian gets up again, which would take its body away.)
        Assert.True(host.RunUntil(() => ragdoll.Settled, 8f) && ragdoll.InUse,
            $"the ragdoll never settled (in use {ragdoll.InUse}, ours {ragdoll.owner == switcher}, {ragdoll.inUseSeconds:F1} s, pool {RagdollPool.instance.InUse}) "
            + string.Join("; ", ragdoll.parts.Select(p => $"{p.name} {p.position} v{p.velocity.Length():F2} w{p.angularVelocity.Length():F2}")));
        Assert.False(ragdoll.forcedAsleep);
        var ground = ped.transform.position.Y;
        foreach (var part in ragdoll.parts) Assert.InRange(part.position.Y, ground - 1.5f, ground + 1f);
        var joints = ragdoll.GetComponentsInChildren<Joint>();
        // Each part except the root hangs on one joint, so there is one joint fewer than there are
        // parts.
        Assert.Equal(ragdoll.parts.Length - 1, joints.Length);
        // The two halves of a joint must still meet within 8 cm after the fall, and at least one
        // must have bent by more than 10 degrees, or the body would have landed stiff.
        Assert.All(joints, j => Assert.True(j.IsActive && j.AnchorGap < 0.08f, $"{j.name} pulled {j.AnchorGap} m apart"));
        Assert.Contains(joints, j => MathF.Abs(j.Angle) > 10f);
        Assert.True(switcher.knocked);

        // Lain still a while, it goes back to the pool; later the pedestrian walks again.
        var pool = RagdollPool.instance;
        // The pool waits this long after settling before it takes a body back; the half second
        // covers step length.
        host.RunFor(pool.settledSeconds + 0.5f);
        Assert.False(ragdoll.InUse);
        Assert.All(ragdoll.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.enabled));
        // A body that is not in use is kept far below the world as well as hidden, so nothing can
        // run into it.
        Assert.True(ragdoll.parts[0].position.Y < -100f, "the ragdoll was not parked");
        host.RunFor(walker.recoverSeconds);
        Assert.True(switcher.NoramlPed.activeSelf);
        // The spare held since the hit has moved up to be the ragdoll for the next one, which
        // leaves the spare's place empty.
        Assert.Same(fresh, switcher.RagdollPed);
        Assert.Null(switcher.RagdollClone);
        Assert.False(switcher.knocked);
    }

    [Fact]
    public void A_hit_lays_the_parts_out_in_the_pedestrians_pose_and_stride_moving_with_the_car()
    {
        var ped = StandByAPedestrian();
        var switcher = ped.GetComponent<RagdollSwitcher>();
        var walker = ped.GetComponent<PedestrianWalker>();
        // The pose is read before the switch, which hides the walking body and hands over to the
        // ragdoll.
        var normal = switcher.NoramlPed.transform;
        var feet = normal.position;
        var facing = normal.rotation;
        var stride = walker.legL.localRotation;
        // 12 m/s along the pedestrian's own facing, whichever way that is in the world.
        var hit = Vector3.Transform(new Vector3(0f, 0f, 12f), facing);
        switcher.Switch(hit);
        var rig = switcher.RagdollPed;
        for (int i = 0; i < rig.parts.Length; i++)
        {
            var part = rig.parts[i];
            // Leg parts are left out here because the stride turns them away from the rest pose;
            // the left thigh is checked on its own below.
            if (rig.legOf[i] != 0) continue;
            var expected = feet + Vector3.Transform(rig.restPositions[i], facing);
            Assert.True(Vector3.Distance(expected, part.position) < 0.01f, $"{part.name} at {part.position}, not {expected}");
            // A dot product of 0.9999 between two rotations allows a difference of about 1.6
            // degrees.
            Assert.True(Quaternion.Dot(facing, part.rotation) > 0.9999f);
            // Every part carries the car's speed along its way.
            Assert.True(Vector3.Dot(part.velocity, Vector3.Normalize(hit)) > 0.5f * 12f);
        }
        int thigh = Array.FindIndex(rig.parts, p => p.name == "ThighL");
        // The leg's stride is relative to the body, so the body's facing is applied first to get
        // the thigh's rotation in the world.
        Assert.True(Quaternion.Dot(facing * stride, rig.parts[thigh].rotation) > 0.9999f, "the left leg lost its stride");
    }

    [Fact]
    public void Hits_share_a_few_ragdolls_the_oldest_goes_first_and_nothing_is_made()
    {
        var pool = RagdollPool.instance;
        Assert.Equal(RagdollKit.Count, pool.rigs.Length);
        // Counted before the hits so that the same totals afterwards show that the hits created no
        // bodies or joints.
        int bodies = EngineObject.FindObjectsOfType<Rigidbody>().Length;
        int joints = EngineObject.FindObjectsOfType<Joint>().Length;
        var peds = Districts.pedestrians;
        var first = (RagdollSwitcher)null;
        var firstRig = (Ragdoll)null;
        // Warm the path once, then count what further hits allocate.
        peds[0].GetComponent<RagdollSwitcher>().Switch(new Vector3(0f, 0f, 10f));
        host.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Two hits more than there are ragdolls, on top of the warm-up, so the pool has to take
        // bodies back from earlier pedestrians.
        for (int i = 1; i <= RagdollKit.Count + 2; i++)
        {
            // Every third pedestrian, starting from index 3, so each hit finds someone not yet
            // knocked down and the warmed-up one at index 0 is not used again.
            var s = peds[i * 3].GetComponent<RagdollSwitcher>();
            s.Switch(new Vector3(0f, 0f, 10f));
            Assert.True(s.knocked);
            if (i == 1) { first = s; firstRig = s.RagdollPed; }
            Assert.True(pool.InUse <= RagdollKit.Count);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The limit is for all the hits together, so making even one new ragdoll set should break
        // it.
        Assert.True(allocated < 4096, $"{RagdollKit.Count + 2} hits allocated {allocated} bytes");
        Assert.Equal(RagdollKit.Count, pool.InUse);
        // The first hit's body was taken for a later one.
        Assert.NotSame(first, firstRig.owner);
        host.Step(3);
        Assert.Equal(bodies, EngineObject.FindObjectsOfType<Rigidbody>().Length);
        Assert.Equal(joints, EngineObject.FindObjectsOfType<Joint>().Length);
        Assert.Equal(RagdollKit.Count, EngineObject.FindObjectsOfType<Ragdoll>().Length);
    }

    [Theory]
    [InlineData("Pole0")]   // a sign pole
    [InlineData("Lamp0")]   // a street lamp
    public void A_pole_stands_asleep_until_a_car_knocks_it_down(string name)
    {
        var pole = GameObject.Find(name);
        Assert.NotNull(pole);
        var rb = pole.GetComponent<Rigidbody>();
        var standing = pole.transform.position;
        // Two seconds untouched show that the pole does not lean or slide under its own weight.
        host.RunFor(2f);
        Assert.True(Vector3.Distance(standing, pole.transform.position) < 0.01f);

        // The garage car driven into it at speed.
        var car = World.GarageComeCar;
        var carBody = car.GetComponent<Rigidbody>();
        var start = standing - pole.transform.right * 0f + new Vector3(0f, 0.5f, 0f) - Vector3.UnitX * 8f;
        carBody.position = start;
        carBody.rotation = Rot.LookRotation(Vector3.UnitX);
        // Drag is almost removed so that the car keeps its 18 m/s over the 8 m to the pole, which
        // take under half a second.
        carBody.drag = 0.01f;
        carBody.velocity = Vector3.UnitX * 18f;
        host.RunFor(2f);
        // 1 means upright and 0 lying flat; below 0.7 the pole leans by more than about 45
        // degrees.
        float up = Vector3.Dot(pole.transform.up, Vector3.UnitY);
        Assert.True(up < 0.7f, $"the pole still stands (up {up})");
    }

    [Fact]
    public void Entering_a_district_shows_only_its_pedestrians_and_brings_far_loose_cars_to_its_spawners()
    {
        var districts = EngineObject.FindObjectsOfType<Detector>();
        Assert.Equal(4, districts.Length);
        var d = districts[0];
        // The traffic tag marks this bare object as a loose car, and 500 m is far enough for the
        // district to fetch it.
        var loose = new GameObject("LooseCar") { tag = CarFactory.TrafficTag };
        loose.transform.position = World.GarageComeCar.transform.position + new System.Numerics.Vector3(500f, 0f, 0f);
        d.Enter(World.GarageComeCar);
        // Entering one district must also switch the others off, so each holder is compared with
        // whether its district is the one entered.
        foreach (var other in districts) Assert.Equal(other == d, other.CurrentPedsHolder.activeSelf);
        Assert.Contains(d.Spawners, s => System.Numerics.Vector3.Distance(s.transform.position, loose.transform.position) < 0.01f);
        // The spawner buffer is only working space for one entry and must be left empty for the
        // next.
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
        // A car leaves the parked list while it is on the road, so the count falls by one and is
        // back to the start after the return.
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
        // A wreck for every look the traffic drives.
        var looks = World.Qmv_trafficSpawner.GetComponent<TrafficSpawner>().carTemplates;
        Assert.Equal(looks.Length, destroyer.destroyedTrafficCar.Length);
        // Wrecks are kept hidden until needed, so the search has to include inactive children.
        Assert.All(destroyer.destroyedTrafficCar, w => Assert.NotEmpty(w.GetComponentsInChildren<MeshRenderer>(true)));
        var a = destroyer.GetDestroyedCar(2, new Vector3(10f, 0f, 10f), Quaternion.Identity);
        Assert.NotNull(a);
        var b = destroyer.GetDestroyedCar(2, new Vector3(40f, 0f, 10f), Quaternion.Identity);
        // One wreck is kept for each model: asking again moves the same object to the new place,
        // so it is no longer at the first one.
        Assert.Same(a, b);
        Assert.True(Vector3.Distance(b.transform.position, new Vector3(40f, 0f, 10f)) < 0.01f);
        var c = destroyer.GetDestroyedCar(3, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, c);
        // A model number beyond the list gives null and no exception.
        Assert.Null(destroyer.GetDestroyedCar(99, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Driving_into_a_traffic_car_at_speed_leaves_its_wreck_in_its_place()
    {
        // In the car and under way (its controls wake a moment after getting in).
        World.CarEnterForMission();
        host.RunFor(1.5f);
        var spawner = World.Qmv_trafficSpawner.GetComponent<TrafficSpawner>();
        Assert.True(host.RunUntil(() => spawner.ActiveVehicles.Count > 0, 10f));
        var traffic = spawner.ActiveVehicles[0];
        // Stopped so that it stands still as a target while the car is lined up behind it.
        traffic.isStopped = true;
        host.RunFor(0.5f);
        Assert.True(traffic.gameObject.activeSelf);
        // Read before the crash, because the traffic car is switched off when its wreck replaces
        // it.
        int model = traffic.TemplateIndex;
        var at = traffic.transform.position;
        var ahead = traffic.transform.forward;
        var car = World.tempCar.GetComponent<Rigidbody>();
        // From behind, at 72 km/h.
        car.position = at - ahead * 9f + new Vector3(0f, 0.3f, 0f);
        car.rotation = traffic.transform.rotation;
        car.velocity = ahead * 20f;
        Physics.SyncTransforms();
        // Follows the traffic car for as long as it is active, so it ends up holding the place
        // where the wreck should appear.
        var last = at;
        Assert.True(host.RunUntil(() =>
        {
            if (!traffic.gameObject.activeSelf) return true;
            last = traffic.transform.position;
            return false;
        }, 1.5f), "the traffic car was not wrecked");
        Assert.True(TrafficDestroyer.instance.pooledDestroyedCars.ContainsKey(model), $"no wreck for model {model}");
        var wreck = TrafficDestroyer.instance.pooledDestroyedCars[model];
        Assert.True(wreck && wreck.activeSelf);
        // Where the traffic car was when it was hit (the knock may have shoved it along a little first).
        Assert.True(Vector3.Distance(wreck.transform.position, last) < 1.5f, $"wreck at {wreck.transform.position}, car was at {last}");
        // A wreck is named after its template without the word Traffic, which ties it to the look
        // of the car that was hit.
        Assert.StartsWith(spawner.carTemplates[model].name.Replace(" Traffic", ""), wreck.name);
    }

    [Fact]
    public void Fake_traffic_pays_through_the_cash_queue_once_each_time_it_shows()
    {
        EncryptedPrefs.SetInt(PrefKeys.Coins, 100);
        var fake = new GameObject("FakeTraffic");
        // Switched off while the component is added, so that the later switching on is the one
        // showing that should pay.
        fake.SetActive(false);
        fake.AddComponent<FakeTraffic>();
        fake.SetActive(true);
        host.RunFor(2f);
        Assert.Equal(100 + FakeTraffic.Pay, PlayerInventory.Instance.GetCash());
        // By 11 s in all it has hidden itself again, and the cash shows that the time on screen
        // brought no second payment.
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
        // The point of impact lies 3 m behind the car, as if it had been run into from the rear.
        reaction.React(car.transform.position - car.transform.forward * 3f);
        host.Step(2);
        var rb = car.GetComponent<Rigidbody>();
        Assert.False(rb.isKinematic);
        // Either a lift or a spin is enough, since how the push divides between them depends on
        // the car and the contact.
        Assert.True(rb.velocity.Y > 0f || rb.angularVelocity.Length() > 0.1f);
    }
}
