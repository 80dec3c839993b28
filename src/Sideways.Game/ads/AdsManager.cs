using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The mediation network's unit identifiers for one platform.</summary>
[Serializable]
public sealed class AdUnitId
{
    public string mrecAdUnitId = "sideways-max-mrec";
    public string InterstitialadUnitId = "sideways-max-interstitial";
    public string RewardadUnitId = "sideways-max-rewarded";
    public string AppOpenAdUnitId = "sideways-max-appopen";
}

/// <summary>
/// The one way the game asks for adverts. Full-screen requests freeze the game behind a short
/// "Loading AD" panel, then show an advert if one is ready and give the game back; rewards are
/// granted only through the request's callback, at most once and only for the latest request.
/// Two house networks serve it: the direct network (<see cref="admob"/>: banners, medium
/// rectangle, three interstitial units, rewarded, rewarded interstitial, app-open and the consent
/// form) and the mediation network (<see cref="network"/>: medium rectangle, interstitial,
/// rewarded, app-open). Which one serves is decided by the remote switches and readiness.
/// Banners are in AdsManager.Banners.cs, app-open and consent in AdsManager.AppOpen.cs.
/// </summary>
public partial class AdsManager : Behaviour
{
    public enum ADType
    {
        Interstitial = 0,
        Rewarded = 1,
        RewardedInterstitial = 2,
        AdmobInterstitial = 3,
        AdmobInterstitial2 = 4,
        AdmobInterstitial3 = 5,
        AdmobRewarded = 6,
    }

    public const string LoadingText = "Loading AD";
    public const string BackText = "Back To Game";
    public const float InterstitialWait = 0.5f;
    public const float RewardedWait = 1.0f;
    public const float RestoreDelay = 0.3f;
    public const float AppOpenHoldSeconds = 5f;
    /// <summary>The mediation placement: the word between two replacement characters.</summary>
    public const string Placement = "\uFFFDplacement\uFFFD";

    public const string TEST_BANNER_ID = "ca-app-pub-3940256099942544/6300978111";
    public const string TEST_INTERSTITIAL_ID = "ca-app-pub-3940256099942544/1033173712";
    public const string TEST_REWARDED_ID = "ca-app-pub-3940256099942544/5224354917";
    public const string TEST_REWARDED_INTERSTITIAL_ID = "ca-app-pub-3940256099942544/5354046379";
    public const string TEST_APP_OPEN_ID = "ca-app-pub-3940256099942544/9257395921";

    static readonly FirstWins<AdsManager> single = new();
    public static AdsManager Instance => single.Current;

    // Switches that the remote configuration writes; these are its fallback values.
    public bool autocallSwitch;
    public bool adSwitchFirebase = true;
    public bool AdMobBannerADSwitch = true;
    public bool AdMobMRECADSwitch = true;
    public bool AdMobInterstitialADSwitch = true;
    public bool ADMobAppOpenADSwitch = true;
    /// <summary>Written by the remote configuration; the mediation network shows no banner.</summary>
    public bool MAXBannerADSwitch;
    public bool MAXMRECADSwitch = true;
    public bool MAXInterstitialADSwitch = true;
    public bool MAXAppOpenADSwitch = true;
    public bool ThirdTimeAd;
    public bool SecondTimeAd;
    /// <summary>Written by the remote configuration; nothing reads it.</summary>
    public bool AdSwitchSecondAdMenu;
    public bool Adtimers;
    public bool showAppOpenOnMaxInterFallBack;

    public bool AllowedToShowMediumRectAfterADPanel;
    public bool CanShowInterstitialAfterRewardedFallBack;

    public GameObject LoadingAdPanel;
    public GameObject NoInternetPanel;
    public Text AdStatusText;
    /// <summary>Tells the player how to reach the network settings when none can be opened.</summary>
    public Text NoInternetHint;
    public GameObject IOS_InternetConnection;
    public GameObject Android_InternetConnection;
    public bool ShowBannerDataSolar = true;
    public bool TestAd = true;

