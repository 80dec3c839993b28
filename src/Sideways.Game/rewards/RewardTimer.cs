using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The seven-day calendar: a day can be claimed once a whole day of wall-clock time has passed
/// since the last claim; missed days wait on the next one, and day 7 wraps to day 1. While a
/// reward waits the calendar's back buttons hide, so the player claims first.
/// </summary>
public class RewardTimer : Behaviour
{
    public const double DaySeconds = 86400.0;
    /// <summary>Seconds between two writes of "Timepassed" while the countdown runs.</summary>
    public const float TimepassedWriteSeconds = 5f;

    static readonly NewestWins<RewardTimer> single = new();
    public static RewardTimer instance => single.Current;
    public GameObject[] BtnsToClaimReward = new GameObject[7];
    public GameObject[] CurrentRewardToCollect = new GameObject[7];
    public GameObject[] AlreadyClaimed = new GameObject[7];
    public GameObject Bonuspanel;
    public GameObject BonusPanel;
    public DateTime currentDate;
    public DateTime LastClaimed = DateTime.MinValue;
    public int CurentReward;
    public float RemainingTime;
    public Text PanelRemaningTimeTxt;
    /// <summary>The countdown's plate with its "NEXT REWARD IN" label: hidden with the countdown, so it never reads as an empty clock.</summary>
    public GameObject RemainingTimePlate;
    public Text OutsidePanelText;
    public List<GameObject> DailyRewbackbtns = new();
    public bool IsRewardAvailable;
    public bool OpenedBybtn;

    [System.NonSerialized] float timepassed, sinceWrite;
    [System.NonSerialized] bool timepassedDirty;
    [System.NonSerialized] int shownSeconds = -1;

    protected override void Start()
    {
        single.Claim(this);
        string stored = Prefs.GetString(PrefKeys.LastClaimed, "");
        if (!string.IsNullOrEmpty(stored))
        {
            var now = WallClock.Now;
            LastClaimed = TimeStamps.Read(stored, now, "Daily reward", out bool repaired);
            if (repaired) Prefs.SetString(PrefKeys.LastClaimed, TimeStamps.Write(LastClaimed));
        }
        Enquiry();
        ClaimedBonusDays();
        ActiveCollectedOnes();
        // Only a reward that waits opens the calendar by itself.
        Show(Bonuspanel, IsRewardAvailable);
    }

    protected override void FixedUpdate() => Enquiry();

    protected override void Update()
    {
        if (!timepassedDirty) return;
        sinceWrite += Time.unscaledDeltaTime;
        if (sinceWrite >= TimepassedWriteSeconds) WriteTimepassed();
    }

    // "Timepassed" is written when it matters rather than every step: leaving, pausing, quitting.
    protected override void OnDisable() => WriteTimepassed();

    protected override void OnDestroy() => single.Release(this);
    protected override void OnApplicationPause(bool paused) { if (paused) WriteTimepassed(); }
    protected override void OnApplicationQuit() => WriteTimepassed();

    void WriteTimepassed()
    {
        sinceWrite = 0f;
        if (!timepassedDirty) return;
        timepassedDirty = false;
        Prefs.SetFloat(PrefKeys.Timepassed, timepassed);
    }

    // Built once: the availability test reads them every physics step.
    static readonly string[] DayKeys = Enumerable.Range(0, 7).Select(PrefKeys.Day).ToArray();

    static int ClaimDay => Prefs.GetInt(PrefKeys.LastClaimedDay, 0);

    /// <summary>Whether a day can be claimed now, and the countdown to the next.</summary>
    public void Enquiry()
    {
        currentDate = WallClock.Now;
        if (LastClaimed > currentDate)
        {
            // The clock went back since the claim: the day starts counting again from now.
            Log.Warn("Daily reward: the clock is behind the last claim; the next day counts from now.");
            LastClaimed = currentDate;
            Prefs.SetString(PrefKeys.LastClaimed, TimeStamps.Write(LastClaimed));
        }
        var span = currentDate - LastClaimed;
        if (LastClaimed != DateTime.MinValue)
        {
            // Read off the wall clock, so time with the game closed counts on the countdown too.
            RemainingTime = (float)Math.Max(0.0, DaySeconds - span.TotalSeconds);
            if (RemainingTime > 0f)
            {
                timepassed = (float)span.TotalSeconds;
                timepassedDirty = true;
            }
        }
        else RemainingTime = 0f;
        DisplayTime(RemainingTime);

        if (span.Days > 0)
        {
            if (Prefs.GetInt(DayKeys[0], 0) == 1)
            {
                RemainingTime = 0f;
                if (Prefs.GetInt(PrefKeys.Clicked, 0) != 1)
                {
                    int day = ClaimDay + 1;
                    Prefs.SetInt(PrefKeys.LastClaimedDay, day);
                    if (day <= 6) MakeClaimable(day);
                    Prefs.SetInt(PrefKeys.Clicked, 1);
                }
            }
            else MakeClaimable(ClaimDay);
        }

        for (int i = 0; i < DailyRewbackbtns.Count; i++)
        {
            var b = DailyRewbackbtns[i];
            if (!b) continue;
            if (IsRewardAvailable && b.activeSelf) b.SetActive(false);
            else if (!IsRewardAvailable && !b.activeSelf) b.SetActive(true);
        }
    }

    void MakeClaimable(int day)
    {
        if (day < 0 || day > 6) return;
        Show(At(BtnsToClaimReward, day), true);
        Show(At(CurrentRewardToCollect, day), true);
        IsRewardAvailable = true;
    }

