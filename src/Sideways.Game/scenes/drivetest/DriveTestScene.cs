using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A proving ground for the car: open asphalt with a long straight, a jump ramp, a 10° hill, a
/// cone slalom and a circle to drift round, with traffic going round a loop road. Arrows or
/// WASD drive, Space is the handbrake, Shift the nitro, C changes the camera, R puts the car back
/// on its wheels.
/// </summary>
public static class DriveTestScene
{
    public const string Name = "DriveTest";
    public const string CameraRigName = "ChaseCamera";

    /// <summary>Not in the build order: started by name (--scene DriveTest).</summary>
    public static void Register() => SceneManager.Register(Name, -1, Build);

    public static void Build(Scene scene) => Build(DriveTestLayout.Default);

    public static void Build(DriveTestLayout layout)
    {
        var settings = VehicleSettings.Instance;
        settings.controllerType = VehicleSettings.ControllerType.Keyboard;
        settings.behaviorType = VehicleSettings.BehaviorType.Drift;

        Look();
        Sun();
        var world = new GameObject("World").transform;
        GroundBuilder.Build(layout).transform.SetParent(world, false);
        Markings.Build(layout).transform.SetParent(world, false);
        Props.Build(layout, world, new Random(11));
        new GameObject("SkidMarks").AddComponent<SkidMarks>();

        var car = PlayerCar.Build(layout);
        var cam = ChaseCamera(car, layout);
        VehicleSceneRegistry.Instance.RegisterPlayerVehicle(car, false);
        TrafficLoop.Build(layout, cam.cameraTransform);
        DriveHud.Build(car);
        var controls = new GameObject("DriveTestControls").AddComponent<DriveTestControls>();
        controls.car = car;
        controls.chase = cam;
    }

    static void Look()
    {
        RenderSettings.Reset();
        RenderSettings.skyTopColor = new Color(0.22f, 0.45f, 0.82f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.85f, 0.93f);
        RenderSettings.skyGroundColor = new Color(0.35f, 0.42f, 0.3f);
        RenderSettings.ambientLight = new Color(0.55f, 0.62f, 0.74f);
        RenderSettings.ambientGroundColor = new Color(0.34f, 0.33f, 0.3f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.78f, 0.85f, 0.93f);
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 520f;
    }

    static void Sun()
    {
        var go = new GameObject("Sun");
        var light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.87f);
        light.intensity = 1.15f;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.8f;
        go.transform.rotation = Rot.Euler(48f, -35f, 0f);
        RenderSettings.sun = light;
    }

    /// <summary>The chase camera rig, already behind the car so the first frame is framed.</summary>
    static VehicleCamera ChaseCamera(VehicleController car, DriveTestLayout layout)
    {
        var rig = new GameObject(CameraRigName);
        var back = Vector3.Transform(Vec.Forward, Rot.Euler(0f, layout.SpawnYaw, 0f));
        rig.transform.position = car.transform.position - back * 6f + Vec.Up * 2f;
        rig.transform.LookAt(car.transform.position + Vec.Up);
        var view = new GameObject("Camera") { tag = Camera.MainCameraTag };
        view.transform.SetParent(rig.transform, false);
        var c = view.AddComponent<Camera>();
        c.nearClipPlane = 0.2f;
        c.farClipPlane = 800f;
        view.AddComponent<AudioListener>();
        var chase = rig.AddComponent<VehicleCamera>();
        chase.cameraTransform = view.transform;
        chase.actualCamera = c;
        chase.SetTarget(car);
        VehicleSceneRegistry.Instance.activePlayerCamera = chase;
        return chase;
    }
}

/// <summary>The drive test's own key: R sets the car back on its wheels where it stands (C is the camera's own).</summary>
public sealed class DriveTestControls : Behaviour
{
    public VehicleController car;
    public VehicleCamera chase;

    protected override void Update()
    {
        if (car == null || !Input.GetKeyDown(Key.R)) return;
        car.ResetCar();
        var fx = car.GetComponent<TyreEffects>();
        if (fx != null) fx.BreakMarks();
    }
}
