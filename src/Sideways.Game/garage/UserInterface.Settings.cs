/*
 * Keeps the menu's switches in step with stored preferences and moves between its side panels.
 * InitSwitches reads the stored values and paints them through ShowMusic, ShowSounds, SetState and
 * ShowQuality; the button handlers later write a new value and paint through the same methods.
 * Music, sounds, effects and slow motion are stored through PlayerInventory, controls and quality
 * directly in Prefs. Flags such as StoreOpenedByBtn and ProfilePanelOpenedBybtn remember how a
 * panel was opened, so that the method closing it knows where to lead next.
 */
using Sideways.Engine;

namespace Sideways.Game;

// The menu's small switches (music, sounds, effects, slow motion, controls, quality), the side
// panels and the buttons that leave the game.
public partial class UserInterface
{
    public Sprite SoundOn, SoundOff, MusicOn, MusicOff;
    public Image MusicImage, MusicOffImage, SoundsImage, SoundOffImage;
    /// <summary>The switches' state in words, for a menu drawn without sprites.</summary>
    public Text MusicStateText, SoundStateText, EffectsStateText, SlowMoStateText, QualityStateText, ControlsStateText;
    public Toggle SettingsToggleEffects, SlowMoToggleEffect;
    public GameObject PostProcessorEffectObject;
    public Light directionalLight;
    /// <summary>
    /// The Prefs key that ChangeQuality writes and that NextQuality and ShowQuality read, so a
    /// different value here leaves an earlier choice unread.
    /// </summary>
    public string QualityPreferenceKey = PrefKeys.QualityLevel;
    public GameObject onimg, offimg;
    /// <summary>
    /// Indexed by the stored "cnt" value: 0 touch buttons, 1 steering wheel, 2 tilt.
    /// </summary>
    public GameObject[] Btn_cnt = new GameObject[3];
    /// <summary>The menu's music, muted by the music switch.</summary>
    public AudioSource MusicSource;

    public const string PublisherPage = "https://play.google.com/store/apps/developer?id=Sideways+Games";
    public const string PrivacyPolicyPage = "https://sideways.example.org/privacy";
    public static string StorePage => "https://play.google.com/store/apps/details?id=" + Application.identifier;

    /// <summary>
    /// Same order as "cnt", not as "ControllerType"; chkcntrl indexes it with the stored number.
    /// </summary>
    static readonly string[] controlNames = { "BUTTONS", "WHEEL", "TILT" };

    /// <summary>
    /// Without a profile the switches fall back to music, sounds and slow motion on and effects
    /// off. The controls are not painted here, that is chkcntrl's work.
    /// </summary>
    void InitSwitches()
    {
        var profile = PlayerInventory.Instance;
        // The screen effect outlives the scene; the effects switch shows and hides that one object.
        if (PostProcessorShared.instance) PostProcessorEffectObject = PostProcessorShared.instance.gameObject;
        int m = profile ? profile.GetMusicPrefs() : 1;
        ShowMusic(m == 1);
        int s = profile ? profile.GetSoundsPrefs() : 1;
        ShowSounds(s == 1);
        // Set without notifying: a plain assignment to isOn would raise the toggle's change event
        // as if the player had pressed it.
        if (SettingsToggleEffects) SettingsToggleEffects.SetIsOnWithoutNotify(profile && profile.GetHDMode() == 1);
        if (SlowMoToggleEffect) SlowMoToggleEffect.SetIsOnWithoutNotify(!profile || profile.GetSlowMo() == 1);
        SetState(EffectsStateText, profile && profile.GetHDMode() == 1);
        SetState(SlowMoStateText, !profile || profile.GetSlowMo() == 1);
        ShowQuality();
    }

    /// <summary>
    /// MusicImage gets the sprite of the current state and MusicOffImage the opposite one. A sprite
    /// that is not assigned leaves its image as it was. The source is muted rather than stopped, so
    /// the music runs on silently and comes back further along.
    /// </summary>
    void ShowMusic(bool on)
    {
        if (MusicImage && (on ? MusicOn : MusicOff) != null) MusicImage.sprite = on ? MusicOn : MusicOff;
        if (MusicOffImage && (on ? MusicOff : MusicOn) != null) MusicOffImage.sprite = on ? MusicOff : MusicOn;
        if (MusicSource) MusicSource.mute = !on;
        SetState(MusicStateText, on);
    }

