/*
 * Drives the drive-test scene through simulated key presses and checks the ground, hill, HUD, tyre
 * effects, recovery, pad edge, memory use and traffic. The constructor registers and loads the
 * scene and takes one step, so a test begins with the car just spawned. Drive feeds the keys and
 * advances a single frame, and Frames repeats it for a length of time. The tests mostly let the
 * car settle or get up to speed first, then measure frame by frame. Expected positions come from
 * the default DriveTestLayout, so they follow the layout if it changes.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.DriveTest;

/// <summary>The drive-test scene loaded headless and driven with the keyboard, as a player would.</summary>
public class DriveTestSceneTests : GameTestBase
{
    /// <summary>
    /// Used both as the step given to the runtime and as the amount the tests' own timers add, so
    /// the two stay in agreement.
    /// </summary>
    const float Dt = HeadlessHost.DefaultDt;
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;
    readonly DriveTestLayout layout = DriveTestLayout.Default;

    public DriveTestSceneTests(ITestOutputHelper output)
    {
        this.output = output;
        host = StartHost();
        DriveTestScene.Register();
        SceneManager.LoadScene(DriveTestScene.Name);
        host.Step();
    }

    VehicleController Car => host.Get<VehicleController>(PlayerCar.Name);

    /// <summary>One frame as the desktop runs it: the keys fed, the input frame begun, the runtime stepped.</summary>
    void Drive(params Key[] held)
    {
        // Every key is written on every frame, so one missing from held is released. Calling Drive
        // with no keys lets go of everything.
        for (Key k = Key.None + 1; k < Key.Count; k++) Input.SetKey(k, Array.IndexOf(held, k) >= 0);
        Input.BeginFrame();
        Runtime.Step(Dt);
    }

    /// <summary>
    /// Passes the caller's array straight on, so a long drive creates no new array per frame. The
    /// keys remain down after the last frame, until the next call to Drive changes them.
    /// </summary>
    void Frames(float seconds, params Key[] held)
    {
        for (float t = 0f; t < seconds; t += Dt) Drive(held);
    }

    [Fact]
    public void TheCarSettlesOnItsFourWheelsOnTheOneGroundMesh()
    {
        var ground = host.Find("Ground");
        // A single collider under the whole scene lets the wheel check below compare against one
        // object.
        Assert.Single(ground.GetComponents<Collider>());
        Assert.IsType<MeshCollider>(ground.GetComponent<Collider>());

        Frames(3f);
        var car = Car;
        output.WriteLine($"at {car.transform.position}, up {car.transform.up.Y:F5}, {car.speed:F3} km/h");
        Assert.All(car.allWheels, w => Assert.True(w.isGrounded, w.name + " is off the ground"));
        Assert.All(car.allWheels, w => Assert.Same(ground.GetComponent<Collider>(), w.groundCollider));
        Assert.True(car.speed < 0.3f, $"still moving at {car.speed} km/h");
        Assert.InRange(car.transform.position.Y, -0.06f, 0.06f);
        Assert.True(car.transform.up.Y > 0.999f);
        // The car's height is set to zero here, as it has its own check above, so this mainly
        // limits how far the car crept from its spawn point while settling.
        Assert.InRange(Vector3.Distance(car.transform.position with { Y = 0f }, layout.Spawn), 0f, 0.2f);
    }

    [Fact]
    public void TheHillClimbsAtTenDegreesToItsFlatTop()
    {
        // Rays are dropped from 50 m at the middle of the hill's width: one halfway up the slope,
        // one halfway along the flat top, and one on the start line for the level pad. The angle
        // between a surface's normal and straight up equals its slope.
        float x = (layout.HillMinX + layout.HillMaxX) * 0.5f;
        Assert.True(Physics.Raycast(new Vector3(x, 50f, (layout.HillUpZ + layout.HillTopZ) * 0.5f), Vec.Down, out var slope, 100f));
        Assert.True(Physics.Raycast(new Vector3(x, 50f, (layout.HillTopZ + layout.HillDownZ) * 0.5f), Vec.Down, out var top, 100f));
        Assert.True(Physics.Raycast(new Vector3(layout.StraightX, 50f, layout.StartLineZ), Vec.Down, out var pad, 100f));
        float angle = Vec.Angle(slope.normal, Vec.Up);
        output.WriteLine($"slope {angle:F3} deg, top at {top.point.Y:F3} m, pad at {pad.point.Y:F3} m");
        Assert.InRange(angle, 9.9f, 10.1f);
        Assert.InRange(top.point.Y, layout.HillHeight - 0.01f, layout.HillHeight + 0.01f);
        Assert.True(Vec.Angle(top.normal, Vec.Up) < 0.1f);
        Assert.InRange(pad.point.Y, -0.001f, 0.001f);
    }

    [Fact]
    public void HeldThrottlePassesHundredOnTheStraightAndTheHudSaysSo()
    {
        var car = Car;
        Frames(1f);
        float t = 0f, widest = 0f;
        // Ends on reaching 100 km/h or after 15 s, so the speed has to be checked again below to
        // tell which it was.
        while (car.speed < 100f && t < 15f)
        {
            Drive(Key.W);
            widest = MathF.Max(widest, MathF.Abs(car.transform.position.X - layout.StraightX));
            t += Dt;
        }
        var at = car.transform.position;
        output.WriteLine($"100 km/h after {t:F2} s at z {at.Z:F1}, widest {widest:F2} m off the centre line");
        Assert.True(car.speed >= 100f, $"only {car.speed:F1} km/h after 15 s");
        Assert.True(widest < layout.StraightHalfWidth - 1f, $"wandered {widest:F2} m off the line");
        Assert.True(at.Z < layout.StraightEndZ, "ran off the end of the straight first");
        // The expected text is built from the car's speed after the last frame, so this also
        // requires the HUD to have caught up within that same frame.
        Assert.Equal(DriveHud.SpeedString(car.speed), host.TextOf("Speed"));
        Assert.Equal(DriveHud.GearString(car.currentGear), host.TextOf("Gear"));
        Assert.False(host.IsShown("Drift"));
    }

    [Fact]
    public void AHandbrakeTurnAtSpeedSmokesAndLaysRubberWhereCruisingDoesNot()
    {
        var car = Car;
        var fx = car.GetComponent<TyreEffects>();
        var marks = host.Get<SkidMarks>("SkidMarks");
        var smoke = fx.smokeLeft;
        Frames(1f);
        float t = 0f;
        while (car.speed < 85f && t < 12f) { Drive(Key.W); t += Dt; }
        // Cruising in a straight line: no smoke, no new marks, no drift readout.
        int laidBefore = marks.PiecesLaid;
        bool smoked = false;
        // Smoke is polled on each frame, because a brief puff could be gone by the end of the 0.6
        // s.
        for (float c = 0f; c < 0.6f; c += Dt)
        {
            Drive(Key.W);
            smoked |= fx.SmokingLeft || fx.SmokingRight;
        }
        Assert.False(smoked);
        Assert.Equal(laidBefore, marks.PiecesLaid);
        Assert.False(host.IsShown("Drift"));

        // Throw it in with the handbrake and hold the slide on throttle.
        Frames(0.5f, Key.W, Key.A, Key.Space);
        float smokeTime = 0f, widest = 0f;
        // The handbrake is already released here, so the angle and the smoke time come from the
        // slide held on throttle alone. The count of skid pieces starts from laidBefore and so
        // includes the half second on the handbrake.
        for (float d = 0f; d < 1.5f; d += Dt)
        {
            Drive(Key.W, Key.A);
            if (fx.SmokingLeft || fx.SmokingRight) smokeTime += Dt;
            widest = MathF.Max(widest, car.driftAngle);
        }
        output.WriteLine($"drift: widest {widest:F1} deg, smoked {smokeTime:F2} s, {marks.PiecesLaid - laidBefore} pieces, {smoke.particleCount + fx.smokeRight.particleCount} puffs");
        output.WriteLine($"now {car.driftAngle:F1} deg at {car.speed:F1} km/h, grounded {car.isGrounded}, panel {host.Find("Drift").activeSelf}");
        Assert.True(widest > 25f, $"the tail never came out ({widest:F1} deg)");
        Assert.True(smokeTime > 0.8f, $"smoked only {smokeTime:F2} s of the slide");
        Assert.True(smoke.particleCount + fx.smokeRight.particleCount > 20);
        Assert.True(marks.PiecesLaid - laidBefore > 40, $"only {marks.PiecesLaid - laidBefore} pieces of skid mark");
        // Read straight after the last sliding frame, while the drift is still on; the angle shown
        // must match the car's current one.
        Assert.True(host.IsShown("Drift"));
        Assert.Equal(DriveHud.DriftString(car.driftAngle), host.TextOf("DriftAngle"));
    }

    [Fact]
    public void RPutsAnUpturnedCarBackOnItsWheelsWhereItLies()
    {
        var car = Car;
        Frames(1f);
        var where = new Vector3(20f, 1.5f, -150f);
        // A roll of 180 degrees drops the car on its roof with its heading at 30 degrees, the yaw
        // it must keep after recovery.
        car.Teleport(where, Rot.Euler(0f, 30f, 180f));
        Frames(2f);
        // Confirms the starting state: a car that had righted itself would make the rest of the
        // test prove nothing.
        Assert.True(car.transform.up.Y < 0f, "the car should be lying on its roof");

        // R is down for one frame only, as the Frames call that follows passes no keys and so
        // releases it.
        Drive(Key.R);
        Frames(2f);
        var fwd = car.transform.forward;
        // With X first and Z second, the angle is zero along +Z and grows towards +X: a forward of
        // (0.5, 0, 0.87) reads as 30 degrees.
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
        output.WriteLine($"after R: at {car.transform.position}, up {car.transform.up.Y:F4}, yaw {yaw:F1}");
        Assert.True(car.transform.up.Y > 0.99f);
        Assert.All(car.allWheels, w => Assert.True(w.isGrounded));
        Assert.InRange(Vector3.Distance(car.transform.position with { Y = 0f }, where with { Y = 0f }), 0f, 2f);
        // DeltaAngle takes the short way round, so the check does not depend on which full turn
        // the yaw is expressed in.
        Assert.InRange(MathF.Abs(Mathf.DeltaAngle(yaw, 30f)), 0f, 5f);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void TheEdgeOfThePadStopsACarThatRunsWide(float heading)
    {
        var car = Car;
        // Flat out towards the edge from well inside it.
        var dir = new Vector3(MathF.Sin(heading * Mathf.Deg2Rad), 0f, MathF.Cos(heading * Mathf.Deg2Rad));
        // Starts 120 m inside the edge and facing it: heading 90 points along +X, 180 along -Z and
        // 270 along -X.
        var start = dir * (layout.GroundHalfSize - 120f);
        // The ground's height at that point plus 0.6 m keeps the car from starting inside the
        // surface.
        car.Teleport(start + new Vector3(0f, layout.HeightAt(start.X, start.Z) + 0.6f, 0f), Rot.Euler(0f, heading, 0f));
        float lowest = float.MaxValue, farthest = 0f;
        for (float t = 0f; t < 12f; t += Dt)
        {
            Drive(Key.W);
            var p = car.transform.position;
            lowest = MathF.Min(lowest, p.Y);
            // The larger of the two axis distances is used because the edge lies at the same X or
            // Z all along a side; a straight-line distance would overstate it near the corners.
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)));
        }
        output.WriteLine($"heading {heading}: farthest {farthest:F1} m out, lowest {lowest:F2} m, ended at {car.speed:F0} km/h");
        Assert.True(farthest < layout.GroundHalfSize, $"went {farthest:F1} m out, past the pad's edge");
        // Staying inside the edge would also hold for a car that never got there, so it must come
        // within 10 m of it as well.
        Assert.True(farthest > layout.GroundHalfSize - 10f, $"stopped {farthest:F1} m out, short of the edge");
        Assert.True(lowest > -0.5f, $"dropped to {lowest:F2} m");
    }

    [Fact]
    public void DrivingAndDriftingAllocateNothingPerFrame()
    {
        var car = Car;
        // Warm up everything a drive touches once: launch, a slide with smoke and marks, the HUD's readouts.
        Frames(4f, Key.W);
        Frames(0.4f, Key.W, Key.D, Key.Space);
        Frames(2.5f, Key.W, Key.A);
        Frames(1f, Key.S);
        // A drift is held on opposite lock: thrown in to the left, caught and held with D.
        Key[] gas = { Key.W }, flick = { Key.W, Key.A, Key.Space }, hold = { Key.W, Key.D };
        // The measured drive once more first, so every path it takes has been run (and compiled).
        Frames(3f, gas);
        Frames(0.4f, flick);
        Frames(1.5f, hold);
        Frames(1f, Key.S);
        // The counter covers this thread only. The key arrays are created before this point,
        // because passing keys one by one would make a new array on each call and spoil the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(3f, gas);
        Frames(0.4f, flick);
        Frames(1.5f, hold);
        // Taken before the report is written, since building that text allocates memory itself.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{bytes} bytes over {4.9f / Dt:F0} frames, ended at {car.speed:F0} km/h");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TrafficDrivesRoundTheLoopRoadForAMinute()
    {
        var spawner = host.Get<TrafficSpawner>("Traffic");
        var net = spawner.Network;
        // Copied into a list of its own so that index i means the same car in last and travelled
        // for the whole minute.
        var cars = new List<TrafficCar>(spawner.ActiveVehicles);
        Assert.Equal(layout.TrafficCars, cars.Count);
        var last = new Vector3[cars.Count];
        var travelled = new float[cars.Count];
        for (int i = 0; i < cars.Count; i++) last[i] = cars[i].transform.position;
        float worst = 0f;
        for (float t = 0f; t < 60f; t += Dt)
        {
            Drive();
            for (int i = 0; i < cars.Count; i++)
            {
                var p = cars[i].transform.position;
                // Adds up the path frame by frame. On a loop road, the distance between start and
                // end could be near zero after a full lap.
                travelled[i] += Vector3.Distance(p, last[i]);
                last[i] = p;
                net.NearestLane(p, false, out _, out float off);
                // Height counts in the same figure as sideways error, so a car that sinks or lifts
                // by 0.25 m fails just like one that leaves its lane.
                worst = MathF.Max(worst, MathF.Max(off, MathF.Abs(p.Y)));
            }
        }
        output.WriteLine($"worst distance off a lane {worst:F3} m; travelled {string.Join(", ", travelled.Select(d => d.ToString("F0")))} m");
        Assert.True(worst < 0.25f, $"a car strayed {worst:F2} m off its lane");
        Assert.All(cars, c => Assert.True(c.Lane >= 0 && !c.IsCrashed));
        Assert.Equal(0, spawner.RecycledCount);
        // At the loop's 50 km/h a minute is most of a kilometre; corners and gaps slow them a little.
        Assert.All(travelled, d => Assert.True(d > 500f, $"a car only covered {d:F0} m"));
    }
}
