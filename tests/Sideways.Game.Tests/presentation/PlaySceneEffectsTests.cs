/*
 * Plays the open world from loading to driving on a headless host and compares the HUD with the
 * game state: the speed digits with the car's speed, the tinted elements with the paint chosen in
 * the inventory. The constructor registers the scenes, so each test can load them by name.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Presentation;

/// <summary>The speed digits and the HUD tint in the real open world.</summary>
public class PlaySceneEffectsTests : GameTestBase
{
    readonly HeadlessHost host;

    public PlaySceneEffectsTests()
    {
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.FillRate = 1f; n.RewardedSeconds = 2f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.OpenWorldNew, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => { });
    }

    /// <summary>The number the digit slots show, read from their sprites.</summary>
    static string Reading(SpriteDigit d)
    {
        // Hidden slots are skipped and a sprite's index is its digit, so slots showing sprites 4
        // and 7 read as 47. A sprite outside the table would add -1.
        var s = "";
        foreach (var slot in d.DigitImage)
            if (slot.gameObject.activeSelf) s += Array.IndexOf(SpriteArt.Digits, slot.sprite).ToString();
        return s;
    }

    [Fact]
    public void The_speedometer_reads_the_car_speed_in_digits_and_the_hud_wears_the_chosen_paint()
    {
        GameServices.Ensure();
        var paint = new Color(0.1f, 0.6f, 0.9f, 1f);
        // The paint is set before the scene loads, so the HUD has it from the start.
        PlayerInventory.Instance.CurrentHUDColor = paint;
        SceneManager.LoadScene(SceneNames.OpenWorldNew);
        host.Step(2);
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel"), 15f));
        host.Tap(Key.Enter);
        var world = ScenesController.Instance;
        // Takes the place of walking up to the car: the E key needs a chosen car and a visible
        // button.
        world.tempCar = world.GarageComeCar;
        world.CarEnterButton.SetActive(true);
        host.Step();
        host.Tap(Key.E);
        Assert.True(world.CarDriving);
        host.RunFor(1.5f);

        var digits = host.Find("SpeedDigits").GetComponent<SpriteDigit>();
        Assert.Equal("0", Reading(digits));
        host.Hold(Key.W, 3f);
        var car = VehicleSceneRegistry.Current.activePlayerVehicle;
        // The speed is rounded to a whole number because the digits show no fraction.
        int speed = Mathf.RoundToInt(car.speed);
        Assert.True(speed > 20, $"speed {speed}");
        Assert.Equal(speed.ToString(), Reading(digits));
        Assert.Equal(3, digits.DigitImage.Length);

        var tint = HUDColorApplier.Instance;
        Assert.NotNull(tint);
        Assert.Equal(4, tint.HUDElements.Count);
        Assert.All(tint.HUDElements, e => Assert.Equal(paint, e.color));
    }
}
