using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

public class RaceTests : GameTestBase
{
    readonly HeadlessHost host;

    public RaceTests()
    {
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.1f; n.Seed = 3; };
        SceneManager.Register(SceneNames.Racing, 7, RaceScene.Build);
        SceneManager.LoadScene(SceneNames.Racing);
        host.Step(2);
    }

    static RaceManager Race => EngineObject.FindObjectOfType<RaceManager>();

    void ToTheLights()
    {
        var world = ScenesController.Instance;
        world.SkipCutScene();
        host.Step();
        world.ObjectiveOk();
        Assert.True(host.RunUntil(() => Race.phase == RaceManager.Phase.Countdown, 5f));
    }

    [Fact]
    public void The_lights_hold_every_car_then_the_opponents_race_round_the_line()
    {
        Race.laps = 1;
        ToTheLights();
        Assert.True(ScenesController.Instance.CarDriving);
        var player = ScenesController.Instance.tempCar.GetComponent<VehicleController>();
        Assert.False(player.canControl);
        host.RunFor(1.5f);
        Assert.Equal(RaceManager.Phase.Countdown, Race.phase);
        foreach (var o in Race.opponents) Assert.True(o.car.speed < 2f);

        Assert.True(host.RunUntil(() => Race.phase == RaceManager.Phase.Racing, 3f));
        Assert.True(player.canControl);
        host.RunFor(20f);
        foreach (var o in Race.opponents)
        {
            Assert.True(o.car.speed > 30f, $"{o.name} at {o.car.speed:0} km/h");
            // Still on the circuit: near its line.
            int i = RaceDriver.Nearest(Race.line, o.transform.position, 0);
            Assert.True(System.Numerics.Vector3.Distance(Race.line[i], o.transform.position) < 20f, $"{o.name} left the track");
        }
    }

    [Fact]
    public void A_race_finishes_after_its_laps_with_the_places_in_order_and_the_prize_paid()
    {
        Race.laps = 1;
        EncryptedPrefs.SetInt(PrefKeys.Coins, 0);
        ToTheLights();
        // The player's car driven round by the same driver the opponents have.
        var car = ScenesController.Instance.tempCar;
        var driver = car.AddComponent<RaceDriver>();
        driver.line = Race.line;
        driver.laneOffset = 0f;
        driver.topSpeedKmh = 200f;
        driver.cornerGrip = 5.8f;
        Assert.True(host.RunUntil(() => Race.phase == RaceManager.Phase.Racing, 4f));
        driver.Go();

        Assert.True(host.RunUntil(() => Race.phase == RaceManager.Phase.Finished, 150f), $"no finish; lap {Race.player.lap} along {Race.player.along:0} of {Race.Length:0}");
        int place = Race.finishPosition;
        Assert.InRange(place, 1, 4);
        Assert.Equal(place, Race.PlayerPosition());
        Assert.Equal(RaceManager.PrizeByPosition[place - 1], PlayerInventory.Instance.GetCash());
        Assert.True(host.IsShown("ResultPanel"));
        Assert.True(Race.BestLap > 20f, $"best lap {Race.BestLap}");
        // The cars that finished first are ahead in the order.
        int ahead = 0;
        foreach (var r in Race.racers) if (r != Race.player && r.Finished && r.finishTime < Race.player.finishTime) ahead++;
        Assert.Equal(place - 1, ahead);
    }

    [Theory]
    [InlineData(1, "1ST")]
    [InlineData(2, "2ND")]
    [InlineData(3, "3RD")]
    [InlineData(4, "4TH")]
    public void Places_read_as_ordinals(int n, string text) => Assert.Equal(text, RaceManager.Ordinal(n));
}
