using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Pickups' rewards and the fuel watch. A fuel, cash or nitro pickup brings up its bonus button
/// for five seconds: tapped it pays the bonus, left alone a small base reward. The fuel gauge
/// follows the tank; when it runs dry the car stops, the mission timer pauses and the refill
/// panel opens (cash, video, or give up and fail the run).
/// </summary>
public sealed class Coll_Controller : Behaviour, IOfferBlocker, IPlayerCarListener, IRunListener
{
    public const int CashBonus = 100, CashBase = 10, VideoCash = 200, NitroBonus = 2, NitroBase = 1;
    public const float FuelBase = 20f, FullTank = 100f;
    public const int QuickRefillPrice = 500;
    public const float EmptyDrag = 10f, DrivingDrag = 0.05f;
    public const float PanelDelay = 0.7f, BannerDelay = 1.2f;

    static readonly NewestWins<Coll_Controller> single = new();
    /// <summary>The scene's pickups and fuel controller: the one that started last.</summary>
    public static Coll_Controller Instance => single.Current;

    public GameObject NosBtn, CoinBtn, fuelBtn;
    public GameObject FuelReFillPanel;
    public GameObject NotEnough;
    public GameObject CoinAddEffect, NosAddEffect, FuelAddEffect;
    /// <summary>The burst of cash played where a coin was picked up.</summary>
    public GameObject CashParticles;
    public List<GameObject> MyBtns = new();
    public GameObject FuelEndPanel;
    public Image FuelFillImage;
    public VehicleController Player;
    public float time = 10f;
    public bool OnetimeFill;
    public bool FuelPanelActive;
    public bool FreeCash;
    public bool Coll_Nos, Coll_fuel, Coll_Cash;

    public bool BlocksOffers => FuelPanelActive;

