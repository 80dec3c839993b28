using System.Numerics;

namespace Sideways.Game;

/// <summary>The shapes the level courses are drawn with: closed loops on the ground, evenly spaced.</summary>
public static class CoursePath
{
    /// <summary>
    /// A closed loop through the corners, each corner rounded with an arc of up to
    /// <paramref name="radius"/> (less where the legs are too short). The loop starts halfway along
    /// the first leg, so the finish line always stands on a straight.
    /// </summary>
    public static Vector2[] Rounded(Vector2[] corners, float radius, float step = 3f)
    {
        int n = corners.Length;
        var pts = new List<Vector2> { (corners[0] + corners[1]) * 0.5f };
        for (int k = 1; k <= n; k++)
        {
            var c = corners[k % n];
            var a = corners[(k - 1) % n];
            var b = corners[(k + 1) % n];
            var din = Vector2.Normalize(c - a);
            var dout = Vector2.Normalize(b - c);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(din, dout), -1f, 1f));
            if (turn < 0.01f) { pts.Add(c); continue; }
            float tan = MathF.Tan(turn * 0.5f);
            // The arc may use at most a little under half of each leg.
            float r = MathF.Min(radius, 0.48f * MathF.Min(Vector2.Distance(a, c), Vector2.Distance(c, b)) / tan);
            float t = r * tan;
            var p0 = c - din * t;
            float side = din.X * dout.Y - din.Y * dout.X > 0f ? 1f : -1f;
            var normal = new Vector2(-din.Y, din.X) * side;
            var centre = p0 + normal * r;
            float a0 = MathF.Atan2(p0.Y - centre.Y, p0.X - centre.X);
            int steps = Math.Max(2, (int)MathF.Ceiling(turn * r / step));
            for (int s = 0; s <= steps; s++)
            {
                float ang = a0 + side * turn * s / steps;
                pts.Add(centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * r);
            }
        }
        pts.Add(pts[0]);
        return Resample(pts, step);
    }

    /// <summary>A closed loop from a curve sampled over one turn (t from 0 to 2π).</summary>
    public static Vector2[] Curve(Func<float, Vector2> at, int samples, float step = 3f)
    {
        var pts = new List<Vector2>(samples + 1);
        for (int i = 0; i <= samples; i++) pts.Add(at(MathF.Tau * i / samples));
        return Resample(pts, step);
    }

    /// <summary>Points <paramref name="step"/> apart along a closed polyline (first point = last point); the result does not repeat its first point.</summary>
    public static Vector2[] Resample(IReadOnlyList<Vector2> closed, float step)
    {
        float total = 0f;
        for (int i = 1; i < closed.Count; i++) total += Vector2.Distance(closed[i - 1], closed[i]);
        int count = Math.Max(3, (int)MathF.Round(total / step));
        float d = total / count;
        var result = new Vector2[count];
        int seg = 1;
        float segStart = 0f, segLen = Vector2.Distance(closed[0], closed[1]);
        for (int k = 0; k < count; k++)
        {
            float s = k * d;
            while (s > segStart + segLen && seg < closed.Count - 1)
            {
                segStart += segLen;
                seg++;
                segLen = Vector2.Distance(closed[seg - 1], closed[seg]);
            }
            float f = segLen > 1e-5f ? (s - segStart) / segLen : 0f;
            result[k] = Vector2.Lerp(closed[seg - 1], closed[seg], Math.Clamp(f, 0f, 1f));
        }
        return result;
    }

    /// <summary>The unit direction of a closed loop at point <paramref name="i"/>.</summary>
    public static Vector2 Direction(IReadOnlyList<Vector2> loop, int i)
    {
        int n = loop.Count;
        var d = loop[(i + 1) % n] - loop[(i - 1 + n) % n];
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>The shortest distance from <paramref name="p"/> to the loop, leaving out the points within <paramref name="skip"/> of index <paramref name="near"/> (-1: none left out).</summary>
    public static float DistanceTo(IReadOnlyList<Vector2> loop, Vector2 p, int near = -1, int skip = 0)
    {
        int n = loop.Count;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            if (near >= 0)
            {
                int gap = Math.Abs(i - near);
                gap = Math.Min(gap, n - gap);
                if (gap <= skip) continue;
            }
            var a = loop[i];
            var b = loop[(i + 1) % n];
            var ab = b - a;
            float t = ab.LengthSquared() > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    /// <summary>The length of a closed loop.</summary>
    public static float Length(IReadOnlyList<Vector2> loop)
    {
        float total = 0f;
        for (int i = 0; i < loop.Count; i++) total += Vector2.Distance(loop[i], loop[(i + 1) % loop.Count]);
        return total;
    }
}
