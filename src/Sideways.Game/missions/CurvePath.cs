using System.Numerics;

namespace Sideways.Game;

/// <summary>
/// A cardinal spline through a course's points, extended one spacing before the first and after the
/// last so the ends have tangents, and the places along it where arrows go.
/// </summary>
public static class CurvePath
{
    public const int SamplesPerSegment = 100;

    /// <summary>The control points: the waypoints with one extra point before and after.</summary>
    public static Vector3[] ControlPoints(IReadOnlyList<Vector3> waypoints, float spacing)
    {
        int n = waypoints.Count;
        var pts = new Vector3[n + 2];
        var d0 = Direction(waypoints[1] - waypoints[0]);
        var d1 = Direction(waypoints[n - 1] - waypoints[n - 2]);
        pts[0] = waypoints[0] - d0 * spacing;
        for (int i = 0; i < n; i++) pts[i + 1] = waypoints[i];
        pts[n + 1] = waypoints[n - 1] + d1 * spacing;
        return pts;
    }

    public static Vector3 Direction(Vector3 v) => v.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(v);

    /// <summary>The position on the segment from p1 to p2 at t.</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float tension, float t)
    {
        float s = (1f - tension) * 0.5f;
        var m1 = s * (p2 - p0);
        var m2 = s * (p3 - p1);
        float t2 = t * t, t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * p1 + (t3 - 2f * t2 + t) * m1 + (-2f * t3 + 3f * t2) * p2 + (t3 - t2) * m2;
    }

    /// <summary>The direction of travel on the segment at t.</summary>
    public static Vector3 Tangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float tension, float t)
    {
        float s = (1f - tension) * 0.5f;
        var m1 = s * (p2 - p0);
        var m2 = s * (p3 - p1);
        float t2 = t * t;
        var d = (6f * t2 - 6f * t) * p1 + (3f * t2 - 4f * t + 1f) * m1 + (-6f * t2 + 6f * t) * p2 + (3f * t2 - 2f * t) * m2;
        return Direction(d);
    }

    /// <summary>
    /// Walks every segment in steps of 1/100 and drops an arrow each time the walked length reaches
    /// <paramref name="spacing"/> (the overshoot is dropped; the count restarts at each segment).
    /// </summary>
    public static IEnumerable<(Vector3 position, Vector3 direction)> Arrows(IReadOnlyList<Vector3> waypoints, float spacing, float tension)
    {
        if (waypoints.Count < 2 || spacing <= 0f) yield break;
        var c = ControlPoints(waypoints, spacing);
        for (int i = 0; i + 3 < c.Length; i++)
        {
            float walked = 0f;
            var last = c[i + 1];
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                float t = k / (float)SamplesPerSegment;
                var p = Point(c[i], c[i + 1], c[i + 2], c[i + 3], tension, t);
                walked += Vector3.Distance(p, last);
                last = p;
                if (walked < spacing) continue;
                walked = 0f;
                yield return (p, Tangent(c[i], c[i + 1], c[i + 2], c[i + 3], tension, t));
            }
        }
    }
}
