using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The menu scene's controller: which screen shows (main menu, garage, character selection, mode
/// selection), the cars of the garage, buying and unlocking them, tuning them, the cash labels,
/// the small switches and the side panels. Screens are built by their own builders; this class
/// only moves between them. Every reference may be absent: a missing panel skips its step.
/// </summary>
public partial class UserInterface : Behaviour, IMenuHost
{
    static readonly FirstWins<UserInterface> single = new();
    public static UserInterface Instance => single.Current;

    // ---- panels and canvases ----
    public GameObject env;
    public GameObject LoadingScreen;
    public GameObject CanvasL;
    public GameObject CanvasMainmenu;
    public GameObject environmentSel;
    public GameObject SpinWheelPanel, StorePanel;
    public bool StoreOpenedByBtn;
    public GameObject PlayerProfile;
    public bool ProfilePanelOpenedBybtn;
    /// <summary>Side panels other screens add: daily rewards, settings and car customisation.</summary>
    public GameObject CalendarPanel, SettingsPanel, CustomisationPanel;
    public GameObject CharSelPanel, CharSelCamera;
    public GameObject GotoStorePanel;
    public GameObject FakeRewardPanel;
    public Transform GarCharacPos, SelCharacPos;
    public GameObject CharactersMainParent;
    public GameObject CashPlusBtn;
    public GameObject FadeInOutLoading;
    public GameObject MainMenuCanvas, GarageCanvas, GarageTopBar;
    public GameObject BaseUI, WorldCanvasObject;

    /// <summary>The openers of the side panels, hidden while their panel is absent.</summary>
    public GameObject SpinWheelBtn, StoreBtn, CalendarBtn, ProfileBtn, SettingsBtn, CustomiseBtn;

    // ---- camera ----
    public CameraRotationLerp CameraRotationScript;
    public float CameraLerpingSpeed = 0.5f;
    public float startTime, journeyLength;
    public Transform CameraOriginalObject;
    public bool isStartLerpingReverse;

    // ---- other buttons ----
    public GameObject LeaderboardButtonObject;
    public GameObject[] OtherLines = Array.Empty<GameObject>();
    public bool isReverese;

    public AdsManager Ads;
    /// <summary>The daily-reward calendar behind <see cref="CalendarPanel"/>, when the scene has one.</summary>
    public RewardTimer Calendar;

    AdsManager IMenuHost.Ads => Ads;
    GameObject IMenuHost.PlayerProfile => PlayerProfile;

    /// <summary>The screen on show, for keys and tests.</summary>
    public MenuScreen Current { get; private set; } = MenuScreen.MainMenu;
    /// <summary>A fade is covering a screen change; keys wait for it.</summary>
    public bool Changing { get; private set; }

    protected override void Awake() => single.Claim(this);

    protected override void OnDestroy()
    {
        if (single.Holds(this)) SaveLastSelected();
        single.Release(this);
    }

    protected override void Start()
    {
        if (!single.Holds(this)) return;
        if (!Ads) Ads = AdsManager.Instance;
        if (Ads) Ads.ShowTopBannerWithMediation();
        Show(env, true);
        AudioListener.volume = Prefs.GetFloat(PrefKeys.MyVolume, 1f);
        chkcntrl();
        Time.timeScale = 1f;
        if (Prefs.GetInt(PrefKeys.Initial, 0) != 5)
        {
            SetControllerType(1);
            Prefs.SetInt(PrefKeys.Initial, 5);
            Reopen(CalendarPanel);
            UpdateCash(5000);
        }
        if (CameraRotationScript) CameraRotationScript.OffControllability();
        RefreshOpeners();

        Init();
        if (Prefs.GetInt(PrefKeys.GoToGarage, 0) == 1) EnterGarageNow();
        else EnterMainMenuNow();

        int quality = Prefs.GetInt(QualityPreferenceKey, 1);
        if (quality >= 0 && quality < QualitySettings.names.Count) ChangeQuality(quality);
        UpdateText();
    }

