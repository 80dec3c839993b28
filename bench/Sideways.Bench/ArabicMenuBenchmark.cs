/*
 * Measures frame time and allocation of the garage menu in Arabic, first at rest and then
 * switching cars. Run stores the preferences and language before loading the scene, then passes
 * its local Step to Measure twice; the captured stepping flag is all that differs between the two
 * runs.
 */
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// The garage frame of <see cref="GarageFrameBenchmark"/> with every label in Arabic (looked up,
/// shaped and reordered), and the same garage standing still, where the labels' cached texts
/// should cost nothing.
/// </summary>
public sealed class ArabicMenuBenchmark : IBenchmark
{
    public string Name => "arabic";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        GameScenes.RegisterAll();
        Prefs.SetInt(PrefKeys.GoToGarage, 1);
        Prefs.SetInt(PrefKeys.Initial, 5);
        EncryptedPrefs.SetInt(PrefKeys.Language, Texts.ArabicIndex);
        Texts.Language = GameLanguage.Arabic;
        SceneManager.LoadScene(SceneNames.SelectionScene);
        host.Step(3);
        var ui = UserInterface.Instance;
        // One switch per catalogue entry before timing, to keep first-time work out of the
        // samples.
        for (int i = 0; i < CarCatalog.Count; i++) { ui.SwitchRightSelection(); host.Step(2); }

        float dt = 1f / 60f;
        int frame = 0;
        bool stepping = false;
        void Step()
        {
            // The && stops early, so frame advances only once stepping is set: switches then fall
            // on frames 0, 10, 20 and so on, counted from the second warm-up.
            if (stepping && frame++ % 10 == 0) ui.SwitchRightSelection();
            Input.BeginFrame();
            Runtime.Step(dt);
        }

        Measure("arabic_garage_still", Step, report);
        stepping = true;
        Measure("arabic_garage", Step, report);
        Application.OverrideReachability(null);
        GameServices.ConfigureAds = null;
    }

    static void Measure(string name, Action step, Report report)
    {
        Timing.WarmFor(step, 300, 1.0);
        // Sized for all 1800 samples, so that growing the list does not add to the bytes counted.
        var samples = new List<double>(1800);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(step, 1800, samples);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add(name + "_frame_ms", Timing.Median(samples));
        report.Add(name + "_frame_alloc_bytes", alloc / 1800.0, "0.#");
    }
}
