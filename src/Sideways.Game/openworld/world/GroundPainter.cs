/*
 * Turns the city layout into flat ground layers, low walls and painted lines. The painters that
 * take a ChunkedGeometry split big surfaces into pieces, use geo.At with a point on or near each
 * piece to pick the map cell that will hold it, and add Ground, Wall or Quad faces to that cell's
 * batch. Layers are kept apart by height alone: grass at -0.05, beach at 0, lots at 0.02, lot
 * paint at 0.04, and blocks and promenades at the kerb height. RampMesh and SeaMesh skip the cells
 * and return meshes of their own. No state is kept between calls.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.CityGeometry;

namespace Sideways.Game;

/// <summary>
/// Everything the city stands on: the island's grass and its sea wall, the beach, raised blocks
/// with their kerbs, the promenade, open lots with their paint, the ramps and the sea.
/// </summary>
public static class GroundPainter
{
    /// <summary>
    /// Heights of the flat layers. The grass sits a little under the true ground (0) and the
    /// layers on it are spread apart, so they stay apart in the depth buffer even far away.
    /// </summary>
    public const float GrassY = -0.05f, BeachY = 0.0f, LotY = 0.02f;
    static readonly Color Kerb = new(0.78f, 0.77f, 0.73f);
    static readonly Color SeaWall = new(0.62f, 0.6f, 0.55f);
    static readonly Color Paint = new(0.93f, 0.93f, 0.9f);
    static readonly Color PaintYellow = new(0.95f, 0.76f, 0.2f);

    /// <summary>Grass over the whole island in map-cell tiles, and the sea wall round its edge.</summary>
    public static void Island(CityLayout c, ChunkedGeometry geo)
    {
        var isl = c.Island;
        float cell = geo.CellSize;
        // The 0.01 slack stops a rounding error in the running sum from adding a sliver tile at
        // the far edge.
        for (float x = isl.MinX; x < isl.MaxX - 0.01f; x += cell)
            for (float z = isl.MinZ; z < isl.MaxZ - 0.01f; z += cell)
            {
                // The last tile in each direction is cut at the island's edge: with cells of 100
                // and an island 250 wide, the tiles are 100, 100 and 50.
                float x1 = MathF.Min(isl.MaxX, x + cell), z1 = MathF.Min(isl.MaxZ, z + cell);
                // The cell is looked up one unit inside the tile's low corner, because the corner
                // itself can lie on the border between two cells.
                geo.At(x + 1, z + 1).Ground(CityLook.Grass, new Vector3(x, GrassY, z), new Vector3(x1, GrassY, z), new Vector3(x1, GrassY, z1), new Vector3(x, GrassY, z1), Color.white, CityLook.GrassTile);
            }
        // The wall reaches 2 below sea level, so its foot stays under the water sheet, and rises
        // to 0, just above the grass.
        float bottom = c.SeaLevel - 2f;
        var corners = new[] { new Vector2(isl.MinX, isl.MinZ), new Vector2(isl.MaxX, isl.MinZ), new Vector2(isl.MaxX, isl.MaxZ), new Vector2(isl.MinX, isl.MaxZ) };
        // Entry i belongs to the side from corner i to corner i + 1, so the two arrays must keep
        // the same order: side 0 runs along MinZ and faces Back.
        var normals = new[] { Vec.Back, Vec.Right, Vec.Forward, Vec.Left };
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i]; var b = corners[(i + 1) % 4];
            float len = Vector2.Distance(a, b);
            // A side of zero length never enters this loop, which also keeps s / len from dividing
            // by zero.
            for (float s = 0; s < len - 0.01f; s += cell)
            {
                var p0 = Vector2.Lerp(a, b, s / len); var p1 = Vector2.Lerp(a, b, MathF.Min(1f, (s + cell) / len));
                // The midpoint lies exactly on the island's edge, so one step against the outward
                // normal picks a cell on the land side.
                geo.At(Up((p0 + p1) * 0.5f) - normals[i]).Wall(CityLook.Concrete, p0, p1, bottom, 0f, normals[i], SeaWall, CityLook.ConcreteTile, CityLook.ConcreteTile);
            }
        }
    }

    /// <summary>Sand from the promenade down to the island's southern edge.</summary>
    public static void Beach(CityLayout c, ChunkedGeometry geo)
    {
        float edge = c.Island.MinZ;
        foreach (var (line, half) in c.Promenades)
        {
            // The positive offset is the right-hand side of the line. It is the seaward side only
            // when the promenade runs towards +x, as the sand is then drawn from it down to MinZ.
            var outer = Offset(line, half);
            for (int i = 0; i + 1 < outer.Length; i++)
            {
                float len = Vector3.Distance(outer[i], outer[i + 1]);
                // Pieces are at most 40 long: a stretch of 90 gives ceil(2.25) = 3 pieces of 30.
                // At least one piece is kept, so a stretch of zero length does not divide by zero
                // below.
                int pieces = Math.Max(1, (int)MathF.Ceiling(len / 40f));
                for (int k = 0; k < pieces; k++)
                {
                    var a = Vector3.Lerp(outer[i], outer[i + 1], k / (float)pieces);
                    var b = Vector3.Lerp(outer[i], outer[i + 1], (k + 1) / (float)pieces);
                    var a0 = new Vector3(a.X, BeachY, a.Z); var b0 = new Vector3(b.X, BeachY, b.Z);
                    // The far corners keep the x of the near ones and move only in z, so
                    // neighbouring pieces share an edge even where the promenade bends.
                    var a1 = new Vector3(a.X, BeachY, edge); var b1 = new Vector3(b.X, BeachY, edge);
                    geo.At((a0 + b1) * 0.5f).Ground(CityLook.Sand, a1, a0, b0, b1, Color.white, CityLook.SandTile);
                }
            }
        }
        // The beach's ends run to the island's corners.
        if (c.Promenades.Count == 0) return;
        // The end patches start from the first point of the first promenade and the last point of
        // the last one, so the list has to run from low x to high x for them to fill the ends.
        var first = Offset(c.Promenades[0].line, c.Promenades[0].halfWidth)[0];
        var lastLine = c.Promenades[^1];
        var last = Offset(lastLine.line, lastLine.halfWidth)[^1];
        Sand(geo, new Area(c.Island.MinX, edge, first.X, first.Z));
        Sand(geo, new Area(last.X, edge, c.Island.MaxX, last.Z));
    }

    static void Sand(ChunkedGeometry geo, Area a)
    {
        // A promenade that already reaches the island's side, or its southern edge, leaves nothing
        // to fill.
        if (a.Width <= 0 || a.Depth <= 0) return;
        geo.At(a.Center.X, a.Center.Y).Ground(CityLook.Sand, new Vector3(a.MinX, BeachY, a.MinZ), new Vector3(a.MaxX, BeachY, a.MinZ), new Vector3(a.MaxX, BeachY, a.MaxZ), new Vector3(a.MinX, BeachY, a.MaxZ), Color.white, CityLook.SandTile);
    }

    /// <summary>A raised block: kerb faces, a pavement ring, and paving or grass inside.</summary>
    public static void Block(CityLayout c, BlockSpec b, ChunkedGeometry geo)
    {
        // Blocks that are not raised get nothing here, not even a surface.
        if (!b.Raised) return;
        var a = b.Area;
        float h = c.KerbHeight;
        // The kerbs and paving all go to the cell at the block's centre, however large the block
        // is; only the grass is shared out among cells.
        var g = geo.At(a.Center.X, a.Center.Y);
        var s = new[] { new Vector2(a.MinX, a.MinZ), new Vector2(a.MaxX, a.MinZ), new Vector2(a.MaxX, a.MaxZ), new Vector2(a.MinX, a.MaxZ) };
        var n = new[] { Vec.Back, Vec.Right, Vec.Forward, Vec.Left };
        for (int i = 0; i < 4; i++) g.Wall(CityLook.Plain, s[i], s[(i + 1) % 4], 0, h, n[i], Kerb);
        if (b.Surface == BlockSurface.Paving)
        {
            Surface(g, CityLook.Paving, a, h, CityLook.PavingTile);
            return;
        }
        // A negative Pavement means the city's default width, while 0 is a real value and gives
        // grass right up to the kerb.
        var inner = a.Inset(b.Pavement >= 0 ? b.Pavement : c.PavementWidth);
        // The first two strips take the full width including the corners, and the other two only
        // fill the gap between them, so no paving overlaps. A block of 100 by 100 with a pavement
        // of 4 gets two strips of 100 by 4, two of 4 by 92, and 92 by 92 of grass.
        Surface(g, CityLook.Paving, new Area(a.MinX, a.MinZ, a.MaxX, inner.MinZ), h, CityLook.PavingTile);
        Surface(g, CityLook.Paving, new Area(a.MinX, inner.MaxZ, a.MaxX, a.MaxZ), h, CityLook.PavingTile);
        Surface(g, CityLook.Paving, new Area(a.MinX, inner.MinZ, inner.MinX, inner.MaxZ), h, CityLook.PavingTile);
        Surface(g, CityLook.Paving, new Area(inner.MaxX, inner.MinZ, a.MaxX, inner.MaxZ), h, CityLook.PavingTile);
        // Grass cut into big tiles so a huge park still culls by cell.
        for (float x = inner.MinX; x < inner.MaxX - 0.01f; x += 60f)
            for (float z = inner.MinZ; z < inner.MaxZ - 0.01f; z += 60f)
            {
                var t = new Area(x, z, MathF.Min(inner.MaxX, x + 60f), MathF.Min(inner.MaxZ, z + 60f));
                // The grass lies at kerb height too, level with the pavement round it, and each
                // tile looks up its own cell.
                Surface(geo.At(t.Center.X, t.Center.Y), CityLook.Grass, t, h, CityLook.GrassTile);
            }
    }

    static void Surface(GeoBatch g, int slot, Area a, float y, float uv)
        => g.Ground(slot, new Vector3(a.MinX, y, a.MinZ), new Vector3(a.MaxX, y, a.MinZ), new Vector3(a.MaxX, y, a.MaxZ), new Vector3(a.MinX, y, a.MaxZ), Color.white, uv);

    /// <summary>The raised walk along the sea front, with kerbs on both sides.</summary>
    public static void Promenade(CityLayout c, Vector3[] line, float half, ChunkedGeometry geo)
    {
        float h = c.KerbHeight;
        var left = Offset(line, -half);
        var right = Offset(line, half);
        for (int i = 0; i + 1 < line.Length; i++)
        {
            // Pieces are counted on the centre line, and both edges are then divided by the same
            // fractions, so the two sides stay paired on bends where one edge is longer than the
            // other.
            float len = Vector3.Distance(line[i], line[i + 1]);
            int pieces = Math.Max(1, (int)MathF.Ceiling(len / 40f));
            for (int k = 0; k < pieces; k++)
            {
                float t0 = k / (float)pieces, t1 = (k + 1) / (float)pieces;
                var l0 = Lift(Vector3.Lerp(left[i], left[i + 1], t0), h); var l1 = Lift(Vector3.Lerp(left[i], left[i + 1], t1), h);
                var r0 = Lift(Vector3.Lerp(right[i], right[i + 1], t0), h); var r1 = Lift(Vector3.Lerp(right[i], right[i + 1], t1), h);
                var g = geo.At((l0 + r1) * 0.5f);
                g.Ground(CityLook.Paving, l0, l1, r1, r0, Color.white, CityLook.PavingTile);
                var dir = Dir(l0, l1);
                // Turning the direction a quarter to the left gives the outward side of the left
                // edge: a walk heading (1, 0) gets (0, 1), and the right edge takes the opposite.
                var outL = Up(new Vector2(-dir.Y, dir.X)); var outR = -outL;
                g.Wall(CityLook.Plain, Flat(l0), Flat(l1), 0, h, outL, Kerb);
                g.Wall(CityLook.Plain, Flat(r1), Flat(r0), 0, h, outR, Kerb);
            }
        }
    }

    /// <summary>
    /// Replaces the height instead of adding to it, so whatever y the line's points carry is
    /// dropped and the surface comes out level.
    /// </summary>
    static Vector3 Lift(Vector3 p, float y) => new(p.X, y, p.Z);

    /// <summary>A lot flush with the road, with its paint.</summary>
    public static void Lot(LotSpec lot, ChunkedGeometry geo)
    {
        int slot = lot.Surface switch
        {
            LotSurface.Asphalt => CityLook.Asphalt,
            LotSurface.Concrete => CityLook.Concrete,
            LotSurface.Sand => CityLook.Sand,
            _ => CityLook.Grass,
        };
        float tile = slot == CityLook.Asphalt ? CityLook.AsphaltTile : CityLook.ConcreteTile;
        var a = lot.Area;
        for (float x = a.MinX; x < a.MaxX - 0.01f; x += 50f)
            for (float z = a.MinZ; z < a.MaxZ - 0.01f; z += 50f)
            {
                // Lots are tiled in steps of 50 for the same reason as the grass of a block: a
                // large one is spread over the cells it covers.
                var t = new Area(x, z, MathF.Min(a.MaxX, x + 50f), MathF.Min(a.MaxZ, z + 50f));
                Surface(geo.At(t.Center.X, t.Center.Y), slot, t, LotY, tile);
            }
        if (!lot.Markings) return;
        // A border line, and on the big lots a skid-pad circle and a start grid.
        Outline(geo, a.Inset(1.5f), 0.25f, PaintYellow);
        // Both sides must exceed 150, which leaves room for everything: the big ring ends at least
        // 44 from the MaxZ edge, and the start grid lies between 24 and 30 from it.
        if (a.Width > 150 && a.Depth > 150)
        {
            var centre = a.Center;
            Ring(geo, centre, 30f, 0.3f, Paint);
            Ring(geo, centre, 12f, 0.3f, Paint);
            for (int i = 0; i < 6; i++)
            {
                float x = a.MinX + 20 + i * 9f;
                Rect(geo, new Area(x, a.MaxZ - 30, x + 0.25f, a.MaxZ - 24), Paint);
            }
        }
    }

    /// <summary>Bay lines between the parking spots (each pose the centre of a bay, facing in).</summary>
    public static void Bays(IReadOnlyList<Pose> bays, ChunkedGeometry geo, float width = 3.6f, float depth = 5.6f)
    {
        foreach (var bay in bays)
        {
            // r is the bay's right: a bay facing (0, 0, 1) gets (1, 0, 0), so with the default
            // sizes its side lines stand 1.8 to either side and run from 2.8 behind the centre to
            // 2.8 ahead.
            var f = bay.Forward; var r = new Vector3(f.Z, 0, -f.X);
            for (int s = -1; s <= 1; s += 2)
            {
                var c = bay.Position + r * (s * width * 0.5f);
                Line(geo, c - f * (depth * 0.5f), c + f * (depth * 0.5f), 0.14f, Paint);
            }
            // Only the end behind the pose is closed with a line; the end it faces stays open.
            var back = bay.Position - f * (depth * 0.5f);
            Line(geo, back - r * (width * 0.5f), back + r * (width * 0.5f), 0.14f, Paint);
        }
    }

    /// <summary>
    /// Paint is always laid at lot height plus 0.02, whatever the y of a and b, so it belongs on
    /// lots and would vanish inside a raised block.
    /// </summary>
    static void Line(ChunkedGeometry geo, Vector3 a, Vector3 b, float width, Color col)
    {
        var d = Dir(a, b);
        var side = Up(new Vector2(d.Y, -d.X) * (width * 0.5f));
        float y = LotY + 0.02f;
        var p0 = Lift(a - side, y); var p1 = Lift(b - side, y); var p2 = Lift(b + side, y); var p3 = Lift(a + side, y);
        geo.At((a + b) * 0.5f).Quad(CityLook.Markings, p0, p1, p2, p3, Vec.Up, col, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
    }

    /// <summary>
    /// The corners go round in the same order as in Line, starting at low x and low z, so the
    /// texture coordinates fit both.
    /// </summary>
    static void Rect(ChunkedGeometry geo, Area a, Color col)
    {
        float y = LotY + 0.02f;
        geo.At(a.Center.X, a.Center.Y).Quad(CityLook.Markings, new Vector3(a.MinX, y, a.MinZ), new Vector3(a.MinX, y, a.MaxZ), new Vector3(a.MaxX, y, a.MaxZ), new Vector3(a.MaxX, y, a.MinZ),
            Vec.Up, col, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
    }

    /// <summary>
    /// The strips lie inside the area's edge and overlap in the corners, which does not show
    /// because they share one height and colour.
    /// </summary>
    static void Outline(ChunkedGeometry geo, Area a, float w, Color col)
    {
        Rect(geo, new Area(a.MinX, a.MinZ, a.MaxX, a.MinZ + w), col);
        Rect(geo, new Area(a.MinX, a.MaxZ - w, a.MaxX, a.MaxZ), col);
        Rect(geo, new Area(a.MinX, a.MinZ, a.MinX + w, a.MaxZ), col);
        Rect(geo, new Area(a.MaxX - w, a.MinZ, a.MaxX, a.MaxZ), col);
    }

    static void Ring(ChunkedGeometry geo, Vector2 c, float radius, float w, Color col)
    {
        const int seg = 48;
        for (int i = 0; i < seg; i++)
        {
            // Each of the 48 steps turns 7.5 degrees. On the ring of radius 30 that makes straight
            // pieces about 3.9 long, which stray only some 0.06 from the true circle.
            float a0 = MathF.Tau * i / seg, a1 = MathF.Tau * (i + 1) / seg;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)); var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            float y = LotY + 0.02f;
            // The band is centred on the radius: 30 with a width of 0.3 covers 29.85 to 30.15.
            var p0 = Up(c + d0 * (radius - w * 0.5f), y); var p1 = Up(c + d1 * (radius - w * 0.5f), y);
            var p2 = Up(c + d1 * (radius + w * 0.5f), y); var p3 = Up(c + d0 * (radius + w * 0.5f), y);
            geo.At(p0).Quad(CityLook.Markings, p0, p1, p2, p3, Vec.Up, col, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
        }
    }

    /// <summary>A ramp: a wedge rising along its heading, yellow sides, a dark deck with chevrons.</summary>
    public static Mesh RampMesh(RampSpec r)
    {
        // The ramp is built round its own origin, with its base at y = 0 and its low end at z =
        // -Length / 2, so whoever uses the mesh has to place and turn it.
        var b = new MeshBuilder();
        b.SetColor(new Color(0.35f, 0.35f, 0.37f));
        b.AddWedge(new Vector3(0, r.Height * 0.5f, 0), new Vector3(r.Width, r.Height, r.Length));
        b.SetColor(new Color(0.96f, 0.74f, 0.12f));
        // Each side is a wedge 0.02 thick whose inner face touches the side of the deck, leaving
        // the yellow just outside the dark body.
        for (int s = -1; s <= 1; s += 2)
            b.AddWedge(new Vector3(s * (r.Width * 0.5f + 0.01f), r.Height * 0.5f, 0), new Vector3(0.02f, r.Height, r.Length));
        // Chevrons on the deck, pointing up the slope.
        float slope = MathF.Atan2(r.Height, r.Length);
        // The negative pitch lifts the +z end to match the deck. Rot.Euler works in degrees, while
        // Atan2 returns radians.
        var tilt = Rot.Euler(-slope * Mathf.Rad2Deg, 0, 0);
        for (int i = 1; i <= 3; i++)
        {
            float t = i / 4f;
            // The height follows the slope at fraction t and adds 0.01 to clear the deck: on a
            // ramp 2 high, the middle chevron gets y = 1.01.
            float z = -r.Length * 0.5f + r.Length * t, y = r.Height * t + 0.01f;
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * r.Width * 0.2f, y, z - 0.25f * 1f), new Vector3(r.Width * 0.42f, 0.02f, 0.35f), tilt * Rot.Euler(0, s * 35f, 0));
        }
        return b.Build("Ramp");
    }

    /// <summary>The sea: one big sheet round the island at sea level.</summary>
    public static Mesh SeaMesh(CityLayout c, float reach)
    {
        var b = new MeshBuilder();
        var isl = c.Island;
        // Reach is added on all four sides, so an island 1000 wide with a reach of 500 gives a
        // sheet 2000 wide. There is no hole for the island: the sheet runs on beneath it, in world
        // coordinates.
        float x0 = isl.MinX - reach, x1 = isl.MaxX + reach, z0 = isl.MinZ - reach, z1 = isl.MaxZ + reach;
        b.AddPlane(new Vector3((x0 + x1) * 0.5f, c.SeaLevel, (z0 + z1) * 0.5f), new Vector2(x1 - x0, z1 - z0), 8, 60f);
        return b.Build("Sea");
    }
}
