using System.Collections;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

// How a mission ends: the victory sequence and its reward, failure, time-out, defeat, abort, and
// putting the car back on the course.
public partial class LevelManager
{
    public const string AbortEvent = "AbortMissionYes";
    /// <summary>What an open-world goal (a parking bay, an open-world ramp) pays.</summary>
    public const int OpenWorldGoalReward = 1000;
    public const float FireworksSeconds = 5f;

    static readonly Random spinPick = new();
    MissionTypes lastType = MissionTypes.DriftMission;

    /// <summary>A mega-ramp finish or an open-world goal (ramp, parking bay) was reached.</summary>
    public void VictoryTigger()
    {
        CancelInvoke(nameof(EnableMissionPopUp));
        if (World) PlayerCar = World.tempCar;
        PauseFuelDamage = true;
        if (CurrentMissionType == MissionTypes.OpenWorld)
        {
            EnvMissionRunning = true;
            if (!isParkingComplete) PlayCameraAnimation();
        }
        else if (CurrentMissionType == MissionTypes.MegaRampMode)
        {
            if (IsMissionObjectiveCompltd) return;
            PlayCameraAnimation();
        }
        else return;
        IsMissionObjectiveCompltd = true;
        Completelevel();
    }

    /// <summary>A checkpoint of a checkpoint run was passed; the last one completes the level.</summary>
    public void IncrementCheckpoints()
    {
        if (CurrentMissionType != MissionTypes.CheckPointsMode) return;
        var r = At(CheckPointsMissions, OnGoingLevel);
        if (r == null) return;
        Show(CheckPointIncrement, false);
        Show(CheckPointIncrement, true);
        r.CheckpointsCompleted++;
        SetText(CheckpointsCompletedText, r.CheckpointsCompleted.ToString());
        Sound();
        if (r.CheckpointsCompleted != r.CheckPointsRequired || IsMissionObjectiveCompltd) return;
        Completelevel();
        PlayCameraAnimation();
        ApplyForceInCameraDirection();
        IsMissionObjectiveCompltd = true;
    }

    /// <summary>The drift finish line: the full reward with the target beaten, a third without.</summary>
    public void FinalCheckPointTriggered()
    {
        if (CurrentMissionType != MissionTypes.DriftMission || IsMissionObjectiveCompltd || isCmpltd) return;
        var r = At(DriftMissions, OnGoingLevel);
        if (r == null) return;
        bool met = CheckDriftPointsCompletion();
        IsMissionObjectiveCompltd = true;
        PlayCameraAnimation();
        ApplyForceInCameraDirection();
        CalculateTotalRewards(met ? r.Reward : r.Reward / 3);
        Completelevel();
    }

    /// <summary>A mission runs and its drift target is beaten (strictly more points than asked).</summary>
    public bool CheckDriftPointsCompletion()
    {
        var r = At(DriftMissions, OnGoingLevel);
        var score = ScoreManager.instance;
        if (!missionRunning || r == null || !score) return false;
        return r.DriftPointsRequired < score.ScoreCounter + score.TotalScoreCounter;
    }

    /// <summary>The victory sequence: spin, slow motion, fireworks, then the panels in real time.</summary>
    public void Completelevel()
    {
        Show(MissionAbortButton, false);
        StartMisTimer = false;
        isCmpltd = true;
        Invoke(nameof(LerpTimeScaleDelay), 0.6f);
        if (!isParkingComplete) Spin();
        StartCoroutine(VictoryPanelAfter(2f));

        var world = World;
        if (world)
        {
            Show(world.MinimapCanvas, false);
            SetHud(world, false);
            Show(world.SameCanvas, false);
        }
        TriggerFireworksForCurrentMission(FireworksSeconds);
        // A burning nitro stops here once nitro exists.

        switch (CurrentMissionType)
        {
            case MissionTypes.DriftMission:
                AdvanceLevel(DriftLevelKey, DriftAbortPrefix);
                Show(DriftMissionRequired, false);
                break;
            case MissionTypes.MegaRampMode:
                AdvanceLevel(MegaRampLevelKey, MegaRampAbortPrefix);
                break;
            case MissionTypes.CheckPointsMode:
                AdvanceLevel(CheckpointLevelKey, CheckpointAbortPrefix);
                Show(CheckPointsRequired, false);
                Show(At(CheckPointsMissions, OnGoingLevel)?.CheckPoints, false);
                break;
        }
        EnableProps();

        if (world && world.CarDriving && PlayerCar)
        {
            var vc = PlayerCar.GetComponent<VehicleController>();
            SetDrag(PlayerCar, isParkingComplete ? 5f : MissionRules.VictoryDrag(vc ? MathF.Abs(vc.speed) : 0f));
        }
        StartCoroutine(FinishAfter(3.5f));
        Show(TimerForMission, false);
    }

