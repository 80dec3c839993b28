using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The open world ("PlayScene"): the city with every catalogue car parked in its bay, the car chosen
/// in the garage beside the character, traffic, cameras, the HUD and the lifecycle.
/// </summary>
public static class PlayScene
{
    public const string WorldName = "ScenesController", LifeName = "MiniGameController";

    /// <summary>The scene's draw orders, back to front: every screen's canvas takes its place here.</summary>
    public static class Order
    {
        public const int Minimap = 10, Hud = 20, Shared = 30, CutScene = 40, Objective = 50,
            SideActivities = 55, Wasted = 60, Repair = 64, Fuel = 66, Phone = 70, Pause = 80, PauseSettings = 82, Result = 90, Fader = 150;
        public const int LevelHud = 26;
        public const int MissionHud = 25, MissionCountdown = 45, MissionObjective = 52, MissionCall = 75, MissionEnd = 85, MissionLoading = 120;
    }

    /// <summary>Builds the scene; registered for "PlayScene" (and the names that load the same world).</summary>
    public static void Build(Scene scene) => Build(CityLayout.CreateDefault(), openWorld: true);

    /// <summary>
    /// The playing world on <paramref name="layout"/>: the open world's city, or a closed venue
    /// (no traffic, pets, phone or pedestrians) for the other modes. Returns the screens' references.
    /// </summary>
    public static PlayHudRefs Build(CityLayout layout, bool openWorld)
    {
        var ads = GameServices.Ensure();
        // The scene's English-only objects follow the language (none yet; the labels follow it on their own).
        new GameObject("LanguageRepresnter").AddComponent<LanguageRepresnter>();
        // The level mode is the open world keeping one drift course and none of the mission calls.
        bool levelMode = openWorld && levelmanagerb.InLevelMode;
        // The car takes its inputs from the HUD's controls; the keys press those same controls.
        VehicleSettings.Instance.controllerType = VehicleSettings.ControllerType.Mobile;

        var cityRoot = new GameObject("City");
        var city = CityBuilder.Build(cityRoot.transform, layout);
        DriftZone.Mark(layout);

        var life = new GameObject(LifeName).AddComponent<MiniGameController>();
        var templates = CarTemplates.Catalogue();
        life.gameObject.AddComponent<DriftCars>().cars = templates;

        var world = new GameObject(WorldName).AddComponent<ScenesController>();
        world.Ads = ads;
        world.CarPos = city.CarPos.gameObject;
        world.TpsSpawn = city.TpsSpawn;
        world.spawnPointAfterWater = city.RecoveryPoints;
        world.directionalLight = city.Sun ? city.Sun.gameObject : null;
        world.Env = city.Root;
        world.DummyCarsParent = city.DummyCarsParent.gameObject;
        world.DummyCars = CarPark.ParkAll(city, templates);
        world.EnvCars = world.DummyCarsParent;
        // Walls and street furniture block the spot where the character would step out of a car.
        TagColliders(city.Buildings, Tags.Hurdle);
        TagColliders(city.Props, Tags.Hurdle);
        foreach (var water in city.WaterTriggers)
            if (water && !water.GetComponent<WaterTrigger>()) water.AddComponent<WaterTrigger>();

        PlayerCharacter.Build(world);
        BuildChaseCamera(world);
        BuildCutSceneCamera(world, city);
        if (openWorld) BuildTraffic(world, city);

        var hud = BuildScreens(world, life, ads);
        if (openWorld)
        {
            var pets = PetsSetup.Build(world, PetSpot(city), hud);
            PhoneScreen.Build(world, templates, pets, hud, Order.Phone);
            AmbientWorld.Build(world, city, world.Qmv_trafficSpawner.GetComponent<TrafficSpawner>().carTemplates);
            // Each run's score goes to the leaderboard when it ends.
            new GameObject("LeaderboardPoster").AddComponent<LeaderboardPoster>();
        }
        if (world.MinimapCanvas)
        {
            var view = world.MinimapCanvas.GetComponentInChildren<MapView>(true);
            var map = world.TpsCharacter.GetComponent<MapCamera>();
            if (view && map) view.mapCamera = map;
        }
        DriftScore.Attach(world, hud);
        // The garage's tuning goes onto the player's own car.
        new GameObject("GarageCarTuning").AddComponent<GarageCarTuning>();
        new GameObject("CustomisedCar").AddComponent<CustomisedCar>();
        TimedTestDrive.Build(Order.Hud + 1);
        SideActivitiesSetup.Attach(world, city, new(Order.SideActivities, Order.Repair, Order.Fuel), openWorld);
        if (levelMode) LevelsSetup.Build(world, life, hud, Order.LevelHud);
        else if (openWorld)
            MissionsSetup.Build(world, life, hud, city, new MissionsSetup.Orders
            {
                Hud = Order.MissionHud, Countdown = Order.MissionCountdown, Objective = Order.MissionObjective,
                Call = Order.MissionCall, End = Order.MissionEnd, Loading = Order.MissionLoading,
            });
        return hud;
    }

