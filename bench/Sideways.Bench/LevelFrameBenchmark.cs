using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// The gameplay frame of a drift level: the ring course in the city (its rings, kerbs and cones),
/// and the hill touge on its own ground (the hill's triangles, the guard rails, the trees), the
/// player at the wheel weaving along.
/// </summary>
public sealed class LevelFrameBenchmark : IBenchmark
{
    public string Name => "level";

    public void Run(Report report)
    {
        Measure(report, 0, "level_frame");
        Measure(report, 8, "level_hills_frame");
    }

    static void Measure(Report report, int level, string key)
    {
        using var host = new HeadlessHost();
        var world = BenchSetup.PlayScene(host, () =>
        {
            Prefs.SetInt(PrefKeys.Mode, levelmanagerb.LevelMode);
            Prefs.SetInt(PrefKeys.LevelNo, level);
        });
        host.RunUntil(() => world.CarDriving, 5f);
        host.RunFor(2f);

        float dt = 1f / 60f;
        int frame = 0;
        void Drive()
        {
            Input.SetKey(Key.W, true);
            Input.SetKey(Key.A, frame % 240 < 50);
            Input.SetKey(Key.D, frame % 240 >= 120 && frame % 240 < 170);
            frame++;
            Input.BeginFrame();
            Runtime.Step(dt);
        }

        Timing.WarmFor(Drive, 300, 2.0);
        var samples = new List<double>(1800);
        using var spy = Environment.GetEnvironmentVariable("SIDEWAYS_ALLOC_SPY") == "1" ? new AllocSpy() : null;
        if (spy != null) spy.on = true;
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(Drive, 1800, samples);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        if (spy != null)
        {
            spy.on = false;
            foreach (var (type, count) in spy.byType.OrderByDescending(p => p.Value).Take(8)) Console.WriteLine($"# {key} allocates {type} x{count}");
        }
        report.Add(key + "_ms", Timing.Median(samples));
        report.Add(key + "_alloc_bytes", alloc / 1800.0, "0.#");
        report.Add(key + "_driving", world.CarDriving && levelmanagerb.instance && levelmanagerb.instance.Current ? 1 : 0);
        SystemInfo.OverrideMemorySize(null);
        Application.OverrideReachability(null);
        GameServices.ConfigureAds = null;
        AdsConfig.Override = null;
    }
}
