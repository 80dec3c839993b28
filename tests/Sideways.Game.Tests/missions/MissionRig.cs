/*
 * Builds the smallest scene in which the mission manager can run, and can put a level straight
 * into its running state. Build creates the profile, scorer, car and optional adverts first, then
 * the manager with its panels, texts and levels, and steps twice before returning the rig. Running
 * then takes the manager through accepting, starting and releasing the car by direct calls,
 * replacing the delayed ones. The public fields give tests the same objects the manager works on,
 * so changing a reward or a respawn list there changes the level itself.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Missions;

/// <summary>
/// A mission manager on its own with its panels as plain objects, one level of each type, a car
/// with a rigid body, the drift scorer, the profile and (optionally) the advert facade with
/// interstitials off, so timing rules can be stepped without the city.
/// </summary>
public sealed class MissionRig
{
    public LevelManager Lm;
    public GameObject Car;
    public ScoreManager Score;
    public PlayerInventory Profile;
    /// <summary>
    /// Null when the rig is built without automatic calls.
    /// </summary>
    public AdsManager Ads;
    public DriftScoreMission Drift;
    public CheckPointsMission Checkpoints;
    public MegaRampMission Ramp;
    public Transform[] RampRespawns;

    public static MissionRig Build(bool autoCall = true)
    {
        var rig = new MissionRig();
        var ground = new GameObject("Ground");
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        // The slab is one unit thick, so its centre at -0.5 puts the top surface at height zero.
        ground.transform.position = new Vector3(0f, -0.5f, 0f);

        rig.Profile = new GameObject("PlayerInventory").AddComponent<PlayerInventory>();
        // The first write seeds the starting balance; later reads are then plain.
        rig.Profile.UpdateCash(0);
        new GameObject("FireBase_Event").AddComponent<FireBase_Event>();
        if (autoCall)
        {
            // No loading delay, a full fill rate and a fixed seed keep the adverts from adding
            // waits or chance to a test.
            rig.Ads = AdsBuilder.Create(n => { n.LoadDelay = 0f; n.FillRate = 1f; n.Seed = 7; });
            rig.Ads.autocallSwitch = true;
            // Interstitials would freeze the clock; the rules here are about the mission's own timing.
            rig.Ads.adSwitchFirebase = false;
        }
        rig.Score = new GameObject("ScoreManager").AddComponent<ScoreManager>();

        rig.Car = new GameObject("Car") { tag = Tags.Car };
        var rb = rig.Car.AddComponent<Rigidbody>();
        // Without gravity the car stays where a test or the manager puts it, even at ramp height,
        // so positions can be compared closely.
        rb.useGravity = false;
        rig.Car.AddComponent<BoxCollider>().size = new Vector3(2f, 1.4f, 4.4f);
        rig.Car.AddComponent<CarAttributes>();

        var lm = new GameObject("LevelManager").AddComponent<LevelManager>();
        rig.Lm = lm;
        lm.PopupDelay = 20;
        lm.DriftScoreMissCall = Panel("DriftScoreMissCall");
        lm.CheckPointMissCall = Panel("CheckPointMissCall");
        lm.MegaRampMissCall = Panel("MegaRampMissCall");
        lm.ObjectivePanel = Panel("ObjectivePanel");
        lm.TimerForMission = Panel("TimerForMission");
        lm.VictoryPanel = Panel("VictoryPanel");
        lm.MissionCompletePanel = Panel("MissionCompletePanel");
        lm.MissionFailedPanel = Panel("MissionFailedPanel");
        lm.TimeoutPanel = Panel("TimeoutPanel");
        lm.DefeatPanel = Panel("DefeatPanel");
        lm.MissionAbbortPanel = Panel("MissionAbbortPanel");
        lm.MissionAbortButton = Panel("MissionAbortButton");
        // The one panel that starts visible: the bonus button is on offer until the bonus is
        // taken, while the resume button starts hidden.
        lm.DoubleRewardButn = Panel("DoubleRewardButn", true);
        lm.ResumeBtn = Panel("ResumeBtn");
        lm.WrongWayIdentifierUI = Panel("WrongWayIdentifierUI");
        lm.CheckPointIncrement = Panel("CheckPointIncrement");
        var canvas = Ui.Canvas("Texts", 0).transform;
        lm.MisTimeTxt = Ui.Text("MisTimeTxt", canvas, "");
        lm.AutoMisTimeTxt = Ui.Text("AutoMisTimeTxt", canvas, "");
        lm.missionTimeRewardTxt = Ui.Text("TimeRewardTxt", canvas, "");
        lm.missionCompleteRewardTxt = Ui.Text("CompletionRewardTxt", canvas, "");
        lm.totalMissionRewardTxt = Ui.Text("TotalRewardTxt", canvas, "");
        lm.CheckpointsCompletedText = Ui.Text("CheckpointsCompletedText", canvas, "");

        rig.Drift = new DriftScoreMission { Name = "Drift", CMT = 60f, Reward = 1500, DriftPointsRequired = 500f,
            PlayerSpawnPoint = Point("DriftSpawn", new Vector3(10f, 0.5f, 0f)), Levels = Panel("DriftLevel"), DriftCheckPoint = Panel("DriftCheckPoint") };
        rig.Checkpoints = new CheckPointsMission { Name = "Run", CMT = 90f, Reward = 2000, CheckPointsRequired = 3,
            PlayerSpawnPoint = Point("RunSpawn", new Vector3(-10f, 0.5f, 0f)), Levels = Panel("RunLevel"), CheckPoints = Panel("RunCheckPoints") };
        // Fifty units apart along z, so the nearest point to a fallen car is never in doubt.
        rig.RampRespawns = new[] { Point("R0", new Vector3(0f, 10f, 50f)), Point("R1", new Vector3(0f, 10f, 100f)), Point("R2", new Vector3(0f, 10f, 150f)) };
        rig.Ramp = new MegaRampMission { Name = "Ramp", CMT = 45f, Reward = 3000, PlayerSpawnPoint = Point("RampSpawn", new Vector3(0f, 10f, 40f)),
            Levels = Panel("RampLevel"), AfterMissionSpawn = Point("After", new Vector3(30f, 0.5f, 30f), 90f).gameObject, RespawnPoints = rig.RampRespawns };
        // The second drift level makes stored index 1 valid and 2 the first one past the end. It
        // has no spawn point or level objects, so it serves for choosing a level, not for running
        // one.
        lm.DriftMissions = new[] { rig.Drift, new DriftScoreMission { Name = "Drift2", CMT = 60f, Reward = 900, DriftPointsRequired = 100f } };
        lm.CheckPointsMissions = new[] { rig.Checkpoints };
        lm.MegaRampMissions = new[] { rig.Ramp };
        lm.PlayerCar = rig.Car;
        // A step of zero length followed by one normal frame, after all references are set, so the
        // objects have been updated before a test touches them.
        Runtime.Step(0f);
        Runtime.Step(1f / 60f);
        return rig;
    }

    public static GameObject Panel(string name, bool shown = false)
    {
        var go = new GameObject(name);
        // Set explicitly either way, since a new object starts out active.
        go.SetActive(shown);
        return go;
    }

    public static Transform Point(string name, Vector3 at, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(at, Rot.Euler(0f, yaw, 0f));
        return go.transform;
    }

    /// <summary>Runs a level as if the player accepted it and pressed start; the countdown is over.</summary>
    public void Running(int modeIndex)
    {
        // Modes are 1 for drift, 2 for mega ramp and 3 for checkpoints. Accepting queues the level
        // start and the car spawn; both are cancelled below, or they would fire later in the
        // middle of a test.
        Lm.AcceptMission(modeIndex);
        Lm.CancelInvoke(nameof(LevelManager.StartLevel));
        Lm.CancelInvoke(nameof(LevelManager.SpawnCarForMission));
        // The rig's own car is assigned before the level starts and again at the end, so that the
        // manager finishes up holding the car the tests inspect.
        Lm.PlayerCar = Car;
        Lm.StartLevel();
        Lm.ObjecTivePanelStartBtnClicked();
        // The start button queues RunCar behind the countdown. Cancelling it and calling it
        // directly releases the car once, with no time stepped.
        Lm.CancelInvoke(nameof(LevelManager.RunCar));
        Lm.RunCar();
        Lm.PlayerCar = Car;
    }
}
