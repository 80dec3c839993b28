/*
 * Steps the advert facade through simulated time and checks when it freezes the game, what it
 * shows, which callback it pays and when the game comes back. A typical test builds the scene with
 * CreateAds, makes a request, uses Run to stop just before and just after a deadline, and closes
 * the advert through its button. An accepted request freezes at once; its show step falls due
 * after 0.5 s for an interstitial and 1 s for a rewarded advert. The give-back follows 0.3 s after
 * the advert closes, or 0.3 s after the show step when nothing is shown. Overlapping requests
 * share one saved time scale, so the order of calls and steps matters.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

public class InterstitialTests : AdsTestBase
{
    [Fact]
    public void Accepted_request_freezes_behind_the_panel_then_gives_back_the_saved_scale_and_volume()
    {
        // Values other than 1 are used on purpose: a facade that simply reset the scale and volume
        // to 1 would fail the checks at the end.
        CreateAds();
        Time.timeScale = 0.2f;
        AudioListener.volume = 0.7f;

        Ads.ShowInterstitialWithLoading();
        // No frame has run yet, so the freeze and the panel must come from the call itself and not
        // from a later update.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(LoadingPanelShown);
        Assert.Equal("Loading AD", StatusText);
        Assert.Equal(0.7f, AudioListener.volume);

        // 0.45 s is just short of the 0.5 s show step and the next 0.1 s crosses it, which pins
        // the step between 0.45 s and 0.55 s.
        Run(0.45f);
        Assert.Equal("Loading AD", StatusText);
        Assert.False(AdOnScreen);

        Run(0.1f);
        Assert.Equal("Back To Game", StatusText);
        Assert.True(AdOnScreen);
        Assert.Equal(AdFormat.Interstitial, Net.ShowingFormat);

        // The game stays frozen while the advert covers it, however long the player looks at it.
        Run(3f);
        Assert.Equal(0f, Time.timeScale);

        CloseAd();
        // The give-back is timed from the close, not from the show step: still frozen at 0.25 s
        // after closing, running again by 0.35 s.
        Run(0.25f);
        Assert.Equal(0f, Time.timeScale);
        Run(0.1f);
        Assert.Equal(0.2f, Time.timeScale);
        Assert.Equal(0.7f, AudioListener.volume);
        Assert.False(LoadingPanelShown);
    }

    [Fact]
    public void Without_an_advert_ready_the_game_comes_back_0_3_s_after_the_text_turns()
    {
        CreateAds(fill: 0f);
        Ads.ShowInterstitialWithLoading();
        // The sum is the 0.5 s show step plus 0.25 s, so the check lands at 0.75 s, just before
        // the give-back at 0.8 s.
        Run(0.5f + 0.25f);
        Assert.Equal("Back To Game", StatusText);
        Assert.Equal(0f, Time.timeScale);
        Run(0.1f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(LoadingPanelShown);
        Assert.Equal(0, Net.ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void Cooldown_refuses_a_request_3_s_after_an_accepted_one_and_leaves_the_scale_alone()
    {
        CreateAds();
        Ads.Adtimers = true;
        Ads.adCooldown = 5f;

        Ads.ShowInterstitialWithLoading();
        Assert.True(Ads.IsFrozen);
        Run(0.6f);
        CloseAd();
        // Outlasts the 0.3 s give-back, leaving roughly 0.2 s of running game time on the clock
        // before the next measurement.
        Run(0.5f);
        Assert.Equal(1f, Time.timeScale);

        // Game time since the accepted request: only what ran unfrozen counts.
        float since = Time.time - Ads.lastAdCallTime;
        // Tops the game clock up to 3 s since the accepted request, which is inside the 5 s
        // cooldown. The 0.4 set next shows that a refused request neither freezes nor rewrites the
        // scale.
        Run(3f - since);
        Time.timeScale = 0.4f;
        Ads.ShowInterstitialWithLoading();
        Assert.Equal(0.4f, Time.timeScale);
        Assert.False(LoadingPanelShown);
        Assert.False(Ads.IsFrozen);

        // Back to full speed so that 3.1 s of stepping adds 3.1 s of game time, about 6.1 s in
        // all. At 0.4 it would add only 1.24 s and the request would still be refused.
        Time.timeScale = 1f;
        Run(3.1f);
        Ads.ShowInterstitialWithLoading();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(LoadingPanelShown);
    }

    [Fact]
    public void First_request_of_the_run_passes_the_cooldown()
    {
        // Builds the scene by hand because CreateAds steps past the app-open hold. With a single
        // frame run, the request cannot owe its success to time that had already gone by.
        LoadEmptyScene();
        Ads = AdsBuilder.Create();
        Runtime.Step(Frame);
        Ads.Adtimers = true;
        Ads.adCooldown = 5f;
        Ads.ShowInterstitialWithLoading();
        Assert.True(LoadingPanelShown);
    }

    /// <summary>
    /// The first case turns off the master switch alone, the second leaves it on and turns off both
    /// networks' interstitial switches. Either is enough to refuse the request before anything
    /// freezes.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    public void Switches_off_refuse_interstitials(bool master, bool max, bool admob)
    {
        CreateAds();
        Ads.adSwitchFirebase = master;
        Ads.MAXInterstitialADSwitch = max;
        Ads.AdMobInterstitialADSwitch = admob;
        Ads.ShowInterstitialWithLoading();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(LoadingPanelShown);
    }

    [Fact]
    public void Offline_the_panel_shows_once_per_run_and_later_requests_pass_with_the_game_given_back()
    {
        CreateAds();
        Application.OverrideReachability(NetworkReachability.NotReachable);
        Time.timeScale = 0.5f;

        Ads.ShowInterstitialWithLoading();
        Assert.True(Ads.NoInternetPanel.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(LoadingPanelShown);
        // Two seconds is well past the show step and give-back of a normal request, so the freeze
        // here ends only through HideNoInternetPanel.
        Run(2f);
        Assert.Equal(0f, Time.timeScale);

        Ads.HideNoInternetPanel();
        Assert.False(Ads.NoInternetPanel.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);

        // Still offline, but the panel has had its one showing for interstitials. The request is
        // dropped without freezing, since no panel would be there to end the freeze.
        Ads.ShowInterstitialWithLoading();
        Assert.False(Ads.NoInternetPanel.activeSelf);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.False(Ads.IsFrozen);
    }

    [Fact]
    public void Network_offline_setting_counts_as_no_internet()
    {
        CreateAds();
        Net.Offline = true;
        Assert.False(Ads.HasInternet());
        Ads.ShowInterstitialWithLoading();
        Assert.True(Ads.NoInternetPanel.activeSelf);
    }

    [Fact]
    public void A_closed_interstitial_is_replaced_by_a_fresh_load()
    {
        CreateAds();
        Ads.ShowInterstitialWithLoading();
        Run(0.6f);
        // Showing an advert uses it up, so readiness is false while it is on screen. After the
        // close, 0.2 s covers the 0.1 s load delay of the replacement.
        Assert.False(Net.IsReady(AdFormat.Interstitial));
        CloseAd();
        Run(0.2f);
        Assert.True(Net.IsReady(AdFormat.Interstitial));
    }

    [Fact]
    public void Failed_loads_retry_after_growing_delays_and_a_success_starts_over()
    {
        CreateAds(fill: 0f, loadDelay: 0f);
        // About 5.3 s in: the start-up load and its retry 2 s later have failed; the next waits 4 s.
        Assert.Equal(2, Net.LoadCount(AdFormat.Interstitial));
        Assert.Equal(2, Ads.retryAttempt);
        // With delays of 2, 4 and 8 s the loads fall at about 0, 2, 6 and 14 s. Eight more seconds
        // reach about 13.3 s, so the third has failed and the fourth is still to come.
        Run(8f);
        Assert.Equal(3, Net.LoadCount(AdFormat.Interstitial));
        Assert.Equal(3, Ads.retryAttempt);

        Net.FillRate = 1f;
        // Long enough to pass the load due at about 14 s, which now fills and sets the attempt
        // count back to zero.
        Run(16f);
        Assert.True(Net.IsReady(AdFormat.Interstitial));
        Assert.Equal(0, Ads.retryAttempt);
    }

    /// <summary>
    /// The delay is 2 to the power of the attempt, with the power held at 6: attempt 5 gives 32 s,
    /// 6 gives 64 s, and 7 or 40 stay at 64 s.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(5, 32f)]
    [InlineData(6, 64f)]
    [InlineData(7, 64f)]
    [InlineData(40, 64f)]
    public void Retry_delays_double_up_to_64_s(int attempt, float seconds) => Assert.Equal(seconds, AdsManager.RetryDelay(attempt));
}

public class RewardedTests : AdsTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the count starts at zero every time and
    /// equals the number of payments made through Reward.
    /// </summary>
    int rewards;
    void Reward() => rewards++;

    [Fact]
    public void Watched_to_the_end_pays_once_and_the_panel_waits_1_s()
    {
        CreateAds(rewardedSeconds: 2f);
        Ads.ShowRewardedWithLoading(Reward, true);
        Assert.Equal(0f, Time.timeScale);
        Run(0.95f);
        Assert.Equal("Loading AD", StatusText);
        Run(0.1f);
        Assert.True(AdOnScreen);
        Assert.Equal(AdFormat.Rewarded, Net.ShowingFormat);
        Assert.True(Net.overlay.AdPanel.activeInHierarchy);
        Assert.Equal("SKIP (NO REWARD)", Net.overlay.AdCloseBtn.GetComponentInChildren<Text>().text);
        // The video began at about 1 s, so some 1.85 of its 2 s have played. The 0.15 s left reads
        // as 1 s because the countdown rounds up.
        Run(1.8f);
        Assert.Equal(0, rewards);
        Assert.Equal("Reward in 1 s", Net.overlay.AdStatus.text);
        // Crosses the end of the video. Payment happens there, with the advert still open, and
        // neither the long wait nor the close that follows may pay again.
        Run(0.3f);
        Assert.Equal(1, rewards);
        Assert.Equal("Reward earned!", Net.overlay.AdStatus.text);
        Assert.Equal("CLOSE", Net.overlay.AdCloseBtn.GetComponentInChildren<Text>().text);
        Run(5f);
        CloseAd();
        Run(1f);
        Assert.Equal(1, rewards);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Closed_early_never_pays_and_a_later_request_does_not_pay_the_old_callback()
    {
        CreateAds(rewardedSeconds: 3f);
        int old = 0;
        Ads.ShowRewardedWithLoading(() => old++, true);
        // The first 1.1 s reaches the show step and the rest plays about 1 s of the 3 s video, so
        // the close comes too early to earn anything.
        Run(1.1f + 1f);
        CloseAd();
        Run(5f);
        Assert.Equal(0, old);

        Ads.ShowRewardedWithLoading(Reward, true);
        Run(1.1f + 3.1f);
        CloseAd();
        Run(1f);
        Assert.Equal(0, old);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void No_advert_and_fallback_allowed_pays_once_before_the_interstitial_is_tried()
    {
        CreateAds(fill: 1f);
        // Set after the start-up loads have succeeded, so what is already loaded stays usable
        // while each reload fails. That leaves an interstitial ready but, after two rounds, no
        // rewarded advert.
        SetFill(0f);
        // Use up the rewarded adverts both networks loaded at start so that none is ready.
        for (int i = 0; i < 2; i++)
        {
            Ads.ShowRewardedWithLoading(() => { }, false);
            Run(1.1f);
            Assert.True(AdOnScreen);
            CloseAd();
            Run(1f);
        }
        Assert.False(Net.IsReady(AdFormat.Rewarded));
        Assert.False(Direct.IsReady(AdFormat.Rewarded));
        Assert.True(Net.IsReady(AdFormat.Interstitial));

        // Starts at -1, a count that cannot occur, so a later 0 proves both that the callback ran
        // and that it ran before the interstitial was shown.
        int interstitialsWhenPaid = -1;
        Ads.ShowRewardedWithLoading(() => { rewards++; interstitialsWhenPaid = Net.ShownCount(AdFormat.Interstitial); }, true);
        Run(0.95f);
        Assert.True(LoadingPanelShown);
        Assert.Equal(0, rewards);
        Run(0.1f);
        Assert.Equal(1, rewards);
        Assert.Equal(0, interstitialsWhenPaid);
        Assert.True(AdOnScreen);
        Assert.Equal(AdFormat.Interstitial, Net.ShowingFormat);
        Assert.Same(Net, Ads.overlay.Owner);
        CloseAd();
        Run(2f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void No_advert_and_no_fallback_shows_nothing_and_never_pays()
    {
        CreateAds(fill: 0f);
        Ads.ShowRewardedWithLoading(Reward, false);
        Run(0.95f);
        Assert.True(LoadingPanelShown);
        Run(0.5f);
        Assert.False(AdOnScreen);
        Assert.Equal(0, rewards);
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_never_pays_and_stays_frozen_until_the_panel_is_closed(bool fallback)
    {
        CreateAds();
        Application.OverrideReachability(NetworkReachability.NotReachable);
        Time.timeScale = 0.3f;
        // Two rounds, because a rewarded request brings up the panel each time, unlike an
        // interstitial, which does so once per run.
        for (int i = 0; i < 2; i++)
        {
            Ads.ShowRewardedWithLoading(Reward, fallback);
            Assert.True(Ads.NoInternetPanel.activeSelf);
            Run(3f);
            Assert.Equal(0f, Time.timeScale);
            Ads.HideNoInternetPanel();
            Assert.Equal(0.3f, Time.timeScale);
        }
        Assert.Equal(0, rewards);
        Assert.False(AdOnScreen);
    }

    [Fact]
    public void Going_offline_while_a_request_waits_cancels_it()
    {
        CreateAds();
        // This callback adds 10 and the later one adds 1, so a wrong total would tell which of the
        // two requests had paid.
        Ads.ShowRewardedWithLoading(() => rewards += 10, true);
        Run(0.3f);
        Application.OverrideReachability(NetworkReachability.NotReachable);
        Ads.ShowRewardedWithLoading(Reward, true);
        // Runs past the first request's show step, due 1 s after it was made. That step must do
        // nothing, and the game must stay frozen for the panel.
        Run(2f);
        Assert.False(AdOnScreen);
        Assert.False(LoadingPanelShown);
        Assert.Equal(0, rewards);
        Assert.Equal(0f, Time.timeScale);
        Ads.HideNoInternetPanel();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Back_online_a_new_request_clears_the_old_panel_and_runs_its_own_course()
    {
        CreateAds(rewardedSeconds: 0.5f);
        Time.timeScale = 0.5f;
        Application.OverrideReachability(NetworkReachability.NotReachable);
        Ads.ShowRewardedWithLoading(Reward, true);
        Assert.True(Ads.NoInternetPanel.activeSelf);

        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        // The game is still frozen from the offline request when this one arrives. It must keep
        // the saved 0.5 and not save the current 0, or the last check would find the game stuck.
        Ads.ShowRewardedWithLoading(Reward, true);
        Assert.False(Ads.NoInternetPanel.activeSelf);
        Run(1.1f + 0.6f);
        Assert.Equal(1, rewards);
        CloseAd();
        Run(0.4f);
        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void Two_quick_requests_pay_at_most_the_second_callback()
    {
        CreateAds(rewardedSeconds: 1f);
        int first = 0, second = 0;
        Ads.ShowRewardedWithLoading(() => first++, true);
        Run(0.2f);
        Ads.ShowRewardedWithLoading(() => second++, true);
        // The second request starts at 0.2 s, so its 1 s wait and 1 s video are over by 2.2 s,
        // before this run ends at 2.5 s.
        Run(1f + 1.5f);
        CloseAd();
        Run(2f);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(1, Net.ShownCount(AdFormat.Rewarded));
    }

    [Fact]
    public void A_request_made_while_the_game_is_frozen_keeps_the_scale_saved_first()
    {
        CreateAds(fill: 0f);
        Time.timeScale = 0.2f;
        Ads.ShowInterstitialWithLoading();
        Run(0.2f);
        Ads.ShowRewardedWithLoading(Reward, false);
        // The first show step (at 0.5 s) serves the latest request; the game comes back at 0.8 s.
        Run(0.55f);
        Assert.Equal(0f, Time.timeScale);
        Run(0.15f);
        Assert.Equal(0.2f, Time.timeScale);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void A_request_in_the_give_back_window_keeps_the_game_frozen_until_its_own_turn()
    {
        CreateAds(fill: 0f);
        Time.timeScale = 0.2f;
        Ads.ShowInterstitialWithLoading();
        Run(0.6f);
        Assert.Equal("Back To Game", StatusText);
        Ads.ShowInterstitialWithLoading();
        Assert.Equal("Loading AD", StatusText);
        // The first request's give-back (due at 0.8 s) must not unfreeze the second one.
        Run(0.35f);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(LoadingPanelShown);
        // The second request was made at 0.6 s, so its show step is due at 1.1 s and its give-back
        // at 1.4 s. This run ends at 1.45 s.
        Run(0.5f);
        Assert.Equal(0.2f, Time.timeScale);
        Assert.False(LoadingPanelShown);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_game_still_comes_back()
    {
        CreateAds(fill: 0f);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Ads.ShowRewardedWithLoading(() => throw new InvalidOperationException("boom"), true);
            Run(1.5f);
            Assert.True(log.Contains("boom"));
            Assert.Equal(1f, Time.timeScale);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Rewarded_requests_ignore_the_master_switch()
    {
        CreateAds(rewardedSeconds: 0.5f);
        Ads.adSwitchFirebase = false;
        Ads.ShowRewardedWithLoading(Reward, true);
        Run(1.1f + 0.6f);
        Assert.Equal(1, rewards);
    }
}

public class AppOpenTests : AdsTestBase
{
    [Fact]
    public void Start_up_advert_is_shown_once_per_run()
    {
        CreateAds();
        Ads.ShowAdMobAppOpenAtStart();
        Assert.True(AdOnScreen);
        Assert.Equal(AdFormat.AppOpen, ShowingFormat);
        CloseAd();
        // Waits out the hold and, with the readiness check below, rules out the other grounds for
        // refusal. Only the once-per-run rule is left to stop the second call.
        Run(AdsManager.AppOpenHoldSeconds + 1f);
        Assert.True(Direct.IsReady(AdFormat.AppOpen) || Net.IsReady(AdFormat.AppOpen));
        Ads.ShowAdMobAppOpenAtStart();
        Assert.False(AdOnScreen);
        Assert.Equal(1, Ads.ShownCount(AdFormat.AppOpen));
    }

    [Fact]
    public void No_app_open_advert_within_5_s_of_a_full_screen_advert()
    {
        CreateAds();
        Ads.showAppOpenOnMaxInterFallBack = true;
        Ads.ShowInterstitialWithLoading();
        Run(0.6f);
        CloseAd();
        Run(1f);
        // Readiness is checked first, so the refusal that follows comes from the hold after the
        // interstitial and not from a missing advert.
        Assert.True(Direct.IsReady(AdFormat.AppOpen));
        Ads.ShowAppOpenWithMediation();
        Assert.False(AdOnScreen);
        Run(AdsManager.AppOpenHoldSeconds);
        Ads.ShowAppOpenWithMediation();
        Assert.True(AdOnScreen);
        Assert.Equal(AdFormat.AppOpen, ShowingFormat);
    }

    [Fact]
    public void A_freshly_loaded_app_open_advert_waits_out_its_hold()
    {
        LoadEmptyScene();
        // CreateAds would wait the hold out, so the scene is built here instead. The load takes
        // 0.1 s and the request comes at 0.5 s, when the advert is ready but still held.
        Ads = AdsBuilder.Create(n => { n.LoadDelay = 0.1f; n.Seed = 1; });
        Run(0.5f);
        Assert.True(Direct.IsReady(AdFormat.AppOpen));
        Ads.ShowAdMobAppOpenAtStart();
        Assert.False(AdOnScreen);
    }
}
