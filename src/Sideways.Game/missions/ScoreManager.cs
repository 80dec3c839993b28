using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Turns the player's driving into drift points and air-time points. Drift points flow every physics
/// step while the car slides at speed; consecutive drifts form a combo whose multiplier a fill bar
/// raises, banked into the total once the car has stopped drifting for <see cref="TimeoutThreshold"/>
/// seconds, a tenth of its raw points paid as cash. A crash throws the running combo away.
/// </summary>
public sealed class ScoreManager : Behaviour, IPlayerCarListener, IRunListener
{
    static readonly FirstWins<ScoreManager> single = new();
    public static ScoreManager instance => single.Current;

    /// <summary>The car being scored, with its controller and ground sensor (set when the player gets in).</summary>
    public GameObject PlayerCar;
    public VehicleController carController;
    public CheckIsGrounded checkGrounded;

    /// <summary>Degrees between heading and travel above which the car drifts.</summary>
    public float DriftAngleOffset = 30f;
    public bool IsParticleson;
    /// <summary>km/h from which a slide counts.</summary>
    public float DriftSpeed = 80f;
    /// <summary>Seconds without drifting after which the combo is banked.</summary>
    public float TimeoutThreshold = 3f;

    public Text ScoreText, WithoutanimText;
    public GameObject ScoreBG;
    public GameObject AirTimeUi;
    public int AirTime;
    public Image AirtimeFill;
    public float AirTimeMultiplier = 1f;
    public Text AirtimeMultiplierText;
    public bool CalculatingAirTime;
    public Text AirtimeText, WithOutAnimAirtimeText;
    public Text TotalScoreText;
    /// <summary>False while an air-time count is shown.</summary>
    public bool CanDrift = true;
    public Text ScoreMultiplierText;
    /// <summary>Raw points of the running combo.</summary>
    public float ScoreCounter;
    /// <summary>Multiplier of the running combo, 1 to 2.</summary>
    public float ScoreMultiplier = 1f;
    /// <summary>Banked points since the last reset.</summary>
    public int TotalScoreCounter;
    /// <summary>Fill rate of the multiplier bars, per second.</summary>
    public float ScoreincreaseSpeed = 0.5f;
    /// <summary>Cash value of the current air time.</summary>
    public int AirTimeScore;
    public bool isDrifting;
    public Image DriftFiller;
    /// <summary>Cash of the last banked combo.</summary>
    public int TempScore;

    float ScoreCounterTimeout;
    bool StartCounterTimeout;
    int counter;
    float timer;
    float incrementInterval = 0.5f;
    bool DriftPenalty;
    bool CameraUp;

    // What the texts show, so they are rewritten only when it changes.
    [System.NonSerialized] int shownCombo = -1, shownAirTime = -1;
    [System.NonSerialized] GameObject smokeCar;
    [System.NonSerialized] CarBodiesHolder smokeBodies;

    protected override void Awake()
    {
        single.Claim(this);
    }

    protected override void OnDestroy() => single.Release(this);

    // ---- open-world hooks ----

    /// <summary>The scorer follows whichever car the player is given.</summary>
    void IPlayerCarListener.OnPlayerCarChanged(GameObject car)
    {
        if (!car) return;
        PlayerCar = car;
        carController = car.GetComponent<VehicleController>();
        checkGrounded = car.GetComponent<CheckIsGrounded>();
    }

    /// <summary>A new run or a second chance starts from an empty score.</summary>
    void IRunListener.OnRunValuesReset()
    {
        ScoreCounter = 0f;
        TotalScoreCounter = 0;
        ScoreMultiplier = 1f;
        SetText(ScoreText, "");
        SetText(WithoutanimText, "");
        SetActive(ScoreBG, false);
        SetText(TotalScoreText, "000");
    }

    // ---- scene calls ----

    public void ScoreSetToZero()
    {
        TotalScoreCounter = 0;
        ScoreCounter = 0f;
        ScoreMultiplier = 1f;
        ClearComboTexts();
        SetActive(ScoreBG, false);
        SetText(TotalScoreText, "000");
    }

    /// <summary>A hard hit: the running combo is lost and drifting stops counting for a second.</summary>
    public void DropScore()
    {
        ScoreCounter = 0f;
        ScoreMultiplier = 1f;
        DriftPenalty = true;
        CancelInvoke(nameof(ReturnDriftPenalty));
        Invoke(nameof(ReturnDriftPenalty), 1f);
    }

    public void ReturnDriftPenalty()
    {
        ClearComboTexts();
        SetActive(ScoreBG, false);
        ScoreCounter = 0f;
        ScoreMultiplier = 1f;
        DriftPenalty = false;
    }

    /// <summary>Game over: banks the running combo, pays nothing, and stops any later banking.</summary>
    public void EndCounting()
    {
        ScoreCounterTimeout = TimeoutThreshold + 1f;
        var anim = TotalScoreText ? TotalScoreText.GetComponent<Animator>() : null;
        if (anim)
        {
            anim.SetBool("Scale", true);
            anim.SetBool("DeScale", false);
        }
        TotalScoreCounter += (int)(ScoreCounter * ScoreMultiplier);
        ScoreCounter = 0f;
        ScoreMultiplier = 1f;
        SetText(TotalScoreText, TotalScoreCounter.ToString());
        ClearComboTexts();
        SetActive(ScoreBG, false);
    }

