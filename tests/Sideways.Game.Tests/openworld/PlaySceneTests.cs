using System.Numerics;
using Sideways.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>The real open-world scene, built by its own builder and played through the headless host.</summary>
public class PlaySceneTests : GameTestBase
{
    readonly HeadlessHost host;
    readonly MemoryLogSink log = new();
    bool menuLoaded;
    readonly ITestOutputHelper output;

    public PlaySceneTests(ITestOutputHelper output)
    {
        this.output = output;
        host = StartHost();
        Log.AddSink(log);
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.FillRate = 1f; n.RewardedSeconds = 2f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.OpenWorldNew, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => menuLoaded = true);
        LoadScene.SceneName = SceneNames.OpenWorldNew;
    }

    public override void Dispose()
    {
        Log.RemoveSink(log);
        base.Dispose();
    }

    ScenesController World => ScenesController.Instance;

    void Load()
    {
        SceneManager.LoadScene(SceneNames.OpenWorldNew);
        host.Step(2);
        Assert.NotNull(World);
    }

    List<string> Errors()
    {
        lock (log.Lines) return log.Lines.FindAll(l => l.StartsWith("[Error]"));
    }

    [Fact]
    public void The_scene_starts_with_the_cut_scene_over_the_city_and_the_garage_car_parked_by_the_character()
    {
        Load();
        Assert.True(host.IsShown("CutSceneCamera"));
        Assert.True(host.IsShown("SkipCutSceneButton"));
        Assert.False(host.IsShown("CarEnterButton"));
        var car = World.tempCar;
        Assert.NotNull(car);
        Assert.Same(car, World.GarageComeCar);
        Assert.True(Vector3.Distance(car.transform.position, World.TpsCharacter.transform.position) < 12f);
        Assert.Equal(CarTemplates.Catalogue().Length, World.DummyCars.Length);
        Assert.Same(Camera.main, World.CutSceneCameraComponent.GetComponent<Camera>());

        host.RunUntil(() => host.IsShown("StartObjectivePanel"), 15f);
        Assert.False(host.IsShown("CutSceneCamera"));
        Assert.Same(Camera.main, World.CharCam);
        Assert.Empty(Errors());
    }

    /// <summary>Plays through the cut-scene and confirms the start objective with its key.</summary>
    void IntoPlay()
    {
        Load();
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel"), 15f));
        host.Tap(Key.Enter);
        Assert.False(host.IsShown("StartObjectivePanel"));
        Assert.True(host.IsShown("GameplayCanvas"));
    }

    /// <summary>Stands the character by the garage car as its enter volume would.</summary>
    void BesideGarageCar()
    {
        World.tempCar = World.GarageComeCar;
        World.CarEnterButton.SetActive(true);
        host.Step();
    }

    [Fact]
    public void One_press_of_E_enters_and_the_next_leaves_never_both_at_once()
    {
        IntoPlay();
        BesideGarageCar();

        host.Tap(Key.E);
        Assert.True(World.CarDriving);
        host.Step(5);
        Assert.True(World.CarDriving);
        Assert.True(host.IsShown("CarExitButton"));

        host.RunFor(1.2f);
        host.Tap(Key.E);
        Assert.False(World.CarDriving);
        host.Step(5);
        Assert.False(World.CarDriving);
        // Still beside the car: the enter button is back and the pointer can press it.
        Assert.True(host.IsShown("CarEnterButton"));
        host.RunFor(1.2f);
        host.Click("CarEnterButton");
        Assert.True(World.CarDriving);
    }

    [Fact]
    public void Ending_the_run_from_the_pause_menu_shows_the_result_screen_running_again()
    {
        IntoPlay();
        host.Tap(Key.Escape);
        host.Click("EndRunButton");
        Assert.False(host.IsShown("PauseMenu"));
        host.RunFor(1.2f);
        Assert.True(host.IsShown("ResultScreen"));
        Assert.Empty(Errors());
    }

    [Fact]
    public void The_gamepad_Start_button_pauses_and_resumes_like_Escape()
    {
        IntoPlay();
        void TapStart()
        {
            Input.SetGamepadButton(GamepadButton.Start, true); host.Step();
            Input.SetGamepadButton(GamepadButton.Start, false); host.Step();
        }
        TapStart();
        Assert.True(host.IsShown("PauseMenu"));
        Assert.Equal(0f, Time.timeScale);
        TapStart();
        Assert.False(host.IsShown("PauseMenu"));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Escape_pauses_and_resumes_through_the_same_buttons_the_pointer_presses()
    {
        Prefs.SetFloat(PrefKeys.MyVolume, 0.8f);
        IntoPlay();
        host.Tap(Key.Escape);
        Assert.True(host.IsShown("PauseMenu"));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);

        host.Tap(Key.Escape);
        Assert.False(host.IsShown("PauseMenu"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.8f, AudioListener.volume, 3);

        host.Click("PauseButton");
        Assert.True(host.IsShown("PauseMenu"));
        host.Click("ResumeButton");
        Assert.False(host.IsShown("PauseMenu"));
    }

    [Fact]
    public void R_resets_the_car_and_C_changes_the_camera_while_driving_only()
    {
        IntoPlay();
        var chase = World.KvcCamera.GetComponent<VehicleCamera>();
        var before = chase.cameraMode;
        host.Tap(Key.C);
        Assert.Equal(before, chase.cameraMode);

        BesideGarageCar();
        host.Tap(Key.E);
        host.RunFor(2.5f);
        var car = World.tempCar;
        car.transform.rotation = Rot.Euler(0f, 20f, 100f);
        host.Tap(Key.R);
        Assert.True(Vector3.Dot(car.transform.up, Vec.Up) > 0.99f);
        host.Tap(Key.C);
        Assert.NotEqual(before, chase.cameraMode);
    }

    [Fact]
    public void Every_hud_button_a_key_presses_shows_that_key()
    {
        IntoPlay();
        var expected = new Dictionary<string, string>
        {
            ["CarEnterButton"] = "E", ["CarExitButton"] = "E", ["ResetCarButton"] = "R", ["CameraButton"] = "C",
            ["PauseButton"] = "Esc", ["ResumeButton"] = "Esc", ["ObjectiveOkButton"] = "Enter", ["SkipCutSceneButton"] = "Tab",
        };
        foreach (var (button, key) in expected)
        {
            var go = host.Find(button);
            Assert.NotNull(go);
            var cap = go.transform.Find("KeyCap/Key");
            Assert.True(cap != null, button + " has no key cap");
            Assert.Equal(key, cap.GetComponent<Text>().text);
        }
    }

    /// <summary>
    /// The catalogue cars in their bays stand with the handbrake on and fall asleep, so they cost
    /// no physics time; one that is rammed wakes and moves, and one the player gets into drives.
    /// </summary>
    [Fact]
    public void The_parked_cars_sleep_until_rammed_or_driven()
    {
        IntoPlay();
        host.RunFor(2.5f);
        var parked = World.DummyCars.Where(c => c && c.activeInHierarchy && c != World.GarageComeCar).ToArray();
        Assert.True(parked.Length > 10);
        foreach (var car in parked)
            Assert.True(car.GetComponent<Rigidbody>().IsSleeping(), car.name + " is still awake in its bay");

        // A heavy crate thrown at the first car's tail from behind it.
        var rammed = parked[0];
        var at = rammed.transform.position;
        var back = -rammed.transform.forward;
        var crate = new GameObject("Crate");
        crate.transform.position = at + back * 4.5f + Vec.Up * 0.8f;
        crate.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 1f);
        var body = crate.AddComponent<Rigidbody>();
        body.mass = 1500f;
        body.useGravity = false;
        body.velocity = -back * 8f;
        host.RunFor(1f);
        Assert.True(Vector3.Distance(at, rammed.transform.position) > 0.2f, $"{rammed.name} stayed at {rammed.transform.position}");

        // Another one, entered: it takes the controls and drives off.
        var driven = parked[parked.Length - 1];
        driven.GetComponent<CarAttributes>().AdStatus = CarAttributes.EnterAd.None;
        World.tempCar = driven;
        World.CarEnterButton.SetActive(true);
        host.Step();
        host.Tap(Key.E);
        Assert.True(World.CarDriving);
        var from = driven.transform.position;
        host.Hold(Key.W, 2f);
        Assert.True(Vector3.Distance(from, driven.transform.position) > 3f, $"{driven.name} moved {Vector3.Distance(from, driven.transform.position):0.00} m");
        Assert.Empty(Errors());
    }

    [Fact]
    public void Beside_a_wall_the_exit_button_is_dead_until_the_car_moves_away()
    {
        IntoPlay();
        BesideGarageCar();
        host.Tap(Key.E);
        host.RunFor(1.2f);
        var car = World.tempCar;
        var vc = car.GetComponent<VehicleController>();
        var exit = World.CarExitButton.GetComponent<Button>();
        Assert.True(exit.interactable);

        // Facing west along the garage's front wall, the driver's door opens onto the wall.
        var wall = GarageWall();
        var spec = CarCatalog.Get(car.GetComponent<CarAttributes>().carIndex);
        float toExit = -CarFactory.ExitSpotLocal(spec).X;
        vc.Teleport(new Vector3(wall.MinX + 8f, 0.3f, wall.MaxZ + toExit - 0.1f), Rot.Euler(0f, -90f, 0f));
        host.RunFor(0.5f);
        Assert.False(exit.interactable);
        host.Tap(Key.E);
        Assert.True(World.CarDriving);

        vc.Teleport(new Vector3(wall.MinX + 8f, 0.3f, wall.MaxZ + 20f), Rot.Euler(0f, -90f, 0f));
        host.RunFor(0.5f);
        Assert.True(exit.interactable);
        host.Tap(Key.E);
        Assert.False(World.CarDriving);
    }

    static Area Lot(string name)
    {
        foreach (var lot in CityLayout.CreateDefault().Lots)
            if (lot.Name == name) return lot.Area;
        throw new InvalidOperationException("the city has no " + name);
    }

    /// <summary>The footprint of the garage building, whose front faces the garage car.</summary>
    static Area GarageWall()
    {
        foreach (var block in CityLayout.CreateDefault().Blocks)
            if (block.Name == "Garage" && block.Buildings.Count > 0) return block.Buildings[0].Footprint;
        throw new InvalidOperationException("the city has no garage");
    }

    static List<string> EventNames() => CutSceneAndObjectiveTests.EventNames();

    /// <summary>
    /// The issue's play-through: start, cut-scene skipped with a video, objective confirmed, a walk
    /// to the garage car, in without an advert, a drive and drift that banks points and pays cash,
    /// pause and resume, out, in again with an interstitial, into the sea and back on land at the
    /// nearest recovery point, and a run ended by game over with the result screen and its cash.
    /// </summary>
    [Fact]
    public void A_whole_run_through_the_open_world()
    {
        Prefs.SetFloat(PrefKeys.MyVolume, 0.9f);
        // The menu's pick: a strong rear-driven car for the slide.
        GameServices.Ensure();
        host.Step();
        SharedObject.Instance.CarIndex = DriftCarIndex;
        Load();
        var ads = AdsManager.Instance;
        var network = ads;
        var driver = new TestDriver(host);

        // Cut-scene: skipped with the pointer, paid for by a rewarded video.
        host.RunFor(1f);
        host.Click("SkipCutSceneButton");
        Assert.True(host.RunUntil(() => network.AdvertOnScreen, 3f));
        Assert.True(host.IsShown("CutSceneCamera"));
        Assert.True(host.RunUntil(() => World.animationCompleted, 5f));
        host.Click("AdCloseBtn");
        host.RunFor(0.5f);
        Assert.Contains("CutSceneSkipRewardWatched", EventNames());
        Assert.True(host.IsShown("StartObjectivePanel"));
        Assert.Same(World.CharCam, Camera.main);

        host.Click("ObjectiveOkButton");
        Assert.Contains("StartObjectiveClick", EventNames());
        Assert.True(host.IsShown("Qmv_trafficSpawner"));

        // Walk up to the garage car until it offers itself.
        var car = World.GarageComeCar;
        var walker = World.TpsCharacter.GetComponent<ThirdPersonController>();
        host.RunFor(0.5f);
        Assert.True(driver.Walk(walker, car.transform.position, () => host.IsShown("CarEnterButton"), 20f));
        Assert.Same(car, World.tempCar);

        host.Tap(Key.E);
        Assert.True(World.CarDriving);
        host.RunFor(1.2f);
        Assert.Equal(0, network.ShownCount(AdFormat.Interstitial));
        Assert.Contains("EnterGarageCar", EventNames());
        Assert.False(host.IsShown("Fader"));

        // Drive out to the harbour apron and drift there.
        var vc = car.GetComponent<VehicleController>();
        EncryptedPrefs.SetInt(PrefKeys.Coins, 500);
        float driveStart = Time.time;
        var apron = Lot("Harbour apron");
        Assert.True(driver.DriveVia(vc, new[] { new Vector2(apron.MinX - 12f, -60f) }, 40f, 12f, 20f));
        driver.DriftLaps(vc, apron, 92f, 30f - (Time.time - driveStart));
        host.RunFor(4.5f);
        var scorer = ScoreManager.instance;
        Assert.True(scorer.TotalScoreCounter > 0, "no drift was banked");
        // Each banked combo pays a tenth of its raw points: more than nothing, at most a tenth of the total.
        int paid = PlayerInventory.Instance.GetCash() - 500;
        Assert.InRange(paid, Math.Max(1, scorer.TempScore), scorer.TotalScoreCounter / 10);
        int cashAfterDrift = PlayerInventory.Instance.GetCash();
        Assert.Equal(cashAfterDrift.ToString(), MiniGameController.Instance.TotalGamePlaycash.text);

        // Pause and resume.
        host.Tap(Key.Escape);
        Assert.True(host.IsShown("PauseMenu"));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        host.RunFor(1f);
        host.Click("ResumeButton");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.9f, AudioListener.volume, 3);

        // Out, and back in: the second entry asks for an interstitial.
        Assert.True(driver.Stop(vc));
        host.Tap(Key.E);
        Assert.False(World.CarDriving);
        host.RunFor(1.5f);
        Assert.True(World.TpsCharacter.activeSelf);
        Assert.True(host.IsShown("CarEnterButton"));
        host.Tap(Key.E);
        Assert.True(World.CarDriving);
        Assert.True(host.IsShown("LoadingAdPanel"));
        Assert.True(host.RunUntil(() => network.ShownCount(AdFormat.Interstitial) == 1, 2f));
        host.Click("AdCloseBtn");
        host.RunFor(1f);
        Assert.Equal(1f, Time.timeScale);

        // Into the sea: wasted, then back on land at the recovery point nearest the splash.
        Vector3 splash = Vector3.Zero;
        Assert.True(driver.DriveVia(vc, new[] { apron.Center, new Vector2(apron.Center.X, apron.MinZ + 10f), new Vector2(apron.Center.X, -290f) }, 45f, 12f, 60f,
            () => { if (host.IsShown("WastedPanel")) { splash = car.transform.position; return true; } return false; }));
        Assert.True(host.IsShown("WastedPanel"));
        var nearest = ScenesController.NearestPoint(World.spawnPointAfterWater, splash);
        host.RunFor(2.2f);
        Assert.True(Vector3.Distance(nearest.position, car.transform.position) < 1.5f, $"recovered at {car.transform.position}, nearest point {nearest.position}");
        host.RunFor(2.2f);
        Assert.Equal(ScenesController.DrivingDrag, car.GetComponent<Rigidbody>().drag, 3);

        // Game over: the result screen shows the run's drift score and its cash.
        int score = scorer.TotalScoreCounter + (int)(scorer.ScoreCounter * scorer.ScoreMultiplier);
        int cashAtEnd = PlayerInventory.Instance.GetCash();
        MiniGameController.Instance.GameOver();
        Assert.False(vc.canControl);
        host.RunFor(1.2f);
        Assert.True(host.IsShown("ResultScreen"));
        Assert.Equal(score.ToString(), host.TextOf("HScore"));
        Assert.Equal(MiniGameController.CashForScore(score).ToString(), host.TextOf("EndingCashText"));
        Assert.Equal(cashAtEnd + MiniGameController.CashForScore(score), PlayerInventory.Instance.GetCash());
        Assert.Empty(Errors());
    }

    /// <summary>A strong rear-driven car: enough power to hold a slide above the scoring speed.</summary>
    static int DriftCarIndex => CarCatalog.IndexOf("Fenrir V12");
}
