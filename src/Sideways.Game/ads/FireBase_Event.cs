using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The event facade: every gameplay and menu event goes through <see cref="Log_FB_Event"/> and
/// reaches both analytics services (here, the local event log).
/// </summary>
public class FireBase_Event : Behaviour
{
    public const string PrimaryService = "primary";
    public const string DesignService = "design";

    static readonly LaterCopyIdle<FireBase_Event> single = new();
    public static FireBase_Event instance => single.Current;

    public AdsManager MyManager;

    protected override void Awake()
    {
        // The first one serves the whole run; a later copy stays idle.
        single.Claim(this);
    }

    protected override void Start()
    {
        if (single.Holds(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    public void Log_FB_Event(string log)
    {
        EventLog.Write(PrimaryService, log);
        EventLog.Write(DesignService, log);
        Log.Info("Design event logged: " + log);
    }

    // Test hooks wired to debug buttons.
    public void Intser() { if (MyManager != null) MyManager.ShowInterstitialWithLoading(); }
    public void TopBan() { if (MyManager != null) MyManager.ShowTopBannerWithMediation(); }
    public void Mrec() { if (MyManager != null) MyManager.ShowMediumRect(); }
    public void AppOpenStart() { if (MyManager != null) MyManager.ShowAppOpenWithMediation(); }
    public void hideallads() { if (MyManager != null) MyManager.HideAllBanners(); }
    public void rew() { if (MyManager != null) MyManager.ShowRewardedWithLoading(rewGrant, true); }

    public void rewGrant() => Log_FB_Event("RewardGranted");
}
