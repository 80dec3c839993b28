using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Holds back collision damage while set (a speed capture on screen, a mission that forgives knocks).</summary>
public interface IDamagePause
{
    bool PausesDamage { get; }
}

/// <summary>
/// The player's car health: the fill of the health bar is the health. Every counted knock costs a
/// step, a badly hurt car smokes, a nearly empty bar wrecks it (dark body, smoke, the car stops)
/// and the repair panel offers cash, a video or giving up. Each car keeps its own health while the
/// player is out of it.
/// </summary>
public sealed class HealthManager : Behaviour, IOfferBlocker, IPlayerCarListener, IRunListener
{
    public const float HitStep = 0.075f, WreckLevel = 0.05f, SmokeLevel = 0.4f;
    public const float ComboDropKmh = 80f;
    public const int QuickRepairPrice = 500;
    public const float WreckedDrag = 5.5f, DrivingDrag = 0.05f;

    static readonly FirstWins<HealthManager> single = new();
    public static HealthManager Instance => single.Current;

    public Image HealthBarFiller;
    public float CurrentCarHealthPoints = 5f;
    public bool canRecieveDamage = true;
    public float timer = 2f;
    public float timeout = 2f;
    public GameObject GameOverFlash;
    public GameObject failPanel;
    public GameObject RepairPanel;
    public GameObject NotEnough;
    public GameObject IntractableFalser;
    public bool RepairpanelActive;
    public bool OnTimeRepair;
    public VehicleSceneRegistry kvcscenemanager;
    /// <summary>Flashes red on every counted hit.</summary>
    public GameObject HitFlash;

    public bool BlocksOffers => RepairpanelActive;

    public float Health
    {
        get => HealthBarFiller ? HealthBarFiller.fillAmount : 1f;
        set { if (HealthBarFiller) HealthBarFiller.fillAmount = Mathf.Clamp01(value); }
    }

    /// <summary>Sets the bar (0..1), as entering a car restores its own health.</summary>
    public void SetHealth(float fill) => Health = fill;

