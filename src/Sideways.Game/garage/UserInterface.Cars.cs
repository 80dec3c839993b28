using System.Globalization;
using Sideways.Engine;

namespace Sideways.Game;

// The garage's cars: stepping through the catalogue, the lock and price, the bars, buying with
// cash and unlocking with videos, the test drive, and the cash labels.
public partial class UserInterface
{
    // ---- car presentation ----
    public DriftCars carHolderScript;
    public int CurrentIndex;
    public GameObject CurrentSelectedCar;
    public GameObject CarHolderPos;
    public GameObject SwitchFlasher;
    public GameObject[] FakeCars = Array.Empty<GameObject>();
    public GameObject FakePlayerCarParent;
    public ParticleSystem Dust;
    public Image StoreSpeedFiller, StoreHealthFiller;
    public float MaxHealth = 200f, MaxSpeed = 360f;
    public float FillingBoxSpeed = 2f;
    public bool StartFillingSpeed, StartFillingHealth;
    public float TargetHealthFillAmount, TargetSpeedFillAmount;
    public Text[] GarageTopScoreText = Array.Empty<Text>();
    /// <summary>The shown car's name and its place in the catalogue.</summary>
    public Text CarNameText, CarCountText, CarSpeedText, CarHealthText;

    // ---- purchase ----
    public GameObject PurchaseOptionsHolder, TestDriveBtn, UnlockCarBtn, PlayButton, Customize_Btn;
    public Text CoinsPriceText, VideosPriceText;
    public Image LockImage;
    public GameObject[] LockedObjects = Array.Empty<GameObject>();
    public GameObject WatchToUnlockBtn;
    public Text WatchToUnlockCount;
    public int[] videoCounts = Array.Empty<int>();
    public Text RemText;

    // ---- cash labels ----
    public Text CurrentCashText, MyCash, StoreCash, AdsPanelCash;

    /// <summary>Cash a rewarded video pays.</summary>
    public const int VideoCash = 2000;
    public const int NameUnlockVideos = 3;

    // Created cars and label texts are kept per car, so stepping through the catalogue a second
    // time builds nothing.
    GameObject[] createdCars = Array.Empty<GameObject>();
    string[] priceTexts = Array.Empty<string>(), nameTexts = Array.Empty<string>(), countTexts = Array.Empty<string>();
    string[] speedTexts = Array.Empty<string>(), healthTexts = Array.Empty<string>(), videoTexts = Array.Empty<string>();
    string[] identities = Array.Empty<string>(), unlockKeys = Array.Empty<string>(), rewardKeys = Array.Empty<string>(), vehicleKeys = Array.Empty<string>();
    // Ownership as last read: 1 owned, 0 not, -1 unknown. Cleared whenever ownership may have changed.
    sbyte[] ownedState = Array.Empty<sbyte>();
    static readonly string[] remTexts = { "0 /3", "1 /3", "2 /3", "3 /3" };
    int shownCash = int.MinValue;
    string shownCashText = "";
    bool lastSelectedDirty;

    GameObject[] Cars => carHolderScript ? carHolderScript.cars : Array.Empty<GameObject>();

    void Init()
    {
        if (!carHolderScript) carHolderScript = GetComponent<DriftCars>();
        int n = Cars.Length;
        createdCars = new GameObject[n];
        priceTexts = new string[n]; nameTexts = new string[n]; countTexts = new string[n];
        speedTexts = new string[n]; healthTexts = new string[n]; videoTexts = new string[n]; identities = new string[n];
        unlockKeys = new string[n]; rewardKeys = new string[n]; vehicleKeys = new string[n];
        ownedState = new sbyte[n];
        for (int i = 0; i < n; i++)
        {
            ownedState[i] = -1;
            rewardKeys[i] = PrefKeys.RewardCar(i);
            vehicleKeys[i] = PrefKeys.Vehicle(i);
        }
        var profile = PlayerInventory.Instance;
        CurrentIndex = profile ? profile.GetLastSelectedCar() : 0;
        if (CurrentIndex < 0 || CurrentIndex >= n) CurrentIndex = 0;
        if (n > 0) ShowCar(CurrentIndex);
        GetCash();
        InitSwitches();
        if (profile)
        {
            string best = profile.GetHeighestScore().ToString(CultureInfo.InvariantCulture);
            foreach (var t in GarageTopScoreText) if (t) t.text = best;
        }
    }

