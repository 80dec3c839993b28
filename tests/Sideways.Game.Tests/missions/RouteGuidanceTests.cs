/*
 * Runs the route components inside the engine, stepping simulated time and then reading which
 * objects are active and where they stand. Each test starts from an empty scene and builds only
 * the objects it needs. The wrong-way tests share a rig that is handed over with the first grace
 * period already spent. The trail and marker tests check that the running components agree with
 * the plain arithmetic for curve, scale and height.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>Route guidance in the running engine: the wrong-way warning, the arrow trail, markers, the marker zone and a parking bay.</summary>
public class RouteGuidanceTests : GameTestBase
{
    /// <summary>
    /// With gravity and drag off, a velocity set by a test stays constant and the body needs no
    /// ground under it.
    /// </summary>
    static GameObject Body(string name, Vector3 at, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.drag = 0f;
        go.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4.4f);
        return go;
    }

    (PathRouteCheck check, GameObject car, GameObject warning) WrongWayRig()
    {
        LoadEmptyScene();
        var lm = new GameObject("LevelManager").AddComponent<LevelManager>();
        var warning = new GameObject("WrongWayIdentifierUI");
        warning.SetActive(false);
        lm.WrongWayIdentifierUI = warning;
        var car = Body("Car", new Vector3(0f, 0f, 1f));
        var route = new GameObject("Route");
        // The route stays inactive while its fields are filled, so the check first comes alive
        // with its points, car and manager in place.
        route.SetActive(false);
        var check = route.AddComponent<PathRouteCheck>();
        check.routePoints = new[] { MissionRig.Point("P0", Vector3.Zero), MissionRig.Point("P1", new Vector3(0f, 0f, 100f)), MissionRig.Point("P2", new Vector3(0f, 0f, 200f)) };
        check.carTransform = car.transform;
        check.LevelManager = lm;
        route.SetActive(true);
        // Assigned again after activation, so the check follows this car whatever activation did
        // to the field.
        check.carTransform = car.transform;
        Runtime.Step(0f);
        Run(2.1f); // the grace after reaching the first point runs out
        return (check, car, warning);
    }

    [Fact]
    public void Driving_away_from_the_next_point_shows_the_warning_on_the_third_check_and_driving_back_clears_it()
    {
        var (check, car, warning) = WrongWayRig();
        var rb = car.GetComponent<Rigidbody>();
        // Speeds are written in km/h and divided by 3.6 for the engine's metres per second, so
        // this is about 11.1 m/s.
        rb.velocity = new Vector3(0f, 0f, -40f / 3.6f);
        Run(1.2f);
        Assert.False(warning.activeSelf);
        Run(0.4f);
        Assert.True(warning.activeSelf);
        // One check in the right direction is enough to clear the warning, so a shorter wait than
        // for raising it will do.
        rb.velocity = new Vector3(0f, 0f, 40f / 3.6f);
        Run(0.6f);
        Assert.False(warning.activeSelf);
    }

    [Fact]
    public void Slowly_moving_away_never_warns_and_reaching_a_point_gives_two_seconds_of_grace()
    {
        var (check, car, warning) = WrongWayRig();
        var rb = car.GetComponent<Rigidbody>();
        // Three seconds is well over the 1.6 s in which 40 km/h raises the warning, so only the
        // low speed can explain the silence.
        rb.velocity = new Vector3(0f, 0f, -20f / 3.6f);
        Run(3f);
        Assert.False(warning.activeSelf);
        // Reach the second point, then turn round at speed: quiet for the grace, then the warning.
        rb.velocity = Vector3.Zero;
        // One metre short of the point at 100 is close enough to count as reached.
        car.transform.position = new Vector3(0f, 0f, 99f);
        Run(0.1f);
        Assert.Equal(1, check.currentWaypointIndex);
        rb.velocity = new Vector3(0f, 0f, -60f / 3.6f);
        // This ends 1.9 s after the move, still inside the grace. The next run ends at 3.8 s,
        // which leaves room for 2 s of grace and the 1.6 s that three checks may take.
        Run(1.8f);
        Assert.False(warning.activeSelf);
        Run(1.9f);
        Assert.True(warning.activeSelf);
    }

    [Fact]
    public void The_arrow_trail_is_laid_one_arrow_a_frame_and_far_arrows_are_switched_off()
    {
        LoadEmptyScene();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2f, -5f);
        var trail = CourseKit.ArrowTrail(new GameObject("Course").transform, new[] { Vector3.Zero, new Vector3(0f, 0f, 300f) });
        Runtime.Step(0f);
        Runtime.Step(1f / 60f);
        // Counted part-way through laying, so the next single frame must add exactly one child.
        int early = trail.transform.childCount;
        Runtime.Step(1f / 60f);
        Assert.Equal(early + 1, trail.transform.childCount);
        Run(2f);
        Assert.True(trail.Placed);
        var points = trail.waypoints.Select(w => w.position).ToArray();
        // The trail must place as many arrows as the plain curve walk yields for the same points,
        // spacing and tension.
        Assert.Equal(CurvePath.Arrows(points, trail.spacing, trail.curveTension).Count(), trail.Arrows.Count);
        Assert.True(trail.Arrows.Count > 40);
        // One more frame lets visibility be worked out with all arrows laid and the camera still.
        Runtime.Step(1f / 60f);
        float range = trail.fadeEndDistance + trail.DesiredView;
        foreach (var a in trail.Arrows)
        {
            float d = Vector3.Distance(a.transform.position, cam.transform.position);
            Assert.Equal(d <= range, a.activeSelf);
        }
        // Two arrows of one trail must show different alphas at the same time, so the fade is read
        // from each renderer's own material instance.
        var near = trail.Arrows[0].transform.GetChild(0).GetComponent<Renderer>().materialInstance.color.a;
        // The camera stands at z = -5, so the first arrow past 45 is at least 50 m away, inside
        // the partly faded stretch.
        var mid = trail.Arrows.First(a => a.transform.position.Z > 45f).transform.GetChild(0).GetComponent<Renderer>().materialInstance.color.a;
        Assert.Equal(1f, near, 3);
        Assert.InRange(mid, 0.05f, 0.95f);
    }

    [Fact]
    public void A_course_of_fewer_than_two_points_lays_nothing_and_says_so()
    {
        LoadEmptyScene();
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var trail = new GameObject("Trail").AddComponent<AdvancedCurvedPathArrowSpawner>();
            // A single point has no direction to follow, so the spawner must log and stop without
            // ever reporting itself placed.
            trail.waypoints = new[] { MissionRig.Point("Only", Vector3.Zero) };
            Run(0.2f);
            Assert.False(trail.Placed);
            lock (sink.Lines) Assert.Contains(sink.Lines, l => l.Contains("At least 2 waypoints are required."));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void A_marker_hides_beyond_its_range_and_near_it_shrinks_to_its_base()
    {
        LoadEmptyScene();
        var player = new GameObject("Player");
        var holder = new GameObject("Marker");
        // The visual is a separate child, so hiding it leaves the holder active and its controller
        // running to show it again later.
        var visual = new GameObject("Visual");
        visual.transform.SetParent(holder.transform, false);
        var marker = holder.AddComponent<MissionMarkerController>();
        marker.player = player.transform;
        marker.markerVisual = visual.transform;
        player.transform.position = new Vector3(0f, 0f, 250f);
        Run(0.2f);
        Assert.False(visual.activeSelf);
        player.transform.position = new Vector3(0f, 0f, 100f);
        // Two seconds lets the marker settle. The ranges below surround 2.23 and 3.08, the scale
        // and height the marker arithmetic gives at 100 m.
        Run(2f);
        Assert.True(visual.activeSelf);
        Assert.InRange(visual.transform.localScale.X, 2.1f, 2.35f);
        Assert.InRange(holder.transform.position.Y, 2.9f, 3.2f);
        player.transform.position = new Vector3(0f, 0f, 10f);
        Run(2f);
        Assert.Equal(1f, visual.transform.localScale.X, 3);
        Assert.InRange(holder.transform.position.Y, 0f, 0.05f);
    }
}
