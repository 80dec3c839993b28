using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.CityGeometry;

namespace Sideways.Game;

/// <summary>
/// Surfaces and paints the roads: asphalt strips between junctions, junction plates, and the
/// markings (edge lines, centre lines, lane dashes, stop lines, zebra crossings) as thin unlit
/// strips just above the asphalt.
/// </summary>
public static class RoadPainter
{
    public const float SurfaceY = 0.05f, PaintY = 0.08f;
    /// <summary>Long stretches are cut into pieces of at most this length so each map cell gets its own.</summary>
    const float PieceLength = 40f;

    static readonly Color White = new(0.93f, 0.93f, 0.9f);
    static readonly Color Yellow = new(0.95f, 0.76f, 0.2f);

    /// <summary>How far from a node its roads' strips stop: the widest road meeting there.</summary>
    public static float[] Setbacks(CityLayout c)
    {
        var degree = new int[c.Nodes.Count];
        var s = new float[c.Nodes.Count];
        foreach (var r in c.Roads) { degree[r.From]++; degree[r.To]++; }
        foreach (var r in c.Roads)
        {
            if (degree[r.From] > 1) s[r.From] = MathF.Max(s[r.From], r.SurfaceHalfWidth);
            if (degree[r.To] > 1) s[r.To] = MathF.Max(s[r.To], r.SurfaceHalfWidth);
        }
        return s;
    }

    public static void Paint(CityLayout c, ChunkedGeometry geo)
    {
        var setback = Setbacks(c);
        foreach (var r in c.Roads)
        {
            var line = Trim(c.CentreLine(r), setback[r.From], setback[r.To]);
            if (line == null) continue;
            Strip(geo, line, r.SurfaceHalfWidth);
            Markings(geo, line, r);
        }
        for (int node = 0; node < c.Nodes.Count; node++) Junction(c, geo, node, setback[node]);
    }

    /// <summary>Asphalt along a line, cut into pieces for the map cells.</summary>
    static void Strip(ChunkedGeometry geo, List<Vector3> line, float half)
    {
        var left = Offset(line, -half);
        var right = Offset(line, half);
        for (int i = 0; i + 1 < line.Count; i++)
        {
            float len = Vector3.Distance(line[i], line[i + 1]);
            int pieces = Math.Max(1, (int)MathF.Ceiling(len / PieceLength));
            for (int k = 0; k < pieces; k++)
            {
                float t0 = k / (float)pieces, t1 = (k + 1) / (float)pieces;
                var l0 = Lift(Vector3.Lerp(left[i], left[i + 1], t0), SurfaceY);
                var l1 = Lift(Vector3.Lerp(left[i], left[i + 1], t1), SurfaceY);
                var r0 = Lift(Vector3.Lerp(right[i], right[i + 1], t0), SurfaceY);
                var r1 = Lift(Vector3.Lerp(right[i], right[i + 1], t1), SurfaceY);
                geo.At((l0 + r1) * 0.5f).Ground(CityLook.Asphalt, l0, l1, r1, r0, Color.white, CityLook.AsphaltTile);
            }
        }
    }

    static Vector3 Lift(Vector3 p, float y) => new(p.X, y, p.Z);

    /// <summary>The plate where roads meet: the hull of the ends of every road arriving there.</summary>
    static void Junction(CityLayout c, ChunkedGeometry geo, int node, float setback)
    {
        if (setback <= 0) return;
        var centre = Flat(c.Nodes[node]);
        var pts = new List<Vector2>();
        foreach (var r in c.Roads)
        {
            if (r.From != node && r.To != node) continue;
            var line = c.CentreLine(r);
            var dir = r.From == node ? Dir(line[0], line[1]) : Dir(line[^1], line[^2]);
            var side = new Vector2(dir.Y, -dir.X) * r.SurfaceHalfWidth;
            var end = centre + dir * setback;
            pts.Add(end + side); pts.Add(end - side);
            // Carried on through the node as far as the widest other road reaches, so the outside
            // of a bend and the far side of a T are surfaced too.
            float back = 0f;
            foreach (var o in c.Roads)
                if (!ReferenceEquals(o, r) && (o.From == node || o.To == node)) back = MathF.Max(back, o.SurfaceHalfWidth);
            pts.Add(centre - dir * back + side); pts.Add(centre - dir * back - side);
        }
        var hull = ConvexHull(pts);
        if (hull.Count < 3) return;
        var poly = new List<Vector3>(hull.Count);
        foreach (var p in hull) poly.Add(Up(p, SurfaceY));
        geo.At(c.Nodes[node]).GroundPolygon(CityLook.Asphalt, poly, Color.white, CityLook.AsphaltTile);
    }