    protected override void Start()
    {
        single.Claim(this);
        if (!Player) Invoke(nameof(FindPlayer), 1f);
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    /// <summary>Sets the player car's tank, in litres.</summary>
    public void SetFuel(float litres)
    {
        var car = Car();
        if (car) car.fuelTank = Mathf.Clamp(litres, 0f, car.fuelTankCapacity);
    }

    public void FindPlayer()
    {
        var w = ScenesController.Instance;
        if (w && w.tempCar) Player = w.tempCar.GetComponent<VehicleController>();
    }

    VehicleController Car()
    {
        if (!Player) FindPlayer();
        return Player;
    }

    public void OnPlayerCarChanged(GameObject car)
    {
        var vc = car ? car.GetComponent<VehicleController>() : null;
        if (vc) Player = vc;
    }

    public void OnCarEntered(GameObject car) => OnPlayerCarChanged(car);

    protected override void Update()
    {
        var car = Player;
        if (!car) return;
        if (FuelFillImage) FuelFillImage.fillAmount = car.fuelTankCapacity > 0f ? car.fuelTank / car.fuelTankCapacity : 0f;
        var w = ScenesController.Instance;
        // A tank refilled any other way (a pickup, a pit stop) is watched again.
        if (OnetimeFill && !FuelPanelActive && car.fuelTank > 0f) OnetimeFill = false;
        // Only the driven car runs dry on the player.
        if (car.fuelTank <= 0f && !OnetimeFill && w && w.CarDriving && w.tempCar == car.gameObject)
        {
            OnetimeFill = true;
            FuelRefillPanelActive();
        }
    }

    // ---- fuel-empty flow ----

    public void FuelRefillPanelActive()
    {
        var nos = nosController._instance;
        if (nos && nos.Burning) nos.ExitNos();
        var life = MiniGameController.Instance;
        if (life) Show(life.SameCanvas, false);
        var car = Car();
        SetDrag(car, EmptyDrag);
        Show(FuelEndPanel, true);
        FuelPanelActive = true;
        var w = ScenesController.Instance;
        if (w)
        {
            w.CanExitFromCar = false;
            w.CloseOfferManually();
        }
        Invoke(nameof(OpenRefillPanel), PanelDelay);
    }

    public void OpenRefillPanel()
    {
        Show(FuelReFillPanel, true);
        var panel = FuelReFillPanel ? FuelReFillPanel.GetComponent<fuelPanel>() : null;
        if (panel) panel.PanelOpen();
        Invoke(nameof(MediumBanner), BannerDelay);
    }

    public void MediumBanner()
    {
        if (ScenesController.Instance) ScenesController.Instance.ShowMediumBanner();
    }

    /// <summary>Continue after a refill on the panel.</summary>
    public void FuelAfterAd()
    {
        Refilled();
        var life = MiniGameController.Instance;
        if (life) Show(life.SameCanvas, true);
        Time.timeScale = 1f;
        if (ScenesController.Instance) ScenesController.Instance.HideMediumBanner();
    }

    /// <summary>A repair by video while the refill panel is up fills the tank as well.</summary>
    public void FuelRefillAuto() => Refilled();

    void Refilled()
    {
        CancelInvoke(nameof(OpenRefillPanel));
        CancelInvoke(nameof(MediumBanner));
        Show(FuelEndPanel, false);
        Show(FuelReFillPanel, false);
        FuelPanelActive = false;
        Fill(Car());
        Coll_fuel = true;
        OnetimeFill = false;
        if (ScenesController.Instance) ScenesController.Instance.CanExitFromCar = true;
    }

    public void FuelRefillOnCash()
    {
        var inv = PlayerInventory.Instance;
        if (!inv || inv.GetCash() < QuickRefillPrice)
        {
            if (NotEnough && !NotEnough.activeSelf)
            {
                NotEnough.SetActive(true);
                Invoke(nameof(HideNotEnough), 1f);
            }
            return;
        }
        OnetimeFill = false;
        inv.UpdateCash(-QuickRefillPrice);
        if (MiniGameController.Instance) MiniGameController.Instance.UpdateGamePlayCash();
        Fill(Car());
        Show(FuelReFillPanel, false);
        Show(FuelEndPanel, false);
        FuelPanelActive = false;
        var life = MiniGameController.Instance;
        if (life) Show(life.SameCanvas, true);
        Time.timeScale = 1f;
        if (ScenesController.Instance) ScenesController.Instance.CanExitFromCar = true;
    }

    public void HideNotEnough() => Show(NotEnough, false);

    /// <summary>Give up: the tank stays handled (no panel again until a refill) and the run fails.</summary>
    public void fuelPanelOffLevelFail()
    {
        OnetimeFill = true;
        Show(FuelReFillPanel, false);
        Show(FuelEndPanel, false);
        FuelPanelActive = false;
        var life = MiniGameController.Instance;
        if (life) Show(life.SameCanvas, true);
        Time.timeScale = 1f;
        SetDrag(Car(), DrivingDrag);
        if (ScenesController.Instance) ScenesController.Instance.CanExitFromCar = true;
        if (HealthManager.Instance) HealthManager.Instance.fail();
        else if (life) life.GameOver();
    }

    /// <summary>A revive after giving up on an empty tank leaves enough fuel to drive on.</summary>
    public void OnSecondChance()
    {
        var car = Car();
        if (!car || car.fuelTank > 0f) return;
        FuelSingle();
        OnetimeFill = false;
    }

    static void Fill(VehicleController car)
    {
        if (!car) return;
        SetDrag(car, DrivingDrag);
        car.fuelTank = FullTank;
        car.StartEngine();
        car.canControl = true;
    }

    // ---- pickups ----

    /// <summary>A fuel, cash or nitro pickup was driven through: only its bonus button shows.</summary>
    public void ShowBonus(PickupKind kind)
    {
        // Hiding a button that is up pays its base reward first, as its time running out would.
        if (kind != PickupKind.Fuel) Show(fuelBtn, false);
        if (kind != PickupKind.Cash) Show(CoinBtn, false);
        if (kind != PickupKind.Nitro) Show(NosBtn, false);
        var btn = kind == PickupKind.Fuel ? fuelBtn : kind == PickupKind.Cash ? CoinBtn : NosBtn;
        // Showing it again restarts its countdown (the earlier pickup's base reward is paid first).
        Show(btn, false);
        NewPickup(kind);
        Show(btn, true);
    }

    /// <summary>The cash bonus button.</summary>
    public void CoinAddition()
    {
        AddCash(CashBonus);
        Play(CoinAddEffect);
        Coll_Cash = true;
        Show(CoinBtn, false);
    }

    /// <summary>The nitro bonus button.</summary>
    public void NosAddition()
    {
        Play(NosAddEffect);
        AddCharges(NitroBonus);
        Coll_Nos = true;
        Show(NosBtn, false);
    }

    /// <summary>The fuel bonus button: a full tank.</summary>
    public void FuelAddition()
    {
        Play(FuelAddEffect);
        Coll_fuel = true;
        var car = Car();
        if (car) { car.fuelTank = car.fuelTankCapacity; car.StartEngine(); }
        Show(fuelBtn, false);
    }

    public void FreeCashOnAd()
    {
        Play(CoinAddEffect);
        AddCash(VideoCash);
    }

    public void FuelSingle()
    {
        Coll_fuel = false;
        var car = Car();
        if (!car) return;
        car.fuelTank = MathF.Min(car.fuelTankCapacity, car.fuelTank + FuelBase);
        car.StartEngine();
        SetDrag(car, DrivingDrag);
    }

    public void CoinSingle()
    {
        AddCash(CashBase);
        Play(CoinAddEffect);
    }

    public void NosSingle()
    {
        Play(NosAddEffect);
        AddCharges(NitroBase);
        Coll_Nos = false;
    }

    /// <summary>A bonus button went away: the base reward unless its bonus was taken.</summary>
    public void BonusButtonGone(PickupKind kind)
    {
        switch (kind)
        {
            case PickupKind.Fuel: if (!Coll_fuel) FuelSingle(); break;
            case PickupKind.Cash: if (!Coll_Cash) CoinSingle(); break;
            case PickupKind.Nitro: if (!Coll_Nos) NosSingle(); break;
        }
    }

    /// <summary>A new pickup of a kind starts with that kind's bonus flag clear, so every pickup pays something.</summary>
    public void NewPickup(PickupKind kind)
    {
        switch (kind)
        {
            case PickupKind.Fuel: Coll_fuel = false; break;
            case PickupKind.Cash: Coll_Cash = false; break;
            case PickupKind.Nitro: Coll_Nos = false; break;
        }
    }

    static void AddCash(int amount)
    {
        if (PlayerInventory.Instance) PlayerInventory.Instance.UpdateCash(amount);
        if (MiniGameController.Instance) MiniGameController.Instance.UpdateGamePlayCash();
    }

    static void AddCharges(int n)
    {
        nosController.Charges += n;
        if (nosController._instance) nosController._instance.ShowCharges();
    }

    static void Play(GameObject effect)
    {
        if (!effect) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    static void SetDrag(VehicleController car, float drag)
    {
        var rb = car ? car.GetComponent<Rigidbody>() : null;
        if (rb) rb.drag = drag;
    }

    static void Show(GameObject go, bool on)
    {
        if (go) go.SetActive(on);
    }
}
