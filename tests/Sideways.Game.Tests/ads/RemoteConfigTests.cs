/*
 * Runs the remote configuration against a real local HTTP server and checks the switches it leaves
 * on the ads manager. Start builds the manager, gives it known scene values, creates MyFirebase
 * and steps until the connection test and the fetch have both ended. Requests run on other
 * threads, so Settle mixes game frames with short real waits. The captured log tells apart the
 * ways a fetch can end, and AssertFallback checks the values those endings leave behind.
 */
using System.Diagnostics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

/// <summary>The remote configuration fetched for real over HTTP from a server on the loopback address.</summary>
public class RemoteConfigTests : GameTestBase
{
    readonly LoopbackServer server = new();
    readonly MemoryLogSink log = new();
    AdsManager ads;
    MyFirebase rc;

    /// <summary>
    /// The direct network's switches and the timer are the reverse of the usual fallbacks, so an
    /// applied document can be told from a failed one. ThirdTimeAd is given as text and
    /// AdSwitchSecondAdMenu as the number 1; both must be read as true.
    /// </summary>
    const string AllFlipped = """
        { "adSwitchFirebase": true, "AdMobBannerADSwitch": false, "AdMobMRECADSwitch": false,
          "AdMobInterstitialADSwitch": false, "ADMobAppOpenADSwitch": false, "MAXBannerADSwitch": true,
          "MAXMRECADSwitch": false, "MAXInterstitialADSwitch": false, "MAXAppOpenADSwitch": false,
          "AdsTimer": true, "SecondTimeAd": true, "ThirdTimeAd": "true", "AdSwitchSecondAdMenu": 1,
          "autocallSwitch": true, "showAppOpenOnMaxInterFallBack": true }
        """;

    /// <summary>
    /// The sink is in place before Start, so messages from the first frame are caught.
    /// </summary>
    public RemoteConfigTests() => Log.AddSink(log);

