using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The gameplay scene's lifecycle: pause and resume, the end of a run (drift score into cash and
/// the result screen with its multipliers), the second chance, and the ways out of the scene. It
/// keeps the in-game cash display current and holds the car catalogue.
/// </summary>
public class MiniGameController : Behaviour
{
    public const string ModeKey = PrefKeys.Mode;
    public const string GoToGarageKey = PrefKeys.GoToGarage;
    public const string AdsLoadKey = PrefKeys.AdsLoad;
    public const string LevelNoKey = PrefKeys.LevelNo;
    public const int OpenWorldMode = 2;

    static readonly FirstWins<MiniGameController> single = new();
    public static MiniGameController Instance => single.Current;

    public GameObject SaveMePopup;
    public GameObject ResultScreen;
    public GameObject effect, cam;
    public Text TopSpeedScoreTxt, EndingCashText;
    /// <summary>Drift score of the finished run.</summary>
    public int EndingScore;
    /// <summary>Cash of the finished run, after any multiplier.</summary>
    public int EndingCash;
    public bool isSecondChanceConsumed;
    public GameObject MainMenuCanvas;
    public GameObject DoubleCoinsButton;
    public GameObject PauseMenu;
    public Text HScore;
    public Text TotalGamePlaycash, AnimCashUpdate, WheelCashcash;
    public VehicleController kvc;
    /// <summary>Loading overlay that loads <see cref="LoadScene.SceneName"/>.</summary>
    public GameObject LoadingCanvasObject;
    /// <summary>Waiting overlay without progress.</summary>
    public GameObject SimpleLoading;
    public GameObject LoadingForMissions;
    public Scene m_scene;
    public GameObject[] trials = Array.Empty<GameObject>();
    public GameObject player;
    public GameObject SameCanvas;
    public Text TargetScore;

    protected override void Awake()
    {
        if (!single.Claim(this)) return;
        UpdateGamePlayCash();
    }

    protected override void OnDestroy() => single.Release(this);

    protected override void Start()
    {
        if (Prefs.GetInt(ModeKey, 0) == OpenWorldMode) Invoke(nameof(MyPlayer), 1f);
        Invoke(nameof(DelayCatch), 1f);
        Prefs.SetInt(GoToGarageKey, 0);
        Invoke(nameof(MyPlayer), 1f);
        trials = GameObject.FindGameObjectsWithTag("trials");
    }

    void DelayCatch() => MainMenuCanvas = GameObject.FindWithTag("MainMenuCanvas");

    /// <summary>Picks up the player's car from the open world.</summary>
    public void MyPlayer()
    {
        var world = ScenesController.Instance;
        if (!world || !world.tempCar) return;
        kvc = world.tempCar.GetComponent<VehicleController>();
        player = world.tempCar;
    }

    /// <summary>Shows the profile's cash in the HUD; every payer calls it after a change.</summary>
    public void UpdateGamePlayCash()
    {
        var profile = PlayerInventory.Instance;
        if (!profile) return;
        string cash = profile.GetCash().ToString();
        if (TotalGamePlaycash) TotalGamePlaycash.text = cash;
        if (AnimCashUpdate) AnimCashUpdate.text = cash;
    }

    // ---- pause ----

    public void DisplayPauseMenu() => pause();

    public void pause()
    {
        var world = ScenesController.Instance;
        if (world) world.ShowMediumBanner();
        // The queued gain's second would not pass while paused, and the menu may end the run.
        if (world) world.PayPendingCash();
        Time.timeScale = 0f;
        if (world) world.CloseOfferManually();
        if (PauseMenu) PauseMenu.SetActive(true);
        AudioListener.volume = 0f;
        OpenWorldEvents.Paused();
    }

    public void RemovePauseMenu()
    {
        var world = ScenesController.Instance;
        if (world) world.HideMediumBanner();
        if (PauseMenu) PauseMenu.SetActive(false);
        Time.timeScale = OpenWorldEvents.RunningTimeScale();
        // Full volume when none was stored, as at the scene's start: resuming must not mute a
        // player who never touched the volume.
        AudioListener.volume = Prefs.GetFloat(ScenesController.VolumeKey, 1f);
        OpenWorldEvents.Resumed();
    }

    public void OnPause() => Time.timeScale = 0f;

    /// <summary>Back to the running scale: full speed, or the slow world behind a ringing call.</summary>
    public void OnResume() => Time.timeScale = OpenWorldEvents.RunningTimeScale();

    // ---- end of a run ----

    /// <summary>The run is over: the player's car stops answering, then the score is paid.</summary>
    public void GameOver()
    {
        var vc = PlayerCar();
        if (vc) vc.canControl = false;
        AdsOverGame();
    }

    public void FinalGameOver() => AdsOverGame();

    public void DelayedSaveMeOrResultPopup()
    {
        if (isSecondChanceConsumed) AdsOverGame();
    }

    /// <summary>5 percent of a score as whole cash.</summary>
    public static int CashForScore(int score) => (int)((long)score * 5 / 100);

