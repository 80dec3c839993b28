using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Keeps up to <see cref="maximumActiveVehicles"/> traffic cars driving on the road network around
/// wherever this object is. Cars appear out of the player's sight (behind the view or beyond
/// <see cref="sightDistance"/>), keep their lane and its speed, take turns at junctions, keep their
/// distance from what is ahead, and vanish again far away. Cars are pooled and reused.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    public int maximumActiveVehicles = 10;
    /// <summary>Cars to copy; a plain box car when none are given.</summary>
    public GameObject[] carTemplates = Array.Empty<GameObject>();
    /// <summary>The roads to drive; the scene's active network when unset.</summary>
    public RoadNetwork network;
    /// <summary>Whose sight cars must not pop up in; this object itself when unset (it rides on the camera).</summary>
    public Transform viewCamera;
    public float minSpawnDistance = 40f;
    public float maxSpawnDistance = 130f;
    /// <summary>Cars farther than this from the spawner are taken away.</summary>
    public float despawnDistance = 170f;
    /// <summary>Beyond this distance a place counts as out of sight in any direction.</summary>
    public float sightDistance = 110f;
    /// <summary>Half the angle of the view cone, in degrees; generous so nothing appears at the screen's edge.</summary>
    public float viewHalfAngle = 75f;
    public float acceleration = 2.5f;
    /// <summary>The braking cars plan with, in metres per second squared.</summary>
    public float comfortBraking = 4f;
    /// <summary>The hardest braking when something turns up ahead.</summary>
    public float maximumBraking = 9f;
    /// <summary>Bumper-to-bumper distance a car stops at behind what is ahead.</summary>
    public float minimumGap = 2.5f;
    /// <summary>A car stuck this long out of sight is taken away.</summary>
    public float stuckRecycleSeconds = 30f;
    public int seed = 12345;
    /// <summary>A hit by the player at this closing speed (m/s) knocks a car out of the traffic, free to tumble.</summary>
    public float crashSpeed = 6f;
    /// <summary>What cars look out for ahead besides each other (the player, people, wrecks).</summary>
    public LayerMask obstacleMask = Physics.DefaultRaycastLayers;
    /// <summary>A knocked-out car lying still this long out of sight is taken away.</summary>
    public float crashedRecycleSeconds = 8f;
    /// <summary>
    /// Cars made beyond <see cref="maximumActiveVehicles"/>, waiting in the pool. Past that many, a
    /// spawn whose drawn model has none waiting takes the longest-waiting car instead of building one,
    /// so nothing is built mid-drive once the town is stocked.
    /// </summary>
    public int spareCars = 3;

    const float StopLineMargin = 0.5f;
    const float HardGap = 0.4f;
    const float ReleaseMargin = 0.5f;
    const float SafetyMargin = 0.05f;
    const float SpawnClearance = 6f;

    [NonSerialized] List<TrafficCar> activeCars;
    [NonSerialized] List<TrafficCar> pool;
    [NonSerialized] List<int> candidateLanes;
    [NonSerialized] Vector3 candidatesCentre;
    [NonSerialized] float candidatesAge = float.PositiveInfinity;
    [NonSerialized] Random rng;
    [NonSerialized] GameObject defaultTemplate;
    [NonSerialized] int[] routeBackup;
    [NonSerialized] int spawnedCount, recycledCount;
    [NonSerialized] RaycastHit[] hits;

    /// <summary>The cars on the road now (driving or crashed).</summary>
    public IReadOnlyList<TrafficCar> ActiveVehicles { get { EnsureState(); return activeCars; } }
    /// <summary>Cars put on the road so far, and taken away so far.</summary>
    public int SpawnedCount => spawnedCount;
    public int RecycledCount => recycledCount;
    /// <summary>Cars made so far, on the road or in the pool.</summary>
    public int MadeCount { get { EnsureState(); return activeCars.Count + pool.Count; } }
    public RoadNetwork Network => network != null ? network : RoadNetwork.active;

    protected internal override void Awake() => EnsureState();

    void EnsureState()
    {
        if (activeCars != null) return;
        activeCars = new List<TrafficCar>(32);
        pool = new List<TrafficCar>(32);
        candidateLanes = new List<int>(256);
        rng = new Random(seed);
        routeBackup = new int[TrafficCar.RouteSlots];
        hits = new RaycastHit[8];
    }

    protected internal override void OnDestroy()
    {
        if (activeCars == null) return;
        foreach (var c in activeCars) if (c != null) { c.owner = null; Destroy(c.gameObject); }
        foreach (var c in pool) if (c != null) { c.owner = null; Destroy(c.gameObject); }
        activeCars.Clear();
        pool.Clear();
    }

    internal void Forget(TrafficCar car)
    {
        if (activeCars == null) return;
        Release(car);
        activeCars.Remove(car);
        pool.Remove(car);
    }

    protected internal override void FixedUpdate() => Simulate(Time.deltaTime);

    internal void Simulate(float dt)
    {
        EnsureState();
        var net = Network;
        if (net == null || dt <= 0f) return;
        var lanes = net.Lanes;
        Vector3 centre = transform.position;
        candidatesAge += dt;

        for (int i = activeCars.Count - 1; i >= 0; i--)
        {
            var c = activeCars[i];
            if (c == null) { activeCars.RemoveAt(i); continue; }
            // Hidden by something else, or too far: off the road it goes.
            if (!c.gameObject.activeInHierarchy || ShouldRecycle(c, centre)) Recycle(i);
        }
        for (int i = 0; i < activeCars.Count; i++)
        {
            var c = activeCars[i];
            if (c.driving && !c.crashed) Drive(net, lanes, c, dt);
            else if (c.crashed)
            {
                float v = c.body != null ? c.body.velocity.Length() : 0f;
                c.stoppedFor = v < 0.5f ? c.stoppedFor + dt : 0f;
            }
        }
        for (int i = activeCars.Count - 1; i >= 0; i--)
            if (!activeCars[i].driving && !activeCars[i].crashed) Recycle(i);
        Populate(net, lanes, centre);
    }

    // ---- sight ----

    Transform Eye => viewCamera != null ? viewCamera : transform;

    /// <summary>Whether a place could be seen from the view: inside the view cone and within sight distance.</summary>
    public bool InSight(Vector3 p)
    {
        var eye = Eye;
        Vector3 v = p - eye.position;
        float d = v.Length();
        if (d > sightDistance) return false;
        if (d < 1e-3f) return true;
        return Vec.Angle(eye.forward, v) < viewHalfAngle;
    }

    bool ShouldRecycle(TrafficCar c, Vector3 centre)
    {
        Vector3 p = c.transform.position;
        float d = Vector3.Distance(p, centre);
        if (d > despawnDistance) return true;
        if (activeCars.Count > Math.Max(0, maximumActiveVehicles) && !InSight(p) && d > minSpawnDistance) return true;
        if (!InSight(p) && c.stoppedFor > (c.crashed ? crashedRecycleSeconds : stuckRecycleSeconds)) return true;
        return false;
    }

    void Recycle(int index)
    {
        var c = activeCars[index];
        activeCars.RemoveAt(index);
        Release(c);
        c.driving = false;
        c.crashed = false;
        c.speed = 0f;
        if (c.body != null)
        {
            c.body.isKinematic = true;
            c.body.velocity = Vector3.Zero;
            c.body.angularVelocity = Vector3.Zero;
        }
        c.gameObject.SetActive(false);
        pool.Add(c);
        recycledCount++;
    }

    // ---- driving ----

    float Lookahead(TrafficCar c) => MathF.Max(30f, c.speed * c.speed / (2f * comfortBraking) + minimumGap + 2f * c.halfLength + 10f);

    void ExtendRoute(IReadOnlyList<TrafficLane> lanes, TrafficCar c)
    {
        float ahead = lanes[c.route[0]].length - c.s;
        for (int j = 1; j < c.routeCount; j++) ahead += lanes[c.route[j]].length;
        float want = Lookahead(c) + 10f;
        while (c.routeCount < TrafficCar.RouteSlots)
        {
            var last = lanes[c.route[c.routeCount - 1]];
            if (ahead >= want && !last.isConnector) break;
            if (last.next.Length == 0) break;
            int pick = last.next[last.next.Length == 1 ? 0 : rng.Next(last.next.Length)];
            c.route[c.routeCount++] = pick;
            ahead += lanes[pick].length;
        }
    }

    void Drive(RoadNetwork net, IReadOnlyList<TrafficLane> lanes, TrafficCar c, float dt)
    {
        if (Vector3.DistanceSquared(c.transform.position, c.placedAt) > 1f && !Relocate(net, lanes, c, c.transform.position)) return;
        ExtendRoute(lanes, c);
        float hl = c.halfLength;
        float look = Lookahead(c);
        float gap = float.PositiveInfinity;
        float limit = lanes[c.route[0]].speedLimit;
        float start = -c.s;
        bool reachedEnd = true;
        for (int j = 0; j < c.routeCount; j++)
        {
            var lane = lanes[c.route[j]];
            if (j > 0)
            {
                // Be down to a slower lane's speed by the time the nose gets there.
                limit = MathF.Min(limit, MathF.Sqrt(lane.speedLimit * lane.speedLimit + 2f * comfortBraking * MathF.Max(0f, start - hl)));
                if (lane.isConnector && !lanes[c.route[j - 1]].isConnector && !Holds(c, lane.index))
                {
                    float line = start - hl - StopLineMargin;
                    bool first = gap > line;
                    if (!(first && line < c.speed * c.speed / (2f * comfortBraking) + 4f && TryReserve(net, lanes, c, j)))
                    {
                        gap = MathF.Min(gap, line);
                        reachedEnd = false;
                        break;
                    }
                }
            }
            gap = MathF.Min(gap, NearestRear(lanes, c, lane.index, j == 0, start) - hl);
            start += lane.length;
            if (start - hl > look) { reachedEnd = false; break; }
        }
        if (reachedEnd && lanes[c.route[c.routeCount - 1]].next.Length == 0)
            gap = MathF.Min(gap, start - hl - StopLineMargin);
        gap = MathF.Min(gap, SenseAhead(lanes, c, look));

        // The speed from which this step's travel plus a comfortable stop just fits in the gap.
        float b = comfortBraking;
        float target = c.isStopped || gap <= minimumGap ? 0f
            : MathF.Min(limit, -b * dt + MathF.Sqrt(b * b * dt * dt + 2f * b * (gap - minimumGap)));
        if (target < 0.05f) target = 0f; // no endless creeping up to the gap
        if (c.speed < target) c.speed = MathF.Min(target, c.speed + acceleration * dt);
        else c.speed = MathF.Max(target, c.speed - maximumBraking * dt);
        float travel = c.speed * dt;
        float room = gap - HardGap;
        if (travel > room) { travel = MathF.Max(0f, room); c.speed = travel / dt; }

        if (travel > 0f)
        {
            Array.Copy(c.route, routeBackup, TrafficCar.RouteSlots);
            int count = c.routeCount, prev = c.prevLane;
            float s = c.s;
            Advance(lanes, c, travel);
            Pose(lanes, c, out Vector3 pos, out Vector3 fwd);
            if (Overlaps(c, pos, fwd))
            {
                Array.Copy(routeBackup, c.route, TrafficCar.RouteSlots);
                c.routeCount = count; c.prevLane = prev; c.s = s;
                c.speed = 0f;
            }
            else Place(c, pos, fwd);
        }
        ReleasePassed(c);
        c.stoppedFor = c.speed < 0.2f ? c.stoppedFor + dt : 0f;
    }

    static void Advance(IReadOnlyList<TrafficLane> lanes, TrafficCar c, float travel)
    {
        c.s += travel;
        while (c.s > lanes[c.route[0]].length)
        {
            if (c.routeCount < 2) { c.s = lanes[c.route[0]].length; break; }
            c.s -= lanes[c.route[0]].length;
            c.prevLane = c.route[0];
            for (int k = 1; k < c.routeCount; k++) c.route[k - 1] = c.route[k];
            c.routeCount--;
        }
    }

    /// <summary>A point on the car's path, <paramref name="offset"/> metres ahead of (or behind) its centre.</summary>
    static Vector3 RoutePoint(IReadOnlyList<TrafficLane> lanes, TrafficCar c, float offset)
    {
        float x = c.s + offset;
        if (x < 0f && c.prevLane >= 0)
        {
            var prev = lanes[c.prevLane];
            return prev.PointAt(prev.length + x);
        }
        int j = 0;
        while (j + 1 < c.routeCount && x > lanes[c.route[j]].length) { x -= lanes[c.route[j]].length; j++; }
        return lanes[c.route[j]].PointAt(x);
    }

    static void Pose(IReadOnlyList<TrafficLane> lanes, TrafficCar c, out Vector3 pos, out Vector3 fwd)
    {
        pos = RoutePoint(lanes, c, 0f);
        // The body lines up with its axles, so it turns smoothly through the lane's corners.
        float axle = c.halfLength * 0.6f;
        Vector3 d = RoutePoint(lanes, c, axle) - RoutePoint(lanes, c, -axle);
        fwd = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : lanes[c.route[0]].DirectionAt(c.s);
    }

    void Place(TrafficCar c, Vector3 pos, Vector3 fwd, bool teleport = false)
    {
        c.placedAt = pos;
        c.heading = fwd;
        var rot = Rot.LookRotation(fwd);
        var b = c.body;
        if (b != null && b.isKinematic && b.inWorld && !teleport)
        {
            // Only through the body: the step then moves it there at the matching velocity, which the
            // contacts see, so what the car drives into gets shoved at the car's speed. Setting the
            // transform as well would make the step take it as a teleport, at no speed at all.
            // The drawn car glides between steps through the body's interpolation.
            b.MovePosition(pos);
            b.MoveRotation(rot);
            return;
        }
        c.transform.SetPositionAndRotation(pos, rot);
    }

    /// <summary>Knocks a car out of the traffic: it becomes a free body keeping its speed, plus <paramref name="push"/>.</summary>
    public void Crash(TrafficCar c, Vector3 push = default)
    {
        if (c == null || c.crashed || !activeCars.Contains(c)) return;
        Release(c);
        c.crashed = true;
        c.driving = false;
        c.stoppedFor = 0f;
        if (c.body != null)
        {
            c.body.isKinematic = false;
            c.body.velocity = c.heading * c.speed + push;
        }
        c.speed = 0f;
    }

    bool Overlaps(TrafficCar c, Vector3 pos, Vector3 fwd)
    {
        for (int i = 0; i < activeCars.Count; i++)
        {
            var o = activeCars[i];
            if (o == c || !(o.driving || o.crashed)) continue;
            Vector3 op = o.crashed ? o.transform.position : o.placedAt;
            Vector3 of = o.crashed ? o.transform.forward : o.heading;
            if (Vector3.DistanceSquared(pos, op) > 400f) continue;
            if (TrafficGeometry.FootprintsOverlap(pos, fwd, c.halfWidth, c.halfLength, op, of, o.halfWidth, o.halfLength, SafetyMargin)) return true;
        }
        return false;
    }

    /// <summary>
    /// Distance from <paramref name="c"/>'s centre to the nearest tail of another car on a lane of its
    /// route, where <paramref name="laneStart"/> is that lane's start measured from the centre.
    /// </summary>
    float NearestRear(IReadOnlyList<TrafficLane> lanes, TrafficCar c, int lane, bool ownLane, float laneStart)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < activeCars.Count; i++)
        {
            var o = activeCars[i];
            if (o == c || !o.driving || o.crashed) continue;
            float a, b;
            if (o.route[0] == lane) { a = o.s - o.halfLength; b = o.s + o.halfLength; }
            else if (o.prevLane == lane && o.s - o.halfLength < 0f)
            {
                float len = lanes[lane].length;
                a = len + o.s - o.halfLength; b = len;
            }
            else if (o.routeCount > 1 && o.route[1] == lane && o.s + o.halfLength > lanes[o.route[0]].length)
            {
                a = 0f; b = o.s + o.halfLength - lanes[o.route[0]].length;
            }
            else continue;
            if (ownLane && b <= c.s) continue;
            best = MathF.Min(best, laneStart + a);
        }
        return best;
    }

    /// <summary>
    /// Distance from the nose to something not in the traffic (the player, a person, a wreck), looked
    /// for along the car's path at bumper height, or infinity.
    /// </summary>
    float SenseAhead(IReadOnlyList<TrafficLane> lanes, TrafficCar c, float range)
    {
        if (PhysicsSystem.current == null) return float.PositiveInfinity;
        const float segment = 8f, height = 0.6f;
        Vector3 up = new(0f, height, 0f);
        Vector3 from = RoutePoint(lanes, c, c.halfLength) + up;
        Vector3 side = new Vector3(c.heading.Z, 0f, -c.heading.X) * MathF.Max(0f, c.halfWidth - 0.15f);
        float travelled = 0f;
        for (int k = 0; travelled < range; k++)
        {
            float len = MathF.Min(segment, range - travelled);
            Vector3 to = RoutePoint(lanes, c, c.halfLength + travelled + len) + up;
            Vector3 d = to - from;
            float dl = d.Length();
            if (dl < 1e-4f) break;
            d /= dl;
            float hit = Probe(c, from, d, dl);
            // The corners of the bumper, close in, where a person or a car's side would first show.
            if (k < 2)
            {
                hit = MathF.Min(hit, Probe(c, from + side, d, dl));
                hit = MathF.Min(hit, Probe(c, from - side, d, dl));
            }
            if (hit < float.PositiveInfinity) return travelled + hit;
            travelled += len;
            from = to;
        }
        return float.PositiveInfinity;
    }

    float Probe(TrafficCar c, Vector3 origin, Vector3 dir, float length)
    {
        int n = Physics.RaycastNonAlloc(origin, dir, hits, length, QueryFilter.Solid(obstacleMask).Ignoring(c.transform));
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            var col = h.collider;
            if (col == null || h.distance >= best) continue;
            // The road itself and slopes.
            if (h.normal.Y > 0.6f) continue;
            // Other traffic is kept apart by the lanes; only a knocked-out car is an obstacle.
            var other = col.GetComponentInParent<TrafficCar>();
            if (other != null && other.owner == this && !other.crashed) continue;
            best = h.distance;
        }
        return best;
    }

    // ---- junctions ----

    static bool Holds(TrafficCar c, int connector) => c.held[0] == connector || c.held[1] == connector;

    bool TryReserve(RoadNetwork net, IReadOnlyList<TrafficLane> lanes, TrafficCar c, int routeIndex)
    {
        int conn = c.route[routeIndex];
        int slot = c.held[0] < 0 ? 0 : c.held[1] < 0 ? 1 : -1;
        if (slot < 0) return false;
        int ahead = 0;
        for (int i = 0; i < activeCars.Count; i++)
        {
            var o = activeCars[i];
            if (o == c) continue;
            for (int k = 0; k < 2; k++)
            {
                int h = o.held[k];
                if (h < 0) continue;
                if (h == conn) { ahead++; continue; }
                if (net.Conflicts(conn, h)) return false;
            }
        }
        // Never enter a junction that cannot be left: the lane beyond must have room.
        if (routeIndex + 1 < c.routeCount)
        {
            int exit = c.route[routeIndex + 1];
            float rear = NearestRear(lanes, c, exit, false, 0f);
            float need = (ahead + 1) * (2f * c.halfLength + minimumGap) + HardGap;
            if (rear < need) return false;
        }
        c.held[slot] = conn;
        return true;
    }

    static void ReleasePassed(TrafficCar c)
    {
        for (int k = 0; k < 2; k++)
        {
            int h = c.held[k];
            if (h < 0) continue;
            bool onIt = c.route[0] == h || (c.prevLane == h && c.s - c.halfLength < ReleaseMargin);
            bool ahead = false;
            for (int j = 1; j < c.routeCount; j++) if (c.route[j] == h) ahead = true;
            if (!onIt && !ahead) c.held[k] = -1;
        }
    }

    static void Release(TrafficCar c)
    {
        if (c?.held == null) return;
        c.held[0] = c.held[1] = -1;
    }

    // ---- spawning ----

    GameObject DefaultTemplate
    {
        get
        {
            if (defaultTemplate != null) return defaultTemplate;
            defaultTemplate = GameObject.CreateTemplate("TrafficCar");
            var car = defaultTemplate.AddComponent<TrafficCar>();
            var box = defaultTemplate.AddComponent<BoxCollider>();
            box.size = new Vector3(car.width, 1.5f, car.length);
            box.center = new Vector3(0f, 0.75f, 0f);
            var rb = defaultTemplate.AddComponent<Rigidbody>();
            rb.mass = 1200f;
            rb.isKinematic = true;
            // A plain saloon: a body and a cabin.
            AddBlock(defaultTemplate, "Body", new Vector3(0f, 0.55f, 0f), new Vector3(car.width, 0.8f, car.length));
            AddBlock(defaultTemplate, "Cabin", new Vector3(0f, 1.2f, -0.2f), new Vector3(car.width * 0.85f, 0.55f, car.length * 0.5f));
            return defaultTemplate;
        }
    }

    static void AddBlock(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.AddComponent<MeshRenderer>().mesh = Mesh.Shared(PrimitiveType.Cube);
    }

    static readonly Color[] Paints =
    {
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.25f, 0.6f), new(0.85f, 0.85f, 0.85f), new(0.12f, 0.12f, 0.13f),
        new(0.9f, 0.75f, 0.2f), new(0.2f, 0.45f, 0.25f), new(0.5f, 0.52f, 0.55f),
    };

    void RefreshCandidates(IReadOnlyList<TrafficLane> lanes, Vector3 centre)
    {
        if (candidatesAge < 0.5f && Vector3.DistanceSquared(centre, candidatesCentre) < 100f) return;
        candidatesAge = 0f;
        candidatesCentre = centre;
        candidateLanes.Clear();
        float reach = maxSpawnDistance + 5f;
        for (int i = 0; i < lanes.Count; i++)
        {
            var l = lanes[i];
            if (l.isConnector) continue;
            Vector3 q = Vector3.Clamp(centre, l.boundsMin, l.boundsMax);
            if (Vector3.DistanceSquared(q, centre) <= reach * reach) candidateLanes.Add(i);
        }
    }

    void Populate(RoadNetwork net, IReadOnlyList<TrafficLane> lanes, Vector3 centre)
    {
        if (activeCars.Count >= maximumActiveVehicles) return;
        RefreshCandidates(lanes, centre);
        if (candidateLanes.Count == 0) return;
        int templates = carTemplates?.Length ?? 0;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int ti = templates > 0 ? rng.Next(templates) : -1;
            if (ti >= 0 && carTemplates[ti] == null) continue;
            if (activeCars.Count + pool.Count >= maximumActiveVehicles + Math.Max(0, spareCars)) ti = PooledModel(ti);
            MeasureTemplate(ti, out float hw, out float hl);
            var lane = lanes[candidateLanes[rng.Next(candidateLanes.Count)]];
            float span = lane.length - 2f * hl - 2f;
            if (span <= 0f) continue;
            float s = hl + 1f + (float)rng.NextDouble() * span;
            Vector3 p = lane.PointAt(s);
            float d = Vector3.Distance(p, centre);
            if (d < minSpawnDistance || d > maxSpawnDistance || InSight(p)) continue;
            Vector3 f = lane.DirectionAt(s);
            if (!SpawnRoom(lane, s, p, f, hw, hl)) continue;
            Spawn(ti, lane, s, p, f, hw, hl);
            return;
        }
    }

    bool SpawnRoom(TrafficLane lane, float s, Vector3 p, Vector3 f, float hw, float hl)
    {
        float behind = lane.speedLimit * lane.speedLimit / (2f * comfortBraking) + minimumGap;
        for (int i = 0; i < activeCars.Count; i++)
        {
            var o = activeCars[i];
            Vector3 op = o.crashed ? o.transform.position : o.placedAt;
            Vector3 of = o.crashed ? o.transform.forward : o.heading;
            if (TrafficGeometry.FootprintsOverlap(p, f, hw, hl + SpawnClearance, op, of, o.halfWidth, o.halfLength, 0.2f)) return false;
            // Leave a car coming up behind room to brake.
            if (o.driving && o.route[0] == lane.index && o.s < s && o.s + o.halfLength > s - hl - behind) return false;
        }
        return true;
    }

    /// <summary><paramref name="ti"/> when a car of that model waits in the pool, else the model of the longest-waiting one.</summary>
    int PooledModel(int ti)
    {
        int oldest = int.MinValue;
        for (int i = 0; i < pool.Count; i++)
        {
            var c = pool[i];
            if (c == null) continue;
            if (c.templateIndex == ti) return ti;
            if (oldest == int.MinValue && (c.templateIndex < 0 || c.templateIndex < carTemplates.Length && carTemplates[c.templateIndex] != null))
                oldest = c.templateIndex;
        }
        return oldest == int.MinValue ? ti : oldest;
    }

    void MeasureTemplate(int ti, out float hw, out float hl)
    {
        var go = ti >= 0 ? carTemplates[ti] : null;
        var box = go != null ? go.GetComponent<BoxCollider>() : null;
        if (box != null)
        {
            // The collider is what the player hits, so spacing goes by it (centred on the pivot).
            var sc = go.transform.localScale;
            hw = MathF.Abs(box.size.X * sc.X) * 0.5f + MathF.Abs(box.center.X * sc.X);
            hl = MathF.Abs(box.size.Z * sc.Z) * 0.5f + MathF.Abs(box.center.Z * sc.Z);
            return;
        }
        var car = go != null ? go.GetComponent<TrafficCar>() : null;
        hw = (car != null ? car.width : 1.9f) * 0.5f;
        hl = (car != null ? car.length : 4.4f) * 0.5f;
    }

    void Spawn(int ti, TrafficLane lane, float s, Vector3 p, Vector3 f, float hw, float hl)
    {
        TrafficCar car = null;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            if (pool[i] == null) { pool.RemoveAt(i); continue; }
            if (pool[i].templateIndex != ti) continue;
            car = pool[i];
            pool.RemoveAt(i);
            break;
        }
        var rot = Rot.LookRotation(f);
        if (car == null)
        {
            var go = Instantiate(ti >= 0 ? carTemplates[ti] : DefaultTemplate, p, rot);
            go.tag = "Traffic";
            car = go.GetComponent<TrafficCar>() ?? go.AddComponent<TrafficCar>();
            car.templateIndex = ti;
            car.owner = this;
            // Solid to the player, driven along the lane until knocked out.
            if (go.GetComponentInChildren<Collider>(true) == null)
            {
                var box = go.AddComponent<BoxCollider>();
                box.size = new Vector3(hw * 2f, 1.5f, hl * 2f);
                box.center = new Vector3(0f, 0.75f, 0f);
            }
            var rb = go.GetComponent<Rigidbody>();
            if (rb == null) { rb = go.AddComponent<Rigidbody>(); rb.mass = 1200f; }
            rb.isKinematic = true;
            // Driven once per physics step; drawn smoothly at any frame rate.
            rb.interpolation = RigidbodyInterpolation.Interpolate;
            if (ti < 0)
            {
                var paint = new Material("TrafficPaint", Paints[rng.Next(Paints.Length)]);
                foreach (var r in go.GetComponentsInChildren<MeshRenderer>(true)) r.material = paint;
            }
        }
        car.EnsureState();
        car.halfWidth = hw;
        car.halfLength = hl;
        car.route[0] = lane.index;
        car.routeCount = 1;
        car.prevLane = -1;
        car.s = s;
        car.speed = lane.speedLimit;
        car.stoppedFor = 0f;
        car.crashed = false;
        car.driving = true;
        Release(car);
        activeCars.Add(car);
        Place(car, p, f, teleport: true);
        if (!car.gameObject.activeSelf) car.gameObject.SetActive(true);
        spawnedCount++;
    }

    /// <summary>
    /// Puts a car on a lane at once, <paramref name="along"/> metres from its start, made from
    /// template <paramref name="template"/> (-1: the default car). Null when it would touch another car.
    /// </summary>
    public TrafficCar SpawnAt(int lane, float along, int template = -1)
    {
        EnsureState();
        var net = Network;
        if (net == null || lane < 0 || lane >= net.Lanes.Count) return null;
        if (template >= (carTemplates?.Length ?? 0) || (template >= 0 && carTemplates[template] == null)) template = -1;
        var l = net.Lanes[lane];
        MeasureTemplate(template, out float hw, out float hl);
        float s = Mathf.Clamp(along, 0f, l.length);
        Vector3 p = l.PointAt(s), f = l.DirectionAt(s);
        for (int i = 0; i < activeCars.Count; i++)
        {
            var o = activeCars[i];
            if (TrafficGeometry.FootprintsOverlap(p, f, hw, hl, o.crashed ? o.transform.position : o.placedAt, o.crashed ? o.transform.forward : o.heading, o.halfWidth, o.halfLength, SafetyMargin)) return null;
        }
        Spawn(template, l, s, p, f, hw, hl);
        return activeCars[^1];
    }

    /// <summary>Puts a car that something else moved back onto the nearest lane, if there is room there.</summary>
    bool Relocate(RoadNetwork net, IReadOnlyList<TrafficLane> lanes, TrafficCar c, Vector3 at)
    {
        int li = net.NearestLane(at, true, out float along, out float off);
        Release(c);
        if (li < 0 || off > 10f) { c.driving = false; return false; }
        var lane = lanes[li];
        c.route[0] = li;
        c.routeCount = 1;
        c.prevLane = -1;
        c.s = Mathf.Clamp(along, MathF.Min(c.halfLength + 0.5f, lane.length * 0.5f), MathF.Max(lane.length - c.halfLength - 0.5f, lane.length * 0.5f));
        c.speed = 0f;
        Pose(lanes, c, out Vector3 pos, out Vector3 fwd);
        if (Overlaps(c, pos, fwd)) { c.driving = false; return false; }
        Place(c, pos, fwd, teleport: true);
        return true;
    }
}
