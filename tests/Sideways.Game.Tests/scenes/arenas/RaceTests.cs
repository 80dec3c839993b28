/*
 * Runs the circuit race headless, from the starting lights to the result panel, and checks places,
 * prize, lap times and the ordinal texts. The constructor loads the racing scene, and ToTheLights
 * brings it to the countdown, so a change to the lap count has to come before that call. To finish
 * a race without a person, the tests put a RaceDriver on the player's car and release it with Go
 * once the phase is Racing. The full-length test also measures every car on each step and reloads
 * the scene in a second host to read the best lap again.
 */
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

    /// <summary>
    /// Looked up again on each use, so after the scene is loaded a second time it gives the new
    /// manager and not the old one.
    /// </summary>
    static RaceManager Race => EngineObject.FindObjectOfType<RaceManager>();

    /// <summary>
    /// Returns while the lights still hold the cars. Callers wait for the Racing phase themselves.
    /// </summary>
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
        // The player already sits in the car during the countdown, but its controls stay locked
        // until the phase changes.
        Assert.False(player.canControl);
        host.RunFor(1.5f);
        Assert.Equal(RaceManager.Phase.Countdown, Race.phase);
        // The limit is 2 km/h and not zero, which leaves room for a car settling on its wheels.
        foreach (var o in Race.opponents) Assert.True(o.car.speed < 2f);

        Assert.True(host.RunUntil(() => Race.phase == RaceManager.Phase.Racing, 3f));
        Assert.True(player.canControl);
        host.RunFor(20f);
        foreach (var o in Race.opponents)
        {
            Assert.True(o.car.speed > 30f, $"{o.name} at {o.car.speed:0} km/h");
            // Still on the circuit: near its line.
            int i = RaceDriver.Nearest(Race.line, o.transform.position, 0);
            // This measures to the nearest point of the line, not to the stretch between two
            // points, so the 20 m has to cover some of the spacing between points too.
            Assert.True(System.Numerics.Vector3.Distance(Race.line[i], o.transform.position) < 20f, $"{o.name} left the track");
        }
    }

    [Fact]
    public void A_race_finishes_after_its_laps_with_the_places_in_order_and_the_prize_paid()
    {
        Race.laps = 1;
        // Emptied first so that the cash read at the end is the prize alone.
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
        // Places count from 1 and the prize table from 0, so first place reads entry 0.
        Assert.Equal(RaceManager.PrizeByPosition[place - 1], PlayerInventory.Instance.GetCash());
        Assert.True(host.IsShown("ResultPanel"));
        Assert.True(Race.BestLap > 20f, $"best lap {Race.BestLap}");
        // The cars that finished first are ahead in the order.
        int ahead = 0;
        // Counts the rivals with an earlier finish time. A player in third place must find exactly
        // two.
        foreach (var r in Race.racers) if (r != Race.player && r.Finished && r.finishTime < Race.player.finishTime) ahead++;
        Assert.Equal(place - 1, ahead);
    }

    /// <summary>
    /// The full race, three laps, every car driven: each stays between the barriers and nobody
    /// needs putting back; the places at the flag follow the finishing times, the result screen
    /// shows the player's, and the best lap is one of the player's own laps and outlives a restart.
    /// </summary>
    [Fact]
    public void Three_laps_every_car_finishes_between_the_barriers_in_the_order_of_its_time()
    {
        Assert.Equal(3, Race.laps);
        ToTheLights();
        var car = ScenesController.Instance.tempCar;
        var driver = car.AddComponent<RaceDriver>();
        driver.line = Race.line;
        driver.topSpeedKmh = 175f;
        driver.cornerGrip = 5.4f;
        Assert.True(host.RunUntil(() => Race.phase == RaceManager.Phase.Racing, 4f));
        driver.Go();
        float worst = 0f;
        string worstAt = "";
        var lapTimes = new List<float>();
        int lastLap = 0;
        float lapStartedAt = 0f, clock = 0f;
        // Serves as the stop condition for RunUntil and as the probe that takes the measurements.
        // Its clock adds 1/60 s a call, so the lap times are right only while it is called once
        // per step of that length.
        bool AllHome()
        {
            clock += 1f / 60f;
            foreach (var r in Race.racers)
            {
                var p = r.car.transform.position;
                float d = DistanceToLine(Race.line, p);
                if (d > worst) { worst = d; worstAt = $"{r.car.name} at {p} lap {r.lap}"; }
            }
            if (Race.player.lap != lastLap)
            {
                // lastLap starts at 0, so the change to lap 1 only starts the timing. Each later
                // change closes a lap, and a three-lap race therefore leaves three times in the
                // list.
                if (lastLap >= 1) lapTimes.Add(clock - lapStartedAt);
                lastLap = Race.player.lap;
                lapStartedAt = clock;
            }
            // Waits for the opponents as well as the player, since the order by time below needs a
            // finish time from every racer.
            foreach (var r in Race.racers) if (!r.Finished) return false;
            return true;
        }
        Assert.True(host.RunUntil(AllHome, 400f), $"not all home: " + string.Join(", ", System.Linq.Enumerable.Select(Race.racers, r => $"lap {r.lap} at {r.along:0} pos {r.car.transform.position} v {r.car.GetComponent<VehicleController>().speed:0} resets {r.car.GetComponent<RaceDriver>()?.resets} idx {r.index} ctl {r.car.GetComponent<VehicleController>().canControl} gas {r.car.GetComponent<VehicleController>().gasInput} hb {r.car.GetComponent<VehicleController>().handbrakeInput} eng {r.car.GetComponent<VehicleController>().engineRunning} fuel {r.car.GetComponent<VehicleController>().fuelTank} kin {r.car.GetComponent<VehicleController>().rigid.isKinematic} grounded {r.car.GetComponent<VehicleController>().isGrounded} rpm {r.car.GetComponent<VehicleController>().engineRPM}")));
        // The barriers stand 10.5 m either side of the line.
        Assert.True(worst < RaceCircuit.HalfWidth + 4.5f, $"{worstAt} was {worst:0.0} m off the line");
        // A car that had been put back on the track could still pass the distance check, so the
        // resets are counted separately.
        foreach (var o in Race.opponents) Assert.Equal(0, o.resets);

        var byTime = System.Linq.Enumerable.ToList(System.Linq.Enumerable.OrderBy(Race.racers, r => r.finishTime));
        Assert.Equal(byTime.IndexOf(Race.player) + 1, Race.finishPosition);
        Assert.Equal(RaceManager.Ordinal(Race.finishPosition) + " PLACE", Race.ResultTitle.text);
        Assert.True(host.IsShown("ResultPanel"));
        Assert.Equal(Race.laps, lapTimes.Count);
        // The test's clock moves in whole steps of 1/60 s, so its laps may differ slightly from
        // the game's own; 0.1 s covers about six steps.
        Assert.InRange(Race.BestLap, System.Linq.Enumerable.Min(lapTimes) - 0.1f, System.Linq.Enumerable.Min(lapTimes) + 0.1f);
        // Kept in a local because Race will point to a different manager after the reload.
        float best = Race.BestLap;
        // The result's keys: Esc is MENU.
        host.RunFor(0.5f);
        host.Tap(Key.Escape);
        Assert.True(host.RunUntil(() => LoadScene.SceneName == SceneNames.SelectionScene, 5f), $"heading for {LoadScene.SceneName}");

        host.Dispose();
        Restart();
        var again = StartHost();
        SceneManager.Register(SceneNames.Racing, 7, RaceScene.Build);
        SceneManager.LoadScene(SceneNames.Racing);
        again.Step(2);
        Assert.Equal(best, Race.BestLap);
        Assert.Equal(RaceManager.FormatTime(best), Race.BestLapText.text);
    }

    /// <summary>
    /// Gives the distance on the ground plane from p to the closed line, ignoring height. For each
    /// segment, t is how far along it the nearest point lies, clamped to the ends. With a at (0,0)
    /// and b at (10,0), a point at (4,3) gives t = 0.4 and distance 3, while (13,4) gives 1.3,
    /// clamped to 1, and distance 5. A line with no points returns float.MaxValue.
    /// </summary>
    static float DistanceToLine(System.Numerics.Vector3[] line, System.Numerics.Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            var a = line[i];
            // The remainder joins the last point back to the first, closing the circuit.
            var b = line[(i + 1) % line.Length];
            var ab = new System.Numerics.Vector2(b.X - a.X, b.Z - a.Z);
            var ap = new System.Numerics.Vector2(p.X - a.X, p.Z - a.Z);
            // The floor of 1e-4 prevents a division by zero when two neighbouring points coincide;
            // t is then 0 and the distance is taken to a.
            float t = System.Math.Clamp(System.Numerics.Vector2.Dot(ap, ab) / System.MathF.Max(ab.LengthSquared(), 1e-4f), 0f, 1f);
            best = System.MathF.Min(best, (ap - ab * t).Length());
        }
        return best;
    }

    [Theory]
    [InlineData(1, "1ST")]
    [InlineData(2, "2ND")]
    [InlineData(3, "3RD")]
    [InlineData(4, "4TH")]
    public void Places_read_as_ordinals(int n, string text) => Assert.Equal(text, RaceManager.Ordinal(n));
}
