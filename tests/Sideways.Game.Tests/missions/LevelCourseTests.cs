using System.Numerics;
using Sideways.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.Missions;

/// <summary>
/// The ten courses laid in the real city: each is its own, its targets rise from 3000, its start
/// stands on open ground and nothing solid stands anywhere on its line, the finish included.
/// </summary>
public class LevelCourseTests : GameTestBase
{
    readonly ITestOutputHelper output;

    public LevelCourseTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Targets_rise_level_to_level_from_3000()
    {
        for (int i = 1; i < LevelCourses.Count; i++)
            Assert.True(LevelCourses.Get(i).Target > LevelCourses.Get(i - 1).Target, $"level {i + 1}");
        Assert.Equal(3000, LevelCourses.Get(0).Target);
        var titles = new HashSet<string>();
        var looks = new HashSet<string>();
        for (int i = 0; i < LevelCourses.Count; i++)
        {
            var spec = LevelCourses.Get(i);
            Assert.True(titles.Add(spec.Title), spec.Title);
            looks.Add(spec.Look.Name);
            // Long enough to drift on, short enough to lap in a minute or two.
            float length = CoursePath.Length(spec.FlatLine());
            output.WriteLine($"{i + 1} {spec.Title}: {length:F0} m, target {spec.Target}, {spec.Look.Name}");
            Assert.InRange(length, 300f, 2500f);
        }
        Assert.True(looks.Count >= 9, "the levels share their looks");
    }

    [Fact]
    public void Every_start_is_on_open_ground_and_every_line_is_clear_to_the_finish()
    {
        LoadEmptyScene();
        var city = new GameObject("City");
        CityBuilder.Build(city.transform, CityLayout.CreateDefault());
        var roots = new Transform[LevelCourses.Count];
        var built = new LevelCourseRefs[LevelCourses.Count];
        for (int i = 0; i < LevelCourses.Count; i++)
        {
            roots[i] = new GameObject("Course" + i).transform;
            built[i] = LevelCourseBuilder.Build(roots[i], LevelCourses.Get(i), i);
        }
        Runtime.Step(Frame);

        int crossings = 0;
        int solid = ~((1 << GameLayers.Water) | (1 << GameLayers.Triggers) | (1 << GameLayers.IgnoreRaycast));
        for (int i = 0; i < LevelCourses.Count; i++)
        {
            var spec = LevelCourses.Get(i);
            var spawn = built[i].Spawn.position;
            // Something to stand on just under the start...
            Assert.True(Physics.Raycast(spawn + Vec.Up * 2f, Vec.Down, out var ground, 6f, solid, QueryTriggerInteraction.Ignore), $"{spec.Title}: no ground at the start");
            Assert.InRange(spawn.Y - ground.point.Y, 0.2f, 1.2f);
            // ...and nothing else where the car stands.
            var around = Physics.OverlapBox(spawn + Vec.Up * 0.9f, new Vector3(1.6f, 0.6f, 3f), built[i].Spawn.rotation, solid, QueryTriggerInteraction.Ignore);
            Assert.True(around.Length == 0, $"{spec.Title}: the start is blocked by {string.Join(", ", Array.ConvertAll(around, c => c.name))}");

            // Along the whole line at bumper height, nothing solid of the city or of this course.
            int n = spec.Line.Length;
            for (int k = 0; k < n; k++)
            {
                var a = spec.Line[k] + Vec.Up * 0.7f;
                var b = spec.Line[(k + 1) % n] + Vec.Up * 0.7f;
                var d = b - a;
                if (!Physics.Raycast(a, Vector3.Normalize(d), out var hit, d.Length(), solid, QueryTriggerInteraction.Ignore)) continue;
                if (OtherCourse(hit.collider.transform, roots, i)) { crossings++; continue; }
                Assert.Fail($"{spec.Title}: {hit.collider.name} stands on the line at {hit.point}");
            }

            // The finish's trigger spans the road and the car fits through its posts.
            var finish = built[i].Finish.GetComponent<BoxCollider>();
            Assert.True(finish.isTrigger);
            Assert.True(finish.size.X >= spec.HalfWidth * 2f, spec.Title);
            Assert.True(Vector3.Distance(built[i].Finish.transform.position, spec.Line[0]) < 0.01f);
            Assert.Equal(spec.Target, built[i].FinishLine.TargetPoints);
        }
        // The courses overlap where they share a place (the harbour's stacks stand on the figure of
        // eight): proof the rays do meet solid things. Only one course is ever built in play.
        output.WriteLine($"{crossings} segments cross another course's solids");
        Assert.True(crossings > 0);
        Assert.IsType<levelcomplete>(built[0].FinishLine);
        Assert.IsType<levelcomplete10>(built[9].FinishLine);
        Assert.NotNull(built[0].RingCourse);
        Assert.Equal(10, built[0].RingCourse.rings.Length);
    }

    static bool OtherCourse(Transform t, Transform[] roots, int mine)
    {
        for (; t; t = t.parent)
            for (int i = 0; i < roots.Length; i++)
                if (i != mine && t == roots[i]) return true;
        return false;
    }

    [Fact]
    public void Driving_through_the_last_ring_leaves_the_count_at_the_end_and_shows_nothing_more()
    {
        LoadEmptyScene();
        var go = new GameObject("levelonemission");
        var course = go.AddComponent<levelonemission>();
        course.rings = new GameObject[3];
        for (int i = 0; i < 3; i++) course.rings[i] = new GameObject("rings" + i);
        Runtime.Step(Frame);
        Assert.True(course.rings[0].activeSelf);
        Assert.False(course.rings[1].activeSelf);
        Assert.False(course.AnyPassed);

        for (int i = 0; i < 3; i++)
        {
            course.rings[i].SetActive(false);
            course.Passed(false);
            if (i + 1 < 3) Assert.True(course.rings[i + 1].activeSelf);
        }
        Assert.Equal(3, course.x);
        Assert.All(course.rings, r => Assert.False(r.activeSelf));
        course.activenextchkpoint();
        Assert.Equal(3, course.x);
        Assert.All(course.rings, r => Assert.False(r.activeSelf));
        Assert.True(course.AnyPassed);
    }
}
