using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// One frame of the menu with the settings panel open and the volume bar focused: standing still,
/// then with the arrows moving it every tenth frame (each step stores the volume).
/// </summary>
public sealed class SettingsFrameBenchmark : IBenchmark
{
    public string Name => "settings";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        GameServices.ConfigureAds = n => { n.FillRate = 0f; };
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        GameScenes.RegisterAll();
        Prefs.SetInt(PrefKeys.Initial, 5);
        Prefs.SetInt(PrefKeys.FirstFlow, 1);
        SceneManager.LoadScene(SceneNames.SelectionScene);
        host.Step(3);
        // Past the first start's calendar, straight to the settings.
        UserInterface.Instance.CalendarPanel?.SetActive(false);
        UserInterface.Instance.OpenSettings();
        host.Step(2);
        var panel = SettingPanel.instance;
        EventSystem.current.SetSelectedGameObject(panel.volume1.gameObject);
        host.Step(2);
        int steps = 0;
        panel.volume1.onValueChanged.AddListener(_ => steps++);

        float dt = 1f / 60f;
        int frame = 0;
        void Step()
        {
            int f = frame++ % 20;
            // Down for a frame every tenth: left ten times, then right ten times, and round again.
            var key = frame / 200 % 2 == 0 ? Key.Left : Key.Right;
            Input.SetKey(key, f == 0 || f == 10);
            Input.BeginFrame();
            Runtime.Step(dt);
        }

        // The panel standing still first.
        void Still()
        {
            Input.BeginFrame();
            Runtime.Step(dt);
        }
        Timing.WarmFor(Still, 300, 1.0);
        var still = new List<double>(1800);
        long at = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(Still, 1800, still);
        report.Add("settings_still_frame_ms", Timing.Median(still));
        report.Add("settings_still_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - at) / 1800.0, "0.#");

        Timing.WarmFor(Step, 300, 1.0);
        var samples = new List<double>(1800);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(Step, 1800, samples);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
        report.Add("settings_frame_ms", Timing.Median(samples));
        report.Add("settings_frame_alloc_bytes", alloc / 1800.0, "0.#");
        // The bar really moved (a still one would measure nothing).
        report.Add("settings_volume_steps", steps, "0");
        Input.SetKey(Key.Left, false);
        Input.SetKey(Key.Right, false);
        Application.OverrideReachability(null);
        GameServices.ConfigureAds = null;
        AdsConfig.Override = null;
    }
}
