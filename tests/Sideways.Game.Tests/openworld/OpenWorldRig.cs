/*
 * Builds a small open-world scene for tests and hands back its objects so that assertions can
 * reach them. Load registers a scene whose builder is Build, loads it and steps the runtime twice;
 * Build makes the services, ground, cars, character, cameras and HUD, and stores most of them both
 * in the rig's fields and in the two controllers. The configure callback runs at the end of Build,
 * when the wiring is complete. Afterwards a test moves time on with Frames or Seconds, in fixed
 * steps of a sixtieth of a second.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>
/// A small open world wired the way the real scene is: the controller with its character, cameras,
/// fade, HUD objects and buttons, a lifecycle controller holding a catalogue of box cars, a parked
/// copy of each, the persistent services and a flat ground. Tests change the wiring before the
/// scene wakes through <c>configure</c>.
/// </summary>
public sealed class OpenWorldRig
{
    public const string SceneName = "PlayScene";

    public ScenesController World;
    public MiniGameController Life;
    /// <summary>
    /// Ads and Network stay null when the rig is loaded with withAds false.
    /// </summary>
    public AdsManager Ads;
    public HouseAdNetwork Network;
    /// <summary>
    /// Templates[i] and Parked[i] are the same catalogue car: both carry carIndex i.
    /// </summary>
    public GameObject[] Templates;
    public GameObject[] Parked;
    public GameObject Character, FollowCam, ChaseCam, ChaseView, Fader, CarStuff, TpsCanvas, OnFootControls;
    public GameObject EnterButton, ExitButton, ResetButton, WastedPanel, PauseMenu, ResultScreen, Sun;
    public GameObject CutScene, SkipButton, ObjectivePanel, SameCanvas, MinimapCanvas, Hud, Traffic, Dog;
    public KVC_UIController HeldControl;
    public Text TimerText, CashText, AnimCashText, ScoreText;
    public GameObject CashAnim;
    /// <summary>The garage selection (reachable before the scene wakes, unlike its static instance).</summary>
    public SharedObject Shared;

    /// <summary>Loads the rig as the active scene and runs its first frame.</summary>
    public static OpenWorldRig Load(Action<OpenWorldRig> configure = null, int carCount = 3, bool withAds = true)
    {
        var rig = new OpenWorldRig();
        // The setting is static, so one left by an earlier load would otherwise still be in place;
        // with ads, Build assigns its own.
        if (!withAds) GameServices.ConfigureAds = null;
        // The lambda captures the rig, whose object fields are null until the scene is built;
        // nothing may read them before that.
        SceneManager.Register(SceneName, 4, _ => rig.Build(configure, carCount, withAds));
        SceneManager.LoadScene(SceneName);
        // The first step passes no time, the second one sixtieth of a second, so the clock has
        // barely moved when the test takes over.
        Runtime.Step(0f);
        Runtime.Step(1f / 60f);
        return rig;
    }

    /// <summary>A hidden panel, the way the scene keeps its panels until they are needed.</summary>
    public static GameObject Hidden(string name, Transform parent)
    {
        var go = Ui.Element(name, parent).gameObject;
        go.SetActive(false);
        return go;
    }

    /// <summary>Timed offers every <paramref name="seconds"/>: the countdown panel and one offer panel, both hidden (call from configure).</summary>
    public void WithOffer(int seconds)
    {
        // World and Hud are assigned inside Build, so calling this before Load would hit null.
        // Both panels hang under Hud, which is built inactive: activating a panel shows nothing
        // until Hud is active too.
        World.OfferTime = seconds;
        World.loadingPanel = Hidden("OfferCountdown", Hud.transform);
        World.offerPanels = new[] { Hidden("Offer0", Hud.transform) };
    }

    void Build(Action<OpenWorldRig> configure, int carCount, bool withAds)
    {
        if (withAds)
        {
            // Assigned before Ensure so that the settings are in place when the services come up.
            // No load delay, a fill rate of 1 and a fixed seed keep advert results from varying
            // between runs.
            GameServices.ConfigureAds = n => { n.LoadDelay = 0f; n.FillRate = 1f; n.Seed = 7; };
            Ads = GameServices.Ensure();
            Network = Ads.network;
        }
        else EnsureServicesWithoutAds();
        Shared = EngineObject.FindObjectOfType<SharedObject>();

        var ground = new GameObject("Ground");
        // The box is 1 high and centred at y -0.5, so its top lies exactly at y 0, the level the
        // other heights here count from. It reaches 200 from the origin along X and Z.
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        ground.transform.position = new Vector3(0f, -0.5f, 0f);

        var lifeGo = new GameObject("MiniGameController");
        Life = lifeGo.AddComponent<MiniGameController>();
        var catalogue = lifeGo.AddComponent<DriftCars>();
        Templates = new GameObject[carCount];
        for (int i = 0; i < carCount; i++) Templates[i] = CarTemplate("Car" + i, i);
        catalogue.cars = Templates;

        var worldGo = new GameObject("ScenesController");
        World = worldGo.AddComponent<ScenesController>();

        Parked = new GameObject[carCount];
        var parkedRoot = new GameObject("DummyCars");
        for (int i = 0; i < carCount; i++)
        {
            // Three cars stand at x 20, 28 and 36. Enter volumes are 6 wide, which leaves 2
            // between neighbours, so a character 0.6 wide cannot touch two at once. The body is
            // 1.2 high, so a centre at 0.65 starts it 0.05 above the ground.
            Parked[i] = EngineObject.Instantiate(Templates[i], new Vector3(20f + 8f * i, 0.65f, 30f), Quaternion.Identity, parkedRoot.transform);
            Parked[i].name = Templates[i].name + "(Parked)";
        }
        // The controller gets its own array of the same cars: if it replaces or clears entries,
        // Parked still holds the full set.
        World.DummyCars = (GameObject[])Parked.Clone();
        World.DummyCarsParent = parkedRoot;

        var carPos = new GameObject("CarPos");
        // Turned by 90 degrees, a template car here has its enter volume, 7 long, running from x
        // 0.5 to 7.5. The character at the origin reaches only to x 0.3, so it starts just outside
        // and has to move to trigger it.
        carPos.transform.SetPositionAndRotation(new Vector3(4f, 0.65f, 0f), Rot.Euler(0f, 90f, 0f));
        World.CarPos = carPos;
        var spawn = new GameObject("TpsSpawn");
        spawn.transform.position = new Vector3(0f, 0f, 0f);
        World.TpsSpawn = spawn.transform;

        Character = new GameObject("TpsCharacter") { tag = Tags.Character };
        var capsule = Character.AddComponent<CapsuleCollider>();
        // Half of 1.8 is 0.9, so the capsule's bottom sits at the object's origin and a position
        // with y 0 means standing on the ground.
        capsule.height = 1.8f; capsule.radius = 0.3f; capsule.center = new Vector3(0f, 0.9f, 0f);
        var body = Character.AddComponent<Rigidbody>();
        // Gravity and collisions don't move a kinematic body, so the character stays where its
        // transform is put.
        body.isKinematic = true;
        World.TpsCharacter = Character;
        var bodyModel = new GameObject("Body0");
        bodyModel.transform.SetParent(Character.transform, false);
        var bodyModel2 = new GameObject("Body1");
        bodyModel2.transform.SetParent(Character.transform, false);
        World.Characters = new[] { bodyModel, bodyModel2 };
        World.MainParentChar = Character;
        Character.AddComponent<Animator>();
        World.CharacterAvatars = new[] { new Avatar("first"), new Avatar("second") };

        FollowCam = new GameObject("TpsCam");
        FollowCam.AddComponent<Camera>();
        FollowCam.AddComponent<AudioListener>();
        var follow = FollowCam.AddComponent<ThirdPersonCamera>();
        follow.target = Character.transform;
        follow.readPointer = false;
        World.TpsCam = FollowCam;

        ChaseCam = new GameObject("KvcCamera");
        ChaseCam.AddComponent<VehicleCamera>();
        ChaseView = new GameObject("Camera");
        ChaseView.transform.SetParent(ChaseCam.transform, false);
        ChaseView.AddComponent<Camera>();
        // Switching off the parent also switches off the child that holds the camera, which leaves
        // TpsCam as the one active camera in the scene as built.
        ChaseCam.SetActive(false);
        World.KvcCamera = ChaseCam;
        World.kvc_innerCamera = ChaseView;

        Sun = new GameObject("Sun");
        Sun.AddComponent<Light>().shadows = LightShadows.Soft;
        World.directionalLight = Sun;

        var canvas = Ui.Canvas("HudCanvas");
        Hud = Ui.Element("GameplayCanvas", canvas.transform).gameObject;
        Hud.AddComponent<CanvasGroup>();
        Hud.SetActive(false);
        World.GameplayCanvasObject = Hud;
        World.CarStuff = CarStuff = Hidden("CarStuff", canvas.transform);
        var held = Ui.Button("BrakeHold", CarStuff.transform, "BRAKE");
        HeldControl = held.gameObject.AddComponent<KVC_UIController>();
        World.kvcuiController = HeldControl;

        TpsCanvas = Ui.Element("TpsCanvas", canvas.transform).gameObject;
        var group = Ui.Element("TpsGroup", TpsCanvas.transform);
        OnFootControls = Ui.Element("TpsControls", group.transform).gameObject;
        var footGroup = OnFootControls.AddComponent<CanvasGroup>();
        // The object itself stays active; the controls are invisible and dead because of the
        // group, so a test must look at alpha and interactable, not at activeSelf.
        footGroup.alpha = 0f;
        footGroup.interactable = false;
        World.TpsCanvas = TpsCanvas;

        Fader = Ui.Panel("Fader", canvas.transform, new Color(0f, 0f, 0f, 1f)).gameObject;
        // Without this the fade image would catch pointer presses meant for buttons.
        Fader.GetComponent<Image>().raycastTarget = false;
        Fader.SetActive(false);
        World.Fader = Fader;

        // The handler is bound to the controller on this line, so World must be assigned first.
        // This button sits directly on the canvas and needs hiding by itself, while exit and reset
        // are hidden through CarStuff.
        EnterButton = Ui.Button("EnterCarButton", canvas.transform, "ENTER", World.EnterCarBtnClicked).gameObject;
        EnterButton.SetActive(false);
        World.CarEnterButton = EnterButton;
        ExitButton = Ui.Button("ExitCarButton", CarStuff.transform, "EXIT", () => World.SetControls(false)).gameObject;
        // Two controller fields share one button, so a change made through either shows in both.
        World.CarExitButton = ExitButton;
        World.CarExitBtn = ExitButton;
        ResetButton = Ui.Button("ResetCarButton", CarStuff.transform, "RESET", World.ResetCar).gameObject;
        World.carResetBtn = ResetButton;

        World.WastedPanel = WastedPanel = Hidden("WastedPanel", canvas.transform);

        CutScene = new GameObject("CutSceneCamera");
        CutScene.AddComponent<Camera>();
        CutScene.SetActive(false);
        World.CutSceneCameraComponent = CutScene;
        SkipButton = Ui.Button("SkipCutScene", canvas.transform, "SKIP", World.WatchVideoToSkipCutScene).gameObject;
        SkipButton.SetActive(false);
        World.SkipCutSceneButton = SkipButton;
        World.StartObjectivePanel = ObjectivePanel = Hidden("StartObjectivePanel", canvas.transform);
        World.SameCanvas = SameCanvas = Hidden("SameCanvas", canvas.transform);
        World.MinimapCanvas = MinimapCanvas = Hidden("MinimapCanvas", canvas.transform);

        TimerText = Ui.Text("Timer", canvas.transform, "");
        World.Timer_txt = TimerText;

        CashAnim = Ui.Element("CashAnim", canvas.transform).gameObject;
        Ui.Text("CashAnimText", CashAnim.transform, "");
        CashAnim.SetActive(false);
        World.CashAnim = CashAnim;
        CashText = Ui.Text("TotalCash", canvas.transform, "");
        AnimCashText = Ui.Text("AnimCash", canvas.transform, "");
        Life.TotalGamePlaycash = CashText;
        Life.AnimCashUpdate = AnimCashText;

        Life.PauseMenu = PauseMenu = Hidden("PauseMenu", canvas.transform);
        Life.ResultScreen = ResultScreen = Hidden("ResultScreen", canvas.transform);
        ScoreText = Ui.Text("ResultScore", ResultScreen.transform, "");
        Life.HScore = ScoreText;

        Traffic = new GameObject("Traffic");
        Traffic.AddComponent<TrafficSpawner>();
        Traffic.SetActive(false);
        World.Qmv_trafficSpawner = Traffic;

        Dog = new GameObject("Dog");
        World.Dog = Dog;

        // Parked copies already exist by now, so changing a template here leaves them as they
        // were; change Parked as well if both matter.
        configure?.Invoke(this);
    }

    /// <summary>
    /// Each service is created only if its static instance is missing, so one that outlived an
    /// earlier scene is not doubled.
    /// </summary>
    static void EnsureServicesWithoutAds()
    {
        if (PlayerInventory.Instance == null) new GameObject("PlayerInventory").AddComponent<PlayerInventory>();
        if (SharedObject.Instance == null) new GameObject("SharedObject").AddComponent<SharedObject>();
        if (FireBase_Event.instance == null) new GameObject("FireBase_Event").AddComponent<FireBase_Event>();
    }

    /// <summary>A box car: body, rigid body, car controller, attributes, bodies with an exit spot and an enter volume.</summary>
    public static GameObject CarTemplate(string name, int index)
    {
        var car = GameObject.CreateTemplate(name);
        car.tag = Tags.Car;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4.2f);
        car.AddComponent<Rigidbody>().mass = 1200f;
        car.AddComponent<VehicleController>();
        car.AddComponent<VehicleCameraConfig>();
        var attributes = car.AddComponent<CarAttributes>();
        attributes.carIndex = index;
        attributes.AdStatus = CarAttributes.EnterAd.Rewarded;
        var particle = GameObject.CreateTemplate("PickParticle");
        particle.transform.SetParent(car.transform, false);
        particle.SetActive(false);
        attributes.CarPickParticleInTemplates = particle;
        var bodies = car.AddComponent<CarBodiesHolder>();
        var exit = GameObject.CreateTemplate("ExitSpot");
        exit.transform.SetParent(car.transform, false);
        // The volume spans x -2.7 to -1.7 while the body ends at -0.9, so the car's own collider
        // never blocks its exit. It rises from the car's origin, which keeps it clear of the
        // ground when the car stands at y 0.65.
        exit.transform.localPosition = new Vector3(-2.2f, 0f, 0f);
        var exitVolume = exit.AddComponent<BoxCollider>();
        exitVolume.isTrigger = true;
        exitVolume.size = new Vector3(1f, 1.8f, 1f);
        exitVolume.center = new Vector3(0f, 0.9f, 0f);
        exit.AddComponent<CarExitChecker>();
        bodies.CarExitChecker = exit;
        var enter = GameObject.CreateTemplate("EnterVolume");
        enter.transform.SetParent(car.transform, false);
        var enterVolume = enter.AddComponent<BoxCollider>();
        enterVolume.isTrigger = true;
        // Reaches 2.1 past each side and 1.4 past each end of the body. The exit spot, 2.2 from
        // the centre, lies inside, so a character set down there is still within reach of the car.
        enterVolume.size = new Vector3(6f, 2f, 7f);
        enter.AddComponent<CarEnterTrigger>().CarIndex = index;
        car.AddComponent<CheckIsGrounded>();
        return car;
    }

    /// <summary>The car the player would walk up to: the garage car.</summary>
    public GameObject GarageCar => World.GarageComeCar;

    /// <summary>Puts a balance into the profile so payments can be checked against it.</summary>
    public static void SetCash(int amount) => EncryptedPrefs.SetInt(PrefKeys.Coins, amount);

    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.Step(1f / 60f);
    }

    public static void Seconds(float s)
    {
        // Rounds up to whole frames: 0.51 s is 30.6 frames and runs 31. The small subtraction
        // stops a float error from adding a frame, so 0.5 s gives 29.999 and runs 30, and zero
        // runs none.
        int n = (int)MathF.Ceiling(s * 60f - 1e-3f);
        Frames(n);
    }
}
