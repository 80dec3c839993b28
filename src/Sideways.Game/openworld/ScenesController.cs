using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The open world's controller: quality and traffic density at start, the car chosen in the garage
/// parked next to the character, the opening cut-scene and start objective, the timed test drive,
/// eased time-scale changes, the car reset and the scene's advert calls. It owns who the player is
/// (on foot or driving <see cref="tempCar"/>), which most gameplay code reads.
/// </summary>
public partial class ScenesController : Behaviour, IOfferTimer
{
    public const string QualityPreferenceKey = PrefKeys.QualityLevel;
    public const string SelectedCharKey = PrefKeys.SelectedChar;
    public const string VolumeKey = PrefKeys.MyVolume;
    public const string TimingKey = PrefKeys.Timing;

    static readonly FirstWins<ScenesController> single = new();
    public static ScenesController Instance => single.Current;

    public GameObject[] spawnpoints = Array.Empty<GameObject>();
    /// <summary>The traffic spawner; hidden until the start objective is confirmed.</summary>
    public GameObject Qmv_trafficSpawner;
    /// <summary>The driving HUD; carries a canvas group.</summary>
    public GameObject GameplayCanvasObject;
    public AdsManager Ads;
    /// <summary>Where the garage car is spawned.</summary>
    public GameObject CarPos;
    /// <summary>The chase camera's view (traffic and minimap follow it while driving).</summary>
    public GameObject kvc_innerCamera;
    /// <summary>The chase camera rig.</summary>
    public GameObject KvcCamera;
    public GameObject directionalLight;
    public GameObject ScoreManagerObject;

    /// <summary>The player's car: the one driven now, or the last one entered or spawned.</summary>
    public GameObject tempCar;

    // Timed test drive.
    public int minutes, seconds;
    public string time = "";
    public bool isTimerEnabled;
    public bool TimerPaused;
    public float LevelTime;
    public Text Timer_txt;

    public GameObject WastedPanel;
    public GameObject tmers_Active, objective_test, objective_FreeMode;
    public GameObject env, EnvCars, Env;
    public GameObject ResetButton, TargetScoreText, TartGetScore;
    /// <summary>Pickups; shown only while driving.</summary>
    public GameObject Collectables;
    public GameObject TpsCharacter;
    public GameObject TpsCam;
    /// <summary>Driving-only objects: the controls and the car HUD.</summary>
    public GameObject CarStuff;
    public GameObject TpsCanvas;
    /// <summary>Full-screen fade that covers every hand-over.</summary>
    public GameObject Fader;
    public Transform TpsSpawn;
    /// <summary>The parked copy of every car in the world, indexed like the car catalogue.</summary>
    public GameObject[] DummyCars = Array.Empty<GameObject>();
    public GameObject CarExitButton, CarEnterButton;
    /// <summary>The on-screen control held down for a moment at the end of a hand-over.</summary>
    public KVC_UIController kvcuiController;
    public bool isTPSChar = true;
    public GameObject DummyCarsParent;
    /// <summary>Where a car or the character is put back after falling into water.</summary>
    public Transform[] spawnPointAfterWater = Array.Empty<Transform>();
    public Camera CharCam, CarCam;
    public bool CanExitFromCar = true;
    public GameObject CarExitBtn;
    public GameObject ArrowForRpm;
    public float minPos, MaxPos;
    public bool CarDriving;

    // Eased time-scale change.
    public float TimeScalelerpDuration = 2f;
    public float endTimeScale = 1f;
    public float lerpTime;
    public bool ChangeTimeScale;

    public GameObject CashAnim;
    public GameObject Dog;
    public GameObject carResetBtn;
    public GameObject CutSceneCameraComponent;
    public bool animationCompleted;
    public GameObject StartObjectivePanel;
    public GameObject SkipCutSceneButton;
    public GameObject SameCanvas, MinimapCanvas;
    public int CurrentCharIndex;
    public GameObject[] Characters = Array.Empty<GameObject>();
    public GameObject MainParentChar;
    public Avatar[] CharacterAvatars = Array.Empty<Avatar>();
    public float lastResetTime = float.NegativeInfinity;
    public float resetCooldown = 2f;
    public GameObject MobileButton;
    public bool MobileOpened;
    /// <summary>The car spawned from the garage selection.</summary>
    public GameObject GarageComeCar;
    public GameObject RadioBtn;
    public GameObject DestroyingCar;