    // ---- markings ----

    static void Markings(ChunkedGeometry geo, List<Vector3> line, RoadSpec r)
    {
        float len = Length(line);
        // Edges of the driven lanes.
        Line(geo, line, r.HalfWidth + 0.1f, 0.15f, White, 0, len);
        Line(geo, line, -(r.HalfWidth + 0.1f), 0.15f, White, 0, len);
        if (!r.OneWay)
        {
            if (r.LanesPerDirection > 1 || r.Kind != RoadKind.Street)
            {
                Line(geo, line, 0.16f, 0.12f, Yellow, 0, len);
                Line(geo, line, -0.16f, 0.12f, Yellow, 0, len);
            }
            else Dashes(geo, line, 0f, 0.13f, Yellow, len, 3f, 6f);
        }
        for (int k = 1; k < r.LanesPerDirection; k++)
        {
            Dashes(geo, line, k * r.LaneWidth, 0.13f, White, len, 3f, 6f);
            Dashes(geo, line, -k * r.LaneWidth, 0.13f, White, len, 3f, 6f);
        }
        if (r.Kind is RoadKind.Street or RoadKind.Avenue)
        {
            Crossing(geo, line, r, atStart: true);
            Crossing(geo, line, r, atStart: false);
        }
    }

    /// <summary>A solid painted line offset sideways from the centre line, between two distances along it.</summary>
    static void Line(ChunkedGeometry geo, List<Vector3> line, float offset, float width, Color col, float from, float to)
    {
        const float step = 20f;
        for (float s = from; s < to - 0.01f; s += step)
        {
            float e = MathF.Min(to, s + step);
            Bar(geo, line, s, e, offset - width * 0.5f, offset + width * 0.5f, col);
        }
    }

    static void Dashes(ChunkedGeometry geo, List<Vector3> line, float offset, float width, Color col, float len, float dash, float gap)
    {
        for (float s = gap * 0.5f; s + dash <= len; s += dash + gap)
            Bar(geo, line, s, s + dash, offset - width * 0.5f, offset + width * 0.5f, col);
    }

    /// <summary>A strip of paint from s0 to s1 along the line, between two sideways offsets (right positive).</summary>
    static void Bar(ChunkedGeometry geo, List<Vector3> line, float s0, float s1, float o0, float o1, Color col)
    {
        var p0 = Flat(PointAlong(line, s0)); var p1 = Flat(PointAlong(line, s1));
        var d0 = DirectionAlong(line, s0); var d1 = DirectionAlong(line, MathF.Max(s0, s1 - 0.01f));
        var r0 = new Vector2(d0.Y, -d0.X); var r1 = new Vector2(d1.Y, -d1.X);
        var a = Up(p0 + r0 * o0, PaintY); var b = Up(p1 + r1 * o0, PaintY);
        var cc = Up(p1 + r1 * o1, PaintY); var d = Up(p0 + r0 * o1, PaintY);
        geo.At((a + cc) * 0.5f).Quad(CityLook.Markings, a, b, cc, d, Vec.Up, col, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX);
    }

    /// <summary>A zebra crossing across the whole road and a stop line before it on the arriving side.</summary>
    static void Crossing(ChunkedGeometry geo, List<Vector3> line, RoadSpec r, bool atStart)
    {
        float len = Length(line);
        if (len < 20f) return;
        float half = r.HalfWidth;
        float s0 = atStart ? 0.6f : len - 3.6f, s1 = s0 + 3f;
        for (float o = -half + 0.3f; o + 0.5f <= half - 0.2f; o += 1.0f)
        {
            if (MathF.Abs(o + 0.25f) < 0.3f) continue; // keep the centre clear
            Bar(geo, line, s0, s1, o, o + 0.5f, White);
        }
        // Cars arriving at this end drive on the right of their own direction.
        if (atStart) Bar(geo, line, 4.2f, 4.6f, -half, 0f, White);
        else Bar(geo, line, len - 4.6f, len - 4.2f, 0f, half, White);
    }
}
