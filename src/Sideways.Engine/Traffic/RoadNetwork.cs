using System.Numerics;

namespace Sideways.Engine;

/// <summary>A place where roads meet (or a road ends or bends), in world space.</summary>
[Serializable]
public class RoadNode
{
    public Vector3 position;
}

/// <summary>A road between two nodes, optionally through bend points, with lanes each way.</summary>
[Serializable]
public class Road
{
    public int from, to;
    /// <summary>Metres per second (13.9 is 50 km/h).</summary>
    public float speedLimit = 13.9f;
    public int lanesPerDirection = 1;
    /// <summary>Only driven from <see cref="from"/> to <see cref="to"/>.</summary>
    public bool oneWay;
    public float laneWidth = 3.5f;
    /// <summary>Bend points between the two nodes.</summary>
    public List<Vector3> via = new();

    public float HalfWidth => laneWidth * lanesPerDirection * (oneWay ? 0.5f : 1f);
}

/// <summary>
/// The drivable roads of a scene. Roads between nodes are turned into lanes (driven on the right)
/// and every node into a junction whose connector lanes join each arriving lane to the lanes leaving
/// it; a dead end gets a turning loop. Connectors whose cars could touch are marked as conflicting,
/// so traffic takes turns at junctions.
/// </summary>
public sealed class RoadNetwork : Behaviour
{
    public List<RoadNode> nodes = new();
    public List<Road> roads = new();
    /// <summary>Extra room between a junction's roads and where its lanes stop, in metres.</summary>
    public float junctionMargin = 2.5f;
    /// <summary>Sideways acceleration traffic accepts in turns, which sets the connectors' speed.</summary>
    public float cornerAcceleration = 3f;
    /// <summary>Size of the largest car, for deciding which junction paths conflict.</summary>
    public float designCarWidth = 2.1f;
    public float designCarLength = 5f;

    [NonSerialized] List<TrafficLane> lanes;
    [NonSerialized] bool[][,] junctionConflicts;
    [NonSerialized] int builtNodes = -1, builtRoads = -1;

    static readonly List<RoadNetwork> live = new();

