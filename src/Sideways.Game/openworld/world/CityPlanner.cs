/*
 * Builds the whole city in Plan by running one stage after another on a shared CityLayout. The
 * order matters: roads come first because later stages place things against their centre lines,
 * and trees, benches and lamps are tested against what the layout already holds. Stages that use
 * chance draw from one seeded generator, so an added or removed draw changes what is placed after
 * it. East is +x and north is +z throughout.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Lays out the game's city on an island: a downtown grid, a ring road round the island whose
/// southern side runs along the sea front, two big open lots for drifting (an old airfield in the
/// west, the harbour apron in the east), warehouses, docks, houses, parks, the garage with its
/// showroom bays, and the shore with its beach, promenade and the sea's trigger volumes.
/// The same seed always gives the same city.
/// </summary>
public static class CityPlanner
{
    // Downtown grid: columns and rows of junctions, with lanes per direction of each line.
    static readonly float[] GridX = { -300, -180, -60, 60, 180, 300 };
    static readonly float[] GridZ = { 0, 120, 240, 360 };
    /// <summary>
    /// Holds one entry for each line in GridX, as RowLanes does for GridZ. A line added to either
    /// grid array needs its lane count too, or the index runs past the end.
    /// </summary>
    static readonly int[] ColumnLanes = { 2, 1, 2, 2, 2, 1 };
    static readonly int[] RowLanes = { 2, 1, 2, 1 };

    const float Lane = 3.5f;
    const float StreetSpeed = 11.1f, AvenueSpeed = 16.7f, RingSpeed = 19.4f, CoastSpeed = 22.2f;

    /// <summary>Downtown is densest round here.</summary>
    static readonly Vector2 CityCentre = new(0, 180);

    static readonly Color[] WarmWalls =
    {
        Hex("#E9D8B4"), Hex("#D98E5F"), Hex("#F1E6D0"), Hex("#C96F53"), Hex("#E7B9A0"), Hex("#BFD3C1"),
        Hex("#F0C987"), Hex("#A9C6D9"), Hex("#E4A9A9"), Hex("#D4C5A0"), Hex("#F5F0E6"), Hex("#9FB7A3"),
    };
    static readonly Color[] GlassWalls =
    {
        Hex("#6F8FA6"), Hex("#5E7C8C"), Hex("#8FA9B8"), Hex("#4E6B7F"), Hex("#7C9A94"), Hex("#A3B4C2"), Hex("#B59E7E"),
    };
    static readonly Color[] Roofs = { Hex("#6E6A66"), Hex("#85807A"), Hex("#5D5956"), Hex("#9A938A") };
    static readonly Color[] TileRoofs = { Hex("#A9523B"), Hex("#8C4B3A"), Hex("#6D5A4E"), Hex("#B8683F"), Hex("#546070") };
    static readonly Color[] ContainerColors = { Hex("#C0392B"), Hex("#2E86C1"), Hex("#F39C12"), Hex("#27AE60"), Hex("#8E44AD"), Hex("#D35400"), Hex("#7F8C8D") };

    /// <summary>
    /// Text that does not parse becomes white instead of stopping the layout.
    /// </summary>
    static Color Hex(string s) => Color.TryParseHtml(s, out var c) ? c : Color.white;

    public static CityLayout Plan(int seed)
    {
        var city = new CityLayout { Island = new Area(-760, -230, 760, 560) };
        var rng = new Random(seed);
        var grid = Roads(city);
        Downtown(city, rng);
        Outskirts(city, rng);
        StreetTrees(city);
        GarageAndShowroom(city);
        Shore(city, rng);
        Lots(city, rng);
        // Lamps wait for the lots, which they keep out of, for the promenades, which can raise
        // their foot to kerb height, and for the trees and other props, which they give way to.
        StreetLights(city);
        Countryside(city, rng);
        return city;
    }

    // ---- roads ----

    static int[,] Roads(CityLayout c)
    {
        // Maps a column and a row to a node number. The layout starts without nodes, so grid[i, j]
        // is i * 4 + j; grid[5, 1], for example, is node 21.
        var grid = new int[GridX.Length, GridZ.Length];
        for (int i = 0; i < GridX.Length; i++)
            for (int j = 0; j < GridZ.Length; j++)
                grid[i, j] = c.AddNode(GridX[i], GridZ[j]);

        for (int j = 0; j < GridZ.Length; j++)
            for (int i = 0; i + 1 < GridX.Length; i++)
                Road(c, grid[i, j], grid[i + 1, j], RowLanes[j]);
        for (int i = 0; i < GridX.Length; i++)
            for (int j = 0; j + 1 < GridZ.Length; j++)
                Road(c, grid[i, j], grid[i, j + 1], ColumnLanes[i]);

        // The ring round the island; its south side is the coast road.
        int w = c.AddNode(-700, -150), rw = c.AddNode(-700, 240), nw = c.AddNode(-700, 480);
        // The ring has a node wherever a tie road from the grid arrives, since roads can join only
        // at nodes.
        int rn1 = c.AddNode(-180, 480), rn2 = c.AddNode(180, 480), ne = c.AddNode(700, 480);
        int re2 = c.AddNode(700, 240), re = c.AddNode(700, 120), e = c.AddNode(700, -150);
        int j1 = c.AddNode(-300, -150), j2 = c.AddNode(60, -160), j3 = c.AddNode(300, -150);

        // The ring runs clockwise from the south-west corner w to the south-east corner e. The
        // coast road below joins the same two corners along the south and closes the loop.
        Ring(c, w, rw); Ring(c, rw, nw); Ring(c, nw, rn1); Ring(c, rn1, rn2); Ring(c, rn2, ne);
        Ring(c, ne, re2); Ring(c, re2, re); Ring(c, re, e);
        // Driven west to east, so the sea is on the right of the "forward" lanes.
        Coast(c, w, j1, new Vector3(-600, 0, -162), new Vector3(-500, 0, -146), new Vector3(-400, 0, -140));
        Coast(c, j1, j2, new Vector3(-200, 0, -166), new Vector3(-80, 0, -170));
        Coast(c, j2, j3, new Vector3(150, 0, -150), new Vector3(230, 0, -144));
        Coast(c, j3, e, new Vector3(400, 0, -158), new Vector3(520, 0, -168), new Vector3(620, 0, -156));

        // Ties between the grid and the ring.
        Road(c, grid[0, 0], j1, 2);
        Road(c, grid[3, 0], j2, 2);
        Road(c, grid[5, 0], j3, 2);
        Road(c, grid[0, 2], rw, 2, AvenueSpeed);
        // The speed is given here because a single lane would otherwise get StreetSpeed. The kind
        // still follows the lane count, so this road stays a Street and gets no avenue trees.
        Road(c, grid[5, 1], re, 1, AvenueSpeed);
        Road(c, grid[5, 2], re2, 2, AvenueSpeed);
        Road(c, grid[1, 3], rn1, 1);
        Road(c, grid[4, 3], rn2, 1);
        return grid;
    }

    /// <summary>
    /// A speed of zero or less means that the lane count picks it: more than one lane each way
    /// gives AvenueSpeed, one gives StreetSpeed.
    /// </summary>
    static void Road(CityLayout c, int a, int b, int lanes, float speed = -1)
        => c.Roads.Add(new RoadSpec(a, b, lanes, Lane, speed > 0 ? speed : lanes > 1 ? AvenueSpeed : StreetSpeed,
            lanes > 1 ? RoadKind.Avenue : RoadKind.Street, Array.Empty<Vector3>()));

    static void Ring(CityLayout c, int a, int b) => c.Roads.Add(new RoadSpec(a, b, 2, Lane, RingSpeed, RoadKind.Ring, Array.Empty<Vector3>()));

    /// <summary>
    /// The via points must run in order from a to b, as CentreLine strings them between the two
    /// nodes. The direction matters as well: Shore puts the promenade on the right-hand side.
    /// </summary>
    static void Coast(CityLayout c, int a, int b, params Vector3[] via) => c.Roads.Add(new RoadSpec(a, b, 2, 3.75f, CoastSpeed, RoadKind.Coastal, via));

    /// <summary>
    /// The same sum as RoadSpec.SurfaceHalfWidth for a two-way road, so that blocks end exactly
    /// where the surface does: 8 for two lanes, 4.5 for one. A change to the shoulder of 1 has to
    /// be made in both places.
    /// </summary>
    static float ColumnHalf(int i) => ColumnLanes[i] * Lane + 1f;
    static float RowHalf(int j) => RowLanes[j] * Lane + 1f;

    // ---- downtown ----

    static void Downtown(CityLayout c, Random rng)
    {
        for (int i = 0; i + 1 < GridX.Length; i++)
            for (int j = 0; j + 1 < GridZ.Length; j++)
            {
                // The block fills the space between the surfaces of its four roads. For i = 0 and
                // j = 0 it runs from -292 to -184.5 in x and from 8 to 115.5 in z.
                var area = new Area(GridX[i] + ColumnHalf(i), GridZ[j] + RowHalf(j), GridX[i + 1] - ColumnHalf(i + 1), GridZ[j + 1] - RowHalf(j + 1));
                // This cell is centred on CityCentre, so the park lies in the middle of the
                // tallest buildings.
                if (i == 2 && j == 1) { Park(c, rng, area, "Central Plaza", 26); continue; }
                var block = new BlockSpec(area, BlockSurface.Paving, new List<BuildingSpec>(), $"Block {i}-{j}");
                FillBlock(block, rng, c.PavementWidth);
                c.Blocks.Add(block);
            }
    }

    /// <summary>Splits a block into parcels and puts a building on each one that faces a street.</summary>
    static void FillBlock(BlockSpec block, Random rng, float pavement)
    {
        // The half metre keeps parcels clear of the pavement's inner edge.
        var inner = block.Area.Inset(pavement + 0.5f);
        var parcels = new List<Area>();
        Split(inner, rng, 16f, 700f, parcels);
        foreach (var p in parcels)
        {
            // A parcel faces a street when one of its sides lies on the edge of the inner area.
            // The tolerance of 0.1 absorbs rounding from the repeated cuts.
            bool street = p.MinX <= inner.MinX + 0.1f || p.MaxX >= inner.MaxX - 0.1f || p.MinZ <= inner.MinZ + 0.1f || p.MaxZ >= inner.MaxZ - 0.1f;
            if (!street) continue; // back yards and car parks in the middle
            // One metre off each side leaves a gap of two metres between neighbouring buildings.
            var fp = p.Inset(1.0f);
            if (fp.Width < 7 || fp.Depth < 7) continue;
            float d = Vector2.Distance(fp.Center, CityCentre);
            // The typical height falls off with distance as a bell curve: 92 at the centre, about
            // 43 at 230 away, and towards 14 far out. The random factor below then scales it by
            // 0.55 to 1.3.
            float tall = 14f + 78f * MathF.Exp(-(d * d) / (230f * 230f));
            float h = tall * (0.55f + 0.75f * (float)rng.NextDouble());
            // Rounds to whole storeys of 3.4, the same as CityLook.FloorHeight, so the rows of
            // windows can come out whole. The minimum of 7 is applied afterwards and so is not a
            // multiple.
            h = MathF.Max(7f, MathF.Round(h / 3.4f) * 3.4f);
            // Ten storeys make 34, which is still a midrise; towers start at eleven.
            bool tower = h > 34f;
            var wall = tower ? Pick(GlassWalls, rng) : Pick(WarmWalls, rng);
            block.Buildings.Add(new BuildingSpec(fp, h, tower ? BuildingStyle.Tower : BuildingStyle.Midrise, wall, Pick(Roofs, rng)));
        }
    }

    /// <summary>
    /// Halves the longer side again and again until a parcel is small enough or too short to cut. A
    /// parcel can stay above maxArea: with the values used here, 30 by 30 is 900, but 30 is less
    /// than twice 16, so it is kept whole.
    /// </summary>
    static void Split(Area a, Random rng, float minSide, float maxArea, List<Area> into)
    {
        bool alongX = a.Width >= a.Depth;
        float side = alongX ? a.Width : a.Depth;
        if (a.Width * a.Depth <= maxArea || side < 2 * minSide)
        {
            into.Add(a);
            return;
        }
        float t = 0.35f + 0.3f * (float)rng.NextDouble();
        // Keeps both parts at least minSide long. With side 36 and t 0.35 the cut would fall at
        // 12.6; it moves to 16 and leaves 20. The stop test above guarantees that there is room
        // for this.
        float cut = MathF.Max(minSide, MathF.Min(side - minSide, side * t));
        if (alongX)
        {
            Split(new Area(a.MinX, a.MinZ, a.MinX + cut, a.MaxZ), rng, minSide, maxArea, into);
            Split(new Area(a.MinX + cut, a.MinZ, a.MaxX, a.MaxZ), rng, minSide, maxArea, into);
        }
        else
        {
            Split(new Area(a.MinX, a.MinZ, a.MaxX, a.MinZ + cut), rng, minSide, maxArea, into);
            Split(new Area(a.MinX, a.MinZ + cut, a.MaxX, a.MaxZ), rng, minSide, maxArea, into);
        }
    }

    /// <summary>
    /// Uses up one draw whatever the length of the array, which must not be empty.
    /// </summary>
    static T Pick<T>(T[] items, Random rng) => items[rng.Next(items.Length)];

    /// <summary>A grass block with trees and benches.</summary>
    static void Park(CityLayout c, Random rng, Area area, string name, int trees)
    {
        // The block is added even though it has no buildings, because its slab is what raises the
        // ground here to kerb height.
        c.Blocks.Add(new BlockSpec(area, BlockSurface.Grass, new List<BuildingSpec>(), name));
        var inner = area.Inset(c.PavementWidth + 2f);
        Scatter(c, rng, inner, trees, 7f, PropKind.Tree, c.KerbHeight);
        // One bench for each 1500 of area, rounded down, and at least two. The Central Plaza has
        // 92 by 95.5 inside its margins, which gives five.
        int benches = Math.Max(2, (int)(inner.Width * inner.Depth / 1500f));
        for (int k = 0; k < benches; k++)
        {
            var p = new Vector3(Lerp(inner.MinX, inner.MaxX, (float)rng.NextDouble()), c.KerbHeight, Lerp(inner.MinZ, inner.MaxZ, (float)rng.NextDouble()));
            // A bench that lands too close to a building is dropped and not tried again, so a park
            // can end up with fewer.
            if (Near(c, p, 2.5f)) continue;
            c.Props.Add(new PropSpec(PropKind.Bench, p, 90f * rng.Next(4)));
        }
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Scatters props of one kind over an area, keeping them apart and off anything already there.</summary>
    static void Scatter(CityLayout c, Random rng, Area area, int count, float spacing, PropKind kind, float y)
    {
        var placed = new List<Vector2>();
        // The limit of twelve tries per prop ends the loop when the area is too full, so fewer
        // than count may be placed.
        for (int tries = 0; tries < count * 12 && placed.Count < count; tries++)
        {
            var p = new Vector2(Lerp(area.MinX, area.MaxX, (float)rng.NextDouble()), Lerp(area.MinZ, area.MaxZ, (float)rng.NextDouble()));
            bool clash = false;
            foreach (var q in placed) if (Vector2.DistanceSquared(p, q) < spacing * spacing) { clash = true; break; }
            // Spacing is checked only among the props of this call; beyond that, only buildings
            // and road surfaces are avoided, not props from earlier calls.
            if (clash || Near(c, new Vector3(p.X, 0, p.Y), 3f) || OnRoad(c, p, 2.5f)) continue;
            placed.Add(p);
            c.Props.Add(new PropSpec(kind, new Vector3(p.X, y, p.Y), (float)rng.NextDouble() * 360f, 0.8f + 0.5f * (float)rng.NextDouble()));
        }
    }

    /// <summary>Whether a point is within margin of a building.</summary>
    static bool Near(CityLayout c, Vector3 p, float margin)
    {
        // Looks only at blocks already added to the layout, so a block must be in c.Blocks before
        // anything is placed around its buildings.
        var q = CityGeometry.Flat(p);
        foreach (var b in c.Buildings) if (CityGeometry.PointToArea(q, b.Footprint) < margin) return true;
        return false;
    }

    /// <summary>Whether a point lies on a road's surface (or within margin of it).</summary>
    static bool OnRoad(CityLayout c, Vector2 p, float margin)
    {
        // Goes through the roads by centre line, so bends count, and a road's ends are rounded off
        // rather than cut square.
        foreach (var r in c.Roads)
            if (CityGeometry.DistanceToPolyline(p, c.CentreLine(r)) < r.SurfaceHalfWidth + margin) return true;
        return false;
    }

    /// <summary>Small trees along the avenues' pavements, between the lamps.</summary>
    static void StreetTrees(CityLayout c)
    {
        var setback = RoadPainter.Setbacks(c);
        foreach (var r in c.Roads)
        {
            if (r.Kind != RoadKind.Avenue) continue;
            var line = c.CentreLine(r);
            float len = CityGeometry.Length(line);
            // Starts and stops 10 beyond the setback of the node at either end, which keeps trees
            // away from junctions.
            for (float s = setback[r.From] + 10f; s <= len - setback[r.To] - 10f; s += 24f)
            {
                var p = CityGeometry.Flat(CityGeometry.PointAlong(line, s));
                var d = CityGeometry.DirectionAlong(line, s);
                var right = new Vector2(d.Y, -d.X);
                for (int side = -1; side <= 1; side += 2)
                {
                    // At 2.1 beyond the surface the trunk stands about halfway across a pavement 4
                    // wide.
                    var q = p + right * side * (r.SurfaceHalfWidth + 2.1f);
                    // Avenues also pass parks, open lots and bare ground. Only a raised, paved
                    // block gives the tree a pavement to stand on.
                    bool onPavement = false;
                    foreach (var b in c.Blocks) if (b.Raised && b.Surface == BlockSurface.Paving && b.Area.Contains(q.X, q.Y)) onPavement = true;
                    if (!onPavement || OnRoad(c, q, 0.5f) || Near(c, new Vector3(q.X, 0, q.Y), 1.9f)) continue;
                    // The turn comes from the distance along the road, not from the generator, so
                    // this stage leaves the random sequence as it was.
                    c.Props.Add(new PropSpec(PropKind.Tree, new Vector3(q.X, c.KerbHeight, q.Y), s * 37f, 0.55f));
                }
            }
        }
    }

    /// <summary>
    /// Sees c.Props only; lamps put in LooseLamps are kept in a separate list.
    /// </summary>
    static bool NearProp(CityLayout c, Vector2 p, float margin)
    {
        foreach (var q in c.Props)
            if (Vector2.DistanceSquared(CityGeometry.Flat(q.Position), p) < margin * margin) return true;
        return false;
    }

    // ---- the rest of the island ----

    static void Outskirts(CityLayout c, Random rng)
    {
        // Warehouses in the north-west.
        var wh = new BlockSpec(new Area(-680, 256, -322, 462), BlockSurface.Paving, new List<BuildingSpec>(), "Warehouses");
        // Gives five columns and four rows. Buildings are at most 56 by 28 on a pitch of 66 by 48,
        // so at least 10 stays free between columns and 20 between rows.
        for (float x = -670; x + 50 <= -330; x += 66)
            for (float z = 268; z + 22 <= 452; z += 48)
            {
                float len = 44 + (float)rng.NextDouble() * 12, dep = 20 + (float)rng.NextDouble() * 8;
                wh.Buildings.Add(new BuildingSpec(new Area(x, z, x + len, z + dep), 8 + (float)rng.NextDouble() * 5, BuildingStyle.Warehouse,
                    Pick(new[] { Hex("#B9B4A8"), Hex("#8F9AA0"), Hex("#A8927A"), Hex("#7E8C7A"), Hex("#C2B59B") }, rng), Hex("#5F6366")));
            }
        c.Blocks.Add(wh);

        Houses(c, rng, new Area(-308, 368, -190, 466), "North-west houses");
        Park(c, rng, new Area(-172, 368, 172, 466), "North Park", 46);
        Houses(c, rng, new Area(190, 368, 292, 466), "North-east houses");
        Houses(c, rng, new Area(310, 132, 688, 232), "East houses");
        Houses(c, rng, new Area(310, 248, 688, 466), "Hillside houses");
        Park(c, rng, new Area(-292, -126, 50, -12), "Seaside Park", 40);

        // Container yard by the harbour.
        var yard = new BlockSpec(new Area(536, -126, 688, 110), BlockSurface.Paving, new List<BuildingSpec>(), "Container yard");
        // Stacks of containers side by side; the painter tells the boxes of a stack apart.
        for (float x = 548; x + 13 <= 680; x += 16)
            for (float z = -114; z + 5 <= 100;)
            {
                // Two to four containers side by side, each 2.45 wide. Stacks are 12.2 long on a
                // pitch of 16, which leaves aisles of 3.8.
                int across = 2 + rng.Next(3);
                float width = across * 2.45f;
                // Ends this row at the first stack that does not fit, even if a narrower one
                // would.
                if (z + width > 100) break;
                // About one place in five stays empty. The step below still moves past it, so a
                // gap as wide as the stack remains.
                if (rng.NextDouble() > 0.2)
                    yard.Buildings.Add(new BuildingSpec(new Area(x, z, x + 12.2f, z + width), 2.6f * (1 + rng.Next(3)), BuildingStyle.Containers, Pick(ContainerColors, rng), Hex("#555555")));
                z += width + 1.5f;
            }
        c.Blocks.Add(yard);
    }

    /// <summary>Rows of small houses with pitched roofs, gardens between.</summary>
    static void Houses(CityLayout c, Random rng, Area area, string name)
    {
        var block = new BlockSpec(area, BlockSurface.Grass, new List<BuildingSpec>(), name);
        var inner = area.Inset(c.PavementWidth + 1.5f);
        // The pitch is drawn anew at each step: 19 to 24 here and 20 to 25 below. Houses are at
        // most 12 wide and deep, so gardens of at least 7 and 8 lie between them.
        for (float x = inner.MinX; x + 10 <= inner.MaxX; x += 19 + (float)rng.NextDouble() * 5)
            for (float z = inner.MinZ; z + 10 <= inner.MaxZ; z += 20 + (float)rng.NextDouble() * 5)
            {
                // Skipping still runs the loop's step, so about one plot in eight is left as open
                // garden.
                if (rng.NextDouble() < 0.12) continue;
                float w = 9 + (float)rng.NextDouble() * 3, d = 9 + (float)rng.NextDouble() * 3;
                // Clipping keeps the house inside the block. The loop conditions leave at least 10
                // on both axes, so a clipped house is never smaller than 9 by 9, apart from
                // rounding.
                block.Buildings.Add(new BuildingSpec(new Area(x, z, MathF.Min(x + w, inner.MaxX), MathF.Min(z + d, inner.MaxZ)),
                    5.5f + (float)rng.NextDouble() * 3.5f, BuildingStyle.House, Pick(WarmWalls, rng), Pick(TileRoofs, rng)));
            }
        // Must come before Scatter, which finds the houses through the layout's blocks; otherwise
        // trees could be placed inside them.
        c.Blocks.Add(block);
        // A few garden trees where there is room.
        Scatter(c, rng, inner, (int)(inner.Width * inner.Depth / 900f), 8f, PropKind.Tree, c.KerbHeight);
    }

    static void GarageAndShowroom(CityLayout c)
    {
        c.GarageArea = new Area(68, -128, 292, -12);
        c.Lots.Add(new LotSpec(c.GarageArea, LotSurface.Asphalt, "Garage forecourt", Markings: true));
        // Planted islands with trees: beside the garage and between the showroom and the workshop.
        foreach (var (area, name) in new[]
        {
            (new Area(140, -66, 178, -36), "Forecourt planter"),
            (new Area(198, -124, 206, -100), "Garage planter west"),
            (new Area(264, -124, 272, -100), "Garage planter east"),
        })
        {
            c.Blocks.Add(new BlockSpec(area, BlockSurface.Grass, new List<BuildingSpec>(), name, Pavement: 0.6f));
            var inner = area.Inset(3f);
            // The extra 0.01 keeps the last row from being lost to rounding. The forecourt planter
            // gets five by four trees, the two narrow ones a single row of three each.
            for (float z = inner.MinZ; z <= inner.MaxZ + 0.01f; z += 8f)
                for (float x = inner.MinX; x <= inner.MaxX + 0.01f; x += 8f)
                    c.Props.Add(new PropSpec(PropKind.Tree, new Vector3(x, c.KerbHeight, z), x * 7f + z, 0.75f));
        }
        for (float x = 80; x <= 130; x += 6)
            c.Props.Add(new PropSpec(PropKind.Bollard, new Vector3(x, 0, -122), 0f));
        // Not raised, so the floor is level with the forecourt and a car can pass without a kerb.
        // The block and its one building share the same rectangle.
        var garage = new BlockSpec(new Area(210, -124, 260, -96), BlockSurface.Paving, new List<BuildingSpec>
        {
            new(new Area(210, -124, 260, -96), 7.5f, BuildingStyle.Garage, Hex("#E9E4DA"), Hex("#C0392B")),
        }, "Garage", Raised: false);
        c.Blocks.Add(garage);

        // The garage car waits in front of the door, the character beside it. It faces east, down
        // the open forecourt and across the road onto the harbour apron, the best place to drift.
        c.CarPos = new Pose(new Vector3(235, 0.05f, -82), 90f);
        c.TpsSpawn = new Pose(new Vector3(234f, 0f, -76.5f), 90f);

        // Two rows of showroom bays facing each other across an aisle: one bay per catalogue car.
        for (int i = 0; i < 24; i++)
        {
            // Bays 0 to 11 form the southern row, facing north, and 12 to 23 the northern row,
            // facing south. The order of this list decides which car stands where.
            bool north = i >= 12;
            int k = north ? i - 12 : i;
            float x = 86 + 3.6f * k;
            c.ParkingSpots.Add(north ? new Pose(new Vector3(x, 0.05f, -30), 180f) : new Pose(new Vector3(x, 0.05f, -72), 0f));
        }
        foreach (var x in new[] { 72f, 130f, 175f, 288f })
            c.Props.Add(new PropSpec(PropKind.Floodlight, new Vector3(x, 0, -124), 0f));
    }

    // ---- shore ----

    static void Shore(CityLayout c, Random rng)
    {
        var isl = c.Island;
        // The promenade follows the coast road on its sea side.
        foreach (var r in c.Roads)
        {
            if (r.Kind != RoadKind.Coastal) continue;
            // Coastal roads run west to east, so a positive offset leads towards the sea. The
            // strip is 6 to either side of this line, which puts its inner edge exactly on the
            // edge of the road surface.
            var line = CityGeometry.Offset(c.CentreLine(r), r.SurfaceHalfWidth + 6f);
            c.Promenades.Add((line, 6f));
            float len = CityGeometry.Length(line);
            for (float s = 10; s < len - 10; s += 24)
            {
                var p = CityGeometry.PointAlong(line, s);
                var d = CityGeometry.DirectionAlong(line, s);
                var right = new Vector2(d.Y, -d.X);
                var palm = CityGeometry.Flat(p) + right * 3.5f;
                c.Props.Add(new PropSpec(PropKind.Palm, new Vector3(palm.X, c.KerbHeight, palm.Y), (float)rng.NextDouble() * 360f, 0.85f + 0.4f * (float)rng.NextDouble()));
                // s / 24 cut to a whole number counts the steps 0, 1, 2 and so on, as s starts at
                // 10. Benches stand at steps 1, 4, 7, and the barriers below leave out steps 3, 7,
                // 11.
                if (((int)(s / 24)) % 3 == 1)
                {
                    var bench = CityGeometry.Flat(p) - right * 1.5f;
                    c.Props.Add(new PropSpec(PropKind.Bench, new Vector3(bench.X, c.KerbHeight, bench.Y), Yaw(-right)));
                }
                // Barriers on the beach side of the promenade, with gaps to drive through.
                if (((int)(s / 24)) % 4 != 3)
                {
                    // At 7.2 from its centre line this is 1.2 beyond the promenade, so the barrier
                    // stands on the ground at 0 and not at kerb height.
                    var bar = CityGeometry.Flat(p) + right * 7.2f;
                    c.Props.Add(new PropSpec(PropKind.Barrier, new Vector3(bar.X, 0, bar.Y), Yaw(d)));
                }
            }
        }

        // Trigger volumes along every shore, just beyond the land's edge and below its top.
        const float depth = 70f, top = -0.3f, bottom = -8f;
        // The boxes are 7.7 high and centred at -4.15. Their top at -0.3 is above the sea's
        // surface at -1.2 yet below the land at 0, so driving along the edge does not touch them.
        float h = top - bottom, yc = (top + bottom) * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            // The southern and northern rows reach 70 past the island on both sides and so cover
            // the corners. They span -830 to 830 in four pieces of 415.
            float x0 = Lerp(isl.MinX - depth, isl.MaxX + depth, k / 4f), x1 = Lerp(isl.MinX - depth, isl.MaxX + depth, (k + 1) / 4f);
            c.WaterTriggers.Add(new Volume(new Vector3((x0 + x1) * 0.5f, yc, isl.MinZ - depth * 0.5f), new Vector3(x1 - x0, h, depth)));
            c.WaterTriggers.Add(new Volume(new Vector3((x0 + x1) * 0.5f, yc, isl.MaxZ + depth * 0.5f), new Vector3(x1 - x0, h, depth)));
        }
        for (int k = 0; k < 2; k++)
        {
            // The western and eastern boxes stop at the island's ends, because the rows above
            // already cover the corners.
            float z0 = Lerp(isl.MinZ, isl.MaxZ, k / 2f), z1 = Lerp(isl.MinZ, isl.MaxZ, (k + 1) / 2f);
            c.WaterTriggers.Add(new Volume(new Vector3(isl.MinX - depth * 0.5f, yc, (z0 + z1) * 0.5f), new Vector3(depth, h, z1 - z0)));
            c.WaterTriggers.Add(new Volume(new Vector3(isl.MaxX + depth * 0.5f, yc, (z0 + z1) * 0.5f), new Vector3(depth, h, z1 - z0)));
        }
        // Adds one recovery point for each trigger, so the two lists share the same index. Cutting
        // the shores into pieces keeps that point near the place where something fell in.
        foreach (var t in c.WaterTriggers) c.RecoveryPoints.Add(RecoveryFor(c, t));
    }

    /// <summary>
    /// Takes the ground x first and z second, so that 0 faces +z and 90 faces +x, as Pose expects.
    /// </summary>
    static float Yaw(Vector2 dir) => MathF.Atan2(dir.X, dir.Y) * Mathf.Rad2Deg;

    /// <summary>The spot on a road nearest a stretch of sea: in the outer lane, facing the way it is driven.</summary>
    static Pose RecoveryFor(CityLayout c, Volume sea)
    {
        Pose best = default;
        float bestD = float.PositiveInfinity;
        foreach (var r in c.Roads)
        {
            var line = c.CentreLine(r);
            float len = CityGeometry.Length(line);
            // Samples the road every 5 and stays 20 away from both ends, clear of junctions. Roads
            // of 40 or less are not sampled at all.
            for (float s = 20; s < len - 20; s += 5)
            {
                var p = CityGeometry.PointAlong(line, s);
                float d = sea.DistanceTo(p);
                // Of equally near samples the first one found is kept, so the order of c.Roads can
                // decide the result.
                if (d >= bestD) continue;
                var dir = CityGeometry.DirectionAlong(line, s);
                var right = new Vector2(dir.Y, -dir.X);
                // Driving on the right: the lane nearest the sea is the one whose right side faces it.
                var toSea = CityGeometry.Flat(sea.Center) - CityGeometry.Flat(p);
                // Turning round swaps the sides, so both vectors are flipped together; the pose
                // then faces the way that lane is driven.
                if (Vector2.Dot(right, toSea) < 0) { dir = -dir; right = -right; }
                // The middle of the outermost lane: 7 - 1.75 = 5.25 from the centre line on the
                // ring, 7.5 - 1.875 = 5.625 on the coast.
                var lane = CityGeometry.Flat(p) + right * (r.HalfWidth - r.LaneWidth * 0.5f);
                bestD = d;
                best = new Pose(new Vector3(lane.X, 0.3f, lane.Y), Yaw(dir));
            }
        }
        return best;
    }

    // ---- open lots ----

    static void Lots(CityLayout c, Random rng)
    {
        var airfield = new Area(-672, -124, -322, 212);
        c.Lots.Add(new LotSpec(airfield, LotSurface.Asphalt, "Airfield", Markings: true));
        var harbour = new Area(312, -126, 520, 110);
        c.Lots.Add(new LotSpec(harbour, LotSurface.Asphalt, "Harbour apron", Markings: true));

        // Slalom lines of cones, a circle of cones to drift round, ramps to jump.
        ConeLine(c, new Vector2(-640, -90), new Vector2(-360, -90), 14f);
        ConeLine(c, new Vector2(-640, 180), new Vector2(-420, 180), 12f);
        ConeCircle(c, new Vector2(-470, 40), 22f, 18);
        ConeCircle(c, new Vector2(-600, 90), 14f, 12);
        ConeLine(c, new Vector2(330, -100), new Vector2(500, -100), 12f);
        ConeCircle(c, new Vector2(420, 40), 18f, 14);
        // The last three numbers are length, width and height. The four ramps rise between 0.15
        // and about 0.18 for each unit of length.
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(-560, 0, -20), 90f), 12f, 6f, 2.2f));
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(-400, 0, 140), 0f), 10f, 6f, 1.6f));
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(-380, 0, -40), 270f), 8f, 5f, 1.2f));
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(460, 0, -40), 180f), 10f, 6f, 1.8f));

        // Floodlights round both lots.
        foreach (var a in new[] { airfield, harbour })
        {
            // The lights stand 2 inside the corners, and their headings point diagonally into the
            // lot.
            c.Props.Add(new PropSpec(PropKind.Floodlight, new Vector3(a.MinX + 2, 0, a.MinZ + 2), 45f));
            c.Props.Add(new PropSpec(PropKind.Floodlight, new Vector3(a.MaxX - 2, 0, a.MinZ + 2), -45f));
            c.Props.Add(new PropSpec(PropKind.Floodlight, new Vector3(a.MinX + 2, 0, a.MaxZ - 2), 135f));
            c.Props.Add(new PropSpec(PropKind.Floodlight, new Vector3(a.MaxX - 2, 0, a.MaxZ - 2), -135f));
        }
        // A line of barriers marking the airfield's old runway edge.
        for (float x = -640; x <= -360; x += 8)
            if (((int)((x + 640) / 8)) % 5 != 2)
                c.Props.Add(new PropSpec(PropKind.Barrier, new Vector3(x, 0, 205), 90f));
    }

    /// <summary>
    /// The points a and b must differ and the spacing be positive, since the loop divides by the
    /// length and advances by the spacing.
    /// </summary>
    static void ConeLine(CityLayout c, Vector2 a, Vector2 b, float spacing)
    {
        float len = Vector2.Distance(a, b);
        // A cone stands on b only when the spacing divides the length: 280 at 14 gives 21 cones
        // and ends on b, while 220 at 12 gives 19 and stops 4 short.
        for (float s = 0; s <= len; s += spacing)
        {
            var p = Vector2.Lerp(a, b, s / len);
            c.Props.Add(new PropSpec(PropKind.Cone, new Vector3(p.X, 0, p.Y), 0f));
        }
    }

    /// <summary>
    /// Spreads the cones evenly from the +x side. A radius of 22 with 18 cones leaves about 7.6
    /// between neighbours.
    /// </summary>
    static void ConeCircle(CityLayout c, Vector2 centre, float radius, int count)
    {
        for (int k = 0; k < count; k++)
        {
            float a = MathF.Tau * k / count;
            c.Props.Add(new PropSpec(PropKind.Cone, new Vector3(centre.X + MathF.Cos(a) * radius, 0, centre.Y + MathF.Sin(a) * radius), 0f));
        }
    }

    // ---- street lights ----

    public const int MaxLooseLamps = 40;

    /// <summary>
    /// Walks along each road from one junction to the other and sets lamps at even steps. Avenue
    /// lamps at steps 1, 4, 7 go to LooseLamps until it holds MaxLooseLamps; after that they join
    /// the others in Props, so no lamp is lost to the limit.
    /// </summary>
    static void StreetLights(CityLayout c)
    {
        var degree = new int[c.Nodes.Count];
        var setback = new float[c.Nodes.Count];
        foreach (var r in c.Roads)
        {
            degree[r.From]++; degree[r.To]++;
            // A node keeps the widest half-width of the roads that meet there, so lamps on a
            // narrow street also stay clear of the avenue it runs into.
            setback[r.From] = MathF.Max(setback[r.From], r.SurfaceHalfWidth);
            setback[r.To] = MathF.Max(setback[r.To], r.SurfaceHalfWidth);
        }
        foreach (var r in c.Roads)
        {
            var line = c.CentreLine(r);
            float len = CityGeometry.Length(line);
            float spacing = r.Kind == RoadKind.Street ? 30f : 36f;
            // On a short road start can lie beyond end, and the road then gets no lamps.
            float start = setback[r.From] + 6f, end = len - setback[r.To] - 6f;
            int n = 0;
            for (float s = start; s <= end; s += spacing, n++)
            {
                var p = CityGeometry.Flat(CityGeometry.PointAlong(line, s));
                var d = CityGeometry.DirectionAlong(line, s);
                var right = new Vector2(d.Y, -d.X);
                // Staggered on the two sides of the road.
                float side = n % 2 == 0 ? 1 : -1;
                // This is 1.3 outside the road surface, on the right for even steps and on the
                // left for odd ones.
                var q = p + right * side * (r.SurfaceHalfWidth + 1.3f);
                // A rejected place still counts as a step, so the remaining lamps keep their side
                // and their spacing.
                if (OnRoad(c, q, 0.3f) || Near(c, new Vector3(q.X, 0, q.Y), 1.5f) || InLot(c, q) || NearProp(c, q, 3f)) continue;
                // The heading points from the lamp back across the road. The height is looked up
                // because the spot may be on a raised block, a promenade or bare ground.
                var lamp = new PropSpec(PropKind.StreetLight, new Vector3(q.X, c.GroundHeight(q.X, q.Y), q.Y), Yaw(-right * side));
                // Every third avenue lamp can be knocked down; the rest are part of the city's geometry.
                if (r.Kind == RoadKind.Avenue && n % 3 == 1 && c.LooseLamps.Count < MaxLooseLamps) c.LooseLamps.Add(lamp);
                else c.Props.Add(lamp);
            }
        }
    }

    /// <summary>
    /// Points on the edge of a lot count as inside.
    /// </summary>
    static bool InLot(CityLayout c, Vector2 p)
    {
        foreach (var l in c.Lots) if (l.Area.Contains(p.X, p.Y)) return true;
        return false;
    }

    // ---- countryside between the ring and the sea ----

    static void Countryside(CityLayout c, Random rng)
    {
        // This stage draws last, so changes to these belts leave the rest of the city as it was.
        var isl = c.Island;
        // Belts of trees on the grass outside the ring road.
        Scatter(c, rng, new Area(isl.MinX + 12, 200, -712, isl.MaxZ - 12), 40, 9f, PropKind.Tree, 0f);
        // The ring's surface ends at x = -708, so a belt starting at -712 stays clear of the road.
        // The other side stops 12 short of the shore.
        Scatter(c, rng, new Area(isl.MinX + 12, -120, -712, 200), 25, 10f, PropKind.Tree, 0f);
        Scatter(c, rng, new Area(712, -120, isl.MaxX - 12, isl.MaxZ - 12), 60, 9f, PropKind.Tree, 0f);
        Scatter(c, rng, new Area(-700, 492, 700, isl.MaxZ - 12), 120, 9f, PropKind.Tree, 0f);
    }
}
