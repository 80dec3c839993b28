using System.Numerics;
using Sideways.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Engine.Tests.Vehicles;

public class DynamicsTuning
{
    readonly ITestOutputHelper output;
    public DynamicsTuning(ITestOutputHelper o) => output = o;

    /// <summary>
    /// Wheels 0 and 1 are the front pair and 2 and 3 the rear, with even indices on the left (side
    /// -1). All four are driven, the front pair steers and the rear pair has the handbrake, so the
    /// printouts use wheel 2 for the rear and wheel 0 for the front.
    /// </summary>
    internal static VehicleDynamics Car(VehicleSettings.BehaviorType type = VehicleSettings.BehaviorType.Drift)
    {
        var d = new VehicleDynamics { handling = HandlingPreset.Create(type) };
        d.wheels = new WheelSim[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2; int side = (i % 2 == 0) ? -1 : 1;
            d.wheels[i] = new WheelSim
            {
                mountLocal = new Vector3(0.78f * side, 0.45f, front ? 1.3f : -1.3f),
                radius = 0.34f, suspensionDistance = 0.2f, spring = 35000f, damper = 3500f, inertia = 1.2f,
                steers = front, driven = true, handbraked = !front, front = front, side = side, forceHeight = 0.1f,
            };
        }
        d.ResetState();
        return d;
    }

    internal static void Run(VehicleDynamics car, StandInBody body, float seconds, Func<float, DriveInput> input, Action<float> each = null)
    {
        for (float t = 0; t < seconds; t += 0.02f)
        {
            var i = input(t);
            // The body is passed twice, as the thing to push and as the ground to probe. The car
            // must step first: it adds forces that body.Step then integrates and clears.
            car.Step(body, body, i, 0.02f);
            body.Step(0.02f);
            each?.Invoke(t);
        }
    }

    [Fact]
    public void Report()
    {
        var car = Car();
        var body = new StandInBody();
        float t100 = -1, top = 0;
        Run(car, body, 40f, _ => new DriveInput { gas = 1, engineOn = true }, t =>
        {
            // The negative start value means not reached yet, so only the first crossing of 100
            // km/h is kept.
            if (t100 < 0 && car.speedKmh >= 100) t100 = t;
            top = MathF.Max(top, car.speedKmh);
            // t * 50 is the step number, so this prints about once a second.
            if (((int)(t * 50)) % 50 == 0) output.WriteLine($"t={t:F1} v={car.speedKmh:F1} gear={car.drivetrain.gear} rpm={car.drivetrain.engineRpm:F0} slipR={car.wheels[2].forwardSlip:F2} y={body.position.Y:F3} load={car.wheels[2].load:F0}/{car.wheels[0].load:F0}");
        });
        output.WriteLine($"0-100: {t100:F2}s top {top:F1}");
    }

    [Theory]
    [InlineData(0.5f, -0.5f, 1f)]
    [InlineData(0.5f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(0.5f, 9f, 1f)]
    [InlineData(0.5f, 8f, 1f)]
    public void Drift(float hbTime, float holdSteer, float holdGas)
    {
        var car = Car();
        var body = new StandInBody();
        // Negative while the car is still speeding up. The input callback sets it at 95 km/h, and
        // from then on times are measured from that moment.
        float entry = -1;
        float above = 0, best = 0;
        Run(car, body, 12f, t =>
        {
            if (entry < 0)
            {
                if (car.speedKmh >= 95f) entry = t;
                return new DriveInput { gas = 1, engineOn = true };
            }
            float e = t - entry;
            if (e < hbTime) return new DriveInput { gas = 0.6f, steer = -1, handbrake = 1, engineOn = true };
            // Values up to 5 are used as a fixed steering input. Larger ones select the simulated
            // driver instead: 8 steers smoothly, 9 in whole steps.
            float st = holdSteer;
            if (holdSteer > 5f)
            {
                // A driver aiming for 35 degrees: more counter-steer when the tail swings wider, into the turn when it closes.
                float a = car.slipAngle;
                // Slip of 45 degrees gives (45 - 35) / 15 = 0.67 towards the slip's sign, which
                // the keyboard variant rounds to 1. Slip of 20 gives -1, full lock the other way.
                st = Mathf.Clamp((MathF.Abs(a) - 35f) / 15f, -1f, 1f) * MathF.Sign(a);
                if (holdSteer > 8.5f) st = MathF.Round(st); // keyboard: full or nothing
            }
            return new DriveInput { gas = holdGas, steer = st, engineOn = true };
        }, t =>
        {
            if (entry < 0) return;
            float a = MathF.Abs(car.slipAngle);
            // Measures the longest unbroken stretch: dropping to 30 degrees or 40 km/h restarts
            // the count, and best keeps the record.
            if (a > 30 && car.speedKmh > 40) { above += 0.02f; best = MathF.Max(best, above); } else above = 0;
            if (((int)(t * 50)) % 10 == 0) output.WriteLine($"t={t - entry:F1} v={car.speedKmh:F1} slip={car.slipAngle:F1} yaw={car.yawRate:F2} gear={car.drivetrain.gear} rpm={car.drivetrain.engineRpm:F0} rs={car.wheels[2].forwardSlip:F2} steer={car.wheels[0].steerAngle:F1}");
        });
        output.WriteLine($"longest >30deg: {best:F2}s");
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 1f, 0f)]
    [InlineData(10f, 0f, 0f)]
    [InlineData(10f, 0f, 1f)]
    [InlineData(4f, 0f, 0f)]
    [InlineData(-10f, 1f, 0f)]
    public void Rest(float slope, float handbrake, float brake)
    {
        var car = Car();
        var body = new StandInBody();
        body.Tilt(slope);
        // settle
        Run(car, body, 2f, _ => new DriveInput { handbrake = 1, engineOn = true });
        // Taken after two seconds on the handbrake, so the drop onto the tilted plane is not
        // counted as creep.
        var p0 = body.position;
        Run(car, body, 10f, _ => new DriveInput { handbrake = handbrake, brake = brake, engineOn = true }, t =>
        {
            if (((int)(t * 50)) % 50 == 0) output.WriteLine($"t={t:F1} v={body.velocity.Length():F4} moved={(body.position - p0).Length():F4} w={body.angularVelocity.Length():F4} locks={car.wheels[2].locked}/{car.wheels[0].locked} dir={car.drivetrain.direction}");
        });
    }

    [Fact]
    public void Coast()
    {
        var car = Car();
        var body = new StandInBody();
        Run(car, body, 6f, _ => new DriveInput { gas = 1, engineOn = true });
        output.WriteLine($"v0={car.speedKmh:F1}");
        Vector3 last = body.position;
        Run(car, body, 40f, _ => new DriveInput { engineOn = true }, t =>
        {
            // Prints about every two seconds, and moving last along makes each distance the one
            // covered since the previous line.
            if (((int)(t * 50)) % 100 == 0) { output.WriteLine($"t={t:F1} v={car.speedKmh:F3} moved={(body.position - last).Length():F4} gear={car.drivetrain.gear}"); last = body.position; }
        });
    }
}
