/*
 * Keeps the saved spin count, carries a spin from the button press to its payout, and runs the
 * timed grant. OnClickSpin starts the strip, the pointer keeps currentReward up to date while it
 * moves, and RewardPlayer then reads that segment, which fills the result fields and calls back
 * into CheckForRewtYP. The panel that opens only announces the prize: Collect_Reward pays it, and
 * AfterAdDoubleRew adds the video's extra before that. The count and the time of the last grant
 * live in Prefs, so code that changes the count must also call UpdatespinCount to refresh the
 * screen.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The spin wheel: a spin sends the prize strip past the pointer, the segment under it when it
/// stops is the prize, shown on a result panel to collect or multiply by video. Spins come from
/// the first-start gift, a free spin every few hours of wall-clock time, buying, videos and the
/// free-spin prize.
/// </summary>
public class SpinManager : Behaviour
{
    /// <summary>
    /// Cash taken by BuySpin(true). The buy button and the not-enough-cash message print this same
    /// constant, so price and texts change together.
    /// </summary>
    public const int SpinPrice = 450;
    public const int SourcePool = 5;

    public float resetIntervalHours = 6f;
    public Text RewardPanelHeadText;
    /// <summary>Whole strip lengths added to every spin's travel.</summary>
    public int speed = 3;
    /// <summary>
    /// The number of entries sets the strip's length and the range of StartSpin's random stop, so
    /// it has to agree with the segments in parts.
    /// </summary>
    public List<RewardItem> rewarItem = RewardTables.WheelPrizes();
    public List<Sprite> rewardSprites = new();
    /// <summary>The pin at rest and when a segment edge hits it.</summary>
    public Color pointRestColor = Color.white, pointHitColor = new(1f, 0.55f, 0.10f);
    public Text rewardPnl_RewTxt;
    /// <summary>Locked while the strip moves; the first is the spin button.</summary>
    public List<Button> btns = new();
    public GameObject particleAnim;
    public GameObject NotEnoughCash;
    public GameObject Rewardpanel;
    public GameObject TapToContinueBtn, CollectBtn, DoublerewardBtn;
    public GameObject congratulationText, HardLuckText;
    public GameObject BuySpinbtn, BuyWithRewSpinBtn, ContinueBtn;
    public GameObject fREESpin;
    public GameObject Backbtn;
    public AnimationList listAnim;
    public AudioClip pointHitSound;
    public List<AudioSource> audSource = new();
    /// <summary>Width of one segment.</summary>
    public float unitXSize = 7.5f;
    /// <summary>
    /// Written by SpinPart.PointerEntered when the pin reaches a new segment and not cleared
    /// between spins. A spin that ends where it began therefore still finds its prize here.
    /// </summary>
    public SpinPart currentReward;
    static readonly LaterCopyIdle<SpinManager> single = new();
    public Text timeRemainingText;
    /// <summary>
    /// Set together with reward_amount and RewardObj when RewardPlayer reads the winning part's
    /// rewardC; the panel, the video bonus and the payout all switch on it.
    /// </summary>
    public RewardType Current_rewardtype;
    /// <summary>
    /// Only cash uses this number. A free spin, health kit or nitro prize pays one, whatever the
    /// amount says.
    /// </summary>
    public int reward_amount;
    public EndRewardObject RewardObj;
    public Text SpinCount;
    public float checkIntervalSeconds = 1f;
    /// <summary>Prize pictures: cash, duck, nitro, health kit, free spin.</summary>
    public GameObject[] RewardPanelImages = new GameObject[5];
    /// <summary>One segment per prize, in strip order (the strip repeats them to wrap).</summary>
    public List<SpinPart> parts = new();
    public PointCollider pointer;

    public static SpinManager Instance
    {
        // The search includes inactive objects because a closed wheel is an inactive one. The
        // result can still be null, so callers test it.
        get
        {
            var s = single.Current;
            if (!s && (s = FindObjectOfType<SpinManager>(true))) single.Claim(s);
            return s;
        }
    }

    protected override void Awake()
    {
        single.Claim(this);
        // Counting from the sources already in the list keeps those and adds just the missing
        // ones, up to SourcePool.
        for (int i = audSource.Count; i < SourcePool; i++)
        {
            var s = gameObject.AddComponent<AudioSource>();
            s.playOnAwake = false;
            s.loop = false;
            audSource.Add(s);
        }
        // AnimationList wraps its offset at this length, and Wrap returns 0 for a length of 0,
        // which would hold the strip still. Eight prizes 220 wide would give 1760.
        if (listAnim) listAnim.tileSizeX = unitXSize * rewarItem.Count;
        Show(particleAnim, false);
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    protected override void OnEnable() => UpdatespinCount(false);

    protected override void Start()
    {
        // The flag is saved along with the gift, so the free first spin is given once and not at
        // each start.
        if (Prefs.GetInt(PrefKeys.OneSpinFree, 0) != 1)
        {
            Prefs.SetInt(PrefKeys.OneSpinFree, 1);
            AddSpins(1);
        }
        UpdatespinCount(false);
        // Without a stamp CheckForSpinReset does nothing, so the first start begins the interval;
        // the first timed spin comes resetIntervalHours later.
        if (!Prefs.HasKey(PrefKeys.LastSpinResetTime)) Prefs.SetString(PrefKeys.LastSpinResetTime, TimeStamps.Write(WallClock.Now));
        InvokeRepeating(nameof(CheckForSpinReset), checkIntervalSeconds, checkIntervalSeconds);
        InvokeRepeating(nameof(UpdateTimeRemainingText), 0f, 1f);
    }

    public void SetActive(bool v) => gameObject.SetActive(v);

    public static int Spins => Prefs.GetInt(PrefKeys.SpinCount, 0);

    /// <summary>
    /// The sum is made in long and then clamped: adding to int.MaxValue stays there instead of
    /// turning negative, and taking one from 0 leaves 0.
    /// </summary>
    static void AddSpins(int n) => Prefs.SetInt(PrefKeys.SpinCount, (int)Math.Clamp((long)Spins + n, 0, int.MaxValue));

    // ---- spin count and buttons ----

    public void UpdatespinCount(bool CheckBtns)
    {
        int spins = Spins;
        if (SpinCount) SpinCount.text = spins.ToString();
        var spin = btns.Count > 0 ? btns[0] : null;
        if (spins <= 0)
        {
            if (spin) spin.interactable = false;
            // OnClickSpin passes true, so using the last spin does not bring up the buy row while
            // the strip is moving; Collect_Reward shows it afterwards.
            if (!CheckBtns) ShowBuyButtons(true);
        }
        else
        {
            if (spin) spin.interactable = true;
            ShowBuyButtons(false);
        }
    }

    void ShowBuyButtons(bool on)
    {
        Show(BuySpinbtn, on);
        Show(ContinueBtn, on);
        Show(BuyWithRewSpinBtn, on);
    }

    void LockButtons()
    {
        for (int i = 0; i < btns.Count; i++)
            if (btns[i]) btns[i].interactable = false;
    }

    void UnlockButtons()
    {
        // Entry 0 is the spin button and needs a spin to spend. With none left it stays locked
        // while the buying buttons come back.
        for (int i = 0; i < btns.Count; i++)
            if (btns[i]) btns[i].interactable = i != 0 || Spins > 0;
    }

    // ---- spinning ----

    public void OnClickSpin()
    {
        // The spinning flag refuses a press while the strip is still travelling, whatever state
        // the button is in.
        if (Spins <= 0 || !listAnim || listAnim.spinning) return;
        LockButtons();
        listAnim.StartSpin();
        // The spin is spent as the strip starts, not when the prize is collected.
        AddSpins(-1);
        UpdatespinCount(true);
    }

    /// <summary>A pin click on the first idle source of the pool; silent when all five play.</summary>
    public void PlayPointHit()
    {
        if (pointHitSound == null) return;
        for (int i = 0; i < audSource.Count; i++)
        {
            var s = audSource[i];
            // Busy sources are passed over so that a click still sounding is not cut off when
            // edges follow each other quickly.
            if (!s || s.isPlaying) continue;
            s.clip = pointHitSound;
            s.Play();
            return;
        }
    }

    /// <summary>The strip has stopped: the segment under the pointer is the prize.</summary>
    public void RewardPlayer()
    {
        // With no segment there is no pop animation to call ResetSpin at its end, so the buttons
        // are unlocked here.
        if (!currentReward)
        {
            ResetSpin();
            return;
        }
        var part = currentReward;
        // This read is needed although its value is dropped: the getter copies type, amount and
        // pop object to the wheel and calls CheckForRewtYP. Without it no result would be shown.
        _ = part.rewardC;
        if (part.endRewardObj && part.endRewardObj.icon && part.iconSpRend) part.endRewardObj.icon.sprite = part.iconSpRend.sprite;
        // PlayAnim ends by calling ResetSpin, which unlocks the buttons; a part without a pop
        // object has to call it directly.
        if (part.endRewardObj) part.endRewardObj.PlayAnim(part.rewardType != 0 ? "prizeReward" : "coinReward");
        else ResetSpin();
    }

    public void CheckForRewtYP()
    {
        if (particleAnim)
        {
            particleAnim.SetActive(true);
            var ps = particleAnim.GetComponentInChildren<ParticleSystem>(true);
            if (ps) ps.Play();
        }
        // Clears the picture left from the last result, since Fill only switches one on.
        for (int i = 0; i < RewardPanelImages.Length; i++) Show(RewardPanelImages[i], false);
        Show(fREESpin, false);

        bool win = true;
        // The second argument of Fill is an index into RewardPanelImages, not the enum's value:
        // Nos is 5 in the enum but picture 2. Duck is the one losing prize.
        switch (Current_rewardtype)
        {
            case RewardType.Coin: Fill(reward_amount + " CASH", 0); break;
            case RewardType.FreeSpin: Show(fREESpin, true); Fill("FREESPIN", 4); break;
            case RewardType.Nos: Fill("NOS", 2); break;
            case RewardType.Healthkit: Fill("HEALTHKIT", 3); break;
            case RewardType.Duck: Fill("DUCK", 1); win = false; break;
            default: return;
        }
        if (RewardPanelHeadText) RewardPanelHeadText.text = win ? "CONGRATULATIONS!" : "BETTER LUCK NEXT TIME!";
        // A win offers the video or a plain "no thanks", a loss just the collect button. Both ways
        // of closing the panel run Collect_Reward.
        Show(DoublerewardBtn, win);
        Show(TapToContinueBtn, win);
        Show(CollectBtn, !win);
        Show(congratulationText, win);
        Show(HardLuckText, !win);
        // The pop lasts 1.2 seconds, so the panel opens over it at 0.75 and the banner follows at
        // 1.5.
        Invoke(nameof(ShowRewardPanel), 0.75f);
        Invoke(nameof(ShowMediumBanner), 1.5f);
    }

    void Fill(string line, int picture)
    {
        if (rewardPnl_RewTxt) rewardPnl_RewTxt.text = line;
        if (picture < RewardPanelImages.Length) Show(RewardPanelImages[picture], true);
    }

    void ShowRewardPanel() => Show(Rewardpanel, true);

    void ShowMediumBanner() => MenuHost.Current.ShowMediumBanner();

    /// <summary>The prize animation has ended: the buttons come back.</summary>
    public void ResetSpin()
    {
        Show(particleAnim, false);
        UnlockButtons();
    }

    // ---- collecting ----

    public void OnClickdoubleReward()
    {
        var ads = MenuHost.Current.Ads;
        if (!ads) return;
        // The offer is withdrawn before the video starts, so it can be taken once per prize.
        // CollectBtn replaces it because the prize itself is still to be paid.
        Show(DoublerewardBtn, false);
        Show(TapToContinueBtn, false);
        Show(CollectBtn, true);
        ads.ShowRewardedWithLoading(AfterAdDoubleRew, true);
    }

    public void AfterAdDoubleRew()
    {
        // Cash is only raised here and paid later by Collect_Reward. For the other prizes one is
        // granted now and Collect_Reward grants the second, which makes the two that the text
        // promises.
        switch (Current_rewardtype)
        {
            case RewardType.Coin:
                reward_amount = RewardPanel.Tripled(reward_amount);
                if (rewardPnl_RewTxt) rewardPnl_RewTxt.text = reward_amount.ToString();
                break;
            case RewardType.FreeSpin:
                Log.Debug("RewardType is: FreeSpin");
                if (rewardPnl_RewTxt) rewardPnl_RewTxt.text = "2X FREE SPIN";
                Invoke(nameof(ResetSpins), 0.5f);
                break;
            case RewardType.Healthkit:
                Log.Debug("RewardType is: Healthkit");
                AddPref(PrefKeys.HealthKits, 1);
                if (rewardPnl_RewTxt) rewardPnl_RewTxt.text = "2X FREE KITS";
                break;
            case RewardType.Nos:
                Log.Debug("RewardType is: Nos");
                AddPref(PrefKeys.Nos, 1);
                if (rewardPnl_RewTxt) rewardPnl_RewTxt.text = "2X FREE NOS";
                break;
        }
    }

    public void Collect_Reward()
    {
        // Duck has no case, so it pays nothing; that is also why the type is set to Duck after
        // paying.
        switch (Current_rewardtype)
        {
            case RewardType.Coin: MenuHost.Current.UpdateCash(reward_amount); break;
            case RewardType.FreeSpin: Invoke(nameof(ResetSpins), 1f); break;
            case RewardType.Healthkit: AddPref(PrefKeys.HealthKits, 1); break;
            case RewardType.Nos: AddPref(PrefKeys.Nos, 1); break;
        }
        // A prize is collected once: a second press of a lingering button pays nothing.
        Current_rewardtype = RewardType.Duck;
        // Stops a panel that is still waiting to open from appearing after its prize was paid.
        CancelInvoke(nameof(ShowRewardPanel));
        Show(Rewardpanel, false);
        if (RewardObj) RewardObj.SetActive(false);
        // After a free-spin prize the count can still be 0 here; ResetSpins hides the row again a
        // second later.
        if (Spins <= 0) ShowBuyButtons(true);
        // StartSpin hid the back button for the length of the spin.
        Show(Backbtn, true);
        MenuHost.Current.HideMediumBanner();
        Prefs.SetInt(PrefKeys.SpinOnceopened, 1);
    }

    /// <summary>One more spin, and the wheel ready to use it.</summary>
    public void ResetSpins()
    {
        // The count has to rise first, because UpdatespinCount and UnlockButtons both read it to
        // decide on the spin button.
        AddSpins(1);
        UpdatespinCount(false);
        Show(particleAnim, false);
        UnlockButtons();
        if (RewardObj) RewardObj.SetActive(false);
    }

    public void BuySpin(bool cash)
    {
        if (cash)
        {
            var profile = PlayerInventory.Instance;
            // A missing profile is treated like too little cash. Exactly 450 is enough.
            if (!profile || profile.GetCash() < SpinPrice)
            {
                Show(NotEnoughCash, true);
                return;
            }
            MenuHost.Current.UpdateCash(-SpinPrice);
            ResetSpins();
            return;
        }
        var ads = MenuHost.Current.Ads;
        // The spin is granted by the callback, not here; without an ads object the press does
        // nothing.
        if (ads) ads.ShowRewardedWithLoading(ResetSpins, true);
    }

    public void CloseNotEnoughCash() => Show(NotEnoughCash, false);

    static void AddPref(string key, int n) => Prefs.SetInt(key, (int)Math.Clamp((long)Prefs.GetInt(key, 0) + n, 0, int.MaxValue));

    // ---- free-spin timer ----

    /// <summary>The last free-spin grant; a stamp that cannot be trusted is replaced by now.</summary>
    DateTime LastGrant(DateTime now)
    {
        var last = TimeStamps.Read(Prefs.GetString(PrefKeys.LastSpinResetTime, ""), now, "Spin wheel", out bool repaired);
        // Saving the repaired stamp lets the interval run on from it; otherwise each later check
        // would meet the same bad value.
        if (repaired) Prefs.SetString(PrefKeys.LastSpinResetTime, TimeStamps.Write(now));
        return last;
    }

    public void CheckForSpinReset()
    {
        if (!Prefs.HasKey(PrefKeys.LastSpinResetTime)) return;
        var now = WallClock.Now;
        if ((now - LastGrant(now)).TotalHours < resetIntervalHours) return;
        // One spin is granted however long the player was away: 20 hours at a 6-hour interval
        // gives one, and the next interval counts from now.
        AddSpins(1);
        UpdatespinCount(false);
        Prefs.SetString(PrefKeys.LastSpinResetTime, TimeStamps.Write(now));
        // The countdown stopped at zero; the next interval has a countdown of its own.
        if (!IsInvoking(nameof(UpdateTimeRemainingText))) InvokeRepeating(nameof(UpdateTimeRemainingText), 0f, 1f);
    }

    public string GetTimeRemainingUntilNextSpin()
    {
        if (!Prefs.HasKey(PrefKeys.LastSpinResetTime)) return "00:00:00";
        var now = WallClock.Now;
        // With 5.5 of 6 hours gone, 0.5 is left, which is 1800 seconds and shows as 00:30:00. The
        // tiny subtraction below keeps rounding noise just above 1800 from becoming 1801.
        double h = resetIntervalHours - (now - LastGrant(now)).TotalHours;
        // Rounded up to the second, so a countdown never shows zero while time is left.
        return h > 0 ? FormatSpan(TimeSpan.FromSeconds(Math.Ceiling(h * 3600.0 - 1e-6))) : "00:00:00";
    }

    /// <summary>Whole hours (all of them), minutes and seconds.</summary>
    public static string FormatSpan(TimeSpan span)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds);

    public void UpdateTimeRemainingText()
    {
        string left = GetTimeRemainingUntilNextSpin();
        if (timeRemainingText) timeRemainingText.text = "Next free spin in: " + left;
        // The test compares text, so this literal must match what GetTimeRemainingUntilNextSpin
        // returns at zero. CheckForSpinReset starts the countdown again after the next grant.
        if (left == "00:00:00") CancelInvoke(nameof(UpdateTimeRemainingText));
    }

    static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
