/*
 * Plays the customisation panel through simulated keys, mouse wheel and gamepad, and checks both
 * what is on screen and what reaches the save files. The first class follows one locked wheel from
 * trying it on, through the videos and a restart, into the open world; the second works the item
 * strip and the category switches. Both enter the garage with Enter, open the panel with 4 and
 * choose a category with a number key. After the restart the UI and tables are looked up again,
 * because the earlier references belong to the earlier run.
 */
using System.Text.Json;
using Sideways.Engine;
using Sideways.Game.Tests.Garage;
using Xunit;

namespace Sideways.Game.Tests.Garage.Customisation;

public class CustomisationFlowTests : MenuTestBase
{
    /// <summary>
    /// Counts the visible objects carrying the model's name. Hidden children are searched too but
    /// dropped by activeInHierarchy, and the match relies on a fitted copy keeping the name of its
    /// model.
    /// </summary>
    static int CountWheels(GameObject car, string model)
    {
        int n = 0;
        foreach (var t in car.GetComponentsInChildren<Transform>(true))
            if (t.gameObject.name == model && t.gameObject.activeInHierarchy) n++;
        return n;
    }

    [Fact]
    public void Videos_unlock_a_wheel_that_is_picked_and_still_on_the_car_in_the_open_world_after_a_restart()
    {
        var host = rig.Host;
        rig.OpenMenu();
        var ui = rig.Ui;
        rig.Key(Key.Enter);
        Assert.Equal(MenuScreen.Garage, ui.Current);
        Assert.True(ui.IsShownCarOwned());
        int car = ui.CurrentIndex;

        rig.Key(Key.Alpha4, 0.2f);
        Assert.True(host.IsShown("CustomisationPanel"));
        Assert.True(host.IsShown("ButtonsParent"));
        rig.Key(Key.Alpha1, 0.2f);
        Assert.True(host.IsShown("Scroll"));
        Assert.Equal("WHEELS", host.TextOf("Title"));

        // The third wheel needs videos: trying it on shows it and offers the unlock.
        var wheels = ChangableWheels.Instance;
        var locked = wheels.wheels[2];
        Assert.False(locked.Unlocked);
        rig.Key(Key.Right, 0.05f);
        rig.Key(Key.Right, 0.05f);
        // Focus counts from 0, so two presses to the right of the first entry land on the third.
        Assert.Equal(2, ListManager.Instance.Focus);
        rig.Key(Key.Enter, 0.1f);
        var parts = ui.FakeCars[car].GetComponent<CarParts>();
        Assert.Equal(4, CountWheels(ui.FakeCars[car], locked.wheel.name));
        Assert.True(host.IsShown("WatchVideoBtn"));
        // Compared letter for letter, spelling included; the 0 is the number of videos watched so
        // far.
        Assert.Equal("Watch Video Ads to Unclock0/" + locked.totalVideos, host.TextOf("Count"));
        // Trying on a locked wheel puts it on the display car but must not write a record.
        Assert.False(SaveData.Exists(car));

        // The number of videos comes from the table, so the loop still fits if the wheel's price
        // changes.
        for (int i = 0; i < locked.totalVideos; i++) rig.WatchVideo(() => host.Tap(Key.V));
        Assert.True(locked.Unlocked);
        Assert.False(host.IsShown("WatchVideoBtn"));
        Assert.True(SaveData.Exists(car));
        // The last video unlocks the wheel and also saves it for this car, with no second press of
        // Enter.
        Assert.Equal(2, SaveData.Load(car).CurrentTyerIndex);
        Assert.True(File.Exists(Path.Combine(DataDir, "WheelsData.json")));

        // The first Esc goes back from the strip to the category buttons and the second closes the
        // panel; the wheels must stay on through both.
        rig.Key(Key.Escape, 0.2f);
        Assert.False(host.IsShown("Scroll"));
        Assert.Equal(4, CountWheels(ui.FakeCars[car], locked.wheel.name));
        rig.Key(Key.Escape, 0.2f);
        Assert.False(host.IsShown("CustomisationPanel"));
        Assert.True(host.IsShown("PlayButton"));

        // A new start of the game; then into the open world in that car.
        Prefs.SetInt(PrefKeys.GoToGarage, 1);
        // The flag set just above makes the new run open straight in the garage.
        RestartGame();
        ui = rig.Ui;
        Assert.Equal(MenuScreen.Garage, ui.Current);
        Assert.True(ChangableWheels.Instance.wheels[2].Unlocked);
        rig.Key(Key.Enter);
        rig.Key(Key.Enter);
        rig.Key(Key.Alpha2, 0.2f);
        rig.Key(Key.Enter, 0.2f);
        // Loading takes many frames, so the test waits for the controller to exist, for at most 30
        // seconds, before it looks for the car.
        Assert.True(host.RunUntil(() => ScenesController.Instance != null, 30f));
        host.RunFor(0.5f);
        var world = ScenesController.Instance.GarageComeCar;
        Assert.NotNull(world);
        var worldParts = world.GetComponent<CarParts>();
        Assert.NotNull(worldParts);
        Assert.Equal(2, worldParts.CurrentTyer);
        Assert.Equal(4, CountWheels(world, ChangableWheels.Instance.wheels[2].wheel.name));
        Assert.Empty(rig.Errors());
    }
}

