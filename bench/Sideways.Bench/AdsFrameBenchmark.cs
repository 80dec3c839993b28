using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// The advert layer's own frame cost: both networks with banners and both medium rectangles up,
/// then a rewarded advert counting down, in an otherwise empty scene. Banner refreshes are put
/// off: each one is an impression written to the event log, an event rather than frame work.
/// </summary>
public sealed class AdsFrameBenchmark : IBenchmark
{
    public string Name => "ads";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdsConfig.Override = AdsConfig.WithoutConsentForm();
        SceneManager.Register("AdsBench", -1, _ => GameServices.Ensure());
        GameServices.ConfigureAds = n => { n.FillRate = 1f; n.LoadDelay = 0.1f; n.RewardedSeconds = 600f; n.Seed = 3; n.BannerRefreshSeconds = 600f; };
        SceneManager.LoadScene("AdsBench");
        host.Step(2);
        var ads = AdsManager.Instance;
        ads.ShowTopBannerWithMediation();
        host.RunFor(0.5f);
        ads.ShowMediumRect();
        host.RunFor(0.5f);

        Measure(report, host, "ads_banners");
        ads.ShowRewardedWithLoading(() => { }, true);
        host.RunFor(1.5f);
        Measure(report, host, "ads_rewarded_showing");
        GameServices.ConfigureAds = null;
        AdsConfig.Override = null;
    }

    static void Measure(Report report, HeadlessHost host, string name)
    {
        const int frames = 1200;
        host.Step(120);
        var times = new List<double>(frames);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Timing.Sample(() => host.Step(), frames, times);
        long after = GC.GetAllocatedBytesForCurrentThread();
        report.Add(name + "_frame_ms", Timing.Median(times));
        // The list of samples grows by nothing: it was sized up front.
        report.Add(name + "_frame_alloc_bytes", (after - before) / (double)frames, "0.#");
    }
}
