using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// One frame of the garage without drawing: the showroom, the turning podium and the orbit camera,
/// with the player stepping to the next car every tenth frame, after a first round of the catalogue.
/// </summary>
public sealed class GarageFrameBenchmark : IBenchmark
{
    public string Name => "garage";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        var ui = BenchSetup.Garage(host);
        for (int i = 0; i < CarCatalog.Count; i++) ui.SwitchRightSelection();

        float dt = 1f / 60f;
        int frame = 0;
        void Step()
        {
            if (frame++ % 10 == 0) ui.SwitchRightSelection();
            BenchSetup.Frame(dt);
        }

        Timing.WarmFor(Step, 300, 1.0);
        var samples = new List<double>(1800);
        double alloc = BenchSetup.Measure(Step, 1800, samples);
        report.Add("garage_frame_ms", Timing.Median(samples));
        report.Add("garage_frame_alloc_bytes", alloc, "0.#");
        BenchSetup.Reset();
    }
}
