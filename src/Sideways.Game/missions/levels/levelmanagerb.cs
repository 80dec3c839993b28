using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>One level's course in the gameplay scene; its pieces are built only for the level that is kept.</summary>
public sealed class LevelCourse : Behaviour
{
    public int level;
    [System.NonSerialized] public LevelCourseRefs refs;

    public LevelCourseSpec Spec => LevelCourses.Get(level);

    public LevelCourseRefs Build(GameObject failPanel = null)
    {
        if (refs == null)
        {
            refs = LevelCourseBuilder.Build(transform, Spec, level);
            if (refs.FinishLine) refs.FinishLine.failPanel = failPanel;
            if (refs.RingCourse)
            {
                refs.RingCourse.source = gameObject.AddComponent<AudioSource>();
                refs.RingCourse.CheckpointSound = Synth.Coin();
            }
        }
        return refs;
    }
}

/// <summary>
/// The level set-up of the gameplay scene. In the level mode only the chosen level's course stays
/// (the other nine are removed), the car and the character wait at its start, its light is put on
/// the scene, and once play starts the player is at the wheel with the roads kept clear of traffic.
/// </summary>
public sealed class levelmanagerb : Behaviour, IRunListener, ICarResetHandler, IOfferBlocker
{
    public const int LevelMode = 1, OpenWorldMode = 2;

    static readonly FirstWins<levelmanagerb> single = new();
    public static levelmanagerb instance => single.Current;

    /// <summary>The ten courses, index = level number.</summary>
    public GameObject[] levels = new GameObject[LevelCourses.Count];
    public GameObject Particle3d;
    // Scene references the set-up keeps but does not use.
    public Transform[] SpawnPoints = Array.Empty<Transform>();
    public GameObject levelsObjective, player;

    public ScenesController world;
    /// <summary>What the finish line shows when it is crossed short of its target.</summary>
    public GameObject failPanel;
    /// <summary>The kept course, or null outside the level mode.</summary>
    [System.NonSerialized] public LevelCourse Current;

    public static bool InLevelMode => Prefs.GetInt(PrefKeys.Mode, 0) == LevelMode;

    /// <summary>The chosen level, kept to the ten there are (a stray stored value plays the nearest one).</summary>
    public static int ChosenLevel => Math.Clamp(Prefs.GetInt(PrefKeys.LevelNo, 0), 0, LevelCourses.Count - 1);

    protected override void Awake()
    {
        if (!single.Claim(this)) return;
        int mode = Prefs.GetInt(PrefKeys.Mode, 0);
        if (mode == LevelMode) ActivateLevel();
        else
            foreach (var course in levels)
                if (course) course.SetActive(false);
        if ((mode == LevelMode || mode == OpenWorldMode) && Particle3d) Particle3d.SetActive(true);
    }

    protected override void OnDestroy() => single.Release(this);

    /// <summary>Keeps only the chosen level's course: shown and built, the nine others destroyed.</summary>
    public void ActivateLevel()
    {
        int chosen = ChosenLevel;
        for (int i = 0; i < LevelCourses.Count; i++)
        {
            var course = i < levels.Length ? levels[i] : null;
            if (!course) continue;
            if (i == chosen)
            {
                course.SetActive(true);
                Current = course.GetComponent<LevelCourse>();
            }
            else Destroy(course);
        }
        if (!Current) return;
        var refs = Current.Build(failPanel);
        Current.Spec.Look?.Apply();
        PlaceStart(refs.Spawn);
    }

    /// <summary>The garage's car at the start line, the character beside it, and the opening flight over the course.</summary>
    void PlaceStart(Transform spawn)
    {
        if (!spawn) return;
        var w = world ? world : FindObjectOfType<ScenesController>();
        if (!w) return;
        if (w.CarPos) w.CarPos.transform.SetPositionAndRotation(spawn.position, spawn.rotation);
        var side = spawn.position - spawn.right * 3.2f + Vec.Up * 0.1f;
        if (w.TpsSpawn) w.TpsSpawn.SetPositionAndRotation(side, spawn.rotation);
        var flyover = w.CutSceneCameraComponent ? w.CutSceneCameraComponent.GetComponent<CutSceneCamera>() : null;
        if (flyover)
        {
            var p = spawn.position;
            var f = spawn.forward;
            var r = spawn.right;
            flyover.positions = new[] { p + f * 120f + r * 90f + Vec.Up * 70f, p + f * 40f - r * 40f + Vec.Up * 24f, p - f * 10f + r * 6f + Vec.Up * 3.5f, p - f * 8f + Vec.Up * 2.6f };
            flyover.lookAt = new[] { p, p + f * 10f, p, p + f * 6f };
        }
    }

    // ---- play ----

    /// <summary>A level is a run against the finish line: no timed offer slows the world in the middle of it.</summary>
    public bool BlocksOffers => Current;

    void IRunListener.OnGameplayStarted()
    {
        if (!Current) return;
        var w = world ? world : ScenesController.Instance;
        if (!w) return;
        // A drift course is no place for traffic.
        if (w.Qmv_trafficSpawner) w.Qmv_trafficSpawner.SetActive(false);
        if (!w.CarDriving) w.CarEnterForMission();
    }

    /// <summary>The reset button puts the car back on the line, at its nearest point and facing the way the course runs.</summary>
    bool ICarResetHandler.TryResetCar(GameObject car)
    {
        if (!Current || !car) return false;
        var vc = car.GetComponent<VehicleController>();
        if (!vc) return false;
        var spec = Current.Spec;
        var p = car.transform.position;
        int best = 0;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < spec.Line.Length; i++)
        {
            float d = Vector3.DistanceSquared(spec.Line[i], p);
            if (d < bestD) { bestD = d; best = i; }
        }
        vc.Teleport(spec.Line[best] + Vec.Up * 0.6f, CourseKit.Yaw(spec.Heading(best)));
        return true;
    }
}