    /// <summary>The identity name of the car shown: its template's name followed by "(Clone)".</summary>
    public string CurrentIdentity => CurrentSelectedCar ? CurrentSelectedCar.name : "";

    CarAttributes CurrentAttributes => CurrentSelectedCar ? CurrentSelectedCar.GetComponent<CarAttributes>() : null;

    public void SwitchRightSelection() => Switch(CurrentIndex + 1 >= Cars.Length ? 0 : CurrentIndex + 1);

    public void SwitchLeftSelection() => Switch(CurrentIndex - 1 < 0 ? Cars.Length - 1 : CurrentIndex - 1);

    void Switch(int index)
    {
        if (Cars.Length == 0 || TuningOpen) return;
        CurrentIndex = index;
        var music = MusicPlayers.instance;
        if (music) music.PlayGarageLeftRight();
        Show(SwitchFlasher, true);
        // A deadline rather than a delayed call: a scheduled call costs an allocation per step.
        flashHideAt = Time.time + FlashSeconds;
        ShowCar(CurrentIndex);
        if (Dust) Dust.Play();
        UpdateText();
    }

    public const float FlashSeconds = 0.3f;
    float flashHideAt = -1f;

    public void HideFlasher()
    {
        flashHideAt = -1f;
        Show(SwitchFlasher, false);
    }

    void HideFlasherWhenDue()
    {
        if (flashHideAt >= 0f && Time.time >= flashHideAt) HideFlasher();
    }

    void ShowCar(int i)
    {
        var cars = Cars;
        if (i < 0 || i >= cars.Length || !cars[i]) return;
        if (CurrentSelectedCar && CurrentSelectedCar.activeSelf) CurrentSelectedCar.SetActive(false);
        if (!createdCars[i])
        {
            var at = CarHolderPos ? CarHolderPos.transform : transform;
            var car = Instantiate(cars[i], at.position, at.rotation);
            var vc = car.GetComponent<VehicleController>();
            if (vc) vc.engineRunning = false;
            car.SetActive(false);
            CarTuning.MarkPaintable(car);
            createdCars[i] = car;
            identities[i] = car.name;
            unlockKeys[i] = PrefKeys.UnlockCarAd(car.name);
            Texts(i, car.GetComponent<CarAttributes>());
        }
        CurrentSelectedCar = createdCars[i];

        for (int k = 0; k < FakeCars.Length; k++)
            if (FakeCars[k] && k != i) Show(FakeCars[k], false);
        if (i < FakeCars.Length) Show(FakeCars[i], true);
        if (FakePlayerCarParent)
        {
            FakePlayerCarParent.SetActive(false);
            FakePlayerCarParent.SetActive(true);
        }
        var shared = SharedObject.Instance;
        if (shared) shared.CarIndex = i;
        if (CarNameText) CarNameText.text = nameTexts[i];
        if (CarCountText) CarCountText.text = countTexts[i];
        if (CarSpeedText) CarSpeedText.text = speedTexts[i];
        if (CarHealthText) CarHealthText.text = healthTexts[i];
        ShowStoredTuning();
        CheckCarStatus();
    }