    public void DisableAirTimeUI()
    {
        SetActive(AirTimeUi, false);
        CanDrift = true;
        AirTime = 0;
        Pay(AirTimeScore);
    }

    /// <summary>Called by the slow-motion shot; the score is not changed by it.</summary>
    public void IncreaseMultiplier() { }

    public void disableSmoke()
    {
        if (!isDrifting && WheelObjects().Length > 2) IsParticleson = false;
    }

    // ---- the steps ----

    protected override void FixedUpdate()
    {
        if (!carController) return;
        // A crash stops the flow at once, not only from the next frame's drift test.
        if (isDrifting && !DriftPenalty) ScoreCounter += carController.speed / 50f;
        if (CalculatingAirTime) AirTime = (int)(carController.speed / 30f + AirTime + 1.5f);
    }

    protected override void Update()
    {
        if (!PlayerCar) return;
        float dt = Time.deltaTime;
        bool inAir = checkGrounded && checkGrounded.isInAir;
        bool reversing = checkGrounded && checkGrounded.IsReversing;

        if (inAir) AirPhase(dt);
        else GroundPhase();

        if (CalculatingAirTime)
        {
            AirTimeScore = AirTime / 10;
            if (AirTime != shownAirTime)
            {
                shownAirTime = AirTime;
                string s = AirTime.ToString();
                SetText(AirtimeText, s);
                SetText(WithOutAnimAirtimeText, s);
            }
        }

        SetActive(ScoreText ? ScoreText.gameObject : null, isDrifting);
        SetActive(WithoutanimText ? WithoutanimText.gameObject : null, !isDrifting);

        Smoke();

        float speed = carController ? carController.speed : 0f;
        bool drifting = DriftAngle() > DriftAngleOffset && speed >= DriftSpeed && !DriftPenalty
                        && !inAir && CanDrift && !reversing;
        if (drifting) DriftFrame(dt);
        else CoastFrame(dt);
    }

    void AirPhase(float dt)
    {
        if (!CameraUp)
        {
            var cam = ChaseCamera();
            if (cam) cam.orbitUp();
            CameraUp = true;
        }
        timer += dt;
        if (AirTimeUi && !AirTimeUi.activeSelf)
        {
            if (AirtimeFill) AirtimeFill.fillAmount = 0f;
            AirTimeMultiplier = 1f;
            SetText(AirtimeMultiplierText, Times(AirTimeMultiplier));
        }
        if (AirtimeFill)
        {
            AirtimeFill.fillAmount = Mathf.Clamp01(AirtimeFill.fillAmount + ScoreincreaseSpeed * 2f * dt);
            if (AirtimeFill.fillAmount >= 1f)
            {
                AirTimeMultiplier = Tenths(AirTimeMultiplier + 0.1f);
                SetText(AirtimeMultiplierText, Times(AirTimeMultiplier));
                AirtimeFill.fillAmount = 0f;
            }
        }
        if (timer >= incrementInterval)
        {
            counter++;
            timer = 0f;
            if (counter > 1)
            {
                SetActive(AirTimeUi, true);
                SetActive(AirtimeText ? AirtimeText.gameObject : null, true);
                SetActive(ScoreBG, false);
                SetActive(WithOutAnimAirtimeText ? WithOutAnimAirtimeText.gameObject : null, false);
                CanDrift = false;
                CalculatingAirTime = true;
                CancelInvoke(nameof(DisableAirTimeUI));
            }
        }
    }

    void GroundPhase()
    {
        if (CameraUp)
        {
            var cam = ChaseCamera();
            if (cam) cam.OrbitBack();
            CameraUp = false;
        }
        if (CalculatingAirTime)
        {
            CalculatingAirTime = false;
            SetActive(AirtimeText ? AirtimeText.gameObject : null, false);
            SetActive(WithOutAnimAirtimeText ? WithOutAnimAirtimeText.gameObject : null, true);
            counter = 0;
            CancelInvoke(nameof(DisableAirTimeUI));
            Invoke(nameof(DisableAirTimeUI), 1.5f);
        }
    }

    void DriftFrame(float dt)
    {
        if (!isDrifting) SetText(ScoreMultiplierText, Times(ScoreMultiplier));
        isDrifting = true;
        StartCounterTimeout = false;
        ScoreCounterTimeout = 0f;
        if (DriftFiller)
        {
            DriftFiller.fillAmount = Mathf.Clamp01(DriftFiller.fillAmount + ScoreincreaseSpeed * dt);
            if (DriftFiller.fillAmount >= 1f)
            {
                if (ScoreMultiplier < 2f)
                {
                    ScoreMultiplier = System.MathF.Min(2f, Tenths(ScoreMultiplier + 0.1f));
                    SetText(ScoreMultiplierText, Times(ScoreMultiplier));
                }
                DriftFiller.fillAmount = 0f;
            }
        }
        int combo = (int)(ScoreCounter * ScoreMultiplier);
        if (combo != shownCombo)
        {
            shownCombo = combo;
            // Points, said as such: the combo has no unit of its own.
            string s = combo + " PTS";
            SetText(ScoreText, s);
            SetText(WithoutanimText, s);
        }
        SetActive(ScoreBG, true);
    }