    /// <summary>The first enabled network of the loaded scenes.</summary>
    public static RoadNetwork active
    {
        get
        {
            for (int i = 0; i < live.Count; i++)
            {
                if (live[i].isActiveAndEnabled) return live[i];
                if (live[i].gameObject == null || live[i].gameObject.IsDestroyed) live.RemoveAt(i--);
            }
            return null;
        }
    }

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);

    public int AddNode(Vector3 position)
    {
        nodes.Add(new RoadNode { position = position });
        return nodes.Count - 1;
    }

    public Road AddRoad(int from, int to, float speedLimit = 13.9f, int lanesPerDirection = 1, bool oneWay = false, params Vector3[] via)
    {
        var r = new Road { from = from, to = to, speedLimit = speedLimit, lanesPerDirection = Math.Max(1, lanesPerDirection), oneWay = oneWay };
        if (via != null) r.via.AddRange(via);
        roads.Add(r);
        return r;
    }

    /// <summary>All lanes, roads' first and connectors after; built on first use.</summary>
    public IReadOnlyList<TrafficLane> Lanes { get { EnsureBuilt(); return lanes; } }

    public TrafficLane Lane(int index) { EnsureBuilt(); return lanes[index]; }

    /// <summary>Whether cars on these two connectors of one junction could touch.</summary>
    public bool Conflicts(int connectorA, int connectorB)
    {
        EnsureBuilt();
        var a = lanes[connectorA];
        var b = lanes[connectorB];
        if (!a.isConnector || !b.isConnector || a.junction != b.junction) return false;
        return junctionConflicts[a.junction][a.junctionSlot, b.junctionSlot];
    }

    void EnsureBuilt()
    {
        if (lanes == null || builtNodes != nodes.Count || builtRoads != roads.Count) Build();
    }

    /// <summary>Turns the roads into lanes and junctions; call again after editing a road in place.</summary>
    public void Build()
    {
        lanes = new List<TrafficLane>();
        int n = nodes.Count;
        var setback = new float[n];
        var degree = new int[n];
        foreach (var r in roads)
        {
            if (!ValidRoad(r)) continue;
            degree[r.from]++; degree[r.to]++;
        }
        foreach (var r in roads)
        {
            if (!ValidRoad(r)) continue;
            float sb = r.HalfWidth + junctionMargin;
            if (degree[r.from] > 1) setback[r.from] = MathF.Max(setback[r.from], sb);
            if (degree[r.to] > 1) setback[r.to] = MathF.Max(setback[r.to], sb);
        }

        // Lanes arriving at and leaving each node, with the road they belong to.
        var arriving = new List<int>[n];
        var leaving = new List<int>[n];
        for (int i = 0; i < n; i++) { arriving[i] = new List<int>(); leaving[i] = new List<int>(); }
        var laneNumber = new Dictionary<int, int>();

        for (int ri = 0; ri < roads.Count; ri++)
        {
            var r = roads[ri];
            if (!ValidRoad(r)) continue;
            var centre = new List<Vector3> { nodes[r.from].position };
            centre.AddRange(r.via);
            centre.Add(nodes[r.to].position);
            var trimmed = Trim(centre, setback[r.from], setback[r.to]);
            if (trimmed == null) continue;
            int count = r.lanesPerDirection;
            for (int k = 0; k < count; k++)
            {
                float off = r.oneWay ? (k - (count - 1) * 0.5f) * r.laneWidth : (k + 0.5f) * r.laneWidth;
                int li = AddLane(Offset(trimmed, off), r.speedLimit, r.laneWidth, ri);
                laneNumber[li] = k;
                leaving[r.from].Add(li);
                arriving[r.to].Add(li);
            }
            if (r.oneWay) continue;
            var back = new List<Vector3>(trimmed);
            back.Reverse();
            for (int k = 0; k < count; k++)
            {
                int li = AddLane(Offset(back, (k + 0.5f) * r.laneWidth), r.speedLimit, r.laneWidth, ri);
                laneNumber[li] = k;
                leaving[r.to].Add(li);
                arriving[r.from].Add(li);
            }
        }

        junctionConflicts = new bool[n][,];
        var nextLists = new Dictionary<int, List<int>>();
        for (int node = 0; node < n; node++)
        {
            var connectors = new List<int>();
            foreach (int inLane in arriving[node])
            {
                var lin = lanes[inLane];
                bool deadEnd = degree[node] == 1;
                foreach (int outLane in leaving[node])
                {
                    var lout = lanes[outLane];
                    if (lout.road == lin.road && !deadEnd) continue;
                    // Keep to the same lane number where both roads have it.
                    int want = Math.Min(laneNumber[inLane], LaneCount(lout.road) - 1);
                    if (laneNumber[outLane] != want) continue;
                    int c = AddConnector(lin, lout, node, deadEnd && lout.road == lin.road);
                    lanes[c].junctionSlot = connectors.Count;
                    connectors.Add(c);
                    Add(nextLists, inLane, c);
                    Add(nextLists, c, outLane);
                }
            }
            junctionConflicts[node] = FindConflicts(connectors);
        }
        foreach (var kv in nextLists) lanes[kv.Key].next = kv.Value.ToArray();
        builtNodes = nodes.Count;
        builtRoads = roads.Count;
    }

    int LaneCount(int road) => roads[road].lanesPerDirection;

    static void Add(Dictionary<int, List<int>> d, int key, int value)
    {
        if (!d.TryGetValue(key, out var l)) d[key] = l = new List<int>();
        l.Add(value);
    }

    bool ValidRoad(Road r) => r != null && r.from >= 0 && r.to >= 0 && r.from < nodes.Count && r.to < nodes.Count && r.from != r.to;

    int AddLane(Vector3[] points, float speed, float width, int road)
    {
        var lane = new TrafficLane(points, speed, width) { index = lanes.Count, road = road };
        lanes.Add(lane);
        return lane.index;
    }

    int AddConnector(TrafficLane lin, TrafficLane lout, int node, bool uTurn)
    {
        Vector3 p0 = lin.End, p3 = lout.Start;
        Vector3 d0 = lin.EndDirection, d3 = lout.StartDirection;
        float chord = Vector3.Distance(p0, p3);
        // A control length of about 0.39 of the chord bends a right angle into a near quarter circle;
        // a turning loop at a dead end needs to reach further out to be drivable.
        float k = uTurn ? MathF.Max(4f, chord * 1.3f) : chord * 0.39f;
        Vector3 p1 = p0 + d0 * k, p2 = p3 - d3 * k;
        const int segments = 12;
        var pts = new Vector3[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, u = 1f - t;
            pts[i] = u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
        }
        float speed = MathF.Min(lin.speedLimit, lout.speedLimit);
        float radius = MinimumRadius(pts);
        if (!float.IsPositiveInfinity(radius)) speed = MathF.Min(speed, MathF.Max(3f, MathF.Sqrt(cornerAcceleration * radius)));
        var lane = new TrafficLane(pts, speed, MathF.Max(lin.width, lout.width))
        {
            index = lanes.Count, isConnector = true, junction = node,
        };
        lanes.Add(lane);
        return lane.index;
    }

    static float MinimumRadius(Vector3[] pts)
    {
        float best = float.PositiveInfinity;
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            Vector3 a = pts[i] - pts[i - 1], b = pts[i + 1] - pts[i];
            float angle = Vec.Angle(a, b) * Mathf.Deg2Rad;
            if (angle < 1e-3f) continue;
            float r = (a.Length() + b.Length()) * 0.5f / angle;
            best = MathF.Min(best, r);
        }
        return best;
    }

    bool[,] FindConflicts(List<int> connectors)
    {
        int m = connectors.Count;
        var result = new bool[m, m];
        float hw = designCarWidth * 0.5f, hl = designCarLength * 0.5f;
        const float step = 0.75f, margin = 0.3f;
        // Every pose a car takes while it holds a connector: from its nose at the start line to its
        // tail past the end.
        var poses = new List<(Vector3 p, Vector3 f)>[m];
        for (int i = 0; i < m; i++)
        {
            var lane = lanes[connectors[i]];
            var list = new List<(Vector3, Vector3)>();
            for (float s = -hl; s <= lane.length + hl + 1e-3f; s += step)
                list.Add((lane.PointAt(s), lane.DirectionAt(s)));
            poses[i] = list;
        }
        for (int i = 0; i < m; i++)
        {
            result[i, i] = false;
            for (int j = i + 1; j < m; j++)
            {
                bool hit = false;
                foreach (var (pa, fa) in poses[i])
                {
                    foreach (var (pb, fb) in poses[j])
                    {
                        if (Vector3.DistanceSquared(pa, pb) > (2 * hl + 2 * margin) * (2 * hl + 2 * margin)) continue;
                        if (TrafficGeometry.FootprintsOverlap(pa, fa, hw, hl, pb, fb, hw, hl, margin)) { hit = true; break; }
                    }
                    if (hit) break;
                }
                result[i, j] = result[j, i] = hit;
            }
        }
        return result;
    }

    static List<Vector3> Trim(List<Vector3> line, float startCut, float endCut)
    {
        float total = 0f;
        for (int i = 1; i < line.Count; i++) total += Vector3.Distance(line[i - 1], line[i]);
        if (total - startCut - endCut < 1f) return null;
        var result = new List<Vector3>();
        float s = 0f;
        result.Add(PointAlong(line, startCut));
        for (int i = 1; i < line.Count - 1; i++)
        {
            s += Vector3.Distance(line[i - 1], line[i]);
            if (s > startCut && s < total - endCut) result.Add(line[i]);
        }
        result.Add(PointAlong(line, total - endCut));
        return result;
    }

    static Vector3 PointAlong(List<Vector3> line, float d)
    {
        for (int i = 1; i < line.Count; i++)
        {
            float seg = Vector3.Distance(line[i - 1], line[i]);
            if (d <= seg || i == line.Count - 1) return Vector3.Lerp(line[i - 1], line[i], seg > 0 ? Mathf.Clamp01(d / seg) : 0f);
            d -= seg;
        }
        return line[^1];
    }

    /// <summary>The line moved sideways by <paramref name="offset"/> metres to the right of its direction.</summary>
    static Vector3[] Offset(List<Vector3> line, float offset)
    {
        var result = new Vector3[line.Count];
        for (int i = 0; i < line.Count; i++)
        {
            Vector3 dIn = i > 0 ? Flat(line[i] - line[i - 1]) : Vector3.Zero;
            Vector3 dOut = i + 1 < line.Count ? Flat(line[i + 1] - line[i]) : Vector3.Zero;
            Vector3 d = Flat(dIn + dOut);
            Vector3 right = new(d.Z, 0f, -d.X);
            // Keep the lane parallel through a bend (mitre), within reason.
            float cos = dIn != Vector3.Zero && dOut != Vector3.Zero ? MathF.Max(0.5f, Vector3.Dot(right, new Vector3(dIn.Z, 0, -dIn.X))) : 1f;
            result[i] = line[i] + right * (offset / cos);
        }
        return result;
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float m = v.Length();
        return m > 1e-6f ? v / m : Vector3.Zero;
    }

    /// <summary>
    /// A flat mesh of the drivable surface: a strip the width of each lane along it (junction
    /// connectors included), <paramref name="lift"/> metres above the lane line, for drawing the
    /// roads (and so for the minimap's camera to see them).
    /// </summary>
    public Mesh BuildSurfaceMesh(float lift = 0.02f)
    {
        EnsureBuilt();
        var mb = new MeshBuilder();
        Vector3 up = new(0f, lift, 0f);
        foreach (var lane in lanes)
        {
            var pts = lane.points;
            float hw = lane.width * 0.5f;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                Vector3 a = pts[i], b = pts[i + 1];
                Vector3 d = Flat(b - a);
                if (d == Vector3.Zero) continue;
                Vector3 r = new Vector3(d.Z, 0f, -d.X) * hw;
                // A little past each end, so strips of a bending lane leave no cracks.
                Vector3 ext = d * MathF.Min(0.5f, hw * 0.3f);
                mb.AddQuad(a - ext - r + up, b + ext - r + up, b + ext + r + up, a - ext + r + up, Vec.Up);
            }
        }
        return mb.Build(name + " surface");
    }

    /// <summary>The lane nearest to a point, its distance along that lane and how far off it the point is.</summary>
    public int NearestLane(Vector3 p, bool skipConnectors, out float along, out float distance)
    {
        EnsureBuilt();
        int best = -1;
        along = 0f;
        distance = float.PositiveInfinity;
        for (int i = 0; i < lanes.Count; i++)
        {
            var l = lanes[i];
            if (skipConnectors && l.isConnector) continue;
            float d = l.DistanceTo(p, out float a);
            if (d < distance) { distance = d; along = a; best = i; }
        }
        return best;
    }
}
