/*
 * Loads the real play scene on a headless host and checks the level mode from the chosen course to
 * the result screen. Load writes the mode, level and unlocked level to the preferences before
 * loading the scene; Play goes on from there to a car under the player's control. Most tests then
 * set the score directly and let CrossTheFinish drive over the line, so they test the finish
 * without having to earn points. Held keys outlast a single step, so they are released after each
 * drive and again in Dispose.
 */
using System.Linq;
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Tests.OpenWorld;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>The level mode in the real gameplay scene: one course kept, the car on its start, and the finish line's progress.</summary>
public class LevelModeTests : GameTestBase
{
    readonly HeadlessHost host;

    public LevelModeTests()
    {
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.1f; n.FillRate = 1f; n.RewardedSeconds = 1f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.MainGameScene, SceneNames.PlayScene);
        // The builder is empty because these tests only need the name to be known to the scene
        // manager.
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => { });
    }

    public override void Dispose()
    {
        TestDriver.ReleaseAll();
        base.Dispose();
    }

    /// <summary>
    /// The preferences must be written before LoadScene, since the scene picks its mode and course
    /// from them as it is built. Levels count from 0 here and from 1 on screen.
    /// </summary>
    void Load(int mode, int level, int unlocked = 0)
    {
        GameServices.Ensure();
        host.Step();
        Prefs.SetInt(PrefKeys.Mode, mode);
        Prefs.SetInt(PrefKeys.LevelNo, level);
        Prefs.SetInt(PrefKeys.UnlockedLevel, unlocked);
        SceneManager.LoadScene(SceneNames.MainGameScene);
        host.Step(2);
    }

    /// <summary>Into the level: the objective confirmed, the player at the wheel on the start line.</summary>
    VehicleController Play(int level, int unlocked)
    {
        Load(levelmanagerb.LevelMode, level, unlocked);
        var world = ScenesController.Instance;
        world.ObjectiveOk();
        Assert.True(host.RunUntil(() => world.CarDriving, 3f), "not at the wheel");
        // Gives the car time to settle on the start line before a test takes it over.
        host.RunFor(1.5f);
        return world.tempCar.GetComponent<VehicleController>();
    }

    /// <summary>From a few metres short of the finish line, over it.</summary>
    void CrossTheFinish(VehicleController car, LevelCourseSpec spec, Func<bool> done)
    {
        // The line is a closed loop with the finish at point 0, so four points before the end of
        // the array is a short run-up to it.
        int k = spec.Line.Length - 4;
        car.Teleport(spec.Line[k] + Vec.Up * 0.5f, CourseKit.Yaw(spec.Heading(k)));
        host.Step();
        // W is pressed inside the condition so that it is held again at each check. The run ends
        // when done reports true and fails after 8 s.
        Assert.True(host.RunUntil(() => { Input.SetKey(Key.W, true); return done(); }, 8f), "never crossed the finish");
        TestDriver.ReleaseAll();
    }

    [Fact]
    public void Level_mode_with_level_four_keeps_course_four_alone_and_waits_on_its_start()
    {
        Load(levelmanagerb.LevelMode, 4);
        var set = levelmanagerb.instance;
        Assert.NotNull(set);
        for (int i = 0; i < LevelCourses.Count; i++)
        {
            if (i == 4) continue;
            // Compared with == and not Assert.Null, so that a destroyed course which the array
            // still refers to can count as gone.
            Assert.True(set.levels[i] == null, $"course {i} is still in the scene");
        }
        Assert.True(set.levels[4].activeInHierarchy);
        Assert.Same(set.levels[4].GetComponent<LevelCourse>(), set.Current);
        Assert.NotNull(host.Find("FinishLine"));
        var spawn = set.Current.refs.Spawn;
        Assert.True(Vector3.Distance(ScenesController.Instance.CarPos.transform.position, spawn.position) < 0.01f);
        // The car gets a metre of tolerance where the marker above gets a centimetre, as it is a
        // physical body that may settle.
        Assert.True(Vector3.Distance(ScenesController.Instance.GarageComeCar.transform.position, spawn.position) < 1f);
        // No mission calls ring in a level.
        Assert.Null(EngineObject.FindObjectOfType<LevelManager>());
        Assert.Equal("LEVEL 5", host.TextOf("LevelNumber"));
        Assert.Equal(LevelCourses.Targets[4].ToString(), host.TextOf("TargetText"));
    }

    [Fact]
    public void The_open_world_has_no_level_courses()
    {
        Load(levelmanagerb.OpenWorldMode, 4);
        Assert.Null(levelmanagerb.instance);
        // Passing true includes inactive objects, so a course that was merely switched off would
        // fail here too.
        Assert.Null(EngineObject.FindObjectOfType<LevelCourse>(true));
        Assert.Null(EngineObject.FindObjectOfType<LevelHud>(true));
        Assert.NotNull(EngineObject.FindObjectOfType<LevelManager>());
    }

    [Fact]
    public void Finishing_level_one_with_the_points_unlocks_level_two_and_offers_it()
    {
        var car = Play(0, 0);
        var course = levelmanagerb.instance.Current;
        Assert.IsType<levelcomplete>(course.refs.FinishLine);
        // Exactly the first level's target, which shows that reaching it is enough. The test below
        // takes the other side of the limit with one point less.
        ScoreManager.instance.TotalScoreCounter = 3000;
        CrossTheFinish(car, course.Spec, () => course.refs.FinishLine.completed);

        Assert.Equal(1, Prefs.GetInt(PrefKeys.UnlockedLevel));
        // Winning unlocks the next level but leaves the chosen one alone; only the N key further
        // down moves it to 1.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.True(host.RunUntil(() => host.IsShown("ResultScreen"), 3f));
        Assert.Equal("LEVEL 1 COMPLETE", host.TextOf("ResultTitle"));
        Assert.Equal("3000", host.TextOf("HScore"));
        Assert.True(host.IsShown("NextLevelBtn"));
        Assert.False(host.IsShown("LevelFailPanel"));
        // NEXT LEVEL has a row of its own, inside the card and a gap clear of the buttons above.
        Rect Screen(string name) => RectTransform.Of(host.Find(name)).screenRect;
        var next = Screen("NextLevelBtn");
        var card = Screen("ResultCard");
        // The margin scales with the card: at a height of 800 it is 20.
        float gap = card.height / 40f;
        Assert.True(next.xMin > card.xMin + gap && next.xMax < card.xMax - gap && next.yMin > card.yMin + gap && next.yMax < card.yMax - gap, $"NEXT LEVEL {next} is on the edge of the card {card}");
        foreach (var other in new[] { "GarageButton", "RestartResultButton", "HomeResultButton", "DoubleCoinsButton" })
        {
            var o = Screen(other);
            // The other button is widened by the gap on all four sides, so plain overlap also
            // catches buttons that stand too close without touching.
            var grown = new Rect(o.x - gap, o.y - gap, o.width + 2f * gap, o.height + 2f * gap);
            Assert.False(next.Overlaps(grown), $"NEXT LEVEL {next} crowds {other} {o}");
        }

        // N: the next level, from its start.
        host.Tap(Key.N);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelNo));
        // The change of scene may be at either stage by now, with the loading canvas up or the
        // target scene already named.
        Assert.True(host.IsShown("LoadingCanvas") || LoadScene.SceneName == SceneNames.PlayScene);
    }

    [Fact]
    public void Short_of_the_target_the_finish_says_so_and_the_level_goes_on()
    {
        var car = Play(2, 2);
        var course = levelmanagerb.instance.Current;
        int target = course.Spec.Target;
        ScoreManager.instance.TotalScoreCounter = target - 1;
        // Waits for the notice and not for completion, because completed has to stay false when
        // the points fall short.
        CrossTheFinish(car, course.Spec, () => host.IsShown("LevelFailPanel"));
        host.Step();
        Assert.Contains($"{target - 1} OF {target}", host.TextOf("NoticeText"));
        Assert.False(course.refs.FinishLine.completed);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.Equal(1f, Time.timeScale);
        // The notice must go away by itself; the extra second is slack.
        Assert.True(host.RunUntil(() => !host.IsShown("LevelFailPanel"), LevelHud.NoticeSeconds + 1f));
        Assert.False(host.IsShown("ResultScreen"));
        Assert.True(car.canControl);
    }

    /// <summary>
    /// Every course driven once round from its start at a steady pace, steering by eye along its
    /// line: the car keeps to the road (the hills' too) and comes round to the finish line.
    /// </summary>
    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    [InlineData(5)] [InlineData(6)] [InlineData(7)] [InlineData(8)] [InlineData(9)]
    public void Each_course_can_be_driven_round_from_its_start_to_its_finish(int level)
    {
        var car = Play(level, level);
        var spec = levelmanagerb.instance.Current.Spec;
        var flat = spec.FlatLine();
        int n = flat.Length;
        // at is the index of the line point the car has reached, and travelled counts the points
        // gained since the start.
        int at = spec.StartIndex, travelled = 0;
        float lowest = float.PositiveInfinity, worst = 0f, t0 = Time.time;
        // Time for one round at an average of 25 km/h plus 20 s. A 1000 m course gets 144 + 20 =
        // 164 s.
        float limit = CoursePath.Length(flat) / (25f / 3.6f) + 20f;
        // Steering by eye a dozen metres ahead on the line, slower where it bends hard.
        bool done = host.RunUntil(() =>
        {
            var p = new Vector2(car.transform.position.X, car.transform.position.Z);
            // Looks up to six points ahead for one nearer to the car. When it finds one, k = 0
            // restarts the search from there: from point 10, a nearer point 12 adds 2 to travelled
            // and the search goes on at 13. Looking only a little way ahead keeps the index from
            // jumping to another stretch where the line passes close to itself.
            for (int k = 1; k <= 6; k++)
            {
                int j = (at + k) % n;
                if (Vector2.Distance(flat[j], p) < Vector2.Distance(flat[at], p)) { at = j; travelled += k; k = 0; }
            }
            lowest = MathF.Min(lowest, car.transform.position.Y);
            worst = MathF.Max(worst, Vector2.Distance(flat[at], p));
            var aim = flat[(at + 4) % n] - p;
            // Degrees from the car's heading to the aim point, wrapped so that 350 to 10 gives 20
            // and not -340. The aim is a flat vector, so its Y holds the world's Z. A positive
            // error steers right with D.
            float err = Mathf.DeltaAngle(MathF.Atan2(car.transform.forward.X, car.transform.forward.Z) * Mathf.Rad2Deg, MathF.Atan2(aim.X, aim.Y) * Mathf.Rad2Deg);
            // The change of heading over the next eight points sets the pace. A bend of 30
            // degrees, for example, gives 40 km/h.
            float bend = MathF.Abs(Mathf.DeltaAngle(spec.Heading(at), spec.Heading((at + 8) % n)));
            float pace = bend > 50f ? 28f : bend > 20f ? 40f : 55f;
            Input.SetKey(Key.D, err > 3f);
            Input.SetKey(Key.A, err < -3f);
            // Between the pace and 10 km/h above it neither key is held and the car coasts, which
            // keeps it from switching between throttle and brake.
            Input.SetKey(Key.W, car.speed < pace);
            Input.SetKey(Key.S, car.speed > pace + 10f);
            // No points are set in this test, so crossing the line is expected to bring up the
            // short-of-target notice, which serves as the sign of arrival.
            return host.IsShown("LevelFailPanel");
        }, limit);
        TestDriver.ReleaseAll();
        var end = car.transform.position;
        Assert.True(done, $"{spec.Title}: never came round to the finish; {travelled} of {n - spec.StartIndex} points in {Time.time - t0:F0} s, stopped at {end}, {car.speed:F0} km/h");
        // A round from the start runs from StartIndex to the end of the array, with two points of
        // slack. With 60 points and a start at 4, at least 54 must be passed, so a finish that
        // fires too early fails.
        Assert.True(travelled >= n - spec.StartIndex - 2, $"{spec.Title}: the finish came after {travelled} of {n} points");
        Assert.True(worst < spec.HalfWidth + 3f, $"{spec.Title}: ran {worst:F1} m off the line");
        // Measured against the lowest point of the whole line, so the dips of a hilly course do
        // not count as falling through.
        Assert.True(lowest > spec.Line.Min(q => q.Y) - 2f, $"{spec.Title}: fell through to {lowest:F1} m");
    }

    [Fact]
    public void On_the_ring_course_a_stopped_car_goes_back_to_its_last_ring_and_reset_puts_it_on_the_line()
    {
        var car = Play(0, 0);
        var course = levelmanagerb.instance.Current;
        var rings = course.refs.RingCourse;
        Assert.False(host.IsShown("BackToRingBtn"));

        // Through the first ring, then stopped well off the course.
        var first = rings.rings[0].transform;
        // Eight metres short of the ring and facing the way it faces, so that throttle alone
        // carries the car through.
        car.Teleport(first.position - first.forward * 8f + Vec.Up * 0.5f, first.rotation);
        host.Step();
        Assert.True(host.RunUntil(() => { Input.SetKey(Key.W, true); return rings.x == 1; }, 6f), "the first ring never counted");
        TestDriver.ReleaseAll();
        Assert.False(rings.rings[0].activeSelf);
        Assert.True(rings.rings[1].activeSelf);
        Assert.Equal("1 / 10", host.TextOf("RingsText"));
        var away = new Vector3(-600f, 0.6f, 150f);
        car.Teleport(away, Quaternion.Identity);
        Assert.True(host.RunUntil(() => host.IsShown("BackToRingBtn"), 3f), "the back-to-ring button never showed");

        host.Tap(Key.T);
        host.Step();
        Assert.True(Vector3.Distance(car.transform.position, first.position) < 2f, $"back at {car.transform.position}, the ring is at {first.position}");

        // R: the nearest point of the line, facing the way the course runs.
        car.Teleport(away, Quaternion.Identity);
        // Waits out the reset cooldown with a little to spare, so the key press is not refused for
        // coming too soon.
        host.RunFor(ScenesController.Instance.resetCooldown + 0.1f);
        host.Tap(Key.R);
        host.Step();
        var p = car.transform.position;
        // Measured in plan, so the car's height above the line does not matter.
        Assert.True(CoursePath.DistanceTo(course.Spec.FlatLine(), new Vector2(p.X, p.Z)) < 1f, $"reset to {p}");
    }

    [Fact]
    public void After_the_tenth_level_the_series_starts_over_without_unlocking_more()
    {
        var car = Play(9, 9);
        var course = levelmanagerb.instance.Current;
        Assert.IsType<levelcomplete10>(course.refs.FinishLine);
        // Has to cover the tenth level's target; if that were raised above 35000, CrossTheFinish
        // would time out.
        ScoreManager.instance.TotalScoreCounter = 35000;
        CrossTheFinish(car, course.Spec, () => course.refs.FinishLine.completed);

        // The chosen level wraps from 9 to 0, while the unlocked level stays at 9, the last index.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.Equal(9, Prefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.True(host.RunUntil(() => host.IsShown("ResultScreen"), 3f));
        Assert.Equal("LEVEL 10 COMPLETE", host.TextOf("ResultTitle"));
        Assert.False(host.IsShown("NextLevelBtn"));
    }
}
