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
        BenchSetup.OpenWorldInCar(host, 3f);

        var lm = LevelManager.Instance;
        lm.AcceptMission(3);
        host.RunUntil(() => host.IsShown("ObjectivePanel"), 30f);
        host.Tap(Key.Enter);
        host.RunUntil(() => lm.StartMisTimer, 10f);
        // The measured stretch must not outlast the level's clock, whatever the warm-up took.
        lm.OnGoingCMT = 100000f;

        var drive = BenchSetup.Driving(1f / 60f);
        Timing.WarmFor(drive, 300, 2.0);
        var samples = new List<double>(1800);
        double alloc = BenchSetup.Measure(drive, 1800, samples);

        var level = lm.CurrentRecord()?.Levels;
        var trail = level ? level.GetComponentInChildren<AdvancedCurvedPathArrowSpawner>() : null;
        report.Add("mission_frame_ms", Timing.Median(samples));
        report.Add("mission_frame_p95_ms", Timing.Percentile(samples, 0.95));
        report.Add("mission_frame_alloc_bytes", alloc, "0.#");
        report.Add("mission_arrows", trail ? trail.Arrows.Count : 0);
        report.Add("mission_running", lm.StartMisTimer ? 1 : 0);
        BenchSetup.Reset();
    }
}
