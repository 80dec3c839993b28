using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// App-open adverts (at start-up and on return from the background) and the consent flow of both
/// networks. The player's choices are stored and every later request honours them: no request asks
/// for personalised adverts without consent.
/// </summary>
public partial class AdsManager
{
    /// <summary>Seconds in the background (unfocused) after which a return counts as coming back; a minimised window always does.</summary>
    public const float BackgroundSeconds = 5f;

    public const string ConsentStatusKey = "AdsConsentStatus";
    public const string ConsentPersonalisedKey = "AdsConsentPersonalised";
    public const string MaxConsentKey = "AdsMaxConsent";

    public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

    public bool UseOnlyADMobAppOpen;
    public string admobAppOpenAdUnitId = "sideways-admob-appopen";
    public bool AllowedToShowAppOpenAd = true;
    public bool ShowBanner1AfterAppOpen;
    public bool ShowBanner2AfterAppOpen;
    public bool ShowBigBannerAfterAppOpen;
    [NonSerialized] public AdUnit admobAppOpenAd;
    public int AppOpenCalls;
    public bool ShowedAppOpenAtStart;

    /// <summary>The consent form of the direct network and the mediation's dialog (built with the facade).</summary>
    public ConsentPanel _consentForm;

    [NonSerialized] ConsentStatus consentStatus;
    [NonSerialized] bool consentPersonalised;
    [NonSerialized] int maxConsent = -1;   // -1 not asked, 0 no, 1 yes
    [NonSerialized] bool appOpenListenersRegistered;
    [NonSerialized] float backgroundSince = -1f;
    [NonSerialized] bool backgroundMinimised;

    public ConsentStatus CurrentConsentStatus => consentStatus;
    public bool PersonalisedAllowed => consentStatus == ConsentStatus.Obtained && consentPersonalised;

