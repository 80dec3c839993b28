/*
 * Drives the ads manager's banner requests in game time and checks which surfaces are up: the two
 * direct banners, the direct medium rectangle and the mediation rectangle. A test calls CreateAds,
 * makes its requests through Ads, and uses Run to let simulated loads finish before it asserts.
 * Requests made before that Run meet a load still in flight, which several tests rely on. The
 * seeded test mixes the same requests with full-screen adverts and checks one rule after every
 * step.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

/// <summary>The two banner modes and the rules that keep banner 1 and the medium rectangle apart.</summary>
public class BannerTests : AdsTestBase
{
    /// <summary>
    /// Game seconds that must outlast a simulated load: a shorter Run would leave the banner still
    /// loading and the assertions after it would fail.
    /// </summary>
    const float Load = 0.15f;

    [Fact]
    public void The_first_top_banner_request_makes_banner_1_which_waits_hidden_for_the_next()
    {
        CreateAds();
        Ads.ShowTopBannerWithMediation();
        Assert.True(Ads.isBanner1Created);
        Run(Load);
        Assert.False(Ads.Banner1OnScreen);
        Assert.True(Ads.isBanner1Hidden);
        Assert.True(Ads.Banner2OnScreen);
        Ads.ShowTopBannerWithMediation();
        Assert.True(Ads.Banner1OnScreen);
        Runtime.Step(Frame);
        Assert.True(Ads.bannerSlots.Banner1.Root.activeSelf);
        Assert.True(Ads.bannerSlots.Banner2.Root.activeSelf);
        Assert.False(Ads.bannerSlots.MediumRect.Root.activeSelf);
    }

    [Fact]
    public void Medium_rectangle_mode_hides_banner_1_keeps_banner_2_and_shows_both_rectangles()
    {
        CreateAds();
        Ads.ShowTopBannerWithMediation();
        Run(Load);
        Ads.ShowTopBannerWithMediation();
        Assert.True(Ads.Banner1OnScreen);

        // The mode flag and the hiding of banner 1 are checked before time passes, so they must
        // change inside the call; the rectangles need the Run below to load.
        Ads.ShowMediumRect();
        Assert.True(Ads.ShowingMediumRectNow);
        Assert.False(Ads.Banner1OnScreen);
        Run(Load);
        Assert.True(Ads.MediumRectOnScreen);
        Assert.True(Ads.MaxMediumRectOnScreen);
        Assert.True(Ads.Banner2OnScreen);

        // No Run follows, because banner 1 is already loaded and the swap back has to happen
        // within the request.
        Ads.ShowTopBannerWithMediation();
        Assert.False(Ads.MediumRectOnScreen);
        Assert.False(Ads.MaxMediumRectOnScreen);
        Assert.True(Ads.Banner1OnScreen);
    }

    [Fact]
    public void Two_medium_rectangle_requests_while_it_loads_start_one_load()
    {
        CreateAds();
        Ads.ShowMediumRect();
        Ads.ShowMediumRect();
        Run(Load);
        Assert.Equal(1, Ads.admobMediumRectBannerView.LoadCount);
        Assert.True(Ads.MediumRectOnScreen);
    }

    [Fact]
    public void A_top_banner_request_while_the_rectangle_loads_keeps_it_down_when_it_arrives()
    {
        CreateAds();
        Ads.ShowTopBannerWithMediation();
        Run(Load);
        Ads.ShowTopBannerWithMediation();
        Ads.ShowMediumRect();
        // The rectangle's load is still in flight here. It completes and marks the rectangle
        // created, but the latest request asked for the top banner, so the arrival must not bring
        // it up.
        Ads.ShowTopBannerWithMediation();
        Assert.True(Ads.Banner1OnScreen);
        Run(Load);
        Assert.True(Ads.isMediumRectCreated);
        Assert.False(Ads.MediumRectOnScreen);
        Assert.True(Ads.Banner1OnScreen);
    }

    [Fact]
    public void Without_banner_1_the_rectangle_mode_leaves_banner_2_up_and_never_makes_banner_1()
    {
        CreateAds();
        // Cleared before the first request, since that request is what creates banner 1.
        Ads.UseADMobBanner1 = false;
        Ads.ShowTopBannerWithMediation();
        Ads.ShowMediumRect();
        Run(Load);
        Assert.Null(Ads.admobBannerView1);
        Assert.True(Ads.Banner2OnScreen);
        Assert.True(Ads.MediumRectOnScreen);
    }

    [Fact]
    public void With_the_master_switch_off_neither_mode_shows_anything_but_the_mode_changes()
    {
        CreateAds();
        Ads.adSwitchFirebase = false;
        Ads.ShowMediumRect();
        Assert.True(Ads.ShowingMediumRectNow);
        Ads.ShowTopBannerWithMediation();
        Assert.False(Ads.ShowingMediumRectNow);
        Run(Load);
        Assert.Null(Ads.admobBannerView1);
        Assert.Null(Ads.admobBannerView2);
        Assert.False(Ads.MaxMediumRectOnScreen);
    }

    [Fact]
    public void Hide_all_takes_every_banner_down()
    {
        CreateAds();
        Ads.ShowMediumRect();
        Run(Load);
        Ads.HideAllBanners();
        Assert.False(Ads.Banner1OnScreen || Ads.Banner2OnScreen || Ads.MediumRectOnScreen || Ads.MaxMediumRectOnScreen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Banner_1_and_the_rectangle_are_never_up_together_whatever_the_order(int seed)
    {
        // A fill below 1 lets some loads fail, so the random orders also pass through failed
        // rectangles and banners.
        CreateAds(fill: 0.7f);
        var rng = new Random(seed);
        for (int i = 0; i < 400; i++)
        {
            switch (rng.Next(7))
            {
                case 0: Ads.ShowTopBannerWithMediation(); break;
                case 1: Ads.ShowMediumRect(); break;
                case 2: Ads.HideAllBanners(); break;
                case 3: Ads.ShowAdMobBanner1(); break;
                case 4: Ads.ShowAdMobMediumRect(); break;
                case 5: Ads.ShowInterstitialWithLoading(); break;
                // Runs of 1 to 19 frames let later requests land both before and after a pending
                // load ends.
                default: Run(rng.Next(1, 20) * Frame); break;
            }
            // An open advert is closed with a one in three chance per step, so banner requests
            // also arrive while one covers the game.
            if (AdOnScreen && rng.Next(3) == 0) CloseAd();
            Assert.False(Ads.Banner1OnScreen && Ads.MediumRectOnScreen, $"step {i}");
        }
    }

    [Fact]
    public void A_load_failure_makes_the_rectangle_anew_on_the_next_request()
    {
        CreateAds(fill: 0f);
        Ads.ShowMediumRect();
        Run(Load);
        Assert.False(Ads.isMediumRectCreating);
        Assert.False(Ads.MediumRectOnScreen);
        // Fill returns only after the first load has failed. The creating flag must be down by
        // then, or the next request would pass for a repeat; the final count of 2 is the failed
        // load plus the good one.
        SetFill(1f);
        Ads.ShowMediumRect();
        Run(Load);
        Assert.True(Ads.MediumRectOnScreen);
        Assert.Equal(2, Ads.admobMediumRectBannerView.LoadCount);
    }
}