    protected override void Awake()
    {
        single.Claim(this);
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    protected override void Start()
    {
        CurrentCarHealthPoints = 5f;
        kvcscenemanager = VehicleSceneRegistry.Current;
    }

    protected override void Update()
    {
        if (timer < timeout) timer += Time.deltaTime;
        else canRecieveDamage = true;
    }

    static ScenesController World => ScenesController.Instance;

    /// <summary>Whether something holds back damage now: an offer, a speed capture, a mission.</summary>
    static bool DamagePaused()
    {
        var w = World;
        if (w && w.OfferpanelActive) return true;
        return Hooks.Any<IDamagePause>(static p => p.PausesDamage);
    }

    /// <summary>A collision of <paramref name="Car"/>; counts only for the car the player drives.</summary>
    public void GotHit(GameObject Car)
    {
        var w = World;
        if (!w || !Car || Car != w.tempCar || !w.CarDriving) return;
        if (DamagePaused() || CurrentCarHealthPoints == 0f || !canRecieveDamage) return;

        if (HitFlash) { HitFlash.SetActive(false); HitFlash.SetActive(true); }
        Health -= HitStep;
        canRecieveDamage = false;
        timer = 0f;

        var vc = Car.GetComponent<VehicleController>();
        if (vc && vc.speed > ComboDropKmh && ScoreManager.instance) ScoreManager.instance.DropScore();

        if (Health <= WreckLevel && !OnTimeRepair)
        {
            FullyDamaged();
            OnTimeRepair = true;
            w.CloseOfferManually();
        }
        if (Health < SmokeLevel) ShowSmoke(Car, true);
    }

    public void FullyDamaged()
    {
        Show(IntractableFalser, true);
        Show(GameOverFlash, true);
        var car = PlayerCar();
        if (car)
        {
            SetDrag(car, WreckedDrag);
            var vc = car.GetComponent<VehicleController>();
            // Nobody drives a wreck: no gas, and the character stays in until it is dealt with.
            if (vc) { vc.canControl = false; vc.gasInput = 0f; vc.boostInput = 1f; }
            var bodies = car.GetComponent<CarBodiesHolder>();
            if (bodies) bodies.SwitchFromNormalToDamaged();
            ShowSmoke(car, true);
        }
        if (World) World.CanExitFromCar = false;
        Invoke(nameof(MyPanelActive), 1f);
        OnTimeRepair = false;
    }

    public void MyPanelActive()
    {
        var nos = nosController._instance;
        if (nos && nos.Burning) nos.ExitNos();
        Show(RepairPanel, true);
        var panel = RepairPanel ? RepairPanel.GetComponent<RepairPanel>() : null;
        if (panel) panel.PanelOpen();
        RepairpanelActive = true;
        Invoke(nameof(ShowmeDiumBannerDelay), 1.2f);
        var life = MiniGameController.Instance;
        if (life) Show(life.SameCanvas, false);
    }

    public void ShowmeDiumBannerDelay()
    {
        if (World) World.ShowMediumBanner();
    }

    /// <summary>The repair panel's continue button.</summary>
    public void RepairOnAdd() => RepairAfterAdd();

    public void RepairAfterAdd()
    {
        var coll = Coll_Controller.Instance;
        if (coll && coll.FuelReFillPanel && coll.FuelReFillPanel.activeInHierarchy) coll.FuelRefillAuto();
        var car = PlayerCar();
        ShowSmoke(car, false);
        Show(IntractableFalser, false);
        Show(GameOverFlash, false);
        Restore(car);
        Respawn();
        OnTimeRepair = false;
        if (World) World.HideMediumBanner();
    }

    /// <summary>The quick repair for <see cref="QuickRepairPrice"/>; leaves the wreck blocker and smoke to its screen.</summary>
    public void RepairOnCash()
    {
        var inv = PlayerInventory.Instance;
        if (!inv || inv.GetCash() < QuickRepairPrice)
        {
            if (NotEnough && !NotEnough.activeSelf)
            {
                NotEnough.SetActive(true);
                Invoke(nameof(Off), 1f);
            }
            return;
        }
        inv.UpdateCash(-QuickRepairPrice);
        if (MiniGameController.Instance) MiniGameController.Instance.UpdateGamePlayCash();
        Restore(PlayerCar());
        Respawn();
        OnTimeRepair = false;
    }

    void Restore(GameObject car)
    {
        canRecieveDamage = true;
        CurrentCarHealthPoints = 10f;
        var life = MiniGameController.Instance;
        if (life) Show(life.SameCanvas, true);
        Show(RepairPanel, false);
        RepairpanelActive = false;
        Health = 1f;
        if (!car) return;
        var bodies = car.GetComponent<CarBodiesHolder>();
        if (bodies) bodies.SwitchFromDamagedToNormal();
        var vc = car.GetComponent<VehicleController>();
        if (vc) vc.canControl = true;
        SetDrag(car, DrivingDrag);
        if (World) World.CanExitFromCar = true;
    }

    public void Off() => Show(NotEnough, false);

    /// <summary>Give up: the run fails a second later.</summary>
    public void DamageFail() => Invoke(nameof(fail), 1f);

    public void fail() => failpan();

    public void failpan()
    {
        var life = MiniGameController.Instance;
        if (life) Show(life.SameCanvas, true);
        Show(RepairPanel, false);
        RepairpanelActive = false;
        if (failPanel) failPanel.SetActive(true);
        else if (life) life.GameOver();
    }

    /// <summary>A partial refill: a fifth of the bar before any repair, a tenth after one.</summary>
    public void Respawn() => Health += 1f / CurrentCarHealthPoints;

    /// <summary>Accepting a mission tops health and fuel up to half.</summary>
    public void DoItFifty()
    {
        var car = PlayerCar();
        if (Health < 0.5f)
        {
            ShowSmoke(car, false);
            Health = 0.5f;
        }
        var vc = car ? car.GetComponent<VehicleController>() : null;
        if (vc && vc.fuelTank < 25f) vc.fuelTank = vc.fuelTankCapacity * 0.5f;
    }

    /// <summary>The save-me revive: part of the bar back and the wreck cleared.</summary>
    public void OnSecondChance()
    {
        Respawn();
        Show(IntractableFalser, false);
        Show(GameOverFlash, false);
        Show(RepairPanel, false);
        RepairpanelActive = false;
        OnTimeRepair = false;
        canRecieveDamage = true;
        var car = PlayerCar();
        if (car) SetDrag(car, DrivingDrag);
        if (World) World.CanExitFromCar = true;
        if (Health >= SmokeLevel) ShowSmoke(car, false);
    }

    // ---- each car keeps its own health ----

    public void OnCarLeaving(GameObject car)
    {
        var a = car ? car.GetComponent<CarAttributes>() : null;
        if (a) a.Damage = Health;
    }

    public void OnPlayerCarChanged(GameObject car) => CarWreckKit.Fit(car);

    public void OnCarEntered(GameObject car)
    {
        CarWreckKit.Fit(car);
        var a = car ? car.GetComponent<CarAttributes>() : null;
        Health = a ? a.Damage : 1f;
        canRecieveDamage = true;
        timer = timeout;
        ShowSmoke(car, Health < SmokeLevel);
    }

    // ---- helpers ----

    static GameObject PlayerCar()
    {
        var w = World;
        if (w && w.tempCar) return w.tempCar;
        var vc = VehicleSceneRegistry.Current ? VehicleSceneRegistry.Current.activePlayerVehicle : null;
        return vc ? vc.gameObject : null;
    }

    public static void HideSmoke(GameObject car) => ShowSmoke(car, false);

    static void ShowSmoke(GameObject car, bool on)
    {
        if (!car) return;
        var bodies = car.GetComponent<CarBodiesHolder>();
        if (bodies && bodies.Smoke && bodies.Smoke.activeSelf != on) bodies.Smoke.SetActive(on);
    }

    static void SetDrag(GameObject car, float drag)
    {
        var rb = car ? car.GetComponent<Rigidbody>() : null;
        if (rb) rb.drag = drag;
    }

    static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