public class CustomisationControlsTests : MenuTestBase
{
    /// <summary>
    /// Holds the button for one frame and releases it for the next. Without the released frame,
    /// pressing LeftBumper twice in a row would look like one long press.
    /// </summary>
    static void Pad(HeadlessHost host, GamepadButton b)
    {
        Input.SetGamepadButton(b, true);
        host.Step();
        Input.SetGamepadButton(b, false);
        host.Step();
    }

    [Fact]
    public void Keys_wheel_and_gamepad_drive_the_strip_and_the_categories()
    {
        var host = rig.Host;
        rig.OpenMenu();
        rig.Key(Key.Enter);
        rig.Key(Key.Alpha4, 0.2f);
        rig.Key(Key.Alpha2, 0.2f);
        Assert.Equal("BODY COLOUR", host.TextOf("Title"));
        var list = ListManager.Instance;
        Assert.Equal(CustomTables.BodyColours, list.Selection);
        Assert.Equal(ColorChange.Instance.Count, list.Num);
        // There must be more entries than items, or scrolling would have nothing to recycle.
        Assert.True(list.numItems < list.Num);

        // The mouse wheel over the strip scrolls it and recycles the items.
        var strip = RectTransform.Of(host.Find("Mask")).screenRect;
        float before = list.Container.anchoredPosition.X;
        host.Scroll(strip.center, -3f);
        host.Step();
        Assert.NotEqual(before, list.Container.anchoredPosition.X);
        // How far the wheel carries the strip is left open: either the last entry is showing or
        // the first one that had no item at the start, whose index is numItems.
        Assert.NotNull(list.ItemShowing(list.Num - 1) ?? list.ItemShowing(list.numItems));

        // Tab and the shoulder buttons change category; R switches wheels and rim colour.
        rig.Key(Key.Tab, 0.1f);
        Assert.Equal("SPOILER", host.TextOf("Title"));
        Assert.Equal(ChangeSpolier.Instance.Count, ListManager.Instance.Num);
        Pad(host, GamepadButton.RightBumper);
        // The right shoulder goes from spoilers to rim colours, so two presses of the left one
        // lead back past spoilers to body colours.
        Assert.Equal(CustomTables.RimColours, Modifications.instance.Selection);
        Pad(host, GamepadButton.LeftBumper);
        Pad(host, GamepadButton.LeftBumper);
        Assert.Equal(CustomTables.BodyColours, Modifications.instance.Selection);
        // The switch shows only where it belongs; from the category buttons, wheels.
        Assert.False(host.IsShown("RimColorBtn"));
        rig.Key(Key.Escape, 0.1f);
        rig.Key(Key.Alpha1, 0.1f);
        Assert.True(host.IsShown("RimColorBtn"));
        rig.Key(Key.R, 0.1f);
        Assert.Equal(CustomTables.RimColours, Modifications.instance.Selection);
        Assert.Equal(ChangeRimColor.Instance.Count, ListManager.Instance.Num);
        rig.Key(Key.R, 0.1f);
        Assert.Equal(CustomTables.Wheels, Modifications.instance.Selection);

        // An unlocked colour picked with the pad is saved for this car; Esc twice is the garage again.
        Pad(host, GamepadButton.RightBumper);
        // One step right of the first colour gives index 1, the value expected in the record
        // below.
        Pad(host, GamepadButton.DpadRight);
        Pad(host, GamepadButton.South);
        int car = rig.Ui.CurrentIndex;
        Assert.Equal(1, SaveData.Load(car).CurrentColorIndex);
        rig.Key(Key.Escape, 0.1f);
        Assert.True(host.IsShown("ButtonsParent"));
        // The panel is left with the pad's East button after Esc left the strip, so both ways back
        // are used.
        Pad(host, GamepadButton.East);
        host.RunFor(0.2f);
        Assert.False(host.IsShown("CustomisationPanel"));
        Assert.True(host.IsShown("GarageCanvas"));
        Assert.Empty(rig.Errors());
    }
}