    protected override void Awake()
    {
        PlayTrack();
        // A later copy removes its own object; the rest of the set-up still runs on it this frame.
        single.Claim(this);
        Show(Env, true);
        int q = Prefs.GetInt(QualityPreferenceKey, 0);
        if (IsQualityIndex(q)) ChangeQuality(q);
        Show(RadioBtn, true);
    }

    protected override void OnDestroy()
    {
        PayPendingCash();
        single.Release(this);
    }

    static bool IsQualityIndex(int q) => q >= 0 && q < QualitySettings.names.Count;

    /// <summary>The level the saved choice gives on this device, before any scene loads (the window's anti-aliasing depends on it).</summary>
    public static int StartupQualityLevel()
    {
        int q = Prefs.GetInt(QualityPreferenceKey, 0);
        if (!IsQualityIndex(q)) q = 0;
        return SystemInfo.systemMemorySize <= 4096 ? 0 : q;
    }

    /// <summary>Weak devices always run the lowest level (and lose the sun's shadows at "high"); the choice is stored as asked.</summary>
    public void ChangeQuality(int qualityIndex)
    {
        if (!IsQualityIndex(qualityIndex)) return;
        if (SystemInfo.systemMemorySize <= 4096)
        {
            if (qualityIndex == 2 && directionalLight)
            {
                var sun = directionalLight.GetComponent<Light>();
                if (sun) sun.shadows = LightShadows.None;
            }
            QualitySettings.SetQualityLevel(0, true);
        }
        else QualitySettings.SetQualityLevel(qualityIndex, true);
        Prefs.SetInt(QualityPreferenceKey, qualityIndex);
        Prefs.Save();
    }

    /// <summary>Traffic cars kept around the player for a device with this much memory.</summary>
    public static int TrafficDensityFor(int memoryMb)
        => memoryMb < 2048 ? 3 : memoryMb < 4096 ? 4 : memoryMb < 8192 ? 5 : 7;

    protected override void Start()
    {
        Show(CutSceneCameraComponent, true);
        Show(SkipCutSceneButton, true);
        changeCharacter(Prefs.GetInt(SelectedCharKey, 0));
        Ads = AdsManager.Instance ?? FindObjectOfType<AdsManager>();

        if (Qmv_trafficSpawner)
        {
            var spawner = Qmv_trafficSpawner.GetComponent<TrafficSpawner>();
            if (spawner) spawner.maximumActiveVehicles = TrafficDensityFor(SystemInfo.systemMemorySize);
        }

        if (Ads) Ads.ShowTopBannerWithMediation();
        Show(EnvCars, true);
        AudioListener.volume = Prefs.GetFloat(VolumeKey, 1f);

        if (TpsCharacter)
        {
            if (TpsSpawn) TpsCharacter.transform.SetPositionAndRotation(TpsSpawn.position, TpsSpawn.rotation);
            TpsCharacter.SetActive(true);
        }
        if (TpsCam)
        {
            TpsCam.SetActive(true);
            var follow = TpsCam.GetComponent<ThirdPersonCamera>();
            if (follow) follow.lockCamera = true;
            // Looking the way the character faces: the car beside it, open space ahead.
            if (follow) follow.SnapBehindTarget();
            var cam = TpsCam.GetComponent<Camera>();
            if (cam) cam.enabled = false;
            Invoke(nameof(UnLockTpsCamera), 1f);
        }

        SpawnGarageCar();
    }

