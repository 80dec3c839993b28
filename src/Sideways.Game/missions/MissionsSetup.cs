/*
 * Assembles the mission system once per scene. Build creates the LevelManager, turns the table's
 * rows into levels and free-roam goals under one "Missions" root, then builds the screens and
 * links them to the manager. Row order matters, because each level's index is its place among rows
 * of its own kind. SlowMoAnchors sits on the manager's object and fits camera anchors to whichever
 * car the player gets or enters.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Puts the missions into the open world: the manager, its levels from the missions table, the
/// free-roam goals and markers, and its screens. One call from the scene builder.
/// </summary>
public static class MissionsSetup
{
    public sealed class Orders
    {
        /// <summary>
        /// Each number is passed unchanged to the builder of one screen; the countdown uses its own
        /// as the order of its canvas.
        /// </summary>
        public int Hud, Call, Objective, End, Countdown, Loading;
    }

    public static LevelManager Build(ScenesController world, MiniGameController life, PlayHudRefs refs, CityRefs city, Orders orders)
        => Build(world, life, refs, city, orders, MissionTable.Rows);

    /// <summary>
    /// Takes the rows from the caller, so a table other than the shipped one can be built. Without
    /// a life controller the loading overlay is not built, and without a world the manager's
    /// traffic stays unset.
    /// </summary>
    public static LevelManager Build(ScenesController world, MiniGameController life, PlayHudRefs refs, CityRefs city, Orders orders, IReadOnlyList<MissionRow> rows)
    {
        var lm = new GameObject("LevelManager").AddComponent<LevelManager>();
        lm.gameObject.AddComponent<SlowMoAnchors>();
        lm.MiniAudioSource = lm.gameObject.AddComponent<AudioSource>();
        lm.CheckPointSound = Synth.Coin();
        var root = new GameObject("Missions").transform;
        Levels(lm, root, rows);
        Goals(lm, root, rows, city);

        var keys = new MissionKeys();
        MissionHudScreen.Build(lm, keys, orders.Hud);
        MissionCallScreen.Build(lm, keys, orders.Call);
        MissionPanelsScreen.BuildObjective(lm, keys, orders.Objective, out var objective, out var headings);
        MissionPanelsScreen.BuildEnd(lm, keys, orders.End);
        MissionCountdown.Build(lm, orders.Countdown);
        if (life) life.LoadingForMissions = MissionLoadingOverlay.Build(orders.Loading);
        // Comes after the screen builders because they are all handed this same keys object first.
        keys.BindAll(refs?.Keys);

        // Needs both the level arrays from Levels and the texts from BuildObjective, so it must
        // follow them. Every level shares one objective text, while the heading goes by type: 0
        // drift, 1 checkpoints, 2 mega ramp.
        foreach (var r in lm.DriftMissions) { r.ObjectiveText = objective; r.HeadingInObjective = headings[0]; }
        foreach (var r in lm.CheckPointsMissions) { r.ObjectiveText = objective; r.HeadingInObjective = headings[1]; }
        foreach (var r in lm.MegaRampMissions) { r.ObjectiveText = objective; r.HeadingInObjective = headings[2]; }
        if (world) lm.traffic = world.Qmv_trafficSpawner;
        WireControls(lm, refs);
        return lm;
    }

    static void Levels(LevelManager lm, Transform root, IReadOnlyList<MissionRow> rows)
    {
        var drift = new List<DriftScoreMission>();
        var checkpoints = new List<CheckPointsMission>();
        var ramps = new List<MegaRampMission>();
        foreach (var row in rows)
        {
            // The count is read before the new level is added, so it serves as a zero-based index:
            // rows Drift, Parking, Drift give drift levels 0 and 1. Kinds without a case here are
            // left to Goals.
            switch (row.Kind)
            {
                case MissionKind.Drift: drift.Add(RouteCourses.Drift(root, row, drift.Count, lm)); break;
                case MissionKind.Checkpoints: checkpoints.Add(RouteCourses.Checkpoints(root, row, checkpoints.Count, lm)); break;
                case MissionKind.MegaRamp: ramps.Add(RampCourses.Course(root, row, ramps.Count)); break;
            }
        }
        lm.DriftMissions = drift.ToArray();
        lm.CheckPointsMissions = checkpoints.ToArray();
        lm.MegaRampMissions = ramps.ToArray();
    }

    static void Goals(LevelManager lm, Transform root, IReadOnlyList<MissionRow> rows, CityRefs city)
    {
        // Markers get a parent of their own so they can be shown and hidden together without
        // touching the parking bays, zones and ramps under the other parent.
        var markers = new GameObject("MissionParticlesParent").transform;
        markers.SetParent(root, false);
        var goals = new GameObject("FreeRoamGoals").transform;
        goals.SetParent(root, false);
        foreach (var row in rows)
        {
            switch (row.Kind)
            {
                case MissionKind.Parking: FreeRoamGoals.Parking(goals, row); break;
                case MissionKind.SlowMo: FreeRoamGoals.SlowMotion(goals, row); break;
                case MissionKind.Smoke: FreeRoamGoals.Smoke(goals, row); break;
                case MissionKind.Marker: FreeRoamGoals.Marker(markers, row); break;
            }
        }
        if (city?.Layout != null) FreeRoamGoals.Ramps(goals, city.Layout.Ramps);
        // The markers show only while the player drives.
        markers.gameObject.SetActive(false);
        lm.MissionParticlesParent = markers.gameObject;
    }

    /// <summary>The driving controls the victory spin holds down.</summary>
    static void WireControls(LevelManager lm, PlayHudRefs refs)
    {
        // Looks under the HUD's driving controls first, then through the whole scene, counting
        // inactive objects both times since the controls may be hidden during setup. If none turn
        // up, the manager's button fields stay as they were.
        var host = refs?.DrivingControls;
        var buttons = host ? host.GetComponentInChildren<KVC_MobileButtons>(true) : null;
        if (!buttons) buttons = EngineObject.FindObjectOfType<KVC_MobileButtons>(true);
        if (!buttons) return;
        lm.GasButton = buttons.gasButton;
        lm.LeftButton = buttons.leftButton;
        lm.RightButton = buttons.rightButton;
        lm.HandbrakeButton = buttons.handbrakeButton;
    }
}

/// <summary>Gives the player's car the camera anchors of the slow-motion shots.</summary>
public sealed class SlowMoAnchors : Behaviour, IPlayerCarListener
{
    void IPlayerCarListener.OnPlayerCarChanged(GameObject car) => Ensure(car);
    void IPlayerCarListener.OnCarEntered(GameObject car) => Ensure(car);

    public static void Ensure(GameObject car)
    {
        // Both car events can arrive for the same car, so one that already carries anchors, even
        // inactive ones, is left alone rather than given a second set.
        if (!car || car.GetComponentInChildren<slowmoObjects>(true)) return;
        var holder = new GameObject("SlowMoAnchors");
        holder.transform.SetParent(car.transform, false);
        var anchors = holder.AddComponent<slowmoObjects>();
        anchors.slowmo = new[]
        {
            Anchor(holder.transform, "FrontLow", new Vector3(-3.2f, 0.6f, 4.5f)),
            Anchor(holder.transform, "SideWide", new Vector3(6f, 1.4f, 0.5f)),
            Anchor(holder.transform, "RearHigh", new Vector3(1.5f, 3.5f, -7f)),
        };
    }

    static GameObject Anchor(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        // Turns the anchor towards a point 0.5 m above the car's origin. For FrontLow that
        // direction is (3.2, -0.1, -4.5): back towards the car and slightly down. Being local, it
        // stays right as the car moves and turns.
        go.transform.localRotation = Rot.LookRotation(new Vector3(0f, 0.5f, 0f) - local, Vec.Up);
        return go;
    }
}