    /// <summary>Shows the openers whose panels exist; the rest stay hidden rather than dead.</summary>
    public void RefreshOpeners()
    {
        Show(SpinWheelBtn, SpinWheelPanel);
        Show(StoreBtn, StorePanel);
        Show(CalendarBtn, CalendarPanel);
        Show(ProfileBtn, PlayerProfile);
        Show(SettingsBtn, SettingsPanel);
        Show(CustomiseBtn, CustomisationPanel);
        Show(CashPlusBtn, StorePanel);
    }

    protected override void Update()
    {
        GetCash();
        int tab = Prefs.GetInt(PrefKeys.Audi, 0);
        if (tab == 1) { Show(onimg, true); Show(offimg, false); }
        else if (tab == 2) { Show(offimg, true); Show(onimg, false); }
        FillBars(Time.deltaTime);
        HideFlasherWhenDue();
        WatchSidePanels();
        CameraMoves();
    }

    // ---- side panels over the screens ----

    bool spinWasOpen, storeWasOpen, blocked;

    /// <summary>
    /// Side panels close themselves; the menu notices and puts back what it hid. While one is open
    /// the screens behind it take no clicks or keys.
    /// </summary>
    void WatchSidePanels()
    {
        bool spin = Open(SpinWheelPanel), store = Open(StorePanel);
        if (spinWasOpen && !spin) CloseSpinWheel();
        if (storeWasOpen && !store) CloseStore();
        spinWasOpen = spin;
        storeWasOpen = store;
        bool block = spin || store || Open(CalendarPanel) || Open(FakeRewardPanel) || Open(PlayerProfile)
                     || Open(SettingsPanel) || Open(CustomisationPanel) || (Ads && Ads.network != null && Ads.network.IsShowing);
        if (block == blocked) return;
        blocked = block;
        SetInteractable(MainMenuCanvas, !block);
        SetInteractable(GarageCanvas, !block);
        SetInteractable(GarageTopBar, !block);
    }

    static bool Open(GameObject panel) => panel && panel.activeInHierarchy;

    static void SetInteractable(GameObject screen, bool on)
    {
        if (!screen) return;
        var group = screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
        group.interactable = on;
    }

    // ---- the screen chain ----

    public void GoToGarage()
    {
        Log_Event("MainMenuPlay");
        Fade(EnterGarageNow);
    }

    public void BackToMainMenu()
    {
        SaveLastSelected();
        Fade(() =>
        {
            ShowInter();
            if (CameraRotationScript)
            {
                CameraRotationScript.ResetCameraRotation();
                CameraRotationScript.OffControllability();
            }
            EnterMainMenuNow();
        });
    }

    /// <summary>The garage's play button: on to character selection.</summary>
    public void GaragePlay()
    {
        if (!IsShownCarOwned()) return;
        SaveLastSelected();
        Fade(() =>
        {
            Show(CharSelPanel, true);
            ShowOrbitCamera(false);
            Show(CharSelCamera, true);
            MoveCharacters(SelCharacPos);
            Show(CanvasL, false);
            Show(GarageCanvas, false);
            Show(GarageTopBar, false);
            if (Prefs.GetInt(PrefKeys.IsSecondTime, 0) > 2 && Ads && Ads.ThirdTimeAd) ShowInter();
            Log_Event("GarageNext");
            Current = MenuScreen.CharacterSelection;
        });
    }

    public void BackToGarage()
    {
        Fade(() =>
        {
            Show(CharSelPanel, false);
            Show(CharSelCamera, false);
            MoveCharacters(GarCharacPos);
            ShowOrbitCamera(true);
            EnterGarageNow();
        });
    }

    public void GotoMode()
    {
        Fade(() =>
        {
            var chooser = characterSelection.instance;
            if (chooser) chooser.SelectCurrentPlayer();
            Show(CharSelPanel, false);
            Show(CharSelCamera, false);
            Show(environmentSel, true);
            ShowMediumBanner();
            ShowOrbitCamera(true);
            Log_Event("CharSelNext");
            Current = MenuScreen.ModeSelection;
        });
    }

