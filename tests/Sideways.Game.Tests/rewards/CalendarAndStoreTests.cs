/*
 * Drives the daily reward calendar, the reward panel, the bonus wheel and the video store, mostly
 * by clicking their buttons on the headless host that RewardsRig sets up. Two kinds of time are in
 * play: Advance moves the wall clock that the calendar reads, while Host.Step and Host.RunFor run
 * the game so that it notices. Calling Start rebuilds the screens on the same saved data and so
 * stands for a restart. Payments are read from Cash and stored progress from Prefs.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Rewards;

public class CalendarTests : RewardsRig
{
    /// <summary>
    /// Looked up on each use, because Start replaces Screens and a kept reference would point at
    /// destroyed screens.
    /// </summary>
    RewardTimer Calendar => Screens.Calendar;

    /// <summary>
    /// Days count from 0, so the seventh day is 6. It reads the button's own active flag, which
    /// holds even while the panel around it is closed.
    /// </summary>
    bool Claimable(int day) => Calendar.BtnsToClaimReward[day].activeSelf;

    /// <summary>
    /// Needs the calendar open and the day claimable. If the collect button is not up yet, the tap
    /// to continue has to come first; the reward is paid on collect.
    /// </summary>
    void Claim(int day)
    {
        Host.Click("BtnsToClaimReward" + day);
        Host.Step();
        if (!Host.IsShown("CollectButton")) Host.Click("TapTocontinueBtn");
        Host.Click("CollectButton");
        Host.Step();
    }

    [Fact]
    public void A_new_profile_opens_on_day_one_with_the_back_button_hidden()
    {
        SetCash(0);
        Assert.True(Host.IsShown("Bonuspanel"));
        Assert.True(Claimable(0));
        Assert.False(Host.IsShown("DailyRewbackbtns0"));
        // No countdown while a day waits: its plate goes too, so no empty "NEXT REWARD IN" shows.
        Assert.False(Host.IsShown("NextRewardPlate"));

        Claim(0);
        Assert.Equal(1000, Cash);
        Assert.Equal("24:00:00", Calendar.PanelRemaningTimeTxt.text);
        Assert.True(Host.IsShown("NextRewardPlate"));
        Assert.True(Host.IsShown("DailyRewbackbtns0"));
        Assert.True(Host.IsShown("AlreadyClaimed0"));
    }

    [Fact]
    public void The_next_day_waits_a_whole_day_and_missed_days_do_not_skip_ahead()
    {
        Claim(0);
        // One second short of the full day, so the countdown reads 00:00:01 and the day is still
        // closed.
        Advance(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(1));
        Start();
        Assert.False(Claimable(1));
        Assert.False(Host.IsShown("Bonuspanel"));
        Assert.Equal("00:00:01", Calendar.PanelRemaningTimeTxt.text);

        Advance(TimeSpan.FromSeconds(1));
        Host.RunFor(0.1f);
        Assert.True(Claimable(1));

        // Five days away: still only the next day, the streak kept.
        Calendar.OpenDailyRewardbtn();
        // The start above left the panel closed because no day was ready, so it had to be opened
        // by hand before the claim.
        Host.Step();
        Claim(1);
        Advance(TimeSpan.FromDays(5));
        Start();
        Assert.True(Host.IsShown("Bonuspanel"));
        Assert.True(Claimable(2));
        for (int d = 3; d < 7; d++) Assert.False(Claimable(d));
    }

    /// <summary>
    /// Six claims, each followed by a day, leave day index 6 ready. The last claim is clicked step
    /// by step instead of through Claim, so that the announcement can be examined before it is
    /// collected.
    /// </summary>
    [Fact]
    public void The_seventh_day_gives_a_car_and_the_calendar_wraps_to_day_one()
    {
        for (int d = 0; d < 6; d++)
        {
            Claim(d);
            Advance(TimeSpan.FromDays(1));
            Host.RunFor(0.1f);
        }
        Assert.True(Claimable(6));
        // A restart before the claim still offers day 7.
        Start();
        Assert.True(Claimable(6));

        var car = RewardTables.Calendar[6];
        Host.Click("BtnsToClaimReward6");
        Host.Step();
        Assert.Equal("SPECIAL CAR", Screens.Announcement.RewardText.text);
        Assert.False(Host.IsShown("DoubleRewardButton"));
        Assert.True(PlayerInventory.Instance.IsCarBought(car.CarName));
        Assert.Equal(5, Prefs.GetInt(PrefKeys.MyCar(car.CarNumber), 0));
        Host.Click("CollectButton");

        // The fallback of -1 tells a stored 0 from a missing key: the wrap has to write zeros, not
        // just remove entries.
        for (int d = 0; d < 7; d++) Assert.Equal(0, Prefs.GetInt(PrefKeys.Day(d), -1));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.LastClaimedDay, -1));
        Advance(TimeSpan.FromDays(1));
        Start();
        Assert.True(Claimable(0));
    }

    /// <summary>
    /// Start finds the last claim lying three days ahead of the clock and counts again from the
    /// present. The next day therefore opens 24 hours after that start, not four days later as the
    /// old stamp would have it.
    /// </summary>
    [Fact]
    public void A_clock_set_back_neither_crashes_nor_pays()
    {
        Claim(0);
        SetCash(0);
        Advance(-TimeSpan.FromDays(3));
        Start();
        Host.RunFor(1f);
        for (int d = 0; d < 7; d++) Assert.False(Claimable(d));
        Assert.Equal(0, Cash);
        // The day counts again from the moment the clock was found behind.
        Advance(TimeSpan.FromHours(23));
        Host.RunFor(0.1f);
        Assert.False(Claimable(1));
        Advance(TimeSpan.FromHours(1));
        Host.RunFor(0.1f);
        Assert.True(Claimable(1));
    }

    /// <summary>
    /// The text is no valid date, so the calendar replaces it with the present time and the full
    /// wait begins anew. The exact comparison works because the test holds the clock still.
    /// </summary>
    [Fact]
    public void A_stamp_that_cannot_be_read_starts_the_day_from_now()
    {
        Claim(0);
        Prefs.SetString(PrefKeys.LastClaimed, "31/31/31 99:99");
        Start();
        Assert.False(Claimable(1));
        Assert.Equal(TimeStamps.Write(Now), Prefs.GetString(PrefKeys.LastClaimed, ""));
    }

    [Fact]
    public void The_first_close_opens_the_profile_and_later_closes_ask_for_an_interstitial()
    {
        Claim(0);
        Host.Click("DailyRewbackbtns0");
        Assert.Equal(1, Prefs.GetInt(PrefKeys.FirstFlow, 0));
        // Counted before the second close, because the advert comes up some time after the click
        // and only a rise in the count proves it.
        int shown = Ads.network.ShownCount(AdFormat.Interstitial);
        Calendar.OpenDailyRewardbtn();
        Host.Step();
        Host.Click("DailyRewbackbtns0");
        Assert.True(Host.RunUntil(() => Ads.network.ShownCount(AdFormat.Interstitial) > shown, 5f));
    }

    /// <summary>
    /// The wall clock jumps 30 seconds and then stands still while the host runs. After one second
    /// the stored value must still be old; once the write interval is over it must be 30.
    /// </summary>
    [Fact]
    public void Timepassed_is_written_every_few_seconds_not_every_step()
    {
        Claim(0);
        Advance(TimeSpan.FromSeconds(30));
        Host.RunFor(1f);
        float early = Prefs.GetFloat(PrefKeys.Timepassed, -1f);
        Host.RunFor(RewardTimer.TimepassedWriteSeconds + 0.5f);
        Assert.Equal(30f, Prefs.GetFloat(PrefKeys.Timepassed, -1f), 0.01f);
        Assert.True(early < 30f, $"written early: {early}");
    }
}

public class RewardPanelAndStoreTests : RewardsRig
{
    RewardPanel Panel => Screens.Announcement;

    void Announce(int cash)
    {
        // The calendar opens by itself when a day is ready, so it is closed first to leave the
        // reward panel on its own.
        Screens.Calendar.Bonuspanel.SetActive(false);
        Panel.CurrentRewardType = RewardPanel.RewardType.cash;
        Panel.Reward = cash;
        Panel.gameObject.SetActive(true);
        Host.Step();
    }

    /// <summary>
    /// Watching the video triples the reward, 2000 to 6000, in spite of the button's name; Escape
    /// turns the offer down. Either way the offer disappears and the money arrives only with the
    /// Enter that collects it.
    /// </summary>
    [Theory]
    [InlineData(true, 6000)]
    [InlineData(false, 2000)]
    public void A_cash_reward_pays_on_collect_tripled_by_a_video(bool watch, int paid)
    {
        SetCash(0);
        Announce(2000);
        Assert.Equal("2000 CASH", Panel.RewardText.text);
        if (watch)
        {
            Host.Click("DoubleRewardButton");
            WatchVideo();
        }
        else Host.Tap(Key.Escape);
        Assert.False(Host.IsShown("DoubleRewardButton"));
        Host.Tap(Key.Enter);
        Assert.Equal(paid, Cash);
        Assert.False(Host.IsShown("RewardPanel"));
    }

    [Fact]
    public void A_counter_counts_up_to_its_amount_in_a_second_and_a_half()
    {
        var text = Ui.Text("Counter", null, "");
        var counter = text.gameObject.AddComponent<CashUpdate>();
        counter.CashText = text;
        counter.CoinAMountToAdd = 500;
        counter.updateCash();
        Assert.Equal("0", text.text);
        Host.RunFor(0.75f);
        // Half of the 1.5 seconds should give about 250 of 500; the range leaves room for step
        // timing. The end value has to be exact.
        Assert.InRange(int.Parse(text.text), 200, 300);
        Host.RunFor(0.8f);
        Assert.Equal("500", text.text);
    }

    /// <summary>
    /// The name of the object landed on decides the prize: 2, 3 and 4 pay 200, other names tried
    /// here pay nothing. The wheel's panel closes in both cases.
    /// </summary>
    [Theory]
    [InlineData("2", 200)]
    [InlineData("3", 200)]
    [InlineData("4", 200)]
    [InlineData("1", 0)]
    [InlineData("7", 0)]
    public void The_bonus_wheel_pays_only_its_numbered_slots(string slot, int bonus)
    {
        SetCash(0);
        var panel = new GameObject("BonusWheel");
        var trigger = new GameObject("Trigger").AddComponent<reward_triger>();
        trigger.spin_panel = panel;
        trigger.Land(new GameObject(slot));
        Host.RunFor(0.6f);
        Assert.Equal(bonus, Cash);
        Assert.False(panel.activeSelf);
    }

    void OpenStore()
    {
        Screens.Calendar.Bonuspanel.SetActive(false);
        Screens.OpenStore();
        Host.Step();
    }

    [Fact]
    public void Store_videos_count_across_restarts_and_pay_when_the_count_is_reached()
    {
        var offer = RewardTables.Store[2];
        // The steps below are written for three views, so a changed table fails here with a clear
        // cause.
        Assert.Equal(3, offer.RequiredViews);
        string watch = "OnWatchVideoClicked" + offer.ButtonIndex + "Btn";
        SetCash(0);
        OpenStore();
        Host.Click(watch);
        WatchVideo();
        Assert.Equal("1/3", Screens.Store.videoRewardButtons[2].progressText.text);

        Start();
        OpenStore();
        Assert.Equal("1/3", Screens.Store.videoRewardButtons[2].progressText.text);
        for (int i = 0; i < 2; i++)
        {
            Host.Click(watch);
            WatchVideo();
        }
        // The count returns to zero as the third view completes, before the reward is collected.
        Assert.Equal("0/3", Screens.Store.videoRewardButtons[2].progressText.text);
        Assert.True(Host.IsShown("RewardPanel"));
        Assert.Equal(offer.RewardAmount + " CASH", Panel.RewardText.text);
        Host.Click("TapTocontinueBtn");
        Host.Click("CollectButton");
        Assert.Equal(offer.RewardAmount, Cash);
        Assert.Equal(0, Prefs.GetInt(PrefKeys.VideoRewardViews(offer.ButtonIndex), -1));
    }

    [Fact]
    public void A_video_that_cannot_be_had_counts_nothing()
    {
        OpenStore();
        Ads.network.Offline = true;
        Host.Click("OnWatchVideoClicked0Btn");
        // Six seconds leave time for a late advert or payout to show itself, so the unchanged 0/1
        // is a real result.
        Host.RunFor(6f);
        Assert.Equal("0/1", Screens.Store.videoRewardButtons[0].progressText.text);
        Assert.False(Host.IsShown("RewardPanel"));
        // The no-internet notice holds the game until it is closed, then all runs on.
        if (Host.IsShown("NoInternetPanel")) Host.Click(Host.IsShown("NoInternetCloseBtn") ? "NoInternetCloseBtn" : "NoInternetCloseBtnIOS");
        Host.Step();
        Assert.Equal(1f, Time.timeScale);
    }
}