    public string admobInterstitialAdUnitId = "sideways-admob-interstitial-1";
    public string admobInterstitialAdUnitId2 = "sideways-admob-interstitial-2";
    public string admobInterstitialAdUnitId3 = "sideways-admob-interstitial-3";
    public bool UsePreLoadRewarded = true;
    public string admobRewardedAdUnitId = "sideways-admob-rewarded";
    public bool UsePreLoadRewardedInterstitial;
    public string admobRewardedInterstitialAdUnitId = "sideways-admob-rewarded-interstitial";

    public float lastAdCallTime = -10f;
    public float adCooldown = 5f;
    public bool showedNoInternetOnInterstitial;
    public float CurrentTimeScale = 1f;
    public float CurrentAudioValue = 1f;
    [NonSerialized] public Action AdToCall;
    public ADType AdTypeToCall;

    public AdUnitId Android_Max_ID = new();
    [NonSerialized] public AdUnitId maxID;
    /// <summary>The reward callback of the mediation rewarded advert now on screen.</summary>
    public static Action NotifyReward;

    static AdsManager() => Runtime.RegisterReset(() => NotifyReward = null);
    public bool AdYetToDisplayed;
    public int retryAttempt;
    public int Reward_retryAttempt;
    public int BannerImpCount, RewardedImpCount, InterstitialImpCount, MRECImpCount, AppOpenImpCount;

    /// <summary>The mediation network.</summary>
    public HouseAdNetwork network;
    /// <summary>The direct network.</summary>
    public HouseAdNetwork admob;
    public HouseAdOverlay overlay;

    // The direct network's units (loaded when IsReady) and the mediation's.
    [NonSerialized] public AdUnit admobInterstitial, admobInterstitial2, admobInterstitial3, admobRewardedAd, admobRewardedInterstitialAd;
    [NonSerialized] public AdUnit maxInterstitial, maxRewarded, maxAppOpen, maxMediumRect;

    [NonSerialized] Action admobRewardCallback;
    [NonSerialized] bool maxInitialised;

    // The game is frozen by a request and the values above are the ones to give back.
    [NonSerialized] bool frozen;
    [NonSerialized] float restoreLeft = -1f;

    /// <summary>The game is held at time scale 0 by a request (loading panel or no-internet panel).</summary>
    public bool IsFrozen => frozen;
    /// <summary>A full-screen advert of either network covers the game.</summary>
    public bool AdvertOnScreen => overlay != null ? overlay.IsOpen : (network != null && network.IsShowing) || (admob != null && admob.IsShowing);

    /// <summary>Full-screen adverts of a format that either network has put on screen in this run.</summary>
    public int ShownCount(AdFormat f) => (network != null ? network.ShownCount(f) : 0) + (admob != null ? admob.ShownCount(f) : 0);

    /// <summary>The format of the full-screen advert on screen.</summary>
    public AdFormat ShowingFormat => overlay != null ? overlay.Format : AdFormat.Interstitial;

    protected override void Awake()
    {
        if (!single.Claim(this)) return;
        NotifyReward = null;
        DontDestroyOnLoad(gameObject);
        maxID = Android_Max_ID;
    }

