/*
 * Adds the walls, roofs and trim of one building at a time to the mesh batch it is handed, and
 * keeps nothing between calls. CityBuilder calls Paint once per building with the height of its
 * block's surface, the batch of the map cell under the footprint's centre, and a running counter
 * as seed. Paint picks a method by style, and that method stacks shared pieces (facades, bands,
 * roofs, gables) from the ground up. The seed settles the variation, so adding a building to the
 * layout changes the look of those after it. CityColliders works out its boxes separately from the
 * same footprint and height, so a changed outline has to be matched there.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Turns building specs into geometry: towers of glass on a stone podium, mid-rise blocks with
/// shop fronts and cornices, houses with gabled roofs, warehouses with roller doors, stacks of
/// shipping containers, and the game's garage. Windows come from the facade textures, fitted to
/// whole cells so no window is cut at a corner.
/// </summary>
public static class BuildingPainter
{
    static readonly Color ShopGlass = new(0.24f, 0.3f, 0.34f);
    static readonly Color WindowGlass = new(0.26f, 0.33f, 0.4f);
    static readonly Color Door = new(0.22f, 0.17f, 0.14f);
    /// <summary>
    /// Base grey of the rooftop boxes; RoofUnits scales it by 0.85 to 1.15 for each box.
    /// </summary>
    static readonly Color Unit = new(0.62f, 0.63f, 0.63f);
    static readonly Color RollerDoor = new(0.42f, 0.44f, 0.46f);

    /// <summary>
    /// Ground is the world height the walls start from, and each style method adds its own heights
    /// to it. Any style not named in a case is drawn as the garage. Warehouse and garage take no
    /// seed, so two with equal specs look the same.
    /// </summary>
    public static void Paint(BuildingSpec b, float ground, GeoBatch g, int seed)
    {
        switch (b.Style)
        {
            case BuildingStyle.Tower: Tower(b, ground, g, seed); break;
            case BuildingStyle.Midrise: Midrise(b, ground, g, seed); break;
            case BuildingStyle.House: House(b, ground, g, seed); break;
            case BuildingStyle.Warehouse: Warehouse(b, ground, g); break;
            case BuildingStyle.Containers: Containers(b, ground, g, seed); break;
            default: Garage(b, ground, g); break;
        }
    }

    /// <summary>
    /// The four walls as start, end and outward normal, each starting where the previous one ends.
    /// The Y of these Vector2 points is world z. The order matters to callers: Facades shifts the
    /// windows by it and House picks the door's wall by it, with 0 the MinZ wall, then MaxX, MaxZ
    /// and MinX.
    /// </summary>
    static (Vector2 a, Vector2 b, Vector3 n)[] Sides(Area f) => new[]
    {
        (new Vector2(f.MinX, f.MinZ), new Vector2(f.MaxX, f.MinZ), Vec.Back),
        (new Vector2(f.MaxX, f.MinZ), new Vector2(f.MaxX, f.MaxZ), Vec.Right),
        (new Vector2(f.MaxX, f.MaxZ), new Vector2(f.MinX, f.MaxZ), Vec.Forward),
        (new Vector2(f.MinX, f.MaxZ), new Vector2(f.MinX, f.MinZ), Vec.Left),
    };

    /// <summary>Walls of a footprint textured with whole window cells and whole floors.</summary>
    static void Facades(GeoBatch g, int slot, Area f, float y0, float y1, Color col, int seed)
    {
        // The floor count is rounded and then the floor height stretched to fit, so the top edge
        // falls between floors. At least one floor is kept, which also avoids dividing by zero on
        // a very low wall.
        int floors = Math.Max(1, (int)MathF.Round((y1 - y0) / CityLook.FloorHeight));
        // Metres covered by four floors, as uScale below is for four window cells; the quarter
        // steps in the offsets are therefore one floor or one cell.
        float vScale = (y1 - y0) / floors * 4f;
        int k = 0;
        foreach (var (a, b, n) in Sides(f))
        {
            float len = Vector2.Distance(a, b);
            // Taking a window width of 3 m as an example, a 10 m wall gets 3 cells of 3.33 m, and
            // uScale becomes 13.33.
            int cells = Math.Max(1, (int)MathF.Round(len / CityLook.WindowWidth));
            float uScale = len / cells * 4f;
            // Start each wall at its own window cell so the lit windows differ from wall to wall.
            float uStart = ((seed + k++) & 3) * uScale * 0.25f;
            // The vertical start comes from the next two bits of the seed and is shared by all
            // four walls, so floors still meet at the corners. Seeds 4 to 7, for example, start
            // one floor up.
            g.Wall(slot, a, b, y0, y1, n, col, uScale, vScale, uStart, ((seed >> 2) & 3) * vScale * 0.25f);
        }
    }

    static void Plain(GeoBatch g, Area f, float y0, float y1, Color col)
    {
        foreach (var (a, b, n) in Sides(f)) g.Wall(CityLook.Plain, a, b, y0, y1, n, col);
    }

    static void Roof(GeoBatch g, Area f, float y, Color col)
        => g.Ground(CityLook.Plain, new Vector3(f.MinX, y, f.MinZ), new Vector3(f.MaxX, y, f.MinZ), new Vector3(f.MaxX, y, f.MaxZ), new Vector3(f.MinX, y, f.MaxZ), col, 1f);

    /// <summary>A band round the building that stands proud of its walls, with its top and underside.</summary>
    static void Band(GeoBatch g, Area f, float y0, float y1, float proud, Color col, Color top)
    {
        // A negative inset grows the footprint. The top covers the whole grown area, not just the
        // rim, so a band at the head of a building also serves as its roof.
        var o = f.Inset(-proud);
        Plain(g, o, y0, y1, col);
        Roof(g, o, y1, top);
        // The underside only where it stands out from the walls.
        var under = col * 0.8f;
        // The first two strips take the full width including the corners; the last two run only
        // between the walls, so no corner is covered twice.
        Under(g, new Area(o.MinX, o.MinZ, o.MaxX, f.MinZ), y0, under);
        Under(g, new Area(o.MinX, f.MaxZ, o.MaxX, o.MaxZ), y0, under);
        Under(g, new Area(o.MinX, f.MinZ, f.MinX, f.MaxZ), y0, under);
        Under(g, new Area(f.MaxX, f.MinZ, o.MaxX, f.MaxZ), y0, under);
    }

    static void Under(GeoBatch g, Area a, float y, Color col)
    {
        g.Quad(CityLook.Plain, new Vector3(a.MinX, y, a.MinZ), new Vector3(a.MaxX, y, a.MinZ), new Vector3(a.MaxX, y, a.MaxZ), new Vector3(a.MinX, y, a.MaxZ),
            Vec.Down, col, Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
    }

    /// <summary>
    /// Sets one to three boxes on a roof at height y. The generator is its own, seeded afresh, so
    /// random draws added in a caller do not move the boxes; draws added or reordered in here do.
    /// </summary>
    static void RoofUnits(GeoBatch g, Area f, float y, int seed)
    {
        var rng = new Random(seed);
        int n = 1 + rng.Next(3);
        for (int i = 0; i < n; i++)
        {
            float w = 2f + (float)rng.NextDouble() * 3f, d = 2f + (float)rng.NextDouble() * 3f, h = 1.2f + (float)rng.NextDouble() * 1.8f;
            // Keeps 1.5 m clear at each edge and the random range below from going negative. The
            // first box that does not fit ends the whole run: on a 6 m wide roof, one 3.5 m wide
            // needs 6.5 m and stops it.
            if (f.Width < w + 3 || f.Depth < d + 3) return;
            float x = f.MinX + 1.5f + (float)rng.NextDouble() * (f.Width - w - 3f);
            float z = f.MinZ + 1.5f + (float)rng.NextDouble() * (f.Depth - d - 3f);
            g.Box(CityLook.Plain, new Vector3(x, y, z), new Vector3(x + w, y + h, z + d), Unit * (0.85f + 0.3f * (float)rng.NextDouble()));
        }
    }

    /// <summary>
    /// From the ground up: a two-floor podium, a band, a glass shaft to 90% of the height, then a
    /// narrower top section. Nine tenths of the height must exceed the podium plus 0.5 m, or the
    /// shaft's walls would run downwards.
    /// </summary>
    static void Tower(BuildingSpec b, float y, GeoBatch g, int seed)
    {
        var f = b.Footprint;
        float podium = 2 * CityLook.FloorHeight;
        var stone = Color.Lerp(b.Wall, new Color(0.86f, 0.83f, 0.76f), 0.6f);
        Facades(g, CityLook.Facade, f, y, y + podium, stone, seed);
        Band(g, f, y + podium, y + podium + 0.5f, 0.25f, stone * 0.9f, b.Roof);
        float crown = b.Height * 0.9f;
        Facades(g, CityLook.CurtainWall, f, y + podium + 0.5f, y + crown, b.Wall, seed);
        // The top steps in by 15% of the shorter side, at most 2.5 m: a 12 m side gives 1.8 m, and
        // the cap takes over from about 16.7 m. The roof on the next line closes the ledge this
        // leaves.
        var top = f.Inset(MathF.Min(2.5f, MathF.Min(f.Width, f.Depth) * 0.15f));
        Roof(g, f, y + crown, b.Roof);
        // The next seed shifts the window pattern by one cell against the shaft below.
        Facades(g, CityLook.CurtainWall, top, y + crown, y + b.Height, b.Wall * 0.85f, seed + 1);
        Band(g, top, y + b.Height, y + b.Height + 0.8f, 0.2f, stone * 0.8f, b.Roof);
        RoofUnits(g, top, y + b.Height + 0.8f, seed);
        // Above 70 m a 14 m mast with a glowing red block on its tip is added. It starts at the
        // building's height, inside the 0.8 m band, so its foot is hidden.
        if (b.Height > 70f)
        {
            var c = top.Center;
            g.Box(CityLook.Plain, new Vector3(c.X - 0.3f, y + b.Height, c.Y - 0.3f), new Vector3(c.X + 0.3f, y + b.Height + 14f, c.Y + 0.3f), new Color(0.7f, 0.7f, 0.72f));
            g.Box(CityLook.Glow, new Vector3(c.X - 0.45f, y + b.Height + 14f, c.Y - 0.45f), new Vector3(c.X + 0.45f, y + b.Height + 14.8f, c.Y + 0.45f), new Color(1f, 0.2f, 0.15f));
        }
    }

    static void Midrise(BuildingSpec b, float y, GeoBatch g, int seed)
    {
        var f = b.Footprint;
        const float shop = 4.2f;
        foreach (var (a, bb, n) in Sides(f)) g.Wall(CityLook.Glass, a, bb, y, y + shop, n, ShopGlass);
        var rng = new Random(seed);
        // One of three accent colours, mixed 70% over the wall colour so the canopy still suits
        // its building.
        var canopy = Color.Lerp(b.Wall, new[] { new Color(0.7f, 0.2f, 0.18f), new Color(0.15f, 0.35f, 0.4f), new Color(0.25f, 0.25f, 0.27f) }[rng.Next(3)], 0.7f);
        Band(g, f, y + shop, y + shop + 0.45f, 0.6f, canopy, canopy * 0.9f);
        Facades(g, CityLook.Facade, f, y + shop + 0.45f, y + b.Height, b.Wall, seed);
        // This band is the only roof the block has. Its 0.7 m is also the allowance CityColliders
        // adds above the height, so change the two together.
        Band(g, f, y + b.Height, y + b.Height + 0.7f, 0.3f, b.Wall * 0.82f, b.Roof);
        RoofUnits(g, f.Inset(0.5f), y + b.Height + 0.7f, seed);
    }

    static void House(BuildingSpec b, float y, GeoBatch g, int seed)
    {
        var f = b.Footprint;
        bool alongX = f.Width >= f.Depth;
        float span = alongX ? f.Depth : f.Width;
        // Height counts to the ridge, so the walls stop lower by the rise. A 12 by 8 m house 7 m
        // high has a span of 8, a rise of 3.04 and eaves 3.96 m above the ground.
        float rise = span * 0.38f;
        float eave = y + b.Height - rise;
        Plain(g, f, y, eave, b.Wall);
        // Windows and a door, laid just proud of the walls.
        int side = 0;
        foreach (var (a, bb, n) in Sides(f))
        {
            float len = Vector2.Distance(a, bb);
            var dir = Vector2.Normalize(bb - a);
            // Three centimetres off the wall, so glass and door do not share its plane and
            // flicker.
            var out3 = new Vector2(n.X, n.Z) * 0.03f;
            // One opening for each full 4 m, at least one, each centred in an equal share of the
            // wall: 12 m gives three, at 2, 6 and 10 m.
            int count = Math.Max(1, (int)(len / 4f));
            for (int i = 0; i < count; i++)
            {
                float s = (i + 0.5f) * len / count;
                // With a seed of zero or more, exactly one wall has a door, in its middle share:
                // of three openings it is the second, at 6 m on a 12 m wall.
                bool door = side == seed % 4 && i == count / 2;
                float w = door ? 1.0f : 1.2f, y0 = door ? y : y + 1.0f, y1 = door ? y + 2.1f : y + 2.3f;
                var p0 = a + dir * (s - w * 0.5f) + out3; var p1 = a + dir * (s + w * 0.5f) + out3;
                g.Wall(door ? CityLook.Plain : CityLook.Glass, p0, p1, y0, y1, n, door ? Door : WindowGlass);
                // Upper windows end at 4.9 m, so they are added only where the eaves are above 5
                // m. The space over the door stays blank.
                if (eave - y > 5f && !door)
                    g.Wall(CityLook.Glass, p0, p1, y + 3.6f, y + 4.9f, n, WindowGlass);
            }
            side++;
        }
        // Gabled roof along the long side, overhanging the walls.
        const float over = 0.45f;
        var o = f.Inset(-over);
        float ridge = y + b.Height;
        if (alongX)
        {
            float zm = (f.MinZ + f.MaxZ) * 0.5f;
            // Lowers the overhanging edge so that it continues the roof's slope and the slope
            // still meets the wall top at the eaves. With a rise of 3.04 over 4 m, the 0.45 m
            // overhang drops 0.342 m.
            float dropZ = over * rise / (span * 0.5f);
            var ridgeW = new Vector3(o.MinX, ridge, zm); var ridgeE = new Vector3(o.MaxX, ridge, zm);
            var sw = new Vector3(o.MinX, eave - dropZ, o.MinZ); var se = new Vector3(o.MaxX, eave - dropZ, o.MinZ);
            var nw = new Vector3(o.MinX, eave - dropZ, o.MaxZ); var ne = new Vector3(o.MaxX, eave - dropZ, o.MaxZ);
            // The normal is at right angles to the slope, which climbs by rise over half the span:
            // with span 8 it is (0, 4, -3.04). The other slope mirrors it and is slightly darker,
            // so the two sides read apart.
            g.Quad(CityLook.Plain, sw, ridgeW, ridgeE, se, new Vector3(0, span * 0.5f, -rise), b.Roof, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
            g.Quad(CityLook.Plain, nw, ne, ridgeE, ridgeW, new Vector3(0, span * 0.5f, rise), b.Roof * 0.92f, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
            // The gables use the footprint, not the overhang, so they stand flush on the walls
            // beneath the roof's edge.
            Gable(g, new Vector3(f.MinX, eave, f.MinZ), new Vector3(f.MinX, eave, f.MaxZ), new Vector3(f.MinX, ridge, zm), Vec.Left, b.Wall);
            Gable(g, new Vector3(f.MaxX, eave, f.MinZ), new Vector3(f.MaxX, eave, f.MaxZ), new Vector3(f.MaxX, ridge, zm), Vec.Right, b.Wall);
        }
        else
        {
            float xm = (f.MinX + f.MaxX) * 0.5f;
            float dropX = over * rise / (span * 0.5f);
            var ridgeS = new Vector3(xm, ridge, o.MinZ); var ridgeN = new Vector3(xm, ridge, o.MaxZ);
            var ws = new Vector3(o.MinX, eave - dropX, o.MinZ); var wn = new Vector3(o.MinX, eave - dropX, o.MaxZ);
            var es = new Vector3(o.MaxX, eave - dropX, o.MinZ); var en = new Vector3(o.MaxX, eave - dropX, o.MaxZ);
            g.Quad(CityLook.Plain, ws, wn, ridgeN, ridgeS, new Vector3(-rise, span * 0.5f, 0), b.Roof, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
            g.Quad(CityLook.Plain, es, ridgeS, ridgeN, en, new Vector3(rise, span * 0.5f, 0), b.Roof * 0.92f, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
            Gable(g, new Vector3(f.MinX, eave, f.MinZ), new Vector3(f.MaxX, eave, f.MinZ), new Vector3(xm, ridge, f.MinZ), Vec.Back, b.Wall);
            Gable(g, new Vector3(f.MinX, eave, f.MaxZ), new Vector3(f.MaxX, eave, f.MaxZ), new Vector3(xm, ridge, f.MaxZ), Vec.Forward, b.Wall);
        }
        // Every third seed has a chimney. It starts at eaves height, which at this offset from the
        // centre lies below the roof surface, so no gap shows at its base.
        if (seed % 3 == 0)
        {
            // A chimney.
            var c = f.Center + new Vector2(f.Width * 0.22f, f.Depth * 0.18f);
            g.Box(CityLook.Plain, new Vector3(c.X - 0.35f, eave, c.Y - 0.35f), new Vector3(c.X + 0.35f, ridge + 0.8f, c.Y + 0.35f), b.Wall * 0.75f);
        }
    }

    /// <summary>
    /// A triangle drawn as a quad: the top corner is given twice, so one of the two halves has no
    /// area.
    /// </summary>
    static void Gable(GeoBatch g, Vector3 a, Vector3 b, Vector3 top, Vector3 outward, Color col)
        => g.Quad(CityLook.Plain, a, top, top, b, outward, col, Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.UnitX);

    static void Warehouse(BuildingSpec b, float y, GeoBatch g)
    {
        var f = b.Footprint;
        float h = y + b.Height;
        Plain(g, f, y, y + 1.2f, b.Wall * 0.7f);
        Plain(g, f, y + 1.2f, h, b.Wall);
        foreach (var (a, bb, n) in Sides(f))
        {
            float len = Vector2.Distance(a, bb);
            var dir = Vector2.Normalize(bb - a);
            var out3 = new Vector2(n.X, n.Z) * 0.04f;
            // A window strip 1 m high, kept 1.5 m from both corners. It lies in the same plane as
            // the roller doors, so the building must be over 7.2 m high for the strip to clear
            // their 5 m tops.
            g.Wall(CityLook.Glass, a + dir * 1.5f + out3, bb - dir * 1.5f + out3, h - 2.2f, h - 1.2f, n, WindowGlass);
            if (len < 30f) continue;
            // Doors 5 m wide, every 14 m from 8 m along. The limit keeps them more than 5.5 m from
            // the far corner: a 30 m wall gets one, at 8 m, and a 40 m wall two, at 8 and 22 m.
            for (float s = 8f; s + 8f < len; s += 14f)
                g.Wall(CityLook.Plain, a + dir * (s - 2.5f) + out3, a + dir * (s + 2.5f) + out3, y, y + 5f, n, RollerDoor);
        }
        // Shallow ridge along the long side.
        bool alongX = f.Width >= f.Depth;
        // Here the ridge rises above the spec's height, whereas a house fits its roof within it.
        // Footprints deeper than wide take the flat roof instead.
        float rise = 1.6f;
        if (alongX)
        {
            float zm = (f.MinZ + f.MaxZ) * 0.5f;
            var rw = new Vector3(f.MinX, h + rise, zm); var reast = new Vector3(f.MaxX, h + rise, zm);
            g.Quad(CityLook.Plain, new Vector3(f.MinX, h, f.MinZ), rw, reast, new Vector3(f.MaxX, h, f.MinZ), new Vector3(0, f.Depth * 0.5f, -rise), b.Roof, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
            g.Quad(CityLook.Plain, new Vector3(f.MinX, h, f.MaxZ), new Vector3(f.MaxX, h, f.MaxZ), reast, rw, new Vector3(0, f.Depth * 0.5f, rise), b.Roof * 0.9f, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
            Gable(g, new Vector3(f.MinX, h, f.MinZ), new Vector3(f.MinX, h, f.MaxZ), rw, Vec.Left, b.Wall);
            Gable(g, new Vector3(f.MaxX, h, f.MinZ), new Vector3(f.MaxX, h, f.MaxZ), reast, Vec.Right, b.Wall);
        }
        else Roof(g, f, h, b.Roof);
    }

    static void Containers(BuildingSpec b, float y, GeoBatch g, int seed)
    {
        var f = b.Footprint;
        // Counts are rounded from a nominal container size, then the boxes stretched to fill the
        // footprint and height exactly: a depth of 10 m gives 4 rows of 2.5 m, and a height of 7.8
        // m gives 3 levels of 2.6 m. Each box runs the full width in x.
        int across = Math.Max(1, (int)MathF.Round(f.Depth / 2.45f));
        int levels = Math.Max(1, (int)MathF.Round(b.Height / 2.6f));
        float w = f.Depth / across, h = b.Height / levels;
        for (int i = 0; i < across; i++)
            for (int l = 0; l < levels; l++)
            {
                // A fixed mix of seed, row and level, so colours stay the same from build to
                // build. Seed 2 at row 0, level 0 gives 62, a shade of 0.91; row 1 gives 69, which
                // divides by 3 and takes the pale blend.
                uint hsh = (uint)(seed * 31 + i * 7 + l * 13);
                float k = 0.75f + (hsh % 5) * 0.08f;
                var col = (hsh % 3 == 0) ? Color.Lerp(b.Wall, new Color(0.8f, 0.78f, 0.72f), 0.5f) : b.Wall * k;
                // The trimmed edges leave 8 cm between rows and 3 cm between levels, so the stack
                // reads as separate boxes.
                var min = new Vector3(f.MinX, y + l * h, f.MinZ + i * w + 0.04f);
                var max = new Vector3(f.MaxX, y + (l + 1) * h - 0.03f, f.MinZ + (i + 1) * w - 0.04f);
                g.Box(CityLook.Plain, min, max, col.WithAlpha(1f));
                // Door ends a shade darker.
                g.Wall(CityLook.Plain, new Vector2(f.MaxX + 0.02f, min.Z + 0.1f), new Vector2(f.MaxX + 0.02f, max.Z - 0.1f), min.Y + 0.1f, max.Y - 0.1f, Vec.Right, (col * 0.75f).WithAlpha(1f));
            }
    }

    static void Garage(BuildingSpec b, float y, GeoBatch g)
    {
        var f = b.Footprint;
        float h = y + b.Height;
        Plain(g, f, y, h - 1.6f, b.Wall);
        // The top 1.6 m is painted in the roof colour and forms the strip that carries the name
        // board.
        Plain(g, f, h - 1.6f, h, b.Roof);
        Roof(g, f, h, new Color(0.45f, 0.45f, 0.46f));
        // The workshop door on the north face with a striped header, and windows either side.
        float cx = (f.MinX + f.MaxX) * 0.5f, zf = f.MaxZ + 0.04f;
        g.Wall(CityLook.Plain, new Vector2(cx + 5f, zf), new Vector2(cx - 5f, zf), y, y + 4.5f, Vec.Forward, new Color(0.09f, 0.09f, 0.1f));
        // Ten stripes of 1 m span the 10 m door exactly, so a change to the door's width needs a
        // new count. They sit 1 cm in front of the door's plane.
        for (int i = 0; i < 10; i++)
        {
            float x0 = cx + 5f - i * 1f;
            var col = i % 2 == 0 ? new Color(0.95f, 0.75f, 0.1f) : new Color(0.1f, 0.1f, 0.1f);
            g.Wall(CityLook.Plain, new Vector2(x0, zf + 0.01f), new Vector2(x0 - 1f, zf + 0.01f), y + 4.5f, y + 4.9f, Vec.Forward, col);
        }
        // Each window runs from 2.5 m inside the corner to 7 m from the centre, so the garage must
        // be more than 19 m wide for them to have any width.
        g.Wall(CityLook.Glass, new Vector2(f.MaxX - 2.5f, zf), new Vector2(cx + 7f, zf), y + 1.1f, y + 4.2f, Vec.Forward, WindowGlass);
        g.Wall(CityLook.Glass, new Vector2(cx - 7f, zf), new Vector2(f.MinX + 2.5f, zf), y + 1.1f, y + 4.2f, Vec.Forward, WindowGlass);
        // The name over the door in lit letters on a dark board.
        g.Wall(CityLook.Plain, new Vector2(cx + 7f, zf + 0.02f), new Vector2(cx - 7f, zf + 0.02f), h - 1.5f, h - 0.2f, Vec.Forward, new Color(0.12f, 0.12f, 0.14f));
        // Seven rows of 0.14 m make letters 0.98 m high, from 1.35 to 0.37 m below the roof,
        // inside the board. The eight letters take 6.58 m of its 14 m.
        Sign(g, "SIDEWAYS", new Vector3(cx, h - 1.35f, zf + 0.06f), 0.14f, new Color(1f, 0.55f, 0.2f));
    }

    // 5 × 7 letters, top row first, for the garage's sign.
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['S'] = new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." },
        ['I'] = new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" },
        ['D'] = new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." },
        ['E'] = new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" },
        ['W'] = new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#" },
        ['A'] = new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" },
        ['Y'] = new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." },
    };

    /// <summary>Letters of lit blocks on a wall facing +z, centred on <paramref name="at"/> (its bottom edge).</summary>
    static void Sign(GeoBatch g, string text, Vector3 at, float pixel, Color col)
    {
        // Five columns of letter and one of gap; the gap after the last letter is taken off the
        // width so the text centres.
        float advance = 6 * pixel;
        float width = text.Length * advance - pixel;
        // Seen from the front (+z) the text reads from +x to -x.
        float x0 = at.X + width * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            // A character without a glyph, lower case included, is left blank but keeps its place,
            // since positions come from the index.
            if (!Glyphs.TryGetValue(text[i], out var rows)) continue;
            for (int r = 0; r < 7; r++)
                for (int k = 0; k < 5; k++)
                {
                    if (rows[r][k] != '#') continue;
                    float x = x0 - i * advance - k * pixel;
                    // Row 0 is the top of the glyph, so it goes six pixels up and row 6 sits on
                    // the bottom edge.
                    float y = at.Y + (6 - r) * pixel;
                    g.Box(CityLook.Glow, new Vector3(x - pixel, y, at.Z - 0.03f), new Vector3(x, y + pixel, at.Z), col);
                }
        }
    }
}
