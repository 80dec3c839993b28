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
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        GameScenes.RegisterAll();
        Prefs.SetInt(PrefKeys.GoToGarage, 1);
        Prefs.SetInt(PrefKeys.Initial, 5);
        SceneManager.LoadScene(SceneNames.SelectionScene);
        host.Step(3);
        var ui = UserInterface.Instance;
        for (int i = 0; i < CarCatalog.Count; i++) ui.SwitchRightSelection();

        float dt = 1f / 60f;
        int frame = 0;
        void Step()
        {
            if (frame++ % 10 == 0) ui.SwitchRightSelection();
            Input.BeginFrame();
            Runtime.Step(dt);
        }

        Timing.WarmFor(Step, 300, 1.0);
        var samples = new List<double>(1800);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(Step, 1800, samples);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add("garage_frame_ms", Timing.Median(samples));
        report.Add("garage_frame_alloc_bytes", alloc / 1800.0, "0.#");
        Application.OverrideReachability(null);
        GameServices.ConfigureAds = null;
    }
}
