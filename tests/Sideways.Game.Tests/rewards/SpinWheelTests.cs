/*
 * Drives the prize wheel through the headless host and checks its spin count, free-spin clock and
 * payouts. Each test begins with OpenWheel, then either spins through the screen or sets a prize
 * on the SpinManager and calls CheckForRewtYP to go straight to the result panel. The count is
 * read from the static SpinManager.Spins and the clock from the LastSpinResetTime pref, and both
 * are expected to outlive a second Start. Advance moves the wall clock by hours, while Host.Step
 * and Host.RunFor run frames.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Rewards;

public class SpinWheelTests : RewardsRig
{
    SpinManager Wheel => Screens.Spin;

    void OpenWheel()
    {
        // A new profile opens on the calendar; these tests are about the wheel alone.
        Screens.Calendar.Bonuspanel.SetActive(false);
        Screens.OpenSpinWheel();
        Host.Step(2);
    }

    /// <summary>Spins, waits for the strip to stop and the result panel to come up.</summary>
    void SpinToResult()
    {
        Host.Click("btns0");
        // A car kit ends the wait without the result panel, so the second condition accepts a
        // strip at rest with that prize. Eight seconds is the limit, and running out of it fails
        // the assert.
        Assert.True(Host.RunUntil(() => Host.IsShown("Rewardpanel") || (!Wheel.listAnim.spinning && Wheel.Current_rewardtype == RewardType.CarKit), 8f));
    }

    [Fact]
    public void The_first_start_gives_one_spin_and_starts_the_free_spin_clock_once()
    {
        OpenWheel();
        Assert.Equal(1, SpinManager.Spins);
        Assert.Equal(TimeStamps.Write(Now), Prefs.GetString(PrefKeys.LastSpinResetTime, ""));

        // The second start finds the stamp and count already stored. A gift tied to the opening of
        // the screen would make the count 2 here.
        Start();
        OpenWheel();
        Assert.Equal(1, SpinManager.Spins);
    }

    /// <summary>
    /// With a 24 hour interval, 23.5 hours leave half an hour and add nothing, and exactly 24.0
    /// already counts as due. Nine days still add one spin, so missed intervals do not pile up.
    /// </summary>
    [Theory]
    [InlineData(23.5, "00:30:00", 0)]
    [InlineData(24.0, "00:00:00", 1)]
    [InlineData(25.0, "00:00:00", 1)]
    [InlineData(24.0 * 9, "00:00:00", 1)]
    public void Free_spins_follow_the_wall_clock(double hoursLater, string countdown, int added)
    {
        OpenWheel();
        // Setting the interval here keeps the rows independent of the wheel's default.
        Wheel.resetIntervalHours = 24f;
        Wheel.checkIntervalSeconds = 1f;
        int before = SpinManager.Spins;
        Advance(TimeSpan.FromHours(hoursLater));
        // The countdown has to be read before the check, because the check writes a new stamp and
        // turns 00:00:00 into 24:00:00.
        Assert.Equal(countdown, Wheel.GetTimeRemainingUntilNextSpin());
        Wheel.CheckForSpinReset();
        Assert.Equal(before + added, SpinManager.Spins);
        if (added > 0)
        {
            // The next interval counts from the test, not from the deadline that was missed.
            Assert.Equal(TimeStamps.Write(Now), Prefs.GetString(PrefKeys.LastSpinResetTime, ""));
            Assert.Equal("24:00:00", Wheel.GetTimeRemainingUntilNextSpin());
        }
    }

    [Fact]
    public void The_free_spin_interval_survives_a_restart()
    {
        OpenWheel();
        Wheel.resetIntervalHours = 6f;
        Advance(TimeSpan.FromHours(4));
        Start();
        OpenWheel();
        // What has to survive is the stamp; the interval is set again on the wheel of the second
        // start. Four of six hours are gone, which leaves two.
        Wheel.resetIntervalHours = 6f;
        Assert.Equal("02:00:00", Wheel.GetTimeRemainingUntilNextSpin());
    }

    /// <summary>
    /// One stamp does not parse and the other lies ahead of the test's clock. Both are replaced by
    /// the present time without adding a spin, so the countdown is back at the full interval.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("2099-01-01T00:00:00")]
    public void A_stamp_that_cannot_be_trusted_counts_as_now_and_gives_nothing(string stored)
    {
        OpenWheel();
        Prefs.SetString(PrefKeys.LastSpinResetTime, stored);
        int before = SpinManager.Spins;
        Wheel.CheckForSpinReset();
        Assert.Equal(before, SpinManager.Spins);
        Assert.Equal(TimeStamps.Write(Now), Prefs.GetString(PrefKeys.LastSpinResetTime, ""));
        Assert.Equal(FormatHours(Wheel.resetIntervalHours), Wheel.GetTimeRemainingUntilNextSpin());
    }

    /// <summary>
    /// Goes through the wheel's own formatter, so the test above holds for whatever default
    /// interval the wheel has.
    /// </summary>
    static string FormatHours(float h) => SpinManager.FormatSpan(TimeSpan.FromHours(h));

    [Fact]
    public void The_stamp_of_an_older_save_in_the_cultures_own_form_still_reads()
    {
        OpenWheel();
        Wheel.resetIntervalHours = 24f;
        // Writes the culture's general date form instead of the TimeStamps.Write form, so the
        // reader has to accept both. 23 of 24 hours have passed, which leaves one.
        Prefs.SetString(PrefKeys.LastSpinResetTime, Now.AddHours(-23).ToString(System.Globalization.CultureInfo.CurrentCulture));
        Assert.Equal("01:00:00", Wheel.GetTimeRemainingUntilNextSpin());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(219f)]
    [InlineData(700f)]
    [InlineData(1999f)]
    public void The_prize_is_the_segment_under_the_pointer(float offset)
    {
        OpenWheel();
        Wheel.listAnim.Place(offset);
        float x = Wheel.pointer.pointerX + offset;
        // Pointer position plus strip offset, divided by the segment width and rounded down, gives
        // the segment; the remainder wraps offsets beyond one full round. If x were 1900, the
        // width 200 and the count 8, then 9.5 becomes 9 and wraps to segment 1.
        int expected = (int)MathF.Floor(x / Wheel.unitXSize) % Wheel.rewarItem.Count;
        Assert.Same(Wheel.parts[expected], Wheel.currentReward);
        Assert.Equal(Wheel.rewarItem[expected].rewardType, Wheel.currentReward.TypeOfReward);
    }

    [Fact]
    public void A_spin_pays_the_prize_it_stops_on()
    {
        OpenWheel();
        // The fixed seed makes the run repeatable, but the checks below branch on the prize type,
        // so they do not depend on which prize it lands on.
        Wheel.listAnim.random = new Random(3);
        SetCash(100);
        int cash = Cash;
        SpinToResult();
        // Taken before collecting, so the payout is compared with the segment the strip stopped
        // on.
        var won = Wheel.currentReward;
        Assert.Equal(0, SpinManager.Spins);
        // Waits just past the reward animation. The count is already zero, yet the buy button must
        // stay hidden until the prize is collected.
        Host.RunFor(EndRewardObject.Seconds + 0.2f);
        Assert.False(Host.IsShown("BuySpinbtn"));

        // Which button closes the panel depends on the prize, so either one is accepted.
        if (Host.IsShown("CollectBtn")) Host.Click("CollectBtn");
        else Host.Click("TapToContinueBtn");
        Host.Step(2);
        Assert.False(Host.IsShown("Rewardpanel"));
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SpinOnceopened, 0));
        int expectedCash = cash + (won.TypeOfReward == RewardType.Coin ? won.reward : 0);
        Assert.Equal(expectedCash, Cash);
        // Out of spins: now the buy buttons show.
        if (won.TypeOfReward != RewardType.FreeSpin) Assert.True(Host.IsShown("BuySpinbtn"));
    }

    /// <summary>
    /// Coins are tripled, 500 to 1500, while a kit or a nos goes from one to two. The gains are
    /// measured against the 100 coins set below, so the coin row ends at 1600.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Coin, 500, "1500", 1500, 0, 0)]
    [InlineData(RewardType.Healthkit, 1, "2X FREE KITS", 0, 2, 0)]
    [InlineData(RewardType.Nos, 1, "2X FREE NOS", 0, 0, 2)]
    public void A_multiplied_prize(RewardType type, int amount, string line, int cashGain, int kits, int nos)
    {
        OpenWheel();
        // Setting type and amount by hand and calling CheckForRewtYP skips the spin, so each row
        // gets exactly the prize it names.
        Wheel.Current_rewardtype = type;
        Wheel.reward_amount = amount;
        Wheel.CheckForRewtYP();
        Host.RunFor(1f);
        SetCash(100);
        int cash = Cash;
        Host.Click("DoublerewardBtn");
        WatchVideo();
        Assert.Equal(line, Wheel.rewardPnl_RewTxt.text);
        Wheel.Collect_Reward();
        Assert.Equal(cash + cashGain, Cash);
        Assert.Equal(kits, Prefs.GetInt(PrefKeys.HealthKits, 0));
        Assert.Equal(nos, Prefs.GetInt(PrefKeys.Nos, 0));
    }

    [Fact]
    public void A_multiplied_free_spin_gives_two_spins_in_all()
    {
        OpenWheel();
        // No spin is spent in this test, so the whole difference of two comes from the multiplied
        // prize.
        int spins = SpinManager.Spins;
        Wheel.Current_rewardtype = RewardType.FreeSpin;
        Wheel.CheckForRewtYP();
        Host.RunFor(1f);
        Host.Click("DoublerewardBtn");
        WatchVideo();
        Wheel.Collect_Reward();
        // The count is read 1.2 seconds after collecting, not straight away.
        Host.RunFor(1.2f);
        Assert.Equal(spins + 2, SpinManager.Spins);
    }

    [Fact]
    public void A_duck_pays_nothing_and_offers_only_collect()
    {
        OpenWheel();
        Wheel.Current_rewardtype = RewardType.Duck;
        Wheel.CheckForRewtYP();
        Host.RunFor(1f);
        Assert.True(Host.IsShown("Rewardpanel"));
        Assert.Equal("BETTER LUCK NEXT TIME!", Wheel.RewardPanelHeadText.text);
        Assert.True(Host.IsShown("CollectBtn"));
        Assert.False(Host.IsShown("DoublerewardBtn"));
        Assert.False(Host.IsShown("TapToContinueBtn"));
        int cash = Cash;
        Host.Click("CollectBtn");
        Assert.Equal(cash, Cash);
    }

    /// <summary>
    /// The price is inclusive: a balance of 450 buys and ends at 0, while 449 stays untouched, adds
    /// no spin and brings up NotEnoughCash.
    /// </summary>
    [Theory]
    [InlineData(450, true, 0)]
    [InlineData(449, false, 449)]
    public void Buying_a_spin_costs_450(int balance, bool bought, int left)
    {
        OpenWheel();
        EncryptedPrefs.SetInt(PrefKeys.Coins, balance);
        int spins = SpinManager.Spins;
        Wheel.BuySpin(true);
        Host.Step();
        Assert.Equal(left, Cash);
        Assert.Equal(spins + (bought ? 1 : 0), SpinManager.Spins);
        Assert.Equal(!bought, Host.IsShown("NotEnoughCash"));
    }

    [Fact]
    public void The_spin_key_spins_and_the_count_never_goes_below_zero()
    {
        OpenWheel();
        Host.Tap(Key.Space);
        Assert.True(Wheel.listAnim.spinning);
        Assert.Equal(0, SpinManager.Spins);
        Host.RunFor(0.5f);
        // The first spin used the only one there was, so this second request must leave the count
        // at 0 and not take it to -1.
        Wheel.OnClickSpin();
        Assert.Equal(0, SpinManager.Spins);
    }
}
