/*
 * Plays the open-world scene through a headless host and checks what is on screen, which keys act
 * and what state they leave. The constructor sets up adverts, network and scene names, but each
 * test loads the scene itself through Load or IntoPlay, so it can change saved settings first.
 * IntoPlay sits through the cut-scene and confirms the objective; BesideGarageCar then puts the
 * character's side of the scene in the state needed to enter the car. Dispose undoes the static
 * settings so they do not reach the next test.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>The real open-world scene, built by its own builder and played through the headless host.</summary>
public class PlaySceneTests : IDisposable
{
    readonly HeadlessHost host;
    readonly MemoryLogSink log = new();
    bool menuLoaded;

    public PlaySceneTests()
    {
        // The host comes first because creating it resets the runtime, which could undo settings
        // made before it.
        host = new HeadlessHost();
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        AudioListener.volume = 1f;
        Log.AddSink(log);
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.FillRate = 1f; n.RewardedSeconds = 2f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.OpenWorldNew, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => menuLoaded = true);
        LoadScene.SceneName = SceneNames.OpenWorldNew;
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        GameServices.ConfigureAds = null;
        Application.OverrideReachability(null);
        host.Dispose();
        Runtime.Reset();
    }

    /// <summary>
    /// Read from the static instance on each use, so it is meaningful only after Load has built the
    /// scene.
    /// </summary>
    ScenesController World => ScenesController.Instance;

    void Load()
    {
        SceneManager.LoadScene(SceneNames.OpenWorldNew);
        host.Step(2);
        Assert.NotNull(World);
    }

    List<string> Errors()
    {
        // The lock keeps the list from changing during the search if the sink takes the same lock
        // to write. FindAll returns a new list, so callers can read the result after the lock is
        // released.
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
        // Sets the current car and shows the button directly, without walking the character there,
        // so tests of entering do not depend on movement or on the trigger volume.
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
        // Five more steps after one press show that the same press is not taken again as a request
        // to get out.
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
    public void Escape_pauses_and_resumes_through_the_same_buttons_the_pointer_presses()
    {
        // Saved before the scene loads, and different from the volume of 1 set in the constructor,
        // so the check after resuming cannot pass just by going back to full volume.
        Prefs.SetFloat(ScenesController.VolumeKey, 0.8f);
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
        // On foot the key must leave the mode alone. The same starting value is compared again
        // once in the car, where it has to differ.
        Assert.Equal(before, chase.cameraMode);

        BesideGarageCar();
        host.Tap(Key.E);
        host.RunFor(2.5f);
        var car = World.tempCar;
        // A roll of 100 degrees puts the car past lying on its side. After the reset, a dot
        // product above 0.99 means it is within about 8 degrees of upright.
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
            // Only existence and label are checked, not whether the button is shown, since several
            // of these belong to states other than walking about.
            var go = host.Find(button);
            Assert.NotNull(go);
            var cap = go.transform.Find("KeyCap/Key");
            Assert.True(cap != null, button + " has no key cap");
            Assert.Equal(key, cap.GetComponent<Text>().text);
        }
    }
}
