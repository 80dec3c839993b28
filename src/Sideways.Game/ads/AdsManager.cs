using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The one way the game asks for adverts. Full-screen requests freeze the game behind a short
/// "Loading AD" panel, then show an advert if one is ready and give the game back; rewards are
/// granted only through the request's callback, at most once and only for the latest request.
/// The adverts come from the house network (<see cref="HouseAdNetwork"/>).
/// </summary>
public class AdsManager : Behaviour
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

    static readonly FirstWins<AdsManager> single = new();
    public static AdsManager Instance => single.Current;

    // Switches that the remote configuration writes; these are its fallback values.
    public bool autocallSwitch;
    public bool adSwitchFirebase = true;
    public bool AdMobBannerADSwitch = true;
    public bool AdMobMRECADSwitch = true;
    public bool AdMobInterstitialADSwitch = true;
    public bool ADMobAppOpenADSwitch = true;
    public bool MAXMRECADSwitch = true;
    public bool MAXInterstitialADSwitch = true;
    public bool MAXAppOpenADSwitch = true;
    public bool ThirdTimeAd;
    public bool SecondTimeAd;
    public bool Adtimers;
    public bool showAppOpenOnMaxInterFallBack;

    public bool AllowedToShowMediumRectAfterADPanel;
    public bool CanShowInterstitialAfterRewardedFallBack;

    public GameObject LoadingAdPanel;
    public GameObject NoInternetPanel;
    public Text AdStatusText;
    public GameObject IOS_InternetConnection;
    public GameObject Android_InternetConnection;

    public float lastAdCallTime = -10f;
    public float adCooldown = 5f;
    public bool showedNoInternetOnInterstitial;
    public float CurrentTimeScale = 1f;
    public float CurrentAudioValue = 1f;
    [NonSerialized] public Action AdToCall;
    public ADType AdTypeToCall;
    /// <summary>The reward callback of the rewarded advert now on screen.</summary>
    public static Action NotifyReward;

    static AdsManager() => Runtime.RegisterReset(() => NotifyReward = null);
    public bool AdYetToDisplayed;
    public int retryAttempt;
    public int Reward_retryAttempt;

    // Banner mode and app-open state.
    public bool ShowingMediumRectNow;
    public bool AllowedToShowAppOpenAd = true;
    public int AppOpenCalls;
    public bool ShowedAppOpenAtStart;

    public HouseAdNetwork network;

    // The game is frozen by a request and the values above are the ones to give back.
    [NonSerialized] bool frozen;
    [NonSerialized] float restoreLeft = -1f;

    /// <summary>The game is held at time scale 0 by a request (loading panel or no-internet panel).</summary>
    public bool IsFrozen => frozen;

    protected override void Awake()
    {
        if (!single.Claim(this)) return;
        NotifyReward = null;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!single.Holds(this)) return;
        if (IOS_InternetConnection != null) IOS_InternetConnection.SetActive(false);
        if (Android_InternetConnection != null) Android_InternetConnection.SetActive(true);
        if (network != null)
        {
            network.Loaded += OnLoaded;
            network.LoadFailed += OnLoadFailed;
            network.DisplayFailed += OnDisplayFailed;
            network.Hidden += OnHidden;
            network.RewardEarned += OnRewardEarned;
        }
        // Keep one of each loaded from the start.
        RequestAppOpenAd();
        LoadMaxInterstitial();
        LoadMaxRewardedAd();
    }

    protected override void OnDestroy()
    {
        if (network != null)
        {
            network.Loaded -= OnLoaded;
            network.LoadFailed -= OnLoadFailed;
            network.DisplayFailed -= OnDisplayFailed;
            network.Hidden -= OnHidden;
            network.RewardEarned -= OnRewardEarned;
        }
        if (single.Holds(this)) NotifyReward = null;
        single.Release(this);
    }

    public bool HasInternet()
        => Application.internetReachability != NetworkReachability.NotReachable && (network == null || !network.Offline);

    /// <summary>Asks the remote configuration to try again when it has not completed a fetch.</summary>
    public void InterNet() { }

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

    public void ShowRewardedWithLoading(Action onReward, bool CanShowInterstitialOnFallBack)
    {
        AdToCall = onReward;
        CanShowInterstitialAfterRewardedFallBack = CanShowInterstitialOnFallBack;
        AdTypeToCall = ADType.Rewarded;
        if (network != null && !network.IsReady(AdFormat.Rewarded)) LoadMaxRewardedAd();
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
                var onReward = AdToCall;
                AdToCall = null;
                ShowRewardedWithMediation(onReward);
                break;
            default:
                // The other networks' units are not served by the house network.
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
        if (restoreLeft < 0f) return;
        // The count stands still while an advert covers the window, as the game would be
        // suspended behind a platform advert: the game comes back 0.3 s after the advert closes.
        if (network != null && network.IsShowing) return;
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
        if (network != null && network.IsReady(AdFormat.Interstitial))
        {
            if (MAXInterstitialADSwitch) network.Show(AdFormat.Interstitial);
        }
        else if (MAXInterstitialADSwitch)
        {
            LoadMaxInterstitial();
        }
        CanShowAppOpenAfterDelay(false);
    }

    public void ShowRewardedWithMediation(Action onReward)
    {
        if (network != null && network.IsReady(AdFormat.Rewarded))
        {
            NotifyReward = onReward;
            network.Show(AdFormat.Rewarded);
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

    static void Grant(Action onReward)
    {
        if (onReward == null) return;
        try { onReward(); }
        catch (Exception e) { Log.Error("Reward callback failed: " + e); }
    }

    // ---- network events ----

    void OnLoaded(AdFormat f)
    {
        switch (f)
        {
            case AdFormat.Interstitial: retryAttempt = 0; break;
            case AdFormat.Rewarded: Reward_retryAttempt = 0; break;
            case AdFormat.AppOpen: CanShowAppOpenAfterDelay(false); break;
        }
    }

    void OnLoadFailed(AdFormat f, string error)
    {
        switch (f)
        {
            case AdFormat.Interstitial:
                retryAttempt++;
                Invoke(nameof(LoadMaxInterstitial), RetryDelay(retryAttempt));
                break;
            case AdFormat.Rewarded:
                Reward_retryAttempt++;
                Invoke(nameof(LoadMaxRewardedAd), RetryDelay(Reward_retryAttempt));
                break;
            case AdFormat.AppOpen:
                Log.Debug("House app-open advert failed to load: " + error);
                break;
        }
    }

    /// <summary>2, 4, 8 ... seconds, capped at 64.</summary>
    public static float RetryDelay(int attempt) => MathF.Pow(2f, Math.Min(6, Math.Max(1, attempt)));

    void OnDisplayFailed(AdFormat f) => Reload(f);

    void OnHidden(AdFormat f)
    {
        // A closed advert can no longer pay; a late report must not reach a later request.
        if (f == AdFormat.Rewarded) NotifyReward = null;
        if (f == AdFormat.AppOpen)
        {
            CanShowAppOpenAfterDelay(false);
            ShowTopBannerWithMediation();
        }
        Reload(f);
    }

    void Reload(AdFormat f)
    {
        switch (f)
        {
            case AdFormat.Interstitial: LoadMaxInterstitial(); break;
            case AdFormat.Rewarded: LoadMaxRewardedAd(); break;
            case AdFormat.AppOpen: RequestAppOpenAd(); break;
        }
    }

    void OnRewardEarned(AdFormat f)
    {
        var cb = NotifyReward;
        NotifyReward = null;
        Grant(cb);
    }

    public void LoadMaxInterstitial() { if (network != null) network.Load(AdFormat.Interstitial); }
    public void LoadMaxRewardedAd() { if (network != null) network.Load(AdFormat.Rewarded); }
    void RequestAppOpenAd() { if (network != null) network.Load(AdFormat.AppOpen); }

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

    /// <summary>The desktop has no Wi-Fi settings screen to open; the panel closes as it would after opening one.</summary>
    public void OpenWiFiSettings()
    {
        Log.Info("Failed to open Wi-Fi settings on Android: not available on this platform");
        HideNoInternetPanel();
    }

    // ---- banners (the house network has none yet: only the mode changes) ----

    public void ShowTopBannerWithMediation() => ShowingMediumRectNow = false;

    public void ShowMediumRect() => ShowingMediumRectNow = true;

    public void HideAllBanners() { }

    // ---- app-open ----

    /// <summary>The start-up advert, attempted once per run.</summary>
    public void ShowAdMobAppOpenAtStart()
    {
        if (ShowedAppOpenAtStart) return;
        ShowedAppOpenAtStart = true;
        ShowAdMobAppOpen();
    }

    public void ShowAppOpenWithMediation()
    {
        if (!adSwitchFirebase || !AllowedToShowAppOpenAd || !HasInternet() || AppOpenCalls != 0) return;
        if (ADMobAppOpenADSwitch || MAXAppOpenADSwitch) ShowAdMobAppOpen();
    }

    public void ShowAdMobAppOpen()
    {
        if (!AllowedToShowAppOpenAd || AppOpenCalls != 0) return;
        if (network != null && network.IsReady(AdFormat.AppOpen))
        {
            network.Show(AdFormat.AppOpen);
            CanShowAppOpenAfterDelay(false);
        }
        else RequestAppOpenAd();
    }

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
