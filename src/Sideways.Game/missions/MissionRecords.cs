using Sideways.Engine;

namespace Sideways.Game;

/// <summary>One level of a timed mission: where it starts, its course, its time limit and its reward.</summary>
public class Mission
{
    public Transform PlayerSpawnPoint;
    /// <summary>The level's course objects, shown while the level runs.</summary>
    public GameObject Levels;
    /// <summary>Time limit, seconds.</summary>
    public float CMT;
    public Text ObjectiveText;
    public bool TrafficNeeded;
    public bool hasToPauseFuelAndDamage;
    /// <summary>Heading of the objective panel; only the first level of each type's is used.</summary>
    public GameObject HeadingInObjective;
    public int Reward;
    public ParticleSystem[] FireWorks = Array.Empty<ParticleSystem>();
    /// <summary>The level's name, for the objective card and the logs.</summary>
    public string Name = "";
}

public sealed class DriftScoreMission : Mission
{
    public float DriftPointsRequired;
    /// <summary>The level's checkpoint triggers and finish line.</summary>
    public GameObject DriftCheckPoint;
}

public sealed class MegaRampMission : Mission
{
    /// <summary>Where the car is put after the level.</summary>
    public GameObject AfterMissionSpawn;
    /// <summary>Where a fallen car is put back.</summary>
    public Transform[] RespawnPoints = Array.Empty<Transform>();
}

public sealed class CheckPointsMission : Mission
{
    public int CheckpointsCompleted;
    public int CheckPointsRequired;
    /// <summary>Parent of the level's checkpoints.</summary>
    public GameObject CheckPoints;
}
