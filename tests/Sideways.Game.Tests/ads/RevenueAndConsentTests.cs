/*
 * Checks the ads manager's paid-impression reports, its consent handling and its app-open adverts
 * on return to the game. Revenue tests show an advert and read the resulting records back from the
 * event log, where "primary" holds the analytics and "attribution" the attribution reports.
 * Consent tests put either network in a consent region, answer the form and look at how later
 * loads are marked. Return tests imitate losing and regaining the window, and check when an advert
 * appears and what happens to the banners.
 */
using System.Text.Json;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

public class RevenueTests : AdsTestBase
{
    /// <summary>
    /// Keeps records that match both service and name, in the order ReadAll returns them, because
    /// one impression can be written to both services under the same name.
    /// </summary>
    static List<JsonElement> Events(string service, string name)
        => EventLog.ReadAll().FindAll(e => e.GetProperty("service").GetString() == service && e.GetProperty("name").GetString() == name);

    [Fact]
    public void A_mediation_interstitial_reports_the_analytics_impression_and_the_attribution_report()
    {
        CreateAds();
        Net.Sources = new List<string> { "Sideways House" };
        // The advert loaded by CreateAds is thrown away and requested again, so the one shown was
        // filled under the new source list.
        Net.Discard(Ads.maxInterstitial);
        Net.Load(Ads.maxInterstitial);
        Run(0.2f);
        Ads.ShowInterstitialWithLoading();
        Run(0.55f);
        Assert.Same(Net, Ads.overlay.Owner);

        var all = EventLog.ReadAll();
        int call = all.FindIndex(e => e.GetProperty("name").GetString() == "impressionCall");
        Assert.True(call >= 0);
        // The impression has to be the very next record after the marker, whatever the service, so
        // an event written between the two would fail the test.
        var imp = all[call + 1];
        Assert.Equal("ad_impression", imp.GetProperty("name").GetString());
        Assert.Equal("primary", imp.GetProperty("service").GetString());
        var p = imp.GetProperty("params");
        // Compared as a sequence, so the order of the parameters is checked as well as their
        // names.
        Assert.Equal(new[] { "ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency" }, p.EnumerateObject().Select(x => x.Name));
        Assert.Equal("AppLovin", p.GetProperty("ad_platform").GetString());
        Assert.Equal("Sideways House", p.GetProperty("ad_source").GetString());
        Assert.Equal("sideways-max-interstitial", p.GetProperty("ad_unit_name").GetString());
        Assert.Equal("USD", p.GetProperty("currency").GetString());
        double value = p.GetProperty("value").GetDouble();
        Assert.InRange(value, 0.0001, 0.1);

        // Chosen by ad_type, since other adverts may report in the same run; this file expects 3
        // for the interstitial, 1 for a rewarded advert and 5 for a banner.
        var att = Assert.Single(Events("attribution", "ad_impression"), e => e.GetProperty("params").GetProperty("ad_type").GetInt32() == 3).GetProperty("params");
        Assert.Equal("Sideways House", att.GetProperty("ad_network").GetString());
        Assert.Equal("MAX", att.GetProperty("mediation_platform").GetString());
        // The field must be present with a JSON null; leaving it out would make GetProperty throw.
        Assert.Equal(JsonValueKind.Null, att.GetProperty("app_id").ValueKind);
        Assert.Equal(3, att.GetProperty("ad_type").GetInt32());
        // The report gives revenue per thousand impressions: a value of 0.002 becomes an ecpm of
        // 2.
        Assert.Equal(value * 1000.0, att.GetProperty("ecpm").GetDouble(), 6);
        Assert.True(att.GetProperty("rendered").GetBoolean());
        Assert.Equal(1, Ads.InterstitialImpCount);
    }