    protected override void Start()
    {
        if (!single.Holds(this)) return;
        ShowBanner2AfterAppOpen = true;
        if (IOS_InternetConnection != null) IOS_InternetConnection.SetActive(false);
        if (Android_InternetConnection != null) Android_InternetConnection.SetActive(true);
        LoadConsent();
        RequestConsentInfoUpdate();

        if (TestAd)
        {
            admobBannerAdUnitId1 = admobBannerAdUnitId2 = admobMediumRectAdUnitId = TEST_BANNER_ID;
            admobInterstitialAdUnitId = admobInterstitialAdUnitId2 = admobInterstitialAdUnitId3 = TEST_INTERSTITIAL_ID;
            admobRewardedAdUnitId = TEST_REWARDED_ID;
            admobRewardedInterstitialAdUnitId = TEST_REWARDED_INTERSTITIAL_ID;
            admobAppOpenAdUnitId = TEST_APP_OPEN_ID;
        }

        if (admob != null)
        {
            admobInterstitial = admob.AddUnit(admobInterstitialAdUnitId, AdFormat.Interstitial);
            admobInterstitial2 = admobInterstitialAdUnitId2 != null ? admob.AddUnit(admobInterstitialAdUnitId2, AdFormat.Interstitial) : null;
            admobInterstitial3 = admobInterstitialAdUnitId3 != null ? admob.AddUnit(admobInterstitialAdUnitId3, AdFormat.Interstitial) : null;
            admobRewardedAd = admob.AddUnit(admobRewardedAdUnitId, AdFormat.Rewarded);
            admobRewardedInterstitialAd = admob.AddUnit(admobRewardedInterstitialAdUnitId, AdFormat.RewardedInterstitial);
            admobAppOpenAd = admob.AddUnit(admobAppOpenAdUnitId, AdFormat.AppOpen);
            admob.Loaded += OnAdmobLoaded;
            admob.LoadFailed += OnAdmobLoadFailed;
            admob.Hidden += OnAdmobHidden;
            admob.DisplayFailed += OnAdmobDisplayFailed;
            admob.Displayed += OnAdmobDisplayed;
            admob.RewardEarned += OnAdmobRewardEarned;
            admob.RevenuePaid += OnAdmobPaid;
            EditorLogger.Log("AdMob initialised");

            if (UsePreLoadRewarded) RequestAdMobRewarded();
            RequestAdMobInterstitial(admobInterstitial);
            if (admobInterstitial2 != null) RequestAdMobInterstitial(admobInterstitial2);
            if (admobInterstitial3 != null) RequestAdMobInterstitial(admobInterstitial3);
            if (UsePreLoadRewardedInterstitial) RequestAdMobRewardedInterstitial();
            RequestAdMobAppOpenAd();
        }
        MaxStart();
    }

    protected override void OnDestroy()
    {
        if (admob != null)
        {
            admob.Loaded -= OnAdmobLoaded;
            admob.LoadFailed -= OnAdmobLoadFailed;
            admob.Hidden -= OnAdmobHidden;
            admob.DisplayFailed -= OnAdmobDisplayFailed;
            admob.Displayed -= OnAdmobDisplayed;
            admob.RewardEarned -= OnAdmobRewardEarned;
            admob.RevenuePaid -= OnAdmobPaid;
        }
        if (network != null)
        {
            network.Loaded -= OnMaxLoaded;
            network.LoadFailed -= OnMaxLoadFailed;
            network.DisplayFailed -= OnMaxDisplayFailed;
            network.Displayed -= OnMaxDisplayed;
            network.Hidden -= OnMaxHidden;
            network.RewardEarned -= OnMaxRewardEarned;
            network.RevenuePaid -= OnMaxPaid;
        }
        if (single.Holds(this)) NotifyReward = null;
        single.Release(this);
    }

    /// <summary>The mediation SDK's start: its consent dialog when it has none, then its units once it reports itself ready.</summary>
    void MaxStart()
    {
        if (network == null) return;
        maxInterstitial = network.AddUnit(maxID.InterstitialadUnitId, AdFormat.Interstitial);
        maxRewarded = network.AddUnit(maxID.RewardadUnitId, AdFormat.Rewarded);
        maxAppOpen = network.AddUnit(maxID.AppOpenAdUnitId, AdFormat.AppOpen);
        maxMediumRect = network.AddUnit(maxID.mrecAdUnitId, AdFormat.MediumRect);
        network.Loaded += OnMaxLoaded;
        network.LoadFailed += OnMaxLoadFailed;
        network.DisplayFailed += OnMaxDisplayFailed;
        network.Displayed += OnMaxDisplayed;
        network.Hidden += OnMaxHidden;
        network.RewardEarned += OnMaxRewardEarned;
        network.RevenuePaid += OnMaxPaid;
        if (!MaxHasUserConsent()) ShowMaxConsentDialog();
        // The in-process SDK is ready at once.
        maxInitialised = true;
        InitializeMediumRectAds();
        LoadMaxInterstitial();
        LoadMaxRewardedAd();
    }

    public bool HasInternet()
        => Application.internetReachability != NetworkReachability.NotReachable && (network == null || !network.Offline);

