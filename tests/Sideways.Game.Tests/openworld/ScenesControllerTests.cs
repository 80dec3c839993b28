/*
 * Drives the open-world scene controller through start-up, the opening cut scene, and the timers,
 * resets and payouts that run during play. OpenWorldRig.Load builds the scene for a test, and its
 * optional callback adjusts the rig before the controller's start-up uses it. Start-up reads the
 * memory size, stored preferences and selected car, so a test that depends on them sets them
 * before or inside Load. Seconds and Frames then move the game on, and the result is read from
 * rig.World, the scene objects, Prefs or the event log.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

public class ScenesControllerStartTests : GameTestBase
{
    /// <summary>
    /// The memory override is static and would outlive the test, so it is cleared here before the
    /// base class tears down the rest.
    /// </summary>
    public override void Dispose()
    {
        SystemInfo.OverrideMemorySize(null);
        base.Dispose();
    }

    /// <summary>
    /// The rows sit on both sides of each threshold: 2047 MB still gives 3 cars and 2048 gives 4,
    /// 4095 gives 4 and 4096 gives 5, 8191 gives 5 and 8192 gives 7. Moving a limit by one
    /// megabyte, or changing which side includes it, fails a row.
    /// </summary>
    [Theory]
    [InlineData(1024, 3)]
    [InlineData(2047, 3)]
    [InlineData(2048, 4)]
    [InlineData(4095, 4)]
    [InlineData(4096, 5)]
    [InlineData(8191, 5)]
    [InlineData(8192, 7)]
    [InlineData(16384, 7)]
    public void Traffic_density_follows_the_device_memory(int memoryMb, int cars)
    {
        SystemInfo.OverrideMemorySize(memoryMb);
        var rig = OpenWorldRig.Load();
        Assert.Equal(cars, rig.Traffic.GetComponent<TrafficSpawner>().maximumActiveVehicles);
    }

    /// <summary>
    /// At exactly 4096 MB a stored level of 2 is run as level 0 and the sun loses its shadows. The
    /// preference must still read 2, because the reduction applies to the running game and not to
    /// the player's choice.
    /// </summary>
    [Fact]
    public void A_weak_device_runs_the_lowest_level_without_sun_shadows_but_stores_the_choice()
    {
        SystemInfo.OverrideMemorySize(4096);
        Prefs.SetInt(PrefKeys.QualityLevel, 2);
        var rig = OpenWorldRig.Load();

        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(LightShadows.None, rig.Sun.GetComponent<Light>().shadows);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.QualityLevel, -1));
    }

    /// <summary>
    /// The limit lies between 4096 and 4097 MB: at 4097 a stored 2 is applied unchanged. At 4096 a
    /// stored 1 still runs as 0 but keeps the sun's shadows, unlike the stored 2 in the test above,
    /// so the shadows depend on the stored level as well as on the memory.
    /// </summary>
    [Theory]
    [InlineData(4096, 1, 0, true)]
    [InlineData(4097, 2, 2, true)]
    [InlineData(8192, 3, 3, true)]
    public void The_stored_quality_is_applied_at_creation(int memoryMb, int stored, int applied, bool shadowsKept)
    {
        SystemInfo.OverrideMemorySize(memoryMb);
        Prefs.SetInt(PrefKeys.QualityLevel, stored);
        var rig = OpenWorldRig.Load();
        Assert.Equal(applied, QualitySettings.GetQualityLevel());
        Assert.Equal(shadowsKept, rig.Sun.GetComponent<Light>().shadows != LightShadows.None);
    }

    [Fact]
    public void An_invalid_quality_index_is_ignored_and_not_stored()
    {
        SystemInfo.OverrideMemorySize(8192);
        var rig = OpenWorldRig.Load();
        // Level and preference both start at 1, so a rejected call that changed either of them
        // would show.
        QualitySettings.SetQualityLevel(1);
        Prefs.SetInt(PrefKeys.QualityLevel, 1);

        // The count is the first index past the end and -1 the last one before the start, so both
        // edges of the valid range are tried.
        rig.World.ChangeQuality(QualitySettings.names.Count);
        rig.World.ChangeQuality(-1);

        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(1, Prefs.GetInt(PrefKeys.QualityLevel, -1));
    }

    [Fact]
    public void The_garage_car_is_parked_at_its_spot_and_its_parked_copy_goes_four_seconds_later()
    {
        // The selection is set inside the callback because the car is spawned during Load.
        var rig = OpenWorldRig.Load(r => r.Shared.CarIndex = 1);
        var car = rig.World.tempCar;

        Assert.NotNull(car);
        Assert.Equal("Car1(Clone)", car.name);
        Assert.Same(car, rig.World.GarageComeCar);
        Assert.Same(car, rig.World.DummyCars[1]);
        Assert.True(Vector3.Distance(rig.World.CarPos.transform.position, car.transform.position) < 0.6f);
        // Parked means more than standing still: control and engine are off, and a drag of 10
        // holds the body in place until the player gets in.
        var vc = car.GetComponent<VehicleController>();
        Assert.False(vc.canControl);
        Assert.False(vc.engineRunning);
        Assert.Equal(10f, car.GetComponent<Rigidbody>().drag);
        Assert.Equal(CarAttributes.EnterAd.None, car.GetComponent<CarAttributes>().AdStatus);
        // The player starts on foot: the chase camera and the car HUD are off.
        Assert.False(rig.ChaseCam.activeSelf);
        Assert.False(rig.CarStuff.activeSelf);
        Assert.Same(vc, rig.ChaseCam.GetComponent<VehicleCamera>().playerCar);

        // 3.8 s and then 0.4 s more put the checks at 3.8 and 4.2 s, on either side of the
        // four-second delay. Only the parked copy at the selected index goes; copy 0 and the
        // spawned car stay.
        OpenWorldRig.Seconds(3.8f);
        Assert.True(rig.Parked[1]);
        OpenWorldRig.Seconds(0.4f);
        Assert.False(rig.Parked[1]);
        Assert.True(rig.Parked[0]);
        Assert.True(car);
    }

    /// <summary>
    /// An index with no car behind it falls back to car 0 instead of failing the load.
    /// </summary>
    [Fact]
    public void An_out_of_range_selection_spawns_the_first_car()
    {
        var rig = OpenWorldRig.Load(r => r.Shared.CarIndex = 9);
        Assert.Equal("Car0(Clone)", rig.World.tempCar.name);
    }

    [Fact]
    public void The_character_starts_at_its_spawn_with_its_camera_locked_for_a_second()
    {
        // The spawn point is moved before the character is placed, to a spot away from the origin,
        // so a character left at a default position would fail the distance check.
        var rig = OpenWorldRig.Load(r => r.World.TpsSpawn.SetPositionAndRotation(new Vector3(3f, 0f, -2f), Rot.Euler(0f, 45f, 0f)));
        var follow = rig.FollowCam.GetComponent<ThirdPersonCamera>();

        Assert.True(Vector3.Distance(new Vector3(3f, 0f, -2f), rig.Character.transform.position) < 0.05f, rig.Character.transform.position.ToString());
        Assert.True(follow.lockCamera);
        // The follow camera does not render yet because the cut scene is on screen; DisableCamera
        // switches it on later.
        Assert.False(rig.FollowCam.GetComponent<Camera>().enabled);
        Assert.True(rig.World.isTPSChar);
        Assert.False(rig.World.CarDriving);

        // 1.05 s is just past the one-second lock.
        OpenWorldRig.Seconds(1.05f);
        Assert.False(follow.lockCamera);
    }

    [Fact]
    public void The_listener_volume_comes_from_the_stored_volume()
    {
        Prefs.SetFloat(PrefKeys.MyVolume, 0.35f);
        OpenWorldRig.Load();
        Assert.Equal(0.35f, AudioListener.volume, 3);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_stays()
    {
        var rig = OpenWorldRig.Load();
        var copy = new GameObject("Copy").AddComponent<ScenesController>();
        // The duplicate is gone only once a frame has run, so the check on it has to wait for one.
        OpenWorldRig.Frames(1);
        Assert.Same(rig.World, ScenesController.Instance);
        Assert.False(copy);
    }

    /// <summary>
    /// Body and avatar have to change together: with character 1 stored, body 0 is hidden, body 1
    /// is shown, and the animator carries the avatar named "second".
    /// </summary>
    [Fact]
    public void The_chosen_body_is_shown_with_its_skeleton()
    {
        Prefs.SetInt(PrefKeys.SelectedChar, 1);
        var rig = OpenWorldRig.Load();
        Assert.False(rig.World.Characters[0].activeSelf);
        Assert.True(rig.World.Characters[1].activeSelf);
        Assert.Equal("second", rig.Character.GetComponent<Animator>().avatar.name);
        Assert.Equal(1, rig.World.CurrentCharIndex);
    }
}

public class CutSceneAndObjectiveTests : GameTestBase
{
    [Fact]
    public void The_cut_scene_ends_into_the_start_objective_and_confirming_it_starts_play()
    {
        var rig = OpenWorldRig.Load();
        Assert.True(rig.CutScene.activeSelf);
        Assert.True(rig.SkipButton.activeSelf);

        // Ending the cut scene hands over to the objective panel, and the medium rectangle advert
        // shows for as long as that panel is open.
        rig.World.DisableCamera();
        Assert.False(rig.CutScene.activeSelf);
        Assert.False(rig.SkipButton.activeSelf);
        Assert.True(rig.ObjectivePanel.activeSelf);
        Assert.True(rig.FollowCam.GetComponent<Camera>().enabled);
        Assert.True(rig.Ads.ShowingMediumRectNow);

        // Confirming closes panel and advert together and brings up what play needs: HUD, minimap,
        // traffic and the on-foot controls.
        rig.World.ObjectiveOk();
        Assert.False(rig.ObjectivePanel.activeSelf);
        Assert.True(rig.Hud.activeSelf);
        Assert.True(rig.SameCanvas.activeSelf);
        Assert.True(rig.MinimapCanvas.activeSelf);
        Assert.True(rig.Traffic.activeSelf);
        Assert.False(rig.Ads.ShowingMediumRectNow);
        // Alpha and interactable are separate settings of a CanvasGroup, so controls can be
        // visible and still ignore touches; both are checked.
        var controls = rig.OnFootControls.GetComponent<CanvasGroup>();
        Assert.Equal(1f, controls.alpha);
        Assert.True(controls.interactable);
        Assert.Contains(EventNames(), n => n == "StartObjectiveClick");
    }

    /// <summary>
    /// With a two-second video, the check at 1.5 s falls while it is still showing, when nothing
    /// may be skipped or logged. By 4 s the reward has arrived, the cut scene is off and the event
    /// is in the log.
    /// </summary>
    [Fact]
    public void Skipping_the_cut_scene_waits_for_the_video_to_pay()
    {
        var rig = OpenWorldRig.Load(r => r.Network.RewardedSeconds = 2f);
        rig.World.WatchVideoToSkipCutScene();
        OpenWorldRig.Seconds(1.5f);
        Assert.True(rig.Network.IsShowing);
        Assert.True(rig.CutScene.activeSelf);
        Assert.DoesNotContain(EventNames(), n => n == "CutSceneSkipRewardWatched");

        OpenWorldRig.Seconds(2.5f);
        Assert.False(rig.CutScene.activeSelf);
        Assert.True(rig.World.animationCompleted);
        Assert.Contains(EventNames(), n => n == "CutSceneSkipRewardWatched");
    }

    [Fact]
    public void Closing_the_skip_video_early_leaves_the_cut_scene_running()
    {
        // The video lasts 5 s and is closed after 1.5, so no reward is due. The extra second
        // afterwards gives a late reward the chance to show itself.
        var rig = OpenWorldRig.Load(r => r.Network.RewardedSeconds = 5f);
        rig.World.WatchVideoToSkipCutScene();
        OpenWorldRig.Seconds(1.5f);
        rig.Network.overlay.CloseAd();
        OpenWorldRig.Seconds(1f);
        Assert.True(rig.CutScene.activeSelf);
        Assert.False(rig.World.animationCompleted);
    }

    /// <summary>
    /// Collects the names logged for the primary service, in log order and with repeats. Entries
    /// without a service or a name are passed over.
    /// </summary>
    internal static List<string> EventNames()
    {
        var names = new List<string>();
        foreach (var e in EventLog.ReadAll())
            if (e.TryGetProperty("service", out var s) && s.GetString() == FireBase_Event.PrimaryService && e.TryGetProperty("name", out var n))
                names.Add(n.GetString());
        return names;
    }
}

public class TimersAndResetTests : GameTestBase
{
    /// <summary>
    /// Presses come at 0, 1 and 2.02 s. The second falls inside the cooldown and leaves the car
    /// tilted; the third works. Had the ignored press restarted the cooldown, the third would come
    /// only 1.02 s into it and fail.
    /// </summary>
    [Fact]
    public void Reset_presses_inside_the_cooldown_are_ignored_without_restarting_it()
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.Seconds(2.1f);
        var car = rig.World.tempCar;

        // An 80 degree roll leaves an up component of about 0.17, while Upright needs more than
        // 0.99, which is within about 8 degrees of vertical.
        void Tilt() => car.transform.rotation = Rot.Euler(0f, 30f, 80f);
        bool Upright() => Vector3.Dot(car.transform.up, Vec.Up) > 0.99f;

        Tilt();
        rig.World.ResetCar();
        Assert.True(Upright());

        OpenWorldRig.Seconds(1f);
        Tilt();
        rig.World.ResetCar();
        Assert.False(Upright());

        OpenWorldRig.Seconds(1.02f);
        rig.World.ResetCar();
        Assert.True(Upright());
    }

    /// <summary>
    /// The first second comes off at once and the others one second apart: 20 reads 00:19 after a
    /// frame, 00:15 after 4.05 s, where red begins, and reaches zero within the next 15 s.
    /// </summary>
    [Fact]
    public void The_test_drive_timer_turns_red_for_the_last_fifteen_seconds_and_leaves_at_zero()
    {
        bool garageLoaded = false;
        var rig = OpenWorldRig.Load(r => { r.World.LevelTime = 20f; r.World.isTimerEnabled = true; });
        // The registered scene only raises a flag, so leaving can be observed without building the
        // garage. The alias makes the garage's other name lead to the same scene.
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => garageLoaded = true);
        SceneManager.RegisterAlias(SceneNames.Garage, SceneNames.SelectionScene);
        Prefs.SetInt(PrefKeys.Timing, 1);

        rig.World.SpawnMode();
        OpenWorldRig.Frames(1);
        Assert.Equal("00:19", rig.TimerText.text);
        Assert.NotEqual(new Color(1f, 0f, 0f, 1f), rig.TimerText.color);

        OpenWorldRig.Seconds(4.05f);
        Assert.Equal("00:15", rig.TimerText.text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), rig.TimerText.color);
        Assert.False(garageLoaded);

        OpenWorldRig.Seconds(15f);
        Assert.True(garageLoaded);
        // Leaving clears the stored timing flag. The default of -1 keeps a missing key from
        // passing as 0.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.Timing, -1));
    }

    /// <summary>
    /// Taken down a second at a time, 3.5 goes 2.5, 1.5, 0.5, -0.5 and so passes zero without
    /// landing on it. The garage is not loaded, and the text stays at 00:00 although the time is
    /// negative.
    /// </summary>
    [Fact]
    public void A_fractional_test_drive_time_never_hits_zero_and_the_scene_stays()
    {
        bool garageLoaded = false;
        var rig = OpenWorldRig.Load(r => { r.World.LevelTime = 3.5f; r.World.isTimerEnabled = true; });
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => garageLoaded = true);
        SceneManager.RegisterAlias(SceneNames.Garage, SceneNames.SelectionScene);
        Prefs.SetInt(PrefKeys.Timing, 1);

        rig.World.SpawnMode();
        OpenWorldRig.Seconds(8f);
        Assert.False(garageLoaded);
        Assert.True(rig.World.LevelTime < 0f);
        Assert.Equal("00:00", rig.TimerText.text);
    }

    [Fact]
    public void The_eased_time_scale_reaches_its_target_in_real_time_while_the_game_is_slowed()
    {
        var rig = OpenWorldRig.Load();
        rig.World.StartLerpTimeScale(0.4f);
        OpenWorldRig.Seconds(0.25f);
        float early = Time.timeScale;
        // The range leaves out both the target of 0.4 and the normal scale of 1, so neither a jump
        // nor an ease that has not begun would pass.
        Assert.InRange(early, 0.4001f, 0.999f);

        OpenWorldRig.Seconds(1.9f);
        Assert.Equal(0.4f, Time.timeScale, 3);
        Assert.False(rig.World.ChangeTimeScale);
    }

    /// <summary>
    /// Gains of 10, 25 and 5 arrive half a second apart and are held as one pending sum, 40. The
    /// zero in between does not lose the 35 gathered so far. Cash stays at 500 until a second after
    /// the last gain, then rises once to 540 and the pending amount returns to 0.
    /// </summary>
    [Fact]
    public void Cash_gains_within_a_second_show_their_sum_and_are_paid_once()
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.SetCash(500);
        int before = 500;

        rig.World.UpdateCashWithAnim(10);
        OpenWorldRig.Seconds(0.5f);
        rig.World.UpdateCashWithAnim(25);
        OpenWorldRig.Seconds(0.5f);
        rig.World.UpdateCashWithAnim(0);
        rig.World.UpdateCashWithAnim(5);
        Assert.True(rig.CashAnim.activeSelf);
        Assert.Equal("+40", rig.CashAnim.GetComponentInChildren<Text>().text);
        Assert.Equal(before, PlayerInventory.Instance.GetCash());

        OpenWorldRig.Seconds(1.05f);
        Assert.Equal(before + 40, PlayerInventory.Instance.GetCash());
        Assert.Equal((before + 40).ToString(), rig.CashText.text);
        Assert.Equal(0, rig.World.CashAmountToUpdate);
    }

    [Fact]
    public void A_zero_gain_hides_the_cash_animation_and_pays_nothing()
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.SetCash(500);
        int before = 500;
        // The amount is negative, so this also shows that a loss sent this way is not taken from
        // the 500.
        rig.World.UpdateCashWithAnim(-50);
        OpenWorldRig.Seconds(1.5f);
        Assert.False(rig.CashAnim.activeSelf);
        Assert.Equal(before, PlayerInventory.Instance.GetCash());
    }

    [Fact]
    public void Garage_suspension_and_camber_go_on_every_wheel()
    {
        // The wheels go onto the template in the callback, before the car is cloned from it. There
        // are two, so settings applied to just the first wheel would fail.
        var rig = OpenWorldRig.Load(r =>
        {
            var wheel = GameObject.CreateTemplate("Wheel");
            wheel.transform.SetParent(r.Templates[0].transform, false);
            wheel.AddComponent<VehicleWheel>();
            var wheel2 = GameObject.CreateTemplate("Wheel2");
            wheel2.transform.SetParent(r.Templates[0].transform, false);
            wheel2.AddComponent<VehicleWheel>();
        });
        // These values are set after Load, so DelayedAttachments is called by hand to apply them
        // to the car already spawned.
        SharedObject.Instance.CarSuspension = 0.31f;
        SharedObject.Instance.CarCamber = -4f;
        rig.World.DelayedAttachments();
        var wheels = rig.World.tempCar.GetComponentsInChildren<VehicleWheel>(true);
        Assert.Equal(2, wheels.Length);
        foreach (var w in wheels)
        {
            Assert.Equal(0.31f, w.suspensionDistance);
            Assert.Equal(-4f, w.camber);
        }
    }
}
