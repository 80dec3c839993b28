/*
 * Checks route finding on a NavigationGraph and the way a NavAgent moves. The graph tests call
 * FindPath directly and compare its corners with distances worked out independently or by hand.
 * The agent tests give a destination and then advance the engine in steps of 0.02 s, reading
 * position, velocity and remainingDistance as they go. An agent gets one step before its first
 * SetDestination. Where the scene has no graph, the agent is expected to head straight for its
 * target and to go round colliders in its way.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Navigation;

public class NavigationTests
{
    public NavigationTests() => Runtime.Reset();

    /// <summary>
    /// Adds up the straight pieces between neighbouring corners; a list with no corners or one
    /// corner gives 0.
    /// </summary>
    static float PathLength(List<Vector3> c)
    {
        float d = 0;
        for (int i = 1; i < c.Count; i++) d += Vector3.Distance(c[i - 1], c[i]);
        return d;
    }

    static NavigationGraph NewGraph()
    {
        var go = new GameObject("graph");
        return go.AddComponent<NavigationGraph>();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void PathLengthMatchesAllPairsShortestDistances(int seed)
    {
        // A fixed seed gives the same graph on each run, so a failing case can be repeated.
        var rng = new Random(seed);
        var g = NewGraph();
        const int n = 30;
        for (int i = 0; i < n; i++) g.AddWaypoint(new Vector3(rng.Next(0, 200), 0, rng.Next(0, 200)));
        var dist = new float[n, n];
        // Infinity stands for no known route, and it survives the additions below because infinity
        // plus any length is never less than infinity.
        for (int i = 0; i < n; i++) for (int j = 0; j < n; j++) dist[i, j] = i == j ? 0 : float.PositiveInfinity;
        for (int k = 0; k < 70; k++)
        {
            // Draws of the same waypoint twice are skipped, so there may be fewer than 70 edges.
            // Thirty waypoints with so few random edges can also leave some of them unconnected.
            int a = rng.Next(n), b = rng.Next(n);
            if (a == b) continue;
            g.Connect(a, b);
            float d = Vector3.Distance(g.waypoints[a], g.waypoints[b]);
            // The table is filled in both directions because an edge can be walked either way. The
            // same pair may be drawn again, and the minimum then leaves the entry as it was.
            dist[a, b] = dist[b, a] = MathF.Min(dist[a, b], d);
        }
        // Floyd-Warshall: after pass k the table holds the shortest routes that use only waypoints
        // 0 to k in between. That holds only while k is the outermost loop.
        for (int k = 0; k < n; k++) for (int i = 0; i < n; i++) for (int j = 0; j < n; j++)
            if (dist[i, k] + dist[k, j] < dist[i, j]) dist[i, j] = dist[i, k] + dist[k, j];

        var corners = new List<Vector3>();
        int checkedPairs = 0;
        for (int i = 0; i < n; i++)
        for (int j = 0; j < n; j++)
        {
            // A waypoint with no edge is projected elsewhere; compare only waypoints on the graph.
            if (i == j || !HasEdge(g, i) || !HasEdge(g, j)) continue;
            bool found = g.FindPath(g.waypoints[i], g.waypoints[j], corners);
            // FindPath must report failure exactly when the table has no route, that is, when the
            // two waypoints lie in separate parts of the graph.
            Assert.Equal(!float.IsPositiveInfinity(dist[i, j]), found);
            if (!found) continue;
            // Compared to two decimals, since the two sides add the same floats in a different
            // order and round differently.
            Assert.Equal(dist[i, j], PathLength(corners), 2);
            Assert.Equal(g.waypoints[j], corners[^1]);
            checkedPairs++;
        }
        // Guards against an empty pass: if the skips above left out nearly all pairs, the test
        // would otherwise succeed without comparing anything.
        Assert.True(checkedPairs > 100);
    }

    /// <summary>
    /// Looks at both ends of each edge, because a waypoint may have been stored as either a or b.
    /// </summary>
    static bool HasEdge(NavigationGraph g, int i)
    {
        foreach (var e in g.edges) if (e.a == i || e.b == i) return true;
        return false;
    }

    [Fact]
    public void PathTakesTheShorterDetourAndEndsOnTheGraphNearestTheTarget()
    {
        var g = NewGraph();
        int a = g.AddWaypoint(new Vector3(0, 0, 0));
        // The way over this waypoint is 2 × √(10² + 12²), about 31.2, against 2 × √(10² + 3²),
        // about 20.9, over the one below. Both have two edges, so counting edges instead of length
        // could not tell them apart.
        int up = g.AddWaypoint(new Vector3(10, 0, 12));
        int down = g.AddWaypoint(new Vector3(10, 0, -3));
        int b = g.AddWaypoint(new Vector3(20, 0, 0));
        int far = g.AddWaypoint(new Vector3(40, 0, 0));
        g.Connect(a, up); g.Connect(up, b);
        g.Connect(a, down); g.Connect(down, b);
        g.Connect(b, far);
        var corners = new List<Vector3>();
        // The target sits 5 m off the last edge: the path ends at its foot on that edge.
        Assert.True(g.FindPath(new Vector3(0, 0, -1), new Vector3(30, 0, 5), corners));
        // The path begins at the point asked for, although that point lies off the waypoints.
        Assert.Equal(new Vector3(0, 0, -1), corners[0]);
        Assert.Contains(g.waypoints[down], corners);
        Assert.DoesNotContain(g.waypoints[up], corners);
        Assert.Equal(new Vector3(30, 0, 0), corners[^1]);
    }

    [Fact]
    public void AgentWalksTheGraphAndStopsWithinStoppingDistance()
    {
        var g = NewGraph();
        int a = g.AddWaypoint(new Vector3(0, 0, 0));
        int c = g.AddWaypoint(new Vector3(20, 0, 0));
        int d = g.AddWaypoint(new Vector3(20, 0, 20));
        g.Connect(a, c); g.Connect(c, d);
        var go = new GameObject("walker");
        var agent = go.AddComponent<NavAgent>();
        agent.stoppingDistance = 1.5f;
        Runtime.Step(0.02f);
        agent.SetDestination(new Vector3(20, 0, 20));
        float worstOff = 0;
        // This is 30 s for a walk of 40 m, ample at the 3.5 m/s the agents here walk.
        for (int i = 0; i < 1500; i++)
        {
            Runtime.Step(0.02f);
            var p = go.transform.position;
            // Never off the walkable edges (x = 20 or z = 0).
            worstOff = MathF.Max(worstOff, MathF.Min(MathF.Abs(p.X - 20), MathF.Abs(p.Z)));
        }
        Assert.True(worstOff < 0.01f, $"left the graph by {worstOff}");
        Assert.False(agent.pathPending);
        Assert.True(agent.remainingDistance <= agent.stoppingDistance, $"remaining {agent.remainingDistance}");
        Assert.True(agent.remainingDistance > 0.1f, "braked for the stopping distance, not to the very end");
        Assert.True(agent.velocity.Length() < 0.05f);
        // The last leg is straight, so a remaining distance of at most 1.5 along the path also
        // means at most 1.5 as the crow flies.
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(20, 0, 20)) <= 1.5f);
        // Faces the last leg (+z).
        Assert.True(Vector3.Dot(go.transform.forward, Vec.Forward) > 0.99f);
    }

    [Fact]
    public void WandererWithoutBrakingKeepsReachingTheNextPointAlongZ()
    {
        // The ambient walker's loop: a new destination 40 m on whenever it is within half a metre.
        var go = new GameObject("ped");
        var agent = go.AddComponent<NavAgent>();
        agent.autoBraking = false;
        Runtime.Step(0.02f);
        agent.SetDestination(go.transform.position + new Vector3(0, 0, 40));
        int legs = 0;
        for (int i = 0; i < 3000; i++)
        {
            Runtime.Step(0.02f);
            // The remaining distance is read only when no path is pending, so that a figure from
            // before the new destination cannot count the same leg twice.
            if (!agent.pathPending && agent.remainingDistance < 0.5f)
            {
                legs++;
                // The next leg is measured from where the agent is, not from the old destination,
                // so a leg takes at least about 39.5 m of walking. Five legs then need about 200 m
                // of the 210 m available.
                agent.SetDestination(go.transform.position + new Vector3(0, 0, 40));
            }
        }
        // 60 s at 3.5 m/s is 210 m: five legs of 40 m, without slowing for each.
        Assert.True(legs >= 5, $"legs {legs}");
        // Leaves at most 10 m of the 210 m for getting up to speed; braking at each point would
        // lose more.
        Assert.True(go.transform.position.Z > 200f);
        Assert.Equal(0f, go.transform.position.X, 3);
    }

    [Fact]
    public void StoppedAgentBrakesAndResumes()
    {
        var go = new GameObject("a");
        var agent = go.AddComponent<NavAgent>();
        Runtime.Step(0.02f);
        agent.SetDestination(new Vector3(0, 0, 100));
        for (int i = 0; i < 100; i++) Runtime.Step(0.02f);
        agent.isStopped = true;
        // Two seconds to come to rest before the position is noted; the single step after that
        // shows that it no longer creeps.
        for (int i = 0; i < 100; i++) Runtime.Step(0.02f);
        float z = go.transform.position.Z;
        Runtime.Step(0.02f);
        Assert.Equal(z, go.transform.position.Z, 4);
        // Stopping keeps the path, which is why clearing isStopped below is enough to set off
        // again without a new SetDestination.
        Assert.True(agent.hasPath);
        agent.isStopped = false;
        for (int i = 0; i < 50; i++) Runtime.Step(0.02f);
        Assert.True(go.transform.position.Z > z + 1f);
    }

    [Fact]
    public void WithoutAGraphTheAgentWalksRoundAWallInItsWay()
    {
        var ground = new GameObject("ground");
        // Half of the 1 m thickness lies below the centre, so the walking surface is at y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        var wall = new GameObject("wall");
        // Stands squarely across the straight line from the start to (0, 0, 20), so the agent
        // cannot arrive without a detour of more than 3 m to one side.
        wall.transform.position = new Vector3(0, 1, 10);
        wall.AddComponent<BoxCollider>().size = new Vector3(6, 2, 1);
        var go = new GameObject("ped");
        var agent = go.AddComponent<NavAgent>();
        Runtime.Step(0.02f);
        agent.SetDestination(new Vector3(0, 0, 20));
        float closest = float.MaxValue;
        for (int i = 0; i < 1500; i++)
        {
            Runtime.Step(0.02f);
            var p = go.transform.position;
            // Distance from the agent's centre to the wall's footprint (x -3..3, z 9.5..10.5).
            float dx = MathF.Max(MathF.Abs(p.X) - 3f, 0f), dz = MathF.Max(MathF.Abs(p.Z - 10f) - 0.5f, 0f);
            // Both parts are 0 inside the footprint, so walking through the wall would bring
            // closest to 0. Beside it at (4, 0, 10) they are 1 and 0, which gives 1.
            closest = MathF.Min(closest, MathF.Sqrt(dx * dx + dz * dz));
        }
        Assert.True(closest >= agent.radius - 0.06f, $"came within {closest} of the wall");
        // Keeping clear of the wall is not enough; the agent must also finish its detour and
        // arrive.
        Assert.True(agent.remainingDistance < 0.2f, $"remaining {agent.remainingDistance}");
    }
}
