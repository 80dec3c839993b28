/*
 * Each test builds a HandlingRig, which resets the shared runtime, lays a pad, spawns the named
 * car and lets it settle for a second. The test then usually brings the car to speed and drives it
 * through a callback that runs before each 0.02 s frame, so what the callback reads is the result
 * of the previous step. The rig is held in a using statement because its disposal resets the
 * runtime again. Measurements go to the test output before the assertions that judge them, so they
 * are logged even when a bound fails.
 */
using System.Linq;
using Sideways.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.Vehicle;

/// <summary>
/// The catalogue's cars as a drifter meets them, measured through the real car package on a flat
/// pad: slides held on opposite lock, speed kept through them, power oversteer, top speeds, kerbs
/// and the hand-over's brake hold.
/// </summary>
public class CatalogueHandlingTests : GameTestBase
{
    readonly ITestOutputHelper output;

    public CatalogueHandlingTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// The car is picked by power and not by a fixed name, so the choice follows the catalogue; on
    /// equal power the earlier entry wins because OrderBy is stable.
    /// </summary>
    static string Weakest => CarCatalog.All.OrderBy(c => c.Handling.PowerKw).First().Name;
    /// <summary>
    /// First throws if the catalogue holds no rear-driven car, so these tests need at least one.
    /// </summary>
    static string MostPowerfulRearDriven =>
        CarCatalog.All.Where(c => c.Handling.Drive == DriveType.RWD).OrderByDescending(c => c.Handling.PowerKw).First().Name;

    /// <summary>The weakest car, one from the middle of the range and the most powerful rear-driven one.</summary>
    public static IEnumerable<object[]> ThreeCars => new[]
    {
        new object[] { Weakest },
        new object[] { CarCatalog.All.OrderBy(c => c.Handling.PowerKw).ElementAt(CarCatalog.Count / 2).Name },
        new object[] { MostPowerfulRearDriven },
    };

    /// <summary>
    /// Only names are passed as test data; the rig looks the car up again by name.
    /// </summary>
    public static IEnumerable<object[]> EveryCar => CarCatalog.All.Select(c => new object[] { c.Name });

    [Theory]
    [MemberData(nameof(ThreeCars))]
    public void OppositeLockAndThrottleHoldAFlickedSlide(string car)
    {
        using var rig = new HandlingRig(car);
        Assert.True(rig.SpeedUpTo(100f));
        // The result is the sum of all qualifying steps in the six seconds, not one unbroken
        // stretch, and widest ignores the first half second. If no step qualifies, slowest stays
        // at float.MaxValue.
        float held = rig.FlickAndCounterSteer(6f, out float widest, out float slowest);
        output.WriteLine($"{car}: {held:F2} s above 30 deg and 80 km/h, widest {widest:F0}, slowest {slowest:F0} km/h");
        Assert.True(held >= 3f, $"held only {held:F2} s");
        Assert.True(widest < 80f, $"swung round to {widest:F0} degrees");
    }

    [Theory]
    [MemberData(nameof(ThreeCars))]
    public void ASlideEnteredAtEightyFiveKeepsEightyForTwoSeconds(string car)
    {
        using var rig = new HandlingRig(car);
        Assert.True(rig.SpeedUpTo(85f));
        // The longest unbroken stretch of the slide (past 30 degrees) at 80 km/h or more.
        float run = 0f, best = 0f, t = 0f;
        var c = rig.Car;
        rig.Run(5f, () =>
        {
            c.gasInput = 1f;
            // After half a second of handbrake and full left, the wheel follows the slide: no lock
            // up to 10 degrees, full lock from 25. At 17.5 degrees, (17.5 - 10) / 15 gives half
            // lock.
            if (t < 0.5f) { c.handbrakeInput = 1f; c.steerInput = -1f; }
            else { c.handbrakeInput = 0f; c.steerInput = MathF.Sign(c.signedDriftAngle) * Mathf.Clamp01((c.driftAngle - 10f) / 15f); }
            // The run restarts only when speed drops below 80 with the angle still past 30
            // degrees. At 30 degrees or less neither branch runs, so the count pauses and can
            // resume.
            if (c.driftAngle > 30f && c.speed >= 80f) { run += Frames.Dt; best = MathF.Max(best, run); }
            else if (c.driftAngle > 30f) run = 0f;
            t += Frames.Dt;
        });
        output.WriteLine($"{car}: {best:F2} s in the slide at 80 km/h or more");
        Assert.True(best >= 2f, $"kept 80 km/h for only {best:F2} s");
    }

    [Fact]
    public void FullThrottleAndLockStepAPowerfulTailOutAndBarelyMoveTheWeakest()
    {
        // Uses throttle and full left lock without the handbrake, so the angle comes from engine
        // power and steering alone. Each call disposes its rig before the next car is built.
        float Widest(string car)
        {
            using var rig = new HandlingRig(car);
            Assert.True(rig.SpeedUpTo(80f));
            float wide = 0f;
            rig.Run(2f, () => { rig.Car.gasInput = 1f; rig.Car.steerInput = -1f; wide = MathF.Max(wide, rig.Car.driftAngle); });
            return wide;
        }
        string strong = MostPowerfulRearDriven, weak = Weakest;
        float strongAngle = Widest(strong), weakAngle = Widest(weak);
        output.WriteLine($"{strong}: {strongAngle:F0} deg; {weak}: {weakAngle:F0} deg");
        Assert.True(strongAngle > 30f, $"{strong} only reached {strongAngle:F0} degrees");
        Assert.True(weakAngle < 10f, $"{weak} stepped out to {weakAngle:F0} degrees");
    }

