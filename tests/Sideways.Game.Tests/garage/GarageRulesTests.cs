/*
 * Drives the menu through a rig that opens the scene, presses keys and buttons, runs frames and
 * exposes the player's profile. A test opens the menu, calls the interface's own methods or sends
 * input, then checks the visible objects together with what was stored in the profile or the
 * preferences. State that appears over time needs frames in between, so many checks follow a Step
 * or RunFor. Restarting the game shows which state survives into the next start. Memory size and
 * quality level are shared beyond one test and have to be put back.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage;

/// <summary>The garage's rules on the real menu scene: entry, stepping, ownership, buying, videos, switches.</summary>
public class GarageRulesTests : MenuTestBase
{
    /// <summary>
    /// Looked up on each use, so after a restart it gives the interface the rig holds then, not one
    /// kept from before.
    /// </summary>
    UserInterface Ui => rig.Ui;

    [Theory]
    [InlineData(0, MenuScreen.MainMenu)]
    [InlineData(1, MenuScreen.Garage)]
    public void The_menu_opens_on_the_garage_only_when_play_sent_the_player_there(int goToGarage, MenuScreen expected)
    {
        rig.OpenMenu();
        // The preference is written after the first opening, so it is the restart that has to act
        // on it.
        Prefs.SetInt(PrefKeys.GoToGarage, goToGarage);
        RestartGame();
        Assert.Equal(expected, Ui.Current);
        Assert.Equal(expected == MenuScreen.Garage, rig.Host.IsShown("GarageCanvas"));
        Assert.Equal(expected == MenuScreen.MainMenu, rig.Host.IsShown("MainMenuCanvas"));
    }

    [Fact]
    public void The_welcome_gift_is_paid_on_the_first_start_only()
    {
        // The panels are left open because the daily rewards panel is itself checked below.
        rig.OpenMenu(closePanels: false);
        Assert.Equal(GameServices.StartingCoins + 5000, rig.Profile.GetCash());
        Assert.Equal(1, Prefs.GetInt(PrefKeys.ControllerType, 0));
        // The first start opens the daily rewards.
        Assert.True(Ui.CalendarPanel.activeInHierarchy);
        RestartGame(closePanels: false);
        // The sum is the same as after the first start, so the restart has added no second 5000.
        Assert.Equal(GameServices.StartingCoins + 5000, rig.Profile.GetCash());
    }

    [Fact]
    public void Stepping_wraps_both_ways_and_leaves_one_display_model_and_one_current_car()
    {
        rig.OpenMenu();
        int n = CarCatalog.Count;
        Ui.SwitchLeftSelection();
        Assert.Equal(n - 1, Ui.CurrentIndex);
        Assert.Equal(n - 1, SharedObject.Instance.CarIndex);
        Ui.SwitchRightSelection();
        Assert.Equal(0, Ui.CurrentIndex);
        // Two steps more than a full round: starting from 0, the n + 2 steps pass the wrap and end
        // on car 2.
        for (int i = 0; i < n + 2; i++)
        {
            Ui.SwitchRightSelection();
            int shown = 0;
            foreach (var f in Ui.FakeCars) if (f.activeSelf) shown++;
            Assert.Equal(1, shown);
            Assert.True(Ui.FakeCars[Ui.CurrentIndex].activeSelf);
            // The identity carries the "(Clone)" suffix, and purchases are looked up under that
            // full text, so the suffix has to stay.
            Assert.Equal(CarCatalog.Get(Ui.CurrentIndex).Name + "(Clone)", Ui.CurrentIdentity);
        }
        Assert.Equal(2, Ui.CurrentIndex);
        Assert.True(rig.Host.IsShown("SwitchFlasher"));
        // The flasher shows right after a switch and must be gone within 0.4 seconds.
        rig.Host.RunFor(0.4f);
        Assert.False(rig.Host.IsShown("SwitchFlasher"));
    }

    [Fact]
    public void After_the_first_round_switching_cars_allocates_nothing()
    {
        rig.OpenMenu();
        Ui.GoToGarage();
        rig.Host.RunFor(1f);
        int n = CarCatalog.Count;
        // Visits each car once, so anything made on a first showing exists before the measurement
        // starts.
        for (int i = 0; i < n; i++) Ui.SwitchRightSelection();
        rig.Host.Step(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Right, left, right is a net step of one, so 2n passes go round twice in both directions,
        // 6n switches in all. No frame runs inside the loop: only the switching itself is
        // measured, and only on this thread.
        for (int i = 0; i < 2 * n; i++)
        {
            Ui.SwitchRightSelection();
            Ui.SwitchLeftSelection();
            Ui.SwitchRightSelection();
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, used);
    }

    [Fact]
    public void A_free_car_is_owned_on_a_fresh_profile_and_a_priced_one_is_locked_with_its_price()
    {
        rig.OpenMenu();
        Assert.True(CarCatalog.Get(0).UnlockedByDefault);
        Assert.True(Ui.IsShownCarOwned());
        Assert.False(Ui.PurchaseOptionsHolder.activeSelf);
        Assert.True(Ui.PlayButton.activeSelf);
        Ui.SwitchRightSelection();
        Assert.False(Ui.IsShownCarOwned());
        Assert.True(Ui.LockImage.enabled);
        Assert.True(Ui.PurchaseOptionsHolder.activeSelf);
        Assert.True(Ui.TestDriveBtn.activeSelf);
        Assert.False(Ui.PlayButton.activeSelf);
        Assert.False(Ui.Customize_Btn.activeSelf);
        Assert.Equal(CarCatalog.Get(1).Price.ToString(), Ui.CoinsPriceText.text);
        // Showing a car is enough to load its health into the profile, even while it is locked.
        Assert.Equal(CarCatalog.Get(1).Health, rig.Profile.CurrentHealthPoints);
    }

    [Fact]
    public void Cash_equal_to_the_price_buys_the_car_and_leaves_nothing()
    {
        rig.OpenMenu();
        Ui.SwitchRightSelection();
        int price = CarCatalog.Get(1).Price;
        // UpdateCash adds an amount rather than setting one, so the difference to the price leaves
        // exactly the price in hand.
        rig.Profile.UpdateCash(price - rig.Profile.GetCash());
        Ui.PurchaseWithCoins();
        Assert.Equal(0, rig.Profile.GetCash());
        Assert.True(rig.Profile.IsCarBought(Ui.CurrentIdentity));
        Assert.True(Ui.IsShownCarOwned());
        Assert.False(Ui.GotoStorePanel.activeSelf);
        // The cash label is read only after a frame has run; the profile itself changes at once.
        rig.Host.Step();
        Assert.Equal("0", Ui.CurrentCashText.text);
    }

    [Fact]
    public void Too_little_cash_raises_the_store_prompt_and_stores_nothing()
    {
        rig.OpenMenu();
        Ui.GoToGarage();
        rig.Host.RunFor(1f);
        Ui.SwitchRightSelection();
        // One coin short of the price is the closest case that must still be refused.
        rig.Profile.UpdateCash(CarCatalog.Get(1).Price - 1 - rig.Profile.GetCash());
        int cash = rig.Profile.GetCash();
        Ui.PurchaseWithCoins();
        Assert.True(Ui.GotoStorePanel.activeSelf);
        Assert.Equal(cash, rig.Profile.GetCash());
        Assert.False(rig.Profile.IsCarBought(Ui.CurrentIdentity));
        rig.Host.Step();
        Assert.True(rig.Host.IsShown("PromptVideoForCashBtn"));
        rig.Host.Click("GotoStoreBtn");
        rig.Host.Step();
        Assert.False(Ui.GotoStorePanel.activeSelf);
        Assert.True(Ui.StorePanel.activeSelf);
        // The garage stays where it was behind the store, and takes no keys meanwhile.
        Assert.Equal(MenuScreen.Garage, Ui.Current);
        Assert.False(Ui.GarageCanvas.GetComponent<CanvasGroup>().interactable);

        // Without a store in the scene the prompt offers no dead store button.
        Ui.StorePanel.SetActive(false);
        rig.Host.Step();
        Ui.StorePanel = null;
        Ui.PurchaseWithCoins();
        rig.Host.Step();
        Assert.False(rig.Host.IsShown("GotoStoreBtn"));
        Assert.True(rig.Host.IsShown("PromptVideoForCashBtn"));
    }

    [Fact]
    public void Three_name_videos_unlock_a_car_and_the_label_counts_them()
    {
        rig.OpenMenu();
        Ui.SwitchRightSelection();
        // The label is noted before each video, giving 0, 1 and 2 of 3; the third video unlocks
        // the car instead of being noted.
        var seen = new List<string> { Ui.RemText.text };
        Ui.RewardedUnlockCar();
        seen.Add(Ui.RemText.text);
        Ui.RewardedUnlockCar();
        seen.Add(Ui.RemText.text);
        Assert.False(Ui.IsShownCarOwned());
        Ui.RewardedUnlockCar();
        Assert.Equal(new[] { "0 /3", "1 /3", "2 /3" }, seen);
        Assert.True(Ui.IsShownCarOwned());
        Assert.True(rig.Profile.IsCarBought(CarCatalog.Get(1).Name + "(Clone)"));
        Assert.False(Ui.UnlockCarBtn.activeSelf);
        // The per-car video count is its own: it has not moved.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.RewardCar(1), 0));
    }

    /// <summary>
    /// A need of 0 does not give the car away: ownership is granted when a video is counted, so one
    /// is still watched and the label reads "1/0". A need of 2 takes two.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    public void Per_car_videos_count_towards_that_cars_need(int needed, int videosToOwn)
    {
        rig.OpenMenu();
        Ui.SwitchRightSelection();
        // The need is set by hand so the test does not depend on the scene's own numbers.
        Ui.videoCounts[1] = needed;
        for (int i = 1; i <= videosToOwn; i++)
        {
            Assert.False(Ui.IsShownCarOwned());
            Ui.Reward();
            Assert.Equal(i + "/" + needed, Ui.WatchToUnlockCount.text);
        }
        Assert.True(Ui.IsShownCarOwned());
        Assert.Equal(5, Prefs.GetInt(PrefKeys.MyCar(1), 0));
        // The name videos are counted under the car's identity and these under its index, so
        // neither count may move the other.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.UnlockCarAd(Ui.CurrentIdentity), 0));
    }

    [Fact]
    public void A_rewarded_video_from_the_garage_counts_once_it_pays()
    {
        rig.OpenMenu();
        Ui.SwitchRightSelection();
        // Goes through the rig's video instead of calling Reward directly, so the path from the
        // button to the payment is covered too.
        rig.WatchVideo(Ui.WatchAdToUnlockCar);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.RewardCar(1), 0));
        Assert.Equal("1/" + Ui.videoCounts[1], Ui.WatchToUnlockCount.text);
    }

    [Fact]
    public void A_locked_car_left_on_show_is_where_the_next_visit_opens()
    {
        rig.OpenMenu();
        Ui.SwitchRightSelection();
        Ui.SwitchRightSelection();
        Ui.BackToMainMenu();
        rig.Host.RunFor(1f);
        // The shown car is stored on the way back to the main menu, whether or not it is owned.
        Assert.Equal(2, rig.Profile.GetLastSelectedCar());
        RestartGame();
        Assert.Equal(2, Ui.CurrentIndex);
        Assert.False(Ui.IsShownCarOwned());
    }

    [Fact]
    public void Pressing_the_music_off_side_twice_mutes_once()
    {
        rig.OpenMenu();
        // Despite its name this switches the music off, and it sets the state rather than flipping
        // it, so a second press changes nothing. The sound pair works the same way round: the On
        // method pauses the listener and the Off method resumes it.
        Ui.MusicOnButtonToggle();
        Assert.Equal(0, rig.Profile.GetMusicPrefs());
        Ui.MusicOnButtonToggle();
        Assert.Equal(0, rig.Profile.GetMusicPrefs());
        Assert.Equal("OFF", Ui.MusicStateText.text);
        Ui.SoundsOnButtonToggle();
        Assert.True(AudioListener.pause);
        Ui.SoundsOffButtonToggle();
        Assert.False(AudioListener.pause);
    }

    [Fact]
    public void The_two_control_numberings_pick_their_schemes()
    {
        rig.OpenMenu();
        // The same number means different things to the two methods: 1 is the steering wheel here
        // and the touch screen in SetControllerType.
        Ui.SetContolles(1);
        Assert.Equal(VehicleSettings.MobileController.SteeringWheel, VehicleSettings.Instance.mobileController);
        // The button is checked only where the scene has at least three and the second one is set.
        Assert.True(Ui.Btn_cnt.Length < 3 || Ui.Btn_cnt[1] == null || Ui.Btn_cnt[1].activeSelf);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Cnt, 0));
        Ui.SetControllerType(1);
        Assert.Equal(VehicleSettings.MobileController.TouchScreen, VehicleSettings.Instance.mobileController);
        // A number outside the known schemes must leave the stored choice at 1.
        Ui.SetContolles(7);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.Cnt, 0));
    }

    /// <summary>
    /// The player's choice of 2 is stored as made on both machines; only the level actually run
    /// differs, 0 without shadows at 4096 and 2 with them at 8192.
    /// </summary>
    [Theory]
    [InlineData(4096, 0, false)]
    [InlineData(8192, 2, true)]
    public void Quality_two_runs_by_the_machines_memory(int memory, int level, bool shadows)
    {
        SystemInfo.OverrideMemorySize(memory);
        try
        {
            rig.OpenMenu();
            Ui.ChangeQuality(2);
            Assert.Equal(2, Prefs.GetInt(PrefKeys.QualityLevel, 0));
            Assert.Equal(level, QualitySettings.GetQualityLevel());
            Assert.Equal(shadows, Ui.directionalLight.shadows != LightShadows.None);
        }
        finally
        {
            SystemInfo.OverrideMemorySize(null);
            // The quality level outlives the test just as the memory size does, so both are reset
            // here.
            QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        }
    }

    [Fact]
    public void Side_panel_openers_show_only_for_panels_in_the_scene()
    {
        rig.OpenMenu();
        foreach (var name in new[] { "SpinWheelBtn", "StoreBtn", "CalendarBtn", "ProfileBtn", "SettingsBtn" })
            Assert.True(rig.Host.IsShown(name), name);
        rig.Key(Key.Alpha5, 0.1f);
        Assert.True(Ui.SettingsPanel.activeSelf);
        rig.Key(Key.Escape, 0.1f);
        Assert.False(Ui.SettingsPanel.activeSelf);
        // A panel that is not in the scene has no opener.
        var settings = Ui.SettingsPanel;
        Ui.SettingsPanel = null;
        // Clearing the field does not hide the button by itself; the openers have to be refreshed
        // after a panel changes.
        Ui.RefreshOpeners();
        rig.Host.Step();
        Assert.False(rig.Host.IsShown("SettingsBtn"));
        Ui.SettingsPanel = settings;
    }

    [Fact]
    public void The_spin_wheel_opens_over_the_menu_and_closing_it_brings_the_menu_back()
    {
        rig.OpenMenu();
        rig.Key(Key.Alpha1, 0.2f);
        Assert.True(Ui.SpinWheelPanel.activeSelf);
        Assert.False(Ui.CanvasMainmenu.activeSelf);
        rig.Host.Click("Backbtn");
        rig.Host.RunFor(0.3f);
        rig.CloseAdvert();
        Assert.False(Ui.SpinWheelPanel.activeSelf);
        Assert.True(Ui.CanvasMainmenu.activeSelf);
        // Being visible is not enough: the menu must also take input again once the wheel has
        // closed.
        Assert.True(Ui.MainMenuCanvas.GetComponent<CanvasGroup>().interactable);
        Assert.Contains("SpinWheelClose", EventLog.ReadAll().Select(e => e.GetProperty("name").GetString()));
    }

    /// <summary>
    /// Holds the button for one frame and runs another with it up, so the same button can count as
    /// a new press next time. The settle time then lets screen moves finish before anything is
    /// checked.
    /// </summary>
    void Pad(GamepadButton b, float settle = 0.5f)
    {
        Input.SetGamepadButton(b, true);
        rig.Host.Step();
        Input.SetGamepadButton(b, false);
        rig.Host.Step();
        rig.Host.RunFor(settle);
    }

    [Fact]
    public void A_gamepad_walks_the_chain_steps_cars_and_comes_back()
    {
        rig.OpenMenu();
        Pad(GamepadButton.South);
        Assert.Equal(MenuScreen.Garage, Ui.Current);
        Pad(GamepadButton.DpadRight, 0.1f);
        Assert.Equal(1, Ui.CurrentIndex);
        Pad(GamepadButton.DpadLeft, 0.1f);
        Assert.Equal(0, Ui.CurrentIndex);
        // The free car is owned: the pad's bumpers and Y open the tuning modes.
        Pad(GamepadButton.LeftBumper, 1.2f);
        Assert.True(Ui.CarSettingsMenu.activeSelf);
        Pad(GamepadButton.East, 1.5f);
        Assert.False(Ui.TuningOpen);
        Pad(GamepadButton.North, 0.1f);
        Assert.True(Ui.ColorPicker.activeSelf);
        // South closes the open colour picker without leaving the garage; only the next press,
        // with nothing open, moves on to character selection.
        Pad(GamepadButton.South, 0.1f);
        Assert.False(Ui.ColorPicker.activeSelf);
        Pad(GamepadButton.South);
        Assert.Equal(MenuScreen.CharacterSelection, Ui.Current);
        Pad(GamepadButton.East);
        Assert.Equal(MenuScreen.Garage, Ui.Current);
        Pad(GamepadButton.East);
        rig.CloseAdvert();
        Assert.Equal(MenuScreen.MainMenu, Ui.Current);
        // Tuning was opened along the way, so the walk back must not leave it open behind the main
        // menu.
        Assert.False(Ui.TuningOpen);
    }
}
