/*
 * Checks which network's advert ends up on the overlay for a full-screen request, and whether its
 * reward is paid. Tests create the manager with loaded adverts, then take some away with Discard,
 * a zero fill rate or the switches, make a request and run past its loading step. The overlay's
 * Owner tells the mediation network (Net) from the direct one (Direct). Load and show counts
 * reveal reloads and units that were left alone.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

/// <summary>Which network serves a full-screen request, by the switches and by what is loaded.</summary>
public class NetworkChoiceTests : AdsTestBase
{
    int rewards;
    void Reward() => rewards++;

    void Interstitial()
    {
        Ads.ShowInterstitialWithLoading();
        // Long enough for the loading step before an interstitial; the rewarded tests allow 1.05
        // seconds for theirs.
        Run(0.55f);
    }

    [Theory]
    // max switch, admob switch, max ready, expected server (null: nothing shows)
    [InlineData(true, true, true, "max")]
    [InlineData(true, true, false, "admob")]
    [InlineData(false, true, true, "admob")]
    [InlineData(true, false, true, "max")]
    [InlineData(true, false, false, null)]
    public void Interstitials_come_from_the_mediation_first_and_the_direct_unit_1_as_fallback(bool max, bool admob, bool maxReady, string expected)
    {
        CreateAds();
        Ads.MAXInterstitialADSwitch = max;
        Ads.AdMobInterstitialADSwitch = admob;
        // Discard removes the advert already loaded, and the zero fill rate set next keeps a
        // reload from replacing it before the request.
        if (!maxReady) Net.Discard(Ads.maxInterstitial);
        Net.FillRate = 0f;   // what was thrown away stays away
        Interstitial();
        if (expected == null) { Assert.False(AdOnScreen); return; }
        Assert.True(AdOnScreen);
        // With the mediation switch off the direct network must serve although a mediation advert
        // is loaded, so the switch counts as well as readiness.
        Assert.Same(expected == "max" ? Net : Direct, Ads.overlay.Owner);
        if (expected == "admob") Assert.Equal(1, Ads.admobInterstitial.ShownCount);
    }

    [Fact]
    public void A_rewarded_request_falls_back_from_the_mediation_to_the_direct_network_and_pays_once()
    {
        CreateAds(rewardedSeconds: 0.5f);
        Net.Discard(Ads.maxRewarded);
        Net.FillRate = 0f;
        Ads.ShowRewardedWithLoading(Reward, true);
        Run(1.05f);
        Assert.Same(Direct, Ads.overlay.Owner);
        Assert.Equal(AdFormat.Rewarded, ShowingFormat);
        // The advert's count is 0.5 seconds, so it ends within this run and pays while the advert
        // is still open. Closing it and waiting another second must leave the total at 1.
        Run(0.6f);
        Assert.Equal(1, rewards);
        CloseAd();
        Run(1f);
        Assert.Equal(1, rewards);
        // The direct rewarded unit is kept loaded.
        Assert.True(Direct.IsReady(AdFormat.Rewarded));
    }

    [Fact]
    public void A_direct_rewarded_advert_closed_early_pays_nothing_and_a_late_reward_goes_nowhere()
    {
        CreateAds(rewardedSeconds: 3f);
        Net.Discard(Ads.maxRewarded);
        Net.FillRate = 0f;
        Ads.ShowRewardedWithLoading(Reward, true);
        Run(1.05f);
        Assert.Same(Direct, Ads.overlay.Owner);
        CloseAd();
        // Reports the advert as watched after it was closed, well before its 3-second count could
        // end; the closed request must no longer hold a reward to pay.
        Direct.ReportWatched();
        Run(4f);
        Assert.Equal(0, rewards);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Direct_interstitial_units_2_and_3_are_served_only_by_their_own_requests()
    {
        CreateAds();
        Ads.ShowAdmobInterstitial2WithLoading();
        Run(0.55f);
        Assert.Same(Direct, Ads.overlay.Owner);
        Assert.Equal(1, Ads.admobInterstitial2.ShownCount);
        Assert.Equal(0, Ads.admobInterstitial.ShownCount);
        CloseAd();
        // Lets the closing of the first advert finish before the next request.
        Run(0.5f);
        Ads.ShowAdmobInterstitial3WithLoading();
        Run(0.55f);
        Assert.Equal(1, Ads.admobInterstitial3.ShownCount);
        // The mediation network's count stays at zero, so these two requests did not pass through
        // it.
        Assert.Equal(0, Net.ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void A_rewarded_interstitial_pays_after_its_count_or_at_once_when_none_is_loaded()
    {
        CreateAds(rewardedSeconds: 0.5f);
        // Not preloaded: the request loads it and the loaded advert brings the show step again.
        Ads.ShowAdRewardedInterstitialWithLoading(Reward);
        Run(1.05f);
        Assert.True(AdOnScreen);
        Assert.Equal(AdFormat.RewardedInterstitial, ShowingFormat);
        Run(0.6f);
        CloseAd();
        Run(0.5f);
        Assert.Equal(1, rewards);

        SetFill(0f);
        Ads.ShowAdRewardedInterstitialWithLoading(Reward);
        Run(1.05f);
        Assert.False(AdOnScreen);
        // Nothing could load, yet the total goes from 1 to 2: this format pays even when it has no
        // advert to show.
        Assert.Equal(2, rewards);
        Run(0.5f);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_display_failure_reloads_the_mediation_unit_at_once_and_the_game_comes_back()
    {
        CreateAds();
        Net.ShowFailRate = 1f;
        // CreateAds has already loaded units, so the reload is measured from this count and not
        // from zero.
        int loads = Net.LoadCount(AdFormat.Interstitial);
        Interstitial();
        Assert.False(AdOnScreen);
        Assert.Equal(loads + 1, Net.LoadCount(AdFormat.Interstitial));
        Run(0.4f);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(LoadingPanelShown);
    }

    [Fact]
    public void Direct_load_failures_are_not_retried_until_the_next_close()
    {
        // With no load delay the failure is already in when the count is read. Another 70 game
        // seconds must not raise it from 1.
        CreateAds(fill: 0f, loadDelay: 0f);
        Assert.Equal(1, Ads.admobInterstitial.LoadCount);
        Run(70f);
        Assert.Equal(1, Ads.admobInterstitial.LoadCount);
        Assert.False(Ads.admobInterstitial.IsReady);
    }

    [Fact]
    public void Test_identifiers_replace_the_direct_units_and_never_the_mediation_ones()
    {
        CreateAds();
        Assert.Equal(AdsManager.TEST_INTERSTITIAL_ID, Ads.admobInterstitial3.Id);
        Assert.Equal(AdsManager.TEST_REWARDED_ID, Ads.admobRewardedAd.Id);
        Assert.Equal(AdsManager.TEST_APP_OPEN_ID, Ads.admobAppOpenAd.Id);
        Assert.Equal("sideways-max-interstitial", Ads.maxInterstitial.Id);
    }
}
