using System.Numerics;
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// The customisation strip scrolling back and forth end to end through the body colours, a frame
/// at a time in the real menu scene, once its items exist: the recycling refills items but makes none.
/// </summary>
public sealed class CustomisationScrollBenchmark : IBenchmark
{
    public string Name => "customisation";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        var ui = BenchSetup.Garage(host);
        ui.OpenCustomisation();
        host.Step(2);
        var mods = Modifications.instance;
        mods.ChangeColor();
        host.Step(2);
        var list = ListManager.Instance;
        var sr = list.Scroller;

        float dt = 1f / 60f;
        int frame = 0;
        void Step()
        {
            // Two seconds from one end to the other and back.
            float t = (frame++ % 240) / 120f;
            float pos = t <= 1f ? t : 2f - t;
            sr.normalizedPosition = new Vector2(pos, 0f);
            BenchSetup.Frame(dt);
        }

        // Four full sweeps first, so every item has shown every entry and every cache has grown.
        Timing.WarmFor(Step, 960, 1.0);
        int refills = list.Refills, items = list.Container.transform.childCount;
        var samples = new List<double>(1800);
        double alloc = BenchSetup.Measure(Step, 1800, samples);
        report.Add("customisation_scroll_frame_ms", Timing.Median(samples));
        report.Add("customisation_scroll_alloc_bytes", alloc, "0.#");
        report.Add("customisation_scroll_refills_per_frame", (list.Refills - refills) / 1800.0, "0.##");
        report.Add("customisation_scroll_items", list.Container.transform.childCount, "0");
        if (items != list.Container.transform.childCount) throw new InvalidOperationException("the strip made items while scrolling");
        BenchSetup.Reset();
    }
}