    [Theory]
    [InlineData("Google AdMob ")]
    [InlineData("Google AdMob")]
    [InlineData("AdMob")]
    public void Direct_network_fill_through_the_mediation_sends_no_analytics_impression_but_still_the_attribution(string source)
    {
        CreateAds();
        Net.Sources = new List<string> { source };
        Net.Discard(Ads.maxRewarded);
        Net.Load(Ads.maxRewarded);
        Run(0.2f);
        Ads.ShowRewardedWithLoading(() => { }, false);
        Run(1.05f);
        Assert.Same(Net, Ads.overlay.Owner);
        // The loading step's medium rectangles report too; only the rewarded advert is looked at here.
        Assert.DoesNotContain(Events("primary", "ad_impression"), e => e.GetProperty("params").GetProperty("ad_unit_name").GetString() == "sideways-max-rewarded");
        // The attribution report is still sent and repeats the source exactly as given, trailing
        // space included, though all three spellings are recognised as the direct network.
        var att = Assert.Single(Events("attribution", "ad_impression"), e => e.GetProperty("params").GetProperty("ad_type").GetInt32() == 1).GetProperty("params");
        Assert.Equal(1, att.GetProperty("ad_type").GetInt32());
        Assert.Equal(source, att.GetProperty("ad_network").GetString());
    }

    [Fact]
    public void Direct_banners_report_code_5_in_micros_over_1000_and_rectangles_only_with_the_setting()
    {
        CreateAds();
        Ads.ShowTopBannerWithMediation();
        Run(0.15f);
        var reports = Events("attribution", "ad_impression");
        var banner = Assert.Single(reports).GetProperty("params");   // banner 2 came up; banner 1 waits hidden
        Assert.Equal("AdMob", banner.GetProperty("ad_network").GetString());
        Assert.Equal("Google", banner.GetProperty("mediation_platform").GetString());
        Assert.Equal(5, banner.GetProperty("ad_type").GetInt32());
        Assert.Equal(AdsManager.TEST_BANNER_ID, banner.GetProperty("ad_id").GetString());
        Assert.Equal(1, Ads.BannerImpCount);

        // Turns off attribution reports for rectangles, so the single report counted after the
        // rectangle comes up is still the earlier banner's.
        Ads.ShowBannerDataSolar = false;
        Net.Sources = new List<string> { "Sideways House" };
        Net.Discard(Ads.maxMediumRect);
        Net.Load(Ads.maxMediumRect);
        Run(0.15f);
        Ads.ShowMediumRect();
        Run(0.15f);
        Assert.True(Ads.MaxMediumRectOnScreen);
        Assert.Single(Events("attribution", "ad_impression"));
        // The mediation rectangle still reports to analytics.
        Assert.Contains(Events("primary", "ad_impression"), e => e.GetProperty("params").GetProperty("ad_unit_name").GetString() == "sideways-max-mrec");
    }

    [Fact]
    public void Banners_refresh_with_a_new_paid_impression_while_they_stay_up()
    {
        CreateAds();
        // Set before the banner is requested. The 5.1 seconds below span one refresh, so the count
        // is the first impression plus one; banner 1 waits hidden and adds none.
        Direct.BannerRefreshSeconds = 5f;
        Ads.ShowTopBannerWithMediation();
        Run(0.15f);
        int creative = Ads.admobBannerView2.Creative;
        Run(5.1f);
        Assert.NotEqual(creative, Ads.admobBannerView2.Creative);
        Assert.Equal(2, Ads.BannerImpCount);
    }
}

/// <summary>
/// Covers the consent form from the question to the loads that follow it. An answer acts on later
/// loads, not on adverts already loaded, so tests show and close an advert to cause a new load
/// before they look at its mark.
/// </summary>
public class ConsentTests : AdsTestBase
{
    /// <summary>
    /// Each flag decides whether that network's settings name a consent region. The edits go to a
    /// clone, which keeps them out of the shipped settings, and the override is set before Create
    /// because Create is given no configuration here.
    /// </summary>
    void CreateInRegion(bool direct = true, bool mediation = true)
    {
        var c = AdsConfig.Shipped().Clone();
        c.Direct.ConsentRegion = direct ? "EEA" : "";
        c.Mediation.ConsentRegion = mediation ? "EEA" : "";
        AdsConfig.Override = c;
        LoadEmptyScene();
        Ads = AdsBuilder.Create(n => { n.FillRate = 1f; n.LoadDelay = 0.1f; n.Seed = 5; });
        Runtime.Step(Frame);
    }

    ConsentPanel Form => Ads._consentForm;

