using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The walkable graph of a scene: waypoints joined by straight walkable edges, in world space.
/// Agents walk along edges; a point off the graph is reached through the nearest point on an edge.
/// </summary>
public sealed class NavigationGraph : Behaviour
{
    /// <summary>Waypoint positions in world space.</summary>
    public List<Vector3> waypoints = new();
    /// <summary>Walkable edges as pairs of waypoint indices; every edge can be walked both ways.</summary>
    public List<NavEdge> edges = new();

    [NonSerialized] List<int>[] adjacency;
    [NonSerialized] int builtWaypoints = -1, builtEdges = -1;
    [NonSerialized] float[] gScore;
    [NonSerialized] int[] cameFrom;
    [NonSerialized] int[] visitStamp;
    [NonSerialized] int[] closedStamp;
    [NonSerialized] int stamp;
    [NonSerialized] int[] heap;
    [NonSerialized] float[] heapKey;
    [NonSerialized] int heapCount;
    [NonSerialized] int[] trace;

    static readonly List<NavigationGraph> live = new();

    /// <summary>The graph agents use when they were given none: the first one enabled in the scene.</summary>
    public static NavigationGraph active
    {
        get
        {
            for (int i = 0; i < live.Count; i++)
            {
                // A runtime reset drops objects without disabling them; skip what is gone.
                if (live[i].isActiveAndEnabled) return live[i];
                if (live[i].gameObject == null || live[i].gameObject.IsDestroyed) live.RemoveAt(i--);
            }
            return null;
        }
    }

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);

    public int AddWaypoint(Vector3 position)
    {
        waypoints.Add(position);
        return waypoints.Count - 1;
    }

    public void Connect(int a, int b)
    {
        if (a == b || a < 0 || b < 0 || a >= waypoints.Count || b >= waypoints.Count) return;
        edges.Add(new NavEdge(a, b));
    }

    /// <summary>Rebuilds the search tables; called by itself when the waypoints or edges changed in count.</summary>
    public void Rebuild()
    {
        int n = waypoints.Count;
        adjacency = new List<int>[n];
        for (int i = 0; i < n; i++) adjacency[i] = new List<int>(4);
        for (int i = 0; i < edges.Count; i++)
        {
            var e = edges[i];
            if (e.a < 0 || e.b < 0 || e.a >= n || e.b >= n || e.a == e.b) continue;
            adjacency[e.a].Add(e.b);
            adjacency[e.b].Add(e.a);
        }
        int slots = n + 2;
        gScore = new float[slots];
        cameFrom = new int[slots];
        visitStamp = new int[slots];
        closedStamp = new int[slots];
        heap = new int[slots * 4 + 8];
        heapKey = new float[heap.Length];
        trace = new int[slots];
        stamp = 0;
        builtWaypoints = n;
        builtEdges = edges.Count;
    }

    void EnsureBuilt()
    {
        if (adjacency == null || builtWaypoints != waypoints.Count || builtEdges != edges.Count) Rebuild();
    }

    /// <summary>The nearest point on any edge (or the nearest waypoint when there are no edges).</summary>
    public bool SamplePosition(Vector3 p, out Vector3 onGraph)
    {
        int edge = NearestEdge(p, out onGraph, out _);
        if (edge >= 0) return true;
        int node = NearestWaypoint(p);
        onGraph = node >= 0 ? waypoints[node] : p;
        return node >= 0;
    }

    public int NearestWaypoint(Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < waypoints.Count; i++)
        {
            float d = Vector3.DistanceSquared(p, waypoints[i]);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    int NearestEdge(Vector3 p, out Vector3 point, out float t)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        point = p; t = 0f;
        int n = waypoints.Count;
        for (int i = 0; i < edges.Count; i++)
        {
            var e = edges[i];
            if (e.a < 0 || e.b < 0 || e.a >= n || e.b >= n || e.a == e.b) continue;
            Vector3 a = waypoints[e.a], ab = waypoints[e.b] - a;
            float len2 = ab.LengthSquared();
            float tt = len2 > 1e-12f ? Mathf.Clamp01(Vector3.Dot(p - a, ab) / len2) : 0f;
            Vector3 q = a + ab * tt;
            float d = Vector3.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = i; point = q; t = tt; }
        }
        return best;
    }

    /// <summary>
    /// The shortest walkable path from <paramref name="from"/> to <paramref name="to"/>, as corners
    /// written into <paramref name="corners"/>: the start, the waypoints passed, and the point on the
    /// graph nearest to <paramref name="to"/>. False when the two are not connected.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        EnsureBuilt();
        int n = waypoints.Count;
        if (n == 0) return false;
        int startEdge = NearestEdge(from, out Vector3 startPoint, out _);
        int goalEdge = NearestEdge(to, out Vector3 goalPoint, out _);
        if (startEdge < 0 || goalEdge < 0)
        {
            // Lone waypoints: the nearest one is all there is.
            int w = NearestWaypoint(to);
            corners.Add(from);
            corners.Add(waypoints[w]);
            return true;
        }

        int S = n, G = n + 1;
        var se = edges[startEdge];
        var ge = edges[goalEdge];
        stamp++;
        heapCount = 0;
        Visit(S, 0f, -1, goalPoint, startPoint);
        while (heapCount > 0)
        {
            int cur = Pop();
            if (closedStamp[cur] == stamp) continue;
            closedStamp[cur] = stamp;
            if (cur == G) break;
            Vector3 cp = cur == S ? startPoint : waypoints[cur];
            float g = gScore[cur];
            if (cur == S)
            {
                Relax(se.a, g + Vector3.Distance(cp, waypoints[se.a]), cur, goalPoint);
                Relax(se.b, g + Vector3.Distance(cp, waypoints[se.b]), cur, goalPoint);
                if (startEdge == goalEdge) Relax(G, g + Vector3.Distance(cp, goalPoint), cur, goalPoint);
                continue;
            }
            var adj = adjacency[cur];
            for (int i = 0; i < adj.Count; i++)
            {
                int nb = adj[i];
                Relax(nb, g + Vector3.Distance(cp, waypoints[nb]), cur, goalPoint);
            }
            if (cur == ge.a || cur == ge.b) Relax(G, g + Vector3.Distance(cp, goalPoint), cur, goalPoint);
        }
        if (visitStamp[G] != stamp) return false;

        int count = 0;
        for (int c = G; c >= 0; c = cameFrom[c]) trace[count++] = c;
        corners.Add(from);
        for (int i = count - 1; i >= 0; i--)
        {
            int node = trace[i];
            Vector3 p = node == S ? startPoint : node == G ? goalPoint : waypoints[node];
            if (Vector3.DistanceSquared(p, corners[corners.Count - 1]) > 1e-6f) corners.Add(p);
        }
        if (corners.Count == 1) corners.Add(goalPoint);
        return true;

        void Relax(int node, float cost, int parent, Vector3 goal)
        {
            if (closedStamp[node] == stamp) return;
            if (visitStamp[node] == stamp && gScore[node] <= cost) return;
            Vector3 p = node == G ? goal : waypoints[node];
            Visit(node, cost, parent, goal, p);
        }
    }

    void Visit(int node, float cost, int parent, Vector3 goal, Vector3 position)
    {
        visitStamp[node] = stamp;
        gScore[node] = cost;
        cameFrom[node] = parent;
        Push(node, cost + Vector3.Distance(position, goal));
    }

    void Push(int node, float key)
    {
        if (heapCount == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
            Array.Resize(ref heapKey, heapKey.Length * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heap[i] = heap[p]; heapKey[i] = heapKey[p];
            i = p;
        }
        heap[i] = node; heapKey[i] = key;
    }

    int Pop()
    {
        int top = heap[0];
        int last = heap[--heapCount];
        float key = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int m = r < heapCount && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key) break;
            heap[i] = heap[m]; heapKey[i] = heapKey[m];
            i = m;
        }
        heap[i] = last; heapKey[i] = key;
        return top;
    }
}

/// <summary>A walkable connection between two waypoints.</summary>
[Serializable]
public struct NavEdge
{
    public int a, b;
    public NavEdge(int a, int b) { this.a = a; this.b = b; }
}
