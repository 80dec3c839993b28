using System.Numerics;
using Sideways.Bench;
using Sideways.Engine;
using Sideways.Game.Tests.Garage;
using Sideways.Game.Tests.OpenWorld;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.Missions;

/// <summary>
/// The first level played through the real scenes: chosen on the level list with the keys, its
/// rings driven, then drifted round to the target and over the finish, the result seen, and
/// level two found unlocked back on the list.
/// </summary>
public class LevelPlayThroughTests : GameTestBase
{
    readonly HeadlessHost host;
    readonly MenuRig menu;
    readonly ITestOutputHelper output;

    public LevelPlayThroughTests(ITestOutputHelper output)
    {
        this.output = output;
        host = StartHost();
        menu = new MenuRig(host);
    }

    public override void Dispose()
    {
        TestDriver.ReleaseAll();
        menu.Dispose();
        base.Dispose();
    }

    string Active => SceneManager.GetActiveScene()?.name;

    /// <summary>Main menu, garage, character selection, the modes, and LEVELS.</summary>
    void ToLevelList()
    {
        foreach (var next in new[] { "GoToGarageBtn", "PlayButton", "GotoModeBtn" })
        {
            if (next == "GoToGarageBtn" && UserInterface.Instance.Current == MenuScreen.Garage) continue;
            Assert.True(host.RunUntil(() => host.IsShown(next), 4f), next);
            host.Click(next);
            host.RunFor(1f);
            if (host.IsShown("AdCloseBtn")) host.Click("AdCloseBtn");
        }
        Assert.True(host.RunUntil(() => host.IsShown("LevelsBtn"), 3f));
        host.Tap(Key.Alpha1);
        host.Step();
        Assert.True(host.IsShown("DriftLevelSelection"));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Mode));
    }

    [Fact]
    public void Level_one_from_the_list_to_the_finish_unlocks_level_two()
    {
        menu.OpenMenu();
        ToLevelList();

        // The list opens on the highest unlocked level, the first; the next one is locked.
        Assert.Equal("levels0", EventSystem.focusedSelectable?.name);
        Assert.True(host.IsShown("LockImage1"));
        host.Tap(Key.Right);
        Assert.Equal("levels1", EventSystem.focusedSelectable?.name);
        host.Tap(Key.Enter);
        Assert.Equal("LEVEL 2 IS LOCKED", host.TextOf("LevelStatusText"));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.LevelNo));
        host.Tap(Key.Left);
        // Enter on the chosen level plays it.
        host.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => Active == SceneNames.PlayScene, 8f), "the level never loaded");
        host.Step(2);

        var world = ScenesController.Instance;
        var course = levelmanagerb.instance.Current;
        Assert.Equal(0, course.level);
        Assert.True(host.RunUntil(() => host.IsShown("ObjectiveOkButton"), 15f), "no objective");
        host.RunFor(0.5f);
        host.Click("ObjectiveOkButton");
        Assert.True(host.RunUntil(() => world.CarDriving, 3f));
        var car = world.tempCar.GetComponent<VehicleController>();
        host.RunFor(1.5f);
        float start = Time.time;

        // Round the rings in order.
        var rings = course.refs.RingCourse;
        var points = new List<Vector2>(Array.ConvertAll(rings.rings, r => new Vector2(r.transform.position.X, r.transform.position.Z)));
        // On through the last one, not just up to it.
        var last = rings.rings[^1].transform;
        var beyond = last.position + last.forward * 14f;
        points.Add(new Vector2(beyond.X, beyond.Z));
        var driver = new TestDriver(host);
        Assert.True(driver.DriveVia(car, points.ToArray(), 45f, 5f, 120f, () => rings.x >= rings.rings.Length), $"passed {rings.x} rings");
        Assert.Equal(rings.rings.Length, rings.x);
        output.WriteLine($"rings done {Time.time - start:F0} s in");

        // Then drift round the ring until the target is banked and the finish line counts it.
        var scorer = ScoreManager.instance;
        int target = course.Spec.Target;
        var finish = course.refs.FinishLine;
        var drifter = new CourseDrifter(host, course.Spec);
        float lap = CoursePath.Length(course.Spec.FlatLine()) / (60f / 3.6f);
        Assert.True(drifter.Run(car, 4, () => finish.completed, target, 4f * lap + 30f), $"never finished: {string.Join(" / ", drifter.HeldAtFinish)} at the line");
        output.WriteLine($"crossings {string.Join(" / ", drifter.BankedAtFinish)}, banked {drifter.BankedAtFinish[^1]} {Time.time - start:F0} s in");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.UnlockedLevel));
        Assert.True(host.RunUntil(() => host.IsShown("ResultScreen"), 3f));
        Assert.Equal("LEVEL 1 COMPLETE", host.TextOf("ResultTitle"));
        output.WriteLine($"finished {Time.time - start:F0} s in, result: {host.TextOf("HScore")} points, {host.TextOf("EndingCashText")} cash");

        // Home, and back to the list: level two is open and chosen.
        host.Click("HomeResultButton");
        Assert.True(host.RunUntil(() => Active == SceneNames.SelectionScene, 8f));
        host.Step(3);
        menu.ClosePanels();
        ToLevelList();
        Assert.False(host.IsShown("LockImage1"));
        Assert.True(host.IsShown("LockImage2"));
        Assert.True(host.IsShown("levelcomplete1"));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.Equal("levels1", EventSystem.focusedSelectable?.name);
        Assert.Empty(menu.Errors());
    }
}