    void SpawnGarageCar()
    {
        int index = SelectedCarIndex();
        var template = CatalogCar(index);
        if (!template) return;
        var car = SpawnAt(template, CarPos ? CarPos.transform : null);
        tempCar = car;

        if (index < DummyCars.Length)
        {
            DestroyingCar = DummyCars[index];
            if (DestroyingCar) Invoke(nameof(DestroySelectedCar), 4f);
            DummyCars[index] = car;
        }

        var vc = car.GetComponent<VehicleController>();
        Show(KvcCamera, true);
        var chase = KvcCamera ? KvcCamera.GetComponent<VehicleCamera>() : null;
        if (chase) chase.playerCar = vc;
        Show(Fader, true);
        var attributes = car.GetComponent<CarAttributes>();
        if (attributes) Show(attributes.CarPickParticleInTemplates, true);
        Show(KvcCamera, false);
        Show(CarStuff, false);

        SetDrag(car, 10f);
        if (vc)
        {
            vc.canControl = false;
            vc.engineRunning = false;
        }
        GarageComeCar = car;
        // Entering the car brought from the garage costs no advert the first time.
        if (attributes) attributes.AdStatus = CarAttributes.EnterAd.None;
    }

    void UnLockTpsCamera()
    {
        if (!TpsCam) return;
        var follow = TpsCam.GetComponent<ThirdPersonCamera>();
        if (follow) follow.lockCamera = false;
    }

    void DestroySelectedCar()
    {
        if (DestroyingCar) Destroy(DestroyingCar);
        DestroyingCar = null;
    }

    /// <summary>The garage's selection; car 0 when nothing was selected or the index is not in the catalogue.</summary>
    public int SelectedCarIndex()
    {
        int index = SharedObject.Instance ? SharedObject.Instance.CarIndex : 0;
        var cars = Catalog();
        if (cars == null || index < 0 || index >= cars.Length) return 0;
        return index;
    }

    static GameObject[] Catalog()
    {
        var holder = MiniGameController.Instance ? MiniGameController.Instance.GetComponent<DriftCars>() : null;
        if (!holder) holder = FindObjectOfType<DriftCars>(true);
        return holder ? holder.cars : null;
    }

    static GameObject CatalogCar(int index)
    {
        var cars = Catalog();
        return cars != null && index >= 0 && index < cars.Length ? cars[index] : null;
    }

    static GameObject SpawnAt(GameObject template, Transform at)
        => at ? Instantiate(template, at.position, at.rotation) : Instantiate(template);

    // ---- cut-scene and start objective ----

    /// <summary>The skip button: a rewarded video, and the cut-scene ends only when it pays out.</summary>
    public void WatchVideoToSkipCutScene()
    {
        if (Ads) Ads.ShowRewardedWithLoading(SkipCutScene, true);
    }

    public void SkipCutScene()
    {
        animationCompleted = true;
        DisableCamera();
        LogEvent("CutSceneSkipRewardWatched");
    }

    /// <summary>The end of the cut-scene: the character's camera takes over and the start objective shows.</summary>
    public void DisableCamera()
    {
        if (!CutSceneCameraComponent) return;
        CutSceneCameraComponent.SetActive(false);
        if (TpsCam)
        {
            var cam = TpsCam.GetComponent<Camera>();
            if (cam) cam.enabled = true;
            var ears = TpsCam.GetComponent<AudioListener>();
            if (ears) ears.enabled = true;
        }
        Show(StartObjectivePanel, true);
        ShowMediumBanner();
        Show(SkipCutSceneButton, false);
    }

    /// <summary>The start objective's confirm button: gameplay begins.</summary>
    public void ObjectiveOk()
    {
        HideMediumBanner();
        Show(SameCanvas, true);
        Show(MinimapCanvas, true);
        Show(GameplayCanvasObject, true);
        if (TpsCanvas && TpsCanvas.transform.childCount > 0 && TpsCanvas.transform.GetChild(0).childCount > 0)
        {
            var controls = TpsCanvas.transform.GetChild(0).GetChild(0).GetComponent<CanvasGroup>();
            if (controls)
            {
                controls.alpha = 1f;
                controls.interactable = true;
            }
        }
        Show(Qmv_trafficSpawner, true);
        Show(StartObjectivePanel, false);
        StartNextTimer(OfferTime);
        OpenWorldEvents.GameplayStarted();
        LogEvent("StartObjectiveClick");
    }

    // ---- timed and free test drive ----

