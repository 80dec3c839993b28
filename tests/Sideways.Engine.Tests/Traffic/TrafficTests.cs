/*
 * Checks simulated road traffic by what can be observed from outside: spacing, lane keeping,
 * braking, crashes, pooling, junction conflicts and the road surface. The driving tests build a
 * RoadNetwork, attach a TrafficSpawner through Spawner, advance the world with Runtime.Step in
 * 0.02 s steps, and then read the cars and the spawner's counters. The two geometry tests look
 * only at the network and take no steps. World state is static and shared, so the constructor
 * resets it first. Overlap and coverage are worked out here on the ground plane, where a Vector2's
 * Y holds world Z.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Traffic;

public class TrafficTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before every one and keeps objects of
    /// an earlier test out of the next.
    /// </summary>
    public TrafficTests() => Runtime.Reset();

    /// <summary>A square grid of two-way roads: n × n junctions, <paramref name="spacing"/> metres apart.</summary>
    static RoadNetwork Grid(int n, float spacing)
    {
        var net = new GameObject("roads").AddComponent<RoadNetwork>();
        // Nodes are added row by row, so junction (i, j) gets index i * n + j, provided AddNode
        // numbers from zero. With n = 6 and 80 m spacing, junction (2, 3) is node 15 at x = 160, z
        // = 240. The road loop below relies on this order.
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
            net.AddNode(new Vector3(i * spacing, 0, j * spacing));
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            // Each junction links only to its next neighbour in i and in j, so no road is added
            // twice and the last row and column do not reach outside the grid. For n = 6 that
            // makes 60 roads.
            if (i + 1 < n) net.AddRoad(i * n + j, (i + 1) * n + j);
            if (j + 1 < n) net.AddRoad(i * n + j, i * n + j + 1);
        }
        return net;
    }

    static TrafficSpawner Spawner(Vector3 at, int max)
    {
        // The position and the limit are both set before the caller's first Runtime.Step, so no
        // step runs with a spawner at the wrong place or with the default limit.
        var go = new GameObject("spawner");
        go.transform.position = at;
        var sp = go.AddComponent<TrafficSpawner>();
        sp.maximumActiveVehicles = max;
        return sp;
    }

    /// <summary>Corner-based separating-axis test of two car footprints, independent of the engine's.</summary>
    static bool Touch(TrafficCar a, TrafficCar b)
    {
        var ca = Corners(a);
        var cb = Corners(b);
        foreach (var poly in new[] { ca, cb })
        for (int i = 0; i < 4; i++)
        {
            // Two convex shapes are apart exactly when some edge normal separates their
            // projections, so the normals of both footprints are tried. The axis is left at the
            // edge's length, because that scales both projections alike and only their order
            // matters.
            Vector2 e = poly[(i + 1) % 4] - poly[i];
            Vector2 axis = new(-e.Y, e.X);
            float minA = float.MaxValue, maxA = float.MinValue, minB = float.MaxValue, maxB = float.MinValue;
            foreach (var p in ca) { float d = Vector2.Dot(p, axis); minA = MathF.Min(minA, d); maxA = MathF.Max(maxA, d); }
            foreach (var p in cb) { float d = Vector2.Dot(p, axis); minB = MathF.Min(minB, d); maxB = MathF.Max(maxB, d); }
            // One separating axis is enough to decide. Equal ends count as apart: projections 0 to
            // 2 and 2 to 4 do not overlap, so cars that merely share an edge do not touch.
            if (maxA <= minB || maxB <= minA) return false;
        }
        return true;
    }

    /// <summary>
    /// Footprint corners on the ground plane, taken through the car's transform so that they turn
    /// with it. They must run around the outline in order, since Touch takes neighbouring entries
    /// as edges; a crossed order would give it diagonals instead.
    /// </summary>
    static Vector2[] Corners(TrafficCar c)
    {
        var t = c.transform;
        var res = new Vector2[4];
        int k = 0;
        foreach (var (x, z) in new[] { (1f, 1f), (1f, -1f), (-1f, -1f), (-1f, 1f) })
        {
            var w = t.TransformPoint(new Vector3(x * c.HalfWidth, 0, z * c.HalfLength));
            res[k++] = new Vector2(w.X, w.Z);
        }
        return res;
    }

    [Fact]
    public void SevenCarsForFiveMinutesNeverTouchStayOnTheirLanesAndKeepMoving()
    {
        var net = Grid(6, 80f);
        var player = Spawner(new Vector3(200, 1.5f, 200), 7);
        var lanes = net.Lanes;
        var seen = new HashSet<TrafficCar>();
        var lastLane = new Dictionary<TrafficCar, int>();
        // 15000 steps of 0.02 s make 300 s of driving.
        int steps = 15000, fullSteps = 0, turns = 0, spawnedInSight = 0;
        float driven = 0f;
        for (int step = 0; step < steps; step++)
        {
            Runtime.Step(0.02f);
            var cars = player.ActiveVehicles;
            if (cars.Count == 7) fullSteps++;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                // True on a car's first appearance and again when it returns from the pool,
                // because its lastLane entry is removed while it is away. Only then must it be out
                // of sight; later it may drive into view.
                if (seen.Add(c) || !lastLane.ContainsKey(c))
                {
                    if (player.InSight(c.transform.position)) spawnedInSight++;
                }
                Assert.True(c.Lane >= 0);
                var lane = lanes[c.Lane];
                float off = lane.DistanceTo(c.transform.position);
                // The car's position may stray at most half the lane's width from the lane's line,
                // on connectors as well as on roads.
                Assert.True(off <= lane.width * 0.5f, $"car {i} is {off} m off lane {c.Lane} at step {step}");
                // A turn counts once, on the step the car enters a curved connector. Without the
                // comparison with the last lane, each step spent on the connector would count.
                if (lastLane.TryGetValue(c, out int was) && was != c.Lane && lane.isConnector && !IsStraight(lane)) turns++;
                lastLane[c] = c.Lane;
                // Speed times step length adds up to the metres driven by all cars together.
                driven += c.Speed * 0.02f;
                for (int j = i + 1; j < cars.Count; j++)
                    Assert.False(Touch(c, cars[j]), $"cars {i} and {j} overlap at step {step}");
            }
            // A recycled car is seen afresh when it comes back.
            foreach (var c in seen) if (!Contains(cars, c)) lastLane.Remove(c);
        }
        Assert.Equal(0, spawnedInSight);
        // The tenth left over allows for the first spawns and for the gaps between a recycled car
        // and its replacement.
        Assert.True(fullSteps > steps * 0.9, $"seven cars only {fullSteps} of {steps} steps");
        // Seven cars for 300 s at an honest town pace, turning at junctions as they go.
        Assert.True(driven / (7 * 300f) > 6f, $"average speed {driven / (7 * 300f)} m/s");
        Assert.True(turns > 20, $"turns {turns}");
        Assert.True(player.RecycledCount > 0 && player.SpawnedCount > 7);

        // Warmed up, driving allocates nothing. (Showing a pooled car again registers its body with
        // the physics world, which costs that world a little; those steps are left out.)
        long quiet = 0;
        int quietSteps = 0;
        for (int step = 0; step < 1500; step++)
        {
            // The counters are compared across the step to tell whether a car came or went during
            // it. They are read before the byte count, so only Runtime.Step lies between the two
            // byte readings.
            int s0 = player.SpawnedCount, r0 = player.RecycledCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Step(0.02f);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (player.SpawnedCount == s0 && player.RecycledCount == r0) { quiet += used; quietSteps++; }
        }
        // Guards the next check: a zero total would prove little if nearly all steps had been left
        // out.
        Assert.True(quietSteps > 1000);
        Assert.Equal(0, quiet);
    }

    /// <summary>
    /// The spawner circles the town with a small pool and five models. Cars must keep being reused
    /// within a fixed number made, while several models still show up.
    /// </summary>
    [Fact]
    public void Once_the_pool_is_stocked_spawns_reuse_its_cars_whatever_model_is_drawn()
    {
        Grid(6, 80f);
        var spawner = Spawner(new Vector3(200, 1.5f, 200), 4);
        spawner.spareCars = 2;
        // Cars leave beyond 120 m but come in no farther than 110 m, so a new car is not already
        // past the limit that removes it.
        spawner.despawnDistance = 120f;
        spawner.maxSpawnDistance = 110f;
        var models = new GameObject[5];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = new GameObject("Model" + i);
            var box = models[i].AddComponent<BoxCollider>();
            // Lengths run from 4.0 m to 4.8 m, so the models differ in size as well as in name.
            box.size = new Vector3(1.8f, 1.4f, 4f + 0.2f * i);
            box.center = new Vector3(0f, 0.7f, 0f);
            models[i].SetActive(false);
        }
        spawner.carTemplates = models;
        var onRoad = new HashSet<int>();
        int full = 0;
        const int steps = 12000;
        for (int step = 0; step < steps; step++)
        {
            // Circling the town, so cars fall behind and are taken away.
            float a = step * 0.02f * 0.05f;
            // A circle of 150 m radius around the town's centre. The angle grows by 0.001 rad a
            // step, which is 7.5 m/s, and reaches 12 rad over the run, nearly two laps.
            spawner.transform.position = new Vector3(200f + 150f * MathF.Cos(a), 1.5f, 200f + 150f * MathF.Sin(a));
            Runtime.Step(0.02f);
            // Gathers distinct car names by hash. Hashes are stable within one process, and a
            // collision could only lower the count, never pass the test by mistake.
            foreach (var c in spawner.ActiveVehicles) onRoad.Add(c.name.GetHashCode());
            if (spawner.ActiveVehicles.Count == 4) full++;
            // The bound is four cars on the road plus two spares. It is checked at every step, so
            // a brief excess also fails.
            Assert.True(spawner.MadeCount <= 6, $"{spawner.MadeCount} cars made at step {step}");
        }
        Assert.True(spawner.RecycledCount > 10, $"only {spawner.RecycledCount} recycled");
        // Spawns beyond the number made must have used an existing car, so this asks for at least
        // 11 reuses.
        Assert.True(spawner.SpawnedCount > spawner.MadeCount + 10);
        Assert.True(full > steps * 0.6, $"four cars only {full} of {steps} steps");
        Assert.True(onRoad.Count >= 3, "the reused cars still come in several models");
    }

    static bool Contains(IReadOnlyList<TrafficCar> list, TrafficCar c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return true;
        return false;
    }

    /// <summary>
    /// For unit directions a dot product of 0.9 is an angle of about 26 degrees. A right-angle turn
    /// gives 0 and so is not straight.
    /// </summary>
    static bool IsStraight(TrafficLane l) => Vector3.Dot(l.StartDirection, l.EndDirection) > 0.9f;

    /// <summary>
    /// A follower comes up from 300 m behind a stopped car on one lane. The test records its top
    /// speed and hardest braking on the way, then measures the gap at rest.
    /// </summary>
    [Fact]
    public void CarBrakesSmoothlyBehindAStoppedCarAndStopsAGapShortOfIt()
    {
        var net = new GameObject("roads").AddComponent<RoadNetwork>();
        net.AddNode(new Vector3(0, 0, 0));
        net.AddNode(new Vector3(0, 0, 800));
        net.AddRoad(0, 1, speedLimit: 20f);
        var sp = Spawner(new Vector3(0, 2, 300), 2);
        // Far longer than the whole test, which lasts 73 s, so that neither waiting car is
        // recycled for standing still.
        sp.stuckRecycleSeconds = 1000f;
        int lane = 0;
        // The distances below only make sense on the road itself, so lane 0 must not be a junction
        // connector.
        Assert.False(net.Lanes[lane].isConnector);
        var stopped = sp.SpawnAt(lane, 400f);
        stopped.isStopped = true;
        var follower = sp.SpawnAt(lane, 100f);
        Assert.NotNull(stopped);
        Assert.NotNull(follower);
        // Three seconds let the stopped car come to rest before its position is taken as the
        // reference.
        for (int i = 0; i < 150; i++) Runtime.Step(0.02f);
        float stopAt = stopped.DistanceAlongLane;
        Assert.Equal(0f, stopped.Speed);
        float lastSpeed = follower.Speed, hardest = 0f, top = 0f;
        for (int i = 0; i < 3000; i++)
        {
            Runtime.Step(0.02f);
            // Speed lost per second during this step: from 10 to 9.94 m/s in 0.02 s is 3 m/s².
            // Speeding up gives a negative value, which the maximum ignores.
            hardest = MathF.Max(hardest, (lastSpeed - follower.Speed) / 0.02f);
            lastSpeed = follower.Speed;
            top = MathF.Max(top, follower.Speed);
        }
        Assert.Equal(stopAt, stopped.DistanceAlongLane);
        Assert.Equal(0f, follower.Speed, 3);
        // DistanceAlongLane is measured to the car's middle, so half a length comes off at each
        // end. Middles at 400 and 390 with half lengths of 2 leave a gap of 6 m. Both cars must be
        // on the same lane for the distances to compare.
        float gap = stopped.DistanceAlongLane - stopped.HalfLength - (follower.DistanceAlongLane + follower.HalfLength);
        Assert.InRange(gap, sp.minimumGap - 0.5f, sp.minimumGap + 1f);
        // Shows that the follower reached almost the 20 m/s limit, so the braking check covers a
        // stop from full speed and not from a crawl.
        Assert.True(top > 19f, "drove at the lane's speed before braking");
        Assert.True(hardest <= sp.comfortBraking + 0.5f, $"braked at {hardest} m/s²");

        // Moving off again once the car ahead goes.
        stopped.isStopped = false;
        for (int i = 0; i < 500; i++) Runtime.Step(0.02f);
        Assert.True(follower.Speed > 5f);
    }

    /// <summary>
    /// One 800 m road along +Z with a 15 m/s limit. Lane 0 is the one the callers spawn on.
    /// </summary>
    static RoadNetwork StraightRoad()
    {
        var net = new GameObject("roads").AddComponent<RoadNetwork>();
        net.AddNode(new Vector3(0, 0, 0));
        net.AddNode(new Vector3(0, 0, 800));
        net.AddRoad(0, 1, speedLimit: 15f);
        return net;
    }

    [Fact]
    public void TrafficStopsForThePlayerStandingInTheLaneAndGoesOnWhenClear()
    {
        var net = StraightRoad();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 400);
        // The box is 1 m thick and centred at y = -0.5, so its top lies at road height, and it
        // reaches 10 m past both ends of the road.
        ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 820);
        var sp = Spawner(new Vector3(0, 2, 300), 1);
        sp.stuckRecycleSeconds = 1000f;
        var lane = net.Lanes[0];
        // The player's parked car across the lane at 300 m: a solid body that is not traffic.
        var player = new GameObject("playerCar") { tag = "Player" };
        // Placed on the lane's own line, so the 4.5 m wide box blocks the lane whatever its offset
        // from the road's middle.
        player.transform.position = lane.PointAt(300f);
        player.AddComponent<BoxCollider>().size = new Vector3(4.5f, 1.5f, 2f);
        player.GetComponent<BoxCollider>().center = new Vector3(0, 0.75f, 0);
        var car = sp.SpawnAt(0, 150f);
        // 40 s is ample: the 150 m to the obstacle take about 10 s at the limit.
        for (int i = 0; i < 2000; i++) Runtime.Step(0.02f);
        Assert.Equal(0f, car.Speed);
        float nose = car.DistanceAlongLane + car.HalfLength;
        // The box is 2 m deep along the road, so its near face is 1 m before its middle, at 299 m.
        float playerBack = 300f - 1f;
        Assert.InRange(playerBack - nose, sp.minimumGap - 0.5f, sp.minimumGap + 1.5f);

        player.SetActive(false);
        for (int i = 0; i < 300; i++) Runtime.Step(0.02f);
        // The car had stopped short of 299 m, so passing 320 m within 6 s means it drove through
        // the place that was blocked.
        Assert.True(car.DistanceAlongLane > 320f, "drove on once the way was clear");
    }

    [Fact]
    public void AHardHitFromThePlayerKnocksTheCarOutOfTraffic()
    {
        var net = StraightRoad();
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 400);
        ground.AddComponent<BoxCollider>().size = new Vector3(60, 1, 820);
        var sp = Spawner(new Vector3(0, 2, 300), 2);
        var car = sp.SpawnAt(0, 300f);
        car.isStopped = true;
        for (int i = 0; i < 150; i++) Runtime.Step(0.02f);
        Assert.Equal(0f, car.Speed);
        // The player's car comes in from the side at 15 m/s.
        var player = new GameObject("playerCar") { tag = "Player" };
        // The box starts 8 m to the side, and its bottom is 0.1 m above the car's own height,
        // clear of the ground. Its front face is 5.75 m from the car's middle, less than 0.4 s
        // away at 15 m/s.
        player.transform.position = car.transform.position + new Vector3(-8f, 0.8f, 0f);
        player.AddComponent<BoxCollider>().size = new Vector3(4.5f, 1.4f, 2f);
        var rb = player.AddComponent<Rigidbody>();
        rb.mass = 1500f;
        rb.velocity = new Vector3(15f, 0, 0);
        Vector3 before = car.transform.position;
        // Stops at the first step that reports the crash, with 2 s as the limit, so a miss fails
        // the next check and does not loop forever.
        for (int i = 0; i < 100 && !car.IsCrashed; i++) Runtime.Step(0.02f);
        Assert.True(car.IsCrashed);
        // A lane of -1 means the car belongs to no lane any more.
        Assert.Equal(-1, car.Lane);
        // One more second lets the push move the car before its shift along X is measured.
        for (int i = 0; i < 50; i++) Runtime.Step(0.02f);
        Assert.True(car.transform.position.X - before.X > 0.5f, "pushed off its lane by the hit");
        // A second car behind treats the wreck as an obstacle, not as traffic.
        var behind = sp.SpawnAt(0, 200f);
        for (int i = 0; i < 1500; i++) Runtime.Step(0.02f);
        Assert.False(behind.IsCrashed);
        // The nose must stay short of 300 m, where the wreck's middle was before the hit.
        Assert.True(behind.DistanceAlongLane + behind.HalfLength < 300f);
    }

    /// <summary>
    /// Two cameras about 707 m apart stand for two players. Traffic must drop the first place at
    /// once, fill up around the second, and follow it as it moves.
    /// </summary>
    [Fact]
    public void SpawnerFollowsItsNewParentAndFarCarsVanish()
    {
        var net = Grid(12, 80f);
        var camA = new GameObject("carCamera");
        camA.transform.position = new Vector3(200, 2, 200);
        var camB = new GameObject("footCamera");
        camB.transform.position = new Vector3(700, 2, 700);
        var sp = Spawner(Vector3.Zero, 5);
        // The spawner's local position is zero and is kept, so it lands exactly on the first
        // camera.
        sp.transform.SetParent(camA.transform, false);
        for (int i = 0; i < 300; i++) Runtime.Step(0.02f);
        Assert.Equal(5, sp.ActiveVehicles.Count);
        // A copy, because the spawner's own list changes once cars are recycled.
        var first = new List<TrafficCar>(sp.ActiveVehicles);
        foreach (var c in first) Assert.True(Vector3.Distance(c.transform.position, camA.transform.position) <= sp.despawnDistance);

        // The game hangs the spawner under whoever the player is now and moves it there.
        sp.transform.SetParent(camB.transform, true);
        sp.transform.position = camB.transform.position;
        Runtime.Step(0.02f);
        // After a single step each old car must be hidden or near the new camera. The second case
        // allows for one that has already been reused there.
        foreach (var c in first)
            Assert.True(!c.gameObject.activeSelf || Vector3.Distance(c.transform.position, camB.transform.position) <= sp.despawnDistance);
        for (int i = 0; i < 300; i++) Runtime.Step(0.02f);
        Assert.Equal(5, sp.ActiveVehicles.Count);
        foreach (var c in sp.ActiveVehicles)
            Assert.True(Vector3.Distance(c.transform.position, camB.transform.position) <= sp.maxSpawnDistance + 30f);

        // Walking the camera along keeps traffic around it.
        for (int i = 0; i < 1500; i++)
        {
            // 0.1 m a step is 5 m/s, so the camera ends 150 m on at z = 850, still inside the 880
            // m town.
            camB.transform.position += new Vector3(0, 0, 0.1f);
            Runtime.Step(0.02f);
        }
        Assert.Equal(5, sp.ActiveVehicles.Count);
        foreach (var c in sp.ActiveVehicles)
            Assert.True(Vector3.Distance(c.transform.position, camB.transform.position) <= sp.despawnDistance);
        // The cars were reused, not made anew each time.
        int made = 0;
        foreach (var g in Runtime.AllObjects) if (g.tag == "Traffic" && !g.IsDestroyed) made++;
        Assert.True(made < sp.SpawnedCount, $"{made} objects for {sp.SpawnedCount} spawns");
    }

    [Fact]
    public void CarsOnlyAppearOutOfSightAndFewerAreWantedLeaveOutOfSight()
    {
        var net = Grid(6, 80f);
        var sp = Spawner(new Vector3(200, 2, 200), 8);
        sp.sightDistance = 300f;
        // 90 degrees to each side makes the whole half-plane ahead visible, so being out of sight
        // within 300 m means a negative dot product with the view direction.
        sp.viewHalfAngle = 90f;
        // Everything within 300 m ahead is visible: cars may only come in behind.
        for (int i = 0; i < 1000; i++)
        {
            int before = sp.SpawnedCount;
            Runtime.Step(0.02f);
            if (sp.SpawnedCount > before)
            {
                // The newest car is read from the end of the list, so this relies on spawned cars
                // being appended.
                var c = sp.ActiveVehicles[^1];
                Assert.True(Vector3.Dot(c.transform.position - sp.transform.position, sp.transform.forward) < 0f, "spawned ahead of the view");
            }
        }
        Assert.Equal(8, sp.ActiveVehicles.Count);
        sp.maximumActiveVehicles = 3;
        var visible = new List<TrafficCar>();
        // Taken before the step that first applies the lower limit. The loop below tests sight
        // again, since a car that drove out of view during that step may rightly have gone.
        foreach (var c in sp.ActiveVehicles) if (sp.InSight(c.transform.position)) visible.Add(c);
        Runtime.Step(0.02f);
        foreach (var c in visible)
            if (sp.InSight(c.transform.position)) Assert.True(c.gameObject.activeSelf, "a car vanished in plain sight");
        // A minute gives the five surplus cars time to drive out of sight, the only place where
        // they may leave.
        for (int i = 0; i < 3000; i++) Runtime.Step(0.02f);
        Assert.True(sp.ActiveVehicles.Count <= 3);
    }

    [Fact]
    public void JunctionConnectorsConflictOnlyWhenTheirCarsCouldTouch()
    {
        // A plus-shaped crossing: centre node 0 and four arms.
        var net = new GameObject("roads").AddComponent<RoadNetwork>();
        int c = net.AddNode(Vector3.Zero);
        int n = net.AddNode(new Vector3(0, 0, 100)), s = net.AddNode(new Vector3(0, 0, -100));
        int e = net.AddNode(new Vector3(100, 0, 0)), w = net.AddNode(new Vector3(-100, 0, 0));
        net.AddRoad(c, n); net.AddRoad(c, s); net.AddRoad(c, e); net.AddRoad(c, w);
        var conn = new List<TrafficLane>();
        // The arms' outer ends are nodes too, so the junction is compared to keep only the
        // connectors of the crossing. Four approaches with three exits each give the 12 expected.
        foreach (var l in net.Lanes) if (l.isConnector && l.junction == c) conn.Add(l);
        Assert.Equal(12, conn.Count);
        // Picks a connector by its heading on entry and on exit; equal headings mean straight on.
        // A southbound car's right is west, so its right turn ends in Vec.Left. No match gives
        // null, and the first use then throws.
        TrafficLane Find(Vector3 inDir, Vector3 outDir)
            => conn.Find(l => Vector3.Dot(l.StartDirection, inDir) > 0.99f && Vector3.Dot(l.EndDirection, outDir) > 0.99f);
        var northbound = Find(Vec.Forward, Vec.Forward);
        var southbound = Find(Vec.Back, Vec.Back);
        var eastbound = Find(Vec.Right, Vec.Right);
        var northRight = Find(Vec.Forward, Vec.Right);
        var southRight = Find(Vec.Back, Vec.Left);
        var northLeft = Find(Vec.Forward, Vec.Left);
        Assert.False(net.Conflicts(northbound.index, southbound.index));
        Assert.False(net.Conflicts(northRight.index, southRight.index));
        Assert.True(net.Conflicts(northbound.index, eastbound.index));
        Assert.True(net.Conflicts(northbound.index, northRight.index), "same approach");
        Assert.True(net.Conflicts(northLeft.index, southbound.index), "left turn across oncoming");
        // Keeping right: a northbound lane lies east of the road's centre line.
        Assert.True(northbound.Start.X > 0f && southbound.Start.X < 0f);
        // Turning lanes are slower than straight ones.
        Assert.True(northRight.speedLimit < northbound.speedLimit);
    }

    [Fact]
    public void RoadSurfaceCoversEveryLaneAndFacesUp()
    {
        // Three by three is the smallest grid with corners, T-junctions and a four-way crossing.
        var net = Grid(3, 60f);
        var mesh = net.BuildSurfaceMesh();
        var v = mesh.vertices;
        var n = mesh.normals;
        var tris = mesh.triangles;
        Assert.True(tris.Length > 0);
        foreach (var normal in n) Assert.True(normal.Y > 0.999f);
        // Every lane point lies inside some triangle of the surface, seen from above.
        foreach (var lane in net.Lanes)
        foreach (var p in lane.points)
        {
            bool covered = false;
            // Three indices form one triangle, and the search ends at the first one that covers
            // the point.
            for (int t = 0; t < tris.Length && !covered; t += 3)
                covered = Inside(new Vector2(p.X, p.Z), v[tris[t]], v[tris[t + 1]], v[tris[t + 2]]);
            Assert.True(covered, $"lane {lane.index} point {p} is off the surface");
        }
        // Winding gives an upward face for renderers that cull back faces.
        var e1 = v[tris[1]] - v[tris[0]];
        var e2 = v[tris[2]] - v[tris[0]];
        Assert.NotEqual(0f, Vector3.Cross(e1, e2).Y);
    }

    /// <summary>
    /// A point is outside when the three edge products have mixed signs, so either winding works,
    /// and the tolerance keeps points on an edge inside. For a (0,0), b (4,0), c (0,4), point (1,1)
    /// gives -4, -8, -4 and is inside; (5,1) gives a positive second product and is outside.
    /// </summary>
    static bool Inside(Vector2 p, Vector3 a3, Vector3 b3, Vector3 c3)
    {
        Vector2 a = new(a3.X, a3.Z), b = new(b3.X, b3.Z), c = new(c3.X, c3.Z);
        float d1 = Cross(p - a, b - a), d2 = Cross(p - b, c - b), d3 = Cross(p - c, a - c);
        bool neg = d1 < -1e-4f || d2 < -1e-4f || d3 < -1e-4f, pos = d1 > 1e-4f || d2 > 1e-4f || d3 > 1e-4f;
        return !(neg && pos);
    }

    static float Cross(Vector2 u, Vector2 w) => u.X * w.Y - u.Y * w.X;
}