    void ShowSounds(bool on)
    {
        if (SoundsImage && (on ? SoundOn : SoundOff) != null) SoundsImage.sprite = on ? SoundOn : SoundOff;
        if (SoundOffImage && (on ? SoundOff : SoundOn) != null) SoundOffImage.sprite = on ? SoundOff : SoundOn;
        // Pauses sound at the listener instead of muting single sources, which is why this switch
        // reaches further than the music's own mute.
        AudioListener.pause = !on;
        SetState(SoundStateText, on);
    }

    static void SetState(Text t, bool on)
    {
        if (t) t.text = on ? "ON" : "OFF";
    }

    /// <summary>
    /// Pressed while music is off, and turns it on. It acts only on a stored 0, so a second press,
    /// or a press without a profile, changes nothing.
    /// </summary>
    public void MusicOffButtonToggle()
    {
        var p = PlayerInventory.Instance;
        if (!p || p.GetMusicPrefs() != 0) return;
        p.SetMusicPrefs(1);
        ShowMusic(true);
    }

    /// <summary>
    /// The counterpart: acts only on a stored 1 and turns the music off.
    /// </summary>
    public void MusicOnButtonToggle()
    {
        var p = PlayerInventory.Instance;
        if (!p || p.GetMusicPrefs() != 1) return;
        p.SetMusicPrefs(0);
        ShowMusic(false);
    }

    public void SoundsOffButtonToggle()
    {
        var p = PlayerInventory.Instance;
        if (!p || p.GetSoundsPrefs() != 0) return;
        p.SetSoundPrefs(1);
        ShowSounds(true);
    }

    public void SoundsOnButtonToggle()
    {
        var p = PlayerInventory.Instance;
        if (!p || p.GetSoundsPrefs() != 1) return;
        p.SetSoundPrefs(0);
        ShowSounds(false);
    }

    /// <summary>One button for both sides of the music switch.</summary>
    public void ToggleMusic()
    {
        var p = PlayerInventory.Instance;
        if (!p) return;
        // The two handlers check the stored value again themselves, so a value that is neither 0
        // nor 1 goes to MusicOffButtonToggle and is left alone there.
        if (p.GetMusicPrefs() == 1) MusicOnButtonToggle();
        else MusicOffButtonToggle();
    }

    public void ToggleSounds()
    {
        var p = PlayerInventory.Instance;
        if (!p) return;
        if (p.GetSoundsPrefs() == 1) SoundsOnButtonToggle();
        else SoundsOffButtonToggle();
    }

    /// <summary>
    /// The effect object's own active state decides when there is one; the stored value is only the
    /// fallback. The result is then written to the profile, the toggle and the label, so all three
    /// agree even if they had drifted apart.
    /// </summary>
    public void PostProcessorEffectsToggle()
    {
        var p = PlayerInventory.Instance;
        bool on;
        if (PostProcessorEffectObject)
        {
            on = !PostProcessorEffectObject.activeSelf;
            PostProcessorEffectObject.SetActive(on);
        }
        else on = !(p && p.GetHDMode() == 1);
        if (p) p.SetHDMode(on ? 1 : 0);
        if (SettingsToggleEffects) SettingsToggleEffects.SetIsOnWithoutNotify(on);
        SetState(EffectsStateText, on);
    }

    public void SlowMotionToggle()
    {
        var p = PlayerInventory.Instance;
        // A toggle has already changed by the time this runs, so its isOn is the new state.
        // Without a toggle the new state is the opposite of the stored one.
        bool on = SlowMoToggleEffect ? SlowMoToggleEffect.isOn : !(p && p.GetSlowMo() == 1);
        if (p) p.SetSlowMo(on ? 1 : 0);
        SetState(SlowMoStateText, on);
    }

    /// <summary>Touch buttons 1, tilt 2, steering wheel 0; stored as "ControllerType".</summary>
    public void SetControllerType(int type)
    {
        Prefs.SetInt(PrefKeys.ControllerType, type);
        // The numbering differs from SetContolles: 1 is touch here but the steering wheel there.
        // Any number other than 1 or 2 selects the steering wheel, yet is stored as it was passed.
        var scheme = type switch
        {
            1 => VehicleSettings.MobileController.TouchScreen,
            2 => VehicleSettings.MobileController.Gyro,
            _ => VehicleSettings.MobileController.SteeringWheel,
        };
        VehicleSettings.Instance.mobileController = scheme;
    }