    /// <summary>Asks the remote configuration to try again when it has not completed a fetch.</summary>
    public void InterNet()
    {
        var rc = MyFirebase.Instance;
        if (rc != null && !rc.IsInternet) rc.InitializeFirebase();
    }

    // ---- full-screen requests ----

    public void ShowInterstitialWithLoading()
    {
        if (Adtimers && Time.time - lastAdCallTime < adCooldown) return;
        InterNet();
        if (!adSwitchFirebase || (!MAXInterstitialADSwitch && !AdMobInterstitialADSwitch)) return;
        OfferTimer.ResetIfInOpenWorld();
        lastAdCallTime = Time.time;
        AdTypeToCall = ADType.Interstitial;
        LoadingScreenBeforeAd(InterstitialWait);
    }

    public void ShowAdmobInterstitialWithLoading() => AdmobInterstitialWithLoading(ADType.AdmobInterstitial);
    public void ShowAdmobInterstitial2WithLoading() => AdmobInterstitialWithLoading(ADType.AdmobInterstitial2);
    public void ShowAdmobInterstitial3WithLoading() => AdmobInterstitialWithLoading(ADType.AdmobInterstitial3);

    void AdmobInterstitialWithLoading(ADType type)
    {
        if (Adtimers && Time.time - lastAdCallTime < adCooldown) return;
        if (!adSwitchFirebase || !AdMobInterstitialADSwitch) return;
        lastAdCallTime = Time.time;
        AdTypeToCall = type;
        LoadingScreenBeforeAd(InterstitialWait);
    }

    public void ShowRewardedWithLoading(Action onReward, bool CanShowInterstitialOnFallBack)
    {
        AdToCall = onReward;
        CanShowInterstitialAfterRewardedFallBack = CanShowInterstitialOnFallBack;
        AdTypeToCall = ADType.Rewarded;
        if (maxRewarded == null || !maxRewarded.IsReady)
        {
            LoadMaxRewardedAd();
            if (!UsePreLoadRewarded) RequestAdMobRewarded();
        }
        LoadingScreenBeforeAd(RewardedWait);
    }

    public void ShowAdRewardedInterstitialWithLoading(Action onReward)
    {
        AdToCall = onReward;
        AdTypeToCall = ADType.RewardedInterstitial;
        if (!UsePreLoadRewardedInterstitial) RequestAdMobRewardedInterstitial();
        LoadingScreenBeforeAd(RewardedWait);
    }

    /// <summary>Freezes the game behind the loading panel and schedules the show step.</summary>
    public void LoadingScreenBeforeAd(float delay)
    {
        // A request that comes while the game is still frozen by an earlier one keeps the values
        // saved then; saving again would record the frozen time scale of 0.
        if (!frozen)
        {
            CurrentTimeScale = Time.timeScale;
            CurrentAudioValue = AudioListener.volume;
            frozen = true;
        }
        restoreLeft = -1f;
        Time.timeScale = 0f;

        if (!HasInternet())
        {
            // The latest request replaces any waiting one, so nothing may be served for it now.
            AdYetToDisplayed = false;
            if (LoadingAdPanel != null) LoadingAdPanel.SetActive(false);
            if (AdTypeToCall == ADType.Rewarded || AdTypeToCall == ADType.RewardedInterstitial)
            {
                ShowNoInternetPanel();
                return;
            }
            if (showedNoInternetOnInterstitial)
            {
                HideNoInternetPanel();
                return;
            }
            ShowNoInternetPanel();
            showedNoInternetOnInterstitial = true;
            return;
        }

        // The connection is back: a no-internet panel left up from an earlier request is stale.
        if (NoInternetPanel != null) NoInternetPanel.SetActive(false);
        AllowedToShowMediumRectAfterADPanel = ShowingMediumRectNow;
        ShowMediumRect();
        if (LoadingAdPanel != null) LoadingAdPanel.SetActive(true);
        if (AdStatusText != null) AdStatusText.text = LoadingText;
        AdYetToDisplayed = true;
        InvokeRealtime(nameof(PerformAdCallAfterDelay), delay);
    }

