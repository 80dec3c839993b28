/*
 * Fills a built city with its street life in a single Build call, and leaves the moving and
 * reacting to the components it attaches. Everything is laid out from the CityLayout: poles by
 * walking the avenues' centre lines, pedestrians by circling each block's pavement, stream cars on
 * the longest straight. The traffic templates are altered along the way, and the stream cars are
 * cloned from them afterwards, so the order of steps in Build matters. The two mesh caches are the
 * state that outlives a call; they let walkers with the same colours share one mesh.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The life round the roads: pedestrians on the pavements of every block, sign poles along the
/// avenues that fall when hit, wrecks for traffic cars hit at speed and the traffic's hit
/// reactions, and the parked cars' enter volumes.
/// </summary>
public static class AmbientWorld
{
    /// <summary>
    /// Caps the sign poles over all avenues together, not per road, so avenues late in the layout's
    /// list may get none. The loose lamps are not counted against it.
    /// </summary>
    public const int MaxPoles = 48;
    /// <summary>Metres of pavement per pedestrian: busy enough to feel like a city.</summary>
    public const float PavementPerPedestrian = 15f;
    /// <summary>
    /// Metres along the centre line from one sign pole to the next. Poles alternate sides, so two
    /// on the same side stand about 90 m apart.
    /// </summary>
    public const float PoleSpacing = 45f;

    /// <summary>
    /// BuildWrecks has to come before BuildStream: it adds the hit reaction and the crash volume to
    /// the templates that the stream cars are then cloned from. City and its Layout must exist, as
    /// they are read without a check.
    /// </summary>
    public static void Build(ScenesController world, CityRefs city, GameObject[] trafficTemplates)
    {
        var root = new GameObject("Ambient");
        BuildWrecks(root.transform, trafficTemplates);
        BuildPoles(root.transform, city.Layout);
        BuildPedestrians(root.transform, city.Layout);
        // Parked asleep well under the island, out of the way of everything else.
        RagdollKit.Build(root.transform, new Vector3(0f, -300f, 0f));
        new GameObject("AmbientStage").AddComponent<AmbientStage>().transform.SetParent(root.transform, false);
        BuildStream(root.transform, city.Layout, trafficTemplates);
        foreach (var car in world.DummyCars)
        {
            // A car that already has a DummyCar keeps it untouched, along with the button and
            // index it was given.
            if (!car || car.GetComponent<DummyCar>()) continue;
            var dummy = car.AddComponent<DummyCar>();
            dummy.EnterCarButton = world.CarEnterButton;
            var attributes = car.GetComponent<CarAttributes>();
            // A car without CarAttributes counts as index 0.
            dummy.carIndex = attributes ? attributes.carIndex : 0;
        }
    }

    // ---- traffic: wrecks and reactions ----

    static void BuildWrecks(Transform root, GameObject[] traffic)
    {
        var destroyer = new GameObject("TrafficDestroyer").AddComponent<TrafficDestroyer>();
        destroyer.transform.SetParent(root, false);
        // Runs parallel to the traffic array: wreck i belongs to template i, and the crash volume
        // carries the same i as its index. An empty template leaves its slot empty instead of
        // shifting the ones after it.
        destroyer.destroyedTrafficCar = new GameObject[traffic.Length];
        for (int i = 0; i < traffic.Length; i++)
        {
            var t = traffic[i];
            if (!t) continue;
            destroyer.destroyedTrafficCar[i] = WreckOf(t);
            // Both additions are made only when missing, so building again with the same templates
            // does not stack a second reaction or a second volume on them.
            if (!t.GetComponent<TrafficCarHitReaction>()) t.AddComponent<TrafficCarHitReaction>();
            if (t.transform.Find("CrashVolume") == null) AddCrashVolume(t, i);
        }
    }

    /// <summary>
    /// Wraps the car in a trigger slightly larger than its solid box, so that another body enters
    /// it before the two collide. The margin is 0.25 m on each side and 0.4 m at each end: the
    /// fallback body of 1.8 x 1.3 x 4.4 gives a volume of 2.3 x 1.5 x 5.2.
    /// </summary>
    static void AddCrashVolume(GameObject template, int index)
    {
        var body = template.GetComponent<BoxCollider>();
        var go = new GameObject("CrashVolume") { layer = GameLayers.Triggers };
        go.transform.SetParent(template.transform, false);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = body ? body.center : new Vector3(0f, 0.7f, 0f);
        box.size = (body ? body.size : new Vector3(1.8f, 1.3f, 4.4f)) + new Vector3(0.5f, 0.2f, 0.8f);
        var trigger = go.AddComponent<DestroyTrigger>();
        trigger.trafficParent = template;
        trigger.index = index;
    }

    /// <summary>The traffic car burnt out: its shape in charred paint, smoking, a loose body on the road.</summary>
    static GameObject WreckOf(GameObject traffic)
    {
        // Only renderers, the box and the mass are carried over, so the wreck has none of the
        // scripts of the living car. A name such as "Van Traffic" becomes "Van Wreck".
        var wreck = GameObject.CreateTemplate(traffic.name.Replace(" Traffic", "") + " Wreck");
        wreck.layer = GameLayers.Props;
        foreach (var r in traffic.GetComponentsInChildren<MeshRenderer>(true))
        {
            var part = new GameObject(r.gameObject.name) { layer = GameLayers.Props };
            part.transform.SetParent(wreck.transform, false);
            // The root's own local position is where the car stands, not an offset within it, so a
            // renderer on the root goes to zero. The other offsets are relative to their direct
            // parent, which suits parts that hang straight under the root.
            part.transform.localPosition = r.transform == traffic.transform ? Vector3.Zero : r.transform.localPosition;
            part.transform.localRotation = r.transform.localRotation;
            // Knocked askew: the wheels sag and splay.
            if (r.gameObject.name.StartsWith("Wheel", StringComparison.Ordinal))
                part.transform.localRotation *= Rot.Euler(0f, 0f, part.transform.localPosition.X < 0 ? 12f : -12f);
            var mr = part.AddComponent<MeshRenderer>();
            mr.mesh = r.mesh;
            var mats = r.materials;
            var charred = new Material[mats.Length];
            for (int k = 0; k < mats.Length; k++)
            {
                var c = mats[k] != null ? mats[k].color : Color.grey;
                // Keeps about a fifth of the paint and adds a small floor, so white turns to
                // (0.27, 0.24, 0.24) and black to (0.05, 0.04, 0.04) instead of pure black. New
                // materials are made because the template still wears the old ones.
                charred[k] = new Material("Charred", new Color(c.r * 0.22f + 0.05f, c.g * 0.2f + 0.04f, c.b * 0.2f + 0.04f, 1f)) { glossiness = 0.05f };
            }
            mr.materials = charred;
        }
        var src = traffic.GetComponent<BoxCollider>();
        var box = wreck.AddComponent<BoxCollider>();
        // The same box and mass as the living car, with the same fallback size as the crash
        // volume, so the wreck fills the space of the car it stands in for.
        box.center = src ? src.center : new Vector3(0f, 0.7f, 0f);
        box.size = src ? src.size : new Vector3(1.8f, 1.3f, 4.4f);
        var rb = wreck.AddComponent<Rigidbody>();
        var srcBody = traffic.GetComponent<Rigidbody>();
        rb.mass = srcBody ? srcBody.mass : 1200f;
        rb.drag = 0.6f;
        rb.angularDrag = 1.5f;

        // Smoke rises from the top of the box, three tenths of its length ahead of the middle:
        // with the fallback box that is 1.35 m up and 1.32 m forward.
        CarWreckKit.BuildSmoke(wreck.transform, new Vector3(0f, box.center.Y + box.size.Y * 0.5f, box.size.Z * 0.3f));
        return wreck;
    }

    // ---- poles ----

    static void BuildPoles(Transform root, CityLayout layout)
    {
        var parent = new GameObject("Poles");
        parent.transform.SetParent(root, false);
        var post = new Material("Sign Post", new Color(0.55f, 0.57f, 0.60f)) { glossiness = 0.4f };
        var plate = new Material("Sign Plate", new Color(0.10f, 0.40f, 0.75f)) { glossiness = 0.3f };
        var stripe = new Material("Sign Stripe", Color.white);
        var mesh = PoleMesh();
        int made = 0;
        foreach (var road in layout.Roads)
        {
            if (road.Kind != RoadKind.Avenue) continue;
            var line = layout.CentreLine(road);
            // Both distances are measured from the start of the road and carried over its bends,
            // so spacing does not restart at each segment. With segments of 30 m and 40 m, the
            // poles fall at 22.5 m and at 67.5 m, the latter 37.5 m into the second segment.
            float next = PoleSpacing * 0.5f;
            float walked = 0f;
            for (int i = 0; i + 1 < line.Length && made < MaxPoles; i++)
            {
                var a = line[i];
                var b = line[i + 1];
                float len = Vector3.Distance(a, b);
                // Two equal points in a row would divide by zero; any direction will do for them,
                // since the segment has no length.
                var dir = len > 0f ? (b - a) / len : Vector3.UnitZ;
                var side = new Vector3(dir.Z, 0f, -dir.X);
                while (next <= walked + len && made < MaxPoles)
                {
                    var at = a + dir * (next - walked);
                    int s = made % 2 == 0 ? 1 : -1;
                    // Side points to the right of the direction of travel, so even poles stand
                    // right and odd ones left, 0.9 m beyond the road surface. The count runs on
                    // across roads, so the alternation does too.
                    var pos = at + side * s * (road.SurfaceHalfWidth + 0.9f);
                    // The height is taken at the pole's own spot, as the ground beside the road
                    // need not be level with the centre line.
                    pos.Y = layout.GroundHeight(pos.X, pos.Z);
                    // Turned so the road is always on the pole's left, whichever side it stands.
                    float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg + (s > 0 ? 0f : 180f);
                    // The "Pole" prefix is relied on: AmbientStage looks up standing poles by the
                    // start of their name, as it does with "Lamp" below.
                    Pole(parent.transform, "Pole" + made, pos, yaw, mesh, post, plate, stripe);
                    made++;
                    next += PoleSpacing;
                }
                walked += len;
            }
        }
        BuildLamps(parent.transform, layout);
    }

    /// <summary>The avenues' loose street lights: the city's own lamp model on a heavy body that stands asleep.</summary>
    static void BuildLamps(Transform parent, CityLayout layout)
    {
        var lit = new Material("Lamp", Color.white) { glossiness = 0.35f };
        var glow = new Material("Lamp Glow", Color.white) { unlit = true };
        var mesh = PropPainter.Model(PropKind.StreetLight);
        var (radius, height) = PropPainter.Footprint(PropKind.StreetLight);
        for (int i = 0; i < layout.LooseLamps.Count; i++)
        {
            var p = layout.LooseLamps[i];
            var go = new GameObject("Lamp" + i) { layer = GameLayers.Props };
            go.transform.SetParent(parent, false);
            go.transform.SetPositionAndRotation(p.Position, Rot.Euler(0f, p.Yaw, 0f));
            var mr = go.AddComponent<MeshRenderer>();
            mr.mesh = mesh;
            mr.materials = new[] { lit, glow };
            var col = go.AddComponent<BoxCollider>();
            col.center = new Vector3(0f, height * 0.5f, 0f);
            // The box is 0.1 m wider than the model's footprint and centred at half height, which
            // puts its bottom at the lamp's origin on the ground.
            col.size = new Vector3(radius * 2f + 0.1f, height, radius * 2f + 0.1f);
            var rb = go.AddComponent<Rigidbody>();
            rb.mass = 90f;
            rb.angularDrag = 0.5f;
            // Low down, as the heavy base is: it tips over from the bottom rather than flying off.
            rb.centerOfMass = new Vector3(0f, 2.2f, 0f);
            go.AddComponent<PoleDestroy>().body = rb;
        }
    }

    /// <summary>
    /// The submeshes are numbered in the order of the materials array in Pole: post, plate, stripe.
    /// Changing one order without the other swaps the colours. The stripe lies just proud of the
    /// plate on its -Z face, so it is seen by someone travelling the way the pole faces.
    /// </summary>
    static Mesh PoleMesh()
    {
        var b = new MeshBuilder();
        b.SetSubMesh(0).AddCylinder(new Vector3(0f, 1.4f, 0f), 0.05f, 2.8f, 10);
        b.SetSubMesh(1).AddBox(new Vector3(0f, 2.45f, 0f), new Vector3(0.62f, 0.62f, 0.04f));
        b.SetSubMesh(2).AddBox(new Vector3(0f, 2.45f, -0.025f), new Vector3(0.44f, 0.08f, 0.01f));
        return b.Build("SignPole");
    }

    /// <summary>
    /// Stands the pole with its origin on the ground. The one box covers the post from 0 to 2.9 m;
    /// the wider plate has no collider of its own.
    /// </summary>
    static void Pole(Transform parent, string name, Vector3 pos, float yaw, Mesh mesh, Material post, Material plate, Material stripe)
    {
        var go = new GameObject(name) { layer = GameLayers.Props };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pos, Rot.Euler(0f, yaw, 0f));
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.materials = new[] { post, plate, stripe };
        var col = go.AddComponent<BoxCollider>();
        col.center = new Vector3(0f, 1.45f, 0f);
        col.size = new Vector3(0.16f, 2.9f, 0.16f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 35f;
        rb.angularDrag = 0.6f;
        go.AddComponent<PoleDestroy>().body = rb;
    }

    // ---- pedestrians ----

    static readonly Color[] shirts =
    {
        new(0.85f, 0.22f, 0.20f), new(0.20f, 0.45f, 0.80f), new(0.95f, 0.80f, 0.25f), new(0.25f, 0.62f, 0.35f),
        new(0.92f, 0.92f, 0.90f), new(0.55f, 0.30f, 0.65f), new(0.15f, 0.15f, 0.18f), new(0.95f, 0.55f, 0.65f),
    };
    static readonly Color[] trousers = { new(0.15f, 0.18f, 0.30f), new(0.30f, 0.28f, 0.25f), new(0.10f, 0.10f, 0.11f), new(0.55f, 0.50f, 0.40f) };
    static readonly Color[] skins = { new(0.93f, 0.76f, 0.62f), new(0.78f, 0.57f, 0.42f), new(0.55f, 0.38f, 0.27f), new(0.36f, 0.24f, 0.17f) };
    static readonly Color[] hairs = { new(0.12f, 0.08f, 0.05f), new(0.55f, 0.35f, 0.15f), new(0.85f, 0.75f, 0.45f), new(0.05f, 0.05f, 0.05f), new(0.6f, 0.6f, 0.62f) };

    static void BuildPedestrians(Transform root, CityLayout layout)
    {
        var parent = new GameObject("Pedestrians");
        parent.transform.SetParent(root, false);
        // This object carries the list of all walkers, while the walkers themselves hang under
        // their district's holder. The holders therefore have to be made before the first
        // pedestrian.
        var districts = parent.AddComponent<PedestrianDistricts>();
        var list = new List<GameObject>();
        var holders = Districts(root, layout);
        var vertexLit = new Material("Pedestrian", Color.white) { glossiness = 0.1f };
        // The fixed seed gives the same crowd for the same layout. Draws are taken in a set order
        // for each walker (four colours, start, speed), so one draw more or less changes everyone
        // after it.
        var rng = new Random(4242);
        int n = 0;
        foreach (var block in layout.Blocks)
        {
            if (!block.Raised || block.Buildings.Count == 0) continue;
            // A negative pavement width on a block means it has none of its own and takes the
            // layout's. Insetting by half of it puts the loop along the middle of the pavement.
            float pave = block.Pavement >= 0f ? block.Pavement : layout.PavementWidth;
            var a = block.Area.Inset(pave * 0.5f);
            if (a.Width < 8f || a.Depth < 8f) continue;
            float y = layout.KerbHeight;
            var loop = new[] { new Vector3(a.MinX, y, a.MinZ), new Vector3(a.MaxX, y, a.MinZ), new Vector3(a.MaxX, y, a.MaxZ), new Vector3(a.MinX, y, a.MaxZ) };
            float around = 2f * (a.Width + a.Depth);
            // A loop of 60 by 40 m is 200 m round and gets 13 walkers. The smallest loop let
            // through, 8 by 8 m, gets 2, and the upper limit of 18 is reached at 270 m.
            int count = Math.Clamp((int)(around / PavementPerPedestrian), 2, 18);
            // Half walk one way round, half the other.
            for (int k = 0; k < count; k++)
            {
                // The reversed loop still starts at the same corner, so walkers of both directions
                // land in the same district. That corner decides for the whole block, even one
                // lying across two quarters.
                var path = k % 2 == 0 ? loop : new[] { loop[0], loop[3], loop[2], loop[1] };
                var look = (shirts[rng.Next(shirts.Length)], trousers[rng.Next(trousers.Length)], skins[rng.Next(skins.Length)], hairs[rng.Next(hairs.Length)]);
                float perimeter = 2f * (a.Width + a.Depth);
                var holder = holders[DistrictOf(layout, path[0])].CurrentPedsHolder.transform;
                list.Add(Pedestrian(holder, "Pedestrian" + n++, path, (float)rng.NextDouble() * perimeter, 1.0f + (float)rng.NextDouble() * 0.7f, look, vertexLit));
            }
        }
        districts.pedestrians = list.ToArray();
    }

    /// <summary>Four districts, the island's quarters: each a volume, its own pedestrians and a few points on its roads.</summary>
    static Detector[] Districts(Transform root, CityLayout layout)
    {
        var isl = layout.Island;
        var result = new Detector[4];
        for (int q = 0; q < 4; q++)
        {
            var area = Quarter(isl, q);
            var go = new GameObject("District" + q) { layer = GameLayers.Triggers };
            go.transform.SetParent(root, false);
            // Area is flat, so its centre's Y is the world's Z. The volume reaches from 5 m below
            // zero to 15 m above it.
            go.transform.position = new Vector3(area.Center.X, 5f, area.Center.Y);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(area.Width, 20f, area.Depth);
            var detector = go.AddComponent<Detector>();
            var peds = new GameObject("PedsHolder" + q) { tag = Detector.PedsHolderTag };
            peds.transform.SetParent(root, false);
            detector.CurrentPedsHolder = peds;
            foreach (var road in layout.Roads)
            {
                var line = layout.CentreLine(road);
                // A road belongs to the quarter that holds the middle point of its centre line,
                // wherever its ends lie. Each district takes the first six such roads and leaves
                // out the rest.
                var mid = line[line.Length / 2];
                if (!area.Contains(mid.X, mid.Z) || detector.Spawners.Count >= 6) continue;
                var point = new GameObject("Spawner" + detector.Spawners.Count);
                point.transform.SetParent(go.transform, false);
                point.transform.position = mid + new Vector3(0f, 0.3f, 0f);
                detector.Spawners.Add(point);
            }
            result[q] = detector;
        }
        return result;
    }

    /// <summary>
    /// Numbering is x first, then z: 0 and 1 on the low-z half, 2 and 3 on the high-z half.
    /// DistrictOf must count the same way, since its result indexes the array made from these
    /// quarters.
    /// </summary>
    static Area Quarter(Area a, int q)
    {
        var c = a.Center;
        return q switch
        {
            0 => new Area(a.MinX, a.MinZ, c.X, c.Y),
            1 => new Area(c.X, a.MinZ, a.MaxX, c.Y),
            2 => new Area(a.MinX, c.Y, c.X, a.MaxZ),
            _ => new Area(c.X, c.Y, a.MaxX, a.MaxZ),
        };
    }

    /// <summary>
    /// A point exactly on a dividing line goes to the higher side, and one outside the island still
    /// gets the nearest quarter's number, so the result stays within 0 to 3.
    /// </summary>
    static int DistrictOf(CityLayout layout, Vector3 p)
    {
        var c = layout.Island.Center;
        return (p.X < c.X ? 0 : 1) + (p.Z < c.Y ? 0 : 2);
    }

    // ---- the pooled stream on the longest straight ----

    public const int StreamCars = 6;

    static void BuildStream(Transform root, CityLayout layout, GameObject[] traffic)
    {
        // Without a long enough straight, or without traffic to clone, there is no stream at all.
        if (!FindStraight(layout, out float x, out float z0, out float z1) || traffic.Length == 0) return;
        var pool = SpawningManager.instance;
        // The pool and its cars are made only when no manager is alive yet; otherwise just the
        // follower and its markers are built anew and handed to the existing one.
        if (!pool)
        {
            var go = new GameObject("SpawningManager");
            pool = go.AddComponent<SpawningManager>();
            pool.Pool = new GameObject("Pool");
            pool.Pool.transform.SetParent(go.transform, false);
            pool.Pool.transform.position = new Vector3(x, -60f, (z0 + z1) * 0.5f);
            for (int i = 0; i < StreamCars; i++)
            {
                var car = EngineObject.Instantiate(traffic[i % traffic.Length]);
                car.name = "StreamCar" + i;
                // Driven by the stream, not by the traffic package.
                var managed = car.GetComponent<TrafficCar>();
                if (managed) EngineObject.Destroy(managed);
                var mover = car.AddComponent<StreamCar>();
                // Speeds repeat in threes, 13, 15.5 and 18, so the cars do not keep in step.
                mover.speed = 13f + i % 3 * 2.5f;
                mover.minZ = z0;
                mover.maxZ = z1;
                pool.ReturnMeToPool(car);
            }
        }
        var follower = new GameObject("SpawnHolders");
        follower.transform.SetParent(root, false);
        follower.AddComponent<SpawnHoldersFollower>().assignedPos = new Vector3(x, 0f, 0f);
        var holder = follower.AddComponent<StopperPosHolder>();
        holder.roadX = new Vector2(x, 0f);
        holder.RDirection = Markers(follower.transform, "R", 2.6f, 150f, 180f);
        holder.ODirection = Markers(follower.transform, "O", -2.6f, -150f, 0f);
        pool.Stoppers = new[] { follower };
    }

    /// <summary>Two markers <paramref name="side"/> metres off the road's centre, <paramref name="ahead"/> metres along it from the player.</summary>
    static GameObject[] Markers(Transform parent, string name, float side, float ahead, float yaw)
    {
        var result = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var m = new GameObject(name + "Direction" + i);
            m.transform.SetParent(parent, false);
            // The sign pushes the second marker farther out, whichever way the pair lies: 150
            // gives 150 and 175, -150 gives -150 and -175.
            m.transform.localPosition = new Vector3(side, 0.05f, ahead + i * MathF.Sign(ahead) * 25f);
            m.transform.localRotation = Rot.Euler(0f, yaw, 0f);
            result[i] = m;
        }
        return result;
    }

    /// <summary>The longest stretch of road that runs straight along the world's z (the stream runs on it).</summary>
    public static bool FindStraight(CityLayout layout, out float x, out float z0, out float z1)
    {
        x = z0 = z1 = 0f;
        float best = 0f;
        foreach (var road in layout.Roads)
        {
            var line = layout.CentreLine(road);
            for (int i = 0; i + 1 < line.Length; i++)
            {
                var a = line[i];
                var b = line[i + 1];
                float len = MathF.Abs(b.Z - a.Z);
                // Each segment is judged alone; straight ones in a row are not joined. It may
                // drift sideways by 3% of its run along z, so 6 m over 200 m passes. Of equal
                // lengths the first found wins.
                if (MathF.Abs(b.X - a.X) > len * 0.03f || len <= best) continue;
                best = len;
                x = (a.X + b.X) * 0.5f;
                z0 = MathF.Min(a.Z, b.Z);
                z1 = MathF.Max(a.Z, b.Z);
            }
        }
        // The out values may describe a stretch that is too short, so they are only to be used
        // when this returns true.
        return best >= 150f;
    }

    static GameObject Pedestrian(Transform parent, string name, Vector3[] loop, float along, float speed,
                                 (Color shirt, Color trousers, Color skin, Color hair) look, Material mat)
    {
        var root = new GameObject(name) { layer = GameLayers.Props };
        root.transform.SetParent(parent, false);
        root.transform.position = loop[0];
        // Body and legs hang together under this one object, so the switcher holds the whole
        // walking figure through a single reference.
        var normal = new GameObject("NoramlPed") { layer = GameLayers.Props };
        normal.transform.SetParent(root.transform, false);
        Renderer(normal, PersonMesh(look), mat);
        var legL = Leg(normal.transform, "LegL", -0.1f, look.trousers, mat);
        var legR = Leg(normal.transform, "LegR", 0.1f, look.trousers, mat);

        // The walker itself finds the car that runs it over (see PedestrianWalker), so no volume moves with it.
        var switcher = root.AddComponent<RagdollSwitcher>();
        switcher.NoramlPed = normal;
        switcher.look = new PedestrianLook(look.shirt, look.trousers, look.skin, look.hair);

        var walker = root.AddComponent<PedestrianWalker>();
        walker.loop = loop;
        walker.along = along;
        walker.speed = speed;
        walker.legL = legL;
        walker.legR = legR;
        walker.switcher = switcher;
        return root;
    }

    /// <summary>
    /// The object sits at the hip, 0.9 m up, and LegMesh reaches down from its origin to about
    /// -0.9. Turning the object therefore swings the leg from the hip with the shoe at ground
    /// level.
    /// </summary>
    static Transform Leg(Transform parent, string name, float x, Color colour, Material mat)
    {
        var hip = new GameObject(name) { layer = GameLayers.Props };
        hip.transform.SetParent(parent, false);
        hip.transform.localPosition = new Vector3(x, 0.9f, 0f);
        Renderer(hip, LegMesh(colour), mat);
        return hip.transform;
    }

    // One mesh per look, shared by every walker that wears it: two hundred walkers then upload a
    // few dozen meshes instead of six hundred. Shared meshes are never changed in place.
    static readonly Dictionary<Color, Mesh> legMeshes = new();
    /// <summary>
    /// Keyed by shirt, skin and hair. The colour tables above allow at most 8 x 4 x 5 = 160 of
    /// these, and 4 leg meshes.
    /// </summary>
    static readonly Dictionary<(Color, Color, Color), Mesh> personMeshes = new();

    /// <summary>A leg (trousers and shoe) of the given trousers colour; the same object for the same colour.</summary>
    public static Mesh LegMesh(Color trousers)
    {
        // Lookup and building share one lock, so two threads asking for the same colour cannot end
        // up with two meshes.
        lock (legMeshes)
        {
            if (legMeshes.TryGetValue(trousers, out var m)) return m;
            var b = new MeshBuilder();
            b.SetColor(trousers).AddBox(new Vector3(0f, -0.44f, 0f), new Vector3(0.16f, 0.88f, 0.2f));
            b.SetColor(new Color(0.08f, 0.08f, 0.09f)).AddBox(new Vector3(0f, -0.86f, 0.05f), new Vector3(0.17f, 0.09f, 0.28f));
            return legMeshes[trousers] = b.Build("Leg");
        }
    }

    /// <summary>Torso, arms and head in one mesh (the legs swing on their own); the same object for the same look.</summary>
    public static Mesh PersonMesh((Color shirt, Color trousers, Color skin, Color hair) look)
    {
        // Trousers are left out of the key because the legs wear them. BuildPerson must not use
        // them either, or walkers with different trousers would share the wrong mesh.
        var key = (look.shirt, look.skin, look.hair);
        lock (personMeshes)
        {
            if (personMeshes.TryGetValue(key, out var m)) return m;
            return personMeshes[key] = BuildPerson(look);
        }
    }

    static Mesh BuildPerson((Color shirt, Color trousers, Color skin, Color hair) look)
    {
        var b = new MeshBuilder();
        b.SetColor(look.shirt).AddBox(new Vector3(0f, 1.2f, 0f), new Vector3(0.44f, 0.56f, 0.25f));
        b.AddBox(new Vector3(-0.29f, 1.17f, 0f), new Vector3(0.11f, 0.56f, 0.13f));
        b.AddBox(new Vector3(0.29f, 1.17f, 0f), new Vector3(0.11f, 0.56f, 0.13f));
        // The hair is a slightly smaller ball set 6 cm higher and 2 cm back, so it shows at the
        // crown and behind while the face stays clear.
        b.SetColor(look.skin).AddSphere(new Vector3(0f, 1.66f, 0f), 0.13f, 12, 8);
        b.SetColor(look.hair).AddSphere(new Vector3(0f, 1.72f, -0.02f), 0.125f, 12, 8);
        return b.Build("Pedestrian");
    }

    static void Renderer(GameObject go, Mesh mesh, Material mat)
    {
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = mat;
    }
}
