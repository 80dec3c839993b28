using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.CityGeometry;

namespace Sideways.Game;

/// <summary>
/// The city's static colliders: the island's ground and a sea bed below the water, raised blocks
/// and the promenade, every building (on the "Buildings" layer), trunks, poles and barriers,
/// the ramps, and the shore's trigger volumes. Colliders of one kind and map cell sit together on
/// one object, each a body of its own to the physics.
/// </summary>
public static class CityColliders
{
    /// <summary>Depth of the sea bed below the sea's surface: a car that falls in rests there until it is recovered.</summary>
    public const float SeaBedDepth = 7.5f;

    public static void Add(CityLayout c, GameObject ground, GameObject buildings, GameObject props)
    {
        Ground(c, ground);
        Buildings(c, buildings);
        Props(c, props);
    }

    static GameObject Holder(GameObject parent, string name)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static BoxCollider Box(GameObject on, Vector3 min, Vector3 max)
    {
        var b = on.AddComponent<BoxCollider>();
        b.center = (min + max) * 0.5f;
        b.size = max - min;
        return b;
    }

    static void Ground(CityLayout c, GameObject ground)
    {
        var holder = Holder(ground, "Ground Colliders");
        var isl = c.Island;
        // The land is a slab whose top is the road level; the sea bed is a wide floor far below.
        Box(holder, new Vector3(isl.MinX, -4f, isl.MinZ), new Vector3(isl.MaxX, 0f, isl.MaxZ));
        float bed = c.SeaLevel - SeaBedDepth;
        Box(holder, new Vector3(isl.MinX - 3000f, bed - 2f, isl.MinZ - 3000f), new Vector3(isl.MaxX + 3000f, bed, isl.MaxZ + 3000f));
        foreach (var b in c.Blocks)
        {
            if (!b.Raised) continue;
            var a = b.Area;
            Box(holder, new Vector3(a.MinX, -0.5f, a.MinZ), new Vector3(a.MaxX, c.KerbHeight, a.MaxZ));
        }
        // The promenade in straight pieces, each a box turned to its heading.
        foreach (var (line, half) in c.Promenades)
            for (int i = 0; i + 1 < line.Length; i++)
            {
                var a = Flat(line[i]); var b = Flat(line[i + 1]);
                float len = Vector2.Distance(a, b);
                if (len < 0.1f) continue;
                var piece = Holder(holder, "Promenade " + i);
                var mid = (a + b) * 0.5f;
                piece.transform.SetPositionAndRotation(Up(mid), Rot.LookRotation(Up(b - a)));
                // A little longer than the piece so the joints at bends have no gaps.
                Box(piece, new Vector3(-half, -0.5f, -len * 0.5f - 0.5f), new Vector3(half, c.KerbHeight, len * 0.5f + 0.5f));
            }
    }

    /// <summary>One box per building, grouped by map cell on objects of the "Buildings" layer.</summary>
    static void Buildings(CityLayout c, GameObject buildings)
    {
        var cells = new Dictionary<(int, int), GameObject>();
        foreach (var block in c.Blocks)
        {
            float y = block.Raised ? c.KerbHeight : 0f;
            foreach (var b in block.Buildings)
            {
                var key = Cell(b.Footprint.Center);
                if (!cells.TryGetValue(key, out var holder)) cells[key] = holder = Holder(buildings, $"Building Colliders {key.Item1},{key.Item2}");
                var f = b.Footprint;
                float top = y + b.Height + (b.Style == BuildingStyle.House || b.Style == BuildingStyle.Warehouse ? 0f : 0.7f);
                Box(holder, new Vector3(f.MinX, y - 0.2f, f.MinZ), new Vector3(f.MaxX, top, f.MaxZ));
            }
        }
    }

    static (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / CityBuilder.CellSize), (int)MathF.Floor(p.Y / CityBuilder.CellSize));

    /// <summary>What a car hits of each prop: trunks, poles and barriers. Cones and benches are left to drive over.</summary>
    static void Props(CityLayout c, GameObject props)
    {
        var cells = new Dictionary<(int, int), GameObject>();
        foreach (var p in c.Props)
        {
            if (p.Kind is PropKind.Cone or PropKind.Bench) continue;
            var key = Cell(Flat(p.Position));
            if (!cells.TryGetValue(key, out var holder)) cells[key] = holder = Holder(props, $"Prop Colliders {key.Item1},{key.Item2}");
            var (r, h) = PropPainter.Footprint(p.Kind);
            r *= p.Scale; h *= p.Scale;
            if (p.Kind == PropKind.Barrier)
            {
                var piece = Holder(holder, "Barrier");
                piece.transform.SetPositionAndRotation(p.Position, Rot.Euler(0, p.Yaw, 0));
                Box(piece, new Vector3(-0.3f, 0f, -1.5f), new Vector3(0.3f, 0.8f, 1.5f));
                continue;
            }
            Box(holder, p.Position + new Vector3(-r, 0f, -r), p.Position + new Vector3(r, h, r));
        }
    }

    /// <summary>The ramp's clean wedge (without the painted chevrons, which would jolt the wheels).</summary>
    public static void Ramp(GameObject ramp, RampSpec r)
    {
        var wedge = new MeshBuilder().AddWedge(new Vector3(0, r.Height * 0.5f, 0), new Vector3(r.Width, r.Height, r.Length)).Build("Ramp Collider");
        var mc = ramp.AddComponent<MeshCollider>();
        mc.sharedMesh = wedge;
    }

    /// <summary>A trigger volume of the given size around the object.</summary>
    public static void Trigger(GameObject go, Vector3 size)
    {
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isTrigger = true;
    }
}
