/*
 * Plays two whole journeys with keys and clicks: buying, tuning and driving one car into the open
 * world, and a timed test drive of the same car while it is locked. In the first, values chosen in
 * the garage are read from the menu, then looked up in the profile, on the spawned car and, in
 * part, after a restart, so a loss on the way shows. The steps depend on each other, because a key
 * acts on the screen that the step before has left open.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage;

/// <summary>A first-time player's way from the main menu, through the garage, into the open world with a bought and tuned car.</summary>
public class NewcomerPathTests : MenuTestBase
{
    const int Muscle = 7;
    /// <summary>
    /// The profile keys ownership and tuning by this string, which is also the object name of the
    /// car spawned in the world, so the suffix matters in both places.
    /// </summary>
    static string Identity => CarCatalog.Get(Muscle).Name + "(Clone)";

    [Fact]
    public void From_the_main_menu_to_the_open_world_in_a_bought_tuned_car_and_a_restart_keeps_it()
    {
        var host = rig.Host;
        rig.OpenMenu(closePanels: false);
        // A first start: the starting balance and the welcome gift, and the daily rewards on top.
        Assert.Equal(GameServices.StartingCoins + 5000, rig.Profile.GetCash());
        // 6,000 less the gift of 5,000 leaves a starting balance of 1,000.
        Assert.Equal("6,000", host.TextOf("MainCash"));
        rig.ClosePanels();
        var ui = rig.Ui;
        Assert.Equal(MenuScreen.MainMenu, ui.Current);
        Assert.True(host.IsShown("GoToGarageBtn"));
        // Taken only now, because closing the panels collects the daily rewards.
        int cash = rig.Profile.GetCash();

        rig.Key(Key.Enter);
        Assert.Equal(MenuScreen.Garage, ui.Current);
        Assert.True(host.IsShown("GarageCanvas"));
        Assert.True(host.IsShown("PlayButton"));

        // A car the player cannot afford: the store prompt, and nothing changes.
        rig.StepTo(Muscle);
        Assert.True(host.IsShown("LockImage"));
        Assert.True(host.IsShown("PurchaseOptionsHolder"));
        Assert.False(host.IsShown("PlayButton"));
        Assert.Equal("20000", ui.CoinsPriceText.text);
        // Enter on a locked car tries to buy it; with less than the price of 20,000 in hand it
        // opens the store prompt and takes nothing.
        rig.Key(Key.Enter, 0.2f);
        Assert.True(host.IsShown("GotoStorePanel"));
        Assert.False(rig.Profile.IsCarBought(Identity));
        Assert.Equal(cash, rig.Profile.GetCash());
        rig.Key(Key.Escape, 0.2f);
        Assert.False(host.IsShown("GotoStorePanel"));
        Assert.Equal(MenuScreen.Garage, ui.Current);

        // Cash earned elsewhere shows at once; then the purchase goes through.
        rig.Profile.UpdateCash(21000 - cash);
        // Only the difference was added, so the balance is 21,000 whatever the rewards paid, and
        // exactly 1,000 must remain after the purchase. The label needs this frame to catch up.
        host.Step();
        Assert.Equal("21,000", host.TextOf("GarageCash"));
        rig.Key(Key.Enter, 0.2f);
        Assert.True(rig.Profile.IsCarBought(Identity));
        Assert.Equal(1000, rig.Profile.GetCash());
        Assert.False(host.IsShown("LockImage"));
        Assert.True(host.IsShown("PlayButton"));

        // Tuning: suspension and camber, rims, paint and finish.
        rig.Key(Key.Alpha1, 1.2f);
        Assert.True(host.IsShown("CarSettingsMenu"));
        for (int i = 0; i < 3; i++) rig.Key(Key.Up, 0.05f);
        for (int i = 0; i < 4; i++) rig.Key(Key.Right, 0.05f);
        // Read before Enter closes the panel, as the reference for the stored values and for the
        // wheels in the world.
        float suspension = ui.CurrentSuspensionValue, camber = ui.CurrentCamberValue;
        Assert.True(suspension > CarTuning.DefaultSuspension(Muscle));
        Assert.True(camber > 1.5f);
        rig.Key(Key.Enter, 1.5f);
        Assert.False(host.IsShown("CarSettingsMenu"));
        Assert.True(host.IsShown("BaseUI"));

        rig.Key(Key.Alpha2, 1.2f);
        Assert.True(host.IsShown("RimsSettingsMenu"));
        rig.Key(Key.Right, 0.05f);
        rig.Key(Key.Right, 0.05f);
        Assert.Equal(2, ui.CurrentRimIndex);
        rig.Key(Key.Enter, 1.5f);

        rig.Key(Key.Alpha3, 0.2f);
        Assert.True(host.IsShown("ColorPicker"));
        host.Click("Swatch8");
        host.Step();
        // Down moves on to the next finish, index 1, which is checked later in the profile and on
        // the body material.
        rig.Key(Key.Down, 0.05f);
        var paint = TuningScreen.Swatches[8];
        rig.Key(Key.Enter, 0.3f);
        Assert.False(host.IsShown("ColorPicker"));

        var profile = rig.Profile;
        Assert.Equal(suspension, profile.GetCarSettings(PlayerInventory.CarSettings.Suspension, Identity));
        Assert.Equal(camber, profile.GetCarSettings(PlayerInventory.CarSettings.Camber, Identity));
        Assert.Equal(2, profile.GetCarRims(Identity));
        Assert.Equal(PlayerInventory.ColorToHex(paint), PlayerInventory.ColorToHex(profile.GetColor(Identity)));
        Assert.Equal(1, profile.GetColorMaterial(Identity));
        Assert.Equal(suspension, SharedObject.Instance.CarSuspension);
        Assert.Equal(2, SharedObject.Instance.CarRimsIndex);

        // Play: character selection, mode selection, the open world.
        rig.Key(Key.Enter);
        Assert.Equal(MenuScreen.CharacterSelection, ui.Current);
        Assert.True(host.IsShown("CharSelPanel"));
        rig.Key(Key.Right, 0.1f);
        Assert.Equal(1, characterSelection.instance.CurrentIndex);
        rig.Key(Key.Enter);
        Assert.Equal(MenuScreen.ModeSelection, ui.Current);
        Assert.Equal(1, Prefs.GetInt(ScenesController.SelectedCharKey, 0));
        rig.Key(Key.Alpha2, 0.2f);
        Assert.True(host.IsShown("OpenWorldPanel"));
        rig.Key(Key.Enter, 0.2f);
        // The wait is for the world's controller to exist, with a limit of 30 seconds; a few more
        // frames then pass before the car is examined.
        Assert.True(host.RunUntil(() => ScenesController.Instance != null, 30f));
        host.Step(5);

        var world = ScenesController.Instance;
        var car = world.GarageComeCar;
        Assert.Equal(Identity, car.name);
        Assert.Equal(1, world.CurrentCharIndex);
        foreach (var w in car.GetComponentsInChildren<VehicleWheel>(true))
        {
            Assert.Equal(suspension, w.suspensionDistance, 3);
            Assert.Equal(camber, w.camber, 3);
        }
        Assert.Equal(4, CountRims(car));
        var attributes = car.GetComponent<CarAttributes>();
        Assert.Equal(PlayerInventory.ColorToHex(paint), PlayerInventory.ColorToHex(attributes.BodyMaterial.color));
        Assert.Equal(CarTuning.Finishes[1].Metallic, attributes.BodyMaterial.metallic);
        // The log is collected from the start of the test, so an error line from any earlier step
        // fails it here.
        Assert.Empty(rig.Errors());

        // A new run of the game: the garage remembers the car, its ownership and its tuning.
        Prefs.SetInt(PrefKeys.GoToGarage, 1);
        // The preference set above makes the menu open in the garage, so it has to be written
        // before the restart.
        RestartGame();
        // The restart brings up a new menu, so the reference taken before it must be replaced.
        ui = rig.Ui;
        Assert.Equal(MenuScreen.Garage, ui.Current);
        Assert.Equal(Muscle, ui.CurrentIndex);
        Assert.True(ui.IsShownCarOwned());
        Assert.True(host.IsShown("PlayButton"));
        var display = ui.FakeCars[Muscle].GetComponent<DisplayCar>();
        Assert.Equal(suspension, display.suspension, 3);
        Assert.Equal(2, display.rims);
        Assert.Equal(4, CountRims(ui.FakeCars[Muscle]));
    }

    static int CountRims(GameObject car)
    {
        // Inactive children are searched too and only the object's own switch is tested, so a rim
        // under a hidden parent counts, while one that is itself switched off does not.
        int n = 0;
        foreach (var t in car.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == RimCatalogue.RimObjectName && t.gameObject.activeSelf) n++;
        return n;
    }

    [Fact]
    public void A_test_drive_of_a_locked_car_runs_on_the_clock_and_ends_back_in_the_garage()
    {
        var host = rig.Host;
        rig.OpenMenu();
        rig.Key(Key.Enter);
        rig.StepTo(Muscle);
        Assert.False(rig.Ui.IsShownCarOwned());
        rig.Key(Key.T, 0.2f);
        Assert.True(host.RunUntil(() => ScenesController.Instance != null, 30f));
        host.Step(3);
        var world = ScenesController.Instance;
        Assert.Equal(Identity, world.GarageComeCar.name);
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel"), 20f));
        host.Tap(Key.Enter);
        host.RunFor(0.5f);
        Assert.True(host.IsShown("tmers_Active"));
        // The clock waits for Enter on the objective panel: half a second after it, only the first
        // second has begun to run off.
        Assert.Equal("00:59", world.Timer_txt.text);

        // The menu's UserInterface coming back marks the end of the drive; the limit allows five
        // seconds beyond its length.
        Assert.True(host.RunUntil(() => UserInterface.Instance != null, TimedTestDrive.Seconds + 5f, 0.05f));
        host.Step(3);
        // The default of 1 makes a missing value fail, so 0 must really have been stored by now.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Timing, 1));
        Assert.Equal(MenuScreen.Garage, rig.Ui.Current);
        Assert.Equal(Muscle, rig.Ui.CurrentIndex);
        Assert.False(rig.Ui.IsShownCarOwned());
    }
}
