using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The settings panel, in the menu and behind the pause menu: control scheme, graphics quality,
/// the volume with its percentage, and the music, sound, effects and slow-motion switches.
/// Quality goes through the scene's own quality rule (the menu's or the open world's).
/// </summary>
public sealed class SettingPanel : Behaviour
{
    static readonly NewestWins<SettingPanel> single = new();
    public static SettingPanel instance => single.Current;

    /// <summary>Highlights, one per control scheme: 0 steering wheel, 1 touch buttons, 2 tilt.</summary>
    public GameObject[] Controls = new GameObject[3];
    /// <summary>Highlights, one per quality level.</summary>
    public GameObject[] Graphics = Array.Empty<GameObject>();
    public const string QualityPreferenceKey = PrefKeys.QualityLevel;
    public Text VolumeAmountText;
    public float VolumeAmount;
    public GameObject directionalLight;
    public Slider volume1;

    /// <summary>The switches' state in words.</summary>
    public Text MusicStateText, SoundStateText, EffectsStateText, SlowMoStateText;
    /// <summary>Says when this machine runs a lower level than the one chosen.</summary>
    public Text QualityNote;
    /// <summary>Where the language buttons go.</summary>
    public GameObject LanguageRow;
    /// <summary>Called after the panel closes (the pause menu comes back).</summary>
    public Action onClosed;

    int shownPercent = -1;
    // Made once, so moving the bar allocates nothing.
    static readonly string[] percents = MakePercents();

    static string[] MakePercents()
    {
        var p = new string[101];
        for (int i = 0; i <= 100; i++) p[i] = i + "%";
        return p;
    }

    protected override void Awake() => single.Claim(this);
    protected override void OnDestroy() => single.Release(this);

    protected override void Start()
    {
        single.Claim(this);
        Highlight(Controls, StoredControls());
        if (!Prefs.HasKey(PrefKeys.MyVolume)) Prefs.SetFloat(PrefKeys.MyVolume, 1f);
        if (volume1) volume1.SetValueWithoutNotify(Prefs.GetFloat(PrefKeys.MyVolume, 1f));
        // Nothing chosen yet: show the level the game runs and change nothing.
        if (!Prefs.HasKey(QualityPreferenceKey)) Highlight(Graphics, Prefs.GetInt(PrefKeys.Graphics, QualitySettings.GetQualityLevel()));
        else
        {
            int q = Prefs.GetInt(QualityPreferenceKey, 1);
            if (q < 0 || q >= QualitySettings.names.Count) ChangeQuality(2);
            else
            {
                ChangeQuality(q);
                ChangeGraphics(q);
            }
        }
        RefreshStates();
    }

    protected override void OnEnable()
    {
        single.Claim(this);
        if (volume1) volume1.SetValueWithoutNotify(Prefs.GetFloat(PrefKeys.MyVolume, 1f));
        RefreshStates();
    }

    protected override void Update()
    {
        if (!volume1) return;
        VolumeAmount = volume1.value * 100f;
        int percent = (int)MathF.Round(VolumeAmount);
        // The text changes only with the value, so a still slider costs nothing a frame.
        if (percent == shownPercent || !VolumeAmountText) return;
        shownPercent = percent;
        VolumeAmountText.text = (uint)percent <= 100 ? percents[percent] : percent + "%";
    }

    // ---- the Part's handlers ----

    public void ChangeControls(int c)
    {
        if (c < 0 || c > 2) return;
        Highlight(Controls, c);
        Prefs.SetInt(PrefKeys.ControllerType, c);
        // The pause menu numbers the schemes its own way ("cnt"); both say the same scheme.
        Prefs.SetInt(PrefKeys.Cnt, CntOf(c));
        VehicleSettings.Instance.mobileController = SchemeOf(c);
        var pause = Hooks.First<pausemenu>();
        if (pause) pause.chkcntrl();
    }

    public void ChangeGraphics(int g)
    {
        if (g < 0 || g >= QualitySettings.names.Count) return;
        Highlight(Graphics, g);
        Prefs.SetInt(PrefKeys.Graphics, g);
        ChangeQuality(g);
    }

    /// <summary>The scene's own quality rule: the menu's or the open world's, else the same rule here.</summary>
    public void ChangeQuality(int q)
    {
        var ui = UserInterface.Instance;
        var world = ScenesController.Instance;
        if (ui) ui.ChangeQuality(q);
        else if (world) world.ChangeQuality(q);
        else if (q >= 0 && q < QualitySettings.names.Count)
        {
            if (SystemInfo.systemMemorySize <= 4096)
            {
                QualitySettings.SetQualityLevel(0, true);
                var sun = directionalLight ? directionalLight.GetComponent<Light>() : null;
                if (q == 2 && sun) sun.shadows = LightShadows.None;
            }
            else QualitySettings.SetQualityLevel(q, true);
            Prefs.SetInt(QualityPreferenceKey, q);
            Prefs.Save();
        }
        ShowQualityNote();
    }