    public void AdsOverGame()
    {
        var vc = PlayerCar();
        if (vc)
        {
            player = vc.gameObject;
            vc.engineRunning = false;
            vc.fuelInput = 0f;
        }

        var scorer = ScoreManager.instance;
        if (scorer)
        {
            scorer.EndCounting();
            EndingScore = scorer.TotalScoreCounter;
        }
        else EndingScore = 0;
        EndingCash = CashForScore(EndingScore);
        if (HScore) HScore.text = EndingScore.ToString();

        Invoke(nameof(DelayedResultScreenDisplay), 1f);

        var profile = PlayerInventory.Instance;
        if (profile)
        {
            profile.UpdateScore(EndingScore);
            profile.UpdateCash(EndingCash);
        }
        UpdateGamePlayCash();
        OpenWorldEvents.RunEnded(EndingScore);
        ValuesReset();
    }

    void DelayedResultScreenDisplay()
    {
        if (ResultScreen) ResultScreen.SetActive(true);
        if (effect) effect.SetActive(true);
        if (cam) cam.SetActive(true);
        OpenWorldEvents.ResultScreenShown();
    }

    void ValuesReset()
    {
        isSecondChanceConsumed = false;
        OpenWorldEvents.RunValuesReset();
    }

    /// <summary>The save-me button: the car is revived and the driving HUD comes back.</summary>
    public void SecondChance()
    {
        isSecondChanceConsumed = true;
        var vc = PlayerCar();
        if (vc)
        {
            var bodies = vc.GetComponent<CarBodiesHolder>();
            if (bodies) bodies.SwitchFromDamagedToNormal();
            vc.canControl = true;
        }
        var world = ScenesController.Instance;
        if (world)
        {
            if (world.GameplayCanvasObject) world.GameplayCanvasObject.SetActive(true);
            world.ChangeAlphaofCanves();
        }
        OpenWorldEvents.SecondChance();
    }

    // ---- result-screen multipliers (the run's cash was already paid once) ----

    public void DoubleCoins()
    {
        Pay(EndingCash);
        EndingCash = PlayerInventory.SaturatingTimes(EndingCash, 2);
        if (DoubleCoinsButton) DoubleCoinsButton.SetActive(false);
    }

    public void _two_x() => Multiply(2);
    public void _three_x() => Multiply(3);
    public void _Four_x() => Multiply(4);

    void Multiply(int factor)
    {
        // Each press pays again, so repeated presses must stop at the largest amount, not wrap.
        EndingCash = PlayerInventory.SaturatingTimes(EndingCash, factor);
        Pay(EndingCash);
    }

    void Pay(int amount)
    {
        if (PlayerInventory.Instance) PlayerInventory.Instance.UpdateCash(amount);
        UpdateGamePlayCash();
    }

    // ---- leaving the scene ----

    public void ReturnToMainMenu()
    {
        if (SharedObject.Instance) SharedObject.Instance.CarIndex = 0;
        Time.timeScale = 1f;
        Prefs.SetInt(AdsLoadKey, 1);
        if (SimpleLoading) SimpleLoading.SetActive(true);
        StartCoroutine(MenuAfterWait());
    }

    IEnumerator MenuAfterWait()
    {
        yield return new WaitForSecondsRealtime(3f);
        Time.timeScale = 1f;
        LoadScene.SceneName = SceneNames.SelectionScene;
        // The overlay that does the loading; the waiting overlay alone loads nothing.
        if (LoadingCanvasObject) LoadingCanvasObject.SetActive(true);
    }

    public void ReturnToGarage()
    {
        if (SharedObject.Instance) SharedObject.Instance.CarIndex = 0;
        Prefs.SetInt(GoToGarageKey, 1);
        if (LoadingCanvasObject) LoadingCanvasObject.SetActive(true);
        Time.timeScale = 1f;
        LoadScene.SceneName = SceneNames.SelectionScene;
    }

    public void nextbtn()
    {
        Prefs.SetInt(LevelNoKey, Prefs.GetInt(LevelNoKey, 0) + 1);
        if (LoadingCanvasObject) LoadingCanvasObject.SetActive(true);
        m_scene = SceneManager.GetActiveScene();
        Time.timeScale = 1f;
        if (m_scene != null) LoadScene.SceneName = m_scene.name;
    }

    public void RestartGame()
    {
        var world = ScenesController.Instance;
        if (world) world.HideMediumBanner();
        Time.timeScale = 1f;
        if (LoadingCanvasObject) LoadingCanvasObject.SetActive(true);
        AudioListener.volume = Prefs.GetFloat(ScenesController.VolumeKey, 1f);
    }

    public void PlaySlowMoSoundEffect() => OpenWorldEvents.SlowMotion();

    /// <summary>
    /// The car the run belongs to: the one the player drives, else the one tagged "Player", else
    /// the first car in the scene. Parked cars are tagged "Player" too, so the tag alone can pick
    /// the wrong one.
    /// </summary>
    VehicleController PlayerCar()
    {
        var world = ScenesController.Instance;
        if (world && world.tempCar)
        {
            var own = world.tempCar.GetComponent<VehicleController>();
            if (own) return own;
        }
        var tagged = GameObject.FindWithTag("Player");
        var vc = tagged ? tagged.GetComponent<VehicleController>() : null;
        return vc ? vc : FindObjectOfType<VehicleController>();
    }
}