    /// <summary>The show step: the first scheduled one serves the latest request; later ones find nothing to do.</summary>
    public void PerformAdCallAfterDelay()
    {
        if (!AdYetToDisplayed) return;
        AdYetToDisplayed = false;
        HideLoadingPanel();
        if (!AllowedToShowMediumRectAfterADPanel) ShowTopBannerWithMediation();

        switch (AdTypeToCall)
        {
            case ADType.Interstitial:
                ShowInterstitialWithMediation();
                CanShowAppOpenAfterDelay(true);
                return;
            case ADType.Rewarded:
                ShowRewardedWithMediation(AdToCall);
                AdToCall = null;
                break;
            case ADType.RewardedInterstitial:
                ShowAdMobRewardedInterstitial(AdToCall);
                break;
            case ADType.AdmobInterstitial: ShowAdmobInterstitial(admobInterstitial); break;
            case ADType.AdmobInterstitial2: ShowAdmobInterstitial(admobInterstitial2); break;
            case ADType.AdmobInterstitial3: ShowAdmobInterstitial(admobInterstitial3); break;
            default:
                return;
        }
        CanShowAppOpenAfterDelay(false);
    }

    void HideLoadingPanel()
    {
        if (AdStatusText != null) AdStatusText.text = BackText;
        restoreLeft = RestoreDelay;
    }

    protected override void Update()
    {
        if (backgroundSince >= 0f && Application.isMinimised) backgroundMinimised = true;
        if (restoreLeft < 0f) return;
        // The count stands still while an advert covers the window, as the game would be
        // suspended behind a platform advert: the game comes back 0.3 s after the advert closes.
        if (AdvertOnScreen) return;
        restoreLeft -= Time.unscaledDeltaTime;
        if (restoreLeft > 0f) return;
        restoreLeft = -1f;
        Restore();
        if (LoadingAdPanel != null) LoadingAdPanel.SetActive(false);
    }

    void Restore()
    {
        Time.timeScale = CurrentTimeScale;
        AudioListener.volume = CurrentAudioValue;
        frozen = false;
    }

    public void ShowInterstitialWithMediation()
    {
        if (maxInterstitial != null && maxInterstitial.IsReady)
        {
            if (MAXInterstitialADSwitch) ShowMax(maxInterstitial);
            else if (AdMobInterstitialADSwitch) ShowAdmobInterstitial(admobInterstitial);
        }
        else if (AdMobInterstitialADSwitch)
        {
            if (MAXInterstitialADSwitch) LoadMaxInterstitial();
            ShowAdmobInterstitial(admobInterstitial);
        }
        else if (MAXInterstitialADSwitch)
        {
            LoadMaxInterstitial();
        }
        CanShowAppOpenAfterDelay(false);
    }

    public void ShowRewardedWithMediation(Action onReward)
    {
        if (maxRewarded != null && maxRewarded.IsReady)
        {
            NotifyReward = onReward;
            ShowMax(maxRewarded);
        }
        else if (admobRewardedAd != null && admobRewardedAd.IsReady)
        {
            admobRewardCallback = onReward;
            admob.Show(admobRewardedAd);
            AdToCall = null;
        }
        else if (CanShowInterstitialAfterRewardedFallBack)
        {
            CanShowInterstitialAfterRewardedFallBack = false;
            NotifyReward = null;
            Grant(onReward);
            ShowInterstitialWithMediation();
        }
        CanShowAppOpenAfterDelay(false);
    }

    /// <summary>The direct rewarded interstitial; with none loaded the reward is given at once.</summary>
    public void ShowAdMobRewardedInterstitial(Action onReward)
    {
        if (admobRewardedInterstitialAd != null && admobRewardedInterstitialAd.IsReady)
        {
            admobRewardCallback = onReward;
            admob.Show(admobRewardedInterstitialAd);
        }
        else Grant(onReward);
        CanShowAppOpenAfterDelay(false);
        AdToCall = null;
    }

    void ShowAdmobInterstitial(AdUnit unit)
    {
        if (unit != null && unit.IsReady) admob.Show(unit);
    }

    void ShowMax(AdUnit unit)
    {
        // One show request with the placement; a second for the same advert could only fail.
        EditorLogger.Log("MAX show " + unit.Format + " at " + Placement);
        network.Show(unit);
    }

