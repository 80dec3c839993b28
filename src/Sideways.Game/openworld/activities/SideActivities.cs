using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// What the open world offers between missions: speed cameras that pay for passing fast enough,
/// briefcases worth cash, jump ramps the player puts down in front of the car, the car offer after
/// a mission, and a video for cash. Gains are paid through the open world's animated cash queue.
/// </summary>
public sealed partial class SideActivities : Behaviour, IOfferBlocker, IDamagePause
{
    public const float CaptureSlowScale = 0.1f, CaptureSlowDelay = 0.5f, CapturePayDelay = 2f;
    public const int CaptureVideoFactor = 3;
    public const int BriefcaseCash = 1000, BriefcaseVideoCash = 5000;
    public const float BriefcasePanelDelay = 1f;
    public const int VideoCash = 500;

    static readonly FirstWins<SideActivities> single = new();
    public static SideActivities Instance => single.Current;

    public ScenesController World;

    // Speed capture.
    public GameObject SpedCaptureImage;
    public GameObject speedTooLowPnl;
    public GameObject ScreenShotFlash;
    public int Reward;
    public Text SpeedCapturedTxt, CaptrPnlreqspeed, CaptrPnlcptrspeed, CaptrPnlrewtxt;
    public Text lowSpeedTxt;
    public float SpeedChecked;
    /// <summary>A panel of these activities is up: the timed offers wait.</summary>
    public bool OtherPanelActive;
    /// <summary>The speed capture holds back damage while its panel is up.</summary>
    public bool PauseFuelDamage;

    // Briefcase.
    public GameObject BriefcasePanel;

    public bool BlocksOffers => OtherPanelActive;
    public bool PausesDamage => PauseFuelDamage;

    ScenesController W => World ? World : ScenesController.Instance;

