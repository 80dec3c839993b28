/*
 * Plays the drift and stunt arenas headless, from loading the scene to the result screen and on to
 * the menu, and checks the stunt points formula by itself. The constructor starts the host, and
 * Load brings an arena to the moment before the player gets into the car. EnterCar1 then starts
 * the run's clock, and the tests step the host until the result screen appears. The best score is
 * also read back after a restart, through a second host.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

public class ArenaTests : GameTestBase
{
    readonly HeadlessHost host;

    public ArenaTests()
    {
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.1f; n.Seed = 3; };
    }

    /// <summary>
    /// The order matters: the scene is registered before it is loaded, two steps pass before
    /// ScenesController.Instance is used, and the cut scene is skipped before the objective is
    /// accepted, with a step after each. The clock is still stopped on return, because that waits
    /// for EnterCar1.
    /// </summary>
    ArenaRun Load(ArenaKind kind)
    {
        string name = kind == ArenaKind.Drift ? SceneNames.Drift : SceneNames.Stunt;
        SceneManager.Register(name, kind == ArenaKind.Drift ? 5 : 6, ArenaScene.Builder(kind));
        SceneManager.LoadScene(name);
        host.Step(2);
        var world = ScenesController.Instance;
        world.SkipCutScene();
        host.Step();
        world.ObjectiveOk();
        host.Step();
        return EngineObject.FindObjectOfType<ArenaRun>();
    }

    [Theory]
    [InlineData(ArenaKind.Drift)]
    [InlineData(ArenaKind.Stunt)]
    public void The_clock_starts_in_the_car_and_the_run_ends_on_the_result_screen_with_the_best_kept(ArenaKind kind)
    {
        var run = Load(kind);
        Assert.Null(EngineObject.FindObjectOfType<TrafficSpawner>());
        // Shortened so that the run ends well inside the 10 s allowed below. The one second that
        // follows must not count, as nobody is in the car yet.
        run.runSeconds = 5f;
        host.RunFor(1f);
        Assert.False(run.running);

        var world = ScenesController.Instance;
        world.EnterCar1();
        Assert.True(run.running);
        Assert.True(host.IsShown("ArenaTimer"));
        ScoreManager.instance.TotalScoreCounter = 4000;
        Assert.True(host.RunUntil(() => host.IsShown("ResultScreen"), 10f));
        Assert.Equal(4000, MiniGameController.Instance.EndingScore);
        Assert.Equal(4000, run.Best);
        Assert.True(host.IsShown("NewBestText"));
        Assert.Equal("4,000", run.BestText.text);
        // The result screen shows the venue's best.
        Assert.Equal(run.BestLabel, host.TextOf("BestLabel"));
        Assert.Equal("4,000", EngineObject.FindObjectOfType<ResultScreenView>().BestText.text);

        // A new start of the game finds it again.
        host.Dispose();
        // The first host is disposed before the restart and a new one started after it, so the
        // best score can only come from storage. The cut scene is not skipped this time: Best must
        // be filled in within the first two steps.
        Restart();
        var again = StartHost();
        string name = kind == ArenaKind.Drift ? SceneNames.Drift : SceneNames.Stunt;
        SceneManager.Register(name, kind == ArenaKind.Drift ? 5 : 6, ArenaScene.Builder(kind));
        SceneManager.LoadScene(name);
        again.Step(2);
        var next = EngineObject.FindObjectOfType<ArenaRun>();
        Assert.Equal(4000, next.Best);
        Assert.Equal("4,000", next.BestText.text);
    }

    /// <summary>The run's end with the keyboard alone: the arrows reach HOME on the result screen, Enter takes it to the menu.</summary>
    [Fact]
    public void The_keyboard_takes_the_result_screen_home_to_the_menu()
    {
        var run = Load(ArenaKind.Drift);
        run.runSeconds = 2f;
        ScenesController.Instance.EnterCar1();
        Assert.True(host.RunUntil(() => host.IsShown("ResultScreen"), 6f));
        host.RunFor(0.5f);
        host.Tap(Key.Down);
        host.Tap(Key.Right);
        host.Tap(Key.Right);
        host.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => LoadScene.SceneName == SceneNames.SelectionScene, 5f), $"heading for {LoadScene.SceneName}");
    }

    /// <summary>
    /// The rows fit 400 points a second: 0.5 s gives 200 and 1.2 s gives 480. At 1.5 s the 600 for
    /// time comes with 500 more, making 1100. A flight of 0.3 s is too short to pay, and one that
    /// does not end upright pays nothing however long it was.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true, 0)]
    [InlineData(0.5f, true, 200)]
    [InlineData(1.2f, true, 480)]
    [InlineData(1.5f, true, 1100)]
    [InlineData(2.0f, false, 0)]
    public void Stunt_points_pay_air_time_on_the_wheels(float seconds, bool upright, int points)
        => Assert.Equal(points, StuntScorer.Points(seconds, upright));
}
