using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

/// <summary>The stunt park's loop and half-pipe driven with the real car physics.</summary>
public class StuntParkTests : GameTestBase
{
    readonly HeadlessHost host;

    public StuntParkTests()
    {
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.1f; n.Seed = 3; };
    }

    /// <summary>The park loaded with the chosen car, the player at the wheel.</summary>
    VehicleController Drive(int carIndex)
    {
        GameServices.Ensure();
        host.Step();
        SharedObject.Instance.CarIndex = carIndex;
        SceneManager.Register(SceneNames.Stunt, 6, ArenaScene.Builder(ArenaKind.Stunt));
        SceneManager.LoadScene(SceneNames.Stunt);
        host.Step(2);
        var world = ScenesController.Instance;
        world.SkipCutScene();
        host.Step();
        world.ObjectiveOk();
        host.Step();
        world.EnterCar1();
        host.Step(5);
        var car = world.tempCar.GetComponent<VehicleController>();
        car.externalController = true;
        car.handbrakeInput = 0f;
        return car;
    }

    static void Place(VehicleController car, Vector3 at, float yaw)
    {
        var rot = Rot.Euler(0f, yaw, 0f);
        var rb = car.rigid;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        rb.position = at;
        rb.rotation = rot;
        car.transform.SetPositionAndRotation(at, rot);
    }

    /// <summary>
    /// From a standstill 40 m before the boost pad, full throttle, lined up on the approach like a
    /// player would (the wheel straight once on the loop): over the top on the wheels, upside
    /// down, and out the far side on the ground, still at speed.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    [InlineData(2)]
    [InlineData(8)]
    public void A_car_from_the_boost_pad_drives_round_the_loop_on_its_wheels(int carIndex)
    {
        var car = Drive(carIndex);
        var heading = ArenaLayouts.LoopHeading;
        var side = new Vector3(heading.Z, 0f, -heading.X);
        Place(car, ArenaLayouts.LoopPad - heading * 40f + new Vector3(0f, 0.1f, 0f), ArenaLayouts.LoopYaw);
        host.Step(3);
        var pad = EngineObject.FindObjectOfType<BoostPad>();
        float top = 0f, minUp = 1f;
        int airborneInLoop = 0;
        bool out_ = false;
        var trace = new System.Text.StringBuilder();
        for (int f = 0; f < 60 * 14 && !out_; f++)
        {
            var p = car.transform.position;
            float along = Vector3.Dot(p - ArenaLayouts.LoopEntry, heading);
            float lateral = Vector3.Dot(p - ArenaLayouts.LoopEntry, side);
            car.gasInput = 1f;
            car.steerInput = along < 0f ? Math.Clamp(-lateral * 0.3f - Vector3.Dot(car.transform.forward, side) * 2f, -1f, 1f) : 0f;
            host.Step();
            if (car.impactCount > 0) { trace.Append($"\n  hit {car.lastImpact.strength:0.0} {car.lastImpact.other?.gameObject.name} at {car.lastImpact.point}"); car.impactCount = 0; }
            var g = EngineObject.FindObjectOfType<LoopGuide>();
            if (f % 5 == 0) trace.Append($"\n{f} {p.X:0.0},{p.Y:0.0},{p.Z:0.0} up {car.transform.up.Y:0.00} v {car.speed:0} g {car.isGrounded} n {g.nearest} top {g.overTheTop} loops {g.loops} guiding {g.guiding}");
            if (p.Y > 3f)
            {
                top = MathF.Max(top, p.Y);
                if (!car.isGrounded) airborneInLoop++;
                if (car.isGrounded) minUp = MathF.Min(minUp, car.transform.up.Y);
            }
            out_ = top > 15f && p.Y < 0.3f && along > 35f;
        }
        Assert.True(pad.boosts > 0, "the pad never pushed the car");
        Assert.True(top > ArenaLayouts.LoopHeight - 1f, $"the car only reached {top:0.0} m of the loop's {ArenaLayouts.LoopHeight:0.0}");
        Assert.True(minUp < -0.9f, $"never upside down on its wheels (up {minUp:0.00})");
        Assert.True(airborneInLoop < 6, $"{airborneInLoop} steps with no wheel on the loop");
        Assert.True(out_, $"never came out of the loop: at {car.transform.position} top {top:0.0}" + trace);
        Assert.True(car.transform.up.Y > 0.95f && car.speed > 50f, $"came out at {car.speed:0} km/h, up {car.transform.up.Y:0.00}");
        // Round on the wheels: the loop's bonus, and no flight.
        host.Step(10);
        var stunt = EngineObject.FindObjectOfType<StuntScorer>();
        Assert.True(0 == stunt.flights && ScoreManager.instance.TotalScoreCounter == StuntScorer.LoopBonus, $"flights {stunt.flights} score {ScoreManager.instance.TotalScoreCounter}" + trace);
        Assert.Equal(StuntScorer.LoopBonus, ScoreManager.instance.TotalScoreCounter);
    }

    /// <summary>
    /// Down the half-pipe along the west wall, then full lock across into the east wall: up its
    /// curve, over the lip into the air, and down again on the wheels, which scores the air time.
    /// </summary>
    [Fact]
    public void A_car_swung_up_the_half_pipe_wall_flies_and_lands_on_its_wheels_for_points()
    {
        var car = Drive(0);
        var start = new Vector3(ArenaLayouts.HalfPipeX - 3f, 0.1f, ArenaLayouts.HalfPipeZ0 - 50f);
        Place(car, start, 0f);
        host.Step(3);
        var stunt = EngineObject.FindObjectOfType<StuntScorer>();
        var trace = new System.Text.StringBuilder();
        float top = 0f;
        for (int f = 0; f < 60 * 14 && stunt.flights == 0; f++)
        {
            var p = car.transform.position;
            car.gasInput = 1f;
            float yaw = MathF.Atan2(car.transform.forward.X, car.transform.forward.Z) * Mathf.Rad2Deg;
            bool turn = p.Z > ArenaLayouts.HalfPipeZ0 + 5f;
            car.steerInput = turn ? (p.Y < 1f ? 1f : 0f) : Math.Clamp(-yaw / 20f - (p.X - start.X) * 0.2f, -1f, 1f);
            host.Step();
            top = MathF.Max(top, p.Y);
            if (f % 10 == 0) trace.Append($"\n{f} {p.X:0.0},{p.Y:0.0},{p.Z:0.0} up {car.transform.up.Y:0.00} v {car.speed:0} air {stunt.air:0.0}");
        }
        Assert.True(top > ArenaLayouts.HalfPipeLipHeight, $"only {top:0.0} m up the wall" + trace);
        Assert.Equal(1, stunt.flights);
        Assert.True(stunt.lastPoints >= StuntScorer.Points(StuntScorer.MinAirSeconds, true), $"landed for {stunt.lastPoints}" + trace);
        Assert.Equal(stunt.lastPoints, ScoreManager.instance.TotalScoreCounter);
    }
}