    protected override void Awake()
    {
        single.Claim(this);
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    protected override void Start()
    {
        if (!World) World = ScenesController.Instance;
        IncrementOfTwoJumpRamps();
        CarIndex = 0;
    }

    protected override void Update() => UpdateRampCooldown();

    // ---- speed capture ----

    /// <summary>A speed camera caught the car at <paramref name="speed"/> (whole km/h) against <paramref name="ReqSpeed"/>.</summary>
    public void CaptureSpeedShow(float speed, float ReqSpeed, int reward)
    {
        if (MissionRunning()) return;
        OtherPanelActive = true;
        Invoke(nameof(SlowDown), CaptureSlowDelay);
        SetText(CaptrPnlreqspeed, ((int)ReqSpeed).ToString());
        SetText(CaptrPnlcptrspeed, ((int)speed).ToString());
        SetText(CaptrPnlrewtxt, reward.ToString());
        Show(SpedCaptureImage, true);
        Invoke(nameof(MediumBanner), CaptureSlowDelay);
        SpeedChecked = speed;
        SetText(SpeedCapturedTxt, ((int)speed).ToString());
        Reward = reward;
        PauseFuelDamage = true;
        var w = W;
        if (w) w.CloseOfferManually();
    }

    public void SlowDown()
    {
        var w = W;
        if (w) w.TurntimeScleTo03();
        else Time.timeScale = CaptureSlowScale;
    }

    public void MediumBanner()
    {
        if (W) W.ShowMediumBanner();
    }

    /// <summary>The camera caught the car too slow.</summary>
    public void OnSpeedLess(int ReqSpeed)
    {
        SetText(lowSpeedTxt, "TOO SLOW! " + ReqSpeed + " KM/H NEEDED");
        if (speedTooLowPnl)
        {
            speedTooLowPnl.SetActive(false);
            speedTooLowPnl.SetActive(true);
        }
    }

    /// <summary>The capture panel's collect button.</summary>
    public void OffCapturedSpeedDialogue()
    {
        CancelInvoke(nameof(SlowDown));
        CancelInvoke(nameof(MediumBanner));
        Time.timeScale = 1f;
        PauseFuelDamage = false;
        Show(SpedCaptureImage, false);
        OtherPanelActive = false;
        Invoke(nameof(CashUpdateWithDelay), CapturePayDelay);
        var w = W;
        if (w)
        {
            w.HideMediumBanner();
            w.ShowInter();
        }
    }

    /// <summary>The capture panel's video button: three times the reward.</summary>
    public void SpeedCaptureDoubleReward()
    {
        var ads = AdsManager.Instance;
        if (ads) ads.ShowRewardedWithLoading(speedCaptureDouble, true);
    }

    public void speedCaptureDouble()
    {
        Reward *= CaptureVideoFactor;
        OffCapturedSpeedDialogue();
    }

    public void CashUpdateWithDelay()
    {
        if (W) W.UpdateCashWithAnim(Reward);
    }

    // ---- briefcase ----

    public void BriefCaseHit() => InvokeRealtime(nameof(ShowBriefcasePanel), BriefcasePanelDelay);

    public void ShowBriefcasePanel()
    {
        Time.timeScale = 0f;
        Show(BriefcasePanel, true);
        MediumBanner();
    }

    public void ClaimBriefCaseCash()
    {
        Time.timeScale = 1f;
        Show(BriefcasePanel, false);
        var w = W;
        if (!w) return;
        w.HideMediumBanner();
        w.ShowInter();
        w.UpdateCashWithAnim(BriefcaseCash);
    }

    public void ClaimBriefCaseRewardClick()
    {
        var ads = AdsManager.Instance;
        if (ads) ads.ShowRewardedWithLoading(BriefcaseVideoPaid, true);
    }

    public void BriefcaseVideoPaid()
    {
        Time.timeScale = 1f;
        Show(BriefcasePanel, false);
        var w = W;
        if (!w) return;
        w.HideMediumBanner();
        w.UpdateCashWithAnim(BriefcaseVideoCash);
    }

    // ---- cash for a video ----

    public void WatchAd()
    {
        var ads = AdsManager.Instance;
        if (ads) ads.ShowRewardedWithLoading(Rew, true);
    }

    /// <summary>The video paid out: the cash at once, not through the queue.</summary>
    public void Rew()
    {
        if (PlayerInventory.Instance) PlayerInventory.Instance.UpdateCash(VideoCash);
        if (MiniGameController.Instance) MiniGameController.Instance.UpdateGamePlayCash();
    }

    // ---- helpers ----

    /// <summary>A mission is running (the mission manager says so through the offer blockers it raises).</summary>
    static bool MissionRunning() => Hooks.Any<IMissionState>(static m => m.MissionRunning);

    static void SetText(Text t, string s)
    {
        if (t) t.text = s;
    }

    static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }

    static void LogEvent(string name)
    {
        if (FireBase_Event.instance) FireBase_Event.instance.Log_FB_Event(name);
    }
}

/// <summary>Whether a mission runs now; the mission manager answers, nobody else.</summary>
public interface IMissionState
{
    bool MissionRunning { get; }
}

// What the timed offers' videos pay.
public sealed partial class SideActivities
{
    /// <summary>An offer's video button: the offer closes and the video's reward is paid when it ends.</summary>
    public void OfferVideo(GameObject panel, Action onReward)
    {
        // Closed as its close button would, but the video takes the interstitial's place.
        var w = W;
        Show(panel, false);
        if (w)
        {
            w.offerIndex++;
            w.OfferpanelActive = false;
            var attrs = w.CarDriving && w.tempCar ? w.tempCar.GetComponent<CarAttributes>() : null;
            if (attrs) Show(attrs.AllAudioSources, true);
            w.ResetOfferTime();
        }
        Time.timeScale = 1f;
        var ads = AdsManager.Instance;
        if (ads) ads.ShowRewardedWithLoading(onReward, true);
    }

    public void NitroOfferPaid()
    {
        nosController.Charges += nosController.VideoCharges;
        if (nosController._instance) nosController._instance.ShowCharges();
    }

    public void PitStopPaid()
    {
        var w = W;
        var car = w && w.tempCar ? w.tempCar.GetComponent<VehicleController>() : null;
        if (car) { car.fuelTank = car.fuelTankCapacity; car.StartEngine(); }
        var health = HealthManager.Instance;
        if (health && !health.RepairpanelActive) health.Health = 1f;
        if (car && health) HealthManager.HideSmoke(car.gameObject);
    }
}