    public void SpawnMode()
    {
        Show(TartGetScore, false);
        Show(ResetButton, false);
        Show(TargetScoreText, false);
        Show(TpsCharacter, true);
        Show(TpsCam, true);
        Show(KvcCamera, true);

        if (Prefs.GetInt(TimingKey, 0) == 1)
        {
            Show(objective_test, true);
            Show(tmers_Active, true);
            if (isTimerEnabled) InvokeRepeating(nameof(GameTimer), 0f, 1f);
        }
        else
        {
            Show(objective_test, false);
            Show(tmers_Active, false);
            Show(objective_FreeMode, true);
        }

        int index = SelectedCarIndex();
        var template = CatalogCar(index);
        if (template)
        {
            var car = SpawnAt(template, CarPos ? CarPos.transform : null);
            tempCar = car;
            var vc = car.GetComponent<VehicleController>();
            var chase = KvcCamera ? KvcCamera.GetComponent<VehicleCamera>() : null;
            if (chase) chase.playerCar = vc;
            OpenWorldEvents.PlayerCarChanged(car);
            Show(GameplayCanvasObject, true);
            Show(Fader, true);
            Show(KvcCamera, false);
            Show(CarStuff, false);
            car.SetActive(false);

            if (index > 0 && DummyCars.Length > 0) Show(DummyCars[0], false);
            transform.SetPositionAndRotation(car.transform.position, car.transform.rotation);
            if (index < DummyCars.Length && DummyCars[index])
            {
                DummyCars[index].SetActive(true);
                if (DummyCars[index].transform.childCount > 0) DummyCars[index].transform.GetChild(0).gameObject.SetActive(false);
            }
        }

        DelayCarEnable(3f, false);
        Show(TpsCharacter, true);
        Show(TpsCam, true);
        Show(TpsCanvas, true);
        isTPSChar = true;
        Show(Collectables, false);
    }

    /// <summary>Once a second in a timed test drive: the countdown, red for the last 15 s, back to the garage at exactly 0.</summary>
    public void GameTimer()
    {
        if (TimerPaused) return;
        if (LevelTime >= 0f) LevelTime -= 1f;
        int whole = (int)LevelTime;
        seconds = whole % 60;
        minutes = whole / 60;
        time = minutes.ToString("00") + ":" + seconds.ToString("00");
        if (Timer_txt) Timer_txt.text = time;
        if (LevelTime > 0f && LevelTime <= 15f)
        {
            if (Timer_txt) Timer_txt.color = new Color(1f, 0f, 0f, 1f);
        }
        else if (LevelTime == 0f)
        {
            Prefs.SetInt(TimingKey, 0);
            SceneManager.LoadScene(SceneNames.Garage);
        }
    }

    // ---- hand-over ----

    /// <summary>The end of a hand-over: the control is held for the second half, then the car is parked or freed and the fade goes.</summary>
    public void DelayCarEnable(float delay, bool isEnable) => StartCoroutine(DelayCarEnableRoutine(delay, isEnable));

    IEnumerator DelayCarEnableRoutine(float delay, bool isEnable)
    {
        yield return new WaitForSeconds(delay * 0.5f);
        if (kvcuiController) kvcuiController.pressing = true;
        // The held brake holds the car without counting as a brake pedal held at a standstill,
        // which would select reverse; the hold outlasts the control's own fade.
        var held = tempCar ? tempCar.GetComponent<VehicleController>() : null;
        if (held) held.HoldBrakes(delay * 0.5f + 0.4f);
        yield return new WaitForSeconds(delay * 0.5f);
        if (kvcuiController) kvcuiController.pressing = false;
        SetDrag(tempCar, isEnable ? DrivingDrag : 10f);
        Show(Fader, false);
        OpenWorldEvents.HandOverDone(tempCar);
    }

    // ---- time scale ----

    protected override void Update()
    {
        if (CarExitBtn && CarExitBtn.activeSelf != CanExitFromCar) CarExitBtn.SetActive(CanExitFromCar);
        if (!ChangeTimeScale) return;
        if (lerpTime < TimeScalelerpDuration)
        {
            lerpTime += Time.unscaledDeltaTime;
            float current = Time.timeScale;
            Time.timeScale = current + (endTimeScale - current) * Mathf.Clamp01(lerpTime / TimeScalelerpDuration);
        }
        else
        {
            Time.timeScale = endTimeScale;
            ChangeTimeScale = false;
        }
    }

