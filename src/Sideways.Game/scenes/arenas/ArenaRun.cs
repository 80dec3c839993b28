using System.Globalization;
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public enum ArenaKind { Drift, Stunt }

/// <summary>
/// A timed run in a closed venue: the clock starts when the player takes the car, and at zero the
/// run ends through the open world's own run end (score, cash, result screen). The venue's best
/// score is kept.
/// </summary>
public class ArenaRun : Behaviour, IPlayerCarListener, IRunListener
{
    public ArenaKind kind;
    public float runSeconds = 180f;
    public float timeLeft;
    public bool running, finished;
    public Text TimerText, BestText, NewBestText;
    public GameObject TimerPlate;
    [System.NonSerialized] int shownSeconds = -1;

    public string BestKey => kind == ArenaKind.Drift ? PrefKeys.DriftArenaBest : PrefKeys.StuntParkBest;
    public int Best => Prefs.GetInt(BestKey, 0);

    protected override void Start()
    {
        // A restart from the pause or result screen comes back here.
        LoadScene.SceneName = kind == ArenaKind.Drift ? SceneNames.Drift : SceneNames.Stunt;
        timeLeft = runSeconds;
        ShowBest();
        if (NewBestText) NewBestText.gameObject.SetActive(false);
        if (TimerPlate) TimerPlate.SetActive(false);
    }

    void IPlayerCarListener.OnCarEntered(GameObject car)
    {
        if (running || finished) return;
        running = true;
        timeLeft = runSeconds;
        if (TimerPlate) TimerPlate.SetActive(true);
    }

    protected override void Update()
    {
        if (!running) return;
        timeLeft -= Time.deltaTime;
        if (timeLeft <= 0f)
        {
            timeLeft = 0f;
            ShowTime();
            running = false;
            finished = true;
            var life = MiniGameController.Instance;
            if (life) life.GameOver();
            return;
        }
        ShowTime();
    }

    void ShowTime()
    {
        int s = (int)MathF.Ceiling(timeLeft);
        if (s == shownSeconds || !TimerText) return;
        shownSeconds = s;
        TimerText.text = (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
        TimerText.color = s <= 15 ? Theme.Danger : Color.white;
    }

    /// <summary>The result screen speaks of this venue's best, not the open world's.</summary>
    void IRunListener.OnResultScreenShown()
    {
        var life = MiniGameController.Instance;
        var screen = life ? life.ResultScreen : null;
        if (!screen) return;
        var label = ArenaScene.FindText(screen.transform, "BestLabel");
        var value = ArenaScene.FindText(screen.transform, "BestText");
        if (label) label.text = BestLabel;
        if (value) value.text = Best.ToString("N0", CultureInfo.InvariantCulture);
    }

    public string BestLabel => kind == ArenaKind.Drift ? "ARENA BEST" : "PARK BEST";

    void IRunListener.OnRunEnded(int score)
    {
        running = false;
        finished = true;
        if (score > Best)
        {
            Prefs.SetInt(BestKey, score);
            Prefs.Save();
            if (NewBestText) NewBestText.gameObject.SetActive(true);
        }
        ShowBest();
    }

    /// <summary>Puts the player's car down at a place of the venue, at rest (scripts use it to set up a moment to look at).</summary>
    public void PlaceCar(float x, float z, float yaw)
    {
        var world = ScenesController.Instance;
        var vc = world && world.tempCar ? world.tempCar.GetComponent<VehicleController>() : null;
        if (vc) vc.Teleport(new Vector3(x, 0.05f, z), Rot.Euler(0f, yaw, 0f));
    }

    void ShowBest()
    {
        if (BestText) BestText.text = Best.ToString("N0", CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Stunt points: time in the air, paid on a landing on the wheels; a landing on the roof or side
/// pays nothing. A loop driven round pays its own bonus. The points go onto the drift scorer's
/// banked total, so the run end pays them.
/// </summary>
public class StuntScorer : Behaviour, IPlayerCarListener
{
    public const float MinAirSeconds = 0.4f;
    public const int PointsPerSecond = 400, BigAirBonus = 500, LoopBonus = 1500;
    public const float BigAirSeconds = 1.5f;
    /// <summary>Seconds near the ground with no wheel on it before a flight counts as a crash landing.</summary>
    public const float CrashSeconds = 0.3f;
    static readonly string LoopText = "LOOP  +" + LoopBonus.ToString("N0", CultureInfo.InvariantCulture);

    public GameObject car;
    public Text PopText;
    public LoopGuide loop;
    public float air;
    public int lastPoints, flights;
    [System.NonSerialized] CheckIsGrounded ground;
    [System.NonSerialized] VehicleController wheels;
    [System.NonSerialized] float popLeft, wheelless;
    [System.NonSerialized] int loopsPaid;

    void IPlayerCarListener.OnPlayerCarChanged(GameObject c)
    {
        car = c;
        ground = c ? c.GetComponent<CheckIsGrounded>() : null;
        wheels = c ? c.GetComponent<VehicleController>() : null;
        air = 0f;
    }

    /// <summary>Points for a flight of <paramref name="seconds"/> that ended on the wheels (or did not).</summary>
    public static int Points(float seconds, bool upright)
    {
        if (!upright || seconds < MinAirSeconds) return 0;
        return (int)(seconds * PointsPerSecond) + (seconds >= BigAirSeconds ? BigAirBonus : 0);
    }

    protected override void FixedUpdate()
    {
        if (!car || !ground || !wheels) return;
        if (loop && loop.loops != loopsPaid)
        {
            loopsPaid = loop.loops;
            Bank(LoopBonus, LoopText);
        }
        // A wheel on anything (a ramp, the loop, a half-pipe wall) is not flying, however far the ground below.
        if (wheels.isGrounded)
        {
            if (air > 0f) Land(true);
            wheelless = 0f;
            return;
        }
        if (!ground.enabled) return;
        if (ground.isInAir)
        {
            air += Time.fixedDeltaTime;
            wheelless = 0f;
            return;
        }
        // Close over the ground with no wheel on it: skimming past, or down on the roof or side.
        if (air <= 0f) return;
        air += Time.fixedDeltaTime;
        wheelless += Time.fixedDeltaTime;
        if (wheelless >= CrashSeconds) Land(false);
    }

    void Land(bool upright)
    {
        float flight = air - (upright ? 0f : wheelless);
        air = 0f;
        wheelless = 0f;
        if (flight < MinAirSeconds) return;
        flights++;
        lastPoints = Points(flight, upright);
        Bank(lastPoints, lastPoints > 0
            ? "AIR " + flight.ToString("0.0", CultureInfo.InvariantCulture) + " s  +" + lastPoints.ToString("N0", CultureInfo.InvariantCulture)
            : "BAD LANDING");
    }

    void Bank(int points, string text)
    {
        var scorer = ScoreManager.instance;
        if (scorer && points > 0) scorer.TotalScoreCounter += points;
        if (scorer && scorer.TotalScoreText) scorer.TotalScoreText.text = scorer.TotalScoreCounter.ToString(CultureInfo.InvariantCulture);
        Pop(text);
    }

    void Pop(string text)
    {
        if (!PopText) return;
        PopText.text = text;
        PopText.gameObject.SetActive(true);
        popLeft = 2f;
    }

    protected override void Update()
    {
        if (popLeft <= 0f) return;
        popLeft -= Time.deltaTime;
        if (popLeft <= 0f && PopText) PopText.gameObject.SetActive(false);
    }
}