    void Texts(int i, CarAttributes a)
    {
        int n = Cars.Length;
        int price = a ? a.CoinsPrice : 0;
        priceTexts[i] = price.ToString(CultureInfo.InvariantCulture);
        nameTexts[i] = i < CarCatalog.Count ? CarCatalog.Get(i).Name.ToUpperInvariant() : Cars[i].name.ToUpperInvariant();
        countTexts[i] = (i + 1).ToString(CultureInfo.InvariantCulture) + " / " + n.ToString(CultureInfo.InvariantCulture);
        speedTexts[i] = (a ? a.DummyMaxSpeed : 0).ToString(CultureInfo.InvariantCulture) + " KM/H";
        healthTexts[i] = (a ? a.DummyHealthPoints : 0).ToString(CultureInfo.InvariantCulture) + " HP";
    }

    /// <summary>Whether the shown car is the player's: bought, unlocked or free from the start.</summary>
    public bool IsShownCarOwned()
    {
        if (!CurrentSelectedCar) return false;
        if (ownedState[CurrentIndex] >= 0) return ownedState[CurrentIndex] == 1;
        var a = CurrentAttributes;
        var profile = PlayerInventory.Instance;
        bool owned = (a && a.UnlockedByDefault) || (profile && profile.IsCarBought(CurrentIdentity));
        ownedState[CurrentIndex] = (sbyte)(owned ? 1 : 0);
        return owned;
    }

    /// <summary>Forgets what was read of ownership; the next look asks the profile again.</summary>
    public void ForgetOwnership()
    {
        for (int i = 0; i < ownedState.Length; i++) ownedState[i] = -1;
    }

    /// <summary>Lock, price, buttons and bars for the car shown.</summary>
    public void CheckCarStatus()
    {
        var a = CurrentAttributes;
        if (!a) return;
        bool owned = IsShownCarOwned();
        if (owned)
        {
            Show(PurchaseOptionsHolder, false);
            Show(TestDriveBtn, false);
            Show(UnlockCarBtn, false);
            Show(WatchToUnlockBtn, false);
            Show(PlayButton, true);
            Show(Customize_Btn, CustomisationPanel);
            SetLock(false);
            foreach (var o in LockedObjects) Show(o, true);
        }
        else
        {
            foreach (var o in LockedObjects) Show(o, false);
            SetLock(true);
            if (CoinsPriceText) CoinsPriceText.text = priceTexts[CurrentIndex];
            Show(PurchaseOptionsHolder, true);
            Show(WatchToUnlockBtn, true);
            UpdateText();
            Show(TestDriveBtn, true);
            updateTextforReward();
            Show(PlayButton, false);
            Show(Customize_Btn, false);
        }
        var profile = PlayerInventory.Instance;
        if (profile) profile.CurrentHealthPoints = a.HealthPoints;
        // Written when the player leaves the garage: a store write on every step would be wasted.
        lastSelectedDirty = true;
        StartBars(a);
    }

    /// <summary>The lock over the car, with the badge drawn under its image.</summary>
    void SetLock(bool locked)
    {
        if (!LockImage) return;
        LockImage.enabled = locked;
        Show(LockImage.gameObject, locked);
    }

    /// <summary>Records the shown car as the last selected one (owned or not).</summary>
    public void SaveLastSelected()
    {
        if (!lastSelectedDirty) return;
        var profile = PlayerInventory.Instance;
        if (!profile) return;
        profile.SetLastSelectedCar(CurrentIndex);
        lastSelectedDirty = false;
    }

    void StartBars(CarAttributes a)
    {
        if (StoreHealthFiller) StoreHealthFiller.fillAmount = 0f;
        if (StoreSpeedFiller) StoreSpeedFiller.fillAmount = 0f;
        TargetHealthFillAmount = a.DummyHealthPoints <= 0 ? 0f : 1f / (MaxHealth / a.DummyHealthPoints);
        TargetSpeedFillAmount = a.DummyMaxSpeed <= 0 ? 0f : 1f / (MaxSpeed / a.DummyMaxSpeed);
        StartFillingHealth = StartFillingSpeed = true;
    }