    // ---- return from the background ----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            backgroundSince = Time.realtimeSinceStartup;
            backgroundMinimised = Application.isMinimised;
            return;
        }
        if (backgroundSince < 0f) return;
        bool long_enough = backgroundMinimised || Time.realtimeSinceStartup - backgroundSince >= BackgroundSeconds;
        backgroundSince = -1f;
        backgroundMinimised = false;
        if (long_enough) ShowAppOpenWithMediation();
    }

    // ---- app-open ----

    /// <summary>The start-up advert, attempted once per run.</summary>
    public void ShowAdMobAppOpenAtStart()
    {
        if (ShowedAppOpenAtStart) return;
        ShowedAppOpenAtStart = true;
        ShowAdMobAppOpen();
        InitilializedAppOpenAD();
        LoadMaxAppOpen();
    }

    public void ShowAppOpenWithMediation()
    {
        if (!adSwitchFirebase || !AllowedToShowAppOpenAd || !HasInternet() || AppOpenCalls != 0) return;
        if (maxAppOpen != null && maxAppOpen.IsReady && MAXAppOpenADSwitch && !UseOnlyADMobAppOpen) ShowMaxAppOpen();
        else if (ADMobAppOpenADSwitch)
        {
            UseOnlyADMobAppOpen = false;
            ShowAdMobAppOpen();
        }
    }

    void ShowMaxAppOpen()
    {
        if (!AllowedToShowAppOpenAd || AppOpenCalls != 0 || ConsentAsking) return;
        CanShowAppOpenAfterDelay(false);
        network.Show(maxAppOpen);
    }

    /// <summary>An advert never covers the consent question.</summary>
    bool ConsentAsking => _consentForm != null && _consentForm.Pending;

    public void ShowAdMobAppOpen()
    {
        if (!AllowedToShowAppOpenAd || AppOpenCalls != 0 || ConsentAsking) return;
        if (admobAppOpenAd != null && admobAppOpenAd.IsReady && !AdvertOnScreen)
        {
            HideBannersOnAppOpenAd();
            admob.Show(admobAppOpenAd);
            CanShowAppOpenAfterDelay(false);
        }
        else RequestAdMobAppOpenAd();
    }

    /// <summary>For screens that take the player out briefly: the return shows no app-open advert.</summary>
    public void ForceStopAppOpen() => CanShowAppOpenAfterDelay(false);

    public void LoadMaxAppOpen() { if (network != null && maxInitialised) network.Load(maxAppOpen); }

    void RequestAdMobAppOpenAd() { if (admob != null) admob.Load(admobAppOpenAd); }

    /// <summary>The mediation app-open advert at start-up: shown at once when one is ready, else loaded.</summary>
    public void InitilializedAppOpenAD()
    {
        if (network == null) return;
        appOpenListenersRegistered = true;
        // The direct one may already cover the screen; two adverts never stack.
        if (maxAppOpen.IsReady && !AdvertOnScreen && !ConsentAsking) network.Show(maxAppOpen);
        else LoadMaxAppOpen();
    }

    void OnAdMobAppOpenLoaded()
    {
        // A freshly loaded advert is not shown during the next 5 s.
        CanShowAppOpenAfterDelay(false);
    }

    void OnAdMobAppOpenClosed()
    {
        RequestAdMobAppOpenAd();
        ShowBannersAfterAppOpenAd();
        CanShowAppOpenAfterDelay(false);
    }

    void OnAdMobAppOpenImpression()
    {
        HideBannersOnAppOpenAd();
        CanShowAppOpenAfterDelay(false);
    }

    void OnMaxAppOpenDisplayed()
    {
        if (!appOpenListenersRegistered) return;
        HideBannersOnAppOpenAd();
        CanShowAppOpenAfterDelay(false);
    }

    void OnMaxAppOpenHidden()
    {
        if (appOpenListenersRegistered)
        {
            // The direct top banners come back, then the mode the game was in.
            ShowAdMobBanner1();
            ShowAdMobBanner2();
            HideADMobMediumRect();
            ShowTopBannerWithMediation();
            CanShowAppOpenAfterDelay(false);
        }
        LoadMaxAppOpen();
    }

    void HideBannersOnAppOpenAd()
    {
        // Called again when the advert's impression arrives: by then nothing is up, and what was
        // up before must still come back after it.
        if (!Banner1OnScreen && !Banner2OnScreen && !MediumRectOnScreen) return;
        ShowBigBannerAfterAppOpen = ShowBanner2AfterAppOpen = ShowBanner1AfterAppOpen = false;
        if (admobBannerView2 != null && !isBanner2Hidden) { ShowBanner2AfterAppOpen = true; HideAdMobBanner2(); }
        if (admobBannerView1 != null && !isBanner1Hidden) { ShowBanner1AfterAppOpen = true; HideAdMobBanner1(); }
        else if (isMediumRectCreated && !isMediumRectHidden) ShowBigBannerAfterAppOpen = true;
        if (admobMediumRectBannerView != null) HideADMobMediumRect();
    }

    void ShowBannersAfterAppOpenAd()
    {
        bool top = ShowBanner1AfterAppOpen || ShowBanner2AfterAppOpen, big = ShowBigBannerAfterAppOpen;
        ShowBanner1AfterAppOpen = ShowBanner2AfterAppOpen = ShowBigBannerAfterAppOpen = false;
        if (top) ShowTopBannerWithMediation();
        else if (big) ShowMediumRect();
    }

    // ---- consent ----

    void LoadConsent()
    {
        consentStatus = (ConsentStatus)Math.Clamp(Prefs.GetInt(ConsentStatusKey, 0), 0, 3);
        consentPersonalised = Prefs.GetInt(ConsentPersonalisedKey, 0) == 1;
        maxConsent = Math.Clamp(Prefs.GetInt(MaxConsentKey, -1), -1, 1);
        ApplyConsentToNetworks();
    }

    void ApplyConsentToNetworks()
    {
        if (admob != null) admob.Personalised = PersonalisedAllowed;
        if (network != null) network.Personalised = maxConsent == 1;
    }

    bool MaxHasUserConsent() => maxConsent != -1 || !maxConsentRequired;

    /// <summary>The direct network's consent service: decides whether the form is needed (EEA players until they choose).</summary>
    void RequestConsentInfoUpdate()
    {
        if (admob == null) return;
        EditorLogger.Log("Consent information update: debug geography EEA, under age of consent false");
        if (consentStatus != ConsentStatus.Obtained)
            consentStatus = admobConsentRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;
        if (_consentForm != null) LoadConsentForm();
    }

    /// <summary>Whether the direct network's region asks for consent (its settings say).</summary>
    [NonSerialized] public bool admobConsentRequired = true;
    /// <summary>Whether the mediation network asks for its own consent (its settings say).</summary>
    [NonSerialized] public bool maxConsentRequired = true;

    void LoadConsentForm()
    {
        if (consentStatus == ConsentStatus.Required) _consentForm.Show(ConsentPanel.Who.Direct, OnConsentDismissed);
    }

    void OnConsentDismissed(bool personalised)
    {
        consentStatus = ConsentStatus.Obtained;
        consentPersonalised = personalised;
        Prefs.SetInt(ConsentStatusKey, (int)consentStatus);
        Prefs.SetInt(ConsentPersonalisedKey, personalised ? 1 : 0);
        Log.Info("Advert consent stored: " + (personalised ? "personalised adverts" : "non-personalised adverts only"));
        ApplyConsentToNetworks();
        // Loaded again: shown only while consent is still required, which it no longer is.
        LoadConsentForm();
    }

    void ShowMaxConsentDialog()
    {
        if (_consentForm == null) return;
        _consentForm.Show(ConsentPanel.Who.Mediation, OnMaxConsent);
    }

    void OnMaxConsent(bool yes)
    {
        maxConsent = yes ? 1 : 0;
        Prefs.SetInt(MaxConsentKey, maxConsent);
        ApplyConsentToNetworks();
    }
}