    /// <summary>Touch buttons 0, steering wheel 1, tilt 2; stored as "cnt".</summary>
    public void SetContolles(int ID)
    {
        if (ID is >= 0 and <= 2)
        {
            Prefs.SetInt(PrefKeys.Cnt, ID);
            var scheme = ID switch
            {
                0 => VehicleSettings.MobileController.TouchScreen,
                1 => VehicleSettings.MobileController.SteeringWheel,
                _ => VehicleSettings.MobileController.Gyro,
            };
            VehicleSettings.Instance.SetMobileControllerScheme(scheme);
        }
        // Runs for a rejected ID too, and then simply repaints the choice already stored.
        chkcntrl();
    }

    /// <summary>Keys and pad: the next control scheme.</summary>
    public void NextControls() => SetContolles((Prefs.GetInt(PrefKeys.Cnt, 0) + 1) % 3);

    /// <summary>
    /// Paints from the stored value, not from an argument, so SetContolles has to write Prefs
    /// before calling it. A stored value outside 0 to 2 leaves the buttons and the label untouched.
    /// </summary>
    public void chkcntrl()
    {
        int cnt = Prefs.GetInt(PrefKeys.Cnt, 0);
        if (cnt < 0 || cnt > 2) return;
        for (int i = 0; i < Btn_cnt.Length && i < 3; i++) Show(Btn_cnt[i], i == cnt);
        if (ControlsStateText) ControlsStateText.text = controlNames[cnt];
    }

    /// <summary>
    /// Graphics quality. Machines with 4 GB or less always run the lowest level; picking the top
    /// level there also turns the sun's shadows off. The choice itself is stored either way.
    /// </summary>
    public void ChangeQuality(int qualityIndex)
    {
        // An index without a matching quality level is dropped before anything is applied or
        // stored.
        if (qualityIndex < 0 || qualityIndex >= QualitySettings.names.Count) return;
        if (SystemInfo.systemMemorySize <= 4096)
        {
            QualitySettings.SetQualityLevel(0, true);
            if (qualityIndex == 2 && directionalLight) directionalLight.shadows = LightShadows.None;
        }
        else QualitySettings.SetQualityLevel(qualityIndex, true);
        // Stores the level asked for, not the one applied: on a 4096 MB machine picking 2 runs
        // level 0 but stores 2, so ShowQuality reads HIGH.
        Prefs.SetInt(QualityPreferenceKey, qualityIndex);
        Prefs.Save();
        ShowQuality();
    }

    /// <summary>
    /// Cycles through three levels at most: with three names a stored 2 gives (2 + 1) % 3 = 0, with
    /// two names a stored 1 gives 0. The inner Max keeps the divisor at 1 when there are no names,
    /// and ChangeQuality then rejects the index.
    /// </summary>
    public void NextQuality() => ChangeQuality((Prefs.GetInt(QualityPreferenceKey, 1) + 1) % Math.Max(1, Math.Min(3, QualitySettings.names.Count)));

    void ShowQuality()
    {
        if (!QualityStateText) return;
        int q = Prefs.GetInt(QualityPreferenceKey, 1);
        QualityStateText.text = q switch { 0 => "LOW", 1 => "MEDIUM", 2 => "HIGH", _ => q < QualitySettings.names.Count ? QualitySettings.names[q].ToUpperInvariant() : "?" };
    }

    /// <summary>
    /// Both selections share one key, so the later press replaces the earlier one.
    /// </summary>
    public void auioslct() => Prefs.SetInt(PrefKeys.Audi, 1);
    public void grphslct() => Prefs.SetInt(PrefKeys.Audi, 2);

    // ---- side panels ----

    public void OpenSpinWheel()
    {
        if (!SpinWheelPanel) return;
        Show(CashPlusBtn, false);
        Show(SpinWheelPanel, true);
        spinWasOpen = true;
        Show(CanvasMainmenu, false);
    }

    /// <summary>
    /// The panel is hidden and the main menu is back before ShowInter is called.
    /// </summary>
    public void CloseSpinWheel()
    {
        Show(CashPlusBtn, true);
        Show(SpinWheelPanel, false);
        Show(CanvasMainmenu, true);
        spinWasOpen = false;
        ShowInter();
        Log_Event("SpinWheelClose");
    }