    void LerpTimeScaleDelay()
    {
        if (World) World.StartLerpTimeScale(0.4f);
    }

    static void SetHud(ScenesController world, bool on)
    {
        var group = world.GameplayCanvasObject ? world.GameplayCanvasObject.GetComponent<CanvasGroup>() : null;
        if (!group) return;
        group.alpha = on ? 1f : 0f;
        group.interactable = on;
        group.blocksRaycasts = on;
    }

    /// <summary>The celebratory spin: steer the way the player already steers (else either way), handbrake and gas.</summary>
    void Spin()
    {
        KVC_UIController steer;
        if (LeftButton && LeftButton.input > 0f) steer = LeftButton;
        else if (RightButton && RightButton.input > 0f) steer = RightButton;
        else steer = spinPick.NextDouble() > 0.5 ? LeftButton : RightButton;
        Force(steer, true);
        Force(HandbrakeButton, true);
        Force(GasButton, true);
    }

    static void Force(KVC_UIController c, bool on)
    {
        if (c) c.ForceInput = on;
    }

    static void AdvanceLevel(string key, Func<int, string> flagKey)
    {
        int n = Prefs.GetInt(key, 0);
        Prefs.SetInt(flagKey(n), 0);
        Prefs.SetInt(key, n + 1);
    }

