using System.Numerics;
using Sideways.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.Missions;

/// <summary>The mission loop in the real open world, played through the headless host with the keys.</summary>
public class MissionLoopTests : GameTestBase
{
    readonly HeadlessHost host;
    readonly MemoryLogSink log = new();
    readonly ITestOutputHelper output;

    public MissionLoopTests(ITestOutputHelper output)
    {
        this.output = output;
        host = StartHost();
        Log.AddSink(log);
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.FillRate = 1f; n.RewardedSeconds = 2f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.OpenWorldNew, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => { });
        LoadScene.SceneName = SceneNames.OpenWorldNew;
    }

    public override void Dispose()
    {
        Log.RemoveSink(log);
        base.Dispose();
    }

    static LevelManager Lm => LevelManager.Instance;

    bool Logged(string line)
    {
        lock (log.Lines) return log.Lines.Exists(l => l.Contains(line));
    }

    /// <summary>Through the cut-scene to free roam, with the automatic calls switched on as the remote configuration would.</summary>
    void IntoFreeRoam(string car = null)
    {
        if (car != null)
        {
            GameServices.Ensure();
            SharedObject.Instance.CarIndex = CarCatalog.IndexOf(car);
        }
        SceneManager.LoadScene(SceneNames.OpenWorldNew);
        host.Step(2);
        Assert.NotNull(Lm);
        AdsManager.Instance.autocallSwitch = true;
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel"), 15f));
        host.Tap(Key.Enter);
        Assert.True(host.IsShown("GameplayCanvas"));
    }

    [Fact]
    public void A_drift_call_is_accepted_driven_and_paid_and_free_roam_returns_with_the_next_call()
    {
        // The garage's V8: the power to hold a slide above drifting speed.
        IntoFreeRoam("Thunderhoof V8");
        var profile = PlayerInventory.Instance;
        int cashBefore = profile.GetCash();
        // The airfield's level: the long open lot leaves room to get up to speed and slide.
        int index = Array.FindIndex(Lm.DriftMissions, m => m.Name == "Airfield Figure Eight");
        Prefs.SetInt(PrefKeys.SelectedDriftLevel, index);
        var level = Lm.DriftMissions[index];
        // A short fixture target, so the few seconds of drifting below beat it.
        level.DriftPointsRequired = 60f;

        // The first call comes 70 s into free roam and slows the world behind it.
        Assert.True(host.RunUntil(() => host.IsShown("DriftScoreMissCall"), 75f));
        Assert.Equal(LevelManager.CallTimeScale, Time.timeScale);
        Assert.True(Lm.MissCallActive);
        host.Tap(Key.Enter);
        Assert.True(Logged("AcceptMissionDrift"));
        Assert.False(host.IsShown("DriftScoreMissCall"));
        Assert.Equal(LevelManager.MissionTypes.DriftMission, Lm.CurrentMissionType);

        // The interstitial over the loading screen, closed by the player; then the objective with the car held at the level's start.
        Assert.True(host.RunUntil(() => host.IsShown("AdCloseBtn"), 3f));
        host.Click("AdCloseBtn");
        Assert.True(host.RunUntil(() => host.IsShown("ObjectivePanel"), 8f));
        var car = ScenesController.Instance.tempCar;
        Assert.True(ScenesController.Instance.CarDriving);
        Assert.True(Vector3.Distance(car.transform.position, level.PlayerSpawnPoint.position) < 1.5f,
            $"car at {car.transform.position}, start at {level.PlayerSpawnPoint.position}");
        Assert.Contains("ACHIEVE 60 DRIFT POINTS WITHIN " + MissionRules.Number(level.CMT) + " SECONDS", host.TextOf("ObjectiveText"));

        // The countdown, then "GO" and the timer.
        host.Tap(Key.Enter);
        Assert.True(Lm.missionRunning);
        Assert.True(host.IsShown("CountDownCutScene"));
        Assert.True(host.RunUntil(() => host.IsShown("GoAnimation"), 4f));
        Assert.True(host.RunUntil(() => Lm.StartMisTimer, 2f));
        Assert.True(host.IsShown("MissionAbortButton"));
        string startClock = host.TextOf("MisTimeTxt");
        host.RunFor(1.1f);
        Assert.NotEqual(startClock, host.TextOf("MisTimeTxt"));

        // Drift for real: up to speed, a handbrake flick into the turn, then opposite lock and throttle to hold it.
        var vc = car.GetComponent<VehicleController>();
        var score = ScoreManager.instance;
        float entry = -1f, t = 0f;
        while (t < 25f && score.ScoreCounter + score.TotalScoreCounter <= level.DriftPointsRequired)
        {
            if (entry < 0f && vc.speed > 100f) entry = t;
            float e = entry < 0f ? -1f : t - entry;
            Input.SetKey(Key.W, true);
            Input.SetKey(Key.Space, e >= 0f && e < 0.4f);
            Input.SetKey(Key.A, e >= 0f && e < 0.5f);
            Input.SetKey(Key.D, e >= 0.5f && e < 4f);
            if (e > 5f) entry = -1f;
            host.Step();
            t += HeadlessHost.DefaultDt;
        }
        Input.SetKey(Key.W, false); Input.SetKey(Key.Space, false); Input.SetKey(Key.A, false); Input.SetKey(Key.D, false);
        output.WriteLine($"drift points {score.ScoreCounter + score.TotalScoreCounter} after {t:F1} s (slide from {entry:F1} s)");
        Assert.True(Lm.CheckDriftPointsCompletion());

        // Through the finish line: the car is put just short of it and driven across.
        var finish = level.DriftCheckPoint.transform.Find("FinishLine");
        LevelManager.SetCarPosition(car, finish, 0.3f);
        car.transform.position -= finish.forward * 6f;
        Input.SetKey(Key.W, true);
        Assert.True(host.RunUntil(() => Lm.isCmpltd, 5f));
        Input.SetKey(Key.W, false);

        // Victory, then the completion panel with the split reward, paid into the profile.
        Assert.True(host.RunUntil(() => host.IsShown("VictoryPanel"), 3f));
        Assert.True(host.RunUntil(() => host.IsShown("MissionCompletePanel"), 3f));
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(level.Reward, Lm.TotalMissionReward);
        Assert.Equal((level.Reward / 3).ToString(), host.TextOf("TimeRewardTxt"));
        Assert.Equal((level.Reward - level.Reward / 3).ToString(), host.TextOf("CompletionRewardTxt"));
        Assert.Equal(level.Reward.ToString(), host.TextOf("TotalRewardTxt"));
        Assert.True(profile.GetCash() >= cashBefore + level.Reward);
        Assert.Equal(index + 1, Prefs.GetInt(PrefKeys.SelectedDriftLevel, 0));
        Assert.Equal(LevelManager.MissionTypes.OpenWorld, Lm.CurrentMissionType);

        // Collect: the car offer comes up; closed, free roam runs at full speed, and the next call
        // (checkpoints) rings after the pause between calls.
        host.Tap(Key.Enter);
        Assert.False(host.IsShown("MissionCompletePanel"));
        Assert.True(host.RunUntil(() => host.IsShown("CarOfferPanel"), 2f));
        SideActivities.Instance.CloseCarOfferPanel();
        host.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Lm.missionRunning);
        Assert.True(host.RunUntil(() => host.IsShown("CheckPointMissCall"), Lm.PopupDelay + 12f));
        Assert.Equal(LevelManager.CallTimeScale, Time.timeScale);
    }

    [Fact]
    public void Driving_into_the_marker_by_the_garage_rings_the_call_once_and_the_decline_key_closes_it()
    {
        IntoFreeRoam();
        AdsManager.Instance.autocallSwitch = false;
        // The character walks up to the garage car and gets in.
        Input.SetKey(Key.D, true);
        host.RunUntil(() => host.IsShown("CarEnterButton"), 4f);
        Input.SetKey(Key.D, false);
        host.Tap(Key.E);
        host.RunFor(2.5f);
        Assert.True(ScenesController.Instance.CarDriving);
        Assert.True(host.IsShown("MissionParticlesParent"));
        var car = ScenesController.Instance.tempCar;
        // Lined up a little way short of the marker, facing it.
        var marker = host.Get<MissionParticleEnv>("Garage Marker").transform.position;
        var from = car.transform.position;
        var towards = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(marker.X - from.X, 0f, marker.Z - from.Z));
        car.GetComponent<VehicleController>().Teleport(new System.Numerics.Vector3(marker.X, from.Y + 0.05f, marker.Z) - towards * 14f, Rot.LookRotation(towards));
        host.Step();
        Input.SetKey(Key.W, true);
        bool rang = host.RunUntil(() => Lm.MissCallActive, 8f);
        Input.SetKey(Key.W, false);
        output.WriteLine($"car at {car.transform.position}, marker zone delay {host.Get<MissionParticleEnv>("Garage Marker").Delay}");
        Assert.True(rang);
        Assert.True(host.IsShown("DriftScoreMissCall"));
        Assert.Equal(LevelManager.CallTimeScale, Time.timeScale);
        host.Tap(Key.Backspace);
        Assert.False(Lm.MissCallActive);
        Assert.False(host.IsShown("DriftScoreMissCall"));
        Assert.True(Logged("DeclineMission"));
        // The call came from a marker: declining it costs an interstitial, and then the world runs at full speed.
        Assert.True(host.RunUntil(() => host.IsShown("AdCloseBtn"), 3f));
        host.Click("AdCloseBtn");
        Input.SetKey(Key.S, true);
        host.RunFor(0.5f);
        Assert.Equal(1f, Time.timeScale);
        // Braking and backing out of the zone: no second call until the car drives in again, then the next of the rotation.
        host.RunFor(4.5f);
        Input.SetKey(Key.S, false);
        Assert.False(Lm.MissCallActive);
        output.WriteLine($"after reversing car at {car.transform.position}, call {Lm.MissCallActive}");
        Input.SetKey(Key.W, true);
        bool again = host.RunUntil(() => Lm.MissCallActive, 10f);
        Input.SetKey(Key.W, false);
        output.WriteLine($"after driving car at {car.transform.position}, call {Lm.MissCallActive}");
        Assert.True(again);
        Assert.True(host.IsShown("CheckPointMissCall"));
    }

    [Theory]
    [InlineData("MissionCallCanvas")]
    [InlineData("MissionHudCanvas")]
    [InlineData("MissionObjectiveCanvas")]
    [InlineData("MissionEndCanvas")]
    public void Every_mission_button_shows_the_key_that_presses_it(string canvas)
    {
        SceneManager.LoadScene(SceneNames.OpenWorldNew);
        host.Step(2);
        var buttons = host.Find(canvas).GetComponentsInChildren<Button>(true);
        Assert.NotEmpty(buttons);
        foreach (var b in buttons)
        {
            var cap = b.transform.Find("KeyCap");
            Assert.True(cap != null, $"{b.name} has no key cap");
            Assert.False(string.IsNullOrEmpty(cap.GetComponentInChildren<Text>(true).text));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_mega_ramp_course_can_be_flown_to_its_finish_with_the_throttle_held(int index)
    {
        IntoFreeRoam();
        Prefs.SetInt(PrefKeys.SelectedMegaRampLevel, index);
        Lm.AcceptMission(2);
        Assert.True(host.RunUntil(() => host.IsShown("AdCloseBtn"), 3f));
        host.Click("AdCloseBtn");
        Assert.True(host.RunUntil(() => host.IsShown("ObjectivePanel"), 8f));
        host.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => Lm.StartMisTimer, 6f));
        var car = ScenesController.Instance.tempCar;
        Input.SetKey(Key.W, true);
        bool won = host.RunUntil(() => Lm.IsMissionObjectiveCompltd, Lm.MegaRampMissions[index].CMT);
        Input.SetKey(Key.W, false);
        output.WriteLine($"{Lm.MegaRampMissions[index].Name}: won {won} with {Lm.OnGoingCMT:F1} s left, car at {car.transform.position}");
        Assert.True(won);
        Assert.True(host.RunUntil(() => host.IsShown("MissionCompletePanel"), 5f));
        Assert.Equal(Lm.MegaRampMissions[index].Reward, Lm.TotalMissionReward);
    }
}
