/*
 * Checks the city's plan as data, before any mesh is made from it: the road network, clearances
 * between roads and buildings, sea triggers with their recovery points, start places and seeding.
 * The tests share one static layout and only read it; the test that adds roads makes its own. For
 * reachability, Lanes turns a layout into traffic lanes, Reach follows their links, Way reduces a
 * lane to a road and direction, and Unreachable compares what each lane reaches with the full set.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Xunit;
using static Sideways.Game.CityGeometry;

namespace Sideways.Game.Tests.World;

public class CityLayoutTests : GameTestBase
{
    /// <summary>
    /// Shared by the tests, so it must not be changed; a test that edits a layout has to create its
    /// own.
    /// </summary>
    static readonly CityLayout City = CityLayout.CreateDefault();

    /// <summary>
    /// Each call attaches traffic to a new object and builds the lanes again. Lane numbers are
    /// indices into the returned list, so keep that list while using them.
    /// </summary>
    static IReadOnlyList<TrafficLane> Lanes(CityLayout c) => CityTraffic.Attach(new GameObject("Roads"), c).Lanes;

    /// <summary>
    /// Follows the next links from one lane and returns every lane found, the starting one
    /// included. Add returns false for a lane already seen, which ends loops: links 0 to 1, 1 to 2
    /// and 2 to 0 give 0, 1 and 2.
    /// </summary>
    static HashSet<int> Reach(IReadOnlyList<TrafficLane> lanes, int from)
    {
        var seen = new HashSet<int> { from };
        var todo = new Stack<int>();
        todo.Push(from);
        while (todo.Count > 0)
            foreach (var j in lanes[todo.Pop()].next)
                if (seen.Add(j)) todo.Push(j);
        return seen;
    }

    /// <summary>Which road a lane belongs to and whether it runs the road's way (from its first node).</summary>
    static (int road, bool forward) Way(CityLayout c, TrafficLane lane)
    {
        var r = c.Roads[lane.road];
        // A lane that starts nearer the From node runs forward. This means something only for road
        // lanes, so callers filter out connectors first.
        return (lane.road, Vector3.Distance(lane.Start, c.Nodes[r.From]) < Vector3.Distance(lane.Start, c.Nodes[r.To]));
    }

    /// <summary>
    /// From every lane a car can get onto every road, either way. (Traffic keeps its lane number
    /// through junctions, so an inner lane never leads into an outer one; the road is what counts.)
    /// </summary>
    static List<string> Unreachable(CityLayout c)
    {
        var lanes = Lanes(c);
        var all = new HashSet<(int, bool)>();
        // Parallel lanes of one road and direction fall together into one entry, so a road with
        // two lanes each way adds two entries, not four.
        foreach (var l in lanes) if (!l.isConnector) all.Add(Way(c, l));
        var problems = new List<string>();
        // Connectors serve as starting points too. The search stops at five problems, enough to
        // show a break without listing every lane.
        for (int i = 0; i < lanes.Count && problems.Count < 5; i++)
        {
            var got = new HashSet<(int, bool)>();
            foreach (var j in Reach(lanes, i)) if (!lanes[j].isConnector) got.Add(Way(c, lanes[j]));
            // Whatever is reached is also in the full set, so comparing the counts is enough to
            // show that something is missing.
            if (got.Count < all.Count) problems.Add($"from lane {i} only {got.Count} of {all.Count} road directions");
        }
        return problems;
    }

    [Fact]
    public void Every_road_can_be_driven_either_way_from_every_lane()
    {
        var lanes = Lanes(City);
        // Guards against an empty or tiny network, on which the checks below would pass without
        // proving anything.
        Assert.True(lanes.Count > 100);
        Assert.Empty(Unreachable(City));
        // Every road became lanes both ways (none was too short to survive its junctions).
        Assert.Equal(City.Roads.Count * 2, lanes.Where(l => !l.isConnector).Select(l => Way(City, l)).Distinct().Count());
        // Lanes run on the painted road: every road lane's points lie within its road's driven width.
        foreach (var lane in lanes)
        {
            // Connectors are skipped because they cross junctions and need not follow any one
            // road's centre line.
            if (lane.isConnector) continue;
            var r = City.Roads[lane.road];
            var line = City.CentreLine(r);
            foreach (var p in lane.points)
                Assert.True(DistanceToPolyline(Flat(p), line) <= r.HalfWidth + 0.01f);
        }
    }

    [Fact]
    public void The_reachability_check_finds_a_cut_off_road()
    {
        // Two roads joined to nothing else: their lanes cannot be reached from the city.
        var c = CityLayout.CreateDefault();
        // The two roads run from (0, 2000) through (100, 2000) to (200, 2030). They add four road
        // directions that no city lane can reach, so a working check has to report them.
        int a = c.AddNode(0, 2000), b = c.AddNode(100, 2000), d = c.AddNode(200, 2030);
        c.Roads.Add(new RoadSpec(a, b, 1, 3.5f, 10f, RoadKind.Street, Array.Empty<Vector3>()));
        c.Roads.Add(new RoadSpec(b, d, 1, 3.5f, 10f, RoadKind.Street, Array.Empty<Vector3>()));
        Assert.NotEmpty(Unreachable(c));
    }

    [Fact]
    public void Roads_are_distinct_and_their_data_fits_the_traffic()
    {
        foreach (var r in City.Roads)
        {
            Assert.NotEqual(r.From, r.To);
            Assert.InRange(r.LanesPerDirection, 1, 3);
            Assert.InRange(r.LaneWidth, 3f, 4f);
            Assert.InRange(r.SpeedLimit, 8f, 25f);
            // The two ends together must leave some road over: with a surface half-width of 6 the
            // centre line has to be longer than 2 * (6 + 8) = 28.
            Assert.True(Length(City.CentreLine(r)) > 2 * (r.SurfaceHalfWidth + 8f), "a road too short to have lanes after its junctions");
        }
        // Putting the smaller node first makes 3-7 and 7-3 the same pair, so a second road between
        // the same two nodes fails.
        var pairs = City.Roads.Select(r => (Math.Min(r.From, r.To), Math.Max(r.From, r.To))).ToList();
        Assert.Equal(pairs.Count, pairs.Distinct().Count());
    }

    [Fact]
    public void Nothing_built_stands_on_a_road()
    {
        // Failures are gathered rather than asserted one by one, so a run names up to ten
        // offenders at once.
        var failures = new List<string>();
        foreach (var r in City.Roads)
        {
            var line = City.CentreLine(r);
            foreach (var b in City.Buildings)
            {
                float d = PolylineToArea(line, b.Footprint);
                // Distances are taken from the centre line, so the road's own half-width comes off
                // first: with a half-width of 6, a wall must be at least 6.5 away.
                if (d < r.SurfaceHalfWidth + 0.5f) failures.Add($"building {b.Footprint} is {d:0.0} m from road {r.From}-{r.To}");
            }
            // Only raised blocks have to keep off the road. Kerbs and lots may share its edge, and
            // the 0.01 absorbs rounding.
            foreach (var blk in City.Blocks.Where(b => b.Raised))
            {
                float d = PolylineToArea(line, blk.Area);
                if (d < r.SurfaceHalfWidth - 0.01f) failures.Add($"the kerb of {blk.Name} reaches into road {r.From}-{r.To}");
            }
            foreach (var lot in City.Lots)
            {
                float d = PolylineToArea(line, lot.Area);
                if (d < r.SurfaceHalfWidth - 0.01f) failures.Add($"lot {lot.Name} overlaps road {r.From}-{r.To}");
            }
            // Cones are exempt and may stand on the road. The other props are measured from their
            // position, not their outline, so they keep 0.2 extra.
            foreach (var p in City.Props.Where(p => p.Kind != PropKind.Cone))
            {
                float d = DistanceToPolyline(Flat(p.Position), line);
                if (d < r.SurfaceHalfWidth + 0.2f) failures.Add($"{p.Kind} at {p.Position} on road {r.From}-{r.To}");
            }
        }
        Assert.Empty(failures.Take(10));
    }

    [Fact]
    public void Blocks_and_buildings_do_not_overlap_each_other()
    {
        var blocks = City.Blocks;
        // Starting j after i tests each pair once and keeps a block from being compared with
        // itself.
        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
                Assert.False(blocks[i].Area.Overlaps(blocks[j].Area), $"{blocks[i].Name} overlaps {blocks[j].Name}");
        var all = City.Buildings.ToList();
        Assert.True(all.Count > 150, $"only {all.Count} buildings");
        for (int i = 0; i < all.Count; i++)
        {
            Assert.True(all[i].Height > 2f);
            for (int j = i + 1; j < all.Count; j++)
                Assert.False(all[i].Footprint.Overlaps(all[j].Footprint), $"{all[i].Footprint} overlaps {all[j].Footprint}");
        }
        // A skyline, not a slab: heights and colours vary.
        Assert.True(all.Max(b => b.Height) > 60f && all.Min(b => b.Height) < 10f);
        Assert.True(all.Select(b => b.Wall).Distinct().Count() >= 10);
    }

    [Fact]
    public void Every_stretch_of_sea_has_a_recovery_point_on_a_road_nearby()
    {
        Assert.True(City.WaterTriggers.Count >= 8);
        // The counts must match because triggers and recovery points are paired by index once the
        // city is built.
        Assert.Equal(City.WaterTriggers.Count, City.RecoveryPoints.Count);
        foreach (var t in City.WaterTriggers)
        {
            // The trigger lies beyond the land and below its top, so standing on the quay never counts.
            Assert.True(t.Max.Y < 0f);
            var land = City.Island;
            // Fails only for a trigger wholly inside the island's rectangle seen from above; one
            // that crosses the shoreline passes.
            Assert.False(t.Min.X > land.MinX && t.Max.X < land.MaxX && t.Min.Z > land.MinZ && t.Max.Z < land.MaxZ);
            // Nearest is measured to the trigger's box, not its centre, so a long strip of sea is
            // judged from its closest side.
            var nearest = City.RecoveryPoints.OrderBy(p => t.DistanceTo(p.Position)).First();
            Assert.True(t.DistanceTo(nearest.Position) < 100f, $"nearest recovery point is {t.DistanceTo(nearest.Position):0} m from {t.Center}");
        }
        foreach (var p in City.RecoveryPoints)
        {
            // Flat drops the height, so q.Y holds the world's Z.
            var q = Flat(p.Position);
            Assert.True(City.Island.Contains(q.X, q.Y), $"{p} is in the sea");
            // The point has to lie within the driven width of some road, and the next check keeps
            // it 3 clear of walls.
            Assert.Contains(City.Roads, r => DistanceToPolyline(q, City.CentreLine(r)) < r.HalfWidth);
            Assert.DoesNotContain(City.Buildings, b => PointToArea(q, b.Footprint) < 3f);
        }
        // The sea is all round the island: every side has triggers.
        var isl = City.Island;
        // The slack of 1 lets a trigger reach slightly over the edge: with MinZ at -400 its far
        // side may lie at -399.
        Assert.Contains(City.WaterTriggers, t => t.Max.Z <= isl.MinZ + 1);
        Assert.Contains(City.WaterTriggers, t => t.Min.Z >= isl.MaxZ - 1);
        Assert.Contains(City.WaterTriggers, t => t.Max.X <= isl.MinX + 1);
        Assert.Contains(City.WaterTriggers, t => t.Min.X >= isl.MaxX - 1);
    }

    [Fact]
    public void The_start_area_and_the_bays_have_room()
    {
        // Each catalogue car gets a bay of its own, so a new car may need another bay in the plan.
        Assert.True(City.ParkingSpots.Count >= CarCatalog.Count);
        var spots = City.ParkingSpots;
        for (int i = 0; i < spots.Count; i++)
        {
            var q = Flat(spots[i].Position);
            Assert.True(City.GarageArea.Contains(q.X, q.Y));
            for (int j = i + 1; j < spots.Count; j++)
                Assert.True(Vector2.Distance(q, Flat(spots[j].Position)) >= 3.4f, $"bays {i} and {j} overlap");
        }
        // The car and the character start under the same clearance rules as the bays, so all are
        // checked in one list.
        var places = spots.Select(s => s.Position).Append(City.CarPos.Position).Append(City.TpsSpawn.Position).ToList();
        foreach (var p in places)
        {
            Assert.DoesNotContain(City.Buildings, b => PointToArea(Flat(p), b.Footprint) < 3f);
            Assert.DoesNotContain(City.Roads, r => DistanceToPolyline(Flat(p), City.CentreLine(r)) < r.SurfaceHalfWidth + 2f);
        }
        // The character starts beside the garage car, not inside it, and no bay is taken by it.
        float gap = Vector3.Distance(City.CarPos.Position, City.TpsSpawn.Position);
        Assert.InRange(gap, 3f, 10f);
        Assert.DoesNotContain(spots, s => Vector3.Distance(s.Position, City.CarPos.Position) < 6f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_city()
    {
        var a = CityPlanner.Plan(5);
        var b = CityPlanner.Plan(5);
        // The sequences are compared item by item, so the order of the buildings must repeat as
        // well.
        Assert.Equal(a.Buildings.Select(x => x.Footprint), b.Buildings.Select(x => x.Footprint));
        Assert.Equal(a.Props.Count, b.Props.Count);
        // A different seed must change at least one height, which shows that the seed really is
        // used.
        Assert.NotEqual(a.Buildings.Select(x => x.Height), CityPlanner.Plan(6).Buildings.Select(x => x.Height));
    }
}
