/*
 * Exercises pausing, ending a run and leaving the scene through `rig.Life`, a `MiniGameController`
 * inside a loaded `OpenWorldRig`. A test prepares preferences or objects, loads the rig, calls
 * methods on `Life` and then moves time on with `OpenWorldRig.Seconds` to reach delayed effects.
 * Results are read from state the game shares across objects: `Time.timeScale`,
 * `AudioListener.volume`, `Prefs`, `PlayerInventory.Instance` and `LoadScene.SceneName`. The
 * callback given to `Load` adds objects to the rig before the test body goes on.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

public class PauseTests : GameTestBase
{
    [Fact]
    public void Pausing_stops_time_silences_the_game_and_shows_the_menu()
    {
        var rig = OpenWorldRig.Load();
        rig.Life.pause();
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(rig.PauseMenu.activeSelf);
        Assert.True(rig.Ads.ShowingMediumRectNow);
    }

    [Theory]
    [InlineData(0.7f, 0.7f)]
    [InlineData(1f, 1f)]
    [InlineData(null, 1f)]
    public void Resuming_restores_the_stored_volume_or_full_volume_when_none_was_stored(float? stored, float expected)
    {
        // The null case leaves the key unwritten, so its expected 1 is the fallback volume and not
        // a stored value.
        if (stored.HasValue) Prefs.SetFloat(PrefKeys.MyVolume, stored.Value);
        var rig = OpenWorldRig.Load();
        rig.Life.DisplayPauseMenu();
        rig.Life.RemovePauseMenu();
        // The third argument compares to three decimals, which absorbs float rounding in values
        // such as 0.7.
        Assert.Equal(expected, AudioListener.volume, 3);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(rig.PauseMenu.activeSelf);
        Assert.False(rig.Ads.ShowingMediumRectNow);
    }

    [Fact]
    public void Pausing_cancels_an_offer_countdown_and_restarts_the_interval()
    {
        var rig = OpenWorldRig.Load(r => r.WithOffer(10));
        rig.World.ObjectiveOk();
        OpenWorldRig.Seconds(11f);
        // The ten-second interval has run out by now, so the pause below interrupts an offer that
        // is already counting down.
        Assert.True(rig.World.loadingPanel.activeSelf);

        rig.Life.pause();
        Assert.False(rig.World.loadingPanel.activeSelf);
        rig.Life.RemovePauseMenu();
        // Nine seconds is short of a fresh ten-second interval. A timer that had merely been
        // frozen would show the panel again at once, because its ten seconds were already used up;
        // 9 + 1.5 = 10.5 seconds then passes the new interval.
        OpenWorldRig.Seconds(9f);
        Assert.False(rig.World.loadingPanel.activeSelf);
        Assert.False(rig.World.OfferpanelActive);
        OpenWorldRig.Seconds(1.5f);
        Assert.True(rig.World.loadingPanel.activeSelf);
    }

    [Fact]
    public void Resuming_outside_a_mission_call_runs_at_full_speed()
    {
        var rig = OpenWorldRig.Load();
        rig.Life.OnPause();
        Assert.Equal(0f, Time.timeScale);
        rig.Life.OnResume();
        Assert.Equal(1f, Time.timeScale);
    }
}

public class RunEndTests : GameTestBase
{
    /// <summary>
    /// Needs a rig from `LoadWithScorer`, since it reads `ScoreManager.instance`. `ScoreCounter` is
    /// zeroed so that the total passed in is the only score in play.
    /// </summary>
    static ScoreManager Scorer(OpenWorldRig rig, int total)
    {
        var scorer = ScoreManager.instance;
        scorer.TotalScoreCounter = total;
        scorer.ScoreCounter = 0f;
        return scorer;
    }

    static OpenWorldRig LoadWithScorer() => OpenWorldRig.Load(r =>
    {
        var go = new GameObject("ScoreManager");
        go.AddComponent<ScoreManager>();
        r.World.ScoreManagerObject = go;
    });

    /// <summary>
    /// The payout is cut down to whole cash, not rounded: 1999 × 0.05 = 99.95 pays 99, and 19 ×
    /// 0.05 = 0.95 pays nothing, while 20 is the smallest score that pays 1.
    /// </summary>
    [Theory]
    [InlineData(1999, 99)]
    [InlineData(2000, 100)]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(0, 0)]
    public void A_run_pays_five_percent_of_its_drift_score_as_whole_cash(int score, int cash)
    {
        var rig = LoadWithScorer();
        // A starting balance other than zero shows that the payout is added to the cash and does
        // not replace it: a score of 2000 leaves 400.
        OpenWorldRig.SetCash(300);
        Scorer(rig, score);

        rig.Life.GameOver();

        Assert.Equal(score, rig.Life.EndingScore);
        Assert.Equal(cash, rig.Life.EndingCash);
        Assert.Equal(300 + cash, PlayerInventory.Instance.GetCash());
        Assert.Equal(score.ToString(), rig.ScoreText.text);
        Assert.Equal((300 + cash).ToString(), rig.CashText.text);
    }

    [Fact]
    public void The_result_screen_comes_a_second_after_the_run_ends_and_the_counters_start_over()
    {
        var rig = LoadWithScorer();
        var scorer = Scorer(rig, 4000);
        scorer.TotalScoreText = Ui.Text("TotalScore", rig.Hud.transform, "4000");
        // A lower best score is stored first, so reading 4000 below proves that the run replaced
        // it before the counters were cleared.
        PlayerInventory.Instance.UpdateScore(100);

        rig.Life.FinalGameOver();
        Assert.False(rig.ResultScreen.activeSelf);
        Assert.Equal(0, scorer.TotalScoreCounter);
        Assert.Equal(1f, scorer.ScoreMultiplier);
        Assert.Equal("000", scorer.TotalScoreText.text);
        Assert.Equal(4000, PlayerInventory.Instance.GetHeighestScore());

        // The two waits bracket the one-second delay: still hidden at 0.9 seconds, shown by 1.1.
        OpenWorldRig.Seconds(0.9f);
        Assert.False(rig.ResultScreen.activeSelf);
        OpenWorldRig.Seconds(0.2f);
        Assert.True(rig.ResultScreen.activeSelf);
    }

    [Fact]
    public void Game_over_stops_the_car_the_player_drives_not_the_first_tagged_one()
    {
        var rig = LoadWithScorer();
        var driven = rig.Parked[2];
        rig.World.tempCar = driven;
        rig.World.SetControls(true);
        // Lets the hand-over into the car finish before the throttle is set, so that only
        // `GameOver` is left to clear it.
        OpenWorldRig.Seconds(1.2f);
        var vc = driven.GetComponent<VehicleController>();
        vc.fuelInput = 0.8f;

        rig.Life.GameOver();

        Assert.False(vc.canControl);
        Assert.False(vc.engineRunning);
        Assert.Equal(0f, vc.fuelInput);
        Assert.Same(driven, rig.Life.player);
        // This parked car was never entered and keeps its control flag, so `GameOver` has not
        // simply switched off each car in the scene.
        Assert.True(rig.Parked[1].GetComponent<VehicleController>().canControl);
    }

    /// <summary>
    /// "double" raises the shown amount to 200 and pays only the 100 that is missing, ending at
    /// 1000 + 100 + 100 = 1200. The other buttons pay the whole multiplied amount on top of the
    /// first payout, so "two" ends at 1300, "three" at 1400 and "four" at 1500.
    /// </summary>
    [Theory]
    [InlineData("double", 100, 200, 100)]
    [InlineData("two", 100, 200, 200)]
    [InlineData("three", 100, 300, 300)]
    [InlineData("four", 100, 400, 400)]
    public void Result_multipliers_pay_on_top_of_the_cash_already_paid(string button, int runCash, int shownAfter, int paidNow)
    {
        var rig = LoadWithScorer();
        rig.Life.DoubleCoinsButton = Ui.Element("DoubleCoins", rig.ResultScreen.transform).gameObject;
        // Twenty times the wanted cash undoes the five percent payout: a score of 2000 pays 100.
        Scorer(rig, runCash * 20);
        OpenWorldRig.SetCash(1000);
        rig.Life.AdsOverGame();
        Assert.Equal(1000 + runCash, PlayerInventory.Instance.GetCash());

        Press(rig.Life, button);

        Assert.Equal(shownAfter, rig.Life.EndingCash);
        Assert.Equal(1000 + runCash + paidNow, PlayerInventory.Instance.GetCash());
        Assert.Equal(button != "double", rig.Life.DoubleCoinsButton.activeSelf);
    }

    /// <summary>
    /// Each press doubles `EndingCash` and pays the new amount in full: 100 for the run, then 200,
    /// then 400, making 700.
    /// </summary>
    [Fact]
    public void Each_multiplier_press_pays_again_on_the_current_amount()
    {
        var rig = LoadWithScorer();
        Scorer(rig, 2000);
        OpenWorldRig.SetCash(0);
        rig.Life.AdsOverGame();
        rig.Life._two_x();
        rig.Life._two_x();
        Assert.Equal(400, rig.Life.EndingCash);
        Assert.Equal(100 + 200 + 400, PlayerInventory.Instance.GetCash());
    }

    /// <summary>
    /// A name outside these four presses nothing, and the caller's amount checks would then fail.
    /// </summary>
    static void Press(MiniGameController life, string button)
    {
        switch (button)
        {
            case "double": life.DoubleCoins(); break;
            case "two": life._two_x(); break;
            case "three": life._three_x(); break;
            case "four": life._Four_x(); break;
        }
    }

    [Fact]
    public void A_second_chance_revives_the_car_and_brings_the_driving_hud_back()
    {
        var rig = LoadWithScorer();
        var car = rig.GarageCar;
        var bodies = car.GetComponent<CarBodiesHolder>();
        bodies.NormalBody = new GameObject("Normal");
        bodies.DamagedBody = new GameObject("Wreck");
        bodies.SwitchFromNormalToDamaged();
        rig.World.SetControls(true);
        OpenWorldRig.Seconds(1.2f);
        // Control, car body and HUD are put by hand into the state of an ended run, so the checks
        // below can only pass if `SecondChance` restores each of them.
        car.GetComponent<VehicleController>().canControl = false;
        var group = rig.Hud.GetComponent<CanvasGroup>();
        group.alpha = 0f; group.interactable = false; group.blocksRaycasts = false;
        rig.Hud.SetActive(false);

        rig.Life.SecondChance();

        Assert.True(rig.Life.isSecondChanceConsumed);
        Assert.True(car.GetComponent<VehicleController>().canControl);
        Assert.True(bodies.NormalBody.activeSelf);
        Assert.False(bodies.DamagedBody.activeSelf);
        Assert.True(rig.Hud.activeSelf);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable && group.blocksRaycasts);

        // With the second chance used up, this call leads on to the result screen; the next test
        // makes the same call with the flag unset.
        rig.Life.DelayedSaveMeOrResultPopup();
        OpenWorldRig.Seconds(1.1f);
        Assert.True(rig.ResultScreen.activeSelf);
    }

    [Fact]
    public void Without_a_used_second_chance_the_delayed_popup_does_not_end_the_run()
    {
        var rig = LoadWithScorer();
        rig.Life.DelayedSaveMeOrResultPopup();
        // Waits longer than the 1.1 seconds that suffice in the previous test, so a late result
        // screen would be caught.
        OpenWorldRig.Seconds(1.5f);
        Assert.False(rig.ResultScreen.activeSelf);
    }
}

public class LeavingTheSceneTests : GameTestBase
{
    /// <summary>
    /// Both overlays start switched off, so finding one active means the call under test turned it
    /// on.
    /// </summary>
    static OpenWorldRig LoadWithOverlays() => OpenWorldRig.Load(r =>
    {
        r.Life.LoadingCanvasObject = new GameObject("LoadingCanvas");
        r.Life.LoadingCanvasObject.SetActive(false);
        r.Life.SimpleLoading = new GameObject("SimpleLoading");
        r.Life.SimpleLoading.SetActive(false);
    });

    [Fact]
    public void Home_waits_three_real_seconds_then_loads_the_menu_even_while_time_is_stopped()
    {
        var rig = LoadWithOverlays();
        rig.Shared.CarIndex = 2;
        // A known name is set first, so the checks can tell the moment at which the menu scene
        // replaces it.
        LoadScene.SceneName = SceneNames.OpenWorldNew;
        rig.Life.pause();

        rig.Life.ReturnToMainMenu();
        Assert.Equal(0, rig.Shared.CarIndex);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.AdsLoad, 0));
        Assert.True(rig.Life.SimpleLoading.activeSelf);
        // Time is stopped again after the call, so the three-second wait can only finish if it
        // does not depend on `Time.timeScale`. The load then has to set the scale back to 1.
        Time.timeScale = 0f;

        OpenWorldRig.Seconds(2.9f);
        Assert.Equal(SceneNames.OpenWorldNew, LoadScene.SceneName);
        Assert.False(rig.Life.LoadingCanvasObject.activeSelf);
        OpenWorldRig.Seconds(0.2f);
        Assert.Equal(SceneNames.SelectionScene, LoadScene.SceneName);
        Assert.True(rig.Life.LoadingCanvasObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_garage_button_asks_the_menu_to_open_on_the_garage()
    {
        var rig = LoadWithOverlays();
        // The default of -1 would come back if the key were missing, so a 0 here means it has
        // already been written.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.GoToGarage, -1));
        rig.Shared.CarIndex = 1;
        rig.Life.ReturnToGarage();
        Assert.Equal(1, Prefs.GetInt(PrefKeys.GoToGarage, 0));
        Assert.Equal(0, rig.Shared.CarIndex);
        Assert.Equal(SceneNames.SelectionScene, LoadScene.SceneName);
        Assert.True(rig.Life.LoadingCanvasObject.activeSelf);
    }

    [Fact]
    public void Next_reloads_this_scene_one_level_on()
    {
        var rig = LoadWithOverlays();
        Prefs.SetInt(PrefKeys.LevelNo, 4);
        rig.Life.nextbtn();
        Assert.Equal(5, Prefs.GetInt(PrefKeys.LevelNo, 0));
        Assert.Equal(OpenWorldRig.SceneName, LoadScene.SceneName);
        Assert.True(rig.Life.LoadingCanvasObject.activeSelf);
    }

    [Fact]
    public void Restart_reloads_the_last_named_scene_at_the_stored_volume()
    {
        var rig = LoadWithOverlays();
        // Pausing first takes volume and time scale to zero, so both have to be restored by the
        // restart. No volume is stored, hence the expected 1.
        rig.Life.pause();
        LoadScene.SceneName = SceneNames.OpenWorldNew;
        rig.Life.RestartGame();
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(rig.Life.LoadingCanvasObject.activeSelf);
        Assert.Equal(SceneNames.OpenWorldNew, LoadScene.SceneName);
    }

    [Fact]
    public void In_the_open_world_mode_the_car_is_picked_up_a_second_after_start()
    {
        // The mode has to be stored before the rig loads, because the delayed pickup is counted
        // from the start of the scene.
        Prefs.SetInt(PrefKeys.Mode, MiniGameController.OpenWorldMode);
        var rig = OpenWorldRig.Load(r => r.Shared.CarIndex = 1);
        Assert.Null(rig.Life.kvc);
        OpenWorldRig.Seconds(1.05f);
        Assert.Same(rig.GarageCar.GetComponent<VehicleController>(), rig.Life.kvc);
        Assert.Same(rig.GarageCar, rig.Life.player);
    }
}
