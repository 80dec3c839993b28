using Sideways.Engine;

namespace Sideways.Game;

/// <summary>In the level mode, the player falling into water shows the fail panel a second later.</summary>
public sealed class waterfails : Behaviour
{
    public GameObject failPanel;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Entrant.IsPlayer(other)) Invoke(nameof(ShowFail), 1f);
    }

    void ShowFail()
    {
        if (failPanel) failPanel.SetActive(true);
    }
}

/// <summary>
/// A level-mode finish line: with the banked drift total at its target the level is won and the next
/// one unlocked, else the fail panel follows a second later.
/// </summary>
public abstract class ScoreFinishLine : Behaviour
{
    public const string LevelKey = PrefKeys.LevelNo, UnlockedKey = PrefKeys.UnlockedLevel;

    public GameObject failPanel, FailCam, FailStars;
    public bool completed;

    protected abstract int Target { get; }

    /// <summary>The banked drift points this line asks for.</summary>
    public int TargetPoints => Target;
    protected abstract float SuccessDrag { get; }

    protected override void Start()
    {
        var life = MiniGameController.Instance;
        if (life && life.TargetScore) life.TargetScore.text = Target.ToString();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Won once is won: rolling back over the line must not end the level (and pay) again.
        if (completed || !Entrant.IsPlayer(other)) return;
        var score = ScoreManager.instance;
        int total = score ? score.TotalScoreCounter : 0;
        if (total >= Target)
        {
            var vc = VehicleSceneRegistry.Instance ? VehicleSceneRegistry.Instance.activePlayerVehicle : null;
            var rb = vc ? vc.GetComponent<Rigidbody>() : null;
            if (rb) rb.drag = SuccessDrag;
            completed = true;
            WriteProgress();
            if (MiniGameController.Instance) MiniGameController.Instance.FinalGameOver();
        }
        else Invoke(nameof(ShowFail), 1f);
    }

    protected virtual void WriteProgress() => Prefs.SetInt(UnlockedKey, Prefs.GetInt(LevelKey, 0) + 1);

    void ShowFail()
    {
        if (FailCam) FailCam.SetActive(true);
        if (FailStars) FailStars.SetActive(true);
        if (failPanel) failPanel.SetActive(true);
    }
}

public sealed class levelcomplete : ScoreFinishLine
{
    protected override int Target => 3000;
    protected override float SuccessDrag => 1f;
}

public sealed class scoremissioncomplete : ScoreFinishLine
{
    protected override int Target => 5000;
    protected override float SuccessDrag => 1.5f;
}

public sealed class scoremission5 : ScoreFinishLine
{
    protected override int Target => 10000;
    protected override float SuccessDrag => 1.5f;
}

/// <summary>The last level's finish: past level 8 the series starts over instead of unlocking.</summary>
public sealed class levelcomplete10 : ScoreFinishLine
{
    // The original final line asked 35000; the last course set its own (see LevelCourses.Targets).
    public int target = 35000;
    protected override int Target => target;
    protected override float SuccessDrag => 1.5f;

    protected override void WriteProgress()
    {
        int level = Prefs.GetInt(LevelKey, 0);
        if (level > 8) Prefs.SetInt(LevelKey, 0);
        else Prefs.SetInt(UnlockedKey, level + 1);
    }
}

/// <summary>A level's finish line with a target of its own, for the levels between the fixed ones.</summary>
public sealed class scorefinishline : ScoreFinishLine
{
    public int target = 5000;
    protected override int Target => target;
    protected override float SuccessDrag => 1.5f;
}
