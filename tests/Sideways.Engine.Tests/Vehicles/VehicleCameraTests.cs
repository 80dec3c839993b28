/*
 * Checks where VehicleCamera places itself around a car in its third-person, first-person and top
 * views, and how it reacts to target changes, jumps, drifts, walls and being hidden. A test builds
 * a car and a rig, links them through playerCar or SetTarget, advances simulated time and compares
 * poses. Damping makes the run length matter: long runs test the settled pose, very short ones
 * tell a snap from a swing. The constructor gives each test a fresh runtime with ground.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Vehicles;

public class VehicleCameraTests
{
    public VehicleCameraTests()
    {
        Runtime.Reset();
        TestTrack.Ground();
    }

    /// <summary>
    /// Returns a rig that has no car yet; the caller must assign playerCar or call SetTarget before
    /// it has anything to follow.
    /// </summary>
    static VehicleCamera Rig() => new GameObject("ChaseCamera").AddComponent<VehicleCamera>();

    [Fact]
    public void ThirdPersonSitsBehindAndAboveTheCarLookingAtIt()
    {
        var car = TestTrack.Car(new Vector3(10, 0, 10));
        car.Teleport(new Vector3(10, 0, 10), Rot.Euler(0, 90, 0));
        var cam = Rig();
        cam.playerCar = car;
        // Three seconds let the damped camera settle, since the checks below allow only 0.3 units
        // of error.
        TestTrack.Run(3f);
        var p = cam.transform.position;
        var carPos = car.transform.position;
        // Facing +x, so behind is -x.
        Assert.Equal(carPos.X - cam.TPSDistance, p.X, 0.3f);
        Assert.Equal(carPos.Z, p.Z, 0.3f);
        Assert.Equal(carPos.Y + cam.TPSHeight, p.Y, 0.3f);
        Assert.True(Vector3.Dot(cam.transform.forward, Vector3.Normalize(carPos - p)) > 0.95f);
        Assert.NotNull(cam.actualCamera);
        Assert.Same(cam.cameraTransform, cam.actualCamera.transform);
        Assert.Same(cam, VehicleSceneRegistry.Instance.activePlayerCamera);
    }

    [Fact]
    public void SetTargetTakesTheCarsFramingAndRemoveTargetLeavesTheCameraBehind()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var config = car.GetComponent<VehicleCameraConfig>();
        config.distance = 9f; config.height = 3f;
        var cam = Rig();
        cam.SetTarget(car.gameObject);
        // No step has run since SetTarget, so the car and its framing must already be in place
        // when the call returns.
        Assert.Same(car, cam.playerCar);
        Assert.Equal(9f, cam.TPSDistance);
        Assert.Equal(3f, cam.TPSHeight);
        TestTrack.Run(0.1f);
        var parked = cam.transform.position;
        cam.RemoveTarget();
        // The car drives off for three seconds while the camera position must stay exactly equal,
        // so any leftover following would show.
        TestTrack.Run(3f, () => car.gasInput = 1f);
        Assert.Equal(parked, cam.transform.position);
    }

    [Fact]
    public void ChangeCameraCyclesTheViewsAndFirstPersonRidesOnTheCar()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var cam = Rig();
        cam.SetTarget(car);
        cam.ChangeCamera();
        Assert.Equal(VehicleCamera.CameraMode.FPS, cam.cameraMode);
        TestTrack.Run(0.1f);
        // hoodPosition is local to the car, so it is turned into a world point before it is
        // compared with the camera.
        var hood = car.transform.TransformPoint(car.GetComponent<VehicleCameraConfig>().hoodPosition);
        Assert.True(Vector3.Distance(hood, cam.transform.position) < 1e-3f);
        Assert.True(Vector3.Dot(cam.transform.forward, car.transform.forward) > 0.999f);
        cam.ChangeCamera();
        Assert.Equal(VehicleCamera.CameraMode.TOP, cam.cameraMode);
        cam.ChangeCamera();
        Assert.Equal(VehicleCamera.CameraMode.TPS, cam.cameraMode);
    }

    [Fact]
    public void WritingLastCameraModeSnapsTheCameraInsteadOfSwinging()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var cam = Rig();
        cam.SetTarget(car);
        TestTrack.Run(0.1f);
        // Teleport the car round to face the other way: the camera would take a while to swing.
        car.Teleport(new Vector3(0, 0, 50), Rot.Euler(0, 180, 0));
        TestTrack.Run(0.04f);
        Assert.True(cam.transform.position.Z < 50f, "a damped camera is still on the old side");
        // The rig is in TPS, so writing a different mode here makes the next update see a change
        // and place the camera without damping.
        cam.lastCameraMode = VehicleCamera.CameraMode.FPS;
        TestTrack.Run(0.02f);
        // The car now faces -z, so behind it is +z: 50 plus the distance. The mode written above
        // must also have been replaced by the real one.
        Assert.Equal(50f + cam.TPSDistance, cam.transform.position.Z, 0.3f);
        Assert.Equal(VehicleCamera.CameraMode.TPS, cam.lastCameraMode);
    }

    [Fact]
    public void JumpsLiftTheCameraAndFakeNitroWidensTheView()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var cam = Rig();
        cam.SetTarget(car);
        TestTrack.Run(0.5f);
        float low = cam.transform.position.Y;
        float fov = cam.fieldOfView;
        cam.orbitUp();
        TestTrack.Run(1.5f);
        // Only 80 percent of the lift is required, which leaves room for damping that has not
        // fully settled after 1.5 s.
        Assert.True(cam.transform.position.Y > low + cam.orbitUpHeight * 0.8f);
        cam.OrbitBack();
        TestTrack.Run(1.5f);
        Assert.Equal(low, cam.transform.position.Y, 0.3f);

        cam.ActiveFakeNos();
        TestTrack.Run(0.5f);
        Assert.True(cam.fieldOfView > fov + 5f);
        Assert.Equal(cam.fieldOfView, cam.actualCamera.fieldOfView);
        // The widening is temporary: with no further call, the view must come back to within 1 of
        // its starting value.
        TestTrack.Run(4f);
        Assert.Equal(fov, cam.fieldOfView, 1f);
    }

    [Fact]
    public void ADriftSwingsTheCameraPartWayTowardsTheDirectionOfTravel()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var cam = Rig();
        cam.SetTarget(car);
        TestTrack.Run(0.2f);
        // Moving straight ahead but turned 40 degrees to the left: the camera looks between the two.
        car.Teleport(car.transform.position, Rot.Euler(0, -40f, 0));
        // The velocity is set after the teleport, so that the car's heading and its direction of
        // travel differ when the camera next updates.
        car.rigid.velocity = new Vector3(0, 0, 25f);
        cam.lastCameraMode = VehicleCamera.CameraMode.TOP; // snap
        // One step is enough because the camera snaps; a longer run would let the tyres change the
        // slide being measured.
        Runtime.Step(0.02f);
        var f = cam.transform.forward;
        float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        // The heading is -40 degrees and the travel 0, so a yaw from -30 to -5 shows a blend that
        // copies neither.
        Assert.InRange(yaw, -40f + 10f, -5f);
    }

    [Fact]
    public void AWallBehindTheCarPullsTheCameraInFrontOfIt()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 2f, -4f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 6f, 0.5f);
        var cam = Rig();
        cam.SetTarget(car);
        TestTrack.Run(0.2f);
        // The wall is 0.5 thick and centred at z = -4, so its near face is at -3.75. The camera
        // must be on the car's side of that, yet still behind the car's origin.
        Assert.True(cam.transform.position.Z > -3.75f, $"camera at {cam.transform.position}");
        Assert.True(cam.transform.position.Z < 0f);
    }

    [Fact]
    public void ShownAgainItSwingsInFromWhereItWasPut()
    {
        var car = TestTrack.Car(Vector3.Zero);
        var cam = Rig();
        cam.SetTarget(car);
        TestTrack.Run(1f);
        cam.gameObject.SetActive(false);
        // The game puts the rig where the on-foot camera was, off to the car's right, then shows it.
        var handOver = new Vector3(5f, 1.5f, 0f);
        // The position is written while the rig is inactive; showing it again must start the swing
        // from here and not snap behind the car.
        cam.transform.position = handOver;
        cam.gameObject.SetActive(true);
        TestTrack.Run(0.02f);
        Assert.True(Vector3.Distance(cam.transform.position, handOver) < 1f, $"jumped to {cam.transform.position}");
        TestTrack.Run(3f);
        Assert.Equal(-cam.TPSDistance, cam.transform.position.Z, 0.5f);
    }
}
