/*
 * Exercises VehicleController together with its wheels and settings: nitro, fuel, engine switches,
 * resets, reversing, keyboard input, wheel reports, sleep and moves made from outside. Each test
 * places cars on fresh ground, writes input fields and lets TestTrack.Run step the simulation,
 * often with a delegate that writes the inputs again as time passes. Input fields keep their last
 * value between runs, so a test that needs the car at rest must clear them first. Runtime,
 * settings and scene registry are shared state, which is why the constructor resets the runtime
 * before each test.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Vehicles;

/// <summary>What the game drives the car through: switches, nitro, fuel, resets, player input.</summary>
public class VehicleControllerTests
{
    public VehicleControllerTests()
    {
        Runtime.Reset();
        TestTrack.Ground();
    }

    [Fact]
    public void NitroBurnsWhileBoostingPushesHarderAndRefillsAfterwards()
    {
        // Both cars go through the same steps on the same ground, 100 units apart, so the boost
        // input is the only difference in how they are driven.
        var plain = TestTrack.Car(new Vector3(-50, 0, 0));
        var boosted = TestTrack.Car(new Vector3(50, 0, 0));
        TestTrack.Run(3f, () => { plain.gasInput = 1f; boosted.gasInput = 1f; boosted.boostInput = 2.5f; });
        // Three seconds at 20 a second burn 60 of the 100, leaving about 40; the range allows for
        // step timing.
        Assert.InRange(boosted.NoS, 30f, 50f);  // 20 a second for 3 s
        Assert.Equal(100f, plain.NoS);
        Assert.True(boosted.speed > plain.speed + 5f, $"boosted {boosted.speed:F1} vs {plain.speed:F1} km/h");

        // The remaining 40 last about two seconds, so this run reaches empty with the button still
        // held for roughly another second.
        TestTrack.Run(3f, () => { boosted.gasInput = 1f; boosted.boostInput = 2.5f; });
        Assert.Equal(0f, boosted.NoS); // an empty reservoir does not refill while the button is held
        Assert.False(boosted.boosting);

        boosted.boostInput = 1f;
        TestTrack.Run(0.5f);
        Assert.Equal(0f, boosted.NoS); // short pause before refilling
        // Together with the half second above, the reservoir gets 14.5 s from release to become
        // exactly full.
        TestTrack.Run(14f);
        Assert.Equal(100f, boosted.NoS);
    }

    [Fact]
    public void NitroStaysUnusedWhenSwitchedOff()
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.useNOS = false;
        // The boost input is the same 2.5 that drains the reservoir in the test above, so useNOS
        // alone must keep it untouched.
        TestTrack.Run(2f, () => { car.gasInput = 1f; car.boostInput = 2.5f; });
        Assert.Equal(100f, car.NoS);
        Assert.False(car.boosting);
    }

    [Fact]
    public void FuelBurnsWithTheThrottleAndADryTankStopsTheEngine()
    {
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(2f);
        Assert.Equal(100f, car.fuelTank); // idling burns nothing
        TestTrack.Run(5f, () => car.gasInput = 1f);
        // Five seconds of full throttle may burn 0.3 to 0.7, or roughly 0.1 a second.
        Assert.InRange(car.fuelTank, 99.3f, 99.7f);

        // At that rate 0.05 is gone in about half a second, so the two-second run is sure to reach
        // a dry tank.
        car.fuelTank = 0.05f;
        TestTrack.Run(2f, () => car.gasInput = 1f);
        Assert.Equal(0f, car.fuelTank);
        Assert.False(car.engineRunning);
        car.StartEngine();
        Assert.False(car.engineRunning); // nothing to run on

        // Taken after the engine has died. The gas stays pressed during the next run, so losing
        // speed proves that the throttle gives no drive.
        float coasting = car.speed;
        TestTrack.Run(2f, () => car.gasInput = 1f);
        Assert.True(car.speed < coasting);

        car.fuelTank = 100f;
        car.StartEngine();
        Assert.True(car.engineRunning);
    }

    [Fact]
    public void WithoutControlTheInputsAreIgnoredAndTheCarParks()
    {
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(4f, () => car.gasInput = 1f);
        car.canControl = false;
        // Gas and steering are still being written here; the car must come to rest anyway and
        // report a fuelInput of zero.
        TestTrack.Run(6f, () => { car.gasInput = 1f; car.steerInput = 1f; });
        Assert.True(car.speed < 0.5f);
        Assert.Equal(0f, car.fuelInput);
    }

    [Fact]
    public void EngineOffGivesNoDrive()
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.KillEngine();
        TestTrack.Run(3f, () => car.gasInput = 1f);
        Assert.True(car.speed < 0.5f);
    }

    [Fact]
    public void ResetPutsAnOverturnedCarUprightWhereItLies()
    {
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(1f);
        // Rolled by 180 degrees, the car lies on its roof, and the yaw of 70 is the part of the
        // pose that the reset has to keep.
        car.Teleport(new Vector3(20f, 1.2f, 30f), Rot.Euler(0f, 70f, 180f));
        // Some spin is added so that the reset has motion to deal with as well as a wrong pose.
        car.rigid.angularVelocity = new Vector3(0, 0, 1);
        TestTrack.Run(1f);

        car.ResetCar();
        TestTrack.Run(2f);
        var up = car.transform.up;
        Assert.True(up.Y > 0.99f, $"up is {up}");
        Assert.Equal(70f, car.transform.eulerAngles.Y, 1f);
        // The reset must not move the car away: X and Z may drift by at most 1 from where it was
        // dropped.
        Assert.InRange(car.transform.position.X, 19f, 21f);
        Assert.InRange(car.transform.position.Z, 29f, 31f);
        Assert.True(car.speed < 0.5f);
        Assert.True(car.isGrounded);
    }

    [Fact]
    public void ResetToCheckpointReturnsToTheLastCheckpointUpright()
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.ResetToCheckpoint(); // none yet: upright where it is
        Assert.False(car.hasCheckpoint);
        // The checkpoint carries pitch and roll on purpose. Only its yaw may survive the reset,
        // and -90 reads back as 270.
        car.SetCheckpoint(new Vector3(5f, 0f, 40f), Rot.Euler(10f, -90f, 5f));
        TestTrack.Run(6f, () => car.gasInput = 1f);
        Assert.True(car.transform.position.Z > 20f);

        // The gas would otherwise stay at 1 from the run above and drive the car off the
        // checkpoint before it is measured.
        car.gasInput = 0f;
        car.ResetToCheckpoint();
        TestTrack.Run(1.5f);
        Assert.InRange(car.transform.position.X, 4.5f, 5.5f);
        Assert.InRange(car.transform.position.Z, 39.5f, 40.5f);
        Assert.Equal(270f, car.transform.eulerAngles.Y, 1f);
        Assert.True(car.transform.up.Y > 0.99f);
        Assert.True(car.speed < 0.5f);
    }

    [Fact]
    public void BrakeAtAStandstillReversesAndGasDrivesForwardAgain()
    {
        var car = TestTrack.Car(Vector3.Zero);
        // The car has not moved yet, so the brake input alone must select reverse and push it
        // backwards.
        TestTrack.Run(3f, () => car.brakeInput = 1f);
        Assert.Equal(-1, car.direction);
        Assert.Equal(-1, car.currentGear);
        // forwardSpeed is signed, so a negative value means the car is moving backwards.
        Assert.True(car.forwardSpeed < -5f);
        // Eight more seconds give the car time to run into its reverse limit, which speed must not
        // exceed.
        TestTrack.Run(8f, () => car.brakeInput = 1f);
        Assert.True(car.speed <= car.maxReverseSpeed);
        // The brake is released before the gas is pressed; the car then has to lose its backward
        // speed before it can gain any forwards.
        car.brakeInput = 0f;
        TestTrack.Run(6f, () => car.gasInput = 1f);
        Assert.Equal(1, car.direction);
        Assert.True(car.forwardSpeed > 5f);
    }

    [Fact]
    public void KeyboardDrivesOnlyThePlayersCar()
    {
        var mine = TestTrack.Car(new Vector3(-50, 0, 0));
        var other = TestTrack.Car(new Vector3(50, 0, 0));
        // This entry decides which car listens to the keyboard; the static instance property must
        // return the same car.
        VehicleSceneRegistry.Instance.activePlayerVehicle = mine;
        Assert.Same(mine, VehicleController.instance);
        Input.SetKey(Key.W, true);
        Input.SetKey(Key.A, true);
        // The keys are pressed once and stay down, while Input.BeginFrame serves as the delegate
        // that advances the input state during the run.
        TestTrack.Run(3f, Input.BeginFrame);
        Assert.True(mine.speed > 20f);
        Assert.True(mine.steerInput < -0.9f);
        Assert.Equal(0f, other.gasInput);
        Assert.True(other.speed < 0.5f);

        // The touch scheme leaves the inputs to the game's controls.
        VehicleSettings.Instance.controllerType = VehicleSettings.ControllerType.Mobile;
        // Clears what the keyboard left behind. W is still down, so a gas input that stays at zero
        // proves the keys are no longer read.
        mine.gasInput = 0f;
        TestTrack.Run(0.5f, Input.BeginFrame);
        Assert.Equal(0f, mine.gasInput);
    }

    [Fact]
    public void KeyboardSteeringTurnsInGraduallyAndCentresFaster()
    {
        var s = VehicleSettings.Instance;
        float v = 0f;
        // KeyboardSteer takes the previous value and returns the next, so the result is fed back
        // in. Five steps of 0.05 s make the 0.25 s expected below.
        for (int i = 0; i < 5; i++) v = VehicleController.KeyboardSteer(v, 1f, s, 0.05f);
        Assert.Equal(s.keyboardSteerSpeed * 0.25f, v, 3);
        float back = VehicleController.KeyboardSteer(v, 0f, s, 0.05f);
        Assert.Equal(v - s.keyboardSteerReturnSpeed * 0.05f, back, 3);
        // Swapping sides first comes back through the centre at the faster rate.
        float swap = VehicleController.KeyboardSteer(v, -1f, s, 0.05f);
        Assert.Equal(v - s.keyboardSteerReturnSpeed * 0.05f, swap, 3);
    }

    [Fact]
    public void WheelsReportGripSlipAndSpin()
    {
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(1f, () => car.gasInput = 1f);
        var rear = car.RearLeftWheel;
        var front = car.FrontLeftWheel;
        Assert.True(rear.isGrounded && front.isGrounded);
        Assert.True(rear.motorTorque > 0f);
        // Exactly zero is expected, as the undriven wheels must receive no torque at all.
        Assert.Equal(0f, front.motorTorque); // rear-wheel drive
        // Negative slip means that the tyre turns faster than the road passes; the locked wheel in
        // the handbrake test gives the opposite sign.
        Assert.True(rear.forwardSlip < -0.05f, "launch wheelspin expected"); // spinning up
        Assert.True(rear.rpm > front.rpm);
        Assert.InRange(rear.compression, 0.05f, 0.95f);

        // The visual follows the wheel: spun, steered and set at the wheel centre.
        car.steerInput = 1f;
        // Steering needs some time to build up, so the angle is read after half a second and not
        // straight after the input is set.
        TestTrack.Run(0.5f);
        Assert.True(front.steerAngle > 10f);
        Assert.True(Vector3.Distance(front.visual.position, front.wheelCenter) < 1e-3f);
    }

    [Fact]
    public void HandbrakeLocksTheRearWheelsAndTheTyresSlide()
    {
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(6f, () => car.gasInput = 1f);
        TestTrack.Run(0.3f, () => { car.gasInput = 0f; car.handbrakeInput = 1f; });
        // A locked wheel must report exactly zero revs while the car still moves, which is what
        // brings its slip close to 1.
        Assert.Equal(0f, car.RearLeftWheel.rpm);
        Assert.True(car.RearLeftWheel.forwardSlip > 0.9f);
        Assert.True(car.RearLeftWheel.slipVelocity > 10f);
        // The front wheels must keep rolling, which shows that the handbrake acts on the rear axle
        // and not on the whole car.
        Assert.True(car.FrontLeftWheel.rpm > 100f);
    }

    [Fact]
    public void CamberChangesOnlyTheLookOfTheWheel()
    {
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(0.5f);
        var left = car.FrontLeftWheel;
        var right = car.FrontRightWheel;
        left.camber = -5f; right.camber = -5f;
        // WheelAlign is called directly so that the visuals take up the new camber without a
        // simulation step.
        left.WheelAlign(); right.WheelAlign();
        // Negative camber leans the tops inwards: the left wheel's axle tips up on the outside.
        Vector3 leftAxle = Vector3.Transform(Vec.Right, left.visual.rotation);
        Vector3 rightAxle = Vector3.Transform(Vec.Right, right.visual.rotation);
        Vector3 leftTop = Vector3.Transform(Vec.Up, left.visual.rotation);
        Vector3 rightTop = Vector3.Transform(Vec.Up, right.visual.rotation);
        Assert.True(leftTop.X > 0.08f, $"left top {leftTop}");
        Assert.True(rightTop.X < -0.08f, $"right top {rightTop}");
        // At 5 degrees the sine is about 0.087. The rotated right axis points inwards on the left
        // wheel, so it dips there and rises on the right wheel.
        Assert.Equal(MathF.Sin(5f * Mathf.Deg2Rad), -leftAxle.Y, 2);
        Assert.Equal(MathF.Sin(5f * Mathf.Deg2Rad), rightAxle.Y, 2);
    }

    [Fact]
    public void AStandingCarsWheelVisualsAreStillPlacedWhenAnythingTheyFollowChanges()
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.canControl = false;
        TestTrack.Run(3f);
        // A precondition for the rest: with the body asleep, updates of the visuals cannot depend
        // on the car moving.
        Assert.True(car.rigid.IsSleeping());
        var w = car.FrontLeftWheel;
        var at = w.visual.position;
        Assert.True(Vector3.Distance(at, w.wheelCenter) < 1e-3f);

        // Moved by something else: put back at the wheel.
        w.visual.position = at + Vec.Up;
        TestTrack.Run(0.05f);
        Assert.True(Vector3.Distance(w.visual.position, at) < 1e-4f, $"visual at {w.visual.position}, wheel at {at}");

        // A new camber tilts it.
        var before = w.visual.rotation;
        w.camber = -6f;
        TestTrack.Run(0.05f);
        // The dot product is the cosine of half the angle between the rotations, so a tilt of 6
        // degrees gives about 0.9986. Abs is needed because a quaternion and its negative are the
        // same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(before, w.visual.rotation)) < 0.9999f);

        // The car put somewhere else: the wheels go with it.
        car.transform.position += new Vector3(20f, 0f, 0f);
        // The car was shifted through its transform and not by Teleport, so the wheels have to
        // notice the new pose by themselves.
        TestTrack.Run(0.05f);
        Assert.True(Vector3.Distance(w.visual.position, w.wheelCenter) < 1e-3f);
        Assert.True(w.visual.position.X > at.X + 19f);
    }

    [Fact]
    public void SuspensionDistanceSetWhileDrivingTakesEffect()
    {
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(2f);
        float before = car.transform.position.Y;
        foreach (var w in car.allWheels) w.suspensionDistance = 0.3f;
        // Two seconds let the body settle at its new ride height, just as the run before the first
        // reading did.
        TestTrack.Run(2f);
        Assert.True(car.transform.position.Y > before + 0.05f, $"{before} -> {car.transform.position.Y}");
    }

    [Fact]
    public void ImpactsAreReportedWithTheirStrength()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var hits = new List<float>();
        car.Impact += h => hits.Add(h.strength);
        car.OnCollisionEnter(new Collision { relativeVelocity = new Vector3(0, 0, 9f) });
        // A touch at 0.5 is too weak to count: it must neither raise the event nor increase
        // impactCount.
        car.OnCollisionEnter(new Collision { relativeVelocity = new Vector3(0.5f, 0, 0) });
        Assert.Equal(new[] { 9f }, hits);
        Assert.Equal(1, car.impactCount);
    }

    [Fact]
    public void SettingsSchemeSwitchIgnoresUnknownSchemes()
    {
        var s = VehicleSettings.Instance;
        s.SetMobileControllerScheme(2);
        Assert.Equal(VehicleSettings.MobileController.SteeringWheel, s.mobileController);
        // 4 and -1 lie on either side of the accepted range; both must leave the scheme chosen
        // above in place.
        s.SetMobileControllerScheme(4);
        s.SetMobileControllerScheme(-1);
        Assert.Equal(VehicleSettings.MobileController.SteeringWheel, s.mobileController);
        s.behaviorType = VehicleSettings.BehaviorType.Custom;
        s.customBehavior.rearGrip = 0.5f;
        // With Custom selected, CurrentHandling must reflect the value just written to
        // customBehavior.
        Assert.Equal(0.5f, s.CurrentHandling.rearGrip);
    }

    [Fact]
    public void AParkedCarMayFallAsleepAndWakesWhenDriven()
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.canControl = false; // parked, as the open world leaves the cars nobody drives
        TestTrack.Run(15f);
        // Control is given back before sleep is checked, so handing the car over must not wake it
        // by itself.
        car.canControl = true;
        float y = car.transform.position.Y;
        Assert.True(car.speed < 0.05f);
        Assert.True(car.rigid.IsSleeping(), $"a parked car should stop costing physics time v={car.rigid.velocity.Length()} w={car.rigid.angularVelocity.Length()} cc={car.canControl} g={car.gasInput} b={car.brakeInput} s={car.steerInput} n={car.boostInput}");
        TestTrack.Run(3f, () => car.gasInput = 1f);
        Assert.True(car.speed > 20f);
        // Waking and driving off must leave the ride height within 0.05 of the parked height.
        Assert.InRange(car.transform.position.Y, y - 0.05f, y + 0.05f);
    }

    [Fact]
    public void MovingTheCarByItsTransformStopsTheWheels()
    {
        var car = TestTrack.Car(Vector3.Zero);
        TestTrack.Run(5f, () => car.gasInput = 1f);
        // Makes sure that the wheels really spin before the move; otherwise the low revs checked
        // at the end would prove nothing.
        Assert.True(car.RearLeftWheel.rpm > 300f);
        // The way a teleport zone moves a car: velocities zeroed, pose set, motor torque cleared.
        car.gasInput = 0f;
        car.rigid.velocity = Vector3.Zero;
        car.rigid.angularVelocity = Vector3.Zero;
        car.transform.SetPositionAndRotation(new Vector3(300f, 0.3f, -200f), Rot.Euler(0f, 45f, 0f));
        // Wheel torque is cleared separately, since zeroing the body's velocities does not touch
        // the wheels' own state.
        foreach (var w in car.allWheels) w.motorTorque = 0f;
        float highest = 0f;
        TestTrack.Run(2f, () => highest = MathF.Max(highest, car.transform.position.Y));
        Assert.True(MathF.Abs(car.RearLeftWheel.rpm) < 5f);
        Assert.True(car.speed < 1f);
        // The car is put down at a height of 0.3, so it may rise by less than 0.2 while settling.
        Assert.True(highest < 0.5f, $"bounced to {highest}");
    }
}