    void CoastFrame(float dt)
    {
        isDrifting = false;
        StartCounterTimeout = true;
        if (ScoreCounterTimeout >= TimeoutThreshold) return;
        ScoreCounterTimeout += dt;
        if (ScoreCounterTimeout >= TimeoutThreshold) Bank();
    }

    void Bank()
    {
        TotalScoreCounter += (int)(ScoreCounter * ScoreMultiplier);
        if (ScoreCounter > 0f)
        {
            TempScore = (int)ScoreCounter / 10;
            Pay(TempScore);
        }
        if (DriftFiller) DriftFiller.fillAmount = 0f;
        ScoreCounter = 0f;
        ScoreMultiplier = 1f;
        SetText(TotalScoreText, TotalScoreCounter.ToString());
        ClearComboTexts();
        SetActive(ScoreBG, false);
    }

    /// <summary>
    /// Degrees between the car's heading and its direction of travel, on the ground plane: 0 going
    /// straight, 90 sliding sideways, 180 going backwards.
    /// </summary>
    public float DriftAngle()
    {
        if (!PlayerCar) return 0f;
        var rb = carController && carController.rigid ? carController.rigid : PlayerCar.GetComponent<Rigidbody>();
        if (!rb) return 0f;
        return DriftAngle(PlayerCar.transform.forward, rb.velocity);
    }

    public static float DriftAngle(Vector3 forward, Vector3 velocity)
    {
        forward.Y = 0f;
        velocity.Y = 0f;
        float lengths = forward.Length() * velocity.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Mathf.Clamp(Vector3.Dot(forward, velocity) / lengths, -1f, 1f);
        return System.MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    // ---- drift smoke on the rear wheels ----

    void Smoke()
    {
        if (isDrifting && !IsParticleson)
        {
            SetSmoke(true);
            IsParticleson = true;
        }
        else if (!isDrifting && IsParticleson)
        {
            SetSmoke(false);
            if (!IsInvoking(nameof(disableSmoke))) Invoke(nameof(disableSmoke), 0.05f);
        }
    }

    GameObject[] WheelObjects()
    {
        if (smokeCar != PlayerCar)
        {
            smokeCar = PlayerCar;
            smokeBodies = PlayerCar ? PlayerCar.GetComponent<CarBodiesHolder>() : null;
        }
        return smokeBodies && smokeBodies.Wheelcolliders != null ? smokeBodies.Wheelcolliders : System.Array.Empty<GameObject>();
    }

    void SetSmoke(bool on)
    {
        var wheels = WheelObjects();
        for (int i = 2; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (!w) continue;
            // The smoke is among the wheel's first two children; the other may be the tyre itself,
            // so each is switched on its own rather than only when both are smoke.
            int n = Math.Min(2, w.transform.childCount);
            for (int k = 0; k < n; k++)
            {
                var ps = w.transform.GetChild(k).GetComponent<ParticleSystem>();
                if (ps) ps.emission.enabled = on;
            }
        }
    }

    // ---- helpers ----

    static VehicleCamera ChaseCamera()
    {
        var reg = VehicleSceneRegistry.Current;
        return reg ? reg.activePlayerCamera : null;
    }

    void Pay(int amount)
    {
        if (amount <= 0) return;
        // In the open world gains go through its cash queue, which shows them and refreshes the HUD.
        var world = ScenesController.Instance;
        if (world)
        {
            world.UpdateCashWithAnim(amount);
            return;
        }
        var profile = PlayerInventory.Instance;
        if (profile) profile.UpdateCash(amount);
    }

    void ClearComboTexts()
    {
        shownCombo = -1;
        SetText(ScoreText, "");
        SetText(WithoutanimText, "");
    }

    // Multiplier texts by tenths ("1X", "1.1X" ... ), made once: the air bar resets its text every frame.
    static readonly string[] timesTexts = new string[64];

    static string Times(float v)
    {
        int tenths = (int)System.MathF.Round(v * 10f);
        if (tenths < 0 || tenths >= timesTexts.Length) return v.ToString(System.Globalization.CultureInfo.InvariantCulture) + "X";
        return timesTexts[tenths] ??= (tenths / 10f).ToString(System.Globalization.CultureInfo.InvariantCulture) + "X";
    }

    /// <summary>Rounds to one decimal, so ten steps of 0.1 land on 2 exactly and the text reads "1.1X".</summary>
    static float Tenths(float v) => System.MathF.Round(v * 10f) / 10f;

    static void SetText(Text t, string s)
    {
        if (t && t.text != s) t.text = s;
    }

    static void SetActive(GameObject go, bool on)
    {
        if (go && go.activeSelf != on) go.SetActive(on);
    }
}
