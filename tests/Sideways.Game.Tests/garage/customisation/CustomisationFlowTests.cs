using System.Text.Json;
using Sideways.Engine;
using Sideways.Game.Tests.Garage;
using Xunit;

namespace Sideways.Game.Tests.Garage.Customisation;

public class CustomisationFlowTests : MenuTestBase
{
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
        Assert.Equal(2, ListManager.Instance.Focus);
        rig.Key(Key.Enter, 0.1f);
        var parts = ui.FakeCars[car].GetComponent<CarParts>();
        Assert.Equal(4, CountWheels(ui.FakeCars[car], locked.wheel.name));
        Assert.True(host.IsShown("WatchVideoBtn"));
        Assert.Equal("Watch Video Ads to Unclock0/" + locked.totalVideos, host.TextOf("Count"));
        Assert.False(SaveData.Exists(car));

        for (int i = 0; i < locked.totalVideos; i++) rig.WatchVideo(() => host.Tap(Key.V));
        Assert.True(locked.Unlocked);
        Assert.False(host.IsShown("WatchVideoBtn"));
        Assert.True(SaveData.Exists(car));
        Assert.Equal(2, SaveData.Load(car).CurrentTyerIndex);
        Assert.True(File.Exists(Path.Combine(DataDir, "WheelsData.json")));

        rig.Key(Key.Escape, 0.2f);
        Assert.False(host.IsShown("Scroll"));
        Assert.Equal(4, CountWheels(ui.FakeCars[car], locked.wheel.name));
        rig.Key(Key.Escape, 0.2f);
        Assert.False(host.IsShown("CustomisationPanel"));
        Assert.True(host.IsShown("PlayButton"));

        // A new start of the game; then into the open world in that car.
        Prefs.SetInt(PrefKeys.GoToGarage, 1);
        RestartGame();
        ui = rig.Ui;
        Assert.Equal(MenuScreen.Garage, ui.Current);
        Assert.True(ChangableWheels.Instance.wheels[2].Unlocked);
        rig.Key(Key.Enter);
        rig.Key(Key.Enter);
        rig.Key(Key.Alpha2, 0.2f);
        rig.Key(Key.Enter, 0.2f);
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
