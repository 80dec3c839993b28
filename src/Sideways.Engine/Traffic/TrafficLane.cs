using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// One lane of the road network: a polyline driven from its first point to its last, with a speed
/// limit and the lanes a car may take when it reaches the end. Lanes inside junctions are connectors.
/// </summary>
public sealed class TrafficLane
{
    public int index;
    public Vector3[] points;
    /// <summary>Distance along the lane to each point; the last is the lane's length.</summary>
    public float[] cumulative;
    public float length;
    /// <summary>Metres per second.</summary>
    public float speedLimit;
    public float width;
    /// <summary>Lanes a car may go on to at the end of this one.</summary>
    public int[] next = Array.Empty<int>();
    /// <summary>Drives through a junction from one road's lane to another's.</summary>
    public bool isConnector;
    /// <summary>The junction of a connector (node index), else -1.</summary>
    public int junction = -1;
    /// <summary>A connector's number among its junction's connectors.</summary>
    public int junctionSlot = -1;
    /// <summary>The road this lane belongs to (-1 for connectors).</summary>
    public int road = -1;
    public Vector3 boundsMin, boundsMax;

    public TrafficLane(Vector3[] points, float speedLimit, float width)
    {
        this.points = points;
        this.speedLimit = speedLimit;
        this.width = width;
        cumulative = new float[points.Length];
        boundsMin = boundsMax = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            cumulative[i] = cumulative[i - 1] + Vector3.Distance(points[i - 1], points[i]);
            boundsMin = Vector3.Min(boundsMin, points[i]);
            boundsMax = Vector3.Max(boundsMax, points[i]);
        }
        length = cumulative[^1];
    }

    public Vector3 Start => points[0];
    public Vector3 End => points[^1];

    int SegmentAt(float s)
    {
        int lo = 0, hi = points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) >> 1;
            if (cumulative[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The point <paramref name="s"/> metres along the lane; beyond either end it carries on straight.</summary>
    public Vector3 PointAt(float s)
    {
        if (s <= 0f) return points[0] + StartDirection * s;
        if (s >= length) return points[^1] + EndDirection * (s - length);
        int i = SegmentAt(s);
        float seg = cumulative[i + 1] - cumulative[i];
        float t = seg > 1e-6f ? (s - cumulative[i]) / seg : 0f;
        return Vector3.Lerp(points[i], points[i + 1], t);
    }

    public Vector3 DirectionAt(float s)
    {
        if (s <= 0f) return StartDirection;
        if (s >= length) return EndDirection;
        int i = SegmentAt(s);
        return Vector3.Normalize(points[i + 1] - points[i]);
    }

    public Vector3 StartDirection => Vector3.Normalize(points[1] - points[0]);
    public Vector3 EndDirection => Vector3.Normalize(points[^1] - points[^2]);

    /// <summary>Shortest distance from a point to the lane's polyline, and how far along it the foot lies.</summary>
    public float DistanceTo(Vector3 p, out float along)
    {
        float best = float.PositiveInfinity;
        along = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector3 a = points[i], ab = points[i + 1] - a;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-12f ? Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
            float d = Vector3.Distance(p, a + ab * t);
            if (d < best) { best = d; along = cumulative[i] + t * MathF.Sqrt(len2); }
        }
        return best;
    }

    public float DistanceTo(Vector3 p) => DistanceTo(p, out _);
}
