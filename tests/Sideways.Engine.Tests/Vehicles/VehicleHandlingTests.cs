/*
 * Drives a simulated car over flat or sloping ground and checks the figures a player would feel. A
 * test may pick a handling type, then lays the ground, places the car and usually hands
 * TestTrack.Run a callback that sets inputs and records extremes for the asserts that follow. Time
 * is counted in those callbacks at 0.02 s a call, so it is right only while Run steps at that
 * rate. Two helpers script the slides: FlickAndHold writes to the car's input fields, while
 * KeyboardDrift presses keys.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Engine.Tests.Vehicles;

/// <summary>The car as a player meets it: pace, top speed, drifting, stopping, holding on a hill.</summary>
public class VehicleHandlingTests
{
    readonly ITestOutputHelper output;

    public VehicleHandlingTests(ITestOutputHelper output)
    {
        this.output = output;
        Runtime.Reset();
    }

    [Theory]
    [InlineData(VehicleSettings.BehaviorType.Drift)]
    [InlineData(VehicleSettings.BehaviorType.Racing)]
    [InlineData(VehicleSettings.BehaviorType.Simulator)]
    public void FullThrottlePassesHundredBriskly(VehicleSettings.BehaviorType type)
    {
        VehicleSettings.Instance.behaviorType = type;
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        // -1 means 100 km/h has not been reached. The first callback at or above 100 stores its
        // time and later ones leave it alone; if none does, -1 fails the range check.
        float t = 0f, reached = -1f;
        TestTrack.Run(12f, () =>
        {
            car.gasInput = 1f;
            if (reached < 0f && car.speed >= 100f) reached = t;
            t += 0.02f;
        });
        output.WriteLine($"{type}: 0-100 km/h in {reached:F2} s");
        Assert.InRange(reached, 4.5f, 8.5f);
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(120f)]
    [InlineData(80f)]
    public void TopSpeedNeverPassesTheLimit(float limit)
    {
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        car.maxspeed = limit;
        float top = 0f, lowest = float.MaxValue;
        TestTrack.Run(60f, () =>
        {
            car.gasInput = 1f;
            top = MathF.Max(top, car.speed);
            lowest = MathF.Min(lowest, car.transform.position.Y);
        });
        output.WriteLine($"limit {limit}: top {top:F1} km/h, lowest body {lowest:F3} m");
        // The limit has no tolerance, and the 90% floor stops a car that barely moves from
        // passing: with a limit of 80 the peak must be above 72 and at most 80 km/h.
        Assert.True(top <= limit, $"reached {top} km/h with a limit of {limit}");
        Assert.True(top > limit * 0.9f, $"only reached {top} km/h of {limit}");
        Assert.True(lowest > -0.2f, "the car sank into the ground");
    }

    [Fact]
    public void ZeroTopSpeedKeepsTheCarWhereItIs()
    {
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        // A second without input passes before the position is taken, so settling does not count
        // towards the 0.1 m.
        TestTrack.Run(1f);
        car.maxspeed = 0f;
        var p0 = car.transform.position;
        TestTrack.Run(5f, () => car.gasInput = 1f);
        Assert.True((car.transform.position - p0).Length() < 0.1f);
    }

    // Drives up to speed, flicks the car with the wheel (and the handbrake if asked), then holds
    // the throttle down and counter-steers the way a player does: more opposite lock the wider
    // the tail swings, back into the turn as it closes. Returns the longest time above 30 degrees.
    float FlickAndHold(VehicleController car, bool handbrake, float entryKmh, float aimDegrees, out float slowest, out float widest, float holdGas = 1f)
    {
        float entry = -1f, t = 0f, run = 0f, best = 0f, low = float.MaxValue, wide = 0f;
        TestTrack.Run(22f, () =>
        {
            // This return skips the increment of t, so t stays just past entry + 8 and each later
            // callback ends here too: the inputs stay at zero and nothing more is measured. The
            // hold gets its full length only if the car is up to speed by about 14 s of the 22.
            if (entry >= 0f && t - entry > 8f) { car.gasInput = 0f; car.steerInput = 0f; return; }
            if (entry < 0f)
            {
                car.gasInput = 1f;
                if (car.speed >= entryKmh) entry = t;
            }
            else if (t - entry < 0.5f)
            {
                car.gasInput = 0.6f; car.steerInput = -1f; car.handbrakeInput = handbrake ? 1f : 0f;
            }
            else
            {
                car.handbrakeInput = 0f; car.gasInput = holdGas;
                float a = car.signedDriftAngle;
                // The distance from aimDegrees sets how much lock, and the side of the slide sets
                // its sign. With an aim of 35, a slide of 50 degrees gives (50 - 35) / 15 = 1,
                // full lock; 42.5 gives half; 20 gives -1, full lock the other way. At exactly
                // zero Sign returns 0 and the wheel is straight.
                car.steerInput = Mathf.Clamp((MathF.Abs(a) - aimDegrees) / 15f, -1f, 1f) * MathF.Sign(a);
            }
            if (entry >= 0f && t - entry > 0.5f)
            {
                // Falling to 30 degrees or less restarts the count, so short slides do not add up.
                // The lowest speed is taken only while sliding and stays at float.MaxValue if the
                // angle never passes 30.
                if (car.driftAngle > 30f) { run += 0.02f; best = MathF.Max(best, run); low = MathF.Min(low, car.speed); } else run = 0f;
                wide = MathF.Max(wide, car.driftAngle);
            }
            t += 0.02f;
        });
        slowest = low; widest = wide;
        return best;
    }

    [Theory]
    [InlineData(85f)]
    [InlineData(100f)]
    [InlineData(120f)]
    public void HandbrakeFlickHoldsADrift(float entryKmh)
    {
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        float held = FlickAndHold(car, true, entryKmh, 35f, out float slowest, out float widest);
        output.WriteLine($"entry {entryKmh} km/h: held {held:F2} s above 30 deg, widest {widest:F1}, slowest {slowest:F1} km/h");
        Assert.True(held >= 1f, $"held only {held:F2} s above 30 degrees");
        // A car that spins can also spend a second above 30 degrees, so the time held proves a
        // drift only together with this bound.
        Assert.True(widest < 90f, $"spun round ({widest:F0} degrees)");
    }

    // Without the handbrake only the throttle can break the tail loose: part throttle keeps the
    // car nearly in line, flat out with the wheel turned into the slide is a power slide.
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(1f, true)]
    public void WithoutTheHandbrakeOnlyFullThrottleBreaksTheTailLoose(float gas, bool slides)
    {
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        // Entry speed, aim and the 0.6 throttle of the flick are the same in both rows, so only
        // the throttle held afterwards differs.
        float held = FlickAndHold(car, false, 90f, 35f, out _, out float widest, gas);
        output.WriteLine($"no handbrake, gas {gas}: held {held:F2} s, widest {widest:F1}");
        if (slides) Assert.True(held >= 1f, $"held {held:F2} s");
        else Assert.True(held < 1f, $"held {held:F2} s");
    }

    [Fact]
    public void ReleasedCarComesToRestAndStays()
    {
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(5f, () => car.gasInput = 1f);
        Assert.True(car.speed > 60f);
        car.gasInput = 0f;
        float stopped = -1f, t = 0f;
        TestTrack.Run(60f, () => { if (stopped < 0f && car.speed < 0.05f) stopped = t; t += 0.02f; });
        output.WriteLine($"coasted to rest in {stopped:F1} s");
        Assert.InRange(stopped, 0f, 55f);
        // Three more seconds let the last motion die out before the reference position is taken.
        // Comparing positions over the next 10 s catches a creep too slow to show in the speed
        // check.
        TestTrack.Run(3f);
        var p0 = car.transform.position;
        TestTrack.Run(10f);
        Assert.True((car.transform.position - p0).Length() < 0.01f, "the car crept after stopping");
    }

    [Theory]
    [InlineData(10f, true, true)]
    [InlineData(-10f, true, true)]
    [InlineData(10f, false, false)]
    public void HandbrakeHoldsOnASlope(float slope, bool handbrake, bool holds)
    {
        TestTrack.Ground(slope);
        var car = TestTrack.Car(Vector3.Zero, 0f, slope);
        // The handbrake is on for the first two seconds in every row, so each starts from a held
        // car. The row that then lets go shows that the slope does move a free car, which gives
        // the holding rows their meaning.
        car.handbrakeInput = 1f;
        TestTrack.Run(2f);
        car.handbrakeInput = handbrake ? 1f : 0f;
        var p0 = car.transform.position;
        TestTrack.Run(10f);
        float moved = (car.transform.position - p0).Length();
        output.WriteLine($"slope {slope}, handbrake {handbrake}: moved {moved:F3} m in 10 s");
        if (holds) Assert.True(moved < 0.05f);
        else Assert.True(moved > 1f);
    }

    [Theory]
    [InlineData(VehicleSettings.BehaviorType.Drift, true)]
    [InlineData(VehicleSettings.BehaviorType.Fun, true)]
    [InlineData(VehicleSettings.BehaviorType.SemiArcade, true)]
    [InlineData(VehicleSettings.BehaviorType.Simulator, false)]
    public void DriftAidsCatchTheSlideThatSpinsAnUnaidedCar(VehicleSettings.BehaviorType type, bool caught)
    {
        VehicleSettings.Instance.behaviorType = type;
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        float held = FlickAndHold(car, true, 100f, 35f, out _, out float widest);
        output.WriteLine($"{type}: held {held:F2} s, widest {widest:F1}");
        if (caught) Assert.True(held >= 1f && widest < 90f, $"held {held:F2} s, widest {widest:F0}");
        else Assert.True(widest > 90f, $"widest {widest:F0}");
    }

    // The keys a drifter uses: Space with A to throw it in, then D (opposite lock) with W held to
    // keep it there; how it ends is the test's to choose. Returns the longest run above 30 degrees.
    float KeyboardDrift(VehicleController car, Action<float> ending, out float slowest, out float endedAfter, out float widest)
    {
        VehicleSceneRegistry.Instance.activePlayerVehicle = car;
        float t = 0f, entry = -1f, run = 0f, held = 0f, slow = float.MaxValue, ended = -1f, wide = 0f;
        TestTrack.Run(20f, () =>
        {
            if (entry < 0f && car.speed > 95f) entry = t;
            // Time since entry, kept at -1 during the run-up so that none of the key windows below
            // opens early.
            float e = entry < 0f ? -1f : t - entry;
            Input.SetKey(Key.W, true);
            Input.SetKey(Key.Space, e >= 0f && e < 0.5f);
            Input.SetKey(Key.A, e >= 0f && e < 0.5f);
            Input.SetKey(Key.D, e >= 0.5f && e < 6f);
            // The ending runs after the standard keys and on each callback from 6 s on. W is
            // pressed again above every time, so an ending that lifted it only once would be
            // undone on the next callback.
            if (e >= 6f) ending(e - 6f);
            Input.BeginFrame();
            if (e > 0.5f && e < 6f)
            {
                if (car.driftAngle > 30f) { run += 0.02f; held = MathF.Max(held, run); slow = MathF.Min(slow, car.speed); } else run = 0f;
            }
            // Unlike the time held, this goes on past 6 s, so a spin set off by the ending still
            // counts.
            if (e > 0.5f) wide = MathF.Max(wide, car.driftAngle);
            // Stores the first time after the ending starts that the angle is under 10 degrees. It
            // stays -1 if that never happens, which fails the range a graceful ending is held to.
            if (e >= 6f && ended < 0f && car.driftAngle < 10f) ended = e - 6f;
            t += 0.02f;
        });
        foreach (var k in new[] { Key.W, Key.A, Key.D, Key.Space }) Input.SetKey(k, false);
        slowest = slow; endedAfter = ended; widest = wide;
        return held;
    }

    public static IEnumerable<object[]> Endings => new[]
    {
        new object[] { "lift off the throttle, keep the lock", (Action<float>)(_ => Input.SetKey(Key.W, false)), true },
        new object[] { "straighten the wheel, throttle on", (Action<float>)(_ => Input.SetKey(Key.D, false)), true },
        new object[] { "steer into the slide", (Action<float>)(_ => { Input.SetKey(Key.D, false); Input.SetKey(Key.A, true); }), false },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void AKeyboardDrifterHoldsTheSlideOnOppositeLockAndChoosesHowItEnds(string how, Action<float> ending, bool graceful)
    {
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        float held = KeyboardDrift(car, ending, out float slowest, out float ended, out float widest);
        output.WriteLine($"{how}: held {held:F2} s above 30 deg, slowest {slowest:F1} km/h, ended after {ended:F2} s, widest {widest:F0}");
        Assert.True(held >= 4f, $"held only {held:F2} s");
        Assert.True(slowest >= 80f, $"slowed to {slowest:F0} km/h");
        if (graceful)
        {
            Assert.InRange(ended, 0.4f, 2.5f);
            Assert.True(widest < 80f, $"swung to {widest:F0} degrees");
        }
        else Assert.True(widest > 90f, $"steering into it should spin the car, widest {widest:F0}");
    }

    [Theory]
    [InlineData(VehicleSettings.BehaviorType.Drift)]
    [InlineData(VehicleSettings.BehaviorType.Simulator)]
    [InlineData(VehicleSettings.BehaviorType.Fun)]
    public void SlalomAtSpeedKeepsTheCarOnItsWheels(VehicleSettings.BehaviorType type)
    {
        VehicleSettings.Instance.behaviorType = type;
        TestTrack.Ground();
        var car = TestTrack.Car(Vector3.Zero);
        float t = 0f, lowestUp = 1f, wheelsUp = 0f;
        TestTrack.Run(40f, () =>
        {
            car.gasInput = 1f;
            // Full lock one way then the other once fast, with a handbrake stab now and then.
            if (car.speed > 120f || t > 14f)
            {
                car.steerInput = MathF.Sin(t * 2.5f) > 0f ? 1f : -1f;
                // Counts half seconds and pulls the handbrake in each seventh one: from 14.0 to
                // 14.5 s the count is 28 and 28 % 7 is 0, so it is on, then off until 17.5 s. The
                // steering above swaps sides every pi / 2.5, about 1.26 s.
                car.handbrakeInput = (int)(t * 2f) % 7 == 0 ? 1f : 0f;
            }
            lowestUp = MathF.Min(lowestUp, car.transform.up.Y);
            if (!car.isGrounded) wheelsUp += 0.02f;
            t += 0.02f;
        });
        output.WriteLine($"{type}: lowest up {lowestUp:F4}, airborne {wheelsUp:F2} s");
        // up.Y is the cosine of the tilt, so 0.7 allows about 45 degrees. Time off the ground is
        // only written out.
        Assert.True(lowestUp > 0.7f, $"rolled to {lowestUp}");
    }
}