    /// <summary>At start: a day that became claimable while the game was closed is shown at once.</summary>
    public void ClaimedBonusDays()
    {
        var span = WallClock.Now - LastClaimed;
        int day = ClaimDay;
        if (day > 6 || span.Days <= 0) return;
        MakeClaimable(day);
        Show(Bonuspanel, true);
        ShowCountdown(false);
        if (OutsidePanelText) OutsidePanelText.enabled = true;
    }

    public void ActiveCollectedOnes()
    {
        for (int d = 0; d < 7; d++) Show(At(AlreadyClaimed, d), Prefs.GetInt(DayKeys[d], 0) == 1);
    }

    /// <summary>The claim button of day index <paramref name="i"/>.</summary>
    public void GetBonus(int i)
    {
        if (i < 0 || i > 6 || !IsRewardAvailable) return;
        var claimButton = At(BtnsToClaimReward, i);
        if (claimButton && !claimButton.activeSelf) return;
        var host = MenuHost.Current;
        host.ShowMediumBanner();

        Prefs.SetInt(DayKeys[i], 1);
        Show(At(CurrentRewardToCollect, i), false);
        Show(claimButton, false);
        Show(At(AlreadyClaimed, i), true);
        CurentReward = i;
        Prefs.SetInt(PrefKeys.Clicked, 0);

        LastClaimed = WallClock.Now;
        Prefs.SetString(PrefKeys.LastClaimed, TimeStamps.Write(LastClaimed));
        ShowCountdown(true);
        RemainingTime = (float)DaySeconds;
        timepassed = 0f;
        timepassedDirty = true;
        WriteTimepassed();

        if (ClaimDay > 5)
        {
            Prefs.SetInt(PrefKeys.LastClaimedDay, 0);
            for (int d = 0; d < 7; d++) Prefs.SetInt(DayKeys[d], 0);
        }
        else Prefs.SetInt(PrefKeys.LastClaimedDay, i);

        Pay(RewardTables.Calendar[i]);
        IsRewardAvailable = false;
    }

    void Pay(CalendarDay day)
    {
        var panel = BonusPanel ? BonusPanel.GetComponent<RewardPanel>() : null;
        if (day.IsCar)
        {
            Prefs.SetInt(PrefKeys.MyCar(day.CarNumber), 5);
            if (PlayerInventory.Instance && day.CarName != null) PlayerInventory.Instance.BuyCarwith_coin(day.CarName);
            if (panel)
            {
                panel.CurrentRewardType = RewardPanel.RewardType.car;
                panel.CarImageIndex = day.CarPicture;
            }
        }
        else if (panel)
        {
            panel.CurrentRewardType = RewardPanel.RewardType.cash;
            panel.Reward = day.Cash;
        }
        if (BonusPanel)
        {
            // Shown afresh so the panel lays itself out for this reward.
            BonusPanel.SetActive(false);
            BonusPanel.SetActive(true);
        }
    }

    /// <summary>Hours (wrapping at 48), minutes and seconds, in both countdown texts.</summary>
    public void DisplayTime(float t)
    {
        int whole = (int)MathF.Floor(t);
        if (whole == shownSeconds) return;
        shownSeconds = whole;
        string text = FormatCountdown(t);
        if (PanelRemaningTimeTxt) PanelRemaningTimeTxt.text = text;
        if (OutsidePanelText) OutsidePanelText.text = text;
    }

    public static string FormatCountdown(float t)
    {
        int h = (int)MathF.Floor(t / 3600f % 48f), m = (int)MathF.Floor(t / 60f % 60f), s = (int)MathF.Floor(t % 60f);
        return h.ToString("00") + ":" + m.ToString("00") + ":" + s.ToString("00");
    }

    // ---- opening and closing ----

    public void OpenDailyRewardbtn()
    {
        Show(Bonuspanel, true);
        OpenedBybtn = true;
    }

    public void CloseDailyRewardPanel()
    {
        Show(Bonuspanel, false);
        var host = MenuHost.Current;
        if (OpenedBybtn || Prefs.GetInt(PrefKeys.FirstFlow, 0) != 0) host.ShowInter();
        else
        {
            host.ShowMediumBanner();
            Show(host.PlayerProfile, true);
            Prefs.SetInt(PrefKeys.FirstFlow, 1);
        }
        if (FireBase_Event.instance) FireBase_Event.instance.Log_FB_Event("DailyRewardClose");
    }

    public void ActivateRewardPanel()
    {
        Show(Bonuspanel, true);
        ShowCountdown(false);
        if (OutsidePanelText) OutsidePanelText.enabled = false;
    }

    public void CloseRewardPanel() => Show(Bonuspanel, false);

    void ShowCountdown(bool on)
    {
        if (PanelRemaningTimeTxt) PanelRemaningTimeTxt.enabled = on;
        Show(RemainingTimePlate, on);
    }
    public void BackAfterAd() => Show(Bonuspanel, false);

    public void CollectReward()
    {
        MenuHost.Current.HideMediumBanner();
        Show(BonusPanel, false);
    }

    static GameObject At(GameObject[] list, int i) => list != null && i >= 0 && i < list.Length ? list[i] : null;

    static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }
}

/// <summary>The simpler day handlers: fixed cash through the menu.</summary>
public class rewarded_claimed : Behaviour
{
    public void _day_1() => Pay(0);
    public void _day_2() => Pay(1);
    public void _day_3() => Pay(2);
    public void _day_4() => Pay(3);
    public void _day_5() => Pay(4);
    public void _day_6() => Pay(5);
    public void _day_7() => Pay(6);

    static void Pay(int day) => MenuHost.Current.UpdateCash(RewardTables.DayHandlerCash[day]);
}