    public void StartLerpTimeScale(float TimeScale)
    {
        endTimeScale = TimeScale;
        lerpTime = 0f;
        ChangeTimeScale = true;
    }

    public void DelayInTimeScale() => StartLerpTimeScale(1f);

    public void TurntimeScleTo03() => Time.timeScale = 0.1f;

    // ---- car reset and garage set-up ----

    /// <summary>The reset button: at most once per cooldown; a refused press does not restart the cooldown.</summary>
    public void ResetCar()
    {
        if (Time.time - lastResetTime < resetCooldown) return;
        lastResetTime = Time.time;
        if (!tempCar) return;
        // A running mission puts the car back on its course instead.
        if (OpenWorldEvents.ResetTakenOver(tempCar)) return;
        var vc = tempCar.GetComponent<VehicleController>();
        if (vc) vc.ResetCar();
    }

    /// <summary>Applies the garage's suspension and camber to every wheel of the car.</summary>
    public void DelayedAttachments()
    {
        if (!tempCar) return;
        var shared = SharedObject.Instance;
        float suspension = shared ? shared.CarSuspension : 0f, camber = shared ? shared.CarCamber : 0f;
        var wheels = tempCar.GetComponentsInChildren<VehicleWheel>(true);
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].suspensionDistance = suspension;
            wheels[i].camber = camber;
            wheels[i].WheelAlign();
        }
    }

    // ---- advert calls shared by the scene ----

    public void ShowMediumBanner()
    {
        if (Ads) Ads.ShowMediumRect();
    }

    public void HideMediumBanner()
    {
        if (Ads) Ads.ShowTopBannerWithMediation();
    }

    /// <summary>An interstitial; it always postpones the next offer by a full interval.</summary>
    public void ShowInter()
    {
        ResetOfferTime();
        if (Ads) Ads.ShowInterstitialWithLoading();
    }

    /// <summary>The driving HUD back to fully visible and usable (after a mission's end faded it).</summary>
    public void ChangeAlphaofCanves()
    {
        if (!GameplayCanvasObject) return;
        var group = GameplayCanvasObject.GetComponent<CanvasGroup>();
        if (!group) return;
        group.alpha = 1f;
        group.interactable = true;
        group.blocksRaycasts = true;
    }

    /// <summary>The minimap shows the map camera of <paramref name="followNow"/> instead of <paramref name="followedSoFar"/>'s.</summary>
    public void UpdateMiniMap(GameObject followNow, GameObject followedSoFar)
    {
        var old = followedSoFar ? followedSoFar.GetComponentInChildren<MapCamera>(true) : null;
        if (old) old.enabled = false;
        var now = followNow ? followNow.GetComponentInChildren<MapCamera>(true) : null;
        if (!now) return;
        now.enabled = true;
        var view = MinimapCanvas ? MinimapCanvas.GetComponentInChildren<MapView>(true) : FindObjectOfType<MapView>(true);
        if (view) view.mapCamera = now;
    }

    /// <summary>Traffic is generated around whoever the player is: the spawner rides on that camera.</summary>
    public void QmvTrafficSpawnerReset(GameObject cam)
    {
        if (!Qmv_trafficSpawner || !cam) return;
        Qmv_trafficSpawner.transform.SetParent(cam.transform, true);
        Qmv_trafficSpawner.transform.position = cam.transform.position;
    }

    // ---- helpers ----

    static void Show(GameObject go, bool shown)
    {
        if (go) go.SetActive(shown);
    }

    /// <summary>Body drag of a car being driven: none, the car package works out the air and the tyres itself.</summary>
    public const float DrivingDrag = 0f;

    static void SetDrag(GameObject car, float drag)
    {
        if (!car) return;
        var rb = car.GetComponent<Rigidbody>();
        if (rb) rb.drag = drag;
    }

    static void LogEvent(string name)
    {
        if (FireBase_Event.instance) FireBase_Event.instance.Log_FB_Event(name);
    }
}