    /// <summary>The scene's screens, each from its own builder, and the keys that press their buttons.</summary>
    static PlayHudRefs BuildScreens(ScenesController world, MiniGameController life, AdsManager ads)
    {
        var refs = new PlayHudRefs { Keys = new GameObject("HudKeys").AddComponent<HudKeys>() };

        MinimapScreen.Build(world, Order.Minimap);
        DrivingHudScreen.Build(world, refs, Order.Hud);
        OnFootHudScreen.Build(world, refs, Order.Hud);
        CashAndPauseScreen.Build(world, life, refs, Order.Shared);
        CutSceneScreen.Build(world, refs, Order.CutScene);
        ObjectiveScreen.Build(world, refs, Order.Objective);
        WastedScreen.Build(world, Order.Wasted);
        PauseScreen.Build(world, life, refs, Order.Pause, Order.PauseSettings);
        RunResultScreen.Build(life, ads, Order.Result);
        FaderScreen.Build(world, Order.Fader);

        life.LoadingCanvasObject = LoadingOverlays.LoadingCanvas();
        life.SimpleLoading = LoadingOverlays.SimpleLoading();

        var keys = refs.Keys;
        // One key, two buttons that take turns: the one that can be pressed now wins.
        keys.Bind(Key.E, GamepadButton.North, refs.ExitButton, refs.EnterButton);
        keys.Bind(Key.R, GamepadButton.East, refs.ResetButton);
        keys.Bind(Key.C, GamepadButton.RightStick, refs.CameraButton);
        keys.Bind(Key.Escape, GamepadButton.Start, refs.ResumeButton, refs.PauseButton);
        keys.Bind(Key.Enter, GamepadButton.South, refs.ObjectiveButton);
        keys.Bind(Key.Tab, refs.SkipButton);
        return refs;
    }

    /// <summary>Where the pets wait to be picked: a few steps ahead of the character's start, off to the left.</summary>
    static Transform PetSpot(CityRefs city)
    {
        var spot = new GameObject("PetSpot").transform;
        var start = city.TpsSpawn;
        spot.SetPositionAndRotation(start.position + start.forward * 7f - start.right * 4f, start.rotation * Rot.Euler(0f, 180f, 0f));
        return spot;
    }

    static void TagColliders(GameObject root, string tag)
    {
        if (!root) return;
        foreach (var c in root.GetComponentsInChildren<Collider>(true))
            if (!c.isTrigger) c.gameObject.tag = tag;
    }

    static void BuildChaseCamera(ScenesController world)
    {
        var registry = new GameObject("VehicleSceneRegistry").AddComponent<VehicleSceneRegistry>();
        var rig = new GameObject("KvcCamera");
        var chase = rig.AddComponent<VehicleCamera>();
        var view = new GameObject("Camera") { tag = Camera.MainCameraTag };
        view.transform.SetParent(rig.transform, false);
        var cam = view.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1500f;
        view.AddComponent<AudioListener>();
        chase.cameraTransform = view.transform;
        chase.actualCamera = cam;
        registry.activePlayerCamera = chase;
        rig.SetActive(false);
        world.KvcCamera = rig;
        world.kvc_innerCamera = view;
        world.CarCam = cam;
    }

    static void BuildCutSceneCamera(ScenesController world, CityRefs city)
    {
        var go = new GameObject("CutSceneCamera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 2000f;
        var flyover = go.AddComponent<CutSceneCamera>();
        var p = city.TpsSpawn.position;
        var car = city.CarPos.position;
        flyover.positions = new[]
        {
            p + new Vector3(-170f, 90f, -190f),
            p + new Vector3(70f, 38f, -70f),
            car + new Vector3(-9f, 3.2f, -10f),
            p + new Vector3(2.5f, 2.2f, -6f),
        };
        flyover.lookAt = new[] { p, p + new Vector3(0f, 0f, 20f), car, p + new Vector3(0f, 1.4f, 0f) };
        flyover.legSeconds = 3f;
        world.CutSceneCameraComponent = go;
    }

    static void BuildTraffic(ScenesController world, CityRefs city)
    {
        var traffic = new GameObject("Qmv_trafficSpawner");
        var spawner = traffic.AddComponent<TrafficSpawner>();
        spawner.carTemplates = CarTemplates.Traffic();
        traffic.SetActive(false);
        world.Qmv_trafficSpawner = traffic;
    }
}
