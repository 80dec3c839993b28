using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The loop road round the pad and the traffic on it: a road network of four corners (the
/// junctions round them off), its drawn surface with edge and centre lines, and a spawner that
/// keeps a few cars going round, put on the road at once so the loop is never empty.
/// </summary>
public static class TrafficLoop
{
    static readonly Color Tarmac = new(0.24f, 0.24f, 0.25f);

    public static TrafficSpawner Build(DriveTestLayout layout, Transform view)
    {
        var go = new GameObject("LoopRoad");
        var net = go.AddComponent<RoadNetwork>();
        var corners = layout.LoopCorners;
        var ids = new int[corners.Length];
        for (int i = 0; i < corners.Length; i++) ids[i] = net.AddNode(corners[i]);
        for (int i = 0; i < corners.Length; i++) net.AddRoad(ids[i], ids[(i + 1) % corners.Length], layout.LoopSpeed);
        net.Build();

        var surface = new GameObject("LoopRoad surface");
        surface.transform.SetParent(go.transform, false);
        var r = surface.AddComponent<MeshRenderer>();
        r.mesh = SurfaceWithLines(net);
        r.material = new Material("Road", Color.white) { glossiness = 0.15f };
        r.castShadows = false;

        // The spawner sits in the middle of the loop, so every car counts as near; the player's
        // camera decides what is in sight.
        var sp = new GameObject("Traffic");
        sp.transform.position = Centre(corners);
        var spawner = sp.AddComponent<TrafficSpawner>();
        spawner.network = net;
        spawner.viewCamera = view;
        spawner.maximumActiveVehicles = layout.TrafficCars;
        spawner.despawnDistance = 1000f;
        spawner.maxSpawnDistance = 600f;
        spawner.minSpawnDistance = 0f;
        spawner.carTemplates = Templates();
        Seed(spawner, net, layout.TrafficCars);
        return spawner;
    }

    static Vector3 Centre(Vector3[] pts)
    {
        var c = Vector3.Zero;
        foreach (var p in pts) c += p;
        return c / pts.Length;
    }

    /// <summary>Spreads the cars evenly over the loop's lanes, both ways round.</summary>
    static void Seed(TrafficSpawner spawner, RoadNetwork net, int count)
    {
        var roadLanes = new List<int>();
        var lanes = net.Lanes;
        for (int i = 0; i < lanes.Count; i++) if (!lanes[i].isConnector) roadLanes.Add(i);
        int templates = spawner.carTemplates.Length;
        for (int k = 0; k < count && roadLanes.Count > 0; k++)
        {
            int lane = roadLanes[(k * 3) % roadLanes.Count];
            spawner.SpawnAt(lane, lanes[lane].length * (0.3f + 0.4f * ((k * 7) % 5) / 4f), k % templates);
        }
    }

    static Mesh SurfaceWithLines(RoadNetwork net)
    {
        var mb = new MeshBuilder();
        mb.SetColor(Tarmac);
        mb.AddMesh(net.BuildSurfaceMesh(0.04f), Matrix4x4.Identity, Tarmac);
        // Edge lines on the outer side of each lane and a dashed centre line on the road's own lanes.
        var lanes = net.Lanes;
        var centred = new HashSet<int>();
        for (int i = 0; i < lanes.Count; i++)
        {
            var l = lanes[i];
            float hw = l.width * 0.5f - 0.25f;
            // Both lanes of a road share its centre line; paint it once.
            bool centre = !l.isConnector && centred.Add(l.road);
            for (float s = 0f; s < l.length; s += 1.5f)
            {
                float e = MathF.Min(l.length, s + 1.6f);
                Line(mb, l.PointAt(s), l.PointAt(e), hw, 0.15f, new Color(0.9f, 0.9f, 0.88f));
                if (centre && ((int)(s / 1.5f)) % 4 < 2)
                    Line(mb, l.PointAt(s), l.PointAt(e), -l.width * 0.5f, 0.12f, new Color(0.92f, 0.8f, 0.2f));
            }
        }
        return mb.Build("Loop road");
    }

    /// <summary>A stripe along a-b, shifted <paramref name="offset"/> to the right of it.</summary>
    static void Line(MeshBuilder mb, Vector3 a, Vector3 b, float offset, float width, Color col)
    {
        var d = b - a; d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return;
        d = Vector3.Normalize(d);
        var right = new Vector3(d.Z, 0f, -d.X);
        var up = new Vector3(0f, 0.06f, 0f);
        var o = right * offset;
        var h = right * (width * 0.5f);
        mb.SetColor(col);
        mb.AddQuad(a + o - h + up, b + o - h + up, b + o + h + up, a + o + h + up, Vec.Up);
    }

    // ---- the cars ----

    static readonly Color[] Paints =
    {
        new(0.12f, 0.3f, 0.65f), new(0.85f, 0.85f, 0.83f), new(0.15f, 0.15f, 0.16f),
        new(0.9f, 0.72f, 0.15f), new(0.2f, 0.45f, 0.28f), new(0.55f, 0.57f, 0.6f),
    };

    /// <summary>Saloons, hatches and vans in a few paints: solid boxes held on their lanes.</summary>
    static GameObject[] Templates()
    {
        var looks = new[]
        {
            TestCarLook.Saloon(Paints[0]), TestCarLook.Hatch(Paints[1]), TestCarLook.Van(Paints[2]),
            TestCarLook.Saloon(Paints[3]), TestCarLook.Hatch(Paints[4]), TestCarLook.Van(Paints[5]),
        };
        var result = new GameObject[looks.Length];
        for (int i = 0; i < looks.Length; i++)
        {
            var look = looks[i];
            var t = GameObject.CreateTemplate("TrafficCar " + (i + 1));
            var car = t.AddComponent<TrafficCar>();
            car.width = look.width;
            car.length = look.length;
            var box = t.AddComponent<BoxCollider>();
            float height = look.shoulder + look.cabinHeight;
            box.center = new Vector3(0f, (height + 0.25f) * 0.5f, 0f);
            box.size = new Vector3(look.width, height - 0.25f, look.length);
            var rb = t.AddComponent<Rigidbody>();
            rb.mass = 1300f;
            rb.isKinematic = true;
            TestCarModel.AddBody(t.transform, look);
            TestCarModel.AddFixedWheels(t.transform, look);
            result[i] = t;
        }
        return result;
    }
}