    public override void Dispose()
    {
        // Log is shared between tests, so the sink has to come off or it would go on collecting
        // after this one.
        Log.RemoveSink(log);
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Addresses left null point to the loopback server. The order matters: the scene values go in
    /// after the manager exists but before the first step, so whatever the fetch writes lands on
    /// top of them.
    /// </summary>
    void Start(string url = null, string connectivity = null, float timeout = 2f)
    {
        LoadEmptyScene();
        var config = AdsConfig.Current();
        config.RemoteConfigUrl = url ?? server.Url("config.json");
        config.ConnectivityUrl = connectivity ?? server.Url("ping");
        config.TimeoutSeconds = timeout;
        ads = AdsBuilder.Create(null, config);
        // Scene values the fetch must overwrite (or, for the kept ones, leave).
        ads.MAXBannerADSwitch = false;
        ads.Adtimers = true;
        // Starts false because both the fallbacks and AllFlipped give true, so a true value
        // afterwards proves that something was written.
        ads.adSwitchFirebase = false;
        AnalyticsBuilder.Ensure(ads, config);
        rc = MyFirebase.Instance;
        Runtime.Step(Frame);
        Settle();
    }

    /// <summary>Steps the game while the requests run on their own threads; the game never waits for them.</summary>
    void Settle()
    {
        var sw = Stopwatch.StartNew();
        // Steps at least once before testing the flags. The sleep gives the request threads real
        // time, and the ten-second limit turns a stuck request into a failed assertion.
        do
        {
            Runtime.Step(Frame);
            Thread.Sleep(2);
        } while ((rc.ConnectionTestInFlight || rc.FetchInFlight) && sw.Elapsed < TimeSpan.FromSeconds(10));
        Assert.False(rc.ConnectionTestInFlight || rc.FetchInFlight, "the fetch never ended");
    }

    /// <summary>
    /// The two parameters are the values that depend on how the fetch ended: a server error leaves
    /// true and false, a time-out true and true, an unreadable document false and false. The other
    /// switches checked here come out true in each of these cases.
    /// </summary>
    void AssertFallback(bool maxBanner, bool timer)
    {
        Assert.True(ads.adSwitchFirebase);
        Assert.True(ads.AdMobBannerADSwitch && ads.AdMobMRECADSwitch && ads.AdMobInterstitialADSwitch && ads.ADMobAppOpenADSwitch);
        Assert.True(ads.MAXMRECADSwitch && ads.MAXInterstitialADSwitch && ads.MAXAppOpenADSwitch);
        Assert.Equal(maxBanner, ads.MAXBannerADSwitch);
        Assert.Equal(timer, ads.Adtimers);
        Assert.False(rc.IsInternet);
    }

    [Fact]
    public void A_good_document_applies_all_fifteen_switches()
    {
        server.Body = AllFlipped;
        Start();
        Assert.True(rc.IsInternet);
        Assert.True(ads.adSwitchFirebase);
        Assert.False(ads.AdMobBannerADSwitch);
        Assert.False(ads.AdMobMRECADSwitch);
        Assert.False(ads.AdMobInterstitialADSwitch);
        Assert.False(ads.ADMobAppOpenADSwitch);
        Assert.True(ads.MAXBannerADSwitch);
        Assert.False(ads.MAXMRECADSwitch);
        Assert.False(ads.MAXInterstitialADSwitch);
        Assert.False(ads.MAXAppOpenADSwitch);
        Assert.True(ads.Adtimers);
        Assert.True(ads.SecondTimeAd);
        Assert.True(ads.ThirdTimeAd);
        Assert.True(ads.AdSwitchSecondAdMenu);
        Assert.True(ads.autocallSwitch);
        Assert.True(ads.showAppOpenOnMaxInterFallBack);
        Assert.Equal(1, server.HeadRequests);
        Assert.True(log.Contains("RemoteConfig configured and ready!"));
        Assert.True(log.Contains("Fetching data..."));
        Assert.True(log.Contains("Fetch completed successfully!"));
        Assert.True(log.Contains("Remote data loaded (last fetch time"));
    }

    [Fact]
    public void A_server_error_gives_the_fallback_values_with_the_mediation_banner_on()
    {
        // The connection test gets this status too and must still count as connected, since the
        // log below shows that the fetch itself was tried.
        server.Status = 500;
        Start();
        Assert.True(log.Contains("Fetch encountered an error."));
        Assert.True(log.Contains("RemoteConfig Fetch failed."));
        // The error's fallback turns the cool-down off; the failed status then turns the mediation banner on.
        AssertFallback(maxBanner: true, timer: false);
    }

    [Fact]
    public void A_time_out_is_a_cancelled_fetch_that_keeps_the_cooldown()
    {
        server.Body = AllFlipped;
        server.DelayMs = 3000;
        // The fetch gives up after 0.3 seconds while the answer would take 3. A cancelled fetch
        // does not touch the timer, so it keeps the true that Start put there.
        Start(timeout: 0.3f);
        Assert.True(log.Contains("Fetch canceled."));
        Assert.True(log.Contains("RemoteConfig Fetch failed."));
        Assert.False(log.Contains("Fetch encountered an error."));
        AssertFallback(maxBanner: true, timer: true);
    }

    [Fact]
    public void Malformed_json_is_a_read_error_with_every_advert_on_and_the_cooldown_off()
    {
        server.Body = "{ \"adSwitchFirebase\": tru";
        Start();
        // The transfer itself succeeded and the parsing failed afterwards. That is why the
        // mediation banner stays off here, while a failed fetch turns it on.
        Assert.True(log.Contains("Fetch completed successfully!"));
        Assert.True(log.Contains("Error fetching remote config value: "));
        AssertFallback(maxBanner: false, timer: false);
    }

    [Theory]
    [InlineData("[true, false]")]
    [InlineData("\"adSwitchFirebase\"")]
    [InlineData("")]
    public void A_document_that_is_not_an_object_takes_the_fallbacks(string body)
    {
        server.Body = body;
        Start();
        // An array, a bare string and an empty body take the same route as malformed JSON, not the
        // per-value fallbacks.
        Assert.True(log.Contains("Error fetching remote config value: "));
        AssertFallback(maxBanner: false, timer: false);
    }

    [Fact]
    public void Wrong_types_and_out_of_range_values_take_their_own_fallbacks_and_are_logged()
    {
        server.Body = """
            { "adSwitchFirebase": "yes", "AdMobBannerADSwitch": 5, "AdMobMRECADSwitch": false,
              "AdMobInterstitialADSwitch": false, "ADMobAppOpenADSwitch": false, "MAXBannerADSwitch": [true],
              "MAXMRECADSwitch": false, "MAXInterstitialADSwitch": false, "MAXAppOpenADSwitch": null,
              "SecondTimeAd": "maybe", "ThirdTimeAd": true, "AdSwitchSecondAdMenu": false,
              "autocallSwitch": true, "showAppOpenOnMaxInterFallBack": false }
            """;
        Start();
        // One bad value does not reject the document: the fetch counts as applied, and good
        // neighbours such as AdMobMRECADSwitch keep what was sent.
        Assert.True(rc.IsInternet);
        Assert.True(ads.adSwitchFirebase);          // "yes" is not a switch: fallback true
        Assert.True(ads.AdMobBannerADSwitch);       // 5 is out of range: fallback true
        Assert.False(ads.AdMobMRECADSwitch);
        Assert.False(ads.MAXBannerADSwitch);        // an array: fallback false
        Assert.True(ads.MAXAppOpenADSwitch);        // null: fallback true
        Assert.False(ads.MAXInterstitialADSwitch);
        Assert.False(ads.Adtimers);                 // missing: fallback false
        Assert.False(ads.SecondTimeAd);             // no fallback: keeps the game's value
        Assert.True(ads.ThirdTimeAd);
        Assert.True(ads.autocallSwitch);
        Assert.True(log.Contains("Remote config value 'adSwitchFirebase' is not true or false"));
        Assert.True(log.Contains("Remote config value 'AdMobBannerADSwitch' is out of range (5)"));
        Assert.True(log.Contains("Remote config value 'AdsTimer' is missing"));
        Assert.True(log.Contains("Remote config value 'SecondTimeAd' is not true or false"));
    }

    [Fact]
    public void No_connection_skips_the_fetch_with_the_fallback_values()
    {
        Start(url: LoopbackServer.ClosedUrl(), connectivity: LoopbackServer.ClosedUrl());
        Assert.True(log.Contains("No internet connection. Skipping Remote Config."));
        // Without this message the fetch was not even begun, which separates this case from a
        // fetch that fails.
        Assert.False(log.Contains("Fetching data..."));
        AssertFallback(maxBanner: false, timer: false);
    }

    [Fact]
    public void A_fetch_that_lost_its_connection_after_the_test_is_an_error()
    {
        // Just the configuration address is closed; the connection test still reaches the live
        // server, so the failure comes in the fetch.
        Start(url: LoopbackServer.ClosedUrl());
        Assert.True(log.Contains("Fetch encountered an error."));
        AssertFallback(maxBanner: true, timer: false);
    }

    [Fact]
    public void An_interstitial_request_fetches_again_until_one_fetch_has_applied()
    {
        server.Status = 500;
        Start();
        Assert.False(rc.IsInternet);
        // Start's own requests are already counted, so the check below measures what the two
        // interstitial requests add.
        int before = server.Requests;

        server.Status = 200;
        // AllFlipped turns both networks' interstitials off; the direct one is put back on so that
        // a later request still has a network to serve it.
        server.Body = AllFlipped.Replace("\"AdMobInterstitialADSwitch\": false", "\"AdMobInterstitialADSwitch\": true");
        ads.ShowInterstitialWithLoading();
        // True without a step in between, so the request starts the fetch itself and does not
        // leave it to a later frame.
        Assert.True(rc.FetchInFlight);
        // A second request while the first fetch runs does not start another.
        ads.ShowInterstitialWithLoading();
        Settle();
        // One more request in all: neither a second fetch nor another connection test was sent.
        Assert.Equal(before + 1, server.Requests);
        Assert.True(rc.IsInternet);
        Assert.True(ads.Adtimers);

        Run(2f);
        ads.ShowInterstitialWithLoading();
        // A fetch has been applied by now, so an interstitial request no longer starts one.
        Assert.False(rc.FetchInFlight);
    }

    [Fact]
    public void The_game_runs_on_while_the_server_is_slow()
    {
        // The answer takes 1.5 real seconds while the game second below must run in under one, so
        // the fetch is still open when IsInternet is read. Start is not used, because it would
        // wait for the fetch to end.
        server.DelayMs = 1500;
        server.Body = AllFlipped;
        LoadEmptyScene();
        var config = AdsConfig.Current();
        config.RemoteConfigUrl = server.Url("config.json");
        config.ConnectivityUrl = server.Url("ping");
        ads = AdsBuilder.Create(null, config);
        AnalyticsBuilder.Ensure(ads, config);
        rc = MyFirebase.Instance;
        var sw = Stopwatch.StartNew();
        Run(1f);
        // Sixty frames ran long before the server answered.
        Assert.True(sw.ElapsedMilliseconds < 1000, $"frames took {sw.ElapsedMilliseconds} ms");
        Assert.False(rc.IsInternet);
        Settle();
        Assert.True(rc.IsInternet);
    }
}
