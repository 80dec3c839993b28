/*
 * Moves the player through a chain of timed steps held together by shared fields.
 * EnableMissionPopUp raises a call; a card button or the countdown in Update leads to
 * AcceptMission, which sets CurrentMissionType, picks the level and queues SpawnCarForMission at 4
 * s and StartLevel at 4.1 s. The objective panel's button then runs ObjecTivePanelStartBtnClicked,
 * and RunCar frees the car 4 s later and starts the mission clock. Each step relies on what the
 * one before it left in CurrentMissionType, OnGoingLevel, PlayerCar and TempMaxSpeed, so their
 * order matters. MissCallActive covers the ringing phase, and missionRunning is set only at the
 * start button.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The open world's mission manager: it rings the player with a mission call now and then (drift,
/// checkpoints, mega ramp in turn), and on acceptance puts the player in a car at the level's start,
/// shows the objective, runs the countdown and the mission timer. How a mission ends is in
/// LevelManager.End.cs. It plugs into the open world through the hook interfaces.
/// </summary>
public partial class LevelManager : Behaviour, IOfferBlocker, IRunListener, IPlayerCarListener, ICarResetHandler, ITimeScaleOwner
{
    /// <summary>
    /// These values are not the numbers AcceptMission takes: there 2 is the mega ramp and 3 the
    /// checkpoints, the reverse of this enum. Casting one to the other would start the wrong
    /// mission.
    /// </summary>
    public enum MissionTypes { OpenWorld = 0, DriftMission = 1, CheckPointsMode = 2, MegaRampMode = 3 }
    public enum CarControls { Keyboard = 0, Mobile = 1 }

    public const string DriftLevelKey = PrefKeys.SelectedDriftLevel, MegaRampLevelKey = PrefKeys.SelectedMegaRampLevel, CheckpointLevelKey = PrefKeys.SelectedDCheckpointLevel;
    public const string LoadingKey = PrefKeys.CheckForMissionDuringLoading;
    // Each level's replay flag, by level index.
    static readonly Func<int, string> DriftAbortPrefix = PrefKeys.AbortLevelsDrift, MegaRampAbortPrefix = PrefKeys.AbortLevelsMegaRamp, CheckpointAbortPrefix = PrefKeys.AbortLevelsCheckpoint;
    /// <summary>The world runs this slowly behind a ringing call.</summary>
    public const float CallTimeScale = 0.2f;
    /// <summary>
    /// Counted in unscaled seconds, so the slowed world does not stretch it: at a time scale of
    /// 0.2, scaled time would turn 9 s into 45 s.
    /// </summary>
    public const float AutoAcceptSeconds = 9f;

    /// <summary>
    /// Claimed in Awake and again in Start, where a failed claim stops the setup, and released in
    /// OnDestroy. Other code reaches the holder through Instance.
    /// </summary>
    static readonly FirstWins<LevelManager> single = new();
    public static LevelManager Instance => single.Current;

    /// <summary>
    /// Leaves OpenWorld at acceptance, seconds before missionRunning turns true, so code asking
    /// whether a mission is under way has to check this as well in that gap.
    /// </summary>
    public MissionTypes CurrentMissionType = MissionTypes.OpenWorld;
    public CarControls CurrentCarInput;
    public GameObject CheckPointIncrement;
    /// <summary>
    /// Seconds from a declined call to the next attempt, used only while automatic calls are on.
    /// </summary>
    public int PopupDelay = 30;
    public bool missionRunning;
    public GameObject traffic;
    public bool IsMissionObjectiveCompltd;
    public bool MissCallActive;
    public bool Isdefeated;
    public bool PauseFuelDamage;
    public bool OtherPanelActive;
    public GameObject WrongWayIdentifierUI;
    public Text DriftPointsRequiredTxt, CheckPointrequiredText, CheckpointsCompletedText;
    public GameObject GoAnimation;
    public GameObject DefeatPanel, VictoryPanel, TimeoutPanel, MissionCompletePanel, MissionFailedPanel, MissionAbbortPanel;
    public GameObject DriftScoreMissCall, CheckPointMissCall, MegaRampMissCall;
    public GameObject ObjectivePanel;
    public int MissionCompleteReward, MissionTimeReward, TotalMissionReward;
    public Text missionCompleteRewardTxt, missionTimeRewardTxt, totalMissionRewardTxt;
    public GameObject DoubleRewardButn, ResumeBtn;
    public GameObject TimerForMission;
    public GameObject DriftMissionRequired, CheckPointsRequired;
    public Text MisTimeTxt;
    public GameObject MissionAbortButton;
    public GameObject JumpRampBtn;
    public DriftScoreMission[] DriftMissions = Array.Empty<DriftScoreMission>();
    public MegaRampMission[] MegaRampMissions = Array.Empty<MegaRampMission>();
    public CheckPointsMission[] CheckPointsMissions = Array.Empty<CheckPointsMission>();
    public GameObject PlayerCar;
    public int OnGoingLevel;
    /// <summary>
    /// The car's own top speed, kept while SpawnCarForMission holds maxspeed at 0 and given back by
    /// RunCar.
    /// </summary>
    public float TempMaxSpeed;
    /// <summary>
    /// Seconds left on the mission clock, loaded from the chosen record's CMT and counted down in
    /// scaled time.
    /// </summary>
    public float OnGoingCMT;
    public bool StartMisTimer;
    public bool TimeBased;
    public bool isCmpltd;
    /// <summary>
    /// Which card rings next: 0 drift, 1 checkpoints, 2 or anything else mega ramp. This is a third
    /// numbering, separate from MissionTypes and from AcceptMission's argument.
    /// </summary>
    public int previosMisscall;
    public bool PauseTimer;
    public AdsManager Ads;
    public Text AutoMisTimeTxt, AutoMisTimeTxt2, AutoMisTimeTxt3;
    public bool autostartTimer;
    public float automistime = AutoAcceptSeconds;
    /// <summary>
    /// The three remembered flags are passed by reference through Choose to
    /// MissionRules.ChooseLevel, one per mission type, so their state carries over from one choice
    /// to the next.
    /// </summary>
    bool MissionCompleted, DriftAbbortedRem, MegaRampAbbortedrem, CheckPointsAbbortedrem;
    public GameObject MissionParticlesParent, SpeedCameraParticleParent;
    public GameObject[] Props = Array.Empty<GameObject>();
    public AudioSource MiniAudioSource;
    public AudioClip CheckPointSound;
    public bool CanPlayDeclineAd;
    readonly string CheckForMissionDuringLoading = LoadingKey;
    public bool isParkingComplete;
    public KVC_UIController GasButton, LeftButton, RightButton, HandbrakeButton;
    public bool EnvMissionRunning;
    public GameObject CountDownCutScene, CountDownSound;
    /// <summary>The objective card's title and the running level's name, written when a level starts.</summary>
    public Text ObjectiveTitleText;

    protected override void Awake() => single.Claim(this);

    protected override void OnDestroy() => single.Release(this);

    protected override void Start()
    {
        // A non-zero value makes CallBlocked hold back every call, so one left in the preferences
        // from before is cleared here, ahead of the ownership check.
        Prefs.SetInt(CheckForMissionDuringLoading, 0);
        if (!single.Claim(this)) return;
        CurrentMissionType = MissionTypes.OpenWorld;
        Ads = AdsManager.Instance ?? FindObjectOfType<AdsManager>();
        autostartTimer = false;
        automistime = AutoAcceptSeconds;
    }

    /// <summary>
    /// False without an ads manager too, in which case no call is scheduled by the start hook, a
    /// decline or a blocked attempt.
    /// </summary>
    bool AutoCall => Ads && Ads.autocallSwitch;
    static ScenesController World => ScenesController.Instance;
    bool Driving => World && World.CarDriving;

    // ---- open-world hooks ----

    bool IOfferBlocker.BlocksOffers => MissCallActive || CurrentMissionType != MissionTypes.OpenWorld || EnvMissionRunning || Shown(MissionCompletePanel) || Shown(MissionFailedPanel);

    void IRunListener.OnGameplayStarted() => StartInvokes();

    void IPlayerCarListener.OnCarEntered(GameObject car) => EnableEnvParticles();
    void IPlayerCarListener.OnCarLeft(GameObject car) => DisableEnvParticles();

    void IPlayerCarListener.OnCarInWater(GameObject car)
    {
        // DeclineMission also restores the normal time scale and schedules the next call, so it
        // runs only when a call is really ringing.
        if (MissCallActive) DeclineMission();
    }

    /// <summary>
    /// Takes over the reset only in drift and checkpoint missions after the start button was
    /// pressed. Returning false reports the reset as not handled here, which covers free roam, the
    /// mega ramp and the wait on the objective panel.
    /// </summary>
    bool ICarResetHandler.TryResetCar(GameObject car)
    {
        if (CurrentMissionType != MissionTypes.DriftMission && CurrentMissionType != MissionTypes.CheckPointsMode) return false;
        if (!missionRunning) return false;
        respawnButton();
        return true;
    }

    /// <summary>
    /// The scale is filled in on both paths, but it counts only when the result is true, that is,
    /// while a call rings.
    /// </summary>
    bool ITimeScaleOwner.WantsTimeScale(out float scale)
    {
        scale = CallTimeScale;
        return MissCallActive;
    }

    // ---- the call ----

    /// <summary>The opening objective was closed: the first call comes 70 s later (only with automatic calls on).</summary>
    public void StartInvokes()
    {
        if (AutoCall) ScheduleCall(70f);
    }

    /// <summary>
    /// Cancels any pending call first, so there is one call timer at most and the latest request
    /// decides when it fires.
    /// </summary>
    void ScheduleCall(float seconds)
    {
        CancelInvoke(nameof(EnableMissionPopUp));
        Invoke(nameof(EnableMissionPopUp), seconds);
    }

    /// <summary>Whether something on screen holds the call back.</summary>
    public bool CallBlocked()
    {
        // The result and failure panels are tested through activeInHierarchy, so a panel under a
        // hidden parent does not hold the call.
        if (Shown(MissionCompletePanel) || Shown(MissionFailedPanel)) return true;
        if (OtherPanelActive || EnvMissionRunning) return true;
        if (Prefs.GetInt(CheckForMissionDuringLoading, 0) != 0) return true;
        // Both tests are needed: the type covers the seconds between acceptance and the start
        // button, and missionRunning covers a flag that is still set when the type is back to
        // OpenWorld.
        if (CurrentMissionType != MissionTypes.OpenWorld || missionRunning) return true;
        var world = World;
        if (world && (world.MobileOpened || world.OfferpanelActive)) return true;
        // Car repair and the fuel panel hold the call here too once they exist.
        return false;
    }

    /// <summary>Rings the next mission call unless something holds it back.</summary>
    public void EnableMissionPopUp()
    {
        // Drops the queued attempt, because this method is public and may be called ahead of the
        // timer; the old one would otherwise fire later as well.
        CancelInvoke(nameof(EnableMissionPopUp));
        if (MissCallActive) return;
        if (CallBlocked())
        {
            // A blocked call is retried in 10 s and its place in the rotation is kept, since
            // previosMisscall changes only when a card is shown.
            if (AutoCall) ScheduleCall(10f);
            return;
        }
        Show(SpeedCameraParticleParent, false);
        autostartTimer = true;
        automistime = AutoAcceptSeconds;
        PauseFuelDamage = true;
        // Shows one card and stores the next: starting at 0, successive calls give drift,
        // checkpoints, mega ramp, then drift again.
        switch (previosMisscall)
        {
            case 0: Show(DriftScoreMissCall, true); previosMisscall = 1; break;
            case 1: Show(CheckPointMissCall, true); previosMisscall = 2; break;
            default: Show(MegaRampMissCall, true); previosMisscall = 0; break;
        }
        DisplayAutoMisTime(automistime);
        MissCallActive = true;
        var world = World;
        // The player stays in the car while the phone rings; DeclineMission gives the exit back.
        if (world) world.CanExitFromCar = false;
        Time.timeScale = CallTimeScale;
        if (world && !world.CarDriving) Show(world.MobileButton, false);
    }

    public void StartCalculateAutoTime() => autostartTimer = true;

    protected override void Update()
    {
        // The two countdowns are independent: this one serves the ringing card, the next one the
        // running mission, and only the mission clock obeys PauseTimer.
        if (autostartTimer) AutoAcceptTick();
        if (StartMisTimer && !PauseTimer) MissionTimerTick();
    }

    void AutoAcceptTick()
    {
        if (automistime > 0f)
        {
            // A full pause freezes the countdown. Without this test unscaled time would go on
            // running and accept the mission behind a pause screen.
            if (Time.timeScale == 0f) return;
            automistime -= Time.unscaledDeltaTime;
            DisplayAutoMisTime(automistime);
            return;
        }
        // Reached on the first tick after the time ran out. The countdown is rearmed and switched
        // off before accepting, so it cannot accept twice, and with no card visible nothing is
        // accepted.
        automistime = AutoAcceptSeconds;
        autostartTimer = false;
        // Finds the mission from the visible card, since previosMisscall already points at the
        // next one. The argument order 1, 3, 2 is right for AcceptMission's own numbering.
        if (Shown(DriftScoreMissCall)) AcceptMission(1);
        else if (Shown(CheckPointMissCall)) AcceptMission(3);
        else if (Shown(MegaRampMissCall)) AcceptMission(2);
    }

    void MissionTimerTick()
    {
        if (OnGoingCMT > 0f)
        {
            OnGoingCMT -= Time.deltaTime;
            DisplayRampLevelTime(OnGoingCMT);
            return;
        }
        // Stops the clock first, so the failure is raised once and not on each later frame. A
        // mission already marked complete by isCmpltd is left alone; otherwise TimeBased is set
        // before FailLevel so that it can be read there.
        StartMisTimer = false;
        if (isCmpltd) return;
        TimeBased = true;
        FailLevel();
    }

    /// <summary>
    /// Undoes what EnableMissionPopUp changed: the cards, the countdown, the time scale, the exit
    /// lock, the fuel and damage pause and the phone button. Anything new that the ringing call
    /// alters needs its counterpart here.
    /// </summary>
    public void DeclineMission()
    {
        Show(SpeedCameraParticleParent, true);
        HideCalls();
        autostartTimer = false;
        automistime = AutoAcceptSeconds;
        if (AutoCall) ScheduleCall(PopupDelay);
        Time.timeScale = 1f;
        MissCallActive = false;
        PauseFuelDamage = false;
        var world = World;
        if (world)
        {
            world.CanExitFromCar = true;
            Show(world.MobileButton, true);
        }
        LogEvent("DeclineMission");
    }

    /// <summary>Declining a call rung by a marker shows an interstitial.</summary>
    public void DeclineMissionAds()
    {
        // The permission is used up by one decline, and AcceptMission clears it too, so it cannot
        // carry over to a later call.
        if (CanPlayDeclineAd) ShowInter(0);
        CanPlayDeclineAd = false;
    }

    /// <summary>The decline button: the call closes, and a marker's call costs an interstitial.</summary>
    public void DeclineMissionWithAds()
    {
        DeclineMission();
        DeclineMissionAds();
    }

    void HideCalls()
    {
        Show(DriftScoreMissCall, false);
        Show(CheckPointMissCall, false);
        Show(MegaRampMissCall, false);
    }

    // ---- accepting ----

    public void AcceptMissionDrift() => AcceptMission(1);
    public void AcceptMissionMegaRamp() => AcceptMission(2);
    public void AcceptMissionCheckpoints() => AcceptMission(3);

    /// <summary>Starts a mission: 1 drift, 2 mega ramp, 3 checkpoints.</summary>
    public void AcceptMission(int modeIndex)
    {
        // Sets everything up at once behind the loading screen and leaves the placing of the car
        // to the delayed steps. Values other than 1 to 3 leave CurrentMissionType as it was.
        var world = World;
        if (world)
        {
            world.CloseOfferManually();
            Show(world.RadioBtn, false);
            Show(world.MobileButton, true);
        }
        CanPlayDeclineAd = false;
        // Car health is topped up to half here once it exists.
        Show(JumpRampBtn, false);
        Show(MissionParticlesParent, false);
        var life = MiniGameController.Instance;
        if (life) Show(life.LoadingForMissions, true);
        ShowInter(0);
        autostartTimer = false;
        automistime = AutoAcceptSeconds;

        CancelInvoke(nameof(EnableMissionPopUp));
        // The 0.1 s gap matters: SpawnCarForMission at 4 s puts the car on the course before
        // StartLevel at 4.1 s removes the loading screen and opens the objective panel.
        Invoke(nameof(StartLevel), 4.1f);
        Invoke(nameof(SpawnCarForMission), 4f);

        if (world)
        {
            PlayerCar = world.tempCar;
            Show(world.CarStuff, true);
            if (world.CarDriving)
            {
                // Releases the throttle unless GasButtonClickd is set, so an earlier press does
                // not keep driving the car during loading. The raised drag on the next line slows
                // it meanwhile.
                if (GasButton && !GasButton.GasButtonClickd) GasButton.pressing = false;
                SetDrag(PlayerCar, 5f);
                // A burning nitro stops here once nitro exists.
            }
            else world.CarEnterForMission();
            Show(world.CarStuff, false);
            // Getting in shows the world's markers; none belong on a mission.
            Show(MissionParticlesParent, false);
        }

        // The type changes only after the player has been put in the car. Until then
        // EnableEnvParticles still sees OpenWorld and may show the markers, which is why they are
        // hidden again just above.
        switch (modeIndex)
        {
            case 3: CurrentMissionType = MissionTypes.CheckPointsMode; DisableProps(); break;
            case 2: CurrentMissionType = MissionTypes.MegaRampMode; break;
            case 1: CurrentMissionType = MissionTypes.DriftMission; DisableProps(); break;
        }

        if (world && world.CarDriving && world.tempCar)
        {
            var vc = world.tempCar.GetComponent<VehicleController>();
            // Input stays off from here until RunCar, through the loading, the objective panel and
            // the countdown.
            if (vc) vc.canControl = false;
        }

        // Needs CurrentMissionType to be set already. With no record for the level, the clock and
        // the fuel pause keep the values they have.
        var record = ChooseRecord();
        if (record != null)
        {
            OnGoingCMT = record.CMT;
            DisplayRampLevelTime(OnGoingCMT);
            if (record.hasToPauseFuelAndDamage) PauseFuelDamage = true;
        }
        switch (CurrentMissionType)
        {
            case MissionTypes.DriftMission: Show(DriftScoreMissCall, false); LogEvent("AcceptMissionDrift"); break;
            case MissionTypes.MegaRampMode: Show(MegaRampMissCall, false); LogEvent("AcceptMissionMegaR"); break;
            case MissionTypes.CheckPointsMode: Show(CheckPointMissCall, false); LogEvent("AcceptMissionCheckP"); break;
        }
        HideCalls();
        MissCallActive = false;
        // Silences the game for the loading and the objective panel; EnableAudioListeners restores
        // the stored volume when the start button is pressed.
        AudioListener.volume = 0f;
    }

    /// <summary>Picks the level for the running type, stores its index and returns its record.</summary>
    Mission ChooseRecord()
    {
        switch (CurrentMissionType)
        {
            case MissionTypes.DriftMission:
                OnGoingLevel = Choose(DriftLevelKey, DriftAbortPrefix, DriftMissions.Length, ref DriftAbbortedRem);
                return At(DriftMissions, OnGoingLevel);
            case MissionTypes.MegaRampMode:
                OnGoingLevel = Choose(MegaRampLevelKey, MegaRampAbortPrefix, MegaRampMissions.Length, ref MegaRampAbbortedrem);
                return At(MegaRampMissions, OnGoingLevel);
            case MissionTypes.CheckPointsMode:
                OnGoingLevel = Choose(CheckpointLevelKey, CheckpointAbortPrefix, CheckPointsMissions.Length, ref CheckPointsAbbortedrem);
                return At(CheckPointsMissions, OnGoingLevel);
        }
        return null;
    }

    /// <summary>
    /// Asks MissionRules for a level, giving it the stored index, the level count and a reader for
    /// each level's replay flag. The answer is written back when it differs, because StartLevel
    /// reads the index from the preferences again and must get the same level.
    /// </summary>
    static int Choose(string key, Func<int, string> flagKey, int count, ref bool remembered)
    {
        int stored = Prefs.GetInt(key, 0);
        int chosen = MissionRules.ChooseLevel(stored, count, i => Prefs.GetInt(flagKey(i), 0), ref remembered);
        if (chosen != stored) Prefs.SetInt(key, chosen);
        return chosen;
    }

    /// <summary>The record of the running level, or null in free roam or out of range.</summary>
    public Mission CurrentRecord()
    {
        switch (CurrentMissionType)
        {
            case MissionTypes.DriftMission: return At(DriftMissions, OnGoingLevel);
            case MissionTypes.MegaRampMode: return At(MegaRampMissions, OnGoingLevel);
            case MissionTypes.CheckPointsMode: return At(CheckPointsMissions, OnGoingLevel);
        }
        return null;
    }

    /// <summary>
    /// Turns a missing array, a negative index or one past the end into null, so callers test the
    /// record and not the range. With 3 records, index 3 gives null.
    /// </summary>
    static T At<T>(T[] records, int i) where T : class => records != null && i >= 0 && i < records.Length ? records[i] : null;

    /// <summary>4 s after accepting: the car is held at the level's start.</summary>
    public void SpawnCarForMission()
    {
        var world = World;
        // Without a driven car nothing is placed or held, yet StartLevel still follows on its own
        // timer.
        if (!world || !world.CarDriving) return;
        var chase = world.KvcCamera ? world.KvcCamera.GetComponent<VehicleCamera>() : null;
        if (chase) chase.lastCameraMode = VehicleCamera.CameraMode.FPS;
        var active = VehicleSceneRegistry.Instance ? VehicleSceneRegistry.Instance.activePlayerVehicle : null;
        // The registry's active vehicle takes precedence over the car noted at acceptance, so the
        // later steps act on the one being driven.
        if (active) PlayerCar = active.gameObject;
        var vc = PlayerCar ? PlayerCar.GetComponent<VehicleController>() : null;
        if (vc)
        {
            // The limit has to be saved before it is zeroed, as RunCar restores it from
            // TempMaxSpeed and ignores a saved 0.
            TempMaxSpeed = vc.maxspeed;
            vc.maxspeed = 0f;
        }
        Show(FirstHeading(), true);
        var record = CurrentRecord();
        var rb = PlayerCar ? PlayerCar.GetComponent<Rigidbody>() : null;
        if (rb)
        {
            // Kinematic before the move, so physics does not push the car while it is set on the
            // start point. It lasts 1 s; after that the zero top speed, the drag of 2 and the
            // disabled input hold the car.
            rb.isKinematic = true;
            rb.drag = 2f;
        }
        if (record?.PlayerSpawnPoint && PlayerCar)
        {
            PlayerCar.transform.SetPositionAndRotation(record.PlayerSpawnPoint.position, record.PlayerSpawnPoint.rotation);
            // Follows the teleport so that the camera is snapped with the car already at its new
            // place.
            if (chase) chase.Snap();
        }
        if (CurrentMissionType is MissionTypes.DriftMission or MissionTypes.CheckPointsMode && PlayerCar)
        {
            var attributes = PlayerCar.GetComponent<CarAttributes>();
            // The start point counts as the last checkpoint until another is recorded, replacing
            // whatever an earlier mission left on the car.
            if (attributes && record != null) attributes.LastCheckPointHit = record.PlayerSpawnPoint;
        }
        if (vc) vc.engineRunning = true;
        Invoke(nameof(ReleaseCarKinematic), 1f);
        // The mega ramp keeps its props until the car has been moved, whereas drift and checkpoint
        // missions hide theirs at acceptance.
        if (CurrentMissionType == MissionTypes.MegaRampMode) DisableProps();
    }

    void ReleaseCarKinematic()
    {
        var rb = PlayerCar ? PlayerCar.GetComponent<Rigidbody>() : null;
        if (rb) rb.isKinematic = false;
    }

    /// <summary>
    /// The heading comes from the type's first record whatever level is running. SpawnCarForMission
    /// shows it and the start button hides it, and both go through here so that they reach the same
    /// object.
    /// </summary>
    GameObject FirstHeading()
    {
        switch (CurrentMissionType)
        {
            case MissionTypes.DriftMission: return At(DriftMissions, 0)?.HeadingInObjective;
            case MissionTypes.MegaRampMode: return At(MegaRampMissions, 0)?.HeadingInObjective;
            case MissionTypes.CheckPointsMode: return At(CheckPointsMissions, 0)?.HeadingInObjective;
        }
        return null;
    }

    /// <summary>4.1 s after accepting: the objective panel over the level's course, at full speed.</summary>
    public void StartLevel()
    {
        // Clears the previous mission's outcome before the clock can run; an isCmpltd left true
        // would make MissionTimerTick skip the failure when time runs out.
        isCmpltd = false;
        Isdefeated = false;
        IsMissionObjectiveCompltd = false;
        Show(ObjectivePanel, true);
        Show(TimerForMission, true);
        Time.timeScale = 1f;
        // The spawner is looked up by name once and kept, so later levels reuse the reference. If
        // it is not found, the field stays empty and the next start searches again.
        if (!traffic)
        {
            var found = GameObject.Find("Qmv_trafficSpawner");
            if (found) traffic = found;
        }
        var life = MiniGameController.Instance;
        if (life) Show(life.LoadingForMissions, false);

        switch (CurrentMissionType)
        {
            case MissionTypes.DriftMission:
            {
                // Reads back the index that Choose stored at acceptance. A missing record ends the
                // case early, leaving the objective panel open without this level's text or
                // course.
                OnGoingLevel = Prefs.GetInt(DriftLevelKey, 0);
                var r = At(DriftMissions, OnGoingLevel);
                if (r == null) break;
                Show(DriftMissionRequired, true);
                SetText(r.ObjectiveText, MissionRules.DriftObjective(r.DriftPointsRequired, r.CMT));
                ShowText(r.ObjectiveText, true);
                Show(r.Levels, true);
                Show(r.DriftCheckPoint, true);
                if (!r.TrafficNeeded) MissionTraffic.Show(traffic, false);
                break;
            }
            case MissionTypes.MegaRampMode:
            {
                OnGoingLevel = Prefs.GetInt(MegaRampLevelKey, 0);
                var r = At(MegaRampMissions, OnGoingLevel);
                if (r == null) break;
                SetText(r.ObjectiveText, MissionRules.MegaRampObjective);
                ShowText(r.ObjectiveText, true);
                Show(r.Levels, true);
                if (!r.TrafficNeeded) MissionTraffic.Show(traffic, false);
                break;
            }
            case MissionTypes.CheckPointsMode:
            {
                OnGoingLevel = Prefs.GetInt(CheckpointLevelKey, 0);
                var r = At(CheckPointsMissions, OnGoingLevel);
                if (r == null) break;
                Show(CheckPointsRequired, true);
                SetText(r.ObjectiveText, MissionRules.CheckpointObjective(r.CMT));
                ShowText(r.ObjectiveText, true);
                Show(r.Levels, true);
                if (!r.TrafficNeeded) MissionTraffic.Show(traffic, false);
                Show(r.CheckPoints, true);
                // The count lives on the record, so a replayed level would otherwise begin with
                // the checkpoints of its last run.
                r.CheckpointsCompleted = 0;
                SetText(CheckPointrequiredText, r.CheckPointsRequired.ToString());
                SetText(CheckpointsCompletedText, "0");
                break;
            }
        }
        var running = CurrentRecord();
        if (running != null) SetText(ObjectiveTitleText, running.Name);
        ShowMediumBanner();
    }

    /// <summary>The objective panel's start button: the countdown cut-scene, then the car is released.</summary>
    public void ObjecTivePanelStartBtnClicked()
    {
        var record = CurrentRecord();
        if (record is DriftScoreMission drift) SetText(DriftPointsRequiredTxt, MissionRules.Number(drift.DriftPointsRequired));
        if (record != null) ShowText(record.ObjectiveText, false);
        Show(FirstHeading(), false);

        if (ScoreManager.instance) ScoreManager.instance.ScoreSetToZero();
        // From here TryResetCar accepts drift and checkpoint resets, though the car itself is held
        // for another 4 s.
        missionRunning = true;
        var world = World;
        if (world) world.CanExitFromCar = false;
        Show(ObjectivePanel, false);

        // The cut-scene is moved onto the car before it is shown, as the level's start point
        // differs from level to level.
        if (CountDownCutScene && PlayerCar)
            CountDownCutScene.transform.SetPositionAndRotation(PlayerCar.transform.position, PlayerCar.transform.rotation);
        Show(CountDownSound, true);
        Show(CountDownCutScene, true);
        if (world)
        {
            Show(world.KvcCamera, false);
            Show(world.SameCanvas, false);
            Show(world.MinimapCanvas, false);
        }
        // A second press restarts the 4 s wait instead of queuing a second RunCar.
        CancelInvoke(nameof(RunCar));
        Invoke(nameof(RunCar), 4f);
        EnableAudioListeners();
        hideMediumBAnner();
    }

    /// <summary>The end of the countdown cut-scene: the HUD and chase camera come back with "GO".</summary>
    public void AfterCountdown()
    {
        // Restores the three objects the start button hid. It neither starts the clock nor frees
        // the car; RunCar does both on its own timer and hides the "GO" shown here.
        Show(CountDownCutScene, false);
        var world = World;
        if (world)
        {
            Show(world.SameCanvas, true);
            Show(world.KvcCamera, true);
            Show(world.MinimapCanvas, true);
        }
        Show(GoAnimation, true);
    }

    /// <summary>4 s after the start button: the timer runs and the car is free.</summary>
    public void RunCar()
    {
        // Lifts the holds one by one: top speed from TempMaxSpeed, drag from 2 down to 0.05, then
        // input. Leaving any of them out would keep the car stuck or sluggish. The clock starts in
        // the same call, so waiting on the objective panel costs no mission time.
        Show(CountDownSound, false);
        StartMisTimer = true;
        Show(MissionAbortButton, true);
        var vc = PlayerCar ? PlayerCar.GetComponent<VehicleController>() : null;
        if (vc && TempMaxSpeed > 0f) vc.maxspeed = TempMaxSpeed;
        Show(GoAnimation, false);
        SetDrag(PlayerCar, 0.05f);
        var world = World;
        if (world)
        {
            Show(world.CarStuff, true);
            if (world.CarDriving && vc) vc.canControl = true;
        }
    }

    public void StartMission() => isCmpltd = false;

    // ---- props, markers, texts ----

    public void DisableProps() { foreach (var p in Props) Show(p, false); }
    public void EnableProps() { foreach (var p in Props) Show(p, true); }

    public void EnableEnvParticles()
    {
        // Getting into a car can happen as part of accepting or during a mission, and the world's
        // markers must stay hidden once the type has changed.
        if (CurrentMissionType != MissionTypes.OpenWorld) return;
        Show(MissionParticlesParent, true);
        Show(SpeedCameraParticleParent, true);
    }

    public void DisableEnvParticles()
    {
        Show(MissionParticlesParent, false);
        Show(SpeedCameraParticleParent, false);
    }

    // The whole seconds last written, so the texts are rebuilt once a second rather than every frame.
    int shownClock = int.MinValue, shownAuto = int.MinValue;

    /// <summary>
    /// Rewrites the text only when the whole second changes: 12.9 and 12.1 both count as 12. The
    /// last tick may go slightly below zero, and such a value counts as 0. An empty text is written
    /// even when the second is unchanged.
    /// </summary>
    public void DisplayRampLevelTime(float t)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, t));
        if (whole == shownClock && MisTimeTxt && MisTimeTxt.text.Length > 0) return;
        shownClock = whole;
        SetText(MisTimeTxt, MissionRules.Clock(t));
    }

    /// <summary>
    /// Keeps the three card texts alike, whichever card is showing. The first tick after 9 already
    /// falls into second 8, so the opening value is visible only briefly.
    /// </summary>
    public void DisplayAutoMisTime(float t)
    {
        int whole = (int)MathF.Floor(MathF.Max(0f, t));
        if (whole == shownAuto) return;
        shownAuto = whole;
        string s = MissionRules.WholeSeconds(t);
        SetText(AutoMisTimeTxt, s);
        SetText(AutoMisTimeTxt2, s);
        SetText(AutoMisTimeTxt3, s);
    }

    // ---- adverts and sound ----

    public void ShowInter(int loadingTime)
    {
        // Restarts the world's offer timing even when there is no ads manager to show anything.
        if (World) World.ResetOfferTime();
        if (Ads) Ads.ShowInterstitialWithLoading();
    }

    public void ShowMediumBanner() { if (Ads) Ads.ShowMediumRect(); }
    /// <summary>
    /// Makes no separate hide call; it asks for the top banner instead.
    /// </summary>
    public void hideMediumBAnner() { if (Ads) Ads.ShowTopBannerWithMediation(); }
    /// <summary>
    /// Falls back to full volume when the player has never stored one.
    /// </summary>
    public void EnableAudioListeners() => AudioListener.volume = Prefs.GetFloat(ScenesController.VolumeKey, 1f);

    // ---- helpers ----

    static bool Shown(GameObject go) => go && go.activeInHierarchy;

    /// <summary>
    /// Compares the object's own activeSelf flag, whereas Shown asks for real visibility including
    /// the parents. Missing objects are skipped, so an unassigned panel is harmless to callers, and
    /// an unchanged state causes no SetActive call.
    /// </summary>
    static void Show(GameObject go, bool shown)
    {
        if (go && go.activeSelf != shown) go.SetActive(shown);
    }

    static void ShowText(Text t, bool shown)
    {
        if (t) Show(t.gameObject, shown);
    }

    /// <summary>
    /// Writes only a different string, which spares the text a needless rebuild when it is set
    /// repeatedly.
    /// </summary>
    static void SetText(Text t, string s)
    {
        if (t && t.text != s) t.text = s;
    }

    static void SetDrag(GameObject car, float drag)
    {
        var rb = car ? car.GetComponent<Rigidbody>() : null;
        if (rb) rb.drag = drag;
    }

    static void LogEvent(string name)
    {
        if (FireBase_Event.instance) FireBase_Event.instance.Log_FB_Event(name);
    }
}
