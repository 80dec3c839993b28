/*
 * Pins down the limits of the side activities: prices, time windows, thresholds and what happens
 * just either side of them. After IntoTheCar has loaded the scene, a test usually writes the state
 * it needs straight into the components or the profile, triggers the rule by a key or a direct
 * call, and lets simulated time run to just before and just after the limit. The checks within a
 * test build on each other, because health, cash, charges and timers carry over from one step to
 * the next. Two theories instead call plain static functions with tables of inputs.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld.Activities;

/// <summary>The rules of the side activities, each through the real scene's own components and buttons.</summary>
public class SideActivityRulesTests : RealOpenWorld
{
    /// <summary>
    /// Looked up on each use, so it is read only after IntoTheCar has loaded the scene.
    /// </summary>
    static SideActivities Side => SideActivities.Instance;

    /// <summary>
    /// Each gain restarts the one-second wait. The gains come at 0, 0.5 and 1.4 s, so payment is
    /// due at 2.4 s: at 2.3 s the profile still holds 100, and at 2.5 s it holds 100 + 2500 = 2600.
    /// </summary>
    [Fact]
    public void Gains_less_than_a_second_apart_show_their_sum_and_are_paid_once_a_second_after_the_last()
    {
        IntoTheCar(100);
        World.UpdateCashWithAnim(1000);
        host.RunFor(0.5f);
        World.UpdateCashWithAnim(1000);
        host.RunFor(0.9f);
        World.UpdateCashWithAnim(500);
        Assert.Equal("+2500", host.TextOf("CashAnimText"));
        Assert.Equal(100, Cash);
        host.RunFor(0.9f);
        Assert.Equal(100, Cash);
        host.RunFor(0.2f);
        Assert.Equal(2600, Cash);
        // The pending sum must go back to zero on payment, or the next gain would pay the old ones
        // again.
        Assert.Equal(0, World.CashAmountToUpdate);
        host.RunFor(2f);
        Assert.Equal(2600, Cash);

        // Nothing or less is ignored and shows nothing.
        World.UpdateCashWithAnim(0);
        World.UpdateCashWithAnim(-50);
        Assert.False(host.IsShown("CashAnim"));
        // Longer than the one-second queue, so a payment made without any display would be caught
        // too.
        host.RunFor(1.5f);
        Assert.Equal(2600, Cash);
    }

    /// <summary>
    /// Each row gives the velocity, the car's nose and the expected direction. The vertical speed
    /// is dropped and the rest brought to length 1: (-3, 5, -4) has a flat length of 5 and becomes
    /// (-0.6, 0, -0.8).
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]     // moving sideways: along the motion, not the nose
    [InlineData(0.2f, 0f, 0.2f, 0f, 0f, 1f, 0f, 0f, 1f)]  // barely moving (0.08 m²/s²): the nose
    [InlineData(0f, -8f, 0f, 1f, 0f, 0f, 1f, 0f, 0f)]     // falling straight down: the nose
    [InlineData(-3f, 5f, -4f, 0f, 0f, 1f, -0.6f, 0f, -0.8f)] // climbing while reversing: the flat motion
    public void A_ramp_goes_along_the_flat_motion_or_the_nose_when_standing(float vx, float vy, float vz, float fx, float fy, float fz, float ex, float ey, float ez)
    {
        var d = SideActivities.RampDirection(new Vector3(vx, vy, vz), new Vector3(fx, fy, fz));
        Assert.Equal(ex, d.X, 3);
        Assert.Equal(ey, d.Y, 3);
        Assert.Equal(ez, d.Z, 3);
    }

    [Fact]
    public void The_last_ramp_shows_the_video_button_and_the_next_press_offers_the_video_for_two_more()
    {
        var car = IntoTheCar(0);
        // The stored count is set to one after the scene has loaded, so the first press uses up
        // the last ramp and leaves 0.
        Prefs.SetInt(SideActivities.RampKey, 1);
        // A car standing still puts the ramp 18 m ahead of its nose.
        var apron = ApronCentre();
        Launch(car, apron, Vec.Forward, 0f);
        host.Step(2);
        // Taken after the car has had two steps to settle, so that the offset measures only where
        // the ramp was put.
        var from = car.transform.position;
        host.Tap(Key.Q);
        var ramp = Side.InstantiatedRamp;
        Assert.True(ramp.activeSelf);
        var flat = ramp.transform.position - from;
        Assert.InRange(flat.Z, 17.5f, 18.5f);
        Assert.Equal("0", host.TextOf("RampRemText"));
        Assert.True(host.IsShown("RampBtnWatchAd"));

        int shown = Network.ShownCount(AdFormat.Rewarded);
        // This press comes straight after the first, while the placed ramp is still cooling down;
        // with none left it goes to the video instead of placing another.
        host.Tap(Key.Q);
        Assert.True(host.RunUntil(() => Network.ShownCount(AdFormat.Rewarded) > shown, 5f));
        // The default of -1 keeps a stored 0 apart from a missing key. No ramps are added until
        // the video has run.
        Assert.Equal(0, Prefs.GetInt(SideActivities.RampKey, -1));
        CloseAdvert(watchToTheEnd: true);
        Assert.Equal(2, Prefs.GetInt(SideActivities.RampKey, -1));
        Assert.Equal("2", host.TextOf("RampRemText"));
        Assert.False(host.IsShown("RampBtnWatchAd"));
    }

    [Fact]
    public void The_offer_counts_down_4_3_2_1_0_then_shows_and_every_blocker_puts_it_off_by_ten_seconds()
    {
        IntoTheCar(0);
        var coll = Coll_Controller.Instance;
        var health = HealthManager.Instance;
        // Each blocker is one flag with a way to raise and lower it, so that the same timing check
        // runs for each of them alone.
        var blockers = new (string what, Action on, Action off)[]
        {
            ("repair panel", () => health.RepairpanelActive = true, () => health.RepairpanelActive = false),
            ("fuel panel", () => coll.FuelPanelActive = true, () => coll.FuelPanelActive = false),
            ("speed capture", () => Side.OtherPanelActive = true, () => Side.OtherPanelActive = false),
            ("phone", () => World.MobileOpened = true, () => World.MobileOpened = false),
        };
        foreach (var (what, on, off) in blockers)
        {
            on();
            // With a 20 s timer the offer comes due at 20 s and is put off to 30 s and again to 40
            // s. The flag is up for the first two and gone for the third, so the countdown must be
            // showing at 40.1 s.
            World.StartNextTimer(20);
            host.RunFor(20.1f);
            Assert.False(host.IsShown("loadingPanel"), what + " let the countdown start");
            host.RunFor(10f);
            Assert.False(host.IsShown("loadingPanel"), what + " let the retry start");
            off();
            host.RunFor(10f);
            Assert.True(host.IsShown("loadingPanel"), "no countdown after " + what + " went");
            // Stops the countdown just started, so that the next blocker begins without an offer
            // on its way.
            World.ResetOfferTime();
        }

        World.StartNextTimer(5);
        // The extra 0.05 s puts each reading just after a tick: the countdown starts at 5 s with
        // 4, and the readings one second apart give 3, 2, 1 and 0.
        host.RunFor(5.05f);
        var seen = new List<string> { host.TextOf("loadingText") };
        // Paused, the countdown stands still.
        Time.timeScale = 0f;
        host.RunFor(3f);
        Assert.Equal(seen[0], host.TextOf("loadingText"));
        Time.timeScale = 1f;
        for (int i = 0; i < 4; i++)
        {
            host.RunFor(1f);
            seen.Add(host.TextOf("loadingText"));
        }
        Assert.Equal(new[] { "4", "3", "2", "1", "0" }, seen);
        // At 0 the countdown panel is already gone and the first offer is up, with time slowed to
        // a twentieth.
        Assert.False(host.IsShown("loadingPanel"));
        Assert.True(World.OfferpanelActive);
        Assert.True(host.IsShown(ActivityScreens.OfferList[0].Name));
        Assert.Equal(0.05f, Time.timeScale, 3);

        // Closing it shows an interstitial and the next one comes from the next panel.
        host.Tap(Key.Backspace);
        Assert.False(World.OfferpanelActive);
        // Closing an offer moves the index on, so the next countdown leads to the following panel.
        Assert.Equal(1, World.offerIndex);
        CloseAdvert();
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Slots 0, 1 and 2 stand for cars 8, 9 and 10. When the slot's car is the one being driven,
    /// the next slot is offered, wrapping at the end: slot 2 with car 10 driven goes to slot 0 and
    /// car 8. The last row drives car 4, which is in no slot, so nothing is skipped.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0, 8, 1)]
    [InlineData(0, 8, 1, 9, 2)]
    [InlineData(1, 9, 2, 10, 0)]
    [InlineData(2, 10, 0, 8, 1)]
    [InlineData(2, 4, 2, 10, 0)]
    public void The_car_offer_skips_the_car_already_driven(int slot, int driven, int shownSlot, int offered, int nextSlot)
    {
        var (s, car) = SideActivities.OfferFor(slot, driven);
        Assert.Equal(shownSlot, s);
        Assert.Equal(offered, car);
        Assert.Equal(nextSlot, (s + 1) % 3);
    }

    [Fact]
    public void The_car_offer_shows_only_its_cars_picture_and_a_video_hands_over_that_car()
    {
        IntoTheCar(0);
        // Pretending to drive car 8 rules out slot 0, so the offer must be car 9 with picture 1,
        // and the index moves on to 2.
        World.tempCar.GetComponent<CarAttributes>().carIndex = 8;
        Side.ActiveCarOfferPanel();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(host.IsShown("CarOfferPanel"));
        Assert.Equal(9, Side.CurrentRewardCarIndex);
        Assert.False(host.IsShown("CarOfferPanelImages0"));
        Assert.True(host.IsShown("CarOfferPanelImages1"));
        Assert.False(host.IsShown("CarOfferPanelImages2"));
        Assert.Equal(2, Side.CarIndex);

        // Kept so that the end can show a different car object in use and the old one hidden, not
        // the same car renumbered.
        var old = World.tempCar;
        host.Tap(Key.Enter);
        CloseAdvert(watchToTheEnd: true);
        host.RunFor(1.5f);
        Assert.False(host.IsShown("CarOfferPanel"));
        Assert.NotSame(old, World.tempCar);
        Assert.Equal(9, World.tempCar.GetComponent<CarAttributes>().carIndex);
        Assert.True(World.CarDriving);
        Assert.False(old.activeSelf);
    }

    [Fact]
    public void Damage_counts_a_hit_once_per_two_seconds_only_while_driving_and_unpaused_and_a_fast_hit_drops_the_combo()
    {
        var car = IntoTheCar(0);
        var health = HealthManager.Instance;
        var scorer = ScoreManager.instance;
        health.GotHit(car.gameObject);
        // The second hit in the same instant falls inside the two-second gap, so only one step of
        // health is lost.
        health.GotHit(car.gameObject);
        Assert.Equal(1f - HealthManager.HitStep, health.Health, 4);

        // The gap is waited out first, so the next hit can only be ignored because of the pause.
        host.RunFor(2.1f);
        Side.PauseFuelDamage = true;
        health.GotHit(car.gameObject);
        Side.PauseFuelDamage = false;
        Assert.Equal(1f - HealthManager.HitStep, health.Health, 4);

        // Another car than the one driven costs nothing.
        health.GotHit(World.DummyCars[3]);
        Assert.Equal(1f - HealthManager.HitStep, health.Health, 4);

        // The limit itself is harmless: at 80 km/h the combo of 500 stays, at 81 it drops to 0.
        foreach (var (kmh, drops) in new[] { (80f, false), (81f, true) })
        {
            host.RunFor(2.1f);
            scorer.ScoreCounter = 500f;
            // Set directly before the hit with no step in between, so the simulation cannot
            // replace the speed that the rule reads.
            car.speed = kmh;
            health.GotHit(car.gameObject);
            Assert.Equal(drops ? 0f : 500f, scorer.ScoreCounter);
        }

        // From full, the 9th hit starts the smoke and the 13th wrecks the car.
        health.Health = 1f;
        var smoke = car.GetComponent<CarBodiesHolder>().Smoke;
        for (int hit = 1; hit <= 13; hit++)
        {
            host.RunFor(2.05f);
            car.speed = 0f;
            health.GotHit(car.gameObject);
            Assert.Equal(hit >= 9, smoke.activeSelf);
            Assert.Equal(hit >= 13, host.IsShown("GameOverFlash"));
        }
        // The flash comes with the thirteenth hit itself, the repair panel about a second later.
        host.RunFor(1.1f);
        Assert.True(host.IsShown("RepairPanel"));
    }

    [Fact]
    public void A_repair_needs_its_price_and_a_second_chance_refills_a_fifth_before_any_repair_and_a_tenth_after()
    {
        var car = IntoTheCar(RefillPages.Price - 1);
        var health = HealthManager.Instance;
        // No repair has been made yet, so the second chance adds a fifth: 0.5 becomes 0.7. The
        // same call after the paid repair below adds only a tenth.
        health.Health = 0.5f;
        MiniGameController.Instance.SecondChance();
        Assert.Equal(0.7f, health.Health, 4);

        // So little health is left that a single hit wrecks the car.
        health.Health = 0.06f;
        host.RunFor(2.1f);
        health.GotHit(car.gameObject);
        host.RunFor(1.1f);
        Assert.True(host.IsShown("RepairPanel"));
        host.Tap(Key.Enter);
        Assert.True(host.IsShown("NotEnoughCash"));
        // A refused repair must change nothing: the cash stays, the wrecked body stays and the car
        // cannot be driven.
        Assert.Equal(RefillPages.Price - 1, Cash);
        Assert.True(car.GetComponent<CarBodiesHolder>().DamagedBody.activeSelf);
        Assert.False(car.canControl);

        // Exactly the price is enough, and it leaves the profile at 0.
        EncryptedPrefs.SetInt(PrefKeys.Coins, RefillPages.Price);
        host.Tap(Key.Enter);
        Assert.Equal(0, Cash);
        CloseAdvert();
        host.RunUntil(() => host.IsShown("ContinueBtn"), 3f);
        host.Tap(Key.Enter);
        Assert.Equal(1f, health.Health);
        health.Health = 0.5f;
        MiniGameController.Instance.SecondChance();
        Assert.Equal(0.6f, health.Health, 4);

        // The quick repair: 499 shows the note for a second, 500 pays.
        EncryptedPrefs.SetInt(PrefKeys.Coins, HealthManager.QuickRepairPrice - 1);
        health.RepairOnCash();
        Assert.True(health.NotEnough.activeSelf);
        host.RunFor(1.1f);
        Assert.False(health.NotEnough.activeSelf);
        EncryptedPrefs.SetInt(PrefKeys.Coins, HealthManager.QuickRepairPrice);
        health.RepairOnCash();
        // Unlike the panel's repair, this one works at once, with no advert or continue button in
        // between.
        Assert.Equal(0, Cash);
        Assert.Equal(1f, health.Health);
    }

    [Fact]
    public void A_burn_needs_a_nearly_full_reservoir_and_a_mission_start_guarantees_one_charge()
    {
        var car = IntoTheCar(0);
        var nos = nosController._instance;
        // At 96 the press starts no burn and costs no charge; at 100 it does both.
        car.NoS = 96f;
        host.Tap(Key.LeftShift);
        Assert.False(nos.Burning);
        Assert.Equal(2, nosController.Charges);
        Assert.Equal(1f, car.boostInput);

        car.NoS = 100f;
        host.Tap(Key.LeftShift);
        Assert.True(nos.Burning);
        // The charge is taken when the burn starts, not when it ends.
        Assert.Equal(1, nosController.Charges);
        Assert.Equal("1", host.TextOf("nosvalue"));
        // A panel that stops play ends the burn.
        nos.ExitNos();
        Assert.False(nos.Burning);

        nosController.Charges = 0;
        nos.ShowCharges();
        Assert.Equal("AD", host.TextOf("nosvalue"));
        // With no charges left, a reservoir at 95 is still too low for the video to be offered, so
        // the count must not move for a second.
        car.NoS = 95f;
        int shown = Network.ShownCount(AdFormat.Rewarded);
        nos.Boost();
        host.RunFor(1f);
        Assert.Equal(shown, Network.ShownCount(AdFormat.Rewarded));
        // This raises the charges to at least one and does not add one each time: 0 becomes 1, and
        // a second call leaves it at 1.
        nos.CheckNos();
        Assert.Equal(1, nosController.Charges);
        nos.CheckNos();
        Assert.Equal(1, nosController.Charges);
    }

    [Fact]
    public void Fuel_refill_prices_and_giving_up_which_fails_the_run_and_keeps_the_panel_shut()
    {
        var car = IntoTheCar(Coll_Controller.QuickRefillPrice);
        var coll = Coll_Controller.Instance;
        car.fuelTank = 0f;
        // The panel follows the empty tank after a short delay, which one second covers.
        host.RunFor(1f);
        Assert.True(host.IsShown("FuelReFillPanel"));

        // The panel's own price: with one short the note shows and nothing is paid.
        EncryptedPrefs.SetInt(PrefKeys.Coins, RefillPages.Price - 1);
        host.Tap(Key.Enter);
        Assert.True(host.IsShown("NotEnoughCash"));
        Assert.Equal(RefillPages.Price - 1, Cash);

        // The quick refill has its own price. One short leaves the tank empty; the exact sum fills
        // it, takes the cash and closes the panel.
        EncryptedPrefs.SetInt(PrefKeys.Coins, Coll_Controller.QuickRefillPrice - 1);
        coll.FuelRefillOnCash();
        Assert.Equal(0f, car.fuelTank);
        EncryptedPrefs.SetInt(PrefKeys.Coins, Coll_Controller.QuickRefillPrice);
        coll.FuelRefillOnCash();
        Assert.Equal(0, Cash);
        Assert.Equal(Coll_Controller.FullTank, car.fuelTank);
        Assert.False(host.IsShown("FuelReFillPanel"));

        // Emptied a second time to show that a refill leaves the fuel watch working.
        car.fuelTank = 0f;
        host.RunFor(1f);
        Assert.True(host.IsShown("FuelReFillPanel"));
        host.Tap(Key.Backspace);
        Assert.False(host.IsShown("FuelReFillPanel"));
        // The tank is still empty after giving up, so this flag has to be up; otherwise the panel
        // could open again over the end of the run.
        Assert.True(coll.OnetimeFill);
        host.RunFor(2f);
        // Any of these screens counts as the run having ended.
        Assert.True(host.IsShown("ResultScreen") || MiniGameController.Instance.ResultScreen.activeInHierarchy || host.IsShown("SaveMePopup"),
            "giving up did not end the run");
        Assert.False(host.IsShown("FuelReFillPanel"));
        Assert.False(host.IsShown("FuelEndPanel"));

        // The save-me revive leaves enough in the tank to drive on, and the watch is armed again.
        MiniGameController.Instance.SecondChance();
        Assert.Equal(Coll_Controller.FuelBase, car.fuelTank);
        Assert.False(coll.OnetimeFill);
        Assert.True(car.canControl);
    }

    [Fact]
    public void A_bonus_button_pays_its_bonus_when_tapped_in_time_and_the_small_reward_when_it_runs_out()
    {
        IntoTheCar(0);
        var coll = Coll_Controller.Instance;
        // The button stays for five seconds: still there and unpaid at 4.9 s, gone at 5.1 s with
        // the small reward paid. The cash is in the profile at once, without the one-second queue.
        coll.ShowBonus(PickupKind.Cash);
        Assert.True(host.IsShown("CoinBtn"));
        host.RunFor(4.9f);
        Assert.True(host.IsShown("CoinBtn"));
        Assert.Equal(0, Cash);
        host.RunFor(0.2f);
        Assert.False(host.IsShown("CoinBtn"));
        Assert.Equal(Coll_Controller.CashBase, Cash);

        coll.ShowBonus(PickupKind.Cash);
        host.RunFor(1f);
        host.Tap(Key.F);
        Assert.Equal(Coll_Controller.CashBase + Coll_Controller.CashBonus, Cash);
        // Waits past the end of the second button's five seconds, so that a small reward paid on
        // top of the bonus would show.
        host.RunFor(6f);
        Assert.Equal(Coll_Controller.CashBase + Coll_Controller.CashBonus, Cash);

        // Charges are compared with this starting count, since the profile already holds some.
        int charges = nosController.Charges;
        coll.ShowBonus(PickupKind.Nitro);
        host.RunFor(5.1f);
        Assert.Equal(charges + Coll_Controller.NitroBase, nosController.Charges);
        coll.ShowBonus(PickupKind.Nitro);
        host.Tap(Key.F);
        Assert.Equal(charges + Coll_Controller.NitroBase + Coll_Controller.NitroBonus, nosController.Charges);

        // A second pickup hides the first one's button, which pays its small reward.
        var car = World.tempCar.GetComponent<VehicleController>();
        // Half a tank leaves room for the small fuel reward to show in full.
        car.fuelTank = 50f;
        coll.ShowBonus(PickupKind.Fuel);
        coll.ShowBonus(PickupKind.Cash);
        Assert.False(host.IsShown("fuelBtn"));
        Assert.Equal(50f + Coll_Controller.FuelBase, car.fuelTank, 1);
    }
}
