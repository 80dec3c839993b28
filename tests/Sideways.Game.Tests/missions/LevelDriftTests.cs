/*
 * Plays three levels from the start line to the result screen with CourseDrifter at the wheel, and
 * checks that each is won in three laps. The constructor registers the scenes, Play writes the
 * mode and level to the preferences, loads the scene and returns the car once the player is
 * driving. The drifter then runs until the finish line reports completion or the time is up.
 */
using Sideways.Bench;
using Sideways.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.Missions;

/// <summary>
/// The levels played as a good player drifts them, on the course line with the car a fresh profile
/// drives: the target is banked and the finish line ends the level within the laps it should take.
/// </summary>
public class LevelDriftTests : GameTestBase
{
    readonly HeadlessHost host;
    readonly ITestOutputHelper output;

    public LevelDriftTests(ITestOutputHelper output)
    {
        this.output = output;
        host = StartHost();
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.MainGameScene, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => { });
    }

    public override void Dispose()
    {
        // Lets go of the controls even when an assert ended the run early, before the base class
        // tears down.
        CourseDrifter.ReleaseAll();
        base.Dispose();
    }

    VehicleController Play(int level)
    {
        GameServices.Ensure();
        host.Step();
        Prefs.SetInt(PrefKeys.Mode, levelmanagerb.LevelMode);
        Prefs.SetInt(PrefKeys.LevelNo, level);
        // Unlocks exactly up to the level played, so it is the highest one open.
        Prefs.SetInt(PrefKeys.UnlockedLevel, level);
        SceneManager.LoadScene(SceneNames.MainGameScene);
        host.Step(2);
        var world = ScenesController.Instance;
        world.ObjectiveOk();
        Assert.True(host.RunUntil(() => world.CarDriving, 3f), "not at the wheel");
        host.RunFor(1.5f);
        return world.tempCar.GetComponent<VehicleController>();
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(4, 3)]
    [InlineData(8, 3)]
    public void A_good_drifter_wins_the_level_on_its_line_within_its_laps(int level, int laps)
    {
        var car = Play(level);
        var course = levelmanagerb.instance.Current;
        var spec = course.Spec;
        var finish = course.refs.FinishLine;
        var drifter = new CourseDrifter(host, spec);
        // Seconds for one lap at 60 km/h. A 1000 m course gives 60 s, so three laps with the 30 s
        // allowance may take 210 s.
        float lap = CoursePath.Length(spec.FlatLine()) / (60f / 3.6f);
        bool won = drifter.Run(car, laps, () => finish.completed, spec.Target, laps * lap + 30f);
        output.WriteLine($"{spec.Title}: crossings {string.Join(" / ", drifter.BankedAtFinish)} at {string.Join(" / ", drifter.TimeAtFinish.Select(t => t.ToString("F0")))} s, target {spec.Target}");
        Assert.True(won, $"{spec.Title}: {string.Join(" / ", drifter.HeldAtFinish)} at the line, target {spec.Target}");
        Assert.True(drifter.BankedAtFinish[^1] >= spec.Target);
        Assert.True(host.RunUntil(() => host.IsShown("ResultScreen"), 3f));
        Assert.Equal($"LEVEL {level + 1} COMPLETE", host.TextOf("ResultTitle"));
        Assert.True(host.IsShown("NextLevelBtn"));
    }
}