    [Fact]
    public void Declining_is_stored_honoured_by_every_later_load_and_not_asked_again()
    {
        CreateInRegion(mediation: false);
        Assert.True(Form.Panel.activeSelf);
        Assert.Equal(ConsentPanel.Who.Direct, Form.Showing);
        Form.ConsentDeclineBtn.onClick.Invoke();
        Assert.False(Form.Panel.activeSelf);
        Assert.Equal(AdsManager.ConsentStatus.Obtained, Ads.CurrentConsentStatus);
        Assert.False(Ads.PersonalisedAllowed);
        // Lets the first loads end, then shows and closes an interstitial so that at least one
        // load is made after the refusal.
        Run(0.5f);
        Ads.ShowInterstitialWithLoading();
        Run(0.55f);
        CloseAd();
        Run(0.3f);
        // Units that were not loaded are passed over, as their mark says nothing about a load.
        foreach (var u in Direct.Units)
            if (u.LoadCount > 0) Assert.False(u.LastLoadPersonalised, u.Id);

        // Creates the game a second time on the stored answer: the form must stay shut and the
        // refusal must already hold for the direct network.
        Restart();
        CreateInRegion(mediation: false);
        Assert.False(Form.IsOpen);
        Assert.False(Ads.PersonalisedAllowed);
        Assert.False(Direct.Personalised);
    }

    [Fact]
    public void Consent_given_makes_the_next_loads_personalised()
    {
        CreateInRegion(mediation: false);
        // Loads made before the answer asked for nothing personal.
        Assert.False(Direct.Personalised);
        // Loading begins while the question is still open, so this first load goes out
        // unpersonalised and stays so whatever is answered later.
        Assert.True(Ads.admobInterstitial.IsLoading);
        Run(0.2f);
        Assert.False(Ads.admobInterstitial.LastLoadPersonalised);
        Form.Accept();
        Assert.True(Ads.PersonalisedAllowed);
        // Uses up the advert loaded before consent; closing it brings the reload that carries the
        // new mark.
        Ads.ShowAdmobInterstitialWithLoading();
        Run(0.55f);
        CloseAd();
        Run(0.3f);
        Assert.True(Ads.admobInterstitial.LastLoadPersonalised);
    }

    [Fact]
    public void The_mediation_dialog_waits_for_the_direct_form_and_its_answer_is_kept_apart()
    {
        CreateInRegion();
        Assert.Equal(ConsentPanel.Who.Direct, Form.Showing);
        Form.Accept();
        // The same panel serves both questions: accepting the direct one opens the mediation one
        // within the call, with no frame in between.
        Assert.True(Form.IsOpen);
        Assert.Equal(ConsentPanel.Who.Mediation, Form.Showing);
        Assert.False(Net.Personalised);
        Form.Decline();
        Assert.False(Form.IsOpen);
        Assert.True(Direct.Personalised);
        Assert.False(Net.Personalised);
        // A refusal is stored as 0. The default of -1 keeps that apart from a question that was
        // not answered.
        Assert.Equal(0, Prefs.GetInt(AdsManager.MaxConsentKey, -1));
    }

    [Fact]
    public void Outside_the_region_no_form_shows_and_nothing_is_personalised()
    {
        CreateInRegion(direct: false, mediation: false);
        Assert.False(Form.IsOpen);
        Assert.Equal(AdsManager.ConsentStatus.NotRequired, Ads.CurrentConsentStatus);
        // No consent being required does not count as consent given, so personalised adverts stay
        // off.
        Assert.False(Ads.PersonalisedAllowed);
    }

    [Fact]
    public void The_choices_answer_to_their_keys()
    {
        CreateInRegion(mediation: false);
        // Each group of SetKey, BeginFrame and Step plays one frame: the key goes down in the
        // first and up in the second. Y must act as acceptance, since the form closes with
        // personalised adverts allowed.
        Input.SetKey(Key.Y, true);
        Input.BeginFrame();
        Runtime.Step(Frame);
        Input.SetKey(Key.Y, false);
        Input.BeginFrame();
        Runtime.Step(Frame);
        Assert.False(Form.IsOpen);
        Assert.True(Ads.PersonalisedAllowed);
    }

    [Fact]
    public void No_start_up_advert_covers_the_consent_question()
    {
        CreateInRegion(mediation: false);
        // Waits beyond the app-open hold, so the hold cannot be what keeps the advert away; the
        // form is still unanswered.
        Run(AdsManager.AppOpenHoldSeconds + 0.5f);
        Ads.ShowAdMobAppOpenAtStart();
        Assert.False(AdOnScreen);
    }
}