    public void BackToCharSel()
    {
        Fade(() =>
        {
            Show(environmentSel, false);
            Show(CharSelPanel, true);
            Show(CharSelCamera, true);
            HideMediumBanner();
            ShowInter();
            ShowOrbitCamera(false);
            Current = MenuScreen.CharacterSelection;
        });
    }

    /// <summary>Reloads the menu through the loading screen.</summary>
    public void Back()
    {
        Show(LoadingScreen, true);
        LoadScene.SceneName = SceneNames.SelectionScene;
    }

    public void ResetCamera()
    {
        if (CameraRotationScript) CameraRotationScript.Reset = true;
    }

    /// <summary>Esc: one screen back, or closes the panel on top.</summary>
    public void BackOneScreen()
    {
        if (Changing) return;
        if (GotoStorePanel && GotoStorePanel.activeSelf) { NOtoStore(); return; }
        if (TuningOpen) { CloseTuning(); return; }
        switch (Current)
        {
            case MenuScreen.Garage: BackToMainMenu(); break;
            case MenuScreen.CharacterSelection: BackToGarage(); break;
            case MenuScreen.ModeSelection: BackToCharSel(); break;
        }
    }

    void EnterGarageNow()
    {
        if (CameraRotationScript) CameraRotationScript.OnControllability();
        Show(CanvasMainmenu, false);
        Show(MainMenuCanvas, false);
        Show(environmentSel, false);
        Show(CanvasL, true);
        Show(GarageCanvas, true);
        Show(GarageTopBar, true);
        Show(BaseUI, true);
        Show(WorldCanvasObject, true);
        Current = MenuScreen.Garage;
        CheckCarStatus();
    }

    void EnterMainMenuNow()
    {
        Show(CanvasMainmenu, true);
        Show(MainMenuCanvas, true);
        Show(GarageCanvas, false);
        Show(GarageTopBar, false);
        Show(CanvasL, false);
        Show(WorldCanvasObject, false);
        Current = MenuScreen.MainMenu;
    }

    void Fade(Action change)
    {
        var fade = FadeInOutLoading ? FadeInOutLoading.GetComponent<FadeInOut>() : null;
        if (!fade)
        {
            change();
            return;
        }
        Changing = true;
        FadeInOutLoading.SetActive(false);
        FadeInOutLoading.SetActive(true);
        Tween.DelayedCall(fade.fadeInTime, () =>
        {
            Changing = false;
            if (this) change();
        });
    }

    void ShowOrbitCamera(bool on)
    {
        if (CameraRotationScript) CameraRotationScript.gameObject.SetActive(on);
    }

    void MoveCharacters(Transform to)
    {
        if (CharactersMainParent && to) CharactersMainParent.transform.SetPositionAndRotation(to.position, to.rotation);
    }

    /// <summary>Hides and shows a panel so its own opening effects run again.</summary>
    static void Reopen(GameObject panel)
    {
        if (!panel) return;
        panel.SetActive(false);
        panel.SetActive(true);
    }

    // ---- adverts and events ----

    public void ShowMediumBanner() { if (Ads) Ads.ShowMediumRect(); }
    public void HideMediumBanner() { if (Ads) Ads.ShowTopBannerWithMediation(); }
    public void ShowInter() { if (Ads) Ads.ShowInterstitialWithLoading(); }

    public void CheckShowAdSecondTime()
    {
        if (Prefs.GetInt(PrefKeys.IsSecondTime, 0) > 1 && Ads && Ads.SecondTimeAd) ShowInter();
    }

    static void Log_Event(string name) => FireBase_Event.instance?.Log_FB_Event(name);

    internal static void Show(GameObject go, bool on)
    {
        if (go && go.activeSelf != on) go.SetActive(on);
    }

    static void Show(GameObject go, GameObject exists) => Show(go, (bool)exists);
}

/// <summary>The screens of the menu chain.</summary>
public enum MenuScreen { MainMenu, Garage, CharacterSelection, ModeSelection }