    /// <summary>
    /// Sets StoreOpenedByBtn and hides the main menu; CloseStore relies on that flag to bring the
    /// menu back.
    /// </summary>
    public void OpenStore()
    {
        if (!StorePanel) return;
        Show(CashPlusBtn, false);
        StoreOpenedByBtn = true;
        Show(StorePanel, true);
        StoreOpened();
        Show(CanvasMainmenu, false);
    }

    /// <summary>
    /// Shared by both ways into the store. It is called after the panel is shown and starts it on
    /// the video selection.
    /// </summary>
    void StoreOpened()
    {
        var store = StorePanel ? StorePanel.GetComponent<global::Sideways.Game.StorePanel>() : null;
        if (store) store.WatchVideoSelected();
        storeWasOpen = true;
    }

    /// <summary>
    /// Leaves the main menu canvas and StoreOpenedByBtn alone, so closing the store returns to
    /// whatever was showing beneath it.
    /// </summary>
    public void StoreOpenedByPlus()
    {
        if (!StorePanel) return;
        Show(CashPlusBtn, false);
        Show(StorePanel, true);
        StoreOpened();
    }

    public void CloseStore()
    {
        Show(CashPlusBtn, true);
        Show(StorePanel, false);
        storeWasOpen = false;
        if (StoreOpenedByBtn)
        {
            Show(CanvasMainmenu, true);
            StoreOpenedByBtn = false;
        }
        ShowInter();
    }

    public void GotoStoreBtn()
    {
        Show(GotoStorePanel, false);
        HideMediumBanner();
        StoreOpenedByPlus();
    }

    public void NOtoStore()
    {
        Show(GotoStorePanel, false);
        HideMediumBanner();
    }

    /// <summary>The store prompt's video answer: a rewarded video for cash, then the prompt closes.</summary>
    public void PromptVideoForCash()
    {
        NOtoStore();
        WatchVideoGetCash();
    }

    public void OpenProfileBybtn()
    {
        if (!PlayerProfile) return;
        Show(PlayerProfile, true);
        ProfilePanelOpenedBybtn = true;
        ShowMediumBanner();
    }

    /// <summary>
    /// A profile the player opened by button just closes; one shown any other way leads on to the
    /// spin wheel. The flag is reset only after that check, ready for the next opening.
    /// </summary>
    public void ProfilePanelSaveBtn()
    {
        Show(PlayerProfile, false);
        HideMediumBanner();
        if (!ProfilePanelOpenedBybtn) OpenSpinWheel();
        ProfilePanelOpenedBybtn = false;
        Log_Event("PlayerProfileSave");
    }

    public void OpenCalendar()
    {
        if (Calendar) Calendar.OpenDailyRewardbtn();
        else Show(CalendarPanel, true);
    }
    public void OpenSettings() => Show(SettingsPanel, true);
    public void OpenCustomisation()
    {
        if (IsShownCarOwned()) Show(CustomisationPanel, true);
    }

    public void PrivacyAccept()
    {
        Prefs.SetInt(PrefKeys.Initial, 5);
        Reopen(CalendarPanel);
        Log_Event("PrivacyPolicyAccept");
    }

    /// <summary>
    /// Works as a switch: the rows move out on one press and back on the next, with isReverese true
    /// while they are out.
    /// </summary>
    public void OtherButton()
    {
        if (isReverese)
        {
            RevereseOtherButtons();
            return;
        }
        SetRow(LeaderboardButtonObject, true);
        foreach (var line in OtherLines) SetRow(line, true);
        isReverese = true;
    }

    public void RevereseOtherButtons()
    {
        if (isReverese)
        {
            foreach (var line in OtherLines) SetRow(line, false);
            SetRow(LeaderboardButtonObject, false);
        }
        isReverese = false;
    }

    /// <summary>
    /// The two animator flags are set as opposites so that only one direction is asked for at a
    /// time. A row without an Animator is shown or hidden instead.
    /// </summary>
    static void SetRow(GameObject go, bool outward)
    {
        var animator = go ? go.GetComponent<Animator>() : null;
        if (animator)
        {
            animator.SetBool("Normal", outward);
            animator.SetBool("Reverese", !outward);
        }
        else Show(go, outward);
    }

    public void MoreGames() => Application.OpenURL(PublisherPage);
    public void RateUS() => Application.OpenURL(StorePage);
    public void PrivacyPolicyBtn() => Application.OpenURL(PrivacyPolicyPage);
    public void Exit() => Application.Quit();

    public void CheckOrText() { }
    public void SpecsAnimations() { }
}
