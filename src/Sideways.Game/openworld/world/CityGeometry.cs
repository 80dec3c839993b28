/*
 * Answers plan-view questions about roads and footprints by treating the x and z of a Vector3 as
 * the X and Y of a Vector2. The distance methods build on DistanceToSegment and keep the smallest
 * result over segments, ends and corners. Length, Trim, PointAlong and DirectionAlong instead
 * measure along a line in three dimensions, so differences in height count there. No state is kept
 * between calls, and the lists passed in are only read.
 */
using System.Numerics;

namespace Sideways.Game;

/// <summary>Ground-plane geometry for laying out the city: distances, offsets and hulls.</summary>
public static class CityGeometry
{
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    public static Vector3 Up(Vector2 v, float y = 0f) => new(v.X, y, v.Y);

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment. For p (3, 4),
    /// a (0, 0) and b (10, 0), t is 0.3 and the distance 4. When a and b coincide, t stays 0 and
    /// the distance to a is returned, which avoids dividing by zero.
    /// </summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 1e-12f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    public static float DistanceToPolyline(Vector2 p, IReadOnlyList<Vector3> line)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < line.Count; i++)
            best = MathF.Min(best, DistanceToSegment(p, Flat(line[i]), Flat(line[i + 1]), out _));
        return best;
    }

    /// <summary>The nearest point of a polyline to p, and the direction of the line there.</summary>
    public static Vector2 NearestOnPolyline(Vector2 p, IReadOnlyList<Vector3> line, out Vector2 direction)
    {
        float best = float.PositiveInfinity;
        Vector2 at = Flat(line[0]);
        direction = Vector2.UnitY;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            Vector2 a = Flat(line[i]), b = Flat(line[i + 1]);
            float d = DistanceToSegment(p, a, b, out float t);
            if (d >= best) continue;
            best = d;
            at = Vector2.Lerp(a, b, t);
            var ab = b - a;
            // A zero-length segment can still supply the nearest point, but the direction then
            // stays as it was.
            if (ab.LengthSquared() > 1e-12f) direction = Vector2.Normalize(ab);
        }
        return at;
    }

    /// <summary>Distance between a segment and an axis-aligned rectangle (0 when they touch).</summary>
    public static float SegmentToArea(Vector2 a, Vector2 b, Area r)
    {
        if (r.Contains(a.X, a.Y) || r.Contains(b.X, b.Y)) return 0f;
        var c0 = new Vector2(r.MinX, r.MinZ); var c1 = new Vector2(r.MaxX, r.MinZ);
        var c2 = new Vector2(r.MaxX, r.MaxZ); var c3 = new Vector2(r.MinX, r.MaxZ);
        if (SegmentsCross(a, b, c0, c1) || SegmentsCross(a, b, c1, c2) || SegmentsCross(a, b, c2, c3) || SegmentsCross(a, b, c3, c0)) return 0f;
        // With no crossing and no end inside, the shortest gap starts at an end of the segment or
        // at a corner of the rectangle, so these six distances are enough.
        float d = MathF.Min(PointToArea(a, r), PointToArea(b, r));
        d = MathF.Min(d, DistanceToSegment(c0, a, b, out _));
        d = MathF.Min(d, DistanceToSegment(c1, a, b, out _));
        d = MathF.Min(d, DistanceToSegment(c2, a, b, out _));
        d = MathF.Min(d, DistanceToSegment(c3, a, b, out _));
        return d;
    }

    public static float PointToArea(Vector2 p, Area r)
    {
        float dx = MathF.Max(MathF.Max(r.MinX - p.X, p.X - r.MaxX), 0f);
        float dz = MathF.Max(MathF.Max(r.MinZ - p.Y, p.Y - r.MaxZ), 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Shortest distance from a polyline to a rectangle.</summary>
    public static float PolylineToArea(IReadOnlyList<Vector3> line, Area r)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < line.Count; i++)
            best = MathF.Min(best, SegmentToArea(Flat(line[i]), Flat(line[i + 1]), r));
        return best;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>
    /// Solves p + t r = q + u s with cross products; the segments meet when t and u both lie in 0
    /// to 1, ends included. Parallel segments, even overlapping ones, count as not crossing.
    /// </summary>
    static bool SegmentsCross(Vector2 p, Vector2 p2, Vector2 q, Vector2 q2)
    {
        var r = p2 - p; var s = q2 - q;
        float den = Cross(r, s);
        if (MathF.Abs(den) < 1e-9f) return false;
        float t = Cross(q - p, s) / den, u = Cross(q - p, r) / den;
        return t >= 0 && t <= 1 && u >= 0 && u <= 1;
    }

    /// <summary>The line moved sideways by offset (positive to the right of its direction), mitred at bends.</summary>
    public static Vector3[] Offset(IReadOnlyList<Vector3> line, float offset)
    {
        var result = new Vector3[line.Count];
        for (int i = 0; i < line.Count; i++)
        {
            Vector2 dIn = i > 0 ? Dir(line[i - 1], line[i]) : Vector2.Zero;
            Vector2 dOut = i + 1 < line.Count ? Dir(line[i], line[i + 1]) : Vector2.Zero;
            var d = dIn + dOut;
            // On a full reversal the two directions cancel out, so the incoming one is used rather
            // than normalizing a zero vector.
            d = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : (dIn != Vector2.Zero ? dIn : dOut);
            var right = new Vector2(d.Y, -d.X);
            var refDir = dIn != Vector2.Zero ? dIn : dOut;
            // A corner has to move offset / cos(half the bend) to keep both sides at the full
            // offset. A right-angled bend gives cos 0.71 and a shift of 1.41 times the offset; the
            // floor of 0.5 caps the shift at twice the offset.
            float cos = MathF.Max(0.5f, Vector2.Dot(right, new Vector2(refDir.Y, -refDir.X)));
            var p = Flat(line[i]) + right * (offset / cos);
            result[i] = new Vector3(p.X, line[i].Y, p.Y);
        }
        return result;
    }

    public static Vector2 Dir(Vector3 a, Vector3 b)
    {
        var d = Flat(b) - Flat(a);
        return d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.Zero;
    }

    /// <summary>Cuts a polyline to the part between startCut and (length - endCut) along it; null when nothing is left.</summary>
    public static List<Vector3> Trim(IReadOnlyList<Vector3> line, float startCut, float endCut)
    {
        float total = Length(line);
        if (total - startCut - endCut < 0.5f) return null;
        var result = new List<Vector3> { PointAlong(line, startCut) };
        float s = 0f;
        for (int i = 1; i < line.Count - 1; i++)
        {
            s += Vector3.Distance(line[i - 1], line[i]);
            // Strict comparisons keep a corner that lies exactly on a cut from appearing twice,
            // since the cut points are added separately.
            if (s > startCut && s < total - endCut) result.Add(line[i]);
        }
        result.Add(PointAlong(line, total - endCut));
        return result;
    }

    public static float Length(IReadOnlyList<Vector3> line)
    {
        float total = 0f;
        for (int i = 1; i < line.Count; i++) total += Vector3.Distance(line[i - 1], line[i]);
        return total;
    }

    /// <summary>
    /// A d below 0 gives the first point, and one past the end gives the last. With segments of 10
    /// and 20 and d = 15, the first is used up and the point lies 5 into the second.
    /// </summary>
    public static Vector3 PointAlong(IReadOnlyList<Vector3> line, float d)
    {
        for (int i = 1; i < line.Count; i++)
        {
            float seg = Vector3.Distance(line[i - 1], line[i]);
            if (d <= seg || i == line.Count - 1) return Vector3.Lerp(line[i - 1], line[i], seg > 0 ? Math.Clamp(d / seg, 0f, 1f) : 0f);
            d -= seg;
        }
        return line[^1];
    }

    /// <summary>
    /// At a bend, the direction is that of the segment leading up to it. The line needs at least
    /// two points.
    /// </summary>
    public static Vector2 DirectionAlong(IReadOnlyList<Vector3> line, float d)
    {
        for (int i = 1; i < line.Count; i++)
        {
            float seg = Vector3.Distance(line[i - 1], line[i]);
            if (d <= seg || i == line.Count - 1) return Dir(line[i - 1], line[i]);
            d -= seg;
        }
        return Dir(line[^2], line[^1]);
    }

    /// <summary>Convex hull of points on the plane, counter-clockwise (x right, z up on paper).</summary>
    public static List<Vector2> ConvexHull(List<Vector2> pts)
    {
        // The two sweeps below depend on this order. Sorting into a new list also leaves the
        // caller's list untouched.
        pts = pts.OrderBy(p => p.X).ThenBy(p => p.Y).ToList();
        if (pts.Count < 3) return pts;
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int i = 0; i < pts.Count; i++)
            {
                var p = pass == 0 ? pts[i] : pts[pts.Count - 1 - i];
                while (hull.Count >= start + 2 && Cross(hull[^1] - hull[^2], p - hull[^2]) <= 0) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            // The last point of one sweep is the first of the other, so it is dropped here to
            // appear only once.
            hull.RemoveAt(hull.Count - 1);
        }
        return hull;
    }
}