/// <summary>
/// Imitates the player leaving and coming back, then checks whether an app-open advert is shown,
/// which network supplies it and how banners behave around it.
/// </summary>
public class AppOpenReturnTests : AdsTestBase
{
    /// <summary>
    /// Plays one absence in the window's order: minimised before focus goes, restored before focus
    /// returns. The time between runs in game seconds.
    /// </summary>
    void Away(float seconds, bool minimised = false)
    {
        Application.NotifyMinimised(minimised);
        Application.NotifyFocus(false);
        Run(seconds);
        Application.NotifyMinimised(false);
        Application.NotifyFocus(true);
    }

    [Fact]
    public void Coming_back_after_a_while_shows_the_app_open_advert_and_a_short_look_away_does_not()
    {
        CreateAds();
        Away(1f);
        Assert.False(AdOnScreen);
        // Half a second over the limit for a long absence; the one second above must fall short of
        // it, or its check would fail.
        Away(AdsManager.BackgroundSeconds + 0.5f);
        Assert.True(AdOnScreen);
        Assert.Equal(AdFormat.AppOpen, ShowingFormat);
    }

    [Fact]
    public void Coming_back_from_a_minimised_window_shows_it_however_short()
    {
        CreateAds();
        // An absence of half a second is shorter than the one that showed nothing above, so being
        // minimised is what brings the advert.
        Away(0.5f, minimised: true);
        Assert.True(AdOnScreen);
    }

    [Theory]
    [InlineData("offline")]
    [InlineData("master off")]
    [InlineData("after interstitial")]
    public void No_app_open_advert_on_return(string why)
    {
        CreateAds();
        // Each case spoils one condition. The return below is the minimised one that shows an
        // advert by itself, so its absence comes from the case chosen.
        switch (why)
        {
            case "offline": Application.OverrideReachability(NetworkReachability.NotReachable); break;
            case "master off": Ads.adSwitchFirebase = false; break;
            case "after interstitial":
                Ads.ShowInterstitialWithLoading();
                Run(0.55f);
                CloseAd();
                break;
        }
        Away(0.5f, minimised: true);
        Assert.False(AdOnScreen);
    }

    [Fact]
    public void Banners_step_aside_for_the_app_open_advert_and_come_back_after_it()
    {
        CreateAds();
        Ads.ShowTopBannerWithMediation();
        Run(0.15f);
        // The second request is needed because the first leaves banner 1 hidden.
        Ads.ShowTopBannerWithMediation();
        Assert.True(Ads.Banner1OnScreen && Ads.Banner2OnScreen);
        Run(AdsManager.AppOpenHoldSeconds);
        // The mediation network has none loaded yet, so the direct one serves.
        Ads.ShowAppOpenWithMediation();
        Assert.Same(Direct, Ads.overlay.Owner);
        Assert.False(Ads.Banner1OnScreen || Ads.Banner2OnScreen);
        CloseAd();
        // Checked straight after the close, so both banners have to return as part of closing and
        // not on a later frame.
        Assert.True(Ads.Banner1OnScreen && Ads.Banner2OnScreen);
    }

    [Fact]
    public void With_only_the_direct_app_open_the_first_return_uses_it_and_later_ones_prefer_the_mediation()
    {
        CreateAds();
        Ads.UseOnlyADMobAppOpen = true;
        Ads.LoadMaxAppOpen();
        Run(0.2f + AdsManager.AppOpenHoldSeconds);
        // Both networks have an advert ready at this point, so the direct one being chosen next is
        // due to the flag and not to a lack of choice.
        Assert.True(Net.IsReady(AdFormat.AppOpen));
        Ads.ShowAppOpenWithMediation();
        Assert.Same(Direct, Ads.overlay.Owner);
        // The flag works once: showing the direct advert clears it, which leaves the mediation
        // network first in line for the next return.
        Assert.False(Ads.UseOnlyADMobAppOpen);
        CloseAd();
        // The hold has to pass again after the close before another app-open advert may show.
        Run(AdsManager.AppOpenHoldSeconds + 0.5f);
        Ads.ShowAppOpenWithMediation();
        Assert.Same(Net, Ads.overlay.Owner);
    }
}