    /// <summary>The slider moved: stored at once; heard at once except in play, where it waits for home.</summary>
    public void setVolume()
    {
        if (!volume1) return;
        if (!MiniGameController.Instance) AudioListener.volume = volume1.value;
        // Kept to the whole percent shown, and written only when that changes: a drag across the
        // bar is a write a step, not one a frame.
        float stored = MathF.Round(volume1.value * 100f) / 100f;
        if (!Prefs.HasKey(PrefKeys.MyVolume) || Prefs.GetFloat(PrefKeys.MyVolume, 1f) != stored)
            Prefs.SetFloat(PrefKeys.MyVolume, stored);
    }

    public void EveryStart() => AudioListener.volume = Prefs.GetFloat(PrefKeys.MyVolume, 1f);

    // ---- keys: one step along a row ----

    public bool StepControls(int step) => Step(Controls.Length, StoredControls(), step, ChangeControls);

    /// <summary>The stored scheme; with none stored, the one the pause menu's numbering gives (touch buttons by default), as the car uses it.</summary>
    public static int StoredControls()
        => Prefs.HasKey(PrefKeys.ControllerType) ? Prefs.GetInt(PrefKeys.ControllerType, 0) : ControllerTypeOf(Prefs.GetInt(PrefKeys.Cnt, 0));

    public bool StepGraphics(int step)
    {
        int at = Prefs.GetInt(PrefKeys.Graphics, Prefs.GetInt(QualityPreferenceKey, QualitySettings.GetQualityLevel()));
        return Step(Math.Min(Graphics.Length, QualitySettings.names.Count), at, step, ChangeGraphics);
    }

    static bool Step(int count, int at, int step, Action<int> set)
    {
        int to = Math.Clamp(at + step, 0, count - 1);
        if (to == at || count == 0) return false;
        set(to);
        return true;
    }

    // ---- switches ----

    public void ToggleMusic()
    {
        var ui = UserInterface.Instance;
        if (ui) ui.ToggleMusic();
        else pausemenu.FlipMusic();
        RefreshStates();
    }

    public void ToggleSounds()
    {
        var ui = UserInterface.Instance;
        if (ui) ui.ToggleSounds();
        else pausemenu.FlipSounds();
        RefreshStates();
    }

    public void ToggleEffects()
    {
        var ui = UserInterface.Instance;
        if (ui) ui.PostProcessorEffectsToggle();
        else
        {
            var p = PlayerInventory.Instance;
            if (p) p.SetHDMode(p.GetHDMode() == 1 ? 0 : 1);
        }
        RefreshStates();
    }

    public void ToggleSlowMo()
    {
        var p = PlayerInventory.Instance;
        if (p) p.SetSlowMo(p.GetSlowMo() == 1 ? 0 : 1);
        RefreshStates();
    }

    public void Close()
    {
        gameObject.SetActive(false);
        onClosed?.Invoke();
    }

    public void RefreshStates()
    {
        var p = PlayerInventory.Instance;
        State(MusicStateText, !p || p.GetMusicPrefs() == 1);
        State(SoundStateText, !p || p.GetSoundsPrefs() == 1);
        State(EffectsStateText, p && p.GetHDMode() == 1);
        State(SlowMoStateText, !p || p.GetSlowMo() == 1);
        ShowQualityNote();
    }

    void ShowQualityNote()
    {
        if (!QualityNote) return;
        int chosen = Prefs.GetInt(QualityPreferenceKey, QualitySettings.GetQualityLevel());
        int running = QualitySettings.GetQualityLevel();
        QualityNote.text = running < chosen && SystemInfo.systemMemorySize <= 4096
            ? "This machine has 4 GB of memory or less: it runs " + QualitySettings.names[running].ToUpperInvariant()
            : "";
    }

    static void State(Text t, bool on)
    {
        if (t) t.text = on ? "ON" : "OFF";
    }

    static void Highlight(GameObject[] marks, int index)
    {
        if (marks == null || index < 0 || index >= marks.Length) return;
        for (int i = 0; i < marks.Length; i++)
            if (marks[i]) marks[i].SetActive(i == index);
    }

    /// <summary>This panel's numbering (0 wheel, 1 touch buttons, 2 tilt) to the car package's scheme.</summary>
    public static VehicleSettings.MobileController SchemeOf(int controllerType) => controllerType switch
    {
        1 => VehicleSettings.MobileController.TouchScreen,
        2 => VehicleSettings.MobileController.Gyro,
        _ => VehicleSettings.MobileController.SteeringWheel,
    };

    /// <summary>"ControllerType" (0 wheel, 1 buttons, 2 tilt) to "cnt" (0 buttons, 1 wheel, 2 tilt) and back.</summary>
    public static int CntOf(int controllerType) => controllerType switch { 0 => 1, 1 => 0, _ => 2 };
    public static int ControllerTypeOf(int cnt) => cnt switch { 0 => 1, 1 => 0, _ => 2 };
}

/// <summary>A row of choices the focus's left and right arrows step through (the control scheme, the quality).</summary>
public sealed class ChoiceRow : Behaviour, IAdjustable
{
    public Func<int, bool> step;
    /// <summary>The row's buttons, so the focus follows the choice.</summary>
    public Button[] options = Array.Empty<Button>();
    public Func<int> chosen;

    public bool Adjust(int s)
    {
        if (step == null || !step(s)) return false;
        int at = chosen != null ? chosen() : -1;
        if (at >= 0 && at < options.Length && options[at] && EventSystem.current != null)
            EventSystem.current.SetSelectedGameObject(options[at].gameObject);
        return true;
    }
}