    void FillBars(float dt)
    {
        if (StartFillingSpeed) StartFillingSpeed = Fill(StoreSpeedFiller, TargetSpeedFillAmount, dt);
        if (StartFillingHealth) StartFillingHealth = Fill(StoreHealthFiller, TargetHealthFillAmount, dt);
    }

    /// <summary>One frame of a bar; false once it has reached its target.</summary>
    bool Fill(Image bar, float target, float dt)
    {
        if (!bar) return false;
        bar.fillAmount = Mathf.Clamp01(bar.fillAmount + FillingBoxSpeed * dt);
        return bar.fillAmount < target && bar.fillAmount < 1f;
    }

    // ---- buying ----

    public void PurchaseWithCoins()
    {
        var a = CurrentAttributes;
        var profile = PlayerInventory.Instance;
        if (!a || !profile || IsShownCarOwned()) return;
        if (!profile.CanBuy(a.CoinsPrice))
        {
            Show(GotoStorePanel, true);
            ShowMediumBanner();
            return;
        }
        profile.BuyCarwith_coin(CurrentIdentity);
        ForgetOwnership();
        profile.UpdateCash(-a.CoinsPrice);
        GetCash();
        CheckCarStatus();
    }

    /// <summary>One watched video towards the three-video unlock of the shown car.</summary>
    public void RewardedUnlockCar()
    {
        if (!CurrentSelectedCar) return;
        string key = unlockKeys[CurrentIndex];
        int count = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, count);
        if (count < NameUnlockVideos)
        {
            updateTextforReward();
            return;
        }
        var profile = PlayerInventory.Instance;
        if (profile) profile.BuyCarwith_coin(CurrentIdentity);
        ForgetOwnership();
        CheckCarStatus();
    }

    /// <summary>The three-video control: plays a rewarded video and counts it once it pays out.</summary>
    public void WatchVideoToUnlockByName()
    {
        if (Ads) Ads.ShowRewardedWithLoading(RewardedUnlockCar, true);
    }

    public void updateTextforReward()
    {
        if (!CurrentSelectedCar) return;
        int count = Prefs.GetInt(unlockKeys[CurrentIndex], 0);
        if (count > 2)
        {
            Show(UnlockCarBtn, false);
            return;
        }
        Show(UnlockCarBtn, true);
        if (RemText) RemText.text = remTexts[Math.Max(0, count)];
    }

    /// <summary>The per-car unlock: a rewarded video, counted only when it pays out.</summary>
    public void WatchAdToUnlockCar()
    {
        if (Ads) Ads.ShowRewardedWithLoading(Reward, true);
    }

    /// <summary>One completed video for the shown catalogue index.</summary>
    public void Reward()
    {
        string key = rewardKeys[CurrentIndex];
        int count = Prefs.GetInt(key, 0) + 1;
        Prefs.SetInt(key, count);
        if (CurrentIndex < videoTexts.Length) videoTexts[CurrentIndex] = null;
        if (count >= VideosNeeded(CurrentIndex)) UnlockByVideos();
        UpdateText();
    }

    int VideosNeeded(int index) => index >= 0 && index < videoCounts.Length ? videoCounts[index] : 0;

    void UnlockByVideos()
    {
        Prefs.SetInt(PrefKeys.MyCar(CurrentIndex), 5);
        Show(WatchToUnlockBtn, false);
        Show(PurchaseOptionsHolder, false);
        Show(TestDriveBtn, false);
        Show(UnlockCarBtn, false);
        Show(PlayButton, true);
        Show(Customize_Btn, CustomisationPanel);
        SetLock(false);
        foreach (var o in LockedObjects) Show(o, true);
        var profile = PlayerInventory.Instance;
        if (profile) profile.BuyCarwith_coin(CurrentIdentity);
        ForgetOwnership();
    }

    /// <summary>The per-car unlock progress: videos watched, a slash, videos needed.</summary>
    public void UpdateText()
    {
        if (CurrentIndex >= vehicleKeys.Length) return;
        if (Prefs.GetInt(vehicleKeys[CurrentIndex], 0) == 1)
        {
            Show(WatchToUnlockBtn, false);
            return;
        }
        if (!WatchToUnlockCount || CurrentIndex >= videoTexts.Length) return;
        ref var text = ref videoTexts[CurrentIndex];
        text ??= Prefs.GetInt(rewardKeys[CurrentIndex], 0).ToString(CultureInfo.InvariantCulture)
                 + "/" + VideosNeeded(CurrentIndex).ToString(CultureInfo.InvariantCulture);
        WatchToUnlockCount.text = text;
    }

    /// <summary>One video against the profile's remaining-video counter of the shown car.</summary>
    public void PurchaseWithVideosSuccess()
    {
        var profile = PlayerInventory.Instance;
        if (!profile || !CurrentSelectedCar) return;
        int r = profile.UpdateCarVideos(CurrentIdentity);
        if (r <= 0) profile.BuyCar(CurrentIdentity);
        ForgetOwnership();
        if (VideosPriceText) VideosPriceText.text = r.ToString(CultureInfo.InvariantCulture);
        CheckCarStatus();
    }

    /// <summary>A timed drive of the shown car, owned or not; it ends back in the garage.</summary>
    public void test_drive()
    {
        SaveLastSelected();
        Prefs.SetInt(PrefKeys.Timing, 1);
        Prefs.SetInt(PrefKeys.Mode, 2);
        var shared = SharedObject.Instance;
        if (shared) shared.CarIndex = CurrentIndex;
        LoadScene.SceneName = SceneNames.MainGameScene;
        Show(LoadingScreen, true);
    }

    // ---- cash ----

    /// <summary>Adds <paramref name="value"/> (may be negative) to the profile's cash and refreshes the labels.</summary>
    public void UpdateCash(int value)
    {
        var profile = PlayerInventory.Instance;
        if (profile) profile.UpdateCash(value);
        GetCash();
    }

    /// <summary>All four cash labels from the profile; the text is rebuilt only when the cash changed.</summary>
    public void GetCash()
    {
        var profile = PlayerInventory.Instance;
        if (!profile) return;
        int cash = profile.GetCash();
        if (cash != shownCash)
        {
            shownCash = cash;
            shownCashText = cash.ToString("N0", CultureInfo.InvariantCulture);
        }
        SetText(CurrentCashText, shownCashText);
        SetText(MyCash, shownCashText);
        SetText(StoreCash, shownCashText);
        SetText(AdsPanelCash, shownCashText);
    }

    static void SetText(Text t, string s)
    {
        if (t && !ReferenceEquals(t.text, s)) t.text = s;
    }

    public void WatchVideoGetCash()
    {
        if (Ads) Ads.ShowRewardedWithLoading(PayVideoCash, true);
    }

    /// <summary>The video's cash: through the reward panel when there is one, else straight in.</summary>
    public void PayVideoCash()
    {
        var panel = FakeRewardPanel ? FakeRewardPanel.GetComponent<RewardPanel>() : null;
        if (panel)
        {
            // The panel pays when the player collects it.
            panel.Reward = VideoCash;
            panel.CurrentRewardType = RewardPanel.RewardType.cash;
            Reopen(FakeRewardPanel);
            return;
        }
        UpdateCash(VideoCash);
    }

    public void freeCOinByAD() => UpdateCash(10000);
    public void freeCOinByAD2() => UpdateCash(20000);
    public void _reward_one() => UpdateCash(200);
    public void _reward_two() => UpdateCash(400);
    public void _reward_three() => UpdateCash(600);
    public void _reward_four() => UpdateCash(800);
    public void _reward_five() => UpdateCash(1000);
    public void _reward_six() => UpdateCash(1200);
    public void _reward_seven() => UpdateCash(1500);
}
