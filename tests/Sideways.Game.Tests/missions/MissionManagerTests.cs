/*
 * Exercises the mission manager by calling its public methods directly and stepping simulated
 * time, then reading panels, texts, preferences, cash and logged events. Each test starts with
 * Load, which empties the scene, attaches the log sink and builds the rig; Lm goes through that
 * rig and cannot be used earlier. Tests about a level in progress call rig.Running, which skips
 * the loading and countdown waits so that the level's clock starts full. Timed tests usually stop
 * just short of a deadline and then step past it, so a changed delay shows up on either side.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>The mission manager's rules on a small rig: the call, its blocks and auto-accept, time-out, abort, defeat, checkpoints and rewards.</summary>
public class MissionManagerTests : GameTestBase
{
    MissionRig rig;
    LevelManager Lm => rig.Lm;
    readonly MemoryLogSink log = new();

    /// <summary>
    /// The sink is attached before the rig is built, so events logged during building are kept too.
    /// Passing false builds the rig without an advert manager, which leaves automatic calls off.
    /// </summary>
    MissionRig Load(bool autoCall = true)
    {
        LoadEmptyScene();
        Log.AddSink(log);
        rig = MissionRig.Build(autoCall);
        return rig;
    }

    public override void Dispose()
    {
        // Load added the sink to the shared log, so it has to come off here or it would go on
        // collecting lines from later tests.
        Log.RemoveSink(log);
        base.Dispose();
    }

    /// <summary>
    /// Matches a part of a line, so an event name is found whatever the log puts around it. The
    /// lock guards the list against being written during the search.
    /// </summary>
    bool Logged(string s) { lock (log.Lines) return log.Lines.Exists(l => l.Contains(s)); }

    /// <summary>
    /// False for a missing object as well as a hidden one, and also when a parent is inactive.
    /// </summary>
    static bool Shown(GameObject go) => go && go.activeInHierarchy;

    [Fact]
    public void Calls_rotate_drift_checkpoints_mega_ramp_whatever_was_chosen_and_slow_the_world()
    {
        Load();
        // Three types make up the rotation; the fourth entry is drift again, which proves that it
        // wraps round.
        var expected = new[] { Lm.DriftScoreMissCall, Lm.CheckPointMissCall, Lm.MegaRampMissCall, Lm.DriftScoreMissCall };
        foreach (var call in expected)
        {
            Lm.EnableMissionPopUp();
            Assert.True(Shown(call));
            Assert.True(Lm.MissCallActive);
            Assert.Equal(0.2f, Time.timeScale);
            // Each call is declined before the next is raised, which also shows that declining
            // restores full speed every time.
            Lm.DeclineMission();
            Assert.False(Shown(call));
            Assert.Equal(1f, Time.timeScale);
        }
        Assert.True(Logged("DeclineMission"));
    }

    [Fact]
    public void The_first_call_comes_seventy_seconds_after_the_start_only_with_automatic_calls_on()
    {
        Load();
        Lm.StartInvokes();
        Run(69f);
        Assert.False(Lm.MissCallActive);
        // Brings the total to 70.2 seconds, just over the 70 second delay, after nothing had rung
        // at 69.
        Run(1.2f);
        Assert.True(Shown(Lm.DriftScoreMissCall));
    }

    [Fact]
    public void Without_automatic_calls_nothing_rings_by_itself()
    {
        Load(autoCall: false);
        Lm.StartInvokes();
        Run(100f);
        Assert.False(Lm.MissCallActive);
    }

    public static IEnumerable<object[]> Blocks => new[]
    {
        new object[] { "loading" }, new object[] { "complete panel" }, new object[] { "offer" }, new object[] { "goal" },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void A_blocked_call_is_tried_again_ten_seconds_later(string block)
    {
        Load();
        // Set applies the block at once and hands back the action that lifts it, so the block is
        // already in force when the call is tried below. The default arm serves the "goal" case.
        Action clear = block switch
        {
            "loading" => Set(() => Prefs.SetInt(PrefKeys.CheckForMissionDuringLoading, 1), () => Prefs.SetInt(PrefKeys.CheckForMissionDuringLoading, 0)),
            "complete panel" => Set(() => Lm.MissionCompletePanel.SetActive(true), () => Lm.MissionCompletePanel.SetActive(false)),
            "offer" => Set(() => Lm.OtherPanelActive = true, () => Lm.OtherPanelActive = false),
            _ => Set(() => Lm.EnvMissionRunning = true, () => Lm.EnvMissionRunning = false),
        };
        Lm.EnableMissionPopUp();
        Assert.False(Lm.MissCallActive);
        // The refused call has to leave a retry pending; nothing else in this test would raise it
        // again.
        Assert.True(Lm.IsInvoking(nameof(LevelManager.EnableMissionPopUp)));
        clear();
        Run(9.5f);
        Assert.False(Lm.MissCallActive);
        // 9.5 and 0.7 make 10.2 seconds, so the retry falls within this step and finds the block
        // gone.
        Run(0.7f);
        Assert.True(Lm.MissCallActive);
    }

    static Action Set(Action on, Action off) { on(); return off; }

    [Fact]
    public void A_blocked_call_is_dropped_without_automatic_calls()
    {
        Load(autoCall: false);
        Lm.OtherPanelActive = true;
        Lm.EnableMissionPopUp();
        // The same block as in the "offer" case, but with automatic calls off no retry is
        // scheduled.
        Assert.False(Lm.IsInvoking(nameof(LevelManager.EnableMissionPopUp)));
    }

    [Fact]
    public void An_untouched_call_accepts_itself_after_nine_seconds_of_real_time_and_stands_still_while_paused()
    {
        Load();
        Lm.EnableMissionPopUp();
        // Five and a half real seconds at the slow call's scale.
        Run(5.5f);
        Assert.True(Lm.MissCallActive);
        // 9 less 5.5 leaves 3.5 seconds, shown as whole seconds rounded down. The same 3 after the
        // pause below proves that a time scale of zero stops the countdown.
        Assert.Equal("3", Lm.AutoMisTimeTxt.text);
        Time.timeScale = 0f;
        Run(20f);
        Assert.True(Lm.MissCallActive);
        Assert.Equal("3", Lm.AutoMisTimeTxt.text);
        Time.timeScale = LevelManager.CallTimeScale;
        // Only unpaused time counts: 5.5 and 3.7 make 9.2 seconds, past the limit of nine.
        Run(3.7f);
        Assert.False(Lm.MissCallActive);
        Assert.Equal(LevelManager.MissionTypes.DriftMission, Lm.CurrentMissionType);
        Assert.True(Logged("AcceptMissionDrift"));
    }

    [Theory]
    [InlineData(1, "AcceptMissionDrift", LevelManager.MissionTypes.DriftMission)]
    [InlineData(2, "AcceptMissionMegaR", LevelManager.MissionTypes.MegaRampMode)]
    [InlineData(3, "AcceptMissionCheckP", LevelManager.MissionTypes.CheckPointsMode)]
    public void Accepting_logs_the_type_and_stores_the_level_choice(int mode, string ev, LevelManager.MissionTypes type)
    {
        Load();
        // One past the last drift level: back to the first; a flagged level comes first.
        Prefs.SetInt(PrefKeys.SelectedDriftLevel, 2);
        Lm.AcceptMission(mode);
        Assert.True(Logged(ev));
        Assert.Equal(type, Lm.CurrentMissionType);
        Assert.Equal(0, Lm.OnGoingLevel);
        // Just the drift index was stored past the end, at 2 with two levels, so the wrap to 0 is
        // checked for that mode alone.
        if (mode == 1) Assert.Equal(0, Prefs.GetInt(PrefKeys.SelectedDriftLevel, -1));
    }

    [Fact]
    public void A_level_flagged_for_replay_is_chosen_first_when_the_stored_index_is_past_the_end()
    {
        Load();
        Prefs.SetInt(PrefKeys.SelectedDriftLevel, 2);
        // Without this mark the stored 2 would wrap to level 0; the mark on level 1 takes
        // precedence and is stored as the new choice.
        Prefs.SetInt(PrefKeys.AbortLevelsDrift(1), MissionRules.ReplayMark);
        Lm.AcceptMission(1);
        Assert.Equal(1, Lm.OnGoingLevel);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SelectedDriftLevel, -1));
        Assert.Equal("01:00", Lm.MisTimeTxt.text);
    }

    [Fact]
    public void The_timer_runs_out_into_the_time_out_banner_then_the_failed_panel_and_stores_nothing()
    {
        Load();
        rig.Running(1);
        Assert.True(Lm.StartMisTimer);
        Run(30.5f);
        // 60 less 30.5 leaves 29.5 seconds, and the clock drops the fraction.
        Assert.Equal("00:29", Lm.MisTimeTxt.text);
        // The total is now 60.2 seconds, so the time has just run out and the banner is up, while
        // the failed panel follows about three seconds later.
        Run(29.7f);
        Assert.True(Shown(Lm.TimeoutPanel));
        Assert.False(Shown(Lm.DefeatPanel));
        Run(3.1f);
        Assert.True(Shown(Lm.MissionFailedPanel));
        Assert.False(Shown(Lm.TimeoutPanel));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(LevelManager.MissionTypes.OpenWorld, Lm.CurrentMissionType);
        Assert.False(Lm.missionRunning);
        // The stored index moves on only after a win, so a failed level is the one offered next.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SelectedDriftLevel, 0));
        Lm.Invooke();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Shown(Lm.MissionFailedPanel));
    }

    [Fact]
    public void Abort_asks_first_and_yes_fails_the_level_keeping_it_for_next_time()
    {
        Load();
        rig.Running(3);
        Lm.AbbortMissionBtnClicked();
        Assert.True(Shown(Lm.MissionAbbortPanel));
        Assert.Equal(0f, Time.timeScale);
        Lm.NoToAbbortMission();
        Assert.False(Shown(Lm.MissionAbbortPanel));
        Assert.Equal(1f, Time.timeScale);
        // Declining the abort must leave the level's timer running, not merely close the question.
        Assert.True(Lm.StartMisTimer);

        Lm.AbbortMissionBtnClicked();
        Lm.YesToAbbortMission();
        Assert.True(Logged(LevelManager.AbortEvent));
        Assert.True(Shown(Lm.DefeatPanel));
        Assert.False(Lm.StartMisTimer);
        Run(3.1f);
        Assert.True(Shown(Lm.MissionFailedPanel));
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SelectedDCheckpointLevel, 0));
    }

    [Fact]
    public void A_mega_ramp_defeat_is_handled_once_and_puts_the_car_after_the_course()
    {
        Load();
        rig.Running(2);
        Lm.DefeatTrigger();
        // A repeated trigger while the defeat is already being handled; the outcome below must be
        // that of a single defeat.
        Lm.DefeatTrigger();
        Assert.True(Lm.Isdefeated);
        Assert.True(Shown(Lm.DefeatPanel));
        Run(3.1f);
        Assert.True(Shown(Lm.MissionFailedPanel));
        Assert.True(Vector3.Distance(rig.Car.transform.position, rig.Ramp.AfterMissionSpawn.transform.position) < 0.5f);
        // Outside a mega-ramp level nothing happens.
        Lm.Invooke();
        // Cleared by hand so that the final check depends on the next call alone, made now that
        // the level is over.
        Lm.Isdefeated = false;
        Lm.DefeatTrigger();
        Assert.False(Lm.Isdefeated);
    }

    [Fact]
    public void A_mega_ramp_finish_reached_twice_pays_once()
    {
        Load();
        int cash = rig.Profile.GetCash();
        rig.Running(2);
        Lm.VictoryTigger();
        // The finish can be reported more than once; a second payment would put the cash 3000
        // above the expected sum.
        Lm.VictoryTigger();
        Run(4f);
        Assert.True(Shown(Lm.MissionCompletePanel));
        Assert.Equal(cash + rig.Ramp.Reward, rig.Profile.GetCash());
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SelectedMegaRampLevel, 0));
        Assert.True(Vector3.Distance(rig.Car.transform.position, rig.Ramp.AfterMissionSpawn.transform.position) < 0.5f);
    }

    [Fact]
    public void Checkpoints_count_up_to_the_required_number_and_complete_the_run()
    {
        Load();
        rig.Running(3);
        Lm.IncrementCheckpoints();
        Lm.IncrementCheckpoints();
        Assert.Equal("2", Lm.CheckpointsCompletedText.text);
        Assert.False(Lm.isCmpltd);
        // The third of the three required checkpoints completes the run at once, without a finish
        // line.
        Lm.IncrementCheckpoints();
        Assert.True(Lm.isCmpltd);
        Assert.True(Lm.IsMissionObjectiveCompltd);
        Run(4f);
        Assert.True(Shown(Lm.MissionCompletePanel));
        Assert.Equal(rig.Checkpoints.Reward, Lm.TotalMissionReward);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.SelectedDCheckpointLevel, 0));
        // The fallback of -1 tells a missing value from a stored one, so this proves that winning
        // writes 0 over the level's replay mark.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.AbortLevelsCheckpoint(0), -1));
    }

    [Fact]
    public void A_checkpoint_trigger_counts_in_a_run_and_only_hides_itself_in_free_roam()
    {
        Load();
        var gate = new GameObject("Gate");
        var box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(10f, 4f, 2f);
        gate.transform.position = new Vector3(0f, 0f, 20f);
        gate.AddComponent<checkpointTrigger>();
        rig.Car.transform.position = Vector3.Zero;
        // One frame with the car away from the gate, so that the jump to it counts as entering the
        // trigger.
        Runtime.Step(1f / 60f);
        rig.Car.transform.position = new Vector3(0f, 0f, 20f);
        Run(0.1f);
        Assert.False(gate.activeSelf);
        Assert.Equal(0, rig.Checkpoints.CheckpointsCompleted);

        rig.Running(3);
        // The free roam pass hid the gate, so it is shown again before the car enters it during a
        // run.
        gate.SetActive(true);
        rig.Car.transform.position = Vector3.Zero;
        Runtime.Step(1f / 60f);
        rig.Car.transform.position = new Vector3(0f, 0f, 20f);
        Run(0.1f);
        Assert.False(gate.activeSelf);
        Assert.Equal(1, rig.Checkpoints.CheckpointsCompleted);
        Assert.Same(gate.transform, rig.Car.GetComponent<CarAttributes>().LastCheckPointHit);
    }

    [Theory]
    [InlineData(501f, 1500)]
    [InlineData(500f, 500)]                           // exactly the target is a miss: a third
    [InlineData(0f, 500)]
    public void A_drift_finish_pays_the_full_reward_only_above_the_target(float points, int paid)
    {
        Load();
        int cash = rig.Profile.GetCash();
        rig.Running(1);
        // Points go straight into the scorer, so no driving is needed. The finish is then reported
        // twice, and the cash check allows one payment.
        rig.Score.TotalScoreCounter = (int)points;
        Lm.FinalCheckPointTriggered();
        Lm.FinalCheckPointTriggered();
        Run(4f);
        Assert.Equal(paid, Lm.TotalMissionReward);
        Assert.Equal(cash + paid, rig.Profile.GetCash());
    }

    [Fact]
    public void The_bonus_video_pays_four_times_more_and_the_panel_shows_the_quadrupled_split()
    {
        Load();
        // 100 does not divide by three, which exposes the rounding: the time share is 33 and the
        // completion share takes the remaining 67.
        rig.Ramp.Reward = 100;
        int cash = rig.Profile.GetCash();
        rig.Running(2);
        Lm.VictoryTigger();
        Run(4f);
        Assert.Equal("33", Lm.missionTimeRewardTxt.text);
        Assert.Equal("67", Lm.missionCompleteRewardTxt.text);
        Lm.vDoubleRewardOnComplete();
        // The normal 100 plus a bonus of 400. The panel splits the 400 afresh, giving 133 and 267,
        // where four times the old shares would give 132 and 268.
        Assert.Equal(cash + 500, rig.Profile.GetCash());
        Assert.Equal("133", Lm.missionTimeRewardTxt.text);
        Assert.Equal("267", Lm.missionCompleteRewardTxt.text);
        Assert.Equal("400", Lm.totalMissionRewardTxt.text);
        Assert.False(Shown(Lm.DoubleRewardButn));
        Assert.True(Shown(Lm.ResumeBtn));
        // Closing the panel also puts the two buttons back as they were, ready for the next
        // mission.
        Lm.Invooke();
        Assert.True(Shown(Lm.DoubleRewardButn));
        Assert.False(Shown(Lm.ResumeBtn));
    }

    [Fact]
    public void A_fallen_car_goes_to_the_nearest_respawn_point_upright_and_an_empty_list_leaves_it()
    {
        Load();
        rig.Running(2);
        // Tilted on every axis and at z 108, about 12 units from the point at z 100 and over 40
        // from the other two.
        rig.Car.transform.SetPositionAndRotation(new Vector3(3f, 2f, 108f), Rot.Euler(40f, 30f, 70f));
        Lm.RespawnCar();
        // The car is set 0.3 above the respawn point, not exactly on it.
        Assert.Equal(rig.RampRespawns[1].position + Vector3.UnitY * 0.3f, rig.Car.transform.position);
        var e = Rot.ToEuler(rig.Car.transform.rotation);
        Assert.InRange(MathF.Abs(e.X) + MathF.Abs(e.Z), 0f, 0.01f);

        rig.Ramp.RespawnPoints = Array.Empty<Transform>();
        rig.Car.transform.position = new Vector3(5f, 1f, 5f);
        Lm.RespawnCar();
        Assert.Equal(new Vector3(5f, 1f, 5f), rig.Car.transform.position);
    }

    /// <summary>
    /// Stands in for the scene's framing camera and counts how often the manager asks it to move.
    /// </summary>
    sealed class Framing : Behaviour, IMissionFraming
    {
        public int Moves;
        public void kvcCameraLerp() => Moves++;
    }

    [Fact]
    public void The_end_of_a_mission_is_framed_by_the_framing_camera_when_the_scene_has_one()
    {
        Load();
        // Without one, nothing happens and nothing breaks.
        Lm.PlayCameraAnimation();
        var framing = new GameObject("CameraLerp").AddComponent<Framing>();
        rig.Running(2);
        Lm.VictoryTigger();
        Assert.Equal(1, framing.Moves);
    }
}