    IEnumerator VictoryPanelAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        victoryPanelDelay();
    }

    IEnumerator FinishAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        StopCompleteChaselevel();
    }

    public void victoryPanelDelay()
    {
        Show(MissionAbortButton, false);
        Force(HandbrakeButton, false);
        Force(GasButton, false);
        Force(LeftButton, false);
        Force(RightButton, false);
        if (World) Show(World.SameCanvas, true);
        Show(VictoryPanel, true);
    }

    /// <summary>The completion panel: the reward shown and paid, the world paused, free roam restored.</summary>
    public void StopCompleteChaselevel()
    {
        Show(MissionAbortButton, false);
        Show(WrongWayIdentifierUI, false);
        MissionCompleted = true;
        ShowMediumBanner();
        var world = World;
        if (world)
        {
            Show(world.MinimapCanvas, true);
            SetHud(world, true);
            world.ChangeTimeScale = false;
        }
        Time.timeScale = 0f;

        switch (CurrentMissionType)
        {
            case MissionTypes.DriftMission:
            {
                var r = At(DriftMissions, OnGoingLevel);
                Show(r?.Levels, false);
                Show(r?.DriftCheckPoint, false);
                Retarget();
                break;
            }
            case MissionTypes.MegaRampMode:
            {
                var r = At(MegaRampMissions, OnGoingLevel);
                Show(r?.Levels, false);
                Retarget();
                PutAt(r?.AfterMissionSpawn);
                CalculateTotalRewards(r?.Reward ?? 0);
                break;
            }
            case MissionTypes.CheckPointsMode:
            {
                var r = At(CheckPointsMissions, OnGoingLevel);
                Show(r?.Levels, false);
                Retarget();
                CalculateTotalRewards(r?.Reward ?? 0);
                break;
            }
            default:
                Retarget();
                PutAt(At(MegaRampMissions, OnGoingLevel)?.AfterMissionSpawn);
                CalculateTotalRewards(OpenWorldGoalReward);
                break;
        }
        Show(VictoryPanel, false);
        if (world && world.CarDriving) SetDrag(PlayerCar, 0.01f);
        Show(MissionCompletePanel, true);
        IncrementCashLevelComplete();
        ScheduleCall(PopupDelay);
        CurrentMissionType = MissionTypes.OpenWorld;
        MissionTraffic.Show(traffic, true);
        missionRunning = false;
    }

    void Retarget()
    {
        var chase = World && World.KvcCamera ? World.KvcCamera.GetComponent<VehicleCamera>() : null;
        if (chase) chase.SetTarget(PlayerCar);
    }

    void PutAt(GameObject spawn)
    {
        if (!spawn || !PlayerCar) return;
        SetCarPosition(PlayerCar, spawn.transform, 0.3f);
    }

    /// <summary>Splits a reward into its time and completion parts and shows all three numbers.</summary>
    public int CalculateTotalRewards(int Amount)
    {
        (MissionTimeReward, MissionCompleteReward) = MissionRules.Split(Amount);
        TotalMissionReward = Amount;
        SetText(missionTimeRewardTxt, MissionTimeReward.ToString());
        SetText(missionCompleteRewardTxt, MissionCompleteReward.ToString());
        SetText(totalMissionRewardTxt, TotalMissionReward.ToString());
        return Amount;
    }

    /// <summary>Pays the shown total into the profile and refreshes the HUD's cash.</summary>
    public void IncrementCashLevelComplete()
    {
        var profile = PlayerInventory.Instance;
        if (!profile) return;
        int cash = profile.UpdateCash(TotalMissionReward);
        var life = MiniGameController.Instance;
        if (!life) return;
        if (life.TotalGamePlaycash) life.TotalGamePlaycash.text = cash.ToString();
        life.UpdateGamePlayCash();
    }

    /// <summary>The completion panel's bonus: a rewarded video pays four times the reward on top.</summary>
    public void DoubleRewardOnComplete()
    {
        if (!Ads) return;
        Time.timeScale = 1f;
        Ads.ShowRewardedWithLoading(vDoubleRewardOnComplete, true);
    }

    public void vDoubleRewardOnComplete()
    {
        Show(DoubleRewardButn, false);
        Show(ResumeBtn, true);
        int bonus = TotalMissionReward * 4;
        var profile = PlayerInventory.Instance;
        if (profile) profile.UpdateCash(bonus);
        if (MiniGameController.Instance) MiniGameController.Instance.UpdateGamePlayCash();
        CalculateTotalRewards(bonus);
        // The advert gave the world full speed back; the panel is still up.
        if (Shown(MissionCompletePanel)) Time.timeScale = 0f;
    }

    /// <summary>Continue on the completion and failure panels: back to free roam.</summary>
    public void Invooke()
    {
        if (AutoCall) ScheduleCall(PopupDelay);
        Time.timeScale = 1f;
        hideMediumBAnner();
        PauseFuelDamage = false;
        var world = World;
        if (world) world.CanExitFromCar = true;
        if (MissionCompleted)
        {
            ShowCarOfferPanel();
            CheckRateUS();
        }
        else
        {
            ShowInter(0);
            Invoke(nameof(ShowCarOfferPanel), 0.5f);
        }
        MissionCompleted = false;
        Show(MissionCompletePanel, false);
        Show(MissionFailedPanel, false);
        Show(JumpRampBtn, true);
        Show(SpeedCameraParticleParent, true);
        Show(MissionParticlesParent, true);
        Show(DoubleRewardButn, true);
        Show(ResumeBtn, false);
        Show(MissionAbortButton, false);
        IsMissionObjectiveCompltd = false;
        isParkingComplete = false;
        EnvMissionRunning = false;
        if (world) Show(world.RadioBtn, true);
    }

    /// <summary>The failure panel's retry: back to free roam and straight into the same kind of mission (the same level, as failing stores nothing).</summary>
    public void RetryMission()
    {
        var type = lastType;
        // The retry's own start shows the interstitial; the failure's one is skipped.
        MissionCompleted = true;
        Invooke();
        CancelInvoke(nameof(ShowCarOfferPanel));
        CancelInvoke(nameof(EnableMissionPopUp));
        AcceptMission(type == MissionTypes.MegaRampMode ? 2 : type == MissionTypes.CheckPointsMode ? 3 : 1);
    }

    /// <summary>The car offer after a mission, from the open world's side activities.</summary>
    public void ShowCarOfferPanel()
    {
        var side = SideActivities.Instance;
        if (side) side.ActiveCarOfferPanel();
    }

    // ---- failure ----

    /// <summary>The level is lost: the time-out or defeat banner, then the failure panel 3 s later.</summary>
    public void FailLevel()
    {
        StartMisTimer = false;
        isCmpltd = true;
        if (TimeBased) Show(TimeoutPanel, true);
        else Show(DefeatPanel, true);
        TimeBased = false;
        if (Driving) SetDrag(PlayerCar, 2.3f);
        CancelInvoke(nameof(EnableFailedPanel));
        Invoke(nameof(EnableFailedPanel), 3f);
        if (CurrentMissionType == MissionTypes.DriftMission) Show(DriftMissionRequired, false);
        if (CurrentMissionType == MissionTypes.CheckPointsMode) Show(CheckPointsRequired, false);
        EnableProps();
        Show(MissionAbortButton, false);
        Show(TimerForMission, false);
    }

    public void EnableFailedPanel()
    {
        Show(TimerForMission, false);
        Time.timeScale = 0f;
        ShowMediumBanner();
        missionRunning = false;
        Show(DefeatPanel, false);
        Show(TimeoutPanel, false);
        switch (CurrentMissionType)
        {
            case MissionTypes.MegaRampMode:
            {
                var r = At(MegaRampMissions, OnGoingLevel);
                Show(r?.Levels, false);
                PutAt(r?.AfterMissionSpawn);
                break;
            }
            case MissionTypes.DriftMission:
            {
                var r = At(DriftMissions, OnGoingLevel);
                Show(r?.Levels, false);
                Show(r?.DriftCheckPoint, false);
                break;
            }
            case MissionTypes.CheckPointsMode:
                Show(At(CheckPointsMissions, OnGoingLevel)?.Levels, false);
                break;
        }
        Show(MissionFailedPanel, true);
        lastType = CurrentMissionType;
        Retarget();
        if (Driving) SetDrag(PlayerCar, 0.05f);
        isCmpltd = false;
        StartMisTimer = false;
        Show(WrongWayIdentifierUI, false);
        CurrentMissionType = MissionTypes.OpenWorld;
        MissionTraffic.Show(traffic, true);
    }

    /// <summary>A mega-ramp defeat, handled once per level.</summary>
    public void DefeatTrigger()
    {
        if (CurrentMissionType != MissionTypes.MegaRampMode || Isdefeated || isCmpltd) return;
        Isdefeated = true;
        PlayCameraAnimation();
        FailLevel();
    }

    // ---- abort ----

    public void AbbortMissionBtnClicked()
    {
        if (!StartMisTimer) return;
        Show(MissionAbbortPanel, true);
        Time.timeScale = 0f;
        AudioListener.volume = 0f;
        ShowMediumBanner();
    }

    public void NoToAbbortMission()
    {
        Show(MissionAbbortPanel, false);
        hideMediumBAnner();
        Time.timeScale = 1f;
        AudioListener.volume = Prefs.GetFloat(ScenesController.VolumeKey, 1f);
    }

    public void YesToAbbortMission()
    {
        NoToAbbortMission();
        FailLevel();
        LogEvent(AbortEvent);
    }

    // ---- putting the car back ----

    /// <summary>The reset button in drift and checkpoint missions: back to the last checkpoint passed.</summary>
    public void respawnButton()
    {
        if (CurrentMissionType != MissionTypes.DriftMission && CurrentMissionType != MissionTypes.CheckPointsMode) return;
        var attributes = PlayerCar ? PlayerCar.GetComponent<CarAttributes>() : null;
        if (attributes) SetCarPosition(PlayerCar, attributes.LastCheckPointHit, 0.3f);
    }

    /// <summary>A mega-ramp fall: back to the nearest respawn point of the level.</summary>
    public void RespawnCar()
    {
        var r = At(MegaRampMissions, OnGoingLevel);
        // Once the level is over the car stays where the celebration left it.
        if (r == null || CurrentMissionType != MissionTypes.MegaRampMode || isCmpltd) return;
        SpawnCarAtClosestWaypoint(PlayerCar, r.RespawnPoints, 0.3f);
    }

    public static void SpawnCarAtClosestWaypoint(GameObject car, Transform[] waypoints, float heightOffset)
    {
        if (!car || waypoints == null || waypoints.Length == 0) return;
        var p = car.transform.position;
        Transform best = null;
        float bestDistance = float.MaxValue;
        foreach (var w in waypoints)
        {
            if (!w) continue;
            float d = Vector3.Distance(p, w.position);
            if (d < bestDistance) { bestDistance = d; best = w; }
        }
        if (best) SetCarPosition(car, best, heightOffset);
    }

    /// <summary>A safe teleport: stopped, upright on the point's heading, a little above it.</summary>
    public static void SetCarPosition(GameObject Car, Transform SpawnPoint, float heightOffset)
    {
        if (!Car || !SpawnPoint) return;
        var target = SpawnPoint.position + Vec.Up * heightOffset;
        var rb = Car.GetComponent<Rigidbody>();
        if (!rb)
        {
            Car.transform.SetPositionAndRotation(target, SpawnPoint.rotation);
            return;
        }
        rb.isKinematic = true;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
        Car.transform.position = target;
        Car.transform.rotation = Rot.Euler(0f, Rot.ToEuler(SpawnPoint.rotation).Y, 0f);
        rb.isKinematic = false;
    }

    // ---- camera, push, fireworks, sound ----

    /// <summary>
    /// The chase camera lets go of the car and the framing move takes over. Without a framing
    /// camera in the scene the chase camera keeps following, so the spin stays in view.
    /// </summary>
    public void PlayCameraAnimation()
    {
        if (!Hooks.Any<IMissionFraming>(static _ => true)) return;
        var chase = World && World.KvcCamera ? World.KvcCamera.GetComponent<VehicleCamera>() : null;
        if (chase) chase.RemoveTarget();
        Hooks.Each<IMissionFraming>(static f => f.kvcCameraLerp());
    }

    /// <summary>A shove along the camera's view, flattened, to carry the car through the line.</summary>
    public void ApplyForceInCameraDirection()
    {
        var world = World;
        if (!world || !world.tempCar || !world.kvc_innerCamera) return;
        var rb = world.tempCar.GetComponent<Rigidbody>();
        if (!rb) return;
        var forward = world.kvc_innerCamera.transform.forward;
        forward.Y = 0f;
        forward = forward.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(forward);
        rb.AddForce(forward * 150f, ForceMode.Impulse);
    }

    public void TriggerFireworksForCurrentMission(float duration)
    {
        var r = CurrentRecord();
        if (r?.FireWorks == null || r.FireWorks.Length == 0) return;
        HandleFireworks(r.FireWorks, duration);
    }

    public void HandleFireworks(ParticleSystem[] fireworks, float duration)
    {
        foreach (var f in fireworks)
        {
            if (!f) continue;
            f.gameObject.SetActive(true);
            f.emission.enabled = true;
            f.Play();
        }
        StartCoroutine(StopFireworks(fireworks, duration));
    }

    static IEnumerator StopFireworks(ParticleSystem[] fireworks, float duration)
    {
        yield return new WaitForSeconds(duration);
        foreach (var f in fireworks)
        {
            if (!f) continue;
            f.emission.enabled = false;
            f.Stop(true, ParticleSystemStopBehavior.StopEmitting);
        }
    }

    public void Sound()
    {
        if (MiniAudioSource && CheckPointSound != null) MiniAudioSource.PlayOneShot(CheckPointSound);
    }

    public void ShowInterWithTimeScale0()
    {
        Time.timeScale = 1f;
        if (Ads) Ads.ShowInterstitialWithLoading();
    }
}
