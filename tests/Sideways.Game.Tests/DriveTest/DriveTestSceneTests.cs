/*
 * Loads the drive-test scene in a headless host and writes out how the car and traffic behave, as
 * a log to read more than a set of checks. The constructor registers the scene, loads it and steps
 * once, so the car can be looked up by name when the test begins.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.DriveTest;

public class DriveTestSceneTests : IDisposable
{
    readonly ITestOutputHelper output;
    readonly HeadlessHost host;

    public DriveTestSceneTests(ITestOutputHelper output)
    {
        this.output = output;
        host = new HeadlessHost();
        VehicleSettings.ResetToDefaults();
        DriveTestScene.Register();
        SceneManager.LoadScene(DriveTestScene.Name);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    VehicleController Car => host.Get<VehicleController>(PlayerCar.Name);

    [Fact]
    public void Explore()
    {
        var car = Car;
        Assert.NotNull(car);
        // Three seconds without keys show the car settling; W is then held for 15 s. Nothing is
        // asserted past the car's existence, so odd figures show only in the output.
        for (int i = 0; i < 10; i++)
        {
            host.RunFor(0.3f);
            output.WriteLine($"t{i} pos {car.transform.position} up {car.transform.up.Y:F3} speed {car.speed:F2} grounded {car.isGrounded}");
        }
        Input.SetKey(Key.W, true);
        for (int i = 0; i < 30; i++)
        {
            host.RunFor(0.5f);
            output.WriteLine($"t{i} pos {car.transform.position} speed {car.speed:F1} gear {car.currentGear}");
        }
        var sp = Runtime.FindAnyByName("Traffic").GetComponent<TrafficSpawner>();
        foreach (var c in sp.ActiveVehicles) output.WriteLine($"{c.name} lane {c.Lane} pos {c.transform.position} speed {c.Speed}");
    }
}
