using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A checkpoint or finish line. Checkpoint runs count it; drift levels chime and, at the finish
/// line, end the level. It becomes the car's respawn point and hides itself once passed.
/// </summary>
public sealed class checkpointTrigger : Behaviour
{
    public LevelManager levelmanager;
    public bool FinalLine;

    protected override void Start()
    {
        if (!levelmanager) levelmanager = LevelManager.Instance ?? FindObjectOfType<LevelManager>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Entrant.IsPlayer(other)) return;
        var lm = levelmanager ? levelmanager : LevelManager.Instance;
        if (lm)
        {
            var type = lm.CurrentMissionType;
            if (type == LevelManager.MissionTypes.CheckPointsMode) lm.IncrementCheckpoints();
            else if (type == LevelManager.MissionTypes.DriftMission)
            {
                lm.Sound();
                if (FinalLine) lm.FinalCheckPointTriggered();
            }
            if (type is LevelManager.MissionTypes.CheckPointsMode or LevelManager.MissionTypes.DriftMission)
            {
                var attributes = lm.PlayerCar ? lm.PlayerCar.GetComponent<CarAttributes>() : null;
                if (attributes) attributes.LastCheckPointHit = transform;
            }
        }
        gameObject.SetActive(false);
    }
}

/// <summary>Shows every checkpoint under it again when the course is shown, ready for the next run.</summary>
public sealed class enableAllCheckpoints : Behaviour
{
    protected override void OnEnable()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);
    }
}

/// <summary>Puts <see cref="Body"/> back at <see cref="pos"/> whenever it is shown.</summary>
public sealed class enablePosSet : Behaviour
{
    public Transform pos;
    public GameObject Body;

    protected override void OnEnable()
    {
        if (pos && Body) Body.transform.SetPositionAndRotation(pos.position, pos.rotation);
    }
}