    static void Grant(Action onReward)
    {
        if (onReward == null) return;
        try { onReward(); }
        catch (Exception e) { Log.Error("Reward callback failed: " + e); }
    }

    // ---- test hooks ----

    public void ShowRewardedExample() => ShowRewardedWithMediation(() => EditorLogger.Log("Rewarded example rewarded"));
    public void ShowRewardedInterstitialExample() => ShowAdMobRewardedInterstitial(() => EditorLogger.Log("Rewarded interstitial example rewarded"));
    public void ShowAdMobRewardedWithLoadingExample() => ShowRewardedWithLoading(() => EditorLogger.Log("Rewarded with loading example rewarded"), false);
    public void ShowAdMobRewardedInterstitialWithLoadingExample() => ShowAdRewardedInterstitialWithLoading(() => EditorLogger.Log("Rewarded interstitial with loading example rewarded"));

    // ---- direct network loads and events ----

    void RequestAdMobInterstitial(AdUnit u) { if (admob != null) admob.Load(u); }
    public void RequestAdMobRewarded() { if (admob != null) admob.Load(admobRewardedAd); }
    public void RequestAdMobRewardedInterstitial() { if (admob != null) admob.Load(admobRewardedInterstitialAd); }

    void OnAdmobLoaded(AdUnit u)
    {
        if (u == admobRewardedAd)
        {
            if (!UsePreLoadRewarded && AdYetToDisplayed) InvokeRealtime(nameof(PerformAdCallAfterDelay), 1f);
        }
        else if (u == admobRewardedInterstitialAd)
        {
            if (!UsePreLoadRewardedInterstitial && AdYetToDisplayed) InvokeRealtime(nameof(PerformAdCallAfterDelay), 1f);
        }
        else if (u == admobAppOpenAd) OnAdMobAppOpenLoaded();
        else if (u.Format is AdFormat.Banner or AdFormat.MediumRect) OnBannerLoaded(u);
    }

    void OnAdmobLoadFailed(AdUnit u, string error)
    {
        switch (u.Format)
        {
            case AdFormat.Interstitial: EditorLogger.Log("AdMob Interstitial Failed to Load: " + error); break;
            case AdFormat.Rewarded: EditorLogger.Log("AdMob Rewarded Failed to Load: " + error); break;
            case AdFormat.RewardedInterstitial: EditorLogger.Log("AdMob Rewarded Interstitial Failed to Load: " + error); break;
            case AdFormat.AppOpen: EditorLogger.Log(string.Format("AdMob App Open Ad Failed to Load: {0} (Code: {1})", error, 3)); break;
            default: OnBannerLoadFailed(u, error); break;
        }
    }

    void OnAdmobHidden(AdUnit u)
    {
        switch (u.Format)
        {
            case AdFormat.Interstitial:
                RequestAdMobInterstitial(u);
                break;
            case AdFormat.Rewarded:
                admobRewardCallback = null;
                if (UsePreLoadRewarded) RequestAdMobRewarded();
                break;
            case AdFormat.RewardedInterstitial:
                admobRewardCallback = null;
                if (UsePreLoadRewardedInterstitial) RequestAdMobRewardedInterstitial();
                break;
            case AdFormat.AppOpen:
                OnAdMobAppOpenClosed();
                break;
        }
    }

    void OnAdmobDisplayFailed(AdUnit u)
    {
        if (u.Format == AdFormat.AppOpen) EditorLogger.Log(string.Format("AdMob App Open Ad Failed to Show: {0} (Code: {1})", "not ready", 0));
        // A failed show loses the advert; keep the unit filled as a close would.
        else if (u.Format == AdFormat.Interstitial) RequestAdMobInterstitial(u);
        else if (u.Format == AdFormat.Rewarded && UsePreLoadRewarded) RequestAdMobRewarded();
    }

    void OnAdmobDisplayed(AdUnit u)
    {
        if (u.Format == AdFormat.AppOpen) OnAdMobAppOpenImpression();
    }

