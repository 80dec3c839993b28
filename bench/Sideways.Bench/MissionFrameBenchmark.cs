using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// The open-world frame with a checkpoint mission running: its gates, the arrow trail fading along
/// the route, the wrong-way watcher and the mission timer, the player driving.
/// </summary>
public sealed class MissionFrameBenchmark : IBenchmark
{
    public string Name => "mission";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        SystemInfo.OverrideMemorySize(16384);
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        // No consent question over the measured world.
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        // The open world, whatever mode a bench before this one left stored: missions ring in it only.
        GameServices.Ensure();
        host.Step();
        Prefs.SetInt(PrefKeys.Mode, 2);
        SceneManager.LoadScene(SceneNames.PlayScene);
        host.Step(2);
        var world = ScenesController.Instance;
        host.RunUntil(() => host.IsShown("StartObjectivePanel"), 20f);
        host.Tap(Key.Enter);
        world.tempCar = world.GarageComeCar;
        world.CarEnterButton.SetActive(true);
        host.Step();
        host.Tap(Key.E);
        host.RunFor(3f);

        var lm = LevelManager.Instance;
        lm.AcceptMission(3);
        host.RunUntil(() => host.IsShown("ObjectivePanel"), 30f);
        host.Tap(Key.Enter);
        host.RunUntil(() => lm.StartMisTimer, 10f);
        // The measured stretch must not outlast the level's clock, whatever the warm-up took.
        lm.OnGoingCMT = 100000f;

        float dt = 1f / 60f;
        int frame = 0;
        void Drive()
        {
            Input.SetKey(Key.W, true);
            Input.SetKey(Key.A, frame % 240 < 60);
            Input.SetKey(Key.D, frame % 240 >= 120 && frame % 240 < 180);
            frame++;
            Input.BeginFrame();
            Runtime.Step(dt);
        }

        Timing.WarmFor(Drive, 300, 2.0);
        var samples = new List<double>(1800);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(Drive, 1800, samples);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        var level = lm.CurrentRecord()?.Levels;
        var trail = level ? level.GetComponentInChildren<AdvancedCurvedPathArrowSpawner>() : null;
        report.Add("mission_frame_ms", Timing.Median(samples));
        report.Add("mission_frame_p95_ms", Percentile(samples, 0.95));
        report.Add("mission_frame_alloc_bytes", alloc / 1800.0, "0.#");
        report.Add("mission_arrows", trail ? trail.Arrows.Count : 0);
        report.Add("mission_running", lm.StartMisTimer ? 1 : 0);
        SystemInfo.OverrideMemorySize(null);
        Application.OverrideReachability(null);
        GameServices.ConfigureAds = null;
        AdsConfig.Override = null;
    }

    static double Percentile(List<double> s, double p)
    {
        var a = s.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * p))];
    }
}
