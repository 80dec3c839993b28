using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>One frame of the race track without drawing: the player's car and three opponents racing round the line.</summary>
public sealed class RaceFrameBenchmark : IBenchmark
{
    public string Name => "race";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        // No consent question over the measured world.
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        SceneManager.Register(SceneNames.Racing, 7, RaceScene.Build);
        SceneManager.LoadScene(SceneNames.Racing);
        host.Step(2);
        var world = ScenesController.Instance;
        world.SkipCutScene();
        host.Step();
        world.ObjectiveOk();
        var race = EngineObject.FindObjectOfType<RaceManager>();
        race.laps = 1000;
        host.RunUntil(() => race.phase == RaceManager.Phase.Racing, 10f);
        // The player's car driven by the same driver as the opponents, so all four race.
        var driver = world.tempCar.AddComponent<RaceDriver>();
        driver.line = race.line;
        driver.Go();

        float dt = 1f / 60f;
        void Frame()
        {
            Input.BeginFrame();
            Runtime.Step(dt);
        }
        Timing.WarmFor(Frame, 300, 2.0);
        var samples = new List<double>(1800);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(Frame, 1800, samples);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add("race_frame_ms", Timing.Median(samples));
        report.Add("race_frame_alloc_bytes", alloc / 1800.0, "0.#");
        report.Add("race_cars", race.racers.Count);
        Application.OverrideReachability(null);
        GameServices.ConfigureAds = null;
        AdsConfig.Override = null;
    }
}