    void OnAdmobRewardEarned(AdUnit u)
    {
        var cb = admobRewardCallback;
        admobRewardCallback = null;
        Grant(cb);
    }

    void OnAdmobPaid(AdUnit u, AdRevenue r)
    {
        if (u.Format is AdFormat.Banner or AdFormat.MediumRect && ShowBannerDataSolar) AdsRevenue.DirectBanner(this, u, r);
    }

    // ---- mediation loads and events ----

    public void LoadMaxInterstitial() { if (network != null && maxInitialised) network.Load(maxInterstitial); }
    public void LoadMaxRewardedAd() { if (network != null && maxInitialised) network.Load(maxRewarded); }

    void OnMaxLoaded(AdUnit u)
    {
        if (u == maxInterstitial) retryAttempt = 0;
        else if (u == maxRewarded) Reward_retryAttempt = 0;
        else if (u == maxMediumRect && maxMrecShown) network.SetBannerVisible(u, true);
    }

    void OnMaxLoadFailed(AdUnit u, string error)
    {
        if (u == maxInterstitial)
        {
            retryAttempt++;
            Invoke(nameof(LoadMaxInterstitial), RetryDelay(retryAttempt));
        }
        else if (u == maxRewarded)
        {
            Reward_retryAttempt++;
            Invoke(nameof(LoadMaxRewardedAd), RetryDelay(Reward_retryAttempt));
        }
    }

    /// <summary>2, 4, 8 ... seconds, capped at 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, Math.Max(1, attempt)));

    void OnMaxDisplayFailed(AdUnit u) => MaxReload(u);

    void OnMaxDisplayed(AdUnit u)
    {
        if (u == maxAppOpen) OnMaxAppOpenDisplayed();
    }

    void OnMaxHidden(AdUnit u)
    {
        // A closed advert can no longer pay; a late report must not reach a later request.
        if (u == maxRewarded) NotifyReward = null;
        if (u == maxAppOpen) { OnMaxAppOpenHidden(); return; }
        MaxReload(u);
    }

    void MaxReload(AdUnit u)
    {
        if (u == maxInterstitial) LoadMaxInterstitial();
        else if (u == maxRewarded) LoadMaxRewardedAd();
        else if (u == maxAppOpen) LoadMaxAppOpen();
    }

    void OnMaxRewardEarned(AdUnit u)
    {
        var cb = NotifyReward;
        NotifyReward = null;
        Grant(cb);
    }

    void OnMaxPaid(AdUnit u, AdRevenue r) => AdsRevenue.Mediation(this, u, r);

    // ---- no-internet panel ----

    void ShowNoInternetPanel()
    {
        if (NoInternetPanel != null) NoInternetPanel.SetActive(true);
    }

    /// <summary>The panel's close button: gives the game back as it was before the request.</summary>
    public void HideNoInternetPanel()
    {
        if (NoInternetPanel != null) NoInternetPanel.SetActive(false);
        Restore();
    }

    /// <summary>Opens the desktop's network settings where it has a known tool; else the panel says where they are.</summary>
    public void OpenWiFiSettings()
    {
        string opened = null;
        try
        {
            opened = NetworkSettings.Open();
        }
        catch (Exception e)
        {
            Log.Warn("Failed to open Wi-Fi settings: " + e.Message);
        }
        if (opened == null)
        {
            // Nothing to open: say how, and leave the panel up so the player can read it.
            if (NoInternetHint != null) NoInternetHint.text = NetworkSettings.HowTo;
            return;
        }
        Log.Info("Opened the network settings with " + opened);
        HideNoInternetPanel();
    }

    // ---- app-open hold ----

    /// <summary>Keeps app-open adverts away for five seconds of real time (the return from an advert would trigger one).</summary>
    public void CanShowAppOpenAfterDelay(bool checkFromFirebase)
    {
        AppOpenCalls++;
        AllowedToShowAppOpenAd = checkFromFirebase && showAppOpenOnMaxInterFallBack;
        InvokeRealtime(nameof(EndAppOpenHold), AppOpenHoldSeconds);
    }

    void EndAppOpenHold()
    {
        AllowedToShowAppOpenAd = true;
        AppOpenCalls--;
    }
}