    [Theory]
    [MemberData(nameof(EveryCar))]
    public void EveryCarReachesItsRatedTopSpeed(string car)
    {
        using var rig = new HandlingRig(car);
        float rated = rig.Spec.Handling.MaxSpeedKmh, top = 0f, t = 0f;
        // Long enough for the heaviest to get there; stop once it is clearly there.
        while (t < 90f && top < rated - 1f)
        {
            // Speed is sampled each step, but the loop condition is tested once per simulated
            // second.
            rig.Run(1f, () => { rig.Car.gasInput = 1f; top = MathF.Max(top, rig.Car.speed); });
            t += 1f;
        }
        output.WriteLine($"{car}: {top:F1} of {rated:F0} km/h after {t:F0} s");
        // For a rated 200 km/h the loop ends once top reaches 199 or 90 seconds have passed, and
        // anything from 190 to 200.5 is accepted.
        Assert.True(top >= rated * 0.95f, $"{car} reached only {top:F1} of {rated:F0} km/h");
        Assert.True(top <= rated + 0.5f, $"{car} ran past its limit to {top:F1} km/h");
    }

    [Fact]
    public void ASpeedCapHoldsAtItsValue()
    {
        using var rig = new HandlingRig(Weakest);
        rig.Car.maxspeed = 80f;
        // The peak shows whether the car overshoots the cap and the last reading whether it sags
        // below it; both must lie between 79 and 80.
        float top = 0f, settled = 0f;
        rig.Run(30f, () => { rig.Car.gasInput = 1f; top = MathF.Max(top, rig.Car.speed); settled = rig.Car.speed; });
        output.WriteLine($"cap 80: top {top:F2}, settled at {settled:F2} km/h");
        Assert.InRange(top, 79f, 80f);
        Assert.InRange(settled, 79f, 80f);
    }

    [Theory]
    [MemberData(nameof(ThreeCars))]
    public void AFifteenCentimetreKerbAtHundredIsAbsorbed(string car)
    {
        using var rig = new HandlingRig(car);
        Assert.True(rig.SpeedUpTo(100f));
        // The slab's edge is 15 m ahead, which takes about half a second at 100 km/h, so most of
        // the three-second run is spent on top of it.
        rig.AddKerb(15f, 0.15f);
        float run = 0f, longest = 0f, lowestUp = 1f;
        rig.Run(3f, () =>
        {
            rig.Car.gasInput = 0.5f;
            // One grounded step resets the count, so longest is a single flight and not the total;
            // 0.2 s is ten steps.
            if (!rig.Car.isGrounded) { run += Frames.Dt; longest = MathF.Max(longest, run); } else run = 0f;
            // The Y part of the up vector is the cosine of the tilt, so the 0.95 limit allows
            // about 18 degrees.
            lowestUp = MathF.Min(lowestUp, rig.Car.transform.up.Y);
        });
        output.WriteLine($"{car}: longest airborne {longest:F2} s, lowest up {lowestUp:F3}, now at {rig.Car.transform.position.Y:F2} m");
        Assert.True(longest <= 0.2f, $"airborne for {longest:F2} s");
        Assert.True(lowestUp > 0.95f, $"tipped to {lowestUp:F2}");
        Assert.True(rig.Car.transform.position.Y > 0.1f, "the car is not up on the raised slab");
    }

    [Fact]
    public void AHandOverHoldKeepsTheCarInDriveWhileThePedalStillSelectsReverse()
    {
        using var rig = new HandlingRig(Weakest);
        var c = rig.Car;
        // The hand-over holds the brake control down for half a second and the car on its brakes.
        c.HoldBrakes(0.9f);
        rig.Run(0.5f, () => c.brakeInput = 1f);
        // The pedal eases off at 5 per second, or 0.1 per step, and so reaches zero after ten
        // steps, for the rest of the run to show any creep.
        rig.Run(1.5f, () => c.brakeInput = MathF.Max(0f, c.brakeInput - 5f * Frames.Dt));
        output.WriteLine($"after the hold: direction {c.direction}, speed {c.forwardSpeed:F2} km/h");
        Assert.Equal(1, c.direction);
        Assert.True(MathF.Abs(c.forwardSpeed) < 0.5f, $"crept at {c.forwardSpeed:F2} km/h");

        // The player's own brake at a standstill still backs the car up.
        rig.Run(1.5f, () => c.brakeInput = 1f);
        // The same full pedal now selects reverse, which shows that the hold, and not the pedal,
        // kept the car in drive earlier.
        Assert.Equal(-1, c.direction);
        Assert.True(c.forwardSpeed < -1f);
        // And the throttle ends a hold at once.
        c.brakeInput = 0f;
        // The pedal was cleared first because the last run left it at 1 and the callback below
        // sets only the gas.
        c.HoldBrakes(5f);
        rig.Run(0.1f, () => c.gasInput = 1f);
        Assert.False(c.isHoldingBrakes);
    }
}
